using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// The badge beside the hint count. At or below the threshold, and only while a video can play, it wears its
/// watch-a-video look (offline it never promises one); either way a click opens the out-of-hints popup.
/// </summary>
public sealed class RewardAdButton : Component
{
    public string currencyId = "";

    /// <summary>The watch-a-video look, shown when the amount is at or below the threshold.</summary>
    public SceneObject? uiContainer;

    /// <summary>The normal look, shown otherwise.</summary>
    public SceneObject? uiContainerHint;

    public int currencyShowTheshold;

    private CurrencyManager? subscribedTo;
    private UiButton? button;

    /// <summary>Whether the watch-a-video look is shown.</summary>
    public bool ShowsWatchLook => uiContainer is { ActiveSelf: true };

    protected override void OnStart()
    {
        button = GetComponent<UiButton>();
        button?.OnClick.AddListener(OnClicked);
        uiContainer?.SetActive(false);
        UpdateUI();
        subscribedTo = CurrencyManager.Exists ? CurrencyManager.Instance : SceneObject.FindObjectOfType<CurrencyManager>(true);
        if (subscribedTo != null) subscribedTo.OnCurrencyChanged += OnCurrencyChanged;
    }

    protected override void OnDestroyed()
    {
        if (subscribedTo != null) subscribedTo.OnCurrencyChanged -= OnCurrencyChanged;
        subscribedTo = null;
        button?.OnClick.RemoveListener(OnClicked);
    }

    private bool videoReady;

    // Readiness has no event of its own: ads load, fail and expire by themselves.
    protected override void OnUpdate()
    {
        if (AdRequests.RewardedReady != videoReady) UpdateUI();
    }

    public void UpdateUI()
    {
        int amount = CurrencyManager.Exists ? CurrencyManager.Instance!.GetAmount(currencyId) : 0;
        videoReady = AdRequests.RewardedReady;
        uiContainer?.SetActive(amount <= currencyShowTheshold && videoReady);
        uiContainerHint?.SetActive(!ShowsWatchLook);
        // Press and hover tint the look that is shown.
        if (button != null && (ShowsWatchLook ? uiContainer : uiContainerHint)?.GetComponent<UiImage>() is { } face)
            button.TargetGraphic = face;
    }

    private void OnCurrencyChanged(string changedCurrencyId)
    {
        if (changedCurrencyId == currencyId) UpdateUI();
    }

    public void OnClicked()
    {
        if (PopupManager.Exists) PopupManager.Instance!.Show(GameIds.Popups.OutOfHints);
    }
}
