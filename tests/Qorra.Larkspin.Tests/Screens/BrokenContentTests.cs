using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

/// <summary>
/// A content folder built in code with one good picture and pictures broken in the ways shipped files break:
/// a truncated level file, an atlas that does not decode, a region that names an atlas that is not there.
/// </summary>
internal sealed class BrokenContent : IDisposable
{
    public const string Good = "good";
    public static readonly string[] Broken = ["truncated-file", "garbled-atlas", "missing-atlas"];

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "fizz-broken-" + Guid.NewGuid().ToString("N"));

    public BrokenContent(string? catalogue = null)
    {
        Directory.CreateDirectory(Root);
        // Fonts and icons as shipped, so the screens look as they do in the game.
        foreach (var name in new[] { "fonts", "icons" })
            Directory.CreateSymbolicLink(Path.Combine(Root, name), Path.Combine(SceneRig.ContentRoot(), name));

        byte[] level = TwoBoxes(atlasOfSecond: 0);
        var white = new Texture(32, 16);
        white.Fill(new Color32(255, 255, 255, 255));
        byte[] atlas = white.EncodePng();

        Level(Good, level, atlas);
        Level("truncated-file", level[..40], atlas);
        Level("garbled-atlas", level, [.. atlas[..16], .. Enumerable.Repeat((byte)0x5A, 200)]);
        Level("missing-atlas", TwoBoxes(atlasOfSecond: 1), atlas);

        var entries = new[] { Good }.Concat(Broken)
            .Select(id => $"{{\"descriptor\":\"levels/{id}/descriptor.txt\",\"coinsToAward\":5,\"locked\":false,\"coinsToUnlock\":0}}");
        File.WriteAllText(Path.Combine(Root, Catalogue.FileName),
            catalogue ?? $"{{\"categories\":[{{\"displayName\":\"Fixture\",\"levels\":[{string.Join(",", entries)}]}}]}}");
    }

    /// <summary>32 × 16: region 0 (colour 0) on the left, region 1 (colour 1) on the right, drawn from the given atlas.</summary>
    private static byte[] TwoBoxes(int atlasOfSecond) =>
        new LevelFileBuilder().Header(32, 16, (220, 90, 20), (60, 30, 120)).Int(2)
            .Box(0, 0, 0, 16, 16).Box(1, 16, 0, 16, 16, atlasIndex: atlasOfSecond).ToArray();

    private void Level(string id, byte[] bytes, byte[] atlas)
    {
        var dir = Path.Combine(Root, "levels", id);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "descriptor.txt"), $"{id}\nlevels/{id}");
        File.WriteAllBytes(Path.Combine(dir, "bytes.bytes"), bytes);
        File.WriteAllBytes(Path.Combine(dir, "atlas_0.png"), atlas);
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

public sealed class BrokenContentTests
{
    private static LevelListItem Thumbnail(SceneRig rig, string id) =>
        rig.Library.SceneObject.GetComponentsInChildren<LevelListItem>().First(i => i.LevelId == id);

    private static bool Settled(SceneRig rig, string id) =>
        Thumbnail(rig, id) is { } item && (item.IsBroken || item.pictureCreator!.GetPictureImages().Any(i => i.Enabled));

    [Fact]
    public void Broken_pictures_show_a_broken_thumbnail_and_a_message_when_opened_and_the_rest_stays_playable()
    {
        using var content = new BrokenContent();
        using var rig = new SceneRig(contentRoot: content.Root, beforeFirstFrame: r =>
        {
            r.host.ExpectError("[LoadManager] Error loading level");
            r.host.ExpectError("[Texture] Decode: levels/garbled-atlas/atlas_0.png");
        });
        var all = new[] { BrokenContent.Good }.Concat(BrokenContent.Broken).ToArray();
        Assert.True(rig.host.WaitUntil(() => all.All(id => Settled(rig, id))), "the thumbnails did not settle");

        foreach (var id in BrokenContent.Broken)
        {
            var item = Thumbnail(rig, id);
            Assert.True(item.IsBroken, id + " is not shown as broken");
            Assert.False(item.loadingIndicator!.ActiveSelf, id + " still spins");
            Assert.True(item.brokenIndicator!.ActiveSelf);
            // The failed load holds nothing, so nothing is given back for it later.
            Assert.False(item.HoldsLevel);
            Assert.False(rig.Loader.TryGetState(id, out _, out _));
        }
        // A readable catalogue with broken pictures in it is not a broken library.
        Assert.Null(rig.Game.CatalogueProblem);
        Assert.False(rig.Library.catalogueErrorState!.ActiveSelf);
        // Locked or not, a broken thumbnail shows only its sign, with no price on it.
        var lockedBroken = rig.Game.AllLevels.First(l => l.Id == BrokenContent.Broken[0]);
        lockedBroken.locked = true;
        Thumbnail(rig, lockedBroken.Id).Refresh(lockedBroken);
        Assert.False(Thumbnail(rig, lockedBroken.Id).lockedIndicator!.ActiveSelf);
        lockedBroken.locked = false;
        var good = Thumbnail(rig, BrokenContent.Good);
        Assert.False(good.IsBroken);
        Assert.False(good.brokenIndicator!.ActiveSelf);

        // The select-level popup of a broken picture shows the broken sign in its preview, not a spinner.
        var popup = rig.SelectLevel;
        rig.Popups.Show(GameIds.Popups.LevelSelected, [rig.Game.AllLevels.First(l => l.Id == BrokenContent.Broken[1]), true]);
        Assert.True(rig.host.WaitUntil(() => popup.brokenIndicator[0].ActiveInHierarchy), "no broken sign in the popup");
        Assert.False(popup.loadingIndicator[0].ActiveSelf);
        // Nothing to spend coins or a video on.
        Assert.False(popup.unlockButton!.ActiveInHierarchy);
        popup.Hide(true);
        rig.host.StepSeconds(0.5f);
        Assert.False(popup.brokenIndicator[0].ActiveInHierarchy);

        var game = rig.GameScreen;
        foreach (var id in BrokenContent.Broken)
        {
            rig.host.Log.Clear();
            Thumbnail(rig, id).uiButton!.Press();
            Assert.True(rig.host.WaitUntil(() => game.levelErrorIndicator!.ActiveInHierarchy), id + ": no message on the game screen");
            Assert.False(game.levelLoadingIndicator!.ActiveSelf);
            // Palette and hint button have nothing to work on: put away, so no key or tap reaches them.
            Assert.False(game.gameplayUI!.Interactable);
            rig.host.Keys.Press(Key.H);
            rig.host.Step();
            Assert.Contains(rig.host.Log.Errors, e => e.StartsWith($"[LoadManager] Error loading level: Id {id}", StringComparison.Ordinal));
            // The message's button is the way back.
            var back = game.levelErrorIndicator!.GetComponentsInChildren<UiButton>().Single();
            back.Press();
            rig.host.StepSeconds(0.6f);
            Assert.Equal(GameIds.Screens.Main, rig.Screens.CurrentScreenId);
            Assert.False(rig.Loader.TryGetState(id, out _, out _));
        }

        // The good picture still opens, colours and completes, and the message is gone for it.
        rig.host.Log.Clear();
        var level = rig.Play(rig.Game.AllLevels.First(l => l.Id == BrokenContent.Good));
        Assert.False(game.levelErrorIndicator!.ActiveSelf);
        Assert.True(game.gameplayUI!.Interactable);
        foreach (var region in level.LevelFileData!.regions) rig.Colour(region);
        Assert.True(level.LevelSaveData.isCompleted);
        Assert.Empty(rig.host.Log.Errors);
        rig.Screens.Back();
        rig.host.StepSeconds(0.6f);
        Assert.True(Thumbnail(rig, BrokenContent.Good).completedIndicator!.SceneObject.ActiveSelf);
        Assert.True(Thumbnail(rig, BrokenContent.Broken[0]).IsBroken);
    }

    public static TheoryData<string, string?> Catalogues => new()
    {
        { "truncated", "{\"categories\":[{\"displayName\":\"Fix" },
        { "no categories", "{\"levels\":[]}" },
        { "missing", null },
    };

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void An_unreadable_catalogue_is_named_on_the_library_screen(string kind, string? text)
    {
        _ = kind;
        using var content = new BrokenContent(text ?? "");
        if (text == null) File.Delete(Path.Combine(content.Root, Catalogue.FileName));
        using var rig = new SceneRig(contentRoot: content.Root, beforeFirstFrame: r => r.host.ExpectError("[Catalogue]"));
        Assert.NotNull(rig.Game.CatalogueProblem);
        Assert.True(rig.Library.catalogueErrorState!.ActiveInHierarchy);
        var texts = rig.Library.catalogueErrorState.GetComponentsInChildren<UiText>().Select(t => t.Text).ToList();
        Assert.Contains(LibraryScreen.CatalogueErrorTitle, texts);
        // The rest of the home screen still works: my works opens (empty) and the library comes back.
        var main = rig.Find<MainScreen>();
        main.ShowSubScreen(GameIds.Screens.MyWorks);
        rig.host.StepSeconds(0.6f);
        Assert.True(rig.MyWorks.emptyState!.ActiveInHierarchy);
    }
}
