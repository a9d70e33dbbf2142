namespace Qorra.Larkspin.Import;

/// <summary>
/// A round, mirrored pattern made from a number alone: rings of motifs (petals, flames, scallops, bat wings,
/// pumpkin lobes, dots, web, bricks) in a Halloween palette. The same number gives the same picture on every
/// machine (integer hashing and plain arithmetic only), so a date can name a picture that ships as no bytes.
/// <see cref="Style"/> fixes the look's main choices from the number; <see cref="Fill"/> paints a fill layer
/// of any size for the level pipeline or for a thumbnail.
/// </summary>
public sealed class MandalaPattern
{
    /// <summary>How many numbers in a row give pictures whose main choices all differ (more than a year).</summary>
    public const int DistinctRun = FoldCount * MotifCount * PaletteCount;

    private const int FoldCount = 6, MotifCount = 8, PaletteCount = 8;
    private static readonly int[] Folds = [8, 9, 10, 11, 12, 14];

    private static readonly string[][] Palettes =
    [
        ["#FF7A1A", "#2B1B4F", "#7BD389", "#F6C453", "#9B5DE5", "#E5484D", "#F4F1FA"],
        ["#1F7A8C", "#F28F3B", "#3D2C5E", "#C8553D", "#F6E27F", "#8FC93A", "#EEE3F6"],
        ["#6A0572", "#FF9F1C", "#2EC4B6", "#E71D36", "#FDFFFC", "#3A3042", "#B9E769"],
        ["#FF6B35", "#004E89", "#FFD23F", "#7A306C", "#3BCEAC", "#1A1A2E", "#F7EDE2"],
        ["#8338EC", "#FB5607", "#FFBE0B", "#06D6A0", "#23103A", "#EF476F", "#F2F4F3"],
        ["#2D6A4F", "#E36414", "#5F0F40", "#FFB703", "#9A031E", "#CDB4DB", "#0B090A"],
        ["#F72585", "#3A0CA3", "#F8961E", "#43AA8B", "#FEE440", "#240046", "#E9ECEF"],
        ["#BC4B51", "#5B8E7D", "#F4A259", "#2F1847", "#8CB369", "#F4E285", "#E0D2FF"],
    ];

    public int Number { get; }

    /// <summary>Mirror folds round the centre (6 to 12).</summary>
    public int Fold { get; }

    /// <summary>The motif of the widest, outermost ring.</summary>
    public int OuterMotif { get; }

    public int PaletteIndex { get; }

    /// <summary>The colours the fill layer's labels index.</summary>
    public IReadOnlyList<Rgb> Colors { get; }

    private readonly Ring[] rings;
    private readonly int backgroundColor, centreColor;

    private readonly record struct Ring(float Inner, float Outer, int Motif, int Fold, int ColorA, int ColorB, int ColorC, float Shape);

    public MandalaPattern(int number)
    {
        Number = number;
        // The main choices in mixed radix of the number: DistinctRun numbers in a row never share all three.
        int run = Mod(number, DistinctRun);
        Fold = Folds[run % Folds.Length];
        OuterMotif = run / Folds.Length % MotifCount;
        PaletteIndex = run / (Folds.Length * MotifCount);
        Colors = Palettes[PaletteIndex].Select(Rgb.Parse).ToArray();
        uint h = Hash((uint)number);

        int ringCount = 4 + (int)(h % 3);
        var bounds = new float[ringCount + 1];
        bounds[0] = 0.13f + (h >> 4) % 5 * 0.012f;
        float left = 0.94f - bounds[0];
        // Uneven widths, the outer ring the widest.
        var weights = new float[ringCount];
        for (int i = 0; i < ringCount; i++) weights[i] = 0.8f + Hash(h + (uint)i * 31) % 5 * 0.15f + (i == ringCount - 1 ? 0.5f : 0);
        float sum = weights.Sum();
        for (int i = 0; i < ringCount; i++) bounds[i + 1] = bounds[i] + left * weights[i] / sum;

        int colours = Colors.Count;
        rings = new Ring[ringCount];
        for (int i = 0; i < ringCount; i++)
        {
            uint r = Hash(h ^ (uint)(i + 1) * 0x9E3779B9u);
            int motif = i == ringCount - 1 ? OuterMotif : (int)(r % MotifCount);
            // Inner rings may fold twice as often, so their pieces stay a finger's width.
            int fold = i >= ringCount - 2 ? Fold : Fold * (1 + (int)(r >> 8) % 2) / (i == 0 ? 2 : 1);
            fold = Math.Max(4, fold);
            // Neighbouring rings take disjoint colours: no two touching patches share one.
            int a = (3 * i) % colours, b = (3 * i + 1) % colours, c = (3 * i + 2) % colours;
            rings[i] = new Ring(bounds[i], bounds[i + 1], motif, fold, a, b, c, (r >> 12) % 1000 / 1000f);
        }
        centreColor = rings[0].ColorC == colours - 1 ? 0 : rings[0].ColorC + 1;
        backgroundColor = colours - 1;
        var last = rings[^1];
        if (backgroundColor == last.ColorA || backgroundColor == last.ColorB || backgroundColor == last.ColorC) backgroundColor = (last.ColorC + 1) % colours;
    }

    /// <summary>
    /// The fill layer (rows top first, one colour label per pixel) of a square picture <paramref name="size"/>
    /// across; the pipeline draws the outlines at every boundary.
    /// </summary>
    public int[] Fill(int size)
    {
        var fill = new int[size * size];
        float half = size / 2f, radius = size * 0.48f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - half) / radius, dy = (y + 0.5f - half) / radius;
                fill[y * size + x] = LabelAt(MathF.Sqrt(dx * dx + dy * dy), MathF.Atan2(dy, dx), dx, dy);
            }
        return fill;
    }

    private int LabelAt(float r, float angle, float dx, float dy)
    {
        if (r >= rings[^1].Outer) return Corner(r, dx, dy);
        if (r < rings[0].Inner) return Centre(r, angle);
        foreach (var ring in rings)
        {
            if (r >= ring.Outer) continue;
            float s = (r - ring.Inner) / (ring.Outer - ring.Inner);
            float sector = MathF.Tau / ring.Fold;
            float a = angle + MathF.PI;
            int index = (int)(a / sector);
            float phi = a - index * sector;
            // Mirrored within the sector: t = 0 on its middle line, 1 on its edges.
            float t = MathF.Abs(phi / sector * 2 - 1);
            return Motif(ring, s, t, index) switch { 0 => ring.ColorA, 1 => ring.ColorB, _ => ring.ColorC };
        }
        return backgroundColor;
    }

    private static int Motif(Ring ring, float s, float t, int index)
    {
        float k = ring.Shape;
        switch (ring.Motif)
        {
            case 0: // petals, a vein down the middle
                float width = MathF.Sin(MathF.PI * Math.Clamp(s * 0.95f + 0.03f, 0, 1)) * (0.75f + 0.2f * k);
                if (t > width) return 1;
                return t < width * 0.35f && s is > 0.25f and < 0.75f ? 2 : 0;
            case 1: // flames: a point reaching out, a smaller one inside
                if (t > (1 - s) * 0.95f) return 1;
                return t < (0.7f - s) * 0.7f ? 2 : 0;
            case 2: // scallops with a band under them
                float edge = 0.55f + 0.35f * MathF.Cos(t * MathF.PI / 2);
                if (s > edge) return 1;
                return s < 0.3f ? 2 : 0;
            case 3: // bat wings: a scalloped trailing edge
                float lower = 0.2f + 0.22f * MathF.Abs(MathF.Sin(t * MathF.PI * 1.5f));
                float upper = 0.92f - 0.45f * t * t;
                if (s > lower && s < upper) return 0;
                return s >= upper ? 1 : 2;
            case 4: // pumpkin lobes, two tones each
                float lobe = 0.9f - 0.25f * t * t;
                if (s > lobe || s < 0.12f) return 1;
                return t < 0.45f ? 0 : 2;
            case 5: // dots on a band
                float ds = (s - 0.5f) * 2, dt = t * 1.1f;
                if (ds * ds + dt * dt < 0.36f + 0.1f * k) return 0;
                return (index & 1) == 0 ? 1 : 2;
            case 6: // web: sagging threads between spokes
                float sag = s + 0.22f * t * t;
                return (int)(sag * 3) % 2 == 0 ? 0 : 1;
            default: // bricks, every other course offset
                int course = s < 0.5f ? 0 : 1;
                bool odd = ((index + course) & 1) == 1;
                return course == 0 ? (odd ? 0 : 2) : (odd ? 1 : 2);
        }
    }

    private int Centre(float r, float angle)
    {
        // A star at the middle: its points as many as the folds, halved.
        int points = Math.Max(4, Fold / 2 + 1);
        float wave = 0.5f + 0.5f * MathF.Cos(angle * points);
        return r < rings[0].Inner * (0.45f + 0.4f * wave) ? centreColor : Other(centreColor, rings[0]);
    }

    /// <summary>A colour that is neither <paramref name="taken"/> nor any of the ring's.</summary>
    private int Other(int taken, Ring ring)
    {
        for (int c = 0; c < Colors.Count; c++)
            if (c != taken && c != ring.ColorA && c != ring.ColorB && c != ring.ColorC) return c;
        return taken;
    }

    // The four corners outside the circle, each parted by a quarter moon.
    private int Corner(float r, float dx, float dy)
    {
        float cx = MathF.Abs(dx), cy = MathF.Abs(dy);
        float mx = cx - 0.86f, my = cy - 0.86f;
        float ox = cx - 0.92f, oy = cy - 0.80f;
        bool moon = mx * mx + my * my < 0.018f && ox * ox + oy * oy > 0.012f;
        return moon ? Other(backgroundColor, rings[^1]) : backgroundColor;
    }

    private static int Mod(int a, int m) => (a % m + m) % m;

    private static uint Hash(uint x)
    {
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x;
    }
}
