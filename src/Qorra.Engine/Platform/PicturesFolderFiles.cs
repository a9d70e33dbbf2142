using System.Globalization;
namespace Qorra.Engine;

/// <summary>Copies pictures into the platform's pictures folder under safe, unused names.</summary>
public static class PicturesFolderFiles
{
    /// <summary>Test seam for the time stamp in default names.</summary>
    internal static Func<DateTime> UtcNow = () => DateTime.UtcNow;

    /// <summary>
    /// True when the folder exists or can be made and takes a file. A full disk is not a missing permission: it
    /// answers true, and the save that follows says the disk is full.
    /// </summary>
    public static bool IsWritable(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            // Hidden, and swept at the next start should the game die before it is gone.
            var probe = TempFiles.PathBeside(Path.Combine(folder, "write-test"));
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return true;
        }
        catch (IOException e) when (FileFailure.IsDiskFull(e))
        {
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>Why the last <see cref="CopyInto"/> failed, in a player's words ("" when it said nothing usable); null after a success.</summary>
    public static string? LastFailure { get; private set; }

    /// <summary>
    /// Copies sourcePath into the folder under an unused name, whole or not at all (a hidden temporary and a
    /// rename); returns the new file's path or null (logged, with the reason in <see cref="LastFailure"/>).
    /// </summary>
    public static string? CopyInto(string folder, string sourcePath, string? preferredName)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var target = UnusedPath(folder, SafeName(preferredName));
            TempFiles.CopyAtomic(sourcePath, target);
            LastFailure = null;
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            LastFailure = FileFailure.Reason(e, folder);
            Log.Error($"[PicturesFolderFiles] CopyInto: {sourcePath} could not be copied into {folder}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Only a plain file name survives: directories, invalid characters and leading dots are dropped, and
    /// ".png" is added; without a usable name a time-stamped one is made.
    /// </summary>
    public static string SafeName(string? preferred) => SafeName(preferred, ".png");

    /// <summary>As <see cref="SafeName(string?)"/>, ending in the given extension (".gif").</summary>
    public static string SafeName(string? preferred, string extension)
    {
        var name = Path.GetFileName((preferred ?? "").Replace('\\', '/'));
        var invalid = Path.GetInvalidFileNameChars();
        var chars = name.Where(c => !char.IsControl(c) && Array.IndexOf(invalid, c) < 0).ToArray();
        name = new string(chars).Trim().TrimStart('.');
        if (name.Length > 100) name = name[..100];
        if (name.Length == 0)
            name = AppIdentity.Name + " " + UtcNow().ToString("yyyy-MM-dd HH.mm.ss", CultureInfo.InvariantCulture);
        if (!name.EndsWith(extension, StringComparison.OrdinalIgnoreCase)) name += extension;
        return name;
    }

    /// <summary>The path of name in the folder, or of "stem (2).ext", "stem (3).ext" … when it is taken.</summary>
    public static string UnusedPath(string folder, string name)
    {
        string stem = Path.GetFileNameWithoutExtension(name), ext = Path.GetExtension(name);
        var target = Path.Combine(folder, name);
        for (int n = 2; File.Exists(target); n++)
            target = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"{stem} ({n}){ext}"));
        return target;
    }
}
