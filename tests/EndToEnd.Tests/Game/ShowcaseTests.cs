using Fizzmarlow.Dev;
using System.Diagnostics;
using Qorra.Engine;

namespace EndToEnd.Tests.Game;

/// <summary>The real game in a real window, driven through the X server like a player would.</summary>
public sealed class ShowcaseTests
{
    /// <summary>The widget showcase is no longer scene 1; it is started by name.</summary>
    internal static readonly string[] Showcase = ["--scene", "Showcase"];

    private const string CountButton = ShowcasePaths.CountButton;
    private const string Swatch = ShowcasePaths.Swatch;
    private const string Counter = ShowcasePaths.Counter;

    [Fact]
    public void Clicking_the_button_changes_the_state_and_the_picture()
    {
        using var game = GameProcess.Start(extra: Showcase);
        game.WaitForState("scene", "Showcase");
        Assert.Equal("0", game.State("taps"));
        var swatch = game.Rect(Swatch);
        var counter = game.Rect(Counter);
        var before = game.Screenshot();
        // The centre of the swatch is sampled, well away from edges where blending with the
        // background could alter the colour.
        var swatchBefore = before.GetPixel(swatch.X + swatch.Width / 2, swatch.Y + swatch.Height / 2);
        Assert.Equal(Color32.FromHex("#FF7A1A"), swatchBefore);

        game.Click(CountButton);
        game.WaitForState("taps", "1");
        // The state can change before the new frame is on screen, so the screenshot is repeated
        // until the pixel differs. Any change ends the wait; the exact colour is asserted next.
        var after = WaitForPixels(game, shot => shot.GetPixel(swatch.X + swatch.Width / 2, swatch.Y + swatch.Height / 2) != swatchBefore);

        // The swatch turned slime green and the counter's text was redrawn.
        Assert.Equal(Color32.FromHex("#7BD389"), after.GetPixel(swatch.X + swatch.Width / 2, swatch.Y + swatch.Height / 2));
        Assert.Equal("#7BD389FF", game.State("swatch"));
        Assert.True(CountDifferent(before, after, counter) > 20, "the counter text did not change on screen");
        // Everything else stayed put: the button's own area is the only other place allowed to differ (hover tint).
        var button = game.Rect(CountButton);
        int elsewhere = 0;
        // Samples every fourth pixel both ways, which for a 600 × 1000 window makes 150 × 250 =
        // 37,500 samples. Fewer than ten of them may differ.
        for (int y = 0; y < after.Height; y += 4)
        for (int x = 0; x < after.Width; x += 4)
        {
            if (Inside(swatch, x, y) || Inside(counter, x, y) || Inside(button, x, y)) continue;
            if (before.GetPixel(x, y) != after.GetPixel(x, y)) elsewhere++;
        }
        Assert.True(elsewhere < 10, $"{elsewhere} sampled pixels changed outside the swatch, counter and button");
    }

    [Fact]
    public void A_click_released_within_one_frame_still_counts_once()
    {
        using var game = GameProcess.Start(extra: Showcase);
        game.WaitForState("scene", "Showcase");
        game.QuickClick(CountButton);
        game.WaitForState("taps", "1");
        game.QuickClick(CountButton);
        game.WaitForState("taps", "2");
        // Nothing more follows from either click.
        game.WaitFrames(20);
        Assert.Equal("2", game.State("taps"));
    }

    [Fact]
    public void The_popup_opens_with_a_click_and_the_escape_key_closes_it()
    {
        using var game = GameProcess.Start(window: "720x900", extra: Showcase);
        game.WaitForState("scene", "Showcase");
        Assert.Equal((720, 900), game.WindowSize());
        // A background pixel beside the title: dimmed while the popup is up, as before once it is gone.
        var title = game.Rect(ShowcasePaths.Title);
        // Three pixels in from the left end of the title's rect, at half its height.
        int px = title.X + 3, py = title.Y + title.Height / 2;
        var before = game.Screenshot().GetPixel(px, py);

        game.Click(ShowcasePaths.PopupButton);
        game.WaitForState("popup", "open");
        // Dimmed means below 60 % of the earlier brightness: a pixel at 200 has to fall under 120.
        // The fade takes time, hence the polling.
        var open = WaitForPixels(game, s => Luma(s.GetPixel(px, py)) < Luma(before) * 0.6f).GetPixel(px, py);
        Assert.True(Luma(open) < Luma(before) * 0.6f, $"not dimmed behind the popup: {before} -> {open}");
        // The panel zooms in (0.3 s with an overshoot) and settles at 900 units wide.
        WaitFor(() => Math.Abs(game.Rect(ShowcasePaths.PopupPanel).Width - 900 * ScaleFactor(720, 900)) <= 2, "the panel settled");

        // The back key is the keyboard's Escape, sent by the X server to the window under the pointer.
        game.Key("Escape");
        game.WaitForState("popup", "closed");
        // Exact equality is required here, so even a faint remainder of the dimming keeps the wait
        // going and then fails the assert.
        var closed = WaitForPixels(game, s => s.GetPixel(px, py) == before).GetPixel(px, py);
        Assert.Equal(before, closed);
    }

    /// <summary>Pixels per canvas unit for a 1080 × 1920 reference matched half by width, half by height.</summary>
    private static float ScaleFactor(int width, int height) => MathF.Sqrt(width / 1080f * (height / 1920f));

    /// <summary>
    /// Brightness by the Rec. 709 weights, applied directly to the stored channel values. The
    /// weights add up to 1, so a grey of 100, 100, 100 gives about 100.
    /// </summary>
    private static float Luma(Color32 c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    [Fact]
    public void Losing_the_window_focus_pauses_every_component_and_regaining_it_resumes()
    {
        using var game = GameProcess.Start(extra: Showcase);
        game.WaitForState("scene", "Showcase");
        // Focus is given first so that the test starts from a known state, whichever window had it
        // when the game came up.
        game.Focus(true);
        game.WaitForState("paused", "no");
        game.Focus(false);
        game.WaitForState("paused", "yes");
        game.Focus(true);
        game.WaitForState("paused", "no");
        // Only the end is compared, because focus changes during start-up may have recorded
        // earlier calls. The last two must be the pause and then the resume.
        Assert.EndsWith("PR", game.State("pause-calls"));
    }

    [Fact]
    public void F11_toggles_fullscreen_and_the_layout_follows_the_new_size()
    {
        using var game = GameProcess.Start(extra: Showcase);
        game.WaitForState("scene", "Showcase");
        Assert.Equal((600, 1000), game.WindowSize());
        var display = game.DisplaySize();
        game.Key("F11");
        WaitFor(() => game.WindowSize() == display, $"fullscreen at {display}");
        // The canvas follows: the title stays centred in the wider window.
        var title = game.Rect(ShowcasePaths.Title);
        Assert.InRange(title.X + title.Width / 2, display.Width / 2 - 10, display.Width / 2 + 10);
        game.Key("F11");
        WaitFor(() => game.WindowSize() == (600, 1000), "windowed again");
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_grid_and_clips_its_cells()
    {
        using var game = GameProcess.Start(extra: Showcase);
        game.WaitForState("scene", "Showcase");
        // The grid starts at 1.000 and scrolling down lowers the value, so anything under 0.95
        // shows that the wheel took effect.
        Assert.Equal("1.000", game.State("grid"));
        var grid = game.Rect(ShowcasePaths.Grid);
        var before = game.Screenshot();
        game.Wheel(ShowcasePaths.Grid, -3);
        WaitFor(() => float.Parse(game.State("grid"), System.Globalization.CultureInfo.InvariantCulture) < 0.95f, "scrolled");
        var after = game.Screenshot();
        int changedInside = 0, changedBelow = 0;
        // Every third pixel is compared. The first inner loop stays 4 pixels clear of the grid's
        // upper and lower edges, and the second stops 2 pixels short of it, so blended edge pixels
        // count for neither side.
        for (int x = grid.X; x < grid.XMax; x += 3)
        {
            for (int y = grid.Y + 4; y < grid.YMax - 4; y += 3)
                if (before.GetPixel(x, y) != after.GetPixel(x, y)) changedInside++;
            // The cells scroll under the clip: nothing of them shows below the grid.
            for (int y = 0; y < grid.Y - 2; y++)
                if (before.GetPixel(x, y) != after.GetPixel(x, y)) changedBelow++;
        }
        Assert.True(changedInside > 100, $"only {changedInside} pixels of the grid changed");
        Assert.Equal(0, changedBelow);
    }

    [Fact]
    public void Resizing_the_window_to_landscape_relays_the_screen()
    {
        using var game = GameProcess.Start(extra: Showcase);
        game.WaitForState("scene", "Showcase");
        game.Resize(1280, 800);
        WaitFor(() => game.WindowSize() == (1280, 800), "resized");
        var title = game.Rect(ShowcasePaths.Title);
        var grid = game.Rect(ShowcasePaths.Grid);
        // Half of 1280 is 640, with 10 pixels allowed either way.
        Assert.InRange(title.X + title.Width / 2, 630, 650);
        // The grid spans the wider window and still ends above the bottom edge.
        Assert.True(grid.Width > 1100, $"grid {grid}");
        // Y is the lower edge of the grid, so it must lie 1 to 60 pixels above the bottom of the
        // window.
        Assert.InRange(grid.Y, 1, 60);
        var shot = game.Screenshot();
        Assert.Equal((1280, 800), (shot.Width, shot.Height));
    }

    [Fact]
    public void The_picture_by_number_scene_runs_in_the_window_without_errors()
    {
        using var game = GameProcess.Start(extra: ["--scene", "Larkspin"]);
        game.WaitForState("scene", "Larkspin");
        static int Colours(Texture shot)
        {
            var colours = new HashSet<Color32>();
            for (int y = 0; y < shot.Height; y += 7)
            for (int x = 0; x < shot.Width; x += 7)
                colours.Add(shot.GetPixel(x, y));
            return colours.Count;
        }
        // The library fills in as its screen and thumbnails come up.
        int count = Colours(WaitForPixels(game, shot => Colours(shot) > 50));
        Assert.True(count > 50, $"only {count} colours on screen");
        Assert.DoesNotContain("[Error]", game.Output);
    }

    /// <summary>
    /// Polls every 50 ms and throws after ten seconds. The text completes the message after "not",
    /// so callers pass the wanted outcome, such as "resized".
    /// </summary>
    private static void WaitFor(Func<bool> condition, string what)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException($"not {what}");
            Thread.Sleep(50);
        }
    }

    /// <summary>
    /// Takes at least one screenshot. After ten seconds it returns the last one instead of
    /// throwing, so callers must assert on the result; that way the failure can show the actual
    /// pixel.
    /// </summary>
    private static Texture WaitForPixels(GameProcess game, Func<Texture, bool> condition)
    {
        var sw = Stopwatch.StartNew();
        Texture shot;
        do
        {
            shot = game.Screenshot();
            if (condition(shot)) return shot;
            Thread.Sleep(30);
        } while (sw.Elapsed < TimeSpan.FromSeconds(10));
        return shot;
    }

    /// <summary>
    /// Widens the rect by 2 pixels on each side, so that soft edges belong to the widget. The
    /// maximum edges are exclusive.
    /// </summary>
    private static bool Inside(RectInt r, int x, int y) => x >= r.X - 2 && x < r.XMax + 2 && y >= r.Y - 2 && y < r.YMax + 2;

    /// <summary>
    /// Compares every pixel of the rect without sampling, so both pictures must cover it
    /// completely.
    /// </summary>
    private static int CountDifferent(Texture a, Texture b, RectInt r)
    {
        int n = 0;
        for (int y = r.Y; y < r.YMax; y++)
        for (int x = r.X; x < r.XMax; x++)
            if (a.GetPixel(x, y) != b.GetPixel(x, y)) n++;
        return n;
    }
}
