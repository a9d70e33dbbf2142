/*
 * Checks what the desktop layer would launch when it opens a link, shows a file or shares one,
 * without starting a real program. The constructor swaps the static DesktopOs.Launch for a
 * recorder, the tests inspect the recorded start infos, and Dispose puts the earlier delegate
 * back. That delegate belongs to the whole process, so the class joins the collection that does
 * not run in parallel with others.
 */
using System.Diagnostics;
using Qorra.Engine;
using Qorra.Engine.Desktop;

namespace EndToEnd.Tests.Os;

[Collection(InProcessCollection.Name)]
public sealed class DesktopOsTests : IDisposable
{
    private readonly List<ProcessStartInfo> launched = [];
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the launcher as it was
    /// before the swap.
    /// </summary>
    private readonly Func<ProcessStartInfo, bool> previous = DesktopOs.Launch;
    /// <summary>
    /// Only a unique path: tests that need the folder create it, which is why Dispose checks that
    /// it exists.
    /// </summary>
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

    /// <summary>
    /// The two $(id)-style rows differ in whitespace: shell characters alone are accepted, while a
    /// space or a newline gets the link refused.
    /// </summary>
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
        // The leading dash would look like an option if only the bare name were passed; the full
        // path starts with the folder instead.
        var file = Path.Combine(dir, "-picture.png");
        File.WriteAllBytes(file, [1, 2, 3]);

        Assert.False(DesktopOs.ShowFile(Path.Combine(dir, "missing.png")));
        Assert.Empty(launched);
        Assert.True(DesktopOs.ShowFile(file));
        Assert.Equal(Path.GetFullPath(file), Assert.Single(Assert.Single(launched).ArgumentList));
    }

    [Theory]
    [InlineData(true, "Shared", DesktopDeviceServices.ViewerTarget)]
    [InlineData(false, "NotShared", "")]
    public void The_share_sheet_leaves_the_file_in_the_gallery_and_opens_it_in_the_viewer(bool viewerStarts, string result, string target)
    {
        // Replaces the constructor's recorder so the viewer's start can fail too; the gallery copy
        // and the single callback are expected either way.
        DesktopOs.Launch = psi => { launched.Add(psi); return viewerStarts; };
        Directory.CreateDirectory(dir);
        var source = Path.Combine(dir, "shared img.png");
        File.WriteAllBytes(source, [1, 2, 3]);
        var services = new DesktopDeviceServices(Path.Combine(dir, "Pictures"));
        var heard = new List<(ShareResult, string)>();

        services.ShareFile(source, "Subject", "Text\n", "", (r, t) => heard.Add((r, t)));

        var copy = Path.Combine(dir, "Pictures", "shared img.png");
        Assert.Equal([1, 2, 3], File.ReadAllBytes(copy));
        Assert.Equal(copy, Assert.Single(Assert.Single(launched).ArgumentList));
        Assert.Equal((Enum.Parse<ShareResult>(result), target), Assert.Single(heard));
    }

    [Fact]
    public void Deep_links_are_refused_and_no_packages_are_installed()
    {
        var services = new DesktopDeviceServices(Path.Combine(dir, "Pictures"));
        Assert.False(services.OpenUrl("fb://page/fizzmarlow"));
        Assert.False(services.IsPackageInstalled("com.facebook.katana"));
        Assert.Empty(launched);
    }
}
