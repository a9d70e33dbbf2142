using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// Keeps a thumbnail grid's column count at max(2, floor(canvas width / 340)) and its cells square and
/// filling the width, so landscape windows get more columns. Tells the owner when the layout changed.
/// </summary>
public sealed class AdaptiveGridColumns : Component
{
    public const float ColumnWidth = 340f;
    public const int MinColumns = 2;

    public GridLayout? grid;
    public Action? onResized;

    private float lastWidth = -1;

    public static int ColumnsFor(float canvasWidth) => Math.Max(MinColumns, (int)MathF.Floor(canvasWidth / ColumnWidth));

    protected override void OnCreated() => Apply();

    protected override void OnLateUpdate()
    {
        if (grid == null) return;
        if (MathF.Abs(grid.Rect.Width - lastWidth) < 0.5f) return;
        Apply();
        onResized?.Invoke();
    }

    /// <summary>Sets the column count and the cell size for the current widths.</summary>
    public void Apply()
    {
        if (grid == null) return;
        var canvas = Canvas.Of(SceneObject);
        float canvasWidth = canvas?.Rect.Width ?? grid.Rect.Width;
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = ColumnsFor(canvasWidth);
        lastWidth = grid.Rect.Width;
        if (lastWidth > 0) Utilities.SetGridCellSize(grid);
    }
}
