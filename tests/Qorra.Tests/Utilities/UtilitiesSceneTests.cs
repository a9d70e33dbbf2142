/*
 * Checks the helpers that work on live scene objects or the host: grid cell sizing, canvas lookup,
 * child removal, alpha, pointer reading and the configuration asset that is made on first use.
 * Each test gets its own headless host and steps it where a result is read a frame later. The
 * asset test also touches static state, so it resets the cached instance at both ends.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Tests;

public sealed class UtilitiesSceneTests : IDisposable
{
    private readonly HeadlessHost testHost = new();
    private HeadlessHost host => testHost;

    public void Dispose() => testHost.Dispose();

    [Fact]
    public void Grid_cells_become_square_and_fill_the_grid()
    {
        var canvasObj = new SceneObject("canvas");
        canvasObj.AddComponent<Canvas>();
        var gridObj = new SceneObject("grid", canvasObj);
        var rect = gridObj.AddComponent<UiRect>();
        // With both anchors on one point the size does not depend on the parent, so SizeDelta is
        // the real size, 1000 × 700.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(1000, 700);
        var grid = gridObj.AddComponent<GridLayout>();
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.Spacing = new Vector2(20, 5);
        grid.Padding = new Padding(10, 10, 0, 0);
        Utilities.SetGridCellSize(grid);
        // Three columns have two gaps: 1000 - 2 × 20 - (10 + 10) = 940, shared by 3, about 313.33.
        Assert.Equal(940f / 3, grid.CellSize.X, 3);
        Assert.Equal(grid.CellSize.X, grid.CellSize.Y);

        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 2;
        grid.Padding = new Padding(0, 0, 30, 20);
        Utilities.SetGridCellSize(grid);
        // By rows the height counts: 700 - 1 × 5 - (30 + 20) = 645, halved to 322.5.
        Assert.Equal((700f - 5 - 50) / 2, grid.CellSize.X, 3);

        Assert.Same(canvasObj.GetComponent<Canvas>(), Utilities.GetCanvas(gridObj));
        Assert.Null(Utilities.GetCanvasCamera(gridObj));
        Assert.Null(Utilities.GetCanvas(new SceneObject("loose")));
    }

    [Fact]
    public void Destroying_all_children_and_setting_alpha()
    {
        var parent = new SceneObject("p");
        for (int i = 0; i < 3; i++) new SceneObject("c" + i, parent);
        Utilities.DestroyAllChildren(parent);
        host.Step();
        Assert.Empty(parent.Children);

        var img = new SceneObject("img").AddComponent<UiImage>();
        img.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        Utilities.SetAlpha(img, 0.25f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), img.Color);
    }

    [Fact]
    public void Mouse_position_is_the_first_touch_or_zero()
    {
        host.Step();
        Assert.Equal(Vector2.Zero, Utilities.MousePosition());
        // Touch id 3 shows that the first touch is meant by order, not the touch whose id is 0.
        host.Pointer.Down(3, 120, 340);
        host.Step();
        Assert.Equal(new Vector2(120, 340), Utilities.MousePosition());
        Assert.True(Utilities.MouseDown());
        Assert.False(Utilities.MouseNone());
    }

    public sealed class TuningAsset : SingletonAsset<TuningAsset>
    {
        public int lives = 3;
        public string title = "";
    }

    [Fact]
    public void A_missing_configuration_asset_is_created_blank()
    {
        // An instance cached earlier would be returned as it is, and nothing would be created or
        // logged.
        TuningAsset.ResetInstance();
        var dir = Path.Combine(host.DataPath, "content");
        Directory.CreateDirectory(dir);
        DataPaths.Configure(contentRoot: dir);
        var blank = TuningAsset.Instance;
        Assert.Equal(3, blank.lives);
        Assert.Same(blank, TuningAsset.Instance);
        Assert.Contains("Creating Resources/TuningAsset.asset", host.Log.Infos);

        File.WriteAllText(Path.Combine(dir, "Other.json"), "{\"lives\":9,\"title\":\"Boo\"}");
        // A blank instance is already cached, yet asking for another name reads that name's file.
        var loaded = TuningAsset.GetInstance("Other");
        Assert.Equal((9, "Boo"), (loaded.lives, loaded.title));
        // Drops the loaded values, so later users of the static instance do not see them.
        TuningAsset.ResetInstance();
    }
}
