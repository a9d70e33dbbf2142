/*
 * Supplies emoji art by name from two icon sets. Load makes sure the packages are there and reads
 * both icon files into one table of SVG bodies, in which the prefix keeps the sets apart. Get
 * turns a body into a picture on first use and caches it, so only the icons that scenes ask for
 * are rendered.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using SkiaSharp;
using Svg.Skia;

namespace LevelMaker;

/// <summary>
/// Emoji icons as Skia pictures, by icon name: Fluent Emoji Flat (MIT) by default ("jack-o-lantern"), Noto
/// (Apache-2.0) with the "noto:" prefix ("noto:ghost") where a second design keeps two scenes apart.
/// </summary>
public sealed class EmojiSource
{
    public const string NotoPrefix = "noto:";
    /// <summary>
    /// Static, so SVG parsing runs one at a time across all instances, even when levels are built
    /// in parallel.
    /// </summary>
    static readonly object SvgLock = new();
    readonly Dictionary<string, (string Body, float W, float H)> bodies = new(StringComparer.Ordinal);
    /// <summary>
    /// GetOrAdd may run Create twice when two threads ask for the same new name at once, but only
    /// one result is kept and handed to both.
    /// </summary>
    readonly ConcurrentDictionary<string, SKPicture> pictures = new();

    public static EmojiSource Load(string levelMakerDir)
    {
        NpmArt.Ensure(levelMakerDir);
        var src = new EmojiSource();
        src.Read(NpmArt.IconsJson(levelMakerDir), "");
        src.Read(NpmArt.IconsJson(levelMakerDir, NpmArt.NotoPackage), NotoPrefix);
        return src;
    }

    void Read(string path, string prefix)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        var root = doc.RootElement;
        // The size belongs to the whole set, not to an icon, and falls back to 32 when the file
        // gives none.
        float w = root.TryGetProperty("width", out var we) ? we.GetSingle() : 32;
        float h = root.TryGetProperty("height", out var he) ? he.GetSingle() : 32;
        foreach (var icon in root.GetProperty("icons").EnumerateObject())
            bodies[prefix + icon.Name] = (icon.Value.GetProperty("body").GetString() ?? "", w, h);
        // An alias shares its parent's body, so the parent must already be in the table, and
        // TryAdd lets a real icon win over an alias of the same name. Aliases with an unknown
        // parent are left out.
        if (root.TryGetProperty("aliases", out var aliases))
            foreach (var a in aliases.EnumerateObject())
                if (a.Value.TryGetProperty("parent", out var p) && p.GetString() is { } parent && bodies.TryGetValue(prefix + parent, out var b))
                    bodies.TryAdd(prefix + a.Name, b);
    }

    public bool Has(string name) => bodies.ContainsKey(name);

    /// <summary>The icon, its cull rect the view box (0, 0, 32, 32) whatever the set's own size.</summary>
    public SKPicture Get(string name) => pictures.GetOrAdd(name, Create);

    SKPicture Create(string name)
    {
        if (!bodies.TryGetValue(name, out var icon))
            throw new UserError($"missing art: no emoji named '{name}' in {(name.StartsWith(NotoPrefix, StringComparison.Ordinal) ? NpmArt.NotoPackage : NpmArt.FluentPackage)}");
        var (body, width, height) = icon;
        var svg = $"<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" viewBox=\"0 0 {width} {height}\" width=\"{width}\" height=\"{height}\">{body}</svg>";
        lock (SvgLock)
        {
            using var sk = SKSvg.CreateFromSvg(svg);
            var picture = sk.Picture ?? throw new UserError($"emoji '{name}' did not render");
            using var recorder = new SKPictureRecorder();
            var canvas = recorder.BeginRecording(new SKRect(0, 0, 32, 32));
            // Brings both sets to the same 32 x 32 box: a set drawn at 128 is scaled by 0.25, so
            // scenes can place icons without knowing where they came from.
            canvas.Scale(32f / width, 32f / height);
            canvas.DrawPicture(picture);
            return recorder.EndRecording();
        }
    }
}
