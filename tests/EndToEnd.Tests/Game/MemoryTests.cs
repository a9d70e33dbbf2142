using Qorra.Larkspin;
using System.Globalization;

namespace EndToEnd.Tests.Game;

/// <summary>Pictures opened and left again give their memory back, in the real window with the shipped pictures.</summary>
[Collection(GameCollection.Name)]
public sealed class MemoryTests
{
    // One picture's atlas is about 7 MB on the CPU and as much again on the GPU: keeping a few megabytes of
    // each of the pictures opened after the warm-up, or leaving their garbage to the collector's own
    // schedule, lands far above this (about 110 MB when this test was written); the collector's timing moves
    // the figure by a few tens of megabytes either way.
    private const long AllowedGrowthKb = 64 * 1024;

    [Fact]
    public void Opening_many_different_pictures_does_not_grow_resident_memory_after_a_warm_up()
    {
        // Wide: four category tabs in view, each category's pictures in view at once.
        using var game = GameProcess.Start(window: "1200x900", extra: ["--scene", "Larkspin"]);
        var player = new LarkspinPlayer(game);
        LarkspinPlayer.WaitUntil(() => Tabs(player).Count > 4, "the category tabs");
        var categories = Tabs(player).Skip(1).Where(t => t.X < game.WindowSize().Width - 20).ToList();

        // Shows a category (the previous grid's levels are released) and opens the first pictures in view.
        int Open(Tab category, int most)
        {
            var tab = Tabs(player).First(t => t.Index == category.Index);
            Assert.InRange(tab.X, 0, game.WindowSize().Width);
            player.ClickAt(tab.X, tab.Y);
            LarkspinPlayer.WaitUntil(() => Tabs(player).First(t => t.Index == tab.Index).Selected, $"tab {tab.Index} selected");
            var levels = OpenableThumbnails(player).Take(most).ToList();
            foreach (var level in levels)
            {
                player.OpenPicture(level);
                player.Click(LarkspinPaths.BackButton);
                LarkspinPlayer.WaitUntil(() => player.State("screen") == "main/library" && player.Settled(LarkspinPaths.MainScreen), "back at the library");
            }
            return levels.Count;
        }

        // The warm-up fills what is made once (compiled code, glyphs, pools, the few pictures kept).
        Open(categories[0], 3);
        var warm = Memory(game);
        var steps = new List<long>();
        int opened = 0;
        foreach (var tab in categories.Skip(1))
        {
            opened += Open(tab, int.MaxValue);
            steps.Add(Memory(game).ResidentKb / 1024);
        }
        var after = Memory(game);
        Assert.True(opened >= 12, $"only {opened} pictures were opened after the warm-up");
        Assert.True(after.ResidentKb - warm.ResidentKb <= AllowedGrowthKb,
            $"resident memory grew from {warm.ResidentKb / 1024} MB to {after.ResidentKb / 1024} MB over {opened} pictures ({string.Join(", ", steps)} MB after each category; managed {warm.ManagedBytes >> 20} -> {after.ManagedBytes >> 20} MB)");
    }

    /// <summary>Resident memory as a player meets it at the library: the lowest of a few readings over two seconds.</summary>
    private static (long ResidentKb, long ManagedBytes) Memory(GameProcess game)
    {
        (long, long) lowest = (long.MaxValue, 0);
        for (int i = 0; i < 5; i++)
        {
            Thread.Sleep(400);
            var f = game.State("memory").Split(' ');
            var reading = (long.Parse(f[0], CultureInfo.InvariantCulture), long.Parse(f[1], CultureInfo.InvariantCulture));
            if (reading.Item1 < lowest.Item1) lowest = reading;
        }
        return lowest;
    }

    private readonly record struct Tab(int Index, float X, float Y, bool Selected);

    private static List<Tab> Tabs(LarkspinPlayer player)
    {
        var tabs = new List<Tab>();
        foreach (var entry in player.State("tabs").Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = entry.Split(' ');
            float F(int i) => float.Parse(f[i], CultureInfo.InvariantCulture);
            tabs.Add(new Tab(int.Parse(f[0], CultureInfo.InvariantCulture), F(1) + F(3) / 2, F(2) + F(4) / 2, f[5] == "1"));
        }
        return tabs;
    }

    /// <summary>The unlocked thumbnails in view once the grid has settled and loaded.</summary>
    private static List<string> OpenableThumbnails(LarkspinPlayer player)
    {
        List<string> levels = [];
        LarkspinPlayer.WaitUntil(() =>
        {
            if (!player.Settled(LarkspinPaths.MainScreen)) return false;
            var thumbs = player.Thumbnails();
            if (thumbs.Count == 0 || thumbs.Any(t => t.Flags.Contains('W'))) return false;
            levels = thumbs.Where(t => !t.Flags.Contains('L')).Select(t => t.Level).ToList();
            return levels.Count >= 2;
        }, "the category's thumbnails");
        return levels;
    }
}
