using BenchmarkDotNet.Attributes;

namespace Qorra.Larkspin.Bench;

/// <summary>
/// Parsing the largest shipped level file against a plain copy of the same bytes; MB/s = size / time.
/// <see cref="ParseAndIndex"/> also asks every region for a line, as a picture's first hit tests and
/// colouring do, so whatever the parse leaves for later is counted.
/// </summary>
[MemoryDiagnoser]
public class LevelParseBench
{
    private byte[] bytes = [];
    private byte[] copy = [];

    [GlobalSetup]
    public void Setup()
    {
        var path = ShippedLevels.Largest();
        bytes = File.ReadAllBytes(path);
        copy = new byte[bytes.Length];
        Console.WriteLine($"// level file {path}: {bytes.Length} bytes");
    }

    [Benchmark(Baseline = true)]
    public byte[] CopyBytes()
    {
        bytes.AsSpan().CopyTo(copy);
        return copy;
    }

    [Benchmark]
    public LevelFileData Parse() => LoadLevelFileDataWorker.ParseLevelFileContents(bytes);

    [Benchmark]
    public int ParseAndIndex()
    {
        var file = LoadLevelFileDataWorker.ParseLevelFileContents(bytes);
        int runs = 0;
        foreach (var region in file.regions)
            if (region.LineCount > 0) runs += region.GetRunCount(region.LineCount - 1);
        return runs;
    }
}
