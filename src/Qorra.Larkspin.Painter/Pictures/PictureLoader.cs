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
    public static void Prefetch(string folder, int number)
    {
        if (prefetched is { } p && p.folder == folder && p.number == number) return;
        prefetched = (folder, number, Task.Run(() => Load(folder, number)));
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
        var layoutPath = PainterFiles.Find(folder, PainterFiles.Layout, number);
        var maskPath = PainterFiles.Find(folder, PainterFiles.Large, number);
        var artPath = PainterFiles.Find(folder, PainterFiles.Color, number);
        if (layoutPath == null || maskPath == null || artPath == null)
            return new Picture(null, null, null, $"picture {n} of {folder} is missing");
        var json = SafeFile.ReadAllTextOrNull(layoutPath);
        var layout = json == null ? null : RegionsInfo.Parse(json, out var why) is { } l ? l : Fail(out why);
        if (layout == null) return new Picture(null, null, null, $"the layout of picture {n} is damaged");
        // The two images decode side by side.
        var mask = Task.Run(() => PainterFiles.LoadPng(maskPath, "mask-" + n));
        var art = PainterFiles.LoadPng(artPath, "artwork-" + n);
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

        static RegionsInfo? Fail(out string? why)
        {
            why = null;
            return null;
        }
    }
}
