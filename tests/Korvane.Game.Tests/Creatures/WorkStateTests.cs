/*
 * Sets up a small board, lets creatures choose or carry out a task, and checks the state, the
 * actions spent and what is released afterwards. The usual path is: `NoOtherHarvests` silences
 * what the camp already holds, `Ready` places a target, the target is reserved, the harvest is
 * started on it, and the host steps until the creature arrives and finishes. That order matters,
 * because a harvest is started on an object already reserved for the creature. Both capacity
 * counters are set to the same value wherever a test depends on the actions left.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Creatures;

/// <summary>The own choice of a task, the harvest with its times and its spending, and stopping a task.</summary>
public sealed class WorkStateTests : HomeTest
{
    /// <summary>
    /// Clears the timer that holds back the harvest, so the object can be harvested at once.
    /// </summary>
    private DrawnObject Ready(string kind, int dx, int dy)
    {
        var o = Place(kind, dx, dy);
        o.m_harvestTimeoutTimer = null;
        return o;
    }

    /// <summary>
    /// Gives each harvestable now on the board a timer far longer than the waits in these tests, so
    /// a creature can't pick one of them. Call it before `Ready`: called afterwards, it would also
    /// block the target just placed.
    /// </summary>
    private static void NoOtherHarvests()
    {
        foreach (var h in DrawnObject.Harvestables.ToList()) h.m_harvestTimeoutTimer = new Timer(1e6f);
    }

    /// <summary>
    /// What the board offers the creature: something to attack, something to harvest, or neither.
    /// </summary>
    public enum Beside { Breakable, Bramble, Nothing }

    // Where the creature stands (camp or level), its actions left, what lies next to it, the relax switch, the task chosen.
    [Theory]
    [InlineData(true, 0, Beside.Breakable, false, MonsterStateID.Attack)]     // attack comes before sleep, even when spent
    [InlineData(true, 0, Beside.Bramble, false, MonsterStateID.Sleep)]
    [InlineData(true, 5, Beside.Bramble, true, MonsterStateID.Relax)]
    [InlineData(true, 5, Beside.Bramble, false, MonsterStateID.Harvest)]
    [InlineData(false, 0, Beside.Bramble, false, MonsterStateID.Harvest)]    // away from home nothing is counted and nobody sleeps
    [InlineData(false, 0, Beside.Bramble, true, MonsterStateID.Harvest)]     // nor relaxes
    [InlineData(true, 5, Beside.Nothing, false, MonsterStateID.Wander)]
    public void The_own_choice_takes_the_first_task_that_fits(bool home, int left, Beside board, bool forceRelax, MonsterStateID chosen)
    {
        Host = StartCamp(home);
        // Sleep and relax need a home to go to, so the rows in the camp get one.
        if (home) Place("MonsterHouse_1", 0, 2);
        NoOtherHarvests();
        // The pebble lies one cell away, within the initiation range of 3 set below, so a creature
        // at 0, 0 can attack it.
        if (board == Beside.Breakable) { Def("Pebble_1").RavoviduBreakable = true; Place("Pebble_1", 1, 0); }
        ((MonsterDefinition)Def("Mossback_1")).AttackInitiationRange = 3;
        if (board == Beside.Bramble) Ready("Bramble_3", 3, 2);
        Host.Step();
        var m = Creature(0, 0);
        // 0 makes the creature spent, 5 leaves it work to do. With the bramble in the camp and no
        // forced relaxing, that alone turns Sleep into Harvest.
        m.m_workCapacityLeft = m.m_fitWorkCapacityLeft = left;
        // Written in each row, false included, because the switch is static and would otherwise
        // keep the value of the row before.
        DEBUG.ForceAllMonstersToRelax = forceRelax;
        Globals.Seed(7);                                                   // the build chance of a non-builder: nothing to build here anyway

        m.ChooseAnAutonomousAction();

        Assert.Equal(chosen, m.MonsterState);
    }

    [Fact]
    public void At_a_camp_power_of_two_a_second_harvester_wanders_instead()
    {
        StartHomes();
        NoOtherHarvests();
        Ready("Bramble_3", 3, 2);
        // A second bush is ready, so the second creature is not turned away for want of a plant;
        // the camp's power of 2 is what stops it.
        Ready("Bramble_3", 5, 2);
        var first = Creature(0, 0);
        var second = Creature(1, 0);
        DrawnObject.TotalRavoviduPower = 2;
        first.ChooseAnAutonomousAction();
        Assert.Equal(MonsterStateID.Harvest, first.MonsterState);

        second.ChooseAnAutonomousAction();

        Assert.NotEqual(MonsterStateID.Harvest, second.MonsterState);
    }

    [Fact]
    public void A_full_board_says_so_once_in_the_run_and_the_creature_fills_its_time()
    {
        StartHomes();
        NoOtherHarvests();
        Ready("Bramble_3", 3, 2);
        var a = Creature(0, 0);
        var b = Creature(1, 0);
        // Filled only after the bush and the creatures have their places, since no empty living
        // cell is left afterwards.
        FillEveryEmptyLivingCell();
        TapFeedback.Recent.Clear();

        a.ChooseAnAutonomousAction();
        b.ChooseAnAutonomousAction();

        // Two creatures meet the full board but one tip appears: `hasShowSpaceNotEnoughTip` is set
        // with the first.
        Assert.Single(TapFeedback.Recent, r => r == "info:" + Monster.k_NeedMoreSpaceText + ":Red");
        Assert.True(Monster.hasShowSpaceNotEnoughTip);
        Assert.NotEqual(MonsterStateID.Harvest, a.MonsterState);
    }

    [Fact]
    public void A_harvest_asked_of_a_full_board_is_refused_over_the_plant_in_the_games_words()
    {
        StartHomes();
        NoOtherHarvests();
        var bush = Ready("Bramble_3", 3, 2);
        var m = Creature(0, 0);
        FillEveryEmptyLivingCell();
        TapFeedback.Recent.Clear();

        // On a full board the refusal already comes at the reservation, so no harvest is started.
        Assert.False(bush.TryReserveForHarvest(m, AutonomyLevelID.UserDirected));

        // The term the text tables hold, so the player reads "Need more space!" and not the term's name.
        Assert.Single(TapFeedback.Recent, r => r == "info:" + Monster.k_NeedMoreSpaceText + ":Red");
        Assert.Equal("Need more space!", ScriptLocalization.GetOrTerm(Monster.k_NeedMoreSpaceText));
    }

    private void FillEveryEmptyLivingCell()
    {
        // Works on a copy, because each pebble placed takes a cell out of the empty ones while the
        // loop runs.
        foreach (var c in Board.EmptyLivingCells.ToList())
        {
            var o = DrawnObject.Create("Pebble_1")!;
            // Position and cell are settled before `MainInitialization`, so the pebble is already
            // in its place when it is initialised.
            o.SetRootPosition(c.Center);
            o.OccupyMetaCell(new MetaCell(c));
            o.MainInitialization();
        }
        // Guards the tests that use this helper: with a cell left over, they would not be testing
        // a full board.
        Assert.Equal(0, Board.EmptyLivingCellsCount());
    }

    [Fact]
    public void A_relaxer_arriving_at_an_uncrowded_board_turns_back_at_the_door()
    {
        StartHomes();
        var home = Home(2, 0);
        var m = Creature(0, 0);
        Assert.True(m.TrySendToRelax());
        // The place in the home is taken when the creature sets out, not when it arrives, so it
        // has to be given back if the creature turns round.
        Assert.Contains(home.Relaxers, r => ReferenceEquals(r, m));

        Host.StepUntil(() => m.MonsterState != MonsterStateID.Relax, what: "arriving", maxFrames: 900);

        // Written as `Assert.True` with a message, so a failure names both the state reached and
        // the one before it.
        Assert.True(m.MonsterState == MonsterStateID.Idle, m.MonsterState + " after " + m.LastMonsterState);
        Assert.False(m.InHomeSleep);
        Assert.DoesNotContain(home.Relaxers, r => ReferenceEquals(r, m));
    }

    // The target's seconds, the creature's speed, whether a triple was asked, the target's charges (-1 unlimited),
    // the actions left: the harvest's seconds and the actions spent.
    [Theory]
    [InlineData(4f, 2f, false, -1, 10, 2f, 1)]
    [InlineData(4f, 1f, true, 5, 3, 12f, 3)]
    [InlineData(2f, 1f, true, 5, 3, 6f, 3)]
    [InlineData(2f, 1f, true, 2, 10, 2f, 1)]                              // two charges: a triple order harvests once
    [InlineData(2f, 1f, true, 5, 2, 2f, 1)]                               // two actions left: once
    public void A_harvest_lasts_the_targets_time_over_the_speed_three_times_for_a_triple(
        float seconds, float speed, bool triple, int charges, int left, float expected, int spent)
    {
        StartHomes();
        NoOtherHarvests();
        var bush = Ready("Bramble_3", 1, 0);
        // The length is seconds divided by speed, times three for a triple: 4 / 2 = 2 for a single
        // harvest, 4 / 1 * 3 = 12 and 2 / 1 * 3 = 6 for triples.
        bush.Definition!.HarvestSeconds = seconds;
        bush.m_startingHarvestCharges = charges;
        // With -1 the count of charges left is not touched, as the target is unlimited.
        if (charges > 0) bush.m_harvestChargesLeft = charges;
        var m = Creature(0, 0);
        m.MonsterDef!.HarvestSpeedMultiplier = speed;
        // A triple needs three actions and three charges. With 2 of either it falls back to one
        // harvest, so 2 / 1 = 2 seconds and one action spent.
        m.m_workCapacityLeft = m.m_fitWorkCapacityLeft = left;
        Assert.True(bush.TryReserveForHarvest(m, AutonomyLevelID.UserDirected));
        // Set before the harvest starts, because the time checked on arrival must already be the
        // triple one.
        m.Triple = triple;
        m.InitiateHarvestOnReservedObject(bush, AutonomyLevelID.UserDirected);

        Host.StepUntil(() => m.BeingSubState_UseObjectState == BeingSubState_UseObjectStateID.UsingObject, what: "arriving", maxFrames: 600);
        // Read in the first frame found in `UsingObject`, where part of a frame may already have
        // run off, hence the margin of 0.05.
        Assert.Equal(expected, m.m_harvestSecondsLeft, 0.05f);
        Assert.True(m.HasProgressMeter);
        // Ends at whichever comes first: the creature leaves the harvest or has the yield in its
        // hands.
        Host.StepUntil(() => m.MonsterState != MonsterStateID.Harvest || m.HasAnythingCarried, what: "the harvest", maxFrames: 1200);

        Assert.Equal(left - spent, m.m_fitWorkCapacityLeft);
        Assert.False(m.HasProgressMeter);
    }

    [Fact]
    public void A_harvested_landmark_hands_over_its_levels_loot_and_reports_the_harvest()
    {
        StartHomes();
        NoOtherHarvests();
        var landmark = Ready("SignBuilding0", 2, 0);
        landmark.IsLandmarkBuilding = true;
        // The level picks the loot table: 1 here and 1 in `GetLandMarkHarvestLoot` below must
        // agree, or the names would be compared with another level's table.
        landmark.m_landMarkLevel = 1;
        landmark.Definition!.HarvestSeconds = 0.5f;
        var table = landmark.Definition.GetLandMarkHarvestLoot(1)!;
        var m = Creature(0, 0);
        // Installed before the harvest, so the event it sends is recorded.
        var clients = RecordingAnalyticsClients.Install();
        Globals.Seed(3);
        Assert.True(landmark.TryReserveForHarvest(m, AutonomyLevelID.UserDirected));
        m.InitiateHarvestOnReservedObject(landmark, AutonomyLevelID.UserDirected);

        Host.StepUntil(() => m.HasAnythingCarried, what: "the landmark's harvest", maxFrames: 1200);

        Assert.NotEmpty(m.m_carryObjectList);
        var names = LootTable.AllLootTableMap[table.m_name];
        // The draw decides which items come, so the test only asks that each one carried belongs
        // to the table.
        Assert.All(m.m_carryObjectList, o => Assert.Contains(o.BlueprintName, names));
        var sent = Assert.Single(clients.Named("LandMark"));
        Assert.Equal("Harvest", sent["landmark_operation"]);
        Assert.Empty(landmark.m_harvesters);
    }

    [Fact]
    public void Picking_up_the_object_under_a_harvesting_creature_ends_the_harvest_and_frees_the_object()
    {
        StartHomes();
        NoOtherHarvests();
        var bush = Ready("Bramble_3", 1, 0);
        // Long enough that the harvest can't end by itself in the two frames stepped after the
        // object is picked up.
        bush.Definition!.HarvestSeconds = 30;
        var m = Creature(0, 0);
        Assert.True(bush.TryReserveForHarvest(m, AutonomyLevelID.Autonomous));
        m.InitiateHarvestOnReservedObject(bush, AutonomyLevelID.Autonomous);
        Host.StepUntil(() => m.BeingSubState_UseObjectState == BeingSubState_UseObjectStateID.UsingObject, what: "arriving", maxFrames: 600);

        // The selected flag plays the part of the player picking up the bush.
        bush.m_selected = true;
        Host.Step(2);

        Assert.Equal(MonsterStateID.Idle, m.MonsterState);
        // Both lists must be empty, or the bush would still count as taken by a creature that is
        // now idle.
        Assert.Empty(bush.m_harvesters);
        Assert.Empty(bush.m_users);
    }

    [Fact]
    public void Work_on_a_monument_spends_on_arrival_and_at_each_tick_and_stops_when_a_tick_finds_nothing()
    {
        StartHomes();
        var monument = Place("MonumentStone_1", 1, 0);
        Host.Step();
        var m = Creature(0, 0);
        // Two actions cover the whole course: arrival spends one (2 to 1), the first tick the
        // other (1 to 0), and the second tick finds none and ends the work.
        m.m_workCapacityLeft = m.m_fitWorkCapacityLeft = 2;
        m.InitiateWorkOnObject(monument, AutonomyLevelID.UserDirected);
        Host.StepUntil(() => m.BeingSubState_UseObjectState == BeingSubState_UseObjectStateID.UsingObject, what: "arriving", maxFrames: 600);
        Assert.Equal(1, m.m_fitWorkCapacityLeft);

        Host.StepUntil(() => m.m_fitWorkCapacityLeft == 0, what: "the first tick", maxFrames: 60);
        // Reaching 0 does not stop the work by itself; the creature stays at it until the next
        // tick.
        Assert.Equal(MonsterStateID.WorkOn, m.MonsterState);
        Host.StepUntil(() => m.MonsterState != MonsterStateID.WorkOn, what: "the second tick", maxFrames: 60);

        Assert.Equal(MonsterStateID.Idle, m.MonsterState);
        Assert.Equal(0, m.m_fitWorkCapacityLeft);
    }

    [Fact]
    public void Nothing_is_spent_away_from_home_or_early_in_the_guide()
    {
        Host = StartCamp(home: false);
        var m = Creature(0, 0);
        m.m_workCapacityLeft = m.m_fitWorkCapacityLeft = 1;
        m.TrySettlementWorkCapacity();
        Assert.Equal(1, m.m_fitWorkCapacityLeft);

        // The level's host is closed before `StartHomes` starts the camp's, so the two never run
        // side by side.
        Host.Dispose();
        StartHomes();
        var c = Creature(0, 0);
        c.m_workCapacityLeft = c.m_fitWorkCapacityLeft = 1;
        // At Step12 the call leaves the action unspent; at Step14 the same call takes it from 1 to
        // 0.
        GuideManager.Instance.CurrentGuideStep = GuideStep.Step12;
        c.TryUseAWorkCapacity();
        Assert.Equal(1, c.m_fitWorkCapacityLeft);
        GuideManager.Instance.CurrentGuideStep = GuideStep.Step14;
        c.TryUseAWorkCapacity();
        Assert.Equal(0, c.m_fitWorkCapacityLeft);
    }

    // The state, what it carries: whether the creature stops, and its state afterwards.
    [Theory]
    [InlineData(MonsterStateID.Idle, false, true, MonsterStateID.Idle)]
    [InlineData(MonsterStateID.Wander, false, true, MonsterStateID.Idle)]
    [InlineData(MonsterStateID.Harvest, false, true, MonsterStateID.Idle)]
    [InlineData(MonsterStateID.Build, false, true, MonsterStateID.Idle)]
    [InlineData(MonsterStateID.WorkOn, false, true, MonsterStateID.Idle)]
    [InlineData(MonsterStateID.Attack, false, true, MonsterStateID.Idle)]
    [InlineData(MonsterStateID.WalkToTarget, false, true, MonsterStateID.Idle)]
    [InlineData(MonsterStateID.Sleep, false, false, MonsterStateID.Sleep)]
    [InlineData(MonsterStateID.Relax, false, false, MonsterStateID.Relax)]
    [InlineData(MonsterStateID.DropItem, true, true, MonsterStateID.Idle)]  // the load is put down, never thrown away
    public void Interrupting_stops_every_task_but_a_stay_in_a_home(MonsterStateID state, bool carrying, bool stops, MonsterStateID after)
    {
        StartHomes();
        var m = Creature(0, 0);
        DrawnObject? load = null;
        if (carrying) { load = Loose("Dreamflower_1"); m.CarryAndDrop(load); }
        // Forced after the load is handed over, so the row's state is the one in effect when the
        // creature is interrupted.
        m.MonsterState = state;

        // True means the creature is free afterwards, not that something was stopped: the Idle row
        // also returns true.
        Assert.Equal(stops, m.SetToIdleIfInterruptible(true, true, false));

        Assert.Equal(after, m.MonsterState);
        // The load has to leave the creature's hands and still exist, so an interrupted delivery
        // loses nothing.
        if (load is not null) { Assert.False(load.IsDestroyed); Assert.False(m.HasAnythingCarried); }
    }

    [Fact]
    public void An_unknown_state_is_reported_and_left_alone()
    {
        StartHomes();
        var m = Creature(0, 0);
        // A number the interruption has no case for: it reports the state, returns false and does
        // not force the creature to Idle.
        m.MonsterState = (MonsterStateID)11;
        Assert.False(m.SetToIdleIfInterruptible(false, false, false));
        Assert.Contains(ErrorReporting.Recent, r => r.Message.Contains("Unhandled state '11'"));
        Assert.Equal((MonsterStateID)11, m.MonsterState);
    }

    [Fact]
    public void A_newborn_in_the_camp_greets_two_seconds_later_unless_held_and_one_back_from_a_save_never()
    {
        StartHomes();
        var greeted = new List<Monster>();
        Monster.Greeted += greeted.Add;
        var free = Creature(0, 0);
        var held = Creature(1, 0);
        // Built by hand instead of through `Creature`, because `LoadedFromSave` has to be set
        // before `MainInitialization` runs.
        var loaded = (Monster)DrawnObject.Create("Mossback_1")!;
        loaded.LoadedFromSave = true;
        loaded.SetRootPosition(At(2, 0).LeftCenterPoint);
        loaded.MainInitialization();

        // 60 frames are too early for a greeting, and the 80 that follow carry the test past the
        // two seconds.
        Host.Step(60);
        Assert.Empty(greeted);
        // Picked up while its greeting is still pending, which is enough to keep it from coming.
        held.m_selected = true;
        Host.Step(80);

        Assert.Same(free, Assert.Single(greeted));
    }
}
