using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// The picture-by-number game state: the catalogue, the active level, every level's progress, the unlocked
/// levels and those whose completion reward has been paid. Saved in game_manager.json.
/// </summary>
public sealed class GameManager : SaveableManager<GameManager>, ISaveableLoss
{
    /// <summary>The analytics event of a finished picture.</summary>
    public const string LevelCompletedAnalyticsEvent = "LevelCompleted";

    /// <summary>The catalogue; read from content/catalogue.json at creation when none is configured.</summary>
    public List<CategoryData> categories = [];

    /// <summary>Whether to read the content catalogue when no categories are configured.</summary>
    public bool loadCatalogueFromContent = true;

    /// <summary>Whether the player's imported pictures join the content catalogue as the last category.</summary>
    public bool loadMyPictures = true;

    public bool awardHints = true;
    public int numLevelsBetweenAds = 2;

    private List<LevelData>? allLevels;
    private int numLevelsStarted;
    private Dictionary<string, LevelSaveData> levelSaveDatas = [];
    private Dictionary<string, LevelSaveData> playedLevelSaveDatas = [];
    private HashSet<string> unlockedLevels = [];
    private HashSet<string> awardedLevels = [];
    // Fingerprints stored with saved progress of levels the catalogue no longer lists, written back unchanged.
    private Dictionary<string, string> savedFingerprints = [];
    private ScreenManager? subscribedScreens;
    // Whether the active level holds a loader reference; a failed load holds none.
    private bool activeLevelHeld;

    public override string SaveId => "game_manager";

    public string LossMessage => "Your colouring progress could not be read, so My Works starts empty.";

    public List<CategoryData> Categories => categories;

    public LevelData? ActiveLevelData { get; private set; }

    public int NumLevelsStarted => numLevelsStarted;

    /// <summary>Why the content catalogue could not be read, or null when it was (or none was asked for).</summary>
    public string? CatalogueProblem { get; private set; }

    public IReadOnlyCollection<string> UnlockedLevels => unlockedLevels;

    /// <summary>The store of the player's imported pictures, or null when they are not loaded.</summary>
    public MyPicturesStore? MyPictures { get; private set; }

    /// <summary>The "My pictures" category (always listed when loaded, empty or not), or null.</summary>
    public CategoryData? MyPicturesCategory { get; private set; }

    public IReadOnlyCollection<string> AwardedLevels => awardedLevels;

    public List<LevelData> AllLevels
    {
        get
        {
            if (allLevels == null)
            {
                allLevels = [];
                foreach (var c in categories) allLevels.AddRange(c.levels);
            }
            return allLevels;
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        levelSaveDatas = [];
        playedLevelSaveDatas = [];
        unlockedLevels = [];
        awardedLevels = [];
        savedFingerprints = [];
        if (categories.Count == 0 && loadCatalogueFromContent)
        {
            categories = Catalogue.Load(DataPaths.ContentRoot, out string? problem);
            CatalogueProblem = problem;
            if (loadMyPictures) LoadMyPictures(MyPicturesStore.DefaultRoot);
        }
        LevelData.SaveDataProvider = GetLevelSaveData;
        InitSave();
        KeepWhatWasPaidFor();
        SubscribeToScreens();
    }

    protected override void OnStart() => SubscribeToScreens();

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (subscribedScreens != null) subscribedScreens.OnSwitchingScreens -= OnSwitchingScreens;
        subscribedScreens = null;
        if (LevelData.SaveDataProvider == GetLevelSaveData) LevelData.SaveDataProvider = null;
    }

    // The screen manager may be created after us; whichever comes first, subscribe once.
    private void SubscribeToScreens()
    {
        if (subscribedScreens != null) return;
        var screens = SceneObject.FindObjectOfType<ScreenManager>(true);
        if (screens == null) return;
        subscribedScreens = screens;
        screens.OnSwitchingScreens += OnSwitchingScreens;
    }

    public void LevelSelected(LevelData levelData)
    {
        bool locked = levelData.locked && !levelData.LevelSaveData.isUnlocked;
        // A picture of the player's own opens through its popup even before it is started: there it can be deleted.
        if (!locked && !IsLevelPlaying(levelData.Id) && !IsMyPicture(levelData))
        {
            StartLevel(levelData);
            return;
        }
        if (!PopupManager.Exists) return;
        PopupManager.Instance!.Show(GameIds.Popups.LevelSelected, [levelData, locked], (cancelled, outData) =>
        {
            if (cancelled) return;
            string action = outData is { Length: > 0 } && outData[0] is string s ? s : "";
            switch (action)
            {
                case "continue":
                case "view":
                    StartLevel(levelData);
                    break;
                case "restart":
                    DeleteLevelSaveData(levelData);
                    StartLevel(levelData);
                    break;
                case "delete":
                    // A picture of the player's own goes altogether; a shipped one only loses its colours.
                    if (IsMyPicture(levelData)) RemoveMyPicture(levelData);
                    else DeleteLevelSaveData(levelData);
                    break;
                case "unlock":
                    var currency = CurrencyManager.Instance;
                    if (currency == null || !currency.TrySpend(GameIds.Currencies.Coins, levelData.coinsToUnlock, levelData.Id)) return;
                    Analytics.DesignEvent("UnlockImageWithCoins");
                    UnlockLevel(levelData);
                    StartLevel(levelData);
                    break;
                case "unlockAd":
                    CurrencyManager.Instance?.RecordPurchase(levelData.Id);
                    UnlockLevel(levelData);
                    StartLevel(levelData);
                    break;
            }
        });
    }

    public void StartLevel(LevelData levelData)
    {
        ReleaseLevel();
        ActiveLevelData = levelData;
        var loader = LoadManager.Instance;
        activeLevelHeld = loader != null;
        if (loader != null)
        {
            if (loader.LoadLevel(levelData, OnLevelLoaded)) SendEvent(GameEventManager.LevelLoadingEvent);
            else OnLevelLoaded(levelData.Id, true);
        }
        ScreenManager.Instance?.Show(GameIds.Screens.Game);
        numLevelsStarted++;
        Analytics.DesignEvent("LevelStarted");
        if (numLevelsStarted > numLevelsBetweenAds)
        {
            AdsHook.ShowInterstial();
            numLevelsStarted = 0;
        }
    }

    private void OnLevelLoaded(string levelId, bool success)
    {
        if (ActiveLevelData == null || ActiveLevelData.Id != levelId) return;
        // The loader forgot a level that failed: giving back a reference later would take someone else's.
        if (!success) activeLevelHeld = false;
        SendEvent(GameEventManager.LevelLoadFinishedEvent, success);
    }

    private void OnSwitchingScreens(string fromScreen, string toScreen)
    {
        if (fromScreen == GameIds.Screens.Game) ReleaseLevel();
    }

    public void ReleaseLevel()
    {
        if (ActiveLevelData == null) return;
        if (activeLevelHeld) LoadManager.Instance?.ReleaseLevel(ActiveLevelData.Id);
        activeLevelHeld = false;
        ActiveLevelData = null;
    }

    public LevelSaveData GetLevelSaveData(string levelId)
    {
        if (!playedLevelSaveDatas.TryGetValue(levelId, out var record) && !levelSaveDatas.TryGetValue(levelId, out record))
        {
            record = new LevelSaveData();
            levelSaveDatas[levelId] = record;
        }
        if (unlockedLevels.Contains(levelId)) record.isUnlocked = true;
        return record;
    }

    public bool IsLevelPlaying(string levelId) => playedLevelSaveDatas.ContainsKey(levelId);

    public Region? GetRegionAt(int x, int y) => ActiveLevelData?.LevelFileData?.GetRegionAt(x, y);

    public bool IsPixelInRegion(Region region, int pixelX, int pixelY) => region.ContainsPixel(pixelX, pixelY);

    public bool TryColorRegion(int x, int y, int colorIndex, out bool levelCompleted, out bool hintAwarded, out bool coinsAwarded)
    {
        levelCompleted = hintAwarded = coinsAwarded = false;
        var level = ActiveLevelData;
        if (level == null) return false;
        var region = GetRegionAt(x, y);
        if (region == null) return false;
        if (colorIndex != region.colorIndex) return false;
        string id = level.Id;
        var record = GetLevelSaveData(id);
        if (record.coloredRegions.Contains(region.id)) return false;
        record.coloredRegions.Add(region.id);
        MarkChanged();
        if (!playedLevelSaveDatas.ContainsKey(id))
        {
            playedLevelSaveDatas[id] = record;
            levelSaveDatas.Remove(id);
            SendEvent(GameEventManager.LevelPlayedEvent, level);
        }
        levelCompleted = level.AllRegionsColored();
        if (!levelCompleted) return true;
        if (awardedLevels.Add(id))
        {
            var currency = CurrencyManager.Instance;
            if (awardHints)
            {
                currency?.Give(GameIds.Currencies.Hints, 1);
                hintAwarded = true;
            }
            if (level.coinsToAward > 0)
            {
                currency?.Give(GameIds.Currencies.Coins, level.coinsToAward);
                coinsAwarded = true;
            }
        }
        record.isCompleted = true;
        SendEvent(GameEventManager.LevelCompletedEvent, level);
        // Sent here, once per finish, rather than on the way home: the player may leave by the back button,
        // the back key, another picture or quitting, and a crash after the finish must not lose it either.
        Analytics.DesignEvent(LevelCompletedAnalyticsEvent);
        return true;
    }

    /// <summary>Reads the player's imported pictures from <paramref name="root"/> and lists them as the last category.</summary>
    public void LoadMyPictures(string root)
    {
        var store = MyPicturesStore.Open(root);
        var category = new CategoryData { displayName = MyPicturesStore.CategoryName };
        foreach (var entry in store.Entries) category.levels.Add(store.ToLevelData(entry));
        MyPictures = store;
        MyPicturesCategory = category;
        categories.Add(category);
        allLevels = null;
    }

    /// <summary>Lists a pack's category first, where a new one is seen, or in place of the one it replaces.</summary>
    public void AddPackCategory(CategoryData category, CategoryData? replacing)
    {
        int at = replacing != null ? categories.IndexOf(replacing) : -1;
        if (at >= 0) categories[at] = category;
        else categories.Insert(0, category);
        allLevels = null;
    }

    public bool IsMyPicture(LevelData levelData) => MyPicturesCategory?.levels.Contains(levelData) == true;

    /// <summary>Ids a new picture must not take: every listed level, every level with saved progress or a reward paid.</summary>
    public HashSet<string> TakenLevelIds()
    {
        var taken = new HashSet<string>(StringComparer.Ordinal);
        foreach (var level in AllLevels) taken.Add(level.Id);
        taken.UnionWith(playedLevelSaveDatas.Keys);
        taken.UnionWith(awardedLevels);
        taken.UnionWith(unlockedLevels);
        taken.UnionWith(savedFingerprints.Keys);
        if (MyPictures != null) taken.UnionWith(MyPictures.FolderNames());
        return taken;
    }

    /// <summary>Lists a picture the import has just stored, first in "My pictures"; returns its level.</summary>
    public LevelData? AddMyPicture(MyPictureEntry entry)
    {
        if (MyPictures == null || MyPicturesCategory == null) return null;
        var level = MyPictures.ToLevelData(entry);
        MyPicturesCategory.levels.Insert(0, level);
        allLevels = null;
        SendEvent(GameEventManager.MyPicturesChangedEvent);
        return level;
    }

    /// <summary>Deletes an imported picture: its progress, its listing and its files.</summary>
    public void RemoveMyPicture(LevelData levelData)
    {
        if (MyPictures == null || MyPicturesCategory == null || !IsMyPicture(levelData)) return;
        // The catalogue is written first: a picture that cannot leave it keeps its colours too.
        if (!MyPictures.Remove(levelData.Id)) return;
        DeleteLevelSaveData(levelData);
        MyPicturesCategory.levels.Remove(levelData);
        allLevels = null;
        SendEvent(GameEventManager.MyPicturesChangedEvent);
    }

    public void DeleteLevelSaveData(LevelData levelData)
    {
        string id = levelData.Id;
        var record = GetLevelSaveData(id);
        record.coloredRegions.Clear();
        record.isCompleted = false;
        playedLevelSaveDatas.Remove(id);
        MarkChanged();
        SendEvent(GameEventManager.LevelProgressDeletedEvent, levelData);
    }

    public void UnlockLevel(LevelData levelData)
    {
        string id = levelData.Id;
        unlockedLevels.Add(id);
        GetLevelSaveData(id).isUnlocked = true;
        MarkChanged();
        SendEvent(GameEventManager.LevelUnlockedEvent, levelData);
    }

    /// <summary>Completed played levels in catalogue order, then the unfinished ones in catalogue order.</summary>
    public void GetMyWorksLevelDatas(out List<LevelData> myWorksLeveDatas)
    {
        myWorksLeveDatas = [];
        int completed = 0;
        foreach (var category in categories)
        {
            foreach (var level in category.levels)
            {
                if (!playedLevelSaveDatas.TryGetValue(level.Id, out var record)) continue;
                if (record.isCompleted) myWorksLeveDatas.Insert(completed++, level);
                else myWorksLeveDatas.Add(level);
            }
        }
        // The days' pictures are in no category; those started are works too, in date order.
        var daily = DailyPictures.Exists ? DailyPictures.Instance : null;
        if (daily == null) return;
        foreach (var (id, record) in playedLevelSaveDatas.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (DailyCalendar.DayOf(id) is not { } day || !DailyPictures.IsBuilt(day)) continue;
            var level = daily.LevelFor(day);
            if (record.isCompleted) myWorksLeveDatas.Insert(completed++, level);
            else myWorksLeveDatas.Add(level);
        }
    }

    public override Dictionary<string, object> Save()
    {
        var levels = new List<object>();
        var fingerprints = CatalogueFingerprints();
        foreach (var (id, record) in playedLevelSaveDatas)
        {
            var entry = new Dictionary<string, object> { ["key"] = id, ["data"] = record.ToJson() };
            if ((fingerprints.TryGetValue(id, out var print) || savedFingerprints.TryGetValue(id, out print)) && print.Length > 0)
                entry["fingerprint"] = print;
            levels.Add(entry);
        }
        return new Dictionary<string, object>
        {
            ["levels"] = levels,
            ["awarded"] = string.Join(";", awardedLevels),
            ["unlocked"] = string.Join(";", unlockedLevels),
        };
    }

    /// <summary>
    /// The unlocks and the coins spent on them live in two files, and either may have been restored from an
    /// older copy or lost: a picture the player paid for stays unlocked, and every unlock is recorded as paid.
    /// </summary>
    private void KeepWhatWasPaidFor()
    {
        var currency = CurrencyManager.Exists || SceneObject.FindObjectOfType<CurrencyManager>(true) != null ? CurrencyManager.Instance : null;
        if (currency == null) return;
        var restored = currency.Purchases.Where(p => !unlockedLevels.Contains(p)).ToList();
        foreach (var id in restored) unlockedLevels.Add(id);
        if (restored.Count > 0)
        {
            Log.Warning($"[GameManager] LoadSaveData | {restored.Count} paid unlock(s) missing from {SaveId} kept: {string.Join(", ", restored)}");
            MarkChanged();
        }
        foreach (var id in unlockedLevels)
            if (id.Length > 0 && !currency.Purchases.Contains(id)) currency.RecordPurchase(id);
    }

    public override void LoadSaveData(bool exists, JsonNode? saveData)
    {
        if (!exists || saveData == null) return;
        var fingerprints = CatalogueFingerprints();
        var levels = saveData["levels"];
        if (levels.Exists && !levels.IsArray) Log.Warning($"[GameManager] LoadSaveData | \"levels\" is not a list ({levels}); no progress read");
        foreach (var entry in levels.IsArray ? levels : JsonNode.NewArray())
        {
            var keyNode = entry["key"];
            string key = keyNode.AsString;
            if (!(keyNode.IsString || keyNode.IsNumber) || key.Length == 0 || !entry["data"].IsObject)
            {
                Log.Warning($"[GameManager] LoadSaveData | a level record without a usable key or data was dropped: {entry}");
                continue;
            }
            string saved = entry["fingerprint"].AsString;
            // Progress made on other regions than the level has now would colour the wrong areas: start afresh.
            if (fingerprints.TryGetValue(key, out var current) && current.Length > 0 && current != saved)
            {
                Log.Info($"[GameManager] LoadSaveData | {key} was rebuilt since its progress was saved; it starts afresh.");
                continue;
            }
            if (!fingerprints.ContainsKey(key) && saved.Length > 0) savedFingerprints[key] = saved;
            var record = new LevelSaveData();
            var dropped = new List<string>();
            record.FromJson(entry["data"], dropped);
            if (dropped.Count > 0) Log.Warning($"[GameManager] LoadSaveData | {key}: kept what could be read; dropped {string.Join(", ", dropped)}");
            playedLevelSaveDatas[key] = record;
        }
        ReadIds(saveData, "awarded", awardedLevels);
        ReadIds(saveData, "unlocked", unlockedLevels);
    }

    // A ";"-joined id list; a list of ids (a hand edit) is read as what it means.
    private static void ReadIds(JsonNode saveData, string name, HashSet<string> into)
    {
        var node = saveData[name];
        IEnumerable<string> pieces = node.IsArray ? node.Select(n => n.AsString) : node.AsString.Split(';');
        if (node.Exists && !node.IsString) Log.Warning($"[GameManager] LoadSaveData | \"{name}\" is not text ({node}); read what it holds");
        foreach (var piece in pieces) into.Add(piece);
    }

    /// <summary>
    /// Fingerprints of the catalogue's levels that have one. Walks the categories, not AllLevels: a save loaded
    /// before the catalogue is complete must not fix the cached list, and levels without one need no descriptor read.
    /// </summary>
    private Dictionary<string, string> CatalogueFingerprints()
    {
        var result = new Dictionary<string, string>();
        foreach (var category in categories)
            foreach (var level in category.levels)
                if (level.fingerprint.Length > 0) result[level.Id] = level.fingerprint;
        return result;
    }

    private static void SendEvent(string eventId, params object[] data)
    {
        if (GameEventManager.Exists || SceneObject.FindObjectOfType<GameEventManager>(true) != null)
            GameEventManager.Instance?.SendEvent(eventId, data);
    }
}
