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

    /// <summary>A gem-locked chest came onto the board or back to life: the chest report says it was got.</summary>
    public static void ReportGemLockedChestGot(DrawnObject obj)
    {
        if (IsGemLockedChest(obj)) VxAnalyticsHelper.SendChestEvent("get", Game.CurrentLevel?.ID, obj.Definition, unchecked((long)obj.m_guid));
    }
}
