/*
 * Starts the game as its own process and brings pictures in by three ways: a command-line
 * argument, a drop on the window and the desktop's file chooser. Each test writes small PNGs into
 * a temp folder of its own, then steers the game through LarkspinPlayer, which reads the game's
 * reported states as text and clicks at reported positions. The game works on its own clock, so a
 * wait on a state comes before the clicks and checks that depend on it. The first test runs two
 * sessions one after the other on the same data folder, and what the second one shows is the proof
 * of saving.
 */
using System.Globalization;
using Qorra.Engine;
using Qorra.Larkspin;

namespace EndToEnd.Tests.Game;

/// <summary>
/// The player's own pictures in the real window: a PNG given with --import, and one dropped on the window,
/// become pictures of "My pictures" that open, and they are still there after the game was closed.
/// </summary>
public sealed class PictureImportTests
{
    /// <summary>
    /// Longer limit for the waits that include importing a picture; the other waits use the default
    /// of WaitUntil.
    /// </summary>
    private static readonly TimeSpan ImportTimeout = TimeSpan.FromSeconds(60);

    [Fact]
    public void An_imported_picture_opens_shows_under_My_pictures_and_is_still_there_after_a_restart()
    {
        var folder = Path.Combine(Path.GetTempPath(), "fizz-e2e-import-" + Guid.NewGuid().ToString("N"));
        // The data folder lies inside the test's folder, so the one delete at the end removes the
        // saved game and the PNGs together.
        var dataDir = Path.Combine(folder, "data");
        Directory.CreateDirectory(dataDir);
        string first = WriteBlocks(folder, "E2E Blocks.png");
        // The level name comes from the file name, in lower case, with a hyphen for the space and
        // no extension: "Dropped one.png" becomes "dropped-one". The shift gives this picture
        // other colours per block than the first: 40 % 6 = 4, so its first block takes colour 4
        // instead of 0.
        string second = WriteBlocks(folder, "Dropped one.png", shift: 40);
        try
        {
            using (var game = GameProcess.Start(dataDir, window: "800x1000", extra: ["--scene", "Larkspin", "--import", first]))
            {
                var player = new LarkspinPlayer(game);
                LarkspinPlayer.WaitUntil(() => PictureShown(player, "e2e-blocks"), "the imported picture", ImportTimeout);
                AssertPictureDrawn(player);

                player.Click(LarkspinPaths.BackButton);
                WaitForLibrary(player);
                Assert.True(MyPicturesTab(player).Selected, "back from the new picture, the library shows My pictures: " + player.State("tabs"));
                Assert.DoesNotContain('B', player.WaitForThumbnail("e2e-blocks").Flags);
                OpenOwnPicture(player, "e2e-blocks");
                game.RequestClose();
                // The next session opens the same data folder, so this process has to be gone
                // before it starts.
                Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "the game did not close");
            }

            // No --import this time: "e2e-blocks" can only come from what the first session left
            // in the data folder.
            using (var game = GameProcess.Start(dataDir, window: "800x1000", extra: ["--scene", "Larkspin"]))
            {
                var player = new LarkspinPlayer(game);
                LarkspinPlayer.WaitUntil(() => player.State("tabs").Contains(MyPicturesStore.CategoryName), "the category tabs");
                WaitForLibrary(player);
                // Dropped on the window: the drop reaches the game the way the window reports one.
                game.Ask("drop " + second);
                LarkspinPlayer.WaitUntil(() => PictureShown(player, "dropped-one"), "the dropped picture", ImportTimeout);
                player.Click(LarkspinPaths.BackButton);
                WaitForLibrary(player);

                // The tab is one like the others: away to the one beside it and back.
                Assert.True(MyPicturesTab(player).Selected, player.State("tabs"));
                int width = game.WindowSize().Width;
                // Only a tab lying wholly inside the window qualifies, so that the click on its
                // centre lands on it. In a window 800 wide, a tab at 700 with a width of 120 ends
                // at 820 and is passed over.
                var other = Tabs(player).Last(t => t.Name != MyPicturesStore.CategoryName && t.X >= 0 && t.X + t.Width <= width);
                player.ClickAt(other.X + other.Width / 2, other.Y + other.Height / 2);
                // The Tab in "other" is a snapshot, so each poll parses the state anew and finds
                // the tab again by its index.
                LarkspinPlayer.WaitUntil(() => Tabs(player).First(t => t.Index == other.Index).Selected, "the tab " + other.Name);
                // Read again after the click, because the tabs may have moved; the check that the
                // centre is inside the window keeps the next click from missing.
                var mine = MyPicturesTab(player);
                Assert.InRange(mine.X + mine.Width / 2, 0, width);
                player.ClickAt(mine.X + mine.Width / 2, mine.Y + mine.Height / 2);
                LarkspinPlayer.WaitUntil(() => MyPicturesTab(player).Selected, "the My pictures tab");

                var levels = Thumbnails(player).Select(t => t.Level).ToList();
                // Compares the whole list, so a lost picture, a doubled one or a changed order
                // fails. The picture dropped in this session stands before the one from the
                // session before.
                Assert.Equal(["dropped-one", "e2e-blocks"], levels);
                OpenOwnPicture(player, "e2e-blocks");
                AssertPictureDrawn(player);
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>A picture of one's own not yet started opens through its popup ("Start colouring", or Delete).</summary>
    [Fact]
    public void Add_a_picture_opens_the_desktops_file_chooser_and_the_chosen_file_becomes_a_picture()
    {
        var folder = Path.Combine(Path.GetTempPath(), "fizz-e2e-chooser-" + Guid.NewGuid().ToString("N"));
        var bin = Path.Combine(folder, "bin");
        Directory.CreateDirectory(bin);
        string chosen = WriteBlocks(folder, "Chosen one.png");
        // A stand-in for zenity: it answers the chosen file as the real one does, and notes how it was asked.
        var zenity = Path.Combine(bin, "zenity");
        // The script writes each argument on a line of its own to "asked", then prints the chosen
        // path as its answer. The single quotes keep the space in "Chosen one.png" from splitting
        // the path.
        File.WriteAllText(zenity, $"#!/bin/sh\nprintf '%s\\n' \"$@\" > '{folder}/asked'\necho '{chosen}'\n");
        // Without the execute bit the script could not be started as a program from PATH.
        File.SetUnixFileMode(zenity, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        try
        {
            // Put first, the test's folder wins over an installed zenity; the rest of PATH stays
            // so that other programs are still found.
            var path = new Dictionary<string, string> { ["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH") };
            using var game = GameProcess.Start(window: "800x1000", environment: path, extra: ["--scene", "Larkspin"]);
            var player = new LarkspinPlayer(game);
            WaitForLibrary(player);
            player.Click(LarkspinPaths.AddPictureButton);
            LarkspinPlayer.WaitUntil(() => PictureShown(player, "chosen-one"), "the chosen picture", ImportTimeout);
            AssertPictureDrawn(player);
            // The file exists only if the script was run, so this shows both that the game asked
            // zenity and that it asked for a file.
            Assert.Contains("--file-selection", File.ReadAllText(Path.Combine(folder, "asked")));
            Assert.DoesNotContain("[Error]", game.Output);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void OpenOwnPicture(LarkspinPlayer player, string level)
    {
        var thumb = player.WaitForThumbnail(level);
        player.ClickAt(thumb.CentreX, thumb.CentreY);
        // The popup's state can be reported while it is still moving, so its buttons are clicked
        // only after the wait for still popups that follows.
        LarkspinPlayer.WaitUntil(() => player.State("top-popup") == "select_level_popup" && player.Settled(LarkspinPaths.MainScreen), "the picture's popup");
        player.WaitForPopupsStill();
        player.Click(LarkspinPaths.ContinueButton);
        player.WaitForPicture(level);
    }

    /// <summary>
    /// Answers false instead of failing, so it can be polled. Besides the right level being shown,
    /// the screen must have settled and the zoom must have ended, since callers go on to compare
    /// region positions with a screenshot.
    /// </summary>
    private static bool PictureShown(LarkspinPlayer player, string level)
    {
        if (player.State("screen") != "game" || player.State("level") != level || player.State("picture") != "shown") return false;
        return player.Settled(LarkspinPaths.GameScreen) && !player.State("zoom").Contains("animating");
    }

    /// <summary>Every region's label sits on the drawn picture, not on the empty backdrop.</summary>
    private static void AssertPictureDrawn(LarkspinPlayer player)
    {
        var regions = player.Regions();
        // At least six, one for each block of WriteBlocks; the count also keeps the check over all
        // regions below from passing on an empty list.
        Assert.True(regions.Count >= 6, $"six blocks make {regions.Count} regions");
        var shot = player.Game.Screenshot();
        var backdrop = new Color32(0x12, 0x0C, 0x22);
        Assert.All(regions, r => Assert.True(LarkspinPlayer.Distance(LarkspinPlayer.Sample(shot, r.X, r.Y, 3), backdrop) > 30,
            $"region {r.Id} at {r.X}, {r.Y} shows the backdrop"));
    }

    private static void WaitForLibrary(LarkspinPlayer player) =>
        LarkspinPlayer.WaitUntil(() => player.State("screen") == "main/library" && player.Settled(LarkspinPaths.MainScreen)
            && player.State("top-popup") == "none", "the library");

    private static List<Thumbnail> Thumbnails(LarkspinPlayer player)
    {
        // Filled anew by each poll inside the wait; the list returned is the one that met the
        // condition. The count is tested too, because All is true for an empty list.
        List<Thumbnail> list = [];
        LarkspinPlayer.WaitUntil(() =>
        {
            list = player.Thumbnails().ToList();
            return list.Count > 0 && list.All(t => !t.Flags.Contains('W'));
        }, "the thumbnails to load: " + player.State("thumbs"));
        return list;
    }

    /// <summary>
    /// One entry of the "tabs" state, with its position and size in the window coordinates that
    /// ClickAt takes.
    /// </summary>
    private readonly record struct Tab(int Index, float X, float Y, float Width, float Height, bool Selected, string Name);

    private static List<Tab> Tabs(LarkspinPlayer player)
    {
        var tabs = new List<Tab>();
        foreach (var entry in player.State("tabs").Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            // At most seven parts, so a name with spaces stays whole: "2 310 40 120 48 1 My
            // pictures" gives index 2, X 310, selected, and the name "My pictures". An entry with
            // six parts gets an empty name.
            var f = entry.Split(' ', 7);
            float F(int i) => float.Parse(f[i], CultureInfo.InvariantCulture);
            tabs.Add(new Tab(int.Parse(f[0], CultureInfo.InvariantCulture), F(1), F(2), F(3), F(4), f[5] == "1", f.Length > 6 ? f[6] : ""));
        }
        return tabs;
    }

    /// <summary>
    /// Single throws when the tab is missing or there twice, so call this only once the library
    /// shows its tabs.
    /// </summary>
    private static Tab MyPicturesTab(LarkspinPlayer player) => Tabs(player).Single(t => t.Name == MyPicturesStore.CategoryName);

    /// <summary>Flat art: a 3 × 2 grid of coloured blocks (each a region), as a PNG.</summary>
    private static string WriteBlocks(string folder, string name, int shift = 0)
    {
        Color32[] colours = [new(230, 80, 40), new(60, 160, 90), new(70, 90, 200), new(240, 210, 60), new(150, 60, 170), new(250, 250, 250)];
        const int size = 240;
        var t = new Texture(size, size);
        // Column 0 to 2 plus three times row 0 or 1 numbers the blocks 0 to 5, each 80 by 120
        // pixels. The pixel at x 100, y 150 is in column 1, row 1, so block 4; with a shift of 40
        // it takes colour 44 % 6 = 2. As there are six colours, no two blocks share one, whatever
        // the shift.
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, colours[(Math.Min(2, x * 3 / size) + 3 * Math.Min(1, y * 2 / size) + shift) % colours.Length]);
        string path = Path.Combine(folder, name);
        File.WriteAllBytes(path, t.EncodePng());
        return path;
    }
}
