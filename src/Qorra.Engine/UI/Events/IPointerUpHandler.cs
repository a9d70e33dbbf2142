namespace Qorra.Engine;

/// <summary>Called when a pointer that went down on this object is released.</summary>
public interface IPointerUpHandler : IEventHandler
{
    void OnPointerUp(PointerEventData eventData);
}
