/*
 * Checks shrinking with Texture.Resized: the picture keeps its orientation, and fine detail is
 * blended instead of picked from single pixels.
 */
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public class TextureResizeTests
{
    [Fact]
    public void Shrinking_keeps_each_quadrant_where_it_was()
    {
        var tex = new Texture(8, 8);
        for (int y = 0; y < 8; y++)
        for (int x = 0; x < 8; x++)
            tex.SetPixel(x, y, (x < 4, y < 4) switch
            {
                (true, true) => new Color32(255, 0, 0),     // bottom-left
                (false, true) => new Color32(0, 255, 0),    // bottom-right
                (true, false) => new Color32(0, 0, 255),    // top-left
                _ => new Color32(255, 255, 255),            // top-right
            });
        // Going from 8 to 2 maps each result pixel to a 4 x 4 block of one colour, so exact
        // colours can be expected.
        var small = tex.Resized(2, 2);
        Assert.Equal((2, 2), (small.Width, small.Height));
        Assert.Equal(new Color32(255, 0, 0), small.GetPixel(0, 0));
        Assert.Equal(new Color32(0, 255, 0), small.GetPixel(1, 0));
        Assert.Equal(new Color32(0, 0, 255), small.GetPixel(0, 1));
        Assert.Equal(new Color32(255, 255, 255), small.GetPixel(1, 1));
    }

    [Fact]
    public void Shrinking_averages_fine_detail()
    {
        var stripes = new Texture(64, 64);
        for (int y = 0; y < 64; y++)
        for (int x = 0; x < 64; x++)
            stripes.SetPixel(x, y, x % 2 == 0 ? Color32.White : Color32.Black);
        // Each result pixel covers 8 columns, four white and four black, for a mean of about 127.
        // Picking single pixels would give 0 or 255, and the range 96 to 160 leaves room for the
        // filter's weighting.
        var thumb = stripes.Resized(8, 8);
        Assert.All(thumb.Pixels, p => Assert.InRange(p.R, 96, 160)); // grey, not aliased to black or white
    }
}
