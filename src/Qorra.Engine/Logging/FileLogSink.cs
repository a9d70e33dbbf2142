using System.Globalization;
using System.Text;

namespace Qorra.Engine;

/// <summary>
/// Appends log lines to a file and rotates it when it grows past <see cref="MaxBytes"/>: the full file becomes
/// "&lt;path&gt;.1", the older ones shift up, and at most <see cref="Keep"/> old files stay. Each line is
/// flushed as written so a crash keeps everything before it. A file that cannot be written is given up
/// quietly (logging must never take the game down).
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object gate = new();
    private StreamWriter? writer;
    private long size;
    private bool disposed;

    public FileLogSink(string path, long maxBytes = 1024 * 1024, int keep = 3)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1024);
        ArgumentOutOfRangeException.ThrowIfNegative(keep);
        Path = System.IO.Path.GetFullPath(path);
        MaxBytes = maxBytes;
        Keep = keep;
    }

    public string Path { get; }
    public long MaxBytes { get; }
    public int Keep { get; }

    public void Write(LogEntry entry)
    {
        string line = string.Create(CultureInfo.InvariantCulture,
            $"{entry.UtcTime:yyyy-MM-dd'T'HH:mm:ss.fff'Z'} {entry.Level.ToString().ToUpperInvariant()} {entry.Message}\n");
        int bytes = Encoding.UTF8.GetByteCount(line);
        lock (gate)
        {
            if (disposed) return;
            try
            {
                if (writer != null && size + bytes > MaxBytes && size > 0) Rotate();
                writer ??= OpenWriter();
                writer.Write(line);
                writer.Flush();
                size += bytes;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                writer?.Dispose();
                writer = null;
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            writer?.Dispose();
            writer = null;
        }
    }

    private StreamWriter OpenWriter()
    {
        string? dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        size = stream.Length;
        var w = new StreamWriter(stream, new UTF8Encoding(false));
        if (size >= MaxBytes)
        {
            // A file left over full from the last run rotates before the first new line.
            w.Dispose();
            ShiftFiles();
            stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            size = 0;
            w = new StreamWriter(stream, new UTF8Encoding(false));
        }
        return w;
    }

    private void Rotate()
    {
        writer?.Dispose();
        writer = null;
        ShiftFiles();
        size = 0;
    }

    private void ShiftFiles()
    {
        if (Keep == 0)
        {
            File.Delete(Path);
            return;
        }
        string Old(int i) => Path + "." + i.ToString(CultureInfo.InvariantCulture);
        File.Delete(Old(Keep));
        for (int i = Keep - 1; i >= 1; i--)
            if (File.Exists(Old(i))) File.Move(Old(i), Old(i + 1));
        File.Move(Path, Old(1));
    }
}
