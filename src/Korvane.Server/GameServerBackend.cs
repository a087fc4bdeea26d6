using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Korvane.Server;

/// <summary>
/// The game server's accounts: device sign-in with session tokens, sign-in identities (a test provider stands in
/// for the social ones), the cloud save files of each account and the camps published for friends. Tokens are
/// kept only as hashes; every value is a bound parameter.
/// </summary>
public sealed partial class GameServerBackend : IDisposable
{
    public const int MaxFilesPerUpload = 128;
    public const int MaxFileTextLength = 900_000;

    private readonly SqliteConnection connection;
    private readonly object gate = new();

    internal GameServerBackend(string path)
    {
        connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        Execute("PRAGMA busy_timeout = 5000;");
        Execute("CREATE TABLE IF NOT EXISTS gs_users (id TEXT PRIMARY KEY, device_id TEXT NOT NULL UNIQUE, account_id TEXT NOT NULL);");
        Execute("CREATE TABLE IF NOT EXISTS gs_sessions (token_hash TEXT PRIMARY KEY, user_id TEXT NOT NULL, created INTEGER NOT NULL);");
        Execute("CREATE TABLE IF NOT EXISTS gs_identities (provider TEXT NOT NULL, provider_user_id TEXT NOT NULL, token_hash TEXT NOT NULL, account_id TEXT, PRIMARY KEY (provider, provider_user_id));");
        Execute("CREATE TABLE IF NOT EXISTS gs_files (account_id TEXT NOT NULL, file_id TEXT NOT NULL, text TEXT NOT NULL, PRIMARY KEY (account_id, file_id));");
        Execute("CREATE TABLE IF NOT EXISTS gs_camps (user_id TEXT NOT NULL, file_id TEXT NOT NULL, text TEXT NOT NULL, PRIMARY KEY (user_id, file_id));");
        Execute("CREATE TABLE IF NOT EXISTS gs_secondary_devices (user_id TEXT PRIMARY KEY, account_id TEXT NOT NULL, device_id TEXT NOT NULL);");
        CreateSocialTables();
        CreatePlatformTables();
    }

    /// <summary>A save file id: letters, digits and underscores, never a path.</summary>
    [GeneratedRegex("^[A-Za-z0-9_]{1,64}$")]
    public static partial Regex FileId();

    /// <summary>The providers a sign-in may name.</summary>
    public static bool IsProvider(string? p) => p is "Facebook" or "Apple";

    private void Execute(string sql, params (string Name, object? Value)[] args)
    {
        using var c = connection.CreateCommand();
        if (tx is not null) c.Transaction = tx;
        c.CommandText = sql;
        foreach (var (n, v) in args) c.Parameters.AddWithValue(n, v ?? DBNull.Value);
        c.ExecuteNonQuery();
    }

    private object? Scalar(string sql, params (string Name, object? Value)[] args)
    {
        using var c = connection.CreateCommand();
        if (tx is not null) c.Transaction = tx;
        c.CommandText = sql;
        foreach (var (n, v) in args) c.Parameters.AddWithValue(n, v ?? DBNull.Value);
        return c.ExecuteScalar();
    }

    private static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private static string NewToken() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>Signs a device in: its user (made on first sign-in) and a new session token.</summary>
    public (string UserId, string Token) AuthenticateDevice(string deviceId)
    {
        lock (gate)
        {
            var user = Scalar("SELECT id FROM gs_users WHERE device_id = @d", ("@d", deviceId)) as string;
            if (user is null)
            {
                user = "u" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes("device-" + deviceId)))[..19].ToLowerInvariant();
                Execute("INSERT INTO gs_users (id, device_id, account_id) VALUES (@u, @d, @u)", ("@u", user), ("@d", deviceId));
            }
            var token = NewToken();
            Execute("INSERT INTO gs_sessions (token_hash, user_id, created) VALUES (@t, @u, @c)",
                ("@t", Hash(token)), ("@u", user), ("@c", NowSeconds));
            return (user, token);
        }
    }

    /// <summary>The user of a session token, or null for an unknown token.</summary>
    public string? UserOfToken(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 256) return null;
        lock (gate) return Scalar("SELECT user_id FROM gs_sessions WHERE token_hash = @t", ("@t", Hash(token))) as string;
    }

    private string AccountOf(string user) => Scalar("SELECT account_id FROM gs_users WHERE id = @u", ("@u", user)) as string ?? user;

    /// <summary>
    /// The test provider's sign-in: a name gives the same provider user id on every machine, and a fresh token that
    /// replaces the last one.
    /// </summary>
    public (string ProviderUserId, string Token) TestIdentity(string provider, string name)
    {
        var id = TestIdentityId(provider, name);
        var token = NewToken();
        lock (gate)
        {
            Execute("INSERT INTO gs_identities (provider, provider_user_id, token_hash, account_id) VALUES (@p, @i, @t, NULL) "
                + "ON CONFLICT (provider, provider_user_id) DO UPDATE SET token_hash = excluded.token_hash", ("@p", provider), ("@i", id), ("@t", Hash(token)));
        }
        return (id, token);
    }

    /// <summary>Stores cloud save files of the user's account, or the camp the account publishes for friends.</summary>
    public void Upload(string user, IReadOnlyDictionary<string, string> files, bool cloudSave)
    {
        lock (gate)
        {
            using var tx = connection.BeginTransaction();
            var account = AccountOf(user);
            foreach (var (id, text) in files)
            {
                using var c = connection.CreateCommand();
                c.Transaction = tx;
                c.CommandText = cloudSave
                    ? "INSERT INTO gs_files (account_id, file_id, text) VALUES (@a, @f, @x) ON CONFLICT (account_id, file_id) DO UPDATE SET text = excluded.text"
                    : "INSERT INTO gs_camps (user_id, file_id, text) VALUES (@a, @f, @x) ON CONFLICT (user_id, file_id) DO UPDATE SET text = excluded.text";
                c.Parameters.AddWithValue("@a", account);
                c.Parameters.AddWithValue("@f", id);
                c.Parameters.AddWithValue("@x", text);
                c.ExecuteNonQuery();
            }
            tx.Commit();
        }
    }

    /// <summary>The account's files by id: the asked ones, or all with no keys.</summary>
    public Dictionary<string, string> Files(string user, IReadOnlyCollection<string>? keys)
    {
        lock (gate) return FilesOfAccount(AccountOf(user), keys);
    }

    private Dictionary<string, string> FilesOfAccount(string account, IReadOnlyCollection<string>? keys)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        using var c = connection.CreateCommand();
        c.CommandText = "SELECT file_id, text FROM gs_files WHERE account_id = @a ORDER BY file_id";
        c.Parameters.AddWithValue("@a", account);
        using var r = c.ExecuteReader();
        while (r.Read())
        {
            var id = r.GetString(0);
            if (keys is null || keys.Count == 0 || keys.Contains(id)) result[id] = r.GetString(1);
        }
        return result;
    }

    /// <summary>
    /// A sign-in with an identity: its token must be the one the provider issued last. An identity nobody holds yet
    /// becomes the signing user's account (and has no save yet); one held by another account moves this user onto
    /// that account, whose files come back. Null when the token does not match.
    /// </summary>
    public Dictionary<string, string>? SyncWithIdentity(string user, string provider, string providerUserId, string token)
    {
        lock (gate)
        {
            using var find = connection.CreateCommand();
            find.CommandText = "SELECT token_hash, account_id FROM gs_identities WHERE provider = @p AND provider_user_id = @i";
            find.Parameters.AddWithValue("@p", provider);
            find.Parameters.AddWithValue("@i", providerUserId);
            string storedHash;
            string? account;
            using (var r = find.ExecuteReader())
            {
                if (!r.Read()) return null;
                storedHash = r.GetString(0);
                account = r.IsDBNull(1) ? null : r.GetString(1);
            }
            if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(storedHash), Encoding.ASCII.GetBytes(Hash(token)))) return null;
            if (account is null)
            {
                account = AccountOf(user);
                Execute("UPDATE gs_identities SET account_id = @a WHERE provider = @p AND provider_user_id = @i", ("@a", account), ("@p", provider), ("@i", providerUserId));
                return new Dictionary<string, string>(StringComparer.Ordinal);
            }
            Execute("UPDATE gs_users SET account_id = @a WHERE id = @u", ("@a", account), ("@u", user));
            return FilesOfAccount(account, null);
        }
    }

    /// <summary>Users who published a camp, from an offset.</summary>
    public List<string> UsersWithCamps(int limit, int offset)
    {
        lock (gate)
        {
            using var c = connection.CreateCommand();
            c.CommandText = "SELECT DISTINCT user_id FROM gs_camps ORDER BY user_id LIMIT @l OFFSET @o";
            c.Parameters.AddWithValue("@l", limit);
            c.Parameters.AddWithValue("@o", offset);
            using var r = c.ExecuteReader();
            var list = new List<string>();
            while (r.Read()) list.Add(r.GetString(0));
            return list;
        }
    }

    public void Dispose()
    {
        lock (gate) connection.Dispose();
    }
}
