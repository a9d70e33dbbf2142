using System.Numerics;
using Qorra.Engine;
using static Qorra.Larkspin.LarkspinUi;

namespace Qorra.Larkspin;

/// <summary>
/// The picture-by-number scene, assembled in code: every manager singleton, one canvas (1080 × 1920
/// reference) with the screens "main" (sub screens "library" and "my_works") and "game", the popups and the
/// toast. The scenes it opens are the ones the executable's scene list hands it in <see cref="LarkspinLinks"/>.
/// </summary>
public static class LarkspinScene
{
    // Object names on the paths LarkspinPaths exports.
    internal const string CanvasName = "larkspin_canvas", ScreensName = "screens", PopupsName = "popups",
        ToastCanvasName = "larkspin_toast_canvas", ToastLayerName = "toast_layer", SaveNoticeName = "save_notice";

    public const int StartingCoins = 50;
    public const int StartingHints = 3;

    /// <summary>Sort order of the toast's canvas: above the main canvas (0) with its screens and popups.</summary>
    public const int ToastSortOrder = 10;

    /// <summary>The scene's build function, for SceneManager.Register.</summary>
    public static void Build(Scene scene)
    {
        _ = scene;
        // Built inactive and switched on at the end, so every manager sees its configuration when it is
        // created, also when this runs outside a scene load (tests).
        var managers = BuildManagers();
        var canvas = Canvas(CanvasName);
        var root = canvas.SceneObject;
        root.SetActive(false);
        Sky(root);

        var screensRoot = Fill(root, ScreensName).SceneObject;
        var popupsRoot = Fill(root, PopupsName).SceneObject;
        // Screens and popups keep clear of the banner ad.
        popupsRoot.AddComponent<BannerInset>();

        void ShowPopup(string id, object[]? data)
        {
            if (PopupManager.Exists) PopupManager.Instance!.Show(id, data);
        }

        var main = MainScreenBuilder.Build(screensRoot,
            () => ShowPopup(GameIds.Popups.Store, [GameIds.StoreSections.Coins]),
            () => ShowPopup(GameIds.Popups.Store, [GameIds.StoreSections.Hints]),
            () => ShowPopup(GameIds.Popups.Settings, null));
        var game = GameScreenBuilder.Build(screensRoot);
        main.adjustForBannerAd = true;
        game.adjustForBannerAd = true;
        // A banner that loads mid-picture must not move the picture under the player.
        game.keepBannerSlot = true;

        var screenManager = managers.GetComponent<ScreenManager>()!;
        screenManager.screens = [main, game];
        screenManager.quitConfirmPopupId = GameIds.Popups.Confirm;
        screenManager.rewardedAdTimer = game.SceneObject.GetComponentInChildren<RewardedAdTimer>(true);
        screenManager.DelayForAdBreak = RewardTimings.Current.AdBreakSeconds;

        var importManager = managers.GetComponent<PictureImportManager>()!;
        var popupManager = managers.GetComponent<PopupManager>()!;
        popupManager.popupInfos =
        [
            new PopupInfo(GameIds.Popups.LevelSelected, PopupBuilder.SelectLevel(popupsRoot)),
            new PopupInfo(GameIds.Popups.Store, PopupBuilder.Store(popupsRoot)),
            new PopupInfo(GameIds.Popups.Permissions, PopupBuilder.Permissions(popupsRoot)),
            new PopupInfo(GameIds.Popups.Settings, PopupBuilder.Settings(popupsRoot)),
            new PopupInfo(GameIds.Popups.OutOfHints, RewardsBuilder.OutOfHints(popupsRoot)),
            new PopupInfo(GameIds.Popups.AdBreak, RewardsBuilder.AdBreak(popupsRoot)),
            new PopupInfo(GameIds.Popups.Import, importManager.popup = ImportPopupBuilder.Build(popupsRoot, importManager.Cancel)),
            // Over the popup that asks it (the select-level popup's Delete).
            new PopupInfo(GameIds.Popups.Confirm, PopupBuilder.Confirm(popupsRoot)),
            new PopupInfo(GameIds.Popups.ColouringGuide, PopupBuilder.ColouringGuide(popupsRoot)),
            new PopupInfo(GameIds.Popups.DataLost, PopupBuilder.DataLost(popupsRoot)),
            // Last: it confirms rewards over the popup that earned them.
            new PopupInfo(GameIds.Popups.RewardGranted, RewardsBuilder.RewardGranted(popupsRoot)),
        ];

        // Messages sit on a canvas of their own above everything, so a toast shown with a popup (the store
        // opening after a failed unlock) is never covered by it.
        var toastCanvas = Canvas(ToastCanvasName, ToastSortOrder);
        toastCanvas.SceneObject.SetActive(false);
        var toastLayer = BuildToast(toastCanvas.SceneObject);
        BuildSaveNotice(toastLayer);
        toastCanvas.SceneObject.AddComponent<DataLossNotice>().popupId = GameIds.Popups.DataLost;
        // Off-screen rendering of finished pictures for saving and sharing (a root of its own).
        ScreenshotManager.Create(LarkspinTuning.ScreenshotMargin);

        Wiring.Checked(screenManager);
        Wiring.Checked(popupManager);
        // The pipeline is the default importer; tests put their own.
        Wiring.Checked(importManager, nameof(PictureImportManager.importer));
        managers.SetActive(true);
        root.SetActive(true);
        toastCanvas.SceneObject.SetActive(true);
    }

    private static SceneObject BuildManagers()
    {
        var obj = new SceneObject("managers");
        obj.SetActive(false);
        obj.AddComponent<SaveManager>();
        obj.AddComponent<GameEventManager>();
        obj.AddComponent<LoadManager>();
        var currency = obj.AddComponent<CurrencyManager>();
        currency.currencyInfos =
        [
            new CurrencyInfo { id = GameIds.Currencies.Coins, startingAmount = StartingCoins, settings = new CurrencyInfo.Settings { showNotEnoughCurrencyPopup = true } },
            new CurrencyInfo { id = GameIds.Currencies.Hints, startingAmount = StartingHints },
            new CurrencyInfo { id = GameIds.Currencies.Wands, startingAmount = LarkspinTuning.Boosters.StartingAmount },
            new CurrencyInfo { id = GameIds.Currencies.Splashes, startingAmount = LarkspinTuning.Boosters.StartingAmount },
        ];
        obj.AddComponent<SoundManager>().soundInfos = GameSounds.Create();
        obj.AddComponent<GameManager>();
        // After the game manager: installed packs join its categories before the library lists them.
        obj.AddComponent<PackManager>();
        obj.AddComponent<ShareManager>();
        obj.AddComponent<ScreenManager>();
        obj.AddComponent<PopupManager>();
        obj.AddComponent<PictureImportManager>();
        obj.AddComponent<DailyPictures>();
        obj.AddComponent<HouseAdCreatives>();
        return obj;
    }

    /// <summary>
    /// The lasting "Progress can't be saved: …" notice: a panel pill edged in the danger colour, hung just below
    /// the bars of the screen shown, on every screen and over the popups, until a save succeeds.
    /// </summary>
    private static void BuildSaveNotice(SceneObject layer)
    {
        var notice = Rect(layer, SaveNoticeName, UiAnchor.TopStretch, position: new Vector2(0, -MainScreenBuilder.TopBarHeight - 12),
            size: new Vector2(-2 * Look.Margin, 120));
        notice.Pivot = new Vector2(0.5f, 1);
        Rounded(notice, Look.Danger, 40);
        Rounded(Fill(notice.SceneObject, "face", 4), Look.Panel, 36);
        var icon = Rect(notice.SceneObject, "icon", UiAnchor.Left, position: new Vector2(60, 0), size: new Vector2(64, 64));
        Icon(icon, "ghost");
        var text = Text(Inset(notice.SceneObject, "text", 120, 48, 8, 8), "", Look.Caption, Look.Text, bold: true, TextAnchor.MiddleLeft);
        text.Wrap = true;
        var place = layer.AddComponent<SaveNoticePlacement>();
        place.notice = notice;
        place.text = text;
        Wiring.Checked(place);
        var view = layer.AddComponent<StorageNoticeBanner>();
        view.banner = notice.SceneObject;
        view.text = text;
        notice.SceneObject.SetActive(false);
        Wiring.Checked(view);
    }

    /// <summary>The shared toast: a light pill above the bottom bar, sized to its message; returns its layer.</summary>
    private static SceneObject BuildToast(SceneObject canvas)
    {
        var layer = Fill(canvas, ToastLayerName);
        layer.SceneObject.AddComponent<BannerInset>();
        var pill = Rect(layer.SceneObject, "toast", UiAnchor.Bottom, position: new Vector2(0, MainScreenBuilder.NavBarHeight + 48), size: new Vector2(400, 96));
        Rounded(pill, Look.Text, 48);
        var group = pill.SceneObject.AddComponent<OpacityGroup>();
        group.ReceivesInput = false;
        group.Interactable = false;
        var layout = pill.SceneObject.AddComponent<HorizontalLayout>();
        layout.Padding = new Padding(48, 48, 0, 0);
        layout.ControlChildWidth = true;
        layout.ControlChildHeight = true;
        layout.ForceExpandHeight = true;
        pill.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var text = Text(new SceneObject("text", pill.SceneObject).AddComponent<UiRect>(), "", Look.Body, Look.Background);
        text.Wrap = false;
        pill.SceneObject.AddComponent<Toast>();
        return layer.SceneObject;
    }
}
