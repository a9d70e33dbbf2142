using Qorra.Engine;

namespace Fizzmarlow;

/// <summary>
/// The build list: index 0 is the splash, index 1 the first real scene (the widget showcase until the
/// picture-by-number scene takes its place; that one is listed after it meanwhile, reachable with --scene).
/// </summary>
public static class Scenes
{
    public static void Register()
    {
        SceneManager.Register(SplashScene.Name, SplashScene.Build);
        SceneManager.Register(ShowcaseScene.Name, ShowcaseScene.Build);
        SceneManager.Register(Qorra.Larkspin.LarkspinScene.Name, Qorra.Larkspin.LarkspinScene.Build);
    }
}
