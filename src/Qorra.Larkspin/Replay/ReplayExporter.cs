using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// "Save replay": films the active level's colouring replay and writes it as an animated GIF into the
/// player's pictures folder. The picture's data is taken on the main thread; composing and encoding run on
/// a worker while a progress bar fills. Success and failure are told in the game screen's banner; a failure
/// leaves no file and changes nothing else, so the player may simply try again.
/// </summary>
public sealed class ReplayExporter : Component
{
    public const string SavedMessage = "Replay saved to your Pictures folder!";
    public const string FailedMessage = "The replay could not be saved";
    public const string DiskFullReason = FileFailure.DiskFull;

    public GameScreen? gameScreen;
    public UiButton? button;

    /// <summary>Shown over the button while the film is made.</summary>
    public SceneObject? progressRoot;
    public ProgressBar? progressBar;

    /// <summary>The random order of the film's regions; tests fix it.</summary>
    public Random random = Random.Shared;

    private float progress;
    private CancellationTokenSource? cancel;

    public bool IsSaving { get; private set; }

    /// <summary>The last film written, or null.</summary>
    public string? LastSavedPath { get; private set; }

    /// <summary>Why the last attempt failed, or null when it succeeded.</summary>
    public string? LastFailure { get; private set; }

    protected override void OnCreated() => progressRoot?.SetActive(false);

    public void SaveReplay()
    {
        if (IsSaving) return;
        var source = PictureLevelSource.Current;
        var level = source.ActiveLevelData;
        var file = level == null ? null : source.GetLevelFileData(level.Id);
        if (level == null || file == null) return;

        // The atlases are found here; their pixels are read on the worker (nothing writes an atlas, and one
        // whose pixels were let go is decoded again there rather than on this thread).
        var textures = new Texture?[file.atlases];
        for (int i = 0; i < textures.Length; i++) textures[i] = source.GetRegionSprite(level.Id, i)?.Texture;
        var drawOrder = ReplayAnimation.DrawOrder(file);
        var order = ReplayAnimation.ShuffledOrder(file, random);
        // The folder "Save to device" writes into.
        string folder = DeviceServices.Current.PicturesFolder;
        string name = PicturesFolderFiles.SafeName($"Fizzmarlow {level.Id} replay", ".gif");

        IsSaving = true;
        LastFailure = null;
        Volatile.Write(ref progress, 0f);
        ShowProgress(true);
        cancel = new CancellationTokenSource();
        var token = cancel.Token;
        Task.Run(() =>
        {
            try
            {
                try { Directory.CreateDirectory(folder); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    throw new DirectoryNotFoundException($"The pictures folder {folder} cannot be made: {e.Message}", e);
                }
                var path = PicturesFolderFiles.UnusedPath(folder, name);
                var atlases = Array.ConvertAll(textures, t => t == null || t.IsDisposed
                    ? (ReplayAnimation.AtlasPixels?)null
                    : new ReplayAnimation.AtlasPixels(t.Pixels, t.Width, t.Height));
                var film = new ReplayAnimation(file.imageWidth, file.imageHeight, drawOrder, file.colors, atlases, order,
                    Look.PictureBackdrop);
                ReplayGifWriter.Write(film, path, p => Volatile.Write(ref progress, p), token);
                MainThread.Post(() => Finished(path, null));
            }
            catch (OperationCanceledException)
            {
                MainThread.Post(() => Finished(null, null));
            }
            catch (Exception e)
            {
                Log.Warning($"[ReplayExporter] SaveReplay: the replay of {level.Id} could not be written to {folder}: {e.Message}");
                MainThread.Post(() => Finished(null, Reason(e, folder)));
            }
        }, token);
    }

    /// <summary>What the banner says about a failure: the disk, the folder (named), or just that it failed.</summary>
    internal static string Reason(Exception e, string folder) => FileFailure.Reason(e, folder);

    private void Finished(string? path, string? reason)
    {
        if (IsDestroyed) return;
        IsSaving = false;
        cancel?.Dispose();
        cancel = null;
        ShowProgress(false);
        if (path != null)
        {
            LastSavedPath = path;
            Log.Info($"[ReplayExporter] Replay saved to {path}");
            gameScreen?.ShowNotification(SavedMessage);
        }
        else if (reason != null)
        {
            LastFailure = reason;
            gameScreen?.ShowNotification(reason.Length > 0 ? $"{FailedMessage}: {reason}" : FailedMessage + ".");
        }
    }

    private void ShowProgress(bool on)
    {
        progressRoot?.SetActive(on);
        if (button != null) button.Interactable = !on;
        if (progressBar != null) progressBar.Value = 0;
    }

    protected override void OnUpdate()
    {
        if (!IsSaving) return;
        // The writer is a thread: its progress and its end are seen only here.
        GameLoop.RequestFrame();
        if (progressBar != null) progressBar.Value = Volatile.Read(ref progress);
    }

    protected override void OnDestroyed() => cancel?.Cancel();
}
