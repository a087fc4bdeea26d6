namespace Zarvo.Korvane;

/// <summary>
/// The creature-sleep videos: a count for the day and a wait between two videos, both on the server clock (file
/// times); a new day (or its morning flag) lets the next video come at once.
/// </summary>
public static partial class VxPlayer
{
    private static int SleepRefreshMinutes => KorvaneAppConfig.RV_RAVOVIDU_SLEEP_REFRESHTIME;

    /// <summary>The wait after the last sleep video has passed.</summary>
    public static bool IsRefreshTimeUP
    {
        get
        {
            if (rvRavoviduSleepRefrshTime == 0) rvRavoviduSleepRefrshTime = MinutesFrom(Now, -SleepRefreshMinutes);
            return IsTimerExpired(rvRavoviduSleepRefrshTime, SleepRefreshMinutes);
        }
    }

    /// <summary>The wait left before the next sleep video, as the energy count-down shows it.</summary>
    public static string GetRefreshTimeString()
    {
        double seconds;
        try { seconds = (DateTime.FromFileTimeUtc(rvRavoviduSleepRefrshTime).AddMinutes(SleepRefreshMinutes) - Now).TotalSeconds; }
        catch (ArgumentOutOfRangeException) { seconds = 0; }
        return Timer.GetEnergyCountDownString((float)Math.Abs(seconds));
    }

    /// <summary>A new day: the count starts over and the next video may come at once.</summary>
    public static void ResetRvRavoviduSleepCount()
    {
        if (!IsNextDay() && !IsMorningDay(MorningRefreshType.RavoviduSleep)) return;
        rvRavoviduSleepWatchCount = 0;
        rvRavoviduSleepRefrshTime = MinutesFrom(Now, -SleepRefreshMinutes);
        ResetUnifiedRefresh(MorningRefreshType.RavoviduSleep, false);
    }

    /// <summary>One more sleep video watched: it counts, and the next waits out the refresh time.</summary>
    public static void IncrementRvRavoviduSleepCount()
    {
        ResetRvRavoviduSleepCount();
        long now = NowFileTime;
        if (rvRavoviduSleepWatchCount == 0) rvRavoviduSleepWatchTime = now;
        rvRavoviduSleepRefrshTime = now;
        rvRavoviduSleepWatchCount++;
    }
}
