using System.Collections;
using System.Text.Json;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Framework.Http;

namespace Zarvo.Korvane.DevTools.Experiments;

/// <summary>How one call of the experiment tool ended: a value, or the reason it failed. Never both, never neither.</summary>
public readonly record struct ToolResult<T>(bool Ok, T? Value, string Error)
{
    public static ToolResult<T> Success(T value) => new(true, value, "");
    public static ToolResult<T> Failure(string error) => new(false, default, string.IsNullOrEmpty(error) ? "failed" : error);
    public override string ToString() => Ok ? "ok" : "failed: " + Error;
}

/// <summary>
/// The experiment tool's working copy of one experiment: the record as fetched and, per variant name of its
/// development configuration, the live-event record its variables carry (none for an empty or unreadable one).
/// </summary>
public sealed class ExperimentData
{
    public QELExperimentData qelData;
    public Dictionary<string, VxLiveEventResponse?> eventVariants = new(StringComparer.Ordinal);

    /// <summary>Why a variant's record could not be read ("variant: reason"), for the caller to show.</summary>
    public readonly List<string> Problems = new();

    public ExperimentData(QELGetExperimentResponse response) : this(response.Data ?? new QELExperimentData()) { }

    public ExperimentData(QELExperimentData data)
    {
        qelData = data;
        AddVariants(data.configuration?.development?.variants);
    }

    /// <summary>Rebuilds the variant map; of two variants of one name the first one stays.</summary>
    public void AddVariants(List<QELExperimentVariantData>? variants)
    {
        eventVariants = new Dictionary<string, VxLiveEventResponse?>(StringComparer.Ordinal);
        Problems.Clear();
        foreach (var v in variants ?? [])
        {
            var name = v?.name ?? "";
            if (eventVariants.ContainsKey(name)) continue;
            var text = v?.variables?.data;
            VxLiveEventResponse? record = null;
            if (!string.IsNullOrWhiteSpace(text))
            {
                try { record = JsonSerializer.Deserialize<VxLiveEventResponse>(text, VxEventJson.Options); }
                catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
                {
                    Problems.Add(name + ": " + e.Message);
                }
            }
            eventVariants[name] = record;
        }
    }

    /// <summary>The development configuration becomes the staging one (the same object).</summary>
    public void SyncStagingToDevelop()
    {
        var config = qelData.configuration ??= new QELExperimentConfigurationData();
        config.development = config.staging;
        AddVariants(config.development?.variants);
    }

    /// <summary>Prepares the record to be created again under a new id.</summary>
    public void ClearDuplicatedFields(string id)
    {
        qelData.name = id;
        qelData.startDate = long.MaxValue;
        qelData.version = null;
        qelData.createdBy = QELEventToolService.ToolAuthor;
        qelData.modifiedBy = null;
        if (qelData.configuration is { } config)
        {
            if (config.development is { } dev)
            {
                dev.version = null;
                dev.createdBy = QELEventToolService.ToolAuthor;
                dev.modifiedBy = null;
            }
            config.staging = null;
        }
    }
}

/// <summary>
/// The REST calls of the experiment tool: list, read, update and create experiments under "/optimize/v3" of the
/// server. Each call ends with exactly one result; the list and the read are tried again after a network failure,
/// a few times with a growing pause, never forever.
/// </summary>
public sealed class SorvindQELToolAdapter
{
    public const string ApiPath = "/optimize/v3/{0}?appId={1}";
    public const string ToolPlayerId = "tooltest";
    public const int MaxReadAttempts = 3;
    public const float FirstRetryPauseSeconds = 1f;

    public readonly string AppId, ClientId;
    public readonly string environment;
    private readonly string host;
    private readonly IHttpAdapter httpAdapter;
    private readonly ITaskletController tasklets;
    private readonly LogWriter logger = VxLogger.GetLogWriter(typeof(QELEventToolService));

    public SorvindQELToolAdapter(string host, string appId, string clientId, ITaskletController taskletController, string? environmentOverride, float timeout)
    {
        this.host = (host ?? "").TrimEnd('/');
        AppId = appId ?? "";
        ClientId = clientId ?? "";
        tasklets = taskletController;
        environment = QELEventToolService.EnvironmentOf(environmentOverride);
        httpAdapter = new HttpAdapterGamixWebRequestImpl(taskletController, timeout);
    }

    /// <summary>How many requests this adapter has sent (tries included).</summary>
    public int RequestsSent { get; private set; }

    public string getAPIEndpoint() => host + ApiPath;
    public string getGetExperimentListURL() => string.Format(getAPIEndpoint(), "experiments", Uri.EscapeDataString(AppId)) + "&details=false";
    public string getGetExperimentURL(string experimentID) => string.Format(getAPIEndpoint(), "experiments/" + Uri.EscapeDataString(experimentID), Uri.EscapeDataString(AppId));
    public string getPutExperimentUrl(string experimentID, bool isModify) => getGetExperimentURL(experimentID) + (isModify ? "&isModified=true" : "");
    public string getPostExperimentsURL() => string.Format(getAPIEndpoint(), "experiments", Uri.EscapeDataString(AppId));

    public void setRequestBase(QELBaseRequest request)
    {
        request.AppID = AppId;
        request.ClientId = ClientId;
        request.PlayerId = ToolPlayerId;
        request.SorvindId = ToolPlayerId;
        request.Environment = environment;
    }

    private Dictionary<string, string> Headers(bool body)
    {
        var h = new Dictionary<string, string>(StringComparer.Ordinal) { ["auth-type"] = "app", ["environment"] = environment };
        if (body) h["content-type"] = "application/json";
        return h;
    }

    public void GetExperiments(QELGetListOfExperimentsRequest request, Action<ToolResult<QELGetListOfExperimentsResponse>> callback)
    {
        setRequestBase(request);
        Read("get-experiments", getGetExperimentListURL(), ExperimentJson.Write(request), callback);
    }

    public void GetExperiment(QELGetExperimentRequest request, Action<ToolResult<QELGetExperimentResponse>> callback)
    {
        setRequestBase(request);
        Read("experiment", getGetExperimentURL(request.experimentID ?? ""), ExperimentJson.Write(request), callback);
    }

    public void UpdateExperiment(QELUpdateExperimentRequest request, Action<ToolResult<QELUpdateExperimentResponse>> callback)
    {
        setRequestBase(request);
        Write("PUT", "update-experiment", getPutExperimentUrl(request.experimentID ?? "", true), request.Data, callback);
    }

    public void CreateExperiment(QELCreateExperimentRequest request, Action<ToolResult<QELCreateExperimentResponse>> callback)
    {
        setRequestBase(request);
        Write("POST", "create-experiment", getPostExperimentsURL(), request.Data, callback);
    }

    private void Read<T>(string endpoint, string url, string logged, Action<ToolResult<T>> callback) where T : class
    {
        logger.Info(VxRESTUtils.CreateCallLogString(nameof(SorvindQELToolAdapter), "GET", endpoint, url, logged, "0"));
        tasklets.Start(ReadWithRetries(endpoint, url, callback));
    }

    private IEnumerator ReadWithRetries<T>(string endpoint, string url, Action<ToolResult<T>> callback) where T : class
    {
        float pause = FirstRetryPauseSeconds;
        for (int attempt = 1; ; attempt++)
        {
            (string Text, HttpError Error, string? Payload)? answer = null;
            RequestsSent++;
            httpAdapter.Get(url, (text, error, _, payload, _) => answer = (text, error, payload), false, true, Headers(false));
            while (answer is null) yield return null;
            var (text, error, payload) = answer.Value;
            logger.Info(VxRESTUtils.CreateResponseLogString(nameof(SorvindQELToolAdapter), endpoint, url, text, error, payload));
            // Only a failure to reach the server is worth another try; an answer, even a refusal, is final.
            bool transient = error is HttpError.Network or HttpError.Timeout && text != HttpAdapterBaseImpl.NoAddressMessage;
            if (transient && attempt < MaxReadAttempts)
            {
                yield return new WaitForSeconds(pause);
                pause *= 2;
                continue;
            }
            callback(Parse<T>(text, error, payload, attempt));
            yield break;
        }
    }

    private void Write<T>(string method, string endpoint, string url, QELExperimentData? data, Action<ToolResult<T>> callback) where T : class
    {
        var body = ExperimentJson.Write(data);
        Clipboard.Text = body;
        logger.Info(VxRESTUtils.CreateCallLogString(nameof(SorvindQELToolAdapter), method, endpoint, url, body, "0"));
        RequestsSent++;
        HttpResponseHandler handler = (text, error, _, payload, _) =>
        {
            logger.Info(VxRESTUtils.CreateResponseLogString(nameof(SorvindQELToolAdapter), endpoint, url, text, error, payload));
            callback(Parse<T>(text, error, payload, 1));
        };
        if (method == "PUT") httpAdapter.Put(url, body, handler, true, Headers(true));
        else httpAdapter.Post(url, body, handler, true, Headers(true));
    }

    internal static ToolResult<T> Parse<T>(string text, HttpError error, string? payload, int attempts) where T : class
    {
        if (error != HttpError.None)
        {
            var reason = ErrorText(payload) ?? (string.IsNullOrEmpty(text) ? error.ToString() : text);
            return ToolResult<T>.Failure(reason + (attempts > 1 ? " (after " + attempts + " tries)" : ""));
        }
        var value = ExperimentJson.Read<T>(text, out var problem);
        return value is null ? ToolResult<T>.Failure("the answer is not readable: " + problem) : ToolResult<T>.Success(value);
    }

    // The reason a refusing server gives: its "Error" (text or object with a message), else its body as it stands.
    private static string? ErrorText(string? payload)
    {
        if (string.IsNullOrWhiteSpace(payload)) return null;
        try
        {
            if (System.Text.Json.Nodes.JsonNode.Parse(payload) is System.Text.Json.Nodes.JsonObject o)
            {
                var e = o["Error"] ?? o["error"];
                if (e is System.Text.Json.Nodes.JsonObject eo && (eo["message"] ?? eo["Message"]) is { } m) return m.ToString();
                if (e is System.Text.Json.Nodes.JsonValue ev) return ev.ToString();
                if (o["errorMessage"] is { } em) return em.ToString();
            }
        }
        catch (JsonException) { }
        return payload.Length > 300 ? payload[..300] : payload;
    }
}

/// <summary>
/// The experiment and event tool: lists the event experiments, reads one with the live-event record of each
/// variant, writes variants into an experiment's development configuration and creates experiments, on the server
/// the game was started against. Every call ends with a <see cref="ToolResult{T}"/> telling success from failure.
/// </summary>
public static class QELEventToolService
{
    public const string ToolAuthor = "EditorTool";
    public const float TimeoutSeconds = 15f;
    /// <summary>The start an update gives an experiment that has none: 2023-01-01 01:01:01 UTC.</summary>
    public const long DefaultStartDate = 1672534861;
    public static readonly string[] EventPrefixes = ["qj_event_", "qj_test_event_", "qj_eng_event_"];
    public const string EventDataName = "qj_event_data";

    // Deployment settings of the tool; none has a built-in value.
    public const string AppIdSetting = "qel_tool_app_id";
    public const string ClientIdSetting = "qel_tool_client_id";
    public const string EnvironmentSetting = "qel_tool_environment";

    public const string Production = "production";
    public const string DefaultEnvironment = "development";
    public static readonly string[] EnvironmentNames = [DefaultEnvironment, "staging", Production];

    public static bool isLoaded { get; private set; }
    public static EventNameList events { get; private set; } = new();
    public static SorvindQELToolAdapter? qel { get; private set; }

    private static Action<EventNameList>? onEventListUpdated;

    /// <summary>Told each new event list; adding and removing are atomic.</summary>
    public static event Action<EventNameList> OnEventListUpdated
    {
        add
        {
            Action<EventNameList>? seen, next;
            do { seen = onEventListUpdated; next = (Action<EventNameList>?)Delegate.Combine(seen, value); }
            while (Interlocked.CompareExchange(ref onEventListUpdated, next, seen) != seen);
        }
        remove
        {
            Action<EventNameList>? seen, next;
            do { seen = onEventListUpdated; next = (Action<EventNameList>?)Delegate.Remove(seen, value); }
            while (Interlocked.CompareExchange(ref onEventListUpdated, next, seen) != seen);
        }
    }

    /// <summary>The settings the tool reads (tests set their own).</summary>
    public static Func<KorvaneSettings> Settings = static () => KorvaneSettings.Current;

    /// <summary>The server the tool talks to: the one the game was started against.</summary>
    public static Func<string?> Host = static () => BackendEndpoints.ServerUrl;

    /// <summary>The environment of a set name: a known name as given ("production" only when given), else the development one.</summary>
    public static string EnvironmentOf(string? name)
    {
        var trimmed = (name ?? "").Trim();
        foreach (var known in EnvironmentNames)
            if (string.Equals(known, trimmed, StringComparison.OrdinalIgnoreCase)) return known;
        return DefaultEnvironment;
    }

    /// <summary>Makes a new adapter from the settings.</summary>
    public static SorvindQELToolAdapter Init()
    {
        var s = Settings();
        qel = new SorvindQELToolAdapter(Host() ?? "", s.Get(AppIdSetting, ""), s.Get(ClientIdSetting, ""), new EditorTaskletContollerImpl(),
            s.Get(EnvironmentSetting), TimeoutSeconds);
        return qel;
    }

    /// <summary>The event names of a list answer, in its order: the tool's prefixes only, without the event data's own.</summary>
    public static List<string> FilterEventNames(IEnumerable<string?>? names)
    {
        var kept = new List<string>();
        foreach (var n in names ?? [])
        {
            if (n is null) continue;
            foreach (var p in EventPrefixes)
                if (n.StartsWith(p, StringComparison.Ordinal)) { kept.Add(n); break; }
        }
        kept.Remove(EventDataName);
        return kept;
    }

    /// <summary>
    /// Asks for the event list; <paramref name="done"/> hears how it ended. A good list is stored and every
    /// <see cref="OnEventListUpdated"/> subscriber, <paramref name="onSuccess"/> among them, is told.
    /// </summary>
    public static void GetEventList(Action<EventNameList>? onSuccess, Action<ToolResult<EventNameList>>? done = null)
    {
        if (onSuccess is not null) OnEventListUpdated += onSuccess;
        Init().GetExperiments(new QELGetListOfExperimentsRequest(), r =>
        {
            if (!r.Ok) { done?.Invoke(ToolResult<EventNameList>.Failure(r.Error)); return; }
            var list = new EventNameList { data = FilterEventNames(r.Value!.Data) };
            events = list;
            isLoaded = true;
            onEventListUpdated?.Invoke(list);
            done?.Invoke(ToolResult<EventNameList>.Success(list));
        });
    }

    public static void GetExperiment(string experimentId, Action<ToolResult<ExperimentData>> callback)
    {
        (qel ?? Init()).GetExperiment(new QELGetExperimentRequest { experimentID = experimentId }, r =>
            callback(!r.Ok ? ToolResult<ExperimentData>.Failure(r.Error)
                : r.Value!.Data is null ? ToolResult<ExperimentData>.Failure("the answer holds no experiment")
                : ToolResult<ExperimentData>.Success(new ExperimentData(r.Value))));
    }

    /// <summary>The fetched record with the caller's variants and flags; a missing start gets the default one.</summary>
    public static QELExperimentData MergeForUpdate(QELExperimentData fetched, List<QELExperimentVariantData> variants, QELExperimentData? mine)
    {
        var config = fetched.configuration ??= new QELExperimentConfigurationData();
        var dev = config.development ??= new QELExperimentEnvironmentData();
        dev.variants = variants;
        dev.includeEventPayload = mine?.configuration?.development?.includeEventPayload ?? dev.includeEventPayload;
        dev.gamewideExperiment = mine?.configuration?.development?.gamewideExperiment ?? dev.gamewideExperiment;
        fetched.startDate ??= DefaultStartDate;
        return fetched;
    }

    /// <summary>Fetches the experiment, puts the variants into its development configuration and sends it back.</summary>
    public static void UpdateEvent(string eventId, List<QELExperimentVariantData> variants, ExperimentData? experimentData, Action<ToolResult<ExperimentData>> callback)
    {
        GetExperiment(eventId, fetched =>
        {
            if (!fetched.Ok) { callback(fetched); return; }
            var record = MergeForUpdate(fetched.Value!.qelData, variants, experimentData?.qelData);
            qel!.UpdateExperiment(new QELUpdateExperimentRequest { experimentID = eventId, Data = record }, r =>
                callback(!r.Ok ? ToolResult<ExperimentData>.Failure(r.Error)
                    : r.Value!.Data is null ? ToolResult<ExperimentData>.Failure("the answer holds no experiment")
                    : ToolResult<ExperimentData>.Success(new ExperimentData(r.Value.Data))));
        });
    }

    public static void CreateEvent(string eventId, ExperimentData experimentData, Action<ToolResult<ExperimentData>> callback)
    {
        experimentData.qelData.name = eventId;
        (qel ?? Init()).CreateExperiment(new QELCreateExperimentRequest { experimentID = eventId, Data = experimentData.qelData }, r =>
            callback(!r.Ok ? ToolResult<ExperimentData>.Failure(r.Error)
                : r.Value!.Data is null ? ToolResult<ExperimentData>.Failure("the answer holds no experiment")
                : ToolResult<ExperimentData>.Success(new ExperimentData(r.Value.Data))));
    }

    /// <summary>Forgets the list and the subscribers (tests).</summary>
    internal static void ResetForTests()
    {
        isLoaded = false;
        events = new EventNameList();
        qel = null;
        onEventListUpdated = null;
        Settings = static () => KorvaneSettings.Current;
        Host = static () => BackendEndpoints.ServerUrl;
    }
}
