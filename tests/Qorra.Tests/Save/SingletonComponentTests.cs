/*
 * Checks when SingletonComponent sets its shared instance, how it treats a second one, and when it
 * lets go. Manager counts its OnInitialize calls, and EarlyUser asks for the instance from its own
 * creation step, before Manager's has run. The host's log shows which requests warn.
 */
using Qorra.Engine;

namespace Qorra.Tests;

public sealed class SingletonComponentTests : IDisposable
{
    private readonly HeadlessHost testHost = new();
    private HeadlessHost host => testHost;

    public void Dispose() => testHost.Dispose();

    private sealed class Manager : SingletonComponent<Manager>
    {
        public int initializations;
        protected override void OnInitialize() => initializations++;
    }

    // Created first on the same object, it asks for Manager before Manager's own creation step has run.
    private sealed class EarlyUser : Component
    {
        public Manager? seen;
        public int initializationsSeen;

        protected override void OnCreated()
        {
            seen = Manager.Instance;
            // -1 means no instance was found, which keeps that case apart from 0, an instance
            // found but not yet initialized.
            initializationsSeen = seen?.initializations ?? -1;
        }
    }

    [Fact]
    public void Instance_before_the_creation_step_initializes_once()
    {
        var obj = new SceneObject("managers");
        // Inactive until both components are present, so activation runs EarlyUser first while
        // Manager can already be found. The count must be 1 when EarlyUser reads it and still 1
        // after Manager's own creation step.
        obj.SetActive(false);
        var user = obj.AddComponent<EarlyUser>();
        var manager = obj.AddComponent<Manager>();
        obj.SetActive(true);
        Assert.Same(manager, user.seen);
        Assert.Equal(1, user.initializationsSeen);
        Assert.Equal(1, manager.initializations);
        Assert.Same(manager, Manager.Instance);
        Assert.True(Manager.Exists);
        Assert.Empty(host.Log.Warnings);
    }

    [Fact]
    public void A_second_manager_is_not_registered()
    {
        var first = new SceneObject("a").AddComponent<Manager>();
        var second = new SceneObject("b").AddComponent<Manager>();
        Assert.Same(first, Manager.Instance);
        Assert.Equal(1, first.initializations);
        // The later component is left uninitialized and the first one stays in place.
        Assert.Equal(0, second.initializations);
        Assert.Equal("[SingletonComponent] Instance already set for type " + typeof(Manager).FullName, Assert.Single(host.Log.Warnings));
    }

    [Fact]
    public void No_manager_gives_null_with_a_warning_and_destruction_clears_the_instance()
    {
        // Asking Exists first shows that it is silent; only the Instance request below logs the
        // warning.
        Assert.False(Manager.Exists);
        Assert.Empty(host.Log.Warnings);
        Assert.Null(Manager.Instance);
        Assert.Equal($"[SingletonComponent] Returning null instance for component of type {typeof(Manager).FullName}.", Assert.Single(host.Log.Warnings));

        var m = new SceneObject("m").AddComponent<Manager>();
        Assert.True(Manager.Exists);
        SceneObject.Destroy(m.SceneObject);
        // Exists is checked after a step, which carries the destruction through.
        host.Step();
        Assert.False(Manager.Exists);
    }
}
