using System.Globalization;
using Qorra;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// Writes a finished picture as "images/share_image.png" in the data folder and hands its path to the native
/// plugin: social apps, the general share dialog, or the gallery.
/// </summary>
public sealed class ShareManager : SingletonComponent<ShareManager>
{
    public const string ImagesFolderFormat = "{0}/images";
    public const string ShareFileFormat = "{0}/share_image.png";

    public string androidGallaryImageName = "";
    public string androidGallaryImageDescription = "";

    public static string ShareFolderPath => string.Format(CultureInfo.InvariantCulture, ImagesFolderFormat, DataPaths.PersistentDataPath);
    public static string ShareFilePath => string.Format(CultureInfo.InvariantCulture, ShareFileFormat, ShareFolderPath);

    /// <summary>False when Twitter cannot be reached (or the picture could not be written).</summary>
    public bool ShareToTwitter(Texture imageTexture)
    {
        var path = SaveImageForSharing(imageTexture);
        return path != null && NativePlugin.TryShareToTwitter(path);
    }

    public bool ShareToInstagram(Texture imageTexture)
    {
        var path = SaveImageForSharing(imageTexture);
        return path != null && NativePlugin.TryShareToInstagram(path);
    }

    public void ShareToOther(Texture imageTexture)
    {
        var path = SaveImageForSharing(imageTexture);
        if (path != null) NativePlugin.ShareToOther(path);
    }

    /// <summary>Where the last picture saved to the gallery went (null before the first, or after a failure).</summary>
    public string? LastSavedPath { get; private set; }

    /// <summary>
    /// Why the last <see cref="SaveImageToPhotos"/> failed when the permission was there ("the disk is full", a
    /// folder that cannot be written), "" when nothing more is known, null after a success or a missing permission.
    /// </summary>
    public string? LastFailure { get; private set; }

    /// <summary>Calls back (before returning) with true when the picture went to the gallery.</summary>
    public void SaveImageToPhotos(Texture imageTexture, Action<bool>? callback)
    {
        LastSavedPath = null;
        LastFailure = null;
        if (!NativePlugin.HasPhotosPermission())
        {
            callback?.Invoke(false);
            return;
        }
        var path = SaveImageForSharing(imageTexture, out string why);
        if (path == null)
        {
            // Nothing was written, so nothing can be in the gallery: say so instead of reporting success.
            LastFailure = why;
            callback?.Invoke(false);
            return;
        }
        // Only a copy that really arrived counts as saved.
        LastSavedPath = NativePlugin.SaveImageToPhotos(path, androidGallaryImageName, androidGallaryImageDescription);
        if (LastSavedPath == null) LastFailure = PicturesFolderFiles.LastFailure ?? "";
        callback?.Invoke(LastSavedPath != null);
    }

    /// <summary>Writes the PNG (replacing the last one); the file's path, or null when it could not be written.</summary>
    public static string? SaveImageForSharing(Texture imageTexture) => SaveImageForSharing(imageTexture, out _);

    private static string? SaveImageForSharing(Texture imageTexture, out string why)
    {
        var folder = ShareFolderPath;
        var file = string.Format(CultureInfo.InvariantCulture, ShareFileFormat, folder);
        why = "";
        try
        {
            if (!Directory.Exists(folder)) Directory.CreateDirectory(folder);
            // Whole or not at all: a full disk leaves the last picture in place rather than an empty file.
            TempFiles.WriteAtomic(file, imageTexture.EncodePng());
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            why = FileFailure.Reason(e, folder);
            Log.Error($"[ShareManager] SaveImageForSharing: {file} could not be written: {e.Message}");
            return null;
        }
    }
}
