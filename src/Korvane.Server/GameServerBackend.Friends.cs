using System.Security.Cryptography;
using System.Text;

namespace Korvane.Server;

/// <summary>Account links, secondary devices and camp profiles.</summary>
public sealed partial class GameServerBackend
{
    public enum LinkOutcome { Refused, Linked, InUse }

    /// <summary>The account an identity belongs to when its token is the one issued last; null for an unknown identity or a wrong token.</summary>
    private (bool Found, string? Account) VerifiedIdentity(string provider, string providerUserId, string token)
    {
        var find = Command("SELECT token_hash, account_id FROM gs_identities WHERE provider = @p AND provider_user_id = @i", ("@p", provider), ("@i", providerUserId));
        using var r = find.ExecuteReader();
        if (!r.Read()) return (false, null);
        if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(r.GetString(0)), Encoding.ASCII.GetBytes(Hash(token)))) return (false, null);
        return (true, r.IsDBNull(1) ? null : r.GetString(1));
    }

    /// <summary>Ties a verified identity to the user's account: linked when nobody held it (or this account did), in use when another account holds it.</summary>
    public LinkOutcome LinkIdentity(string user, string provider, string providerUserId, string token) => InTransaction(() =>
    {
        var (found, holder) = VerifiedIdentity(provider, providerUserId, token);
        if (!found) return LinkOutcome.Refused;
        var account = AccountOf(user);
        if (holder is not null && holder != account) return LinkOutcome.InUse;
        Execute("UPDATE gs_identities SET account_id = @a WHERE provider = @p AND provider_user_id = @i", ("@a", account), ("@p", provider), ("@i", providerUserId));
        return LinkOutcome.Linked;
    });

    /// <summary>
    /// Moves the user onto another account, named by one of its users or by the identity a Facebook token was issued
    /// for: linked when it moved, in use when it is on that account already, refused when there is no such account.
    /// </summary>
    public LinkOutcome SetSecondaryDevice(string user, string? targetUser, string? facebookToken) => InTransaction(() =>
    {
        string? target = null;
        if (!string.IsNullOrEmpty(targetUser) && Scalar("SELECT id FROM gs_users WHERE id = @u", ("@u", targetUser)) is string)
            target = AccountOf(targetUser);
        else if (!string.IsNullOrEmpty(facebookToken))
            target = Scalar("SELECT account_id FROM gs_identities WHERE provider = 'Facebook' AND token_hash = @t", ("@t", Hash(facebookToken))) as string;
        if (target is null) return LinkOutcome.Refused;
        if (AccountOf(user) == target) return LinkOutcome.InUse;
        var device = Scalar("SELECT device_id FROM gs_users WHERE id = @u", ("@u", user)) as string ?? "";
        Execute("UPDATE gs_users SET account_id = @a WHERE id = @u", ("@a", target), ("@u", user));
        Execute("INSERT INTO gs_secondary_devices (user_id, account_id, device_id) VALUES (@u, @a, @d) "
            + "ON CONFLICT (user_id) DO UPDATE SET account_id = excluded.account_id", ("@u", user), ("@a", target), ("@d", device));
        return LinkOutcome.Linked;
    });

    /// <summary>The accounts a user joined as a secondary device.</summary>
    public string? SecondaryAccountOf(string user)
    {
        return Read(() => Scalar("SELECT account_id FROM gs_secondary_devices WHERE user_id = @u", ("@u", user)) as string);
    }

    /// <summary>Moves a verified identity (found by its last token, and its id when given) onto the user's account.</summary>
    public bool TakeOverIdentity(string user, string provider, string? providerUserId, string token) => InTransaction(() =>
    {
        var id = providerUserId ?? Scalar("SELECT provider_user_id FROM gs_identities WHERE provider = @p AND token_hash = @t", ("@p", provider), ("@t", Hash(token))) as string;
        if (id is null || !VerifiedIdentity(provider, id, token).Found) return false;
        Execute("UPDATE gs_identities SET account_id = @a WHERE provider = @p AND provider_user_id = @i", ("@a", AccountOf(user)), ("@p", provider), ("@i", id));
        return true;
    });
}
