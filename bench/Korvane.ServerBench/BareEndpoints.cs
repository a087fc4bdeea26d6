/*
 * Answers five POST routes from minimal-API handlers over a SQLite store file that must already
 * hold its tables and players. Each handler parses its request, runs its SQL inside one Store.Run
 * call and writes the JSON reply once the transaction has ended. Store lends a Session, which is
 * one open connection with its cached commands, to a single call at a time, so Session itself
 * needs no locking. The bench compares these replies with the game server's, so the order and form
 * of the written fields are part of the contract.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Korvane.Server;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Korvane.ServerBench;

/// <summary>
/// The floor the game server is measured against: bare minimal-API endpoints on the same store file that run the same
/// SQL (the same statements, rows and pragmas, each call in one transaction on a pooled connection with its statements
/// prepared once) and write the same reply bytes, with none of the game server's own machinery around them.
/// </summary>
internal sealed class BareEndpoints : IAsyncDisposable
{
    /// <summary>
    /// AccountOfToken reads the columns by position: created is 1 and account_id is 2, so a change
    /// to this list must be carried over there.
    /// </summary>
    private const string SessionSql = "SELECT s.user_id, s.created, u.account_id FROM gs_sessions s JOIN gs_users u ON u.id = s.user_id WHERE s.token_hash = @t";
    /// <summary>
    /// The offset is added to the wall clock in Session.Now, so both sides of a comparison agree on
    /// the time even when the stored clock is shifted.
    /// </summary>
    private const string ClockSql = "SELECT offset_seconds FROM gs_clock WHERE id = 1";

    /// <summary>
    /// Both are owned by this instance once StartAsync hands them over, and are released in
    /// DisposeAsync.
    /// </summary>
    private readonly WebApplication app;
    private readonly Store store;

    /// <summary>
    /// The base address without a path, holding the port that was picked at start.
    /// </summary>
    public string Url { get; }

    private BareEndpoints(WebApplication app, Store store, string url)
    {
        this.app = app;
        this.store = store;
        Url = url;
    }

    /// <summary>
    /// Builds the store and the routes, starts listening, and only then makes the instance, because
    /// the address is not known before. No statement here creates a table or a player, so the
    /// database has to be seeded first.
    /// </summary>
    public static async Task<BareEndpoints> StartAsync(string databasePath)
    {
        var store = new Store(databasePath);
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k =>
        {
            // Port 0 lets the system pick a free port, so this server can run beside the game
            // server.
            k.Listen(IPAddress.Loopback, 0);
            // The body limit is taken from the game server's constant, so both refuse bodies at
            // the same size.
            k.Limits.MaxRequestBodySize = KorvaneServer.MaxBodyBytes;
            k.AddServerHeader = false;
        });
        var app = builder.Build();

        app.MapPost("/gs/auth/device", async (HttpContext c) =>
        {
            using var body = await JsonDocument.ParseAsync(c.Request.Body);
            var device = body.RootElement.GetProperty("device_id").GetString()!;
            // The token inserts need the write lock, hence write: true. The lambda returns the
            // plain tokens, because the store only receives their hashes.
            var grant = store.Run(write: true, s =>
            {
                // An unknown device gives null here and throws, which makes Run roll back. This
                // endpoint never creates a user.
                var user = s.Scalar("SELECT id FROM gs_users WHERE device_id = @d", device) as string ?? throw new InvalidOperationException("the bench signs in known devices");
                long now = s.Now();
                var token = NewToken();
                s.Execute("INSERT INTO gs_sessions (token_hash, user_id, created) VALUES (@t, @u, @c)", Hash(token), user, now);
                var refresh = NewToken();
                // A refresh row stores the moment it expires, while a session row stores when it
                // was created and has its lifetime added on reading.
                s.Execute("INSERT INTO gs_refresh (token_hash, user_id, expires) VALUES (@t, @u, @e)", Hash(refresh), user, now + GameServerBackend.RefreshLifetimeSeconds);
                // The users' own id keys the session rows, but replies carry the account id, so it
                // takes a second lookup.
                var account = (string)s.Scalar("SELECT account_id FROM gs_users WHERE id = @u", user)!;
                return (now, account, token, refresh);
            });
            await Write(c, w =>
            {
                w.WriteStartObject();
                w.WriteNumber("now", grant.now);
                w.WriteString("user_id", grant.account);
                w.WriteString("token", grant.token);
                w.WriteNumber("token_expires", grant.now + GameServerBackend.AuthLifetimeSeconds);
                w.WriteString("refresh_token", grant.refresh);
                w.WriteNumber("refresh_expires", grant.now + GameServerBackend.RefreshLifetimeSeconds);
                w.WriteEndObject();
            });
        });

        app.MapPost("/gs/account", async (HttpContext c) =>
        {
            var token = Bearer(c);
            // No field of the body is used, but reading and parsing it is part of the request's
            // cost, and malformed JSON fails before the store is touched.
            using var body = await JsonDocument.ParseAsync(c.Request.Body);
            var player = store.Run(write: false, s =>
            {
                var account = s.AccountOfToken(token);
                s.Scalar("SELECT 1 FROM gs_users WHERE id = @u AND account_id = @u", account);
                var q = s.Command("SELECT " + GameServerBackend.PlayerColumns + " FROM gs_profiles p WHERE p.user_id = @u", account);
                using var r = q.ExecuteReader();
                // The account must have a profile, since Player.Read needs a current row.
                r.Read();
                return Player.Read(r, 0);
            });
            await Write(c, w =>
            {
                w.WriteStartObject();
                w.WritePropertyName("user");
                player.Write(w, own: true);
                w.WriteEndObject();
            });
        });

        app.MapPost("/gs/notifications/list", async (HttpContext c) =>
        {
            var token = Bearer(c);
            using var body = await JsonDocument.ParseAsync(c.Request.Body);
            int limit = body.RootElement.GetProperty("limit").GetInt32();
            var notes = store.Run(write: false, s =>
            {
                var account = s.AccountOfToken(token);
                var q = s.Command("SELECT id, sender_id, code, subject, content, created FROM gs_notifications WHERE user_id = @u AND id > @a ORDER BY id LIMIT @l", account, 0L, limit);
                var list = new List<(long Id, string Sender, long Code, string Subject, string Content, long Created)>();
                // The rows are copied to a list and the reader closes as the lambda returns, which
                // is before Run sends COMMIT on the same connection.
                using var r = q.ExecuteReader();
                while (r.Read()) list.Add((r.GetInt64(0), r.GetString(1), r.GetInt64(2), r.GetString(3), r.GetString(4), r.GetInt64(5)));
                return list;
            });
            await Write(c, w =>
            {
                w.WriteStartObject();
                w.WriteStartArray("notifications");
                foreach (var n in notes)
                {
                    w.WriteStartObject();
                    // Ids go out as JSON strings, formatted without regard to the machine's
                    // culture.
                    w.WriteString("id", n.Id.ToString(CultureInfo.InvariantCulture));
                    w.WriteString("sender_id", n.Sender);
                    w.WriteNumber("code", n.Code);
                    w.WriteString("subject", n.Subject);
                    w.WriteString("content", n.Content);
                    w.WriteNumber("create_time", n.Created);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                // The cursor is the last id listed, which is the highest because of the ORDER BY:
                // ids 3 and 8 give "8", and an empty list gives "0".
                w.WriteString("cacheable_cursor", (notes.Count > 0 ? notes[^1].Id : 0).ToString(CultureInfo.InvariantCulture));
                w.WriteEndObject();
            });
        });

        app.MapPost("/gs/friends/list", async (HttpContext c) =>
        {
            var token = Bearer(c);
            using var body = await JsonDocument.ParseAsync(c.Request.Body);
            int limit = body.RootElement.GetProperty("limit").GetInt32();
            var friends = store.Run(write: false, s =>
            {
                var account = s.AccountOfToken(token);
                var q = s.Command("SELECT e.state, " + GameServerBackend.PlayerColumns + " FROM gs_edges e JOIN gs_profiles p ON p.user_id = e.other_id WHERE e.user_id = @u "
                    + "AND (@s IS NULL OR e.state = @s) ORDER BY e.other_id LIMIT @l OFFSET @o", account, null, limit + 1, 0);
                // The state sits in column 0, so the player's columns start at 1.
                var list = new List<(Player Player, long State)>();
                using var r = q.ExecuteReader();
                while (r.Read()) list.Add((Player.Read(r, 1), r.GetInt64(0)));
                return list;
            });
            await Write(c, w =>
            {
                w.WriteStartObject();
                w.WriteStartArray("friends");
                foreach (var (player, state) in friends)
                {
                    w.WriteStartObject();
                    w.WritePropertyName("user");
                    // With own set to false the tellimor_id is left out of the metadata, as this
                    // is another player's profile.
                    player.Write(w, own: false);
                    w.WriteNumber("state", state);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteNull("cursor");
                w.WriteEndObject();
            });
        });

        app.MapPost("/gs/rpc/save_download", async (HttpContext c) =>
        {
            var token = Bearer(c);
            using var body = await JsonDocument.ParseAsync(c.Request.Body);
            var keys = new List<string>();
            foreach (var k in body.RootElement.GetProperty("keys").EnumerateArray()) keys.Add(k.GetString()!);
            // The sorted order decides the order of the payload's fields, whatever order the
            // request used. Ordinal comparison puts "Level_Home" before "_ownedMonsters", because
            // L has a lower code than the underscore.
            keys.Sort(StringComparer.Ordinal);
            var files = store.Run(write: false, s =>
            {
                var account = s.AccountOfToken(token);
                var list = new List<(string Id, string Text)>();
                // One cached statement runs once for each key. A key with no stored text is left
                // out of the payload and raises no error.
                foreach (var id in keys)
                    if (s.Scalar("SELECT text FROM gs_files WHERE account_id = @a AND file_id = @f", account, id) is string text) list.Add((id, text));
                return list;
            });
            await Write(c, w =>
            {
                w.WriteStartObject();
                w.WriteNumber("status_code", 1);
                w.WriteStartObject("payload");
                foreach (var (id, text) in files) w.WriteString(id, text);
                w.WriteEndObject();
                w.WriteEndObject();
            });
        });

        await app.StartAsync();
        // The real port is in app.Urls only after StartAsync has returned, so this must stay below
        // it.
        var url = app.Urls.First().Replace("[::]", "127.0.0.1", StringComparison.Ordinal);
        return new BareEndpoints(app, store, url);
    }

    /// <summary>
    /// Returns what follows the seven characters of the scheme and its space: "Bearer abc" gives
    /// "abc". A missing header or another scheme gives null. The match is case-sensitive.
    /// </summary>
    private static string? Bearer(HttpContext c)
    {
        var auth = c.Request.Headers.Authorization.ToString();
        return auth.StartsWith("Bearer ", StringComparison.Ordinal) ? auth[7..] : null;
    }

    private static Task Write(HttpContext c, Action<Utf8JsonWriter> write)
    {
        c.Response.ContentType = "application/json";
        // The JSON writer must be disposed before the flush: disposing it hands its last buffered
        // bytes to the body writer, and FlushAsync then sends them.
        using (var w = new Utf8JsonWriter(c.Response.BodyWriter)) write(w);
        return c.Response.BodyWriter.FlushAsync().AsTask();
    }

    /// <summary>
    /// Gives 64 upper-case hex digits. The form must equal what the game server stores, because
    /// tokens it issued are looked up here by this hash.
    /// </summary>
    private static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>
    /// Thirty-two random bytes make 44 Base64 characters, one of them padding, so a token has 43
    /// after trimming. The fixed length matters: the bench compares the sizes of the two sign-in
    /// replies.
    /// </summary>
    private static string NewToken() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// The web server stops before the store closes, so that requests still running can finish with
    /// their connections.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        store.Dispose();
    }

    /// <summary>A profile row as the game server's own calls give it.</summary>
    private sealed record Player(string Id, string Tag, string DisplayName, string AvatarUrl, string UserName, string? Garden, string BestLevel,
        long Power, long Discovered, long Score, long Stars, string TellimorId, bool Disabled, string FacebookId, string AppleId)
    {
        /// <summary>
        /// Reads one player starting at column at, in the order of GameServerBackend.PlayerColumns;
        /// the column at offset 13 is not used. A null tag, Facebook id or Apple id becomes an
        /// empty string, while a null Garden stays null and is written as JSON null.
        /// </summary>
        public static Player Read(SqliteDataReader r, int at) => new(
            r.GetString(at), r.IsDBNull(at + 1) ? "" : r.GetString(at + 1), r.GetString(at + 2), r.GetString(at + 3), r.GetString(at + 4),
            r.IsDBNull(at + 5) ? null : r.GetString(at + 5), r.GetString(at + 6), r.GetInt64(at + 7), r.GetInt64(at + 8), r.GetInt64(at + 9), r.GetInt64(at + 10),
            r.GetString(at + 11), r.GetInt64(at + 12) != 0, r.IsDBNull(at + 14) ? "" : r.GetString(at + 14), r.IsDBNull(at + 15) ? "" : r.GetString(at + 15));

        /// <summary>
        /// Writes the player with its metadata as a JSON text inside a string field, not as a
        /// nested object. That is why the metadata gets a buffer and a writer of its own.
        /// </summary>
        public void Write(Utf8JsonWriter w, bool own)
        {
            var metadata = new System.Buffers.ArrayBufferWriter<byte>(256);
            // The inner writer has to be disposed before WrittenSpan is read, or the buffer would
            // lack the bytes it still holds.
            using (var m = new Utf8JsonWriter(metadata))
            {
                m.WriteStartObject();
                m.WriteString("tag", Tag);
                m.WriteString("best_level", BestLevel);
                m.WriteString("user_name", UserName);
                m.WriteString("garden_content", Garden);
                m.WriteNumber("ravovidu_power", Clamp(Power));
                m.WriteNumber("tortoises_discovered", Clamp(Discovered));
                m.WriteNumber("score", Clamp(Score));
                m.WriteNumber("stars", Clamp(Stars));
                m.WriteBoolean("disabled", Disabled);
                if (own) m.WriteString("tellimor_id", TellimorId);
                m.WriteEndObject();
            }
            w.WriteStartObject();
            w.WriteString("id", Id);
            w.WriteString("username", UserName);
            w.WriteString("display_name", DisplayName);
            w.WriteString("avatar_url", AvatarUrl);
            // The finished metadata is passed as a string value, so its quotes are escaped in the
            // reply.
            w.WriteString("metadata", metadata.WrittenSpan);
            w.WriteString("facebook_id", FacebookId);
            w.WriteString("apple_id", AppleId);
            w.WriteEndObject();
        }

        /// <summary>
        /// Limits a stored 64-bit value to the int range instead of letting the cast wrap:
        /// 3,000,000,000 becomes 2,147,483,647.
        /// </summary>
        private static int Clamp(long v) => (int)Math.Clamp(v, int.MinValue, int.MaxValue);
    }

    /// <summary>Pooled connections with the game server's pragmas, each keeping its prepared statements.</summary>
    private sealed class Store(string path) : IDisposable
    {
        /// <summary>
        /// The provider's pooling is off because the idle bag below does that job and also keeps
        /// each connection's commands.
        /// </summary>
        private readonly string connectionString = new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString();
        /// <summary>
        /// Holds only sessions that no call is using. It grows to the largest number of calls that
        /// ran at once.
        /// </summary>
        private readonly ConcurrentBag<Session> idle = new();

        /// <summary>
        /// Runs work inside one transaction on a borrowed session and returns its result after the
        /// commit. The session belongs to the call only until Run returns, so work must not let it
        /// or an open reader escape.
        /// </summary>
        public T Run<T>(bool write, Func<Session, T> work)
        {
            if (!idle.TryTake(out var s)) s = new Session(connectionString);
            try
            {
                // BEGIN IMMEDIATE takes SQLite's write lock at once, so a writer does not read
                // first and then fail to upgrade its lock. Plain BEGIN lets readers run side by
                // side.
                s.Execute(write ? "BEGIN IMMEDIATE;" : "BEGIN;");
                var result = work(s);
                s.Execute("COMMIT;");
                return result;
            }
            catch
            {
                // An exception from work lands here too; it is thrown on after the rollback.
                s.Execute("ROLLBACK;");
                throw;
            }
            finally
            {
                // Returned only after the commit or rollback, so the next borrower can begin a
                // transaction of its own.
                idle.Add(s);
            }
        }

        /// <summary>
        /// Closes the sessions in the bag; one still lent out is not reached, so calls must have
        /// ended.
        /// </summary>
        public void Dispose()
        {
            while (idle.TryTake(out var s)) s.Dispose();
        }
    }

    private sealed class Session : IDisposable
    {
        public readonly SqliteConnection Connection;
        /// <summary>
        /// Keyed by the exact SQL text, so statements built from constant text are found again,
        /// while text with values pasted in would add an entry each time.
        /// </summary>
        private readonly Dictionary<string, SqliteCommand> statements = new(StringComparer.Ordinal);

        public Session(string connectionString)
        {
            Connection = new SqliteConnection(connectionString);
            Connection.Open();
            // These settings are applied to every new connection before its first statement.
            foreach (var pragma in GameServerBackend.ConnectionPragmas)
            {
                using var c = Connection.CreateCommand();
                c.CommandText = pragma;
                c.ExecuteNonQuery();
            }
        }

        /// <summary>A prepared statement with its parameters bound in the order they first appear in the text.</summary>
        public SqliteCommand Command(string sql, params object?[] values)
        {
            // The same SQL gives back the same command object, so its reader must be closed before
            // that SQL runs again on this session.
            if (!statements.TryGetValue(sql, out var c))
            {
                c = Connection.CreateCommand();
                c.CommandText = sql;
                foreach (var name in ParameterNames(sql)) c.Parameters.Add(new SqliteParameter(name, null));
                statements[sql] = c;
            }
            // Values are matched by position and replace those of the last call. DBNull stands in
            // for null, because the provider treats a null value as a parameter that was not set.
            for (int i = 0; i < values.Length; i++) c.Parameters[i].Value = values[i] ?? DBNull.Value;
            return c;
        }

        private static List<string> ParameterNames(string sql)
        {
            var names = new List<string>();
            for (int i = 0; i < sql.Length; i++)
            {
                if (sql[i] != '@') continue;
                int end = i + 1;
                while (end < sql.Length && char.IsLetterOrDigit(sql[end])) end++;
                var name = sql[i..end];
                if (!names.Contains(name)) names.Add(name);
                i = end;
            }
            return names;
        }

        public object? Scalar(string sql, params object?[] values) => Command(sql, values).ExecuteScalar();

        public void Execute(string sql, params object?[] values) => Command(sql, values).ExecuteNonQuery();

        /// <summary>
        /// Unix seconds in UTC plus the stored offset; with no clock row the scalar is null and the
        /// offset counts as 0.
        /// </summary>
        public long Now() => DateTimeOffset.UtcNow.ToUnixTimeSeconds() + (Scalar(ClockSql) is long s ? s : 0);

        /// <summary>The account of a live session token (the bench sends only live ones).</summary>
        public string AccountOfToken(string? token)
        {
            var q = Command(SessionSql, Hash(token!));
            string account;
            long created;
            using (var r = q.ExecuteReader())
            {
                if (!r.Read()) throw new InvalidOperationException("the bench sends live tokens only");
                created = r.GetInt64(1);
                account = r.GetString(2);
            }
            // The end of the lifetime is exclusive: created at 1000 with a lifetime of 3600, a
            // token works at 4599 and is refused at 4600.
            if (created + GameServerBackend.AuthLifetimeSeconds <= Now()) throw new InvalidOperationException("the bench's token ran out");
            return account;
        }

        public void Dispose()
        {
            // The commands belong to this connection, so they go first.
            foreach (var c in statements.Values) c.Dispose();
            Connection.Dispose();
        }
    }
}
