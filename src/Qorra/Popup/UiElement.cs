/*
 * Runs shake, pulse and twist as routines that play short animations on the object's own rect and
 * wait for each step to finish before starting the next. Each effect has its own handle, passed to
 * RestartRoutine at the start and cleared by the routine when it runs to its end. Shake and Pulse
 * settle on the origX or origScale they are given, so callers pass the resting value, not a
 * reading taken in mid-effect.
 */
using System.Collections;
using Qorra.Engine;

namespace Qorra;

/// <summary>Base of the framework's UI components: its own rect and opacity group, and three small effects.</summary>
public abstract class UiElement : Component
{
    private RoutineHandle? shakeRoutine;
    private RoutineHandle? pulseRoutine;
    private RoutineHandle? twistRoutine;
    private OpacityGroup? opacityGroup;

    public UiRect? RectT => GetComponent<UiRect>();

    /// <summary>The opacity group of this object, added on first use when there is none.</summary>
    public OpacityGroup CG
    {
        get
        {
            // A destroyed group counts as none, so the cached one is looked up again or replaced.
            if (opacityGroup == null || opacityGroup.IsDestroyed)
                opacityGroup = GetComponent<OpacityGroup>() ?? AddComponent<OpacityGroup>();
            return opacityGroup;
        }
    }

    public void Shake(float origX, int shakeAmount, float shakeForce, float shakeAnimDuration)
    {
        RestartRoutine(ref shakeRoutine, ShakeRoutine(origX, shakeAmount, shakeForce, shakeAnimDuration));
    }

    public void Pulse(float origScale, int pulseAmount, float pulseForce, float pulseAnimDuration)
    {
        RestartRoutine(ref pulseRoutine, PulseRoutine(origScale, pulseAmount, pulseForce, pulseAnimDuration));
    }

    public void Twist(int twistAmount, float twistForce, float twistAnimDuration)
    {
        RestartRoutine(ref twistRoutine, TwistRoutine(twistAmount, twistForce, twistAnimDuration));
    }

    private IEnumerator ShakeRoutine(float origX, int amount, float force, float d)
    {
        var rect = RectT;
        if (rect == null) yield break;
        for (int i = 0; i < amount; i++)
        {
            // With origX 100, force 10 and amount 3 the targets are 90, 110 and 90, and the step
            // after the loop returns to 100, taking four times d in all.
            UIAnimation.PositionX(rect, i % 2 == 0 ? origX - force : origX + force, d).Play();
            yield return new WaitSeconds(d);
        }
        UIAnimation.PositionX(rect, origX, d).Play();
        shakeRoutine = null;
    }

    private IEnumerator PulseRoutine(float origScale, int amount, float force, float d)
    {
        var rect = RectT;
        if (rect == null) yield break;
        // One pulse takes d: half to grow and half to shrink. The force is a factor, so scale 1
        // with force 1.2 goes to 1.2 and back to 1.
        float half = d / 2f;
        for (int i = 0; i < amount; i++)
        {
            UIAnimation.ScaleX(rect, origScale * force, half).Play();
            UIAnimation.ScaleY(rect, origScale * force, half).Play();
            yield return new WaitSeconds(half);
            UIAnimation.ScaleX(rect, origScale, half).Play();
            UIAnimation.ScaleY(rect, origScale, half).Play();
            yield return new WaitSeconds(half);
        }
        pulseRoutine = null;
    }

    private IEnumerator TwistRoutine(int amount, float force, float d)
    {
        var rect = RectT;
        if (rect == null) yield break;
        UIAnimation.RotationZ(rect, 0, -force, d).Play();
        yield return new WaitSeconds(d);
        // Tracks the angle the swing ended on, because the closing rotation must start there. With
        // force 10 and amount 3 the angle goes 0, -10, 10, -10, 10, 0; with amount 2 it returns
        // from -10.
        float last = -force;
        for (int i = 0; i < amount; i++)
        {
            float from = i % 2 == 0 ? -force : force;
            last = -from;
            UIAnimation.RotationZ(rect, from, last, d).Play();
            yield return new WaitSeconds(d);
        }
        UIAnimation.RotationZ(rect, last, 0, d).Play();
        twistRoutine = null;
    }
}
