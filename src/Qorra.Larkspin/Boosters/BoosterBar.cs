using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// The wand and splash buttons beside the hint. A press arms one (its ring lights) and the next tap on the
/// picture uses it; with none left a press buys one for coins first. The first press of each kind explains
/// it in a popup. A use takes one from the saved count only when it coloured something.
/// </summary>
public sealed class BoosterBar : Component
{
    public const string ExplainedKeyPrefix = "booster.explained.";

    public SceneObject? wandRing;
    public SceneObject? splashRing;
    public UiText? wandCount;
    public UiText? splashCount;

    public BoosterKind Armed { get; private set; }

    private CurrencyManager? currency;

    public static string CurrencyOf(BoosterKind kind) => kind == BoosterKind.Wand ? GameIds.Currencies.Wands : GameIds.Currencies.Splashes;

    protected override void OnStart()
    {
        currency = CurrencyManager.Instance;
        if (currency != null) currency.OnCurrencyChanged += OnCurrencyChanged;
        Refresh();
    }

    protected override void OnDestroyed()
    {
        if (currency != null) currency.OnCurrencyChanged -= OnCurrencyChanged;
    }

    protected override void OnDisabled() => Arm(BoosterKind.None);

    private void OnCurrencyChanged(string id) => Refresh();

    public void OnWandClicked() => Press(BoosterKind.Wand);

    public void OnSplashClicked() => Press(BoosterKind.Splash);

    public void Press(BoosterKind kind)
    {
        if (Armed == kind)
        {
            Arm(BoosterKind.None);
            return;
        }
        var bank = CurrencyManager.Instance;
        if (bank == null) return;
        if (bank.GetAmount(CurrencyOf(kind)) <= 0)
        {
            // None left: one is bought for coins (the bank says when there are too few).
            if (!bank.TrySpend(GameIds.Currencies.Coins, LarkspinTuning.Boosters.PriceInCoins)) return;
            bank.Give(CurrencyOf(kind), 1);
        }
        Arm(kind);
        string key = ExplainedKeyPrefix + kind.ToString().ToLowerInvariant();
        if (PlayerPrefs.GetInt(key) != 0) return;
        PlayerPrefs.SetInt(key, 1);
        bool wand = kind == BoosterKind.Wand;
        // The plain title-message-OK popup says it; the booster stays armed behind it.
        PopupManager.Instance?.Show(GameIds.Popups.RewardGranted,
            [wand ? LarkspinTuning.Boosters.WandTitle : LarkspinTuning.Boosters.SplashTitle,
             wand ? LarkspinTuning.Boosters.WandMessage : LarkspinTuning.Boosters.SplashMessage]);
    }

    /// <summary>The regions the armed booster colours for a tap at (x, y); empty when it colours none there.</summary>
    public List<Region> Reach(LevelData level, int x, int y)
    {
        var file = level.LevelFileData;
        if (file == null || Armed == BoosterKind.None) return [];
        var done = new HashSet<int>(level.LevelSaveData.coloredRegions);
        return Armed == BoosterKind.Wand
            ? BoosterReach.Wand(file, done, x, y)
            : BoosterReach.Splash(file, done, x, y, Math.Max(4, (int)(file.imageWidth * LarkspinTuning.Boosters.SplashRadiusShare)));
    }

    /// <summary>Takes one of the armed kind after a use and puts the bar back at rest.</summary>
    public void Used()
    {
        if (Armed == BoosterKind.None) return;
        CurrencyManager.Instance?.TrySpend(CurrencyOf(Armed), 1);
        Arm(BoosterKind.None);
    }

    private void Arm(BoosterKind kind)
    {
        Armed = kind;
        wandRing?.SetActive(kind == BoosterKind.Wand);
        splashRing?.SetActive(kind == BoosterKind.Splash);
    }

    private void Refresh()
    {
        var bank = CurrencyManager.Instance;
        if (bank == null) return;
        Label(wandCount, bank.GetAmount(GameIds.Currencies.Wands));
        Label(splashCount, bank.GetAmount(GameIds.Currencies.Splashes));
    }

    // The count, or the price when none are left.
    private static void Label(UiText? text, int count)
    {
        if (text != null) text.Text = count > 0 ? count.ToString(System.Globalization.CultureInfo.InvariantCulture) : "+" + LarkspinTuning.Boosters.PriceInCoins;
    }
}
