namespace Qorra.Engine;

/// <summary>Called when a pointer went down and up on this object without dragging.</summary>
public interface IPointerClickHandler : IEventHandler
{
    void OnPointerClick(PointerEventData eventData);
}
