/*
 * Covers UIAnimation: easing, looping, delay, reuse, removal and lookup by id. The constructor
 * puts a 200 by 100 box on a canvas, and a typical test makes an animation on it through a factory
 * method, sets its fields, calls Play and moves time on with ShellKit.StepSeconds before reading
 * the animated property. Animations live as components on the box, so removal is checked by what
 * GetComponents or the lookups still find.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Tests;

public sealed class UIAnimationTests : IDisposable
{
    private readonly HeadlessHost test = new();
    private readonly UiRect rect;

    private HeadlessHost Host => test;

    public UIAnimationTests()
    {
        var canvas = ShellKit.MakeCanvas();
        rect = ShellKit.Box(canvas.SceneObject, "box", 200, 100);
    }

    public void Dispose() => test.Dispose();

    [Theory]
    [InlineData(UIAnimation.Style.Linear, 0.5f, 0.5f)]
    [InlineData(UIAnimation.Style.EaseIn, 0.5f, 0.125f)]
    [InlineData(UIAnimation.Style.EaseOut, 0.5f, 0.875f)]
    [InlineData(UIAnimation.Style.EaseOut, 0f, 0f)]
    [InlineData(UIAnimation.Style.EaseIn, 1f, 1f)]
    [InlineData(UIAnimation.Style.EaseOut, 2f, 1f)]
    public void Easing_styles_give_the_cubic_values(UIAnimation.Style style, float time, float expected)
    {
        // With a range of 0 to 1 over one second, Progress shows the eased share directly. At 0.5
        // ease-in gives 0.5^3 = 0.125 and ease-out 1 - 0.5^3 = 0.875. A time of 2 must be held at
        // the end: without that, ease-out would give 1 - (-1)^3 = 2.
        var a = UIAnimation.PositionX(rect, 0, 1, 1f);
        a.style = style;
        Assert.Equal(expected, a.Progress(time), 0.0001f);
    }

    [Fact]
    public void Custom_curve_may_overshoot_and_colour_is_clamped()
    {
        var a = UIAnimation.PositionX(rect, 0, 100, 1f);
        a.style = UIAnimation.Style.Custom;
        // At the end the curve returns 1.5, so the position runs past its target to 0 + 100 * 1.5
        // = 150; a custom curve's result is not clamped for positions.
        a.animationCurve = new AnimationCurve(t => t * 1.5f);
        a.startOnFirstFrame = true;
        a.Play();
        ShellKit.StepSeconds(Host, 1f);
        Assert.Equal(150f, rect.AnchoredPosition.X, 0.01f);

        var img = rect.SceneObject.AddComponent<UiImage>();
        var c = UIAnimation.Color(img, new Color(0, 0, 0, 1), new Color(1, 1, 1, 1), 1f);
        c.style = UIAnimation.Style.Custom;
        c.animationCurve = new AnimationCurve(t => t * 2f);
        c.Play();
        // At 0.75 s the curve gives 1.5, which would put red at 1.5, but the colour stops at 1.
        // The animation has not reached its full second here, so this is not just the end value.
        ShellKit.StepSeconds(Host, 0.75f);
        Assert.Equal(1f, img.Color.R, 0.001f);
    }

    [Fact]
    public void Zero_duration_jumps_to_the_end_on_the_first_frame_finishes_and_removes_itself()
    {
        var finished = new List<SceneObject>();
        var a = UIAnimation.PositionY(rect, 10, 80, 0f);
        a.OnAnimationFinished.Add(finished.Add);
        a.Play();
        Host.Step(ShellKit.Tick);
        Assert.Equal(80f, rect.AnchoredPosition.Y);
        Assert.Equal([rect.SceneObject], finished);
        Host.Step(ShellKit.Tick);
        Assert.Empty(rect.SceneObject.GetComponents<UIAnimation>());
    }

    [Fact]
    public void Every_property_lands_on_its_target()
    {
        var group = rect.SceneObject.AddComponent<OpacityGroup>();
        var img = rect.SceneObject.AddComponent<UiImage>();
        rect.LocalScale = new Vector3(1, 1, 7);
        UIAnimation.PositionX(rect, 5, 0.25f).Play();
        UIAnimation.PositionY(rect, 6, 0.25f).Play();
        UIAnimation.ScaleX(rect, 2, 0.25f).Play();
        UIAnimation.ScaleY(rect, 3, 0.25f).Play();
        UIAnimation.RotationZ(rect, 45, 0.25f).Play();
        UIAnimation.Width(rect, 300, 0.25f).Play();
        UIAnimation.Height(rect, 40, 0.25f).Play();
        UIAnimation.Alpha(group, 0.25f, 0.25f).Play();
        UIAnimation.Color(img, new Color(1, 0, 0, 1), 0.25f).Play();
        // Nine properties give nine components side by side, since reuse of a running animation
        // goes by its type.
        Assert.Equal(9, rect.SceneObject.GetComponents<UIAnimation>().Length);
        ShellKit.StepSeconds(Host, 0.5f);
        Assert.Equal(new Vector2(5, 6), rect.AnchoredPosition);
        Assert.Equal(new Vector3(2, 3, 7), rect.LocalScale);
        Assert.Equal(45f, rect.LocalRotationZ);
        Assert.Equal(new Vector2(300, 40), rect.SizeDelta);
        Assert.Equal(0.25f, group.Alpha);
        Assert.Equal(new Color(1, 0, 0, 1), img.Color);
        Assert.Empty(rect.SceneObject.GetComponents<UIAnimation>());
    }

    [Fact]
    public void A_second_factory_call_reuses_the_running_animation_and_keeps_its_callbacks()
    {
        var group = rect.SceneObject.AddComponent<OpacityGroup>();
        int finished = 0;
        var first = UIAnimation.Alpha(group, 1, 0, 1f);
        first.style = UIAnimation.Style.EaseOut;
        first.OnAnimationFinished.Add(_ => finished++);
        first.Play();
        ShellKit.StepSeconds(Host, 0.5f);
        // The first run is cut off half way, so it never reports a finish. The reused component
        // keeps its style and callback: the style has to be set back to Linear for 0.25 s of 0.5 s
        // to give 0.5, and the callback fires once, for the second run.
        var second = UIAnimation.Alpha(group, 0, 1, 0.5f);
        Assert.Same(first, second);
        Assert.Equal(UIAnimation.Style.EaseOut, second.style);
        second.style = UIAnimation.Style.Linear;
        second.Play();
        ShellKit.StepSeconds(Host, 0.25f);
        Assert.Equal(0.5f, group.Alpha, 0.01f);
        ShellKit.StepSeconds(Host, 0.5f);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Use_current_from_reads_the_value_when_played()
    {
        rect.AnchoredPosition = new Vector2(40, 0);
        var a = UIAnimation.PositionX(rect, 80, 1f);
        // Moving the box between creation and Play tells the two moments apart: fromValue must be
        // 60, not the 40 that held when the animation was made.
        rect.AnchoredPosition = new Vector2(60, 0);
        a.Play();
        Assert.Equal(60f, a.fromValue);
    }

    [Fact]
    public void Reverse_loop_alternates_forever_without_finishing()
    {
        int finished = 0;
        var a = UIAnimation.PositionX(rect, 0, 100, 0.5f);
        // One pass takes 0.5 s: X is 100 at 0.5 s, back at 0 at 1 s and 50 at 1.25 s. As no pass
        // counts as the end, the callback stays silent and the component stays on the box.
        a.loopType = UIAnimation.LoopType.Reverse;
        a.OnAnimationFinished.Add(_ => finished++);
        a.Play();
        ShellKit.StepSeconds(Host, 0.5f);
        Assert.Equal(100f, rect.AnchoredPosition.X, 0.01f);
        ShellKit.StepSeconds(Host, 0.5f);
        Assert.Equal(0f, rect.AnchoredPosition.X, 0.01f);
        ShellKit.StepSeconds(Host, 0.25f);
        Assert.Equal(50f, rect.AnchoredPosition.X, 0.01f);
        ShellKit.StepSeconds(Host, 5f);
        Assert.True(a.IsPlaying);
        Assert.Equal(0, finished);
        Assert.Single(rect.SceneObject.GetComponents<UIAnimation>());
    }

    [Fact]
    public void Repeat_loop_jumps_back_to_the_start_value_each_cycle()
    {
        var a = UIAnimation.PositionX(rect, 0, 100, 0.5f);
        a.loopType = UIAnimation.LoopType.Repeat;
        a.startOnFirstFrame = true;
        a.Play();
        ShellKit.StepSeconds(Host, 0.5f);
        // the cycle ended at 100 and the next one started from 0 at once
        Assert.Equal(0f, rect.AnchoredPosition.X, 0.01f);
        ShellKit.StepSeconds(Host, 0.25f);
        Assert.Equal(50f, rect.AnchoredPosition.X, 0.01f);
    }

    [Fact]
    public void Start_delay_waits_before_playing()
    {
        var a = UIAnimation.PositionX(rect, 0, 100, 0.5f);
        a.startDelay = 0.5f;
        a.Play();
        Assert.False(a.IsPlaying);
        // The half second of delay passes first; playing starts just as it ends, with X still at
        // 0, and a further 0.25 s of the 0.5 s run gives 50.
        ShellKit.StepSeconds(Host, 0.5f);
        Assert.True(a.IsPlaying);
        Assert.Equal(0f, rect.AnchoredPosition.X);
        ShellKit.StepSeconds(Host, 0.25f);
        Assert.Equal(50f, rect.AnchoredPosition.X, 0.01f);
    }

    [Theory]
    [InlineData(UIAnimation.Type.PositionX, "UiRect")]
    [InlineData(UIAnimation.Type.Height, "UiRect")]
    [InlineData(UIAnimation.Type.Color, "Graphic")]
    [InlineData(UIAnimation.Type.Alpha, "OpacityGroup")]
    public void Missing_target_part_logs_the_error_and_changes_nothing(UIAnimation.Type type, string part)
    {
        Host.ExpectError("[UIAnimation] Cannot play");
        var bare = new SceneObject("bare");
        // A position other than zero would reveal an animation that wrote to the plain transform
        // when the part it needs is missing.
        bare.Transform.LocalPosition = new Vector3(3, 4, 0);
        int finished = 0;
        var a = UIAnimation.CreateAnimation(type, bare, false, 0, 10, 0.25f);
        a.OnAnimationFinished.Add(_ => finished++);
        a.startOnFirstFrame = true;
        a.Play();
        ShellKit.StepSeconds(Host, 0.5f);
        Assert.Contains($"[UIAnimation] Cannot play {type} animation on bare because it does not have {(part == "OpacityGroup" ? "an" : "a")} {part} component.", Host.Log.Errors);
        Assert.False(a.IsPlaying);
        Assert.Equal(0, finished);
        Assert.Equal(new Vector3(3, 4, 0), bare.Transform.LocalPosition);
    }

    [Fact]
    public void Authored_animations_play_on_start_and_by_id()
    {
        var a = rect.SceneObject.AddComponent<UIAnimation>();
        a.id = "wiggle";
        a.type = UIAnimation.Type.RotationZ;
        a.fromValue = 0;
        a.toValue = 90;
        a.duration = 0.25f;
        // The fields are set before the first step, so the start sees them. This animation stays
        // on the object after finishing, unlike the factory-made ones above, so the lookup by id
        // can still find it and play it again.
        a.playOnStart = true;
        ShellKit.StepSeconds(Host, 0.5f);
        Assert.Equal(90f, rect.LocalRotationZ);
        Assert.Same(a, Assert.Single(UIAnimation.GetAnimationsById(rect.SceneObject, "wiggle")));
        a.toValue = 30;
        UIAnimation.PlayAllById(rect.SceneObject, "wiggle");
        // Half of the 0.25 s run from 0 towards 30 gives 15, where the stop must hold it.
        ShellKit.StepSeconds(Host, 0.125f);
        UIAnimation.StopAllById(rect.SceneObject, "wiggle");
        float stopped = rect.LocalRotationZ;
        ShellKit.StepSeconds(Host, 0.5f);
        Assert.Equal(stopped, rect.LocalRotationZ);
        Assert.Equal(15f, stopped, 0.01f);
    }

    [Fact]
    public void Destroyed_animations_are_ignored_by_the_lookup_at_once()
    {
        var a = UIAnimation.PositionX(rect, 0, 10, 1f);
        UIAnimation.DestroyAllAnimations(rect.SceneObject);
        // No frame passes between destroying and asking again, so the lookup itself must skip the
        // destroyed component; otherwise this call would hand back the one about to vanish.
        var b = UIAnimation.PositionX(rect, 0, 10, 1f);
        Assert.NotSame(a, b);
        Assert.Null(UIAnimation.GetAnimation(rect.SceneObject, UIAnimation.Type.Width));
    }

    [Fact]
    public void SwapText_fades_out_swaps_and_fades_back_in()
    {
        var text = rect.SceneObject.AddComponent<UiText>();
        text.Text = "On";
        text.Color = new Color(1, 0.5f, 0, 1);
        UIAnimation.SwapText(text, "Off", 0.5f);
        // Half of the 0.5 s goes to the fade-out, so the text has changed by 0.25 s. The last
        // check compares the whole colour, so the fade must also return to the starting alpha.
        ShellKit.StepSeconds(Host, 0.25f);
        Assert.Equal("Off", text.Text);
        ShellKit.StepSeconds(Host, 0.5f);
        Assert.Equal(new Color(1, 0.5f, 0, 1), text.Color);
    }
}
