using Dunmoor;
using Qorra.Engine;

namespace Qorra.Larkspin.Painter;

/// <summary>
/// The phone services and addresses the painter uses: links, the share sheet, the gallery, installed apps and
/// reachability through the engine's device services, and the review counter of the makers' kit.
/// </summary>
public static class PainterServices
{
    public const string AppId = "com.qorra.fizzmarlow";
    public const string StoreAddress = "https://play.google.com/store/apps/details?id=";
    public const string SocialPackage = "com.facebook.katana";
    public const string SocialAppLink = "fb://page/fizzmarlow";
    public const string SocialWebPage = "https://www.facebook.com/fizzmarlow";
    public const string PrivacyPolicy = "https://qorra.games/fizzmarlow/privacy";

    /// <summary>The game's own page: what rating and sharing the game open on the desktop, which has no app store.</summary>
    public const string GamePage = "https://qorra.games/fizzmarlow";

    /// <summary>"This app's store page" of rating and sharing: on the desktop, the game's page.</summary>
    public const string StorePage = GamePage;

    private static IDeviceServices Device => DeviceServices.Current;

    public static bool OpenUrl(string url) => Device.OpenUrl(url);

    public static bool IsPackageInstalled(string package) => Device.IsPackageInstalled(package);

    public static bool IsReachable() => Device.IsNetworkReachable;

    /// <summary>Hands a file to the share sheet; <paramref name="onResult"/> hears whether it was taken.</summary>
    public static void ShareFile(string path, string subject, string text, Action<bool>? onResult) =>
        Device.ShareFile(path, subject, text, "", (result, _) => onResult?.Invoke(result == ShareResult.Shared));

    /// <summary>Copies an image into the gallery; the copy's path, null when it could not be saved.</summary>
    public static string? SaveToGallery(string path, string name) => Device.SaveToGallery(path, name);

    public static void SetClipboard(string text) => Device.SetClipboard(text);

    /// <summary>The review counter's request, made when a picture is finished; true when one was made (under the cap).</summary>
    public static bool AskForReview()
    {
        int before = PlayerPrefs.GetInt(InAppReviewManager.AskedKey, 0);
        var review = InAppReviewManager.Instance;
        if (review is not { IsDestroyed: false })
        {
            var obj = new SceneObject("InAppReviewManager");
            review = obj.AddComponent<InAppReviewManager>();
            // It becomes the shared instance when it starts; this request should not wait for that.
            InAppReviewManager.Instance = review;
            obj.KeepAcrossScenes();
        }
        review.AskForReview();
        return PlayerPrefs.GetInt(InAppReviewManager.AskedKey, 0) > before;
    }
}
