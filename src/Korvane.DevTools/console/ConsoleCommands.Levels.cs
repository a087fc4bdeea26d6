using Korvane.Engine;

namespace Zarvo.Korvane.DevTools;

/// <summary>
/// Cheats that mark world-map levels won. They work on the world map, mark a level through its statistics record and
/// the normal level-stats save, then reload the map so it shows the new state.
/// </summary>
public static partial class ConsoleCommands
{
    public const string NoWorldMap = " ==> DEBUG ==> Failed to auto-win level: world map does not exist.";
    public const string NoLevelChosen = " ==> DEBUG ==> Failed to auto-win level: couldn't choose a level!";
    public const string NoLevelData = " ==> DEBUG ==> Failed to auto-win level {0}: level data not found!";
    public const string AlreadyWon = " ==> DEBUG ==> Failed to auto-win level {0}: level was already completed!";
    public const string AutoWinPrefix = " ==> DEBUG ==> auto-win selected level: ";

    /// <summary>How the win commands ask for the world map again (a test may catch it).</summary>
    public static Action ReloadWorldMap = static () => Game.Request_LoadWorldMap(false);

    /// <summary>Marks won the level on the world map's card, else the highest unlocked one; a won level is left alone.</summary>
    public static void WinNextLevel()
    {
        if (WorldMapManager.Instance is not { } map) { Warn(NoWorldMap); return; }
        string? id = Scenes.FindFirst<Component_Vitr_LevelInfoPanel>()?.GetCurrentLevelID();
        if (string.IsNullOrEmpty(id)) id = map.GetHighestUnlockedLevel()?.ActiveLevelID;
        if (string.IsNullOrEmpty(id)) { Warn(NoLevelChosen); return; }
        var data = LevelDataManager.Get(id);
        if (data is null) { Warn(string.Format(System.Globalization.CultureInfo.InvariantCulture, NoLevelData, id)); return; }
        if (data.TimesWon > 0) { Warn(string.Format(System.Globalization.CultureInfo.InvariantCulture, AlreadyWon, id)); return; }
        EngineLog.Info(AutoWinPrefix + id);
        DeveloperConsole.Print("Marked " + id + " won; the world map reloads.");
        Game.m_levelIDJustCompletedForFirstTime = id;
        MarkWon(data);
        LevelDataManager.ReTallyNumStarsEarned(false);
        ReloadWorldMap();
    }

    /// <summary>Marks won every level reachable along the unlock links from the highest unlocked one.</summary>
    public static void WinUntilMaxLevel() => WinWalk(null);

    /// <summary>As <see cref="WinUntilMaxLevel"/>, stopping where the walk reaches the given level (not marked).</summary>
    public static void WinUntilLevel(string levelId)
    {
        if (string.IsNullOrWhiteSpace(levelId)) { DeveloperConsole.Print("Name the level to stop at."); return; }
        WinWalk(levelId);
    }

    /// <summary>
    /// Breadth-first over the unlock links. Each level is queued once (a link back to a level already seen, or a level
    /// reachable along two links, is not walked or marked again), so a cycle in the links cannot hang the game.
    /// </summary>
    internal static void WinWalk(string? stopAt)
    {
        if (WorldMapManager.Instance is not { } map) { Warn(NoWorldMap); return; }
        if (map.GetHighestUnlockedLevel() is not { } start) { Warn(NoLevelChosen); return; }
        var seen = new HashSet<WorldMapLocation> { start };
        var queue = new Queue<WorldMapLocation>();
        foreach (var next in start.m_unlockList) if (seen.Add(next)) queue.Enqueue(next);
        int marked = 0;
        while (queue.Count > 0)
        {
            var loc = queue.Dequeue();
            if (stopAt is not null && (loc.m_levelID == stopAt || loc.ActiveLevelID == stopAt)) break;
            if (LevelDataManager.Get(loc.ActiveLevelID) is { } data)
            {
                MarkWon(data);
                marked++;
            }
            foreach (var next in loc.m_unlockList) if (seen.Add(next)) queue.Enqueue(next);
        }
        DeveloperConsole.Print("Marked " + marked.ToString(System.Globalization.CultureInfo.InvariantCulture) + " levels won; the world map reloads.");
        // The stars of the levels just marked count at once: the map's star counter reads the tally.
        LevelDataManager.ReTallyNumStarsEarned(false);
        ReloadWorldMap();
    }

    /// <summary>A level's statistics as after one quick win, saved through the level-stats record.</summary>
    internal static void MarkWon(LevelData data)
    {
        data.BestTime = 1;
        data.HighScore = 100;
        data.TimesWon = 1;
        data.MaxStarsAchieved = 1;
        LevelDataManager.LevelData[data.LevelID] = data;
        var record = data.GetSaveDataObject();
        record.m_timesWon = 1;
        record.m_bestTime = 1;
        record.m_highScore = 100;
        record.m_maxStarsAchieved = 1;
        VxSaveLoad.SaveLevelStats(record, data.LevelID);
    }

    private static void Warn(string text)
    {
        EngineLog.Warning(text);
        DeveloperConsole.Print(text.Trim());
    }
}
