/*
 * Walks through the colouring guide that opens over the first picture played, using a SceneRig
 * with the guide switched on. Tests tap the guide's buttons by scene path and use OpenGuide to see
 * whether it is still the topmost popup. One goes through all the steps, the other leaves early,
 * and both then check that the guide does not return.
 */
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

public sealed class ColouringGuidePopupTests
{
    private static void Tap(SceneRig rig, string path)
    {
        var c = SceneRig.Resolve(path)!.GetComponent<UiRect>()!.WorldBounds.Center;
        rig.host.Tap(c.X, c.Y);
        rig.host.StepSeconds(0.4f);
    }

    /// <summary>
    /// Null means either that no popup is open or that the topmost one is something else.
    /// </summary>
    private static ColouringGuidePopup? OpenGuide(SceneRig rig) =>
        rig.Popups.ActivePopups.Count > 0 ? rig.Popups.ActivePopups[^1] as ColouringGuidePopup : null;

    [Fact]
    public void The_first_picture_opens_with_the_guide_whose_steps_end_in_start_colouring_and_it_never_shows_again()
    {
        using var rig = new SceneRig(colouringGuide: true);
        var levels = rig.Game.AllLevels.Where(l => !l.locked).Take(2).ToArray();
        rig.Play(levels[0]);
        var guide = OpenGuide(rig);
        Assert.NotNull(guide);
        var seen = new List<string>();
        for (int i = 0; i < ColouringGuidePopup.Steps.Length; i++)
        {
            seen.Add(guide.headingText!.Text);
            Assert.Equal($"{i + 1} / {ColouringGuidePopup.Steps.Length}", guide.counterText!.Text);
            // The label changes only on the last step, where the same button closes the guide
            // instead of moving on.
            bool last = i == ColouringGuidePopup.Steps.Length - 1;
            Assert.Equal(last ? ColouringGuidePopup.LastLabel : ColouringGuidePopup.NextLabel, guide.nextText!.Text);
            Tap(rig, LarkspinPaths.GuideNextButton);
        }
        Assert.Equal(ColouringGuidePopup.Steps.Select(s => s.Heading), seen);
        Assert.Null(OpenGuide(rig));

        // Once closed, colouring works and no guide comes back on the next picture.
        rig.Colour(levels[0].LevelFileData!.regions.First(r => r.colorIndex >= 0));
        Assert.NotEmpty(levels[0].LevelSaveData.coloredRegions);
        rig.host.Back();
        rig.host.StepSeconds(1f);
        rig.Play(levels[1]);
        Assert.Null(OpenGuide(rig));
        Assert.Empty(rig.host.Log.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Skip_or_the_back_key_end_the_guide_early_for_good(bool skipButton)
    {
        using var rig = new SceneRig(colouringGuide: true);
        var level = rig.Game.AllLevels.First(l => !l.locked);
        rig.Play(level);
        Assert.NotNull(OpenGuide(rig));
        // One step forward first, so the guide is left part-way and not from its opening step.
        Tap(rig, LarkspinPaths.GuideNextButton);
        if (skipButton) Tap(rig, LarkspinPaths.GuideSkipButton);
        else
        {
            rig.host.Back();
            rig.host.StepSeconds(0.5f);
        }
        Assert.Null(OpenGuide(rig));
        // The back key must be used up by the guide; if it also reached the screen, the player
        // would be thrown out of the picture.
        Assert.Equal(GameIds.Screens.Game, rig.Screens.CurrentScreenId);
        Assert.Equal(1, PlayerPrefs.GetInt(ColouringGuidePopup.ShownKey));
        Assert.True(ColouringGuidePopup.Seen);
        Assert.False(ColouringGuidePopup.ShowOnce());
    }
}
