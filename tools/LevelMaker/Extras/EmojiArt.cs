using System.Collections.Concurrent;
using System.Text.Json;
using SkiaSharp;
using Svg.Skia;

namespace LevelMaker.Extras;

/// <summary>
/// Emoji SVGs from the iconify npm sets, turned into Skia pictures. Names are "fluent:ghost" or "noto:ghost".
/// The npm packages are installed from the committed lock file when node_modules is missing.
/// </summary>
public sealed class EmojiArt
{
    static readonly (string Prefix, string Package)[] Sets =
    [
        ("fluent", NpmArt.FluentPackage),
        ("noto", NpmArt.NotoPackage),
    ];

    readonly Dictionary<string, (Dictionary<string, string> Bodies, Dictionary<string, string> Aliases, float W, float H)> sets = new();
    readonly ConcurrentDictionary<string, SKPicture> pictures = new();
    readonly object svgLock = new();

    EmojiArt() { }

    /// <summary>Loads the sets installed in <paramref name="levelMakerDir"/>, installing them first when missing.</summary>
    public static EmojiArt Load(string levelMakerDir)
    {
        NpmArt.Ensure(levelMakerDir);
        var art = new EmojiArt();
        foreach (var (prefix, package) in Sets)
        {
            var path = NpmArt.IconsJson(levelMakerDir, package);
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            float w = root.TryGetProperty("width", out var we) ? we.GetSingle() : 16;
            float h = root.TryGetProperty("height", out var he) ? he.GetSingle() : 16;
            var bodies = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var icon in root.GetProperty("icons").EnumerateObject())
                bodies[icon.Name] = icon.Value.GetProperty("body").GetString() ?? "";
            var aliases = new Dictionary<string, string>(StringComparer.Ordinal);
            if (root.TryGetProperty("aliases", out var al))
                foreach (var a in al.EnumerateObject())
                    if (a.Value.TryGetProperty("parent", out var p) && p.GetString() is { } parent)
                        aliases[a.Name] = parent;
            art.sets[prefix] = (bodies, aliases, w, h);
        }
        return art;
    }

    /// <summary>tools/LevelMaker beside the content folder, else above the running tool.</summary>
    public static string DefaultLevelMakerDir(string contentDir)
    {
        var relative = Path.Combine("tools", "LevelMaker");
        var beside = Path.GetFullPath(Path.Combine(contentDir, "..", relative));
        if (File.Exists(Path.Combine(beside, "package-lock.json"))) return beside;
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, relative, "package-lock.json"))) return Path.Combine(dir.FullName, relative);
        return beside;
    }

    public bool Has(string name)
    {
        var (prefix, icon) = Split(name);
        return sets.TryGetValue(prefix, out var set) && (set.Bodies.ContainsKey(icon) || set.Aliases.ContainsKey(icon));
    }

    /// <summary>The emoji as a picture whose cull rect is its view box.</summary>
    public SKPicture Get(string name) => pictures.GetOrAdd(name, Create);

    SKPicture Create(string name)
    {
        var (prefix, icon) = Split(name);
        if (!sets.TryGetValue(prefix, out var set)) throw new ArgumentException($"[EmojiArt] Unknown set in '{name}'");
        for (int i = 0; i < 4 && !set.Bodies.ContainsKey(icon) && set.Aliases.TryGetValue(icon, out var parent); i++) icon = parent;
        if (!set.Bodies.TryGetValue(icon, out var body)) throw new ArgumentException($"[EmojiArt] Unknown emoji '{name}'");
        var svg = $"<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" viewBox=\"0 0 {set.W} {set.H}\" width=\"{set.W}\" height=\"{set.H}\">{body}</svg>";
        lock (svgLock)
        {
            using var sksvg = SKSvg.CreateFromSvg(svg);
            var picture = sksvg.Picture ?? throw new InvalidOperationException($"[EmojiArt] '{name}' did not render");
            // Re-record so the picture owns its commands after the SKSvg is gone, with the view box as bounds.
            using var recorder = new SKPictureRecorder();
            var canvas = recorder.BeginRecording(new SKRect(0, 0, set.W, set.H));
            canvas.DrawPicture(picture);
            return recorder.EndRecording();
        }
    }

    /// <summary>Draws the emoji fitted into a square of side <paramref name="size"/> centred at (cx, cy).</summary>
    public void Draw(SKCanvas canvas, string name, float cx, float cy, float size, float rotationDegrees = 0, bool mirror = false)
    {
        var picture = Get(name);
        var bounds = picture.CullRect;
        float scale = size / Math.Max(bounds.Width, bounds.Height);
        canvas.Save();
        canvas.Translate(cx, cy);
        if (rotationDegrees != 0) canvas.RotateDegrees(rotationDegrees);
        canvas.Scale(mirror ? -scale : scale, scale);
        canvas.Translate(-bounds.MidX, -bounds.MidY);
        canvas.DrawPicture(picture);
        canvas.Restore();
    }

    static (string Prefix, string Icon) Split(string name)
    {
        int colon = name.IndexOf(':');
        return colon < 0 ? ("fluent", name) : (name[..colon], name[(colon + 1)..]);
    }
}
