using System.Numerics;

namespace Qorra.Engine;

/// <summary>
/// The root of a UI tree. Its rect covers the screen (or its render target) in canvas units; canvas units ×
/// <see cref="ScaleFactor"/> = pixels. Canvases draw after cameras, in <see cref="SortOrder"/>, each as one
/// render pass in hierarchy order.
/// </summary>
public sealed class Canvas : Component
{
    private UiRect? rect;
    private float scaleFactor = 1f;
    private float manualScale = 1f;
    private Vector2 referenceResolution = new(1080, 1920);
    private float match = 0.5f;

    // The flattened tree of the last frame: node i's parent is ParentIndex[i] (-1 for the canvas itself).
    internal UiRect[] Nodes = new UiRect[64];
    internal int[] ParentIndex = new int[64];
    internal float[] Alpha = new float[64];
    internal bool[] ReceivesInput = new bool[64];
    internal bool[] Interactable = new bool[64];
    internal RectInt[] ClipRects = new RectInt[64];
    internal bool[] HasClip = new bool[64];
    internal int NodeCount;
    internal int[] LayoutNodes = new int[16];
    internal int LayoutNodeCount;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.Overlay;

    /// <summary>The target drawn into when <see cref="RenderMode"/> is RenderTarget.</summary>
    public RenderTarget? TargetTexture
    {
        get => targetTexture ?? WorldCamera?.TargetTexture;
        set => targetTexture = value;
    }

    private RenderTarget? targetTexture;

    /// <summary>
    /// The camera a render-target canvas belongs to (null for overlay canvases); without its own target the
    /// canvas draws into the camera's.
    /// </summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Colour the render target is cleared to before drawing (null: keep what is there).</summary>
    public Color? ClearColor { get; set; } = Color.Clear;

    /// <summary>Higher draws later (on top) and receives input first.</summary>
    public int SortOrder { get; set; }

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = value;
    }

    /// <summary>0 = match the width, 1 = match the height, blended on a log scale.</summary>
    public float MatchWidthOrHeight
    {
        get => match;
        set => match = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Pixels per canvas unit. Settable only in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set
        {
            manualScale = value > 0 ? value : 1f;
            ScaleMode = CanvasScaleMode.ConstantPixelSize;
            UpdateSize();
        }
    }

    /// <summary>Size of what the canvas draws into, in pixels.</summary>
    public int PixelWidth => RenderMode == CanvasRenderMode.RenderTarget && TargetTexture != null ? TargetTexture.Width : Screen.Width;
    public int PixelHeight => RenderMode == CanvasRenderMode.RenderTarget && TargetTexture != null ? TargetTexture.Height : Screen.Height;

    public UiRect Rect
    {
        get
        {
            if (rect == null)
            {
                rect = GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();
                rect.OwnCanvas = this;
            }
            return rect;
        }
    }

    /// <summary>The canvas a scene object is drawn by (the nearest canvas at or above it), or null.</summary>
    public static Canvas? Of(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o.GetComponent<Canvas>() is { } c) return c;
        return null;
    }

    protected override void OnCreated()
    {
        _ = Rect;
        UpdateSize();
    }

    protected override void OnEnabled()
    {
        UiSystem.Register(this);
        UpdateSize();
    }

    protected override void OnDisabled() => UiSystem.Unregister(this);

    protected override void OnDestroyed() => UiSystem.Unregister(this);

    /// <summary>False for a canvas inside another canvas: it is laid out and drawn as part of that one.</summary>
    public bool IsRootCanvas => SceneObject.Parent == null || Of(SceneObject.Parent) == null;

    /// <summary>Keeps the canvas rect over the whole screen or target at the current scale.</summary>
    internal void UpdateSize()
    {
        if (!IsRootCanvas)
        {
            scaleFactor = Of(SceneObject.Parent!)!.ScaleFactor;
            return;
        }
        int w = Math.Max(1, PixelWidth), h = Math.Max(1, PixelHeight);
        float s = ScaleMode == CanvasScaleMode.ScaleWithScreenSize
            ? UiRectMath.ScaleFactor(new Vector2(w, h), referenceResolution, match)
            : manualScale;
        scaleFactor = s;
        var r = Rect;
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.Zero;
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.SizeDelta = new Vector2(w / s, h / s);
        r.AnchoredPosition = new Vector2(w * 0.5f, h * 0.5f);
        var scale = new Vector3(s, s, 1);
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
        if (Transform.LocalRotationZ != 0) Transform.LocalRotationZ = 0;
    }

    /// <summary>The pass this canvas draws into: target pixels with the origin at the bottom left.</summary>
    internal RenderPass MakePass()
    {
        int w = Math.Max(1, PixelWidth), h = Math.Max(1, PixelHeight);
        bool toTarget = RenderMode == CanvasRenderMode.RenderTarget && TargetTexture != null;
        return new RenderPass
        {
            Target = toTarget ? TargetTexture : null,
            ClearColor = toTarget ? ClearColor : null,
            ViewProjection = Matrix4x4.CreateOrthographicOffCenter(0, w, 0, h, -1, 1),
            Width = w,
            Height = h,
        };
    }

    internal void EnsureNodeCapacity(int n)
    {
        if (n <= Nodes.Length) return;
        int size = Math.Max(n, Nodes.Length * 2);
        Array.Resize(ref Nodes, size);
        Array.Resize(ref ParentIndex, size);
        Array.Resize(ref Alpha, size);
        Array.Resize(ref ReceivesInput, size);
        Array.Resize(ref Interactable, size);
        Array.Resize(ref ClipRects, size);
        Array.Resize(ref HasClip, size);
    }

    internal void AddLayoutNode(int index)
    {
        if (LayoutNodeCount == LayoutNodes.Length) Array.Resize(ref LayoutNodes, LayoutNodes.Length * 2);
        LayoutNodes[LayoutNodeCount++] = index;
    }
}
