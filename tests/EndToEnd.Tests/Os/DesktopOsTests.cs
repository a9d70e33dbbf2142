using System.Diagnostics;
using Qorra.Engine.Desktop;

namespace EndToEnd.Tests.Os;

[Collection(LaunchCollection.Name)]
public sealed class DesktopOsTests : IDisposable
{
    private readonly List<ProcessStartInfo> launched = [];
    private readonly Func<ProcessStartInfo, bool> previous = DesktopOs.Launch;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "fizz-os-" + Guid.NewGuid().ToString("N"));

    public DesktopOsTests()
    {
        DesktopOs.Launch = psi => { launched.Add(psi); return true; };
    }

    public void Dispose()
    {
        DesktopOs.Launch = previous;
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("https://example.org/share?text=a%20b&u=1", true)]
    [InlineData("http://example.org", true)]
    [InlineData("mailto:someone@example.org?subject=Hi", true)]
    [InlineData("HTTPS://EXAMPLE.ORG/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("example.org", false)]
    [InlineData("--help", false)]
    [InlineData("https://example.org/$(id)&x=`id`", true)]
    [InlineData("https://example.org/$(touch /tmp/x)", false)]
    [InlineData("https://example.org/ ; rm -rf ~", false)]
    [InlineData("https://example.org/\nsecond", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Opens_only_web_and_mail_links_as_one_argument(string? url, bool opens)
    {
        Assert.Equal(opens, DesktopOs.OpenUrl(url));
        if (!opens)
        {
            Assert.Empty(launched);
            return;
        }
        var psi = Assert.Single(launched);
        Assert.False(psi.UseShellExecute);
        var arg = Assert.Single(psi.ArgumentList);
        // Whatever the link holds travels as one argument to the opener, never through a shell.
        Assert.Equal(new Uri(url!).AbsoluteUri, arg);
        Assert.DoesNotContain(' ', arg);
    }

    [Fact]
    public void Show_file_opens_existing_files_by_absolute_path_only()
    {
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "-picture.png");
        File.WriteAllBytes(file, [1, 2, 3]);

        Assert.False(DesktopOs.ShowFile(Path.Combine(dir, "missing.png")));
        Assert.Empty(launched);
        Assert.True(DesktopOs.ShowFile(file));
        Assert.Equal(Path.GetFullPath(file), Assert.Single(Assert.Single(launched).ArgumentList));
    }

    [Fact]
    public void Saving_into_the_pictures_folder_never_overwrites_or_escapes_it()
    {
        Directory.CreateDirectory(dir);
        var source = Path.Combine(dir, "share_image.png");
        File.WriteAllBytes(source, [7]);
        var pictures = Path.Combine(dir, "Pictures", "Fizzmarlow");

        var first = DesktopOs.SaveInto(pictures, source, null);
        var second = DesktopOs.SaveInto(pictures, source, null);
        var sneaky = DesktopOs.SaveInto(pictures, source, "../../outside.png");

        Assert.Equal(Path.Combine(pictures, "share_image.png"), first);
        Assert.Equal(Path.Combine(pictures, "share_image (2).png"), second);
        Assert.Equal(Path.Combine(pictures, "outside.png"), sneaky);
        Assert.False(File.Exists(Path.Combine(dir, "outside.png")));
        Assert.Null(DesktopOs.SaveInto(pictures, Path.Combine(dir, "absent.png"), null));
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LaunchCollection
{
    public const string Name = "process launcher";
}
