/*
 * Runs the layout components on real canvases in a headless host and compares the resulting rects
 * with hand-worked numbers. Most tests build a small tree, let a frame run the layout, then read
 * sizes and world corners; one forces the layout without a frame. World y grows upwards from the
 * bottom of the screen, so a distance from the top is subtracted from the screen height. Of the
 * corners, 0 is the bottom left, 1 the top left and 3 the bottom right.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public class LayoutTests
{
    [Fact]
    public void Grid_places_cells_in_rows_from_the_top_left()
    {
        using var host = new HeadlessHost(1080, 1920);
        var canvas = UiKit.MakeCanvas("c", 1);
        // Stretched across the canvas and hung from its top edge, so the grid is 1080 wide while
        // its cells and padding need only 1020. The cells keep to the left and the spare 60 stays
        // on the right.
        var grid = UiKit.Rect(canvas.SceneObject, "grid", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 1000));
        var layout = grid.SceneObject.AddComponent<GridLayout>();
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 3;
        layout.CellSize = new Vector2(300, 300);
        layout.Spacing = new Vector2(20, 20);
        layout.Padding = new Padding(40, 40, 40, 40);
        var cells = new List<UiRect>();
        // The 10 x 10 given here does not last: the grid overwrites each child's size with
        // CellSize, as the check on cell 0 shows.
        for (int i = 0; i < 5; i++) cells.Add(UiKit.Box(grid.SceneObject, $"cell{i}", 0, 0, 10, 10));
        host.Step();
        // cell 4 is row 1, column 1: left 40 + 320, top 40 + 320 below the screen top
        var c = cells[4].GetWorldCorners();
        UiKit.AssertNear(new Vector3(360, 1920 - 360, 0), c[1]);
        UiKit.AssertNear(new Vector3(660, 1920 - 660, 0), c[3]);
        Assert.Equal(new Vector2(300, 300), cells[0].Size);
        Assert.Equal(40 + 3 * 300 + 2 * 20 + 40f, layout.PreferredWidth);
        // Five cells in three columns fill two rows, the second only in part, so the height is
        // 700.
        Assert.Equal(40 + 300 + 20 + 300 + 40f, layout.PreferredHeight);
    }

    [Fact]
    public void Vertical_list_with_fitter_sizes_the_content_and_follows_changes()
    {
        using var host = new HeadlessHost(1080, 1920);
        var canvas = UiKit.MakeCanvas("c", 1);
        // The content starts with no height at all, so the height checked below can only come from
        // the fitter.
        var content = UiKit.Rect(canvas.SceneObject, "content", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 0));
        var list = content.SceneObject.AddComponent<VerticalLayout>();
        list.Spacing = 10;
        list.Padding = new Padding(20, 20, 30, 30);
        list.ControlChildWidth = true;
        list.ForceExpandWidth = true;
        list.ControlChildHeight = true;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var rows = new List<UiRect>();
        for (int i = 0; i < 4; i++)
        {
            var row = UiKit.Box(content.SceneObject, $"row{i}", 0, 0, 10, 10);
            // With ControlChildHeight on, the list takes this preferred height in place of the 10
            // the box was made with.
            row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 100;
            rows.Add(row);
        }
        host.Step();
        Assert.Equal(30 + 4 * 100 + 3 * 10 + 30f, content.Height);
        // The width comes from the parent: 1080 less 20 of padding on each side.
        Assert.Equal(1040f, rows[0].Width);
        UiKit.AssertNear(new Vector3(20, 1920 - 30 - 110 * 2, 0), rows[2].GetWorldCorners()[1]);

        // An inactive row gives up its spacing as well as its height: the content shrinks from 490
        // to 380, and row 2 moves up by 110.
        rows[1].SceneObject.SetActive(false);
        host.Step();
        Assert.Equal(30 + 3 * 100 + 2 * 10 + 30f, content.Height);
        UiKit.AssertNear(new Vector3(20, 1920 - 30 - 110, 0), rows[2].GetWorldCorners()[1]);
    }

    [Fact]
    public void Horizontal_layout_aligns_uncontrolled_children_and_expands_controlled_ones()
    {
        using var host = new HeadlessHost(1000, 200);
        var canvas = UiKit.MakeCanvas("c", 1);
        var bar = UiKit.Box(canvas.SceneObject, "bar", 0, 0, 1000, 200);
        var row = bar.SceneObject.AddComponent<HorizontalLayout>();
        row.Spacing = 20;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        var a = UiKit.Box(bar.SceneObject, "a", 0, 0, 100, 50);
        var b = UiKit.Box(bar.SceneObject, "b", 0, 0, 200, 80);
        host.Step();
        // 320 used of 1000: 340 on each side; each child centred vertically
        UiKit.AssertNear(new Vector3(340, 75, 0), a.GetWorldCorners()[0]);
        // b starts after a and the gap, 340 + 100 + 20 = 460, and its bottom is at (200 - 80) / 2
        // = 60.
        UiKit.AssertNear(new Vector3(460, 60, 0), b.GetWorldCorners()[0]);

        // Setting the properties is enough to have the row laid out again in the next step. The
        // boxes' own widths of 100 and 200 no longer count: the 1000 less 20 of spacing is halved,
        // where growing each from its old width would give 440 and 540.
        row.ControlChildWidth = true;
        row.ForceExpandWidth = true;
        host.Step();
        Assert.Equal(490f, a.Width, 2);
        Assert.Equal(490f, b.Width, 2);
    }

    [Fact]
    public void Force_rebuild_lays_out_at_once_without_a_frame()
    {
        using var host = new HeadlessHost(1080, 1920);
        var canvas = UiKit.MakeCanvas("c", 1);
        var content = UiKit.Box(canvas.SceneObject, "content", 0, 0, 500, 500);
        var list = content.SceneObject.AddComponent<VerticalLayout>();
        list.Spacing = 5;
        var a = UiKit.Box(content.SceneObject, "a", 0, 0, 50, 50);
        var b = UiKit.Box(content.SceneObject, "b", 0, 0, 50, 50);
        // No step comes before the read, so the position is right only if the rebuild is done by
        // the time this returns. The top of b is one child and one gap below the content's top,
        // 500 - 50 - 5 = 445.
        LayoutRebuilder.ForceRebuild(content);
        UiKit.AssertNear(new Vector3(0, 500 - 55, 0), b.GetWorldCorners()[1]);
    }

    [Fact]
    public void Unchanged_layouts_are_not_laid_out_again()
    {
        using var host = new HeadlessHost(1080, 1920);
        var canvas = UiKit.MakeCanvas("c", 1);
        var content = UiKit.Box(canvas.SceneObject, "content", 0, 0, 500, 500);
        var list = content.SceneObject.AddComponent<VerticalLayout>();
        var a = UiKit.Box(content.SceneObject, "a", 0, 0, 50, 50);
        // Lets the first layout settle before the version is read; the idle frames after it must
        // leave the version alone.
        host.StepFrames(2);
        int v = list.LayoutVersion;
        host.StepFrames(3);
        Assert.Equal(v, list.LayoutVersion);
        // Only the child is touched, so its change of size has to reach the list above it.
        a.SizeDelta = new Vector2(50, 80);
        host.Step();
        Assert.NotEqual(v, list.LayoutVersion);
    }
}
