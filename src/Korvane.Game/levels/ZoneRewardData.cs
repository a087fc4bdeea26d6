/*
 * Carries one zone reward between play and the save: it is built from loose values or from a saved
 * record, and copies its fields back into a record when saved. A new field must be added to both
 * constructors and to FillSaveData, or it is lost on the next save and load.
 */
namespace Zarvo.Korvane;

/// <summary>One take-home reward of a zone: what the bring-home menu offered and the player chose, or what a won challenge gave.</summary>
public sealed class ZoneRewardData
{
    public int ZoneId;
    public string DefId = "";
    public bool IsFreeItem;
    public int Count;
    public bool IsChest;
    public bool IsSelected;
    public bool IsClaimed;
    public ChallengeLevelDifficultyID ChallengeLevel = ChallengeLevelDifficultyID.NONE;

    public ZoneRewardData(int zoneId, string defId, bool isFreeItem, int count, bool isChest, bool isSelected, bool isClaimed, ChallengeLevelDifficultyID challengeLevel)
    {
        ZoneId = zoneId;
        DefId = defId ?? "";
        IsFreeItem = isFreeItem;
        Count = count;
        IsChest = isChest;
        IsSelected = isSelected;
        IsClaimed = isClaimed;
        ChallengeLevel = challengeLevel;
    }

    public ZoneRewardData(SaveData_ZoneReward record)
    {
        ZoneId = record.m_zoneId;
        // A record with no id loads as an empty string, as in the other constructor, so neither
        // leaves DefId null.
        DefId = record.m_defId ?? "";
        IsFreeItem = record.m_isFreeItem;
        Count = record.m_count;
        IsChest = record.m_isChest;
        IsSelected = record.m_isSelected;
        IsClaimed = record.m_isClaimed;
        // The cast checks no range: a saved number without a named difficulty is kept, and
        // FillSaveData writes the same number back.
        ChallengeLevel = (ChallengeLevelDifficultyID)record.m_challengeLevel;
    }

    public SaveData_ZoneReward GetSaveDataObject() => FillSaveData(new SaveData_ZoneReward());

    /// <summary>The reward now, written into a record of an earlier save.</summary>
    public SaveData_ZoneReward FillSaveData(SaveData_ZoneReward d)
    {
        // Each assignment overwrites what the record held, so nothing of the earlier reward stays
        // in these fields.
        d.m_zoneId = ZoneId;
        d.m_defId = DefId;
        d.m_isFreeItem = IsFreeItem;
        d.m_count = Count;
        d.m_isChest = IsChest;
        d.m_isSelected = IsSelected;
        d.m_isClaimed = IsClaimed;
        d.m_challengeLevel = (int)ChallengeLevel;
        return d;
    }
}
