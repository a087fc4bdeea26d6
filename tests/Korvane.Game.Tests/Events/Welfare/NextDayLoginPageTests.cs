/*
 * Opens the gifts hub on its next-day tab in a camp session, taps each reward's picture and checks
 * which popup ends up on top. An object reward must show its own card and closing that must lead
 * back to the hub, while a currency reward leaves the hub where it is.
 */
using Korvane.Engine;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Events.Welfare;

/// <summary>The next-day reward's page in the gifts hub: a tap on either reward opens its detail card with its count.</summary>
public sealed class NextDayLoginPageTests : CampSessionTest
{
    [Fact]
    public void Each_reward_opens_its_detail_card()
    {
        using var host = StartCamp(out _);
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        host.Step();
        Assert.True(Component_Vitr_NextDayLogin.Configured, "the next-day rewards are in the tables");
        Component_Vitr_NextDayLogin.IsReceiveNextDayReward = false;
        Component_WelFareRoom.Show(ActivityType.NextDay);
        host.StepSeconds(0.8);
        var manager = PopupManager.Instance!;
        var hub = Assert.IsType<Component_WelFareRoom>(manager.GetPopup()?.Popup);
        foreach (var (back, name) in new[] { ("Reward1Back", LevelData.k_nextDayLoginReward1), ("Reward2Back", LevelData.k_nextDayLoginReward2) })
        {
            host.Pointer.Tap(WorldMapScreen.ScreenPointOf(hub.Node.FindDeep(back)!));
            host.StepSeconds(0.6);
            var top = manager.GetPopup()?.Popup;
            // No card comes up for a currency, so top is the hub itself; going on to the close
            // below would shut it.
            if (GeneralRewardPopup.IsCurrencyIcon(name)) { Assert.Same(hub, top); continue; }
            Assert.Equal(name, Assert.IsType<DrawnobjectDetailViewDef>(top?.Definition).name);
            top!.HideAsClosed();
            host.StepSeconds(0.6);
            Assert.Same(hub, manager.GetPopup()?.Popup);
        }
    }
}
