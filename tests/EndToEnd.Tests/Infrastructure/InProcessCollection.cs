namespace EndToEnd.Tests;

/// <summary>
/// Tests that use the engine's static state in this process (the log capture sees every thread's messages, the
/// launcher and the hosts are process-wide): one at a time, after the parallel game-process tests are done.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessCollection
{
    public const string Name = "engine state in this process";
}
