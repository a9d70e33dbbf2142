using System.Globalization;
using Qorra.Engine;

namespace Qorra;

/// <summary>The player's balances by currency id ("coins", "hints"), saved in currency_manager.json.</summary>
public sealed class CurrencyManager : SaveableManager<CurrencyManager>
{
    public const string NotEnoughText = "Not enough coins.";

    public List<CurrencyInfo> currencyInfos = [];

    private Dictionary<string, int> currencyAmounts = [];

    /// <summary>Raised with the currency id after every balance change.</summary>
    public event Action<string>? OnCurrencyChanged;

    /// <summary>
    /// Opens the store popup with the given input data; installed by the popup manager. While it is not set
    /// there is no popup manager, and a failed spend shows nothing.
    /// </summary>
    public static Action<object[]>? StorePopupOpener;

    public override string SaveId => "currency_manager";

    // Balances load once, when the manager is created or first reached through Instance, whichever comes
    // first, so an early caller sees the saved balances rather than none.
    protected override void OnInitialize()
    {
        base.OnInitialize();
        currencyAmounts = [];
        InitSave();
    }

    public int GetAmount(string currencyId) => CheckCurrencyExists(currencyId) ? currencyAmounts[currencyId] : 0;

    public bool TrySpend(string currencyId, int amount)
    {
        if (!CheckCurrencyExists(currencyId)) return false;
        if (currencyAmounts[currencyId] >= amount)
        {
            currencyAmounts[currencyId] -= amount;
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
        currencyAmounts[currencyId] += amount;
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

    public override Dictionary<string, object> Save() => new()
    {
        ["amounts"] = new Dictionary<string, object>(currencyAmounts.Select(p => new KeyValuePair<string, object>(p.Key, p.Value))),
    };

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
            if (GetCurrencyInfo(id) != null) currencyAmounts[id] = amounts[id].AsInt;
        }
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
