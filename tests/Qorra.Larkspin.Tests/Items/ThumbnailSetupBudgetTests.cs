/*
 * Checks on a headless scene that level thumbnails finishing together are set up at most
 * ThumbnailSetupBudget.PerFrame per frame, and that they all end up shown. One test holds the
 * atlases behind a gate, opens it and counts frame by frame; the other scrolls away and back. Both
 * judge the result through VisibleItems and ShowsItsLevel.
 */
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

public sealed class ThumbnailSetupBudgetTests
{
    /// <summary>
    /// A placeholder counts only while it is active and has exactly one child, the list item, so
    /// empty ones are skipped and GetChild(0) is valid.
    /// </summary>
    private static List<LevelListItem> VisibleItems(SceneRig rig) =>
        rig.Library.LevelListHandler!.Placeholders
            .Where(p => p.SceneObject.ActiveSelf && p.SceneObject.ChildCount == 1)
            .Select(p => p.SceneObject.GetChild(0).GetComponent<LevelListItem>()!)
            .ToList();

    /// <summary>
    /// An enabled image must carry the item's own level id, so a picture left over from another
    /// level does not count as shown.
    /// </summary>
    private static bool ShowsItsLevel(LevelListItem item) =>
        item.LevelId != null && item.pictureCreator!.GetPictureImages().Any(i => i.Enabled && i.LevelId == item.LevelId);

    [Fact]
    public void Thumbnails_finishing_together_set_up_a_few_per_frame_and_all_end_up_shown()
    {
        GatedLevelAssets? gated = null;
        using var rig = new SceneRig(600, 1000, r => r.Loader.assetSource = gated = new GatedLevelAssets(r.Loader.assetSource));
        int perFrame = ThumbnailSetupBudget.PerFrame;
        int visible = VisibleItems(rig).Count;
        // With no more thumbnails than the budget, a single frame could show them all and the
        // limit would go untested.
        Assert.True(visible > perFrame, $"{visible} thumbnails on screen");
        // Every visible thumbnail's atlas is loaded and held, so all of them finish in the same frame.
        Assert.True(rig.host.WaitUntil(() => gated!.Held >= visible), $"{gated!.Held} of {visible} atlases loaded");
        gated.Open();

        int maxPending = 0, shownBefore = VisibleItems(rig).Count(ShowsItsLevel);
        // The frame limit turns a stalled queue into a failed assertion below instead of an
        // endless loop.
        for (int frame = 0; frame < 4 * visible; frame++)
        {
            rig.host.Step();
            var items = VisibleItems(rig);
            int shown = items.Count(ShowsItsLevel);
            Assert.True(shown - shownBefore <= perFrame, $"{shown - shownBefore} thumbnails set up in one frame");
            shownBefore = shown;
            maxPending = Math.Max(maxPending, items.Count(i => i.ImagesPending));
            // A thumbnail waiting for its turn shows its spinner, not another level's picture.
            foreach (var waiting in items.Where(i => i.ImagesPending))
            {
                Assert.True(waiting.loadingIndicator!.ActiveSelf);
                Assert.DoesNotContain(waiting.pictureCreator!.GetPictureImages(), i => i.Enabled);
            }
            if (shown == items.Count) break;
        }
        // Proves that a queue really formed, since the per-frame check would also pass if
        // thumbnails trickled in.
        Assert.True(maxPending > perFrame, $"at most {maxPending} thumbnails waited for their turn");
        var all = VisibleItems(rig);
        Assert.All(all, i => Assert.True(ShowsItsLevel(i), i.LevelId + " never set up"));
        Assert.All(all, i => Assert.False(i.loadingIndicator!.ActiveSelf));
        Assert.Empty(rig.host.Log.Errors);
    }

    [Fact]
    public void Scrolling_back_to_loaded_levels_shows_them_within_the_budget()
    {
        using var rig = new SceneRig(600, 1000);
        rig.WaitForLoads();
        var scroll = rig.Library.levelListScrollRect!;
        scroll.VerticalNormalizedPosition = 0.5f;
        rig.host.Step();
        rig.WaitForLoads();
        scroll.VerticalNormalizedPosition = 1f;
        rig.host.Step();
        rig.WaitForLoads();
        var items = VisibleItems(rig);
        Assert.NotEmpty(items);
        Assert.All(items, i => Assert.True(ShowsItsLevel(i), i.LevelId + " not shown after scrolling back"));
        Assert.Empty(rig.host.Log.Errors);
    }
}
