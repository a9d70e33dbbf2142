/*
 * Builds the painting screen's popups once and hands them to PainterScreen, which keeps the panels
 * and the texts, switches, pages and fill that change later. Each builder gets a hidden popup and
 * its body from PainterPanel.Build, then fills the body with PanelParts pieces placed from its top
 * or bottom edge. Clicks go straight to methods of the screen, the hints or the regions, so no
 * state is held here. Sizes are in canvas units, and a changed panel height shifts the top-hung
 * parts against the bottom pills.
 */
using System.Numerics;
using Qorra.Engine;
using static Qorra.Engine.UiBuild;
using static Qorra.Larkspin.Painter.PainterUi;
using static Qorra.Larkspin.Painter.PanelParts;

namespace Qorra.Larkspin.Painter;

/// <summary>The painting screen's panels: video offer, settings, custom colour, completion, tutorial and leaving.</summary>
internal static class PainterPopups
{
    // Object names on the paths PainterPaths exports.
    internal const string TutorialName = "tutorial_panel", NextButtonName = "next_button", CompletionName = "completion_panel",
        LibraryButtonName = "library_button", ReviewCardName = "review_card";

    /// <summary>
    /// Has to run before anything shows one of these panels. The order of the calls does not decide
    /// which popup lies on top, as PainterPanel.Show moves its own to the front.
    /// </summary>
    public static void Build(SceneObject parent, PainterScreen ui, RegionsManager regions, PainterHints hints)
    {
        ui.offerPanel = Offer(parent, ui, hints);
        ui.settingsPanel = Settings(parent, ui);
        ui.colorPanel = Colours(parent, ui, regions);
        ui.completionPanel = Completion(parent, ui, regions);
        ui.tutorialPanel = Tutorial(parent, ui);
        ui.leavingPanel = Leaving(parent, ui);
    }

    private static PainterPanel Offer(SceneObject parent, PainterScreen ui, PainterHints hints)
    {
        var panel = PainterPanel.Build(parent, "offer_panel", new Vector2(900, 560), out var body);
        Title(body, "Out of hints");
        // The starting text is only a filler: PainterHints.ShowOffer sets it for the hint type
        // before each showing.
        ui.offerText = Text(Rect(body.SceneObject, "text", UiAnchor.TopStretch.Centred, position: new Vector2(0, -190), size: new Vector2(-2 * SideInset, 70)),
            "1  Video  For  1  Box", Look.Body, Look.TextSecondary);
        BottomPill(body, "watch_button", FirstPillBottom + PillStep, "Watch a video", true, hints.onWatchVideo);
        BottomPill(body, "not_now_button", FirstPillBottom, "Not now", false, hints.onNotNow);
        // Closes through onNotNow like the pill below the offer, because that also lets the player
        // paint again.
        CloseButton(body, hints.onNotNow);
        return panel;
    }

    private static PainterPanel Settings(SceneObject parent, PainterScreen ui)
    {
        var panel = PainterPanel.Build(parent, "settings_panel", new Vector2(900, 790), out var body);
        Title(body, "Settings");
        (string key, string label)[] rows = [(GameConfig.MusicKey, "Music"), (GameConfig.SoundKey, "Sound effects"), (GameConfig.HideColoredKey, "Hide finished colours")];
        for (int i = 0; i < rows.Length; i++)
        {
            // Declared inside the loop so that each switch's click keeps its own key; capturing i
            // instead would leave all three with its final value, 3.
            var (key, label) = rows[i];
            // Row centres lie 200, 310 and 420 below the top edge; at 96 high that leaves 14
            // between rows. The number hints row follows at 530, so a further setting needs a
            // taller panel.
            var row = Rect(body.SceneObject, "row_" + key, UiAnchor.TopStretch.Centred, position: new Vector2(0, -200 - i * 110), size: new Vector2(-2 * SideInset, 96));
            // The 200 kept free at the right holds the switch, 160 wide, and a gap of 40.
            var t = Text(Inset(row.SceneObject, "label", 0, 200, 0, 0), label, Look.Body, Look.Text, alignment: TextAnchor.MiddleLeft);
            t.BestFit = true;
            t.BestFitMinSize = 24;
            t.BestFitMaxSize = (int)Look.Body;
            ui.switches[key] = PainterSwitch.Build(row.SceneObject, () => ui.onToggleClick(key));
        }
        // The third hint kind has no button of its own: its count shows here.
        var numbers = Rect(body.SceneObject, "number_hints", UiAnchor.TopStretch.Centred, position: new Vector2(0, -200 - rows.Length * 110), size: new Vector2(-2 * SideInset, 70));
        Text(Inset(numbers.SceneObject, "label", 0, 200, 0, 0), "Number hints", Look.Body, Look.TextSecondary, alignment: TextAnchor.MiddleLeft);
        // Slot 2 is the number hints' type; PainterHints.ShowCounts replaces the "3" with the
        // stored count.
        ui.hintCounts[2] = Text(Rect(numbers.SceneObject, "count", UiAnchor.Right.Centred, position: new Vector2(-80, 0), size: new Vector2(160, 70)),
            "3", Look.Body, Look.Coin, bold: true);
        BottomPill(body, "close_button", FirstPillBottom, "Close", false, () => ui.onShowSettings(false));
        CloseButton(body, () => ui.onShowSettings(false));
        return panel;
    }

    private static PainterPanel Colours(SceneObject parent, PainterScreen ui, RegionsManager regions)
    {
        var panel = PainterPanel.Build(parent, "colour_panel", new Vector2(900, 930), out var body);
        Title(body, "Choose a colour");
        // Four swatches a row, laid out by a grid below the title.
        const float swatch = 130;
        // Comes to 640 by 430, room for three rows of four, ending 595 below the top edge. The
        // upper pill starts at 650, so a thirteenth colour would open a fourth row that runs into
        // it.
        var swatches = Rect(body.SceneObject, "swatches", UiAnchor.Top, position: new Vector2(0, -165), size: new Vector2(4 * swatch + 3 * 40, 3 * swatch + 2 * 20));
        var grid = swatches.SceneObject.AddComponent<GridLayout>();
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 4;
        grid.CellSize = new Vector2(swatch);
        grid.Spacing = new Vector2(40, 20);
        for (int i = 0; i < PainterScreen.CustomColors.Length; i++)
        {
            // A fresh local for each swatch, so its click applies its own colour. The first
            // argument, 1, asks for the custom colour; the "Original colour" pill passes 0.
            var c = PainterScreen.CustomColors[i];
            var r = new SceneObject("swatch_" + i, swatches.SceneObject).AddComponent<UiRect>();
            var face = Image(r, c, PainterArt.Disc());
            Button(r, face, () => regions.applyCustomOrDefaultColor(1, c));
        }
        BottomPill(body, "fill_button", FirstPillBottom + PillStep, "Fill all its areas", false, ui.FillSelectedGroup);
        BottomPill(body, "original_button", FirstPillBottom, "Original colour", false, () => regions.applyCustomOrDefaultColor(0));
        CloseButton(body, ui.HideColorPanel);
        return panel;
    }

    private static PainterPanel Completion(SceneObject parent, PainterScreen ui, RegionsManager regions)
    {
        var panel = PainterPanel.Build(parent, CompletionName, new Vector2(900, PainterScreen.SheetHeight), out var body);
        // No veil: the finished picture beside the sheet stays in full view and can still be moved and zoomed.
        var veil = panel.GetComponent<UiImage>()!;
        // Colour alone would not be enough: a clear image could still catch the drags meant for
        // the picture, so its input is switched off as well. The image is always there, since
        // PainterPanel.Build adds it to the popup's root.
        veil.Color = Color.Clear;
        veil.ReceivesInput = false;
        // Placed for the window's orientation by PainterScreen.LayoutCompletion.
        Title(body, "Picture complete!", -70);
        // Stands where a second pill would, 180 above the bottom edge. The share button takes the
        // left 100, then a gap of 24; the save pill is 124 narrower than the row and moved right
        // by half of that, so at a row width of 788 it runs from 124 to 788. Both call the same
        // handler, with 0 for sharing and 1 for saving.
        var row = Rect(body.SceneObject, "save_row", UiAnchor.BottomStretch, position: new Vector2(0, FirstPillBottom + PillStep),
            size: new Vector2(-2 * SideInset, PillHeight));
        IconButton(Rect(row.SceneObject, "share_button", UiAnchor.Left.WithPivot(0, 0.5f), size: new Vector2(PillHeight, PillHeight)), "share",
            () => ui.onShareDownloadClick(0), disc: Look.Border);
        // Stretched sideways only: the pill's rounding comes from its own height.
        Pill(Rect(row.SceneObject, "save_button", new UiAnchor(Min: new Vector2(0, 0.5f), Max: new Vector2(1, 0.5f), Pivot: new Vector2(0.5f)),
            position: new Vector2((PillHeight + 24) / 2, 0), size: new Vector2(-(PillHeight + 24), PillHeight)), "Save to device", true, () => ui.onShareDownloadClick(1));
        BottomPill(body, LibraryButtonName, FirstPillBottom, "Back to library", false, regions.LeaveWithoutSnapshot);
        // As a child of the sheet's body the card moves, zooms and hides along with it, wherever
        // the sheet is placed.
        ui.reviewCard = ReviewCard(body, ui);
        return panel;
    }

    /// <summary>The small request to rate the game, just above the completion sheet; its ✕ puts it away.</summary>
    private static SceneObject ReviewCard(UiRect body, PainterScreen ui)
    {
        // The pivot on its lower edge, anchored to the sheet's top, makes the card stand 16 above
        // the sheet, outside its rect.
        var card = Rect(body.SceneObject, ReviewCardName, UiAnchor.TopStretch.WithPivot(0.5f, 0), position: new Vector2(0, 16), size: new Vector2(0, 110));
        Rounded(card, Look.Border, 30, receivesInput: true);
        // The radius is smaller by the same 3 as the inset, which keeps the border equally wide
        // around the corners.
        Rounded(Fill(card.SceneObject, "face", 3), Look.Panel, 27);
        // The 330 at the right covers both buttons: the close button takes 20 to 92 from the edge
        // and the rate button 112 to 312, leaving 18 before the text.
        var text = Text(Inset(card.SceneObject, "text", 36, 330, 0, 0), "Enjoying Fizzmarlow?", Look.Caption, Look.Text,
            alignment: TextAnchor.MiddleLeft);
        text.BestFit = true;
        text.BestFitMinSize = 20;
        text.BestFitMaxSize = (int)Look.Caption;
        Pill(Rect(card.SceneObject, "rate_button", UiAnchor.Right.WithPivot(1, 0.5f), position: new Vector2(-112, 0), size: new Vector2(200, 72)),
            "Rate it", true, ui.onReviewRate);
        IconButton(Rect(card.SceneObject, "close", UiAnchor.Right.WithPivot(1, 0.5f), position: new Vector2(-20, 0), size: new Vector2(72, 72)), "close",
            ui.HideReviewCard);
        // Starts hidden inside the sheet, so showing the sheet does not show the card; it has to
        // be activated by itself.
        card.SceneObject.SetActive(false);
        return card.SceneObject;
    }

    private static PainterPanel Tutorial(SceneObject parent, PainterScreen ui)
    {
        var panel = PainterPanel.Build(parent, TutorialName, new Vector2(900, 640), out var body);
        Title(body, "How to paint");
        string[] pages =
        [
            "Pick a colour in the strip. Its areas light up on the picture.",
            "Tap every lit area that shows the colour's number to fill it.",
            "Drag to move the picture, scroll or pinch to zoom.",
            "Stuck? The bulb flies to an area, the mystery box makes them blink.",
        ];
        for (int i = 0; i < pages.Length; i++)
        {
            // The pages share one rect and would overlap if shown together, so the screen must
            // keep a single one active. Their order in tutorialPages is the reading order.
            var page = Inset(body.SceneObject, "page_" + i, SideInset, SideInset, 150, 200);
            var t = Text(page, pages[i], Look.Body, Look.TextSecondary);
            t.Wrap = true;
            ui.tutorialPages.Add(page.SceneObject);
        }
        var next = BottomPill(body, NextButtonName, FirstPillBottom, "Next", true, ui.onShowNextTutorialClick);
        // The screen keeps the label so that it can change the button's wording. A popup is
        // inactive until shown, hence the search must include inactive objects.
        ui.tutorialButtonText = next.GetComponentInChildren<UiText>(includeInactive: true)!;
        return panel;
    }

    /// <summary>
    /// Has neither a pill nor a close button, so the player cannot dismiss it; only code can hide
    /// it.
    /// </summary>
    private static PainterPanel Leaving(SceneObject parent, PainterScreen ui)
    {
        var panel = PainterPanel.Build(parent, "leaving_panel", new Vector2(820, 300), out var body);
        Title(body, "Saving your picture…", -90);
        ui.leavingFill = ProgressBar(body);
        // The bar is a filled image whose amount runs from 0 to 1; it starts empty and is moved on
        // through ui.leavingFill.
        ui.leavingFill.FillAmount = 0;
        return panel;
    }
}
