using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>
/// Makes a folder refuse writes for as long as it lives, in a way that holds for root too (the tests run as
/// root, where a chmod does not stop a write): a read-only bind mount of the folder onto itself, else the
/// immutable attribute, else (not root) a chmod. Disposing makes it writable again.
/// </summary>
public sealed class ReadOnlyFolder : IDisposable
{
    private readonly string folder;
    private readonly Action undo;

    public ReadOnlyFolder(string folder)
    {
        this.folder = folder;
        if (Environment.UserName != "root" && !OperatingSystem.IsWindows())
        {
            var mode = File.GetUnixFileMode(folder);
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            How = "chmod 0500";
            undo = () => File.SetUnixFileMode(folder, mode);
        }
        else if (Run("mount", "--bind", folder, folder))
        {
            if (!Run("mount", "-o", "remount,ro,bind", folder, folder))
            {
                Run("umount", folder);
                throw new InvalidOperationException($"{folder} could not be remounted read-only");
            }
            How = "read-only bind mount";
            undo = () => Run("umount", folder);
        }
        else if (Run("chattr", "+i", folder))
        {
            How = "chattr +i";
            undo = () => Run("chattr", "-i", folder);
        }
        else throw new InvalidOperationException($"nothing here can make {folder} refuse writes for root (no mount, no chattr)");
        // The proof that it holds: a write is refused.
        try
        {
            File.WriteAllText(Path.Combine(folder, ".probe"), "x");
            Dispose();
            throw new InvalidOperationException($"{folder} still takes writes after {How}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>How the folder was made read-only.</summary>
    public string How { get; }

    public void Dispose() => undo();

    private static bool Run(string tool, params string[] args)
    {
        string? path = Tools.Find(tool) ?? (File.Exists("/usr/bin/" + tool) ? "/usr/bin/" + tool : File.Exists("/bin/" + tool) ? "/bin/" + tool : null);
        if (path == null) return false;
        var psi = new ProcessStartInfo(path) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit(10_000);
        return p.HasExited && p.ExitCode == 0;
    }

    public override string ToString() => $"{folder} ({How})";
}
