using System.Globalization;
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// A thumbnail of the library and my-works grids: the picture in its current colouring and the completed,
/// in-progress and locked badges. While it shows a level it holds one load reference on it.
/// The picture is built when <see cref="ThumbnailSetupBudget"/> allows; until then the spinner stays on.
/// A level that cannot be loaded shows the broken sign instead of spinning for ever; a tap still opens it,
/// and the game screen says what went wrong.
/// </summary>
public sealed class LevelListItem : RecyclableListItem<LevelData>
{
    public PictureCreator? pictureCreator;
    public SceneObject? loadingIndicator;
    public UiImage? completedIndicator;
    public SceneObject? playedIndicator;
    public SceneObject? lockedIndicator;
    public SceneObject? coinCostContainer;
    public UiText? coinCostText;

    /// <summary>The picture's grade in a pill at the bottom left, hidden for ungraded pictures.</summary>
    public SceneObject? difficultyBadge;
    public UiText? difficultyText;
    public UiImage? difficultyPill;

    /// <summary>Shown instead of the spinner when the level could not be loaded.</summary>
    public SceneObject? brokenIndicator;

    private string? levelId;
    private string? brokenLevelId;
    private bool imagesPending;

    /// <summary>The level this item shows, or null.</summary>
    public string? LevelId => levelId ?? brokenLevelId;

    /// <summary>Whether the item holds a load reference on its level (a failed load holds none).</summary>
    public bool HoldsLevel => levelId != null;

    /// <summary>Whether the level could not be loaded and the broken sign is shown.</summary>
    public bool IsBroken => brokenLevelId != null;

    public override void Initialize(LevelData dataObject)
    {
        ThumbnailWarmup.Start();
    }

    public override void Setup(LevelData dataObject)
    {
        ReleaseLevel();
        SetBroken(null);
        UpdateUI(dataObject);
        levelId = dataObject.Id;
        var loader = LoadManager.Instance;
        if (loader == null) return;
        if (loader.LoadLevel(dataObject, OnLoadManagerFinished))
        {
            pictureCreator?.Clear();
            loadingIndicator?.SetActive(true);
        }
        else ShowImagesWhenAllowed();
    }

    /// <summary>Whether the level has loaded but its picture waits for a frame with set-up budget left.</summary>
    public bool ImagesPending => imagesPending;

    public override void Refresh(LevelData dataObject)
    {
        if (dataObject.Id != LevelId)
        {
            Setup(dataObject);
            return;
        }
        UpdateUI(dataObject);
        // A broken level is not loaded again on every refresh; the next set-up of the item tries again.
        if (!imagesPending && !IsBroken) pictureCreator?.RefreshImages();
    }

    public override void Removed() => ReleaseLevel();

    protected override void OnUpdate()
    {
        if (imagesPending && levelId != null && ThumbnailSetupBudget.TryTake()) ShowImages();
    }

    protected override void OnDestroyed() => ReleaseLevel();

    private void ReleaseLevel()
    {
        if (levelId == null) return;
        if (LoadManager.Exists) LoadManager.Instance!.ReleaseLevel(levelId);
        levelId = null;
        imagesPending = false;
    }

    private void OnLoadManagerFinished(string loadedLevelId, bool success)
    {
        // The item may have been reused for another level while this one loaded.
        if (loadedLevelId != levelId) return;
        if (success)
        {
            ShowImagesWhenAllowed();
            return;
        }
        // The loader has forgotten the level, so there is no reference left to give back: releasing it
        // later would take one from whoever loads the level next.
        levelId = null;
        imagesPending = false;
        pictureCreator?.Clear();
        loadingIndicator?.SetActive(false);
        SetBroken(loadedLevelId);
    }

    private void SetBroken(string? id)
    {
        brokenLevelId = id;
        brokenIndicator?.SetActive(id != null);
        if (id != null) lockedIndicator?.SetActive(false);
    }

    private void ShowImagesWhenAllowed()
    {
        if (ThumbnailSetupBudget.TryTake()) ShowImages();
        else
        {
            // The previous level's picture must not show under this one's badges meanwhile.
            pictureCreator?.Clear();
            loadingIndicator?.SetActive(true);
            imagesPending = true;
        }
    }

    private void ShowImages()
    {
        imagesPending = false;
        loadingIndicator?.SetActive(false);
        if (levelId != null) SetImages(levelId);
    }

    private void SetImages(string id)
    {
        if (pictureCreator == null) return;
        var file = PictureLevelSource.Current.GetLevelFileData(id);
        if (file == null) return;
        var rect = pictureCreator.RectT;
        var frame = rect.ParentRect?.Size ?? rect.Size;
        float s = MathF.Min(MathF.Min(frame.X / file.imageWidth, frame.Y / file.imageHeight), 1f);
        rect.SizeDelta = new Vector2(file.imageWidth, file.imageHeight);
        rect.LocalScale = new Vector3(s, s, 1);
        pictureCreator.Setup(id, null, 2);
    }

    public void UpdateUI(LevelData levelData)
    {
        var save = levelData.LevelSaveData;
        bool locked = levelData.locked && !save.isUnlocked;
        if (completedIndicator != null) completedIndicator.SceneObject.SetActive(save.isCompleted);
        bool playing = GameManager.Exists && GameManager.Instance!.IsLevelPlaying(levelData.Id);
        playedIndicator?.SetActive(playing && !save.isCompleted);
        // A broken picture is not offered for coins: its sign alone is shown.
        lockedIndicator?.SetActive(locked && !IsBroken);
        if (coinCostText != null) coinCostText.Text = levelData.coinsToUnlock.ToString(CultureInfo.InvariantCulture);
        // Under the padlock's veil the price speaks; the grade shows on open pictures.
        bool graded = levelData.difficulty != "" && !(locked && !IsBroken);
        difficultyBadge?.SetActive(graded);
        if (graded && difficultyText != null) difficultyText.Text = DifficultyLabel(levelData.difficulty);
        if (graded && difficultyPill != null) difficultyPill.Color = DifficultyColour(levelData.difficulty);
    }

    /// <summary>Green, orange, red: the colours players know for easy to hard.</summary>
    /// <summary>The grade's word in the player's language (the catalogue names it in English).</summary>
    public static string DifficultyLabel(string difficulty) => difficulty switch
    {
        "Easy" => Tr.T("difficulty.easy"),
        "Medium" => Tr.T("difficulty.medium"),
        "Hard" => Tr.T("difficulty.hard"),
        _ => difficulty,
    };

    public static Color DifficultyColour(string difficulty) => difficulty switch
    {
        "Easy" => Look.Slime,
        "Medium" => Look.Pumpkin,
        _ => Look.Danger,
    };
}
