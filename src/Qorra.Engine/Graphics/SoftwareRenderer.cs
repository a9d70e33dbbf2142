using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Qorra.Engine;

/// <summary>
/// Draws render lists on the CPU with SkiaSharp: the headless host's screen and off-screen targets.
/// Skia surfaces are used with their row 0 as our bottom row, and images are uploaded bottom row first, so
/// neither textures nor targets are ever flipped; only PNG encoding flips, at the very edge.
/// </summary>
public sealed class SoftwareRenderer : IRenderer, IDisposable
{
    private readonly ConditionalWeakTable<Texture, CachedImage> images = new();
    private readonly Action<Texture> onTextureDisposed;
    private readonly Action<RenderTarget> onTargetDisposed;
    private SoftwareSurface screen;
    private bool disposed;

    public SoftwareRenderer(int width, int height)
    {
        screen = new SoftwareSurface(width, height);
        onTextureDisposed = ForgetTexture;
        onTargetDisposed = t => (t.RendererData as SoftwareSurface)?.Dispose();
    }

    public int ScreenWidth => screen.Width;
    public int ScreenHeight => screen.Height;

    /// <summary>How many texture uploads happened so far (a texture is uploaded once per version).</summary>
    public int UploadCount { get; private set; }

    /// <summary>Changes the screen size; the screen's contents are cleared.</summary>
    public void Resize(int width, int height)
    {
        if (width == screen.Width && height == screen.Height) return;
        var old = screen;
        screen = new SoftwareSurface(width, height);
        old.Dispose();
    }

    public void Render(RenderList list)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var passes = list.Passes;
        var calls = list.Calls;
        int c = 0;
        for (int p = 0; p < passes.Length; p++)
        {
            ref readonly var pass = ref passes[p];
            var surface = SurfaceFor(pass.Target);
            if (surface == null)
            {
                while (c < calls.Length && calls[c].Pass == p) c++;
                continue;
            }
            var canvas = surface.Canvas;
            if (pass.ClearColor is { } clear)
                canvas.Clear(ToSk((Color32)clear));
            while (c < calls.Length && calls[c].Pass < p) c++;
            for (; c < calls.Length && calls[c].Pass == p; c++)
                DrawCall(canvas, surface, in pass, in calls[c], list.Vertices, list.Indices);
            canvas.Flush();
        }
    }

    public Texture ReadPixels(RenderTarget? target, RectInt rect)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (rect.Width <= 0 || rect.Height <= 0)
            throw new ArgumentOutOfRangeException(nameof(rect), $"Cannot read an empty rectangle {rect}");
        var surface = SurfaceFor(target) ?? throw new ObjectDisposedException(target?.Name ?? "render target");
        var result = new Texture(rect.Width, rect.Height) { Name = target?.Name ?? "screen" };
        var inside = RectInt.Intersect(rect, new RectInt(0, 0, surface.Width, surface.Height));
        if (inside.IsEmpty) return result;
        var info = new SKImageInfo(inside.Width, inside.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var block = new Color32[inside.Width * inside.Height];
        unsafe
        {
            fixed (Color32* ptr = block)
                surface.Bitmap.PeekPixels().ReadPixels(info, (IntPtr)ptr, inside.Width * 4, inside.X, inside.Y);
        }
        // Surface rows are already bottom first; only the offset into the requested rect remains.
        int dx = inside.X - rect.X, dy = inside.Y - rect.Y;
        for (int y = 0; y < inside.Height; y++)
            Array.Copy(block, y * inside.Width, result.Pixels, (y + dy) * rect.Width + dx, inside.Width);
        result.Apply();
        return result;
    }

    /// <summary>The whole screen as it was left by the last render.</summary>
    public Texture ReadScreen() => ReadPixels(null, new RectInt(0, 0, ScreenWidth, ScreenHeight));

    private SoftwareSurface? SurfaceFor(RenderTarget? target)
    {
        if (target == null) return screen;
        if (target.IsDisposed) return null;
        if (target.RendererData is SoftwareSurface s && s.Width == target.Width && s.Height == target.Height)
            return s;
        s = new SoftwareSurface(target.Width, target.Height);
        target.RendererData = s;
        target.Disposed -= onTargetDisposed;
        target.Disposed += onTargetDisposed;
        return s;
    }

    private SKImage? ImageFor(Texture? texture)
    {
        if (texture == null || texture.IsDisposed) return null;
        if (images.TryGetValue(texture, out var cached))
        {
            if (cached.Version == texture.Version) return cached.Image;
            cached.Image.Dispose();
        }
        else
        {
            cached = new CachedImage();
            images.Add(texture, cached);
            texture.Disposed += onTextureDisposed;
        }
        var info = new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        cached.Image = SKImage.FromPixelCopy(info, MemoryMarshal.AsBytes(texture.Pixels.AsSpan()));
        cached.Version = texture.Version;
        UploadCount++;
        return cached.Image;
    }

    private void ForgetTexture(Texture texture)
    {
        if (images.TryGetValue(texture, out var cached))
        {
            cached.Image?.Dispose();
            images.Remove(texture);
        }
    }

    private static SKShader? ShaderFor(SKImage? image, Texture? texture)
    {
        if (image == null || texture == null) return null;
        var tile = texture.Wrap == WrapMode.Repeat ? SKShaderTileMode.Repeat : SKShaderTileMode.Clamp;
        var filter = texture.Filter == FilterMode.Point ? SKFilterMode.Nearest : SKFilterMode.Linear;
        var mip = texture.MipMaps && texture.Filter != FilterMode.Point ? SKMipmapMode.Linear : SKMipmapMode.None;
        return image.ToShader(tile, tile, new SKSamplingOptions(filter, mip));
    }

    // Text keeps only the texture's alpha: colour channels forced to white, alpha passed through.
    private static readonly float[] AlphaOnlyMatrix =
    [
        0, 0, 0, 0, 1,
        0, 0, 0, 0, 1,
        0, 0, 0, 0, 1,
        0, 0, 0, 1, 0,
    ];

    private void DrawCall(SKCanvas canvas, SoftwareSurface surface, in RenderPass pass, in DrawCall call,
        ReadOnlySpan<RenderVertex> allVertices, ReadOnlySpan<int> allIndices)
    {
        var material = call.Material ?? Material.DefaultUi;
        var texture = call.Texture ?? material.MainTexture;
        if (texture is { IsDisposed: true }) return;
        var verts = allVertices.Slice(call.VertexStart, call.VertexCount);
        var tris = allIndices.Slice(call.IndexStart, call.IndexCount);

        int saved = canvas.Save();
        if (call.HasClip)
            canvas.ClipRect(new SKRect(call.Clip.X, call.Clip.Y, call.Clip.XMax, call.Clip.YMax));

        var positions = new SKPoint[verts.Length];
        var vp = pass.ViewProjection;
        float w = surface.Width, h = surface.Height;
        for (int i = 0; i < verts.Length; i++)
        {
            var clip = Vector4.Transform(new Vector4(verts[i].Position, 1f), vp);
            float invW = clip.W != 0 ? 1f / clip.W : 1f;
            positions[i] = new SKPoint((clip.X * invW * 0.5f + 0.5f) * w, (clip.Y * invW * 0.5f + 0.5f) * h);
        }

        var image = ImageFor(texture);
        using (var paint = new SKPaint { Color = SKColors.White, BlendMode = SKBlendMode.SrcOver })
        {
            var shader = ShaderFor(image, texture);
            if (shader != null && material.Kind == MaterialKind.Text)
            {
                using var alphaOnly = SKColorFilter.CreateColorMatrix(AlphaOnlyMatrix);
                var textShader = shader.WithColorFilter(alphaOnly);
                shader.Dispose();
                shader = textShader;
            }
            paint.Shader = shader;
            DrawTriangles(canvas, paint, positions, verts, tris, texture, v => ToSk(v.Color));
            shader?.Dispose();
        }

        if (material.Kind == MaterialKind.Region)
            DrawStripes(canvas, material, positions, verts, tris, texture, image);
        else if (material.Kind == MaterialKind.PainterCanvas && material.MaskTexture is { IsDisposed: false } mask)
        {
            using var maskShader = ShaderFor(ImageFor(mask), mask);
            using var paint = new SKPaint { Color = SKColors.White, BlendMode = SKBlendMode.SrcOver, Shader = maskShader };
            DrawTriangles(canvas, paint, positions, verts, tris, mask, v => new SKColor(255, 255, 255, v.Color.A));
        }

        canvas.RestoreToCount(saved);
    }

    /// <summary>
    /// Highlight of the selected colour: soft grey diagonal stripes, periodic in uv1 (picture position over
    /// picture width), kept inside the texture's shape. Drawn only over triangles whose corners all have uv1 ≠ 0.
    /// </summary>
    private static void DrawStripes(SKCanvas canvas, Material material, SKPoint[] positions,
        ReadOnlySpan<RenderVertex> verts, ReadOnlySpan<int> tris, Texture? texture, SKImage? image)
    {
        var marked = new List<int>();
        SKMatrix? uvToPixel = null;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            if (verts[a].Uv1 == Vector2.Zero || verts[b].Uv1 == Vector2.Zero || verts[c].Uv1 == Vector2.Zero) continue;
            marked.Add(a); marked.Add(b); marked.Add(c);
            foreach (int i in (ReadOnlySpan<int>)[a, b, c])
            {
                minX = MathF.Min(minX, positions[i].X); maxX = MathF.Max(maxX, positions[i].X);
                minY = MathF.Min(minY, positions[i].Y); maxY = MathF.Max(maxY, positions[i].Y);
            }
            uvToPixel ??= AffineFrom(verts[a].Uv1, verts[b].Uv1, verts[c].Uv1, positions[a], positions[b], positions[c]);
        }
        if (marked.Count == 0 || uvToPixel is not { } local) return;

        float period = material.StripePeriod > 0 ? material.StripePeriod : 0.012f;
        var bounds = new SKRect(minX - 1, minY - 1, maxX + 1, maxY + 1);
        var hc = (Color32)material.HighlightColor;
        using var layerPaint = new SKPaint();
        canvas.SaveLayer(bounds, layerPaint);
        using (var shader = ShaderFor(image, texture))
        using (var paint = new SKPaint { Color = SKColors.White, BlendMode = SKBlendMode.Src, Shader = shader })
        {
            var subset = marked.ToArray();
            DrawTriangles(canvas, paint, positions, verts, subset, texture,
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
        ReadOnlySpan<RenderVertex> verts, ReadOnlySpan<int> tris, Texture? texture, Func<RenderVertex, SKColor> color)
    {
        float tw = texture?.Width ?? 1, th = texture?.Height ?? 1;
        int usable = tris.Length - tris.Length % 3;
        if (usable == 0) return;
        if (verts.Length <= ushort.MaxValue + 1)
        {
            var texs = new SKPoint[verts.Length];
            var colors = new SKColor[verts.Length];
            for (int i = 0; i < verts.Length; i++)
            {
                texs[i] = new SKPoint(verts[i].Uv0.X * tw, verts[i].Uv0.Y * th);
                colors[i] = color(verts[i]);
            }
            var idx = new ushort[usable];
            for (int i = 0; i < usable; i++)
            {
                int v = tris[i];
                if ((uint)v >= (uint)verts.Length) return;
                idx[i] = (ushort)v;
            }
            canvas.DrawVertices(SKVertexMode.Triangles, positions, texs, colors, SKBlendMode.Modulate, idx, paint);
            return;
        }

        // Large meshes: gather up to 65,535 vertices of consecutive triangles at a time.
        var map = new int[verts.Length];
        Array.Fill(map, -1);
        var batchPos = new List<SKPoint>();
        var batchTex = new List<SKPoint>();
        var batchCol = new List<SKColor>();
        var batchIdx = new List<ushort>();
        var used = new List<int>();
        void Flush()
        {
            if (batchIdx.Count == 0) return;
            canvas.DrawVertices(SKVertexMode.Triangles, batchPos.ToArray(), batchTex.ToArray(), batchCol.ToArray(),
                SKBlendMode.Modulate, batchIdx.ToArray(), paint);
            foreach (int u in used) map[u] = -1;
            used.Clear(); batchPos.Clear(); batchTex.Clear(); batchCol.Clear(); batchIdx.Clear();
        }
        for (int t = 0; t < usable; t += 3)
        {
            if (batchPos.Count > ushort.MaxValue - 3) Flush();
            for (int k = 0; k < 3; k++)
            {
                int v = tris[t + k];
                if ((uint)v >= (uint)verts.Length) return;
                if (map[v] < 0)
                {
                    map[v] = batchPos.Count;
                    used.Add(v);
                    batchPos.Add(positions[v]);
                    batchTex.Add(new SKPoint(verts[v].Uv0.X * tw, verts[v].Uv0.Y * th));
                    batchCol.Add(color(verts[v]));
                }
                batchIdx.Add((ushort)map[v]);
            }
        }
        Flush();
    }

    private static SKColor ToSk(Color32 c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        screen.Dispose();
    }

    private sealed class CachedImage
    {
        public SKImage Image = null!;
        public int Version;
    }
}
