using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>"permissions": tells the player which permission the game lacks and where to grant it.</summary>
public sealed class PermissionsPopup : Popup
{
    public const string messageBody =
        "The required permission has not been granted to this application.\n\nPlease open your device settings and give this application the required {0} permission. Thank you!";

    public UiText? messageText;

    protected override void OnShowing(object[]? inData)
    {
        base.OnShowing(inData);
        string permission = inData is { Length: > 0 } && inData[0] is string s ? s : "";
        if (messageText != null) messageText.Text = messageBody.Replace("{0}", permission, StringComparison.Ordinal);
    }
}
