using System.Numerics;
using Qorra.Engine;
using static Qorra.Larkspin.LarkspinUi;

namespace Qorra.Larkspin;

/// <summary>Builds the game screen "game": top bar, picture area, palette strip, banner and completion sheet.</summary>
internal static class GameScreenBuilder
{
    public const float TopBarHeight = 160f;

    /// <summary>The notification pill's width, and the room between its rim and its lines (sides, top and bottom).</summary>
    public const float NotificationWidth = 860f;
    public static readonly Vector2 NotificationPadding = new(48, 28);
    public const float PaletteHeight = 220f;

    /// <summary>Width of the palette column of a landscape window.</summary>
    public const float PaletteColumnWidth = 220f;

    /// <summary>The parent's full height at its right edge, pivot on that edge.</summary>
    private static readonly UiAnchor RightColumn = new(new Vector2(1, 0), Vector2.One, new Vector2(1, 0.5f));

    // Object names on the paths LarkspinPaths exports.
    internal const string RootName = "game_screen", PictureAreaName = "picture_scroll_area", TopBarName = "top_bar",
        BackButtonName = "back_button", GameplayName = "gameplay_ui", HintButtonName = "hint_button",
        CompleteSheetName = "level_complete_ui", CompletePanelName = "panel", CompleteContentName = "content",
        SaveButtonName = "save_button", ReplayButtonName = "replay_button", LibraryButtonName = "back_button";

    public static GameScreen Build(SceneObject parent)
    {
        var rect = Fill(parent, RootName);
        var game = rect.SceneObject.AddComponent<GameScreen>();
        game.id = GameIds.Screens.Game;
        MainScreenBuilder.ConfigureSwipe(game);
        var root = rect.SceneObject;

        // Picture area: everything between the bars, on a darker ground so the line art stands out.
        var pictureRect = Inset(root, PictureAreaName, 0, 0, TopBarHeight, PaletteHeight);
        Image(pictureRect, Look.PictureBackdrop, receivesInput: true);
        var content = Fill(pictureRect.SceneObject, "picture_content");
        var scroll = pictureRect.SceneObject.AddComponent<PictureScrollArea>();
        scroll.content = content.SceneObject;
        var area = pictureRect.SceneObject.AddComponent<PictureArea>();
        area.pictureScrollArea = scroll;
        LarkspinTuning.Picture.ApplyTo(area);
        game.pictureArea = area;

        var loading = Centered(pictureRect.SceneObject, "level_loading", 0, 0, 600, 240);
        Spinner(loading.SceneObject, "spinner", 120, new Vector2(0, 40));
        var loadingText = Centered(loading.SceneObject, "text", 0, -70, 600, 56);
        Text(loadingText, Tr.T("game.loading"), Look.Body, Look.TextSecondary);
        loading.SceneObject.SetActive(false);
        game.levelLoadingIndicator = loading.SceneObject;
        game.levelErrorIndicator = LevelError(pictureRect.SceneObject);

        // Top bar: back at the left; the hint pill (part of the playing controls) at the right.
        var bar = TopBand(root, TopBarName, 0, TopBarHeight);
        Image(bar, Look.Background, receivesInput: true);
        var back = Rect(bar.SceneObject, BackButtonName, UiAnchor.TopLeft.Centred, position: new Vector2(Look.Margin + 50, -TopBarHeight / 2), size: new Vector2(100, 100));
        IconButton(back, "back", () => ScreenManager.Instance?.Back());

        // Playing controls: the palette and the hint button.
        var gameplay = Fill(root, GameplayName);
        var gameplayGroup = gameplay.SceneObject.AddComponent<OpacityGroup>();
        game.gameplayUI = gameplayGroup;

        var hintRect = Rect(gameplay.SceneObject, HintButtonName, UiAnchor.TopRight.Centred, position: new Vector2(-Look.Margin - 85, -TopBarHeight / 2), size: new Vector2(170, 96));
        var hintFace = Rounded(hintRect, Look.Panel, 48);
        var bulb = Rect(hintRect.SceneObject, "icon", UiAnchor.Left, position: new Vector2(20, 0), size: new Vector2(60, 60));
        Icon(bulb, "hint");
        var hintCount = Inset(hintRect.SceneObject, "amount", 88, 20, 0, 0);
        var hintText = Text(hintCount, "0", 44, Look.Text, bold: true);
        var hintButton = hintRect.SceneObject.AddComponent<HintButton>();
        hintButton.hintAmountText = hintText;
        Button(hintRect, hintFace, game.OnHintButtonClicked);
        RewardsBuilder.RewardAdBadge(gameplay.SceneObject, -Look.Margin - 170, -TopBarHeight / 2);
        game.boosters = BoosterBuilder.Build(gameplay.SceneObject, -Look.Margin - 170 - 24 - RewardsBuilder.BadgeWidth - 24, -TopBarHeight / 2);

        var palette = BottomBand(gameplay.SceneObject, "palette", 0, PaletteHeight);
        Image(palette, Look.Panel, receivesInput: true);
        palette.SceneObject.AddComponent<ClipRect>();
        var paletteScroll = palette.SceneObject.AddComponent<ScrollView>();
        paletteScroll.Vertical = false;
        var swatches = Rect(palette.SceneObject, "swatches", UiAnchor.LeftStretch);
        // A row in portrait, a column in landscape: both layouts are there, one enabled at a time.
        var column = swatches.SceneObject.AddComponent<VerticalLayout>();
        column.Spacing = 24;
        column.Padding = new Padding(0, 0, Look.Margin, Look.Margin);
        column.ChildAlignment = TextAnchor.UpperCenter;
        column.Enabled = false;
        var row = swatches.SceneObject.AddComponent<HorizontalLayout>();
        row.Spacing = 24;
        row.Padding = new Padding(Look.Margin, Look.Margin, 0, 0);
        row.ChildAlignment = TextAnchor.MiddleLeft;
        var fitter = swatches.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        paletteScroll.Content = swatches;
        var colorList = palette.SceneObject.AddComponent<ColorList>();
        colorList.colorListContainer = swatches.SceneObject;
        colorList.colorListItemTemplate = ColorListItem.CreateTemplate(Look.Bold);
        game.colorList = colorList;
        RewardsBuilder.TimerButton(gameplay.SceneObject, TopBarHeight, Look.Margin + 100 + 32);

        // Colour with a stroke: hold still on the picture, or drag with Shift held.
        scroll.delayTillDrag = StrokeColoring.HoldSeconds;
        var stroke = pictureRect.SceneObject.AddComponent<StrokeColoring>();
        stroke.pictureArea = area;
        stroke.scrollArea = scroll;
        stroke.brush = StrokeColoring.CreateBrush(pictureRect.SceneObject);
        stroke.selectedColor = () => game.colorList?.SelectedColorIndex ?? -1;

        var dock = BuildCompletionSheet(root, game);
        dock.companions.Add(pictureRect);

        // Landscape: the palette is a column at the right and the picture takes the full height under the bar.
        root.AddComponent<OrientationLayout>().apply = landscape =>
        {
            dock.ForgetRest();
            pictureRect.OffsetMin = new Vector2(0, landscape ? 0 : PaletteHeight);
            pictureRect.OffsetMax = new Vector2(landscape ? -PaletteColumnWidth : 0, -TopBarHeight);
            if (landscape)
            {
                RightColumn.Apply(palette, Vector2.Zero, Vector2.Zero);
                palette.OffsetMin = new Vector2(-PaletteColumnWidth, 0);
                palette.OffsetMax = new Vector2(0, -TopBarHeight);
            }
            else UiAnchor.BottomStretch.Apply(palette, Vector2.Zero, new Vector2(0, PaletteHeight));
            // Both off, then the one for this shape on: a group takes its rect when it is enabled.
            row.Enabled = false;
            column.Enabled = false;
            (landscape ? (LayoutGroup)column : row).Enabled = true;
            fitter.HorizontalFit = landscape ? FitMode.Unconstrained : FitMode.PreferredSize;
            fitter.VerticalFit = landscape ? FitMode.PreferredSize : FitMode.Unconstrained;
            (landscape ? UiAnchor.TopStretch : UiAnchor.LeftStretch).Apply(swatches, Vector2.Zero, Vector2.Zero);
            paletteScroll.StopMovement();
            paletteScroll.Horizontal = !landscape;
            paletteScroll.Vertical = landscape;
        };

        // Notification banner under the top bar, over everything else: an opaque pill sized to its lines (the
        // saved banner names the file under its message), so nothing behind shows through and no line sits on its rim.
        var note = Rect(root, "notification", UiAnchor.Top, position: new Vector2(0, -TopBarHeight - 24), size: new Vector2(NotificationWidth, 128));
        note.Pivot = new Vector2(0.5f, 1);
        Rounded(note, Look.Border, 48);
        Rounded(Fill(note.SceneObject, "face", 3), Look.Panel, 45);
        var noteGroup = note.SceneObject.AddComponent<OpacityGroup>();
        noteGroup.ReceivesInput = false;
        noteGroup.Interactable = false;
        noteGroup.Alpha = 0;
        UiText NoteLine(string name, float size, Color colour, bool bold)
        {
            var rect = Rect(note.SceneObject, name, UiAnchor.TopStretch, position: Vector2.Zero,
                size: new Vector2(-2 * NotificationPadding.X, size * 1.3f));
            rect.Pivot = new Vector2(0.5f, 1);
            var line = Text(rect, "", size, colour, bold);
            line.Wrap = true;
            return line;
        }
        game.notificationText = NoteLine("text", Look.Body, Look.Text, bold: true);
        game.notificationDetail = NoteLine("detail", Look.Caption, Look.TextSecondary, bold: false);
        game.notificationContainer = noteGroup;
        dock.landscapeCompanions.Add(note);
        Wiring.Checked(area);
        Wiring.Checked(dock);
        return Wiring.Checked(game);
    }

    /// <summary>A level that could not be loaded: a ghost, what happened, and the way back to the library.</summary>
    private static SceneObject LevelError(SceneObject pictureArea)
    {
        var panel = Centered(pictureArea, "level_error", 0, 0, 900, 640);
        var ghost = Centered(panel.SceneObject, "ghost", 0, 200, 200, 200);
        Icon(ghost, "ghost");
        var title = Centered(panel.SceneObject, "title", 0, 40, 900, 64);
        var titleText = Text(title, GameScreen.LevelErrorTitle, Look.Heading, Look.Text, bold: true);
        titleText.BestFit = true;
        titleText.BestFitMinSize = 28;
        titleText.BestFitMaxSize = (int)Look.Heading;
        var body = Centered(panel.SceneObject, "body", 0, -60, 820, 110);
        Text(body, GameScreen.LevelErrorMessage, 36, Look.TextSecondary);
        var back = Centered(panel.SceneObject, "back_button", 0, -230, 560, 100);
        PillButton(back, Tr.T("game.back_to_library"), ButtonStyle.Primary, () => ScreenManager.Instance?.Back());
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    private static ResponsiveSheet BuildCompletionSheet(SceneObject root, GameScreen game)
    {
        var sheet = Rect(root, CompleteSheetName, UiAnchor.BottomStretch, size: new Vector2(0, 720));
        var group = sheet.SceneObject.AddComponent<OpacityGroup>();
        var dock = sheet.SceneObject.AddComponent<ResponsiveSheet>();
        dock.landscapeTop = TopBarHeight;
        // Rounded at the top only in portrait, on the left side too when docked: run the panel past the edges.
        var panel = Inset(sheet.SceneObject, CompletePanelName, 0, -48, 0, -48);
        Rounded(panel, Look.Panel, 48, receivesInput: true);
        game.levelCompleteUI = group;

        // A centred stack: rows that are hidden (the share buttons, rewards already paid) leave no gap.
        var stack = Inset(sheet.SceneObject, CompleteContentName, 56, 56, 48, 48);
        var column = stack.SceneObject.AddComponent<VerticalLayout>();
        column.Spacing = 24;
        column.ControlChildWidth = true;
        column.ForceExpandWidth = true;
        column.ChildAlignment = TextAnchor.MiddleCenter;
        UiRect Row(string name, float height)
        {
            return Rect(stack.SceneObject, name, UiAnchor.TopStretch, size: new Vector2(0, height));
        }

        var title = Text(Row("title", 80), Tr.T("game.complete"), Look.Title, Look.Text, bold: true);
        title.BestFit = true;
        title.BestFitMinSize = 36;
        title.BestFitMaxSize = 64;

        var hintLine = Row("awarded_hint", 60);
        RewardLine(hintLine, "hint", "+1", Tr.N("ad_break.hint_unit", 1));
        game.awardedHintTextContainer = hintLine.SceneObject;

        var coinLine = Row("awarded_coins", 60);
        game.awardedCoinsAmountText = RewardLine(coinLine, "coin", "0", Tr.N("game.coins_unit", 0), "+");
        game.awardedCoinsTextContainer = coinLine.SceneObject;

        var share = Row("share_buttons", 120);
        (string icon, Action click)[] shares =
        [
            ("twitter", game.OnTwitterButtonClicked), ("instagram", game.OnInstagramButtonClicked), ("other-apps", game.OnShareOtherButtonClicked),
        ];
        for (int i = 0; i < shares.Length; i++)
        {
            var b = Rect(share.SceneObject, "share_" + shares[i].icon, UiAnchor.Centre, position: new Vector2((i - 1) * 150, 0), size: new Vector2(120, 120));
            IconButton(b, shares[i].icon, shares[i].click, Look.Background);
        }
        game.shareButtonsContainer = share.SceneObject;

        PillButton(Row(SaveButtonName, 100), "Save to device", ButtonStyle.Primary, game.OnSaveToDevice, "save");
        ReplayRow(Row(ReplayButtonName, 100), game);
        PillButton(Row(LibraryButtonName, 100), "Back to library", ButtonStyle.Secondary, () => ScreenManager.Instance?.Back());
        return dock;
    }

    /// <summary>"Save replay": a secondary pill whose progress bar covers it while the film is made.</summary>
    private static void ReplayRow(UiRect replay, GameScreen game)
    {
        var exporter = replay.SceneObject.AddComponent<ReplayExporter>();
        exporter.gameScreen = game;
        exporter.button = PillButton(replay, Tr.T("game.save_replay"), ButtonStyle.Secondary, exporter.SaveReplay, "play-video");

        var cover = Fill(replay.SceneObject, "progress");
        Rounded(cover, Look.Panel, 50, receivesInput: true);
        var caption = Rect(cover.SceneObject, "label", UiAnchor.TopStretch, new Vector2(0, -10), new Vector2(-48, 44));
        var captionText = Text(caption, Tr.T("game.saving_replay"), Look.Caption, Look.Text, bold: true);
        captionText.BestFit = true;
        captionText.BestFitMinSize = 20;
        captionText.BestFitMaxSize = (int)Look.Caption;
        var track = Rect(cover.SceneObject, "track", UiAnchor.BottomStretch, new Vector2(0, 22), new Vector2(-64, 20));
        Rounded(track, Look.Border, 10);
        var fill = Rect(track.SceneObject, "fill", UiAnchor.LeftStretch, size: new Vector2(20, 0));
        Rounded(fill, Look.Pumpkin, 10);
        var bar = track.SceneObject.AddComponent<ProgressBar>();
        bar.fill = fill;
        exporter.progressBar = bar;
        exporter.progressRoot = cover.SceneObject;
        cover.SceneObject.SetActive(false);
    }

    /// <summary>A reward line of the completion sheet ("+1 hint" with the bulb); returns the amount text.</summary>
    private static UiText RewardLine(UiRect line, string icon, string amount, string unit, string prefix = "") =>
        LarkspinUi.RewardLine(line, icon, amount, unit, height: 60, iconSize: 56, spacing: 8, amountSize: 44, unitSize: 44, prefix);
}
