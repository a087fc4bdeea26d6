namespace Zarvo.Korvane;

/// <summary>Stand-in for the economy events of the game analytics: it keeps every currency change it was given.</summary>
public static partial class ThinkingAnalyticsCustom
{
    public sealed record ItemChangeEvent(string? ItemId, string? ItemName, string ChangeType, int ChangeNum, int ChangeBefore, int ChangeAfter, string ChangeReason);

    public static readonly List<ItemChangeEvent> SentItemChanges = new();

    /// <summary>How many premium charges were checked against the first-day spending milestone.</summary>
    public static int CostDiamondChecks { get; private set; }

    public static void ItemChange(string? item_id, string? item_name, string change_type, int change_num, int change_before, int change_after, string change_reason) =>
        SentItemChanges.Add(new ItemChangeEvent(item_id, item_name, change_type, change_num, change_before, change_after, change_reason));

    public static void FirebaseTrack_CostDiamond_D1_100() => CostDiamondChecks++;

    internal static void ResetEconomyForTests()
    {
        SentItemChanges.Clear();
        CostDiamondChecks = 0;
    }
}
