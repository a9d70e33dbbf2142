using System.Globalization;

namespace EndToEnd.Tests.Game;

/// <summary>Pictures opened and left again give their memory back, in the real window with the shipped pictures.</summary>
[Collection(GameCollection.Name)]
public sealed class MemoryTests
{
    // One picture's atlas is about 7 MB on the CPU and as much again on the GPU; a leak of one per open
    // over the measured rounds' dozen opens lands far above this.
    private const long AllowedGrowthKb = 48 * 1024;

    [Fact]
    public void Opening_pictures_of_several_categories_again_and_again_does_not_grow_resident_memory()
    {
        using var game = GameProcess.Start(extra: ["--scene", "Larkspin"]);
        var player = new LarkspinPlayer(game);
        LarkspinPlayer.WaitUntil(() => Tabs(player).Count > 3, "the category tabs");

        // Each round shows three categories in turn (the previous grid's levels are released) and opens two
        // pictures of each.
        void Round()
        {
            foreach (var tab in Tabs(player).Skip(1).Take(3))
            {
                player.ClickAt(tab.X, tab.Y);
                LarkspinPlayer.WaitUntil(() => Tabs(player).First(t => t.Index == tab.Index).Selected, $"tab {tab.Index} selected");
                foreach (var level in OpenableThumbnails(player).Take(2))
                {
                    player.OpenPicture(level);
                    player.Click(LarkspinPlayer.BackButton);
                    LarkspinPlayer.WaitUntil(() => player.State("screen") == "main/library" && player.Settled(LarkspinPlayer.MainScreen), "back at the library");
                }
            }
        }

        // The first round fills what is made once (compiled code, glyphs, pools, the few pictures kept).
        Round();
        var warm = Memory(game);
        Round();
        Round();
        var after = Memory(game);
        Assert.True(after.ResidentKb - warm.ResidentKb <= AllowedGrowthKb,
            $"resident memory grew from {warm.ResidentKb / 1024} MB to {after.ResidentKb / 1024} MB over two rounds (managed {warm.ManagedBytes >> 20} -> {after.ManagedBytes >> 20} MB)");
    }

    private static (long ResidentKb, long ManagedBytes) Memory(GameProcess game)
    {
        var f = game.State("memory").Split(' ');
        return (long.Parse(f[0], CultureInfo.InvariantCulture), long.Parse(f[1], CultureInfo.InvariantCulture));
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
            if (!player.Settled(LarkspinPlayer.MainScreen)) return false;
            var thumbs = player.Thumbnails();
            if (thumbs.Count == 0 || thumbs.Any(t => t.Flags.Contains('W'))) return false;
            levels = thumbs.Where(t => !t.Flags.Contains('L')).Select(t => t.Level).ToList();
            return levels.Count >= 2;
        }, "the category's thumbnails");
        return levels;
    }
}
