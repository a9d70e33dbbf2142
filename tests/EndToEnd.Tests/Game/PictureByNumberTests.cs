/*
 * Drives the game as a separate process and judges it from outside, through the state strings it
 * publishes, the rectangles of its window elements and screenshots. Each test starts a game, wraps
 * it in a LarkspinPlayer, opens a picture and then alternates clicks with waits, because the game
 * runs on its own clock and a click aimed too early can miss. The first test plays regular content
 * and picks its targets at run time. The others go through StartWith, whose fixture content and
 * temporary home make exact counts of coins, hints and regions possible. The two restart tests run
 * two processes in turn on one data directory, and the first must have ended before the second
 * starts.
 */
using Qorra.Larkspin;
namespace EndToEnd.Tests.Game;

/// <summary>
/// The picture-by-number scene in the real window: thumbnails opened, regions coloured and pictures finished
/// by clicking where the game shows them, checked in the game's state and in screenshots.
/// </summary>
public sealed partial class PictureByNumberTests
{
    private static readonly string[] Larkspin = ["--scene", "Larkspin"];
    /// <summary>
    /// Picture with six regions on 256 x 256 art; the literal counts such as "6/6" and the size
    /// check on the saved image depend on that.
    /// </summary>
    private const string Fixture = "six-squares";
    private const string LockedFixture = "locked-squares";

    [Fact]
    public void Clicking_labels_of_the_selected_colour_paints_those_regions_on_screen()
    {
        // No fixture is used here, so nothing below may assume particular region ids, colours or
        // counts.
        using var game = GameProcess.Start(extra: Larkspin);
        var player = new LarkspinPlayer(game);
        player.OpenPicture("pumpkin-patch");

        // A strongly coloured palette entry reachable by a number key, and its three biggest regions in view.
        var palette = player.Palette();
        var regions = player.Regions();
        var (w, h) = game.WindowSize();
        var picture = game.Rect(LarkspinPaths.PictureArea);
        // The margin of 8 keeps the clicked point, and the pixels sampled round it, off the border
        // of the picture area. A region centred exactly 8 from an edge is already rejected.
        bool InView(RegionOnScreen r) => r.X > picture.X + 8 && r.X < picture.XMax - 8 && r.Y > picture.Y + 8 && r.Y < picture.YMax - 8;
        // Colours are zero-based indices, so the first nine entries are 0 to 8. Those close to
        // white are dropped because paint in them could not be told from an unpainted region. The
        // rest are ranked by how many large visible regions they have, and a tie goes to the lower
        // index because the sort is stable.
        int colour = Enumerable.Range(0, Math.Min(9, palette.Count))
            .Where(c => LarkspinPlayer.Distance(palette[c], Color32.FromHex("#FFFFFF")) > 60)
            .OrderByDescending(c => regions.Count(r => r.Colour == c && r.Size >= 14 && InView(r)))
            .First();
        // Take(3) may return fewer; two are enough for the test to mean something, and the
        // assertion below enforces that.
        var targets = regions.Where(r => r.Colour == colour && !r.Coloured && r.Size >= 14 && InView(r))
            .OrderByDescending(r => r.Size).Take(3).ToList();
        Assert.True(targets.Count >= 2, $"too few big regions of colour {colour + 1} in view ({w}x{h})");
        // The palette values are compared as well as the indices, since two entries with the same
        // value would make the untouched region look painted.
        var other = regions.First(r => r.Colour != colour && r.Size >= 14 && InView(r) && palette[r.Colour] != palette[colour]);

        player.SelectColour(colour);
        var before = game.Screenshot();
        // Distance above 30 before painting and at most 6 afterwards means that a match in the
        // later screenshot must come from the clicks.
        foreach (var r in targets)
            Assert.True(LarkspinPlayer.Distance(LarkspinPlayer.Sample(before, r.X, r.Y), palette[colour]) > 30,
                $"region {r.Id} already shows its colour before it is painted");

        foreach (var r in targets) player.ColourRegion(r);
        // The text is painted/total, so the exact match also proves that the picture started with
        // nothing painted and that no extra region was coloured.
        Assert.Equal($"{targets.Count}/{regions.Count}", player.State("progress"));

        // The painted colour appears at every label, once the frame after the click is drawn.
        Texture after = before;
        // The lambda stores each screenshot in the outer variable, so the check after the wait
        // looks at the very frame that passed.
        LarkspinPlayer.WaitUntil(() =>
        {
            after = game.Screenshot();
            return targets.All(r => LarkspinPlayer.Distance(LarkspinPlayer.Sample(after, r.X, r.Y), palette[colour]) <= 6);
        }, "the painted colour at the labels: " + string.Join(", ", targets.Select(r => $"{r.Id}={LarkspinPlayer.Sample(after, r.X, r.Y)}")) + $" want {palette[colour]}");
        // A region of another colour was not touched.
        Assert.Equal(LarkspinPlayer.Sample(before, other.X, other.Y), LarkspinPlayer.Sample(after, other.X, other.Y));
        Assert.False(player.Regions().First(r => r.Id == other.Id).Coloured);

        // A click with the wrong colour changes nothing.
        player.ClickAt(other.X, other.Y);
        // A change that must not happen cannot be waited for, so the wrong click gets 20 frames to
        // show an effect before the count is read.
        game.WaitFrames(20);
        Assert.Equal(targets.Count, player.ColouredCount());
        Assert.DoesNotContain("[Error]", game.Output);
    }

    [Fact]
    public void Finishing_the_fixture_picture_shows_the_completion_panel_pays_the_reward_and_saves_the_png()
    {
        // Using declarations are disposed in reverse order, so the game goes first, before the
        // home and content it runs on.
        using var content = FixtureContent.Create();
        using var home = new TemporaryHome();
        using var game = StartWith(content, home);
        var player = new LarkspinPlayer(game);
        // These starting values are the base for the reward checked below: 50 + 15 = 65 coins and
        // 3 + 1 = 4 hints.
        Assert.Equal("50", player.State("coins"));
        Assert.Equal("3", player.State("hints"));
        player.OpenPicture(Fixture);
        Assert.Equal("hidden", player.State("complete"));

        var regions = player.Regions();
        Assert.Equal(6, regions.Count);
        // Grouping by colour lets one selection serve all regions of that colour.
        foreach (var group in regions.GroupBy(r => r.Colour).OrderBy(g => g.Key))
        {
            player.SelectColour(group.Key);
            foreach (var r in group) player.ColourRegion(r);
        }

        Assert.Equal("6/6", player.State("progress"));
        game.WaitForState("complete", "shown");
        Assert.Equal("65", player.State("coins"));
        Assert.Equal("4", player.State("hints"));
        Assert.Equal(Fixture, player.State("completed-levels"));

        // The panel is on screen: its face colour fills a spot beside its content.
        var panel = game.Rect(LarkspinPaths.CompletePanel);
        var (w, _) = game.WindowSize();
        // The panel must span the window, give or take 2, and reach the bottom edge: y grows
        // upward here, so that edge is at 0.
        Assert.True(panel.Width >= w - 2 && panel.Y <= 0 && panel.YMax > 100, $"completion panel at {panel}");
        var shot = game.Screenshot();
        var face = LarkspinPlayer.Sample(shot, panel.X + 12, panel.Y + panel.Height / 2f, 2);
        Assert.True(LarkspinPlayer.Distance(face, Color32.FromHex("#2A1E4A")) <= 4, $"panel face {face}");

        // Save to device: a PNG of the finished picture in the pictures folder, and the banner saying so.
        game.Click(LarkspinPaths.SaveButton);
        // The banner says where it went (the home folder shown as ~).
        LarkspinPlayer.WaitUntil(() => player.State("notification").StartsWith("Picture saved to device! ~/Pictures/Fizzmarlow/", StringComparison.Ordinal),
            "the saved banner, got " + player.State("notification"));
        // Read only after the banner has appeared. The pictures folder belongs to this test's own
        // home, so a single file means that one click saved one picture.
        var saved = Directory.GetFiles(home.PicturesFolder, "*.png");
        Assert.Single(saved);
        var png = Texture.Decode(File.ReadAllBytes(saved[0]), "saved");
        Assert.NotNull(png);
        // At the art's own resolution (the fixture is 256 x 256), not the window's, every colour in it.
        Assert.True(png!.Width == 256 && png.Height == 256, $"saved picture is {png.Width}x{png.Height}");
        var colours = player.Palette();
        foreach (var c in colours)
        {
            // Every second pixel in both directions is sampled, 128 x 128 = 16384 in all. Integer
            // division makes the threshold 16384 / 12 = 1365, so each palette colour must cover
            // more than about a twelfth of the image.
            int n = 0;
            for (int y = 0; y < png.Height; y += 2)
            for (int x = 0; x < png.Width; x += 2)
                if (LarkspinPlayer.Distance(png.GetPixel(x, y), c) <= 6) n++;
            Assert.True(n > png.Width * png.Height / 4 / 12, $"colour {c} covers only {n} sampled pixels of the saved picture");
        }

        // Seen again from My Works: its popup offers View picture, which opens it as it ended.
        game.Click(LarkspinPaths.LibraryButton);
        // The screen name alone is not enough: the tab is clicked at its place in the window, so
        // the screen must also have settled.
        LarkspinPlayer.WaitUntil(() => player.State("screen") == "main/library" && player.Settled(LarkspinPaths.MainScreen), "the library");
        game.Click(LarkspinPaths.MyWorksTab);
        var thumb = player.WaitForThumbnail(Fixture);
        player.ClickAt(thumb.CentreX, thumb.CentreY);
        LarkspinPlayer.WaitUntil(() => player.State("top-popup") == "select_level_popup", "the picture's popup");
        player.WaitForPopupsStill();
        game.Click(LarkspinPaths.ViewButton);
        player.WaitForPicture(Fixture);
        game.WaitForState("complete", "shown");
        // Still 65: viewing a finished picture shows the panel again but does not pay the reward a
        // second time.
        Assert.Equal("65", player.State("coins"));
        Assert.DoesNotContain("[Error]", game.Output);
    }

    [Fact]
    public void Progress_survives_closing_the_window_and_starting_again()
    {
        using var content = FixtureContent.Create();
        using var home = new TemporaryHome();
        // Named explicitly and passed to both runs, so that the second game reads what the first
        // one saved.
        var dataDir = Path.Combine(home.Root, "data");
        // Declared outside the using blocks because the second run is compared with them after the
        // first game is gone.
        List<RegionOnScreen> painted;
        Color32 paint;
        using (var game = StartWith(content, home, dataDir))
        {
            var player = new LarkspinPlayer(game);
            player.OpenPicture(Fixture);
            var regions = player.Regions();
            int colour = regions[0].Colour;
            paint = player.Palette()[colour];
            painted = regions.Where(r => r.Colour == colour).ToList();
            player.SelectColour(colour);
            foreach (var r in painted) player.ColourRegion(r);
            // The close button: the game saves in its quit step and ends by itself.
            game.RequestClose();
            // The exit code exists only once the process has ended, and the data directory must be
            // free before the next start.
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(15)), "the game did not end after the close request");
            Assert.Equal(0, game.ExitCode);
            Assert.DoesNotContain("[Error]", game.Output);
        }

        using (var game = StartWith(content, home, dataDir))
        {
            var player = new LarkspinPlayer(game);
            game.WaitForState("screen", "main/library");
            Assert.Contains('P', player.WaitForThumbnail(Fixture).Flags);
            game.Click(LarkspinPaths.MyWorksTab);
            game.WaitForState("screen", "main/my_works");
            var work = player.WaitForThumbnail(Fixture);
            // Equality is stricter than the Contains check in the library: here P must be the only
            // flag.
            Assert.Equal("P", work.Flags);
            Assert.Single(player.Thumbnails());

            // Opening a started picture asks first; continuing shows the same regions painted.
            player.ClickAt(work.CentreX, work.CentreY);
            game.WaitForState("top-popup", "select_level_popup");
            game.WaitStill(LarkspinPaths.ContinueButton);
            game.Click(LarkspinPaths.ContinueButton);
            player.WaitForPicture(Fixture);
            Assert.Equal($"{painted.Count}/6", player.State("progress"));
            var regions = player.Regions();
            // Both sides are sorted, so only the set of ids matters and not the order in which the
            // regions are listed.
            Assert.Equal(painted.Select(r => r.Id).Order(), regions.Where(r => r.Coloured).Select(r => r.Id).Order());
            Texture shot = game.Screenshot();
            LarkspinPlayer.WaitUntil(() =>
            {
                shot = game.Screenshot();
                // Comparing the two booleans checks both directions: a coloured region must show
                // the paint, and an uncoloured one must not.
                return regions.All(r => (LarkspinPlayer.Distance(LarkspinPlayer.Sample(shot, r.X, r.Y, 3), paint) <= 6) == r.Coloured);
            }, "the painted regions, and only those, in the colour");
        }
    }

    [Fact]
    public void A_kill_two_seconds_after_colouring_a_region_keeps_it()
    {
        using var content = FixtureContent.Create();
        using var home = new TemporaryHome();
        var dataDir = Path.Combine(home.Root, "data");
        RegionOnScreen painted;
        using (var game = StartWith(content, home, dataDir))
        {
            var player = new LarkspinPlayer(game);
            player.OpenPicture(Fixture);
            painted = player.Regions()[0];
            player.SelectColour(painted.Colour);
            player.ColourRegion(painted);
            // Well short of the 30 s interval save: only the save that follows a change can have written it.
            LarkspinPlayer.WaitUntil(() => game.State("saves-pending") == "yes", "the change to wait for its save", TimeSpan.FromSeconds(2));
            // The wait for "yes" has to come first. Before the change is registered the state
            // could still read "no", and the kill would then land ahead of the save.
            LarkspinPlayer.WaitUntil(() => game.State("saves-pending") == "no", "the save after the change", TimeSpan.FromSeconds(5));
            // Unlike RequestClose in the test above, a kill leaves no quit step in which the game
            // could save.
            game.Kill();
        }
        // No temporary save file may be left behind by the kill. GetFiles throws if the folder is
        // missing, so this also proves that saving created it.
        Assert.Empty(Directory.GetFiles(Path.Combine(dataDir, "SaveFiles"), "*.tmp-*"));

        using (var game = StartWith(content, home, dataDir))
        {
            var player = new LarkspinPlayer(game);
            game.WaitForState("screen", "main/library");
            Assert.Contains('P', player.WaitForThumbnail(Fixture).Flags);
            game.Click(LarkspinPaths.MyWorksTab);
            game.WaitForState("screen", "main/my_works");
            var work = player.WaitForThumbnail(Fixture);
            player.ClickAt(work.CentreX, work.CentreY);
            game.WaitForState("top-popup", "select_level_popup");
            game.WaitStill(LarkspinPaths.ContinueButton);
            game.Click(LarkspinPaths.ContinueButton);
            player.WaitForPicture(Fixture);
            Assert.Equal("1/6", player.State("progress"));
            Assert.Equal([painted.Id], player.Regions().Where(r => r.Coloured).Select(r => r.Id));
            Assert.DoesNotContain("[Error]", game.Output);
        }
    }

    [Fact]
    public void A_locked_picture_is_unlocked_with_coins_and_opens()
    {
        using var content = FixtureContent.Create();
        using var home = new TemporaryHome();
        using var game = StartWith(content, home);
        var player = new LarkspinPlayer(game);
        var thumb = player.WaitForThumbnail(LockedFixture);
        Assert.Contains('L', thumb.Flags);
        player.ClickAt(thumb.CentreX, thumb.CentreY);
        game.WaitForState("top-popup", "select_level_popup");
        // The button is clicked at its place in the window, so the popup has to stop moving first.
        game.WaitStill(LarkspinPaths.UnlockButton);
        game.Click(LarkspinPaths.UnlockButton);
        player.WaitForPicture(LockedFixture);
        // The fixture home starts with 50 coins, so the unlock cost 30.
        Assert.Equal("20", player.State("coins"));
        Assert.Equal("none", player.State("top-popup"));

        game.Click(LarkspinPaths.BackButton);
        game.WaitForState("screen", "main/library");
        var after = player.WaitForThumbnail(LockedFixture);
        // Going back to the library shows that the unlock belongs to the picture's thumbnail and
        // not just to the visit that paid for it.
        Assert.DoesNotContain('L', after.Flags);
        Assert.DoesNotContain("[Error]", game.Output);
    }

    [Fact]
    public void The_hint_button_spends_a_hint_and_zooms_to_the_smallest_region_of_the_selected_colour()
    {
        using var content = FixtureContent.Create();
        using var home = new TemporaryHome();
        using var game = StartWith(content, home);
        var player = new LarkspinPlayer(game);
        player.OpenPicture(Fixture);
        var regions = player.Regions();
        int colour = regions[^1].Colour;
        player.SelectColour(colour);
        var zoom = player.State("zoom").Split(' ');
        // The state is a list separated by spaces with the current zoom first. It equals the
        // second value when a picture has just been opened and the third after a hint. The parts
        // are compared as text, so they must be formatted alike.
        Assert.Equal(zoom[1], zoom[0]);

        game.Click(LarkspinPaths.HintButton);
        game.WaitForState("hints", "2");
        // The hint count can change while the view is still moving, and positions read during the
        // animation would be out of date at once.
        LarkspinPlayer.WaitUntil(() => !player.State("zoom").Contains("animating"), "the hint zoom to end");
        zoom = player.State("zoom").Split(' ');
        Assert.Equal(zoom[2], zoom[0]);

        // The smallest region of that colour (the fixture's labels are sized by their regions) is in the middle.
        var target = regions.Where(r => r.Colour == colour).MinBy(r => r.Size);
        // The zoom moved every region, so the position is read again by id; the earlier list
        // serves only to choose the region by its size.
        var now = player.Regions().First(r => r.Id == target.Id);
        var view = game.Rect(LarkspinPaths.PictureArea);
        Assert.InRange(now.X, view.X + view.Width / 2f - 3, view.X + view.Width / 2f + 3);
        Assert.InRange(now.Y, view.Y + view.Height / 2f - 3, view.Y + view.Height / 2f + 3);
        // The hint is worth a colouring click there.
        player.ColourRegion(now);
        Assert.DoesNotContain("[Error]", game.Output);
    }

    /// <summary>
    /// Starts the game on the given content and home. The caller owns all three objects and must
    /// dispose of the returned game. Tests that restart the game must pass the same dataDir each
    /// time.
    /// </summary>
    internal static GameProcess StartWith(FixtureContent content, TemporaryHome home, string? dataDir = null)
    {
        // The XDG folders are set along with HOME because, where they are defined, they take
        // precedence over the defaults below HOME and could lead to the real user's folders.
        var env = new Dictionary<string, string>
        {
            ["FIZZMARLOW_CONTENT"] = content.Root,
            ["HOME"] = home.Root,
            ["XDG_CONFIG_HOME"] = Path.Combine(home.Root, ".config"),
            ["XDG_CACHE_HOME"] = Path.Combine(home.Root, ".cache"),
        };
        return GameProcess.Start(dataDir: dataDir, environment: env, extra: Larkspin);
    }
}
