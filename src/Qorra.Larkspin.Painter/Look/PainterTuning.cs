namespace Qorra.Larkspin.Painter;

/// <summary>
/// Scene values the painter's builders give their components, in one place. Values a component owns (bar heights,
/// timings of a panel or a toast) stay beside that component as its constants.
/// </summary>
public static class PainterTuning
{
    /// <summary>Half the height of world space the painting camera sees at rest; the picture is fitted inside it.</summary>
    public const float CameraSize = 1000f;

    /// <summary>How much of the scene shows through the veil behind a panel, and behind the completion sheet, which keeps the picture in view.</summary>
    public const float VeilAlpha = 0.6f, SheetVeilAlpha = 0.25f;

    /// <summary>The painting screen's toast keeps this far above the colour strip.</summary>
    public const float ToastAboveStrip = 40f;

    /// <summary>The library's grid.</summary>
    public static class Library
    {
        /// <summary>Columns in a portrait window (a landscape one gets more, see <see cref="MainScreenView"/>).</summary>
        public const int PortraitColumns = 3;

        /// <summary>A landscape window gets a column for every this many canvas units of grid width.</summary>
        public const float LandscapeColumnWidth = 340f;

        /// <summary>The cell size until the first layout fits the cells to the window.</summary>
        public const float FirstCellSize = 300f;

        /// <summary>Room above the first row and below the last.</summary>
        public const float GridPaddingY = 24f;
    }
}
