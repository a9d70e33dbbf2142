using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

/// <summary>The palette strip as the game screen builds it: scrolled, fitted to its swatches, in a clip.</summary>
public sealed class PaletteStripSceneTests
{
    private static float DrawnX(ColorListItem item)
    {
        var b = item.colorImage!.Rect.WorldBounds;
        return b.X + b.Width / 2;
    }

    [Fact]
    public void A_strip_scrolled_to_its_end_closes_a_gap_without_any_swatch_jumping()
    {
        using var rig = new SceneRig();
        var level = rig.Play(rig.Game.AllLevels[0]);
        var list = rig.GameScreen.colorList!;
        int n = list.Items.Count(i => i.SceneObject.ActiveSelf);
        Assert.True(n >= 8, $"the first picture has {n} colours: too few to fill the strip");
        var scroll = list.GetComponent<ScrollView>()!;
        scroll.HorizontalNormalizedPosition = 1;
        rig.host.StepFrames(3);
        var last = list.Items[^1];
        float atEnd = DrawnX(last);

        // The one before the last: the selection then moves on to the last, which is in view (no scrolling to it).
        int finishing = list.Items.Count - 2;
        foreach (var r in level.LevelFileData!.regions.Where(r => r.colorIndex == finishing)) rig.Colour(r);
        Assert.Equal(list.Items.Count - 1, list.SelectedColorIndex);
        var shown = list.Items.Where(i => i.SceneObject.ActiveSelf && i != list.Items[finishing]).ToList();
        var was = shown.Select(DrawnX).ToArray();
        float most = 0, away = 0;
        for (int f = 0; f < 90; f++)
        {
            rig.host.Step();
            for (int i = 0; i < shown.Count; i++)
            {
                float x = DrawnX(shown[i]);
                most = Math.Max(most, Math.Abs(x - was[i]));
                was[i] = x;
            }
            away = Math.Max(away, Math.Abs(DrawnX(last) - atEnd));
        }
        Assert.False(list.Items[finishing].SceneObject.ActiveSelf);
        // A jump would be a whole place (the swatch and the spacing); a slide moves a fraction of it a frame.
        Assert.InRange(most, 0.5f, (ColorListItem.SwatchSize + 24) / 6);
        // Still at the end of the strip: the last swatch stays about where it was (the ones before it close the
        // gap), rather than drifting off with the shrinking strip and springing back.
        Assert.InRange(away, 0, 12);
        Assert.Equal(atEnd, DrawnX(last), 1);
    }
}
