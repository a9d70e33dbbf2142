using BenchmarkDotNet.Attributes;

namespace Qorra.Larkspin.Bench;

/// <summary>
/// One tap on the picture with the most regions: the 180 candidate pixels of the picture area (20 rings of
/// nine points, radius 2.5 k + 0.1, diagonals at half the radius), each looked up with GetRegionAt.
/// </summary>
public class TapHitTestBench
{
    private LevelFileData data = null!;
    private readonly List<(int x, int y)> candidates = new(180);

    [Params(0.5f, 0.25f)]
    public float TapAt;

    [GlobalSetup]
    public void Setup()
    {
        var (path, d) = ShippedLevels.MostRegions();
        data = d;
        float px = data.imageWidth * TapAt + 0.5f, py = data.imageHeight * TapAt + 0.5f;
        for (int k = 0; k < 20; k++)
        {
            float r = 2.5f * k + 0.1f, h = r / 2;
            (float, float)[] ring =
            [
                (px, py), (px + r, py), (px - r, py), (px, py + r), (px, py - r),
                (px + h, py + h), (px - h, py - h), (px + h, py - h), (px - h, py + h),
            ];
            foreach (var (x, y) in ring)
            {
                if (x >= 0 && y >= 0 && x < data.imageWidth && y < data.imageHeight) candidates.Add(((int)x, (int)y));
            }
        }
        Console.WriteLine($"// {path}: {data.regions.Count} regions, {candidates.Count} candidates");
    }

    [Benchmark]
    public int WholeTap()
    {
        int hits = 0;
        foreach (var (x, y) in candidates)
        {
            if (data.GetRegionAt(x, y) != null) hits++;
        }
        return hits;
    }
}
