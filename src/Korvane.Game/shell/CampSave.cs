using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services.ABTest;

namespace Zarvo.Korvane;

/// <summary>
/// The home camp's save record, stored under the home camp's level id: the level record of the camp, whose board
/// (cells and fog) and objects the camp restores. <see cref="Board"/> and <see cref="Objects"/> name its two main parts.
/// </summary>
public sealed class CampRecord : SaveData_Level
{
    public CampRecord()
    {
        m_drawnObjectsData = new List<SaveData_DrawnObject>();
        m_goals = new List<SaveData_Goal>();
        m_daily_goals = new List<SaveData_Goal>();
        m_zoneRewardList = new List<SaveData_ZoneReward>();
    }

    public SaveData_Board? Board { get => m_boardData; set => m_boardData = value; }

    public List<SaveData_DrawnObject> Objects
    {
        get => m_drawnObjectsData ??= new List<SaveData_DrawnObject>();
        set => m_drawnObjectsData = value;
    }

    /// <summary>The record as the board build reads it.</summary>
    public SaveData_Level ToLevel() => this;

    /// <summary>The camp as it is now (the owned creatures' records are brought up to date with it).</summary>
    public static CampRecord Capture(Board board)
    {
        if (OwnedMonsterManager.IsInitialized) OwnedMonsterManager.UpdateAllOwnedMonsterDataFromCurrentLevel();
        return new CampRecord
        {
            Board = board.GetSaveDataObject(),
            Objects = DrawnObject.GetSaveDataForAllDrawnObjects(),
        };
    }
}

/// <summary>A camp record saved as it stands (the save tests write prepared records through it).</summary>
internal sealed class SaveableCamp(CampRecord record) : ISaveableLevel
{
    public string LevelId => AlternateGardenABTest.GardenName();
    public ISyncObject? GetSaveDataObject() => record;
    public ISyncObject? GetStatsSaveDataObject() => null;
    public ISyncObject? GetHomeStatsSaveDataObject() => null;
    public IEnumerable<(string LevelId, ISyncObject Stats)> ChapterStats => Array.Empty<(string, ISyncObject)>();
}

/// <summary>
/// The camp as the save facade saves it when it was started without the level build (the camp's own start path):
/// its board, objects and camera now, and every other field of the level record as the store holds it, so what the
/// camp did not load is never overwritten.
/// </summary>
internal sealed class CampCarryOver(Level camp, Board board, string garden) : ISaveableLevel
{
    public Level Camp => camp;
    public Board Board => board;
    public string Garden => garden;
    public string LevelId => camp.ID;
    // Built only when the save asks: a camp that did not change since its last save is not built at all.
    public ISyncObject? GetSaveDataObject() => CampSave.CarriedRecord(board, camp, garden);
    public ISyncObject? GetStatsSaveDataObject() => camp.GetStatsSaveDataObject();
    public ISyncObject? GetHomeStatsSaveDataObject() => camp.GetHomeStatsSaveDataObject();
    public IEnumerable<(string LevelId, ISyncObject Stats)> ChapterStats => camp.ChapterStats;
}

/// <summary>
/// Opening the save store in the data folder, reading the camp from it and writing the camp back through the save
/// facade (one batch, one flush). A write that fails stays queued in the store and is tried again.
/// </summary>
public static class CampSave
{
    /// <summary>Opens the SQLite save store in the data folder and loads its game state; false (logged) when it cannot.</summary>
    public static bool OpenStore(Component? host)
    {
        if (VxSyncManager.Instance is { IsStopped: false }) return true;
        if (!VxSaveStorage.TryGetDatabaseInfo(out var info, out var error))
        {
            EngineLog.Error("[Camp] No save store: " + error);
            return false;
        }
        try { Directory.CreateDirectory(Path.GetDirectoryName(info.dbPath)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("[Camp] The data folder cannot be made: " + e.Message);
            return false;
        }
        var store = new VxSyncManagerSQLite(info);
        VxSyncManager.SetEnabled(true);
        VxSyncManager.CreateInstance(store, host);
        if (store.IsStopped) return false;
        store.KnownFiles = StoreFileIds.FromContent();
        bool loaded = false;
        store.LoadGameState(ok => loaded = ok);
        if (!loaded) EngineLog.Error("[Camp] The save store could not be read; the camp is not saved this run.");
        return loaded && !store.IsStopped;
    }

    /// <summary>
    /// Closes the store: a last try at anything still queued, and a rescue copy of what stays unwritten
    /// (<see cref="QuitSaves.Close"/>). False when something queued was not written.
    /// </summary>
    public static bool CloseStore() => QuitSaves.Close();

    /// <summary>The save store's file, for messages to the player.</summary>
    public static string StorePath =>
        (VxSyncManager.Instance as VxSyncManagerSQLite)?.DatabaseInfo.dbPath
        ?? (VxSaveStorage.TryGetDatabaseInfo(out var info, out _) ? info.dbPath : "(no save file)");

    /// <summary>The saved camp, or null when there is none (or it cannot be read).</summary>
    public static CampRecord? Load()
    {
        var garden = AlternateGardenABTest.GardenName();
        if (!VxSaveLoad.HasGameData(garden)) return null;
        var record = VxSaveLoad.Load<CampRecord>(garden);
        if (record is { Board: null, Objects.Count: 0 })
        {
            EngineLog.Error("[Camp] The saved camp holds nothing readable; the camp is built from its map.");
            return null;
        }
        return record;
    }

    /// <summary>
    /// Saves the camp as a level in one batch; false (logged by the facade) when it was not written yet. A camp built by
    /// the level build saves its whole level record; one from the camp's own start path keeps the stored fields it did
    /// not load. Rewards brought home and not yet delivered stay in the store.
    /// </summary>
    // The level record a camp from its own start path carries over between its saves (the fields it does not own).
    private static (Board Board, string Id, SaveData_Level Record)? s_carried;

    /// <summary>Forgets the carried-over record (the store was replaced or the game is reset).</summary>
    internal static void ForgetCarriedRecord()
    {
        s_carried = null;
        s_carryOver = null;
    }

    private static readonly List<SaveData_DrawnObject> s_objectRecords = new();

    public static bool Save(Board board)
    {
        using var scope = SaveRowChanges.BeginSave();
        var garden = AlternateGardenABTest.GardenName();
        var camp = board.m_ownerLevel is { LoadComplete: true } owner && owner.ID == garden ? owner
            : Game.CurrentLevel is { } current && current.ID == garden ? current : new Level(garden);
        camp.Board ??= board;
        if (camp.LoadComplete) return camp.Save(false);
        // The same camp on the same board saves through the same carry-over from one save to the next.
        if (s_carryOver is not { } carry || !ReferenceEquals(carry.Camp, camp) || !ReferenceEquals(carry.Board, board) || carry.Garden != garden)
            s_carryOver = carry = new CampCarryOver(camp, board, garden);
        return VxSaveLoad.SaveCamp(carry, false, camp.BringHomeRecordToKeep());
    }

    private static CampCarryOver? s_carryOver;

    internal static SaveData_Level CarriedRecord(Board board, Level camp, string garden)
    {
        // The stored record is read once per camp board; later saves reuse it, replacing only what the camp owns.
        SaveData_Level record;
        if (s_carried is { } kept && ReferenceEquals(kept.Board, board) && kept.Id == garden) record = kept.Record;
        else
        {
            record = (VxSaveLoad.HasGameData(garden) ? VxSaveLoad.LoadLevelData(garden) : null) ?? new SaveData_Level();
            s_carried = (board, garden, record);
        }
        // The board's, cells' and camera's records of the last save are filled again in place (the save writes the
        // record at once and keeps none of it).
        record.m_boardData = board.FillSaveData(record.m_boardData ?? new SaveData_Board());
        // Each object hands on its record of the last save, filled again only when it changed.
        record.m_drawnObjectsData = DrawnObject.GetSaveDataForAllDrawnObjects(s_objectRecords);
        record.m_mapVersion = camp.Data.MapVersion;
        // Without a camera the stored one stays.
        if (CameraManager.Instance is not null) record.m_cameraData = Level.CameraRecord(record.m_cameraData);
        return record;
    }
}
