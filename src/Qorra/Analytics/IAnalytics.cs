namespace Qorra;

/// <summary>The analytics service as the game sees it: named design events, optionally with parameters.</summary>
public interface IAnalytics
{
    void DesignEvent(string eventName);

    void DesignEvent(string eventName, IReadOnlyDictionary<string, object?> parameters) => DesignEvent(eventName);
}
