/*
 * Follows textures on and off the GPU by rendering frame after frame and checking resident bytes,
 * upload counts and pixels. Picture makes the textures, with or without a mip chain, and Frame
 * makes the lists; a Frame without textures just lets a frame pass. Releasing is checked only
 * after a further Render, so the tests render again after a Dispose or an idle spell.
 */
using Qorra.Engine;
using Qorra.Engine.Desktop;
using static EndToEnd.Tests.Rendering.GpuRendererTests;

namespace EndToEnd.Tests.Rendering;

/// <summary>What the GPU holds for textures goes when nothing needs it any more.</summary>
[Collection(GpuCollection.Name)]
public sealed class GpuResidencyTests(GpuWindow window)
{
    // Over the always-upload size, so these count as pictures.
    private const int Side = 300;

    private static async Task<Texture> Picture(Color32 c, bool withChain)
    {
        var tex = new Texture(Side, Side) { Filter = FilterMode.Point };
        tex.Fill(c);
        tex.Apply();
        if (withChain) await tex.BuildMipChainAsync();
        return tex;
    }

    private static RenderList Frame(params Texture[] drawn)
    {
        var list = OnePass(null, Color.Black);
        for (int i = 0; i < drawn.Length; i++)
            Add(list, Quad(i * 20, 0, i * 20 + 16, 16, Color32.White), drawn[i], Material.DefaultUi);
        return list;
    }

    [Fact]
    public async Task A_disposed_texture_gives_back_its_gpu_memory_at_the_next_frame()
    {
        var tex = await Picture(new Color32(255, 0, 0, 255), withChain: false);
        var (held, afterDispose) = window.Run(gpu =>
        {
            gpu.Render(Frame(tex));
            // Read before Dispose. The expected 300 * 300 * 4 = 360,000 bytes are the full-size
            // pixels at four bytes each, with nothing extra for mipmaps.
            long held = gpu.ResidentBytesOf(tex);
            tex.Dispose();
            // An empty frame after the Dispose gives the renderer its chance to let go of the
            // memory.
            gpu.Render(Frame());
            return (held, gpu.ResidentBytesOf(tex));
        });
        Assert.Equal(Side * Side * 4L, held);
        Assert.Equal(0, afterDispose);
    }

    [Fact]
    public async Task Full_size_pictures_not_drawn_for_a_while_are_freed_beyond_the_most_recent_few()
    {
        // Pictures with stand-ins drawn at full size one after another (one more than are kept), and one plain
        // big image.
        var oldest = await Picture(new Color32(255, 0, 0, 255), withChain: true);
        var recent = new List<Texture>();
        for (int i = 0; i < GpuTextureCache.RecentlyDrawnKept; i++)
            recent.Add(await Picture(new Color32(0, (byte)(100 + i), 255, 255), withChain: true));
        var plain = await Picture(new Color32(255, 255, 0, 255), withChain: false);
        var uploads = window.Run(gpu =>
        {
            int UploadsToDraw(Texture t)
            {
                int before = gpu.UploadCount;
                var list = OnePass(null, Color.Black);
                Add(list, Quad(0, 0, Side, Side, Color32.White), t, Material.DefaultUi);
                gpu.Render(list);
                return gpu.UploadCount - before;
            }
            // The order sets the ages: plain is drawn first and so is the longest unused, then
            // oldest, then the recent ones. That plain stays although it is older than the evicted
            // picture is part of what is tested.
            foreach (var t in new[] { plain, oldest }.Concat(recent)) UploadsToDraw(t);
            // Renders well past the idle limit, with 128 frames to spare, without drawing any of
            // the pictures.
            for (int f = 0; f <= GpuTextureCache.IdleFramesBeforeEviction + 128; f++) gpu.Render(Frame());
            // ToArray makes the lazy Select draw here, while the renderer is at hand. The results
            // come in the order oldest, recent, plain, which the expected array repeats.
            return new[] { oldest }.Concat(recent).Append(plain).Select(UploadsToDraw).ToArray();
        });
        // Only the oldest picture had to be sent again; the plain image has no stand-in to fall back on and stays.
        Assert.Equal(new[] { 1 }.Concat(recent.Select(_ => 0)).Append(0), uploads);
        foreach (var t in recent.Append(oldest).Append(plain)) t.Dispose();
    }

    [Fact]
    public async Task A_picture_drops_its_cpu_pixels_once_on_the_gpu_and_decodes_them_again_when_it_must_be_sent_again()
    {
        var red = new Color32(255, 0, 0, 255);
        var source = new Texture(Side, Side);
        source.Fill(red);
        // The textures are decoded from PNG bytes so that there is something to decode again once
        // their pixels are dropped.
        var png = source.EncodePng();
        var sent = Texture.Decode(png, "sent")!;
        var waiting = Texture.Decode(png, "waiting")!;
        foreach (var t in new[] { sent, waiting })
        {
            t.MayDropPixels = true;
            await t.BuildMipChainAsync();
        }
        // Dropped before its first draw, so neither the GPU nor the CPU holds its full-size pixels
        // when it is first asked for.
        Assert.True(waiting.TryDropPixels());

        Color32 Draw(GpuRenderer gpu, Texture t)
        {
            var list = OnePass(null, Color.Black);
            Add(list, Quad(0, 0, Side, Side, Color32.White), t, Material.DefaultUi);
            gpu.Render(list);
            return gpu.ReadPixels(null, new RectInt(10, 10, 1, 1)).GetPixel(0, 0);
        }

        // The tuple is evaluated from left to right, so PixelsResident is read after sent has been
        // drawn and uploaded.
        var (sentShows, sentKeepsPixels, waitingFirst) = window.Run(gpu => (Draw(gpu, sent), sent.PixelsResident, Draw(gpu, waiting)));
        Assert.Equal(red, sentShows);
        Assert.False(sentKeepsPixels);
        // Nothing of it is on the GPU yet: left out while its pixels are decoded again on a worker.
        Assert.Equal(new Color32(0, 0, 0, 255), waitingFirst);
        // Waits outside window.Run for the decoding to finish; a timeout makes SpinUntil return
        // false and fails the test.
        Assert.True(SpinWait.SpinUntil(() => waiting.PixelsResident, TimeSpan.FromMinutes(1)));
        var (waitingThen, sentAgain) = window.Run(gpu => (Draw(gpu, waiting), Draw(gpu, sent)));
        Assert.Equal(red, waitingThen);
        Assert.Equal(red, sentAgain);
        // Once uploaded, the pixels that were decoded again are dropped a second time.
        Assert.False(waiting.PixelsResident);
        sent.Dispose();
        waiting.Dispose();
    }
}
