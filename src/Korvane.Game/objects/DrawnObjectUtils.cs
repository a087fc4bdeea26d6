namespace Zarvo.Korvane;

/// <summary>Small tests over groups of objects.</summary>
public static partial class DrawnObjectUtils
{
    /// <summary>
    /// Whether every object of a merge counted for the event (true), so that what the merge makes counts for it too;
    /// an empty list counts for nothing.
    /// </summary>
    public static bool IsMergeChainIneligible(IReadOnlyList<DrawnObject> entries, string eventId)
    {
        if (entries.Count == 0) return false;
        for (int i = 0; i < entries.Count; i++)
            if (!entries[i].EligibleForEvent(eventId)) return false;
        return true;
    }
}

/// <summary>Questions about object kinds shared by the sale, the land and the placement of objects.</summary>
public static class KZUtils
{
    /// <summary>A chest that opens for gems: an egg chest or a nest vault.</summary>
    public static bool IsGemLockedChest(DrawnObject obj) => obj.HasCategory(CategoryID.EggChests) || obj.HasCategory(CategoryID.NestVaults);

    /// <summary>
    /// The kinds held in the loot orbs among the objects, with how many of each (only the whitelisted kinds when a
    /// whitelist is given). An object without a definition or an empty entry is reported and not counted.
    /// </summary>
    public static Dictionary<string, int> GetBubbledItemCounts(IEnumerable<DrawnObject> objects, ICollection<string>? whitelist)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var o in objects)
        {
            if (o is null || o.IsDestroyed || o.Dead) continue;
            var def = o.IsTemporary ? o.OriginalDefinition : o.Definition;
            if (def is null)
            {
                ErrorReporting.RecordException("ArgumentNullException", "Value cannot be null. (Parameter 'definition') of " + o.BlueprintName);
                continue;
            }
            if (def.Categories is null || !def.Categories.Contains(CategoryID.LootOrbs) || !o.HasCustomLoot) continue;
            foreach (var name in o.CustomLootBundle.PeekAllBlueprintIds())
            {
                if (string.IsNullOrEmpty(name))
                {
                    ErrorReporting.RecordException("ArgumentNullException", "Value cannot be null. (Parameter 'blueprintName') in the loot of " + def.BlueprintName);
                    continue;
                }
                if (whitelist is null || whitelist.Contains(name)) counts[name] = counts.GetValueOrDefault(name) + 1;
            }
        }
        return counts;
    }

    /// <summary>The kinds standing on the board's cells, each object once however many cells it covers.</summary>
    public static Dictionary<string, int> GetBoardItemCounts(Board board, ICollection<string>? whitelist)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        var seen = new HashSet<ulong>();
        foreach (var cell in board.AllCells)
        {
            if (cell.Occupant is not { IsDestroyed: false, Dead: false } o || !seen.Add(o.m_guid)) continue;
            var name = (o.IsTemporary ? o.OriginalDefinition : o.Definition)?.BlueprintName;
            if (string.IsNullOrEmpty(name))
            {
                ErrorReporting.RecordException("ArgumentNullException", "Value cannot be null. (Parameter 'blueprintName') of the object on cell " + cell.XIndex + "," + cell.YIndex);
                continue;
            }
            if (whitelist is null || whitelist.Contains(name)) counts[name] = counts.GetValueOrDefault(name) + 1;
        }
        return counts;
    }

    /// <summary>A gem-locked chest came onto the board or back to life: the chest report says it was got.</summary>
    public static void ReportGemLockedChestGot(DrawnObject obj)
    {
        if (IsGemLockedChest(obj)) VxAnalyticsHelper.SendChestEvent("get", Game.CurrentLevel?.ID, obj.Definition, unchecked((long)obj.m_guid));
    }
}
