/*
 * Colours one region of one level and every region of another through the game itself, then checks
 * which of the two each filter of the works list shows and that a deleted save leaves the list at
 * once.
 */
namespace Qorra.Larkspin.Tests;

public sealed class MyWorksFilterTests
{
    [Fact]
    public void The_filter_shows_the_pictures_in_progress_or_the_finished_ones_and_follows_a_finish()
    {
        using var rig = new SceneRig();
        var free = rig.Game.AllLevels.Where(l => !l.locked).Take(2).ToList();
        var (started, finished) = (free[0], free[1]);
        rig.Play(started);
        var first = started.LevelFileData!.regions[0];
        rig.Colour(first);
        rig.Play(finished);
        // Giving each region its own colorIndex is what finishes this level; the other one stays
        // at a single region.
        foreach (var region in finished.LevelFileData!.regions)
        {
            var (x, y) = SceneRig.PixelOf(region);
            rig.Game.TryColorRegion(x, y, region.colorIndex, out _, out _, out _);
        }
        rig.Screens.Show(GameIds.Screens.Main);
        rig.host.StepSeconds(0.5f);
        var works = rig.MyWorks;

        // Order counts: the level played last comes first under All. Finished stays the last row,
        // because the check after the delete reads the list under that filter.
        var table = new (MyWorksScreen.Filter Filter, LevelData[] Shown)[]
        {
            (MyWorksScreen.Filter.All, [finished, started]),
            (MyWorksScreen.Filter.InProgress, [started]),
            (MyWorksScreen.Filter.Finished, [finished]),
        };
        foreach (var (filter, expected) in table)
        {
            works.SetFilter(filter);
            Assert.Equal(expected, works.ShownLevelDatas);
            Assert.Equal(Look.Pumpkin, works.filterPills[(int)filter].Color);
        }

        // Restarting the finished one takes it out of "Finished" at once.
        rig.Game.DeleteLevelSaveData(finished);
        Assert.Empty(works.ShownLevelDatas);
    }
}
