/*
 * Fetches the player's variant of named experiments and hands each caller that variant's
 * variables. GetData and GetRawData queue names in an open batch, whose callers share one task per
 * name; a timer, an instant request or ResolvePending then starts Resolve. Resolve takes the batch
 * out of the shared fields, obtains the nuid once, asks the adapter for assignments and completes
 * the waiting tasks, saving received variants on the way. QELAssignmentsAdapter reads those saved
 * variants back into the attributes of its next request. Failures of a batch are recorded and
 * reach its waiting callers as null, not as exceptions.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Framework.Core.App;
using Zarvo.Framework.Http;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.CRM;
using Zarvo.Framework.Services.CRM.SorvindQEL;
using Zarvo.Framework.Services.ID;

namespace Zarvo.Korvane.Experiments
{
    /// <summary>One entry of an assignment answer.</summary>
    public struct ExperimentDataResponse
    {
        [JsonPropertyName("error")] public JsonObject? Error { get; set; }
        /// <summary>
        /// Matched by exact, case-sensitive name against the requested experiments; an entry with a
        /// null or unrequested name is skipped.
        /// </summary>
        [JsonPropertyName("experiment")] public string? ExperimentId { get; set; }
        [JsonPropertyName("variant")] public string? Variant { get; set; }
        /// <summary>
        /// May be null even for a valid assignment, so a null result alone does not tell a caller
        /// that no variant was assigned.
        /// </summary>
        [JsonPropertyName("variables")] public JsonObject? Variables { get; set; }
    }

    public interface IAssignmentsAdapter
    {
        /// <summary>
        /// A null list and a faulted task are both failures to the service: either one ends the
        /// whole batch with null results.
        /// </summary>
        Task<List<ExperimentDataResponse>?> GetAssignments(string nuid, string[]? experiments, bool gamewide);
    }

    /// <summary>
    /// The assignment request of the experiments: the player's stored variants go along as attributes. Faults of
    /// the task carry "http error {kind}", "empty response" or the parser's message.
    /// </summary>
    public sealed class QELAssignmentsAdapter : IAssignmentsAdapter
    {
        public struct AssignmentsResponse
        {
            /// <summary>
            /// Stays null when the JSON has no "data" member, which the service reports as
            /// "response has no data"; an empty list is a normal answer.
            /// </summary>
            [JsonPropertyName("data")] public List<ExperimentDataResponse>? Data { get; set; }
        }

        /// <summary>
        /// Needs at least one dot, so a lone number such as "13" does not count as a version. The
        /// one-second limit makes a slow match throw, which OsVersionOf turns into an empty string.
        /// </summary>
        private static readonly Regex OsVersion = new("([0-9]+([.][0-9]+)+)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));

        private readonly IHttpAdapter? httpOverride;

        /// <summary>The operating-system description the version is read from (tests set it).</summary>
        public Func<string> OperatingSystem { get; set; } = () => System.Runtime.InteropServices.RuntimeInformation.OSDescription;

        public QELAssignmentsAdapter(IHttpAdapter? i_httpAdapter = null) => httpOverride = i_httpAdapter;

        /// <summary>The app id, the same setting the CRM context holds.</summary>
        public static string AppId => KorvaneSettings.Current.Get(KorvaneSettings.QelAppId, "");

        public string GetPlatform() => "android";
        public string GetEnvironment() => "production";

        public Dictionary<string, string> CreateHeaders(string nuid) => SorvindQELAdapterConsts.CreateHeaders(nuid, AppId);

        /// <summary>
        /// Built afresh for each request, so variants saved by an earlier batch are included in the
        /// next one.
        /// </summary>
        public Dictionary<string, object?> GetAttributes()
        {
            var attributes = new Dictionary<string, object?>(StringComparer.Ordinal)
            {
                ["request.client.appversion"] = Application.Version,
                ["request.custom.platform"] = GetPlatform(),
                ["request.custom.osversion"] = OsVersionOf(OperatingSystem()),
            };
            // Each stored variant gets its own key: experiment "shop" with variant "b" becomes
            // "request.custom.assignments.shop" = "b". Null variants are left out.
            if (VxSaveLoad.LoadAssignments() is { } record)
                foreach (var (experiment, variant) in record.GetData())
                    if (variant is not null) attributes["request.custom.assignments." + experiment] = variant;
            return attributes;
        }

        /// <summary>
        /// Returns the first dotted number in the text: "Linux 5.10.43-x" gives "5.10.43". Null,
        /// empty or unmatched text gives an empty string, so the attribute is present in any case.
        /// </summary>
        public static string OsVersionOf(string? description)
        {
            if (string.IsNullOrEmpty(description)) return "";
            try
            {
                var m = OsVersion.Match(description);
                return m.Success ? m.Value : "";
            }
            catch (RegexMatchTimeoutException) { return ""; }
        }

        /// <summary>
        /// Bridges the callback-style HTTP call to a task. The handler may run before Post returns,
        /// as it does when the address cannot be sent to, so the source is created first.
        /// Exceptions while building or starting the request also end up in the task instead of
        /// being thrown at the caller.
        /// </summary>
        public Task<List<ExperimentDataResponse>?> GetAssignments(string nuid, string[]? experiments, bool gamewide)
        {
            var source = new TaskCompletionSource<List<ExperimentDataResponse>?>();
            try
            {
                var request = new QELGetAssignmetsRESTRequest
                {
                    Attributes = GetAttributes(),
                    Assignments = experiments?.Select(e => new Dictionary<string, object?> { ["experiment"] = e }).ToList(),
                    IncludeGamewideExperiments = gamewide,
                };
                request.FillBase(nuid);
                var http = httpOverride ?? new HttpAdapterGamixImpl(new TaskletContollerImpl(), SorvindQELAdapterConsts.API.HTTP_TIMEOUT);
                var url = string.Format(CultureInfo.InvariantCulture, SorvindQELAdapterConsts.API.API_URL, SorvindQELAdapterConsts.API.ASSIGMENT_METHODS);
                http.Post(url, Encoding.UTF8.GetBytes(request.ToString()), (text, error, _, _, _) =>
                {
                    if (error != HttpError.None) { source.TrySetException(new InvalidOperationException("http error " + error)); return; }
                    if (string.IsNullOrEmpty(text)) { source.TrySetException(new InvalidOperationException("empty response")); return; }
                    // Checked before parsing, so an oversized answer costs no deserialisation; the
                    // limit counts characters, not bytes.
                    if (text.Length > VxObj.MaxTextLength) { source.TrySetException(new InvalidOperationException("the answer is too large")); return; }
                    try { source.TrySetResult(JsonSerializer.Deserialize<AssignmentsResponse>(text, VxObj.JsonOptions).Data); }
                    catch (JsonException e) { source.TrySetException(e); }
                }, false, CreateHeaders(nuid));
            }
            catch (Exception e) when (e is not OutOfMemoryException) { source.TrySetException(e); }
            return source.Task;
        }
    }

    /// <summary>
    /// The variables of the player's variant of named experiments. Requests close together form one batch: the
    /// batch goes out <see cref="TimeBuffer"/> seconds after its latest request, but never later than
    /// <see cref="MaxBatchWait"/> seconds after its first, so a steady trickle of requests still resolves.
    /// </summary>
    public class VxExperimentService : IService
    {
        public const float TimeBuffer = 5f;
        public const float MaxBatchWait = 15f;
        public const string ErrorName = "[ExperimentService] Exception";

        private readonly INUIDService? _nuidService;
        private readonly IAssignmentsAdapter _adapter;
        /// <summary>
        /// Kept in step with _experimentToTask: a name enters both together and both are replaced
        /// together, so this list holds no duplicates.
        /// </summary>
        private List<string> _pendingExperimentRequests = new();
        private Dictionary<string, TaskCompletionSource<JsonObject?>> _experimentToTask = new(StringComparer.Ordinal);
        private Routine? _resolveTasklet;
        /// <summary>
        /// Time of the open batch's first request; a negative value means that no request has
        /// started the clock.
        /// </summary>
        private double _firstPendingAt = -1;
        /// <summary>
        /// Cached after the first non-empty answer; a failed retrieval leaves it unset, so the next
        /// batch asks again.
        /// </summary>
        private string? _nuid;

        public VxExperimentService(IAssignmentsAdapter i_adapter, INUIDService? i_nuidService)
        {
            _adapter = i_adapter ?? throw new ArgumentNullException(nameof(i_adapter));
            _nuidService = i_nuidService;
        }

        public void Awake() { }
        public void Start() { }

        /// <summary>
        /// Releases callers of the open batch with null. A batch that Resolve has already taken is
        /// no longer in these fields and finishes there.
        /// </summary>
        public void Destroy()
        {
            StopScheduled();
            var waiting = _experimentToTask;
            _experimentToTask = new(StringComparer.Ordinal);
            _pendingExperimentRequests = new();
            foreach (var source in waiting.Values) source.TrySetResult(null);
        }

        /// <summary>
        /// Without a network it returns default at once and queues nothing. Variables that do not
        /// fit T make the returned task fail, because deserialisation happens here, outside the
        /// error handling of Resolve.
        /// </summary>
        public async Task<T?> GetData<T>(string experiment, bool instant)
        {
            if (Network.Reachability == NetworkReachability.NotReachable) return default;
            var raw = await GetRawData(experiment, instant).OnMainThread();
            return raw is null ? default : raw.Deserialize<T>(VxObj.JsonOptions);
        }

        /// <summary>
        /// A name already in the open batch joins its existing task, yet still restarts the timer.
        /// With instant set, the whole open batch goes out, not just this name.
        /// </summary>
        public Task<JsonObject?> GetRawData(string experiment, bool instant)
        {
            if (!_experimentToTask.TryGetValue(experiment, out var source))
            {
                source = new TaskCompletionSource<JsonObject?>();
                _experimentToTask[experiment] = source;
                _pendingExperimentRequests.Add(experiment);
            }
            if (_firstPendingAt < 0) _firstPendingAt = Time.SecondsPrecise;
            StopScheduled();
            if (instant) _ = Resolve();
            else
            {
                // Caps the wait by what remains of the first request's allowance. With requests at
                // 0, 4, 8 and 12 s, the last has 3 s left, so the batch leaves at 15 s instead of
                // 17 s. Max keeps an overdue batch from getting a negative wait.
                double left = _firstPendingAt + MaxBatchWait - Time.SecondsPrecise;
                _resolveTasklet = SceneAttachment.AttachTasklet(ResolveLater((float)Math.Max(0, Math.Min(TimeBuffer, left))));
            }
            return source.Task;
        }

        public void ResolvePending()
        {
            StopScheduled();
            _ = Resolve();
        }

        private void StopScheduled()
        {
            if (_resolveTasklet is null) return;
            SceneAttachment.KillTasklet(_resolveTasklet);
            _resolveTasklet = null;
        }

        private IEnumerator ResolveLater(float seconds)
        {
            yield return new WaitForSeconds(seconds);
            // Cleared before Resolve so that a later StopScheduled does not kill a tasklet that
            // has already fired.
            _resolveTasklet = null;
            _ = Resolve();
        }

        /// <summary>
        /// Callers discard the returned task, so errors are handled inside and passed to Fail.
        /// </summary>
        private async Task Resolve()
        {
            if (_pendingExperimentRequests.Count == 0) return;
            var names = _pendingExperimentRequests.ToArray();
            _pendingExperimentRequests = new();
            // The batch is swapped out before the first await: requests arriving while this one is
            // in flight open a new batch with its own clock, even for the same name.
            var batch = _experimentToTask;
            _experimentToTask = new(StringComparer.Ordinal);
            _firstPendingAt = -1;
            try
            {
                if (string.IsNullOrEmpty(_nuid))
                {
                    string? nuid;
                    try { nuid = await AskNuid().OnMainThread(); }
                    catch (Exception e) when (e is not OutOfMemoryException) { Fail(batch, names, e.Message); return; }
                    if (string.IsNullOrEmpty(nuid)) { Fail(batch, names, "nuid retrieval failed"); return; }
                    _nuid = nuid;
                }
                List<ExperimentDataResponse>? answer;
                try { answer = await _adapter.GetAssignments(_nuid!, names, false).OnMainThread(); }
                catch (Exception e) when (e is not OutOfMemoryException) { Fail(batch, names, e.Message); return; }
                if (answer is null) { Fail(batch, names, "response has no data"); return; }

                foreach (var entry in answer)
                {
                    if (entry.ExperimentId is null || !batch.TryGetValue(entry.ExperimentId, out var source)) continue;
                    // Removal makes a repeated entry for the same experiment a no-op, the first
                    // one winning, and leaves in the batch just the names the answer did not
                    // mention, which end with null below.
                    batch.Remove(entry.ExperimentId);
                    // An entry with an error carries no assignment: its caller gets nothing and nothing is kept.
                    if (entry.Error is not null || string.IsNullOrEmpty(entry.Variant)) { source.TrySetResult(null); continue; }
                    // Saved only when the variant is new or changed.
                    VxSaveLoad.SaveAssignmentVariant(entry.ExperimentId, entry.Variant);
                    source.TrySetResult(entry.Variables);
                }
                foreach (var source in batch.Values) source.TrySetResult(null);
            }
            catch (Exception e) when (e is not OutOfMemoryException) { Fail(batch, names, e.Message); }
        }

        /// <summary>
        /// Turns the two callbacks into one task; failure and a missing service both give null,
        /// which Resolve reports as "nuid retrieval failed".
        /// </summary>
        private Task<string?> AskNuid()
        {
            var source = new TaskCompletionSource<string?>();
            if (_nuidService is null) source.SetResult(null);
            else _nuidService.GetNUID(n => source.TrySetResult(n), () => source.TrySetResult(null));
            return source.Task;
        }

        /// <summary>
        /// Records one exception for the whole batch, listing every requested name, then releases
        /// the callers still waiting in it with null.
        /// </summary>
        private static void Fail(Dictionary<string, TaskCompletionSource<JsonObject?>> batch, string[] names, string error)
        {
            ErrorReporting.RecordException(ErrorName, error, new Dictionary<string, string> { ["qel_error"] = error, ["experiments"] = string.Join(",", names) });
            foreach (var source in batch.Values) source.TrySetResult(null);
        }
    }
}
