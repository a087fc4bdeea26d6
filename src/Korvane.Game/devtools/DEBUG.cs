namespace Zarvo.Korvane;

/// <summary>
/// The developer switches the game reads: extra log lines, slow consistency checks and behaviour overrides. Every
/// behaviour switch is off; nothing saves them; only the developer tools (console, options page, the world map's
/// developer buttons) change them while the game runs. Debug messages print only in a development build.
/// </summary>
public static class DEBUG
{
    /// <summary>In the editor, pause and resume events are ignored.</summary>
    public static bool SkipApplicationPauseEventInEditor = true;

    /// <summary>Print the developer debug messages (a development build only).</summary>
    public static bool PrintDebugLogMessages = true;

    /// <summary>The input printout logs the space bar, the wheel and the main action; the camera logs its zoom.</summary>
    public static bool PrintInput;

    /// <summary>The input printout logs the mouse position.</summary>
    public static bool PrintMouseCoords;

    /// <summary>Extra consistency checks with error reports (slow).</summary>
    public static bool CheckErrors_ThisIsASlowOperation;

    /// <summary>Log each chance output added to a merge recipe.</summary>
    public static bool LogRecipes;

    /// <summary>The clicked object's name goes to the message line.</summary>
    public static bool PrintClickedObjects;

    /// <summary>Log every loot table made.</summary>
    public static bool PrintLootTables;

    /// <summary>Report definitions without recipes while the tables load.</summary>
    public static bool PrintNoMatchRecipeWarning;

    /// <summary>Log objects entering and leaving the harvestable list.</summary>
    public static bool PrintHarvestableCount;

    /// <summary>Report missing and duplicate dictionary keys instead of failing.</summary>
    public static bool CheckForMissingOrDupedKeys;

    /// <summary>Log destroyed merge objects, icons and floating texts.</summary>
    public static bool PrintObjectDestruction;

    /// <summary>Log the end of each match chain with its count.</summary>
    public static bool PrintMatchChains;

    /// <summary>Time object creation while a board loads.</summary>
    public static bool PrintObjectCreationTimes;

    /// <summary>Log each currency cap update.</summary>
    public static bool PrintCurrencyCapUpdates;

    /// <summary>Log the save and load steps.</summary>
    public static bool PrintSaveLoadMessages;

    /// <summary>Print the count of shared dead-land materials whenever one is made.</summary>
    public static bool PrintSharedDeadMaterialCounts;

    /// <summary>Every camp creature chooses to relax next, and relaxers go in whatever the crowd.</summary>
    public static bool ForceAllMonstersToRelax;

    /// <summary>Every camp creature chooses sleep next.</summary>
    public static bool ForceAllMonstersToSleep;

    /// <summary>The enemy director stands still.</summary>
    public static bool EnemiesOff;

    /// <summary>A once-only tip counts as not yet shown.</summary>
    public static bool Tips_AllowRepeats;

    /// <summary>Every world-map location, level item and seven-day task is unlocked, shown and a focus candidate.</summary>
    public static bool UnlockAllLevels;

    /// <summary>The table loaders parse without their protective error handling.</summary>
    public static bool AllowCrashIntoDataLoading;

    /// <summary>The camera is not kept inside the level or world-map bounds.</summary>
    public static bool CameraBoundsUnlocked;

    /// <summary>The level and world-map screens show their camera-text debug label.</summary>
    public static bool CameraDebugCoordsEnabled;

    /// <summary>The level and world-map screens show their camera-state debug label.</summary>
    public static bool CameraDebugStateEnabled;

    /// <summary>Merge objects find no partners and start no merge (wildcard flowers still do).</summary>
    public static bool DisableMatching;

    /// <summary>Log the back-travel stack after every change.</summary>
    public static bool PrintBackButtonStack;

    /// <summary>Print each goal's text when the goal is built.</summary>
    public static bool PrintGoalsOnLoad;

    /// <summary>The world map's developer buttons and camera labels are shown.</summary>
    public static bool ShowWorldMapDeveloperButtons;

    /// <summary>One back press asked for from the console; the closer that acts on it clears it.</summary>
    public static bool TEST_SimulateAndroidBackButtonPress;
}
