using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>How a batch is written.</summary>
public enum SyncType { Undefined = 0, Offline = 1, Synchronous = 2, Asynchronous = 3 }

/// <summary>Kind of a save action and of a store command; the lower-case names are the command names.</summary>
public enum SyncCommandType { Undefined = 0, save = 1, patch = 2, unsafe_patch = 3, clear_file = 4, sequence = 5 }

/// <summary>One change to saved data: file ids and their key trees.</summary>
public abstract class SyncAction
{
    public Dictionary<string, VxSyncObject>? Patch;

    public abstract string Name { get; }
    public virtual SyncCommandType ServerActionType => SyncCommandType.patch;
}

/// <summary>Replaces a whole file.</summary>
public sealed class SyncAction_ReplaceFile : SyncAction
{
    public SyncAction_ReplaceFile(string fileId, VxSyncObject tree)
    {
        WarnOnProtectedClear(fileId, tree);
        Patch = new Dictionary<string, VxSyncObject>(StringComparer.Ordinal) { [fileId] = new VxSyncObject(tree) };
    }

    private SyncAction_ReplaceFile(Dictionary<string, VxSyncObject> patch) => Patch = patch;

    /// <summary>
    /// A row's kept action over its kept tree, which it holds as it is (no copy: the tree's text does not change while
    /// the action is queued). <see cref="Renew"/> checks it at each save that hands it in.
    /// </summary>
    internal static SyncAction_ReplaceFile Kept(string fileId, VxSyncObject tree) =>
        new(new Dictionary<string, VxSyncObject>(1, StringComparer.Ordinal) { [fileId] = tree });

    /// <summary>The kept action handed in again by a save: checked as a new action is.</summary>
    internal SyncAction_ReplaceFile Renew(string fileId)
    {
        WarnOnProtectedClear(fileId, Patch![fileId]);
        return this;
    }

    private static void WarnOnProtectedClear(string fileId, VxSyncObject tree)
    {
        if (VxSyncManager.IsFileProtected(fileId) && VxSyncManager.GameStateHasData(fileId) && !VxSyncManager.SyncObjectHasData(fileId, tree))
        {
            var message = "Created a save action that would clear a protected file: " + fileId;
            EngineLog.Error(message);
            ErrorReporting.RecordKey("ploss_key", fileId);
            ErrorReporting.RecordException("ProgressLossException", message);
            SaveAnalytics.SendSaveEvent("ploss_create");
        }
    }

    public override string Name => "replace";
    public override SyncCommandType ServerActionType => SyncCommandType.save;
}

/// <summary>Empties a file (its row is deleted).</summary>
public sealed class SyncAction_ClearFile : SyncAction
{
    public SyncAction_ClearFile(string fileId) =>
        Patch = new Dictionary<string, VxSyncObject>(StringComparer.Ordinal) { [fileId] = new VxSyncObject() };

    public override string Name => "clear_file";
    public override SyncCommandType ServerActionType => SyncCommandType.clear_file;
}

public sealed class SyncAction_PatchFile : SyncAction
{
    public SyncAction_PatchFile(string fileId, VxSyncObject patch) =>
        Patch = new Dictionary<string, VxSyncObject>(StringComparer.Ordinal) { [fileId] = new VxSyncObject(patch) };

    public override string Name => "patch";
}

public sealed class SyncAction_UnsafePatchFile : SyncAction
{
    public SyncAction_UnsafePatchFile(string fileId, VxSyncObject patch) =>
        Patch = new Dictionary<string, VxSyncObject>(StringComparer.Ordinal) { [fileId] = new VxSyncObject(patch) };

    public override string Name => "unsafe_patch";
    public override SyncCommandType ServerActionType => SyncCommandType.unsafe_patch;
}

/// <summary>
/// A batch of save actions, applied once to the game state. Applying is all or nothing: the actions run on a
/// scratch copy of the game state's file map, which replaces the live map only when every action was accepted.
/// </summary>
public sealed class VxSyncAction
{
    public readonly SyncType syncType;
    private readonly List<SyncAction> _payload = new();
    private bool _isConsumed;

    public VxSyncAction(SyncType syncType) => this.syncType = syncType;

    /// <summary>A marker action that carries the last payload pushed (or flushed) to the store under "Payload".</summary>
    public sealed class FakeSyncAction_Push : SyncAction
    {
        private readonly bool _flush;

        public FakeSyncAction_Push(VxSyncObject? lastPayload, bool flush)
        {
            _flush = flush;
            Patch = new Dictionary<string, VxSyncObject>(StringComparer.Ordinal) { ["Payload"] = new VxSyncObject(lastPayload) };
        }

        public override string Name => _flush ? "__flush__" : "__push__";
    }

    public VxSyncAction(SyncType syncType, SyncAction action) : this(syncType) => _payload.Add(action);

    public bool IsConsumed => _isConsumed;

    /// <summary>Whether any action of the batch holds this very tree.</summary>
    internal bool Holds(VxSyncObject tree)
    {
        foreach (var action in _payload)
        {
            if (action.Patch is not { } patch) continue;
            foreach (var held in patch.Values)
                if (ReferenceEquals(held, tree)) return true;
        }
        return false;
    }

    /// <summary>
    /// The batch emptied to be filled again by the save that keeps it: only once it has left every queue (the store
    /// no longer holds it).
    /// </summary>
    internal void Reuse()
    {
        _payload.Clear();
        _isConsumed = false;
    }
    public int Count => _payload.Count;

    public void Add(SyncAction action)
    {
        if (_isConsumed) EngineLog.Error("Tried to modify a sync action that was already consumed!");
        _payload.Add(action);
    }

    /// <summary>
    /// Drops the replace and clear actions (and patches) that touch only files in the set: a later batch replaces or
    /// clears those files anyway. The number of actions dropped.
    /// </summary>
    internal int RemoveActionsOn(IReadOnlySet<string> files) =>
        _payload.RemoveAll(a => a.Patch is { Count: > 0 } patch && patch.Keys.All(files.Contains));

    public List<SyncAction> Payload
    {
        get
        {
            if (!_isConsumed) EngineLog.Error("Tried to read the payload for a sync action that was not applied to the game state!");
            return _payload;
        }
    }

    /// <summary>Applies every action to the map, or (on a rejected action outside an offline batch) nothing at all.</summary>
    public bool Execute(Dictionary<string, VxSyncObject> gameState)
    {
        if (_isConsumed) { ThrowSyncException("ALREADY_CONSUMED", "Tried to execute a sync action that was already consumed!"); return false; }
        if (_payload.Count == 0) { ThrowSyncException("EMPTY_ACTION", "Tried to execute an empty sync action!"); return false; }

        if (syncType != SyncType.Offline && AllReplaceOrClear())
        {
            // Replaces and clears only: the batch is checked whole against the state as each action would find it,
            // then placed in the map itself, which ends as the copy-and-swap below would leave it.
            if (!ReplacesAreAccepted(gameState))
            {
                ThrowSyncException("ACTION_FAILED", "Failed to apply action, action was rejected: " + SyncCommandType.save);
                return false;
            }
            foreach (var action in _payload)
                if (action.ServerActionType == SyncCommandType.save) foreach (var (id, tree) in action.Patch!) gameState[id] = tree;
                else foreach (var id in action.Patch!.Keys) gameState[id] = new VxSyncObject();
            _isConsumed = true;
            return true;
        }
        var scratch = new Dictionary<string, VxSyncObject>(gameState, StringComparer.Ordinal);
        foreach (var action in _payload)
        {
            if (action.Patch is null)
            {
                ThrowSyncException("NULL_PATCH", "Failed to apply action: patch is null!");
                if (syncType == SyncType.Offline) continue;
                return false;
            }
            // Each action runs on its own copy, so a rejected action leaves no half-placed files behind.
            var attempt = new Dictionary<string, VxSyncObject>(scratch, StringComparer.Ordinal);
            if (ApplyAction(action.ServerActionType, action.Patch, attempt)) { scratch = attempt; continue; }
            if (syncType == SyncType.Offline) continue;
            ThrowSyncException("ACTION_FAILED", "Failed to apply action, action was rejected: " + action.ServerActionType);
            return false;
        }

        gameState.Clear();
        foreach (var (id, tree) in scratch) gameState[id] = tree;
        _isConsumed = true;
        return true;
    }

    private bool AllReplaceOrClear()
    {
        foreach (var action in _payload)
            if (action.Patch is null || action.ServerActionType is not (SyncCommandType.save or SyncCommandType.clear_file)) return false;
        return true;
    }

    /// <summary>
    /// Whether no replace of the batch would empty a protected file that holds data at its turn: in the map as the
    /// batch's earlier actions leave it (the check <see cref="ApplyAction"/> makes, reported as it reports it).
    /// </summary>
    private bool ReplacesAreAccepted(Dictionary<string, VxSyncObject> gameState)
    {
        for (int i = 0; i < _payload.Count; i++)
        {
            var action = _payload[i];
            if (action.ServerActionType != SyncCommandType.save) continue;
            foreach (var (id, tree) in action.Patch!)
            {
                if (!VxSyncManager.IsFileProtected(id)) continue;
                if (VxSyncManager.SyncObjectHasData(id, StateBefore(i, id, gameState)) && !VxSyncManager.SyncObjectHasData(id, tree))
                {
                    ErrorReporting.RecordException("ProgressLossException", "Detected a save action that would clear a protected file: " + id,
                        new Dictionary<string, string> { ["ploss_key"] = id });
                    SaveAnalytics.SendSaveEvent("ploss_apply");
                    return false;
                }
            }
        }
        return true;
    }

    // The file's tree as the batch's actions before the given one leave it (a clear leaves an empty tree).
    private VxSyncObject? StateBefore(int action, string id, Dictionary<string, VxSyncObject> gameState)
    {
        for (int j = action - 1; j >= 0; j--)
        {
            var earlier = _payload[j];
            if (!earlier.Patch!.TryGetValue(id, out var tree)) continue;
            return earlier.ServerActionType == SyncCommandType.save ? tree : null;
        }
        return gameState.GetValueOrDefault(id);
    }

    /// <summary>Applies one action's files to a target map; false when the action is rejected.</summary>
    public static bool ApplyAction(SyncCommandType kind, Dictionary<string, VxSyncObject> source, Dictionary<string, VxSyncObject> target)
    {
        switch (kind)
        {
            case SyncCommandType.save:
                foreach (var (id, tree) in source)
                {
                    if (VxSyncManager.IsFileProtected(id) && VxSyncManager.SyncObjectHasData(id, target.GetValueOrDefault(id)) && !VxSyncManager.SyncObjectHasData(id, tree))
                    {
                        ErrorReporting.RecordException("ProgressLossException", "Detected a save action that would clear a protected file: " + id,
                            new Dictionary<string, string> { ["ploss_key"] = id });
                        SaveAnalytics.SendSaveEvent("ploss_apply");
                        return false;
                    }
                    target[id] = tree;
                }
                return true;
            case SyncCommandType.clear_file:
                foreach (var id in source.Keys) target[id] = new VxSyncObject();
                return true;
            case SyncCommandType.patch:
            case SyncCommandType.unsafe_patch:
                ApplyPatch(source, target);
                return true;
            default:
                EngineLog.Error("Unhandled action type: " + kind);
                return false;
        }
    }

    /// <summary>Merges each file's patch into a copy of the target's tree, which then replaces it.</summary>
    public static void ApplyPatch(Dictionary<string, VxSyncObject> source, Dictionary<string, VxSyncObject> target)
    {
        foreach (var (id, patch) in source)
        {
            var merged = target.TryGetValue(id, out var existing) ? new VxSyncObject(existing) : new VxSyncObject();
            merged.ApplyPatch(patch);
            target[id] = merged;
        }
    }

    public static void ThrowSyncException(string code, string message)
    {
        ErrorReporting.RecordException(code, message, new Dictionary<string, string> { ["sync_exception"] = code });
        EngineLog.Error("sync_exception=" + code + ", message=" + message);
    }
}

/// <summary>The in-memory game state: file id to key tree. The only copy the game reads.</summary>
public sealed class VxMutableSnapshot
{
    internal readonly Dictionary<string, VxSyncObject> _fileData = new(StringComparer.Ordinal);

    public bool ConsumeAction(VxSyncAction batch) => batch.Execute(_fileData);

    /// <summary>
    /// The stored tree, or a new empty tree that is not stored. The tree is handed out: a text its row kept stays as it
    /// is from now on (<see cref="SavedText.Escape"/>).
    /// </summary>
    public VxSyncObject GetFile(string fileId)
    {
        if (!_fileData.TryGetValue(fileId, out var t)) return new VxSyncObject();
        t.Escape();
        return t;
    }

    /// <summary>The stored tree for the store's own checks (compared, never read nor kept), or null.</summary>
    internal VxSyncObject? PeekFile(string fileId) => _fileData.GetValueOrDefault(fileId);

    public bool HasFile(string fileId) => _fileData.ContainsKey(fileId);

    /// <summary>Whether the file is there and holds anything (no empty tree is made to ask).</summary>
    public bool HasContent(string fileId) => _fileData.TryGetValue(fileId, out var t) && !t.IsEmpty();

    /// <summary>The stored text a file's tree was saved as while nothing has read it since, or null.</summary>
    internal SavedText? StoredTextOf(string fileId) => _fileData.TryGetValue(fileId, out var t) ? t.StoredText : null;
    public bool IsEmpty() => _fileData.Count == 0;
    public void Clear() => _fileData.Clear();
    public IReadOnlyCollection<string> fileNames => _fileData.Keys;
}

/// <summary>A file id and the stored text of its tree.</summary>
/// <summary>
/// A file id and its text for the backend. A tree written straight from its record comes with its UTF-8 bytes, which
/// the backend writes as they are; the text is then decoded from them only when something asks for it.
/// </summary>
public readonly struct VxKeyValuePair
{
    public readonly string key;
    private readonly string? _text;

    /// <summary>The stored text when it was handed over as its bytes (they do not change while a command holds them), or null.</summary>
    internal readonly SavedText? stored;

    public VxKeyValuePair(string key, string value) { this.key = key; _text = value; stored = null; }

    internal VxKeyValuePair(string key, SavedText stored) { this.key = key; _text = null; this.stored = stored; }

    public string value => _text ?? stored?.Text!;

    /// <summary>True when the text is null or empty (without decoding bytes).</summary>
    public bool IsEmpty => stored is null ? string.IsNullOrEmpty(_text) : stored.Length == 0;

    public void Deconstruct(out string key, out string value) { key = this.key; value = this.value; }
}

/// <summary>A command to the storage backend.</summary>
public interface ISyncCommand
{
    SyncCommandType ActionID { get; }
}

public sealed class SaveServerAction : ISyncCommand
{
    public VxKeyValuePair[] Data = [];
    public SyncCommandType ActionID => SyncCommandType.save;
}

public sealed class PatchServerAction : ISyncCommand
{
    public VxKeyValuePair[] Data = [];
    public SyncCommandType ActionID => SyncCommandType.patch;
}

public sealed class UnsafePatchServerAction : ISyncCommand
{
    public VxKeyValuePair[] Data = [];
    public SyncCommandType ActionID => SyncCommandType.unsafe_patch;
}

public sealed class ClearFileServerAction : ISyncCommand
{
    public VxKeyValuePair[] Data = [];
    public SyncCommandType ActionID => SyncCommandType.clear_file;
}

/// <summary>Commands run in the order of their keys "0", "1", ….</summary>
public sealed class SequenceServerAction : ISyncCommand
{
    public Dictionary<string, ISyncCommand> Items = new(StringComparer.Ordinal);
    public SyncCommandType ActionID => SyncCommandType.sequence;
}
