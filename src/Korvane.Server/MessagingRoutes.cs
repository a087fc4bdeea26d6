/*
 * Takes a player's push contact over HTTP and keeps the latest one per app and NUID in SQLite. The
 * handler checks the secret, the token, the headers and then the body; the first check that fails
 * answers and ends the call, so a row is written only after they all pass. Fields ties the two
 * classes together: the handler fills its values in that order, Save binds them by position and
 * Find reads the columns back by the same index. The store shares one connection between requests
 * and takes a lock around its use.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;
using Zarvo.Framework.Core;

namespace Korvane.Server;

/// <summary>
/// The messaging backend's push-contact call: "PUT /messaging/v1/app/{appId}/channel/pn/id/{nuid}" with a body of six
/// texts. It is taken only with a token signed under the messaging secret and seed, made for this app and this NUID
/// and not expired; a server without a secret takes none.
/// </summary>
public static class MessagingRoutes
{
    /// <summary>
    /// The names in braces bind to the handler's appId and nuid parameters, so both must be renamed
    /// together.
    /// </summary>
    public const string Route = "/messaging/v1/app/{appId}/channel/pn/id/{nuid}";
    public const int MaxFieldLength = 512;
    /// <summary>
    /// The order is a contract with push_contacts: entry i is bound as $f plus i in Save and read
    /// as column i in Find. Reordering it alone would put texts under the wrong names.
    /// </summary>
    public static readonly string[] Fields = ["client_id", "device_id", "locale", "platform", "product_id", "token"];

    public static void Map(WebApplication app, PushContactStore store, string secret, string seed, Func<long> now)
    {
        // ApplicationStopped comes after the requests in flight have ended, so no handler meets a
        // closed connection in a normal stop.
        app.Lifetime.ApplicationStopped.Register(store.Dispose);
        app.MapPut(Route, async (HttpContext c, string appId, string nuid) =>
        {
            var authorization = c.Request.Headers.Authorization.ToString();
            // The scheme is matched with its case and its one space; with any other header the
            // token is null and Verify decides on that.
            var token = authorization.StartsWith("token ", StringComparison.Ordinal) ? authorization["token ".Length..] : null;
            if (secret.Length == 0 || seed.Length == 0)
            {
                await KorvaneServer.Error(c, 401, 10006, "refused: no messaging secret is set");
                return;
            }
            if (!QelToken.Verify(token, secret, seed, appId, now(), out var signedFor, out var reason))
            {
                await KorvaneServer.Error(c, 401, 10006, "refused: " + reason);
                return;
            }
            // Verify has tied the token to the app in the path; this ties it to the NUID as well.
            // A missing header reads as an empty string and so is refused here.
            if (signedFor != nuid || c.Request.Headers["app-id"].ToString() != appId || c.Request.Headers["auth-type"].ToString() != "user")
            {
                await KorvaneServer.Error(c, 401, 10006, "refused: the token is for another player or app");
                return;
            }
            var body = await Routes.ReadObject(c);
            if (body is null) return;
            var values = new string[Fields.Length];
            for (int i = 0; i < Fields.Length; i++)
            {
                // A missing field, a JSON null, a number or an object fails the type test. An
                // empty text passes, and so does one of 512 characters, while 513 is refused.
                if (body[Fields[i]] is not JsonValue v || !v.TryGetValue(out string? text) || text.Length > MaxFieldLength)
                {
                    await KorvaneServer.Error(c, 400, 10006, "expected {\"" + string.Join("\", \"", Fields) + "\": texts of at most " + MaxFieldLength + " characters}");
                    return;
                }
                values[i] = text;
            }
            store.Save(appId, nuid, values, now());
            await Routes.Json(c, new JsonObject { ["status"] = "ok" });
        });
    }
}

/// <summary>The push contacts the messaging backend was given, one per app and NUID, in SQLite.</summary>
public sealed class PushContactStore : IDisposable
{
    private readonly SqliteConnection connection;
    private readonly object gate = new();

    public PushContactStore(string path)
    {
        // Without pooling, Dispose really closes the file instead of handing the connection back
        // to a pool.
        connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        using var c = connection.CreateCommand();
        // The primary key is what makes Save replace a row instead of adding a second one for the
        // same app and NUID.
        c.CommandText = "PRAGMA busy_timeout = 5000; CREATE TABLE IF NOT EXISTS push_contacts (app_id TEXT NOT NULL, nuid TEXT NOT NULL, client_id TEXT NOT NULL, "
            + "device_id TEXT NOT NULL, locale TEXT NOT NULL, platform TEXT NOT NULL, product_id TEXT NOT NULL, token TEXT NOT NULL, time INTEGER NOT NULL, PRIMARY KEY (app_id, nuid));";
        c.ExecuteNonQuery();
    }

    public void Dispose()
    {
        // Taking the gate lets a Save or Find that is under way finish first.
        lock (gate) connection.Dispose();
    }

    public void Save(string appId, string nuid, string[] values, long time)
    {
        lock (gate)
        {
            using var c = connection.CreateCommand();
            // VALUES names no columns, so the order here must follow the CREATE TABLE. Replacing
            // drops the whole old row, its time included.
            c.CommandText = "INSERT OR REPLACE INTO push_contacts VALUES ($a, $n, $f0, $f1, $f2, $f3, $f4, $f5, $t)";
            c.Parameters.AddWithValue("$a", appId);
            c.Parameters.AddWithValue("$n", nuid);
            // Expects six values: fewer would leave a placeholder unbound and the command would
            // fail.
            for (int i = 0; i < values.Length; i++) c.Parameters.AddWithValue("$f" + i, values[i]);
            c.Parameters.AddWithValue("$t", time);
            c.ExecuteNonQuery();
        }
    }

    /// <summary>The contact kept for an app and NUID (field name to text), or null.</summary>
    public Dictionary<string, string>? Find(string appId, string nuid)
    {
        lock (gate)
        {
            using var c = connection.CreateCommand();
            c.CommandText = "SELECT client_id, device_id, locale, platform, product_id, token FROM push_contacts WHERE app_id = $a AND nuid = $n";
            c.Parameters.AddWithValue("$a", appId);
            c.Parameters.AddWithValue("$n", nuid);
            using var r = c.ExecuteReader();
            if (!r.Read()) return null;
            var row = new Dictionary<string, string>(StringComparer.Ordinal);
            for (int i = 0; i < MessagingRoutes.Fields.Length; i++) row[MessagingRoutes.Fields[i]] = r.GetString(i);
            return row;
        }
    }
}

public sealed partial class RunningServer
{
    /// <summary>The push contacts the messaging backend took.</summary>
    public PushContactStore? PushContacts { get; internal set; }
}
