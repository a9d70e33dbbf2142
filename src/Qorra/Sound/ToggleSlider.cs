using System.Numerics;
using Qorra.Engine;

namespace Qorra;

/// <summary>An on/off switch whose knob slides inside a track; tap or drag it.</summary>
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

    public bool IsOn { get; private set; }

    public Action<bool>? OnValueChanged { get; set; }

    public bool IsHandleMoving => isHandleMoving;

    public bool IsHandleAnimating => isHandleAnimating;

    private float TrackWidth => handleSlideArea?.Width ?? 0f;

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
        float w = TrackWidth;
        float target = on ? w / 2 : -w / 2;
        if (handle == null) return;
        if (animate && handleAnimSpeed > 0)
        {
            var anim = UIAnimation.PositionX(handle, target, handleAnimSpeed);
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
        else
        {
            handle.AnchoredPosition = new Vector2(target, 0);
            SetUI(on ? 1 : 0);
        }
    }

    public void Toggle() => SetToggle(!IsOn, true);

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
        HandlePosition(eventData.Position, false);
    }

    public void OnDrag(PointerEventData eventData) => HandlePosition(eventData.Position, false);

    public void OnPointerUp(PointerEventData eventData)
    {
        isHandleMoving = false;
        HandlePosition(eventData.Position, true);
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
        if (x > 0 && !IsOn) SetToggle(true, true);
        else if (x <= 0 && IsOn) SetToggle(false, true);
    }
}
