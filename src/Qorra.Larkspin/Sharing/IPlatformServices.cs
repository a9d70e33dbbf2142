namespace Qorra.Larkspin;

/// <summary>
/// The operating-system services the share and gallery bridge needs. The executable installs the desktop
/// implementation in <see cref="PlatformServices.Current"/>; tests use <see cref="RecordingPlatformServices"/>.
/// </summary>
public interface IPlatformServices
{
    /// <summary>The folder pictures are saved and shared into (~/Pictures/Fizzmarlow on the desktop).</summary>
    string PicturesFolder { get; }

    /// <summary>Opens an http/https link in the browser; false when nothing could be started.</summary>
    bool OpenUrl(string url);

    /// <summary>Shows a file in the system's viewer; false when it could not be opened.</summary>
    bool ShowFile(string path);

    void SetClipboard(string text);
}
