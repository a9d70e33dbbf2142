using Qorra.Engine;

namespace Dunmoor;

/// <summary>
/// How the simulated ad networks behave, read from <c>ads.json</c> in the data folder: load latency and fill
/// rate, scripted load and display failures (error-code names, used one per load in order before the fill rate
/// applies), what the "player" does with full-screen ads in automated runs, the app-open pause, the country
/// lookup's addresses and bounds, and a fixed country that skips the lookup. A missing file gives the defaults;
/// a broken one is logged and gives the defaults.
/// </summary>
public sealed class AdNetworkSettings
{
    public const string FileName = "ads.json";

    /// <summary>Who closes full-screen ads: the player, or (for scripted runs) the simulation itself.</summary>
    public const string PlayerAction = "player", WatchAction = "watch", SkipAction = "skip", CloseAction = "close";

    /// <summary>The "APPLOVIN" account's SDK key (86 letters and digits).</summary>
    public string mediationSdkKey = "Dm7xQ2rKf9LwT4bZp1sVn8HcY6gJe3uAq5oRi0tXy2MkWd7NfBv4Lh9PzCj1Ga6SrEu3TqOw8Ik5Yb2Xn0Vm4D";

    /// <summary>Seconds from a load request to its answer.</summary>
    public float latencySeconds = 1f;

    /// <summary>Share of load requests that are filled, 0 to 1.</summary>
    public float fillRate = 1f;

    /// <summary>Seed of the fill draws; 0 draws differently on every start.</summary>
    public int seed;

    /// <summary>Scripted answers to the first loads of a kind: an error-code name, or "" / "Filled" for a fill.</summary>
    public string[] interstitialFailures = [];
    public string[] rewardedFailures = [];
    public string[] bannerFailures = [];
    public string[] appOpenFailures = [];
    public string[] interstitialDisplayFailures = [];
    public string[] rewardedDisplayFailures = [];

    /// <summary>"player", "watch" (plays to the end and closes) or "skip" (skips as soon as it shows).</summary>
    public string rewardedAction = PlayerAction;

    /// <summary>"player" or "close" (closes as soon as its close button shows).</summary>
    public string interstitialAction = PlayerAction;

    /// <summary>Seconds between timed interstitials; more than 0 turns them on whatever the template says.</summary>
    public int timedInterstitialSeconds;

    /// <summary>Seconds after an app-open ad before the next one is offered.</summary>
    public float appOpenIntervalSeconds = 240f;

    /// <summary>A fixed country: the lookup is skipped and this name picks the network. Null or empty: look it up.</summary>
    public string? country;

    /// <summary>Answers the device's public IP address as plain text.</summary>
    public string ipEchoUrl = "https://api.ipify.org";

    /// <summary>Base of the geolocation service; the IP address and "/json/" are appended.</summary>
    public string geolocationUrl = "https://ipapi.co/";

    public float lookupTimeoutSeconds = 8f;

    /// <summary>The largest answer either service may send, in bytes.</summary>
    public int lookupMaxBytes = 64 * 1024;

    public static string DefaultPath => Path.Combine(DataPaths.PersistentDataPath, FileName);

    /// <summary>The settings in <paramref name="path"/> (the data folder's file when null), checked and clamped.</summary>
    public static AdNetworkSettings Load(string? path = null)
    {
        path ??= DefaultPath;
        var settings = new AdNetworkSettings();
        string? text = null;
        try
        {
            if (File.Exists(path))
            {
                var info = new FileInfo(path);
                if (info.Length > 256 * 1024) Log.Warning($"[AdNetworkSettings] {path} is larger than 256 KiB; the defaults are used");
                else text = File.ReadAllText(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[AdNetworkSettings] {path} could not be read: {e.Message}");
        }
        if (text != null)
        {
            if (!JsonNode.TryParse(text, out var node, out string error) || !node.IsObject)
                Log.Warning($"[AdNetworkSettings] {path} is not a JSON object ({(error.Length > 0 ? error : node.Kind.ToString())}); the defaults are used");
            else
                JsonRecord.FillFrom(node, settings);
        }
        settings.Check();
        return settings;
    }

    /// <summary>Clamps numbers into range and puts back defaults for addresses that are not http or https.</summary>
    public void Check()
    {
        var defaults = new AdNetworkSettings();
        latencySeconds = float.IsFinite(latencySeconds) ? Math.Clamp(latencySeconds, 0f, 120f) : defaults.latencySeconds;
        fillRate = float.IsFinite(fillRate) ? Math.Clamp(fillRate, 0f, 1f) : defaults.fillRate;
        appOpenIntervalSeconds = float.IsFinite(appOpenIntervalSeconds) ? Math.Clamp(appOpenIntervalSeconds, 0f, 86400f) : defaults.appOpenIntervalSeconds;
        lookupTimeoutSeconds = float.IsFinite(lookupTimeoutSeconds) ? Math.Clamp(lookupTimeoutSeconds, 0.1f, 60f) : defaults.lookupTimeoutSeconds;
        lookupMaxBytes = Math.Clamp(lookupMaxBytes, 256, 1024 * 1024);
        timedInterstitialSeconds = Math.Clamp(timedInterstitialSeconds, 0, 86400);
        if (!IsWebAddress(ipEchoUrl))
        {
            Log.Warning($"[AdNetworkSettings] ipEchoUrl \"{ipEchoUrl}\" is not an http or https address; the default is used");
            ipEchoUrl = defaults.ipEchoUrl;
        }
        if (!IsWebAddress(geolocationUrl))
        {
            Log.Warning($"[AdNetworkSettings] geolocationUrl \"{geolocationUrl}\" is not an http or https address; the default is used");
            geolocationUrl = defaults.geolocationUrl;
        }
        if (!geolocationUrl.EndsWith('/')) geolocationUrl += "/";
        if (string.IsNullOrEmpty(mediationSdkKey) || mediationSdkKey.Length > 256 || !mediationSdkKey.All(char.IsAsciiLetterOrDigit))
        {
            Log.Warning("[AdNetworkSettings] mediationSdkKey is not made of letters and digits; the default is used");
            mediationSdkKey = defaults.mediationSdkKey;
        }
        interstitialFailures ??= [];
        rewardedFailures ??= [];
        bannerFailures ??= [];
        appOpenFailures ??= [];
        interstitialDisplayFailures ??= [];
        rewardedDisplayFailures ??= [];
        rewardedAction = rewardedAction is WatchAction or SkipAction ? rewardedAction : PlayerAction;
        interstitialAction = interstitialAction is CloseAction ? interstitialAction : PlayerAction;
        country = string.IsNullOrWhiteSpace(country) ? null : country.Trim();
    }

    /// <summary>The scripted load failures of one kind of ad.</summary>
    public string[] LoadFailures(AdKind kind) => kind switch
    {
        AdKind.Interstitial => interstitialFailures,
        AdKind.Rewarded => rewardedFailures,
        AdKind.Banner => bannerFailures,
        _ => appOpenFailures,
    };

    public string[] DisplayFailures(AdKind kind) => kind switch
    {
        AdKind.Interstitial => interstitialDisplayFailures,
        AdKind.Rewarded => rewardedDisplayFailures,
        _ => [],
    };

    /// <summary>A scripted entry that stands for a filled load rather than a failure.</summary>
    public static bool IsFill(string? entry) => string.IsNullOrEmpty(entry) || string.Equals(entry, "Filled", StringComparison.OrdinalIgnoreCase);

    /// <summary>The error code of a scripted failure; an unknown name counts as <see cref="AdErrorCode.Unspecified"/>.</summary>
    public static AdErrorCode ParseErrorCode(string? name) =>
        Enum.TryParse<AdErrorCode>(name, ignoreCase: true, out var code) && Enum.IsDefined(code) ? code : AdErrorCode.Unspecified;

    private static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
