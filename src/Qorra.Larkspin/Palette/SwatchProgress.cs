using System.Globalization;
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// A palette swatch's progress: a thin green arc round its rim that fills clockwise from the top as its
/// colour's regions are coloured, and, while the mouse is over the swatch, a label telling how many are left.
/// </summary>
public sealed class SwatchProgress : Component, IPointerEnterHandler, IPointerExitHandler
{
    public const float RingWidth = 6f;
    public static readonly Color RingColor = Color.FromHex("#7BD389");
    public static readonly Color TrackColor = Color.FromHex("#F4F1FA").WithAlpha(0.14f);

    /// <summary>Filled radially from the top, clockwise.</summary>
    public UiImage? ring;
    public SceneObject? leftLabel;
    public UiText? leftText;

    private bool hovered;

    public int Coloured { get; private set; }
    public int Total { get; private set; }
    public int Left => Total - Coloured;

    /// <summary>The share of the colour's regions that are coloured (0 when it has none).</summary>
    public float Fraction => Total > 0 ? (float)Coloured / Total : 0f;

    public bool LabelShown => leftLabel is { ActiveSelf: true };

    public void SetProgress(int coloured, int total)
    {
        Total = Math.Max(0, total);
        Coloured = Math.Clamp(coloured, 0, Total);
        if (ring != null)
        {
            ring.FillAmount = Fraction;
            ring.Enabled = Coloured > 0;
        }
        if (leftText != null) leftText.Text = LeftCaption(Left);
        ShowLabel(hovered);
    }

    /// <summary>How many regions of a colour there are and how many of them are coloured.</summary>
    public static (int coloured, int total) Count(LevelFileData? file, LevelSaveData save, int colorIndex)
    {
        if (file == null) return (0, 0);
        int coloured = 0, total = 0;
        foreach (var r in file.regions)
        {
            if (r.colorIndex != colorIndex) continue;
            total++;
            if (save.coloredRegions.Contains(r.id)) coloured++;
        }
        return (coloured, total);
    }

    public static string LeftCaption(int left) => left.ToString(CultureInfo.InvariantCulture) + " left";

    public void OnPointerEnter(PointerEventData eventData)
    {
        hovered = true;
        ShowLabel(true);
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        hovered = false;
        ShowLabel(false);
    }

    protected override void OnDisabled()
    {
        // A swatch put back in the pool or hidden comes back without a stale label.
        hovered = false;
        ShowLabel(false);
    }

    private void ShowLabel(bool on) => leftLabel?.SetActive(on && Left > 0);

    /// <summary>The ring's track and arc and the hover label, as children of a swatch of the given size.</summary>
    internal static SwatchProgress AddTo(SceneObject swatch, float size)
    {
        var progress = swatch.AddComponent<SwatchProgress>();
        var track = Disc(swatch, "progress_track", size);
        track.Sprite = PaletteArt.Ring;
        track.Color = TrackColor;
        var arc = Disc(swatch, "progress_ring", size);
        arc.Sprite = PaletteArt.Ring;
        arc.Color = RingColor;
        arc.Type = ImageType.Filled;
        arc.FillMethod = FillMethod.Radial360;
        arc.FillOrigin = 2;
        arc.FillClockwise = true;
        arc.FillAmount = 0;
        arc.Enabled = false;
        progress.ring = arc;
        return progress;
    }

    /// <summary>The "N left" pill over the swatch's lower edge; add it after the swatch's other children so it is on top.</summary>
    internal static void AddLabel(SwatchProgress progress, SceneObject swatch, float size, Font? font)
    {
        var label = new SceneObject("regions_left", swatch);
        var rect = label.AddComponent<UiRect>();
        rect.SizeDelta = new Vector2(size * 0.86f, 44);
        rect.AnchoredPosition = new Vector2(0, -size * 0.36f);
        LarkspinUi.Rounded(rect, Look.Background.WithAlpha(0.92f), 22);
        var textObj = new SceneObject("text", label);
        var textRect = textObj.AddComponent<UiRect>();
        textRect.AnchorMin = Vector2.Zero;
        textRect.AnchorMax = Vector2.One;
        textRect.SizeDelta = Vector2.Zero;
        var text = textObj.AddComponent<UiText>();
        text.Font = font ?? Font.DefaultBold;
        text.FontSize = 28;
        text.Color = Look.Text;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Wrap = false;
        text.ReceivesInput = false;
        label.SetActive(false);
        progress.leftLabel = label;
        progress.leftText = text;
    }

    private static UiImage Disc(SceneObject parent, string name, float size)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<UiRect>().SizeDelta = new Vector2(size, size);
        var image = obj.AddComponent<UiImage>();
        image.ReceivesInput = false;
        return image;
    }
}
