using System.Globalization;
using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>What a victory-chest slot shows: empty, a chest waiting, a chest unlocking, a chest ready to collect.</summary>
public enum VictoryChestState { Empty = 0, Locked = 1, Unlocking = 2, Ready = 3 }

/// <summary>How rare a victory chest is, read from its kind's name.</summary>
public enum ChestRarity { None = 0, Bronze = 1, Sliver = 2, Gold = 3 }

/// <summary>
/// One of the three victory-chest slots. Every stamp is taken from, and every wait measured on, the server-corrected
/// clock, so a device clock that is off by the server offset neither shortens nor lengthens a wait.
/// </summary>
public sealed class VictoryChestVO
{
    public const string k_Empty = "Empty";

    /// <summary>Minutes a rewarded video takes off the wait.</summary>
    public const int VideoMinutes = 15;

    public string m_chestBlueprintName = k_Empty;
    public DateTime m_timeUnlockStarted = Now;
    public bool m_hasStartedUnlocking;
    public int chestRewardVideo;
    public long chestRefreshTime;

    /// <summary>The one clock of the chests: the timer service's corrected UTC time.</summary>
    public static DateTime Now => VxDate.ServiceUtcTime;

    public MatchObjectDefinition? Definition =>
        MatchObjectDefinition.Definitions.TryGetValue(m_chestBlueprintName ?? "", out var d) ? d : null;

    public bool IsNotEmpty() => m_chestBlueprintName != k_Empty;

    /// <summary>Not empty and started; a ready chest counts.</summary>
    public bool IsUnlocking() => IsNotEmpty() && m_hasStartedUnlocking;

    /// <summary>D: the kind's unlock time (none for a kind without one).</summary>
    public TimeSpan TimeToUnlockFromDefinition() =>
        Definition is { TimedUnlockSeconds: > 0 } d ? TimeSpan.FromSeconds(d.TimedUnlockSeconds) : TimeSpan.Zero;

    /// <summary>E: the time since the unlock started.</summary>
    public TimeSpan TimeSinceUnlockStarted() => Now - m_timeUnlockStarted;

    public bool IsReady() => TimeSinceUnlockStarted() >= TimeToUnlockFromDefinition();

    public VictoryChestState GetState()
    {
        if (!IsNotEmpty()) return VictoryChestState.Empty;
        if (!m_hasStartedUnlocking) return VictoryChestState.Locked;
        return IsReady() ? VictoryChestState.Ready : VictoryChestState.Unlocking;
    }

    /// <summary>R = D - E; negative once ready.</summary>
    public TimeSpan TimeToUnlockInTimeSpan() => TimeToUnlockFromDefinition() - TimeSinceUnlockStarted();

    public int TimeToUnlockInSeconds() => (int)Math.Max(0, Math.Truncate(TimeToUnlockInTimeSpan().TotalSeconds));

    /// <summary>The time left in whole seconds rounded up, so a fresh 26-hour wait reads "26:00:00" as the entry button does.</summary>
    public string GetFormattedTimeRemaining() => VictoryChestManager.FormatTimeSpanWithUnits(TimeSpan.FromSeconds(CeilingSeconds(TimeToUnlockInTimeSpan())));

    public static long CeilingSeconds(TimeSpan t) => (long)Math.Max(0, Math.Ceiling(t.TotalSeconds - 1e-9));

    /// <summary>The share of the wait already over (0 to 1): what the timer bars fill with.</summary>
    public float GetRemainingTimePercentage()
    {
        double d = TimeToUnlockFromDefinition().TotalMilliseconds;
        return d <= 0 ? 1f : (float)Math.Clamp(TimeSinceUnlockStarted().TotalMilliseconds / d, 0, 1);
    }

    /// <summary>The share of the wait still to go, in minutes: what the open-now price is taken from.</summary>
    public double GetRemainingTimePercentageWithMin()
    {
        double d = TimeToUnlockFromDefinition().TotalMinutes;
        return d <= 0 ? 0 : Math.Clamp((d - TimeSinceUnlockStarted().TotalMinutes) / d, 0, 1);
    }

    public void StartUnlocking()
    {
        m_hasStartedUnlocking = true;
        m_timeUnlockStarted = Now;
    }

    /// <summary>Empties the slot; the video count and cool-down go with the chest.</summary>
    public void SetEmpty()
    {
        m_hasStartedUnlocking = false;
        m_chestBlueprintName = k_Empty;
        m_timeUnlockStarted = Now;
        chestRewardVideo = 0;
        chestRefreshTime = 0;
    }

    /// <summary>Puts a new chest in: waiting, stamped now, with no videos of its own yet.</summary>
    public void Fill(string blueprintName)
    {
        m_chestBlueprintName = blueprintName;
        m_timeUnlockStarted = Now;
        m_hasStartedUnlocking = false;
        chestRewardVideo = 0;
        chestRefreshTime = 0;
    }

    public SaveData_VictoryChest ToSaveData() => FillSaveData(new SaveData_VictoryChest());

    /// <summary>Every field of the record set to the chest's slot as it stands.</summary>
    public SaveData_VictoryChest FillSaveData(SaveData_VictoryChest s)
    {
        s.m_chestBlueprintName = m_chestBlueprintName;
        s.m_timeUnlockStarted = m_timeUnlockStarted.ToFileTimeUtc();
        s.m_hasStartedUnlocking = m_hasStartedUnlocking;
        s.m_chestRewardVideo = chestRewardVideo;
        s.m_chestRefreshTime = chestRefreshTime;
        return s;
    }

    /// <summary>Takes a video's minutes off the wait and saves the player data.</summary>
    public void ChestUnlockTimeReduce()
    {
        m_timeUnlockStarted -= TimeSpan.FromMinutes(VideoMinutes);
        VictoryChestManager.SavePlayerData();
    }

    /// <summary>The cool-down that began at <paramref name="timestamp"/> (a UTC file time) is over.</summary>
    public static bool IsTimerExpired(long timestamp, int minutes)
    {
        try { return Now >= DateTime.FromFileTimeUtc(timestamp).AddMinutes(minutes); }
        catch (ArgumentException e)
        {
            ErrorReporting.RecordException("VICTORY_CHEST_REFRESH_TIME", "A victory chest's video cool-down stamp does not read: " + e.Message);
            return true;
        }
    }

    public static bool IsChestTimeUp(long timestamp) => IsTimerExpired(timestamp, KorvaneAppConfig.RV_VICTORYCHESTROOMREFRESHTIME);

    /// <summary>The time left of the video cool-down, as the countdown text.</summary>
    public string GetRefreshTimeString()
    {
        DateTime end;
        try { end = DateTime.FromFileTimeUtc(chestRefreshTime).AddMinutes(KorvaneAppConfig.RV_VICTORYCHESTROOMREFRESHTIME); }
        catch (ArgumentException) { return VictoryChestManager.FormatTimeSpanWithUnits(TimeSpan.Zero); }
        return VictoryChestManager.FormatTimeSpanWithUnits((end - Now).Duration());
    }

    public override string ToString() =>
        m_chestBlueprintName + (m_hasStartedUnlocking ? " started " + m_timeUnlockStarted.ToString("u", CultureInfo.InvariantCulture) : "")
        + " videos " + chestRewardVideo.ToString(CultureInfo.InvariantCulture);
}
