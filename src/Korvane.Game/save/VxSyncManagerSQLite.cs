using System.Globalization;
using Korvane.Engine;
using Microsoft.Data.Sqlite;
using Zarvo.Framework.Services.SQLite;

namespace Zarvo.Korvane;

/// <summary>
/// The save store's backend: one SQLite file (WAL mode) with the table "storage" of file ids and the stored text
/// of their key trees, each row with the checksum of exactly the bytes written. Every command, a whole write pass,
/// runs in one transaction: it is written whole or not at all. File ids only ever travel as bound parameters.
/// A store file SQLite cannot use is moved aside and a fresh one is filled from the newest good backup and the
/// rows still readable; a row that fails its check comes back from a backup; rolling backups are kept beside it.
/// </summary>
public sealed class VxSyncManagerSQLite : VxSyncManager, IDisposable
{
    public const string DB_TABLE_NAME = "storage";
    public const string DB_PRIMARY_KEY = "file";
    public const string DB_DATA_FIELD = "data";

    /// <summary>The checksum of the row's stored bytes (<see cref="StoreChecksum"/>); rows from before it have none.</summary>
    public const string DB_CHECKSUM_FIELD = "checksum";

    /// <summary>The checksum of the row's file id and bytes (<see cref="StoreChecksum.OfRow"/>); rows from before it have none.</summary>
    public const string DB_ROWSUM_FIELD = "rowsum";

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
    private SqliteException? _lastError;
    private double _lastBackupAt = double.NaN;
    // The session's first backup, when the load left it for later (see HoldSessionBackup): due, and its slices once begun.
    private bool _sessionBackupDue;
    private System.Collections.IEnumerator? _sessionBackup;
    private string? _sessionBackupPath;
    // The load's commits went to the WAL without a sync each (see HoldSessionBackup): synced once the start is over.
    private bool _startCommitsUnsynced;
    private bool _hasChecksumColumn;

    /// <summary>
    /// Which file ids the game saves (<see cref="StoreFileIds"/>): a row under any other name is damage and is kept
    /// aside. Null (no content to judge by) takes every name.
    /// </summary>
    public Func<string, bool>? KnownFiles { get; set; }

    // What the load of the game state found and did about damaged rows, told to the player in one notice at its end.
    private List<SaveNotice>? _loadNotes;

    /// <summary>Test seam: a write of this file id fails as if the disk refused it.</summary>
    internal Func<string, bool>? FailWriteOf;

    /// <summary>Test and benchmark seam: when set, every row a save hands in, and whether it was written or found unchanged.</summary>
    internal List<(string File, bool Written)>? SaveLog;

    // The bytes of each row as this store's saves last committed them. A save whose text for a file is byte for byte
    // the same leaves that row as it stands. Anything else that writes the table (repairs, rescue copies, a store made
    // anew) forgets them all, so the next save writes every row again.
    private readonly Dictionary<string, SavedText> _committed = new(StringComparer.Ordinal);
    // What the open transaction writes: the text of each row, or null for a row it deletes; kept once it commits.
    private readonly List<(string File, SavedText? Text)> _writing = new();

    /// <summary>Forgets which rows were committed, so the next save writes every row it is handed (benchmarks).</summary>
    internal void ForgetCommittedRows() => _committed.Clear();

    /// <summary>The text this store's saves last committed for the row, or null when it knows none.</summary>
    internal SavedText? CommittedTextOf(string file) => _committed.GetValueOrDefault(file);

    internal override bool HoldsCommitted(string fileId, SavedText text)
    {
        if (_committed.TryGetValue(fileId, out var committed) && ReferenceEquals(committed, text)) return true;
        foreach (var (_, writing) in _writing)
            if (ReferenceEquals(writing, text)) return true;
        return false;
    }

    /// <summary>Rows a save found unchanged and did not write again, since the store opened (for tools and benchmarks).</summary>
    public int UnchangedRowsSkipped { get; private set; }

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
        var table = new SqliteTable(DB_TABLE_NAME, _primaryKey.name, _primaryKey.type);
        table.AddField(DB_DATA_FIELD, SqliteFieldType.String, false);
        table.AddField(DB_CHECKSUM_FIELD, SqliteFieldType.String, true);
        table.AddField(DB_ROWSUM_FIELD, SqliteFieldType.String, true);
        _schema = new SqliteSchema(dbInfo, table);
        if (IsCutToNothing() && PlayedBackupBeside() is { } played)
        {
            // SQLite would take the file for a new, empty store and write its table into it.
            RecoverDamagedStore("it holds " + new FileInfo(dbInfo.dbPath).Length + " bytes, no store, while the backup " + played + " holds a played game",
                "The save file was found empty.");
            return;
        }
        if (TryOpen(out var damage, creatingInStart: HoldSessionBackup && !File.Exists(dbInfo.dbPath))) return;
        if (damage is not null)
        {
            RecoverDamagedStore(damage);
            return;
        }
        EngineLog.Error("Failed to open database!");
        ThrowInternalError("DB_OPEN_FAILED", "Failed to open the database");
        FatalFailure.Report("DB_OPEN_FAILED", "The save database could not be opened: " + dbInfo.dbPath);
    }

    /// <summary>
    /// Opens the store and checks it (quick check, checksum column). False when it is not usable; the reason is
    /// given in <paramref name="damage"/> when the file itself is damaged (not merely busy or locked).
    /// </summary>
    /// <param name="creatingInStart">The file is made now, in a window's start: its header and table are written
    /// with no sync (a new player's store, nothing in it yet); the first sync after the start writes them through with
    /// the start's commits.</param>
    private bool TryOpen(out string? damage, bool creatingInStart = false)
    {
        damage = null;
        if (VxStoreRecovery.IsBlockedPath(dbInfo.dbPath))
        {
            damage = "a folder is where the store file should be";
            return false;
        }
        _database = new SqliteDatabase(_schema!, creatingInStart ? "OFF" : null);
        _hasChecksumColumn = false;
        _committed.Clear();
        if (!_database.IsConnectionOpen)
        {
            if (VxStoreRecovery.IsUnreadable(_database.LastError, dbInfo.dbPath)) damage = _database.LastError!.Message;
            return false;
        }
        try
        {
            var connection = _database.Connection!;
            // In a window's start the load's commits (the new player's files, the first save batches) are not each
            // synced to the disk: the WAL keeps them whole and in order however the process ends, and a power loss
            // could only take back what the start made, never a player's move. The first quiet frame after the start,
            // or the first write after it, syncs them and goes back to a sync per commit.
            SetSynchronous(connection, inTheStart: HoldSessionBackup);
            var check = StoreRows.Check(connection, quick: true);
            if (check != "ok") { damage = "the store's check found: " + check; return false; }
            // The quick check does not compare the rows with their key index: a file id changed in one of them would
            // hide a file, or let a write add a second row for it.
            if (!StoreRows.TableMatchesKeyIndex(connection, out var mismatch)) { damage = "the store's rows and its key index differ (" + mismatch + ")"; return false; }
            if (!EnsureChecksumColumn() && VxStoreRecovery.IsDamage(_lastError)) { damage = _lastError!.Message; return false; }
            return true;
        }
        catch (SqliteException e)
        {
            EngineLog.Error("[VxSyncManager] The store did not pass its opening check: " + e.Message);
            if (VxStoreRecovery.IsUnreadable(e, dbInfo.dbPath)) damage = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Adds the checksum column to a store made before it. A store that cannot be changed now (opened read-only)
    /// still loads; its writes fail and are retried, and the column is added by the first write that can.
    /// </summary>
    private bool EnsureChecksumColumn()
    {
        if (_hasChecksumColumn) return true;
        try
        {
            StoreRows.EnsureChecksumColumn(_database!.Connection!);
            return _hasChecksumColumn = true;
        }
        catch (SqliteException e)
        {
            _lastError = e;
            EngineLog.Warning("[VxSyncManager] The checksum column could not be added yet: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Sets how the open connection syncs its commits, at every open: NORMAL only inside a window's start (see
    /// <see cref="HoldSessionBackup"/>) and only when SQLite really put the file in WAL, FULL otherwise. NORMAL keeps a
    /// WAL whole however the process ends; in a rollback journal a power loss could tear the file. Set every time, so
    /// the SQLite build's own default never decides. Throws <see cref="SqliteException"/> when it cannot be set.
    /// </summary>
    private void SetSynchronous(SqliteConnection connection, bool inTheStart)
    {
        if (!_database!.IsWal)
        {
            inTheStart = false;
            ReportNoWal();
        }
        Exec(connection, inTheStart ? "PRAGMA synchronous = NORMAL;" : "PRAGMA synchronous = FULL;");
        _startCommitsUnsynced = inTheStart;
        _startSyncFailed = false;
    }

    // Told once a store: every open of the same file finds the same file system.
    private bool _noWalReported;

    private void ReportNoWal()
    {
        if (_noWalReported) return;
        _noWalReported = true;
        var message = "[VxSyncManager] SQLite could not put the save store " + dbInfo.dbPath
                      + " in WAL mode; it keeps a rollback journal and every commit is synced to the disk, the start's too.";
        EngineLog.Warning(message);
        ErrorReporting.RecordException("DB_NO_WAL", message);
    }

    /// <summary>
    /// Opens the connection again after a close, with its sync mode set as at the store's open (NORMAL only while the
    /// start's commits are still left unsynced and the start is on). A connection whose sync mode cannot be set is
    /// closed again: false, as a failed open.
    /// </summary>
    private bool OpenAgain()
    {
        if (!_database!.OpenConnection()) return false;
        try
        {
            SetSynchronous(_database.Connection!, inTheStart: _startCommitsUnsynced && HoldSessionBackup);
            return true;
        }
        catch (SqliteException e)
        {
            EngineLog.Error("[VxSyncManager] The reopened database's sync mode could not be set: " + e.Message);
            _database.CloseConnectionImmediately();
            return false;
        }
    }

    private static void Exec(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Closes the connection without folding its WAL into the file, so a damaged file is left exactly as it is.</summary>
    private void CloseWithoutCheckpoint()
    {
        if (_database?.Connection is { } c && _database.IsConnectionOpen)
        {
            try { SQLitePCL.raw.sqlite3_db_config(c.Handle, SQLitePCL.raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 1, out _); }
            catch (Exception e) when (e is SqliteException or InvalidOperationException or EntryPointNotFoundException)
            {
                EngineLog.Warning("[VxSyncManager] Could not keep the WAL on close: " + e.Message);
            }
        }
        _database?.CloseConnectionImmediately();
    }

    /// <summary>
    /// The store file cannot be used: moves it aside untouched, opens a fresh store, fills it from the newest
    /// backup that passes its check, then takes in every row of the damaged file that can still be read (they are
    /// newer than any backup), and tells the player. False (the store stops, nothing is written) when the file
    /// could not be moved aside or the fresh store could not be made.
    /// </summary>
    private bool RecoverDamagedStore(string why, string finding = "The save file was damaged.")
    {
        EngineLog.Error("[VxSyncManager] The save store is damaged (" + why + "); it is moved aside and a fresh one is made.");
        WaitForBackupBehind();
        CloseWithoutCheckpoint();
        var aside = VxStoreRecovery.MoveAside(dbInfo.dbPath, out var moveError);
        if (aside is null || File.Exists(dbInfo.dbPath) || Directory.Exists(dbInfo.dbPath))
        {
            var message = "The save store is damaged and could not be moved aside (" + moveError + "); nothing is written so it stays as it is.";
            ThrowInternalError("DB_DAMAGED", message);
            FatalFailure.Report("DB_DAMAGED", message);
            SaveNotices.Post("Your saves could not be opened",
                "The save file " + dbInfo.dbPath + " is damaged and could not be moved aside. The game does not save this time, so the file stays exactly as it is.");
            return false;
        }
        ErrorReporting.RecordException("DB_DAMAGED", "The save store was damaged (" + why + ") and moved to " + aside);
        SaveAnalytics.SendSaveEvent("db_damaged");

        if (!TryOpen(out _))
        {
            var message = "A fresh save store could not be made after the damaged one was moved to " + aside + ".";
            ThrowInternalError("DB_OPEN_FAILED", message);
            FatalFailure.Report("DB_OPEN_FAILED", message);
            SaveNotices.Post("Your saves could not be opened",
                "The save file was damaged and is kept at " + aside + ". A new save file could not be made, so the game does not save this time.");
            return false;
        }

        var rows = new Dictionary<string, StoredRow>(StringComparer.Ordinal);
        var backup = VxStoreBackups.NewestGood(dbInfo.dbPath);
        if (backup is { } b) foreach (var row in b.Rows) rows[row.File] = row;
        var readable = VxStoreRecovery.ReadWhatCanBeRead(aside, out int lost);
        int recovered = 0;
        foreach (var row in readable)
        {
            // A protected file that lost its data in the damaged file keeps the backup's data.
            if (ProtectedFiles.Contains(row.File) && rows.ContainsKey(row.File) && !SyncObjectHasData(row.File, row.ReadTree())) continue;
            rows[row.File] = row;
            recovered++;
        }
        bool written = rows.Count == 0 || WriteRows(rows.Values);
        var connection = _database!.Connection!;
        if (!written || StoreRows.Check(connection, quick: false) != "ok")
        {
            var message = "The saves taken from the backup and the damaged file could not be written to the fresh store.";
            ThrowInternalError("DB_RECOVERY_FAILED", message);
            FatalFailure.Report("DB_RECOVERY_FAILED", message);
            SaveNotices.Post("Your saves could not be brought back",
                "The save file was damaged and is kept at " + aside + ". Writing what could be saved from it failed, so the game does not save this time.");
            return false;
        }
        // The damaged file is aside and no later start reads it again: what was brought back reaches the disk now,
        // even in a window's start.
        SyncStartCommits(evenInTheStart: true);

        var text = new System.Text.StringBuilder(finding + " It is kept unchanged at " + aside + ". ");
        if (backup is { } used) text.Append("The saves were brought back from the backup of " + VxStoreBackups.TakenAt(used.Path) + " (" + used.Rows.Count + " files). ");
        else text.Append("No backup could be used. ");
        text.Append(recovered > 0 ? recovered + " files were read back from the damaged file. " : "Nothing could be read back from the damaged file. ");
        if (lost > 0) text.Append(lost + " files could not be read and stay only in the kept file.");
        SaveNotices.Post("Your saves were repaired", text.ToString().TrimEnd());
        EngineLog.Warning("[VxSyncManager] " + text);
        return true;
    }

    /// <summary>True when the store file is there but shorter than a store's header, with no write-ahead log that could hold it.</summary>
    private bool IsCutToNothing()
    {
        try
        {
            var file = new FileInfo(dbInfo.dbPath);
            var wal = new FileInfo(dbInfo.dbPath + "-wal");
            return file.Exists && file.Length < StoreHeaderLength && !(wal.Exists && wal.Length > 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>The length of an SQLite file's header: a shorter file holds no store.</summary>
    private const int StoreHeaderLength = 100;

    /// <summary>The newest good backup when it holds a played game (<see cref="VxStoreBackups.HoldsPlayedGame"/>), else null.</summary>
    private string? PlayedBackupBeside() =>
        VxStoreBackups.NewestGood(dbInfo.dbPath) is { } b && VxStoreBackups.HoldsPlayedGame(b.Rows.Select(r => r.File)) ? b.Path : null;

    /// <summary>Writes rows as they are (bytes and checksums) in one transaction; false (rolled back) on any failure.</summary>
    private bool WriteRows(IEnumerable<StoredRow> rows)
    {
        var connection = _database?.Connection;
        if (connection is null) return false;
        _committed.Clear();
        try
        {
            using var tx = connection.BeginTransaction();
            using var writer = new StoreRows.RowWriter(connection);
            foreach (var row in rows) writer.Put(row.File, row.Bytes, row.Checksum, row.RowSum);
            tx.Commit();
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            _lastError = e as SqliteException;
            EngineLog.Error("[VxSyncManager] Writing rows failed: " + e.Message);
            return false;
        }
    }

    /// <summary>Starts the reconnect routine on the host (run at once, without waits, when there is none).</summary>
    protected override void DoReconnect()
    {
        EngineLog.Warning("[VxSyncManager] Reconnecting to database...");
        var task = ReconnectTask();
        if (Host is { } host && Engine.IsRunning) host.StartRoutine(task);
        else while (task.MoveNext()) { }
    }

    /// <summary>How long the reconnect keeps trying to close the connection, and the pause between tries, in seconds.</summary>
    public const double CloseTimeout = 10, RetryPause = 1;

    /// <summary>Tries to reopen the database this many times before the store gives up.</summary>
    public const int OpenAttempts = 3;

    /// <summary>
    /// Closes the connection (a failed close is tried again each second for up to ten seconds, then the connection is
    /// closed at once), opens it again (a few tries a second apart) and marks the store connected; a database that
    /// cannot be reopened stops the store with "DB_CNX_FAILED".
    /// </summary>
    internal System.Collections.IEnumerator ReconnectTask()
    {
        if (_database is null) { ThrowInternalError("DB_CNX_FAILED", "Failed to reconnect to database"); yield break; }
        bool canWait = Host is not null && Engine.IsRunning;
        double start = Now();
        EngineLog.Warning("Closing database connection...");
        while (!_database.TryCloseConnection())
        {
            if (!canWait || Now() - start > CloseTimeout)
            {
                if (canWait) EngineLog.Error("Timed out while closing database connection!");
                _database.CloseConnectionImmediately();
                break;
            }
            double until = Now() + RetryPause;
            while (Now() < until) yield return null;
        }
        EngineLog.Warning("Database connection closed. Reconnecting...");
        _committed.Clear();
        for (int attempt = 1; !OpenAgain(); attempt++)
        {
            if (attempt >= OpenAttempts || !canWait)
            {
                EngineLog.Error("Failed to reconnect to database!");
                ThrowInternalError("DB_CNX_FAILED", "Failed to reconnect to database");
                yield break;
            }
            double until = Now() + RetryPause;
            while (Now() < until) yield return null;
        }
        SetConnected();
    }

    /// <summary>Closes the connection at once and opens it again; a database that will not open stops the store.</summary>
    protected override void ReopenNow()
    {
        if (_database is null) return;
        _database.CloseConnectionImmediately();
        _committed.Clear();
        if (OpenAgain()) { SetConnected(); return; }
        EngineLog.Error("Failed to reconnect to database!");
        ThrowInternalError("DB_CNX_FAILED", "Failed to reconnect to database");
    }

    protected override void ExecuteSyncCommand(ISyncCommand command, Action<ResponseStatus, ErrorStatus> answer)
    {
        // The session's copy comes first: it holds the store as the load left it, whatever this write does to it.
        FinishSessionBackup();
        SyncStartCommits();
        if (Validate(command) is { } refused)
        {
            EngineLog.Error("[VxSyncManager] Refused a store command: " + refused.code + " " + refused.message);
            answer(ERROR_RESPONSE_STATUS, refused);
            return;
        }
        var failed = WriteInTransaction(command);
        if (failed is not null && VxStoreRecovery.IsDamage(_lastError))
        {
            // The file went bad under a running game: the game state in memory is the newest whole state.
            if (!RecoverDamagedStore(_lastError!.Message))
            {
                answer(ERROR_RESPONSE_STATUS, new ErrorStatus(ErrorCode, ErrorMessage));
                return;
            }
            failed = WriteGameState() ? WriteInTransaction(command) : FailureOf(command, "the game state could not be written to the fresh store");
        }
        if (failed is null)
        {
            answer(OK_RESPONSE_STATUS, NO_ERROR_STATUS);
            BackUpIfDue(false);
            return;
        }
        answer(ERROR_RESPONSE_STATUS, failed.Value);
    }

    /// <summary>Runs a validated command in one transaction; the failure (rolled back), or null when committed.</summary>
    private ErrorStatus? WriteInTransaction(ISyncCommand command)
    {
        _lastError = null;
        if (!EnsureChecksumColumn()) return FailureOf(command, "the store cannot be changed");
        if (!TryStep(BeginSlot, "BEGIN IMMEDIATE;")) return FailureOf(command, "could not start a transaction");
        _writing.Clear();
        var failed = Write(command);
        if (failed is null && TryStep(CommitSlot, "COMMIT;"))
        {
            foreach (var (file, text) in _writing)
            {
                if (text is null) _committed.Remove(file);
                else
                {
                    _committed[file] = text;
                    KeptTexts.Prepare(file, text.Length);
                }
            }
            _writing.Clear();
            return null;
        }
        // Rolled back (or a commit that may not have reached the file): the rows it touched stay forgotten.
        _writing.Clear();
        var error = _lastError;
        TryStep(RollbackSlot, "ROLLBACK;");
        _lastError = error;
        return failed ?? FailureOf(command, "the commit failed");
    }

    // The write pass's statements, prepared once for the open connection and kept by it.
    private const int BeginSlot = 0, CommitSlot = 1, RollbackSlot = 2, PutSlot = 3;

    /// <summary>Runs one of the write pass's kept statements; false (the error kept and logged) when it failed.</summary>
    private bool TryStep(int slot, string sql)
    {
        if (_database is not { IsConnectionOpen: true } database || database.Connection?.Handle is not { } db) return false;
        try
        {
            var statement = database.KeptStatement(slot, sql);
            try
            {
                int rc = SQLitePCL.raw.sqlite3_step(statement);
                if (rc is not (SQLitePCL.raw.SQLITE_DONE or SQLitePCL.raw.SQLITE_ROW)) StoreRows.RowWriter.Check(rc, db);
            }
            finally { SQLitePCL.raw.sqlite3_reset(statement); }
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            _lastError = e as SqliteException;
            EngineLog.Error("[VxSyncManager] Statement failed: " + sql + " reason=" + e.Message);
            return false;
        }
    }

    /// <summary>Writes every file of the game state in memory (after the store was rebuilt from a backup).</summary>
    private bool WriteGameState()
    {
        var rows = new List<StoredRow>();
        foreach (var (file, tree) in GameStateFiles)
        {
            if (tree.IsEmpty()) continue;
            rows.Add(StoreRows.FromText(file, tree.WriteToJson()));
        }
        return rows.Count == 0 || WriteRows(rows);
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
                foreach (var pair in save.Data)
                {
                    var id = pair.key;
                    if (string.IsNullOrEmpty(id)) return new("SAVE_INVALID", "save command names no file");
                    if (IsFileProtected(id) && pair.IsEmpty)
                        return new("SAVE_DENIED", "tried to save empty data to a protected file: " + id, id);
                }
                return null;
            case ClearFileServerAction clear:
                if (clear.Data is null || clear.Data.Length == 0) return new("CLEARFILE_INVALID", "clear file command has an empty payload");
                foreach (var (id, _) in clear.Data)
                    if (IsFileProtected(id)) return new("CLEARFILE_DENIED", "tried to clear a protected file: " + id, id);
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
                foreach (var pair in save.Data)
                    if (!TryStore(pair.key, pair, static (store, connection, p) => store.PutIfChanged(connection, p.key, p.stored ?? new SavedText(System.Text.Encoding.UTF8.GetBytes(p.value ?? ""), 0, []))))
                        return new("SAVE_FAILED", "failed to save files!");
                return null;
            case ClearFileServerAction clear:
                foreach (var (id, _) in clear.Data)
                    if (!TryStore(id, id, static (store, connection, file) =>
                        {
                            StoreRows.Delete(connection, null, file);
                            store._committed.Remove(file);
                            store._writing.Add((file, null));
                        }))
                        return new("CLEARFILE_FAILED", "failed to clear file: " + id);
                return null;
            case SequenceServerAction seq:
                foreach (var sub in SequenceItems(seq))
                    if (Write(sub) is not null) return new("SEQUENCE_FAILED", "sequence command failed");
                return null;
            default:
                return new("UNHANDLED_ACTION", "unhandled server action: " + command.ActionID);
        }
    }

    /// <summary>
    /// A save's row inside the open transaction: written with its checksums through the pass's one prepared insert,
    /// unless this store's last committed bytes of the file are exactly these.
    /// </summary>
    private void PutIfChanged(SqliteConnection connection, string file, SavedText text)
    {
        if (_committed.TryGetValue(file, out var last) && (ReferenceEquals(last, text) || last.Span.SequenceEqual(text.Span)))
        {
            // Not written again; once the pass commits, this text stands for the row (it is the same), so the game
            // state's tree and the committed row are one text and the row's next saves see it as stored.
            if (!ReferenceEquals(last, text)) _writing.Add((file, text));
            UnchangedRowsSkipped++;
            SaveLog?.Add((file, false));
            return;
        }
        // Through the connection's kept insert, the file id and checksums as UTF-8 on the stack: nothing allocated.
        var statement = _database!.KeptStatement(PutSlot, StoreRows.PutSql);
        Span<byte> checksum = stackalloc byte[StoreChecksum.TextLength];
        Span<byte> rowSum = stackalloc byte[StoreChecksum.TextLength];
        StoreChecksum.BothUtf8(file, text, checksum, rowSum);
        Span<byte> name = stackalloc byte[System.Text.Encoding.UTF8.GetMaxByteCount(file.Length)];
        int n = System.Text.Encoding.UTF8.GetBytes(file, name);
        StoreRows.PutKept(statement, connection.Handle!, name[..n], text.Span, checksum, rowSum);
        // Until the commit the row is not known to hold these bytes, nor its committed ones: a later write of the
        // file in the same transaction must not be taken for unchanged.
        _committed.Remove(file);
        _writing.Add((file, text));
        SaveLog?.Add((file, true));
    }

    /// <summary>One row's write inside the open transaction; false (the error kept) when it failed.</summary>
    private bool TryStore(string id, Action write) => TryStore(id, write, static (_, _, w) => w());

    private bool TryStore<T>(string id, T arg, Action<VxSyncManagerSQLite, SqliteConnection, T> write)
    {
        if (FailWriteOf?.Invoke(id) == true) return false;
        if (_database?.Connection is not { } connection || !_database.IsConnectionOpen) return false;
        try
        {
            write(this, connection, arg);
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            _lastError = e as SqliteException;
            EngineLog.Error("[VxSyncManager] Writing the file '" + id + "' failed: " + e.Message);
            return false;
        }
    }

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
            _lastError = e as SqliteException;
            EngineLog.Error("[VxSyncManager] Statement failed: " + sql + " reason=" + e.Message);
            return false;
        }
    }

    // ------------------------------------------------------------------ reading

    /// <summary>All rows as stored (bytes and checksums); false, with the error kept, when the read failed.</summary>
    private bool TryReadStoredRows(out List<StoredRow> rows)
    {
        rows = new();
        if (_database?.Connection is not { } connection || !_database.IsConnectionOpen) return false;
        try
        {
            rows = StoreRows.ReadAll(connection);
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or InvalidCastException)
        {
            _lastError = e as SqliteException;
            EngineLog.Error("[VxSyncManager] Query failed! " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Fills the game state from the table. Only a truly empty table is a new player; a missing world map or player
    /// data is added without touching any row that exists. Rescue copies left by an earlier run are taken in first.
    /// A damaged file is moved aside and rebuilt; a row that fails its checksum or does not read comes back from the
    /// newest backup that holds it whole (the raw text is kept aside under a quarantine id); with no backup, an
    /// unreadable critical file stops the load untouched and any other is kept aside. A load that went well is
    /// followed by the session's first backup.
    /// </summary>
    public override void LoadGameState(Action<bool>? callback)
    {
        var slices = LoadGameStateInSlices(callback);
        while (slices.MoveNext()) { }
    }

    /// <summary>
    /// <see cref="LoadGameState"/> in slices (the data load's step): the rows read and loaded, the new-player files,
    /// the flush, then the session's first backup; the callback comes at the end, as from a whole load.
    /// </summary>
    public System.Collections.IEnumerator LoadGameStateInSlices(Action<bool>? callback)
    {
        if (!IsStopped) ImportRescueCopies();
        List<StoredRow> rows = new();
        bool read = !IsStopped && TryReadStoredRows(out rows);
        if (!read && !IsStopped && VxStoreRecovery.IsUnreadable(_lastError, dbInfo.dbPath) && RecoverDamagedStore(_lastError!.Message))
            read = TryReadStoredRows(out rows);
        if (!read)
        {
            const string message = "The save database could not be read; nothing is loaded or written.";
            if (!IsStopped) ThrowInternalError("LOAD_FAILED", message);
            FatalFailure.Report("LOAD_FAILED", message);
            callback?.Invoke(false);
            yield break;
        }
        if (rows.Count == 0 && !IsStopped && PlayedBackupBeside() is { } played)
        {
            // SQLite opens a file cut to nothing as an empty store: with a played game's backup beside it, that is
            // damage, not a new player.
            if (!RecoverDamagedStore("it opened empty while the backup " + played + " holds a played game", "The save file was found empty."))
            {
                callback?.Invoke(false);
                yield break;
            }
            if (!TryReadStoredRows(out rows))
            {
                const string message = "The save database could not be read after it was brought back from its backup; nothing is loaded or written.";
                ThrowInternalError("LOAD_FAILED", message);
                FatalFailure.Report("LOAD_FAILED", message);
                callback?.Invoke(false);
                yield break;
            }
        }
        bool isNew = rows.Count == 0;
        if (isNew) EngineLog.Debug("[VxSyncManager] LOAD GAME STATE: no data found in database! Is this a new user?");

        _loadNotes = new List<SaveNotice>();
        try
        {
            if (!LoadRows(rows, isNew)) { callback?.Invoke(false); yield break; }
        }
        finally { PostLoadNotes(); }
        yield return null;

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
        yield return null;
        bool flushed = false, written = false, later = false;
        Flush(SyncType.Synchronous, ok =>
        {
            flushed = true;
            written = ok;
            // A flush that finishes on the host later backs up and answers there.
            if (!later) return;
            if (ok && HoldSessionBackup) LeaveSessionBackup(isNew);
            else if (ok) BackUpIfDue(true);
            callback?.Invoke(ok);
        });
        if (!flushed)
        {
            later = true;
            yield break;
        }
        if (!written)
        {
            callback?.Invoke(false);
            yield break;
        }
        if (HoldSessionBackup)
        {
            // The start is not kept waiting for the copy: it is taken in the quiet frames after the start, and before
            // anything else is written to the store (the store as this load left it, as it would be now).
            LeaveSessionBackup(isNew);
            callback?.Invoke(true);
            yield break;
        }
        yield return null;
        // The session's first backup, a part a frame.
        var backup = BackUpInSlices(static _ => { });
        while (backup.MoveNext()) yield return null;
        callback?.Invoke(true);
    }

    /// <summary>
    /// Loads the rows read from the table into the game state: each must pass its checks (<see cref="StoreRowCheck"/>:
    /// checksums, a name the game saves, the shape and size its record needs, text that reads, with no key given
    /// twice); one that does not is handled as damage. Then a critical file with no row while a backup holds it (its
    /// row lost or renamed) comes back from that backup. False when the load must stop.
    /// </summary>
    private bool LoadRows(List<StoredRow> rows, bool isNew)
    {
        var batch = new VxSyncAction(SyncType.Offline);
        var loaded = new HashSet<string>(StringComparer.Ordinal);
        var present = new HashSet<string>(StringComparer.Ordinal);
        var renamed = new List<(StoredRow Row, string KeptAs)>();
        foreach (var row in rows) present.Add(row.File);
        foreach (var row in rows)
        {
            var file = row.File;
            if (string.IsNullOrEmpty(file)) { EngineLog.Error("[VxSyncManager] Found empty data in database??"); continue; }
            if (file.StartsWith(QUARANTINE_PREFIX, StringComparison.Ordinal)) continue;
            var own = row;
            bool rowSumOnly = row.NameChanged && OnlyRowSumDamaged(row, present);
            if (rowSumOnly) own = row.Renamed(file); // its text is whole and it is no other file's: it is its own
            if (StoreRowCheck.Problem(own, KnownFiles, out var tree) is { } problem)
            {
                if (!HandleBadRow(own, problem, out tree, out var keptAs)) return false;
                if (keptAs is not null && IsUnknownName(own)) renamed.Add((own, keptAs));
                if (tree is null) continue;
            }
            else if (rowSumOnly) MendRowSum(own);
            else if (own.Checksum is not null && own.RowSum is not null)
            {
                // A whole row with both checksums is what the store holds for the file: a save of the same text leaves
                // it as it stands, and the row's kept texts are made now, with the load.
                _committed[file] = new SavedText(own.Bytes, 0, []);
                KeptTexts.Prepare(file, own.Bytes.Length);
            }
            AddLoaded(batch, file, tree!);
            loaded.Add(file);
        }
        foreach (var (row, keptAs) in renamed)
        {
            if (BringBackRenamed(row, keptAs, present, loaded) is not { } back) continue;
            AddLoaded(batch, back.File, back.Tree);
            loaded.Add(back.File);
        }
        if (!isNew && CriticalFiles.Any(f => !loaded.Contains(f)))
        {
            // Only what the newest backup names can be missing; a new player's camp that never was is not looked for further.
            var named = VxStoreBackups.NamesInNewest(dbInfo.dbPath);
            foreach (var file in CriticalFiles)
            {
                if (loaded.Contains(file) || !named.Contains(file)) continue;
                if (RestoreMissingRow(file) is not { } tree) continue;
                AddLoaded(batch, file, tree);
                loaded.Add(file);
            }
        }
        return batch.Count == 0 || ApplyActionToGameState(batch, null);
    }

    /// <summary>
    /// A row whose text is whole (its data checksum passes) under a name the game saves, whose row checksum fits
    /// neither that name nor any file the backups hold that has no row here (nor one its name matches but for case):
    /// only its row checksum was damaged.
    /// </summary>
    private bool OnlyRowSumDamaged(StoredRow row, HashSet<string> present)
    {
        if (KnownFiles is { } known && !known(row.File)) return false;
        foreach (var name in VxStoreBackups.NamesInAll(dbInfo.dbPath))
        {
            if (present.Contains(name) || name.StartsWith(QUARANTINE_PREFIX, StringComparison.Ordinal)) continue;
            if (string.Equals(name, row.File, StringComparison.OrdinalIgnoreCase)) return false;
            if (string.Equals(StoreChecksum.OfRow(name, row.Bytes), row.RowSum, StringComparison.Ordinal)) return false;
        }
        return true;
    }

    /// <summary>Writes a row's checksums again over a damaged row checksum (its text unchanged), and tells the player.</summary>
    private void MendRowSum(StoredRow row)
    {
        _committed.Clear();
        var connection = _database!.Connection!;
        bool written = TryExec("BEGIN IMMEDIATE;") && TryStore(row.File, () => StoreRows.Put(connection, null, row)) && TryExec("COMMIT;");
        if (!written) TryExec("ROLLBACK;");
        var message = "The saved file '" + row.File + "' had a damaged checksum while its text was whole; it was loaded as it was"
                      + (written ? " and its checksum written again." : ". Its checksum could not be written again yet; the next save writes it.");
        EngineLog.Warning("[VxSyncManager] " + message);
        ErrorReporting.RecordLog("SAVE_ROWSUM_MENDED: " + message);
        SaveAnalytics.SendSaveEvent("rowsum_mended");
        Note("A save was repaired", message);
    }

    private static void AddLoaded(VxSyncAction batch, string file, VxSyncObject tree)
    {
        bool protection = EnableFileProtection;
        EnableFileProtection = false;
        var action = new SyncAction_ReplaceFile(file, tree);
        EnableFileProtection = protection;
        batch.Add(action);
    }

    /// <summary>
    /// A row kept aside because its name was damaged: finds the file it was, among the files the backups hold that
    /// have no row in the store (the one its row checksum was made for, else the one its name matches but for case),
    /// and brings that file back: from the row itself when both its checksums prove its text whole and written under
    /// that name (nothing since the last backup is lost), else from the newest backup that holds the file whole. The
    /// file and its tree, or null (told) when the file it was cannot be known or no backup holds it.
    /// </summary>
    private (string File, VxSyncObject Tree)? BringBackRenamed(StoredRow row, string keptAs, HashSet<string> present, HashSet<string> loaded)
    {
        string? original = null;
        bool proven = false;
        var missing = new List<string>();
        foreach (var name in VxStoreBackups.NamesInAll(dbInfo.dbPath))
            if (!present.Contains(name) && !loaded.Contains(name) && !name.StartsWith(QUARANTINE_PREFIX, StringComparison.Ordinal)) missing.Add(name);
        if (row.RowSum is not null && row.Checksum is not null && string.Equals(StoreChecksum.Of(row.Bytes), row.Checksum, StringComparison.Ordinal))
        {
            foreach (var name in missing)
                if (string.Equals(StoreChecksum.OfRow(name, row.Bytes), row.RowSum, StringComparison.Ordinal)) { original = name; proven = true; break; }
        }
        if (original is null)
        {
            foreach (var name in missing)
            {
                if (!string.Equals(name, row.File, StringComparison.OrdinalIgnoreCase)) continue;
                if (original is not null) { original = null; break; } // two could be meant: none is guessed
                original = name;
            }
        }
        // No other file fits, and its own name is one the game saves: its row checksum itself was damaged, so the
        // row cannot prove which file it holds; its own file comes back from a backup.
        bool ownName = original is null && (KnownFiles is null || KnownFiles(row.File)) && !loaded.Contains(row.File);
        if (ownName) original = row.File;

        (string File, StoredRow Row, VxSyncObject Tree, string From, bool FromBackup)? back = null;
        if (original is not null && proven && StoreRowCheck.Problem(row.Renamed(original), KnownFiles, out var own) is null)
            back = (original, row.Renamed(original), own!, "its own text, which was whole", false);
        else if (original is not null && VxStoreBackups.FindRow(dbInfo.dbPath, original, KnownFiles) is { } b)
            back = (original, b.Row, b.Tree, "the backup of " + VxStoreBackups.TakenAt(b.Path), true);

        if (back is not { } found)
        {
            Note("A save could not be read",
                (ownName ? "The saved file '" + row.File + "' was damaged (its row no longer matches its name) and no backup holds it whole"
                    : "The save file held a file whose name was damaged ('" + row.File + "')" + (original is null ? "" : ", the saved file '" + original + "', and no backup holds it whole"))
                + ". It was not loaded; it is kept in the save file as '" + keptAs + "'.");
            return null;
        }
        _committed.Clear();
        if (!TryExec("BEGIN IMMEDIATE;")) return null;
        var connection = _database!.Connection!;
        if (!TryStore(found.File, () => StoreRows.Put(connection, null, found.Row)) || !TryExec("COMMIT;"))
        {
            TryExec("ROLLBACK;");
            Note("A save could not be read",
                "The save file held the saved file '" + found.File + "' under a damaged name ('" + row.File + "'); it could not be written back and is kept in the save file as '" + keptAs + "'.");
            return null;
        }
        present.Add(found.File);
        var message = ownName
            ? "The saved file '" + found.File + "' was damaged (its row no longer matches its name; kept in the save file as '" + keptAs + "'). It was brought back from " + found.From + "."
            : "The saved file '" + found.File + "' was found under a damaged name ('" + row.File + "'; kept in the save file as '" + keptAs
              + "'). It was brought back from " + found.From + ".";
        EngineLog.Warning("[VxSyncManager] " + message);
        ErrorReporting.RecordLog("SAVE_RENAMED_ROW: " + message);
        SaveAnalytics.SendSaveEvent("renamed_row");
        Note(found.FromBackup ? "A save was brought back from a backup" : "A save was repaired", message);
        return (found.File, found.Tree);
    }

    /// <summary>
    /// A critical file with no row in a store that holds others: its row was lost (a cut-off file) or renamed. The
    /// newest backup that holds it whole brings it back, written to the store; the tree, or null when no backup has
    /// it (a new player who never had one).
    /// </summary>
    private VxSyncObject? RestoreMissingRow(string file)
    {
        if (VxStoreBackups.FindRow(dbInfo.dbPath, file, KnownFiles) is not { } from) return null;
        _committed.Clear();
        if (!TryExec("BEGIN IMMEDIATE;")) return null;
        var connection = _database!.Connection!;
        if (!TryStore(file, () => StoreRows.Put(connection, null, from.Row)) || !TryExec("COMMIT;"))
        {
            TryExec("ROLLBACK;");
            EngineLog.Error("[VxSyncManager] The missing file '" + file + "' could not be written back from the backup " + from.Path + ".");
            return null;
        }
        var message = "The saved file '" + file + "' was missing from the save file; it was brought back from the backup of " + VxStoreBackups.TakenAt(from.Path) + ".";
        EngineLog.Warning("[VxSyncManager] " + message);
        // Found and mended: a log line for the crash reporter, not an error (the notice tells the player).
        ErrorReporting.RecordLog("SAVE_MISSING_ROW: " + message);
        SaveAnalytics.SendSaveEvent("missing_row");
        Note("A save was brought back from a backup", message);
        return from.Tree;
    }

    /// <summary>A notice of the running load (told at its end, with the others), or at once outside a load.</summary>
    private void Note(string title, string message)
    {
        if (_loadNotes is { } notes) notes.Add(new SaveNotice(title, message));
        else SaveNotices.Post(title, message);
    }

    /// <summary>Tells the player, in one notice, everything the load found damaged and what became of it.</summary>
    private void PostLoadNotes()
    {
        var notes = _loadNotes;
        _loadNotes = null;
        if (notes is null || notes.Count == 0) return;
        if (notes.Count == 1) { SaveNotices.Post(notes[0].Title, notes[0].Message); return; }
        bool allBack = notes.TrueForAll(n => n.Title == "A save was brought back from a backup");
        SaveNotices.Post(allBack ? "Saves were brought back from a backup" : "Some saves were damaged",
            string.Join(" ", notes.Select(n => n.Message)));
    }

    /// <summary>A row whose name is not the one it was written under, or not one the game saves.</summary>
    private bool IsUnknownName(StoredRow row) => row.NameChanged || KnownFiles is { } known && !known(row.File);

    /// <summary>
    /// A row that fails its checksum or does not read as a key tree. Its raw bytes are kept aside under a quarantine
    /// id and the row comes back from the newest backup that holds it whole (<paramref name="restored"/>); with no
    /// backup, a critical file stops the load and stays untouched, any other is only kept aside. A row under a
    /// damaged name is only kept aside (<paramref name="keptAs"/>); the caller looks for the file it was. False when
    /// the load must stop.
    /// </summary>
    private bool HandleBadRow(StoredRow row, string problem, out VxSyncObject? restored, out string? keptAs)
    {
        restored = null;
        keptAs = null;
        var file = row.File;
        var preview = row.Preview();
        bool unknownName = IsUnknownName(row);
        var from = unknownName ? null : VxStoreBackups.FindRow(dbInfo.dbPath, file, KnownFiles);
        bool critical = CriticalFiles.Contains(file);
        EngineLog.Error("[VxSyncManager] The saved file '" + file + "' is damaged: " + problem + ".");
        if (from is null && critical && !unknownName)
        {
            var message = "The saved file '" + file + "' cannot be read (" + problem + "); it is left untouched and the game stops.";
            ErrorReporting.RecordException("SAVE_CORRUPT_ROW", message + " text=" + preview, new Dictionary<string, string> { ["corrupt_file"] = file });
            ThrowInternalError("LOAD_CORRUPT_FILE", message);
            FatalFailure.Report("LOAD_CORRUPT_FILE", message);
            Note("A save could not be read",
                "The saved file '" + file + "' is damaged and no backup holds it. It is left exactly as it is and the game does not save, so nothing is written over it.");
            return false;
        }
        var backupId = QUARANTINE_PREFIX + file + "#" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfffffff", CultureInfo.InvariantCulture);
        var kept = row.Renamed(backupId);
        _committed.Clear();
        bool moved = TryExec("BEGIN IMMEDIATE;");
        if (moved)
        {
            var connection = _database!.Connection!;
            moved = TryStore(backupId, () => StoreRows.Put(connection, null, kept))
                    && TryStore(file, () =>
                    {
                        if (from is { } f) StoreRows.Put(connection, null, f.Row);
                        else StoreRows.Delete(connection, null, file);
                    })
                    && TryExec("COMMIT;");
            if (!moved) TryExec("ROLLBACK;");
        }
        if (!moved)
        {
            var message = "The saved file '" + file + "' cannot be read and could not be kept aside; the game stops so it is not overwritten.";
            ThrowInternalError("LOAD_FAILED", message);
            FatalFailure.Report("LOAD_FAILED", message);
            Note("A save could not be read", "The saved file '" + file + "' is damaged and could not be kept aside. The game does not save, so nothing is written over it.");
            return false;
        }
        ErrorReporting.RecordException("SAVE_CORRUPT_ROW", "Damaged saved file '" + file + "' (" + problem + ") kept aside as '" + backupId + "'. text=" + preview,
            new Dictionary<string, string> { ["corrupt_file"] = file });
        SaveAnalytics.SendSaveEvent("corrupt_row");
        OnFileQuarantined?.Invoke(file, backupId);
        keptAs = backupId;
        // A row under a damaged name is told once the load knows whether the file it was comes back (BringBackRenamed).
        if (unknownName) return true;
        if (from is { } used)
        {
            restored = used.Tree;
            Note("A save was brought back from a backup",
                "The saved file '" + file + "' was damaged (" + problem + "). It was brought back from the backup of " + VxStoreBackups.TakenAt(used.Path)
                + "; the damaged text is kept in the save file as '" + backupId + "'.");
        }
        else
        {
            Note("A save could not be read",
                "The saved file '" + file + "' was damaged (" + problem + ") and no backup holds it; it starts afresh. The damaged text is kept in the save file as '" + backupId + "'.");
        }
        return true;
    }

    /// <summary>Reads one file into the game state; true when absent (nothing loaded), false when it fails its check or does not read.</summary>
    public bool LoadFileImmediate(string fileId)
    {
        StoredRow? row;
        try { row = _database?.Connection is { } c && _database.IsConnectionOpen ? StoreRows.ReadOne(c, fileId) : null; }
        catch (SqliteException e)
        {
            EngineLog.Error("[VxSyncManager] Query failed! " + e.Message);
            return true;
        }
        if (row is null) return true;
        if (row.ReadTree() is not { } tree)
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
        if (!TryReadStoredRows(out var rows)) throw new InvalidOperationException("no active connection");
        return rows.Count == 0;
    }

    /// <summary>The stored rows as they are in the table (file id to text), for checks and tools; null when unreadable.</summary>
    public Dictionary<string, string>? ReadAllRows()
    {
        if (!TryReadStoredRows(out var rows)) return null;
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var row in rows) map[row.File] = System.Text.Encoding.UTF8.GetString(row.Bytes);
        return map;
    }

    public override void QueryAllData()
    {
        EngineLog.Warning("[VxSyncManager] ====================== QUERY ALL DATA:");
        if (!TryReadStoredRows(out var rows)) { EngineLog.Error("[VxSyncManager] Query failed!"); return; }
        EngineLog.Warning(string.Format(CultureInfo.InvariantCulture, "[VxSyncManager] Query result: found {0} files", rows.Count));
        foreach (var row in rows)
        {
            if (string.IsNullOrEmpty(row.File) || row.Bytes.Length == 0) EngineLog.Error("Found empty data in database??");
            else EngineLog.Warning(string.Format(CultureInfo.InvariantCulture, "   [{0}] {1}", row.File, System.Text.Encoding.UTF8.GetString(row.Bytes)));
        }
    }

    /// <summary>
    /// Debug dump of a player's save database to the log: the running store's own rows while the game runs with a
    /// store, otherwise the file at <paramref name="path"/> opened read-only (never created, never written). Returns
    /// the lines logged after the header, for the console to show.
    /// </summary>
    public static List<string> DEBUG_QueryPlayerDatabase(string path, string name)
    {
        EngineLog.Warning(" ====================== QUERY PLAYER DB:");
        var lines = new List<string>();
        if (Instance is VxSyncManagerSQLite live && Application.IsPlaying)
        {
            live.QueryAllData();
            if (live.TryReadStoredRows(out var liveRows)) DumpRows(liveRows, lines);
            else lines.Add("Player database is empty!");
            return lines;
        }
        if (string.IsNullOrWhiteSpace(path) || !File.Exists(path))
        {
            EngineLog.Error("Failed to open database!");
            lines.Add("Failed to open database! (" + name + ": " + path + ")");
            return lines;
        }
        SqliteConnection? connection = null;
        try { connection = StoreRows.Open(path, readOnly: true); }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException)
        {
            EngineLog.Error("Failed to open database!");
            lines.Add("Failed to open database! " + e.Message);
            return lines;
        }
        try
        {
            var rows = StoreRows.ReadAll(connection);
            EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "Query result: found {0} files in database", rows.Count));
            lines.Add(string.Format(CultureInfo.InvariantCulture, "Query result: found {0} files in database", rows.Count));
            DumpRows(rows, lines);
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or InvalidCastException)
        {
            EngineLog.Error("Player database is empty!");
            lines.Add("Player database is empty! " + e.Message);
        }
        finally { connection.Dispose(); }
        return lines;
    }

    private static void DumpRows(List<StoredRow> rows, List<string> lines)
    {
        foreach (var row in rows)
        {
            var line = "   [" + row.File + "] " + System.Text.Encoding.UTF8.GetString(row.Bytes);
            EngineLog.Info(line);
            lines.Add(line);
        }
    }

    /// <summary>
    /// Deletes every save: the store file goes and a new, empty one is made. The backups of the old saves leave the
    /// rotation (kept under their own names, <see cref="VxStoreBackups.Retire"/>), so nothing of the deleted game comes
    /// back into the new one.
    /// </summary>
    public override void ClearAllData()
    {
        WaitForBackupBehind();
        // The game about to be deleted still gets the session's copy it was due (kept out of the rotation below).
        FinishSessionBackup();
        base.ClearAllData();
        _committed.Clear();
        _database?.CloseConnectionImmediately();
        SqliteUtilities.DeleteDatabaseFile(dbInfo);
        VxStoreBackups.Retire(dbInfo.dbPath);
        DoStart();
    }

    public void Dispose()
    {
        WaitForBackupBehind();
        // A session that wrote nothing still leaves its copy.
        FinishSessionBackup();
        SyncStartCommits();
        _database?.CloseConnectionImmediately();
    }

    // ------------------------------------------------------------------ backups

    /// <summary>
    /// Takes a backup of the store now (checked after writing, the newest three kept); its path, or null when the
    /// store is not open, holds nothing or the copy did not pass.
    /// </summary>
    public string? BackUpNow()
    {
        // A copy being taken behind the frames comes first (the copies' names and the three kept go by their order).
        WaitForBackupBehind();
        // Nothing was written since the load (a write would have taken it first): the session's copy is the one asked for.
        if (_sessionBackupDue)
        {
            FinishSessionBackup();
            return _sessionBackupPath;
        }
        string? written = null;
        var steps = BackUpInSlices(path => written = path);
        while (steps.MoveNext()) { }
        return written;
    }

    /// <summary><see cref="BackUpNow"/> in slices (the session's first, during the data load); the path goes to <paramref name="done"/>.</summary>
    private System.Collections.IEnumerator BackUpInSlices(Action<string?> done)
    {
        if (IsStopped || _database?.Connection is not { } connection || !_database.IsConnectionOpen || !TryReadStoredRows(out var rows) || rows.Count == 0)
        {
            done(null);
            return Array.Empty<object>().GetEnumerator();
        }
        _lastBackupAt = Now();
        return VxStoreBackups.WriteInSlices(connection, dbInfo.dbPath, done);
    }

    /// <summary>
    /// While true, a load that went well leaves the session's first backup for later instead of taking it in its last
    /// slices: the window's start sets it, so the copy, its check and its write through to the disk are not part of
    /// the launch. The copy is then taken a slice a frame in the store's quiet frames once this is false again (the
    /// start over), and whole before any write reaches the store, before the game's data are deleted and when the
    /// store closes: every session that loaded still gets its copy of the store as the load left it.
    /// </summary>
    public static bool HoldSessionBackup { get; set; }

    /// <summary>
    /// The session's first backup left for after the start. A new player's held start takes none: the copy would hold
    /// only the files any new start makes, while the start's first write would have to wait for it; the first copy
    /// then comes an interval later, with what the player did by then.
    /// </summary>
    private void LeaveSessionBackup(bool isNew)
    {
        if (isNew)
        {
            _lastBackupAt = Now();
            return;
        }
        _sessionBackupDue = true;
    }

    /// <summary>True while the session's first backup was left for later and is not finished.</summary>
    public bool SessionBackupPending => _sessionBackupDue;

    protected override void IdleFrame()
    {
        if (HoldSessionBackup) return;
        // A sync that failed is tried again by the next commit, not by every quiet frame.
        if (!_startSyncFailed && SyncStartCommits()) return;
        if (!_sessionBackupDue) return;
        StepSessionBackup();
    }

    /// <summary>
    /// Once the start is over, the load's commits left unsynced are written through to the disk (the WAL folded into
    /// the file, both synced) and every commit from then on is synced again; true when it did so now.
    /// <paramref name="evenInTheStart"/> does it inside the start too: after a write no later start could make again
    /// (a rescue copy taken in, a damaged store rebuilt), which a power loss must not take back.
    /// </summary>
    private bool SyncStartCommits(bool evenInTheStart = false)
    {
        if (!_startCommitsUnsynced || HoldSessionBackup && !evenInTheStart) return false;
        // With no connection open, the next open sets the sync mode itself (OpenAgain).
        if (_database?.Connection is not { } connection || !_database.IsConnectionOpen) return false;
        try
        {
            Exec(connection, "PRAGMA synchronous = FULL;");
        }
        catch (SqliteException e)
        {
            // Still NORMAL: the start's commits stay unsynced and the next commit tries again.
            if (!_startSyncFailed)
            {
                var message = "[VxSyncManager] The store could not go back to syncing every commit (" + e.Message + "); the next commit tries again.";
                EngineLog.Warning(message);
                ErrorReporting.RecordException("DB_SYNC_MODE", message);
            }
            _startSyncFailed = true;
            return false;
        }
        _startCommitsUnsynced = false;
        if (_startSyncFailed) EngineLog.Info("[VxSyncManager] The store syncs every commit again.");
        _startSyncFailed = false;
        try
        {
            Exec(connection, "PRAGMA wal_checkpoint(PASSIVE);");
        }
        catch (SqliteException e)
        {
            // The next commit is synced, and the WAL with it, the start's commits too.
            EngineLog.Warning("[VxSyncManager] The start's commits could not be folded into the file now: " + e.Message);
        }
        return true;
    }

    // The last try to go back to a sync per commit failed: the next commit tries again.
    private bool _startSyncFailed;

    /// <summary>The store's open database (tests look at its connection and journal mode).</summary>
    internal SqliteDatabase? Database => _database;

    /// <summary>True while the load's commits wait to be synced to the disk (a window's start, until it is over).</summary>
    public bool StartCommitsUnsynced => _startCommitsUnsynced;

    /// <summary>Runs the next slice of the session's first backup; false once it is finished.</summary>
    private bool StepSessionBackup()
    {
        _sessionBackup ??= BackUpInSlices(path => _sessionBackupPath = path);
        if (_sessionBackup.MoveNext()) return true;
        _sessionBackup = null;
        _sessionBackupDue = false;
        return false;
    }

    /// <summary>The session's first backup, when it still waits, taken to its end now.</summary>
    private void FinishSessionBackup()
    {
        while (_sessionBackupDue && StepSessionBackup()) { }
    }

    /// <summary>
    /// A backup at the start of the session, then at most one every <see cref="VxStoreBackups.IntervalMinutes"/>. The
    /// start's is taken in place; a later one, due after a write in play (the camp's autosave, a steady frame), is
    /// taken behind the frames (<see cref="BackupBehind"/>), so the write's frame makes no copy, check or sync of it.
    /// </summary>
    private void BackUpIfDue(bool sessionStart)
    {
        if (!sessionStart && !double.IsNaN(_lastBackupAt) && Now() - _lastBackupAt < VxStoreBackups.IntervalMinutes * 60) return;
        if (!sessionStart && double.IsNaN(_lastBackupAt)) return; // the first one waits for the end of the load
        if (sessionStart) BackUpNow();
        else BackUpBehind();
    }

    // The copy taken behind the frames, one at a time.
    private readonly BackupBehind _backupBehind = new();

    /// <summary>
    /// Starts a copy of the store on a pool worker, through a connection of its own (<see cref="VxStoreBackups.WriteFromFile"/>):
    /// the main thread only notes the time and hands it over. None is started while one is being taken (the next write
    /// after the interval takes one), nor for a store that is stopped or closed. A backup asked for, a close, the
    /// game's data deleted and a damaged store moved aside wait for it first.
    /// </summary>
    private void BackUpBehind()
    {
        if (_backupBehind.Running || IsStopped || _database is not { IsConnectionOpen: true }) return;
        _lastBackupAt = Now();
        _backupBehind.Start(dbInfo.dbPath);
    }

    /// <summary>
    /// Waits for a copy being taken behind the frames, if one is; the path of the last such copy (null while none was
    /// taken, or when the last one failed or found the store empty).
    /// </summary>
    public string? WaitForBackupBehind()
    {
        _backupBehind.Wait();
        return _backupBehind.LastPath;
    }

    /// <summary>A copy of the store taken on a pool worker; its start and its wait make no garbage on the caller's side.</summary>
    private sealed class BackupBehind : IThreadPoolWorkItem
    {
        private readonly ManualResetEventSlim _idle = new(true);
        private string _dbPath = "";

        public bool Running => !_idle.IsSet;

        /// <summary>The last copy's path; null when it failed or the store held nothing.</summary>
        public string? LastPath { get; private set; }

        public void Start(string dbPath)
        {
            _dbPath = dbPath;
            LastPath = null;
            _idle.Reset();
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }

        public void Execute()
        {
            try { LastPath = VxStoreBackups.WriteFromFile(_dbPath); }
            catch (Exception e)
            {
                LastPath = null;
                EngineLog.Exception(e, "store backup");
            }
            finally { _idle.Set(); }
        }

        public void Wait()
        {
            if (Running) _idle.Wait();
        }
    }

    // ------------------------------------------------------------------ rescue copies

    /// <summary>
    /// Writes every batch still queued (packed in order: the newest text of each file, clears as clears) to a rescue
    /// file beside the store, else in the temporary folder, written atomically; the next start takes it in.
    /// </summary>
    public override bool TryWriteRescueCopy(out string? path)
    {
        path = null;
        if (PendingBatches.Count == 0) return false;
        var commands = GeneratePackedServerActionListFromSnapshotList(PendingBatches);
        if (commands is null) return false;
        var ops = new List<RescueOp>();
        foreach (var command in commands)
        {
            switch (command)
            {
                case SaveServerAction save: foreach (var (id, text) in save.Data) ops.Add(new RescueOp(id, text ?? "")); break;
                case ClearFileServerAction clear: foreach (var (id, _) in clear.Data) ops.Add(new RescueOp(id, null)); break;
            }
        }
        if (ops.Count == 0) return false;
        path = VxStoreRescue.Write(dbInfo.dbPath, ops);
        if (path is null)
        {
            ErrorReporting.RecordException("RESCUE_FAILED", "No rescue copy could be written for " + ops.Count + " queued writes.");
            return false;
        }
        EngineLog.Warning("[VxSyncManager] Wrote a rescue copy of " + ops.Count + " queued writes to " + path);
        return true;
    }

    /// <summary>
    /// Takes in the rescue copies of this store left by an earlier run, oldest first and newest last, in one
    /// transaction that is checked before it is committed; each copy taken in is renamed ".imported". A copy that
    /// is broken or would write what the store refuses is logged and kept as it is, never applied in part.
    /// </summary>
    private void ImportRescueCopies()
    {
        if (_database?.Connection is not { } connection || !_database.IsConnectionOpen) return;
        VxStoreRescue.FinishOrRemovePartial(dbInfo.dbPath);
        var identity = VxStoreRescue.Identity(dbInfo.dbPath);
        var copies = new List<RescueCopy>();
        foreach (var path in VxStoreRescue.Find(dbInfo.dbPath))
        {
            var copy = VxStoreRescue.TryRead(path, out var why);
            if (copy is not null && copy.Store != identity) continue; // another data folder's copy
            if (copy is not null && RefusedOp(copy, connection) is { } refused) { copy = null; why = refused; }
            if (copy is null)
            {
                var message = "The rescue copy " + path + " cannot be taken in (" + why + "); it is kept as it is.";
                EngineLog.Error("[VxSyncManager] " + message);
                ErrorReporting.RecordException("RESCUE_BROKEN", message);
                SaveNotices.Post("A rescue copy could not be used", "Saves kept at an earlier quit could not be read back. The file is kept at " + path + ".");
                continue;
            }
            copies.Add(copy);
        }
        if (copies.Count == 0) return;
        _committed.Clear();
        copies.Sort((x, y) => string.CompareOrdinal(x.Written, y.Written) is var c && c != 0 ? c : string.CompareOrdinal(x.Path, y.Path));

        var last = new Dictionary<string, string?>(StringComparer.Ordinal);
        var renamed = new List<string>();
        try
        {
            using var tx = connection.BeginTransaction();
            using var writer = new StoreRows.RowWriter(connection);
            foreach (var copy in copies)
            {
                foreach (var op in copy.Ops)
                {
                    if (op.Text is null) StoreRows.Delete(connection, tx, op.File);
                    else
                    {
                        var row = StoreRows.FromText(op.File, op.Text);
                        writer.Put(row.File, row.Bytes, row.Checksum, row.RowSum);
                    }
                    last[op.File] = op.Text;
                }
            }
            foreach (var (file, text) in last)
            {
                using var cmd = connection.CreateCommand();
                cmd.Transaction = tx;
                cmd.CommandText = "SELECT " + StoreRows.SelectList(connection) + " FROM storage WHERE file = @file;";
                cmd.Parameters.AddWithValue("@file", file);
                var back = StoreRows.Read(cmd);
                bool ok = text is null ? back.Count == 0 : back.Count == 1 && back[0].Check(out var t) == StoredRowState.Ok && t == text;
                if (!ok) throw new InvalidOperationException("the file '" + file + "' did not read back as written");
            }
            foreach (var copy in copies)
            {
                if (!VxStoreRescue.MarkImported(copy.Path)) throw new IOException("the copy " + copy.Path + " could not be marked as taken in");
                renamed.Add(copy.Path);
            }
            tx.Commit();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException)
        {
            foreach (var path in renamed) UndoMark(path);
            var message = "The rescue copies could not be taken in (" + e.Message + "); they are kept as they are.";
            EngineLog.Error("[VxSyncManager] " + message);
            ErrorReporting.RecordException("RESCUE_FAILED", message);
            SaveNotices.Post("A rescue copy could not be used", "Saves kept at an earlier quit could not be written to the save file. They are kept at "
                + string.Join(", ", copies.Select(c => c.Path)) + ".");
            return;
        }
        // A copy taken in is not taken in again: its saves reach the disk now, even in a window's start.
        SyncStartCommits(evenInTheStart: true);
        var when = copies[^1].Written;
        EngineLog.Warning("[VxSyncManager] Took in " + copies.Count + " rescue copies: " + last.Count + " files.");
        SaveNotices.Post("Saves brought back",
            "Saves that could not be written when the game last closed were kept aside and are now back in your save file (" + last.Count
            + " files, written at " + when + ").");
    }

    /// <summary>
    /// Why the store would refuse a copy's writes (a protected file that holds data emptied, a protected file cleared,
    /// text that is no key tree), or null. As with the store's own writes, a protected file that holds nothing yet (a
    /// new player's creatures) may be written empty.
    /// </summary>
    private static string? RefusedOp(RescueCopy copy, SqliteConnection connection)
    {
        foreach (var op in copy.Ops)
        {
            if (op.Text is null)
            {
                if (ProtectedFiles.Contains(op.File)) return "it clears the protected file '" + op.File + "'";
                continue;
            }
            if (!VxSyncObject.TryParse(op.Text, out var tree)) return "the text of '" + op.File + "' is not a key tree";
            if (ProtectedFiles.Contains(op.File) && !SyncObjectHasData(op.File, tree) && StoredMayHoldData(connection, op.File))
                return "it empties the protected file '" + op.File + "'";
        }
        return null;
    }

    /// <summary>Whether the store's row of a file holds data, or cannot be read well enough to tell.</summary>
    private static bool StoredMayHoldData(SqliteConnection connection, string file) =>
        StoreRows.ReadOne(connection, file) is { } row && (row.ReadTree() is not { } stored || SyncObjectHasData(file, stored));

    private static void UndoMark(string path)
    {
        try { if (File.Exists(path + VxStoreRescue.ImportedSuffix)) File.Move(path + VxStoreRescue.ImportedSuffix, path, overwrite: false); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { EngineLog.Error("[VxSyncManager] Could not undo the mark of " + path + ": " + e.Message); }
    }

    private static VxSyncObject DefaultWorldMap()
    {
        var tree = SaveData_Map_World.NewPlayer().Export();
        tree.SetValue((int)SyncData_WorldMap.Keys.LevelMetadata, new VxSyncObject());
        return tree;
    }
}
