using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// "confirm": asks before something that cannot be undone (quitting, deleting a picture's progress). Opened
/// with [title, message, confirm label, keep label]; closes with [<see cref="Confirmed"/>] when the player
/// confirms, cancelled otherwise (the keep button, the close icon, the back key).
/// </summary>
public sealed class ConfirmPopup : Popup
{
    public const string Confirmed = GameIds.Popups.ConfirmedAnswer;

    public UiText? titleText;
    public UiText? messageText;
    public UiText? confirmText;
    public UiText? keepText;

    protected override void OnShowing(object[]? inData)
    {
        base.OnShowing(inData);
        Set(titleText, inData, 0);
        Set(messageText, inData, 1);
        Set(confirmText, inData, 2);
        Set(keepText, inData, 3);
    }

    private static void Set(UiText? text, object[]? data, int i)
    {
        if (text != null && data is { } d && i < d.Length && d[i] is string s) text.Text = s;
    }

    public void OnConfirm() => HideWithAction(Confirmed);

    public void OnKeep() => Hide(true);

    /// <summary>True for the answer of a confirm popup that the player confirmed.</summary>
    public static bool IsConfirmed(bool cancelled, object[]? outData) =>
        !cancelled && outData is { Length: > 0 } && outData[0] is Confirmed;

    /// <summary>Asks; runs <paramref name="onConfirmed"/> only when the player confirms. False when there is no such popup.</summary>
    public static bool Ask(string title, string message, string confirm, string keep, Action onConfirmed)
    {
        if (!PopupManager.Exists) return false;
        return PopupManager.Instance!.TryShow(GameIds.Popups.Confirm, [title, message, confirm, keep], (cancelled, outData) =>
        {
            if (IsConfirmed(cancelled, outData)) onConfirmed();
        });
    }
}
