using Qorra.Engine;

namespace Qorra;

/// <summary>
/// Writes save files one at a time, either at once on the caller's thread or queued for a background thread
/// so that flushing to disk stays off the frame. A queued text that a newer one for the same file replaces
/// before it is written is dropped, and only one write runs at any moment: at most one temporary file per
/// save file ever exists.
/// </summary>
internal sealed class SaveFileWriter
{
    private readonly object writeLock = new();
    private readonly object queueLock = new();
    private readonly Dictionary<string, (string saveId, string text)> queued = [];
    private readonly List<string> order = [];
    private Task? draining;
    private readonly Action<string, string, Exception?> finished;

    /// <param name="finished">Told (save id, path, null or the failure) after every write, on the thread that wrote.</param>
    public SaveFileWriter(Action<string, string, Exception?> finished) => this.finished = finished;

    /// <summary>Writes after every write queued before it; a queued older text for the same file is dropped.</summary>
    public void WriteNow(string saveId, string path, string text)
    {
        lock (writeLock)
        {
            lock (queueLock)
            {
                if (queued.Remove(path)) order.Remove(path);
            }
            Write(saveId, path, text);
        }
    }

    private void Write(string saveId, string path, string text)
    {
        Exception? error = null;
        try
        {
            SafeFile.WriteAllTextAtomic(path, text);
        }
        catch (Exception e)
        {
            error = e;
        }
        finished(saveId, path, error);
    }

    /// <summary>Queues the text for the background thread; its outcome is reported from there.</summary>
    public void Enqueue(string saveId, string path, string text)
    {
        lock (queueLock)
        {
            if (!queued.ContainsKey(path)) order.Add(path);
            queued[path] = (saveId, text);
            draining ??= Task.Run(Drain);
        }
    }

    /// <summary>Whether nothing queued is still to be written.</summary>
    public bool IsIdle
    {
        get { lock (queueLock) return draining == null; }
    }

    /// <summary>Blocks until every queued text is on disk (or has failed).</summary>
    public void WaitForQueue()
    {
        Task? task;
        lock (queueLock) task = draining;
        task?.Wait();
    }

    private void Drain()
    {
        while (true)
        {
            // The write lock is held from taking an item to writing it, so WriteNow never races an older text.
            lock (writeLock)
            {
                string path, saveId, text;
                lock (queueLock)
                {
                    if (order.Count == 0)
                    {
                        draining = null;
                        return;
                    }
                    path = order[0];
                    order.RemoveAt(0);
                    (saveId, text) = queued[path];
                    queued.Remove(path);
                }
                Write(saveId, path, text);
            }
        }
    }
}
