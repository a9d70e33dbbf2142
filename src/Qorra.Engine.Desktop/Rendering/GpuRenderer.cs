using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Qorra.Engine.Desktop;

/// <summary>
/// Draws render lists with OpenGL 3.3 through raylib's rlgl layer. Needs the window's GL context, so it is
/// created after the window opens and used on the main thread only.
/// <para>
/// Colour is premultiplied on the GPU (textures are premultiplied on upload, shaders output premultiplied,
/// blending is ONE / ONE_MINUS_SRC_ALPHA), so bilinear filtering and mipmaps never fringe and translucent
/// render targets composite the way the software renderer's do. Read-backs are unpremultiplied again.
/// </para>
/// <para>
/// Orientation: GL's window and texture space already have row 0 at the bottom like our textures and
/// screen, so nothing is flipped on upload or draw; the one flip happens when the screen is read back.
/// </para>
/// <para>
/// Which textures are on the GPU, uploads within the per-frame budget and stand-ins from CPU mip chains live
/// in <see cref="GpuTextureCache"/>; this class keeps the passes, the buffers and the binding. A texture with
/// a CPU mip chain (a picture atlas) that a call draws four or more times smaller is drawn from the chain's
/// level of about its drawn size instead: thumbnails send a few hundred kilobytes rather than whole atlases
/// and show their outlines smooth rather than aliased.
/// </para>
/// </summary>
public sealed unsafe class GpuRenderer : IRenderer, IDisposable
{
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    private const int GlTextureMagFilter = 0x2800, GlTextureMinFilter = 0x2801, GlLinear = 0x2601;
    private const int VertexSize = 32;

    /// <summary>raylib meshes use 16-bit indices, so one draw addresses at most this many vertices.</summary>
    public const int MaxVerticesPerDraw = 65536;

    /// <summary>Textures up to this size (256 × 256 RGBA) upload whenever they change, whatever the budget.</summary>
    public const long SmallTextureBytes = GpuTextureCache.SmallTextureBytes;

    private readonly GlShaders shaders;
    private readonly GpuTextureCache textures;
    private readonly ConditionalWeakTable<RenderTarget, GpuTarget> targets = new();
    private readonly ConcurrentQueue<GpuTarget> releasedTargets = new();
    private readonly Action<RenderTarget> onTargetDisposed;
    private readonly uint vao;
    private uint vbo, ebo;
    private int vboCapacity, eboCapacity;

    private ushort[] indexScratch = new ushort[4096];
    private RenderVertex[] overflowScratch = new RenderVertex[0];
    private Segment[] segments = new Segment[64];
    private int[] remap = [];
    private bool disposed;

    static GpuRenderer()
    {
        if (Unsafe.SizeOf<RenderVertex>() != VertexSize
            || Marshal.OffsetOf<RenderVertex>(nameof(RenderVertex.Color)) != 12
            || Marshal.OffsetOf<RenderVertex>(nameof(RenderVertex.Uv0)) != 16
            || Marshal.OffsetOf<RenderVertex>(nameof(RenderVertex.Uv1)) != 24)
            throw new InvalidOperationException("RenderVertex layout changed; the GPU vertex format must follow");
    }

    /// <summary>Creates the GL resources. The raylib window must be open.</summary>
    public GpuRenderer()
    {
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The GPU renderer needs an open window");
        shaders = new GlShaders();
        textures = new GpuTextureCache();
        // Disposal may come from any thread; GL objects are freed on the main thread at the next render.
        onTargetDisposed = t => { if (targets.TryGetValue(t, out var g)) releasedTargets.Enqueue(g); };

        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        GrowVertexBuffer(MaxVerticesPerDraw * VertexSize / 8);
        GrowIndexBuffer(indexScratch.Length * 2);
        Rlgl.DisableVertexArray();
    }

    public int ScreenWidth => Math.Max(1, Raylib.GetRenderWidth());
    public int ScreenHeight => Math.Max(1, Raylib.GetRenderHeight());

    /// <summary>Texture uploads so far (each texture uploads at most once per version and frame).</summary>
    public int UploadCount => textures.UploadCount;

    /// <summary>GPU draws issued by the last <see cref="Render"/> (a call over 65,536 vertices takes several).</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>
    /// Bytes of big-texture uploads one frame may spend before further big uploads wait for the next frame
    /// (the first big upload of a frame always goes). About one 1.4k-pixel picture atlas.
    /// </summary>
    public long UploadBudgetBytes { get => textures.UploadBudgetBytes; set => textures.UploadBudgetBytes = value; }

    /// <summary>Bytes of texture memory held for the textures drawn (render targets not counted).</summary>
    public long ResidentTextureBytes => textures.ResidentBytes;

    /// <summary>Bytes of texture memory held for one texture now.</summary>
    public long ResidentBytesOf(Texture texture) => textures.ResidentBytesOf(texture);

    /// <summary>Uploads the last <see cref="Render"/> put off to a later frame.</summary>
    public int LastDeferredUploads { get; private set; }

    /// <summary>Draws the last <see cref="Render"/> left out or made from something else while their texture was on its way.</summary>
    public int LastIncompleteDraws { get; private set; }

    /// <summary>What was put off or stood in must still arrive: a still screen is drawn again until it has.</summary>
    public bool WantsAnotherFrame => LastDeferredUploads > 0 || LastIncompleteDraws > 0;

    /// <summary>The loop left a frame undrawn: housekeeping of the textures goes on (see <see cref="GpuTextureCache.Rest"/>).</summary>
    public void FrameSkipped(float seconds)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        while (releasedTargets.TryDequeue(out var released)) Free(released);
        textures.Rest(seconds);
    }

    /// <summary>Sends the texture to the GPU now, whatever this frame's upload budget (a warm-up asks for a few).</summary>
    public void Prepare(Texture texture)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        textures.Prepare(texture);
    }

    public void Render(RenderList list)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        textures.BeginFrame();
        while (releasedTargets.TryDequeue(out var released)) Free(released);
        Rlgl.DrawRenderBatchActive();

        int segmentCount = Prepare(list, out int overflowCount, out int indexCount);
        Upload(list, overflowCount, indexCount);

        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.EnableVertexArray(vao);
        Rlgl.EnableVertexBuffer(vbo);

        var passes = list.Passes;
        var calls = list.Calls;
        int s = 0, draws = 0, incomplete = 0;
        for (int p = 0; p < passes.Length; p++)
        {
            ref readonly var pass = ref passes[p];
            int width, height;
            if (pass.Target == null)
            {
                Rlgl.DisableFramebuffer();
                width = pass.Width > 0 ? pass.Width : ScreenWidth;
                height = pass.Height > 0 ? pass.Height : ScreenHeight;
            }
            else
            {
                var target = TargetFor(pass.Target);
                if (target == null)
                {
                    while (s < segmentCount && calls[segments[s].Call].Pass == p) s++;
                    continue;
                }
                Rlgl.EnableFramebuffer(target.Fbo);
                width = target.Width;
                height = target.Height;
            }
            Rlgl.Viewport(0, 0, width, height);
            Rlgl.DisableScissorTest();
            if (pass.ClearColor is { } clear)
            {
                var c = (Color32)clear;
                Rlgl.ClearColor(Premul(c.R, c.A), Premul(c.G, c.A), Premul(c.B, c.A), c.A);
                Rlgl.ClearScreenBuffers();
            }

            GlShaders.Program? current = null;
            var viewProjection = System.Numerics.Matrix4x4.Transpose(pass.ViewProjection);
            while (s < segmentCount && calls[segments[s].Call].Pass < p) s++;
            for (; s < segmentCount && calls[segments[s].Call].Pass == p; s++)
            {
                ref readonly var seg = ref segments[s];
                ref readonly var call = ref calls[seg.Call];
                var material = call.Material ?? Material.DefaultUi;
                var texture = call.Texture ?? material.MainTexture;
                if (texture is { IsDisposed: true }) continue;

                var program = shaders.For(material.Kind);
                if (!ReferenceEquals(program, current))
                {
                    Rlgl.EnableShader(program.Id);
                    Rlgl.SetUniformMatrix(program.ViewProjection, viewProjection);
                    current = program;
                }
                if (material.Kind.Shading == MaterialShading.Striped)
                {
                    var h = material.HighlightColor;
                    var hv = new System.Numerics.Vector4(h.R * h.A, h.G * h.A, h.B * h.A, h.A);
                    float period = material.StripePeriod > 0 ? material.StripePeriod : 0.012f;
                    Rlgl.SetUniform(program.Highlight, &hv, (int)ShaderUniformDataType.Vec4, 1);
                    Rlgl.SetUniform(program.StripePeriod, &period, (int)ShaderUniformDataType.Float, 1);
                }

                // Text and kinds registered as urgent must never miss a frame; pictures and images may wait.
                bool urgent = material.Kind.Urgent;
                int level = StandInLevel(list, call, texture, pass.ViewProjection, width, height);
                if (level < 0) incomplete++;
                uint mainId = textures.For(texture, level, urgent, textures.White);
                if (mainId == 0)
                {
                    incomplete++;
                    continue;
                }
                Rlgl.ActiveTextureSlot(1);
                Rlgl.EnableTexture(material.Kind.Shading == MaterialShading.Overlaid
                    ? textures.For(material.MaskTexture, 0, urgent: true, textures.Clear) : textures.Clear);
                Rlgl.ActiveTextureSlot(0);
                Rlgl.EnableTexture(mainId);

                if (call.HasClip)
                {
                    var r = RectInt.Intersect(call.Clip, new RectInt(0, 0, width, height));
                    if (r.IsEmpty) continue;
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor(r.X, r.Y, r.Width, r.Height);
                }
                else Rlgl.DisableScissorTest();

                int offset = seg.BaseVertex * VertexSize;
                Rlgl.SetVertexAttribute(0, 3, GlFloat, false, VertexSize, offset);
                Rlgl.SetVertexAttribute(1, 4, GlUnsignedByte, true, VertexSize, offset + 12);
                Rlgl.SetVertexAttribute(2, 2, GlFloat, false, VertexSize, offset + 16);
                Rlgl.SetVertexAttribute(3, 2, GlFloat, false, VertexSize, offset + 24);
                Rlgl.DrawVertexArrayElements(seg.IndexOffset, seg.IndexCount, null);
                draws++;
            }
        }

        Rlgl.DisableScissorTest();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, ScreenWidth, ScreenHeight);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        LastDrawCount = draws;
        LastDeferredUploads = textures.FrameDeferred;
        LastIncompleteDraws = incomplete;
    }

    /// <summary>
    /// Reads a rectangle of a target, or of the screen's back buffer as the last render left it (call it before
    /// the frame is presented). Pixels outside the target read as transparent.
    /// </summary>
    public Texture ReadPixels(RenderTarget? target, RectInt rect)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (rect.Width <= 0 || rect.Height <= 0)
            throw new ArgumentOutOfRangeException(nameof(rect), $"Cannot read an empty rectangle {rect}");
        var result = new Texture(rect.Width, rect.Height) { Name = target?.Name ?? "screen" };
        Rlgl.DrawRenderBatchActive();
        if (target == null)
        {
            int w = ScreenWidth, h = ScreenHeight;
            var inside = RectInt.Intersect(rect, new RectInt(0, 0, w, h));
            if (!inside.IsEmpty)
            {
                Rlgl.DisableFramebuffer();
                // rlgl reads from the origin and hands rows back top first.
                int readW = inside.XMax, readH = inside.YMax;
                byte* px = Rlgl.ReadScreenPixels(readW, readH);
                try { CopyBlock(px, readW, readH, topFirst: true, inside, rect, result); }
                finally { Raylib.MemFree(px); }
            }
        }
        else
        {
            var gpu = TargetFor(target) ?? throw new ObjectDisposedException(target.Name);
            var inside = RectInt.Intersect(rect, new RectInt(0, 0, gpu.Width, gpu.Height));
            if (!inside.IsEmpty)
            {
                byte* px = (byte*)Rlgl.ReadTexturePixels(gpu.Texture, gpu.Width, gpu.Height,
                    PixelFormat.UncompressedR8G8B8A8);
                try { CopyBlock(px, gpu.Width, gpu.Height, topFirst: false, inside, rect, result); }
                finally { Raylib.MemFree(px); }
            }
        }
        result.Apply();
        return result;
    }

    /// <summary>Copies the part <paramref name="inside"/> of a premultiplied RGBA block into the result, unpremultiplied.</summary>
    private static void CopyBlock(byte* px, int blockW, int blockH, bool topFirst, RectInt inside, RectInt rect,
        Texture result)
    {
        var dst = result.Pixels;
        for (int y = inside.Y; y < inside.YMax; y++)
        {
            int row = topFirst ? blockH - 1 - y : y;
            byte* src = px + ((long)row * blockW + inside.X) * 4;
            int d = (y - rect.Y) * rect.Width + (inside.X - rect.X);
            for (int x = 0; x < inside.Width; x++, src += 4)
            {
                byte a = src[3];
                dst[d + x] = a switch
                {
                    255 => new Color32(src[0], src[1], src[2], 255),
                    0 => default,
                    _ => new Color32(Unpremul(src[0], a), Unpremul(src[1], a), Unpremul(src[2], a), a),
                };
            }
        }
    }

    /// <summary>
    /// Turns the list's calls into GPU draws: 16-bit indices relative to a base vertex. A call over 65,536
    /// vertices is cut into pieces whose vertices are copied behind the list's own.
    /// </summary>
    private int Prepare(RenderList list, out int overflowCount, out int indexCount)
    {
        var calls = list.Calls;
        var allIndices = list.Indices;
        int indexWrite = 0, count = 0;
        overflowCount = 0;
        EnsureCapacity(ref indexScratch, list.IndexCount + 3);
        for (int c = 0; c < calls.Length; c++)
        {
            ref readonly var call = ref calls[c];
            int usable = call.IndexCount - call.IndexCount % 3;
            if (usable == 0 || call.VertexCount == 0) continue;
            var tris = allIndices.Slice(call.IndexStart, usable);
            if (call.VertexCount <= MaxVerticesPerDraw)
            {
                int start = indexWrite;
                for (int i = 0; i < tris.Length; i += 3)
                {
                    int a = tris[i], b = tris[i + 1], d = tris[i + 2];
                    // Triangles pointing outside the call are dropped rather than drawn from someone else's vertices.
                    if ((uint)a >= (uint)call.VertexCount || (uint)b >= (uint)call.VertexCount
                        || (uint)d >= (uint)call.VertexCount) continue;
                    indexScratch[indexWrite++] = (ushort)a;
                    indexScratch[indexWrite++] = (ushort)b;
                    indexScratch[indexWrite++] = (ushort)d;
                }
                if (indexWrite > start)
                    AddSegment(ref count, new Segment(c, call.VertexStart, start, indexWrite - start));
                continue;
            }

            // Large call: gather consecutive triangles until a piece would need more than 65,536 vertices.
            if (remap.Length < call.VertexCount) remap = new int[call.VertexCount];
            Array.Fill(remap, -1, 0, call.VertexCount);
            var verts = list.Vertices.Slice(call.VertexStart, call.VertexCount);
            int pieceBase = list.VertexCount + overflowCount, pieceCount = 0, pieceStart = indexWrite;
            var used = new List<int>();
            for (int i = 0; i < tris.Length; i += 3)
            {
                if ((uint)tris[i] >= (uint)call.VertexCount || (uint)tris[i + 1] >= (uint)call.VertexCount
                    || (uint)tris[i + 2] >= (uint)call.VertexCount) continue;
                if (pieceCount > MaxVerticesPerDraw - 3)
                {
                    AddSegment(ref count, new Segment(c, pieceBase, pieceStart, indexWrite - pieceStart));
                    foreach (int u in used) remap[u] = -1;
                    used.Clear();
                    pieceBase = list.VertexCount + overflowCount;
                    pieceCount = 0;
                    pieceStart = indexWrite;
                }
                for (int k = 0; k < 3; k++)
                {
                    int v = tris[i + k];
                    if (remap[v] < 0)
                    {
                        remap[v] = pieceCount++;
                        used.Add(v);
                        EnsureCapacity(ref overflowScratch, overflowCount + 1);
                        overflowScratch[overflowCount++] = verts[v];
                    }
                    indexScratch[indexWrite++] = (ushort)remap[v];
                }
            }
            if (indexWrite > pieceStart)
                AddSegment(ref count, new Segment(c, pieceBase, pieceStart, indexWrite - pieceStart));
        }
        indexCount = indexWrite;
        return count;
    }

    private void AddSegment(ref int count, Segment segment)
    {
        EnsureCapacity(ref segments, count + 1);
        segments[count++] = segment;
    }

    private void Upload(RenderList list, int overflowCount, int indexCount)
    {
        int vertexBytes = (list.VertexCount + overflowCount) * VertexSize;
        int indexBytes = indexCount * 2;
        Rlgl.EnableVertexArray(vao);
        if (vertexBytes > vboCapacity) GrowVertexBuffer(vertexBytes);
        if (indexBytes > eboCapacity) GrowIndexBuffer(indexBytes);
        fixed (RenderVertex* v = list.Vertices)
            if (list.VertexCount > 0) Rlgl.UpdateVertexBuffer(vbo, v, list.VertexCount * VertexSize, 0);
        if (overflowCount > 0)
            fixed (RenderVertex* o = overflowScratch)
                Rlgl.UpdateVertexBuffer(vbo, o, overflowCount * VertexSize, list.VertexCount * VertexSize);
        if (indexBytes > 0)
            fixed (ushort* i = indexScratch)
                Rlgl.UpdateVertexBufferElements(ebo, i, indexBytes, 0);
        Rlgl.DisableVertexArray();
    }

    // Both grow with the VAO bound: the element buffer binding is part of the vertex array's state.
    private void GrowVertexBuffer(int bytes)
    {
        int capacity = Math.Max(bytes, vboCapacity * 2);
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        vbo = Rlgl.LoadVertexBuffer(null, capacity, true);
        vboCapacity = capacity;
        for (uint a = 0; a < 4; a++) Rlgl.EnableVertexAttribute(a);
    }

    private void GrowIndexBuffer(int bytes)
    {
        int capacity = Math.Max(bytes, eboCapacity * 2);
        if (ebo != 0) Rlgl.UnloadVertexBuffer(ebo);
        ebo = Rlgl.LoadVertexBufferElement(null, capacity, true);
        eboCapacity = capacity;
    }

    /// <summary>
    /// Which level of the texture's CPU mip chain stands in for it in this call: the level at which the call
    /// draws about one texel per pixel or a little more (bilinear filtering is right there), 0 for the
    /// texture itself (drawn less than four times smaller, or without a chain), −1 to leave the call out
    /// while the chain is still being made. The scale comes from the call's first triangle: a picture's
    /// region quads all share one. A thumbnail of a picture atlas thus loads and samples a few hundred
    /// kilobytes instead of the whole atlas, and shows its outlines smoothly instead of aliased.
    /// </summary>
    private static int StandInLevel(RenderList list, in DrawCall call, Texture? texture, Matrix4x4 viewProjection, int width, int height)
    {
        if (texture == null || !texture.ExpectsMipChain || call.IndexCount < 3) return 0;
        var tris = list.Indices;
        var verts = list.Vertices;
        ref readonly var a = ref verts[call.VertexStart + tris[call.IndexStart]];
        ref readonly var b = ref verts[call.VertexStart + tris[call.IndexStart + 1]];
        ref readonly var c = ref verts[call.VertexStart + tris[call.IndexStart + 2]];
        Vector2 Pixel(Vector3 p)
        {
            var clip = Vector4.Transform(new Vector4(p, 1), viewProjection);
            float w = clip.W == 0 ? 1 : clip.W;
            return new Vector2(clip.X / w * 0.5f * width, clip.Y / w * 0.5f * height);
        }
        var size = new Vector2(texture.Width, texture.Height);
        float pixels = MathF.Abs(Cross(Pixel(b.Position) - Pixel(a.Position), Pixel(c.Position) - Pixel(a.Position)));
        float texels = MathF.Abs(Cross((b.Uv0 - a.Uv0) * size, (c.Uv0 - a.Uv0) * size));
        if (!(pixels > 0) || !(texels > 0)) return 0;
        float ratio = MathF.Sqrt(texels / pixels);
        if (ratio < 4) return 0;
        var chain = texture.MipChain;
        if (chain == null) return -1;
        return Math.Min((int)MathF.Log2(ratio), chain.Length);
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private GpuTarget? TargetFor(RenderTarget target)
    {
        if (target.IsDisposed) return null;
        if (targets.TryGetValue(target, out var gpu) && gpu.Fbo != 0) return gpu;
        if (gpu != null) targets.Remove(target);
        uint tex = Rlgl.LoadTexture(null, target.Width, target.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.TextureParameters(tex, GlTextureMagFilter, GlLinear);
        Rlgl.TextureParameters(tex, GlTextureMinFilter, GlLinear);
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(tex);
            Log.Error($"[GpuRenderer] Render target {target.Name} ({target.Width}x{target.Height}) could not be created");
            return null;
        }
        // New targets start transparent, as the software renderer's do.
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.Viewport(0, 0, target.Width, target.Height);
        Rlgl.DisableScissorTest();
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableFramebuffer();
        gpu = new GpuTarget { Fbo = fbo, Texture = tex, Width = target.Width, Height = target.Height };
        targets.Add(target, gpu);
        target.Disposed += onTargetDisposed;
        return gpu;
    }

    private static void Free(GpuTarget gpu)
    {
        if (gpu.Fbo != 0) Rlgl.UnloadFramebuffer(gpu.Fbo);
        if (gpu.Texture != 0) Rlgl.UnloadTexture(gpu.Texture);
        gpu.Fbo = gpu.Texture = 0;
    }

    private static byte Premul(byte c, byte a) => GpuTextureCache.Premul(c, a);

    private static byte Unpremul(byte c, byte a) => (byte)Math.Min(255, (c * 255 + a / 2) / a);

    private static void EnsureCapacity<T>(ref T[] array, int needed)
    {
        if (needed <= array.Length) return;
        Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        textures.Dispose();
        foreach (var pair in targets) Free(pair.Value);
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexBuffer(ebo);
        Rlgl.UnloadVertexArray(vao);
        shaders.Dispose();
    }

    private readonly record struct Segment(int Call, int BaseVertex, int IndexOffset, int IndexCount);

    private sealed class GpuTarget
    {
        public uint Fbo, Texture;
        public int Width, Height;
    }
}
