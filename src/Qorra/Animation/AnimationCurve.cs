using Qorra.Engine;

namespace Qorra;

/// <summary>An easing curve over 0..1; may leave 0..1 (overshoot).</summary>
public sealed class AnimationCurve
{
    private readonly Func<float, float> evaluate;

    public AnimationCurve(Func<float, float> evaluate) => this.evaluate = evaluate;

    public float Evaluate(float t) => evaluate(t);

    public static AnimationCurve Linear { get; } = new(t => t);

    /// <summary>A curve from the engine's tween easings, e.g. <see cref="Ease.OutBack"/> for an overshooting zoom.</summary>
    public static AnimationCurve FromEase(Ease ease) => new(t => Easing.Evaluate(ease, t));
}
