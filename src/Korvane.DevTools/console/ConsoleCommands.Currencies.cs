using System.Globalization;
using Korvane.Engine;

namespace Zarvo.Korvane.DevTools;

/// <summary>Cheats for balances, caps, stars and camp goals; a bad number is refused with a line and changes nothing.</summary>
public static partial class ConsoleCommands
{
    public const string CampStarsNotice = "NOTICE: Add Camp Stars must be called while in Camp.";
    public const string CampHomeLevel = "Level_Home";

    public static void SetPremium(string amount) => SetBalance(CurrencyID.Premium, amount);

    public static void SetStone(string amount) => SetBalance(CurrencyID.Stone, amount);

    public static void SetCoins(string amount) => SetBalance(CurrencyID.Emblems, amount);

    public static void SetEnergy(string amount) => SetBalance(CurrencyID.Energy, amount);

    public static void SetCapCoins(string amount) => SetCap(CurrencyID.Emblems, amount);

    public static void SetCapStone(string amount) => SetCap(CurrencyID.Stone, amount);

    /// <summary>The earned level stars; the shop pips follow.</summary>
    public static void SetStars(string count)
    {
        if (!TryAmount(count, "star count", out int n)) return;
        LevelDataManager.TotalLevelStarsEarned = n;
        Currencies.UpdateShopPips();
        DeveloperConsole.Print("Level stars earned: " + n.ToString(CultureInfo.InvariantCulture) + ".");
    }

    /// <summary>
    /// Completes up to count open camp goals (not fog goals), in goal order, on screen too; when they run out first the
    /// camp's star tally is counted again. Only in the camp; a count below 1 is refused, so it never completes a goal
    /// nobody asked for.
    /// </summary>
    public static void AddCampStars(string count)
    {
        if (!Game.InAHomeArea) { Notice(CampStarsNotice); return; }
        if (!TryCount(count, "number of goals", out int n)) return;
        CompleteGoals(CampHomeLevel, null, n, refreshTally: true);
    }

    public const string ChainStarsNotice = "NOTICE: Cheating camp quest stars must be called while in Camp.";
    public const string ChainError = "The first argument should be A or B or C to specify a chain, the second argument is the number of quests to complete.";

    /// <summary>As <see cref="AddCampStars"/>, only the goals of one chain (A, B, C, D, E or Daily).</summary>
    public static void AddCampStars_ForChain(string chain, string count)
    {
        if (!Game.InAHomeArea) { Notice(ChainStarsNotice); return; }
        if (!TryChain(chain, out var id) || !TryCount(count, "number of goals", out int n)) return;
        CompleteGoals(CampHomeLevel, id, n, refreshTally: true);
    }

    /// <summary>As <see cref="AddCampStars_ForChain"/> in an event area, for the event level's own goals; no tally.</summary>
    public static void AddCampStars_ForChainSecret(string chain, string count)
    {
        if (!Game.InAnEventArea || Game.CurrentLevel is not { } level) { Notice(ChainStarsNotice); return; }
        if (!TryChain(chain, out var id) || !TryCount(count, "number of goals", out int n)) return;
        CompleteGoals(level.ID, id, n, refreshTally: false);
    }

    /// <summary>Skips the goal at that index of the running level's active star goals.</summary>
    public static void SkipQuestFromChain(string index)
    {
        if (Game.CurrentLevel is not { } level) { Notice("CurrentLevel is null"); return; }
        var goals = level.Data.ActiveStarGoals;
        if (!int.TryParse(index?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) || i < 0 || i >= goals.Count)
        {
            DeveloperConsole.Print("The index must be a whole number from 0 to " + (goals.Count - 1).ToString(CultureInfo.InvariantCulture)
                + ", not '" + index + "'. Nothing done.");
            return;
        }
        if (goals[i] is not { } goal) { Notice("goal is null for chain ID: " + i.ToString(CultureInfo.InvariantCulture)); return; }
        goal.Skip();
        DeveloperConsole.Print("Skipped " + goal.ID + ".");
    }

    public static void DisableGoalProgress()
    {
        GoalManager.DisableGoalProgression();
        DeveloperConsole.Print("Goal progress is held.");
    }

    public static void EnableGoalProgress()
    {
        GoalManager.EnableGoalProgression();
        DeveloperConsole.Print("Goal progress goes on.");
    }

    private static bool TryChain(string? chain, out GoalChainID id)
    {
        if (Enum.TryParse(chain, true, out id) && id != GoalChainID.NONE && Enum.IsDefined(id) && !int.TryParse(chain, out _)) return true;
        Refuse(ChainError);
        return false;
    }

    private static void CompleteGoals(string levelId, GoalChainID? chain, int n, bool refreshTally)
    {
        int done = 0;
        foreach (var goal in GoalManager.AllGoals.ToArray())
        {
            if (done >= n) break;
            if (goal.m_completed || goal.LevelID != levelId || goal.IsFogGoal || chain is { } c && goal.ChainID != c) continue;
            goal.ForceComplete();
            goal.CompleteGoalInUI(0);
            done++;
        }
        if (done < n && refreshTally) InLevel_UIEventHandler.Current?.ForceUpdateHomeStarTally(true);
        DeveloperConsole.Print("Completed " + done.ToString(CultureInfo.InvariantCulture) + " " + (refreshTally ? "camp" : "event") + " goals"
            + (done < n ? " (no more were open)." : "."));
    }

    private static void Notice(string text)
    {
        EngineLog.Info(text);
        DeveloperConsole.Print(text);
    }

    /// <summary>Flips whether the camera keeps inside the level and world-map bounds.</summary>
    public static void WorldMapFreePan()
    {
        DEBUG.CameraBoundsUnlocked = !DEBUG.CameraBoundsUnlocked;
        DeveloperConsole.Print("Camera bounds " + (DEBUG.CameraBoundsUnlocked ? "unlocked." : "locked."));
    }

    /// <summary>Whether every camp creature relaxes next.</summary>
    public static void RelaxAll(bool relax)
    {
        DEBUG.ForceAllMonstersToRelax = relax;
        DeveloperConsole.Print("ForceAllMonstersToRelax = " + relax);
    }

    /// <summary>One back press: the next back check reports it, and the closer that acts on it clears it.</summary>
    public static void SimulateAndroidBackButtonPress()
    {
        DEBUG.TEST_SimulateAndroidBackButtonPress = true;
        DeveloperConsole.Print("A back press is waiting for the next closer.");
    }

    private static void SetBalance(CurrencyID id, string amount)
    {
        if (!TryAmount(amount, id + " amount", out int n)) return;
        Currencies.MakeSureCapIsAtLeast(id, n);
        Currencies.SetCurrencyAmount(id, n, true);
        DeveloperConsole.Print(id + " = " + Currencies.GetCurrencyAmount(id).ToString(CultureInfo.InvariantCulture)
            + " (cap " + Currencies.GetCurrencyCap(id, false).ToString(CultureInfo.InvariantCulture) + ").");
    }

    private static void SetCap(CurrencyID id, string amount)
    {
        if (!TryAmount(amount, id + " cap", out int n)) return;
        Currencies.DEBUG_CheatCapTo(id, n);
        DeveloperConsole.Print(id + " cap = " + n.ToString(CultureInfo.InvariantCulture) + ", balance "
            + Currencies.GetCurrencyAmount(id).ToString(CultureInfo.InvariantCulture) + ".");
    }
}
