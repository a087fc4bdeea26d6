using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;
using Zarvo.Framework.Services.Compliance;

namespace Korvane.Server;

/// <summary>
/// The player's privacy records as the compliance backend keeps them: per user the terms, the GDPR consent, the
/// CCPA choice, the e-mail with its verification code, and when the policy was accepted; in the server's SQLite file.
/// </summary>
public sealed class ComplianceBackend : IDisposable
{
    private readonly SqliteConnection connection;
    private readonly object gate = new();

    public ComplianceBackend(string path)
    {
        connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        using var c = connection.CreateCommand();
        c.CommandText = "CREATE TABLE IF NOT EXISTS compliance_users (user_id TEXT PRIMARY KEY, record TEXT NOT NULL);"
            + "CREATE TABLE IF NOT EXISTS compliance_meta (key TEXT PRIMARY KEY, value TEXT NOT NULL);";
        c.ExecuteNonQuery();
    }

    /// <summary>When the legal texts last changed (epoch seconds); a fixed date unless the admin command moved it.</summary>
    public const long DefaultLegalVersion = 1_767_225_600; // 2026-01-01

    public JsonObject Record(string user)
    {
        lock (gate)
        {
            using var c = connection.CreateCommand();
            c.CommandText = "SELECT record FROM compliance_users WHERE user_id = @u";
            c.Parameters.AddWithValue("@u", user);
            return c.ExecuteScalar() is string s && JsonNode.Parse(s) is JsonObject o ? o : new JsonObject();
        }
    }

    public void Save(string user, JsonObject record)
    {
        lock (gate)
        {
            using var c = connection.CreateCommand();
            c.CommandText = "INSERT INTO compliance_users (user_id, record) VALUES (@u, @r) ON CONFLICT(user_id) DO UPDATE SET record = @r";
            c.Parameters.AddWithValue("@u", user);
            c.Parameters.AddWithValue("@r", record.ToJsonString());
            c.ExecuteNonQuery();
        }
    }

    public void Erase(string user)
    {
        lock (gate)
        {
            using var c = connection.CreateCommand();
            c.CommandText = "DELETE FROM compliance_users WHERE user_id = @u";
            c.Parameters.AddWithValue("@u", user);
            c.ExecuteNonQuery();
        }
    }

    public long LegalVersion
    {
        get
        {
            lock (gate)
            {
                using var c = connection.CreateCommand();
                c.CommandText = "SELECT value FROM compliance_meta WHERE key = 'legal_version'";
                return c.ExecuteScalar() is string s && long.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : DefaultLegalVersion;
            }
        }
        set
        {
            lock (gate)
            {
                using var c = connection.CreateCommand();
                c.CommandText = "INSERT INTO compliance_meta (key, value) VALUES ('legal_version', @v) ON CONFLICT(key) DO UPDATE SET value = @v";
                c.Parameters.AddWithValue("@v", value.ToString(CultureInfo.InvariantCulture));
                c.ExecuteNonQuery();
            }
        }
    }

    public string? Meta(string key)
    {
        lock (gate)
        {
            using var c = connection.CreateCommand();
            c.CommandText = "SELECT value FROM compliance_meta WHERE key = @k";
            c.Parameters.AddWithValue("@k", key);
            return c.ExecuteScalar() as string;
        }
    }

    public void SetMeta(string key, string value)
    {
        lock (gate)
        {
            using var c = connection.CreateCommand();
            c.CommandText = "INSERT INTO compliance_meta (key, value) VALUES (@k, @v) ON CONFLICT(key) DO UPDATE SET value = @v";
            c.Parameters.AddWithValue("@k", key);
            c.Parameters.AddWithValue("@v", value);
            c.ExecuteNonQuery();
        }
    }

    /// <summary>The verification code last made for a user, or null (the admin command prints it: no mail leaves this machine).</summary>
    public string? CodeOf(string user) => Record(user)["emailVerificationCode"]?.GetValue<string>();

    public void Dispose() => connection.Dispose();
}

/// <summary>
/// The compliance backend under "/compliance/v2": every request must come from a live game-server session whose
/// user is the body's "userId", with the body signed whole under the hash secret; every answer is signed the same
/// way (and its record's "header" over its identifying values).
/// </summary>
internal static class ComplianceRoutes
{
    public const string Base = "/compliance/v2";
    public const int MaxEmailLength = 254, MaxCodeLength = 16, MaxLanguageLength = 64, MaxTextKeyLength = 128;

    public static ComplianceBackend Map(WebApplication app, string dataDir, string secret, GameServerBackend sessions)
    {
        var backend = new ComplianceBackend(Path.Combine(dataDir, "korvane-server.db"));
        app.Lifetime.ApplicationStopped.Register(backend.Dispose);

        void Route(string path, Func<ComplianceBackend, string, JsonObject, JsonObject?> answer) =>
            app.MapPost(Base + path, async (HttpContext c) =>
            {
                if (await Authorise(c, secret, sessions) is not var (user, body)) return;
                var reply = answer(backend, user, body);
                if (reply is null) { await Fail(c, secret, sessions, 400, 10006, "the request misses a required value"); return; }
                await Signed(c, secret, sessions, reply);
            });

        Route("/accept", (b, u, body) => Update(b, u, body, r =>
        {
            r["tosStatus"] = true;
            r["policyAcceptedTime"] = sessions.Now.ToString("o", CultureInfo.InvariantCulture);
        }));
        Route("/consent/accept", (b, u, body) => Locale(body) is null ? null : Update(b, u, body, r => r["gdprStatus"] = true));
        Route("/consent/deny", (b, u, body) => Locale(body) is null ? null : Update(b, u, body, r => r["gdprStatus"] = false));
        Route("/ccpa/accept", (b, u, body) => Update(b, u, body, r => r["ccpaStatus"] = true));
        Route("/ccpa/deny", (b, u, body) => Update(b, u, body, r => r["ccpaStatus"] = false));
        Route("/ccpa/adjust/delete", (b, u, body) =>
            Text(body, "idfa", 128) is null ? null : Update(b, u, body, r => r["ccpaStatus"] = false));
        Route("/personal-data/show", (b, u, body) =>
            Email(body) is not { } email ? null : Update(b, u, body, r =>
            {
                if (r["email"]?.GetValue<string>() != email) r["emailIsVerified"] = false;
                r["email"] = email;
                r["emailVerificationCode"] = RandomNumberGenerator.GetInt32(0, 1_000_000).ToString("D6", CultureInfo.InvariantCulture);
            }));
        Route("/personal-data/verify-email", (b, u, body) =>
        {
            if (Email(body) is not { } email || Text(body, "emailVerificationCode", MaxCodeLength) is not { } code) return null;
            var r = b.Record(u);
            if (r["email"]?.GetValue<string>() != email || r["emailVerificationCode"]?.GetValue<string>() is not { } expected
                || !CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(expected), Encoding.UTF8.GetBytes(code)))
                return Error("the code does not match");
            return Update(b, u, body, rec => { rec["emailIsVerified"] = true; rec.Remove("emailVerificationCode"); });
        });
        Route("/personal-data/delete", (b, u, body) =>
        {
            if (Locale(body) is null) return null;
            var reply = UserData(new JsonObject(), u, body);
            b.Erase(u);
            return reply;
        });
        // The session names the player: an e-mail is not needed to read their own record.
        Route("/get-user-data", (b, u, body) => UserData(b.Record(u), u, body));
        Route("/legal/amended", (b, _, _) =>
            new JsonObject { ["status"] = "ok", ["version"] = b.LegalVersion.ToString(CultureInfo.InvariantCulture) });
        Route("/get-text", (_, _, body) =>
            Text(body, "textKey", MaxTextKeyLength) is not { } key ? null
                : new JsonObject { ["status"] = "ok", ["language"] = Text(body, "language", MaxLanguageLength), ["textKey"] = key, ["textValue"] = key });
        Route("/get-language-content", (_, _, body) =>
            new JsonObject { ["status"] = "ok", ["language"] = Text(body, "language", MaxLanguageLength), ["languageText"] = new JsonObject() });
        return backend;
    }

    private static JsonObject Error(string message) => new() { ["status"] = "error", ["errorCode"] = 10007, ["errorMessage"] = message };

    private static string? Text(JsonObject body, string key, int max) =>
        body[key] is JsonValue v && v.TryGetValue(out string? s) && s.Length is > 0 && s.Length <= max ? s : null;

    private static string? Locale(JsonObject body) => Text(body, "locale", MaxLanguageLength);

    private static string? Email(JsonObject body) => Text(body, "email", MaxEmailLength) is { } e && e.Contains('@') ? e : null;

    private static JsonObject Update(ComplianceBackend backend, string user, JsonObject body, Action<JsonObject> change)
    {
        var record = backend.Record(user);
        change(record);
        backend.Save(user, record);
        return UserData(record, user, body);
    }

    /// <summary>The stored record as the answer's "userdata", with the request's identifying values; the code never leaves.</summary>
    private static JsonObject UserData(JsonObject record, string user, JsonObject body)
    {
        var data = new JsonObject();
        foreach (var (k, v) in record) if (k != "emailVerificationCode") data[k] = v?.DeepClone();
        foreach (var k in new[] { "appId", "appVersion", "language", "platform", "sdkVersion" }) data[k] = Text(body, k, 128) ?? "";
        data["userId"] = user;
        return new JsonObject { ["status"] = "ok", ["userdata"] = data };
    }

    /// <summary>The session's user and the body, or null after a refusal: no live session, another user's id, or a bad signature.</summary>
    private static async Task<(string User, JsonObject Body)?> Authorise(HttpContext c, string secret, GameServerBackend sessions)
    {
        using var bytes = new MemoryStream();
        await c.Request.Body.CopyToAsync(bytes);
        if (!System.Text.Unicode.Utf8.IsValid(bytes.GetBuffer().AsSpan(0, (int)bytes.Length)))
        {
            await Fail(c, secret, sessions, 400, 10005, "the body is not UTF-8 text");
            return null;
        }
        var text = Encoding.UTF8.GetString(bytes.GetBuffer(), 0, (int)bytes.Length);
        if (!ComplianceSigning.BodyMatches(secret, text, c.Request.Headers[ComplianceSigning.SignatureHeader].ToString()))
        {
            await Fail(c, secret, sessions, 401, 10008, "the request's signature does not match its body");
            return null;
        }
        var auth = c.Request.Headers.Authorization.ToString();
        var user = auth.StartsWith("Bearer ", StringComparison.Ordinal) ? sessions.UserOfLiveToken(auth[7..]) : null;
        if (user is null)
        {
            await Fail(c, secret, sessions, 401, 10008, "sign in first: no live session token");
            return null;
        }
        JsonObject? body;
        try { body = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = 16 }) as JsonObject; }
        catch (JsonException) { body = null; }
        if (body is null)
        {
            await Fail(c, secret, sessions, 400, 10007, "the body is not a JSON object");
            return null;
        }
        if (Text(body, "userId", 128) != user)
        {
            await Fail(c, secret, sessions, 403, 10006, "the request is not for the signed-in player");
            return null;
        }
        return (user, body);
    }

    private static Task Fail(HttpContext c, string secret, GameServerBackend clock, int status, int code, string message)
    {
        c.Response.StatusCode = status;
        return Signed(c, secret, clock, new JsonObject { ["status"] = "error", ["errorCode"] = code, ["errorMessage"] = message, ["additionalPayload"] = null });
    }

    /// <summary>Stamps, signs and writes an answer.</summary>
    private static Task Signed(HttpContext c, string secret, GameServerBackend clock, JsonObject reply)
    {
        long now = clock.Now.ToUnixTimeSeconds();
        reply["responseTimestamp"] = now;
        string ts = now.ToString(CultureInfo.InvariantCulture);
        string? header = null;
        if (reply["userdata"] is JsonObject u)
            header = ComplianceSigning.HashOf(secret, Str(u, "appId"), Str(u, "appVersion"), Str(u, "language"), Str(u, "platform"), ts, Str(u, "sdkVersion"), Str(u, "userId"));
        else if (reply["version"] is JsonValue)
            header = ComplianceSigning.HashOf(secret, Str(reply, "version"));
        else if (reply["textValue"] is JsonValue)
            header = ComplianceSigning.HashOf(secret, Str(reply, "language"), Str(reply, "textKey"), Str(reply, "textValue"), ts);
        else if (reply["languageText"] is JsonNode lt)
            header = ComplianceSigning.HashOf(secret, lt.ToJsonString(), ts);
        if (header is not null) reply["header"] = header;
        var text = reply.ToJsonString();
        c.Response.ContentType = "application/json";
        c.Response.Headers[ComplianceSigning.SignatureHeader] = ComplianceSigning.SignBody(secret, text);
        return c.Response.WriteAsync(text);
    }

    private static string? Str(JsonObject o, string key) => o[key] switch
    {
        JsonValue v when v.TryGetValue(out string? s) => s,
        null => null,
        var n => n.ToJsonString(),
    };
}
