/*
 * Drives LoadManager through loading, sharing, release and failure, with a fake asset source that
 * holds each request until the test lets it arrive. A load asks for the data file, parses it on a
 * worker thread, then requests the atlases one at a time before calling its users back. Tests
 * advance it by delivering an asset and stepping the host until the next request or callback shows
 * up. The requests, callbacks, reference count and log together show what the loader did.
 */
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

public sealed class LoadManagerTests : IDisposable
{
    private const string Bytes = "levels/lvl/bytes.bytes";
    private readonly HeadlessHost testHost = new();
    private HeadlessHost host => testHost;
    private readonly FakeLevelAssets assets = new();
    private readonly LoadManager loader;
    /// <summary>
    /// The descriptor's first line is the level id, the second the asset path from which the data
    /// file and atlas keys are built.
    /// </summary>
    private readonly LevelData level = new() { levelFile = new TextAsset("levels/lvl/descriptor.txt", "lvl\nlevels/lvl") };
    private readonly List<string> calls = [];

    public LoadManagerTests()
    {
        // Field initialisers run before this constructor, so the host exists by the time the scene
        // object is created.
        loader = new SceneObject("load_manager").AddComponent<LoadManager>();
        loader.assetSource = assets;
        // Arrive delivers what is stored here under the key; a test removes an entry to make that
        // asset missing.
        assets.contents[Bytes] = LevelWithAtlases(3);
        for (int i = 0; i < 3; i++) assets.contents[$"levels/lvl/atlas_{i}.png"] = new Sprite(new Texture(4, 4), name: "atlas" + i);
    }

    public void Dispose() => testHost.Dispose();

    /// <summary>
    /// Box i names atlas i, so region i is expected to be served by the sprite of atlas i.
    /// </summary>
    private static byte[] LevelWithAtlases(int atlases)
    {
        var b = new LevelFileBuilder().Header(32, 32, (10, 20, 30)).Int(atlases);
        for (int i = 0; i < atlases; i++) b.Box(0, i * 4, 0, 3, 3, atlasIndex: i);
        return b.ToArray();
    }

    /// <summary>
    /// Records one entry per call, such as "a:lvl:True", so a single list shows who was called, in
    /// what order and with what result.
    /// </summary>
    private LoadManager.LoadComplete Callback(string name) => (id, ok) => calls.Add($"{name}:{id}:{ok}");

    /// <summary>Steps frames until the condition holds; the parse runs on a real thread, so allow real time.</summary>
    private void StepUntil(Func<bool> condition)
    {
        Assert.True(host.WaitUntil(condition, TimeSpan.FromSeconds(10), 0.05f), "timed out");
    }

    /// <summary>
    /// The count is taken before the delivery, since a request made during Arrive would otherwise
    /// be missed and the wait would time out. A callback or a forgotten level also ends the wait,
    /// because then no further request is coming.
    /// </summary>
    private void ArriveAndWaitForNextRequest(string key)
    {
        int before = assets.requests.Count;
        assets.Arrive(key);
        StepUntil(() => assets.requests.Count > before || calls.Count > 0 || !loader.TryGetState("lvl", out _, out _));
    }

    private int RefCount()
    {
        Assert.True(loader.TryGetState("lvl", out _, out int refs));
        return refs;
    }

    /// <summary>
    /// Needs a load already started with its data file still outstanding. The step after each atlas
    /// gives the loader a frame to request the next one before that is delivered.
    /// </summary>
    private void LoadFully()
    {
        ArriveAndWaitForNextRequest(Bytes);
        for (int i = 0; i < 3; i++)
        {
            assets.Arrive($"levels/lvl/atlas_{i}.png");
            host.Step();
        }
        StepUntil(() => calls.Count > 0);
    }

    [Fact]
    public void Two_users_share_one_load_and_a_later_user_gets_it_at_once()
    {
        Assert.True(loader.LoadLevel(level, Callback("a")));
        Assert.True(loader.LoadLevel(level, Callback("b")));
        Assert.Equal(2, RefCount());
        // The second user joined the running load, so the data file was requested once.
        Assert.Equal([Bytes], assets.Keys);
        LoadFully();
        host.StepFrames(3);
        Assert.Equal(["a:lvl:True", "b:lvl:True"], calls);

        // False means the level is already loaded: the callback isn't called, yet the user is
        // counted and must release it later.
        Assert.False(loader.LoadLevel(level, Callback("c")));
        Assert.Equal(3, RefCount());
        host.StepFrames(3);
        Assert.Equal(2, calls.Count);
        Assert.Empty(host.Log.Errors);

        // Three users minus two releases leaves one, so the level stays Loaded and keeps its
        // atlases. The .png filter leaves out the data file, which went back after the parse.
        loader.ReleaseLevel("lvl");
        loader.ReleaseLevel("lvl");
        Assert.True(loader.TryGetState("lvl", out var state, out _));
        Assert.Equal(LevelLoadHandler.State.Loaded, state);
        Assert.DoesNotContain(assets.requests, r => r.Released && r.Key.EndsWith(".png", StringComparison.Ordinal));
        // The last release takes the count from 1 to 0, which forgets the level and gives back
        // what it held.
        loader.ReleaseLevel("lvl");
        Assert.False(loader.TryGetState("lvl", out _, out _));
        Assert.All(assets.requests, r => Assert.True(r.Released, r.Key));
    }

    [Fact]
    public void Atlases_are_requested_one_after_another_and_served_when_loaded()
    {
        host.ExpectError("[LoadManager] GetLevelFileData: Level lvl has not finished loading");
        host.ExpectError("[LoadManager] GetRegionSprite: Level lvl has not finished loading");
        host.ExpectError("[LoadManager] GetRegionSprite: Invalid region index");
        loader.LoadLevel(level, Callback("a"));
        ArriveAndWaitForNextRequest(Bytes);
        Assert.True(assets.Request(Bytes).Released);  // the data file goes back once parsed
        Assert.Equal([Bytes, "levels/lvl/atlas_0.png"], assets.Keys);
        host.StepFrames(5);
        Assert.Equal(2, assets.requests.Count);       // nothing more until atlas 0 is in
        ArriveAndWaitForNextRequest("levels/lvl/atlas_0.png");
        Assert.Equal([Bytes, "levels/lvl/atlas_0.png", "levels/lvl/atlas_1.png"], assets.Keys);
        ArriveAndWaitForNextRequest("levels/lvl/atlas_1.png");
        Assert.Equal("levels/lvl/atlas_2.png", assets.requests[^1].Key);
        Assert.Empty(calls);

        // Queries during the load return null and log the current state.
        Assert.Null(loader.GetLevelFileData("lvl"));
        Assert.Null(loader.GetRegionSprite("lvl", 0));
        Assert.Equal(
        [
            "[LoadManager] GetLevelFileData: Level lvl has not finished loading - state: Loading",
            "[LoadManager] GetRegionSprite: Level lvl has not finished loading - state: Loading",
        ], host.Log.Errors);
        // Cleared so that the last check sees the index errors alone.
        host.Log.Clear();

        assets.Arrive("levels/lvl/atlas_2.png");
        StepUntil(() => calls.Count > 0);
        Assert.Equal(["a:lvl:True"], calls);
        var data = loader.GetLevelFileData("lvl");
        Assert.NotNull(data);
        Assert.Equal(3, data.atlases);
        // The level's own property hands out the loader's instance, not a second parse.
        Assert.Same(data, level.LevelFileData);
        for (int i = 0; i < 3; i++) Assert.Same(assets.contents[$"levels/lvl/atlas_{i}.png"], loader.GetRegionSprite("lvl", i));
        // Valid indexes here are 0 to 2, so 3 and -1 probe just past both ends.
        Assert.Null(loader.GetRegionSprite("lvl", 3));
        Assert.Null(loader.GetRegionSprite("lvl", -1));
        Assert.Equal(
        [
            "[LoadManager] GetRegionSprite: Invalid region index 3 for level lvl which has 3 region sprites",
            "[LoadManager] GetRegionSprite: Invalid region index -1 for level lvl which has 3 region sprites",
        ], host.Log.Errors);
    }

    [Fact]
    public void The_load_goes_on_as_soon_as_the_parse_ends_without_waiting_for_game_time()
    {
        loader.LoadLevel(level, Callback("a"));
        assets.Arrive(Bytes);
        // Frames of no game time: a load that waited on a timer between the parse and the atlases would stall.
        Assert.True(host.WaitUntil(() => assets.requests.Count > 1, TimeSpan.FromSeconds(10), 0f), "the atlas was never asked for");
        Assert.Equal("levels/lvl/atlas_0.png", assets.requests[^1].Key);
        Assert.True(assets.Request(Bytes).Released);
    }

    [Fact]
    public void Release_while_the_data_file_loads_forgets_the_level_and_still_parses_then_ends_silently()
    {
        loader.LoadLevel(level, Callback("a"));
        // The sole user leaves, so the count drops from 1 to 0 while the data request is still
        // pending.
        loader.ReleaseLevel("lvl");
        Assert.False(loader.TryGetState("lvl", out _, out _));
        assets.Arrive(Bytes);
        // The data file goes back once its parse is over, so its release shows that the abandoned
        // sequence got that far.
        StepUntil(() => assets.Request(Bytes).Released);
        host.StepSeconds(1f);
        // No atlas was requested after the parse, because nobody wants the level any more.
        Assert.Equal([Bytes], assets.Keys);
        Assert.Empty(calls);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Release_during_atlas_loading_releases_every_loaded_atlas_after_the_current_one_arrives()
    {
        loader.LoadLevel(level, Callback("a"));
        ArriveAndWaitForNextRequest(Bytes);
        // Atlas 0 is now loaded and atlas 1 is in flight, so the release meets one of each.
        ArriveAndWaitForNextRequest("levels/lvl/atlas_0.png");
        loader.ReleaseLevel("lvl");
        Assert.False(loader.TryGetState("lvl", out _, out _));
        Assert.True(assets.Request("levels/lvl/atlas_0.png").Released);  // released with the handler at once
        assets.Arrive("levels/lvl/atlas_1.png");
        host.StepFrames(5);
        Assert.True(assets.Request("levels/lvl/atlas_1.png").Released);
        // The data file, atlas 0 and atlas 1; atlas 2 is not requested.
        Assert.Equal(3, assets.requests.Count);
        Assert.Empty(calls);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void A_missing_data_file_fails_the_load_and_the_next_load_starts_over()
    {
        host.ExpectError("Error: Failed to load bytes.bytes file");
        assets.contents.Remove(Bytes);
        loader.LoadLevel(level, Callback("a"));
        loader.LoadLevel(level, Callback("b"));
        assets.Arrive(Bytes);
        host.StepFrames(2);
        // Both waiting users hear of the failure, in the order they joined.
        Assert.Equal(["a:lvl:False", "b:lvl:False"], calls);
        Assert.Equal("[LoadManager] Error loading level: Id lvl, AssetPath levels/lvl, Error: Failed to load bytes.bytes file", Assert.Single(host.Log.Errors));
        Assert.False(loader.TryGetState("lvl", out _, out _));

        // The failed entry was forgotten, so this starts a new load with a second request for the
        // data file.
        Assert.True(loader.LoadLevel(level, Callback("c")));
        Assert.Equal(2, assets.requests.Count(r => r.Key == Bytes));
    }

    [Fact]
    public void An_unparsable_data_file_fails_with_the_worker_error_text()
    {
        host.ExpectError("[LoadManager] Error loading level: Id lvl");
        // Five bytes are too few for a level, so the parser runs out at offset 5, the figure in
        // the expected message.
        assets.contents[Bytes] = new byte[] { 1, 2, 3, 4, 5 };
        loader.LoadLevel(level, Callback("a"));
        assets.Arrive(Bytes);
        StepUntil(() => calls.Count > 0);
        Assert.Equal(["a:lvl:False"], calls);
        var error = Assert.Single(host.Log.Errors);
        Assert.StartsWith("[LoadManager] Error loading level: Id lvl, AssetPath levels/lvl, Error: The level file ends at offset 5", error);
        Assert.Contains("\n", error);
        Assert.Contains(nameof(LoadLevelFileDataWorker), error);   // the stack trace follows the message
        // A failed parse gives the data file back too, and no atlas was requested.
        Assert.True(assets.requests.Single().Released);
        Assert.False(loader.TryGetState("lvl", out _, out _));
    }

    [Fact]
    public void A_missing_atlas_fails_and_releases_the_atlases_before_it()
    {
        host.ExpectError("Error: Failed to sprite at levels/lvl/atlas_1.png");
        assets.contents.Remove("levels/lvl/atlas_1.png");
        loader.LoadLevel(level, Callback("a"));
        ArriveAndWaitForNextRequest(Bytes);
        ArriveAndWaitForNextRequest("levels/lvl/atlas_0.png");
        assets.Arrive("levels/lvl/atlas_1.png");
        StepUntil(() => calls.Count > 0);
        Assert.Equal(["a:lvl:False"], calls);
        Assert.Equal("[LoadManager] Error loading level: Id lvl, AssetPath levels/lvl, Error: Failed to sprite at levels/lvl/atlas_1.png", Assert.Single(host.Log.Errors));
        // Atlas 0 had loaded before the failure, so the loader has to give it back itself; atlas 2
        // is not tried.
        Assert.True(assets.Request("levels/lvl/atlas_0.png").Released);
        Assert.DoesNotContain(assets.requests, r => r.Key == "levels/lvl/atlas_2.png");
    }

    [Fact]
    public void An_abandoned_load_does_not_touch_the_fresh_one_for_the_same_level()
    {
        loader.LoadLevel(level, Callback("old"));
        loader.ReleaseLevel("lvl");
        loader.LoadLevel(level, Callback("new"));
        // Both requests have the same key, so they are finished by index below: 0 belongs to the
        // abandoned load, 1 to the fresh one.
        Assert.Equal(2, assets.requests.Count);
        assets.requests[0].Finish(null);   // the abandoned sequence's data file is missing
        host.StepFrames(3);
        Assert.Empty(host.Log.Errors);
        Assert.True(loader.TryGetState("lvl", out var state, out int refs));
        // The old sequence's failure neither removed the new entry nor changed its count.
        Assert.Equal((LevelLoadHandler.State.Loading, 1), (state, refs));

        assets.requests[1].Finish(assets.contents[Bytes]);
        // Two requests exist already, so a third means the fresh load has parsed its data and
        // asked for atlas 0.
        StepUntil(() => assets.requests.Count > 2);
        for (int i = 0; i < 3; i++)
        {
            assets.Arrive($"levels/lvl/atlas_{i}.png");
            host.Step();
        }
        StepUntil(() => calls.Count > 0);
        // The released user's callback stays silent, even though its load failed.
        Assert.Equal(["new:lvl:True"], calls);
    }

    [Fact]
    public void Queries_for_absent_levels_log_and_unknown_releases_are_ignored()
    {
        // This shared beginning covers the errors of both query methods.
        host.ExpectError("[LoadManager] Get");
        loader.ReleaseLevel("never");
        Assert.Empty(host.Log.Entries);
        Assert.Null(loader.GetLevelFileData("never"));
        Assert.Null(loader.GetRegionSprite("never", 0));
        // This level was not loaded either; its property asks the loader by id, which logs the
        // third message.
        Assert.Null(level.LevelFileData);
        Assert.Equal(
        [
            "[LoadManager] GetLevelFileData: Level never is not loaded",
            "[LoadManager] GetRegionSprite: Level never is not loading",
            "[LoadManager] GetLevelFileData: Level lvl is not loaded",
        ], host.Log.Errors);
    }
}
