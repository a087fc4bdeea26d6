using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The cloud-save manager as the boot creates it now: inactive. It keeps the pending set of files and the cloud
/// state file, never uploads, and answers every request through its callback with the real result (false when an
/// upload cannot start).
/// </summary>
public sealed class VxCloudSaveManager
{
    private SaveData_Cloud _saveData = new();
    private bool _isAuthenticated;

    public bool isReady => _isAuthenticated;
    public bool isActive => _saveData.IsActive;
    public bool isBusy => false;
    public bool didLastSyncFail { get; private set; }
    public bool AlreadyComparedSaveData { get; set; }
    public IReadOnlyCollection<string> pendingData => _saveData.PendingFiles;
    public HashSet<string> GetPending() => new(_saveData.PendingFiles, StringComparer.Ordinal);
    public bool HasPending => _saveData.PendingFiles.Count > 0;

    public void Initialize(Action<bool>? callback)
    {
        if (!_isAuthenticated)
        {
            _saveData = VxSaveLoad.LoadCloudData() ?? new SaveData_Cloud();
            _saveData.IsActive = false; // no cloud transport yet
            _isAuthenticated = true;
        }
        callback?.Invoke(true);
    }

    public bool CanSave() => false;

    /// <summary>Turns cloud save off whatever its state (all saves are being deleted).</summary>
    public void ForceDeactivate()
    {
        _saveData.IsActive = false;
        _saveData.PendingFiles.Clear();
        Log("Force deactivated cloud save!");
    }

    /// <summary>Uploads need the cloud transport, which is not here yet: answers false at once.</summary>
    public void Save(Func<Task<Dictionary<string, string>?>>? getData, bool isPartial, Action<bool>? callback)
    {
        _ = getData; _ = isPartial;
        Log("Upload refused: cloud save is not available.");
        didLastSyncFail = true;
        callback?.Invoke(false);
    }

    /// <summary>Conflict resolution in favour of the local save: the upload cannot start, so the answer is false.</summary>
    public void OverrideRemoteWithLocal(Action<bool>? callback)
    {
        Log("OverrideRemoteWithLocal: cloud save is not available.");
        callback?.Invoke(false);
    }

    public void SetPending(IEnumerable<string> ids) { foreach (var id in ids) _saveData.PendingFiles.Add(id); }
    public void ClearPending(IEnumerable<string> ids) { foreach (var id in ids) _saveData.PendingFiles.Remove(id); }
    public void ClearPendingAll() => _saveData.PendingFiles.Clear();

    public void PersistCloudState()
    {
        Log($"Persisting cloud state: IsActive={_saveData.IsActive}, PendingFileCount={_saveData.PendingFiles.Count}");
        VxSaveLoad.SaveCloudData(_saveData);
    }

    public void OnApplicationPause() => PersistCloudState();

    public static void Log(string message)
    {
        var line = "[Save][Cloud] " + message;
        EngineLog.Info(line);
        ErrorReporting.RecordLog(line);
    }
}
