using System.Globalization;
using System.Text;
using Korvane.Engine;
using Zarvo.Framework.Services.ABTest;

namespace Zarvo.Korvane;

/// <summary>
/// The victory-chest inventory: three slots kept with the player data, one chest unlocking at a time on the
/// server-corrected clock, the chest tier from the camp's healed land, the open-now price, the rarity and the
/// possible contents of a chest. Every change raises <see cref="UpdatedChests"/>; the screens draw from here.
/// </summary>
public static class VictoryChestManager
{
    public const int chestCount = 3;
    public const int SlotCount = chestCount;
    public static readonly int[] CHEST_THRESHOLDS = { 199, 374 };

    /// <summary>The fewest gems a chest opens for.</summary>
    public const int MinimumOpenNowPrice = 4;

    public const float TipsDuration = 5.0f;
    public const float ShowNextTips = 300.0f;

    public const string FullInventoryError = "Tried to add victory chest to inventory but it's full.";

    /// <summary>The slots; the same three objects for the whole run (loading copies into them).</summary>
    public static readonly VictoryChestVO[] chestsInventory = { new(), new(), new() };

    /// <summary>Raised whenever a slot changes.</summary>
    public static Action UpdatedChests = static () => { };

    private static ChestRarity _chestRarity;
    public static ChestRarity ChestRarity { get => _chestRarity; set => _chestRarity = value; }

    /// <summary>Victory chests are offered at all (the feature switch of the retention chests).</summary>
    public static Func<bool> FeatureIsActiveSource = () => KorvaneAppConfig.RETENTION_CHESTS_ENABLED;

    public static bool FeatureIsActive => FeatureIsActiveSource();

    /// <summary>How the player data are saved after a change (tests count the saves).</summary>
    public static Action SavePlayerDataHandler = static () => VxSaveLoad.SavePlayerData(SaveData_PlayerData.GetSaveDataObject());

    public static void SavePlayerData()
    {
        try { SavePlayerDataHandler(); }
        catch (Exception e) { EngineLog.Exception(e, "victory chests save"); }
    }

    // ------------------------------------------------------------------ queries

    public static bool IsThereFreeSpace()
    {
        foreach (var c in chestsInventory) if (!c.IsNotEmpty()) return true;
        return false;
    }

    public static bool HasFreeSlot => IsThereFreeSpace();

    public static int NumFreeSlots => chestCount - NumberOfOccupiedSlots();

    /// <summary>The chest kinds in the slots that hold one, first slot first.</summary>
    public static IReadOnlyList<string> Slots
    {
        get
        {
            var list = new List<string>(chestCount);
            foreach (var c in chestsInventory) if (c.IsNotEmpty()) list.Add(c.m_chestBlueprintName);
            return list;
        }
    }

    public static int NumberOfOccupiedSlots()
    {
        int n = 0;
        foreach (var c in chestsInventory) if (c.IsNotEmpty()) n++;
        return n;
    }

    public static bool IsAllChestEmpty() => NumberOfOccupiedSlots() == 0;

    public static bool IsUnlockingInProgress() => GetChestCurrentlyUnlocking() is not null;

    public static bool CanStartUnlocking() => !IsUnlockingInProgress();

    public static bool IsAnyRemovable()
    {
        foreach (var c in chestsInventory) if (c.GetState() == VictoryChestState.Ready) return true;
        return false;
    }

    public static bool IsAnyChestUnlocking()
    {
        foreach (var c in chestsInventory) if (c.GetState() == VictoryChestState.Unlocking) return true;
        return false;
    }

    public static VictoryChestVO? GetChestCurrentlyUnlocking()
    {
        foreach (var c in chestsInventory) if (c.IsUnlocking() && !c.IsReady()) return c;
        return null;
    }

    /// <summary>The time left of the chest that unlocks now; zero when none does.</summary>
    public static TimeSpan OnChestCanClaimTimeDown() => GetChestCurrentlyUnlocking()?.TimeToUnlockInTimeSpan() ?? TimeSpan.Zero;

    /// <summary>The slot at <paramref name="index"/>, or null for an index outside the three.</summary>
    public static VictoryChestVO? Slot(int index) => index >= 0 && index < chestCount ? chestsInventory[index] : null;

    // ------------------------------------------------------------------ tier

    /// <summary>The healed land of the home camp, or null without home statistics.</summary>
    public static Func<int?> HealedLandSource = static () =>
        LevelDataManager.LevelData.TryGetValue(AlternateGardenABTest.GardenName(), out var row) && row.HomeStats is { } hs ? hs.m_healedLand : null;

    /// <summary>The chest tier of a level's timed chests: 0, 1 or 2 by the camp's healed land.</summary>
    public static int GetCurrentTierIndex()
    {
        int? healed;
        try { healed = HealedLandSource(); }
        catch (Exception e) { EngineLog.Exception(e, "victory chest tier"); healed = null; }
        if (healed is not { } h) return 0;
        if (h > CHEST_THRESHOLDS[1]) return 2;
        if (h > CHEST_THRESHOLDS[0]) return 1;
        return 0;
    }

    // ------------------------------------------------------------------ changes

    /// <summary>Puts a chest won in a level into the lowest empty slot and saves; false (reported) when none is free or the kind is unknown.</summary>
    public static bool AddNewChestToInventory(string blueprintName)
    {
        if (!MatchObjectDefinition.Definitions.ContainsKey(blueprintName ?? ""))
        {
            GuiManager.ErrorMessage("A victory chest names no object: '" + blueprintName + "'.");
            return false;
        }
        int free = -1;
        for (int i = 0; i < chestCount; i++) if (!chestsInventory[i].IsNotEmpty()) { free = i; break; }
        if (free < 0)
        {
            GuiManager.ErrorMessage(FullInventoryError);
            return false;
        }
        VxAnalyticsHelper.SendRewardChestEvent("victory", "received", blueprintName!, NumberOfOccupiedSlots(), -1, -1, -1);
        chestsInventory[free].Fill(blueprintName!);
        SavePlayerData();
        UpdatedChests();
        EngineLog.Info("[Zarvo] Victory Chest: Added chest");
        return true;
    }

    /// <summary>Starts the clock of the chest in the slot; the caller checks <see cref="CanStartUnlocking"/> first.</summary>
    public static void StartUnlocking(int chestIndex)
    {
        var chest = chestsInventory[chestIndex];
        chest.StartUnlocking();
        SavePlayerData();
        UpdatedChests();
        VxAnalyticsHelper.SendRewardChestEvent("victory", "unlock_started", chest.m_chestBlueprintName, NumberOfOccupiedSlots(), -1, -1, -1);
    }

    /// <summary>Empties the slot once its chest was delivered; <paramref name="isSkipped"/> when it was opened before it was ready.</summary>
    public static void CollectChest(int chestIndex, bool isSkipped)
    {
        var chest = chestsInventory[chestIndex];
        VxAnalyticsHelper.SendRewardChestEvent("victory", isSkipped ? "unlock_skipped" : "collected", chest.m_chestBlueprintName,
            NumberOfOccupiedSlots(), chest.TimeToUnlockInSeconds(), -1, -1);
        chest.SetEmpty();
        SavePlayerData();
        UpdatedChests();
    }

    /// <summary>A chest's clock ran out (noticed by a screen).</summary>
    public static void ChestIsNowReady() => UpdatedChests();

    // ------------------------------------------------------------------ prices, rarity, contents

    /// <summary>The gems opening the chest now charges (never fewer than four; none for an empty slot).</summary>
    public static int OpenNowPrice(VictoryChestVO chest)
    {
        var state = chest.GetState();
        if (state is VictoryChestState.Empty or VictoryChestState.Ready) return 0;
        int baseCost = chest.Definition?.OnTapGemCost ?? 0;
        int price = state == VictoryChestState.Locked ? baseCost : (int)Math.Truncate(baseCost * chest.GetRemainingTimePercentageWithMin());
        return Math.Max(price, MinimumOpenNowPrice);
    }

    /// <summary>The price label of a chest: what will be charged, or "0" while the chest guide runs.</summary>
    public static string OpenNowPriceText(VictoryChestVO chest) =>
        InChestGuide ? "0" : OpenNowPrice(chest).ToString(CultureInfo.InvariantCulture);

    /// <summary>The victory-chest guide step runs: prices show 0 and opening is free.</summary>
    public static bool InChestGuide => GuideManager.Instance.currentStep == GuideStep.Step20;

    public static ChestRarity GetChestRarity(string chestName)
    {
        var name = chestName ?? "";
        _chestRarity = name.Contains("TimedChest_Long", StringComparison.Ordinal) ? ChestRarity.Gold
            : name.Contains("TimedChest_Medium", StringComparison.Ordinal) ? ChestRarity.Sliver
            : name.Contains("TimedChest_Short", StringComparison.Ordinal) ? ChestRarity.Bronze
            : ChestRarity.None;
        return _chestRarity;
    }

    /// <summary>What the chest can give: each kind once, rarest first, equal rarities in table order.</summary>
    public static List<MatchObjectDefinition> GetPossibelReward(string chestName)
    {
        var result = new List<MatchObjectDefinition>();
        if (!MatchObjectDefinition.Definitions.TryGetValue(chestName ?? "", out var def) || def.TapBehavior is not { } tap) return result;
        var seen = new HashSet<MatchObjectDefinition>();
        foreach (var table in new[] { tap.BonusLoot, tap.CreateOnTap, tap.BonusLoot_2 })
        {
            if (table is null) continue;
            foreach (var name in table.GetRootAllLoots(false, false))
                if (MatchObjectDefinition.Definitions.TryGetValue(name, out var d) && seen.Add(d)) result.Add(d);
        }
        // A stable sort: the list keeps its collection order among equal ranks.
        var ranked = new List<(MatchObjectDefinition Def, int Order)>(result.Count);
        for (int i = 0; i < result.Count; i++) ranked.Add((result[i], i));
        ranked.Sort(static (a, b) =>
        {
            int c = Rank(b.Def).CompareTo(Rank(a.Def));
            return c != 0 ? c : a.Order.CompareTo(b.Order);
        });
        result.Clear();
        foreach (var r in ranked) result.Add(r.Def);
        return result;
    }

    private static int Rank(MatchObjectDefinition d) => d.Rarity is { } r ? (int)r.Rareness : 0;

    // ------------------------------------------------------------------ texts

    /// <summary>"hh:mm:ss" with the total hours, so 26 hours read "26:00:00".</summary>
    public static string FormatTimeSpanWithUnits(TimeSpan time)
    {
        if (time < TimeSpan.Zero) time = TimeSpan.Zero;
        long hours = (long)time.TotalHours;
        return hours.ToString("D2", CultureInfo.InvariantCulture) + ":" + time.Minutes.ToString("D2", CultureInfo.InvariantCulture)
               + ":" + time.Seconds.ToString("D2", CultureInfo.InvariantCulture);
    }

    public static string FormatTimeSpanWithUnits(float seconds) => FormatTimeSpanWithUnits(TimeSpan.FromSeconds(Math.Max(0, Math.Round(seconds))));

    /// <summary>Writes "hh:mm:ss" of the total hours into a reused builder (the entry button's countdown).</summary>
    public static void FormatTime(StringBuilder into, TimeSpan time)
    {
        into.Clear();
        if (time < TimeSpan.Zero) time = TimeSpan.Zero;
        long hours = (long)time.TotalHours;
        if (hours < 10) into.Append('0');
        into.Append(hours).Append(':');
        if (time.Minutes < 10) into.Append('0');
        into.Append(time.Minutes).Append(':');
        if (time.Seconds < 10) into.Append('0');
        into.Append(time.Seconds);
    }

    public static string FormatHours(TimeSpan time) =>
        string.Format(CultureInfo.InvariantCulture, ScriptLocalization.Get("Script/Time_Hour_Unit"), (int)time.TotalHours);

    // ------------------------------------------------------------------ save

    public static void OnSave(SaveData_PlayerData record)
    {
        // The record's own slot records, filled again in place.
        var slots = record.victoryChestsInventory ??= new List<SaveData_VictoryChest>(chestCount);
        for (int i = 0; i < chestsInventory.Length; i++)
        {
            if (i < slots.Count) chestsInventory[i].FillSaveData(slots[i]);
            else slots.Add(chestsInventory[i].ToSaveData());
        }
        if (slots.Count > chestsInventory.Length) slots.RemoveRange(chestsInventory.Length, slots.Count - chestsInventory.Length);
    }

    /// <summary>
    /// Copies the saved slots into the three slots. A kind that is no object empties its slot (reported), a stamp that
    /// does not read counts as now, and entries past the third are left out.
    /// </summary>
    public static void OnLoad(SaveData_PlayerData? record)
    {
        var saved = record?.victoryChestsInventory;
        if (saved is null) return;
        if (saved.Count > chestCount)
            EngineLog.Warning("[Chests] The saved victory chests list " + saved.Count.ToString(CultureInfo.InvariantCulture) + " slots; the first three are kept.");
        for (int i = 0; i < chestCount && i < saved.Count; i++)
        {
            var from = saved[i];
            var slot = chestsInventory[i];
            if (from is null) { slot.SetEmpty(); continue; }
            string name = string.IsNullOrEmpty(from.m_chestBlueprintName) ? VictoryChestVO.k_Empty : from.m_chestBlueprintName;
            if (name != VictoryChestVO.k_Empty && !MatchObjectDefinition.Definitions.ContainsKey(name))
            {
                GuiManager.ErrorMessage("A saved victory chest names no object: '" + name + "'; its slot is empty again.");
                slot.SetEmpty();
                continue;
            }
            slot.m_chestBlueprintName = name;
            slot.m_timeUnlockStarted = ReadStamp(from.m_timeUnlockStarted);
            slot.m_hasStartedUnlocking = from.m_hasStartedUnlocking && name != VictoryChestVO.k_Empty;
            slot.chestRewardVideo = Math.Max(0, from.m_chestRewardVideo);
            slot.chestRefreshTime = from.m_chestRefreshTime;
        }
        UpdatedChests();
    }

    private static DateTime ReadStamp(long fileTime)
    {
        try { return DateTime.FromFileTimeUtc(fileTime); }
        catch (ArgumentException)
        {
            EngineLog.Warning("[Chests] A saved victory chest's stamp does not read (" + fileTime.ToString(CultureInfo.InvariantCulture) + "); it counts from now.");
            return VictoryChestVO.Now;
        }
    }

    // ------------------------------------------------------------------ developer

    public static void DeleteChestsInventory()
    {
        foreach (var c in chestsInventory) c.SetEmpty();
        UpdatedChests();
    }

    public static void Debug_ReduceUnlockTimeInUnlockingChest()
    {
        foreach (var c in chestsInventory)
            if (c.IsUnlocking()) c.m_timeUnlockStarted = VictoryChestVO.Now - c.TimeToUnlockFromDefinition() + TimeSpan.FromSeconds(30);
    }

    public static void Debug_ReducehestRefreshTime(int minutes)
    {
        foreach (var c in chestsInventory)
            if (c.IsUnlocking() && c.chestRefreshTime != 0)
                c.chestRefreshTime -= TimeSpan.FromMinutes(minutes).Ticks;
    }

    internal static void ResetForTests()
    {
        foreach (var c in chestsInventory) c.SetEmpty();
        UpdatedChests = static () => { };
        _chestRarity = ChestRarity.None;
        FeatureIsActiveSource = () => KorvaneAppConfig.RETENTION_CHESTS_ENABLED;
        SavePlayerDataHandler = static () => VxSaveLoad.SavePlayerData(SaveData_PlayerData.GetSaveDataObject());
        HealedLandSource = static () =>
            LevelDataManager.LevelData.TryGetValue(AlternateGardenABTest.GardenName(), out var row) && row.HomeStats is { } hs ? hs.m_healedLand : null;
    }
}
