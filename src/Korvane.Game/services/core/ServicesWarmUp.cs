using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.Data.Sqlite;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services.ABTest;
using Zarvo.Framework.Services.CRM;

namespace Zarvo.Korvane;

/// <summary>
/// Loads, on another core, the library code the services' boot is first to need: the JSON serialiser (its converters
/// and the records' metadata, generated or made by reflection), the SQLite engine (its native library and first connection)
/// and the address parser. In a new player's start their first use was about half of the services' boot in the
/// loader's first frame, while the main thread was still opening the window before it. Nothing of the game is
/// touched: the record and the options here are this class's own, the database is in memory, and a failure only means
/// no head start. The main thread never waits for it.
/// </summary>
public static class ServicesWarmUp
{
    private static Thread? worker;

    /// <summary>Starts the work once per process; later calls do nothing.</summary>
    public static void Begin()
    {
        if (worker is not null) return;
        worker = new Thread(Run) { IsBackground = true, Name = "Services warm-up", Priority = ThreadPriority.BelowNormal };
        worker.Start();
    }

    /// <summary>The warm-up itself: one JSON round trip, one in-memory database, one address.</summary>
    internal static void Run()
    {
        try
        {
            WarmBootRecords();
            WarmJson();
            WarmSqlite();
            WarmLiveOps();
            // The HTTP adapters ask every address whether it is absolute before anything is sent.
            Uri.TryCreate("http://localhost/warm-up", UriKind.Absolute, out _);
        }
        catch (Exception e)
        {
            // A head start only: the main thread does the same work itself when this could not.
            Console.Error.WriteLine("Korvane: the services' warm-up stopped: " + e.Message);
        }
    }

    /// <summary>
    /// The built-in live-ops schedule, which an offline start hands out on arrival: its records read once with the
    /// options the hand-out reads them with (the serialiser's metadata for each record type is made and kept there),
    /// so the arrival's frames do not also run that code for the first time. Only the reading: the checks that ask the
    /// game's tables are left to the hand-out.
    /// </summary>
    private static void WarmLiveOps()
    {
        var config = BuiltInLiveOps.ConfigAt(DateTime.UtcNow);
        foreach (var e in Entries(config.BigPass)) JsonSerializer.Deserialize<VxLiveEventResponse>(e.GetRawText(), VxEventJson.Options);
        foreach (var e in Entries(config.SmallPass)) JsonSerializer.Deserialize<VxLiveNewEventResponse>(e.GetRawText(), VxEventJson.Options);
        foreach (var e in Entries(config.SeasonPass))
            if (e.ValueKind == JsonValueKind.Object) e.Deserialize<Zarvo.Framework.Services.Season.SeasonConfigResponse>(Zarvo.Framework.Services.Season.SeasonConfigReader.Options);
        foreach (var e in Entries(config.LuckDraw))
            if (e.ValueKind == JsonValueKind.Object) e.Deserialize(RouletteJsonContext.Default.SurpriseRouletteDataReceiving);
    }

    /// <summary>
    /// The records the services' boot writes and reads first, each with the options it uses: the serialiser makes a
    /// type's metadata and accessors on its first use and keeps them with the options, so made here the boot's
    /// requests, error answers, settings keys and funnel finds them made. Every record is a blank or a built-in one.
    /// </summary>
    internal static void WarmBootRecords()
    {
        // The AB-test service's registration and its answer (an error one offline), the CRM's request and its error.
        _ = new RegisterRequest("app", "1", "platform", "user", "new").ToString();
        _ = VxObj.Parse<ErrorResponse>("{}");
        _ = VxObj.Parse<ABTestInstanceData>("{}");
        _ = VxObj.Parse<PremiumLandMPThresholdABTest.ABTestData>(PremiumLandMPThresholdABTest.AlternateCampRecordJson);
        _ = VxJsonText.Write(new ABTestConfigData());
        _ = new FetchCustomConfigRESTRequest("user").ToString();
        _ = VxObj.Parse<VxRESTErrorResponse>("{}");
        // The settings' fields as the crash reporter's keys are written, the id map and the load funnel's history.
        var settings = new GameSettingsExperiment();
        foreach (var field in typeof(GameSettingsExperiment).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
            _ = JsonSerializer.Serialize(field.GetValue(settings), field.FieldType, ServicesJsonContext.Default);
        _ = JsonSerializer.Serialize(new Dictionary<string, string>(StringComparer.Ordinal) { ["id"] = "value" }, ServicesJsonContext.Default.DictionaryStringString);
        _ = JsonSerializer.Serialize(new List<VxAnalyticsHelper.LoadFunnelHistoryItem> { new("step", "1", "0") }, VxJsonContext.Default.ListLoadFunnelHistoryItem);
    }

    private static JsonElement[] Entries(JsonElement? part) =>
        part is { ValueKind: JsonValueKind.Array } list ? list.EnumerateArray().ToArray() : [];

    private static readonly JsonSerializerOptions Options = new()
    {
        MaxDepth = 64,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        NumberHandling = JsonNumberHandling.Strict,
        TypeInfoResolver = global::Zarvo.Framework.Core.VxJson.GeneratedFirst(ServicesJsonContext.Default),
    };

    /// <summary>The shapes the boot's records have: texts, numbers, flags, lists and maps of them, nested records.</summary>
    internal sealed class WarmRecord
    {
        [JsonPropertyName("text")] public string? Text { get; set; }
        [JsonPropertyName("count")] public int Count { get; set; }
        [JsonPropertyName("stamp")] public long Stamp { get; set; }
        [JsonPropertyName("flag")] public bool Flag { get; set; }
        [JsonPropertyName("ratio")] public double Ratio { get; set; }
        [JsonPropertyName("names")] public List<string>? Names { get; set; }
        [JsonPropertyName("map")] public Dictionary<string, string>? Map { get; set; }
        [JsonPropertyName("groups")] public Dictionary<string, List<string>>? Groups { get; set; }
        [JsonPropertyName("inner")] public Dictionary<string, WarmRecord>? Inner { get; set; }
        [JsonIgnore] public string? Skipped { get; set; }
    }

    internal static WarmRecord? WarmJson()
    {
        var record = new WarmRecord
        {
            Text = "a", Count = 1, Stamp = 2, Flag = true, Ratio = 0.5, Names = ["b"], Map = new() { ["c"] = "d" },
            Groups = new() { ["e"] = ["f"] }, Inner = new() { ["g"] = new WarmRecord { Count = 3 } },
        };
        var text = JsonSerializer.Serialize(record, Options);
        using (JsonDocument.Parse(text)) { }
        return JsonSerializer.Deserialize<WarmRecord>(text, Options);
    }

    internal static long WarmSqlite()
    {
        using var connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT 1";
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
