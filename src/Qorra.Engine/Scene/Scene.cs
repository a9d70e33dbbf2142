namespace Qorra.Engine;

/// <summary>A set of root objects loaded together by <see cref="SceneManager"/>.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> Roots = [];

    internal Scene(string name, int buildIndex, bool loaded)
    {
        Name = name;
        BuildIndex = buildIndex;
        IsLoaded = loaded;
    }

    public string Name { get; }

    /// <summary>Registration order; -1 for the start-up scene and the keep-across-scenes scene.</summary>
    public int BuildIndex { get; }

    /// <summary>False while an asynchronous load is still building it, and after it was unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    public int RootCount => Roots.Count;

    public IReadOnlyList<SceneObject> RootObjects => Roots;

    public SceneObject[] GetRootObjects() => Roots.ToArray();

    public override string ToString() => Name.Length == 0 ? "(untitled scene)" : Name;
}
