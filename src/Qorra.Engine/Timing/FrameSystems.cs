namespace Qorra.Engine;

/// <summary>
/// Factories of frame systems that every new <see cref="GameLoop"/> instantiates and adds. Register from a
/// static constructor or module initializer when a system must exist in every loop (the canvas system);
/// systems that belong to an object (an event system component) use <see cref="GameLoop.AddSystem"/> instead.
/// </summary>
public static class FrameSystems
{
    private static readonly object Gate = new();
    private static Func<GameLoop, IFrameSystem>[] factories = [];

    /// <summary>Registers a factory once per key; registering the same key again replaces the factory.</summary>
    public static void Register(string key, Func<GameLoop, IFrameSystem> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        lock (Gate)
        {
            int i = Array.IndexOf(keys, key);
            if (i >= 0)
            {
                factories[i] = factory;
                return;
            }
            keys = [.. keys, key];
            factories = [.. factories, factory];
        }
    }

    private static string[] keys = [];

    internal static Func<GameLoop, IFrameSystem>[] Factories
    {
        get { lock (Gate) return factories; }
    }
}
