using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zarvo.Woolstack;

/// <summary>
/// The tile player's record tree as one compact JSON text: every record's keys in the order its fields are declared,
/// dictionaries as an object of two equal-length lists <c>keys</c> and <c>values</c>. Reading starts from a new record
/// and lets each key present overwrite its field, so a key that is missing keeps the new-record value and unknown keys
/// are ignored. Text that does not parse, or a dictionary whose lists differ in length or repeat a key, throws
/// <see cref="JsonException"/>.
/// </summary>
public static class TileSaveJson
{
    public const string UnequalListsMessage = "Make sure that both key and value types are serializable.";

    // The record's readers and writers are generated at build time (TileSaveJsonContext): no reflection over the
    // record types and no code emitted for their fields when the game runs.
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        TypeInfoResolver = TileSaveJsonContext.Default,
        Converters = { new KeysValuesConverter<int>(), new KeysValuesConverter<GameItemType>() },
    };

    public static string Write(UserData data) => JsonSerializer.Serialize(data, Options);

    // The buffer and writer of WriteKept, and the text it returned last with its bytes.
    private static readonly object s_keptLock = new();
    private static readonly System.Buffers.ArrayBufferWriter<byte> s_keptBuffer = new(16 * 1024);
    private static Utf8JsonWriter? s_keptWriter;
    private static byte[] s_keptBytes = [];
    private static int s_keptLength;
    private static string? s_keptText;

    /// <summary>
    /// The text <see cref="Write"/> gives, written by <see cref="TileTreeWriter"/> into a buffer kept from call to call:
    /// a text the same as the last one this returned is that same string, so a record that did not change costs nothing.
    /// </summary>
    public static string WriteKept(UserData data)
    {
        lock (s_keptLock)
        {
            s_keptBuffer.ResetWrittenCount();
            if (s_keptWriter is null) s_keptWriter = new Utf8JsonWriter(s_keptBuffer, new JsonWriterOptions { Encoder = Options.Encoder, Indented = Options.WriteIndented, MaxDepth = Options.MaxDepth });
            else s_keptWriter.Reset(s_keptBuffer);
            TileTreeWriter.Write(s_keptWriter, data);
            s_keptWriter.Flush();
            var written = s_keptBuffer.WrittenSpan;
            if (s_keptText is not null && written.SequenceEqual(s_keptBytes.AsSpan(0, s_keptLength))) return s_keptText;
            if (s_keptBytes.Length < written.Length) s_keptBytes = new byte[Math.Max(written.Length, s_keptBytes.Length * 2)];
            written.CopyTo(s_keptBytes);
            s_keptLength = written.Length;
            return s_keptText = System.Text.Encoding.UTF8.GetString(written);
        }
    }

    /// <summary>Builds the reader's and writer's metadata for the record ahead of its first save (see <see cref="JsonWarm"/>).</summary>
    internal static void ReadyJson() => JsonWarm.Ready(Options, typeof(UserData));

    /// <summary>Record types whose metadata one slice of <see cref="ReadyInSlices"/> builds.</summary>
    private const int TypesASlice = 12;

    /// <summary>Parts of the record one slice of <see cref="ReadyInSlices"/> writes.</summary>
    private const int PartsASlice = 4;

    /// <summary>
    /// Readies the record's JSON code on this thread ahead of its first save, in slices: the metadata a few types at a
    /// time, then one write of a new record of this call's own. Nothing of the game is touched.
    /// </summary>
    public static System.Collections.IEnumerator ReadyInSlices()
    {
        var types = JsonWarm.ReadyInSlices(Options, typeof(UserData), TypesASlice);
        while (types.MoveNext()) yield return null;
        // Each part of the record written on its own first, so the whole record's first write runs code already run.
        for (int i = 0; i < WarmParts.Length; i++)
        {
            if (i % PartsASlice == 0) yield return null;
            var value = WarmParts[i]();
            JsonSerializer.Serialize(value, value.GetType(), Options);
        }
        yield return null;
        Write(new UserData());
    }

    // The record's parts, new, in the order the record declares them.
    private static readonly Func<object>[] WarmParts =
    [
        static () => new UserCommonData(), static () => new UserDailyData(), static () => new UserSettingData(), static () => new UserLoginData(),
        static () => new UserStageData(), static () => new UserSkinData(), static () => new UserLogData(), static () => new UserMissionData(),
        static () => new UserFarmData(), static () => new UserStarBoxHistoryData(), static () => new UserPickGameHistory(),
        static () => new UserStarPassRewardHistory(), static () => new UserBuyCount(), static () => new UserAdData(),
        static () => new UserRankingData(), static () => new UserTutorialHistory(),
    ];

    /// <summary>
    /// Starts, on another core, one write and one read of a new record: the JSON code's first run for the record, which
    /// the player data's load step otherwise pays in its frame. The record is this call's own; nothing of the game is
    /// touched, and a failure only means no head start.
    /// </summary>
    public static void WarmAhead() => System.Threading.Tasks.Task.Run(static () =>
    {
        try { Read(Write(new UserData())); }
        catch (Exception e) { global::Korvane.Engine.EngineLog.Info("[Woolstack] The record's JSON warm-up stopped: " + e.Message); }
    });

    /// <summary>The tree of a text; every sub-record exists afterwards (a null in the text reads as a new record).</summary>
    public static UserData Read(string text)
    {
        var d = JsonSerializer.Deserialize<UserData>(text, Options) ?? throw new JsonException("The tile record is null.");
        Repair(d);
        return d;
    }

    private static void Repair(UserData d)
    {
        d.commonData ??= new(); d.dailyData ??= new(); d.settingData ??= new(); d.loginData ??= new();
        d.stageData ??= new(); d.skinData ??= new(); d.logData ??= new(); d.userMissionData ??= new();
        d.userFarmData ??= new(); d.userStarBoxHistoryHistoryData ??= new(); d.userPickGameHistoryData ??= new();
        d.UserStarPassRewardHistory ??= new(); d.UserBuyCount ??= new(); d.userAdData ??= new();
        d.UserRankingData ??= new(); d.UserTutorialHistory ??= new();
        d.commonData.nickName ??= "";
        d.loginData.registerTime ??= ""; d.loginData.prevAccessTime ??= ""; d.loginData.lastAccessTime ??= "";
        d.userFarmData.nextSheepTime ??= "";
        var s = d.stageData;
        s.playCountInfo ??= new(); s.clearStarInfo ??= new(); s.clearedLevelPlayCount ??= new();
        var k = d.skinData;
        k.unlockedTileArts ??= new(); k.tileArtUnlockProgress ??= new(); k.unlockedBackground ??= new(); k.backgroundUnlockProgress ??= new();
        d.logData.itemUseCount ??= new();
        d.userMissionData.missionInfoList ??= new();
        d.userMissionData.missionInfoList.RemoveAll(m => m is null);
        d.userFarmData.userFarmFieldTimeData ??= new();
        var b = d.userStarBoxHistoryHistoryData;
        b.dicUserStarBoxRewardHistory ??= new(); b.dicUserStarBoxLevel ??= new(); b.dicUserReachedStarBoxSheepHistory ??= new();
        d.userPickGameHistoryData.dicPickGameRewardHistory ??= new();
        d.UserStarPassRewardHistory.dicUserStarPassRewardHistory ??= new();
        d.UserBuyCount.startPackCloseTime ??= new(); d.UserBuyCount.productBuyInfos ??= new();
        d.UserBuyCount.productBuyInfos.RemoveAll(p => p is null);
        d.userAdData.adRefreshTime ??= new(); d.userAdData.adCountResetTime ??= new();
        d.UserRankingData.rankStartTime ??= new();
        d.UserRankingData.rankingDatas?.RemoveAll(r => r is null);
        d.UserTutorialHistory.tutorialHistory ??= new();
    }

    /// <summary>A dictionary to and from {"keys":[...],"values":[...]}; keys and values as numbers.</summary>
    private sealed class KeysValuesConverter<TKey> : JsonConverter<Dictionary<TKey, int>> where TKey : notnull
    {
        public override Dictionary<TKey, int> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("A dictionary must be an object of keys and values.");
            List<int>? keys = null, values = null;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("A dictionary must be an object of keys and values.");
                string? name = reader.GetString();
                reader.Read();
                if (name == "keys") keys = Numbers(ref reader);
                else if (name == "values") values = Numbers(ref reader);
                else reader.Skip();
            }
            keys ??= new(); values ??= new();
            if (keys.Count != values.Count) throw new JsonException(UnequalListsMessage);
            var result = new Dictionary<TKey, int>(keys.Count);
            for (int i = 0; i < keys.Count; i++)
            {
                var key = (TKey)(object)(typeof(TKey).IsEnum ? Enum.ToObject(typeof(TKey), keys[i]) : keys[i]);
                if (!result.TryAdd(key, values[i])) throw new JsonException("The key " + keys[i] + " repeats in a dictionary.");
            }
            return result;
        }

        /// <summary>The key as the number it is written as (an int, or an enum's value), with no boxed copy of it.</summary>
        private static int NumberOf(TKey key)
        {
            if (typeof(TKey) == typeof(int) || typeof(TKey).IsEnum && System.Runtime.CompilerServices.Unsafe.SizeOf<TKey>() == sizeof(int))
                return System.Runtime.CompilerServices.Unsafe.As<TKey, int>(ref key);
            return Convert.ToInt32(key, System.Globalization.CultureInfo.InvariantCulture);
        }

        private static List<int> Numbers(ref Utf8JsonReader reader)
        {
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("The keys and values of a dictionary must be lists.");
            var list = new List<int>();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) list.Add(reader.GetInt32());
            return list;
        }

        public override void Write(Utf8JsonWriter writer, Dictionary<TKey, int> value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteStartArray("keys");
            foreach (var kv in value) writer.WriteNumberValue(NumberOf(kv.Key));
            writer.WriteEndArray();
            writer.WriteStartArray("values");
            foreach (var kv in value) writer.WriteNumberValue(kv.Value);
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
    }
}

/// <summary>
/// The tile record's JSON metadata, made by the source generator; the dictionaries' form comes from the converters of
/// <see cref="TileSaveJson"/>'s options, which the generated code asks first.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false)]
[JsonSerializable(typeof(UserData))]
[JsonSerializable(typeof(List<RankData>))]
internal sealed partial class TileSaveJsonContext : JsonSerializerContext;

/// <summary>A list that was never made is written as an empty list.</summary>
public sealed class NullAsEmptyListConverter<T> : JsonConverter<List<T>?>
{
    public override bool HandleNull => true;

    public override List<T>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType == JsonTokenType.Null ? null : JsonSerializer.Deserialize<List<T>>(ref reader, options);

    public override void Write(Utf8JsonWriter writer, List<T>? value, JsonSerializerOptions options) =>
        JsonSerializer.Serialize(writer, value ?? s_none, options);

    // The list written for one never made (only ever read).
    private static readonly List<T> s_none = new();
}
