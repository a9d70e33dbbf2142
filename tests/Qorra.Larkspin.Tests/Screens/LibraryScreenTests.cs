/*
 * Checks the library and my-works screens: recycled thumbnails and their references on loaded
 * levels, category tabs, badges, list order and layout after a resize. Tests scroll, resize or
 * switch tabs, step the host so the lists rebuild, and wait for loads before counting references.
 * The reference check compares the thumbnails found in the list's placeholders with the loader's
 * own counts, so it catches both a leaked reference and one released too early. List position,
 * placeholder index and level index are the same number while the All tab is shown, and several
 * tests depend on that.
 */
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

public sealed class LibraryScreenTests
{
    /// <summary>
    /// Finds the thumbnails through their placeholders. An active placeholder stands for a place in
    /// the list, and it has a child only while a recycled view is attached, so empty places are
    /// left out.
    /// </summary>
    private static List<LevelListItem> VisibleItems(SceneRig rig) =>
        rig.Library.LevelListHandler!.Placeholders
            .Where(p => p.SceneObject.ActiveSelf && p.SceneObject.ChildCount == 1)
            .Select(p => p.SceneObject.GetChild(0).GetComponent<LevelListItem>()!)
            .ToList();

    /// <summary>Every shown thumbnail holds one reference on its level, and nothing else holds any.</summary>
    private static void AssertReferencesMatchThumbnails(SceneRig rig)
    {
        var items = VisibleItems(rig);
        // Without this, an empty list would let the check on the items below pass without looking
        // at anything.
        Assert.NotEmpty(items);
        Assert.All(items, i => Assert.True(i.HoldsLevel, i.LevelId + " holds no reference"));
        // Counts thumbnails per level id, because the same level may be shown more than once. Two
        // thumbnails of one level must give a reference count of 2.
        var expected = items.GroupBy(i => i.LevelId!).ToDictionary(g => g.Key, g => g.Count());
        foreach (var level in rig.Game.AllLevels.DistinctBy(l => l.Id))
        {
            // For a level that nothing holds, the loader has no state at all and returns false, so
            // released levels are told apart from loaded ones here.
            bool held = rig.Loader.TryGetState(level.Id, out _, out int refs);
            if (expected.TryGetValue(level.Id, out int count))
            {
                Assert.True(held, level.Id + " should be loaded");
                Assert.Equal(count, refs);
            }
            else Assert.False(held, level.Id + " is not shown but still held");
        }
    }

    [Fact]
    public void Thumbnails_hold_exactly_one_reference_each_while_scrolling()
    {
        using var rig = new SceneRig();
        rig.WaitForLoads();
        var handler = rig.Library.LevelListHandler!;
        AssertReferencesMatchThumbnails(rig);
        Assert.Equal(0, handler.TopItemIndex);

        var scroll = rig.Library.levelListScrollRect!;
        // Position 1 is the top and 0 the end. The order goes down to the end and back up, so
        // views are recycled in both directions and the list finishes at its start.
        foreach (float position in new[] { 0.5f, 0f, 0.8f, 1f })
        {
            scroll.VerticalNormalizedPosition = position;
            // The step lets the list react to the new position and start its loads. Waiting first
            // would find nothing new to wait for.
            rig.host.Step();
            rig.WaitForLoads();
            AssertReferencesMatchThumbnails(rig);
            if (position == 0f) Assert.True(handler.TopItemIndex > 0, "scrolled to the end, the first items are recycled");
        }
        Assert.True(handler.Pool.PoolObjects.Count < rig.Game.AllLevels.Count, "views are recycled, not made per level");

        // Every shown thumbnail displays the level of its place in the list.
        var levels = rig.Game.AllLevels;
        for (int i = handler.TopItemIndex; i <= handler.BottomItemIndex; i++)
        {
            var p = handler.Placeholders[i];
            // Places without an attached view are skipped. For the others the placeholder's index
            // is also the level's index, as no category is chosen.
            if (p.SceneObject.ChildCount == 1) Assert.Equal(levels[i].Id, p.SceneObject.GetChild(0).GetComponent<LevelListItem>()!.LevelId);
        }
        Assert.Empty(rig.host.Log.Errors);
    }

    [Fact]
    public void Tabs_are_all_then_the_categories_and_switching_rebuilds_from_the_top()
    {
        using var rig = new SceneRig();
        var library = rig.Library;
        var categories = rig.Game.Categories;
        // Tab 0 is All, so there is one tab more than there are categories, and tab n shows
        // category n - 1.
        Assert.Equal(categories.Count + 1, library.CategoryListItems.Count);
        Assert.Equal("All", library.CategoryListItems[0].categoryText!.Text);
        Assert.Equal(categories.Select(c => c.displayName), library.CategoryListItems.Skip(1).Select(t => t.categoryText!.Text));
        Assert.True(library.CategoryListItems[0].IsSelected);
        Assert.Equal(0, library.ActiveCategoryIndex);

        // Scrolls to the end first, otherwise a top index of 0 after the switch would prove
        // nothing.
        library.levelListScrollRect!.VerticalNormalizedPosition = 0;
        rig.host.Step();
        library.OnCategoryListItemSelected(2, null);
        rig.host.Step();
        Assert.Equal(2, library.ActiveCategoryIndex);
        Assert.False(library.CategoryListItems[0].IsSelected);
        Assert.True(library.CategoryListItems[2].IsSelected);
        Assert.Equal(0, library.LevelListHandler!.TopItemIndex);
        // Tab 2 is category index 1. The placeholders in use must match that category's size, with
        // those left from the longer list inactive.
        Assert.Equal(categories[1].levels.Count, library.LevelListHandler.Placeholders.Count(p => p.SceneObject.ActiveSelf));
        rig.WaitForLoads();
        AssertReferencesMatchThumbnails(rig);
    }

    [Fact]
    public void Badges_follow_the_saved_state()
    {
        using var rig = new SceneRig();
        var levels = rig.Game.AllLevels;
        var lockedLevel = levels.First(l => l.locked);
        // Takes the second locked level, so that the first keeps its lock and both states can be
        // compared in one list.
        var unlockedLevel = levels.Where(l => l.locked).Skip(1).First();
        var (done, started) = (levels[0], levels[1]);
        // Replaces the saved state with one completed level, one started level and one unlocked
        // id. Each entry carries the level's current fingerprint along with its key.
        rig.Game.LoadSaveData(true, JsonNode.Parse(
            $"{{\"levels\":[{{\"key\":\"{done.Id}\",\"data\":{{\"colored_regions\":\"1\",\"is_completed\":true}},\"fingerprint\":\"{done.fingerprint}\"}}," +
            $"{{\"key\":\"{started.Id}\",\"data\":{{\"colored_regions\":\"1\",\"is_completed\":false}},\"fingerprint\":\"{started.fingerprint}\"}}],\"awarded\":\"\",\"unlocked\":\"{unlockedLevel.Id}\"}}"));
        rig.Library.LevelListHandler!.Refresh();

        // Looks the thumbnail up anew each time, since views are recycled. It throws when the
        // level is not among the shown ones, so the levels picked above must lie near the top.
        LevelListItem ItemOf(LevelData l) => VisibleItems(rig).First(i => i.LevelId == l.Id);
        // A missing badge object counts as off.
        static bool On(SceneObject? o) => o != null && o.ActiveSelf;

        Assert.True(On(ItemOf(done).completedIndicator!.SceneObject));
        Assert.False(On(ItemOf(done).playedIndicator), "a completed picture shows only the completed badge");
        Assert.True(On(ItemOf(started).playedIndicator));
        Assert.False(On(ItemOf(started).completedIndicator!.SceneObject));
        Assert.True(On(ItemOf(lockedLevel).lockedIndicator));
        Assert.Equal(lockedLevel.coinsToUnlock.ToString(System.Globalization.CultureInfo.InvariantCulture), ItemOf(lockedLevel).coinCostText!.Text);
        Assert.False(On(ItemOf(unlockedLevel).lockedIndicator), "an unlocked picture shows no lock");
    }

    [Fact]
    public void My_works_lists_started_pictures_and_shows_the_empty_state_otherwise()
    {
        using var rig = new SceneRig();
        var works = rig.MyWorks;
        Assert.Empty(works.MyWorksLevelDatas);
        Assert.True(works.emptyState!.ActiveSelf);

        var level = rig.Play(rig.Game.AllLevels[0]);
        rig.Colour(level.LevelFileData!.regions[0]);
        // No frame is stepped: colouring a region updates the list and its empty state at once,
        // and so does deleting the progress below.
        Assert.Equal([level], works.MyWorksLevelDatas);
        Assert.False(works.emptyState.ActiveSelf);

        rig.Game.DeleteLevelSaveData(level);
        Assert.Empty(works.MyWorksLevelDatas);
        Assert.True(works.emptyState.ActiveSelf);
    }

    [Fact]
    public void Resizing_the_window_changes_the_column_count_and_keeps_the_references_right()
    {
        using var rig = new SceneRig(600, 1000);
        rig.WaitForLoads();
        var grid = rig.Library.levelListContainer!;
        // The narrow window gives three columns and the wide one five, so the resize has to change
        // the grid and not only its cell size.
        Assert.Equal(3, grid.ConstraintCount);

        rig.host.Resize(1280, 800);
        rig.host.StepFrames(3);
        rig.WaitForLoads();
        Assert.Equal(5, grid.ConstraintCount);
        var view = rig.Library.levelListScrollRect!.Viewport.WorldBounds;
        // Adds up a full row: the cells, one gap fewer than there are cells, and the padding at
        // both sides. Five columns have four gaps. The sum must fill the grid's width.
        float cells = grid.ConstraintCount * grid.CellSize.X + (grid.ConstraintCount - 1) * grid.Spacing.X + grid.Padding.Horizontal;
        Assert.Equal(grid.Rect.Width, cells, 1);
        Assert.True(view.Width > 0);
        AssertReferencesMatchThumbnails(rig);
        Assert.Empty(rig.host.Log.Errors);
    }

    [Fact]
    public void My_works_puts_a_completed_picture_first_and_a_restarted_one_back_at_the_end()
    {
        using var rig = new SceneRig();
        var (a, b) = (rig.Game.AllLevels[0], rig.Game.AllLevels[1]);
        // The first picture is started before the second, which is then finished. The completed
        // one must still come first.
        rig.Play(a);
        rig.Colour(a.LevelFileData!.regions.First(r => r.colorIndex >= 0));
        rig.Play(b);
        foreach (var r in b.LevelFileData!.regions)
            if (r.colorIndex >= 0) rig.Colour(r);
        Assert.Equal([b, a], rig.MyWorks.MyWorksLevelDatas);

        rig.Game.DeleteLevelSaveData(b);
        Assert.Equal([a], rig.MyWorks.MyWorksLevelDatas);
        // Starting again with one region makes the second picture the latest unfinished one, so it
        // now follows the first, which has been in progress all along.
        rig.Play(b);
        rig.Colour(b.LevelFileData!.regions.First(r => r.colorIndex >= 0));
        Assert.Equal([a, b], rig.MyWorks.MyWorksLevelDatas);
        Assert.Equal(0, rig.MyWorks.ListHandler!.TopItemIndex);
    }

    [Theory]
    [InlineData(600, 1000, 1280, 800)]
    [InlineData(1280, 800, 360, 600)]
    public void A_resize_keeps_the_thumbnail_at_the_top_of_the_view_in_view(int w0, int h0, int w1, int h1)
    {
        using var rig = new SceneRig(w0, h0);
        rig.WaitForLoads();
        var handler = rig.Library.LevelListHandler!;
        var scroll = rig.Library.levelListScrollRect!;
        scroll.VerticalNormalizedPosition = 0.5f;
        rig.host.StepFrames(2);
        int top = handler.TopItemIndex;
        // The test needs a place away from the start, or a list that jumps back to its top would
        // go unnoticed.
        Assert.True(top > 0);
        var level = rig.Game.AllLevels[top];

        rig.host.Resize(w1, h1);
        rig.host.StepFrames(3);
        var view = scroll.Viewport.WorldBounds;
        // The placeholder's index stays with its level when the column count changes, so the same
        // index finds the same picture in the new layout.
        var cell = handler.Placeholders[top];
        Assert.True(view.Overlaps(cell.WorldBounds), $"{level.Id} left the view after the resize");
        Assert.Equal(level.Id, cell.SceneObject.GetChild(0).GetComponent<LevelListItem>()!.LevelId);
        Assert.True(handler.TopItemIndex > 0, "the list went back to its start");
    }

    [Theory]
    [InlineData(600, 1000)]
    [InlineData(360, 600)]
    [InlineData(1280, 800)]
    public void A_tab_chosen_or_shown_from_elsewhere_is_scrolled_wholly_into_view_clear_of_the_fade(int width, int height)
    {
        using var rig = new SceneRig(width, height);
        var library = rig.Library;
        var strip = library.categoryStripScroll!.GetComponent<UiRect>()!;
        float s = strip.Canvas!.ScaleFactor;
        var tabs = library.CategoryListItems;
        // Waits two frames for the strip to scroll, then compares the edges of the tab and the
        // strip in world units. With a scale of 0.5 and a fade 40 units wide, the tab must end at
        // least 20 before the strip's right edge, give or take half a unit.
        void AssertInView(int index, string how)
        {
            rig.host.StepFrames(2);
            var view = strip.WorldBounds;
            var tab = tabs[index].RectT!.WorldBounds;
            // At its start the strip is not cut at the left: no fade to keep clear of there.
            float leftRoom = library.categoryStripScroll.HorizontalNormalizedPosition > 0.001f ? library.stripLeftRoom * s : 0;
            Assert.True(tab.XMin >= view.XMin + leftRoom - 0.5f && tab.XMax <= view.XMax - library.stripFadeWidth * s + 0.5f,
                $"{how}: tab {index} at {tab.XMin:0}..{tab.XMax:0}, the strip shows {view.XMin:0}..{view.XMax:0} less the fade");
        }

        // A new picture of one's own opens the last tab, the strip's far end.
        Assert.True(library.ShowCategory(rig.Game.MyPicturesCategory!));
        AssertInView(tabs.Count - 1, "My pictures shown");
        // Then every other tab, clicked from the far end back to the first, and out again.
        foreach (int i in Enumerable.Range(0, tabs.Count - 1).Reverse().Concat(Enumerable.Range(1, tabs.Count - 1)))
        {
            // With five tabs the order is 3, 2, 1, 0 and then 1, 2, 3, 4, so tabs are approached
            // from both sides.
            library.OnCategoryListItemSelected(i, null);
            AssertInView(i, "clicked");
        }
        // A tab already in view leaves the strip where it is.
        library.OnCategoryListItemSelected(tabs.Count - 2, null);
        rig.host.StepFrames(2);
        // The loop ended on the last tab, so the strip is at its far end and both of the last two
        // tabs should already be in view.
        float before = library.categoryStripScroll.HorizontalNormalizedPosition;
        library.OnCategoryListItemSelected(tabs.Count - 1, null);
        rig.host.StepFrames(2);
        Assert.Equal(before, library.categoryStripScroll.HorizontalNormalizedPosition, 3);
    }
}
