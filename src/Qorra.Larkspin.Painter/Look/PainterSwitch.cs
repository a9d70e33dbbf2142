using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin.Painter;

/// <summary>An on/off slider: a pill track (pumpkin when on, border violet when off) with a knob.</summary>
public sealed class PainterSwitch : Component
{
    public UiImage track = null!;
    public UiRect knob = null!;

    public bool IsOn { get; private set; }

    public void SetOn(bool on)
    {
        IsOn = on;
        track.Color = on ? Look.Pumpkin : Look.Border;
        Tween.KillAll(knob);
        Tween.AnchoredPosition(knob, new Vector2(on ? 40 : -40, 0), 0.15f, Ease.OutCubic);
    }

    /// <summary>A switch 160 × 80 at the right end of a row; a click calls the action.</summary>
    public static PainterSwitch Build(SceneObject row, Action onClick)
    {
        var rect = UiBuild.Rect(row, "switch", UiAnchor.Right.Centred, position: new Vector2(-80, 0), size: new Vector2(160, 80));
        var track = PainterUi.Rounded(rect, Look.Border, 40, receivesInput: true);
        var knob = PainterUi.Centered(rect.SceneObject, "knob", -40, 0, 64, 64);
        UiBuild.Image(knob, Look.Text, PainterArt.Disc());
        UiBuild.Button(rect, track, onClick);
        var s = rect.SceneObject.AddComponent<PainterSwitch>();
        s.track = track;
        s.knob = knob;
        return Wiring.Checked(s);
    }
}
