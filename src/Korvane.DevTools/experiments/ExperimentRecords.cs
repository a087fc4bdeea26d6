/*
 * Models the records the experiment tool exchanges with its service and turns them to and from
 * JSON. An experiment holds a staging and a development configuration; requests and responses wrap
 * it. SorvindQELToolAdapter writes bodies and log texts through ExperimentJson.Write and parses
 * answers through ExperimentJson.Read. An update sends a fetched record back, so a key without a
 * property here is missing from the body sent.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Zarvo.Korvane.DevTools.Experiments;

// The experiment service's JSON form. Keys are the property names as written here; nulls are written; keys are read
// in any letter case and keys not listed here are dropped. Values of unknown shape stay JSON nodes and go back as read.

/// <summary>One experiment of the remote-configuration service.</summary>
public sealed class QELExperimentData
{
    public string? name { get; set; }
    /// <summary>
    /// Null means no start: MergeForUpdate then fills in 1672534861, while an existing value, even
    /// 0, is kept. ClearDuplicatedFields sets long.MaxValue.
    /// </summary>
    public long? startDate { get; set; }
    public JsonNode? description { get; set; }
    /// <summary>
    /// Reads as 0 when the key is absent and is then written as 0; a JSON null here makes the whole
    /// record unreadable.
    /// </summary>
    public int projectId { get; set; }
    public string? version { get; set; }
    public string? createdBy { get; set; }
    public string? modifiedBy { get; set; }
    public long created { get; set; }
    public long modified { get; set; }
    public QELExperimentConfigurationData? configuration { get; set; }
}

public sealed class QELExperimentConfigurationData
{
    /// <summary>
    /// After SyncStagingToDevelop both properties hold one object, so a change through either shows
    /// in both, and JSON writes it out twice.
    /// </summary>
    public QELExperimentEnvironmentData? staging { get; set; }
    public QELExperimentEnvironmentData? development { get; set; }
}

public sealed class QELExperimentEnvironmentData
{
    public List<JsonNode?>? referencedAttributes { get; set; }
    /// <summary>
    /// An update replaces the whole list instead of merging by name. ExperimentData keys the
    /// variants by name, with a null name counting as empty.
    /// </summary>
    public List<QELExperimentVariantData>? variants { get; set; }
    public List<QELExperimentPlatformConfigurationData>? platformConfigurations { get; set; }
    public string? version { get; set; }
    public string? createdBy { get; set; }
    public string? modifiedBy { get; set; }
    public long created { get; set; }
    public long modified { get; set; }
    public long whitelistModified { get; set; }
    /// <summary>
    /// MergeForUpdate takes this flag and the next from the caller's development configuration if
    /// there is one, else keeps the fetched values.
    /// </summary>
    public bool gamewideExperiment { get; set; }
    public bool includeEventPayload { get; set; }
    public List<QELExperimentDecisionVariable>? decisionVariables { get; set; }
}

public sealed class QELExperimentVariantData
{
    public string? name { get; set; }
    public int ordinal { get; set; }
    public QELExperimentVariableData? variables { get; set; }
}

public sealed class QELExperimentVariableData
{
    /// <summary>The variant's live-event record as JSON text.</summary>
    public string? data { get; set; }
}

public sealed class QELExperimentPlatformConfigurationData
{
    public string? name { get; set; }
    public List<QELExperimentPlatformConfigurationChannelWeightData>? channelWeights { get; set; }
    public QELExperimentPlatformConfigurationEntryCondition? entryCondition { get; set; }
}

public sealed class QELExperimentPlatformConfigurationChannelWeightData
{
    public int percent { get; set; }
    public string? variant { get; set; }
}

public sealed class QELExperimentPlatformConfigurationEntryCondition
{
    public string? conditionType { get; set; }
    public string? value { get; set; }
}

public sealed class QELExperimentDecisionVariable
{
    public string? name { get; set; }
    public string? defaultValue { get; set; }
    public QELExperinmentConstraints? constraints { get; set; }
}

public sealed class QELExperinmentConstraints
{
    public bool hasConstraint { get; set; }
    public string? type { get; set; }
    public int min { get; set; }
    public int max { get; set; }
    public List<JsonNode?>? requiredValues { get; set; }
}

/// <summary>The list of event names the tool hands its callers.</summary>
public sealed class EventNameList
{
    public List<string> data { get; set; } = new();
}

// ------------------------------------------------------------------ requests and answers

/// <summary>What every request to the service carries about its sender.</summary>
public class QELBaseRequest
{
    public string? AppID { get; set; }
    public string? Environment { get; set; }
    public string? ClientId { get; set; }
    public string? PlayerId { get; set; }
    public string? SorvindId { get; set; }
    public string? RequestKey { get; set; }
    public long RequestTimestamp { get; set; }
}

/// <summary>
/// Serves only the log: the list is fetched by GET, with a URL built from the adapter's own
/// settings.
/// </summary>
public sealed class QELGetListOfExperimentsRequest : QELBaseRequest { }

public sealed class QELGetExperimentRequest : QELBaseRequest
{
    public string? experimentID { get; set; }
}

public sealed class QELUpdateExperimentRequest : QELBaseRequest
{
    public string? experimentID { get; set; }
    /// <summary>
    /// This alone becomes the PUT body; the id travels in the URL.
    /// </summary>
    public QELExperimentData? Data { get; set; }
}

public sealed class QELCreateExperimentRequest : QELBaseRequest
{
    /// <summary>
    /// The POST URL carries no id, so CreateEvent also copies it into the record's name.
    /// </summary>
    public string? experimentID { get; set; }
    public QELExperimentData? Data { get; set; }
}

public class QELBaseResponse { }

public sealed class QELGetListOfExperimentsResponse : QELBaseResponse
{
    public List<string>? Data { get; set; }
    /// <summary>
    /// A node takes text or an object alike, so the shape of the error cannot make the answer
    /// unreadable.
    /// </summary>
    public JsonNode? Error { get; set; }
}

public sealed class QELGetExperimentResponse : QELBaseResponse
{
    public QELExperimentData? Data { get; set; }
    public JsonNode? Error { get; set; }
}

public sealed class QELUpdateExperimentResponse : QELBaseResponse
{
    public QELExperimentData? Data { get; set; }
    public JsonNode? Error { get; set; }
}

public sealed class QELCreateExperimentResponse : QELBaseResponse
{
    public QELExperimentData? Data { get; set; }
    public JsonNode? Error { get; set; }
}

/// <summary>How the experiment records are written and read.</summary>
public static class ExperimentJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        MaxDepth = 64,
    };

    /// <summary>
    /// Must stay below Options: static fields are initialised in textual order, so placed above it
    /// this would copy null and throw.
    /// </summary>
    public static readonly JsonSerializerOptions Indented = new(Options) { WriteIndented = true };

    /// <summary>
    /// Serialises by the declared type T: a request passed as QELBaseRequest would lose its
    /// experimentID. A null value gives the text "null".
    /// </summary>
    public static string Write<T>(T value, bool indented = false) => JsonSerializer.Serialize(value, indented ? Indented : Options);

    /// <summary>Reads a record, or null with the reason when the text is not one.</summary>
    public static T? Read<T>(string? text, out string error) where T : class
    {
        error = "";
        if (string.IsNullOrWhiteSpace(text)) { error = "the text is empty"; return null; }
        try
        {
            // An empty object "{}" succeeds with every property at its default, so callers still
            // check Data for null. The literal text "null" is valid JSON but yields no object and
            // falls through to the next line.
            if (JsonSerializer.Deserialize<T>(text, Options) is { } value) return value;
            error = "the text is null";
        }
        catch (JsonException e) { error = "the text is not a readable " + typeof(T).Name + " (" + e.Message + ")"; }
        catch (NotSupportedException e) { error = "the text is not a readable " + typeof(T).Name + " (" + e.Message + ")"; }
        catch (InvalidOperationException e) { error = "the text is not a readable " + typeof(T).Name + " (" + e.Message + ")"; }
        return null;
    }
}
