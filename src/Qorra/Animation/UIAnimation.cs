/*
 * Moves one property of a scene object (position, size, scale, rotation, alpha or colour) from a
 * start value to an end value over time. The static factories find or add a component for the
 * object and property and fill in its values, but leave it idle: only Play starts it, apart from
 * Fade and SwapText, which call Play themselves. Play caches the component it writes to, settles
 * the start value and either starts the clock or waits out a delay; OnUpdate then advances the
 * clock, writes the eased value and, at the end, loops or finishes. Marking an animation destroyed
 * hides it from the lookups at once, so a finish callback can create a new one for the same
 * property.
 */
using System.Collections;
using System.Numerics;
using Qorra.Engine;

namespace Qorra;

/// <summary>
/// Animates one property of a UI object from a start value to an end value. Code-created animations are
/// shared per (object, property): asking again re-configures the running one instead of stacking another,
/// and they remove themselves when they finish.
/// </summary>
public sealed class UIAnimation : Component
{
    public enum Type
    {
        PositionX = 0,
        PositionY = 1,
        ScaleX = 2,
        ScaleY = 3,
        RotationZ = 4,
        Width = 5,
        Height = 6,
        Color = 7,
        Alpha = 8,
    }

    public enum Style
    {
        Linear = 0,
        EaseIn = 1,
        EaseOut = 2,
        Custom = 3,
    }

    /// <summary>
    /// Repeat and Reverse go back to Play at the end of each pass, so they never reach the finish
    /// branch: no callbacks run and destroyOnFinish has no effect.
    /// </summary>
    public enum LoopType
    {
        None = 0,
        Repeat = 1,
        Reverse = 2,
    }

    /// <summary>
    /// A group key for PlayAllById and StopAllById. The factories leave it as it is, so a caller
    /// that wants to address animations by id sets it.
    /// </summary>
    public string id = "";
    public Type type;
    public LoopType loopType;
    public Style style = Style.Linear;
    public float duration;
    public float startDelay;
    public bool startOnFirstFrame;
    /// <summary>
    /// When set, Play overwrites fromValue or fromColor with what the object shows at that moment,
    /// before any start delay.
    /// </summary>
    public bool useCurrentFrom;
    public bool playOnStart;
    /// <summary>
    /// Read only with Style.Custom; when it is null, that style runs linearly.
    /// </summary>
    public AnimationCurve? animationCurve;
    /// <summary>
    /// Seconds since the motion itself began: the start delay is not counted, and each pass of a
    /// loop restarts at zero.
    /// </summary>
    public float elapsedTime;
    public float fromValue;
    public float toValue;
    /// <summary>
    /// The type is written as Engine.Color because in an expression a bare Color means this class's
    /// static Color methods.
    /// </summary>
    public Color fromColor = Engine.Color.White;
    public Color toColor = Engine.Color.White;
    public bool destroyOnFinish;

    /// <summary>
    /// False during the start delay too, so a waiting animation does not count as playing.
    /// </summary>
    private bool isPlaying;
    private bool isDestroyed;
    /// <summary>
    /// These three caches are filled by Init on each Play, and only the one that the type needs.
    /// Scale and rotation go through Transform and use none of them.
    /// </summary>
    private UiRect? rectT;
    private Graphic? graphic;
    private OpacityGroup? opacityGroup;
    /// <summary>
    /// Set only while a start delay is pending, which lets Play and Stop cancel the wait.
    /// </summary>
    private RoutineHandle? delayRoutine;

    /// <summary>Called with the animated object when a non-looping animation finishes.</summary>
    public List<Action<SceneObject>> OnAnimationFinished { get; set; } = [];

    public bool IsPlaying => isPlaying;

    public bool IsMarkedDestroyed => isDestroyed;

    protected override void OnStart()
    {
        if (playOnStart) Play();
    }

    public void Play()
    {
        // Started between two frames or late in one, it still needs the next frame at once.
        GameLoop.RequestFrame();
        // Init must come before Check, which tests the caches, and Check before ReadValue, which
        // uses them without a null test.
        Init();
        if (!Check()) return;
        if (useCurrentFrom)
        {
            if (type == Type.Color) fromColor = graphic!.Color;
            else fromValue = ReadValue();
        }
        // Written before the delay is looked at, so the object already sits at its start value
        // while it waits. With a duration of 0, Progress gives 1 and this writes the end value
        // instead.
        if (startOnFirstFrame) SetValue(0f);
        // Without this, a second Play during the delay would leave the first wait running, and it
        // would reset the clock in the middle of the motion.
        if (delayRoutine != null) StopRoutine(delayRoutine);
        delayRoutine = null;
        if (startDelay > 0)
        {
            isPlaying = false;
            delayRoutine = StartRoutine(WaitThenPlay());
        }
        else
        {
            isPlaying = true;
            elapsedTime = 0f;
        }
    }

    private IEnumerator WaitThenPlay()
    {
        yield return new WaitSeconds(startDelay);
        // The routine is about to end, so its handle is dropped and a later Stop or Play does not
        // try to cancel it.
        delayRoutine = null;
        isPlaying = true;
        elapsedTime = 0f;
    }

    /// <summary>
    /// Leaves the property at its present value, runs no callbacks and keeps the component. A later
    /// Play starts from the beginning, as the elapsed time is not resumed.
    /// </summary>
    public void Stop()
    {
        isPlaying = false;
        if (delayRoutine != null) StopRoutine(delayRoutine);
        delayRoutine = null;
    }

    protected override void OnUpdate()
    {
        if (!isPlaying || isDestroyed) return;
        GameLoop.RequestFrame();
        elapsedTime += Time.DeltaTime;
        SetValue(elapsedTime);
        // The value is written before this test, so the last step lands on full progress: with a
        // duration of 0.3 and 0.32 elapsed, Progress caps the time at 0.3. A loop drops the extra
        // 0.02, since Play sets the clock back to zero.
        if (elapsedTime < duration) return;
        isPlaying = false;
        switch (loopType)
        {
            case LoopType.Repeat:
                // Goes through the whole start again, so a startDelay is waited out before each
                // pass.
                Play();
                break;
            case LoopType.Reverse:
                // Play would otherwise read the current value over the swapped start. A pass from
                // 0 to 100 is followed by one from 100 to 0, and the public from and to fields
                // stay swapped.
                useCurrentFrom = false;
                Utilities.SwapValue(ref fromValue, ref toValue);
                Utilities.SwapValue(ref fromColor, ref toColor);
                Play();
                break;
            default:
                // Marked before the callbacks run, so a callback that asks for the same property
                // gets a fresh component, not this finished one; SwapText depends on that. The
                // callbacks run over a copy, so they may change the list.
                if (destroyOnFinish) MarkDestroyed();
                foreach (var callback in OnAnimationFinished.ToArray()) callback(SceneObject);
                break;
        }
    }

    private void Init()
    {
        switch (type)
        {
            case Type.PositionX or Type.PositionY or Type.Width or Type.Height:
                rectT = GetComponent<UiRect>();
                break;
            case Type.Color:
                graphic = GetComponent<Graphic>();
                break;
            case Type.Alpha:
                opacityGroup = GetComponent<OpacityGroup>();
                break;
        }
    }

    private bool Check()
    {
        string? missing = type switch
        {
            Type.PositionX or Type.PositionY or Type.Width or Type.Height when rectT == null => "a UiRect",
            Type.Color when graphic == null => "a Graphic",
            Type.Alpha when opacityGroup == null => "an OpacityGroup",
            _ => null,
        };
        if (missing == null) return true;
        Log.Error($"[UIAnimation] Cannot play {type} animation on {SceneObject.Name} because it does not have {missing} component.");
        return false;
    }

    /// <summary>Eased progress at a time (not clamped for custom curves).</summary>
    public float Progress(float time)
    {
        // A zero duration counts as complete, which also avoids dividing by zero. With a duration
        // of 2, time 0.5 gives 0.25 and time 3 gives 1.
        float t = duration == 0 ? 1f : Math.Min(time, duration) / duration;
        return style switch
        {
            Style.EaseIn => Utilities.EaseIn(t),
            Style.EaseOut => Utilities.EaseOut(t),
            Style.Custom => animationCurve?.Evaluate(t) ?? t,
            _ => t,
        };
    }

    private void SetValue(float time)
    {
        float t = Progress(time);
        if (type == Type.Color)
        {
            if (graphic == null) return;
            // An overshooting curve may leave 0..1, which would push colour channels past their
            // end values, so colour is held inside. Other properties do overshoot: from 0 to 100
            // at 1.1 gives 110.
            float c = Math.Clamp(t, 0f, 1f);
            graphic.Color = new Color(
                fromColor.R + (toColor.R - fromColor.R) * c,
                fromColor.G + (toColor.G - fromColor.G) * c,
                fromColor.B + (toColor.B - fromColor.B) * c,
                fromColor.A + (toColor.A - fromColor.A) * c);
            return;
        }
        WriteValue(fromValue + (toValue - fromValue) * t);
    }

    /// <summary>
    /// Relies on Check having passed for this type. Colour has no single number and is read in
    /// Play.
    /// </summary>
    private float ReadValue()
    {
        var tr = Transform;
        return type switch
        {
            Type.PositionX => rectT!.AnchoredPosition.X,
            Type.PositionY => rectT!.AnchoredPosition.Y,
            Type.ScaleX => tr.LocalScale.X,
            Type.ScaleY => tr.LocalScale.Y,
            Type.RotationZ => tr.LocalRotationZ,
            Type.Width => rectT!.SizeDelta.X,
            Type.Height => rectT!.SizeDelta.Y,
            Type.Alpha => opacityGroup!.Alpha,
            _ => 0f,
        };
    }

    /// <summary>
    /// Each case replaces one axis and keeps the other, so PositionX and PositionY animations can
    /// run on the same rect together.
    /// </summary>
    private void WriteValue(float v)
    {
        var tr = Transform;
        switch (type)
        {
            case Type.PositionX when rectT != null:
                rectT.AnchoredPosition = rectT.AnchoredPosition with { X = v };
                break;
            case Type.PositionY when rectT != null:
                rectT.AnchoredPosition = rectT.AnchoredPosition with { Y = v };
                break;
            case Type.ScaleX:
                tr.LocalScale = tr.LocalScale with { X = v };
                break;
            case Type.ScaleY:
                tr.LocalScale = tr.LocalScale with { Y = v };
                break;
            case Type.RotationZ:
                tr.LocalRotationZ = v;
                break;
            case Type.Width when rectT != null:
                rectT.SizeDelta = rectT.SizeDelta with { X = v };
                break;
            case Type.Height when rectT != null:
                rectT.SizeDelta = rectT.SizeDelta with { Y = v };
                break;
            case Type.Alpha when opacityGroup != null:
                opacityGroup.Alpha = v;
                break;
        }
    }

    private void MarkDestroyed()
    {
        if (isDestroyed) return;
        isDestroyed = true;
        isPlaying = false;
        Destroy(this);
    }

    // ---- static operations on an object ----

    public static void PlayAllById(SceneObject target, string animationId)
    {
        foreach (var a in GetAnimationsById(target, animationId)) a.Play();
    }

    public static void StopAllById(SceneObject target, string animationId)
    {
        foreach (var a in GetAnimationsById(target, animationId)) a.isPlaying = false;
    }

    public static UIAnimation? GetAnimation(SceneObject target, Type type)
    {
        foreach (var a in target.GetComponents<UIAnimation>())
            if (!a.isDestroyed && a.type == type) return a;
        return null;
    }

    public static List<UIAnimation> GetAnimationsById(SceneObject target, string id)
    {
        var list = new List<UIAnimation>();
        foreach (var a in target.GetComponents<UIAnimation>())
            if (!a.isDestroyed && a.id == id) list.Add(a);
        return list;
    }

    /// <summary>
    /// Ends them where they are: no end value is written and no finish callback runs.
    /// </summary>
    public static void DestroyAllAnimations(SceneObject target)
    {
        foreach (var a in target.GetComponents<UIAnimation>()) a.MarkDestroyed();
    }

    // ---- factories ----

    public static UIAnimation PositionX(UiRect rect, float to, float duration) => CreateAnimation(Type.PositionX, rect.SceneObject, true, 0, to, duration);
    /// <summary>
    /// Overloads without a start value pass 0 as a filler, which CreateAnimation ignores because
    /// the start is read from the object in Play.
    /// </summary>
    public static UIAnimation PositionX(UiRect rect, float from, float to, float duration) => CreateAnimation(Type.PositionX, rect.SceneObject, false, from, to, duration);
    public static UIAnimation PositionY(UiRect rect, float to, float duration) => CreateAnimation(Type.PositionY, rect.SceneObject, true, 0, to, duration);
    public static UIAnimation PositionY(UiRect rect, float from, float to, float duration) => CreateAnimation(Type.PositionY, rect.SceneObject, false, from, to, duration);
    public static UIAnimation ScaleX(UiRect rect, float to, float duration) => CreateAnimation(Type.ScaleX, rect.SceneObject, true, 0, to, duration);
    public static UIAnimation ScaleX(UiRect rect, float from, float to, float duration) => CreateAnimation(Type.ScaleX, rect.SceneObject, false, from, to, duration);
    public static UIAnimation ScaleY(UiRect rect, float to, float duration) => CreateAnimation(Type.ScaleY, rect.SceneObject, true, 0, to, duration);
    public static UIAnimation ScaleY(UiRect rect, float from, float to, float duration) => CreateAnimation(Type.ScaleY, rect.SceneObject, false, from, to, duration);
    public static UIAnimation RotationZ(UiRect rect, float to, float duration) => CreateAnimation(Type.RotationZ, rect.SceneObject, true, 0, to, duration);
    public static UIAnimation RotationZ(UiRect rect, float from, float to, float duration) => CreateAnimation(Type.RotationZ, rect.SceneObject, false, from, to, duration);
    public static UIAnimation Width(UiRect rect, float to, float duration) => CreateAnimation(Type.Width, rect.SceneObject, true, 0, to, duration);
    public static UIAnimation Width(UiRect rect, float from, float to, float duration) => CreateAnimation(Type.Width, rect.SceneObject, false, from, to, duration);
    public static UIAnimation Height(UiRect rect, float to, float duration) => CreateAnimation(Type.Height, rect.SceneObject, true, 0, to, duration);
    public static UIAnimation Height(UiRect rect, float from, float to, float duration) => CreateAnimation(Type.Height, rect.SceneObject, false, from, to, duration);
    public static UIAnimation Alpha(OpacityGroup group, float to, float duration) => CreateAnimation(Type.Alpha, group.SceneObject, true, 0, to, duration);
    public static UIAnimation Alpha(OpacityGroup group, float from, float to, float duration) => CreateAnimation(Type.Alpha, group.SceneObject, false, from, to, duration);
    public static UIAnimation Color(Graphic graphic, Color to, float duration) => CreateColorAnimation(graphic.SceneObject, true, Engine.Color.White, to, duration);
    public static UIAnimation Color(Graphic graphic, Color from, Color to, float duration) => CreateColorAnimation(graphic.SceneObject, false, from, to, duration);

    /// <summary>
    /// Fades an opacity group from one alpha to another, starting at <paramref name="from"/> this frame, eased out
    /// unless told otherwise. A fade still running on the group is taken over: its finish callbacks are dropped, so
    /// only <paramref name="onFinished"/> runs when this one ends.
    /// </summary>
    public static UIAnimation Fade(OpacityGroup group, float from, float to, float duration,
        Action<SceneObject>? onFinished = null, Style style = Style.EaseOut)
    {
        var fade = Alpha(group, from, to, duration);
        fade.style = style;
        fade.startOnFirstFrame = true;
        // The component may be one already in use, and reuse keeps its old callbacks, so they are
        // cleared before the new one is added.
        fade.OnAnimationFinished.Clear();
        if (onFinished != null) fade.OnAnimationFinished.Add(onFinished);
        fade.Play();
        return fade;
    }

    /// <summary>Fades a text out, swaps its string, and fades it back in.</summary>
    public static void SwapText(UiText uiText, string text, float duration)
    {
        // Captured once, so both halves keep the same red, green and blue. Alpha runs from 1 to 0
        // and back to 1 whatever it was before; a duration of 0.4 gives 0.2 to each half.
        var c = uiText.Color;
        var fadeOut = Color(uiText, new Color(c.R, c.G, c.B, 1f), new Color(c.R, c.G, c.B, 0f), duration / 2f);
        fadeOut.style = Style.EaseOut;
        fadeOut.OnAnimationFinished.Add(_ =>
        {
            uiText.Text = text;
            var fadeIn = Color(uiText, new Color(c.R, c.G, c.B, 0f), new Color(c.R, c.G, c.B, 1f), duration / 2f);
            fadeIn.style = Style.EaseOut;
            fadeIn.Play();
        });
        fadeOut.Play();
    }

    public static UIAnimation GetUIAnimation(SceneObject target, Type type)
    {
        var existing = GetAnimation(target, type);
        if (existing != null) return existing;
        var a = target.AddComponent<UIAnimation>();
        a.type = type;
        return a;
    }

    /// <summary>
    /// Only the duration, start mode and removal flag are set here. A reused component keeps its
    /// style, loop type, delay and callbacks, and even one added by hand is removed once it
    /// finishes.
    /// </summary>
    public static UIAnimation CreateUIAnimation(SceneObject target, Type type, float duration, bool useCurrentFrom)
    {
        var a = GetUIAnimation(target, type);
        a.duration = duration;
        a.useCurrentFrom = useCurrentFrom;
        a.destroyOnFinish = true;
        return a;
    }

    public static UIAnimation CreateAnimation(Type type, SceneObject target, bool useCurrentFrom, float from, float to, float duration)
    {
        var a = CreateUIAnimation(target, type, duration, useCurrentFrom);
        if (!useCurrentFrom) a.fromValue = from;
        a.toValue = to;
        return a;
    }

    /// <summary>
    /// The colour twin of CreateAnimation: it fills the colour pair and leaves the float pair
    /// alone, as SetValue does not read those for Type.Color.
    /// </summary>
    public static UIAnimation CreateColorAnimation(SceneObject target, bool useCurrentFrom, Color from, Color to, float duration)
    {
        var a = CreateUIAnimation(target, Type.Color, duration, useCurrentFrom);
        if (!useCurrentFrom) a.fromColor = from;
        a.toColor = to;
        return a;
    }
}
