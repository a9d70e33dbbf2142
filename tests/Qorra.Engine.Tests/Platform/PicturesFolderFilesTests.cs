using Qorra.Engine;

namespace Qorra.Engine.Tests;

public sealed class PicturesFolderFilesTests
{
    [Theory]
    [InlineData("", "Fizzmarlow 2026-10-31 23.59.58.png")]
    [InlineData("a/b\\c.png", "c.png")]
    [InlineData("..", "Fizzmarlow 2026-10-31 23.59.58.png")]
    [InlineData(".hidden", "hidden.png")]
    [InlineData("Ghost parade.PNG", "Ghost parade.PNG")]
    public void Gallery_names_are_plain_file_names(string preferred, string expected)
    {
        var before = PicturesFolderFiles.UtcNow;
        PicturesFolderFiles.UtcNow = () => new DateTime(2026, 10, 31, 23, 59, 58, DateTimeKind.Utc);
        try { Assert.Equal(expected, PicturesFolderFiles.SafeName(preferred)); }
        finally { PicturesFolderFiles.UtcNow = before; }
    }
}
