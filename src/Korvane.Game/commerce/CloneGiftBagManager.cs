namespace Zarvo.Korvane;

/// <summary>One entry of the clone gift bag table: the pack offered for a kind.</summary>
public sealed record ClonePackData(string GiftBagID, string TargetBlueprint, float CloneBagChane, string ABagName = "", int ABagAmount = 0, string Price = "", string OriginalPrice = "");

/// <summary>
/// Stand-in for the clone gift bag manager until purchases land: the table's entries by blueprint name and the
/// state the offer shares with the board.
/// </summary>
public static class CloneGiftBagManager
{
    public static readonly Dictionary<string, ClonePackData> ClonePackDatas = new(StringComparer.Ordinal);
    public static bool IsRavoviduBookMerage;
    public static string CloneObj_Failed = "";

    /// <summary>The end time (Unix seconds) that the open offer counts down to.</summary>
    public static long cloneCountDown;

    public static ClonePackData? GetClonePackData(string blueprintName) =>
        blueprintName is not null && ClonePackDatas.TryGetValue(blueprintName, out var d) ? d : null;

    public static void ResetForTests()
    {
        ClonePackDatas.Clear();
        IsRavoviduBookMerage = false;
        CloneObj_Failed = "";
        cloneCountDown = 0;
    }
}
