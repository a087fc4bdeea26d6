using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Database;

namespace Zarvo.Korvane;

/// <summary>The summary of a save that travels with every upload, so two saves can be compared without reading them.</summary>
public sealed class VxSaveMetaData
{
    public const string FriendTagKey = "FRIEND_TAG";

    public DateTimeOffset date { get; set; }
    public int stars { get; set; }
    public int ravoviduPower { get; set; }
    public string appVersion { get; set; } = "";
    public string? friendTag { get; set; }
    public string? nimbrelId { get; set; }
    public int homePoints { get; set; }

    // Generated metadata (the native build has no reflection over the record); the text is the reflection path's.
    internal static readonly JsonSerializerOptions Options = new()
    {
        MaxDepth = 8,
        NumberHandling = JsonNumberHandling.Strict,
        TypeInfoResolver = global::Zarvo.Framework.Core.VxJson.GeneratedFirst(SaveMetaDataJsonContext.Default),
    };

    public string ToJson() => JsonSerializer.Serialize(this, Options);

    /// <summary>The record of a JSON object, or null when the text is no metadata object.</summary>
    public static VxSaveMetaData? FromJson(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            return doc.RootElement.Deserialize<VxSaveMetaData>(Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException) { return null; }
    }

    /// <summary>The metadata of the running game.</summary>
    public static VxSaveMetaData CreateNow()
    {
        var db = ServiceLocator.Instance.TryGetService<IPersistencyService>();
        return new VxSaveMetaData
        {
            date = DateTimeOffset.Now,
            stars = LevelDataManager.TotalStarsEarned,
            ravoviduPower = LevelDataManager.GetTotalCreaturePowerInCurrentCamp(),
            appVersion = AppSettings.version ?? "",
            friendTag = db?.GetString(FriendTagKey, null),
            nimbrelId = db?.GetString(GameServerClient.UserIdKey, null),
            homePoints = HomePoints(),
        };
    }

    /// <summary>
    /// The camp's points: read off the camp while it is the level loaded, else the last reading. An upload can leave
    /// while no level is loaded (at quit, between scenes) or while the player is away, and a save marked with no
    /// points, or an away level's, would lose the most-progress comparison on the next machine.
    /// </summary>
    private static int HomePoints() => Game.CurrentLevel is { } level && level.IsHomeLevel() ? level.Points : Level.LastHomePoints;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "[VxSaveMetaData: date={0}, stars={1}, ravoviduPower={2}, appVersion={3}, friendTag={4}, nimbrelId={5}, homePoints={6}]",
        date, stars, ravoviduPower, appVersion, friendTag, nimbrelId, homePoints);
}

/// <summary>A local save that may be behind the one on the server: both summaries and the whole remote reply.</summary>
public sealed class VxCloudSaveMismatch(VxSaveMetaData localMetadata, VxSaveMetaData remoteMetadata, IReadOnlyDictionary<string, string> remoteData)
{
    public enum Action { LoadFromRemote = 0, OverrideRemoteWithLocal = 1, KeepLocalAndDisconnect = 2 }

    public VxSaveMetaData localMetadata { get; } = localMetadata;
    public VxSaveMetaData remoteMetadata { get; } = remoteMetadata;
    public IReadOnlyDictionary<string, string> remoteData { get; } = remoteData;

    public override string ToString() => "[VxCloudSaveMismatch] localMetadata:" + localMetadata + ", remoteMetadata:" + remoteMetadata + ", ";
}

[JsonSerializable(typeof(VxSaveMetaData))]
internal sealed partial class SaveMetaDataJsonContext : JsonSerializerContext;
