using System.Collections.Concurrent;
using System.Text.Json;
using SkiaSharp;
using Svg.Skia;

namespace LevelMaker;

/// <summary>Fluent Emoji Flat icons (MIT) as Skia pictures, by icon name ("jack-o-lantern").</summary>
public sealed class EmojiSource
{
    static readonly object SvgLock = new();
    readonly Dictionary<string, string> bodies = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<string, SKPicture> pictures = new();
    float width = 32, height = 32;

    public static EmojiSource Load(string levelMakerDir)
    {
        NpmArt.Ensure(levelMakerDir);
        var src = new EmojiSource();
        using var doc = JsonDocument.Parse(File.ReadAllBytes(NpmArt.IconsJson(levelMakerDir)));
        var root = doc.RootElement;
        if (root.TryGetProperty("width", out var we)) src.width = we.GetSingle();
        if (root.TryGetProperty("height", out var he)) src.height = he.GetSingle();
        foreach (var icon in root.GetProperty("icons").EnumerateObject())
            src.bodies[icon.Name] = icon.Value.GetProperty("body").GetString() ?? "";
        if (root.TryGetProperty("aliases", out var aliases))
            foreach (var a in aliases.EnumerateObject())
                if (a.Value.TryGetProperty("parent", out var p) && p.GetString() is { } parent && src.bodies.TryGetValue(parent, out var b))
                    src.bodies.TryAdd(a.Name, b);
        return src;
    }

    public bool Has(string name) => bodies.ContainsKey(name);

    /// <summary>The icon, its cull rect the view box (0, 0, 32, 32).</summary>
    public SKPicture Get(string name) => pictures.GetOrAdd(name, Create);

    SKPicture Create(string name)
    {
        if (!bodies.TryGetValue(name, out var body)) throw new UserError($"missing art: no emoji named '{name}' in {NpmArt.FluentPackage}");
        var svg = $"<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" viewBox=\"0 0 {width} {height}\" width=\"{width}\" height=\"{height}\">{body}</svg>";
        lock (SvgLock)
        {
            using var sk = SKSvg.CreateFromSvg(svg);
            var picture = sk.Picture ?? throw new UserError($"emoji '{name}' did not render");
            using var recorder = new SKPictureRecorder();
            var canvas = recorder.BeginRecording(new SKRect(0, 0, width, height));
            canvas.DrawPicture(picture);
            return recorder.EndRecording();
        }
    }
}
