using System.IO.Compression;
using System.Security.Cryptography;

namespace Qorra.Larkspin.Import;

/// <summary>
/// A pack's archive: a zip of its catalogue.json and levels/&lt;id&gt;/ folders. Written byte for byte the same
/// from the same files (sorted, fixed times), so its hash names it; unpacked only after its bytes match the
/// index, into a hidden folder that is renamed into place once whole. Entries that would leave the folder,
/// files of other kinds and archives that unpack to more than the cap are refused.
/// </summary>
public static class PackArchive
{
    public const string CatalogueFile = "catalogue.json";
    public const string PartialPrefix = ".partial-";
    private static readonly string[] Kinds = [".json", ".txt", ".bytes", ".png"];
    private const int MaxEntries = 20_000;

    public static string Sha256Of(string path)
    {
        using var stream = File.OpenRead(path);
        return Convert.ToHexStringLower(SHA256.HashData(stream));
    }

    /// <summary>The file holds exactly the bytes the index lists: its size first, then every byte through SHA-256.</summary>
    public static bool Matches(string path, PackEntry entry) =>
        File.Exists(path) && new FileInfo(path).Length == entry.Size && Sha256Of(path) == entry.Sha256;

    public static void Create(string folder, string zipPath)
    {
        var stamp = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
        using var zip = ZipFile.Open(zipPath, ZipArchiveMode.Create);
        var root = Path.GetFullPath(folder);
        foreach (var file in Directory.GetFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var name = Path.GetRelativePath(root, file).Replace('\\', '/');
            var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
            entry.LastWriteTime = stamp;
            using var to = entry.Open();
            using var from = File.OpenRead(file);
            from.CopyTo(to);
        }
    }

    /// <summary>The folder a pack version is installed in.</summary>
    public static string FolderName(PackEntry entry) => $"{entry.Id}-v{entry.Version}";

    /// <summary>
    /// Unpacks a verified archive into <paramref name="packsRoot"/>/&lt;id&gt;-v&lt;version&gt; and removes the pack's
    /// older versions; returns the folder. Throws <see cref="InvalidDataException"/> for an archive that breaks a rule.
    /// </summary>
    public static string Install(string zipPath, string packsRoot, PackEntry entry, long maxUnpackedBytes)
    {
        Directory.CreateDirectory(packsRoot);
        string final = Path.Combine(packsRoot, FolderName(entry));
        string partial = Path.Combine(packsRoot, $"{PartialPrefix}{FolderName(entry)}-{Environment.ProcessId}");
        try
        {
            if (Directory.Exists(partial)) Directory.Delete(partial, true);
            Directory.CreateDirectory(partial);
            var rootWithSep = Path.GetFullPath(partial) + Path.DirectorySeparatorChar;
            long total = 0;
            using (var zip = ZipFile.OpenRead(zipPath))
            {
                if (zip.Entries.Count > MaxEntries) throw new InvalidDataException($"more than {MaxEntries} files");
                foreach (var e in zip.Entries)
                {
                    if (e.FullName.EndsWith('/')) continue;
                    var target = Path.GetFullPath(Path.Combine(partial, e.FullName));
                    if (Path.IsPathRooted(e.FullName) || !target.StartsWith(rootWithSep, StringComparison.Ordinal))
                        throw new InvalidDataException($"an entry outside the pack: {e.FullName}");
                    if (!Kinds.Contains(Path.GetExtension(target).ToLowerInvariant()))
                        throw new InvalidDataException($"a file of a kind packs do not hold: {e.FullName}");
                    Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                    using var from = e.Open();
                    using var to = File.Create(target);
                    // Counted as it is written: the sizes a zip declares are its own word.
                    var buffer = new byte[64 * 1024];
                    int n;
                    while ((n = from.Read(buffer)) > 0)
                    {
                        total += n;
                        if (total > maxUnpackedBytes) throw new InvalidDataException("it unpacks to more than a pack may hold");
                        to.Write(buffer, 0, n);
                    }
                }
            }
            if (!File.Exists(Path.Combine(partial, CatalogueFile))) throw new InvalidDataException("no catalogue.json");
            if (!Directory.Exists(final)) Directory.Move(partial, final);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException("it could not be unpacked: " + e.Message, e);
        }
        finally
        {
            if (Directory.Exists(partial)) Directory.Delete(partial, true);
        }
        foreach (var old in Directory.GetDirectories(packsRoot, entry.Id + "-v*"))
        {
            var name = Path.GetFileName(old);
            if (name != FolderName(entry) && int.TryParse(name[(entry.Id.Length + 2)..], out _))
                Directory.Delete(old, true);
        }
        return final;
    }
}
