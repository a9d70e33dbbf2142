using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// "colouring_guide": the first picture a player opens starts with four short cards on how to colour (pick a
/// colour, tap its numbers, zoom, hints). Next steps through them; Skip, the close icon or the back key end it
/// early. However it ends, it is not shown again (a preference remembers it).
/// </summary>
public sealed class ColouringGuidePopup : Popup
{
    public const string ShownKey = "COLOURING_GUIDE_SHOWN";
    public static string NextLabel => Tr.T("guide.next");
    public static string LastLabel => Tr.T("guide.last");
    public static string SkipLabel => Tr.T("guide.skip");

    public static (string Icon, string Heading, string Body)[] Steps =>
    [
        ("brush", Tr.T("guide.pick.title"), Tr.T("guide.pick.body")),
        ("pumpkin", Tr.T("guide.tap.title"), Tr.T("guide.tap.body")),
        ("plus", Tr.T("guide.zoom.title"), Tr.T("guide.zoom.body")),
        ("hint", Tr.T("guide.hint.title"), Tr.T("guide.hint.body")),
    ];

    /// <summary>Off for runs that should never see it (automated tests).</summary>
    public static bool Disabled;

    public UiImage? stepIcon;
    public UiText? headingText;
    public UiText? bodyText;
    public UiText? counterText;
    public UiText? nextText;

    public int Step { get; private set; }

    public static bool Seen => Disabled || PlayerPrefs.GetInt(ShownKey, 0) != 0;

    /// <summary>Shows the guide if this player has never seen it; true when it opened.</summary>
    public static bool ShowOnce()
    {
        if (Seen || !PopupManager.Exists) return false;
        return PopupManager.Instance!.TryShow(GameIds.Popups.ColouringGuide, null, null);
    }

    protected override void OnShowing(object[]? inData)
    {
        base.OnShowing(inData);
        Step = 0;
        ShowStep();
    }

    public void OnNext()
    {
        if (Step + 1 >= Steps.Length)
        {
            Hide(false);
            return;
        }
        Step++;
        ShowStep();
    }

    public void OnSkip() => Hide(true);

    protected override void OnHiding(bool cancelled)
    {
        base.OnHiding(cancelled);
        PlayerPrefs.SetInt(ShownKey, 1);
    }

    private void ShowStep()
    {
        var (icon, heading, body) = Steps[Step];
        if (stepIcon != null) stepIcon.Sprite = LarkspinArt.Icon(icon);
        if (headingText != null) headingText.Text = heading;
        if (bodyText != null) bodyText.Text = body;
        if (counterText != null) counterText.Text = Tr.T("guide.counter", Step + 1, Steps.Length);
        if (nextText != null) nextText.Text = Step + 1 < Steps.Length ? NextLabel : LastLabel;
    }
}
