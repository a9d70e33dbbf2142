namespace Qorra.Larkspin.Painter;

/// <summary>
/// The ads calls the painter makes, in one place: readiness of a rewarded video, showing one (its result
/// comes back once, true when the reward was earned), interstitials and the banner. Until an ads object is
/// attached no video is ready and the other calls do nothing.
/// </summary>
public static class PainterAds
{
    /// <summary>The calls of the attached ads object.</summary>
    public interface IBackend
    {
        bool IsRewardedVideoReadyForAnyNetwork();
        void ShowRewardedVideo(Action<bool> onResult);
        void ShowInterstial();
        void ShowBanner();
        void HideBanner();
    }

    public static IBackend? Backend { get; set; }

    /// <summary>Makes the persistent ads object once per process (the scene loader calls it).</summary>
    public static Action? CreateAdsObject { get; set; }

    public static bool IsRewardedVideoReady() => Backend?.IsRewardedVideoReadyForAnyNetwork() ?? false;

    /// <summary>Shows a rewarded video; without a backend the result is false at once.</summary>
    public static void ShowRewardedVideo(Action<bool> onResult)
    {
        if (Backend == null)
        {
            onResult(false);
            return;
        }
        Backend.ShowRewardedVideo(onResult);
    }

    public static void ShowInterstial() => Backend?.ShowInterstial();

    public static void ShowBanner() => Backend?.ShowBanner();

    public static void HideBanner() => Backend?.HideBanner();
}
