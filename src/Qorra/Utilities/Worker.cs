using System.Diagnostics.CodeAnalysis;
using Qorra.Engine;

namespace Qorra;

/// <summary>
/// A piece of work on its own thread. The main thread polls <see cref="Stopped"/>; errors are caught on the
/// worker thread and kept as text in <see cref="error"/>, so a poller always sees the worker stop.
/// </summary>
public abstract class Worker
{
    /// <summary>Null until the work ends with an error; then message, line feed, stack trace.</summary>
    public volatile string? error;

    protected readonly object stopLock;
    protected readonly object progressLock;

    private bool stopping;
    private bool stopped;
    private float progress;

    /// <summary>Invoked once, on the worker thread, after the worker has stopped.</summary>
    public Action? OnStopped;

    protected Worker()
    {
        stopLock = new object();
        progressLock = new object();
    }

    /// <summary>One step of the work; called until a stop is requested.</summary>
    protected abstract void DoWork();

    /// <summary>Called once on the worker thread before the first <see cref="DoWork"/>.</summary>
    protected abstract void Begin();

    /// <summary>Starts the thread and returns at once.</summary>
    public virtual void StartWorker()
    {
        var thread = new Thread(Run) { IsBackground = true, Name = GetType().Name };
        thread.Start();
    }

    public void Stop()
    {
        lock (stopLock) stopping = true;
    }

    public bool Stopping
    {
        get { lock (stopLock) return stopping; }
    }

    public bool Stopped
    {
        get { lock (stopLock) return stopped; }
    }

    public float Progress
    {
        get { lock (progressLock) return progress; }
        set { lock (progressLock) progress = value; }
    }

    /// <summary>The thread body.</summary>
    [SuppressMessage("Design", "CA1031", Justification = "errors must not leave the worker thread")]
    protected void Run()
    {
        try
        {
            Begin();
            while (!Stopping)
            {
                DoWork();
            }
        }
        catch (Exception e)
        {
            error = e.Message + "\n" + e.StackTrace;
        }
        finally
        {
            SetStopped();
        }
    }

    protected virtual void SetStopped()
    {
        lock (stopLock) stopped = true;
        try
        {
            OnStopped?.Invoke();
        }
        catch (Exception e)
        {
            // A throwing callback would otherwise take the whole process down from this thread.
            Log.Error("[Worker] OnStopped failed: " + e.Message + "\n" + e.StackTrace);
        }
    }
}
