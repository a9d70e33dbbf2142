using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// The scenes the picture-by-number mode opens (the Paint tab opens the painter's library), handed over by the
/// executable's scene list, so the mode knows neither their names nor their places in the list.
/// </summary>
public sealed record LarkspinLinks(SceneHandle PainterLibrary)
{
    private static LarkspinLinks? current;

    public static LarkspinLinks Current
    {
        get => current ?? throw new InvalidOperationException("the scene list has not handed the picture-by-number mode its links");
        set => current = value;
    }
}
