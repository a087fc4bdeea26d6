using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>
/// The save store: owns the in-memory game state, applies each batch of save actions at once and writes applied
/// batches to a storage backend, one command per write pass. A pass that fails to write keeps its batches queued
/// and is retried (the memory state stays the newer one, nothing is dropped); errors of logic (a refused command)
/// stop the store for the rest of the run.
/// </summary>
public abstract class VxSyncManager
{
    public enum ReturnCode { WaitingForResponse = 0, Success = 1, ERROR = 1000, TIMEOUT = 1001 }
    public enum UpdateStatus { Ok = 0, Error = 1 }

    public struct ResponseStatus
    {
        public ReturnCode returnCode;
        public string response;
        public ResponseStatus(ReturnCode code, string response) { returnCode = code; this.response = response; }
    }

    public struct ErrorStatus
    {
        public string code;
        public string message;
        /// <summary>The file the backend refused, when one file was the cause.</summary>
        public string? file;
        public ErrorStatus(string code, string message) { this.code = code; this.message = message; file = null; }
        public ErrorStatus(string code, string message, string? file) { this.code = code; this.message = message; this.file = file; }
    }

    public const float CONNECTION_TIMEOUT_WARNING = 8.0f;
    public const float CONNECTION_TIMEOUT_ERROR = 11.0f;
    public const float CONNECTION_TIMEOUT_AUTO_RECONNECT = 3.0f;
    public const float CONNECTION_TIMEOUT_RETHROW = 5.0f;
    public const float BATCH_UPDATE_INTERVAL = 1.0f;

    /// <summary>Answer codes of a failed write: the data stayed as it was, so the write is tried again later.</summary>
    public static readonly IReadOnlySet<string> RetryableErrorCodes = new HashSet<string> { "SAVE_FAILED", "CLEARFILE_FAILED", "SEQUENCE_FAILED" };

    // ------------------------------------------------------------------ statics

    public static bool IsEnabled { get; private set; }
    public static VxSyncManager? Instance { get; private set; }

    public static readonly IReadOnlyList<string> ProtectedFiles = new[] { "Level_Home", "Level_Home_Alternate", "_ownedMonsters" };

    private static bool _enableFileProtection = true;

    public static bool EnableFileProtection
    {
        get => _enableFileProtection && ProgressLossSetting.PROGRESS_LOSS_DETECTION_ENABLED;
        set => _enableFileProtection = value && ProgressLossSetting.PROGRESS_LOSS_DETECTION_ENABLED;
    }

    public static void SetEnabled(bool on)
    {
        IsEnabled = on;
        ErrorReporting.RecordKey("new_save_system_enabled", on ? "True" : "False");
    }

    public static void CreateInstance(VxSyncManager instance, Component? host)
    {
        Instance = instance;
        instance.Start(host);
    }

    private static readonly HashSet<string> s_unprotected = new(StringComparer.Ordinal);

    public static bool IsFileProtected(string fileId) => EnableFileProtection && ProtectedFiles.Contains(fileId) && !s_unprotected.Contains(fileId);

    /// <summary>Lifts the protection of one file (a clear of a file known to be damaged); every other file stays protected.</summary>
    public static void Unprotect(string fileId) => s_unprotected.Add(fileId);

    public static void Protect(string fileId) => s_unprotected.Remove(fileId);

    public static bool SyncObjectHasData(string fileId, VxSyncObject? tree) => fileId switch
    {
        "_ownedMonsters" => SyncData_OwnedMonsters.HasData(tree),
        "Level_Home" => SyncData_Level.HasData(tree),
        _ => tree is not null && !tree.IsEmpty(),
    };

    public static bool GameStateHasData(string fileId) =>
        Instance is { } m && SyncObjectHasData(fileId, m._gameState.PeekFile(fileId));

    internal static void ResetForTests()
    {
        Instance = null;
        IsEnabled = false;
        _enableFileProtection = true;
        s_unprotected.Clear();
        ProgressLossSetting.PROGRESS_LOSS_DETECTION_ENABLED = true;
    }

    // ------------------------------------------------------------------ instance state

    public event Action<bool>? OnConnectionWarningEvent;
    public event Action<string>? OnConnectionErrorEvent;
    public event Action<string, string>? OnSyncErrorEvent;

    /// <summary>Raised when a write failed and its batches wait for a retry (code, message).</summary>
    public event Action<string, string>? OnWriteFailedEvent;

    protected readonly VxMutableSnapshot _gameState = new();
    private readonly List<VxSyncAction> _pendingSnapshots = new();
    private readonly HashSet<VxSyncAction> _taken = new();
    private readonly Queue<Action<bool>> _flushRequests = new();
    private bool _isConnected = true;
    private double _disconnectionTime;
    private Component? _taskletBehaviour;
    private IEnumerator? _updateTask;
    private UpdateStatus _updateStatus = UpdateStatus.Ok;
    private ReturnCode _returnCode = ReturnCode.WaitingForResponse;
    private string _returnResponse = "";
    private ErrorStatus _errorStatus = new("", "");
    private bool _writeFailing;
    private bool _toldPlayer;
    // Files whose queued batches could not be packed: written whole from the game state by the next pass.
    private readonly HashSet<string> _dirtyFiles = new(StringComparer.Ordinal);
    private double _nextRetryTime;
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    /// <summary>Seconds of frame time (real seconds when no engine runs).</summary>
    protected internal Func<double> Now;

    protected VxSyncManager() => Now = () => Engine.IsRunning ? Time.UnscaledSeconds : _clock.Elapsed.TotalSeconds;

    // ------------------------------------------------------------------ backend

    protected abstract void DoStart();
    protected abstract void DoReconnect();
    protected abstract void ExecuteSyncCommand(ISyncCommand command, Action<ResponseStatus, ErrorStatus> callback);
    public abstract void LoadGameState(Action<bool>? callback);
    public abstract void QueryAllData();

    /// <summary>Empties the game state and the queue: nothing queued before survives to be written afterwards.</summary>
    public virtual void ClearAllData()
    {
        _gameState.Clear();
        _pendingSnapshots.Clear();
        _dirtyFiles.Clear();
        _writeFailing = false;
        while (_flushRequests.Count > 0) _flushRequests.Dequeue()(false);
    }

    /// <summary>
    /// Writes every batch still queued to a rescue file the next start takes in (beside the store, else in the
    /// temporary folder); false when there is nothing to rescue or no place could be written.
    /// </summary>
    public virtual bool TryWriteRescueCopy(out string? path)
    {
        path = null;
        return false;
    }

    // ------------------------------------------------------------------ lifecycle

    /// <summary>Opens the backend and starts the update routine on the host (with no host, <see cref="StepUpdate"/> drives it).</summary>
    public void Start(Component? host)
    {
        _taskletBehaviour = host;
        DoStart();
        if (_updateTask is not null)
        {
            const string message = "[VxSyncManager] Failed to start update task!";
            ErrorReporting.RecordException("VxSyncException", message);
            SaveAnalytics.SendSaveEvent("vxsync_startup_failed");
            EngineLog.Error(message);
            return;
        }
        _updateTask = UpdateTask();
        if (host is not null && Engine.IsRunning) host.StartRoutine(_updateTask);
    }

    /// <summary>Runs one frame of the update routine when no host runs it; false once the routine has ended.</summary>
    internal bool StepUpdate() => _updateTask is not null && _taskletBehaviour is null && _updateTask.MoveNext();

    public bool PendingComplete => _pendingSnapshots.Count == 0;

    /// <summary>No batch waits and no file waits to be written whole: the stored rows are the game state's.</summary>
    internal bool HasNothingQueued => _pendingSnapshots.Count == 0 && _dirtyFiles.Count == 0;
    public int PendingCount => _pendingSnapshots.Count;
    public bool IsConnected() => _isConnected && _updateStatus == UpdateStatus.Ok;
    public bool IsStopped => _updateStatus == UpdateStatus.Error;

    /// <summary>True while the last write failed and its batches wait for a retry.</summary>
    public bool IsWriteFailing => _writeFailing;

    public string ErrorCode => _errorStatus.code;
    public string ErrorMessage => _errorStatus.message;

    /// <summary>
    /// The game state's tree of a file, handed out: a text its row kept stays with the caller from now on, and the row
    /// makes a kept text in its place at once (a load reads its rows under its loading screen), not in its next save.
    /// </summary>
    public VxSyncObject GetGameState(string fileId)
    {
        var tree = _gameState.GetFile(fileId);
        if (tree.StoredText is { Kept: true } text) _kept.Prepare(fileId, text.Length);
        return tree;
    }

    /// <summary>Whether the game state holds anything for the file.</summary>
    public bool HasGameState(string fileId) => _gameState.HasContent(fileId);

    /// <summary>The stored text the game state's tree of a file was saved as, while it is still only that text; else null.</summary>
    internal SavedText? GameStateText(string fileId) => _gameState.StoredTextOf(fileId);

    /// <summary>The game state's tree of a file for the store's own comparisons (not handed out, never read), or null.</summary>
    internal VxSyncObject? PeekGameState(string fileId) => _gameState.PeekFile(fileId);

    // ------------------------------------------------------------------ kept texts of the rows

    private readonly KeptRowTexts _kept = new();

    /// <summary>The trees, texts and replace actions this store keeps for the rows saves write straight to text.</summary>
    internal KeptRowTexts KeptTexts => _kept;

    /// <summary>
    /// Whether anything of the store still holds a row's kept text: the game state's tree of the row is its tree, a
    /// queued batch holds its tree, or the backend holds its text (<see cref="HoldsCommitted"/>).
    /// </summary>
    internal bool HoldsKept(string fileId, KeptRowTexts.Slot slot)
    {
        if (ReferenceEquals(_gameState.PeekFile(fileId), slot.Tree)) return true;
        if (HoldsCommitted(fileId, slot.Text)) return true;
        foreach (var batch in _pendingSnapshots)
            if (batch.Holds(slot.Tree)) return true;
        return false;
    }

    /// <summary>Whether the batch waits in the queue (or is being written).</summary>
    internal bool IsQueued(VxSyncAction batch) => _pendingSnapshots.Contains(batch) || _taken.Contains(batch);

    /// <summary>Whether the backend holds the text as a row's committed or written text (none by default).</summary>
    internal virtual bool HoldsCommitted(string fileId, SavedText text) => false;

    public T GetGameState<T>(string fileId) where T : VxSyncObject, new()
    {
        var tree = _gameState.GetFile(fileId);
        if (tree is T typed) return typed;
        var copy = new T();
        copy.Copy(tree);
        return copy;
    }

    public IReadOnlyCollection<string> GetFilenames() => _gameState.fileNames.ToList();

    public void Reconnect() => DoReconnect();

    /// <summary>Closes and reopens the backend at once (a retry after a failed write); the default is a reconnect.</summary>
    protected virtual void ReopenNow() => DoReconnect();

    /// <summary>A frame of the update routine with nothing to write: the store's own work waiting for a quiet frame runs here.</summary>
    protected virtual void IdleFrame() { }

    /// <summary>The component the store's routines run on, or null.</summary>
    protected Component? Host => _taskletBehaviour;

    /// <summary>A refusal that stops nothing: recorded, sent and logged; the store keeps running.</summary>
    private static void ReportRefused(string code, string message)
    {
        var text = "[VxSyncManager] Refused, code=" + code + ", reason=" + message + "; the stored files are kept and saving goes on.";
        ErrorReporting.RecordException(code, text, new Dictionary<string, string> { ["sync_error"] = code });
        SaveAnalytics.SendSaveEvent(code);
        EngineLog.Error(text);
    }

    public void ThrowInternalError(string code, string message)
    {
        _errorStatus = new ErrorStatus(code, message);
        _updateStatus = UpdateStatus.Error;
        var text = "[VxSyncManager] Internal error, code=" + code + ", reason=" + message;
        ErrorReporting.RecordException(code, text, new Dictionary<string, string> { ["sync_error"] = code });
        SaveAnalytics.SendSaveEvent(code);
        EngineLog.Error(text);
    }

    // ------------------------------------------------------------------ applying

    public bool ApplyActionToGameState(SyncType syncType, SyncAction action) => ApplyActionToGameState(new VxSyncAction(syncType, action), null);

    /// <summary>
    /// Applies a batch to the game state and queues it. A refused batch (one that would empty a protected file) is
    /// refused alone: it is reported, nothing of it is applied, the stored files stay, and the store goes on saving.
    /// </summary>
    public bool ApplyActionToGameState(VxSyncAction batch, Action<bool>? flushCallback)
    {
        if (!_gameState.ConsumeAction(batch))
        {
            ReportRefused("ACTION_FAILED", "Failed to consume a sync action: " + batch.syncType);
            flushCallback?.Invoke(false);
            return false;
        }
        if (_gameState.IsEmpty())
            ReportRefused("EMPTY_GAMESTATE", "Game state is empty after applying action: " + batch.syncType);
        switch (batch.syncType)
        {
            case SyncType.Asynchronous:
                Coalesce(batch);
                _pendingSnapshots.Add(batch);
                break;
            case SyncType.Synchronous:
                Coalesce(batch);
                _pendingSnapshots.Add(batch);
                FlushAnswering(flushCallback);
                break;
        }
        return true;
    }

    // Apart from the caller, so that only a flush with a callback makes the closure for it.
    private void FlushAnswering(Action<bool>? flushCallback) => Flush(SyncType.Synchronous, flushCallback);

    /// <summary>
    /// Before a batch joins the queue, the queued batches (not yet taken by a pass) lose what the new batch
    /// replaces or clears: only the newest save of a file waits, so saves retried while writes fail do not pile up
    /// copies of the same files. Order, the other files and a later clear winning over an earlier replace stay as
    /// they were; a batch left with nothing leaves the queue.
    /// </summary>
    private void Coalesce(VxSyncAction newer)
    {
        // Nothing queued: nothing to supersede.
        if (_pendingSnapshots.Count == 0) return;
        HashSet<string>? superseded = null;
        foreach (var action in newer.Payload)
        {
            if (action.ServerActionType is not (SyncCommandType.save or SyncCommandType.clear_file) || action.Patch is null) continue;
            foreach (var id in action.Patch.Keys) (superseded ??= new HashSet<string>(StringComparer.Ordinal)).Add(id);
        }
        if (superseded is null) return;
        for (int i = _pendingSnapshots.Count - 1; i >= 0; i--)
        {
            var older = _pendingSnapshots[i];
            if (_taken.Contains(older)) continue;
            older.RemoveActionsOn(superseded);
            if (older.Count == 0) _pendingSnapshots.RemoveAt(i);
        }
    }

    /// <summary>The batches waiting to be written, oldest first.</summary>
    protected IReadOnlyList<VxSyncAction> PendingBatches => _pendingSnapshots;

    /// <summary>Every file of the in-memory game state (the newest whole state of the saves).</summary>
    protected IEnumerable<KeyValuePair<string, VxSyncObject>> GameStateFiles => _gameState._fileData;

    // ------------------------------------------------------------------ flushing

    public void Flush(Action<bool>? callback) => Flush(SyncType.Synchronous, callback);

    /// <summary>
    /// Asynchronous: queues the callback for the update routine. Otherwise writes everything queued at once and
    /// answers with the real result; a stopped store refuses and answers false.
    /// </summary>
    public void Flush(SyncType syncType, Action<bool>? callback)
    {
        if (syncType == SyncType.Asynchronous)
        {
            if (callback is null) { EngineLog.Error("[VxSyncManager] You must provide a non-null callback when requesting a server flush!"); return; }
            _flushRequests.Enqueue(callback);
            return;
        }
        if (_updateStatus != UpdateStatus.Ok)
        {
            EngineLog.Error("[VxSyncManager] Refused a flush: the save store has stopped (" + _errorStatus.code + ").");
            callback?.Invoke(false);
            return;
        }
        if (syncType == SyncType.Synchronous && TryQuickPass(out bool written))
        {
            callback?.Invoke(written);
            return;
        }
        FullPass(syncType, callback);
    }

    // The full pass, apart from the quick one so that only it makes the closures it needs.
    private void FullPass(SyncType syncType, Action<bool>? callback)
    {
        var pass = DoNextUpdate(syncType, ok => callback?.Invoke(ok));
        if (!pass.MoveNext()) return;
        // A pass that has to wait (a backend that answers later) finishes on the host.
        if (_taskletBehaviour is not null && Engine.IsRunning) _taskletBehaviour.StartRoutine(Rest(pass));
        else while (pass.MoveNext()) { }
    }

    private static IEnumerator Rest(IEnumerator pass)
    {
        yield return pass.Current;
        while (pass.MoveNext()) yield return pass.Current;
    }

    /// <summary>The flush result as a value: true when everything queued was written.</summary>
    public bool FlushNow() => _updateStatus == UpdateStatus.Ok && TryQuickPass(out bool written) ? written : FlushNowFully();

    private bool FlushNowFully()
    {
        bool result = false;
        Flush(SyncType.Synchronous, ok => result = ok);
        return result;
    }

    // ------------------------------------------------------------------ the quick pass

    // What a synchronous pass of saves alone keeps from one pass to the next: the batches it takes, the newest tree of
    // each file, its command with an array of each length, and its answer.
    private readonly List<VxSyncAction> _quickTaken = new();
    private readonly List<(string Id, VxSyncObject Tree)> _quickFiles = new();
    private readonly SaveServerAction _quickCommand = new();
    // The command's arrays by their length (index 0 unused), made ahead for a place's saves (MakeQuickRoom) or as a
    // pass first needs one.
    private VxKeyValuePair[]?[] _quickData = new VxKeyValuePair[]?[1];
    private Action<ResponseStatus, ErrorStatus>? _quickAnswer;
    private ErrorStatus _quickError;

    /// <summary>
    /// The quick pass's arrays for up to <paramref name="files"/> files made now (a dry run of a place's save, under its
    /// loading screen), so a pass of however many of its rows changed finds its array made.
    /// </summary>
    internal void MakeQuickRoom(int files)
    {
        for (int n = 1; n <= files; n++) QuickData(n);
        _quickFiles.EnsureCapacity(files);
    }

    private VxKeyValuePair[] QuickData(int files)
    {
        if (_quickData.Length <= files) Array.Resize(ref _quickData, files + 1);
        return _quickData[files] ??= new VxKeyValuePair[files];
    }

    /// <summary>
    /// A synchronous pass that allocates nothing, when everything queued is saves of trees that are their stored
    /// texts (no whole file to write again, no pass under way): packed as a pass packs them (each file once, at its
    /// first place, with its newest tree) into one kept command. A command that is not written goes on as any pass
    /// after its first answer. False when the queue holds anything else: the caller runs the full pass.
    /// </summary>
    private bool TryQuickPass(out bool written)
    {
        written = false;
        if (_dirtyFiles.Count > 0 || _taken.Count > 0) return false;
        _quickFiles.Clear();
        foreach (var batch in _pendingSnapshots)
            if (!batch.IsConsumed || !PackQuick(batch)) { _quickFiles.Clear(); return false; }
        if (_quickFiles.Count == 0) { written = true; return true; }
        foreach (var batch in _pendingSnapshots) _quickTaken.Add(batch);
        var data = QuickData(_quickFiles.Count);
        for (int i = 0; i < data.Length; i++) data[i] = new VxKeyValuePair(_quickFiles[i].Id, _quickFiles[i].Tree.StoredText!);
        _quickCommand.Data = data;
        _returnCode = ReturnCode.WaitingForResponse;
        _returnResponse = "";
        _quickError = new ErrorStatus("", "");
        foreach (var b in _quickTaken) _taken.Add(b);
        try { ExecuteSyncCommand(_quickCommand, _quickAnswer ??= QuickAnswer); }
        finally
        {
            foreach (var b in _quickTaken) _taken.Remove(b);
            Array.Clear(data);
            _quickCommand.Data = [];
            _quickFiles.Clear();
        }
        if (_returnCode == ReturnCode.Success)
        {
            foreach (var b in _quickTaken) _pendingSnapshots.Remove(b);
            _quickTaken.Clear();
            _toldPlayer = false;
            if (_writeFailing)
            {
                _writeFailing = false;
                EngineLog.Info("[VxSyncManager] The save store writes again; nothing was lost.");
                OnConnectionWarningEvent?.Invoke(false);
            }
            written = true;
            return true;
        }
        written = GoOnFromQuickAnswer();
        return true;
    }

    // A quick pass's command that was not written: the pass goes on from its answer with a command of its own, as a
    // full pass does after its first answer.
    private bool GoOnFromQuickAnswer()
    {
        var taken = new List<VxSyncAction>(_quickTaken);
        _quickTaken.Clear();
        var commands = GeneratePackedServerActionListFromSnapshotList(taken);
        if (commands is not { Count: 1 })
        {
            ReportRefused("INVALID_SNAPSHOT", "Failed to generate server actions from the snapshot queue.");
            return false;
        }
        bool result = false;
        var pass = RunPass(SyncType.Synchronous, ok => result = ok, taken, commands[0], _quickError);
        while (pass.MoveNext()) { }
        return result;
    }

    private void QuickAnswer(ResponseStatus response, ErrorStatus error)
    {
        _returnCode = response.returnCode;
        _returnResponse = response.response ?? "";
        if (response.returnCode != ReturnCode.Success) { _errorStatus = error; _quickError = error; }
    }

    // The batch's saves into the quick pass's files; false when it holds anything else.
    private bool PackQuick(VxSyncAction batch)
    {
        foreach (var action in batch.Payload)
        {
            if (action.ServerActionType != SyncCommandType.save || action.Patch is null) return false;
            foreach (var (id, tree) in action.Patch)
            {
                if (tree.StoredText is null) return false;
                int at = -1;
                for (int i = 0; i < _quickFiles.Count; i++)
                    if (string.Equals(_quickFiles[i].Id, id, StringComparison.Ordinal)) { at = i; break; }
                if (at >= 0) _quickFiles[at] = (id, tree);
                else _quickFiles.Add((id, tree));
            }
        }
        return true;
    }

    private bool HasUntakenPending
    {
        get
        {
            if (_dirtyFiles.Count > 0) return true;
            foreach (var b in _pendingSnapshots) if (!_taken.Contains(b)) return true;
            return false;
        }
    }

    private IEnumerator UpdateTask()
    {
        EngineLog.Info("[VxSyncManager] Starting update task...");
        // Declared out here so an idle frame does not make a new closure for it.
        bool ok = false;
        while (_updateStatus == UpdateStatus.Ok)
        {
            Action<bool>? request = _flushRequests.Count > 0 ? _flushRequests.Dequeue() : null;
            if (!HasUntakenPending)
            {
                request?.Invoke(true);
                IdleFrame();
                yield return null;
                continue;
            }
            if (request is null && _writeFailing && Now() < _nextRetryTime)
            {
                yield return null;
                continue;
            }
            ok = false;
            var pass = DoNextUpdate(SyncType.Asynchronous, r => ok = r);
            while (pass.MoveNext()) yield return pass.Current;
            if (_updateStatus == UpdateStatus.Ok)
            {
                request?.Invoke(ok);
                yield return null;
            }
            else
            {
                request?.Invoke(false);
                break;
            }
            // A pass that failed answers every waiting flush at once: they would wait for the same write.
            if (!ok) while (_flushRequests.Count > 0) _flushRequests.Dequeue()(false);
        }
        ReportShutdown();
    }

    private void ReportShutdown()
    {
        var status = _updateStatus.ToString();
        ErrorReporting.RecordException("SYNC_BREAK", "broke out of the update task: " + status);
        EngineLog.Error("[VxSyncManager] Broke out of the update task: " + status);
        var text = string.Format(CultureInfo.InvariantCulture, "VxSyncManager shutdown: status={0}, code={1}, message={2}", status, _errorStatus.code, _errorStatus.message);
        ErrorReporting.RecordException("SYNC_SHUTDOWN", text,
            new Dictionary<string, string> { ["sync_shutdown"] = string.IsNullOrEmpty(_errorStatus.code) ? "unknown" : _errorStatus.code });
        SaveAnalytics.SendSaveEvent(_errorStatus.code);
        EngineLog.Error(string.Format(CultureInfo.InvariantCulture,
            "[VxSyncManager] exited with an error! This is a catastrophic failure: status={0}, code={1}, message={2}", _returnCode, _errorStatus.code, _errorStatus.message));
        if (_returnCode == ReturnCode.TIMEOUT) OnConnectionErrorEvent?.Invoke("CNX_GIVEUP");
        else OnSyncErrorEvent?.Invoke(_errorStatus.code, _errorStatus.message);
        _isConnected = false;
    }

    /// <summary>One write pass: every queued batch becomes one command; the batches leave the queue only once it was answered with success.</summary>
    private IEnumerator DoNextUpdate(SyncType syncType, Action<bool> callback)
    {
        if (syncType == SyncType.Offline)
        {
            EngineLog.Warning("VxSyncManager updated with syncType=Offline -- was this intentional?");
            callback(true);
            yield break;
        }
        var taken = _pendingSnapshots.Where(b => !_taken.Contains(b)).ToList();
        if (DirtyBatch() is { } whole) taken.Insert(0, whole);
        if (taken.Count == 0) { callback(true); yield break; }

        var commands = GeneratePackedServerActionListFromSnapshotList(taken);
        if (commands is null || commands.Count == 0)
        {
            EngineLog.Error("[VxSyncManager] Snapshots in the queue generated an empty server action list. Something went horribly wrong.");
            // The batches cannot be written as they are: their files are written whole from the game state (which
            // holds every change) by the next pass, and the store goes on.
            foreach (var b in taken)
            {
                foreach (var a in b.Payload) if (a.Patch is not null) foreach (var id in a.Patch.Keys) _dirtyFiles.Add(id);
                _pendingSnapshots.Remove(b);
            }
            ReportRefused("INVALID_SNAPSHOT", "Failed to generate server actions from the snapshot queue.");
            callback(false);
            yield break;
        }
        ISyncCommand command = commands.Count == 1 ? commands[0] : ToSequence(commands);
        var pass = RunPass(syncType, callback, taken, command, answered: null);
        while (pass.MoveNext()) yield return pass.Current;
    }

    /// <summary>
    /// The pass's command run (again) until it is written, refused or left for a later try. <paramref name="answered"/>
    /// is the answer of a first run made already (the quick pass), which this one goes on from; null runs it first.
    /// </summary>
    private IEnumerator RunPass(SyncType syncType, Action<bool> callback, List<VxSyncAction> taken, ISyncCommand command, ErrorStatus? answered)
    {
        bool reopened = false;
        foreach (var b in taken) _taken.Add(b);
        var takenAll = taken.ToList();
        try
        {
            while (true)
            {
                double pushTime = Now();
                bool warned = false;
                ErrorStatus answerError = new("", "");
                if (answered is { } first)
                {
                    answerError = first;
                    answered = null;
                }
                else
                {
                    _returnCode = ReturnCode.WaitingForResponse;
                    _returnResponse = "";
                    ExecuteSyncCommand(command, (response, error) =>
                    {
                        _returnCode = response.returnCode;
                        _returnResponse = response.response ?? "";
                        if (response.returnCode != ReturnCode.Success) { _errorStatus = error; answerError = error; }
                    });
                }

                if (syncType != SyncType.Synchronous)
                {
                    while (_returnCode == ReturnCode.WaitingForResponse)
                    {
                        double waited = Now() - pushTime;
                        if (!warned && waited > CONNECTION_TIMEOUT_WARNING)
                        {
                            warned = true;
                            EngineLog.Warning(string.Format(CultureInfo.InvariantCulture, " !!! Server connection timeout warning !!! -- {0}", waited));
                            OnConnectionWarningEvent?.Invoke(true);
                        }
                        if (waited > CONNECTION_TIMEOUT_ERROR)
                        {
                            _returnCode = ReturnCode.TIMEOUT;
                            _errorStatus = new ErrorStatus("TIMEOUT", "Timed out waiting for response to action: " + command.ActionID);
                            break;
                        }
                        yield return null;
                    }
                    if (warned) OnConnectionWarningEvent?.Invoke(false);
                }

                if (_returnCode == ReturnCode.Success)
                {
                    foreach (var b in taken) _pendingSnapshots.Remove(b);
                    _toldPlayer = false;
                    if (_writeFailing)
                    {
                        _writeFailing = false;
                        EngineLog.Info("[VxSyncManager] The save store writes again; nothing was lost.");
                        OnConnectionWarningEvent?.Invoke(false);
                    }
                    callback(true);
                    yield break;
                }
                if (_returnCode == ReturnCode.TIMEOUT && syncType != SyncType.Synchronous)
                {
                    _isConnected = false;
                    _disconnectionTime = Now();
                    Reconnect();
                    while (!_isConnected && Now() - _disconnectionTime <= CONNECTION_TIMEOUT_AUTO_RECONNECT) yield return null;
                    if (!_isConnected)
                    {
                        ErrorReporting.RecordLog("CNX_TIMEOUT");
                        OnConnectionErrorEvent?.Invoke("CNX_TIMEOUT");
                        _disconnectionTime = Now();
                        while (!_isConnected)
                        {
                            RethrowConnectionError();
                            yield return null;
                        }
                    }
                    EngineLog.Warning("[VxSyncManager] Trying to sync last action again...");
                    continue;
                }
                if (_returnCode == ReturnCode.WaitingForResponse)
                    answerError = _errorStatus = new ErrorStatus("NO_ANSWER", "The backend did not answer a synchronous write");
                if (_updateStatus != UpdateStatus.Ok) { callback(false); yield break; }
                if (!RetryableErrorCodes.Contains(answerError.code))
                {
                    // A command the backend refuses outright: only the refused file's change is dropped (its stored
                    // row stays); the rest of the pass is written at once.
                    ReportRefused(answerError.code, answerError.message);
                    int dropped = 0;
                    foreach (var b in taken)
                    {
                        dropped += answerError.file is { } bad ? b.RemoveActionsOn(new HashSet<string>(StringComparer.Ordinal) { bad }) : b.Count;
                        if (answerError.file is null) b.RemoveActionsOn(new HashSet<string>(b.Payload.Where(a => a.Patch is not null).SelectMany(a => a.Patch!.Keys), StringComparer.Ordinal));
                    }
                    foreach (var b in taken.Where(b => b.Count == 0).ToList()) { _pendingSnapshots.Remove(b); taken.Remove(b); }
                    if (taken.Count == 0 || dropped == 0) { callback(false); yield break; }
                    var rest = GeneratePackedServerActionListFromSnapshotList(taken);
                    if (rest is null || rest.Count == 0) { callback(false); yield break; }
                    command = rest.Count == 1 ? rest[0] : ToSequence(rest);
                    continue;
                }
                if (!reopened)
                {
                    // A write that failed whole may be the connection's fault: reopen the database and try once more.
                    reopened = true;
                    EngineLog.Warning("[VxSyncManager] A write failed (" + answerError.code + "); reopening the database and trying once more.");
                    ReopenNow();
                    if (_updateStatus != UpdateStatus.Ok) { callback(false); yield break; }
                    continue;
                }
                {
                    // The write was rolled back whole: keep the batches and try again on a later pass.
                    if (!_writeFailing) OnConnectionWarningEvent?.Invoke(true);
                    _writeFailing = true;
                    _nextRetryTime = Now() + BATCH_UPDATE_INTERVAL;
                    ErrorReporting.RecordException(answerError.code, "[VxSyncManager] Write failed, will retry: " + answerError.message,
                        new Dictionary<string, string> { ["sync_error"] = answerError.code });
                    SaveAnalytics.SendSaveEvent(answerError.code);
                    EngineLog.Error("[VxSyncManager] Write failed and will be retried: " + answerError.code + " " + answerError.message);
                    OnWriteFailedEvent?.Invoke(answerError.code, answerError.message);
                    if (!_toldPlayer)
                    {
                        _toldPlayer = true;
                        SaveNotices.Post("Saving failed",
                            "Your latest changes could not be written to the save file (" + answerError.message + "). The game keeps them and keeps trying; nothing is lost while it runs.");
                    }
                    callback(false);
                    yield break;
                }
            }
        }
        finally
        {
            foreach (var b in takenAll) _taken.Remove(b);
        }
    }

    /// <summary>A batch that writes each dirty file whole from the game state (a file that holds nothing is cleared), or null.</summary>
    private VxSyncAction? DirtyBatch()
    {
        if (_dirtyFiles.Count == 0) return null;
        var batch = new VxSyncAction(SyncType.Offline);
        foreach (var id in _dirtyFiles)
        {
            var tree = _gameState.GetFile(id);
            if (!tree.IsEmpty() && !tree.TryWriteToJson(out _))
            {
                ReportRefused("SAVE_UNWRITABLE_TREE", "The file '" + id + "' cannot be written as it is in memory; its stored row is kept.");
                continue;
            }
            batch.Add(tree.IsEmpty() ? new SyncAction_ClearFile(id) : new SyncAction_ReplaceFile(id, tree));
        }
        _dirtyFiles.Clear();
        if (batch.Count == 0) return null;
        batch.Execute(new Dictionary<string, VxSyncObject>(StringComparer.Ordinal));
        _pendingSnapshots.Insert(0, batch);
        return batch;
    }

    /// <summary>Lets a backend that answers later report that its connection is back.</summary>
    protected void SetConnected() => _isConnected = true;

    private void RethrowConnectionError()
    {
        if (Now() - _disconnectionTime <= CONNECTION_TIMEOUT_RETHROW) return;
        EngineLog.Error("!!! Re-throw connection error event!");
        _disconnectionTime = Now();
        OnConnectionErrorEvent?.Invoke("CNX_WAITING");
    }

    private static SequenceServerAction ToSequence(List<ISyncCommand> commands)
    {
        var seq = new SequenceServerAction();
        for (int i = 0; i < commands.Count; i++) seq.Items[IntToString.Get(i)] = commands[i];
        return seq;
    }

    /// <summary>
    /// Packs batches into commands: consecutive actions of one kind become one command. Within a command a later
    /// replace or clear of a file supersedes an earlier one whole (last write wins); patches merge.
    /// </summary>
    internal static List<ISyncCommand>? GeneratePackedServerActionListFromSnapshotList(IEnumerable<VxSyncAction> batches)
    {
        var commands = new List<ISyncCommand>();
        var files = new Dictionary<string, VxSyncObject>(StringComparer.Ordinal);
        var current = SyncCommandType.Undefined;
        foreach (var batch in batches)
        {
            foreach (var action in batch.Payload)
            {
                var kind = action.ServerActionType;
                if (kind == SyncCommandType.Undefined) { EngineLog.Error("[VxSyncManager] Tried to apply an undefined action type!"); return null; }
                if (action.Patch is null) { EngineLog.Error("[VxSyncManager] Failed to generate packed server action list!"); return null; }
                if (kind != current || kind == SyncCommandType.sequence)
                {
                    if (files.Count > 0)
                    {
                        var made = CreateServerAction(current, files);
                        if (made is null)
                        {
                            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "[VxSyncManager] Failed to generate server action from sync action: ActionID={0}", current));
                            return null;
                        }
                        commands.Add(made);
                    }
                    files = new Dictionary<string, VxSyncObject>(StringComparer.Ordinal);
                    current = kind;
                }
                if (kind is SyncCommandType.patch or SyncCommandType.unsafe_patch) VxSyncAction.ApplyPatch(action.Patch, files);
                else foreach (var (id, tree) in action.Patch) files[id] = tree;
            }
        }
        if (files.Count > 0)
        {
            var last = CreateServerAction(current, files);
            if (last is null)
            {
                var text = string.Format(CultureInfo.InvariantCulture, "[VxSyncManager] Failed to generate server action from sync action: ActionID={0}", current);
                ErrorReporting.RecordException("CREATE_FAILED", text);
                EngineLog.Error(text);
                return null;
            }
            commands.Add(last);
        }
        return commands;
    }

    internal static ISyncCommand? CreateServerAction(SyncCommandType kind, Dictionary<string, VxSyncObject> files)
    {
        var data = new VxKeyValuePair[files.Count];
        int n = 0;
        foreach (var (id, tree) in files)
        {
            if (tree.StoredText is { } stored) { data[n++] = new VxKeyValuePair(id, stored); continue; }
            // A tree the reader could not read back is never written: the command fails and the stored rows stay.
            if (!tree.TryWriteToJson(out var json))
            {
                ErrorReporting.RecordException("SAVE_UNWRITABLE_TREE", "[VxSyncManager] The file '" + id + "' nests too deep to be saved; the last good save is kept.",
                    new Dictionary<string, string> { ["corrupt_file"] = id });
                return null;
            }
            data[n++] = new VxKeyValuePair(id, json);
        }
        switch (kind)
        {
            case SyncCommandType.save: return new SaveServerAction { Data = data };
            case SyncCommandType.patch: return new PatchServerAction { Data = data };
            case SyncCommandType.unsafe_patch: return new UnsafePatchServerAction { Data = data };
            case SyncCommandType.clear_file: return new ClearFileServerAction { Data = data };
            default:
                EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "[VxSyncManager] Unhandled server action type: {0}", kind));
                return null;
        }
    }
}
