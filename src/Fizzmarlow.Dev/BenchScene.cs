using Qorra.Engine;
using Qorra.Engine.Desktop;
using Qorra.Larkspin;

namespace Fizzmarlow.Dev;

/// <summary>What the in-window benchmarks ask of the picture-by-number scene, and how they wait on it.</summary>
internal static class BenchScene
{
    public const int MaxWaitFrames = 5000;

    public static LibraryScreen Library => SceneObject.FindObjectOfType<LibraryScreen>(includeInactive: true)
                                           ?? throw new InvalidOperationException("no library screen");

    public static GameScreen Game => SceneObject.FindObjectOfType<GameScreen>(includeInactive: true)
                                     ?? throw new InvalidOperationException("no game screen");

    /// <summary>The picture is the active level, its container shows and nothing says it is still loading.</summary>
    public static bool PictureShown(string id) =>
        GameManager.Instance?.ActiveLevelData?.Id == id && Game.pictureArea?.PictureContainer is { } c
        && c.SceneObject.ActiveInHierarchy && Game.levelLoadingIndicator is not { ActiveSelf: true };

    public static void Step(DesktopHost host)
    {
        if (!host.Step()) throw new InvalidOperationException("the game ended");
    }

    public static void StepUntil(DesktopHost host, Func<bool> condition, string what)
    {
        for (int i = 0; i < MaxWaitFrames; i++)
        {
            if (condition()) return;
            Step(host);
        }
        throw new TimeoutException($"gave up waiting for {what}");
    }
}
