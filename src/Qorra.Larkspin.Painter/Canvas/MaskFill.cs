using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Qorra.Engine;

namespace Qorra.Larkspin.Painter;

/// <summary>
/// The flood fill of the paint canvas, bounded by the outline mask. One instance serves every fill of a
/// picture: its lock buffer is stamped with a fill number instead of being cleared or allocated per fill, and
/// its stack of pending runs is sized once for the whole picture.
/// </summary>
public sealed class MaskFill
{
    private readonly int width, height;
    private int[] queue;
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
        var seed = mask[x + width * y];
        if (seed.A > OutlineAlpha) return 0;

        if (++stamp == 0)
        {
            // Wrapped after four billion fills: old stamps could collide with new ones.
            Array.Clear(locks);
            stamp = 1;
        }
        uint s = stamp;
        var m = MemoryMarshal.Cast<Color32, uint>(mask.AsSpan(0, width * height));
        uint seedU = Unsafe.As<Color32, uint>(ref seed);
        int w = width, filled = 0, top = 0;
        // Runs instead of single pixels: a popped point grows into the whole run of open pixels of its row,
        // which is written at once; the rows above and below push the first pixel of each open run they
        // touch. A run is open or filled as a whole (runs always grow to their full length), so the lock is
        // read once per run, and the scans over the mask are vectorised for the common exact-seed pixels.
        queue[top++] = x + w * y;
        while (top > 0)
        {
            int p = queue[--top];
            if (locks[p] == s) continue;
            int row = p / w * w;
            int left = RunStart(m, row, p, seedU, seed, threshold);
            int right = RunEnd(m, p, row + w - 1, seedU, seed, threshold);
            int len = right - left + 1;
            canvas.AsSpan(left, len).Fill(value);
            locks.AsSpan(left, len).Fill(s);
            filled += len;
            if (row > 0) PushRuns(m, left - w, right - w, s, seedU, seed, threshold, ref top);
            if (row + w < w * height) PushRuns(m, left + w, right + w, s, seedU, seed, threshold, ref top);
        }
        return filled;
    }

    /// <summary>Pushes the first pixel of every open run of mask[from..to] that is not filled yet.</summary>
    private void PushRuns(ReadOnlySpan<uint> m, int from, int to, uint s, uint seedU, Color32 seed, byte threshold, ref int top)
    {
        int i = from;
        while (i <= to)
        {
            while (i <= to && !Open(m[i], seedU, seed, threshold)) i++;
            if (i > to) return;
            if (locks[i] != s)
            {
                // A pixel can wait once for the run above and once for the run below: rare combs overfill.
                if (top == queue.Length) Array.Resize(ref queue, queue.Length * 2);
                queue[top++] = i;
            }
            i = RunEnd(m, i, to, seedU, seed, threshold) + 1;
        }
    }

    /// <summary>The last open pixel of the run starting at an open pixel i, at most <paramref name="limit"/>.</summary>
    private static int RunEnd(ReadOnlySpan<uint> m, int i, int limit, uint seedU, Color32 seed, byte threshold)
    {
        while (true)
        {
            int next = m.Slice(i, limit - i + 1).IndexOfAnyExcept(seedU);
            if (next < 0) return limit;
            int j = i + next;
            if (!Open(m[j], seedU, seed, threshold)) return j - 1;
            if (j == limit) return limit;
            i = j + 1;
        }
    }

    /// <summary>The first open pixel of the run ending at an open pixel i, at least <paramref name="limit"/>.</summary>
    private static int RunStart(ReadOnlySpan<uint> m, int limit, int i, uint seedU, Color32 seed, byte threshold)
    {
        while (true)
        {
            int last = m.Slice(limit, i - limit + 1).LastIndexOfAnyExcept(seedU);
            if (last < 0) return limit;
            int j = limit + last;
            if (!Open(m[j], seedU, seed, threshold)) return j + 1;
            if (j == limit) return limit;
            i = j - 1;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Open(uint pixel, uint seedU, Color32 seed, byte threshold) =>
        pixel == seedU || Near(Unsafe.As<uint, Color32>(ref pixel), seed, threshold);

    private static bool Near(Color32 a, Color32 seed, byte threshold) =>
        Math.Abs(a.R - seed.R) <= threshold && Math.Abs(a.G - seed.G) <= threshold
        && Math.Abs(a.B - seed.B) <= threshold && Math.Abs(a.A - seed.A) <= threshold;
}
