using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// The floating reward button of the game screen. One cycle: wait, slide in, drain the ring, slide out, and
/// again. Tapped while it is out, it plays a rewarded video; a watched one pays and the next cycle starts
/// when the confirmation closes.
/// </summary>
public sealed class RewardedAdTimer : Component, IRewardedAdTimer
{
    public const string AnalyticsEvent = "TimerHintAdReward";
    public const float RetrySeconds = 15f;
    public const float SlideSeconds = 0.5f;
    public const float QuickSlideSeconds = 0.1f;

    public string currencyId = "";
    public int amountToReward;
    public string rewardGrantedPopupId = "";
    public string rewardGrantedPopupTitle = "";
    public string rewardGrantedPopupMessage = "";
    public UiText? hintText;

    /// <summary>The countdown ring (radially filled).</summary>
    public UiImage? fillImage;

    public int appearDelayTime = 45;
    public int fillDelayTime = 10;
    public int appearDelayTimeCounter;

    /// <summary>Its anchored position is where the button stands while it is out.</summary>
    public UiRect? finalDestinationTr;

    private UiRect? currentRect;
    private Vector3 startPosition, finalPosition;
    private bool positionsKnown;
    private float fill;
    private Tween? slide;
    private Tween? ringTween;
    private bool awaitingReward;

    public RoutineHandle? AppearRoutine { get; private set; }
    public RoutineHandle? DelayRoutine { get; private set; }

    /// <summary>The ring's value (1 when the button arrives, stepping down to 0 once a second).</summary>
    public float Fill => fill;

    /// <summary>At its off-screen start position.</summary>
    public bool IsAway => currentRect == null || Vector2.Distance(currentRect.AnchoredPosition, new Vector2(startPosition.X, startPosition.Y)) < 0.5f;

    /// <summary>Sliding in: the button is on its way out but the drain has not begun.</summary>
    public bool IsSlidingIn { get; private set; }

    protected override void OnStart()
    {
        if (hintText != null) hintText.Text = amountToReward.ToString(CultureInfo.InvariantCulture);
        EnsurePositions();
    }

    /// <summary>The start and target positions, read once (the screen manager may start a cycle before our first frame).</summary>
    private void EnsurePositions()
    {
        if (positionsKnown) return;
        currentRect = GetComponent<UiRect>();
        if (currentRect == null) return;
        var p = currentRect.AnchoredPosition;
        startPosition = new Vector3(p, 0);
        var f = finalDestinationTr?.AnchoredPosition ?? p;
        finalPosition = new Vector3(f, 0);
        positionsKnown = true;
    }

    /// <summary>Starts a cycle. Whatever ran of an earlier one stops first, so there is only ever one.</summary>
    public void SetupRoutine()
    {
        EnsurePositions();
        StopCycle();
        appearDelayTimeCounter = 0;
        if (!SceneObject.ActiveInHierarchy) return;
        if (!AdRequests.RewardedReady)
        {
            Invoke(SetupRoutine, RetrySeconds);
            return;
        }
        AppearRoutine = StartRoutine(AppearWait());
    }

    /// <summary>Stops the cycle and takes the button off screen.</summary>
    public void RemoveRoutines()
    {
        StopCycle();
        appearDelayTimeCounter = 0;
    }

    /// <summary>Stops every routine, slide and scheduled retry, and sends the button back off screen.</summary>
    private void StopCycle()
    {
        if (AppearRoutine != null) StopRoutine(AppearRoutine);
        if (DelayRoutine != null) StopRoutine(DelayRoutine);
        AppearRoutine = null;
        DelayRoutine = null;
        // A slide still under way would start the next step when it ends.
        slide?.Kill();
        slide = null;
        IsSlidingIn = false;
        CancelInvokes();
        if (!IsAway) SlideTo(startPosition, QuickSlideSeconds, Ease.OutQuad, null);
    }

    private static bool CanBeSeen => !Application.IsPaused && !AdsHook.IsShowingFullScreenAd;

    private IEnumerator AppearWait()
    {
        // Counted up to the delay, so a delay of zero or less is met at once instead of never.
        // Seconds of play: the window being away does not bring the button.
        while (appearDelayTimeCounter < appearDelayTime)
        {
            yield return new WaitUnpausedSeconds(1f);
            appearDelayTimeCounter++;
        }
        // Not while a full-screen ad covers the game or the window is away: it would come and drain unseen.
        if (!CanBeSeen) yield return new WaitUntil(() => CanBeSeen);
        AppearRoutine = null;
        SetFill(1f, animate: false);
        appearDelayTimeCounter = 0;
        IsSlidingIn = true;
        SlideTo(finalPosition, SlideSeconds, Ease.OutBounce, () =>
        {
            IsSlidingIn = false;
            DelayRoutine = StartRoutine(Drain());
        });
    }

    private IEnumerator Drain()
    {
        float step = 1f / Math.Max(1, fillDelayTime);
        while (fill > 0.01f)
        {
            SetFill(fill - step, animate: true);
            yield return new WaitUnpausedSeconds(1f);
        }
        DelayRoutine = null;
        SlideTo(startPosition, SlideSeconds, Ease.OutQuad, SetupRoutine);
    }

    /// <summary>The ring shows the value gliding down over the second that follows each step.</summary>
    private void SetFill(float value, bool animate)
    {
        fill = value;
        if (fillImage == null) return;
        ringTween?.Kill();
        ringTween = null;
        if (animate) ringTween = Tween.Fill(fillImage, Math.Max(0f, value), 1f, Ease.Linear);
        else fillImage.FillAmount = value;
    }

    private void SlideTo(Vector3 target, float seconds, Ease ease, Action? then)
    {
        slide?.Kill();
        slide = null;
        if (currentRect == null)
        {
            then?.Invoke();
            return;
        }
        var tween = Tween.AnchoredPosition(currentRect, new Vector2(target.X, target.Y), seconds, ease);
        slide = tween;
        tween.OnComplete(() =>
        {
            if (ReferenceEquals(slide, tween)) slide = null;
            then?.Invoke();
        });
    }

    /// <summary>
    /// The button: plays the video when one is ready, else says so and starts the cycle again. A video that
    /// could not be shown leaves the button where it was, draining on.
    /// </summary>
    public void OnClick()
    {
        if (awaitingReward) return;
        if (!AdRequests.RewardedReady)
        {
            StopCycle();
            AdRequests.SayNotAvailable();
            SetupRoutine();
            return;
        }
        awaitingReward = true;
        // The video is on: the button goes (an outcome already reported has seen to it).
        if (AdRequests.ShowRewarded(OnAdComplete) && awaitingReward) StopCycle();
    }

    private void OnAdComplete(bool isComplete)
    {
        awaitingReward = false;
        if (!AdsHook.LastRewardedWasShown) return;
        StopCycle();
        if (!isComplete) return;
        Analytics.DesignEvent(AnalyticsEvent);
        CurrencyManager.Instance?.Give(currencyId, amountToReward);
        bool shown = PopupManager.Exists && PopupManager.Instance!.TryShow(rewardGrantedPopupId,
            [rewardGrantedPopupTitle, rewardGrantedPopupMessage], (_, _) => SetupRoutine());
        // Without the confirmation there is no close to wait for.
        if (!shown) SetupRoutine();
    }
}
