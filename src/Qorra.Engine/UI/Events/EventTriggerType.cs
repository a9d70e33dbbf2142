/*
 * Each value picks the handler interface that EventSystem.Dispatch casts to and calls.
 */
namespace Qorra.Engine;

public enum EventTriggerType
{
    PointerEnter,
    PointerExit,
    PointerDown,
    PointerUp,
    PointerClick,
    InitializePotentialDrag,
    BeginDrag,
    Drag,
    EndDrag,
    Scroll,
}
