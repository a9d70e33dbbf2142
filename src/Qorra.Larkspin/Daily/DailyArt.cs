using Qorra.Engine;
using Qorra.Larkspin.Import;

namespace Qorra.Larkspin;

/// <summary>
/// Pictures of the Daily tab drawn in code: a day's thumbnail straight from its pattern (outlined, or in its
/// colours once finished), so a calendar of a month costs no level files, and the tab's calendar icon.
/// </summary>
public static class DailyArt
{
    private static readonly Color32 Line = new(42, 30, 74, 255);
    private static readonly Color32 Paper = new(255, 255, 255, 255);
    private static readonly Dictionary<(int, int, bool), Sprite> Previews = [];
    private static Sprite? calendar;

    /// <summary>The day's thumbnail, <paramref name="size"/> pixels across; kept for the run (a few kB each).</summary>
    public static Sprite Preview(DateOnly day, int size, bool coloured)
    {
        int number = DailyCalendar.PatternNumber(day);
        if (Previews.TryGetValue((number, size, coloured), out var sprite)) return sprite;
        var pattern = new MandalaPattern(number);
        var fill = pattern.Fill(size);
        var tex = new Texture(size, size) { Name = $"daily-{number}-{size}{(coloured ? "-c" : "")}", MipMaps = true };
        // Lines a couple of pixels wide: thumbnails are shown at about half their pixels, and thinner ones fade out.
        int w = Math.Max(1, (size + 99) / 100);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int i = y * size + x, l = fill[i];
                bool edge = (x + w < size && fill[i + w] != l) || (y + w < size && fill[i + w * size] != l);
                Color32 c;
                if (edge) c = Line;
                else if (coloured) { var rgb = pattern.Colors[l]; c = new Color32(rgb.R, rgb.G, rgb.B, 255); }
                else c = Paper;
                // Rows of the fill layer run from the top; the texture's from the bottom.
                tex.SetPixel(x, size - 1 - y, c);
            }
        tex.Apply();
        sprite = new Sprite(tex);
        Previews[(number, size, coloured)] = sprite;
        return sprite;
    }

    /// <summary>A calendar leaf: a pumpkin band with two rings over a light page of day dots.</summary>
    public static Sprite CalendarIcon()
    {
        if (calendar != null) return calendar;
        const int size = 128;
        var tex = new Texture(size, size) { Name = "daily-calendar", MipMaps = true };
        var page = new Color32(244, 241, 250, 255);
        var band = new Color32(255, 122, 26, 255);
        var dot = new Color32(75, 58, 122, 255);
        var today = new Color32(255, 122, 26, 255);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // y counted from the top here; written flipped.
                float cover = RoundedBox(x + 0.5f, y + 0.5f, 12, 20, 116, 120, 16);
                Color32 c = new(0, 0, 0, 0);
                if (cover > 0)
                {
                    var fillColour = y < 48 ? band : page;
                    int gx = (x - 22) / 22, gy = (y - 56) / 20;
                    float cx = 22 + gx * 22 + 9, cy = 56 + gy * 20 + 8;
                    if (y >= 56 && gx is >= 0 and < 4 && gy is >= 0 and < 3 && (x - cx) * (x - cx) + (y - cy) * (y - cy) < 36)
                        fillColour = gx == 2 && gy == 1 ? today : dot;
                    c = fillColour with { A = (byte)(255 * cover) };
                }
                // The two rings that hold the leaves.
                foreach (float rx in new[] { 40f, 88f })
                {
                    float d = MathF.Sqrt((x - rx) * (x - rx) + (y - 18) * (y - 18));
                    if (d < 9) c = d < 5 ? new Color32(42, 30, 74, 255) : page;
                }
                tex.SetPixel(x, size - 1 - y, c);
            }
        tex.Apply();
        return calendar = new Sprite(tex);
    }

    private static float RoundedBox(float x, float y, float x0, float y0, float x1, float y1, float r)
    {
        float qx = MathF.Max(MathF.Max(x0 + r - x, x - (x1 - r)), 0), qy = MathF.Max(MathF.Max(y0 + r - y, y - (y1 - r)), 0);
        if (x < x0 || x > x1 || y < y0 || y > y1) return 0;
        float d = MathF.Sqrt(qx * qx + qy * qy) - r;
        return Math.Clamp(0.5f - d, 0, 1);
    }
}
