using System.Buffers.Binary;
using SkiaSharp;

namespace Qorra.Engine;

/// <summary>
/// An RGBA32 texture. Pixels are kept on the CPU, row 0 at the bottom (y up, like picture coordinates and
/// texture coordinates). Renderers upload when <see cref="Version"/> has changed since their last upload.
/// </summary>
public sealed class Texture : IDisposable
{
    /// <summary>Largest side accepted from a decoded image.</summary>
    public const int MaxSide = 16384;

    /// <summary>
    /// Largest pixel count accepted from a decoded image (8192 × 8192, 256 MiB of RGBA): a file may claim a
    /// size that is fine on each side and still far too big to allocate.
    /// </summary>
    public const long MaxDecodedPixels = 8192L * 8192L;

    private Color32[] pixels;

    public Texture(int width, int height, Color32[]? pixels = null)
    {
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height} is out of range");
        Width = width;
        Height = height;
        if (pixels != null && pixels.Length != width * height)
            throw new ArgumentException("Pixel count does not match the size", nameof(pixels));
        this.pixels = pixels ?? new Color32[width * height];
        Version = 1;
    }

    public string Name { get; set; } = "";
    public int Width { get; }
    public int Height { get; }
    public FilterMode Filter { get; set; } = FilterMode.Bilinear;
    public WrapMode Wrap { get; set; } = WrapMode.Clamp;
    public bool MipMaps { get; set; }

    /// <summary>Bumped by <see cref="Apply"/>; a renderer re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    // Read by mip builds on workers.
    private volatile bool isDisposed;

    public bool IsDisposed => isDisposed;

    /// <summary>Renderer-private data (a GPU handle); set and read only by the renderer that owns it.</summary>
    public object? RendererData { get; set; }

    /// <summary>Raised once when the texture is disposed, so renderers can free what they hold.</summary>
    public event Action<Texture>? Disposed;

    /// <summary>The pixel buffer, row-major from the bottom row. Call <see cref="Apply"/> after changing it.</summary>
    public Color32[] Pixels => Resident();

    public Color32 GetPixel(int x, int y) => Resident()[y * Width + x];

    public void SetPixel(int x, int y, Color32 c) => Resident()[y * Width + x] = c;

    public void Fill(Color32 c) => Array.Fill(Resident(), c);

    private readonly Lock pixelsLock = new();
    private byte[]? encoded;
    private int encodedVersion;
    private volatile bool dropped;
    private Task? restoring;

    /// <summary>
    /// Set by an owner whose texture nobody changes (a picture atlas): once the renderer has what it needs
    /// on the GPU, or draws only the mip chain, the CPU pixels may be dropped and decoded again from the file
    /// they came from when something needs them.
    /// </summary>
    public bool MayDropPixels { get; set; }

    /// <summary>False while the pixels are dropped (see <see cref="TryDropPixels"/>); reading them decodes them again.</summary>
    public bool PixelsResident => !dropped;

    /// <summary>
    /// Drops the CPU pixels when <see cref="MayDropPixels"/> is set, they are unchanged since they were decoded
    /// from a file the texture still holds, and no mip chain is being made from them. True when dropped.
    /// </summary>
    public bool TryDropPixels()
    {
        if (!MayDropPixels || dropped || Volatile.Read(ref restoring) != null) return false;
        lock (pixelsLock)
        {
            if (!MayDropPixels || dropped || isDisposed || encoded == null || encodedVersion != Version
                || mipChainPending || restoring != null) return false;
            ReleasedPixels.Add(pixels.Length * 4L);
            pixels = [];
            dropped = true;
            return true;
        }
    }

    /// <summary>Decodes dropped pixels again on the thread pool; <see cref="PixelsResident"/> turns true when done.</summary>
    public void RestorePixelsInBackground()
    {
        lock (pixelsLock)
        {
            if (!dropped || restoring != null || isDisposed) return;
            restoring = Task.Run(() =>
            {
                lock (pixelsLock)
                {
                    if (dropped && !isDisposed) Restore();
                    restoring = null;
                }
            });
        }
    }

    private Color32[] Resident()
    {
        if (!dropped) return pixels;
        lock (pixelsLock)
        {
            if (dropped && !isDisposed) Restore();
            return pixels;
        }
    }

    // Under the lock. The file decoded once already, so a second failure would mean memory ran out: the
    // texture then shows transparent rather than taking the game down.
    private void Restore()
    {
        Color32[]? again = null;
        int w = 0, h = 0;
        try { again = DecodePixels(encoded!, Name, out w, out h); }
        catch (OutOfMemoryException) { }
        if (again == null || w != Width || h != Height)
        {
            Log.Error($"[Texture] The pixels of {Name} could not be decoded again");
            again = new Color32[Width * Height];
            encoded = null;
        }
        pixels = again;
        dropped = false;
    }

    public void Apply() => Version++;

    private static readonly SemaphoreSlim MipBuilds = new(Math.Max(1, Environment.ProcessorCount / 4));
    private volatile Color32[][]? mipChain;
    private volatile int mipChainVersion;
    private volatile bool mipChainPending;

    /// <summary>
    /// Levels 1 and up made by <see cref="BuildMipChainAsync"/> for the current pixels (level 1 left empty
    /// when there are more: nothing draws from it); null while they are
    /// being made, when none were asked for, or once the pixels have changed since.
    /// </summary>
    public Color32[][]? MipChain
    {
        get
        {
            var chain = mipChain;
            return chain != null && mipChainVersion == Version ? chain : null;
        }
    }

    /// <summary>A CPU mip chain is on its way or ready for the current pixels (renderers then wait for it).</summary>
    public bool ExpectsMipChain => mipChainPending || MipChain != null;

    /// <summary>
    /// Makes halved copies of the pixels as they are now, on the thread pool, for renderers to draw in the
    /// texture's place where it is shown much smaller (a picture atlas in a thumbnail): less to upload and
    /// smooth instead of aliased. A renderer that would use them leaves such draws out until they are ready.
    /// Call it on the main thread before the texture is first drawn, and do not change the pixels while the
    /// task runs.
    /// </summary>
    public Task BuildMipChainAsync()
    {
        // Made already for these pixels (ahead of the load that hands the texture out): nothing to redo.
        if (MipChain != null) return Task.CompletedTask;
        int version = Version;
        var source = Resident();
        int w = Width, h = Height;
        mipChainPending = true;
        return Task.Run(async () =>
        {
            // A few at a time: a screen of thumbnails arrives at once, and their chains would otherwise take
            // every core from the frame and the picture decodes.
            await MipBuilds.WaitAsync().ConfigureAwait(false);
            try
            {
                // Nothing draws from level 1: a texture drawn less than four times smaller draws itself.
                // Not keeping it saves a quarter of the pixels' size.
                var chain = Qorra.Engine.MipChain.Build(source, w, h, keepLevel1: false);
                // Released meanwhile: the levels would only be held by a texture nobody draws.
                if (!IsDisposed)
                {
                    mipChainVersion = version;
                    mipChain = chain;
                }
            }
            catch (Exception e)
            {
                Log.Error($"[Texture] Mip levels of {Name} could not be made: {e.Message}");
            }
            finally
            {
                mipChainPending = false;
                MipBuilds.Release();
            }
        });
    }

    /// <summary>Copies a block of this texture into a new texture.</summary>
    public Texture Crop(RectInt r)
    {
        var clipped = RectInt.Intersect(r, new RectInt(0, 0, Width, Height));
        var result = new Texture(Math.Max(1, clipped.Width), Math.Max(1, clipped.Height));
        for (int y = 0; y < clipped.Height; y++)
            Array.Copy(Resident(), (clipped.Y + y) * Width + clipped.X, result.pixels, y * result.Width, clipped.Width);
        return result;
    }

    /// <summary>
    /// A resampled copy at another size (smooth: mipmapped when shrinking), e.g. a thumbnail of a picture.
    /// Rows stay bottom first.
    /// </summary>
    public Texture Resized(int width, int height)
    {
        var result = new Texture(width, height) { Name = Name, Filter = Filter, Wrap = Wrap };
        var srcInfo = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var dstInfo = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var sampling = width < Width || height < Height
            ? new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear)
            : new SKSamplingOptions(SKFilterMode.Linear);
        unsafe
        {
            fixed (Color32* src = Resident())
            fixed (Color32* dst = result.pixels)
            {
                using var from = new SKPixmap(srcInfo, (IntPtr)src, Width * 4);
                using var to = new SKPixmap(dstInfo, (IntPtr)dst, width * 4);
                if (!from.ScalePixels(to, sampling))
                    Log.Error($"[Texture] Resized: {Name} could not be scaled to {width}x{height}");
            }
        }
        return result;
    }

    /// <summary>Reads the width and height from a PNG header without decoding; false when it is no PNG.</summary>
    public static bool TryReadPngSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (data.Length < 24 || !data[..8].SequenceEqual(signature))
            return false;
        if (data[12] != (byte)'I' || data[13] != (byte)'H' || data[14] != (byte)'D' || data[15] != (byte)'R')
            return false;
        width = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data[16..]), int.MaxValue);
        height = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data[20..]), int.MaxValue);
        return true;
    }

    /// <summary>
    /// Decodes PNG or JPEG bytes. Safe to call from any thread. Logs an error and returns null for data that is
    /// not an image, is truncated, or claims more than <see cref="MaxSide"/> pixels on a side or more than
    /// <see cref="MaxDecodedPixels"/> in all.
    /// </summary>
    public static Texture? Decode(ReadOnlySpan<byte> data, string name = "") => Decode(data.ToArray(), name);

    /// <summary>
    /// As <see cref="Decode(ReadOnlySpan{byte}, string)"/>; the texture keeps the array (do not change it), so
    /// that pixels it drops can be decoded again.
    /// </summary>
    public static Texture? Decode(byte[] data, string name = "")
    {
        var pixels = DecodePixels(data, name, out int w, out int h);
        if (pixels == null) return null;
        var tex = new Texture(w, h, pixels) { Name = name, encoded = data };
        tex.encodedVersion = tex.Version;
        return tex;
    }

    /// <summary>Pixels bottom row first, or null (logged) when the bytes are no decodable image of an allowed size.</summary>
    private static Color32[]? DecodePixels(byte[] data, string name, out int width, out int height)
    {
        string label = string.IsNullOrEmpty(name) ? "image" : name;
        width = height = 0;
        if (TryReadPngSize(data, out int w, out int h) && !DecodableSize(w, h))
        {
            Log.Error($"[Texture] Decode: {label} is {w}x{h} pixels, larger than allowed ({MaxSide} a side, {MaxDecodedPixels} in all)");
            return null;
        }
        try
        {
            using var codec = SKCodec.Create(new SKMemoryStream(data));
            if (codec == null)
            {
                Log.Error($"[Texture] Decode: {label} is not a PNG or JPEG image");
                return null;
            }
            var info = codec.Info;
            if (!DecodableSize(info.Width, info.Height))
            {
                Log.Error($"[Texture] Decode: {label} is {info.Width}x{info.Height} pixels, larger than allowed ({MaxSide} a side, {MaxDecodedPixels} in all)");
                return null;
            }
            var target = new SKImageInfo(info.Width, info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            // Straight into the texture's own pixels: a native bitmap of the same size per decode would be
            // freed into the allocator of whichever worker thread ran it, and that memory is seldom given back.
            var pixels = new Color32[info.Width * info.Height];
            SKCodecResult result;
            unsafe
            {
                fixed (Color32* p = pixels)
                    result = codec.GetPixels(target, (IntPtr)p);
            }
            if (result != SKCodecResult.Success && result != SKCodecResult.IncompleteInput)
            {
                Log.Error($"[Texture] Decode: {label} could not be decoded ({result})");
                return null;
            }
            if (result == SKCodecResult.IncompleteInput)
            {
                Log.Error($"[Texture] Decode: {label} is truncated");
                return null;
            }
            FlipRows(pixels, info.Width, info.Height);
            width = info.Width;
            height = info.Height;
            return pixels;
        }
        catch (Exception e)
        {
            Log.Error($"[Texture] Decode: {label} could not be decoded: {e.Message}");
            return null;
        }
    }

    /// <summary>Encodes the texture as PNG (top row first in the file, as images are stored).</summary>
    public byte[] EncodePng()
    {
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        var dst = bitmap.GetPixelSpan();
        var src = System.Runtime.InteropServices.MemoryMarshal.AsBytes(Resident().AsSpan());
        int stride = Width * 4;
        for (int y = 0; y < Height; y++)
            src.Slice((Height - 1 - y) * stride, stride).CopyTo(dst.Slice(y * stride, stride));
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static bool DecodableSize(int w, int h) =>
        w > 0 && h > 0 && w <= MaxSide && h <= MaxSide && (long)w * h <= MaxDecodedPixels;

    /// <summary>Turns a top-row-first pixel array bottom-row-first, in place.</summary>
    private static void FlipRows(Color32[] pixels, int width, int height)
    {
        var row = System.Buffers.ArrayPool<Color32>.Shared.Rent(width);
        try
        {
            var spare = row.AsSpan(0, width);
            for (int top = 0, bottom = height - 1; top < bottom; top++, bottom--)
            {
                var a = pixels.AsSpan(top * width, width);
                var b = pixels.AsSpan(bottom * width, width);
                a.CopyTo(spare);
                b.CopyTo(a);
                spare.CopyTo(b);
            }
        }
        finally { System.Buffers.ArrayPool<Color32>.Shared.Return(row); }
    }

    /// <summary>
    /// Frees the pixels and the mip levels at once, whoever still holds the texture object (a cleared image,
    /// last frame's draw list): a released picture gives its memory back. Nothing may read the pixels after.
    /// </summary>
    public void Dispose()
    {
        if (isDisposed) return;
        isDisposed = true;
        Disposed?.Invoke(this);
        Disposed = null;
        RendererData = null;
        lock (pixelsLock)
        {
            long bytes = pixels.Length * 4L;
            foreach (var level in mipChain ?? []) bytes += level.Length * 4L;
            ReleasedPixels.Add(bytes);
            pixels = [];
            dropped = false;
            encoded = null;
        }
        mipChain = null;
    }
}
