/*
 * Lets a pooled copy end its own life: FadeOut takes the opacity from 1 to 0 and, once that
 * animation finishes, Die hands the object back to its pool.
 */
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
        UIAnimation.Fade(CG, 0f, 1f, duration, style: UIAnimation.Style.Linear);
    }

    public void FadeOut(float duration)
    {
        UIAnimation.Fade(CG, 1f, 0f, duration, _ => Die(), UIAnimation.Style.Linear);
    }
}
