using Korvane.Engine;

namespace Zarvo.Korvane.DevTools;

/// <summary>Raised when an option is changed through the options page: who changed and which property.</summary>
public delegate void DevOptionsPropertyChanged(object sender, string propertyName);

/// <summary>
/// The game's developer options, shown by the options page: each public property is an editable value, each public
/// method without parameters a button. The switches are the game's developer flags.
/// </summary>
public sealed class DevOptions
{
    public const string UnlockLevelsAway = "'UnlockLevels' only works on the world map.";
    public const string FreePanLog = "[Zarvo] Toggling world map free pan to: ";

    private static DevOptions? current;

    /// <summary>The single instance, made on first use.</summary>
    public static DevOptions Current => current ??= new DevOptions();

    /// <summary>Raised by <see cref="OnPropertyChanged"/> (the options page calls it after each edit).</summary>
    public event DevOptionsPropertyChanged? PropertyChanged;

    public void OnPropertyChanged(string propertyName) => PropertyChanged?.Invoke(this, propertyName);

    public bool UnlockAllLevels { get => DEBUG.UnlockAllLevels; set => DEBUG.UnlockAllLevels = value; }
    public bool ShowWorldMapDeveloperButtons
    {
        get => DEBUG.ShowWorldMapDeveloperButtons;
        set
        {
            DEBUG.ShowWorldMapDeveloperButtons = value;
            WorldMap_UIEventHandler.Instance?.UpdateDebugState();
        }
    }
    public bool EnemiesOff { get => DEBUG.EnemiesOff; set => DEBUG.EnemiesOff = value; }
    public bool DisableMatching { get => DEBUG.DisableMatching; set => DEBUG.DisableMatching = value; }
    public bool ForceAllMonstersToRelax { get => DEBUG.ForceAllMonstersToRelax; set => DEBUG.ForceAllMonstersToRelax = value; }
    public bool ForceAllMonstersToSleep { get => DEBUG.ForceAllMonstersToSleep; set => DEBUG.ForceAllMonstersToSleep = value; }
    public bool Tips_AllowRepeats { get => DEBUG.Tips_AllowRepeats; set => DEBUG.Tips_AllowRepeats = value; }
    public bool AlwaysProgressionDupe { get => VxProgressionDupeController.TEST_ALWAYS_PROGRESSION_DUPE; set => VxProgressionDupeController.TEST_ALWAYS_PROGRESSION_DUPE = value; }

    /// <summary>A level id typed on the page, for the level cheats; none at start.</summary>
    public string? LevelId { get; set; }

    /// <summary>On the world map: flips "all levels unlocked" and shows every location; elsewhere says where it works.</summary>
    public void UnlockLevels()
    {
        if (WorldMap_UIEventHandler.Instance is { } map) { map.UnlockAllLevelsButtonClicked(); return; }
        GuiManager.Message(UnlockLevelsAway);
        DeveloperConsole.Print(UnlockLevelsAway);
    }

    /// <summary>Flips the camera's free pan and logs the value now in force.</summary>
    public void ToggleWorldMapFreePan()
    {
        DEBUG.CameraBoundsUnlocked = !DEBUG.CameraBoundsUnlocked;
        EngineLog.Info(FreePanLog + (DEBUG.CameraBoundsUnlocked ? "True" : "False"));
    }

    public const string WinNextLog = "[Zarvo] Cheating: Win Next Level";
    public const string WinUntilLastLog = "[Zarvo] Cheating: Win Until Next Level";
    public const string WinUntilLevelLog = "[Zarvo] Cheating: Win Until Level";
    public const string NoCampUnlock = "No level on this world map unlocks the camp.";

    /// <summary>The daily chests received so far (the chest cycle's place).</summary>
    public int TotalReceivedChests
    {
        get => DailyChest.DailyChestManager.TotalDailyChestsReceived;
        set => DailyChest.DailyChestManager.TotalDailyChestsReceived = Math.Max(0, value);
    }

    /// <summary>The next daily chest becomes due now.</summary>
    public void SpawnDailyChest() => DailyChest.DailyChestManager.FastForwardToNextChest();

    /// <summary>The daily chests start again: none received, the last one five days ago.</summary>
    public void ResetDailyChest() => DailyChest.DailyChestManager.ResetDailyChests();

    /// <summary>In the camp: the day's tasks are set again from the next two positions of every task chain, the same each time.</summary>
    public void NextDailyTasks()
    {
        if (Game.CurrentLevel?.Data is not { IsAHomeArea: true } camp) { EngineLog.Warning(NoCampForTasks); return; }
        camp.RefreshSetupDailyTaskDebug();
    }

    public const string NoCampForTasks = "The day's tasks are set in the camp only.";

    /// <summary>On the world map: the next level is won (see the console's WinNextLevel).</summary>
    public void WinNextLevel()
    {
        ConsoleCommands.WinNextLevel();
        EngineLog.Info(WinNextLog);
    }

    /// <summary>On the world map: every level reachable from the highest unlocked one is won.</summary>
    public void WinUntilLastLevel()
    {
        ConsoleCommands.WinUntilMaxLevel();
        EngineLog.Info(WinUntilLastLog);
    }

    /// <summary>On the world map: levels are won along the unlock links until <see cref="LevelId"/> (not won itself).</summary>
    public void WinUntilLevel()
    {
        ConsoleCommands.WinWalk(string.IsNullOrWhiteSpace(LevelId) ? null : LevelId.Trim());
        EngineLog.Info(WinUntilLevelLog);
    }

    /// <summary>On the world map: levels are won along the unlock links until the camp opens.</summary>
    public void WinUntilUnlockHome()
    {
        if (WorldMapManager.Instance is { } map && map.GetLocationForLevelID(Globals.k_homeLevelID) is null)
        {
            DeveloperConsole.Print(NoCampUnlock);
            EngineLog.Warning(NoCampUnlock);
            return;
        }
        ConsoleCommands.WinWalk(Globals.k_homeLevelID);
    }

    /// <summary>Kept as a button of the page; it changes nothing.</summary>
    public void JosnCardPointChange() { }

    /// <summary>Runs the save store's self-test on the console.</summary>
    public void SelfTest() => ConsoleCommands.SelfTest();
}
