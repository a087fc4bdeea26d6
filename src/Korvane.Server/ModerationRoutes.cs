/*
 * Serves the signed moderation calls and keeps their reports and states in SQLite. Each handler
 * starts with Read, which checks session, size, encoding, signature and JSON in that order and
 * answers by itself when one fails; the handler then picks its fields with Text and ends in Ok or
 * Fail. Reports go through TryReport, while State and Inform look up a state under a key that is
 * either an account or "group:" plus a group id. Admin starts incidents through SetState, on a
 * store it opens for itself on the database file in the data directory.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;
using Zarvo.Framework.Core;

namespace Korvane.Server;

/// <summary>
/// The moderation backend's seven calls under "/moderation" (every one a POST): user, group and message reports, the
/// player's moderation state and its "informed" acknowledgements. A call is taken only with a live game-server
/// session (the reporter is the session's account, never a user id the body names) and with the HMAC-SHA256 of its
/// body under the moderation secret. One reporter reports one target at most once a day (429 otherwise).
/// </summary>
public static class ModerationRoutes
{
    public const string Base = "/moderation";
    /// <summary>
    /// The body limit counts bytes, the other two count characters. An id over its limit is
    /// refused, while a longer report text is cut to fit.
    /// </summary>
    public const int MaxBodyLength = 16 * 1024, MaxIdLength = 128, MaxTextLength = 500;
    public const long ReportLimitSeconds = 86400;

    public static void Map(WebApplication app, GameServerBackend backend, ModerationStore store, string secret)
    {
        // The store closes with the server, so its file is left whole.
        app.Lifetime.ApplicationStopped.Register(store.Dispose);
        // A deleted player leaves nothing here: neither the reports they sent or drew nor their moderation state.
        backend.AccountDeleted += store.ForgetPlayer;
        // The loop variable is new in each round, so each handler keeps its own kind and idField.
        foreach (var kind in new[] { "user", "group", "message" })
        {
            string idField = kind switch { "user" => "reportedUserId", "group" => "reportedGroupId", _ => "reportedMessageId" };
            app.MapPost(Base + "/" + kind + "/report", async (HttpContext c) =>
            {
                // A null means that Read has already written the refusal, so the handler must not
                // answer again.
                if (await Read(c, backend, secret) is not { } call) return;
                if (Text(call.Body, idField) is not { Length: > 0 and <= MaxIdLength } target || Text(call.Body, "reportingReasonId") is not { Length: > 0 and <= 64 } reason)
                {
                    await Fail(c, 400, 10006, "expected " + idField + " and reportingReasonId");
                    return;
                }
                // The detail and the language are optional: when missing or not a text they become
                // empty, and when too long they are cut rather than refused.
                var detail = Text(call.Body, "reportingReason") ?? "";
                if (detail.Length > MaxTextLength) detail = detail[..MaxTextLength];
                var language = Text(call.Body, "language") ?? "";
                if (language.Length > 64) language = language[..64];
                // The reporter is call.Account from the session, so the limit can't be dodged by
                // naming someone else in the body.
                if (!store.TryReport(kind, call.Account, target, reason, detail, language, backend.Now.ToUnixTimeSeconds(), ReportLimitSeconds))
                {
                    await Fail(c, 429, 429, "this target was reported by this player less than a day ago");
                    return;
                }
                await Ok(c, backend, new JsonObject());
            });
        }

        foreach (var kind in new[] { "user", "group" })
        {
            app.MapPost(Base + "/" + kind + "/get-state", async (HttpContext c) =>
            {
                if (await Read(c, backend, secret) is not { } call) return;
                // The prefix keeps groups and accounts apart in one table: group 42 is kept under
                // "group:42", account 42 under "42". For a user the body has no say in the key.
                var key = kind == "user" ? call.Account : "group:" + (Text(call.Body, "groupId") ?? "");
                var s = store.State(key);
                await Ok(c, backend, new JsonObject
                {
                    ["state"] = s.State, ["expireTimestamp"] = s.Expire, ["reasonId"] = s.ReasonId, ["incidentTag"] = s.IncidentTag, ["isInformed"] = s.Informed,
                });
            });
            app.MapPost(Base + "/" + kind + "/informed", async (HttpContext c) =>
            {
                if (await Read(c, backend, secret) is not { } call) return;
                if (Text(call.Body, "incidentTag") is not { Length: > 0 and <= MaxIdLength } tag)
                {
                    await Fail(c, 400, 10006, "expected incidentTag");
                    return;
                }
                var key = kind == "user" ? call.Account : "group:" + (Text(call.Body, "groupId") ?? "");
                if (store.Inform(key, tag) is not { } done)
                {
                    await Fail(c, 404, 10001, "no such incident");
                    return;
                }
                // Acknowledging a warning answers WARNED and then CLEAR; a ban answers BANNED
                // twice. Sending the same tag again after a warning answers CLEAR twice, since the
                // row keeps its tag.
                await Ok(c, backend, new JsonObject { ["incidentTag"] = tag, ["previousState"] = done.Previous, ["newState"] = done.Now.State, ["expireTimestamp"] = done.Now.Expire });
            });
        }
    }

    private sealed record Call(string Account, JsonObject Body);

    /// <summary>The session's account and the body; null after an answer saying why not.</summary>
    private static async Task<Call?> Read(HttpContext c, GameServerBackend backend, string secret)
    {
        // The session is checked before the body is read, so a caller without one is refused
        // without any buffering.
        var auth = c.Request.Headers.Authorization.ToString();
        // The session's device user and account in one look-up.
        var session = auth.StartsWith("Bearer ", StringComparison.Ordinal) && auth.Length <= 300 ? backend.Session(auth[7..]) : null;
        // The pattern fails on a null session and otherwise takes out just the account.
        if (session is not var (_, account)) { await Fail(c, 401, 10008, "sign in first: no live session token"); return null; }
        // The one spare byte tells a full body from one that is too long: 16384 bytes leave it
        // unused, while a longer body fills it, which ends the loop at 16385 and gives the 413.
        var buffer = new byte[MaxBodyLength + 1];
        int length = 0, read;
        while (length < buffer.Length && (read = await c.Request.Body.ReadAsync(buffer.AsMemory(length))) > 0) length += read;
        if (length > MaxBodyLength) { await Fail(c, 413, 10006, "the body is too long"); return null; }
        string body;
        // The strict decoder throws on bad bytes. A lenient one would put replacement characters
        // in their place, and the signature would be checked over a text the caller never sent.
        try { body = new UTF8Encoding(false, true).GetString(buffer, 0, length); }
        catch (DecoderFallbackException) { await Fail(c, 400, 10005, "the body is not UTF-8 text"); return null; }
        // The signature covers the body as sent, so it is checked on the raw text before parsing;
        // JSON written out again could differ in spacing or escapes.
        if (!ModerationSigning.Verify(body, c.Request.Headers[ModerationSigning.SignatureHeader].ToString(), secret))
        {
            await Fail(c, 401, 10007, "the body's signature does not match");
            return null;
        }
        // Broken JSON, a repeated property name and nesting beyond 16 levels throw, and an array
        // or a bare null fails the type test; they all end in the same 400.
        try
        {
            if (JsonNode.Parse(body, documentOptions: new JsonDocumentOptions { MaxDepth = 16, AllowDuplicateProperties = false }) is JsonObject o)
                return new Call(account, o);
        }
        catch (JsonException) { }
        await Fail(c, 400, 10006, "the body must be a JSON object");
        return null;
    }

    /// <summary>
    /// Gives null for a missing name, a JSON null and a value of another type alike, so callers
    /// can't tell these apart.
    /// </summary>
    private static string? Text(JsonObject body, string name) =>
        body.TryGetPropertyValue(name, out var v) && v is JsonValue value && value.TryGetValue<string>(out var s) ? s : null;

    /// <summary>
    /// Adds its two fields to the object it is given, so a reply must not use "status" or
    /// "responseTimestamp" for data of its own.
    /// </summary>
    private static Task Ok(HttpContext c, GameServerBackend clock, JsonObject reply)
    {
        reply["status"] = "ok";
        reply["responseTimestamp"] = clock.Now.ToUnixTimeSeconds();
        c.Response.ContentType = "application/json";
        return c.Response.WriteAsync(reply.ToJsonString());
    }

    private static Task Fail(HttpContext c, int http, int code, string message)
    {
        // The status has to be set before the first write, because that write sends the headers.
        c.Response.StatusCode = http;
        c.Response.ContentType = "application/json";
        return c.Response.WriteAsync(new JsonObject { ["status"] = "error", ["errorCode"] = code, ["errorMessage"] = message }.ToJsonString());
    }

    /// <summary>The admin command's "moderation ACCOUNT STATE [SECONDS [REASON]]": a new incident for the player.</summary>
    public static int Admin(string dataDir, GameServerBackend backend, IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        // Names are matched exactly, so "banned" is refused. WARNED is also the literal that
        // Inform compares with.
        string[] states = ["CLEAR", "WARNED", "BANNED", "BANNED_PERMANENTLY", "MUTED", "MUTED_PERMANENTLY"];
        if (args.Count is < 2 or > 4 || Array.IndexOf(states, args[1]) < 0)
        {
            errors.WriteLine("korvane-server: moderation ACCOUNT " + string.Join('|', states) + " [SECONDS [REASON]]");
            return 2;
        }
        // Stays null when no SECONDS is given, and is then stored as SQL NULL: an incident without
        // an end time.
        long? expire = null;
        if (args.Count >= 3)
        {
            // NumberStyles.None takes digits only, with no sign or space. The cap is 3,153,600,000
            // seconds, more than an int holds, hence the long literal; it also keeps the sum below
            // from overflowing.
            if (!long.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out var seconds) || seconds > 100L * 365 * 86400)
            {
                errors.WriteLine("korvane-server: SECONDS must be a whole number of seconds");
                return 2;
            }
            // The length becomes a point in time: 3600 given at 1,000,000 is stored as 1,003,600.
            expire = backend.Now.ToUnixTimeSeconds() + seconds;
        }
        using var store = new ModerationStore(Path.Combine(dataDir, "korvane-server.db"));
        // The first argument is used as the key unchanged, so "group:42" sets the state that the
        // group calls read for group 42.
        var tag = store.SetState(args[0], args[1], args.Count == 4 ? args[3] : "other", expire);
        output.WriteLine("Incident " + tag + ": " + args[0] + " is " + args[1] + ".");
        return 0;
    }
}

/// <summary>The moderation backend's data: the reports and each player's state, in the server's SQLite file.</summary>
public sealed class ModerationStore : IDisposable
{
    private readonly SqliteConnection connection;
    /// <summary>
    /// Guards the shared connection. A thread that holds it may take it again, which Inform relies
    /// on when it calls State.
    /// </summary>
    private readonly object gate = new();

    /// <summary>
    /// Expire is in Unix seconds, null for no end. An empty IncidentTag means that there is no
    /// incident.
    /// </summary>
    public readonly record struct StateRow(string State, long? Expire, string ReasonId, string IncidentTag, bool Informed);
    public readonly record struct Report(string Kind, string Reporter, string Target, string ReasonId, string Detail, long Time);

    public ModerationStore(string path)
    {
        connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        // Set first, so that the statements after it wait up to five seconds when another
        // connection, such as the admin command's, holds the file's lock.
        Execute("PRAGMA busy_timeout = 5000;");
        // No unique key limits repeats here, as the same target may be reported again later; the
        // daily limit rests on TryReport alone.
        Execute("CREATE TABLE IF NOT EXISTS mod_reports (kind TEXT NOT NULL, reporter TEXT NOT NULL, target TEXT NOT NULL, reason_id TEXT NOT NULL, detail TEXT NOT NULL, language TEXT NOT NULL, time INTEGER NOT NULL);");
        Execute("CREATE TABLE IF NOT EXISTS mod_states (player TEXT PRIMARY KEY, state TEXT NOT NULL, expire INTEGER, reason_id TEXT NOT NULL, incident_tag TEXT NOT NULL, informed INTEGER NOT NULL);");
    }

    public void Dispose() => connection.Dispose();

    /// <summary>Stores a report unless the reporter reported the same target less than the limit ago.</summary>
    public bool TryReport(string kind, string reporter, string target, string reasonId, string detail, string language, long now, long limit)
    {
        // The look-up and the insert share one lock, so two equal reports arriving together can't
        // both find no earlier one.
        lock (gate)
        {
            using var tx = connection.BeginTransaction();
            var last = Scalar(tx, "SELECT MAX(time) FROM mod_reports WHERE kind = $k AND reporter = $r AND target = $t", ("$k", kind), ("$r", reporter), ("$t", target));
            // With no earlier report MAX gives a database null, which is not a long, so the report
            // is taken. With a limit of 86400 and a last report at 1000, 87399 is refused and
            // 87400 is taken. Returning here disposes the transaction without a commit.
            if (last is long at && now - at < limit) return false;
            Execute("INSERT INTO mod_reports VALUES ($k, $r, $t, $reason, $detail, $lang, $now)", tx,
                ("$k", kind), ("$r", reporter), ("$t", target), ("$reason", reasonId), ("$detail", detail), ("$lang", language), ("$now", now));
            tx.Commit();
            return true;
        }
    }

    /// <summary>
    /// Rows come in rowid order, oldest first; the stored language is left out.
    /// </summary>
    public List<Report> Reports()
    {
        lock (gate)
        {
            using var c = connection.CreateCommand();
            c.CommandText = "SELECT kind, reporter, target, reason_id, detail, time FROM mod_reports ORDER BY rowid";
            using var r = c.ExecuteReader();
            var list = new List<Report>();
            while (r.Read()) list.Add(new Report(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetInt64(5)));
            return list;
        }
    }

    public StateRow State(string player)
    {
        lock (gate)
        {
            using var c = connection.CreateCommand();
            c.CommandText = "SELECT state, expire, reason_id, incident_tag, informed FROM mod_states WHERE player = $p";
            c.Parameters.AddWithValue("$p", player);
            using var r = c.ExecuteReader();
            // A player without a row counts as CLEAR, so callers need no null check.
            if (!r.Read()) return new StateRow("CLEAR", null, "", "", false);
            return new StateRow(r.GetString(0), r.IsDBNull(1) ? null : r.GetInt64(1), r.GetString(2), r.GetString(3), r.GetInt64(4) != 0);
        }
    }

    /// <summary>Starts a new incident for the player; answers its tag.</summary>
    public string SetState(string player, string state, string reasonId, long? expire)
    {
        // The "N" format gives 32 hex digits without hyphens, well within the length the informed
        // call accepts for a tag.
        var tag = Guid.NewGuid().ToString("N");
        lock (gate)
            Execute("INSERT OR REPLACE INTO mod_states VALUES ($p, $s, $e, $reason, $tag, 0)", null,
                ("$p", player), ("$s", state), ("$e", expire), ("$reason", reasonId), ("$tag", tag));
        return tag;
    }

    /// <summary>Marks the player's incident seen: a warning then ends, a ban or mute stays. Null when the tag is not the player's.</summary>
    public (string Previous, StateRow Now)? Inform(string player, string tag)
    {
        lock (gate)
        {
            var s = State(player);
            // A player without an incident has an empty tag, and the first test keeps an empty
            // argument from matching it. A tag from an incident that has since been replaced fails
            // the second.
            if (s.IncidentTag.Length == 0 || s.IncidentTag != tag) return null;
            var next = s with { State = s.State == "WARNED" ? "CLEAR" : s.State, Informed = true };
            // Only the state and the mark change; tag, reason and expiry stay, so the same
            // incident can be acknowledged again.
            Execute("UPDATE mod_states SET state = $s, informed = 1 WHERE player = $p", null, ("$s", next.State), ("$p", player));
            return (s.State, next);
        }
    }

    /// <summary>Drops the player's reports (sent by them, or about them as a user) and their moderation state.</summary>
    public void ForgetPlayer(string player)
    {
        lock (gate)
        {
            // Both deletions take effect together or not at all.
            using var tx = connection.BeginTransaction();
            // The kind test matters because a group or message id could equal an account's text;
            // reports on those by other players must stay.
            Execute("DELETE FROM mod_reports WHERE reporter = $p OR (kind = 'user' AND target = $p)", tx, ("$p", player));
            Execute("DELETE FROM mod_states WHERE player = $p", tx, ("$p", player));
            tx.Commit();
        }
    }

    private void Execute(string sql, params (string Name, object? Value)[] args) => Execute(sql, null, args);

    /// <summary>
    /// Inside a transaction tx must be passed on, since the library refuses a command that lacks
    /// the connection's open transaction. A null tx is for statements that stand alone.
    /// </summary>
    private void Execute(string sql, SqliteTransaction? tx, params (string Name, object? Value)[] args)
    {
        using var c = connection.CreateCommand();
        c.Transaction = tx;
        c.CommandText = sql;
        // SQLite parameters refuse a plain null, so it is turned into DBNull; a missing expire
        // takes this way into the table.
        foreach (var (n, v) in args) c.Parameters.AddWithValue(n, v ?? DBNull.Value);
        c.ExecuteNonQuery();
    }

    private object? Scalar(SqliteTransaction tx, string sql, params (string Name, object? Value)[] args)
    {
        using var c = connection.CreateCommand();
        c.Transaction = tx;
        c.CommandText = sql;
        foreach (var (n, v) in args) c.Parameters.AddWithValue(n, v ?? DBNull.Value);
        // An integer comes back as a long and an SQL NULL as DBNull, which is what the type test
        // in TryReport counts on.
        return c.ExecuteScalar();
    }
}
