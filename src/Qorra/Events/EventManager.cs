using Qorra.Engine;

namespace Qorra;

/// <summary>
/// Typed publish–subscribe bus. Every event id declares its data types and each sent event is checked
/// against them. Events sent before the bus's first frame wait for it, so listeners that register during
/// start-up still get them.
/// </summary>
public abstract class EventManager<T> : SingletonComponent<T> where T : EventManager<T>
{
    public delegate void EventHandler(string eventId, object[] data);

    private readonly record struct EarlyEvent(string eventId, object[] data);

    private Dictionary<string, List<Type>> eventDataTypes = [];
    private Dictionary<string, List<EventHandler>> eventHandlers = [];
    private List<EarlyEvent> earlyEvents = [];
    private bool updateLoopStarted;

    // Declared once, whether the bus is first reached through Instance or by its own creation step, so
    // handlers registered by others before the bus was created are kept.
    protected override void OnInitialize()
    {
        base.OnInitialize();
        eventDataTypes = GetEventDataTypes();
    }

    /// <summary>The declared data types of every event id.</summary>
    protected abstract Dictionary<string, List<Type>> GetEventDataTypes();

    public void RegisterEventHandler(string eventId, EventHandler eventHandler)
    {
        if (!eventHandlers.TryGetValue(eventId, out var list))
        {
            list = [];
            eventHandlers[eventId] = list;
        }
        list.Add(eventHandler);
    }

    public void UnRegisterEventHandler(string eventId, EventHandler eventHandler)
    {
        if (eventHandlers.TryGetValue(eventId, out var list)) list.Remove(eventHandler);
    }

    public void SendEvent(string eventId, params object[] data)
    {
        if (!eventHandlers.TryGetValue(eventId, out var list)) return;
        if (!Check(eventId, data)) return;
        if (updateLoopStarted)
        {
            // By position at call time: handlers added or removed during the walk affect the rest of it.
            for (int i = 0; i < list.Count; i++) list[i](eventId, data);
        }
        else
        {
            earlyEvents.Add(new EarlyEvent(eventId, data));
        }
    }

    public bool Check(string eventId, object[] data)
    {
        if (!eventDataTypes.TryGetValue(eventId, out var types))
        {
            Log.Error("[EventManager] Event Id does not exists in the data types dictionary, eventId: " + eventId);
            return false;
        }
        if (data.Length != types.Count)
        {
            Log.Error("[EventManager] Number of data items does not match number of types the event is expecting, eventId: " + eventId);
            return false;
        }
        for (int i = 0; i < data.Length; i++)
        {
            if (data[i] == null || data[i].GetType() != types[i])
            {
                Log.Error("[EventManager] Mismatched data type for event, eventId: " + eventId);
                return false;
            }
        }
        return true;
    }

    protected override void OnUpdate()
    {
        if (updateLoopStarted) return;
        updateLoopStarted = true;
        var queued = earlyEvents;
        earlyEvents = [];
        foreach (var e in queued) SendEvent(e.eventId, e.data);
    }
}
