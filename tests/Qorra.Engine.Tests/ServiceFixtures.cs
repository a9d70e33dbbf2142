/*
 * Supplies helpers for tests that touch files, asynchronous operations and audio data. TempDir
 * owns a unique folder for the life of a test, Pump drives the main-thread queue by hand where no
 * frame loop runs, and WavBuilder assembles WAVE bytes in memory. They share no state, so each can
 * be used alone.
 */
using System.Buffers.Binary;
using Qorra.Engine;

namespace Qorra.Engine.Tests;

/// <summary>A fresh folder, deleted afterwards.</summary>
internal sealed class TempDir : IDisposable
{
    public TempDir()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "fizz-svc-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string relative) => System.IO.Path.Combine(Path, relative);

    public void Dispose()
    {
        // An IOException, such as from a file still held open, is swallowed so that cleanup does
        // not fail a test that has passed.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

internal static class Pump
{
    /// <summary>Runs the main-thread queue until the operation completes (the frame loop does this in the game).</summary>
    public static void Until(AsyncOperation op, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!op.IsDone)
        {
            MainThread.RunPending();
            // Checked again right after the queue ran, so an operation finished by that pass
            // returns without a sleep or a timeout.
            if (op.IsDone) break;
            if (DateTime.UtcNow > deadline) throw new TimeoutException("operation did not complete");
            Thread.Sleep(2);
        }
    }
}

internal static class WavBuilder
{
    /// <summary>A RIFF/WAVE file; <paramref name="samples"/> are written as the given format (1 = PCM, 3 = float).</summary>
    public static byte[] Build(double[] samples, int channels, int rate, int bits, int format = 1, bool extensible = false)
    {
        int bytesPerSample = bits / 8;
        var data = new byte[samples.Length * bytesPerSample];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = data.AsSpan(i * bytesPerSample, bytesPerSample);
            double v = samples[i];
            // Samples are expected in -1 to 1. Float output writes four bytes, so it needs bits =
            // 32. Eight-bit PCM is unsigned around 128, and clamping matters at full scale: 1.0
            // gives 256 and is stored as 255, or 32768 stored as 32767 at 16 bits.
            if (format == 3) BinaryPrimitives.WriteSingleLittleEndian(s, (float)v);
            else if (bits == 8) s[0] = (byte)Math.Clamp(Math.Round(v * 128 + 128), 0, 255);
            else if (bits == 16) BinaryPrimitives.WriteInt16LittleEndian(s, (short)Math.Clamp(Math.Round(v * 32768), short.MinValue, short.MaxValue));
            else if (bits == 24)
            {
                // Stored low byte first: 0.5 becomes 4194304, or 0x400000, written as 00 00 40.
                int x = (int)Math.Clamp(Math.Round(v * 8388608), -8388608, 8388607);
                s[0] = (byte)x; s[1] = (byte)(x >> 8); s[2] = (byte)(x >> 16);
            }
        }
        int fmtSize = extensible ? 40 : 16;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own eight-byte header. With a 16-byte format chunk and 4
        // data bytes it is 4 + 24 + 12 + 12 = 52, for a 60-byte file.
        w.Write(4 + 8 + fmtSize + 8 + 4 + 8 + data.Length);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(fmtSize);
        w.Write((ushort)(extensible ? 0xFFFE : format));
        w.Write((ushort)channels);
        w.Write(rate);
        w.Write(rate * channels * bytesPerSample);
        w.Write((ushort)(channels * bytesPerSample));
        w.Write((ushort)bits);
        if (extensible)
        {
            // The extension is 22 bytes: valid bits (2), channel mask (4), then a 16-byte
            // sub-format that begins with the real format code. With its length field it brings
            // the chunk from 16 to 40.
            w.Write((ushort)22);
            w.Write((ushort)bits);
            w.Write(0);
            w.Write((ushort)format);
            w.Write(new byte[14]);
        }
        // A chunk the reader must skip.
        w.Write("LIST"u8);
        w.Write(4);
        w.Write("INFO"u8);
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        return ms.ToArray();
    }
}
