using System.Numerics;

namespace Qorra.Engine;

/// <summary>
/// A clickable control. Tints its target graphic: pressed = scale 0.96 and 10% darker, hovered = 8% lighter,
/// disabled (or inside a non-interactable opacity group) = 40% alpha.
/// </summary>
public sealed class UiButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler
{
    public const float PressedScale = 0.96f;

    private bool interactable = true;
    private bool pressed, hovered;
    private Vector3 restScale = Vector3.One;
    private Graphic? target;
    private bool targetSet;

    /// <summary>Called on every click, in the order added.</summary>
    public UiEvent OnClick { get; } = new();

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (!value) pressed = false;
            ApplyState();
        }
    }

    /// <summary>The graphic that shows the state; by default the one on the button's object.</summary>
    public Graphic? TargetGraphic
    {
        get => targetSet ? target : GetComponent<Graphic>();
        set { target = value; targetSet = true; ApplyState(); }
    }

    public bool IsPressed => pressed;
    public bool IsHovered => hovered;

    /// <summary>Interactable itself and not inside a non-interactable opacity group.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !IsActiveAndEnabled) return false;
        for (var o = SceneObject; o != null; o = o.Parent)
        {
            if (o.GetComponent<OpacityGroup>() is { Enabled: true } g)
            {
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) break;
            }
        }
        return true;
    }

    /// <summary>Clicks the button from code (as a tap would).</summary>
    public void Press()
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    protected override void OnEnabled() => ApplyState();

    protected override void OnDisabled()
    {
        if (pressed) Transform.LocalScale = restScale;
        pressed = hovered = false;
        ApplyState();
    }

    protected override void OnUpdate()
    {
        // Groups may turn interaction off while the button is shown; keep the look in step.
        var state = CurrentState();
        if (TargetGraphic is { } g && g.State != state) ApplyState();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable() || eventData.Button != PointerButton.Left) return;
        if (!pressed) restScale = Transform.LocalScale;
        pressed = true;
        Transform.LocalScale = restScale * new Vector3(PressedScale, PressedScale, 1);
        ApplyState();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!pressed) return;
        pressed = false;
        Transform.LocalScale = restScale;
        ApplyState();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        Press();
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        hovered = true;
        ApplyState();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        hovered = false;
        ApplyState();
    }

    private GraphicState CurrentState()
    {
        if (!IsInteractable()) return GraphicState.Disabled;
        if (pressed) return GraphicState.Pressed;
        return hovered ? GraphicState.Hovered : GraphicState.Normal;
    }

    private void ApplyState()
    {
        if (TargetGraphic is { } g) g.State = CurrentState();
    }
}
