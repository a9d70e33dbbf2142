/*
 * Checks a scrolling list of equal rows that keeps one placeholder per data item but makes views
 * only for those in sight. Each test builds a handler through MakeList, moves the content with
 * ScrollTo and reads the result through Shown, which also checks that views and placeholders
 * agree. Views that leave the range go to a pool and serve other rows. With rows 200 high in a
 * viewport of 1000, five or six are visible, and the expected ranges follow from that.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Tests;

public sealed class RecyclableListTests : IDisposable
{
    internal sealed class Item(int n)
    {
        public readonly int n = n;
    }

    internal sealed class ItemView : RecyclableListItem<Item>
    {
        public readonly List<string> calls = [];

        public override void Initialize(Item dataObject) => calls.Add("Initialize " + dataObject.n);
        public override void Setup(Item dataObject) => calls.Add("Setup " + dataObject.n);
        public override void Refresh(Item dataObject) => calls.Add("Refresh " + dataObject.n);
        public override void Removed() => calls.Add("Removed");
    }

    private readonly HeadlessHost test = new();
    private readonly ScrollView scroll;
    private readonly UiRect content;
    private readonly Template template;
    /// <summary>
    /// Holds every view made through MakeList, including those now parked in the pool, which the
    /// placeholders can no longer reach.
    /// </summary>
    private readonly List<ItemView> created = [];

    private HeadlessHost Host => test;

    public RecyclableListTests()
    {
        var canvas = ShellKit.MakeCanvas();
        var viewport = ShellKit.Box(canvas.SceneObject, "list", 600, 1000);
        scroll = viewport.SceneObject.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovement.Clamped;
        scroll.Inertia = false;
        content = new SceneObject("content", viewport.SceneObject).AddComponent<UiRect>();
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var layout = content.SceneObject.AddComponent<VerticalLayout>();
        layout.ControlChildWidth = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        template = new Template("item", o =>
        {
            o.AddComponent<UiRect>().SizeDelta = new Vector2(600, 200);
            o.AddComponent<UiImage>();
            o.AddComponent<UiButton>();
            o.AddComponent<ItemView>();
        });
    }

    public void Dispose() => test.Dispose();

    private static List<Item> Items(int count) => Enumerable.Range(0, count).Select(i => new Item(i)).ToList();

    private RecyclableListHandler<Item> MakeList(List<Item> data)
    {
        var list = new RecyclableListHandler<Item>(data, template, content, scroll);
        // Must be set before Setup, which already makes the first views; set later, the callback
        // would miss them.
        list.OnListItemCreated = v => created.Add((ItemView)v);
        list.Setup();
        Host.Step(ShellKit.Tick); // the scroll view reports moves from its second frame on
        return list;
    }

    /// <summary>Data index shown in each placeholder that holds a view.</summary>
    private static List<int> Shown(RecyclableListHandler<Item> list)
    {
        var shown = new List<int>();
        for (int i = 0; i < list.Placeholders.Count; i++)
        {
            var p = list.Placeholders[i].SceneObject;
            if (p.ChildCount == 0) continue;
            // These checks run wherever the range is read: a placeholder never holds two views,
            // and a view's Index must match the placeholder it sits in.
            Assert.Equal(1, p.ChildCount);
            Assert.Equal(i, p.GetChild(0).GetComponent<ItemView>()!.Index);
            shown.Add(i);
        }
        return shown;
    }

    private void ScrollTo(float y)
    {
        content.AnchoredPosition = new Vector2(0, y);
        // The list follows the scroll view's report of the move, which needs a step to arrive.
        Host.Step(ShellKit.Tick);
    }

    /// <summary>
    /// 1000 / 200 = 5, so items 0 to 4 get views while all 50 get placeholders. Each new view
    /// receives Initialize once and then Setup, both with its own item.
    /// </summary>
    [Fact]
    public void Setup_makes_one_placeholder_per_item_and_views_only_for_the_visible_ones()
    {
        var list = MakeList(Items(50));
        Assert.Equal(50, list.Placeholders.Count);
        Assert.All(list.Placeholders, p => Assert.Equal("list_item", p.SceneObject.Name));
        Assert.Equal(new Vector2(600, 200), list.Placeholders[7].Size);
        Assert.Equal([0, 1, 2, 3, 4], Shown(list));
        Assert.Equal((0, 4), (list.TopItemIndex, list.BottomItemIndex));
        Assert.Equal(5, created.Count);
        Assert.All(created, v => Assert.Equal(["Initialize " + v.Index, "Setup " + v.Index], v.calls));
    }

    [Fact]
    public void Scrolling_moves_the_range_and_reuses_views_through_the_pool()
    {
        var list = MakeList(Items(50));
        ScrollTo(450);
        // The viewport covers 450 to 1450, cutting item 2 (400 to 600) and item 7 (1400 to 1600),
        // so six views are needed and the pool grows by one.
        Assert.Equal([2, 3, 4, 5, 6, 7], Shown(list));
        Assert.Equal((2, 7), (list.TopItemIndex, list.BottomItemIndex));
        Assert.Equal(6, list.Pool.PoolObjects.Count);
        ScrollTo(1000);
        // At 1000 to 2000 the items that only touch an edge, 4 and 10, do not count. Five views
        // are enough, so the pool stays at six.
        Assert.Equal([5, 6, 7, 8, 9], Shown(list));
        Assert.Equal(6, list.Pool.PoolObjects.Count);
        // a reused view gets Setup only
        var reused = created.Single(v => v.Index == 8);
        Assert.DoesNotContain("Initialize 8", reused.calls);
        Assert.Equal("Setup 8", reused.calls[^1]);
        Assert.Contains("Removed", reused.calls);
    }

    /// <summary>
    /// Neither jump overlaps the items shown before, so the range cannot be reached by trimming its
    /// ends. 5000 / 200 = 25 gives 25 to 29, and 8990 to 9990 cuts items 44 and 49, giving six. The
    /// jump back to 250 tests the same thing upwards.
    /// </summary>
    [Theory]
    [InlineData(5000f, 25, 29)]
    [InlineData(8990f, 44, 49)]
    public void A_jump_past_every_shown_item_rebuilds_the_range_around_the_new_position(float y, int top, int bottom)
    {
        var list = MakeList(Items(50));
        ScrollTo(y);
        Assert.Equal(Enumerable.Range(top, bottom - top + 1).ToList(), Shown(list));
        Assert.Equal((top, bottom), (list.TopItemIndex, list.BottomItemIndex));
        ScrollTo(250);
        Assert.Equal([1, 2, 3, 4, 5, 6], Shown(list));
        Assert.Equal((1, 6), (list.TopItemIndex, list.BottomItemIndex));
    }

    [Fact]
    public void Refresh_touches_only_the_views_in_the_visible_range()
    {
        var list = MakeList(Items(50));
        ScrollTo(2000);
        list.Refresh();
        // Views are picked by their last call, so one that was refreshed and then set up again
        // would not count.
        var refreshed = created.Where(v => v.calls[^1].StartsWith("Refresh")).Select(v => v.Index).Order().ToList();
        Assert.Equal([10, 11, 12, 13, 14], refreshed);
        // Parked views are inactive in the hierarchy and must not be refreshed, as they may still
        // carry an old item.
        Assert.All(created.Where(v => v.SceneObject.ActiveInHierarchy == false), v => Assert.DoesNotContain(v.calls, c => c.StartsWith("Refresh")));
    }

    /// <summary>
    /// The range (0, 0) is also what a list showing only item 0 would report, so it does not prove
    /// that an item exists. Refresh has to cope with that without reaching for a placeholder.
    /// </summary>
    [Fact]
    public void An_empty_list_has_no_views_and_the_range_is_zero()
    {
        var list = MakeList([]);
        Assert.Empty(list.Placeholders);
        Assert.Equal((0, 0), (list.TopItemIndex, list.BottomItemIndex));
        list.Refresh();
        Assert.Empty(created);
    }

    /// <summary>
    /// Shrinking from 20 items to 3 switches 17 placeholders off but keeps them. Growing to 30
    /// switches all 20 back on and adds 10. The scroll returns to the top, since 900 would lie
    /// beyond the 600 of content that three items fill.
    /// </summary>
    [Fact]
    public void Updating_the_data_syncs_the_placeholders_and_scrolls_to_the_top()
    {
        var list = MakeList(Items(20));
        ScrollTo(900);
        list.UpdateDataObjects(Items(3));
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
        Assert.Equal(20, list.Placeholders.Count);
        Assert.Equal(3, list.Placeholders.Count(p => p.SceneObject.ActiveSelf));
        Assert.Equal([0, 1, 2], Shown(list));
        Assert.Equal((0, 2), (list.TopItemIndex, list.BottomItemIndex));

        list.UpdateDataObjects([]);
        Assert.Equal(0, list.Placeholders.Count(p => p.SceneObject.ActiveSelf));
        Assert.Empty(Shown(list));

        list.UpdateDataObjects(Items(30));
        Assert.Equal(30, list.Placeholders.Count);
        Assert.True(list.Placeholders.All(p => p.SceneObject.ActiveSelf));
        Assert.Equal([0, 1, 2, 3, 4], Shown(list));
    }

    [Fact]
    public void Clicks_report_the_data_and_without_a_handler_only_warn()
    {
        var data = Items(10);
        var list = MakeList(data);
        var view = created[2];
        view.OnButtonClicked();
        Assert.Contains("[ClickableListItem] OnListItemClicked has not been set on object item", Host.Log.Warnings);

        Item? clicked = null;
        list.OnListItemClicked = i => clicked = i;
        // The handler was set after the views were made, so the list is reset before the next
        // click. The view is then looked up through its placeholder, because row 3 may have been
        // given a different one.
        list.Reset();
        Host.Step(ShellKit.Tick);
        var viewOf3 = list.Placeholders[3].SceneObject.GetChild(0).GetComponent<ItemView>()!;
        viewOf3.OnButtonClicked();
        // Compares by reference: the handler gets the caller's own item, not an equal copy.
        Assert.Same(data[3], clicked);
    }
}
