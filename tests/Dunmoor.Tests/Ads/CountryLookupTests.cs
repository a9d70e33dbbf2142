/*
 * Runs the ads object against a LookupServer whose two routes have scripted answers: /ip echoes
 * the caller's address, and /geo/ names the country for that address. The first answer gates the
 * second, so a bad echo ends the lookup with no network, while a bad geolocation answer still
 * starts one, under the country UNKNOWN. Results are read from the ads object, the analytics text
 * and the list of requests the server received. The remaining tests cover the time before the
 * lookup ends, a country given in the settings, and the check on the address text.
 */
namespace Dunmoor.Tests;

public sealed class CountryLookupTests
{
    /// <summary>
    /// Shared by the echo answers and the expected /geo/ path, so both sides of the test change
    /// together. The address lies in a range reserved for documentation.
    /// </summary>
    private const string Ip = "203.0.113.7";

    /// <summary>
    /// The last two columns go together: both are null when the echo answer is unusable, and both
    /// are set once it holds an address. "Korea" and "UNKNOWN" both lead to Applovin, but the event
    /// keeps the name that was read, which tells a country without an entry from a failed lookup.
    /// </summary>
    public static TheoryData<string, LookupServer.Answer, LookupServer.Answer, string?, string?> Cases() => new()
    {
        // name, echo answer, geolocation answer, network started (null: none), analytics event (null: none)
        { "happy path", new(200, Ip + "\n"), new(200, "{\"ip\":\"203.0.113.7\",\"country_name\":\"India\"}"), AdsMediation.Google, "Network India GOOGLE" },
        { "country outside the table", new(200, Ip), new(200, "{\"country_name\":\"Korea\"}"), AdsMediation.Applovin, "Network Korea APPLOVIN" },
        { "empty object", new(200, Ip), new(200, "{}"), AdsMediation.Applovin, "Network UNKNOWN APPLOVIN" },
        { "non-JSON body", new(200, Ip), new(200, "<html>rate limited</html>"), AdsMediation.Applovin, "Network UNKNOWN APPLOVIN" },
        { "error status", new(200, Ip), new(500, "{\"error\":true}"), AdsMediation.Applovin, "Network UNKNOWN APPLOVIN" },
        { "geolocation never answers", new(200, Ip), new(200, "", Hang: true), AdsMediation.Applovin, "Network UNKNOWN APPLOVIN" },
        { "answer of several megabytes", new(200, Ip), new(200, "", HugeBytes: 3 * 1024 * 1024), AdsMediation.Applovin, "Network UNKNOWN APPLOVIN" },
        { "echo answers no IP address", new(200, "1.2.3.4/../../admin?x="), new(200, "{\"country_name\":\"India\"}"), null, null },
        { "echo answers a web page", new(200, "<html>hello</html>"), new(200, "{\"country_name\":\"India\"}"), null, null },
        { "echo error status", new(503, Ip), new(200, "{\"country_name\":\"India\"}"), null, null },
        { "echo never answers", new(200, "", Hang: true), new(200, "{\"country_name\":\"India\"}"), null, null },
        { "echo redirects to a file", new(302, "", Location: "file:///etc/hostname"), new(200, "{\"country_name\":\"India\"}"), null, null },
        { "echo torn mid-body", new(200, Ip, Torn: true), new(200, "{\"country_name\":\"India\"}"), null, null },
        { "geolocation redirects to a file", new(200, Ip), new(301, "", Location: "file:///etc/passwd"), AdsMediation.Applovin, "Network UNKNOWN APPLOVIN" },
        { "geolocation torn mid-body", new(200, Ip), new(200, "{\"country_name\":\"Ind", Torn: true), AdsMediation.Applovin, "Network UNKNOWN APPLOVIN" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_lookup_picks_the_network_or_none_and_reports_it(string name, LookupServer.Answer echo,
        LookupServer.Answer geo, string? network, string? analyticsEvent)
    {
        // The one-second timeout lets the rows that hang finish well inside the 20-second wait
        // below. LookupFinished has to become true on failures too, or those rows stop at that
        // wait.
        using var server = new LookupServer().Route("/ip", echo).Route("/geo/", geo);
        using var f = new AdsFixture(server.Settings(timeoutSeconds: 1), country: null);
        var ads = f.Create();
        Assert.True(f.Host.WaitUntil(() => ads.LookupFinished, TimeSpan.FromSeconds(20)), name + ": the lookup did not end");

        // NetworkSelected reads Google even when no network was started, so HasBackEnd is what
        // separates the two. The "echo error status" row expects false and Google; the happy path
        // expects true and Google.
        Assert.Equal(network != null, ads.HasBackEnd);
        Assert.Equal(network ?? AdsMediation.Google, ads.NetworkSelected);
        var events = f.AnalyticsText;
        if (analyticsEvent == null) Assert.DoesNotContain("\"Network ", events);
        else Assert.Contains($"\"event\":\"{analyticsEvent}\"", events);
        if (network == null)
        {
            // Without an address there is no second request, so nothing of the echo's answer reaches a URL.
            Assert.DoesNotContain(server.Requests, p => p.StartsWith("/geo/", StringComparison.Ordinal));
            // Gives an ad three seconds to load, so the two checks below don't pass merely because
            // they ran too early.
            f.Host.StepSeconds(3);
            Assert.False(ads.IsRewardedVideoReadyForAnyNetwork());
            Assert.False(ads.IsInterstitialReadyForAnyNetwork());
        }
        else
        {
            // The happy path echo ends in a line feed, yet the path must match exactly, so this
            // also proves that the address is trimmed before use.
            Assert.Contains("/geo/" + Ip + "/json/", server.Requests);
            f.StepUntil(ads.IsRewardedVideoReadyForAnyNetwork, what: name + ": a rewarded ad");
        }
    }

    [Fact]
    public void Before_the_lookup_ends_nothing_is_ready_and_requests_answer_at_once()
    {
        // The echo hangs and its 30-second timeout is far longer than the five seconds stepped
        // below, which keeps the lookup pending for the whole test.
        using var server = new LookupServer().Route("/ip", new(200, "", Hang: true));
        using var f = new AdsFixture(server.Settings(timeoutSeconds: 30), country: null);
        var ads = f.Create();
        f.Host.StepSeconds(5);
        Assert.False(ads.LookupFinished);
        Assert.Equal(AdsMediation.Google, ads.NetworkSelected);
        Assert.False(ads.IsRewardedVideoReadyForAnyNetwork());
        Assert.False(ads.IsInterstitialReadyForAnyNetwork());

        // Callers wait on these callbacks, so a show request with nothing ready must still answer:
        // the reward callback gets false, and the interstitial one runs once. Both are checked
        // without stepping the host again, which proves the answer comes within the call itself.
        var rewards = new List<bool>();
        int closed = 0;
        AdsMediation.rewardCallBack.Add(rewards.Add);
        AdsMediation.interstitialCallBack.Add(() => closed++);
        ads.ShowRewardedVideo();
        ads.ShowInterstial();
        Assert.Equal([false], rewards);
        Assert.Equal(1, closed);
        Assert.Empty(AdsMediation.rewardCallBack);
        Assert.Null(ads.Presenter.Showing);
        Assert.True(f.Log.Contains("Show Google Rewarded Ad"));
    }

    [Fact]
    public void A_country_in_the_settings_file_skips_the_lookup()
    {
        using var server = new LookupServer().Route("/ip", new(200, Ip));
        // Reopens the settings object to append a member: {"a": 1} becomes {"a": 1, "country":
        // "Viet Nam"}. TrimEnd strips every closing brace at the end, so this works only while the
        // settings don't end in a nested object.
        var settings = server.Settings().TrimEnd('}') + ", \"country\": \"Viet Nam\"}";
        using var f = new AdsFixture(settings, country: null);
        var ads = f.Create();
        Assert.True(ads.LookupFinished);
        Assert.Equal(AdsMediation.Google, ads.NetworkSelected);
        Assert.True(ads.HasBackEnd);
        Assert.Contains("\"event\":\"Network Viet Nam GOOGLE\"", f.AnalyticsText);
        // Leaves time for a late request to arrive before the list is checked for being empty.
        f.Host.StepSeconds(1);
        Assert.Empty(server.Requests);
    }

    /// <summary>
    /// A plain .NET address parse is not enough here, since it also takes shorthand such as "1" or
    /// "0x7f.1". The text becomes part of a request path, where a slash or question mark would
    /// change the request. Empty and null must give false, not throw.
    /// </summary>
    [Theory]
    [InlineData("203.0.113.7", true)]
    [InlineData("2001:db8::1", true)]
    [InlineData("::ffff:192.0.2.1", true)]
    [InlineData("1", false)]
    [InlineData("0x7f.1", false)]
    [InlineData("203.0.113.007", false)]
    [InlineData("203.0.113.7/../x", false)]
    [InlineData("203.0.113.7?x=1", false)]
    [InlineData("example.org", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_an_IP_address_goes_into_the_geolocation_address(string? text, bool accepted) =>
        Assert.Equal(accepted, AdsMediation.IsIpAddress(text));
}
