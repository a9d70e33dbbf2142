/*
 * Plays the first level in the full game scene, taps a region at its label point and checks the
 * effects that follow. A right tap records the region at once and reveals its colour with a
 * growing disc, while a wrong one flashes the region, plays a sound and nudges the selected
 * swatch. A colour must be selected before the tap, since that decides which of the two happens.
 * The helpers find a region, its place on screen and the image that draws it.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

public sealed class TapFeedbackTests
{
    /// <summary>Screen position of a picture pixel's centre in the scene's game screen.</summary>
    private static Vector2 ScreenOf(SceneRig rig, int x, int y)
    {
        var c = rig.GameScreen.pictureArea!.PictureContainer!;
        // Pixel coordinates start at a corner of the picture but local ones at its centre, so half
        // the size is subtracted before the world transform is applied.
        var local = new Vector2(x + 0.5f, y + 0.5f) - c.Size / 2;
        var w = Vector3.Transform(new Vector3(local, 0), c.Transform.WorldMatrix);
        return new Vector2(w.X, w.Y);
    }

    private static List<string> SoundsDuring(Action act)
    {
        var sound = SoundManager.Instance!;
        // The playing sources are copied to a set first, so that afterwards only newly started
        // ones remain. A sound that both starts and ends inside the action is not reported.
        var before = sound.PlayingAudioSources.ToHashSet();
        act();
        return sound.PlayingAudioSources.Where(p => !before.Contains(p)).Select(p => p.soundInfo.id).ToList();
    }

    /// <summary>The biggest uncoloured regions, so that a tap at their label lands well inside them.</summary>
    private static Region Biggest(LevelData level, Func<Region, bool> where) =>
        level.LevelFileData!.regions.Where(r => r.colorIndex >= 0 && where(r)).OrderByDescending(r => r.numberSize).First();

    private static PictureImage ImageOf(SceneRig rig, Region r) =>
        rig.GameScreen.pictureArea!.GetPictureCreator()!.GetPictureImages().First(i => i.Enabled && i.Regions!.Contains(r));

    [Fact]
    public void A_right_tap_fills_its_region_with_a_disc_from_the_tap_point_within_a_quarter_second()
    {
        using var rig = new SceneRig();
        var level = rig.Play(rig.Game.AllLevels[0]);
        var region = Biggest(level, _ => true);
        var game = rig.GameScreen;
        game.colorList!.OnColorListItemClicked(region.colorIndex, null);
        var at = ScreenOf(rig, region.numberX, region.numberY);

        rig.host.Tap(at.X, at.Y);
        var feedback = game.pictureArea!.Feedback!;
        // The save is updated by the tap itself and does not wait for the reveal to finish.
        Assert.Contains(region.id, level.LevelSaveData.coloredRegions);
        Assert.True(feedback.IsRevealing);
        Assert.Same(region, feedback.RevealEffect!.Region);
        // Still white underneath while the disc grows, from the tapped pixel.
        Assert.Equal(Color.White, ImageOf(rig, region).RegionColors[region.id]);
        Assert.Equal(region.numberX + 0.5f, feedback.RevealEffect.centre.X, 3);
        float previous = feedback.RevealEffect.radius;
        rig.host.StepSeconds(0.08f);
        Assert.True(feedback.RevealEffect.radius > previous, "the disc grows");

        // Together with the 0.08 seconds above this makes a quarter second, by which the reveal
        // has to be over.
        rig.host.StepSeconds(0.17f);
        Assert.False(feedback.IsRevealing);
        Assert.False(ImageOf(rig, region).RegionColors.ContainsKey(region.id));
        rig.host.StepFrames(1);
        var shot = rig.host.Capture();
        var px = shot.GetPixel((int)at.X, (int)at.Y);
        var want = (Color32)level.LevelFileData!.colors[region.colorIndex];
        // The three channel differences are added up, so the total error has to stay below 30.
        Assert.True(Math.Abs(px.R - want.R) + Math.Abs(px.G - want.G) + Math.Abs(px.B - want.B) < 30, $"{px} at the tap, want {want}");
    }

    [Theory]
    [InlineData(false, true)]  // an uncoloured region of another colour: flash, sound, nudge
    [InlineData(true, false)]  // a region already coloured: nothing at all
    public void A_tap_that_colours_nothing_flashes_only_an_uncoloured_region_of_another_colour(bool alreadyColoured, bool feedback)
    {
        using var rig = new SceneRig();
        var level = rig.Play(rig.Game.AllLevels[0]);
        var target = Biggest(level, _ => true);
        if (alreadyColoured) rig.Colour(target);
        // The pause lets effects begun by colouring the target run out, so that they are not
        // mistaken for a reaction to the tap.
        rig.host.StepSeconds(0.5f);
        var game = rig.GameScreen;
        // The other colour must still have regions left to colour, so finished ones are passed
        // over as well as the target's own.
        int other = Enumerable.Range(0, level.LevelFileData!.colors.Count).First(c => c != target.colorIndex && !level.IsColorComplete(c));
        game.colorList!.OnColorListItemClicked(other, null);
        var at = ScreenOf(rig, target.numberX, target.numberY);
        int coloured = level.LevelSaveData.coloredRegions.Count;

        var sounds = SoundsDuring(() => rig.host.Tap(at.X, at.Y));
        Assert.Equal(coloured, level.LevelSaveData.coloredRegions.Count);
        var effects = game.pictureArea!.Feedback!;
        var swatch = game.colorList.Items[other];
        Assert.Equal(feedback, effects.IsFlashing);
        Assert.Equal(feedback ? ["wrong-tap"] : [], sounds);
        Assert.Equal(feedback, swatch.IsNudging);
        // For an already coloured region the test ends here, because there is no flash or nudge to
        // follow.
        if (!feedback) return;

        Assert.Same(target, effects.FlashEffect!.Region);
        // The effects are looked at shortly after they start, while they are visible, and again
        // 0.3 seconds later, when both must have ended with the swatch back in place.
        rig.host.StepSeconds(0.05f);
        Assert.True(effects.FlashEffect.Color.A > 0.3f, "the rim is showing");
        Assert.NotEqual(0f, swatch.FaceOffset);
        rig.host.StepSeconds(0.3f);
        Assert.False(effects.IsFlashing);
        Assert.False(swatch.IsNudging);
        Assert.Equal(0f, swatch.FaceOffset);
    }
}
