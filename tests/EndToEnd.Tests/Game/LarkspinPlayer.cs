using System.Diagnostics;
using System.Globalization;
using Qorra.Larkspin;

namespace EndToEnd.Tests.Game;

/// <summary>
/// A region of the open picture as the game reports it: its label's position and size in window pixels, and
/// the size its number is drawn at now (0 while the number layer hides it at this zoom, or once coloured).
/// </summary>
public readonly record struct RegionOnScreen(int Id, int Colour, float X, float Y, float Size, bool Coloured, float Drawn = 0);

/// <summary>A palette swatch on the strip: the palette index and its rect in window pixels.</summary>
public readonly record struct SwatchOnScreen(int Colour, float X, float Y, float Width, float Height)
{
    public float CentreX => X + Width / 2;
    public float CentreY => Y + Height / 2;
}

/// <summary>A category tab of the library: its index, rect in window pixels, whether it is selected, and its name.</summary>
public readonly record struct CategoryTab(int Index, float X, float Y, float Width, float Height, bool Selected, string Name)
{
    public float CentreX => X + Width / 2;
    public float CentreY => Y + Height / 2;
}

/// <summary>A thumbnail in view: level id, its rect in window pixels, badges (L locked, C completed, P started, W loading, B broken).</summary>
public readonly record struct Thumbnail(string Level, float X, float Y, float Width, float Height, string Flags)
{
    public float CentreX => X + Width / 2;
    public float CentreY => Y + Height / 2;
}

/// <summary>
/// Plays the picture-by-number scene of a running game the way a player would: real clicks and keys through
/// the X server at positions the game reports, then waits for the game's state to follow.
/// </summary>
public sealed class LarkspinPlayer
{
    private static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    public LarkspinPlayer(GameProcess game) => Game = game;

    public GameProcess Game { get; }

    public string State(string name) => Game.State(name);

    public static void WaitUntil(Func<bool> condition, string what, TimeSpan? timeout = null)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.Elapsed > (timeout ?? DefaultTimeout)) throw new TimeoutException($"timed out waiting for {what}");
            Thread.Sleep(30);
        }
    }

    /// <summary>Waits until the library (or my works) has settled and shows the thumbnail of the level, loaded.</summary>
    public Thumbnail WaitForThumbnail(string level)
    {
        Thumbnail found = default;
        WaitUntil(() =>
        {
            if (!Settled(LarkspinPaths.MainScreen)) return false;
            var t = Thumbnails().FirstOrDefault(t => t.Level == level);
            if (t.Level == null || t.Flags.Contains('W')) return false;
            // Still where it was a moment ago: no sub screen slide or scroll is moving it.
            bool still = t == found;
            found = t;
            if (!still) Game.WaitFrames(2);
            return still;
        }, $"the thumbnail of {level}\nthumbs: {State("thumbs")}");
        return found;
    }

    /// <summary>True when the screen's rect fills the window (no slide transition under way).</summary>
    public bool Settled(string screenPath)
    {
        RectInt r;
        try { r = Game.Rect(screenPath); }
        catch (InvalidOperationException) { return false; }
        var (w, h) = Game.WindowSize();
        // Screens leave the banner ad's strip free: the window's edge on its side is the banner's.
        var (bottom, top) = BannerRoom();
        return Math.Abs(r.X) <= 1 && Math.Abs(r.Y - bottom) <= 1 && Math.Abs(r.Width - w) <= 1 && Math.Abs(r.YMax - (h - top)) <= 1;
    }

    /// <summary>Waits until no popup is zooming in or fading out (a popup takes its keys once it stands).</summary>
    public void WaitForPopupsStill() => WaitUntil(() => State("popups-moving") == "", $"the popups to stand still ({State("popups-moving")})");

    /// <summary>The pixels the banner ad takes at the bottom and at the top of the window (none without a banner).</summary>
    public (int Bottom, int Top) BannerRoom()
    {
        var banner = State("banner");
        if (banner == "none") return (0, 0);
        var f = banner.Split(' ').Select(v => (int)Math.Round(double.Parse(v, System.Globalization.CultureInfo.InvariantCulture))).ToArray();
        return f[1] > 0 ? (0, f[3]) : (f[3], 0);
    }

    /// <summary>Clicks the thumbnail of the level and waits until its picture is on screen, still and ready.</summary>
    public void OpenPicture(string level)
    {
        var thumb = WaitForThumbnail(level);
        ClickAt(thumb.CentreX, thumb.CentreY);
        WaitForPicture(level);
    }

    public void WaitForPicture(string level)
    {
        WaitUntil(() => State("screen") == "game" && State("level") == level && State("picture") == "shown"
                        && Settled(LarkspinPaths.GameScreen) && !State("zoom").Contains("animating"),
            $"the picture {level} (screen {State("screen")}, picture {State("picture")})");
    }

    public IReadOnlyList<RegionOnScreen> Regions()
    {
        var text = State("regions");
        var list = new List<RegionOnScreen>();
        foreach (var entry in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = entry.Split(' ');
            list.Add(new RegionOnScreen(Int(f[0]), Int(f[1]), Float(f[2]), Float(f[3]), Float(f[4]), f[5] == "1", f.Length > 6 ? Float(f[6]) : 0));
        }
        return list;
    }

    public IReadOnlyList<Thumbnail> Thumbnails()
    {
        var list = new List<Thumbnail>();
        foreach (var entry in State("thumbs").Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = entry.Split(' ');
            list.Add(new Thumbnail(f[0], Float(f[1]), Float(f[2]), Float(f[3]), Float(f[4]), f[5]));
        }
        return list;
    }

    /// <summary>The swatches on the palette strip (finished colours leave it), in strip order.</summary>
    public IReadOnlyList<SwatchOnScreen> Swatches() =>
        State("swatches").Split(';', StringSplitOptions.RemoveEmptyEntries).Select(e => e.Split(' '))
            .Select(f => new SwatchOnScreen(Int(f[0]), Float(f[1]), Float(f[2]), Float(f[3]), Float(f[4]))).ToList();

    /// <summary>The library's category tabs.</summary>
    public IReadOnlyList<CategoryTab> Tabs() =>
        State("tabs").Split(';', StringSplitOptions.RemoveEmptyEntries).Select(e => e.Split(' '))
            .Select(f => new CategoryTab(Int(f[0]), Float(f[1]), Float(f[2]), Float(f[3]), Float(f[4]), f[5] == "1", string.Join(' ', f[6..]))).ToList();

    /// <summary>The open picture's palette.</summary>
    public IReadOnlyList<Color32> Palette() =>
        State("palette").Split(';', StringSplitOptions.RemoveEmptyEntries).Select(Color32.FromHex).ToList();

    /// <summary>Picks palette colour index (0-based) with its number key, as the desktop allows for 1 to 9.</summary>
    public void SelectColour(int index)
    {
        if (index is < 0 or > 8) throw new ArgumentOutOfRangeException(nameof(index), "the number keys reach colours 1 to 9");
        var want = index.ToString(CultureInfo.InvariantCulture);
        if (State("selected") == want) return;
        Game.Key((index + 1).ToString(CultureInfo.InvariantCulture));
        Game.WaitForState("selected", want);
    }

    /// <summary>Clicks the region's label and waits until the game counts it as coloured.</summary>
    public void ColourRegion(RegionOnScreen region)
    {
        int before = ColouredCount();
        ClickAt(region.X, region.Y);
        WaitUntil(() => ColouredCount() > before, $"region {region.Id} coloured (progress {State("progress")})");
        if (!Regions().First(r => r.Id == region.Id).Coloured)
            throw new InvalidOperationException($"the click at region {region.Id}'s label coloured another region");
    }

    public int ColouredCount()
    {
        var p = State("progress");
        return p.Length == 0 ? -1 : Int(p[..p.IndexOf('/')]);
    }

    public void Click(string objectPath) => Game.Click(objectPath);

    /// <summary>A left click at a window position (origin bottom left), through the X server.</summary>
    public void ClickAt(float x, float y)
    {
        var (_, height) = Game.WindowSize();
        string wid = Game.WindowId.ToString(CultureInfo.InvariantCulture);
        Xdotool("mousemove", "--window", wid, Px(x), Px(height - y));
        Game.WaitFrames(GameProcess.HoldFrames);
        // Held over a few frames: raylib samples the button once per frame.
        Xdotool("mousedown", "1");
        Game.WaitFrames(GameProcess.HoldFrames);
        Xdotool("mouseup", "1");
    }

    /// <summary>Averages a small square of the screenshot around a window position.</summary>
    public static Color32 Sample(Texture shot, float x, float y, int radius = 1)
    {
        int cx = (int)MathF.Round(x), cy = (int)MathF.Round(y);
        int r = 0, g = 0, b = 0, n = 0;
        for (int dy = -radius; dy <= radius; dy++)
        for (int dx = -radius; dx <= radius; dx++)
        {
            var c = shot.GetPixel(Math.Clamp(cx + dx, 0, shot.Width - 1), Math.Clamp(cy + dy, 0, shot.Height - 1));
            r += c.R; g += c.G; b += c.B; n++;
        }
        return new Color32((byte)(r / n), (byte)(g / n), (byte)(b / n), 255);
    }

    public static int Distance(Color32 a, Color32 b) => Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));

    /// <summary>
    /// A stroke through the X server: press at the first point, hold it still until the game shows its brush
    /// (<paramref name="hold"/>; or hold Shift from the start; or neither, a drag), then move through the
    /// points in small steps, a frame each, and release.
    /// </summary>
    public void StrokeThrough(IReadOnlyList<(float X, float Y)> points, bool hold, bool shift = false)
    {
        var (_, height) = Game.WindowSize();
        string wid = Game.WindowId.ToString(CultureInfo.InvariantCulture);
        Xdotool("mousemove", "--window", wid, Px(points[0].X), Px(height - points[0].Y));
        Game.WaitFrames(GameProcess.HoldFrames);
        if (shift) Xdotool("keydown", "shift");
        Xdotool("mousedown", "1");
        if (hold) WaitUntil(() => State("brush") == "shown", "the brush after the press held still");
        else Game.WaitFrames(GameProcess.HoldFrames);
        for (int i = 1; i < points.Count; i++)
        {
            for (int k = 1; k <= 4; k++)
            {
                float x = points[i - 1].X + (points[i].X - points[i - 1].X) * k / 4f;
                float y = points[i - 1].Y + (points[i].Y - points[i - 1].Y) * k / 4f;
                Xdotool("mousemove", "--window", wid, Px(x), Px(height - y));
                Game.WaitFrames(2);
            }
        }
        Game.WaitFrames(GameProcess.HoldFrames);
        Xdotool("mouseup", "1");
        if (shift) Xdotool("keyup", "shift");
    }

    /// <summary>Presses the left button at a point of the window (bottom-left origin) and keeps it down.</summary>
    public void PressAndHold(float x, float y)
    {
        var (_, height) = Game.WindowSize();
        Xdotool("mousemove", "--window", Game.WindowId.ToString(CultureInfo.InvariantCulture), Px(x), Px(height - y));
        Game.WaitFrames(GameProcess.HoldFrames);
        Xdotool("mousedown", "1");
    }

    public void Release() => Xdotool("mouseup", "1");

    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    private static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    private static float Float(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    private void Xdotool(params string[] args) => Game.Xdotool(args);
}
