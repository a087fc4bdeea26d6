/*
 * Follows a duplicate case through its life: the roll for it, the timer it runs on, its end when
 * unpaid, and payment, claim and shatter into the copy. A test starts the camp, makes a case
 * around a placed object and then moves the manual clock or calls the controller in place of the
 * player. The controller reaches its timers through a delegate, which is pointed at a service over
 * a store owned by the test. Replacing that service while keeping the store plays a restart. Paid
 * cases are known by their id in a static purchase list, which is cleared around the tests.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Korvane.Game.Tests.Core2b;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane.Tests.Objects;

/// <summary>Duplicate cases on the camp, with a timer service of their own on the manual clock.</summary>
public sealed class ProgressionDupeTests : ObjectMarkTest
{
    private TimerService? timers;
    /// <summary>
    /// Outlives the services built over it, so a timer started under one can be picked up by the
    /// next.
    /// </summary>
    private readonly MemoryTimerStore store = new();

    public ProgressionDupeTests()
    {
        // The controller, purchase list and server clock are static, so they are reset here as
        // well as in Dispose, whatever ran before.
        VxProgressionDupeController.ResetForTests();
        ShopSaveManager.PurchasedProgressionDupes.Clear();
        ServerTime.Reset();
        TimerService.TimerServiceURL = "";
    }

    public override void Dispose()
    {
        if (Engine.IsRunning) timers?.Destroy();
        VxProgressionDupeController.ResetForTests();
        ShopSaveManager.PurchasedProgressionDupes.Clear();
        ServerTime.Reset();
        Game.InAnEventArea = false;
        base.Dispose();
    }

    private HeadlessHost Start(bool home = true)
    {
        var host = StartWithRepoContent();
        BuildCamp(home);
        // Duplicates come once the camp's third area is open.
        DrawnObject.CurrentBoard?.FogMap?.FogAreas.Remove(FogGroupID.C);
        // Timers come last, once the camp stands. The service is made over the test's own store,
        // so the same call can be repeated later as a restart.
        UseTimers();
        return host;
    }

    /// <summary>A timer service over the test's store, as the game has one after a restart.</summary>
    private void UseTimers()
    {
        // The old service is destroyed before the new one reads the store, so two never run over
        // it together. On the first call there is none.
        timers?.Destroy();
        var t = new TimerService(store);
        t.Wake();
        t.Start();
        timers = t;
        // The delegate holds this one service and not the field, so it has to be set again for
        // each new service.
        VxProgressionDupeController.Timers = () => t;
    }

    /// <summary>
    /// Returns a case that has been through its main initialization, which the timer and progress
    /// bar tests read right after. The copy stands at 1, 1 and no source area is given.
    /// </summary>
    private DrawnObject Case(string copy, bool isFree = false)
    {
        var output = Place(copy, 1, 1);
        var jar = VxProgressionDupeController.CreateCloneCase(output, isFree, FogGroupID.NONE)!;
        Assert.NotNull(jar);
        jar.MainInitialization();
        return jar;
    }

    /// <summary>
    /// The length of a case timer at home, as the timer test below confirms with 3600 seconds.
    /// </summary>
    private static readonly TimeSpan Hour = TimeSpan.FromSeconds(3600);

    [Theory]
    [InlineData(1, 1, false, false, "ProgressionDupe_Case_1x1")]
    [InlineData(2, 2, false, false, "ProgressionDupe_Case_2x2")]
    [InlineData(2, 2, true, false, "ProgressionDupe_Case_Purchased_2x2")]
    [InlineData(1, 1, true, true, "ProgressionDupe_FreeCase_Purchased_1x1")]
    public void Case_kinds_are_named_by_the_copy_footprint(int w, int h, bool purchased, bool free, string expected)
    {
        // The name is built from the footprint and the two flags alone, so a bare definition will
        // do and no camp is started. A 2 by 2 copy that is paid for gives
        // ProgressionDupe_Case_Purchased_2x2.
        var def = new MatchObjectDefinition { BlueprintName = "Probe", WidthInTiles = w, HeightInTiles = h };
        Assert.Equal(expected, VxProgressionDupeController.GetBlueprintForWidthAndHeight(def, purchased, free));
    }

    [Theory]
    [InlineData(0.05f, true, 0.15f)]    // an undiscovered kind gets the first-time bonus
    [InlineData(0.95f, true, 1f)]       // capped at 1
    [InlineData(0.05f, false, 0.05f)]
    [InlineData(0f, true, 0f)]          // no chance chosen: no bonus either, never a case
    public void The_roll_uses_the_chosen_chance_with_the_first_time_bonus(float chance, bool undiscovered, float expected)
    {
        using var host = Start();
        var def = Def("Dreamflower_3");
        def.DupeChance = chance;
        def.DiscoveryState = undiscovered ? DiscoveryItemStateID.Undiscovered : DiscoveryItemStateID.Discovered;
        // The bonus is 0.1, so 0.05 gives 0.15, and 0.95 would give 1.05 but stops at 1. Four
        // decimals are compared because float sums are not exact.
        Assert.Equal(expected, def.GetDupeChance(false, false), 4);
        Assert.Equal(chance > 0, def.HasDupeChance(false, false));
        var output = Place("Dreamflower_3", 0, 0);
        // Fifty rolls are enough here, since with a chance of zero a single hit would already be
        // wrong. Rows with a chance above zero are not rolled, as their outcome is random.
        if (chance == 0) Assert.DoesNotContain(true, Enumerable.Range(0, 50).Select(_ => VxProgressionDupeController.ShouldDupe(output, false)));
    }

    [Theory]
    [InlineData(true, 3600)]
    [InlineData(false, 600)]
    public void A_case_timer_runs_for_the_area_length_on_the_server_clock(bool home, int seconds)
    {
        using var host = Start(home);
        var jar = Case("Dreamflower_3");
        var t = timers!.GetTimer(VxProgressionDupeController.GetDupeId(jar))!;
        Assert.Equal(seconds, t.Duration);
        Assert.Equal(EnumTimerStatus.STARTED, t.Status);
        // Measured against the server clock with a second of slack for the steps taken since the
        // case came.
        Assert.Equal(ServerTime.UtcNow.UtcDateTime, t.ActivationTime, TimeSpan.FromSeconds(1));
        Assert.NotNull(jar.GetProgressBar());
        Assert.NotNull(jar.Node.Find("DupeIcon"));
    }

    [Fact]
    public void An_unpaid_case_breaks_when_its_time_is_up()
    {
        using var host = Start();
        // Installed before the case is made, or its "visible" report would be missed and only
        // "expire" would be found.
        var sent = Zarvo.Framework.Services.Analytics.RecordingAnalyticsAdapter.Install();
        var jar = Case("Dreamflower_3");
        host.StepSeconds(1.5);
        Assert.False(jar.IsDestroyed);
        // The clock jumps the full hour, which comes on top of the 1.5 seconds already stepped, so
        // the timer is past its end. The steps after it let the expiry be handled.
        host.Clock.Advance(Hour);
        host.StepSeconds(1.5);
        Assert.True(jar.IsDestroyed || jar.MatchState == MatchStateID.Death);
        // The case was reported as it came and as it broke, each time with the copy it held.
        var steps = sent.Named("progression_dupe_funnel").ToList();
        Assert.Equal(["visible", "expire"], steps.Select(e => e["step"]));
        Assert.All(steps, e => Assert.Equal(("Dreamflower_3", "-1", "0"), (e["item_id"], e["amount"], e["item_iid"])));
        Assert.True(double.Parse(steps[0]["cooldown"]!, System.Globalization.CultureInfo.CurrentCulture) > 0);
        Assert.Null(timers!.GetTimer(VxProgressionDupeController.GetDupeId(jar)));
    }

    [Theory]
    [InlineData(false, true)]    // expired and never paid: removed as the camp loads
    [InlineData(true, false)]    // paid for: kept
    public void After_a_restart_an_expired_case_is_removed_unless_it_was_paid_for(bool paid, bool removed)
    {
        using var host = Start();
        var jar = Case("Dreamflower_3");
        string id = VxProgressionDupeController.GetDupeId(jar);
        if (paid) ShopSaveManager.PurchasedProgressionDupes.Add(id);
        // The service is gone before the clock moves, so the timer runs out while nobody watches
        // it. The case can then only be judged when it is loaded, 3605 seconds into a 3600 second
        // timer.
        timers!.Destroy();
        host.Clock.Advance(Hour + TimeSpan.FromSeconds(5));
        UseTimers();                                           // the timers come back from their store

        // Called by hand, as the case was not really reloaded: this is the step that checks the
        // returned timer against the purchase list.
        VxProgressionDupeController.OnProgressionDupeCaseCreation(jar, false);
        Assert.Equal(removed, jar.IsDestroyed || jar.MatchState == MatchStateID.Death);
    }

    [Fact]
    public void Paying_opens_a_cracked_case_whose_tap_shatters_into_the_copy()
    {
        using var host = Start();
        var jar = Case("Dreamflower_3");
        // Taken before payment, because OfferAccepted returns another object and the purchase is
        // booked under the id of the unpaid case.
        string id = VxProgressionDupeController.GetDupeId(jar);

        var opened = VxProgressionDupeController.OfferAccepted(jar, false)!;
        Assert.Equal("ProgressionDupe_Case_Purchased_1x1", opened.KindName);
        Assert.Contains(id, ShopSaveManager.PurchasedProgressionDupes);
        Assert.Null(timers!.GetTimer(id));
        Assert.True(opened.Node.GetComponent<ProgressionDupe>()!.cracks!.Enabled);
        Assert.Null(opened.GetProgressBar());
        Assert.Equal("Dreamflower_3", VxProgressionDupeController.GetLoot(opened));

        // Remembered now, since the case is gone after the shatter and the copy must turn up in
        // the same cell.
        var cell = opened.m_metaCell!.Anchor;
        var confirm = opened.m_confirmButton!;                            // the claim button over the cracked case
        Assert.NotNull(confirm);
        Assert.Equal(opened.X, confirm.Node.Position.X, 3);
        Assert.True(confirm.Node.Position.Y > opened.Y);
        confirm.Event_OnClicked();
        host.StepSeconds(2);
        Assert.True(confirm.Node.IsDestroyed);
        Assert.True(opened.IsDestroyed || opened.MatchState == MatchStateID.Death);
        Assert.Equal("Dreamflower_3", cell.Occupant?.KindName);
    }

    [Fact]
    public void Leaving_the_level_during_the_shatter_leaves_the_case_unopened()
    {
        using var host = Start();
        var opened = VxProgressionDupeController.OfferAccepted(Case("Dreamflower_3"), false)!;
        VxProgressionDupeController.CustomCall_ProgressionDupePurchasedTap(opened, false);
        // Half a second is inside the shatter, which needs longer to finish, so the level changes
        // while it is under way.
        host.StepSeconds(0.5);
        var home = Board.m_ownerLevel;
        Board.m_ownerLevel = new Level("Level_Away");
        host.StepSeconds(2);
        // The owner level is put back before the checks, so the clean-up meets the board it
        // expects.
        Board.m_ownerLevel = home;
        Assert.False(opened.IsDestroyed);
        Assert.Equal("ProgressionDupe_Case_Purchased_1x1", opened.KindName);
    }

    [Fact]
    public void Taps_on_a_paid_expired_or_timerless_case_open_no_offer_and_a_case_without_loot_reports()
    {
        using var host = Start();
        var jar = Case("Dreamflower_3");
        // Installed after the case was made, so its "visible" report is not recorded and an empty
        // list means that neither tap opened an offer.
        var sent = Zarvo.Framework.Services.Analytics.RecordingAnalyticsAdapter.Install();
        string id = VxProgressionDupeController.GetDupeId(jar);
        ShopSaveManager.PurchasedProgressionDupes.Add(id);
        VxProgressionDupeController.CustomCall_ProgressionDupeDialogOpen(jar, false);
        // The purchase is taken back so that the second tap is refused for its stopped timer and
        // not once more for being paid.
        ShopSaveManager.PurchasedProgressionDupes.Clear();
        timers!.StopTimer(id);
        VxProgressionDupeController.CustomCall_ProgressionDupeDialogOpen(jar, false);
        Assert.Empty(sent.Named("progression_dupe_funnel"));

        jar.CustomLootBundle.Clear();
        Assert.Null(VxProgressionDupeController.GetLoot(jar));
        Assert.Contains(VxProgressionDupeController.k_emptyLoot, Reported());
    }

    [Fact]
    public void No_free_case_comes_without_a_video_and_a_full_board_gets_none()
    {
        using var host = Start();
        var def = Def("Dreamflower_3");
        // With the chances at 1 a roll cannot fail, so a missing case comes from the missing video
        // or the full board.
        def.FreeDupeChance = def.FreeDupeChanceUnpaid = 1f;
        def.DupeChance = def.DupeChanceHigh = 1f;
        var output = Place("Dreamflower_3", 0, 0);
        // Starts as null so that a callback that never came is told apart from one that answered
        // false; Assert.False fails on null.
        bool? high = null;
        VxProgressionDupeController.CreateCase(output, true, (_, h) => high = h);
        host.Step(2);
        Assert.False(high);
        Assert.Empty(Living("ProgressionDupe_FreeCase_1x1"));

        // The same call is made twice, first with no free cell and then with one. The second
        // brings the case, which shows that the lack of room was what stopped the first.
        LeaveFree(0);
        VxProgressionDupeController.CreateCase(output, false, null);
        host.Step(2);
        Assert.Empty(Living("ProgressionDupe_Case_1x1"));
        FreeBlockers(1);
        VxProgressionDupeController.CreateCase(output, false, null);
        host.Step(2);
        Assert.Single(Living("ProgressionDupe_Case_1x1"));
    }
}
