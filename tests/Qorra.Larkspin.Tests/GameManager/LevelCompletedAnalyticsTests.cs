/*
 * Colours a picture to its end in a SceneRig and counts the finish events a recording analytics
 * service receives, before and after the player leaves. Leave turns the theory's case name into
 * one way out, using Press where that way is a button. Except after quitting, the finished picture
 * is then opened and left once more, and the count must still be 1. Analytics.Service is static,
 * so the recorder has to be cleared again whatever the outcome.
 */
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

/// <summary>"LevelCompleted" reaches the analytics once per finished picture, whichever way the player leaves it.</summary>
public sealed class LevelCompletedAnalyticsTests
{
    private static int Sent(RecordingAnalytics analytics) =>
        analytics.Events.Count(e => e == GameManager.LevelCompletedAnalyticsEvent);

    private static void Press(SceneRig rig, string path)
    {
        // The null-conditional steps turn a wrong path or a missing component into a failed
        // assertion instead of a null reference error.
        var button = rig.GameScreen.SceneObject.Find(path)?.GetComponent<UiButton>();
        Assert.NotNull(button);
        button.Press();
        rig.host.StepSeconds(0.5f);
    }

    private static void Leave(SceneRig rig, string how, LevelData other)
    {
        switch (how)
        {
            case "back button":
                Press(rig, GameScreenBuilder.TopBarName + "/" + GameScreenBuilder.BackButtonName);
                break;
            case "back to library":
                Press(rig, GameScreenBuilder.CompleteSheetName + "/" + GameScreenBuilder.CompleteContentName + "/" + GameScreenBuilder.LibraryButtonName);
                break;
            case "back key":
                rig.host.Back();
                rig.host.StepSeconds(0.5f);
                break;
            case "home":
                rig.Screens.BackTo(GameIds.Screens.Main);
                rig.host.StepSeconds(0.5f);
                break;
            case "another picture":
                rig.Play(other);
                break;
            // "quit" lands here, and so would a misspelt case name.
            default:
                rig.host.Quit();
                break;
        }
    }

    [Theory]
    [InlineData("back button")]
    [InlineData("back to library")]
    [InlineData("back key")]
    [InlineData("home")]
    [InlineData("another picture")]
    [InlineData("quit")]
    public void A_finished_picture_is_reported_once_whichever_way_the_player_leaves(string how)
    {
        using var rig = new SceneRig();
        var analytics = new RecordingAnalytics();
        Analytics.Service = analytics;
        try
        {
            var levels = rig.Game.AllLevels.Where(l => !l.locked).ToArray();
            var level = rig.Play(levels[0]);
            // Regions with a negative colorIndex are skipped, as are those the save already lists
            // as coloured.
            foreach (var r in level.LevelFileData!.regions)
                if (r.colorIndex >= 0 && !level.LevelSaveData.coloredRegions.Contains(r.id)) rig.Colour(r);
            Assert.True(level.LevelSaveData.isCompleted);
            // The event is already counted before leaving, so completion itself sends it and the
            // exit must add nothing.
            Assert.Equal(1, Sent(analytics));

            Leave(rig, how, levels[1]);
            Assert.Equal(1, Sent(analytics));
            // The host has quit, so the picture can't be reopened; the finally block still runs.
            if (how == "quit") return;

            // Opening the finished picture again and leaving it is not another finish.
            rig.Play(level);
            Leave(rig, "back button", levels[1]);
            Assert.Equal(1, Sent(analytics));
            Assert.NotEqual(GameIds.Screens.Game, rig.Screens.CurrentScreenId);
        }
        finally
        {
            Analytics.Service = null;
        }
    }
}
