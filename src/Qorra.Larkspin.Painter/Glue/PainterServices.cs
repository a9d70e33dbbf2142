using Qorra.Engine;

namespace Qorra.Larkspin.Painter;

/// <summary>
/// The phone services the painter asks for (share sheet, gallery, opening a link, installed apps,
/// reachability), as replaceable calls. The executable installs the desktop ones; tests install recorders.
/// </summary>
public static class PainterServices
{
    /// <summary>Opens a link; false when it could not be opened.</summary>
    public static Func<string, bool> OpenUrl { get; set; } = url =>
    {
        Log.Info($"[PainterServices] OpenUrl: {url}");
        return false;
    };

    public static Func<string, bool> IsPackageInstalled { get; set; } = _ => false;

    /// <summary>Hands a file to the share sheet with a subject and a text; false when nothing could take it.</summary>
    public static Func<string, string, string, bool> ShareFile { get; set; } = (path, subject, _) =>
    {
        Log.Info($"[PainterServices] ShareFile: {path} ({subject})");
        return false;
    };

    /// <summary>Saves an image file into the device's pictures; false when it could not be written.</summary>
    public static Func<string, bool> SaveToGallery { get; set; } = _ => false;

    /// <summary>The review counter's request, made when a picture is finished.</summary>
    public static Action AskForReview { get; set; } = () => { };

    public static Func<bool> IsReachable { get; set; } = () => Reachability.IsReachable;

    /// <summary>Back to the stand-ins that only log (tests, and a host without phone services).</summary>
    public static void Reset()
    {
        OpenUrl = url =>
        {
            Log.Info($"[PainterServices] OpenUrl: {url}");
            return false;
        };
        IsPackageInstalled = _ => false;
        ShareFile = (path, subject, _) =>
        {
            Log.Info($"[PainterServices] ShareFile: {path} ({subject})");
            return false;
        };
        SaveToGallery = _ => false;
        AskForReview = () => { };
        IsReachable = () => Reachability.IsReachable;
    }

    /// <summary>This game's store page.</summary>
    public static string StorePage { get; set; } = "https://play.google.com/store/apps/details?id=" + AppId;

    public const string AppId = "com.qorra.fizzmarlow";
    public const string StoreAddress = "https://play.google.com/store/apps/details?id=";
    public const string SocialPackage = "com.facebook.katana";
    public static string SocialAppLink { get; set; } = "fb://page/fizzmarlow";
    public static string SocialWebPage { get; set; } = "https://www.facebook.com/fizzmarlow";
    public static string PrivacyPolicy { get; set; } = "https://qorra.games/fizzmarlow/privacy";
}
