using Qorra.Engine;

namespace Qorra.Engine.Tests;

public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, new int[0], new int[0])]
    [InlineData(4, 4, new[] { 2, 1 }, new[] { 2, 1 })]
    [InlineData(5, 3, new[] { 2, 1 }, new[] { 1, 1 })]
    [InlineData(1472, 1332, new[] { 736, 368, 184, 92, 46, 23, 11, 5, 2, 1 }, new[] { 666, 333, 166, 83, 41, 20, 10, 5, 2, 1 })]
    public void Levels_halve_down_to_one_pixel_as_gl_counts_them(int w, int h, int[] widths, int[] heights)
    {
        var chain = MipChain.Build(new Color32[w * h], w, h);
        Assert.Equal(MipChain.LevelCount(w, h) - 1, chain.Length);
        Assert.Equal(widths.Length, chain.Length);
        for (int i = 0; i < chain.Length; i++)
        {
            Assert.Equal(MipChain.LevelSide(w, i + 1), widths[i]);
            Assert.Equal(MipChain.LevelSide(h, i + 1), heights[i]);
            Assert.Equal(widths[i] * heights[i], chain[i].Length);
        }
    }

    [Fact]
    public void Without_level_one_the_later_levels_are_the_same()
    {
        var pixels = new Color32[37 * 21];
        for (int i = 0; i < pixels.Length; i++) pixels[i] = new Color32((byte)(i * 7), (byte)(i * 13), (byte)(i * 29), (byte)(i * 3));
        var full = MipChain.Build(pixels, 37, 21);
        var lean = MipChain.Build(pixels, 37, 21, keepLevel1: false);
        Assert.Empty(lean[0]);
        Assert.Equal(full.Skip(1), lean.Skip(1));
        // A chain of one level keeps it: there is nothing else to draw from.
        Assert.Single(MipChain.Build(pixels.AsSpan(0, 6).ToArray(), 3, 2, keepLevel1: false)[0]);
    }

    [Fact]
    public void Transparent_texels_lend_no_colour_to_their_neighbours()
    {
        // White at half alpha beside clear black: the average is white at a quarter alpha, not grey.
        var pixels = new[]
        {
            new Color32(255, 255, 255, 128), new Color32(0, 0, 0, 0),
            new Color32(0, 0, 0, 0), new Color32(0, 0, 0, 0),
        };
        var level = MipChain.Build(pixels, 2, 2)[0];
        Assert.Equal(new Color32(255, 255, 255, 32), level[0]);
    }

    [Fact]
    public void Colours_are_weighted_by_alpha_and_fully_clear_stays_clear()
    {
        var pixels = new[]
        {
            new Color32(255, 0, 0, 255), new Color32(0, 0, 255, 85),
            new Color32(0, 0, 0, 0), new Color32(0, 0, 0, 0),
            new Color32(9, 9, 9, 0), new Color32(0, 0, 0, 0),
            new Color32(0, 0, 0, 0), new Color32(0, 0, 0, 0),
        };
        var level = MipChain.Build(pixels, 2, 4)[0];
        Assert.Equal(new Color32(191, 0, 64, 85), level[0]);
        Assert.Equal(new Color32(0, 0, 0, 0), level[1]);
    }

    [Fact]
    public void An_odd_last_column_is_folded_in_not_dropped()
    {
        // A 3 × 1 line whose only opaque texel is the last: level 1 (1 × 1) must still see it.
        var pixels = new[] { new Color32(0, 0, 0, 0), new Color32(0, 0, 0, 0), new Color32(30, 60, 90, 255) };
        var level = MipChain.Build(pixels, 3, 1)[0];
        Assert.Equal(new Color32(30, 60, 90, 85), level[0]);
    }

    [Fact]
    public void Thin_lines_thin_out_instead_of_vanishing()
    {
        // One-pixel dark lines every 8 pixels on white, like outlines seen in a small thumbnail.
        const int Size = 64;
        var pixels = new Color32[Size * Size];
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
            pixels[y * Size + x] = x % 8 == 3 ? Color32.Black : Color32.White;
        var level3 = MipChain.Build(pixels, Size, Size)[2];
        Assert.All(level3, p => Assert.InRange(p.R, 215, 228)); // 7/8 white everywhere
    }

    [Fact]
    public async Task Texture_chain_follows_the_pixels_it_was_made_from()
    {
        var tex = new Texture(8, 4);
        tex.Fill(Color32.White);
        tex.Apply();
        Assert.False(tex.ExpectsMipChain);
        await tex.BuildMipChainAsync();
        // The chain stands in for the texture; the texture's own sampling is unchanged.
        Assert.False(tex.MipMaps);
        Assert.True(tex.ExpectsMipChain);
        var chain = tex.MipChain;
        Assert.NotNull(chain);
        Assert.Equal(Color32.White, chain[1][0]);
        // Level 1 is never drawn (anything under four times smaller draws the texture itself), so it is not kept.
        Assert.Empty(chain[0]);

        // Changed pixels leave the chain behind: a renderer must not upload the old levels.
        tex.Fill(Color32.Black);
        tex.Apply();
        Assert.Null(tex.MipChain);
        Assert.False(tex.ExpectsMipChain);
    }

    [Fact]
    public async Task A_disposed_texture_holds_neither_pixels_nor_mip_levels()
    {
        var built = new Texture(64, 64);
        await built.BuildMipChainAsync();
        built.Dispose();
        // Disposed while its chain is still being made: the finished chain is not kept either.
        var building = new Texture(64, 64);
        var task = building.BuildMipChainAsync();
        building.Dispose();
        await task;
        foreach (var tex in new[] { built, building })
        {
            Assert.Empty(tex.Pixels);
            Assert.Null(tex.MipChain);
            Assert.False(tex.ExpectsMipChain);
        }
    }
}
