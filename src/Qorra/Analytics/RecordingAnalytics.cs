namespace Qorra;

/// <summary>Keeps every design event in order; used by tests and as a stand-in before the real layer exists.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    private readonly List<string> events = [];

    public IReadOnlyList<string> Events => events;

    public void DesignEvent(string eventName) => events.Add(eventName);

    public void Clear() => events.Clear();
}
