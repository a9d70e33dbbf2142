namespace Dunmoor;

/// <summary>
/// One ad unit of a simulated network: a load answers after the configured latency, failing with the next
/// scripted error code if there is one, else filled at the configured rate. Shown ads are used up.
/// </summary>
internal sealed class SimulatedAdUnit
{
    private readonly AdNetworkSettings settings;
    private readonly Random random;
    private readonly Action<Action, float> after;
    private int loadFailuresUsed;
    private int displayFailuresUsed;
    private int generation;

    /// <param name="after">Runs an action after a number of game seconds on the main thread.</param>
    public SimulatedAdUnit(AdKind kind, string id, AdNetworkSettings settings, Random random, Action<Action, float> after)
    {
        Kind = kind;
        Id = id;
        this.settings = settings;
        this.random = random;
        this.after = after;
    }

    public AdKind Kind { get; }

    public string Id { get; }

    public bool IsLoaded { get; private set; }

    public bool IsLoading { get; private set; }

    /// <summary>How many load requests were answered (filled or failed).</summary>
    public int LoadsAnswered { get; private set; }

    /// <summary>Starts a load unless one is running or an ad is ready; exactly one of the callbacks follows.</summary>
    public bool Load(Action onLoaded, Action<AdErrorCode> onFailed)
    {
        if (IsLoading || IsLoaded) return false;
        IsLoading = true;
        int mine = ++generation;
        after(() =>
        {
            if (mine != generation) return;
            IsLoading = false;
            LoadsAnswered++;
            var failures = settings.LoadFailures(Kind);
            if (loadFailuresUsed < failures.Length)
            {
                var entry = failures[loadFailuresUsed++];
                if (!AdNetworkSettings.IsFill(entry))
                {
                    onFailed(AdNetworkSettings.ParseErrorCode(entry));
                    return;
                }
            }
            else if (settings.fillRate < 1f && random.NextDouble() >= settings.fillRate)
            {
                onFailed(AdErrorCode.NoFill);
                return;
            }
            IsLoaded = true;
            onLoaded();
        }, settings.latencySeconds);
        return true;
    }

    /// <summary>The next scripted display failure, or null when the ad shows.</summary>
    public AdErrorCode? NextDisplayFailure()
    {
        var failures = settings.DisplayFailures(Kind);
        return displayFailuresUsed < failures.Length ? AdNetworkSettings.ParseErrorCode(failures[displayFailuresUsed++]) : null;
    }

    /// <summary>The loaded ad was shown (or failed to show): the unit must load again.</summary>
    public void Consume() => IsLoaded = false;

    /// <summary>Forgets a running load (its answer is dropped) and any loaded ad.</summary>
    public void Reset()
    {
        generation++;
        IsLoading = false;
        IsLoaded = false;
    }
}
