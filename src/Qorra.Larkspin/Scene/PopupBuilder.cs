/*
 * Creates the object tree of each popup in code and hands the parts needed later to the popup's
 * component. A popup's builder adds up the panel height, calls Shell for the backdrop, panel and
 * corner icon, fills the panel from the top down with Title and Row, and ends in Wiring.Checked
 * once the fields are set. Store differs in setting its height last, from the list it has just
 * filled. Heights and row offsets are separate sums over the same numbers, so resizing a row means
 * changing both. Buttons only call back into the popup, and the builder itself keeps no state.
 */
using System.Numerics;
using Qorra.Engine;
using static Qorra.Larkspin.LarkspinUi;

namespace Qorra.Larkspin;

/// <summary>Builds the popups: the dimmed backdrop, a 900-wide panel that zooms in, and each popup's content.</summary>
internal static class PopupBuilder
{
    /// <summary>
    /// Horizontal sums start from this width: less the padding on both sides, 900 - 2 * 56 leaves
    /// rows 788 wide.
    /// </summary>
    public const float PanelWidth = 900f;
    /// <summary>
    /// Used on all four sides: it insets the rows at left and right, and the height sums count it
    /// once above the content and once below.
    /// </summary>
    public const float Padding = 56f;
    /// <summary>
    /// Height and gap are also copied into SelectLevelPopup, so its own sizes follow when these
    /// change.
    /// </summary>
    public const float ButtonHeight = 100f;
    public const float ButtonGap = 24f;

    // Object names on the paths LarkspinPaths exports.
    internal const string FitName = "fit", PanelName = "panel", SelectLevelName = "select_level_popup",
        NormalGroupName = "normal", LockedGroupName = "locked", ContinueButtonName = "continue_button", ViewButtonName = "view_button",
        UnlockButtonName = "unlock_button", UnlockVideoButtonName = "unlock_video_button", StoreName = "store_popup",
        StoreListName = "list", StoreContentName = "content", CoinsSectionName = "coins", OfferName = "offer",
        ConfirmName = "confirm_popup", ConfirmButtonName = "confirm_button", KeepButtonName = "keep_button",
        GuideName = "colouring_guide_popup", GuideNextButtonName = "next_button", GuideSkipButtonName = "skip_button",
        DataLostName = "data_lost_popup", OkButtonName = "ok_button", LanguageRowName = "language_row", LanguageButtonName = "language_button";

    /// <summary>
    /// Sets both the pill's size and the space its label leaves free: of a 788-wide row, 300 + 24
    /// are kept clear and the label gets 464.
    /// </summary>
    private const float LanguagePillWidth = 300;

    /// <summary>The shell of a popup: returns the component and its panel (content goes in the panel).</summary>
    public static (T popup, UiRect panel) Shell<T>(SceneObject parent, string name, float panelHeight, bool closeIcon = true) where T : Popup, new()
    {
        // Root holds two siblings, dim and fit, and the panel sits inside fit. Scaling the panel
        // therefore leaves the backdrop at full size.
        var root = Fill(parent, name);
        var popup = root.SceneObject.AddComponent<T>();
        var dim = Fill(root.SceneObject, "dim");
        // The backdrop takes input itself, so a tap beside the panel lands on it and not on the
        // screen behind.
        Image(dim, new Color(0, 0, 0, 0.6f), receivesInput: true);
        var fit = Fill(root.SceneObject, FitName);
        var panel = Centered(fit.SceneObject, PanelName, 0, 0, PanelWidth, panelHeight);
        // The panel also takes input, which keeps taps on its empty areas from falling through to
        // the backdrop.
        Rounded(panel, Look.Panel, 40, receivesInput: true);
        var fitter = fit.SceneObject.AddComponent<FitToParent>();
        fitter.panel = panel;
        // The zoom is given the panel and not the root, since scaling the root would shrink the
        // backdrop too.
        popup.animContainer = panel;
        popup.animType = Popup.AnimType.Zoom;
        popup.animDuration = LarkspinTuning.PopupZoomSeconds;
        // Without the icon popup.closeButton stays unset, so a caller passing false has to offer
        // another way to close.
        if (closeIcon)
        {
            // Its centre lies 60 units in from the panel's top right corner, so the 84-unit icon
            // covers 18 to 102 below the top edge. Content that reaches the right side has to
            // start lower than that or stay clear of it.
            var close = Rect(panel.SceneObject, "close_button", UiAnchor.TopRight.Centred, position: new Vector2(-60, -60), size: new Vector2(84, 84));
            // The icon calls Hide with true, whereas the OK and Close buttons at the foot of the
            // popups pass false.
            IconButton(close, "close", () => popup.Hide(true), Look.Background);
            popup.closeButton = close.SceneObject;
        }
        // Wiring.Checked is left to the caller, because the popup's own fields are still empty at
        // this point.
        return (popup, panel);
    }

    /// <summary>A full-width row of the panel, <paramref name="top"/> units below its top edge.</summary>
    public static UiRect Row(UiRect panel, string name, float top, float height) =>
        Rect(panel.SceneObject, name, UiAnchor.TopStretch, position: new Vector2(0, -top), size: new Vector2(-2 * Padding, height));

    /// <summary>
    /// Takes the 72 units below the top padding, which is why the height sums begin with Padding +
    /// 72. A long translation shrinks from 56 down to 32 to fit the row. The text is returned for
    /// popups such as Confirm, whose title is filled in later.
    /// </summary>
    public static UiText Title(UiRect panel, string text)
    {
        var t = Text(Row(panel, "title", Padding, 72), text, 56, Look.Text, bold: true);
        t.BestFit = true;
        t.BestFitMinSize = 32;
        t.BestFitMaxSize = 56;
        return t;
    }

    /// <summary>
    /// Puts one square picture above two button groups that share the same place: one for a level
    /// that can be opened, one for a locked level. The popup receives both groups and the
    /// individual buttons, so it can show those that apply.
    /// </summary>
    public static SelectLevelPopup SelectLevel(SceneObject parent)
    {
        const float preview = 700f;
        // Starts below the close icon, whose lower edge is at 102; there is no title row here.
        const float previewTop = 124f;
        // The height without any buttons: 124 + 700 + 48 + 56 = 928.
        float baseHeight = previewTop + preview + 48 + Padding;
        // The starting height has room for three buttons: 928 + 3 * 100 + 2 * 24 = 1276.
        var (popup, panel) = Shell<SelectLevelPopup>(parent, SelectLevelName, baseHeight + 3 * ButtonHeight + 2 * ButtonGap);
        popup.containerSize = preview;
        popup.panel = panel;
        // Base height, button height and gap are what a height for another number of buttons
        // needs: two would give 928 + 2 * 100 + 24 = 1152.
        popup.panelBaseHeight = baseHeight;
        popup.buttonHeight = ButtonHeight;
        popup.buttonSpacing = ButtonGap;

        // The position names the frame's centre, hence the extra half: -124 - 350 = -474, so the
        // frame covers 124 to 824 below the top edge.
        var frame = Rect(panel.SceneObject, "preview", UiAnchor.Top.Centred, position: new Vector2(0, -previewTop - preview / 2), size: new Vector2(preview, preview));
        Rounded(frame, Look.Background, 24);
        var creatorRect = Centered(frame.SceneObject, "picture", 0, 0, preview, preview);
        var creator = creatorRect.SceneObject.AddComponent<PictureCreator>();
        var spinner = Spinner(frame.SceneObject, "loading", 120);
        // The popup takes arrays here; index 0 in all four belongs to this one frame, so an added
        // picture needs an entry in each.
        popup.pictureContainer = [frame];
        popup.pictureCreator = [creator];
        popup.loadingIndicator = [spinner];
        popup.brokenIndicator = [LevelItemBuilder.BrokenSign(frame.SceneObject, 200, Look.Body)];

        // Equals baseHeight less the bottom padding, 872. A change to the spacing above has to be
        // made in both sums.
        float buttonsTop = previewTop + preview + 48;
        var normal = Row(panel, NormalGroupName, buttonsTop, 3 * ButtonHeight + 2 * ButtonGap);
        var locked = Row(panel, LockedGroupName, buttonsTop, 3 * ButtonHeight + 2 * ButtonGap);
        foreach (var group in new[] { normal, locked })
        {
            // Hidden buttons leave no gap.
            var stack = group.SceneObject.AddComponent<VerticalLayout>();
            stack.Spacing = ButtonGap;
            stack.ControlChildWidth = true;
            stack.ForceExpandWidth = true;
        }
        // Inside this method the local function hides the imported Button. Slots 0, 1 and 2 start
        // at 0, 124 and 248 below the group's top, the same gap that the layout uses.
        UiRect Button(UiRect group, int i, string name) =>
            Rect(group.SceneObject, name, UiAnchor.TopStretch, position: new Vector2(0, -i * (ButtonHeight + ButtonGap)), size: new Vector2(0, ButtonHeight));

        // Continue and View both get slot 0, as alternatives for an unfinished and a finished
        // picture. The popup is given both so that it can show one of them.
        var cont = Button(normal, 0, ContinueButtonName);
        // The label is fetched from the built button because the popup needs the text itself, to
        // change its wording later.
        popup.continueText = PillButton(cont, SelectLevelPopup.ContinueText, ButtonStyle.Primary, () => popup.HideWithAction(SelectLevelPopup.Continue))
            .SceneObject.GetComponentInChildren<UiText>(true);
        // A finished picture: see it again (with its replay, saving and sharing) instead of continuing.
        var view = Button(normal, 0, ViewButtonName);
        PillButton(view, Tr.T("level.view"), ButtonStyle.Primary, () => popup.HideWithAction(SelectLevelPopup.View));
        var restart = Button(normal, 1, "restart_button");
        PillButton(restart, Tr.T("level.restart"), ButtonStyle.Secondary, () => popup.HideWithAction(SelectLevelPopup.Restart));
        var delete = Button(normal, 2, "delete_button");
        // Delete calls a method of the popup directly, as the video unlock does, while the other
        // buttons go through HideWithAction with the choice made.
        PillButton(delete, Tr.T("level.delete"), ButtonStyle.Danger, popup.OnDeleteClicked);

        // "Unlock for [coin] 60": the label, the coin and the price side by side.
        var unlock = Button(locked, 0, UnlockButtonName);
        // Built with an empty label, because a single text cannot hold the coin picture between
        // its words.
        PillButton(unlock, "", ButtonStyle.Primary, () => popup.HideWithAction(SelectLevelPopup.Unlock));
        // Has to run before the price row is added, since that row brings a child that is also
        // named "label" and must stay visible.
        unlock.SceneObject.Find("label")?.SetActive(false);
        // Starts with no width; the fitter below widens it to its contents, so label, coin and
        // amount stay centred as a group however long the price or translation is.
        var row = Centered(unlock.SceneObject, "price_row", 0, 0, 0, ButtonHeight);
        var layout = row.SceneObject.AddComponent<HorizontalLayout>();
        layout.Spacing = 12;
        layout.ControlChildWidth = true;
        layout.ControlChildHeight = true;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        row.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        // Wrapping is off because the row takes its width from the text, and a text that wraps
        // could break into lines instead of widening it.
        Text(new SceneObject("label", row.SceneObject).AddComponent<UiRect>(), Tr.T("level.unlock_for"), Look.ButtonText, Look.Background, bold: true).Wrap = false;
        var coin = new SceneObject("coin", row.SceneObject).AddComponent<UiRect>();
        // The layout controls the size of its children, so the coin has to state its 60 by 60
        // here; a size set on its rect would be overwritten.
        var le = coin.SceneObject.AddComponent<LayoutElement>();
        le.PreferredWidth = 60;
        le.PreferredHeight = 60;
        Icon(coin, "coin");
        // The zero only holds the place until the popup writes the real price through
        // unlockAmountText.
        var amount = Text(new SceneObject("amount", row.SceneObject).AddComponent<UiRect>(), "0", Look.ButtonText, Look.Background, bold: true);
        amount.Wrap = false;
        popup.unlockAmountText = amount;

        var video = Button(locked, 1, UnlockVideoButtonName);
        PillButton(video, Tr.T("level.unlock_with_video"), ButtonStyle.Secondary, popup.OnUnlockWithAd, "play-video");

        popup.continueButton = cont.SceneObject;
        popup.viewButton = view.SceneObject;
        popup.restartButton = restart.SceneObject;
        popup.deleteButton = delete.SceneObject;
        popup.unlockButton = unlock.SceneObject;
        popup.UIContainerNormal = normal.SceneObject;
        popup.UIContainerLocked = locked.SceneObject;
        return Wiring.Checked(popup);
    }

    /// <summary>"confirm": a title, a line of text, the confirming button (danger) and the one that keeps things.</summary>
    public static ConfirmPopup Confirm(SceneObject parent)
    {
        const float messageHeight = 120f;
        // Adds up to 56 + 72 + 24 + 120 + 40 + 200 + 24 + 56 = 592. Title, message and both button
        // labels start empty, so one popup serves different questions.
        float height = Padding + 72 + 24 + messageHeight + 40 + 2 * ButtonHeight + ButtonGap + Padding;
        var (popup, panel) = Shell<ConfirmPopup>(parent, ConfirmName, height);
        popup.titleText = Title(panel, "");
        var body = Text(Row(panel, "message", Padding + 72 + 24, messageHeight), "", Look.Body, Look.TextSecondary);
        body.Wrap = true;
        popup.messageText = body;
        // Measured up from the bottom: 592 - 56 - 200 - 24 = 312, which is 40 below the end of the
        // message at 272. The second button follows at 436.
        float buttons = height - Padding - 2 * ButtonHeight - ButtonGap;
        var confirm = PillButton(Row(panel, ConfirmButtonName, buttons, ButtonHeight), "", ButtonStyle.Danger, popup.OnConfirm);
        popup.confirmText = confirm.SceneObject.GetComponentInChildren<UiText>(true);
        var keep = PillButton(Row(panel, KeepButtonName, buttons + ButtonHeight + ButtonGap, ButtonHeight), "", ButtonStyle.Secondary, popup.OnKeep);
        popup.keepText = keep.SceneObject.GetComponentInChildren<UiText>(true);
        return Wiring.Checked(popup);
    }

    /// <summary>"colouring_guide": a step's icon, heading and line, its number, and Next beside Skip.</summary>
    public static ColouringGuidePopup ColouringGuide(SceneObject parent)
    {
        const float icon = 200f, heading = 72f, body = 170f, counter = 44f;
        // A running offset from the panel's top edge, moved on after each part: icon at 80,
        // heading at 312, body at 400, counter at 586.
        float top = Padding + 24;
        // Uses top while it still holds the starting 80, so it has to come before the steps below.
        // The sum is 826.
        float height = top + icon + 32 + heading + 16 + body + 16 + counter + 40 + ButtonHeight + Padding;
        var (popup, panel) = Shell<ColouringGuidePopup>(parent, GuideName, height);
        popup.stepIcon = Icon(Rect(panel.SceneObject, "icon", UiAnchor.Top, position: new Vector2(0, -top), size: new Vector2(icon)), "brush");
        // With the pivot on the top edge the icon hangs down from its position, so it covers 80 to
        // 280 like a row would.
        popup.stepIcon.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 1);
        top += icon + 32;
        var h = Text(Row(panel, "heading", top, heading), "", Look.Heading, Look.Text, bold: true);
        h.BestFit = true;
        h.BestFitMinSize = 32;
        h.BestFitMaxSize = (int)Look.Heading;
        popup.headingText = h;
        top += heading + 16;
        var b = Text(Row(panel, "body", top, body), "", Look.Body, Look.TextSecondary);
        b.Wrap = true;
        popup.bodyText = b;
        top += body + 16;
        popup.counterText = Text(Row(panel, "counter", top, counter), "", Look.Caption, Look.TextSecondary);

        // Two equal buttons share the padded width: (900 - 112 - 24) / 2 = 382. Skip covers 56 to
        // 438 and Next 462 to 844, both starting at 670.
        float buttons = height - Padding - ButtonHeight, half = (PanelWidth - 2 * Padding - ButtonGap) / 2;
        var skip = Rect(panel.SceneObject, GuideSkipButtonName, UiAnchor.TopLeft, position: new Vector2(Padding, -buttons), size: new Vector2(half, ButtonHeight));
        // Each button's pivot is the panel corner it is anchored to, so its position is simply the
        // padding inwards from that side.
        skip.Pivot = new Vector2(0, 1);
        PillButton(skip, ColouringGuidePopup.SkipLabel, ButtonStyle.Secondary, popup.OnSkip);
        var next = Rect(panel.SceneObject, GuideNextButtonName, UiAnchor.TopRight, position: new Vector2(-Padding, -buttons), size: new Vector2(half, ButtonHeight));
        next.Pivot = new Vector2(1, 1);
        var nextButton = PillButton(next, ColouringGuidePopup.NextLabel, ButtonStyle.Primary, popup.OnNext);
        // Only the label of Next is kept, so the popup can change its wording from step to step;
        // Skip keeps the one given here.
        popup.nextText = nextButton.SceneObject.GetComponentInChildren<UiText>(true);
        return Wiring.Checked(popup);
    }

    /// <summary>"data_lost": a title, the losses in plain words (paths included, so room for several lines) and OK.</summary>
    public static DataLostPopup DataLost(SceneObject parent)
    {
        const float messageHeight = 640f;
        // Comes to 996: the message runs from 160 to 800 and the button starts at 840.
        float height = Padding + 72 + 32 + messageHeight + 40 + ButtonHeight + Padding;
        var (popup, panel) = Shell<DataLostPopup>(parent, DataLostName, height);
        Title(panel, DataLostPopup.TitleText);
        var body = Text(Row(panel, "message", Padding + 72 + 32, messageHeight), "", Look.Body, Look.TextSecondary);
        body.Wrap = true;
        // The box has a fixed height, so a long list of losses is set smaller, down to 24, before
        // it runs out of room.
        body.BestFit = true;
        body.BestFitMinSize = 24;
        body.BestFitMaxSize = (int)Look.Body;
        popup.messageText = body;
        PillButton(Row(panel, OkButtonName, height - Padding - ButtonHeight, ButtonHeight), Tr.T("common.ok"), ButtonStyle.Primary, () => popup.Hide(false));
        return Wiring.Checked(popup);
    }

    public static PermissionsPopup Permissions(SceneObject parent)
    {
        // Comes to 776, with the message from 160 to 580 and the button at 620. The 420 is
        // repeated in the row below and has to match.
        float height = Padding + 72 + 32 + 420 + 40 + ButtonHeight + Padding;
        var (popup, panel) = Shell<PermissionsPopup>(parent, "permissions_popup", height);
        Title(panel, Tr.T("permissions.title"));
        var body = Text(Row(panel, "message", Padding + 72 + 32, 420), "", Look.Body, Look.TextSecondary);
        body.Wrap = true;
        popup.messageText = body;
        PillButton(Row(panel, "ok_button", height - Padding - ButtonHeight, ButtonHeight), Tr.T("common.ok"), ButtonStyle.Primary, () => popup.Hide(false));
        return Wiring.Checked(popup);
    }

    public static SettingsPopup Settings(SceneObject parent)
    {
        // The version line at the very bottom, 48 high with a gap of 24 above it. The Close button
        // is raised by this amount.
        const float foot = 24 + 48;
        // Comes to 812: three rows of 120 start at 176, 296 and 416, Close is at 584 and the
        // version line at 708.
        float height = Padding + 72 + 48 + 3 * 120 + 48 + ButtonHeight + foot + Padding;
        var (popup, panel) = Shell<SettingsPopup>(parent, "settings_popup", height);
        Title(panel, Tr.T("settings.title"));
        popup.musicToggle = ToggleRow(panel, "music", Tr.T("settings.music"), Padding + 72 + 48);
        popup.soundToggle = ToggleRow(panel, "sound", Tr.T("settings.sound_effects"), Padding + 72 + 48 + 120);
        popup.languageText = LanguageRow(panel, popup, Padding + 72 + 48 + 240);
        PillButton(Row(panel, "close", height - Padding - foot - ButtonHeight, ButtonHeight), Tr.T("common.close"), ButtonStyle.Secondary, () => popup.Hide(false));
        Text(Row(panel, "version", height - Padding - 48, 48), Tr.T("settings.version", Application.Version), Look.Caption, Look.TextSecondary);
        return Wiring.Checked(popup);
    }

    /// <summary>The language row: its label at the left, a pill naming the language in itself that steps to the next.</summary>
    private static UiText LanguageRow(UiRect panel, SettingsPopup popup, float top)
    {
        var row = Row(panel, LanguageRowName, top, 120);
        Text(Inset(row.SceneObject, "label", 0, LanguagePillWidth + 24, 0, 0), Tr.T("settings.language"), Look.Body, Look.Text, alignment: TextAnchor.MiddleLeft);
        var pill = Rect(row.SceneObject, LanguageButtonName, UiAnchor.Right, size: new Vector2(LanguagePillWidth, 80));
        // The name shown is the one current when the popup is built; the returned text lets the
        // popup put in another after a step.
        var button = PillButton(pill, SettingsPopup.LanguageName + "  ›", ButtonStyle.Secondary, popup.OnNextLanguage);
        return button.SceneObject.GetComponentInChildren<UiText>(true)!;
    }

    /// <summary>A settings row: the name at the left, an on/off slider (track 160 × 80, knob 64) at the right.</summary>
    private static ToggleSlider ToggleRow(UiRect panel, string name, string label, float top)
    {
        var row = Row(panel, name + "_row", top, 120);
        // Leaves 200 free at the right: 160 for the track and 40 between it and the label.
        Text(Inset(row.SceneObject, "label", 0, 200, 0, 0), label, Look.Body, Look.Text, alignment: TextAnchor.MiddleLeft);
        var track = Rect(row.SceneObject, name + "_toggle", UiAnchor.Right, size: new Vector2(160, 80));
        var trackImage = Rounded(track, Look.Border, 40, receivesInput: true);
        // Each word is inset by 80, half the track, on the side away from it, so "on" keeps to the
        // left half and "off" to the right.
        var onText = Text(Inset(track.SceneObject, "on", 14, 80, 0, 0), Tr.T("settings.on"), 24, Look.Background, bold: true);
        var offText = Text(Inset(track.SceneObject, "off", 80, 14, 0, 0), Tr.T("settings.off"), 24, Look.Text, bold: true);
        // The area for the knob's centre, not its edges: with the centre at either end of these 80
        // units, the 64-wide knob stays 8 inside the 160-wide track.
        var slide = Centered(track.SceneObject, "slide_area", 0, 0, 80, 64);
        var knob = Centered(slide.SceneObject, "knob", 0, 0, 64, 64);
        Image(knob, Look.Text, LarkspinArt.Circle());
        var toggle = track.SceneObject.AddComponent<ToggleSlider>();
        toggle.handle = knob;
        toggle.handleSlideArea = slide;
        // The colour that changes is the track's, not the knob's. The track starts in Look.Border,
        // the same as the off colour.
        toggle.handleColorGraphic = trackImage;
        toggle.handleOnColor = Look.Pumpkin;
        toggle.handleOffColor = Look.Border;
        toggle.onText = onText;
        toggle.offText = offText;
        track.SceneObject.AddComponent<ButtonSound>().soundId = GameSounds.Click;
        // The overlay canvas has no camera: screen points are canvas points.
        return Wiring.Checked(toggle, nameof(ToggleSlider.canvasCamera));
    }

    public static StorePopup Store(SceneObject parent)
    {
        // The panel is as tall as its list, so both offers show whole; the popup is scaled down to fit a
        // window that is too short, and the list still scrolls should a section grow.
        const float listTop = Padding + 72 + 32;
        // A provisional height with an empty list, 356. The sections need the popup for their
        // callbacks, so it has to exist before the real height is known.
        var (popup, panel) = Shell<StorePopup>(parent, StoreName, listTop + 40 + ButtonHeight + Padding);
        Title(panel, Tr.T("store.title"));

        var view = Row(panel, StoreListName, listTop, 0);
        // An invisible image that takes input, so a drag that starts between the cards still
        // reaches the scroll view.
        Image(view, Color.Clear, receivesInput: true);
        view.SceneObject.AddComponent<ClipRect>();
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        var content = Rect(view.SceneObject, StoreContentName, UiAnchor.TopStretch, size: Vector2.Zero);
        scroll.Content = content;
        popup.storeScroller = scroll;

        float y = 0;
        // Each section moves y on by its three lines and their gaps: 64 + 96 + 140 + 3 * 24 = 372.
        // The second one starts at 452, after the extra 80.
        Section(content, CoinsSectionName, Tr.T("store.coins"), "coin", GameIds.Currencies.Coins, Look.Coin, Tr.N("store.video_for_coins", StorePopup.CoinsForVideo), popup.OnBuyCoinsWithAd, ref y);
        y += 80;
        // The number of hints is read from the popup once, while building. The offer text is not
        // handed back, so a later change of hintsForVideo would not show in it.
        Section(content, "hints", Tr.T("store.hints"), "hint", GameIds.Currencies.Hints, Look.Text, Tr.N("store.video_for_hints", popup.hintsForVideo), popup.OnBuyHintsWithAd, ref y);
        float listHeight = y - 24; // the last line's spacing is not needed below it
        // Content and view get the same height, 824 - 24 = 800, so there is nothing to scroll as
        // built. The view keeps its X, which holds the row's side padding.
        content.SizeDelta = new Vector2(0, listHeight);
        view.SizeDelta = new Vector2(view.SizeDelta.X, listHeight);
        // Replaces the provisional height: 160 + 800 + 40 + 100 + 56 = 1156, which puts the Close
        // button at 1000.
        float height = listTop + listHeight + 40 + ButtonHeight + Padding;
        panel.SizeDelta = new Vector2(panel.SizeDelta.X, height);

        PillButton(Row(panel, "close", height - Padding - ButtonHeight, ButtonHeight), Tr.T("common.close"), ButtonStyle.Secondary, () => popup.Hide(false));
        return Wiring.Checked(popup);
    }

    /// <summary>
    /// Stacks a heading, the balance and an offer card from top downwards, and moves top past them
    /// for the next section.
    /// </summary>
    private static void Section(UiRect content, string name, string heading, string icon, string currency, Color amountColor,
        string offer, Action onOffer, ref float top)
    {
        // A local function cannot capture a ref parameter, so Line works on this copy, which is
        // written back at the end.
        float y = top;
        UiRect Line(string n, float h)
        {
            // The section's name goes in front, as in "coins_offer", so lines of both sections can
            // be told apart under one parent. Exported paths use these names.
            var r = Rect(content.SceneObject, name + "_" + n, UiAnchor.TopStretch, position: new Vector2(0, -y), size: new Vector2(0, h));
            y += h + 24;
            return r;
        }

        Text(Line("heading", 64), heading, Look.Heading, Look.Text, bold: true, TextAnchor.MiddleLeft);
        var balance = Line("balance", 96);
        Text(Inset(balance.SceneObject, "caption", 0, 0, 0, 0), Tr.T("store.you_have"), Look.Body, Look.TextSecondary, alignment: TextAnchor.MiddleLeft);
        var pill = Rect(balance.SceneObject, "pill", UiAnchor.Left, position: new Vector2(220, 0), size: new Vector2(220, 96));
        MainScreenBuilder.Pill(pill, icon, currency, amountColor, null, Look.Background);
        var card = Line(OfferName, 140);
        var face = Rounded(card, Look.Background, 24);
        var play = Rect(card.SceneObject, "icon", UiAnchor.Left, position: new Vector2(32, 0), size: new Vector2(84, 84));
        Icon(play, "play-video");
        // Starts 24 after the icon, which covers 32 to 116 of the card.
        var text = Text(Inset(card.SceneObject, "text", 140, 32, 0, 0), offer, Look.Body, Look.Text, alignment: TextAnchor.MiddleLeft);
        text.BestFit = true;
        text.BestFitMinSize = 24;
        text.BestFitMaxSize = 40;
        // The whole card is the button, with its background as the face, so a tap on the icon or
        // text counts too.
        Button(card, face, onOffer);
        top = y;
    }
}
