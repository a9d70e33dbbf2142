namespace Qorra.Engine;

/// <summary>
/// An asynchronous scene load. Progress is 0 until the end of the frame it was asked in; then the scene's
/// objects are built (inactive) and Progress is 0.9. At the end of the next frame in which
/// <see cref="AllowSceneActivation"/> is true the old scene is unloaded, the new one activated, and the
/// operation completes (Progress 1).
/// </summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>Set false to hold the loaded scene at progress 0.9 until set true again.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>The scene once built; null when the name or index was not registered.</summary>
    public Scene? Scene { get; internal set; }

    internal void SetProgress(float value) => Progress = value;

    internal void Finish() => Complete();
}
