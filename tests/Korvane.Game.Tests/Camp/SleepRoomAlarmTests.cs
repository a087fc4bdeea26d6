/*
 * Runs the alarm clock feature through its static manager, with the star count and saving replaced
 * by fields of the test. Start, called first in a test, boots the homes and a fake store. A test
 * then sets the stars, buys or places something, and steps the host two frames so that board
 * objects and popups catch up before it asserts. Countdown tests move the clock with Advance and
 * step again. The manager's state is static, so it is reset in the constructor and in Dispose.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Tests.Creatures;

namespace Zarvo.Korvane.Tests.Camp;

/// <summary>Alarm clocks: bonuses for star goals and their three places, purchases, the merge, the countdown on the board, saving.</summary>
public sealed class SleepRoomAlarmTests : HomeTest
{
    /// <summary>
    /// Read by the manager through GetStarCount when it needs the value, so a test sets it before
    /// calling OnStarCountUpdated or OnEnterHome.
    /// </summary>
    private int m_stars;
    /// <summary>
    /// Counts calls to SavePlayerData; nothing is written. Tests use it to prove both that a change
    /// saves and that a repeat does not.
    /// </summary>
    private int m_saves;
    /// <summary>
    /// Null until Start has run, which is why Dispose uses a null check.
    /// </summary>
    private Commerce.Purchases.TestPurchases? purchases;

    public SleepRoomAlarmTests()
    {
        // The reset comes before the hooks are set, so nothing it clears can undo them.
        VxAlarmClockManager.ResetForTests();
        VxAlarmClockManager.IsEnabled = () => true;
        VxAlarmClockManager.IsInHome = () => true;
        VxAlarmClockManager.GetStarCount = () => m_stars;
        VxAlarmClockManager.SavePlayerData = () => m_saves++;
    }

    public override void Dispose()
    {
        // Closes popups from the top while the host still exists. The loop ends when no live popup
        // is left, and the limit of eight keeps a popup that reappears from hanging the test run.
        for (int i = 0; i < 8 && PopupManager.Exists && PopupManager.Instance?.GetPopup()?.Popup is { IsDestroyed: false } p; i++) p.HideAsClosed();
        VxAlarmClockManager.ResetForTests();
        purchases?.Dispose();
        base.Dispose();
    }

    private HeadlessHost Start()
    {
        var host = StartHomes();
        Game.IsChangingScenes = false;
        // The store accepts purchases unless a test changes its Outcome. It sells alarm_bonus_9
        // too, a product the manager has no clock for, so that the test of an unknown purchase can
        // get past the store.
        purchases = Commerce.Purchases.TestPurchases.Start(host, FakeStoreOutcome.Buy, () => true,
            "alarm_bonus_1:0.99", "alarm_bonus_2:2.99", "alarm_bonus_3:4.99", "alarm_bonus_9:0.99");
        return host;
    }

    /// <summary>
    /// Destroyed objects are filtered out because the list may still hold them.
    /// </summary>
    private static List<DrawnObject> Live(string kind) =>
        DrawnObject.GetAllDrawnObjects().Where(o => !o.IsDestroyed && o.KindName == kind).ToList();

    /// <summary>
    /// Sorted, so that expectations do not depend on board order. A bonus without a clock shows up
    /// as "none" and fails the comparison instead of throwing.
    /// </summary>
    private static List<string> Carried() =>
        VxAlarmClockManager.GetAlarmBonusesOnBoard().Select(b => b.alarmClock?.id ?? "none").OrderBy(x => x).ToList();

    /// <summary>
    /// Goals 10, 15 and 22 compete for three places, and a bought clock takes one. With one bought,
    /// two places remain, and the lowest goals, 10 and 15, are served first.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 10, 15, 22 })]
    [InlineData(1, new[] { 10, 15 })]
    [InlineData(2, new[] { 10 })]
    [InlineData(3, new int[0])]
    public void Reaching_22_stars_at_once_drops_a_bonus_per_goal_while_bonuses_and_bought_clocks_leave_places(int bought, int[] dropped)
    {
        Start();
        // Skipping 3 - bought of the three clocks marks the last ones as bought: for 1, only the
        // third. The ids go straight into the set, so no store, popup or save is involved.
        foreach (var a in VxAlarmClockManager.alarmClocks.Skip(3 - bought)) VxAlarmClockManager.purchasedAlarmIds.Add(a.id);
        m_stars = 22;
        VxAlarmClockManager.OnStarCountUpdated();
        Host.Step(2);
        Assert.Equal(dropped, VxAlarmClockManager.spawnedStarGoals.OrderBy(g => g).ToArray());
        Assert.Equal(dropped.Length, Live(VxAlarmClockManager.k_bonusBlueprint).Count);
        // Each bonus carries a clock of its own, and none a bought one.
        var carried = Carried();
        Assert.Equal(carried.Distinct().Count(), carried.Count);
        Assert.DoesNotContain(carried, id => VxAlarmClockManager.purchasedAlarmIds.Contains(id));

        // The places are full: a further goal waits.
        m_stars = 40;
        VxAlarmClockManager.OnStarCountUpdated();
        Host.Step(2);
        // Goal 40 is reached, but the count on the board must stay as it was.
        Assert.Equal(dropped.Length, Live(VxAlarmClockManager.k_bonusBlueprint).Count);
    }

    [Fact]
    public void Entering_the_home_with_130_stars_marks_the_early_goals_given_and_awards_goal_125()
    {
        Start();
        m_stars = 130;
        // Entering the home differs from a star update, which drops a bonus for as many goals as
        // there are places. Here the six goals below 125 are only recorded, so they cannot drop
        // later, and one bonus appears.
        VxAlarmClockManager.OnEnterHome();
        Host.Step(2);
        Assert.Equal(new[] { 10, 15, 22, 40, 55, 70, 125 }, VxAlarmClockManager.spawnedStarGoals.OrderBy(g => g).ToArray());
        Assert.Single(Live(VxAlarmClockManager.k_bonusBlueprint));
        Assert.Equal(new[] { "alarm_bonus_1" }, Carried());
    }

    [Fact]
    public void Buying_a_clock_whose_bonus_lies_on_the_board_replaces_the_bonus_and_shortens_every_sleep()
    {
        Start();
        var home = Home(0, minutes: 60);
        // Fifteen stars reach goals 10 and 15, which puts two bonuses on the board, the second
        // carrying the clock bought below.
        m_stars = 15;
        VxAlarmClockManager.OnStarCountUpdated();
        Host.Step(2);
        Assert.Equal(new[] { "alarm_bonus_1", "alarm_bonus_2" }, Carried());

        Assert.True(AlarmStore.TryMakePurchase("alarm_bonus_2"));
        Host.Step(2);
        Assert.Equal(new[] { "alarm_bonus_1" }, Carried());
        Assert.Single(Live(VxAlarmClockManager.k_boughtBlueprint));
        Assert.Equal(15, VxAlarmClockManager.totalSleepReduction);
        // One save in total: dropping the two bonuses before the purchase made none.
        Assert.Equal(1, m_saves);
        // Sixty minutes are 3600 seconds, and 15% off leaves 3060. The home was placed before the
        // purchase, so the reduction reaches existing homes.
        Assert.Equal(3060f, home.SleepSeconds, 0.01f);
        var success = Assert.IsType<ModalGeneric1ButtonDefinition>(PopupManager.Instance!.GetPopup()!.PopupDefinition);
        Assert.Contains("15%", success.BodyText);

        // With two bought, one place is left.
        AlarmStore.TryMakePurchase("alarm_bonus_3");
        Host.Step(2);
        Assert.Equal(30, VxAlarmClockManager.totalSleepReduction);
        // The bonus that remains still counts against the three places, so even 200 stars award
        // nothing.
        Assert.Empty(VxAlarmClockManager.GetAwardingStarGoals(200));   // one bonus and two bought fill the three places
    }

    [Fact]
    public void A_purchase_of_an_unknown_product_is_reported_and_kept_by_the_store_and_changes_nothing()
    {
        Start();
        // The result is true because the store took the order; the manager's failure to find a
        // clock shows only in the log. The entry staying in the ledger means the purchase is not
        // lost.
        Assert.True(AlarmStore.TryMakePurchase("alarm_bonus_9"));
        Host.Step(2);
        Assert.Equal("alarm_bonus_9", Assert.Single(purchases!.Store.Ledger.Entries).ProductId);
        Assert.Empty(VxAlarmClockManager.purchasedAlarmIds);
        Assert.Equal(0, VxAlarmClockManager.totalSleepReduction);
        Assert.Contains(Host.Log, e => e.Level == global::Korvane.Engine.LogLevel.Error && e.Message.Contains("alarm_bonus_9"));
    }

    [Fact]
    public void Merging_two_bought_clocks_halves_sleep_and_saves_at_once()
    {
        Start();
        var home = Home(0, minutes: 60);
        AlarmStore.TryMakePurchase("alarm_bonus_1");
        Host.Step(2);
        AlarmStore.TryMakePurchase("alarm_bonus_2");
        Host.Step(2);
        Assert.Equal(30, VxAlarmClockManager.totalSleepReduction);
        // Placing the merged blueprint is enough to bring about the change; the test does not drag
        // two clocks together.
        var merged = Place(VxAlarmClockManager.k_mergedBlueprint, 2, 0);
        Host.Step(2);
        Assert.False(merged.IsDestroyed);
        // The merged clock sets the reduction to 50 instead of adding to the 30, and 3600 seconds
        // become 1800.
        Assert.Equal(50, VxAlarmClockManager.totalSleepReduction);
        // Two purchases and the merge make three saves.
        Assert.Equal(3, m_saves);
        Assert.Equal(1800f, home.SleepSeconds, 0.01f);
        // Another merged clock changes nothing, so it stores nothing again.
        Place(VxAlarmClockManager.k_mergedBlueprint, 3, 0);
        Host.Step(2);
        Assert.Equal(50, VxAlarmClockManager.totalSleepReduction);
        Assert.Equal(3, m_saves);
    }

    [Fact]
    public void A_bonus_counts_down_on_its_meter_and_goes_when_its_time_is_up()
    {
        Start();
        m_stars = 10;
        VxAlarmClockManager.OnStarCountUpdated();
        Host.Step(2);
        var bonus = Assert.Single(VxAlarmClockManager.GetAlarmBonusesOnBoard());
        Assert.Equal("alarm_bonus_1", bonus.alarmClock!.id);
        // The clock from goal 10 starts with half an hour, 1800 seconds, on which the times below
        // are based.
        Assert.Equal("00:30:00", bonus._progressMeterRider!.OptionalLabel_2!.Text);
        bonus.drawnObject!.Tapped();   // the tap offers the clock it carries
        Host.Step(2);
        var offer = Assert.IsType<Modal_TimedBonus>(PopupManager.Instance!.GetPopup()!.Popup);
        Assert.Same(bonus.alarmClock, offer.alarmClock);
        Assert.Equal("-75%", offer.m_discountAmount!.Text);
        // The offer is closed first, so the time that passes next is watched on the board's meter
        // alone.
        offer.Event_CloseButtonPressed();
        Advance(600);
        Host.Step(2);
        Assert.Equal("00:20:00", bonus._progressMeterRider.OptionalLabel_2.Text);
        // The slider shows the share of time left: 1200 of 1800 seconds.
        Assert.Equal(2f / 3f, bonus._meter!.ProgressBarSlider!.Value, 0.01f);
        // Together with the earlier 600 this makes exactly 1800, so the bonus goes when the limit
        // is reached, not only once it is passed.
        Advance(1200);
        Host.Step(2);
        Assert.Empty(Live(VxAlarmClockManager.k_bonusBlueprint));
    }

    [Fact]
    public void A_bonus_saves_its_clock_and_start_and_one_restored_past_its_timeout_goes_in_its_first_frame()
    {
        Start();
        m_stars = 10;
        VxAlarmClockManager.OnStarCountUpdated();
        Host.Step(2);
        var bonus = Assert.Single(VxAlarmClockManager.GetAlarmBonusesOnBoard());
        var record = bonus.drawnObject!.BuildSaveRecord();
        Assert.True(record.m_exists_alarmBonus);
        Assert.Equal("alarm_bonus_1", record.m_alarmBonusId);
        // The record holds the moment the bonus started, not the time left, so the countdown goes
        // on while the object does not exist.
        Assert.Equal(bonus.startingTime, record.m_alarmBonusStartingTime);
        // Removes the first bonus, so that what is examined next comes from the record only.
        bonus.drawnObject.DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
        Host.Step(2);

        // Restored ten minutes later it carries on; off longer than the half hour, it goes at once.
        Advance(600);
        var restored = DrawnObject.LoadFromSaveRecord(record, false, false, false)!;
        Host.Step(2);
        var again = restored.Node.GetComponent<Component_AlarmBonus>()!;
        Assert.Equal("alarm_bonus_1", again.alarmClock?.id);
        Assert.Equal("00:20:00", again._progressMeterRider!.OptionalLabel_2!.Text);
        restored.DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
        Host.Step(2);
        // The same record is loaded again with its old start: 600 + 1201 = 1801 seconds have
        // passed, one more than the bonus has.
        Advance(1201);
        restored = DrawnObject.LoadFromSaveRecord(record, false, false, false)!;
        Host.Step(2);
        Assert.True(restored.IsDestroyed);
    }

    [Fact]
    public void The_player_data_keeps_goals_clocks_and_reduction_and_an_unknown_saved_id_is_reported_and_kept()
    {
        Start();
        var r = new SaveData_PlayerData
        {
            spawnedStarGoals = new List<int> { 10, 15 }, purchasedAlarmIds = new List<string> { "alarm_bonus_1", "alarm_old" }, totalSleepReduction = 30,
        };
        VxAlarmClockManager.OnLoad(r);
        // An unknown id is logged but not dropped, so saving again does not erase something the
        // player bought.
        Assert.Contains(Host.Log, e => e.Level == global::Korvane.Engine.LogLevel.Error && e.Message.Contains("alarm_old"));
        var back = new SaveData_PlayerData();
        VxAlarmClockManager.OnSave(back);
        Assert.Equal(new[] { 10, 15 }, back.spawnedStarGoals.OrderBy(g => g));
        Assert.Equal(new[] { "alarm_bonus_1", "alarm_old" }, back.purchasedAlarmIds.OrderBy(x => x));
        Assert.Equal(30, back.totalSleepReduction);
        // Two kept ids leave one place, and goals 10 and 15 are already given, so 22 is the only
        // goal awarded however many stars there are.
        Assert.Equal(new[] { 22 }, VxAlarmClockManager.GetAwardingStarGoals(200));   // the kept id holds one of the three places
    }

    [Fact]
    public void The_offer_quotes_the_reduction_it_would_bring_its_price_and_badge_and_closes_when_its_time_runs_out()
    {
        Start();
        VxAlarmClockManager.purchasedAlarmIds.Add("alarm_bonus_1");
        // Set by hand to match the one bought clock, since adding the id directly does not go
        // through a purchase. The offer must quote the total after buying, 15 + 15 = 30%, not its
        // own share.
        VxAlarmClockManager.totalSleepReduction = 15;
        var alarm = VxAlarmClockManager.GetAlarmClockWithId("alarm_bonus_3")!;
        // The second argument is the time left in seconds; stepping 2.2 seconds below runs past
        // it.
        Modal_TimedBonus.Show(alarm, 2f);
        Host.Step(2);
        var offer = Assert.IsType<Modal_TimedBonus>(PopupManager.Instance!.GetPopup()!.Popup);
        Assert.Contains("30%", offer.m_label_body!.Text);
        Assert.Equal("$4.99", offer.m_label_cost!.Text);
        Assert.False(offer.m_discountBadge!.ActiveSelf);   // no discount on the day-long offer
        Host.StepSeconds(2.2);
        Assert.False(offer.IsVisible);

        // A hundred seconds is long enough that this offer does not close by itself during the
        // purchase.
        Modal_TimedBonus.Show(VxAlarmClockManager.GetAlarmClockWithId("alarm_bonus_2"), 100f);
        Host.Step(2);
        offer = Assert.IsType<Modal_TimedBonus>(PopupManager.Instance!.GetPopup()!.Popup);
        Assert.True(offer.m_discountBadge!.ActiveSelf);
        Assert.Equal("-25%", offer.m_discountAmount!.Text);
        // Changed after the offer is open and before the button is pressed, so the purchase is
        // refused. The player sees one popup, the ledger stays empty and the reduction does not
        // move.
        purchases!.Store.Outcome = FakeStoreOutcome.Declined;
        offer.Event_PurchaseButtonPressed();
        Host.Step(2);
        Assert.Equal(new[] { "Script/Dialog_Purcahase_Declined_Title" }, purchases.Popups);
        Assert.Empty(purchases.Store.Ledger.Entries);
        Assert.Equal(15, VxAlarmClockManager.totalSleepReduction);
    }
}
