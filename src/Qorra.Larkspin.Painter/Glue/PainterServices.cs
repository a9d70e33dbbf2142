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
    public const string StorePage = StoreAddress + AppId;
    public const string SocialAppLink = "fb://page/fizzmarlow";
    public const string SocialWebPage = "https://www.facebook.com/fizzmarlow";
    public const string PrivacyPolicy = "https://qorra.games/fizzmarlow/privacy";

    private static IDeviceServices Device => DeviceServices.Current;

    public static bool OpenUrl(string url) => Device.OpenUrl(url);

    public static bool IsPackageInstalled(string package) => Device.IsPackageInstalled(package);

    public static bool IsReachable() => Device.IsNetworkReachable;

    /// <summary>Hands a file to the share sheet; <paramref name="onResult"/> hears whether it was taken.</summary>
    public static void ShareFile(string path, string subject, string text, Action<bool>? onResult) =>
        Device.ShareFile(path, subject, text, "", (result, _) => onResult?.Invoke(result == ShareResult.Shared));

    /// <summary>Copies an image into the gallery; false when it could not be saved.</summary>
    public static bool SaveToGallery(string path, string name) => Device.SaveToGallery(path, name) != null;

    /// <summary>The review counter's request, made when a picture is finished.</summary>
    public static void AskForReview()
    {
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
    }
}
