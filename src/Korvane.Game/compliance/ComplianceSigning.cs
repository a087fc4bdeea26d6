using System.Security.Cryptography;
using System.Text;

namespace Zarvo.Framework.Services.Compliance;

/// <summary>
/// How the game and the compliance backend sign what they send each other. The game and the loopback server compile
/// this same file, so both sides sign alike.
/// </summary>
/// <remarks>
/// Every request and every answer travels with an HMAC-SHA256 of its whole body under the hash secret, in the
/// <see cref="SignatureHeader"/> HTTP header, and every request names the player's game-server session in the
/// Authorization header, so the backend knows who asks and nothing in a body can be changed on the way. The
/// records' own "header" member is an HMAC of their identifying values, kept for the record shape.
/// </remarks>
#if KORVANE_SERVER
internal
#else
public
#endif
static class ComplianceSigning
{
    public const string SignatureHeader = "X-Korvane-Signature";

    /// <summary>Base64 of the HMAC-SHA256 of a body's UTF-8 bytes under the secret (always 44 characters).</summary>
    public static string SignBody(string? secret, string? body) =>
        Convert.ToBase64String(HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret ?? ""), Encoding.UTF8.GetBytes(body ?? "")));

    /// <summary>Whether a signature is the body's, compared in constant time; an empty signature never matches.</summary>
    public static bool BodyMatches(string? secret, string? body, string? signature)
    {
        if (string.IsNullOrEmpty(signature) || string.IsNullOrEmpty(secret)) return false;
        var expected = Encoding.UTF8.GetBytes(SignBody(secret, body));
        var given = Encoding.UTF8.GetBytes(signature);
        return CryptographicOperations.FixedTimeEquals(expected, given);
    }

    /// <summary>
    /// The hash of a list of values: each value followed by "-" (a missing one adds only its "-"), signed with
    /// HMAC-SHA256 under the secret, in Base64.
    /// </summary>
    public static string HashOf(string? secret, params string?[] parts)
    {
        var text = new StringBuilder();
        foreach (var p in parts) text.Append(p).Append('-');
        return SignBody(secret, text.ToString());
    }

    /// <summary>Whether a hash is the one of those values (constant time).</summary>
    public static bool HashMatches(string? secret, string? hash, params string?[] parts)
    {
        if (string.IsNullOrEmpty(hash) || string.IsNullOrEmpty(secret)) return false;
        return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(HashOf(secret, parts)), Encoding.UTF8.GetBytes(hash));
    }
}
