using System.Collections;
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// The regions of one atlas as one mesh: a quad per region mapping its atlas rectangle onto its picture
/// bounds, tinted white (uncoloured) or with its palette colour (coloured). Regions of the selected colour
/// carry a second texture coordinate (picture position / picture width) that the region material turns into
/// the highlight stripes.
/// </summary>
public sealed class PictureImage : Graphic
{
    public const float FillDuration = 0.001f;

    // Case 3 marks a corner with its position / width; (0, 0) means "no highlight" to the renderers, so the
    // one corner that really sits at the picture origin gets a tiny nudge instead.
    internal const float OriginNudge = 1e-6f;

    private Sprite? sprite;
    private string? levelId;
    private List<Region>? regions;
    private int selectedColorIndex = -1;
    private readonly Dictionary<int, Color> regionColors = [];

    // Positions and first uvs of the last full rebuild; colour-only rebuilds reuse them.
    private Vector3[] cornerPositions = [];
    private Vector2[] cornerUvs = [];
    private int cachedQuads = -1;
    private bool fullRebuild = true;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (ReferenceEquals(sprite, value)) return;
            sprite = value;
            MarkFullRebuild();
        }
    }

    public override Texture? MainTexture => sprite?.Texture;

    public string? LevelId => levelId;
    public IReadOnlyList<Region>? Regions => regions;
    public int SelectedColorIndex { get => selectedColorIndex; set { selectedColorIndex = value; MarkFullRebuild(); } }
    public IReadOnlyDictionary<int, Color> RegionColors => regionColors;

    public void Setup(List<Region> regions, string levelId)
    {
        this.regions = regions;
        this.levelId = levelId;
        MarkFullRebuild();
    }

    public void SetSelectedIndex(int selectedColorIndex)
    {
        this.selectedColorIndex = selectedColorIndex;
        MarkFullRebuild();
    }

    public void Clear()
    {
        levelId = null;
        regions = null;
        // The atlas belongs to the loader, which frees it when the level is released; a cleared image must
        // not keep it alive.
        sprite = null;
        regionColors.Clear();
        MarkFullRebuild();
    }

    /// <summary>Keeps a region drawn white (as if uncoloured, without the highlight) until released.</summary>
    public void HoldUncoloured(int regionId)
    {
        regionColors[regionId] = Color.White;
        MarkVertexRebuild();
    }

    public void ReleaseHold(int regionId)
    {
        if (regionColors.Remove(regionId)) MarkVertexRebuild();
    }

    public void MarkFullRebuild()
    {
        fullRebuild = true;
        SetVerticesDirty();
    }

    /// <summary>Only colours changed (the replay): positions and uvs are reused.</summary>
    public void MarkVertexRebuild() => SetVerticesDirty();

    /// <summary>The completion replay: every region turns white, then regains its colour one by one in random order.</summary>
    public IEnumerator AnimateFillRegions()
    {
        var id = levelId;
        var list = regions;
        if (string.IsNullOrEmpty(id) || list == null) yield break;
        var file = PictureLevelSource.Current.GetLevelFileData(id);
        if (file == null) yield break;

        foreach (var r in list)
            if (r.colorIndex != -1) regionColors[r.id] = Color.White;
        MarkVertexRebuild();

        var keys = new float[list.Count];
        for (int i = 0; i < keys.Length; i++) keys[i] = Random.Shared.NextSingle();
        var order = new int[list.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        // Stable sort on the random keys.
        Array.Sort(order, (a, b) => keys[a] != keys[b] ? keys[a].CompareTo(keys[b]) : a.CompareTo(b));

        foreach (int i in order)
        {
            var r = list[i];
            if (r.colorIndex == -1) continue;
            float time = 0;
            var target = r.colorIndex >= 0 && r.colorIndex < file.colors.Count ? file.colors[r.colorIndex] : Color.White;
            var start = Color.White;
            while (time < FillDuration)
            {
                regionColors[r.id] = Lerp(start, target, Math.Clamp(time / FillDuration, 0f, 1f));
                MarkVertexRebuild();
                time += Time.DeltaTime;
                yield return null;
            }
            regionColors[r.id] = target;
            MarkVertexRebuild();
            yield return new WaitSeconds(FillDuration);
        }
    }

    private static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    protected override void PopulateMesh(MeshBuilder mb)
    {
        var list = regions;
        if (string.IsNullOrEmpty(levelId) || list == null)
        {
            cachedQuads = -1;
            return;
        }
        var source = PictureLevelSource.Current;
        var file = source.GetLevelFileData(levelId);
        if (file == null) return;
        var save = source.GetLevelSaveData(levelId);
        var palette = file.colors;
        float w = Rect.Width;

        if (fullRebuild || cachedQuads != list.Count) CacheCorners(list);
        fullRebuild = false;

        for (int k = 0; k < list.Count; k++)
        {
            var r = list[k];
            Color color;
            bool highlight = false;
            if (regionColors.TryGetValue(r.id, out var overridden)) color = overridden;
            else if (r.colorIndex >= 0 && save.coloredRegions.Contains(r.id) && r.colorIndex < palette.Count) color = palette[r.colorIndex];
            else
            {
                color = Color.White;
                highlight = r.colorIndex == selectedColorIndex;
            }
            var c32 = (Color32)color;
            int baseVertex = mb.VertexCount;
            for (int v = 0; v < 4; v++)
            {
                var pos = cornerPositions[k * 4 + v];
                var uv1 = Vector2.Zero;
                if (highlight && w != 0)
                {
                    uv1 = new Vector2(pos.X / w, pos.Y / w);
                    if (uv1 == Vector2.Zero) uv1 = new Vector2(0, OriginNudge);
                }
                mb.AddVert(new UiVertex(pos, c32, cornerUvs[k * 4 + v], uv1) { Normal = Vector3.Zero, Tangent = Vector4.Zero });
            }
            mb.AddTriangle(baseVertex, baseVertex + 1, baseVertex + 2);
            mb.AddTriangle(baseVertex + 2, baseVertex + 3, baseVertex);
        }
    }

    private void CacheCorners(List<Region> list)
    {
        int n = list.Count * 4;
        if (cornerPositions.Length < n)
        {
            cornerPositions = new Vector3[n];
            cornerUvs = new Vector2[n];
        }
        for (int k = 0; k < list.Count; k++)
        {
            var r = list[k];
            var b = r.bounds;
            var uv = r.atlasUvs;
            int i = k * 4;
            cornerPositions[i] = new Vector3(b.minX, b.minY, 0);
            cornerPositions[i + 1] = new Vector3(b.minX, b.maxY, 0);
            cornerPositions[i + 2] = new Vector3(b.maxX, b.maxY, 0);
            cornerPositions[i + 3] = new Vector3(b.maxX, b.minY, 0);
            cornerUvs[i] = new Vector2(uv[0], uv[1]);
            cornerUvs[i + 1] = new Vector2(uv[0], uv[3]);
            cornerUvs[i + 2] = new Vector2(uv[2], uv[3]);
            cornerUvs[i + 3] = new Vector2(uv[2], uv[1]);
        }
        cachedQuads = list.Count;
    }
}
