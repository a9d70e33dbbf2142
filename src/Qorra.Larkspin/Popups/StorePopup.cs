using System.Collections;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// "store": what the player can get, in a coins section and a hints section. Opened with a section name it
/// scrolls there half a second after opening. The free offers are rewarded videos.
/// </summary>
public sealed class StorePopup : Popup
{
    public static string VideoNotAvailable => Tr.T("ads.video_not_available");
    public const int CoinsForVideo = 30;
    public const float ScrollDelaySeconds = 0.5f;

    public ScrollView? storeScroller;

    /// <summary>Hints granted by the hints section's video offer.</summary>
    public int hintsForVideo = 3;

    private RoutineHandle? scrollRoutine;

    /// <summary>The scroll target of the last showing, or null when it scrolls nowhere.</summary>
    public float? ScrollTarget { get; private set; }

    public static float? TargetFor(object[]? inData)
    {
        if (inData == null) return 1f;
        if (inData.Length == 0 || inData[0] is not string section) return null;
        return section switch
        {
            GameIds.StoreSections.Coins => 0.5f,
            GameIds.StoreSections.Hints => 0f,
            "" => 1f,
            _ => null,
        };
    }

    protected override void OnShowing(object[]? inData)
    {
        base.OnShowing(inData);
        ScrollTarget = TargetFor(inData);
        if (ScrollTarget is { } target && SceneObject.ActiveInHierarchy) RestartRoutine(ref scrollRoutine, ScrollTo(target));
        else
        {
            StopRoutine(scrollRoutine);
            scrollRoutine = null;
        }
    }

    /// <summary>Whether the scroll of the last showing is still to come.</summary>
    public bool IsScrollPending => scrollRoutine != null;

    private IEnumerator ScrollTo(float target)
    {
        yield return new WaitSeconds(ScrollDelaySeconds);
        scrollRoutine = null;
        if (storeScroller == null) yield break;
        storeScroller.StopMovement();
        storeScroller.VerticalNormalizedPosition = target;
    }

    /// <summary>The coins section's video offer.</summary>
    public void OnBuyCoinsWithAd()
    {
        if (!AdsHook.IsRewardedVideoReadyForAnyNetwork())
        {
            Toast.current?.Show(VideoNotAvailable, 1.5f);
            return;
        }
        AdRequests.ShowRewarded(OnCoinsAdComplete);
    }

    private void OnCoinsAdComplete(bool isSuccess)
    {
        if (!isSuccess) return;
        Analytics.DesignEvent("CoinAdReward");
        CurrencyManager.Instance?.Give(GameIds.Currencies.Coins, CoinsForVideo);
        Toast.current?.Show(Tr.N("store.received_coins", CoinsForVideo), 1.5f);
    }

    /// <summary>The hints section's video offer.</summary>
    public void OnBuyHintsWithAd()
    {
        if (!AdsHook.IsRewardedVideoReadyForAnyNetwork())
        {
            Toast.current?.Show(VideoNotAvailable, 1.5f);
            return;
        }
        AdRequests.ShowRewarded(OnHintsAdComplete);
    }

    private void OnHintsAdComplete(bool isSuccess)
    {
        if (!isSuccess) return;
        CurrencyManager.Instance?.Give(GameIds.Currencies.Hints, hintsForVideo);
        Toast.current?.Show(Tr.N("store.received_hints", hintsForVideo), 1.5f);
    }
}
