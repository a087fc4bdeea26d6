using System.Globalization;
using Korvane.Engine;

namespace Zarvo.Korvane.DevTools;

/// <summary>Cheats for the board's land, its enemies and the game clock.</summary>
public static partial class ConsoleCommands
{
    public const string NoEnemyScenario = "This level has no Enemy Scenario Director!";
    public const string NoLevelLoaded = "No level is loaded.";

    /// <summary>Heals every dead cell of the loaded level's board at once.</summary>
    public static void HealAllLand()
    {
        if (Game.CurrentLevel is null || !Board.Exists || Board.Instance is not { } board) { DeveloperConsole.Print(NoLevelLoaded); return; }
        DeveloperConsole.Print("Healed " + Heal(board, int.MaxValue).ToString(CultureInfo.InvariantCulture) + " cells.");
    }

    /// <summary>Heals the first count dead cells, stopping where the dead cells run out.</summary>
    public static void HealTiles(string count)
    {
        if (!TryCount(count, "number of cells", out int n)) return;
        if (!Board.Exists || Board.Instance is not { } board) { DeveloperConsole.Print(NotOnABoard); return; }
        DeveloperConsole.Print("Healed " + Heal(board, n).ToString(CultureInfo.InvariantCulture) + " cells.");
    }

    /// <summary>Kills up to count living cells (dead level 1), stopping where the living cells run out.</summary>
    public static void KillTiles(string count)
    {
        if (!TryCount(count, "number of cells", out int n)) return;
        if (!Board.Exists || Board.Instance is not { } board) { DeveloperConsole.Print(NotOnABoard); return; }
        int killed = 0;
        while (killed < n && board.LivingCells.Count > 0)
        {
            int before = board.LivingCells.Count;
            board.LivingCells[0].MakeDead(1);
            killed++;
            if (board.LivingCells.Count >= before) break;   // the cell refused to die: stop rather than loop on it
        }
        DeveloperConsole.Print("Killed " + killed.ToString(CultureInfo.InvariantCulture) + " cells" + (killed < n ? " (no more were living)." : "."));
    }

    /// <summary>Turns the markers on the cells of the creatures' paths on or off.</summary>
    public static void PathMarks()
    {
        Cell.IsShowPathfinderDebug = !Cell.IsShowPathfinderDebug;
        DeveloperConsole.Print("Path markers are " + (Cell.IsShowPathfinderDebug ? "ON." : "OFF."));
    }

    /// <summary>Stops the enemy director and sets every enemy dying; only in a level with an enemy scenario.</summary>
    public static void EnemiesOff()
    {
        if (!HasEnemyScenario()) return;
        DEBUG.EnemiesOff = true;
        Globals.LogGamixMessage("Enemies are OFF.");
        DeveloperConsole.Print("Enemies are OFF.");
        foreach (var enemy in Enemy.Enemies.ToArray())
            enemy.TrySetToSetToDying(DeathReasonID.CheatUsed);
    }

    /// <summary>Lets the enemy director run again; only in a level with an enemy scenario.</summary>
    public static void EnemiesOn()
    {
        if (!HasEnemyScenario()) return;
        DEBUG.EnemiesOff = false;
        Globals.LogGamixMessage("Enemies are back ON again.");
        DeveloperConsole.Print("Enemies are back ON again.");
    }

    /// <summary>The game clock's speed (1 is normal, 0 stops it).</summary>
    public static void TimeScale(float scale)
    {
        if (float.IsNaN(scale) || float.IsInfinity(scale) || scale < 0) { DeveloperConsole.Print("The time scale must be 0 or more."); return; }
        Time.TimeScale = scale;
        DeveloperConsole.Print("Time scale = " + scale.ToString(CultureInfo.InvariantCulture) + ".");
    }

    private static int Heal(Board board, int count)
    {
        var cells = board.DeadCells.ToArray();
        int healed = 0;
        for (int i = 0; i < cells.Length && healed < count; i++)
        {
            if (cells[i].DeathComponent is not { } death) continue;
            death.InstantHeal(1);
            healed++;
        }
        return healed;
    }

    private static bool HasEnemyScenario()
    {
        if (Game.CurrentLevel is not { } level) { DeveloperConsole.Print(NoLevelLoaded); return false; }
        if (level.Data.HasEnemyScenario) return true;
        Globals.LogGamixMessage(NoEnemyScenario);
        DeveloperConsole.Print(NoEnemyScenario);
        return false;
    }
}
