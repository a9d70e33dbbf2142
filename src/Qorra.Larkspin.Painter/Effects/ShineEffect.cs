using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin.Painter;

/// <summary>
/// A sparkle over the finished picture: it turns, pulses between a tenth and the shared largest scale
/// (set by the camera from its zoom), reverses its spin every few seconds, and hides and shows itself so that
/// no more than six sparkles are hidden at a time.
/// </summary>
public sealed class ShineEffect : Component
{
    /// <summary>Sparkles hidden at the moment, shared by all of them.</summary>
    public static int hides;

    public static float starMaxScale = 0.9f;

    public float xSpeed, ySpeed, zSpeed = 90f;
    public float speed;
    public bool scaleUp;

    /// <summary>Random source; tests set a seeded one.</summary>
    public static Random random = new();

    /// <summary>The object that is shown and hidden (a child, so this component keeps running).</summary>
    public SceneObject? visual;

    protected override void OnStart()
    {
        Invoke(ReverseDirection, random.Next(3, 7));
        Invoke(hideShow, random.Next(1, 3));
    }

    protected override void OnUpdate()
    {
        speed = random.Next(25, 35);
        float dt = Time.DeltaTime;
        Transform.LocalRotationZ += zSpeed * dt;
        var s = Transform.LocalScale;
        if (s.X < 0.1f) scaleUp = true;
        if (s.X > starMaxScale) scaleUp = false;
        float step = starMaxScale * speed * 0.05f * dt * (scaleUp ? 1 : -1);
        Transform.LocalScale = new Vector3(s.X + step, s.Y + step, s.Z + step);
    }

    private void ReverseDirection()
    {
        zSpeed = -zSpeed;
        Invoke(ReverseDirection, random.Next(3, 7));
    }

    public void hideShow()
    {
        var v = visual ?? SceneObject;
        if (!v.ActiveSelf)
        {
            v.SetActive(true);
            hides -= 1;
        }
        else if (hides <= 5)
        {
            v.SetActive(false);
            hides += 1;
        }
        Invoke(hideShow, random.Next(1, 3));
    }
}
