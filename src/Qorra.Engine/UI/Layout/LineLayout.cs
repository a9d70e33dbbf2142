
/*
 * Places children one after another along a main axis, across or down as IsVertical says, and
 * aligns or stretches them on the cross axis. CalculatePreferredCore measures the children and
 * sets PreferredW and PreferredH; ApplyCore then divides the rect's actual size and places each
 * child. LayoutRebuilder measures nodes from last to first and applies from first to last, so a
 * nested group is measured before its parent and placed after it. Setters call SetDirty only on a
 * real change.
 */
namespace Qorra.Engine;

/// <summary>Children in one row (horizontal) or one column (vertical), with spacing, padding and alignment.</summary>
public abstract class LineLayout : LayoutGroup
{
    private float spacing;
    private bool controlWidth, controlHeight, expandWidth, expandHeight;
    /// <summary>
    /// Scratch for ApplyCore, cut into four runs of n floats: sizes, flexible weights, starts and
    /// final sizes. 64 floats serve 16 children before it has to grow.
    /// </summary>
    private float[] buf = new float[64];

    protected abstract bool IsVertical { get; }

    public float Spacing { get => spacing; set { if (spacing != value) { spacing = value; SetDirty(); } } }

    /// <summary>The group sets its children's widths (to their preferred widths, expanded when asked).</summary>
    public bool ControlChildWidth { get => controlWidth; set { if (controlWidth != value) { controlWidth = value; SetDirty(); } } }
    public bool ControlChildHeight { get => controlHeight; set { if (controlHeight != value) { controlHeight = value; SetDirty(); } } }

    /// <summary>Children share the spare width (or, without width control, the gaps do).</summary>
    public bool ForceExpandWidth { get => expandWidth; set { if (expandWidth != value) { expandWidth = value; SetDirty(); } } }
    public bool ForceExpandHeight { get => expandHeight; set { if (expandHeight != value) { expandHeight = value; SetDirty(); } } }

    protected override void CalculatePreferredCore()
    {
        int main = IsVertical ? 1 : 0, cross = 1 - main;
        bool controlMain = main == 0 ? controlWidth : controlHeight;
        bool controlCross = cross == 0 ? controlWidth : controlHeight;
        float sum = 0, max = 0;
        for (int i = 0; i < Children.Count; i++)
        {
            sum += ChildPreferred(Children[i], main, controlMain);
            max = Math.Max(max, ChildPreferred(Children[i], cross, controlCross));
        }
        // Without this guard an empty group would subtract one spacing; it should prefer just its
        // padding.
        if (Children.Count > 1) sum += spacing * (Children.Count - 1);
        float padMain = main == 0 ? Padding.Horizontal : Padding.Vertical;
        float padCross = cross == 0 ? Padding.Horizontal : Padding.Vertical;
        if (main == 0) { PreferredW = sum + padMain; PreferredH = max + padCross; }
        else { PreferredH = sum + padMain; PreferredW = max + padCross; }
    }

    protected override void ApplyCore()
    {
        int n = Children.Count;
        if (n == 0) return;
        // Twice the needed room is taken, so the child count can double before the next
        // allocation. Old contents may be dropped, because each run is rewritten on every pass.
        if (buf.Length < n * 4) buf = new float[n * 8];
        var sizes = buf.AsSpan(0, n);
        var flex = buf.AsSpan(n, n);
        var starts = buf.AsSpan(2 * n, n);
        var finals = buf.AsSpan(3 * n, n);

        int main = IsVertical ? 1 : 0, cross = 1 - main;
        bool controlMain = main == 0 ? controlWidth : controlHeight;
        bool controlCross = cross == 0 ? controlWidth : controlHeight;
        bool expandMain = main == 0 ? expandWidth : expandHeight;
        bool expandCross = cross == 0 ? expandWidth : expandHeight;
        var size = Rect.Rect.Size;
        var pad = Padding;
        var align = AlignmentFraction;

        for (int i = 0; i < n; i++)
        {
            sizes[i] = controlMain ? ChildPreferred(Children[i], main, true) : (main == 0 ? Children[i].Width : Children[i].Height);
            flex[i] = ChildFlexible(Children[i], main);
        }
        float availMain = main == 0 ? size.X - pad.Horizontal : size.Y - pad.Vertical;
        float lead = main == 0 ? pad.Left : pad.Top;
        // With 300 available, spacing 10, controlled sizes 100 and 50, and expansion at equal
        // weights of 1, the spare 140 is split into 170 and 120, starting at 0 and 180 past the
        // leading padding.
        LayoutMath.DistributeLine(sizes, flex, availMain, spacing, lead, main == 0 ? align.X : align.Y,
            controlMain, expandMain, starts, finals);

        float availCross = cross == 0 ? size.X - pad.Horizontal : size.Y - pad.Vertical;
        float leadCross = cross == 0 ? pad.Left : pad.Top;
        float alignCross = cross == 0 ? align.X : align.Y;
        for (int i = 0; i < n; i++)
        {
            var child = Children[i];
            float cs;
            // Cross expansion counts only when the group controls that size; flexible weights play
            // no part on this axis.
            if (controlCross) cs = expandCross ? availCross : ChildPreferred(child, cross, true);
            else cs = cross == 0 ? child.Width : child.Height;
            // A child larger than the room gives a negative difference, so at alignment 0.5 it
            // sticks out equally on both sides.
            float cp = leadCross + (availCross - cs) * alignCross;
            if (main == 0) Place(child, starts[i], cp, finals[i], cs);
            else Place(child, cp, starts[i], cs, finals[i]);
        }
    }
}
