using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// A sheet that sits at the bottom of a portrait window and docks to the right side of a landscape one.
/// While it shows, the rects given as companions give it room (their bottom edge rises above it in
/// portrait, their right edge moves left of it in landscape), following its opacity, so the picture behind
/// it is fitted into what is left and never slides under a bar.
/// </summary>
public sealed class ResponsiveSheet : Component
{
    public float portraitHeight = 720f;
    public float landscapeWidth = 640f;

    /// <summary>Space kept free above the sheet in landscape (the top bar).</summary>
    public float landscapeTop = 160f;

    /// <summary>Shrunk to end at the sheet's edge (bottom in portrait, right in landscape).</summary>
    public List<UiRect> companions = [];

    /// <summary>Moved left by half the sheet in landscape only.</summary>
    public List<UiRect> landscapeCompanions = [];

    private readonly Dictionary<UiRect, Vector2> restPositions = [];
    private readonly Dictionary<UiRect, (Vector2 min, Vector2 max)> restOffsets = [];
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
        foreach (var c in companions) Shrink(c, shown);
        var side = new Vector2(-landscapeWidth / 2, 0);
        foreach (var c in landscapeCompanions) Shift(c, (IsDockedRight ? side : Vector2.Zero) * shown);
    }

    /// <summary>The companion's edge moves from where it rests to the sheet's edge, as far as the sheet shows.</summary>
    private void Shrink(UiRect c, float shown)
    {
        if (!restOffsets.TryGetValue(c, out var rest)) restOffsets[c] = rest = (c.OffsetMin, c.OffsetMax);
        if (IsDockedRight)
        {
            // The companion's right edge, from the parent's right edge, is OffsetMax.x (stretched anchors).
            float target = MathF.Min(rest.max.X, -landscapeWidth);
            c.OffsetMin = rest.min;
            c.OffsetMax = new Vector2(rest.max.X + (target - rest.max.X) * shown, rest.max.Y);
        }
        else
        {
            float target = MathF.Max(rest.min.Y, portraitHeight);
            c.OffsetMax = rest.max;
            c.OffsetMin = new Vector2(rest.min.X, rest.min.Y + (target - rest.min.Y) * shown);
        }
    }

    /// <summary>Forgets the companions' resting edges (their layout changed, e.g. portrait to landscape).</summary>
    public void ForgetRest()
    {
        foreach (var (c, rest) in restOffsets)
        {
            c.OffsetMin = rest.min;
            c.OffsetMax = rest.max;
        }
        restOffsets.Clear();
        appliedShown = -1;
    }

    private void Shift(UiRect c, Vector2 by)
    {
        if (!restPositions.TryGetValue(c, out var rest)) restPositions[c] = rest = c.AnchoredPosition;
        c.AnchoredPosition = rest + by;
    }
}
