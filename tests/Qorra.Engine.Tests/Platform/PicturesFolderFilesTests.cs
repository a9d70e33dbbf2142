/*
 * Checks how PicturesFolderFiles puts an image into a gallery folder without overwriting files
 * there or writing outside it. CopyInto is run on real files below a temporary folder with a
 * unique name, while SafeName, which turns a preferred name into a plain file name, is checked
 * alone under a fixed clock.
 */
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public sealed class PicturesFolderFilesTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "fizz-pictures-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Not every test creates the folder, and Directory.Delete throws when it is missing.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Copies_into_the_pictures_folder_never_overwrite_or_escape_it()
    {
        Directory.CreateDirectory(dir);
        var source = Path.Combine(dir, "share_image.png");
        File.WriteAllBytes(source, [7]);
        var pictures = Path.Combine(dir, "Pictures", "Fizzmarlow");

        var first = PicturesFolderFiles.CopyInto(pictures, source, "share_image.png");
        var second = PicturesFolderFiles.CopyInto(pictures, source, "share_image.png");
        // Two levels up from Pictures/Fizzmarlow is dir itself, so an unfiltered name would create
        // the dir/outside.png whose absence is asserted below.
        var sneaky = PicturesFolderFiles.CopyInto(pictures, source, "../../outside.png");

        Assert.Equal(Path.Combine(pictures, "share_image.png"), first);
        Assert.Equal(Path.Combine(pictures, "share_image (2).png"), second);
        Assert.Equal(Path.Combine(pictures, "outside.png"), sneaky);
        Assert.False(File.Exists(Path.Combine(dir, "outside.png")));
        Assert.True(PicturesFolderFiles.IsWritable(pictures));
    }

    [Fact]
    public void Copying_a_missing_picture_logs_an_error_and_answers_null()
    {
        using var log = Log.Capture();
        Assert.Null(PicturesFolderFiles.CopyInto(dir, Path.Combine(dir, "absent.png"), null));
        Assert.Contains(log.Errors, e => e.Contains("[PicturesFolderFiles] CopyInto", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("", "{app} 2026-10-31 23.59.58.png")]
    [InlineData("a/b\\c.png", "c.png")]
    [InlineData("..", "{app} 2026-10-31 23.59.58.png")]
    [InlineData(".hidden", "hidden.png")]
    [InlineData("Ghost parade.PNG", "Ghost parade.PNG")]
    public void Gallery_names_are_plain_file_names(string preferred, string expected)
    {
        // The clock is static, so it is saved here and put back in the finally block even when the
        // assertion fails.
        var before = PicturesFolderFiles.UtcNow;
        PicturesFolderFiles.UtcNow = () => new DateTime(2026, 10, 31, 23, 59, 58, DateTimeKind.Utc);
        try { Assert.Equal(expected.Replace("{app}", AppIdentity.Name, StringComparison.Ordinal), PicturesFolderFiles.SafeName(preferred)); }
        finally { PicturesFolderFiles.UtcNow = before; }
    }
}
