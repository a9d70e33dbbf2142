namespace Qorra.Engine;

/// <summary>Thrown by the headless host when errors were logged that the test did not declare it expects.</summary>
public sealed class UnexpectedErrorException(IReadOnlyList<string> messages) : Exception(Describe(messages))
{
    public IReadOnlyList<string> Messages { get; } = messages;

    private static string Describe(IReadOnlyList<string> messages) =>
        $"{messages.Count} unexpected error(s) logged (declare expected ones with host.ExpectError(\"…\")):\n  " +
        string.Join("\n  ", messages);
}
