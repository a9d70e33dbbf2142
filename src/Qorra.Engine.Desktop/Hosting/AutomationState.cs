namespace Qorra.Engine.Desktop;

/// <summary>
/// Named values the game exposes to the automation channel ("state NAME"). Main thread only; the values are
/// read when asked, so a getter always reports the current state.
/// </summary>
public static class AutomationState
{
    private static readonly Dictionary<string, Func<string>> Values = new(StringComparer.Ordinal);

    public static void Set(string name, Func<string> value) => Values[name] = value;

    public static void Set(string name, string value) => Values[name] = () => value;

    public static void Remove(string name) => Values.Remove(name);

    public static bool TryGet(string name, out string value)
    {
        value = "";
        if (!Values.TryGetValue(name, out var f)) return false;
        value = f() ?? "";
        return true;
    }

    public static IReadOnlyCollection<string> Names => Values.Keys;
}
