using Qorra.Engine;

namespace Fizzmarlow;

/// <summary>The build list: index 0 is the splash, index 1 the first real scene.</summary>
public static class Scenes
{
    public static void Register()
    {
        SceneManager.Register(SplashScene.Name, SplashScene.Build);
        SceneManager.Register(ShowcaseScene.Name, ShowcaseScene.Build);
    }
}
