/*
 * Runs the camp with the spending window on top and taps its banner and rewards through the real
 * pointer, so hit testing and the popup stack take part. After each card is closed, the window
 * must be on top again before the next tap.
 */
using Korvane.Engine;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Events.Spending;

/// <summary>The spending campaign's window in the camp: its banner and each object reward open their detail cards; a currency opens none.</summary>
public sealed class CumulativeRechargeScreenTests : CampSessionTest
{
    /// <summary>
    /// The banner name and the rest of the campaign's state are static and would reach later tests.
    /// </summary>
    public override void Dispose()
    {
        CumulativeRechargeManager.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void The_banner_and_an_object_reward_open_their_detail_cards_and_a_currency_none()
    {
        using var host = StartCamp(out _);
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        host.Step();
        CumulativeRechargeManager.BannerName = "Satchel_3";
        var tier = new SaveData_CumulativeRechargeItem { m_ID = "g0", m_gearValue = 5, m_rewardName = ["ResourceIcon_Premium", "Satchel_2"], m_rewardNum = [10, 2] };
        Component_Vitr_CumulativeRecharge.RegisterTemplate();
        var manager = PopupManager.Instance!;
        manager.ShowPopup(new Component_Vitr_CumulativeRechargeDef([tier], false, null, false), PopupAdditionMode.STACK);
        host.StepSeconds(0.8);
        var window = Assert.IsType<Component_Vitr_CumulativeRecharge>(manager.GetPopup()?.Popup);
        // Other tiers may use the same reward names, so later lookups stay inside this tier's row.
        var rewards = window.Node.FindDeep("Reward_0")!.Parent!;

        (string Node, string? Card)[] taps = [("BannerBack", "Satchel_3"), ("Reward_1", "Satchel_2"), ("Reward_0", null)];
        foreach (var (node, card) in taps)
        {
            // A reward's button is a child of its node, while the banner is tapped directly.
            var target = node == "BannerBack" ? window.Node.FindDeep(node)! : rewards.Find(node)!.Children.First(c => c.GetComponent<UiButton>() is not null);
            host.Pointer.Tap(WorldMapScreen.ScreenPointOf(target));
            host.StepSeconds(0.6);
            var top = manager.GetPopup()?.Popup;
            // Nothing opened for a currency, so there is no card to close.
            if (card is null) { Assert.Same(window, top); continue; }
            var details = Assert.IsType<DrawnobjectDetailViewDef>(top?.Definition);
            Assert.Equal(card, details.name);
            top!.HideAsClosed();
            host.StepSeconds(0.6);
            Assert.Same(window, manager.GetPopup()?.Popup);
        }
    }
}
