using Zarvo.Framework.Core;
using Zarvo.Framework.Services.CRM;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Events.Welfare;

/// <summary>
/// The welfare hub and the first-purchase gift in the running game: the HUD's welfare button opens the hub on its first
/// available tab, the growth fund's free reward is claimed, the growth pack is bought in the desktop test store and
/// the paid rewards follow once; the first-purchase window sells its pack and gives day 1, day 2 opens after UTC
/// midnight, and a restart keeps every claim and grants nothing twice.
/// </summary>
public sealed class WelfareBootTests : BootTest
{
    private DateTimeOffset now = new(2026, 6, 10, 15, 0, 0, TimeSpan.Zero);
    private readonly Func<DateTimeOffset>? keptSource = ServerTime.Source;
    private FakeStore? store;

    public WelfareBootTests()
    {
        ServerTime.Source = () => now;
        PurchaseStores.Factory = () => store = new FakeStore(Path.Combine(dataDir, "store"));
    }

    public override void Dispose()
    {
        PurchaseStores.Factory = () => new FakeStore();
        ServerTime.Source = keptSource;
        base.Dispose();
    }

    private static Popup? Top => PopupManager.Instance!.GetPopup()?.Popup is { IsVisible: true } p ? p : null;

    private void Camp()
    {
        BootToCamp();
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        // The sign-in and next-day pages are done with: the hub's own tabs are what these tests open.
        SevenDaySignInView._currentDay = 8;
        SevenDaySignInView.PlayerLastClaimSevenDayRewardTime = Zarvo.Framework.Core.VxDate.ServiceUtcStamp;
        Component_Vitr_NextDayLogin.IsReceiveNextDayReward = true;
        Host.Step(5);
    }

    /// <summary>
    /// The day's first arrival opens the hub first (the sign-in reward waiting is what the player came back for), alone
    /// on screen, and once, with at most one popup after it; a restart the same day is no new day login: the hub stays
    /// shut (its pip shows the day waiting) and the restart opens no more than an arrival may.
    /// </summary>
    [Fact]
    public void The_day_login_opens_the_hub_first_and_once_and_a_restart_the_same_day_does_not_open_it_again()
    {
        AutomaticPopups = WelfarePopups = true;
        BootToCamp();
        var hub = CloseAutomaticPopupsUntilTheHub();
        Assert.True(hub is not null, "the day login opened the hub");
        Assert.Contains(hub!.Current, new[] { ActivityType.SevenDay, ActivityType.NextDay });   // a new player's first login reward waits
        var shown = OperationalActivityPopupManager.Log.Calls.Where(c => c.StartsWith("show:", StringComparison.Ordinal)).ToList();
        Assert.StartsWith("show:Welfare", Assert.Single(shown));
        hub.OnCloseClick();
        Assert.InRange(CountAutomaticPopupsToTheEnd(), 0, OperationalActivityPopupManager.MaxPerArrival - 1);

        RestartGame();
        OperationalActivityPopupManager.Log.Clear();
        StepUntilLanded(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null, "the camp again");
        Assert.True(CampSession.Current!.RestoredFromSave);
        Assert.InRange(CountAutomaticPopupsToTheEnd(), 0, OperationalActivityPopupManager.MaxPerArrival);
        Assert.DoesNotContain(OperationalActivityPopupManager.Log.Calls, c => c.StartsWith("show:Welfare", StringComparison.Ordinal));
    }

    /// <summary>Closes each automatic popup as it comes (each alone on screen) until none comes for a while; answers how many came.</summary>
    private int CountAutomaticPopupsToTheEnd()
    {
        int count = 0;
        for (int i = 0; i < 8; i++)
        {
            Host.StepSeconds(3);
            if (Top is null) return count;
            Assert.Equal(1, PopupManager.Instance!.ActivitiesPopupCount);
            Assert.IsNotType<Component_WelFareRoom>(Top);
            count++;
            PopupManager.Instance.HidePopup();
        }
        return count;
    }

    /// <summary>Closes each automatic popup as it comes (each alone on screen) until the hub shows or none comes any more.</summary>
    private Component_WelFareRoom? CloseAutomaticPopupsUntilTheHub()
    {
        for (int i = 0; i < 8; i++)
        {
            Host.StepUntilReal(() => Top is not null || OperationalActivityPopupManager.DayLoginDone, TimeSpan.FromSeconds(20), "the next automatic popup");
            if (Top is null) return null;
            Assert.Equal(1, PopupManager.Instance!.ActivitiesPopupCount);
            if (Top is Component_WelFareRoom room) return room;
            PopupManager.Instance.HidePopup();
        }
        return null;
    }

    [Fact]
    public void The_growth_fund_and_the_first_purchase_gift_are_claimed_bought_and_kept_across_a_restart()
    {
        Camp();
        var hud = InLevel_UIEventHandler.Current!;
        hud.WelflakeIconGreenPip();
        Assert.True(hud.welFlakeButton!.ActiveSelf);   // the growth fund holds the button

        // Offline there are no notices: the hub falls through to the growth tab.
        hud.welFlakeButton.GetComponent<UiButton>()!.OnClick.Invoke();
        Host.StepSeconds(0.6);
        var hub = Assert.IsType<Component_WelFareRoom>(Top);
        Assert.Equal(ActivityType.GrowReward, hub.Current);
        Assert.False(hub.tabButtons.Single(t => t.activityType == ActivityType.Notice).Node.ActiveSelf);
        var cells = Component_Vitr_GrowthReward.GrowthRrewardBigCells;
        Assert.Equal(GrowthRewardManager.GrowthDatas.Count, cells.Count);
        var first = cells[0];
        Assert.True(first.ReceiveButtonObject!.ActiveSelf);
        Assert.Equal(1, first.PlateStyle);   // points at the stage's score: claimable
        Assert.True(cells[^1].CanNotReceivedObject!.ActiveSelf);
        Assert.Equal(0, cells[^1].PlateStyle);
        // A detail card over the hub (a reward's picture opens one), closed, leaves the hub on the tab the player was on.
        hub.OnTabClicked(ActivityType.SevenDay);
        var objectReward = GrowthRewardManager.GrowthDatas[0].Rewards.First(r => WelfareRewards.CurrencyOf(r.RewardName) is null);
        Assert.True(Game.ShowInfoForBonusItem(objectReward.RewardName, 1, (int)ActivityType.Notice, false));
        Host.StepSeconds(0.6);
        Assert.NotSame(hub, Top);
        Top!.HideAsClosed();
        Host.StepSeconds(0.6);
        Assert.Same(hub, Top);
        Assert.Equal(ActivityType.SevenDay, hub.Current);
        hub.OnTabClicked(ActivityType.GrowReward);
        first = Component_Vitr_GrowthReward.GrowthRrewardBigCells[0];

        int coins = Currencies.GetCurrencyAmount(CurrencyID.Emblems), gems = Currencies.GetCurrencyAmount(CurrencyID.Premium);
        Host.TapOn(first.ReceiveButtonObject!);
        Host.Step(3);
        Assert.Equal([1], GrowthRrewardBigCell.RewardStageList);
        Assert.Equal(coins + 100, Currencies.GetCurrencyAmount(CurrencyID.Emblems));
        Assert.True(first.ContinueButtonNotBuyPack!.ActiveSelf);
        Assert.False(OperationalActivityPopupManager.ShouldShow);   // held while the claim plays
        // The claim's animation ends: the hub gives way to the reward popup, a slot per reward under its shown name.
        Host.StepSeconds(1.2);
        var rewardPopup = Assert.IsType<GeneralRewardPopup>(Top);
        Assert.False(hub.IsVisible);
        Assert.Equal(first.GrowthRewards.Select(r => r.BlueprintName), rewardPopup.RewardDefinition!.Names);
        Assert.All(first.GrowthRewards, r => Assert.Equal(GeneralRewardPopup.DisplayName(r.BlueprintName), r.Name));
        Host.StepSeconds(GeneralRewardPopup.CommonOpenWait + 0.1);
        Host.TapOn(rewardPopup.OkButton!);
        Host.StepSeconds(GeneralRewardPopup.CloseWait + 0.5);
        Assert.Null(Top as GeneralRewardPopup);
        Assert.True(OperationalActivityPopupManager.ShouldShow);   // automatic popups may run again
        hud.welFlakeButton.GetComponent<UiButton>()!.OnClick.Invoke();
        Host.StepSeconds(0.6);
        hub = Assert.IsType<Component_WelFareRoom>(Top);
        first = Component_Vitr_GrowthReward.GrowthRrewardBigCells[0];

        // The continue button without the pack offers it; the store sells it and the grant opens the paid rewards.
        store!.Outcomes.Enqueue(FakeStoreOutcome.Buy);
        first.GetPayRewards();
        Host.StepUntilReal(() => Component_Vitr_GrowthReward.HasBuyGrowth, TimeSpan.FromSeconds(20), "the growth pack");
        Host.Step(3);
        int packGems = PremiumCurrencyPackDefinition.GetGrowth()!.NumberOfGems;
        Assert.Equal(gems + packGems, Currencies.GetCurrencyAmount(CurrencyID.Premium));
        Assert.True(first.ContinueButtonObject!.ActiveSelf);
        first.GetPayRewards();
        first.GetPayRewards();   // a second press pays nothing more
        Host.Step(3);
        Assert.Equal(gems + packGems + 50, Currencies.GetCurrencyAmount(CurrencyID.Premium));
        Assert.True(first.ReceivedButtonObject!.ActiveSelf);
        Assert.Equal(2, first.PlateStyle);
        Assert.Equal(2, GrowthRrewardBigCell.ClaimedList.Count);

        // Closing after the growth page goes through the reward orb, which drops the pack's satchel in the camp.
        hub.OnCloseClick();
        Host.StepSeconds(2);
        Assert.Null(Top as Component_WelFareRoom);

        // The growth button of the activity column opens the fund on its own: the pack shows as owned and the
        // thank-you panel, already seen in the hub, does not come again.
        var growthButton = hud.uiGrid!.Node.Find("GrowthRewardButton")!;
        Assert.True(growthButton.ActiveSelf);
        growthButton.GetComponent<UiButton>()!.OnClick.Invoke();
        Host.StepSeconds(0.6);
        var growth = Assert.IsType<Component_Vitr_GrowthRewardWindow>(Top);
        Assert.True(growth.Page!.BoughtMark!.ActiveSelf);
        Assert.False(growth.Page.GrowthPackSuccessPopup!.ActiveSelf);
        Assert.Equal(GrowthRewardManager.GrowthDatas.Count, Component_Vitr_GrowthReward.GrowthRrewardBigCells.Count);
        Assert.True(Component_Vitr_GrowthReward.GrowthRrewardBigCells[0].ReceivedButtonObject!.ActiveSelf);
        // The help card names the camp's points; a tap on it puts it away.
        Host.TapOn(growth.Page.Node.FindDeep("HelpButton")!);
        Assert.True(growth.Page.TipsObject!.ActiveSelf);
        Assert.EndsWith(": " + GrowthRewardManager.Score.ToString(System.Globalization.CultureInfo.InvariantCulture), growth.Page.TipsScoreLabel!.Text);
        Host.TapOn(growth.Page.TipsObject);
        Assert.False(growth.Page.TipsObject.ActiveSelf);
        growth.Close();
        Host.StepSeconds(0.6);
        Assert.Null(Top as Component_Vitr_GrowthRewardWindow);

        // The first-purchase gift: the offer starts, the pack is bought, day 1 is claimed, day 2 waits for midnight.
        // (An offer an earlier test started on another clock is not this player's.)
        FirstChargeManager.FirstChargeDuration = 0;
        FirstChargeManager.SetFirstChargeDuration();
        long end = FirstChargeManager.FirstChargeDuration;
        FirstChargeManager.SetFirstChargeDuration();
        Assert.Equal(end, FirstChargeManager.FirstChargeDuration);   // a second trigger keeps the end
        Component_Vitr_FirstCharge.RefreshFirstChargeCanReceiveCount();
        Assert.True(Component_Vitr_FirstCharge.CanShow);
        Component_Vitr_FirstCharge.Show();
        Host.StepSeconds(0.6);
        var window = Assert.IsType<Component_Vitr_FirstCharge>(Top);
        Assert.All(window.firstChargeCells, c => Assert.Equal(3, c.State));
        Assert.True(window.ClockObject!.ActiveSelf && window.DisCountObject!.ActiveSelf && window.ValueObject!.ActiveSelf);
        Assert.Equal("72:00:00", window.ClockLabel!.Text);   // the offer's three days on the stopped server clock
        Assert.Equal("Value 60X", window.DisCountLabel!.Text);
        Assert.Equal("Day 2", window.firstChargeCells[1].firstChargeRewardCells[0].DaysLabel!.Text);
        Host.TapOn(window.Node.FindDeep("HelpButton")!);
        Assert.True(window.Tips!.ActiveSelf);
        Host.TapOn(window.Tips);
        Assert.False(window.Tips.ActiveSelf);
        var reward = window.firstChargeCells[0].firstChargeRewardCells[2];
        Host.TapOn(reward.Node);   // the reward's detail card, over the window, with the glows out
        Host.StepSeconds(0.6);
        Assert.NotSame(window, Top);
        Assert.False(window.firstChargeCells[0].canReceiveLightEffect!.ActiveSelf);
        Top!.HideAsClosed();
        Host.StepSeconds(0.6);
        Assert.Same(window, Top);
        store.Outcomes.Enqueue(FakeStoreOutcome.Buy);
        Host.TapOn(window.GoToShopButton!);   // the window makes way for the store
        Host.StepUntilReal(() => FirstChargeManager.IsBuyFirstChargePack, TimeSpan.FromSeconds(20), "the first-charge pack");
        Host.StepSeconds(1);
        Assert.False(window.IsVisible);
        Assert.True(InLevel_UIEventHandler.Current!.FirstChargeIconEntry!.PipShown);   // day 1 waits on the HUD
        Component_Vitr_FirstCharge.Show();
        Host.StepSeconds(0.7);
        Assert.Same(window, Top);
        Assert.False(window.GoToShopButton!.ActiveSelf || window.ClockObject!.ActiveSelf || window.DisCountObject!.ActiveSelf || window.ValueObject!.ActiveSelf);
        Assert.Equal([1, 0, 0], window.firstChargeCells.Select(c => c.State));
        Assert.True(window.firstChargeCells[0].TweensOn);   // the claimable day bobs
        Host.TapOn(window.firstChargeCells[0].ReceivObject!);
        Host.Step(3);
        Assert.Equal([1], FirstChargeManager.ClaimedList);
        Assert.Equal([2, 4, 0], window.firstChargeCells.Select(c => c.State));
        Assert.True(GuideMask.MaskUILock);   // the claim animation holds the screen
        Assert.False(OperationalActivityPopupManager.ShouldShow);
        window.firstChargeCells[1].GetRewards();   // before midnight: nothing
        Assert.Equal([1], FirstChargeManager.ClaimedList);
        window.Close();   // not while the claim plays
        Assert.True(window.IsVisible);
        // The animation ends: the window gives way to the reward popup, one line per reward of day 1.
        Host.StepSeconds(1.5);
        Assert.False(GuideMask.MaskUILock);
        var dayRewardPopup = Assert.IsType<GeneralRewardPopup>(Top);
        Assert.False(window.IsVisible);
        Assert.Equal(FirstChargeManager.GetFristChargeDaysDatas(1).Select(r => r.Reward), window.firstChargeCells[0].FirstChargeRewards.OrderBy(p => p.Key).Select(p => p.Value.BlueprintName));
        // Each line carries the reward's shown name, not its blueprint.
        Assert.Equal(FirstChargeManager.GetFristChargeDaysDatas(1).Select(r => GeneralRewardPopup.DisplayName(r.Reward)), window.firstChargeCells[0].FirstChargeRewards.OrderBy(p => p.Key).Select(p => p.Value.Name));
        Assert.All(window.firstChargeCells[0].FirstChargeRewards.Values, l => Assert.NotEqual(l.BlueprintName, l.Name));
        Host.StepSeconds(GeneralRewardPopup.CommonOpenWait + 0.1);
        Host.TapOn(dayRewardPopup.OkButton!);
        Host.StepSeconds(GeneralRewardPopup.CloseWait + 0.5);
        Assert.Null(Top as GeneralRewardPopup);
        Assert.True(OperationalActivityPopupManager.ShouldShow);
        // Opened again, the window shows day 1 claimed and day 2 waiting on its clock.
        Component_Vitr_FirstCharge.Show();
        Host.StepSeconds(0.6);
        window = Assert.IsType<Component_Vitr_FirstCharge>(Top);
        Assert.Equal([2, 4, 0], window.firstChargeCells.Select(c => c.State));
        Assert.True(window.firstChargeCells[1].clockObject!.ActiveSelf);
        Assert.False(window.firstChargeCells[1].TweensOn);
        window.Close();
        Host.StepSeconds(2);

        RestartGame();
        StepUntilLanded(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null, "the camp");
        Host.Step(10);
        Assert.True(Component_Vitr_GrowthReward.HasBuyGrowth);
        Assert.Equal([1], GrowthRrewardBigCell.RewardStageList);
        Assert.Equal(3, GrowthRrewardBigCell.ClaimedListAll[1].Count);
        Assert.True(FirstChargeManager.IsBuyFirstChargePack);
        Assert.Equal([1], FirstChargeManager.ClaimedList);
        Assert.Equal(end, FirstChargeManager.FirstChargeDuration);
        Assert.Empty(store.Ledger.Entries);
        Assert.False(FirstChargeManager.CanClaimRewards);

        now = new DateTimeOffset(2026, 6, 11, 0, 0, 5, TimeSpan.Zero);
        Assert.True(FirstChargeManager.CanClaimRewards);
        Assert.Equal(2, FirstChargeManager.ClaimNextDay(new List<FirstChargeRewardDef>()));
    }

    [Fact]
    public void The_hub_on_notices_orders_the_banners_leaves_out_unknown_kinds_and_opens_only_web_links()
    {
        Camp();
        Game.ConfigData = new CustomConfigData
        {
            Notices =
            [
                new NoticeCustom { Type = "custom", Background = "Spring", TopIndex = -1, Title = "Spring", Url = "" },
                new NoticeCustom { Type = "discord", Background = "BG_Social_Contact_Discord", TopIndex = 0, Title = "Discord [b]hi[/b]", Url = "https://discord.example.com/x" },
                new NoticeCustom { Type = "facebook", Background = "BG_Social_Contact_Reddit", TopIndex = 3, Title = "FB", Url = "javascript:alert(1)" },
                new NoticeCustom { Type = "myspace", TopIndex = 1, Title = "Unknown" },
            ],
        };
        Component_WelFareRoom.Show(ActivityType.Notice);
        Host.StepSeconds(0.6);
        var hub = Assert.IsType<Component_WelFareRoom>(Top);
        Assert.Equal(ActivityType.Notice, hub.Current);
        Assert.Equal(["FB", "Discord ［b］hi［/b］", "Spring"], hub.WelFlakeNoticeItems.Select(i => i.title!.Text));
        var fb = hub.WelFlakeNoticeItems[0];
        Assert.Equal("FACEBOOK", fb.bg_Label!.Text);   // the kind's label on the Reddit colours
        Assert.Equal(Component_WelFlakeNoticeItems.ColoursOf("BG_Social_Contact_Reddit").Bg, fb.bg!.Color);
        Assert.False(fb.OnClick_SocialButton());
        Assert.True(hub.WelFlakeNoticeItems[1].OnClick_SocialButton());
        Assert.Equal("discord.example.com", hub.WelFlakeNoticeItems[1].Host);
        Assert.Equal(["https://discord.example.com/x"], Host.OpenedUrls);

        // The growth banner opens its tab; closing after it goes through the reward orb; after notices only it hides directly.
        hub.banners[ActivityType.GrowReward].OnClick.Invoke();
        Assert.Equal(ActivityType.GrowReward, hub.Current);
        Assert.True(hub.isOpenGrowthUpPopup);
        hub.OnCloseClick();
        Assert.False(hub.isOpenGrowthUpPopup);
        Host.StepSeconds(1);
        Assert.Null(Top as Component_WelFareRoom);
    }

    private sealed class FakePage : WelfarePage
    {
        public int Opened;
        public override void Open() => Opened++;
    }

    [Fact]
    public void Without_notices_the_hub_falls_through_in_tab_order_and_only_an_openers_sign_in_page_plays_its_clip()
    {
        Camp();
        FakePage? sevenDay = null;
        WelfarePages.Register(ActivityType.SevenDay, parent => sevenDay = new SceneNode("SevenDayPage", parent).AddComponent<FakePage>());
        WelfarePages.Register(ActivityType.SevenDayTask, parent => new SceneNode("SevenDayTaskPage", parent).AddComponent<FakePage>());
        try
        {
            SevenDaySignInView._currentDay = 2;
            SevenDaySignInView._isClaimed = false;
            Game.ConfigData = null;
            Component_WelFareRoom.SevenDayTaskAvailable = static () => false;   // the seven-day tasks are over
            Component_WelFareRoom.Show(ActivityType.Notice);
            Host.StepSeconds(0.6);
            var hub = Assert.IsType<Component_WelFareRoom>(Top);
            Assert.Equal(ActivityType.SevenDay, hub.Current);   // no notices, no next-day page: the sign-in comes first
            Assert.Equal(1, sevenDay!.Opened);
            Assert.Equal("SevenDayLogin", hub.LastAnimation?.StateName);
            var tab = hub.tabButtons.Single(t => t.activityType == ActivityType.SevenDay);
            Assert.True(tab.greenPip!.ActiveSelf);
            Assert.Equal("!", tab.greenPipLabel!.Text);

            // The seven-day tasks are over: an opener asking for them gets the first available tab.
            hub.JumpWelFLakeType(ActivityType.SevenDayTask, true);
            Assert.Equal(ActivityType.SevenDay, hub.Current);
            Assert.False(hub.tabButtons.Single(t => t.activityType == ActivityType.SevenDayTask).Node.ActiveSelf);

            // A tab the player presses plays no clip; nothing to claim on the sign-in page, so the close hides at once.
            hub.tabButtons.Single(t => t.activityType == ActivityType.GrowReward).GetComponent<UiButton>()!.OnClick.Invoke();
            Assert.Equal(ActivityType.GrowReward, hub.Current);
            Assert.Null(hub.LastAnimation);
            hub.isOpenGrowthUpPopup = false;
            hub.OnCloseClick();
            Host.StepSeconds(1);
            Assert.Null(Top as Component_WelFareRoom);
        }
        finally
        {
            WelfarePages.Builders.Remove(ActivityType.SevenDay);
            WelfarePages.Builders.Remove(ActivityType.SevenDayTask);
            SevenDaySignInView.ResetForTests();
        }
    }

    [Fact]
    public void While_the_next_day_reward_waits_its_banner_shows_both_rewards_and_a_tap_on_it_opens_its_tab()
    {
        Camp();
        Component_Vitr_NextDayLogin.IsReceiveNextDayReward = false;
        Component_WelFareRoom.Show(ActivityType.Notice);
        Host.StepSeconds(0.6);
        var hub = Assert.IsType<Component_WelFareRoom>(Top);
        hub.OnTabClicked(ActivityType.Notice);
        var banner = hub.banners[ActivityType.NextDay];
        Assert.True(banner.Node.ActiveSelf);
        Assert.True(hub.nextDayReward1_icon!.Node.ActiveSelf);
        Assert.True(hub.nextDayReward2_icon!.Node.ActiveSelf);
        Assert.Equal(LevelData.k_nextDayLoginReward1, hub.nextDayReward1_icon.DrawnObj?.Definition?.BlueprintName);
        Assert.Equal(LevelData.k_nextDayLoginReward2, hub.nextDayReward2_icon.DrawnObj?.Definition?.BlueprintName);
        banner.OnClick.Invoke();
        Assert.Equal(ActivityType.NextDay, hub.Current);
    }
}
