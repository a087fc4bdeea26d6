using System.Globalization;
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Zarvo.Framework.Core;

namespace Korvane.Server;

/// <summary>How to start the stand-in server.</summary>
public sealed class ServerOptions
{
    /// <summary>The port on 127.0.0.1; 0 picks a free one.</summary>
    public int Port { get; set; }

    /// <summary>The folder of the server's SQLite file; created when missing.</summary>
    public string DataDir { get; set; } = Path.Combine(Path.GetTempPath(), "korvane-server");

    /// <summary>The settings file to read the shared secrets from (else the usual places).</summary>
    public string? SettingsFile { get; set; }

    /// <summary>Write the framework's request log to the console.</summary>
    public bool Verbose { get; set; }

    /// <summary>A JSON file of AB tests to add to the store at start; by default no test runs.</summary>
    public string? AbTestSeedFile { get; set; }

    /// <summary>A JSON file whose object replaces the hot-update configuration at start.</summary>
    public string? CrmConfigFile { get; set; }

    /// <summary>A JSON file of CRM data (codes, mails, segments, attributes, experiments) to add at start.</summary>
    public string? CrmSeedFile { get; set; }

    /// <summary>A live-event record (JSON) to seed as the event experiment's variant, its stamps moved to around the start.</summary>
    public string? EventsFile { get; set; }

    /// <summary>The clock the server reads (tokens, stamps, schedules): the machine's unless told; a test gives it the game's.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;
}

/// <summary>A running stand-in server.</summary>
public sealed partial class RunningServer : IAsyncDisposable
{
    private readonly WebApplication app;

    internal RunningServer(WebApplication app, Uri address, ServerStore store, AbTestBackend abTests, CrmBackend crm, GameServerBackend gameServer)
    {
        GameServer = gameServer;
        Crm = crm;
        this.app = app;
        Address = address;
        Store = store;
        AbTests = abTests;
    }

    /// <summary>The AB-test backend's tests and assignments.</summary>
    public AbTestBackend AbTests { get; }

    /// <summary>The CRM backend's configuration, codes, mails, segments, attributes, experiments and sessions.</summary>
    public CrmBackend Crm { get; }

    /// <summary>The game server's accounts, identities and saved files.</summary>
    public GameServerBackend GameServer { get; }

    /// <summary>The base address, e.g. http://127.0.0.1:49152 (no trailing slash).</summary>
    public Uri Address { get; }

    public string Url => Address.GetLeftPart(UriPartial.Authority);

    internal ServerStore Store { get; }

    /// <summary>How many analytics events the intake holds.</summary>
    public long AnalyticsEventCount => Store.CountEvents();

    /// <summary>The stored analytics events (name and properties JSON), oldest first.</summary>
    public IReadOnlyList<(string Name, string Properties)> AnalyticsEvents() => Store.Events();

    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    /// <summary>Every route the server answers: its method ("GET", "POST") and its pattern ("/abtest/v2/test/{key}").</summary>
    public IReadOnlyList<(string Method, string Pattern)> Routes()
    {
        var list = new List<(string, string)>();
        foreach (var source in ((IEndpointRouteBuilder)app).DataSources)
            foreach (var endpoint in source.Endpoints)
                if (endpoint is RouteEndpoint route && route.Metadata.GetMetadata<IHttpMethodMetadata>() is { } methods)
                    foreach (var method in methods.HttpMethods) list.Add((method, route.RoutePattern.RawText ?? ""));
        return list;
    }

    /// <summary>The stores the routes keep beside the main one (moderation, compliance, push contacts).</summary>
    internal IReadOnlyList<IDisposable> RouteStores { get; init; } = [];

    /// <summary>True once the server has stopped and its data are closed.</summary>
    public bool IsStopped { get; private set; }

    /// <summary>
    /// Stops the server: no new connection is taken, requests in flight get up to <see cref="KorvaneServer.StopSeconds"/>
    /// to finish (then they are cut off), and only then is the store closed, so no request finds it closed.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        if (IsStopped) return;
        IsStopped = true;
        InHouseIntake.Stop();
        using (var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(KorvaneServer.StopSeconds)))
        {
            try { await app.StopAsync(timeout.Token); }
            catch (OperationCanceledException) { }
        }
        await app.DisposeAsync();
        // The routes' own stores close with the host's stop; closed here too, so none is left open when a stop was
        // cut short (the file's log goes only when its last connection closes).
        foreach (var routeStore in RouteStores) routeStore.Dispose();
        Store.Dispose();
        AbTests.Dispose();
        Crm.Dispose();
        GameServer.Dispose();
    }
}

/// <summary>
/// A host lifetime that leaves the process's signals alone: the server's own program answers SIGTERM and SIGINT by
/// stopping it (see Program.cs), and a process that runs the server in-process keeps its signals to itself.
/// </summary>
internal sealed class QuietLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}

/// <summary>
/// The loopback stand-in for every backend the game calls: server time, the public address, the identity map,
/// the analytics intake and the AB-test backend. It listens on 127.0.0.1 only; bodies are size-capped, a malformed request gets a 4xx
/// with an error body, and nothing a caller sends can crash it.
/// </summary>
public static class KorvaneServer
{
    public const long MaxBodyBytes = 1 << 20;

    /// <summary>How long a stop waits for the requests in flight before it cuts them off.</summary>
    public const int StopSeconds = 10;
    public const int MaxEventsPerBatch = 1000;

    // The fixed location the stand-in answers with.
    public const string FixedCountry = "DE";
    public const string FixedCity = "Berlin";
    public const string FixedLocation = "52.5200,13.4050";

    public static async Task<RunningServer> StartAsync(ServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Port is < 0 or > 65535) throw new ArgumentOutOfRangeException(nameof(options), "the port must be 0 to 65535");
        Directory.CreateDirectory(options.DataDir);
        var settings = options.SettingsFile is null ? KorvaneSettings.Current : KorvaneSettings.Load(options.SettingsFile);
        var store = new ServerStore(Path.Combine(options.DataDir, "korvane-server.db"));
        // The promotion panel's file is there from the start, with no promotion in it: a game asking for it hides the
        // panel rather than meeting a missing file every hour. Seeding replaces it; seeding nothing takes it away.
        if (store.GetConfigFile(RunningServer.BrannockFile) is null) store.SetConfigFile(RunningServer.BrannockFile, "application/json", "{}"u8.ToArray());
        var abTests = new AbTestBackend(Path.Combine(options.DataDir, "korvane-server.db"));
        if (options.AbTestSeedFile is not null) abTests.SeedFromFile(options.AbTestSeedFile);
        // One clock for the whole server: the game server's, with its stored shift.
        var gameServer = new GameServerBackend(Path.Combine(options.DataDir, "korvane-server.db")) { Clock = options.Clock };
        var crm = new CrmBackend(Path.Combine(options.DataDir, "korvane-server.db")) { RedeemClock = () => gameServer.Now };
        if (options.CrmConfigFile is not null) crm.SetConfig(File.ReadAllText(options.CrmConfigFile));
        else crm.BuiltInScheduleClock = () => gameServer.Now.UtcDateTime;
        if (options.CrmSeedFile is not null) crm.SeedFromFile(options.CrmSeedFile);
        if (options.EventsFile is not null) crm.SeedEventFromFile(options.EventsFile, gameServer.Now.ToUnixTimeSeconds());

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = options.DataDir });
        builder.Services.AddSingleton<IHostLifetime, QuietLifetime>();
        builder.Services.Configure<HostOptions>(h => h.ShutdownTimeout = TimeSpan.FromSeconds(StopSeconds));
        builder.Logging.ClearProviders();
        if (options.Verbose) builder.Logging.AddSimpleConsole();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, options.Port);
            k.Limits.MaxRequestBodySize = MaxBodyBytes;
            k.AddServerHeader = false;
        });
        var app = builder.Build();
        app.Use(async (context, next) =>
        {
            try { await next(context); }
            catch (BadHttpRequestException e)
            {
                await Error(context, e.StatusCode, 10006, "bad request: " + e.Message);
            }
            catch (Exception e) when (e is JsonException or InvalidDataException or FormatException or InvalidOperationException)
            {
                await Error(context, StatusCodes.Status400BadRequest, 10007, "invalid data: " + e.Message);
            }
            catch (Exception e)
            {
                await Error(context, StatusCodes.Status500InternalServerError, 10000, "internal error: " + e.GetType().Name);
            }
        });
        ComplianceBackend? compliance = null;
        Routes.Map(app, settings.Get(KorvaneSettings.ResponseSharedSecret, ""), store, () => gameServer.Now,
            () => compliance is null ? (FixedCountry, FixedCity, FixedLocation) : ComplianceLocation.Read(compliance));
        AbTestRoutes.Map(app, abTests);
        CrmRoutes.Map(app, crm, gameServer, settings.Get(KorvaneSettings.ResponseSharedSecret, ""), settings.Get(KorvaneSettings.RequestTokenSecret, ""),
            settings.Get(KorvaneSettings.RequestTokenSeed, ""), settings.Get(KorvaneSettings.QelAppId, ""), TokenLifetime(settings));
        ContentRoutes.Map(app, options.DataDir);
        GameServerRoutes.Map(app, gameServer);
        ReceiptRoutes.Map(app, store, settings.Get(KorvaneSettings.StoreReceiptKey, ""), settings.Get(KorvaneSettings.ResponseSharedSecret, ""),
            () => gameServer.Now);
        RiskRoutes.Map(app, options.DataDir, settings.Get(KorvaneSettings.RiskHmacKey, ""), settings.Get(KorvaneSettings.RiskClientKey, ""));
        var moderation = new ModerationStore(Path.Combine(options.DataDir, "korvane-server.db"));
        ModerationRoutes.Map(app, gameServer, moderation, settings.Get(KorvaneSettings.ModerationSecret, ""));
        compliance = ComplianceRoutes.Map(app, options.DataDir, settings.Get(KorvaneSettings.ComplianceHashSecret, ""), gameServer);
        ExperimentToolRoutes.Map(app, crm, () => gameServer.Now);
        var pushContacts = new PushContactStore(Path.Combine(options.DataDir, "korvane-server.db"));
        MessagingRoutes.Map(app, pushContacts, settings.Get(KorvaneSettings.MessagingSharedSecret, ""), settings.Get(KorvaneSettings.MessagingSeed, ""),
            () => gameServer.Now.ToUnixTimeSeconds());
        var intake = new InHouseIntake();
        InHouseAnalyticsRoutes.Map(app, store, intake);
        await app.StartAsync();

        var address = new Uri(app.Urls.First(u => u.StartsWith("http://", StringComparison.Ordinal)).Replace("[::]", "127.0.0.1", StringComparison.Ordinal));
        return new RunningServer(app, address, store, abTests, crm, gameServer)
        {
            InHouseIntake = intake, PushContacts = pushContacts, RouteStores = [moderation, compliance, pushContacts],
        };
    }

    /// <summary>The longest token life the backend accepts: the setting, or the game's own when it is not a positive number of seconds.</summary>
    internal static long TokenLifetime(KorvaneSettings settings) =>
        long.TryParse(settings.Get(KorvaneSettings.RequestTokenLifetime), NumberStyles.None, CultureInfo.InvariantCulture, out var seconds) && seconds > 0
            ? seconds : QelToken.LifetimeSeconds;

    internal static Task Error(HttpContext context, int status, int code, string message)
    {
        return Routes.Send(context, Answer.Error(status, code, message));
    }
}

/// <summary>The endpoints, each under the base path the game derives from the server address.</summary>
internal static class Routes
{
    public static void Map(WebApplication app, string secret, ServerStore store, Func<DateTimeOffset> clock, Func<(string Country, string City, string Location)> place)
    {
        long Now() => clock().ToUnixTimeSeconds();
        string Dec(long n) => n.ToString(CultureInfo.InvariantCulture);

        app.MapGet("/time", () =>
        {
            long ts = Now();
            return Results.Text(new JsonObject
            {
                ["responseTimestamp"] = ts, ["status"] = "ok",
                ["header"] = RestSignature.Sign(RestSignature.ValidationString(secret, Dec(ts))),
            }.ToJsonString(), "application/json");
        });

        app.MapGet("/instruments/ip", (HttpContext c) =>
        {
            long ts = Now();
            var ip = CallerAddress(c);
            return Results.Text(new JsonObject
            {
                ["responseTimestamp"] = ts, ["status"] = "ok", ["ipAddress"] = ip,
                ["header"] = RestSignature.Sign(RestSignature.ValidationString(secret, Dec(ts), ip)),
            }.ToJsonString(), "application/json");
        });

        app.MapGet("/instruments/ipAndLocation", (HttpContext c) =>
        {
            long ts = Now();
            var ip = CallerAddress(c);
            var (country, city, location) = place();
            return Results.Text(new JsonObject
            {
                ["responseTimestamp"] = ts, ["status"] = "ok", ["ipAddress"] = ip,
                ["country"] = country, ["city"] = city, ["location"] = location,
                ["header"] = RestSignature.Sign(RestSignature.ValidationString(secret, Dec(ts), ip, country, city, location)),
            }.ToJsonString(), "application/json");
        });

        app.MapPost("/identity/nuids/map", async (HttpContext c) =>
        {
            var body = await ReadObject(c);
            if (body is null) return;
            if (body["fromNetwork"] is not JsonValue from || !from.TryGetValue(out int network) || body["uids"] is not JsonArray uids || uids.Count is 0 or > 100)
            {
                await KorvaneServer.Error(c, 400, 10006, "expected {\"fromNetwork\": number, \"uids\": [1 to 100 ids]}");
                return;
            }
            var answer = new JsonObject();
            foreach (var node in uids)
            {
                if (node is not JsonValue v || !v.TryGetValue(out string? uid) || string.IsNullOrEmpty(uid) || uid.Length > 128)
                {
                    await KorvaneServer.Error(c, 400, 10006, "every uid must be a text of 1 to 128 characters");
                    return;
                }
                answer[uid] = new JsonObject { ["18"] = store.MapId(network, uid) };
            }
            await Json(c, answer);
        });

        app.MapPost("/analytics/events", async (HttpContext c) =>
        {
            var body = await ReadObject(c);
            if (body is null) return;
            if (body["events"] is not JsonArray events || events.Count > KorvaneServer.MaxEventsPerBatch)
            {
                await KorvaneServer.Error(c, 400, 10006, "expected {\"events\": [at most " + KorvaneServer.MaxEventsPerBatch + " events]}");
                return;
            }
            var rows = new List<(string Time, string Name, string Properties)>();
            foreach (var node in events)
            {
                if (node is not JsonObject e || e["name"] is not JsonValue n || !n.TryGetValue(out string? name) || string.IsNullOrEmpty(name))
                {
                    await KorvaneServer.Error(c, 400, 10006, "every event needs a name");
                    return;
                }
                string time = e["time"] is JsonValue t && t.TryGetValue(out string? tt) ? tt : "";
                rows.Add((time, name, e["properties"]?.ToJsonString() ?? "{}"));
            }
            store.AddEvents(rows);
            await Json(c, new JsonObject { ["status"] = "ok", ["accepted"] = rows.Count });
        });

        ConfigRoutes.Map(app, store);

        app.MapFallback(c => KorvaneServer.Error(c, 404, 10001, "no such endpoint: " + c.Request.Method + " " + c.Request.Path));
    }

    private static string CallerAddress(HttpContext c)
    {
        var ip = c.Connection.RemoteIpAddress;
        if (ip is null) return "127.0.0.1";
        return (ip.IsIPv4MappedToIPv6 ? ip.MapToIPv4() : ip).ToString();
    }

    // A name twice in one object is refused where it is read, at any depth: a later lookup of it cannot throw.
    private static readonly JsonDocumentOptions BodyOptions = new() { MaxDepth = 32, AllowDuplicateProperties = false };

    /// <summary>
    /// The request body as a JSON object, or null after a 400 answer saying why (not UTF-8, not JSON, too deep, a name
    /// given twice in one object, or not an object).
    /// </summary>
    internal static async Task<JsonObject?> ReadObject(HttpContext c)
    {
        var (body, refusal) = await ReadBody(c);
        if (refusal is not null) await Send(c, refusal);
        return body;
    }

    /// <summary>The request body as a JSON object, or the 400 answer it gets (not sent yet: a caller may have an earlier refusal to give).</summary>
    internal static async Task<(JsonObject? Body, Answer? Refusal)> ReadBody(HttpContext c)
    {
        // The body is capped (Kestrel refuses more than the limit), so it is read whole and checked before it is parsed.
        using var bytes = new MemoryStream();
        await c.Request.Body.CopyToAsync(bytes);
        var span = bytes.GetBuffer().AsSpan(0, (int)bytes.Length);
        if (!System.Text.Unicode.Utf8.IsValid(span)) return (null, Answer.Error(400, 10005, "the body is not UTF-8 text"));
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(span, documentOptions: BodyOptions);
        }
        catch (JsonException e)
        {
            return (null, Answer.Error(400, 10005, "the body is not JSON: " + e.Message));
        }
        return node is JsonObject o ? (o, null) : (null, Answer.Error(400, 10006, "the body must be a JSON object"));
    }

    /// <summary>Writes an answer made earlier (inside a store call), unless the response has started.</summary>
    internal static Task Send(HttpContext c, Answer reply)
    {
        if (c.Response.HasStarted) return Task.CompletedTask;
        c.Response.StatusCode = reply.Status;
        return Json(c, reply.Body);
    }

    internal static Task Json(HttpContext c, JsonNode body)
    {
        c.Response.ContentType = "application/json";
        // Written as UTF-8 straight into the response, with no text of the whole reply made first.
        using (var writer = new Utf8JsonWriter(c.Response.BodyWriter)) body.WriteTo(writer);
        return c.Response.BodyWriter.FlushAsync().AsTask();
    }
}

/// <summary>An answer: its HTTP status and its JSON body.</summary>
internal sealed record Answer(int Status, JsonNode Body)
{
    public static Answer Ok(JsonNode body) => new(200, body);

    /// <summary>The server's error answer: {"status": "error", "errorCode", "errorMessage", "additionalPayload": null}.</summary>
    public static Answer Error(int status, int code, string message) =>
        new(status, new JsonObject { ["status"] = "error", ["errorCode"] = code, ["errorMessage"] = message, ["additionalPayload"] = null });
}
