using System.ComponentModel;
using System.Diagnostics;
using Raylib_cs;

namespace Qorra.Engine.Desktop;

/// <summary>
/// The desktop's stand-ins for phone services: opening links, the clipboard, the pictures folder and the
/// system image viewer. Programs are started directly with their arguments, never through a shell.
/// </summary>
public static class DesktopOs
{
    private static readonly string[] AllowedSchemes = ["http", "https", "mailto"];

    /// <summary>Starts a program; replaced in tests so nothing is launched. Returns false when it cannot start.</summary>
    internal static Func<ProcessStartInfo, bool> Launch { get; set; } = DefaultLaunch;

    /// <summary>
    /// Opens an http, https or mailto link in the user's browser or mail program. False for any other scheme,
    /// for text that is not a well-formed absolute link, or when no opener can be started.
    /// </summary>
    public static bool OpenUrl(string? url)
    {
        if (!IsOpenableUrl(url, out var uri))
        {
            Log.Warning($"[DesktopOs] OpenUrl: refused \"{url}\"");
            return false;
        }
        return Open(uri!.AbsoluteUri);
    }

    /// <summary>True for absolute http/https/mailto links without control characters or spaces.</summary>
    public static bool IsOpenableUrl(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url.Length > 8192) return false;
        foreach (char c in url)
            if (char.IsControl(c) || c == ' ') return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (Array.IndexOf(AllowedSchemes, parsed.Scheme.ToLowerInvariant()) < 0) return false;
        if (parsed.Scheme != "mailto" && string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    /// <summary>Shows an existing file (a saved picture) in the system's viewer. False when it cannot.</summary>
    public static bool ShowFile(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return false; }
        if (!File.Exists(full))
        {
            Log.Warning($"[DesktopOs] ShowFile: {full} does not exist");
            return false;
        }
        // An absolute path never starts with '-', so the opener cannot read it as an option.
        return Open(full);
    }

    /// <summary>~/Pictures/ + the app's name (the XDG pictures folder when the user has one), created on demand.</summary>
    public static string PicturesFolder
    {
        get
        {
            var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
            if (string.IsNullOrEmpty(pictures))
                pictures = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
            return Path.Combine(pictures, AppIdentity.Name);
        }
    }

    /// <summary>
    /// The desktop's own file chooser for a picture: zenity (GNOME and most others) or kdialog (KDE), whichever is
    /// on the PATH, run without a shell. False when neither is; otherwise <paramref name="onChosen"/> hears the
    /// chosen file (null when cancelled) on the main thread once the chooser closes.
    /// </summary>
    public static bool ChooseImageFile(Action<string?> onChosen)
    {
        var psi = ChooserCommand();
        if (psi == null) return false;
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        Process? p;
        try { p = Process.Start(psi); }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or FileNotFoundException)
        {
            Log.Warning($"[DesktopOs] {psi.FileName} could not be started: {e.Message}");
            return false;
        }
        if (p == null) return false;
        _ = Task.Run(async () =>
        {
            string? chosen = null;
            try
            {
                var error = p.StandardError.ReadToEndAsync();
                var output = (await p.StandardOutput.ReadToEndAsync()).Trim('\n', '\r');
                await p.WaitForExitAsync();
                await error;
                // Exit 1 is the chooser's Cancel; the path is one line, absolute.
                if (p.ExitCode == 0 && output.Length > 0 && !output.Contains('\n') && Path.IsPathFullyQualified(output)) chosen = output;
                else if (p.ExitCode > 1) Log.Warning($"[DesktopOs] {psi.FileName} exited with {p.ExitCode}");
            }
            catch (Exception e) when (e is IOException or InvalidOperationException)
            {
                Log.Warning($"[DesktopOs] The file chooser failed: {e.Message}");
            }
            finally
            {
                p.Dispose();
            }
            MainThread.Post(() => onChosen(chosen));
        });
        return true;
    }

    private static ProcessStartInfo? ChooserCommand()
    {
        if (FindOnPath("zenity") is { } zenity)
        {
            var psi = new ProcessStartInfo(zenity);
            foreach (var a in new[] { "--file-selection", "--title=Add a picture", "--file-filter=Pictures (PNG, JPEG) | *.png *.PNG *.jpg *.JPG *.jpeg *.JPEG", "--file-filter=All files | *" })
                psi.ArgumentList.Add(a);
            return psi;
        }
        if (FindOnPath("kdialog") is { } kdialog)
        {
            var psi = new ProcessStartInfo(kdialog);
            foreach (var a in new[] { "--title", "Add a picture", "--getopenfilename",
                         Environment.GetFolderPath(Environment.SpecialFolder.MyPictures) is { Length: > 0 } pictures ? pictures : ".",
                         "*.png *.PNG *.jpg *.JPG *.jpeg *.JPEG|Pictures (PNG, JPEG)" })
                psi.ArgumentList.Add(a);
            return psi;
        }
        return null;
    }

    private static string? FindOnPath(string program)
    {
        if (OperatingSystem.IsWindows()) return null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathFullyQualified(dir)) continue;
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Puts text on the clipboard (needs the window, main thread).</summary>
    public static void SetClipboard(string text)
    {
        if (Raylib.IsWindowReady()) Raylib.SetClipboardText(text);
    }

    public static string GetClipboard() => Raylib.IsWindowReady() ? Raylib.GetClipboardText_() ?? "" : "";

    private static bool Open(string argument)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
        psi.ArgumentList.Add(argument);
        return Launch(psi);
    }

    private static bool DefaultLaunch(ProcessStartInfo psi)
    {
        try
        {
            psi.RedirectStandardOutput = psi.RedirectStandardError = true;
            var p = Process.Start(psi);
            if (p == null) return false;
            // Drain and reap it in the background; the opener's own outcome only goes to the log.
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            p.EnableRaisingEvents = true;
            p.Exited += (_, _) =>
            {
                if (p.ExitCode != 0) Log.Warning($"[DesktopOs] {psi.FileName} exited with {p.ExitCode}");
                p.Dispose();
            };
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or FileNotFoundException)
        {
            Log.Warning($"[DesktopOs] {psi.FileName} could not be started: {e.Message}");
            return false;
        }
    }
}
