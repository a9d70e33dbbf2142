using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin.Painter;

/// <summary>
/// Pan and zoom of the painting screen's orthographic camera: one finger or the mouse drags, two fingers or
/// the wheel zoom (the wheel at the cursor), the keyboard pans with the arrows or W A S D and zooms with + and
/// −. Position and zoom stay inside fixed bounds. It also sizes the sparkles to the zoom.
/// </summary>
public sealed class CameraPan : Component
{
    /// <summary>Screen pixels a drag must cover before the camera follows it.</summary>
    public const float PanDeadZone = 10f;

    public float ZoomSpeedTouch = 0.8f;
    public float ZoomSpeedMouse = 8f;
    public Vector2 BoundsX = new(-490, 490);
    public Vector2 BoundsY = new(-500, 500);
    public Vector2 ZoomBounds = new(25, 1300);

    /// <summary>World units per second of the keyboard pan, per unit of orthographic size.</summary>
    public float KeyPanSpeed = 1.2f;

    /// <summary>
    /// How much closer one notch of the wheel (or a + key) brings the picture. A factor rather than a fixed
    /// step: a dozen notches cross the whole range, from the closest zoom to the whole picture.
    /// </summary>
    public float ZoomStepPerNotch = 1.4f;

    private Vector2 lastPanPosition;
    private int panFingerId = -1;
    private bool wasZoomingLastFrame;
    private Vector2[] lastZoomPositions = new Vector2[2];
    private bool mousePressOnUi;
    // A mouse drag follows the cursor exactly once it has left the dead zone of its press.
    private bool mouseDragging;

    private Camera? cam;

    private Camera? Cam => cam ??= GetComponent<Camera>();

    protected override void OnUpdate()
    {
        var c = Cam;
        if (c == null) return;
        ShineEffect.starMaxScale = Math.Clamp(c.OrthographicSize / ZoomBounds.Y * 1.5f, 0.25f, 1f);
        if (!GameConfig.zoomPanEnable) return;
        // Drags, the wheel and the keys under a full-screen ad are the ad's.
        if (PainterAds.OwnsInput)
        {
            mousePressOnUi = true;
            return;
        }

        int touches = 0;
        foreach (var p in Input.Pointers)
            if (p.Id != 0 && p.IsDown) touches++;
        if (touches > 0) HandleTouch();
        else HandleMouse();
        HandleKeys();
    }

    private void HandleTouch()
    {
        Span<PointerState> down = stackalloc PointerState[2];
        int count = 0;
        foreach (var p in Input.Pointers)
        {
            if (p.Id == 0 || !(p.IsDown || p.ReleasedThisFrame)) continue;
            if (count < 2) down[count] = p;
            count++;
        }
        if (count == 2)
        {
            var a = down[0].Position;
            var b = down[1].Position;
            if (!wasZoomingLastFrame)
            {
                lastZoomPositions = [a, b];
                wasZoomingLastFrame = true;
                return;
            }
            bool ended = down[0].ReleasedThisFrame || down[1].ReleasedThisFrame;
            float offset = ended ? 0 : Vector2.Distance(a, b) - Vector2.Distance(lastZoomPositions[0], lastZoomPositions[1]);
            ZoomBy(offset, ZoomSpeedTouch);
            lastZoomPositions = [a, b];
            return;
        }
        if (count == 1 && !wasZoomingLastFrame && !GameConfig.brushEnabled)
        {
            var t = down[0];
            if (t.PressedThisFrame)
            {
                lastPanPosition = t.Position;
                panFingerId = t.Id;
            }
            else if (t.Id == panFingerId && EventSystem.Current.Selected == null)
                PanTo(t.Position);
        }
        wasZoomingLastFrame = false;
    }

    private void HandleMouse()
    {
        wasZoomingLastFrame = false;
        if (Input.GetMouseButtonDown(PointerButton.Left))
        {
            lastPanPosition = Input.MousePosition;
            mousePressOnUi = EventSystem.Current.IsPointerOverUi(0);
            mouseDragging = false;
        }
        else if (Input.GetMouseButton(PointerButton.Left) && !mousePressOnUi
            && EventSystem.Current.Selected == null && !GameConfig.brushEnabled)
            DragTo(Input.MousePosition);
        if (Input.WheelDelta != 0 && !EventSystem.Current.IsPointerOverUi(0))
            ZoomAt(Input.MousePosition, MathF.Pow(ZoomStepPerNotch, Input.WheelDelta));
    }

    /// <summary>
    /// A mouse drag: nothing inside the dead zone of the press (a click stays a click), then the world point
    /// grabbed stays under the cursor, within the bounds.
    /// </summary>
    public void DragTo(Vector2 p)
    {
        var c = Cam;
        if (c == null) return;
        var d = lastPanPosition - p;
        if (!mouseDragging && d.Length() <= PanDeadZone) return;
        mouseDragging = true;
        if (d == Vector2.Zero) return;
        float worldPerPixel = 2 * c.OrthographicSize / Math.Max(1, c.PixelHeight);
        MoveBy(d * worldPerPixel);
        lastPanPosition = p;
    }

    private void HandleKeys()
    {
        var c = Cam!;
        float dx = 0, dy = 0;
        if (Input.GetKey(Key.Left) || Input.GetKey(Key.A)) dx -= 1;
        if (Input.GetKey(Key.Right) || Input.GetKey(Key.D)) dx += 1;
        if (Input.GetKey(Key.Down) || Input.GetKey(Key.S)) dy -= 1;
        if (Input.GetKey(Key.Up) || Input.GetKey(Key.W)) dy += 1;
        if (dx != 0 || dy != 0)
        {
            float step = c.OrthographicSize * KeyPanSpeed * Time.DeltaTime;
            MoveBy(new Vector2(dx * step, dy * step));
        }
        var centre = new Vector2(c.PixelWidth / 2f, c.PixelHeight / 2f);
        if (Input.GetKeyDown(Key.Plus) || Input.GetKeyDown(Key.KeypadPlus) || Input.GetKeyDown(Key.Equals))
            ZoomAt(centre, ZoomStepPerNotch);
        if (Input.GetKeyDown(Key.Minus) || Input.GetKeyDown(Key.KeypadMinus))
            ZoomAt(centre, 1 / ZoomStepPerNotch);
    }

    /// <summary>Follows a drag to screen point p once it has covered more than the dead zone since the last step.</summary>
    public void PanTo(Vector2 p)
    {
        var c = Cam;
        if (c == null) return;
        var d = lastPanPosition - p;
        if (d.Length() <= PanDeadZone) return;
        var viewport = c.ScreenToViewportPoint(new Vector3(d.X, d.Y, 0));
        float factor = PanFactor(c.OrthographicSize);
        MoveBy(new Vector2(viewport.X * factor, viewport.Y * factor));
        lastPanPosition = p;
    }

    /// <summary>World units per viewport width of drag at a zoom: 1.7 × the size, within 70 and the widest zoom.</summary>
    public float PanFactor(float orthographicSize) => Math.Clamp(orthographicSize * 1.7f, 70f, Math.Max(70f, ZoomBounds.Y));

    /// <summary>Moves the camera by a world offset, then clamps it to the bounds.</summary>
    public void MoveBy(Vector2 offset)
    {
        var pos = Transform.Position;
        Transform.Position = new Vector3(
            Math.Clamp(pos.X + offset.X, BoundsX.X, BoundsX.Y),
            Math.Clamp(pos.Y + offset.Y, BoundsY.X, BoundsY.Y), pos.Z);
    }

    /// <summary>Positive offsets zoom in (smaller size); the size stays inside the zoom bounds.</summary>
    public void ZoomBy(float offset, float speed)
    {
        var c = Cam;
        if (c == null || offset == 0) return;
        c.OrthographicSize = Math.Clamp(c.OrthographicSize - offset * speed, ZoomBounds.X, ZoomBounds.Y);
    }

    /// <summary>
    /// Zooms by a factor (above 1 closer, below 1 further out) keeping the world point under the screen point
    /// where it is (then clamps the position).
    /// </summary>
    public void ZoomAt(Vector2 screenPoint, float closer)
    {
        var c = Cam;
        if (c == null || closer <= 0 || closer == 1) return;
        var before = c.ScreenToWorldPoint(new Vector3(screenPoint, 0));
        c.OrthographicSize = Math.Clamp(c.OrthographicSize / closer, ZoomBounds.X, ZoomBounds.Y);
        var after = c.ScreenToWorldPoint(new Vector3(screenPoint, 0));
        MoveBy(new Vector2(before.X - after.X, before.Y - after.Y));
    }
}
