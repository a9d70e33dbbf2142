namespace Qorra.Engine;

/// <summary>
/// Why a write failed, in words a player can act on: a full disk, a folder that is read-only or cannot be
/// written (and which), or a folder that is not there. Recognises the errors .NET raises on Linux and Windows,
/// and the texts of libraries that only pass the system's message on.
/// </summary>
public static class FileFailure
{
    public const string DiskFull = "the disk is full";

    private const int UnixNoSpace = 28, UnixReadOnlyFs = 30, UnixQuota = 122, WindowsDiskFull = 0x70, WindowsHandleDiskFull = 0x27;

    public static bool IsDiskFull(Exception e)
    {
        for (var x = e; x != null; x = x.InnerException)
        {
            int code = x.HResult & 0xFFFF;
            if (x is IOException && (x.HResult is UnixNoSpace or UnixQuota || code is WindowsDiskFull or WindowsHandleDiskFull)) return true;
            if (x.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase)
                || x.Message.Contains("Disk quota exceeded", StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }

    public static bool IsReadOnly(Exception e)
    {
        for (var x = e; x != null; x = x.InnerException)
            if (x is IOException && (x.HResult == UnixReadOnlyFs || x.Message.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase)))
                return true;
        return false;
    }

    /// <summary>
    /// "the disk is full", "the folder ~/x is read-only", "the folder ~/x cannot be written", "the folder ~/x
    /// cannot be made", or "" when the error says nothing a player could use.
    /// </summary>
    public static string Reason(Exception e, string folder)
    {
        if (IsDiskFull(e)) return DiskFull;
        string where = ShortPath(folder);
        if (IsReadOnly(e)) return $"the folder {where} is read-only";
        if (e is UnauthorizedAccessException || e.InnerException is UnauthorizedAccessException) return $"the folder {where} cannot be written";
        if (e is DirectoryNotFoundException or PathTooLongException) return $"the folder {where} cannot be made";
        return "";
    }

    /// <summary>A path as the player knows it: the home folder as "~".</summary>
    public static string ShortPath(string path)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 1 && path.StartsWith(home + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return "~" + path[home.Length..];
        return path;
    }
}
