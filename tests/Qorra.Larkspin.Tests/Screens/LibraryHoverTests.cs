/*
 * Checks that a resting mouse marks no button as hovered when the scene starts, and that a small
 * movement does.
 */
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

public sealed class LibraryHoverTests
{
    [Fact]
    public void The_library_shows_no_hover_until_the_mouse_really_moves()
    {
        using var rig = new SceneRig();
        // The desktop reports a stand-in mouse position first and then where the mouse sits: the window centre.
        rig.host.Pointer.Move(540, 960);
        rig.WaitForLoads();
        var centre = rig.Library.LevelListHandler!.Placeholders
            .First(p => p.WorldBounds.Contains(new System.Numerics.Vector2(540, 960)));
        // Found by position, so it is the button under the pointer whatever the column count.
        var button = centre.SceneObject.GetComponentInChildren<UiButton>(true)!;
        Assert.DoesNotContain(SceneObject.FindObjectsOfType<UiButton>(), b => b.IsHovered);
        Assert.NotEqual(GraphicState.Hovered, button.TargetGraphic!.State);

        // Only 8 and 2 pixels away, so the pointer stays on the same thumbnail.
        rig.host.Pointer.Move(548, 962);
        rig.host.Step();
        Assert.True(button.IsHovered);
        Assert.Equal(GraphicState.Hovered, button.TargetGraphic!.State);
    }
}
