/*
 * Builds named scenes of a few quads each, together with the tolerance for comparing their
 * rendered pixels. Build opens a pass on the given target with a dark clear colour, then a switch
 * on the name adds the draws. Names, Build and Tolerance are tied together only by these strings,
 * so a new scene needs an entry in Names and a case in Build, and gets the strict default
 * tolerance unless it is listed there. Textures and materials are static and shared between lists.
 */
using Qorra.Engine;
using static EndToEnd.Tests.Rendering.GpuRendererTests;

namespace EndToEnd.Tests.Rendering;

/// <summary>Small render lists that exercise one feature each; built fresh for every renderer.</summary>
internal static class SceneBook
{
    private static readonly Texture Solid = Fill(new Color32(200, 100, 50));
    private static readonly Texture Grad = Gradient(8, 8);
    private static readonly Texture AlphaRamp = Ramp();
    private static readonly Texture Mask = MaskTexture();
    private static readonly Material Region = new(Qorra.Larkspin.LarkspinMaterials.Region)
    {
        HighlightColor = new Color(0.55f, 0.55f, 0.55f, 1f), StripePeriod = 0.125f,
    };
    /// <summary>
    /// Static initialisers run in textual order, so Mask has to stay declared above this line or
    /// the material would get a null mask.
    /// </summary>
    private static readonly Material Painter = new(Qorra.Larkspin.Painter.PainterMaterials.Canvas) { MaskTexture = Mask };

    public static readonly string[] Names =
    [
        "gradient", "modulate", "vertex-colour-only", "translucent", "text", "region-stripes", "region-at-origin", "painter-mask",
        "clip", "two-passes",
    ];

    /// <summary>Per-channel tolerance and how many pixels may exceed it (edges of smooth gradients).</summary>
    public static (int Tolerance, int Mismatches) Tolerance(string scene) => scene switch
    {
        "region-stripes" or "region-at-origin" => (12, W * H / 50),
        "text" or "painter-mask" => (4, W * H / 100),
        _ => (3, 0),
    };

    /// <summary>
    /// With a size of 128, W * H is 16384, so the integer divisions in Tolerance allow 327
    /// differing pixels for the region scenes and 163 for text and painter-mask.
    /// </summary>
    private const int W = GpuWindow.Size, H = GpuWindow.Size;

    public static RenderList Build(string scene, RenderTarget? target)
    {
        var list = OnePass(target, Color.FromHex("#1A1230"));
        switch (scene)
        {
            case "gradient":
                Add(list, Quad(0, 0, W, H, Color32.White), Grad, Material.DefaultUi);
                break;
            case "modulate":
                // Solid is a flat (200, 100, 50), so multiplying by the vertex colour gives (200,
                // 0, 0) here, about (100, 100, 0) in the next quad and the texture's own colour in
                // the white one.
                Add(list, Quad(0, 0, 64, 64, new Color32(255, 0, 0)), Solid, Material.DefaultUi);
                Add(list, Quad(64, 0, 128, 64, new Color32(128, 255, 0)), Solid, Material.DefaultUi);
                Add(list, Quad(0, 64, 64, 128, new Color32(255, 255, 255)), Solid, Material.DefaultUi);
                break;
            case "vertex-colour-only":
                Add(list, Quad(16, 16, 112, 48, Color32.FromHex("#FF7A1A")), null, Material.DefaultUi);
                Add(list, Quad(16, 64, 112, 112, Color32.FromHex("#7BD389")), null, Material.DefaultUi);
                break;
            case "translucent":
                // The quads overlap on purpose, so the result depends on draw order: all three
                // cover x 40 to 90, y 60 to 80.
                Add(list, Quad(8, 8, 90, 90, new Color32(255, 0, 0, 128)), null, Material.DefaultUi);
                Add(list, Quad(40, 40, 120, 120, new Color32(0, 0, 255, 96)), null, Material.DefaultUi);
                Add(list, Quad(20, 60, 100, 80, new Color32(255, 255, 255, 200)), Solid, Material.DefaultUi);
                break;
            case "text":
                // The 16 texels stretch over 128 pixels, so each alpha step is a band 8 pixels
                // wide.
                Add(list, Quad(0, 0, W, H, Color32.FromHex("#F4F1FA")), AlphaRamp, Material.DefaultText);
                break;
            case "region-stripes":
                // Left half plain, right half marked with uv1 (one picture width = the quad width).
                Add(list, Quad(0, 0, 64, 128, new Color32(255, 255, 255)), Solid, Region);
                // Starting uv1 at 0.01 keeps this corner off (0, 0), which region-at-origin covers
                // by itself.
                Add(list, Quad(64, 0, 128, 128, new Color32(255, 255, 255), new(0.01f, 0.01f), 1f), Solid, Region);
                break;
            case "region-at-origin":
                // A highlighted region whose corner sits on the picture origin: that corner's uv1 is (0, 0).
                Add(list, Quad(0, 0, 128, 128, new Color32(255, 0, 0), new(0, 0), 1f), Solid, Region);
                break;
            case "painter-mask":
                Add(list, Quad(0, 0, W, H, new Color32(255, 255, 255, 255)), Grad, Painter);
                break;
            case "clip":
                // Both quads fill the window, so only the clip rectangles (x, y, width, height)
                // shape the picture: x 10 to 40, y 20 to 60 here, and x 60 to 110, y 5 to 105
                // next.
                Add(list, Quad(0, 0, W, H, new Color32(255, 0, 0)), null, Material.DefaultUi, new RectInt(10, 20, 30, 40));
                Add(list, Quad(0, 0, W, H, new Color32(0, 255, 0)), null, Material.DefaultUi, new RectInt(60, 5, 50, 100));
                break;
            case "two-passes":
                Add(list, Quad(0, 0, 64, 64, new Color32(0, 255, 255)), null, Material.DefaultUi);
                // The null clear colour keeps the first pass's pixels; a colour here would wipe
                // out the cyan quad.
                list.BeginPass(new RenderPass
                {
                    Target = target, ClearColor = null, Width = W, Height = H,
                    ViewProjection = System.Numerics.Matrix4x4.CreateOrthographicOffCenter(0, W / 2f, 0, H / 2f, -1, 1),
                });
                // Half-size projection: this 32-unit quad covers 64 pixels at the top right.
                Add(list, Quad(32, 32, 64, 64, new Color32(255, 0, 255)), null, Material.DefaultUi);
                break;
            default:
                // A name without a case fails at once instead of yielding an empty scene that
                // would compare equal everywhere.
                throw new ArgumentException(scene);
        }
        return list;
    }

    private static Texture Fill(Color32 c)
    {
        // All texels are alike, so filtering cannot change the sampled colour and differences come
        // from the colour arithmetic.
        var t = new Texture(4, 4);
        t.Fill(c);
        t.Apply();
        return t;
    }

    /// <summary>Colour channels full of noise, alpha rising left to right: text must keep only the alpha.</summary>
    private static Texture Ramp()
    {
        var t = new Texture(16, 1) { Filter = FilterMode.Point };
        // The factors keep each channel within a byte: x = 0 gives (0, 200, 77, 0) and x = 15
        // gives (195, 95, 77, 255).
        for (int x = 0; x < 16; x++) t.SetPixel(x, 0, new Color32((byte)(x * 13), (byte)(200 - x * 7), 77, (byte)(x * 17)));
        t.Apply();
        return t;
    }

    /// <summary>Opaque dark lines every fourth texel on transparent: the painter's outline mask.</summary>
    private static Texture MaskTexture()
    {
        var t = new Texture(16, 16) { Filter = FilterMode.Point };
        // Lines fall on rows and columns 0, 4, 8 and 12, leaving 3 by 3 clear cells. Clear texels
        // are white with zero alpha, so using their colour without the alpha would show up as
        // white.
        for (int y = 0; y < 16; y++)
        for (int x = 0; x < 16; x++)
            t.SetPixel(x, y, x % 4 == 0 || y % 4 == 0 ? new Color32(20, 10, 30, 255) : new Color32(255, 255, 255, 0));
        t.Apply();
        return t;
    }
}
