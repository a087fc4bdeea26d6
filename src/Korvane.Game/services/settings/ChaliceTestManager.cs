using System.Text.Json;
using System.Text.Json.Nodes;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Database;

namespace Zarvo.Korvane;

/// <summary>
/// Energy values under test (cap, starting amount, refresh time, level costs): stored when an AB test delivers
/// them, kept under "sttg/chalicedata" across runs, and answered with the game's own value where nothing is
/// under test. Stored and delivered texts are untrusted: what does not read counts as no data.
/// </summary>
public static class ChaliceTestManager
{
    public const string StoreKey = KZConsts.SETTINGS__KEY__CHALICE_DATA;

    private static ChaliceTestData? chaliceDataCached;

    // Before the persistency service is registered nothing is under test.
    private static IPersistencyService? Store => ServiceLocator.Instance.TryGetService<IPersistencyService>();

    /// <summary>Stores an AB-test value when it is a JSON object of the record; anything else is logged and dropped.</summary>
    public static void SetChaliceData(JsonNode? abDatumValue)
    {
        var data = ParseData(abDatumValue);
        if (data is null)
        {
            EngineLog.Info("[CHALICE] Invalid chalice data received from ab test");
            return;
        }
        var text = Serialize(data);
        if (text is null) return;
        var store = Store;
        if (store is null)
        {
            EngineLog.Warning("[CHALICE] No key/value store yet: the chalice data from the ab test is not kept.");
            return;
        }
        store.SetString(StoreKey, text, true);
        chaliceDataCached = null;
    }

    public static ChaliceTestData? GetChaliceData()
    {
        if (chaliceDataCached is not null) return chaliceDataCached;
        var text = Store?.GetString(StoreKey, null);
        if (string.IsNullOrEmpty(text)) return null;
        return chaliceDataCached = Deserialize(text);
    }

    public static bool HasChaliceData() => GetChaliceData() is not null;

    /// <summary>Forgets the cached record, so the next read goes to the store again (a new store, a test).</summary>
    internal static void ForgetCachedData() => chaliceDataCached = null;

    private static int EnergyBaseAmount => Globals.CurrencyBaseStorageAmounts.TryGetValue(CurrencyID.Energy, out var amount) ? amount : 0;

    public static int GetChaliceCap() => GetChaliceData()?.chaliceCap ?? EnergyBaseAmount;

    /// <summary>The tested starting amount; without one a player starts with the base amount (the cap).</summary>
    public static int GetChaliceStartingCount() => GetChaliceData()?.startingChaliceCount ?? EnergyBaseAmount;

    public static int GetChaliceRefreshDurationInSeconds(int defaultDuration) => GetChaliceData()?.chaliceRefreshDurationSeconds ?? defaultDuration;

    public static int GetChaliceCostForLevel(string? levelId, int defaultCost) =>
        levelId is not null && GetChaliceData()?.chaliceCostByLevelId is { } costs && costs.TryGetValue(levelId, out var cost) ? cost : defaultCost;

    /// <summary>A JSON object read as the record; null for anything else.</summary>
    public static ChaliceTestData? ParseData(JsonNode? abTestData) =>
        abTestData is JsonObject o ? Deserialize(o.ToJsonString()) : null;

    public static string? Serialize(ChaliceTestData? data)
    {
        try { return JsonSerializer.Serialize(data, VxObj.JsonOptions); }
        catch (Exception e)
        {
            EngineLog.Error("[CHALICE] Exception while serializing chalice data: " + e);
            return null;
        }
    }

    public static ChaliceTestData? Deserialize(string? chaliceDataString)
    {
        try
        {
            if (chaliceDataString is null || chaliceDataString.Length > VxObj.MaxTextLength)
                throw new JsonException("The chalice data text is missing or larger than " + VxObj.MaxTextLength + " characters.");
            return JsonSerializer.Deserialize<ChaliceTestData>(chaliceDataString, VxObj.JsonOptions);
        }
        catch (Exception e)
        {
            EngineLog.Error("[CHALICE] Exception while deserialing chalice data: " + e);
            return null;
        }
    }

    internal static void ResetCacheForTests() => chaliceDataCached = null;
}
