/*
 * Times the software renderer and the text layout separately, on inputs that Setup builds once.
 * The two render benchmarks replay the same finished render list, so building textures and
 * vertices is not part of their times. The paragraph benchmark uses only the layout and its
 * settings and never touches the renderer.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Qorra.Engine;

namespace Qorra.Engine.Bench;

/// <summary>
/// The software renderer at the headless default size (1080 x 1920): a frame of a full-screen picture, a
/// translucent panel and 400 glyph-sized quads, rasterised and read back; and laying out a paragraph of text.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SoftwareRendererBench
{
    private SoftwareRenderer renderer = null!;
    private RenderList list = null!;
    private TextLayout layout = null!;
    private TextLayoutSettings settings;

    [GlobalSetup]
    public void Setup()
    {
        renderer = new SoftwareRenderer(1080, 1920);
        var picture = new Texture(1024, 1024);
        for (int i = 0; i < picture.Pixels.Length; i++) picture.Pixels[i] = new Color32((byte)i, (byte)(i >> 4), 90, 255);
        picture.Apply();
        list = new RenderList();
        list.BeginPass(new RenderPass
        {
            ClearColor = Color.FromHex("#1A1230"), Width = 1080, Height = 1920,
            ViewProjection = Matrix4x4.CreateOrthographicOffCenter(0, 1080, 0, 1920, -1, 1),
        });
        // Quads go in back to front: the opaque picture, the panel with alpha 220 over it, then
        // the glyph quads.
        Quad(0, 0, 1080, 1920, Color32.White, picture, Material.DefaultUi);
        Quad(40, 200, 1040, 1700, new Color32(42, 30, 74, 220), null, Material.DefaultUi);
        // Ten rows of 40 quads, each 20 x 40, all within the panel: i = 399 gives column 39 and
        // row 9, so x runs from 996 to 1016 and y from 840 to 880.
        for (int i = 0; i < 400; i++)
            Quad(60 + i % 40 * 24, 300 + i / 40 * 60, 80 + i % 40 * 24, 340 + i / 40 * 60, Color32.FromHex("#F4F1FA"), picture, Material.DefaultText);

        layout = new TextLayout();
        settings = new TextLayoutSettings { FontSize = 40, Rect = new Rect(0, 0, 900, 1200), Alignment = TextAnchor.MiddleCenter };
        layout.Build("warm-up", settings);
    }

    /// <summary>
    /// Adds a rectangle as two triangles sharing the diagonal from (x0, y0) to (x1, y1); a null
    /// texture gives a plain coloured quad.
    /// </summary>
    private void Quad(float x0, float y0, float x1, float y1, Color32 c, Texture? tex, Material m)
    {
        RenderVertex[] v =
        [
            new(new Vector3(x0, y0, 0), c, new Vector2(0, 0)), new(new Vector3(x0, y1, 0), c, new Vector2(0, 1)),
            new(new Vector3(x1, y1, 0), c, new Vector2(1, 1)), new(new Vector3(x1, y0, 0), c, new Vector2(1, 0)),
        ];
        list.Add(v, [0, 1, 2, 2, 3, 0], tex, m);
    }

    /// <summary>Submitting a frame nobody looks at: the screen is rasterised only when read.</summary>
    [Benchmark]
    public void SubmitFrame() => renderer.Render(list);

    [Benchmark]
    public Texture RenderAndReadScreen()
    {
        // Render has to come first, because ReadScreen is what makes the submitted frame get
        // rasterised.
        renderer.Render(list);
        return renderer.ReadScreen();
    }

    [Benchmark]
    public int LayOutParagraph()
    {
        layout.Build("Colour every region with its number. Pumpkins, ghosts and bats wait in the library; " +
                     "finished pictures replay their colouring and can be shared.\nTap a colour, then tap the regions.", settings);
        return layout.Quads.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => renderer.Dispose();
}
