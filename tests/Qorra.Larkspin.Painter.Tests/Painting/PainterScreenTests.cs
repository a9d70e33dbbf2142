/*
 * Checks the finished mark on a colour button, and the completion sheet with its rating request
 * and sharing. The tick is judged by counting pixels in a captured frame, the rest by reading the
 * screen's state. To finish the picture, a test selects each of the three groups, calls
 * colorRegion for it and waits for the completion panel; only then are the sheet, the rating card
 * and the share button ready to be examined.
 */
using Dunmoor;
using Qorra.Engine;

namespace Qorra.Larkspin.Painter.Tests;

/// <summary>What the painting screen shows around the picture: the strip's finished tick and the completion sheet.</summary>
public sealed class PainterScreenTests : IDisposable
{
    private PainterRig rig = new();

    public void Dispose() => rig.Dispose();

    private void Rig(int width, int height)
    {
        // Disposing comes first: it resets the static session and device services, and done later
        // it would wipe those of the new rig.
        rig.Dispose();
        rig = new PainterRig(width, height);
    }

    [Theory]
    [InlineData(255, 255, 255)]
    [InlineData(255, 220, 60)]
    [InlineData(40, 20, 60)]
    public void A_finished_swatch_shows_a_tick_mark_on_its_own_colour_not_a_disc(byte red, byte green, byte blue)
    {
        var r = rig.OpenPainter();
        var swatchColour = new Color32(red, green, blue, 255);
        var b = r.buttons[1];
        b.SetColor(swatchColour);
        b.SetDone(true);
        rig.Host.StepFrames(2);

        var shot = rig.Host.Capture();
        // Over the square the tick is drawn in: a disc of the contrast colour would cover most of it.
        var bounds = b.tick.GetComponent<UiRect>()!.WorldBounds;
        int inside = 0, swatch = 0, mark = 0;
        var contrast = (Color32)Look.Contrast(swatchColour);
        for (int y = (int)bounds.YMin; y < bounds.YMax; y++)
        for (int x = (int)bounds.XMin; x < bounds.XMax; x++)
        {
            inside++;
            var c = shot.GetPixel(x, y);
            if (Near(c, swatchColour)) swatch++;
            else if (Near(c, contrast)) mark++;
        }
        // A disc filling the square would cover about 79% of it (pi / 4) and leave some 21%
        // swatch, failing both ranges. Blended edge pixels may match neither colour and count only
        // in the total.
        Assert.InRange(swatch / (float)inside, 0.5f, 1f);
        Assert.InRange(mark / (float)inside, 0.08f, 0.4f);
    }

    /// <summary>
    /// Sums the differences of the three channels and ignores alpha: 10 off in each gives 30 and
    /// still matches, 14 off in each gives 42 and does not.
    /// </summary>
    private static bool Near(Color32 a, Color32 b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 40;

    [Theory]
    [InlineData(600, 1000)]
    [InlineData(1280, 800)]
    public void The_completion_sheet_leaves_the_finished_picture_in_full_view(int width, int height)
    {
        Rig(width, height);
        var r = rig.OpenPainter();
        for (int g = 0; g < 3; g++)
        {
            r.onRegionButtonClick(g, false);
            r.colorRegion();
        }
        Assert.True(rig.Host.WaitUntil(() => r.ui.completionPanel.IsShown, TimeSpan.FromSeconds(20)));
        // Lets the sheet and the camera come to rest before their places are compared.
        rig.Host.StepSeconds(1f);

        var sheet = r.ui.completionPanel.panel.WorldBounds;
        // Two opposite corner pixels of the picture, taken through the camera, give its rectangle
        // on screen in the same units as the sheet.
        var low = r.cam.WorldToScreenPoint(r.canvas.PixelToWorld(0, 0));
        var high = r.cam.WorldToScreenPoint(r.canvas.PixelToWorld(r.canvas.TexWidth - 1, r.canvas.TexHeight - 1));
        var picture = Rect.FromMinMax(new(low.X, low.Y), new(high.X, high.Y));
        Assert.False(sheet.Overlaps(picture), $"the sheet {sheet} covers the picture {picture}");
        Assert.True(sheet.XMin >= 0 && sheet.YMin >= 0 && sheet.XMax <= width && sheet.YMax <= height, $"the sheet {sheet} leaves the window");
        // The picture keeps most of its fitted size.
        Assert.True(picture.Height > 0.5f * Math.Min(width, height), $"the picture shrank to {picture}");
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void The_rating_request_waits_for_the_third_finished_picture(int finishedBefore, bool asked)
    {
        // Marks pictures 1 to n as complete; the rig's picture is number 900, so finishing it adds
        // one more: 2 + 1 reaches the third, 0 + 1 does not.
        for (int n = 1; n <= finishedBefore; n++) PlayerPrefs.SetInt(GameConfig.CompleteKey(PainterRig.Folder, n), 1);
        var r = rig.OpenPainter();
        for (int g = 0; g < 3; g++)
        {
            r.onRegionButtonClick(g, false);
            r.colorRegion();
        }
        Assert.True(rig.Host.WaitUntil(() => r.ui.completionPanel.IsShown, TimeSpan.FromSeconds(20)));

        Assert.Equal(asked, r.ui.reviewCard.ActiveSelf);
        if (!asked) return;
        r.ui.onReviewRate();
        Assert.Equal([PainterServices.GamePage], rig.Device.OpenedUrls);
        Assert.False(r.ui.reviewCard.ActiveSelf);
        Assert.True(GameConfig.IsGameRated());
    }

    [Theory]
    [InlineData(ShareResult.Shared, PainterScreen.SharedMessage)]
    [InlineData(ShareResult.NotShared, PainterScreen.NotSharedMessage)]
    public void Sharing_the_finished_picture_says_what_happened(ShareResult answer, string message)
    {
        var r = rig.OpenPainter();
        for (int g = 0; g < 3; g++)
        {
            r.onRegionButtonClick(g, false);
            r.colorRegion();
        }
        Assert.True(rig.Host.WaitUntil(() => r.ui.completionPanel.IsShown, TimeSpan.FromSeconds(20)));
        rig.Device.ShareAnswer = answer;

        r.ui.onShareDownloadClick(0);
        Assert.True(rig.Host.WaitUntil(() => r.ui.toast.Current == message), r.ui.toast.Current);
        // Assert.Single returns the only element, so this also requires exactly one share request,
        // whatever the answer was.
        Assert.Contains(PainterServices.GamePage, Assert.Single(rig.Device.Shares).Text);
    }
}
