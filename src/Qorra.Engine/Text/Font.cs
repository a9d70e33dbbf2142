using SkiaSharp;

namespace Qorra.Engine;

/// <summary>
/// A typeface loaded from TTF/OTF bytes or a file. Glyphs are rasterised per pixel size into
/// <see cref="FontAtlas"/>es, each made once and kept.
/// </summary>
public sealed class Font : IDisposable
{
    /// <summary>Largest atlas pixel size; bigger text scales the glyphs up from this size.</summary>
    public const int MaxPixelSize = 256;

    private static readonly object DefaultGate = new();
    private static Font? defaultFont;

    private readonly Dictionary<int, FontAtlas> atlases = new();
    private Font? bold;

    private readonly bool ownsTypeface;

    private Font(SKTypeface typeface, string name, string? path, bool syntheticBold, bool ownsTypeface = true)
    {
        this.ownsTypeface = ownsTypeface;
        Typeface = typeface;
        Name = name;
        SourcePath = path;
        SyntheticBold = syntheticBold;
    }

    public string Name { get; }
    public string FamilyName => Typeface.FamilyName ?? "";

    /// <summary>Bold by design, or emboldened when no bold face was found.</summary>
    public bool IsBold => SyntheticBold || Typeface.FontWeight >= (int)SKFontStyleWeight.SemiBold;

    /// <summary>File the font was loaded from, when it came from a file.</summary>
    public string? SourcePath { get; }

    public bool IsDisposed { get; private set; }

    internal SKTypeface Typeface { get; }
    internal bool SyntheticBold { get; }

    private GposKerning? gpos;
    private bool gposRead;

    /// <summary>Pair kerning from the GPOS table (read once), for fonts without a legacy kern table.</summary>
    internal GposKerning? Gpos
    {
        get
        {
            if (!gposRead)
            {
                gpos = GposKerning.Load(Typeface);
                gposRead = true;
            }
            return gpos;
        }
    }

    /// <summary>
    /// The UI font: <see cref="DefaultFamily"/> from content/fonts (or installed on the system), else the
    /// system's default typeface. Settable so hosts and tests can choose another.
    /// </summary>
    public static Font Default
    {
        get
        {
            lock (DefaultGate)
                return defaultFont ??= LoadDefault();
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (DefaultGate) defaultFont = value;
        }
    }

    /// <summary>
    /// Where glyphs this face lacks come from before the system's fonts are asked (the shipped face for other
    /// scripts, e.g. Cyrillic, which the main face does not draw).
    /// </summary>
    public Font? Fallback { get; set; }

    /// <summary>The bold face of the default font (numbers on regions).</summary>
    public static Font DefaultBold => Default.Bold;

    /// <summary>
    /// The bold variant: a sibling file of the same family with "Bold" in its name, else a system face of the
    /// family, else this face emboldened.
    /// </summary>
    public Font Bold
    {
        get
        {
            if (IsBold) return this;
            if (bold == null)
            {
                bold = FindBold();
                if (Fallback != null && bold != this) bold.Fallback ??= Fallback.Bold;
            }
            return bold;
        }
    }

    /// <summary>Loads a font from TTF/OTF bytes; logs an error and returns null when they are not a font.</summary>
    public static Font? Load(byte[] data, string name = "")
    {
        string label = string.IsNullOrEmpty(name) ? "font data" : name;
        if (data == null || data.Length == 0)
        {
            Log.Error($"[Font] Load: {label} is empty");
            return null;
        }
        try
        {
            using var skData = SKData.CreateCopy(data);
            var typeface = SKTypeface.FromData(skData);
            if (typeface == null || typeface.GlyphCount == 0)
            {
                typeface?.Dispose();
                Log.Error($"[Font] Load: {label} is not a font");
                return null;
            }
            return new Font(typeface, string.IsNullOrEmpty(name) ? typeface.FamilyName ?? "font" : name, null, false);
        }
        catch (Exception e)
        {
            Log.Error($"[Font] Load: {label} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Loads a font file; logs an error and returns null when it is missing or not a font.</summary>
    public static Font? Load(string path)
    {
        if (!File.Exists(path))
        {
            Log.Error($"[Font] Load: {path} does not exist");
            return null;
        }
        try
        {
            var typeface = SKTypeface.FromFile(path);
            if (typeface == null || typeface.GlyphCount == 0)
            {
                typeface?.Dispose();
                Log.Error($"[Font] Load: {path} is not a font");
                return null;
            }
            return new Font(typeface, Path.GetFileNameWithoutExtension(path), Path.GetFullPath(path), false);
        }
        catch (Exception e)
        {
            Log.Error($"[Font] Load: {path} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The atlas for a pixel size (clamped to 1..<see cref="MaxPixelSize"/>), made on first use. At most
    /// <see cref="MaxAtlases"/> sizes are kept (resizing the window walks through many canvas scales); the least
    /// recently asked-for one is retired: its <see cref="FontAtlas.Version"/> moves so texts lay out again, and
    /// its texture is freed a couple of frames later, once nothing draws it any more.
    /// </summary>
    public FontAtlas GetAtlas(int pixelSize)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        pixelSize = Math.Clamp(pixelSize, 1, MaxPixelSize);
        if (!atlases.TryGetValue(pixelSize, out var atlas))
        {
            FreeRetired();
            if (atlases.Count >= MaxAtlases)
            {
                var oldest = atlases.Values.MinBy(a => a.LastUse)!;
                atlases.Remove(oldest.PixelSize);
                oldest.Retire();
                retired.Add((oldest, Time.FrameCount));
            }
            atlas = new FontAtlas(this, pixelSize);
            atlases.Add(pixelSize, atlas);
        }
        atlas.LastUse = ++useCounter;
        return atlas;
    }

    /// <summary>Sizes kept per font before the least recently used one is retired.</summary>
    public const int MaxAtlases = 32;

    private readonly List<(FontAtlas Atlas, int Frame)> retired = [];
    private long useCounter;

    private void FreeRetired()
    {
        int now = Time.FrameCount;
        retired.RemoveAll(r =>
        {
            // Two frames on (or a new game loop, which restarts the count): every mesh has been rebuilt.
            if (now - r.Frame < 2 && now >= r.Frame && retired.Count <= MaxAtlases) return false;
            r.Atlas.Dispose();
            return true;
        });
    }

    private Font FindBold()
    {
        // Beside the file this font came from, then in the shipped font folders (fonts loaded from bytes).
        var folders = new List<string>();
        if (SourcePath != null) folders.Add(Path.GetDirectoryName(SourcePath)!);
        folders.AddRange(FontFolders());
        foreach (var dir in folders)
        {
            if (FindFontFile(dir, FamilyName, bold: true) is { } file
                && !string.Equals(Path.GetFullPath(file), SourcePath, StringComparison.Ordinal)
                && Load(file) is { } fromFile)
            {
                if (fromFile.IsBold && string.Equals(fromFile.FamilyName, FamilyName, StringComparison.OrdinalIgnoreCase))
                    return fromFile;
                fromFile.Dispose();
            }
        }

        var match = SKFontManager.Default.MatchFamily(FamilyName, SKFontStyle.Bold);
        if (match != null && string.Equals(match.FamilyName, FamilyName, StringComparison.OrdinalIgnoreCase)
                          && match.FontWeight >= (int)SKFontStyleWeight.SemiBold)
            return new Font(match, Name + " Bold", null, false);
        match?.Dispose();

        return new Font(Typeface, Name + " Bold", SourcePath, syntheticBold: true, ownsTypeface: false);
    }

    /// <summary>
    /// The family the default font is looked up by, as the executable names it; while it names none, the
    /// family of the regular face the content ships in content/fonts.
    /// </summary>
    public static string? DefaultFamily { get; set; }

    private static Font LoadDefault()
    {
        string? family = DefaultFamily;
        foreach (var dir in FontFolders())
        {
            family ??= ShippedFamily(dir);
            if (family != null && FindFontFile(dir, family, bold: false) is { } file && Load(file) is { } font)
            {
                font.Fallback = LoadFallback(Path.Combine(dir, "fallback"));
                return font;
            }
        }
        if (family != null)
        {
            var installed = SKFontManager.Default.MatchFamily(family, SKFontStyle.Normal);
            if (installed != null && string.Equals(installed.FamilyName, family, StringComparison.OrdinalIgnoreCase))
                return new Font(installed, family, null, false);
            installed?.Dispose();
        }
        Log.Warning($"[Font] Default: {family ?? "no font"} not found in content/fonts; using the system typeface");
        return new Font(SKTypeface.Default, SKTypeface.Default.FamilyName ?? "default", null, false, ownsTypeface: false);
    }

    /// <summary>The regular face in content/fonts/fallback, if one is shipped.</summary>
    private static Font? LoadFallback(string dir)
    {
        if (!Directory.Exists(dir) || ShippedFamily(dir) is not { } family) return null;
        return FindFontFile(dir, family, bold: false) is { } file ? Load(file) : null;
    }

    /// <summary>content/fonts: under the content root, else found walking up from the program and working folders.</summary>
    private static IEnumerable<string> FontFolders()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        if (ContentRootFromDataPaths() is { } root)
        {
            var dir = Path.Combine(root, "fonts");
            if (Directory.Exists(dir) && seen.Add(dir)) yield return dir;
        }
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
        {
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                var dir = Path.Combine(d.FullName, "content", "fonts");
                if (Directory.Exists(dir) && seen.Add(dir)) yield return dir;
            }
        }
    }

    private static string? ContentRootFromDataPaths()
    {
        try
        {
            return DataPaths.ContentRoot;
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>The family of a folder's "Family-Regular" file, the first by name.</summary>
    private static string? ShippedFamily(string dir)
    {
        var regular = Directory.EnumerateFiles(dir, "*-Regular.?tf").Order(StringComparer.Ordinal).FirstOrDefault();
        return regular == null ? null : Path.GetFileNameWithoutExtension(regular)[..^"-Regular".Length];
    }

    /// <summary>
    /// Picks a font file of a family in a folder: for regular, "Regular" or an unweighted/variable file; for
    /// bold, "Bold" (not SemiBold/ExtraBold unless nothing else).
    /// </summary>
    internal static string? FindFontFile(string dir, string family, bool bold)
    {
        if (!Directory.Exists(dir)) return null;
        string key = family.Replace(" ", "", StringComparison.Ordinal);
        var files = Directory.EnumerateFiles(dir)
            .Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
            .Where(f => Path.GetFileName(f).Replace(" ", "", StringComparison.Ordinal).Contains(key, StringComparison.OrdinalIgnoreCase))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();
        if (files.Count == 0) return null;
        static string N(string f) => Path.GetFileNameWithoutExtension(f).ToLowerInvariant();
        static bool Weighted(string n) => n.Contains("light") || n.Contains("medium") || n.Contains("bold") || n.Contains("thin")
                                          || n.Contains("black") || n.Contains("semi") || n.Contains("extra");
        if (bold)
        {
            return files.FirstOrDefault(f => N(f).EndsWith("-bold") || N(f).EndsWith("_bold") || N(f).EndsWith(" bold"))
                   ?? files.FirstOrDefault(f => N(f).Contains("bold") && !N(f).Contains("semi") && !N(f).Contains("extra"));
        }
        return files.FirstOrDefault(f => N(f).Contains("regular"))
               ?? files.FirstOrDefault(f => !Weighted(N(f)))
               ?? files[0];
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        foreach (var atlas in atlases.Values) atlas.Dispose();
        atlases.Clear();
        foreach (var (atlas, _) in retired) atlas.Dispose();
        retired.Clear();
        if (bold != null && bold != this) bold.Dispose();
        Fallback?.Dispose();
        if (ownsTypeface) Typeface.Dispose();
    }

    public override string ToString() => $"Font({Name})";
}
