using System.Globalization;
using System.Text.Json.Nodes;

namespace Korvane.Server;

/// <summary>Why a code was refused, or that it was handed out.</summary>
public enum CodeClaim { Granted, NoSuchCode, Expired, AmountTooLarge, AlreadyUsed }

/// <summary>
/// Redeem codes kept single-use per player: each use is written with the user id before the answer goes out, so a
/// code answers one user once, whatever the client does. A code can carry an end time and a largest amount it may
/// hand out. Gift mails seeded for every player ("userId": "*") are copied to a player's own mails at the first fetch.
/// </summary>
public sealed partial class CrmBackend
{
    /// <summary>The largest amount a code may hand out when it names none, by product kind.</summary>
    public const int DefaultMaxGems = 10_000, DefaultMaxOther = 1_000_000;

    private bool redeemTables;

    /// <summary>The clock the code end times are compared with; tests replace it.</summary>
    public Func<DateTimeOffset> RedeemClock { get; set; } = static () => DateTimeOffset.UtcNow;

    private void RedeemTables()
    {
        if (redeemTables) return;
        Execute("CREATE TABLE IF NOT EXISTS crm_code_limits (code TEXT PRIMARY KEY, expires_at INTEGER, max_amount INTEGER);");
        Execute("CREATE TABLE IF NOT EXISTS crm_code_uses (code TEXT NOT NULL, user_id TEXT NOT NULL, used_at INTEGER NOT NULL, PRIMARY KEY (code, user_id));");
        // A use stays open until the game says it has saved the grant: a game killed in between asks again and gets
        // the same use's answer. Uses written before the column existed count as received.
        if (Scalar("SELECT COUNT(*) FROM pragma_table_info('crm_code_uses') WHERE name = 'open'") == "0")
            Execute("ALTER TABLE crm_code_uses ADD COLUMN open INTEGER NOT NULL DEFAULT 0;");
        Execute("CREATE TABLE IF NOT EXISTS crm_mail_broadcast (id TEXT PRIMARY KEY, data TEXT NOT NULL);");
        redeemTables = true;
    }

    /// <summary>Sets a code's end time (Unix seconds) and largest amount; null leaves that limit off.</summary>
    public void SetCodeLimits(string code, long? expiresAt, int? maxAmount)
    {
        lock (gate)
        {
            RedeemTables();
            Execute("INSERT OR REPLACE INTO crm_code_limits (code, expires_at, max_amount) VALUES (@c, @e, @m)", ("@c", code), ("@e", expiresAt), ("@m", maxAmount));
        }
    }

    /// <summary>
    /// Hands a code to a user once: the use is recorded with the answer, or the reason it was refused. Until the game
    /// says the grant is saved (<see cref="CodeReceived"/>), the same user asking again is answered with that same use
    /// (a game killed before its save gets its grant); after it, the code is used.
    /// </summary>
    public (CodeClaim Result, string Product, int Amount) ClaimCode(string code, string userId)
    {
        lock (gate)
        {
            RedeemTables();
            if (Code(code) is not { } found) return (CodeClaim.NoSuchCode, "", 0);
            long? expires = null;
            int? max = null;
            using (var c = connection.CreateCommand())
            {
                c.CommandText = "SELECT expires_at, max_amount FROM crm_code_limits WHERE code = @c";
                c.Parameters.AddWithValue("@c", code);
                using var r = c.ExecuteReader();
                if (r.Read())
                {
                    if (!r.IsDBNull(0)) expires = r.GetInt64(0);
                    if (!r.IsDBNull(1)) max = r.GetInt32(1);
                }
            }
            long now = RedeemClock().ToUnixTimeSeconds();
            if (expires is { } end && now >= end) return (CodeClaim.Expired, found.Product, found.Amount);
            int limit = max ?? (found.Product.StartsWith("melvar_gem", StringComparison.Ordinal) ? DefaultMaxGems : DefaultMaxOther);
            if (found.Amount > limit) return (CodeClaim.AmountTooLarge, found.Product, found.Amount);
            using (var c = connection.CreateCommand())
            {
                c.CommandText = "INSERT OR IGNORE INTO crm_code_uses (code, user_id, used_at, open) VALUES (@c, @u, @t, 1)";
                c.Parameters.AddWithValue("@c", code);
                c.Parameters.AddWithValue("@u", userId);
                c.Parameters.AddWithValue("@t", now);
                if (c.ExecuteNonQuery() == 0 && !UseOpen(code, userId)) return (CodeClaim.AlreadyUsed, found.Product, found.Amount);
            }
            return (CodeClaim.Granted, found.Product, found.Amount);
        }
    }

    private bool UseOpen(string code, string userId) =>
        Scalar("SELECT open FROM crm_code_uses WHERE code = @c AND user_id = @u", ("@c", code), ("@u", userId)) == "1";

    /// <summary>
    /// The game saved the grant of a user's code: the use is closed, and the code answers that user as used from now
    /// on. Returns the code's product and amount, or null when the user has no use of it.
    /// </summary>
    public (string Product, int Amount)? CodeReceived(string code, string userId)
    {
        lock (gate)
        {
            RedeemTables();
            if (Code(code) is not { } found) return null;
            if (Scalar("SELECT COUNT(*) FROM crm_code_uses WHERE code = @c AND user_id = @u", ("@c", code), ("@u", userId)) == "0") return null;
            Execute("UPDATE crm_code_uses SET open = 0 WHERE code = @c AND user_id = @u", ("@c", code), ("@u", userId));
            return (found.Product, found.Amount);
        }
    }

    /// <summary>Whether a user's use of a code waits for the game's word that its grant is saved.</summary>
    public bool CodeUseOpen(string code, string userId)
    {
        lock (gate)
        {
            RedeemTables();
            return UseOpen(code, userId);
        }
    }

    /// <summary>How many users have used a code.</summary>
    public int CodeUses(string code)
    {
        lock (gate)
        {
            RedeemTables();
            return int.Parse(Scalar("SELECT COUNT(*) FROM crm_code_uses WHERE code = @c", ("@c", code)) ?? "0", CultureInfo.InvariantCulture);
        }
    }

    /// <summary>A gift mail for every player: each gets a copy, with the user's id after the mail's own.</summary>
    public void AddMailForEveryone(string mailJson)
    {
        if (JsonNode.Parse(mailJson) is not JsonObject mail || mail["id"]?.GetValue<string>() is not { Length: > 0 } id) throw new ArgumentException("a mail needs an \"id\"");
        lock (gate)
        {
            RedeemTables();
            Execute("INSERT OR REPLACE INTO crm_mail_broadcast (id, data) VALUES (@i, @d)", ("@i", id), ("@d", mail.ToJsonString()));
        }
    }

    /// <summary>Copies the mails for every player that this user does not hold yet (received ones included).</summary>
    internal void DeliverMailsForEveryone(string userId)
    {
        lock (gate)
        {
            RedeemTables();
            var copies = new List<(string Id, string Data)>();
            using (var c = connection.CreateCommand())
            {
                c.CommandText = "SELECT id, data FROM crm_mail_broadcast ORDER BY id";
                using var r = c.ExecuteReader();
                while (r.Read())
                {
                    if (JsonNode.Parse(r.GetString(1)) is not JsonObject mail) continue;
                    string own = r.GetString(0) + "-" + userId;
                    mail["id"] = own;
                    copies.Add((own, mail.ToJsonString()));
                }
            }
            foreach (var (id, data) in copies)
                Execute("INSERT OR IGNORE INTO crm_mails (id, user_id, data) VALUES (@i, @u, @d)", ("@i", id), ("@u", userId), ("@d", data));
        }
    }

    /// <summary>A seeded code's limits: "expiresAt" (Unix seconds) and "maxAmount".</summary>
    private void SeedCodeLimits(JsonNode? node)
    {
        if (Text(node?["code"]) is not { Length: > 0 } code) return;
        long? expires = node?["expiresAt"] is JsonValue e && e.TryGetValue(out long x) ? x : null;
        int? max = node?["maxAmount"] is JsonValue m && m.TryGetValue(out int y) ? y : null;
        if (expires is not null || max is not null) SetCodeLimits(code, expires, max);
    }
}
