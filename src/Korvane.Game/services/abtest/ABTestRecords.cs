using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Zarvo.Framework.Core;

namespace Zarvo.Framework.Services.ABTest;

/// <summary>One assignment of the player to a test variant, as the backend sends it and as it is kept on the device.</summary>
public sealed class ABTestInstanceData
{
    [JsonPropertyName("testKey")] public string? TestKey { get; set; }
    [JsonPropertyName("variantKey")] public string? VariantKey { get; set; }
    [JsonPropertyName("variantData")] public JsonObject? VariantData { get; set; }
    [JsonPropertyName("testStatus")] public string? TestStatus { get; set; }
    [JsonPropertyName("registerTimestamp")] public string? RegisterTimestamp { get; set; }
    [JsonPropertyName("leaveTimestamp")] public string? LeaveTimestamp { get; set; }
    [JsonPropertyName("startDate")] public string? TestStartTimestamp { get; set; }
    [JsonPropertyName("endDate")] public string? TestEndTimestamp { get; set; }
    [JsonPropertyName("testInstanceStatus")] public string? TestInstanceStatus { get; set; }
    [JsonPropertyName("registerAppVersion")] public string? RegisterAppVersion { get; set; }
    [JsonPropertyName("registerBuildNumber")] public string? RegisterBuildNumber { get; set; }
    [JsonPropertyName("testSlug")] public string? TestSlug { get; set; }

    public ABTestInstanceData() { }

    public ABTestInstanceData(string? testKey, string? variantKey, JsonObject? variantData, string? testStatus, string? registerTimestamp,
        string? leaveTimestamp, string? startDate, string? endDate, string? testInstanceStatus, string? registerAppVersion,
        string? registerBuildNumber, string? testSlug)
    {
        TestKey = testKey;
        VariantKey = variantKey;
        VariantData = variantData;
        TestStatus = testStatus;
        RegisterTimestamp = registerTimestamp;
        LeaveTimestamp = leaveTimestamp;
        TestStartTimestamp = startDate;
        TestEndTimestamp = endDate;
        TestInstanceStatus = testInstanceStatus;
        RegisterAppVersion = registerAppVersion;
        RegisterBuildNumber = registerBuildNumber;
        TestSlug = testSlug;
    }

    /// <summary>The variant data as JSON text; null when there is none.</summary>
    [JsonIgnore] public string? VariandDataAsStr => VariantData?.ToJsonString();

    /// <summary>The variant data read anew into plain values (texts, flags, numbers, lists, maps); null when there is none.</summary>
    [JsonIgnore]
    public Dictionary<string, object?>? VariandDataAsDict =>
        VariantData is null ? null : Melvar.JSON.Json.Deserialize(VariandDataAsStr) as Dictionary<string, object?>;

    /// <summary>A copy of the twelve values; the variant data object is shared.</summary>
    public ABTestInstanceData Clone() => new(TestKey, VariantKey, VariantData, TestStatus, RegisterTimestamp, LeaveTimestamp,
        TestStartTimestamp, TestEndTimestamp, TestInstanceStatus, RegisterAppVersion, RegisterBuildNumber, TestSlug);

    // Typed reads of the variant data. The data come from a server: a member that is missing or of another kind
    // reads as absent, never as an error.

    /// <summary>The member when it is a JSON object.</summary>
    public JsonObject? GetVariantObject(string name) => VariantData?[name] as JsonObject;

    /// <summary>The member when it is a whole number that fits an int.</summary>
    public bool TryGetVariantInt(string name, out int value) => TryReadInt(VariantData?[name], out value);

    /// <summary>The member when it is a JSON true or false.</summary>
    public bool TryGetVariantBool(string name, out bool value)
    {
        value = false;
        return VariantData?[name] is JsonValue v && v.TryGetValue(out value);
    }

    /// <summary>The member when it is a text.</summary>
    public string? GetVariantText(string name) => VariantData?[name] is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    /// <summary>A JSON integer that fits an int; a text, a fraction or anything else is not one.</summary>
    public static bool TryReadInt(JsonNode? node, out int value)
    {
        value = 0;
        return node is JsonValue v && v.TryGetValue(out value);
    }

    public override string ToString() => VxJsonText.Write(this);
}

/// <summary>A finished assignment, kept in the local history.</summary>
public sealed class ABTestInstanceHistoryData
{
    public string? TestKey { get; set; }
    public string? VariantKey { get; set; }
    public string? RegisterTimestamp { get; set; }
    public string? RegisterAppVersion { get; set; }
    public string? RegisterBuildNumber { get; set; }
    public string? LeaveTimestamp { get; set; }
    public string? LeaveAppVersion { get; set; }
    public string? LeaveBuildNumber { get; set; }
    public string? TestSlug { get; set; }

    public ABTestInstanceHistoryData() { }

    public ABTestInstanceHistoryData(string? testKey, string? variantKey, string? registerTimestamp, string? registerAppVersion,
        string? registerBuildNumber, string? leaveTimestamp, string? leaveAppVersion, string? leaveBuildNumber, string? testSlug)
    {
        TestKey = testKey;
        VariantKey = variantKey;
        RegisterTimestamp = registerTimestamp;
        RegisterAppVersion = registerAppVersion;
        RegisterBuildNumber = registerBuildNumber;
        LeaveTimestamp = leaveTimestamp;
        LeaveAppVersion = leaveAppVersion;
        LeaveBuildNumber = leaveBuildNumber;
        TestSlug = testSlug;
    }

    public ABTestInstanceHistoryData(ABTestInstanceData? instance, string? leaveTimestamp, string? leaveAppVersion, string? leaveBuildNumber)
    {
        if (instance is null) return;
        TestKey = instance.TestKey;
        VariantKey = instance.VariantKey;
        RegisterTimestamp = instance.RegisterTimestamp;
        RegisterAppVersion = instance.RegisterAppVersion;
        RegisterBuildNumber = instance.RegisterBuildNumber;
        TestSlug = instance.TestSlug;
        LeaveTimestamp = leaveTimestamp;
        LeaveAppVersion = leaveAppVersion;
        LeaveBuildNumber = leaveBuildNumber;
    }

    public ABTestInstanceHistoryData Clone() => new(TestKey, VariantKey, RegisterTimestamp, RegisterAppVersion, RegisterBuildNumber,
        LeaveTimestamp, LeaveAppVersion, LeaveBuildNumber, TestSlug);
}

/// <summary>The service's own state: when it last registered, and the tests it left by force without the backend's confirmation.</summary>
public sealed class ABTestConfigData
{
    [JsonPropertyName("lastRegisterCalledTimestamp")] public long LastRegisterCalledTimestamp { get; set; } = -1;
    [JsonPropertyName("forcedExitButNotNotifiedTestKeyList")] public List<string>? ForcedExitButNotNotifiedTestKeyList { get; set; }

    /// <summary>A copy; a record without a list gives a copy with an empty one.</summary>
    public ABTestConfigData Clone() => new()
    {
        LastRegisterCalledTimestamp = LastRegisterCalledTimestamp,
        ForcedExitButNotNotifiedTestKeyList = new List<string>(ForcedExitButNotNotifiedTestKeyList ?? new List<string>()),
    };
}

/// <summary>What the service knows of the player: the current assignment and, once read, the history.</summary>
public sealed class ABTestUserData
{
    public ABTestInstanceData? currentInstance;
    public List<ABTestInstanceHistoryData>? historyData;
}

/// <summary>JSON text of the AB-test records: the framework's record settings, failures as null.</summary>
internal static class VxJsonText
{
    public static string Write<T>(T value) => System.Text.Json.JsonSerializer.Serialize(value, VxObj.JsonOptions);

    /// <summary>The record, or null for an unreadable text. <paramref name="literalNull"/> tells the JSON null apart from a failure.</summary>
    public static T? Read<T>(string? text, out bool literalNull) where T : class
    {
        literalNull = text is not null && text.Trim() == "null";
        return VxObj.Parse<T>(text);
    }

    public static string Decimal(long n) => n.ToString(CultureInfo.InvariantCulture);
}
