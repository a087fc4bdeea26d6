using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Zarvo.Framework.Core;

/// <summary>
/// The request token of the assignment backend: HMAC-SHA256 over "zarvo|nuid|app id|expiry" under the key
/// "secret|seed", as lower-case hex, then Base64 of "mac|data". The game and the loopback server compile this same
/// file. The key is put together at the moment of use from its two settings and never kept whole.
/// </summary>
#if KORVANE_SERVER
internal
#else
public
#endif
static class QelToken
{
    public const string HeaderData = "zarvo|{0}|{1}|{2}";
    public const long LifetimeSeconds = 24 * 3600;

    public static string Key(string? secret, string? seed) => (secret ?? "") + "|" + (seed ?? "");

    /// <summary>The expiry of a token made at a moment: that moment in UTC plus 24 hours, in whole seconds.</summary>
    public static long Expiry(DateTimeOffset now) => now.ToUniversalTime().ToUnixTimeSeconds() + LifetimeSeconds;

    public static string Data(string nuid, string appId, long expiry) =>
        string.Format(CultureInfo.InvariantCulture, HeaderData, nuid, appId, expiry);

    public static string Mac(string key, string data) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(data)));

    public static string Create(string secret, string seed, string nuid, string appId, long expiry)
    {
        var data = Data(nuid, appId, expiry);
        return Convert.ToBase64String(Encoding.UTF8.GetBytes(Mac(Key(secret, seed), data) + "|" + data));
    }

    /// <summary>How far a token's maker's clock may run ahead of the checker's before its token counts as living too long.</summary>
    public const long ClockSkewSeconds = 300;

    /// <summary>Checks a token against the lifetime the game gives its tokens (<see cref="LifetimeSeconds"/>).</summary>
    public static bool Verify(string? token, string secret, string seed, string appId, long nowUnix, out string nuid, out string reason) =>
        Verify(token, secret, seed, appId, nowUnix, LifetimeSeconds, out nuid, out reason);

    /// <summary>
    /// Checks a token: a readable text, a matching MAC, the expected app id, an expiry not past and not further ahead
    /// than <paramref name="maxLifetimeSeconds"/> (give or take <see cref="ClockSkewSeconds"/>), so a token that was made
    /// to live for years is refused even though its MAC holds. Gives the NUID.
    /// </summary>
    public static bool Verify(string? token, string secret, string seed, string appId, long nowUnix, long maxLifetimeSeconds, out string nuid, out string reason)
    {
        nuid = "";
        reason = "";
        string text;
        try { text = Encoding.UTF8.GetString(Convert.FromBase64String(token ?? "")); }
        catch (FormatException) { reason = "the token is not Base64"; return false; }
        int bar = text.IndexOf('|');
        if (bar != 64) { reason = "the token has no MAC"; return false; }
        var mac = text[..bar];
        var data = text[(bar + 1)..];
        var expected = Mac(Key(secret, seed), data);
        if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(mac), Encoding.ASCII.GetBytes(expected))) { reason = "the token's MAC does not match"; return false; }
        var parts = data.Split('|');
        if (parts.Length != 4 || parts[0] != "zarvo" || parts[1].Length == 0) { reason = "the token's data is malformed"; return false; }
        if (parts[2] != appId) { reason = "the token is for another app"; return false; }
        if (!long.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out var expiry) || expiry < nowUnix) { reason = "the token has expired"; return false; }
        if (expiry - nowUnix > maxLifetimeSeconds + ClockSkewSeconds) { reason = "the token lives longer than tokens are given"; return false; }
        nuid = parts[1];
        return true;
    }
}
