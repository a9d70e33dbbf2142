using System.Collections;
using System.Net.Sockets;
using System.Numerics;
using Qorra.Engine;
using IPAddress = System.Net.IPAddress;

namespace Dunmoor;

/// <summary>
/// The one ads object of the process. It picks its back end from the player's country ("GOOGLE", the ads
/// wrapper, or "APPLOVIN", the mediation SDK), keeps interstitial and rewarded ads loaded, shows interstitial,
/// rewarded, banner and app-open ads on request, can run a timed interstitial with a countdown ring
/// (<see cref="ADToast"/>), and tells the game what happened through the shared lists
/// <see cref="rewardCallBack"/> and <see cref="interstitialCallBack"/>.
///
/// Each request has exactly one outcome: the handlers in a list when an ad is asked for belong to that ad and
/// are called once (a rewarded ad that is watched: true; skipped, failed or not shown at all: false at once),
/// then dropped, so none stays behind to fire for a later ad. A full-screen ad never opens over another.
/// </summary>
public sealed class AdsMediation : Component
{
    public const string Google = "GOOGLE";
    public const string Applovin = "APPLOVIN";

    /// <summary>The name of the ads object made from <see cref="CreateTemplate"/>.</summary>
    public const string TemplateName = "AdsMediation";

    // The "APPLOVIN" account's ad units. Its SDK key is a setting (MediationSdkKey), not part of the code.
    public const string InterstitialAdUnitId = "3f9a1c7e5b2d8046";
    public const string RewardedAdUnitId = "8c2e6a4f1d9b7053";
    public const string BannerAdUnitId = "b5d0f3a9e7c14268";
    public const string RewardedInterstitialAdUnitId = "";
    public const string MRecAdUnitId = "";

    /// <summary>The ads object; the latest created wins. Null once it is destroyed.</summary>
    public static AdsMediation? instance;

    /// <summary>Subscribers to the outcome of the next rewarded ad asked for (true: the reward was earned).</summary>
    public static readonly List<Action<bool>> rewardCallBack = [];

    /// <summary>Subscribers to the closing of the next interstitial asked for.</summary>
    public static readonly List<Action> interstitialCallBack = [];

    /// <summary>A country that skips the lookup for this process (the command line's --country), over the settings file's.</summary>
    public static string? FixedCountry { get; set; }

    /// <summary>A full-screen ad opened or closed (for callers that pause or mute meanwhile).</summary>
    public static event Action<AdKind>? FullScreenAdOpened, FullScreenAdClosed;

    /// <summary>The banner was shown, hidden or moved, or the window changed under it.</summary>
    public static event Action? BannerChanged;

    /// <summary>Rewarded availability may have changed (a rewarded ad loaded, was shown, or the back end started).</summary>
    public static event Action? RewardedAvailabilityChanged;

    // Configuration, set on the template.
    public string NetworkSelected = Google;
    public BannerPosition bannerPosition;
    public bool isTimeBaseAdAllowed;
    public int timeDelayForAdInSeconds = 120;
    public SceneObject? ADToast;

    public int adTimerCount;
    public int interstitialRetryAttempt;
    public int rewardedRetryAttempt;

    private AdPresenter presenter = null!;
    private List<Action<bool>>? pendingReward;
    private List<Action>? pendingInterstitial;
    private bool backEndStarted;

    /// <summary>The "APPLOVIN" account's SDK key, from the ads settings.</summary>
    public string MediationSdkKey => Settings.mediationSdkKey;

    /// <summary>The simulated networks' behaviour, read from the data folder when the object is created.</summary>
    public AdNetworkSettings Settings { get; private set; } = new();

    public GoogleAdsWrapper Wrapper { get; private set; } = null!;

    public ApplovinSdk Mediation { get; private set; } = null!;

    public AdPresenter Presenter => presenter;

    /// <summary>True once the lookup has started a back end.</summary>
    public bool HasBackEnd => backEndStarted;

    /// <summary>The country the lookup settled on, or null until then (and when it failed).</summary>
    public string? Country { get; private set; }

    /// <summary>True once the country lookup has ended, however it ended.</summary>
    public bool LookupFinished { get; private set; }

    public bool IsShowingFullScreenAd => presenter.IsShowingFullScreen;

    /// <summary>
    /// Whether the latest rewarded ad asked for came on screen (true before any is asked: nothing has failed).
    /// A false outcome with this false means the ad never showed (it failed to display, or none was ready),
    /// not that the player skipped it.
    /// </summary>
    public bool LastRewardedWasShown { get; private set; } = true;

    /// <summary>A full-screen ad is on show or closed in this frame: keys and clicks of this frame are its own.</summary>
    public bool BlocksInput => presenter.BlocksInput;

    /// <summary>
    /// Whether the process's ads object has this frame's keys and clicks: the one rule both colouring modes
    /// ask before they act on input of their own.
    /// </summary>
    public static bool OwnsInput => instance is { IsDestroyed: false } ads && ads.BlocksInput;

    public bool IsBannerShown => presenter.BannerVisible;

    /// <summary>The banner's rect in screen pixels (origin bottom-left); empty when no banner shows.</summary>
    public Rect BannerPixelRect => presenter.BannerPixelRect;

    public bool BannerAtTop => presenter.BannerAtTop;

    protected override void OnCreated()
    {
        instance = this;
        // The painter has no framework to report the banner through; the picture-by-number mode's hook does.
        BannerInset.RoomSource ??= () => instance is { IsDestroyed: false, IsBannerShown: true } ads
            ? (ads.BannerAtTop ? (0f, ads.BannerPixelRect.Height) : (ads.BannerPixelRect.Height, 0f))
            : (0f, 0f);
        Settings = AdNetworkSettings.Load();
        presenter = GetComponentInChildren<AdPresenter>(includeInactive: true)
            ?? new SceneObject(AdPresenter.ObjectName, SceneObject).AddComponent<AdPresenter>();
        presenter.Settings = Settings;
        presenter.BannerChanged += RaiseBannerChanged;
        var random = Settings.seed != 0 ? new Random(Settings.seed) : new Random();
        Wrapper = new GoogleAdsWrapper(presenter, Settings, random);
        Mediation = new ApplovinSdk(presenter, Settings, random);
    }

    protected override void OnStart()
    {
        GameAnalytics.Initialize();
        if (Settings.timedInterstitialSeconds > 0)
        {
            isTimeBaseAdAllowed = true;
            timeDelayForAdInSeconds = Settings.timedInterstitialSeconds;
        }
        if (isTimeBaseAdAllowed)
        {
            adTimerCount = 0;
            StartRoutine(TimedInterstitial());
        }
        ADToast?.SetActive(false);
        StartRoutine(SetCountry());
    }

    protected override void OnDestroyed()
    {
        presenter.BannerChanged -= RaiseBannerChanged;
        Wrapper.AppStateChanged -= OnAppStateChanged;
        Wrapper.Shutdown();
        if (instance == this) instance = null;
    }

    private static void RaiseBannerChanged() => BannerChanged?.Invoke();

    // ---- requests from the game --------------------------------------------------------------------------------

    public void ShowInterstial()
    {
        var handlers = Take(interstitialCallBack);
        if (NetworkSelected == Google) Log.Info("Show Google Interstitial Ad");
        else if (NetworkSelected == Applovin) Log.Info("Show Applovin Interstitial Ad");
        // Never over another full-screen ad, whose subscribers still wait for it.
        if (presenter.IsShowingFullScreen || !backEndStarted)
        {
            Call(handlers);
            return;
        }
        pendingInterstitial = handlers;
        bool shown = false;
        if (NetworkSelected == Google)
        {
            if (IsInterstitialReadyForAnyNetwork())
            {
                shown = Wrapper.ShowInterstitial(() =>
                {
                    InterstitalCompleteMethod();
                    OnFullScreenClosed(AdKind.Interstitial);
                });
                if (shown) OnFullScreenOpened(AdKind.Interstitial);
            }
        }
        else if (NetworkSelected == Applovin)
        {
            shown = ShowInterstitialApplovin();
        }
        // Nothing shows: the callers hear at once (unless a display failure already told them).
        if (!shown && pendingInterstitial == handlers) InterstitalCompleteMethod();
    }

    public void ShowRewardedVideo()
    {
        Log.Info("Show Rewarded AD");
        LastRewardedWasShown = false;
        var handlers = Take(rewardCallBack);
        if (NetworkSelected == Google) Log.Info("Show Google Rewarded Ad");
        else if (NetworkSelected == Applovin) Log.Info("Show Applovin Rewarded Ad");
        if (presenter.IsShowingFullScreen || !backEndStarted)
        {
            Call(handlers, false);
            return;
        }
        pendingReward = handlers;
        bool shown = false;
        if (NetworkSelected == Google)
        {
            shown = Wrapper.ShowRewardedVideo(watched =>
            {
                CompleteMethod(watched);
                OnFullScreenClosed(AdKind.Rewarded);
            });
            if (shown) OnFullScreenOpened(AdKind.Rewarded);
        }
        else if (NetworkSelected == Applovin)
        {
            shown = ShowRewardedAdApplovin();
        }
        if (!shown && pendingReward == handlers) CompleteMethod(false);
    }

    public bool IsRewardedVideoReadyForAnyNetwork() =>
        Wrapper.IsRewardedVideoAvailable() || Mediation.IsRewardedAdReady(RewardedAdUnitId);

    public bool IsInterstitialReadyForAnyNetwork() =>
        Wrapper.IsInterstitialAvailable() || Mediation.IsInterstitialReady(InterstitialAdUnitId);

    public bool IsInterstitialReady() => Mediation.IsInterstitialReady(InterstitialAdUnitId);

    public bool IsRewardedReady() => Mediation.IsRewardedAdReady(RewardedAdUnitId);

    public void ShowBanner()
    {
        if (NetworkSelected == Google) Wrapper.ShowBanner(bannerPosition);
        else if (NetworkSelected == Applovin) Mediation.ShowBanner(BannerAdUnitId);
    }

    public void HideBanner()
    {
        if (NetworkSelected == Google) Wrapper.HideBanner();
        else if (NetworkSelected == Applovin) Mediation.HideBanner(BannerAdUnitId);
    }

    /// <summary>Tells the rewarded ad's subscribers the outcome, once; later calls for the same ad do nothing.</summary>
    public void CompleteMethod(bool completed)
    {
        var handlers = pendingReward;
        pendingReward = null;
        if (handlers != null) Call(handlers, completed);
    }

    /// <summary>Tells the interstitial's subscribers that it closed.</summary>
    public void InterstitalCompleteMethod()
    {
        var handlers = pendingInterstitial;
        pendingInterstitial = null;
        if (handlers != null) Call(handlers);
    }

    // ---- "GOOGLE" ------------------------------------------------------------------------------------------------

    public void InitializeGoogleAds()
    {
        if (backEndStarted) return;
        backEndStarted = true;
        NetworkSelected = Google;
        Wrapper.AppStateChanged += OnAppStateChanged;
        Wrapper.AdLoaded += kind =>
        {
            if (kind == AdKind.Rewarded) NotifyRewardedAvailability();
        };
        Wrapper.PauseAppDuringFullScreenAds = true;
        Wrapper.Initialize(WrapperInitCompleted);
    }

    public void WrapperInitCompleted()
    {
        Log.Info("Google ads wrapper initialized");
        ShowBanner();
    }

    /// <summary>The network's app-state notice; it may come from another thread, so only the log happens here.</summary>
    public void OnAppStateChanged(AppState state)
    {
        Log.Info("App State is " + state);
        MainThread.Post(() =>
        {
            if (state == AppState.Foreground && !IsDestroyed) ShowAppOpenAd();
        });
    }

    public void ShowAppOpenAd()
    {
        if (!Wrapper.IsAppOpenAdAvailable() || presenter.IsShowingFullScreen) return;
        if (Wrapper.ShowAppOpenAd(() => OnFullScreenClosed(AdKind.AppOpen))) OnFullScreenOpened(AdKind.AppOpen);
    }

    // ---- "APPLOVIN" ----------------------------------------------------------------------------------------------

    public void InitializeApplovinAds()
    {
        if (backEndStarted) return;
        backEndStarted = true;
        Log.Info("Initializing Applovin ads");
        NetworkSelected = Applovin;
        Mediation.OnSdkInitializedEvent += () =>
        {
            Log.Info("Applovin SDK initialized");
            InitializeInterstitialAds();
            InitializeRewardedAds();
        };
        Mediation.SetSdkKey(MediationSdkKey);
        Mediation.InitializeSdk();
        InitializeBannerAds();
    }

    public void InitializeBannerAds()
    {
        Mediation.OnBannerAdLoadedEvent += _ =>
        {
            Log.Info("Banner ad loaded");
            ShowBanner();
        };
        Mediation.OnBannerAdLoadFailedEvent += (_, error) => Log.Warning("Banner ad failed to load with error code: " + error);
        Mediation.OnBannerAdClickedEvent += _ => Log.Info("Banner ad clicked");
        Mediation.OnBannerAdRevenuePaidEvent += _ => Log.Info("Banner ad revenue paid");
        Mediation.CreateBanner(BannerAdUnitId);
        Mediation.SetBannerBackgroundColor(BannerAdUnitId, new Color(0, 0, 0, 1));
        Mediation.SetBannerWidth(BannerAdUnitId, 320);
    }

    public void InitializeInterstitialAds()
    {
        Mediation.OnInterstitialLoadedEvent += _ =>
        {
            Log.Info("Interstitial loaded");
            interstitialRetryAttempt = 0;
        };
        Mediation.OnInterstitialLoadFailedEvent += (_, error) =>
        {
            interstitialRetryAttempt++;
            float delay = RetryDelay(interstitialRetryAttempt);
            Log.Warning("Interstitial failed to load with error code: " + error);
            Invoke(LoadInterstitial, delay);
        };
        Mediation.OnInterstitialDisplayFailedEvent += (_, error) =>
        {
            Log.Warning("Interstitial failed to display with error code: " + error);
            LoadInterstitial();
            InterstitalCompleteMethod();
        };
        Mediation.OnInterstitialDisplayedEvent += _ => OnFullScreenOpened(AdKind.Interstitial);
        Mediation.OnInterstitialHiddenEvent += _ =>
        {
            Log.Info("Interstitial dismissed");
            LoadInterstitial();
            InterstitalCompleteMethod();
            OnFullScreenClosed(AdKind.Interstitial);
        };
        Mediation.OnInterstitialRevenuePaidEvent += _ => Log.Info("Interstitial revenue paid");
        LoadInterstitial();
    }

    public void LoadInterstitial()
    {
        Log.Info("Loading Interstitial");
        Mediation.LoadInterstitial(InterstitialAdUnitId);
    }

    /// <summary>Shows the interstitial when the SDK has one; true when it is on show.</summary>
    public bool ShowInterstitialApplovin()
    {
        if (Mediation.IsInterstitialReady(InterstitialAdUnitId) && !presenter.IsShowingFullScreen)
        {
            Log.Info("Show Interstitial");
            Mediation.ShowInterstitial(InterstitialAdUnitId);
            return presenter.Showing == AdKind.Interstitial;
        }
        Log.Info("Interstitial Not Ready");
        return false;
    }

    public void InitializeRewardedAds()
    {
        Mediation.OnRewardedAdLoadedEvent += _ =>
        {
            Log.Info("Rewarded ad loaded");
            rewardedRetryAttempt = 0;
            NotifyRewardedAvailability();
        };
        Mediation.OnRewardedAdLoadFailedEvent += (_, error) =>
        {
            rewardedRetryAttempt++;
            float delay = RetryDelay(rewardedRetryAttempt);
            Log.Warning("Rewarded ad failed to load with error code: " + error);
            Invoke(LoadRewardedAd, delay);
        };
        Mediation.OnRewardedAdDisplayFailedEvent += (_, error) =>
        {
            Log.Warning("Rewarded ad failed to display with error code: " + error);
            LoadRewardedAd();
            // The request showed nothing: its subscribers hear "no reward" now rather than never.
            CompleteMethod(false);
        };
        Mediation.OnRewardedAdDisplayedEvent += _ =>
        {
            Log.Info("Rewarded ad displayed");
            OnFullScreenOpened(AdKind.Rewarded);
        };
        Mediation.OnRewardedAdClickedEvent += _ => Log.Info("Rewarded ad clicked");
        Mediation.OnRewardedAdReceivedRewardEvent += _ =>
        {
            Log.Info("Rewarded ad received reward");
            CompleteMethod(true);
        };
        Mediation.OnRewardedAdHiddenEvent += _ =>
        {
            Log.Info("Rewarded ad dismissed");
            CompleteMethod(false);
            LoadRewardedAd();
            OnFullScreenClosed(AdKind.Rewarded);
        };
        Mediation.OnRewardedAdRevenuePaidEvent += _ => Log.Info("Rewarded ad revenue paid");
        LoadRewardedAd();
    }

    public void LoadRewardedAd()
    {
        Log.Info("Loading Rewarded");
        Mediation.LoadRewardedAd(RewardedAdUnitId);
        NotifyRewardedAvailability();
    }

    /// <summary>Shows the rewarded ad when the SDK has one; true when it is on show.</summary>
    public bool ShowRewardedAdApplovin()
    {
        if (Mediation.IsRewardedAdReady(RewardedAdUnitId) && !presenter.IsShowingFullScreen)
        {
            Log.Info("Show Rewarded");
            Mediation.ShowRewardedAd(RewardedAdUnitId);
            return presenter.Showing == AdKind.Rewarded;
        }
        Log.Info("Rewarded Not Ready");
        return false;
    }

    /// <summary>2, 4, 8, 16, 32, then 64 seconds for every further failure in a row.</summary>
    public static float RetryDelay(int attempt) => MathF.Pow(2, Math.Min(6, Math.Max(1, attempt)));

    // ---- timed interstitial ------------------------------------------------------------------------------------

    private IEnumerator TimedInterstitial()
    {
        // Seconds the player is there for: the ring must not count down, nor the ad show, with the window away.
        var wait = new WaitUnpausedSeconds(1f);
        while (true)
        {
            yield return wait;
            TimedInterstitialTick();
        }
    }

    /// <summary>One second of the timed interstitial: the countdown ring in its last five seconds, then the ad.</summary>
    internal void TimedInterstitialTick()
    {
        adTimerCount++;
        if (IsInterstitialReadyForAnyNetwork())
        {
            if (timeDelayForAdInSeconds - adTimerCount <= 5)
            {
                ADToast?.SetActive(true);
                if (ADToast is { ChildCount: > 0 } && ADToast.GetChild(0).GetComponent<UiImage>() is { } ring)
                    ring.FillAmount = (timeDelayForAdInSeconds - adTimerCount) / 5f;
            }
            if (adTimerCount >= timeDelayForAdInSeconds)
            {
                ADToast?.SetActive(false);
                ShowInterstial();
                adTimerCount = 0;
            }
        }
        else
        {
            // The ring only counts down towards an ad that can show.
            ADToast?.SetActive(false);
        }
        if (adTimerCount >= timeDelayForAdInSeconds + 1) adTimerCount = timeDelayForAdInSeconds - 10;
    }

    // ---- country lookup ------------------------------------------------------------------------------------------

    private IEnumerator SetCountry()
    {
        string? fixedCountry = string.IsNullOrWhiteSpace(FixedCountry) ? Settings.country : FixedCountry.Trim();
        if (fixedCountry != null)
        {
            Log.Info($"[AdsMediation] SetCountry: the country is set to {fixedCountry}; no lookup");
            ChooseNetwork(fixedCountry);
            LookupFinished = true;
            yield break;
        }

        var timeout = TimeSpan.FromSeconds(Settings.lookupTimeoutSeconds);
        var ipRequest = WebRequest.Get(Settings.ipEchoUrl, timeout, Settings.lookupMaxBytes);
        yield return ipRequest;
        string ip = ipRequest.IsSuccess ? (ipRequest.Text ?? "").Trim() : "";
        if (!ipRequest.IsSuccess || !IsIpAddress(ip))
        {
            // No address, no country: no back end starts and no ad is served this run; the game plays on.
            if (ipRequest.IsSuccess) Log.Warning($"[AdsMediation] SetCountry: the IP echo did not answer an IP address");
            LookupFinished = true;
            yield break;
        }

        var geoRequest = WebRequest.Get(Settings.geolocationUrl + ip + "/json/", timeout, Settings.lookupMaxBytes);
        yield return geoRequest;
        try
        {
            var data = CountriesAPIData.CreateFromJSON(geoRequest.Text);
            if (data?.country_name is not { Length: > 0 } country)
                throw new InvalidDataException("the geolocation answer has no country_name");
            ChooseNetwork(country);
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or ArgumentException or FormatException)
        {
            Log.Warning($"[AdsMediation] SetCountry: {e.Message}");
            if (!backEndStarted)
            {
                InitializeApplovinAds();
                SendDesignEvent("Network UNKNOWN APPLOVIN");
            }
        }
        finally
        {
            LookupFinished = true;
        }
    }

    private void ChooseNetwork(string country)
    {
        Country = country;
        if (CountriesAPIData.IsGoogleSupportedCountry(country))
        {
            InitializeGoogleAds();
            SendDesignEvent("Network " + country + " GOOGLE");
        }
        else
        {
            InitializeApplovinAds();
            SendDesignEvent("Network " + country + " APPLOVIN");
        }
    }

    /// <summary>
    /// Only a plain IPv4 dotted quad or an IPv6 address goes into the geolocation address, so an answer cannot
    /// add path segments or a query to it.
    /// </summary>
    public static bool IsIpAddress(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > 45) return false;
        foreach (char c in text)
            if (!(char.IsAsciiHexDigit(c) || c is '.' or ':')) return false;
        if (!IPAddress.TryParse(text, out var address)) return false;
        // IPAddress also takes shorthands such as "1" or "0x7f.1"; an IPv4 answer must be in its canonical form.
        return address.AddressFamily == AddressFamily.InterNetworkV6 || address.ToString() == text;
    }

    private static void SendDesignEvent(string name) => GameAnalytics.NewDesignEvent(name);

    // ---- helpers -------------------------------------------------------------------------------------------------

    private void OnFullScreenOpened(AdKind kind)
    {
        if (kind == AdKind.Rewarded) LastRewardedWasShown = true;
        FullScreenAdOpened?.Invoke(kind);
        if (kind == AdKind.Rewarded) NotifyRewardedAvailability();
    }

    private void OnFullScreenClosed(AdKind kind)
    {
        FullScreenAdClosed?.Invoke(kind);
        // The next rewarded ad announces itself when it has loaded.
        if (kind == AdKind.Rewarded) NotifyRewardedAvailability();
    }

    private void NotifyRewardedAvailability() => RewardedAvailabilityChanged?.Invoke();

    private static List<T> Take<T>(List<T> shared)
    {
        var taken = new List<T>(shared);
        shared.Clear();
        return taken;
    }

    private static void Call(List<Action> handlers)
    {
        foreach (var h in handlers)
        {
            try { h(); }
            catch (Exception e) { Log.Error($"[AdsMediation] An interstitial subscriber failed: {e}"); }
        }
    }

    private static void Call(List<Action<bool>> handlers, bool value)
    {
        foreach (var h in handlers)
        {
            try { h(value); }
            catch (Exception e) { Log.Error($"[AdsMediation] A rewarded subscriber failed: {e}"); }
        }
    }

    /// <summary>The ads object's template: the object, its presenter and its countdown ring.</summary>
    public static Template CreateTemplate(Action<AdsMediation>? configure = null) => new(TemplateName, root =>
    {
        var ads = root.AddComponent<AdsMediation>();
        new SceneObject(AdPresenter.ObjectName, root).AddComponent<AdPresenter>();
        ads.ADToast = BuildToast(root);
        configure?.Invoke(ads);
    });

    /// <summary>The countdown ring before a timed interstitial: a small pill under the top bar.</summary>
    private static SceneObject BuildToast(SceneObject root)
    {
        var canvasObj = new SceneObject("ad_toast_canvas", root);
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1080, 1920);
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.SortOrder = AdPresenter.BannerSortOrder + 50;
        _ = canvas.Rect;
        var pill = KitLook.At(canvasObj, "ADToast", new Vector2(0.5f, 1), new Vector2(0, -236), new Vector2(380, 96));
        KitLook.Rounded(pill, Look.Panel, 48);
        // The ring is the first child: the timed interstitial fills it.
        var ring = KitLook.At(pill.SceneObject, "ring", new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(64, 64));
        var ringImage = KitLook.Image(ring, Look.Pumpkin, KitLook.Ring());
        ringImage.Type = ImageType.Filled;
        ringImage.FillMethod = FillMethod.Radial360;
        ringImage.FillAmount = 1;
        var text = KitLook.Rect(pill.SceneObject, "text", Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(40, 0), new Vector2(-96, 0));
        KitLook.Label(text, "Ad coming up", 36, Look.Text, bold: true);
        pill.SceneObject.SetActive(false);
        return pill.SceneObject;
    }
}
