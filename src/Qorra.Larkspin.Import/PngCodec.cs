using System.Runtime.InteropServices;
using SkiaSharp;

namespace Qorra.Larkspin.Import;

/// <summary>PNG encoding of straight-alpha RGBA buffers, top row first.</summary>
public static class PngCodec
{
    public static byte[] Encode(byte[] rgba, int width, int height) => Encode(rgba, width, height, quick: false);

    /// <summary>
    /// <paramref name="quick"/> trades a few per cent of size for several times the speed (one row filter, a
    /// lighter deflate): for levels made while a player waits.
    /// </summary>
    public static byte[] Encode(byte[] rgba, int width, int height, bool quick)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), width * 4);
            using var data = pixmap.Encode(quick
                ? new SKPngEncoderOptions(SKPngEncoderFilterFlags.Sub, 4)
                : new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9))
                ?? throw new InvalidOperationException("[PngCodec] PNG encoding failed");
            return data.ToArray();
        }
        finally { handle.Free(); }
    }

    /// <summary>Decodes to straight-alpha RGBA, or null when the bytes are not a whole image (a truncated file too).</summary>
    public static (byte[] Rgba, int Width, int Height)? Decode(byte[] bytes)
    {
        using var codec = SKCodec.Create(new SKMemoryStream(bytes));
        if (codec == null) return null;
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var rgba = new byte[info.Width * info.Height * 4];
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            var result = codec.GetPixels(info, handle.AddrOfPinnedObject());
            if (result != SKCodecResult.Success) return null;
        }
        finally { handle.Free(); }
        return (rgba, info.Width, info.Height);
    }

    public static SKBitmap ToBitmap(byte[] rgba, int width, int height)
    {
        var bmp = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        Marshal.Copy(rgba, 0, bmp.GetPixels(), rgba.Length);
        return bmp;
    }
}
