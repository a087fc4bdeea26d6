/*
 * Checks the creature roster popup against a running camp. A test starts the camp, places
 * creatures and sets their energy, then opens the popup through Open and reads its rows, labels
 * and buttons. The roster keeps its lists between openings, so tests that change creatures close
 * it, step the host and open it again to see the new state. Preferences, the start kind and the
 * popup stack outlive a single test, so Dispose puts them back.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.CommandCenter;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Creatures;

/// <summary>The creature roster over the real camp: its order, energy labels, counts, the triple switch and the speed-up.</summary>
public sealed class RosterTests : CampSessionTest
{
    /// <summary>
    /// Preferences are touched only while the engine runs. The check matters because Dispose calls
    /// this after the test's own host has been disposed.
    /// </summary>
    private static void ClearKeys()
    {
        if (!Engine.IsRunning) return;
        Preferences.DeleteKey(CommandCenterView.k_IsFirstTripleOpen);
        Preferences.DeleteKey(CommandCenterView.k_IsFirstOpenCenterMenu);
        Preferences.DeleteKey(Game.k_TripleHarvestKey);
    }

    // A player past the opening guide: the camp stands with its creature homes.
    public RosterTests() => NewPlayerStart.Start = NewPlayerStart.StartKind.CampPastGuide;

    public override void Dispose()
    {
        NewPlayerStart.ResetForTests();
        // Closes leftover popups from the top down. It stops when none is left or the top one is
        // already destroyed, and the limit of eight ends the loop even if closing fails to take a
        // popup off the stack.
        for (int i = 0; i < 8 && PopupManager.Exists && PopupManager.Instance?.GetPopup()?.Popup is { IsDestroyed: false } p; i++) p.HideAsClosed();
        ClearKeys();
        if (Engine.IsRunning) Preferences.DeleteKey(Monster._monsterAllSleepKey);
        Monster.Debug_OpenFitRavovidus = false;
        base.Dispose();
    }

    /// <summary>
    /// With no popup showing, the first-open and triple keys are cleared, so the roster behaves as
    /// on a player's first opening. The three steps let the popup come up before it is fetched, and
    /// IsType fails if another popup is on top.
    /// </summary>
    private static CommandCenterView Open(HeadlessHost host)
    {
        Game.EnsurePersistentUi();
        if (!PopupManager.Exists || PopupManager.Instance!.GetPopup() is null) ClearKeys();
        CommandCenterView.Show();
        host.Step(3);
        return Assert.IsType<CommandCenterView>(PopupManager.Instance!.GetPopup()!.Popup);
    }

    /// <summary>
    /// The controller returns null past the last row, which ends the loop. The result is in display
    /// order, so tests can compare positions.
    /// </summary>
    private static List<Monster> Rows(CommandCenterView view)
    {
        var rows = new List<Monster>();
        for (int i = 0; view._controller!.GetMonster(i) is { } m; i++) rows.Add(m);
        return rows;
    }

    [Fact]
    public void A_creature_that_comes_to_the_camp_after_the_roster_first_opened_empty_is_listed_at_the_next_opening()
    {
        using var host = StartCamp(out var session);
        var view = Open(host);
        Assert.Empty(Rows(view));
        Assert.True(view._withoutCreaturesText!.ActiveSelf, "an empty camp's roster says it has no creatures");
        // Closing and stepping makes the next Open a real reopening. The creature is placed in
        // between, so a roster that trusted its old, empty list would miss it.
        view.CloseClick();
        host.Step(3);

        // A creature is born in the camp while the roster is closed (it keeps its lists between openings).
        var born = (Monster)PlaceNear(session, "Mossback_1");
        host.Step(2);
        view = Open(host);
        Assert.Equal(new[] { born }, Rows(view));
        Assert.False(view._withoutCreaturesText!.ActiveSelf, "the roster says 'no creatures' with a creature in the camp");
        Assert.Equal(":1/1", view.m_actionableLabel!.Text);
    }

    [Fact]
    public void Rows_go_by_actions_left_a_spent_creature_last_with_its_sleep_lock_and_fitted_creatures_unlisted()
    {
        using var host = StartCamp(out var session);
        var a = (Monster)PlaceNear(session, "Mossback_2");
        var b = (Monster)PlaceNear(session, "Mossback_2", new System.Numerics.Vector2(2, 0));
        var c = (Monster)PlaceNear(session, "Mossback_2", new System.Numerics.Vector2(-2, 0));
        var member = (Monster)PlaceNear(session, "Mossback_1", new System.Numerics.Vector2(0, 2));
        host.Step(2);
        // One spent creature and two with equal energy: the expected order is b, c, then a. The
        // fitted one is left out of the rows and so out of the counts too.
        a.m_fitWorkCapacityLeft = 0;
        b.m_fitWorkCapacityLeft = c.m_fitWorkCapacityLeft = 4;
        member.MonsterFitState = MonsterFitStateID.Fitted;

        var view = Open(host);
        var rows = Rows(view);

        Assert.DoesNotContain(rows, m => ReferenceEquals(m, member));
        int ib = rows.FindIndex(m => ReferenceEquals(m, b)), ic = rows.FindIndex(m => ReferenceEquals(m, c));
        Assert.True(ib < ic);                                               // equal energy keeps the list's order
        Assert.Same(a, rows.Last(m => m.m_fitWorkCapacityLeft == 0));
        Assert.True(rows.IndexOf(a) > ic);
        Assert.Contains(":", view.m_actionableLabel!.Text);
        // Both labels share the row count as their total. With just a, b and c listed, they read
        // :2/3 for creatures with actions left and :1/3 for spent ones.
        int working = rows.Count(m => m.m_fitWorkCapacityLeft > 0);
        Assert.Equal(":" + working + "/" + rows.Count, view.m_actionableLabel.Text);
        Assert.Equal(":" + (rows.Count - working) + "/" + rows.Count, view.m_relaxLabel!.Text);

        var row = view._contentScroller!.Items.Select(i => i.Node.GetComponent<CommandCenterScrollerItem>()!).ToList();
        int shownA = rows.IndexOf(a);
        // The scroller may hold fewer row items than there are creatures, so the lock is checked
        // only if the spent creature's row has one.
        if (shownA < row.Count) Assert.True(row[shownA].m_SleepLock!.ActiveSelf);
    }

    /// <summary>
    /// Green needs strictly more than the total: 6 of 5 is green, while 5 of 5 is already red. The
    /// colour covers the number left and not the total.
    /// </summary>
    [Theory]
    [InlineData(6, 5, "[c][1C7C02]6[-][/c]/5")]
    [InlineData(5, 5, "[c][ff0b0b]5[-][/c]/5")]
    [InlineData(4, 5, "[c][ff0b0b]4[-][/c]/5")]
    [InlineData(0, 9, "[c][ff0b0b]0[-][/c]/9")]
    public void Energy_shows_green_only_over_the_total_and_red_otherwise(int left, int total, string text) =>
        Assert.Equal(text, CommandCenterScrollerItem.EnergyText(left, total));

    [Fact]
    public void A_hatch_bonus_reads_as_a_full_bar_and_counts_down_from_it_never_above_the_maximum()
    {
        using var host = StartCamp(out var session);
        var m = (Monster)PlaceNear(session, "Mossback_1");
        host.Step(2);
        int own = m.MonsterDef!.WorkCapacity;
        // Starts all four counters at the kind's own capacity, so that whatever lies above it
        // afterwards is the hatch bonus.
        m.m_workCapacityLeft = m.m_workCapacityInitial = m.m_fitWorkCapacityLeft = m.m_fitWorkCapacityTotal = own;
        m.TryAddExtraActionsOnBeingHatched();
        int full = m.m_fitWorkCapacityLeft;
        Assert.True(full > own, "a newly hatched first-level creature gets extra actions");

        var view = Open(host);
        var row = view._contentScroller!.Items[0].Node.GetComponent<CommandCenterScrollerItem>()!;
        Assert.Equal(CommandCenterScrollerItem.EnergyText(full, full), row._ravoviduEnergyLabel!.Text);
        view.CloseClick();
        host.Step(3);

        // Work is imitated by lowering both counters by hand. The maximum must stay at the bonus
        // level: if full were 12, the row would go from 12/12 to 11/12, and the roster, info popup
        // and info bar must agree on it.
        m.m_workCapacityLeft--;   // one action of work
        m.m_fitWorkCapacityLeft--;
        view = Open(host);
        row = view._contentScroller!.Items[0].Node.GetComponent<CommandCenterScrollerItem>()!;
        Assert.Equal(CommandCenterScrollerItem.EnergyText(full - 1, full), row._ravoviduEnergyLabel!.Text);
        Assert.EndsWith("/" + full, Component_Vitr_ObjInfoPopup.EnergyText(m.m_fitWorkCapacityLeft, m.EnergyMaximum));
        Assert.Contains($" {full - 1}/{full} ", m.GetDescriptionForInfoBar());   // the info bar never reads "12/4"
    }

    /// <summary>
    /// Every click flips the setting, while the mark also depends on the level being a home area.
    /// The clicks run on, off, on at home, then off and on away, where the last one must leave the
    /// mark hidden.
    /// </summary>
    [Fact]
    public void The_triple_switch_turns_harvesting_on_and_off_at_home_and_stays_hidden_away()
    {
        using var host = StartCamp(out _);
        var view = Open(host);
        Assert.False(view.On!.ActiveSelf);
        Assert.True(view.Guide!.ActiveSelf);                               // the first opening hints at the switch

        view.Click3XCollection();
        Assert.True(Game.IsTripleHarvest);
        Assert.True(view.On.ActiveSelf);
        Assert.False(view.Guide.ActiveSelf);
        view.Click3XCollection();
        Assert.False(Game.IsTripleHarvest);
        Assert.False(view.On.ActiveSelf);

        // Away from home the switch reads as off: the mark stays hidden even when turned on.
        view.Click3XCollection();
        Assert.Equal(1, CommandCenterView.IsFirstTripleOpen);
        var board = DrawnObject.CurrentBoard!;
        var home = board.m_ownerLevel;
        // Swaps the owner of the current board for a level that is not a home area, which changes
        // what the open roster sees without leaving the camp. The finally block restores it even
        // when a check fails, so that teardown runs on the real level.
        board.m_ownerLevel = new Level("Level_Away_Roster") { Data = new LevelData { ID = "Level_Away_Roster", IsAHomeArea = false } };
        try
        {
            view.Click3XCollection();                                      // off
            Assert.False(Game.IsTripleHarvest);
            view.Click3XCollection();                                      // on, but it reads as off here
            Assert.Equal(1, CommandCenterView.IsFirstTripleOpen);
            Assert.False(view.On.ActiveSelf);
        }
        finally { board.m_ownerLevel = home; }
    }

    [Fact]
    public void The_speed_up_shows_only_with_sleepers_and_opens_the_busiest_homes_room()
    {
        using var host = StartCamp(out var session);
        var homes = Component_MonsterHome.GetAllMonsterHomes();
        // Emptied first, so the button starts hidden and the one sleeper added later makes the
        // last home the busiest.
        foreach (var h in homes) h.Sleepers.Clear();
        var view = Open(host);
        Assert.False(view._sleepUpButton!.Node.ActiveSelf);
        view.CloseClick();
        host.Step(3);

        Preferences.SetInt(Monster._monsterAllSleepKey, 1);                 // no first all-asleep guide over the roster
        var home = homes.Last();
        var sleeper = (Monster)PlaceNear(session, "Mossback_1");
        host.Step();
        home.Sleepers.Add(sleeper);
        view = Open(host);
        Assert.True(view._sleepUpButton!.Node.ActiveSelf);
        Assert.Same(home, view.monsterHome_most);
        var opened = new List<Component_MonsterHome>();
        // Replaces the action that opens the room with one that records the home, so the click can
        // be checked without opening a second popup.
        Component_MonsterHome.OpenSleepRoom = h => opened.Add(h);

        view.Event_SpeedUpClicked();

        Assert.Same(home, Assert.Single(opened));
        home.Sleepers.Clear();
    }

    [Fact]
    public void The_speed_up_is_hidden_on_a_board_without_homes()
    {
        using var host = StartCamp(out _);
        // Homes are copied to a list before any is destroyed, so removals cannot upset the
        // enumeration. With none left, the roster must open with an empty home list and not fail.
        foreach (var h in DrawnObject.GuidMap.Values.OfType<DrawnObject>().Where(o => o.HasCategory(CategoryID.MonsterHouse)).ToList())
            h.DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
        host.Step();
        var view = Open(host);
        Assert.False(view._sleepUpButton!.Node.ActiveSelf);
        Assert.Empty(view.monsterHomes);
    }

    /// <summary>
    /// An index with no breed of its own falls back to the show-all type instead of failing: 0, 6
    /// and 9 give type20, while 1 gives something else.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(9)]
    public void Tab_zero_and_any_index_past_the_breeds_show_every_creature(int index)
    {
        using var host = StartCamp(out _);
        var view = Open(host);
        Assert.Equal(ItemType.type20, view.GetMonsterType(index));
        Assert.NotEqual(ItemType.type20, view.GetMonsterType(1));
    }
}
