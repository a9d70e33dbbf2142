using System.Collections.Concurrent;
using Qorra.Engine;
using Qorra.Larkspin.Import;

namespace Qorra.Larkspin;

/// <summary>
/// Turns a file dropped on the window (or given with --import) into a picture of "My pictures" and opens it.
/// The work runs on a <see cref="PictureImportWorker"/>; the main thread only watches its progress, so frames
/// keep coming. One picture at a time: a file dropped meanwhile is refused with a word in the toast.
/// </summary>
public sealed class PictureImportManager : SingletonComponent<PictureImportManager>
{
    public const string BusyMessage = "One picture at a time, please.";
    public const string NoChooserMessage = "No file chooser here. Drop the file on the window.";
    public const string FailedMessage = "Something went wrong while making the picture. Please try another file.";
    public const float ToastSeconds = 2.5f;

    /// <summary>Files to import once the scene is up (the --import option); taken in order, one at a time.</summary>
    public static readonly ConcurrentQueue<string> StartupFiles = new();

    /// <summary>How pictures become levels, and the limits past which a file is refused.</summary>
    public ImportOptions options = new();

    /// <summary>Makes the levels: the level maker's pipeline with <see cref="options"/>, unless a test puts its own.</summary>
    public PictureImportWorker.Importer? importer;

    public ImportPopup? popup;

    private PictureImportWorker? worker;
    private CancellationTokenSource? cancel;
    private string fileName = "";

    public bool IsImporting => worker != null;

    /// <summary>The worker's progress 0..1 while importing.</summary>
    public float Progress => worker?.Progress ?? 0f;

    /// <summary>The id of the last picture imported, or null.</summary>
    public string? LastImportedId { get; private set; }

    /// <summary>What the last refused import said, or null.</summary>
    public string? LastRefusal { get; private set; }

    protected override void OnUpdate()
    {
        foreach (var path in Input.DroppedFiles) Import(path);
        if (!IsImporting && StartupFiles.TryDequeue(out var file)) Import(file);
        if (worker == null) return;
        if (!worker.Stopped)
        {
            // The bar follows a thread's progress: every frame, however long a stage stands still.
            GameLoop.RequestFrame();
            popup?.SetProgress(worker.Progress);
            return;
        }
        Finish(worker);
    }

    /// <summary>Starts importing a file; false (and a word in the toast) while another one is being made.</summary>
    public bool Import(string path)
    {
        var game = GameManager.Exists ? GameManager.Instance : null;
        if (game?.MyPictures == null)
        {
            Log.Warning($"[PictureImport] {path} cannot be imported here: no picture library to put it in.");
            return false;
        }
        if (IsImporting)
        {
            Toast.current?.Show(BusyMessage, ToastSeconds);
            return false;
        }
        fileName = Path.GetFileName(path);
        string id = MyPicturesStore.DeriveId(fileName, game.TakenLevelIds());
        LastRefusal = null;
        cancel = new CancellationTokenSource();
        var options = this.options;
        var import = importer ?? ((bytes, name, progress, token) => PictureImport.Import(bytes, name, options, progress, token));
        worker = new PictureImportWorker(path, id, import, options.MaxFileBytes, game.MyPictures, cancel.Token);
        worker.StartWorker();
        Log.Info($"[PictureImport] Importing {path} as {id}");
        ShowPopup();
        return true;
    }

    /// <summary>"Add a picture…": the desktop's file chooser, and the chosen file imported as if dropped.</summary>
    public void ChooseAndImport()
    {
        if (IsImporting)
        {
            Toast.current?.Show(BusyMessage, ToastSeconds);
            return;
        }
        bool opened = DeviceServices.Current.ChooseImageFile(path =>
        {
            if (path != null && !IsDestroyed) Import(path);
        });
        if (!opened) Toast.current?.Show(NoChooserMessage, ToastSeconds);
    }

    /// <summary>Stops the picture being made; nothing of it is kept.</summary>
    public void Cancel() => cancel?.Cancel();

    private void ShowPopup()
    {
        if (popup == null || !PopupManager.Exists) return;
        // A refusal still open turns back into the progress of the new file.
        if (popup.CurrentState is Popup.State.Shown or Popup.State.Showing) popup.ShowWorking(fileName);
        else PopupManager.Instance!.TryShow(GameIds.Popups.Import, [fileName], OnPopupClosed);
    }

    // Closed by its close button, Cancel or the back key while the picture was being made: stop making it.
    private void OnPopupClosed(bool cancelled, object[]? outData)
    {
        if (IsImporting) Cancel();
    }

    private void Finish(PictureImportWorker done)
    {
        worker = null;
        bool cancelled = done.outCancelled || cancel?.IsCancellationRequested == true;
        cancel?.Dispose();
        cancel = null;
        if (done.outEntry is { } entry && GameManager.Exists && GameManager.Instance!.AddMyPicture(entry) is { } level)
        {
            LastImportedId = entry.Id;
            Log.Info($"[PictureImport] {fileName} became {entry.Id}");
            popup?.Hide(false);
            // Back from the picture, the library shows it among the player's own.
            var library = SceneObject.FindObjectOfType<LibraryScreen>(includeInactive: true);
            if (GameManager.Instance!.MyPicturesCategory is { } category) library?.ShowCategory(category);
            GameManager.Instance.StartLevel(level);
            return;
        }
        if (cancelled)
        {
            Log.Info($"[PictureImport] {fileName}: cancelled");
            return;
        }
        string message = done.outRefusal ?? FailedMessage;
        if (done.outRefusal == null) Log.Error($"[PictureImport] {fileName} could not be imported: {done.error}");
        else Log.Info($"[PictureImport] {fileName} refused: {message}");
        LastRefusal = message;
        if (popup == null) Toast.current?.Show(message, ToastSeconds);
        else
        {
            if (popup.CurrentState is Popup.State.Hidden or Popup.State.Hidding) ShowPopup();
            popup.ShowRefused(message, done.outNotStored ? ImportPopup.NotStoredTitle : ImportPopup.RefusedTitle);
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        cancel?.Cancel();
    }
}
