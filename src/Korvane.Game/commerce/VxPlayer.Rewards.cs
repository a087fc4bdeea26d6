namespace Zarvo.Korvane;

/// <summary>
/// Stand-in for the player state's rewarded-video counters and paying flags, as far as the settings record saves
/// them. The ad and offer features fill in the rules; the resets here only do what the settings load asks of them.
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
    public static string? rvNextDayRefresh;
    public static bool isRvNextDayRefresh;
    public static bool IsNewDay;
    public static List<bool> UnifiedRefresh = new();
    public static bool IsRvSnowFlakeClaim;
    public static int RVSnowFlakeCount;
    public static int RVSnowFlakeUnclaimedCount;
    public static long RVSnowFlakeRefreshTime;
    public static long RVSnowFlakeWaitTime;
    public static List<string> RVSnowFlakeCurrentReward = new();
    public static bool IsSecretRvSnowFlakeClaim;
    public static int SecretRVSnowFlakeCount;
    public static int SecretRVSnowFlakeUnclaimedCount;
    public static long SecretRVRefreshTime;
    public static long SecretRVWaitTime;
    public static List<string> RVSnowFlakeCurrentRewardInSecret = new();
    public static int rvRavoviduScratachCardBoxWatchCount;
    public static long rvRavoviduScratachCardBoxRefrshTime;
    public static int ScratchCardFreeCount;
    public static bool IsDeadBeat;

    /// <summary>Set when a settings file from before the format key was loaded.</summary>
    public static bool DeadBeatFormat;

    /// <summary>Whether the daily video allowance starts over (the ad feature decides; here: never).</summary>
    public static Func<bool> IsNextDay = () => false;

    /// <summary>The chalice video count once its cooldown has passed; the ad feature supplies the rule.</summary>
    public static void ResetRvChaliceCount() { }

    /// <summary>Completes the morning-refresh list to one flag per refresh kind.</summary>
    public static void InitializeUnifiedRefresh()
    {
        UnifiedRefresh ??= new List<bool>();
        int n = Enum.GetValues<NeedHalfWayType>().Length;
        while (UnifiedRefresh.Count < n) UnifiedRefresh.Add(false);
    }

    public static void ResetRvRavoviduSleepCount() { }
}
