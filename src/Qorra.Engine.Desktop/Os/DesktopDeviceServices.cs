namespace Qorra.Engine.Desktop;

/// <summary>
/// The phone services as the desktop does them: links open in the browser (http, https and mailto only, so a
/// social app's deep link is refused), the gallery is ~/Pictures/ + the app's name, the share sheet leaves the file
/// there, opens it in the system viewer and puts the text on the clipboard, no app packages are installed, and
/// reachability is a real check.
/// </summary>
public sealed class DesktopDeviceServices : IDeviceServices
{
    public const string ViewerTarget = "system viewer";

    private readonly string? picturesFolder;

    /// <param name="picturesFolder">The gallery folder; the user's pictures folder + the app's name when null.</param>
    public DesktopDeviceServices(string? picturesFolder = null) => this.picturesFolder = picturesFolder;

    public string PicturesFolder => picturesFolder ?? DesktopOs.PicturesFolder;

    public bool OpenUrl(string url) => DesktopOs.OpenUrl(url);

    public bool ChooseImageFile(Action<string?> onChosen) => DesktopOs.ChooseImageFile(onChosen);

    public bool ShowFile(string path) => DesktopOs.ShowFile(path);

    public void SetClipboard(string text) => DesktopOs.SetClipboard(text);

    public void ShareFile(string filePath, string subject, string text, string link, Action<ShareResult, string>? onResult)
    {
        var message = string.Join("\n", new[] { subject, text.TrimEnd('\n'), link }.Where(s => !string.IsNullOrEmpty(s)));
        if (message.Length > 0) SetClipboard(message);
        var copy = File.Exists(filePath) ? SaveToGallery(filePath, Path.GetFileName(filePath)) : null;
        bool shown = copy != null && ShowFile(copy);
        onResult?.Invoke(shown ? ShareResult.Shared : ShareResult.NotShared, shown ? ViewerTarget : "");
    }

    public string? SaveToGallery(string sourcePath, string? preferredName) =>
        PicturesFolderFiles.CopyInto(PicturesFolder, sourcePath, preferredName);

    public bool CanWritePictures() => PicturesFolderFiles.IsWritable(PicturesFolder);

    public bool IsPackageInstalled(string packageName) => false;

    public bool IsNetworkReachable => Reachability.IsReachable;
}
