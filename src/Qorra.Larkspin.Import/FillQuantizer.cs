/*
 * Counts the exact colours of an RGBA buffer, keeps the frequent ones as a palette and labels each
 * pixel with a palette index, or −1 for pure black. Pixels of rarer colours start unset and take
 * labels from their neighbours over at most six passes. What is still unset then gets the nearest
 * palette colour by Lab distance.
 */
namespace Qorra.Larkspin.Import;

/// <summary>
/// Turns rendered flat-colour art into a fill layer: every colour that covers a real area becomes a palette
/// entry; anti-aliased edge pixels take the colour of their neighbours, so boundaries stay crisp.
/// Pure black (0, 0, 0) is drawn line.
/// </summary>
public static class FillQuantizer
{
    /// <summary>
    /// Expects four bytes per pixel; the fourth is not read, so transparency has no effect.
    /// </summary>
    public static (int[] Labels, List<Rgb> Colors) FromRgba(byte[] rgba, int w, int h)
    {
        int n = w * h;
        var counts = new Dictionary<uint, int>();
        var packed = new uint[n];
        for (int i = 0; i < n; i++)
        {
            uint c = (uint)(rgba[i * 4] << 16 | rgba[i * 4 + 1] << 8 | rgba[i * 4 + 2]);
            packed[i] = c;
            counts[c] = counts.GetValueOrDefault(c) + 1;
        }
        // At 1024 × 1024 the share comes to 41 pixels; in small pictures the floor of 24 decides.
        int minCount = Math.Max(24, (int)(n * 0.00004));
        var colors = new List<Rgb>();
        var index = new Dictionary<uint, int>();
        // Ties sort by colour value, so the same picture gives the same palette order.
        foreach (var (c, k) in counts.OrderByDescending(e => e.Value).ThenBy(e => e.Key))
        {
            if (c == 0 || k < minCount) continue;
            index[c] = colors.Count;
            colors.Add(new Rgb((byte)(c >> 16), (byte)(c >> 8), (byte)c));
        }
        // The nearest-colour step at the end needs at least one entry.
        if (colors.Count == 0) colors.Add(new Rgb(255, 255, 255));
        const int Unset = int.MinValue;
        var labels = new int[n];
        for (int i = 0; i < n; i++)
            labels[i] = packed[i] == 0 ? -1 : index.TryGetValue(packed[i], out int l) ? l : Unset;

        // Edge pixels: grow the settled colours into them, a ring per pass.
        var votes = new int[colors.Count + 1];
        for (int pass = 0; pass < 6; pass++)
        {
            // Votes read labels and results go to the copy, so scan order cannot affect a pass.
            var next = (int[])labels.Clone();
            bool changed = false, left = false;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int p = y * w + x;
                    if (labels[p] != Unset) continue;
                    Array.Clear(votes);
                    bool anyVote = false;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int xx = x + dx, yy = y + dy;
                            if ((dx == 0 && dy == 0) || xx < 0 || yy < 0 || xx >= w || yy >= h) continue;
                            int l = labels[yy * w + xx];
                            if (l == Unset) continue;
                            // Line (−1) votes in slot 0, hence the shift by one; side neighbours
                            // weigh twice a corner.
                            votes[l + 1] += (dx == 0 || dy == 0) ? 2 : 1;
                            anyVote = true;
                        }
                    if (!anyVote) { left = true; continue; }
                    // Ties go to the lower slot: line first, then the more frequent colour.
                    int best = 0;
                    for (int v = 1; v < votes.Length; v++) if (votes[v] > votes[best]) best = v;
                    next[p] = best - 1;
                    changed = true;
                }
            labels = next;
            if (!left || !changed) break;
        }
        var labs = colors.Select(Lab.FromRgb).ToArray();
        for (int i = 0; i < n; i++)
        {
            if (labels[i] != Unset) continue;
            uint c = packed[i];
            var lab = Lab.FromRgb((int)(c >> 16) & 255, (int)(c >> 8) & 255, (int)c & 255);
            int best = 0;
            for (int k = 1; k < labs.Length; k++) if (Lab.DeltaE(lab, labs[k]) < Lab.DeltaE(lab, labs[best])) best = k;
            labels[i] = best;
        }
        return (labels, colors);
    }
}
