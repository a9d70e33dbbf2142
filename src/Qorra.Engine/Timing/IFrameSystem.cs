namespace Qorra.Engine;

/// <summary>
/// A per-frame service plugged into the loop (event system, canvases, cameras). Each stage is called once a
/// frame for every system, in ascending <see cref="Order"/>; see <see cref="GameLoop.RunFrame"/> for where.
/// </summary>
public interface IFrameSystem
{
    int Order { get; }

    /// <summary>After input is polled, before OnStart/OnUpdate: turn raw input into UI events.</summary>
    void EventStage();

    /// <summary>After OnLateUpdate: rebuild layouts that are dirty.</summary>
    void LayoutStage();

    /// <summary>After layout: rebuild meshes of dirty graphics.</summary>
    void MeshStage();

    /// <summary>Append passes and draw calls; the list was cleared for this frame and is drawn right after.</summary>
    void RenderStage(RenderList list);
}
