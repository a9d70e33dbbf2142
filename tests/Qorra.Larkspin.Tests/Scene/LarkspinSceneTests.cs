using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

public sealed class LarkspinSceneTests
{
    [Theory]
    [InlineData(1080, 1920, "")]
    [InlineData(600, 1000, "-600x1000")]
    [InlineData(1280, 800, "-1280x800")]
    public void Library_screenshot(int w, int h, string suffix)
    {
        using var rig = new SceneRig(w, h);
        rig.WaitForLoads();
        rig.host.Screenshot($"/tmp/fizz-library{suffix}.png");
        var level = rig.Game.AllLevels[0];
        rig.Game.StartLevel(level);
        rig.host.StepSeconds(1f);
        rig.WaitForLoads();
        rig.host.Screenshot($"/tmp/fizz-game{suffix}.png");
        rig.Game.LevelSelected(rig.Game.AllLevels[3]);
        rig.host.StepSeconds(1f);
        rig.WaitForLoads();
        rig.host.Screenshot($"/tmp/fizz-popup{suffix}.png");
        Assert.Empty(rig.host.Log.Errors);
    }
}
