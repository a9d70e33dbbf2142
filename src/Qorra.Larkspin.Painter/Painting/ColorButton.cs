using Qorra.Engine;

namespace Qorra.Larkspin.Painter;

/// <summary>
/// A colour group's round button in the strip: the selection ring (first child), the progress ring (second
/// child, filled with the share coloured), the swatch (third child) with the group's number and the tick.
/// </summary>
public sealed class ColorButton
{
    public required int group;
    public required UiRect rect;
    public required UiButton button;
    public required UiImage selectedRing;
    public required UiImage progressRing;
    public required UiImage swatch;
    public required UiText number;
    public required UiImage tick;

    public SceneObject Object => rect.SceneObject;

    public void SetColor(Color c)
    {
        swatch.Color = c;
        var contrast = Look.Contrast(c);
        number.Color = contrast;
        tick.Color = contrast;
    }

    public void SetSelected(bool selected)
    {
        selectedRing.SceneObject.SetActive(selected);
        rect.LocalScale = selected ? new System.Numerics.Vector3(1.1f, 1.1f, 1) : System.Numerics.Vector3.One;
    }

    public void SetDone(bool done)
    {
        tick.SceneObject.SetActive(done);
        number.SceneObject.SetActive(!done);
    }
}
