namespace Qorra.Engine;

/// <summary>Clips everything below it, drawing and pointer hits alike, to its rect.</summary>
public sealed class ClipRect : Component
{
    protected override void OnCreated() => Attach();
    protected override void OnEnabled() => Attach();
    protected override void OnDestroyed()
    {
        if (GetComponent<UiRect>() is { } r && r.Clip == this) r.Clip = null;
    }

    private void Attach()
    {
        var r = GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();
        r.Clip = this;
    }
}
