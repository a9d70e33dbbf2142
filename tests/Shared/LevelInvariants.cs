/*
 * Checks one level folder and returns the parsed level so that callers can test more. Assert
 * compares the descriptor, loads the level data and its atlases, then goes through the regions:
 * pixels against bounds, picture and other regions, then label, colour index and UVs against the
 * atlas image. The first failed check throws, so later steps can rely on the earlier ones.
 */
using SkiaSharp;

namespace Qorra.TestSupport;

/// <summary>What every level folder must satisfy, checked through the independent reader.</summary>
public static class LevelInvariants
{
    public static IndependentLevelReader Assert(string dir, string id)
    {
        // An exact match: a plain \n between the lines and no newline at the end.
        Xunit.Assert.Equal($"{id}\nlevels/{id}", File.ReadAllText(Path.Combine(dir, "descriptor.txt")));
        var level = IndependentLevelReader.Read(File.ReadAllBytes(Path.Combine(dir, "bytes.bytes")));
        var atlases = new List<SKBitmap>();
        // The count is the highest atlas index used plus one, so the files must be numbered from 0
        // without gaps. A level with no regions still needs atlas_0.png.
        for (int i = 0; i < level.Atlases; i++)
        {
            var bmp = SKBitmap.Decode(Path.Combine(dir, $"atlas_{i}.png"));
            Xunit.Assert.True(bmp != null, $"{id}: atlas_{i}.png missing");
            Xunit.Assert.InRange(bmp!.Width, 1, 2048);
            Xunit.Assert.InRange(bmp.Height, 1, 2048);
            atlases.Add(bmp);
        }
        // Holds the index of the region that owns each pixel, row by row, with -1 for a free one.
        var owner = new int[level.Width * level.Height];
        Array.Fill(owner, -1);
        for (int ri = 0; ri < level.Regions.Count; ri++)
        {
            var r = level.Regions[ri];
            int pixels = 0;
            foreach (var (x, y) in r.Pixels())
            {
                Xunit.Assert.True(x >= r.X && x <= r.MaxX && y >= r.Y && y <= r.MaxY, $"{id}: region {ri} pixel ({x}, {y}) outside its bounds");
                Xunit.Assert.True(x >= 0 && y >= 0 && x < level.Width && y < level.Height, $"{id}: region {ri} pixel outside the picture");
                int p = y * level.Width + x;
                if (r.ColorIndex >= 0)
                {
                    Xunit.Assert.True(owner[p] < 0, $"{id}: regions {owner[p]} and {ri} share pixel ({x}, {y})");
                    owner[p] = ri;
                }
                pixels++;
            }
            Xunit.Assert.True(pixels > 0, $"{id}: region {ri} is empty");
            Xunit.Assert.True(r.Has(r.NumberX, r.NumberY), $"{id}: region {ri} label ({r.NumberX}, {r.NumberY}) outside the region");
            Xunit.Assert.InRange(r.ColorIndex, 0, level.Palette.Count - 1);

            var atlas = atlases[r.AtlasIndex];
            float uMin = r.Uvs[0], vMin = r.Uvs[1], uMax = r.Uvs[2], vMax = r.Uvs[3];
            Xunit.Assert.True(uMin >= 0 && vMin >= 0 && uMax <= 1 && vMax <= 1 && uMin < uMax && vMin < vMax, $"{id}: region {ri} UVs outside its atlas");
            // The UV span times the atlas size must give the region's size in pixels: a span of
            // 0.0625 in a 1024 px atlas is 64 px.
            Xunit.Assert.Equal(r.Width, (uMax - uMin) * atlas.Width, 2);
            Xunit.Assert.Equal(r.Height, (vMax - vMin) * atlas.Height, 2);
            // v grows upward: the region's bottom row (y = minY) sits at vMin. The label pixel must be opaque there.
            int tx = (int)MathF.Round(uMin * atlas.Width) + (r.NumberX - r.X);
            // Rounded because the product may fall just below a whole number, which a bare cast
            // would cut to the pixel before.
            int tyFromBottom = (int)MathF.Round(vMin * atlas.Height) + (r.NumberY - r.Y);
            // Bitmap rows count from the top, so the row is flipped: 10 from the bottom of a 256
            // px atlas is row 245.
            Xunit.Assert.True(atlas.GetPixel(tx, atlas.Height - 1 - tyFromBottom).Alpha >= 128, $"{id}: region {ri} image not under its UVs");
        }
        foreach (var a in atlases) a.Dispose();
        return level;
    }
}
