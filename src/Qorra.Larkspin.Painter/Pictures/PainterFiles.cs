using Qorra.Engine;

namespace Qorra.Larkspin.Painter;

/// <summary>
/// Where the painter's pictures live: the copies the download component placed in the data folder
/// (F/Small, F/Large, F/Color, F/Layout under it), the shipped originals under content/painter as the
/// fallback, and the player's progress thumbnails (F/N.png).
/// </summary>
public static class PainterFiles
{
    public const string ContentFolder = "painter";
    public const string Small = "Small", Large = "Large", Color = "Color", Layout = "Layout";

    /// <summary>The categories in bar order: the folders of content/painter, Halloween first.</summary>
    public static List<string> Categories()
    {
        var root = Path.Combine(DataPaths.ContentRoot, ContentFolder);
        var names = Directory.Exists(root)
            ? Directory.GetDirectories(root).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).ToList()
            : [];
        if (names.Remove("Halloween")) names.Insert(0, "Halloween");
        return names;
    }

    /// <summary>Pictures of a category: the highest N with a layout, in the data folder or the shipped content.</summary>
    public static int PictureCount(string folder)
    {
        int count = 0;
        foreach (var dir in new[] { DataFolder(folder, Layout), ContentPath(folder, Layout) })
        {
            if (!Directory.Exists(dir)) continue;
            foreach (var f in Directory.EnumerateFiles(dir, "*.json"))
                if (int.TryParse(Path.GetFileNameWithoutExtension(f), out int n) && n > count) count = n;
        }
        return count;
    }

    public static string DataFolder(string folder, string kind) => Path.Combine(DataPaths.PersistentDataPath, folder, kind);

    public static string ContentPath(string folder, string kind) => Path.Combine(DataPaths.ContentRoot, ContentFolder, folder, kind);

    /// <summary>The downloaded file of a picture (kind Small, Large, Color or Layout).</summary>
    public static string Downloaded(string folder, string kind, int number) =>
        Path.Combine(DataFolder(folder, kind), number + (kind == Layout ? ".json" : ".png"));

    /// <summary>The shipped file of a picture, the resource the library falls back to.</summary>
    public static string Shipped(string folder, string kind, int number) =>
        Path.Combine(ContentPath(folder, kind), number + (kind == Layout ? ".json" : ".png"));

    /// <summary>The player's saved thumbnail of picture N.</summary>
    public static string SavedThumbnail(string folder, int number) =>
        Path.Combine(DataPaths.PersistentDataPath, folder, number + ".png");

    /// <summary>The downloaded copy when there is one, else the shipped file; null when neither exists.</summary>
    public static string? Find(string folder, string kind, int number)
    {
        var d = Downloaded(folder, kind, number);
        if (File.Exists(d)) return d;
        var s = Shipped(folder, kind, number);
        return File.Exists(s) ? s : null;
    }

    /// <summary>Decodes a PNG file; null (logged) when it is missing or damaged.</summary>
    public static Texture? LoadPng(string? path, string name)
    {
        if (path == null) return null;
        try
        {
            var tex = Texture.Decode(File.ReadAllBytes(path), name);
            if (tex == null) Log.Warning($"[PainterFiles] LoadPng: {path} is not a readable image");
            return tex;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[PainterFiles] LoadPng: {path} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Writes a file through a hidden temporary and a rename, so a reader never sees half of it (the download's
    /// intact check and the library's thumbnails rely on that), and a kill leaves only a temporary that the
    /// next start removes. <paramref name="durable"/> false leaves the flush to the system (the download's copies,
    /// checked at every start). Throws IOException or UnauthorizedAccessException.
    /// </summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes, bool durable = true) =>
        TempFiles.WriteAtomic(path, bytes, durable: durable);
}
