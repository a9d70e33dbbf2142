using Qorra.Engine;

namespace Qorra.Larkspin.Painter;

/// <summary>
/// The scenes the painter opens: its library, its painting scene, and the way out of the mode (the
/// picture-by-number library). Handed over by the executable's scene list, so the painter knows neither their
/// names nor their places in the list.
/// </summary>
public sealed record PainterLinks(SceneHandle Library, SceneHandle Painting, SceneHandle Exit)
{
    private static PainterLinks? current;

    public static PainterLinks Current
    {
        get => current ?? throw new InvalidOperationException("the scene list has not handed the painter its links");
        set => current = value;
    }
}
