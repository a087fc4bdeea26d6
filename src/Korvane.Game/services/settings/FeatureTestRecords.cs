using System.Text.Json.Serialization;
using Korvane.Engine;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Database;

namespace Zarvo.Korvane;

/// <summary>The egg bank's variant: whether it is on and how it prices.</summary>
public sealed record VxEggBankVariant
{
    public sealed record Pricing
    {
        [JsonPropertyName("isFlat")] public bool isFlat { get; init; } = true;
        [JsonPropertyName("value")] public int value { get; init; } = 600;
    }

    [JsonPropertyName("isEnabled")] public bool isEnabled { get; init; } = true;
    [JsonPropertyName("pricing")] public Pricing? pricing { get; init; } = new();
}

/// <summary>Energy values under test; a missing member means the caller's default applies.</summary>
public sealed class ChaliceTestData
{
    public int? chaliceCap { get; set; }
    public int? startingChaliceCount { get; set; }
    public int? chaliceRefreshDurationSeconds { get; set; }
    public Dictionary<string, int>? chaliceCostByLevelId { get; set; }
}

/// <summary>
/// Stand-in for the energy test data as far as the AB-test feature settings use it: storing a variant's record
/// under "sttg/chalicedata" and reading it back. The energy subsystem completes it.
/// </summary>
public static partial class ChaliceTestManager
{
    public const string StoreKey = "sttg/chalicedata";

    private static ChaliceTestData? chaliceDataCached;

    private static IPersistencyService? Store => ServiceLocator.Instance.TryGetService<IPersistencyService>();

    /// <summary>Stores an AB-test value when it is a JSON object that reads as the record; anything else is logged and dropped.</summary>
    public static void SetChaliceData(System.Text.Json.Nodes.JsonNode? abDatumValue)
    {
        var data = abDatumValue is System.Text.Json.Nodes.JsonObject o ? Zarvo.Framework.Core.VxObj.Parse<ChaliceTestData>(o.ToJsonString()) : null;
        if (data is null)
        {
            EngineLog.Info("[CHALICE] Invalid chalice data received from ab test");
            return;
        }
        Store?.SetString(StoreKey, System.Text.Json.JsonSerializer.Serialize(data), true);
        chaliceDataCached = null;
    }

    public static ChaliceTestData? GetChaliceData()
    {
        if (chaliceDataCached is not null) return chaliceDataCached;
        var text = Store?.GetString(StoreKey, null);
        if (string.IsNullOrEmpty(text)) return null;
        return chaliceDataCached = Zarvo.Framework.Core.VxObj.Parse<ChaliceTestData>(text);
    }

    public static bool HasChaliceData() => GetChaliceData() is not null;

    internal static void ResetCacheForTests() => chaliceDataCached = null;
}
