using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvane.Engine;
using Zarvo.Framework.Services;

namespace Zarvo.Korvane;

/// <summary>Game-server storage of the save: uploads, downloads, the sign-in sync and the user filter.</summary>
public interface ICloudService : IService
{
    Task<bool> Upload(IReadOnlyDictionary<string, string>? data);
    Task<Dictionary<string, string>?> Download(IReadOnlyList<string>? keys);
    Task<Dictionary<string, string>?> SyncDataWithAuth(string userId, string provider, string token, IReadOnlyList<string>? keys);
    Task<Dictionary<string, JsonElement>?> FilterUsers(int limit, int offset);
}

/// <summary>The cloud service over the game-server session: nothing is asked while the session is not signed in.</summary>
public sealed class VxNimbrelCloudService(VxNakamaSessionApi session) : StandInService, ICloudService
{
    public VxNakamaSessionApi Session { get; } = session;
    private VxNimbrelStorageApi? api;

    private VxNimbrelStorageApi Api => api ??= new VxNimbrelStorageApi(Session);

    private bool Authenticated => Session.Rpc is not null;

    public Task<bool> Upload(IReadOnlyDictionary<string, string>? data)
    {
        if (!Authenticated || data is null) return Task.FromResult(false);
        if (data.Count == 0) return Task.FromResult(true);
        return Api.Upload(data);
    }

    public Task<Dictionary<string, string>?> Download(IReadOnlyList<string>? keys) =>
        !Authenticated || keys is null || keys.Count == 0 ? Task.FromResult<Dictionary<string, string>?>(null) : Api.Download(keys);

    public Task<Dictionary<string, string>?> SyncDataWithAuth(string userId, string provider, string token, IReadOnlyList<string>? keys) =>
        !Authenticated ? Task.FromResult<Dictionary<string, string>?>(null) : Api.SyncDataWithAuth(userId, provider, token, keys ?? Array.Empty<string>());

    public Task<Dictionary<string, JsonElement>?> FilterUsers(int limit, int offset) =>
        !Authenticated ? Task.FromResult<Dictionary<string, JsonElement>?>(null) : Api.FilterUsers(limit, offset);
}

/// <summary>
/// The four remote procedures as JSON: each request built in its field order, each reply read as
/// {"status_code", "payload"} with 1 for success. A failed call or an unreadable reply answers false or null.
/// </summary>
public sealed class VxNimbrelStorageApi(VxNakamaSessionApi session)
{
    /// <summary>The largest reply read (a whole save); a longer one is refused unread.</summary>
    public const int MaxReplyLength = 16 * 1024 * 1024;

    /// <summary>Whether the comparison with the remote save is settled (uploads wait for it).</summary>
    public static Func<bool> ComparisonSettled = () => VxSaveLoad.cloudManager?.AlreadyComparedSaveData ?? false;

    /// <summary>The binding an upload carries: 2 while cloud save is on, 1 for the camp published for friends.</summary>
    public static Func<int> Binding = () => VxSaveLoad.cloudManager?.isActive == true ? 2 : 1;

    /// <summary>The provider a save belongs to: the bound one, Facebook first; empty without one.</summary>
    public static string BoundProvider()
    {
        var locator = ServiceLocator.Instance;
        if (locator.TryGetService<IFacebook>() is { IsBound: true }) return "Facebook";
        if (locator.TryGetService<IApple>() is { IsBound: true }) return "Apple";
        return "";
    }

    public async Task<bool> Upload(IReadOnlyDictionary<string, string> data)
    {
        // Until the comparison with the remote save is settled nothing may overwrite the cloud save; the camp
        // published for friends (binding 1) is no part of it and goes up all the same.
        int binding = Binding();
        if (binding == 2 && !ComparisonSettled()) return false;
        var files = new JsonObject();
        foreach (var (id, text) in data) files[id] = text;
        var request = new JsonObject { ["data"] = files, ["binding"] = binding, ["provider"] = BoundProvider() };
        return await Call("save_upload", request).OnMainThread() is { Status: 1 };
    }

    public async Task<Dictionary<string, string>?> Download(IReadOnlyList<string> keys) =>
        await Call("save_download", new JsonObject { ["keys"] = Keys(keys) }).OnMainThread() is { Status: 1 } reply ? Files(reply.Payload) : null;

    public async Task<Dictionary<string, string>?> SyncDataWithAuth(string userId, string provider, string token, IReadOnlyList<string> keys)
    {
        var request = new JsonObject
        {
            ["userId"] = userId, ["provider"] = provider, ["token"] = token, ["keys"] = Keys(keys),
            ["nbUserId"] = session.session?.UserId ?? "",
        };
        return await Call("sync_data_with_auth", request).OnMainThread() is { Status: 1 } reply ? Files(reply.Payload) : null;
    }

    public async Task<Dictionary<string, JsonElement>?> FilterUsers(int limit, int offset)
    {
        if (await Call("filter_users", new JsonObject { ["limit"] = limit, ["offset"] = offset }).OnMainThread() is not { Status: 1 } reply) return null;
        if (reply.Payload is not { ValueKind: JsonValueKind.Object } p) return null;
        var map = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var e in p.EnumerateObject()) map[e.Name] = e.Value.Clone();
        return map;
    }

    private static JsonArray Keys(IReadOnlyList<string> keys)
    {
        var a = new JsonArray();
        foreach (var k in keys) a.Add(k);
        return a;
    }

    private static Dictionary<string, string>? Files(JsonElement? payload)
    {
        if (payload is not { ValueKind: JsonValueKind.Object } p) return null;
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var e in p.EnumerateObject())
        {
            if (e.Value.ValueKind != JsonValueKind.String) return null;
            map[e.Name] = e.Value.GetString()!;
        }
        return map;
    }

    private readonly record struct Reply(int Status, JsonElement? Payload);

    private async Task<Reply?> Call(string name, JsonObject request)
    {
        try
        {
            if (session.Rpc is not { } rpc) return null;
            var text = await rpc(name, request.ToJsonString()).OnMainThread();
            if (text is null || text.Length > MaxReplyLength) return null;
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("status_code", out var code) || !code.TryGetInt32(out int status)) return null;
            JsonElement? payload = root.TryGetProperty("payload", out var p) ? p.Clone() : null;
            return new Reply(status, payload);
        }
        catch (Exception e) when (e is JsonException or HttpRequestException or TaskCanceledException or InvalidOperationException)
        {
            EngineLog.Debug("[Cloud] " + name + " failed: " + e.GetType().Name);
            return null;
        }
    }
}

/// <summary>
/// The guarded layer over the cloud service: one upload and one download (or sync) at a time, the owed camp upload
/// for friends, and results turned into callbacks. Nothing throws to its callers.
/// </summary>
public static class VxNimbrelCloudSave
{
    public const string DirtyKey = "nimbrel_cloud_dirty";
    public const string CampKey = "Level_Home";
    public const string OwnedMonstersKey = "_ownedMonsters";

    private static bool _isUploading, _isDownloading;

    /// <summary>Whether the player's camp profile is set (a camp name), so friends may visit it.</summary>
    public static Func<bool> CampProfileSet = VxNakamaFriendService.HasCampProfile;

    public static bool IsUploading => _isUploading;
    public static bool IsDownloading => _isDownloading;

    private static ICloudService? Service() => ServiceLocator.Instance.TryGetService<ICloudService>();

    public static bool IsDirty() => Preferences.GetInt(DirtyKey, 0) == 1;

    public static void SetDirty(bool value)
    {
        Preferences.SetInt(DirtyKey, value ? 1 : 0);
        Preferences.Save();
    }

    public static async void UploadSave(IReadOnlyDictionary<string, string> data, Action<bool, string?>? callback)
    {
        if (_isUploading) { callback?.Invoke(false, null); return; }
        _isUploading = true;
        bool ok = false;
        string? error = null;
        try { ok = Service() is { } s && await s.Upload(data).OnMainThread(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ErrorReporting.RecordException(e);
            error = e.Message;
        }
        _isUploading = false;
        Answer(() => callback?.Invoke(ok, error));
    }

    public static async void SyncDataWithAuth(string userId, string provider, string token, IReadOnlyList<string>? keys, Action<Dictionary<string, string>?>? callback)
    {
        if (_isDownloading) { callback?.Invoke(null); return; }
        _isDownloading = true;
        Dictionary<string, string>? result = null;
        try { if (Service() is { } s) result = await s.SyncDataWithAuth(userId, provider, token, keys).OnMainThread(); }
        catch (Exception e) when (e is not OutOfMemoryException) { ErrorReporting.RecordException(e); }
        _isDownloading = false;
        Answer(() => callback?.Invoke(result));
    }

    public static async void DownloadCampAndRavovidus(Action<Dictionary<string, string>?>? callback)
    {
        if (_isDownloading || !CampProfileSet()) { callback?.Invoke(null); return; }
        _isDownloading = true;
        Dictionary<string, string>? result = null;
        try { if (Service() is { } s) result = await s.Download([CampKey, OwnedMonstersKey]).OnMainThread(); }
        catch (Exception e) when (e is not OutOfMemoryException) { ErrorReporting.RecordException(e); }
        _isDownloading = false;
        Answer(() => callback?.Invoke(result));
    }

    public static async void FilterUsers(int limit, int offset, Action<Dictionary<string, JsonElement>?>? callback)
    {
        if (_isDownloading) { callback?.Invoke(null); return; }
        _isDownloading = true;
        Dictionary<string, JsonElement>? result = null;
        try { if (Service() is { } s) result = await s.FilterUsers(limit, offset).OnMainThread(); }
        catch (Exception e) when (e is not OutOfMemoryException) { ErrorReporting.RecordException(e); }
        _isDownloading = false;
        Answer(() => callback?.Invoke(result));
    }

    /// <summary>
    /// Runs a caller's callback at the end of a call: these calls are fire-and-forget, so a callback that throws is
    /// recorded here instead of reaching the process (an engine shut down under a pending call, for one).
    /// </summary>
    private static void Answer(Action answer)
    {
        try { answer(); }
        catch (Exception e) when (e is not OutOfMemoryException) { ErrorReporting.RecordException(e); }
    }

    /// <summary>
    /// Publishes the camp and its creatures for friends, when the player has a camp profile and no upload runs. The
    /// upload stays owed (the dirty flag) until one succeeds.
    /// </summary>
    /// <summary>Whether an upload of the camp for friends would start now (a camp profile is set and none runs).</summary>
    public static bool MayUploadCamp => CampProfileSet() && !_isUploading;

    public static async void UploadCampAndRavovidus()
    {
        if (!CampProfileSet() || _isUploading) return;
        try
        {
            SetDirty(true);
            if (!VxSaveLoad.StoreOn) return;
            var camp = CompressFile(Zarvo.Framework.Services.ABTest.AlternateGardenABTest.GardenName());
            var monsters = CompressFile(OwnedMonstersKey);
            if (camp is null || monsters is null)
            {
                EngineLog.Info("[CloudSave] The camp goes up for friends once it has " + (camp is null ? "a saved camp." : "creatures."));
                return;
            }
            var data = new Dictionary<string, string>(StringComparer.Ordinal) { [CampKey] = camp, [OwnedMonstersKey] = monsters };
            AddCompressedMetadataJson(data);
            _isUploading = true;
            bool ok = Service() is { } s && await s.Upload(data).OnMainThread();
            SetDirty(!ok);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ErrorReporting.RecordException(e);
            SetDirty(true);
        }
        finally { _isUploading = false; }
    }

    /// <summary>The upload text of a stored file; null when it is empty or cannot be written.</summary>
    private static string? CompressFile(string fileId)
    {
        var tree = VxSaveLoad.Store!.GetGameState(fileId);
        // A saved file's bytes are compressed as they stand: the camp's text is not made again as a string.
        return tree.IsEmpty() ? null : VxSaveLoad.CompressTree(tree);
    }

    /// <summary>Adds the metadata while cloud save can save; any step that fails leaves it out.</summary>
    public static void AddCompressedMetadataJson(Dictionary<string, string> data)
    {
        if (VxSaveLoad.cloudManager?.CanSave() != true) return;
        if (VxSaveLoad.Compress(VxSaveMetaData.CreateNow().ToJson()) is { } meta) data[VxCloudHandler.SAVE_METADATA_KEY] = meta;
    }

    internal static void ResetForTests()
    {
        _isUploading = _isDownloading = false;
        CampProfileSet = VxNakamaFriendService.HasCampProfile;
    }
}

/// <summary>Adds the save metadata to uploads and reads a conflict out of a remote reply.</summary>
public static class VxCloudHandler
{
    public const string SAVE_METADATA_KEY = "save_metadata";

    public enum Result { Success = 0, Fail_BackendException = 1, Fail_DeactivedDevice = 2, Fail_Serialization = 3, Fail_NoRemoteData = 4, Fail_MissingFiles = 5, Fail_IO = 6 }

    public static VxSaveMetaData CreateMetaData() => VxSaveMetaData.CreateNow();

    public static void UploadSaveData(Dictionary<string, string> data, bool isPartial, Action<Result>? callback)
    {
        _ = isPartial;
        EngineLog.Info("[CloudSave] Uploading save data");
        var json = CreateMetaData().ToJson();
        if (string.IsNullOrEmpty(json))
        {
            EngineLog.Info("[CloudSave] Couldn't serialize meta data");
            callback?.Invoke(Result.Fail_Serialization);
            return;
        }
        if (VxSaveLoad.Compress(json) is not { } meta)
        {
            EngineLog.Error("[CloudSave] Save data save_metadata couldn't be serialized");
            callback?.Invoke(Result.Fail_Serialization);
            return;
        }
        data[SAVE_METADATA_KEY] = meta;
        VxNimbrelCloudSave.UploadSave(data, (ok, error) =>
        {
            if (ok) EngineLog.Info("[CloudSave] Save is uploaded.");
            else EngineLog.Info("[CloudSave] Save is failed " + (error ?? ""));
            callback?.Invoke(ok ? Result.Success : Result.Fail_BackendException);
        });
    }

    /// <summary>The conflict a remote reply describes, or null when it carries no readable metadata.</summary>
    public static VxCloudSaveMismatch? CreateMismatchData(IReadOnlyDictionary<string, string>? remoteData)
    {
        if (remoteData is null || !remoteData.TryGetValue(SAVE_METADATA_KEY, out var entry)) return null;
        byte[] bytes;
        try { bytes = Convert.FromBase64String(entry); }
        catch (FormatException e)
        {
            // A plain JSON text is still accepted, once the failed decoding is on record.
            ErrorReporting.RecordException(e);
            bytes = Encoding.UTF8.GetBytes(entry);
        }
        var text = VxSaveLoad.IsGZipped(bytes) ? VxSaveLoad.Decompress(bytes) : Encoding.UTF8.GetString(bytes);
        if (VxSaveMetaData.FromJson(text) is not { } remote) return null;
        return new VxCloudSaveMismatch(CreateMetaData(), remote, remoteData);
    }
}
