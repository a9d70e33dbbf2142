/*
 * Checks how local position, rotation and scale combine into world placement through the parent
 * chain, and how reparenting and world-position writes feed back into local values. Scene objects
 * are built directly under a headless host, which is created before each test and disposed after
 * it. Results pass through float trigonometry and matrix inversion, so positions are compared with
 * Near and not for exact equality.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost host = new(64, 64);

    public void Dispose() => host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    // parent at (100, 50) rotated 90° ccw and scaled 2: a child at local (10, 0) lands at (100, 70).
    [Theory]
    [InlineData(10f, 0f, 100f, 70f)]
    [InlineData(0f, 10f, 80f, 50f)]
    [InlineData(0f, 0f, 100f, 50f)]
    public void World_matrix_is_parent_times_translate_rotate_scale(float lx, float ly, float wx, float wy)
    {
        // The second row traced: local (0, 10) scales to (0, 20), turns 90° to (-20, 0), and moves
        // by (100, 50) to (80, 50). The inverse call must undo the same steps.
        var parent = new SceneObject("p");
        parent.Transform.SetLocal(new Vector3(100, 50, 0), 90f, new Vector3(2, 2, 1));
        var child = new SceneObject("c", parent);
        child.Transform.LocalPosition = new Vector3(lx, ly, 0);
        Near(new Vector3(wx, wy, 0), child.Transform.Position);
        Near(new Vector3(wx, wy, 0), parent.Transform.TransformPoint(new Vector3(lx, ly, 0)));
        Near(new Vector3(lx, ly, 0), parent.Transform.InverseTransformPoint(new Vector3(wx, wy, 0)));
    }

    [Fact]
    public void Version_changes_when_an_ancestor_moves_and_not_for_the_same_value()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent);
        // The matrix is read before the version is sampled, so work triggered by a first read
        // cannot pass for a change later.
        _ = child.Transform.WorldMatrix;
        int v = child.Transform.Version;

        parent.Transform.LocalPosition = Vector3.Zero; // unchanged
        Assert.Equal(v, child.Transform.Version);

        parent.Transform.LocalPosition = new Vector3(5, 0, 0);
        Assert.NotEqual(v, child.Transform.Version);
        Near(new Vector3(5, 0, 0), child.Transform.Position);

        v = child.Transform.Version;
        // The child's local position is zero, so detaching it without keeping the world placement
        // drops it from (5, 0, 0) to the origin, which has to count as a change.
        child.SetParent(null);
        Assert.NotEqual(v, child.Transform.Version);
        Near(Vector3.Zero, child.Transform.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Set_parent_keeps_local_values_or_the_world_placement(bool keepWorld)
    {
        var a = new SceneObject("a");
        a.Transform.SetLocal(new Vector3(10, 20, 0), 30f, new Vector3(1.5f, 1.5f, 1));
        var b = new SceneObject("b");
        b.Transform.SetLocal(new Vector3(-40, 5, 0), -45f, new Vector3(0.5f, 0.5f, 1));
        var child = new SceneObject("c", a);
        child.Transform.SetLocal(new Vector3(3, 4, 0), 10f, Vector3.One);
        var worldBefore = child.Transform.Position;
        float rotationBefore = child.Transform.RotationZ;

        child.SetParent(b, keepWorld);
        if (keepWorld)
        {
            // Both parents scale x and y equally, so rotations simply add: 30 + 10 = 40° before
            // the move, which needs a local 85° under the parent at -45°.
            Near(worldBefore, child.Transform.Position);
            Assert.Equal(rotationBefore, child.Transform.RotationZ, 3);
        }
        else
        {
            Near(new Vector3(3, 4, 0), child.Transform.LocalPosition);
            Assert.Equal(10f, child.Transform.LocalRotationZ);
        }
    }

    [Fact]
    public void Setting_the_world_position_moves_the_local_one()
    {
        var parent = new SceneObject("p");
        parent.Transform.SetLocal(new Vector3(10, 10, 0), 0f, new Vector3(2, 2, 1));
        var child = new SceneObject("c", parent);
        child.Transform.Position = new Vector3(30, 50, 0);
        // The parent's offset and scale are undone: (30 - 10) / 2 = 10 and (50 - 10) / 2 = 20.
        Near(new Vector3(10, 20, 0), child.Transform.LocalPosition);
    }
}
