/*
 * Converts colours between hex text and three bytes; Parse accepts what ToString writes.
 */
namespace Qorra.Larkspin.Import;

/// <summary>An opaque 8-bit colour.</summary>
public readonly record struct Rgb(byte R, byte G, byte B)
{
    public static Rgb Parse(string hex)
    {
        // Strips all leading '#' characters, so "FF8000" and "#FF8000" both give (255, 128, 0).
        var s = hex.TrimStart('#');
        if (s.Length != 6) throw new FormatException($"Bad colour '{hex}': expected #RRGGBB");
        return new Rgb(Convert.ToByte(s[..2], 16), Convert.ToByte(s[2..4], 16), Convert.ToByte(s[4..], 16));
    }

    public uint Packed => (uint)(R << 16 | G << 8 | B);

    public override string ToString() => $"#{R:X2}{G:X2}{B:X2}";
}
