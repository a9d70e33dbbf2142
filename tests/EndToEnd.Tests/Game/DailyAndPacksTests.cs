/*
 * Two tests start the game on the Larkspin scene and drive it through LarkspinPlayer, acting on
 * state the game reports and waiting for it to change. The first opens the picture for the current
 * day from the Daily tab. The second builds a pack with the repository's LevelMaker tool, serves
 * the folder over loopback HTTP and gives the game the address of its index. Its steps depend on
 * that order: the pack must be on disk before the server offers it, and the server is launched
 * before the game.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Qorra.Larkspin;

namespace EndToEnd.Tests.Game;

/// <summary>
/// The Daily tab opens today's picture, and a pack written by LevelMaker pack and served by a plain static
/// server (python3 -m http.server) arrives under its own tab and opens.
/// </summary>
public sealed class DailyAndPacksTests
{
    /// <summary>
    /// Replaces WaitUntil's 15 second default where the game must first fetch or prepare content.
    /// </summary>
    private static readonly TimeSpan Slow = TimeSpan.FromSeconds(90);

    [Fact]
    public void The_Daily_tab_opens_today_s_picture()
    {
        using var game = GameProcess.Start(extra: ["--scene", "Larkspin"]);
        var player = new LarkspinPlayer(game);
        LarkspinPlayer.WaitUntil(() => player.State("screen") == "main/library", "the library");
        player.Click(LarkspinPaths.DailyTab);
        LarkspinPlayer.WaitUntil(() => player.State("screen") == "main/daily" && player.Settled(LarkspinPaths.MainScreen), "the Daily tab");
        // The card's button slides in with the tab's content: a press before it holds still can miss it.
        game.WaitStill(LarkspinPaths.DailyOpenToday);
        player.Click(LarkspinPaths.DailyOpenToday);
        // The level id is built from the local date, with the invariant culture so the machine's
        // calendar and digits cannot change it.
        string today = "daily-" + DateTime.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        LarkspinPlayer.WaitUntil(() => player.State("level") == today && player.State("picture") == "shown", "today's picture", Slow);
    }

    [Fact]
    public void A_pack_served_as_static_files_arrives_under_its_tab_and_opens()
    {
        var folder = Path.Combine(Path.GetTempPath(), "fizz-e2e-pack-" + Guid.NewGuid().ToString("N"));
        var site = Path.Combine(folder, "site");
        try
        {
            Run("dotnet", "run", "--project", Path.Combine(RepoRoot(), "tools", "LevelMaker"), "--", "pack",
                "--out", site, "--id", "e2e-pack", "--name", "E2E Pack", "--patterns", "7,8");
            int port = FreePort();
            // Bound to loopback on the port just released by FreePort, with the pack's output
            // folder as the web root, so index.json sits at the top of the address.
            using var server = Process.Start(new ProcessStartInfo("python3")
            {
                ArgumentList = { "-m", "http.server", port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--directory", site },
                UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
            })!;
            try
            {
                using var game = GameProcess.Start(extra: ["--scene", "Larkspin", "--packs-index", $"http://127.0.0.1:{port}/index.json"]);
                var player = new LarkspinPlayer(game);
                LarkspinPlayer.WaitUntil(() => player.State("tabs").Contains("E2E Pack"), "the pack's tab", Slow);
                // The leading space makes the name match as whole words after the numeric fields,
                // and Single fails the test if two tabs carry it.
                var tab = player.State("tabs").Split(';').Single(t => t.EndsWith(" E2E Pack", StringComparison.Ordinal)).Split(' ');
                float F(int i) => float.Parse(tab[i], CultureInfo.InvariantCulture);
                // Fields 1 to 4 are left, bottom, width and height, so a tab at 400, 800 sized 120
                // by 40 is clicked at 460, 820.
                player.ClickAt(F(1) + F(3) / 2, F(2) + F(4) / 2);
                player.OpenPicture("e2e-pack-pattern-7");
            }
            finally
            {
                // The game is already disposed here, and the server has to go before the outer
                // finally deletes the folder it serves.
                server.Kill();
            }
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    private static void Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read to its end;
        // reading them one after the other could block the tool on a full pipe.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(3)), "LevelMaker pack did not finish");
        Assert.True(p.ExitCode == 0, $"LevelMaker pack failed: {output} {err.Result}");
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick an unused port. The listener is stopped before returning so
        // that the server can bind the number.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>
    /// The compiler fills in this source file's path, and three steps up from the Game folder lead
    /// to the repository root.
    /// </summary>
    private static string RepoRoot([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));
}
