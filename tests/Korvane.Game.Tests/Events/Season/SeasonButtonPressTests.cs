/*
 * Boots the game to the camp with the server time fixed one hour into a season, then drives the
 * HUD's season button and the pass screen mostly by pointer taps. The camp tests wait for the
 * season's progress first, because the button and the quests depend on it, and those that tap
 * close leftover popups before they do. Server time and the season manager are static, so the
 * constructor sets them before the boot and Dispose puts them back. Recorded "ui" events are read
 * from the local analytics sink to check what a tap reported.
 */
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;
using Zarvo.Framework.Services.Season;

namespace Zarvo.Korvane.Tests.Events.Season;

/// <summary>
/// The HUD's season button pressed with the pointer in a camp whose season runs: it opens the pass screen, and opens it
/// again after the screen was closed (the popup manager still names its last popup once the queue ran empty); with the
/// clock untrusted it shows its offline look and opens the offline dialog.
/// </summary>
public sealed class SeasonButtonPressTests : BootTest
{
    private readonly DateTimeOffset now;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the source from before the
    /// constructor replaces it.
    /// </summary>
    private readonly Func<DateTimeOffset>? keptSource = ServerTime.Source;

    public SeasonButtonPressTests()
    {
        SeasonManager.ResetFlowForTests();
        long period = SeasonSchedule.PeriodAt(DateTime.UtcNow);
        // The period comes from the real clock, but the time is then fixed at that period's start
        // plus one hour, so the season runs on whatever day the tests are run. Unlike in
        // SeasonBootTests the clock never advances.
        now = new DateTimeOffset(SeasonSchedule.Anchor.AddDays(period * SeasonSchedule.PeriodDays + SeasonSchedule.TeaserDays).AddHours(1));
        ServerTime.Source = () => now;
    }

    public override void Dispose()
    {
        ServerTime.Source = keptSource;
        SeasonManager.ResetFlowForTests();
        base.Dispose();
    }

    private static string? Top() => PopupManager.Instance?.GetPopup()?.Popup?.GetType().Name;

    [Fact]
    public void The_season_button_opens_the_pass_screen_and_opens_it_again_after_it_was_closed()
    {
        BootToCamp();
        Host.StepUntilReal(() => SeasonManager.HasAnyProgress, TimeSpan.FromSeconds(20), "the season's progress");
        // Quest 1 asks for three merges, so these three actions complete it and leave a reward to
        // claim; the Claimable state below rests on that.
        for (int i = 0; i < 3; i++) GameActionHandler.RegisterAction(GameActionTypeID.Match, null, 1);
        Host.Step(5);
        // A popup left over from the boot could take the tap meant for the button. The IsVisible
        // test also ends the loop when the manager still returns a popup that is already hidden,
        // which would otherwise keep it spinning.
        while (PopupManager.Instance?.GetPopup()?.Popup is { IsVisible: true } shown) { shown.HideAsClosed(); Host.Step(5); }
        var button = Component_Kesh_SeasonPassHUD.Instance!;
        Assert.Equal(SeasonPassHUDState.Claimable, button.State);
        var s = UiEventSystem.CameraOf(button.Node)!.WorldToScreenPoint(button.Node.Position);
        var at = new System.Numerics.Vector2(s.X, s.Y);

        // The second round is the real check: the same tap has to work again after the screen was
        // opened and closed once.
        for (int round = 0; round < 2; round++)
        {
            Host.Pointer.Tap(at);
            Host.Step(10);
            var screen = Assert.IsType<ModalSeasonPass>(PopupManager.Instance!.GetPopup()!.Popup);
            screen.OnCloseClicked();
            Host.Step(10);
            Assert.Null(Top());
        }

        // The clock going untrusted turns the shown button offline by itself, without a season event; a tap then
        // opens the offline dialog, and the trusted clock brings the button's state back.
        SeasonManager.ClockTrusted = static () => false;
        Host.Step(1);
        Assert.Equal(SeasonPassHUDState.Offline, button.State);
        Host.Pointer.Tap(at);
        Host.Step(10);
        // The offline dialog is recognised by its node's name, which equals the template's name,
        // and not by its type.
        Assert.Equal(OffLineDefinition.Template, PopupManager.Instance!.GetPopup()?.Popup?.Node.Name);
        PopupManager.Instance.GetPopup()!.Popup!.HideAsClosed();
        Host.Step(10);
        SeasonManager.ClockTrusted = static () => true;
        Host.Step(1);
        Assert.Equal(SeasonPassHUDState.Claimable, button.State);

        // Back from the background with the clock not yet synced again: offline until it is.
        Host.SetPaused(true);
        // Trust is withdrawn only while the host is paused, so the button has to pick the change
        // up within the one frame stepped after resuming.
        Host.Step(1);
        SeasonManager.ClockTrusted = static () => false;
        Host.SetPaused(false);
        Host.Step(1);
        Assert.Equal(SeasonPassHUDState.Offline, button.State);
    }

    /// <summary>
    /// The skip counts "ui" events of all screens, so it must come before the filter. With 7 events
    /// before, 2 of them from the pass screen, filtering first and then skipping 7 would also drop
    /// new ones.
    /// </summary>
    private IEnumerable<string?> SeasonUiEvents(int skip) =>
        Analytics.LocalSink.Named(dataDir, "ui").Skip(skip).Where(e => e["screen"] == "SeasonPass").Select(e => e["type"]);

    private void TapNode(SceneNode node)
    {
        // The node's position is projected through the camera that draws it, since the pointer
        // works in screen coordinates.
        var p = UiEventSystem.CameraOf(node)!.WorldToScreenPoint(node.Position);
        Host.Pointer.Tap(new System.Numerics.Vector2(p.X, p.Y));
        Host.Step(5);
    }

    [Fact]
    public void A_boost_badge_opens_its_tooltip_a_second_tap_closes_it_and_the_offer_leads_to_the_gold_pass()
    {
        BootToCamp();
        Host.StepUntilReal(() => SeasonManager.HasAnyProgress, TimeSpan.FromSeconds(20), "the season's progress");
        Host.Step(5);
        while (PopupManager.Instance?.GetPopup()?.Popup is { IsVisible: true } shown) { shown.HideAsClosed(); Host.Step(5); }
        TapNode(Component_Kesh_SeasonPassHUD.Instance!.Node);
        var screen = Assert.IsType<ModalSeasonPass>(PopupManager.Instance!.GetPopup()!.Popup);
        var tip = screen.BoostTip!;
        Assert.False(tip.IsShown);
        // Counted after the screen is open, so the events of opening it stay out of the comparison
        // at the end.
        int before = Analytics.LocalSink.Named(dataDir, "ui").Count();

        TapNode(screen.Node.FindDeep("BoostButton0")!);
        Assert.True(tip.IsShown);
        Assert.Equal((int)SeasonQuestRewardType.SpeedBoost, tip.LastPressedId);
        Assert.Equal(ScriptLocalization.GetOrTerm("Script/Season/Tooltip/Speedboost"), tip.Name!.Text);
        Assert.Equal("+0%", tip.Feature!.Text);
        Assert.True(tip.GoldPassOffer!.ActiveSelf);          // no gold pass: the offer, not the description
        Assert.False(tip.Description!.Node.ActiveSelf);
        Assert.True(tip.LevelRing!.ActiveSelf);
        Assert.Equal("0%", tip.LevelLabels[0]!.Text);

        TapNode(screen.Node.FindDeep("BoostButton0")!);
        Assert.False(tip.IsShown);
        TapNode(screen.Node.FindDeep("BoostButton2")!);
        Assert.True(tip.IsShown);
        // The storage badge shows its own ring in place of the level ring, so the tooltip has to
        // switch both when it is reused for another badge.
        Assert.True(tip.StorageRing!.ActiveSelf);
        Assert.False(tip.LevelRing.ActiveSelf);
        Assert.Equal("x1", tip.Feature.Text);

        TapNode(tip.Node!.FindDeep("GoldPassButton")!);
        Assert.False(tip.IsShown);
        Assert.IsType<ModalSeasonPurchase>(PopupManager.Instance.GetPopup()!.Popup);
        Assert.False(screen.IsVisible);
        // The speed badge is listed twice because the tap that closes its tooltip is recorded like
        // the one that opened it. The tap on the gold pass offer adds no event under this screen.
        Assert.Equal(["ShowToolTipForSpeedBuff", "ShowToolTipForSpeedBuff", "ShowToolTipForStorageBuff"],
            SeasonUiEvents(before));
    }

    [Fact]
    public void A_rows_claim_button_claims_what_is_open_and_says_which_side_was_pressed()
    {
        BootToCamp();
        Host.StepUntilReal(() => SeasonManager.HasAnyProgress, TimeSpan.FromSeconds(20), "the season's progress");
        for (int i = 0; i < 3; i++) GameActionHandler.RegisterAction(GameActionTypeID.Match, null, 1);
        Host.Step(5);
        while (PopupManager.Instance?.GetPopup()?.Popup is { IsVisible: true } shown) { shown.HideAsClosed(); Host.Step(5); }
        TapNode(Component_Kesh_SeasonPassHUD.Instance!.Node);
        var screen = Assert.IsType<ModalSeasonPass>(PopupManager.Instance!.GetPopup()!.Popup);
        int before = Analytics.LocalSink.Named(dataDir, "ui").Count();
        // Takes the first column whose free claim button is showing; with only quest 1 completed
        // by the three merges, that is quest 1's reward, checked below on the free side.
        var claim = screen.Columns.Select(c => c.Free.Claim).First(n => n is { ActiveInHierarchy: true })!;
        TapNode(claim);
        Assert.Equal(["ClaimFreeReward"], SeasonUiEvents(before));
        Assert.True(SeasonManager.IsRewardClaimed(1, false));
    }

    [Fact]
    public void A_bonus_quest_done_flashes_the_vaults_mark_over_the_button_for_two_seconds()
    {
        BootToCamp();
        Host.StepUntilReal(() => SeasonManager.HasAnyProgress, TimeSpan.FromSeconds(20), "the season's progress");
        var progress = SeasonManager.ProgressService()!;
        // Finishing the active quest brings up the next, until none is active. The limit of 40
        // keeps the test from hanging should the active quest ever stay the same.
        for (int i = 0; i < 40 && progress.GetActiveQuestProgress() is { } a; i++) progress.FastFinishQuest(a.Id);
        if (!progress.DidBonusQuestsAndRewardsAssigned()) { SeasonManager.FillBonusQuestPool(); SeasonManager.FillBonusQuestRewardPool(); }
        var mark = Component_Kesh_SeasonPassHUD.Instance!._bonusRewardIndicator!;
        Assert.False(mark.Node.ActiveSelf);
        // The mark is asserted right after this call with no frame stepped, so it has to be
        // switched on within the call itself.
        SeasonManager.FastFinishActiveBonusQuest();
        Assert.True(mark.Node.ActiveSelf);
        Host.StepSeconds(1);
        Assert.Equal(1f, mark.Alpha);
        // 1 s plus 1.2 s is 2.2 s after the flash began, just past its two seconds; the check
        // before it fell in the part at full alpha.
        Host.StepSeconds(1.2);
        Assert.False(mark.Node.ActiveSelf);
    }

    /// <summary>
    /// The fades are linear over 0.25 s: 0.125 s is halfway in, giving 0.5, and 1.875 s is 0.125 s
    /// before the end at 2 s, giving 0.5 again. Later times stay at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.125f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(1.875f, 0.5f)]
    [InlineData(2.5f, 0f)]
    public void The_vaults_mark_fades_in_a_quarter_second_holds_and_fades_out(float t, float alpha) =>
        Assert.Equal(alpha, Component_Kesh_SeasonPassHUD.FlashAlpha(t), 3);
}
