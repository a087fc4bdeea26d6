namespace Zarvo.Korvane;

/// <summary>One row of the daily random pack table: its id, store product, crossed-out price and reward.</summary>
public sealed class DailyRandomPackRow
{
    public string id = "", iap = "", originalPrice = "";
    public string? rewardName;
    public int rewardNum;
}

/// <summary>The daily random pack on offer now.</summary>
public sealed class DailyRandomPack
{
    public DailyRandomPackRow? row;
    public bool hasPurchased;
    public long expiredDate;
}

/// <summary>Stand-in for the daily random pack offer: the current pack, saved with the player data.</summary>
public static partial class DailyRandomPackManager
{
    public static DailyRandomPack? Current;

    public static void OnSave(SaveData_DailyRandomPack s)
    {
        var pack = Current;
        s.m_id = pack?.row?.id ?? "";
        s.m_iap = pack?.row?.iap ?? "";
        s.m_originalPrice = pack?.row?.originalPrice ?? "";
        s.m_hasPurchased = pack?.hasPurchased ?? false;
        s.m_expiredDate = pack?.expiredDate ?? 0;
        s.m_rewardName = pack?.row?.rewardName ?? "";
        s.m_rewardNum = pack?.row?.rewardName is { Length: > 0 } ? pack.row.rewardNum : 0;
    }

    public static void OnLoad(SaveData_DailyRandomPack s)
    {
        var row = new DailyRandomPackRow { id = s.m_id ?? "", iap = s.m_iap ?? "", originalPrice = s.m_originalPrice ?? "" };
        if (!string.IsNullOrEmpty(s.m_rewardName)) { row.rewardName = s.m_rewardName; row.rewardNum = s.m_rewardNum; }
        Current = new DailyRandomPack { row = row, hasPurchased = s.m_hasPurchased, expiredDate = s.m_expiredDate };
    }
}
