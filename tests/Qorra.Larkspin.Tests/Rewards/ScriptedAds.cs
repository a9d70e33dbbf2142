namespace Qorra.Larkspin.Tests;

/// <summary>
/// An ads object that does what the test says: rewarded videos ready or not, each one watched or skipped
/// (reported once, or twice as a mediation back end does: the reward, then the close), and interstitials
/// that stay open until the test closes them. Installs itself and uninstalls on dispose.
/// </summary>
internal sealed class ScriptedAds : IAdsMediation, IDisposable
{
    public bool RewardedReady = true;
    public bool InterstitialReady = true;

    /// <summary>The outcome of the next videos, in order; a video beyond the list is watched.</summary>
    public readonly Queue<bool> Outcomes = new();

    /// <summary>Report every video twice: its outcome, then false for the close.</summary>
    public bool ReportTwice;

    /// <summary>Hold the outcome until <see cref="FinishVideo"/> (an ad on screen).</summary>
    public bool HoldVideos;

    /// <summary>The next videos fail to display: false at once, and none came on screen.</summary>
    public bool VideosFailToDisplay;

    public bool LastRewardedWasShown { get; private set; }

    public int RewardedShown { get; private set; }
    public int InterstitialsShown { get; private set; }
    public bool InterstitialOpen { get; private set; }

    private readonly List<Action> closeCallbacks = [];
    private Action<bool>? heldCallback;
    private bool heldOutcome;

    public ScriptedAds() => AdsHook.Instance = this;

    public bool IsInterstitialReadyForAnyNetwork() => InterstitialReady;

    public void ShowInterstial() => ShowInterstial(() => { });

    /// <summary>Without a ready interstitial the close comes at once, as the seam promises.</summary>
    public void ShowInterstial(Action onClosed)
    {
        if (!InterstitialReady)
        {
            onClosed();
            return;
        }
        InterstitialsShown++;
        InterstitialOpen = true;
        closeCallbacks.Add(onClosed);
    }

    /// <summary>The player closes the interstitial.</summary>
    public void CloseInterstitial()
    {
        if (!InterstitialOpen) return;
        InterstitialOpen = false;
        var callbacks = closeCallbacks.ToArray();
        closeCallbacks.Clear();
        foreach (var c in callbacks) c();
    }

    public bool IsRewardedVideoReadyForAnyNetwork() => RewardedReady;

    public bool IsShowingFullScreenAd => InterstitialOpen || heldCallback != null;

    public void ShowRewardedVideo(Action<bool> rewardCallback)
    {
        if (VideosFailToDisplay)
        {
            LastRewardedWasShown = false;
            rewardCallback(false);
            return;
        }
        LastRewardedWasShown = true;
        RewardedShown++;
        bool outcome = Outcomes.Count > 0 ? Outcomes.Dequeue() : true;
        if (HoldVideos)
        {
            heldCallback = rewardCallback;
            heldOutcome = outcome;
            return;
        }
        Report(rewardCallback, outcome);
    }

    public void FinishVideo()
    {
        var callback = heldCallback ?? throw new InvalidOperationException("no video is playing");
        heldCallback = null;
        Report(callback, heldOutcome);
    }

    private void Report(Action<bool> callback, bool outcome)
    {
        callback(outcome);
        if (ReportTwice && outcome) callback(false);
    }

    public void Dispose()
    {
        if (ReferenceEquals(AdsHook.Instance, this)) AdsHook.Instance = null;
        AdsHook.rewardCallBack.Clear();
        AdsHook.interstitialCallBack.Clear();
    }
}
