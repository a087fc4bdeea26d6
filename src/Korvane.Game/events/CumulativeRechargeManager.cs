/*
 * Holds the cumulative-recharge activity's state in static fields and moves it to and from its
 * save record. GetSaveDataObject turns a configured gear into a milestone item in the current
 * list, OnSave writes the fields into a record, and OnLoad replaces them with a record's values. A
 * new saved field has to be added to both OnSave and OnLoad.
 */
namespace Zarvo.Korvane;

/// <summary>One reward of a spending milestone as the configuration gives it.</summary>
public readonly record struct CumulativeRechargeReward(string Name, int Num);

/// <summary>One spending milestone (gear) of the configuration.</summary>
public sealed class CumulativeRechargeGear
{
    public string GearId = "";
    public float NeedPrice;
    public int type;
    public List<CumulativeRechargeReward> RewardInfoList = new();
}

/// <summary>Stand-in for the cumulative-recharge activity: the state the player data saves.</summary>
public static partial class CumulativeRechargeManager
{
    /// <summary>
    /// OnSave and OnLoad leave out isComplete and isReceive; GetSaveDataObject copies them into the
    /// item it makes.
    /// </summary>
    public static bool hasTodayOpenWindow, isSendLastReward, isUsedNewScroll, isComplete, isReceive;
    public static string? ExpiredDatas, BannerName;
    public static long endTime;
    public static List<SaveData_CumulativeRechargeItem> CurrentSaveDataDic = new();
    public static List<SaveData_CumulativeRechargeItem> LastSaveDataDic = new();

    /// <summary>A milestone item made from a configured gear and added to the current milestones.</summary>
    public static SaveData_CumulativeRechargeItem GetSaveDataObject(CumulativeRechargeGear gear)
    {
        // No search for an existing item comes first, so a second call with the same gear adds a
        // second item.
        var item = new SaveData_CumulativeRechargeItem
        {
            m_ID = gear.GearId, m_gearValue = gear.NeedPrice, m_type = gear.type,
            m_isComplete = isComplete, m_isReceive = isReceive, m_hasOpenWindow = false,
        };
        // Names and amounts go into two parallel lists, where the same index means the same
        // reward.
        foreach (var reward in gear.RewardInfoList) { item.m_rewardName.Add(reward.Name); item.m_rewardNum.Add(reward.Num); }
        CurrentSaveDataDic.Add(item);
        return item;
    }

    public static void OnSave(SaveData_CumulativeRecharge s)
    {
        s.m_hasTodayOpenWindow = hasTodayOpenWindow;
        s.m_expiredID = ExpiredDatas;
        // The record gets the list itself, not a copy, so later changes to the list show in the
        // record too.
        s.m_rewardItems = CurrentSaveDataDic;
        s.m_endTime = endTime;
        s.m_lastRewardItems = LastSaveDataDic;
        s.m_isSendLastReward = isSendLastReward;
        s.m_bannerName = BannerName;
        s.m_isUsedNewScroll = isUsedNewScroll;
    }

    public static void OnLoad(SaveData_CumulativeRecharge s)
    {
        hasTodayOpenWindow = s.m_hasTodayOpenWindow;
        ExpiredDatas = s.m_expiredID;
        CurrentSaveDataDic = s.m_rewardItems;
        endTime = s.m_endTime;
        LastSaveDataDic = s.m_lastRewardItems;
        isSendLastReward = s.m_isSendLastReward;
        BannerName = s.m_bannerName;
        isUsedNewScroll = s.m_isUsedNewScroll;
    }
}
