using Qorra.Engine;

namespace Qorra;

/// <summary>How a screen appears or disappears: at once, or by a fade or a horizontal swipe.</summary>
public sealed class TransitionInfo
{
    public enum Type
    {
        Fade = 0,
        Swipe = 1,
    }

    public bool animate;
    public Type animationType;
    public float animationDuration = 0.35f;
    public UIAnimation.Style animationStyle = UIAnimation.Style.EaseOut;
    public AnimationCurve? animationCurve;

    /// <summary>Raised after every transition of this kind has been started.</summary>
    public UiEvent onTransition = new();
}
