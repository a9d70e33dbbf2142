/*
 * Moves Content by writing its AnchoredPosition, from drags, the wheel, glides and normalized
 * positions. UpdateBounds measures viewport and content in the viewport's local space, and
 * CalculateOffset reads those stored bounds to find any gap at an edge, so the bounds must be
 * refreshed before offsets are computed. Drag handlers place the content directly, while
 * OnLateUpdate samples the drag velocity, then glides or springs back once the drag is over.
 * NotifyIfMoved compares against the last recorded state and raises OnValueChanged.
 */
using System.Numerics;

namespace Qorra.Engine;

/// <summary>
/// Scrolls a content rect inside a viewport by dragging, flinging (inertia with deceleration) and the wheel,
/// with elastic or clamped edges. <see cref="NormalizedPosition"/> is (0, 0) at the bottom left and (1, 1) at
/// the top right of the scroll range.
/// </summary>
public sealed class ScrollView : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler,
    IEndDragHandler, IScrollHandler
{
    private UiRect? viewport;
    private Rect viewBounds, contentBounds;
    /// <summary>
    /// State at the last NotifyIfMoved call. It serves both change detection and, through
    /// prevPosition, the velocity sample taken while dragging.
    /// </summary>
    private Rect prevViewBounds, prevContentBounds;
    private Vector2 prevPosition;
    private bool hasPrev;
    private bool dragging;
    private int dragPointer = -1;
    private Vector2 pointerStartLocal, contentStartPosition;
    private Vector2 velocity;

    public UiRect? Content { get; set; }

    /// <summary>The visible area; the scroll view's own rect when not set.</summary>
    public UiRect Viewport
    {
        // Reading this can add a UiRect to the object when none is set or present.
        get => viewport ?? GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();
        set => viewport = value;
    }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds the content takes to spring back after being pulled past an edge.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the velocity kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units scrolled per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 120f;

    /// <summary>Called with <see cref="NormalizedPosition"/> whenever the content or its bounds moved.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>Content units per second.</summary>
    public Vector2 Velocity { get => velocity; set => velocity = value; }

    public bool IsDragging => dragging;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    /// <summary>Stops any glide at once.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        // Pressing is enough to catch gliding content, even if no drag follows.
        velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        // A second pointer cannot take over a running drag; dragPointer keeps later events tied to
        // the first.
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || Content == null || dragging) return;
        UpdateBounds();
        // From the press position, so the content follows the whole finger travel including the threshold.
        if (!Viewport.ScreenPointToLocal(eventData.PressPosition, out pointerStartLocal)) return;
        contentStartPosition = Content.AnchoredPosition;
        dragging = true;
        dragPointer = eventData.PointerId;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.PointerId != dragPointer || Content == null) return;
        if (!Viewport.ScreenPointToLocal(eventData.Position, out var local)) return;
        UpdateBounds();
        // Computed from the drag's start rather than the last event, so edge corrections and
        // rubber resistance do not build up from one event to the next.
        var position = contentStartPosition + (local - pointerStartLocal);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        // This puts the content exactly on the edge. The elastic branch then lets it back out by a
        // reduced amount; offset points inward, so subtracting its rubber value moves outward.
        position += offset;
        if (MovementType == ScrollMovement.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewBounds.Height);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.PointerId != dragPointer) return;
        dragging = false;
        dragPointer = -1;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        UpdateBounds();
        var delta = eventData.ScrollDelta;
        // Wheel away from the user shows what is above: the content moves down.
        delta.Y = -delta.Y;
        if (Vertical && !Horizontal)
        {
            // With one scroll axis, the stronger wheel axis drives it, so a sideways wheel still
            // scrolls a vertical list.
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (Horizontal && !Vertical)
        {
            // Y was negated above, so negating it again makes a wheel delta of (0, 1) move the
            // content right by ScrollSensitivity units.
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = -delta.Y;
            delta.Y = 0;
        }
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        // The wheel stops at the edges even in Elastic mode; only Unrestricted lets it go past.
        if (MovementType == ScrollMovement.Clamped || MovementType == ScrollMovement.Elastic)
            position += CalculateOffset(position - Content.AnchoredPosition);
        velocity = Vector2.Zero;
        SetContentPosition(position);
        UpdateBounds();
        NotifyIfMoved();
    }

    protected override void OnDisabled()
    {
        // Ends the drag here, so OnDrag ignores further events and nothing glides on after
        // re-enabling.
        dragging = false;
        dragPointer = -1;
        velocity = Vector2.Zero;
    }

    protected override void OnLateUpdate()
    {
        if (Content == null) return;
        UpdateBounds();
        float dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // Runs only with time elapsed, since SmoothDamp divides by dt, and only when there is a
        // gap to close or speed left.
        if (!dragging && dt > 0 && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                // The spring works even with Inertia off, and starts from the glide's speed, so a
                // fling can run past the edge before it returns.
                if (MovementType == ScrollMovement.Elastic && off != 0)
                {
                    p = SmoothDamp(p, p + off, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    // The power makes the decay independent of frame rate: two half-second steps
                    // at 0.135 each keep about 0.367 of the speed, together 0.135.
                    v *= MathF.Pow(DecelerationRate, dt);
                    // Speeds under one unit per second are cut to zero, as the decay alone would
                    // only approach it.
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { velocity.X = v; position.X = p; }
                else { velocity.Y = v; position.Y = p; }
            }
            if (MovementType == ScrollMovement.Clamped)
                position += CalculateOffset(position - Content.AnchoredPosition);
            SetContentPosition(position);
            UpdateBounds();
        }
        if (dragging && Inertia && dt > 0)
        {
            var current = (Content.AnchoredPosition - prevPosition) / dt;
            // Blends in a tenth of a second or less: at dt 0.02 the new sample weighs 0.2, from dt
            // 0.1 on it replaces the old speed. This must come before NotifyIfMoved, which
            // overwrites prevPosition.
            velocity = Vector2.Lerp(velocity, current, MathF.Min(1, dt * 10));
        }
        NotifyIfMoved();
    }

    private void NotifyIfMoved()
    {
        if (Content == null) return;
        var pos = Content.AnchoredPosition;
        if (hasPrev && pos == prevPosition && viewBounds == prevViewBounds && contentBounds == prevContentBounds) return;
        // The first call only records the state, so no event is raised for the initial layout.
        // Later calls also report a resized viewport or content.
        bool first = !hasPrev;
        prevPosition = pos;
        prevViewBounds = viewBounds;
        prevContentBounds = contentBounds;
        hasPrev = true;
        if (!first) OnValueChanged.Invoke(NormalizedPosition);
    }

    private void SetContentPosition(Vector2 position)
    {
        if (Content == null) return;
        var current = Content.AnchoredPosition;
        // A disabled axis keeps its current coordinate, whatever the caller worked out for it.
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position != current) Content.AnchoredPosition = position;
    }

    private float GetNormalized(int axis)
    {
        UpdateBounds();
        float cMin = axis == 0 ? contentBounds.XMin : contentBounds.YMin;
        float vMin = axis == 0 ? viewBounds.XMin : viewBounds.YMin;
        float cSize = axis == 0 ? contentBounds.Width : contentBounds.Height;
        float vSize = axis == 0 ? viewBounds.Width : viewBounds.Height;
        // Fitting content has no scroll range to divide by, so the answer is just 1 or 0, by
        // whether it lies below its resting place.
        if (cSize <= vSize + 0.001f) return vMin > cMin + 0.001f ? 1 : 0;
        // With a viewport from 0 to 200 and content 500 long starting at -150, this gives 150 /
        // 300 = 0.5.
        return (vMin - cMin) / (cSize - vSize);
    }

    private void SetNormalized(float value, int axis)
    {
        if (Content == null) return;
        UpdateBounds();
        float cMin = axis == 0 ? contentBounds.XMin : contentBounds.YMin;
        float vMin = axis == 0 ? viewBounds.XMin : viewBounds.YMin;
        float hidden = (axis == 0 ? contentBounds.Width - viewBounds.Width : contentBounds.Height - viewBounds.Height);
        // The inverse of GetNormalized: value 0.5 with 300 hidden puts the content's minimum 150
        // below the viewport's. The value is not clamped, and fitting content has nothing hidden,
        // so it goes to its resting place for any value.
        float target = vMin - value * hidden;
        float delta = target - cMin;
        if (MathF.Abs(delta) <= 0.001f) return;
        var pos = Content.AnchoredPosition;
        if (axis == 0) { pos.X += delta; velocity.X = 0; }
        else { pos.Y += delta; velocity.Y = 0; }
        // Written directly, so it also works on an axis whose scrolling is disabled. No event is
        // raised here; the next NotifyIfMoved reports the move.
        Content.AnchoredPosition = pos;
        UpdateBounds();
    }

    /// <summary>Viewport and content bounds in the viewport's local space.</summary>
    private void UpdateBounds()
    {
        var view = Viewport;
        viewBounds = view.Rect;
        if (Content == null)
        {
            contentBounds = default;
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        Content.GetWorldCorners(corners);
        if (!Matrix4x4.Invert(view.Transform.WorldMatrix, out var inv))
        {
            contentBounds = default;
            return;
        }
        // Taking the extremes of all four corners gives an upright box even if the content is
        // rotated relative to the viewport.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], inv);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        var b = new Rect(x0, y0, x1 - x0, y1 - y0);
        // Content smaller than the viewport rests where its pivot puts it.
        var pivot = Content.Pivot;
        float ex = viewBounds.Width - b.Width, ey = viewBounds.Height - b.Height;
        // Widening the bounds to the viewport's size makes edge checks see no gap at the resting
        // place. Content 100 wide in a 200 viewport with pivot 0.5 gets bounds starting 50 further
        // left.
        if (ex > 0) { b.X -= ex * pivot.X; b.Width = viewBounds.Width; }
        if (ey > 0) { b.Y -= ey * pivot.Y; b.Height = viewBounds.Height; }
        contentBounds = b;
    }

    /// <summary>How far the content (moved by delta) must move back to cover the viewport's edges.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == ScrollMovement.Unrestricted) return Vector2.Zero;
        var offset = Vector2.Zero;
        var min = contentBounds.Min;
        var max = contentBounds.Max;
        if (Horizontal)
        {
            min.X += delta.X;
            max.X += delta.X;
            // For a viewport from 0 to 200 and content from -300 to 200, a delta of -50 brings the
            // right edge to 150, so the offset is +50. The 0.001 tolerance keeps rounding noise
            // from counting as a gap.
            if (min.X > viewBounds.XMin + 0.001f) offset.X = viewBounds.XMin - min.X;
            else if (max.X < viewBounds.XMax - 0.001f) offset.X = viewBounds.XMax - max.X;
        }
        if (Vertical)
        {
            min.Y += delta.Y;
            max.Y += delta.Y;
            if (max.Y < viewBounds.YMax - 0.001f) offset.Y = viewBounds.YMax - max.Y;
            else if (min.Y > viewBounds.YMin + 0.001f) offset.Y = viewBounds.YMin - min.Y;
        }
        return offset;
    }

    /// <summary>Resistance when pulling past an edge: the further, the less the content follows.</summary>
    internal static float RubberDelta(float overStretching, float viewSize)
    {
        if (viewSize <= 0) return 0;
        // Grows with the pull but stays below viewSize: a pull of 100 on a 200 viewport yields
        // about 43. The sign follows overStretching.
        return (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);
    }

    /// <summary>Critically damped spring towards a target.</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Approximates e^-x with a polynomial, which stays between 0 and 1 for large steps, so a
        // long frame does not make the spring blow up.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the step reached or crossed the target, from either side. The result then
        // lands on the target with zero velocity, so the spring does not swing past it.
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }
}
