using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// The completion replay as a short film: the picture fitted into a square frame, every colourable region
/// white at first, then regaining its colour in a random order, a few regions a frame, and the finished
/// picture held at the end. Frames are composed on the CPU (any thread) the way the picture view draws them:
/// the black line layer, then each atlas's regions in order, their soft-edged masks tinted and blended over it.
/// </summary>
public sealed class ReplayAnimation
{
    public const int DefaultSize = 512;

    /// <summary>Frame times in hundredths of a second (the unit of animated GIFs).</summary>
    public const int StartHoldCentiseconds = 40, FrameCentiseconds = 5, EndHoldCentiseconds = 150;

    /// <summary>At most this many frames of colouring: with the holds the film stays under 6 s.</summary>
    public const int MaxColoringFrames = 80;

    /// <summary>One atlas's pixels, rows from the bottom as textures keep them.</summary>
    public readonly record struct AtlasPixels(Color32[] Pixels, int Width, int Height);

    private readonly int size;
    private readonly int coloringFrames;
    private readonly Color32 backdrop;
    private readonly bool[] inPicture;

    // Per region in draw order: the frame pixels it covers and its mask's alpha there.
    private readonly int[][] coverIndex;
    private readonly byte[][] coverAlpha;
    private readonly Color32[] finalColor;
    private readonly int[] drawSlot;   // draw position of the region coloured n-th

    public int Size => size;
    public int FrameCount => 1 + coloringFrames;
    public int ColourableRegions => drawSlot.Length;

    /// <summary>The film's frame count for a picture with this many colourable regions.</summary>
    public static int FrameCountFor(int colourableRegions) => 1 + Math.Min(Math.Max(0, colourableRegions), MaxColoringFrames);

    /// <param name="regionsInDrawOrder">Regions as the picture draws them (atlas by atlas, file order within).</param>
    /// <param name="colouringOrder">Ids of the colourable regions in the order they regain their colour.</param>
    public ReplayAnimation(int imageWidth, int imageHeight, IReadOnlyList<Region> regionsInDrawOrder, IReadOnlyList<Color> palette,
        IReadOnlyList<AtlasPixels?> atlases, IReadOnlyList<int> colouringOrder, Color backdrop, int size = DefaultSize)
    {
        if (imageWidth <= 0 || imageHeight <= 0) throw new ArgumentException("The picture has no pixels.");
        if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size));
        this.size = size;
        this.backdrop = (Color32)backdrop;
        float s = Math.Min((float)size / imageWidth, (float)size / imageHeight);
        float ox = (size - imageWidth * s) / 2, oy = (size - imageHeight * s) / 2;

        inPicture = new bool[size * size];
        for (int j = 0; j < size; j++)
        {
            float py = (size - j - 0.5f - oy) / s;
            for (int i = 0; i < size; i++)
            {
                float px = (i + 0.5f - ox) / s;
                inPicture[j * size + i] = px >= 0 && px < imageWidth && py >= 0 && py < imageHeight;
            }
        }

        int n = regionsInDrawOrder.Count;
        coverIndex = new int[n][];
        coverAlpha = new byte[n][];
        finalColor = new Color32[n];
        var slotOfId = new Dictionary<int, int>(n);
        var indices = new List<int>();
        var alphas = new List<byte>();
        for (int k = 0; k < n; k++)
        {
            var r = regionsInDrawOrder[k];
            slotOfId[r.id] = k;
            finalColor[k] = r.colorIndex >= 0 && r.colorIndex < palette.Count ? (Color32)palette[r.colorIndex] : Color32.White;
            indices.Clear();
            alphas.Clear();
            var atlas = (uint)r.atlasIndex < (uint)atlases.Count ? atlases[r.atlasIndex] : null;
            if (atlas is { } a && a.Pixels.Length >= a.Width * a.Height && a.Width > 0 && a.Height > 0)
                Cover(r, a, s, ox, oy, indices, alphas);
            coverIndex[k] = [.. indices];
            coverAlpha[k] = [.. alphas];
        }

        var slots = new List<int>(colouringOrder.Count);
        foreach (int id in colouringOrder)
            if (slotOfId.TryGetValue(id, out int slot) && regionsInDrawOrder[slot].colorIndex != -1) slots.Add(slot);
        drawSlot = [.. slots];
        coloringFrames = Math.Min(drawSlot.Length, MaxColoringFrames);
    }

    /// <summary>The picture's regions in the order its images draw them: by atlas, file order within one.</summary>
    public static List<Region> DrawOrder(LevelFileData file)
    {
        var list = new List<Region>(file.regions.Count);
        for (int atlas = 0; atlas < file.atlases; atlas++)
            foreach (var r in file.regions)
                if (r.atlasIndex == atlas) list.Add(r);
        return list;
    }

    /// <summary>The colourable regions' ids shuffled, as the in-game replay orders them.</summary>
    public static List<int> ShuffledOrder(LevelFileData file, Random random)
    {
        var ids = new List<int>();
        var keys = new List<double>();
        foreach (var r in file.regions)
        {
            if (r.colorIndex == -1) continue;
            ids.Add(r.id);
            keys.Add(random.NextDouble());
        }
        var order = Enumerable.Range(0, ids.Count).OrderBy(i => keys[i]).Select(i => ids[i]).ToList();
        return order;
    }

    /// <summary>How many regions wear their colour in the given frame.</summary>
    public int ColouredIn(int frame)
    {
        if (frame <= 0 || coloringFrames == 0) return 0;
        if (frame >= coloringFrames) return drawSlot.Length;
        return (int)(((long)frame * drawSlot.Length + coloringFrames - 1) / coloringFrames);
    }

    public int DelayOf(int frame) =>
        frame == 0 ? (coloringFrames == 0 ? EndHoldCentiseconds : StartHoldCentiseconds)
        : frame >= coloringFrames ? EndHoldCentiseconds : FrameCentiseconds;

    /// <summary>Total running time in hundredths of a second.</summary>
    public int TotalCentiseconds
    {
        get
        {
            int t = 0;
            for (int f = 0; f < FrameCount; f++) t += DelayOf(f);
            return t;
        }
    }

    /// <summary>Frame pixels as RGB bytes, top row first (as image files store them).</summary>
    public void RenderFrame(int frame, byte[] rgb)
    {
        if (rgb.Length < size * size * 3) throw new ArgumentException("The buffer is too small for a frame.", nameof(rgb));
        int coloured = ColouredIn(frame);
        var isColoured = new bool[finalColor.Length];
        for (int c = 0; c < coloured; c++) isColoured[drawSlot[c]] = true;

        int count = size * size;
        for (int p = 0; p < count; p++)
        {
            var c = inPicture[p] ? Color32.Black : backdrop;
            rgb[p * 3] = c.R;
            rgb[p * 3 + 1] = c.G;
            rgb[p * 3 + 2] = c.B;
        }
        for (int k = 0; k < finalColor.Length; k++)
        {
            var c = isColoured[k] ? finalColor[k] : Color32.White;
            var idx = coverIndex[k];
            var alpha = coverAlpha[k];
            for (int e = 0; e < idx.Length; e++)
            {
                int a = alpha[e], o = idx[e] * 3, rest = 255 - a;
                rgb[o] = (byte)((c.R * a + rgb[o] * rest + 127) / 255);
                rgb[o + 1] = (byte)((c.G * a + rgb[o + 1] * rest + 127) / 255);
                rgb[o + 2] = (byte)((c.B * a + rgb[o + 2] * rest + 127) / 255);
            }
        }
    }

    // The region's quad spans its bounds from min to max corner, its atlas rectangle stretched over it.
    private void Cover(Region r, AtlasPixels atlas, float s, float ox, float oy, List<int> indices, List<byte> alphas)
    {
        var b = r.bounds;
        float spanX = Math.Max(1e-6f, b.maxX - b.minX), spanY = Math.Max(1e-6f, b.maxY - b.minY);
        float u0 = r.atlasUvs[0], v0 = r.atlasUvs[1], u1 = r.atlasUvs[2], v1 = r.atlasUvs[3];
        int iMin = Math.Max(0, (int)MathF.Floor(ox + b.minX * s)), iMax = Math.Min(size - 1, (int)MathF.Ceiling(ox + b.maxX * s));
        // Rows from the top: picture y up maps to frame row size - 1 - (oy + y * s).
        int jMin = Math.Max(0, (int)MathF.Floor(size - (oy + b.maxY * s)) - 1), jMax = Math.Min(size - 1, (int)MathF.Ceiling(size - (oy + b.minY * s)));
        for (int j = jMin; j <= jMax; j++)
        {
            float py = (size - j - 0.5f - oy) / s;
            if (py < b.minY || py > b.maxY) continue;
            float v = v0 + (py - b.minY) / spanY * (v1 - v0);
            for (int i = iMin; i <= iMax; i++)
            {
                float px = (i + 0.5f - ox) / s;
                if (px < b.minX || px > b.maxX) continue;
                float u = u0 + (px - b.minX) / spanX * (u1 - u0);
                byte a = SampleAlpha(atlas, u, v);
                if (a == 0) continue;
                indices.Add(j * size + i);
                alphas.Add(a);
            }
        }
    }

    private static byte SampleAlpha(AtlasPixels atlas, float u, float v)
    {
        float x = u * atlas.Width - 0.5f, y = v * atlas.Height - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float a00 = Alpha(atlas, x0, y0), a10 = Alpha(atlas, x0 + 1, y0), a01 = Alpha(atlas, x0, y0 + 1), a11 = Alpha(atlas, x0 + 1, y0 + 1);
        float top = a00 + (a10 - a00) * fx, bottom = a01 + (a11 - a01) * fx;
        return (byte)Math.Clamp(MathF.Round(top + (bottom - top) * fy), 0, 255);
    }

    private static float Alpha(AtlasPixels atlas, int x, int y)
    {
        x = Math.Clamp(x, 0, atlas.Width - 1);
        y = Math.Clamp(y, 0, atlas.Height - 1);
        return atlas.Pixels[y * atlas.Width + x].A;
    }
}
