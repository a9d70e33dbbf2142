using System.Globalization;
using System.Text;

namespace Qorra.Engine;

/// <summary>
/// File writes that never leave a half-written file behind: the text goes to a temporary file that is flushed
/// to disk and then renamed over the target; the file it replaces is kept as "&lt;path&gt;.bak".
/// </summary>
public static class SafeFile
{
    public const string BackupSuffix = ".bak";
    public const string CorruptSuffix = ".corrupt-";

    /// <summary>What a temporary file adds to its target's name, followed by 32 hex digits.</summary>
    public const string TempMarker = ".tmp-";
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>The clock for the move-aside time stamp; tests and hosts can pin it.</summary>
    public static Func<DateTime> UtcClock { get; set; } = () => DateTime.UtcNow;

    public static void WriteAllTextAtomic(string path, string text, bool keepBackup = true) =>
        WriteAllBytesAtomic(path, Utf8NoBom.GetBytes(text), keepBackup);

    /// <summary>
    /// Writes the bytes atomically and durably: the data is flushed to disk before the rename and the folder
    /// after it, so a power cut leaves the old file or the new one. A folder in the file's place, or a file in
    /// its folder's place, is moved aside first like a damaged file. Throws IOException or
    /// UnauthorizedAccessException (after removing the temporary file) when the disk refuses; the old file is
    /// then untouched.
    /// </summary>
    public static void WriteAllBytesAtomic(string path, ReadOnlySpan<byte> bytes, bool keepBackup = true)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        StorageFailure.ThrowIfInjected(full);
        if (!string.IsNullOrEmpty(dir))
        {
            if (File.Exists(dir)) MoveAside(dir, "a file stood where this folder belongs");
            Directory.CreateDirectory(dir);
        }
        if (Directory.Exists(full)) MoveAside(full, "a folder stood where this file belongs");

        string temp = full + TempMarker + Guid.NewGuid().ToString("N");
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (keepBackup && File.Exists(full)) KeepBackup(full);
            // rename(2) replaces the target in one step: readers see the old file or the new one, never a mix.
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch { /* nothing more we can do */ }
            throw;
        }
        if (!string.IsNullOrEmpty(dir)) FlushFolder(dir);
    }

    /// <summary>Flushes a folder's entries (a rename just made in it) to disk; POSIX only, best effort.</summary>
    public static void FlushFolder(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        int fd = Posix.open(dir, Posix.ReadOnly | Posix.Directory);
        if (fd < 0) return;
        Posix.fsync(fd);
        Posix.close(fd);
    }

    private static class Posix
    {
        public const int ReadOnly = 0;
        // O_DIRECTORY: 0x10000 on x86-64 and most Linux targets, 0x4000 on arm/arm64 Linux, 0x100000 on macOS.
        public static readonly int Directory = OperatingSystem.IsMacOS() ? 0x100000
            : System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture is
                System.Runtime.InteropServices.Architecture.Arm or System.Runtime.InteropServices.Architecture.Arm64 ? 0x4000 : 0x10000;

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        public static extern int open([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int flags);

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }

    private static void KeepBackup(string full)
    {
        try
        {
            File.Copy(full, full + BackupSuffix, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The new data matters more than the spare copy of the old.
            Log.Warning($"[SafeFile] WriteAllTextAtomic: could not keep a backup of {full}: {e.Message}");
        }
    }

    /// <summary>
    /// Moves a file that cannot be used (it does not parse, say), or a folder standing where a file belongs,
    /// out of the way so that nothing overwrites it, and logs why. Returns the new path, or null when there was no file to move or it could not be moved.
    /// </summary>
    public static string? MoveAside(string path, string reason)
    {
        string full = Path.GetFullPath(path);
        bool isFolder = Directory.Exists(full);
        if (!File.Exists(full) && !isFolder) return null;
        string stamp = UtcClock().ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = full + CorruptSuffix + stamp;
        for (int i = 1; File.Exists(target) || Directory.Exists(target); i++)
            target = full + CorruptSuffix + stamp + "-" + i.ToString(CultureInfo.InvariantCulture);
        try
        {
            if (isFolder) Directory.Move(full, target);
            else File.Move(full, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[SafeFile] MoveAside: could not move {full} aside ({reason}): {e.Message}");
            return null;
        }
        Log.Error($"[SafeFile] MoveAside: {full} moved to {target}: {reason}");
        return target;
    }

    /// <summary>
    /// Deletes the temporary files that writes in the folder left behind when the process died inside them
    /// (nothing else ever removes them). Call it before anything writes there. Returns how many went.
    /// </summary>
    public static int RemoveStaleTemporaries(string folder)
    {
        if (!Directory.Exists(folder)) return 0;
        int removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*" + TempMarker + "*"))
            {
                if (!IsTemporaryName(Path.GetFileName(file))) continue;
                try
                {
                    File.Delete(file);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"[SafeFile] RemoveStaleTemporaries: could not delete {file}: {e.Message}");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[SafeFile] RemoveStaleTemporaries: could not list {folder}: {e.Message}");
        }
        if (removed > 0) Log.Info($"[SafeFile] Removed {removed} temporary file(s) left by an interrupted write in {folder}");
        return removed;
    }

    /// <summary>Whether a file name is one of ours: "&lt;target&gt;.tmp-" and 32 hex digits.</summary>
    public static bool IsTemporaryName(string fileName)
    {
        int at = fileName.LastIndexOf(TempMarker, StringComparison.Ordinal);
        if (at <= 0) return false;
        var guid = fileName.AsSpan(at + TempMarker.Length);
        if (guid.Length != 32) return false;
        foreach (char c in guid)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    /// <summary>The file's text, or null when it does not exist or cannot be read (the latter is logged).</summary>
    public static string? ReadAllTextOrNull(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            return File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[SafeFile] ReadAllTextOrNull: could not read {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>The file's bytes, or null when it does not exist or cannot be read (the latter is logged).</summary>
    public static byte[]? ReadAllBytesOrNull(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[SafeFile] ReadAllBytesOrNull: could not read {path}: {e.Message}");
            return null;
        }
    }
}
