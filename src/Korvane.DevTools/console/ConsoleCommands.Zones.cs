using System.Globalization;
using Korvane.Engine;

namespace Zarvo.Korvane.DevTools;

/// <summary>Cheats that win a running level or its zones, reset it, and open every world-map location.</summary>
public static partial class ConsoleCommands
{
    public const string NoPlayableLevel = "Only in a level away from the camp.";

    /// <summary>Heals the land, then wins the running level.</summary>
    public static void Win()
    {
        if (!InPlayableLevel()) return;
        HealAllLand();
        Game.LevelCompleted();
    }

    /// <summary>Completes every zone of the running level at once.</summary>
    public static void CompleteAllZone()
    {
        if (InPlayableLevel()) Game.CurrentLevel!.DebugForceComplete();
    }

    /// <summary>Heals the land, then completes the zone being played.</summary>
    public static void CompleteCurrentZone()
    {
        if (!InPlayableLevel()) return;
        HealAllLand();
        Game.CompleteCurrentZone();
    }

    /// <summary>Hides the quest-star arrows and starts the running level's reset.</summary>
    public static void OldResetLevel()
    {
        if (Game.CurrentLevel is not { } level) { DeveloperConsole.Print(NoLevelLoaded); return; }
        BouncingArrow.Disable(HelpArrowTypeID.QuestStar);
        level.SetState(LevelStateID.Resetting);
    }

    /// <summary>The running level's wins counted toward its next progress reward.</summary>
    public static void SetTimesWonSinceLastReward(string count)
    {
        if (Game.CurrentLevel is not { } level) { DeveloperConsole.Print(NoLevelLoaded); return; }
        if (!TryAmount(count, "number of wins", out int n)) return;
        level.Data.TimesWonSinceLastReward = n;
        DeveloperConsole.Print(level.ID + ": " + n.ToString(CultureInfo.InvariantCulture) + " wins since the last reward.");
    }

    /// <summary>On the world map: flips whether every location is unlocked and shown.</summary>
    public static void ToggleLevelUnlocks()
    {
        if (!Game.InWorld || WorldMap_UIEventHandler.Instance is not { } screen) { DeveloperConsole.Print("Only on the world map."); return; }
        screen.UnlockAllLevelsButtonClicked();
        DeveloperConsole.Print("Every level unlocked: " + DEBUG.UnlockAllLevels + ".");
    }

    private static bool InPlayableLevel()
    {
        if (Game.CurrentLevel is { } level && !level.Data.IsAHomeArea && !level.IsAHomeArea) return true;
        DeveloperConsole.Print(NoPlayableLevel);
        return false;
    }
}
