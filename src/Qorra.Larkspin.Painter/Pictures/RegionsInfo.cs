/*
 * Turns a picture's layout JSON into colour groups whose labels are checked against the picture's
 * size. Parse reads the size first because each label is tested against it, then builds one Region
 * per group. The caller gets either the filled object or null with a reason, not a partial result.
 */
using System.Text.Json;
using Qorra.Engine;

namespace Qorra.Larkspin.Painter;

/// <summary>The groups of one picture, read from its layout file (Layout/N.json).</summary>
public sealed class RegionsInfo
{
    public int width, height;
    public List<Region> regions = [];

    /// <summary>Reads a layout; null (with the reason) for text that is not a usable layout.</summary>
    public static RegionsInfo? Parse(string json, out string? error)
    {
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            var info = new RegionsInfo
            {
                width = root.GetProperty("width").GetInt32(),
                height = root.GetProperty("height").GetInt32(),
            };
            foreach (var g in root.GetProperty("groups").EnumerateArray())
            {
                var c = g.GetProperty("color");
                var region = new Region
                {
                    regionColor = new Color32(Channel(c, 0), Channel(c, 1), Channel(c, 2), c.GetArrayLength() > 3 ? Channel(c, 3) : (byte)255),
                };
                foreach (var r in g.GetProperty("regions").EnumerateArray())
                {
                    int x = r.GetProperty("x").GetInt32(), y = r.GetProperty("y").GetInt32();
                    int size = r.TryGetProperty("size", out var s) ? s.GetInt32() : 24;
                    // Valid positions run from 0 to size minus 1: at width 100, x = 99 passes and
                    // x = 100 rejects the whole layout.
                    if (x < 0 || y < 0 || x >= info.width || y >= info.height)
                    {
                        error = $"a label at {x},{y} lies outside the {info.width}x{info.height} picture";
                        return null;
                    }
                    region.labels.Add(new RegionLabel(x, y, Math.Max(1, size)));
                }
                region.totalRegions = region.labels.Count;
                // A group without labels is dropped, so an index into regions can differ from the
                // group's place in the JSON.
                if (region.totalRegions > 0) info.regions.Add(region);
            }
            if (info.width <= 0 || info.height <= 0 || info.regions.Count == 0)
            {
                error = "the layout has no colour groups";
                return null;
            }
            return info;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException or IndexOutOfRangeException)
        {
            // Lands here for malformed JSON, a missing property, a wrong value type, a non-integer
            // number or a colour with under three channels.
            error = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Clamping before the cast keeps 300 at 255; the bare cast would wrap it to 44.
    /// </summary>
    private static byte Channel(JsonElement array, int i) => (byte)Math.Clamp(array[i].GetInt32(), 0, 255);
}
