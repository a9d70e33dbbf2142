using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Qorra.Engine;

/// <summary>
/// Files that appear only once they are whole, for folders the player looks into (the pictures folder) as well as
/// the data folder: the bytes go to a hidden temporary beside the target (".&lt;name&gt;.&lt;pid&gt;-&lt;n&gt;.tmp"),
/// are flushed, and the temporary is renamed onto the target. A process killed inside a write leaves its
/// temporary behind; <see cref="Sweep"/> at the next start removes those whose process is gone.
/// </summary>
public static partial class TempFiles
{
    private static int counter;

    /// <summary>A hidden, unused temporary path beside <paramref name="target"/>, owned by this process.</summary>
    public static string PathBeside(string target)
    {
        var full = Path.GetFullPath(target);
        int n = Interlocked.Increment(ref counter);
        var name = string.Create(CultureInfo.InvariantCulture, $".{Path.GetFileName(full)}.{Environment.ProcessId}-{n}.tmp");
        return Path.Combine(Path.GetDirectoryName(full)!, name);
    }

    /// <summary>
    /// Writes the file whole or not at all (its folder is made when missing). With <paramref name="overwrite"/>
    /// false an existing target is left alone and IOException is thrown; <paramref name="durable"/> false skips
    /// forcing the bytes to the disk (for copies that are checked and made again anyway). Throws IOException or
    /// UnauthorizedAccessException as the disk refuses, after removing the temporary.
    /// </summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes, bool overwrite = true, bool durable = true)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = PathBeside(full);
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                if (OperatingSystem.IsWindows()) File.SetAttributes(temp, FileAttributes.Hidden);
                fs.Write(bytes);
                // A full disk may only say so when the data is forced out: better here than as a 0-byte file later.
                fs.Flush(flushToDisk: durable);
            }
            File.Move(temp, full, overwrite);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Copies a file in the same whole-or-nothing way; the target must not exist yet.</summary>
    public static void CopyAtomic(string source, string target)
    {
        var full = Path.GetFullPath(target);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = PathBeside(full);
        try
        {
            using (var from = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read))
            using (var to = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                if (OperatingSystem.IsWindows()) File.SetAttributes(temp, FileAttributes.Hidden);
                from.CopyTo(to);
                to.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: false);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    // Ours: ".<name>.<pid>-<n>.tmp", and the replay's older ".<name>.<pid>.tmp".
    [GeneratedRegex(@"^\..+\.(?<pid>[0-9]+)(-[0-9]+)?\.tmp$", RegexOptions.CultureInvariant)]
    private static partial Regex OwnName();

    // The painter's older "<name>.tmp-<32 hex>", the same form the save files' writer uses.
    [GeneratedRegex(@"^.+\.tmp-[0-9a-fA-F]{32}$", RegexOptions.CultureInvariant)]
    private static partial Regex GuidName();

    /// <summary>Whether a file name is a temporary of ours and, for the pid-named ones, the pid that wrote it.</summary>
    public static bool IsTemporaryName(string fileName, out int pid)
    {
        pid = 0;
        var m = OwnName().Match(fileName);
        if (m.Success) return int.TryParse(m.Groups["pid"].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out pid);
        return GuidName().IsMatch(fileName);
    }

    /// <summary>
    /// Deletes the temporaries left in a folder (and its subfolders when asked) by writes that never finished:
    /// every one whose process is no longer running, and the older guid-named ones. Other files are never
    /// touched. Call it at start, before this process writes there. Returns how many went.
    /// </summary>
    public static int Sweep(string folder, bool recursive)
    {
        if (!Directory.Exists(folder)) return 0;
        int removed = 0;
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = recursive,
            IgnoreInaccessible = true,
            AttributesToSkip = FileAttributes.ReparsePoint, // hidden files are exactly what is looked for
            MatchType = MatchType.Simple,
        };
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*.tmp*", options))
            {
                if (!IsTemporaryName(Path.GetFileName(file), out int pid)) continue;
                // A live writer's file is left alone; so is this process's own, in case a write has begun.
                if (pid != 0 && (pid == Environment.ProcessId || IsRunning(pid))) continue;
                if (TryDelete(file)) removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[TempFiles] Sweep: {folder} could not be listed: {e.Message}");
        }
        if (removed > 0) Log.Info($"[TempFiles] Removed {removed} temporary file(s) of unfinished writes in {folder}");
        return removed;
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private static bool TryDelete(string file)
    {
        try
        {
            File.Delete(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[TempFiles] {file} could not be removed: {e.Message}");
            return false;
        }
    }
}
