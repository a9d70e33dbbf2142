using Qorra.Engine;

namespace Fizzmarlow;

/// <summary>
/// The build list: index 0 is the splash, index 1 the picture-by-number scene, then the painter's library
/// "Main" and painting scene "Painter". The game's scenes carry the ads bootstrap; the painter's make the ads
/// object through their scene loader.
/// </summary>
public static class Scenes
{
    public static void Register()
    {
        SceneManager.Register(SplashScene.Name, GameAds.WithBootstrap(SplashScene.Build));
        SceneManager.Register(Qorra.Larkspin.LarkspinScene.Name, GameAds.WithBootstrap(Qorra.Larkspin.LarkspinScene.Build));
        SceneManager.Register(Qorra.Larkspin.Painter.MainScene.Name, Qorra.Larkspin.Painter.MainScene.Build);
        SceneManager.Register(Qorra.Larkspin.Painter.PainterScene.Name, Qorra.Larkspin.Painter.PainterScene.Build);
    }
}
