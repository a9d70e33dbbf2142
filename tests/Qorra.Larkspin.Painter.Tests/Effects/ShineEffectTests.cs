/*
 * Steps sparkles on a headless host and checks their scale range and the limit on hidden ones. The
 * hide count, largest scale and random source are static, so the constructor sets them before each
 * test, with a fixed seed to make runs repeatable.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin.Painter.Tests;

/// <summary>The sparkles' pulse and their shared hide count.</summary>
public sealed class ShineEffectTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public ShineEffectTests()
    {
        ShineEffect.hides = 0;
        ShineEffect.starMaxScale = 0.9f;
        ShineEffect.random = new Random(7);
    }

    public void Dispose()
    {
        host.Dispose();
        ShineEffect.hides = 0;
        ShineEffect.random = new Random();
    }

    [Fact]
    public void A_sparkle_pulses_between_about_a_tenth_and_the_largest_scale()
    {
        var shine = new SceneObject("star").AddComponent<ShineEffect>();
        shine.Transform.LocalScale = new Vector3(0.5f);
        float min = float.MaxValue, max = 0;
        for (int i = 0; i < 600; i++)
        {
            host.Step(1 / 60f);
            // An inactive sparkle is switched back on so that sampling goes on for all 600 frames,
            // ten seconds of game time.
            if (!shine.SceneObject.ActiveSelf) shine.SceneObject.SetActive(true);
            float x = shine.Transform.LocalScale.X;
            min = Math.Min(min, x);
            max = Math.Max(max, x);
        }
        Assert.InRange(min, 0.02f, 0.1f);
        Assert.InRange(max, 0.9f, 1.0f);
    }

    [Fact]
    public void No_more_than_six_sparkles_are_hidden_at_a_time()
    {
        var stars = Enumerable.Range(0, 10).Select(i => new SceneObject("star" + i).AddComponent<ShineEffect>()).ToList();
        // Ten calls hide six stars; the other four are refused and stay active.
        foreach (var s in stars) s.hideShow();
        Assert.Equal(6, stars.Count(s => !s.SceneObject.ActiveSelf));
        Assert.Equal(6, ShineEffect.hides);

        // Calling it on a hidden star gives its place back, taking the count from 6 to 5.
        stars.First(s => !s.SceneObject.ActiveSelf).hideShow();
        Assert.Equal(5, ShineEffect.hides);
    }
}
