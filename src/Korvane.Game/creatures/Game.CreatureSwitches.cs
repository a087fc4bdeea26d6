using Korvane.Engine;

namespace Zarvo.Korvane;

// The creature switches of the game: triple harvesting (the player's preference, which only counts in a home area)
// and the stop the house work puts on the camp's creatures.
public partial class Game
{
    public const string k_TripleHarvestKey = "Is_Triple_Harvest";

    /// <summary>While the house work runs, creatures choose no new task.</summary>
    public static bool IsHouseWorkStop;

    /// <summary>Triple harvesting: stored as the player set it, read as on only in a home area.</summary>
    public static bool IsTripleHarvest
    {
        get => DrawnObject.InHomeArea && ReadPref(k_TripleHarvestKey) == 1;
        set => WritePref(k_TripleHarvestKey, value ? 1 : 0);
    }

    internal static int ReadPref(string key, int def = 0)
    {
        if (!Engine.IsRunning) return def;
        try { return Preferences.GetInt(key, def); }
        catch (InvalidOperationException) { return def; }
    }

    internal static void WritePref(string key, int v)
    {
        if (!Engine.IsRunning) return;
        try { Preferences.SetInt(key, v); Preferences.Save(); }
        catch (InvalidOperationException) { }
    }
}
