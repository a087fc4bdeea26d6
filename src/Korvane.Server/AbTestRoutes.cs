/*
 * Keeps weighted AB tests and per-user assignments in a SQLite database and answers three HTTP
 * endpoints from them. A handler counts the request, checks the test key and the JSON body, and
 * only then asks the backend. Register hands back a kept assignment or draws and stores a new one;
 * notify-status writes the user's answer into that same row, which later register calls read.
 * After construction all SQL runs on one shared connection under one lock, so the private query
 * helpers expect their caller to hold it. A test must be seeded before register can hand out a
 * variant.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Data.Sqlite;
using Zarvo.Framework.Core;

namespace Korvane.Server;

/// <summary>One variant of a seeded test: its key, its weight in the draw and its data (a JSON object).</summary>
public sealed record AbVariantSeed(string Key, int Weight, string DataJson);

/// <summary>
/// A test of the AB backend. <paramref name="AcceptAtOnce"/> makes the backend confirm an assignment itself, so
/// the register answer already says "ACCEPTED".
/// </summary>
public sealed record AbTestSeed(string Key, string Slug, IReadOnlyList<AbVariantSeed> Variants, string Status = "PUBLISHED",
    bool AcceptAtOnce = false, string? StartDate = null, string? EndDate = null);

/// <summary>
/// The AB-test backend's data: tests (slug, key, status, weighted variants with their data) and each user's
/// assignment, which is kept, so a user gets the same variant again. Every value is a bound parameter.
/// </summary>
public sealed class AbTestBackend : IDisposable
{
    /// <summary>
    /// Seed and SetStatus refuse other values, and the comparison is case-sensitive, so "published"
    /// fails. PUBLISHED alone gives out new assignments. STOPPED, COMPLETED and LIMIT_REACHED give
    /// out no new ones but still return kept ones, because they are not in Closed.
    /// </summary>
    public static readonly IReadOnlySet<string> Statuses = new HashSet<string>(StringComparer.Ordinal)
    {
        "DRAFT", "PUBLISHED", "STOPPED", "COMPLETED", "LIMIT_REACHED", "EXPIRED", "ABORTED", "USERS_RELEASED",
    };

    // Tests in these states hand out nothing, and their assignments are not handed out again.
    private static readonly string[] Closed = ["DRAFT", "EXPIRED", "ABORTED", "USERS_RELEASED"];

    /// <summary>
    /// Owned by this object from constructor to Dispose, and used under the lock once construction
    /// is over.
    /// </summary>
    private readonly SqliteConnection connection;
    /// <summary>
    /// Guards the connection. Public and internal methods take it once and then call the private
    /// helpers, which do not lock themselves.
    /// </summary>
    private readonly object gate = new();
    /// <summary>
    /// Held in memory, so the counts start at zero with each new backend; being concurrent, it
    /// needs no lock of its own.
    /// </summary>
    private readonly ConcurrentDictionary<string, int> calls = new(StringComparer.Ordinal);

    /// <summary>
    /// Opens the database and creates missing tables. Existing tables are left as they are, so
    /// tests and assignments survive a restart on the same file.
    /// </summary>
    internal AbTestBackend(string path)
    {
        // Without pooling, disposing the connection really closes the file instead of parking an
        // open handle in a pool.
        connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        // Waits up to 5000 ms for a lock held by another connection before a statement fails as
        // busy.
        Execute("PRAGMA busy_timeout = 5000;");
        // The variants are one JSON text per test, parsed again on reading; position fixes the
        // order in which Register tries the tests.
        Execute("CREATE TABLE IF NOT EXISTS ab_tests (key TEXT PRIMARY KEY, slug TEXT NOT NULL, status TEXT NOT NULL, accept_at_once INTEGER NOT NULL, start_date TEXT, end_date TEXT, variants TEXT NOT NULL, position INTEGER NOT NULL);");
        // The primary key allows one row per user and test, and SetAssignment relies on it as its
        // conflict target.
        Execute("CREATE TABLE IF NOT EXISTS ab_assignments (test_key TEXT NOT NULL, user_id TEXT NOT NULL, variant_key TEXT NOT NULL, status TEXT NOT NULL, PRIMARY KEY (test_key, user_id));");
    }

    private void Execute(string sql)
    {
        using var c = connection.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    /// <summary>How often an endpoint ("register", "notify-status", "get-test-status") was called in this run.</summary>
    public int Calls(string endpoint) => calls.TryGetValue(endpoint, out var n) ? n : 0;

    /// <summary>
    /// The first call stores 1 and later ones add 1. AddOrUpdate retries on a race, so parallel
    /// requests lose no count.
    /// </summary>
    internal void Count(string endpoint) => calls.AddOrUpdate(endpoint, 1, (_, n) => n + 1);

    /// <summary>Adds or replaces a test. Variants need a key, a weight of at least 0 and a JSON object as data.</summary>
    public void Seed(AbTestSeed test)
    {
        ArgumentNullException.ThrowIfNull(test);
        if (string.IsNullOrEmpty(test.Key) || string.IsNullOrEmpty(test.Slug)) throw new ArgumentException("a test needs a key and a slug");
        if (!Statuses.Contains(test.Status)) throw new ArgumentException("unknown test status " + test.Status);
        // Refuses a null or empty list and one whose weights are all 0, from which Draw could pick
        // nothing. Negative weights count as 0 here and are refused in the loop below.
        if (test.Variants is not { Count: > 0 } || test.Variants.Sum(v => Math.Max(0, v.Weight)) <= 0) throw new ArgumentException("a test needs a variant with a weight");
        var variants = new JsonArray();
        foreach (var v in test.Variants)
        {
            // Text that is not JSON at all throws a JsonException from Parse; valid JSON that is
            // not an object, such as 5 or [], gives the ArgumentException.
            if (string.IsNullOrEmpty(v.Key) || v.Weight < 0 || JsonNode.Parse(v.DataJson) is not JsonObject data)
                throw new ArgumentException("every variant needs a key, a weight of at least 0 and a JSON object as data");
            variants.Add(new JsonObject { ["key"] = v.Key, ["weight"] = v.Weight, ["data"] = data });
        }
        // The lock is taken after all checks, so a refused test changes nothing in the database.
        lock (gate)
        {
            using var c = connection.CreateCommand();
            // A new test takes the current row count as its position, so the third gets 2. The
            // update branch leaves position out, so a replaced test keeps its place, and its
            // assignments stay untouched.
            c.CommandText = "INSERT INTO ab_tests (key, slug, status, accept_at_once, start_date, end_date, variants, position) VALUES (@k, @s, @st, @a, @sd, @ed, @v, (SELECT COUNT(*) FROM ab_tests)) "
                + "ON CONFLICT(key) DO UPDATE SET slug = @s, status = @st, accept_at_once = @a, start_date = @sd, end_date = @ed, variants = @v";
            c.Parameters.AddWithValue("@k", test.Key);
            c.Parameters.AddWithValue("@s", test.Slug);
            c.Parameters.AddWithValue("@st", test.Status);
            c.Parameters.AddWithValue("@a", test.AcceptAtOnce ? 1 : 0);
            // A parameter with a plain null value is refused by the SQLite provider, so a missing
            // date is passed as DBNull.
            c.Parameters.AddWithValue("@sd", (object?)test.StartDate ?? DBNull.Value);
            c.Parameters.AddWithValue("@ed", (object?)test.EndDate ?? DBNull.Value);
            c.Parameters.AddWithValue("@v", variants.ToJsonString());
            c.ExecuteNonQuery();
        }
    }

    /// <summary>Reads a seed file: a JSON array of tests {"key", "slug", "status", "acceptAtOnce", "startDate", "endDate", "variants": [{"key", "weight", "data"}]}.</summary>
    public void SeedFromFile(string path)
    {
        if (JsonNode.Parse(File.ReadAllText(path)) is not JsonArray tests) throw new InvalidDataException("the AB-test seed file must hold a JSON array of tests");
        // Each test is stored on its own, not in one transaction: when the third is refused, the
        // first two are already saved.
        foreach (var node in tests)
        {
            if (node is not JsonObject t || t["variants"] is not JsonArray vs) throw new InvalidDataException("every seeded test needs \"variants\"");
            // A missing or non-integer weight reads as 1, while a written 0 stays 0. A missing key
            // becomes empty and is then refused by Seed; missing data becomes {}.
            var variants = vs.Select(v => new AbVariantSeed(Text(v?["key"]) ?? "", v?["weight"] is JsonValue w && w.TryGetValue(out int n) ? n : 1,
                (v?["data"] ?? new JsonObject()).ToJsonString())).ToList();
            Seed(new AbTestSeed(Text(t["key"]) ?? "", Text(t["slug"]) ?? "", variants, Text(t["status"]) ?? "PUBLISHED",
                t["acceptAtOnce"] is JsonValue a && a.TryGetValue(out bool b) && b, Text(t["startDate"]), Text(t["endDate"])));
        }
    }

    /// <summary>
    /// Gives null for a missing node, JSON null and values that are not strings, so callers choose
    /// the default with ??.
    /// </summary>
    private static string? Text(JsonNode? node) => node is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    /// <summary>
    /// Changes the test row alone. Assignments remain, so moving a test out of a closed state makes
    /// its kept assignments available again.
    /// </summary>
    public void SetStatus(string key, string status)
    {
        if (!Statuses.Contains(status)) throw new ArgumentException("unknown test status " + status);
        lock (gate)
        {
            using var c = connection.CreateCommand();
            c.CommandText = "UPDATE ab_tests SET status = @st WHERE key = @k";
            c.Parameters.AddWithValue("@st", status);
            c.Parameters.AddWithValue("@k", key);
            // No updated row means that no test has this key.
            if (c.ExecuteNonQuery() == 0) throw new ArgumentException("no test " + key);
        }
    }

    /// <summary>The user's assignment in a test (variant key and status), or null.</summary>
    public (string Variant, string Status)? Assignment(string key, string userId)
    {
        lock (gate) return FindAssignment(key, userId);
    }

    /// <summary>
    /// Call with the lock held. The primary key limits the result to one row; the variant is empty
    /// when the user rejected a test before being assigned one.
    /// </summary>
    private (string Variant, string Status)? FindAssignment(string key, string userId)
    {
        using var c = connection.CreateCommand();
        c.CommandText = "SELECT variant_key, status FROM ab_assignments WHERE test_key = @k AND user_id = @u";
        c.Parameters.AddWithValue("@k", key);
        c.Parameters.AddWithValue("@u", userId);
        using var r = c.ExecuteReader();
        return r.Read() ? (r.GetString(0), r.GetString(1)) : null;
    }

    private sealed record TestRow(string Key, string Slug, string Status, bool AcceptAtOnce, string? Start, string? End, JsonArray Variants);

    /// <summary>
    /// Call with the lock held. It reads and parses every test on each call, ordered by position,
    /// with the key breaking ties.
    /// </summary>
    private List<TestRow> Tests()
    {
        using var c = connection.CreateCommand();
        c.CommandText = "SELECT key, slug, status, accept_at_once, start_date, end_date, variants FROM ab_tests ORDER BY position, key";
        using var r = c.ExecuteReader();
        var list = new List<TestRow>();
        while (r.Read())
            list.Add(new TestRow(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3) != 0, r.IsDBNull(4) ? null : r.GetString(4),
                r.IsDBNull(5) ? null : r.GetString(5), JsonNode.Parse(r.GetString(6)) as JsonArray ?? new JsonArray()));
        return list;
    }

    /// <summary>
    /// Null means that no such test exists, which the routes turn into a 404.
    /// </summary>
    public string? TestStatus(string key)
    {
        lock (gate) return Tests().FirstOrDefault(t => t.Key == key)?.Status;
    }

    /// <summary>
    /// The user's assignment: the one kept from before while its test is open, else a new one in the first
    /// published test the user has no assignment in (the variant drawn by weight, the same for the same user),
    /// else none ("{}").
    /// </summary>
    internal JsonObject Register(string userId)
    {
        // Search, draw and insert share one lock, so two parallel requests from one user cannot
        // both find no assignment.
        lock (gate)
        {
            var tests = Tests();
            // The first pass covers all tests before any draw, so a kept assignment in a later
            // test wins over a new one in an earlier test. Rejected rows do not match.
            foreach (var t in tests)
                if (!Closed.Contains(t.Status) && FindAssignment(t.Key, userId) is { Status: "ASSIGNED" or "ACCEPTED" } kept)
                    return Answer(t, kept.Variant, kept.Status);
            foreach (var t in tests)
            {
                // Any existing row skips the test. If a user rejected the first of two published
                // tests, this pass moves on to the second.
                if (t.Status != "PUBLISHED" || FindAssignment(t.Key, userId) is not null) continue;
                var variant = Draw(t, userId);
                if (variant is null) continue;
                var status = t.AcceptAtOnce ? "ACCEPTED" : "ASSIGNED";
                SetAssignment(t.Key, userId, variant, status);
                return Answer(t, variant, status);
            }
            return new JsonObject();
        }
    }

    /// <summary>The user's answer to an assignment; a rejection is kept too, so that test is not offered again.</summary>
    internal bool Notify(string key, string userId, string status)
    {
        lock (gate)
        {
            var kept = FindAssignment(key, userId);
            if (kept is null)
            {
                // Without an assignment there is nothing to accept, but a rejection is stored if
                // the test exists, so that Register skips it from then on.
                if (status != "REJECTED") return false;
                var test = Tests().FirstOrDefault(t => t.Key == key);
                if (test is null) return false;
                // The empty variant records that none was drawn.
                SetAssignment(key, userId, "", status);
                return true;
            }
            // Keeps the variant and overwrites the status, so a later answer replaces an earlier
            // one. The value is not checked here; the route lets through just ACCEPTED and
            // REJECTED.
            SetAssignment(key, userId, kept.Value.Variant, status);
            return true;
        }
    }

    /// <summary>
    /// Call with the lock held. Inserts the row or updates the existing one.
    /// </summary>
    private void SetAssignment(string key, string userId, string variant, string status)
    {
        using var c = connection.CreateCommand();
        // On conflict an empty variant leaves the stored one in place, so a status change cannot
        // erase it.
        c.CommandText = "INSERT INTO ab_assignments (test_key, user_id, variant_key, status) VALUES (@k, @u, @v, @s) "
            + "ON CONFLICT(test_key, user_id) DO UPDATE SET status = @s, variant_key = CASE WHEN @v = '' THEN variant_key ELSE @v END";
        c.Parameters.AddWithValue("@k", key);
        c.Parameters.AddWithValue("@u", userId);
        c.Parameters.AddWithValue("@v", variant);
        c.Parameters.AddWithValue("@s", status);
        c.ExecuteNonQuery();
    }

    /// <summary>
    /// Picks a variant from a hash of test key and user id instead of a random number, so the same
    /// weights give the same user the same result. Null when no variant has a usable weight.
    /// </summary>
    private static string? Draw(TestRow t, string userId)
    {
        var weighted = t.Variants.OfType<JsonObject>()
            .Select(v => (Key: Text(v["key"]) ?? "", Weight: v["weight"] is JsonValue w && w.TryGetValue(out int n) ? Math.Max(0, n) : 0))
            .Where(v => v.Key.Length > 0 && v.Weight > 0).ToList();
        long total = weighted.Sum(v => (long)v.Weight);
        if (total <= 0) return null;
        // Fifteen hex digits are 60 bits, which fit a long. The newline separates key and id, so
        // "a" with "bc" hashes differently from "ab" with "c".
        long pick = (long)(Convert.ToUInt64(MD5Tool.CalculateMD5Hash(t.Key + "\n" + userId)[..15], 16) % (ulong)total);
        // Walks the weights as adjoining ranges. With weights 1 and 3 the total is 4: pick 0 takes
        // the first; pick 2 is not below 1, becomes 1, and is below 3, so it takes the second.
        foreach (var (key, weight) in weighted)
        {
            if (pick < weight) return key;
            pick -= weight;
        }
        // The pick is below the total, so the loop has already returned; the method still needs a
        // final value.
        return weighted[^1].Key;
    }

    private static JsonObject Answer(TestRow t, string variantKey, string status)
    {
        // A JSON node can have one parent only, so the data is cloned before it joins the answer.
        // If the test was replaced and the variant is gone, the data is {}.
        var data = t.Variants.OfType<JsonObject>().FirstOrDefault(v => Text(v["key"]) == variantKey)?["data"]?.DeepClone() as JsonObject ?? new JsonObject();
        return new JsonObject
        {
            ["testKey"] = t.Key, ["variantKey"] = variantKey, ["variantData"] = data, ["testStatus"] = t.Status,
            ["startDate"] = t.Start, ["endDate"] = t.End, ["leaveTimestamp"] = null, ["testInstanceStatus"] = status, ["testSlug"] = t.Slug,
        };
    }

    public void Dispose()
    {
        // Waits for a running call to leave the lock before closing the connection.
        lock (gate) connection.Dispose();
    }
}

/// <summary>The AB-test backend's three endpoints under "/abtest". Test keys arrive escaped in the path and are unescaped once.</summary>
internal static class AbTestRoutes
{
    public const string Base = "/abtest";

    public static void Map(WebApplication app, AbTestBackend backend)
    {
        app.MapPost(Base + "/v2/register", async (HttpContext c) =>
        {
            // Counted before any check, so refused requests count too.
            backend.Count("register");
            var body = await Routes.ReadObject(c);
            if (body is null) return;
            if (UserId(body) is not { } user)
            {
                await KorvaneServer.Error(c, 400, 10006, "expected {\"userId\": a text of 1 to 128 characters, ...}");
                return;
            }
            await Routes.Json(c, backend.Register(user));
        });

        app.MapPost(Base + "/v2/test/{key}/notify-status", async (HttpContext c) =>
        {
            backend.Count("notify-status");
            var key = KeyOf(c);
            var body = await Routes.ReadObject(c);
            if (body is null) return;
            var status = body["testInstanceStatus"] is JsonValue s && s.TryGetValue(out string? st) ? st : null;
            if (UserId(body) is not { } user || key is null || status is not ("ACCEPTED" or "REJECTED"))
            {
                await KorvaneServer.Error(c, 400, 10006, "expected {\"userId\": text, \"testInstanceStatus\": \"ACCEPTED\" or \"REJECTED\"} for a test key");
                return;
            }
            // An unknown test and an ACCEPTED without an assignment both give 404, while a
            // REJECTED without one succeeds if the test exists.
            if (backend.TestStatus(key) is null || !backend.Notify(key, user, status))
            {
                await KorvaneServer.Error(c, 404, 10001, "no assignment in that test");
                return;
            }
            await Routes.Json(c, new JsonObject { ["status"] = "ok", ["testKey"] = key, ["testInstanceStatus"] = status });
        });

        app.MapGet(Base + "/v2/test/{key}", async (HttpContext c) =>
        {
            backend.Count("get-test-status");
            var key = KeyOf(c);
            if (key is null || backend.TestStatus(key) is not { } status)
            {
                await KorvaneServer.Error(c, 404, 10001, "no such test");
                return;
            }
            await Routes.Json(c, new JsonObject { ["status"] = "ok", ["testStatus"] = status });
        });
    }

    /// <summary>The test key of "/abtest/v2/test/{key}...", taken from the raw path and unescaped exactly once.</summary>
    private static string? KeyOf(HttpContext c)
    {
        // The raw target still holds the escapes, so a key "a/b" sent as "a%2Fb" stays one segment
        // when split.
        var raw = c.Features.Get<IHttpRequestFeature>()?.RawTarget ?? c.Request.Path.Value ?? "";
        int q = raw.IndexOf('?');
        var parts = (q >= 0 ? raw[..q] : raw).Split('/');
        // "/abtest/v2/test/k1" splits into "", "abtest", "v2", "test" and "k1", which puts the key
        // at index 4.
        if (parts.Length < 5 || parts[4].Length == 0) return null;
        try
        {
            var key = Uri.UnescapeDataString(parts[4]);
            // The limit applies to the unescaped key, so "%41" counts as one character.
            return key.Length is > 0 and <= 256 ? key : null;
        }
        catch (UriFormatException) { return null; }
    }

    /// <summary>
    /// A number, a missing value, an empty text or one over 128 characters gives null, which the
    /// handlers answer with 400.
    /// </summary>
    private static string? UserId(JsonObject body) =>
        body["userId"] is JsonValue v && v.TryGetValue(out string? id) && id.Length is > 0 and <= 128 ? id : null;


}
