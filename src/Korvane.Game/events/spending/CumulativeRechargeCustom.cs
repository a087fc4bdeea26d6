/*
 * Turns the campaign part of the server's JSON into CumulativeRechargeCustom objects, which
 * CumulativeRechargeManager matches against the player and starts. Read walks the array and hands
 * each element to ReadCampaign, which throws at the first broken rule; Read catches that, reports
 * it through Once and goes on with the next element. One bad campaign therefore costs only itself.
 * The set of reported messages and the two replaceable delegates, Report and KnownObject, are
 * static and shared by all reads.
 */
using System.Globalization;
using System.Text.Json;
using static Zarvo.Korvane.ConfigFields;

namespace Zarvo.Korvane;


/// <summary>The colour style of a tier card.</summary>
public enum CumulativeRechargeType { None = 0, Green = 1, Blue = 2, Yellow = 3, Red = 4, Purple = 5 }

/// <summary>One reward of a tier: a board object's blueprint or a currency marker, and its count.</summary>
public sealed class RewardInfo
{
    public string RewardName = "";
    public int RewardNum;
}

/// <summary>One tier (gear) of a campaign: the total spend that reaches it and what it pays.</summary>
public sealed class AllRewardInfo
{
    public string GearId = "";
    /// <summary>
    /// Compared with the campaign's whole paid total, not with the spend since the previous tier:
    /// with tiers at 5 and 20, a total of 20 reaches both.
    /// </summary>
    public float NeedPrice;
    /// <summary>
    /// Only the sign and the int range are checked on reading, so a number the enum does not name
    /// can stand here.
    /// </summary>
    public CumulativeRechargeType type;
    public List<RewardInfo> RewardInfoList = new();
}

/// <summary>One spending campaign of the hot-update configuration.</summary>
public sealed class CumulativeRechargeCustom
{
    public string ID = "";
    public long StartTime, EndTime;
    /// <summary>
    /// The manager starts a campaign only while this is true, and copies it for the held campaign,
    /// whose HUD button it hides when false.
    /// </summary>
    public bool IsOpen;
    public string BannerName = "";
    /// <summary>
    /// A null range sets no condition; the manager's IsSatisfied requires all the ranges present to
    /// contain the player's value.
    /// </summary>
    public RangeI? NeedLevel, NeedPower, NeedCoinCurrency, NeedStoneCurrency, NeedDiamondCurrency, LastPayTime, NeedDays, NeedLivingCell, PurchasedMaxPrice;
    public RangeF? NeedPurchases;
    public PlayerPayType PlayerPayType;
    /// <summary>
    /// 0 sets no condition; otherwise the player needs at least this many premium areas.
    /// </summary>
    public int PurchasePremiumLandCount;
    public List<AllRewardInfo> AllRewardInfoList = new();

    /// <summary>The banner object: the configured one, else the first reward of the last tier.</summary>
    public string Banner => BannerName.Length > 0 ? BannerName
        : AllRewardInfoList.Count > 0 && AllRewardInfoList[^1].RewardInfoList.Count > 0 ? AllRewardInfoList[^1].RewardInfoList[0].RewardName : "";
}

/// <summary>
/// Reads the campaign part of a server answer. A campaign that cannot be read, or that holds no tier, an empty last
/// tier, an unknown reward or an absurd price or count, is reported once and left out, so it never starts.
/// </summary>
public static class CumulativeRechargeReader
{
    public const int MaxCampaigns = 32, MaxTiers = 64, MaxRewards = 32, MaxCount = 1_000_000;
    public const float MaxPrice = 100_000f;

    /// <summary>
    /// Keyed by the full message text, so a configuration received again stays quiet, while a
    /// different fault in the same campaign is still reported.
    /// </summary>
    private static readonly HashSet<string> s_reported = new(StringComparer.Ordinal);

    /// <summary>Faults go here once each (the error log by default).</summary>
    public static Action<string> Report = static message => GuiManager.ErrorMessage(message);

    /// <summary>Whether a reward name that is no currency names a board object (the blueprint table by default).</summary>
    public static Func<string, bool> KnownObject = static name => BlueprintDB.BlueprintExists(name);

    /// <summary>
    /// A missing or JSON null part gives an empty array without a report; the result is never null.
    /// </summary>
    public static CumulativeRechargeCustom[] Read(JsonElement? part)
    {
        if (part is not { } array || array.ValueKind is JsonValueKind.Null or JsonValueKind.Undefined) return Array.Empty<CumulativeRechargeCustom>();
        if (array.ValueKind != JsonValueKind.Array)
        {
            Once("[CumulativeRecharge] The campaign configuration is not a list; no campaign is read from it.");
            return Array.Empty<CumulativeRechargeCustom>();
        }
        var list = new List<CumulativeRechargeCustom>();
        int index = 0;
        foreach (var e in array.EnumerateArray())
        {
            // Counts elements, not accepted campaigns: indexes 0 to 31 are tried, and the 33rd
            // element ends the loop even if earlier ones were refused.
            if (index++ >= MaxCampaigns) { Once("[CumulativeRecharge] More than " + MaxCampaigns + " campaigns are configured; the rest are left out."); break; }
            try { list.Add(ReadCampaign(e)); }
            catch (Exception x) when (x is FormatException or InvalidOperationException or OverflowException)
            {
                // The index was already advanced above, so one is taken off to name this element's
                // own position.
                Once("[CumulativeRecharge] Campaign " + Describe(e, index - 1) + " is left out: " + x.Message + ".");
            }
        }
        return list.ToArray();
    }

    public static CumulativeRechargeCustom ReadCampaign(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("it is not an object");
        var c = new CumulativeRechargeCustom
        {
            ID = Text(e, "ID", 256) ?? "",
            StartTime = Long(e, "StartTime"),
            EndTime = Long(e, "EndTime"),
            IsOpen = Bool(e, "IsOpen"),
            BannerName = Text(e, "BannerName", 256) ?? "",
            NeedLevel = RangeOfInts(e, "NeedLevel"),
            NeedPurchases = RangeOfFloats(e, "NeedPurchases"),
            PlayerPayType = (PlayerPayType)Kind(e, "PlayerPayType", 2),
            NeedPower = RangeOfInts(e, "NeedPower"),
            NeedCoinCurrency = RangeOfInts(e, "NeedCoinCurrency"),
            NeedStoneCurrency = RangeOfInts(e, "NeedStoneCurrency"),
            NeedDiamondCurrency = RangeOfInts(e, "NeedDiamondCurrency"),
            LastPayTime = RangeOfInts(e, "LastPayTime"),
            NeedDays = RangeOfInts(e, "NeedDays"),
            NeedLivingCell = RangeOfInts(e, "NeedLivingCell"),
            PurchasePremiumLandCount = (int)Long(e, "PurchasePremiumLandCount"),
            PurchasedMaxPrice = RangeOfInts(e, "PurchasedMaxPrice"),
        };
        if (c.ID.Length == 0) throw new FormatException("it has no ID");
        // Window returns the fault as text, or null when it finds none; the text becomes the
        // reason Read reports.
        if (LiveOpsRecordCheck.Window("it", c.StartTime, c.EndTime) is { } window) throw new FormatException(window);
        if (c.PurchasePremiumLandCount is < 0 or > 3) throw new FormatException("PurchasePremiumLandCount is outside 0 to 3");
        // A missing list, a value that is not an array and an empty array all end here, so the
        // last-tier check below always has a tier to look at.
        if (Member(e, "AllRewardInfoList") is not { ValueKind: JsonValueKind.Array } tiers || tiers.GetArrayLength() == 0) throw new FormatException("it has no tier");
        if (tiers.GetArrayLength() > MaxTiers) throw new FormatException("it has more than " + MaxTiers + " tiers");
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in tiers.EnumerateArray())
        {
            if (t.ValueKind != JsonValueKind.Object) throw new FormatException("a tier is not an object");
            var tier = new AllRewardInfo
            {
                GearId = Text(t, "GearId", 256) ?? "",
                NeedPrice = Float(t, "NeedPrice"),
                type = (CumulativeRechargeType)Kind(t, "type", int.MaxValue),
            };
            // Add returns false for an id already seen in this campaign; the comparison is
            // ordinal, so ids differing only in case count as different.
            if (tier.GearId.Length == 0 || !ids.Add(tier.GearId)) throw new FormatException("a tier has no id or shares one");
            // The finite test is needed because NaN compares false with everything and would pass
            // both range tests. A price of 0 is accepted.
            if (!float.IsFinite(tier.NeedPrice) || tier.NeedPrice < 0 || tier.NeedPrice > MaxPrice) throw new FormatException("tier '" + tier.GearId + "' has an absurd price");
            // A tier without this member keeps an empty reward list, which is tolerated for every
            // tier but the last.
            if (Member(t, "RewardInfoList") is { } rewards)
            {
                if (rewards.ValueKind != JsonValueKind.Array || rewards.GetArrayLength() > MaxRewards) throw new FormatException("tier '" + tier.GearId + "' has a broken reward list");
                foreach (var r in rewards.EnumerateArray())
                {
                    if (r.ValueKind != JsonValueKind.Object) throw new FormatException("a reward is not an object");
                    var reward = new RewardInfo { RewardName = Text(r, "RewardName", 256) ?? "", RewardNum = (int)Long(r, "RewardNum") };
                    if (reward.RewardNum is <= 0 or > MaxCount) throw new FormatException("reward '" + reward.RewardName + "' has an absurd count");
                    if (!IsKnownReward(reward.RewardName)) throw new FormatException("reward '" + reward.RewardName + "' is unknown");
                    tier.RewardInfoList.Add(reward);
                }
            }
            c.AllRewardInfoList.Add(tier);
        }
        // Banner falls back to the last tier's first reward, so this also guarantees a banner when
        // none is configured.
        if (c.AllRewardInfoList[^1].RewardInfoList.Count == 0) throw new FormatException("its last tier pays nothing");
        if (c.BannerName.Length > 0 && !IsKnownReward(c.BannerName)) throw new FormatException("banner '" + c.BannerName + "' is unknown");
        return c;
    }

    public static bool IsKnownReward(string name) =>
        name.Length > 0 && (CumulativeRechargeRewards.IsMarker(name) || KnownObject(name));

    private static void Once(string message)
    {
        if (s_reported.Add(message)) Report(message);
    }

    /// <summary>
    /// Runs inside Read's catch block, where a new exception would abandon the whole read; the kind
    /// is tested first because TryGetProperty throws on a non-object. A third element without a
    /// text ID is named "#2".
    /// </summary>
    private static string Describe(JsonElement e, int index) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty("ID", out var id) && id.ValueKind == JsonValueKind.String
            ? "'" + id.GetString() + "'" : "#" + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>An enum value given as a number; values above <paramref name="max"/> are refused.</summary>
    private static int Kind(JsonElement e, string name, int max)
    {
        // Checked as a long before narrowing, so a huge number cannot wrap into a valid value;
        // with a max of 2, 3 is refused.
        long n = Long(e, name);
        if (n < 0 || n > max) throw new FormatException(name + " is out of range");
        return (int)n;
    }

    private static RangeI? RangeOfInts(JsonElement e, string name)
    {
        if (Member(e, name) is not { } v) return null;
        if (v.ValueKind != JsonValueKind.Object) throw new FormatException(name + " is not a range");
        // Bounds beyond int are pinned rather than wrapped: a Max of 3000000000 becomes 2147483647
        // and still works as an upper limit.
        return new RangeI((int)Math.Clamp(Long(v, "Min"), int.MinValue, int.MaxValue), (int)Math.Clamp(Long(v, "Max"), int.MinValue, int.MaxValue));
    }

    /// <summary>
    /// Called by the manager's own reset; without it, replaced delegates and remembered messages
    /// would carry over into the next test.
    /// </summary>
    internal static void ResetForTests()
    {
        s_reported.Clear();
        Report = static message => GuiManager.ErrorMessage(message);
        KnownObject = static name => BlueprintDB.BlueprintExists(name);
    }
}
