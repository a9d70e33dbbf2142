namespace Qorra.Larkspin;

/// <summary>
/// One palette of at most <see cref="MaxColours"/> colours for every frame of a film: the colours that cover
/// the most pixels over the whole film, every other colour (the few soft-edge blends) mapped to its nearest.
/// Sharing it keeps unchanged pixels identical from frame to frame, so the GIF stores only what changes, and
/// the encoder has nothing left to reduce.
/// </summary>
public sealed class ReplayPalette
{
    /// <summary>One index of a GIF's 256 is left for transparency.</summary>
    public const int MaxColours = 255;

    private readonly Dictionary<int, int> map;

    public ReplayPalette(IEnumerable<byte[]> frames)
    {
        var counts = new Dictionary<int, long>();
        foreach (var rgb in frames)
        {
            for (int o = 0; o + 2 < rgb.Length; o += 3)
            {
                int key = rgb[o] << 16 | rgb[o + 1] << 8 | rgb[o + 2];
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        }
        var kept = counts.OrderByDescending(kv => kv.Value).ThenBy(kv => kv.Key).Take(MaxColours).Select(kv => kv.Key).ToArray();
        Colours = kept;
        map = new Dictionary<int, int>(counts.Count);
        foreach (int c in counts.Keys) map[c] = Nearest(c, kept);
    }

    /// <summary>The kept colours as 0xRRGGBB.</summary>
    public IReadOnlyList<int> Colours { get; }

    /// <summary>Replaces every pixel with its palette colour (pixels never seen are matched on the spot).</summary>
    public void Apply(byte[] rgb)
    {
        int lastKey = -1, lastValue = 0;
        for (int o = 0; o + 2 < rgb.Length; o += 3)
        {
            int key = rgb[o] << 16 | rgb[o + 1] << 8 | rgb[o + 2];
            if (key != lastKey)
            {
                lastKey = key;
                if (!map.TryGetValue(key, out lastValue)) map[key] = lastValue = Nearest(key, (int[])Colours);
            }
            rgb[o] = (byte)(lastValue >> 16);
            rgb[o + 1] = (byte)(lastValue >> 8);
            rgb[o + 2] = (byte)lastValue;
        }
    }

    private static int Nearest(int c, int[] palette)
    {
        int best = c, bestDistance = int.MaxValue;
        int r = c >> 16 & 255, g = c >> 8 & 255, b = c & 255;
        foreach (int p in palette)
        {
            int dr = (p >> 16 & 255) - r, dg = (p >> 8 & 255) - g, db = (p & 255) - b;
            // Weighted towards green, as the eye is.
            int d = 2 * dr * dr + 4 * dg * dg + 3 * db * db;
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = p;
            if (d == 0) break;
        }
        return best;
    }
}
