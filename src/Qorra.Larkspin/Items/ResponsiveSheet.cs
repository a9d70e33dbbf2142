using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// A sheet that sits at the bottom of a portrait window and docks to the right side of a landscape one, so
/// the picture beside it stays visible.
/// </summary>
public sealed class ResponsiveSheet : Component
{
    public float portraitHeight = 720f;
    public float landscapeWidth = 640f;

    /// <summary>Space kept free above the sheet in landscape (the top bar).</summary>
    public float landscapeTop = 160f;

    public bool IsDockedRight { get; private set; }

    protected override void OnCreated() => Apply(true);

    protected override void OnLateUpdate() => Apply(false);

    public void Apply(bool force)
    {
        var rect = GetComponent<UiRect>();
        var parent = rect?.ParentRect;
        if (rect == null || parent == null) return;
        bool landscape = parent.Width > parent.Height;
        if (!force && landscape == IsDockedRight) return;
        IsDockedRight = landscape;
        if (landscape)
        {
            rect.AnchorMin = new Vector2(1, 0);
            rect.AnchorMax = new Vector2(1, 1);
            rect.Pivot = new Vector2(1, 0.5f);
            rect.OffsetMin = new Vector2(-landscapeWidth, 0);
            rect.OffsetMax = new Vector2(0, -landscapeTop);
        }
        else
        {
            rect.AnchorMin = new Vector2(0, 0);
            rect.AnchorMax = new Vector2(1, 0);
            rect.Pivot = new Vector2(0.5f, 0);
            rect.OffsetMin = Vector2.Zero;
            rect.OffsetMax = new Vector2(0, portraitHeight);
        }
    }
}
