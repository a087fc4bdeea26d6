using System.Collections;
using System.Text;
using System.Text.Json;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Framework.Http;
using Zarvo.Korvane;

namespace Zarvo.Framework.Services.Analytics;

/// <summary>
/// Sends tracked events to the server's analytics intake in batches (every few seconds, or sooner when a batch
/// fills). A batch that does not get through (no connection, a time-out, a server error) stays queued for a later
/// attempt. A batch the server refuses as bad (400, 413, 422) is never posted again as it was: it is split in halves
/// and tried again at once, and a single event refused on its own is dropped with a report, so one bad event cannot
/// hold back the ones after it. Past the queue's cap the oldest events are dropped with one report. The local sink
/// keeps every event whatever happens here.
/// </summary>
public sealed class ServerAnalyticsAdapter : AbstractAnalyticsAdapter
{
    public const string Id = "Server";
    public const string IntakePath = "/events";
    public const int BatchSize = 50;
    public const int MaxQueued = 5000;
    public const float FlushSeconds = 10f;

    private readonly IHttpAdapter http;
    private readonly string intakeUrl;
    private readonly List<string> queue = new();
    private int inFlight;
    private int batchLimit = KorvaneServerLimits.MaxEventsPerBatch;
    private bool dropReported;
    private Routine? ticker;

    public ServerAnalyticsAdapter(string analyticsBaseUrl, IHttpAdapter? http = null)
    {
        intakeUrl = analyticsBaseUrl + IntakePath;
        this.http = http ?? new HttpAdapterGamixWebRequestImpl(new TaskletContollerImpl(), 10f);
    }

    public int Queued => queue.Count;
    public int Dropped { get; private set; }

    /// <summary>Events the server refused on their own and that were dropped from the upload.</summary>
    public int Refused { get; private set; }

    public override void Start()
    {
        isReady = true;
        if (!Engine.IsRunning) return;
        ticker = SceneAttachment.AttachTasklet(Tick());
        Application.Quitting += FlushBeforeQuit;
    }

    public override void Destroy()
    {
        if (ticker is not null) SceneAttachment.KillTasklet(ticker);
        if (Engine.IsRunning) Application.Quitting -= FlushBeforeQuit;
        Flush();
    }

    /// <summary>The longest the quitting game waits for the intake to take its last events.</summary>
    public static readonly TimeSpan QuitWait = TimeSpan.FromSeconds(2);

    /// <summary>
    /// The game quits: no later frame will hear an answer, so the events not yet on their way are posted once and
    /// waited for (briefly). What the intake does not take is left to the local sink.
    /// </summary>
    internal void FlushBeforeQuit()
    {
        int count = Math.Min(queue.Count - inFlight, KorvaneServerLimits.MaxEventsPerBatch);
        if (count <= 0) return;
        var body = new StringBuilder("{\"events\":[");
        for (int i = 0; i < count; i++)
        {
            if (i > 0) body.Append(',');
            body.Append(queue[inFlight + i]);
        }
        body.Append("]}");
        int status = WebRequest.SendAndWait(System.Net.Http.HttpMethod.Post, intakeUrl, Encoding.UTF8.GetBytes(body.ToString()), "application/json", QuitWait);
        if (status is >= 200 and < 300) queue.RemoveRange(inFlight, count);
        else logger.Debug("The last analytics events were not taken before the quit (" + status + "); the local sink keeps them.");
    }

    private IEnumerator Tick()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(FlushSeconds);
            Flush();
        }
    }

    public override void TrackEvent(string eventName, Dictionary<string, string> eventData) => Enqueue(eventName, eventData, null);
    public override void TrackRevenue(int amount, Dictionary<string, string>? parameters) => Enqueue("revenue", parameters, amount);
    public override object? CreateServerRevenueEvent(int amount, Dictionary<string, string>? parameters) => null;
    public override void AddConfigFromContext(string key, Func<string> valueProvider) { }
    public override void RemoveConfigFromContext(string key) { }
    public override void DestroyAnalyticsData() => queue.Clear();
    public override void Enable(bool enabled) { }
    public override string GetImplementationId() => Id;

    private void Enqueue(string name, Dictionary<string, string>? properties, int? amount)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", Clock.UtcNow.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("name", name);
            w.WriteStartObject("properties");
            if (amount is { } a) w.WriteString("amount", a.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (properties is not null) foreach (var (k, v) in properties) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        queue.Add(Encoding.UTF8.GetString(buffer.ToArray()));
        if (queue.Count > MaxQueued)
        {
            int drop = queue.Count - MaxQueued;
            queue.RemoveRange(0, drop);
            inFlight = Math.Max(0, inFlight - drop);
            Dropped += drop;
            if (!dropReported)
            {
                dropReported = true;
                logger.Warning("The analytics upload queue is full; the oldest events are dropped from the upload (the local sink keeps them).");
            }
        }
        if (queue.Count - inFlight >= BatchSize) Flush();
    }

    /// <summary>Posts the events not yet on their way as one batch.</summary>
    public void Flush()
    {
        if (inFlight > 0) return;
        // An event larger than a post may be can never be taken: it is dropped before it is sent.
        while (queue.Count > 0 && Encoding.UTF8.GetByteCount(queue[0]) > KorvaneServerLimits.MaxBatchBytes - 16)
        {
            queue.RemoveAt(0);
            Refused++;
            logger.Warning("An analytics event is larger than the intake takes; it is dropped from the upload (the local sink keeps it).");
        }
        int count = Math.Min(queue.Count, batchLimit);
        if (count <= 0) return;
        var body = new StringBuilder("{\"events\":[");
        long bytes = 16;
        for (int i = 0; i < count; i++)
        {
            long size = Encoding.UTF8.GetByteCount(queue[i]) + 1;
            if (i > 0 && bytes + size > KorvaneServerLimits.MaxBatchBytes) { count = i; break; }
            if (i > 0) body.Append(',');
            body.Append(queue[i]);
            bytes += size;
        }
        body.Append("]}");
        inFlight = count;
        var headers = new Dictionary<string, string> { ["Content-Type"] = "application/json" };
        http.Post(intakeUrl, body.ToString(), (text, error, _, payload, _) =>
        {
            int sent = Math.Min(inFlight, queue.Count);
            inFlight = 0;
            if (error == HttpError.None)
            {
                queue.RemoveRange(0, sent);
                // The rest of a split batch follows at once; the next batch is whole again.
                bool splitting = batchLimit < KorvaneServerLimits.MaxEventsPerBatch;
                batchLimit = KorvaneServerLimits.MaxEventsPerBatch;
                if (splitting) Flush();
                return;
            }
            int status = error == HttpError.Client ? StatusOf(text, payload) : 0;
            if (!IsBadBatch(status) || sent == 0)
            {
                logger.Debug("The analytics batch was not taken (" + error + (status > 0 ? " " + status : "") + "); it is kept for a later attempt.");
                return;
            }
            if (sent > 1)
            {
                batchLimit = Math.Max(1, sent / 2);
                logger.Debug("The server refused a batch of " + sent + " events (" + status + "); it is sent again in halves.");
            }
            else
            {
                queue.RemoveAt(0);
                Refused++;
                logger.Warning("The server refused an analytics event on its own (" + status + "); it is dropped from the upload (the local sink keeps it).");
            }
            Flush();
        }, false, headers);
    }

    /// <summary>The answers that say the batch itself is wrong: posting it again unchanged can never succeed.</summary>
    internal static bool IsBadBatch(int status) => status is 400 or 413 or 422;

    /// <summary>The HTTP status named in a failed answer's text ("HTTP 413 ..."), or 0 when it names none.</summary>
    internal static int StatusOf(string? first, string? second)
    {
        foreach (var text in new[] { first, second })
        {
            if (text is null || !text.StartsWith("HTTP ", StringComparison.Ordinal) || text.Length < 8) continue;
            if (int.TryParse(text.AsSpan(5, 3), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int status))
                return status;
        }
        return 0;
    }
}

/// <summary>What the server's intake takes in one batch.</summary>
internal static class KorvaneServerLimits
{
    public const int MaxEventsPerBatch = 1000;

    /// <summary>The largest request body the intake reads.</summary>
    public const long MaxBatchBytes = 1 << 20;
}

/// <summary>The adapters of this run's analytics service.</summary>
public static class AnalyticsAdapters
{
    /// <summary>The log-only mock and the local sink; with a server configured, the upload to its intake as well.</summary>
    public static List<IAnalyticsAdapter> ForThisRun()
    {
        var list = new List<IAnalyticsAdapter> { new MockAnalyticsAdapter(), new LocalAnalyticsAdapter() };
        if (BackendEndpoints.IsOnline) list.Add(new ServerAnalyticsAdapter(BackendEndpoints.Analytics));
        return list;
    }
}
