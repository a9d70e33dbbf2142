namespace Qorra.Engine;

/// <summary>
/// Scenes by name and build index (index = registration order). A scene is built by its registered function
/// into a fresh scene that is not yet loaded, so every component's OnCreated runs after the whole scene exists;
/// then the old scene is unloaded (its objects destroyed, except those kept across scenes) and the new one
/// activated. <see cref="LoadScene(string)"/> during a frame happens at the end of that frame; between frames
/// (start-up, test set-up) at once.
/// </summary>
public static class SceneManager
{
    private sealed class PendingLoad
    {
        public int Index;
        public SceneLoadOperation? Operation;
        public Scene? Staged;
        public int StagedFrame;
    }

    internal static readonly Scene KeepScene = new("KeepAcrossScenes", -1, loaded: true);

    private static readonly List<string> Names = [];
    private static readonly List<Action<Scene>> Builders = [];
    private static readonly List<PendingLoad> Pending = [];
    private static Scene active = new("", -1, loaded: true);
    private static Scene? building;
    private static Scene[] searchOrder = [active, KeepScene];

    /// <summary>After a scene has been activated (its objects created and enabled).</summary>
    public static event Action<Scene>? SceneLoaded;

    /// <summary>After a scene's objects were destroyed.</summary>
    public static event Action<Scene>? SceneUnloaded;

    public static Scene ActiveScene => active;

    /// <summary>Loaded scenes, not counting the one holding objects kept across scenes.</summary>
    public static int SceneCount => 1;

    public static int SceneCountInBuild => Names.Count;

    /// <summary>True while a load has been asked for and not yet performed.</summary>
    public static bool IsLoading => Pending.Count > 0;

    internal static Scene SceneForNewObjects => building ?? active;

    internal static Scene[] LoadedScenesForSearch => searchOrder;

    /// <summary>Adds a scene; registering an existing name again replaces its build function and keeps its index.</summary>
    public static SceneHandle Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        int i = Names.IndexOf(name);
        if (i >= 0) Builders[i] = build;
        else
        {
            Names.Add(name);
            Builders.Add(build);
        }
        return new SceneHandle(name);
    }

    public static int GetBuildIndex(string name) => Names.IndexOf(name);

    public static string? GetSceneName(int buildIndex) =>
        buildIndex >= 0 && buildIndex < Names.Count ? Names[buildIndex] : null;

    public static void LoadScene(string name)
    {
        int index = Names.IndexOf(name);
        if (index < 0)
        {
            Log.Error($"[SceneManager] LoadScene: Scene '{name}' is not registered");
            return;
        }
        LoadScene(index);
    }

    public static void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= Names.Count)
        {
            Log.Error($"[SceneManager] LoadScene: No scene with build index {buildIndex}");
            return;
        }
        if (GameLoop.InFrame || Pending.Count > 0) Pending.Add(new PendingLoad { Index = buildIndex });
        else Activate(Build(buildIndex));
    }

    public static SceneLoadOperation LoadSceneAsync(string name)
    {
        int index = Names.IndexOf(name);
        if (index < 0)
        {
            Log.Error($"[SceneManager] LoadSceneAsync: Scene '{name}' is not registered");
            var failed = new SceneLoadOperation(name);
            failed.Finish();
            return failed;
        }
        return LoadSceneAsync(index);
    }

    public static SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= Names.Count)
        {
            Log.Error($"[SceneManager] LoadSceneAsync: No scene with build index {buildIndex}");
            var failed = new SceneLoadOperation("");
            failed.Finish();
            return failed;
        }
        var op = new SceneLoadOperation(Names[buildIndex]);
        Pending.Add(new PendingLoad { Index = buildIndex, Operation = op });
        return op;
    }

    /// <summary>End of frame: performs loads in the order asked; an asynchronous one holds the ones behind it.</summary>
    internal static void ProcessPending()
    {
        while (Pending.Count > 0)
        {
            var p = Pending[0];
            if (p.Operation == null)
            {
                Pending.RemoveAt(0);
                Activate(Build(p.Index));
                continue;
            }
            if (p.Staged == null)
            {
                p.Staged = Build(p.Index);
                p.StagedFrame = Time.FrameCount;
                p.Operation.Scene = p.Staged;
                p.Operation.SetProgress(0.9f);
                return;
            }
            if (!p.Operation.AllowSceneActivation || Time.FrameCount <= p.StagedFrame) return;
            Pending.RemoveAt(0);
            Activate(p.Staged);
            p.Operation.Finish();
        }
    }

    private static Scene Build(int index)
    {
        var scene = new Scene(Names[index], index, loaded: false);
        var previous = building;
        building = scene;
        try { Builders[index](scene); }
        catch (Exception e) { Log.Error($"[SceneManager] Building scene '{scene.Name}' failed: {e}"); }
        finally { building = previous; }
        return scene;
    }

    private static void Activate(Scene scene)
    {
        Unload(active);
        active = scene;
        searchOrder = [active, KeepScene];
        scene.IsLoaded = true;
        SceneWorld.MarkHierarchyChanged();
        // A snapshot: creation hooks may add or destroy root objects.
        foreach (var root in scene.GetRootObjects()) root.RefreshActive();
        try { SceneLoaded?.Invoke(scene); }
        catch (Exception e) { Log.Error($"[SceneManager] SceneLoaded handler failed: {e}"); }
    }

    private static void Unload(Scene scene)
    {
        var roots = scene.GetRootObjects();
        foreach (var root in roots) root.DestroyNow();
        scene.Roots.Clear();
        scene.IsLoaded = false;
        try { SceneUnloaded?.Invoke(scene); }
        catch (Exception e) { Log.Error($"[SceneManager] SceneUnloaded handler failed: {e}"); }
    }

    /// <summary>Destroys every object (with their hooks) and starts over with an empty untitled scene.</summary>
    internal static void Reset(bool clearRegistrations)
    {
        foreach (var p in Pending)
            if (p.Staged != null) foreach (var root in p.Staged.GetRootObjects()) root.DestroyNow();
        Pending.Clear();
        foreach (var root in active.GetRootObjects()) root.DestroyNow();
        foreach (var root in KeepScene.GetRootObjects()) root.DestroyNow();
        active.Roots.Clear();
        KeepScene.Roots.Clear();
        active = new Scene("", -1, loaded: true);
        searchOrder = [active, KeepScene];
        building = null;
        if (clearRegistrations)
        {
            Names.Clear();
            Builders.Clear();
        }
    }
}
