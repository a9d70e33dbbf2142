using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin.Painter;

/// <summary>
/// Drives the painting screen: loads the picture, builds the colour buttons, replays the saved
/// progress onto the canvas, lets the player select a group and records every filled sub-region at once in
/// the preference store, shows the progress, moves on when a group is finished, detects completion, and on
/// leaving saves a 512 × 512 thumbnail and returns to the library. Hints and the booster live in
/// <see cref="PainterHints"/>.
/// </summary>
public sealed class RegionsManager : Component
{
    public const int ThumbnailSize = 512;
    public const float CameraSpeed = 750f;
    /// <summary>Screen pixels a hinted area's number is drawn at once the camera has flown to it.</summary>
    public const float HintNumberPixels = 48f;

    public static RegionsManager? Instance { get; private set; }

    // Scene references, set by the scene builder.
    public PaintCanvas canvas = null!;
    public Camera cam = null!;
    public CameraPan camPan = null!;
    public LabelLayer labels = null!;
    public PainterScreen ui = null!;
    public PainterHints hints = null!;
    public Share share = null!;

    public RegionsInfo? info;
    public int clickedRegionIndex = -1;
    public int previousSelected = -1;
    public int totalTexts, coloredTexts;
    public bool anyColored, isComplete, waitForOther;
    public int texWidth;
    public Texture? combinedTexture;
    public Vector3 camDefaultPos;
    public float camDefaultSize = 1000f;
    public readonly List<ColorButton> buttons = [];

    /// <summary>Colours shown by the buttons and painted by taps: the custom colour of a group or its own.</summary>
    private readonly List<Color32> groupColors = [];
    private readonly List<bool> groupCustom = [];
    private RoutineHandle? cameraMove, leaving;
    private int fittedScreenVersion = -1;
    private bool fitted;
    private float completedAt;
    private bool reviewAsked, finishShown;
    private RoutineHandle? refit;

    public string folder => GameConfig.folderName;
    public int number => GameConfig.regionNumber;

    /// <summary>The picture is loaded and playable.</summary>
    public bool IsReady { get; private set; }

    /// <summary>The player has asked to leave; the library loads shortly.</summary>
    public bool IsLeaving { get; private set; }

    public string ProgressText => ui.progressText.Text;

    protected override void OnCreated() => Instance = this;

    protected override void OnStart()
    {
        canvas.onFilled = checkProgress;
        canvas.onPaintSound = () => SoundManager.Play(SoundManager.Paint);
        canvas.enableMouse = false;
        GameConfig.zoomPanEnable = false;
        if (SoundManager.instance is not { IsDestroyed: false }) SoundManager.Create();
        StartRoutine(LoadPicture());
    }

    private IEnumerator LoadPicture()
    {
        ui.ShowLoading(true);
        var load = PictureLoader.LoadAsync(folder, number);
        while (!load.IsCompleted) yield return null;
        var picture = load.Result;
        ui.ShowLoading(false);
        if (picture.Error != null)
        {
            Log.Warning($"[RegionsManager] LoadPicture: {folder} {number}: {picture.Error}");
            ui.toast.Show("This picture could not be opened.");
            yield return new WaitSeconds(PainterToast.Duration);
            IsLeaving = true;
            PainterLinks.Current.Library.Load();
            yield break;
        }
        Begin(picture);
    }

    /// <summary>Sets the loaded picture up on the canvas and replays the saved progress onto it.</summary>
    internal void Begin(PictureLoader.Picture picture)
    {
        info = picture.Layout!;
        canvas.Setup(picture.Mask!, picture.Artwork!, Vector2.Zero);
        labels.canvas = canvas;
        labels.Build(info);
        texWidth = canvas.TexWidth;
        FitCamera(force: true);

        if (GameConfig.IsTutorialSkiped())
        {
            AllowInput(true);
            hints.StartBoosterWait();
        }
        else ui.ShowTutorial();

        if (GameConfig.resetRegionProgress)
        {
            clearProgress();
            GameConfig.resetRegionProgress = false;
        }
        CreateButtons();
        LoadProgress();
        hints.ShowCounts();
        ui.ShowSwitches();
        IsReady = true;
        SelectFirstIncomplete();
    }

    /// <summary>Canvas taps and camera moves on or off together (panels, tutorial, camera moves).</summary>
    public void AllowInput(bool allow)
    {
        canvas.enableMouse = allow;
        GameConfig.zoomPanEnable = allow;
    }

    // ---- camera fit ----

    /// <summary>
    /// Fits the picture between the top bar and the colour strip; done again when the window changes size
    /// while the camera is where the last fit put it.
    /// </summary>
    public void FitCamera(bool force = false)
    {
        if (!force && fittedScreenVersion == Screen.Version) return;
        bool atDefault = !fitted || (Vector3.Distance(cam.Transform.Position, camDefaultPos) < 0.5f
            && MathF.Abs(cam.OrthographicSize - camDefaultSize) < 0.5f);
        fittedScreenVersion = Screen.Version;
        var area = ui.PictureArea();
        float w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        float side = canvas.quadSide * 1.04f;
        // The size whose view puts the whole square inside the area: the area spans a share of the view.
        float size = Math.Max(side / 2 * h / Math.Max(1, area.Height), side * h / (2 * Math.Max(1, area.Width)));
        float worldPerPixel = 2 * size / h;
        var offset = new Vector2(area.X + area.Width / 2 - w / 2, area.Y + area.Height / 2 - h / 2) * worldPerPixel;
        camDefaultSize = size;
        camDefaultPos = new Vector3(-offset.X, -offset.Y, cam.Transform.Position.Z);
        camPan.ZoomBounds = new Vector2(25, Math.Max(1300, size * 1.1f));
        if (atDefault || force)
        {
            cam.OrthographicSize = camDefaultSize;
            cam.Transform.Position = camDefaultPos;
        }
        fitted = true;
    }

    /// <summary>
    /// Fits the picture again to the area the screen leaves it now (the completion sheet took some), easing
    /// there when the camera was at the old fit.
    /// </summary>
    public void RefitCamera()
    {
        var (pos, size) = (cam.Transform.Position, cam.OrthographicSize);
        bool atDefault = Vector3.Distance(pos, camDefaultPos) < 0.5f && MathF.Abs(size - camDefaultSize) < 0.5f;
        FitCamera(force: true);
        if (!atDefault) return;
        var (toPos, toSize) = (cam.Transform.Position, cam.OrthographicSize);
        cam.Transform.Position = pos;
        cam.OrthographicSize = size;
        RestartRoutine(ref refit, EaseCamera(pos, size, toPos, toSize, PainterPanel.ShowSeconds));
    }

    private IEnumerator EaseCamera(Vector3 fromPos, float fromSize, Vector3 toPos, float toSize, float seconds)
    {
        for (float t = 0; t < seconds; t += Time.DeltaTime)
        {
            float k = 1 - MathF.Pow(1 - t / seconds, 3);
            cam.Transform.Position = Vector3.Lerp(fromPos, toPos, k);
            cam.OrthographicSize = fromSize + (toSize - fromSize) * k;
            yield return null;
        }
        cam.Transform.Position = toPos;
        cam.OrthographicSize = toSize;
    }

    /// <summary>Finished pictures of every category (the rating request waits for a few).</summary>
    private static int FinishedPictures()
    {
        int done = 0;
        foreach (var folder in PainterFiles.Categories())
            for (int n = 1; n <= PainterFiles.PictureCount(folder); n++)
                if (PlayerPrefs.GetInt(GameConfig.CompleteKey(folder, n), 0) == 1) done++;
        return done;
    }

    // ---- buttons and progress ----

    private void CreateButtons()
    {
        buttons.Clear();
        groupColors.Clear();
        groupCustom.Clear();
        for (int g = 0; g < info!.regions.Count; g++)
        {
            var region = info.regions[g];
            var color = region.regionColor;
            bool custom = GameConfig.TryParseCustomColor(GameConfig.getRegionCustomColor(GameConfig.CustomColorKey(folder, number, g)), 0.9f, out var stored);
            Color shown = custom ? stored : region.regionColor;
            groupColors.Add(custom ? (Color32)stored.WithAlpha(1) : color);
            groupCustom.Add(custom);
            int group = g;
            var b = ui.AddColorButton(g, shown, () => onRegionButtonClick(group, true));
            buttons.Add(b);
        }
        ui.LayoutStrip();
    }

    private void LoadProgress()
    {
        totalTexts = 0;
        coloredTexts = 0;
        for (int g = 0; g < info!.regions.Count; g++)
        {
            var region = info.regions[g];
            region.coloredRegions = 0;
            totalTexts += region.totalRegions;
            for (int k = 0; k < region.labels.Count; k++)
            {
                labels.SetShown(g, k, false);
                if (GameConfig.getRegionProgress(GameConfig.SubRegionKey(folder, number, g, k)) != 1) continue;
                FillLabel(g, k, groupColors[g], !groupCustom[g]);
                region.coloredRegions++;
            }
            coloredTexts += region.coloredRegions;
            RefreshButton(g, withSound: false);
        }
        canvas.textureNeedsUpdate = true;
        RefreshProgress();
    }

    private int FillLabel(int g, int k, Color32 color, bool reveal)
    {
        var l = info!.regions[g].labels[k];
        return canvas.FloodFill(l.X, l.Y, color, reveal);
    }

    private bool IsColored(int g, int k) => GameConfig.getRegionProgress(GameConfig.SubRegionKey(folder, number, g, k)) == 1;

    public void RefreshProgress()
    {
        float share = totalTexts == 0 ? 0 : coloredTexts / (float)totalTexts;
        ui.progressText.Text = (share * 100).ToString("0", CultureInfo.InvariantCulture) + " %";
        ui.progressBar.FillAmount = share;
    }

    /// <summary>Selects a group by its button (the number keys and taps on the strip).</summary>
    public void onRegionButtonClick(int group, bool sound)
    {
        if (info == null || group < 0 || group >= info.regions.Count) return;
        if (sound) SoundManager.Play(SoundManager.Click);
        clickedRegionIndex = group;
        var region = info.regions[group];
        if (group == previousSelected || region.coloredRegions >= region.totalRegions) return;
        hints.StopBlink();
        canvas.paintColor = groupColors[group];
        canvas.paintReveals = !groupCustom[group];
        buttons[group].SetSelected(true);
        for (int k = 0; k < region.labels.Count; k++)
        {
            if (IsColored(group, k)) continue;
            labels.SetShown(group, k, true);
            FillLabel(group, k, canvas.highlightColor, true);
        }
        canvas.textureNeedsUpdate = true;
        if (previousSelected >= 0 && previousSelected != group)
        {
            buttons[previousSelected].SetSelected(false);
            Unhighlight(previousSelected);
        }
        previousSelected = group;
        ui.ScrollStripTo(group);
    }

    /// <summary>The uncoloured sub-regions of a group back to the plain marker, labels hidden.</summary>
    internal void Unhighlight(int group)
    {
        var region = info!.regions[group];
        for (int k = 0; k < region.labels.Count; k++)
        {
            if (IsColored(group, k)) continue;
            labels.SetShown(group, k, false);
            FillLabel(group, k, canvas.unHighlightColor, true);
        }
        canvas.textureNeedsUpdate = true;
    }

    private void SelectFirstIncomplete()
    {
        for (int g = 0; g < info!.regions.Count; g++)
            if (info.regions[g].coloredRegions < info.regions[g].totalRegions)
            {
                onRegionButtonClick(g, false);
                return;
            }
    }

    /// <summary>A tap has filled a highlighted area of the selected group: record what it coloured.</summary>
    public void checkProgress()
    {
        if (info == null || clickedRegionIndex < 0) return;
        anyColored = true;
        PlayerPrefs.SetInt(GameConfig.EditedKey(folder, number), 1);
        int g = clickedRegionIndex;
        var region = info.regions[g];
        // Every shown label the fill reached, not only the first: two labels in one area would otherwise
        // leave the second one waiting for a tap that can no longer fill anything.
        for (int k = 0; k < region.labels.Count; k++)
        {
            if (!labels.IsShown(g, k)) continue;
            var l = region.labels[k];
            if (canvas.checkColorAt(l.X, l.Y) != "color") continue;
            PlayerPrefs.SetInt(GameConfig.SubRegionKey(folder, number, g, k), 1);
            labels.SetShown(g, k, false);
            region.coloredRegions++;
            coloredTexts++;
        }
        RefreshProgress();
        RefreshButton(g, withSound: true);
        CheckCompletion();
    }

    /// <summary>Colours every sub-region of the selected group at once.</summary>
    public void colorRegion()
    {
        if (info == null || clickedRegionIndex < 0) return;
        anyColored = true;
        int g = clickedRegionIndex;
        var region = info.regions[g];
        PlayerPrefs.SetInt(GameConfig.EditedKey(folder, number), 1);
        for (int k = 0; k < region.labels.Count; k++)
        {
            labels.SetShown(g, k, false);
            FillLabel(g, k, groupColors[g], !groupCustom[g]);
            // Counted in the picture's progress as well, now that a player can use it: the percentage and
            // the bar would otherwise lag until the picture is opened again.
            if (!IsColored(g, k)) coloredTexts++;
            PlayerPrefs.SetInt(GameConfig.SubRegionKey(folder, number, g, k), 1);
        }
        canvas.textureNeedsUpdate = true;
        region.coloredRegions = region.totalRegions;
        RefreshProgress();
        RefreshButton(g, withSound: true);
        CheckCompletion();
    }

    private void RefreshButton(int g, bool withSound)
    {
        var region = info!.regions[g];
        var b = buttons[g];
        b.progressRing.FillAmount = region.totalRegions == 0 ? 1 : region.coloredRegions / (float)region.totalRegions;
        bool done = region.coloredRegions >= region.totalRegions;
        b.SetDone(done);
        if (!done) return;
        hints.StopBlink();
        b.SetSelected(false);
        if (PlayerPrefs.GetInt(GameConfig.HideColoredKey, 0) == 1) HideButtonLater(b);
        if (!withSound) return;
        int next = NextIncomplete(g);
        if (next >= 0) onRegionButtonClick(next, false);
        Invoke(() => SoundManager.Play(SoundManager.GroupFinished), 0.2f);
    }

    private void HideButtonLater(ColorButton b)
    {
        b.button.Interactable = false;
        Invoke(() =>
        {
            if (PlayerPrefs.GetInt(GameConfig.HideColoredKey, 0) == 1) b.Object.SetActive(false);
            b.rect.LocalScale = Vector3.One;
            b.button.Interactable = true;
            ui.LayoutStrip();
        }, 0.5f + 0.52f);
    }

    /// <summary>The next incomplete group after g, wrapping to the first; -1 when none is left.</summary>
    private int NextIncomplete(int g)
    {
        int n = info!.regions.Count;
        for (int i = 1; i < n; i++)
        {
            int c = (g + i) % n;
            if (info.regions[c].coloredRegions < info.regions[c].totalRegions) return c;
        }
        return -1;
    }

    public bool IsGroupComplete(int g) => info != null && info.regions[g].coloredRegions >= info.regions[g].totalRegions;

    private void CheckCompletion()
    {
        if (isComplete || info == null || info.regions.Any(r => r.coloredRegions < r.totalRegions)) return;
        isComplete = true;
        completedAt = Time.TimeSinceStart;
        PlayerPrefs.SetInt(GameConfig.CompleteKey(folder, number), 1);
        moveCamera(camDefaultPos, camDefaultSize);
        reviewAsked = PainterServices.AskForReview();
        hints.StopBooster();
    }

    /// <summary>Hides or shows the buttons of finished groups after the "hide_colored" switch changed.</summary>
    public void ApplyHideColored()
    {
        bool hide = PlayerPrefs.GetInt(GameConfig.HideColoredKey, 0) == 1;
        for (int g = 0; g < buttons.Count; g++)
            if (IsGroupComplete(g)) buttons[g].Object.SetActive(!hide);
        ui.LayoutStrip();
    }

    // ---- custom colours ----

    /// <summary>Gives the selected group a custom colour (mode ≠ 0) or its own colour back (mode 0).</summary>
    public void applyCustomOrDefaultColor(int mode, Color custom = default)
    {
        SoundManager.Play(SoundManager.Click);
        if (info == null || clickedRegionIndex < 0) return;
        int g = clickedRegionIndex;
        var key = GameConfig.CustomColorKey(folder, number, g);
        Color shown;
        if (mode != 0)
        {
            shown = custom.WithAlpha(0.9f);
            PlayerPrefs.SetString(key, GameConfig.FormatCustomColor(custom));
            groupColors[g] = (Color32)custom.WithAlpha(1);
            groupCustom[g] = true;
        }
        else
        {
            shown = info.regions[g].regionColor;
            PlayerPrefs.DeleteKey(key);
            groupColors[g] = info.regions[g].regionColor;
            groupCustom[g] = false;
        }
        buttons[g].SetColor(shown);
        canvas.paintColor = groupColors[g];
        canvas.paintReveals = !groupCustom[g];
        var region = info.regions[g];
        for (int k = 0; k < region.labels.Count; k++)
            if (IsColored(g, k)) FillLabel(g, k, groupColors[g], !groupCustom[g]);
        canvas.textureNeedsUpdate = true;
        ui.colorPanel.Hide();
        Invoke(() => AllowInput(true), 0.75f);
    }

    // ---- clearing ----

    /// <summary>Restart: the picture's colours, sub-region keys and flags go; its unlock stays.</summary>
    public void clearProgress()
    {
        int groups = info?.regions.Count ?? 0;
        for (int g = 0; g < groups; g++)
        {
            PlayerPrefs.DeleteKey(GameConfig.CustomColorKey(folder, number, g));
            for (int k = 0; k < info!.regions[g].labels.Count; k++)
            {
                var key = GameConfig.SubRegionKey(folder, number, g, k);
                if (PlayerPrefs.HasKey(key)) PlayerPrefs.DeleteKey(key);
            }
        }
        PlayerPrefs.DeleteKey(GameConfig.CompleteKey(folder, number));
        PlayerPrefs.DeleteKey(GameConfig.EditedKey(folder, number));
        var saved = PainterFiles.SavedThumbnail(folder, number);
        if (!File.Exists(saved)) return;
        try
        {
            File.Delete(saved);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[RegionsManager] clearProgress: {saved} could not be deleted: {e.Message}");
        }
        var plain = PainterFiles.LoadPng(PainterFiles.Find(folder, PainterFiles.Small, number), (number - 1).ToString(CultureInfo.InvariantCulture));
        if (plain != null) PutIcon(plain);
    }

    private static void PutIcon(Texture icon)
    {
        int i = GameConfig.regionIndex;
        if (i < 0 || i >= GameConfig.regionIcons.Count) return;
        var old = GameConfig.regionIcons[i];
        GameConfig.regionIcons[i] = icon;
        if (!ReferenceEquals(old, icon)) old.Dispose();
    }

    // ---- camera moves, snapshot, leaving ----

    public void resetCamera()
    {
        SoundManager.Play(SoundManager.Click);
        moveCamera(camDefaultPos, camDefaultSize);
    }

    /// <summary>Moves and zooms the camera to a place at 750 units a second, then finishes what it was for.</summary>
    public void moveCamera(Vector3 position, float size)
    {
        GameConfig.zoomPanEnable = false;
        RestartRoutine(ref cameraMove, MoveCameraRoutine(position, size));
    }

    private IEnumerator MoveCameraRoutine(Vector3 position, float size)
    {
        waitForOther = false;
        while (true)
        {
            float step = CameraSpeed * Time.DeltaTime;
            var pos = cam.Transform.Position;
            var d = position - pos;
            cam.Transform.Position = d.Length() <= step ? position : pos + Vector3.Normalize(d) * step;
            float s = cam.OrthographicSize;
            cam.OrthographicSize = MathF.Abs(size - s) <= step ? size : s + MathF.Sign(size - s) * step;
            if (Vector3.Distance(cam.Transform.Position, position) < 1e-5f && MathF.Abs(cam.OrthographicSize - size) < 1e-5f) break;
            yield return null;
        }
        waitForOther = true;
        if (isComplete && !IsLeaving && !finishShown)
        {
            // Once: a later camera move (the whole-picture view) only moves the camera.
            finishShown = true;
            // After the last group's own sound (0.2 s after its last tap), which would cut this one off.
            while (Time.TimeSinceStart < completedAt + 0.6f) yield return null;
            SoundManager.Play(SoundManager.PictureFinished);
            yield return Snapshot();
        }
        else if (IsLeaving) yield return Snapshot();
        else GameConfig.zoomPanEnable = true;
    }

    /// <summary>
    /// The 512 × 512 thumbnail of the painted picture: composed from the canvas, the artwork and the outlines
    /// at the picture's own size, put into the library's icons and written as PNG. A failed write shows a
    /// message and never keeps the player from leaving.
    /// </summary>
    private IEnumerator Snapshot()
    {
        yield return new WaitSeconds(0.1f);
        if (IsLeaving && clickedRegionIndex >= 0 && previousSelected >= 0)
        {
            Unhighlight(previousSelected);
            yield return new WaitSeconds(0.5f);
        }
        combinedTexture?.Dispose();
        combinedTexture = PictureSnapshot.Compose(canvas, canvas.unHighlightColor, canvas.highlightColor, canvas.blinkColor);
        var thumb = combinedTexture.Resized(ThumbnailSize, ThumbnailSize);
        thumb.Name = (number - 1).ToString(CultureInfo.InvariantCulture);
        PutIcon(thumb);
        var path = PainterFiles.SavedThumbnail(folder, number);
        var write = Task.Run(() => PainterFiles.WriteAtomic(path, thumb.EncodePng()));
        while (!write.IsCompleted) yield return null;
        if (!write.IsCompletedSuccessfully)
        {
            Log.Error($"[RegionsManager] Snapshot: {path} could not be written: {write.Exception?.InnerException?.Message}");
            ui.toast.Show("The picture could not be saved.");
        }
        if (IsLeaving)
        {
            leaving = StartRoutine(LoadLibrary());
            yield break;
        }
        GameConfig.zoomPanEnable = true;
        ui.progressPanel.SetActive(false);
        yield return new WaitSeconds(0.9f);
        if (isComplete) ui.ShowCompletion(askForRating: reviewAsked && !GameConfig.IsGameRated() && FinishedPictures() >= PainterScreen.ReviewAfterPictures);
    }

    public void onBackClick()
    {
        if (IsLeaving) return;
        SoundManager.Play(SoundManager.Click);
        IsLeaving = true;
        ui.ShowLeaving();
        hints.StopBlink();
        AllowInput(false);
        if (anyColored && IsReady) moveCamera(camDefaultPos, camDefaultSize);
        else leaving = StartRoutine(LoadLibrary());
    }

    /// <summary>Leaves from the completion panel: the thumbnail is already saved.</summary>
    public void LeaveWithoutSnapshot()
    {
        if (leaving != null && !leaving.IsDone) return;
        SoundManager.Play(SoundManager.Click);
        IsLeaving = true;
        ui.ShowLeaving();
        leaving = StartRoutine(LoadLibrary());
    }

    private IEnumerator LoadLibrary()
    {
        float t = 0;
        while (t < 1.5f)
        {
            t += Time.DeltaTime;
            ui.leavingFill.FillAmount = Math.Clamp(t / 1.5f, 0, 1);
            yield return null;
        }
        PainterAds.ShowInterstial();
        PainterLinks.Current.Library.LoadAsync();
    }

    /// <summary>
    /// Where the find-the-region hint flies to for a label: centred in the picture area, at the zoom that draws
    /// its number <see cref="HintNumberPixels"/> high (so it is readable and the area around it shows), never
    /// closer than the zoom limit nor further out than the whole picture.
    /// </summary>
    public (Vector3 position, float size) HintView(RegionLabel label)
    {
        float size = label.Size * labels.fontRatio * canvas.WorldPerPixel * cam.PixelHeight / (2 * HintNumberPixels);
        size = Math.Clamp(size, camPan.ZoomBounds.X, Math.Max(camPan.ZoomBounds.X, camDefaultSize));
        var target = canvas.PixelToWorld(label.X, label.Y);
        // The fit's offset keeps the picture area's centre on the picture's; it scales with the zoom.
        float share = size / Math.Max(1e-3f, camDefaultSize);
        return (new Vector3(target.X + camDefaultPos.X * share, target.Y + camDefaultPos.Y * share, camDefaultPos.Z), size);
    }

    /// <summary>The camera is away from the whole-picture view (zoomed in or moved).</summary>
    public bool IsZoomedIn => IsReady && (cam.OrthographicSize < camDefaultSize * 0.95f
        || new Vector2(cam.Transform.Position.X - camDefaultPos.X, cam.Transform.Position.Y - camDefaultPos.Y).Length() > camDefaultSize * 0.1f);

    protected override void OnUpdate()
    {
        if (IsReady) FitCamera();
        // A full-screen ad has the keys: Esc closes the ad, not the picture.
        if (PainterAds.OwnsInput) return;
        if (Input.BackPressed) OnDeviceBack();
        if (!IsReady || IsLeaving) return;
        for (int i = 0; i < 9; i++)
            if (Input.GetKeyDown(Key.Digit1 + i) || Input.GetKeyDown(Key.Keypad1 + i))
                if (i < buttons.Count && buttons[i].Object.ActiveSelf && !ui.AnyPanelShown) onRegionButtonClick(i, true);
        if (Input.GetKeyDown(Key.H) && !ui.AnyPanelShown) hints.showHint();
        if ((Input.GetKeyDown(Key.Digit0) || Input.GetKeyDown(Key.Home)) && !ui.AnyPanelShown) resetCamera();
    }

    private void OnDeviceBack()
    {
        if (ui.completionPanel.IsShown) LeaveWithoutSnapshot();
        else if (ui.settingsPanel.IsShown) ui.HideSettings();
        else if (ui.colorPanel.IsShown) ui.HideColorPanel();
        else if (ui.tutorialPanel.IsShown) ui.FinishTutorial();
        else if (ui.offerPanel.IsShown) hints.onNotNow();
        else onBackClick();
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
        combinedTexture?.Dispose();
        combinedTexture = null;
    }
}
