using System.Numerics;

namespace Qorra.Engine;

/// <summary>Everything a <see cref="TextLayout"/> needs besides the string.</summary>
public struct TextLayoutSettings
{
    public TextLayoutSettings()
    {
    }

    /// <summary>The font; null means <see cref="Font.Default"/>.</summary>
    public Font? Font = null;

    /// <summary>Font size in layout units (the rect's units).</summary>
    public float FontSize = 14;

    /// <summary>
    /// Screen pixels per layout unit (the canvas scale). Glyphs are rasterised at FontSize × PixelsPerUnit
    /// pixels so they appear one texel per screen pixel.
    /// </summary>
    public float PixelsPerUnit = 1;

    /// <summary>The rect to lay out in, local units, origin bottom-left, y up.</summary>
    public Rect Rect = default;

    public TextAnchor Alignment = TextAnchor.UpperLeft;

    /// <summary>Wrap lines at the rect's width (at spaces; inside a word only when it alone is too wide). A rect
    /// without width (not laid out yet) does not wrap.</summary>
    public bool Wrap = true;

    /// <summary>Keep lines that fall below the rect (true), or drop them (false).</summary>
    public bool VerticalOverflow = true;

    /// <summary>Extra space between two neighbouring glyphs of a line, in layout units.</summary>
    public float LetterSpacing = 0;

    /// <summary>Multiplier of the font's line height.</summary>
    public float LineSpacing = 1;

    /// <summary>Shrink (or grow) the font size between the bounds so the text fits the rect.</summary>
    public bool BestFit = false;
    public int BestFitMinSize = 10;
    public int BestFitMaxSize = 40;

    /// <summary>Use the font's bold variant.</summary>
    public bool Bold = false;

    /// <summary>
    /// Fractional screen-pixel position of the rect's local origin; glyph corners are snapped to whole
    /// screen pixels with it.
    /// </summary>
    public Vector2 PixelOffset = Vector2.Zero;

    /// <summary>Snap glyph origins and baselines to whole screen pixels (crisp text).</summary>
    public bool PixelSnap = true;
}
