namespace Qorra.Engine;

/// <summary>
/// The phone services the game and the makers' kit reach, as the desktop does them: opening links, the
/// clipboard, the pictures folder ("the gallery"), the share sheet, installed packages and reachability. The
/// window host installs its implementation in <see cref="DeviceServices.Current"/>; headless runs and tests
/// use <see cref="RecordingDeviceServices"/>.
/// </summary>
public interface IDeviceServices
{
    /// <summary>The folder pictures are saved and shared into (~/Pictures/ + the app's name on the desktop).</summary>
    string PicturesFolder { get; }

    /// <summary>Opens an http, https or mailto link; false when it is refused or nothing could be started.</summary>
    bool OpenUrl(string url);

    /// <summary>Shows a file in the system's viewer; false when it could not be opened.</summary>
    bool ShowFile(string path);

    void SetClipboard(string text);

    /// <summary>
    /// The share sheet: shares a file with a subject, a text and a link. <paramref name="onResult"/> hears the
    /// result and the chosen target once the sheet has reported back.
    /// </summary>
    void ShareFile(string filePath, string subject, string text, string link, Action<ShareResult, string>? onResult);

    /// <summary>Saves a copy of a picture into the gallery under a safe, unused name; the copy's path or null.</summary>
    string? SaveToGallery(string sourcePath, string? preferredName);

    /// <summary>The storage permission: the gallery can take files.</summary>
    bool CanWritePictures();

    /// <summary>Whether an app with this package name is installed (none are on the desktop).</summary>
    bool IsPackageInstalled(string packageName);

    /// <summary>
    /// Opens the desktop's file chooser for a PNG or JPEG picture. <paramref name="onChosen"/> hears the chosen
    /// file's full path, or null when the player cancelled, on the main thread. False when there is no chooser.
    /// </summary>
    bool ChooseImageFile(Action<string?> onChosen);

    /// <summary>Whether the network can be reached, as far as is known now (never blocks).</summary>
    bool IsNetworkReachable { get; }
}
