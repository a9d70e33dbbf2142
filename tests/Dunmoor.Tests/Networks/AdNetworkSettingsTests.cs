/*
 * Checks how ad settings are read from JSON: defaults for a missing or unusable file, correction
 * of single bad values, and error names turned into codes. `LoadText` writes the text to a file in
 * the fixture's data folder and loads it through the same `Load` the missing-file test calls.
 */
namespace Dunmoor.Tests;

public sealed class AdNetworkSettingsTests : IDisposable
{
    private readonly AdsFixture f = new();

    public void Dispose() => f.Dispose();

    private AdNetworkSettings LoadText(string text)
    {
        var path = Path.Combine(f.Host.DataPath, "ads-test.json");
        File.WriteAllText(path, text);
        return AdNetworkSettings.Load(path);
    }

    [Fact]
    public void A_missing_file_gives_the_defaults()
    {
        var s = AdNetworkSettings.Load(Path.Combine(f.Host.DataPath, "absent.json"));
        Assert.Equal(1f, s.latencySeconds);
        Assert.Equal(1f, s.fillRate);
        Assert.StartsWith("https://", s.ipEchoUrl);
        Assert.EndsWith("/", s.geolocationUrl);
        Assert.Null(s.country);
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    public void A_broken_file_is_logged_and_gives_the_defaults(string text)
    {
        var s = LoadText(text);
        Assert.Equal(1f, s.latencySeconds);
        Assert.Contains(f.Log.Warnings, w => w.Contains("[AdNetworkSettings]") && w.Contains("the defaults are used"));
    }

    [Fact]
    public void Values_out_of_range_are_clamped_and_odd_addresses_replaced()
    {
        var s = LoadText("""
            {"latencySeconds": -3, "fillRate": 7, "lookupMaxBytes": 999999999, "ipEchoUrl": "file:///etc/passwd",
             "geolocationUrl": "http://127.0.0.1:5000/geo", "rewardedAction": "explode", "country": "  India "}
            """);
        // Bad values are corrected one by one and the rest of the file still counts: -3 rises to
        // 0, 7 drops to 1, the byte limit is cut to 1 MiB, the non-web address falls back to the
        // default, and the geolocation address gains its closing slash.
        Assert.Equal(0f, s.latencySeconds);
        Assert.Equal(1f, s.fillRate);
        Assert.Equal(1024 * 1024, s.lookupMaxBytes);
        Assert.Equal(new AdNetworkSettings().ipEchoUrl, s.ipEchoUrl);
        Assert.Equal("http://127.0.0.1:5000/geo/", s.geolocationUrl);
        Assert.Equal(AdNetworkSettings.PlayerAction, s.rewardedAction);
        Assert.Equal("India", s.country);
        Assert.Contains(f.Log.Warnings, w => w.Contains("ipEchoUrl"));
    }

    [Theory]
    [InlineData("NoFill", AdErrorCode.NoFill)]
    [InlineData("networktimeout", AdErrorCode.NetworkTimeout)]
    [InlineData("Explosion", AdErrorCode.Unspecified)]
    [InlineData("42", AdErrorCode.Unspecified)]
    public void Scripted_failures_are_read_by_error_code_name(string name, AdErrorCode code) =>
        Assert.Equal(code, AdNetworkSettings.ParseErrorCode(name));
}
