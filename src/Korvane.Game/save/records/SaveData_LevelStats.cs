/*
 * Keeps saved progress in five record classes, for a level, the camp, a goal, a zone reward and a
 * victory chest, and converts each one to and from its stored forms. Export and WriteJson label a
 * field with its number from the matching Keys enum, and Import looks it up by that number, so the
 * three must agree on keys. Write and Read use no keys: they rely on one shared order of fields
 * behind a leading format number, by which older streams are recognised where layouts differ.
 * RecordJson writes the level's lists, and the camp's import borrows the level's star limit.
 */
using System.Globalization;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>Key tree of a level's statistics.</summary>
public class SyncData_LevelStats : VxSyncObject
{
    /// <summary>
    /// The numbers are the keys stored in the tree and the JSON, so renumbering a member would make
    /// Import look for old values under the wrong key. The binary form does not use them. Their
    /// order need not match the order of writing: CompleteGoals, 13, is exported before
    /// CurrentDifficulty, 9.
    /// </summary>
    public enum Keys
    {
        TimesWon = 0, TimesLost = 1, MaxStarsAchieved = 2, HighScore = 3, BestTime = 4, TimesWonSinceLastReward = 5,
        NumProgressRewardsCollected = 6, TimesExitedWithoutEnd = 7, CompleteChallengeLevel = 8, CurrentDifficulty = 9,
        CurrentZone = 10, PlayerLevel = 11, IsLevelComplete = 12, CompleteGoals = 13, LevelToBackTime = 14,
        LevelToBackNumber = 15, CompleteLevel = 16, IsCurrentZoneComplete = 17, ZoneState = 18, IsNewBackTrack = 19,
        CurrentZoneMonsters = 20, IsUnlockCompleted = 21, RemovedGoalStarOffset = 22,
    }
}

/// <summary>
/// The statistics of one level, file: the level id followed by "_stats"; format 8. Lists are nested nodes keyed
/// "0", "1", … in order; a challenge level that is not a whole number is reported and skipped.
/// </summary>
public class SaveData_LevelStats : IJsonSaveRecord, IBinarySerialization
{
    /// <summary>
    /// Write puts this number first in the stream, and Read compares it with the one it finds. A
    /// field added at the end of Write needs a higher number here and an early return in Read for
    /// the format before it, as m_removedGoalStarOffset has for format 7.
    /// </summary>
    public const int Format = 8;
    private const string Name = nameof(SaveData_LevelStats);

    /// <summary>The most stars a level or the camp may hold in a save; more is damage.</summary>
    public const int MaxStars = 100_000;

    public int m_timesWon, m_timesLost, m_maxStarsAchieved, m_highScore;
    public float m_bestTime;
    /// <summary>
    /// A new record holds -1, and that stays when Read meets a format of 0 or less, because it
    /// returns before reaching this field. From format 1 on the stream supplies the value.
    /// </summary>
    public int m_currentDifficulty = -1;
    public int m_currentZone;
    public int m_timesWonSinceLastReward, m_numProgressRewardsCollected, m_timesExitedWithoutEnd;
    /// <summary>
    /// The four lists start empty, not null. A null list is left out of the tree and the JSON, but
    /// the binary form writes it as an empty list, since a stream read by position must have a list
    /// at that place.
    /// </summary>
    public List<int>? m_completeChallengeLevel = new();
    public int m_playerLevel;
    public bool m_isLevelComplete;
    public List<string>? m_completeGoal = new();
    public long m_LevelToBackTime;
    public int m_LevelToBackNumber;
    public List<string>? m_completeLevel = new();
    public bool m_isCurrentZoneComplete;
    public int m_zoneState;
    public bool m_isNewBackTrack;
    public List<string>? m_currentZoneMonsters = new();
    public bool m_isUnlockCompleted;
    public int m_removedGoalStarOffset;

    public SaveData_LevelStats() { }
    public SaveData_LevelStats(VxBinaryReader reader) => Read(reader);
    public SaveData_LevelStats(VxSyncObject tree) => Import(tree);

    /// <summary>
    /// Lists eight of the fields and leaves out the rest, such as the zone state and the lists. The
    /// invariant culture keeps the decimal point the same on every machine: a best time of 12.5
    /// prints as 12.5, not as 12,5.
    /// </summary>
    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "m_timesWon: {0}, m_timesLost: {1}, m_maxStarsAchieved: {2}, m_highScore: {3}, m_bestTime: {4}, m_timesWonSinceLastReward: {5}, m_numProgressRewardsCollected: {6}, m_timesExitedWithoutEnd: {7}",
        m_timesWon, m_timesLost, m_maxStarsAchieved, m_highScore, m_bestTime, m_timesWonSinceLastReward, m_numProgressRewardsCollected, m_timesExitedWithoutEnd);

    /// <summary>
    /// Export and WriteJson both take the best time from here, so the tree and the JSON get the
    /// same value out of SaveFloats.Finite; JSON has no number for NaN or infinity. The field
    /// itself is left unchanged.
    /// </summary>
    private float BestTime => SaveFloats.Finite(m_bestTime, "Level best time");

    /// <summary>
    /// Fills a fresh tree and leaves the record as it was. WriteJson repeats the same keys in the
    /// same order, so a field added or removed here needs the same change there and in Import.
    /// </summary>
    public VxSyncObject Export()
    {
        var t = new SyncData_LevelStats();
        t.SetValue((int)SyncData_LevelStats.Keys.TimesWon, m_timesWon);
        t.SetValue((int)SyncData_LevelStats.Keys.TimesLost, m_timesLost);
        t.SetValue((int)SyncData_LevelStats.Keys.MaxStarsAchieved, m_maxStarsAchieved);
        t.SetValue((int)SyncData_LevelStats.Keys.HighScore, m_highScore);
        t.SetValue((int)SyncData_LevelStats.Keys.BestTime, BestTime);
        t.SetValue((int)SyncData_LevelStats.Keys.TimesWonSinceLastReward, m_timesWonSinceLastReward);
        t.SetValue((int)SyncData_LevelStats.Keys.NumProgressRewardsCollected, m_numProgressRewardsCollected);
        t.SetValue((int)SyncData_LevelStats.Keys.TimesExitedWithoutEnd, m_timesExitedWithoutEnd);
        // A null list leaves its key out of the tree, whereas an empty one still sets the key. The
        // other three lists follow the same rule.
        if (m_completeChallengeLevel is not null) t.SetValue((int)SyncData_LevelStats.Keys.CompleteChallengeLevel, VxSyncUtils.SerializeList(m_completeChallengeLevel));
        if (m_completeGoal is not null) t.SetValue((int)SyncData_LevelStats.Keys.CompleteGoals, VxSyncUtils.SerializeList(m_completeGoal));
        // Stored as text because a number that passes through a double is exact only up to
        // 9007199254740992, 2 to the power 53, and a long can be far larger. The invariant culture
        // keeps the sign and digits the same everywhere.
        t.SetValue((int)SyncData_LevelStats.Keys.LevelToBackTime, m_LevelToBackTime.ToString(CultureInfo.InvariantCulture));
        t.SetValue((int)SyncData_LevelStats.Keys.CurrentDifficulty, m_currentDifficulty);
        t.SetValue((int)SyncData_LevelStats.Keys.CurrentZone, m_currentZone);
        t.SetValue((int)SyncData_LevelStats.Keys.PlayerLevel, m_playerLevel);
        t.SetValue((int)SyncData_LevelStats.Keys.IsLevelComplete, m_isLevelComplete);
        t.SetValue((int)SyncData_LevelStats.Keys.LevelToBackNumber, m_LevelToBackNumber);
        if (m_completeLevel is not null) t.SetValue((int)SyncData_LevelStats.Keys.CompleteLevel, VxSyncUtils.SerializeList(m_completeLevel));
        t.SetValue((int)SyncData_LevelStats.Keys.IsCurrentZoneComplete, m_isCurrentZoneComplete);
        t.SetValue((int)SyncData_LevelStats.Keys.ZoneState, m_zoneState);
        t.SetValue((int)SyncData_LevelStats.Keys.IsNewBackTrack, m_isNewBackTrack);
        if (m_currentZoneMonsters is not null) t.SetValue((int)SyncData_LevelStats.Keys.CurrentZoneMonsters, VxSyncUtils.SerializeList(m_currentZoneMonsters));
        t.SetValue((int)SyncData_LevelStats.Keys.IsUnlockCompleted, m_isUnlockCompleted);
        t.SetValue((int)SyncData_LevelStats.Keys.RemovedGoalStarOffset, m_removedGoalStarOffset);
        return t;
    }

    /// <summary>
    /// Writes the same keys as Export straight to the writer, with no tree in between. StartObject
    /// and EndObject must enclose all the fields, since the record is a single JSON object.
    /// </summary>
    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.Int((int)SyncData_LevelStats.Keys.TimesWon, m_timesWon);
        w.Int((int)SyncData_LevelStats.Keys.TimesLost, m_timesLost);
        w.Int((int)SyncData_LevelStats.Keys.MaxStarsAchieved, m_maxStarsAchieved);
        w.Int((int)SyncData_LevelStats.Keys.HighScore, m_highScore);
        w.Float((int)SyncData_LevelStats.Keys.BestTime, BestTime);
        w.Int((int)SyncData_LevelStats.Keys.TimesWonSinceLastReward, m_timesWonSinceLastReward);
        w.Int((int)SyncData_LevelStats.Keys.NumProgressRewardsCollected, m_numProgressRewardsCollected);
        w.Int((int)SyncData_LevelStats.Keys.TimesExitedWithoutEnd, m_timesExitedWithoutEnd);
        // Key and value sit under one condition because a key with no value after it would not be
        // valid JSON. RecordJson supplies the value, an object and not a JSON array.
        if (m_completeChallengeLevel is not null) { w.Key((int)SyncData_LevelStats.Keys.CompleteChallengeLevel); RecordJson.Ints(w, m_completeChallengeLevel); }
        if (m_completeGoal is not null) { w.Key((int)SyncData_LevelStats.Keys.CompleteGoals); RecordJson.Strings(w, m_completeGoal); }
        // LongText is the counterpart here of the text that Export stores for this field; a change
        // to one form has to be made in the other too.
        w.LongText((int)SyncData_LevelStats.Keys.LevelToBackTime, m_LevelToBackTime);
        w.Int((int)SyncData_LevelStats.Keys.CurrentDifficulty, m_currentDifficulty);
        w.Int((int)SyncData_LevelStats.Keys.CurrentZone, m_currentZone);
        w.Int((int)SyncData_LevelStats.Keys.PlayerLevel, m_playerLevel);
        w.Bool((int)SyncData_LevelStats.Keys.IsLevelComplete, m_isLevelComplete);
        w.Int((int)SyncData_LevelStats.Keys.LevelToBackNumber, m_LevelToBackNumber);
        if (m_completeLevel is not null) { w.Key((int)SyncData_LevelStats.Keys.CompleteLevel); RecordJson.Strings(w, m_completeLevel); }
        w.Bool((int)SyncData_LevelStats.Keys.IsCurrentZoneComplete, m_isCurrentZoneComplete);
        w.Int((int)SyncData_LevelStats.Keys.ZoneState, m_zoneState);
        w.Bool((int)SyncData_LevelStats.Keys.IsNewBackTrack, m_isNewBackTrack);
        if (m_currentZoneMonsters is not null) { w.Key((int)SyncData_LevelStats.Keys.CurrentZoneMonsters); RecordJson.Strings(w, m_currentZoneMonsters); }
        w.Bool((int)SyncData_LevelStats.Keys.IsUnlockCompleted, m_isUnlockCompleted);
        w.Int((int)SyncData_LevelStats.Keys.RemovedGoalStarOffset, m_removedGoalStarOffset);
        w.EndObject();
    }

    /// <summary>
    /// Overwrites the record from a tree. Single values are assigned on every call, but the four
    /// lists are replaced only when their node is found. Values are found by key, so the order of
    /// the reads does not have to follow Export.
    /// </summary>
    public void Import(VxSyncObject tree)
    {
        // The scope lasts until the method returns and so spans all the reads below; it has to be
        // opened before the first of them. The text says which record is being imported.
        using var faults = SaveImport.Begin("The level statistics");
        // The range passed is 0 to int.MaxValue, so a count such as -3 falls outside it. The text
        // at the end names the value in question. The other counters read through IntIn work the
        // same way.
        m_timesWon = TreeRead.IntIn(tree, (int)SyncData_LevelStats.Keys.TimesWon, 0, int.MaxValue, 0, "The level's wins");
        m_timesLost = TreeRead.IntIn(tree, (int)SyncData_LevelStats.Keys.TimesLost, 0, int.MaxValue, 0, "The level's losses");
        // Stars have a much lower ceiling than the other counters: 250000 falls outside this
        // range, though it would be within the range for wins.
        m_maxStarsAchieved = TreeRead.IntIn(tree, (int)SyncData_LevelStats.Keys.MaxStarsAchieved, 0, MaxStars, 0, "The level's stars");
        m_highScore = TreeRead.Int(tree, (int)SyncData_LevelStats.Keys.HighScore);
        m_bestTime = TreeRead.Float(tree, (int)SyncData_LevelStats.Keys.BestTime);
        m_timesWonSinceLastReward = TreeRead.IntIn(tree, (int)SyncData_LevelStats.Keys.TimesWonSinceLastReward, 0, int.MaxValue, 0, "The level's wins since its last reward");
        m_numProgressRewardsCollected = TreeRead.IntIn(tree, (int)SyncData_LevelStats.Keys.NumProgressRewardsCollected, 0, int.MaxValue, 0, "The level's progress rewards");
        m_timesExitedWithoutEnd = TreeRead.IntIn(tree, (int)SyncData_LevelStats.Keys.TimesExitedWithoutEnd, 0, int.MaxValue, 0, "The level's exits without an end");
        // When there is no such node the field keeps the list it already has, which is the empty
        // starting list when the record is built from a tree. A null list that was left out by
        // Export therefore comes back as an empty one in a new record.
        if (TreeRead.Node(tree, (int)SyncData_LevelStats.Keys.CompleteChallengeLevel, out var challenge)) m_completeChallengeLevel = TreeRead.Ints(challenge);
        if (TreeRead.Node(tree, (int)SyncData_LevelStats.Keys.CompleteGoals, out var goals)) m_completeGoal = TreeRead.Strings(goals);
        m_LevelToBackTime = TreeRead.Long(tree, (int)SyncData_LevelStats.Keys.LevelToBackTime);
        // Read without a range, because a negative number is legitimate here: -1 is what a new
        // record holds.
        m_currentDifficulty = TreeRead.Int(tree, (int)SyncData_LevelStats.Keys.CurrentDifficulty);
        m_currentZone = TreeRead.Int(tree, (int)SyncData_LevelStats.Keys.CurrentZone);
        m_playerLevel = TreeRead.Int(tree, (int)SyncData_LevelStats.Keys.PlayerLevel);
        m_isLevelComplete = TreeRead.Bool(tree, (int)SyncData_LevelStats.Keys.IsLevelComplete);
        m_LevelToBackNumber = TreeRead.Int(tree, (int)SyncData_LevelStats.Keys.LevelToBackNumber);
        if (TreeRead.Node(tree, (int)SyncData_LevelStats.Keys.CompleteLevel, out var levels)) m_completeLevel = TreeRead.Strings(levels);
        m_isCurrentZoneComplete = TreeRead.Bool(tree, (int)SyncData_LevelStats.Keys.IsCurrentZoneComplete);
        m_zoneState = TreeRead.Int(tree, (int)SyncData_LevelStats.Keys.ZoneState);
        m_isNewBackTrack = TreeRead.Bool(tree, (int)SyncData_LevelStats.Keys.IsNewBackTrack);
        if (TreeRead.Node(tree, (int)SyncData_LevelStats.Keys.CurrentZoneMonsters, out var monsters)) m_currentZoneMonsters = TreeRead.Strings(monsters);
        m_isUnlockCompleted = TreeRead.Bool(tree, (int)SyncData_LevelStats.Keys.IsUnlockCompleted);
        m_removedGoalStarOffset = TreeRead.Int(tree, (int)SyncData_LevelStats.Keys.RemovedGoalStarOffset);
    }

    /// <summary>
    /// The order is the one Read expects, not that of Export or the Keys: difficulty and zone come
    /// straight after wins and losses. Moving, inserting or dropping a write shifts everything
    /// behind it, and Read would then fill fields from the wrong bytes.
    /// </summary>
    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        w.Write(m_timesWon); w.Write(m_timesLost); w.Write(m_currentDifficulty); w.Write(m_currentZone);
        w.Write(m_maxStarsAchieved); w.Write(m_highScore); w.Write(m_bestTime);
        w.Write(m_timesWonSinceLastReward); w.Write(m_numProgressRewardsCollected);
        w.Write(m_timesExitedWithoutEnd);
        w.Write(m_completeChallengeLevel ?? new List<int>());
        w.Write(m_playerLevel);
        w.Write(m_isLevelComplete);
        w.Write(m_completeGoal ?? new List<string>());
        w.Write(m_LevelToBackTime);
        w.Write(m_LevelToBackNumber);
        w.Write(m_completeLevel ?? new List<string>());
        w.Write(m_isCurrentZoneComplete);
        w.Write(m_zoneState);
        w.Write(m_isNewBackTrack);
        w.Write(m_currentZoneMonsters ?? new List<string>());
        w.Write(m_isUnlockCompleted);
        w.Write(m_removedGoalStarOffset);
    }

    /// <summary>Reads by format; a stream that ends before the field of format 4 counts one exit without an end.</summary>
    public void Read(VxBinaryReader r)
    {
        // Later formats add fields at the end, apart from one piece that only formats 1 and 2
        // have, so a single pass serves them all: read what the format holds, then return. Fields
        // past the return keep their values. Format 5, for example, ends with the challenge list,
        // so m_playerLevel and everything after it stay as they were.
        int format = r.Read<int>();
        // Nothing behind the format number is read in this case, so a new record keeps its
        // starting values apart from this count.
        if (format <= 0) { m_timesExitedWithoutEnd = 1; return; }
        // Has to come before the fields are read, because a format above 8 may have a layout that
        // the steps below do not know.
        SaveFormat.RefuseNewer(format, Format, Name);
        m_timesWon = r.Read<int>(); m_timesLost = r.Read<int>(); m_currentDifficulty = r.Read<int>(); m_currentZone = r.Read<int>();
        m_maxStarsAchieved = r.Read<int>(); m_highScore = r.Read<int>(); m_bestTime = r.Read<float>();
        // Formats 1 and 2 hold a string list and an int at this place that no field keeps. They
        // are read only to move the stream on; without this step format 2 would take the start of
        // the list for m_timesWonSinceLastReward.
        if (format <= 2) { r.ReadList<string>(); r.Read<int>(); }
        if (format == 1) { m_timesExitedWithoutEnd = 1; return; }
        m_timesWonSinceLastReward = r.Read<int>();
        m_numProgressRewardsCollected = r.Read<int>();
        // Formats 2 and 3 end after the two reward counters, so the exit count cannot come from
        // the stream and is set by hand.
        if (format <= 3) { m_timesExitedWithoutEnd = 1; return; }
        m_timesExitedWithoutEnd = r.Read<int>();
        if (format == 4) return;
        m_completeChallengeLevel = r.ReadList<int>();
        if (format == 5) return;
        m_playerLevel = r.Read<int>();
        if (format == 6) return;
        // Format 7 brings the ten fields from here to m_isUnlockCompleted in one step, which is
        // why there is no return between them.
        m_isLevelComplete = r.Read<bool>();
        m_completeGoal = r.ReadList<string>();
        m_LevelToBackTime = r.Read<long>();
        m_LevelToBackNumber = r.Read<int>();
        m_completeLevel = r.ReadList<string>();
        m_isCurrentZoneComplete = r.Read<bool>();
        m_zoneState = r.Read<int>();
        m_isNewBackTrack = r.Read<bool>();
        m_currentZoneMonsters = r.ReadList<string>();
        m_isUnlockCompleted = r.Read<bool>();
        if (format == 7) return;
        m_removedGoalStarOffset = r.Read<int>();
    }
}

/// <summary>Key tree of the camp's statistics.</summary>
public class SyncData_HomeStats : VxSyncObject
{
    /// <summary>
    /// These numbers are stored as well, and they count separately from the level's keys: 4 is
    /// RunningScore here but BestTime in a level's tree. A tree must be read with the same enum it
    /// was written with.
    /// </summary>
    public enum Keys
    {
        RavoviduPower = 0, UnhealedLand = 1, HealedLand = 2, FogTilesLeft = 3, RunningScore = 4, BestRavovidu1 = 5,
        BestRavovidu2 = 6, BestRavovidu3 = 7, StarsEarned = 8, HomeSleepDiscount = 9, BestHomeId = 10,
    }
}

/// <summary>The camp's summary, file "_homeStats": creature power, land, score, best creatures, stars; format 2.</summary>
public class SaveData_HomeStats : IJsonSaveRecord, IBinarySerialization
{
    public const int Format = 2;
    /// <summary>
    /// Best home of a new record. It also remains after reading a format 1 stream into a new
    /// record, because that format ends before the home id.
    /// </summary>
    public const string DefaultBestHomeId = "MonsterHouse_1";

    public int m_ravoviduPower, m_unhealedLand, m_healedLand, m_fogTilesLeft, m_runningScore;
    public string? m_bestRavovidu1 = "", m_bestRavovidu2 = "", m_bestRavovidu3 = "";
    public int m_starsEarned;
    /// <summary>
    /// Starts at 1, not 0, and keeps that value when a new record is read from format 1, which has
    /// no such field.
    /// </summary>
    public int m_homeSleepDiscount = 1;
    public string? m_bestHomeId = DefaultBestHomeId;

    public SaveData_HomeStats() { }
    public SaveData_HomeStats(VxBinaryReader reader) => Read(reader);

    /// <summary>
    /// Sets all eleven keys on every call. The strings are passed on even when null, unlike the
    /// level's lists, whose keys are left out in that case.
    /// </summary>
    public VxSyncObject Export()
    {
        var t = new SyncData_HomeStats();
        t.SetValue((int)SyncData_HomeStats.Keys.RavoviduPower, m_ravoviduPower);
        t.SetValue((int)SyncData_HomeStats.Keys.UnhealedLand, m_unhealedLand);
        t.SetValue((int)SyncData_HomeStats.Keys.HealedLand, m_healedLand);
        t.SetValue((int)SyncData_HomeStats.Keys.FogTilesLeft, m_fogTilesLeft);
        t.SetValue((int)SyncData_HomeStats.Keys.RunningScore, m_runningScore);
        t.SetValue((int)SyncData_HomeStats.Keys.BestRavovidu1, m_bestRavovidu1);
        t.SetValue((int)SyncData_HomeStats.Keys.BestRavovidu2, m_bestRavovidu2);
        t.SetValue((int)SyncData_HomeStats.Keys.BestRavovidu3, m_bestRavovidu3);
        t.SetValue((int)SyncData_HomeStats.Keys.StarsEarned, m_starsEarned);
        t.SetValue((int)SyncData_HomeStats.Keys.HomeSleepDiscount, m_homeSleepDiscount);
        t.SetValue((int)SyncData_HomeStats.Keys.BestHomeId, m_bestHomeId);
        return t;
    }

    /// <summary>
    /// Mirrors Export key for key, null strings included, so the two have to be changed together.
    /// </summary>
    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.Int((int)SyncData_HomeStats.Keys.RavoviduPower, m_ravoviduPower);
        w.Int((int)SyncData_HomeStats.Keys.UnhealedLand, m_unhealedLand);
        w.Int((int)SyncData_HomeStats.Keys.HealedLand, m_healedLand);
        w.Int((int)SyncData_HomeStats.Keys.FogTilesLeft, m_fogTilesLeft);
        w.Int((int)SyncData_HomeStats.Keys.RunningScore, m_runningScore);
        w.String((int)SyncData_HomeStats.Keys.BestRavovidu1, m_bestRavovidu1);
        w.String((int)SyncData_HomeStats.Keys.BestRavovidu2, m_bestRavovidu2);
        w.String((int)SyncData_HomeStats.Keys.BestRavovidu3, m_bestRavovidu3);
        w.Int((int)SyncData_HomeStats.Keys.StarsEarned, m_starsEarned);
        w.Int((int)SyncData_HomeStats.Keys.HomeSleepDiscount, m_homeSleepDiscount);
        w.String((int)SyncData_HomeStats.Keys.BestHomeId, m_bestHomeId);
        w.EndObject();
    }

    /// <summary>
    /// No constructor takes a tree, so a caller creates the record first and then calls this. Each
    /// field is assigned, which means that the starting values of 1 and DefaultBestHomeId do not
    /// outlast the import by themselves.
    /// </summary>
    public void Import(VxSyncObject tree)
    {
        using var faults = SaveImport.Begin("The camp statistics");
        m_ravoviduPower = TreeRead.Int(tree, (int)SyncData_HomeStats.Keys.RavoviduPower);
        m_unhealedLand = TreeRead.Int(tree, (int)SyncData_HomeStats.Keys.UnhealedLand);
        m_healedLand = TreeRead.Int(tree, (int)SyncData_HomeStats.Keys.HealedLand);
        m_fogTilesLeft = TreeRead.Int(tree, (int)SyncData_HomeStats.Keys.FogTilesLeft);
        m_runningScore = TreeRead.Int(tree, (int)SyncData_HomeStats.Keys.RunningScore);
        m_bestRavovidu1 = TreeRead.String(tree, (int)SyncData_HomeStats.Keys.BestRavovidu1);
        m_bestRavovidu2 = TreeRead.String(tree, (int)SyncData_HomeStats.Keys.BestRavovidu2);
        m_bestRavovidu3 = TreeRead.String(tree, (int)SyncData_HomeStats.Keys.BestRavovidu3);
        // Uses the level's star limit, so raising MaxStars changes the accepted range for the camp
        // too. The other numbers of this record are read without a range.
        m_starsEarned = TreeRead.IntIn(tree, (int)SyncData_HomeStats.Keys.StarsEarned, 0, SaveData_LevelStats.MaxStars, 0, "The camp's stars");
        m_homeSleepDiscount = TreeRead.Int(tree, (int)SyncData_HomeStats.Keys.HomeSleepDiscount);
        m_bestHomeId = TreeRead.String(tree, (int)SyncData_HomeStats.Keys.BestHomeId);
    }

    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        w.Write(m_ravoviduPower); w.Write(m_unhealedLand); w.Write(m_healedLand); w.Write(m_fogTilesLeft); w.Write(m_runningScore);
        // Null is written as an empty string so that the stream has a string at each of these
        // places. The binary form therefore cannot tell a null name from an empty one.
        w.Write(m_bestRavovidu1 ?? ""); w.Write(m_bestRavovidu2 ?? ""); w.Write(m_bestRavovidu3 ?? "");
        w.Write(m_starsEarned);
        w.Write(m_homeSleepDiscount);
        w.Write(m_bestHomeId ?? "");
    }

    public void Read(VxBinaryReader r)
    {
        int format = r.Read<int>();
        // A format of 0 or less is taken as a record without data: nothing more is read, and a new
        // record keeps its starting values.
        if (format < 1) return;
        SaveFormat.RefuseNewer(format, Format, nameof(SaveData_HomeStats));
        m_ravoviduPower = r.Read<int>(); m_unhealedLand = r.Read<int>(); m_healedLand = r.Read<int>(); m_fogTilesLeft = r.Read<int>(); m_runningScore = r.Read<int>();
        m_bestRavovidu1 = r.Read<string>(); m_bestRavovidu2 = r.Read<string>(); m_bestRavovidu3 = r.Read<string>();
        m_starsEarned = r.Read<int>();
        // Format 1 ends with the stars. The two fields below exist from format 2 on, and reading
        // them from an older stream would run past the end of the record.
        if (format < 2) return;
        m_homeSleepDiscount = r.Read<int>();
        m_bestHomeId = r.Read<string>();
    }
}

/// <summary>Key names of a goal's tree.</summary>
public static class SyncData_Goal
{
    /// <summary>
    /// Stored key numbers, used by both the goal's tree and its JSON. Format has a key of its own,
    /// 13, because a goal's tree carries its format number as a value; the other trees here have no
    /// such key.
    /// </summary>
    public enum Keys
    {
        LocalID = 0, TimesDoneSoFar = 1, IsCompleted = 2, EverViewed = 3, AssignmentDate = 4, IsRVAttached = 5,
        TimesDoneSoFarWithRV = 6, PurpleStarCreated = 7, RewardName = 8, Level = 9, IsRewardClaimed = 10,
        IsToBackStart = 11, RefreshTime = 12, Format = 13,
    }
}

/// <summary>One goal's progress, nested in a level's goal lists; format 6.</summary>
public class SaveData_Goal : ISyncObject
{
    public const int Format = 6;

    public string? m_localID;
    public int m_timesDoneSoFar;
    public bool m_completed, m_everViewed;
    public int m_assignmentDate;
    public bool m_isRVAttached;
    public int m_timesDoneSoFarWithRV;
    public bool m_purpleStar;
    public string? m_rewardName;
    public int m_level;
    public bool m_isRewardClaimed, m_isToBackStart;
    public string? m_refreshTime;
    /// <summary>
    /// The format this goal was last read or imported with, and 0 on a new goal. It is not what
    /// gets saved: Export, WriteJson and Write all put out the constant Format. A goal read from
    /// format 2 holds 2 here and is written again as 6.
    /// </summary>
    public int m_format;

    public SaveData_Goal() { }
    public SaveData_Goal(VxBinaryReader reader) => Read(reader);
    /// <summary>
    /// Import is virtual, so when a subclass is built through this constructor its override runs
    /// before the subclass's own constructor body.
    /// </summary>
    public SaveData_Goal(VxSyncObject tree) => Import(tree);

    public virtual VxSyncObject Export()
    {
        // A plain VxSyncObject, because SyncData_Goal is a static class that holds only the key
        // numbers and cannot be created.
        var t = new VxSyncObject();
        t.SetValue((int)SyncData_Goal.Keys.LocalID, m_localID);
        t.SetValue((int)SyncData_Goal.Keys.TimesDoneSoFar, m_timesDoneSoFar);
        t.SetValue((int)SyncData_Goal.Keys.IsCompleted, m_completed);
        t.SetValue((int)SyncData_Goal.Keys.EverViewed, m_everViewed);
        t.SetValue((int)SyncData_Goal.Keys.AssignmentDate, m_assignmentDate);
        t.SetValue((int)SyncData_Goal.Keys.IsRVAttached, m_isRVAttached);
        t.SetValue((int)SyncData_Goal.Keys.TimesDoneSoFarWithRV, m_timesDoneSoFarWithRV);
        t.SetValue((int)SyncData_Goal.Keys.PurpleStarCreated, m_purpleStar);
        t.SetValue((int)SyncData_Goal.Keys.RewardName, m_rewardName);
        t.SetValue((int)SyncData_Goal.Keys.Level, m_level);
        t.SetValue((int)SyncData_Goal.Keys.IsRewardClaimed, m_isRewardClaimed);
        t.SetValue((int)SyncData_Goal.Keys.IsToBackStart, m_isToBackStart);
        t.SetValue((int)SyncData_Goal.Keys.RefreshTime, m_refreshTime);
        // The current format goes out, not m_format, since the tree always has the full set of
        // current keys, whatever the goal was read from.
        t.SetValue((int)SyncData_Goal.Keys.Format, Format);
        return t;
    }

    /// <summary>
    /// Has the same fourteen keys as the Export above, including the constant Format at the end, so
    /// an added field belongs in both.
    /// </summary>
    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.String((int)SyncData_Goal.Keys.LocalID, m_localID);
        w.Int((int)SyncData_Goal.Keys.TimesDoneSoFar, m_timesDoneSoFar);
        w.Bool((int)SyncData_Goal.Keys.IsCompleted, m_completed);
        w.Bool((int)SyncData_Goal.Keys.EverViewed, m_everViewed);
        w.Int((int)SyncData_Goal.Keys.AssignmentDate, m_assignmentDate);
        w.Bool((int)SyncData_Goal.Keys.IsRVAttached, m_isRVAttached);
        w.Int((int)SyncData_Goal.Keys.TimesDoneSoFarWithRV, m_timesDoneSoFarWithRV);
        w.Bool((int)SyncData_Goal.Keys.PurpleStarCreated, m_purpleStar);
        w.String((int)SyncData_Goal.Keys.RewardName, m_rewardName);
        w.Int((int)SyncData_Goal.Keys.Level, m_level);
        w.Bool((int)SyncData_Goal.Keys.IsRewardClaimed, m_isRewardClaimed);
        w.Bool((int)SyncData_Goal.Keys.IsToBackStart, m_isToBackStart);
        w.String((int)SyncData_Goal.Keys.RefreshTime, m_refreshTime);
        w.Int((int)SyncData_Goal.Keys.Format, Format);
        w.EndObject();
    }

    public virtual void Import(VxSyncObject tree)
    {
        using var faults = SaveImport.Begin("A goal");
        m_localID = TreeRead.String(tree, (int)SyncData_Goal.Keys.LocalID);
        m_timesDoneSoFar = TreeRead.Int(tree, (int)SyncData_Goal.Keys.TimesDoneSoFar);
        m_completed = TreeRead.Bool(tree, (int)SyncData_Goal.Keys.IsCompleted);
        m_everViewed = TreeRead.Bool(tree, (int)SyncData_Goal.Keys.EverViewed);
        m_assignmentDate = TreeRead.Int(tree, (int)SyncData_Goal.Keys.AssignmentDate);
        m_isRVAttached = TreeRead.Bool(tree, (int)SyncData_Goal.Keys.IsRVAttached);
        m_timesDoneSoFarWithRV = TreeRead.Int(tree, (int)SyncData_Goal.Keys.TimesDoneSoFarWithRV);
        m_purpleStar = TreeRead.Bool(tree, (int)SyncData_Goal.Keys.PurpleStarCreated);
        m_rewardName = TreeRead.String(tree, (int)SyncData_Goal.Keys.RewardName);
        m_level = TreeRead.Int(tree, (int)SyncData_Goal.Keys.Level);
        m_isRewardClaimed = TreeRead.Bool(tree, (int)SyncData_Goal.Keys.IsRewardClaimed);
        m_isToBackStart = TreeRead.Bool(tree, (int)SyncData_Goal.Keys.IsToBackStart);
        m_refreshTime = TreeRead.String(tree, (int)SyncData_Goal.Keys.RefreshTime);
        // Only recorded, not acted on: the reads above are the same for any format in the tree.
        // Branching by format happens in the binary Read alone.
        m_format = TreeRead.Int(tree, (int)SyncData_Goal.Keys.Format);
    }

    /// <summary>
    /// The format number comes first because Read decides by it which fields follow. Null strings
    /// go out as empty ones to keep the positions filled.
    /// </summary>
    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        w.Write(m_localID ?? ""); w.Write(m_timesDoneSoFar); w.Write(m_completed);
        w.Write(m_everViewed);
        w.Write(m_assignmentDate); w.Write(m_isRVAttached); w.Write(m_timesDoneSoFarWithRV); w.Write(m_purpleStar);
        w.Write(m_rewardName ?? ""); w.Write(m_level); w.Write(m_isRewardClaimed); w.Write(m_isToBackStart); w.Write(m_refreshTime ?? "");
    }

    /// <summary>Reads by format; goals of format 2 and older had no assignment date and no rewarded video.</summary>
    public void Read(VxBinaryReader r)
    {
        // The steps below build on each other instead of returning early: format 1 takes the first
        // block, format 2 adds m_everViewed, and formats 3 to 6 take all the fields. With 0 or
        // less, only the format number is read.
        int format = r.Read<int>();
        m_format = format;
        SaveFormat.RefuseNewer(format, Format, nameof(SaveData_Goal));
        if (format >= 1)
        {
            m_localID = r.Read<string>(); m_timesDoneSoFar = r.Read<int>(); m_completed = r.Read<bool>();
        }
        if (format >= 2) m_everViewed = r.Read<bool>();
        if (format >= 3)
        {
            // Formats 3, 4, 5 and 6 share this layout of nine fields, so they need no branches of
            // their own. The order must stay that of Write.
            m_assignmentDate = r.Read<int>(); m_isRVAttached = r.Read<bool>(); m_timesDoneSoFarWithRV = r.Read<int>(); m_purpleStar = r.Read<bool>();
            m_rewardName = r.Read<string>(); m_level = r.Read<int>(); m_isRewardClaimed = r.Read<bool>(); m_isToBackStart = r.Read<bool>(); m_refreshTime = r.Read<string>();
        }
        else
        {
            // These values are not in the older streams. Clearing them matters when the goal
            // already held something; on a new goal they have these values anyway.
            m_assignmentDate = 0;
            m_isRVAttached = false;
            m_timesDoneSoFarWithRV = 0;
        }
    }
}

/// <summary>Key tree of a zone reward.</summary>
public class SyncData_ZoneReward : VxSyncObject
{
    /// <summary>
    /// Key order, field order and binary order happen to coincide for this record. The tree and
    /// JSON still depend only on the numbers, and the stream only on the position.
    /// </summary>
    public enum Keys { ZoneId = 0, DefId = 1, IsFreeItem = 2, Count = 3, IsChest = 4, IsSelected = 5, IsClaimed = 6, ChallengeLevel = 7 }
}

/// <summary>One reward offered for a zone of a level; format 1.</summary>
public class SaveData_ZoneReward : ISyncObject, IBinarySerialization
{
    public const int Format = 1;

    public int m_zoneId;
    public string? m_defId;
    public bool m_isFreeItem;
    public int m_count;
    public bool m_isChest, m_isSelected, m_isClaimed;
    /// <summary>
    /// The -1 lasts only in a reward made with the empty constructor, because Read and Import both
    /// assign this field on every call.
    /// </summary>
    public int m_challengeLevel = -1;

    public SaveData_ZoneReward() { }
    public SaveData_ZoneReward(VxBinaryReader reader) => Read(reader);
    public SaveData_ZoneReward(VxSyncObject tree) => Import(tree);

    public VxSyncObject Export()
    {
        var t = new SyncData_ZoneReward();
        t.SetValue((int)SyncData_ZoneReward.Keys.ZoneId, m_zoneId);
        t.SetValue((int)SyncData_ZoneReward.Keys.DefId, m_defId);
        t.SetValue((int)SyncData_ZoneReward.Keys.IsFreeItem, m_isFreeItem);
        t.SetValue((int)SyncData_ZoneReward.Keys.Count, m_count);
        t.SetValue((int)SyncData_ZoneReward.Keys.IsChest, m_isChest);
        t.SetValue((int)SyncData_ZoneReward.Keys.IsSelected, m_isSelected);
        t.SetValue((int)SyncData_ZoneReward.Keys.IsClaimed, m_isClaimed);
        t.SetValue((int)SyncData_ZoneReward.Keys.ChallengeLevel, m_challengeLevel);
        return t;
    }

    /// <summary>
    /// Writes the eight keys of Export in the same order, with no tree in between; a null m_defId
    /// is passed on to the writer.
    /// </summary>
    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.Int((int)SyncData_ZoneReward.Keys.ZoneId, m_zoneId);
        w.String((int)SyncData_ZoneReward.Keys.DefId, m_defId);
        w.Bool((int)SyncData_ZoneReward.Keys.IsFreeItem, m_isFreeItem);
        w.Int((int)SyncData_ZoneReward.Keys.Count, m_count);
        w.Bool((int)SyncData_ZoneReward.Keys.IsChest, m_isChest);
        w.Bool((int)SyncData_ZoneReward.Keys.IsSelected, m_isSelected);
        w.Bool((int)SyncData_ZoneReward.Keys.IsClaimed, m_isClaimed);
        w.Int((int)SyncData_ZoneReward.Keys.ChallengeLevel, m_challengeLevel);
        w.EndObject();
    }

    /// <summary>
    /// Takes the values as TreeRead returns them, with no range given for the count or the zone id,
    /// so code that uses them has to do its own range checks.
    /// </summary>
    public void Import(VxSyncObject tree)
    {
        using var faults = SaveImport.Begin("A zone reward");
        m_zoneId = TreeRead.Int(tree, (int)SyncData_ZoneReward.Keys.ZoneId);
        m_defId = TreeRead.String(tree, (int)SyncData_ZoneReward.Keys.DefId);
        m_isFreeItem = TreeRead.Bool(tree, (int)SyncData_ZoneReward.Keys.IsFreeItem);
        m_count = TreeRead.Int(tree, (int)SyncData_ZoneReward.Keys.Count);
        m_isChest = TreeRead.Bool(tree, (int)SyncData_ZoneReward.Keys.IsChest);
        m_isSelected = TreeRead.Bool(tree, (int)SyncData_ZoneReward.Keys.IsSelected);
        m_isClaimed = TreeRead.Bool(tree, (int)SyncData_ZoneReward.Keys.IsClaimed);
        m_challengeLevel = TreeRead.Int(tree, (int)SyncData_ZoneReward.Keys.ChallengeLevel);
    }

    /// <summary>
    /// Read takes these eight values in exactly this order and does not branch by format, so a new
    /// or moved field would also change how existing streams are understood.
    /// </summary>
    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        w.Write(m_zoneId); w.Write(m_defId ?? ""); w.Write(m_isFreeItem); w.Write(m_count);
        w.Write(m_isChest); w.Write(m_isSelected); w.Write(m_isClaimed); w.Write(m_challengeLevel);
    }

    /// <summary>The format number is read and not looked at: every format holds the same eight fields.</summary>
    public void Read(VxBinaryReader r)
    {
        // The number has to be taken off the stream even though it is unused. In a stream that
        // starts 1, 3, skipping this read would give a zone id of 1 instead of 3.
        _ = r.Read<int>();
        m_zoneId = r.Read<int>(); m_defId = r.Read<string>(); m_isFreeItem = r.Read<bool>(); m_count = r.Read<int>();
        m_isChest = r.Read<bool>(); m_isSelected = r.Read<bool>(); m_isClaimed = r.Read<bool>(); m_challengeLevel = r.Read<int>();
    }
}

/// <summary>Key tree of a victory chest.</summary>
public class SyncData_VictoryChest : VxSyncObject
{
    /// <summary>
    /// Stored key numbers. Export and WriteJson both begin with ChestRewardVideo, 3, so the order
    /// of writing does not follow them.
    /// </summary>
    public enum Keys { ChestBlueprintName = 0, TimeUnlockStarted = 1, HasStartedUnlocking = 2, ChestRewardVideo = 3, ChestRefreshTime = 4 }
}

/// <summary>One victory chest in the player's chest slots; its unlock start is a UTC file time; format 1.</summary>
public class SaveData_VictoryChest : IJsonSaveRecord
{
    public const int Format = 1;

    public string? m_chestBlueprintName;
    /// <summary>
    /// Counts steps of 100 nanoseconds since 1601-01-01 UTC, so 864000000000, one day, means
    /// 1601-01-02. It is kept as a raw long in all stored forms and turned into a date only by
    /// ToVictoryChestVO.
    /// </summary>
    public long m_timeUnlockStarted;
    public bool m_hasStartedUnlocking;
    public int m_chestRewardVideo;
    public long m_chestRefreshTime;

    public SaveData_VictoryChest() { }
    public SaveData_VictoryChest(VxBinaryReader reader) => Read(reader);
    /// <summary>
    /// Calls a virtual Import: in a subclass the override runs before that subclass's constructor
    /// body, so it must not count on anything set up there.
    /// </summary>
    public SaveData_VictoryChest(VxSyncObject tree) => Import(tree);

    /// <summary>The chest with its unlock start as a UTC date (a file time out of range is taken as 1601-01-01).</summary>
    public VictoryChestVO ToVictoryChestVO()
    {
        // The upper bound is the file time of DateTime.MaxValue. FromFileTimeUtc throws for values
        // outside this range, so the test comes first: -1, for example, gives the date of file
        // time 0 instead of an exception.
        var start = m_timeUnlockStarted is >= 0 and <= 2650467743999999999 ? DateTime.FromFileTimeUtc(m_timeUnlockStarted) : DateTime.FromFileTimeUtc(0);
        // A null blueprint name is replaced by VictoryChestVO.k_Empty. The refresh time is handed
        // over as the raw long and, unlike the unlock start, is neither checked nor converted.
        return new VictoryChestVO
        {
            m_chestBlueprintName = m_chestBlueprintName ?? VictoryChestVO.k_Empty, m_timeUnlockStarted = start,
            m_hasStartedUnlocking = m_hasStartedUnlocking, chestRewardVideo = m_chestRewardVideo, chestRefreshTime = m_chestRefreshTime,
        };
    }

    public virtual VxSyncObject Export()
    {
        var t = new SyncData_VictoryChest();
        t.SetValue((int)SyncData_VictoryChest.Keys.ChestRewardVideo, m_chestRewardVideo);
        t.SetValue((int)SyncData_VictoryChest.Keys.ChestBlueprintName, m_chestBlueprintName);
        // Present-day file times are above 10 to the power 17, beyond what a double holds exactly,
        // so both longs are stored as text and read back with TreeRead.Long.
        t.SetValue((int)SyncData_VictoryChest.Keys.TimeUnlockStarted, m_timeUnlockStarted.ToString(CultureInfo.InvariantCulture));
        t.SetValue((int)SyncData_VictoryChest.Keys.HasStartedUnlocking, m_hasStartedUnlocking);
        t.SetValue((int)SyncData_VictoryChest.Keys.ChestRefreshTime, m_chestRefreshTime.ToString(CultureInfo.InvariantCulture));
        return t;
    }

    public void WriteJson(SaveJsonWriter w)
    {
        // This method is not virtual but Export is. A subclass may export other keys, so its own
        // tree is written here; the direct path below knows only the fields of this class and is
        // taken for exactly this type.
        if (GetType() != typeof(SaveData_VictoryChest)) { w.Value(Export()); return; }
        w.StartObject();
        w.Put((int)SyncData_VictoryChest.Keys.ChestRewardVideo, m_chestRewardVideo);
        w.Put((int)SyncData_VictoryChest.Keys.ChestBlueprintName, m_chestBlueprintName);
        // NumberText stands for the text that Export stores for the two long values; the remaining
        // fields go through Put.
        w.NumberText((int)SyncData_VictoryChest.Keys.TimeUnlockStarted, m_timeUnlockStarted);
        w.Put((int)SyncData_VictoryChest.Keys.HasStartedUnlocking, m_hasStartedUnlocking);
        w.NumberText((int)SyncData_VictoryChest.Keys.ChestRefreshTime, m_chestRefreshTime);
        w.EndObject();
    }

    /// <summary>
    /// Undoes Export key by key. A subclass that adds keys in its Export can override this to read
    /// them.
    /// </summary>
    public virtual void Import(VxSyncObject tree)
    {
        using var faults = SaveImport.Begin("A victory chest");
        m_chestRewardVideo = TreeRead.Int(tree, (int)SyncData_VictoryChest.Keys.ChestRewardVideo);
        m_chestBlueprintName = TreeRead.String(tree, (int)SyncData_VictoryChest.Keys.ChestBlueprintName);
        m_timeUnlockStarted = TreeRead.Long(tree, (int)SyncData_VictoryChest.Keys.TimeUnlockStarted);
        m_hasStartedUnlocking = TreeRead.Bool(tree, (int)SyncData_VictoryChest.Keys.HasStartedUnlocking);
        m_chestRefreshTime = TreeRead.Long(tree, (int)SyncData_VictoryChest.Keys.ChestRefreshTime);
    }

    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        // Blueprint name first and reward video fourth: this is the order of Read, which differs
        // from the order in Export and WriteJson.
        w.Write(m_chestBlueprintName ?? ""); w.Write(m_timeUnlockStarted); w.Write(m_hasStartedUnlocking); w.Write(m_chestRewardVideo); w.Write(m_chestRefreshTime);
    }

    public void Read(VxBinaryReader r)
    {
        int format = r.Read<int>();
        // With a format of 0 or less nothing more is read and the fields stay as they are, so a
        // new chest has a null blueprint name and zero times.
        if (format < 1) return;
        SaveFormat.RefuseNewer(format, Format, nameof(SaveData_VictoryChest));
        m_chestBlueprintName = r.Read<string>(); m_timeUnlockStarted = r.Read<long>(); m_hasStartedUnlocking = r.Read<bool>();
        m_chestRewardVideo = r.Read<int>(); m_chestRefreshTime = r.Read<long>();
    }
}

/// <summary>Writers of the list nodes records keep, as their key trees write them.</summary>
internal static class RecordJson
{
    /// <summary>
    /// Writes a list as an object keyed by position: 5 and 9 become key 0 with 5 and key 1 with 9.
    /// An empty list gives an empty object. The list must not be null; the level record tests for
    /// that before it writes the key.
    /// </summary>
    public static void Ints(SaveJsonWriter w, List<int> items)
    {
        w.StartObject();
        // Counting up from 0 without gaps keeps the list's order in the keys, which is where the
        // order is stored, since the properties of a JSON object have none of their own.
        for (int i = 0; i < items.Count; i++) { w.Key(i); w.Int(items[i]); }
        w.EndObject();
    }

    /// <summary>
    /// Same shape as Ints, with text values. The items are handed to the writer unchecked and
    /// unchanged, and duplicates are kept, because each item has its own position as key.
    /// </summary>
    public static void Strings(SaveJsonWriter w, List<string> items)
    {
        w.StartObject();
        for (int i = 0; i < items.Count; i++) { w.Key(i); w.String(items[i]); }
        w.EndObject();
    }
}
