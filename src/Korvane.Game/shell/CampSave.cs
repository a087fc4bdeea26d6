using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services.ABTest;

namespace Zarvo.Korvane;

/// <summary>The home camp's save record: its board (cells and fog) and its objects, stored under the home camp's level id.</summary>
public sealed class CampRecord : IJsonSaveRecord
{
    public enum Keys { Board = 1, DrawnObjects = 2 }

    public SaveData_Board? Board;
    public List<SaveData_DrawnObject> Objects = new();

    public VxSyncObject Export()
    {
        var t = new SyncData_Level();
        if (Board is not null) t.SetValue((int)Keys.Board, Board.Export());
        var objects = new VxSyncObject();
        for (int i = 0; i < Objects.Count; i++) objects.SetValue(IntToString.Get(i), Objects[i].Export());
        t.SetValue((int)Keys.DrawnObjects, objects);
        return t;
    }

    /// <summary>The text of <see cref="Export"/>, written straight from the records.</summary>
    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        if (Board is not null)
        {
            w.Key((int)Keys.Board);
            Board.WriteJson(w);
        }
        w.Key((int)Keys.DrawnObjects);
        w.StartObject();
        for (int i = 0; i < Objects.Count; i++)
        {
            w.Key(i);
            Objects[i].WriteJson(w);
        }
        w.EndObject();
        w.EndObject();
    }

    public void Import(VxSyncObject tree)
    {
        Board = tree.TryGetSyncObject<VxSyncObject>((int)Keys.Board, out var b) ? new SaveData_Board(b) : null;
        Objects.Clear();
        if (tree.TryGetSyncObject<VxSyncObject>((int)Keys.DrawnObjects, out var objects))
            foreach (var k in objects.GetKeys()) Objects.Add(new SaveData_DrawnObject(objects.GetSyncObject(k)));
    }

    /// <summary>The record as the board build reads it.</summary>
    public SaveData_Level ToLevel()
    {
        var level = new SaveData_Level { m_boardData = Board };
        level.m_drawnObjectsData.AddRange(Objects);
        return level;
    }

    /// <summary>The camp as it is now.</summary>
    public static CampRecord Capture(Board board) => new()
    {
        Board = board.GetSaveDataObject(),
        Objects = DrawnObject.GetSaveDataForAllDrawnObjects(),
    };
}

/// <summary>The camp as the save facade saves a level: its record, no statistics yet.</summary>
internal sealed class SaveableCamp(CampRecord record) : ISaveableLevel
{
    public string LevelId => AlternateGardenABTest.GardenName();
    public ISyncObject? GetSaveDataObject() => record;
    public ISyncObject? GetStatsSaveDataObject() => null;
    public ISyncObject? GetHomeStatsSaveDataObject() => null;
    public IEnumerable<(string LevelId, ISyncObject Stats)> ChapterStats => Array.Empty<(string, ISyncObject)>();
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
        bool loaded = false;
        store.LoadGameState(ok => loaded = ok);
        if (!loaded) EngineLog.Error("[Camp] The save store could not be read; the camp is not saved this run.");
        return loaded && !store.IsStopped;
    }

    /// <summary>
    /// Closes the store, after a last flush of anything still queued unless told not to (a quit that already took the
    /// rescue copy). False when something queued was not written.
    /// </summary>
    public static bool CloseStore(bool flush = true)
    {
        if (VxSyncManager.Instance is not { } store) return true;
        bool written = store.PendingComplete || (flush && !store.IsStopped && store.FlushNow());
        if (!written)
            EngineLog.Error("[Camp] Saves still queued could not be written before closing: " + store.PendingCount + " batches (save file '" + StorePath + "').");
        (store as IDisposable)?.Dispose();
        return written;
    }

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

    /// <summary>Saves the camp in one batch; false (logged by the facade) when it was not written yet.</summary>
    public static bool Save(Board board) => VxSaveLoad.SaveCamp(new SaveableCamp(CampRecord.Capture(board)), false);
}
