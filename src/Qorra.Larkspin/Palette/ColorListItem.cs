using System.Globalization;
using System.Numerics;
using Qorra;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// One palette swatch: the colour, its number, a selection frame and a finished marker. A click reports the
/// item's Index through OnListItemClicked.
/// </summary>
public sealed class ColorListItem : ClickableListItem, IPointerUpHandler
{
    public const float HideDelaySeconds = 0.5f;
    public const float SelectedScale = 1.1f;
    public const float SwatchSize = 150f;

    public UiImage? colorImage;
    public UiText? numberText;
    public SceneObject? completedObj;
    public SceneObject? selectedObj;
    public UiImage? selectedObjImg;

    /// <summary>The progress ring and the "N left" label.</summary>
    public SwatchProgress? progress;

    public const float NudgeSeconds = 0.3f;
    public const float NudgeDistance = 14f;

    private RoutineHandle? nudge;
    private float nudgeX;
    private Vector2 slide, faceShift;

    /// <summary>Asked to take the swatch off the strip once its finished marker has shown; the list animates it.</summary>
    public Action<ColorListItem>? OnLeave;

    /// <summary>Shrinking out of the strip while the swatches after it close the gap; it takes no taps.</summary>
    public bool IsLeaving { get; private set; }

    public bool IsNudging => nudge is { IsRunning: true };

    /// <summary>A short sideways shake of the swatch's face (the layout keeps the item itself in place).</summary>
    public void Nudge()
    {
        // A swatch that is hidden, as finished ones are, starts no shake.
        if (!SceneObject.ActiveInHierarchy) return;
        RestartRoutine(ref nudge, NudgeRoutine());
    }

    private System.Collections.IEnumerator NudgeRoutine()
    {
        float time = 0;
        while (time < NudgeSeconds)
        {
            float t = time / NudgeSeconds;
            nudgeX = MathF.Sin(t * MathF.PI * 4) * (1 - t) * NudgeDistance;
            ApplyFace();
            yield return null;
            time += Time.DeltaTime;
        }
        nudgeX = 0;
        ApplyFace();
        nudge = null;
    }

    /// <summary>
    /// Where the face is drawn relative to the item's laid-out place, in the strip's units: the list slides the
    /// swatches after a finished one from their old places instead of letting the layout jump them there.
    /// </summary>
    public Vector2 SlideOffset
    {
        get => slide;
        set { slide = value; ApplyFace(); }
    }

    // The face (every child) moves, not the item: the layout owns the item's position. Taps hit the face, so a
    // press lands on the swatch drawn under it.
    private void ApplyFace()
    {
        float scale = Transform.LocalScale.X;
        var target = new Vector2(nudgeX, 0) + (scale > 0.001f ? slide / scale : Vector2.Zero);
        var d = target - faceShift;
        if (d == Vector2.Zero) return;
        faceShift = target;
        for (int i = 0; i < SceneObject.ChildCount; i++)
            if (SceneObject.GetChild(i).GetComponent<UiRect>() is { } r) r.AnchoredPosition += d;
    }

    /// <summary>Where the face is now, sideways (0 at rest).</summary>
    public float FaceOffset => faceShift.X;

    public void Setup(Color color, int number)
    {
        CancelInvokes();
        StopRoutine(nudge);
        nudge = null;
        nudgeX = 0;
        EndLeaving();
        slide = Vector2.Zero;
        ApplyFace();
        if (colorImage != null) colorImage.Color = color;
        if (numberText != null)
        {
            numberText.Text = number.ToString(CultureInfo.InvariantCulture);
            numberText.Enabled = true;
            // Black on light colours, white on dark ones.
            numberText.Color = Contrast(color);
        }
        if (completedObj?.GetComponent<UiImage>() is { } tick) tick.Color = Contrast(color);
        selectedObj?.SetActive(false);
        completedObj?.SetActive(false);
        if (selectedObjImg != null) selectedObjImg.Color = DarkenColor(color, 0.75f);
        Transform.LocalScale = Vector3.One;
    }

    public void SetSelected(bool isSelected)
    {
        selectedObj?.SetActive(isSelected);
        if (!IsLeaving) Transform.LocalScale = isSelected ? new Vector3(SelectedScale, SelectedScale, 1) : Vector3.One;
        ApplyFace();
    }

    public void SetCompleted(bool fromStart)
    {
        if (numberText != null) numberText.Enabled = false;
        completedObj?.SetActive(true);
        if (fromStart) DisableObject();
        else Invoke(Leave, HideDelaySeconds);
    }

    private void Leave()
    {
        if (OnLeave != null && SceneObject.ActiveInHierarchy) OnLeave(this);
        else DisableObject();
    }

    /// <summary>Out of the layout (the others close up) and untappable, still drawn while it shrinks.</summary>
    public void BeginLeaving()
    {
        IsLeaving = true;
        if (GetComponent<LayoutElement>() is { } layout) layout.IgnoreLayout = true;
        if (colorImage != null) colorImage.ReceivesInput = false;
    }

    /// <summary>How far the exit has gone, 0 to 1: the swatch shrinks to nothing.</summary>
    public void SetLeaving(float t)
    {
        float s = 1 - Math.Clamp(t, 0, 1);
        Transform.LocalScale = new Vector3(s, s, 1);
    }

    private void EndLeaving()
    {
        if (!IsLeaving) return;
        IsLeaving = false;
        if (GetComponent<LayoutElement>() is { } layout) layout.IgnoreLayout = false;
        if (colorImage != null) colorImage.ReceivesInput = true;
        Transform.LocalScale = Vector3.One;
    }

    public void DisableObject()
    {
        EndLeaving();
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// A press that stayed put (no drag) clicks the swatch it landed on, even if the strip slid it from under the
    /// pointer before the release; a release still over it is the button's own click.
    /// </summary>
    public void OnPointerUp(PointerEventData data)
    {
        if (!data.EligibleForClick || data.Dragging || IsLeaving) return;
        if (ReferenceEquals(EventSystem.FindHandler<IPointerClickHandler>(data.PointerCurrentRaycast, EventTriggerType.PointerClick), SceneObject)) return;
        UIButton?.Press();
    }

    public static Color DarkenColor(Color color, float factor)
    {
        // Clamped so that the result is never brighter than the input; at 0.75 a channel of 0.8
        // becomes 0.6, and alpha is kept.
        factor = Math.Clamp(factor, 0f, 1f);
        return new Color(color.R * factor, color.G * factor, color.B * factor, color.A);
    }

    /// <summary>
    /// Pure green (0.7152) gets black and pure red (0.2126) gets white; exactly 0.5 gets white.
    /// </summary>
    private static Color Contrast(Color c) => Luminance(c) > 0.5f ? new Color(0, 0, 0, 1) : new Color(1, 1, 1, 1);

    /// <summary>
    /// The weights add up to 1, so channels within 0..1 give a result within 0..1.
    /// </summary>
    public static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    /// <summary>
    /// The swatch as the game shows it: a 150-unit disc, the number in bold 56, a light ring with the darker
    /// frame inside it when selected, a tick when finished.
    /// </summary>
    public static Template CreateTemplate(Font? numberFont = null) => new("color_list_item", root =>
    {
        var rect = root.AddComponent<UiRect>();
        rect.SizeDelta = new Vector2(SwatchSize, SwatchSize);
        var layout = root.AddComponent<LayoutElement>();
        layout.PreferredWidth = SwatchSize;
        layout.PreferredHeight = SwatchSize;
        var item = root.AddComponent<ColorListItem>();

        // The discs nest by size: ring 170, frame 150, rim 136, colour 130, so each larger one
        // shows only as a band around the next.
        var selected = Child(root, "selected", SwatchSize + 20);
        var ring = selected.AddComponent<UiImage>();
        ring.Sprite = PaletteArt.Disc;
        ring.Color = Color.FromHex("#F4F1FA");
        ring.ReceivesInput = false;
        var frameObj = Child(selected, "frame", SwatchSize);
        var frame = frameObj.AddComponent<UiImage>();
        frame.Sprite = PaletteArt.Disc;
        frame.ReceivesInput = false;

        // A faint rim, so that the darkest colours still read as discs on the dark strip.
        var edgeObj = Child(root, "edge", SwatchSize - 14);
        var edge = edgeObj.AddComponent<UiImage>();
        edge.Sprite = PaletteArt.Disc;
        edge.Color = new Color(0.957f, 0.945f, 0.980f, 0.28f);
        edge.ReceivesInput = false;

        item.progress = SwatchProgress.AddTo(root, SwatchSize);

        var swatchObj = Child(root, "color", SwatchSize - 20);
        var swatch = swatchObj.AddComponent<UiImage>();
        swatch.Sprite = PaletteArt.Disc;
        var button = root.AddComponent<UiButton>();
        // The colour disc is the button's graphic; the images and number built here around it
        // ignore input so that they don't catch its clicks.
        button.TargetGraphic = swatch;
        item.uiButton = button;

        var numberObj = Child(root, "number", SwatchSize);
        var number = numberObj.AddComponent<UiText>();
        number.Font = numberFont ?? Font.DefaultBold;
        number.FontSize = 56;
        number.Alignment = TextAnchor.MiddleCenter;
        number.Wrap = false;
        number.ReceivesInput = false;

        var doneObj = Child(root, "completed", SwatchSize * 0.7f);
        var tick = doneObj.AddComponent<UiImage>();
        tick.Sprite = PaletteArt.Tick;
        tick.ReceivesInput = false;
        doneObj.SetActive(false);
        selected.SetActive(false);
        // Needs the progress component that AddTo returned above.
        SwatchProgress.AddLabel(item.progress, root, SwatchSize, numberFont);

        item.colorImage = swatch;
        item.numberText = number;
        item.completedObj = doneObj;
        item.selectedObj = selected;
        item.selectedObjImg = frame;
    });

    private static SceneObject Child(SceneObject parent, string name, float size)
    {
        var obj = new SceneObject(name, parent);
        var r = obj.AddComponent<UiRect>();
        r.SizeDelta = new Vector2(size, size);
        return obj;
    }
}
