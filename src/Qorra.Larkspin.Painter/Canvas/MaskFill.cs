using Qorra.Engine;

namespace Qorra.Larkspin.Painter;

/// <summary>
/// The flood fill of the paint canvas, bounded by the outline mask. One instance serves every fill of a
/// picture: its lock buffer is stamped with a fill number instead of being cleared or allocated per fill, and
/// its queue is sized once for the whole picture (every pixel enters it at most once per fill).
/// </summary>
public sealed class MaskFill
{
    private readonly int width, height;
    private readonly int[] queue;
    private readonly uint[] locks;
    private uint stamp;

    public MaskFill(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        this.width = width;
        this.height = height;
        queue = new int[width * height];
        locks = new uint[width * height];
    }

    private static MaskFill? shared;

    /// <summary>
    /// The fill for a picture of this size: the last one made when the size matches, since pictures are
    /// opened one at a time and its buffers are 8 bytes a pixel.
    /// </summary>
    public static MaskFill For(int width, int height)
    {
        var s = shared;
        if (s != null && s.width == width && s.height == height) return s;
        return shared = new MaskFill(width, height);
    }

    public int Width => width;
    public int Height => height;

    /// <summary>Mask pixels whose alpha is above this are outline: a seed there fills nothing.</summary>
    public const byte OutlineAlpha = 2;

    /// <summary>
    /// Writes <paramref name="value"/> into every canvas pixel of the area around (x, y): the pixels reachable
    /// through the four neighbours whose mask colour differs from the seed's in no channel by more than
    /// <paramref name="threshold"/>. The seed itself is painted too. Returns the number of pixels written;
    /// 0 for a seed outside the picture or on an outline.
    /// </summary>
    public int Fill(Color32[] canvas, Color32[] mask, int x, int y, Color32 value, byte threshold)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return 0;
        if (canvas.Length < width * height || mask.Length < width * height)
            throw new ArgumentException("Buffers are smaller than the picture");
        int seedIndex = x + width * y;
        var seed = mask[seedIndex];
        if (seed.A > OutlineAlpha) return 0;

        if (++stamp == 0)
        {
            // Wrapped after four billion fills: old stamps could collide with new ones.
            Array.Clear(locks);
            stamp = 1;
        }
        uint s = stamp;
        int head = 0, tail = 0;
        queue[tail++] = seedIndex;
        locks[seedIndex] = s;
        canvas[seedIndex] = value;
        int w = width, last = width * height;
        while (head < tail)
        {
            int p = queue[head++];
            int px = p % w;
            // Below, right, left, above.
            int n = p - w;
            if (n >= 0 && locks[n] != s && Near(mask[n], seed, threshold)) Take(n);
            n = p + 1;
            if (px + 1 < w && locks[n] != s && Near(mask[n], seed, threshold)) Take(n);
            n = p - 1;
            if (px > 0 && locks[n] != s && Near(mask[n], seed, threshold)) Take(n);
            n = p + w;
            if (n < last && locks[n] != s && Near(mask[n], seed, threshold)) Take(n);
        }
        return tail;

        void Take(int i)
        {
            locks[i] = s;
            canvas[i] = value;
            queue[tail++] = i;
        }
    }

    private static bool Near(Color32 a, Color32 seed, byte threshold) =>
        Math.Abs(a.R - seed.R) <= threshold && Math.Abs(a.G - seed.G) <= threshold
        && Math.Abs(a.B - seed.B) <= threshold && Math.Abs(a.A - seed.A) <= threshold;
}
