/*
 * Drives a panel's visibility through its opacity group. Show and Hide pass their own
 * TransitionInfo to Transition, which sets the end state directly or starts a fade or swipe, and
 * then call OnShowing or OnHiding for subclasses. Those hooks therefore run when a transition
 * starts, not when it ends. SetVisibility moves alpha and both input flags together, and a hide
 * animation calls it on finishing.
 */
using Qorra.Engine;

namespace Qorra;

/// <summary>
/// Base of every full-screen panel. Shown and hidden through its opacity group, at once or with a fade or
/// a swipe. (Inside this framework the name hides the engine's display info; its size and safe area are
/// forwarded here for code of this namespace.)
/// </summary>
public class Screen : AdjustRectForSafeArea
{
    public string id = "";
    public TransitionInfo showTransition = new();
    public TransitionInfo hideTransition = new();

    public string Id => id;

    // The engine's display values, so code in this namespace that says Screen.Width still means the display.
    public static int Width => Engine.Screen.Width;
    public static int Height => Engine.Screen.Height;
    public static Rect SafeArea => Engine.Screen.SafeArea;
    public static float Dpi => Engine.Screen.Dpi;
    public static int Version => Engine.Screen.Version;

    public static event Action? Changed
    {
        add => Engine.Screen.Changed += value;
        remove => Engine.Screen.Changed -= value;
    }

    public virtual void Initialize()
    {
    }

    public virtual void Show(bool back, bool immediate)
    {
        Transition(showTransition, back, immediate, true);
        OnShowing();
    }

    public virtual void Hide(bool back, bool immediate)
    {
        Transition(hideTransition, back, immediate, false);
        OnHiding();
    }

    public virtual void OnShowing()
    {
    }

    public virtual void OnHiding()
    {
    }

    internal void Transition(TransitionInfo transitionInfo, bool back, bool immediate, bool show)
    {
        if (!transitionInfo.animate)
        {
            SetVisibility(show);
        }
        else
        {
            // A swipe changes only the position, so a panel still at alpha 0 has to be made
            // visible first or it would slide in unseen.
            SetVisibility(true);
            float duration = immediate ? 0f : transitionInfo.animationDuration;
            if (transitionInfo.animationType == TransitionInfo.Type.Fade) StartFadeAnimation(transitionInfo, show, duration);
            else StartSwipeAnimation(transitionInfo, show, back, duration);
            // An immediate hide reaches its final state here, without waiting for the animation's
            // finished callback.
            if (immediate && !show) SetVisibility(false);
        }
        transitionInfo.onTransition.Invoke();
    }

    internal void StartFadeAnimation(TransitionInfo transitionInfo, bool show, float duration)
    {
        var anim = UIAnimation.Alpha(CG, show ? 0f : 1f, show ? 1f : 0f, duration);
        Configure(anim, transitionInfo, show);
        anim.Play();
    }

    internal void StartSwipeAnimation(TransitionInfo transitionInfo, bool show, bool back, float duration)
    {
        var rect = RectT ?? AddComponent<UiRect>();
        float w = rect.Width;
        float from, to;
        if (show)
        {
            // With a width of 1080, a forward show runs from 1080 to 0 while the outgoing screen's
            // hide runs from 0 to -1080; going back mirrors both, so the two panels move the same
            // way.
            from = back ? -w : w;
            to = 0;
        }
        else
        {
            from = 0;
            to = back ? w : -w;
        }
        var anim = UIAnimation.PositionX(rect, from, to, duration);
        Configure(anim, transitionInfo, show);
        anim.Play();
    }

    private void Configure(UIAnimation anim, TransitionInfo info, bool show)
    {
        anim.style = info.animationStyle;
        anim.animationCurve = info.animationCurve;
        anim.startOnFirstFrame = true;
        anim.OnAnimationFinished.Clear();
        // Only a hide needs a callback: Transition has already made a shown panel visible and
        // interactive before the animation starts.
        if (!show) anim.OnAnimationFinished.Add(_ => SetVisibility(false));
    }

    public void SetVisibility(bool isVisible)
    {
        var cg = CG;
        cg.Alpha = isVisible ? 1f : 0f;
        cg.Interactable = isVisible;
        cg.ReceivesInput = isVisible;
    }
}
