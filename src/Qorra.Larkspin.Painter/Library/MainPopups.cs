/*
 * Builds the library's five panels under one parent and stores each in its field on the view,
 * which shows and hides them later; clicks go to the handler. Unlock and Choice share one shape, a
 * picture preview over two pills and a close button, while Message stacks any number of pills
 * under a text and Loading holds just a progress bar. Pills are placed from the bottom up, at
 * FirstPillBottom plus a whole number of PillStep. Build has to run before the view's panel
 * members are used, since those fields are null until then.
 */
using System.Numerics;
using Qorra.Engine;
using static Qorra.Engine.UiBuild;
using static Qorra.Larkspin.Painter.PainterUi;
using static Qorra.Larkspin.Painter.PanelParts;

namespace Qorra.Larkspin.Painter;

/// <summary>The library's panels: unlock with a video, continue or restart, rate, no connection, loading.</summary>
internal static class MainPopups
{
    // Object names on the paths PainterPaths exports.
    internal const string UnlockName = "unlock_panel", ChoiceName = "choice_panel", WatchButtonName = "watch_button",
        ContinueButtonName = "continue_button", RestartButtonName = "restart_button";

    /// <summary>
    /// Besides the panels, Unlock, Choice and Loading also store their preview images and fill bar
    /// on the view. AnyPanelShown reads the five panels without null checks, so each of them must
    /// be assigned here.
    /// </summary>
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

    /// <summary>
    /// y is measured from the top of the body, so a negative value moves the frame down. The inset
    /// of 12 leaves 396 of the frame's 420 units for the picture, and PreserveAspect keeps one that
    /// is not square from being stretched.
    /// </summary>
    private static UiImage Preview(UiRect body, float y)
    {
        var frame = Rect(body.SceneObject, "preview", UiAnchor.Top, position: new Vector2(0, y), size: new Vector2(420, 420));
        Rounded(frame, Look.Background, 24);
        var img = Image(Fill(frame.SceneObject, "image", 12), Color.White);
        img.PreserveAspect = true;
        return img;
    }

    /// <summary>
    /// "Not now" and the close button run the same handler method, so both ways out behave alike.
    /// </summary>
    private static PainterPanel Unlock(SceneObject parent, MainScreenView view, MainUiHandler handler)
    {
        var panel = PainterPanel.Build(parent, UnlockName, new Vector2(900, 900), out var body);
        Title(body, "Locked picture", -80);
        view.unlockPreview = Preview(body, -150);
        BottomPill(body, WatchButtonName, FirstPillBottom + PillStep, "Watch a video to unlock", true, handler.onWatchVideo);
        BottomPill(body, "cancel_button", FirstPillBottom, "Not now", false, handler.onChoiceCloseClick);
        CloseButton(body, handler.onChoiceCloseClick);
        return panel;
    }

    /// <summary>
    /// The number passed to onContinueRestartClick tells the pills apart: 0 continues, 1 restarts.
    /// Closing passes neither.
    /// </summary>
    private static PainterPanel Choice(SceneObject parent, MainScreenView view, MainUiHandler handler)
    {
        var panel = PainterPanel.Build(parent, ChoiceName, new Vector2(900, 900), out var body);
        Title(body, "Your picture", -80);
        view.choicePreview = Preview(body, -150);
        BottomPill(body, ContinueButtonName, FirstPillBottom + PillStep, "Continue", true, () => handler.onContinueRestartClick(0));
        BottomPill(body, RestartButtonName, FirstPillBottom, "Restart", false, () => handler.onContinueRestartClick(1));
        CloseButton(body, handler.onChoiceCloseClick);
        return panel;
    }

    /// <summary>A title, a message and a stack of pills, the first on top; as tall as its pills need.</summary>
    private static PainterPanel Message(SceneObject parent, string name, string title, string text, params (string label, bool primary, Action onClick)[] buttons)
    {
        // One pill gives 360 + PillStep and two give 360 + 2 * PillStep, so the room above the
        // pills stays the same.
        float height = 360 + buttons.Length * PillStep;
        var panel = PainterPanel.Build(parent, name, new Vector2(900, height), out var body);
        Title(body, title);
        // The anchor stretches across the body, so the negative width is taken off the body's
        // width: one SideInset at each side.
        var t = Text(Rect(body.SceneObject, "text", UiAnchor.TopStretch, position: new Vector2(0, -150), size: new Vector2(-2 * SideInset, 130)),
            text, Look.Body, Look.TextSecondary);
        t.Wrap = true;
        // The index is reversed because offsets grow upwards: of two pills, the first sits at
        // FirstPillBottom + PillStep and the second at FirstPillBottom.
        for (int i = 0; i < buttons.Length; i++)
            BottomPill(body, "button_" + i, FirstPillBottom + (buttons.Length - 1 - i) * PillStep, buttons[i].label, buttons[i].primary, buttons[i].onClick);
        return panel;
    }

    private static PainterPanel Loading(SceneObject parent, MainScreenView view)
    {
        var panel = PainterPanel.Build(parent, "loading_panel", new Vector2(820, 300), out var body);
        Title(body, "Opening…");
        // The view keeps the bar's fill and sets its amount as loading goes on. No button is added
        // here, so the panel goes away through HideLoadingPanel.
        view.loadingFill = ProgressBar(body);
        return panel;
    }
}
