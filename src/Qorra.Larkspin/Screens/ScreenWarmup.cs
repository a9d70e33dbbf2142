using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// Gets a screen that is not showing yet ready to draw: lays out its texts, which makes their font sizes'
/// glyphs, and has the renderer send its images and those glyph atlases to the GPU. The first open of the
/// game screen in a session otherwise made and sent all of them in the frame it appeared (its number labels'
/// large glyph atlas among them: about 60 ms of one frame under software GL).
/// </summary>
public static class ScreenWarmup
{
    /// <summary>
    /// The work in small steps, one text or one texture each, for a caller that spreads them over frames:
    /// every text first, so that each atlas goes to the GPU once with all its glyphs.
    /// </summary>
    public static IEnumerable<int> Steps(SceneObject root, IRenderer renderer)
    {
        var graphics = root.GetComponentsInChildren<Graphic>(includeInactive: true);
        var stream = new List<UiVertex>();
        int step = 0;
        foreach (var graphic in graphics)
        {
            // A best-fit text picks its size from its laid-out rect, which a hidden screen does not have yet.
            if (graphic is not UiText { BestFit: false } text || text.Canvas == null) continue;
            text.GetCharacterStream(stream);
            stream.Clear();
            yield return step++;
        }
        var done = new HashSet<Texture>();
        foreach (var graphic in graphics)
        {
            if (graphic is UiText { BestFit: true } or UiText { Canvas: null }) continue;
            if (graphic.MainTexture is not { IsDisposed: false } texture || !done.Add(texture)) continue;
            renderer.Prepare(texture);
            yield return step++;
        }
    }

    /// <summary>All of it at once.</summary>
    public static void Prepare(SceneObject root, IRenderer renderer)
    {
        foreach (var _ in Steps(root, renderer)) { }
    }
}
