using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin.Painter;

/// <summary>
/// The painting screen's canvas: the artwork on a back quad, in front of it the canvas texture, and the
/// outline mask drawn on top by the canvas material. Colouring an area is a flood fill of the canvas bounded
/// by the mask. The group's own colour clears the canvas so the artwork shows; a custom colour is painted
/// into the canvas itself (clearing would hide it behind the artwork); the marker colours are painted as
/// they are. A tap fills the highlighted area under the finger and tells the painting controller.
/// </summary>
public sealed class PaintCanvas : Component
{
    public const string TextureProperty = "_MainTex";

    /// <summary>The layer of the canvas quad's collider, the one tap rays look for.</summary>
    public const int CanvasLayer = 8;

    public bool enableMouse = true;
    public int paintLayerMask = 1 << CanvasLayer;
    public Color32 paintColor = new(255, 0, 0, 255);

    /// <summary>True while <see cref="paintColor"/> is the group's own colour: a fill then reveals the artwork.</summary>
    public bool paintReveals = true;

    public byte paintThreshold = 128;
    public float movementThreshhold;
    public string targetTexture = TextureProperty;
    public Color32 clearColor = new(255, 255, 255, 255);
    public Color32 highlightColor = new(255, 255, 255, 255);
    public Color32 blinkColor = new(255, 255, 255, 255);
    public Color32 unHighlightColor = new(255, 255, 255, 255);
    public float circleOffset = 0.1f;

    /// <summary>Side of the square picture in world units.</summary>
    public float quadSide = 1000f;

    public SceneObject? backMesh;

    private Texture? maskTex, glitterTex, tex;
    private Color32[] pixels = [];
    private Color32[] maskPixels = [];
    private MaskFill? fill;
    private Material? canvasMaterial, backMaterial;
    private MeshCollider? collider;
    private int texWidth, texHeight;
    private bool pressedOnCanvas;

    public bool textureNeedsUpdate;
    public Vector2 pixelUV, pixelUVOld;
    public bool wentOutside;
    public Vector2 clickPos;
    public bool clickable;
    public readonly List<Vector2> pointsUnderFinger = [];
    public bool shouldBreak;

    /// <summary>Told after a tap has filled a highlighted area.</summary>
    public Action? onFilled;

    /// <summary>Played when a tap fills an area (the painter sound 1).</summary>
    public Action? onPaintSound;

    public int TexWidth => texWidth;
    public int TexHeight => texHeight;
    public bool IsReady => tex != null;
    public Texture? CanvasTexture => tex;
    public Texture? Artwork => glitterTex;
    public Texture? Mask => maskTex;

    /// <summary>World position of the picture's centre (the camera's position when the picture was placed).</summary>
    public Vector2 Center { get; private set; }

    /// <summary>
    /// Places the picture: the two quads centred on <paramref name="center"/>, the mask and the artwork, and a
    /// fresh canvas of <see cref="clearColor"/>. The mask decides the size of every buffer; an artwork of
    /// another size is stretched over the same square. The mask's fully transparent pixels must be
    /// (0, 0, 0, 0), as <see cref="PictureLoader"/> leaves them.
    /// </summary>
    public void Setup(Texture mask, Texture artwork, Vector2 center)
    {
        Center = center;
        maskTex = mask;
        glitterTex = artwork;
        texWidth = mask.Width;
        texHeight = mask.Height;
        float h = quadSide / 2;
        const float depth = 0.4f; // just past the camera's near plane (0.3)
        var quad = Mesh.Quad(new Vector2(center.X - h, center.Y - h), new Vector2(center.X + h, center.Y + h), depth, "canvas");

        tex = new Texture(texWidth, texHeight) { Name = "paint-canvas", Filter = FilterMode.Bilinear, Wrap = WrapMode.Clamp };
        pixels = tex.Pixels;
        // The mask's own pixels serve the fill: the loader has already made every transparent one (0, 0, 0, 0).
        maskPixels = mask.Pixels;
        fill = MaskFill.For(texWidth, texHeight);
        ClearImage();

        canvasMaterial = new Material(PainterMaterials.Canvas, "painter-canvas") { MaskTexture = mask };
        canvasMaterial.SetTexture(targetTexture, tex);
        var front = GetComponent<MeshRenderer>() ?? AddComponent<MeshRenderer>();
        front.Mesh = quad;
        front.Material = canvasMaterial;
        front.SortingOrder = 1;
        collider = GetComponent<MeshCollider>() ?? AddComponent<MeshCollider>();
        collider.Mesh = quad;
        collider.Layer = CanvasLayer;

        backMesh ??= new SceneObject("back_mesh", SceneObject);
        // The canvas kind without a mask: drawn as it is, and never left out of a frame while it uploads.
        backMaterial = new Material(PainterMaterials.Canvas, "painter-artwork");
        backMaterial.SetTexture(targetTexture, artwork);
        var back = backMesh.GetComponent<MeshRenderer>() ?? backMesh.AddComponent<MeshRenderer>();
        back.Mesh = Mesh.Quad(new Vector2(center.X - h, center.Y - h), new Vector2(center.X + h, center.Y + h), depth + 0.1f, "artwork");
        back.Material = backMaterial;
        back.SortingOrder = 0;
    }

    /// <summary>Every canvas pixel back to <see cref="clearColor"/>.</summary>
    public void ClearImage()
    {
        Array.Fill(pixels, clearColor);
        tex?.Apply();
    }

    /// <summary>The canvas pixel buffer (row 0 at the bottom).</summary>
    public Color32[] Pixels => pixels;

    public bool IsMarker(Color32 c) => c == highlightColor || c == unHighlightColor || c == blinkColor;

    /// <summary>
    /// Fills the area at canvas pixel (x, y). Markers are painted as they are; a real colour reveals the
    /// artwork or, for a custom colour (<paramref name="reveal"/> false), is painted opaque.
    /// </summary>
    public int FloodFill(int x, int y, Color32 color, bool reveal = true)
    {
        if (fill == null || (uint)x >= (uint)texWidth || (uint)y >= (uint)texHeight) return 0;
        var seed = maskPixels[x + texWidth * y];
        if (seed.A > MaskFill.OutlineAlpha) return 0;
        if (paintColor == seed) return 0;
        if (color != highlightColor && color != unHighlightColor) shouldBreak = true;
        Color32 value = IsMarker(color) ? color : reveal ? default : new Color32(color.R, color.G, color.B, 255);
        return fill.Fill(pixels, maskPixels, x, y, value, paintThreshold);
    }

    /// <summary>"unhighlight", "highlight" (the blink colour is a highlight too) or "color" for a canvas pixel.</summary>
    public string checkColorAt(int x, int y)
    {
        if ((uint)x >= (uint)texWidth || (uint)y >= (uint)texHeight) return "color";
        var c = pixels[x + texWidth * y];
        if (c == unHighlightColor) return "unhighlight";
        // A blinking area is still one the player may tap.
        if (c == highlightColor || c == blinkColor) return "highlight";
        return "color";
    }

    /// <summary>Fills the area under a screen point with a colour; a miss only sets <see cref="wentOutside"/>.</summary>
    public void colorMyRegion(Vector2 screenPoint, Color32 color)
    {
        if (!Hit(screenPoint, Physics.AllLayers, out var uv))
        {
            wentOutside = true;
            return;
        }
        TakeHit(uv);
        FloodFill((int)pixelUV.X, (int)pixelUV.Y, color, paintReveals);
    }

    public string checkColor(Vector2 screenPoint)
    {
        if (!Hit(screenPoint, Physics.AllLayers, out var uv)) return "color";
        return checkColorAt((int)(uv.X * texWidth), (int)(uv.Y * texHeight));
    }

    /// <summary>World position of the centre of canvas pixel (x, y).</summary>
    public Vector3 PixelToWorld(float x, float y) =>
        new(Center.X - quadSide / 2 + (x + 0.5f) / Math.Max(1, texWidth) * quadSide,
            Center.Y - quadSide / 2 + (y + 0.5f) / Math.Max(1, texHeight) * quadSide, 0);

    /// <summary>World units per canvas pixel.</summary>
    public float WorldPerPixel => quadSide / Math.Max(1, texWidth);

    private bool Hit(Vector2 screenPoint, int mask, out Vector2 uv)
    {
        uv = default;
        var cam = Camera.Main;
        if (cam == null || collider == null) return false;
        if (!Physics.Raycast(cam.ScreenPointToRay(screenPoint), out var hit, float.PositiveInfinity, mask) || hit.Collider != collider)
            return false;
        uv = hit.TextureCoord;
        return true;
    }

    private void TakeHit(Vector2 uv)
    {
        pixelUVOld = pixelUV;
        pixelUV = new Vector2(uv.X * texWidth, uv.Y * texHeight);
        if (wentOutside)
        {
            wentOutside = false;
            pixelUVOld = pixelUV;
        }
    }

    protected override void OnUpdate()
    {
        // A press that began under a full-screen ad is the ad's, and so is its release.
        if (PainterAds.OwnsInput) pressedOnCanvas = false;
        else if (enableMouse && tex != null) ProcessTaps();
        if (textureNeedsUpdate && tex != null)
        {
            textureNeedsUpdate = false;
            tex.Apply();
        }
    }

    private void ProcessTaps()
    {
        var pointers = Input.Pointers;
        int down = 0;
        PointerState? primary = null;
        foreach (var p in pointers)
        {
            if (p.IsDown) down++;
            if (p.Button != PointerButton.Left) continue;
            if (primary == null || p.Id < primary.Value.Id) primary = p;
        }
        if (primary is not { } pointer) return;
        if (EventSystem.Current.Selected != null) return;
        clickable = down <= 1;

        if (pointer.PressedThisFrame)
        {
            // A press on the bars or the colour strip belongs to them, not to the picture under them.
            pressedOnCanvas = !EventSystem.Current.IsPointerOverUi(pointer.Id) && Hit(pointer.Position, paintLayerMask, out _);
            if (pressedOnCanvas)
            {
                pixelUVOld = pixelUV;
                clickPos = pointer.Position;
            }
        }
        if (pointer.ReleasedThisFrame && pressedOnCanvas)
        {
            pressedOnCanvas = false;
            if (Vector2.Distance(clickPos, pointer.Position) <= movementThreshhold && clickable)
                TapAt(pointer.Position);
        }
    }

    /// <summary>The tap search: the release point, then widening rings of points around it.</summary>
    internal void TapAt(Vector2 release)
    {
        pointsUnderFinger.Clear();
        float size = Camera.Main?.OrthographicSize ?? 1300f;
        float r = 0;
        for (int i = 0; i < 20; i++)
        {
            float d = r + circleOffset;
            pointsUnderFinger.Add(release);
            pointsUnderFinger.Add(release + new Vector2(d, 0));
            pointsUnderFinger.Add(release + new Vector2(-d, 0));
            pointsUnderFinger.Add(release + new Vector2(0, d));
            pointsUnderFinger.Add(release + new Vector2(0, -d));
            pointsUnderFinger.Add(release + new Vector2(d / 2, d / 2));
            pointsUnderFinger.Add(release + new Vector2(-d / 2, -d / 2));
            pointsUnderFinger.Add(release + new Vector2(d / 2, -d / 2));
            pointsUnderFinger.Add(release + new Vector2(-d / 2, d / 2));
            r += (size - 1300f) / -1200f + 2f;
        }
        pointsUnderFinger.RemoveAll(p => !Hit(p, paintLayerMask, out _));
        if (pointsUnderFinger.Count == 0)
        {
            wentOutside = true;
            return;
        }
        foreach (var p in pointsUnderFinger)
        {
            if (!Hit(p, paintLayerMask, out var uv))
            {
                wentOutside = true;
                return;
            }
            TakeHit(uv);
            if (Vector2.DistanceSquared(pixelUV, pixelUVOld) < 1e-10f) return;
            if (checkColorAt((int)pixelUV.X, (int)pixelUV.Y) != "highlight") continue;
            FloodFill((int)pixelUV.X, (int)pixelUV.Y, paintColor, paintReveals);
            onFilled?.Invoke();
            textureNeedsUpdate = true;
            onPaintSound?.Invoke();
            if (shouldBreak)
            {
                shouldBreak = false;
                return;
            }
        }
    }

    protected override void OnDestroyed()
    {
        tex?.Dispose();
        tex = null;
    }
}
