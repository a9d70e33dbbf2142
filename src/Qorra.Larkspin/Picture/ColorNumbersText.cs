using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// The palette numbers of all uncoloured regions as one mesh. The text is the reference string
/// "0123456789"; its ten glyph quads are copied, resized and moved, to every region's label position. Labels
/// whose size is below <see cref="MinSizeToShow"/> are left out, so small regions get numbers as the
/// player zooms in.
/// </summary>
public sealed class ColorNumbersText : UiText
{
    public const string ReferenceText = "0123456789";
    public const float ReferenceFontSize = 300f;

    private LevelData? levelData;
    private float minSizeToShow;
    private readonly List<UiVertex> characterStream = new(60);
    private readonly int[] digits = new int[10];

    // Clamped label sizes of the regions that would get a label, sorted: the labels shown for a threshold
    // are exactly those at or above it, so a threshold change that keeps the count needs no rebuild.
    private float[] labelSizes = [];
    private int labelCount;
    private bool labelSizesValid;

    public LevelData? LevelData
    {
        get => levelData;
        set
        {
            levelData = value;
            Refresh();
        }
    }

    private float maxNumberSize = 100f, minNumberSize = 10f, padding;

    // LetterSpacing (inherited) is the gap between two digits of a label, in glyph units.

    public float MaxNumberSize { get => maxNumberSize; set { maxNumberSize = value; Refresh(); } }
    public float MinNumberSize { get => minNumberSize; set { minNumberSize = value; Refresh(); } }

    /// <summary>Margin on each side of a label's box, glyph units.</summary>
    public float Padding { get => padding; set { padding = value; Refresh(); } }

    public float MinSizeToShow
    {
        get => minSizeToShow;
        set
        {
            if (minSizeToShow == value) return;
            float old = minSizeToShow;
            minSizeToShow = value;
            if (!labelSizesValid || CountAtLeast(old) != CountAtLeast(value)) SetVerticesDirty();
        }
    }

    /// <summary>How many labels the last build drew.</summary>
    public int LabelCount { get; private set; }

    /// <summary>Labels move with the picture, not with whole screen pixels.</summary>
    protected override bool SnapToPixels => false;

    /// <summary>Something the labels depend on changed (a coloured region, the level): rebuild from scratch.</summary>
    public void Refresh()
    {
        labelSizesValid = false;
        SetVerticesDirty();
    }

    protected override void PopulateMesh(MeshBuilder mb)
    {
        BuildGlyphMesh(mb, PixelsPerUnit);
        mb.GetTriangleStream(characterStream);
        var level = levelData;
        LabelCount = 0;
        if (characterStream.Count < ReferenceText.Length * 6 || level == null)
        {
            // Not the whole reference string (no font): the text mesh stays as it is.
            return;
        }
        var source = PictureLevelSource.Current;
        var file = source.GetLevelFileData(level.Id);
        mb.Clear();
        if (file == null) return; // never the bare reference digits over a picture
        var save = source.GetLevelSaveData(level.Id);
        if (!labelSizesValid) CollectLabelSizes(file, save);
        foreach (var r in file.regions)
        {
            if (r.colorIndex < 0 || save.coloredRegions.Contains(r.id)) continue;
            AddNumber(r, mb);
        }
    }

    private void CollectLabelSizes(LevelFileData file, LevelSaveData save)
    {
        if (labelSizes.Length < file.regions.Count) labelSizes = new float[file.regions.Count];
        labelCount = 0;
        foreach (var r in file.regions)
        {
            if (r.colorIndex < 0 || save.coloredRegions.Contains(r.id)) continue;
            labelSizes[labelCount++] = ClampSize(r.numberSize);
        }
        Array.Sort(labelSizes, 0, labelCount);
        labelSizesValid = true;
    }

    private int CountAtLeast(float threshold)
    {
        int lo = 0, hi = labelCount;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (labelSizes[mid] < threshold) lo = mid + 1;
            else hi = mid;
        }
        return labelCount - lo;
    }

    private float ClampSize(float size)
    {
        if (size < MinNumberSize) size = MinNumberSize;
        if (size > MaxNumberSize) size = MaxNumberSize;
        return size;
    }

    private void AddNumber(Region region, MeshBuilder mb)
    {
        int count = GetDigits(region.colorIndex + 1, digits);
        AddVerticies(region, digits.AsSpan(0, count), mb);
    }

    /// <summary>Decimal digits, least significant first; 0 gives one digit, negatives none.</summary>
    public static int GetDigits(int number, Span<int> output)
    {
        if (number < 0) return 0;
        int n = 0;
        do
        {
            output[n++] = number % 10;
            number /= 10;
        } while (number > 0 && n < output.Length);
        return n;
    }

    private void AddVerticies(Region region, ReadOnlySpan<int> digitsLsbFirst, MeshBuilder mb)
    {
        if (digitsLsbFirst.Length == 0) return;
        float size = ClampSize(region.numberSize);
        if (size < MinSizeToShow) return;

        float width = 0, height = 0;
        for (int i = 0; i < digitsLsbFirst.Length; i++)
        {
            GlyphSize(digitsLsbFirst[i], out float gw, out float gh);
            width += gw;
            if (gh > height) height = gh;
        }
        width += LetterSpacing * (digitsLsbFirst.Length - 1);
        float scale = size / MathF.Max(width + 2 * Padding, height + 2 * Padding);
        float cursor = region.numberX - (width + 2 * Padding) * scale / 2 + Padding * scale;
        float y = region.numberY;
        for (int i = digitsLsbFirst.Length - 1; i >= 0; i--)
        {
            int d = digitsLsbFirst[i];
            GlyphSize(d, out float gw, out float gh);
            float w = gw * scale, h = gh * scale;
            float left = cursor, right = cursor + w, top = y + h / 2, bottom = y - h / 2;
            int s = d * 6;
            // The stream's six vertices are TL, TR, BR, BR, BL, TL: one quad with the same triangle stream.
            int baseVertex = mb.VertexCount;
            mb.AddVert(Moved(characterStream[s], left, top));
            mb.AddVert(Moved(characterStream[s + 1], right, top));
            mb.AddVert(Moved(characterStream[s + 2], right, bottom));
            mb.AddVert(Moved(characterStream[s + 4], left, bottom));
            mb.AddTriangle(baseVertex, baseVertex + 1, baseVertex + 2);
            mb.AddTriangle(baseVertex + 2, baseVertex + 3, baseVertex);
            cursor += w + LetterSpacing * scale;
        }
        LabelCount++;
    }

    private void GlyphSize(int digit, out float width, out float height)
    {
        int s = digit * 6;
        width = MathF.Abs(characterStream[s].Position.X - characterStream[s + 1].Position.X) + 1;
        height = MathF.Abs(characterStream[s].Position.Y - characterStream[s + 2].Position.Y) + 1;
    }

    private static UiVertex Moved(UiVertex v, float x, float y)
    {
        v.Position = new Vector3(x, y, v.Position.Z);
        return v;
    }
}
