namespace Qorra.Engine;

/// <summary>A list of callbacks without arguments (a button's clicks). Listeners may remove themselves while called.</summary>
public sealed class UiEvent
{
    private Action[] listeners = [];
    private int count;

    public int ListenerCount => count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (count == listeners.Length) Array.Resize(ref listeners, Math.Max(4, count * 2));
        listeners[count++] = listener;
    }

    public void RemoveListener(Action listener)
    {
        int i = Array.IndexOf(listeners, listener, 0, count);
        if (i < 0) return;
        var copy = new Action[listeners.Length];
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

    /// <summary>Calls every listener in the order added; a throwing listener is logged and the rest still run.</summary>
    public void Invoke()
    {
        var snapshot = listeners;
        int n = count;
        for (int i = 0; i < n; i++)
        {
            try { snapshot[i](); }
            catch (Exception e) { Log.Error($"[UiEvent] Invoke: a listener failed: {e}"); }
        }
    }
}
