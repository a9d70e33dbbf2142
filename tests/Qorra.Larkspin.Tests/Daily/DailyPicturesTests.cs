/*
 * Checks that a daily picture belongs to a local calendar date, pays its reward once, and is made
 * again after a build that was cut off. The date tests call DailyCalendar and MandalaPattern
 * directly. The others start a SceneRig on a chosen clock, set the calendar's zone to UTC and play
 * pictures through Finish, which ends on the main screen so that the next call can open its own
 * level.
 */
using Qorra.Engine;
using Qorra.Larkspin.Import;

namespace Qorra.Larkspin.Tests;

public sealed class DailyPicturesTests
{
    /// <summary>
    /// Looked up at each use instead of being kept, so a test gets the instance in place after its
    /// own rig was built.
    /// </summary>
    private static DailyPictures Daily => DailyPictures.Instance!;

    /// <summary>
    /// A fixed offset without daylight saving rules, made here so the expected dates do not depend
    /// on the time zones installed on the machine.
    /// </summary>
    private static readonly TimeZoneInfo Plus2 = TimeZoneInfo.CreateCustomTimeZone("test+2", TimeSpan.FromHours(2), "test+2", "test+2");

    /// <summary>
    /// Noon by default, so a test that gives only a date is well away from midnight on either side.
    /// </summary>
    private static DateTime Utc(int y, int m, int d, int h = 12) => new(y, m, d, h, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The rows sit around local midnight: 21:00 UTC is 23:00 at +2 and still the same day, while
    /// 22:00 UTC is 00:00 of the next. February 28 at 23:00 UTC becomes the 29th in 2028, a leap
    /// year, and March 1 in 2027.
    /// </summary>
    public static TheoryData<DateTime, string, string> Dates => new()
    {
        // UTC time, zone, the local date it is
        { Utc(2027, 1, 31, 21), "utc", "2027-01-31" },
        { Utc(2027, 1, 31, 22), "+2", "2027-02-01" },
        { Utc(2028, 2, 28, 23), "+2", "2028-02-29" },
        { Utc(2028, 2, 29, 23), "+2", "2028-03-01" },
        { Utc(2027, 2, 28, 23), "+2", "2027-03-01" },
        { Utc(2026, 12, 31, 22), "+2", "2027-01-01" },
        { Utc(2026, 12, 31, 21), "+2", "2026-12-31" },
    };

    [Theory]
    [MemberData(nameof(Dates))]
    public void A_day_is_the_local_calendar_date_and_names_its_picture(DateTime utc, string zone, string expected)
    {
        var day = DailyCalendar.LocalDate(utc, zone == "+2" ? Plus2 : TimeZoneInfo.Utc);
        Assert.Equal(expected, day.ToString("yyyy-MM-dd"));
        Assert.Equal("daily-" + expected, DailyCalendar.LevelId(day));
        Assert.Equal(day, DailyCalendar.DayOf(DailyCalendar.LevelId(day)));
        // The day before and the day after have other pictures: the number moves by one across month and year ends.
        Assert.Equal(1, DailyCalendar.PatternNumber(day.AddDays(1)) - DailyCalendar.PatternNumber(day));
    }

    [Fact]
    public void A_year_of_days_from_any_start_has_no_two_pictures_alike()
    {
        foreach (var start in new[] { new DateOnly(2027, 1, 1), new DateOnly(2028, 2, 29), new DateOnly(2099, 12, 31) })
        {
            // Looks are compared by fold, outer motif and palette together, so two days may share
            // one or two of these but not all three.
            var looks = Enumerable.Range(0, 366).Select(i => new MandalaPattern(DailyCalendar.PatternNumber(start.AddDays(i))))
                .Select(p => (p.Fold, p.OuterMotif, p.PaletteIndex)).ToList();
            Assert.Equal(366, looks.Distinct().Count());
        }
    }

    /// <summary>Opens a day's picture (making it if needed) and colours every region through the game manager.</summary>
    private static void Finish(SceneRig rig, DateOnly day, bool restart = false)
    {
        var level = Daily.LevelFor(day);
        if (restart)
        {
            // A finished picture has nothing left to colour, so its progress goes first; without
            // that there would be no second completion to test for payment.
            rig.Game.DeleteLevelSaveData(level);
            rig.Game.StartLevel(level);
        }
        else Assert.True(Daily.Open(day));
        // Being active is not enough: the regions below come from LevelFileData, which needs the
        // load to have finished. The long limit leaves time for a picture that has to be made
        // first.
        Assert.True(rig.host.WaitUntil(() => rig.Game.ActiveLevelData?.Id == level.Id && rig.Loader.TryGetState(level.Id, out var state, out _) && state == LevelLoadHandler.State.Loaded, TimeSpan.FromSeconds(60)),
            $"{level.Id} did not open");
        foreach (var region in level.LevelFileData!.regions)
        {
            var (x, y) = SceneRig.PixelOf(region);
            // The region's own colour index is passed, so no tap fails for a wrong colour. The
            // results are ignored here because IsFinished judges the whole picture afterwards.
            rig.Game.TryColorRegion(x, y, region.colorIndex, out _, out _, out _);
        }
        Assert.True(DailyPictures.IsFinished(day));
        rig.host.StepSeconds(0.5f);
        rig.Screens.Show(GameIds.Screens.Main);
        rig.host.StepSeconds(0.5f);
    }

    private static int Coins(SceneRig rig) => rig.Currency.GetAmount(GameIds.Currencies.Coins);

    [Fact]
    public void A_day_pays_once_whichever_way_the_clock_is_moved()
    {
        // The clock is set before the scene starts, so the very first start already sees 10
        // January.
        using var rig = new SceneRig(prepareData: host => host.Clock.UtcNow = Utc(2027, 1, 10));
        Daily.zone = TimeZoneInfo.Utc;
        var jan10 = new DateOnly(2027, 1, 10);
        Assert.Equal(jan10, Daily.Today);
        Assert.False(Daily.Open(jan10.AddDays(1)), "tomorrow is closed");
        Assert.True(Daily.IsOpen(new DateOnly(2026, 3, 1)), "days before the first start are open");

        int coins = Coins(rig);
        int wands = rig.Currency.GetAmount(GameIds.Currencies.Wands);
        Finish(rig, jan10);
        Assert.Equal(coins + LarkspinTuning.Daily.CoinsToAward, Coins(rig));
        Assert.Equal(wands + 1, rig.Currency.GetAmount(GameIds.Currencies.Wands));
        Assert.True(Directory.Exists(Path.Combine(DailyPictures.LevelsFolder, "daily-2027-01-10")));
        // A finished day is one of My Works, also as the list is read afresh at the next start.
        Assert.Contains(Daily.LevelFor(jan10), rig.MyWorks.MyWorksLevelDatas);
        rig.Game.GetMyWorksLevelDatas(out var works);
        Assert.Equal(Daily.LevelFor(jan10), works[0]);

        // Set back: the day already seen stays open, and finishing it again pays nothing.
        rig.host.Clock.UtcNow = Utc(2027, 1, 5);
        Assert.Equal(new DateOnly(2027, 1, 5), Daily.Today);
        Assert.True(Daily.IsOpen(jan10));
        Assert.False(Daily.IsOpen(jan10.AddDays(1)));
        Finish(rig, jan10, restart: true);
        Assert.Equal(coins + LarkspinTuning.Daily.CoinsToAward, Coins(rig));

        // Set forward: that day pays once, and once more nothing when the clock comes back to it.
        rig.host.Clock.UtcNow = Utc(2027, 2, 1);
        var feb1 = new DateOnly(2027, 2, 1);
        Finish(rig, feb1);
        // Two payments in all, for 10 January and 1 February. The total must be the same after two
        // more finishes of 1 February, one with the clock before that day and one with the clock
        // on it.
        Assert.Equal(coins + 2 * LarkspinTuning.Daily.CoinsToAward, Coins(rig));
        rig.host.Clock.UtcNow = Utc(2027, 1, 11);
        Finish(rig, feb1, restart: true);
        rig.host.Clock.UtcNow = Utc(2027, 2, 1, 18);
        Finish(rig, feb1, restart: true);
        Assert.Equal(coins + 2 * LarkspinTuning.Daily.CoinsToAward, Coins(rig));
        Assert.Equal(wands + 2, rig.Currency.GetAmount(GameIds.Currencies.Wands));
    }

    [Fact]
    public void A_picture_cut_off_while_made_is_removed_at_start_and_made_again()
    {
        using var rig = new SceneRig(prepareData: host =>
        {
            host.Clock.UtcNow = Utc(2027, 3, 3);
            // A folder with the partial prefix and a cut file inside imitates a build that stopped
            // midway. It is put there before the scene starts because the removal under test
            // happens during the start.
            var partial = Path.Combine(host.DataPath, DailyPictures.FolderName, "levels", DailyBuildWorker.PartialPrefix + "daily-2027-03-03-999");
            Directory.CreateDirectory(partial);
            File.WriteAllText(Path.Combine(partial, "bytes.bytes"), "cut");
        });
        Daily.zone = TimeZoneInfo.Utc;
        // Checked before a picture is opened, so the removal must come from the start and not from
        // the new build.
        Assert.Empty(Directory.GetDirectories(DailyPictures.LevelsFolder));
        var day = new DateOnly(2027, 3, 3);
        Assert.False(DailyPictures.IsBuilt(day));
        Finish(rig, day);
        // One folder under the final name: the second build leaves no partial folder beside it.
        Assert.Equal(["daily-2027-03-03"], Directory.GetDirectories(DailyPictures.LevelsFolder).Select(Path.GetFileName));
    }
}
