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

    internal GameServerBackend(string path)
    {
        connectionString = new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString();
        // The write-ahead log lets readers go on while one writer commits; it stays the file's mode once set.
        var first = Take();
        try
        {
            using var wal = first.Connection.CreateCommand();
            wal.CommandText = "PRAGMA journal_mode = WAL;";
            wal.ExecuteNonQuery();
        }
        finally { Give(first); }
        InTransaction(() =>
        {
            Execute("CREATE TABLE IF NOT EXISTS gs_users (id TEXT PRIMARY KEY, device_id TEXT NOT NULL UNIQUE, account_id TEXT NOT NULL);");
            Execute("CREATE TABLE IF NOT EXISTS gs_sessions (token_hash TEXT PRIMARY KEY, user_id TEXT NOT NULL, created INTEGER NOT NULL);");
            Execute("CREATE TABLE IF NOT EXISTS gs_identities (provider TEXT NOT NULL, provider_user_id TEXT NOT NULL, token_hash TEXT NOT NULL, account_id TEXT, PRIMARY KEY (provider, provider_user_id));");
            Execute("CREATE TABLE IF NOT EXISTS gs_files (account_id TEXT NOT NULL, file_id TEXT NOT NULL, text TEXT NOT NULL, PRIMARY KEY (account_id, file_id));");
            Execute("CREATE TABLE IF NOT EXISTS gs_camps (user_id TEXT NOT NULL, file_id TEXT NOT NULL, text TEXT NOT NULL, PRIMARY KEY (user_id, file_id));");
            Execute("CREATE TABLE IF NOT EXISTS gs_secondary_devices (user_id TEXT PRIMARY KEY, account_id TEXT NOT NULL, device_id TEXT NOT NULL);");
            CreateSocialTables();
            CreatePlatformTables();
            // An inbox page and its trim read one player's notifications, a player's links are read with every profile:
            // each by its own index, not a walk over every player's rows.
            Execute("CREATE INDEX IF NOT EXISTS gs_notifications_user ON gs_notifications (user_id, id);");
            Execute("CREATE INDEX IF NOT EXISTS gs_identities_account ON gs_identities (account_id, provider);");
            return 0;
        });
    }

    /// <summary>A save file id: letters, digits and underscores, never a path.</summary>
    [GeneratedRegex("^[A-Za-z0-9_]{1,64}$")]
    public static partial Regex FileId();

    /// <summary>The providers a sign-in may name.</summary>
    public static bool IsProvider(string? p) => p is "Facebook" or "Apple";

    private static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private static string NewToken() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>Signs a device in: its user (made on first sign-in, with its account's profile) and a new session token.</summary>
    public (string UserId, string Token) AuthenticateDevice(string deviceId) => InTransaction(() => NewSession(deviceId));

    private (string UserId, string Token) NewSession(string deviceId)
    {
        var user = Scalar("SELECT id FROM gs_users WHERE device_id = @d", ("@d", deviceId)) as string;
        if (user is null)
        {
            user = "u" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes("device-" + deviceId)))[..19].ToLowerInvariant();
            Execute("INSERT INTO gs_users (id, device_id, account_id) VALUES (@u, @d, @u)", ("@u", user), ("@d", deviceId));
            EnsureProfile(user);
        }
        var token = NewToken();
        Execute("INSERT INTO gs_sessions (token_hash, user_id, created) VALUES (@t, @u, @c)", ("@t", Hash(token)), ("@u", user), ("@c", NowSeconds));
        return (user, token);
    }

    /// <summary>The user of a session token, or null for an unknown token.</summary>
    public string? UserOfToken(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 256) return null;
        return Read(() => Scalar("SELECT user_id FROM gs_sessions WHERE token_hash = @t", ("@t", Hash(token))) as string);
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
        InTransaction(() =>
        {
            Execute("INSERT INTO gs_identities (provider, provider_user_id, token_hash, account_id) VALUES (@p, @i, @t, NULL) "
                + "ON CONFLICT (provider, provider_user_id) DO UPDATE SET token_hash = excluded.token_hash", ("@p", provider), ("@i", id), ("@t", Hash(token)));
            return 0;
        });
        return (id, token);
    }

    /// <summary>Stores cloud save files of the user's account, or the camp the account publishes for friends.</summary>
    public void Upload(string user, IReadOnlyDictionary<string, string> files, bool cloudSave) => InTransaction(() =>
    {
        var account = AccountOf(user);
        foreach (var (id, text) in files)
            Execute(cloudSave
                ? "INSERT INTO gs_files (account_id, file_id, text) VALUES (@a, @f, @x) ON CONFLICT (account_id, file_id) DO UPDATE SET text = excluded.text"
                : "INSERT INTO gs_camps (user_id, file_id, text) VALUES (@a, @f, @x) ON CONFLICT (user_id, file_id) DO UPDATE SET text = excluded.text",
                ("@a", account), ("@f", id), ("@x", text));
        return 0;
    });

    /// <summary>The account's files by id: the asked ones, or all with no keys.</summary>
    public Dictionary<string, string> Files(string user, IReadOnlyCollection<string>? keys) => Read(() => FilesOfAccount(AccountOf(user), keys));

    /// <summary>The files of an account by id: the asked ones, or all with no keys.</summary>
    public Dictionary<string, string> AccountFiles(string account, IReadOnlyCollection<string>? keys) => Read(() => FilesOfAccount(account, keys));

    private Dictionary<string, string> FilesOfAccount(string account, IReadOnlyCollection<string>? keys)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (keys is { Count: > 0 })
        {
            // The asked files one by one, each found by its key: the account's other files are never read.
            var sorted = new List<string>(keys);
            sorted.Sort(StringComparer.Ordinal);
            foreach (var id in sorted)
                if (!result.ContainsKey(id) && Scalar("SELECT text FROM gs_files WHERE account_id = @a AND file_id = @f", ("@a", account), ("@f", id)) is string text)
                    result[id] = text;
            return result;
        }
        var c = Command("SELECT file_id, text FROM gs_files WHERE account_id = @a ORDER BY file_id", ("@a", account));
        using var r = c.ExecuteReader();
        while (r.Read()) result[r.GetString(0)] = r.GetString(1);
        return result;
    }

    /// <summary>
    /// A sign-in with an identity: its token must be the one the provider issued last. An identity nobody holds yet
    /// becomes the signing user's account (and has no save yet); one held by another account moves this user onto
    /// that account, whose files come back. Null when the token does not match.
    /// </summary>
    public Dictionary<string, string>? SyncWithIdentity(string user, string provider, string providerUserId, string token) => InTransaction(() =>
    {
        var (found, account) = VerifiedIdentity(provider, providerUserId, token);
        if (!found) return null;
        if (account is null)
        {
            account = AccountOf(user);
            Execute("UPDATE gs_identities SET account_id = @a WHERE provider = @p AND provider_user_id = @i", ("@a", account), ("@p", provider), ("@i", providerUserId));
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
        Execute("UPDATE gs_users SET account_id = @a WHERE id = @u", ("@a", account), ("@u", user));
        return FilesOfAccount(account, null);
    });

    /// <summary>Users who published a camp, from an offset.</summary>
    public List<string> UsersWithCamps(int limit, int offset) => Read(() =>
    {
        var c = Command("SELECT DISTINCT user_id FROM gs_camps ORDER BY user_id LIMIT @l OFFSET @o", ("@l", limit), ("@o", offset));
        using var r = c.ExecuteReader();
        var list = new List<string>();
        while (r.Read()) list.Add(r.GetString(0));
        return list;
    });
}
