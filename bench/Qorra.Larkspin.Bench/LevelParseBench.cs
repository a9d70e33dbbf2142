using BenchmarkDotNet.Attributes;

namespace Qorra.Larkspin.Bench;

/// <summary>Parsing the largest shipped level file against a plain copy of the same bytes; MB/s = size / time.</summary>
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
}
