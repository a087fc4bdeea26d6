using System.Globalization;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The victory-chest inventory as far as the take-home menu and the level card need it: three slots holding chest
/// kinds, whether one is free, adding a chest, the current chest tier and the unlock time as text. The chests'
/// timers, opening and screens come with the victory chests themselves. The slots are kept in the preferences.
/// </summary>
public static class VictoryChestManager
{
    public const int SlotCount = 3;
    public const string SlotsKey = "VictoryChestSlots";

    private static readonly List<string> slots = new();
    private static bool loaded;

    /// <summary>Victory chests are offered at all (the feature switch of the retention chests).</summary>
    public static Func<bool> FeatureIsActiveSource = () => KorvaneAppConfig.RETENTION_CHESTS_ENABLED;

    public static bool FeatureIsActive => FeatureIsActiveSource();

    /// <summary>The chest kinds in the slots, first slot first.</summary>
    public static IReadOnlyList<string> Slots { get { Load(); return slots; } }

    public static int NumFreeSlots { get { Load(); return SlotCount - slots.Count; } }

    public static bool HasFreeSlot => NumFreeSlots > 0;

    /// <summary>The tier of chest a level gives now (0 for the first of the three; the tiers come with the chests).</summary>
    public static int GetCurrentTierIndex() => 0;

    /// <summary>Puts a chest into the first free slot; false (reported) when the kind is unknown or no slot is free.</summary>
    public static bool AddNewChestToInventory(string blueprintName)
    {
        Load();
        if (!MatchObjectDefinition.Definitions.ContainsKey(blueprintName ?? ""))
        {
            GuiManager.ErrorMessage("A victory chest names no object: '" + blueprintName + "'.");
            return false;
        }
        if (slots.Count >= SlotCount)
        {
            EngineLog.Warning("[Chests] No free slot for " + blueprintName + ".");
            return false;
        }
        slots.Add(blueprintName!);
        Preferences.SetString(SlotsKey, string.Join(",", slots));
        Preferences.Save();
        return true;
    }

    /// <summary>"12h", "1h 30m", "45m", "20s": the largest two units that are not zero.</summary>
    public static string FormatTimeSpanWithUnits(float seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0, Math.Round(seconds)));
        string N(double v) => ((int)v).ToString(CultureInfo.InvariantCulture);
        if (t.TotalDays >= 1) return t.Hours > 0 ? N(t.TotalDays) + "d " + N(t.Hours) + "h" : N(t.TotalDays) + "d";
        if (t.TotalHours >= 1) return t.Minutes > 0 ? N(t.TotalHours) + "h " + N(t.Minutes) + "m" : N(t.TotalHours) + "h";
        if (t.TotalMinutes >= 1) return t.Seconds > 0 ? N(t.TotalMinutes) + "m " + N(t.Seconds) + "s" : N(t.TotalMinutes) + "m";
        return N(t.TotalSeconds) + "s";
    }

    private static void Load()
    {
        if (loaded) return;
        loaded = true;
        slots.Clear();
        // A slot list that does not read (edited, or a kind that left the game) keeps only the kinds that exist.
        foreach (var name in Preferences.GetString(SlotsKey, "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (slots.Count >= SlotCount) break;
            if (MatchObjectDefinition.Definitions.ContainsKey(name)) slots.Add(name);
            else EngineLog.Warning("[Chests] A saved victory chest names no object: '" + name + "'; its slot is free again.");
        }
    }

    internal static void ResetForTests()
    {
        loaded = false;
        slots.Clear();
        FeatureIsActiveSource = () => KorvaneAppConfig.RETENTION_CHESTS_ENABLED;
    }
}
