using Microsoft.Data.Sqlite;

namespace Qorra.Engine;

/// <summary>
/// The player's words for why a file could not be written: the disk is full, a folder is read-only (which
/// one), or the file could not be written at all. Tests put faults in front of every write through
/// <see cref="Inject"/>, since the tests run as root, where a read-only folder does not stop a write.
/// </summary>
public static class StorageFailure
{
    public const string DiskFullText = "the disk is full";

    private static Func<string, Exception?>? inject;

    /// <summary>
    /// Test seam: asked with the full path before every save write and preference write; a non-null answer is
    /// thrown as if the disk had refused. Cleared when the engine is reset.
    /// </summary>
    public static Func<string, Exception?>? Inject
    {
        get => Volatile.Read(ref inject);
        set => Volatile.Write(ref inject, value);
    }

    /// <summary>Throws the injected fault for the path, if any.</summary>
    public static void ThrowIfInjected(string path)
    {
        if (Inject?.Invoke(path) is { } fault) throw fault;
    }

    /// <summary>A disk-full failure as .NET raises it on Linux (tests).</summary>
    public static IOException DiskFull(string path) => new($"No space left on device : '{path}'", UnixNoSpace);

    /// <summary>A read-only file system as .NET raises it on Linux (tests).</summary>
    public static IOException ReadOnly(string path) => new($"Read-only file system : '{path}'", UnixReadOnly);

    private const int UnixNoSpace = 28, UnixReadOnly = 30, WindowsDiskFull = 0x70, WindowsHandleDiskFull = 0x27;
    private const int SqliteReadOnly = 8, SqliteFull = 13;

    /// <summary>Whether the failure is a full disk.</summary>
    public static bool IsDiskFull(Exception e)
    {
        int code = e.HResult & 0xFFFF;
        return e is IOException && (e.HResult == UnixNoSpace || code is WindowsDiskFull or WindowsHandleDiskFull)
            || e is SqliteException { SqliteErrorCode: SqliteFull }
            || e.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase)
            || e.Message.Contains("disk is full", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Whether the failure is a folder or file that may not be written.</summary>
    public static bool IsReadOnly(Exception e) =>
        e is UnauthorizedAccessException
        || e is IOException && (e.HResult == UnixReadOnly || e.Message.Contains("Read-only", StringComparison.OrdinalIgnoreCase))
        || e is SqliteException { SqliteErrorCode: SqliteReadOnly }
        || e.Message.Contains("readonly", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Why writing <paramref name="path"/> failed, in a few plain words to follow "Progress can't be saved: ".
    /// </summary>
    public static string Describe(Exception e, string path)
    {
        if (IsDiskFull(e)) return DiskFullText;
        string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? path;
        // A folder that could not even be made: the read-only one is the first that exists above it.
        string readOnly = folder;
        while (!Directory.Exists(readOnly) && Path.GetDirectoryName(readOnly) is { Length: > 0 } parent) readOnly = parent;
        if (IsReadOnly(e)) return $"the folder {readOnly} is read-only";
        return $"{Path.GetFileName(path)} could not be written in {folder}";
    }
}
