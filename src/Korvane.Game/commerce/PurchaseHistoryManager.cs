namespace Zarvo.Korvane;

/// <summary>
/// How often each shop item was bought, by item name, in the order the names were first counted. Every change marks the
/// "PurchaseHistory" row, so a save builds it only when a count changed.
/// </summary>
public static class PurchaseHistoryManager
{
    private static readonly Dictionary<string, int> s_counts = new(StringComparer.Ordinal);
    private static readonly List<string> s_names = new();

    public static int Count => s_names.Count;

    public static IReadOnlyList<string> GetPurchasedItemsNames() => s_names;

    public static int GetPurchaseCount(string name) => s_counts.TryGetValue(name, out var n) ? n : 0;

    public static void SetPurchaseCount(string name, int count)
    {
        if (!s_counts.ContainsKey(name)) s_names.Add(name);
        s_counts[name] = count;
        SaveRowChanges.Mark(VxSaveLoad.PURCHASE_HISTORY);
    }

    public static void AddPurchase(string name) => SetPurchaseCount(name, GetPurchaseCount(name) + 1);

    /// <summary>Forgets every count, before a loaded history replaces the one in memory.</summary>
    public static void Clear()
    {
        s_counts.Clear();
        s_names.Clear();
        SaveRowChanges.Mark(VxSaveLoad.PURCHASE_HISTORY);
    }
}
