namespace Qorra.Engine;

/// <summary>
/// A registered scene, as <see cref="SceneManager.Register"/> hands it out: code that opens a scene holds one of
/// these, given by whoever owns the scene list, instead of a name or a build index of its own.
/// </summary>
public sealed class SceneHandle
{
    internal SceneHandle(string name) => Name = name;

    public string Name { get; }

    /// <summary>Whether this is the active scene.</summary>
    public bool IsActive => SceneManager.ActiveScene.Name == Name;

    public void Load() => SceneManager.LoadScene(Name);

    public SceneLoadOperation LoadAsync() => SceneManager.LoadSceneAsync(Name);

    public override string ToString() => Name;
}
