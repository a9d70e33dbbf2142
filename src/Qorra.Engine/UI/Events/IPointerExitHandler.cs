namespace Qorra.Engine;

/// <summary>Called when a pointer left this object.</summary>
public interface IPointerExitHandler : IEventHandler
{
    void OnPointerExit(PointerEventData eventData);
}
