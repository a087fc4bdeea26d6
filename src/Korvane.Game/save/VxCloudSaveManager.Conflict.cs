using System.Text;
using Korvane.Engine;
using Zarvo.Framework.Services;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>A downloaded save split by its encoding: legacy binary records and key trees.</summary>
public readonly record struct CloudSaveSplitData(Dictionary<string, byte[]> dataBinary, Dictionary<string, VxSyncObject> dataSyncObject);

/// <summary>
/// The comparison of the local save with the remote one, the rule that decides whether the player is asked, and the
/// three ways of settling a conflict. A download checks every remote file first, keeps a copy of the local store,
/// and replaces all files in one batch: any file that does not read refuses the whole download and nothing local
/// changes.
/// </summary>
public sealed partial class VxCloudSaveManager
{
    /// <summary>
    /// The world map's save-compatibility check: it gets the conflict and a step to run before its dialog opens.
    /// Until the map's dialog is there, nothing asks and the comparison stays open (nothing is uploaded).
    /// </summary>
    public static Action<VxCloudSaveMismatch, Action>? VerifySaveCompatibility { get; set; }

    private bool _isComparing;

    /// <summary>The identity a comparison verifies with: the bound provider's user id, provider name and token.</summary>
    private static (string UserId, string Provider, string Token)? BoundIdentity()
    {
        var locator = ServiceLocator.Instance;
        if (locator.TryGetService<IFacebook>() is { IsBound: true } fb) return (fb.UserId, "Facebook", fb.AccessToken);
        if (locator.TryGetService<IApple>() is { IsBound: true } apple) return (apple.UserId, "Apple", apple.AccessToken);
        return null;
    }

    /// <summary>Once per run at the home camp: is the remote save ahead of this one? Until that is settled nothing uploads.</summary>
    public void CompareLocalAndRemoteSave()
    {
        if (!isActive || !isReady || _isActivating || AlreadyComparedSaveData)
        {
            AlreadyComparedSaveData = true;
            Log("[CompareLocalAndRemoteSave] Cloud save is not ready!");
            return;
        }
        if (BoundIdentity() is not { } id)
        {
            AlreadyComparedSaveData = true;
            return;
        }
        // One question at a time: an arrival and a sign-in close together ask once.
        if (_isComparing) return;
        _isComparing = true;
        VxNimbrelCloudSave.SyncDataWithAuth(id.UserId, id.Provider, id.Token, Array.Empty<string>(), remote =>
        {
            _isComparing = false;
            if (remote is null)
            {
                // No answer (no session yet, or the server did not reply): the comparison stays open, so this save
                // cannot go up over a cloud save that may be ahead of it; the next arrival or sign-in asks again.
                ErrorReporting.RecordException("VerifyDataWithAuth", "VerifyDataWithAuth Error - userId:" + id.UserId + ", provider:" + id.Provider + ", e:no reply");
                Log("[CompareLocalAndRemoteSave] No answer from the server; the comparison is asked again later.");
                return;
            }
            Log("[CompareLocalAndRemoteSave] Remote data :" + string.Join(",", remote.Keys));
            if (IsDataValid(remote) && VxCloudHandler.CreateMismatchData(remote) is { } mismatch && IsLowLevelSave(mismatch))
            {
                Log("[CompareLocalAndRemoteSave] VerifySaveCompatibility");
                if (VerifySaveCompatibility is not { } verify) return;
                if (PopupManager.Exists && PopupManager.Instance is { } popups) popups.IsNoPopUps = true;
                verify(mismatch, () =>
                {
                    GuideMask.HideAll();
                    if (PopupManager.Exists && PopupManager.Instance is { } p)
                    {
                        p.HideAllPopups();
                        p.IsNoPopUps = false;
                    }
                });
                return;
            }
            AlreadyComparedSaveData = true;
        });
    }

    /// <summary>The local save is behind: fewer stars, less creature power, or fewer home points than a remote camp that has some.</summary>
    public static bool IsLowLevelSave(VxCloudSaveMismatch mismatch)
    {
        Log("[CompareLocalAndRemoteSave] IsLowLevelSave - mismatch: " + mismatch);
        var local = mismatch.localMetadata;
        var remote = mismatch.remoteMetadata;
        if (local.stars < remote.stars) return true;
        if (local.ravoviduPower < remote.ravoviduPower) return true;
        return remote.homePoints != 0 && local.homePoints < remote.homePoints;
    }

    public static bool IsDataValid(IReadOnlyDictionary<string, string>? data) => data is not null && data.ContainsKey(VxCloudHandler.SAVE_METADATA_KEY);

    /// <summary>Settles a conflict; the callback always comes, with the real outcome.</summary>
    public void ResolveMismatch(VxCloudSaveMismatch mismatchData, VxCloudSaveMismatch.Action chosenOption, Action<bool, string?>? callback)
    {
        switch (chosenOption)
        {
            case VxCloudSaveMismatch.Action.KeepLocalAndDisconnect:
                Log("Keeping local save. Cloud save is not activated!");
                isActive = false;
                _isActivating = false;
                AlreadyComparedSaveData = true;
                callback?.Invoke(true, null);
                return;
            case VxCloudSaveMismatch.Action.OverrideRemoteWithLocal:
                Log("Uploading local save! Cloud is activated!");
                isActive = true;
                _isActivating = false;
                AlreadyComparedSaveData = true;
                // The answer is whether the upload went through, and it always comes.
                VxSaveLoad.CloudSaveAll(ok => callback?.Invoke(ok, ok ? null : "upload_failed"));
                return;
            default:
                LoadFromRemote(mismatchData, callback);
                return;
        }
    }

    private void FailDownload(string reason, Action<bool, string?>? callback)
    {
        _isActivating = false;
        callback?.Invoke(false, reason);
    }

    private void LoadFromRemote(VxCloudSaveMismatch mismatch, Action<bool, string?>? callback)
    {
        var remote = mismatch.remoteData;
        Log("Download remote save: [" + string.Join(", ", remote.Keys) + "]");
        if (!VxSyncManager.IsEnabled)
        {
            Log("VxSyncManager was turned off! Turning it back on");
            VxSyncManager.SetEnabled(true);
        }
        if (SplitMigratedData(remote) is not { } split)
        {
            Log("Failed to remote split data! Aborting download");
            FailDownload("fail_split", callback);
            return;
        }
        Log("Remote data is split by their encoding");
        Log("Base64 encoded files: [" + split.dataBinary.Count + "]");
        Log("Json encoded files: [" + split.dataSyncObject.Count + "]");
        var converted = new Dictionary<string, VxSyncObject>(StringComparer.Ordinal);
        if (split.dataBinary.Count > 0)
        {
            var binary = new Dictionary<string, byte[]?>(StringComparer.Ordinal);
            foreach (var (id, bytes) in split.dataBinary) binary[id] = bytes;
            converted = VxSaveLoad.DeserializeSaveDataIntoSyncObjects(binary);
            if (converted.Count != split.dataBinary.Count)
            {
                Log("Failed to migrate save data into SyncObjects! Aborting download");
                FailDownload("fail_syncobject", callback);
                return;
            }
        }
        Log("Migrated save data into SyncObjects");
        var merged = new Dictionary<string, VxSyncObject>(split.dataSyncObject, StringComparer.Ordinal);
        foreach (var (id, tree) in converted)
        {
            if (merged.ContainsKey(id)) Log("Found a save file as both base64 and json. Choosing the json value! Key=" + id);
            else merged[id] = tree;
        }
        if (CheckTrees(merged) is { } bad)
        {
            Log("The remote file '" + bad + "' does not read as its record. Aborting download");
            FailDownload("fail_split", callback);
            return;
        }
        CloudSaveAnalytics.Send("download", (mismatch.localMetadata.nimbrelId ?? "") + ">" + (mismatch.remoteMetadata.nimbrelId ?? ""));
        Log("Remote data is ready. We will be saving locally");
        if (!ReplaceStore(merged))
        {
            Log("Failed to save remote data locally! Aborting download!");
            FailDownload("local_save", callback);
            return;
        }
        isActive = true;
        _isActivating = false;
        AlreadyComparedSaveData = true;
        if (converted.Count > 0)
        {
            Log("Some of the files needed migration. We will upload them back to cloud!");
            VxSaveLoad.CloudSaveAll(null);
        }
        Log("Remote data is saved to disk successfully! Cloud save is active");
        callback?.Invoke(true, null);
    }

    /// <summary>
    /// Reads every remote tree into a scratch record of its file's type; the id of the first that fails (or would
    /// empty a protected file), else null. Nothing is written.
    /// </summary>
    private static string? CheckTrees(IReadOnlyDictionary<string, VxSyncObject> trees)
    {
        foreach (var (id, tree) in trees)
        {
            if (!VxSaveLoad.IsValidFileId(id)) return id;
            if (id == VxCloudHandler.SAVE_METADATA_KEY) continue;
            if (VxSyncManager.IsFileProtected(id) && WouldEmpty(id, tree)) return id;
            var type = VxSaveLoad.GetDataType(id);
            if (type is null || !typeof(ISyncObject).IsAssignableFrom(type) || type.GetConstructor(Type.EmptyTypes) is null) continue;
            try { ((ISyncObject)Activator.CreateInstance(type)!).Import(new VxSyncObject(tree)); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                LogException(e, "The remote file '" + id + "' does not read");
                return id;
            }
        }
        return null;
    }

    /// <summary>
    /// Whether a remote tree would empty a protected file: an empty tree, or a camp without its level. A creature
    /// list with no creature is a real save (a player who has none yet) and goes through.
    /// </summary>
    private static bool WouldEmpty(string id, VxSyncObject tree) =>
        tree.IsEmpty() || (id != VxNimbrelCloudSave.OwnedMonstersKey && !VxSyncManager.SyncObjectHasData(id, tree));

    /// <summary>Keeps a copy of the local store, then replaces every file with the remote set in one batch and flushes it.</summary>
    private static bool ReplaceStore(IReadOnlyDictionary<string, VxSyncObject> trees)
    {
        if (VxSaveLoad.Store is not { } store) return false;
        if (store is VxSyncManagerSQLite sqlite && sqlite.BackUpNow() is { } copy)
            Log("The local save is kept aside at " + VxStoreBackups.RetiredPath(sqlite.DatabaseInfo.dbPath, copy));
        var batch = new VxSyncAction(SyncType.Asynchronous);
        try
        {
            foreach (var id in store.GetFilenames())
                if (!trees.ContainsKey(id) && id != VxSaveLoad.CLOUD_STATE) batch.Add(new SyncAction_ClearFile(id));
            foreach (var (id, tree) in trees) batch.Add(new SyncAction_ReplaceFile(id, tree));
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            LogException(e, "The download would break a protected file");
            return false;
        }
        if (!store.ApplyActionToGameState(batch, null) || !store.FlushNow()) return false;
        if (store is VxSyncManagerSQLite replaced)
        {
            // The backups hold the local game that was replaced: no damaged file of the downloaded one may come back
            // from them. They are kept out of the rotation, and a first backup of the downloaded game is taken.
            VxStoreBackups.Retire(replaced.DatabaseInfo.dbPath);
            replaced.BackUpNow();
        }
        return true;
    }

    /// <summary>Splits a remote map by encoding; null when any entry is not Base64 or is gzip data that is no JSON object.</summary>
    public static CloudSaveSplitData? SplitMigratedData(IReadOnlyDictionary<string, string>? saveData)
    {
        if (saveData is null) return null;
        var binary = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var trees = new Dictionary<string, VxSyncObject>(StringComparer.Ordinal);
        foreach (var (id, text) in saveData)
        {
            if (string.IsNullOrEmpty(text))
            {
                Log("Found empty file: Key=" + id);
                continue;
            }
            bool valid = VxSaveLoad.IsValidFileId(id);
            if (valid && TryConvertFromBase64(text) is { } bytes)
            {
                if (VxSaveLoad.IsGZipped(bytes))
                {
                    if (TryConvertFromJson(VxSaveLoad.Decompress(bytes)) is { } tree) trees[id] = tree;
                    else valid = false;
                }
                else binary[id] = bytes;
            }
            else valid = false;
            if (!valid)
            {
                ErrorReporting.RecordException("InvalidCloudDataFormat", "Failed to deserialize", new Dictionary<string, string> { ["filename"] = id });
                return null;
            }
        }
        return new CloudSaveSplitData(binary, trees);
    }

    public static byte[]? TryConvertFromBase64(string? base64Str)
    {
        if (base64Str is null) return null;
        try { return Convert.FromBase64String(base64Str); }
        catch (FormatException e)
        {
            ErrorReporting.RecordException(e);
            return null;
        }
    }

    /// <summary>A key tree from JSON text (size and depth limited), or null when it is no JSON object.</summary>
    public static VxSyncObject? TryConvertFromJson(string? jsonStr)
    {
        if (jsonStr is null) return null;
        var tree = VxSaveLoad.ParseRemoteTree(jsonStr);
        if (tree is null) Log("Cloud save data is corrupt!");
        return tree;
    }
}

/// <summary>Whether a save of one app version may be loaded by another: the local version must be the same or newer.</summary>
public static class VxCloudSaveVersionChecker
{
    public enum Result { Error = 0, Allowed = 1, NotAllowed = 2 }

    public static Task<Result> CanSync(Version local, Version remote) =>
        Task.FromResult(local.CompareTo(remote) >= 0 ? Result.Allowed : Result.Error);

    /// <summary>A version from its text ("1.2", "1.2.0.4"); null when it does not read.</summary>
    public static Version? Parse(string? text) => Version.TryParse(text?.Trim(), out var v) ? v : null;
}

/// <summary>An allowed-versions list: two versions may sync when both are on it (with fewer than two listed, only equal ones).</summary>
public sealed class VxCloudSaveVersionRule(string allowedVersions)
{
    public string AllowedVersions { get; } = allowedVersions;
    private List<Version>? parsed;
    private bool tried;

    public bool CanSync(Version a, Version b)
    {
        if (!tried)
        {
            tried = true;
            var list = new List<Version>();
            foreach (var part in AllowedVersions.Split(','))
            {
                if (VxCloudSaveVersionChecker.Parse(part) is not { } v)
                {
                    ErrorReporting.RecordException("CloudVersionRule", "The allowed version '" + part + "' does not read.");
                    list = null;
                    break;
                }
                list.Add(v);
            }
            parsed = list;
        }
        if (parsed is not { Count: >= 2 } versions) return a.Equals(b);
        return versions.Contains(a) && versions.Contains(b);
    }
}
