/*
 * Turns each numbered scene of each category into its image files and layout. Build flattens the
 * categories into one job list and runs it in parallel; each job goes through BuildOne, which has
 * Render draw and trace the picture, then writes the results. Render itself writes no files, so it
 * can be called alone for a single picture.
 */
using System.Text;
using SkiaSharp;

namespace LevelMaker.Extras;

/// <summary>Writes content/painter/&lt;Category&gt;/Small|Large|Color/N.png and Layout/N.json for every picture.</summary>
public static class PainterBuilder
{
    public static void Build(string contentDir, EmojiArt art, IProgress<(string step, double fraction)>? progress)
    {
        var jobs = PainterScenes.Categories.SelectMany(c => Enumerable.Range(1, c.Count).Select(n => (Category: c, Number: n))).ToArray();
        int done = 0;
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, job =>
        {
            BuildOne(contentDir, art, job.Category, job.Number);
            // Jobs finish in any order, so the fraction comes from this shared count and not from
            // the picture number; the last of 61 + 61 jobs reports 122 / 122 = 1.
            int finished = Interlocked.Increment(ref done);
            progress?.Report(($"painter {job.Category.Name} {job.Number}", finished / (double)jobs.Length));
        });
    }

    public static PainterTraceResult Render(EmojiArt art, PainterCategory category, int number)
    {
        const int size = PainterScenes.Size;
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        // The canvas is disposed before the pixels are read, and Rgba8888 gives the R, G, B byte
        // order that Trace expects.
        using (var canvas = new SKCanvas(bitmap))
            PainterScenes.Draw(canvas, art, category, number);
        return PainterTracer.Trace(bitmap.Bytes, size, size);
    }

    static void BuildOne(string contentDir, EmojiArt art, PainterCategory category, int number)
    {
        var result = Render(art, category, number);
        var dir = Path.Combine(contentDir, "painter", category.Name);
        Png.WriteIfChanged(Path.Combine(dir, "Large", $"{number}.png"), Png.Encode(result.Mask, result.Width, result.Height));
        Png.WriteIfChanged(Path.Combine(dir, "Color", $"{number}.png"), Png.Encode(result.Color, result.Width, result.Height));
        Png.WriteIfChanged(Path.Combine(dir, "Small", $"{number}.png"), Png.Encode(result.Small, result.SmallSize, result.SmallSize));
        Png.WriteIfChanged(Path.Combine(dir, "Layout", $"{number}.json"), Encoding.UTF8.GetBytes(result.Layout.ToJson()));
    }
}
