/*
 * Pins down when the engine calls component hooks and in which order, for creation, updates,
 * destruction, reparenting, pausing and quitting. Most tests add Recorder components, which write
 * "name:Hook" into the shared journal, then step the headless host frame by frame and compare the
 * entries. Take empties the journal, so a call whose result is ignored just discards setup noise
 * before the part under test. Hooks that a call runs at once show up before the next Step, while
 * deferred ones show up after it.
 */
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = new(64, 64);
    /// <summary>
    /// Assigning the static Current here points the recorders of this test at the same journal the
    /// test reads.
    /// </summary>
    private readonly Journal journal = Recorder.Current = new Journal();

    public void Dispose()
    {
        // This hook is static as well and would otherwise fire in later tests.
        Recorder.OnCreatedAction = null;
        host.Dispose();
    }

    /// <summary>
    /// Created and Enabled run inside AddComponent, with no frame stepped. Start waits for the
    /// first frame and comes once, so the second step shows only the two updates.
    /// </summary>
    [Fact]
    public void Active_object_creates_at_once_starts_before_first_update()
    {
        var obj = new SceneObject("a");
        obj.AddComponent<Recorder>();
        Assert.Equal(["a:Created", "a:Enabled"], journal.Take());

        host.Step();
        Assert.Equal(["a:Start", "a:Update", "a:LateUpdate"], journal.Take());
        host.Step();
        Assert.Equal(["a:Update", "a:LateUpdate"], journal.Take());
    }

    [Theory]
    [InlineData(false)] // the object itself is inactive
    [InlineData(true)]  // an ancestor is inactive
    public void Inactive_object_defers_creation_until_it_first_becomes_active(bool viaParent)
    {
        var parent = new SceneObject("p");
        var obj = new SceneObject("a", parent);
        (viaParent ? parent : obj).SetActive(false);
        var r = obj.AddComponent<Recorder>();
        host.Step();
        Assert.Empty(journal.Take());
        Assert.False(r.IsActiveAndEnabled);

        (viaParent ? parent : obj).SetActive(true);
        Assert.Equal(["a:Created", "a:Enabled"], journal.Take());
        host.Step();
        Assert.Equal(["a:Start", "a:Update", "a:LateUpdate"], journal.Take());

        // Switching off and on repeats Disabled and Enabled but not Created or Start, which happen
        // once per component.
        obj.SetActive(false);
        obj.SetActive(true);
        host.Step();
        Assert.Equal(["a:Disabled", "a:Enabled", "a:Update", "a:LateUpdate"], journal.Take());
    }

    /// <summary>
    /// Creation depends on the object being active, Enabled and Start also on the component's own
    /// flag. So SetActive yields Created alone, and setting Enabled later yields the Enabled hook
    /// at once and Start in the next frame.
    /// </summary>
    [Fact]
    public void Disabled_component_is_created_but_not_enabled_or_updated_until_enabled()
    {
        var obj = new SceneObject("a");
        obj.SetActive(false);
        var r = obj.AddComponent<Recorder>();
        r.Enabled = false;
        obj.SetActive(true);
        host.Step();
        Assert.Equal(["a:Created"], journal.Take());

        r.Enabled = true;
        Assert.Equal(["a:Enabled"], journal.Take());
        host.Step();
        Assert.Equal(["a:Start", "a:Update", "a:LateUpdate"], journal.Take());
    }

    /// <summary>
    /// Updates walk the tree depth first, a parent before its children and siblings by index.
    /// Moving a to the front turns root, b, a, a1 into root, a, a1, b, so the order in which
    /// components were added does not decide.
    /// </summary>
    [Fact]
    public void Updates_follow_hierarchy_order_and_sibling_index_changes_it()
    {
        var root = new SceneObject("root");
        var b = new SceneObject("b", root);
        var a = new SceneObject("a", root);
        var aChild = new SceneObject("a1", a);
        foreach (var o in new[] { root, b, a, aChild }) o.AddComponent<Recorder>();
        host.Step();
        journal.Take();

        host.Step();
        Assert.Equal(["root", "b", "a", "a1"], Updates(journal.Take()));

        a.SetAsFirstSibling();
        host.Step();
        Assert.Equal(["root", "a", "a1", "b"], Updates(journal.Take()));
    }

    /// <summary>
    /// Keeps the object names of the Update entries. The colon in the suffix matters:
    /// "a:LateUpdate" does not end with ":Update" and drops out.
    /// </summary>
    private static List<string> Updates(List<string> entries) =>
        entries.Where(e => e.EndsWith(":Update")).Select(e => e[..e.IndexOf(':')]).ToList();

    [Fact]
    public void Destroy_during_update_is_deferred_to_the_end_of_the_frame()
    {
        var killer = new SceneObject("killer");
        var victim = new SceneObject("victim");
        var victimChild = new SceneObject("child", victim);
        var k = killer.AddComponent<Recorder>();
        victim.AddComponent<Recorder>();
        victimChild.AddComponent<Recorder>();
        host.Step();
        journal.Take();

        // The killer updates before the victim, so the victim's own Update and LateUpdate in this
        // frame prove that Destroy only marks it. Teardown then goes from parent to child, with
        // Disabled before Destroyed on each.
        k.OnUpdateAction = _ => SceneObject.Destroy(victim);
        host.Step();
        Assert.Equal(
            ["killer:Update", "victim:Update", "child:Update",
             "killer:LateUpdate", "victim:LateUpdate", "child:LateUpdate",
             "victim:Disabled", "victim:Destroyed", "child:Disabled", "child:Destroyed"],
            journal.Take());
        Assert.True(victim.IsDestroyed);
        Assert.True(victimChild.IsDestroyed);
        Assert.DoesNotContain(victim, SceneManager.ActiveScene.RootObjects);

        k.OnUpdateAction = null;
        host.Step();
        Assert.Equal(["killer:Update", "killer:LateUpdate"], journal.Take());
    }

    /// <summary>
    /// In contrast to Destroy, the victim's Disabled and Destroyed run inside the killer's update,
    /// and its Update and LateUpdate for that frame never come.
    /// </summary>
    [Fact]
    public void Destroy_immediate_during_update_skips_the_victims_remaining_hooks()
    {
        var killer = new SceneObject("killer");
        var victim = new SceneObject("victim");
        var k = killer.AddComponent<Recorder>();
        victim.AddComponent<Recorder>();
        host.Step();
        journal.Take();

        k.OnUpdateAction = _ => SceneObject.DestroyImmediate(victim);
        host.Step();
        Assert.Equal(["killer:Update", "victim:Disabled", "victim:Destroyed", "killer:LateUpdate"], journal.Take());
    }

    [Fact]
    public void Destroying_a_component_removes_only_it()
    {
        var obj = new SceneObject("a");
        var r = obj.AddComponent<Recorder>();
        var other = obj.AddComponent<Recorder>();
        // Both recorders sit on one object and would write the same name; the tag tells them
        // apart.
        other.Tag = "b";
        host.Step();
        journal.Take();

        SceneObject.Destroy(r);
        // Destroy is deferred even between frames, so the component can still be found until the
        // next step ends.
        Assert.Same(r, obj.GetComponent<Recorder>());
        host.Step();
        Assert.Equal(["a:Update", "b:Update", "a:LateUpdate", "b:LateUpdate", "a:Disabled", "a:Destroyed"], journal.Take());
        Assert.True(r.IsDestroyed);
        Assert.Same(other, obj.GetComponent<Recorder>());
    }

    /// <summary>
    /// The object was never active, so its component never got Created and must not get Destroyed
    /// or Disabled either, though the object itself is gone after the step.
    /// </summary>
    [Fact]
    public void Never_created_component_gets_no_destroy_hook()
    {
        var obj = new SceneObject("a");
        obj.SetActive(false);
        obj.AddComponent<Recorder>();
        SceneObject.Destroy(obj);
        host.Step();
        Assert.Empty(journal.Take());
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Component_added_during_update_starts_in_the_next_frame()
    {
        var obj = new SceneObject("a");
        var r = obj.AddComponent<Recorder>();
        host.Step();
        journal.Take();

        r.OnUpdateAction = self =>
        {
            // Clearing the action first keeps the next frame from adding another object.
            self.OnUpdateAction = null;
            new SceneObject("late").AddComponent<Recorder>();
        };
        host.Step();
        Assert.Equal(["a:Update", "late:Created", "late:Enabled", "a:LateUpdate"], journal.Take());
        host.Step();
        // Start calls come before the updates of the frame: late starts ahead of a's Update,
        // although a precedes it in the hierarchy.
        Assert.Equal(["late:Start", "a:Update", "late:Update", "a:LateUpdate", "late:LateUpdate"], journal.Take());
    }

    [Fact]
    public void Hook_exception_is_logged_and_other_components_still_run()
    {
        host.ExpectError("OnUpdate failed on 'bad'");
        var bad = new SceneObject("bad").AddComponent<Recorder>();
        // This object comes after the bad one in update order, so its Update entry shows that the
        // loop went on past the exception.
        new SceneObject("good").AddComponent<Recorder>();
        host.Step();
        journal.Take();

        bad.OnUpdateAction = _ => throw new InvalidOperationException("boom");
        host.Step();
        Assert.Contains("good:Update", journal.Take());
        Assert.Contains(host.Log.Errors, m => m.Contains("[Recorder] OnUpdate failed on 'bad'") && m.Contains("boom"));
    }

    [Fact]
    public void Pause_and_quit_reach_active_created_components_and_quit_ends_the_loop()
    {
        new SceneObject("a").AddComponent<Recorder>();
        var inactive = new SceneObject("off");
        inactive.SetActive(false);
        inactive.AddComponent<Recorder>();
        bool? pausedEvent = null;
        // Kept in a variable so that the finally block can remove the same delegate from the
        // static event.
        Action<bool> onPaused = p => pausedEvent = p;
        Application.Paused += onPaused;
        try
        {
            host.Step();
            journal.Take();

            host.Pause(true);
            Assert.Equal(["a:Pause"], journal.Take());
            Assert.True(Application.IsPaused);
            Assert.True(pausedEvent);
            host.Pause(false);
            Assert.Equal(["a:Resume"], journal.Take());

            // Quit runs one last full frame before the Quit hook. Steps after that do nothing,
            // which the unchanged frame count confirms.
            host.Quit();
            Assert.Equal(["a:Update", "a:LateUpdate", "a:Quit"], journal.Take());
            Assert.True(host.HasQuit);
            int frames = Time.FrameCount;
            host.Step();
            Assert.Equal(frames, Time.FrameCount);
            Assert.Empty(journal.Take());
        }
        finally { Application.Paused -= onPaused; }
    }

    /// <summary>
    /// SetParent calls the hooks at once: ParentChanged on the moved object and then on its
    /// descendants, then ChildrenChanged on the old parent and last on the new one. The grandchild
    /// is told too, although its direct parent is the same.
    /// </summary>
    [Fact]
    public void Parent_and_children_hooks_follow_reparenting()
    {
        var p1 = new SceneObject("p1");
        var p2 = new SceneObject("p2");
        var child = new SceneObject("c", p1);
        var grandchild = new SceneObject("g", child);
        foreach (var o in new[] { p1, p2, child, grandchild }) o.AddComponent<Recorder>();
        journal.Take();

        child.SetParent(p2);
        var entries = journal.Take();
        Assert.Equal(["c:ParentChanged", "g:ParentChanged", "p1:ChildrenChanged", "p2:ChildrenChanged"], entries);
        Assert.Same(p2, child.Parent);
        Assert.Equal([child], p2.Children);
        Assert.Empty(p1.Children);
    }

    [Fact]
    public void Set_parent_refuses_cycles()
    {
        host.ExpectError("[SceneObject] SetParent: 'b' is inside 'a'");
        var a = new SceneObject("a");
        var b = new SceneObject("b", a);
        // Detaching and reattaching are legal moves. Only the third call would close a loop, a
        // under b under a, and it must leave a at the root.
        b.SetParent(null);
        b.SetParent(a);
        a.SetParent(b);
        Assert.Null(a.Parent);
        Assert.Contains(host.Log.Errors, m => m.Contains("SetParent"));
    }

    [Fact]
    public void Creation_hook_sees_the_whole_template_tree()
    {
        // The recorder is added before the label, so a hook run inside AddComponent would see 0
        // children. Seeing 1 means creation waited for the template's builder to finish; -1 would
        // mean the hook never ran.
        int childCountSeen = -1;
        Recorder.OnCreatedAction = r => childCountSeen = r.SceneObject.ChildCount;
        var template = new Template("item", root =>
        {
            root.AddComponent<Recorder>();
            new SceneObject("label", root);
        });
        SceneObject.Instantiate(template);
        Assert.Equal(1, childCountSeen);
    }

    /// <summary>
    /// Searches go depth first and skip inactive objects unless asked to include them.
    /// GetComponentInParent starts at the object itself, and a lookup by base type finds derived
    /// components.
    /// </summary>
    [Fact]
    public void Lookups_find_components_by_hierarchy_and_activity()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root);
        var b = new SceneObject("b", a);
        var hidden = new SceneObject("hidden", root);
        hidden.SetActive(false);
        var inB = b.AddComponent<Recorder>();
        var inHidden = hidden.AddComponent<Recorder>();

        Assert.Same(b, root.Find("a/b"));
        Assert.Null(root.Find("a/x"));
        Assert.Same(inB, root.GetComponentInChildren<Recorder>());
        Assert.Equal([inB], root.GetComponentsInChildren<Recorder>());
        Assert.Equal([inB, inHidden], root.GetComponentsInChildren<Recorder>(includeInactive: true));
        Assert.Same(inB, b.GetComponentInParent<Recorder>());
        Assert.Same(inB, SceneObject.FindObjectOfType<Recorder>());
        Assert.Equal(2, SceneObject.FindObjectsOfType<Recorder>(includeInactive: true).Length);
        Assert.Same(inB, b.GetComponent<Component>());
    }

    /// <summary>
    /// Destroys another object from inside its own teardown, which changes the parent's child list
    /// while that list is being taken down.
    /// </summary>
    private sealed class SiblingKiller : Component
    {
        public SceneObject? Victim;
        protected override void OnDestroyed() => SceneObject.DestroyImmediate(Victim);
    }

    [Fact]
    public void Destroying_a_sibling_from_on_destroyed_still_tears_down_every_child()
    {
        var parent = new SceneObject("parent");
        var first = new SceneObject("first", parent);
        var second = new SceneObject("second", parent);
        var third = new SceneObject("third", parent);
        first.AddComponent<SiblingKiller>().Victim = second;
        third.AddComponent<Recorder>();
        journal.Take();

        SceneObject.DestroyImmediate(parent);
        Assert.True(first.IsDestroyed && second.IsDestroyed && third.IsDestroyed);
        // Only third carries a recorder. Its two entries, each present once, show that the walk
        // still reached it after second had vanished early.
        Assert.Equal(["third:Disabled", "third:Destroyed"], journal.Take());
    }

    /// <summary>
    /// Steps are 0.0625 s, which floats hold exactly. A delay of 0.125 is reached by frame 2; for
    /// 0.2, frame 3 stands at 0.1875 and frame 4 at 0.25, so frame 4 destroys it. Zero still waits
    /// for the end of frame 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.125f, 2)]
    [InlineData(0.2f, 4)]
    public void Destroy_with_a_delay_happens_at_the_end_of_the_frame_that_reaches_it(float delay, int expectedFrame)
    {
        var obj = new SceneObject("a");
        SceneObject.Destroy(obj, delay);
        int destroyedAt = -1;
        for (int i = 1; i <= 6 && destroyedAt < 0; i++)
        {
            host.Step(0.0625f);
            if (obj.IsDestroyed) destroyedAt = i;
        }
        Assert.Equal(expectedFrame, destroyedAt);
    }

    /// <summary>
    /// The walk is root, the first target, box, the nested target. While the first is inactive it
    /// is passed over; once active it wins by its earlier place.
    /// </summary>
    [Fact]
    public void Find_by_name_returns_the_first_active_match_in_hierarchy_order()
    {
        var root = new SceneObject("root");
        var hidden = new SceneObject("target", root);
        hidden.SetActive(false);
        var nested = new SceneObject("target", new SceneObject("box", root));
        Assert.Same(nested, SceneObject.FindByName("target"));
        hidden.SetActive(true);
        Assert.Same(hidden, SceneObject.FindByName("target"));
        Assert.Null(SceneObject.FindByName("nothing"));
    }
}
