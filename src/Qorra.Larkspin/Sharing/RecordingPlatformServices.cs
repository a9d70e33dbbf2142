namespace Qorra.Larkspin;

/// <summary>
/// Platform services without an operating system behind them: files really go into
/// <see cref="PicturesFolder"/>, links and viewers are only recorded. For headless runs and tests.
/// </summary>
public sealed class RecordingPlatformServices : IPlatformServices
{
    public RecordingPlatformServices(string picturesFolder) => PicturesFolder = picturesFolder;

    public string PicturesFolder { get; set; }

    /// <summary>What <see cref="OpenUrl"/> answers (false: as if no browser could be started).</summary>
    public bool CanOpenUrls { get; set; } = true;

    public bool CanShowFiles { get; set; } = true;

    public List<string> OpenedUrls { get; } = [];
    public List<string> ShownFiles { get; } = [];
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
}
