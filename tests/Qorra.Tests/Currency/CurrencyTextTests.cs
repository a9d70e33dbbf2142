/*
 * Checks that a label bound to one currency shows its balance and follows its changes. The manager
 * is configured and activated first, then the label is built and one step lets it fill in.
 */
using Qorra.Engine;

namespace Qorra.Tests;

public sealed class CurrencyTextTests : IDisposable
{
    private readonly HeadlessHost testHost = new();
    private HeadlessHost host => testHost;

    public void Dispose() => testHost.Dispose();

    [Theory]
    [InlineData(false, "0")]
    [InlineData(true, "Free")]
    public void Shows_the_balance_and_follows_changes(bool displayZero, string zeroText)
    {
        var managers = new SceneObject("managers");
        managers.SetActive(false);
        managers.AddComponent<SaveManager>().saveInterval = 0;
        var currency = managers.AddComponent<CurrencyManager>();
        currency.currencyInfos = [new CurrencyInfo { id = "hints", startingAmount = 2 }, new CurrencyInfo { id = "coins", startingAmount = 9 }];
        managers.SetActive(true);

        var obj = new SceneObject("hint_count");
        obj.AddComponent<UiRect>();
        var text = obj.AddComponent<UiText>();
        var ct = obj.AddComponent<CurrencyText>();
        ct.currencyId = "hints";
        ct.displayZeroString = displayZero;
        ct.zeroString = "Free";
        host.Step();
        Assert.Equal("2", text.Text);
        currency.Give("hints", 3);
        Assert.Equal("5", text.Text);
        // A marker text reveals any rewrite: a change to coins must leave a label bound to hints
        // alone.
        text.Text = "untouched";
        currency.Give("coins", 1);
        Assert.Equal("untouched", text.Text);
        // 2 + 3 - 5 brings hints to 0, where the flag picks between the plain "0" and the custom
        // text.
        currency.TrySpend("hints", 5);
        Assert.Equal(zeroText, text.Text);
    }
}
