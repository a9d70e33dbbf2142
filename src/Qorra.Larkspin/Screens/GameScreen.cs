using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// The screen a level is played on: the picture area and the palette, the hint button, the completion panel
/// with the rewards and the replay of the colouring, saving and sharing the finished picture, and a banner
/// for short notifications. Desktop keys: 1–9 pick a palette colour, H asks for a hint.
/// </summary>
public sealed class GameScreen : Screen, IFillAnimationScreen
{
    public const float PanelFadeSeconds = 0.5f;
    public const float NotificationFadeSeconds = 0.35f;
    public const float NotificationSeconds = 3f;
    public static string LevelErrorTitle => Tr.T("game.error.title");
    public static string LevelErrorMessage => Tr.T("game.error.body");

    public PictureArea? pictureArea;
    public ColorList? colorList;

    /// <summary>The wand and splash beside the hint; an armed one takes the next tap.</summary>
    public BoosterBar? boosters;
    public SceneObject? levelLoadingIndicator;

    /// <summary>Shown when the level failed to load: what happened and the way back.</summary>
    public SceneObject? levelErrorIndicator;
    public OpacityGroup? gameplayUI;
    public OpacityGroup? levelCompleteUI;
    public SceneObject? awardedHintTextContainer;
    public SceneObject? awardedCoinsTextContainer;
    public UiText? awardedCoinsAmountText;
    public SceneObject? shareButtonsContainer;
    public OpacityGroup? notificationContainer;
    public UiText? notificationText;

    /// <summary>The notification's second line (where a saved picture went), hidden when there is none.</summary>
    public UiText? notificationDetail;

    /// <summary>Whether the number keys and H work (the desktop window has a keyboard).</summary>
    public bool keyboardShortcuts = true;

    /// <summary>
    /// One handle for each picture image being replayed, added by LevelCompleted and emptied by
    /// StopFillAnimationRoutines. An entry may be null.
    /// </summary>
    private readonly List<RoutineHandle?> fillAnimationRoutines = [];
    /// <summary>
    /// The manager the handlers were registered with, remembered so that OnDestroyed removes them
    /// from that same object and doesn't ask for an instance again.
    /// </summary>
    private GameEventManager? subscribedEvents;
    /// <summary>
    /// The running banner timer, replaced through RestartRoutine with each new notification.
    /// </summary>
    private RoutineHandle? notificationRoutine;

    public IReadOnlyList<RoutineHandle?> FillAnimationRoutines => fillAnimationRoutines;

    /// <summary>
    /// Null both without a game manager and without an open level, so callers need a single check.
    /// </summary>
    private static LevelData? ActiveLevel => GameManager.Exists ? GameManager.Instance!.ActiveLevelData : null;

    public override void Initialize()
    {
        base.Initialize();
        subscribedEvents = GameEventManager.Instance;
        if (subscribedEvents != null)
        {
            subscribedEvents.RegisterEventHandler(GameEventManager.LevelLoadingEvent, OnLevelLoading);
            subscribedEvents.RegisterEventHandler(GameEventManager.LevelLoadFinishedEvent, OnLevelLoadFinished);
        }
        pictureArea?.Initialize();
        colorList?.Initialize();
        if (pictureArea != null)
        {
            pictureArea.OnPixelClicked = OnPixelClicked;
            pictureArea.OnTapMissed = OnTapMissed;
        }
        if (colorList != null) colorList.OnColorSelected = OnColorSelected;
        // Both groups are made active whatever the scene was saved with, because from here on they
        // are shown and hidden by opacity alone. ResetUI below then hides the completion group.
        gameplayUI?.SceneObject.SetActive(true);
        levelCompleteUI?.SceneObject.SetActive(true);
        shareButtonsContainer?.SetActive(false);
        ResetUI();
        if (notificationContainer != null) notificationContainer.Alpha = 0f;
    }

    protected override void OnDestroyed()
    {
        // While the scene is being torn down the event manager may go first, and then there is
        // nothing left to unregister from.
        if (subscribedEvents == null || subscribedEvents.IsDestroyed) return;
        subscribedEvents.UnRegisterEventHandler(GameEventManager.LevelLoadingEvent, OnLevelLoading);
        subscribedEvents.UnRegisterEventHandler(GameEventManager.LevelLoadFinishedEvent, OnLevelLoadFinished);
    }

    public void OnLevelLoading(string eventId, object[] data)
    {
        if (ActiveLevel is { } opening) Application.Title = PictureTitle(opening) + " – " + Application.DefaultTitle;
        levelLoadingIndicator?.SetActive(true);
        levelErrorIndicator?.SetActive(false);
        pictureArea?.Clear();
        colorList?.Clear();
        ResetUI();
    }

    public void OnLevelLoadFinished(string eventId, object[] data)
    {
        levelLoadingIndicator?.SetActive(false);
        bool success = data.Length > 0 && data[0] is true;
        // A failed load says so instead of leaving an empty screen, and puts away the palette and the hint
        // button, which have nothing to work on.
        levelErrorIndicator?.SetActive(!success);
        if (!success)
        {
            SetGroup(gameplayUI, 0f, false);
            return;
        }
        pictureArea?.Setup(0);
        colorList?.Setup(0);
        ResetUI();
        // A finished picture opens as it ended: the whole picture replaying its colouring, with saving and
        // sharing (and no rewards: they were paid when it was finished).
        if (ActiveLevel is { } level && level.LevelSaveData.isCompleted) LevelCompleted(false, false);
        else ColouringGuidePopup.ShowOnce();
    }

    public override void OnHiding()
    {
        base.OnHiding();
        Application.Title = Application.DefaultTitle;
    }

    /// <summary>What the window title calls a picture: an own picture by its file's name, a shipped one by its id in words.</summary>
    public static string PictureTitle(LevelData level)
    {
        var own = GameManager.Exists ? GameManager.Instance!.MyPictures?.Entries.FirstOrDefault(e => e.Id == level.Id) : null;
        if (own != null && Path.GetFileNameWithoutExtension(own.SourceName) is { Length: > 0 } name) return name;
        var words = level.Id.Replace('-', ' ').Replace('_', ' ').Trim();
        return words.Length == 0 ? level.Id : char.ToUpperInvariant(words[0]) + words[1..];
    }

    private void ResetUI()
    {
        SetGroup(gameplayUI, 1f, true);
        SetGroup(levelCompleteUI, 0f, false);
    }

    /// <summary>
    /// Switches a group at once. Running animations are removed first, because a fade started by
    /// LevelCompleted would otherwise go on changing the opacity after it was set here.
    /// </summary>
    private static void SetGroup(OpacityGroup? group, float alpha, bool active)
    {
        if (group == null) return;
        UIAnimation.DestroyAllAnimations(group.SceneObject);
        group.Alpha = alpha;
        group.Interactable = active;
        group.ReceivesInput = active;
    }

    public void OnColorSelected(int colorIndex) => pictureArea?.SetSelectedRegion(colorIndex);

    public void OnPixelClicked(int x, int y)
    {
        var manager = GameManager.Exists ? GameManager.Instance : null;
        if (manager?.ActiveLevelData == null || colorList == null) return;
        if (boosters is { Armed: not BoosterKind.None } bar)
        {
            var reach = bar.Reach(manager.ActiveLevelData, x, y);
            if (reach.Count == 0) return;
            bar.Used();
            ColourWithBooster(manager, reach, x, y);
            return;
        }
        int selected = colorList.SelectedColorIndex;
        if (!manager.TryColorRegion(x, y, selected, out bool levelCompleted, out bool hintAwarded, out bool coinsAwarded)) return;
        colorList.CheckCompleted(selected, false);
        colorList.CheckAndFindUncloredIndexHelper(selected);
        pictureArea?.NotifyRegionColored();
        var level = manager.ActiveLevelData;
        var file = level.LevelFileData;
        if (!levelCompleted && file != null && file.GetRegionAt(x, y) is { } region && region.colorIndex < file.colors.Count)
            pictureArea?.Feedback?.Reveal(level.Id, region, new System.Numerics.Vector2(x + 0.5f, y + 0.5f), file.colors[region.colorIndex]);
        if (levelCompleted)
        {
            LevelCompleted(hintAwarded, coinsAwarded);
            PlaySound(GameSounds.LevelCompleted);
        }
        else PlaySound(GameSounds.RegionColored);
    }

    /// <summary>
    /// A booster's regions, each coloured as a tap colours it (progress, replay order, completion), each
    /// revealed from the tap point; the palette moves on once for them all.
    /// </summary>
    private void ColourWithBooster(GameManager manager, List<Region> regions, int x, int y)
    {
        var level = manager.ActiveLevelData!;
        var file = level.LevelFileData;
        bool completed = false, hint = false, coins = false;
        foreach (var r in regions)
        {
            var (start, _) = r.GetRun(0, 0);
            var (px, py) = r.pixelsByX ? (r.bounds.minX, start) : (start, r.bounds.minY);
            if (!manager.TryColorRegion(px, py, r.colorIndex, out bool c, out bool h, out bool k)) continue;
            completed |= c;
            hint |= h;
            coins |= k;
            colorList?.CheckCompleted(r.colorIndex, false);
            if (!c && file != null && r.colorIndex < file.colors.Count)
                pictureArea?.Feedback?.Reveal(level.Id, r, new System.Numerics.Vector2(x + 0.5f, y + 0.5f), file.colors[r.colorIndex]);
        }
        if (colorList != null) colorList.CheckAndFindUncloredIndexHelper(colorList.SelectedColorIndex);
        pictureArea?.NotifyRegionColored();
        if (completed)
        {
            LevelCompleted(hint, coins);
            PlaySound(GameSounds.LevelCompleted);
        }
        else PlaySound(GameSounds.RegionColored);
    }

    /// <summary>
    /// A tap that coloured nothing: on an uncoloured region of another colour it is a mistake (a red flash
    /// around that region, a soft sound, a nudge of the selected swatch); on a coloured region or a line, nothing.
    /// </summary>
    public void OnTapMissed(int x, int y)
    {
        var level = ActiveLevel;
        var file = level?.LevelFileData;
        if (level == null || file == null || colorList == null) return;
        var region = file.GetRegionAt(x, y);
        // No region, a region without a palette colour (a negative index) and one already coloured
        // are not mistakes, so they get no reaction.
        if (region == null || region.colorIndex < 0 || level.LevelSaveData.coloredRegions.Contains(region.id)) return;
        // The selected colour is the right one for this region, so a red flash would mislead the
        // player.
        if (region.colorIndex == colorList.SelectedColorIndex) return;
        pictureArea?.Feedback?.Flash(level.Id, region);
        colorList.NudgeSelected();
        PlaySound(GameSounds.WrongTap);
    }

    private void LevelCompleted(bool hintAwarded, bool coinsAwarded)
    {
        var level = ActiveLevel;
        if (level == null) return;
        pictureArea?.NotifyLevelCompleted();
        awardedHintTextContainer?.SetActive(hintAwarded);
        awardedCoinsTextContainer?.SetActive(coinsAwarded);
        if (coinsAwarded && awardedCoinsAmountText != null)
        {
            awardedCoinsAmountText.Text = level.coinsToAward.ToString(CultureInfo.InvariantCulture);
            // The word after the amount agrees with it ("1 coin", "5 монет").
            if (awardedCoinsAmountText.SceneObject.Parent?.Find("unit")?.GetComponent<UiText>() is { } unit)
                unit.Text = Tr.N("game.coins_unit", level.coinsToAward);
        }
        Fade(gameplayUI, 0f, false);
        Fade(levelCompleteUI, 1f, true);
        ScreenManager.Instance?.stopAdBreakRoutine();
        var creator = pictureArea?.GetPictureCreator();
        if (creator == null) return;
        foreach (var image in creator.GetPictureImages())
        {
            if (!image.Enabled) continue;
            fillAnimationRoutines.Add(StartRoutine(image.AnimateFillRegions()));
        }
    }

    /// <summary>
    /// The gradual counterpart of SetGroup. Input changes before the animation starts, so a group
    /// that is fading out can't be clicked, and the fade begins at the current opacity to avoid a
    /// jump.
    /// </summary>
    private static void Fade(OpacityGroup? group, float to, bool active)
    {
        if (group == null) return;
        group.Interactable = active;
        group.ReceivesInput = active;
        UIAnimation.Fade(group, group.Alpha, to, PanelFadeSeconds);
    }

    public void StopFillAnimationRoutines()
    {
        // The list is cleared after the loop, so calling this twice does no harm: the second call
        // finds no handles.
        foreach (var handle in fillAnimationRoutines)
            if (handle != null) StopRoutine(handle);
        fillAnimationRoutines.Clear();
    }

    public void OnHintButtonClicked()
    {
        var level = ActiveLevel;
        if (level == null || colorList == null) return;
        // Looks for a region to show before touching the currency, so no hint is spent when the
        // selected colour has none left (-1).
        int index = level.GetSmallestUncoloredRegion(colorList.SelectedColorIndex);
        if (index == -1) return;
        var currency = CurrencyManager.Exists ? CurrencyManager.Instance : null;
        if (currency == null) return;
        // Out of hints: offer the ways to get more rather than doing nothing visible.
        if (currency.GetAmount(GameIds.Currencies.Hints) < 1)
        {
            if (PopupManager.Exists) PopupManager.Instance!.Show(GameIds.Popups.OutOfHints);
            return;
        }
        // Payment comes before the zoom: if the spend is refused, the region is not given away.
        if (!currency.TrySpend(GameIds.Currencies.Hints, 1)) return;
        var file = level.LevelFileData;
        if (file != null && index < file.regions.Count) pictureArea?.ZoomInOnRegion(file.regions[index]);
        PlaySound(GameSounds.HintUsed);
    }

    public void OnTwitterButtonClicked() => LoadShareTexture(ShareToTwitter);

    public void OnInstagramButtonClicked() => LoadShareTexture(ShareToInstagram);

    public void OnShareOtherButtonClicked() => LoadShareTexture(ShareToOther);

    public void OnSaveToDevice() => LoadShareTexture(SaveShareTextureToDevice);

    /// <summary>
    /// Does nothing without an open level. The callback owns the texture it receives and has to
    /// dispose of it, as the four callbacks below do.
    /// </summary>
    private static void LoadShareTexture(Action<Texture> onTextureLoaded)
    {
        var level = ActiveLevel;
        if (level == null) return;
        // Falls back to a search of the scene when no manager has registered itself as the
        // instance.
        var screenshots = ScreenshotManager.Exists ? ScreenshotManager.Instance : SceneObject.FindObjectOfType<ScreenshotManager>();
        if (screenshots == null)
        {
            Log.Warning("[GameScreen] LoadShareTexture: there is no screenshot manager in the scene.");
            return;
        }
        screenshots.GetShareableTexture(level, onTextureLoaded);
    }

    private static ShareManager? Sharing => ShareManager.Exists ? ShareManager.Instance : SceneObject.FindObjectOfType<ShareManager>();

    private void ShareToTwitter(Texture texture)
    {
        if (Sharing?.ShareToTwitter(texture) != true) ShowNotification(Tr.T("game.share.not_installed", "Twitter"));
        texture.Dispose();
    }

    private void ShareToInstagram(Texture texture)
    {
        if (Sharing?.ShareToInstagram(texture) != true) ShowNotification(Tr.T("game.share.not_installed", "Instagram"));
        texture.Dispose();
    }

    private static void ShareToOther(Texture texture)
    {
        Sharing?.ShareToOther(texture);
        texture.Dispose();
    }

    private void SaveShareTextureToDevice(Texture texture)
    {
        var sharing = Sharing;
        // A missing share manager is reported as a failed save, so the player is answered by the
        // same code either way.
        if (sharing != null) sharing.SaveImageToPhotos(texture, OnSaveToPhotosResponse);
        else OnSaveToPhotosResponse(false);
        texture.Dispose();
    }

    public void OnSaveToPhotosResponse(bool success)
    {
        if (success)
        {
            var where = Sharing?.LastSavedPath;
            ShowNotification(where == null ? SavedMessage : SavedMessage + "\n" + ShortPath(where));
        }
        // A known cause (a full disk, a folder that cannot be written) is said as it is: the settings would not help.
        else if (Sharing?.LastFailure is { Length: > 0 } why) ShowNotification($"{NotSavedMessage.TrimEnd('.')}: {why}.");
        // With the permission there, the copy itself failed.
        else if (NativePlugin.HasPhotosPermission()) ShowNotification(NotSavedMessage);
        else if (PopupManager.Exists) PopupManager.Instance!.Show(GameIds.Popups.Permissions, ["Storage"]);
    }

    public static string SavedMessage => Tr.T("game.saved");
    public static string NotSavedMessage => Tr.T("game.not_saved");

    /// <summary>A path as the player knows it: the home folder as "~".</summary>
    public static string ShortPath(string path) => FileFailure.ShortPath(path);

    public void ShowNotification(string message)
    {
        int split = message.IndexOf('\n');
        if (notificationText != null) notificationText.Text = split < 0 ? message : message[..split];
        if (notificationDetail != null) notificationDetail.Text = split < 0 ? "" : message[(split + 1)..];
        LayOutNotification();
        if (notificationContainer != null)
            UIAnimation.Fade(notificationContainer, notificationContainer.Alpha, 1f, NotificationFadeSeconds);
        // One timer for the banner: a newer notification gets its full time instead of the older one's rest.
        if (SceneObject.ActiveInHierarchy) RestartRoutine(ref notificationRoutine, WaitThenHideNotification());
    }

    /// <summary>The notification as tall as its lines need: each line under the one before, the pill round them.</summary>
    private void LayOutNotification()
    {
        if (notificationContainer?.GetComponent<UiRect>() is not { } pill) return;
        var pad = GameScreenBuilder.NotificationPadding;
        float y = pad.Y;
        foreach (var line in new[] { notificationText, notificationDetail })
        {
            if (line?.Rect is not { } rect) continue;
            bool shown = line.Text.Length > 0;
            line.SceneObject.SetActive(shown);
            if (!shown) continue;
            if (y > pad.Y) y += 8;
            rect.AnchoredPosition = new Vector2(0, -y);
            // Measured at the pill's own width, so the wrapped height is the one drawn.
            rect.SizeDelta = new Vector2(rect.SizeDelta.X, 1);
            float height = MathF.Ceiling(line.PreferredHeight) + 2;
            rect.SizeDelta = new Vector2(rect.SizeDelta.X, height);
            y += height;
        }
        pill.SizeDelta = new Vector2(pill.SizeDelta.X, y + pad.Y);
    }

    private IEnumerator WaitThenHideNotification()
    {
        // The time runs from the start of the fade-in. From a hidden banner that means 0.35 s to
        // appear, about 2.65 s at full opacity, then another 0.35 s to fade out.
        yield return new WaitSeconds(NotificationSeconds);
        HideNotification();
    }

    public void HideNotification()
    {
        if (notificationContainer == null) return;
        UIAnimation.Fade(notificationContainer, notificationContainer.Alpha, 0f, NotificationFadeSeconds);
    }

    protected override void OnUpdate()
    {
        if (!keyboardShortcuts || !IsCurrent() || AdsHook.IsShowingFullScreenAd) return;
        if (PopupManager.Exists && PopupManager.Instance!.ActivePopups.Count > 0) return;
        if (gameplayUI != null && !gameplayUI.Interactable) return;
        if (Input.GetKeyDown(Key.H)) OnHintButtonClicked();
        for (int n = 1; n <= 9; n++)
        {
            if (!Input.GetKeyDown(Key.Digit0 + n) && !Input.GetKeyDown(Key.Keypad0 + n)) continue;
            SelectColorByNumber(n);
            break;
        }
        // Pictures have up to 24 colours: Tab / ] steps on, Shift+Tab / [ steps back.
        bool tab = Input.GetKeyDown(Key.Tab);
        if (Input.GetKeyDown(Key.RightBracket) || (tab && !Input.GetKey(Key.Shift))) StepColor(+1);
        else if (Input.GetKeyDown(Key.LeftBracket) || (tab && Input.GetKey(Key.Shift))) StepColor(-1);
    }

    /// <summary>Selects the next (or previous) colour still to colour, wrapping round the strip.</summary>
    public void StepColor(int direction)
    {
        if (colorList == null) return;
        var items = colorList.Items;
        int count = items.Count;
        if (count == 0) return;
        int from = Math.Clamp(colorList.SelectedColorIndex, 0, count - 1);
        for (int step = 1; step < count; step++)
        {
            int index = ((from + direction * step) % count + count) % count;
            if (!items[index].SceneObject.ActiveSelf) continue;
            if (ActiveLevel is { } level && level.IsColorComplete(index)) continue;
            colorList.OnColorListItemClicked(index, null);
            return;
        }
    }

    /// <summary>Selects palette colour number n (index n − 1) if it is still on the strip.</summary>
    public void SelectColorByNumber(int number)
    {
        if (colorList == null) return;
        int index = number - 1;
        var items = colorList.Items;
        // Key 3 means index 2, so the palette needs at least three items. An inactive swatch has
        // left the strip and can't be chosen.
        if (index < 0 || index >= items.Count || !items[index].SceneObject.ActiveSelf) return;
        // A completed colour is refused even if its swatch is still active.
        if (ActiveLevel is { } level && level.IsColorComplete(index)) return;
        // Goes through the list's own click handler, so a key selects a colour the same way as a
        // click on the swatch.
        colorList.OnColorListItemClicked(index, null);
    }

    private bool IsCurrent() =>
        ScreenManager.Exists && ScreenManager.Instance!.CurrentScreenId == Id;

    private static void PlaySound(string id)
    {
        if (SoundManager.Exists) SoundManager.Instance!.Play(id);
    }
}
