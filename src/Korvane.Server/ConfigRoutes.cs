using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;

namespace Korvane.Server;

/// <summary>
/// The configuration host: files served as they were seeded under "/config/…" ("/config/Brannock.json", the
/// promotion panel's file, and its icons), and a 404 for a file never seeded. Names are short and plain.
/// </summary>
internal static class ConfigRoutes
{
    public const string Base = "/config/";
    public const int MaxNameLength = 64;
    public const int MaxFileBytes = 1 << 20;

    public static void Map(WebApplication app, ServerStore store)
    {
        app.MapGet(Base + "{name}", async (HttpContext c, string name) =>
        {
            if (!IsPlainName(name) || store.GetConfigFile(name) is not { } file)
            {
                await KorvaneServer.Error(c, 404, 10001, "no such configuration file: " + (name.Length > MaxNameLength ? name[..MaxNameLength] : name));
                return;
            }
            c.Response.ContentType = file.ContentType;
            c.Response.Headers.CacheControl = "no-store";
            await c.Response.Body.WriteAsync(file.Body);
        });
    }

    public static bool IsPlainName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= MaxNameLength && name[0] != '.'
        && name.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '.' or '_' or '-');
}

internal sealed partial class ServerStore
{
    private bool configTableMade;

    private void EnsureConfigTable()
    {
        if (configTableMade) return;
        Execute("CREATE TABLE IF NOT EXISTS config_files (name TEXT PRIMARY KEY, content_type TEXT NOT NULL, body BLOB NOT NULL);");
        configTableMade = true;
    }

    public (string ContentType, byte[] Body)? GetConfigFile(string name)
    {
        lock (gate)
        {
            EnsureConfigTable();
            using var find = connection.CreateCommand();
            find.CommandText = "SELECT content_type, body FROM config_files WHERE name = @n";
            find.Parameters.AddWithValue("@n", name);
            using var r = find.ExecuteReader();
            if (!r.Read()) return null;
            return (r.GetString(0), (byte[])r["body"]);
        }
    }

    public void SetConfigFile(string name, string contentType, byte[]? body)
    {
        lock (gate)
        {
            EnsureConfigTable();
            using var c = connection.CreateCommand();
            if (body is null)
            {
                c.CommandText = "DELETE FROM config_files WHERE name = @n";
                c.Parameters.AddWithValue("@n", name);
            }
            else
            {
                c.CommandText = "INSERT OR REPLACE INTO config_files (name, content_type, body) VALUES (@n, @t, @b)";
                c.Parameters.AddWithValue("@n", name);
                c.Parameters.AddWithValue("@t", contentType);
                c.Parameters.Add("@b", SqliteType.Blob).Value = body;
            }
            c.ExecuteNonQuery();
        }
    }
}

public sealed partial class RunningServer
{
    public const string BrannockFile = "Brannock.json";

    /// <summary>Serves a file under "/config/NAME" from now on (null takes it away: a 404 again).</summary>
    public void SeedConfigFile(string name, string contentType, byte[]? body)
    {
        if (!ConfigRoutes.IsPlainName(name)) throw new ArgumentException("a configuration file needs a plain name: " + name, nameof(name));
        if (body is { Length: > ConfigRoutes.MaxFileBytes }) throw new ArgumentException("a configuration file holds at most " + ConfigRoutes.MaxFileBytes + " bytes", nameof(body));
        Store.SetConfigFile(name, contentType, body);
    }

    /// <summary>The promotion panel's file, as JSON text; null takes it away.</summary>
    public void SeedBrannockConfig(string? json) =>
        SeedConfigFile(BrannockFile, "application/json", json is null ? null : System.Text.Encoding.UTF8.GetBytes(json));

    /// <summary>The address of a seeded configuration file.</summary>
    public string ConfigFileUrl(string name) => Url + ConfigRoutes.Base + name;
}
