/*
 * Spends the hint counts kept in GameConfig and earns them back through rewarded videos.
 * showHidden and showHint first check that a group is selected and unfinished, then either use a
 * hint or open the video offer when the count is zero. Both ways to a video, the offer and the
 * booster, end in videoCallback, which credits the type held in clickedUserHint. The booster
 * alternates between two routines, a wait and a countdown, each starting the other as it ends. A
 * blink runs until StopBlink is called.
 */
using System.Collections;
using Qorra.Engine;

namespace Qorra.Larkspin.Painter;

/// <summary>
/// The painting screen's hints: the mystery box (type 0) makes the selected group's uncoloured areas blink,
/// find-the-region (type 1) flies the camera to one of them; a watched video gives one more, and the hint
/// booster offers such a video for 30 s every so often while one is ready.
/// </summary>
public sealed class PainterHints : Component
{
    public const float BoosterWait = 30f;
    public const int BoosterSeconds = 30;
    public const float BlinkInterval = 0.5f;

    public RegionsManager regions = null!;
    public PainterScreen ui = null!;

    /// <summary>
    /// The group and area of the last hint paid for; -1 matches no real area, so the first hint is
    /// charged.
    /// </summary>
    public int hintRegion = -1, hintIndex = -1;
    /// <summary>
    /// The type a finished video pays into, set on each hint click before the count is checked; it
    /// is 0, the mystery box, until a click sets it.
    /// </summary>
    public int clickedUserHint;
    /// <summary>
    /// Counts blink ticks; only its parity matters: even paints the highlight colour, odd the blink
    /// colour.
    /// </summary>
    public int colorMode;
    public bool isBlinking;
    /// <summary>
    /// Tells videoCallback whether the video came from the booster, whose countdown must then end,
    /// or from the offer panel.
    /// </summary>
    public bool isBoosterHint;
    private RoutineHandle? blink, boosterWaitRoutine, boosterCountDownRoutine;

    public bool BoosterShown => ui.booster.ActiveSelf;

    public void ShowCounts()
    {
        // The index is also the hint type in GameConfig; slots whose text has not been built are
        // skipped.
        for (int t = 0; t < ui.hintCounts.Length; t++)
            if (ui.hintCounts[t] != null) ui.hintCounts[t]!.Text = GameConfig.getUserHints(t).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Returns true only with a valid group and loaded info, which is what lets the callers use
    /// regions.info without a null check. On false the player has already been told why.
    /// </summary>
    private bool CheckGroup()
    {
        int g = regions.clickedRegionIndex;
        if (g < 0 || regions.info == null)
        {
            ui.toast.Show("Please   select   color   first");
            return false;
        }
        if (regions.IsGroupComplete(g))
        {
            ui.toast.Show("This   color   is   already   filled");
            return false;
        }
        return true;
    }

    /// <summary>Mystery box: the selected group's uncoloured areas blink until something else happens.</summary>
    public void showHidden()
    {
        if (!regions.IsReady || !CheckGroup()) return;
        SoundManager.Play(SoundManager.Click);
        clickedUserHint = 0;
        int count = GameConfig.getUserHints(0);
        // Tested before isBlinking, so with no boxes left a click during a blink opens the offer,
        // while with boxes left it costs nothing.
        if (count <= 0)
        {
            ShowOffer(0);
            return;
        }
        if (isBlinking) return;
        GameConfig.setUserHints(0, count - 1);
        ShowCounts();
        colorMode = 0;
        isBlinking = true;
        blink = StartRoutine(Blink(regions.clickedRegionIndex));
    }

    /// <summary>
    /// Waits before painting: the highlight comes at 0.5 s, the blink colour at 1 s, and so on. The
    /// group is fixed at the start, so a later change of selection does not move the blink.
    /// </summary>
    private IEnumerator Blink(int group)
    {
        var region = regions.info!.regions[group];
        while (true)
        {
            yield return new WaitSeconds(BlinkInterval);
            var color = colorMode % 2 == 0 ? regions.canvas.highlightColor : regions.canvas.blinkColor;
            for (int k = 0; k < region.labels.Count; k++)
            {
                // Progress is read again on every tick, so an area coloured during the blink is
                // not painted over.
                if (GameConfig.getRegionProgress(GameConfig.SubRegionKey(regions.folder, regions.number, group, k)) == 1) continue;
                regions.labels.SetShown(group, k, true);
                regions.canvas.FloodFill(region.labels[k].X, region.labels[k].Y, color);
            }
            regions.canvas.textureNeedsUpdate = true;
            colorMode++;
        }
    }

    /// <summary>Ends a blink; the areas of the selected group show the plain highlight again.</summary>
    public void StopBlink()
    {
        if (!isBlinking) return;
        isBlinking = false;
        StopRoutine(blink);
        // The group comes from previousSelected, not from the one given to Blink, so code that
        // changes the selection must mind when it calls this.
        int g = regions.previousSelected;
        if (g < 0 || regions.info == null) return;
        var region = regions.info.regions[g];
        for (int k = 0; k < region.labels.Count; k++)
        {
            if (GameConfig.getRegionProgress(GameConfig.SubRegionKey(regions.folder, regions.number, g, k)) == 1) continue;
            regions.canvas.FloodFill(region.labels[k].X, region.labels[k].Y, regions.canvas.highlightColor);
        }
        regions.canvas.textureNeedsUpdate = true;
    }

    /// <summary>Find-the-region: the camera flies to an uncoloured area of the selected group.</summary>
    public void showHint()
    {
        if (!regions.IsReady) return;
        SoundManager.Play(SoundManager.Click);
        if (!CheckGroup()) return;
        clickedUserHint = 1;
        int count = GameConfig.getUserHints(1);
        if (count <= 0)
        {
            ShowOffer(1);
            return;
        }
        int g = regions.clickedRegionIndex;
        var region = regions.info!.regions[g];
        int k = -1;
        // Takes the first area whose number is still shown; if none is, the last area of the group
        // serves as the target.
        for (int i = 0; i < region.labels.Count; i++)
            if (regions.labels.IsShown(g, i))
            {
                k = i;
                break;
            }
        if (k < 0) k = region.labels.Count - 1;
        var (position, size) = regions.HintView(region.labels[k]);
        // The camera moves before the charge is decided, so a repeated click flies back to the
        // same area free of charge, though it still needs a count above zero.
        regions.moveCamera(position, size);
        // The same area twice in a row costs one hint.
        if (hintRegion == g && hintIndex == k) return;
        hintRegion = g;
        hintIndex = k;
        GameConfig.setUserHints(1, count - 1);
        ShowCounts();
    }

    private void ShowOffer(int type)
    {
        ui.offerText.Text = type == 0 ? "1  Video  For  1  Box" : "1  Video  For  1  Hint";
        ui.offerPanel.Show();
        // Painting stays off while the offer is up; onNotNow turns it on again, so every way of
        // closing the offer has to go through it.
        regions.canvas.enableMouse = false;
    }

    public void onNotNow()
    {
        ui.offerPanel.Hide();
        regions.canvas.enableMouse = true;
    }

    public void onWatchVideo()
    {
        SoundManager.Play(SoundManager.Click);
        if (PainterAds.IsRewardedVideoReady())
        {
            // Must be set before the video starts, since videoCallback reads it and an earlier
            // booster click may have left it true.
            isBoosterHint = false;
            PainterAds.ShowRewardedVideo(videoCallback);
            // A video that could not be shown leaves the offer up, with the reason.
            if (!PainterAds.LastVideoWasShown) return;
        }
        else ui.toast.Show("Video Ad Not Available");
        onNotNow();
    }

    public void StartBoosterWait()
    {
        RestartRoutine(ref boosterWaitRoutine, BoosterWaitRoutine());
    }

    /// <summary>
    /// Checks once per 30 s wait. Without a ready video, or with the picture complete, it waits a
    /// whole further turn; otherwise it hands over to the countdown and ends.
    /// </summary>
    private IEnumerator BoosterWaitRoutine()
    {
        while (true)
        {
            // Play time: the booster neither comes nor runs out while the window is away.
            yield return new WaitUnpausedSeconds(BoosterWait);
            if (!PainterAds.IsRewardedVideoReady() || regions.isComplete) continue;
            boosterCountDownRoutine = StartRoutine(BoosterCountDown());
            yield break;
        }
    }

    /// <summary>
    /// The ring goes from 29/30 after one second to 0 after thirty; the next tick makes the count
    /// -1 and takes the booster away, after which a new wait begins.
    /// </summary>
    private IEnumerator BoosterCountDown()
    {
        ui.booster.SetActive(true);
        ui.boosterFill.FillAmount = 1;
        int count = BoosterSeconds;
        while (true)
        {
            yield return new WaitUnpausedSeconds(1f);
            count--;
            if (count < 0) break;
            ui.boosterFill.FillAmount = count / (float)BoosterSeconds;
        }
        ui.booster.SetActive(false);
        StartBoosterWait();
    }

    /// <summary>Stops the booster: its countdown if it is on screen, otherwise its wait.</summary>
    public void StopBooster()
    {
        // Only one of the two routines is live at a time, and the visibility of the booster tells
        // which.
        if (BoosterShown)
        {
            StopRoutine(boosterCountDownRoutine);
            ui.booster.SetActive(false);
        }
        else StopRoutine(boosterWaitRoutine);
    }

    public void AvailHintBooster()
    {
        isBoosterHint = true;
        SoundManager.Play(SoundManager.Click);
        PainterAds.ShowRewardedVideo(videoCallback);
    }

    public void videoCallback(bool completed)
    {
        // An unfinished video leaves the counts and a running countdown untouched.
        if (!completed)
        {
            ui.toast.Show(PainterAds.LastVideoWasShown ? "Video Skipped" : PainterAds.VideoNotShown);
            return;
        }
        if (isBoosterHint)
        {
            // The countdown has to stop before the new wait starts, or it would later reach its
            // own end and start the wait once more.
            StopRoutine(boosterCountDownRoutine);
            ui.booster.SetActive(false);
            StartBoosterWait();
        }
        GameConfig.setUserHints(clickedUserHint, GameConfig.getUserHints(clickedUserHint) + 1);
        ShowCounts();
        ui.toast.Show(clickedUserHint switch
        {
            0 => "Mystery Box has been Rewarded",
            1 => "Hint has been Rewarded",
            _ => "",
        });
    }
}
