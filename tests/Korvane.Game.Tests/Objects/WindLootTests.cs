/*
 * Follows wind loot from its table rows to a tapped flake: which row applies to a level, how a
 * level row becomes a wave schedule, and how a flake leaves the board. The schedule tests build a
 * level row in memory, turn it into a WindLoot and either feed it time by hand or read its wave
 * timer. The flake tests set up a camp, place a flake themselves, fill the board down to a given
 * number of free cells and call the tap handler directly. Table rows, reward choices and the spawn
 * hook are static, so a test's changes outlive its own objects.
 */
using System.Numerics;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane.Tests.Objects;

/// <summary>Floating seeds: the table's level bands, the wave schedule, the flakes' drift, kill line and tap.</summary>
public sealed class WindLootTests : TapTest
{
    public override void Dispose()
    {
        // The loaded rows are static and would otherwise still apply in the next test that asks
        // for a level's row.
        FloatingSeedManager.FloatingSeedDatas.Clear();
        Component_WindCarried.RestoreDefaults();
        base.Dispose();
    }

    /// <summary>
    /// Each row is one tab-separated text whose cells follow the header's order: level band, wave
    /// time, count, rewards.
    /// </summary>
    private static ExcelTextDataObject Sheet(params string[] rows) =>
        ExcelTextDataObject.FromTsv("_Data_FloatingSeed", "LevelRange\tWindLootTime\tWindLootCount\tWindLootReward\n" + string.Join("\n", rows) + "\n");

    /// <summary>
    /// The levels sit on the edges of the bands: "10,20" holds 10 to 19, so 20 finds nothing. "25"
    /// and "30,30" both have equal ends, and with the upper end excluded they hold no level, not
    /// even their own. A row of -1 means that none applies.
    /// </summary>
    [Theory]
    [InlineData(9, 0)]
    [InlineData(10, 1)]
    [InlineData(19, 1)]
    [InlineData(20, -1)]
    [InlineData(25, -1)]
    [InlineData(30, -1)]
    public void The_first_row_whose_band_holds_the_level_applies_its_upper_end_excluded_and_a_single_number_never(int level, int row)
    {
        // Five rows go in and four are kept, because the one with an empty level band is dropped.
        // Indexes 0 and 1 therefore remain "1,10" and "10,20".
        FloatingSeedManager.LoadFloatingSeedData(Sheet("1,10\t5,9\t1,2\tA", "10,20\t6,12\t2,3\tB, C", "\t1\t1\tSkipped", "25\t1\t1\tD", "30,30\t1\t1\tE"));
        Assert.Equal(4, FloatingSeedManager.FloatingSeedDatas.Count);
        Assert.Equal(new[] { "B", "C" }, FloatingSeedManager.FloatingSeedDatas[1].FloatingSeedReward);
        FloatingSeedManager.PlayerLevel = () => level;
        var found = FloatingSeedManager.GetCurrentLevelRange();
        // A level without a row still gets an object back; its null levelRange is what marks the
        // miss.
        if (row < 0) Assert.Null(found.levelRange);
        else Assert.Same(FloatingSeedManager.FloatingSeedDatas[row], found);
    }

    /// <summary>
    /// Fills the cells by the enum's column index, so 60 must stay above the highest index used
    /// here. Delay, count and wave delay are single numbers, which makes every draw from them
    /// certain: 2 s, 3 flakes and 10 s.
    /// </summary>
    private static ExcelRowData LevelRow(string wind, string speed)
    {
        var cells = Enumerable.Repeat("", 60).ToArray();
        cells[(int)_Data_Levels.Wind_Loot] = wind;
        cells[(int)_Data_Levels.Wind_Loot_Speed_Range] = speed;
        cells[(int)_Data_Levels.Wind_Loot_Spawn_Delay_Range_Seconds] = "2";
        cells[(int)_Data_Levels.Wind_Loot_Count_per_Wave_Range] = "3";
        cells[(int)_Data_Levels.Wind_Loot_Wave_Delay_Range_Seconds] = "10";
        var sheet = ExcelTextDataObject.FromTsv("_Data_Levels", string.Join("\t", Enumerable.Range(0, 60).Select(i => "c" + i)) + "\n" + string.Join("\t", cells) + "\n");
        return sheet.Rows[0];
    }

    [Fact]
    public void A_level_row_without_wind_loot_has_none_and_each_row_keeps_its_own_speed()
    {
        using var host = StartWithRepoContent();
        BuildCamp(home: false);
        // A speed is given here, so the null comes from the empty loot cell alone.
        Assert.Null(WindLoot.FromLevelRow(LevelRow("", "1,2")));
        var slow = WindLoot.FromLevelRow(LevelRow("Dreamflower_1", "1,2"))!;
        var fast = WindLoot.FromLevelRow(LevelRow("Dreamflower_1", "5,6"))!;
        Assert.Equal((1f, 2f), (slow.m_speed_Range.Min, slow.m_speed_Range.Max));
        slow.AtHome = () => false;
        // Starting the level is what publishes its speed range to the static CurrentSpeedRange.
        // The fast row was read after the slow one, so a range shared between rows would show 5
        // here instead of 1.
        slow.InitForNewLevel();
        Assert.Equal(1f, WindLoot.CurrentSpeedRange.Min);                 // the later row did not overwrite this level's speed
        Assert.Equal(5f, fast.m_speed_Range.Min);
    }

    [Fact]
    public void A_wave_of_three_spawns_at_three_spawn_delays_then_waits_a_wave_delay_for_a_new_count()
    {
        using var host = StartWithRepoContent();
        BuildCamp(home: false);
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        var wind = WindLoot.FromLevelRow(LevelRow("Dreamflower_1", "1"))!;
        wind.AtHome = () => false;
        var spawned = new List<float>();
        float t = 0;
        // The hook runs inside Update, before the loop adds to t. A spawn in the frame that starts
        // at 1.9 is thus noted as 2.0.
        WindLoot.SpawnFlake = _ => { spawned.Add(t + 0.1f); return null; };   // at the end of the frame's step
        wind.InitForNewLevel();
        Assert.Equal(3, wind.m_spawnsLeftThisWave);
        // Stops short of 18 s, so the list would also show a spawn that came too early within the
        // wave delay. The next loop carries on with the same t.
        for (; t < 17.5f; t += 0.1f) wind.Update(0.1f);
        // Rounding to a tenth absorbs the error that builds up from adding 0.1f again and again.
        Assert.Equal(new[] { 2f, 4f, 6f }, spawned.Select(s => MathF.Round(s, 1)));
        for (; t < 18.5f; t += 0.1f) wind.Update(0.1f);
        Assert.Equal(18f, MathF.Round(spawned[^1], 1));                   // 6 s + the 10 s wave delay + a 2 s spawn delay
        // The new wave drew 3 again and has just spent one.
        Assert.Equal(2, wind.m_spawnsLeftThisWave);
    }

    /// <summary>At home with every creature asleep a wave delay is a snooze draw; with one awake, or away, it is the usual delay.</summary>
    [Theory]
    [InlineData(true, 5, 3f)]
    [InlineData(true, 0, 10f)]
    [InlineData(false, 5, 10f)]
    public void A_wave_delay_that_begins_while_the_camp_sleeps_is_a_snooze(bool home, int power, float delay)
    {
        using var host = StartWithRepoContent();
        BuildCamp(home: false);
        var range = WindLoot.s_campAllAsleepWaveTimerRange;
        int before = DrawnObject.TotalRavoviduPower;
        try
        {
            // Equal ends make the snooze draw exactly 3, which tells it apart from the usual 10.
            WindLoot.s_campAllAsleepWaveTimerRange = new RangeF(3, 3);
            DrawnObject.TotalRavoviduPower = power;
            // No monster is active in any of the cases, so only home and power differ. A power of
            // 0 gives the usual delay even at home.
            Monster.ActiveMonsters.Clear();
            var wind = WindLoot.FromLevelRow(LevelRow("Dreamflower_1", "1"))!;
            wind.AtHome = () => false;
            wind.InitForNewLevel();
            // The level starts as if away and takes the case's own value only now, so that just
            // the coming delay depends on it.
            wind.AtHome = () => home;
            // With one spawn left, the decrement ends the wave and draws the delay at once.
            wind.m_spawnsLeftThisWave = 1;
            wind.DecrementSpawnCount();
            Assert.True(wind.m_inWaveDelay);
            Assert.Equal(delay, wind.m_waveTimer!.m_timeLeft, 3);

            wind.m_waveTimer.m_timeLeft = 50;                              // the last one falls asleep mid-delay
            // This call swaps the running delay for a snooze in all three cases, also away or with
            // a power of 0: 50 becomes 3.
            wind.AllCampMonstersAsleep();
            Assert.Equal(3f, wind.m_waveTimer.m_timeLeft, 3);
        }
        finally
        {
            // These statics are shared with other tests, so they are put back even when an
            // assertion throws.
            WindLoot.s_campAllAsleepWaveTimerRange = range;
            DrawnObject.TotalRavoviduPower = before;
        }
    }

    /// <summary>
    /// Makes a flake out of an ordinary pebble by adding the wind component, so no wave has to run
    /// first. The component is given its drawn object by hand.
    /// </summary>
    private DrawnObject Flake(Vector2 at)
    {
        var o = DrawnObject.Create("Pebble_1")!;
        o.SetRootPosition(new Vector3(at, 0));
        o.MainInitialization();
        o.Node.AddComponent<Component_WindCarried>().m_drawnObject = o;
        return o;
    }

    [Fact]
    public void An_untapped_flake_drifts_right_and_is_removed_past_the_kill_line_without_reward()
    {
        using var host = StartWithRepoContent();
        BuildCamp(home: false);
        host.Step();
        float kill = Component_WindCarried.KillLine(Board);
        var flake = Flake(new Vector2(kill - 0.5f, Board.CenterY));
        host.Step(2);
        var wind = flake.Node.GetComponent<Component_WindCarried>()!;
        // Position and speed are set after the first frames, so the start is known: 0.3 short of
        // the line at speed 3, which the second stepped below is ample to cross.
        flake.SetRootPosition(new Vector3(kill - 0.3f, Board.CenterY, 0));
        wind.m_speed = 3;
        float x0 = flake.X;
        host.Step(3);
        // The flake may already be gone after three frames, so either outcome passes.
        Assert.True(flake.X > x0 || flake.IsDestroyed);
        host.StepSeconds(1);
        Assert.True(flake.IsDestroyed || flake.MatchState == MatchStateID.Death);
    }

    /// <summary>A camp whose flakes give <paramref name="count"/> two-by-two satchels, which a crowded board cannot take as objects.</summary>
    private global::Korvane.Engine.Headless.HeadlessHost CampWithSatchelReward(int count)
    {
        // The caller owns the returned host and has to dispose it.
        var host = StartWithRepoContent();
        BuildCamp(home: false);
        host.Step();
        // At two by two cells, a satchel cannot stand on the single cell the tests leave free,
        // while an orb can.
        Def("Satchel_2").WidthInTiles = 2;
        Def("Satchel_2").HeightInTiles = 2;
        Component_WindCarried.RewardName = () => "Satchel_2";
        Component_WindCarried.RewardCount = () => count;
        return host;
    }

    [Fact]
    public void A_tapped_flake_on_a_board_too_full_for_its_reward_puts_exactly_the_count_into_one_orb()
    {
        using var host = CampWithSatchelReward(count: 2);
        var flake = Flake(new Vector2(Board.CenterX, Board.CenterY));
        LeaveFree(1);
        int satchels = Living("Satchel_2").Count;

        flake.Node.GetComponent<Component_WindCarried>()!.SnowFlakeUE(null);
        host.Step(2);
        Assert.True(flake.IsDestroyed || flake.MatchState == MatchStateID.Death);
        Assert.Equal(satchels, Living("Satchel_2").Count);                 // no reward flake was made
        var orb = Assert.Single(DrawnObject.GetAllDrawnObjects().OfType<LootOrb>(), o => !o.IsDestroyed && o.CustomLootBundle.PeekAllBlueprintIds().Contains("Satchel_2"));
        Assert.Equal(2, orb.CustomLootBundle.Count);
    }

    [Fact]
    public void A_flake_tapped_over_no_land_on_a_board_too_full_for_its_reward_drops_the_orb_onto_the_free_cell()
    {
        using var host = CampWithSatchelReward(count: 1);
        // Past the board's right edge, where a flake drifts on its way out.
        var sky = global::Zarvo.Korvane.Board.MapGridToWorld(Board.Width + 0.2f, 6.6f);
        // Makes sure there is no cell under the flake, so the orb has to look for one elsewhere.
        Assert.Null(DrawnObject.GetMetaCellCenteredOn(Board, sky, 1, 1, report: false));
        var flake = Flake(sky);
        LeaveFree(1);
        // The only cell left, looked up before the tap because the orb will take it.
        var free = Globals.FindFreeMetaCellNear(Board, sky, 1, 1, true)!;

        flake.Node.GetComponent<Component_WindCarried>()!.SnowFlakeUE(null);
        host.StepSeconds(2);

        var orb = Assert.Single(DrawnObject.GetAllDrawnObjects().OfType<LootOrb>(), o => !o.IsDestroyed);
        Assert.Equal((free.m_xCellIndexLowerLeft, free.m_yCellIndexLowerLeft), (orb.m_metaCell!.m_xCellIndexLowerLeft, orb.m_metaCell.m_yCellIndexLowerLeft));
        // Owning the cell is not enough: the orb must also be drawn there and not be left out
        // where the flake was tapped.
        Assert.True(Vector2.Distance(free.Center, orb.Position2D) < 0.01f, "the orb stands at " + orb.Position2D + ", its cell at " + free.Center);
        Assert.Empty(Reported());
    }

    [Fact]
    public void Without_a_free_cell_a_tapped_flake_gives_the_tap_back_and_floats_on()
    {
        using var host = StartWithRepoContent();
        BuildCamp(home: false);
        host.Step();
        var flake = Flake(new Vector2(Board.CenterX, Board.CenterY));
        LeaveFree(0);
        int refunds = 0;
        // No frame is stepped before the checks, so the refund has to come within the call itself,
        // and exactly once. The flake must not be left stopped either, or it would hang in place.
        flake.Node.GetComponent<Component_WindCarried>()!.SnowFlakeUE(() => refunds++);
        Assert.Equal(1, refunds);
        Assert.False(flake.IsDestroyed);
        Assert.False(flake.Node.GetComponent<Component_WindCarried>()!.isStopMove);
    }
}
