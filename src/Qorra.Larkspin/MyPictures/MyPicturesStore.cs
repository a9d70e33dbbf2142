using System.Globalization;
using System.Text;
using System.Text.Json;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// The pictures the player imported: their levels under &lt;data&gt;/mypictures/levels/&lt;id&gt;/ (laid out like the
/// shipped content's levels) and a catalogue of their own, mypictures/catalogue.json, written atomically with
/// the previous one kept as .bak. A catalogue that does not parse is moved aside and its .bak read instead;
/// when neither can be read the list is rebuilt from the level folders, so no picture is lost with it, and a
/// complete level folder the catalogue does not list (the game died between the two writes, or the .bak is
/// older than the newest picture) is listed again on every path. Each level folder holds its picture's name
/// and reward beside the level (picture.json), so a rebuilt list keeps them.
/// Ids are confined to [a-z0-9-], so no name can reach outside the levels folder. Add and Remove may run on
/// any thread (the import worker adds); each writes the catalogue before it returns.
/// </summary>
public sealed class MyPicturesStore
{
    public const string FolderName = "mypictures";
    public const string CatalogueFileName = "catalogue.json";
    public const string LevelsFolderName = "levels";
    public const string CategoryName = "My pictures";

    /// <summary>The small file in each level folder that keeps its entry (name, reward, fingerprint).</summary>
    public const string EntryFileName = "picture.json";

    /// <summary>What finishing an imported picture pays: as much as the smallest shipped picture.</summary>
    public const int CoinsToAward = 10;

    public const int MaxIdLength = 40;

    /// <summary>Level folders being written by an import start with this; one left by a crash is removed on open.</summary>
    public const string PartialFolderPrefix = ".import-";

    private readonly object gate = new();
    private readonly List<MyPictureEntry> entries = [];

    private MyPicturesStore(string root) => Root = Path.GetFullPath(root);

    /// <summary>The folder the levels' asset keys are relative to.</summary>
    public string Root { get; }

    public string CataloguePath => Path.Combine(Root, CatalogueFileName);

    public string LevelsPath => Path.Combine(Root, LevelsFolderName);

    /// <summary>Why the catalogue could not be read as it was (and what was done instead), or null when it was.</summary>
    public string? Problem { get; private set; }

    /// <summary>&lt;data&gt;/mypictures.</summary>
    public static string DefaultRoot => Path.Combine(DataPaths.PersistentDataPath, FolderName);

    /// <summary>The pictures, newest first.</summary>
    public IReadOnlyList<MyPictureEntry> Entries
    {
        get { lock (gate) return entries.ToArray(); }
    }

    /// <summary>The level folder of an id (which must be valid).</summary>
    public string LevelFolder(string id) => Path.Combine(LevelsPath, id);

    /// <summary>Reads the catalogue under <paramref name="root"/> (nothing there is an empty store); never throws for bad files.</summary>
    public static MyPicturesStore Open(string root)
    {
        var store = new MyPicturesStore(root);
        store.Load();
        return store;
    }

    private void Load()
    {
        RemovePartialFolders();
        string path = CataloguePath;
        string backup = path + SafeFile.BackupSuffix;
        if (!File.Exists(path) && !File.Exists(backup))
        {
            // First start, or the catalogue was deleted by hand: pictures still on disk come back.
            var found = FromFolders();
            if (found.Count == 0) return;
            Problem = "the catalogue is missing";
            Recover(found);
            return;
        }
        if (TryRead(path, out var list, out string why))
        {
            entries.AddRange(list);
            AdoptUnlisted();
            return;
        }
        SafeFile.MoveAside(path, why);
        if (TryRead(backup, out list, out _))
        {
            Problem = why + "; its backup was read";
            // The backup is one write older: the newest picture may be only on disk.
            Recover(WithUnlisted(list));
            return;
        }
        Problem = why + "; the list was rebuilt from the picture folders";
        Recover(FromFolders());
    }

    private List<MyPictureEntry> WithUnlisted(List<MyPictureEntry> list)
    {
        var unlisted = FromFolders().Where(f => !list.Any(e => e.Id == f.Id)).ToList();
        if (unlisted.Count > 0)
            Log.Warning($"[MyPictures] {unlisted.Count} picture(s) missing from the backup of {CataloguePath} listed again: {string.Join(", ", unlisted.Select(u => u.Id))}");
        return [.. unlisted, .. list];
    }

    // A picture whose folder was moved into place just before the game died never reached the catalogue: it
    // comes back, first, rather than being lost on disk.
    private void AdoptUnlisted()
    {
        var unlisted = FromFolders().Where(f => !entries.Any(e => e.Id == f.Id)).ToList();
        if (unlisted.Count == 0) return;
        entries.InsertRange(0, unlisted);
        Log.Warning($"[MyPictures] {unlisted.Count} picture(s) missing from {CataloguePath} listed again: {string.Join(", ", unlisted.Select(u => u.Id))}");
        try
        {
            WriteCatalogue();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[MyPictures] The catalogue could not be written: {e.Message}");
        }
    }

    // The damaged file is out of the way: write what was recovered, so the next start reads it straight away.
    private void Recover(List<MyPictureEntry> list)
    {
        entries.AddRange(list);
        Log.Warning($"[MyPictures] {CataloguePath}: {Problem}; {list.Count} picture(s) kept.");
        try
        {
            WriteCatalogue();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[MyPictures] The recovered catalogue could not be written: {e.Message}");
        }
    }

    private static bool TryRead(string path, out List<MyPictureEntry> list, out string why)
    {
        list = [];
        var text = SafeFile.ReadAllTextOrNull(path);
        if (text == null)
        {
            why = "it cannot be read";
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object ||
                !doc.RootElement.TryGetProperty("pictures", out var pictures) || pictures.ValueKind != JsonValueKind.Array)
            {
                why = "it has no \"pictures\" list";
                return false;
            }
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in pictures.EnumerateArray())
            {
                if (p.ValueKind != JsonValueKind.Object) continue;
                string id = String(p, "id");
                if (!IsValidId(id) || !seen.Add(id))
                {
                    Log.Warning($"[MyPictures] {path}: skipping an entry with the id \"{id}\"");
                    continue;
                }
                int coins = p.TryGetProperty("coinsToAward", out var c) && c.ValueKind == JsonValueKind.Number && c.TryGetInt32(out int n) ? Math.Max(0, n) : CoinsToAward;
                list.Add(new MyPictureEntry(id, String(p, "name"), coins, String(p, "fingerprint")));
            }
            why = "";
            return true;
        }
        catch (JsonException e)
        {
            why = "it is not valid JSON (" + e.Message + ")";
            return false;
        }
    }

    private static string String(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    /// <summary>Every complete level folder with a valid id, newest first.</summary>
    private List<MyPictureEntry> FromFolders()
    {
        var result = new List<(MyPictureEntry Entry, DateTime Time)>();
        try
        {
            if (!Directory.Exists(LevelsPath)) return [];
            foreach (var dir in Directory.EnumerateDirectories(LevelsPath))
            {
                string id = Path.GetFileName(dir);
                if (!IsValidId(id) || !File.Exists(Path.Combine(dir, "bytes.bytes"))) continue;
                result.Add((ReadEntryFile(dir, id), Directory.GetLastWriteTimeUtc(dir)));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[MyPictures] The picture folders could not be listed: {e.Message}");
        }
        return result.OrderByDescending(r => r.Time).Select(r => r.Entry).ToList();
    }

    // The entry kept beside the level; a folder without a readable one (made before it existed) is named by its id.
    private static MyPictureEntry ReadEntryFile(string dir, string id)
    {
        var fallback = new MyPictureEntry(id, id, CoinsToAward, "");
        string path = Path.Combine(dir, EntryFileName);
        var text = File.Exists(path) ? SafeFile.ReadAllTextOrNull(path) : null;
        if (text == null) return fallback;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var e = doc.RootElement;
            if (e.ValueKind != JsonValueKind.Object) return fallback;
            int coins = e.TryGetProperty("coinsToAward", out var c) && c.ValueKind == JsonValueKind.Number && c.TryGetInt32(out int n) ? Math.Max(0, n) : CoinsToAward;
            string name = String(e, "name");
            return new MyPictureEntry(id, name.Length > 0 ? name : id, coins, String(e, "fingerprint"));
        }
        catch (JsonException ex)
        {
            Log.Warning($"[MyPictures] {path} could not be read ({ex.Message}); the picture is named {id}");
            return fallback;
        }
    }

    private static byte[] EntryJson(MyPictureEntry entry, bool withId)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            WriteEntry(w, entry, withId);
        return buffer.ToArray();
    }

    private static void WriteEntry(Utf8JsonWriter w, MyPictureEntry e, bool withId)
    {
        w.WriteStartObject();
        if (withId) w.WriteString("id", e.Id);
        w.WriteString("name", e.SourceName);
        w.WriteNumber("coinsToAward", e.CoinsToAward);
        w.WriteString("fingerprint", e.Fingerprint);
        w.WriteEndObject();
    }

    private void RemovePartialFolders()
    {
        try
        {
            if (!Directory.Exists(LevelsPath)) return;
            foreach (var dir in Directory.EnumerateDirectories(LevelsPath, PartialFolderPrefix + "*"))
                TryDeleteFolder(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[MyPictures] Unfinished imports could not be removed: {e.Message}");
        }
    }

    /// <summary>A fresh folder for an import to write into, beside the level folders (so the final move is a rename).</summary>
    public string NewPartialFolder()
    {
        string dir = Path.Combine(LevelsPath, PartialFolderPrefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// Puts a finished level folder in place under its id and lists it first. Throws IOException or
    /// UnauthorizedAccessException when the disk refuses; nothing is then listed and the folder stays where it was.
    /// </summary>
    public void Add(MyPictureEntry entry, string writtenFolder)
    {
        if (!IsValidId(entry.Id)) throw new ArgumentException($"\"{entry.Id}\" is not a picture id", nameof(entry));
        lock (gate)
        {
            if (entries.Any(e => e.Id == entry.Id)) throw new IOException($"a picture with the id {entry.Id} exists already");
            string target = LevelFolder(entry.Id);
            // Written before the folder moves into place, so a listed level always has it.
            SafeFile.WriteAllBytesAtomic(Path.Combine(writtenFolder, EntryFileName), EntryJson(entry, withId: false), keepBackup: false);
            if (Directory.Exists(target)) TryDeleteFolder(target);
            Directory.Move(writtenFolder, target);
            entries.Insert(0, entry);
            try
            {
                WriteCatalogue();
            }
            catch
            {
                entries.RemoveAt(0);
                TryDeleteFolder(target);
                throw;
            }
        }
    }

    /// <summary>Forgets the picture and deletes its files; false when it was not listed. A folder that cannot be deleted is logged.</summary>
    public bool Remove(string id)
    {
        lock (gate)
        {
            int at = entries.FindIndex(e => e.Id == id);
            if (at < 0) return false;
            var entry = entries[at];
            entries.RemoveAt(at);
            try
            {
                WriteCatalogue();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                entries.Insert(at, entry);
                Log.Warning($"[MyPictures] {id} could not be removed from the catalogue: {e.Message}");
                return false;
            }
            if (IsValidId(id)) TryDeleteFolder(LevelFolder(id));
            return true;
        }
    }

    private static void TryDeleteFolder(string dir)
    {
        try
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[MyPictures] {dir} could not be deleted: {e.Message}");
        }
    }

    private void WriteCatalogue()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("pictures");
            foreach (var e in entries) WriteEntry(w, e, withId: true);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        SafeFile.WriteAllBytesAtomic(CataloguePath, buffer.ToArray());
    }

    /// <summary>The level the catalogue lists for an entry: unlocked, its keys under this store's folder.</summary>
    public LevelData ToLevelData(MyPictureEntry entry)
    {
        string key = LevelsFolderName + "/" + entry.Id;
        return new LevelData
        {
            levelFile = new TextAsset(key + "/descriptor.txt", entry.Id + "\n" + key),
            coinsToAward = entry.CoinsToAward,
            locked = false,
            coinsToUnlock = 0,
            fingerprint = entry.Fingerprint,
            assetRoot = Root,
        };
    }

    /// <summary>Ids are lower-case ASCII letters, digits and single hyphens, neither first nor last.</summary>
    public static bool IsValidId(string id)
    {
        if (id.Length == 0 || id.Length > MaxIdLength + 8 || id[0] == '-' || id[^1] == '-') return false;
        for (int i = 0; i < id.Length; i++)
        {
            char c = id[i];
            if (c is (>= 'a' and <= 'z') or (>= '0' and <= '9')) continue;
            if (c == '-' && id[i - 1] != '-') continue;
            return false;
        }
        return true;
    }

    /// <summary>
    /// An id from a file name: accents dropped, letters and digits kept in lower case, everything else a single
    /// hyphen, cut to <see cref="MaxIdLength"/>; "picture" when nothing is left; "-2", "-3" … added until it
    /// is none of <paramref name="taken"/>.
    /// </summary>
    public static string DeriveId(string fileName, IReadOnlySet<string> taken)
    {
        string stem = Path.GetFileNameWithoutExtension(fileName.Replace('\\', '/').Split('/')[^1]);
        var sb = new StringBuilder();
        foreach (char raw in stem)
        {
            char c = char.ToLowerInvariant(raw);
            if (c is (>= 'a' and <= 'z') or (>= '0' and <= '9')) sb.Append(c);
            else if (Unaccented(c) is { } plain) sb.Append(plain);
            else if (sb.Length > 0 && sb[^1] != '-') sb.Append('-');
            if (sb.Length >= MaxIdLength) break;
        }
        if (sb.Length > MaxIdLength) sb.Length = MaxIdLength;
        string id = sb.ToString().Trim('-');
        if (id.Length == 0) id = "picture";
        if (!taken.Contains(id)) return id;
        for (int n = 2; ; n++)
        {
            string candidate = id + "-" + n.ToString(CultureInfo.InvariantCulture);
            if (!taken.Contains(candidate)) return candidate;
        }
    }

    // Latin letters with accents as their plain letters (the game runs without culture data, so no Unicode
    // decomposition); other scripts become hyphens.
    private static readonly (string Letters, string Plain)[] Accents =
    [
        ("àáâãäåāăą", "a"), ("çćĉċč", "c"), ("ďđð", "d"), ("èéêëēĕėęě", "e"), ("ĝğġģ", "g"), ("ĥħ", "h"),
        ("ìíîïĩīĭįı", "i"), ("ĵ", "j"), ("ķ", "k"), ("ĺļľŀł", "l"), ("ñńņňŉ", "n"), ("òóôõöøōŏő", "o"),
        ("ŕŗř", "r"), ("śŝşšș", "s"), ("ţťŧț", "t"), ("ùúûüũūŭůűų", "u"), ("ŵ", "w"), ("ýÿŷ", "y"), ("źżž", "z"),
        ("ß", "ss"), ("æ", "ae"), ("œ", "oe"), ("þ", "th"),
    ];

    private static string? Unaccented(char c)
    {
        if (c < 128) return null;
        foreach (var (letters, plain) in Accents)
            if (letters.Contains(c)) return plain;
        return null;
    }

    /// <summary>The level folder names on disk (listed or not), so a new id never lands on a leftover folder.</summary>
    public IEnumerable<string> FolderNames()
    {
        try
        {
            if (!Directory.Exists(LevelsPath)) return [];
            return Directory.EnumerateDirectories(LevelsPath).Select(d => Path.GetFileName(d)).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[MyPictures] The picture folders could not be listed: {e.Message}");
            return [];
        }
    }
}
