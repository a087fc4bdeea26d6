using System.Globalization;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>The gift packs: the four three-and-one packs and the eight check-in bags of the seven-day sign-in.</summary>
public enum GiftPackType
{
    None = 0, threeAndOnePack1 = 1, threeAndOnePack2 = 2, threeAndOnePack3 = 3, threeAndOnePack4 = 4,
    sevenDaySignInPack0 = 5, sevenDaySignInPack1 = 6, sevenDaySignInPack2 = 7, sevenDaySignInPack3 = 8,
    sevenDaySignInPack4 = 9, sevenDaySignInPack5 = 10, sevenDaySignInPack6 = 11, sevenDaySignInPack7 = 12,
}

/// <summary>One gift pack: up to six rewards with their counts, the gems shown with a check-in bag and its prices.</summary>
public sealed class GiftPackData
{
    public GiftPackType GiftPackType;
    public int GemsCount;
    public float Price, OriginalPrice;
    public readonly List<string> Rewards = new();
    public readonly List<int> RewardsNum = new();

    /// <summary>The value line: the crossed-out price over the price, rounded to hundredths, as a percentage ("401%").</summary>
    public string ValuePercent
    {
        get
        {
            if (Price <= 0) return "";
            double ratio = Math.Round((double)(decimal)OriginalPrice / (double)(decimal)Price, 2, MidpointRounding.AwayFromZero);
            return ratio.ToString("0%", CultureInfo.InvariantCulture);
        }
    }
}

/// <summary>
/// The gift packs' table and the check-in bag of the day: a row per pack type, rows without a type skipped, a type
/// that is no pack or a second row of a type reported and skipped.
/// </summary>
public static partial class GiftPackManager
{
    public const string k_TableName = "_Data_GiftPack";

    public static readonly IReadOnlyList<string> ColumnNames = new[]
    {
        "GiftType", "GemsCount", "RewardItem1", "count1", "RewardItem2", "count2", "RewardItem3", "count3", "RewardItem4", "count4",
        "RewardItem5", "count5", "RewardItem6", "count6", "Price", "OriginalPrice",
    };

    public static readonly Dictionary<GiftPackType, GiftPackData> GiftPackDatas = new();

    /// <summary>The check-in bag's buy button started a purchase.</summary>
    public static bool IsCheckBagBuy;

    /// <summary>Today's and yesterday's check-in bag, worked out by <see cref="GetGiftData(int, bool)"/>.</summary>
    public static GiftPackData? dataToday, dataYesterday;

    public static void LoadGftPack() => LoadSheet(BlueprintDB.GetAsset<ExcelTextDataObject>(k_TableName));

    public static void LoadSheet(ExcelTextDataObject? table)
    {
        GiftPackDatas.Clear();
        if (table is null) return;
        foreach (var row in table.Rows) LoadRowData(new ShopTableRow(table.Name, row, ColumnNames));
    }

    private static void LoadRowData(ShopTableRow r)
    {
        if (!r.HasValue(0)) return;
        var d = new GiftPackData { GiftPackType = r.Enum<GiftPackType>(0), GemsCount = r.Int(1), Price = r.Float(14), OriginalPrice = r.Float(15) };
        if (r.Bad) return;
        if (d.GiftPackType == GiftPackType.None) { r.Fault(0, "None is no gift pack"); return; }
        if (GiftPackDatas.ContainsKey(d.GiftPackType)) { r.Fault(0, "the pack " + d.GiftPackType + " has an earlier row"); return; }
        for (int i = 0; i < 6; i++)
        {
            int item = 2 + 2 * i;
            if (!r.HasValue(item)) continue;
            // A count that is no number gives 0, as an empty one does.
            int count = int.TryParse(r.Text(item + 1).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
            d.Rewards.Add(r.Text(item).Trim());
            d.RewardsNum.Add(count);
        }
        GiftPackDatas[d.GiftPackType] = d;
    }

    public static GiftPackData? GetGiftPackRewards(GiftPackType type) => GiftPackDatas.TryGetValue(type, out var d) ? d : null;

    public static GiftPackData? GetGiftPackRewards(string? typeName) =>
        Enum.TryParse<GiftPackType>(typeName, false, out var t) && Enum.IsDefined(t) && !int.TryParse(typeName, out _) ? GetGiftPackRewards(t) : null;

    /// <summary>The check-in bag of a sign-in index (0 to 7); None for any other index.</summary>
    public static GiftPackType GetRewardTypeByIndex(int index) =>
        index is >= 0 and <= 7 ? (GiftPackType)((int)GiftPackType.sevenDaySignInPack0 + index) : GiftPackType.None;

    /// <summary>
    /// Today's and yesterday's bag from the sign-in's day and whether today was claimed: claimed, the bags of the day
    /// and the day before; not claimed, one day earlier each (nothing changes on the first day before its claim).
    /// </summary>
    public static void GetGiftData(int day, bool claimedToday)
    {
        if (day == 1 && !claimedToday) return;
        int today = claimedToday ? day : day - 1;
        dataToday = GetGiftPackRewards(GetRewardTypeByIndex(today));
        dataYesterday = GetGiftPackRewards(GetRewardTypeByIndex(today - 1));
    }

    internal static void ResetForTests()
    {
        GiftPackDatas.Clear();
        IsCheckBagBuy = false;
        ResetCheckInForTests();
        ResetThreeAndOneForTests();
        dataToday = dataYesterday = null;
    }
}
