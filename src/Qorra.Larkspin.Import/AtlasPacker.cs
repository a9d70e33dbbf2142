/*
 * Places images left to right on shelves, tallest first, starting a new atlas when a shelf would
 * pass the height limit. All atlases share one width, estimated from the total padded area, and
 * heights are trimmed at the end.
 */
namespace Qorra.Larkspin.Import;

/// <summary>Shelf packing of region images into atlases of at most <c>Max</c> × <c>Max</c>, kept tight.</summary>
public static class AtlasPacker
{
    public const int Max = 2048;
    /// <summary>
    /// One spare pixel on each side of an image, so the largest side that fits is 2046.
    /// </summary>
    const int Pad = 2;

    public readonly record struct Placement(int Atlas, int X, int Y);

    /// <summary>
    /// Places follows the order of the input sizes, not the packing order.
    /// </summary>
    public static (Placement[] Places, List<(int W, int H)> Atlases) Pack(IReadOnlyList<(int W, int H)> sizes)
    {
        // The index as last key makes the order fully determined by the input.
        var order = Enumerable.Range(0, sizes.Count)
            .OrderByDescending(i => sizes[i].H).ThenByDescending(i => sizes[i].W).ThenBy(i => i).ToArray();
        long total = 0;
        int widest = 0;
        foreach (var (w, h) in sizes)
        {
            if (w + Pad > Max || h + Pad > Max) throw new InvalidOperationException($"[AtlasPacker] a {w}x{h} region does not fit an atlas");
            total += (long)(w + Pad) * (h + Pad);
            widest = Math.Max(widest, w + Pad);
        }
        // Adds 20% for waste and rounds the square's side up to a multiple of 64: an area of
        // 100,000 gives 346, then 384. The lower bound ensures the widest image fits on an empty
        // shelf.
        int width = total * 1.2 >= (double)Max * Max ? Max : Math.Clamp(((int)Math.Sqrt(total * 1.2) + 63) / 64 * 64, widest, Max);
        var places = new Placement[sizes.Count];
        var atlases = new List<(int W, int H)>();
        int atlas = 0, x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            var (w, h) = sizes[i];
            if (x + w + Pad > width) { y += shelf; x = 0; shelf = 0; }
            if (y + h + Pad > Max)
            {
                atlases.Add((width, Max));
                atlas++; x = 0; y = 0; shelf = 0;
            }
            places[i] = new Placement(atlas, x + 1, y + 1);
            x += w + Pad;
            shelf = Math.Max(shelf, h + Pad);
        }
        atlases.Add((width, Math.Max(4, (y + shelf + 3) / 4 * 4)));
        // Pages before the last are full height only if they needed it.
        for (int a = 0; a < atlases.Count - 1; a++)
        {
            int used = 0;
            // Y already includes the leading border pixel; the 1 adds the trailing one.
            for (int i = 0; i < places.Length; i++) if (places[i].Atlas == a) used = Math.Max(used, places[i].Y + sizes[i].H + 1);
            atlases[a] = (width, Math.Min(Max, (used + 3) / 4 * 4));
        }
        return (places, atlases);
    }
}
