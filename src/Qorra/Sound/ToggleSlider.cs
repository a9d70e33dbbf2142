using System.Numerics;
using Qorra.Engine;

namespace Qorra;

/// <summary>
/// An on/off switch whose knob slides inside a track. A tap anywhere on it flips it; a drag moves the knob
/// and the release snaps it to the nearer end. Like a button, it clicks (its <see cref="ButtonSound"/>).
/// </summary>
public sealed class ToggleSlider : UiElement, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public bool defaultIsOn = true;
    public UiRect? handle;
    public UiRect? handleSlideArea;
    public float handleAnimSpeed = 0.15f;
    public bool handleFollowsMouse = true;
    public Graphic? handleColorGraphic;
    public Color handleOnColor = Color.White;
    public Color handleOffColor = Color.White;
    public UiText? onText;
    public UiText? offText;
    public Camera? canvasCamera;

    private bool isHandleMoving;
    private bool isHandleAnimating;
    private bool toggleHasBeenSet;
    private bool dragged;
    private Vector2 pressPosition;

    /// <summary>How far (screen pixels) a press may move and still count as a tap.</summary>
    public float tapSlop = 10f;

    public bool IsOn { get; private set; }

    public Action<bool>? OnValueChanged { get; set; }

    public bool IsHandleMoving => isHandleMoving;

    public bool IsHandleAnimating => isHandleAnimating;

    private float TrackWidth => handleSlideArea?.Width ?? 0f;

    /// <summary>The handle's position at the on or off end of the track.</summary>
    private float EndOf(bool on) => on ? TrackWidth / 2 : -TrackWidth / 2;

    protected override void OnStart()
    {
        canvasCamera = Utilities.GetCanvasCamera(SceneObject);
        if (!toggleHasBeenSet) SetToggle(defaultIsOn, false);
    }

    protected override void OnUpdate()
    {
        if ((isHandleMoving || isHandleAnimating) && handle != null && TrackWidth > 0)
            SetUI((handle.AnchoredPosition.X + TrackWidth / 2) / TrackWidth);
    }

    public void SetToggle(bool on, bool animate)
    {
        IsOn = on;
        toggleHasBeenSet = true;
        OnValueChanged?.Invoke(on);
        if (handle == null) return;
        if (animate && handleAnimSpeed > 0) SlideHandle(on);
        else
        {
            handle.AnchoredPosition = new Vector2(EndOf(on), 0);
            SetUI(on ? 1 : 0);
        }
    }

    public void Toggle() => SetToggle(!IsOn, true);

    /// <summary>Back to the end of the current state after a drag that did not cross the middle.</summary>
    private void SnapHandle(bool on)
    {
        if (handle == null) return;
        if (handleAnimSpeed <= 0) handle.AnchoredPosition = new Vector2(EndOf(on), 0);
        else SlideHandle(on);
    }

    /// <summary>Eases the handle to the end of <paramref name="on"/>; the look follows it and settles at the end.</summary>
    private void SlideHandle(bool on)
    {
        var anim = UIAnimation.PositionX(handle!, EndOf(on), handleAnimSpeed);
        anim.style = UIAnimation.Style.EaseOut;
        isHandleAnimating = true;
        anim.OnAnimationFinished.Clear();
        anim.OnAnimationFinished.Add(_ =>
        {
            isHandleAnimating = false;
            SetUI(IsOn ? 1 : 0);
        });
        anim.Play();
    }

    private void SetUI(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (handleColorGraphic != null) handleColorGraphic.Color = Color.LerpUnclamped(handleOffColor, handleOnColor, t);
        if (onText != null) onText.Color = onText.Color.WithAlpha(t);
        if (offText != null) offText.Color = offText.Color.WithAlpha(1 - t);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        isHandleMoving = true;
        dragged = false;
        pressPosition = eventData.Position;
        if (handleFollowsMouse) HandlePosition(eventData.Position, false);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragged && Vector2.Distance(eventData.Position, pressPosition) < tapSlop) return;
        dragged = true;
        HandlePosition(eventData.Position, false);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!isHandleMoving) return;
        isHandleMoving = false;
        bool wasOn = IsOn;
        // A tap flips the switch wherever it lands, the knob's own half too; a drag ends at the nearer end.
        if (!dragged) SetToggle(!IsOn, true);
        else HandlePosition(eventData.Position, true);
        if (IsOn != wasOn) GetComponent<ButtonSound>()?.PlaySound();
    }

    private void HandlePosition(Vector2 screenPoint, bool dragEnded)
    {
        if (handleSlideArea == null || handle == null) return;
        if (!handleSlideArea.ScreenPointToLocal(screenPoint, out var local)) return;
        float half = TrackWidth / 2;
        float x = Math.Clamp(local.X, -half, half);
        if (!dragEnded && handleFollowsMouse)
        {
            handle.AnchoredPosition = new Vector2(x, 0);
            return;
        }
        bool on = x > 0;
        if (on != IsOn) SetToggle(on, true);
        else SnapHandle(on);
    }
}
