/*
 * Keeps live-ops data in one SQLite database and serves it to the game over HTTP. Setters and the
 * seed reader write the tables, and the route handlers read them back as JSON trees that become
 * the answers. The handlers share one backend object, whose single connection is used under one
 * lock. A handler first passes Begin or BeginOwn, which refuse a bad call, then works on the
 * backend, and in most cases ends in Signed, which adds the time and the signature. The assignment
 * endpoint takes its user from a verified token instead and answers unsigned.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;
using Zarvo.Framework.Core;

namespace Korvane.Server;

/// <summary>One variant of an assignment experiment: its name and its variables (a JSON object).</summary>
public sealed record CrmVariantSeed(string Name, string VariablesJson);

/// <summary>
/// The CRM backend's data: the one hot-update configuration, redeem codes, gift mails with their viewed and
/// received state, segments and attributes per user, assignment experiments with their variants, and the newest
/// game-server session per id. Every value is a bound parameter.
/// </summary>
public sealed partial class CrmBackend : IDisposable
{
    /// <summary>
    /// The text is pasted into a quoted SQL literal in the constructor, so it must stay free of
    /// single quotes. Its empty arrays matter too: Config() treats an empty section as one that the
    /// schedule may fill.
    /// </summary>
    public const string DefaultConfig = "{\"is_major_version\":true,\"smallpass\":[],\"luckdraw\":[],\"notices\":[],\"bigpass\":[],\"crazykapow\":[],"
        + "\"bingo\":[],\"cumulativerecharge\":[],\"dailyRandomPack\":[],\"seasonpass\":[],\"scratchcard\":[]}";

    private readonly SqliteConnection connection;
    /// <summary>
    /// Guards the connection and injectedErrors. Execute and Scalar do not take it themselves, so
    /// their callers must hold it. That lets a method run several statements as one step with
    /// respect to other threads.
    /// </summary>
    private readonly object gate = new();
    /// <summary>
    /// Keyed by the endpoint's path without "/crm", matched by exact case. An entry serves one
    /// call: TakeInjectedError removes it as it reads it, and a second InjectError for the same
    /// endpoint before that replaces the first code.
    /// </summary>
    private readonly Dictionary<string, int> injectedErrors = new(StringComparer.Ordinal);

    /// <summary>
    /// Runs without the lock because no other thread can hold the instance yet. Each statement
    /// leaves existing tables and rows alone, so opening an existing database keeps its data.
    /// </summary>
    internal CrmBackend(string path)
    {
        // Without pooling, disposing the connection really closes the database file instead of
        // parking the handle for reuse.
        connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        // Makes a statement wait up to 5000 ms for a lock that another connection holds on the
        // file, rather than fail at once.
        Execute("PRAGMA busy_timeout = 5000;");
        Execute("CREATE TABLE IF NOT EXISTS crm_config (id INTEGER PRIMARY KEY CHECK (id = 1), data TEXT NOT NULL);");
        Execute("CREATE TABLE IF NOT EXISTS crm_codes (code TEXT PRIMARY KEY, product TEXT NOT NULL, amount INTEGER NOT NULL);");
        Execute("CREATE TABLE IF NOT EXISTS crm_mails (id TEXT PRIMARY KEY, user_id TEXT NOT NULL, data TEXT NOT NULL, viewed INTEGER NOT NULL DEFAULT 0, received INTEGER NOT NULL DEFAULT 0);");
        Execute("CREATE TABLE IF NOT EXISTS crm_segments (user_id TEXT PRIMARY KEY, data TEXT NOT NULL);");
        Execute("CREATE TABLE IF NOT EXISTS crm_attributes (user_id TEXT PRIMARY KEY, data TEXT NOT NULL);");
        Execute("CREATE TABLE IF NOT EXISTS crm_experiments (name TEXT PRIMARY KEY, variants TEXT NOT NULL);");
        Execute("CREATE TABLE IF NOT EXISTS crm_sessions (id TEXT PRIMARY KEY, session_time INTEGER NOT NULL);");
        // The check on id = 1 allows a single row, and OR IGNORE keeps a configuration stored by
        // an earlier run. SetConfig can therefore use a plain UPDATE, since the row exists by
        // then.
        Execute("INSERT OR IGNORE INTO crm_config (id, data) VALUES (1, '" + DefaultConfig + "');");
        CreateOfferTables();
    }

    /// <summary>
    /// The caller holds the gate, except in the constructor. A C# null is bound as DBNull, because
    /// the provider does not accept a null reference as a value.
    /// </summary>
    private void Execute(string sql, params (string Name, object? Value)[] args)
    {
        using var c = connection.CreateCommand();
        c.CommandText = sql;
        foreach (var (n, v) in args) c.Parameters.AddWithValue(n, v ?? DBNull.Value);
        c.ExecuteNonQuery();
    }

    /// <summary>
    /// Gives the first column of the first row as culture-independent text. A missing row and a
    /// stored NULL both come back as null, which callers replace with an empty JSON value or treat
    /// as unknown. Numbers arrive as text too, so CheckSession parses its time back.
    /// </summary>
    private string? Scalar(string sql, params (string Name, object? Value)[] args)
    {
        using var c = connection.CreateCommand();
        c.CommandText = sql;
        foreach (var (n, v) in args) c.Parameters.AddWithValue(n, v ?? DBNull.Value);
        return c.ExecuteScalar() switch { null or DBNull => null, var o => Convert.ToString(o, CultureInfo.InvariantCulture) };
    }

    /// <summary>The body of the last assignment request that passed the token check.</summary>
    public JsonObject? LastAssignmentRequest { get; internal set; }

    /// <summary>Spoils one character of the next signed answer's header (tests of the signature check).</summary>
    public bool TamperNextHeader { get; set; }

    /// <summary>Answers the next call of an endpoint ("/custom-config", ...) with this backend error code.</summary>
    public void InjectError(string endpoint, int code) { lock (gate) injectedErrors[endpoint] = code; }

    internal int? TakeInjectedError(string endpoint)
    {
        // Looking up and removing in one locked step means that two simultaneous calls cannot both
        // receive the same injected error.
        lock (gate) return injectedErrors.Remove(endpoint, out var code) ? code : null;
    }

    /// <summary>
    /// The clock of the built-in live-ops schedule, which fills the big passes and seasons of the default configuration (the
    /// game's own schedule, so a server given no configuration answers what the game plays offline). Null answers
    /// the stored configuration as it stands; a configuration set clears it.
    /// </summary>
    public Func<DateTime>? BuiltInScheduleClock { get; set; }

    /// <summary>Replaces the hot-update configuration with a JSON object (which then stands as given: no schedule fills it).</summary>
    public void SetConfig(string json)
    {
        // Checking comes before any change: malformed JSON or a non-object throws, and both the
        // stored configuration and the schedule clock stay as they were.
        if (JsonNode.Parse(json) is not JsonObject o) throw new InvalidDataException("the configuration must be a JSON object");
        lock (gate) Execute("UPDATE crm_config SET data = @d WHERE id = 1", ("@d", o.ToJsonString()));
        BuiltInScheduleClock = null;
    }

    /// <summary>
    /// Parses the stored text anew on each call, so the caller owns the tree and may attach it to
    /// an answer. Schedule sections are merged into that tree only and are not written to the
    /// database, so a later call follows the clock to whatever is due then.
    /// </summary>
    internal JsonObject Config()
    {
        JsonObject config;
        lock (gate) config = JsonNode.Parse(Scalar("SELECT data FROM crm_config WHERE id = 1") ?? "{}") as JsonObject ?? new JsonObject();
        // The schedule is built only when at least one of these five sections is missing, empty or
        // no array. Other sections, such as "notices", are not filled from it.
        if (BuiltInScheduleClock is { } clock && (config["bigpass"] is not JsonArray { Count: > 0 } || config["seasonpass"] is not JsonArray { Count: > 0 } || config["scratchcard"] is not JsonArray { Count: > 0 } || config["cumulativerecharge"] is not JsonArray { Count: > 0 } || config["bingo"] is not JsonArray { Count: > 0 })
            && JsonNode.Parse(Korvane.Server.LiveOps.BuiltInLiveOps.JsonAt(clock())) is JsonObject schedule)
        {
            // Each section is decided alone: with one entry in "bigpass" and none in "bingo", the
            // stored "bigpass" stays and only "bingo" comes from the schedule. The clone is needed
            // because a JsonNode can have one parent, and the section already belongs to the
            // schedule tree.
            if (config["bigpass"] is not JsonArray { Count: > 0 }) config["bigpass"] = schedule["bigpass"]?.DeepClone();
            if (config["seasonpass"] is not JsonArray { Count: > 0 }) config["seasonpass"] = schedule["seasonpass"]?.DeepClone();
            if (config["scratchcard"] is not JsonArray { Count: > 0 }) config["scratchcard"] = schedule["scratchcard"]?.DeepClone();
            if (config["cumulativerecharge"] is not JsonArray { Count: > 0 }) config["cumulativerecharge"] = schedule["cumulativerecharge"]?.DeepClone();
            if (config["bingo"] is not JsonArray { Count: > 0 }) config["bingo"] = schedule["bingo"]?.DeepClone();
        }
        return config;
    }

    public void AddCode(string code, string product, int amount)
    {
        if (string.IsNullOrEmpty(code) || string.IsNullOrEmpty(product) || amount <= 0) throw new ArgumentException("a code needs a text, a product and an amount above 0");
        // Adding a code that exists replaces its whole row, so the newest product and amount hold.
        lock (gate) Execute("INSERT OR REPLACE INTO crm_codes (code, product, amount) VALUES (@c, @p, @a)", ("@c", code), ("@p", product), ("@a", amount));
    }

    /// <summary>
    /// Matches the code by exact case, SQLite's default for text, and returns null when there is no
    /// such row.
    /// </summary>
    internal (string Product, int Amount)? Code(string code)
    {
        lock (gate)
        {
            using var c = connection.CreateCommand();
            c.CommandText = "SELECT product, amount FROM crm_codes WHERE code = @c";
            c.Parameters.AddWithValue("@c", code);
            using var r = c.ExecuteReader();
            return r.Read() ? (r.GetString(0), r.GetInt32(1)) : null;
        }
    }

    /// <summary>Adds a gift mail for a user: a JSON object with at least "id".</summary>
    public void AddMail(string userId, string mailJson)
    {
        // An absent or empty id gives the ArgumentException below, while an id that is not text
        // makes GetValue throw its own exception first.
        if (JsonNode.Parse(mailJson) is not JsonObject mail || mail["id"]?.GetValue<string>() is not { Length: > 0 } id) throw new ArgumentException("a mail needs an \"id\"");
        // The id alone is the key, across all users. Adding a mail under an existing id deletes
        // the old row, so the mail belongs to the new user and starts again as neither viewed nor
        // received.
        lock (gate) Execute("INSERT OR REPLACE INTO crm_mails (id, user_id, data) VALUES (@i, @u, @d)", ("@i", id), ("@u", userId), ("@d", mail.ToJsonString()));
    }

    /// <summary>The user's mails not yet received.</summary>
    internal JsonArray Mails(string userId)
    {
        lock (gate)
        {
            using var c = connection.CreateCommand();
            // Ids sort as text, so "m10" comes before "m2". The fixed order gives the same list
            // text, and so the same digest, for the same set of mails.
            c.CommandText = "SELECT data FROM crm_mails WHERE user_id = @u AND received = 0 ORDER BY id";
            c.Parameters.AddWithValue("@u", userId);
            using var r = c.ExecuteReader();
            var list = new JsonArray();
            while (r.Read()) list.Add(JsonNode.Parse(r.GetString(0)));
            return list;
        }
    }

    internal void MarkMails(string userId, IEnumerable<string> viewed, IEnumerable<string> received)
    {
        lock (gate)
        {
            // The user condition makes an id that belongs to another user match no row, so it is
            // passed over silently. Unknown ids behave the same way.
            foreach (var id in viewed) Execute("UPDATE crm_mails SET viewed = 1 WHERE id = @i AND user_id = @u", ("@i", id), ("@u", userId));
            // Receiving a mail also marks it viewed, so a received mail that the game did not list
            // as viewed cannot stay unviewed.
            foreach (var id in received) Execute("UPDATE crm_mails SET received = 1, viewed = 1 WHERE id = @i AND user_id = @u", ("@i", id), ("@u", userId));
        }
    }

    /// <summary>A mail's state (viewed, received), or null.</summary>
    public (bool Viewed, bool Received)? MailState(string id)
    {
        lock (gate)
        {
            using var c = connection.CreateCommand();
            c.CommandText = "SELECT viewed, received FROM crm_mails WHERE id = @i";
            c.Parameters.AddWithValue("@i", id);
            using var r = c.ExecuteReader();
            return r.Read() ? (r.GetInt64(0) != 0, r.GetInt64(1) != 0) : null;
        }
    }

    public void SetSegments(string userId, IEnumerable<string> segments)
    {
        var array = new JsonArray();
        foreach (var s in segments) array.Add(s);
        lock (gate) Execute("INSERT OR REPLACE INTO crm_segments (user_id, data) VALUES (@u, @d)", ("@u", userId), ("@d", array.ToJsonString()));
    }

    internal JsonArray Segments(string userId)
    {
        // A user without a row gets an empty array rather than null, so the endpoint can sign a
        // count of 0.
        lock (gate) return JsonNode.Parse(Scalar("SELECT data FROM crm_segments WHERE user_id = @u", ("@u", userId)) ?? "[]") as JsonArray ?? new JsonArray();
    }

    /// <summary>Sets a user's server attributes: a JSON object.</summary>
    public void SetAttributes(string userId, string attributesJson)
    {
        if (JsonNode.Parse(attributesJson) is not JsonObject o) throw new ArgumentException("the attributes must be a JSON object");
        lock (gate) Execute("INSERT OR REPLACE INTO crm_attributes (user_id, data) VALUES (@u, @d)", ("@u", userId), ("@d", o.ToJsonString()));
    }

    internal JsonObject Attributes(string userId)
    {
        lock (gate) return JsonNode.Parse(Scalar("SELECT data FROM crm_attributes WHERE user_id = @u", ("@u", userId)) ?? "{}") as JsonObject ?? new JsonObject();
    }

    public void AddExperiment(string name, IReadOnlyList<CrmVariantSeed> variants, bool gameWide)
    {
        // The other overload goes first because it validates: a bad name or variant throws before
        // the game-wide mark is touched.
        AddExperiment(name, variants);
        lock (gate)
        {
            // The mark follows the argument both ways: true adds it or leaves it in place, false
            // removes one set earlier. The overload without the argument leaves the mark as it is.
            if (gameWide) Execute("INSERT OR IGNORE INTO crm_gamewide (name) VALUES (@n)", ("@n", name));
            else Execute("DELETE FROM crm_gamewide WHERE name = @n", ("@n", name));
        }
    }

    public void AddExperiment(string name, IReadOnlyList<CrmVariantSeed> variants)
    {
        if (string.IsNullOrEmpty(name) || variants is not { Count: > 0 }) throw new ArgumentException("an experiment needs a name and a variant");
        var array = new JsonArray();
        foreach (var v in variants)
        {
            // A freshly parsed object has no parent, so it can be attached to the array without a
            // clone. One bad variant throws before the write, leaving any stored experiment of
            // that name unchanged.
            if (string.IsNullOrEmpty(v.Name) || JsonNode.Parse(v.VariablesJson) is not JsonObject vars) throw new ArgumentException("every variant needs a name and a JSON object");
            array.Add(new JsonObject { ["name"] = v.Name, ["variables"] = vars });
        }
        lock (gate) Execute("INSERT OR REPLACE INTO crm_experiments (name, variants) VALUES (@n, @v)", ("@n", name), ("@v", array.ToJsonString()));
    }

    /// <summary>The user's variant of an experiment (the same for the same user), or null for an unknown experiment.</summary>
    internal JsonObject? Assign(string experiment, string userId)
    {
        string? text;
        lock (gate) text = Scalar("SELECT variants FROM crm_experiments WHERE name = @n", ("@n", experiment));
        if (text is null || JsonNode.Parse(text) is not JsonArray { Count: > 0 } variants) return null;
        // The first 15 hex digits are 60 bits, which fit a ulong. The remainder is the variant's
        // index: a prefix worth 10 with 3 variants gives 10 % 3 = 1, the second one. The line
        // break keeps the pairs "ab" + "c" and "a" + "bc" apart. No choice is stored, so changing
        // the number or order of variants can move users to another one.
        var pick = (int)(Convert.ToUInt64(MD5Tool.CalculateMD5Hash(experiment + "\n" + userId)[..15], 16) % (ulong)variants.Count);
        var v = variants[pick]!;
        return new JsonObject { ["experiment"] = experiment, ["variant"] = v["name"]?.DeepClone(), ["variables"] = v["variables"]?.DeepClone() };
    }

    /// <summary>
    /// Records a session check: a session newer than or as new as the newest one of its id is the live one ("0");
    /// an older one of the same id has been replaced on another device ("1").
    /// </summary>
    internal string CheckSession(string id, long sessionTime)
    {
        // The read and the write share one lock, so two checks of the same id cannot both compare
        // against a time that the other is about to replace.
        lock (gate)
        {
            var newest = Scalar("SELECT session_time FROM crm_sessions WHERE id = @i", ("@i", id));
            // With 100 stored, a check at 90 returns "1" and leaves 100 in place. A check at 100
            // returns "0", so the live session may ask repeatedly, and 110 becomes the new newest.
            // An id not seen before is stored and gets "0".
            if (newest is not null && long.Parse(newest, CultureInfo.InvariantCulture) > sessionTime) return "1";
            Execute("INSERT OR REPLACE INTO crm_sessions (id, session_time) VALUES (@i, @t)", ("@i", id), ("@t", sessionTime));
            return "0";
        }
    }

    /// <summary>
    /// Reads a seed file: {"config": {...}, "codes": [{"code", "product", "amount", "expiresAt"?, "maxAmount"?}], "mails": [{"userId" ("*": every player), "mail": {...}}],
    /// "segments": {user: [...]}, "attributes": {user: {...}}, "experiments": [{"name", "variants": [{"name", "variables"}]}]}.
    /// </summary>
    public void SeedFromFile(string path)
    {
        // Sections are applied in the order read here, each by its own writes. If a later one
        // throws, the earlier ones stay applied. Absent sections change nothing.
        if (JsonNode.Parse(File.ReadAllText(path)) is not JsonObject seed) throw new InvalidDataException("the CRM seed file must hold a JSON object");
        // Goes through SetConfig, so a seed with a "config" object also switches the built-in
        // schedule off.
        if (seed["config"] is JsonObject config) SetConfig(config.ToJsonString());
        foreach (var node in seed["codes"] as JsonArray ?? [])
        {
            var code = Text(node?["code"]) ?? "";
            // A refused code is reported and skipped, and the rest of the seed still loads.
            if (SeededCodeProblem(node) is { } why) { SeedRefused("[CRM seed] The code '" + code + "' is refused: " + why + "."); continue; }
            AddCode(code, Text(node?["product"]) ?? "", node?["amount"] is JsonValue a && a.TryGetValue(out int n) ? n : 0);
            SeedCodeLimits(node);
        }
        // A seed that lists one mail twice contradicts itself: neither copy is queued.
        var mails = seed["mails"] as JsonArray ?? [];
        // Counting needs a pass of its own: when the first copy of an id is reached, a later copy
        // is not yet known. Two entries with "m1" give a count of 2, and the second pass refuses
        // both. Mails with no id or an empty one are not counted here.
        var times = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var node in mails)
            if (Text(node?["mail"]?["id"]) is { Length: > 0 } id) times[id] = times.GetValueOrDefault(id) + 1;
        foreach (var node in mails)
        {
            // Unlike a refused mail, which is reported and skipped, a missing user stops the whole
            // seeding with an exception.
            var user = Text(node?["userId"]) ?? throw new InvalidDataException("a seeded mail needs \"userId\"");
            var mail = node?["mail"]?.ToJsonString() ?? "{}";
            var mailId = Text(node?["mail"]?["id"]);
            var why = mailId is not null && times.GetValueOrDefault(mailId) > 1 ? "mail '" + mailId + "' is listed more than once in the seed"
                : AdminCommand.MailProblem(this, mail, queuedIsAProblem: false);
            if (why is not null) { SeedRefused("[CRM seed] A mail is refused: " + why + "."); continue; }
            if (user == "*") AddMailForEveryone(mail);
            else AddMail(user, mail);
        }
        // Entries that are not text are dropped, and a value that is no array stores an empty list
        // for that user.
        foreach (var (user, list) in seed["segments"] as JsonObject ?? [])
            SetSegments(user, (list as JsonArray ?? []).Select(Text).OfType<string>());
        foreach (var (user, attributes) in seed["attributes"] as JsonObject ?? [])
            SetAttributes(user, attributes?.ToJsonString() ?? "{}");
        // A "gamewide" that is missing or no boolean counts as false, which also clears a mark
        // left by an earlier seed.
        foreach (var node in seed["experiments"] as JsonArray ?? [])
            AddExperiment(Text(node?["name"]) ?? "", (node?["variants"] as JsonArray ?? [])
                .Select(v => new CrmVariantSeed(Text(v?["name"]) ?? "", OfferVariables(v?["variables"]))).ToList(),
                node?["gamewide"] is JsonValue g && g.TryGetValue(out bool gw) && gw);
        // Passes the seed file's own folder, so the result does not hang on the directory the
        // server was started from.
        SeedOfferImages(seed["images"] as JsonArray, Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".");
    }

    /// <summary>Where the seed reader tells of each record it refuses (standard error unless set).</summary>
    public Action<string> SeedRefused { get; set; } = static line => Console.Error.WriteLine(line);

    /// <summary>
    /// Why a seeded code cannot be handed out, or null: it needs a text, a product and an amount from 1 to its
    /// product's bound (gems <see cref="Zarvo.Korvane.LiveOpsRecordCheck.MaxGems"/>, anything else <see cref="Zarvo.Korvane.LiveOpsRecordCheck.MaxAmount"/>),
    /// a largest amount within that bound and an end no later than 2100-01-01.
    /// </summary>
    private static string? SeededCodeProblem(JsonNode? node)
    {
        var code = Text(node?["code"]);
        var product = Text(node?["product"]);
        if (string.IsNullOrEmpty(code) || string.IsNullOrEmpty(product)) return "it needs a code and a product";
        // The product's prefix alone picks the bound, and the same bound then limits both the
        // amount and the optional largest amount.
        long bound = product.StartsWith("melvar_gem", StringComparison.Ordinal) ? Zarvo.Korvane.LiveOpsRecordCheck.MaxGems : Zarvo.Korvane.LiveOpsRecordCheck.MaxAmount;
        // Takes JSON integers only: 1.5 and the quoted text "10" are both refused here.
        if (node?["amount"] is not JsonValue a || !a.TryGetValue(out long amount)) return "its amount is no whole number";
        if (Zarvo.Korvane.LiveOpsRecordCheck.Amount("its amount", amount, bound) is { } badAmount) return badAmount;
        // Left out or JSON null, the largest amount is not checked, and the same holds for the end
        // below. Once given, a value of the wrong type is refused just like one out of range.
        if (node?["maxAmount"] is { } m && (m is not JsonValue mv || !mv.TryGetValue(out long max) || Zarvo.Korvane.LiveOpsRecordCheck.Amount("its largest amount", max, bound) is not null))
            return "its largest amount is " + m.ToJsonString() + " (1 to " + bound.ToString(CultureInfo.InvariantCulture) + " taken)";
        if (node?["expiresAt"] is { } e && (e is not JsonValue ev || !ev.TryGetValue(out long end) || Zarvo.Korvane.LiveOpsRecordCheck.Window("the code", 0, end) is not null))
            return "its end " + e.ToJsonString() + " is no time before 2100-01-01";
        return null;
    }

    /// <summary>The experiment the game reads its live event from.</summary>
    public const string EventExperiment = "qj_main_event";

    /// <summary>How long the seeded event has been running when the server starts.</summary>
    public const long EventLeadSeconds = 60;

    /// <summary>
    /// Seeds the live-event experiment with one record (a JSON object): its stamps move together so that the event
    /// started <see cref="EventLeadSeconds"/> before <paramref name="nowSeconds"/> and keeps its length, teaser and
    /// extra time. The variant carries the record as its "data" text. Returns the record as seeded.
    /// </summary>
    public string SeedEvent(string recordJson, long nowSeconds)
    {
        if (JsonNode.Parse(recordJson) is not JsonObject record) throw new InvalidDataException("the event record must be a JSON object");
        // Finds the record's own spelling of a name regardless of case. JsonObject lookups are
        // case-sensitive by default, so writing under another spelling would add a second property
        // instead of moving the stamp.
        string? Key(string name) => record.Select(p => p.Key).FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));
        // A missing stamp or one that is no whole number reads as 0, which the loop below takes as
        // not set.
        long Stamp(string? key) => key is not null && record[key] is JsonValue v && v.TryGetValue(out long n) ? n : 0;
        var startKey = Key("StartDateTimestamp") ?? throw new InvalidDataException("the event record has no StartDateTimestamp");
        // Worked out once before the loop, because the loop moves the start stamp itself. With
        // start 1000, end 4600 and now 5000, delta is 5000 - 60 - 1000 = 3940. The start becomes
        // 4940 and the end 8540, so the length stays 3600.
        long delta = nowSeconds - EventLeadSeconds - Stamp(startKey);
        foreach (var name in new[] { "TeaserStartDateTimestamp", "StartDateTimestamp", "EndDateTimestamp", "ExtraDateTimestamp" })
            if (Key(name) is { } key && Stamp(key) != 0) record[key] = Stamp(key) + delta;
        var text = record.ToJsonString();
        // The record is stored as text inside the variables object, so a reader has to parse
        // "data" once more. Seeding again replaces the previous event, as the experiment name is
        // fixed.
        AddExperiment(EventExperiment, [new CrmVariantSeed("event", new JsonObject { ["data"] = text }.ToJsonString())]);
        return text;
    }

    public void SeedEventFromFile(string path, long nowSeconds) => SeedEvent(File.ReadAllText(path), nowSeconds);

    /// <summary>
    /// Returns null for a missing node, a number, a boolean, an object or an array instead of
    /// throwing as GetValue would, so request and seed fields of the wrong type can be handled as
    /// absent.
    /// </summary>
    internal static string? Text(JsonNode? node) => node is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    public void Dispose()
    {
        // Waits for the gate, so a statement running on another thread finishes before the
        // connection closes.
        lock (gate) connection.Dispose();
    }
}

/// <summary>
/// The CRM backend's endpoints under "/crm": signed answers (the MD5 rule with the shared secret), the unsigned
/// online check, and the assignments, which need a valid request token.
/// </summary>
internal static class CrmRoutes
{
    public const string Base = "/crm";

    /// <summary>
    /// The secret signs answers, while the four token arguments serve only the assignment endpoint.
    /// The sessions object supplies the clock for stamps and token checks, and tells which account
    /// a live session belongs to.
    /// </summary>
    public static void Map(WebApplication app, CrmBackend backend, GameServerBackend sessions, string secret, string tokenSecret, string tokenSeed, string appId, long tokenLifetime)
    {
        CrmOfferRoutes.Map(app, backend);
        string Dec(long n) => n.ToString(CultureInfo.InvariantCulture);

        // Signs the secret with the time and then the parts in the order given, so whoever checks
        // the header must join the same values in the same order. A value added to the body is
        // covered only if the caller also passes it as a part.
        Task Signed(HttpContext c, JsonObject body, params string?[] parts)
        {
            // Read once, because the signed time and "responseTimestamp" must be the same number
            // for the header to check out.
            long ts = sessions.Now.ToUnixTimeSeconds();
            var all = new string?[parts.Length + 1];
            all[0] = Dec(ts);
            parts.CopyTo(all, 1);
            var header = RestSignature.Sign(RestSignature.ValidationString(secret, all));
            if (backend.TamperNextHeader)
            {
                backend.TamperNextHeader = false;
                // Picks a letter that differs from the first one, so the header is sure to change
                // while keeping its length: "7f..." becomes "Af..." and "Af..." becomes "Bf...".
                header = (header[0] == 'A' ? 'B' : 'A') + header[1..];
            }
            body["responseTimestamp"] = ts;
            body["status"] = "ok";
            body["header"] = header;
            return Routes.Json(c, body);
        }

        // The common front of every CRM call: a JSON object body with a user id (or none for the online check).
        async Task<(JsonObject Body, string User)?> Begin(HttpContext c, string endpoint, bool needsUser = true)
        {
            // A null result ends the call: the handler returns without writing anything more. The
            // body is read before an injected error is taken, so a call with an unreadable body
            // does not use the injection up.
            var body = await Routes.ReadObject(c);
            if (body is null) return null;
            if (backend.TakeInjectedError(endpoint) is { } code)
            {
                await KorvaneServer.Error(c, 400, code, "injected error " + code);
                return null;
            }
            var user = CrmBackend.Text(body["userId"]);
            if (needsUser && user is not { Length: > 0 and <= 128 })
            {
                await KorvaneServer.Error(c, 400, 10006, "expected {\"userId\": a text of 1 to 128 characters, ...}");
                return null;
            }
            return (body, user ?? "");
        }

        // The calls that read or change a player's CRM data act only for the signed-in player: the body's user id must
        // be one that the game-server session's account named as its own at a sign-in.
        async Task<(JsonObject Body, string User)?> BeginOwn(HttpContext c, string endpoint)
        {
            var auth = c.Request.Headers.Authorization.ToString();
            // The limit covers the whole header, so a token may have up to 293 characters after
            // the 7 of "Bearer ". Anything else leaves the device null, which is refused only
            // after Begin, so a bad body or an injected error is answered ahead of the 401.
            var device = auth.StartsWith("Bearer ", StringComparison.Ordinal) && auth.Length <= 300 ? sessions.UserOfLiveToken(auth[7..]) : null;
            if (await Begin(c, endpoint) is not { } call) return null;
            if (device is null)
            {
                await KorvaneServer.Error(c, 401, 10008, "sign in first: no live session token");
                return null;
            }
            // A live session is not enough: the user id comes from the body, so it must be tied to
            // that session's account before its data is used.
            if (!sessions.OwnsCrmId(device, call.User))
            {
                await KorvaneServer.Error(c, 403, 10006, "the call is not for the signed-in player");
                return null;
            }
            return call;
        }

        // Uses Begin rather than BeginOwn: a user id must be present, but the configuration is the
        // same for all users and no session is needed.
        app.MapPost(Base + "/custom-config", async (HttpContext c) =>
        {
            if (await Begin(c, "/custom-config") is null) return;
            await Signed(c, new JsonObject { ["data"] = backend.Config() }, "13");
        });

        app.MapPost(Base + "/custom-config/online-check", async (HttpContext c) =>
        {
            if (await Begin(c, "/custom-config/online-check", false) is not { } call) return;
            var id = CrmBackend.Text(call.Body["nakama_id"]);
            var time = CrmBackend.Text(call.Body["session_time"]);
            // NumberStyles.None takes digits only, so "-5", "+5" and " 5" are refused, as are a
            // missing time and one too large for a long.
            if (id is not { Length: > 0 and <= 128 } || !long.TryParse(time, NumberStyles.None, CultureInfo.InvariantCulture, out var sessionTime))
            {
                await KorvaneServer.Error(c, 400, 10006, "expected {\"nakama_id\": text, \"session_time\": decimal text}");
                return;
            }
            await Routes.Json(c, new JsonObject { ["status"] = backend.CheckSession(id, sessionTime) });
        });

        app.MapPost(Base + "/user-segmentation/segments", async (HttpContext c) =>
        {
            if (await BeginOwn(c, "/user-segmentation/segments") is not { } call) return;
            var segments = backend.Segments(call.User);
            await Signed(c, new JsonObject { ["userSegments"] = segments }, Dec(segments.Count));
        });

        app.MapPost(Base + "/user-attributes", async (HttpContext c) =>
        {
            if (await BeginOwn(c, "/user-attributes") is not { } call) return;
            var data = backend.Attributes(call.User);
            await Signed(c, new JsonObject { ["data"] = data }, Dec(data.Count));
        });

        app.MapPost(Base + "/redeem/code", async (HttpContext c) =>
        {
            if (await BeginOwn(c, "/redeem/code") is not { } call) return;
            var value = CrmBackend.Text(call.Body["value"]);
            // A value that is missing or no text skips the claim and joins the unknown-code
            // answer. The claim's outcome alone decides between 404 for an unknown code and 409
            // for the other refusals, which share the error number 10001.
            var claim = value is null ? (Result: CodeClaim.NoSuchCode, Product: "", Amount: 0) : backend.ClaimCode(value, call.User);
            if (claim.Result != CodeClaim.Granted)
            {
                await KorvaneServer.Error(c, claim.Result == CodeClaim.NoSuchCode ? 404 : 409, 10001, claim.Result switch
                {
                    CodeClaim.Expired => "the code has ended",
                    CodeClaim.AmountTooLarge => "the code hands out more than it may",
                    CodeClaim.AlreadyUsed => "the code was used already",
                    _ => "no such code",
                });
                return;
            }
            var code = (claim.Product, claim.Amount);
            // Missing fields become empty text once, here, so the echoed body and the signature
            // below use the same values.
            var appIdOfCall = CrmBackend.Text(call.Body["appId"]) ?? "";
            var platform = CrmBackend.Text(call.Body["platform"]) ?? "";
            await Signed(c, new JsonObject
            {
                ["code"] = new JsonObject { ["value"] = value, ["amount"] = code.Amount, ["product"] = code.Product, ["appId"] = appIdOfCall, ["platform"] = platform },
            }, Dec(code.Amount), appIdOfCall, platform, code.Product, value);
        });

        // The game saved a code's grant: the use closes and the code answers this user as used from now on. The answer
        // is the code's record, signed as the claim's is.
        app.MapPost(Base + "/redeem/code/received", async (HttpContext c) =>
        {
            if (await BeginOwn(c, "/redeem/code/received") is not { } call) return;
            var value = CrmBackend.Text(call.Body["value"]);
            if (value is null || backend.CodeReceived(value, call.User) is not { } code)
            {
                await KorvaneServer.Error(c, 404, 10001, "no use of that code");
                return;
            }
            var appIdOfCall = CrmBackend.Text(call.Body["appId"]) ?? "";
            var platform = CrmBackend.Text(call.Body["platform"]) ?? "";
            // Body and parts must keep the claim's order: amount, app id, platform, product,
            // value. A change to one of the two answers needs the same change in the other.
            await Signed(c, new JsonObject
            {
                ["code"] = new JsonObject { ["value"] = value, ["amount"] = code.Amount, ["product"] = code.Product, ["appId"] = appIdOfCall, ["platform"] = platform },
            }, Dec(code.Amount), appIdOfCall, platform, code.Product, value);
        });

        app.MapPost(Base + "/redeem/mail", async (HttpContext c) =>
        {
            if (await BeginOwn(c, "/redeem/mail") is not { } call) return;
            // Runs before the list is read, so that what it adds for this user is already in this
            // answer.
            backend.DeliverMailsForEveryone(call.User);
            var mails = backend.Mails(call.User);
            // The digest puts the mails' content under the signature along with their count.
            await Signed(c, new JsonObject { ["mails"] = mails }, Dec(mails.Count), RestSignature.JsonDigest(mails.ToJsonString()));
        });

        app.MapPost(Base + "/redeem/mail/status", async (HttpContext c) =>
        {
            if (await BeginOwn(c, "/redeem/mail/status") is not { } call) return;
            static IEnumerable<string> Ids(JsonNode? n) => (n as JsonArray ?? []).Select(CrmBackend.Text).OfType<string>();
            // Marking comes before listing, so the answer shows the new state: with "m1" viewed
            // and "m2" received, "m1" is still listed and "m2" is gone. A missing list counts as
            // empty, and ids that are not text are dropped.
            backend.MarkMails(call.User, Ids(call.Body["viewed_ids"]), Ids(call.Body["received_ids"]));
            var mails = backend.Mails(call.User);
            await Signed(c, new JsonObject { ["mails"] = mails }, Dec(mails.Count), RestSignature.JsonDigest(mails.ToJsonString()));
        });

        app.MapPost(Base + "/special-offers", async (HttpContext c) =>
        {
            var authorization = c.Request.Headers.Authorization.ToString();
            var token = authorization.StartsWith("token ", StringComparison.Ordinal) ? authorization["token ".Length..] : null;
            // Checked before the body is read. The user id the token yields, not one from the
            // body, decides the variants below. A header without the "token " prefix passes null,
            // and the refusal carries the verifier's reason.
            if (!QelToken.Verify(token, tokenSecret, tokenSeed, appId, sessions.Now.ToUnixTimeSeconds(), tokenLifetime, out var nuid, out var reason))
            {
                await KorvaneServer.Error(c, 401, 10006, "refused: " + reason);
                return;
            }
            var body = await Routes.ReadObject(c);
            if (body is null) return;
            if (body["assignments"] is not JsonArray asked || asked.Count > 100)
            {
                await KorvaneServer.Error(c, 400, 10006, "expected {\"assignments\": [at most 100 {\"experiment\": name}]}");
                return;
            }
            // Reached only once the list has been accepted too, so a call refused for its
            // "assignments" is neither kept nor counted.
            backend.LastAssignmentRequest = body;
            backend.CountAssignmentRequest();
            var data = new JsonArray();
            var names = new List<string>();
            foreach (var entry in asked)
            {
                var name = CrmBackend.Text(entry?["experiment"]);
                // Entries without a usable name are skipped, so the answer can be shorter than the
                // request. A name asked twice is answered twice, while the game-wide names below
                // are added only if not yet listed.
                if (!string.IsNullOrEmpty(name)) names.Add(name);
            }
            if (body["includeGamewideExperiments"] is JsonValue all && all.TryGetValue(out bool gameWide) && gameWide)
                foreach (var name in backend.GameWideExperiments()) if (!names.Contains(name)) names.Add(name);
            foreach (var name in names)
            {
                // A failure set for the experiment wins over its variant, and an unknown name
                // becomes a "404" entry. Both stay inside the list, so one bad name does not cost
                // the caller the other assignments.
                data.Add(backend.ExperimentError(name) is { } code
                    ? new JsonObject { ["experiment"] = name, ["error"] = new JsonObject { ["code"] = code, ["message"] = "failure set for this experiment" } }
                    : backend.Assign(name, nuid) ?? new JsonObject
                    {
                        ["experiment"] = name, ["error"] = new JsonObject { ["code"] = "404", ["message"] = "no such experiment" },
                    });
            }
            await Routes.Json(c, new JsonObject { ["data"] = data });
        });
    }


}
