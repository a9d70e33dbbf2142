/*
 * Checks a scrolling list whose rows grow and shrink, with at most one expanded at a time. The
 * constructor builds a viewport, a content column and a handler over 20 rows, and the tests then
 * drive it through row views or the handler itself. The handler keeps a placeholder for every row,
 * while views exist only for rows in sight and move through a pool. Expanding is animated, so
 * tests call Settle before reading final heights and scroll positions.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Tests;

public sealed class ExpandableListTests : IDisposable
{
    internal sealed class Row(int n)
    {
        public readonly int n = n;
    }

    internal sealed class RowView : ExpandableListItem<Row>
    {
        /// <summary>
        /// Records the calls in order, so a test can read the latest one from the end.
        /// </summary>
        public readonly List<string> calls = [];

        public override void Initialize(Row dataObject) => calls.Add("Initialize " + dataObject.n);
        public override void Setup(Row dataObject, bool isExpanded) => calls.Add($"Setup {dataObject.n} {isExpanded}");
        public override void Collapsed() => calls.Add("Collapsed");
        public override void Removed() => calls.Add("Removed");
    }

    private const float Duration = 0.25f;
    private readonly HeadlessHost test = new();
    private readonly ScrollView scroll;
    private readonly UiRect content;
    private readonly ExpandableListHandler<Row> list;

    private HeadlessHost Host => test;

    /// <summary>20 rows of 200 in a 1000-high viewport: content 4000 high.</summary>
    public ExpandableListTests()
    {
        var canvas = ShellKit.MakeCanvas();
        var viewport = ShellKit.Box(canvas.SceneObject, "list", 600, 1000);
        scroll = viewport.SceneObject.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovement.Clamped;
        scroll.Inertia = false;
        content = new SceneObject("content", viewport.SceneObject).AddComponent<UiRect>();
        // Anchored and pivoted at the top edge, so a positive Y on the content equals the distance
        // scrolled down from the top.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        content.SceneObject.AddComponent<VerticalLayout>();
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        var template = new Template("row", o =>
        {
            // The template's height of 200 is the collapsed height; expanding adds to it.
            o.AddComponent<UiRect>().SizeDelta = new Vector2(600, 200);
            o.AddComponent<RowView>();
        });
        list = new ExpandableListHandler<Row>(Enumerable.Range(0, 20).Select(i => new Row(i)).ToList(), template, content, scroll, Duration);
        list.Setup();
        Host.Step(ShellKit.Tick);
    }

    public void Dispose() => test.Dispose();

    /// <summary>
    /// A placeholder has a child only while its row holds a view, so null means the row is out of
    /// sight. Fetch the view again after scrolling, because the pool may hand the row another one.
    /// </summary>
    private RowView? View(int i) => list.Placeholders[i].SceneObject.ChildCount == 1
        ? list.Placeholders[i].SceneObject.GetChild(0).GetComponent<RowView>()
        : null;

    /// <summary>
    /// Waits 0.5 s in all, twice the animation's length, so the result does not hang on the exact
    /// last frame.
    /// </summary>
    private void Settle() => ShellKit.StepSeconds(Host, Duration + 0.25f);

    private void ScrollTo(float y)
    {
        content.AnchoredPosition = new Vector2(0, y);
        // Moving the content is not enough: the step lets the scroll view notice the move and the
        // list update its range.
        Host.Step(ShellKit.Tick);
    }

    [Fact]
    public void Setup_shows_the_first_rows_collapsed()
    {
        Assert.Equal(20, list.Placeholders.Count);
        Assert.Equal((0, 4), (list.TopItemIndex, list.BottomItemIndex));
        Assert.Equal(["Initialize 0", "Setup 0 False"], View(0)!.calls);
        Assert.Equal(-1, list.ExpandedItemIndex);
        Assert.Equal(Vector2.Zero, View(0)!.RectT!.OffsetMin);
    }

    /// <summary>
    /// Expand takes the extra height: 200 + 200 = 400 for the row and 4000 + 200 = 4200 for the
    /// content. Centring row 0, whose middle is at 200, would need a scroll of 200 - 500 = -300, so
    /// it stays at 0. Scrolling is switched off while the animation runs, and a second request in
    /// that time is dropped, not queued.
    /// </summary>
    [Fact]
    public void Expanding_the_first_row_grows_it_and_never_scrolls_above_the_top()
    {
        View(0)!.Expand(200);
        Assert.True(list.IsExpandingOrCollapsing);
        Assert.False(scroll.Enabled);
        View(2)!.Expand(100); // ignored while animating
        Settle();
        Assert.False(list.IsExpandingOrCollapsing);
        Assert.True(scroll.Enabled);
        Assert.Equal(0, list.ExpandedItemIndex);
        Assert.Equal(400f, list.Placeholders[0].Rect.Height, 0.01f);
        Assert.Equal(200f, list.Placeholders[2].Rect.Height, 0.01f);
        Assert.Equal(0f, content.AnchoredPosition.Y, 0.01f);
        Assert.True(View(0)!.IsExpanded);
        Assert.Equal(4200f, content.Rect.Height, 0.01f);
    }

    [Fact]
    public void Expanding_the_last_row_at_the_end_never_scrolls_past_the_end()
    {
        // 4000 - 1000 = 3000 is the furthest scroll, with rows 15 to 19 in view.
        ScrollTo(3000);
        Assert.Equal((15, 19), (list.TopItemIndex, list.BottomItemIndex));
        View(19)!.Expand(200);
        Settle();
        // The grown row spans 3800 to 4200, so centring it would ask for 4000 - 500 = 3500. The
        // limit is now 4200 - 1000 = 3200.
        Assert.Equal(3200f, content.AnchoredPosition.Y, 0.01f);
        Assert.Equal(4200f, content.Rect.Height, 0.01f);
    }

    [Fact]
    public void Expanding_a_second_row_collapses_the_first_and_centres_the_second()
    {
        View(1)!.Expand(200);
        Settle();
        Assert.Equal(0f, content.AnchoredPosition.Y, 0.01f);
        // With row 1 at 400 high, row 4 starts at 200 + 400 + 200 + 200 = 1000, exactly the
        // viewport's lower edge. It has no view to call, hence the request through the handler
        // below.
        Assert.Null(View(4)); // just below the viewport
        var first = View(1)!;
        list.ExpandListItem(4, 200);
        // The old row loses its expanded flag as soon as the request is made, before its height
        // has shrunk.
        Assert.False(first.IsExpanded);
        Settle();
        Assert.Equal(4, list.ExpandedItemIndex);
        Assert.Equal(200f, list.Placeholders[1].Rect.Height, 0.01f);
        Assert.Equal(400f, list.Placeholders[4].Rect.Height, 0.01f);
        // row 1 left the viewport while it shrank, so its view went back to the pool
        Assert.Null(View(1));
        Assert.Contains("Removed", first.calls);
        // row 4 now spans 800..1200 below the top; the viewport's centre sits at its centre
        Assert.Equal(500f, content.AnchoredPosition.Y, 0.01f);
        Assert.Equal(1000f, -list.Placeholders[4].AnchoredPosition.Y, 0.01f);
    }

    [Fact]
    public void Collapsing_returns_to_the_collapsed_height_and_clamps_the_scroll()
    {
        View(0)!.Expand(200);
        Settle();
        View(0)!.Collapse();
        Settle();
        Assert.Equal(-1, list.ExpandedItemIndex);
        Assert.Equal(200f, list.Placeholders[0].Rect.Height, 0.01f);
        Assert.Equal(0f, content.AnchoredPosition.Y, 0.01f);
        Assert.Contains("Collapsed", View(0)!.calls);
        // collapsing a row that is not expanded does nothing
        View(3)!.Collapse();
        Assert.False(list.IsExpandingOrCollapsing);
    }

    /// <summary>
    /// The expanded state belongs to the list and not to the view, since the view is given up at
    /// 2500. The placeholder stays 400 high meanwhile, and the view that comes back is told True in
    /// Setup.
    /// </summary>
    [Fact]
    public void An_expanded_row_scrolled_away_and_back_returns_expanded()
    {
        View(0)!.Expand(200);
        Settle();
        ScrollTo(2500);
        Assert.Null(View(0));
        ScrollTo(0);
        var back = View(0)!;
        Assert.Equal("Setup 0 True", back.calls[^1]);
        Assert.True(back.IsExpanded);
        Assert.Equal(400f, list.Placeholders[0].Rect.Height, 0.01f);
    }

    [Fact]
    public void Refresh_sets_up_the_visible_rows_again()
    {
        View(2)!.Expand(100);
        Settle();
        // Rows in sight get Setup again with their own expanded state, so a refresh does not
        // collapse row 2.
        list.Refresh();
        Assert.Equal("Setup 2 True", View(2)!.calls[^1]);
        Assert.Equal("Setup 3 False", View(3)!.calls[^1]);
    }
}
