using ImageMagick;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// Writes a <see cref="ReplayAnimation"/> as a looping animated GIF. Runs on a worker. The film is encoded in
/// memory (a few MB) and then written whole through a hidden temporary and a rename, so the player's pictures
/// folder never shows a half-written picture, a failure (full disk, folder gone) leaves nothing behind, and a
/// kill leaves only a hidden temporary that the next start removes.
/// </summary>
public static class ReplayGifWriter
{
    private static IEnumerable<byte[]> Frames(ReplayAnimation film, byte[] rgb, int count, Action<float> progress, CancellationToken cancel)
    {
        for (int f = 0; f < count; f++)
        {
            cancel.ThrowIfCancellationRequested();
            film.RenderFrame(f, rgb);
            yield return rgb;
            progress((f + 1f) / count);
        }
    }

    /// <summary>Composes, quantises and writes the film; progress goes from 0 to 1. Throws on failure.</summary>
    public static void Write(ReplayAnimation film, string path, Action<float>? progress = null, CancellationToken cancel = default)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? throw new IOException($"{path} has no folder");
        if (!Directory.Exists(folder)) throw new DirectoryNotFoundException($"The folder {folder} does not exist.");
        byte[] gif;
        using (var frames = new MagickImageCollection())
        {
            int size = film.Size, count = film.FrameCount;
            var rgb = new byte[size * size * 3];
            // First pass: which colours the film uses and how much of each.
            var palette = new ReplayPalette(Frames(film, rgb, count, p => progress?.Invoke(0.3f * p), cancel));
            var read = new PixelReadSettings((uint)size, (uint)size, StorageType.Char, PixelMapping.RGB);
            for (int f = 0; f < count; f++)
            {
                cancel.ThrowIfCancellationRequested();
                film.RenderFrame(f, rgb);
                palette.Apply(rgb);
                frames.Add(new MagickImage(rgb, read)
                {
                    AnimationDelay = (uint)film.DelayOf(f),
                    GifDisposeMethod = GifDisposeMethod.None,
                });
                progress?.Invoke(0.3f + 0.3f * (f + 1) / count);
            }
            frames[0].AnimationIterations = 0;
            cancel.ThrowIfCancellationRequested();
            // Pixels a frame does not change become transparent: far smaller files for the same film.
            frames.OptimizeTransparency();
            progress?.Invoke(0.7f);
            cancel.ThrowIfCancellationRequested();
            // Every frame has few enough colours to be indexed exactly; doing it here, side by side, spares
            // the encoder a slow one-by-one pass of its own.
            var options = new ParallelOptions { CancellationToken = cancel, MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };
            Parallel.ForEach(frames, options, frame => frame.ClassType = ClassType.Pseudo);
            progress?.Invoke(0.8f);
            gif = frames.ToByteArray(MagickFormat.Gif);
        }
        cancel.ThrowIfCancellationRequested();
        TempFiles.WriteAtomic(path, gif, overwrite: false);
        progress?.Invoke(1f);
    }
}
