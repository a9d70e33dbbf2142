/*
 * Builds the painting scene's objects in one pass and joins their components by assigning fields.
 * Build makes the camera, the painter object with the game logic, and four canvases numbered 0 to
 * 3 for labels, screen, panels and toast. The private helpers each build one section under the
 * screen root and store the widgets that change later in PainterScreen's fields. Components have
 * to exist before they are wired, and the wiring has to be complete before the checks, after which
 * the painter object is switched on. BuildSaveNotice and BuildToast need just a canvas and a
 * distance from its edge, so they do not depend on the rest of the scene.
 */
using System.Numerics;
using Qorra.Engine;
using static Qorra.Engine.UiBuild;
using static Qorra.Larkspin.Painter.PainterUi;

namespace Qorra.Larkspin.Painter;

/// <summary>
/// The painting scene, assembled in code: the camera with its pan and zoom, the canvas with the
/// painting controller, the number labels and sparkles over the picture, the bars and the colour strip, the
/// panels and the toast.
/// </summary>
public static class PainterScene
{
    // Object names on the paths PainterPaths exports.
    internal const string UiCanvasName = "painter_ui", ScreenName = "screen", TopBarName = "top_bar", BackButtonName = "back_button",
        RightClusterName = "right_cluster", WholePictureName = "whole_picture", HintClusterName = "hint_buttons", HintButtonName = "hint_button", PopupCanvasName = "painter_popups", PopupsName = "popups";

    // Marker colours of the canvas: distinct from each other and from the clear colour, pale enough for dark numbers.
    public static readonly Color32 ClearColor = new(255, 255, 255, 255);
    public static readonly Color32 HighlightColor = new(214, 200, 246, 255);
    public static readonly Color32 BlinkColor = new(255, 190, 120, 255);
    /// <summary>
    /// Only 5, 7 and 2 steps from ClearColor in red, green and blue, so a small change to either
    /// can make the two equal.
    /// </summary>
    public static readonly Color32 UnHighlightColor = new(250, 248, 253, 255);

    public static void Build(Scene scene)
    {
        _ = scene;
        var camObj = new SceneObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.IsMainCamera = true;
        cam.BackgroundColor = Look.PictureBackdrop;
        cam.OrthographicSize = PainterTuning.CameraSize;
        var pan = camObj.AddComponent<CameraPan>();

        var painter = new SceneObject("regions");
        // Stays inactive while components are added and fields assigned, and is activated as
        // Build's last step, so the painter is not running with half its references missing.
        painter.SetActive(false);
        var canvas = painter.AddComponent<PaintCanvas>();
        canvas.clearColor = ClearColor;
        canvas.highlightColor = HighlightColor;
        canvas.blinkColor = BlinkColor;
        canvas.unHighlightColor = UnHighlightColor;
        // Taken from CameraPan's constant and not typed as a second number, so the canvas
        // threshold and the pan's dead zone change together.
        canvas.movementThreshhold = CameraPan.PanDeadZone;
        var regions = painter.AddComponent<RegionsManager>();
        var hints = painter.AddComponent<PainterHints>();
        painter.AddComponent<PainterHouseAds>();
        var share = painter.AddComponent<Share>();
        var loader = painter.AddComponent<sceneloader>();

        var labelCanvas = Canvas("painter_labels", 0);
        var labelRoot = Fill(labelCanvas.SceneObject, "labels");
        var labels = labelRoot.SceneObject.AddComponent<LabelLayer>();
        var sparkles = Fill(labelCanvas.SceneObject, "sparkles");
        var sparkleField = sparkles.SceneObject.AddComponent<SparkleField>();
        // Starts inactive; PainterScreen.ShowCompletion calls Show on the field, passing the
        // canvas, when the completion sheet opens.
        sparkles.SceneObject.SetActive(false);

        var uiCanvas = Canvas(UiCanvasName, 1);
        var root = Fill(uiCanvas.SceneObject, ScreenName);
        // Bars, strip and floating buttons are children of this rect, so one inset serves them
        // together. PainterScreen.PictureArea works in screen pixels and subtracts the banner's
        // room itself.
        root.SceneObject.AddComponent<BannerInset>();
        var ui = root.SceneObject.AddComponent<PainterScreen>();
        ui.root = root;
        ui.regions = regions;
        ui.hints = hints;
        ui.sparkles = sparkleField;

        // These components refer to each other in circles (regions to ui and hints, both of them
        // back to regions), so they are created first and joined by fields afterwards.
        regions.canvas = canvas;
        regions.cam = cam;
        regions.camPan = pan;
        regions.labels = labels;
        regions.ui = ui;
        regions.hints = hints;
        regions.share = share;
        hints.regions = regions;
        hints.ui = ui;

        BuildTopBar(root.SceneObject, ui, regions, hints);
        BuildStrip(root.SceneObject, ui);
        BuildBooster(root.SceneObject, ui, hints);
        BuildWholePicture(root.SceneObject, ui, regions);
        ui.loading = BuildLoading(root.SceneObject);

        var popupCanvas = Canvas(PopupCanvasName, 2);
        var popupsRect = Fill(popupCanvas.SceneObject, PopupsName);
        // The panels, the completion sheet among them, keep clear of the banner as the bars do.
        popupsRect.SceneObject.AddComponent<BannerInset>();
        var popups = popupsRect.SceneObject;
        // PainterScreen reads its panel fields without null checks and nothing in this class sets
        // them, so this call has to come before the check of ui below.
        PainterPopups.Build(popups, ui, regions, hints);

        var toastCanvas = Canvas("painter_toast", 3);
        // Resting height of a message: 220 for the strip plus ToastAboveStrip. ShowCompletion
        // later moves the pill, above the sheet in a portrait window or 324 to the left in a
        // landscape one.
        ui.toast = BuildToast(toastCanvas.SceneObject, PainterScreen.StripSize + PainterTuning.ToastAboveStrip);
        BuildSaveNotice(toastCanvas.SceneObject, PainterScreen.TopBarHeight + 12);
        loader.toast = ui.toast;
        // Wired by the picture as it loads: the colour buttons, its layout and pixels, the capture.
        Wiring.Checked(regions, nameof(RegionsManager.buttons), nameof(RegionsManager.info), nameof(RegionsManager.combinedTexture));
        Wiring.Checked(canvas, nameof(PaintCanvas.backMesh), nameof(PaintCanvas.pointsUnderFinger));
        Wiring.Checked(hints);
        Wiring.Checked(ui);
        // videoButton is named as an exception because Build assigns only the loader's toast.
        Wiring.Checked(loader, nameof(sceneloader.videoButton));
        painter.SetActive(true);
    }

    private static void BuildTopBar(SceneObject screen, PainterScreen ui, RegionsManager regions, PainterHints hints)
    {
        var bar = TopBand(screen, TopBarName, 0, PainterScreen.TopBarHeight);
        Image(bar, Look.Panel, receivesInput: true);
        // The bar's middle line: -140 / 2 = -70, negative because the items are anchored to the
        // top edge and hang down from it.
        float y = -PainterScreen.TopBarHeight / 2;
        var back = Rect(bar.SceneObject, BackButtonName, UiAnchor.TopLeft.Centred, position: new Vector2(Look.Margin + 48, y), size: new Vector2(100, 100));
        IconButton(back, "back", regions.onBackClick);

        // Sits 60 left of the middle to leave room for the right cluster, which is far wider than
        // the back button: 224 for the hints, 32 between and 208 for the tools make 464.
        var progress = Rect(bar.SceneObject, "progress", UiAnchor.Top.Centred, position: new Vector2(-60, y), size: new Vector2(260, 110));
        ui.progressPanel = progress.SceneObject;
        // Anchored to the upper 70 percent of the panel, from 33 up to 110, which keeps it clear
        // of the bar below, spanning 10 to 24.
        ui.progressText = Text(Rect(progress.SceneObject, "percent", new UiAnchor(Min: new Vector2(0, 0.3f), Max: Vector2.One, Pivot: new Vector2(0.5f))),
            "0 %", Look.Heading, Look.Text, bold: true);
        // Size X is 0 because the width comes from the anchors: 0.1 to 0.9 of 260 gives 208.
        var track = Rect(progress.SceneObject, "bar", new UiAnchor(Min: new Vector2(0.1f, 0), Max: new Vector2(0.9f, 0), Pivot: new Vector2(0.5f, 0)),
            position: new Vector2(0, 10), size: new Vector2(0, 14));
        Rounded(track, Look.Border, 7);
        var fill = Fill(track.SceneObject, "fill");
        ui.progressBar = Rounded(fill, Look.Slime, 7);
        ui.progressBar.Type = ImageType.Filled;
        ui.progressBar.FillMethod = FillMethod.Horizontal;
        ui.progressBar.FillAmount = 0;

        // At the right margin: the two hints side by side, then the colour and settings buttons closer together.
        var cluster = Row(bar.SceneObject, RightClusterName, height: 96, spacing: 32, UiAnchor.TopRight.WithPivot(1, 0.5f),
            position: new Vector2(-Look.Margin, y));
        var hintRow = Row(cluster.SceneObject, HintClusterName, height: 96, spacing: 32);
        // The index ties a count to its hint: 1 goes with showHint and 0 with showHidden, the
        // reverse of their order on screen. Swapping them would show each count on the other
        // button. Element 2 is left null here, as the array's nullable type allows.
        ui.hintCounts[1] = HintButton(Slot(hintRow.SceneObject, HintButtonName, new Vector2(96, 96)), "hint", null, hints.showHint);
        ui.hintCounts[0] = HintButton(Slot(hintRow.SceneObject, "box_button", new Vector2(96, 96)), null, "?", hints.showHidden);
        var tools = Row(cluster.SceneObject, "tool_buttons", height: 96, spacing: 16);
        IconButton(Slot(tools.SceneObject, "colour_button", new Vector2(96, 96)), "brush", ui.ShowColorPanel);
        IconButton(Slot(tools.SceneObject, "settings_button", new Vector2(96, 96)), "settings", () => ui.onShowSettings(true));
    }

    /// <summary>A round hint button with its count in a small pill at the lower right.</summary>
    private static UiText HintButton(UiRect rect, string? icon, string? glyph, Action onClick)
    {
        // An icon takes precedence; the glyph is used only when icon is null, and a null glyph
        // gives an empty text.
        if (icon != null) IconButton(rect, icon, onClick);
        else
        {
            var face = Image(rect, Look.Border, PainterArt.Disc());
            Text(Fill(rect.SceneObject, "glyph"), glyph ?? "", 60, Look.Coin, bold: true);
            Button(rect, face, onClick);
        }
        // Centred 8 left of and 12 above the corner, so the 58 by 40 pill overhangs the button by
        // 21 at the right and 8 below. That still fits the row's spacing of 32.
        var badge = Rect(rect.SceneObject, "count", UiAnchor.BottomRight.Centred, position: new Vector2(-8, 12), size: new Vector2(58, 40));
        Rounded(badge, Look.Pumpkin, 20);
        return Text(Fill(badge.SceneObject, "text"), "3", 28, Look.Background, bold: true);
    }

    private static void BuildStrip(SceneObject screen, PainterScreen ui)
    {
        // Placed for the window's orientation by PainterScreen.LayoutStrip.
        var strip = BottomBand(screen, "colour_strip", 0, PainterScreen.StripSize);
        Image(strip, Look.Panel, receivesInput: true);
        strip.SceneObject.AddComponent<ClipRect>();
        var scroll = strip.SceneObject.AddComponent<ScrollView>();
        // A starting value only: PainterScreen.LayoutStrip sets both scroll directions from the
        // orientation, once colour buttons exist and again when Screen.Version changes.
        scroll.Vertical = false;
        // Empty until PainterScreen.AddColorButton puts buttons in it. LayoutStrip then sets its
        // length: five visible buttons take 5 * 174 - 24 = 846 plus the padding at both ends.
        var content = Rect(strip.SceneObject, "buttons", UiAnchor.LeftStretch);
        scroll.Content = content;
        ui.strip = strip;
        ui.stripContent = content;
        ui.stripScroll = scroll;
    }

    private static void BuildBooster(SceneObject screen, PainterScreen ui, PainterHints hints)
    {
        // The centre lies 140 + 90 = 230 below the top; with half the size, 70, taken off, the
        // upper edge is 20 under the bar and the left edge falls on the margin.
        var rect = Rect(screen, "booster", UiAnchor.TopLeft.Centred,
            position: new Vector2(Look.Margin + 70, -PainterScreen.TopBarHeight - 90), size: new Vector2(140, 140));
        var face = Image(rect, Look.Panel, PainterArt.Disc());
        // The negative inset makes the ring reach 4 beyond the disc on each side, so it shows as a
        // rim.
        var ring = Image(Fill(rect.SceneObject, "ring", -4), Look.Pumpkin, PainterArt.Ring());
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        // Same origin as the progress rings in PainterScreen.AddColorButton, so both kinds of ring
        // fill from the same point.
        ring.FillOrigin = 2;
        Icon(Fill(rect.SceneObject, "icon", 34), "play-video");
        Button(rect, face, hints.AvailHintBooster);
        ui.booster = rect.SceneObject;
        ui.boosterFill = ring;
        rect.SceneObject.SetActive(false);
    }

    /// <summary>"Whole picture" under the top bar's right end, while the camera is zoomed in (also 0 or Home).</summary>
    private static void BuildWholePicture(SceneObject screen, PainterScreen ui, RegionsManager regions)
    {
        // Y puts the pill 24 under the top bar: 140 + 24 + 42 = 206 down to its centre. Only Y
        // lasts, since PainterScreen.OnUpdate rewrites X to step aside for the colour column in a
        // landscape window.
        var rect = Rect(screen, WholePictureName, UiAnchor.TopRight.Centred,
            position: new Vector2(-Look.Margin - PainterScreen.WholePictureSize.X / 2, -PainterScreen.TopBarHeight - 24 - PainterScreen.WholePictureSize.Y / 2),
            size: PainterScreen.WholePictureSize);
        Pill(rect, "Whole picture", false, regions.resetCamera);
        ui.wholePicture = rect;
        // PainterScreen.OnUpdate shows it while the camera is zoomed in, the painter is not
        // leaving and no panel is open.
        rect.SceneObject.SetActive(false);
    }

    private static SceneObject BuildLoading(SceneObject screen)
    {
        var rect = Centered(screen, "loading", 0, 40, 400, 260);
        var spinner = Centered(rect.SceneObject, "spinner", 0, 40, 120, 120);
        var arc = Image(spinner, Look.Pumpkin, PainterArt.Ring());
        arc.Type = ImageType.Filled;
        arc.FillMethod = FillMethod.Radial360;
        // Three quarters of a ring, because a full one would look the same at every angle and its
        // spin could not be seen.
        arc.FillAmount = 0.75f;
        spinner.SceneObject.AddComponent<Spin>();
        Text(Centered(rect.SceneObject, "text", 0, -80, 400, 60), "Loading…", Look.Body, Look.TextSecondary);
        rect.SceneObject.SetActive(false);
        return rect.SceneObject;
    }

    /// <summary>
    /// The lasting "Progress can't be saved: …" notice, <paramref name="top"/> below the canvas' top edge: shown
    /// while the painter's progress (or any save) cannot be written, gone once a write succeeds.
    /// </summary>
    public static StorageNoticeBanner BuildSaveNotice(SceneObject canvas, float top)
    {
        var host = Fill(canvas, "save_notice_host");
        var notice = Rect(host.SceneObject, "save_notice", UiAnchor.TopStretch, position: new Vector2(0, -top), size: new Vector2(-2 * Look.Margin, 120));
        // With the pivot on the upper edge, the position measures to that edge and the 120 height
        // extends downwards. A centred pivot would push the notice 60 higher, into the top bar.
        notice.Pivot = new Vector2(0.5f, 1);
        Rounded(notice, Look.Danger, 40);
        // Inset by 4 with the radius cut from 40 to 36, so the Danger colour behind shows as a
        // border of even width, corners included.
        Rounded(Fill(notice.SceneObject, "face", 4), Look.Panel, 36);
        var text = Text(Inset(notice.SceneObject, "text", 40, 40, 8, 8), "", Look.Caption, Look.Text, bold: true);
        text.Wrap = true;
        text.BestFit = true;
        text.BestFitMinSize = 20;
        text.BestFitMaxSize = (int)Look.Caption;
        var group = host.SceneObject.AddComponent<OpacityGroup>();
        // The host fills the whole canvas, so it must not take input, or it would block the screen
        // beneath it.
        group.ReceivesInput = false;
        group.Interactable = false;
        // Placed on the host and not on the notice: hiding the notice then leaves the component
        // that has to show it again active.
        var view = host.SceneObject.AddComponent<StorageNoticeBanner>();
        view.banner = notice.SceneObject;
        view.text = text;
        notice.SceneObject.SetActive(false);
        return Wiring.Checked(view);
    }

    /// <summary>The message pill, <paramref name="bottom"/> above the canvas' bottom edge.</summary>
    public static PainterToast BuildToast(SceneObject canvas, float bottom)
    {
        var host = Fill(canvas, "toast");
        var pill = Rect(host.SceneObject, "pill", UiAnchor.Bottom, position: new Vector2(0, bottom), size: new Vector2(860, 96));
        // A radius of 48 is half the height of 96, which makes the ends full half circles.
        Rounded(pill, Look.Text, 48);
        var text = Text(Inset(pill.SceneObject, "text", 40, 40, 0, 0), "", Look.Body, Look.Background);
        // Wrap is not set here as it is for the save notice; a long message shrinks towards size
        // 20 to fit the 780 left between the insets.
        text.BestFit = true;
        text.BestFitMinSize = 20;
        text.BestFitMaxSize = (int)Look.Body;
        var group = host.SceneObject.AddComponent<OpacityGroup>();
        group.ReceivesInput = false;
        group.Interactable = false;
        return Wiring.Checked(host.SceneObject.AddComponent<PainterToast>());
    }
}
