using Qorra.Engine;

namespace Qorra;

/// <summary>Runs one worker and calls back on the main thread in the first frame after it has stopped.</summary>
public sealed class WorkerBehaviour : Component
{
    public Worker? worker;
    public Action<Worker>? finishedCallback;

    /// <summary>Creates a scene object "worker" that watches the worker and removes itself when it is done.</summary>
    public static WorkerBehaviour StartWorker(Worker worker, Action<Worker> finishedCallback)
    {
        var obj = new SceneObject("worker");
        var behaviour = obj.AddComponent<WorkerBehaviour>();
        behaviour.Run(worker, finishedCallback);
        return behaviour;
    }

    public void Run(Worker worker, Action<Worker> finishedCallback)
    {
        this.worker = worker;
        this.finishedCallback = finishedCallback;
        worker.StartWorker();
    }

    protected override void OnUpdate()
    {
        var w = worker;
        if (w == null) return;
        if (!w.Stopped)
        {
            // The worker's end is seen here only: keep looking every frame, not at a resting loop's still tick.
            GameLoop.RequestFrame();
            return;
        }
        var callback = finishedCallback;
        worker = null;
        finishedCallback = null;
        callback?.Invoke(w);
        SceneObject.Destroy(SceneObject);
    }
}
