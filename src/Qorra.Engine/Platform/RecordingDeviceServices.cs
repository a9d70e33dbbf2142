namespace Qorra.Engine;

/// <summary>
/// Device services without an operating system behind them: files really go into <see cref="PicturesFolder"/>,
/// links, viewers and shares are only recorded. For headless runs and tests.
/// </summary>
public sealed class RecordingDeviceServices : IDeviceServices
{
    public RecordingDeviceServices(string picturesFolder) => PicturesFolder = picturesFolder;

    public string PicturesFolder { get; set; }

    /// <summary>What <see cref="OpenUrl"/> answers (false: as if no browser could be started).</summary>
    public bool CanOpenUrls { get; set; } = true;

    public bool CanShowFiles { get; set; } = true;

    /// <summary>What the share sheet reports back.</summary>
    public ShareResult ShareAnswer { get; set; } = ShareResult.Shared;

    public HashSet<string> InstalledPackages { get; } = new(StringComparer.Ordinal);

    public bool Reachable { get; set; } = true;

    /// <summary>Whether a file chooser exists, and the file it answers (null: the player cancels).</summary>
    public bool HasFileChooser { get; set; } = true;

    public string? ChooserAnswer { get; set; }

    /// <summary>How often the file chooser was opened.</summary>
    public int ChooserOpened { get; private set; }

    public List<string> OpenedUrls { get; } = [];
    public List<string> ShownFiles { get; } = [];
    public List<(string File, string Subject, string Text, string Link)> Shares { get; } = [];
    public string Clipboard { get; private set; } = "";

    public bool OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        return CanOpenUrls;
    }

    public bool ShowFile(string path)
    {
        ShownFiles.Add(path);
        return CanShowFiles;
    }

    public void SetClipboard(string text) => Clipboard = text;

    public void ShareFile(string filePath, string subject, string text, string link, Action<ShareResult, string>? onResult)
    {
        Shares.Add((filePath, subject, text, link));
        onResult?.Invoke(ShareAnswer, ShareAnswer == ShareResult.Shared ? "recorder" : "");
    }

    public string? SaveToGallery(string sourcePath, string? preferredName) =>
        PicturesFolderFiles.CopyInto(PicturesFolder, sourcePath, preferredName);

    public bool CanWritePictures() => PicturesFolderFiles.IsWritable(PicturesFolder);

    public bool IsPackageInstalled(string packageName) => InstalledPackages.Contains(packageName);

    public bool ChooseImageFile(Action<string?> onChosen)
    {
        if (!HasFileChooser) return false;
        ChooserOpened++;
        // The answer comes back in a later frame, as a real chooser's does.
        var answer = ChooserAnswer;
        MainThread.Post(() => onChosen(answer));
        return true;
    }

    public bool IsNetworkReachable => Reachable;
}
