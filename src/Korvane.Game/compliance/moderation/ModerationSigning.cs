using System.Text;

namespace Zarvo.Framework.Core;

/// <summary>
/// The moderation calls' two signatures: the backend's request hash in "header" (MD5 over a few public fields and
/// the secret, kept because the backend's format has it), and the HMAC-SHA256 of the whole body under the same
/// secret, sent beside the body, which is what the server trusts. The game and the loopback server compile this
/// same file.
/// </summary>
#if KORVANE_SERVER
internal
#else
public
#endif
static class ModerationSigning
{
    public const string SignatureHeader = "X-Korvane-Signature";

    /// <summary>The text the request hash is taken over: every field followed by "-", then the secret.</summary>
    public static string HashedText(string? appId, string? appVersion, string? platform, long timestamp, string? sdkVersion, string? userId, string? secret) =>
        appId + "-" + appVersion + "-" + platform + "-" + timestamp.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-" + sdkVersion + "-" + userId + "-" + secret;

    /// <summary>The lower-case hex MD5 of the hashed text, and the Base64 of those 32 characters (the header).</summary>
    public static (string Digest, string Header) Header(string hashedText)
    {
        var digest = MD5Tool.CalculateMD5Hash(hashedText);
        return (digest, Convert.ToBase64String(Encoding.UTF8.GetBytes(digest)));
    }

    /// <summary>Base64 of HMAC-SHA256 over the body's UTF-8 bytes.</summary>
    public static string BodySignature(string body, string secret) => Services.Compliance.ComplianceSigning.SignBody(secret, body);

    /// <summary>Whether a body carries the signature of the secret (compared in fixed time).</summary>
    public static bool Verify(string body, string? signature, string secret) =>
        signature is { Length: <= 128 } && Services.Compliance.ComplianceSigning.BodyMatches(secret, body, signature);
}
