namespace Qorra.Engine;

/// <summary>Called when a mouse wheel turned over this object.</summary>
public interface IScrollHandler : IEventHandler
{
    void OnScroll(PointerEventData eventData);
}
