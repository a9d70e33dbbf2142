using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// "com.wexlo.utils.Utils" on the desktop: the storage permission is "the pictures folder is writable", and
/// saving to the gallery copies the picture into that folder.
/// </summary>
internal static class DesktopUtilsPlugin
{
    public const string ClassName = "com.wexlo.utils.Utils";
    public const string StoragePermission = "android.permission.WRITE_EXTERNAL_STORAGE";

    public static Dictionary<string, PluginClass.StaticMethod> Methods() => new(StringComparer.Ordinal)
    {
        ["hasPermission"] = args => HasPermission(PluginClass.Arg(args, 0)),
        ["saveImageToGallery"] = args => SaveImageToGallery(PluginClass.Arg(args, 0), PluginClass.Arg(args, 1)),
    };

    private static bool HasPermission(string permission)
    {
        if (permission != StoragePermission)
        {
            Log.Warning($"[NativePlugin] hasPermission: {permission} does not exist on the desktop");
            return false;
        }
        return DeviceServices.Current.CanWritePictures();
    }

    /// <summary>The saved copy's path, or null when nothing was saved.</summary>
    private static string? SaveImageToGallery(string imagePath, string imageName)
    {
        if (!File.Exists(imagePath))
        {
            Log.Error($"[NativePlugin] saveImageToGallery: {imagePath} does not exist");
            return null;
        }
        return DeviceServices.Current.SaveToGallery(imagePath, imageName);
    }
}
