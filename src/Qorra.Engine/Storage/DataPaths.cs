namespace Qorra.Engine;

/// <summary>
/// Where the game keeps the player's data, its cache and the content it ships. Hosts and tests call
/// <see cref="Configure"/> (or <see cref="ConfigureFromArgs"/>) before anything reads a path.
/// </summary>
public static class DataPaths
{
    /// <summary>The folder under the user's application-data and cache folders: the app's name.</summary>
    public static string AppFolderName => AppIdentity.Name;
    /// <summary>NAME_DATA (the app's name in capitals): the data folder when no --data-dir is given.</summary>
    public static string DataDirEnv => AppIdentity.EnvironmentVariable("DATA");
    /// <summary>NAME_CONTENT: the content folder instead of the one found beside the program.</summary>
    public static string ContentEnv => AppIdentity.EnvironmentVariable("CONTENT");
    public const string DataDirArg = "--data-dir";

    private static readonly object Gate = new();
    private static string? dataOverride;
    private static string? cacheOverride;
    private static string? contentOverride;
    private static string? resolvedContent;
    private static int version;

    /// <summary>Changes whenever a folder is reconfigured; stores bound to a folder reopen when it moves.</summary>
    public static int Version => Volatile.Read(ref version);

    /// <summary>The player's data folder (created on first use).</summary>
    public static string PersistentDataPath
    {
        get
        {
            string path;
            lock (Gate) path = dataOverride ?? DefaultDataPath();
            Directory.CreateDirectory(path);
            return path;
        }
    }

    /// <summary>The per-user cache folder + the app's name (created on first use).</summary>
    public static string TemporaryCachePath
    {
        get
        {
            string path;
            lock (Gate) path = cacheOverride ?? DefaultCachePath();
            Directory.CreateDirectory(path);
            return path;
        }
    }

    /// <summary>The shipped content folder; asset keys are paths relative to it.</summary>
    public static string ContentRoot
    {
        get
        {
            lock (Gate)
            {
                if (contentOverride != null) return contentOverride;
                return resolvedContent ??= FindContentRoot();
            }
        }
    }

    /// <summary>The folder of the log files.</summary>
    public static string LogsPath => Path.Combine(PersistentDataPath, "logs");

    /// <summary>
    /// Sets any of the folders; a null argument leaves that folder as it is. Relative paths are made absolute
    /// against the current directory.
    /// </summary>
    public static void Configure(string? dataDir = null, string? contentRoot = null, string? cacheDir = null)
    {
        lock (Gate)
        {
            if (dataDir != null) dataOverride = Path.GetFullPath(dataDir);
            if (contentRoot != null) contentOverride = Path.GetFullPath(contentRoot);
            if (cacheDir != null) cacheOverride = Path.GetFullPath(cacheDir);
            version++;
        }
    }

    /// <summary>Reads <c>--data-dir DIR</c> or <c>--data-dir=DIR</c>; true when the argument was given.</summary>
    public static bool ConfigureFromArgs(IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a == DataDirArg && i + 1 < args.Count)
            {
                Configure(dataDir: args[i + 1]);
                return true;
            }
            if (a.StartsWith(DataDirArg + "=", StringComparison.Ordinal) && a.Length > DataDirArg.Length + 1)
            {
                Configure(dataDir: a[(DataDirArg.Length + 1)..]);
                return true;
            }
        }
        return false;
    }

    /// <summary>Forgets every override, back to the environment and OS defaults.</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            dataOverride = cacheOverride = contentOverride = resolvedContent = null;
            version++;
        }
    }

    private static string DefaultDataPath()
    {
        string? env = Environment.GetEnvironmentVariable(DataDirEnv);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        string appData = OperatingSystem.IsLinux() && !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        if (string.IsNullOrEmpty(appData))
            appData = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(appData, AppFolderName);
    }

    private static string DefaultCachePath()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        string root;
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) root = xdg;
        else if (OperatingSystem.IsWindows())
            root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        else if (OperatingSystem.IsMacOS())
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Caches");
        else
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        if (string.IsNullOrEmpty(root)) root = Path.GetTempPath();
        return Path.Combine(root, AppFolderName);
    }

    private static string FindContentRoot()
    {
        string? env = Environment.GetEnvironmentVariable(ContentEnv);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);

        string start = AppContext.BaseDirectory;
        // A folder with the catalogue wins over any bare content/ folder found on the way up.
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "catalogue.json"))) return candidate;
        }
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate)) return candidate;
        }
        return Path.Combine(start, "content");
    }
}
