using System.Globalization;
using System.Numerics;
using Qorra.Engine;
using static Qorra.Engine.UiBuild;
using static Qorra.Larkspin.Painter.PainterUi;

namespace Qorra.Larkspin.Painter;

/// <summary>
/// The painting screen's UI: the top bar (back, progress, hints, colour and settings), the strip of colour
/// buttons (at the bottom, a column at the right in a landscape window), the booster, the panels and the toast.
/// </summary>
public sealed class PainterScreen : Component
{
    public const float TopBarHeight = 140f, StripSize = 220f, ButtonSize = 150f, ButtonGap = 24f;
    public static readonly System.Numerics.Vector2 WholePictureSize = new(320, 84);

    /// <summary>The completion sheet: its height as a bottom sheet, its width as a column beside the picture.</summary>
    public const float SheetHeight = 440f, SheetWidth = 600f, SheetGap = 24f;

    /// <summary>What the rating request takes above the sheet (its height and gap).</summary>
    public const float ReviewCardRoom = 126f;

    /// <summary>Finished pictures after which the small rating request shows on the completion sheet.</summary>
    public const int ReviewAfterPictures = 3;

    public static readonly Color[] CustomColors =
    [
        Color.FromHex("#E5484D"), Color.FromHex("#FF7A1A"), Color.FromHex("#FFD166"), Color.FromHex("#7BD389"),
        Color.FromHex("#3FB6A8"), Color.FromHex("#4C8DFF"), Color.FromHex("#8E6CF0"), Color.FromHex("#E86AB8"),
        Color.FromHex("#F4F1FA"), Color.FromHex("#9A8C7A"), Color.FromHex("#5A4636"), Color.FromHex("#22202A"),
    ];

    public RegionsManager regions = null!;
    public PainterHints hints = null!;
    public UiRect root = null!;
    public UiText progressText = null!;
    public UiImage progressBar = null!;
    public SceneObject progressPanel = null!;
    public UiText?[] hintCounts = new UiText?[3];
    public PainterToast toast = null!;
    public SceneObject booster = null!;
    public UiRect wholePicture = null!;
    public SceneObject reviewCard = null!;
    public UiImage boosterFill = null!;
    public PainterPanel offerPanel = null!, settingsPanel = null!, colorPanel = null!, completionPanel = null!,
        tutorialPanel = null!, leavingPanel = null!;
    public UiText offerText = null!;
    public UiImage leavingFill = null!;
    public SceneObject loading = null!;
    public SparkleField? sparkles;
    public UiRect strip = null!, stripContent = null!;
    public ScrollView stripScroll = null!;
    public readonly List<SceneObject> tutorialPages = [];
    public UiText tutorialButtonText = null!;
    public int tutorialPage;
    public readonly Dictionary<string, PainterSwitch> switches = [];
    private int laidOutVersion = -1;

    public bool AnyPanelShown => offerPanel.IsShown || settingsPanel.IsShown || colorPanel.IsShown
        || completionPanel.IsShown || tutorialPanel.IsShown || leavingPanel.IsShown;

    public static bool Landscape => Screen.Width > Screen.Height;

    private float Scale => root.Canvas?.ScaleFactor ?? 1f;

    /// <summary>The screen rect (pixels, origin bottom-left) between the top bar and the colour strip.</summary>
    public Rect PictureArea()
    {
        float s = Scale, w = Screen.Width, h = Screen.Height;
        float top = TopBarHeight * s, strip = StripSize * s;
        var (below, above) = BannerInset.Room();
        top += above;
        // The completion sheet takes the strip's side and more; the picture fits in what is left.
        if (completionPanel.IsShown)
        {
            float sheet = Landscape ? SheetWidth : SheetHeight + (reviewCard.ActiveSelf ? ReviewCardRoom : 0);
            strip = Math.Max(strip, (sheet + 2 * SheetGap) * s);
        }
        return Landscape ? new Rect(0, below, w - strip, h - top - below) : new Rect(0, strip + below, w, h - top - strip - below);
    }

    /// <summary>The completion sheet as a bottom sheet in a portrait window, as a column at the right in a landscape one.</summary>
    public void LayoutCompletion()
    {
        var body = completionPanel.panel;
        if (Landscape)
        {
            // In the middle of the height under the top bar, the rating request above it.
            body.AnchorMin = body.AnchorMax = new System.Numerics.Vector2(1, 0.5f);
            body.Pivot = new System.Numerics.Vector2(1, 0.5f);
            body.SizeDelta = new System.Numerics.Vector2(SheetWidth, SheetHeight);
            body.AnchoredPosition = new System.Numerics.Vector2(-SheetGap, -(TopBarHeight + (reviewCard.ActiveSelf ? ReviewCardRoom : 0)) / 2);
        }
        else
        {
            body.AnchorMin = new System.Numerics.Vector2(0.5f, 0);
            body.AnchorMax = new System.Numerics.Vector2(0.5f, 0);
            body.Pivot = new System.Numerics.Vector2(0.5f, 0);
            body.SizeDelta = new System.Numerics.Vector2(Math.Min(900, root.Rect.Width - 2 * Look.Margin), SheetHeight);
            body.AnchoredPosition = new System.Numerics.Vector2(0, SheetGap);
        }
    }

    public void onReviewRate()
    {
        SoundManager.Play(SoundManager.Click);
        GameConfig.SetRateGame();
        PainterServices.OpenUrl(PainterServices.GamePage);
        HideReviewCard();
    }

    public void HideReviewCard() => reviewCard.SetActive(false);

    public void ShowLoading(bool shown) => loading.SetActive(shown);

    public ColorButton AddColorButton(int group, Color color, Action onClick)
    {
        // Placed along the strip by LayoutStrip.
        var rect = Rect(stripContent.SceneObject, group.ToString(CultureInfo.InvariantCulture), UiAnchor.TopLeft.Centred, size: new Vector2(ButtonSize));
        // A faint rim around the swatch: the darkest group colours would melt into the strip without it.
        var hit = Image(rect, Look.TextSecondary.WithAlpha(0.3f), PainterArt.Disc(), receivesInput: true);
        var selected = Image(Fill(rect.SceneObject, "selected", -14), Look.Text, PainterArt.Ring());
        selected.SceneObject.SetActive(false);
        var progress = Image(Fill(rect.SceneObject, "progress", -4), Look.Slime, PainterArt.Ring());
        progress.Type = ImageType.Filled;
        progress.FillMethod = FillMethod.Radial360;
        progress.FillOrigin = 2;
        progress.FillAmount = 0;
        var swatch = Image(Fill(rect.SceneObject, "swatch", 10), color, PainterArt.Disc());
        var num = Text(Fill(swatch.SceneObject, "number"), (group + 1).ToString(CultureInfo.InvariantCulture), 56, Color.White, bold: true);
        var tick = Image(Fill(swatch.SceneObject, "tick", 28), Color.White, PainterArt.Check());
        tick.SceneObject.SetActive(false);
        var b = new ColorButton
        {
            group = group, rect = rect, button = Button(rect, hit, onClick), selectedRing = selected, progressRing = progress,
            swatch = swatch, number = num, tick = tick,
        };
        b.SetColor(color);
        return b;
    }

    /// <summary>Places the strip and its buttons for the window's orientation; buttons hidden by the switch leave no gap.</summary>
    public void LayoutStrip()
    {
        laidOutVersion = Screen.Version;
        bool land = Landscape;
        if (land)
        {
            strip.AnchorMin = new Vector2(1, 0);
            strip.AnchorMax = new Vector2(1, 1);
            strip.Pivot = new Vector2(1, 0.5f);
            strip.OffsetMin = new Vector2(-StripSize, 0);
            strip.OffsetMax = new Vector2(0, -TopBarHeight);
        }
        else
        {
            strip.AnchorMin = new Vector2(0, 0);
            strip.AnchorMax = new Vector2(1, 0);
            strip.Pivot = new Vector2(0.5f, 0);
            strip.OffsetMin = Vector2.Zero;
            strip.OffsetMax = new Vector2(0, StripSize);
        }
        stripScroll.Horizontal = !land;
        stripScroll.Vertical = land;
        int shown = 0;
        float step = ButtonSize + ButtonGap, start = Look.Margin + 24 + ButtonSize / 2;
        foreach (var b in regions.buttons)
        {
            if (!b.Object.ActiveSelf) continue;
            b.rect.AnchorMin = b.rect.AnchorMax = land ? new Vector2(0.5f, 1) : new Vector2(0, 0.5f);
            b.rect.AnchoredPosition = land ? new Vector2(0, -(start + shown * step)) : new Vector2(start + shown * step, 0);
            shown++;
        }
        float length = 2 * (Look.Margin + 24) + shown * step - ButtonGap;
        if (land)
        {
            stripContent.AnchorMin = new Vector2(0, 1);
            stripContent.AnchorMax = new Vector2(1, 1);
            stripContent.Pivot = new Vector2(0.5f, 1);
            stripContent.AnchoredPosition = Vector2.Zero;
            stripContent.SizeDelta = new Vector2(0, length);
        }
        else
        {
            stripContent.AnchorMin = new Vector2(0, 0);
            stripContent.AnchorMax = new Vector2(0, 1);
            stripContent.Pivot = new Vector2(0, 0.5f);
            stripContent.AnchoredPosition = Vector2.Zero;
            stripContent.SizeDelta = new Vector2(length, 0);
        }
    }

    /// <summary>Scrolls the strip so that a group's button is in view.</summary>
    public void ScrollStripTo(int group)
    {
        if (group < 0 || group >= regions.buttons.Count) return;
        int index = 0;
        for (int i = 0; i < group; i++)
            if (regions.buttons[i].Object.ActiveSelf) index++;
        int shown = regions.buttons.Count(b => b.Object.ActiveSelf);
        float t = shown <= 1 ? 0 : index / (float)(shown - 1);
        if (Landscape) stripScroll.VerticalNormalizedPosition = 1 - t;
        else stripScroll.HorizontalNormalizedPosition = t;
    }

    protected override void OnUpdate()
    {
        if (laidOutVersion != Screen.Version && regions.buttons.Count > 0)
        {
            LayoutStrip();
            LayoutCompletion();
        }
        bool zoomed = regions.IsZoomedIn && !regions.IsLeaving && !AnyPanelShown;
        if (wholePicture.SceneObject.ActiveSelf != zoomed) wholePicture.SceneObject.SetActive(zoomed);
        // Beside the colour column in a landscape window, at the right margin otherwise.
        float right = Look.Margin + WholePictureSize.X / 2 + (Landscape ? StripSize : 0);
        wholePicture.AnchoredPosition = wholePicture.AnchoredPosition with { X = -right };
    }

    public void ShowSwitches()
    {
        foreach (var (key, s) in switches) s.SetOn(key == GameConfig.HideColoredKey ? PlayerPrefs.GetInt(key, 0) == 1 : PlayerPrefs.GetInt(key, 0) == 0);
    }

    /// <summary>Flips a switch's key between 0 and 1 and does what it stands for.</summary>
    public void onToggleClick(string type)
    {
        SoundManager.Play(SoundManager.Click);
        int value = PlayerPrefs.GetInt(type, 0) == 1 ? 0 : 1;
        PlayerPrefs.SetInt(type, value);
        if (type == GameConfig.MusicKey)
        {
            if (value == 1) SoundManager.instance?.stopBgSound();
            else SoundManager.instance?.playBgSound();
        }
        if (type == GameConfig.HideColoredKey) regions.ApplyHideColored();
        ShowSwitches();
    }

    public void onShowSettings(bool isShown)
    {
        SoundManager.Play(SoundManager.Click);
        if (isShown)
        {
            settingsPanel.Show();
            regions.AllowInput(false);
        }
        else HideSettings();
    }

    public void HideSettings()
    {
        settingsPanel.Hide();
        if (!regions.IsLeaving) regions.AllowInput(true);
    }

    public void ShowColorPanel()
    {
        SoundManager.Play(SoundManager.Click);
        if (regions.clickedRegionIndex < 0)
        {
            toast.Show("Please   select   color   first");
            return;
        }
        colorPanel.Show();
        regions.AllowInput(false);
    }

    /// <summary>The colour panel's "Fill all its areas": every area of the selected colour at once.</summary>
    public void FillSelectedGroup()
    {
        SoundManager.Play(SoundManager.Click);
        HideColorPanel();
        regions.colorRegion();
    }

    public void HideColorPanel()
    {
        colorPanel.Hide();
        if (!regions.IsLeaving) regions.AllowInput(true);
    }

    public void ShowTutorial()
    {
        tutorialPage = 0;
        ShowTutorialPage();
        tutorialPanel.Show();
        regions.AllowInput(false);
    }

    private void ShowTutorialPage()
    {
        for (int i = 0; i < tutorialPages.Count; i++) tutorialPages[i].SetActive(i == tutorialPage);
        tutorialButtonText.Text = tutorialPage == 3 ? "Done" : "Next";
    }

    public void onShowNextTutorialClick()
    {
        SoundManager.Play(SoundManager.Click);
        if (tutorialButtonText.Text == "Done")
        {
            FinishTutorial();
            return;
        }
        tutorialPage++;
        if (tutorialPage == 2)
        {
            // The third page is passed over.
            tutorialPage = 3;
            SoundManager.Play(SoundManager.Click);
        }
        ShowTutorialPage();
    }

    /// <summary>The tutorial's Done, and Esc on any of its pages: it is not shown again.</summary>
    public void FinishTutorial()
    {
        if (!tutorialPanel.IsShown) return;
        tutorialPanel.Hide();
        regions.AllowInput(true);
        tutorialPage = 0;
        ShowTutorialPage();
        GameConfig.SetTutorialSkip();
        hints.StartBoosterWait();
    }

    public void ShowCompletion(bool askForRating = false)
    {
        reviewCard.SetActive(askForRating);
        LayoutCompletion();
        // The colours are all done: the sheet takes the strip's place.
        strip.SceneObject.SetActive(false);
        // Messages of the sheet's buttons show above it, not over them.
        if (Landscape && toast.Pill.GetComponent<UiRect>() is { } beside)
            beside.AnchoredPosition = beside.AnchoredPosition with { X = -(SheetWidth + 2 * SheetGap) / 2 };
        else if (toast.Pill.GetComponent<UiRect>() is { } pill)
            pill.AnchoredPosition = pill.AnchoredPosition with
            {
                Y = SheetGap + SheetHeight + (askForRating ? ReviewCardRoom : 0) + PainterTuning.ToastAboveStrip
                    + BannerInset.Room().Bottom / Scale,
            };
        completionPanel.Show();
        regions.AllowInput(false);
        GameConfig.zoomPanEnable = true;
        sparkles?.Show(regions.canvas);
        regions.RefitCamera();
    }

    public void ShowLeaving()
    {
        leavingFill.FillAmount = 0;
        foreach (var p in new[] { settingsPanel, colorPanel, offerPanel, completionPanel }) p.Hide();
        leavingPanel.Show();
    }

    /// <summary>Share (mode 0) or save to the pictures folder (mode ≠ 0) the painted picture.</summary>
    public void onShareDownloadClick(int mode)
    {
        SoundManager.Play(SoundManager.Click);
        var picture = regions.combinedTexture;
        if (picture == null) return;
        if (mode == 0)
        {
            regions.share.onShared = shown => toast.Show(shown ? SharedMessage : NotSharedMessage);
            regions.share.ShareScreenshotWithText(picture);
            return;
        }
        var path = Path.Combine(DataPaths.TemporaryCachePath, $"{regions.folder}-{regions.number}.png");
        string? saved;
        try
        {
            PainterFiles.WriteAtomic(path, picture.EncodePng());
            saved = PainterServices.SaveToGallery(path, Path.GetFileName(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[PainterScreen] onShareDownloadClick: {path} could not be written: {e.Message}");
            saved = null;
        }
        toast.Show(saved != null ? SavedMessage(saved) : "The image could not be saved.");
    }

    public const string SharedMessage = "Opened in your picture viewer; its caption is on the clipboard.";
    public const string NotSharedMessage = "No picture viewer opened it. Save it to your Pictures folder instead.";

    /// <summary>Where a saved picture went, the home folder written as ~.</summary>
    public static string SavedMessage(string path)
    {
        var folder = Path.GetDirectoryName(path) ?? path;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 0 && folder.StartsWith(home, StringComparison.Ordinal)) folder = "~" + folder[home.Length..];
        return "Saved to your Pictures folder: " + Path.Combine(folder, Path.GetFileName(path));
    }
}
