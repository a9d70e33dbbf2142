namespace Qorra.Larkspin;

/// <summary>The calls into the app's native share and utility plugin; a new class handle for each call.</summary>
public static class NativePlugin
{
    public const string ShareClass = "com.wexlo.share.Share";
    public const string UtilsClass = "com.wexlo.utils.Utils";

    public static bool TryShareToTwitter(string imagePath) =>
        new PluginClass(ShareClass).CallStatic<bool>("shareToTwitter", "", imagePath);

    public static bool TryShareToInstagram(string imagePath) =>
        new PluginClass(ShareClass).CallStatic<bool>("shareToInstagram", "", imagePath);

    public static void ShareToOther(string imagePath) =>
        new PluginClass(ShareClass).CallStatic("shareToOther", imagePath);

    public static bool HasPhotosPermission() =>
        new PluginClass(UtilsClass).CallStatic<bool>("hasPermission", "android.permission.WRITE_EXTERNAL_STORAGE");

    /// <summary>Where the gallery copy went, or null when it could not be made.</summary>
    public static string? SaveImageToPhotos(string imagePath, string imageName, string imageDescription) =>
        new PluginClass(UtilsClass).CallStatic<string>("saveImageToGallery", imagePath, imageName, imageDescription);
}
