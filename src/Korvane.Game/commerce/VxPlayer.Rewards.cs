using System.Globalization;
using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>The kinds of morning refresh: one daily flag each, raised together at 00:00 UTC of the server clock.</summary>
public enum MorningRefreshType
{
    VideoSnowFlake = 0,
    FreeDiamond = 1,
    RavoviduSleep = 2,
    LuckDraw = 3,
    Secret = 4,
    VideoSnowFlakeSecret = 5,
    CumulativeLogin = 6,
    ShopTodayLimit = 7,
    DailyDiamondGiftBag = 8,
    DailyFreeDiamond = 9,
    CumulativeRecharge = 10,
    SecretGiftStrongBullet = 11,
    ScratchCard = 12,
}

/// <summary>
/// The player's run state that belongs to no one feature: the rewarded-video counters and stamps, the payer
/// classification, and the unified daily refresh (one flag per <see cref="MorningRefreshType"/>). The settings record
/// copies these in and out. Video and snowflake stamps are UTC file times (0 = never) on the server-corrected clock.
/// </summary>
public static partial class VxPlayer
{
    public static int rvChaliceWatchCount;
    public static long rvChaliceWatchTime;
    public static int rvRavoviduSleepWatchCount;
    public static long rvRavoviduSleepWatchTime;
    public static long rvRavoviduSleepRefrshTime;
    public static int rvRavoviduGemsWatchTotalCount;
    public static int rvRavoviduGemsWatchCount;
    public static long rvRavoviduGemsWatchTime;
    /// <summary>The UTC date of the last daily refresh (ISO 8601, invariant culture); null or empty before the first.</summary>
    public static string? rvNextDayRefresh;
    public static bool isRvNextDayRefresh;
    public static bool IsNewDay;
    public static List<bool> UnifiedRefresh = new();
    public static bool IsRvSnowFlakeClaim = true;
    public static int RVSnowFlakeCount;
    public static int RVSnowFlakeUnclaimedCount;
    public static long RVSnowFlakeRefreshTime;
    public static long RVSnowFlakeWaitTime;
    public static List<string> RVSnowFlakeCurrentReward = new();
    public static bool IsSecretRvSnowFlakeClaim = true;
    public static int SecretRVSnowFlakeCount;
    public static int SecretRVSnowFlakeUnclaimedCount;
    public static long SecretRVRefreshTime;
    public static long SecretRVWaitTime;
    public static List<string> RVSnowFlakeCurrentRewardInSecret = new();
    public static int rvRavoviduScratachCardBoxWatchCount;
    public static long rvRavoviduScratachCardBoxRefrshTime;
    public static int ScratchCardFreeCount;
    public static bool IsDeadBeat;
    /// <summary>Developer switch: the flying snowflake leaves at once.</summary>
    public static bool debug_SnowFlakeDestory;

    /// <summary>Set when a settings file from before the format key was loaded; consumed by <see cref="SetDeadBeatState"/>.</summary>
    public static bool DeadBeatFormat;

    /// <summary>A video snowflake flies over the board now (home camp, event area); never saved.</summary>
    public static bool isSnowFlakeCreate, IsSecretSnowFlakeCreate;

    public const string RandomRefreshKey = "k_IsVideoRandomRefresh", RandomRefreshSecretKey = "k_IsVideoRandomRefreshInSecret";

    private const string DayFormat = "yyyy-MM-dd'T'HH:mm:ss'Z'";

    /// <summary>Server-corrected now.</summary>
    public static DateTime Now => VxDate.ServiceUtcTime;
    public static long NowFileTime => Now.ToFileTimeUtc();

    // ------------------------------------------------------------------ payer state

    /// <summary>The player has paid before: the first-purchase gift's answer (tests may put another in).</summary>
    public static Func<bool> IsPayUser = DefaultIsPayUser;

    private static bool DefaultIsPayUser() => FirstChargeManager.IsPayUser();

    /// <summary>A non-payer from creature power 30 on, or earlier once classed a dead-beat; a payer never.</summary>
    public static bool IsUnpaidUser => (DrawnObject.TotalRavoviduPower > 29 || IsDeadBeat) && !IsPayUser();

    /// <summary>After an old settings record: a home player of power 21 to 29 classed a dead-beat is classed again.</summary>
    public static void SetDeadBeatState()
    {
        if (!DeadBeatFormat) return;
        int power = DrawnObject.TotalRavoviduPower;
        if (Game.InAHomeArea && !IsPayUser() && IsDeadBeat && power > 20 && power <= 29)
        {
            IsDeadBeat = false;
            var charge = InnerMetrics.HalfWayPay_Charge;
            for (int i = 0; i < charge.Count; i++) charge[i] = 0;
        }
        DeadBeatFormat = false;
    }

    // ------------------------------------------------------------------ daily refresh

    /// <summary>The initial value of a new flag: true for the daily items that start available.</summary>
    public static bool InitialValue(MorningRefreshType t) =>
        t is MorningRefreshType.LuckDraw or MorningRefreshType.DailyDiamondGiftBag or MorningRefreshType.DailyFreeDiamond or MorningRefreshType.SecretGiftStrongBullet;

    public static readonly int MorningRefreshCount = Enum.GetValues<MorningRefreshType>().Length;

    /// <summary>Creates the flag list, or grows an older one to every kind (saved entries and longer lists stay).</summary>
    public static void InitializeUnifiedRefresh()
    {
        int n = MorningRefreshCount;
        if (UnifiedRefresh is { Count: > 0 })
        {
            for (int i = UnifiedRefresh.Count; i < n; i++) UnifiedRefresh.Add(InitialValue((MorningRefreshType)i));
            return;
        }
        UnifiedRefresh = new List<bool>(n);
        for (int i = 0; i < n; i++) UnifiedRefresh.Add(InitialValue((MorningRefreshType)i));
    }

    /// <summary>The flag of the kind; false before the list has it.</summary>
    public static bool IsMorningDay(MorningRefreshType t) => UnifiedRefresh is { } l && (int)t >= 0 && (int)t < l.Count && l[(int)t];

    /// <summary>Sets the kind's flag when the list has it.</summary>
    public static void ResetUnifiedRefresh(MorningRefreshType t, bool value)
    {
        if (UnifiedRefresh is { } l && (int)t >= 0 && (int)t < l.Count) l[(int)t] = value;
    }

    /// <summary>The clock may be believed (no server: it is); the daily reset waits while it may not.</summary>
    public static Func<bool> ClockTrusted = static () => ClockTrust.IsTrusted();

    /// <summary>
    /// The daily reset: true to the first caller on or after 00:00 UTC of a new server-clock day, which raises every
    /// morning flag; false otherwise, on the very first day (it only records the day) and while the clock is untrusted.
    /// </summary>
    public static bool IsNextDay()
    {
        if (!ClockTrusted()) return false;
        var now = Now;
        // Asked every frame by the camp: the day's text is made only when it is stored.
        if (string.IsNullOrEmpty(rvNextDayRefresh))
        {
            rvNextDayRefresh = FormatDay(now.Date);
            return false;
        }
        if (TryParseDay(rvNextDayRefresh, out var last) && now < last.AddDays(1)) return false;
        rvNextDayRefresh = FormatDay(now.Date);
        InitializeUnifiedRefresh();
        for (int i = 0; i < MorningRefreshCount && i < UnifiedRefresh.Count; i++) UnifiedRefresh[i] = true;
        ApplySecretReturn();
        return true;
    }

    /// <summary>The current event's secret-return mark follows whether its secret area was left; consumes the flag.</summary>
    public static Action ApplySecretReturn = DefaultApplySecretReturn;

    private static void DefaultApplySecretReturn()
    {
        if (!IsMorningDay(MorningRefreshType.SecretGiftStrongBullet)) return;
        if (VxEventManager.eventDefinition is not { } def || VxEventManager.GetEventSaveData(def) is not { } save) return;
        save.m_SerectReturn = save.m_IsSerectExit ? 1 : 0;
        ResetUnifiedRefresh(MorningRefreshType.SecretGiftStrongBullet, false);
    }

    /// <summary>The next reset moment screens show: the last refresh day plus one day (null before the first).</summary>
    public static DateTime? NextRefreshTime => TryParseDay(rvNextDayRefresh, out var d) ? d.AddDays(1) : null;

    public static string FormatDay(DateTime day) => DateTime.SpecifyKind(day.Date, DateTimeKind.Utc).ToString(DayFormat, CultureInfo.InvariantCulture);

    /// <summary>Reads a stored day; an unreadable text is reported once and counts as no refresh yet (a new day).</summary>
    public static bool TryParseDay(string? text, out DateTime day)
    {
        day = default;
        if (string.IsNullOrEmpty(text)) return false;
        if (DateTime.TryParseExact(text, DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out day)) return true;
        EngineLog.Warning("[VxPlayer] The stored refresh day '" + (text.Length > 40 ? text[..40] : text) + "' cannot be read; the daily refresh starts over.");
        return false;
    }

    // ------------------------------------------------------------------ timers

    /// <summary>True when server now is at or after the stamp plus the minutes; 0 is always expired; a bad stamp is reported and expired.</summary>
    public static bool IsTimerExpired(long fileTime, int minutes)
    {
        DateTime at;
        try { at = DateTime.FromFileTimeUtc(fileTime).AddMinutes(minutes); }
        catch (ArgumentOutOfRangeException)
        {
            GuiManager.ErrorMessage("VxPlayer: the video time stamp " + fileTime.ToString(CultureInfo.InvariantCulture) + " cannot be converted; it counts as expired.");
            return true;
        }
        return Now >= at;
    }

    public static bool IsServerTimerExpired(long fileTime, int minutes) => IsTimerExpired(fileTime, minutes);
    public static bool IsRefreshTimeExpired(long fileTime, int minutes) => IsTimerExpired(fileTime, minutes);

    /// <summary>The scratch-card-box video wait has passed.</summary>
    public static bool IsRefreshTimer => IsTimerExpired(rvRavoviduScratachCardBoxRefrshTime, KorvaneAppConfig.RV_RAVOVIDU_SCRATCHCARD_REFRESHTIME);

    private static long MinutesFrom(DateTime t, int minutes) => t.AddMinutes(minutes).ToFileTimeUtc();

    // ------------------------------------------------------------------ energy, gems

    /// <summary>The energy-video window is over: the count starts again.</summary>
    public static void ResetRvChaliceCount()
    {
        if (IsTimerExpired(rvChaliceWatchTime, KorvaneAppConfig.RV_CHALICE_COOLDOWN)) rvChaliceWatchCount = 0;
    }

    /// <summary>One more energy video: the first of a window starts it (on the same server clock that ends it).</summary>
    public static void IncrementRvChaliceCount()
    {
        ResetRvChaliceCount();
        if (rvChaliceWatchCount == 0) rvChaliceWatchTime = NowFileTime;
        rvChaliceWatchCount++;
    }

    /// <summary>An energy video may be watched now: the window's count is under the daily limit.</summary>
    public static bool CanWatchChaliceVideo()
    {
        ResetRvChaliceCount();
        return rvChaliceWatchCount < KorvaneAppConfig.RV_CHALICE_DAILY_THRESHOLD;
    }

    public static void IncrementRvGemsCount()
    {
        rvRavoviduGemsWatchTime = NowFileTime;
        rvRavoviduGemsWatchTotalCount++;
        rvRavoviduGemsWatchCount++;
    }

    // ------------------------------------------------------------------ snowflake timing

    /// <summary>After a claim: the earliest next snowflake.</summary>
    public static void GetSnowFlakeClaimedIncreaseTime() => RVSnowFlakeRefreshTime = ClaimedTime(RVSnowFlakeCount, "VideoSnowFlake:receive:{0}..RVSnowFlakeRefreshTime:{1}");

    /// <summary>After a miss: the earliest next snowflake.</summary>
    public static void GetSnowFLakeUnClaimedIncreaseTime() => RVSnowFlakeWaitTime = MissedTime(RVSnowFlakeUnclaimedCount, "VideoSnowFlake:NotClaimed:{0}..RVSnowFlakeWaitTime:{1}");

    public static void GetSnowFlakeClaimedIncreaseTimeSecret() => SecretRVRefreshTime = ClaimedTime(SecretRVSnowFlakeCount, "VideoSnowFlakeSecret:receive:{0}..RVSnowFlakeRefreshTimeSecret:{1}");

    public static void GetSnowFLakeUnClaimedIncreaseTimeSecret() => SecretRVWaitTime = MissedTime(SecretRVSnowFlakeUnclaimedCount, "VideoSnowFlakeSecret:NotClaimed:{0}..SecretRVSnowFlakeWaitTime:{1}");

    /// <summary>Minutes to the next snowflake after the count-th claim of the day.</summary>
    public static int ClaimedWaitMinutes(int count) =>
        IsUnpaidUser
            ? (count % 3 == 0 ? Globals.RVCollectMulitiple : Globals.RVCollectTimeUnpaid)
            : (count < Globals.MaxRVTime ? count * Globals.baseRVTime : 0);

    /// <summary>Minutes to the next snowflake after the count-th miss in a row.</summary>
    public static int MissedWaitMinutes(int count) =>
        IsUnpaidUser
            ? Globals.RVWaitTimeUnpaid
            : (count < Globals.MaxRVWaitTime ? count * Globals.baseRVWaitTime : Globals.baseRVWaitTime * Globals.MaxRVWaitTime);

    private static long ClaimedTime(int count, string log)
    {
        var now = Now;
        if (count == 0) return now.ToFileTimeUtc();
        int wait = ClaimedWaitMinutes(count);
        long at = MinutesFrom(now, wait);
        EngineLog.Info("<color=#FF0000>" + string.Format(CultureInfo.InvariantCulture, log, wait, at) + "</color>");
        return at;
    }

    private static long MissedTime(int count, string log)
    {
        var now = Now;
        if (count == 0) return now.ToFileTimeUtc();
        int wait = MissedWaitMinutes(count);
        long at = MinutesFrom(now, wait);
        EngineLog.Info("<color=#FF0000>" + string.Format(CultureInfo.InvariantCulture, log, wait, at) + "</color>");
        return at;
    }

    /// <summary>A new snowflake day at home: flag down, counts to zero, times to now, a new offer to draw.</summary>
    public static void ResetVideoSnowFlake()
    {
        ResetUnifiedRefresh(MorningRefreshType.VideoSnowFlake, false);
        RVSnowFlakeCount = 0;
        GetSnowFlakeClaimedIncreaseTime();
        RVSnowFlakeUnclaimedCount = 0;
        GetSnowFLakeUnClaimedIncreaseTime();
        Preferences.SetInt(RandomRefreshKey, 0);
    }

    /// <summary>The same for the event areas' snowflake.</summary>
    public static void ResetVideoSnowFlakeSecret()
    {
        ResetUnifiedRefresh(MorningRefreshType.VideoSnowFlakeSecret, false);
        SecretRVSnowFlakeCount = 0;
        GetSnowFlakeClaimedIncreaseTimeSecret();
        SecretRVSnowFlakeUnclaimedCount = 0;
        GetSnowFLakeUnClaimedIncreaseTimeSecret();
        Preferences.SetInt(RandomRefreshSecretKey, 0);
    }

    // ------------------------------------------------------------------ developer operations

    public static void ForceResetChaliceCount() => rvChaliceWatchCount = 0;
    public static void ForceResetSleeperCount() => rvRavoviduSleepWatchCount = 0;

    public static void DebugResetGems()
    {
        rvRavoviduGemsWatchTotalCount = rvRavoviduGemsWatchCount = 0;
        rvRavoviduGemsWatchTime = NowFileTime;
    }

    public static void DebugVideoSnowFlakeCollectTime(int minutes)
    {
        if (Game.InAnEventArea) SecretRVRefreshTime = Earlier(SecretRVRefreshTime, minutes);
        else RVSnowFlakeRefreshTime = Earlier(RVSnowFlakeRefreshTime, minutes);
    }

    public static void DebugVideoSnowFlakeUnClaimedTime(int minutes)
    {
        if (Game.InAnEventArea) SecretRVWaitTime = Earlier(SecretRVWaitTime, minutes);
        else RVSnowFlakeWaitTime = Earlier(RVSnowFlakeWaitTime, minutes);
    }

    public static void Debug_SetGemsWatchTime(int minutes) => rvRavoviduGemsWatchTime = Earlier(rvRavoviduGemsWatchTime, minutes);
    public static void Debug_SetSleepWatchTime(int minutes) => rvRavoviduSleepRefrshTime = Earlier(rvRavoviduSleepRefrshTime, minutes);

    private static long Earlier(long fileTime, int minutes) => Math.Max(0, fileTime - TimeSpan.FromMinutes(minutes).Ticks);

    /// <summary>A fresh run state, as the game starts it.</summary>
    internal static void ResetForTests()
    {
        rvChaliceWatchCount = rvRavoviduSleepWatchCount = rvRavoviduGemsWatchTotalCount = rvRavoviduGemsWatchCount = 0;
        rvChaliceWatchTime = rvRavoviduSleepWatchTime = rvRavoviduSleepRefrshTime = rvRavoviduGemsWatchTime = 0;
        rvNextDayRefresh = null;
        isRvNextDayRefresh = IsNewDay = false;
        UnifiedRefresh = new List<bool>();
        IsRvSnowFlakeClaim = IsSecretRvSnowFlakeClaim = true;
        RVSnowFlakeCount = RVSnowFlakeUnclaimedCount = SecretRVSnowFlakeCount = SecretRVSnowFlakeUnclaimedCount = 0;
        RVSnowFlakeRefreshTime = RVSnowFlakeWaitTime = SecretRVRefreshTime = SecretRVWaitTime = 0;
        RVSnowFlakeCurrentReward = new List<string>();
        RVSnowFlakeCurrentRewardInSecret = new List<string>();
        rvRavoviduScratachCardBoxWatchCount = ScratchCardFreeCount = 0;
        rvRavoviduScratachCardBoxRefrshTime = 0;
        IsDeadBeat = DeadBeatFormat = debug_SnowFlakeDestory = false;
        isSnowFlakeCreate = IsSecretSnowFlakeCreate = false;
        IsPayUser = DefaultIsPayUser;
        ClockTrusted = static () => ClockTrust.IsTrusted();
        ApplySecretReturn = DefaultApplySecretReturn;
    }

    /// <summary>Tests: classes the player unpaid (a non-paying dead-beat) or paying.</summary>
    internal static void SetUnpaidForTests(bool unpaid)
    {
        IsDeadBeat = unpaid;
        IsPayUser = unpaid ? static () => false : static () => true;
    }
}
