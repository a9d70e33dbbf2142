using System.Numerics;

namespace Qorra.Engine;

/// <summary>
/// An orthographic view of the world. The camera sits at its object's position, rotated about z with it, and
/// looks along +z (world x right, y up). <see cref="OrthographicSize"/> is half the view height in world
/// units; the width follows the target's aspect. Enabled cameras draw in ascending <see cref="Depth"/>,
/// before any UI canvas.
/// </summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> EnabledCameras = [];
    private static int nextSequence;

    internal int Sequence { get; private set; }

    /// <summary>The game's main camera: one marked <see cref="IsMainCamera"/>, else one named "Main Camera",
    /// else the first enabled camera that draws to the screen.</summary>
    public static Camera? Main
    {
        get
        {
            Prune();
            Camera? named = null, screen = null;
            foreach (var c in EnabledCameras)
            {
                if (c.IsMainCamera) return c;
                if (named == null && c.SceneObject.Name == "Main Camera") named = c;
                if (screen == null && c.TargetTexture == null) screen = c;
            }
            return named ?? screen;
        }
    }

    /// <summary>Every enabled camera in an active object, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras
    {
        get
        {
            Prune();
            return EnabledCameras.ToArray();
        }
    }

    /// <summary>Marks this camera as <see cref="Main"/>.</summary>
    public bool IsMainCamera { get; set; }

    /// <summary>Always true: the engine has orthographic cameras only.</summary>
    public bool Orthographic => true;

    /// <summary>Half the view height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public Color BackgroundColor { get; set; } = Color.Black;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>Lower depth draws first.</summary>
    public float Depth { get; set; }

    /// <summary>Where the camera draws; null is the screen.</summary>
    public RenderTarget? TargetTexture { get; set; }

    /// <summary>Distance from the camera to the near plane; screen rays start there.</summary>
    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    /// <summary>Renderer layers this camera draws (bit n = layer n).</summary>
    public int CullingMask { get; set; } = -1;

    // A zero or negative size would divide by zero in the conversions.
    private float HalfHeight => OrthographicSize > 1e-6f ? OrthographicSize : 1e-6f;

    public int PixelWidth => TargetTexture?.Width ?? Screen.Width;
    public int PixelHeight => TargetTexture?.Height ?? Screen.Height;
    public float Aspect => PixelWidth / (float)Math.Max(1, PixelHeight);

    /// <summary>Camera space (x right, y up, z forward) to world: the object's position and z rotation.</summary>
    public Matrix4x4 CameraToWorldMatrix =>
        Matrix4x4.CreateRotationZ(Transform.RotationZ * MathF.PI / 180f) * Matrix4x4.CreateTranslation(Transform.Position);

    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            Matrix4x4.Invert(CameraToWorldMatrix, out var inv);
            return inv;
        }
    }

    /// <summary>Camera space to clip space: x, y in −1..1 across the view, z 0..1 from near to far plane.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float halfH = HalfHeight;
            float halfW = halfH * Aspect;
            float depth = FarClip - NearClip;
            if (MathF.Abs(depth) < 1e-6f) depth = 1e-6f;
            return new Matrix4x4(
                1 / halfW, 0, 0, 0,
                0, 1 / halfH, 0, 0,
                0, 0, 1 / depth, 0,
                0, 0, -NearClip / depth, 1);
        }
    }

    public Matrix4x4 ViewProjection => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>Direction the camera looks in, world space.</summary>
    public Vector3 Forward => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, CameraToWorldMatrix));

    /// <summary>Screen pixels (origin bottom-left) to 0..1 across the view; z is kept.</summary>
    public Vector3 ScreenToViewportPoint(Vector3 screen) =>
        new(screen.X / Math.Max(1, PixelWidth), screen.Y / Math.Max(1, PixelHeight), screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) =>
        new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    /// <summary>Viewport point to world; z is the distance in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float halfH = HalfHeight, halfW = halfH * Aspect;
        var local = new Vector3((viewport.X * 2 - 1) * halfW, (viewport.Y * 2 - 1) * halfH, viewport.Z);
        return Vector3.Transform(local, CameraToWorldMatrix);
    }

    /// <summary>World point to viewport; z is the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world, WorldToCameraMatrix);
        float halfH = HalfHeight, halfW = halfH * Aspect;
        return new Vector3(local.X / halfW * 0.5f + 0.5f, local.Y / halfH * 0.5f + 0.5f, local.Z);
    }

    /// <summary>Screen pixels to world; z is the distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>A ray from the near plane through a screen point, parallel to the view axis.</summary>
    public Ray ScreenPointToRay(Vector2 screen) =>
        new(ScreenToWorldPoint(new Vector3(screen, NearClip)), Forward);

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    public Ray ViewportPointToRay(Vector2 viewport) =>
        new(ViewportToWorldPoint(new Vector3(viewport, NearClip)), Forward);

    protected override void OnEnabled()
    {
        if (!EnabledCameras.Contains(this))
        {
            Sequence = nextSequence++;
            EnabledCameras.Add(this);
        }
    }

    protected override void OnDisabled() => EnabledCameras.Remove(this);

    protected override void OnDestroyed() => EnabledCameras.Remove(this);

    private static void Prune() => EnabledCameras.RemoveAll(c => c.IsDestroyed || c.SceneObject.IsDestroyed || !c.IsActiveAndEnabled);
}
