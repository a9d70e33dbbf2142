namespace Qorra.Engine;

/// <summary>Called when a pointer went down on an object that may be dragged.</summary>
public interface IInitializePotentialDragHandler : IEventHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
