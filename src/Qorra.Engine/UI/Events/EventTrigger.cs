/*
 * Routes pointer events to callbacks held in a list of entries, each pairing one event type with
 * its own listeners. Every On... method passes its event type and the data to Fire, which scans
 * the list and invokes the entries of that type. Handles scans the same list to tell whether the
 * type has an entry, so what it answers and what Fire reaches both follow the current contents of
 * Triggers.
 */
namespace Qorra.Engine;

/// <summary>
/// Forwards chosen pointer events to callbacks. It counts as a handler only for the event types it has
/// entries for, so other events still bubble past it.
/// </summary>
public sealed class EventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IPointerEnterHandler, IPointerExitHandler,
    IInitializePotentialDragHandler
{
    /// <summary>One event type and its callbacks.</summary>
    public sealed class Entry
    {
        public Entry(EventTriggerType eventId) => EventId = eventId;
        public EventTriggerType EventId { get; }
        public UiEvent<PointerEventData> Callback { get; } = new();
    }

    public List<Entry> Triggers { get; } = [];

    /// <summary>Appends an entry for the event type with one callback.</summary>
    public Entry Add(EventTriggerType type, Action<PointerEventData> callback)
    {
        // A new entry is made even if the type already has one, so two calls for PointerClick give
        // two entries, and both run on a click in the order added.
        var e = new Entry(type);
        e.Callback.AddListener(callback);
        Triggers.Add(e);
        return e;
    }

    /// <summary>
    /// Only the entry's type is compared, so an entry whose callback has no listeners still makes
    /// this true.
    /// </summary>
    public bool Handles(EventTriggerType type)
    {
        for (int i = 0; i < Triggers.Count; i++)
            if (Triggers[i].EventId == type) return true;
        return false;
    }

    private void Fire(EventTriggerType type, PointerEventData data)
    {
        // There is no early exit as in Handles, because several entries may share a type. Count is
        // read again on each pass, so an entry of the same type appended by a callback also runs
        // for this event.
        for (int i = 0; i < Triggers.Count; i++)
            if (Triggers[i].EventId == type) Triggers[i].Callback.Invoke(data);
    }

    public void OnPointerDown(PointerEventData eventData) => Fire(EventTriggerType.PointerDown, eventData);
    public void OnPointerUp(PointerEventData eventData) => Fire(EventTriggerType.PointerUp, eventData);
    public void OnPointerClick(PointerEventData eventData) => Fire(EventTriggerType.PointerClick, eventData);
    public void OnBeginDrag(PointerEventData eventData) => Fire(EventTriggerType.BeginDrag, eventData);
    public void OnDrag(PointerEventData eventData) => Fire(EventTriggerType.Drag, eventData);
    public void OnEndDrag(PointerEventData eventData) => Fire(EventTriggerType.EndDrag, eventData);
    public void OnScroll(PointerEventData eventData) => Fire(EventTriggerType.Scroll, eventData);
    public void OnPointerEnter(PointerEventData eventData) => Fire(EventTriggerType.PointerEnter, eventData);
    public void OnPointerExit(PointerEventData eventData) => Fire(EventTriggerType.PointerExit, eventData);
    public void OnInitializePotentialDrag(PointerEventData eventData) => Fire(EventTriggerType.InitializePotentialDrag, eventData);
}
