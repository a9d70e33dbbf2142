/*
 * Runs the painter mode in a real game against a generated set of pictures whose areas and colours
 * are known in advance. WritePainterFixture writes the pictures through FixtureContent, StartWith
 * launches the game with that content and a temporary home, and the helpers parse the game's
 * painter states into cells, regions and camera values. The tests click at the reported positions
 * and compare states and screenshots with the fixture's constants. Saved progress and the ad
 * settings live in a data folder, which the restart test hands to two games in turn.
 */
using System.Globalization;
using Qorra.Engine;
using Qorra.Larkspin;
using Qorra.Larkspin.Painter;

namespace EndToEnd.Tests.Game;

/// <summary>
/// The painter mode in the real window: entered from the Paint tab, a small fixture picture painted by
/// clicking its areas where the game shows their labels, checked in screenshots, finished, its thumbnail in
/// the library, and its progress kept across a restart.
/// </summary>
public sealed class PainterTests
{
    /// <summary>
    /// Side of the square pictures in pixels. The four areas are 128 wide, which puts their centres
    /// at 64 and 192, the values used in Labels.
    /// </summary>
    private const int Size = 256;
    private static readonly Color32 Ink = new(30, 20, 50, 255);
    /// <summary>
    /// Indexed by group. Any two differ by at least 140 in some channel (170 against 70 and 210
    /// against 70 are typical gaps), so the tolerances of 12 and 30 used below cannot mistake one
    /// for another.
    /// </summary>
    private static readonly Color32[] Colours = [new(220, 50, 40, 255), new(40, 170, 70, 255), new(40, 70, 210, 255)];

    // Label points in mask pixels (y up): group 0 top-left and bottom-right, group 1 top-right, group 2 bottom-left.
    private static readonly (int x, int y)[][] Labels = [[(64, 192), (192, 64)], [(192, 192)], [(64, 64)]];

    /// <summary>Four pictures of four squares in "Halloween" (the third locked) and one in "Spooky Night".</summary>
    private static void WritePainterFixture(string root)
    {
        var mask = new Texture(Size, Size);
        var art = new Texture(Size, Size);
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            // Draws a border 3 pixels wide and a cross through the middle. The cross covers 125 to
            // 130, since 125 is 2.5 away from 127.5 and 124 is 3.5 away, giving 6 pixels that
            // separate the four areas.
            bool line = x < 3 || y < 3 || x >= Size - 3 || y >= Size - 3 || Math.Abs(x - 127.5f) < 3 || Math.Abs(y - 127.5f) < 3;
            mask.SetPixel(x, y, line ? Ink : Color32.Clear);
            bool left = x < 128, top = y >= 128;
            // Left equals top in the top-left and bottom-right squares, which both get group 0. Of
            // the other two, the top one is group 1 and the bottom one group 2. This has to agree
            // with Labels, or a click would be checked against the wrong colour.
            art.SetPixel(x, y, Colours[left == top ? 0 : top ? 1 : 2]);
        }
        // Builds the layout by hand. Group 1, for example, gets the colour 40, 170, 70, 255 and a
        // single region at 192, 192 with size 60. Changing Labels or Colours changes the layout
        // and the checks together.
        var groups = Labels.Select((labels, g) =>
            $"{{\"color\":[{Colours[g].R},{Colours[g].G},{Colours[g].B},255],\"regions\":[" +
            string.Join(",", labels.Select(l => $"{{\"x\":{l.x},\"y\":{l.y},\"size\":60}}")) + "]}");
        var layout = $"{{\"width\":{Size},\"height\":{Size},\"groups\":[{string.Join(",", groups)}]}}";
        var small = mask.EncodePng();
        // The files are numbered from 1 while the game reports cells from 0, so cell 0 is 1.png
        // and the locked cell 2 is 3.png.
        foreach (var (folder, count) in new[] { ("Halloween", 4), ("Spooky Night", 1) })
        for (int n = 1; n <= count; n++)
        {
            string name = n.ToString(CultureInfo.InvariantCulture);
            Write(Path.Combine(root, "painter", folder, "Large", name + ".png"), mask.EncodePng());
            Write(Path.Combine(root, "painter", folder, "Color", name + ".png"), art.EncodePng());
            // The small picture is the unpainted line art, so a colour seen later in a thumbnail
            // must come from the player's painting.
            Write(Path.Combine(root, "painter", folder, "Small", name + ".png"), small);
            Write(Path.Combine(root, "painter", folder, "Layout", name + ".json"), System.Text.Encoding.UTF8.GetBytes(layout));
        }
    }

    private static void Write(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Points the content, home, config and cache folders at temporary places. Passing the same
    /// home and data folder to a second start is what makes it a restart.
    /// </summary>
    private static GameProcess StartWith(FixtureContent content, TemporaryHome home, string? dataDir, params string[] extra)
    {
        var env = new Dictionary<string, string>
        {
            ["FIZZMARLOW_CONTENT"] = content.Root,
            ["HOME"] = home.Root,
            ["XDG_CONFIG_HOME"] = Path.Combine(home.Root, ".config"),
            ["XDG_CACHE_HOME"] = Path.Combine(home.Root, ".cache"),
        };
        return GameProcess.Start(dataDir: dataDir, environment: env, extra: extra);
    }

    /// <summary>
    /// One entry of the painter's library grid, with its rect in window pixels. Number is the
    /// picture's index from 0, and Flags holds L for locked, C for completed or a dash for none.
    /// </summary>
    private readonly record struct Cell(int Position, bool Promo, int Number, float X, float Y, float W, float H, string Flags)
    {
        public float CentreX => X + W / 2;
        public float CentreY => Y + H / 2;
    }

    private static List<Cell> Cells(GameProcess game)
    {
        var s = game.State("painter-cells");
        // Splitting an empty state would give one empty entry, and parsing its fields would throw.
        if (s.Length == 0) return [];
        return s.Split(';').Select(e =>
        {
            var p = e.Split(' ');
            float F(int i) => float.Parse(p[i], CultureInfo.InvariantCulture);
            // An entry has eight fields separated by spaces, and an A in the second marks a promo
            // cell. For example "3 - 2 40 500 200 200 L" is position 3, picture 2, a 200 by 200
            // rect at 40, 500, locked.
            return new Cell(int.Parse(p[0], CultureInfo.InvariantCulture), p[1] == "A", int.Parse(p[2], CultureInfo.InvariantCulture), F(3), F(4), F(5), F(6), p[7]);
        }).ToList();
    }

    /// <summary>
    /// Returns the cell once two polls in a row report it identical in position, size and flags, so
    /// the caller can click its centre without the grid moving away.
    /// </summary>
    private static Cell WaitForCell(GameProcess game, int number)
    {
        Cell found = default;
        LarkspinPlayer.WaitUntil(() =>
        {
            if (game.State("painter-page").Contains("loading")) return false;
            // Back from painting the loading panel shows for a moment; its veil takes a click meant for a cell.
            if (game.State("painter-panels").Contains("loading_panel")) return false;
            // When the picture is not listed this yields the default cell, whose width of 0 marks
            // it as absent. The same test on width keeps a missing cell from matching the initial
            // default.
            var c = Cells(game).FirstOrDefault(c => !c.Promo && c.Number == number && c.W > 0);
            bool still = c.W > 0 && c == found;
            found = c;
            if (!still) game.WaitFrames(2);
            return still;
        }, $"the cell of picture {number}: {game.State("painter-cells")}");
        return found;
    }

    /// <summary>(x, y, coloured) of every sub-region's label on screen, by group and sub-region.</summary>
    private static Dictionary<(int g, int k), (float x, float y, bool coloured)> Regions(GameProcess game) =>
        game.State("painter-regions").Split(';', StringSplitOptions.RemoveEmptyEntries).Select(e => e.Split(' ')).ToDictionary(
            p => (int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture)),
            p => (float.Parse(p[2], CultureInfo.InvariantCulture), float.Parse(p[3], CultureInfo.InvariantCulture), p[4] == "1"));

    /// <summary>
    /// Waits for the picture to be shown and then for two equal camera readings three frames apart.
    /// Label positions depend on the camera, so Regions should be read after this returns.
    /// </summary>
    private static void WaitForPicture(GameProcess game)
    {
        game.WaitForState("painter-picture", "shown", TimeSpan.FromSeconds(20));
        // The camera settles on its fit before labels are clicked.
        string last = "";
        LarkspinPlayer.WaitUntil(() =>
        {
            var now = game.State("painter-camera");
            bool still = now == last;
            last = now;
            game.WaitFrames(3);
            return still;
        }, "the painter camera to settle");
    }

    /// <summary>
    /// Follows one picture through its whole life: opened, painted, finished, reopened complete in
    /// a second process, then restarted from nothing.
    /// </summary>
    [Fact]
    public void The_paint_tab_opens_the_painter_where_a_picture_is_painted_finished_and_kept_across_a_restart()
    {
        using var content = FixtureContent.Create(WritePainterFixture);
        using var home = new TemporaryHome();
        var data = Path.Combine(Path.GetTempPath(), "fizz-e2e-painter-" + Guid.NewGuid().ToString("N"));
        var player = (GameProcess g) => new LarkspinPlayer(g);
        try
        {
            using (var game = StartWith(content, home, data, "--scene", "Larkspin"))
            {
                var p = player(game);
                LarkspinPlayer.WaitUntil(() => p.Settled(LarkspinPaths.MainScreen), "the picture-by-number library");
                game.Click(LarkspinPaths.PaintTab);
                game.WaitForState("scene", "Main");
                var cell = WaitForCell(game, 0);
                Assert.Equal("-", cell.Flags);
                // The third picture must be locked, while the first reports a plain dash and can
                // be opened without an ad.
                Assert.Contains("L", WaitForCell(game, 2).Flags);
                p.ClickAt(cell.CentreX, cell.CentreY);
                game.WaitForState("scene", "Painter", TimeSpan.FromSeconds(20));
                WaitForPicture(game);

                // The first visit explains the screen: three pages, the third one's button reads Done.
                for (int i = 0; i < 3; i++)
                {
                    LarkspinPlayer.WaitUntil(() => game.State("painter-panels").Contains("tutorial_panel"), "the tutorial");
                    // The same button serves every page, so each round waits for it to hold still
                    // before pressing.
                    game.WaitStill(PainterPaths.TutorialButton);
                    game.Click(PainterPaths.TutorialButton);
                }
                LarkspinPlayer.WaitUntil(() => game.State("painter-panels") == "none", "the tutorial to close: " + game.State("painter-panels"));
                // Group 0 is selected from the start, and no colour is picked by hand in this
                // test: the clicks rely on the game moving the selection on.
                Assert.Equal("0", game.State("painter-selected"));

                // Group 0's two areas, then the groups that follow by themselves.
                var order = new[] { (0, 0), (0, 1), (1, 0), (2, 0) };
                // The four areas count equally, so each click adds 25 percent. Group 0 has two
                // areas and is finished at 50.
                var progress = new[] { "25 %", "50 %", "75 %", "100 %" };
                for (int i = 0; i < order.Length; i++)
                {
                    var (g, k) = order[i];
                    var at = Regions(game)[(g, k)];
                    // Averages 5 by 5 pixels at a point 20 to the right of and above the label,
                    // away from the number drawn at its centre.
                    var before = LarkspinPlayer.Sample(game.Screenshot(), at.x + 20, at.y + 20, 2);
                    // Rules out a false pass: if the area already looked like its final colour,
                    // the check after the click would prove nothing.
                    Assert.True(LarkspinPlayer.Distance(before, Colours[g]) > 60, $"area {g}/{k} shows its colour before it is painted: {before}");
                    p.ClickAt(at.x, at.y);
                    game.WaitForState("painter-progress", progress[i]);
                    Texture shot = game.Screenshot();
                    // The progress state can change before the colour has reached the screen, so a
                    // new screenshot is taken for each try until the sample is within 12.
                    LarkspinPlayer.WaitUntil(() =>
                    {
                        shot = game.Screenshot();
                        return LarkspinPlayer.Distance(LarkspinPlayer.Sample(shot, at.x + 20, at.y + 20, 2), Colours[g]) <= 12;
                    }, $"the colour of group {g} at its label: {LarkspinPlayer.Sample(shot, at.x + 20, at.y + 20, 2)} want {Colours[g]}");
                    // The next area's group is the selected one (a finished group hands over to the next by itself).
                    if (i < order.Length - 1)
                        game.WaitForState("painter-selected", order[i + 1].Item1.ToString(CultureInfo.InvariantCulture));
                }
                game.WaitForState("painter-picture", "complete");
                LarkspinPlayer.WaitUntil(() => game.State("painter-panels").Contains("completion_panel"), "the completion panel", TimeSpan.FromSeconds(20));
                game.WaitStill(PainterPaths.LibraryButton);
                game.Click(PainterPaths.LibraryButton);
                game.WaitForState("scene", "Main", TimeSpan.FromSeconds(20));

                // The finished picture's thumbnail is the painted one, with its badge.
                var done = WaitForCell(game, 0);
                Assert.Contains("C", done.Flags);
                Texture thumbShot = game.Screenshot();
                LarkspinPlayer.WaitUntil(() =>
                {
                    thumbShot = game.Screenshot();
                    // A point at 0.7 of the width and height lies in the top-right quarter, which
                    // is group 1. In a cell at 100 with width 200 that is 240, past the middle at
                    // 200.
                    return LarkspinPlayer.Distance(LarkspinPlayer.Sample(thumbShot, done.X + done.W * 0.7f, done.Y + done.H * 0.7f, 2), Colours[1]) <= 30;
                }, "the painted colour in the thumbnail: " + LarkspinPlayer.Sample(thumbShot, done.X + done.W * 0.7f, done.Y + done.H * 0.7f, 2));
                // The progress is saved under the folder name and the file number, counted from 1.
                Assert.True(File.Exists(Path.Combine(data, "Halloween", "1.png")));

                // Back goes to the picture-by-number library (not out of the game) and the painter's music stops.
                game.Key("Escape");
                game.WaitForState("scene", "Larkspin");
                // The music's other states are left open; it just must not be playing once the
                // painter is left.
                Assert.NotEqual("playing", game.State("painter-music"));
                Assert.False(game.HasExited);
            }

            // A new process with the same home and data folder, started straight in the painter's
            // library. Whatever it knows of the painting must have been read from disk.
            using (var game = StartWith(content, home, data, "--scene", "Main"))
            {
                var p = player(game);
                var done = WaitForCell(game, 0);
                Assert.Contains("C", done.Flags);
                p.ClickAt(done.CentreX, done.CentreY);
                // A finished picture does not open at once but first asks whether to continue or
                // start over.
                LarkspinPlayer.WaitUntil(() => game.State("painter-panels").Contains("choice_panel"), "the continue / restart panel");
                game.WaitStill(PainterPaths.ContinueButton);
                game.Click(PainterPaths.ContinueButton);
                game.WaitForState("scene", "Painter", TimeSpan.FromSeconds(20));
                WaitForPicture(game);
                // Continue must bring back the areas as well as the total, so both are checked.
                Assert.Equal("100 %", game.State("painter-progress"));
                Assert.All(Regions(game).Values, r => Assert.True(r.coloured));

                // Leaving without a change goes straight back; Restart then starts the picture over.
                LarkspinPlayer.WaitUntil(() => game.State("painter-panels").Contains("completion_panel") || game.State("painter-panels") == "none", "the panels to settle");
                game.Key("Escape");
                game.WaitForState("scene", "Main", TimeSpan.FromSeconds(20));
                var again = WaitForCell(game, 0);
                p.ClickAt(again.CentreX, again.CentreY);
                LarkspinPlayer.WaitUntil(() => game.State("painter-panels").Contains("choice_panel"), "the continue / restart panel");
                game.WaitStill(PainterPaths.RestartButton);
                game.Click(PainterPaths.RestartButton);
                game.WaitForState("scene", "Painter", TimeSpan.FromSeconds(20));
                WaitForPicture(game);
                // Restart must clear the saved painting, not just the badge or the percentage.
                Assert.Equal("0 %", game.State("painter-progress"));
                Assert.All(Regions(game).Values, r => Assert.False(r.coloured));
            }
        }
        finally
        {
            // Cleanup failures are swallowed so they do not hide the test's own result. A data
            // folder that was never created also ends up here, as its exception is an IOException.
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Covers the ad route into a locked picture: the unlock panel, a loaded rewarded video and
    /// then the painter scene.
    /// </summary>
    [Fact]
    public void A_locked_picture_opens_after_a_watched_video()
    {
        using var content = FixtureContent.Create(WritePainterFixture);
        using var home = new TemporaryHome();
        var data = Path.Combine(Path.GetTempPath(), "fizz-e2e-painter-" + Guid.NewGuid().ToString("N"));
        // The folder must exist and hold ads.json before the game starts, since the settings are
        // passed to it through this file.
        Directory.CreateDirectory(data);
        // A fixed country skips the lookup; the simulated player watches videos to the end and closes interstitials.
        File.WriteAllText(Path.Combine(data, "ads.json"),
            "{\"country\": \"France\", \"latencySeconds\": 0.2, \"rewardedAction\": \"watch\", \"interstitialAction\": \"close\"}");
        try
        {
            using var game = StartWith(content, home, data, "--scene", "Main");
            var p = new LarkspinPlayer(game);
            var locked = WaitForCell(game, 2);
            Assert.Contains("L", locked.Flags);
            p.ClickAt(locked.CentreX, locked.CentreY);
            LarkspinPlayer.WaitUntil(() => game.State("painter-panels").Contains("unlock_panel"), "the unlock panel");
            // The video needs a moment to load after the start.
            LarkspinPlayer.WaitUntil(() => game.State("ads-ready").Split(' ').Contains("rewarded"), "a video to load", TimeSpan.FromSeconds(40));
            // Pressed after the video is reported ready and the button has stopped moving, so the
            // click meets a panel that can act on it.
            game.WaitStill(PainterPaths.WatchButton);
            game.Click(PainterPaths.WatchButton);
            game.WaitForState("scene", "Painter", TimeSpan.FromSeconds(40));
            // Nothing is clicked in the picture afterwards, so there is no need to wait for the
            // camera as WaitForPicture does.
            game.WaitForState("painter-picture", "shown", TimeSpan.FromSeconds(20));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// The camera's position and its view size. A smaller size means a closer zoom.
    /// </summary>
    private static (float x, float y, float size) Camera(GameProcess game)
    {
        var p = game.State("painter-camera").Split(' ').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        return (p[0], p[1], p[2]);
    }

    /// <summary>
    /// Checks the geometry between mask, camera and window: where a number is drawn, how far a drag
    /// carries it and how far the wheel reaches.
    /// </summary>
    [Fact]
    public void In_the_window_a_number_sits_on_its_area_a_drag_keeps_its_point_and_a_dozen_wheel_notches_span_the_zoom()
    {
        using var content = FixtureContent.Create(WritePainterFixture);
        using var home = new TemporaryHome();
        using var game = StartWith(content, home, null, "--scene", "Painter");
        var p = new LarkspinPlayer(game);
        WaitForPicture(game);
        // Esc puts the tutorial away.
        LarkspinPlayer.WaitUntil(() => game.State("painter-panels").Contains("tutorial_panel"), "the tutorial");
        // The button standing still shows that the panel has finished opening before Escape is
        // sent to it.
        game.WaitStill(PainterPaths.TutorialButton);
        game.Key("Escape");
        LarkspinPlayer.WaitUntil(() => game.State("painter-panels") == "none", "the tutorial to close: " + game.State("painter-panels"));
        // Escape must close the tutorial alone and not leave the painter as well.
        Assert.Equal("Painter", game.State("scene"));

        // The number "1" of the selected group: its dark pixels gather around the area's point.
        var at = Regions(game)[(0, 0)];
        var shot = game.Screenshot();
        // Sums for the centroid of the number's pixels, taken over a square reaching 50 pixels to
        // each side of the area's point.
        float sx = 0, sy = 0;
        int n = 0;
        for (int y = (int)at.y - 50; y <= at.y + 50; y++)
        for (int x = (int)at.x - 50; x <= at.x + 50; x++)
        {
            // Keeps the pixels within 50 of the background colour in every channel, and skips the
            // rest.
            if (LarkspinPlayer.Distance(shot.GetPixel(x, y), (Color32)Look.Background) > 50) continue;
            sx += x;
            sy += y;
            n++;
        }
        // Must come before the divisions below: with no matching pixel the averages would not be
        // numbers, and this message says what went wrong.
        Assert.True(n > 20, "no number drawn near the area's point");
        Assert.InRange(sx / n, at.x - 5, at.x + 5);
        Assert.InRange(sy / n, at.y - 6, at.y + 6);

        // A drag: the grabbed point follows the cursor all the way, and nothing is painted.
        p.StrokeThrough([(at.x, at.y), (at.x + 90, at.y - 70)], hold: false);
        // Used again here to let the camera come to rest after the drag before the labels are
        // read.
        WaitForPicture(game);
        var moved = Regions(game)[(0, 0)];
        // The label must have moved by the same 90 right and 70 down as the cursor, within 3
        // pixels. From 300, 400 it would land at 390, 330.
        Assert.InRange(moved.x, at.x + 90 - 3, at.x + 90 + 3);
        Assert.InRange(moved.y, at.y - 70 - 3, at.y - 70 + 3);
        // The stroke began on an area of the selected group, so a drag taken for a click would
        // have painted it.
        Assert.Equal("0 %", game.State("painter-progress"));

        // The wheel zooms by a factor: twelve notches reach the closest zoom, twelve more the furthest.
        game.Wheel(PainterPaths.PainterScreen, 12);
        // The view size runs from about 25 to 1300, a ratio of 52. Crossing that in twelve notches
        // takes a factor of roughly 1.39 per notch.
        LarkspinPlayer.WaitUntil(() => Camera(game).size <= 25.01f, "the closest zoom: " + game.State("painter-camera"));
        game.Wheel(PainterPaths.PainterScreen, -12);
        LarkspinPlayer.WaitUntil(() => Camera(game).size >= 1299.9f, "the widest zoom: " + game.State("painter-camera"));

        // The whole picture is a click away.
        game.Click(PainterPaths.WholePicture);
        // Below 1000 tells the fitted view apart from the widest zoom of about 1300 reached just
        // before.
        LarkspinPlayer.WaitUntil(() => Camera(game).size < 1000 && game.State("painter-panels") == "none", "the camera back at the fit: " + game.State("painter-camera"));
    }

    /// <summary>
    /// Checks that keys pressed while an ad covers the painter stay with the ad, both before it can
    /// be closed and when it closes.
    /// </summary>
    [Fact]
    public void Esc_under_the_interstitial_that_opens_a_picture_closes_the_ad_and_keeps_the_picture()
    {
        using var content = FixtureContent.Create(WritePainterFixture);
        using var home = new TemporaryHome();
        var data = Path.Combine(Path.GetTempPath(), "fizz-e2e-painter-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // No action is set for the interstitial, so the test itself closes it with Escape.
        File.WriteAllText(Path.Combine(data, "ads.json"), "{\"country\": \"France\", \"latencySeconds\": 0.2}");
        try
        {
            using var game = StartWith(content, home, data, "--scene", "Main");
            var p = new LarkspinPlayer(game);
            // The ad has to be loaded before the cell is clicked, because opening the picture is
            // what shows it.
            LarkspinPlayer.WaitUntil(() => game.State("ads-ready").Contains("interstitial"), "an interstitial to load", TimeSpan.FromSeconds(30));
            var cell = WaitForCell(game, 0);
            p.ClickAt(cell.CentreX, cell.CentreY);
            LarkspinPlayer.WaitUntil(() => game.State("ad") == "interstitial", "the opening interstitial");

            // These keys arrive before the test has seen the close button. They must neither
            // dismiss the ad nor reach the picture beneath it.
            game.Key("Escape");
            game.Key("Right");
            // Gives a key that slipped through time to show its effect before the state is
            // checked.
            game.WaitFrames(30);
            Assert.Equal("interstitial", game.State("ad"));
            Assert.NotEqual("leaving", game.State("painter-picture"));

            LarkspinPlayer.WaitUntil(() => game.State("ad-close") == "yes", "the ad's close button", TimeSpan.FromSeconds(10));
            // Now that the close button is up, the same key closes the ad.
            game.Key("Escape");
            LarkspinPlayer.WaitUntil(() => game.State("ad") == "none", "the ad to close");
            // Waits again, since the closing Escape could also be taken by the painter and start
            // leaving the picture a few frames later.
            game.WaitFrames(30);
            Assert.Equal("Painter", game.State("scene"));
            Assert.NotEqual("leaving", game.State("painter-picture"));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
