namespace Qorra.Engine;

/// <summary>Something that has a preferred size for layout groups and content size fitters.</summary>
public interface ILayoutElement
{
    float PreferredWidth { get; }
    float PreferredHeight { get; }
    /// <summary>Changes whenever the preferred size may have changed.</summary>
    int LayoutVersion { get; }
}
