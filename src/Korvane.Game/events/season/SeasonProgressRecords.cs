/*
 * Holds one season's quest, reward and bonus state in memory and converts it to and from the flat
 * SaveData_SeasonProgress record. FromSave builds a SeasonSaveData from a stored record, filling
 * gaps with empty values, and ToSave turns the current state back into a new record. In both
 * directions an id of -1 stands for no active quest, which in memory is a null
 * SeasonQuestProgress. Nothing here reads or writes storage, so a change to the fields lasts only
 * once a caller stores the result of ToSave.
 */
using System.Globalization;
using System.Text;
using Zarvo.Korvane;

namespace Zarvo.Framework.Services.Season;

/// <summary>The progress of one quest or bonus quest.</summary>
public sealed class SeasonQuestProgress(int id, int progress, int target)
{
    public int Id = id;
    public int Progress = progress;
    public int Target = target;

    /// <summary>
    /// The cast comes before the division, so 3 of 4 gives 0.75 rather than an integer 0. A zero
    /// target gives 0 instead of infinity or NaN. The result is not capped: 5 of 4 gives 1.25.
    /// </summary>
    public float ProgressRate => Target == 0 ? 0f : (float)Progress / Target;
}

public enum SeasonProgressLoadResponse { NONE = 0, NEW_SEASON = 1, FIRST_TIME_SEASON = 2, OLD_SEASON = 3 }

/// <summary>The player's progress in one season, held in memory and written whole as the file "SeasonProgress".</summary>
public sealed class SeasonSaveData(string seasonId)
{
    /// <summary>
    /// Upper bound for CompletedBonusQuestCount when a record is loaded.
    /// </summary>
    public const int MaxBonusQuests = 20;

    public string SeasonId = seasonId;
    public bool HasGoldPass;
    /// <summary>
    /// Null when no quest is active; ToSave then writes id -1 with progress and target 0.
    /// </summary>
    public SeasonQuestProgress? ActiveQuestProgress;
    public bool DidCompleteAllQuests;
    public List<int> CompletedQuests = new();
    public List<int> ClaimedFreeRewards = new();
    public List<int> ClaimedGoldRewards = new();
    public bool SeenIntro;
    /// <summary>
    /// Seconds, as read from SeasonEndSeconds; the record stores it as text.
    /// </summary>
    public long SeasonEnd;
    public SeasonQuestProgress? ActiveBonusQuestProgress;
    public List<int> BonusQuestPool = new();
    public List<int> BonusQuestRewardPool = new();
    public List<int> BonusVaultContent = new();
    public List<string> BonusVaultContentBlueprintNames = new();
    /// <summary>
    /// Stored separately from ActiveBonusQuestProgress, and ToSave takes the bonus id from here,
    /// not from the progress object. Set both together: if this stays -1, the saved progress is
    /// ignored on the next load.
    /// </summary>
    public int ActiveBonusQuestId = -1;
    public int ActiveBonusRewardId = -1;
    public int CompletedBonusQuestCount;
    public bool DidCompleteAllBonusQuests;

    /// <summary>Read from a record that has no bonus quest pool (written before bonus quests existed).</summary>
    public bool WrittenBeforeBonusQuests;

    /// <summary>The bonus part back at its start (a record written before bonus quests existed).</summary>
    public void ResetBonus()
    {
        // New lists are assigned rather than the old ones cleared, because FromSave may have taken
        // those lists straight from a record, and clearing them would empty the record too.
        // WrittenBeforeBonusQuests keeps its value.
        ActiveBonusQuestProgress = null;
        BonusQuestPool = new List<int>();
        BonusQuestRewardPool = new List<int>();
        BonusVaultContent = new List<int>();
        BonusVaultContentBlueprintNames = new List<string>();
        ActiveBonusQuestId = -1;
        ActiveBonusRewardId = -1;
        CompletedBonusQuestCount = 0;
        DidCompleteAllBonusQuests = false;
    }

    /// <summary>
    /// Lists are copied, so later changes in memory don't alter a record already built. The season
    /// end is formatted with the invariant culture, so its text doesn't vary with the device's
    /// language. WrittenBeforeBonusQuests is not written; it is worked out again on load.
    /// </summary>
    public SaveData_SeasonProgress ToSave() => new()
    {
        m_seasonId = SeasonId,
        m_hasGoldPass = HasGoldPass,
        m_activeQuestId = ActiveQuestProgress?.Id ?? -1,
        m_activeQuestProgress = ActiveQuestProgress?.Progress ?? 0,
        m_activeQuestTarget = ActiveQuestProgress?.Target ?? 0,
        m_didCompleteAllQuests = DidCompleteAllQuests,
        m_completedQuests = new List<int>(CompletedQuests),
        m_claimedFreeRewards = new List<int>(ClaimedFreeRewards),
        m_claimedGoldRewards = new List<int>(ClaimedGoldRewards),
        m_seenIntro = SeenIntro,
        m_seasonEnd = SeasonEnd.ToString(CultureInfo.InvariantCulture),
        m_activeBonusQuestId = ActiveBonusQuestId,
        m_activeBonusQuestProgress = ActiveBonusQuestProgress?.Progress ?? 0,
        m_activeBonusQuestTarget = ActiveBonusQuestProgress?.Target ?? 0,
        m_bonusQuestPool = new List<int>(BonusQuestPool),
        m_bonusQuestRewardPool = new List<int>(BonusQuestRewardPool),
        m_bonusVaultContent = new List<int>(BonusVaultContent),
        m_bonusVaultContentBlueprintNames = new List<string>(BonusVaultContentBlueprintNames),
        m_activeBonusRewardId = ActiveBonusRewardId,
        m_completedBonusQuestCount = CompletedBonusQuestCount,
        m_didCompleteAllBonusQuests = DidCompleteAllBonusQuests,
    };

    /// <summary>The stored record in memory; its season end reads as 0 when it is not a number.</summary>
    public static SeasonSaveData FromSave(SaveData_SeasonProgress s)
    {
        // Missing lists become empty ones so that callers can loop without null checks. Lists that
        // are present are passed on without a copy here, unlike in ToSave. The bonus count is
        // forced into 0 to 20, so a stored 25 loads as 20 and -3 as 0.
        var d = new SeasonSaveData(s.m_seasonId ?? "")
        {
            HasGoldPass = s.m_hasGoldPass,
            DidCompleteAllQuests = s.m_didCompleteAllQuests,
            CompletedQuests = s.m_completedQuests ?? new List<int>(),
            ClaimedFreeRewards = s.m_claimedFreeRewards ?? new List<int>(),
            ClaimedGoldRewards = s.m_claimedGoldRewards ?? new List<int>(),
            SeenIntro = s.m_seenIntro,
            SeasonEnd = s.SeasonEndSeconds,
            ActiveBonusQuestId = s.m_activeBonusQuestId,
            ActiveBonusRewardId = s.m_activeBonusRewardId,
            CompletedBonusQuestCount = Math.Clamp(s.m_completedBonusQuestCount, 0, MaxBonusQuests),
            DidCompleteAllBonusQuests = s.m_didCompleteAllBonusQuests,
            BonusQuestRewardPool = s.m_bonusQuestRewardPool ?? new List<int>(),
            BonusVaultContent = s.m_bonusVaultContent ?? new List<int>(),
            BonusVaultContentBlueprintNames = s.m_bonusVaultContentBlueprintNames ?? new List<string>(),
        };
        // Id 7 with progress 3 and target 10 loads as an active quest at 3/10. With id -1 the
        // stored progress and target are dropped and the property stays null.
        if (s.m_activeQuestId != -1) d.ActiveQuestProgress = new SeasonQuestProgress(s.m_activeQuestId, s.m_activeQuestProgress, s.m_activeQuestTarget);
        if (s.m_activeBonusQuestId != -1) d.ActiveBonusQuestProgress = new SeasonQuestProgress(s.m_activeBonusQuestId, s.m_activeBonusQuestProgress, s.m_activeBonusQuestTarget);
        // Absent in records written before bonus quests existed: the load resets the bonus part then.
        d.BonusQuestPool = s.m_bonusQuestPool ?? new List<int>();
        // Tests the record, not d.BonusQuestPool, which is no longer null at this point. A pool
        // that is present but empty therefore doesn't count as an old record.
        d.WrittenBeforeBonusQuests = s.m_bonusQuestPool is null;
        return d;
    }

    public override string ToString()
    {
        var b = new StringBuilder();
        b.Append("ID: ").Append(SeasonId).Append('\n');
        b.Append("Has gold pass: ").Append(HasGoldPass).Append('\n');
        b.Append("Did complete all quests: ").Append(DidCompleteAllQuests).Append('\n');
        b.Append("Seen intro: ").Append(SeenIntro).Append('\n');
        b.Append("Season end date: ").Append(SeasonEnd).Append('\n');
        // The pattern matches only a non-null quest, so the line is left out when none is active.
        // Quest 7 at 3 of 10 prints as "Progress: 7: 3/10".
        if (ActiveQuestProgress is { } a) b.Append("Progress: ").Append(a.Id).Append(": ").Append(a.Progress).Append('/').Append(a.Target).Append('\n');
        b.Append("Completed: ");
        foreach (var id in CompletedQuests) b.Append(id).Append(' ');
        b.Append('\n').Append("Claimed rewards: ");
        foreach (var id in ClaimedFreeRewards) b.Append(id).Append(' ');
        return b.ToString();
    }
}
