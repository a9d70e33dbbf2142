using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>"permissions": tells the player which permission the game lacks and where to grant it.</summary>
public sealed class PermissionsPopup : Popup
{
    public static string messageBody => Tr.T("permissions.body");

    public UiText? messageText;

    protected override void OnShowing(object[]? inData)
    {
        base.OnShowing(inData);
        string permission = inData is { Length: > 0 } && inData[0] is string s ? s : "";
        if (messageText != null) messageText.Text = messageBody.Replace("{0}", permission, StringComparison.Ordinal);
    }
}
