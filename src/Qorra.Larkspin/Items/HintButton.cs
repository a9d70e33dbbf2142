/*
 * Writes the player's hint balance into a label at start and again on currency change events,
 * staying subscribed from start until destruction.
 */
using System.Globalization;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>The label of the hint button: how many hints the player owns, kept current.</summary>
public sealed class HintButton : Component
{

    public UiText? hintAmountText;

    /// <summary>
    /// The manager whose event was joined, kept so that OnDestroyed detaches from that same object
    /// without another lookup.
    /// </summary>
    private CurrencyManager? subscribedTo;

    protected override void OnStart()
    {
        UpdateUI();
        subscribedTo = CurrencyManager.Exists ? CurrencyManager.Instance : SceneObject.FindObjectOfType<CurrencyManager>(true);
        if (subscribedTo != null) subscribedTo.OnCurrencyChanged += OnCurrencyChanged;
    }

    protected override void OnDestroyed()
    {
        if (subscribedTo != null) subscribedTo.OnCurrencyChanged -= OnCurrencyChanged;
        subscribedTo = null;
    }

    private void OnCurrencyChanged(string currencyId) => UpdateUI();

    public void UpdateUI()
    {
        if (hintAmountText == null) return;
        // Gives 0 while CurrencyManager.Exists is false, even if OnStart subscribed to one found
        // by scene search; the next change event reads again.
        int amount = CurrencyManager.Exists ? CurrencyManager.Instance!.GetAmount(GameIds.Currencies.Hints) : 0;
        hintAmountText.Text = amount.ToString(CultureInfo.InvariantCulture);
    }
}
