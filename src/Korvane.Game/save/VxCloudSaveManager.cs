/*
 * Keeps one in-memory cloud state and takes it through start, activation and upload. Initialize
 * has to run first: it loads the state, folds in values left under older keys and opens the gate
 * that Activate and Save check. Activate then asks the server for remote data and either switches
 * cloud save on, fails with a reason, or hands out a mismatch that ResolveMismatch settles later.
 * Save fetches data, uploads it and shrinks the pending list, with flags that keep activations and
 * uploads from overlapping their own kind. A countdown for lost sockets and a one-time gem bonus
 * stand beside this flow and share none of its state.
 */
using System.Globalization;
using Korvane.Engine;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Database;

namespace Zarvo.Korvane;

/// <summary>
/// Mirrors the player's saves on the game server once a sign-in identity is connected: the cloud state with its
/// pending files, activation, uploads, the sync status the screens show, the once-per-run comparison with the
/// remote save and the three ways of settling a conflict. Every request answers through its callback; nothing
/// throws to the caller.
/// </summary>
public sealed partial class VxCloudSaveManager
{
    /// <summary>
    /// Mismatch is the one result that comes with mismatch data; the others pass null there. The
    /// text beside a result is a short reason such as "request_error", and Success carries one too
    /// when cloud save was already on ("already_active").
    /// </summary>
    public enum ActivationResult { Success = 0, Mismatch = 1, ErrorAlreadyLinked = 2, ErrorGeneric = 3 }

    public readonly record struct SyncInfo(DateTime Time, bool Failed);

    /// <summary>
    /// Read only by the two migrations below. The first two are looked up in IPersistencyService
    /// and the pending list in VxPersistance, so a changed string would leave the old value
    /// unfound.
    /// </summary>
    public const string OldSyncTimeKey = "last_sync_time", OldEnabledKey = "is_cloud_sync_enabled", OldPendingKey = "pending_data";

    private SaveData_Cloud _saveData = new();
    /// <summary>
    /// _isActivating outlives the server's answer when there is a conflict, since only
    /// ResolveMismatch clears it then. _isSyncing covers both fetching the data and uploading it.
    /// </summary>
    private bool _isAuthenticated, _isActivating, _isSyncing;
    /// <summary>
    /// Callbacks passed to Initialize before it has finished; they are called once and then
    /// dropped.
    /// </summary>
    private readonly List<Action<bool>> _authCallbacks = new();
    private Action<ActivationResult, VxCloudSaveMismatch?, string?>? _activateCallback;

    /// <summary>The clock of the sync times (tests set it).</summary>
    public static Func<DateTime> Now = () => DateTime.Now;

    /// <summary>
    /// The time of the last upload that went through, or the migrated old time until one does. A
    /// failed upload leaves it alone and changes only lastSyncInfo, so a screen can show a failure
    /// next to the last good time.
    /// </summary>
    public SyncInfo? lastSuccessfulSync { get; private set; }
    public SyncInfo? lastSyncInfo { get; private set; }

    /// <summary>The comparison with the remote save is settled for this run; until then nothing is uploaded.</summary>
    public bool AlreadyComparedSaveData { get; set; }

    public bool isReady => _isAuthenticated;
    /// <summary>
    /// Stays true while a conflict waits for the player's choice, not just while a request is
    /// running.
    /// </summary>
    public bool isBusy => _isSyncing || _isActivating;
    public bool isActivating => _isActivating;
    /// <summary>
    /// False when no sync has been recorded yet, because a null lastSyncInfo does not match the
    /// pattern.
    /// </summary>
    public bool didLastSyncFail => lastSyncInfo is { Failed: true };
    /// <summary>
    /// A view of the live collection, which shrinks when an upload succeeds. Use GetPending to loop
    /// while saves may run: it returns a copy that later changes do not touch.
    /// </summary>
    public IReadOnlyCollection<string> pendingData => _saveData.PendingFiles;
    public HashSet<string> GetPending() => new(_saveData.PendingFiles, StringComparer.Ordinal);
    public bool HasPending => _saveData.PendingFiles.Count > 0;

    public bool isActive
    {
        get => _saveData.IsActive;
        set
        {
            bool old = _saveData.IsActive;
            _saveData.IsActive = value;
            // Reported on each assignment, even an unchanged one, so the crash key follows the
            // state. The early return below spares only the log line and the write: setting false
            // twice persists at most once.
            Globals.SetHasCloudSaveCrashlyticsKey(value);
            if (old == value) return;
            Log("Cloud active state changed " + old + " -> " + value);
            PersistCloudState();
        }
    }

    /// <summary>
    /// Looked up at each use and null when no such service is registered, so callers have to handle
    /// null.
    /// </summary>
    private static IPersistencyService? Db => ServiceLocator.Instance.TryGetService<IPersistencyService>();

    // ------------------------------------------------------------------ start

    public void Initialize(Action<bool>? callback)
    {
        // A repeated call must not load again, as that would replace _saveData and lose changes
        // held only in memory.
        if (_isAuthenticated)
        {
            Log("Already authenticated!");
            callback?.Invoke(true);
            return;
        }
        if (callback is not null) _authCallbacks.Add(callback);
        Log("Evaluating data migration requirements..");
        MigrateSyncTime();
        Log("Loading cloudsave state from save data");
        var stored = VxSaveLoad.LoadCloudData();
        if (stored is null) Log("Could not save state from database. Initializing a new one");
        // Assigned straight to the field, so the isActive setter does not run; that is why the
        // crash key is set by hand just below. MigrateStorage has to come after this line, because
        // it adds to the loaded state and would otherwise be overwritten.
        _saveData = stored ?? new SaveData_Cloud();
        Log("Cloudsave state loaded");
        Globals.SetHasCloudSaveCrashlyticsKey(_saveData.IsActive);
        MigrateStorage();
        if (_saveData.IsActive)
        {
            Log("Cloud save is active.");
            CloudSaveAnalytics.Send("init_success", "");
        }
        else Log("Cloud save isn't active.");
        // Set before the callbacks run, so one of them can activate or save at once, or call
        // Initialize again and get its answer immediately.
        _isAuthenticated = true;
        // Copied and cleared first, so the loop does not walk a list that a callback could change.
        var waiting = _authCallbacks.ToArray();
        _authCallbacks.Clear();
        foreach (var c in waiting) c(true);
    }

    private void MigrateSyncTime()
    {
        if (Db is not { } db || !db.HasKey(OldSyncTimeKey))
        {
            Log("Time data migration not needed");
            return;
        }
        Log("Time data needs migration");
        Log("Starting time migration");
        // The old value is a Windows file time, 100-nanosecond steps since 1601 in UTC, so 0 would
        // read as 1 January 1601. It is turned into local time to match Now. A value out of range
        // throws and is dropped, and the key is removed either way, so this runs once.
        try { lastSuccessfulSync = new SyncInfo(DateTime.FromFileTimeUtc(db.GetLong(OldSyncTimeKey)).ToLocalTime(), false); }
        catch (ArgumentOutOfRangeException) { Log("The old sync time does not read; it is dropped."); }
        db.Remove(OldSyncTimeKey);
        Log("Migration complete from previous sync time bookkeeping to the new one");
        CloudSaveAnalytics.Send("migrate", "time");
    }

    private void MigrateStorage()
    {
        var db = Db;
        // VxPersistance is asked only while the engine is running; otherwise the old pending list
        // counts as absent.
        bool hasEnabled = db?.HasKey(OldEnabledKey) == true, hasPending = global::Korvane.Engine.Engine.IsRunning && VxPersistance.Has(OldPendingKey);
        if (!hasEnabled && !hasPending)
        {
            Log("Cloud state migration not needed");
            return;
        }
        Log("Cloud state needs migration");
        Log("Starting storage migration");
        bool changed = false;
        if (hasEnabled && db!.GetBool(OldEnabledKey))
        {
            _saveData.IsActive = true;
            changed = true;
            Log("Migrated isCloudEnabled flag");
        }
        // The old list is taken only when the loaded state has no pending files, so it never mixes
        // with newer entries. Ids that are not valid file ids are left out.
        if (hasPending && _saveData.PendingFiles.Count == 0 && VxPersistance.GetObject<List<string>>(OldPendingKey) is { } old)
        {
            foreach (var id in old) if (VxSaveLoad.IsValidFileId(id)) _saveData.PendingFiles.Add(id);
            changed = true;
            Log("Migrated pending save data");
        }
        if (changed)
        {
            // The new state is written before the old keys go. If the game stops in between, the
            // old values are still there and the next start migrates them again.
            PersistCloudState();
            db?.Remove(OldEnabledKey);
            VxPersistance.Delete(OldPendingKey);
            Log("Migration resulted in changes. Changes are persisted");
        }
        Log("Storage migration completed");
        CloudSaveAnalytics.Send("migrate", "storage");
    }

    // ------------------------------------------------------------------ activation

    public void ActivateWithFacebook(string i_accessToken, Action<ActivationResult, VxCloudSaveMismatch?, string?>? callback)
    {
        // The token comes from the caller and the user id from the service; ActivateWithApple does
        // it the other way round. With no service registered, the missing half is sent as an empty
        // string.
        var fb = ServiceLocator.Instance.TryGetService<IFacebook>();
        Activate("Facebook", fb?.UserId ?? "", i_accessToken, callback);
    }

    public void ActivateWithApple(string i_userId, Action<ActivationResult, VxCloudSaveMismatch?, string?>? callback)
    {
        var apple = ServiceLocator.Instance.TryGetService<IApple>();
        Activate("Apple", i_userId, apple?.AccessToken ?? "", callback);
    }

    /// <summary>
    /// Asks for the remote save and sorts the answer into four cases: null is a request error, an
    /// empty map means nothing to conflict with and activates at once, a map with the metadata key
    /// becomes a mismatch, and any other map is refused as invalid. The three checks before the
    /// request answer through the callback and leave a running activation untouched.
    /// </summary>
    private void Activate(string provider, string userId, string token, Action<ActivationResult, VxCloudSaveMismatch?, string?>? callback)
    {
        if (isActive)
        {
            Log("Cloud save is already active!");
            callback?.Invoke(ActivationResult.Success, null, "already_active");
            return;
        }
        if (!isReady)
        {
            Log("Cloud save is not ready for activation!");
            callback?.Invoke(ActivationResult.ErrorGeneric, null, "not_ready");
            return;
        }
        if (_isActivating)
        {
            Log("Already activating cloud save!");
            callback?.Invoke(ActivationResult.ErrorGeneric, null, "already_activating");
            return;
        }
        _activateCallback = callback;
        _isActivating = true;
        Log("Activating cloud save with " + provider + "...");
        string who = "userId=" + userId + " provider=" + provider;
        VxNimbrelCloudSave.SyncDataWithAuth(userId, provider, token, Array.Empty<string>(), remote =>
        {
            if (remote is null)
            {
                Log("Remote data request error! " + who);
                FinishActivation(ActivationResult.ErrorGeneric, "request_error");
            }
            else if (remote.Count == 0)
            {
                Log("There is no remote data! Cloud is activated! " + who);
                FinishActivation(ActivationResult.Success, null);
            }
            else if (remote.ContainsKey(VxCloudHandler.SAVE_METADATA_KEY))
            {
                Log("Received remote data! Creating a mismatch! " + who);
                if (VxCloudHandler.CreateMismatchData(remote) is { } mismatch)
                {
                    // The activation stays under way until the player settles the conflict.
                    var report = _activateCallback;
                    // Only the callback is released here; _isActivating stays set, so another
                    // Activate gets "already_activating" until ResolveMismatch has run.
                    _activateCallback = null;
                    report?.Invoke(ActivationResult.Mismatch, mismatch, null);
                }
                else
                {
                    Log("Failed to create mismatch data! " + who);
                    FinishActivation(ActivationResult.ErrorGeneric, "failed_mismatch");
                }
            }
            else
            {
                Log("Remote data is not valid! " + who + " Keys=[" + string.Join(",", remote.Keys) + "]");
                FinishActivation(ActivationResult.ErrorGeneric, "invalid_data");
            }
        });
    }

    private void FinishActivation(ActivationResult result, string? reason)
    {
        // Success is the only result that turns cloud save on, and the setter persists the change.
        isActive = result == ActivationResult.Success;
        if (result == ActivationResult.Success) AlreadyComparedSaveData = true;
        _isActivating = false;
        // The callback leaves its field, and the busy flag is cleared, before it is called. A
        // callback that retries at once can therefore start a new activation without having its
        // own callback wiped.
        var report = _activateCallback;
        _activateCallback = null;
        report?.Invoke(result, null, reason);
    }

    public void Deactivate(string reason)
    {
        // Pending files are kept; only the active flag changes.
        isActive = false;
        Log("Deactivated cloud save due to reason: " + reason);
        CloudSaveAnalytics.Send("deactivate", reason);
    }

    /// <summary>Turns cloud save off whatever its state (all saves are being deleted).</summary>
    public void ForceDeactivate()
    {
        // Unlike Deactivate, this sends no analytics event.
        isActive = false;
        Log("Force deactivated cloud save!");
    }

    // ------------------------------------------------------------------ uploads

    public bool CanSave() => isReady && isActive && Game.IsLoaded;

    /// <summary>
    /// Each refusal answers false at once and leaves lastSyncInfo as it was. A call during a
    /// running upload is skipped, not queued, so its files are covered only if they are pending or
    /// saved again later. Game.IsLoaded is tested in CanSave, not here.
    /// </summary>
    public void Save(Func<Task<Dictionary<string, string>?>>? getData, bool isPartial, Action<bool>? callback)
    {
        if (!isReady) { Log("Cloud save is not initialized! Can't save!"); callback?.Invoke(false); return; }
        if (!isActive) { Log("Cloud save is not active! Can't save!"); callback?.Invoke(false); return; }
        if (_isSyncing) { Log("Is already saving. Will skip."); callback?.Invoke(false); return; }
        // Raised before the data is fetched, so a second Save is refused during the fetch as well.
        // Each normal way out of UploadAsync has to lower it again, or no later save could start.
        _isSyncing = true;
        Log("Will start uploading save. IsPartial=" + isPartial);
        _ = UploadAsync(getData, isPartial, callback);
    }

    private async Task UploadAsync(Func<Task<Dictionary<string, string>?>>? getData, bool isPartial, Action<bool>? callback)
    {
        Dictionary<string, string>? data = null;
        // A fetch that throws is logged and then treated like one that returned null: the callback
        // gets false and no upload starts.
        try { if (getData is not null) data = await getData().OnMainThread(); }
        catch (Exception e) when (e is not OutOfMemoryException) { LogException(e, "Getting the data to upload failed"); }
        if (data is null)
        {
            Log("Either there is no data to upload or error while getting data!");
            _isSyncing = false;
            callback?.Invoke(false);
            return;
        }
        Log("Fetched data to upload. Count=" + data.Count + ". Starting upload...");
        // Only the ids in this upload leave the pending list on success. With a, b and c pending
        // and a and b uploaded, c stays for a later save.
        var ids = new List<string>(data.Keys);
        VxCloudHandler.UploadSaveData(data, isPartial, result =>
        {
            _isSyncing = false;
            var now = Now();
            if (result == VxCloudHandler.Result.Success)
            {
                Log("Successfully uploaded " + data.Count + " files!");
                foreach (var id in ids) _saveData.PendingFiles.Remove(id);
                PersistCloudState();
                lastSuccessfulSync = new SyncInfo(now, false);
            }
            else Log("Error while uploading files! Result=" + result);
            // Uses the same moment as lastSuccessfulSync, so both times agree after a success.
            // This also replaces the failed mark that a pause may have set while the upload was
            // running.
            lastSyncInfo = new SyncInfo(now, result != VxCloudHandler.Result.Success);
            // This one result switches cloud save off; other failures leave it active with the
            // files still pending, so a later save can try again.
            if (result == VxCloudHandler.Result.Fail_DeactivedDevice)
            {
                Log("We've received a fatal error. Deactivating cloud save!");
                Deactivate("sync_error");
            }
            callback?.Invoke(result == VxCloudHandler.Result.Success);
        });
    }

    public void SetPending(IEnumerable<string> ids)
    {
        // Nothing is recorded while cloud save is off, whereas both clearing methods work in
        // either state.
        if (!isActive) return;
        foreach (var id in ids) _saveData.PendingFiles.Add(id);
        PersistCloudState();
    }

    public void ClearPending(IEnumerable<string> ids)
    {
        foreach (var id in ids) _saveData.PendingFiles.Remove(id);
        PersistCloudState();
    }

    public void ClearPendingAll()
    {
        _saveData.PendingFiles.Clear();
        PersistCloudState();
    }

    /// <summary>
    /// Writes the whole state, active flag and pending list together. Code that changes _saveData
    /// directly has to call this itself, as only the isActive setter does so on its own.
    /// </summary>
    public void PersistCloudState()
    {
        Log(string.Format(CultureInfo.InvariantCulture, "Persisting cloud state: IsActive={0}, PendingFileCount={1}", _saveData.IsActive, _saveData.PendingFiles.Count));
        VxSaveLoad.SaveCloudData(_saveData);
    }

    /// <summary>A pause while an upload runs marks this session's sync failed (the upload itself goes on).</summary>
    public void OnApplicationPause()
    {
        // Written even when cloud save is off or idle, before the check that concerns only a
        // running upload.
        PersistCloudState();
        if (!isActive || !_isSyncing) return;
        Log("Application got paused while syncing. Flagging sync failed for current session");
        lastSyncInfo = new SyncInfo(Now(), true);
    }

    // ------------------------------------------------------------------ socket reconnect grace period

    public const string GracePeriodNodeName = "__cloudsave_sceneadapter";

    /// <summary>
    /// Has no behaviour of its own; it gives the node a component on which the routine can be
    /// started.
    /// </summary>
    private sealed class GracePeriodHost : Component { }

    /// <summary>
    /// Set together by StartSocketGracePeriod and cleared together by DestroyGraceNode; the routine
    /// field is what InSocketGracePeriod reads.
    /// </summary>
    private SceneNode? _graceNode;
    private Routine? _graceRoutine;

    /// <summary>A grace period after a lost socket is counting down.</summary>
    public bool InSocketGracePeriod => _graceRoutine is { IsRunning: true };

    /// <summary>
    /// Gives a lost game-server socket the application setting's seconds to come back (3 s by default) on a node that
    /// survives scene changes; <paramref name="onTimeout"/> runs when it does not. A second loss meanwhile changes nothing.
    /// </summary>
    public void StartSocketGracePeriod(Action? onTimeout)
    {
        if (InSocketGracePeriod) { Log("Socket connection failed again while in the grace period!"); return; }
        Log("Starting countdown on the socket reconnect grace period");
        _graceNode = new SceneNode(GracePeriodNodeName);
        SceneNode.DontDestroyOnLoad(_graceNode);
        _graceRoutine = _graceNode.AddComponent<GracePeriodHost>().StartRoutine(GracePeriod(ApplicationSettings.Settings.GameSparksSocketReconnectTimeout, onTimeout));
    }

    private System.Collections.IEnumerator GracePeriod(float seconds, Action? onTimeout)
    {
        float waited = 0;
        // Adds up frame times, so it ends on the first frame that reaches the limit. With 3
        // seconds and frames of 0.5, waited reaches 3.0 after six frames and the loop stops.
        while (waited < seconds)
        {
            yield return null;
            waited += Time.DeltaTime;
        }
        Log("Socket reconnect grace period timed out!");
        // Cleared before the callback, so onTimeout sees no grace period running and may start a
        // new one.
        DestroyGraceNode();
        onTimeout?.Invoke();
    }

    /// <summary>The socket came back in time: the countdown stops and its node goes; nothing runs.</summary>
    public void KillSocketGracePeriodIfActive()
    {
        if (!InSocketGracePeriod) return;
        Log("We've established connection while in the socket reconnect grace period!");
        // Stopped before the node goes, so onTimeout cannot run afterwards. Once the time has run
        // out, the check above returns and this method does nothing.
        _graceRoutine!.Stop();
        DestroyGraceNode();
    }

    private void DestroyGraceNode()
    {
        _graceRoutine = null;
        SceneNode.Destroy(_graceNode);
        _graceNode = null;
    }

    public static void Log(string message)
    {
        var line = "[Save][Cloud] " + message;
        EngineLog.Info(line);
        ErrorReporting.RecordLog(line);
    }

    /// <summary>
    /// Reports share one name, and only the exception's message text goes with them, so the message
    /// argument should say which step failed.
    /// </summary>
    public static void LogException(Exception e, string message)
    {
        EngineLog.Info("[Save][Cloud] " + message + ": " + e.Message);
        ErrorReporting.RecordException("CloudSaveException", message, new Dictionary<string, string> { ["ntq_exception_msg"] = e.Message });
    }
}

/// <summary>The one-time gems for connecting cloud save, paid at most once per install.</summary>
public static class VxCloudSaveBonus
{
    public const int FirstTimeConnectGemBonus = 100;
    public const string CollectedKey = "collected_fb_first_time_gem_bonus";

    public static bool CollectedFirstTimeGemBonus
    {
        get => ServiceLocator.Instance.TryGetService<IPersistencyService>()?.GetBool(CollectedKey) ?? false;
        set => ServiceLocator.Instance.TryGetService<IPersistencyService>()?.SetBool(CollectedKey, value, true);
    }

    /// <summary>
    /// Pays the bonus unless it was paid: the flag is checked and written (and flushed) at the moment of credit, so
    /// two flows that overlap, or a restart in between, never pay twice. True when it was paid now.
    /// </summary>
    public static bool TryAward()
    {
        if (CollectedFirstTimeGemBonus) return false;
        // The flag goes first. In the other order, a stop right after the credit would leave it
        // false, and the next call would pay another 100 gems.
        CollectedFirstTimeGemBonus = true;
        Currencies.Credit(CurrencyID.Premium, FirstTimeConnectGemBonus, EnumEconEarnType.CLOUD_SAVE);
        return true;
    }
}
