namespace Qorra.Engine;

/// <summary>Called when a dragged pointer moved.</summary>
public interface IDragHandler : IEventHandler
{
    void OnDrag(PointerEventData eventData);
}
