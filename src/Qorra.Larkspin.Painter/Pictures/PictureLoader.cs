using System.Globalization;
using Qorra.Engine;

namespace Qorra.Larkspin.Painter;

/// <summary>Reads a picture's mask, artwork and layout on a worker, with the reason when one is missing or damaged.</summary>
public static class PictureLoader
{
    public sealed record Picture(Texture? Mask, Texture? Artwork, RegionsInfo? Layout, string? Error);

    private static (string folder, int number, Task<Picture> task)? prefetched;

    /// <summary>
    /// Starts reading a picture ahead (the library does when the player opens one, so the decoding overlaps
    /// the scene change); the next <see cref="LoadAsync"/> of the same picture takes it.
    /// </summary>
    public static Task<Picture> Prefetch(string folder, int number)
    {
        if (prefetched is { } p && p.folder == folder && p.number == number) return p.task;
        var task = Task.Run(() => Load(folder, number));
        prefetched = (folder, number, task);
        return task;
    }

    /// <summary>Drops a prefetched read (one that failed: the next open reads the files again).</summary>
    public static void Forget(string folder, int number)
    {
        if (prefetched is { } p && p.folder == folder && p.number == number) prefetched = null;
    }

    /// <summary>The picture, read on a worker (or the prefetched read of it).</summary>
    public static Task<Picture> LoadAsync(string folder, int number)
    {
        if (prefetched is { } p && p.folder == folder && p.number == number)
        {
            prefetched = null;
            return p.task;
        }
        return Task.Run(() => Load(folder, number));
    }

    public static Picture Load(string folder, int number)
    {
        string n = number.ToString(CultureInfo.InvariantCulture);
        if (PainterFiles.Find(folder, PainterFiles.Layout, number) == null || PainterFiles.Find(folder, PainterFiles.Large, number) == null
            || PainterFiles.Find(folder, PainterFiles.Color, number) == null)
            return new Picture(null, null, null, $"picture {n} of {folder} is missing");
        var layout = ReadOrRepair(folder, PainterFiles.Layout, number, path =>
            SafeFile.ReadAllTextOrNull(path) is { } json ? RegionsInfo.Parse(json, out _) : null);
        if (layout == null) return new Picture(null, null, null, $"the layout of picture {n} is damaged");
        // The two images decode side by side.
        var mask = Task.Run(() => ReadOrRepair(folder, PainterFiles.Large, number, path => PainterFiles.LoadPng(path, "mask-" + n)));
        var art = ReadOrRepair(folder, PainterFiles.Color, number, path => PainterFiles.LoadPng(path, "artwork-" + n));
        var m = mask.Result;
        if (m == null || art == null)
        {
            m?.Dispose();
            art?.Dispose();
            return new Picture(null, null, null, $"an image of picture {n} is damaged");
        }
        if (m.Width != layout.width || m.Height != layout.height)
        {
            m.Dispose();
            art.Dispose();
            return new Picture(null, null, null, $"the mask of picture {n} is {m.Width}x{m.Height}, its layout {layout.width}x{layout.height}");
        }
        // The fill compares mask pixels byte by byte: every fully transparent one reads as (0, 0, 0, 0).
        var px = m.Pixels;
        for (int i = 0; i < px.Length; i++)
            if (px[i].A == 0) px[i] = default;
        return new Picture(m, art, layout, null);
    }

    /// <summary>
    /// Reads a picture's file from the data folder; when that copy does not read, reads the shipped one and
    /// puts it back in the data folder, so a damaged copy mends itself instead of failing every open.
    /// </summary>
    private static T? ReadOrRepair<T>(string folder, string kind, int number, Func<string, T?> read) where T : class
    {
        var copy = PainterFiles.Downloaded(folder, kind, number);
        var shipped = PainterFiles.Shipped(folder, kind, number);
        bool hasCopy = File.Exists(copy);
        if (hasCopy && read(copy) is { } fromCopy) return fromCopy;
        if (!File.Exists(shipped) || read(shipped) is not { } fromShipped) return null;
        if (hasCopy)
        {
            Log.Warning($"[PictureLoader] Load: {copy} is damaged; the shipped copy is put back");
            try
            {
                PainterFiles.WriteAtomic(copy, File.ReadAllBytes(shipped));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"[PictureLoader] Load: {copy} could not be replaced: {e.Message}");
            }
        }
        return fromShipped;
    }
}
