namespace Zarvo.Korvane;

public static partial class GoalManager
{
    /// <summary>
    /// The star goals a level has active now: the running level's own list, else those its saved record leaves active
    /// (read from the record; the goals are not changed). Null for a level the tables do not have.
    /// </summary>
    public static List<Goal>? InitActiveGoalsWithSaveFileData(string levelId)
    {
        if (Game.CurrentLevel is { } running && running.ID == levelId) return running.Data.ActiveStarGoals;
        if (!LevelDataManager.LevelData.TryGetValue(levelId, out var data)) return null;
        var completed = new HashSet<string>(StringComparer.Ordinal);
        if (VxSaveLoad.LoadLevelData(levelId)?.m_goals is { } goals)
            foreach (var g in goals)
                if (g is { m_completed: true, m_localID: { } id }) completed.Add(id);
        return data.ActiveStarGoalsBySave(completed);
    }
}
