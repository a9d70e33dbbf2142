/*
 * Draws the registered drawables once for each camera in use. Drawables join a static list through
 * Register; each frame RenderStage sorts the cameras, drops destroyed drawables and opens a pass
 * per camera, and DrawFor then filters and sorts the list for that camera. Each visible drawable
 * emits into the shared MeshSink, which writes world-space vertices to the RenderList. BeginPass
 * has to come before DrawFor, because what the sink adds names no pass of its own. The camera
 * list, visible list and vertex buffer are reused between calls, so one instance can't render two
 * frames at once.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Qorra.Engine;

/// <summary>
/// The cameras' part of the frame: one render pass per enabled camera, lowest depth first, holding the mesh
/// and sprite renderers it sees. Runs before the UI (lower <see cref="Order"/>), so canvases draw on top.
/// When no camera draws to the screen, a pass that clears the screen to black comes first instead, so every
/// frame starts from a known screen.
/// </summary>
internal sealed class WorldRenderSystem : IFrameSystem
{
    private static readonly List<IWorldDrawable> Drawables = [];
    /// <summary>
    /// Only grows, so a drawable that is unregistered and registered again gets a higher number and
    /// moves behind its equals.
    /// </summary>
    private static int nextSequence;

    private readonly MeshSink sink = new();
    private readonly List<Camera> cameras = [];
    private readonly List<Entry> visible = [];

#pragma warning disable CA2255 // the engine registers its own built-in frame systems at load time
    [ModuleInitializer]
    internal static void RegisterSystem() => FrameSystems.Register("world", _ => new WorldRenderSystem());
#pragma warning restore CA2255

    public int Order => -1000;

    internal static void Register(IWorldDrawable d)
    {
        // A second registration must neither emit the drawable twice nor change its place among
        // equals.
        if (Drawables.Contains(d)) return;
        d.Sequence = nextSequence++;
        Drawables.Add(d);
    }

    internal static void Unregister(IWorldDrawable d) => Drawables.Remove(d);

    public void EventStage() { }
    public void LayoutStage() { }
    public void MeshStage() { }

    public void RenderStage(RenderList list)
    {
        cameras.Clear();
        cameras.AddRange(Camera.AllCameras);
        // Stable: equal depths keep the order the cameras were enabled in.
        cameras.Sort((a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Sequence.CompareTo(b.Sequence));

        // False with no cameras at all, and also when each one draws to a texture, even a disposed
        // one that the loop below skips.
        bool screenCamera = cameras.Exists(c => c.TargetTexture == null);
        if (!screenCamera)
        {
            list.BeginPass(new RenderPass
            {
                ClearColor = Color.Black, Width = Screen.Width, Height = Screen.Height,
                ViewProjection = Matrix4x4.CreateOrthographicOffCenter(0, Screen.Width, 0, Screen.Height, -1, 1),
            });
        }

        // Done before any camera draws, so that DrawFor never asks a destroyed component for its
        // layer or position.
        Drawables.RemoveAll(d => d is Component { IsDestroyed: true } or Component { SceneObject.IsDestroyed: true });
        foreach (var camera in cameras)
        {
            if (camera.TargetTexture is { IsDisposed: true }) continue;
            list.BeginPass(new RenderPass
            {
                Target = camera.TargetTexture,
                ClearColor = camera.ClearFlags == CameraClearFlags.SolidColor ? camera.BackgroundColor : null,
                ViewProjection = camera.ViewProjection,
                Width = camera.PixelWidth,
                Height = camera.PixelHeight,
            });
            DrawFor(camera, list);
        }
    }

    private void DrawFor(Camera camera, RenderList list)
    {
        visible.Clear();
        int mask = camera.CullingMask;
        var toCamera = camera.WorldToCameraMatrix;
        // Layer picks one bit of the mask: layer 3 tests the value 8. Depth is taken at the
        // drawable's centre, so large or crossing objects are ordered as wholes.
        foreach (var d in Drawables)
            if (d.IsVisible && (mask & (1 << (d.Layer & 31))) != 0)
                visible.Add(new Entry(d, Vector3.Transform(d.WorldCenter, toCamera).Z));
        if (visible.Count == 0) return;

        // SortingOrder outranks distance: with order 0 at depths 5 and 9 and order 1 at depth 20,
        // the result is 9, 5, 20. List.Sort is not stable, so Sequence settles ties and keeps
        // equal drawables from swapping between frames.
        visible.Sort(static (a, b) =>
        {
            if (a.Drawable.SortingOrder != b.Drawable.SortingOrder) return a.Drawable.SortingOrder.CompareTo(b.Drawable.SortingOrder);
            if (a.Depth != b.Depth) return b.Depth.CompareTo(a.Depth); // farther first
            return a.Drawable.Sequence.CompareTo(b.Drawable.Sequence);
        });
        // The sink accepts meshes only while this is set; outside the loop its Add returns at
        // once.
        sink.List = list;
        foreach (var e in visible) e.Drawable.Emit(sink);
        sink.List = null;
    }

    private readonly record struct Entry(IWorldDrawable Drawable, float Depth);

    /// <summary>Turns a mesh into world-space render vertices and adds it to the list.</summary>
    internal sealed class MeshSink
    {
        /// <summary>
        /// Holds the mesh version last warned about. The keys are weak, so an entry doesn't keep
        /// its mesh alive.
        /// </summary>
        private readonly ConditionalWeakTable<Mesh, StrongBox<int>> warnedVersions = new();
        private RenderVertex[] vertices = new RenderVertex[256];
        internal RenderList? List;

        public void Add(Mesh mesh, Matrix4x4 world, Color32 tint, Texture? texture, Material material)
        {
            if (List == null) return;
            var src = mesh.Vertices;
            var uv = mesh.Uv;
            var uv1 = mesh.Uv1;
            var colors = mesh.Colors;
            // At least doubles, to avoid a resize for each slightly larger mesh: from 256, a mesh
            // of 300 vertices gives 512 and one of 2000 gives 2000. It never shrinks, so entries
            // past src.Length may be left from earlier meshes.
            if (vertices.Length < src.Length) Array.Resize(ref vertices, Math.Max(src.Length, vertices.Length * 2));
            for (int i = 0; i < src.Length; i++)
            {
                // Colours and UVs may be shorter than the vertices: a missing colour becomes the
                // plain tint, a missing UV zero.
                var c = colors != null && i < colors.Length ? Multiply(colors[i], tint) : tint;
                vertices[i] = new RenderVertex(Vector3.Transform(src[i], world), c,
                    i < uv.Length ? uv[i] : Vector2.Zero, uv1 != null && i < uv1.Length ? uv1[i] : Vector2.Zero);
            }
            var tris = mesh.Triangles;
            // Drops an incomplete last triangle: 8 indices leave 6.
            int usable = tris.Length - tris.Length % 3;
            foreach (int t in tris.AsSpan(0, usable))
            {
                // The cast turns a negative index into a huge one, so one comparison checks both
                // ends.
                if ((uint)t < (uint)src.Length) continue;
                // A broken mesh draws nothing rather than garbage; said once per change of the mesh.
                var warned = warnedVersions.GetOrCreateValue(mesh);
                if (warned.Value != mesh.Version)
                {
                    warned.Value = mesh.Version;
                    Log.Warning($"[MeshRenderer] Mesh '{mesh.Name}' has triangle index {t} but {src.Length} vertices; it is not drawn");
                }
                return;
            }
            List.Add(vertices.AsSpan(0, src.Length), tris.AsSpan(0, usable), texture, material);
        }

        /// <summary>
        /// 255 leaves the other channel as it is, and 128 by 128 gives 64, rounded down. The result
        /// can't exceed 255, so the cast loses nothing.
        /// </summary>
        private static Color32 Multiply(Color32 a, Color32 b) =>
            new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
    }
}
