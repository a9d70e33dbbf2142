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
    public static void Prepare(SceneObject root, IRenderer renderer)
    {
        var stream = new List<UiVertex>();
        var done = new HashSet<Texture>();
        foreach (var graphic in root.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            // A best-fit text picks its size from its laid-out rect, which a hidden screen does not have yet.
            if (graphic is UiText { BestFit: false } text && text.Canvas != null)
            {
                text.GetCharacterStream(stream);
                stream.Clear();
            }
            else if (graphic is UiText) continue;
            if (graphic.MainTexture is { IsDisposed: false } texture && done.Add(texture)) renderer.Prepare(texture);
        }
    }
}
