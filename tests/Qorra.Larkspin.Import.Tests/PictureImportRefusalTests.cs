/*
 * Checks that pictures and files the importer cannot take end in an ImportRefusedException whose
 * message names the reason. Refused pairs a kind of picture with a phrase from its message, and
 * Picture turns that kind into bytes when the theory runs. The remaining tests set limits through
 * ImportOptions and try ReadFile on real paths.
 */
using SkiaSharp;

namespace Qorra.Larkspin.Import.Tests;

public class PictureImportRefusalTests
{
    /// <summary>
    /// Every kind listed in Refused needs an arm here. An unknown name throws ArgumentException,
    /// which fails the test, since Assert.Throws accepts only the exact exception type.
    /// </summary>
    static byte[] Picture(string kind) => kind switch
    {
        "text" => System.Text.Encoding.UTF8.GetBytes("this is not a picture, only words"),
        "empty" => [],
        "webp" => HostileFiles.Flat(200, 200, SKColors.Orange, SKEncodedImageFormat.Webp),
        "cut png" => HostileFiles.Cut(ImportFixtures.NoisyGradient(300, 300)),
        "cut jpeg" => HostileFiles.Cut(ImportFixtures.PhotoLike(800, 600)),
        "damaged png" => HostileFiles.Damaged(ImportFixtures.NoisyGradient(300, 300)),
        "wide" => HostileFiles.PngClaiming(8193, 4),
        "bomb" => HostileFiles.PngClaiming(8000, 8000),
        "white" => HostileFiles.Flat(300, 300, SKColors.White),
        "black jpeg" => HostileFiles.Flat(300, 300, SKColors.Black, SKEncodedImageFormat.Jpeg),
        "one pixel" => HostileFiles.Flat(1, 1, SKColors.Red),
        "grey with noise" => HostileFiles.GreyWithSensorNoise(),
        "lines only" => HostileFiles.LinesOnly(),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// The size rows each break one limit alone. 8193 by 4 is one pixel too wide but has only
    /// 32,772 pixels; 8000 by 8000 is within 8192 a side but holds 64 million.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "text", "only PNG and JPEG" },
        { "empty", "only PNG and JPEG" },
        { "webp", "only PNG and JPEG" },
        { "cut png", "cut short" },
        { "cut jpeg", "cut short" },
        { "damaged png", "damaged" },
        { "wide", "at most 8192 pixels on a side" },
        { "bomb", "at most 50 million pixels" },
        { "white", "single colour" },
        { "black jpeg", "single colour" },
        { "one pixel", "single colour" },
        { "grey with noise", "single colour" },
        { "lines only", "single colour besides its lines" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_picture_it_cannot_take_is_refused_with_one_sentence_naming_why(string kind, string why)
    {
        // Every kind goes in under the same PNG name, so the JPEG rows must reach their own
        // reasons despite the extension.
        var e = Assert.Throws<ImportRefusedException>(() => PictureImport.Import(Picture(kind), "drop.png"));
        Assert.Contains(why, e.Message);
        Assert.EndsWith(".", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_file_over_the_byte_limit_is_refused_before_it_is_decoded()
    {
        var photo = ImportFixtures.PhotoLike(400, 300);
        // One byte below the file's length, while the last import sets the limit to the exact
        // length: together they pin the limit as inclusive.
        var options = new ImportOptions { MaxFileBytes = photo.Length - 1 };
        var e = Assert.Throws<ImportRefusedException>(() => PictureImport.Import(photo, "big.jpg", options));
        Assert.Contains("too large", e.Message);
        Assert.Contains("big.jpg", e.Message);
        // One byte more and the same file goes through.
        Assert.True(PictureImport.Import(photo, "big.jpg", options with { MaxFileBytes = photo.Length }).File.Regions.Count >= 2);
    }

    [Fact]
    public void A_file_is_read_whole_or_refused_when_too_large_or_gone()
    {
        var dir = TestPaths.TempDir();
        var path = Path.Combine(dir, "photo.jpg");
        var photo = ImportFixtures.PhotoLike(400, 300);
        File.WriteAllBytes(path, photo);
        Assert.Equal(photo, PictureImport.ReadFile(path));
        // The limit of 2048 bytes has to appear in the message as 2 KB. The photo must encode to
        // more than that for the refusal to happen.
        Assert.Contains("too large to import: at most 2 KB",
            Assert.Throws<ImportRefusedException>(() => PictureImport.ReadFile(path, new ImportOptions { MaxFileBytes = 2048 })).Message);
        Assert.Contains("not there",
            Assert.Throws<ImportRefusedException>(() => PictureImport.ReadFile(Path.Combine(dir, "gone.png"))).Message);
        // A folder where a file was expected (a drop of a folder): refused, not thrown as an I/O error.
        Assert.Contains("cannot be", Assert.Throws<ImportRefusedException>(() => PictureImport.ReadFile(dir)).Message);
    }

    [Fact]
    public void The_side_and_pixel_limits_are_the_options_own()
    {
        // A 512 pixel square is far inside the default limits, so each refusal below comes from
        // the one option that was set.
        var art = ImportFixtures.FlatArt(512);
        Assert.Contains("at most 500 pixels on a side",
            Assert.Throws<ImportRefusedException>(() => PictureImport.Import(art, "a.png", new ImportOptions { MaxSide = 500 })).Message);
        // 512 * 512 - 1 is one pixel too few for this picture. Only the unit is matched in the
        // message, not the figure.
        Assert.Contains("million pixels",
            Assert.Throws<ImportRefusedException>(() => PictureImport.Import(art, "a.png", new ImportOptions { MaxPixels = 512 * 512 - 1 })).Message);
    }
}
