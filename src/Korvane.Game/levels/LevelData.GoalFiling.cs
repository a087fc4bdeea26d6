namespace Zarvo.Korvane;

// How a goal of the goals table files itself into its place: fog goals by fog group, camp and event goals into
// their chains, the star goals of a normal level into its star slots and into every chapter that holds the level.
public partial class LevelData
{
    public void FileGoal(Goal goal)
    {
        TryVerifyUniqueLocalID_AndAddToGoalIDMap(goal);
        if (goal.IsFogGoal)
        {
            FogGoals[goal.FogGroup] = goal;
            return;
        }
        if (HasChains)
        {
            if (goal.ChainID == GoalChainID.NONE)
            {
                ReportError("Home Levels require that the normal goals have a Chain ID set.");
                return;
            }
            AddChainGoal(goal);
            LevelDataManager.TotalHomeStarsPossible += goal.CountForMaxStars;
            return;
        }
        if (goal.ChainID != GoalChainID.NONE)
        {
            ReportError("Normal Levels aren't supposed to have goals with Chain IDs set! They are only supposed to have a max of 3 goals!");
            return;
        }
        ActiveStarGoals.Add(goal);
        LevelDataManager.TotalLevelStarsPossible += goal.CountForMaxStars;
        foreach (var chapter in ChapterParents)
        {
            chapter.TryVerifyUniqueLocalID_AndAddToGoalIDMap(goal);
            chapter.ActiveStarGoals.Add(goal);
        }
    }
}
