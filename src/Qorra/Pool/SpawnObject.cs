using Qorra.Engine;

namespace Qorra;

/// <summary>A pooled object handed out by a spawner.</summary>
public class SpawnObject : UiElement
{
    public UiRect? ParentRectT => SceneObject.Parent?.GetComponent<UiRect>();

    public virtual void Spawned()
    {
    }

    public void Die() => ObjectPool.ReturnObjectToPool(SceneObject);

    public void FadeIn(float duration)
    {
        CG.Alpha = 0f;
        UIAnimation.Alpha(CG, 0f, 1f, duration).Play();
    }

    public void FadeOut(float duration)
    {
        var anim = UIAnimation.Alpha(CG, 1f, 0f, duration);
        anim.OnAnimationFinished.Add(_ => Die());
        anim.Play();
    }
}
