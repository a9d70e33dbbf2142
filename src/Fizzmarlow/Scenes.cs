using Qorra.Engine;
using Qorra.Larkspin;
using Qorra.Larkspin.Painter;

namespace Fizzmarlow;

/// <summary>
/// The scene list, the only place that names scenes: the splash first, then the picture-by-number scene, the
/// painter's library and its painting scene. Each mode gets the handles of the scenes it opens. The game's
/// scenes carry the ads bootstrap; the painter's make the ads object through their scene loader.
/// </summary>
public static class Scenes
{
    public static SceneHandle Splash { get; private set; } = null!;
    public static SceneHandle Game { get; private set; } = null!;
    public static SceneHandle PainterLibrary { get; private set; } = null!;
    public static SceneHandle Painting { get; private set; } = null!;

    public static void Register()
    {
        Splash = SceneManager.Register("Splash", GameAds.WithBootstrap(SplashScene.Build));
        Game = SceneManager.Register("Larkspin", GameAds.WithBootstrap(LarkspinScene.Build));
        PainterLibrary = SceneManager.Register("Main", MainScene.Build);
        Painting = SceneManager.Register("Painter", PainterScene.Build);
        LarkspinLinks.Current = new LarkspinLinks(PainterLibrary);
        PainterLinks.Current = new PainterLinks(PainterLibrary, Painting, Exit: Game);
    }
}
