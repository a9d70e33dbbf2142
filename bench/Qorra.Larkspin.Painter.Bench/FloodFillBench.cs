using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Qorra.Engine;
using Qorra.BenchSupport;

namespace Qorra.Larkspin.Painter.Bench;

/// <summary>
/// The flood fill of the largest area of the shipped masks, against ImageMagick's floodfill of the same area
/// of the same mask file. ImageMagick reads and writes files and starts a process: that part is timed on its
/// own (the same convert without the fill) so it can be subtracted: fill = FloodfillConvert − PlainConvert.
/// Needs ImageMagick's convert (apt-get install imagemagick).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 30)]
[MedianColumn]
public class FloodFillBench
{
    private Color32[] mask = [];
    private Color32[] canvas = [];
    private MaskFill fill = null!;
    private int x, y, width, height;
    private string maskFile = "";
    private string outFile = "";

    [GlobalSetup]
    public void Setup()
    {
        var root = Path.Combine(ContentRoot(), "painter");
        long best = -1;
        foreach (var layoutFile in Directory.GetFiles(root, "*.json", SearchOption.AllDirectories))
        {
            var info = RegionsInfo.Parse(File.ReadAllText(layoutFile), out _);
            var dir = Path.GetDirectoryName(Path.GetDirectoryName(layoutFile))!;
            var file = Path.Combine(dir, "Large", Path.GetFileNameWithoutExtension(layoutFile) + ".png");
            if (info == null || !File.Exists(file)) continue;
            var tex = Texture.Decode(File.ReadAllBytes(file))!;
            var px = Normalised(tex.Pixels);
            var scratch = new Color32[px.Length];
            var f = MaskFill.For(tex.Width, tex.Height);
            foreach (var l in info.regions.SelectMany(r => r.labels))
            {
                int n = f.Fill(scratch, px, l.X, l.Y, new Color32(1, 2, 3, 255), 128);
                if (n <= best) continue;
                best = n;
                (mask, width, height, x, y, maskFile) = (px, tex.Width, tex.Height, l.X, l.Y, file);
            }
        }
        canvas = new Color32[width * height];
        fill = new MaskFill(width, height);
        outFile = Path.Combine(Path.GetTempPath(), "painter-bench-fill-" + Environment.ProcessId + ".png");
        Console.WriteLine($"// largest area: {best} pixels of {maskFile} ({width}x{height}) from {x},{y}");
    }

    private static Color32[] Normalised(Color32[] px)
    {
        var copy = (Color32[])px.Clone();
        for (int i = 0; i < copy.Length; i++)
            if (copy[i].A == 0) copy[i] = default;
        return copy;
    }

    [Benchmark(Baseline = true)]
    public int Ours() => fill.Fill(canvas, mask, x, y, new Color32(200, 40, 40, 255), 128);

    /// <summary>ImageMagick's floodfill of the same area (y counts from the top there), file to file.</summary>
    [Benchmark]
    public int FloodfillConvert() =>
        Convert(maskFile, "-fill", "red", "-fuzz", "50%", "-draw", $"color {x},{height - 1 - y} floodfill", outFile);

    /// <summary>The same convert without the fill: process start, PNG decode and encode, file I/O.</summary>
    [Benchmark]
    public int PlainConvert() => Convert(maskFile, outFile);

    [GlobalCleanup]
    public void Cleanup()
    {
        try { File.Delete(outFile); } catch (IOException) { }
    }

    private static int Convert(params string[] args)
    {
        var psi = new ProcessStartInfo(File.Exists("/usr/bin/convert") ? "/usr/bin/convert" : "convert")
        {
            RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("convert did not start");
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("convert failed: " + p.StandardError.ReadToEnd());
        return p.ExitCode;
    }

    private static string ContentRoot() => BenchContent.Root("painter");
}
