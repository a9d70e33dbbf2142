using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// The picture of each day: which days are open, their levels (made on first open into the data folder's
/// daily/levels and kept), and opening one. The reward of a day is the level's completion reward, paid once
/// per day id by the game manager whatever the clock says later. The clock is only trusted as far as it
/// opens days: the latest date it ever showed stays open when it is set back, so a picture once reachable
/// does not vanish, and no date can be finished twice for pay.
/// </summary>
public sealed class DailyPictures : SingletonComponent<DailyPictures>
{
    public const string FolderName = "daily";
    public const string LatestDayKey = "daily.latest";
    public const string FirstDayKey = "daily.first";

    public TimeZoneInfo zone = TimeZoneInfo.Local;
    public int coinsToAward = LarkspinTuning.Daily.CoinsToAward;
    public int pictureSize = LarkspinTuning.Daily.PictureSize;

    private readonly Dictionary<DateOnly, LevelData> levels = [];
    private DailyBuildWorker? worker;
    private GameEventManager? events;

    /// <summary>Told when a day's level is ready (or could not be made: null).</summary>
    public event Action<DateOnly, LevelData?>? OnBuilt;

    public static string Root => Path.Combine(DataPaths.PersistentDataPath, FolderName);

    public static string LevelsFolder => Path.Combine(Root, "levels");

    /// <summary>The day being made, if one is.</summary>
    public DateOnly? Building => worker?.Day;

    protected override void OnCreated()
    {
        base.OnCreated();
        RemovePartialBuilds();
        _ = Today;
        events = GameEventManager.Instance;
        events?.RegisterEventHandler(GameEventManager.LevelCompletedEvent, OnLevelCompleted);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (events != null && !events.IsDestroyed) events.UnRegisterEventHandler(GameEventManager.LevelCompletedEvent, OnLevelCompleted);
    }

    /// <summary>Prefix of the preference that marks a day's booster as given.</summary>
    public const string BoosterGivenPrefix = "daily.booster.";

    // A finished day also earns a wand, once per day like its coins.
    private void OnLevelCompleted(string eventId, object[] data)
    {
        if (data is not [LevelData level] || DailyCalendar.DayOf(level.Id) == null) return;
        string key = BoosterGivenPrefix + level.Id;
        if (PlayerPrefs.GetInt(key) != 0) return;
        PlayerPrefs.SetInt(key, 1);
        CurrencyManager.Instance?.Give(GameIds.Currencies.Wands, 1);
    }

    /// <summary>Today's local date; remembered as the latest day seen when the clock is past it.</summary>
    public DateOnly Today
    {
        get
        {
            var today = DailyCalendar.LocalDate(Time.UtcNow, zone);
            var latest = ReadDay(LatestDayKey);
            if (latest == null || today > latest) PlayerPrefs.SetString(LatestDayKey, Format(today));
            if (ReadDay(FirstDayKey) == null) PlayerPrefs.SetString(FirstDayKey, Format(today));
            return today;
        }
    }

    /// <summary>The last open day: today, or a later day the clock showed before it was set back.</summary>
    public DateOnly OpenUntil
    {
        get
        {
            var today = Today;
            var latest = ReadDay(LatestDayKey);
            return latest is { } l && l > today ? l : today;
        }
    }

    /// <summary>The day the player first started the game (days before it are open too).</summary>
    public DateOnly FirstDay => ReadDay(FirstDayKey) ?? Today;

    public DateOnly EarliestDay => DailyCalendar.EarliestMonth(Today);

    public bool IsOpen(DateOnly day) => day >= EarliestDay && day <= OpenUntil;

    public LevelData LevelFor(DateOnly day)
    {
        if (levels.TryGetValue(day, out var level)) return level;
        string id = DailyCalendar.LevelId(day);
        string key = "levels/" + id;
        level = new LevelData
        {
            levelFile = new TextAsset(key + "/descriptor.txt", id + "\n" + key),
            coinsToAward = coinsToAward,
            assetRoot = Root,
        };
        levels[day] = level;
        return level;
    }

    public static bool IsBuilt(DateOnly day)
    {
        var folder = Path.Combine(LevelsFolder, DailyCalendar.LevelId(day));
        return File.Exists(Path.Combine(folder, "bytes.bytes")) && File.Exists(Path.Combine(folder, "atlas_0.png"));
    }

    public static bool IsFinished(DateOnly day)
    {
        var game = GameManager.Instance;
        string id = DailyCalendar.LevelId(day);
        return game != null && game.IsLevelPlaying(id) && game.GetLevelSaveData(id).isCompleted;
    }

    public static bool IsStarted(DateOnly day) => GameManager.Instance?.IsLevelPlaying(DailyCalendar.LevelId(day)) == true;

    /// <summary>Opens a day's picture as a thumbnail tap would, making its level first when needed; false when the day is not open.</summary>
    public bool Open(DateOnly day)
    {
        if (!IsOpen(day)) return false;
        if (IsBuilt(day))
        {
            GameManager.Instance?.LevelSelected(LevelFor(day));
            return true;
        }
        if (worker != null) return worker.Day == day;
        Directory.CreateDirectory(LevelsFolder);
        worker = new DailyBuildWorker(day, LevelsFolder, pictureSize);
        worker.StartWorker();
        return true;
    }

    protected override void OnUpdate()
    {
        if (worker == null) return;
        GameLoop.RequestFrame();
        if (!worker.Stopped) return;
        var done = worker;
        worker = null;
        if (done.error != null || !IsBuilt(done.Day))
        {
            Log.Error($"[DailyPictures] Open | The picture of {DailyCalendar.LevelId(done.Day)} could not be made: {done.error}");
            Toast.current?.Show(LarkspinTuning.Daily.NotMadeMessage, 1.5f);
            OnBuilt?.Invoke(done.Day, null);
            return;
        }
        var level = LevelFor(done.Day);
        Log.Info($"[DailyPictures] Made the picture of {DailyCalendar.LevelId(done.Day)} in {done.Elapsed.TotalMilliseconds:0} ms");
        OnBuilt?.Invoke(done.Day, level);
        GameManager.Instance?.LevelSelected(level);
    }

    // A build cut off by a crash leaves a hidden folder; it is never read, only removed.
    private static void RemovePartialBuilds()
    {
        try
        {
            if (!Directory.Exists(LevelsFolder)) return;
            foreach (var dir in Directory.GetDirectories(LevelsFolder, DailyBuildWorker.PartialPrefix + "*"))
                Directory.Delete(dir, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[DailyPictures] Could not remove a partial picture: {e.Message}");
        }
    }

    private static DateOnly? ReadDay(string key) =>
        DateOnly.TryParseExact(PlayerPrefs.GetString(key), "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.None, out var day) ? day : null;

    private static string Format(DateOnly day) => day.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
}
