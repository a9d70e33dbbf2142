/*
 * Answers an owner's load and show calls through one SimulatedAdUnit per ad unit id, and reports
 * each outcome as an event carrying that id. The owner initialises, loads a unit, waits for its
 * loaded event, shows it, then loads again once the ad is hidden or has failed. Interstitials and
 * rewarded ads take the same path: CanShow decides, Consume uses up the ad, and the presenter's
 * callbacks become events. The banner is kept apart in a few fields, so one banner is current at a
 * time.
 */
using Qorra.Engine;

namespace Dunmoor;

/// <summary>
/// The simulated "APPLOVIN" back end: a mediation SDK with ad units named by id. Its owner loads each unit
/// and hears the outcome through per-unit events (loaded, load failed, displayed, display failed, clicked,
/// reward received, hidden, revenue paid), each failure with an <see cref="AdErrorCode"/>. Ads are drawn by
/// the <see cref="AdPresenter"/>. It never reloads by itself: that is its owner's work.
/// </summary>
public sealed class ApplovinSdk
{
    public const string Network = "APPLOVIN";

    private readonly AdPresenter presenter;
    private readonly AdNetworkSettings settings;
    private readonly Random random;
    private readonly Dictionary<string, SimulatedAdUnit> units = new(StringComparer.Ordinal);
    private string? bannerUnit;
    private Color bannerColor = Color.Black;
    private float bannerWidth = AdPresenter.BannerWidth;
    /// <summary>
    /// bannerWanted remembers a banner created before initialisation, so that InitializeSdk can
    /// start its load. HideBanner clears neither flag.
    /// </summary>
    private bool bannerLoaded, bannerWanted;

    internal ApplovinSdk(AdPresenter presenter, AdNetworkSettings settings, Random random)
    {
        this.presenter = presenter;
        this.settings = settings;
        this.random = random;
        // Reads bannerUnit at the moment of the click, so the event names the banner created last.
        presenter.BannerClicked = () => { if (bannerUnit != null) OnBannerAdClickedEvent?.Invoke(bannerUnit); };
    }

    public string SdkKey { get; private set; } = "";

    public bool IsInitialized { get; private set; }

    public event Action? OnSdkInitializedEvent;

    public event Action<string>? OnInterstitialLoadedEvent;
    public event Action<string, AdErrorCode>? OnInterstitialLoadFailedEvent;
    public event Action<string>? OnInterstitialDisplayedEvent;
    public event Action<string, AdErrorCode>? OnInterstitialDisplayFailedEvent;
    public event Action<string>? OnInterstitialClickedEvent;
    public event Action<string>? OnInterstitialHiddenEvent;
    public event Action<string>? OnInterstitialRevenuePaidEvent;

    public event Action<string>? OnRewardedAdLoadedEvent;
    public event Action<string, AdErrorCode>? OnRewardedAdLoadFailedEvent;
    public event Action<string>? OnRewardedAdDisplayedEvent;
    public event Action<string, AdErrorCode>? OnRewardedAdDisplayFailedEvent;
    public event Action<string>? OnRewardedAdClickedEvent;
    public event Action<string>? OnRewardedAdReceivedRewardEvent;
    public event Action<string>? OnRewardedAdHiddenEvent;
    public event Action<string>? OnRewardedAdRevenuePaidEvent;

    public event Action<string>? OnBannerAdLoadedEvent;
    public event Action<string, AdErrorCode>? OnBannerAdLoadFailedEvent;
    public event Action<string>? OnBannerAdClickedEvent;
    public event Action<string>? OnBannerAdRevenuePaidEvent;

    public void SetSdkKey(string key) => SdkKey = key ?? "";

    /// <summary>Initialises without a list of ad units; the initialised event follows after the latency.</summary>
    public void InitializeSdk()
    {
        if (IsInitialized) return;
        presenter.After(() =>
        {
            // Set before the event is raised, so a handler can already show ads or create a
            // banner. If it does create one, LoadBanner runs again below, and the unit ignores
            // that call while it is loading or loaded.
            IsInitialized = true;
            OnSdkInitializedEvent?.Invoke();
            if (bannerWanted) LoadBanner();
        }, settings.latencySeconds);
    }

    // ---- interstitial ---------------------------------------------------------------------------------------

    public void LoadInterstitial(string adUnitId) =>
        Unit(AdKind.Interstitial, adUnitId).Load(
            () => OnInterstitialLoadedEvent?.Invoke(adUnitId),
            error => OnInterstitialLoadFailedEvent?.Invoke(adUnitId, error));

    /// <summary>
    /// Loading does not wait for initialisation, so a unit can be filled earlier; it still counts
    /// as not ready until IsInitialized is true.
    /// </summary>
    public bool IsInterstitialReady(string adUnitId) => IsInitialized && Unit(AdKind.Interstitial, adUnitId).IsLoaded;

    public void ShowInterstitial(string adUnitId)
    {
        var unit = Unit(AdKind.Interstitial, adUnitId);
        if (!CanShow(unit, out var failure))
        {
            OnInterstitialDisplayFailedEvent?.Invoke(adUnitId, failure);
            return;
        }
        // Must come before the presenter is asked: Load ignores a unit that is still loaded, so a
        // hidden-event handler that loads the next ad relies on this one being used up already.
        unit.Consume();
        presenter.ShowFullScreen(new FullScreenAdRequest(AdKind.Interstitial, Network)
        {
            Displayed = () =>
            {
                OnInterstitialDisplayedEvent?.Invoke(adUnitId);
                OnInterstitialRevenuePaidEvent?.Invoke(adUnitId);
            },
            Clicked = () => OnInterstitialClickedEvent?.Invoke(adUnitId),
            Closed = _ => OnInterstitialHiddenEvent?.Invoke(adUnitId),
        });
    }

    // ---- rewarded --------------------------------------------------------------------------------------------

    public void LoadRewardedAd(string adUnitId) =>
        Unit(AdKind.Rewarded, adUnitId).Load(
            () => OnRewardedAdLoadedEvent?.Invoke(adUnitId),
            error => OnRewardedAdLoadFailedEvent?.Invoke(adUnitId, error));

    public bool IsRewardedAdReady(string adUnitId) => IsInitialized && Unit(AdKind.Rewarded, adUnitId).IsLoaded;

    public void ShowRewardedAd(string adUnitId)
    {
        var unit = Unit(AdKind.Rewarded, adUnitId);
        if (!CanShow(unit, out var failure))
        {
            OnRewardedAdDisplayFailedEvent?.Invoke(adUnitId, failure);
            return;
        }
        unit.Consume();
        // The reward has its own callback, so the watched flag given to Closed is dropped here.
        // The hidden event alone therefore does not tell an owner that a reward was earned.
        presenter.ShowFullScreen(new FullScreenAdRequest(AdKind.Rewarded, Network)
        {
            Displayed = () =>
            {
                OnRewardedAdDisplayedEvent?.Invoke(adUnitId);
                OnRewardedAdRevenuePaidEvent?.Invoke(adUnitId);
            },
            Clicked = () => OnRewardedAdClickedEvent?.Invoke(adUnitId),
            Rewarded = () => OnRewardedAdReceivedRewardEvent?.Invoke(adUnitId),
            Closed = _ => OnRewardedAdHiddenEvent?.Invoke(adUnitId),
        });
    }

    // ---- banner ----------------------------------------------------------------------------------------------

    /// <summary>Creates the banner of a unit at the bottom centre and starts loading it.</summary>
    public void CreateBanner(string adUnitId)
    {
        bannerUnit = adUnitId;
        bannerWanted = true;
        bannerLoaded = false;
        // Before initialisation nothing is loaded here; the callback in InitializeSdk does it
        // later.
        if (IsInitialized) LoadBanner();
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        // Only stored, and handed to the presenter by the next ShowBanner call; ids other than the
        // current banner's are ignored.
        if (adUnitId == bannerUnit) bannerColor = color;
    }

    public void SetBannerWidth(string adUnitId, float width)
    {
        if (adUnitId == bannerUnit) bannerWidth = width;
    }

    public bool IsBannerLoaded(string adUnitId) => adUnitId == bannerUnit && bannerLoaded;

    public void ShowBanner(string adUnitId)
    {
        // A call made before the load is answered is not remembered: the owner has to call again
        // after the loaded event.
        if (adUnitId != bannerUnit || !bannerLoaded) return;
        presenter.ShowBanner(Network, BannerPosition.Bottom, bannerColor, bannerWidth);
    }

    public void HideBanner(string adUnitId)
    {
        // The loaded flag stays set, so ShowBanner can bring the banner back without a new load.
        if (adUnitId == bannerUnit) presenter.HideBanner();
    }

    private void LoadBanner()
    {
        if (bannerUnit is not { } id) return;
        Unit(AdKind.Banner, id).Load(() =>
        {
            // Set before the event, so that a handler can call ShowBanner straight away.
            bannerLoaded = true;
            OnBannerAdLoadedEvent?.Invoke(id);
            OnBannerAdRevenuePaidEvent?.Invoke(id);
        }, error => OnBannerAdLoadFailedEvent?.Invoke(id, error));
    }

    // ---- shared ----------------------------------------------------------------------------------------------

    private bool CanShow(SimulatedAdUnit unit, out AdErrorCode failure)
    {
        failure = AdErrorCode.Unspecified;
        // The order matters: NextDisplayFailure moves the script on with each entry it returns, so
        // it is asked only when nothing else prevents the show. The first two refusals leave the
        // unit as it was.
        if (!IsInitialized || !unit.IsLoaded) failure = AdErrorCode.FullscreenAdNotReady;
        else if (presenter.IsShowingFullScreen) failure = AdErrorCode.FullscreenAdAlreadyShowing;
        else if (unit.NextDisplayFailure() is { } scripted)
        {
            // A scripted failure costs the loaded ad. With one scripted entry, the first show
            // fails with that code, the unit must load again, and the second show goes through.
            unit.Consume();
            failure = scripted;
        }
        else return true;
        return false;
    }

    private SimulatedAdUnit Unit(AdKind kind, string id)
    {
        // Looks up by id alone: a known id returns its existing unit whatever kind is passed, so
        // an id must belong to one kind. Even a readiness query creates the unit, though it starts
        // no load.
        if (!units.TryGetValue(id, out var unit))
        {
            unit = new SimulatedAdUnit(kind, id, settings, random, presenter.After);
            units[id] = unit;
        }
        return unit;
    }

    /// <summary>How many loads of a unit have been answered (tests).</summary>
    internal int LoadsAnswered(string adUnitId) => units.TryGetValue(adUnitId, out var u) ? u.LoadsAnswered : 0;
}
