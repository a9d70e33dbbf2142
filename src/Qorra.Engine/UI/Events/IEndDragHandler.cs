namespace Qorra.Engine;

/// <summary>Called when a dragged pointer was released.</summary>
public interface IEndDragHandler : IEventHandler
{
    void OnEndDrag(PointerEventData eventData);
}
