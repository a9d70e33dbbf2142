using System.Buffers;

namespace Qorra.Engine;

/// <summary>
/// Halved copies of an image down to 1 × 1, made on the CPU (on a worker, see
/// <see cref="Texture.BuildMipChainAsync"/>) so that a renderer can draw a much smaller copy where a big
/// texture is shown small. Each level averages 2 × 2 texels weighted by alpha, so transparent texels lend no colour
/// to the edges; an odd last row or column is folded into its neighbour. Levels are straight alpha, like
/// <see cref="Texture.Pixels"/>.
/// </summary>
public static class MipChain
{
    /// <summary>Levels including level 0 for an image of this size (as GL counts them).</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        for (int side = Math.Max(width, height); side > 1; side >>= 1) levels++;
        return levels;
    }

    public static int LevelSide(int side, int level) => Math.Max(1, side >> level);

    /// <summary>
    /// Levels 1 and up of <paramref name="pixels"/> (width × height, rows in any order). Without
    /// <paramref name="keepLevel1"/>, level 1 is made in a pooled buffer and left empty in the result when
    /// further levels follow from it: a picture's level 1 is a quarter of its size and would be garbage at once.
    /// </summary>
    public static Color32[][] Build(Color32[] pixels, int width, int height, bool keepLevel1 = true)
    {
        if (pixels.Length != width * height) throw new ArgumentException("Pixel count does not match the size", nameof(pixels));
        var levels = new Color32[LevelCount(width, height) - 1][];
        var src = pixels;
        Color32[]? pooled = null;
        int w = width, h = height;
        try
        {
            for (int i = 0; i < levels.Length; i++)
            {
                int dw = Math.Max(1, w >> 1), dh = Math.Max(1, h >> 1);
                bool scratch = i == 0 && !keepLevel1 && levels.Length >= 2;
                var dst = scratch ? pooled = ArrayPool<Color32>.Shared.Rent(dw * dh) : new Color32[dw * dh];
                Halve(src, w, h, dst, dw, dh);
                levels[i] = scratch ? [] : dst;
                src = dst;
                w = dw;
                h = dh;
            }
        }
        finally
        {
            if (pooled != null) ArrayPool<Color32>.Shared.Return(pooled);
        }
        return levels;
    }

    private static void Halve(Color32[] src, int w, int h, Color32[] dst, int dw, int dh)
    {
        for (int y = 0; y < dh; y++)
        {
            // A side of 1 stays 1; an odd side's last source line joins the last destination line.
            int y0 = Math.Min(y * 2, h - 1);
            int y1 = Math.Min(y0 + 1, h - 1);
            int y2 = y == dh - 1 && h > 1 && (h & 1) == 1 ? h - 1 : -1;
            for (int x = 0; x < dw; x++)
            {
                int x0 = Math.Min(x * 2, w - 1);
                int x1 = Math.Min(x0 + 1, w - 1);
                int x2 = x == dw - 1 && w > 1 && (w & 1) == 1 ? w - 1 : -1;
                int r = 0, g = 0, b = 0, a = 0, n = 0;
                Add(src[y0 * w + x0], ref r, ref g, ref b, ref a, ref n);
                if (x1 != x0) Add(src[y0 * w + x1], ref r, ref g, ref b, ref a, ref n);
                if (y1 != y0)
                {
                    Add(src[y1 * w + x0], ref r, ref g, ref b, ref a, ref n);
                    if (x1 != x0) Add(src[y1 * w + x1], ref r, ref g, ref b, ref a, ref n);
                }
                if (x2 >= 0)
                {
                    Add(src[y0 * w + x2], ref r, ref g, ref b, ref a, ref n);
                    if (y1 != y0) Add(src[y1 * w + x2], ref r, ref g, ref b, ref a, ref n);
                }
                if (y2 >= 0)
                {
                    Add(src[y2 * w + x0], ref r, ref g, ref b, ref a, ref n);
                    if (x1 != x0) Add(src[y2 * w + x1], ref r, ref g, ref b, ref a, ref n);
                    if (x2 >= 0) Add(src[y2 * w + x2], ref r, ref g, ref b, ref a, ref n);
                }
                dst[y * dw + x] = a == 0
                    ? default
                    : new Color32((byte)((r + a / 2) / a), (byte)((g + a / 2) / a), (byte)((b + a / 2) / a), (byte)((a + n / 2) / n));
            }
        }
    }

    private static void Add(Color32 c, ref int r, ref int g, ref int b, ref int a, ref int n)
    {
        r += c.R * c.A;
        g += c.G * c.A;
        b += c.B * c.A;
        a += c.A;
        n++;
    }
}
