/*
 * Pins down how the event bus checks, queues and delivers events. A headless host supplies the
 * frames and the log, and handlers built by Recorder append to one shared list that the asserts
 * compare. Until the first frame has run, sent events wait in a queue; after it they reach the
 * handlers inside the SendEvent call, so tests of immediate delivery step the host once before
 * sending. The second class covers a component that registers before the bus has gone through its
 * own creation step.
 */
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

public sealed class GameEventManagerTests : IDisposable
{
    private readonly HeadlessHost testHost = new();
    private HeadlessHost host => testHost;
    private readonly GameEventManager bus;
    private readonly List<string> received = [];
    /// <summary>
    /// LevelPlayed, LevelCompleted and LevelUnlocked each expect one LevelData item; this instance
    /// satisfies that check.
    /// </summary>
    private readonly LevelData level = new() { levelFile = new TextAsset("d", "bats\nlevels/bats") };

    public GameEventManagerTests()
    {
        // The host is a field initialiser and so exists before the bus is added. xUnit builds a
        // new instance for each test case, which means every case starts with a new bus that has
        // not seen a frame.
        bus = new SceneObject("events").AddComponent<GameEventManager>();
    }

    public void Dispose() => testHost.Dispose();

    /// <summary>
    /// An entry holds the handler's name, the event id and the number of items, for example
    /// "a:LevelLoading:0".
    /// </summary>
    private GameEventManager.EventHandler Recorder(string name) => (id, data) => received.Add($"{name}:{id}:{data.Length}");

    [Fact]
    public void Events_sent_before_the_first_frame_arrive_in_it_in_order()
    {
        bus.RegisterEventHandler(GameEventManager.LevelLoadingEvent, Recorder("a"));
        bus.RegisterEventHandler(GameEventManager.LevelLoadFinishedEvent, Recorder("a"));
        // Sent in the opposite order to the registrations above, so the expected list can only
        // come from the order of sending.
        bus.SendEvent(GameEventManager.LevelLoadFinishedEvent, true);
        bus.SendEvent(GameEventManager.LevelLoadingEvent);
        bus.SendEvent(GameEventManager.LevelCompletedEvent, level);  // nobody registered: dropped for good
        Assert.Empty(received);
        // A listener registering after the send but before the first frame still gets them.
        bus.RegisterEventHandler(GameEventManager.LevelLoadingEvent, Recorder("late"));
        bus.RegisterEventHandler(GameEventManager.LevelCompletedEvent, Recorder("late"));
        host.Step();
        Assert.Equal(["a:LevelLoadFinished:1", "a:LevelLoading:0", "late:LevelLoading:0"], received);
        // A second frame adds nothing, which shows that the queue was emptied by the first.
        host.Step();
        Assert.Equal(3, received.Count);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void After_the_first_frame_delivery_is_immediate_in_registration_order()
    {
        host.Step();
        var twice = Recorder("twice");
        bus.RegisterEventHandler(GameEventManager.LevelPlayedEvent, Recorder("first"));
        bus.RegisterEventHandler(GameEventManager.LevelPlayedEvent, twice);
        // Registering the same delegate twice makes it run twice for one event.
        bus.RegisterEventHandler(GameEventManager.LevelPlayedEvent, twice);
        object? got = null;
        bus.RegisterEventHandler(GameEventManager.LevelPlayedEvent, (_, d) => got = d[0]);
        bus.SendEvent(GameEventManager.LevelPlayedEvent, level);
        Assert.Equal(["first:LevelPlayed:1", "twice:LevelPlayed:1", "twice:LevelPlayed:1"], received);
        Assert.Same(level, got);

        received.Clear();
        // Takes out one of the two registrations, so "twice" still appears once below.
        // Unregistering from an id that has no handlers is accepted without an error.
        bus.UnRegisterEventHandler(GameEventManager.LevelPlayedEvent, twice);
        bus.UnRegisterEventHandler("NeverRegistered", twice);
        bus.SendEvent(GameEventManager.LevelPlayedEvent, level);
        Assert.Equal(["first:LevelPlayed:1", "twice:LevelPlayed:1"], received);
    }

    [Fact]
    public void A_handler_added_during_delivery_is_called_in_the_same_walk()
    {
        host.Step();
        bus.RegisterEventHandler(GameEventManager.LevelUnlockedEvent, (id, d) =>
        {
            received.Add("first");
            // The bus must tolerate its handler list growing while it is walked. The added handler
            // registers nothing itself, so the walk ends after two calls; a second send would add
            // one more handler.
            bus.RegisterEventHandler(GameEventManager.LevelUnlockedEvent, (_, _) => received.Add("added"));
        });
        bus.SendEvent(GameEventManager.LevelUnlockedEvent, level);
        Assert.Equal(["first", "added"], received);
    }

    /// <summary>
    /// Each row holds the event id, the items sent and the expected error. The number of items is
    /// compared before their types: LevelLoading takes none, so sending true fails on the count and
    /// not on the type.
    /// </summary>
    public static TheoryData<string, object[], string> BadEvents() => new()
    {
        { GameEventManager.LevelPlayedEvent, [], "[EventManager] Number of data items does not match number of types the event is expecting, eventId: LevelPlayed" },
        { GameEventManager.LevelPlayedEvent, [true], "[EventManager] Mismatched data type for event, eventId: LevelPlayed" },
        { GameEventManager.LevelLoadFinishedEvent, [1], "[EventManager] Mismatched data type for event, eventId: LevelLoadFinished" },
        { GameEventManager.LevelLoadingEvent, [true], "[EventManager] Number of data items does not match number of types the event is expecting, eventId: LevelLoading" },
        { "Undeclared", [], "[EventManager] Event Id does not exists in the data types dictionary, eventId: Undeclared" },
    };

    [Theory]
    [MemberData(nameof(BadEvents))]
    public void Failed_checks_log_and_drop_the_event(string id, object[] data, string error)
    {
        // Announces the error to the host in advance; it is still recorded in Log.Errors, where
        // the last assert finds it.
        host.ExpectError(error);
        host.Step();
        // The checks run only for ids that have been registered, so without this handler the bad
        // event would pass in silence.
        bus.RegisterEventHandler(id, Recorder("h"));
        bus.SendEvent(id, data);
        Assert.Empty(received);
        Assert.Equal(error, Assert.Single(host.Log.Errors));
    }

    [Fact]
    public void Failed_checks_before_the_first_frame_are_not_queued()
    {
        host.ExpectError("[EventManager] Mismatched data type");
        bus.RegisterEventHandler(GameEventManager.LevelPlayedEvent, Recorder("h"));
        bus.SendEvent(GameEventManager.LevelPlayedEvent, "not a level");
        host.Step();
        Assert.Empty(received);
        // One error and no delivery: the rejected event left nothing in the queue for the frame to
        // check or deliver again.
        Assert.Single(host.Log.Errors);
    }

    [Fact]
    public void A_derived_or_null_item_does_not_match()
    {
        host.ExpectError("[EventManager] Mismatched data type");
        host.Step();
        bus.RegisterEventHandler(GameEventManager.LevelPlayedEvent, Recorder("h"));
        // The brackets pass an array with one null item. The count therefore matches, and it is
        // the type check that refuses the event.
        bus.SendEvent(GameEventManager.LevelPlayedEvent, [null!]);
        Assert.Empty(received);
        Assert.Equal("[EventManager] Mismatched data type for event, eventId: LevelPlayed", Assert.Single(host.Log.Errors));
    }

    [Fact]
    public void Unregistered_ids_are_still_checked_but_reach_nobody()
    {
        host.ExpectError("[EventManager] Number of data items does not match");
        host.Step();
        var h = Recorder("h");
        bus.RegisterEventHandler(GameEventManager.LevelCompletedEvent, h);
        // The id stays known to the bus after its last handler is gone. A valid event then goes
        // nowhere quietly, while one with the wrong number of items is still logged.
        bus.UnRegisterEventHandler(GameEventManager.LevelCompletedEvent, h);
        bus.SendEvent(GameEventManager.LevelCompletedEvent, level);
        Assert.Empty(host.Log.Errors);
        bus.SendEvent(GameEventManager.LevelCompletedEvent);
        Assert.Single(host.Log.Errors);
        Assert.Empty(received);
    }

    [Fact]
    public void Sending_to_an_id_nobody_registered_is_silent()
    {
        host.Step();
        bus.SendEvent("Whatever", 1, 2);
        // LevelCompleted expects one item, yet nothing is logged, because this id has never had a
        // handler and is dropped before the checks.
        bus.SendEvent(GameEventManager.LevelCompletedEvent);
        Assert.Empty(host.Log.Entries);
    }

    [Fact]
    public void The_bus_is_reached_through_its_instance()
    {
        Assert.Same(bus, GameEventManager.Instance);
    }
}

public sealed class EarlyBusRegistrationTests : IDisposable
{
    private readonly HeadlessHost testHost = new();
    private HeadlessHost host => testHost;

    public void Dispose() => testHost.Dispose();

    // Created before the bus on the same object, so it reaches the bus before the bus's own creation step.
    private sealed class EarlyListener : Component
    {
        public readonly List<string> got = [];

        /// <summary>
        /// Instance has to find the bus here although the bus's own creation step comes later, and
        /// that later step must not discard this handler.
        /// </summary>
        protected override void OnCreated() =>
            GameEventManager.Instance!.RegisterEventHandler(GameEventManager.LevelLoadingEvent, (id, _) => got.Add(id));
    }

    [Fact]
    public void Handlers_registered_before_the_bus_is_created_are_kept()
    {
        var obj = new SceneObject("managers");
        // While the object is inactive the creation steps of its components are held back.
        // Activating it runs them in the order the components were added, so the listener goes
        // before the bus.
        obj.SetActive(false);
        var listener = obj.AddComponent<EarlyListener>();
        var bus = obj.AddComponent<GameEventManager>();
        obj.SetActive(true);
        Assert.Same(bus, GameEventManager.Instance);
        // No frame has run yet, so the event is queued and reaches the listener only in the step
        // below.
        bus.SendEvent(GameEventManager.LevelLoadingEvent);
        host.Step();
        Assert.Equal(["LevelLoading"], listener.got);
        Assert.Empty(host.Log.Errors);
    }
}
