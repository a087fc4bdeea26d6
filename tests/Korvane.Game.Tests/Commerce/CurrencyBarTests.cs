using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Commerce;

/// <summary>A currency bar steps to a new balance and, once at rest on it, tells the HUD the camp changed.</summary>
public sealed class CurrencyBarTests : FrameworkTest
{
    private readonly HeadlessHost host = HeadlessHost.Start();

    public override void Dispose()
    {
        Component_CurrencyBar.AmountSettled = static () => InLevel_UIEventHandler.Current?.OnRequestCampEntryOffer();
        host.Dispose();
        base.Dispose();
    }

    [Fact]
    public void A_bar_reports_each_new_balance_once_when_its_shown_amount_comes_to_rest()
    {
        int settled = 0, balance = 100;
        Component_CurrencyBar.AmountSettled = () => settled++;
        var bar = new SceneNode("Bar").AddComponent<Component_CurrencyBar>();
        bar.AmountLabel = new SceneNode("Amount", bar.Node).AddComponent<UiLabel>();
        bar.Source = () => balance;
        host.Step(5);
        Assert.Equal(0, settled);                     // the first balance is shown at once, nothing changed

        balance = 250;
        host.StepUntil(() => bar.Shown == 250, 600, "the bar's steps");
        host.Step(5);
        Assert.Equal(1, settled);
        Assert.Equal("250", bar.AmountLabel.Text);

        balance = 40;
        host.StepUntil(() => bar.Shown == 40, 600, "the bar's steps");
        host.Step(5);
        Assert.Equal(2, settled);
    }
}
