using System.Globalization;
using System.Text;
using System.Text.Json;

namespace LevelMaker.Extras;

/// <summary>One number label: position in mask pixels (x from the left, y from the bottom) and its text size.</summary>
public readonly record struct PainterLabel(int X, int Y, int Size);

/// <summary>A colour group of a painter picture and the labels of its sub-regions.</summary>
public sealed record PainterGroup(byte R, byte G, byte B, byte A, IReadOnlyList<PainterLabel> Regions);

/// <summary>The Layout/N.json of a painter picture.</summary>
public sealed record PainterLayout(int Width, int Height, IReadOnlyList<PainterGroup> Groups)
{
    public string ToJson()
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.Append(inv, $"{{\"width\":{Width},\"height\":{Height},\"groups\":[");
        for (int g = 0; g < Groups.Count; g++)
        {
            var group = Groups[g];
            if (g > 0) sb.Append(',');
            sb.Append(inv, $"{{\"color\":[{group.R},{group.G},{group.B},{group.A}],\"regions\":[");
            for (int r = 0; r < group.Regions.Count; r++)
            {
                var l = group.Regions[r];
                if (r > 0) sb.Append(',');
                sb.Append(inv, $"{{\"x\":{l.X},\"y\":{l.Y},\"size\":{l.Size}}}");
            }
            sb.Append("]}");
        }
        sb.Append("]}");
        return sb.ToString();
    }

    /// <summary>Parses a layout; throws <see cref="FormatException"/> when the text is not one.</summary>
    public static PainterLayout Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            var groups = new List<PainterGroup>();
            foreach (var g in root.GetProperty("groups").EnumerateArray())
            {
                var c = g.GetProperty("color").EnumerateArray().Select(e => e.GetByte()).ToArray();
                if (c.Length != 4) throw new FormatException("colour needs four channels");
                var regions = g.GetProperty("regions").EnumerateArray()
                    .Select(r => new PainterLabel(r.GetProperty("x").GetInt32(), r.GetProperty("y").GetInt32(), r.GetProperty("size").GetInt32()))
                    .ToList();
                groups.Add(new PainterGroup(c[0], c[1], c[2], c[3], regions));
            }
            return new PainterLayout(root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32(), groups);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new FormatException($"Not a painter layout: {e.Message}", e);
        }
    }
}
