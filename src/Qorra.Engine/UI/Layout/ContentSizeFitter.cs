/*
 * Resizes a rect along the axes set to PreferredSize, using the preferred size that
 * LayoutGroup.OwnPreferred measures for the same object. Attach registers the fitter on the rect.
 * CheckDirty compares a hash of version counters with the one kept by StoreSignature, which tells
 * whether Apply is needed again.
 */
namespace Qorra.Engine;

/// <summary>Sizes its rect to the preferred size of the layout group or graphic on the same object.</summary>
public sealed class ContentSizeFitter : Component
{
    private FitMode horizontal, vertical;
    private int signature;
    private int settingsVersion;

    public FitMode HorizontalFit { get => horizontal; set { if (horizontal != value) { horizontal = value; settingsVersion++; } } }
    public FitMode VerticalFit { get => vertical; set { if (vertical != value) { vertical = value; settingsVersion++; } } }

    protected override void OnCreated() => Attach();
    protected override void OnEnabled() { Attach(); settingsVersion++; }
    protected override void OnDestroyed()
    {
        // Cleared only while the rect still points here, so another fitter that has since
        // registered itself stays in place.
        if (GetComponent<UiRect>() is { } r && r.Fitter == this) r.Fitter = null;
    }

    private void Attach()
    {
        var r = GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();
        r.Fitter = this;
    }

    internal bool CheckDirty(UiRect rect) => Signature(rect) != signature;

    /// <summary>
    /// Hashes afresh instead of reusing the value from CheckDirty, so version changes made in
    /// between are included.
    /// </summary>
    internal void StoreSignature(UiRect rect) => signature = Signature(rect);

    private int Signature(UiRect rect)
    {
        // With settings version 2, element version 5 and rect version 3 this gives 2 * 31 + 5 =
        // 67, then 67 * 31 + 3 = 2080.
        int h = settingsVersion * 31 + LayoutGroup.ElementVersion(rect);
        return h * 31 + rect.Version;
    }

    internal void Apply(UiRect rect)
    {
        if (horizontal == FitMode.PreferredSize)
            rect.SetSizeWithCurrentAnchors(Axis.Horizontal, LayoutGroup.OwnPreferred(rect, 0));
        if (vertical == FitMode.PreferredSize)
            rect.SetSizeWithCurrentAnchors(Axis.Vertical, LayoutGroup.OwnPreferred(rect, 1));
    }
}
