using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// The zoom and pan surface of the game screen. Pointer events on its own rect become taps, one-finger pans
/// and two-finger pinches of the content object; the scaled content always covers the visible area. On the
/// desktop the wheel and +/− zoom about the cursor, right- or middle-drag and arrows/WASD pan, within the
/// same limits. Drawn on an overlay canvas: screen points are compared with world positions directly.
/// </summary>
public sealed class PictureScrollArea : Component
{
    public enum State
    {
        None = 0,
        Click = 1,
        Drag = 2,
        Pinch = 3,
        Move = 4,
    }

    public struct Pointer
    {
        public int id;
        public Vector2 position;
    }

    public const float AnimationSeconds = 0.5f;

    // Configuration.
    public SceneObject? content;
    public float minZoom = 1f;
    public float maxZoom = 2f;
    public float zoomScale = 0.01f;
    public float delayTillDrag = 1f;

    /// <summary>Desktop: wheel/keys zoom by this factor per notch or press.</summary>
    public float wheelZoomFactor = 1.15f;

    /// <summary>Desktop: arrow/WASD pan speed, screen pixels per second.</summary>
    public float keyPanSpeed = 900f;

    /// <summary>Desktop input (wheel, keys, right/middle drag) on or off.</summary>
    public bool desktopInput = true;

    // Runtime state.
    public State state;
    public List<Pointer> pointers = [];
    public Vector2 moveOffset;
    public float lastPinchDist;
    public float timeTillDrag;
    public bool hasFirstDragHappened;
    public bool isAnimating;
    public Vector3 fromValues, toValues;
    public float animTimer, animDuration;

    private UiRect? ownRect;
    private bool mousePanning;
    private Vector2 lastMousePan;

    public bool PowerUpMode { get; set; }
    public bool DisableTouch { get; set; }

    public event Action<Vector2>? OnClick;
    public event Action<Vector2>? OnZoom;
    public event Action<Vector2>? OnMove;
    public event Action<Vector2>? OnDragStart;
    public event Action<Vector2>? OnDragged;
    public event Action? OnDragEnd;

    /// <summary>When it answers true as a drag begins, the drag goes to the drag handlers instead of panning.</summary>
    public Func<bool>? StrokeModifier;

    public UiRect? Content => content?.GetComponent<UiRect>();
    public UiRect RectT => ownRect ??= GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    public float CurrentZoom
    {
        get => content?.Transform.LocalScale.X ?? 1f;
        set
        {
            if (content != null) content.Transform.LocalScale = new Vector3(value, value, 1);
        }
    }

    public float MinZoom { get => minZoom; set => minZoom = value; }
    public float MaxZoom { get => maxZoom; set => maxZoom = value; }

    protected override void OnCreated()
    {
        pointers = [];
        _ = RectT;
        var trigger = GetComponent<EventTrigger>() ?? SceneObject.AddComponent<EventTrigger>();
        trigger.Add(EventTriggerType.PointerDown, OnPointerDown);
        trigger.Add(EventTriggerType.PointerUp, OnPointerUp);
        trigger.Add(EventTriggerType.BeginDrag, OnBeginDrag);
        trigger.Add(EventTriggerType.Drag, OnDrag);
        // The pointer events need something that takes raycasts, and the zoomed content must not spill
        // over the rest of the screen.
        if (GetComponent<Graphic>() == null) SceneObject.AddComponent<UiImage>().Color = Color.Clear;
        if (GetComponent<ClipRect>() == null) SceneObject.AddComponent<ClipRect>();
    }

    public void ZoomTo(float x, float y, float scale)
    {
        isAnimating = true;
        var offset = Content?.AnchoredPosition ?? Vector2.Zero;
        fromValues = new Vector3(offset.X, offset.Y, CurrentZoom);
        toValues = new Vector3(x, y, scale);
        animTimer = 0;
        animDuration = AnimationSeconds;
    }

    public void ResetObj()
    {
        isAnimating = false;
        mousePanning = false;
        var c = Content;
        if (c == null) return;
        c.LocalScale = Vector3.One;
        c.AnchoredPosition = Vector2.Zero;
    }

    private bool Guarded => !Enabled || isAnimating || DisableTouch;

    public void OnPointerDown(PointerEventData data)
    {
        if (Guarded) return;
        switch (state)
        {
            case State.Click:
            case State.Move:
                SetState(State.Pinch);
                pointers.Add(CreatePointer(data));
                lastPinchDist = GetDistance(pointers[0], pointers[1]);
                break;
            case State.None:
                if (PowerUpMode)
                {
                    OnClick?.Invoke(data.Position);
                    PowerUpMode = false;
                    break;
                }
                SetState(State.Click);
                pointers.Add(CreatePointer(data));
                timeTillDrag = delayTillDrag;
                break;
        }
    }

    public void OnPointerUp(PointerEventData data)
    {
        if (!Enabled) return;
        if (isAnimating || DisableTouch)
        {
            // A finger lifted while input is ignored is forgotten quietly, so no gesture is left half open.
            if (!RemovePointer(data.PointerId)) return;
            if (pointers.Count == 0) SetState(State.None);
            else if (state == State.Pinch)
            {
                SetState(State.Move);
                ResertStartingValues();
            }
            return;
        }
        HandlePointerUp(data.PointerId, data.Position);
    }

    private void HandlePointerUp(int id, Vector2 position)
    {
        if (!RemovePointer(id)) return;
        switch (state)
        {
            case State.Click:
                SetState(State.None);
                OnClick?.Invoke(position);
                break;
            case State.Drag:
                SetState(State.None);
                OnDragEnd?.Invoke();
                // A press that never moved is a tap, however long it was held.
                if (!hasFirstDragHappened) OnClick?.Invoke(position);
                break;
            case State.Pinch:
                SetState(State.Move);
                ResertStartingValues();
                break;
            case State.Move:
                SetState(State.None);
                break;
        }
    }

    public void OnBeginDrag(PointerEventData data)
    {
        if (Guarded || !HasPointer(data.PointerId)) return;
        if (state == State.Click && StrokeModifier?.Invoke() == true && (OnDragStart != null || OnDragged != null))
        {
            // Dragging with the stroke key held strokes at once instead of panning.
            SetState(State.Drag);
            hasFirstDragHappened = false;
            OnDragStart?.Invoke(pointers[0].position);
        }
        else if (state == State.Click)
        {
            SetState(State.Move);
            moveOffset = GetMoveOffset(pointers[0]);
        }
        else if (state == State.Pinch)
        {
            lastPinchDist = GetDistance(pointers[0], pointers[1]);
        }
    }

    public void OnDrag(PointerEventData data)
    {
        if (Guarded || !UpdatePointerPosition(data)) return;
        switch (state)
        {
            case State.Drag:
                hasFirstDragHappened = true;
                OnDragged?.Invoke(data.Position);
                break;
            case State.Move:
                UpdateMove();
                if (OnMove != null && Content is { } c) OnMove(c.AnchoredPosition);
                break;
            case State.Pinch:
                UpdatePinch();
                RaiseZoom();
                break;
        }
    }

    private void UpdateMove()
    {
        if (content == null) return;
        SyncContent();
        var p = pointers[0].position - moveOffset;
        content.Transform.Position = new Vector3(p, 0);
        KeepInScrollArea();
    }

    private void UpdatePinch()
    {
        float dist = GetDistance(pointers[0], pointers[1]);
        float scale = CurrentZoom + (dist - lastPinchDist) * zoomScale;
        if (scale > maxZoom) scale = maxZoom;
        if (scale < minZoom) scale = minZoom;
        var anchor = pointers[0].position + (pointers[1].position - pointers[0].position);
        ScaleAbout(anchor, scale);
        lastPinchDist = dist;
    }

    /// <summary>Sets the content scale keeping the content point under a screen point in place, then clamps.</summary>
    private void ScaleAbout(Vector2 screenPoint, float newScale)
    {
        var c = Content;
        if (c == null) return;
        if (!c.ScreenPointToLocal(screenPoint, out var local)) return;
        float old = CurrentZoom;
        c.LocalScale = new Vector3(newScale, newScale, 1);
        c.AnchoredPosition -= (newScale - old) * local;
        KeepInScrollArea();
    }

    /// <summary>Moves the content back so that its scaled rect covers the viewport on every side.</summary>
    public void KeepInScrollArea()
    {
        var c = Content;
        if (c == null) return;
        var size = c.Size;
        var scale = c.LocalScale;
        var a = c.AnchoredPosition;
        var view = RectT.Size;
        float left = a.X - size.X * scale.X / 2, top = a.Y + size.Y * scale.Y / 2;
        float right = a.X + size.X * scale.X / 2, bottom = a.Y - size.Y * scale.Y / 2;
        if (left > -view.X / 2)
        {
            c.AnchoredPosition -= new Vector2(left + view.X / 2, 0);
            ResertStartingValues();
        }
        if (top < view.Y / 2)
        {
            c.AnchoredPosition -= new Vector2(0, top - view.Y / 2);
            ResertStartingValues();
        }
        if (right < view.X / 2)
        {
            c.AnchoredPosition += new Vector2(view.X / 2 - right, 0);
            ResertStartingValues();
        }
        if (bottom > -view.Y / 2)
        {
            c.AnchoredPosition -= new Vector2(0, bottom + view.Y / 2);
            ResertStartingValues();
        }
    }

    private void ResertStartingValues()
    {
        if (state == State.Pinch && pointers.Count >= 2) lastPinchDist = GetDistance(pointers[0], pointers[1]);
        else if (state == State.Move && pointers.Count >= 1) moveOffset = GetMoveOffset(pointers[0]);
    }

    protected override void OnUpdate()
    {
        if (isAnimating)
        {
            GameLoop.RequestFrame();
            StepAnimation();
            return;
        }
        if (DisableTouch) return;
        // A long press starts a stroke only for someone who strokes; otherwise it stays a tap or a pan.
        if (delayTillDrag != 0 && state == State.Click && (OnDragStart != null || OnDragged != null))
        {
            timeTillDrag -= Time.DeltaTime;
            if (timeTillDrag > 0) return;
            SetState(State.Drag);
            hasFirstDragHappened = false;
            OnDragStart?.Invoke(pointers[0].position);
            return;
        }
        if (state == State.Drag && !hasFirstDragHappened)
        {
            // The pressing pointer's own position: the touch-only helper reads (0, 0) for a mouse.
            OnDragged?.Invoke(pointers.Count > 0 ? pointers[0].position : Qorra.Utilities.MousePosition());
            return;
        }
        if (desktopInput && state == State.None) DesktopStep();
    }

    private void StepAnimation()
    {
        if (content == null)
        {
            Log.Warning("Content is null. Make sure it is assigned in the Inspector.");
            return;
        }
        animTimer += Time.DeltaTime;
        if (animTimer >= animDuration)
        {
            isAnimating = false;
            animTimer = animDuration;
        }
        float t = Math.Clamp(Qorra.Utilities.EaseOut(animDuration > 0 ? animTimer / animDuration : 1f), 0f, 1f);
        var c = Content;
        if (c == null)
        {
            Log.Warning($"[PictureScrollArea] Content {content.Name} has no UI rect.");
            return;
        }
        var from = new Vector2(fromValues.X, fromValues.Y);
        var to = new Vector2(toValues.X, toValues.Y);
        c.AnchoredPosition = from + (to - from) * t;
        float s = fromValues.Z + t * (toValues.Z - fromValues.Z);
        c.LocalScale = new Vector3(s, s, 1);
        KeepInScrollArea();
        RaiseZoom();
    }

    private void RaiseZoom()
    {
        if (OnZoom == null) return;
        var s = content?.Transform.LocalScale ?? Vector3.One;
        OnZoom(new Vector2(s.X, s.Y));
    }

    // ---- Desktop input ------------------------------------------------------------------------------

    private void DesktopStep()
    {
        // Keys and the wheel over a full-screen ad are the ad's.
        if (AdsHook.IsShowingFullScreenAd) return;
        var keys = Vector2.Zero;
        if (Input.GetKey(Key.Left) || Input.GetKey(Key.A)) keys.X -= 1;
        if (Input.GetKey(Key.Right) || Input.GetKey(Key.D)) keys.X += 1;
        if (Input.GetKey(Key.Up) || Input.GetKey(Key.W)) keys.Y += 1;
        if (Input.GetKey(Key.Down) || Input.GetKey(Key.S)) keys.Y -= 1;
        int zoomSteps = 0;
        if (Input.GetKeyDown(Key.Plus) || Input.GetKeyDown(Key.Equals) || Input.GetKeyDown(Key.KeypadPlus)) zoomSteps++;
        if (Input.GetKeyDown(Key.Minus) || Input.GetKeyDown(Key.KeypadMinus)) zoomSteps--;
        bool dragButton = Input.GetMouseButton(PointerButton.Right) || Input.GetMouseButton(PointerButton.Middle);
        float wheel = Input.WheelDelta;
        if (keys == Vector2.Zero && zoomSteps == 0 && wheel == 0 && !dragButton && !mousePanning) return;

        var mouse = Input.MousePosition;
        bool over = IsScreenPointOnArea(mouse);
        // Keys act only while the picture is what the player sees (no popup or panel over its middle).
        if ((keys != Vector2.Zero || zoomSteps != 0) && !over && !IsScreenPointOnArea(ViewportCentre()))
        {
            keys = Vector2.Zero;
            zoomSteps = 0;
        }
        ApplyDesktopInput(mouse, over, over ? wheel : 0f, zoomSteps, keys * (keyPanSpeed * Time.UnscaledDeltaTime), dragButton);
    }

    /// <summary>
    /// One frame of desktop input: wheel notches and +/− presses zoom about the cursor (about the centre when
    /// the cursor is elsewhere), a held right/middle button drags the content, keys pan the view by
    /// <paramref name="keyPan"/> screen pixels (positive x looks further right).
    /// </summary>
    internal void ApplyDesktopInput(Vector2 mouse, bool mouseOverArea, float wheel, int zoomSteps, Vector2 keyPan, bool dragButton)
    {
        var c = Content;
        if (c == null || Guarded) return;

        if (dragButton)
        {
            if (!mousePanning)
            {
                if (mouseOverArea)
                {
                    mousePanning = true;
                    lastMousePan = mouse;
                }
            }
            else if (mouse != lastMousePan)
            {
                PanScreen(mouse - lastMousePan);
                lastMousePan = mouse;
            }
        }
        else mousePanning = false;

        if (keyPan != Vector2.Zero) PanScreen(-keyPan);

        float notches = wheel + zoomSteps;
        if (notches != 0)
        {
            var about = mouseOverArea ? mouse : ViewportCentre();
            float target = CurrentZoom * MathF.Pow(wheelZoomFactor, notches);
            if (target > maxZoom) target = maxZoom;
            if (target < minZoom) target = minZoom;
            if (target != CurrentZoom)
            {
                ScaleAbout(about, target);
                RaiseZoom();
            }
        }
    }

    /// <summary>Moves the content by a screen-pixel delta, then clamps.</summary>
    private void PanScreen(Vector2 screenDelta)
    {
        if (content == null) return;
        SyncContent();
        var p = content.Transform.Position;
        content.Transform.Position = new Vector3(p.X + screenDelta.X, p.Y + screenDelta.Y, p.Z);
        KeepInScrollArea();
        if (OnMove != null && Content is { } c) OnMove(c.AnchoredPosition);
    }

    private Vector2 ViewportCentre()
    {
        var b = RectT.WorldBounds;
        return new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2);
    }

    /// <summary>True when the top-most UI under the point belongs to this area (no popup or bar above it).</summary>
    private bool IsScreenPointOnArea(Vector2 screen)
    {
        if (!RectT.ContainsScreenPoint(screen)) return false;
        for (var o = EventSystem.Current.Raycast(screen); o != null; o = o.Parent)
            if (ReferenceEquals(o, SceneObject)) return true;
        return false;
    }

    // ---- Pointer bookkeeping -------------------------------------------------------------------------

    private static Pointer CreatePointer(PointerEventData data) => new() { id = data.PointerId, position = data.Position };

    private bool RemovePointer(int id)
    {
        for (int i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].id != id) continue;
            pointers.RemoveAt(i);
            return true;
        }
        return false;
    }

    private bool HasPointer(int id)
    {
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i].id == id) return true;
        return false;
    }

    private bool UpdatePointerPosition(PointerEventData data)
    {
        for (int i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].id != data.PointerId) continue;
            var p = pointers[i];
            p.position = data.Position;
            pointers[i] = p;
            return true;
        }
        return false;
    }

    private static float GetDistance(Pointer a, Pointer b) => Vector2.Distance(a.position, b.position);

    // The rect drives the transform lazily: bring it up to date before the transform is read or written
    // directly, or a stale position would be folded back into the anchored position.
    private void SyncContent() => _ = Content?.Rect;

    private Vector2 GetMoveOffset(Pointer p)
    {
        SyncContent();
        var w = content?.Transform.Position ?? Vector3.Zero;
        return p.position - new Vector2(w.X, w.Y);
    }

    private void SetState(State s) => state = s;
}
