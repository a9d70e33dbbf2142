/*
 * Answers pair kerning queries in font units straight from raw GPOS bytes. Load fetches the table
 * and hands it to Parse, which uses FindPairLookups to resolve the kern feature once into absolute
 * subtable offsets. Get then walks those offsets for a glyph pair, and TryPair decodes the
 * matching record with the help of CoverageIndex, ClassOf and XAdvance. Nothing is modified after
 * construction. Reads outside the array throw, and the catch blocks in Load, Parse and Get turn
 * that into null or 0, so the helpers do no range checks of their own.
 */
using System.Buffers.Binary;
using SkiaSharp;

namespace Qorra.Engine;

/// <summary>
/// Pair kerning read from an OpenType GPOS table (the "kern" feature's pair-adjustment lookups), for fonts
/// such as many open fonts that have no legacy kern table. Only the first glyph's x-advance adjustment is used,
/// which is what horizontal left-to-right text needs. Malformed tables give no kerning, never an error.
/// </summary>
internal sealed class GposKerning
{
    private readonly byte[] data;
    private readonly List<List<int>> lookups; // per lookup: absolute offsets of its PairPos subtables

    private GposKerning(byte[] data, List<List<int>> lookups)
    {
        this.data = data;
        this.lookups = lookups;
    }

    /// <summary>The font's GPOS pair kerning, or null when it has none.</summary>
    public static GposKerning? Load(SKTypeface typeface)
    {
        try
        {
            // Table tags are four ASCII bytes packed with the first letter in the highest byte.
            uint tag = (uint)('G' << 24 | 'P' << 16 | 'O' << 8 | 'S');
            return typeface.TryGetTableData(tag, out var data) && data != null ? Parse(data) : null;
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>Reads the pair lookups of raw GPOS table bytes; null when there are none or the table is unreadable.</summary>
    internal static GposKerning? Parse(byte[] data)
    {
        try
        {
            // The feature and lookup list offsets sit at bytes 6 to 9, so a shorter table cannot
            // hold them.
            if (data.Length < 10) return null;
            var lookups = FindPairLookups(data);
            return lookups.Count == 0 ? null : new GposKerning(data, lookups);
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>X-advance adjustment of the left glyph before the right one, font units.</summary>
    public int Get(ushort left, ushort right)
    {
        int total = 0;
        try
        {
            foreach (var lookup in lookups)
            {
                foreach (int sub in lookup)
                {
                    // A pair-list subtable that covers the left glyph but lacks this pair returns
                    // false and lets the next subtable try. A class-matrix match returns true even
                    // when its value is 0, which ends the lookup.
                    if (TryPair(sub, left, right, out int adjust))
                    {
                        total += adjust;
                        break; // within a lookup the first subtable that applies wins
                    }
                }
            }
        }
        catch (Exception)
        {
            // A bad read also drops what earlier lookups added, so a pair gets its full sum or
            // nothing.
            return 0;
        }
        return total;
    }

    private static List<List<int>> FindPairLookups(byte[] d)
    {
        int featureList = U16(d, 6), lookupList = U16(d, 8);
        // Several kern features may name the same lookup. The set keeps it from being added twice,
        // and its sorting applies lookups in index order.
        var indices = new SortedSet<int>();
        int featureCount = U16(d, featureList);
        for (int i = 0; i < featureCount; i++)
        {
            // Feature records are 6 bytes: a 4-byte tag, then an offset counted from the start of
            // the feature list.
            int rec = featureList + 2 + i * 6;
            if (d[rec] != 'k' || d[rec + 1] != 'e' || d[rec + 2] != 'r' || d[rec + 3] != 'n') continue;
            int feature = featureList + U16(d, rec + 4);
            int count = U16(d, feature + 2);
            for (int k = 0; k < count; k++) indices.Add(U16(d, feature + 4 + k * 2));
        }

        var result = new List<List<int>>();
        int lookupCount = U16(d, lookupList);
        foreach (int index in indices)
        {
            if (index >= lookupCount) continue;
            int lookup = lookupList + U16(d, lookupList + 2 + index * 2);
            int type = U16(d, lookup);
            int subCount = U16(d, lookup + 4);
            var subs = new List<int>();
            for (int s = 0; s < subCount; s++)
            {
                int sub = lookup + U16(d, lookup + 6 + s * 2);
                int subType = type;
                if (type == 9) // extension: the real subtable sits behind a 32-bit offset
                {
                    subType = U16(d, sub + 2);
                    // The offset counts from the extension subtable's own start, so it is added to
                    // sub.
                    sub += (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(sub + 4));
                }
                if (subType == 2) subs.Add(sub);
            }
            if (subs.Count > 0) result.Add(subs);
        }
        return result;
    }

    /// <summary>
    /// Finds the pair in one subtable, whose left glyph must be in its coverage table. Format 1
    /// keeps a sorted list of right glyphs per left glyph; format 2 keeps a matrix indexed by the
    /// classes of both glyphs.
    /// </summary>
    private bool TryPair(int sub, ushort left, ushort right, out int adjust)
    {
        var d = data;
        adjust = 0;
        int format = U16(d, sub);
        int coverage = CoverageIndex(sub + U16(d, sub + 2), left);
        if (coverage < 0) return false;
        int vf1 = U16(d, sub + 4), vf2 = U16(d, sub + 6);
        int size1 = ValueSize(vf1), size2 = ValueSize(vf2);
        if (format == 1)
        {
            int setCount = U16(d, sub + 8);
            if (coverage >= setCount) return false;
            int set = sub + U16(d, sub + 10 + coverage * 2);
            int pairs = U16(d, set);
            // A record is the right glyph id plus both value records: with vf1 = 4 and vf2 = 0
            // that is 2 + 2 + 0 = 4 bytes.
            int recordSize = 2 + size1 + size2;
            int lo = 0, hi = pairs - 1;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                int rec = set + 2 + mid * recordSize;
                int second = U16(d, rec);
                if (second == right)
                {
                    adjust = XAdvance(rec + 2, vf1);
                    return true;
                }
                if (second < right) lo = mid + 1;
                else hi = mid - 1;
            }
            return false;
        }
        if (format == 2)
        {
            int class1 = ClassOf(sub + U16(d, sub + 8), left);
            int class2 = ClassOf(sub + U16(d, sub + 10), right);
            int class1Count = U16(d, sub + 12), class2Count = U16(d, sub + 14);
            if (class1 >= class1Count || class2 >= class2Count) return false;
            // The matrix is stored row by row. With class1 = 2, class2 = 3, class2Count = 5 and
            // 2-byte records, the record is number 13, at sub + 16 + 26.
            int rec = sub + 16 + (class1 * class2Count + class2) * (size1 + size2);
            adjust = XAdvance(rec, vf1);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Value records hold only the fields flagged in valueFormat, so the x and y placements are
    /// skipped if present. The cast restores the sign: 0xFFCE is -50.
    /// </summary>
    private int XAdvance(int record, int valueFormat)
    {
        if ((valueFormat & 0x4) == 0) return 0;
        int skip = ((valueFormat & 0x1) != 0 ? 2 : 0) + ((valueFormat & 0x2) != 0 ? 2 : 0);
        return (short)U16(data, record + skip);
    }

    /// <summary>
    /// Each set flag in the low byte stands for one 2-byte field, so 0x05 takes 4 bytes.
    /// </summary>
    private static int ValueSize(int valueFormat) => 2 * System.Numerics.BitOperations.PopCount((uint)(valueFormat & 0xFF));

    /// <summary>
    /// Position of the glyph in a sorted coverage table, or -1 when it is absent. In format 2 a
    /// range 40..60 with start index 10 gives glyph 45 the index 15.
    /// </summary>
    private int CoverageIndex(int table, ushort glyph)
    {
        var d = data;
        int format = U16(d, table);
        int count = U16(d, table + 2);
        if (format == 1)
        {
            int lo = 0, hi = count - 1;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                int g = U16(d, table + 4 + mid * 2);
                if (g == glyph) return mid;
                if (g < glyph) lo = mid + 1;
                else hi = mid - 1;
            }
            return -1;
        }
        if (format == 2)
        {
            int lo = 0, hi = count - 1;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                int rec = table + 4 + mid * 6;
                int start = U16(d, rec), end = U16(d, rec + 2);
                if (glyph < start) hi = mid - 1;
                else if (glyph > end) lo = mid + 1;
                else return U16(d, rec + 4) + glyph - start;
            }
        }
        return -1;
    }

    /// <summary>
    /// Class of a glyph. One that is not listed belongs to class 0, which is a real row or column
    /// of the matrix and not a failure.
    /// </summary>
    private int ClassOf(int table, ushort glyph)
    {
        var d = data;
        int format = U16(d, table);
        if (format == 1)
        {
            int start = U16(d, table + 2), count = U16(d, table + 4);
            return glyph >= start && glyph < start + count ? U16(d, table + 6 + (glyph - start) * 2) : 0;
        }
        if (format == 2)
        {
            int count = U16(d, table + 2);
            int lo = 0, hi = count - 1;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                int rec = table + 4 + mid * 6;
                int start = U16(d, rec), end = U16(d, rec + 2);
                if (glyph < start) hi = mid - 1;
                else if (glyph > end) lo = mid + 1;
                else return U16(d, rec + 4);
            }
        }
        return 0;
    }

    /// <summary>
    /// Big-endian read that throws when the two bytes are not inside the array; the callers' catch
    /// blocks depend on that.
    /// </summary>
    private static int U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at, 2));
}
