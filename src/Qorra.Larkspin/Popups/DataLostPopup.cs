using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>"data_lost": says what of the player's saved data could not be restored and where the damaged file is kept. Opened with [message].</summary>
public sealed class DataLostPopup : Popup
{
    public static string TitleText => Tr.T("data_lost.title");

    public UiText? messageText;

    protected override void OnShowing(object[]? inData)
    {
        base.OnShowing(inData);
        if (messageText != null && inData is { Length: > 0 } && inData[0] is string s) messageText.Text = s;
    }
}
