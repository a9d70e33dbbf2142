using Qorra.Engine;

namespace Qorra.Engine.Tests;

/// <summary>Released pixel memory goes back to the system at a quiet moment, and never piles up without one.</summary>
[Collection(ReleasedPixelsCollection.Name)]
public sealed class ReleasedPixelsTests : IDisposable
{
    private const long Mb = 1024 * 1024;
    private long now = 100_000;
    private readonly List<bool> collections = [];
    private readonly Func<long> clock = ReleasedPixels.Clock;
    private readonly Action<bool> collect = ReleasedPixels.Collect;
    private readonly Func<long> heapBytes = ReleasedPixels.HeapBytes;
    private long heap = 200 * Mb;

    public ReleasedPixelsTests()
    {
        ReleasedPixels.Clock = () => now;
        ReleasedPixels.Collect = collections.Add;
        ReleasedPixels.HeapBytes = () => heap;
        ReleasedPixels.Reset();
    }

    public void Dispose()
    {
        ReleasedPixels.Clock = clock;
        ReleasedPixels.Collect = collect;
        ReleasedPixels.HeapBytes = heapBytes;
        ReleasedPixels.Reset();
    }

    [Theory]
    // released MB, ms since the last release, ms since the last input, full collection expected
    [InlineData(63, 5000, 5000, false)]
    [InlineData(64, 999, 5000, false)]
    [InlineData(64, 5000, 999, false)]
    [InlineData(64, 1000, 1000, true)]
    public void A_full_collection_waits_for_enough_released_and_a_quiet_second(long released, long sinceRelease, long sinceInput, bool expected)
    {
        ReleasedPixels.Add(released * Mb);
        now += sinceRelease;
        ReleasedPixels.AfterFrame(lastInput: now - sinceInput);
        Assert.Equal(expected ? [true] : [], collections);
        if (!expected) return;
        // What was collected is not collected again.
        now += 5000;
        ReleasedPixels.AfterFrame(lastInput: 0);
        Assert.Equal([true], collections);
    }

    [Theory]
    // MB the heap grew by without any release, full collection expected at a quiet moment
    [InlineData(63, false)]
    [InlineData(64, true)]
    public void A_heap_grown_by_enough_since_the_last_full_collection_is_collected_at_a_quiet_moment(long grown, bool expected)
    {
        heap += grown * Mb;
        now += 5000;
        ReleasedPixels.AfterFrame(lastInput: 0);
        Assert.Equal(expected ? [true] : [], collections);
        if (!expected) return;
        // Measured again after the collection: what is left is the new floor.
        heap -= 10 * Mb;
        now += 5000;
        ReleasedPixels.AfterFrame(lastInput: 0);
        Assert.Equal([true], collections);
    }

    [Fact]
    public void Scratch_memory_let_go_of_by_other_work_adds_up_with_released_pixels_to_one_quiet_collection()
    {
        ReleasedPixels.Add(40 * Mb);
        ScratchMemory.Released(30 * Mb);
        now += 1000;
        ReleasedPixels.AfterFrame(lastInput: 0);
        Assert.Equal([true], collections);
    }

    [Fact]
    public void Without_a_quiet_moment_a_collection_beside_the_game_runs_every_few_hundred_megabytes()
    {
        for (int i = 0; i < 40; i++)
        {
            ReleasedPixels.Add(8 * Mb);
            now += 100;
            ReleasedPixels.AfterFrame(lastInput: now);
        }
        // 320 MB released while the player kept touching: one background collection, no full one.
        Assert.Equal([false], collections);
    }
}

// Alone: every texture disposed in another test counts here too.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ReleasedPixelsCollection
{
    public const string Name = "released pixels";
}
