namespace Qorra.Engine;

/// <summary>
/// Alpha and input flags for a whole UI subtree. Nested groups multiply their alphas; interactable and
/// receives-input are and-ed down the tree unless <see cref="IgnoreParentGroups"/> is set.
/// </summary>
public sealed class OpacityGroup : Component
{
    private float alpha = 1f;

    /// <summary>Multiplies the alpha of every graphic below (0..1).</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, buttons and other controls below do not react (they still block input).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, graphics below are invisible to pointer raycasts; input passes through.</summary>
    public bool ReceivesInput { get; set; } = true;

    /// <summary>Starts fresh instead of multiplying with the groups above.</summary>
    public bool IgnoreParentGroups { get; set; }

    protected override void OnCreated() => Attach();
    protected override void OnEnabled() => Attach();
    protected override void OnDestroyed()
    {
        if (GetComponent<UiRect>() is { } r && r.Group == this) r.Group = null;
    }

    private void Attach()
    {
        var r = GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();
        r.Group = this;
    }
}
