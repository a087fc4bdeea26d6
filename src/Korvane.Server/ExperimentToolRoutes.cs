using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Korvane.Server;

/// <summary>
/// The experiment records of the experiment tool, over the same experiments the assignments answer: writing a
/// record puts its development variants into the assignment experiment of that name, so a game asks for what the
/// tool wrote. An assignment experiment without a record of its own is read as a record made from its variants.
/// </summary>
public sealed partial class CrmBackend
{
    public const int MaxExperimentVariants = 100;

    private void CreateToolTables() =>
        Execute("CREATE TABLE IF NOT EXISTS tool_experiments (name TEXT PRIMARY KEY, record TEXT NOT NULL);");

    private bool toolTablesMade;

    private void EnsureToolTables()
    {
        if (toolTablesMade) return;
        CreateToolTables();
        toolTablesMade = true;
    }

    /// <summary>Every experiment name, with a record or only assignment variants, in name order.</summary>
    public IReadOnlyList<string> ExperimentNames()
    {
        lock (gate)
        {
            EnsureToolTables();
            using var c = connection.CreateCommand();
            c.CommandText = "SELECT name FROM tool_experiments UNION SELECT name FROM crm_experiments ORDER BY name";
            using var r = c.ExecuteReader();
            var list = new List<string>();
            while (r.Read()) list.Add(r.GetString(0));
            return list;
        }
    }

    /// <summary>The experiment's record, or null for an unknown experiment.</summary>
    public JsonObject? ExperimentRecord(string name)
    {
        string? record, variants;
        lock (gate)
        {
            EnsureToolTables();
            record = Scalar("SELECT record FROM tool_experiments WHERE name = @n", ("@n", name));
            variants = Scalar("SELECT variants FROM crm_experiments WHERE name = @n", ("@n", name));
        }
        if (record is not null) return JsonNode.Parse(record) as JsonObject;
        if (variants is null) return null;
        var list = new JsonArray();
        int ordinal = 0;
        foreach (var v in JsonNode.Parse(variants) as JsonArray ?? [])
        {
            var vars = v?["variables"];
            var data = vars?["data"] is JsonValue d && d.TryGetValue(out string? text) ? text : vars?.ToJsonString();
            list.Add(new JsonObject { ["name"] = v?["name"]?.DeepClone(), ["ordinal"] = ordinal++, ["variables"] = new JsonObject { ["data"] = data } });
        }
        return new JsonObject
        {
            ["name"] = name, ["startDate"] = null,
            ["configuration"] = new JsonObject { ["staging"] = null, ["development"] = new JsonObject { ["variants"] = list } },
        };
    }

    /// <summary>
    /// Stores a record (checked by <see cref="ExperimentToolRoutes.Check"/>) and makes its development variants the
    /// assignment experiment's; a record without variants takes the assignment experiment away.
    /// </summary>
    public void PutExperimentRecord(string name, JsonObject record)
    {
        var variants = new List<CrmVariantSeed>();
        foreach (var v in record["configuration"]?["development"]?["variants"] as JsonArray ?? [])
        {
            var data = v?["variables"]?["data"] is JsonValue d && d.TryGetValue(out string? text) ? text : null;
            variants.Add(new CrmVariantSeed(Text(v?["name"]) ?? "", new JsonObject { ["data"] = data }.ToJsonString()));
        }
        if (variants.Count > 0) AddExperiment(name, variants);
        lock (gate)
        {
            EnsureToolTables();
            if (variants.Count == 0) Execute("DELETE FROM crm_experiments WHERE name = @n", ("@n", name));
            Execute("INSERT OR REPLACE INTO tool_experiments (name, record) VALUES (@n, @r)", ("@n", name), ("@r", record.ToJsonString()));
        }
    }
}

/// <summary>
/// The experiment service the developer tool talks to, under "/optimize/v3": list, read, update and create
/// experiment records. Every call names the application ("?appId=") and says "auth-type: app"; bodies are checked
/// for size and shape; answers are {"Data", "Error"}, a refusal a 4xx with the reason in "Error".
/// </summary>
internal static partial class ExperimentToolRoutes
{
    public const string Base = "/optimize/v3/experiments";
    public const int MaxAppIdLength = 64;

    [GeneratedRegex("^[A-Za-z0-9_.-]{1,128}$")]
    private static partial Regex NamePattern();

    public static bool IsName(string? name) => name is not null && NamePattern().IsMatch(name);

    public static void Map(WebApplication app, CrmBackend backend, Func<DateTimeOffset> clock)
    {
        app.MapGet(Base, async (HttpContext c) =>
        {
            if (!await Caller(c)) return;
            var names = new JsonArray();
            foreach (var n in backend.ExperimentNames()) names.Add(n);
            await Answer(c, names);
        });

        app.MapGet(Base + "/{id}", async (HttpContext c, string id) =>
        {
            if (!await Caller(c) || !await Named(c, id)) return;
            if (backend.ExperimentRecord(id) is not { } record) { await Refuse(c, 404, "no such experiment: " + id); return; }
            await Answer(c, record);
        });

        app.MapPut(Base + "/{id}", async (HttpContext c, string id) =>
        {
            if (!await Caller(c) || !await Named(c, id)) return;
            if (await Body(c, id) is not { } record) return;
            if (backend.ExperimentRecord(id) is null) { await Refuse(c, 404, "no such experiment: " + id); return; }
            record["modified"] = clock().ToUnixTimeMilliseconds();
            backend.PutExperimentRecord(id, record);
            await Answer(c, record);
        });

        app.MapPost(Base, async (HttpContext c) =>
        {
            if (!await Caller(c)) return;
            if (await Body(c, null) is not { } record) return;
            var id = CrmBackend.Text(record["name"])!;
            if (backend.ExperimentRecord(id) is not null) { await Refuse(c, 409, "the experiment exists already: " + id); return; }
            long now = clock().ToUnixTimeMilliseconds();
            record["created"] = now;
            record["modified"] = now;
            backend.PutExperimentRecord(id, record);
            await Answer(c, record);
        });
    }

    private static Task Answer(HttpContext c, JsonNode data) => Routes.Json(c, new JsonObject { ["Data"] = data, ["Error"] = null });

    // A refusal in the service's own form ("Data", "Error") and in the server's common error form alike.
    private static Task Refuse(HttpContext c, int status, string message)
    {
        c.Response.StatusCode = status;
        int code = status switch { 404 => 10001, 409 => 10002, _ => 10006 };
        return Routes.Json(c, new JsonObject
        {
            ["status"] = "error", ["errorCode"] = code, ["errorMessage"] = message,
            ["Data"] = null, ["Error"] = new JsonObject { ["code"] = status, ["message"] = message },
        });
    }

    private static async Task<bool> Caller(HttpContext c)
    {
        var appId = c.Request.Query["appId"];
        if (appId.Count != 1 || appId[0] is not { Length: <= MaxAppIdLength } a || !a.All(char.IsAsciiLetterOrDigit))
        {
            await Refuse(c, 400, "expected ?appId= with at most " + MaxAppIdLength + " letters or digits");
            return false;
        }
        if (!string.Equals(c.Request.Headers["auth-type"].ToString(), "app", StringComparison.Ordinal))
        {
            await Refuse(c, 401, "expected the header auth-type: app");
            return false;
        }
        return true;
    }

    private static async Task<bool> Named(HttpContext c, string id)
    {
        if (IsName(id)) return true;
        await Refuse(c, 400, "an experiment name is 1 to 128 letters, digits, '_', '.' or '-'");
        return false;
    }

    private static async Task<JsonObject?> Body(HttpContext c, string? id)
    {
        if (!c.Request.ContentType?.StartsWith("application/json", StringComparison.OrdinalIgnoreCase) ?? true)
        {
            await Refuse(c, 415, "expected content-type: application/json");
            return null;
        }
        // ReadObject answers a body that is not a JSON object itself.
        var record = await Routes.ReadObject(c);
        if (record is null) return null;
        if (Check(record, id) is { } problem) { await Refuse(c, 400, problem); return null; }
        return record;
    }

    /// <summary>What is wrong with an experiment record sent to be stored under <paramref name="id"/> (null: any name), or null.</summary>
    public static string? Check(JsonObject record, string? id)
    {
        var name = CrmBackend.Text(record["name"]);
        if (!IsName(name)) return "the record needs a \"name\" of 1 to 128 letters, digits, '_', '.' or '-'";
        if (id is not null && name != id) return "the record's name is not the experiment's: " + name;
        if (record["startDate"] is { } start && !(start is JsonValue sv && sv.TryGetValue(out long _))) return "\"startDate\" must be a whole number or null";
        if (record["configuration"] is not (null or JsonObject)) return "\"configuration\" must be an object";
        foreach (var env in new[] { "staging", "development" })
        {
            var e = record["configuration"]?[env];
            if (e is null) continue;
            if (e is not JsonObject) return "\"" + env + "\" must be an object or null";
            if (e["variants"] is null) continue;
            if (e["variants"] is not JsonArray variants) return "the " + env + " variants must be a list";
            if (variants.Count > CrmBackend.MaxExperimentVariants) return "more than " + CrmBackend.MaxExperimentVariants + " " + env + " variants";
            for (int i = 0; i < variants.Count; i++)
            {
                if (variants[i] is not JsonObject v) return env + " variant " + i.ToString(CultureInfo.InvariantCulture) + " is not an object";
                if (CrmBackend.Text(v["name"]) is not { Length: > 0 and <= 128 } vn) return env + " variant " + i.ToString(CultureInfo.InvariantCulture) + " has no name";
                if (v["variables"] is not (null or JsonObject)) return "the variables of variant " + vn + " must be an object";
                if (v["variables"]?["data"] is { } data && !(data is JsonValue dv && dv.TryGetValue(out string? _))) return "the data of variant " + vn + " must be a text";
            }
        }
        return null;
    }
}
