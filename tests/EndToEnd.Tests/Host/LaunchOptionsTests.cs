/*
 * Tests the command line at two levels. The first tests call LaunchOptions or DevOptions in
 * process and compare the parsed values or the error. The later ones start the program GameBuild
 * names through RunGame or RunGameWith and judge its exit code, its output and the files it
 * leaves. Those runs expect 0 for success, 2 for bad arguments, 3 for a missing display and 4 for
 * a screenshot that could not be written. Tests that need files work in a temporary folder with a
 * fresh GUID in its name and delete it in a finally block.
 */
using System.Diagnostics;
using Fizzmarlow;
using Fizzmarlow.Dev;

namespace EndToEnd.Tests.Host;

public sealed class LaunchOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // The row mixes both ways of giving a value, a separate argument and --reward-timer=6,4,
        // and pads the country with spaces that must be trimmed.
        var o = LaunchOptions.Parse(["--data-dir", "/tmp/d", "--window", "1280x800", "--screenshot", "s.png",
            "--frames", "30", "--ad-break", "12", "--reward-timer=6,4", "--country", " Viet Nam ", "--import", "photos/cat.jpg", "--version"]);
        Assert.Null(o.Error);
        Assert.True(o.Version);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal((1280, 800), (o.Width, o.Height));
        Assert.Equal("s.png", o.ScreenshotPath);
        Assert.Equal(30, o.Frames);
        Assert.Equal(12, o.AdBreakSeconds);
        Assert.Equal((6, 4), o.RewardTimer);
        Assert.Equal("Viet Nam", o.Country);
        // Made absolute at once: the game reads it later, wherever its working folder is then.
        Assert.Equal(Path.GetFullPath("photos/cat.jpg"), o.ImportFile);
    }

    [Fact]
    public void The_developer_build_reads_its_own_options_and_hands_the_rest_to_the_game()
    {
        // "--bench" after --data-dir is the folder's name, not the option.
        var o = DevOptions.Parse(["--data-dir", "--bench", "--automation=0", "--window", "1280x800", "--bench", "startup",
            "--scene", "Larkspin", "--no-guide"]);
        Assert.Null(o.Error);
        // Port 0 is a valid value, whereas -1 and 70000 are refused further down.
        Assert.Equal(0, o.AutomationPort);
        Assert.Equal("startup", o.Bench);
        Assert.Equal("Larkspin", o.StartScene);
        Assert.Equal("--bench", o.Game.DataDir);
        Assert.Equal((1280, 800), (o.Width, o.Height));
        Assert.True(o.Game.NoGuide);
    }

    [Theory]
    [InlineData("--automation", "0")]
    [InlineData("--bench", "startup")]
    [InlineData("--scene", "Showcase")]
    public void The_shipped_game_refuses_the_developer_options(params string[] args)
    {
        Assert.Contains("unknown option", LaunchOptions.Parse(args).Error);
        // The trailing space matches the option name as a whole word in the usage text, so a
        // longer name that merely begins the same does not count.
        Assert.DoesNotContain(args[0] + " ", LaunchOptions.Usage);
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
    [InlineData("--bench")]
    [InlineData("--scene", "")]
    public void Bad_command_lines_are_refused_with_a_reason(params string[] args)
    {
        // DevOptions parses these rows because LaunchOptions refuses --automation, --bench and
        // --scene by name, so their values would never be judged.
        var o = DevOptions.Parse(args);
        Assert.False(string.IsNullOrEmpty(o.Error));
    }

    [Fact]
    public void The_game_explains_itself_instead_of_crashing_without_a_display_or_with_bad_arguments()
    {
        var (code, _, err) = RunGame(withDisplay: false, "--data-dir", Path.GetTempPath());
        Assert.Equal(3, code);
        Assert.Contains("xvfb-run", err);

        (code, _, err) = RunGame(withDisplay: false, "--window", "5x5");
        // This run has no display either, yet the code is 2 and not 3: arguments must be judged
        // before a display is looked for.
        Assert.Equal(2, code);
        Assert.Contains("--window", err);

        (code, var output, _) = RunGame(withDisplay: false, "--help");
        Assert.Equal(0, code);
        Assert.Contains("--automation PORT", output);
    }

    [Fact]
    public void Version_prints_the_one_version_the_build_sets()
    {
        var props = System.Xml.Linq.XDocument.Load(Path.Combine(RepoRoot(), "Directory.Build.props"));
        // Single throws when the props hold no Version element or more than one, so the number has
        // to be set in exactly one place there.
        string version = props.Descendants("Version").Single().Value;
        var (code, output, _) = RunGame(withDisplay: false, "--version");
        Assert.Equal(0, code);
        Assert.Equal($"Fizzmarlow {version}", output.Trim());
        Assert.Equal(version, Qorra.Engine.Application.Version);
    }

    /// <summary>
    /// The compiler fills in the path of this source file as the default argument, so callers pass
    /// nothing. From tests/EndToEnd.Tests/Host three steps up lead to the repository root; moving
    /// the file to another depth means changing the number of steps.
    /// </summary>
    private static string RepoRoot([System.Runtime.CompilerServices.CallerFilePath] string file = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(file)!, "..", "..", ".."));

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
                // A display is supplied so that the run gets past the exit with code 3 and reaches
                // the writing of the screenshot.
                var (code, output, err) = RunGame(withDisplay: true, "--data-dir", data, "--country", "India",
                    "--screenshot", target, "--frames", "5");
                Assert.True(code == 4, $"{target}: exit {code}\n{err}");
                Assert.Contains($"Screenshot {target} could not be written: the disk is full", err);
                // Standard output must not report a screenshot when the write failed.
                Assert.DoesNotContain("screenshot ", output);
            }
            // Looking for "shot" anywhere in the name also catches a temporary file derived from
            // shot.png, not just the target itself.
            Assert.DoesNotContain(Directory.GetFiles(disk.Path), f => Path.GetFileName(f).Contains("shot"));
        }
        finally
        {
            // A folder that was never created raises DirectoryNotFoundException, which is an
            // IOException; swallowing it keeps the cleanup from hiding the failure of the test
            // itself.
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Temporaries_left_by_a_killed_run_are_removed_at_the_next_start_and_nothing_else()
    {
        var root = Path.Combine(Path.GetTempPath(), "fizz-e2e-" + Guid.NewGuid().ToString("N"));
        string data = Path.Combine(root, "data"), home = Path.Combine(root, "home"), pictures = Path.Combine(home, "Pictures", "Fizzmarlow");
        // A process that has already ended supplies the id of the killed run. Its Id stays
        // readable until gone is disposed at the end of the test.
        using var gone = Process.Start("true")!;
        gone.WaitForExit();
        // Creates a one-byte file with the folders above it and returns its full path, which the
        // checks after the run use again.
        string Put(string folder, string relative)
        {
            var path = Path.Combine(folder, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, [1]);
            return path;
        }
        try
        {
            // The leftovers cover several name patterns, one with 32 hex digits and others with
            // the ended process's id, at different depths of the data folder and in the pictures
            // folder.
            string[] removed =
            [
                Put(data, "Halloween/Small/3.png.tmp-0123456789abcdef0123456789abcdef"),
                Put(data, $"Halloween/Color/.3.png.{gone.Id}-4.tmp"),
                Put(data, $"images/.share_image.png.{gone.Id}-1.tmp"),
                Put(pictures, $".Fizzmarlow ghost replay (10).gif.{gone.Id}.tmp"),
            ];
            // Finished pictures must survive, and so must .notes.tmp: it ends in .tmp but carries
            // no process id or hex digits, so the ending alone must not be enough for removal.
            string[] kept =
            [
                Put(data, "Halloween/3.png"),
                Put(pictures, "Fizzmarlow ghost replay.gif"),
                Put(pictures, ".notes.tmp"),
            ];
            // HOME and XDG_CONFIG_HOME point into the test's own tree, so the game cleans the
            // prepared pictures folder and not that of the user running the tests.
            var (code, _, err) = RunGameWith(withDisplay: true, new() { ["HOME"] = home, ["XDG_CONFIG_HOME"] = Path.Combine(home, ".config") },
                "--data-dir", data, "--country", "India", "--screenshot", Path.Combine(root, "shot.png"), "--frames", "3");
            Assert.True(code == 0, err);
            foreach (var f in removed) Assert.False(File.Exists(f), f);
            foreach (var f in kept) Assert.True(File.Exists(f), f);
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    private static (int Code, string Out, string Err) RunGame(bool withDisplay, params string[] args) => RunGameWith(withDisplay, [], args);

    /// <summary>
    /// Runs the game to its end and returns its exit code and both output streams. The given
    /// variables are set first and the display last, so a DISPLAY passed in environment is
    /// overwritten or removed.
    /// </summary>
    private static (int Code, string Out, string Err) RunGameWith(bool withDisplay, Dictionary<string, string> environment, params string[] args)
    {
        var psi = GameBuild.StartInfo();
        foreach (var (k, v) in environment) psi.Environment[k] = v;
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        // Declared before the process, the lease is disposed after it, so the display is held for
        // as long as the game runs. Without a display the variable is null, which using accepts.
        using var display = withDisplay ? DisplayPool.Join() : null;
        if (display != null) psi.Environment["DISPLAY"] = display.Name;
        else
        {
            // The child inherits the variables of the test process, so both names must go or the
            // game could open a window on the desktop of whoever runs the tests.
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        using var p = Process.Start(psi)!;
        // Both streams are read while the game runs. If reading began only after the exit, a full
        // pipe would block the game and the wait below would time out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the game did not end");
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
