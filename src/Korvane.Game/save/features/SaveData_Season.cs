/*
 * Keeps two season records, the season's progress and the portraits won, and converts each between
 * its fields, a key tree and a versioned byte stream. Export and Import meet on integer keys,
 * while Write and Read depend on position alone, so a field moved in one must move in its partner.
 * The constructors that take a reader or a tree run Read or Import on a fresh object. SeasonSaves
 * sits on top and hands the records to VxSaveLoad; its AddPortrait runs a whole cycle of load,
 * change and save in one call.
 */
using Korvane.Engine;

namespace Zarvo.Korvane;

public class SyncData_SeasonProgress : VxSyncObject
{
    public enum Keys
    {
        SeasonId = 0, HasGoldPass = 1, ActiveQuestId = 2, ActiveQuestProgress = 3, ActiveQuestTarget = 4, DidCompleteAllQuests = 5,
        CompletedQuests = 6, ClaimedFreeRewards = 7, ClaimedGoldRewards = 8, SeenIntro = 9, SeasonEnd = 10, ActiveBonusQuestId = 11,
        ActiveBonusQuestProgress = 12, ActiveBonusQuestTarget = 13, BonusQuestPool = 14, BonusQuestRewardPool = 15, BonusVaultContent = 16,
        BonusVaultContentBlueprintNames = 17, ActiveBonusRewardId = 18, CompletedBonusQuestCount = 19, DidCompleteAllBonusQuests = 20,
    }
}

public class SyncData_OwnedSeasonPortraits : VxSyncObject
{
    public enum Keys { Portraits = 0 }
}

/// <summary>
/// The player's progress in the current season, the save file "SeasonProgress": the season and its end (decimal
/// Unix seconds), the gold pass, the active and completed quests, the claimed rewards and the bonus quests and
/// vault; format 3. Lists the tree does not hold stay absent.
/// </summary>
public class SaveData_SeasonProgress : ISyncObject, IBinarySerialization
{
    /// <summary>
    /// Write puts this number first and Read branches on it. A new field goes at the end of Write,
    /// with a higher number here and one more early return in Read, the way m_seenIntro belongs to
    /// format 2 and m_seasonEnd to format 3.
    /// </summary>
    public const int Format = 3;
    /// <summary>
    /// The tree keys used by both Export and Import. They match SyncData_SeasonProgress.Keys number
    /// for number, for example Vault and BonusVaultContent are both 16. Renumbering one would make
    /// trees already saved load into the wrong field, so a new field needs an unused number, from
    /// 21 up.
    /// </summary>
    private enum K
    {
        Id = 0, Gold = 1, Quest = 2, QuestProgress = 3, QuestTarget = 4, AllQuests = 5, Completed = 6, Free = 7, GoldRewards = 8, Intro = 9,
        End = 10, Bonus = 11, BonusProgress = 12, BonusTarget = 13, BonusPool = 14, BonusRewardPool = 15, Vault = 16, VaultNames = 17,
        BonusReward = 18, BonusCount = 19, AllBonus = 20,
    }

    public string? m_seasonId;
    public bool m_hasGoldPass;
    public int m_activeQuestId, m_activeQuestProgress, m_activeQuestTarget;
    public bool m_didCompleteAllQuests;
    /// <summary>
    /// Null and empty differ here: Export leaves out the key of a null list but writes the key of
    /// an empty one. The byte stream cannot carry that difference, because Write turns null into an
    /// empty list.
    /// </summary>
    public List<int>? m_completedQuests, m_claimedFreeRewards, m_claimedGoldRewards;
    public bool m_seenIntro;
    /// <summary>
    /// Kept as text and parsed only by SeasonEndSeconds, with the invariant culture. "1500" gives
    /// 1500, while null, "1.5" or a number too large for a long gives 0.
    /// </summary>
    public string? m_seasonEnd;
    public int m_activeBonusQuestId, m_activeBonusQuestProgress, m_activeBonusQuestTarget;
    public List<int>? m_bonusQuestPool, m_bonusQuestRewardPool, m_bonusVaultContent;
    public List<string>? m_bonusVaultContentBlueprintNames;
    public int m_activeBonusRewardId, m_completedBonusQuestCount;
    public bool m_didCompleteAllBonusQuests;

    public SaveData_SeasonProgress() { }
    public SaveData_SeasonProgress(VxBinaryReader reader) => Read(reader);
    public SaveData_SeasonProgress(VxSyncObject tree) => Import(tree);

    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        w.Write(m_seasonId ?? ""); w.Write(m_hasGoldPass);
        w.Write(m_activeQuestId); w.Write(m_activeQuestProgress); w.Write(m_activeQuestTarget); w.Write(m_didCompleteAllQuests);
        w.Write(m_completedQuests ?? new List<int>()); w.Write(m_claimedFreeRewards ?? new List<int>()); w.Write(m_claimedGoldRewards ?? new List<int>());
        w.Write(m_activeBonusQuestId); w.Write(m_activeBonusQuestProgress); w.Write(m_activeBonusQuestTarget);
        w.Write(m_bonusQuestPool ?? new List<int>()); w.Write(m_bonusQuestRewardPool ?? new List<int>()); w.Write(m_bonusVaultContent ?? new List<int>());
        w.Write(m_bonusVaultContentBlueprintNames ?? new List<string>());
        w.Write(m_activeBonusRewardId); w.Write(m_completedBonusQuestCount); w.Write(m_didCompleteAllBonusQuests);
        // The intro flag and the season end stand last, although their tree keys are 9 and 10,
        // because Read stops before them for the lower formats. Moving them up would shift every
        // later field for streams of format 1 or 2.
        w.Write(m_seenIntro);
        w.Write(m_seasonEnd ?? "");
    }

    public void Read(VxBinaryReader r)
    {
        int f = r.Read<int>();
        // Below 1 nothing more is read and the fields keep what they had, which is their defaults
        // when the reader constructor made the call.
        if (f < 1) return;
        m_seasonId = r.Read<string>(); m_hasGoldPass = r.Read<bool>();
        m_activeQuestId = r.Read<int>(); m_activeQuestProgress = r.Read<int>(); m_activeQuestTarget = r.Read<int>(); m_didCompleteAllQuests = r.Read<bool>();
        m_completedQuests = r.ReadList<int>(); m_claimedFreeRewards = r.ReadList<int>(); m_claimedGoldRewards = r.ReadList<int>();
        m_activeBonusQuestId = r.Read<int>(); m_activeBonusQuestProgress = r.Read<int>(); m_activeBonusQuestTarget = r.Read<int>();
        m_bonusQuestPool = r.ReadList<int>(); m_bonusQuestRewardPool = r.ReadList<int>(); m_bonusVaultContent = r.ReadList<int>();
        m_bonusVaultContentBlueprintNames = r.ReadList<string>();
        m_activeBonusRewardId = r.Read<int>(); m_completedBonusQuestCount = r.Read<int>(); m_didCompleteAllBonusQuests = r.Read<bool>();
        // Format 1 ends here and format 2 one bool later, so a new record keeps m_seenIntro false
        // or m_seasonEnd null. Format 3 reads both, and so does a higher number, whose further
        // data would stay unread in the stream.
        if (f == 1) return;
        m_seenIntro = r.Read<bool>();
        if (f == 2) return;
        m_seasonEnd = r.Read<string>();
    }

    public VxSyncObject Export()
    {
        var t = new VxSyncObject();
        t.SetValue((int)K.Id, m_seasonId);
        t.SetValue((int)K.Gold, m_hasGoldPass);
        t.SetValue((int)K.Quest, m_activeQuestId);
        t.SetValue((int)K.QuestProgress, m_activeQuestProgress);
        t.SetValue((int)K.QuestTarget, m_activeQuestTarget);
        t.SetValue((int)K.AllQuests, m_didCompleteAllQuests);
        List(t, K.Completed, m_completedQuests);
        List(t, K.Free, m_claimedFreeRewards);
        List(t, K.GoldRewards, m_claimedGoldRewards);
        t.SetValue((int)K.Intro, m_seenIntro);
        t.SetValue((int)K.End, m_seasonEnd);
        t.SetValue((int)K.Bonus, m_activeBonusQuestId);
        t.SetValue((int)K.BonusProgress, m_activeBonusQuestProgress);
        t.SetValue((int)K.BonusTarget, m_activeBonusQuestTarget);
        List(t, K.BonusPool, m_bonusQuestPool);
        List(t, K.BonusRewardPool, m_bonusQuestRewardPool);
        List(t, K.Vault, m_bonusVaultContent);
        // Written out in full because the List helper takes only integer lists; the rule for null
        // is the same.
        if (m_bonusVaultContentBlueprintNames is not null) t.SetValue((int)K.VaultNames, VxSyncUtils.SerializeList(m_bonusVaultContentBlueprintNames));
        t.SetValue((int)K.BonusReward, m_activeBonusRewardId);
        t.SetValue((int)K.BonusCount, m_completedBonusQuestCount);
        t.SetValue((int)K.AllBonus, m_didCompleteAllBonusQuests);
        return t;
    }

    /// <summary>
    /// Sets the key only for a list that exists, so a list that was absent on import is absent
    /// again on export. The scalars have no such check and are set each time.
    /// </summary>
    private static void List(VxSyncObject t, K key, List<int>? list)
    {
        if (list is not null) t.SetValue((int)key, VxSyncUtils.SerializeList(list));
    }

    public void Import(VxSyncObject tree)
    {
        // The using declaration holds this scope open until the method returns, so the reads below
        // run inside it.
        using var faults = SaveImport.Begin("The season progress");
        m_seasonId = TreeRead.String(tree, (int)K.Id);
        m_hasGoldPass = TreeRead.Bool(tree, (int)K.Gold);
        m_activeQuestId = TreeRead.Int(tree, (int)K.Quest);
        m_activeQuestProgress = TreeRead.Int(tree, (int)K.QuestProgress);
        m_activeQuestTarget = TreeRead.Int(tree, (int)K.QuestTarget);
        m_didCompleteAllQuests = TreeRead.Bool(tree, (int)K.AllQuests);
        // List reads also receive the current list, whereas the scalars are simply replaced by
        // what the tree gives. On a record fresh from the tree constructor that list is null,
        // which is how a missing list stays null.
        m_completedQuests = FeatureRead.IntsOr(tree, (int)K.Completed, m_completedQuests);
        m_claimedFreeRewards = FeatureRead.IntsOr(tree, (int)K.Free, m_claimedFreeRewards);
        m_claimedGoldRewards = FeatureRead.IntsOr(tree, (int)K.GoldRewards, m_claimedGoldRewards);
        m_seenIntro = TreeRead.Bool(tree, (int)K.Intro);
        m_seasonEnd = TreeRead.String(tree, (int)K.End);
        m_activeBonusQuestId = TreeRead.Int(tree, (int)K.Bonus);
        m_activeBonusQuestProgress = TreeRead.Int(tree, (int)K.BonusProgress);
        m_activeBonusQuestTarget = TreeRead.Int(tree, (int)K.BonusTarget);
        m_bonusQuestPool = FeatureRead.IntsOr(tree, (int)K.BonusPool, m_bonusQuestPool);
        m_bonusQuestRewardPool = FeatureRead.IntsOr(tree, (int)K.BonusRewardPool, m_bonusQuestRewardPool);
        m_bonusVaultContent = FeatureRead.IntsOr(tree, (int)K.Vault, m_bonusVaultContent);
        m_bonusVaultContentBlueprintNames = FeatureRead.StringsOr(tree, (int)K.VaultNames, m_bonusVaultContentBlueprintNames);
        m_activeBonusRewardId = TreeRead.Int(tree, (int)K.BonusReward);
        m_completedBonusQuestCount = TreeRead.Int(tree, (int)K.BonusCount);
        m_didCompleteAllBonusQuests = TreeRead.Bool(tree, (int)K.AllBonus);
    }

    /// <summary>The season's end in Unix seconds; 0 when it is not set or not a number.</summary>
    public long SeasonEndSeconds =>
        long.TryParse(m_seasonEnd, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 0;
}

/// <summary>The profile portraits won from season rewards, the save file "OwnedPortraits"; format 1.</summary>
public class SaveData_OwnedPortraits : IJsonSaveRecord, IBinarySerialization
{
    public const int Format = 1;
    /// <summary>
    /// Null until a read or AddPortrait supplies a list; Export and WriteJson then leave the key
    /// out.
    /// </summary>
    public List<string>? m_portraits;

    public SaveData_OwnedPortraits() { }
    public SaveData_OwnedPortraits(VxBinaryReader reader) => Read(reader);
    public SaveData_OwnedPortraits(VxSyncObject tree) => Import(tree);

    public void Write(VxBinaryWriter w) { w.Write(Format); w.Write(m_portraits ?? new List<string>()); }

    public void Read(VxBinaryReader r)
    {
        // A format of 0 or less leaves the list untouched, and the stream stands just behind the
        // number.
        if (r.Read<int>() > 0) m_portraits = r.ReadList<string>();
    }

    public VxSyncObject Export()
    {
        var t = new VxSyncObject();
        if (m_portraits is not null) t.SetValue((int)SyncData_OwnedSeasonPortraits.Keys.Portraits, VxSyncUtils.SerializeList(m_portraits));
        return t;
    }

    /// <summary>
    /// Follows Export in key and in the rule for null, so that both forms hold the same content. A
    /// field added to one belongs in the other and in Import.
    /// </summary>
    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        if (m_portraits is not null) w.List((int)SyncData_OwnedSeasonPortraits.Keys.Portraits, m_portraits);
        w.EndObject();
    }

    public void Import(VxSyncObject tree)
    {
        using var faults = SaveImport.Begin("The owned portraits");
        m_portraits = FeatureRead.StringsOr(tree, (int)SyncData_OwnedSeasonPortraits.Keys.Portraits, m_portraits);
    }
}

/// <summary>The season files through the save facade: the progress and the portraits, each a file of its own.</summary>
public static class SeasonSaves
{
    public static bool SaveProgress(SaveData_SeasonProgress record) => VxSaveLoad.SaveSeasonProgress(record);

    public static SaveData_SeasonProgress? LoadProgress() => VxSaveLoad.LoadSeasonProgress();

    /// <summary>
    /// The result can be null, and AddPortrait covers that case by starting an empty record.
    /// </summary>
    public static SaveData_OwnedPortraits? LoadPortraits() => VxSaveLoad.LoadOwnedPortraits();

    /// <summary>
    /// A portrait won from a season reward: added and saved at once when it is new; one already owned changes and
    /// saves nothing. False when the save did not go through.
    /// </summary>
    public static bool AddPortrait(string name)
    {
        var record = LoadPortraits() ?? new SaveData_OwnedPortraits();
        // A record can load without a list, when its tree has no portraits key or its byte stream
        // has a format below 1.
        record.m_portraits ??= new List<string>();
        // The comparison is exact and case-sensitive, so "Fox" and "fox" count as two portraits. A
        // name found here returns true without a write, which makes repeated calls for one reward
        // harmless.
        if (record.m_portraits.Contains(name)) return true;
        record.m_portraits.Add(name);
        // A failed save is logged and handed back as false; nothing here tries again, so that is
        // left to the caller. A later call loads the record afresh and repeats the check.
        bool saved = VxSaveLoad.SaveOwnedPortraits(record);
        if (!saved) EngineLog.Warning("[Save] The portrait \"" + name + "\" could not be saved yet.");
        return saved;
    }
}
