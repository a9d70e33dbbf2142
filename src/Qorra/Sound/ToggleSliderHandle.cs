using Qorra.Engine;

namespace Qorra;

/// <summary>
/// The knob: it takes drags itself, so a scroll view around the switch does not start scrolling from it, and
/// hands them to its switch so the knob follows the pointer.
/// </summary>
public sealed class ToggleSliderHandle : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData) => SceneObject.GetComponentInParent<ToggleSlider>()?.OnDrag(eventData);

    public void OnEndDrag(PointerEventData eventData)
    {
    }
}
