using System.Diagnostics;
using Fizzmarlow;

namespace EndToEnd.Tests.Host;

public sealed class LaunchOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var o = LaunchOptions.Parse(["--data-dir", "/tmp/d", "--window", "1280x800", "--screenshot", "s.png",
            "--frames", "30", "--automation=0", "--bench", "startup", "--scene", "Larkspin", "--ad-break", "12", "--reward-timer=6,4",
            "--country", " Viet Nam ", "--import", "photos/cat.jpg"]);
        Assert.Null(o.Error);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal((1280, 800), (o.Width, o.Height));
        Assert.Equal("s.png", o.ScreenshotPath);
        Assert.Equal(30, o.Frames);
        Assert.Equal(0, o.AutomationPort);
        Assert.Equal("startup", o.Bench);
        Assert.Equal("Larkspin", o.StartScene);
        Assert.Equal(12, o.AdBreakSeconds);
        Assert.Equal((6, 4), o.RewardTimer);
        Assert.Equal("Viet Nam", o.Country);
        // Made absolute at once: the game reads it later, wherever its working folder is then.
        Assert.Equal(Path.GetFullPath("photos/cat.jpg"), o.ImportFile);
    }

    [Fact]
    public void Defaults_are_the_designed_window_without_automation()
    {
        var o = LaunchOptions.Parse([]);
        Assert.Null(o.Error);
        Assert.Equal((600, 1000), (o.Width, o.Height));
        Assert.Null(o.AutomationPort);
        Assert.Null(o.ScreenshotPath);
        Assert.False(o.Help);
    }

    [Theory]
    [InlineData("--window", "100x100")]   // below the minimum window
    [InlineData("--window", "600")]
    [InlineData("--window", "-600x1000")]
    [InlineData("--frames", "0")]
    [InlineData("--automation", "70000")]
    [InlineData("--automation", "-1")]
    [InlineData("--data-dir")]
    [InlineData("--frames", "10")]         // frames without a screenshot
    [InlineData("--fullscreen")]
    [InlineData("--ad-break", "0")]
    [InlineData("--ad-break", "soon")]
    [InlineData("--reward-timer", "45")]
    [InlineData("--reward-timer", "45,0")]
    [InlineData("--reward-timer", "45,10,3")]
    [InlineData("--country", " ")]
    [InlineData("--country", "India\nGOOGLE")]
    [InlineData("--import", "")]
    [InlineData("--import")]
    public void Bad_command_lines_are_refused_with_a_reason(params string[] args)
    {
        var o = LaunchOptions.Parse(args);
        Assert.False(string.IsNullOrEmpty(o.Error));
    }

    [Fact]
    public void The_game_explains_itself_instead_of_crashing_without_a_display_or_with_bad_arguments()
    {
        var (code, _, err) = RunGame(withDisplay: false, "--data-dir", Path.GetTempPath());
        Assert.Equal(3, code);
        Assert.Contains("xvfb-run", err);

        (code, _, err) = RunGame(withDisplay: false, "--window", "5x5");
        Assert.Equal(2, code);
        Assert.Contains("--window", err);

        (code, var output, _) = RunGame(withDisplay: false, "--help");
        Assert.Equal(0, code);
        Assert.Contains("--automation PORT", output);
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_exits_non_zero_with_the_reason_and_leaves_no_empty_file()
    {
        var data = Path.Combine(Path.GetTempPath(), "fizz-e2e-" + Guid.NewGuid().ToString("N"));
        using var disk = new Qorra.TestSupport.SmallDisk().Fill();
        try
        {
            // A single write that fails (the device /dev/full), and a whole disk that is full.
            foreach (var target in new[] { "/dev/full", Path.Combine(disk.Path, "shot.png") })
            {
                var (code, output, err) = RunGame(withDisplay: true, "--data-dir", data, "--country", "India",
                    "--screenshot", target, "--frames", "5");
                Assert.True(code == 4, $"{target}: exit {code}\n{err}");
                Assert.Contains($"Screenshot {target} could not be written: the disk is full", err);
                Assert.DoesNotContain("screenshot ", output);
            }
            Assert.DoesNotContain(Directory.GetFiles(disk.Path), f => Path.GetFileName(f).Contains("shot"));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    private static (int Code, string Out, string Err) RunGame(bool withDisplay, params string[] args)
    {
        var psi = GameBuild.StartInfo();
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        if (withDisplay) psi.Environment["DISPLAY"] = XDisplay.Name;
        else
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the game did not end");
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
