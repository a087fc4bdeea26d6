/*
 * Follows a level visit from its start to its analytics reports, with a recording service in place
 * of the real one. A typical test calls StartLevel, runs frames through Play, calls EndLevel and
 * reads the recorded data back through Event. The counters, the two replaceable delegates on
 * LevelUtils and the service locator are static, so the constructor sets them up and Dispose
 * restores them around each test.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Analytics;
using Zarvo.Korvane.Tests.Persistency.KeyValue;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>The visit's counters and the start, end, live-event-over and harvest reports.</summary>
public sealed class LevelStatsTests : FrameworkTest
{
    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly RecordingAnalytics analytics = new();

    public LevelStatsTests()
    {
        // The locator is emptied first, then given the recorder under the interface type, which is
        // the key the reports look it up by.
        ServiceLocator.ResetForTests();
        ServiceLocator.Instance.LoadServices(new[] { new KeyValuePair<Type, IService>(typeof(IAnalyticsService), analytics) });
        LevelUtils.levelStats = new LevelStats();
        // Forced on so that the "optional" field depends on the level alone: "False" for the camp,
        // "True" for a challenge level.
        LevelUtils.ChallengeLevelsOptional = () => true;
        Game.CurrentLevel = null;
    }

    public override void Dispose()
    {
        // Puts back fresh counters, the configured challenge setting and the loader that reads
        // save files. The loader is restored here even though a single test replaces it, so a
        // failed assertion there cannot leave the fake behind.
        LevelUtils.levelStats = new LevelStats();
        LevelUtils.ChallengeLevelsOptional = () => KorvaneAppConfig.CHALLENGE_LEVELS_OPTIONAL;
        LevelUtils.LoadLevelRecord = id => VxSaveLoad.Load<SaveData_Level>(VxSaveLoad.GetLevelFileName(id));
        ServiceLocator.ResetForTests();
        host.Dispose();
        base.Dispose();
    }

    /// <summary>Frames of play: the level counts its play time in its own update.</summary>
    private void Play(Level level, double seconds)
    {
        // A part of a frame rounds up to a whole one. Taking off 1e-9 first keeps a quotient that
        // lands a hair above a whole number, through floating-point error, from adding a frame.
        for (int i = 0; i < (int)Math.Ceiling(seconds / Time.FixedDeltaTime - 1e-9); i++)
        {
            host.Step();
            level.Update(Time.FixedDeltaTime);
        }
    }

    /// <summary>
    /// Single throws when the event is missing or was sent twice, so each lookup also checks that
    /// exactly one such report went out.
    /// </summary>
    private Dictionary<string, string> Event(string name) => analytics.Events.Single(e => e.Name == name).Data;

    /// <summary>
    /// With complete false the goal keeps its chain but stays open, which lets a test tell the
    /// chain rule from the completion rule.
    /// </summary>
    private static Goal Done(GoalChainID chain, bool complete = true)
    {
        var g = new Goal { ChainID = chain };
        if (complete) g.SetCompleteState();
        return g;
    }

    /// <summary>
    /// A C# enum can hold numbers it does not define, so the casts 0 and 7 test the fallback on
    /// both sides of the range two to six.
    /// </summary>
    [Theory]
    [InlineData(EnumLevelEndStatus.SUCCESS, "success")]
    [InlineData(EnumLevelEndStatus.LOSE, "lose")]
    [InlineData(EnumLevelEndStatus.LEAVE, "leave")]
    [InlineData(EnumLevelEndStatus.CAMP, "camp")]
    [InlineData(EnumLevelEndStatus.RESTART, "restart")]
    [InlineData(EnumLevelEndStatus.EVENT_OVER, "event_over")]
    [InlineData((EnumLevelEndStatus)0, "success")]
    [InlineData((EnumLevelEndStatus)7, "success")]
    public void End_statuses_two_to_six_have_their_own_text_and_anything_else_is_success(EnumLevelEndStatus status, string text) =>
        Assert.Equal(text, VxAnalyticsHelper.EndStatusText(status));

    [Fact]
    public void A_camp_visit_always_ends_as_camp_timed_by_this_visit_alone()
    {
        // The 5000 earlier seconds are a decoy: if they were counted, the duration would be near
        // 5003 and not 3.
        var camp = new Level("Level_Home") { PlayerTimeBeforeVisit = 5000 };
        LevelUtils.StartLevel(camp);
        Play(camp, 3);
        // A merge with no definition still counts as a merge, hence the merge_count of 1 below.
        LevelUtils.Stats.OnMerge(null, 0);
        LevelUtils.EndLevel(camp, EnumLevelEndStatus.LEAVE);

        Assert.Equal("camp", Event("start")["type"]);
        var end = Event("endgame");
        Assert.Equal("camp", end["type"]);
        Assert.Equal("Level_Home", end["level"]);
        Assert.InRange(float.Parse(end["duration"], System.Globalization.CultureInfo.InvariantCulture), 2.9f, 3.2f);
        Assert.Equal("1", end["merge_count"]);
        Assert.Equal("False", end["optional"]);               // not a challenge level
        // The order of the fields matters here, not just their presence: these four must be the
        // last ones added to the report.
        var keys = end.Keys.ToList();
        Assert.Equal(["total_activations", "stamina_total", "stamina_left", "challenge"], keys[^4..]);
    }

    [Fact]
    public void An_away_level_keeps_its_status_and_is_timed_by_its_total_play_time()
    {
        // Expected duration is 100 earlier seconds plus 2 played, so about 102. The range leaves
        // room for frame rounding.
        var level = new Level("Level_Grasslands_3") { PlayerTimeBeforeVisit = 100, Points = 42 };   // an away level keeps no points
        level.Data.IsChallenge = true;
        level.Data.TimesWon = 2;
        level.Data.TimesLost = 3;
        LevelUtils.StartLevel(level);
        Play(level, 2);
        LevelUtils.EndLevel(level, EnumLevelEndStatus.LOSE);

        var start = Event("start");
        // level_index is the number of finished tries, 2 won + 3 lost = 5.
        Assert.Equal(("newg", "5", "-1", "True"), (start["type"], start["level_index"], start["game_index"], start["challenge"]));
        var end = Event("endgame");
        Assert.Equal(("lose", "5", "0", "True"), (end["type"], end["level_index"], end["score"], end["optional"]));
        Assert.InRange(float.Parse(end["duration"], System.Globalization.CultureInfo.InvariantCulture), 101.9f, 102.2f);
    }

    [Fact]
    public void Quest_flags_come_only_from_completed_goals_of_chains_a_b_and_c()
    {
        var level = new Level("L");
        // B is the one open goal among the three reported chains, and the other chains are
        // completed, so a flag set by the wrong chain or by an open goal would show.
        level.Data.ActiveStarGoals.AddRange([Done(GoalChainID.A), Done(GoalChainID.B, complete: false), Done(GoalChainID.C),
            Done(GoalChainID.D), Done(GoalChainID.E), Done(GoalChainID.Daily), Done(GoalChainID.NONE)]);
        LevelUtils.EndLevel(level, EnumLevelEndStatus.LEAVE);
        var end = Event("endgame");
        Assert.Equal(("True", "False", "True"), (end["quest_1"], end["quest_2"], end["quest_3"]));

        Assert.Equal((false, false, false), LevelUtils.Quests([Done(GoalChainID.D), Done(GoalChainID.Daily), Done(GoalChainID.A, complete: false)]));
    }

    [Fact]
    public void The_live_event_over_report_needs_a_save_with_play_time_and_an_event_level()
    {
        // The lambda captures the variable, not its value, so each later assignment to record
        // changes what the next report loads. The steps go from no save, to a save without play
        // time, to a complete one.
        SaveData_Level? record = null;
        LevelUtils.LoadLevelRecord = _ => record;
        var ev = new LevelData { LevelID = "Ev1", EventType = EventTypeID.Type1_ResourceCollection, TimesWon = 1, TimesLost = 1 };

        LevelUtils.SendEndLevelEventForLiveEventOver(new LevelData { LevelID = "Plain" });   // not an event level: nothing
        LevelUtils.SendEndLevelEventForLiveEventOver(null);
        // A plain level and a null one are passed over quietly, without an error, unlike the
        // missing save that follows.
        Assert.Empty(ErrorReporting.Recent);

        LevelUtils.SendEndLevelEventForLiveEventOver(ev);
        Assert.Equal(new[] { "Level save data for live event level is null." }, Reported("NoLevelSaveData"));

        record = new SaveData_Level { m_currentPoints = 7 };
        LevelUtils.SendEndLevelEventForLiveEventOver(ev);
        Assert.Equal(new[] { "Player duration is missing from the live event level data" }, Reported("NoPlayDuration"));
        // Both incomplete saves ended in an error report and sent no analytics event, so the one
        // found below comes from the last call.
        Assert.Empty(analytics.Events);

        // The timer's m_timeLeft is what goes out as the duration, here 30. The level_index is
        // again won plus lost, 1 + 1 = 2.
        record.m_playTimeData = new SaveData_Timer { m_timeLeft = 30 };
        LevelUtils.SendEndLevelEventForLiveEventOver(ev);
        var end = Event("endgame");
        Assert.Equal(("event_over", "Ev1", "2", "7", "30"), (end["type"], end["level"], end["level_index"], end["score"], end["duration"]));
    }

    /// <summary>
    /// The match is case-sensitive, so "level_chapter_1" is not new, and a null id gives false
    /// rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("Level_Chapter_1_1", true)]
    [InlineData("Event_Level_Chapter_9", true)]
    [InlineData("Level_Grasslands_3", false)]
    [InlineData("level_chapter_1", false)]
    [InlineData(null, false)]
    public void New_style_levels_have_level_chapter_anywhere_in_their_id(string? id, bool isNew) => Assert.Equal(isNew, LevelUtils.IsNewLevel(id));

    [Fact]
    public void Counters_count_events_not_amounts_and_the_scene_change_starts_the_next_visit_from_zero()
    {
        var stats = LevelUtils.Stats;
        var flower = new MatchObjectDefinition { BlueprintName = "F", Categories = [CategoryID.LifeFlowers] };
        var egg = new MatchObjectDefinition { BlueprintName = "E", Categories = [CategoryID.Eggs] };
        stats.OnMerge(flower, 0);
        // The second argument is 2 but adds one to comboCount, and the egg category adds one to
        // eggCreatureMerge.
        stats.OnMerge(egg, 2);
        stats.OnHarvest(flower);                                  // a triple harvest is one harvest call
        stats.OnCredit(CurrencyID.Emblems);
        stats.OnHarvestUser("Berry");
        stats.OnHarvestUser("Berry");
        stats.OnHarvestAuto("Nut");
        stats.OnHarvestAuto("");                                  // reported, not counted
        // totalHarvest stays at 1 because OnHarvest alone raises it; the named user and auto
        // harvests go to their own dictionaries.
        Assert.Equal((2, 1, 1, 1, 1, 1, 1), (stats.mergeCount, stats.totalBlessedMerge, stats.eggCreatureMerge, stats.comboCount,
            stats.totalHarvest, stats.totalBlessedHarvest, stats.coinsEarned));
        Assert.Equal(2, stats.harvestOrderUser["Berry"]);
        Assert.Single(stats.harvestOrderAuto);
        // The empty name above is the one error reported, and the auto dictionary keeps its single
        // "Nut" entry.
        Assert.Single(Reported("ArgumentNullException"));

        LevelUtils.SendHarvestInfo("Level_Home");
        var harvest = Event("harvest_info");
        Assert.Equal(("{\"Berry\":2}", "{\"Nut\":1}", "Level_Home"), (harvest["user"], harvest["auto"], harvest["level"]));

        // The counters are cleared in place and the object stays the same, so a reference taken
        // before the scene change remains valid.
        SceneSwitchCleanup.Run();
        Assert.Equal((0, 0, 0), (stats.mergeCount, stats.coinsEarned, stats.harvestOrderUser.Count));
        Assert.Same(stats, LevelUtils.Stats);
    }
}
