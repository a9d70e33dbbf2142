using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>"reward_ad_granted": confirms a reward with a title and a message, both given when it opens.</summary>
public sealed class RewardAdGrantedPopup : Popup
{

    public UiText? titleText;
    public UiText? messageText;

    protected override void OnShowing(object[]? inData)
    {
        base.OnShowing(inData);
        if (titleText != null) titleText.Text = inData is { Length: > 0 } && inData[0] is string title ? title : "";
        if (messageText != null) messageText.Text = inData is { Length: > 1 } && inData[1] is string message ? message : "";
    }
}
