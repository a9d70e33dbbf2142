/*
 * Checks that Texture survives a trip through PNG, that damaged, oversized or foreign bytes give
 * null plus a logged error naming the source, and that decoded pixels can be dropped from memory
 * and brought back. The round-trip and pixel-dropping tests start from the small picture built by
 * Sample. The rejection tests open Log.Capture before they call Decode, so that the error is
 * written while the capture is listening.
 */
using System.Buffers.Binary;
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public class TextureCodecTests
{
    /// <summary>
    /// Width and height differ and no two pixels match, so a swapped axis, a flip or a mirror image
    /// shows up as a wrong colour. Alpha 128 and alpha 0 are both present to exercise partial and
    /// full transparency.
    /// </summary>
    private static Texture Sample()
    {
        var tex = new Texture(3, 2);
        tex.SetPixel(0, 0, new Color32(255, 0, 0, 255));
        tex.SetPixel(1, 0, new Color32(0, 255, 0, 128));
        tex.SetPixel(2, 0, new Color32(0, 0, 255, 0));
        tex.SetPixel(0, 1, new Color32(10, 20, 30, 255));
        tex.SetPixel(1, 1, new Color32(200, 100, 50, 255));
        tex.SetPixel(2, 1, new Color32(255, 255, 255, 255));
        return tex;
    }

    [Fact]
    public void Png_round_trip_keeps_every_pixel_and_the_orientation()
    {
        var tex = Sample();
        var png = tex.EncodePng();
        Assert.True(Texture.TryReadPngSize(png, out int w, out int h));
        Assert.Equal((3, 2), (w, h));

        var back = Texture.Decode(png, "sample");
        Assert.NotNull(back);
        Assert.Equal(3, back.Width);
        Assert.Equal(2, back.Height);
        for (int y = 0; y < 2; y++)
        for (int x = 0; x < 3; x++)
        {
            var expected = tex.GetPixel(x, y);
            var actual = back.GetPixel(x, y);
            if (expected.A == 0) Assert.Equal(0, actual.A); // colour under zero alpha is not kept
            else Assert.Equal(expected, actual);
        }
    }

    [Fact]
    public void Truncated_png_is_logged_and_gives_null()
    {
        var big = new Texture(64, 64);
        // Noise hardly compresses, so half the file cannot hold the whole picture. The fixed seed
        // gives the same bytes on each run.
        var rng = new Random(7);
        for (int i = 0; i < big.Pixels.Length; i++)
            big.Pixels[i] = new Color32((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), 255);
        var png = big.EncodePng();
        using var cap = Log.Capture();
        Assert.Null(Texture.Decode(png.AsSpan(0, png.Length / 2), "half.png"));
        Assert.Contains(cap.Errors, e => e.Contains("half.png"));
    }

    /// <summary>
    /// 16385 x 1 is tiny in total, so only the limit on a single side can reject it, while 12000 x
    /// 12000 is 144 million pixels and falls to the limit on the total.
    /// </summary>
    [Theory]
    [InlineData(20000u, 20000u)]
    [InlineData(12000u, 12000u)] // each side allowed, the whole too big to allocate safely
    [InlineData(16385u, 1u)]
    [InlineData(0u, 5u)]
    public void Png_header_claiming_a_huge_image_is_rejected_before_decoding(uint w, uint h)
    {
        var png = new Texture(2, 2).EncodePng();
        // A PNG starts with an 8-byte signature, then the header chunk's 4-byte length and 4-byte
        // type, which puts the width at byte 16 and the height at byte 20, both big-endian. The
        // chunk's checksum is left as it was, so the error must name the size to prove that the
        // size check did the rejecting.
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(16), w);
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(20), h);
        using var cap = Log.Capture();
        Assert.Null(Texture.Decode(png, "huge.png"));
        Assert.Contains(cap.Errors, e => e.Contains("huge.png") && e.Contains($"{w}x{h}"));
    }

    [Fact]
    public void Bytes_that_are_no_image_are_logged_and_give_null()
    {
        using var cap = Log.Capture();
        Assert.Null(Texture.Decode("definitely not an image"u8, "notes.txt"));
        Assert.Contains(cap.Errors, e => e.Contains("notes.txt"));
    }

    public static TheoryData<string> KeptPixelCases => new() { "not allowed", "changed since decoding", "made in memory", "disposed" };

    [Theory]
    [MemberData(nameof(KeptPixelCases))]
    public void Pixels_are_only_dropped_when_they_can_be_decoded_again_unchanged(string keptBecause)
    {
        // Sample has no encoded bytes behind it to decode again, unlike the other cases.
        var tex = keptBecause == "made in memory" ? Sample() : Texture.Decode(Sample().EncodePng(), "sample")!;
        tex.MayDropPixels = keptBecause != "not allowed";
        if (keptBecause == "changed since decoding")
        {
            tex.SetPixel(0, 0, new Color32(1, 2, 3, 255));
            tex.Apply();
        }
        if (keptBecause == "disposed") tex.Dispose();
        Assert.False(tex.TryDropPixels());
        Assert.True(tex.PixelsResident);
        // The PNG still holds red here, so dropping and decoding again would have lost the edit.
        if (keptBecause == "changed since decoding") Assert.Equal(new Color32(1, 2, 3, 255), tex.GetPixel(0, 0));
    }

    [Fact]
    public void Dropped_pixels_come_back_as_they_were_when_read_or_restored_in_the_background()
    {
        var png = Sample().EncodePng();
        // Taken from a second decode and not from Sample, because the colour under zero alpha may
        // differ after encoding.
        var expected = Texture.Decode(png, "expected")!.Pixels.ToArray();
        var tex = Texture.Decode(png, "sample")!;
        tex.MayDropPixels = true;
        int version = tex.Version;

        Assert.True(tex.TryDropPixels());
        Assert.False(tex.PixelsResident);
        Assert.Equal(expected, tex.Pixels);    // read while dropped: decoded again on the spot
        Assert.True(tex.PixelsResident);

        // Succeeds a second time because decoding on demand does not count as a change to the
        // pixels.
        Assert.True(tex.TryDropPixels());
        tex.RestorePixelsInBackground();
        // Polls PixelsResident and not Pixels, since reading Pixels would decode on the spot and
        // hide whether the background work ever finished.
        Assert.True(SpinWait.SpinUntil(() => tex.PixelsResident, TimeSpan.FromMinutes(1)));
        Assert.Equal(expected, tex.Pixels);
        // Nothing changed, so renderers need not upload again.
        Assert.Equal(version, tex.Version);
    }
}
