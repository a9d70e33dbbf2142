namespace Qorra.Engine;

/// <summary>A component that the world render system draws for cameras.</summary>
internal interface IWorldDrawable
{
    bool IsVisible { get; }
    int SortingOrder { get; }
    int Layer { get; }
    Transform Transform { get; }

    /// <summary>Centre of what is drawn, world space (for back-to-front order).</summary>
    System.Numerics.Vector3 WorldCenter { get; }
    int Sequence { get; set; }
    void Emit(WorldRenderSystem.MeshSink sink);
}
