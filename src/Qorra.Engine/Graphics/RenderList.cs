using System.Numerics;

namespace Qorra.Engine;

/// <summary>
/// One target to draw into (the screen when <see cref="Target"/> is null) with a projection from the
/// vertices' space to clip space.
/// </summary>
public struct RenderPass
{
    public RenderTarget? Target;
    public Color? ClearColor;
    /// <summary>Maps vertex positions to clip space (x, y in −1..1, y up).</summary>
    public Matrix4x4 ViewProjection;
    public int Width, Height;
}

/// <summary>A range of the list's vertex and index buffers drawn with one texture, material and clip.</summary>
public struct DrawCall
{
    public int Pass;
    public int VertexStart, VertexCount;
    public int IndexStart, IndexCount;
    public Texture? Texture;
    public Material Material;
    /// <summary>Clip rectangle in the pass's target pixels (origin bottom-left); ignored unless HasClip.</summary>
    public RectInt Clip;
    public bool HasClip;
}

/// <summary>
/// What a frame draws, in order. Buffers are reused from frame to frame, so building a list that is as large
/// as the previous one allocates nothing. Indices are relative to the call's <see cref="DrawCall.VertexStart"/>.
/// </summary>
public sealed class RenderList
{
    private RenderVertex[] vertices = new RenderVertex[1024];
    private int[] indices = new int[1536];
    private DrawCall[] calls = new DrawCall[64];
    private RenderPass[] passes = new RenderPass[4];
    // What the list's textures and materials held when it was sealed: a texture drawn with new pixels, or a
    // material with new settings, makes an otherwise equal list draw something else.
    private long[] stamps = new long[64];
    private int stampCount;

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public int CallCount { get; private set; }
    public int PassCount { get; private set; }

    public ReadOnlySpan<RenderVertex> Vertices => vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<int> Indices => indices.AsSpan(0, IndexCount);
    public ReadOnlySpan<DrawCall> Calls => calls.AsSpan(0, CallCount);
    public ReadOnlySpan<RenderPass> Passes => passes.AsSpan(0, PassCount);

    public void Clear()
    {
        VertexCount = IndexCount = CallCount = PassCount = stampCount = 0;
    }

    /// <summary>Notes the state of every texture and material the list draws with (the loop does this once it is built).</summary>
    public void Seal()
    {
        Grow(ref stamps, CallCount * 4);
        int n = 0;
        for (int i = 0; i < CallCount; i++)
        {
            ref readonly var c = ref calls[i];
            var m = c.Material;
            stamps[n++] = Stamp(c.Texture);
            stamps[n++] = m?.Version ?? 0;
            stamps[n++] = Stamp(m?.MainTexture);
            stamps[n++] = Stamp(m?.MaskTexture);
        }
        stampCount = n;
    }

    private static long Stamp(Texture? t) =>
        t == null ? 0 : t.IsDisposed ? -1 : ((long)t.Version << 8) | ((long)t.Filter << 4) | ((long)t.Wrap << 1) | (t.MipMaps ? 1L : 0L);

    /// <summary>
    /// True when drawing this list would put the same pixels on every target as drawing <paramref name="other"/>
    /// did: the same passes, calls, vertices and indices, and textures and materials unchanged since each was sealed.
    /// </summary>
    public bool SameAs(RenderList other)
    {
        if (other.PassCount != PassCount || other.CallCount != CallCount || other.VertexCount != VertexCount
            || other.IndexCount != IndexCount || other.stampCount != stampCount) return false;
        for (int i = 0; i < PassCount; i++)
        {
            ref readonly var a = ref passes[i];
            ref readonly var b = ref other.passes[i];
            if (a.Target != b.Target || a.ClearColor != b.ClearColor || a.ViewProjection != b.ViewProjection
                || a.Width != b.Width || a.Height != b.Height) return false;
        }
        for (int i = 0; i < CallCount; i++)
        {
            ref readonly var a = ref calls[i];
            ref readonly var b = ref other.calls[i];
            if (a.Pass != b.Pass || a.VertexStart != b.VertexStart || a.VertexCount != b.VertexCount
                || a.IndexStart != b.IndexStart || a.IndexCount != b.IndexCount || a.Texture != b.Texture
                || a.Material != b.Material || a.HasClip != b.HasClip || (a.HasClip && a.Clip != b.Clip)) return false;
        }
        return stamps.AsSpan(0, stampCount).SequenceEqual(other.stamps.AsSpan(0, stampCount))
               && Indices.SequenceEqual(other.Indices)
               && System.Runtime.InteropServices.MemoryMarshal.AsBytes(Vertices)
                   .SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(other.Vertices));
    }

    /// <summary>Starts a new pass; following calls draw into it.</summary>
    public int BeginPass(in RenderPass pass)
    {
        Grow(ref passes, PassCount + 1);
        passes[PassCount] = pass;
        return PassCount++;
    }

    /// <summary>
    /// Appends a mesh. Adjacent calls with the same texture, material and clip are merged into one, so
    /// renderers see batches.
    /// </summary>
    public void Add(ReadOnlySpan<RenderVertex> verts, ReadOnlySpan<int> tris, Texture? texture, Material material,
        RectInt? clip = null)
    {
        if (verts.Length == 0 || tris.Length == 0) return;
        if (PassCount == 0) throw new InvalidOperationException("BeginPass before adding draws");
        int pass = PassCount - 1;
        Grow(ref vertices, VertexCount + verts.Length);
        Grow(ref indices, IndexCount + tris.Length);
        bool hasClip = clip.HasValue;
        var clipRect = clip ?? default;

        ref var last = ref calls[Math.Max(0, CallCount - 1)];
        bool merge = CallCount > 0 && last.Pass == pass && last.Texture == texture && last.Material == material
                     && last.HasClip == hasClip && (!hasClip || last.Clip == clipRect);
        int baseVertex = merge ? VertexCount - last.VertexStart : 0;

        verts.CopyTo(vertices.AsSpan(VertexCount));
        var dst = indices.AsSpan(IndexCount, tris.Length);
        for (int i = 0; i < tris.Length; i++) dst[i] = tris[i] + baseVertex;

        if (merge)
        {
            last.VertexCount += verts.Length;
            last.IndexCount += tris.Length;
        }
        else
        {
            Grow(ref calls, CallCount + 1);
            calls[CallCount++] = new DrawCall
            {
                Pass = pass, VertexStart = VertexCount, VertexCount = verts.Length, IndexStart = IndexCount,
                IndexCount = tris.Length, Texture = texture, Material = material, Clip = clipRect, HasClip = hasClip,
            };
        }
        VertexCount += verts.Length;
        IndexCount += tris.Length;
    }

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (needed <= array.Length) return;
        Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }
}
