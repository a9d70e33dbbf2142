/*
 * Writes the balance on start, then again whenever CurrencyManager reports a change for this
 * currencyId, until the component is destroyed.
 */
using System.Globalization;
using Qorra.Engine;

namespace Qorra;

/// <summary>Shows one currency's balance in the text on the same object and follows its changes.</summary>
public sealed class CurrencyText : Component
{
    public string currencyId = "";
    public bool displayZeroString;
    public string zeroString = "";

    private UiText? uiText;
    /// <summary>
    /// Remembered so that OnDestroyed unsubscribes from the very manager it subscribed to, whatever
    /// Instance returns by then.
    /// </summary>
    private CurrencyManager? subscribedTo;

    protected override void OnStart()
    {
        uiText = GetComponent<UiText>();
        UpdateText();
        subscribedTo = CurrencyManager.Instance;
        if (subscribedTo != null) subscribedTo.OnCurrencyChanged += OnCurrencyChanged;
    }

    protected override void OnDestroyed()
    {
        if (subscribedTo != null) subscribedTo.OnCurrencyChanged -= OnCurrencyChanged;
        subscribedTo = null;
    }

    private void OnCurrencyChanged(string id)
    {
        if (id == currencyId) UpdateText();
    }

    public void UpdateText()
    {
        if (uiText == null) return;
        var manager = CurrencyManager.Instance;
        int amount = manager == null ? 0 : manager.GetAmount(currencyId);
        // A balance of 0 shows zeroString only when displayZeroString is set, otherwise "0";
        // having no manager counts as 0.
        uiText.Text = amount == 0 && displayZeroString ? zeroString : amount.ToString(CultureInfo.InvariantCulture);
    }
}
