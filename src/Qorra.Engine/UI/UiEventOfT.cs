/*
 * Keeps callbacks in a growing array and calls them in the order added, each in its own try so
 * that one failure is logged and the rest still run. Listeners may be added or removed during a
 * call, because Invoke works on the array and count it began with.
 */
namespace Qorra.Engine;

/// <summary>A list of callbacks with one argument (scroll positions, pointer events).</summary>
public sealed class UiEvent<T>
{
    private Action<T>[] listeners = [];
    private int count;

    public int ListenerCount => count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (count == listeners.Length) Array.Resize(ref listeners, Math.Max(4, count * 2));
        listeners[count++] = listener;
    }

    public void RemoveListener(Action<T> listener)
    {
        int i = Array.IndexOf(listeners, listener, 0, count);
        if (i < 0) return;
        // Built as a new array because a running Invoke may still be reading the old one.
        var copy = new Action<T>[listeners.Length];
        Array.Copy(listeners, copy, i);
        Array.Copy(listeners, i + 1, copy, i, count - i - 1);
        listeners = copy;
        count--;
    }

    public void RemoveAllListeners()
    {
        listeners = [];
        count = 0;
    }

    public void Invoke(T value)
    {
        var snapshot = listeners;
        int n = count;
        for (int i = 0; i < n; i++)
        {
            try { snapshot[i](value); }
            catch (Exception e) { Log.Error($"[UiEvent] Invoke: a listener failed: {e}"); }
        }
    }
}
