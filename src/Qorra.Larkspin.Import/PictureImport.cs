using SkiaSharp;

namespace Qorra.Larkspin.Import;

/// <summary>
/// Any picture to a level: decode, scale to picture size, quantise in Lab with k-means, smooth, find dark
/// drawn lines (line art), then the common pipeline (small facets merged, outlines traced, regions labelled).
/// </summary>
public static class PictureImport
{
    /// <summary>
    /// Decodes a PNG or JPEG and turns it into a level, on the caller's thread. <paramref name="progress"/> gets
    /// rising fractions ending at 1. Throws <see cref="ImportRefusedException"/> for a picture it cannot take.
    /// </summary>
    public static BuiltLevel Import(byte[] imageBytes, string sourceName, ImportOptions? options = null,
                                    IProgress<double>? progress = null, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(imageBytes);
        var opt = options ?? new ImportOptions();
        if (opt.Colors < 2 || opt.Colors > PaletteRules.MaxColors) throw new ArgumentOutOfRangeException(nameof(options), $"Colors must be 2..{PaletteRules.MaxColors}");
        // A region's image must fit one atlas page; the outline round the picture's edge keeps every region
        // at least two pixels short of the picture's size.
        if (opt.PictureSize < 64 || opt.PictureSize > AtlasPacker.Max) throw new ArgumentOutOfRangeException(nameof(options), $"PictureSize must be 64..{AtlasPacker.Max}");
        var report = new Reporter(progress);
        string name = string.IsNullOrWhiteSpace(sourceName) ? "This file" : sourceName;
        if (imageBytes.LongLength > opt.MaxFileBytes) throw TooLarge(name, opt);
        using var codec = SKCodec.Create(new SKMemoryStream(imageBytes));
        if (codec == null && LooksLikePngOrJpeg(imageBytes))
            throw new ImportRefusedException($"{name} is damaged: its header cannot be read.");
        if (codec == null || codec.EncodedFormat is not (SKEncodedImageFormat.Png or SKEncodedImageFormat.Jpeg))
            throw new ImportRefusedException($"{name} is not a picture that can be imported: only PNG and JPEG images can.");
        var info = codec.Info;
        if (info.Width < 1 || info.Height < 1) throw new ImportRefusedException($"{name} has no pixels.");
        if (info.Width > opt.MaxSide || info.Height > opt.MaxSide)
            throw new ImportRefusedException($"{name} is too big a picture ({info.Width} × {info.Height}): at most {opt.MaxSide} pixels on a side.");
        if ((long)info.Width * info.Height > opt.MaxPixels)
            throw new ImportRefusedException($"{name} is too big a picture ({info.Width} × {info.Height}): at most {opt.MaxPixels / 1_000_000} million pixels.");
        ct.ThrowIfCancellationRequested();
        int pictureSize = opt.PictureSize, colors = opt.Colors;
        // A phone's portrait photo is stored sideways with a note of how to turn it.
        var origin = codec.EncodedOrigin;
        bool turned = origin is SKEncodedOrigin.LeftTop or SKEncodedOrigin.RightTop or SKEncodedOrigin.RightBottom or SKEncodedOrigin.LeftBottom;
        int srcW = turned ? info.Height : info.Width, srcH = turned ? info.Width : info.Height;
        float scale = pictureSize / (float)Math.Max(srcW, srcH);
        int w = Math.Max(64, (int)Math.Round(srcW * scale)), h = Math.Max(64, (int)Math.Round(srcH * scale));
        using var decoded = DecodeWhole(codec, name, turned ? h : w, turned ? w : h);
        decoded.SetImmutable(); // lets the image below share its pixels instead of copying them
        report.At(0.1);
        ct.ThrowIfCancellationRequested();
        using var pic = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(pic))
        {
            canvas.Clear(SKColors.White);
            canvas.SetMatrix(OriginMatrix(origin, w, h));
            using var img = SKImage.FromBitmap(decoded);
            var dest = turned ? new SKRect(0, 0, h, w) : new SKRect(0, 0, w, h);
            canvas.DrawImage(img, dest, new SKSamplingOptions(SKCubicResampler.Mitchell));
        }
        var rgba = pic.Bytes;
        int n = w * h;
        var lab = new Lab[n];
        Parallel.For(0, h, y => { for (int x = 0; x < w; x++) { int i = y * w + x; lab[i] = Lab.FromRgb(rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2]); } });
        if (IsOneColour(lab)) throw new ImportRefusedException($"{name} is a single colour: there is nothing to colour in it.");
        report.At(0.2);
        ct.ThrowIfCancellationRequested();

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
        report.At(0.4);
        ct.ThrowIfCancellationRequested();

        // The picture's own drawn lines are line; everything else is colour.
        var lightness = new float[n];
        for (int i = 0; i < n; i++) lightness[i] = lab[i].L;
        var ink = PhotoCleanup.Ink(lightness, w, h);
        for (int i = 0; i < n; i++) if (ink[i]) labels[i] = -1;

        var o = PipelineOptions.For(w, h, 7);
        // A photo keeps its own facets, and any colour may stay even if used once.
        o = o with { SpeckArea = Math.Max(o.SpeckArea, n / 3000), MinRegionsPerColor = 1, CutOffPiecesJoinTheirPatch = true, MergedColoursShareShapes = true, QuickAtlasPng = true };
        LevelPipeline.RemoveSpecks(labels, w, h, o.SpeckArea);
        report.At(0.45);
        PhotoCleanup.Open(labels, w, h, o.LineRadius + 2f);
        // What the common pipeline would turn into line (too thin for a number, too small to tap) joins a
        // neighbour here instead, so a grainy picture keeps all its area colourable. The margin covers the
        // outline's bite and a neck the outline may cut.
        PhotoCleanup.MergeThinPatches(labels, w, h, o.MinNumberRadius + o.LineRadius + 2.5f, Math.Max(o.SpeckArea, o.MinRegionArea * 4), ct);
        report.At(0.55);
        ct.ThrowIfCancellationRequested();
        var palette = centres.Select(c => c.ToRgb()).ToList();
        var built = LevelPipeline.Build(labels, palette, w, h, o, f => report.At(0.55 + 0.4 * f), ct);
        if (built.File.Regions.Count < 2) throw new ImportRefusedException($"{name} is one flat area: there is nothing to colour in it.");
        if (built.File.Colors.Count < 2) throw new ImportRefusedException($"{name} has a single colour besides its lines: there is nothing to colour by number.");
        report.At(1);
        return built;
    }

    /// <summary>
    /// The bytes of a file to import, refused (<see cref="ImportRefusedException"/>) when it is over the byte limit
    /// (never reading past it, whatever length the file claims), when it is a folder, a device, a FIFO or a socket
    /// (refused before a byte is read), and when it is gone or cannot be opened.
    /// </summary>
    public static byte[] ReadFile(string path, ImportOptions? options = null)
    {
        var opt = options ?? new ImportOptions();
        string name = Path.GetFileName(Path.TrimEndingDirectorySeparator(path));
        try
        {
            using var stream = RegularFile.Open(path, out var kind);
            if (stream == null)
                throw new ImportRefusedException(kind == RegularFile.Kind.Folder
                    ? $"{name} is a folder: only PNG and JPEG pictures can be imported."
                    : $"{name} is not a file but a device or a pipe: only PNG and JPEG pictures can be imported.");
            return ReadCapped(stream, name, opt);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ImportRefusedException($"{name} is not there any more.");
        }
        catch (Exception e) when (e is UnauthorizedAccessException)
        {
            throw new ImportRefusedException($"{name} cannot be opened: permission denied.");
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException)
        {
            throw new ImportRefusedException($"{name} cannot be read.");
        }
    }

    /// <summary>At most the byte limit: a file that grows, or claims less than it holds, is cut off at the cap and refused.</summary>
    static byte[] ReadCapped(FileStream stream, string name, ImportOptions opt)
    {
        long cap = Math.Min(opt.MaxFileBytes, Array.MaxLength - 1L);
        long claimed = stream.CanSeek ? stream.Length : 0;
        if (claimed > cap) throw TooLarge(name, opt);
        var buffer = new byte[claimed > 0 ? claimed : Math.Min(cap, 64 * 1024)];
        int total = 0;
        Span<byte> probe = stackalloc byte[1];
        while (true)
        {
            if (total == buffer.Length)
            {
                // Full: one byte more says whether the file goes on past what it claimed.
                if (stream.Read(probe) == 0) return buffer;
                if (total + 1L > cap) throw TooLarge(name, opt);
                Array.Resize(ref buffer, (int)Math.Min(cap, Math.Max(total * 2L, total + 64 * 1024)));
                buffer[total++] = probe[0];
                continue;
            }
            int n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0) return buffer[..total];
            total += n;
        }
    }

    // The signatures: a file that starts like a PNG or a JPEG but will not open is a damaged one (a header that
    // says width 0, say), not a file of another kind.
    static bool LooksLikePngOrJpeg(ReadOnlySpan<byte> bytes) =>
        bytes.StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A])
        || bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF]);

    static ImportRefusedException TooLarge(string name, ImportOptions opt)
    {
        long max = opt.MaxFileBytes;
        string limit = max >= 1024 * 1024 ? $"{max / (1024 * 1024)} MB" : max >= 1024 ? $"{max / 1024} KB" : $"{max} bytes";
        return new ImportRefusedException($"{name} is too large to import: at most {limit}.");
    }

    /// <summary>Passes on fractions that only rise, so a bar fed from several stages never steps back.</summary>
    sealed class Reporter(IProgress<double>? target)
    {
        double last = -1;

        public void At(double fraction)
        {
            fraction = Math.Clamp(fraction, 0, 1);
            if (target == null || fraction <= last) return;
            last = fraction;
            target.Report(fraction);
        }
    }

    /// <summary>
    /// All of the image or an error: a truncated file decodes "successfully" to a partial picture whose
    /// missing rows would become one blank region.
    /// </summary>
    static SKBitmap DecodeWhole(SKCodec codec, string name, int minW, int minH)
    {
        // A JPEG decodes at 1/2, 1/4 or 1/8 of its size for almost nothing: a big photo never needs all its pixels.
        var size = codec.Info.Size;
        float need = Math.Max(minW / (float)size.Width, minH / (float)size.Height);
        if (need < 1)
        {
            var scaled = codec.GetScaledDimensions(need);
            if (scaled.Width >= minW && scaled.Height >= minH) size = scaled;
        }
        var info = new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var bmp = new SKBitmap(info);
        var result = codec.GetPixels(info, bmp.GetPixels());
        if (result == SKCodecResult.Success) return bmp;
        bmp.Dispose();
        throw new ImportRefusedException(result == SKCodecResult.IncompleteInput
            ? $"{name} is damaged or cut short: the file ends before the last row of the picture."
            : $"{name} is damaged: its picture cannot be read.");
    }

    /// <summary>Maps the stored picture (drawn at the origin, w × h once turned upright) onto the upright picture.</summary>
    static SKMatrix OriginMatrix(SKEncodedOrigin origin, int w, int h) => origin switch
    {
        SKEncodedOrigin.TopRight => new SKMatrix(-1, 0, w, 0, 1, 0, 0, 0, 1),
        SKEncodedOrigin.BottomRight => new SKMatrix(-1, 0, w, 0, -1, h, 0, 0, 1),
        SKEncodedOrigin.BottomLeft => new SKMatrix(1, 0, 0, 0, -1, h, 0, 0, 1),
        SKEncodedOrigin.LeftTop => new SKMatrix(0, 1, 0, 1, 0, 0, 0, 0, 1),
        SKEncodedOrigin.RightTop => new SKMatrix(0, -1, w, 1, 0, 0, 0, 0, 1),
        SKEncodedOrigin.RightBottom => new SKMatrix(0, -1, w, -1, 0, h, 0, 0, 1),
        SKEncodedOrigin.LeftBottom => new SKMatrix(0, 1, 0, -1, 0, h, 0, 0, 1),
        _ => SKMatrix.Identity,
    };

    /// <summary>True when no pixel is more than a shade (ΔE ≈ 2) from the first: sensor noise is not a picture.</summary>
    static bool IsOneColour(Lab[] lab)
    {
        var first = lab[0];
        int far = 0;
        foreach (var p in lab) if (Dist2(p, first) > 4 && ++far > lab.Length / 1000) return false;
        return true;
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
