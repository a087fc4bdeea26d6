/*
 * Runs Level without a board by calling its Update in fixed steps and checking what it asks of the
 * world through LevelHooks. The constructor installs hooks that note each call with a simulated
 * clock, Away or Home makes a level the current one, and Run advances clock and level together.
 * Tests set a state, run some seconds and compare states, counters or the times of the noted
 * steps. Hooks, guide, game flags and level data are static, so Reset clears them before and after
 * every test.
 */
using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>The running level without a board: points, the simulation gate, zones and the ending sequences, frame by frame.</summary>
public sealed class LevelRunTests : FrameworkTest
{
    /// <summary>
    /// Recorded times fall on multiples of this step, so a delay can end up to a frame late, and a
    /// chain of delays later still.
    /// </summary>
    private const float Frame = 0.02f;
    private readonly List<string> popups = new();
    private readonly List<(string What, float At)> events = new();
    private readonly List<LevelHooks.Destination> left = new();
    /// <summary>
    /// Simulated seconds since the test began. It moves in Run alone and is not set back by a state
    /// change, so expected times count any play before the sequence.
    /// </summary>
    private float clock;

    public LevelRunTests()
    {
        Reset();
        LevelHooks.ShowPopup = (name, _) => popups.Add(name);
        LevelHooks.PlayLevelCompleteSound = _ => events.Add(("sound", clock));
        LevelHooks.SendCreatureHome = c => events.Add(("home " + c, clock));
        LevelHooks.ShowDefeatHeadline = () => events.Add(("headline", clock));
        LevelHooks.FadeCameraOut = _ => events.Add(("fade", clock));
        // Kept twice: left shows where and how often the level was left, events shows when.
        LevelHooks.LeaveLevel = (_, to) => { left.Add(to); events.Add(("leave " + to, clock)); };
        // The take-home menu stays open until a test closes it.
        LevelHooks.SetUpBringHomeMenu = _ => events.Add(("take-home", clock));
    }

    public override void Dispose()
    {
        Reset();
        base.Dispose();
    }

    /// <summary>
    /// The win and defeat sequences set global flags such as DeleteCurrentLevel, and the simulation
    /// gate reads others, so one left set would change the next test.
    /// </summary>
    private static void Reset()
    {
        LevelHooks.ResetForTests();
        GuideManager.ResetForTests();
        Game.CurrentLevel = null;
        Game.IsChangingScenes = false;
        Game.DeleteCurrentLevel = false;
        Level.isThisPopupPause = false;
        BringHomeStep.ResetForTests();
        LevelDataManager.Clear();
    }

    private static Level Away(string id = "Level_Away", int maxZone = 0)
    {
        // One child row per zone, numbered from 1, which is what ZoneRow looks up. With maxZone 0
        // the level has no zones.
        var level = new Level(id);
        level.Data.MaxZoneID = maxZone;
        for (int z = 1; z <= maxZone; z++) level.Data.ChapterChildren.Add(new LevelData { LevelID = id + "_Z" + z, ZoneId = z });
        Game.CurrentLevel = level;
        return level;
    }

    private static Level Home()
    {
        var level = new Level("Level_Home");
        Game.CurrentLevel = level;
        return level;
    }

    /// <summary>Runs the level's update frame by frame until the time has passed.</summary>
    private void Run(Level level, float seconds)
    {
        // Rounded because the float division can land just under a whole number, and a plain cast
        // would then drop a frame.
        int frames = (int)Math.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            // The clock moves before the update, so a hook called inside it is stamped with the
            // end of that frame.
            clock += Frame;
            level.Update(Frame);
        }
    }

    /// <summary>
    /// Takes the first occurrence and throws when the step did not happen, so a missing step fails
    /// the test.
    /// </summary>
    private float At(string what) => events.First(e => e.What == what).At;

    /// <summary>The step came at the time, give or take the frames its delays round up to.</summary>
    private void AssertAt(float expected, string what) => Assert.InRange(At(what), expected - 0.001f, expected + 0.1f);

    // ------------------------------------------------------------------ points

    [Theory]
    [InlineData(true, GuideStep.Step15, 30, -50, 0)]
    [InlineData(true, GuideStep.Step15, 30, 20, 50)]
    [InlineData(true, GuideStep.Step14A, 30, 20, 30)]
    [InlineData(false, GuideStep.Step15, 0, 20, 0)]
    public void Points_count_at_home_only_never_below_zero_and_not_before_the_guide_reaches_its_fifteenth_step(bool home, GuideStep step, int start, int delta, int expected)
    {
        var level = home ? Home() : Away();
        // The starting points go in under StepNone and the tested step follows, so the change
        // alone meets the guide's condition. From 30, a change of -50 stops at 0 and one of 20
        // gives 50, or stays at 30 before Step15.
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        level.Points = start;
        GuideManager.Instance.CurrentGuideStep = step;
        level.UpdatePointsCount(delta);
        Assert.Equal(expected, level.Points);
    }

    /// <summary>
    /// 4999 sends nothing, while 5000 and 7000 send one event each: the bound is inclusive, and the
    /// report is not limited to the first crossing.
    /// </summary>
    [Fact]
    public void Points_of_five_thousand_or_more_are_reported_on_every_set()
    {
        var sent = new List<string>();
        LevelHooks.SendAppEvent = sent.Add;
        var level = Home();
        level.Points = 4999;
        level.Points = 5000;
        level.Points = 7000;
        Assert.Equal(new[] { "GrowthPointLargeThen5000", "GrowthPointLargeThen5000" }, sent);
    }

    // ------------------------------------------------------------------ the simulation gate

    [Theory]
    [InlineData(false, false, false, false, true)]
    [InlineData(true, true, false, false, true)]    // a popup that lets the board run
    [InlineData(true, false, false, false, false)]  // any other popup
    [InlineData(false, false, true, false, false)]  // the guide paused
    [InlineData(false, false, false, true, false)]  // changing scenes
    public void The_play_timers_run_exactly_while_the_gate_is_open(bool popup, bool popupPause, bool guidePause, bool changing, bool runs)
    {
        var level = Away();
        LevelHooks.AnyPopupShowing = () => popup;
        Level.isThisPopupPause = popupPause;
        GuideManager.Instance.IsGuidePause = guidePause;
        Game.IsChangingScenes = changing;
        // The frames run whether or not the gate is open, so a closed gate shows as timers that
        // stayed at 0.
        Run(level, 1f);
        Assert.Equal(runs, level.ShouldSimulateLevel());
        Assert.Equal(runs ? 1f : 0f, level.PlayerTime, 3);
        Assert.Equal(runs ? 1f : 0f, level.SessionDuration, 3);
    }

    // ------------------------------------------------------------------ zones

    [Theory]
    [InlineData(false, 0, 0, true)]   // no zone waiting
    [InlineData(false, 2, 1, false)]  // working in another zone
    [InlineData(false, 2, 2, true)]
    [InlineData(false, 4, 4, false)]  // past the last zone
    [InlineData(true, 2, 2, false)]   // back-track without a picked zone
    public void A_zone_can_be_reset_only_while_the_player_works_in_the_zone_that_waits(bool backTrack, int waiting, int current, bool can)
    {
        var level = Away(maxZone: 3);
        level.Data.IsNewBackTrack = backTrack;
        level.WaitUnlockZoneId = waiting;
        level.CurrentZone = current;
        Assert.Equal(can, level.CanResetZone());
    }

    /// <summary>
    /// SetState itself turns ResettingZone into CompleteZone with the FromReset step. Zone 0 leaves
    /// nothing to reopen, so one update is enough to return to play.
    /// </summary>
    [Fact]
    public void A_zone_reset_with_no_zone_returns_to_play_at_the_next_update()
    {
        var level = Away(maxZone: 2);
        level.CurrentZone = 0;
        level.SetState(LevelStateID.ResettingZone);
        Assert.Equal((LevelStateID.CompleteZone, CompleteZoneStateID.FromReset), (level.State, level.m_completeZoneStateID));
        Run(level, Frame);
        Assert.Equal(LevelStateID.Playing, level.State);
    }

    [Fact]
    public void A_finished_zone_shows_its_popup_and_locks_in_its_statistics_once_and_a_restored_one_does_neither()
    {
        var level = Away(maxZone: 3);
        level.CurrentZone = 1;
        // The waiting zone is already the current one plus 1, which is how the level recognises a
        // zone completed earlier: no popup and no second win.
        level.WaitUnlockZoneId = 2;                        // restored: the zone was completed before the save
        level.SetState(LevelStateID.CompleteZone);
        Run(level, Frame);
        Assert.Empty(popups);
        Assert.Equal(0, level.ZoneRow(1)!.TimesWon);

        level.CurrentZone = 2;
        // Zone 2 is current and 2 is still waiting, so this completion is new. The step is set by
        // hand to run the handler again, and it must show the popup, add one win and move the
        // waiting zone to 3.
        level.m_completeZoneStateID = CompleteZoneStateID.CompleteCurrent;
        Run(level, Frame);
        Assert.Equal(new[] { "CompleteZonePopup" }, popups);
        Assert.Equal(1, level.ZoneRow(2)!.TimesWon);
        Assert.Equal(3, level.WaitUnlockZoneId);
        Assert.Equal(CompleteZoneStateID.NONE, level.m_completeZoneStateID);  // waits for its fog
    }

    /// <summary>
    /// The last zone takes two updates. The first raises the waiting zone past the end and sets
    /// AllComplete, and the second moves CurrentZone to 3 and starts the win without waiting for
    /// fog.
    /// </summary>
    [Fact]
    public void Completing_the_last_zone_moves_past_it_and_starts_the_win_at_once()
    {
        var level = Away(maxZone: 2);
        level.CurrentZone = 2;
        level.WaitUnlockZoneId = 2;
        level.SetState(LevelStateID.Playing);
        Run(level, Frame);                                 // WaitUnlock is not CurrentZone + 1: still playing
        Assert.Equal(LevelStateID.Playing, level.State);
        level.SetState(LevelStateID.CompleteZone);
        Run(level, Frame);
        Assert.True(level.IsComplteAllZone());
        Assert.Equal(CompleteZoneStateID.AllComplete, level.m_completeZoneStateID);
        Run(level, Frame);
        Assert.Equal(3, level.CurrentZone);
        Assert.Equal(LevelStateID.Complete, level.State);
        Assert.True(level.LevelComplete);
    }

    [Fact]
    public void A_finished_zone_reports_the_map_progress_with_its_zone_and_whether_the_level_is_replayed()
    {
        var tracked = RecordingAnalyticsClients.Install();
        var level = Away(maxZone: 3);
        level.CurrentZone = 2;
        level.WaitUnlockZoneId = 2;
        level.SetState(LevelStateID.CompleteZone);
        Run(level, Frame);
        Run(level, Frame);                                 // a zone already shown reports nothing again
        // Single covers both updates: the first raised the waiting zone to 3, so the second one
        // finds the zone already completed.
        var sent = Assert.Single(tracked.Named(ThinkingAnalyticsCustom.EVENT_MAP_PROGRESS));
        Assert.Equal(("Level_Away", 2, false), ((string)sent["map_id"]!, (int)sent["zone_id"]!, (bool)sent["back_tracking"]!));
    }

    /// <summary>
    /// Zone 1 was completed and goes back to None for another round, zone 2 is opened and becomes
    /// Playing, and zone 3 is already Playing and stays so.
    /// </summary>
    [Fact]
    public void Opening_a_zone_of_a_replayed_level_starts_it_keeps_the_others_started_and_sends_finished_ones_round_again()
    {
        int zoneHud = 0;
        LevelHooks.SetupZoneUI = () => zoneHud++;
        var level = Away(maxZone: 3);
        level.Data.IsNewBackTrack = true;
        level.ZoneRow(1)!.levelStateID = LevelDataStateID.Completed;
        level.ZoneRow(2)!.levelStateID = LevelDataStateID.None;
        level.ZoneRow(3)!.levelStateID = LevelDataStateID.Playing;
        level.CurrentZone = level.WaitUnlockZoneId = 2;
        level.SetState(LevelStateID.CompleteZone);
        // Set after SetState so that the next update begins at the opening of the zone and skips
        // the completion.
        level.m_completeZoneStateID = CompleteZoneStateID.ClearZone;
        Run(level, Frame);
        Assert.Equal(new[] { LevelDataStateID.None, LevelDataStateID.Playing, LevelDataStateID.Playing },
            level.Data.ChapterChildren.Select(r => r.levelStateID));
        Assert.Equal(1, zoneHud);
        Assert.Equal(CompleteZoneStateID.NONE, level.m_completeZoneStateID);

        level.m_completeZoneStateID = CompleteZoneStateID.ClearZone;   // the zone again: it is already in play
        Run(level, Frame);
        Assert.Equal(LevelDataStateID.Playing, level.ZoneRow(2)!.levelStateID);
    }

    // ------------------------------------------------------------------ the win

    [Fact]
    public void A_win_with_nothing_to_heal_sends_creatures_home_a_second_apart_then_plays_its_sound()
    {
        // Creatures leave at 1 and 2 seconds and the sound follows 2.5 seconds after the last, at
        // 4.5. The recorder on the take-home menu does not finish the step, so the win is still
        // there after 6 seconds.
        LevelHooks.VisitingCreatures = () => new object[] { "a", "b" };
        var level = Away();
        level.SetState(LevelStateID.Complete);
        Run(level, 6f);
        AssertAt(1.0f, "home a");
        AssertAt(2.0f, "home b");
        AssertAt(4.5f, "sound");
        Assert.Equal(LevelCompleteStateID.BringHomeMenu, level.CompletedState);
        Assert.Equal("Level_Away", Game.m_levelJustWon);
    }

    [Fact]
    public void The_win_waits_at_the_take_home_step_until_the_hud_finishes_it_and_a_late_finish_changes_nothing()
    {
        var level = Away();
        level.SetState(LevelStateID.Complete);
        Run(level, 4f);
        AssertAt(2.52f, "take-home");       // the next update after the sound
        Run(level, 1f);
        Assert.Equal(LevelCompleteStateID.BringHomeMenu, level.CompletedState);
        Assert.Empty(left);

        // Finish is a signal that the level acts on in its next update, so one frame has to run
        // before it leaves.
        BringHomeStep.Finish();
        Run(level, Frame);
        Assert.Equal(new[] { LevelHooks.Destination.WorldMap }, left);
        BringHomeStep.Finish();                     // the step of a level already on its way out
        Run(level, 1f);
        Assert.Single(left);
    }

    [Fact]
    public void With_nothing_to_pick_the_huds_take_home_step_finishes_at_once_and_the_win_leaves()
    {
        // Drops the recorders to get the default take-home hook back, the one under test here. The
        // leave recorder has to be set again because the same reset removed it.
        LevelHooks.ResetForTests();
        LevelHooks.LeaveLevel = (_, to) => left.Add(to);
        var level = Away();
        Assert.False(level.Data.HasPickAndChooseRewards);
        level.SetState(LevelStateID.Complete);
        Run(level, 4.1f);
        Assert.Equal(1, BringHomeStep.FinishedCount);
        Assert.Equal(new[] { LevelHooks.Destination.WorldMap }, left);
    }

    /// <summary>
    /// With no creature to send, the same 2.5 second wait counts from the start of the win.
    /// </summary>
    [Fact]
    public void A_win_with_no_visiting_creature_plays_its_sound_after_two_and_a_half_seconds()
    {
        var level = Away();
        level.SetState(LevelStateID.Complete);
        Run(level, 3f);
        AssertAt(2.5f, "sound");
    }

    [Fact]
    public void The_take_home_step_locks_in_the_win_and_leaves_for_the_world_map_with_the_board_save_deleted()
    {
        var level = Away();
        level.Data.BestTime = 0;
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        SeedBackPath(level.ID);
        // One second of play before the win. The expected best time is 1 although the win itself
        // runs over 4 seconds, so the ending sequence is not counted as play time.
        Run(level, 1f);
        level.SetState(LevelStateID.Complete);
        Run(level, 4f);
        // The level must have reached the take-home step first, which is why 4 seconds run before
        // this call.
        level.BringHomeMenuDone();
        Run(level, Frame);
        Assert.Equal(new[] { LevelHooks.Destination.WorldMap }, left);
        Assert.True(Game.DeleteCurrentLevel);
        Assert.Equal(1, level.Data.TimesWon);
        Assert.Equal(1f, level.Data.BestTime, 2);     // a best time of 0 always takes the play time
        Assert.True(level.Data.IsNewBackTrack && level.Data.IsLevelComplete);
        Assert.False(level.ShouldSimulateLevel());
        AssertBackPathDroppedTheLevel();
    }

    /// <summary>The back key's path as the map and the level left it: map, this level, then the map on top.</summary>
    private static void SeedBackPath(string levelId)
    {
        // The stack is static, so it is emptied before the known path goes in.
        Components.AndroidBackPathItem.ResetAndInitStack();
        Components.AndroidBackPathItem.AddWorldMap();
        Components.AndroidBackPathItem.AddLevel(levelId);
        Components.AndroidBackPathItem.AddWorldMap();
    }

    /// <summary>Leaving a won or lost level drops the map on top and every step into that level: the first map stays.</summary>
    private static void AssertBackPathDroppedTheLevel()
    {
        // Two of the three seeded entries must be gone. The stack is emptied afterwards so that
        // nothing leaks into the next test.
        Assert.Single(Components.AndroidBackPathItem.BackButtonStack);
        Assert.True(Components.AndroidBackPathItem.IsLastItemWorldMap());
        Components.AndroidBackPathItem.ResetAndInitStack();
    }

    /// <summary>
    /// The win is caught 1.5 seconds in, and a second start or a defeat must leave both its state
    /// and its step alone. A level already in defeat refuses the win in the same way.
    /// </summary>
    [Fact]
    public void The_win_runs_once_on_an_away_level_and_the_win_and_defeat_guard_each_other()
    {
        var level = Away();
        level.SetState(LevelStateID.Complete);
        Run(level, 1.5f);
        var during = level.CompletedState;
        level.SetState(LevelStateID.Complete);
        level.Defeated();
        Assert.Equal((LevelStateID.Complete, during), (level.State, level.CompletedState));

        var lost = Away("Level_Lost");
        lost.Defeated();
        lost.LevelCompleted();
        Assert.Equal(LevelStateID.Defeat, lost.State);
    }

    [Theory]
    [InlineData(1, 0L, 1, 0L, 1)]          // a first win changes nothing
    [InlineData(2, 0L, 1, 1000L, 0)]       // a later win starts the clock
    [InlineData(3, 500L, 2, 1000L, 1)]     // a clock in the past moves to now
    [InlineData(3, 5000L, 2, 5000L, 1)]
    [InlineData(3, 500L, 4, 500L, 4)]      // more than three left: nothing
    public void The_replay_clock_starts_on_the_second_win_and_counts_down(int timesWon, long toBack, int number, long expectedTime, int expectedNumber)
    {
        var level = Away();
        level.Data.TimesWon = timesWon;
        level.Data.IsLevelComplete = true;
        level.Data.ToBackTime = toBack;
        level.Data.LevelToBackNumber = number;
        // The argument 1000 is the present time. On a second win a clock at 0 becomes 1000 and the
        // number drops from 1 to 0. A clock already ahead, such as 5000, is kept while the number
        // still drops, and a number of 4 blocks both.
        level.SetToBackTimeState(1000);
        Assert.Equal((expectedTime, expectedNumber), (level.Data.ToBackTime, level.Data.LevelToBackNumber));
    }

    // ------------------------------------------------------------------ defeat and reset

    [Theory]
    [InlineData(30, 3, 12)]
    [InlineData(10, 3, 3)]
    [InlineData(5, 3, 2)]
    public void The_defeat_forces_enemies_by_the_free_outer_ring(int ring, int enemies, int forced) =>
        Assert.Equal(forced, Level.ForcedEnemyCount(ring - enemies));

    /// <summary>
    /// Five seconds pass between headline, fade and leaving. The run goes on a second past the last
    /// step, so leaving twice would show in the list.
    /// </summary>
    [Fact]
    public void The_defeat_shows_its_headline_fades_and_goes_to_the_world_map_at_six_eleven_and_sixteen_seconds()
    {
        var level = Away();
        SeedBackPath(level.ID);
        level.Defeated();
        Run(level, 17f);
        AssertAt(6f, "headline");
        AssertAt(11f, "fade");
        AssertAt(16f, "leave WorldMap");
        Assert.Equal(1, level.Data.TimesLost);
        Assert.True(Game.DeleteCurrentLevel);
        Assert.Single(left);
        AssertBackPathDroppedTheLevel();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_won_or_lost_level_leaves_the_back_path_and_a_defeat_fades_the_music(bool won)
    {
        int fades = 0;
        LevelHooks.FadeOutMusic = () => fades++;
        // Below the lost or won level lies another level and not a map. Leaving must remove the
        // map on top and this level's entry and stop there, so Level_Other remains.
        Components.AndroidBackPathItem.ResetAndInitStack();
        Components.AndroidBackPathItem.AddLevel("Level_Other");
        Components.AndroidBackPathItem.AddLevel("Level_Away");
        Components.AndroidBackPathItem.AddWorldMap();
        var level = Away();
        // The win needs its take-home step finished by hand, whereas the defeat runs through on
        // its timers. Both end with the level left once.
        if (won) { level.SetState(LevelStateID.Complete); Run(level, 4f); level.BringHomeMenuDone(); Run(level, Frame); }
        else { level.Defeated(); Run(level, 17f); }
        Assert.Single(left);
        Assert.Equal(new[] { "Level_Other" }, Components.AndroidBackPathItem.BackButtonStack.Select(i => i.TargetLevelID));
        Assert.Equal(won ? 0 : 1, fades);
        Components.AndroidBackPathItem.ResetAndInitStack();
    }

    /// <summary>
    /// Without a visitor the level leaves within the first updates. With one it is sent back first,
    /// and about two seconds pass before leaving.
    /// </summary>
    [Theory]
    [InlineData(false, 0.04f)]   // the update after the start
    [InlineData(true, 2.06f)]
    public void A_reset_goes_home_at_once_or_two_seconds_after_sending_creatures_back(bool visiting, float after)
    {
        if (visiting) LevelHooks.VisitingCreatures = () => new object[] { "c" };
        var level = Away();
        level.SetState(LevelStateID.Resetting);
        Run(level, 3f);
        AssertAt(after, "leave Home");
        Assert.Single(left);
    }

    // ------------------------------------------------------------------ the record

    [Fact]
    public void The_level_record_round_trips_points_zones_rewards_flags_and_play_time()
    {
        var level = Home();
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        level.Points = 1234;
        level.WaitUnlockZoneId = 2;
        level.WaitUnlockFogAreaId = FogGroupID.Key_A;
        level.RewardsSavedToFile = level.LevelComplete = level.IsClaimChallengeReward = true;
        level.ZoneRewardData.Add(new ZoneRewardData(1, "Pebble_3", false, 2, false, true, false, ChallengeLevelDifficultyID.NONE));
        Run(level, 1f);
        // The record goes through JSON text and is parsed again, so a field that is not written or
        // not read back fails here.
        var text = level.BuildSaveRecord().Export().WriteToJson();

        Assert.True(VxSyncObject.TryParse(text, out var tree));
        var record = new SaveData_Level(tree);
        // A fresh level replaces the current one, so the values compared below can come only from
        // the record.
        var back = Home();
        back.InitWithSaveFileData(record);
        Assert.Equal((1234, 2, "Key_A"), (back.Points, back.WaitUnlockZoneId, record.m_waitUnlockFogAreaId));
        Assert.True(back.RewardsSavedToFile && back.LevelComplete && back.IsClaimChallengeReward);
        Assert.Equal(("Pebble_3", 2), (back.ZoneRewardData.Single().DefId, back.ZoneRewardData.Single().Count));
        Assert.Equal(1f, back.PlayerTime, 2);
        // Play time is restored from the save, while the session starts again from 0.
        Assert.Equal(0f, back.SessionDuration);
    }

    /// <summary>
    /// None of the three goals exists in this level. "B2.1" is completed and adds one star, "A0.3"
    /// is completed but belongs to the opening goals, and "C1.1" was not completed, so the offset
    /// ends at 1.
    /// </summary>
    [Fact]
    public void A_saved_goal_that_is_gone_counts_as_a_star_only_when_completed_and_not_an_opening_goal()
    {
        var level = Away();
        var stats = new SaveData_LevelStats();
        level.TryInitLevelGoal(new SaveData_Goal { m_localID = "B2.1", m_completed = true }, stats);
        level.TryInitLevelGoal(new SaveData_Goal { m_localID = "A0.3", m_completed = true }, stats);
        level.TryInitLevelGoal(new SaveData_Goal { m_localID = "C1.1", m_completed = false }, stats);
        Assert.Equal(1, stats.m_removedGoalStarOffset);
    }

    /// <summary>
    /// The folder follows from the level's ID: a chapter level is looked up under NewLevels and the
    /// start level under Levels, with the ID unchanged as the file name.
    /// </summary>
    [Theory]
    [InlineData("Level_Chapter_1_1", "NewLevels/Level_Chapter_1_1")]
    [InlineData("Level_Start_1", "Levels/Level_Start_1")]
    public void Chapter_levels_are_read_from_their_own_folder(string id, string path) =>
        Assert.Equal(path, Level.GetLevelResourceName(id));
}
