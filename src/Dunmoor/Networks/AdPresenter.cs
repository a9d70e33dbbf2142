using System.Collections;
using System.Numerics;
using Qorra.Engine;
using static Dunmoor.KitLook;
using static Qorra.Theme.Look;

namespace Dunmoor;

/// <summary>
/// Draws the simulated networks' ads in the window, above everything: full-window interstitials (a close
/// button after <see cref="CloseButtonDelay"/> seconds), rewarded videos (a countdown of
/// <see cref="RewardedSeconds"/> seconds, the reward at its end, a skip button meanwhile), app-open ads, and a
/// <see cref="BannerWidth"/> × <see cref="BannerHeight"/> pixel banner. One full-screen ad at a time. Also the
/// networks' clock: their delayed work runs through <see cref="After"/> in game time.
/// </summary>
public sealed class AdPresenter : Component
{
    public const float CloseButtonDelay = 3f;
    public const int RewardedSeconds = 5;
    public const int BannerWidth = 320, BannerHeight = 50;
    public const int FullScreenSortOrder = 1000, BannerSortOrder = 900;

    // Object names, and the paths of the full-screen ad's buttons from the ads object's root.
    public const string ObjectName = "ad_presenter", FullScreenName = "ad_fullscreen", TopName = "top", CloseName = "close", SkipName = "skip";
    public const string CloseButtonPath = AdsMediation.TemplateName + "/" + ObjectName + "/" + FullScreenName + "/" + TopName + "/" + CloseName;
    public const string SkipButtonPath = AdsMediation.TemplateName + "/" + ObjectName + "/" + FullScreenName + "/" + TopName + "/" + SkipName;

    private SceneObject? fullScreenRoot;
    private SceneObject? bannerRoot;
    private UiRect? bannerRect;
    private UiText? bannerNetworkText;
    private UiImage? bannerBackground;
    private FullScreenAdRequest? current;
    private RoutineHandle? timer;
    private int promoIndex;
    private Task<Texture?>? nextPromo;
    private Texture? shownPromo;
    private int closedFrame = -1;
    private HouseAd? shownCreative, bannerCreative;
    private UiText? bannerTitle, bannerLine, bannerAction;
    // A rewarded video's call to action opens its mode once the video is over, so the reward is not lost.
    private bool openAfterClose;

    /// <summary>What "the player" does in scripted runs (from the network settings); null: a real player.</summary>
    public AdNetworkSettings? Settings { get; set; }

    /// <summary>The full-screen ad on show, or null.</summary>
    public AdKind? Showing => current?.Kind;

    public string? ShowingNetwork => current?.Network;

    public bool IsShowingFullScreen => current != null;

    /// <summary>A full-screen ad is on show, or one closed in this frame (its closing click or key is used up).</summary>
    public bool BlocksInput => current != null || closedFrame == Time.FrameCount;

    /// <summary>The close button once it is offered, else null.</summary>
    public UiButton? CloseButton { get; private set; }

    /// <summary>The rewarded video's skip button while the countdown runs, else null.</summary>
    public UiButton? SkipButton { get; private set; }

    public UiButton? CallToAction { get; private set; }

    /// <summary>Seconds left on the rewarded countdown (0 once the reward is earned).</summary>
    public int SecondsLeft { get; private set; }

    public bool BannerVisible => bannerRoot is { ActiveSelf: true };

    /// <summary>The banner's rect in screen pixels (origin bottom-left), or an empty rect when it is hidden.</summary>
    public Rect BannerPixelRect => BannerVisible && bannerRect != null ? bannerRect.WorldBounds : default;

    /// <summary>Whether the banner sits at the top of the window (else at the bottom or centre).</summary>
    public bool BannerAtTop { get; private set; }

    /// <summary>The banner was shown, hidden or moved.</summary>
    public event Action? BannerChanged;

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time, on the main thread.</summary>
    public void After(Action action, float seconds) => Invoke(action, seconds);

    /// <summary>Runs <paramref name="action"/> once the game has been in front of the player for <paramref name="seconds"/>.</summary>
    public void AfterUnpaused(Action action, float seconds) => StartRoutine(RunAfterUnpaused(action, seconds));

    private static IEnumerator RunAfterUnpaused(Action action, float seconds)
    {
        yield return new WaitUnpausedSeconds(seconds);
        action();
    }

    protected override void OnCreated()
    {
        PreloadPromo();
        BuildBanner();
        Screen.Changed += OnScreenChanged;
    }

    protected override void OnDestroyed()
    {
        Screen.Changed -= OnScreenChanged;
        shownPromo?.Dispose();
        shownPromo = null;
    }

    /// <summary>The next promo decodes on the thread pool while the game plays, ready for the next ad.</summary>
    private void PreloadPromo()
    {
        int count = PromoCount;
        int index = count > 0 ? promoIndex % count : 0;
        // Sized for the window as it is now: the card is never wider than the window.
        int shownWidth = Math.Max(1, Screen.Width);
        nextPromo = Task.Run(() => DecodePromo(index, shownWidth));
    }

    /// <summary>The promo for the ad being built (waiting for its decode if it is not done yet); the next one starts.</summary>
    private Texture? TakePromo()
    {
        Texture? tex = null;
        bool prepared = nextPromoPrepared;
        try { tex = nextPromo?.GetAwaiter().GetResult(); }
        catch (Exception e) { Log.Warning($"[Ads] A promo could not be decoded: {e.Message}"); }
        promoIndex++;
        nextPromoPrepared = false;
        PreloadPromo();
        if (!prepared) tex?.Apply();
        return tex;
    }

    private bool nextPromoPrepared;

    /// <summary>
    /// Once the next promo is decoded it goes to the GPU in an ordinary frame, ahead of the ad: sending its
    /// 2 MB took 7–15 ms of the frame the ad opened in.
    /// </summary>
    private void PrepareNextPromo()
    {
        if (nextPromoPrepared || nextPromo is not { IsCompletedSuccessfully: true } task || task.Result is not { IsDisposed: false } tex) return;
        nextPromoPrepared = true;
        tex.Apply();
        GameLoop.Current?.Renderer.Prepare(tex);
    }

    private void OnScreenChanged()
    {
        if (BannerVisible) BannerChanged?.Invoke();
    }

    protected override void OnUpdate()
    {
        // Esc works as the close button once it is offered, as the back key does on a phone.
        if (current != null && Input.BackPressed && CloseButton != null) Close();
        if (current == null) PrepareNextPromo();
    }

    // ---- full-screen ads -----------------------------------------------------------------------------------

    /// <summary>Shows a full-screen ad; false (and nothing shown) when one is already on show.</summary>
    public bool ShowFullScreen(FullScreenAdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (current != null) return false;
        current = request;
        CloseButton = SkipButton = CallToAction = null;
        BuildFullScreen(request);
        SecondsLeft = request.Kind == AdKind.Rewarded ? RewardedSeconds : 0;
        request.Displayed?.Invoke();
        timer = StartRoutine(request.Kind switch
        {
            AdKind.Rewarded => RewardedTimeline(request),
            AdKind.AppOpen => CloseAfter(request, 1f),
            _ => CloseAfter(request, CloseButtonDelay),
        });
        return true;
    }

    /// <summary>Presses the close button (nothing when it is not offered yet).</summary>
    public void Close()
    {
        if (current == null || CloseButton == null) return;
        Finish(current.Kind == AdKind.Rewarded && SecondsLeft == 0);
    }

    /// <summary>Presses skip on a rewarded video that is still counting down: it closes without a reward.</summary>
    public void Skip()
    {
        if (current is not { Kind: AdKind.Rewarded } || SkipButton == null) return;
        Finish(false);
    }

    private IEnumerator CloseAfter(FullScreenAdRequest request, float delay)
    {
        var countdown = fullScreenRoot?.Find("top/close_countdown")?.GetComponentInChildren<UiText>();
        for (float left = delay; left > 0; left -= 1f)
        {
            if (countdown != null) countdown.Text = MathF.Ceiling(left).ToString("0");
            // The player must see the wait out: it stands still while the window is away.
            yield return new WaitUnpausedSeconds(MathF.Min(1f, left));
        }
        OfferClose();
        if (request.Kind == AdKind.Interstitial && Settings?.interstitialAction == AdNetworkSettings.CloseAction
            || request.Kind == AdKind.AppOpen && Settings?.interstitialAction == AdNetworkSettings.CloseAction)
            Close();
    }

    private IEnumerator RewardedTimeline(FullScreenAdRequest request)
    {
        var text = fullScreenRoot?.Find("top/reward_timer/text")?.GetComponent<UiText>();
        var ring = fullScreenRoot?.Find("top/reward_timer/ring")?.GetComponent<UiImage>();
        var progress = fullScreenRoot?.Find("body/promo/progress/fill")?.GetComponent<UiRect>();
        var art = fullScreenRoot?.Find("body/promo/art_clip/art")?.GetComponent<UiRect>();
        if (Settings?.rewardedAction == AdNetworkSettings.SkipAction)
        {
            yield return null;
            Skip();
            yield break;
        }
        // The "video": the promo drifts closer while the bar under it and the ring count the seconds.
        float played = 0;
        while (played < RewardedSeconds)
        {
            SecondsLeft = Math.Max(1, (int)MathF.Ceiling(RewardedSeconds - played - 1e-4f));
            float t = played / RewardedSeconds;
            if (text != null) text.Text = SecondsLeft.ToString("0");
            if (ring != null) ring.FillAmount = 1 - t;
            if (progress != null) progress.AnchorMax = new Vector2(t, 1);
            if (art != null) art.LocalScale = new Vector3(1 + 0.06f * t, 1 + 0.06f * t, 1);
            yield return null;
            // Only what plays in front of the player counts: switching away does not run the video on.
            if (!Application.IsPaused) played += Time.DeltaTime;
        }
        SecondsLeft = 0;
        if (progress != null) progress.AnchorMax = Vector2.One;
        fullScreenRoot?.Find("top/reward_timer")?.SetActive(false);
        fullScreenRoot?.Find("top/skip")?.SetActive(false);
        SkipButton = null;
        fullScreenRoot?.Find("top/reward_done")?.SetActive(true);
        if (fullScreenRoot?.Find("body/line")?.GetComponent<UiText>() is { } line) line.Text = "You can close the ad now.";
        request.Rewarded?.Invoke();
        if (current != request) yield break;
        OfferClose();
        if (Settings?.rewardedAction == AdNetworkSettings.WatchAction) Close();
    }

    private void OfferClose()
    {
        fullScreenRoot?.Find("top/close_countdown")?.SetActive(false);
        var close = fullScreenRoot?.Find("top/close");
        if (close == null) return;
        close.SetActive(true);
        CloseButton = close.GetComponent<UiButton>();
    }

    private void Finish(bool rewarded)
    {
        var request = current;
        if (request == null) return;
        StopRoutine(timer);
        timer = null;
        current = null;
        CloseButton = SkipButton = CallToAction = null;
        closedFrame = Time.FrameCount;
        if (fullScreenRoot != null)
        {
            // Hidden now and gone at the end of the frame (its close button may be mid-click), so its promo can go.
            fullScreenRoot.SetActive(false);
            Destroy(fullScreenRoot);
        }
        fullScreenRoot = null;
        shownPromo?.Dispose();
        shownPromo = null;
        var open = openAfterClose ? shownCreative : null;
        shownCreative = null;
        openAfterClose = false;
        request.Closed?.Invoke(rewarded);
        open?.Open();
    }

    private void BuildFullScreen(FullScreenAdRequest request)
    {
        if (fullScreenRoot != null) DestroyImmediate(fullScreenRoot);
        var canvas = NewCanvas(FullScreenName, FullScreenSortOrder, scaled: true);
        fullScreenRoot = canvas.SceneObject;
        var root = fullScreenRoot;
        Image(Fill(root, "backdrop"), Night, receivesInput: true);

        var top = Rect(root, TopName, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 200));
        var tag = At(top.SceneObject, "tag", new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(100, 60));
        Rounded(tag, Coin, 16);
        Label(Fill(tag.SceneObject, "text"), "Ad", 34, Background, bold: true);
        var network = At(top.SceneObject, "network", new Vector2(0, 0.5f), new Vector2(164, 0), new Vector2(420, 60));
        Label(network, "Sponsored", 32, TextSecondary, alignment: TextAnchor.MiddleLeft);

        var close = At(top.SceneObject, CloseName, new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(110, 110));
        var closeFace = Image(close, Panel, Disc());
        var closeIcon = At(close.SceneObject, "icon", new Vector2(0.5f), Vector2.Zero, new Vector2(64, 64));
        Image(closeIcon, Text, Icon("close") ?? Disc()).PreserveAspect = true;
        Button(close, closeFace, Close);
        close.SceneObject.SetActive(false);

        if (request.Kind == AdKind.Rewarded)
        {
            var timerRect = At(top.SceneObject, "reward_timer", new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(110, 110));
            Image(Fill(timerRect.SceneObject, "track"), Border, Ring());
            var ringImage = Image(Fill(timerRect.SceneObject, "ring"), Pumpkin, Ring());
            ringImage.Type = ImageType.Filled;
            ringImage.FillMethod = FillMethod.Radial360;
            ringImage.FillAmount = 1;
            Label(Fill(timerRect.SceneObject, "text"), RewardedSeconds.ToString("0"), 48, Text, bold: true);
            SkipButton = Pill(top.SceneObject, SkipName, new Vector2(1, 0.5f), new Vector2(-176, 0), new Vector2(180, 84), "Skip", false, Skip);
            var done = At(top.SceneObject, "reward_done", new Vector2(1, 0.5f), new Vector2(-176, 0), new Vector2(380, 84));
            Label(done, "Reward earned!", 40, Slime, bold: true, alignment: TextAnchor.MiddleRight);
            done.SceneObject.SetActive(false);
        }
        else
        {
            var countdown = At(top.SceneObject, "close_countdown", new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(110, 110));
            Image(countdown, Panel, Disc());
            Label(Fill(countdown.SceneObject, "text"), "3", 44, TextSecondary, bold: true);
        }

        // The house ad: a promo card, a line about it and its call to action, centred in the window.
        var body = Rect(root, "body", new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f), new Vector2(0, -40), new Vector2(-80, -360));
        // An app-open ad welcomes the player back; the others advertise one of the game's own modes.
        shownCreative = request.Kind == AdKind.AppOpen ? null : HouseAds.Take();
        openAfterClose = false;
        var (heading, line) = request.Kind switch
        {
            AdKind.AppOpen => ("Welcome back!", "Your pictures are waiting."),
            AdKind.Rewarded when shownCreative != null => (shownCreative.Title, shownCreative.Line + " Watch to the end for your reward."),
            AdKind.Rewarded => ("Your reward is on its way", "Watch to the end to earn it."),
            _ when shownCreative != null => (shownCreative.Title, shownCreative.Line),
            _ => ("Colour something spooky", "New pictures to fill every night."),
        };
        var card = Rect(body.SceneObject, "promo", new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f), new Vector2(0, 160), new Vector2(0, 0));
        card.SceneObject.AddComponent<PromoCardFit>();
        Rounded(card, Panel, 40);
        shownPromo?.Dispose();
        shownPromo = TakePromo();
        if (shownPromo != null)
        {
            var promo = new Sprite(shownPromo, name: shownPromo.Name);
            var clip = Rect(card.SceneObject, "art_clip", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-24, -24));
            clip.SceneObject.AddComponent<ClipRect>();
            var art = Fill(clip.SceneObject, "art");
            Image(art, Color.White, promo).PreserveAspect = true;
        }
        if (request.Kind == AdKind.Rewarded)
        {
            var bar = Rect(card.SceneObject, "progress", Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(-64, 12));
            Rounded(bar, Border, 6);
            var fill = Rect(bar.SceneObject, "fill", Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
            Rounded(fill, Pumpkin, 6);
        }
        Label(Rect(body.SceneObject, "heading", new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(0, 80)),
            heading, 60, Text, bold: true);
        var lineText = Label(Rect(body.SceneObject, "line", new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 1), new Vector2(0, -210), new Vector2(0, 120)),
            line, 40, TextSecondary);
        lineText.Wrap = true;
        CallToAction = Pill(body.SceneObject, "call_to_action", new Vector2(0.5f), new Vector2(0, -420), new Vector2(520, 110),
            request.Kind == AdKind.AppOpen ? "Continue" : shownCreative?.Action ?? "Learn more", true, OnCallToAction);
    }

    private void OnCallToAction()
    {
        var request = current;
        if (request == null) return;
        request.Clicked?.Invoke();
        // An app-open ad's call to action is its way back into the game.
        if (request.Kind == AdKind.AppOpen && current == request) Finish(false);
        if (shownCreative is not { } creative || current != request) return;
        if (request.Kind == AdKind.Rewarded && SecondsLeft > 0)
        {
            // Mid-video: the mode opens once the video is over and closed, the reward paid.
            openAfterClose = true;
            if (CallToAction?.SceneObject.GetComponentInChildren<UiText>() is { } label) label.Text = "Opens after the video";
            return;
        }
        Finish(request.Kind == AdKind.Rewarded);
        creative.Open();
    }

    // ---- banner -------------------------------------------------------------------------------------------

    /// <summary>Shows the banner <paramref name="widthPx"/> wide (at most the window's width) at the position.</summary>
    public void ShowBanner(string network, BannerPosition position, Color background, float widthPx = BannerWidth)
    {
        if (bannerRoot == null || bannerRect == null) return;
        var anchor = position switch
        {
            BannerPosition.Top => new Vector2(0.5f, 1),
            BannerPosition.TopLeft => new Vector2(0, 1),
            BannerPosition.TopRight => new Vector2(1, 1),
            BannerPosition.Center => new Vector2(0.5f, 0.5f),
            BannerPosition.CenterLeft => new Vector2(0, 0.5f),
            BannerPosition.CenterRight => new Vector2(1, 0.5f),
            BannerPosition.BottomLeft => new Vector2(0, 0),
            BannerPosition.BottomRight => new Vector2(1, 0),
            _ => new Vector2(0.5f, 0),
        };
        bannerRect.AnchorMin = bannerRect.AnchorMax = bannerRect.Pivot = anchor;
        bannerRect.AnchoredPosition = Vector2.Zero;
        bannerRect.SizeDelta = new Vector2(Math.Clamp(widthPx, 1, 4096), BannerHeight);
        if (bannerBackground != null) bannerBackground.Color = background;
        if (bannerNetworkText != null) bannerNetworkText.Text = network;
        // Each showing of the banner advertises the next of the game's modes.
        bannerCreative = HouseAds.Take();
        if (bannerTitle != null) bannerTitle.Text = bannerCreative?.Title ?? "Colour something spooky";
        if (bannerLine != null) bannerLine.Text = bannerCreative?.BannerLine ?? "New pictures every night";
        if (bannerAction != null) bannerAction.Text = bannerCreative != null ? "Open" : "Play";
        BannerAtTop = position is BannerPosition.Top or BannerPosition.TopLeft or BannerPosition.TopRight;
        bannerRoot.SetActive(true);
        BannerChanged?.Invoke();
    }

    public void HideBanner()
    {
        if (bannerRoot is not { ActiveSelf: true }) return;
        bannerRoot.SetActive(false);
        BannerChanged?.Invoke();
    }

    /// <summary>The banner's click as its network hears it; set by the network that owns it.</summary>
    public Action? BannerClicked { get; set; }

    /// <summary>The mode the banner advertises now, or null.</summary>
    public HouseAd? BannerCreative => BannerVisible ? bannerCreative : null;

    /// <summary>The mode the full-screen ad on show advertises, or null.</summary>
    public HouseAd? ShownCreative => current != null ? shownCreative : null;

    private void OnBannerClicked()
    {
        BannerClicked?.Invoke();
        // Not while a full-screen ad is up: its input is its own.
        if (current == null) bannerCreative?.Open();
    }

    private void BuildBanner()
    {
        var canvas = NewCanvas("ad_banner", BannerSortOrder, scaled: false);
        bannerRoot = canvas.SceneObject;
        bannerRect = At(bannerRoot, "banner", new Vector2(0.5f, 0), Vector2.Zero, new Vector2(BannerWidth, BannerHeight));
        bannerBackground = Image(bannerRect, Color.Black, receivesInput: true);
        Button(bannerRect, bannerBackground, OnBannerClicked);
        var icon = At(bannerRect.SceneObject, "icon", new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(38, 38));
        Image(icon, Color.White, Icon("pumpkin") ?? Disc()).PreserveAspect = true;
        var title = Rect(bannerRect.SceneObject, "title", new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(54, 0), new Vector2(-120, 0));
        bannerTitle = Label(title, "", 15, Text, bold: true, alignment: TextAnchor.MiddleLeft);
        var line = Rect(bannerRect.SceneObject, "line", new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(0, 0.5f), new Vector2(54, 0), new Vector2(-120, 0));
        bannerLine = Label(line, "", 13, TextSecondary, alignment: TextAnchor.MiddleLeft);
        var play = At(bannerRect.SceneObject, "play", new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(58, 28));
        Rounded(play, Pumpkin, 14);
        bannerAction = Label(Fill(play.SceneObject, "text"), "", 14, Background, bold: true);
        var tag = At(bannerRect.SceneObject, "tag", new Vector2(0, 1), Vector2.Zero, new Vector2(22, 13));
        Image(tag, Coin);
        Label(Fill(tag.SceneObject, "text"), "Ad", 10, Background, bold: true);
        var network = At(bannerRect.SceneObject, "network", new Vector2(1, 1), new Vector2(-4, -1), new Vector2(80, 12));
        bannerNetworkText = Label(network, "", 9, TextSecondary, alignment: TextAnchor.UpperRight);
        bannerRoot.SetActive(false);
    }

    private Canvas NewCanvas(string name, int sortOrder, bool scaled)
    {
        var obj = new SceneObject(name, SceneObject);
        var canvas = obj.AddComponent<Canvas>();
        if (scaled)
        {
            canvas.ReferenceResolution = new Vector2(1080, 1920);
            canvas.MatchWidthOrHeight = 0.5f;
        }
        else
        {
            canvas.ScaleFactor = 1f;
        }
        canvas.SortOrder = sortOrder;
        // The canvas makes its rect on first use; children made before it would find no parent rect.
        _ = canvas.Rect;
        return canvas;
    }
}
