using System.Text;

namespace Korvane.Server;

/// <summary>
/// The fake social platforms behind the sign-in identities: each account name (typed in the game's sign-in popup)
/// keeps a profile (name, first name, e-mail, picture), Facebook accounts keep friendships (made by the admin) and a
/// score, and an Apple credential may be revoked (admin). Every read is answered only for the holder of the
/// identity's current token.
/// </summary>
public sealed partial class GameServerBackend
{
    /// <summary>The longest first name handed out; the game's name rules hold it too.</summary>
    public const int MaxFirstNameLength = 16;

    public sealed record PlatformProfile(string Provider, string Id, string Name, string FirstName, string Email, bool Revoked, long Score);

    private void CreatePlatformTables()
    {
        Execute("CREATE TABLE IF NOT EXISTS sp_profiles (provider TEXT NOT NULL, provider_user_id TEXT NOT NULL, name TEXT NOT NULL, first_name TEXT NOT NULL, "
            + "email TEXT NOT NULL, revoked INTEGER NOT NULL DEFAULT 0, score INTEGER NOT NULL DEFAULT 0, PRIMARY KEY (provider, provider_user_id));");
        Execute("CREATE TABLE IF NOT EXISTS sp_fb_friends (a TEXT NOT NULL, b TEXT NOT NULL, PRIMARY KEY (a, b));");
    }

    /// <summary>
    /// Signs an account name in on a platform: the identity and a fresh token (as the test identity), and the
    /// profile made on first use. A new sign-in lifts an earlier revocation.
    /// </summary>
    public (string ProviderUserId, string Token) PlatformSignIn(string provider, string name)
    {
        var trimmed = name.Trim();
        return InTransaction(() =>
        {
            var (id, token) = TestIdentity(provider, name);
            Execute("INSERT INTO sp_profiles (provider, provider_user_id, name, first_name, email) VALUES (@p, @i, @n, @f, @e) "
                + "ON CONFLICT (provider, provider_user_id) DO UPDATE SET revoked = 0",
                ("@p", provider), ("@i", id), ("@n", trimmed), ("@f", FirstNameOf(trimmed)), ("@e", EmailOf(trimmed)));
            return (id, token);
        });
    }

    /// <summary>
    /// The platform user id the token was issued for, or null. Only the last token of an identity holds.
    /// </summary>
    public string? PlatformUserOfToken(string provider, string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 256) return null;
        var hash = Hash(token);
        return Read(() => Scalar("SELECT provider_user_id FROM gs_identities WHERE provider = @p AND token_hash = @t", ("@p", provider), ("@t", hash)) as string);
    }

    public PlatformProfile? Profile(string provider, string id) => Read(() =>
    {
        var c = Command("SELECT name, first_name, email, revoked, score FROM sp_profiles WHERE provider = @p AND provider_user_id = @i", ("@p", provider), ("@i", id));
        using var r = c.ExecuteReader();
        return r.Read() ? new PlatformProfile(provider, id, r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3) != 0, r.GetInt64(4)) : null;
    });

    /// <summary>The profile of an account name on a platform (admin), null when it never signed in.</summary>
    public PlatformProfile? ProfileByName(string provider, string name) => Profile(provider, TestIdentityId(provider, name));

    /// <summary>The Facebook friends of an id, in name order.</summary>
    public List<PlatformProfile> FacebookFriends(string id) => Read(() =>
    {
        var ids = new List<string>();
        var c = Command("SELECT f.b FROM sp_fb_friends f JOIN sp_profiles p ON p.provider = 'Facebook' AND p.provider_user_id = f.b WHERE f.a = @a ORDER BY p.name, f.b", ("@a", id));
        using (var r = c.ExecuteReader())
            while (r.Read()) ids.Add(r.GetString(0));
        var list = new List<PlatformProfile>();
        foreach (var f in ids)
            if (Profile("Facebook", f) is { } p) list.Add(p);
        return list;
    });

    /// <summary>Makes two Facebook accounts, named as typed at sign-in, friends (admin). False when either never signed in.</summary>
    public bool BefriendOnFacebook(string nameA, string nameB)
    {
        var a = ProfileByName("Facebook", nameA);
        var b = ProfileByName("Facebook", nameB);
        if (a is null || b is null || a.Id == b.Id) return false;
        InTransaction(() =>
        {
            Execute("INSERT OR IGNORE INTO sp_fb_friends (a, b) VALUES (@a, @b)", ("@a", a.Id), ("@b", b.Id));
            Execute("INSERT OR IGNORE INTO sp_fb_friends (a, b) VALUES (@b, @a)", ("@a", a.Id), ("@b", b.Id));
            return 0;
        });
        return true;
    }

    /// <summary>Revokes an Apple credential, named as typed at sign-in (admin). False when it never signed in.</summary>
    public bool RevokeApple(string name)
    {
        if (ProfileByName("Apple", name) is not { } p) return false;
        InTransaction(() =>
        {
            Execute("UPDATE sp_profiles SET revoked = 1 WHERE provider = 'Apple' AND provider_user_id = @i", ("@i", p.Id));
            return 0;
        });
        return true;
    }

    public void SetFacebookScore(string id, long score)
    {
        InTransaction(() =>
        {
            Execute("UPDATE sp_profiles SET score = @s WHERE provider = 'Facebook' AND provider_user_id = @i", ("@s", score), ("@i", id));
            return 0;
        });
    }

    /// <summary>
    /// Befriends the game accounts of the verified Facebook user's friends who play (their identity is linked to an
    /// account). Ids the caller names only narrow the set; an id that is no friend of the token's user is ignored.
    /// The number of accounts befriended.
    /// </summary>
    public int AddFriendsByFacebook(string account, string facebookId, IReadOnlyCollection<string>? only) => InTransaction(() =>
    {
        int added = 0;
        foreach (var friend in FacebookFriends(facebookId))
        {
            if (only is not null && !only.Contains(friend.Id)) continue;
            if (Scalar("SELECT account_id FROM gs_identities WHERE provider = 'Facebook' AND provider_user_id = @i", ("@i", friend.Id)) is not string other) continue;
            if (other == account || !AccountExists(other)) continue;
            SetEdge(account, other, Friend);
            SetEdge(other, account, Friend);
            added++;
        }
        return added;
    });

    private static string TestIdentityId(string provider, string name) =>
        provider.ToLowerInvariant() + "-" + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(provider + "\n" + name.Trim().ToLowerInvariant())))[..16].ToLowerInvariant();

    /// <summary>The first word of the account name, letters and digits only, capitalised; "Player" when nothing is left.</summary>
    internal static string FirstNameOf(string name)
    {
        var sb = new StringBuilder();
        foreach (var ch in name.Trim())
        {
            if (char.IsWhiteSpace(ch)) { if (sb.Length > 0) break; continue; }
            if (char.IsLetterOrDigit(ch) && !char.IsSurrogate(ch) && sb.Length < MaxFirstNameLength) sb.Append(sb.Length == 0 ? char.ToUpperInvariant(ch) : ch);
        }
        return sb.Length > 0 ? sb.ToString() : "Player";
    }

    private static string EmailOf(string name)
    {
        var sb = new StringBuilder();
        foreach (var ch in name.Trim().ToLowerInvariant())
            if (ch is >= 'a' and <= 'z' or >= '0' and <= '9') sb.Append(ch);
            else if (ch is ' ' or '.' or '-' or '_' && sb.Length > 0 && sb[^1] != '.') sb.Append('.');
        var local = sb.ToString().Trim('.');
        return (local.Length > 0 ? local : "player") + "@players.invalid";
    }
}
