using System.Numerics;

namespace Qorra.Engine;

/// <summary>
/// A value animated over time by the game clock (<see cref="Time.DeltaTime"/>, or unscaled on request) with
/// an easing curve. Tweens of a destroyed target stop silently.
/// </summary>
public sealed class Tween
{
    private readonly Action<float> apply;
    private readonly Func<bool> alive;
    private Action? onComplete;
    private float elapsed;

    private Tween(object target, float duration, Ease ease, Action<float> apply, Func<bool> alive)
    {
        Target = target;
        Duration = MathF.Max(0, duration);
        Ease = ease;
        this.apply = apply;
        this.alive = alive;
    }

    public object Target { get; }
    public float Duration { get; }
    public Ease Ease { get; private set; }
    public float Delay { get; private set; }
    public bool Unscaled { get; private set; }

    /// <summary>Running (not yet completed or killed).</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsComplete { get; private set; }

    /// <summary>Linear progress 0..1.</summary>
    public float Progress => Duration <= 0 ? (IsComplete ? 1 : 0) : Math.Clamp((elapsed - Delay) / Duration, 0, 1);

    /// <summary>Moves a rect's anchored position to <paramref name="to"/>.</summary>
    public static Tween AnchoredPosition(UiRect rect, Vector2 to, float duration, Ease ease = Ease.OutQuad)
    {
        ArgumentNullException.ThrowIfNull(rect);
        Vector2 from = rect.AnchoredPosition;
        bool started = false;
        return Start(new Tween(rect, duration, ease, t =>
        {
            if (!started) { from = rect.AnchoredPosition; started = true; }
            rect.AnchoredPosition = Vector2.Lerp(from, to, t);
        }, () => !rect.SceneObject.IsDestroyed));
    }

    /// <summary>Moves an image's fill amount to <paramref name="to"/>.</summary>
    public static Tween Fill(UiImage image, float to, float duration, Ease ease = Ease.OutQuad)
    {
        ArgumentNullException.ThrowIfNull(image);
        float from = image.FillAmount;
        bool started = false;
        return Start(new Tween(image, duration, ease, t =>
        {
            if (!started) { from = image.FillAmount; started = true; }
            image.FillAmount = from + (to - from) * t;
        }, () => !image.SceneObject.IsDestroyed));
    }

    /// <summary>Moves an opacity group's alpha to <paramref name="to"/>.</summary>
    public static Tween Alpha(OpacityGroup group, float to, float duration, Ease ease = Ease.OutQuad)
    {
        ArgumentNullException.ThrowIfNull(group);
        float from = group.Alpha;
        bool started = false;
        return Start(new Tween(group, duration, ease, t =>
        {
            if (!started) { from = group.Alpha; started = true; }
            group.Alpha = from + (to - from) * t;
        }, () => !group.SceneObject.IsDestroyed));
    }

    /// <summary>Scales a rect uniformly (x and y) to <paramref name="to"/>.</summary>
    public static Tween Scale(UiRect rect, float to, float duration, Ease ease = Ease.OutQuad)
    {
        ArgumentNullException.ThrowIfNull(rect);
        float from = rect.LocalScale.X;
        bool started = false;
        return Start(new Tween(rect, duration, ease, t =>
        {
            if (!started) { from = rect.LocalScale.X; started = true; }
            float s = from + (to - from) * t;
            rect.LocalScale = new Vector3(s, s, rect.LocalScale.Z);
        }, () => !rect.SceneObject.IsDestroyed));
    }

    /// <summary>Animates any float from <paramref name="from"/> to <paramref name="to"/> through a setter.</summary>
    public static Tween Value(object target, float from, float to, float duration, Action<float> setter, Ease ease = Ease.OutQuad)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return Start(new Tween(target, duration, ease, t => setter(from + (to - from) * t),
            () => target is not Component c || !c.SceneObject.IsDestroyed));
    }

    private static Tween Start(Tween t)
    {
        TweenRunner.Add(t);
        return t;
    }

    /// <summary>Called once when the tween reaches its end (not when killed).</summary>
    public Tween OnComplete(Action callback)
    {
        onComplete += callback;
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Waits this many seconds before starting.</summary>
    public Tween SetDelay(float seconds)
    {
        Delay = MathF.Max(0, seconds);
        return this;
    }

    /// <summary>Runs on real time, ignoring the clamp of the game clock.</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        Unscaled = unscaled;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to the end and completes first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            elapsed = Delay + Duration;
            Finish();
            return;
        }
        IsActive = false;
    }

    /// <summary>Kills every running tween of a target; returns how many.</summary>
    public static int KillAll(object target, bool complete = false) => TweenRunner.KillAll(target, complete);

    /// <summary>Advances by dt seconds; false once it is done.</summary>
    internal bool Step(float dt)
    {
        if (!IsActive) return false;
        if (!alive())
        {
            IsActive = false;
            return false;
        }
        elapsed += dt;
        if (elapsed < Delay) return true;
        if (Duration <= 0 || elapsed - Delay >= Duration)
        {
            Finish();
            return false;
        }
        try
        {
            apply(Easing.Evaluate(Ease, (elapsed - Delay) / Duration));
        }
        catch (Exception e)
        {
            IsActive = false;
            Log.Error($"[Tween] Step: the tween of {Target} failed and was stopped: {e}");
            return false;
        }
        return true;
    }

    private void Finish()
    {
        IsActive = false;
        IsComplete = true;
        try
        {
            apply(1f);
            onComplete?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"[Tween] Complete: a callback failed: {e}");
        }
    }
}
