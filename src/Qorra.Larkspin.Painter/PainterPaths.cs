namespace Qorra.Larkspin.Painter;

/// <summary>Object paths of the painter's scenes that the end-to-end tests click, as the builders name them.</summary>
public static class PainterPaths
{
    public const string MainPopups = "painter_main/popups";
    public const string ContinueButton = MainPopups + "/choice_panel/panel/continue_button";
    public const string RestartButton = MainPopups + "/choice_panel/panel/restart_button";
    public const string WatchButton = MainPopups + "/unlock_panel/panel/watch_button";
    public const string NextPage = "painter_main/screen/pager/next_page";
    public const string PreviousPage = "painter_main/screen/pager/previous_page";
    public const string MainBack = "painter_main/screen/top_bar/back_button";

    public const string PainterPopups = "painter_popups/popups";
    public const string TutorialButton = PainterPopups + "/tutorial_panel/panel/next_button";
    public const string LibraryButton = PainterPopups + "/completion_panel/panel/library_button";
    public const string PainterBack = "painter_ui/screen/top_bar/back_button";
    public const string HintButton = "painter_ui/screen/top_bar/hint_button";
}
