using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Qorra.Engine;

/// <summary>
/// Draws render lists on the CPU with SkiaSharp: the headless host's screen and off-screen targets.
/// Skia surfaces are used with their row 0 as our bottom row, and images are uploaded bottom row first, so
/// neither textures nor targets are ever flipped; only PNG encoding flips, at the very edge.
/// <para>
/// Passes are rasterised lazily: <see cref="Render"/> keeps a snapshot of each surface's passes (vertices
/// and the uploaded images as they were), and the pixels are produced when someone reads that surface. A pass
/// that starts with a clear replaces what was pending for its surface, so a headless run pays for pixels only
/// when it looks at them.
/// </para>
/// </summary>
public sealed class SoftwareRenderer : IRenderer, IDisposable
{
    /// <summary>Pending passes of a surface beyond which the renderer rasterises instead of keeping more.</summary>
    private const int MaxPendingPasses = 16;

    private readonly ConditionalWeakTable<Texture, CachedImage> images = new();
    private readonly Action<Texture> onTextureDisposed;
    private readonly Action<RenderTarget> onTargetDisposed;
    private readonly Dictionary<SoftwareSurface, PendingFrame> pending = new();
    private SoftwareSurface screen;
    private bool disposed;

    public SoftwareRenderer(int width, int height)
    {
        screen = new SoftwareSurface(width, height);
        onTextureDisposed = ForgetTexture;
        onTargetDisposed = t =>
        {
            if (t.RendererData is not SoftwareSurface s) return;
            Discard(s);
            pending.Remove(s);
            s.Dispose();
        };
    }

    public int ScreenWidth => screen.Width;
    public int ScreenHeight => screen.Height;

    /// <summary>How many texture uploads happened so far (a texture is uploaded once per version).</summary>
    public int UploadCount { get; private set; }

    /// <summary>How many passes were actually rasterised (the rest were replaced before anyone looked).</summary>
    public int RasterisedPasses { get; private set; }

    /// <summary>Changes the screen size; the screen's contents are cleared.</summary>
    public void Resize(int width, int height)
    {
        if (width == screen.Width && height == screen.Height) return;
        Discard(screen);
        pending.Remove(screen);
        var old = screen;
        screen = new SoftwareSurface(width, height);
        old.Dispose();
    }

    public void Render(RenderList list)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var passes = list.Passes;
        var calls = list.Calls;
        var vertices = list.Vertices;
        var indices = list.Indices;
        var resolved = new List<ResolvedCall>();
        int c = 0;
        for (int p = 0; p < passes.Length; p++)
        {
            ref readonly var pass = ref passes[p];
            while (c < calls.Length && calls[c].Pass < p) c++;
            resolved.Clear();
            for (; c < calls.Length && calls[c].Pass == p; c++)
                if (Resolve(in calls[c]) is { } rc) resolved.Add(rc);

            var surface = SurfaceFor(pass.Target);
            if (surface == null) continue;
            if (!pending.TryGetValue(surface, out var frame)) pending[surface] = frame = new PendingFrame();
            if (pass.ClearColor.HasValue) Discard(surface);
            else if (frame.Passes.Count >= MaxPendingPasses) Flush(surface);
            frame.Add(pass.ClearColor, pass.ViewProjection, resolved, vertices, indices);
        }
    }

    public Texture ReadPixels(RenderTarget? target, RectInt rect)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (rect.Width <= 0 || rect.Height <= 0)
            throw new ArgumentOutOfRangeException(nameof(rect), $"Cannot read an empty rectangle {rect}");
        var surface = SurfaceFor(target) ?? throw new ObjectDisposedException(target?.Name ?? "render target");
        Flush(surface);
        var result = new Texture(rect.Width, rect.Height) { Name = target?.Name ?? "screen" };
        var inside = RectInt.Intersect(rect, new RectInt(0, 0, surface.Width, surface.Height));
        if (inside.IsEmpty) return result;
        var info = new SKImageInfo(inside.Width, inside.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        bool whole = inside == rect;
        var block = whole ? result.Pixels : new Color32[inside.Width * inside.Height];
        unsafe
        {
            using var pixmap = surface.Bitmap.PeekPixels();
            fixed (Color32* ptr = block)
                pixmap.ReadPixels(info, (IntPtr)ptr, inside.Width * 4, inside.X, inside.Y);
        }
        // Surface rows are already bottom first; only the offset into the requested rect remains.
        if (whole)
        {
            result.Apply();
            return result;
        }
        int dx = inside.X - rect.X, dy = inside.Y - rect.Y;
        for (int y = 0; y < inside.Height; y++)
            Array.Copy(block, y * inside.Width, result.Pixels, (y + dy) * rect.Width + dx, inside.Width);
        result.Apply();
        return result;
    }

    /// <summary>The whole screen as the last render left it.</summary>
    public Texture ReadScreen() => ReadPixels(null, new RectInt(0, 0, ScreenWidth, ScreenHeight));

    /// <summary>Rasterises what is pending for a surface.</summary>
    private void Flush(SoftwareSurface surface)
    {
        if (!pending.TryGetValue(surface, out var frame) || frame.Passes.Count == 0) return;
        foreach (var pass in frame.Passes)
        {
            DrawPass(surface, pass.Clear, pass.ViewProjection, pass.Calls, frame.Vertices, frame.Indices);
            RasterisedPasses++;
        }
        frame.Clear();
    }

    /// <summary>Drops what is pending for a surface without drawing it (a clear is about to cover it).</summary>
    private void Discard(SoftwareSurface surface)
    {
        if (pending.TryGetValue(surface, out var frame)) frame.Clear();
    }

    private void DrawPass(SoftwareSurface surface, Color? clear, Matrix4x4 viewProjection, List<ResolvedCall> calls,
        ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<int> indices)
    {
        var canvas = surface.Canvas;
        if (clear is { } cc) canvas.Clear(ToSk((Color32)cc));
        foreach (var rc in calls)
            DrawCall(canvas, surface.Width, surface.Height, viewProjection, rc, vertices, indices);
        canvas.Flush();
    }

    private SoftwareSurface? SurfaceFor(RenderTarget? target)
    {
        if (target == null) return screen;
        if (target.IsDisposed) return null;
        if (target.RendererData is SoftwareSurface s && s.Width == target.Width && s.Height == target.Height)
            return s;
        if (target.RendererData is SoftwareSurface stale && pending.Remove(stale, out var frame)) frame.Clear();
        s = new SoftwareSurface(target.Width, target.Height);
        target.RendererData = s;
        target.Disposed -= onTargetDisposed;
        target.Disposed += onTargetDisposed;
        return s;
    }

    /// <summary>Pins down everything a call needs, so it can be drawn later exactly as it was submitted.</summary>
    private ResolvedCall? Resolve(in DrawCall call)
    {
        var material = call.Material ?? Material.DefaultUi;
        var texture = call.Texture ?? material.MainTexture;
        if (texture is { IsDisposed: true }) return null;
        var main = ImageRef.For(texture, ImageFor(texture));
        ImageRef? mask = null;
        if (material.Kind.Shading == MaterialShading.Overlaid && material.MaskTexture is { IsDisposed: false } m)
            mask = ImageRef.For(m, ImageFor(m));
        return new ResolvedCall(call.VertexStart, call.VertexCount, call.IndexStart, call.IndexCount, material.Kind,
            main, mask, (Color32)material.HighlightColor, material.StripePeriod, call.Clip, call.HasClip);
    }

    private SharedImage? ImageFor(Texture? texture)
    {
        if (texture == null || texture.IsDisposed) return null;
        if (images.TryGetValue(texture, out var cached))
        {
            if (cached.Version == texture.Version) return cached.Image;
            cached.Image.Release(); // pending frames keep the old pixels alive as long as they need them
        }
        else
        {
            cached = new CachedImage();
            images.Add(texture, cached);
            texture.Disposed += onTextureDisposed;
        }
        var info = new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        cached.Image = new SharedImage(SKImage.FromPixelCopy(info, MemoryMarshal.AsBytes(texture.Pixels.AsSpan())));
        cached.Version = texture.Version;
        UploadCount++;
        return cached.Image;
    }

    private void ForgetTexture(Texture texture)
    {
        if (images.TryGetValue(texture, out var cached))
        {
            cached.Image?.Release();
            images.Remove(texture);
        }
    }

    // Colour filter of one flat vertex colour, in premultiplied terms: Ui/Region multiply the texel
    // (Modulate), Text takes the colour where the texel has alpha (SrcIn).
    private static SKColorFilter FlatColourFilter(Color32 c, bool alphaOnly) =>
        SKColorFilter.CreateBlendMode(ToSk(c), alphaOnly ? SKBlendMode.SrcIn : SKBlendMode.Modulate);

    private static readonly float[] AlphaOnlyMatrix = [0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0, 0, 1, 0];

    private static void DrawCall(SKCanvas canvas, int width, int height, Matrix4x4 vp, ResolvedCall rc,
        ReadOnlySpan<RenderVertex> allVertices, ReadOnlySpan<int> allIndices)
    {
        var verts = allVertices.Slice(rc.VertexStart, rc.VertexCount);
        var tris = allIndices.Slice(rc.IndexStart, rc.IndexCount);

        int saved = canvas.Save();
        if (rc.HasClip)
            canvas.ClipRect(new SKRect(rc.Clip.X, rc.Clip.Y, rc.Clip.XMax, rc.Clip.YMax));

        var positions = new SKPoint[verts.Length];
        for (int i = 0; i < verts.Length; i++)
        {
            var clip = Vector4.Transform(new Vector4(verts[i].Position, 1f), vp);
            float invW = clip.W != 0 ? 1f / clip.W : 1f;
            positions[i] = new SKPoint((clip.X * invW * 0.5f + 0.5f) * width, (clip.Y * invW * 0.5f + 0.5f) * height);
        }

        bool text = rc.Kind.Shading == MaterialShading.AlphaMask;
        DrawBase(canvas, positions, verts, tris, rc.Main, text);

        if (rc.Kind.Shading == MaterialShading.Striped)
            DrawStripes(canvas, rc, positions, verts, tris);
        else if (rc.Mask != null)
        {
            using var maskShader = rc.Mask.Shader();
            using var paint = new SKPaint { Color = SKColors.White, BlendMode = SKBlendMode.SrcOver, Shader = maskShader };
            DrawTriangles(canvas, paint, positions, verts, tris, rc.Mask, v => new SKColor(255, 255, 255, v.Color.A));
        }

        canvas.RestoreToCount(saved);
    }

    /// <summary>
    /// Texture × vertex colour (alpha × colour for text). Runs of triangle pairs that form screen-aligned
    /// rectangles with one colour (images, glyphs, panels) take Skia's fast rectangle path; the rest go through
    /// DrawVertices, in submission order.
    /// </summary>
    private static void DrawBase(SKCanvas canvas, SKPoint[] positions, ReadOnlySpan<RenderVertex> verts,
        ReadOnlySpan<int> tris, ImageRef? image, bool text)
    {
        using var shader = image?.Shader();
        using var vertexShader = shader != null && text ? shader.WithColorFilter(AlphaOnly.Value) : null;
        using var vertexPaint = new SKPaint { Color = SKColors.White, BlendMode = SKBlendMode.SrcOver, Shader = vertexShader ?? shader };

        int usable = tris.Length - tris.Length % 3;
        int runStart = 0;
        var flatFilters = new Dictionary<Color32, SKColorFilter>();
        try
        {
            int t = 0;
            while (t + 6 <= usable)
            {
                if (TryRect(positions, verts, tris, t, image, out var rect, out var uvToPixel, out var colour))
                {
                    if (t > runStart)
                        DrawTriangles(canvas, vertexPaint, positions, verts, tris[runStart..t], image, v => ToSk(v.Color));
                    DrawRect(canvas, rect, uvToPixel, colour, image, text, flatFilters);
                    t += 6;
                    runStart = t;
                }
                else t += 3;
            }
            if (usable > runStart)
                DrawTriangles(canvas, vertexPaint, positions, verts, tris[runStart..usable], image, v => ToSk(v.Color));
        }
        finally
        {
            foreach (var f in flatFilters.Values) f.Dispose();
        }
    }

    private static readonly Lazy<SKColorFilter> AlphaOnly = new(() => SKColorFilter.CreateColorMatrix(AlphaOnlyMatrix));

    private static void DrawRect(SKCanvas canvas, SKRect rect, SKMatrix local, Color32 colour, ImageRef? image, bool text,
        Dictionary<Color32, SKColorFilter> filters)
    {
        if (image == null)
        {
            using var flat = new SKPaint { Color = ToSk(colour), BlendMode = SKBlendMode.SrcOver };
            canvas.DrawRect(rect, flat);
            return;
        }
        using var shader = image.Shader(local);
        using var paint = new SKPaint { Color = SKColors.White, BlendMode = SKBlendMode.SrcOver, Shader = shader };
        if (!text && colour.R == 255 && colour.G == 255 && colour.B == 255)
            paint.Color = ToSk(colour); // a white tint only fades: the paint's alpha does that
        else
        {
            if (!filters.TryGetValue(colour, out var filter))
                filters[colour] = filter = FlatColourFilter(colour, text);
            paint.ColorFilter = filter;
        }
        canvas.DrawRect(rect, paint);
    }

    /// <summary>
    /// True when triangles t and t+3 are the two halves of one screen-aligned rectangle with a single colour
    /// and texture coordinates that are an axis-aligned affine map of the position.
    /// </summary>
    private static bool TryRect(SKPoint[] pos, ReadOnlySpan<RenderVertex> verts, ReadOnlySpan<int> tris, int t,
        ImageRef? image, out SKRect rect, out SKMatrix uvToPixel, out Color32 colour)
    {
        rect = default;
        uvToPixel = default;
        colour = default;
        if (t + 6 > tris.Length) return false;
        Span<int> corners = stackalloc int[6];
        for (int k = 0; k < 6; k++)
        {
            corners[k] = tris[t + k];
            if ((uint)corners[k] >= (uint)verts.Length) return false;
        }
        colour = verts[corners[0]].Color;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int k = 0; k < 6; k++)
        {
            var p = pos[corners[k]];
            if (verts[corners[k]].Color != colour) return false;
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        float w = maxX - minX, h = maxY - minY;
        if (w <= 0 || h <= 0) return false;
        // Every corner on the rectangle's corners, each triangle covering half of it (area w*h/2).
        const float eps = 1e-3f;
        for (int k = 0; k < 6; k++)
        {
            var p = pos[corners[k]];
            if ((MathF.Abs(p.X - minX) > eps && MathF.Abs(p.X - maxX) > eps) ||
                (MathF.Abs(p.Y - minY) > eps && MathF.Abs(p.Y - maxY) > eps)) return false;
        }
        float a1 = TriangleArea(pos[corners[0]], pos[corners[1]], pos[corners[2]]);
        float a2 = TriangleArea(pos[corners[3]], pos[corners[4]], pos[corners[5]]);
        float half = w * h / 2;
        if (MathF.Abs(a1 - half) > half * 1e-3f || MathF.Abs(a2 - half) > half * 1e-3f) return false;
        // The two triangles must not be the same half.
        var c1 = Centroid(pos[corners[0]], pos[corners[1]], pos[corners[2]]);
        var c2 = Centroid(pos[corners[3]], pos[corners[4]], pos[corners[5]]);
        if (MathF.Abs(c1.X - c2.X) < w * 0.1f && MathF.Abs(c1.Y - c2.Y) < h * 0.1f) return false;

        rect = new SKRect(minX, minY, maxX, maxY);
        if (image == null) return true;

        // uv must vary with x alone in u and with y alone in v: u = su*x + tu, v = sv*y + tv.
        var p0 = pos[corners[0]];
        var q0 = verts[corners[0]].Uv0;
        float su = 0, sv = 0;
        bool haveU = false, haveV = false;
        for (int k = 1; k < 6; k++)
        {
            var p = pos[corners[k]];
            var q = verts[corners[k]].Uv0;
            if (!haveU && MathF.Abs(p.X - p0.X) > eps) { su = (q.X - q0.X) / (p.X - p0.X); haveU = true; }
            if (!haveV && MathF.Abs(p.Y - p0.Y) > eps) { sv = (q.Y - q0.Y) / (p.Y - p0.Y); haveV = true; }
        }
        if (!haveU || !haveV || su == 0 || sv == 0) return false;
        float tu = q0.X - su * p0.X, tv = q0.Y - sv * p0.Y;
        for (int k = 0; k < 6; k++)
        {
            var p = pos[corners[k]];
            var q = verts[corners[k]].Uv0;
            if (MathF.Abs(su * p.X + tu - q.X) > 1e-4f || MathF.Abs(sv * p.Y + tv - q.Y) > 1e-4f) return false;
        }
        // Shader space is image pixels (uv × size); the local matrix maps image pixels to canvas pixels.
        float iw = image.Width, ih = image.Height;
        float sx = 1 / (su * iw), sy = 1 / (sv * ih);
        uvToPixel = new SKMatrix(sx, 0, -tu / su, 0, sy, -tv / sv, 0, 0, 1);
        return true;
    }

    private static float TriangleArea(SKPoint a, SKPoint b, SKPoint c) =>
        MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;

    private static SKPoint Centroid(SKPoint a, SKPoint b, SKPoint c) => new((a.X + b.X + c.X) / 3, (a.Y + b.Y + c.Y) / 3);

    /// <summary>
    /// Highlight of the selected colour: soft grey diagonal stripes, periodic in uv1 (picture position over
    /// picture width), kept inside the texture's shape. Drawn over triangles with a corner whose uv1 ≠ 0.
    /// </summary>
    private static void DrawStripes(SKCanvas canvas, ResolvedCall rc, SKPoint[] positions,
        ReadOnlySpan<RenderVertex> verts, ReadOnlySpan<int> tris)
    {
        var marked = new List<int>();
        SKMatrix? uvToPixel = null;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            if ((uint)a >= (uint)verts.Length || (uint)b >= (uint)verts.Length || (uint)c >= (uint)verts.Length) continue;
            // Marked when any corner carries a uv1: a highlighted region touching the picture's origin has
            // one corner whose uv1 is exactly (0, 0), yet the whole region is highlighted.
            if (verts[a].Uv1 == Vector2.Zero && verts[b].Uv1 == Vector2.Zero && verts[c].Uv1 == Vector2.Zero) continue;
            marked.Add(a); marked.Add(b); marked.Add(c);
            foreach (int i in (ReadOnlySpan<int>)[a, b, c])
            {
                minX = MathF.Min(minX, positions[i].X); maxX = MathF.Max(maxX, positions[i].X);
                minY = MathF.Min(minY, positions[i].Y); maxY = MathF.Max(maxY, positions[i].Y);
            }
            uvToPixel ??= AffineFrom(verts[a].Uv1, verts[b].Uv1, verts[c].Uv1, positions[a], positions[b], positions[c]);
        }
        if (marked.Count == 0 || uvToPixel is not { } local) return;

        float period = rc.StripePeriod > 0 ? rc.StripePeriod : 0.012f;
        var bounds = new SKRect(minX - 1, minY - 1, maxX + 1, maxY + 1);
        var hc = rc.Highlight;
        using var layerPaint = new SKPaint();
        canvas.SaveLayer(bounds, layerPaint);
        // Over, not Src: region quads overlap, and a later quad's transparent texels must not erase stripes.
        using (var shader = rc.Main?.Shader())
        using (var paint = new SKPaint { Color = SKColors.White, BlendMode = SKBlendMode.SrcOver, Shader = shader })
        {
            DrawTriangles(canvas, paint, positions, verts, marked.ToArray(), rc.Main,
                v => new SKColor(hc.R, hc.G, hc.B, (byte)(hc.A * v.Color.A / 255)));
        }
        // Stripe value = frac((u + v) / period): a repeating gradient from (0,0) to (period/2, period/2).
        SKColor on = SKColors.White, off = SKColors.White.WithAlpha(0);
        using (var stripes = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(period / 2, period / 2),
                   [on, on, off, off, on], [0f, 0.35f, 0.5f, 0.85f, 1f], SKShaderTileMode.Repeat, local))
        using (var paint = new SKPaint { BlendMode = SKBlendMode.DstIn, Shader = stripes })
            canvas.DrawRect(bounds, paint);
        canvas.Restore();
    }

    /// <summary>The affine map taking the three uv points to the three pixel points.</summary>
    private static SKMatrix? AffineFrom(Vector2 q0, Vector2 q1, Vector2 q2, SKPoint p0, SKPoint p1, SKPoint p2)
    {
        var dq1 = q1 - q0;
        var dq2 = q2 - q0;
        float det = dq1.X * dq2.Y - dq2.X * dq1.Y;
        if (MathF.Abs(det) < 1e-12f) return null;
        float i00 = dq2.Y / det, i01 = -dq2.X / det, i10 = -dq1.Y / det, i11 = dq1.X / det;
        float dp1x = p1.X - p0.X, dp1y = p1.Y - p0.Y, dp2x = p2.X - p0.X, dp2y = p2.Y - p0.Y;
        float a00 = dp1x * i00 + dp2x * i10, a01 = dp1x * i01 + dp2x * i11;
        float a10 = dp1y * i00 + dp2y * i10, a11 = dp1y * i01 + dp2y * i11;
        float tx = p0.X - (a00 * q0.X + a01 * q0.Y), ty = p0.Y - (a10 * q0.X + a11 * q0.Y);
        return new SKMatrix(a00, a01, tx, a10, a11, ty, 0, 0, 1);
    }

    /// <summary>Draws indexed triangles, splitting into 16-bit index batches when the mesh is large.</summary>
    private static void DrawTriangles(SKCanvas canvas, SKPaint paint, SKPoint[] positions,
        ReadOnlySpan<RenderVertex> verts, ReadOnlySpan<int> tris, ImageRef? image, Func<RenderVertex, SKColor> color)
    {
        float tw = image?.Width ?? 1, th = image?.Height ?? 1;
        int usable = tris.Length - tris.Length % 3;
        if (usable == 0) return;
        // Gather the referenced vertices (at most 65,535 per batch) of consecutive triangles.
        var map = new Dictionary<int, ushort>();
        var batchPos = new List<SKPoint>();
        var batchTex = new List<SKPoint>();
        var batchCol = new List<SKColor>();
        var batchIdx = new List<ushort>();
        void Flush()
        {
            if (batchIdx.Count == 0) return;
            canvas.DrawVertices(SKVertexMode.Triangles, batchPos.ToArray(), batchTex.ToArray(), batchCol.ToArray(),
                SKBlendMode.Modulate, batchIdx.ToArray(), paint);
            map.Clear(); batchPos.Clear(); batchTex.Clear(); batchCol.Clear(); batchIdx.Clear();
        }
        for (int t = 0; t < usable; t += 3)
        {
            if (batchPos.Count > ushort.MaxValue - 3) Flush();
            if ((uint)tris[t] >= (uint)verts.Length || (uint)tris[t + 1] >= (uint)verts.Length
                || (uint)tris[t + 2] >= (uint)verts.Length) continue;
            for (int k = 0; k < 3; k++)
            {
                int v = tris[t + k];
                if (!map.TryGetValue(v, out ushort local))
                {
                    local = (ushort)batchPos.Count;
                    map[v] = local;
                    batchPos.Add(positions[v]);
                    batchTex.Add(new SKPoint(verts[v].Uv0.X * tw, verts[v].Uv0.Y * th));
                    batchCol.Add(color(verts[v]));
                }
                batchIdx.Add(local);
            }
        }
        Flush();
    }

    private static SKColor ToSk(Color32 c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var frame in pending.Values) frame.Clear();
        pending.Clear();
        // Long-lived textures (font atlases) must not keep this renderer alive through their events.
        foreach (var (texture, cached) in images)
        {
            texture.Disposed -= onTextureDisposed;
            cached.Image?.Release();
        }
        images.Clear();
        screen.Dispose();
    }

    private sealed class CachedImage
    {
        public SharedImage Image = null!;
        public int Version;
    }

    /// <summary>An uploaded image shared by the cache and the pending frames that draw it; freed by the last.</summary>
    private sealed class SharedImage(SKImage image)
    {
        private int references = 1;

        public SKImage Image { get; } = image;

        public void AddRef() => references++;

        public void Release()
        {
            if (--references == 0) Image.Dispose();
        }
    }

    /// <summary>An uploaded image with the sampling its texture asked for when the call was made.</summary>
    private sealed class ImageRef
    {
        private ImageRef(SharedImage image, int width, int height, SKShaderTileMode tile, SKSamplingOptions sampling)
        {
            Shared = image; Width = width; Height = height; Tile = tile; Sampling = sampling;
        }

        public SharedImage Shared { get; }
        public SKImage Image => Shared.Image;
        public int Width { get; }
        public int Height { get; }
        public SKShaderTileMode Tile { get; }
        public SKSamplingOptions Sampling { get; }

        public static ImageRef? For(Texture? texture, SharedImage? image)
        {
            if (texture == null || image == null) return null;
            var tile = texture.Wrap == WrapMode.Repeat ? SKShaderTileMode.Repeat : SKShaderTileMode.Clamp;
            var filter = texture.Filter == FilterMode.Point ? SKFilterMode.Nearest : SKFilterMode.Linear;
            var mip = texture.MipMaps && texture.Filter != FilterMode.Point ? SKMipmapMode.Linear : SKMipmapMode.None;
            return new ImageRef(image, texture.Width, texture.Height, tile, new SKSamplingOptions(filter, mip));
        }

        public SKShader Shader() => Image.ToShader(Tile, Tile, Sampling);

        public SKShader Shader(SKMatrix local) => Image.ToShader(Tile, Tile, Sampling, local);
    }

    private sealed record ResolvedCall(int VertexStart, int VertexCount, int IndexStart, int IndexCount,
        MaterialKind Kind, ImageRef? Main, ImageRef? Mask, Color32 Highlight, float StripePeriod, RectInt Clip, bool HasClip);

    private sealed record PendingPass(Color? Clear, Matrix4x4 ViewProjection, List<ResolvedCall> Calls);

    /// <summary>Passes of one surface not yet rasterised, with their own copy of the vertex and index data.</summary>
    private sealed class PendingFrame
    {
        private RenderVertex[] vertices = new RenderVertex[1024];
        private int[] indices = new int[1536];
        private int vertexCount, indexCount;

        public List<PendingPass> Passes { get; } = [];
        public ReadOnlySpan<RenderVertex> Vertices => vertices.AsSpan(0, vertexCount);
        public ReadOnlySpan<int> Indices => indices.AsSpan(0, indexCount);

        public void Clear()
        {
            foreach (var pass in Passes)
            foreach (var rc in pass.Calls)
            {
                rc.Main?.Shared.Release();
                rc.Mask?.Shared.Release();
            }
            Passes.Clear();
            vertexCount = indexCount = 0;
        }

        public void Add(Color? clear, Matrix4x4 vp, List<ResolvedCall> calls, ReadOnlySpan<RenderVertex> srcVerts,
            ReadOnlySpan<int> srcIdx)
        {
            var copied = new List<ResolvedCall>(calls.Count);
            foreach (var rc in calls)
            {
                Grow(ref vertices, vertexCount + rc.VertexCount);
                Grow(ref indices, indexCount + rc.IndexCount);
                srcVerts.Slice(rc.VertexStart, rc.VertexCount).CopyTo(vertices.AsSpan(vertexCount));
                srcIdx.Slice(rc.IndexStart, rc.IndexCount).CopyTo(indices.AsSpan(indexCount));
                copied.Add(rc with { VertexStart = vertexCount, IndexStart = indexCount });
                rc.Main?.Shared.AddRef();
                rc.Mask?.Shared.AddRef();
                vertexCount += rc.VertexCount;
                indexCount += rc.IndexCount;
            }
            Passes.Add(new PendingPass(clear, vp, copied));
        }

        private static void Grow<T>(ref T[] array, int needed)
        {
            if (needed <= array.Length) return;
            Array.Resize(ref array, Math.Max(needed, array.Length * 2));
        }
    }
}
