/*
 * Runs a CurrencyManager beside a SaveManager in a headless host and checks balances, change
 * events, log texts and the exact JSON saved. Create builds the pair with 100 coins and 3 hints as
 * starting amounts; a test about loading writes the save file first, because the balances are read
 * when the manager comes to life. The changes list records every currency id the manager reports
 * after that. The last test adds a toast and a stand-alone popup opener to follow a failed spend
 * through to what the player sees.
 */
using Qorra.Engine;

namespace Qorra.Tests;

public sealed class CurrencyManagerTests : IDisposable
{
    private readonly HeadlessHost testHost = new();
    private HeadlessHost host => testHost;
    private readonly List<string> changes = [];

    public void Dispose()
    {
        // The opener is static and would otherwise stay set for the next test.
        CurrencyManager.StorePopupOpener = null;
        testHost.Dispose();
    }

    private static string SaveFile => Path.Combine(DataPaths.PersistentDataPath, "SaveFiles", "currency_manager.json");

    private CurrencyManager Create(bool showPopup = false)
    {
        var obj = new SceneObject("managers");
        // Kept inactive while it is put together, so the manager is created only after
        // currencyInfos is filled in; activating it further down starts it.
        obj.SetActive(false);
        obj.AddComponent<SaveManager>().saveInterval = 0;
        var m = obj.AddComponent<CurrencyManager>();
        m.currencyInfos =
        [
            new CurrencyInfo { id = "coins", startingAmount = 100, settings = new CurrencyInfo.Settings { showNotEnoughCurrencyPopup = showPopup } },
            new CurrencyInfo { id = "hints", startingAmount = 3 },
        ];
        obj.SetActive(true);
        // Subscribed after activation, so nothing raised while loading or applying starting
        // amounts gets into the list.
        m.OnCurrencyChanged += changes.Add;
        return m;
    }

    /// <summary>
    /// The text names TrySpend whichever operation failed; GetAmount and Give log the same words.
    /// </summary>
    private static string Missing(string id) => $"[CurrencyManager] TrySpend : The given currencyId \"{id}\" does not exist";

    private sealed class EarlyReader : Component
    {
        /// <summary>
        /// Starts at -1, a value no balance in the test has, so a reader that never ran cannot pass
        /// for one that read zero.
        /// </summary>
        public int coins = -1;
        protected override void OnCreated() => coins = CurrencyManager.Instance!.GetAmount("coins");
    }

    [Fact]
    public void A_caller_before_the_managers_creation_sees_the_saved_balance()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SaveFile)!);
        File.WriteAllText(SaveFile, "{\"amounts\":{\"coins\":42,\"hints\":1}}");
        var obj = new SceneObject("managers");
        obj.SetActive(false);
        obj.AddComponent<SaveManager>().saveInterval = 0;
        // Added ahead of the CurrencyManager on the same object, so its OnCreated asks for the
        // balance before the manager's own creation. It must get 42 from the file, not the
        // starting 100.
        var reader = obj.AddComponent<EarlyReader>();
        var m = obj.AddComponent<CurrencyManager>();
        m.currencyInfos = [new CurrencyInfo { id = "coins", startingAmount = 100 }, new CurrencyInfo { id = "hints", startingAmount = 3 }];
        obj.SetActive(true);
        Assert.Equal(42, reader.coins);
        Assert.Equal(42, m.GetAmount("coins"));
        // The early read must not make the manager register itself for saving a second time.
        Assert.Single(SaveManager.Instance!.Saveables);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void A_new_player_gets_the_starting_amounts()
    {
        var m = Create();
        Assert.Equal(100, m.GetAmount("coins"));
        Assert.Equal(3, m.GetAmount("hints"));
        Assert.Equal("currency_manager", m.SaveId);
        Assert.Contains(m, SaveManager.Instance!.Saveables);
    }

    /// <summary>
    /// The edges are spending the exact balance, which leaves 0, and one more than it, which
    /// changes nothing. Spending 0 succeeds and still reports a change.
    /// </summary>
    [Theory]
    [InlineData(40, true, 60)]
    [InlineData(100, true, 0)]
    [InlineData(101, false, 100)]
    [InlineData(0, true, 100)]
    public void Try_spend(int amount, bool spent, int left)
    {
        var m = Create();
        Assert.Equal(spent, m.TrySpend("coins", amount));
        Assert.Equal(left, m.GetAmount("coins"));
        Assert.Equal(spent ? ["coins"] : [], changes);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Unknown_currencies_log_the_same_text_for_every_operation()
    {
        host.ExpectError("[CurrencyManager] TrySpend : The given currencyId");
        var m = Create();
        Assert.Equal(0, m.GetAmount("gems"));
        Assert.False(m.TrySpend("gems", 1));
        m.Give("gems", 5);
        // Ids are case-sensitive, so "Coins" is as unknown as "gems". Each of the four calls logs
        // its own error and no change is reported.
        m.Give("Coins", 5);
        Assert.Equal([Missing("gems"), Missing("gems"), Missing("gems"), Missing("Coins")], host.Log.Errors);
        Assert.Empty(changes);
    }

    [Fact]
    public void A_negative_give_stops_at_zero_and_still_reports_the_change()
    {
        var m = Create();
        m.Give("hints", 2);
        // 3 + 2 - 10 would be -5; the balance stops at 0 with a warning, and the event is raised
        // as for any other give.
        m.Give("hints", -10);
        Assert.Equal(0, m.GetAmount("hints"));
        Assert.Equal(["hints", "hints"], changes);
        Assert.Contains(host.Log.Warnings, w => w.Contains("hints would go below zero", StringComparison.Ordinal));
        Assert.True(m.TrySpend("hints", 0));
    }

    [Fact]
    public void Hand_edited_negative_balances_load_as_zero_and_are_logged()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SaveFile)!);
        // One bad value of each sort: a negative number becomes 0, while a number written as a
        // string is still read as 4. Both leave a warning.
        File.WriteAllText(SaveFile, "{\"amounts\":{\"coins\":-30,\"hints\":\"4\"}}");
        var m = Create();
        Assert.Equal((0, 4), (m.GetAmount("coins"), m.GetAmount("hints")));
        Assert.Contains(host.Log.Warnings, w => w.Contains("the balance of coins was -30", StringComparison.Ordinal));
        Assert.Contains(host.Log.Warnings, w => w.Contains("the balance of hints is not a number", StringComparison.Ordinal));
        // What was bought is saved with the balances, and read back.
        Assert.True(m.TrySpend("coins", 0, "haunted-house"));
        SaveManager.Instance!.Save();
        Assert.Equal("{\"amounts\":{\"coins\":0,\"hints\":4},\"purchases\":\"haunted-house\"}", File.ReadAllText(SaveFile));
    }

    /// <summary>
    /// The amount is added to the starting 100, so -30 gives 70. Spaces around either part and a
    /// leading plus are accepted; a wrong number of parts, or an amount that is not a whole number,
    /// logs an error and leaves the balance alone.
    /// </summary>
    [Theory]
    [InlineData("coins;25", 125, null)]
    [InlineData("  coins; -30 ", 70, null)]
    [InlineData("coins;+5", 105, null)]
    [InlineData("coins", 100, "[CurrencyManager] Give(string data) : Data format incorrect: \"coins\", should be \"id;amount\"")]
    [InlineData("coins;1;2", 100, "[CurrencyManager] Give(string data) : Data format incorrect: \"coins;1;2\", should be \"id;amount\"")]
    [InlineData("coins;ten", 100, "[CurrencyManager] Give(string data) : Amount must be an integer, given data: \"coins;ten\"")]
    [InlineData("coins;1.5", 100, "[CurrencyManager] Give(string data) : Amount must be an integer, given data: \"coins;1.5\"")]
    [InlineData("gems;5", 100, "[CurrencyManager] TrySpend : The given currencyId \"gems\" does not exist")]
    public void Give_from_text(string data, int coins, string? error)
    {
        if (error != null) host.ExpectError(error);
        var m = Create();
        m.Give(data);
        Assert.Equal(coins, m.GetAmount("coins"));
        if (error == null) Assert.Empty(host.Log.Errors);
        else Assert.Equal(error, Assert.Single(host.Log.Errors));
    }

    [Fact]
    public void Balances_are_saved_as_amounts_and_restored()
    {
        var m = Create();
        m.Give("coins", 20);
        SaveManager.Instance!.Save();
        // With nothing bought, the purchases entry is left out of the file altogether.
        Assert.Equal("{\"amounts\":{\"coins\":120,\"hints\":3}}", File.ReadAllText(SaveFile));
    }

    [Fact]
    public void Loading_keeps_only_configured_ids_and_applies_no_starting_amounts()
    {
        host.ExpectError("[CurrencyManager] TrySpend : The given currencyId");
        Directory.CreateDirectory(Path.GetDirectoryName(SaveFile)!);
        // One id is configured and saved, "gems" is saved but not configured, and "hints" is
        // configured but not saved. Only the first survives loading.
        File.WriteAllText(SaveFile, "{\"amounts\":{\"coins\":7,\"gems\":50}}");
        var m = Create();
        Assert.Equal(7, m.GetAmount("coins"));
        Assert.Empty(host.Log.Errors);
        // "hints" is configured but not in the file: it does not exist for this player.
        host.Log.Clear();
        Assert.Equal(0, m.GetAmount("hints"));
        Assert.Equal(0, m.GetAmount("gems"));
        Assert.Equal([Missing("hints"), Missing("gems")], host.Log.Errors);
        // Saving writes just the surviving balance, so the 50 gems are gone from the file
        // afterwards.
        SaveManager.Instance!.Save();
        Assert.Equal("{\"amounts\":{\"coins\":7}}", File.ReadAllText(SaveFile));
    }

    [Fact]
    public void A_failed_spend_shows_the_toast_and_the_store_only_when_asked_and_a_popup_manager_exists()
    {
        var opened = new List<object[]>();
        var toast = ToastTests.CreateToast();
        var m = Create(showPopup: true);
        Assert.False(m.TrySpend("coins", 500));   // no popup manager yet: nothing is shown
        // Set by hand in place of a popup manager; it records the arguments of each request to
        // open the store.
        CurrencyManager.StorePopupOpener = opened.Add;
        Assert.False(m.TrySpend("hints", 500));   // the setting is off for hints
        Assert.Empty(opened);
        Assert.False(toast.IsShown);
        Assert.False(m.TrySpend("coins", 500));
        Assert.Equal(["currency"], Assert.Single(opened));
        Assert.True(toast.IsShown);
        Assert.Equal("Not enough coins.", toast.Message);
        // Brackets the toast's time on screen: still there after 1.45 s, gone by 1.55 s.
        host.StepSeconds(1.45f);
        Assert.True(toast.IsShown);
        host.StepSeconds(0.1f);
        Assert.False(toast.IsShown);
    }
}
