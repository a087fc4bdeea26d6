/*
 * Checks how GoalManager recounts star goals tied to board areas, landmarks and removed fog. The
 * tests never build a real board: onBoard stands for the fog still present, and
 * GoalManager.FogArea looks it up on each call. A test adds star goals to the camp, changes
 * onBoard or the landmark list, triggers a recount and reads TimesDoneSoFar. The goal and guide
 * managers, Globals.BusinessArea and Game.CurrentLevel are static, so Dispose puts them back.
 */
namespace Zarvo.Korvane.Tests.Levels;

/// <summary>Goals on the camp's board areas: unlocked when one fog area of the area is gone, complete when all are.</summary>
public sealed class AreaGoalTests : FrameworkTest
{
    /// <summary>
    /// Removing a group here is how a test clears its fog, because the lookup given to GoalManager
    /// reads this set live.
    /// </summary>
    private readonly HashSet<FogGroupID> onBoard = new();
    private readonly Level camp = new("Level_Home");
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the area list as it was
    /// before the constructor swaps it.
    /// </summary>
    private readonly List<FogGroupID> business = Globals.BusinessArea;

    public AreaGoalTests()
    {
        GoalManager.ResetForTests();
        GuideManager.ResetForTests();
        GuideStepRecord.StartPastGuide();
        GoalManager.FogArea = g => onBoard.Contains(g) ? new Component_FogArea { FogGroup = g } : null;
        // H gets a fog goal and fog below but stays out of this list, which lets a test clear fog
        // that must not count for the area.
        Globals.BusinessArea = [FogGroupID.F, FogGroupID.G];
        foreach (var g in new[] { FogGroupID.F, FogGroupID.G, FogGroupID.H })
        {
            camp.FogGoals[g] = new Goal { FogGroup = g, GoalType = GameActionTypeID.RavoviduPower };
            onBoard.Add(g);
        }
        Game.CurrentLevel = camp;
    }

    public override void Dispose()
    {
        Globals.BusinessArea = business;
        Game.CurrentLevel = null;
        GoalManager.ResetForTests();
        GuideManager.ResetForTests();
        base.Dispose();
    }

    private Goal StarGoal(CategoryID category, GoalChainID chain = GoalChainID.D)
    {
        // With TimesToComplete at 1, a single count is enough to make the goal Complete.
        var g = new Goal { LocalID = category.ToString(), ChainID = chain, TargetCategory = category, GoalType = GameActionTypeID.GetAssign, TimesToComplete = 1 };
        camp.Data.ActiveStarGoals.Add(g);
        return g;
    }

    [Fact]
    public void An_area_unlocks_when_one_of_its_fog_areas_is_gone_and_completes_only_when_all_are()
    {
        var unlock = StarGoal(CategoryID.UnLockBusinessArea);
        var complete = StarGoal(CategoryID.CompleteBusinessArea);
        var other = StarGoal(CategoryID.UnLocktechnologyArea);

        GoalManager.UnLockAssignArea();
        Assert.Equal((0, 0), (unlock.TimesDoneSoFar, complete.TimesDoneSoFar));

        // H is gone but F and G are both fogged, so the recount must leave the area's goals at 0.
        onBoard.Remove(FogGroupID.H);                                       // not in the area
        GoalManager.UnLockAssignArea();
        Assert.Equal(0, unlock.TimesDoneSoFar);

        onBoard.Remove(FogGroupID.G);
        GoalManager.UnLockAssignArea();
        Assert.Equal((1, 0), (unlock.TimesDoneSoFar, complete.TimesDoneSoFar));   // F still fogged: not complete
        Assert.True(unlock.Complete);
        Assert.Equal(0, other.TimesDoneSoFar);
    }

    /// <summary>
    /// The board holds landmarks of levels 1, 2 and 3, and a level goal counts those at its level
    /// or above: level 2 gives 2, level 3 gives 1, level 5 gives 0. The sign goal counts just the
    /// level 3 sign, and HomeChest matches no landmark.
    /// </summary>
    [Theory]
    [InlineData(CategoryID.LandMarkLvl2, 2)]
    [InlineData(CategoryID.LandMarkLvl3, 1)]
    [InlineData(CategoryID.LandMarkLvl5, 0)]
    [InlineData(CategoryID.SignBuilding1Finish, 1)]
    [InlineData(CategoryID.HomeChest, 0)]
    public void Landmark_goals_count_the_present_landmarks_by_level(CategoryID category, int count)
    {
        // The global:: prefix is needed because inside this namespace plain Korvane means
        // Zarvo.Korvane.
        using var host = global::Korvane.Engine.Headless.HeadlessHost.Start();
        DrawnObject.ResetForTests();
        try
        {
            var plain = new MatchObjectDefinition { BlueprintName = "Mark", Categories = [CategoryID.LandMark] };
            var sign = new MatchObjectDefinition { BlueprintName = "Sign", Categories = [CategoryID.LandMark, CategoryID.SignBuilding1Series] };
            DrawnObject Mark(MatchObjectDefinition def, int level)
            {
                var o = new global::Korvane.Engine.SceneNode(def.BlueprintName).AddComponent<DrawnObject>();
                o.Definition = def;
                o.LandMarkLevel = level;
                // The first mark creates the category's list and the later ones join it; the
                // recount finds landmarks through this list.
                if (!DrawnObject.CategoryObjects.TryGetValue(CategoryID.LandMark, out var list)) DrawnObject.CategoryObjects[CategoryID.LandMark] = list = new();
                list.Add(o);
                return o;
            }
            Mark(plain, 1);
            Mark(plain, 2);
            Mark(sign, 3);
            var goal = StarGoal(category);
            goal.GoalType = GameActionTypeID.UnLockAssignLandMark;
            goal.TimesToComplete = 5;
            goal.TimesDoneSoFar = 4;                                          // a stale count is replaced
            GoalManager.HaveUnLockObject();
            Assert.Equal(count, goal.TimesDoneSoFar);
        }
        finally { DrawnObject.ResetForTests(); }
    }

    [Fact]
    public void A_removed_fog_area_is_reported_to_the_goals_and_recounts_the_board_areas()
    {
        GameActionHandler.ResetForTests();
        var reports = new List<(GameActionTypeID, CategoryID, int)>();
        GameActionHandler.OnComplete += (k, c, n) => reports.Add((k, c, n));
        var unlock = StarGoal(CategoryID.UnLockBusinessArea);
        // F must leave the set before DestroyFogArea runs, since the recount it sets off asks the
        // lookup which groups are still fogged.
        onBoard.Remove(FogGroupID.F);
        new Component_FogArea { FogGroup = FogGroupID.F }.DestroyFogArea();
        Assert.Equal([(GameActionTypeID.CompleteIt, CategoryID.CompleteUnLockFog, 1)], reports);
        Assert.True(unlock.Complete);
        GameActionHandler.ResetForTests();
    }
}
