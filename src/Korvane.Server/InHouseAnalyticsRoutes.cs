using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Korvane.Server;

/// <summary>What the in-house analytics intake answers (tests switch it).</summary>
public enum IntakeAnswer
{
    /// <summary>"ok" (text, status 200): the event is accepted.</summary>
    Ok,
    /// <summary>Status 500 with an error body.</summary>
    ServerError,
    /// <summary>Status 200 with <see cref="InHouseIntake.OtherBody"/> instead of "ok".</summary>
    OtherBody,
    /// <summary>No answer until <see cref="InHouseIntake.ReleaseHung"/> (or the server stops); then the answer of that moment.</summary>
    Hang,
}

/// <summary>The intake's switches and what it was sent.</summary>
public sealed class InHouseIntake
{
    private readonly object gate = new();
    private readonly CancellationTokenSource stopping = new();
    private TaskCompletionSource released = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int hanging;
    private long requests;

    public volatile IntakeAnswer Answer = IntakeAnswer.Ok;
    public volatile string OtherBody = "OK";

    /// <summary>How many requests wait in a hang now.</summary>
    public int Hanging => Volatile.Read(ref hanging);

    /// <summary>How many posts arrived, answered or not.</summary>
    public long Requests => Interlocked.Read(ref requests);

    /// <summary>Lets every hung request go on with the answer set now.</summary>
    public void ReleaseHung()
    {
        lock (gate)
        {
            released.TrySetResult();
            released = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        }
    }

    internal void Stop()
    {
        stopping.Cancel();
        ReleaseHung();
    }

    internal void Arrived() => Interlocked.Increment(ref requests);

    internal async Task<IntakeAnswer> AnswerAsync()
    {
        while (Answer == IntakeAnswer.Hang && !stopping.IsCancellationRequested)
        {
            Task wait;
            lock (gate) wait = released.Task;
            Interlocked.Increment(ref hanging);
            try { await wait.WaitAsync(stopping.Token); }
            catch (OperationCanceledException) { }
            finally { Interlocked.Decrement(ref hanging); }
        }
        return stopping.IsCancellationRequested ? IntakeAnswer.ServerError : Answer;
    }
}

public sealed partial class RunningServer
{
    /// <summary>The in-house analytics intake's switches.</summary>
    public InHouseIntake InHouseIntake { get; init; } = new();

    /// <summary>The accepted in-house events (environment, kind "event" or "attribution", JSON body), oldest first.</summary>
    public IReadOnlyList<(string Environment, string Kind, string Body)> InHouseEvents() => Store.InHouseEvents();
}

/// <summary>
/// The in-house analytics client's intake: "/ga/production" and "/ga/sandbox" take one event per post and answer
/// exactly "ok"; their "/id-mapping" takes attributions. A body that is not one JSON event object is refused (400).
/// </summary>
internal static class InHouseAnalyticsRoutes
{
    public static void Map(WebApplication app, ServerStore store, InHouseIntake intake)
    {
        foreach (var environment in new[] { "production", "sandbox" })
        {
            app.MapPost("/ga/" + environment, (HttpContext c) => Take(c, store, intake, environment, "event"));
            app.MapPost("/ga/" + environment + "/id-mapping", (HttpContext c) => Take(c, store, intake, environment, "attribution"));
        }
    }

    private static async Task Take(HttpContext c, ServerStore store, InHouseIntake intake, string environment, string kind)
    {
        intake.Arrived();
        using var bytes = new MemoryStream();
        await c.Request.Body.CopyToAsync(bytes);
        var body = bytes.ToArray();
        if (!IsEvent(body))
        {
            await KorvaneServer.Error(c, 400, 10006, "expected one event: a JSON object with a type code \"e\"");
            return;
        }
        var answer = await intake.AnswerAsync();
        switch (answer)
        {
            case IntakeAnswer.Ok:
                store.AddInHouseEvent(environment, kind, Encoding.UTF8.GetString(body));
                await Results.Text("ok", "text/plain").ExecuteAsync(c);
                break;
            case IntakeAnswer.OtherBody:
                await Results.Text(intake.OtherBody, "text/plain").ExecuteAsync(c);
                break;
            default:
                await KorvaneServer.Error(c, 500, 10000, "the intake is failing");
                break;
        }
    }

    private static bool IsEvent(ReadOnlySpan<byte> body)
    {
        if (!System.Text.Unicode.Utf8.IsValid(body)) return false;
        try
        {
            var reader = new Utf8JsonReader(body, new JsonReaderOptions { MaxDepth = 8 });
            using var doc = JsonDocument.ParseValue(ref reader);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("e", out var e) && e.ValueKind == JsonValueKind.String;
        }
        catch (JsonException) { return false; }
    }
}

internal sealed partial class ServerStore
{
    private bool inHouseTableMade;

    private void EnsureInHouseTable()
    {
        if (inHouseTableMade) return;
        Execute("CREATE TABLE IF NOT EXISTS in_house_events (id INTEGER PRIMARY KEY AUTOINCREMENT, environment TEXT NOT NULL, kind TEXT NOT NULL, body TEXT NOT NULL, received TEXT NOT NULL);");
        inHouseTableMade = true;
    }

    public void AddInHouseEvent(string environment, string kind, string body)
    {
        lock (gate)
        {
            EnsureInHouseTable();
            using var insert = connection.CreateCommand();
            insert.CommandText = "INSERT INTO in_house_events (environment, kind, body, received) VALUES (@e, @k, @b, @r)";
            insert.Parameters.AddWithValue("@e", environment);
            insert.Parameters.AddWithValue("@k", kind);
            insert.Parameters.AddWithValue("@b", body);
            insert.Parameters.AddWithValue("@r", DateTimeOffset.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            insert.ExecuteNonQuery();
        }
    }

    public IReadOnlyList<(string Environment, string Kind, string Body)> InHouseEvents()
    {
        lock (gate)
        {
            EnsureInHouseTable();
            using var c = connection.CreateCommand();
            c.CommandText = "SELECT environment, kind, body FROM in_house_events ORDER BY id";
            using var reader = c.ExecuteReader();
            var list = new List<(string, string, string)>();
            while (reader.Read()) list.Add((reader.GetString(0), reader.GetString(1), reader.GetString(2)));
            return list;
        }
    }
}
