/*
 * Turns a theme name into the full set of hex colours a scene is painted with. Raw holds the
 * hand-picked tones for each name, and Get passes its sky, hill and ground tones through Spread,
 * which overrides their lightness and mutes their colour. The remaining tones, such as moon, wood
 * and glass, come out just as Raw lists them. Colours stay hex strings throughout, and C parses
 * one into a SkiaSharp colour when its channels are needed.
 */
using SkiaSharp;

namespace LevelMaker;

/// <summary>The colours of one scene mood.</summary>
public sealed record SceneTheme(
    string[] Sky, string Moon, string MoonShade, string Halo, string Star,
    string[] Hills, string Ground, string Grass, string Stone, string StoneDark,
    string Wood, string WoodDark, string Iron, string Wall, string WallDark, string Lit,
    string[] Frame, string[] Glass, string Cloud, string Water)
{
    /// <summary>
    /// Throws an ArgumentException when the string is not a colour SkiaSharp can parse.
    /// </summary>
    public static SKColor C(string hex) => SKColor.Parse(hex);

    /// <summary>
    /// The theme with its sky and hill tones spread in lightness, so neighbouring bands stay apart in the
    /// palette instead of merging into one colour.
    /// </summary>
    public static SceneTheme Get(string name)
    {
        var t = Raw(name);
        // Sky tones get lighter along the array and hill tones darker, so in "violet" the first
        // hill, #4A3A70, is set to lightness 52 and the last to 31. Ground is a single string, so
        // it is wrapped in an array for Spread and taken out again.
        return t with { Sky = Spread(t.Sky, [22, 34, 46, 58]), Hills = Spread(t.Hills, [52, 41, 31]), Ground = Spread([t.Ground], [24])[0] };
    }

    /// <summary>
    /// Pairs tones with lightness by index, so lightness needs at least as many entries as tones; a
    /// fifth sky tone would run past the four values given in Get.
    /// </summary>
    static string[] Spread(string[] tones, float[] lightness) => tones.Select((hex, i) =>
    {
        var c = C(hex);
        // Only red, green and blue go in, so any alpha in the hex is dropped.
        var lab = Lab.FromRgb(c.Red, c.Green, c.Blue);
        // Darker tones carry less colour; lifting them keeps their hue but not a neon glow.
        var rgb = (lab with { L = lightness[i], A = lab.A * 0.85f, B = lab.B * 0.85f }).ToRgb();
        // X2 pads each channel to two digits, so 10 becomes 0A and the string keeps six digits.
        return $"#{rgb.R:X2}{rgb.G:X2}{rgb.B:X2}";
    }).ToArray();

    /// <summary>
    /// Names match exactly, including case, and an unknown one throws a UserError. Arguments are
    /// positional and mostly plain strings, so two swapped colours would still compile.
    /// </summary>
    static SceneTheme Raw(string name) => name switch
    {
        "violet" => new(["#2B1B4F", "#3D2A6B", "#56408A", "#7A5FA8"], "#F6E7B0", "#E0C98A", "#6E58A0", "#FFE680",
            ["#4A3A70", "#35295A", "#261D42"], "#2F4A35", "#5E8C44", "#9A97AE", "#727089",
            "#7A5334", "#523620", "#2A2236", "#4C3D63", "#3A2E4E", "#FFD166",
            ["#FF7A1A", "#5A2D82"], ["#FF7A1A", "#FFD166", "#7BD389", "#B45CE0", "#E5484D", "#4FA3E0"], "#B8A9D9", "#3B5A8C"),
        "ember" => new(["#4A1E3A", "#7A2E3E", "#B8483A", "#E8873A"], "#FFF1C2", "#F0D68A", "#C86A48", "#FFF3A0",
            ["#5A2A40", "#40203A", "#2C1730"], "#3A2A20", "#7A6A2A", "#A09488", "#7A6E66",
            "#8A5A30", "#5A3A1E", "#2A1A22", "#6A3A3A", "#4E2A2E", "#FFE08A",
            ["#FFD166", "#7A2E3E"], ["#FFD166", "#FF7A1A", "#E5484D", "#7BD389", "#8E5CC8", "#F4F1FA"], "#F0A878", "#5A3050"),
        "teal" => new(["#0F2A3A", "#16404F", "#1F5A66", "#2E7A7E"], "#EAF6E0", "#C8DEC0", "#3E8A88", "#F8F4B0",
            ["#1E4A4A", "#163A3C", "#0F2A2E"], "#1E3A2A", "#3E7A4E", "#8EA2A6", "#667E84",
            "#6A5238", "#4A3826", "#14222A", "#2E4A56", "#223A44", "#FFD166",
            ["#7BD389", "#1F5A66"], ["#7BD389", "#FFD166", "#4FC3E0", "#FF7A1A", "#B45CE0", "#F4F1FA"], "#9AC8C4", "#2A5A7A"),
        "crimson" => new(["#2A0F1E", "#4A1830", "#6E2342", "#96345A"], "#FFE9E0", "#F0C0B0", "#8A3A5A", "#FFD0A0",
            ["#4A1A30", "#361326", "#240C1A"], "#2E1E28", "#6E3A4E", "#A8909A", "#806872",
            "#7A4430", "#52301E", "#1E0E16", "#5A2A3A", "#42202C", "#FFB84D",
            ["#E5484D", "#2A0F1E"], ["#E5484D", "#FFB84D", "#FF7A1A", "#B45CE0", "#7BD389", "#F4F1FA"], "#C890A8", "#4A2040"),
        "midnight" => new(["#0E1030", "#161A4A", "#222A66", "#33408A"], "#F4F1FA", "#D4D0E6", "#4A56A0", "#FFF0A0",
            ["#262C5E", "#1C2048", "#131636"], "#1E2A3A", "#3E5A6A", "#9AA0B8", "#70768E",
            "#6A4E3A", "#4A3424", "#12142A", "#2E3456", "#222844", "#FFD166",
            ["#4FA3E0", "#161A4A"], ["#4FA3E0", "#FFD166", "#7BD389", "#FF7A1A", "#B45CE0", "#F4F1FA"], "#A0A8D8", "#24306A"),
        "slime" => new(["#142A1A", "#1E3E24", "#2C5630", "#427A3E"], "#F2F8C8", "#D8E49A", "#5E9A4A", "#F6FF9A",
            ["#2A4A2A", "#1E3A20", "#142A16"], "#2A3A1E", "#6A9A3A", "#94A08A", "#6E7A64",
            "#6E5430", "#4A3A20", "#101E12", "#34482E", "#263822", "#E8FF7A",
            ["#7BD389", "#B45CE0"], ["#7BD389", "#E8FF7A", "#B45CE0", "#FF7A1A", "#4FC3E0", "#F4F1FA"], "#A8C898", "#2A4A3A"),
        _ => throw new UserError($"unknown theme '{name}'"),
    };
}
