using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// Shows the active level's picture inside the scroll area: a container sized in picture pixels and scaled
/// to fit, the region images and the number layer. A tap becomes up to 180 candidate pixels around the tap
/// point, offered one by one through <see cref="OnPixelClicked"/> until one colours a region.
/// </summary>
public sealed class PictureArea : Component
{
    public const int CandidateRings = 20;
    public const int PointsPerRing = 9;
    public const float RingStep = 2.5f;

    // Configuration.
    public PictureScrollArea? pictureScrollArea;
    public float edgePadding;
    public float maxScale = 1f;
    public Material? regionMaterial;
    public float borderSize = 1f;
    public Color borderColor = new(1, 1, 1, 1);
    public Font? numberTextFont;
    public Color numberTextColor = new(1, 1, 1, 1);
    public float maxNumberSize = 100f;
    public float minNumberSize = 10f;
    public float digitSpacing;
    public float numberPadding;
    public float numberStartAppearing;
    public float numberEndAppearing;
    public float circleOffset = 0.1f;

    // Runtime state.
    private UiRect? pictureContainer;
    private PictureCreator? pictureCreator;
    private ColorNumbersText? colorNumbersText;
    private TapFeedback? tapFeedback;
    private Camera? canvasCamera;
    private List<Vector2> pointsUnderFinger = [];
    private bool shouldBreak;
    private bool initialized;

    // The fit of the shown picture: the content size it was computed for, its scale and the picture size.
    private Vector2 fittedContentSize;
    private float fitScale;
    private Vector2 fittedImageSize;

    public PixelClickedHandler? OnPixelClicked;

    /// <summary>A tap on the picture that coloured nothing, with the tapped picture pixel.</summary>
    public PixelClickedHandler? OnTapMissed;

    public TapFeedback? Feedback => tapFeedback;

    public UiRect? PictureContainer => pictureContainer;
    public ColorNumbersText? ColorNumbers => colorNumbersText;
    public IReadOnlyList<Vector2> PointsUnderFinger => pointsUnderFinger;

    /// <summary>The canvas's camera; none on the overlay canvas, where screen points are world points.</summary>
    public Camera? CanvasCamera => canvasCamera;

    public PictureCreator? GetPictureCreator() => pictureCreator;

    public void Initialize()
    {
        if (initialized) return;
        initialized = true;
        pointsUnderFinger = new List<Vector2>(CandidateRings * PointsPerRing);
        canvasCamera = Qorra.Utilities.GetCanvasCamera(SceneObject);
        CreatePictureObjects();
        if (pictureScrollArea != null)
        {
            pictureScrollArea.OnClick += OnPictureAreaClicked;
            pictureScrollArea.OnZoom += OnPictureAreaZoomed;
        }
        else Log.Warning("[PictureArea] Initialize: no picture scroll area is set.");
    }

    private void CreatePictureObjects()
    {
        var contentObj = pictureScrollArea?.content;
        if (contentObj == null)
        {
            Log.Warning("[PictureArea] CreatePictureObjects: the scroll area has no content object.");
            contentObj = SceneObject;
        }
        var containerObj = new SceneObject("picture_container", contentObj);
        pictureContainer = containerObj.AddComponent<UiRect>();
        if (borderSize > 0)
        {
            var frame = containerObj.AddComponent<UiImage>();
            frame.ReceivesInput = false;
            var outline = containerObj.AddComponent<Outline>();
            outline.Distance = new Vector2(borderSize, borderSize);
            outline.EffectColor = borderColor;
        }

        pictureCreator = CreateContainerObj("picture_creator", containerObj).SceneObject.AddComponent<PictureCreator>();

        tapFeedback = containerObj.AddComponent<TapFeedback>();
        tapFeedback.pictureCreator = pictureCreator;

        var numbersRect = CreateContainerObj("color_numbers_text", containerObj);
        numbersRect.Pivot = Vector2.Zero;
        var numbers = numbersRect.SceneObject.AddComponent<ColorNumbersText>();
        numbers.Text = ColorNumbersText.ReferenceText;
        numbers.Font = numberTextFont ?? Font.DefaultBold;
        numbers.FontSize = ColorNumbersText.ReferenceFontSize;
        numbers.Color = numberTextColor;
        numbers.Wrap = false;
        numbers.VerticalOverflow = true;
        numbers.ReceivesInput = false;
        numbers.LetterSpacing = digitSpacing;
        numbers.MaxNumberSize = maxNumberSize;
        numbers.MinNumberSize = minNumberSize;
        numbers.Padding = numberPadding;
        colorNumbersText = numbers;
        containerObj.SetActive(false);
    }

    private static UiRect CreateContainerObj(string containerName, SceneObject containersParent)
    {
        var obj = new SceneObject(containerName);
        var rect = obj.AddComponent<UiRect>();
        obj.SetParent(containersParent, keepWorld: false);
        rect.AnchoredPosition = Vector2.Zero;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        return rect;
    }

    public void Setup(int selectedColorIndex)
    {
        Clear();
        var level = PictureLevelSource.Current.ActiveLevelData;
        if (level == null || pictureContainer == null || pictureCreator == null || colorNumbersText == null) return;
        var file = PictureLevelSource.Current.GetLevelFileData(level.Id);
        if (file == null) return;

        ResetPictureContainer();
        var size = pictureContainer.Size;
        float s = FitScale(size, file.imageWidth, file.imageHeight);
        pictureContainer.SizeDelta = new Vector2(file.imageWidth, file.imageHeight);
        pictureContainer.LocalScale = new Vector3(s, s, 1);
        fittedContentSize = ContentSize();
        fitScale = s;
        fittedImageSize = new Vector2(file.imageWidth, file.imageHeight);

        if (pictureScrollArea != null)
        {
            pictureScrollArea.Enabled = true;
            pictureScrollArea.CurrentZoom = 1;
            pictureScrollArea.MaxZoom = MaxZoomFor(s);
        }

        pictureCreator.SetSelectedColor(selectedColorIndex);
        colorNumbersText.LevelData = level;
        UpdateColorNumbersText();
        colorNumbersText.Enabled = true;

        if (!level.levelFileParsed) level.ParseLevelFile();
        pictureCreator.Setup(level.Id, regionMaterial, 0);
        pictureCreator.SetSelectedColor(0);
        pictureContainer.SceneObject.SetActive(true);
    }

    private static float FitScale(Vector2 room, int imageWidth, int imageHeight) =>
        MathF.Min(MathF.Min(room.X / imageWidth, room.Y / imageHeight), 1f);

    private float MaxZoomFor(float s) => s < 1 ? maxScale + 1 / s : maxScale - s;

    private Vector2 ContentSize() => pictureScrollArea?.Content?.Size ?? pictureContainer?.ParentRect?.Size ?? Vector2.Zero;

    private void ResetPictureContainer()
    {
        var c = pictureContainer!;
        c.AnchoredPosition = Vector2.Zero;
        c.LocalScale = Vector3.One;
        c.SizeDelta = ContentSize() - new Vector2(2 * edgePadding, 2 * edgePadding);
    }

    /// <summary>The view changed size (window resized, fullscreen): fit again, keeping what the player looked at.</summary>
    protected override void OnLateUpdate()
    {
        if (fitScale <= 0 || pictureContainer == null || !pictureContainer.SceneObject.ActiveSelf) return;
        var size = ContentSize();
        if (MathF.Abs(size.X - fittedContentSize.X) < 0.5f && MathF.Abs(size.Y - fittedContentSize.Y) < 0.5f) return;
        Refit(size);
    }

    /// <summary>
    /// Fits the shown picture to a new content size: the picture point at the centre of the view stays there
    /// and the zoom relative to the fit stays the same (within the new limits).
    /// </summary>
    public void Refit(Vector2 contentSize)
    {
        var c = pictureContainer;
        var scroll = pictureScrollArea;
        var content = scroll?.Content;
        if (c == null || scroll == null || content == null || fitScale <= 0) return;
        float old = fitScale;
        float s = FitScale(contentSize - new Vector2(2 * edgePadding, 2 * edgePadding), (int)fittedImageSize.X, (int)fittedImageSize.Y);
        if (s <= 0) return;
        float z = scroll.CurrentZoom;
        // The picture offset (in picture pixels) of the view's centre, from the centre of the picture.
        var centre = -content.AnchoredPosition / (z * old);
        c.LocalScale = new Vector3(s, s, 1);
        fittedContentSize = contentSize;
        fitScale = s;
        scroll.MaxZoom = MaxZoomFor(s);
        float zoom = Math.Clamp(z, scroll.MinZoom, MathF.Max(scroll.MinZoom, scroll.MaxZoom));
        scroll.CurrentZoom = zoom;
        content.AnchoredPosition = -centre * (zoom * s);
        if (scroll.isAnimating)
        {
            // A running zoom (hint, completion) heads for the same picture point in the new fit.
            float ratio = s / old;
            scroll.fromValues = new Vector3(scroll.fromValues.X * ratio, scroll.fromValues.Y * ratio, scroll.fromValues.Z);
            scroll.toValues = new Vector3(scroll.toValues.X * ratio, scroll.toValues.Y * ratio, Math.Min(scroll.toValues.Z, scroll.MaxZoom));
        }
        scroll.KeepInScrollArea();
        UpdateColorNumbersText();
    }

    public void Clear()
    {
        fitScale = 0;
        tapFeedback?.Cancel();
        pictureCreator?.Clear();
        if (colorNumbersText != null)
        {
            colorNumbersText.Enabled = false;
            colorNumbersText.LevelData = null;
        }
        if (pictureScrollArea != null)
        {
            pictureScrollArea.DisableTouch = false;
            pictureScrollArea.ResetObj();
        }
        pictureContainer?.SceneObject.SetActive(false);
    }

    public void SetSelectedRegion(int colorIndex) => pictureCreator?.SetSelectedColor(colorIndex);

    public void ZoomInOnRegion(Region region)
    {
        if (pictureScrollArea == null || pictureContainer == null) return;
        float m = pictureScrollArea.MaxZoom;
        var size = pictureContainer.Size;
        var scale = pictureContainer.LocalScale;
        float x = -(region.numberX - size.X / 2) * scale.X * m;
        float y = -(region.numberY - size.Y / 2) * scale.Y * m;
        pictureScrollArea.ZoomTo(x, y, m);
    }

    public void NotifyRegionColored()
    {
        colorNumbersText?.Refresh();
        if (pictureCreator is { IsInitialized: true }) pictureCreator.RefreshImages();
        shouldBreak = true;
    }

    public void NotifyLevelCompleted()
    {
        tapFeedback?.Cancel();
        if (pictureScrollArea == null) return;
        pictureScrollArea.ZoomTo(0, 0, pictureScrollArea.MinZoom);
        pictureScrollArea.DisableTouch = true;
    }

    /// <summary>A tap of the scroll area: candidates around the tap point, offered until one colours.</summary>
    public void OnPictureAreaClicked(Vector2 screenPosition)
    {
        if (pictureContainer == null || !pictureContainer.SceneObject.ActiveInHierarchy) return;
        if (!pictureContainer.ScreenPointToLocal(screenPosition, out var local)) return;
        var size = pictureContainer.Size;
        var p = local + size / 2;
        if (!CheckIfWithinBounds(p, size)) return;

        FillCandidates(p, circleOffset, pointsUnderFinger);
        for (int i = pointsUnderFinger.Count - 1; i >= 0; i--)
            if (!CheckIfWithinBounds(pointsUnderFinger[i], size)) pointsUnderFinger.RemoveAt(i);

        bool coloured = false;
        for (int i = 0; i < pointsUnderFinger.Count; i++)
        {
            var c = pointsUnderFinger[i];
            OnPixelClicked?.Invoke((int)c.X, (int)c.Y);
            if (shouldBreak)
            {
                shouldBreak = false;
                coloured = true;
                break;
            }
        }
        if (!coloured) OnTapMissed?.Invoke((int)p.X, (int)p.Y);
    }

    /// <summary>
    /// Offers one picture pixel to <see cref="OnPixelClicked"/> as a tap's candidate is offered; true when it
    /// coloured a region. A stroke colours through this, one region at a time.
    /// </summary>
    public bool OfferPixel(int x, int y)
    {
        shouldBreak = false;
        OnPixelClicked?.Invoke(x, y);
        bool coloured = shouldBreak;
        shouldBreak = false;
        return coloured;
    }

    /// <summary>The picture pixel position under a screen point, or null off the picture.</summary>
    public Vector2? PicturePointAt(Vector2 screenPosition)
    {
        if (pictureContainer == null || !pictureContainer.SceneObject.ActiveInHierarchy) return null;
        if (!pictureContainer.ScreenPointToLocal(screenPosition, out var local)) return null;
        return local + pictureContainer.Size / 2;
    }

    /// <summary>The 20 rings of nine points around p (the tap point first in every ring).</summary>
    public static void FillCandidates(Vector2 p, float circleOffset, List<Vector2> output)
    {
        output.Clear();
        for (int k = 0; k < CandidateRings; k++)
        {
            float r = RingStep * k + circleOffset;
            float h = r / 2;
            output.Add(p);
            output.Add(new Vector2(p.X + r, p.Y));
            output.Add(new Vector2(p.X - r, p.Y));
            output.Add(new Vector2(p.X, p.Y + r));
            output.Add(new Vector2(p.X, p.Y - r));
            output.Add(new Vector2(p.X + h, p.Y + h));
            output.Add(new Vector2(p.X - h, p.Y - h));
            output.Add(new Vector2(p.X + h, p.Y - h));
            output.Add(new Vector2(p.X - h, p.Y + h));
        }
    }

    private static bool CheckIfWithinBounds(Vector2 p, Vector2 size) =>
        p.X >= 0 && p.Y >= 0 && p.X < size.X && p.Y < size.Y;

    public void OnPictureAreaZoomed(Vector2 scale)
    {
        _ = scale;
        UpdateColorNumbersText();
    }

    /// <summary>Lowers the label threshold from the largest size to the smallest as the zoom grows.</summary>
    public void UpdateColorNumbersText()
    {
        if (colorNumbersText == null || pictureScrollArea == null) return;
        float min = pictureScrollArea.MinZoom, max = pictureScrollArea.MaxZoom;
        float range = max - min;
        float z = pictureScrollArea.CurrentZoom;
        float low = range * (1 - numberStartAppearing);
        float highCut = range * numberEndAppearing;
        float t = Math.Clamp((z - min - low) / (range - low - highCut), 0f, 1f);
        if (float.IsNaN(t)) t = 0f;
        colorNumbersText.MinSizeToShow = maxNumberSize + t * (minNumberSize - maxNumberSize);
    }
}
