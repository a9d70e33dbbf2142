using Qorra;
using Qorra.Engine;
using Qorra.Engine.Desktop;
using Qorra.Larkspin;

namespace Fizzmarlow.Dev;

/// <summary>
/// What a player calls "started": the library on screen and still, every thumbnail in view drawn (its picture
/// set up, or its broken sign shown) and nothing put off to a later frame by the renderer. Checked after a
/// frame is drawn.
/// </summary>
internal static class LibraryProbe
{
    public static bool Ready(DesktopHost host, out int thumbnails)
    {
        thumbnails = 0;
        if (!ScreenManager.Exists || ScreenManager.Instance!.CurrentScreenId != GameIds.Screens.Main) return false;
        var library = SceneObject.FindObjectOfType<LibraryScreen>(includeInactive: true);
        if (library == null || !library.SceneObject.ActiveInHierarchy || library.GetComponent<UiRect>() is not { } rect) return false;
        var bounds = DesktopHost.ScreenBounds(rect);
        if (MathF.Abs(bounds.X) >= 0.5f || MathF.Abs(bounds.Y) >= 0.5f) return false;
        if (library.catalogueErrorState is { ActiveSelf: true }) return true;
        if (library.levelListScrollRect?.GetComponent<UiRect>() is not { } viewport) return false;
        var view = DesktopHost.ScreenBounds(viewport);
        foreach (var item in library.SceneObject.GetComponentsInChildren<LevelListItem>(includeInactive: false))
        {
            if (item.RectT is not { } itemRect) continue;
            var b = DesktopHost.ScreenBounds(itemRect);
            if (b.XMax <= view.X || b.X >= view.XMax || b.YMax <= view.Y || b.Y >= view.YMax) continue;
            thumbnails++;
            if (item.IsBroken) continue;
            if (item.ImagesPending || item.loadingIndicator is { ActiveSelf: true }) return false;
            if (item.pictureCreator is not { IsInitialized: true }) return false;
        }
        return thumbnails > 0 && host.Renderer.LastDeferredUploads == 0;
    }
}
