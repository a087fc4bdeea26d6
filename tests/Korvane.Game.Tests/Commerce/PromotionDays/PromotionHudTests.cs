using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Korvane.CrazyKapow;
using Zarvo.Korvane.Tests.Popups;

namespace Zarvo.Korvane.Tests.Commerce.PromotionDays;

/// <summary>The promotion days' HUD buttons and the day's popup on a real HUD.</summary>
public sealed class PromotionHudTests : PopupTest
{
    private DateTime now = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);
    private bool trusted = true;
    private readonly InLevel_UIEventHandler hud;

    public PromotionHudTests()
    {
        ServerTime.Source = () => new DateTimeOffset(now);
        ClockTrust.IsTrusted = () => trusted;
        CrazyKapowManager.ResetSavedForTests();
        CrazyKapowManager.InHome = () => true;
        CrazyKapowManager.SavePlayerData = () => { };
        PromotionDayTargets.Read = () => new PromotionDayPlayer(10, 0, false, 20, 0, 0, 0, -1, 3, 40, 0);
        hud = InLevel_UIEventHandler.Create();
    }

    public override void Dispose()
    {
        CrazyKapowManager.ResetSavedForTests();
        PromotionDayTargets.ResetForTests();
        ClockTrust.ResetForTests();
        ServerTime.Source = null;
        base.Dispose();
    }

    private long In(double hours) => (long)(now.AddHours(hours) - VxDate.Epoch).TotalSeconds;

    private static CrazyKapowCustom Day(string id, RebateType kind, long end) => new() { ID = id, RebateType = kind, EndTime = end };

    private List<Hud_Button_CrazyKapow> Buttons()
    {
        var list = new List<Hud_Button_CrazyKapow>();
        hud.uiGrid!.Node.GetComponentsInChildren(list, true);
        return list.Where(b => !b.IsDestroyed).ToList();
    }

    [Fact]
    public void One_button_per_kind_hidden_on_an_untrusted_clock_and_gone_when_its_day_ends()
    {
        CrazyKapowManager.ImplantData(new[] { Day("egg", RebateType.EggShop, In(2)), Day("card", RebateType.MonthlyCard, In(48)) });
        Assert.Equal(new[] { "egg", "card" }, Buttons().Select(b => b.ID));
        Assert.All(Buttons(), b => Assert.True(b.Node.ActiveSelf));
        Assert.Equal("5%", Buttons()[0].ValueLabel!.Text);

        trusted = false;
        host.Step();
        Assert.All(Buttons(), b => Assert.False(b.Node.ActiveSelf));

        now = now.AddHours(3);
        host.Step();
        Assert.Equal(2, Buttons().Count);       // no day ends on an untrusted clock
        trusted = true;
        host.Step();
        host.Step();
        var left = Assert.Single(Buttons());
        Assert.Equal("card", left.ID);
        Assert.True(left.Node.ActiveSelf);
    }

    [Fact]
    public void A_tap_on_a_button_opens_its_days_popup()
    {
        CrazyKapowManager.ImplantData(new[] { Day("egg", RebateType.EggShop, In(2)) });
        Buttons()[0].Node.GetComponent<UiButton>()!.OnClick.Invoke();
        host.Step();
        var shown = Assert.IsType<Modal_CrazyKapow>(Manager.CurrentlyShowingPopup);
        Assert.Equal("egg", shown.Item!.m_ID);
    }
}
