/*
 * Checks how HeadlessHost turns logged errors into test failures. Step throws
 * UnexpectedErrorException for errors logged since the last check, unless ExpectError has declared
 * them, and Dispose does the same for errors logged after the last step. Exceptions thrown by
 * components arrive by the same road, because they are logged first.
 */
using System.Text.RegularExpressions;
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public sealed class HeadlessHostErrorTests
{
    private sealed class ThrowsEveryFrame : Component
    {
        protected override void OnUpdate() => throw new InvalidOperationException("broken on purpose");
    }

    [Fact]
    public void A_component_that_throws_every_frame_fails_the_step_that_ran_it()
    {
        using var host = new HeadlessHost(64, 64);
        new SceneObject("faulty").AddComponent<ThrowsEveryFrame>();

        // The component's own InvalidOperationException does not get through; it is logged under
        // the object's name, and that log entry fails the step.
        var fault = Assert.Throws<UnexpectedErrorException>(() => host.Step());

        var message = Assert.Single(fault.Messages);
        Assert.Contains("OnUpdate failed on 'faulty'", message);
        Assert.Contains("broken on purpose", fault.Message);
        Assert.Contains("ExpectError", fault.Message);
    }

    /// <summary>
    /// The rows are built before any host exists, so each holds a function that takes the host
    /// later and returns the declaration to run.
    /// </summary>
    public static TheoryData<string, Func<HeadlessHost, Action>> Declarations => new()
    {
        { "a substring", host => () => host.ExpectError("broken on purpose") },
        { "a pattern", host => () => host.ExpectError(new Regex(@"\[ThrowsEveryFrame\] OnUpdate failed")) },
    };

    [Theory]
    [MemberData(nameof(Declarations))]
    public void A_declared_error_does_not_fail_the_test(string form, Func<HeadlessHost, Action> declare)
    {
        // Only labels the case in the test's name.
        _ = form;
        using var host = new HeadlessHost(64, 64);
        declare(host)();
        new SceneObject("faulty").AddComponent<ThrowsEveryFrame>();

        host.StepFrames(3);

        // One error per frame shows that a single declaration covers repeats, and that declared
        // errors are still logged.
        Assert.Equal(3, host.Log.Errors.Count(e => e.Contains("broken on purpose")));
    }

    [Fact]
    public void A_declaration_covers_only_the_errors_it_matches()
    {
        using var host = new HeadlessHost(64, 64);
        host.ExpectError("the expected one");
        Log.Error("the expected one happened");
        host.Step();
        Log.Error("something else");

        var fault = Assert.Throws<UnexpectedErrorException>(() => host.Step());
        // The declared error was passed by the earlier step and must not turn up in this list.
        Assert.Equal(["something else"], fault.Messages);
    }

    [Fact]
    public void Warnings_and_infos_never_fail()
    {
        using var host = new HeadlessHost(64, 64);
        Log.Warning("a warning");
        Log.Info("some news");
        host.Step();
    }

    [Fact]
    public void An_error_after_the_last_step_fails_dispose_even_when_the_log_was_cleared()
    {
        // Has no using, because Dispose itself is expected to throw here.
        var host = new HeadlessHost(64, 64);
        host.Step();
        Log.Error("logged outside a frame");
        // Emptying the log must not hide the error, so the host cannot rely on the log's contents
        // alone.
        host.Log.Clear();

        var fault = Assert.Throws<UnexpectedErrorException>(host.Dispose);
        Assert.Equal(["logged outside a frame"], fault.Messages);
        // Disposed all the same: the next host starts clean.
        using var next = new HeadlessHost(64, 64);
        next.Step();
    }

    [Fact]
    public void An_error_is_reported_once()
    {
        using var host = new HeadlessHost(64, 64);
        Log.Error("only once");
        Assert.Throws<UnexpectedErrorException>(() => host.Step());
        // Passes because the failed step already used up the error; the Dispose at the end of the
        // test relies on that too.
        host.Step();
    }
}
