using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>The event gacha's video-draw wait, from the event record and its saved counts.</summary>
public static partial class VxEventManager
{
    /// <summary>
    /// Sets the wait before the next free draw: when every free draw of the event is used, a video count not yet
    /// known (-1) becomes the length of the video list and the wait is <see cref="GetRVFreeTime"/> minutes of it;
    /// otherwise there is no wait. Nothing happens without a record.
    /// </summary>
    public static void InitializeVxGachaData(SaveData_Event? record, VxLiveEventResponse? response)
    {
        if (record is null || response is null) return;
        if (record.m_FreeGachaCount >= response.FreeGachaMaxTimes)
        {
            if (record.m_RVFreeGachaCount == -1) record.m_RVFreeGachaCount = response.RVFreeGachaTimeList?.Length ?? 0;
            VxGachaManager.gachaUnlockPeriod = TimeSpan.FromMinutes(GetRVFreeTime(record.m_RVFreeGachaCount, response));
        }
        else VxGachaManager.gachaUnlockPeriod = TimeSpan.Zero;
    }

    /// <summary>
    /// Minutes to the next free draw: with videos left, the list's entry at its length less the count; without, the
    /// minutes from now to the next 00:00 UTC of the server-corrected clock.
    /// </summary>
    public static int GetRVFreeTime(int count, VxLiveEventResponse? response)
    {
        var list = response?.RVFreeGachaTimeList;
        if (count > 0 && list is { Length: > 0 })
        {
            int at = list.Length - count;
            if (at >= 0 && at < list.Length) return Math.Max(0, list[at]);
        }
        var now = VxDate.ServiceUtcTime;
        return (int)Math.Ceiling((now.Date.AddDays(1) - now).TotalMinutes);
    }
}
