namespace EndToEnd.Tests.Game;

/// <summary>Environment variables set for the processes started inside the scope (the tests run one at a time).</summary>
internal sealed class EnvironmentOverride : IDisposable
{
    private readonly Dictionary<string, string?> previous = [];

    public EnvironmentOverride(Dictionary<string, string> values)
    {
        foreach (var (k, v) in values)
        {
            previous[k] = Environment.GetEnvironmentVariable(k);
            Environment.SetEnvironmentVariable(k, v);
        }
    }

    public void Dispose()
    {
        foreach (var (k, v) in previous) Environment.SetEnvironmentVariable(k, v);
    }
}
