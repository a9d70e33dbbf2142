/*
 * Holds size overrides that LayoutGroup reads through the rect this component registers itself on.
 * Each effective change raises Version, which LayoutGroup.ElementVersion mixes into the signatures
 * of groups and fitters, so they notice it and lay out again.
 */
namespace Qorra.Engine;

/// <summary>Overrides the sizes layout groups see for this object; negative values mean "not set".</summary>
public sealed class LayoutElement : Component
{
    /// <summary>
    /// Zero counts as a set size: ChildPreferred takes any preferred value from 0 up, while
    /// ChildFlexible turns negative values into 0.
    /// </summary>
    private float preferredWidth = -1, preferredHeight = -1, flexibleWidth = -1, flexibleHeight = -1;
    private bool ignoreLayout;

    public float PreferredWidth { get => preferredWidth; set => Set(ref preferredWidth, value); }
    public float PreferredHeight { get => preferredHeight; set => Set(ref preferredHeight, value); }
    public float FlexibleWidth { get => flexibleWidth; set => Set(ref flexibleWidth, value); }
    public float FlexibleHeight { get => flexibleHeight; set => Set(ref flexibleHeight, value); }

    /// <summary>Layout groups leave this object alone.</summary>
    public bool IgnoreLayout
    {
        get => ignoreLayout;
        set { if (ignoreLayout != value) { ignoreLayout = value; Version++; } }
    }

    public int Version { get; private set; }

    protected override void OnCreated() => Attach();
    protected override void OnEnabled() { Attach(); Version++; }
    /// <summary>
    /// The component stays registered on the rect while disabled, and readers check Enabled, so the
    /// version must change for them to measure without it.
    /// </summary>
    protected override void OnDisabled() => Version++;
    protected override void OnDestroyed()
    {
        if (GetComponent<UiRect>() is { } r && r.LayoutElement == this) r.LayoutElement = null;
    }

    private void Attach()
    {
        var r = GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();
        r.LayoutElement = this;
    }

    private void Set(ref float field, float value)
    {
        // Equal values return early, so assigning the same size every frame does not trigger a
        // layout.
        if (field == value) return;
        field = value;
        Version++;
    }
}
