using System.Numerics;

namespace Qorra.Engine;

/// <summary>
/// Turns pointers into UI events: down, up, click (down and up on the same object without a drag), begin-drag
/// once a pressed pointer moved <see cref="DragThreshold"/> pixels, drag, end-drag, enter, exit and wheel
/// scrolls, for several pointers at once. Events go to the nearest handler at or above the top-most graphic
/// under the pointer that receives input inside its clip.
/// </summary>
public sealed class EventSystem
{
    /// <summary>Pixels a pressed pointer must move before it drags.</summary>
    public const float DefaultDragThreshold = 10f;

    private readonly Dictionary<int, PointerEventData> pointers = [];
    private readonly List<int> gone = [];
    private int frame;
    private int screenWidth = -1, screenHeight = -1;

    /// <summary>The event system of the running loop.</summary>
    public static EventSystem Current => UiSystem.Instance.Events;

    public float DragThreshold { get; set; } = DefaultDragThreshold;

    /// <summary>Seconds within which a second click on the same object counts as a double click.</summary>
    public float MultiClickTime { get; set; } = 0.3f;

    /// <summary>Wheel notches to scroll units (a notch scrolls this many canvas units).</summary>
    public float ScrollStep { get; set; } = 1f;

    /// <summary>False stops all pointer events.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The UI object last pressed (null after a press on nothing).</summary>
    public SceneObject? Selected { get; set; }

    /// <summary>True when the pointer is over a graphic that receives input.</summary>
    public bool IsPointerOverUi(int pointerId = 0) =>
        pointers.TryGetValue(pointerId, out var d) && d.PointerCurrentRaycast is { IsDestroyed: false };

    /// <summary>The mouse is over an interactable button: the desktop shows the hand cursor.</summary>
    public bool WantsHandCursor =>
        pointers.TryGetValue(0, out var d) && d.PointerEnter is { IsDestroyed: false } o &&
        o.GetComponent<UiButton>() is { } b && b.IsInteractable();

    /// <summary>The event data of a pointer the system knows, or null.</summary>
    public PointerEventData? GetPointer(int pointerId) => pointers.GetValueOrDefault(pointerId);

    internal void Process(UiSystem ui)
    {
        frame++;
        // A resize moves a still mouse in pixels; that is not the player moving it.
        bool resized = Screen.Width != screenWidth || Screen.Height != screenHeight;
        screenWidth = Screen.Width;
        screenHeight = Screen.Height;
        if (!Enabled) return;
        var list = Input.Pointers;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            bool known = pointers.TryGetValue(p.Id, out var data);
            if (!known)
            {
                data = new PointerEventData(p.Id);
                pointers[p.Id] = data;
            }
            data!.SeenFrame = frame;
            data.Reset();
            data.Delta = known ? p.Delta : Vector2.Zero;
            data.Position = p.Position;
            data.Button = p.Button;
            bool pressOrRelease = p.PressedThisFrame || p.ReleasedThisFrame;
            bool moved = data.Delta != Vector2.Zero || pressOrRelease;
            if (moved) data.PointerCurrentRaycast = Raycast(ui, p.Position);

            if (p.PressedThisFrame) Press(data);
            if (data.IsPressed) ProcessDrag(data);
            if (p.ReleasedThisFrame || (data.IsPressed && !p.IsDown)) Release(data);

            // The mouse's first position is a stand-in (the desktop starts it at the window centre, the host
            // corrects it on its first report): hover begins only with a move after that, or a press.
            bool enter = pressOrRelease || p.IsDown || (moved && data.Placed && !resized);
            if (pressOrRelease || p.IsDown || (moved && !resized)) data.Placed = true;
            if (moved) UpdateHover(data, keep: p.IsDown || p.Id == 0, enter);
            else if (data.PointerEnter != null && !p.IsDown)
            {
                // Something may have come over a still mouse (a popup's veil): that ends the hover without
                // a move. Entering still waits for one, as above.
                data.PointerCurrentRaycast = Raycast(ui, p.Position);
                UpdateHover(data, keep: p.Id == 0, enter: false);
            }
        }

        // Pointers that vanished (a touch lost) end like a release.
        gone.Clear();
        foreach (var kv in pointers)
            if (kv.Value.SeenFrame != frame) gone.Add(kv.Key);
        for (int i = 0; i < gone.Count; i++)
        {
            var data = pointers[gone[i]];
            if (data.IsPressed) Release(data);
            data.PointerCurrentRaycast = null;
            UpdateHover(data, keep: false, enter: false);
            pointers.Remove(gone[i]);
        }

        float wheel = Input.WheelDelta;
        if (wheel != 0)
        {
            var pos = Input.MousePosition;
            var hit = Raycast(ui, pos);
            var target = FindHandler<IScrollHandler>(hit, EventTriggerType.Scroll);
            if (target != null)
            {
                var data = pointers.TryGetValue(0, out var d) ? d : new PointerEventData(0) { Position = pos };
                data.ScrollDelta = new Vector2(0, wheel * ScrollStep);
                Send<IScrollHandler>(target, EventTriggerType.Scroll, data);
                data.ScrollDelta = Vector2.Zero;
            }
        }
    }

    private void Press(PointerEventData data)
    {
        data.IsPressed = true;
        data.PressPosition = data.Position;
        data.Dragging = false;
        data.EligibleForClick = true;
        var hit = data.PointerCurrentRaycast;
        data.RawPointerPress = hit;

        var down = FindHandler<IPointerDownHandler>(hit, EventTriggerType.PointerDown);
        var click = FindHandler<IPointerClickHandler>(hit, EventTriggerType.PointerClick);
        data.PointerPress = down ?? click;
        data.ClickHandler = click;
        Selected = data.PointerPress ?? hit;

        float now = Time.RealtimeSinceStartup;
        if (click != null && ReferenceEquals(click, data.LastClickObject) && now - data.LastClickTime < MultiClickTime)
            data.ClickCount++;
        else
            data.ClickCount = 1;
        data.ClickTime = now;

        data.PointerDrag = FindHandler<IDragHandler>(hit, EventTriggerType.Drag)
                           ?? FindHandler<IBeginDragHandler>(hit, EventTriggerType.BeginDrag);
        if (data.PointerDrag != null)
            Send<IInitializePotentialDragHandler>(data.PointerDrag, EventTriggerType.InitializePotentialDrag, data);
        if (down != null) Send<IPointerDownHandler>(down, EventTriggerType.PointerDown, data);
    }

    private void ProcessDrag(PointerEventData data)
    {
        if (data.PointerDrag == null || data.PointerDrag.IsDestroyed) return;
        if (!data.Dragging && Vector2.Distance(data.Position, data.PressPosition) >= DragThreshold)
        {
            data.Dragging = true;
            data.EligibleForClick = false;
            Send<IBeginDragHandler>(data.PointerDrag, EventTriggerType.BeginDrag, data);
            // A drag taken over by a parent (a list scrolling) releases the press of the child (a button).
            if (data.PointerPress != null && !ReferenceEquals(data.PointerPress, data.PointerDrag))
            {
                Send<IPointerUpHandler>(data.PointerPress, EventTriggerType.PointerUp, data);
                data.PointerPress = null;
            }
        }
        if (data.Dragging && data.Delta != Vector2.Zero)
            Send<IDragHandler>(data.PointerDrag, EventTriggerType.Drag, data);
    }

    private void Release(PointerEventData data)
    {
        data.IsPressed = false;
        if (data.PointerPress != null)
            Send<IPointerUpHandler>(data.PointerPress, EventTriggerType.PointerUp, data);
        var clickUnder = FindHandler<IPointerClickHandler>(data.PointerCurrentRaycast, EventTriggerType.PointerClick);
        if (data.EligibleForClick && !data.Dragging && clickUnder != null && ReferenceEquals(clickUnder, data.ClickHandler))
        {
            data.LastClickObject = clickUnder;
            data.LastClickTime = data.ClickTime;
            Send<IPointerClickHandler>(clickUnder, EventTriggerType.PointerClick, data);
        }
        if (data.Dragging && data.PointerDrag != null)
            Send<IEndDragHandler>(data.PointerDrag, EventTriggerType.EndDrag, data);
        data.Dragging = false;
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.PointerDrag = null;
        data.RawPointerPress = null;
        data.ClickHandler = null;
    }

    /// <param name="enter">False: the pointer may leave what it is over but not enter anything new.</param>
    private static void UpdateHover(PointerEventData data, bool keep, bool enter)
    {
        var target = keep ? FindHandler<IPointerEnterHandler>(data.PointerCurrentRaycast, EventTriggerType.PointerEnter) : null;
        if (ReferenceEquals(target, data.PointerEnter)) return;
        if (!enter) target = null;
        if (ReferenceEquals(target, data.PointerEnter)) return;
        if (data.PointerEnter is { IsDestroyed: false } old)
            Send<IPointerExitHandler>(old, EventTriggerType.PointerExit, data);
        data.PointerEnter = target;
        if (target != null) Send<IPointerEnterHandler>(target, EventTriggerType.PointerEnter, data);
    }

    /// <summary>
    /// The object of the top-most graphic at a screen point that receives input: canvases from the highest
    /// sort order down, graphics from the last drawn back; opacity groups that do not receive input and clip
    /// rects that exclude the point let it pass.
    /// </summary>
    public SceneObject? Raycast(Vector2 screenPoint) => Raycast(UiSystem.Instance, screenPoint);

    internal static SceneObject? Raycast(UiSystem ui, Vector2 screenPoint)
    {
        var canvases = ui.SortedCanvases;
        for (int c = canvases.Length - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            if (canvas.RenderMode != CanvasRenderMode.Overlay || canvas.SceneObject.IsDestroyed) continue;
            var nodes = canvas.Nodes;
            for (int i = canvas.NodeCount - 1; i >= 0; i--)
            {
                var g = nodes[i].Graphic;
                if (g == null || !g.ReceivesInput || !g.Enabled || !canvas.ReceivesInput[i]) continue;
                var obj = g.SceneObject;
                if (obj.IsDestroyed || !obj.ActiveInHierarchy) continue;
                if (canvas.HasClip[i])
                {
                    var clip = canvas.ClipRects[i];
                    if (screenPoint.X < clip.X || screenPoint.Y < clip.Y || screenPoint.X >= clip.XMax || screenPoint.Y >= clip.YMax)
                        continue;
                }
                var rect = nodes[i];
                if (!rect.ScreenPointToLocal(screenPoint, out var local) || !rect.Rect.Contains(local)) continue;
                if (!g.IsRaycastLocationValid(local)) continue;
                return obj;
            }
        }
        return null;
    }

    /// <summary>The nearest object at or above <paramref name="start"/> with an enabled handler of type T.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start, EventTriggerType type) where T : class, IEventHandler
    {
        for (var o = start; o != null; o = o.Parent)
        {
            if (o.IsDestroyed) return null;
            if (HasHandler<T>(o, type)) return o;
        }
        return null;
    }

    private static bool HasHandler<T>(SceneObject o, EventTriggerType type) where T : class, IEventHandler
    {
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T || !comps[i].Enabled) continue;
            if (comps[i] is EventTrigger trigger && !trigger.Handles(type)) continue;
            return true;
        }
        return false;
    }

    private static void Send<T>(SceneObject target, EventTriggerType type, PointerEventData data) where T : class, IEventHandler
    {
        if (target.IsDestroyed) return;
        var comps = target.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T handler || !comps[i].Enabled) continue;
            if (comps[i] is EventTrigger trigger && !trigger.Handles(type)) continue;
            try { Dispatch(handler, type, data); }
            catch (Exception e) { Log.Error($"[EventSystem] {type}: a handler on {target.Name} failed: {e}"); }
        }
    }

    private static void Dispatch(IEventHandler handler, EventTriggerType type, PointerEventData data)
    {
        switch (type)
        {
            case EventTriggerType.PointerDown: ((IPointerDownHandler)handler).OnPointerDown(data); break;
            case EventTriggerType.PointerUp: ((IPointerUpHandler)handler).OnPointerUp(data); break;
            case EventTriggerType.PointerClick: ((IPointerClickHandler)handler).OnPointerClick(data); break;
            case EventTriggerType.BeginDrag: ((IBeginDragHandler)handler).OnBeginDrag(data); break;
            case EventTriggerType.Drag: ((IDragHandler)handler).OnDrag(data); break;
            case EventTriggerType.EndDrag: ((IEndDragHandler)handler).OnEndDrag(data); break;
            case EventTriggerType.Scroll: ((IScrollHandler)handler).OnScroll(data); break;
            case EventTriggerType.PointerEnter: ((IPointerEnterHandler)handler).OnPointerEnter(data); break;
            case EventTriggerType.PointerExit: ((IPointerExitHandler)handler).OnPointerExit(data); break;
            case EventTriggerType.InitializePotentialDrag: ((IInitializePotentialDragHandler)handler).OnInitializePotentialDrag(data); break;
        }
    }
}
