/*
 * Checks that a template runs its factory once per instance and once for its cached prototype, and
 * how activity decides when components come to life. The tests share one template whose factory
 * counts its runs in builds and puts a Recorder on the root and on an "icon" child. The journal
 * then shows the order in which those components were created and enabled. xUnit constructs the
 * class anew for each test, so builds starts at zero every time.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public sealed class TemplateTests : IDisposable
{
    private readonly HeadlessHost host = new(64, 64);
    /// <summary>
    /// The same instance goes into the static Recorder.Current, which is how entries from
    /// components made inside the factory reach this field.
    /// </summary>
    private readonly Journal journal = Recorder.Current = new Journal();
    private int builds;
    private readonly Template template;

    public TemplateTests()
    {
        template = new Template("item", root =>
        {
            builds++;
            root.Transform.LocalScale = new Vector3(2, 2, 1);
            root.AddComponent<Recorder>();
            new SceneObject("icon", root).AddComponent<Recorder>();
        });
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Instantiate_runs_the_factory_again_for_every_copy()
    {
        var parent = new SceneObject("list");
        var a = SceneObject.Instantiate(template, parent);
        var b = template.Instantiate(parent);
        Assert.Equal(2, builds);
        Assert.NotSame(a, b);
        Assert.NotSame(a.Find("icon"), b.Find("icon"));
        Assert.Equal([a, b], parent.Children);
        Assert.Equal("item", a.Name);
        Assert.True(a.ActiveInHierarchy);
        Assert.Equal(new Vector3(2, 2, 1), b.Transform.LocalScale);
        // Two copies were made, so Take(4) looks at the first one only: root before child, and
        // Created before Enabled on each.
        Assert.Equal(["item:Created", "item:Enabled", "icon:Created", "icon:Enabled"], journal.Take().Take(4));
    }

    [Fact]
    public void Prototype_is_built_once_stays_inactive_and_outside_every_scene()
    {
        var proto = template.Prototype;
        Assert.Same(proto, template.Prototype);
        Assert.Equal(1, builds);
        Assert.False(proto.ActiveInHierarchy);
        Assert.True(proto.ActiveSelf);
        Assert.Null(proto.Scene);
        Assert.Equal(new Vector3(2, 2, 1), proto.Transform.LocalScale);
        Assert.NotNull(proto.Find("icon")!.GetComponent<Recorder>());

        host.StepFrames(2);
        Assert.Empty(journal.Take());
        Assert.Null(SceneObject.FindObjectOfType<Recorder>(includeInactive: true));
        Assert.DoesNotContain(proto, SceneManager.ActiveScene.RootObjects);
    }

    [Fact]
    public void Instantiate_under_an_inactive_parent_defers_creation()
    {
        var parent = new SceneObject("hidden");
        parent.SetActive(false);
        var copy = SceneObject.Instantiate(template, parent);
        // The copy is active itself but its parent is not, so nothing is journalled until the
        // parent is switched on below.
        Assert.Empty(journal.Take());
        Assert.True(copy.ActiveSelf);
        parent.SetActive(true);
        Assert.Equal(["item:Created", "item:Enabled", "icon:Created", "icon:Enabled"], journal.Take());
    }

    [Fact]
    public void Failing_factory_is_logged_and_what_was_built_stays()
    {
        host.ExpectError("Instantiate 'broken' failed");
        var broken = new Template("broken", root =>
        {
            // Attached before the throw, so it must still be found on the returned copy.
            new SceneObject("part", root);
            throw new InvalidOperationException("factory broke");
        });
        var copy = SceneObject.Instantiate(broken);
        Assert.NotNull(copy.Find("part"));
        Assert.True(copy.ActiveInHierarchy);
        Assert.Contains(host.Log.Errors, m => m.Contains("Instantiate 'broken' failed") && m.Contains("factory broke"));
    }
}
