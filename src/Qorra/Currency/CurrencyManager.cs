using System.Globalization;
using Qorra.Engine;

namespace Qorra;

/// <summary>
/// The player's balances by currency id ("coins", "hints"), saved in currency_manager.json, never below zero.
/// Beside the balances it keeps the ids of what was bought with them, so that whatever was paid for stays
/// the player's even when the file that granted it is lost.
/// </summary>
public sealed class CurrencyManager : SaveableManager<CurrencyManager>, ISaveableLoss
{
    public const string NotEnoughText = "Not enough coins.";

    public List<CurrencyInfo> currencyInfos = [];

    private Dictionary<string, int> currencyAmounts = [];
    private HashSet<string> purchases = [];

    /// <summary>Raised with the currency id after every balance change.</summary>
    public event Action<string>? OnCurrencyChanged;

    /// <summary>
    /// Opens the store popup with the given input data; installed by the popup manager. While it is not set
    /// there is no popup manager, and a failed spend shows nothing.
    /// </summary>
    public static Action<object[]>? StorePopupOpener;

    public override string SaveId => "currency_manager";

    public string LossMessage => "Your coins and hints could not be read, so they start again.";

    /// <summary>What the player has paid for (an unlocked picture's id, say).</summary>
    public IReadOnlyCollection<string> Purchases => purchases;

    // Balances load once, when the manager is created or first reached through Instance, whichever comes
    // first, so an early caller sees the saved balances rather than none.
    protected override void OnInitialize()
    {
        base.OnInitialize();
        currencyAmounts = [];
        purchases = [];
        InitSave();
    }

    public int GetAmount(string currencyId) => CheckCurrencyExists(currencyId) ? currencyAmounts[currencyId] : 0;

    public bool TrySpend(string currencyId, int amount) => TrySpend(currencyId, amount, null);

    /// <summary>Spends as <see cref="TrySpend(string, int)"/>; when it succeeds, <paramref name="purchase"/> is kept as paid for, in the same save.</summary>
    public bool TrySpend(string currencyId, int amount, string? purchase)
    {
        if (!CheckCurrencyExists(currencyId)) return false;
        if (currencyAmounts[currencyId] >= amount)
        {
            currencyAmounts[currencyId] = Math.Max(0, currencyAmounts[currencyId] - amount);
            if (purchase != null) purchases.Add(purchase);
            MarkChanged();
            OnCurrencyChanged?.Invoke(currencyId);
            return true;
        }
        var info = GetCurrencyInfo(currencyId)!;
        var opener = StorePopupOpener;
        if (info.settings.showNotEnoughCurrencyPopup && opener != null)
        {
            Toast.current?.Show(NotEnoughText, 1.5f);
            opener([GameIds.StoreSections.Coins]);
        }
        return false;
    }

    public void Give(string currencyId, int amount)
    {
        if (!CheckCurrencyExists(currencyId)) return;
        long sum = (long)currencyAmounts[currencyId] + amount;
        if (sum < 0) Log.Warning($"[CurrencyManager] Give: {currencyId} would go below zero ({sum}); it stays at 0");
        currencyAmounts[currencyId] = (int)Math.Clamp(sum, 0, int.MaxValue);
        MarkChanged();
        OnCurrencyChanged?.Invoke(currencyId);
    }

    /// <summary>"id;amount", for configured UI actions.</summary>
    public void Give(string data)
    {
        var pieces = data.Trim().Split(';');
        if (pieces.Length != 2)
        {
            Log.Error($"[CurrencyManager] Give(string data) : Data format incorrect: \"{data}\", should be \"id;amount\"");
            return;
        }
        if (!int.TryParse(pieces[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int amount))
        {
            Log.Error($"[CurrencyManager] Give(string data) : Amount must be an integer, given data: \"{data}\"");
            return;
        }
        Give(pieces[0], amount);
    }

    /// <summary>Keeps something the player paid for otherwise (a video watched); saved with the balances.</summary>
    public void RecordPurchase(string purchase)
    {
        if (purchases.Add(purchase)) MarkChanged();
    }

    public override Dictionary<string, object> Save()
    {
        var map = new Dictionary<string, object>
        {
            ["amounts"] = new Dictionary<string, object>(currencyAmounts.Select(p => new KeyValuePair<string, object>(p.Key, p.Value))),
        };
        if (purchases.Count > 0) map["purchases"] = string.Join(";", purchases);
        return map;
    }

    public override void LoadSaveData(bool exists, JsonNode? saveData)
    {
        if (!exists || saveData == null)
        {
            SetStartingValues();
            return;
        }
        var amounts = saveData["amounts"];
        foreach (var id in amounts.Keys)
        {
            if (GetCurrencyInfo(id) == null) continue;
            var value = amounts[id];
            int amount = value.AsInt;
            if (!value.IsNumber) Log.Warning($"[CurrencyManager] LoadSaveData: the balance of {id} is not a number ({value}); read as {amount}");
            if (amount < 0)
            {
                // A hand-edited file: a negative balance would show as "-30" and block every spend.
                Log.Warning($"[CurrencyManager] LoadSaveData: the balance of {id} was {amount}; it is 0");
                amount = 0;
            }
            currencyAmounts[id] = amount;
        }
        foreach (var piece in saveData["purchases"].AsString.Split(';'))
            if (piece.Length > 0) purchases.Add(piece);
    }

    private void SetStartingValues()
    {
        foreach (var info in currencyInfos) currencyAmounts[info.id] = info.startingAmount;
    }

    private CurrencyInfo? GetCurrencyInfo(string currencyId)
    {
        foreach (var info in currencyInfos)
        {
            if (info.id == currencyId) return info;
        }
        return null;
    }

    private bool CheckCurrencyExists(string currencyId)
    {
        if (GetCurrencyInfo(currencyId) != null && currencyAmounts.ContainsKey(currencyId)) return true;
        Log.Error($"[CurrencyManager] TrySpend : The given currencyId \"{currencyId}\" does not exist");
        return false;
    }
}
