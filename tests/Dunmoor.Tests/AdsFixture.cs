using Qorra.Engine;

namespace Dunmoor.Tests;

/// <summary>
/// A headless host with a fresh ads object of its own: the ads settings file is written into the host's data
/// folder before the object is made, and the country is fixed unless a test asks for the lookup.
/// </summary>
internal sealed class AdsFixture : IDisposable
{
    public AdsFixture(string? settingsJson = null, string? country = "United States", int width = 360, int height = 600)
    {
        AdsManager.Reset();
        GameAnalytics.Reset();
        Host = new HeadlessHost(width, height);
        if (settingsJson != null) File.WriteAllText(Path.Combine(Host.DataPath, AdNetworkSettings.FileName), settingsJson);
        AdsMediation.FixedCountry = country;
    }

    public HeadlessHost Host { get; }

    public LogCapture Log => Host.Log;

    /// <summary>Makes the ads object (through the bootstrap's guard) and runs its first frame.</summary>
    public AdsMediation Create(Action<AdsMediation>? configure = null)
    {
        var ads = AdsManager.CreateAdsOnce(AdsMediation.CreateTemplate(configure))!;
        Host.Step();
        return ads;
    }

    /// <summary>Steps until the condition holds, failing the test when it does not within the game time given.</summary>
    public void StepUntil(Func<bool> condition, float maxSeconds = 30, string what = "the condition")
    {
        Assert.True(Host.StepUntil(condition, (int)(maxSeconds * 60)), $"{what} did not come within {maxSeconds} s");
    }

    public AdPresenter Presenter => AdsMediation.instance!.Presenter;

    public string AnalyticsText
    {
        get
        {
            var path = Path.Combine(Host.DataPath, GameAnalytics.FileName);
            return File.Exists(path) ? File.ReadAllText(path) : "";
        }
    }

    public void Dispose()
    {
        AdsManager.Reset();
        GameAnalytics.Reset();
        Host.Dispose();
    }
}
