using System.Globalization;
using Korvane.Engine;
using Microsoft.Data.Sqlite;
using Zarvo.Framework.Services.SQLite;

namespace Zarvo.Korvane;

/// <summary>
/// The save store's backend: one SQLite file (WAL mode) with the table "storage" of file ids and the stored text
/// of their key trees. Every command, a whole write pass, runs in one transaction: it is written whole or not at
/// all. File ids only ever travel as bound parameters.
/// </summary>
public sealed class VxSyncManagerSQLite : VxSyncManager, IDisposable
{
    public const string DB_TABLE_NAME = "storage";
    public const string DB_PRIMARY_KEY = "file";
    public const string DB_DATA_FIELD = "data";

    /// <summary>Rows kept aside because their text could not be read start with this; they are never loaded.</summary>
    public const string QUARANTINE_PREFIX = "__quarantine__:";

    /// <summary>Files without which the game must not go on: an unreadable row of one of them stops the load.</summary>
    public static readonly IReadOnlyList<string> CriticalFiles = ProtectedFiles.Append("_playerData").ToArray();

    /// <summary>Builds the world map of a new player. The default places the camera at (2.56, 21.41, -10), size 3.</summary>
    public static Func<VxSyncObject> NewWorldMapTree { get; set; } = DefaultWorldMap;

    /// <summary>Builds the player data of a new player, before the store sets where it was saved.</summary>
    public static Func<VxSyncObject> NewPlayerDataTree { get; set; } = () => new SyncData_Player();

    /// <summary>Raised when a truly empty store starts a new game (currencies and the registered version are reset there).</summary>
    public static event Action? NewGameStarting;

    /// <summary>Raised when an unreadable row was kept aside (file id, backup id).</summary>
    public event Action<string, string>? OnFileQuarantined;

    private static readonly ResponseStatus OK_RESPONSE_STATUS = new(ReturnCode.Success, "ok");
    private static readonly ResponseStatus ERROR_RESPONSE_STATUS = new(ReturnCode.ERROR, "");
    private static readonly ErrorStatus NO_ERROR_STATUS = new("", "");

    private readonly SqliteDatabaseInfo dbInfo;
    private readonly SqliteField _primaryKey = new(DB_PRIMARY_KEY, SqliteFieldType.String);
    private SqliteDatabase? _database;
    private SqliteSchema? _schema;

    /// <summary>Test seam: a write of this file id fails as if the disk refused it.</summary>
    internal Func<string, bool>? FailWriteOf;

    public VxSyncManagerSQLite(SqliteDatabaseInfo databaseInfo) => dbInfo = databaseInfo;

    public SqliteDatabaseInfo DatabaseInfo => dbInfo;

    // ------------------------------------------------------------------ backend operations

    protected override void DoStart()
    {
        if (string.IsNullOrWhiteSpace(dbInfo.dbPath) || !Path.IsPathRooted(dbInfo.dbPath))
        {
            EngineLog.Error("Failed to open database!");
            ThrowInternalError("DB_OPEN_FAILED", "The database path is empty or not a full path: '" + dbInfo.dbPath + "'");
            FatalFailure.Report("DB_OPEN_FAILED", "The save database has no usable path.");
            return;
        }
        var table = new SqliteTable(DB_TABLE_NAME, DB_PRIMARY_KEY, SqliteFieldType.String);
        table.AddField(DB_DATA_FIELD, SqliteFieldType.String, false);
        _schema = new SqliteSchema(dbInfo, table);
        _database = new SqliteDatabase(_schema);
        if (!_database.IsConnectionOpen || !TryExec("PRAGMA synchronous = FULL;"))
        {
            EngineLog.Error("Failed to open database!");
            ThrowInternalError("DB_OPEN_FAILED", "Failed to open the database");
            FatalFailure.Report("DB_OPEN_FAILED", "The save database could not be opened: " + dbInfo.dbPath);
        }
    }

    protected override void DoReconnect()
    {
        EngineLog.Warning("[VxSyncManager] Reconnecting to database...");
        if (_database is null) { ThrowInternalError("DB_CNX_FAILED", "Failed to reconnect to database"); return; }
        EngineLog.Warning("Closing database connection...");
        if (!_database.TryCloseConnection()) _database.CloseConnectionImmediately();
        EngineLog.Warning("Database connection closed. Reconnecting...");
        if (!_database.OpenConnection())
        {
            EngineLog.Error("Failed to reconnect to database!");
            ThrowInternalError("DB_CNX_FAILED", "Failed to reconnect to database");
            return;
        }
        SetConnected();
    }

    protected override void ExecuteSyncCommand(ISyncCommand command, Action<ResponseStatus, ErrorStatus> answer)
    {
        if (Validate(command) is { } refused)
        {
            EngineLog.Error("[VxSyncManager] Refused a store command: " + refused.code + " " + refused.message);
            answer(ERROR_RESPONSE_STATUS, refused);
            return;
        }
        if (!TryExec("BEGIN IMMEDIATE;"))
        {
            answer(ERROR_RESPONSE_STATUS, FailureOf(command, "could not start a transaction"));
            return;
        }
        var failed = Write(command);
        if (failed is null && TryExec("COMMIT;"))
        {
            answer(OK_RESPONSE_STATUS, NO_ERROR_STATUS);
            return;
        }
        TryExec("ROLLBACK;");
        answer(ERROR_RESPONSE_STATUS, failed ?? FailureOf(command, "the commit failed"));
    }

    private static ErrorStatus FailureOf(ISyncCommand command, string why) => command switch
    {
        SaveServerAction => new("SAVE_FAILED", "failed to save files! (" + why + ")"),
        ClearFileServerAction c => new("CLEARFILE_FAILED", "failed to clear file: " + (c.Data.Length > 0 ? c.Data[0].key : "") + " (" + why + ")"),
        _ => new("SEQUENCE_FAILED", "sequence command failed (" + why + ")"),
    };

    /// <summary>The refusal of a command that must not be written at all, or null when it may be written.</summary>
    private static ErrorStatus? Validate(ISyncCommand command)
    {
        switch (command)
        {
            case SaveServerAction save:
                if (save.Data is null || save.Data.Length == 0) return new("SAVE_INVALID", "save command has an empty payload");
                foreach (var (id, text) in save.Data)
                {
                    if (string.IsNullOrEmpty(id)) return new("SAVE_INVALID", "save command names no file");
                    if (IsFileProtected(id) && string.IsNullOrEmpty(text))
                        return new("SAVE_DENIED", "tried to save empty data to a protected file: " + id);
                }
                return null;
            case ClearFileServerAction clear:
                if (clear.Data is null || clear.Data.Length == 0) return new("CLEARFILE_INVALID", "clear file command has an empty payload");
                foreach (var (id, _) in clear.Data)
                    if (IsFileProtected(id)) return new("CLEARFILE_DENIED", "tried to clear a protected file: " + id);
                return null;
            case SequenceServerAction seq:
                if (seq.Items is null || seq.Items.Count == 0) return new("SEQUENCE_INVALID", "sequence command has an empty payload");
                foreach (var sub in SequenceItems(seq))
                    if (Validate(sub) is { } refused) return refused;
                return null;
            case PatchServerAction:
                EngineLog.Error("PATCH action not yet supported!");
                return new("PATCH_UNSUPPORTED", "patch command is not yet supported");
            case UnsafePatchServerAction:
                EngineLog.Error("UNSAFE_PATCH action not yet supported!");
                return new("UNSAFE_PATCH_UNSUPPORTED", "unsafe_patch command is not yet supported");
            default:
                EngineLog.Error("Unhandled action type: " + command.ActionID);
                return new("UNHANDLED_ACTION", "unhandled server action: " + command.ActionID);
        }
    }

    /// <summary>The sub-commands under "0", "1", … up to "999", stopping at the first missing key.</summary>
    private static IEnumerable<ISyncCommand> SequenceItems(SequenceServerAction seq)
    {
        for (int i = 0; i < 1000; i++)
        {
            if (!seq.Items.TryGetValue(i.ToString(CultureInfo.InvariantCulture), out var sub)) yield break;
            yield return sub;
        }
    }

    /// <summary>Writes a validated command inside the open transaction; the failure, or null.</summary>
    private ErrorStatus? Write(ISyncCommand command)
    {
        switch (command)
        {
            case SaveServerAction save:
                foreach (var (id, text) in save.Data)
                {
                    if (FailWriteOf?.Invoke(id) == true || _database!.ReplaceRowInTable(DB_TABLE_NAME, Row(id, text)) != 1)
                        return new("SAVE_FAILED", "failed to save files!");
                }
                return null;
            case ClearFileServerAction clear:
                foreach (var (id, _) in clear.Data)
                {
                    if (FailWriteOf?.Invoke(id) == true || _database!.DeleteRowInTable(DB_TABLE_NAME, new SqliteField(DB_PRIMARY_KEY, SqliteFieldType.String, id)) < 0)
                        return new("CLEARFILE_FAILED", "failed to clear file: " + id);
                }
                return null;
            case SequenceServerAction seq:
                foreach (var sub in SequenceItems(seq))
                    if (Write(sub) is not null) return new("SEQUENCE_FAILED", "sequence command failed");
                return null;
            default:
                return new("UNHANDLED_ACTION", "unhandled server action: " + command.ActionID);
        }
    }

    private static List<SqliteField> Row(string id, string text) => new()
    {
        new SqliteField(DB_PRIMARY_KEY, SqliteFieldType.String, id),
        new SqliteField(DB_DATA_FIELD, SqliteFieldType.String, text ?? ""),
    };

    private bool TryExec(string sql)
    {
        var connection = _database?.Connection;
        if (connection is null || !_database!.IsConnectionOpen) return false;
        try
        {
            using var cmd = connection.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            EngineLog.Error("[VxSyncManager] Statement failed: " + sql + " reason=" + e.Message);
            return false;
        }
    }

    // ------------------------------------------------------------------ reading

    /// <summary>All rows (file, data) in table order; false when the read failed.</summary>
    private bool TryReadRows(string sql, IReadOnlyList<KeyValuePair<string, object?>>? parameters, out List<(string? file, string? data)> rows)
    {
        rows = new();
        if (_database is null) return false;
        try
        {
            var result = _database.Query(sql, parameters);
            if (result is null) return false;
            foreach (var row in result.rows) rows.Add((row.GetString(DB_PRIMARY_KEY), row.GetString(DB_DATA_FIELD)));
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            EngineLog.Error("[VxSyncManager] Query failed! " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Fills the game state from the table. Only a truly empty table is a new player; a missing world map or player
    /// data is added without touching any row that exists. A failed read stops the load with the fatal failure,
    /// and an unreadable row is kept aside under a backup id (for a critical file the load stops instead).
    /// </summary>
    public override void LoadGameState(Action<bool>? callback)
    {
        if (IsStopped || !TryReadRows("SELECT file, data FROM storage;", null, out var rows))
        {
            const string message = "The save database could not be read; nothing is loaded or written.";
            if (!IsStopped) ThrowInternalError("LOAD_FAILED", message);
            FatalFailure.Report("LOAD_FAILED", message);
            callback?.Invoke(false);
            return;
        }
        bool isNew = rows.Count == 0;
        if (isNew) EngineLog.Debug("[VxSyncManager] LOAD GAME STATE: no data found in database! Is this a new user?");

        var batch = new VxSyncAction(SyncType.Offline);
        foreach (var (file, data) in rows)
        {
            if (string.IsNullOrEmpty(file)) { EngineLog.Error("[VxSyncManager] Found empty data in database??"); continue; }
            if (file.StartsWith(QUARANTINE_PREFIX, StringComparison.Ordinal)) continue;
            if (!VxSyncObject.TryParse(data, out var tree))
            {
                if (!HandleUnreadableRow(file, data ?? "")) { callback?.Invoke(false); return; }
                continue;
            }
            bool protection = EnableFileProtection;
            EnableFileProtection = false;
            var action = new SyncAction_ReplaceFile(file, tree);
            EnableFileProtection = protection;
            batch.Add(action);
        }
        if (batch.Count > 0 && !ApplyActionToGameState(batch, null)) { callback?.Invoke(false); return; }

        foreach (var id in ProtectedFiles)
            if (!GameStateHasData(id)) ErrorReporting.RecordLog("Protected file is empty after loading the game state: " + id);

        if (isNew) NewGameStarting?.Invoke();
        bool added = false;
        if (!_gameState.HasFile(VxSaveLoad.WORLD_MAP))
        {
            added |= ApplyActionToGameState(SyncType.Asynchronous, new SyncAction_ReplaceFile(VxSaveLoad.WORLD_MAP, NewWorldMapTree()));
        }
        if (!_gameState.HasFile(VxSaveLoad.PLAYER))
        {
            var player = new SyncData_Player(NewPlayerDataTree());
            player.SetValue(SyncData_Player.Keys.WasSavedInLevel, false);
            player.SetValue(SyncData_Player.Keys.SavedInLevelId, "Level_Start_1");
            added |= ApplyActionToGameState(SyncType.Asynchronous, new SyncAction_ReplaceFile(VxSaveLoad.PLAYER, player));
        }
        if (added) EngineLog.Info("[VxSyncManager] Created the new-player files that were missing.");
        Flush(SyncType.Synchronous, callback);
    }

    /// <summary>Moves an unreadable row to a backup id (one transaction) and reports it; false when the load must stop.</summary>
    private bool HandleUnreadableRow(string file, string raw)
    {
        var preview = raw.Length > 200 ? raw[..200] + "…" : raw;
        if (CriticalFiles.Contains(file))
        {
            var message = "The saved file '" + file + "' cannot be read; it is left untouched and the game stops.";
            ErrorReporting.RecordException("SAVE_CORRUPT_ROW", message + " text=" + preview, new Dictionary<string, string> { ["corrupt_file"] = file });
            ThrowInternalError("LOAD_CORRUPT_FILE", message);
            FatalFailure.Report("LOAD_CORRUPT_FILE", message);
            return false;
        }
        var backupId = QUARANTINE_PREFIX + file + "#" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfffffff", CultureInfo.InvariantCulture);
        bool moved = TryExec("BEGIN IMMEDIATE;");
        if (moved)
        {
            moved = FailWriteOf?.Invoke(backupId) != true
                    && _database!.ReplaceRowInTable(DB_TABLE_NAME, Row(backupId, raw)) == 1
                    && _database.DeleteRowInTable(DB_TABLE_NAME, new SqliteField(DB_PRIMARY_KEY, SqliteFieldType.String, file)) == 1
                    && TryExec("COMMIT;");
            if (!moved) TryExec("ROLLBACK;");
        }
        if (!moved)
        {
            var message = "The saved file '" + file + "' cannot be read and could not be kept aside; the game stops so it is not overwritten.";
            ThrowInternalError("LOAD_FAILED", message);
            FatalFailure.Report("LOAD_FAILED", message);
            return false;
        }
        ErrorReporting.RecordException("SAVE_CORRUPT_ROW", "Unreadable saved file '" + file + "' kept aside as '" + backupId + "'. text=" + preview,
            new Dictionary<string, string> { ["corrupt_file"] = file });
        SaveAnalytics.SendSaveEvent("corrupt_row");
        OnFileQuarantined?.Invoke(file, backupId);
        return true;
    }

    /// <summary>Reads one file into the game state; true when absent (nothing loaded), false when its text is unreadable.</summary>
    public bool LoadFileImmediate(string fileId)
    {
        if (!TryReadRows("SELECT file, data FROM storage WHERE file = @file;", [new("@file", fileId)], out var rows) || rows.Count == 0) return true;
        if (!VxSyncObject.TryParse(rows[0].data, out var tree))
        {
            EngineLog.Error("[VxSyncManager] Invalid row while loading");
            ErrorReporting.RecordException("SAVE_CORRUPT_ROW", "Unreadable saved file '" + fileId + "' read on its own; not loaded.");
            return false;
        }
        return ApplyActionToGameState(new VxSyncAction(SyncType.Offline, new SyncAction_ReplaceFile(fileId, tree)), null);
    }

    /// <summary>True when the table has no row; a failed read throws.</summary>
    public bool IsEmpty()
    {
        if (!TryReadRows("SELECT file, data FROM storage LIMIT 1;", null, out var rows)) throw new InvalidOperationException("no active connection");
        return rows.Count == 0;
    }

    /// <summary>The stored rows as they are in the table (file id to text), for checks and tools; null when unreadable.</summary>
    public Dictionary<string, string>? ReadAllRows()
    {
        if (!TryReadRows("SELECT file, data FROM storage;", null, out var rows)) return null;
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (file, data) in rows) if (file is not null) map[file] = data ?? "";
        return map;
    }

    public override void QueryAllData()
    {
        EngineLog.Warning("[VxSyncManager] ====================== QUERY ALL DATA:");
        if (!TryReadRows("SELECT file, data FROM storage;", null, out var rows)) { EngineLog.Error("[VxSyncManager] Query failed!"); return; }
        EngineLog.Warning(string.Format(CultureInfo.InvariantCulture, "[VxSyncManager] Query result: found {0} files", rows.Count));
        foreach (var (file, data) in rows)
        {
            if (string.IsNullOrEmpty(file) || string.IsNullOrEmpty(data)) EngineLog.Error("Found empty data in database??");
            else EngineLog.Warning(string.Format(CultureInfo.InvariantCulture, "   [{0}] {1}", file, data));
        }
    }

    public override void ClearAllData()
    {
        base.ClearAllData();
        _database?.CloseConnectionImmediately();
        SqliteUtilities.DeleteDatabaseFile(dbInfo);
        DoStart();
    }

    public void Dispose() => _database?.CloseConnectionImmediately();

    private static VxSyncObject DefaultWorldMap()
    {
        var camera = new VxSyncObject();
        camera.SetValue(0, 2.56f);
        camera.SetValue(1, 21.41f);
        camera.SetValue(2, -10f);
        camera.SetValue(3, 3f);
        var tree = new SyncData_WorldMap();
        tree.SetValue((int)SyncData_WorldMap.Keys.Camera, camera);
        tree.SetValue((int)SyncData_WorldMap.Keys.LevelMetadata, new VxSyncObject());
        return tree;
    }
}
