using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// "com.wexlo.share.Share" on the desktop: a social share opens the site's share page in the browser (false
/// when no browser starts) and leaves a copy of the picture in the pictures folder to attach; sharing to
/// other apps copies the picture there and opens it in the system viewer.
/// </summary>
internal static class DesktopSharePlugin
{
    public const string ClassName = "com.wexlo.share.Share";
    public const string TwitterShareUrl = "https://twitter.com/intent/tweet?text=";
    public const string InstagramUrl = "https://www.instagram.com/";

    public static Dictionary<string, PluginClass.StaticMethod> Methods() => new(StringComparer.Ordinal)
    {
        ["shareToTwitter"] = args => ShareToSite(TwitterShareUrl + Uri.EscapeDataString(PluginClass.Arg(args, 0)), PluginClass.Arg(args, 1)),
        ["shareToInstagram"] = args =>
        {
            // Instagram's page takes no text: any text goes to the clipboard for the player to paste.
            var text = PluginClass.Arg(args, 0);
            if (text.Length > 0) DeviceServices.Current.SetClipboard(text);
            return ShareToSite(InstagramUrl, PluginClass.Arg(args, 1));
        },
        ["shareToOther"] = args =>
        {
            ShareToOther(PluginClass.Arg(args, 0));
            return null;
        },
    };

    private static bool ShareToSite(string url, string imagePath)
    {
        var services = DeviceServices.Current;
        if (!services.OpenUrl(url)) return false;
        if (File.Exists(imagePath)) services.SaveToGallery(imagePath, null);
        return true;
    }

    private static void ShareToOther(string imagePath)
    {
        var services = DeviceServices.Current;
        if (!File.Exists(imagePath)) return;
        var copy = services.SaveToGallery(imagePath, null);
        if (copy != null) services.ShowFile(copy);
    }
}
