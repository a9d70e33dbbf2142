namespace Qorra.Engine;

/// <summary>
/// Draws a <see cref="Mesh"/> in the object's space with a material (its main texture) for every camera whose
/// culling mask has the renderer's layer. Within a camera, renderers draw by <see cref="SortingOrder"/>, then
/// farther ones first, then in the order they were enabled.
/// </summary>
public sealed class MeshRenderer : Component, IWorldDrawable
{
    public Mesh? Mesh { get; set; }

    /// <summary>Null draws with the default UI material (texture × colour).</summary>
    public Material? Material { get; set; }

    /// <summary>Tint multiplied into the mesh's vertex colours.</summary>
    public Color Color { get; set; } = Color.White;

    public int SortingOrder { get; set; }

    /// <summary>0..31; cameras draw it when their culling mask has this bit.</summary>
    public int Layer { get; set; }

    int IWorldDrawable.Sequence { get; set; }

    System.Numerics.Vector3 IWorldDrawable.WorldCenter
    {
        get
        {
            if (Mesh == null) return Transform.Position;
            var (min, max) = Mesh.Bounds;
            return Transform.TransformPoint((min + max) / 2);
        }
    }

    protected override void OnEnabled() => WorldRenderSystem.Register(this);

    protected override void OnDisabled() => WorldRenderSystem.Unregister(this);

    protected override void OnDestroyed() => WorldRenderSystem.Unregister(this);

    bool IWorldDrawable.IsVisible => IsActiveAndEnabled && !IsDestroyed && Mesh is { Vertices.Length: > 0, Triangles.Length: > 0 };

    void IWorldDrawable.Emit(WorldRenderSystem.MeshSink sink)
    {
        var mesh = Mesh!;
        var material = Material ?? Material.DefaultUi;
        sink.Add(mesh, Transform.WorldMatrix, (Color32)Color, material.MainTexture, material);
    }
}
