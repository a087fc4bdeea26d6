using System.Collections;
using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

// Typed loads and saves of the level, statistics, creature, egg-bank, bring-home and world-map files.
public static partial class VxSaveLoad
{
    public static SaveData_Level? LoadLevelData(string levelId) => Load<SaveData_Level>(GetLevelFileName(levelId));
    public static SaveData_LevelStats? LoadLevelStats(string levelId) => Load<SaveData_LevelStats>(GetLevelStatsFileName(levelId));
    public static SaveData_HomeStats? LoadHomeStats() => Load<SaveData_HomeStats>(HOME_STATS);
    public static SaveData_OwnedMonsters? LoadMonsters() => Load<SaveData_OwnedMonsters>(MONSTERS);
    public static SaveData_BringHome? LoadBringHomeData() => Load<SaveData_BringHome>(BRING_HOME);
    public static SaveData_Map_World? LoadWorldMap() => Load<SaveData_Map_World>(WORLD_MAP);

    /// <summary>Loads the egg bank's file into the egg bank; null (the bank untouched) when there is none.</summary>
    public static SaveData_EggBank? LoadEggBank() => Load<SaveData_EggBank>(EGG_BANK);

    /// <summary>
    /// The map version a level was saved with: from the stored level record, or, with the store off, from the head of
    /// the level's legacy file; <see cref="SaveData_Level.UnknownMapVersion"/> when neither holds one.
    /// </summary>
    /// <summary>One true-or-false key of a level's stored record (false without a store, a record or the key).</summary>
    public static bool LevelRecordFlag(string levelId, int key)
    {
        if (!StoreOn) return false;
        var tree = Store!.GetGameState(GetLevelFileName(levelId));
        return !tree.IsEmpty() && tree.GetValue(key) is true;
    }

    public static int LoadLevelVersion(string levelId)
    {
        if (StoreOn) return LoadLevelData(levelId)?.m_mapVersion ?? SaveData_Level.UnknownMapVersion;
        var bytes = localManager?.LoadBinaryData(GetLevelFileName(levelId));
        if (bytes is null) return SaveData_Level.UnknownMapVersion;
        return Deserialize<SaveData_LevelVersion>(bytes)?.version ?? SaveData_Level.UnknownMapVersion;
    }

    public static bool SaveWorldMap(SaveData_Map_World record) => Save(record, WORLD_MAP, false);
    public static bool SaveEggBank() => Save(SaveData_EggBank.GetSaveDataObject(), EGG_BANK, false);

    /// <summary>
    /// Saves the essential records without a cloud upload three frames from now, on the scene-attachment host (so a
    /// grant whose effects settle over the next frames is saved with them).
    /// </summary>
    public static void WaitAndSaveEssentials() => SceneAttachment.AttachTasklet(SaveEssentialsAfterThreeFrames());

    private static IEnumerator SaveEssentialsAfterThreeFrames()
    {
        yield return null;
        yield return null;
        yield return null;
        SaveEssentials(false);
    }

    public static SaveData_Assignment? LoadAssignments() => Load<SaveData_Assignment>(ASSIGNMENTS);
    public static SaveData_SeasonProgress? LoadSeasonProgress() => HasGameData(SEASON_PROGRESS) ? Load<SaveData_SeasonProgress>(SEASON_PROGRESS) : null;
    public static SaveData_OwnedPortraits? LoadOwnedPortraits() => HasGameData(OWNED_PORTRAITS) ? Load<SaveData_OwnedPortraits>(OWNED_PORTRAITS) : null;

    /// <summary>
    /// Keeps the variant of one experiment: false, saving nothing, when it is already the stored one (or the name is
    /// empty); otherwise the entry is set and the assignments saved, true.
    /// </summary>
    public static bool SaveAssignmentVariant(string experiment, string variant)
    {
        if (string.IsNullOrEmpty(experiment)) return false;
        var record = LoadAssignments() ?? new SaveData_Assignment();
        if (record.GetEntry(experiment) == (variant ?? "")) return false;
        record.SetEntry(experiment, variant ?? "");
        SaveAssignments(record);
        return true;
    }

    /// <summary>The stored variant of an experiment, or null.</summary>
    public static string? GetAssignmentVariant(string experiment) => LoadAssignments()?.GetEntry(experiment);

    /// <summary>
    /// A record read from a legacy byte stream, as far as it reads: a stream that ends early or claims more than it
    /// holds is reported once and the record keeps what was read before (a newer format gives a fresh record).
    /// </summary>
    public static T ReadOrDefault<T>(byte[] bytes, string what) where T : class, IBinarySerialization, new()
    {
        var record = new T();
        try
        {
            using var reader = new VxBinaryReader(bytes);
            record.Read(reader);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException or ArgumentException or OverflowException)
        {
            var message = "[Save] The stored bytes of " + what + " could not be read whole (" + e.GetType().Name + ": " + e.Message + "); what was read before is kept.";
            EngineLog.Error(message);
            ErrorReporting.RecordException("SAVE_BAD_STREAM", message);
            if (e is UnsupportedSaveFormatException) return new T();
        }
        return record;
    }
}
