using Qorra.Engine;

namespace Qorra;

/// <summary>An item view of an <see cref="ExpandableListHandler{T}"/>; it can ask to be expanded or collapsed.</summary>
public abstract class ExpandableListItem<T> : Component where T : class
{
    public int Index { get; set; }

    public ExpandableListHandler<T>? ExpandableListHandler { get; set; }

    public bool IsExpanded { get; set; }

    public UiRect? RectT => GetComponent<UiRect>();

    public abstract void Initialize(T dataObject);

    public abstract void Setup(T dataObject, bool isExpanded);

    /// <summary>The collapse animation of this item has finished.</summary>
    public abstract void Collapsed();

    public abstract void Removed();

    public void Expand(float extraHeight) => ExpandableListHandler?.ExpandListItem(Index, extraHeight);

    public void Collapse() => ExpandableListHandler?.CollapseListItem(Index, false);
}
