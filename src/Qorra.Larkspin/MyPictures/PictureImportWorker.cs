using Qorra.Engine;
using Qorra.Larkspin.Import;

namespace Qorra.Larkspin;

/// <summary>
/// One import on its own thread: read the file (its size checked first), make the level, write its files into a
/// fresh folder, then move the folder into place and list it. Whatever ends the work early leaves nothing behind.
/// The outcome is one of <see cref="outEntry"/>, <see cref="outRefusal"/>, <see cref="outCancelled"/> or the
/// worker's <see cref="Worker.error"/>.
/// </summary>
public sealed class PictureImportWorker : Worker
{
    public const string NotStoredMessage = "The picture could not be stored";

    /// <summary>Makes a level of a picture file's bytes on the calling thread (the pipeline's PictureImport.Import).</summary>
    public delegate BuiltLevel Importer(byte[] imageBytes, string sourceName, IProgress<double> progress, CancellationToken cancel);

    // Reading takes the first sliver of the bar and writing the last; the importer fills the rest.
    private const float ReadShare = 0.03f, WriteShare = 0.05f;

    private readonly string path;
    private readonly string id;
    private readonly Importer importer;
    private readonly long maxFileBytes;
    private readonly MyPicturesStore store;
    private readonly CancellationToken cancel;

    public MyPictureEntry? outEntry;
    public string? outRefusal;
    /// <summary>The refusal is the disk's, not the picture's: it was made but could not be stored.</summary>
    public bool outNotStored;
    public bool outCancelled;

    /// <param name="maxFileBytes">Files larger than this are refused before they are read.</param>
    public PictureImportWorker(string path, string id, Importer importer, long maxFileBytes, MyPicturesStore store, CancellationToken cancel)
    {
        this.path = path;
        this.id = id;
        this.importer = importer;
        this.maxFileBytes = maxFileBytes;
        this.store = store;
        this.cancel = cancel;
    }

    protected override void Begin()
    {
    }

    protected override void DoWork()
    {
        long allocatedBefore = GC.GetTotalAllocatedBytes();
        try
        {
            outEntry = Make();
        }
        catch (ImportRefusedException e)
        {
            outRefusal = e.Message;
        }
        catch (OperationCanceledException)
        {
            outCancelled = true;
        }
        finally
        {
            // The pipeline's scratch arrays are garbage now, whatever the outcome.
            ScratchMemory.Released(GC.GetTotalAllocatedBytes() - allocatedBefore);
        }
        Stop();
    }

    private MyPictureEntry Make()
    {
        var bytes = Read();
        cancel.ThrowIfCancellationRequested();
        Progress = ReadShare;
        var picture = importer(bytes, Name, new Share(this), cancel);
        cancel.ThrowIfCancellationRequested();

        string? folder = null;
        try
        {
            folder = store.NewPartialFolder();
            picture.Write(folder, id);
            cancel.ThrowIfCancellationRequested();
            var entry = new MyPictureEntry(id, Name, MyPicturesStore.CoinsToAward, picture.File.RegionFingerprint());
            store.Add(entry, folder);
            folder = null;
            Progress = 1f;
            return entry;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[PictureImport] {path} could not be stored as {id}: {e.Message}");
            // The data folder is where it failed, not the pictures folder.
            string reason = FileFailure.Reason(e, store.Root);
            outNotStored = true;
            throw new ImportRefusedException(reason.Length > 0 ? $"{NotStoredMessage}: {reason}." : NotStoredMessage + ".");
        }
        finally
        {
            if (folder != null) TryDelete(folder);
        }
    }

    // Only a plain file is read, and never past the limit: a FIFO or /dev/zero would otherwise hold the worker
    // (and with it the one import slot) for good.
    private byte[] Read() => PictureImport.ReadFile(path, new ImportOptions { MaxFileBytes = maxFileBytes > 0 ? maxFileBytes : long.MaxValue });

    private string Name => Path.GetFileName(Path.TrimEndingDirectorySeparator(path));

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
