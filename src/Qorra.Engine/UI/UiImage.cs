/*
 * Turns a sprite or a plain colour into quads and triangles in the rect's local space. Setters
 * store a value and mark the mesh dirty; PopulateMesh later reads the fields and picks one path:
 * nine slices, a single quad, a horizontal cut or a radial fan. The paths share one idea: a
 * fraction of the rect maps to the same fraction of the sprite's texture area, except that slices
 * keep their borders apart. The sprite's pixel size also serves as the preferred layout size.
 */
using System.Numerics;

namespace Qorra.Engine;

/// <summary>Draws a sprite (or plain colour without one): simple, nine-sliced or partly filled.</summary>
public class UiImage : Graphic, ILayoutElement
{
    private Sprite? sprite;
    private ImageType type;
    private FillMethod fillMethod = FillMethod.Horizontal;
    private float fillAmount = 1f;
    private int fillOrigin;
    private bool fillClockwise = true;
    private bool preserveAspect;
    private float pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (ReferenceEquals(sprite, value)) return;
            sprite = value;
            SetVerticesDirty();
            // The preferred size comes from the sprite, so a new one needs a layout pass too; the
            // other setters change only the mesh.
            SetLayoutDirty();
        }
    }

    public ImageType Type { get => type; set { if (type != value) { type = value; SetVerticesDirty(); } } }
    public FillMethod FillMethod { get => fillMethod; set { if (fillMethod != value) { fillMethod = value; SetVerticesDirty(); } } }

    /// <summary>How much of a filled image is drawn, 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            // Clamped before the comparison, so setting 1.5 on a full image rebuilds nothing.
            float v = Math.Clamp(value, 0f, 1f);
            if (fillAmount == v) return;
            fillAmount = v;
            SetVerticesDirty();
        }
    }

    /// <summary>Horizontal: 0 = left, 1 = right. Radial: 0 = bottom, 1 = right, 2 = top, 3 = left.</summary>
    public int FillOrigin { get => fillOrigin; set { if (fillOrigin != value) { fillOrigin = value; SetVerticesDirty(); } } }

    public bool FillClockwise { get => fillClockwise; set { if (fillClockwise != value) { fillClockwise = value; SetVerticesDirty(); } } }

    /// <summary>Keeps the sprite's aspect ratio inside the rect (simple and filled images).</summary>
    public bool PreserveAspect { get => preserveAspect; set { if (preserveAspect != value) { preserveAspect = value; SetVerticesDirty(); } } }

    /// <summary>Sliced borders are drawn at border pixels / this many units.</summary>
    public float PixelsPerUnitMultiplier
    {
        get => pixelsPerUnitMultiplier;
        // The floor keeps the division in PopulateSliced away from zero.
        set { pixelsPerUnitMultiplier = Math.Max(0.01f, value); SetVerticesDirty(); }
    }

    public override Texture? MainTexture => sprite?.Texture;

    public float PreferredWidth => sprite?.Rect.Width ?? 0;
    public float PreferredHeight => sprite?.Rect.Height ?? 0;
    public int LayoutVersion => LayoutVersionCounter;

    /// <summary>Sizes the rect to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (sprite == null) return;
        Rect.SetSizeWithCurrentAnchors(Axis.Horizontal, sprite.Rect.Width);
        Rect.SetSizeWithCurrentAnchors(Axis.Vertical, sprite.Rect.Height);
    }

    protected override void PopulateMesh(MeshBuilder mb)
    {
        var r = Rect.Rect;
        var c = (Color32)VertexColor;
        var uv = sprite?.UvRect ?? new Rect(0, 0, 1, 1);
        // An empty rect draws nothing, and the aspect fit below can rely on a height above zero.
        if (r.Width <= 0 || r.Height <= 0) return;

        // A sliced image without a sprite or borders falls through to the plain quad. Real slicing
        // returns before the aspect fit, so PreserveAspect has no effect on it.
        if (type == ImageType.Sliced && sprite != null && sprite.Border != Vector4.Zero)
        {
            PopulateSliced(mb, r, uv, c);
            return;
        }
        if (preserveAspect && sprite != null) r = FitAspect(r, sprite.Rect.Width / sprite.Rect.Height);
        if (type != ImageType.Filled)
        {
            mb.AddRectQuad(r.Min, r.Max, c, uv.Min, uv.Max);
            return;
        }
        if (fillAmount <= 0) return;
        if (fillMethod == FillMethod.Horizontal) PopulateHorizontal(mb, r, uv, c);
        else PopulateRadial(mb, r, uv, c);
    }

    private static Rect FitAspect(Rect r, float aspect)
    {
        // A sprite without a usable ratio leaves the rect as it is.
        if (aspect <= 0 || float.IsNaN(aspect)) return r;
        float w = r.Width, h = r.Height;
        // Shrinks the side that is too long and centres the result: a 200 x 100 rect with aspect 1
        // becomes 100 x 100, moved 50 to the right.
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        return new Rect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
    }

    private void PopulateHorizontal(MeshBuilder mb, Rect r, Rect uv, Color32 c)
    {
        float f = fillAmount;
        // The texture area is cut by the same fraction as the rect, so the fill uncovers the
        // sprite instead of squeezing it. Any origin but 1 fills from the left.
        if (fillOrigin == 1)
        {
            mb.AddRectQuad(new Vector2(r.XMax - r.Width * f, r.YMin), r.Max, c,
                new Vector2(uv.XMax - uv.Width * f, uv.YMin), uv.Max);
        }
        else
        {
            mb.AddRectQuad(r.Min, new Vector2(r.XMin + r.Width * f, r.YMax), c,
                uv.Min, new Vector2(uv.XMin + uv.Width * f, uv.YMax));
        }
    }

    // A fan from the centre over the part of the rect's outline the fill covers; angles are taken in the
    // rect's normalised square so a quarter fill always covers a quarter.
    private void PopulateRadial(MeshBuilder mb, Rect r, Rect uv, Color32 c)
    {
        if (fillAmount >= 1f)
        {
            mb.AddRectQuad(r.Min, r.Max, c, uv.Min, uv.Max);
            return;
        }
        // Degrees run counter-clockwise from the right edge's middle; the mask wraps other
        // origins, so 4 acts as 0.
        float start = (fillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = fillAmount * 360f * (fillClockwise ? -1 : 1);
        int centre = mb.AddVert(Point(r, uv, c, Vector2.Zero));
        int prev = mb.AddVert(Point(r, uv, c, OnSquare(start)));
        // Corners of the square lie at 45 + 90k degrees; walk to each one passed on the way.
        float dir = MathF.Sign(sweep);
        float end = start + sweep;
        float a = start;
        while (true)
        {
            // The small nudge moves on from a corner the walk already stands on; without it the
            // same corner would come back and the loop would not end. A clockwise quarter from the
            // bottom starts at -90, stops at the corner -135, then finds -225, which is past the
            // end, and finishes at -180.
            float next = dir < 0
                ? MathF.Floor((a - 45f) / 90f - 1e-4f) * 90f + 45f
                : MathF.Ceiling((a - 45f) / 90f + 1e-4f) * 90f + 45f;
            bool last = dir < 0 ? next <= end : next >= end;
            float at = last ? end : next;
            int v = mb.AddVert(Point(r, uv, c, OnSquare(at)));
            // Swapping the last two vertices gives both directions the same winding.
            if (dir < 0) mb.AddTriangle(centre, v, prev);
            else mb.AddTriangle(centre, prev, v);
            prev = v;
            a = at;
            if (last) break;
        }
    }

    private static Vector2 OnSquare(float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        // Dividing by the larger component pushes the circle point out to the square's edge: 45
        // degrees gives (0.71, 0.71), which becomes (1, 1). The larger one is at least about 0.71,
        // so it is never zero.
        float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return d / m;
    }

    private static UiVertex Point(Rect r, Rect uv, Color32 c, Vector2 square)
    {
        // Moves -1..1 to 0..1, a fraction that places both the position and the texture
        // coordinate.
        var t = (square + Vector2.One) * 0.5f;
        var p = r.Min + t * r.Size;
        return new UiVertex(new Vector3(p, 0), c, uv.Min + t * uv.Size);
    }

    private void PopulateSliced(MeshBuilder mb, Rect r, Rect uv, Color32 c)
    {
        var s = sprite!;
        var border = s.Border; // left, bottom, right, top in texture pixels
        // A 20 pixel border with a multiplier of 2 is drawn 10 units wide.
        float scale = 1f / pixelsPerUnitMultiplier;
        float l = border.X * scale, b = border.Y * scale, rt = border.Z * scale, t = border.W * scale;
        // Borders shrink together when the rect is smaller than they are.
        if (l + rt > r.Width && l + rt > 0) { float k = r.Width / (l + rt); l *= k; rt *= k; }
        // Each axis shrinks on its own: borders of 30 and 30 in a height of 40 become 20 and 20,
        // leaving no middle row.
        if (b + t > r.Height && b + t > 0) { float k = r.Height / (b + t); b *= k; t *= k; }

        Span<float> xs = [r.XMin, r.XMin + l, r.XMax - rt, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + b, r.YMax - t, r.YMax];
        float tw = s.Texture.Width, th = s.Texture.Height;
        // Texture cuts use the unscaled border pixels, so a shrunk border still shows its whole
        // part of the sprite.
        Span<float> us = [uv.XMin, uv.XMin + border.X / tw, uv.XMax - border.Z / tw, uv.XMax];
        Span<float> vs = [uv.YMin, uv.YMin + border.Y / th, uv.YMax - border.W / th, uv.YMax];
        for (int y = 0; y < 3; y++)
        for (int x = 0; x < 3; x++)
        {
            // Skips cells without area, such as those of a zero border or a middle squeezed out by
            // the shrinking.
            if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0) continue;
            mb.AddRectQuad(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), c,
                new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]));
        }
    }

    /// <summary>Filled images only take hits on their drawn part.</summary>
    public override bool IsRaycastLocationValid(Vector2 localPoint)
    {
        if (type != ImageType.Filled || fillAmount >= 1f) return true;
        var r = Rect.Rect;
        if (fillMethod == FillMethod.Horizontal)
        {
            float t = (localPoint.X - r.XMin) / r.Width;
            // With 0.3 filled, origin 1 takes hits from 0.7 of the width onwards, the other
            // origins up to 0.3.
            return fillOrigin == 1 ? t >= 1 - fillAmount : t <= fillAmount;
        }
        return true;
    }
}
