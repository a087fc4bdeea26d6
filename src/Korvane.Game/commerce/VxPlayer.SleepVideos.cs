using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>The creature-sleep video counters as the sleep room reads them: a watch count and a cool-down between videos.</summary>
public static partial class VxPlayer
{
    /// <summary>The cool-down after each sleep video has passed (device clock, Unix seconds).</summary>
    public static bool IsRefreshTimeUP => Clock.UtcNow.ToUnixTimeSeconds() >= rvRavoviduSleepRefrshTime;

    /// <summary>The wait left before the next sleep video, in the two-digit clock form.</summary>
    public static string GetRefreshTimeString()
    {
        long left = Math.Max(0, rvRavoviduSleepRefrshTime - Clock.UtcNow.ToUnixTimeSeconds());
        return Timer.GetDisplayString(left, false, 3);
    }

    /// <summary>One more sleep video watched: it counts, and the next waits out the cool-down.</summary>
    public static void IncrementRvRavoviduSleepCount()
    {
        long now = Clock.UtcNow.ToUnixTimeSeconds();
        rvRavoviduSleepWatchCount++;
        rvRavoviduSleepWatchTime = now;
        rvRavoviduSleepRefrshTime = now + Math.Max(0, KorvaneAppConfig.RV_RAVOVIDU_SLEEP_COOLDOWN);
    }
}
