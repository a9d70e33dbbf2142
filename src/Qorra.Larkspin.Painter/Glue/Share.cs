using System.Collections;
using System.Globalization;
using System.Text.RegularExpressions;
using Qorra.Engine;

namespace Qorra.Larkspin.Painter;

/// <summary>
/// Sharing from the painter: the painted picture (as "screenshot.png" in the data folder) or a capture of the
/// window, through the share sheet once the file is on disk.
/// </summary>
public sealed partial class Share : Component
{
    public const string ProductName = "Fizzmarlow";

    /// <summary>Time stamp of captures: no ':' so that the name is valid on every desktop.</summary>
    public const string StampFormat = "dd-MM-yyyy_HH-mm-ss";

    public string ScreenshotName = "screenshot.png";
    public static string url = "";

    /// <summary>Told whether the share sheet took the file (false also when the file could not be written).</summary>
    public Action<bool>? onShared;

    public void ShareScreenshotWithText(Texture? texture)
    {
        url = PainterServices.StorePage;
        var path = Path.Combine(DataPaths.PersistentDataPath, ScreenshotName);
        if (!TryWrite(path, () =>
        {
            if (File.Exists(path)) File.Delete(path);
            var image = texture ?? CaptureScreen();
            PainterFiles.WriteAtomic(path, image.EncodePng());
        }))
            return;
        StartRoutine(ShareWhenWritten(path, ProductName, "Relax And Anti-Stress Coloring\n" + url + "\n"));
    }

    /// <summary>A capture of the window, saved under a time-stamped name and shared.</summary>
    public void Screenshot() => StartRoutine(CaptureAtEndOfFrame());

    private IEnumerator CaptureAtEndOfFrame()
    {
        yield return WaitEndOfFrame.Instance;
        var name = DateTime.Now.ToString(StampFormat, CultureInfo.InvariantCulture) + "_" + ScreenshotName;
        var path = Path.Combine(DataPaths.PersistentDataPath, name);
        if (!TryWrite(path, () => PainterFiles.WriteAtomic(path, CaptureScreen().EncodePng()))) yield break;
        yield return ShareWhenWritten(path, "Subject goes here", "Hello world!");
    }

    /// <summary>
    /// Deletes the captures this game saved directly in the data folder (the shared picture and the
    /// time-stamped captures), and nothing else: other PNG files there are not ours to remove.
    /// </summary>
    public void Clear_SavedScreenShots()
    {
        var dir = DataPaths.PersistentDataPath;
        if (!Directory.Exists(dir)) return;
        foreach (var file in Directory.EnumerateFiles(dir, "*.png", SearchOption.TopDirectoryOnly))
        {
            var name = Path.GetFileName(file);
            if (!IsOurCapture(name)) continue;
            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"[Share] Clear_SavedScreenShots: {name} could not be deleted: {e.Message}");
            }
        }
    }

    internal bool IsOurCapture(string fileName)
    {
        if (fileName == ScreenshotName) return true;
        var m = StampedName().Match(fileName);
        return m.Success && m.Groups[2].Value == ScreenshotName
            && DateTime.TryParseExact(m.Groups[1].Value, StampFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _);
    }

    [GeneratedRegex(@"^(\d\d-\d\d-\d{4}_\d\d-\d\d-\d\d)_(.+)$")]
    private static partial Regex StampedName();

    private IEnumerator ShareWhenWritten(string path, string subject, string text)
    {
        while (!File.Exists(path)) yield return new WaitSeconds(0.05f);
        PainterServices.ShareFile(path, subject, text, onShared);
    }

    private bool TryWrite(string path, Action write)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            write();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Share] {path} could not be written: {e.Message}");
            onShared?.Invoke(false);
            return false;
        }
    }

    private static Texture CaptureScreen()
    {
        var renderer = GameLoop.Current?.Renderer ?? throw new IOException("no renderer to capture");
        return renderer.ReadPixels(null, new RectInt(0, 0, Screen.Width, Screen.Height));
    }
}
