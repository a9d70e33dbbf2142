using Qorra.Engine;

namespace Qorra.Larkspin.Painter;

/// <summary>
/// Places the painter's pictures in the data folder: copies content/painter there on a worker, file by file,
/// skipping files that are already there and intact (same bytes), and reports its progress for the
/// library's bar. Kept across scenes; made once per process by the library.
/// </summary>
public sealed class PainterDownload : Component
{
    public static PainterDownload? Instance { get; private set; }

    private Task<int>? work;
    private volatile float progress;
    // Stops the copy when the component goes: a copy that outlived it kept writing into a data folder that
    // was being replaced or removed (a test host's folder came back after its deletion).
    private readonly CancellationTokenSource stop = new();

    /// <summary>0..1 of the files checked or copied.</summary>
    public float Progress => work == null ? 0 : work.IsCompleted ? 1 : progress;

    public bool IsDone => work is { IsCompleted: true };

    /// <summary>Files copied by this run (0 when all were there already); -1 while running.</summary>
    public int Copied => work is { IsCompletedSuccessfully: true } ? work.Result : -1;

    public static PainterDownload Create()
    {
        var obj = new SceneObject("PainterDownload");
        var d = obj.AddComponent<PainterDownload>();
        obj.KeepAcrossScenes();
        return d;
    }

    protected override void OnCreated()
    {
        Instance = this;
        var source = Path.Combine(DataPaths.ContentRoot, PainterFiles.ContentFolder);
        var target = DataPaths.PersistentDataPath;
        var token = stop.Token;
        work = Task.Run(() => Copy(source, target, p => progress = p, token));
    }

    /// <summary>Copies every file under source into target (same relative paths); returns how many it wrote.</summary>
    public static int Copy(string source, string target, Action<float>? report = null, CancellationToken cancel = default)
    {
        if (!Directory.Exists(source)) return 0;
        var files = Directory.GetFiles(source, "*", SearchOption.AllDirectories);
        int copied = 0;
        for (int i = 0; i < files.Length && !cancel.IsCancellationRequested; i++)
        {
            var rel = Path.GetRelativePath(source, files[i]);
            var dest = Path.Combine(target, rel);
            try
            {
                if (!Intact(files[i], dest))
                {
                    PainterFiles.WriteAtomic(dest, File.ReadAllBytes(files[i]), durable: false);
                    copied++;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"[PainterDownload] Copy: {rel} could not be placed: {e.Message}");
            }
            report?.Invoke((i + 1) / (float)files.Length);
        }
        return copied;
    }

    /// <summary>The copy exists with the same length and bytes as the original.</summary>
    private static bool Intact(string original, string copy)
    {
        var info = new FileInfo(copy);
        if (!info.Exists || info.Length != new FileInfo(original).Length) return false;
        return File.ReadAllBytes(original).AsSpan().SequenceEqual(File.ReadAllBytes(copy));
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
        stop.Cancel();
        // At most the file in hand is still being written; let it land before the folder may go.
        work?.Wait(TimeSpan.FromSeconds(5));
    }
}
