/*
 * Checks that the SDK key from the settings reaches both the ads object and its mediation
 * unchanged, and that no log message contains it.
 */
namespace Dunmoor.Tests;

public sealed class MediationKeyTests
{
    [Fact]
    public void The_mediation_gets_the_sdk_key_of_the_settings()
    {
        using var f = new AdsFixture("""{"mediationSdkKey": "abc123XYZ", "latencySeconds": 0.5}""", country: "Korea");
        var ads = f.Create();
        Assert.Equal("abc123XYZ", ads.MediationSdkKey);
        Assert.Equal("abc123XYZ", ads.Mediation.SdkKey);
        Assert.DoesNotContain(f.Log.Entries, e => e.Message.Contains("abc123XYZ", StringComparison.Ordinal));
    }
}
