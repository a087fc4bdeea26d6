using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Korvane.Server;

/// <summary>
/// Profiles, friendships, notifications, gifts and invites of the game server's players. A player is an account:
/// every device signed in to it shares its profile, edges, inbox and counters. Each public operation runs in one
/// transaction; every value is a bound parameter.
/// </summary>
public sealed partial class GameServerBackend
{
    /// <summary>Friendship states as one player sees another.</summary>
    public const int Friend = 0, InviteSent = 1, InviteReceived = 2, Blocked = 3;

    /// <summary>Notification codes: an invitation received, an invitation accepted, a gift.</summary>
    public const int NoteInvite = -2, NoteAccepted = -3, NoteGift = 10;

    public const long AuthLifetimeSeconds = 7200;
    public const long RefreshLifetimeSeconds = 30L * 86400;
    /// <summary>Gifts one player may send in a gift period, each to a different friend: the game offers no more.</summary>
    public const int MaxGiftsPerPeriod = 5;
    public const int MaxGiftsInInbox = 50;
    public const int MaxNotificationsInInbox = 200;
    public const int InvitesForReward = 4;
    public const long InvitePeriodSeconds = 86400;
    public const int SuggestionCount = 10;

    /// <summary>The built-in camp's tag: no player gets it.</summary>
    public const string ReservedTag = "AAAAAAAAAA";

    private void CreateSocialTables()
    {
        Execute("CREATE TABLE IF NOT EXISTS gs_refresh (token_hash TEXT PRIMARY KEY, user_id TEXT NOT NULL, expires INTEGER NOT NULL);");
        Execute("CREATE TABLE IF NOT EXISTS gs_clock (id INTEGER PRIMARY KEY CHECK (id = 1), offset_seconds INTEGER NOT NULL);");
        Execute("CREATE TABLE IF NOT EXISTS gs_profiles (user_id TEXT PRIMARY KEY, tag TEXT UNIQUE, display_name TEXT NOT NULL DEFAULT '', avatar_url TEXT NOT NULL DEFAULT '', "
            + "user_name TEXT NOT NULL DEFAULT '', garden_content TEXT, best_level TEXT NOT NULL DEFAULT '', power INTEGER NOT NULL DEFAULT 0, discovered INTEGER NOT NULL DEFAULT 0, "
            + "score INTEGER NOT NULL DEFAULT 0, stars INTEGER NOT NULL DEFAULT 0, tellimor_id TEXT NOT NULL DEFAULT '', disabled INTEGER NOT NULL DEFAULT 0, is_child INTEGER NOT NULL DEFAULT 0);");
        Execute("CREATE TABLE IF NOT EXISTS gs_edges (user_id TEXT NOT NULL, other_id TEXT NOT NULL, state INTEGER NOT NULL, updated INTEGER NOT NULL, PRIMARY KEY (user_id, other_id));");
        Execute("CREATE TABLE IF NOT EXISTS gs_notifications (id INTEGER PRIMARY KEY AUTOINCREMENT, user_id TEXT NOT NULL, sender_id TEXT NOT NULL, code INTEGER NOT NULL, "
            + "subject TEXT NOT NULL, content TEXT NOT NULL, created INTEGER NOT NULL);");
        Execute("CREATE TABLE IF NOT EXISTS gs_gifts_sent (sender_id TEXT NOT NULL, recipient_id TEXT NOT NULL, period_end INTEGER NOT NULL, PRIMARY KEY (sender_id, recipient_id, period_end));");
        // The CRM user ids named at sign-ins: an id belongs to the account of the first device user that named it
        // (ids kept on profiles from before are their accounts' own).
        Execute("CREATE TABLE IF NOT EXISTS gs_crm_ids (crm_id TEXT PRIMARY KEY, user_id TEXT NOT NULL);");
        Execute("INSERT OR IGNORE INTO gs_crm_ids (crm_id, user_id) SELECT tellimor_id, user_id FROM gs_profiles WHERE tellimor_id <> '';");
        Execute("CREATE TABLE IF NOT EXISTS gs_invites (user_id TEXT PRIMARY KEY, invites_sent INTEGER NOT NULL, period_end INTEGER NOT NULL, rewards_claimed INTEGER NOT NULL, claimed_period INTEGER NOT NULL);");
    }

    // ---- the clock ---------------------------------------------------------------------------------------------

    /// <summary>The clock under <see cref="Now"/>: the machine's, unless the host gives its own (a test gives the game's).</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The server's clock: <see cref="Clock"/>, moved by the stored shift. "/time" and every rule read it.</summary>
    public DateTimeOffset Now => Read(() => Clock.GetUtcNow().AddSeconds(ClockOffset()));

    // The shift is read once a call: every rule of one call sees the same clock.
    private long ClockOffset()
    {
        var lease = Current();
        return lease.ClockOffset ??= Scalar("SELECT offset_seconds FROM gs_clock WHERE id = 1") is long s ? s : 0;
    }

    private long NowSeconds => Clock.GetUtcNow().AddSeconds(ClockOffset()).ToUnixTimeSeconds();

    /// <summary>Moves the clock on (or back) by some seconds; the shift is kept in the store, so a running server sees it too.</summary>
    public void ShiftClock(long seconds)
    {
        InTransaction(() =>
        {
            Execute("INSERT INTO gs_clock (id, offset_seconds) VALUES (1, @s) ON CONFLICT (id) DO UPDATE SET offset_seconds = offset_seconds + excluded.offset_seconds", ("@s", seconds));
            return 0;
        });
    }

    /// <summary>The next 00:00 UTC after now: when the gift period ends.</summary>
    public long GiftPeriodEnd()
    {
        var now = Now.UtcDateTime;
        return new DateTimeOffset(now.Date.AddDays(1), TimeSpan.Zero).ToUnixTimeSeconds();
    }

    // ---- sessions ----------------------------------------------------------------------------------------------

    /// <summary>A signed-in session: the account, both tokens and when each expires (epoch seconds).</summary>
    public sealed record Grant(string UserId, string Token, long TokenExpires, string RefreshToken, long RefreshExpires);

    /// <summary>Signs a device in as its account (made on first sign-in): a new auth token and a new refresh token.</summary>
    public Grant SignInDevice(string deviceId) => InTransaction(() =>
    {
        var (user, token) = NewSession(deviceId);
        return NewGrant(user, token);
    });

    // The session row of the token is written already, stamped with the server clock.
    private Grant NewGrant(string user, string token)
    {
        long now = NowSeconds;
        var refresh = NewToken();
        Execute("INSERT INTO gs_refresh (token_hash, user_id, expires) VALUES (@t, @u, @e)", ("@t", Hash(refresh)), ("@u", user), ("@e", now + RefreshLifetimeSeconds));
        return new Grant(AccountOf(user), token, now + AuthLifetimeSeconds, refresh, now + RefreshLifetimeSeconds);
    }

    /// <summary>A fresh auth token for a live refresh token (which is replaced); null when it is unknown or expired.</summary>
    public Grant? Refresh(string refreshToken)
    {
        if (string.IsNullOrEmpty(refreshToken) || refreshToken.Length > 256) return null;
        return InTransaction(() =>
        {
            var hash = Hash(refreshToken);
            var c = Command("SELECT user_id, expires FROM gs_refresh WHERE token_hash = @t", ("@t", hash));
            string user;
            using (var r = c.ExecuteReader())
            {
                if (!r.Read() || r.GetInt64(1) <= NowSeconds) return null;
                user = r.GetString(0);
            }
            Execute("DELETE FROM gs_refresh WHERE token_hash = @t", ("@t", hash));
            if (Scalar("SELECT id FROM gs_users WHERE id = @u", ("@u", user)) is not string) return null;
            var token = NewToken();
            Execute("INSERT INTO gs_sessions (token_hash, user_id, created) VALUES (@t, @u, @c)", ("@t", Hash(token)), ("@u", user), ("@c", NowSeconds));
            return NewGrant(user, token);
        });
    }

    /// <summary>The device user of a live auth token (not expired on the server clock), or null.</summary>
    public string? UserOfLiveToken(string? token) => Session(token)?.User;

    /// <summary>The device user of a live auth token and the account it plays on, or null.</summary>
    public (string User, string Account)? Session(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 256) return null;
        var hash = Hash(token);
        return Read<(string, string)?>(() =>
        {
            var c = Command("SELECT s.user_id, s.created, u.account_id FROM gs_sessions s JOIN gs_users u ON u.id = s.user_id WHERE s.token_hash = @t", ("@t", hash));
            using var r = c.ExecuteReader();
            if (!r.Read() || r.GetInt64(1) + AuthLifetimeSeconds <= NowSeconds) return null;
            return (r.GetString(0), r.GetString(2));
        });
    }

    // ---- users and profiles ------------------------------------------------------------------------------------

    /// <summary>A player as others see them.</summary>
    public sealed record Player(string Id, string Tag, string DisplayName, string AvatarUrl, string UserName, string? GardenContent, string BestLevel,
        long Power, long Discovered, long Score, long Stars, string TellimorId, bool Disabled, bool IsChild, string FacebookId, string AppleId);

    internal const string PlayerColumns = "p.user_id, p.tag, p.display_name, p.avatar_url, p.user_name, p.garden_content, p.best_level, p.power, p.discovered, p.score, p.stars, "
        + "p.tellimor_id, p.disabled, p.is_child, "
        + "(SELECT provider_user_id FROM gs_identities WHERE provider = 'Facebook' AND account_id = p.user_id LIMIT 1), "
        + "(SELECT provider_user_id FROM gs_identities WHERE provider = 'Apple' AND account_id = p.user_id LIMIT 1)";

    private static Player ReadPlayer(SqliteDataReader r, int at = 0) => new(
        r.GetString(at), r.IsDBNull(at + 1) ? "" : r.GetString(at + 1), r.GetString(at + 2), r.GetString(at + 3), r.GetString(at + 4),
        r.IsDBNull(at + 5) ? null : r.GetString(at + 5), r.GetString(at + 6), r.GetInt64(at + 7), r.GetInt64(at + 8), r.GetInt64(at + 9), r.GetInt64(at + 10),
        r.GetString(at + 11), r.GetInt64(at + 12) != 0, r.GetInt64(at + 13) != 0, r.IsDBNull(at + 14) ? "" : r.GetString(at + 14), r.IsDBNull(at + 15) ? "" : r.GetString(at + 15));

    /// <summary>Every account has a profile row (empty until the player makes a profile), so counters and flags have a home.</summary>
    private void EnsureProfile(string account) =>
        Execute("INSERT INTO gs_profiles (user_id) VALUES (@u) ON CONFLICT (user_id) DO NOTHING", ("@u", account));

    private Player? PlayerOf(string account)
    {
        var c = Command("SELECT " + PlayerColumns + " FROM gs_profiles p WHERE p.user_id = @u", ("@u", account));
        using var r = c.ExecuteReader();
        return r.Read() ? ReadPlayer(r) : null;
    }

    /// <summary>The account a device user plays on.</summary>
    public string AccountOfUser(string user)
    {
        return Read(() => AccountOf(user));
    }

    private bool AccountExists(string account) => Scalar("SELECT 1 FROM gs_users WHERE id = @u AND account_id = @u", ("@u", account)) is not null;

    /// <summary>The player of an account (a profile row is made on first ask), or null for no such account.</summary>
    public Player? Account(string account) => Read(() =>
    {
        if (!AccountExists(account)) return null;
        return PlayerOf(account) ?? MadePlayer(account);
    });

    // An account from before profiles were made at sign-in: its profile is made now (the call becomes a write).
    private Player? MadePlayer(string account)
    {
        EnsureProfile(account);
        return PlayerOf(account);
    }

    /// <summary>The players among these ids, in the order asked; unknown ids are left out.</summary>
    public List<Player> Players(IReadOnlyList<string> ids) => Read(() =>
    {
        var list = new List<Player>();
        foreach (var id in ids.Distinct(StringComparer.Ordinal))
            if (AccountExists(id) && (PlayerOf(id) ?? MadePlayer(id)) is { } p) list.Add(p);
        return list;
    });

    /// <summary>Creates the profile with a new unique tag; the tag it has when made already.</summary>
    public string CreateProfile(string account, string displayName, string avatarUrl, string userName, string? garden) => InTransaction(() =>
    {
        EnsureProfile(account);
        var tag = Scalar("SELECT tag FROM gs_profiles WHERE user_id = @u", ("@u", account)) as string;
        if (string.IsNullOrEmpty(tag))
        {
            do tag = NewTag(); while (tag == ReservedTag || Scalar("SELECT 1 FROM gs_profiles WHERE tag = @t", ("@t", tag)) is not null);
        }
        Execute("UPDATE gs_profiles SET tag = @t, display_name = @d, avatar_url = @a, user_name = @n, garden_content = @g WHERE user_id = @u",
            ("@t", tag), ("@d", displayName), ("@a", avatarUrl), ("@n", userName), ("@g", garden), ("@u", account));
        return tag;
    });

    private static string NewTag()
    {
        const string letters = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";
        Span<char> tag = stackalloc char[10];
        for (int i = 0; i < tag.Length; i++) tag[i] = letters[RandomNumberGenerator.GetInt32(letters.Length)];
        return new string(tag);
    }

    /// <summary>Updates a made profile; false when the player has none yet.</summary>
    public bool UpdateProfile(string account, string displayName, string avatarUrl, string userName, string? garden) => InTransaction(() =>
    {
        if (Scalar("SELECT tag FROM gs_profiles WHERE user_id = @u", ("@u", account)) is not string { Length: > 0 }) return false;
        Execute("UPDATE gs_profiles SET display_name = @d, avatar_url = @a, user_name = @n, garden_content = @g WHERE user_id = @u",
            ("@d", displayName), ("@a", avatarUrl), ("@n", userName), ("@g", garden), ("@u", account));
        return true;
    });

    public void UpdateStats(string account, string bestLevel, long power, long discovered, long score, long stars) => InTransaction(() =>
    {
        EnsureProfile(account);
        Execute("UPDATE gs_profiles SET best_level = @b, power = @p, discovered = @d, score = @s, stars = @t WHERE user_id = @u",
            ("@b", bestLevel), ("@p", power), ("@d", discovered), ("@s", score), ("@t", stars), ("@u", account));
        return 0;
    });

    /// <summary>
    /// Records the CRM user id a device user runs under: it becomes its account's own, so CRM calls for it must come
    /// with a session of that account. An id another account named first is refused (false) and changes nothing.
    /// </summary>
    public bool SetTellimorId(string user, string account, string id) => InTransaction(() =>
    {
        if (Scalar("SELECT user_id FROM gs_crm_ids WHERE crm_id = @i", ("@i", id)) is string holder && AccountOf(holder) != account) return false;
        Execute("INSERT OR IGNORE INTO gs_crm_ids (crm_id, user_id) VALUES (@i, @u)", ("@i", id), ("@u", user));
        EnsureProfile(account);
        Execute("UPDATE gs_profiles SET tellimor_id = @i WHERE user_id = @u", ("@i", id), ("@u", account));
        return true;
    });

    /// <summary>Whether the device user's account named this CRM user id at a sign-in (and so may act for it).</summary>
    public bool OwnsCrmId(string user, string crmId)
    {
        return Read(() => Scalar("SELECT user_id FROM gs_crm_ids WHERE crm_id = @i", ("@i", crmId)) is string holder && AccountOf(holder) == AccountOf(user));
    }

    public bool SetFlag(string account, string flag, bool on) => InTransaction(() =>
    {
        if (!AccountExists(account)) return false;
        EnsureProfile(account);
        Execute(flag == "disabled" ? "UPDATE gs_profiles SET disabled = @v WHERE user_id = @u" : "UPDATE gs_profiles SET is_child = @v WHERE user_id = @u",
            ("@v", on ? 1 : 0), ("@u", account));
        return true;
    });

    /// <summary>The player with this tag that the asker may see: not disabled, not the built-in tag, not someone who blocked the asker.</summary>
    public Player? FindByTag(string account, string tag) => Read(() =>
    {
        if (tag == ReservedTag) return null;
        var c = Command("SELECT " + PlayerColumns + " FROM gs_profiles p WHERE p.tag = @t AND p.disabled = 0", ("@t", tag));
        Player? found;
        using (var r = c.ExecuteReader()) found = r.Read() ? ReadPlayer(r) : null;
        if (found is null || found.Id == account || StateOf(found.Id, account) == Blocked) return null;
        return found;
    });

    /// <summary>Players the asker has nothing with yet: a profile, not disabled, no edge either way; a random few.</summary>
    public List<Player> Suggestions(string account) => Read(() =>
    {
        var c = Command("SELECT " + PlayerColumns + " FROM gs_profiles p WHERE p.tag IS NOT NULL AND p.tag <> '' AND p.disabled = 0 AND p.user_id <> @u "
            + "AND NOT EXISTS (SELECT 1 FROM gs_edges e WHERE (e.user_id = @u AND e.other_id = p.user_id) OR (e.user_id = p.user_id AND e.other_id = @u)) "
            + "ORDER BY random() LIMIT @l", ("@u", account), ("@l", SuggestionCount));
        using var r = c.ExecuteReader();
        var list = new List<Player>();
        while (r.Read()) list.Add(ReadPlayer(r));
        return list;
    });

    /// <summary>Which of these ids are players still there: a profile, not disabled, not blocking the asker.</summary>
    public List<string> CheckPlayers(string account, IReadOnlyList<string> ids) => Read(() =>
    {
        var list = new List<string>();
        foreach (var id in ids.Distinct(StringComparer.Ordinal))
        {
            if (Scalar("SELECT 1 FROM gs_profiles WHERE user_id = @u AND tag IS NOT NULL AND tag <> '' AND disabled = 0", ("@u", id)) is null) continue;
            if (StateOf(id, account) == Blocked) continue;
            list.Add(id);
        }
        return list;
    });

    // ---- friendships -------------------------------------------------------------------------------------------

    private int? StateOf(string user, string other) => Scalar("SELECT state FROM gs_edges WHERE user_id = @u AND other_id = @o", ("@u", user), ("@o", other)) is long s ? (int)s : null;

    private void SetEdge(string user, string other, int state)
    {
        EnsureProfile(user);
        EnsureProfile(other);
        Execute("INSERT INTO gs_edges (user_id, other_id, state, updated) VALUES (@u, @o, @s, @t) ON CONFLICT (user_id, other_id) DO UPDATE SET state = excluded.state, updated = excluded.updated",
            ("@u", user), ("@o", other), ("@s", state), ("@t", NowSeconds));
    }

    private void DropEdge(string user, string other) => Execute("DELETE FROM gs_edges WHERE user_id = @u AND other_id = @o", ("@u", user), ("@o", other));

    private void Notify(string user, string sender, int code, string subject, string content)
    {
        Execute("INSERT INTO gs_notifications (user_id, sender_id, code, subject, content, created) VALUES (@u, @s, @c, @j, @x, @t)",
            ("@u", user), ("@s", sender), ("@c", code), ("@j", subject), ("@x", content), ("@t", NowSeconds));
        // The oldest notifications give way once the inbox is full.
        Execute("DELETE FROM gs_notifications WHERE user_id = @u AND id NOT IN (SELECT id FROM gs_notifications WHERE user_id = @u ORDER BY id DESC LIMIT @l)",
            ("@u", user), ("@l", MaxNotificationsInInbox));
    }

    /// <summary>
    /// Adds friends: an invitation to someone new, or an accepted friendship when they invited first. Adding
    /// someone who blocked the asker changes nothing and still answers done, so a block is never revealed.
    /// </summary>
    public void AddFriends(string account, IReadOnlyList<string> ids) => InTransaction(() =>
    {
        foreach (var other in ids.Distinct(StringComparer.Ordinal))
        {
            if (other == account || !AccountExists(other)) continue;
            var theirs = StateOf(other, account);
            if (theirs == Blocked) continue;
            var mine = StateOf(account, other);
            if (mine is Friend or InviteSent) continue;
            if (theirs == InviteSent)
            {
                SetEdge(account, other, Friend);
                SetEdge(other, account, Friend);
                Notify(other, account, NoteAccepted, "friend accepted", "{}");
            }
            else
            {
                SetEdge(account, other, InviteSent);
                SetEdge(other, account, InviteReceived);
                Notify(other, account, NoteInvite, "friend request", "{}");
            }
        }
        return 0;
    });

    /// <summary>Removes friendships and invitations (and the asker's own blocks); the other side's block stays.</summary>
    public void DeleteFriends(string account, IReadOnlyList<string> ids) => InTransaction(() =>
    {
        foreach (var other in ids.Distinct(StringComparer.Ordinal))
        {
            DropEdge(account, other);
            if (StateOf(other, account) != Blocked) DropEdge(other, account);
        }
        return 0;
    });

    /// <summary>Blocks players: they leave the asker's list and the asker leaves theirs, without being told.</summary>
    public void BlockFriends(string account, IReadOnlyList<string> ids) => InTransaction(() =>
    {
        foreach (var other in ids.Distinct(StringComparer.Ordinal))
        {
            if (other == account || !AccountExists(other)) continue;
            SetEdge(account, other, Blocked);
            if (StateOf(other, account) != Blocked) DropEdge(other, account);
        }
        return 0;
    });

    /// <summary>One page of the asker's edges in a stable order; the cursor is the next offset, null after the last page.</summary>
    public (List<(Player User, int State)> Page, string? Cursor) Friends(string account, int limit, int? state, string? cursor) => Read(() =>
    {
        int offset = int.TryParse(cursor, out var o) && o >= 0 ? o : 0;
        var c = Command("SELECT e.state, " + PlayerColumns + " FROM gs_edges e JOIN gs_profiles p ON p.user_id = e.other_id WHERE e.user_id = @u "
            + "AND (@s IS NULL OR e.state = @s) ORDER BY e.other_id LIMIT @l OFFSET @o", ("@u", account), ("@s", state), ("@l", limit + 1), ("@o", offset));
        var page = new List<(Player, int)>();
        using (var r = c.ExecuteReader())
            while (r.Read()) page.Add((ReadPlayer(r, 1), (int)r.GetInt64(0)));
        string? next = null;
        if (page.Count > limit)
        {
            page.RemoveAt(limit);
            next = (offset + limit).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return (page, next);
    });

    // ---- notifications -----------------------------------------------------------------------------------------

    public sealed record Note(long Id, string SenderId, int Code, string Subject, string Content, long Created);

    /// <summary>Notifications after the cursor (the last id seen), oldest first; the reply's cursor is the last id of the page.</summary>
    public (List<Note> Page, string Cursor) Notifications(string account, int limit, string? cursor) => Read(() =>
    {
        long after = long.TryParse(cursor, out var a) && a >= 0 ? a : 0;
        var c = Command("SELECT id, sender_id, code, subject, content, created FROM gs_notifications WHERE user_id = @u AND id > @a ORDER BY id LIMIT @l",
            ("@u", account), ("@a", after), ("@l", limit));
        var page = new List<Note>();
        using (var r = c.ExecuteReader())
            while (r.Read()) page.Add(new Note(r.GetInt64(0), r.GetString(1), (int)r.GetInt64(2), r.GetString(3), r.GetString(4), r.GetInt64(5)));
        var next = page.Count > 0 ? page[^1].Id : after;
        return (page, next.ToString(System.Globalization.CultureInfo.InvariantCulture));
    });

    public void DeleteNotifications(string account, IReadOnlyList<long> ids) => InTransaction(() =>
    {
        foreach (var id in ids) Execute("DELETE FROM gs_notifications WHERE user_id = @u AND id = @i", ("@u", account), ("@i", id));
        return 0;
    });

    // ---- gifts and invites -------------------------------------------------------------------------------------

    public enum GiftOutcome { Sent = 0, ServerError = -1, InboxFull = -2, LimitReached = -3, AlreadySent = -4 }

    /// <summary>
    /// Sends a gift to a friend: at most one per recipient and <see cref="MaxGiftsPerPeriod"/> in all per period
    /// (ending 00:00 UTC), and never into a full gift inbox. The gift arrives as a notification.
    /// </summary>
    public GiftOutcome SendGift(string account, string recipient, string giftId) => InTransaction(() =>
    {
        if (recipient == account || StateOf(account, recipient) != Friend) return GiftOutcome.ServerError;
        long end = GiftPeriodEnd();
        if (Scalar("SELECT 1 FROM gs_gifts_sent WHERE sender_id = @s AND recipient_id = @r AND period_end = @e", ("@s", account), ("@r", recipient), ("@e", end)) is not null)
            return GiftOutcome.AlreadySent;
        if ((long)Scalar("SELECT COUNT(*) FROM gs_gifts_sent WHERE sender_id = @s AND period_end = @e", ("@s", account), ("@e", end))! >= MaxGiftsPerPeriod)
            return GiftOutcome.LimitReached;
        if ((long)Scalar("SELECT COUNT(*) FROM gs_notifications WHERE user_id = @r AND code = @c", ("@r", recipient), ("@c", NoteGift))! >= MaxGiftsInInbox)
            return GiftOutcome.InboxFull;
        Execute("INSERT INTO gs_gifts_sent (sender_id, recipient_id, period_end) VALUES (@s, @r, @e)", ("@s", account), ("@r", recipient), ("@e", end));
        Notify(recipient, account, NoteGift, "gift", new JsonObject { ["gift_id"] = giftId }.ToJsonString());
        return GiftOutcome.Sent;
    });

    /// <summary>The gift recipients of this period and its end, and the invite counters.</summary>
    public (List<string> Recipients, long GiftReset, int RewardsClaimed, int InvitesSent, long InviteReset) Metadata(string account) => Read(() =>
    {
        long end = GiftPeriodEnd();
        var recipients = new List<string>();
        var c = Command("SELECT recipient_id FROM gs_gifts_sent WHERE sender_id = @s AND period_end = @e ORDER BY recipient_id", ("@s", account), ("@e", end));
        using (var r = c.ExecuteReader())
            while (r.Read()) recipients.Add(r.GetString(0));
        var (sent, inviteEnd, claimed, _) = Invites(account);
        return (recipients, end, claimed, sent, inviteEnd);
    });

    private (int Sent, long PeriodEnd, int Claimed, long ClaimedPeriod) Invites(string account)
    {
        var c = Command("SELECT invites_sent, period_end, rewards_claimed, claimed_period FROM gs_invites WHERE user_id = @u", ("@u", account));
        using var r = c.ExecuteReader();
        if (!r.Read()) return (0, 0, 0, 0);
        var row = ((int)r.GetInt64(0), r.GetInt64(1), (int)r.GetInt64(2), r.GetInt64(3));
        // A period over counts from zero again.
        return row.Item2 <= NowSeconds ? (0, 0, row.Item3, 0) : row;
    }

    /// <summary>Counts an invite; the first of a period starts it. Answers when the period ends.</summary>
    public long CountInvite(string account) => InTransaction(() =>
    {
        var (sent, end, claimed, claimedPeriod) = Invites(account);
        if (end == 0) { end = NowSeconds + InvitePeriodSeconds; claimedPeriod = 0; }
        Execute("INSERT INTO gs_invites (user_id, invites_sent, period_end, rewards_claimed, claimed_period) VALUES (@u, @n, @e, @c, @p) "
            + "ON CONFLICT (user_id) DO UPDATE SET invites_sent = excluded.invites_sent, period_end = excluded.period_end, rewards_claimed = excluded.rewards_claimed, claimed_period = excluded.claimed_period",
            ("@u", account), ("@n", sent + 1), ("@e", end), ("@c", claimed), ("@p", claimedPeriod));
        return end;
    });

    /// <summary>Claims the invite reward: once per period, after <see cref="InvitesForReward"/> invites in it.</summary>
    public bool ClaimInviteReward(string account) => InTransaction(() =>
    {
        var (sent, end, claimed, claimedPeriod) = Invites(account);
        if (sent < InvitesForReward || claimedPeriod == end) return false;
        Execute("UPDATE gs_invites SET rewards_claimed = @c, claimed_period = @e WHERE user_id = @u", ("@c", claimed + 1), ("@e", end), ("@u", account));
        return true;
    });

    // ---- visits, links and removal -----------------------------------------------------------------------------

    /// <summary>
    /// A player's camp for a visit: the camp and creature files published for friends, else those of the cloud save;
    /// null when there is none or a block either way (or a disabled player) keeps the visitor out.
    /// </summary>
    public (string Camp, string Creatures)? Visit(string account, string other) => Read<(string, string)?>(() =>
    {
        if (StateOf(other, account) == Blocked || StateOf(account, other) == Blocked
            || Scalar("SELECT disabled FROM gs_profiles WHERE user_id = @u", ("@u", other)) is long and not 0) return null;
        var camp = Scalar("SELECT text FROM gs_camps WHERE user_id = @u AND file_id = 'Level_Home'", ("@u", other)) as string;
        if (camp is not null)
            return (camp, Scalar("SELECT text FROM gs_camps WHERE user_id = @u AND file_id = '_ownedMonsters'", ("@u", other)) as string ?? "");
        camp = Scalar("SELECT text FROM gs_files WHERE account_id = @u AND file_id = 'Level_Home'", ("@u", other)) as string;
        if (camp is null) return null;
        return (camp, Scalar("SELECT text FROM gs_files WHERE account_id = @u AND file_id = '_ownedMonsters'", ("@u", other)) as string ?? "");
    });

    /// <summary>Links a verified provider identity to the account: false when the token is not the one issued, null (in use) when another account holds it.</summary>
    public bool? LinkProvider(string account, string provider, string token) => InTransaction<bool?>(() =>
    {
        var id = Scalar("SELECT provider_user_id FROM gs_identities WHERE provider = @p AND token_hash = @t", ("@p", provider), ("@t", Hash(token))) as string;
        if (id is null) return false;
        var holder = Scalar("SELECT account_id FROM gs_identities WHERE provider = @p AND provider_user_id = @i", ("@p", provider), ("@i", id)) as string;
        if (holder is not null && holder != account) return null;
        // One identity of a provider per account.
        Execute("UPDATE gs_identities SET account_id = NULL WHERE provider = @p AND account_id = @a AND provider_user_id <> @i", ("@p", provider), ("@a", account), ("@i", id));
        Execute("UPDATE gs_identities SET account_id = @a WHERE provider = @p AND provider_user_id = @i", ("@a", account), ("@p", provider), ("@i", id));
        return true;
    });

    public void UnlinkProvider(string account, string provider) => InTransaction(() =>
    {
        Execute("UPDATE gs_identities SET account_id = NULL WHERE provider = @p AND account_id = @a", ("@p", provider), ("@a", account));
        return 0;
    });

    /// <summary>Raised with the account's id once its deletion is committed, so the other stores drop what they hold of it.</summary>
    public event Action<string>? AccountDeleted;

    /// <summary>
    /// Deletes everything of the account: its devices and sessions, files, camp, profile, edges both ways, inbox, gifts
    /// and invites; then the stores listening to <see cref="AccountDeleted"/> drop theirs.
    /// </summary>
    public void DeleteAccount(string account)
    {
        DeleteAccountRows(account);
        AfterCommit(() => AccountDeleted?.Invoke(account));
    }

    private void DeleteAccountRows(string account) => InTransaction(() =>
    {
        var devices = new List<string>();
        var c = Command("SELECT id FROM gs_users WHERE account_id = @a OR id = @a", ("@a", account));
        using (var r = c.ExecuteReader())
            while (r.Read()) devices.Add(r.GetString(0));
        foreach (var d in devices)
        {
            Execute("DELETE FROM gs_sessions WHERE user_id = @u", ("@u", d));
            Execute("DELETE FROM gs_refresh WHERE user_id = @u", ("@u", d));
            Execute("DELETE FROM gs_camps WHERE user_id = @u", ("@u", d));
            Execute("DELETE FROM gs_secondary_devices WHERE user_id = @u", ("@u", d));
            Execute("DELETE FROM gs_crm_ids WHERE user_id = @u", ("@u", d));
        }
        Execute("DELETE FROM gs_users WHERE account_id = @a OR id = @a", ("@a", account));
        Execute("DELETE FROM gs_files WHERE account_id = @a", ("@a", account));
        Execute("UPDATE gs_identities SET account_id = NULL WHERE account_id = @a", ("@a", account));
        Execute("DELETE FROM gs_profiles WHERE user_id = @a", ("@a", account));
        Execute("DELETE FROM gs_edges WHERE user_id = @a OR other_id = @a", ("@a", account));
        Execute("DELETE FROM gs_notifications WHERE user_id = @a OR sender_id = @a", ("@a", account));
        Execute("DELETE FROM gs_gifts_sent WHERE sender_id = @a OR recipient_id = @a", ("@a", account));
        Execute("DELETE FROM gs_invites WHERE user_id = @a", ("@a", account));
        return 0;
    });

    /// <summary>Every account with its tag and flags, for the admin command.</summary>
    public List<Player> AllPlayers() => InTransaction(() =>
    {
        var c = Command("SELECT id FROM gs_users WHERE id = account_id");
        var ids = new List<string>();
        using (var r = c.ExecuteReader()) while (r.Read()) ids.Add(r.GetString(0));
        foreach (var id in ids) EnsureProfile(id);
        var q = Command("SELECT " + PlayerColumns + " FROM gs_profiles p ORDER BY p.user_id");
        using var rr = q.ExecuteReader();
        var list = new List<Player>();
        while (rr.Read()) list.Add(ReadPlayer(rr));
        return list;
    });

    /// <summary>Makes two accounts friends at once (admin).</summary>
    public bool Befriend(string a, string b) => InTransaction(() =>
    {
        if (a == b || !AccountExists(a) || !AccountExists(b)) return false;
        SetEdge(a, b, Friend);
        SetEdge(b, a, Friend);
        return true;
    });

    /// <summary>Puts a gift into an account's inbox from another (admin): the period rules do not apply.</summary>
    public bool GrantGift(string from, string to, string giftId) => InTransaction(() =>
    {
        if (!AccountExists(to)) return false;
        Notify(to, from, NoteGift, "gift", new JsonObject { ["gift_id"] = giftId }.ToJsonString());
        return true;
    });

}
