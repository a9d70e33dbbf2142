using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// One import on its own thread: read the file (its size checked first), make the level, write its files into a
/// fresh folder, then move the folder into place and list it. Whatever ends the work early leaves nothing behind.
/// The outcome is one of <see cref="outEntry"/>, <see cref="outRefusal"/>, <see cref="outCancelled"/> or the
/// worker's <see cref="Worker.error"/>.
/// </summary>
public sealed class PictureImportWorker : Worker
{
    public const string TooLargeMessage = "That file is too large to turn into a picture (at most {0} MB).";
    public const string NotAFileMessage = "Only picture files can be used: drop a PNG or JPEG.";
    public const string UnreadableMessage = "That file could not be read.";
    public const string NotStoredMessage = "The picture could not be stored";

    // Reading takes the first sliver of the bar and writing the last; the importer fills the rest.
    private const float ReadShare = 0.03f, WriteShare = 0.05f;

    private readonly string path;
    private readonly string id;
    private readonly IPictureImporter importer;
    private readonly MyPicturesStore store;
    private readonly CancellationToken cancel;

    public MyPictureEntry? outEntry;
    public string? outRefusal;
    public bool outCancelled;

    public PictureImportWorker(string path, string id, IPictureImporter importer, MyPicturesStore store, CancellationToken cancel)
    {
        this.path = path;
        this.id = id;
        this.importer = importer;
        this.store = store;
        this.cancel = cancel;
    }

    protected override void Begin()
    {
    }

    protected override void DoWork()
    {
        try
        {
            outEntry = Run();
        }
        catch (PictureRefusedException e)
        {
            outRefusal = e.Message;
        }
        catch (OperationCanceledException)
        {
            outCancelled = true;
        }
        Stop();
    }

    private MyPictureEntry Run()
    {
        var bytes = Read();
        cancel.ThrowIfCancellationRequested();
        Progress = ReadShare;
        var picture = importer.Import(bytes, Path.GetFileName(path), new Share(this), cancel);
        cancel.ThrowIfCancellationRequested();

        string? folder = null;
        try
        {
            folder = store.NewPartialFolder();
            picture.Write(folder, id);
            cancel.ThrowIfCancellationRequested();
            var entry = new MyPictureEntry(id, Path.GetFileName(path), MyPicturesStore.CoinsToAward, picture.Fingerprint);
            store.Add(entry, folder);
            folder = null;
            Progress = 1f;
            return entry;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[PictureImport] {path} could not be stored as {id}: {e.Message}");
            string reason = ReplayExporter.Reason(e);
            throw new PictureRefusedException(reason.Length > 0 ? $"{NotStoredMessage}: {reason}." : NotStoredMessage + ".");
        }
        finally
        {
            if (folder != null) TryDelete(folder);
        }
    }

    private byte[] Read()
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new PictureRefusedException(Directory.Exists(path) ? NotAFileMessage : UnreadableMessage);
            long limit = importer.MaxFileBytes;
            if (limit > 0 && info.Length > limit)
                throw new PictureRefusedException(string.Format(System.Globalization.CultureInfo.InvariantCulture, TooLargeMessage, limit >> 20));
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"[PictureImport] {path} could not be read: {e.Message}");
            throw new PictureRefusedException(UnreadableMessage);
        }
    }

    private static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[PictureImport] {folder} could not be removed: {e.Message}");
        }
    }

    /// <summary>The importer's 0..1 as the middle of the bar; never backwards.</summary>
    private sealed class Share(PictureImportWorker worker) : IProgress<double>
    {
        public void Report(double value)
        {
            if (!double.IsFinite(value)) return;
            float p = ReadShare + (float)Math.Clamp(value, 0, 1) * (1 - ReadShare - WriteShare);
            if (p > worker.Progress) worker.Progress = p;
        }
    }
}
