/*
 * Joins the name constants of ShowcaseScene with slashes, following the parent and child nesting
 * that its Build creates, so Swatch becomes "Showcase/Content/SwatchFrame/Swatch". A renamed
 * object carries over by itself, but one moved under another parent needs its path changed here.
 */
namespace Fizzmarlow.Dev;

/// <summary>Paths of the showcase's objects that the end-to-end tests address, made of the names its builder gives them.</summary>
public static class ShowcasePaths
{
    public const string Content = ShowcaseScene.CanvasName + "/" + ShowcaseScene.ContentName;
    public const string Title = Content + "/" + ShowcaseScene.TitleName;
    public const string Swatch = Content + "/" + ShowcaseScene.SwatchFrameName + "/" + ShowcaseScene.SwatchName;
    public const string Counter = Content + "/" + ShowcaseScene.CounterName;
    public const string CountButton = Content + "/" + ShowcaseScene.ButtonsName + "/" + ShowcaseScene.CountButtonName;
    public const string PopupButton = Content + "/" + ShowcaseScene.ButtonsName + "/" + ShowcaseScene.PopupButtonName;
    public const string SaveButton = Content + "/" + ShowcaseScene.ButtonsName + "/" + ShowcaseScene.SaveButtonName;
    public const string Grid = Content + "/" + ShowcaseScene.GridName;
    /// <summary>
    /// The popup hangs directly under the canvas, beside Content, so this path skips the Content
    /// prefix.
    /// </summary>
    public const string PopupPanel = ShowcaseScene.CanvasName + "/" + ShowcaseScene.PopupName + "/" + ShowcaseScene.PanelName;
}
