using SkiaSharp;

namespace LevelMaker;

/// <summary>
/// Any picture to a level: decode, scale to picture size, quantise in Lab with k-means, smooth, find dark
/// drawn lines (line art), then the common pipeline (small facets merged, outlines traced, regions labelled).
/// </summary>
public static class PhotoImporter
{
    public const int MaxSide = 8192;

    public static BuiltLevel Import(string imagePath, int colors = 16, int pictureSize = 1024)
    {
        if (!File.Exists(imagePath)) throw new UserError($"no such file: {imagePath}");
        if (colors < 2 || colors > 24) throw new UserError("--colors must be 2..24");
        byte[] bytes = File.ReadAllBytes(imagePath);
        using var codec = SKCodec.Create(new SKMemoryStream(bytes));
        if (codec == null) throw new UserError($"{imagePath} is not an image (PNG or JPEG expected)");
        var info = codec.Info;
        if (info.Width > MaxSide || info.Height > MaxSide) throw new UserError($"{imagePath} is {info.Width}x{info.Height}; at most {MaxSide} px on a side");
        if (info.Width < 1 || info.Height < 1) throw new UserError($"{imagePath} has no pixels");
        using var decoded = DecodeWhole(codec, imagePath);
        float scale = pictureSize / (float)Math.Max(info.Width, info.Height);
        int w = Math.Max(64, (int)Math.Round(info.Width * scale)), h = Math.Max(64, (int)Math.Round(info.Height * scale));
        using var pic = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(pic))
        {
            canvas.Clear(SKColors.White);
            using var img = SKImage.FromBitmap(decoded);
            canvas.DrawImage(img, new SKRect(0, 0, w, h), new SKSamplingOptions(SKCubicResampler.Mitchell));
        }
        var rgba = pic.Bytes;
        int n = w * h;
        var lab = new Lab[n];
        Parallel.For(0, h, y => { for (int x = 0; x < w; x++) { int i = y * w + x; lab[i] = Lab.FromRgb(rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2]); } });

        var centres = KMeans(lab, colors, 12345);
        var labels = new int[n];
        Parallel.For(0, h, y =>
        {
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x, best = 0;
                float bd = float.MaxValue;
                for (int c = 0; c < centres.Length; c++) { float d = Dist2(lab[i], centres[c]); if (d < bd) { bd = d; best = c; } }
                labels[i] = best;
            }
        });
        for (int pass = 0; pass < 2; pass++) labels = ModeFilter(labels, w, h, centres.Length);

        // Dark, thin strokes are the picture's own lines (line art); thick dark areas stay colour.
        var dark = new bool[n];
        // Ink is judged on the picture itself (smoothing would erase thin lines); grain dots are dropped below.
        for (int i = 0; i < n; i++) dark[i] = lab[i].L < 50;
        var notDark = new bool[n];
        for (int i = 0; i < n; i++) notDark[i] = !dark[i];
        var depth = DistanceField.Compute(notDark, w, h);
        float thin = Math.Max(2f, w * 0.004f);
        var ink = new int[n];
        for (int i = 0; i < n; i++) ink[i] = dark[i] && depth[i] <= thin ? 0 : -1;
        // Lone dark dots are not lines: only ink strokes of some length count.
        var strokes = Components.Label(ink, w, h);
        int minStroke = Math.Max(30, n / 20000);
        for (int i = 0; i < n; i++) if (ink[i] == 0 && strokes.Area[strokes.Id[i]] >= minStroke) labels[i] = -1;

        var o = PipelineOptions.For(w, h, 7);
        // A photo keeps its own facets, and any colour may stay even if used once.
        o = o with { SpeckArea = Math.Max(o.SpeckArea, n / 3000), MinRegionsPerColor = 1 };
        LevelPipeline.RemoveSpecks(labels, w, h, o.SpeckArea);
        var palette = centres.Select(c => c.ToRgb()).ToList();
        var built = LevelPipeline.Build(labels, palette, w, h, o);
        if (built.File.Regions.Count < 2) throw new UserError($"{imagePath} has no closed regions (it is one flat area)");
        return built;
    }

    /// <summary>
    /// All of the image or an error: a truncated file decodes "successfully" to a partial picture whose
    /// missing rows would become one blank region.
    /// </summary>
    static SKBitmap DecodeWhole(SKCodec codec, string imagePath)
    {
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var bmp = new SKBitmap(info);
        var result = codec.GetPixels(info, bmp.GetPixels());
        if (result == SKCodecResult.Success) return bmp;
        bmp.Dispose();
        throw new UserError(result == SKCodecResult.IncompleteInput
            ? $"{imagePath} did not decode completely: the file ends before the last row of the picture (truncated or damaged)"
            : $"{imagePath} could not be decoded ({result})");
    }

    static float Dist2(Lab a, Lab b) { float l = a.L - b.L, x = a.A - b.A, y = a.B - b.B; return l * l + x * x + y * y; }

    /// <summary>k-means++ on a fixed sample of pixels, deterministic for a seed.</summary>
    static Lab[] KMeans(Lab[] px, int k, int seed)
    {
        var rng = new Random(seed);
        int m = Math.Min(px.Length, 40000);
        var sample = new Lab[m];
        for (int i = 0; i < m; i++) sample[i] = px[(int)((long)i * px.Length / m)];
        var centres = new List<Lab> { sample[rng.Next(m)] };
        var d2 = new float[m];
        while (centres.Count < k)
        {
            double sum = 0;
            for (int i = 0; i < m; i++) { float best = float.MaxValue; foreach (var c in centres) best = Math.Min(best, Dist2(sample[i], c)); d2[i] = best; sum += best; }
            if (sum <= 0) break;
            double pick = rng.NextDouble() * sum;
            int j = 0;
            for (; j < m - 1; j++) { pick -= d2[j]; if (pick <= 0) break; }
            centres.Add(sample[j]);
        }
        var cs = centres.ToArray();
        var assign = new int[m];
        for (int iter = 0; iter < 15; iter++)
        {
            for (int i = 0; i < m; i++)
            {
                int best = 0; float bd = float.MaxValue;
                for (int c = 0; c < cs.Length; c++) { float d = Dist2(sample[i], cs[c]); if (d < bd) { bd = d; best = c; } }
                assign[i] = best;
            }
            var sl = new double[cs.Length]; var sa = new double[cs.Length]; var sb = new double[cs.Length]; var cnt = new int[cs.Length];
            for (int i = 0; i < m; i++) { int c = assign[i]; sl[c] += sample[i].L; sa[c] += sample[i].A; sb[c] += sample[i].B; cnt[c]++; }
            for (int c = 0; c < cs.Length; c++) if (cnt[c] > 0) cs[c] = new Lab((float)(sl[c] / cnt[c]), (float)(sa[c] / cnt[c]), (float)(sb[c] / cnt[c]));
        }
        return cs;
    }

    /// <summary>Each pixel takes the most common label of its 5 × 5 neighbourhood (keeps its own on ties).</summary>
    static int[] ModeFilter(int[] labels, int w, int h, int k)
    {
        var result = new int[labels.Length];
        Parallel.For(0, h, y =>
        {
            var votes = new int[k];
            for (int x = 0; x < w; x++)
            {
                Array.Clear(votes);
                for (int dy = -2; dy <= 2; dy++)
                {
                    int yy = Math.Clamp(y + dy, 0, h - 1);
                    for (int dx = -2; dx <= 2; dx++) votes[labels[yy * w + Math.Clamp(x + dx, 0, w - 1)]]++;
                }
                int own = labels[y * w + x], best = own;
                for (int c = 0; c < k; c++) if (votes[c] > votes[best]) best = c;
                result[y * w + x] = best;
            }
        });
        return result;
    }
}
