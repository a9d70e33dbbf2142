/*
 * Builds a home screen in code on a headless host and checks it by object state and by drawn
 * pixels. The single test works in a fixed order: it makes the shared disc sprite, builds the
 * background, top bar and recycled list, scrolls the list, then opens a settings popup and stops
 * partway through its zoom. Rounded, Flat, Label and Toggle each add an object under a given
 * parent and return its component, so the test can adjust the rectangle afterwards. Stepping the
 * host moves layout, scrolling and animation on between the checks.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Qorra.Engine;

namespace Qorra.Tests;

/// <summary>A sample home screen with a scrolled level list and the settings popup caught mid-zoom, rendered headless.</summary>
public sealed class ShellScreenshotTests : IDisposable
{
    private readonly HeadlessHost test = new();
    /// <summary>
    /// Stays null until the test assigns it; Rounded and the card template read it, so it must be
    /// set before either runs.
    /// </summary>
    private Sprite round = null!;

    private HeadlessHost Host => test;

    public void Dispose() => test.Dispose();

    /// <summary>
    /// The compiler fills in the path of this source, and two folders up from it lies the content
    /// folder. The lookup needs the source tree to be where it was at build time.
    /// </summary>
    private static string RepoContent([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "content"));

    /// <summary>A soft-edged white disc; sliced with its radius as border it draws pills and rounded panels.</summary>
    private static Sprite RoundSprite()
    {
        const int size = 128;
        var tex = new Texture(size, size) { Name = "round" };
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Distance is taken from the pixel's middle, hence the 0.5. Alpha falls from full to
            // zero over the last pixel of the radius: at x = 0, y = 63 the distance is about 63.5,
            // so alpha is about half, while a corner pixel at about 90 is clear.
            float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
            tex.SetPixel(x, y, new Color32(255, 255, 255, (byte)(Math.Clamp(r - d, 0f, 1f) * 255)));
        }
        tex.Apply();
        return new Sprite(tex, null, new Vector4(64, 64, 64, 64), "round");
    }

    /// <summary>
    /// The multiplier shrinks the sprite's 64 px border to the wanted corner radius: for radius 40
    /// it is 64 / 40 = 1.6, and 64 / 1.6 = 40. The radius must not be zero.
    /// </summary>
    private UiImage Rounded(SceneObject parent, string name, Color color, float radius)
    {
        var img = new SceneObject(name, parent).AddComponent<UiImage>();
        img.Sprite = round;
        img.Type = ImageType.Sliced;
        img.PixelsPerUnitMultiplier = 64f / radius;
        img.Color = color;
        return img;
    }

    private static UiImage Flat(SceneObject parent, string name, Color color)
    {
        var img = new SceneObject(name, parent).AddComponent<UiImage>();
        img.Color = color;
        return img;
    }

    /// <summary>
    /// The text fills its parent at first, so callers trim it through OffsetMin and OffsetMax. It
    /// takes no input, which leaves clicks to the button it may lie on.
    /// </summary>
    private static UiText Label(SceneObject parent, string text, float size, Color color, TextAnchor align, bool bold = false)
    {
        var t = new SceneObject("label", parent).AddComponent<UiText>();
        t.Rect.StretchToParent();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.Bold = bold;
        t.ReceivesInput = false;
        return t;
    }

    /// <summary>
    /// Both anchors are set to one point, so SizeDelta is the whole size rather than a difference
    /// from the parent's size.
    /// </summary>
    private static void Place(UiRect r, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        r.AnchorMin = r.AnchorMax = anchor;
        r.Pivot = pivot;
        r.AnchoredPosition = position;
        r.SizeDelta = size;
    }

    /// <summary>
    /// Shows one level name in a reused card. The template's builder must fill the four fields,
    /// since Setup uses them without a null check.
    /// </summary>
    internal sealed class LevelCard : RecyclableListItem<string>
    {
        public UiText? title;
        public UiText? caption;
        public SceneObject? done;
        public SceneObject? started;

        public override void Initialize(string dataObject)
        {
        }

        public override void Setup(string dataObject)
        {
            // placeholders take the list's width; the card fills its placeholder
            RectT!.StretchToParent();
            title!.Text = dataObject;
            caption!.Text = Index % 3 == 0 ? "Completed" : Index % 3 == 1 ? "In progress" : "New";
            // Both markers are set on each call, because a recycled card still carries the state
            // of its last row. Row 3 shows the tick, row 4 the dot and row 5 neither.
            done!.SetActive(Index % 3 == 0);
            started!.SetActive(Index % 3 == 1);
        }

        public override void Refresh(string dataObject) => Setup(dataObject);

        public override void Removed()
        {
        }
    }

    private ToggleSlider Toggle(SceneObject row, bool on)
    {
        var track = Rounded(row, "toggle", on ? Look.Pumpkin : Look.Border, 40);
        Place(track.Rect, new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(160, 80));
        // the knob travels over the middle of the track, so it rests 8 units inside either end
        var slideArea = new SceneObject("slide area", track.SceneObject).AddComponent<UiRect>();
        // An 80-unit travel puts the knob's centre at most 40 from the middle; its half width of
        // 32 then reaches 72 of the track's 80.
        slideArea.SizeDelta = new Vector2(80, 80);
        var knob = Rounded(slideArea.SceneObject, "knob", Look.Text, 32);
        knob.ReceivesInput = false;
        knob.Rect.SizeDelta = new Vector2(64, 64);
        var slider = track.SceneObject.AddComponent<ToggleSlider>();
        slider.handle = knob.Rect;
        slider.handleSlideArea = slideArea;
        slider.handleColorGraphic = track;
        slider.handleOnColor = Look.Pumpkin;
        slider.handleOffColor = Look.Border;
        slider.defaultIsOn = on;
        return slider;
    }

    [Fact]
    public void Home_screen_with_a_scrolled_list_and_a_popup_mid_zoom()
    {
        DataPaths.Configure(contentRoot: RepoContent());
        Host.Resize(600, 1000);
        round = RoundSprite();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var root = canvas.SceneObject;

        var screenRect = ShellKit.Stretch(root, "main");
        var screen = screenRect.SceneObject.AddComponent<Screen>();
        screen.id = "main";
        Flat(screenRect.SceneObject, "background", Look.Background).Rect.StretchToParent();
        var glow = Flat(screenRect.SceneObject, "sky", Look.Panel.WithAlpha(0.5f));
        // Anchored from 55 % of the height to the top; the zero SizeDelta below makes it fill that
        // band exactly.
        glow.Rect.AnchorMin = new Vector2(0, 0.55f);
        glow.Rect.AnchorMax = Vector2.One;
        glow.Rect.SizeDelta = Vector2.Zero;
        // A fixed seed gives the same stars on each run, so captures can be compared.
        var rng = new Random(7);
        for (int i = 0; i < 24; i++)
        {
            var star = Rounded(screenRect.SceneObject, "star", Look.Text.WithAlpha(0.25f + 0.25f * (float)rng.NextDouble()), 4);
            Place(star.Rect, new Vector2((float)rng.NextDouble(), 0.2f + 0.8f * (float)rng.NextDouble()), new Vector2(0.5f), Vector2.Zero, new Vector2(8, 8));
            star.ReceivesInput = false;
        }

        // top bar: title, coin pill
        var bar = Rounded(screenRect.SceneObject, "top bar", Look.Panel, 40);
        bar.Rect.AnchorMin = new Vector2(0, 1);
        bar.Rect.AnchorMax = Vector2.One;
        bar.Rect.Pivot = new Vector2(0.5f, 1);
        bar.Rect.SizeDelta = new Vector2(0, 240);
        // Pushes the bar 40 units past the top edge, which hides its upper rounded corners and
        // leaves 200 of its 240 units in view.
        bar.Rect.AnchoredPosition = new Vector2(0, 40);
        var title = Label(bar.SceneObject, "Fizzmarlow", 64, Look.Text, TextAnchor.MiddleLeft, bold: true);
        title.Rect.OffsetMin = new Vector2(40, 0);
        // Cuts off the hidden 40 units, so the title is centred in the visible part of the bar.
        title.Rect.OffsetMax = new Vector2(0, -40);
        var coins = Rounded(bar.SceneObject, "coins", Look.Border, 48);
        // The visible part's middle is 100 units above the bar's bottom and the bar's own middle
        // is 120, hence the shift of −20. Radius 48 is half the height, which makes full round
        // ends.
        Place(coins.Rect, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-40, -20), new Vector2(220, 96));
        var coin = Rounded(coins.SceneObject, "coin", Look.Coin, 28);
        Place(coin.Rect, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(56, 56));
        Label(coins.SceneObject, "120", 44, Look.Coin, TextAnchor.MiddleRight, bold: true).Rect.OffsetMax = new Vector2(-28, 0);

        // the level list: a clipped viewport under the bar, recycled cards
        var viewport = new SceneObject("list", screenRect.SceneObject).AddComponent<UiRect>();
        viewport.AnchorMin = Vector2.Zero;
        viewport.AnchorMax = Vector2.One;
        viewport.OffsetMin = new Vector2(40, 40);
        // The bar ends 200 units below the top edge, so 232 leaves a gap of 32.
        viewport.OffsetMax = new Vector2(-40, -232);
        viewport.SceneObject.AddComponent<ClipRect>();
        var scroll = viewport.SceneObject.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovement.Clamped;
        var content = new SceneObject("content", viewport.SceneObject).AddComponent<UiRect>();
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        // Anchored and pivoted at the top, the content grows downwards, and a positive y position
        // moves it up, which scrolls towards later rows.
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var layout = content.SceneObject.AddComponent<VerticalLayout>();
        layout.Spacing = 24;
        layout.ControlChildWidth = layout.ForceExpandWidth = true;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        // The builder makes one card under the object it is given, and wires the parts that
        // LevelCard.Setup will change.
        var card = new Template("card", o =>
        {
            var r = o.AddComponent<UiRect>();
            r.SizeDelta = new Vector2(1000, 180);
            var img = o.AddComponent<UiImage>();
            img.Sprite = round;
            img.Type = ImageType.Sliced;
            img.PixelsPerUnitMultiplier = 64f / 24f;
            img.Color = Look.Panel;
            o.AddComponent<UiButton>();
            var view = o.AddComponent<LevelCard>();
            var thumb = Rounded(o, "thumb", Look.Border, 24);
            // An inset of 16 matches the space above and below: (180 − 148) / 2. The texts start
            // at 16 + 148 + 32 = 196.
            Place(thumb.Rect, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(148, 148));
            var pumpkin = Rounded(thumb.SceneObject, "pumpkin", Look.Pumpkin, 40);
            Place(pumpkin.Rect, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(92, 80));
            view.title = Label(o, "", 44, Look.Text, TextAnchor.MiddleLeft, bold: true);
            view.title.Rect.OffsetMin = new Vector2(196, 60);
            view.caption = Label(o, "", 32, Look.TextSecondary, TextAnchor.MiddleLeft);
            view.caption.Rect.OffsetMin = new Vector2(196, 0);
            // The caption takes the lower 110 of the card's 180 units and the title the upper 120,
            // so their middles lie at 55 and 120.
            view.caption.Rect.OffsetMax = new Vector2(0, -70);
            var badge = Rounded(o, "done", Look.Slime, 32);
            Place(badge.Rect, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-32, 0), new Vector2(64, 64));
            Label(badge.SceneObject, "✓", 40, Look.Text, TextAnchor.MiddleCenter, bold: true);
            view.done = badge.SceneObject;
            var dot = Rounded(o, "started", Look.Pumpkin, 14);
            Place(dot.Rect, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-50, 0), new Vector2(28, 28));
            view.started = dot.SceneObject;
        });
        var names = Enumerable.Range(1, 40).Select(i => $"Pumpkin patch {i}").ToList();
        var list = new RecyclableListHandler<string>(names, card, content, scroll);
        list.Setup();
        Host.Step();
        // Cards repeat every 180 + 24 = 204 units. Card 2 ends at 588 and card 3 spans 612 to 792,
        // so at 700 the top card is number 3, counting from 0. The step after this lets the list
        // react before the check.
        content.AnchoredPosition = new Vector2(0, 700);
        Host.Step();
        Assert.True(list.TopItemIndex >= 3, $"top {list.TopItemIndex} bottom {list.BottomItemIndex} c {content.AnchoredPosition} h {content.Rect.Height} v {viewport.Rect.Height} p3 {list.Placeholders[3].AnchoredPosition} {list.Placeholders[3].Rect.Height}");

        // the settings popup, zooming in with an overshoot
        var popupRect = ShellKit.Stretch(root, "settings");
        var dim = Flat(popupRect.SceneObject, "dim", Color.Black.WithAlpha(0.6f));
        dim.Rect.StretchToParent();
        var panel = Rounded(popupRect.SceneObject, "panel", Look.Panel, 40);
        Place(panel.Rect, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(900, 760));
        var heading = Label(panel.SceneObject, "Settings", 56, Look.Text, TextAnchor.UpperCenter, bold: true);
        heading.Rect.OffsetMax = new Vector2(0, -56);
        var popup = popupRect.SceneObject.AddComponent<SettingsPopup>();
        popup.animType = Popup.AnimType.Zoom;
        popup.animDuration = 0.3f;
        popup.animContainer = panel.Rect;
        ToggleSlider? music = null, sound = null;
        foreach (var (name, y) in new[] { ("Music", 160f), ("Sound effects", 20f) })
        {
            var row = new SceneObject(name, panel.SceneObject).AddComponent<UiRect>();
            Place(row, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, y), new Vector2(788, 100));
            Label(row.SceneObject, name, 40, Look.Text, TextAnchor.MiddleLeft);
            // The null test tells the two passes apart: the first row becomes the music toggle,
            // on, and the second the sound toggle, off.
            if (music == null) music = Toggle(row.SceneObject, true);
            else sound = Toggle(row.SceneObject, false);
        }
        popup.musicToggle = music;
        popup.soundToggle = sound;
        var close = Rounded(panel.SceneObject, "close", Look.Pumpkin, 50);
        Place(close.Rect, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(788, 100));
        close.SceneObject.AddComponent<UiButton>().OnClick.AddListener(() => popup.Hide(true));
        Label(close.SceneObject, "Close", 40, Look.Background, TextAnchor.MiddleCenter, bold: true);

        // Sound effects are turned off in the manager before the popup is shown, in agreement with
        // the sound toggle built as off.
        ShellKit.Configured<SoundManager>("sounds", s => s.soundInfos = []).SetSoundTypeOnOff(SoundType.SoundEffect, false);
        // The id given here must match the one passed to Show.
        var popups = ShellKit.Configured<PopupManager>("popups", p => p.popupInfos = [new PopupInfo("settings", popup)]);
        Host.Step(ShellKit.Tick);
        popups.Show("settings");
        Host.Step(0.075f); // a quarter of the 0.3 s zoom: the panel is part way there
        Assert.Equal(Popup.State.Showing, popup.CurrentState);
        Host.Screenshot("/tmp/fizz-shell.png");

        var shot = Host.Capture();
        float scale = panel.Rect.LocalScale.X;
        // Proves the zoom has begun and not finished. The upper limit also serves the outside
        // sample: at 0.95 the panel's half width is 427.5 of 450 units, so its edge is still 22.5
        // units inside the full-size one.
        Assert.InRange(scale, 0.3f, 0.95f);
        var bounds = panel.Rect.WorldBounds;
        // the panel is drawn at its zoomed size: its centre is panel-coloured (blended with the half-faded popup)
        var centre = (Color)shot.GetPixel((int)bounds.Center.X, (int)(bounds.YMin + 12));
        Assert.True(MathF.Abs(centre.B - Look.Panel.B) < 0.12f, $"panel centre {centre}");
        // outside the zoomed panel, where the full panel would be, the dimmed list shows instead
        float s = canvas.ScaleFactor;
        var outside = (Color)shot.GetPixel((int)(bounds.XMin - 5), (int)bounds.Center.Y);
        Assert.True(outside.R + outside.G + outside.B < (Look.Panel.R + Look.Panel.G + Look.Panel.B) * 0.9f, $"outside {outside}");
        Assert.True(s > 0);
    }
}
