using System.Diagnostics;

namespace Qorra.TestSupport;

/// <summary>
/// A real disk that fills up or turns read-only: a tiny tmpfs mounted on a fresh folder (the tests run as root,
/// as on the developers' machines and CI), so writes fail with the system's own ENOSPC or EROFS all the way
/// through .NET and the native libraries. <see cref="Fill"/> takes every byte and every inode, so even an empty
/// file or a folder cannot be made. Unmounted and removed on dispose. Linked into each test project that needs it.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private readonly bool ownsFolder;

    /// <param name="at">A folder to mount over (a game folder already in use); a fresh one when null.</param>
    public SmallDisk(int kib = 512, string? at = null)
    {
        ownsFolder = at == null;
        Path = at ?? System.IO.Path.Combine(System.IO.Path.GetTempPath(), "fizz-small-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        Run("mount", "-t", "tmpfs", "-o", $"size={kib}k,nr_inodes=64,mode=0777", "tmpfs", Path);
    }

    public string Path { get; }

    /// <summary>Fills the disk: data until no byte is left, then empty files until no inode is left.</summary>
    public SmallDisk Fill()
    {
        var filler = System.IO.Path.Combine(Path, "filler");
        try
        {
            using var fs = new FileStream(filler, FileMode.Create);
            var block = new byte[4096];
            while (true) fs.Write(block);
        }
        catch (IOException) { /* full */ }
        try
        {
            for (int i = 0; ; i++) File.WriteAllBytes(System.IO.Path.Combine(Path, "inode-" + i), []);
        }
        catch (IOException) { /* no inode left */ }
        return this;
    }

    /// <summary>Makes the whole disk read-only (or writable again).</summary>
    public void SetReadOnly(bool readOnly) => Run("mount", "-o", readOnly ? "remount,ro" : "remount,rw", Path);

    private static void Run(string file, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true })!;
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed ({p.ExitCode}): {err}. These tests need root to mount a tmpfs.");
    }

    public void Dispose()
    {
        try { Run("umount", "-l", Path); }
        catch (InvalidOperationException) { }
        if (!ownsFolder) return;
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
