using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// One region drawn from its atlas on its own, for tap feedback: either a disc of colour growing from a point
/// (the region's shape inside a circle), or copies of the region shifted a few pixels every way, which sit
/// under the region images and so show only as a rim around the region. Positions are picture pixels.
/// </summary>
public sealed class RegionEffect : Graphic
{
    public const int CircleSegments = 40;

    private Sprite? sprite;
    private Region? region;

    /// <summary>Disc centre, picture pixels.</summary>
    public Vector2 centre;

    /// <summary>Disc radius in picture pixels; used when <see cref="rim"/> is 0.</summary>
    public float radius;

    /// <summary>How far the rim copies are shifted, picture pixels; 0 draws the disc instead.</summary>
    public float rim;

    public Region? Region => region;

    public override Texture? MainTexture => sprite?.Texture;

    public void Show(Region region, Sprite? sprite)
    {
        this.region = region;
        this.sprite = sprite;
        Enabled = true;
        SetVerticesDirty();
    }

    public void Hide()
    {
        region = null;
        sprite = null;
        Enabled = false;
    }

    public void Refresh() => SetVerticesDirty();

    protected override void PopulateMesh(MeshBuilder mb)
    {
        if (region == null || sprite == null) return;
        var c = (Color32)Color;
        if (rim > 0)
        {
            for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
                if (dx != 0 || dy != 0) Quad(mb, region, new Vector2(dx * rim, dy * rim), c);
            return;
        }
        Disc(mb, region, centre, radius, c);
    }

    private static void Quad(MeshBuilder mb, Region r, Vector2 shift, Color32 c)
    {
        var b = r.bounds;
        var uv = r.atlasUvs;
        int v = mb.VertexCount;
        mb.AddVert(new Vector3(b.minX + shift.X, b.minY + shift.Y, 0), c, new Vector2(uv[0], uv[1]));
        mb.AddVert(new Vector3(b.minX + shift.X, b.maxY + shift.Y, 0), c, new Vector2(uv[0], uv[3]));
        mb.AddVert(new Vector3(b.maxX + shift.X, b.maxY + shift.Y, 0), c, new Vector2(uv[2], uv[3]));
        mb.AddVert(new Vector3(b.maxX + shift.X, b.minY + shift.Y, 0), c, new Vector2(uv[2], uv[1]));
        mb.AddTriangle(v, v + 1, v + 2);
        mb.AddTriangle(v + 2, v + 3, v);
    }

    /// <summary>
    /// A fan from the centre to the circle's points pulled into the region's bounds: inside the bounds the
    /// disc is exact, outside it follows the bounds' edges. Texture coordinates follow the region's quad.
    /// </summary>
    private static void Disc(MeshBuilder mb, Region r, Vector2 centre, float radius, Color32 c)
    {
        var b = r.bounds;
        var uv = r.atlasUvs;
        float w = MathF.Max(1, b.maxX - b.minX), h = MathF.Max(1, b.maxY - b.minY);
        Vector2 Uv(Vector2 p) => new(uv[0] + (p.X - b.minX) / w * (uv[2] - uv[0]), uv[1] + (p.Y - b.minY) / h * (uv[3] - uv[1]));
        Vector2 Clamp(Vector2 p) => new(Math.Clamp(p.X, b.minX, b.maxX), Math.Clamp(p.Y, b.minY, b.maxY));

        var o = Clamp(centre);
        int first = mb.VertexCount;
        mb.AddVert(new Vector3(o, 0), c, Uv(o));
        for (int i = 0; i <= CircleSegments; i++)
        {
            // Clockwise, like the region quads.
            float a = -MathF.Tau * i / CircleSegments;
            var p = Clamp(o + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            mb.AddVert(new Vector3(p, 0), c, Uv(p));
        }
        for (int i = 0; i < CircleSegments; i++) mb.AddTriangle(first, first + 1 + i, first + 2 + i);
    }
}
