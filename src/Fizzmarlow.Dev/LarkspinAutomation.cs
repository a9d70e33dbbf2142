using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Qorra;
using Qorra.Engine;
using Qorra.Engine.Desktop;
using Qorra.Larkspin;

namespace Fizzmarlow.Dev;

/// <summary>
/// What the end-to-end tests ask the picture-by-number scene through the automation channel ("state NAME"):
/// the screen and popup shown, balances, the active picture's regions with their label positions on screen,
/// the palette, the thumbnails in view. Positions are window pixels, origin at the bottom left, like "rect".
/// The getters run only when asked, so they cost nothing in play.
/// </summary>
internal static class LarkspinAutomation
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    // Registered when the program loads, before the host starts answering requests; the values are looked up
    // on every request, so it does not matter that the scene does not exist yet.
    [ModuleInitializer]
    internal static void Register()
    {
        AutomationState.Set("screen", CurrentScreen);
        AutomationState.Set("top-popup", TopPopup);
        AutomationState.Set("popups-moving", PopupsMoving);
        AutomationState.Set("store-scroll", () => SceneObject.FindObjectOfType<StorePopup>() is { IsScrollPending: true } ? "pending" : "done");
        AutomationState.Set("coins", () => Amount(GameIds.Currencies.Coins));
        AutomationState.Set("hints", () => Amount(GameIds.Currencies.Hints));
        AutomationState.Set("level", () => Game?.ActiveLevelData?.Id ?? "");
        AutomationState.Set("picture", PictureState);
        AutomationState.Set("progress", Progress);
        AutomationState.Set("complete", CompletePanel);
        AutomationState.Set("regions", Regions);
        AutomationState.Set("palette", Palette);
        AutomationState.Set("swatches", Swatches);
        // "yes" while swatches close a finished colour's gap.
        AutomationState.Set("palette-sliding", () => GameScreenObj?.colorList?.IsSliding == true ? "yes" : "no");
        AutomationState.Set("selected", () => GameScreenObj?.colorList?.SelectedColorIndex.ToString(Inv) ?? "");
        AutomationState.Set("zoom", Zoom);
        AutomationState.Set("fit", Fit);
        AutomationState.Set("labels-shown", () => GameScreenObj?.pictureArea?.ColorNumbers?.LabelCount.ToString(Inv) ?? "");
        AutomationState.Set("thumbs", Thumbs);
        AutomationState.Set("tabs", Tabs);
        AutomationState.Set("notification", Notification);
        AutomationState.Set("completed-levels", CompletedLevels);
        AutomationState.Set("toast", () => Toast.current is { IsShown: true } t ? t.Message : "");
        AutomationState.Set("reward-badge", RewardBadge);
        AutomationState.Set("reward-timer", RewardTimer);
        AutomationState.Set("ad-break", AdBreak);
        AutomationState.Set("save-notice", () => StorageNotices.SaveProblem ?? "");
        // "yes" from a change until its save file is on disk.
        AutomationState.Set("saves-pending", () => SaveManager.Exists && SaveManager.Instance!.HasUnwrittenChanges ? "yes" : "no");
        // "shown" once a press held still has turned into a stroke (its brush ring up), else "hidden".
        AutomationState.Set("brush", () => SceneObject.FindObjectOfType<StrokeColoring>()?.BrushShown == true ? "shown" : "hidden");
    }

    private static GameManager? Game => GameManager.Exists ? GameManager.Instance : null;

    private static GameScreen? GameScreenObj => SceneObject.FindObjectOfType<GameScreen>(includeInactive: true);

    private static string Amount(string id) =>
        CurrencyManager.Exists ? CurrencyManager.Instance!.GetAmount(id).ToString(Inv) : "";

    /// <summary>"game", "main/library", "main/my_works", or "" before the screens exist.</summary>
    private static string CurrentScreen()
    {
        if (!ScreenManager.Exists) return "";
        var id = ScreenManager.Instance!.CurrentScreenId;
        if (id != GameIds.Screens.Main) return id;
        var main = SceneObject.FindObjectOfType<MainScreen>(includeInactive: true);
        return main?.CurrentSubScreen is { } sub ? "main/" + sub.Id : id;
    }

    /// <summary>The object name of the top-most open popup, or "none".</summary>
    private static string TopPopup()
    {
        if (!PopupManager.Exists) return "none";
        var popups = PopupManager.Instance!.ActivePopups;
        return popups.Count == 0 ? "none" : popups[^1].SceneObject.Name;
    }

    /// <summary>The popups still zooming in or fading out, separated by ';' ("" when every popup stands still).</summary>
    private static string PopupsMoving() => string.Join(';', SceneObject.FindObjectsOfType<Popup>()
        .Where(p => p.CurrentState is Popup.State.Showing or Popup.State.Hidding).Select(p => p.SceneObject.Name));

    /// <summary>"none" (no level), "loading", or "shown" once the picture is on screen.</summary>
    private static string PictureState()
    {
        var screen = GameScreenObj;
        if (screen == null || Game?.ActiveLevelData == null) return "none";
        if (screen.levelLoadingIndicator is { ActiveSelf: true }) return "loading";
        if (screen.levelErrorIndicator is { ActiveSelf: true }) return "error";
        var container = screen.pictureArea?.PictureContainer;
        return container != null && container.SceneObject.ActiveInHierarchy ? "shown" : "loading";
    }

    /// <summary>"coloured/total" regions of the active picture.</summary>
    private static string Progress()
    {
        var level = Game?.ActiveLevelData;
        var file = level?.LevelFileData;
        if (level == null || file == null) return "";
        return string.Create(Inv, $"{level.LevelSaveData.coloredRegions.Count}/{file.regions.Count}");
    }

    /// <summary>The completion panel: "hidden", "fading" or "shown" (opaque and taking input).</summary>
    private static string CompletePanel()
    {
        var group = GameScreenObj?.levelCompleteUI;
        if (group == null) return "";
        if (group.Alpha >= 0.999f && group.Interactable) return "shown";
        return group.Alpha <= 0.001f ? "hidden" : "fading";
    }

    /// <summary>
    /// Every region of the active picture: "id colour x y size coloured drawn" separated by ';', where (x, y) is
    /// its label's position in window pixels, size the label's on-screen size in pixels and drawn the size the
    /// number layer draws it at now (clamped, and 0 while it is hidden at this zoom or coloured).
    /// </summary>
    private static string Regions()
    {
        var level = Game?.ActiveLevelData;
        var file = level?.LevelFileData;
        var container = GameScreenObj?.pictureArea?.PictureContainer;
        if (level == null || file == null || container == null) return "";
        var save = level.LevelSaveData;
        var size = container.Size;
        var m = container.Transform.WorldMatrix;
        float pxPerPicturePixel = new Vector2(m.M11, m.M12).Length();
        var numbers = GameScreenObj?.pictureArea?.ColorNumbers;
        var sb = new StringBuilder(file.regions.Count * 24);
        foreach (var r in file.regions)
        {
            // The container's rect is centred on its pivot; picture pixels count from its bottom-left corner.
            var p = Vector3.Transform(new Vector3(r.numberX - size.X / 2, r.numberY - size.Y / 2, 0), m);
            if (sb.Length > 0) sb.Append(';');
            bool coloured = save.coloredRegions.Contains(r.id);
            // As the number layer sizes and hides its labels.
            float label = numbers == null ? 0 : Math.Min(Math.Max(r.numberSize, numbers.MinNumberSize), numbers.MaxNumberSize);
            float drawn = coloured || r.colorIndex < 0 || label < (numbers?.MinSizeToShow ?? float.MaxValue) ? 0 : label * pxPerPicturePixel;
            sb.Append(Inv, $"{r.id} {r.colorIndex} {p.X:0.#} {p.Y:0.#} {r.numberSize * pxPerPicturePixel:0.#} {(coloured ? 1 : 0)} {drawn:0.#}");
        }
        return sb.ToString();
    }

    /// <summary>The active picture's palette as "#RRGGBB" entries separated by ';'.</summary>
    private static string Palette()
    {
        var file = Game?.ActiveLevelData?.LevelFileData;
        if (file == null) return "";
        return string.Join(';', file.colors.Select(c => "#" + ((Color32)c).ToString()[1..7]));
    }

    /// <summary>Palette swatches still on the strip: "index x y w h" separated by ';'.</summary>
    private static string Swatches()
    {
        var list = GameScreenObj?.colorList;
        if (list == null) return "";
        var sb = new StringBuilder();
        var items = list.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            // Where the swatch is drawn and takes taps (its face slides while the layout has moved on); a
            // finished one on its way out is gone already.
            if (!item.SceneObject.ActiveInHierarchy || item.IsLeaving || (item.colorImage?.Rect ?? item.RectT) is not { } rect) continue;
            if (sb.Length > 0) sb.Append(';');
            AppendRect(sb.Append(i.ToString(Inv)).Append(' '), DesktopHost.ScreenBounds(rect));
        }
        return sb.ToString();
    }

    /// <summary>"current min max" zoom of the picture and "animating" while a zoom animation runs.</summary>
    private static string Zoom()
    {
        var scroll = GameScreenObj?.pictureArea?.pictureScrollArea;
        if (scroll == null) return "";
        return string.Create(Inv, $"{scroll.CurrentZoom:0.###} {scroll.MinZoom:0.###} {scroll.MaxZoom:0.###}{(scroll.isAnimating ? " animating" : "")}");
    }

    /// <summary>"x y w h" of the whole picture and then of the picture area, in window pixels, at the current zoom.</summary>
    private static string Fit()
    {
        var area = GameScreenObj?.pictureArea;
        var container = area?.PictureContainer;
        var view = area?.pictureScrollArea?.RectT;
        if (container == null || view == null || !container.SceneObject.ActiveInHierarchy) return "";
        var sb = new StringBuilder();
        AppendRect(sb, DesktopHost.ScreenBounds(container)).Append(' ');
        return AppendRect(sb, DesktopHost.ScreenBounds(view)).ToString();
    }

    /// <summary>
    /// The thumbnails of the shown grid (library or my works) whose centre is in view and not under the
    /// bottom bar: "levelId x y w h flags" separated by ';'; flags are letters: L locked, C completed,
    /// P in progress, W still loading.
    /// </summary>
    private static string Thumbs()
    {
        var main = SceneObject.FindObjectOfType<MainScreen>(includeInactive: true);
        if (main?.CurrentSubScreen is not { } sub || !sub.SceneObject.ActiveInHierarchy) return "";
        var view = sub.SceneObject.Find(LarkspinPaths.GridViewName)?.GetComponent<UiRect>();
        if (view == null) return "";
        var viewBounds = DesktopHost.ScreenBounds(view);
        var nav = main.SceneObject.Find(LarkspinPaths.NavBarName)?.GetComponent<UiRect>();
        // The bottom bar of a portrait window, the rail at the left of a landscape one.
        var navBounds = nav != null && nav.SceneObject.ActiveInHierarchy ? DesktopHost.ScreenBounds(nav) : default;
        bool rail = navBounds.Height > navBounds.Width;
        float navTop = rail ? 0 : navBounds.YMax, navRight = rail ? navBounds.XMax : 0;
        var sb = new StringBuilder();
        foreach (var item in view.SceneObject.GetComponentsInChildren<LevelListItem>(includeInactive: false))
        {
            if (item.LevelId is not { } id || item.RectT is not { } rect) continue;
            var b = DesktopHost.ScreenBounds(rect);
            float cx = b.X + b.Width / 2, cy = b.Y + b.Height / 2;
            if (cx < Math.Max(viewBounds.X, navRight) || cx > viewBounds.XMax || cy < Math.Max(viewBounds.Y, navTop) || cy > viewBounds.YMax) continue;
            var flags = new StringBuilder();
            if (item.lockedIndicator is { ActiveSelf: true }) flags.Append('L');
            if (item.completedIndicator is { } done && done.SceneObject.ActiveSelf) flags.Append('C');
            if (item.playedIndicator is { ActiveSelf: true }) flags.Append('P');
            if (item.loadingIndicator is { ActiveSelf: true }) flags.Append('W');
            if (item.IsBroken) flags.Append('B');
            if (sb.Length > 0) sb.Append(';');
            AppendRect(sb.Append(id).Append(' '), b).Append(' ').Append(flags.Length == 0 ? "-" : flags.ToString());
        }
        return sb.ToString();
    }

    /// <summary>The library's category tabs: "index x y w h selected name" separated by ';'.</summary>
    private static string Tabs()
    {
        var library = SceneObject.FindObjectOfType<LibraryScreen>(includeInactive: true);
        if (library == null) return "";
        var sb = new StringBuilder();
        foreach (var tab in library.CategoryListItems)
        {
            if (!tab.SceneObject.ActiveInHierarchy || tab.RectT is not { } rect) continue;
            if (sb.Length > 0) sb.Append(';');
            AppendRect(sb.Append(tab.Index.ToString(Inv)).Append(' '), DesktopHost.ScreenBounds(rect))
                .Append(tab.IsSelected ? " 1 " : " 0 ").Append(tab.categoryText?.Text ?? "");
        }
        return sb.ToString();
    }

    /// <summary>The game screen's banner text while it is showing, else "".</summary>
    private static string Notification()
    {
        var screen = GameScreenObj;
        if (screen?.notificationContainer is not { } group || group.Alpha < 0.5f) return "";
        // One line on the channel: the banner's lines joined by spaces.
        var detail = screen.notificationDetail?.Text ?? "";
        return ((screen.notificationText?.Text ?? "") + (detail.Length > 0 ? " " + detail : "")).Replace('\n', ' ');
    }

    /// <summary>Ids of every completed level, separated by ';'.</summary>
    private static string CompletedLevels()
    {
        var game = Game;
        if (game == null) return "";
        return string.Join(';', game.AllLevels.Where(l => l.LevelSaveData.isCompleted).Select(l => l.Id));
    }

    /// <summary>The reward-ad badge's look: "watch" (at or below its threshold) or "normal".</summary>
    private static string RewardBadge()
    {
        var badge = SceneObject.FindObjectOfType<RewardAdButton>(includeInactive: true);
        return badge == null ? "" : badge.ShowsWatchLook ? "watch" : "normal";
    }

    /// <summary>The timer button: "away", "moving" or "out", then its ring's fill.</summary>
    private static string RewardTimer()
    {
        var timer = SceneObject.FindObjectOfType<RewardedAdTimer>(includeInactive: true);
        if (timer?.GetComponent<UiRect>() is not { } rect || timer.finalDestinationTr is not { } target) return "";
        var p = rect.AnchoredPosition;
        string where = Vector2.Distance(p, target.AnchoredPosition) < 0.5f ? "out" : timer.IsAway ? "away" : "moving";
        return string.Create(Inv, $"{where} {timer.Fill:0.##}");
    }

    /// <summary>The ad-break popup: "" when closed, else the countdown digit or "thanks".</summary>
    private static string AdBreak()
    {
        var popup = SceneObject.FindObjectOfType<AdBreakPopup>(includeInactive: true);
        if (popup == null || !PopupManager.Exists || !PopupManager.Instance!.ActivePopups.Contains(popup)) return "";
        return popup.IsThanking ? "thanks" : popup.countDownText?.Text ?? "";
    }

    private static StringBuilder AppendRect(StringBuilder sb, Rect b) =>
        sb.Append(Inv, $"{b.X:0.#} {b.Y:0.#} {b.Width:0.#} {b.Height:0.#}");
}
