/*
 * Checks the repository's goals table after it has gone through the same startup steps the camp
 * runs, then plays merges and power changes against the loaded goals. LoadLevelsAndGoals fills
 * LevelDataManager and GoalManager, a test makes a Level for the home area the current one, and
 * reports sent through GameActionHandler move the goals' counts and the HUD calls. Those managers
 * are static, so the constructor and Dispose reset them around each test. The host must be started
 * before the load, and a Level is made after it, because the load begins by clearing the level
 * data.
 */
using Zarvo.Korvane.Data;
using Zarvo.Korvane.Tests.Merge;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>The generated goals table through the real loaders, and a camp merge counted into the camp's first chain.</summary>
public sealed class GoalContentTests : MergeTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every theory row too and
    /// drops listeners, goals and HUD calls that an earlier test class may have left in the
    /// statics.
    /// </summary>
    public GoalContentTests()
    {
        GameActionHandler.ResetForTests();
        GoalManager.ResetForTests();
        GoalHud.ResetForTests();
    }

    /// <summary>
    /// Lets go of the current level and the table data before the base class tears down, so a later
    /// test can't count into this test's goals.
    /// </summary>
    public override void Dispose()
    {
        Game.CurrentLevel = null;
        LevelDataManager.Clear();
        GameActionHandler.ResetForTests();
        GoalManager.ResetForTests();
        GoalHud.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Runs just the two startup steps picked by label, in the order DataSteps lists them. Goals
    /// are filed into levels by level ID and a row for an unknown level is refused, so the levels
    /// have to be read first. A label that matches no step is passed over silently, and the lookups
    /// in the tests are what would then fail.
    /// </summary>
    private static void LoadLevelsAndGoals()
    {
        LevelDataManager.Clear();
        foreach (var step in CampStartup.DataSteps.Where(s => s.Label is "Reading the levels" or "Reading the goals")) step.Run();
    }

    [Fact]
    public void The_goal_table_loads_clean_into_the_camps_chains_and_fog_goals_and_each_levels_star_goals()
    {
        using var host = StartWithRepoContent();
        LoadLevelsAndGoals();
        Assert.False(DataTableFaults.Any, DataTableFaults.Describe());
        Assert.Empty(Reported());

        var home = LevelDataManager.LevelData["Level_Home"];
        Assert.Equal(new[] { "D1", "D2", "D3", "D4", "D5", "D6", "D7" }, home.GoalChainD!.Select(g => g.LocalID));
        Assert.Equal(new[] { "B1", "B2", "B3" }, home.GoalChainB!.Select(g => g.LocalID));
        // Pairs each fog group with its goal ID and target in one comparison, so a row filed under
        // the wrong group fails as clearly as a wrong number.
        Assert.Equal(new[] { ("A0", 2), ("B0", 5), ("C0", 12), ("D0", 16), ("E0", 20), ("J0", 24) },
            new[] { FogGroupID.A, FogGroupID.B, FogGroupID.C, FogGroupID.D, FogGroupID.E, FogGroupID.J }.Select(f => (home.FogGoals[f].LocalID, home.FogGoals[f].TimesToComplete)));
        CampStartup.InstallHomeFogGoals();                                   // the table's fog goals stay
        Assert.Equal("A0", home.FogGoals[FogGroupID.A].LocalID);
        for (int n = 1; n <= 4; n++)
        {
            var away = LevelDataManager.LevelData["Level_Start_" + n];
            // Star goals get the level's ID as a prefix: G1 of the second start level is
            // "Level_Start_2_G1". The camp's chain goals above keep the bare table ID.
            Assert.Equal(new[] { "G1", "G2", "G3" }.Select(id => away.LevelID + "_" + id), away.ActiveStarGoals.Select(g => g.LocalID));
            Assert.All(away.ActiveStarGoals, g => Assert.Equal(1, g.CountForMaxStars));
        }
        // Ten is the seven D goals plus the three B goals listed above; the six fog goals add no
        // stars to it.
        Assert.Equal(10, LevelDataManager.TotalHomeStarsPossible);
        // Three stars in each start level and in the chapter level, one (beating an enemy) in the siege level.
        Assert.Equal(new[] { "G1", "G2", "G3" }.Select(id => "Level_Chapter_1_1_" + id), LevelDataManager.LevelData["Level_Chapter_1_1"].ActiveStarGoals.Select(g => g.LocalID));
        Assert.Equal(16, LevelDataManager.TotalLevelStarsPossible);
    }

    [Fact]
    public void Three_dreamflowers_merged_in_the_camp_meet_the_first_chain_goal_and_its_completion_reaches_the_hud()
    {
        using var host = StartWithRepoContent();
        BuildCamp(home: true);
        LoadLevelsAndGoals();
        // Made after the load so its Data holds the table's chains. The call below then puts the
        // first goal of chain D among the active star goals, where merge reports look for it.
        var level = new Level("Level_Home");
        level.Data.TryUpdateActiveGoalSetIfChainsExist();
        Game.CurrentLevel = level;
        var d1 = level.Data.GoalChainD![0];
        Assert.Contains(d1, level.Data.ActiveStarGoals);
        d1.SatisfyTimes(2);                                                  // two merges made before
        // SatisfyTimes refreshes the label itself, so no UpdateCountText call is needed. Two of
        // three is still short, hence the unfinished form; the real merge below supplies the
        // third.
        Assert.Equal("[ff7373]2[-]/3", d1.CountLabelText);

        // The three flowers stand in neighbouring cells and none is dragged onto another, so the
        // merge can start only with the overlap requirement off.
        Game.CampMergeRequiresOverlapToInitiate = false;
        Place("Dreamflower_1", 0, 0); Place("Dreamflower_1", 1, 0);
        var master = Place("Dreamflower_1", 2, 0);
        host.Step();
        // Listening begins after the placing and the first step, so the recorded order starts with
        // the merge and not with the board being set up.
        var order = new List<GameActionTypeID>();
        GameActionHandler.OnAction += (k, _, _, _) => order.Add(k);
        Assert.True(master.TryFindAndTriggerAnyMerges());
        // Waits for the master flower to be used up, within 300 steps, then gives 60 more for the
        // reports and the goal's completion to play out.
        host.StepUntil(() => master.MatchState == MatchStateID.Death, 300);
        host.Step(60);

        Assert.True(d1.Complete);
        Assert.Equal("[7fff1e]3 / 3[-]", d1.CountLabelText);
        Assert.Contains(GoalHud.Calls, c => c.What == "Complete" && c.Goal == d1);
        // Other kinds of action may be reported in between, so the list is narrowed to the five of
        // interest before their order is compared. Take(5) leaves out any repeats that follow the
        // first round.
        var merge = order.Where(k => k is GameActionTypeID.MatchAny or GameActionTypeID.Match or GameActionTypeID.MatchPlus or GameActionTypeID.Create or GameActionTypeID.CreatePlus).ToList();
        Assert.Equal(new[] { GameActionTypeID.MatchAny, GameActionTypeID.Match, GameActionTypeID.MatchPlus, GameActionTypeID.Create, GameActionTypeID.CreatePlus }, merge.Take(5));
    }

    // The camp's first task "Merge 3 × Dewdrop Sprout or better" counts its chain from the sprout on; the daily
    // task "Merge 5 × Dewdrop Sprout" counts the sprout alone; no other chain counts for either.
    [Theory]
    [InlineData("Dreamflower_1", 1, 1)]
    [InlineData("Dreamflower_2", 1, 0)]
    [InlineData("Dreamflower_5", 1, 0)]
    [InlineData("Bramble_1", 0, 0)]
    [InlineData("Berry_1", 0, 0)]
    [InlineData("Pebble_1", 0, 0)]
    [InlineData("Coin_1", 0, 0)]
    public void A_merge_counts_for_the_sprout_goals_by_the_kind_each_names(string merged, int task, int daily)
    {
        using var host = StartWithRepoContent();
        BuildCamp(home: true);
        LoadLevelsAndGoals();
        var level = new Level("Level_Home");
        level.Data.TryUpdateActiveGoalSetIfChainsExist();
        Game.CurrentLevel = level;
        // Connects the goal manager to the action hub. A repeated call adds no second listener, so
        // one report can't be counted twice here.
        GoalManager.Init();
        var d1 = level.Data.GoalChainD![0];
        var sprouts = GoalManager.AllDailyGoals.Single(g => g.LocalID == "DailyA1");
        // The daily goal is put on the level's list by hand, since reports are counted directly
        // only for daily tasks found there.
        level.Data.DailyTaskGoals.Add(sprouts);
        Assert.Equal("Merge 3 × Dewdrop Sprout or better", ScriptLocalization.GetEnglish(d1.m_locKey_text));
        Assert.Equal("Merge 5 × Dewdrop Sprout", ScriptLocalization.GetEnglish(sprouts.m_locKey_text));

        var master = Place(merged, 0, 0);
        // No merge is played: the three reports are sent directly. A goal answers to its own kind
        // of action alone, so three reports raise a matching count by 1, not 3. Dreamflower_2
        // gives (1, 0): it is further along the chain than the sprout, which suits "or better" but
        // not the exact kind.
        foreach (var kind in new[] { GameActionTypeID.MatchAny, GameActionTypeID.Match, GameActionTypeID.MatchPlus })
            GameActionHandler.RegisterAction(kind, master, 1, null);     // what a merge's finale reports, in its order
        Assert.Equal((task, daily), (d1.TimesDoneSoFar, sprouts.TimesDoneSoFar));
    }

    [Fact]
    public void Creature_power_in_the_camp_opens_the_f_fog_area_while_the_label_counts_up_frame_by_frame()
    {
        using var host = StartWithRepoContent();
        GuideManager.ResetForTests();
        GuideStepRecord.StartPastGuide();
        BuildCamp(home: true);
        LoadLevelsAndGoals();
        // Creatures cannot be placed on a test board yet: an object kind carries their power instead.
        Def("Dreamflower_1").RavoviduPower = 1;
        // Four of these placed later add 4 × 4 = 16, enough of a jump for the label to need
        // several frames.
        Def("Dreamflower_2").RavoviduPower = 4;
        var level = new Level("Level_Home");
        Game.CurrentLevel = level;
        var shown = new List<int>();
        GoalManager.ShowPowerLabel = shown.Add;
        // The behaviour has to sit on a scene node for the host's steps to drive the power count;
        // without it the label would get no values.
        new global::Korvane.Engine.SceneNode("Goals").AddComponent<GoalManagerBehaviour>();
        var fog = level.FogGoals[FogGroupID.A];
        Place("Dreamflower_1", 0, 1);
        // Read from the board instead of assumed, so the checks below hold whatever power the
        // built camp already has.
        int before = DrawnObject.TotalRavoviduPower;
        host.Step(2);                                                        // the first change at home shows the total
        Assert.Equal(RavoviduPowerState.Wait, GoalManager.powerState);
        Assert.Equal(before, shown[^1]);
        // Holds for either starting total. With the table's target of 2 for group A, a total of 1
        // leaves the goal open here, and 17 completes it after the next placing.
        Assert.Equal(before >= fog.TimesToComplete, fog.Complete);

        shown.Clear();
        for (int i = 0; i < 4; i++) Place("Dreamflower_2", i, 0);               // 16 more power
        Assert.Equal(before + 16, DrawnObject.TotalRavoviduPower);
        // Placing the objects is enough to switch the state, before any frame has run; the label
        // then catches up during the steps below.
        Assert.Equal(RavoviduPowerState.Increase, GoalManager.powerState);
        host.StepUntil(() => GoalManager.powerState == RavoviduPowerState.Wait, 120);

        Assert.True(fog.Complete);
        Assert.Equal(before + 16, fog.TimesDoneSoFar);
        Assert.True(shown.Count > 3, "the label counted over several frames");
        // Comparing with a sorted copy proves the label never went down on its way up; equal
        // neighbours would still pass.
        Assert.Equal(shown.OrderBy(v => v), shown);
        Assert.Equal(before + 16, shown[^1]);
        GuideManager.ResetForTests();
    }
    /// <summary>The kinds that heal land (so many cells, all of it, so much healed) are one family with one icon.</summary>
    private static string Family(GameActionTypeID type) => type.ToString().Contains("Heal", StringComparison.Ordinal) ? "healing" : type.ToString();

    [Fact]
    public void Every_goal_shows_a_drawn_icon_and_goals_of_different_kinds_never_share_one()
    {
        using var host = StartWithRepoContent();
        foreach (var step in CampStartup.DataSteps.Where(s => s.Label is "Reading the objects")) step.Run();
        LoadLevelsAndGoals();
        // Collects, for each sprite, the kinds of goal that show it. A set with two entries at the
        // end means players would see one picture for two different tasks.
        var kindsBySprite = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var level in LevelDataManager.LevelData.Values)
            foreach (var goal in level.AllGoalsIDMap?.Values ?? Enumerable.Empty<Goal>())
            {
                string sprite = InLevel_UIEventHandler.GoalIconSprite(goal);
                Assert.True(sprite != InLevel_UIEventHandler.GoalFallbackIcon, goal.LocalID + " of " + level.LevelID + " (" + goal.GoalType + ") shows no icon of its own");
                Assert.True(global::Korvane.Engine.Sprites.Exists(sprite), sprite + " is not drawn");
                // Goals that name a blueprint are left out, because their icon can come from that
                // object and so be shared by different kinds of task. The inner expression fetches
                // the sprite's set or creates it on first sight.
                if (goal.BlueprintName.Length == 0) (kindsBySprite.TryGetValue(sprite, out var k) ? k : kindsBySprite[sprite] = new()).Add(Family(goal.GoalType));
            }
        foreach (var (sprite, kinds) in kindsBySprite) Assert.True(kinds.Count == 1, sprite + " stands for " + string.Join(" and ", kinds));
        // The second start level's harvest and heal goals, side by side on the HUD, look different.
        var second = LevelDataManager.LevelData["Level_Start_2"].ActiveStarGoals;
        Assert.NotEqual(InLevel_UIEventHandler.GoalIconSprite(second[1]), InLevel_UIEventHandler.GoalIconSprite(second[2]));
    }

    [Fact]
    public void A_goal_that_asks_for_a_creature_shows_that_creature_not_its_chains_tier_art()
    {
        using var host = StartWithRepoContent();
        // Both tables are needed: the creature flag and front sprite are looked up through the
        // definitions, which must be in place before the goals are checked.
        foreach (var step in CampStartup.DataSteps.Where(s => s.Label is "Reading the objects" or "Reading the creatures")) step.Run();
        LoadLevelsAndGoals();
        int creatureGoals = 0;
        foreach (var level in LevelDataManager.LevelData.Values)
            foreach (var goal in level.AllGoalsIDMap?.Values ?? Enumerable.Empty<Goal>())
            {
                // The icon column wins over the goal's own target, and the target is used when
                // that column is empty.
                string target = goal.IconBlueprintName.Length > 0 ? goal.IconBlueprintName : goal.BlueprintName;
                if (!MatchObjectDefinition.Definitions.TryGetValue(target, out var def) || def is not { IsAMonsterDef: true }) continue;
                creatureGoals++;
                Assert.Equal(IconSprites.For(CreatureTemplates.FrontSprite(def)), InLevel_UIEventHandler.GoalIconSprite(goal));
            }
        // Guards the loop above, which would pass without checking anything if no goal in the
        // table asked for a creature.
        Assert.True(creatureGoals > 0);
        // The camp's first "make a creature" task, with no icon of its own in the table.
        var make = LevelDataManager.LevelData["Level_Home"].AllGoalsIDMap!["D2"];
        Assert.Equal("", make.IconBlueprintName);
        Assert.Equal(IconSprites.For("Mossback_1_Front"), InLevel_UIEventHandler.GoalIconSprite(make));
        Assert.NotEqual(IconSprites.For("Mossback_1"), InLevel_UIEventHandler.GoalIconSprite(make));
    }
}
