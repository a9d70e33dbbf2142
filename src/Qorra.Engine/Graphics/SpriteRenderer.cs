/*
 * Keeps one quad mesh and offers it to WorldRenderSystem, joining when enabled and leaving when
 * disabled or destroyed. Emit rebuilds the mesh when the sprite, its rect or the scale differs
 * from the last build, while transform, colour, texture and material are passed on with each call.
 * Emit needs a non-null Sprite, which IsVisible tests.
 */
using System.Numerics;

namespace Qorra.Engine;

/// <summary>
/// Draws a sprite as a quad centred on the object: sprite pixels / <see cref="PixelsPerUnit"/> world units.
/// Sorted like <see cref="MeshRenderer"/>.
/// </summary>
public sealed class SpriteRenderer : Component, IWorldDrawable
{
    private readonly Mesh quad = new("Sprite");
    private Sprite? builtFor;
    private Rect builtRect;
    private float builtPpu;

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Null draws with the default UI material (texture × colour).</summary>
    public Material? Material { get; set; }

    public float PixelsPerUnit { get; set; } = 100f;

    public int SortingOrder { get; set; }

    public int Layer { get; set; }

    int IWorldDrawable.Sequence { get; set; }

    Vector3 IWorldDrawable.WorldCenter => Transform.Position;

    /// <summary>Size of the drawn quad in local units.</summary>
    public Vector2 Size => Sprite == null ? Vector2.Zero : Sprite.Rect.Size / (PixelsPerUnit > 0 ? PixelsPerUnit : 100f);

    protected override void OnEnabled() => WorldRenderSystem.Register(this);

    protected override void OnDisabled() => WorldRenderSystem.Unregister(this);

    protected override void OnDestroyed() => WorldRenderSystem.Unregister(this);

    bool IWorldDrawable.IsVisible => IsActiveAndEnabled && !IsDestroyed && Sprite is { Texture.IsDisposed: false };

    void IWorldDrawable.Emit(WorldRenderSystem.MeshSink sink)
    {
        var sprite = Sprite!;
        if (!ReferenceEquals(builtFor, sprite) || builtRect != sprite.Rect || builtPpu != PixelsPerUnit)
        {
            // A 200x100 rect at 100 pixels per unit gives Size (2, 1) and half (1, 0.5), so x
            // spans -1 to 1.
            var half = Size / 2;
            var uv = sprite.UvRect;
            quad.Vertices = [new(-half.X, -half.Y, 0), new(-half.X, half.Y, 0), new(half.X, half.Y, 0), new(half.X, -half.Y, 0)];
            // Must keep the vertex order: bottom left, top left, top right, bottom right. Both v
            // and y grow upward, so nothing is flipped.
            quad.Uv = [uv.Min, new(uv.XMin, uv.YMax), uv.Max, new(uv.XMax, uv.YMin)];
            quad.Triangles = [0, 1, 2, 2, 3, 0];
            builtFor = sprite;
            builtRect = sprite.Rect;
            builtPpu = PixelsPerUnit;
        }
        sink.Add(quad, Transform.WorldMatrix, (Color32)Color, sprite.Texture, Material ?? Material.DefaultUi);
    }
}
