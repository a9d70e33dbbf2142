/*
 * Sets up a complete scene for game manager tests, with fake assets, ads and analytics in place of
 * the outside services. The constructor installs the static hooks, creates the managers in order
 * and then starts recording events and shown screens in one log. Asset requests stay open until a
 * test finishes them, so FinishLoad decides when a level becomes loaded. Tests start a level,
 * finish its load and then colour its regions; Dispose takes the static hooks away again.
 */
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

/// <summary>The popup "level_selected" as a test stand-in: it records what it was opened with; tests answer for it.</summary>
internal sealed class AnswerPopup : Popup
{
    /// <summary>
    /// One entry per opening, holding the items passed to the popup, or null if there were none.
    /// </summary>
    public readonly List<object[]?> opened = [];

    protected override void OnShowing(object[]? inData) => opened.Add(inData);
}

internal sealed class CountingAds : IAdsMediation
{
    public int interstitials;

    /// <summary>
    /// An interstitial is ready at any time, so the count depends only on when the game manager
    /// asks for one. A rewarded video is never ready and its callback is never called.
    /// </summary>
    public bool IsInterstitialReadyForAnyNetwork() => true;
    public void ShowInterstial() => interstitials++;
    public bool IsRewardedVideoReadyForAnyNetwork() => false;
    public void ShowRewardedVideo(Action<bool> rewardCallback) { }
}

/// <summary>A scene with every manager the game manager talks to, and a three-level catalogue built in code.</summary>
internal sealed class GameManagerFixture : IDisposable
{
    public readonly HeadlessHost test = new();
    public readonly FakeLevelAssets assets = new();
    public readonly RecordingAnalytics analytics = new();
    public readonly CountingAds ads = new();
    public readonly List<string> log = [];
    public readonly LevelData a, b, c;
    public readonly SaveManager saves;
    public readonly LoadManager loader;
    public readonly GameEventManager events;
    public readonly CurrencyManager currency;
    public readonly PopupManager popups;
    public readonly AnswerPopup levelPopup;
    public readonly ScreenManager screens;
    /// <summary>
    /// Stays null until CreateGame runs. With createGame set to false the test calls it later,
    /// after it has put a save file in place.
    /// </summary>
    public GameManager game = null!;

    public HeadlessHost Host => test;

    public GameManagerFixture(int numLevelsBetweenAds = 2, bool createGame = true)
    {
        Analytics.Service = analytics;
        AdsHook.Instance = ads;
        a = Level("a", coins: 20, locked: false);
        b = Level("b", coins: 0, locked: true, unlock: 50);
        c = Level("c", coins: 5, locked: false);
        foreach (var id in new[] { "a", "b", "c" })
        {
            assets.contents[$"levels/{id}/bytes.bytes"] = TwoRegionLevel();
            assets.contents[$"levels/{id}/atlas_0.png"] = new Sprite(new Texture(4, 4), name: id);
        }
        saves = Configured<SaveManager>("save_manager", s => s.saveInterval = 0);
        loader = Configured<LoadManager>("load_manager", l => l.assetSource = assets);
        events = Configured<GameEventManager>("events", _ => { });
        currency = Configured<CurrencyManager>("currency", m => m.currencyInfos =
        [
            new CurrencyInfo { id = GameIds.Currencies.Coins, startingAmount = 100 },
            new CurrencyInfo { id = GameIds.Currencies.Hints, startingAmount = 3 },
        ]);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        levelPopup = new SceneObject("level_selected", canvas.SceneObject).AddComponent<AnswerPopup>();
        levelPopup.animDuration = 0.1f;
        popups = Configured<PopupManager>("popups", p => p.popupInfos = [new PopupInfo(GameIds.Popups.LevelSelected, levelPopup)]);
        var main = new SceneObject("main", canvas.SceneObject).AddComponent<Screen>();
        main.id = GameIds.Screens.Main;
        var gameScreen = new SceneObject("game", canvas.SceneObject).AddComponent<Screen>();
        gameScreen.id = GameIds.Screens.Game;
        screens = Configured<ScreenManager>("screens", s => s.screens = [main, gameScreen]);
        if (createGame) CreateGame(numLevelsBetweenAds);
        // The bus delivers immediately once this frame has run. Recording starts only afterwards,
        // which keeps start-up events and screens out of the log.
        Host.Step();
        // An event without items is logged as its bare id, one with items as id and first item,
        // such as "LevelPlayed:a" or "LevelLoadFinished:True".
        foreach (var id in new[] { "LevelLoading", "LevelLoadFinished", "LevelPlayed", "LevelCompleted", "LevelProgressDeleted", "LevelUnlocked" })
            events.RegisterEventHandler(id, (e, data) => log.Add(data.Length == 0 ? e : e + ":" + Describe(data[0])));
        screens.OnShowingScreen += id => log.Add("screen:" + id);
    }

    public void CreateGame(int numLevelsBetweenAds = 2)
    {
        game = Configured<GameManager>("game_manager", g =>
        {
            // Keeps the manager on the catalogue assigned just below.
            g.loadCatalogueFromContent = false;
            g.categories =
            [
                new CategoryData { displayName = "One", levels = [a, b] },
                new CategoryData { displayName = "Two", levels = [c] },
            ];
            g.numLevelsBetweenAds = numLevelsBetweenAds;
            g.awardHints = true;
        });
    }

    private static string Describe(object o) => o is LevelData l ? l.Id : o.ToString() ?? "";

    public void Dispose()
    {
        // Both hooks are static and would otherwise carry this fixture's recorders into the next
        // test.
        Analytics.Service = null;
        AdsHook.Instance = null;
        test.Dispose();
    }

    /// <summary>
    /// Adds the component to an inactive object, sets its fields and only then activates it, so
    /// that its creation step already sees the configured values. With an active object that step
    /// would run before configure.
    /// </summary>
    public static T Configured<T>(string name, Action<T> configure) where T : Component, new()
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        var comp = obj.AddComponent<T>();
        configure(comp);
        obj.SetActive(true);
        return comp;
    }

    /// <summary>
    /// The descriptor text has the id on its first line and the asset folder on its second, so "a"
    /// gives "levels/a", the folder under which the constructor stores the picture data and the
    /// atlas.
    /// </summary>
    public static LevelData Level(string id, int coins, bool locked, int unlock = 0) => new()
    {
        levelFile = new TextAsset($"levels/{id}/descriptor.txt", $"{id}\nlevels/{id}"),
        coinsToAward = coins,
        locked = locked,
        coinsToUnlock = unlock,
    };

    /// <summary>8 × 4 picture: region 0 (colour 0) on the left half, region 1 (colour 1) on the right.</summary>
    public static byte[] TwoRegionLevel() =>
        new LevelFileBuilder().Header(8, 4, (200, 0, 0), (0, 0, 200)).Int(2)
            .Box(0, 0, 0, 4, 4).Box(1, 4, 0, 4, 4).ToArray();

    /// <summary>Lets the pending load of a level finish (bytes, parse on a worker, atlas).</summary>
    public void FinishLoad(string id)
    {
        string bytes = $"levels/{id}/bytes.bytes", atlas = $"levels/{id}/atlas_0.png";
        // Counted before the bytes are handed over, so that an atlas request left from an earlier
        // load of the same level cannot end the wait below too soon.
        int atlasRequests = assets.requests.Count(r => r.Key == atlas);
        // The newest request is the pending one. A load must have been started before, as Last
        // throws when there is no match.
        assets.requests.Last(r => r.Key == bytes).Finish(assets.contents[bytes]);
        StepUntil(() => assets.requests.Count(r => r.Key == atlas) > atlasRequests);
        // The atlas is requested only after the bytes have been parsed on a worker, hence the wait
        // before this line.
        assets.requests.Last(r => r.Key == atlas).Finish(assets.contents[atlas]);
        StepUntil(() => loader.TryGetState(id, out var s, out _) && s == LevelLoadHandler.State.Loaded);
        Host.Step();
    }

    public void StepUntil(Func<bool> condition)
    {
        Assert.True(Host.WaitUntil(condition, TimeSpan.FromSeconds(10), 0.05f), "timed out");
    }

    /// <summary>Starts the level and lets it load.</summary>
    public void StartAndLoad(LevelData level)
    {
        game.StartLevel(level);
        FinishLoad(level.Id);
    }

    /// <summary>Colours both regions of the active level.</summary>
    public (bool completed, bool hint, bool coins) ColourAll()
    {
        // (1, 1) lies in region 0, which covers x 0 .. 3, and (5, 1) in region 1, which covers x 4
        // .. 7. Both must still be uncoloured, because colouring a region twice returns false.
        Assert.True(game.TryColorRegion(1, 1, 0, out _, out _, out _));
        Assert.True(game.TryColorRegion(5, 1, 1, out bool done, out bool hint, out bool coins));
        return (done, hint, coins);
    }
}
