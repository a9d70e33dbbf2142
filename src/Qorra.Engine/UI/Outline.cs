/*
 * Rewrites a graphic's mesh as four shifted, recoloured copies followed by the untouched
 * triangles. The component registers itself with the Graphic on its object when enabled and
 * unregisters when destroyed. Property changes, enabling and disabling only mark the vertices
 * dirty; the work happens in ModifyMesh.
 */
using System.Numerics;

namespace Qorra.Engine;

/// <summary>
/// Mesh effect: four copies of the graphic's mesh offset by <see cref="Distance"/> (±x, ±y) in
/// <see cref="EffectColor"/>, drawn under the original.
/// </summary>
public sealed class Outline : Component, IMeshModifier
{
    private Color effectColor = new(0, 0, 0, 0.5f);
    private Vector2 distance = new(1, -1);
    private bool useGraphicAlpha = true;
    /// <summary>
    /// Both lists are kept between calls to reuse their storage; ModifyMesh refills them each time.
    /// </summary>
    private readonly List<UiVertex> original = [];
    private readonly List<UiVertex> output = [];

    public Color EffectColor { get => effectColor; set { effectColor = value; Refresh(); } }
    public Vector2 Distance { get => distance; set { distance = value; Refresh(); } }

    /// <summary>Multiplies the effect's alpha with each vertex's own alpha.</summary>
    public bool UseGraphicAlpha { get => useGraphicAlpha; set { useGraphicAlpha = value; Refresh(); } }

    protected override void OnEnabled()
    {
        if (GetComponent<Graphic>() is { } g) g.AddModifier(this);
        Refresh();
    }

    protected override void OnDisabled() => Refresh();

    protected override void OnDestroyed()
    {
        if (GetComponent<Graphic>() is { } g) g.RemoveModifier(this);
    }

    private void Refresh()
    {
        if (GetComponent<Graphic>() is { } g) g.SetVerticesDirty();
    }

    public void ModifyMesh(MeshBuilder mesh)
    {
        // The mesh must be copied out first, because SetTriangleStream clears it before adding the
        // result.
        mesh.GetTriangleStream(original);
        output.Clear();
        Span<Vector2> offsets = [new(distance.X, distance.Y), new(distance.X, -distance.Y), new(-distance.X, distance.Y), new(-distance.X, -distance.Y)];
        var c32 = (Color32)effectColor;
        foreach (var off in offsets)
        {
            for (int i = 0; i < original.Count; i++)
            {
                var v = original[i];
                v.Position += new Vector3(off, 0);
                // The product is computed as int and then scaled back to a byte: 128 * 128 / 255
                // gives 64.
                byte a = useGraphicAlpha ? (byte)(c32.A * v.Color.A / 255) : c32.A;
                v.Color = new Color32(c32.R, c32.G, c32.B, a);
                output.Add(v);
            }
        }
        // Going last puts the graphic over its copies. A quad's 6 stream vertices become 30.
        output.AddRange(original);
        mesh.SetTriangleStream(output);
    }
}
