using Qorra.Engine;

namespace Qorra.Engine.Tests;

/// <summary>A shared journal that test components write their hook calls into, in call order.</summary>
internal sealed class Journal
{
    public readonly List<string> Entries = [];

    public void Add(string entry) => Entries.Add(entry);

    public List<string> Take()
    {
        var copy = Entries.ToList();
        Entries.Clear();
        return copy;
    }
}

/// <summary>
/// Writes "name:Hook" for every hook into <see cref="Current"/> (tests run one at a time); optional actions
/// let a test act from inside a hook.
/// </summary>
internal class Recorder : Component
{
    public static Journal Current = new();
    public string? Tag;
    public Action<Recorder>? OnUpdateAction;
    public static Action<Recorder>? OnCreatedAction;

    private void Note(string hook) => Current.Add($"{Tag ?? Name}:{hook}");

    protected override void OnCreated()
    {
        Note("Created");
        OnCreatedAction?.Invoke(this);
    }

    protected override void OnEnabled() => Note("Enabled");
    protected override void OnStart() => Note("Start");

    protected override void OnUpdate()
    {
        Note("Update");
        OnUpdateAction?.Invoke(this);
    }

    protected override void OnLateUpdate() => Note("LateUpdate");
    protected override void OnDisabled() => Note("Disabled");
    protected override void OnPause(bool paused) => Note(paused ? "Pause" : "Resume");
    protected override void OnQuit() => Note("Quit");
    protected override void OnDestroyed() => Note("Destroyed");
    protected override void OnParentChanged() => Note("ParentChanged");
    protected override void OnChildrenChanged() => Note("ChildrenChanged");
}

/// <summary>A frame system that journals its stages.</summary>
internal sealed class StageRecorder(Journal journal, int order = 0) : IFrameSystem
{
    public int Order => order;
    public void EventStage() => journal.Add("sys:Event");
    public void LayoutStage() => journal.Add("sys:Layout");
    public void MeshStage() => journal.Add("sys:Mesh");
    public void RenderStage(RenderList list) => journal.Add("sys:Render");
}

/// <summary>An operation a test completes by hand.</summary>
internal sealed class ManualOperation : AsyncOperation
{
    public void Finish() => Complete();
    public void Report(float p) => Progress = p;
}
