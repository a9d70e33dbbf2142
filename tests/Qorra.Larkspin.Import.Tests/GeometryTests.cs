/*
 * Tests the distance field and the atlas packer on random input from fixed seeds, so a failure
 * repeats on each run. The distance field is compared with an exhaustive search, and the packer is
 * checked for its rules instead of an exact layout.
 */
namespace Qorra.Larkspin.Import.Tests;

public class GeometryTests
{
    [Theory]
    [InlineData(1, 37, 23, 0.02)]
    [InlineData(2, 64, 64, 0.005)]
    [InlineData(3, 5, 90, 0.1)]
    public void Distance_field_matches_brute_force(int seed, int w, int h, double density)
    {
        var rng = new Random(seed);
        var seeds = new bool[w * h];
        for (int i = 0; i < seeds.Length; i++) seeds[i] = rng.NextDouble() < density;
        // Guarantees at least one seed; with none, best would stay at double.MaxValue.
        seeds[rng.Next(seeds.Length)] = true;
        var d = DistanceField.Compute(seeds, w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                double best = double.MaxValue;
                // Cells are stored row by row, so q % w is the column and q / w the row.
                for (int q = 0; q < seeds.Length; q++)
                    if (seeds[q]) best = Math.Min(best, Math.Sqrt(Math.Pow(q % w - x, 2) + Math.Pow(q / w - y, 2)));
                Assert.Equal(best, d[y * w + x], 3);
            }
    }

    [Theory]
    [InlineData(200, 10, 60)]    // many small images: one tight atlas
    [InlineData(40, 300, 900)]   // big images: several pages
    public void Atlas_packing_never_overlaps_and_stays_within_2048(int count, int min, int max)
    {
        var rng = new Random(count);
        // The upper bound of Next is exclusive, so 10 and 60 give sides of 10 to 59.
        var sizes = Enumerable.Range(0, count).Select(_ => (rng.Next(min, max), rng.Next(min, max))).ToList();
        var (places, atlases) = AtlasPacker.Pack(sizes);
        Assert.All(atlases, a => { Assert.InRange(a.W, 1, 2048); Assert.InRange(a.H, 1, 2048); });
        for (int i = 0; i < count; i++)
        {
            var (w, h) = sizes[i];
            var p = places[i];
            Assert.InRange(p.Atlas, 0, atlases.Count - 1);
            Assert.True(p.X >= 0 && p.Y >= 0 && p.X + w <= atlases[p.Atlas].W && p.Y + h <= atlases[p.Atlas].H, $"image {i} leaves its atlas");
            for (int j = 0; j < i; j++)
            {
                var q = places[j];
                if (q.Atlas != p.Atlas) continue;
                // Two images are apart when one ends at or before the start of the other on either
                // axis, so touching edges are allowed.
                bool apart = p.X + w <= q.X || q.X + sizes[j].Item1 <= p.X || p.Y + h <= q.Y || q.Y + sizes[j].Item2 <= p.Y;
                Assert.True(apart, $"images {i} and {j} overlap");
            }
        }
        // The big images average about 600 by 600, some 14 million pixels together against 4.2
        // million in a full page.
        if (max > 500) Assert.True(atlases.Count > 1);
    }
}
