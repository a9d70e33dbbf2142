namespace Qorra;

/// <summary>A popup registered under an id.</summary>
public sealed class PopupInfo
{
    public string popupId = "";
    public Popup? popup;

    public PopupInfo()
    {
    }

    public PopupInfo(string popupId, Popup popup)
    {
        this.popupId = popupId;
        this.popup = popup;
    }
}
