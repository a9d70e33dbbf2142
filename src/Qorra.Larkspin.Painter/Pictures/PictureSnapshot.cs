using Qorra.Engine;

namespace Qorra.Larkspin.Painter;

/// <summary>
/// The painted picture as one image, composed the way the canvas material draws it: the canvas over the
/// artwork (the artwork shows where the canvas is clear), the outlines on top. Marker colours count as
/// unpainted and show the clear colour.
/// </summary>
public static class PictureSnapshot
{
    public static Texture Compose(PaintCanvas canvas, params Color32[] markers)
    {
        int w = canvas.TexWidth, h = canvas.TexHeight;
        var result = new Texture(w, h) { Name = "snapshot" };
        var outPx = result.Pixels;
        var px = canvas.Pixels;
        var mask = canvas.Mask!.Pixels;
        var art = canvas.Artwork!;
        bool sameSize = art.Width == w && art.Height == h;
        var clear = canvas.clearColor;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int i = x + y * w;
            var c = px[i];
            if (Array.IndexOf(markers, c) >= 0) c = clear;
            Color32 under = sameSize ? art.Pixels[i] : art.GetPixel(x * art.Width / w, y * art.Height / h);
            var basePx = Over(c, under);
            outPx[i] = Over(mask[i], basePx);
        }
        result.Apply();
        return result;
    }

    private static Color32 Over(Color32 top, Color32 under)
    {
        if (top.A == 255) return top;
        if (top.A == 0) return under;
        int a = top.A, ia = 255 - a;
        int outA = a + under.A * ia / 255;
        if (outA == 0) return default;
        byte Mix(byte t, byte u) => (byte)((t * a + u * under.A * ia / 255) / outA);
        return new Color32(Mix(top.R, under.R), Mix(top.G, under.G), Mix(top.B, under.B), (byte)outA);
    }
}
