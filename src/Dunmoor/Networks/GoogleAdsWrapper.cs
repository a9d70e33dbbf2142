using Qorra.Engine;

namespace Dunmoor;

/// <summary>
/// The simulated "GOOGLE" back end: an ads wrapper over an ad network that keeps an interstitial, a rewarded
/// video and an app-open ad loaded by itself (reloading after each show and retrying failed loads), shows
/// them and a standard banner through the <see cref="AdPresenter"/>, and raises the network's app-state
/// notice when the window loses or regains the player. App-open ads come back at most once per
/// <see cref="AdNetworkSettings.appOpenIntervalSeconds"/>.
/// </summary>
public sealed class GoogleAdsWrapper
{
    public const string Network = "GOOGLE";

    /// <summary>How long the wrapper waits before it tries a failed load again.</summary>
    public const float RetrySeconds = 10f;

    private readonly AdPresenter presenter;
    private readonly AdNetworkSettings settings;
    private readonly SimulatedAdUnit interstitial, rewarded, appOpen, banner;
    private bool bannerWanted;
    private BannerPosition bannerPosition;
    private AppState lastState = AppState.Foreground;

    internal GoogleAdsWrapper(AdPresenter presenter, AdNetworkSettings settings, Random random)
    {
        this.presenter = presenter;
        this.settings = settings;
        interstitial = new SimulatedAdUnit(AdKind.Interstitial, "google-interstitial", settings, random, presenter.After);
        rewarded = new SimulatedAdUnit(AdKind.Rewarded, "google-rewarded", settings, random, presenter.After);
        appOpen = new SimulatedAdUnit(AdKind.AppOpen, "google-app-open", settings, random, presenter.After);
        banner = new SimulatedAdUnit(AdKind.Banner, "google-banner", settings, random, presenter.After);
    }

    public bool IsInitialized { get; private set; }

    /// <summary>The network's option to pause the app while a full-screen ad is shown (kept for its callers).</summary>
    public bool PauseAppDuringFullScreenAds { get; set; }

    /// <summary>An ad of this kind has loaded and can be shown.</summary>
    public event Action<AdKind>? AdLoaded;

    /// <summary>The ad network's app-state notice. It may arrive on any thread.</summary>
    public event Action<AppState>? AppStateChanged;

    /// <summary>Starts the wrapper; <paramref name="completed"/> follows after the load latency, then the ads load.</summary>
    public void Initialize(Action? completed)
    {
        if (IsInitialized) return;
        Application.Paused += OnAppPaused;
        presenter.After(() =>
        {
            IsInitialized = true;
            LoadAll();
            completed?.Invoke();
        }, settings.latencySeconds);
    }

    /// <summary>Stops listening to the app (the ads object is going away).</summary>
    public void Shutdown() => Application.Paused -= OnAppPaused;

    public bool IsInterstitialAvailable() => IsInitialized && interstitial.IsLoaded;

    public bool IsRewardedVideoAvailable() => IsInitialized && rewarded.IsLoaded;

    public bool IsAppOpenAdAvailable() => IsInitialized && appOpen.IsLoaded;

    /// <summary>Shows the interstitial; false (no call back) when none is loaded or another ad is on show.</summary>
    public bool ShowInterstitial(Action? closed)
    {
        if (!IsInterstitialAvailable() || presenter.IsShowingFullScreen) return false;
        interstitial.Consume();
        return presenter.ShowFullScreen(new FullScreenAdRequest(AdKind.Interstitial, Network)
        {
            Closed = _ =>
            {
                Reload(interstitial);
                closed?.Invoke();
            },
        });
    }

    /// <summary>Shows the rewarded video; <paramref name="completed"/> is told once, on closing, whether it was watched.</summary>
    public bool ShowRewardedVideo(Action<bool>? completed)
    {
        if (!IsRewardedVideoAvailable() || presenter.IsShowingFullScreen) return false;
        rewarded.Consume();
        return presenter.ShowFullScreen(new FullScreenAdRequest(AdKind.Rewarded, Network)
        {
            Closed = watched =>
            {
                Reload(rewarded);
                completed?.Invoke(watched);
            },
        });
    }

    /// <summary>Shows the app-open ad; the next one loads only after the app-open pause.</summary>
    public bool ShowAppOpenAd(Action? closed = null)
    {
        if (!IsAppOpenAdAvailable() || presenter.IsShowingFullScreen) return false;
        appOpen.Consume();
        return presenter.ShowFullScreen(new FullScreenAdRequest(AdKind.AppOpen, Network)
        {
            Closed = _ =>
            {
                // The interval counts time with the player: time away does not bring the next one closer.
                presenter.AfterUnpaused(() => Reload(appOpen), settings.appOpenIntervalSeconds);
                closed?.Invoke();
            },
        });
    }

    /// <summary>Shows a standard banner at <paramref name="position"/> once one is loaded.</summary>
    public void ShowBanner(BannerPosition position)
    {
        bannerWanted = true;
        bannerPosition = position;
        if (banner.IsLoaded) presenter.ShowBanner(Network, position, Look.Night);
        else if (IsInitialized) Reload(banner);
    }

    public void HideBanner()
    {
        bannerWanted = false;
        presenter.HideBanner();
    }

    private void LoadAll()
    {
        Reload(interstitial);
        Reload(rewarded);
        Reload(appOpen);
        if (bannerWanted) Reload(banner);
    }

    private void Reload(SimulatedAdUnit unit)
    {
        unit.Load(() =>
        {
            if (unit == banner && bannerWanted) presenter.ShowBanner(Network, bannerPosition, Look.Night);
            AdLoaded?.Invoke(unit.Kind);
        }, error =>
        {
            Log.Info($"[GoogleAdsWrapper] {unit.Kind} failed to load: {error}; trying again in {RetrySeconds:0} s");
            presenter.After(() => Reload(unit), RetrySeconds);
        });
    }

    /// <summary>The app lost or regained the player; the network's notice comes from its own thread.</summary>
    private void OnAppPaused(bool paused)
    {
        var state = paused ? AppState.Background : AppState.Foreground;
        if (state == lastState) return;
        lastState = state;
        var handlers = AppStateChanged;
        if (handlers != null) ThreadPool.QueueUserWorkItem(_ => handlers(state));
    }

    /// <summary>Raises the app-state notice as the network would (tests).</summary>
    internal void RaiseAppState(AppState state) => AppStateChanged?.Invoke(state);
}
