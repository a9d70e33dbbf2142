using System.Numerics;

namespace Qorra.Engine;

/// <summary>
/// Something a canvas draws: a mesh in the rect's local units built by <see cref="PopulateMesh"/>. The mesh is
/// rebuilt only when marked dirty, and its world-space copy only when the mesh, the transform or the alpha
/// from opacity groups changed, so an unchanged graphic costs one comparison per frame.
/// </summary>
public abstract class Graphic : Component
{
    private static readonly Texture WhiteTexture = MakeWhite();

    private UiRect? rect;
    private Color color = Color.White;
    private Material? material;
    private GraphicState state;
    private bool verticesDirty = true;
    private int rectVersionSeen = -1;
    private readonly MeshBuilder mesh = new();
    private readonly List<IMeshModifier> modifiers = [];
    private int meshVersion;

    // World-space copy for the render list.
    private RenderVertex[] worldVerts = [];
    private int[] worldIndices = [];
    private int worldVertexCount, worldIndexCount;
    private int worldMeshVersion = -1;
    private Matrix4x4 worldMatrix;
    private float worldAlpha = -1;

    public UiRect Rect
    {
        get
        {
            if (rect == null || rect.SceneObject.IsDestroyed)
            {
                rect = GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();
                rect.Graphic = this;
            }
            return rect;
        }
    }

    /// <summary>Tint of the whole graphic.</summary>
    public Color Color
    {
        get => color;
        set
        {
            if (color == value) return;
            color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Whether pointer raycasts can hit this graphic (a raycast target).</summary>
    public bool ReceivesInput { get; set; } = true;

    /// <summary>The material used to draw; defaults to the UI material.</summary>
    public Material Material
    {
        get => material ?? DefaultMaterial;
        set { material = value; }
    }

    protected virtual Material DefaultMaterial => Material.DefaultUi;

    /// <summary>The texture drawn (null = plain vertex colour).</summary>
    public virtual Texture? MainTexture => null;

    /// <summary>The state a button or other control shows: tints the vertex colour.</summary>
    public GraphicState State
    {
        get => state;
        set
        {
            if (state == value) return;
            state = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The colour vertices get: <see cref="Color"/> adjusted for <see cref="State"/>.</summary>
    public Color VertexColor => ApplyState(color, state);

    /// <summary>The mesh as last built (local units).</summary>
    public MeshBuilder Mesh => mesh;

    /// <summary>Bumped on every mesh rebuild.</summary>
    public int MeshVersion => meshVersion;

    /// <summary>Text snaps its origin to whole pixels so glyphs stay crisp.</summary>
    protected virtual bool SnapToPixels => false;

    public Canvas? Canvas => Rect.Canvas;

    /// <summary>Asks for a mesh rebuild before the next draw.</summary>
    public void SetVerticesDirty() => verticesDirty = true;

    /// <summary>Asks layout groups and fitters above to measure again.</summary>
    public void SetLayoutDirty() => LayoutVersionCounter++;

    /// <summary>Layout version for subclasses that are layout elements.</summary>
    protected int LayoutVersionCounter { get; set; }

    /// <summary>Builds the mesh in local units. The base draws the rect in the vertex colour.</summary>
    protected virtual void PopulateMesh(MeshBuilder mb)
    {
        var r = Rect.Rect;
        mb.AddRectQuad(r.Min, r.Max, (Color32)VertexColor, Vector2.Zero, Vector2.One);
    }

    /// <summary>Whether a point (local units) counts as a hit; the rect test has already passed.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 localPoint) => true;

    /// <summary>For subclasses: something other than the rect changed the mesh (fonts, sprites, scale).</summary>
    protected virtual bool NeedsRebuild(Canvas canvas) => false;

    protected override void OnCreated() => Attach();

    protected override void OnEnabled()
    {
        Attach();
        verticesDirty = true;
    }

    protected override void OnDestroyed()
    {
        if (rect != null && rect.Graphic == this) rect.Graphic = null;
    }

    private void Attach()
    {
        _ = Rect;
        Rect.Graphic = this;
        foreach (var m in SceneObject.GetComponents<IMeshModifier>())
            AddModifier(m);
    }

    internal void AddModifier(IMeshModifier m)
    {
        if (!modifiers.Contains(m)) modifiers.Add(m);
        verticesDirty = true;
    }

    internal void RemoveModifier(IMeshModifier m)
    {
        if (modifiers.Remove(m)) verticesDirty = true;
    }

    /// <summary>Rebuilds the local mesh now if anything asked for it.</summary>
    public void Rebuild()
    {
        var canvas = Canvas;
        if (canvas != null) RebuildIfDirty(canvas);
    }

    internal void RebuildIfDirty(Canvas canvas)
    {
        var r = Rect;
        int rv = r.Version;
        if (!verticesDirty && rv == rectVersionSeen && !NeedsRebuild(canvas)) return;
        rectVersionSeen = rv;
        verticesDirty = false;
        mesh.Clear();
        try
        {
            PopulateMesh(mesh);
            for (int i = 0; i < modifiers.Count; i++)
                if (modifiers[i] is Component { IsActiveAndEnabled: true }) modifiers[i].ModifyMesh(mesh);
        }
        catch (Exception e)
        {
            // One broken graphic must not stop the rest of the UI from drawing.
            mesh.Clear();
            Log.Error($"[{GetType().Name}] PopulateMesh failed on {SceneObject.Name}: {e}");
        }
        meshVersion++;
    }

    /// <summary>Brings the world-space copy up to date; false when there is nothing to draw.</summary>
    internal bool UpdateWorld(float alpha)
    {
        if (mesh.VertexCount == 0 || mesh.IndexCount == 0)
        {
            worldVertexCount = worldIndexCount = 0;
            return false;
        }
        var m = Transform.WorldMatrix;
        if (SnapToPixels) m.Translation = new Vector3(MathF.Round(m.M41), MathF.Round(m.M42), m.M43);
        if (worldMeshVersion == meshVersion && worldAlpha == alpha && m == worldMatrix) return true;
        mesh.FillRenderBuffers(ref worldVerts, ref worldIndices, m, new Color(1, 1, 1, alpha));
        worldVertexCount = mesh.VertexCount;
        worldIndexCount = mesh.IndexCount;
        worldMeshVersion = meshVersion;
        worldAlpha = alpha;
        worldMatrix = m;
        return true;
    }

    internal ReadOnlySpan<RenderVertex> WorldVertices => worldVerts.AsSpan(0, worldVertexCount);
    internal ReadOnlySpan<int> WorldIndices => worldIndices.AsSpan(0, worldIndexCount);

    internal Texture? DrawTexture => MainTexture;

    /// <summary>Pressed: 10% darker; hovered: 8% lighter (HSL lightness); disabled: 40% alpha.</summary>
    public static Color ApplyState(Color c, GraphicState state) => state switch
    {
        GraphicState.Pressed => AdjustLightness(c, -0.10f),
        GraphicState.Hovered => AdjustLightness(c, 0.08f),
        GraphicState.Disabled => c.WithAlpha(c.A * 0.4f),
        _ => c,
    };

    /// <summary>Shifts the HSL lightness of a colour, keeping hue and saturation.</summary>
    public static Color AdjustLightness(Color c, float delta)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        float min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        float l = (max + min) / 2;
        float d = max - min;
        float h = 0, s = 0;
        if (d > 1e-6f)
        {
            s = l > 0.5f ? d / (2 - max - min) : d / (max + min);
            if (max == c.R) h = (c.G - c.B) / d + (c.G < c.B ? 6 : 0);
            else if (max == c.G) h = (c.B - c.R) / d + 2;
            else h = (c.R - c.G) / d + 4;
            h /= 6;
        }
        l = Math.Clamp(l + delta, 0f, 1f);
        if (s == 0) return new Color(l, l, l, c.A);
        float q = l < 0.5f ? l * (1 + s) : l + s - l * s;
        float p = 2 * l - q;
        return new Color(Hue(p, q, h + 1f / 3), Hue(p, q, h), Hue(p, q, h - 1f / 3), c.A);
    }

    private static float Hue(float p, float q, float t)
    {
        if (t < 0) t += 1;
        if (t > 1) t -= 1;
        if (t < 1f / 6) return p + (q - p) * 6 * t;
        if (t < 0.5f) return q;
        if (t < 2f / 3) return p + (q - p) * (2f / 3 - t) * 6;
        return p;
    }

    private static Texture MakeWhite()
    {
        var t = new Texture(1, 1) { Name = "white" };
        t.Fill(Color32.White);
        return t;
    }

    /// <summary>A 1×1 white texture for graphics that draw plain colour.</summary>
    public static Texture White => WhiteTexture;
}
