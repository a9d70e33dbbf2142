using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// A bar that shows <see cref="Value"/> between <see cref="MinValue"/> and <see cref="MaxValue"/> by sizing its
/// fill from the left edge of the track (its own rect). A rounded fill never gets narrower than it is tall, so
/// its ends stay round; at the minimum it is hidden.
/// </summary>
public sealed class ProgressBar : Component
{
    private float value;
    private bool dirty = true;

    /// <summary>The fill's rect, a child of the track.</summary>
    public UiRect? fill;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;

    public float Value
    {
        get => value;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, MinValue, Math.Max(MinValue, MaxValue)) : MinValue;
            if (v == this.value) return;
            this.value = v;
            dirty = true;
        }
    }

    /// <summary>0 at the minimum, 1 at the maximum.</summary>
    public float NormalizedValue => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;

    protected override void OnEnabled() => dirty = true;

    protected override void OnLateUpdate()
    {
        if (!dirty || fill == null) return;
        dirty = false;
        var track = GetComponent<UiRect>();
        if (track == null) return;
        float t = NormalizedValue;
        fill.SceneObject.SetActive(t > 0f);
        float height = track.Height;
        float width = Math.Min(track.Width, Math.Max(height, t * track.Width));
        fill.AnchorMin = new Vector2(0, 0);
        fill.AnchorMax = new Vector2(0, 1);
        fill.Pivot = new Vector2(0, 0.5f);
        fill.AnchoredPosition = Vector2.Zero;
        fill.SizeDelta = new Vector2(width, 0);
    }
}
