namespace Qorra;

/// <summary>An item view of a <see cref="RecyclableListHandler{T}"/>.</summary>
public abstract class RecyclableListItem<T> : ClickableListItem where T : class
{
    /// <summary>Once, when the view is created.</summary>
    public abstract void Initialize(T dataObject);

    /// <summary>Every time the view is placed for a data object.</summary>
    public abstract void Setup(T dataObject);

    /// <summary>The data object may have changed.</summary>
    public abstract void Refresh(T dataObject);

    /// <summary>The view went back to the pool.</summary>
    public abstract void Removed();
}
