using System.Text.Json.Nodes;
using JsonNode = System.Text.Json.Nodes.JsonNode;
using Qorra.Engine;
using Qorra.Larkspin.Import;

namespace Qorra.Larkspin;

/// <summary>
/// Picture packs from a static web site: at start (and then at most every <see cref="PackSettings.checkHours"/>)
/// the index is asked for with its last entity tag; each listed pack not yet installed is downloaded in the
/// background into the cache (resumed from where a cut-off try stopped), checked byte for byte against the
/// index's size and SHA-256, unpacked into a hidden folder and renamed into place under data/packs, and its
/// pictures offered under a tab of its own. Whatever goes wrong (no network, a server that hangs, a wrong or
/// oversized answer, a failed hash) leaves the game as it was; a pack whose bytes do not match is thrown away
/// and tried again at the next check.
/// </summary>
public sealed class PackManager : SingletonComponent<PackManager>
{
    public const string FolderName = "packs";
    public const string EtagKey = "packs.etag", LastCheckKey = "packs.lastCheck";
    public const string IndexCopyName = "index.json";

    /// <summary>The index address from the command line; overrides packs.json.</summary>
    public static string? IndexUrlOverride;

    private PackSettings settings = new();
    private readonly Dictionary<string, CategoryData> installed = [];
    // Tabs of packs the index lists that are not here yet: empty until their download is installed.
    private readonly Dictionary<string, (PackEntry Entry, CategoryData Category)> pending = [];
    private readonly Dictionary<string, (string Folder, int Version)> installedFolders = [];
    private readonly Queue<PackEntry> queue = [];
    private readonly HashSet<string> failed = [];
    private WebDownload? indexRequest;
    private WebDownload? download;
    private PackEntry? downloading;
    private Task<string?>? installing;
    private float nextDueCheck = RecheckSeconds;
    private const float RecheckSeconds = 600;

    public static string Root => Path.Combine(DataPaths.PersistentDataPath, FolderName);

    /// <summary>Downloads in progress, kept beside the packs so a cut-off one resumes in the next run.</summary>
    public static string DownloadFolder => Path.Combine(Root, ".download");

    /// <summary>The packs the last index listed, installed or not, in its order.</summary>
    public List<PackEntry> Listed { get; } = [];

    public PackSettings Settings => settings;

    /// <summary>The pack being downloaded and how far (0..1), if one is.</summary>
    public (string Id, float Fraction)? Progress =>
        downloading is { } p && download is { } d ? (p.Id, p.Size > 0 ? Math.Clamp(d.BytesReceived / (float)p.Size, 0, 1) : 0) : null;

    /// <summary>Packs whose last download failed this run (the tab says it will be tried again).</summary>
    public bool HasFailed(string packId) => failed.Contains(packId);

    public bool IsInstalled(string packId) => installed.ContainsKey(packId);

    public bool IsBusy => indexRequest != null || download != null || installing != null;

    /// <summary>Nothing fetched, unpacked or waiting.</summary>
    public bool IsIdle => !IsBusy && queue.Count == 0;

    public CategoryData? CategoryOf(string packId) => installed.GetValueOrDefault(packId);

    /// <summary>The pack whose tab this is while its pictures are still to come, else null.</summary>
    public PackEntry? PendingPackOf(CategoryData category) =>
        pending.Values.FirstOrDefault(p => p.Category == category).Entry;

    /// <summary>How far the pack's download is (0..1); null when it is not downloading.</summary>
    public float? FractionOf(string packId) => Progress is { } p && p.Id == packId ? p.Fraction : null;

    protected override void OnCreated()
    {
        base.OnCreated();
        settings = PackSettings.Load(Path.Combine(DataPaths.PersistentDataPath, PackSettings.FileName));
        if (IndexUrlOverride != null) settings.indexUrl = IndexUrlOverride;
        RemovePartialInstalls();
        LoadInstalled();
        CheckIfDue();
    }

    /// <summary>Asks for the index when the last check is older than the setting allows (or was never made).</summary>
    public void CheckIfDue()
    {
        if (string.IsNullOrWhiteSpace(settings.indexUrl) || IsBusy) return;
        var last = PlayerPrefs.GetString(LastCheckKey);
        // A check "in the future" (a clock set back) counts as due: the clock cannot hold packs back for long.
        if (DateTime.TryParse(last, null, System.Globalization.DateTimeStyles.RoundtripKind, out var at) &&
            Time.UtcNow >= at && Time.UtcNow - at < TimeSpan.FromHours(settings.checkHours)) return;
        CheckNow();
    }

    public void CheckNow()
    {
        if (string.IsNullOrWhiteSpace(settings.indexUrl) || IsBusy) return;
        failed.Clear();
        var etag = PlayerPrefs.GetString(EtagKey);
        bool haveCopy = File.Exists(Path.Combine(Root, IndexCopyName));
        indexRequest = WebDownload.ToMemory(settings.indexUrl, settings.maxIndexBytes, TimeSpan.FromSeconds(settings.timeoutSeconds),
            etag.Length > 0 && haveCopy ? etag : null);
    }

    protected override void OnUpdate()
    {
        // A long session checks again once the interval has passed (a failed pack is retried then).
        if (Time.RealtimeSinceStartup >= nextDueCheck)
        {
            nextDueCheck = Time.RealtimeSinceStartup + RecheckSeconds;
            CheckIfDue();
        }
        if (indexRequest is { IsDone: true } index)
        {
            indexRequest = null;
            OnIndex(index);
        }
        if (download is { IsDone: true } d)
        {
            download = null;
            OnDownloaded(d);
        }
        if (installing is { IsCompleted: true } task)
        {
            installing = null;
            OnInstalled(task.Result);
        }
        if (IsBusy) GameLoop.RequestFrame();
        else if (queue.Count > 0) StartNext();
    }

    private void OnIndex(WebDownload index)
    {
        if (!index.IsSuccess) return;
        PlayerPrefs.SetString(LastCheckKey, Time.UtcNow.ToString("O"));
        string copy = Path.Combine(Root, IndexCopyName);
        string text;
        try
        {
            if (index.NotModified) text = File.ReadAllText(copy);
            else
            {
                text = System.Text.Encoding.UTF8.GetString(index.Bytes ?? []);
                Directory.CreateDirectory(Root);
                SafeFile.WriteAllTextAtomic(copy, text, keepBackup: false);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[PackManager] The pack index could not be kept: {e.Message}");
            return;
        }
        var entries = PackIndex.Parse(text, settings.maxPackBytes, out var problem);
        if (problem != null)
        {
            Log.Warning($"[PackManager] The pack index at {settings.indexUrl} is unusable: {problem}");
            return;
        }
        if (!index.NotModified && index.ETag != null) PlayerPrefs.SetString(EtagKey, index.ETag);
        Listed.Clear();
        Listed.AddRange(entries);
        foreach (var entry in entries)
        {
            if (installedFolders.TryGetValue(entry.Id, out var have) && have.Version >= entry.Version) continue;
            queue.Enqueue(entry);
            // A pack new to the player shows its tab at once, its download's progress in it.
            if (!installed.ContainsKey(entry.Id) && !pending.ContainsKey(entry.Id))
            {
                var placeholder = new CategoryData { displayName = entry.Name };
                pending[entry.Id] = (entry, placeholder);
                GameManager.Instance?.AddPackCategory(placeholder, null);
            }
        }
        SendPacksChanged();
    }

    private void StartNext()
    {
        var entry = queue.Dequeue();
        if (!Uri.TryCreate(new Uri(settings.indexUrl), entry.File, out var url)) return;
        Directory.CreateDirectory(DownloadFolder);
        downloading = entry;
        download = WebDownload.ToFile(url.ToString(), PartPath(entry), entry.Size, TimeSpan.FromSeconds(settings.downloadTimeoutSeconds));
    }

    private static string PartPath(PackEntry entry) => Path.Combine(DownloadFolder, Path.GetFileName(entry.File) + ".part");

    private void OnDownloaded(WebDownload d)
    {
        var entry = downloading!;
        if (!d.IsSuccess)
        {
            // What arrived stays in the cache: the next try asks for the rest.
            Fail(entry, d.Error ?? "failed");
            return;
        }
        long maxUnpacked = settings.maxUnpackedBytes;
        string part = PartPath(entry), root = Root;
        installing = Task.Run(() =>
        {
            try
            {
                if (!PackArchive.Matches(part, entry))
                {
                    File.Delete(part);
                    return "its bytes do not match the index (size or SHA-256); thrown away";
                }
                var folder = PackArchive.Install(part, root, entry, maxUnpacked);
                File.Delete(part);
                return null;
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                TryDelete(part);
                return e.Message;
            }
        });
    }

    private void OnInstalled(string? problem)
    {
        var entry = downloading!;
        downloading = null;
        if (problem != null)
        {
            Fail(entry, problem);
            return;
        }
        Log.Info($"[PackManager] Installed the pack {entry.Id} v{entry.Version}");
        var old = installed.GetValueOrDefault(entry.Id) ?? (pending.Remove(entry.Id, out var p) ? p.Category : null);
        AddInstalled(entry.Id, entry.Name, entry.Version, Path.Combine(Root, PackArchive.FolderName(entry)), old);
        SendPacksChanged();
    }

    private void Fail(PackEntry entry, string problem)
    {
        downloading = null;
        failed.Add(entry.Id);
        Log.Warning($"[PackManager] The pack {entry.Id} could not be installed: {problem}");
        SendPacksChanged();
    }

    private void LoadInstalled()
    {
        if (!Directory.Exists(Root)) return;
        foreach (var dir in Directory.GetDirectories(Root).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(dir);
            int v = name.LastIndexOf("-v", StringComparison.Ordinal);
            if (v <= 0 || !int.TryParse(name[(v + 2)..], out int version)) continue;
            string id = name[..v];
            if (!PackIndex.IsValidId(id)) continue;
            if (installedFolders.TryGetValue(id, out var have) && have.Version >= version) continue;
            AddInstalled(id, ReadName(dir) ?? id, version, dir, installed.GetValueOrDefault(id));
        }
    }

    // The pack's own name, from its catalogue's first category.
    private static string? ReadName(string folder)
    {
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, PackArchive.CatalogueFile)));
            return (string?)root?["categories"]?[0]?["displayName"];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    private void AddInstalled(string id, string name, int version, string folder, CategoryData? replacing)
    {
        var categories = Catalogue.Load(folder, out var problem);
        if (problem != null) return;
        var category = new CategoryData { displayName = name };
        // A pack's level may not take the id of a picture the game has already: their progress would be one.
        var taken = GameManager.Instance?.AllLevels.Where(l => replacing == null || !replacing.levels.Contains(l)).Select(l => l.Id).ToHashSet() ?? [];
        foreach (var c in categories)
            foreach (var level in c.levels)
            {
                level.assetRoot = folder;
                if (level.Id.Length == 0 || taken.Contains(level.Id) || level.Id.StartsWith(DailyCalendar.IdPrefix, StringComparison.Ordinal)) continue;
                category.levels.Add(level);
            }
        if (category.levels.Count == 0) return;
        installed[id] = category;
        installedFolders[id] = (folder, version);
        GameManager.Instance?.AddPackCategory(category, replacing);
    }

    private static void RemovePartialInstalls()
    {
        try
        {
            if (!Directory.Exists(Root)) return;
            foreach (var dir in Directory.GetDirectories(Root, PackArchive.PartialPrefix + "*")) Directory.Delete(dir, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[PackManager] Could not remove a half-installed pack: {e.Message}");
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static void SendPacksChanged()
    {
        if (GameEventManager.Exists) GameEventManager.Instance!.SendEvent(GameEventManager.PacksChangedEvent);
    }
}
