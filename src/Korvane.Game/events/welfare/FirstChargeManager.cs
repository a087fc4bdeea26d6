using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

public enum FirstChargeType { DayOne = 1, DaySecond = 2, DayThird = 3 }

/// <summary>One reward of a first-purchase day.</summary>
public readonly record struct FirstChargeData(FirstChargeType Days, string Reward, int Count);

/// <summary>A reward line handed to the reward popup.</summary>
public sealed record FirstChargeRewardDef(string Name, string BlueprintName, int Number);

/// <summary>
/// The first-purchase gift: a three-day offer from the guide's step 22, the first-charge pack, and after buying it
/// three daily bundles, one a UTC day, the first at once. Every time rule reads the server-corrected clock, so
/// setting the device clock back neither opens a day early nor holds one back; a claim always takes the next
/// unclaimed day, once. The payer status the rest of the game reads lives here too.
/// </summary>
public static partial class FirstChargeManager
{
    public const string k_DataResourceFileName = "_Data_FirstCharge";
    public const int OfferDays = 3, BundleDays = 3;
    public const string IfBuyPremiumKey = "BuyPremiumKey", FirstBePayUser = "FirstBePayUserKey";

    public static List<FirstChargeData> firstChargeDatas = new();
    public static Dictionary<int, List<FirstChargeData>> firstChargeDataType = new();
    /// <summary>The days claimed so far, in claim order.</summary>
    public static List<int> ClaimedList = new();
    public static bool DontBuyPremium, IsFirstBePayUser;
    public static bool IsDurtaionBePay, ShowFirstChargeEndSoon, IsNewPlayer, IsBuyFirstChargePack, IsFirstCanShow, IsFirstLogin;
    /// <summary>Unix seconds: the earliest moment of the next claim, and the end of the offer.</summary>
    public static long FirstChargeClaimTime, FirstChargeDuration;

    /// <summary>Server-corrected now (a test gives its own).</summary>
    public static Func<DateTime> Now = static () => VxDate.ServiceUtcTime;
    /// <summary>The analytics of a claimed day (a test gives its own).</summary>
    public static Action<int> ReportClaim = DefaultReportClaim;
    private static void DefaultReportClaim(int day) => ThinkingAnalyticsCustom.GerFirstRechargeReward(day);
    public static long UnixNow => new DateTimeOffset(DateTime.SpecifyKind(Now(), DateTimeKind.Utc)).ToUnixTimeSeconds();

    /// <summary>The data-load step: the table only. The offer starts when the HUD shows by the guide's step, after the player data is in.</summary>
    public static void LoadFirstChargeData() => LoadSheet(WelfareTable.Rows(k_DataResourceFileName), out _);

    public static void LoadSheet(IEnumerable<string[]> rows, out List<string> problems)
    {
        firstChargeDatas = new(); firstChargeDataType = new();
        problems = new List<string>();
        int line = 0;
        foreach (var c in rows)
        {
            line++;
            if (WelfareTable.Cell(c, 0).Length == 0) continue;
            if (!WelfareTable.Int(c, 0, out int day) || day is < 1 or > BundleDays) { WelfareTable.Problem(problems, k_DataResourceFileName, line, "day outside 1 to 3"); continue; }
            if (WelfareTable.Cell(c, 1).Length == 0 || !WelfareTable.Int(c, 2, out int count) || count < 1) { WelfareTable.Problem(problems, k_DataResourceFileName, line, "a reward without name or count"); continue; }
            var d = new FirstChargeData((FirstChargeType)day, WelfareTable.Cell(c, 1), count);
            firstChargeDatas.Add(d);
            if (!firstChargeDataType.TryGetValue(day, out var l)) firstChargeDataType[day] = l = new List<FirstChargeData>();
            l.Add(d);
        }
    }

    public static List<FirstChargeData> GetFristChargeDaysDatas(int day) => firstChargeDataType.TryGetValue(day, out var l) ? l : new List<FirstChargeData>();
    public static List<FirstChargeData> GetFirstChargeAllDatas() => firstChargeDatas;

    /// <summary>Starts the three-day offer once the guide reaches step 22; an offer already started keeps its end.</summary>
    public static void SetFirstChargeDuration()
    {
        if (GuideManager.Instance.CurrentGuideStep < GuideStep.Step15A) return;
        if (FirstChargeDuration > 0) return;
        SetDuration(UnixNow + OfferDays * 86400L);
        IsNewPlayer = true;
        EngineLog.Info("[FirstCharge] the offer runs until " + VxDate.FirstChargeDuration.ToString("u", System.Globalization.CultureInfo.InvariantCulture));
        WelfareSave.Save();
    }

    private static void SetDuration(long seconds) { FirstChargeDuration = seconds; VxDate.SetFirstChargeDuration(seconds); }
    private static void SetClaimTime(long seconds) { FirstChargeClaimTime = seconds; VxDate.SetFirstChargeClaimTime(seconds); }

    public static bool IsPayUser() => InnerMetrics.IsInstalled && (InnerMetrics.GemsPurchased >= 1 || InnerMetrics.NumPurchasesMade > 0);

    /// <summary>Fewer than three days are claimed (repeated or unknown days in a saved list count nothing).</summary>
    public static bool BundlesRemain => NextDay != 0;

    public static bool OfferRunning => FirstChargeDuration > 0 && FirstChargeDuration >= UnixNow;

    public static bool IsDurtaionBePayPlayer()
    {
        if (!OfferRunning || !IsPayUser()) return false;
        IsDurtaionBePay = true;
        return true;
    }

    /// <summary>
    /// The HUD button: while the offer runs and bundles remain; after it, with the pack while bundles remain, without it
    /// until the day login after its last showing. Never before the offer has started.
    /// </summary>
    public static bool CanShowFirstChargeButton
    {
        get
        {
            if (IsBuyFirstChargePack) return BundlesRemain;
            if (!IsNewPlayer || FirstChargeDuration <= 0) return false;
            if (OfferRunning) return BundlesRemain;
            return !IsFirstLogin;
        }
    }

    public static bool CanClaimRewards => UnixNow >= FirstChargeClaimTime;

    /// <summary>The day the next claim takes (1 … 3), or 0 when all are claimed.</summary>
    public static int NextDay
    {
        get
        {
            for (int d = 1; d <= BundleDays; d++) if (!ClaimedList.Contains(d)) return d;
            return 0;
        }
    }

    /// <summary>
    /// Claims the next unclaimed day's bundle: needs the pack, the claim moment and rows for that day. Its rewards are
    /// delivered (currencies credited with their overflow on the board), the next claim moment is 00:00 UTC of the
    /// next server day, and the player data is written at once. Returns the day claimed, 0 for none.
    /// </summary>
    public static int ClaimNextDay(List<FirstChargeRewardDef> claimed, SceneNode? source = null)
    {
        claimed.Clear();
        int day = NextDay;
        if (!IsBuyFirstChargePack || day == 0 || !CanClaimRewards) return 0;
        var rows = GetFristChargeDaysDatas(day);
        if (rows.Count == 0) return 0;
        ClaimedList.Add(day);
        foreach (var r in rows)
        {
            claimed.Add(new FirstChargeRewardDef(GeneralRewardPopup.DisplayName(r.Reward), r.Reward, r.Count));
            WelfareRewards.Deliver(r.Reward, r.Count, EnumEconEarnType.IAP, source);
        }
        var next = Now().Date.AddDays(1);
        SetClaimTime(new DateTimeOffset(DateTime.SpecifyKind(next, DateTimeKind.Utc)).ToUnixTimeSeconds());
        EngineLog.Info("[FirstCharge] day " + day + " claimed; the next opens at " + next.ToString("u", System.Globalization.CultureInfo.InvariantCulture));
        WelfareSave.Save();
        Component_Vitr_FirstCharge.RefreshFirstChargeCanReceiveCount();
        try { ReportClaim(day); }
        catch (Exception e) { EngineLog.Exception(e, "FirstChargeManager"); }
        return day;
    }

    /// <summary>The store granted the first-charge pack: the three days open, the first at once.</summary>
    public static void OnFirstChargePackBought(PremiumCurrencyPackDefinition pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        if (!IsBuyFirstChargePack)
        {
            IsBuyFirstChargePack = true;
            if (ClaimedList.Count == 0) SetClaimTime(0);
        }
        EngineLog.Info("[FirstCharge] the first-charge pack is bought");
        WelfareSave.Save();
        Component_Vitr_FirstCharge.RefreshFirstChargeCanReceiveCount();
    }

    public static void OnSave(SaveData_FirstCharge s)
    {
        s.FirstChargeList = RecordLists.Refill(s.FirstChargeList, ClaimedList);
        s.FirstChargeDurtaionBePayPlayer = IsDurtaionBePay;
        s.FirstChargeClaimTime = FirstChargeClaimTime;
        s.FirstChargeDuration = FirstChargeDuration;
        s.ShowFirstChargeEndSoon = ShowFirstChargeEndSoon;
        s.IsNewPlayer = IsNewPlayer;
        s.BuyFirstChargePack = IsBuyFirstChargePack;
        s.IsCanShow = IsFirstCanShow;
        s.IsFirstLogin = IsFirstLogin;
    }

    /// <summary>Takes the saved record as it stands; the rules read only the days 1 … 3 of its list.</summary>
    public static void OnLoad(SaveData_FirstCharge s)
    {
        ClaimedList = new List<int>(s.FirstChargeList ?? new List<int>());
        IsDurtaionBePay = s.FirstChargeDurtaionBePayPlayer;
        // The player record keeps its own copy of the two times (the date utilities'); these are the rules' own.
        FirstChargeClaimTime = s.FirstChargeClaimTime;
        FirstChargeDuration = s.FirstChargeDuration;
        ShowFirstChargeEndSoon = s.ShowFirstChargeEndSoon;
        IsNewPlayer = s.IsNewPlayer;
        IsBuyFirstChargePack = s.BuyFirstChargePack;
        IsFirstCanShow = s.IsCanShow;
        IsFirstLogin = s.IsFirstLogin;
    }

    internal static void ResetForTests()
    {
        firstChargeDatas = new(); firstChargeDataType = new(); ClaimedList = new();
        DontBuyPremium = IsFirstBePayUser = IsDurtaionBePay = ShowFirstChargeEndSoon = IsNewPlayer = IsBuyFirstChargePack = IsFirstCanShow = IsFirstLogin = false;
        FirstChargeClaimTime = FirstChargeDuration = 0;
        Now = static () => VxDate.ServiceUtcTime;
        ReportClaim = DefaultReportClaim;
    }
}
