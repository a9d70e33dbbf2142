using System.Runtime.CompilerServices;
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

/// <summary>The whole picture-by-number scene on a headless screen, with the shipped content and a fresh data folder.</summary>
internal sealed class SceneRig : IDisposable
{
    public readonly HeadlessHost host;

    public SceneRig(int width = 1080, int height = 1920)
    {
        host = new HeadlessHost(width, height);
        DataPaths.Configure(dataDir: host.DataPath, contentRoot: ContentRoot());
        SceneManager.Register(LarkspinScene.Name, LarkspinScene.Build);
        SceneManager.LoadScene(LarkspinScene.Name);
        host.StepFrames(2);
    }

    public static string ContentRoot([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content"));

    public GameManager Game => GameManager.Instance!;
    public ScreenManager Screens => ScreenManager.Instance!;
    public PopupManager Popups => PopupManager.Instance!;
    public CurrencyManager Currency => CurrencyManager.Instance!;
    public LoadManager Loader => LoadManager.Instance!;

    public T Find<T>() where T : Component => SceneObject.FindObjectOfType<T>(true)!;

    /// <summary>Steps until no thumbnail or preview is still loading (or the frame budget runs out).</summary>
    public void WaitForLoads(int maxFrames = 900)
    {
        host.StepUntil(() => SceneObject.FindObjectsOfType<LoadingSpinner>().Length == 0, maxFrames);
        host.StepFrames(2);
    }

    public void Dispose()
    {
        host.Dispose();
        DataPaths.Reset();
    }
}
