using System.Numerics;
using Qorra.Engine;
using static Qorra.Larkspin.Painter.PainterUi;

namespace Qorra.Larkspin.Painter;

/// <summary>The library's panels: unlock with a video, continue or restart, rate, no connection, loading.</summary>
internal static class MainPopups
{
    public static void Build(SceneObject parent, MainScreenView view, MainUiHandler handler)
    {
        view.unlockPanel = Unlock(parent, view, handler);
        view.choicePanel = Choice(parent, view, handler);
        view.ratePanel = Message(parent, "rate_panel", "Enjoying the painter?", "A rating helps other players find it.",
            ("Rate now", true, () => handler.onRatePanelClick(0)), ("Later", false, () => handler.onRatePanelClick(1)));
        view.connectivityPanel = Message(parent, "connectivity_panel", "No connection",
            "Some pictures and videos need the internet. Painting works offline.", ("OK", true, handler.DownloadLater));
        view.loadingPanel = Loading(parent, view);
    }

    private static void Title(UiRect body, string text, float y)
    {
        var t = Text(Rect(body.SceneObject, "title", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f), new Vector2(0, y), new Vector2(-112, 80)),
            text, 56, PainterLook.Text, bold: true);
        t.BestFit = true;
        t.BestFitMinSize = 28;
        t.BestFitMaxSize = 56;
    }

    private static UiButton PillAt(UiRect body, string name, float y, string label, bool primary, Action onClick) =>
        Pill(Rect(body.SceneObject, name, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(-112, 100)), label, primary, onClick);

    private static UiImage Preview(UiRect body, float y)
    {
        var frame = Rect(body.SceneObject, "preview", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(420, 420));
        Rounded(frame, PainterLook.Background, 24);
        var img = Image(Fill(frame.SceneObject, "image", 12), Color.White);
        img.PreserveAspect = true;
        return img;
    }

    private static PainterPanel Unlock(SceneObject parent, MainScreenView view, MainUiHandler handler)
    {
        var panel = PainterPanel.Build(parent, "unlock_panel", new Vector2(900, 900), out var body);
        Title(body, "Locked picture", -80);
        view.unlockPreview = Preview(body, -150);
        PillAt(body, "watch_button", 180, "Watch a video to unlock", true, handler.onWatchVideo);
        PillAt(body, "cancel_button", 56, "Not now", false, handler.onChoiceCloseClick);
        IconButton(At(body.SceneObject, "close", new Vector2(1, 1), new Vector2(-70, -70), new Vector2(84, 84)), "close", handler.onChoiceCloseClick);
        return panel;
    }

    private static PainterPanel Choice(SceneObject parent, MainScreenView view, MainUiHandler handler)
    {
        var panel = PainterPanel.Build(parent, "choice_panel", new Vector2(900, 900), out var body);
        Title(body, "Your picture", -80);
        view.choicePreview = Preview(body, -150);
        PillAt(body, "continue_button", 180, "Continue", true, () => handler.onContinueRestartClick(0));
        PillAt(body, "restart_button", 56, "Restart", false, () => handler.onContinueRestartClick(1));
        IconButton(At(body.SceneObject, "close", new Vector2(1, 1), new Vector2(-70, -70), new Vector2(84, 84)), "close", handler.onChoiceCloseClick);
        return panel;
    }

    private static PainterPanel Message(SceneObject parent, string name, string title, string text, params (string label, bool primary, Action onClick)[] buttons)
    {
        float height = 360 + buttons.Length * 124;
        var panel = PainterPanel.Build(parent, name, new Vector2(900, height), out var body);
        Title(body, title, -90);
        var t = Text(Rect(body.SceneObject, "text", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(-112, 130)),
            text, PainterLook.Body, PainterLook.TextSecondary);
        t.Wrap = true;
        for (int i = 0; i < buttons.Length; i++)
            PillAt(body, "button_" + i, 56 + (buttons.Length - 1 - i) * 124, buttons[i].label, buttons[i].primary, buttons[i].onClick);
        return panel;
    }

    private static PainterPanel Loading(SceneObject parent, MainScreenView view)
    {
        var panel = PainterPanel.Build(parent, "loading_panel", new Vector2(820, 300), out var body);
        Title(body, "Opening…", -90);
        var track = Rect(body.SceneObject, "bar", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f), new Vector2(0, 80), new Vector2(700, 24));
        Rounded(track, PainterLook.Background, 12);
        view.loadingFill = Rounded(Fill(track.SceneObject, "fill"), PainterLook.Pumpkin, 12);
        view.loadingFill.Type = ImageType.Filled;
        view.loadingFill.FillMethod = FillMethod.Horizontal;
        return panel;
    }
}
