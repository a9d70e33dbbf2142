namespace Qorra.Engine;

/// <summary>Called when a pointer goes down over this object (or a child without its own handler).</summary>
public interface IPointerDownHandler : IEventHandler
{
    void OnPointerDown(PointerEventData eventData);
}
