using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Qorra.Engine.Desktop;

/// <summary>
/// Which textures are on the GPU, and getting them there: whole uploads, strip uploads of big textures that
/// were never drawn, stand-ins made from a texture's CPU mip chain, premultiplying on the way, and freeing
/// what was disposed, collected or has not been drawn for a while. One budget decides every upload.
/// <para>
/// Uploads are bounded per frame (<see cref="UploadBudgetBytes"/>): when many big pictures arrive at once
/// (a screen of thumbnails finishing together) they go up over a few frames instead of stalling one. Small
/// textures and anything drawn as text always go up at once; a big texture that has never been uploaded is
/// left out of the frame until its turn, and one already on the GPU keeps drawing its old pixels meanwhile,
/// so nothing that was visible ever blinks. At least one big upload happens per frame, so all arrive.
/// </para>
/// <para>
/// Residency: what a disposed texture held goes at the next frame. The full-size copy of a big texture with
/// a CPU mip chain (a picture atlas) that has not been drawn for <see cref="IdleFramesBeforeEviction"/>
/// frames goes too, except for the <see cref="RecentlyDrawnKept"/> most recently drawn ones: a thumbnail
/// that keeps its level loaded then holds only its small stand-in, and coming back to the picture sends the
/// pixels again within the budget while the stand-in draws in its place.
/// </para>
/// <para>
/// A texture that may drop its CPU pixels (<see cref="Texture.MayDropPixels"/>: a picture atlas) drops them
/// once its full-size copy is on the GPU, or when it has been drawn only from stand-ins for
/// <see cref="StandInOnlyPixelFrames"/> frames; when a full-size copy is wanted again they are decoded again on
/// a worker while whatever is on the GPU already draws.
/// </para>
/// Main thread only (the GL context); disposal may be signalled from any thread.
/// </summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private const int GlTextureMagFilter = 0x2800, GlTextureMinFilter = 0x2801;
    private const int GlTextureWrapS = 0x2802, GlTextureWrapT = 0x2803;
    private const int GlNearest = 0x2600, GlLinear = 0x2601, GlLinearMipmapLinear = 0x2703;
    private const int GlRepeat = 0x2901, GlClampToEdge = 0x812F;
    private const int PremultiplyChunk = 256 * 1024;

    /// <summary>Textures up to this size (256 × 256 RGBA) upload whenever they change, whatever the budget.</summary>
    public const long SmallTextureBytes = 256 * 256 * 4;

    /// <summary>Frames a full-size picture copy may stay undrawn before it is freed (about five seconds at 60 Hz).</summary>
    public const int IdleFramesBeforeEviction = 300;

    /// <summary>Full-size picture copies kept however long ago they were drawn: going back and forth costs nothing.</summary>
    public const int RecentlyDrawnKept = 2;

    /// <summary>Frames a picture drawn only from its stand-ins keeps its CPU pixels (half a second at 60 Hz).</summary>
    public const int StandInOnlyPixelFrames = 30;

    private readonly ConditionalWeakTable<Texture, Entry> entries = new();
    private readonly List<(WeakReference<Texture> Owner, Entry Gpu)> live = [];
    private readonly ConcurrentQueue<Entry> disposed = new();
    private readonly Action<Texture> onTextureDisposed;
    private Color32[] pixelScratch;
    private int frame;
    private long frameUploadBytes;
    private int frameBigUploads, frameDeferred;

    public GpuTextureCache()
    {
        onTextureDisposed = t => { if (entries.TryGetValue(t, out var e)) disposed.Enqueue(e); };
        uint white = 0xFFFFFFFF, clear = 0;
        White = Rlgl.LoadTexture(&white, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
        Clear = Rlgl.LoadTexture(&clear, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
        // The first big upload would otherwise also pay for compiling the split premultiply, waking the thread
        // pool and faulting in a fresh buffer.
        pixelScratch = new Color32[(int)(UploadBudgetBytes / 4)];
        Array.Clear(pixelScratch);
        Premultiplied(new Color32[PremultiplyChunk * 2], 0, PremultiplyChunk * 2);
    }

    /// <summary>A 1 × 1 opaque white texture (untextured draws).</summary>
    public uint White { get; }

    /// <summary>A 1 × 1 transparent texture (an unused second sampler).</summary>
    public uint Clear { get; }

    /// <summary>
    /// Bytes of big-texture uploads one frame may spend before further big uploads wait for the next frame
    /// (the first big upload of a frame always goes). About one 1.4k-pixel picture atlas.
    /// </summary>
    public long UploadBudgetBytes { get; set; } = 8L * 1024 * 1024;

    /// <summary>Texture uploads so far (each texture uploads at most once per version and frame).</summary>
    public int UploadCount { get; private set; }

    /// <summary>Uploads the frame so far put off to a later frame.</summary>
    public int FrameDeferred => frameDeferred;

    /// <summary>Bytes of texture memory held for textures now (their GPU mip levels included).</summary>
    public long ResidentBytes { get; private set; }

    /// <summary>Bytes of texture memory held for one texture (its full-size copy, GPU mip levels and stand-ins).</summary>
    public long ResidentBytesOf(Texture texture) =>
        entries.TryGetValue(texture, out var e) ? (e.Id != 0 ? e.FullBytes + (e.HasMips ? e.FullBytes / 3 : 0) : 0) + e.StandInBytes : 0;

    private double restedSeconds;

    /// <summary>
    /// A frame the loop did not draw (nothing on screen changed): the ages of the textures move on as if a 60 Hz
    /// display had drawn frames meanwhile, so a still screen lets go of what it no longer shows on the same
    /// schedule as a moving one; what was disposed is freed now.
    /// </summary>
    public void Rest(float seconds)
    {
        while (disposed.TryDequeue(out var e)) Free(e);
        restedSeconds += Math.Max(0f, seconds);
        int frames = (int)(restedSeconds * 60);
        if (frames <= 0) return;
        restedSeconds -= frames / 60.0;
        int before = frame;
        frame += frames;
        if ((before >> 5) != (frame >> 5)) Sweep();
    }

    /// <summary>Starts a frame: a fresh budget, and what is no longer needed is freed.</summary>
    public void BeginFrame()
    {
        frame++;
        frameUploadBytes = 0;
        frameBigUploads = frameDeferred = 0;
        while (disposed.TryDequeue(out var e)) Free(e);
        if ((frame & 31) == 0) Sweep();
    }

    /// <summary>
    /// The GL texture to draw <paramref name="texture"/> with: <paramref name="level"/> 0 is the texture itself,
    /// uploaded first when it changed and the budget allows; a higher level is that level of its CPU mip chain.
    /// While the wanted copy waits its turn, whatever is on the GPU already stands in (a picture zoomed past its
    /// thumbnail's scale), so nothing that was visible blinks. A <paramref name="level"/> below 0 asks for
    /// the chain while it is still being made: only what is already there can draw. 0 when nothing can be drawn yet: the draw is left
    /// out this frame. <paramref name="urgent"/> textures (text, kinds registered as urgent) never wait.
    /// </summary>
    public uint For(Texture? texture, int level, bool urgent, uint fallback)
    {
        if (texture == null || texture.IsDisposed) return fallback;
        uint id = level switch
        {
            0 => Full(texture, urgent, fallback),
            < 0 => 0,
            _ => StandIn(texture, level),
        };
        return id != 0 ? id : AnyUploaded(texture);
    }

    /// <summary>Uploads the texture now if it is not on the GPU as it is (its GL mip levels too, when it has them).</summary>
    public void Prepare(Texture texture)
    {
        if (texture.IsDisposed) return;
        Full(texture, urgent: true, White);
    }

    /// <summary>The texture itself, uploaded first when it changed and the budget allows; 0 while it waits.</summary>
    private uint Full(Texture texture, bool urgent, uint fallback)
    {
        var gpu = EntryFor(texture);
        gpu.LastDrawn = frame;
        bool stale = !gpu.Complete || gpu.Version != texture.Version;
        if (stale && gpu.UploadFrame != frame && !texture.PixelsResident)
        {
            texture.RestorePixelsInBackground();
            frameDeferred++;
            return 0;
        }
        if (stale && gpu.UploadFrame != frame)
        {
            long bytes = (long)texture.Width * texture.Height * 4;
            bool big = !urgent && bytes > SmallTextureBytes;
            if (big && !gpu.Complete)
            {
                // Never drawn yet: send it in strips of rows as the budget allows, draw it once all are there.
                if (!UploadStrip(texture, gpu)) return 0;
            }
            else
            {
                if (big && Allow(bytes, bytes) == 0)
                {
                    // Already on the GPU: keep drawing the previous pixels until its turn.
                    frameDeferred++;
                    return gpu.Id;
                }
                Spend(bytes, big);
                var data = Premultiplied(texture.Pixels, 0, texture.Pixels.Length);
                if (gpu.Id == 0) Create(texture, gpu);
                fixed (Color32* p = data)
                    Rlgl.UpdateTexture(gpu.Id, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, p);
                gpu.Version = texture.Version;
                gpu.Complete = true;
                gpu.UploadFrame = frame;
                SetMips(gpu, false);
                UploadCount++;
                texture.TryDropPixels();
            }
        }
        // A strip upload under way (its rows for this frame already sent by an earlier draw of the same
        // texture) has nothing to show yet.
        if (!gpu.Complete) return 0;
        bool wantMips = texture.MipMaps && texture.Filter != FilterMode.Point;
        if (wantMips && !gpu.HasMips)
        {
            int levels = 1;
            Rlgl.GenTextureMipmaps(gpu.Id, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, &levels);
            SetMips(gpu, true);
            gpu.Sampling = -1;
        }
        int sampling = (int)texture.Filter | ((int)texture.Wrap << 2) | (wantMips ? 16 : 0);
        if (gpu.Sampling != sampling)
        {
            SetSampling(gpu.Id, texture.Filter, texture.Wrap, wantMips);
            gpu.Sampling = sampling;
        }
        return gpu.Id == 0 ? fallback : gpu.Id;
    }

    /// <summary>
    /// Uploads the next rows of a big texture that has not been drawn yet, as many as this frame's budget
    /// allows (at least one row when it is the frame's first big upload). True once every row is there.
    /// </summary>
    private bool UploadStrip(Texture texture, Entry gpu)
    {
        int w = texture.Width, h = texture.Height;
        if (gpu.Id != 0 && gpu.StripVersion != texture.Version) gpu.RowsDone = 0;
        long rowBytes = (long)w * 4;
        int rows = (int)(Allow((h - gpu.RowsDone) * rowBytes, rowBytes) / rowBytes);
        if (rows == 0)
        {
            frameDeferred++;
            return false;
        }
        if (gpu.Id == 0)
        {
            Create(texture, gpu);
            gpu.RowsDone = 0;
        }
        gpu.StripVersion = texture.Version;
        var data = Premultiplied(texture.Pixels, gpu.RowsDone * w, rows * w);
        fixed (Color32* p = data)
            Rlgl.UpdateTexture(gpu.Id, 0, gpu.RowsDone, w, rows, PixelFormat.UncompressedR8G8B8A8, p);
        gpu.RowsDone += rows;
        gpu.UploadFrame = frame;
        Spend(rows * rowBytes, big: true);
        if (gpu.RowsDone < h)
        {
            frameDeferred++;
            return false;
        }
        gpu.Version = texture.Version;
        gpu.Complete = true;
        SetMips(gpu, false);
        UploadCount++;
        texture.TryDropPixels();
        return true;
    }

    /// <summary>
    /// The GL texture of level <paramref name="level"/> of the texture's CPU chain, uploaded on first use
    /// (within the frame's budget; 0 while it waits).
    /// </summary>
    private uint StandIn(Texture texture, int level)
    {
        var chain = texture.MipChain;
        if (chain == null || level > chain.Length) return 0;
        var gpu = EntryFor(texture);
        if (gpu.StandInVersion != texture.Version || gpu.StandIns == null)
        {
            FreeStandIns(gpu);
            gpu.StandIns = new uint[chain.Length + 1];
            gpu.StandInVersion = texture.Version;
        }
        ref uint id = ref gpu.StandIns[level];
        if (id != 0) return id;
        var pixels = chain[level - 1];
        long bytes = pixels.Length * 4L;
        bool big = bytes > SmallTextureBytes;
        if (big && Allow(bytes, bytes) == 0)
        {
            frameDeferred++;
            return 0;
        }
        Spend(bytes, big);
        var data = Premultiplied(pixels, 0, pixels.Length);
        fixed (Color32* p = data)
            id = Rlgl.LoadTexture(p, MipChain.LevelSide(texture.Width, level), MipChain.LevelSide(texture.Height, level), PixelFormat.UncompressedR8G8B8A8, 1);
        SetSampling(id, FilterMode.Bilinear, texture.Wrap, mips: false);
        gpu.StandInBytes += bytes;
        ResidentBytes += bytes;
        UploadCount++;
        return id;
    }

    /// <summary>
    /// The one budget rule: how many of <paramref name="bytes"/> of a big upload, in whole units of
    /// <paramref name="unit"/>, this frame may still send. The frame's first big upload always gets at least
    /// one unit, so every texture arrives however small the budget.
    /// </summary>
    private long Allow(long bytes, long unit)
    {
        long left = Math.Max(0, UploadBudgetBytes - frameUploadBytes);
        long allowed = Math.Min(bytes, left / unit * unit);
        if (allowed == 0 && frameBigUploads == 0) allowed = Math.Min(bytes, unit);
        return allowed;
    }

    private void Spend(long bytes, bool big)
    {
        if (big) frameBigUploads++;
        frameUploadBytes += bytes;
    }

    /// <summary>The texture itself when it is on the GPU as it is now, else its finest uploaded stand-in, else 0.</summary>
    private uint AnyUploaded(Texture texture)
    {
        if (!entries.TryGetValue(texture, out var gpu)) return 0;
        if (gpu.Id != 0 && gpu.Complete) return gpu.Id;
        if (gpu.StandIns == null || gpu.StandInVersion != texture.Version) return 0;
        foreach (uint id in gpu.StandIns)
            if (id != 0) return id;
        return 0;
    }

    private Entry EntryFor(Texture texture)
    {
        if (entries.TryGetValue(texture, out var gpu)) return gpu;
        gpu = new Entry { LastDrawn = frame };
        entries.Add(texture, gpu);
        live.Add((new WeakReference<Texture>(texture), gpu));
        texture.Disposed += onTextureDisposed;
        return gpu;
    }

    private void Create(Texture texture, Entry gpu)
    {
        gpu.Id = Rlgl.LoadTexture(null, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        gpu.Sampling = -1;
        gpu.FullBytes = (long)texture.Width * texture.Height * 4;
        ResidentBytes += gpu.FullBytes;
    }

    // GL mip levels add about a third to the full-size copy.
    private void SetMips(Entry gpu, bool mips)
    {
        if (gpu.HasMips == mips) return;
        gpu.HasMips = mips;
        long extra = gpu.FullBytes / 3;
        ResidentBytes += mips ? extra : -extra;
    }

    private static void SetSampling(uint id, FilterMode filter, WrapMode wrapMode, bool mips)
    {
        int mag = filter == FilterMode.Point ? GlNearest : GlLinear;
        int min = mips ? GlLinearMipmapLinear : mag;
        int wrap = wrapMode == WrapMode.Repeat ? GlRepeat : GlClampToEdge;
        Rlgl.TextureParameters(id, GlTextureMagFilter, mag);
        Rlgl.TextureParameters(id, GlTextureMinFilter, min);
        Rlgl.TextureParameters(id, GlTextureWrapS, wrap);
        Rlgl.TextureParameters(id, GlTextureWrapT, wrap);
    }

    /// <summary>
    /// Frees what collected textures held, and the full-size copies of pictures not drawn for a while beyond
    /// the few most recently drawn (their stand-ins stay; the pixels are still on the CPU to send again).
    /// </summary>
    private void Sweep()
    {
        var idle = new List<Entry>();
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var (owner, gpu) = live[i];
            if (!owner.TryGetTarget(out var t) || t.IsDisposed)
            {
                Free(gpu);
                live.RemoveAt(i);
                continue;
            }
            if (gpu.Id != 0 && gpu.FullBytes > SmallTextureBytes && t.ExpectsMipChain) idle.Add(gpu);
            else if (gpu.Id == 0 && t.MayDropPixels && frame - gpu.LastDrawn > StandInOnlyPixelFrames) t.TryDropPixels();
        }
        if (idle.Count <= RecentlyDrawnKept) return;
        idle.Sort((a, b) => b.LastDrawn.CompareTo(a.LastDrawn));
        for (int i = RecentlyDrawnKept; i < idle.Count; i++)
            if (frame - idle[i].LastDrawn > IdleFramesBeforeEviction) FreeFull(idle[i]);
    }

    private void Free(Entry gpu)
    {
        FreeFull(gpu);
        FreeStandIns(gpu);
    }

    private void FreeFull(Entry gpu)
    {
        if (gpu.Id != 0)
        {
            Rlgl.UnloadTexture(gpu.Id);
            ResidentBytes -= gpu.FullBytes + (gpu.HasMips ? gpu.FullBytes / 3 : 0);
        }
        gpu.Id = 0;
        gpu.Complete = false;
        gpu.HasMips = false;
        gpu.RowsDone = 0;
        gpu.FullBytes = 0;
    }

    private void FreeStandIns(Entry gpu)
    {
        if (gpu.StandIns == null) return;
        foreach (uint id in gpu.StandIns)
            if (id != 0) Rlgl.UnloadTexture(id);
        gpu.StandIns = null;
        ResidentBytes -= gpu.StandInBytes;
        gpu.StandInBytes = 0;
    }

    /// <summary>
    /// Premultiplied copy of <paramref name="count"/> pixels from <paramref name="start"/>, at the start of a
    /// reused buffer; big ranges are split over the thread pool.
    /// </summary>
    private Color32[] Premultiplied(Color32[] source, int start, int count)
    {
        // Grown without copying: the old contents are never needed.
        if (pixelScratch.Length < count) pixelScratch = GC.AllocateUninitializedArray<Color32>(count);
        var dst = pixelScratch;
        const int Chunk = PremultiplyChunk;
        if (count <= Chunk) PremultiplyRange(source, dst, start, 0, count);
        else
            Parallel.For(0, (count + Chunk - 1) / Chunk, k =>
                PremultiplyRange(source, dst, start + k * Chunk, k * Chunk, Math.Min(Chunk, count - k * Chunk)));
        return dst;
    }

    private static void PremultiplyRange(Color32[] source, Color32[] dst, int from, int to, int count)
    {
        for (int n = 0; n < count; n++)
        {
            var c = source[from + n];
            dst[to + n] = c.A switch
            {
                255 => c,
                0 => default,
                _ => new Color32(Premul(c.R, c.A), Premul(c.G, c.A), Premul(c.B, c.A), c.A),
            };
        }
    }

    internal static byte Premul(byte c, byte a) => (byte)((c * a + 127) / 255);

    public void Dispose()
    {
        while (disposed.TryDequeue(out var e)) Free(e);
        foreach (var (_, gpu) in live) Free(gpu);
        live.Clear();
        Rlgl.UnloadTexture(White);
        Rlgl.UnloadTexture(Clear);
    }

    private sealed class Entry
    {
        public uint Id;
        public int Version;
        /// <summary>Every row of <see cref="Version"/> is on the GPU (false while a strip upload is under way).</summary>
        public bool Complete;
        public int RowsDone, StripVersion;
        public int UploadFrame = -1;
        public int LastDrawn;
        public bool HasMips;
        public int Sampling = -1;
        public long FullBytes;
        /// <summary>GL textures of CPU mip levels standing in for the texture when drawn small, by level.</summary>
        public uint[]? StandIns;
        public int StandInVersion;
        public long StandInBytes;
    }
}
