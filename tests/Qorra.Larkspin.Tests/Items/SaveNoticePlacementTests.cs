/*
 * Raises a failed-write notice and checks where it sits, first in the library and then with a
 * picture open. The theory repeats this at three screen sizes, tall and wide. AssertHolds covers
 * what both places share, that the notice is visible and its text fits, while the test itself
 * compares world bounds with the neighbouring bars.
 */
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

public sealed class SaveNoticePlacementTests
{
    private const string Source = "placement-test";
    /// <summary>
    /// Long enough to make the message wrap, which is what the height check in AssertHolds needs.
    /// </summary>
    private const string LongReason = "the folder /home/ann/.config/a-rather-long-folder-name-for-a-notice/Fizzmarlow-player-data/SaveFiles is read-only";

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(360, 600)]
    [InlineData(1280, 800)]
    public void The_save_notice_hangs_under_the_category_strip_in_the_library_and_under_the_top_bar_in_a_picture(int width, int height)
    {
        using var rig = new SceneRig(width, height);
        try
        {
            StorageNotices.WriteFailed(Source, LongReason);
            rig.host.StepFrames(3);
            var notice = SceneRig.Resolve(LarkspinPaths.SaveNotice)!.GetComponent<UiRect>()!;
            var strip = SceneRig.Resolve(LarkspinPaths.CategoryStrip)!.GetComponent<UiRect>()!;
            AssertHolds(notice);
            var stripBox = strip.WorldBounds;
            // World Y grows upwards, so under the strip means the notice's top edge is no higher
            // than the strip's bottom edge, give or take half a unit.
            Assert.True(notice.WorldBounds.YMax <= stripBox.Y + 0.5f, $"the notice {notice.WorldBounds} covers the category strip {stripBox}");
            var nav = SceneRig.Resolve(LarkspinPaths.NavBar)!.GetComponent<UiRect>()!;
            Assert.False(notice.WorldBounds.Overlaps(nav.WorldBounds), $"the notice {notice.WorldBounds} covers the navigation {nav.WorldBounds}");

            rig.Play(rig.Game.AllLevels[0]);
            rig.host.StepSeconds(0.6f);
            var topBar = SceneRig.Resolve(LarkspinPaths.GameScreen + "/" + GameScreenBuilder.TopBarName)!.GetComponent<UiRect>()!;
            // The same notice object is measured again after the screen change, so it must have
            // moved under the top bar.
            AssertHolds(notice);
            Assert.True(notice.WorldBounds.YMax <= topBar.WorldBounds.Y + 0.5f, $"the notice {notice.WorldBounds} covers the top bar {topBar.WorldBounds}");
        }
        finally
        {
            // Notices are kept statically per source, so the failure is withdrawn for the tests
            // that follow.
            StorageNotices.WriteSucceeded(Source);
        }
    }

    /// <summary>On screen and tall enough for every wrapped line of its message.</summary>
    private static void AssertHolds(UiRect notice)
    {
        Assert.True(notice.SceneObject.ActiveInHierarchy, "the notice is not shown");
        var text = notice.SceneObject.GetComponentInChildren<UiText>()!;
        Assert.Contains(LongReason, text.Text);
        Assert.True(text.PreferredHeight <= text.Rect.Rect.Height + 0.5f, $"the message needs {text.PreferredHeight}, has {text.Rect.Rect.Height}");
    }
}
