using System.Numerics;
using Qorra.Engine;
using static Qorra.Larkspin.Painter.PainterUi;

namespace Qorra.Larkspin.Painter;

/// <summary>The painting screen's panels: video offer, settings, custom colour, completion, tutorial and leaving.</summary>
internal static class PainterPopups
{
    public static void Build(SceneObject parent, PainterScreen ui, RegionsManager regions, PainterHints hints)
    {
        ui.offerPanel = Offer(parent, ui, hints);
        ui.settingsPanel = Settings(parent, ui);
        ui.colorPanel = Colours(parent, ui, regions);
        ui.completionPanel = Completion(parent, ui, regions);
        ui.tutorialPanel = Tutorial(parent, ui);
        ui.leavingPanel = Leaving(parent, ui);
    }

    private static UiText Title(UiRect body, string text, float y = -90)
    {
        var t = Text(Rect(body.SceneObject, "title", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f), new Vector2(0, y), new Vector2(-112, 80)),
            text, 56, PainterLook.Text, bold: true);
        t.BestFit = true;
        t.BestFitMinSize = 28;
        t.BestFitMaxSize = 56;
        return t;
    }

    private static UiButton PillAt(UiRect body, string name, float yFromBottom, string label, bool primary, Action onClick) =>
        Pill(Rect(body.SceneObject, name, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, yFromBottom), new Vector2(-112, 100)),
            label, primary, onClick);

    private static void CloseIcon(UiRect body, Action onClick) =>
        IconButton(At(body.SceneObject, "close", new Vector2(1, 1), new Vector2(-70, -70), new Vector2(84, 84)), "close", onClick);

    private static PainterPanel Offer(SceneObject parent, PainterScreen ui, PainterHints hints)
    {
        var panel = PainterPanel.Build(parent, "offer_panel", new Vector2(900, 560), out var body);
        Title(body, "Out of hints");
        ui.offerText = Text(Rect(body.SceneObject, "text", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f), new Vector2(0, -190), new Vector2(-112, 70)),
            "1  Video  For  1  Box", PainterLook.Body, PainterLook.TextSecondary);
        PillAt(body, "watch_button", 180, "Watch a video", true, hints.onWatchVideo);
        PillAt(body, "not_now_button", 56, "Not now", false, hints.onNotNow);
        CloseIcon(body, hints.onNotNow);
        return panel;
    }

    private static PainterPanel Settings(SceneObject parent, PainterScreen ui)
    {
        var panel = PainterPanel.Build(parent, "settings_panel", new Vector2(900, 640), out var body);
        Title(body, "Settings");
        (string key, string label)[] rows = [(GameConfig.MusicKey, "Music"), (GameConfig.SoundKey, "Sound effects"), (GameConfig.HideColoredKey, "Hide finished colours")];
        for (int i = 0; i < rows.Length; i++)
        {
            var (key, label) = rows[i];
            var row = Rect(body.SceneObject, "row_" + key, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f), new Vector2(0, -200 - i * 110), new Vector2(-112, 96));
            var t = Text(Inset(row.SceneObject, "label", 0, 200, 0, 0), label, PainterLook.Body, PainterLook.Text, alignment: TextAnchor.MiddleLeft);
            t.BestFit = true;
            t.BestFitMinSize = 24;
            t.BestFitMaxSize = (int)PainterLook.Body;
            ui.switches[key] = PainterSwitch.Build(row.SceneObject, () => ui.onToggleClick(key));
        }
        PillAt(body, "close_button", 56, "Close", false, () => ui.onShowSettings(false));
        CloseIcon(body, () => ui.onShowSettings(false));
        return panel;
    }

    private static PainterPanel Colours(SceneObject parent, PainterScreen ui, RegionsManager regions)
    {
        var panel = PainterPanel.Build(parent, "colour_panel", new Vector2(900, 760), out var body);
        Title(body, "Choose a colour");
        for (int i = 0; i < PainterScreen.CustomColors.Length; i++)
        {
            var c = PainterScreen.CustomColors[i];
            int col = i % 4, row = i / 4;
            var r = Rect(body.SceneObject, "swatch_" + i, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f),
                new Vector2((col - 1.5f) * 170, -230 - row * 150), new Vector2(130, 130));
            var face = Image(r, c, PainterArt.Disc());
            Button(r, face, () => regions.applyCustomOrDefaultColor(1, c));
        }
        PillAt(body, "original_button", 56, "Original colour", false, () => regions.applyCustomOrDefaultColor(0));
        CloseIcon(body, ui.HideColorPanel);
        return panel;
    }

    private static PainterPanel Completion(SceneObject parent, PainterScreen ui, RegionsManager regions)
    {
        var panel = PainterPanel.Build(parent, "completion_panel", new Vector2(900, 600), out var body);
        // A bottom sheet, so the finished picture stays in view above it.
        body.AnchorMin = body.AnchorMax = new Vector2(0.5f, 0);
        body.Pivot = new Vector2(0.5f, 0);
        body.AnchoredPosition = new Vector2(0, 24);
        // The veil stays light here: the picture is what the player wants to see.
        panel.GetComponent<UiImage>()!.Color = Color.Black.WithAlpha(0.25f);
        Title(body, "Picture complete!", -80);
        var shareRect = Rect(body.SceneObject, "share_button", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f), new Vector2(0, -200), new Vector2(120, 120));
        IconButton(shareRect, "share", () => ui.onShareDownloadClick(0));
        PillAt(body, "save_button", 180, "Save to device", true, () => ui.onShareDownloadClick(1));
        PillAt(body, "library_button", 56, "Back to library", false, regions.LeaveWithoutSnapshot);
        return panel;
    }

    private static PainterPanel Tutorial(SceneObject parent, PainterScreen ui)
    {
        var panel = PainterPanel.Build(parent, "tutorial_panel", new Vector2(900, 640), out var body);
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
            var page = Rect(body.SceneObject, "page_" + i, new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            page.OffsetMin = new Vector2(56, 200);
            page.OffsetMax = new Vector2(-56, -150);
            var t = Text(page, pages[i], PainterLook.Body, PainterLook.TextSecondary);
            t.Wrap = true;
            ui.tutorialPages.Add(page.SceneObject);
        }
        var next = PillAt(body, "next_button", 56, "Next", true, ui.onShowNextTutorialClick);
        ui.tutorialButtonText = next.GetComponentInChildren<UiText>(includeInactive: true)!;
        return panel;
    }

    private static PainterPanel Leaving(SceneObject parent, PainterScreen ui)
    {
        var panel = PainterPanel.Build(parent, "leaving_panel", new Vector2(820, 300), out var body);
        Title(body, "Saving your picture…", -90);
        var track = Rect(body.SceneObject, "bar", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f), new Vector2(0, 80), new Vector2(700, 24));
        Rounded(track, PainterLook.Background, 12);
        ui.leavingFill = Rounded(Fill(track.SceneObject, "fill"), PainterLook.Pumpkin, 12);
        ui.leavingFill.Type = ImageType.Filled;
        ui.leavingFill.FillMethod = FillMethod.Horizontal;
        ui.leavingFill.FillAmount = 0;
        return panel;
    }
}
