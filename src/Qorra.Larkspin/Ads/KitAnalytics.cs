using Dunmoor;

namespace Qorra.Larkspin;

/// <summary>The framework's analytics events, written by the makers' kit to the analytics file.</summary>
public sealed class KitAnalytics : IAnalytics
{
    public static KitAnalytics Instance { get; } = new();

    private KitAnalytics() { }

    public void DesignEvent(string eventName) => GameAnalytics.NewDesignEvent(eventName);

    public void DesignEvent(string eventName, IReadOnlyDictionary<string, object?> parameters) =>
        GameAnalytics.NewDesignEvent(eventName, parameters);
}
