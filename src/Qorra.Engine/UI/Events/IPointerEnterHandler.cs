namespace Qorra.Engine;

/// <summary>Called when a pointer moved onto this object.</summary>
public interface IPointerEnterHandler : IEventHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
