using Qorra.Engine;
using static EndToEnd.Tests.Rendering.GpuRendererTests;

namespace EndToEnd.Tests.Rendering;

/// <summary>Big uploads are spread over frames without anything that was already visible disappearing.</summary>
[Collection(GpuCollection.Name)]
public sealed class GpuUploadBudgetTests(GpuWindow window)
{
    private const int W = GpuWindow.Size, H = GpuWindow.Size;

    // 300 × 300 RGBA is over the always-upload size; the budget in these tests fits exactly one.
    private const long OneBig = 300 * 300 * 4;

    private static Texture Big(Color32 c)
    {
        var tex = new Texture(300, 300) { Filter = FilterMode.Point };
        tex.Fill(c);
        tex.Apply();
        return tex;
    }

    private static readonly Color32 Red = new(255, 0, 0, 255), Green = new(0, 255, 0, 255), Blue = new(0, 0, 255, 255);

    [Fact]
    public void New_big_textures_wait_their_turn_and_then_all_draw()
    {
        var textures = new[] { Big(Red), Big(Green), Big(Blue) };
        var frames = window.Run(gpu =>
        {
            long budget = gpu.UploadBudgetBytes;
            gpu.UploadBudgetBytes = OneBig;
            try
            {
                var seen = new List<(Color32[] Pixels, int Deferred)>();
                for (int f = 0; f < 4; f++)
                {
                    var list = OnePass(null, Color.Black);
                    for (int i = 0; i < textures.Length; i++)
                        Add(list, Quad(i * 40, 0, i * 40 + 30, 30, Color32.White), textures[i], Material.DefaultUi);
                    gpu.Render(list);
                    var shot = gpu.ReadPixels(null, new RectInt(0, 0, W, H));
                    seen.Add((textures.Select((_, i) => shot.GetPixel(i * 40 + 15, 15)).ToArray(), gpu.LastDeferredUploads));
                }
                return seen;
            }
            finally { gpu.UploadBudgetBytes = budget; }
        });
        var black = new Color32(0, 0, 0, 255);
        // One big upload per frame; a texture not on the GPU yet is left out rather than drawn white.
        Assert.Equal(new[] { Red, black, black }, frames[0].Pixels);
        Assert.Equal(2, frames[0].Deferred);
        Assert.Equal(new[] { Red, Green, black }, frames[1].Pixels);
        Assert.Equal(new[] { Red, Green, Blue }, frames[2].Pixels);
        Assert.Equal(0, frames[2].Deferred);
        Assert.Equal(frames[2].Pixels, frames[3].Pixels);
        foreach (var t in textures) t.Dispose();
    }

    [Fact]
    public void Changed_textures_keep_their_old_pixels_while_waiting_and_text_never_waits()
    {
        var shown = Big(Red);
        var first = Big(Green);
        var glyphs = Big(new Color32(255, 255, 255, 255));
        var frames = window.Run(gpu =>
        {
            long budget = gpu.UploadBudgetBytes;
            try
            {
                RenderList Frame()
                {
                    var list = OnePass(null, Color.Black);
                    Add(list, Quad(0, 0, 30, 30, Color32.White), first, Material.DefaultUi);
                    Add(list, Quad(40, 0, 70, 30, Color32.White), shown, Material.DefaultUi);
                    Add(list, Quad(80, 0, 110, 30, Color32.White), glyphs, Material.DefaultText);
                    return list;
                }
                Color32[] Sample()
                {
                    var shot = gpu.ReadPixels(null, new RectInt(0, 0, W, H));
                    return [shot.GetPixel(15, 15), shot.GetPixel(55, 15), shot.GetPixel(95, 15)];
                }

                // Put the red one on the GPU with room to spare, then recolour it and make room for one.
                var single = OnePass(null, Color.Black);
                Add(single, Quad(40, 0, 70, 30, Color32.White), shown, Material.DefaultUi);
                gpu.Render(single);
                shown.Fill(Blue);
                shown.Apply();
                gpu.UploadBudgetBytes = OneBig;
                var seen = new List<Color32[]>();
                for (int f = 0; f < 2; f++)
                {
                    gpu.Render(Frame());
                    seen.Add(Sample());
                }
                return seen;
            }
            finally { gpu.UploadBudgetBytes = budget; }
        });
        // Frame one: the new green texture takes the turn, the recoloured one still shows red, text is there.
        Assert.Equal(new[] { Green, Red, new Color32(255, 255, 255, 255) }, frames[0]);
        Assert.Equal(new[] { Green, Blue, new Color32(255, 255, 255, 255) }, frames[1]);
        shown.Dispose();
        first.Dispose();
        glyphs.Dispose();
    }

    [Fact]
    public void A_texture_over_the_budget_goes_up_in_strips_and_draws_when_complete()
    {
        var tex = new Texture(300, 300) { Filter = FilterMode.Point };
        for (int y = 0; y < 300; y++)
        for (int x = 0; x < 300; x++)
            tex.SetPixel(x, y, y < 150 ? Red : Blue);
        tex.Apply();
        var frames = window.Run(gpu =>
        {
            long budget = gpu.UploadBudgetBytes;
            gpu.UploadBudgetBytes = 300 * 4 * 120;
            try
            {
                var seen = new List<(Color32 Bottom, Color32 Top, int Uploads)>();
                int start = gpu.UploadCount;
                for (int f = 0; f < 4; f++)
                {
                    var list = OnePass(null, Color.Black);
                    Add(list, Quad(0, 0, 60, 60, Color32.White), tex, Material.DefaultUi);
                    // Drawn again in the same frame (a popup's preview over its thumbnail), after another call:
                    // that draw must not show the rows sent so far either.
                    Add(list, Quad(0, 100, 4, 104, Color32.White), null, Material.DefaultUi);
                    Add(list, Quad(64, 0, 124, 60, Color32.White), tex, Material.DefaultUi);
                    gpu.Render(list);
                    var shot = gpu.ReadPixels(null, new RectInt(0, 0, W, H));
                    seen.Add((shot.GetPixel(30, 5), shot.GetPixel(30, 55), gpu.UploadCount - start));
                    seen.Add((shot.GetPixel(94, 5), shot.GetPixel(94, 55), gpu.UploadCount - start));
                }
                return seen;
            }
            finally { gpu.UploadBudgetBytes = budget; }
        });
        var black = new Color32(0, 0, 0, 255);
        // 120 rows a frame: nothing shows until the third frame completes it, then both halves are right.
        Assert.Equal(new[] { (black, black, 0), (black, black, 0) }, frames[0..2]);
        Assert.Equal(new[] { (black, black, 0), (black, black, 0) }, frames[2..4]);
        Assert.Equal(new[] { (Red, Blue, 1), (Red, Blue, 1) }, frames[4..6]);
        Assert.Equal(new[] { (Red, Blue, 1), (Red, Blue, 1) }, frames[6..8]);
        tex.Dispose();
    }
}
