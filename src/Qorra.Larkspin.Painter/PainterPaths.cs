/*
 * Joins the names held by the scene and popup builders into slash-separated constants, so renaming
 * an object through its constant changes the path at compile time. The segments must follow the
 * parent chain the builders create: root or canvas, then screen or popup container, then the
 * panel, its body and the button. Moving an object under another parent therefore means editing
 * its path here.
 */
namespace Qorra.Larkspin.Painter;

/// <summary>Object paths of the painter's scenes that the end-to-end tests click, made of the names the builders give the objects.</summary>
public static class PainterPaths
{
    public const string MainPopups = MainScene.RootName + "/" + MainScene.PopupsName;
    /// <summary>
    /// The class needs its global:: name because the string constant MainPopups hides it inside
    /// PainterPaths; the constant PainterPopups does the same to its class.
    /// </summary>
    public const string ContinueButton = MainPopups + "/" + global::Qorra.Larkspin.Painter.MainPopups.ChoiceName + "/" + Body + "/" + global::Qorra.Larkspin.Painter.MainPopups.ContinueButtonName;
    public const string RestartButton = MainPopups + "/" + global::Qorra.Larkspin.Painter.MainPopups.ChoiceName + "/" + Body + "/" + global::Qorra.Larkspin.Painter.MainPopups.RestartButtonName;
    public const string WatchButton = MainPopups + "/" + global::Qorra.Larkspin.Painter.MainPopups.UnlockName + "/" + Body + "/" + global::Qorra.Larkspin.Painter.MainPopups.WatchButtonName;
    public const string NextPage = MainScreen + "/" + MainScene.PagerName + "/" + MainScene.NextPageName;
    public const string PreviousPage = MainScreen + "/" + MainScene.PagerName + "/" + MainScene.PreviousPageName;
    public const string MainBack = MainScreen + "/" + MainScene.TopBarName + "/" + MainScene.BackButtonName;
    /// <summary>
    /// The two middle segments are literals, so renaming those objects in the scene leaves this
    /// path stale without a compile error.
    /// </summary>
    public const string ShareGameButton = MainScreen + "/" + MainScene.BottomBarName + "/buttons/round_buttons/" + MainScene.ShareGameName;
    public const string PainterScreen = PainterScene.UiCanvasName + "/" + PainterScene.ScreenName;
    public const string WholePicture = PainterScene.UiCanvasName + "/" + PainterScene.ScreenName + "/" + PainterScene.WholePictureName;

    public const string PainterPopups = PainterScene.PopupCanvasName + "/" + PainterScene.PopupsName;
    public const string TutorialButton = PainterPopups + "/" + global::Qorra.Larkspin.Painter.PainterPopups.TutorialName + "/" + Body + "/" + global::Qorra.Larkspin.Painter.PainterPopups.NextButtonName;
    public const string LibraryButton = PainterPopups + "/" + global::Qorra.Larkspin.Painter.PainterPopups.CompletionName + "/" + Body + "/" + global::Qorra.Larkspin.Painter.PainterPopups.LibraryButtonName;
    public const string PainterBack = PainterTopBar + "/" + PainterScene.BackButtonName;
    public const string HintButton = PainterTopBar + "/" + PainterScene.RightClusterName + "/" + PainterScene.HintClusterName + "/" + PainterScene.HintButtonName;

    /// <summary>
    /// PainterPanel.Build puts a popup's contents under this child, not under the popup root;
    /// LibraryButton thus ends in "completion_panel/panel/library_button".
    /// </summary>
    private const string Body = PainterPanel.BodyName;
    private const string MainScreen = MainScene.RootName + "/" + MainScene.ScreenName;
    private const string PainterTopBar = PainterScene.UiCanvasName + "/" + PainterScene.ScreenName + "/" + PainterScene.TopBarName;
}
