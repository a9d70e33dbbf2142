using Qorra.Engine.Desktop;
using Qorra.Larkspin;

namespace Fizzmarlow;

/// <summary>The share and gallery bridge's OS services, done by the desktop host's stand-ins.</summary>
internal sealed class DesktopPlatformServices : IPlatformServices
{
    public string PicturesFolder => DesktopOs.PicturesFolder;

    public bool OpenUrl(string url) => DesktopOs.OpenUrl(url);

    public bool ShowFile(string path) => DesktopOs.ShowFile(path);

    public void SetClipboard(string text) => DesktopOs.SetClipboard(text);
}
