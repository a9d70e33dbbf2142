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
    public const string NextLabel = "Next", LastLabel = "Start colouring", SkipLabel = "Skip";

    public static readonly (string Icon, string Heading, string Body)[] Steps =
    [
        ("brush", "Pick a colour", "Choose a colour in the palette. Keys 1–9 pick one, Tab steps through them all."),
        ("pumpkin", "Tap its numbers", "Click every region showing its number. Hold the mouse still, then drag, to colour a run."),
        ("plus", "Zoom in close", "Turn the wheel or press + and − to zoom where numbers are small. Drag to move."),
        ("hint", "Stuck? Ask the bulb", "A hint (the bulb, or H) zooms to a region of your colour still to find."),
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
        if (counterText != null) counterText.Text = $"{Step + 1} / {Steps.Length}";
        if (nextText != null) nextText.Text = Step + 1 < Steps.Length ? NextLabel : LastLabel;
    }
}
