using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// A sheet that sits at the bottom of a portrait window and docks to the right side of a landscape one.
/// While it shows, the rects given as companions move out of its way (up in portrait, left in landscape),
/// following its opacity, so the picture behind it stays in view.
/// </summary>
public sealed class ResponsiveSheet : Component
{
    public float portraitHeight = 720f;
    public float landscapeWidth = 640f;

    /// <summary>Space kept free above the sheet in landscape (the top bar).</summary>
    public float landscapeTop = 160f;

    /// <summary>Moved up by <see cref="portraitShift"/> (portrait) or left by half the sheet (landscape).</summary>
    public List<UiRect> companions = [];

    /// <summary>Moved left by half the sheet in landscape only.</summary>
    public List<UiRect> landscapeCompanions = [];

    public float portraitShift = 250f;

    private readonly Dictionary<UiRect, Vector2> restPositions = [];
    private float appliedShown = -1;

    public bool IsDockedRight { get; private set; }

    protected override void OnCreated() => Apply(true);

    protected override void OnLateUpdate() => Apply(false);

    public void Apply(bool force)
    {
        var rect = GetComponent<UiRect>();
        var parent = rect?.ParentRect;
        if (rect == null || parent == null) return;
        bool landscape = parent.Width > parent.Height;
        if (force || landscape != IsDockedRight)
        {
            IsDockedRight = landscape;
            appliedShown = -1;
            Dock(rect, landscape);
        }
        MoveCompanions();
    }

    private void Dock(UiRect rect, bool landscape)
    {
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

    private void MoveCompanions()
    {
        float shown = GetComponent<OpacityGroup>()?.Alpha ?? 1f;
        if (MathF.Abs(shown - appliedShown) < 0.001f) return;
        appliedShown = shown;
        var side = new Vector2(-landscapeWidth / 2, 0);
        var up = new Vector2(0, portraitShift);
        foreach (var c in companions) Shift(c, (IsDockedRight ? side : up) * shown);
        foreach (var c in landscapeCompanions) Shift(c, (IsDockedRight ? side : Vector2.Zero) * shown);
    }

    private void Shift(UiRect c, Vector2 by)
    {
        if (!restPositions.TryGetValue(c, out var rest)) restPositions[c] = rest = c.AnchoredPosition;
        c.AnchoredPosition = rest + by;
    }
}
