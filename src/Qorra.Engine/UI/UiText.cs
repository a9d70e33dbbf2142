using System.Numerics;

namespace Qorra.Engine;

/// <summary>
/// A text in its rect. Glyphs are rasterised at font size × canvas scale pixels and the origin is snapped to
/// whole pixels, so text is crisp at every window size. The mesh holds one quad per visible glyph, whose
/// triangle stream is top-left, top-right, bottom-right, bottom-right, bottom-left, top-left.
/// </summary>
public class UiText : Graphic, ILayoutElement
{
    private readonly TextLayout layout = new();
    private readonly TextLayout measure = new();
    private string text = "";
    private Font? font;
    private float fontSize = 40;
    private TextAnchor alignment = TextAnchor.UpperLeft;
    private bool wrap = true;
    private bool verticalOverflow = true;
    private float letterSpacing;
    private float lineSpacing = 1f;
    private bool bold;
    private bool bestFit;
    private int bestFitMin = 10, bestFitMax = 40;
    private float builtScale = -1;
    private int builtAtlasVersion = -1;
    private FontAtlas? builtAtlas;
    private int measuredVersion = -1;
    private float measuredScale = -1;
    private float measuredWidth = -1;

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (string.Equals(text, value, StringComparison.Ordinal)) return;
            text = value;
            Changed();
        }
    }

    /// <summary>The font; null uses <see cref="Qorra.Engine.Font.Default"/>.</summary>
    public Font? Font { get => font; set { if (!ReferenceEquals(font, value)) { font = value; Changed(); } } }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get => fontSize; set { if (fontSize != value) { fontSize = value; Changed(); } } }

    public TextAnchor Alignment { get => alignment; set { if (alignment != value) { alignment = value; Changed(); } } }

    /// <summary>Wrap at the rect's width (true) or let lines overflow sideways (false).</summary>
    public bool Wrap { get => wrap; set { if (wrap != value) { wrap = value; Changed(); } } }

    /// <summary>Keep lines that fall below the rect (true) or drop them (false).</summary>
    public bool VerticalOverflow { get => verticalOverflow; set { if (verticalOverflow != value) { verticalOverflow = value; Changed(); } } }

    /// <summary>Extra space between neighbouring glyphs, canvas units.</summary>
    public float LetterSpacing { get => letterSpacing; set { if (letterSpacing != value) { letterSpacing = value; Changed(); } } }

    /// <summary>Multiplier of the font's line height.</summary>
    public float LineSpacing { get => lineSpacing; set { if (lineSpacing != value) { lineSpacing = value; Changed(); } } }

    public bool Bold { get => bold; set { if (bold != value) { bold = value; Changed(); } } }

    public bool BestFit { get => bestFit; set { if (bestFit != value) { bestFit = value; Changed(); } } }
    public int BestFitMinSize { get => bestFitMin; set { bestFitMin = value; Changed(); } }
    public int BestFitMaxSize { get => bestFitMax; set { bestFitMax = value; Changed(); } }

    protected override Material DefaultMaterial => Material.DefaultText;
    protected override bool SnapToPixels => true;

    public override Texture? MainTexture => layout.Texture ?? measure.Texture;

    /// <summary>The layout of the last mesh build (glyph quads in local units).</summary>
    public TextLayout Layout => layout;

    /// <summary>Width the text needs without wrapping, canvas units.</summary>
    public float PreferredWidth { get { Measure(); return measure.PreferredWidth; } }

    /// <summary>Height of all lines with the wrapping at the current width, canvas units.</summary>
    public float PreferredHeight { get { Measure(); return measure.PreferredHeight; } }

    public int LayoutVersion => LayoutVersionCounter;

    /// <summary>Pixels per canvas unit the glyphs are rasterised for.</summary>
    public float PixelsPerUnit => Canvas?.ScaleFactor ?? 1f;

    /// <summary>
    /// The text's own mesh as a triangle stream (six vertices per visible glyph), built now for the current
    /// settings; number labels copy glyphs from it.
    /// </summary>
    public void GetCharacterStream(List<UiVertex> stream)
    {
        var mb = new MeshBuilder();
        BuildGlyphMesh(mb, PixelsPerUnit);
        mb.GetTriangleStream(stream);
    }

    protected override void PopulateMesh(MeshBuilder mb) => BuildGlyphMesh(mb, PixelsPerUnit);

    /// <summary>Lays the text out and adds one quad per glyph (corners top-left, top-right, bottom-right, bottom-left).</summary>
    protected void BuildGlyphMesh(MeshBuilder mb, float pixelsPerUnit)
    {
        var settings = Settings(Rect.Rect, pixelsPerUnit);
        layout.Build(text, settings);
        builtScale = pixelsPerUnit;
        builtAtlas = layout.Atlas;
        builtAtlasVersion = builtAtlas?.Version ?? -1;
        var c = (Color32)VertexColor;
        var quads = layout.Quads;
        for (int i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            mb.AddQuad(
                new UiVertex(new Vector3(q.TopLeft, 0), c, q.UvTopLeft),
                new UiVertex(new Vector3(q.TopRight, 0), c, q.UvTopRight),
                new UiVertex(new Vector3(q.BottomRight, 0), c, q.UvBottomRight),
                new UiVertex(new Vector3(q.BottomLeft, 0), c, q.UvBottomLeft));
        }
    }

    protected override bool NeedsRebuild(Canvas canvas)
    {
        if (canvas.ScaleFactor != builtScale) return true;
        return builtAtlas != null && builtAtlas.Version != builtAtlasVersion;
    }

    private TextLayoutSettings Settings(Rect r, float ppu) => new()
    {
        Font = font,
        FontSize = fontSize,
        PixelsPerUnit = ppu,
        Rect = r,
        Alignment = alignment,
        Wrap = wrap,
        VerticalOverflow = verticalOverflow,
        LetterSpacing = letterSpacing,
        LineSpacing = lineSpacing,
        Bold = bold,
        BestFit = bestFit,
        BestFitMinSize = bestFitMin,
        BestFitMaxSize = bestFitMax,
    };

    private void Measure()
    {
        float ppu = PixelsPerUnit;
        var r = Rect.Rect;
        if (measuredVersion == LayoutVersionCounter && measuredScale == ppu && (!wrap || measuredWidth == r.Width)) return;
        measure.Build(text, Settings(r, ppu));
        measuredVersion = LayoutVersionCounter;
        measuredScale = ppu;
        measuredWidth = r.Width;
    }

    private void Changed()
    {
        SetVerticesDirty();
        SetLayoutDirty();
    }
}
