namespace Qorra;

/// <summary>
/// Where design events go. Nothing is sent until a service is installed (the analytics layer of the
/// executable, or a recorder in tests).
/// </summary>
public static class Analytics
{
    public static IAnalytics? Service { get; set; }

    public static void DesignEvent(string eventName) => Service?.DesignEvent(eventName);

    public static void DesignEvent(string eventName, IReadOnlyDictionary<string, object?> parameters) =>
        Service?.DesignEvent(eventName, parameters);
}
