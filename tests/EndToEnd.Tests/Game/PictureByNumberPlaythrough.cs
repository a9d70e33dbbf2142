using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Qorra.Larkspin;

namespace EndToEnd.Tests.Game;

/// <summary>What one playthrough did: where each region was clicked, how much wheel and panning it took, how long.</summary>
public sealed record PlaythroughReport(
    string Level, int Regions, int ReadableAtFitByLevelMaker, int DrawnAtFit, int ClickedAtFit, int ClickedZoomed,
    int WheelNotches, int ZoomIns, int ZoomOuts, int Pans, int SwatchClicks, int PaletteScrolls, int WrongTaps,
    int LostClicks, int PopupsClosed, TimeSpan Colouring, TimeSpan Total)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Level}: {Regions} regions; numbers readable at the fit zoom by the level maker's measure {ReadableAtFitByLevelMaker}, drawn there {DrawnAtFit}; "
        + $"clicked at the fit zoom {ClickedAtFit}, after zooming {ClickedZoomed}; {WheelNotches} wheel notches ({ZoomIns} zooms in at a spot, "
        + $"{ZoomOuts} back out), {Pans} pans; {SwatchClicks} swatch clicks, {PaletteScrolls} palette scrolls; {WrongTaps} wrong taps, {LostClicks} clicks the game missed; "
        + $"{PopupsClosed} popups closed; colouring {Colouring.TotalSeconds:0.0} s, thumbnail click to completion shown {Total.TotalSeconds:0.0} s");
}

/// <summary>
/// Finishes a picture the way a player does, in the real window through real X input: opens it by clicking its
/// thumbnail in the library, takes the colours one by one from the palette strip (scrolling it when the swatch is
/// out of sight), clicks every number that reads at the fit zoom, and for each one too small there turns the wheel
/// at that spot until the game draws the number big enough to read, clicks it and every other number of that
/// colour now readable in view, pans on to the next one or zooms back out. It never uses a hint and never clicks
/// where its number is not drawn: a click that colours anything but the region under it fails the run.
/// </summary>
public sealed class PictureByNumberPlaythrough : IDisposable
{
    /// <summary>A number reads when it is drawn at least this high on screen: the level maker's measure of "too small to read".</summary>
    public const float ReadablePx = LevelMaker.LevelDifficulty.ReadablePx;

    /// <summary>A number is clicked only this far inside the picture's view, so the click cannot miss off its edge.</summary>
    private const float EdgeMargin = 16;

    /// <summary>Shorter pans than this could read as a tap.</summary>
    private const float ShortestPan = 30;

    /// <summary>A number further than this many drags away is reached by zooming out and in again.</summary>
    private const int MostDrags = 3;

    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(5);

    private readonly LarkspinPlayer player;
    private readonly GameProcess game;
    private readonly Action<string> log;
    private readonly XTestMouse mouse;
    // The window keeps its size while a picture is played; asking costs a frame.
    private readonly int windowWidth, windowHeight;
    private List<RegionOnScreen> regions = [];
    private readonly Dictionary<int, int> index = [];
    private readonly List<string> wrongTaps = [];
    private int lostClicks;
    private float zoom, fitZoom, fullZoom, referenceAtFit;
    private int reference;
    private RectF view;
    private RectF? timer;
    private readonly Stopwatch inRefresh = new(), inClicks = new(), inZoomIn = new(), inPans = new(), inZoomOut = new();
    private int clickedAtFit, clickedZoomed, wheelNotches, zoomIns, zoomOuts, pans, swatchClicks, paletteScrolls, popupsClosed;

    public PictureByNumberPlaythrough(LarkspinPlayer player, Action<string>? log = null)
    {
        this.player = player;
        game = player.Game;
        this.log = log ?? (_ => { });
        mouse = new XTestMouse(game);
        (windowWidth, windowHeight) = game.WindowSize();
    }

    public void Dispose() => mouse.Dispose();

    /// <summary>
    /// Plays the level from the library to its completion panel. With <paramref name="shots"/>, saves there the
    /// picture as it opens (level-fit.png), the completion screen as it comes (level-complete.png) and once the
    /// replay has filled the picture in again (level-finished.png).
    /// </summary>
    public PlaythroughReport Play(string level, string? shots = null)
    {
        var total = Stopwatch.StartNew();
        OpenFromLibrary(level);
        var colouring = Stopwatch.StartNew();
        int hints = int.Parse(game.State("hints"), CultureInfo.InvariantCulture);
        Refresh();
        Assert.True(AtFit, $"the picture did not open at the fit zoom: {game.State("zoom")}");
        int numbered = regions.Count(r => r.Colour >= 0);
        int readableByLevelMaker = regions.Count(r => r.Colour >= 0 && r.Size >= ReadablePx);
        int drawnAtFit = regions.Count(Readable);
        if (shots != null) Save(shots, level + "-fit.png");
        log($"{level}: {numbered} numbered regions, fit zoom {fitZoom:0.###} (full {fullZoom:0.###}), view {view}; "
            + $"readable at the fit zoom by the level maker's measure {readableByLevelMaker}, drawn by the game and readable there {drawnAtFit}");

        // The colours with the most numbers to read at a glance first, as a player starts with the easy ones.
        var order = regions.Where(r => r.Colour >= 0).GroupBy(r => r.Colour)
            .OrderByDescending(g => g.Count(Readable)).ThenBy(g => g.Key).Select(g => g.Key).ToList();
        foreach (int colour in order)
        {
            if (regions.All(r => r.Colour != colour || r.Coloured)) continue;
            if (game.State("complete") != "hidden") break;
            PickColour(colour);
            int fitBefore = clickedAtFit, zoomedBefore = clickedZoomed, notchesBefore = wheelNotches, pansBefore = pans;
            clickedAtFit += ClickReadableInView(colour);
            for (int round = 0; Remaining(colour).Any(); round++)
            {
                Assert.True(round < 2000, $"colour {colour + 1} never finished: {Remaining(colour).Count()} regions left");
                // The nearest number that already reads at this zoom, panned to; else zoom in on the one that
                // needs the least zoom, so the zoom only grows while one colour is done.
                var readable = Remaining(colour).Where(Readable).ToList();
                var target = readable.Count > 0 ? Nearest(readable, view.Centre) : Remaining(colour).MaxBy(r => r.Size);
                if (readable.Count > 0 && !InView(target) && DragsTo(target) > MostDrags) ZoomOutToFit();
                else BringIntoReading(target.Id);
                if (!Readable(Region(target.Id)) || !InView(Region(target.Id))) continue;
                bool fit = AtFit;
                int n = ClickReadableInView(colour);
                if (fit) clickedAtFit += n;
                else clickedZoomed += n;
            }
            if (!AtFit && !Finished(game.State("progress"))) ZoomOutToFit();
            log($"colour {colour + 1}: {clickedAtFit - fitBefore} at the fit zoom, {clickedZoomed - zoomedBefore} zoomed, "
                + $"{wheelNotches - notchesBefore} notches, {pans - pansBefore} pans ({total.Elapsed.TotalSeconds:0.0} s)");
        }

        Assert.True(Finished(game.State("progress")), $"regions left uncoloured: {game.State("progress")}");
        colouring.Stop();
        // The last region plays the completion: the picture zooms back out, the panel fades in and the picture
        // replays its colouring.
        Wait(() => game.State("complete") == "shown", () => $"the completion panel (complete {game.State("complete")})");
        total.Stop();
        if (shots != null)
        {
            Save(shots, level + "-complete.png");
            // The finished picture, once the replay has filled it in again and the screen stands still.
            byte[] last = [];
            var sw = Stopwatch.StartNew();
            for (int same = 0; same < 3 && sw.Elapsed < TimeSpan.FromSeconds(20); Thread.Sleep(250))
            {
                var png = Convert.FromBase64String(game.Ask("screenshot"));
                same = png.AsSpan().SequenceEqual(last) ? same + 1 : 0;
                last = png;
            }
            Save(shots, level + "-finished.png");
        }

        Refresh();
        var left = regions.Where(r => r.Colour >= 0 && !r.Coloured).Select(r => r.Id).ToList();
        Assert.True(left.Count == 0, $"uncoloured regions after completion: {string.Join(", ", left)}");
        Assert.Contains(level, game.State("completed-levels").Split(';'));
        // Finishing may pay a hint; none was spent on the way.
        Assert.True(int.Parse(game.State("hints"), CultureInfo.InvariantCulture) >= hints, $"a hint was used: {hints} before, {game.State("hints")} after");
        var report = new PlaythroughReport(level, numbered, readableByLevelMaker, drawnAtFit, clickedAtFit, clickedZoomed,
            wheelNotches, zoomIns, zoomOuts, pans, swatchClicks, paletteScrolls, wrongTaps.Count, lostClicks, popupsClosed, colouring.Elapsed, total.Elapsed);
        foreach (var w in wrongTaps) log("wrong tap: " + w);
        log(report.ToString());
        log(string.Create(CultureInfo.InvariantCulture, $"time in clicks {inClicks.Elapsed.TotalSeconds:0.0} s, zooming in {inZoomIn.Elapsed.TotalSeconds:0.0} s (pans among it {inPans.Elapsed.TotalSeconds:0.0} s), "
            + $"zooming out {inZoomOut.Elapsed.TotalSeconds:0.0} s, reading the state {inRefresh.Elapsed.TotalSeconds:0.0} s"));
        return report;
    }

    private static bool Finished(string progress)
    {
        var f = progress.Split('/');
        return f.Length == 2 && f[0] == f[1];
    }

    // ---- The library --------------------------------------------------------------------------------

    /// <summary>Finds the thumbnail through the category tabs and the grid's scroll, as a player looks for it, and clicks it.</summary>
    private void OpenFromLibrary(string level)
    {
        LarkspinPlayer.WaitUntil(() => game.State("screen") == "main/library" && player.Settled(LarkspinPaths.MainScreen), "the library");
        var thumb = FindInGrid(level);
        if (thumb == null)
        {
            foreach (var name in player.Tabs().Select(t => t.Name).ToList())
            {
                OpenTab(name);
                thumb = FindInGrid(level);
                if (thumb != null) break;
            }
        }
        Assert.True(thumb != null, $"no thumbnail of {level} in any category");
        var t = thumb.Value;
        log($"{level}: thumbnail at ({t.CentreX:0}, {t.CentreY:0}), flags {t.Flags}");
        Tap(t.CentreX, t.CentreY);
        // A locked picture, a started one and a picture of one's own open through their popup.
        LarkspinPlayer.WaitUntil(() => game.State("screen") == "game" || game.State("top-popup") == "select_level_popup",
            $"{level} opening or its popup (popup {game.State("top-popup")})");
        if (game.State("top-popup") == "select_level_popup")
        {
            var button = t.Flags.Contains('L') ? LarkspinPaths.UnlockButton : LarkspinPaths.ContinueButton;
            LarkspinPlayer.WaitUntil(() => Still(button), "the popup settled");
            string coins = game.State("coins");
            game.Click(button);
            LarkspinPlayer.WaitUntil(() => game.State("screen") == "game", $"{level} opened from its popup (the player has {coins} coins)");
        }
        player.WaitForPicture(level);
    }

    private bool Still(string path)
    {
        try
        {
            var a = game.Rect(path);
            Thread.Sleep(60);
            return a.Equals(game.Rect(path)) && a.Width > 0;
        }
        catch (InvalidOperationException) { return false; }
    }

    private void OpenTab(string name)
    {
        for (int attempt = 0; attempt < 20; attempt++)
        {
            var tab = player.Tabs().First(t => t.Name == name);
            if (tab.Selected) return;
            int w = windowWidth;
            if (tab.X < 0 || tab.X + tab.Width > w)
            {
                // The strip scrolls sideways under the wheel: down shows the tabs to the right.
                WheelAt(w / 2f, tab.CentreY, tab.X < 0 ? 1 : -1);
                Thread.Sleep(80);
                continue;
            }
            Tap(tab.CentreX, tab.CentreY);
            LarkspinPlayer.WaitUntil(() => player.Tabs().Any(t => t.Name == name && t.Selected), $"the tab {name} selected");
        }
        Assert.Fail($"could not open the category {name}: {game.State("tabs")}");
    }

    /// <summary>The level's thumbnail in the shown grid, scrolling it down until it shows or the grid ends.</summary>
    private Thumbnail? FindInGrid(string level)
    {
        string last = "";
        for (int scroll = 0; scroll < 40; scroll++)
        {
            var thumbs = SettledThumbnails();
            var found = thumbs.FirstOrDefault(t => t.Level == level);
            if (found.Level != null) return found;
            var seen = string.Join(' ', thumbs.Select(t => t.Level + t.Y.ToString("0", CultureInfo.InvariantCulture)));
            if (thumbs.Count == 0 || seen == last) return null;
            last = seen;
            WheelAt(thumbs[0].CentreX, thumbs[0].CentreY, -3);
        }
        return null;
    }

    /// <summary>The thumbnails in view once they have stopped moving and loaded.</summary>
    private IReadOnlyList<Thumbnail> SettledThumbnails()
    {
        IReadOnlyList<Thumbnail> before = [];
        IReadOnlyList<Thumbnail> now = [];
        LarkspinPlayer.WaitUntil(() =>
        {
            if (!player.Settled(LarkspinPaths.MainScreen)) return false;
            now = player.Thumbnails();
            bool still = now.SequenceEqual(before) && now.All(t => !t.Flags.Contains('W'));
            before = now;
            if (!still) Thread.Sleep(60);
            return still;
        }, "the grid to settle");
        return now;
    }

    // ---- The palette --------------------------------------------------------------------------------

    /// <summary>Clicks the colour's swatch, scrolling the strip with the wheel until the swatch is wholly in sight.</summary>
    private void PickColour(int colour)
    {
        var want = colour.ToString(CultureInfo.InvariantCulture);
        if (game.State("selected") == want) return;
        int w = windowWidth;
        // A finished colour's swatch leaves the strip half a second after its last region, and the swatches after
        // it slide a place: wait for the strip to hold just the colours still to do, standing still.
        int unfinished = regions.Where(r => r.Colour >= 0 && !r.Coloured).Select(r => r.Colour).Distinct().Count();
        // (The count drops in the frame the slide starts, so "still" read after it means the slide is over.)
        Wait(() => player.Swatches().Count == unfinished && game.State("palette-sliding") == "no",
            () => $"the strip to show the {unfinished} colours left, still: {game.State("swatches")}");
        var strip = player.Swatches();
        for (int attempt = 0; attempt < 60; attempt++)
        {
            if (attempt > 0) strip = player.Swatches();
            var s = strip.First(x => x.Colour == colour);
            // A row along the bottom of a portrait window, a column at the right of a landscape one.
            bool row = strip.Count < 2 || Math.Abs(strip[0].CentreX - strip[^1].CentreX) >= Math.Abs(strip[0].CentreY - strip[^1].CentreY);
            bool before = row ? s.X < 0 : s.Y + s.Height > view.YMax;
            bool after = row ? s.X + s.Width > w : s.Y < 0;
            if (!before && !after)
            {
                Tap(s.CentreX, s.CentreY);
                swatchClicks++;
                game.WaitForState("selected", want, StepTimeout);
                return;
            }
            // The wheel away from the user shows the swatches before, towards the user those after.
            WheelAt(row ? w / 2f : s.CentreX, row ? s.CentreY : (view.Y + view.YMax) / 2, before ? 1 : -1);
            paletteScrolls++;
            Thread.Sleep(60);
        }
        Assert.Fail($"the swatch of colour {colour + 1} never came into sight: {game.State("swatches")}");
    }

    // ---- The picture --------------------------------------------------------------------------------

    private IEnumerable<RegionOnScreen> Remaining(int colour) => regions.Where(r => r.Colour == colour && !r.Coloured);

    /// <summary>The game draws its number, big enough to read.</summary>
    private static bool Readable(RegionOnScreen r) => !r.Coloured && r.Colour >= 0 && r.Drawn >= ReadablePx;

    private bool InView(RegionOnScreen r)
    {
        if (r.X < view.X + EdgeMargin || r.X > view.XMax - EdgeMargin || r.Y < view.Y + EdgeMargin || r.Y > view.YMax - EdgeMargin) return false;
        // The reward timer button slides in over the picture now and then: a number under it cannot be clicked.
        return !(timer is { } t && r.X >= t.X - 8 && r.X <= t.XMax + 8 && r.Y >= t.Y - 8 && r.Y <= t.YMax + 8);
    }

    private RegionOnScreen Nearest(IEnumerable<RegionOnScreen> candidates, Vector2 at) =>
        candidates.MinBy(r => Vector2.DistanceSquared(new Vector2(r.X, r.Y), at));

    private RegionOnScreen Region(int id) => regions[index[id]];

    private bool AtFit => zoom <= fitZoom * 1.001f;

    /// <summary>
    /// Reads the regions again. Every request waits for a frame, so the zoom is read off the regions too: a
    /// label's size on screen grows with it.
    /// </summary>
    private void Refresh()
    {
        inRefresh.Start();
        regions = [.. player.Regions()];
        inRefresh.Stop();
        if (index.Count == 0)
        {
            for (int i = 0; i < regions.Count; i++) index[regions[i].Id] = i;
            var z = game.State("zoom").Split(' ').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            (fitZoom, fullZoom) = (z[1], z[2]);
            reference = regions.MaxBy(r => r.Size).Id;
            referenceAtFit = Region(reference).Size / (z[0] / z[1]);
            // The picture's view keeps its place while the window keeps its size.
            var f = game.State("fit").Split(' ').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            view = new RectF(f[4], f[5], f[6], f[7]);
        }
        zoom = fitZoom * Region(reference).Size / referenceAtFit;
    }

    /// <summary>Where the reward timer button is, when it has slid in.</summary>
    private void LookForTimer()
    {
        timer = null;
        if (game.State("reward-timer").StartsWith("away", StringComparison.Ordinal)) return;
        var r = game.Rect(LarkspinPaths.RewardTimer);
        timer = new RectF(r.X, r.Y, r.Width, r.Height);
    }

    /// <summary>
    /// Clicks every readable number of the colour in view, nearest first, each once the game has shown the one
    /// before coloured, as a player looks before the next click. A click the game did not take is tried once more
    /// (and counted); one that colours another region, or nothing twice, is a wrong tap. Returns how many it coloured.
    /// </summary>
    private int ClickReadableInView(int colour)
    {
        inClicks.Start();
        CloseWhatCoversThePicture();
        LookForTimer();
        var todo = regions.Where(r => r.Colour == colour && Readable(r) && InView(r)).ToList();
        int before = Coloured(), clicked = 0;
        var at = view.Centre;
        var tapped = new List<RegionOnScreen>();
        while (todo.Count > 0)
        {
            var next = Nearest(todo, at);
            todo.Remove(next);
            at = new Vector2(next.X, next.Y);
            tapped.Add(next);
            if (ClickAndSee(next, before + tapped.Count - 1)) continue;
            lostClicks++;
            log($"the click at the number of region {next.Id} (colour {next.Colour + 1}, drawn {next.Drawn:0.#} px at {next.X:0.#}, {next.Y:0.#}, "
                + $"zoom {zoom:0.###}) coloured nothing; clicking again (selected {game.State("selected")}, popup {game.State("top-popup")})");
            CloseWhatCoversThePicture();
            if (!ClickAndSee(next, before + tapped.Count - 1))
            {
                wrongTaps.Add($"two clicks at the number of region {next.Id} (colour {next.Colour + 1}, drawn {next.Drawn:0.#} px at {next.X:0.#}, {next.Y:0.#}, zoom {zoom:0.###}) coloured nothing");
                tapped.Remove(next);
                before--;
            }
        }
        Refresh();
        foreach (var r in tapped)
        {
            if (Region(r.Id).Coloured) clicked++;
            else wrongTaps.Add($"the click at the number of region {r.Id} (colour {r.Colour + 1} at {r.X:0.#}, {r.Y:0.#}, zoom {zoom:0.###}) coloured another region");
        }
        inClicks.Stop();
        return clicked;
    }

    /// <summary>One click at the region's number; true once the game counts one more coloured region than <paramref name="coloured"/>.</summary>
    private bool ClickAndSee(RegionOnScreen r, int coloured)
    {
        Tap(r.X, r.Y);
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(3))
        {
            int now = Coloured();
            if (now > coloured)
            {
                Assert.True(now == coloured + 1, $"one click at region {r.Id} coloured {now - coloured} regions");
                return true;
            }
            Thread.Sleep(5);
        }
        return false;
    }

    private int Coloured()
    {
        var p = game.State("progress");
        return int.Parse(p.AsSpan(0, p.IndexOf('/')), CultureInfo.InvariantCulture);
    }

    /// <summary>An ad break comes after minutes on a picture: count it out and press Done, as a player must.</summary>
    private void CloseWhatCoversThePicture()
    {
        var popup = game.State("top-popup");
        if (popup == "none") return;
        if (game.State("ad-break") == "")
            throw new InvalidOperationException($"the popup {popup} covers the picture");
        LarkspinPlayer.WaitUntil(() => game.State("ad-break") is "thanks" or "", "the ad break's thanks", TimeSpan.FromSeconds(30));
        if (game.State("ad-break") == "thanks")
        {
            LarkspinPlayer.WaitUntil(() => Still(LarkspinPaths.AdBreakDoneButton), "the Done button settled");
            game.Click(LarkspinPaths.AdBreakDoneButton);
        }
        LarkspinPlayer.WaitUntil(() => game.State("top-popup") == "none", "the ad break closed");
        popupsClosed++;
        log($"closed an ad break at {game.State("progress")}");
    }

    /// <summary>
    /// Brings the region's number where it can be read and clicked: pans to it when it is out of view, then turns
    /// the wheel at it, a notch at a time, until the game draws it big enough to read.
    /// </summary>
    private void BringIntoReading(int id)
    {
        inZoomIn.Start();
        bool stuck = false;
        if (!Readable(Region(id))) zoomIns++;
        for (int step = 0; !(Readable(Region(id)) && InView(Region(id))); step++)
        {
            var r = Region(id);
            Assert.True(step < 150, $"the number of region {id} never came to be read and clicked: {r}, zoom {game.State("zoom")}");
            if (!InView(r) && !stuck)
            {
                // Against the picture's edge a pan cannot bring it further in; a notch in at it does.
                stuck = !PanTo(id);
                continue;
            }
            Assert.True(zoom < fullZoom * 0.999f,
                $"the number of region {id} never reads: drawn {r.Drawn:0.#} px at ({r.X:0.#}, {r.Y:0.#}) at the full zoom {game.State("zoom")} (label {r.Size:0.#} px)");
            float was = Region(reference).Size;
            WheelAt(Math.Clamp(r.X, view.X + 2, view.XMax - 2), Math.Clamp(r.Y, view.Y + 2, view.YMax - 2), 1);
            wheelNotches++;
            stuck = false;
            Wait(() => { Refresh(); return Region(reference).Size != was; }, () => $"a wheel notch at region {id} to zoom: {game.State("zoom")}");
        }
        inZoomIn.Stop();
    }

    private float Reach => MathF.Min(view.Width, view.Height) - 4 * EdgeMargin;

    private int DragsTo(RegionOnScreen r) => (int)MathF.Ceiling(Vector2.Distance(new Vector2(r.X, r.Y), view.Centre) / Reach);

    /// <summary>
    /// Drags the picture so the region's number comes to the middle of the view, in as many drags as it takes;
    /// false when it is still out of view (held by the picture's edge).
    /// </summary>
    private bool PanTo(int id)
    {
        inPans.Start();
        for (int drag = 0; drag < 12; drag++)
        {
            var r = Region(id);
            var c = view.Centre;
            var d = c - new Vector2(r.X, r.Y);
            if ((InView(r) && d.Length() < view.Height / 4) || d.Length() < ShortestPan) break;
            // One drag covers most of the view at most; a longer way takes several.
            if (d.Length() > Reach) d *= Reach / d.Length();
            var from = c - d / 2;
            var to = c + d / 2;
            Drag(from.X, from.Y, to.X, to.Y);
            pans++;
            // Against the picture's edge it moves less, or not at all.
            var sw = Stopwatch.StartNew();
            do Refresh();
            while (Region(id).X == r.X && Region(id).Y == r.Y && sw.Elapsed < TimeSpan.FromSeconds(0.5));
            if (Region(id).X == r.X && Region(id).Y == r.Y) break;
        }
        inPans.Stop();
        return InView(Region(id));
    }

    /// <summary>Turns the wheel towards the user at the middle of the view until the picture is back at its fit zoom.</summary>
    private void ZoomOutToFit()
    {
        inZoomOut.Start();
        zoomOuts++;
        for (int spin = 0; spin < 10 && !AtFit; spin++)
        {
            int notches = (int)MathF.Ceiling(MathF.Log(zoom / fitZoom) / MathF.Log(WheelFactor)) + 1;
            WheelAt(view.Centre.X, view.Centre.Y, -notches);
            wheelNotches += notches;
            // Until the zoom stands still: a notch that came faster than the frames may have been dropped.
            var sw = Stopwatch.StartNew();
            float last = zoom;
            for (int still = 0; !AtFit && still < 3 && sw.Elapsed < TimeSpan.FromSeconds(2);)
            {
                Refresh();
                still = zoom == last ? still + 1 : 0;
                last = zoom;
            }
        }
        Assert.True(AtFit, $"the wheel did not take the picture back to its fit zoom: {game.State("zoom")}");
        inZoomOut.Stop();
    }

    /// <summary>One wheel notch zooms the picture by this factor.</summary>
    private const float WheelFactor = 1.15f;

    // ---- Input, through the X server ------------------------------------------------------------------

    private void MoveTo(float x, float y) => mouse.MoveTo((int)MathF.Round(x), (int)MathF.Round(windowHeight - y));

    /// <summary>A short left click at a window position (origin bottom left), held over a few frames.</summary>
    private void Tap(float x, float y)
    {
        MoveTo(x, y);
        Thread.Sleep(20);
        mouse.Button(1, true);
        Thread.Sleep(40);
        mouse.Button(1, false);
    }

    /// <summary>Turns the wheel at a window position: positive notches away from the user (zoom in, scroll back).</summary>
    private void WheelAt(float x, float y, int notches)
    {
        MoveTo(x, y);
        Thread.Sleep(10);
        for (int i = 0; i < Math.Abs(notches); i++)
        {
            // A notch a frame, as a steady hand turns it.
            if (i > 0) Thread.Sleep(25);
            uint button = notches > 0 ? 4u : 5u;
            mouse.Button(button, true);
            mouse.Button(button, false);
        }
    }

    /// <summary>A left-button drag that moves at once (a pan, not a held stroke), in steps, then lets go.</summary>
    private void Drag(float fromX, float fromY, float toX, float toY)
    {
        MoveTo(fromX, fromY);
        Thread.Sleep(20);
        mouse.Button(1, true);
        int steps = Math.Max(4, (int)MathF.Ceiling(Vector2.Distance(new Vector2(fromX, fromY), new Vector2(toX, toY)) / 40));
        for (int k = 1; k <= steps; k++)
        {
            Thread.Sleep(8);
            MoveTo(fromX + (toX - fromX) * k / steps, fromY + (toY - fromY) * k / steps);
        }
        // Still at the end for a moment, so the last move is seen before the release.
        Thread.Sleep(40);
        mouse.Button(1, false);
    }

    private static void Wait(Func<bool> condition, Func<string> what)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.Elapsed > StepTimeout) throw new TimeoutException("timed out waiting for " + what());
            Thread.Sleep(10);
        }
    }

    private void Save(string folder, string name)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, name), Convert.FromBase64String(game.Ask("screenshot")));
        log($"screenshot {Path.Combine(folder, name)}");
    }

    private readonly record struct RectF(float X, float Y, float Width, float Height)
    {
        public float XMax => X + Width;
        public float YMax => Y + Height;
        public Vector2 Centre => new(X + Width / 2, Y + Height / 2);
        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{X:0.#} {Y:0.#} {Width:0.#} x {Height:0.#}");
    }
}
