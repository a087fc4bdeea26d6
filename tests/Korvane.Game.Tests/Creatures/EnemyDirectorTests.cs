/*
 * Checks when, where and how many enemies a level's director brings, and how it goes on from a
 * save. Director puts the scenario and good time on the running level and adds the component;
 * SetUp then steps it until its plan is made. From there the tests write its states and timers
 * directly and call Step, so a long interval need not be played out. Saving goes from WriteInto
 * through a record to RestoreFrom, which has to come before the next director's set-up. Rolls come
 * from the shared Globals generator, which a test seeds when it needs repeatable ones.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Creatures;

/// <summary>The enemy director: its set-up, intervals, bursts, waves, spawn chance, spawn points and its save.</summary>
public sealed class EnemyDirectorTests : EnemyTest
{
    /// <summary>
    /// The defaults give a mean burst of 3 out of 12 spawns, and the shares 0.1 and 0.7 mark off a
    /// part of the good time. The nullable wave ranges are filled only with waves on.
    /// </summary>
    private static EnemyScenarioDefinition Scenario(int total = 12, int onceMin = 2, int onceMax = 4, float spanMin = 0.1f, float spanMax = 0.7f,
        bool waves = false, int waveMin = 4, int waveMax = 4, float multiplier = 0.5f, float duration = 4f) => new()
    {
        ID = "Test",
        TotalEnemiesAllowed = total,
        MaxConcurrentEnemies = 100,
        EnemyLevelsRange = new RangeI(1, 1),
        SpawnAtOnceRange = new RangeI(onceMin, onceMax),
        SpawnTimerRange = new RangeF(spanMin, spanMax),
        HasOnslaughts = waves,
        Onslaught_BetweenWaveTimeRange = waves ? new RangeF(0.1f, 0.1f) : null,
        Onslaught_WaveDurationTimeRange = waves ? new RangeF(duration, duration) : null,
        Onslaught_NumEnemiesRange = waves ? new RangeI(waveMin, waveMax) : null,
        Onslaught_WaveEnemyAdditiveMutliplier = multiplier,
    };

    /// <summary>The running level names the scenario and has finished loading; its director sits on the board.</summary>
    private EnemyDirector Director(EnemyScenarioDefinition? scenario, float goodTime = 600)
    {
        // Data and LoadComplete are written before the component is added, because its set-up
        // reads the scenario and begins counting updates after the load.
        var level = Board.m_ownerLevel!;
        level.Data.EnemyScenario = scenario;
        level.Data.TimeTarget_Good = goodTime;
        level.LoadComplete = true;
        return Board.Node.AddComponent<EnemyDirector>();
    }

    /// <summary>
    /// Steps of zero seconds count as updates but use up no time, so a timer still holds its full
    /// or restored length afterwards.
    /// </summary>
    private static void SetUp(EnemyDirector d)
    {
        for (int i = 0; i < EnemyDirector.k_setupFrames; i++) d.Step(0);
    }

    private List<DrawnObject> Spawners(params int[] levels)
    {
        var made = new List<DrawnObject>();
        for (int i = 0; i < levels.Length; i++) made.Add(Place(EnemyKinds.Spawner(levels[i]), i, 2));
        return made;
    }

    private static int Nexuses() => DrawnObject.GetAllDrawnObjects().Count(o => !o.IsDestroyed && EnemySpawnNexus.IsNexusKind(o.BlueprintName));

    /// <summary>
    /// The span shares are multiplied by the good time: 600 gives 60 to 420, so 360 seconds. In the
    /// first case 12 spawns in bursts of 3 on average make 4 bursts, 90 seconds apart. In the
    /// second the mean of 0 is raised to 1, so 12 bursts share the 360 seconds, 30 each.
    /// </summary>
    [Theory]
    [InlineData(12, 2, 4, 0.1f, 0.7f, 600f, 90f)]      // (420 - 60) / (12 / 3)
    [InlineData(12, 0, 0, 0.1f, 0.7f, 600f, 30f)]      // a burst of no attempts still makes one: no division by zero
    [InlineData(0, 2, 4, 0.1f, 0.7f, 600f, 0f)]        // no normal spawns at all
    [InlineData(6, 1, 1, 0.7f, 0.1f, 600f, 0f)]        // a span running backwards is no interval
    public void The_spawn_interval_spreads_the_normal_spawns_over_the_span_of_the_good_time(int total, int onceMin, int onceMax, float min, float max, float good, float expected) =>
        Assert.Equal(expected, EnemyDirector.SpawnInterval(Scenario(total, onceMin, onceMax, min, max), good), 3);

    [Fact]
    public void It_sets_up_on_the_sixth_update_after_the_load_and_a_level_without_a_scenario_loses_its_director()
    {
        using var host = StartEnemies();
        var d = Director(Scenario());
        for (int i = 1; i < EnemyDirector.k_setupFrames; i++) { d.Step(0); Assert.False(d.SetupComplete, "update " + i); }
        d.Step(0);
        Assert.True(d.SetupComplete);
        Assert.Equal(90f, d.m_spawnTimer!.OriginalTime, 3);

        var none = Director(null);
        SetUp(none);
        host.Step();
        Assert.True(none.IsDestroyed);
    }

    [Fact]
    public void A_burst_is_cut_to_the_spawns_left_and_a_burst_of_none_still_makes_one_attempt()
    {
        using var host = StartEnemies();
        // Needed for the second half: with no spawner the spawn chance is 0 and the burst's one
        // attempt would bring nothing.
        Spawners(1);
        var d = Director(Scenario(total: 3, onceMin: 2, onceMax: 4));
        SetUp(d);
        // Leaves 3 - 2 = 1 spawn, so a roll of 2, 3 or 4 has to be cut to 1; twenty rolls try the
        // range.
        d.m_totalSpawned_Normal = 2;
        for (int i = 0; i < 20; i++) { d.PrepareNextSpawnInterval(); Assert.Equal(1, d.m_numToSpawnThisInterval); }

        var zero = Director(Scenario(total: 5, onceMin: 0, onceMax: 0));
        SetUp(zero);
        zero.m_spawnState = EnemyDirectorSpawnStateID.InSpawnZone;
        zero.PrepareNextSpawnInterval();
        zero.m_spawnTimer!.TimeTravelTo(0);
        zero.m_rapidSpawnTimer.TimeTravelTo(0);
        zero.Step(0.01f);
        Assert.Equal(1, zero.m_totalSpawned_Normal);
        Assert.Equal(0, zero.m_numSpawnedThisInterval);   // the burst is over: the next one is prepared
    }

    [Fact]
    public void Without_spawners_normal_spawns_and_waves_bring_nothing_but_a_forced_enemy_comes_at_the_outer_ring()
    {
        using var host = StartEnemies();
        var d = Director(Scenario(waves: true), goodTime: 60);
        SetUp(d);
        Assert.Equal(0, d.m_initialSpawnPointItemLevelTotal);
        for (int i = 0; i < 60 * 120; i++) d.Step(1 / 60f);
        Assert.Equal(0, Nexuses());
        // Waves go on being counted although their attempts bring nothing, so a level without
        // spawners does not stick in its first wave.
        Assert.True(d.m_onslaughtWave > 1);

        var forced = d.ForceAnEnemy()!;
        Assert.Contains(Board.OutterRingDeadCells.Count > 0 ? Board.OutterRingDeadCells : Board.OutterRingCells, c => c.Center == forced.Position2D);
        Assert.Equal(0, d.m_totalSpawned_Normal);
    }

    [Fact]
    public void The_spawn_chance_is_the_share_of_the_spawners_item_level_still_standing()
    {
        using var host = StartEnemies();
        var spawners = Spawners(1, 1);
        var d = Director(Scenario());
        SetUp(d);
        Assert.Equal(2, d.m_initialSpawnPointItemLevelTotal);
        Assert.Equal(1f, d.GetSpawnChanceModulator());

        spawners[0].DestroyDrawnObject_Immediate(DeathReasonID.NoHPLeft);
        Assert.Equal(0.5f, d.GetSpawnChanceModulator());
        Globals.Seed(11);
        int hits = 0;
        for (int i = 0; i < 4000; i++) if (d.SpawnChanceSucceeds()) hits++;
        // With 4000 draws at 0.5 the standard deviation is about 0.008, so 0.03 either way leaves
        // room while a clearly wrong chance would show; the seed makes the result repeatable.
        Assert.InRange(hits / 4000.0, 0.47, 0.53);

        spawners[1].DestroyDrawnObject_Immediate(DeathReasonID.NoHPLeft);
        Assert.Equal(0f, d.GetSpawnChanceModulator());
    }

    [Fact]
    public void Waves_grow_by_the_multiplier_and_space_their_attempts_by_one_gap()
    {
        using var host = StartEnemies();
        var d = Director(Scenario(waves: true, waveMin: 4, waveMax: 4, multiplier: 0.5f));
        SetUp(d);
        // A wave adds the rolled count times the multiplier for each wave before it: 4, then 4 + 4
        // * 0.5 = 6, then 4 + 4 * 0.5 * 2 = 8. The growth is linear; compounding would give 9 in
        // the third wave.
        Assert.Equal((1, 4), (d.m_onslaughtWave, d.m_numToSpawnThisOnslaught));
        d.PrepareNextOnslaught();
        Assert.Equal((2, 6), (d.m_onslaughtWave, d.m_numToSpawnThisOnslaught));
        d.PrepareNextOnslaught();
        Assert.Equal((3, 8), (d.m_onslaughtWave, d.m_numToSpawnThisOnslaught));

        var five = Director(Scenario(waves: true, waveMin: 5, waveMax: 5, multiplier: 0, duration: 4));
        for (int seed = 0; seed < 30; seed++)
        {
            Globals.Seed(seed);
            // Without a scenario and with its frame count at 0 the director goes through set-up
            // again, so one component can roll a gap for thirty seeds.
            five.Scenario = null;
            five.m_firstFrameCount = 0;
            SetUp(five);
            Assert.InRange(five.m_onslaughtRapidSpawnTimer!.OriginalTime, 0f, 2.3f);
        }
        Spawners(1);
        // The spawner was placed after the set-up, which counted none, so the starting total is
        // written by hand to match it.
        five.m_initialSpawnPointItemLevelTotal = 1;
        five.m_onslaughtState = OnslaughtStateID.Wave;
        float gap = five.m_onslaughtRapidSpawnTimer!.OriginalTime;
        var attempts = new List<float>();
        float t = 0;
        // Stops at the fourth of five attempts, before the wave's last one can end it; t limits
        // the loop if attempts do not come.
        while (five.m_numSpawned_thisOnslaught < 4 && t < 60)
        {
            int before = five.m_numSpawned_thisOnslaught;
            five.Step(0.01f);
            t += 0.01f;
            if (five.m_numSpawned_thisOnslaught > before) attempts.Add(t);
        }
        for (int i = 1; i < attempts.Count; i++) Assert.Equal(Math.Max(gap, 0.01f), attempts[i] - attempts[i - 1], 1);
    }

    [Fact]
    public void A_wave_of_no_attempts_ends_at_once()
    {
        using var host = StartEnemies();
        var d = Director(Scenario(waves: true, waveMin: 0, waveMax: 0));
        SetUp(d);
        Assert.Equal(0, d.m_numToSpawnThisOnslaught);
        // A duration shared among 0 attempts must not give an endless or undefined gap.
        Assert.True(float.IsFinite(d.m_onslaughtRapidSpawnTimer!.OriginalTime));
        d.m_onslaughtState = OnslaughtStateID.Wave;
        d.Step(0.01f);
        Assert.Equal((OnslaughtStateID.BetweenWaves, 2), (d.m_onslaughtState, d.m_onslaughtWave));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void While_the_level_is_complete_or_the_game_paused_no_timer_of_the_director_runs(bool paused)
    {
        using var host = StartEnemies();
        var d = Director(Scenario(waves: true));
        SetUp(d);
        if (paused) Game.IsSimulationPaused = true;
        else Board.m_ownerLevel!.LevelState = LevelStateID.Complete;
        float spawn = d.m_spawnTimer!.TimeLeft, wave = d.m_onslaughtTimer!.TimeLeft;

        for (int i = 0; i < 100; i++) d.Step(1f);

        Assert.Equal((spawn, wave), (d.m_spawnTimer.TimeLeft, d.m_onslaughtTimer.TimeLeft));
    }

    [Fact]
    public void A_spawn_makes_a_nexus_on_a_spawner_lights_the_forecast_and_the_nexus_makes_its_enemy_once()
    {
        using var host = StartEnemies();
        var spawner = Spawners(1)[0];
        var d = Director(Scenario());
        SetUp(d);
        var nexus = d.ForceAnEnemy()!;

        Assert.Equal(spawner.m_metaCell!.Center, nexus.Position2D);
        var spawn = nexus.Node.GetComponent<EnemySpawnNexus>()!;
        Assert.Equal(EnemyKinds.Enemy(1), spawn.m_enemyBlueprintName);
        Until(host, () => Enemy.Enemies.Count == 1, "the enemy made", 5 * 60);
        var e = Enemy.Enemies[0];
        Assert.Equal(EnemyStateID.Spawning, e.EnemyState);
        Assert.Equal(nexus.Position2D, e.Position2D);
        // Five more seconds show that the nexus does not make a second enemy; its save data also
        // holds the flag that the first was made.
        host.StepSeconds(5);
        Assert.Single(Enemy.Enemies);
        Assert.True(spawn.GetSaveDataObject().m_spawned);
    }

    [Fact]
    public void A_restored_director_goes_on_from_its_saved_timers_without_new_rolls()
    {
        using var host = StartEnemies();
        Spawners(1, 2);
        var d = Director(Scenario(waves: true));
        SetUp(d);
        d.m_spawnState = EnemyDirectorSpawnStateID.InSpawnZone;
        // The values differ from what a fresh set-up would give, 90 seconds left and 0 spawned, so
        // a new plan could not pass for the saved state.
        d.m_spawnTimer!.TimeTravelTo(33f);
        d.m_onslaughtTimer!.TimeTravelTo(7f);
        d.m_totalSpawned_Normal = 4;
        var record = new SaveData_Level();
        EnemyDirector.WriteInto(record, true);
        // The record passes through Export and is rebuilt from it, so a timer or count left out of
        // the exported form would fail the checks below.
        var saved = new SaveData_EnemyDirector(record.m_enemyDirector!.Export());
        SceneNode.DestroyImmediate(d);

        // The record is handed over while the old director is gone and the new one not yet made;
        // the new one takes it up during its set-up.
        EnemyDirector.RestoreFrom(new SaveData_Level { m_enemyDirector_exists = true, m_enemyDirector = saved });
        var again = Director(Scenario(waves: true));
        SetUp(again);

        Assert.Equal((33f, 7f, 4, 90f), (again.m_spawnTimer!.TimeLeft, again.m_onslaughtTimer!.TimeLeft, again.m_totalSpawned_Normal, again.m_spawnTimer.OriginalTime));
        Assert.Equal(3, again.m_initialSpawnPointItemLevelTotal);
        Assert.Equal(EnemyDirectorSpawnStateID.InSpawnZone, again.m_spawnState);
    }

    [Fact]
    public void A_save_before_set_up_holds_no_record_and_the_level_then_sets_up_afresh()
    {
        using var host = StartEnemies();
        var d = Director(Scenario());
        var record = new SaveData_Level();

        EnemyDirector.WriteInto(record, true);

        Assert.False(record.m_enemyDirector_exists);
        Assert.Contains(ErrorReporting.Recent, r => r.Name == EnemyDirector.k_notSetUpErrorTitle);
        SetUp(d);
        Assert.Equal(90f, d.m_spawnTimer!.OriginalTime, 3);
    }

    /// <summary>
    /// Each action breaks one thing in a record that is otherwise good, so that fault alone has to
    /// get it rejected. The 99 spawned, for example, lies above the scenario's 12 allowed.
    /// </summary>
    public static TheoryData<string, Action<SaveData_EnemyDirector>> BrokenRecords => new()
    {
        { "no spawn timer", r => r.m_spawnTimer = null },
        { "time left beyond its length", r => r.m_spawnTimer!.m_timeLeft = r.m_spawnTimer.m_originalTime + 50 },
        { "an endless interval", r => r.m_normalSpawnIntervalSeconds = float.PositiveInfinity },
        { "more spawned than allowed", r => r.m_totalSpawned_Normal = 99 },
        { "negative counts", r => r.m_numSpawnedThisInterval = -1 },
        { "an unknown state", r => r.m_spawnState = (EnemyDirectorSpawnStateID)7 },
        { "no wave timer", r => r.m_onslaughtTimer = null },
    };

    [Theory]
    [MemberData(nameof(BrokenRecords))]
    public void A_broken_saved_record_is_reported_and_replaced_by_a_fresh_set_up(string what, Action<SaveData_EnemyDirector> breakIt)
    {
        using var host = StartEnemies();
        var d = Director(Scenario(waves: true));
        SetUp(d);
        var record = new SaveData_Level();
        EnemyDirector.WriteInto(record, true);
        var saved = record.m_enemyDirector!;
        // Moved to 12 before the damage is done, because one case removes the timer; a fresh
        // set-up shows 90 instead, which proves that the record was dropped.
        saved.m_spawnTimer!.m_timeLeft = 12f;
        breakIt(saved);
        SceneNode.DestroyImmediate(d);

        EnemyDirector.RestoreFrom(new SaveData_Level { m_enemyDirector_exists = true, m_enemyDirector = saved });
        var again = Director(Scenario(waves: true));
        SetUp(again);

        Assert.Contains(Reported(), m => m.Contains("cannot go on"));
        Assert.Equal(90f, again.m_spawnTimer!.TimeLeft, 3);
        Assert.Equal(0, again.m_totalSpawned_Normal);
        Assert.Equal(1, again.m_onslaughtWave);
        _ = what;
    }
}
