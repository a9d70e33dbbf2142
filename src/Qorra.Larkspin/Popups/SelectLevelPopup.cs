using System.Globalization;
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// "level_selected": a large preview of a picture in its current colouring and the choices that fit its
/// state — continue, restart or delete a started one; unlock a locked one for coins or with a video. The
/// popup changes nothing itself: it closes with an action string that the game manager carries out.
/// </summary>
public sealed class SelectLevelPopup : Popup
{
    public const string Continue = "continue";
    public const string View = "view";
    public const string Restart = "restart";
    public const string Delete = "delete";
    public const string Unlock = "unlock";
    public const string UnlockAd = "unlockAd";
    public static string VideoNotAvailable => Tr.T("ads.video_not_available");
    public static string ContinueText => Tr.T("level.continue");
    public static string StartText => Tr.T("level.start");

    public UiRect[] pictureContainer = [];
    public PictureCreator[] pictureCreator = [];
    public SceneObject[] loadingIndicator = [];

    /// <summary>Shown in the preview when the level could not be loaded.</summary>
    public SceneObject[] brokenIndicator = [];
    public float containerSize = 700f;
    public SceneObject? continueButton;

    /// <summary>The continue button's label: "Continue", or "Start colouring" for a picture of one's own not yet begun.</summary>
    public UiText? continueText;
    public SceneObject? viewButton;
    public SceneObject? deleteButton;
    public SceneObject? restartButton;
    public SceneObject? unlockButton;
    public SceneObject? UIContainerNormal;
    public SceneObject? UIContainerLocked;
    public UiText? unlockAmountText;

    /// <summary>The panel, resized to the buttons the state shows: base height plus the stacked buttons.</summary>
    public UiRect? panel;
    public float panelBaseHeight;
    public float buttonHeight = 100f;
    public float buttonSpacing = 24f;

    private LevelData? levelData;
    private bool levelHeld;

    public LevelData? LevelData => levelData;

    protected override void OnShowing(object[]? inData)
    {
        base.OnShowing(inData);
        if (inData is not { Length: >= 2 } || inData[0] is not LevelData level || inData[1] is not bool locked)
        {
            Log.Error("[SelectLevelPopup] OnShowing: expected [LevelData, bool locked]");
            return;
        }
        levelData = level;
        var save = level.LevelSaveData;
        bool completed = !locked && save.isCompleted;
        bool playing = !locked && !completed && GameManager.Exists && GameManager.Instance!.IsLevelPlaying(level.Id);
        // Only the player's own pictures come here before they are started.
        bool fresh = !locked && !completed && !playing;
        continueButton?.SetActive(playing || fresh);
        if (continueText != null) continueText.Text = fresh ? StartText : ContinueText;
        viewButton?.SetActive(completed);
        deleteButton?.SetActive(completed || playing || fresh);
        restartButton?.SetActive(completed || playing);
        UIContainerNormal?.SetActive(completed || playing || fresh);
        unlockButton?.SetActive(locked);
        UIContainerLocked?.SetActive(locked);
        if (locked && unlockAmountText != null) unlockAmountText.Text = level.coinsToUnlock.ToString(CultureInfo.InvariantCulture);
        FitPanel(locked ? UIContainerLocked : UIContainerNormal);
        SetThumbnaiImage();
    }

    private void FitPanel(SceneObject? group)
    {
        if (panel == null || group == null) return;
        int shown = 0;
        foreach (var child in group.Children)
            if (child.ActiveSelf) shown++;
        float buttons = shown == 0 ? 0 : shown * buttonHeight + (shown - 1) * buttonSpacing;
        panel.SizeDelta = new Vector2(panel.SizeDelta.X, panelBaseHeight + buttons);
    }

    private void SetThumbnaiImage()
    {
        if (levelData == null) return;
        var loader = LoadManager.Instance;
        if (loader == null) return;
        levelHeld = true;
        SetBroken(false);
        if (loader.LoadLevel(levelData, OnLoadManagerFinished))
        {
            foreach (var creator in pictureCreator) creator.Clear();
            SetLoading(true);
        }
        else
        {
            SetupImages();
            SetLoading(false);
        }
    }

    private void SetLoading(bool shown)
    {
        foreach (var indicator in loadingIndicator) indicator.SetActive(shown);
    }

    private void SetBroken(bool shown)
    {
        foreach (var indicator in brokenIndicator) indicator.SetActive(shown);
    }

    private void OnLoadManagerFinished(string levelId, bool success)
    {
        // A load that ends after the popup moved on to another level (or closed) must not draw here.
        if (levelData == null || levelData.Id != levelId) return;
        if (!success)
        {
            // The loader forgot the level: no reference to give back, and no preview to wait for.
            levelHeld = false;
            SetLoading(false);
            SetBroken(true);
            // Coins or a video for a picture that cannot be opened would be lost: only the close button stays.
            if (UIContainerLocked is { ActiveSelf: true })
            {
                UIContainerLocked.SetActive(false);
                if (panel != null) panel.SizeDelta = new Vector2(panel.SizeDelta.X, panelBaseHeight);
            }
            return;
        }
        SetLoading(false);
        SetupImages();
    }

    private void SetupImages()
    {
        if (levelData == null) return;
        var file = PictureLevelSource.Current.GetLevelFileData(levelData.Id);
        if (file == null) return;
        float w = file.imageWidth, h = file.imageHeight, size = containerSize;
        for (int i = 0; i < pictureContainer.Length; i++)
        {
            var frame = new Vector2(size * (w < h ? w / h : 1f), size * (w > h ? h / w : 1f));
            pictureContainer[i].SizeDelta = frame;
            float s = MathF.Min(MathF.Min(frame.X / w, frame.Y / h), 1f);
            if (i >= pictureCreator.Length) continue;
            var rect = pictureCreator[i].RectT;
            rect.SizeDelta = new Vector2(w, h);
            rect.LocalScale = new Vector3(s, s, 1);
            pictureCreator[i].Setup(levelData.Id, null, 2);
        }
    }

    public static string DeleteTitle => Tr.T("level.delete_confirm.title");
    public static string DeleteMessage => Tr.T("level.delete_confirm.body");
    public static string DeleteMyPictureMessage => Tr.T("level.delete_confirm.my_picture_body");

    /// <summary>Bound to Delete: asks first, and only a confirmed answer deletes.</summary>
    public void OnDeleteClicked()
    {
        bool own = levelData != null && GameManager.Exists && GameManager.Instance!.IsMyPicture(levelData);
        if (!ConfirmPopup.Ask(DeleteTitle, own ? DeleteMyPictureMessage : DeleteMessage, Tr.T("level.delete"), Tr.T("level.keep"), () => HideWithAction(Delete)))
            HideWithAction(Delete);
    }

    /// <summary>Bound to the watch-a-video unlock button.</summary>
    public void OnUnlockWithAd()
    {
        if (!AdsHook.IsRewardedVideoReadyForAnyNetwork())
        {
            Toast.current?.Show(VideoNotAvailable, 1.5f);
            return;
        }
        AdRequests.ShowRewarded(OnAdComplete);
    }

    private void OnAdComplete(bool isSuccess)
    {
        if (!isSuccess) return;
        Analytics.DesignEvent("UnlockImageWithAd");
        HideWithAction(UnlockAd);
    }

    protected override void OnHiding(bool cancelled)
    {
        base.OnHiding(cancelled);
        ReleaseLevel();
    }

    private void ReleaseLevel()
    {
        if (levelData == null) return;
        if (levelHeld && LoadManager.Exists) LoadManager.Instance!.ReleaseLevel(levelData.Id);
        levelHeld = false;
        levelData = null;
    }
}
