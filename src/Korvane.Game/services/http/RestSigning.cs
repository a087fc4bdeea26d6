using System.Security.Cryptography;
using System.Text;

namespace Zarvo.Framework.Core;

/// <summary>MD5 of a text's UTF-8 bytes as 32 lower-case hex digits.</summary>
#if KORVANE_SERVER
internal
#else
public
#endif
static class MD5Tool
{
    public static string CalculateMD5Hash(string input)
    {
        var digest = global::Korvane.Engine.Md5.HashData(Encoding.UTF8.GetBytes(input ?? ""));
        return Convert.ToHexStringLower(digest);
    }
}

/// <summary>
/// The request hash and the response signature of the backend calls. The game and the loopback server compile
/// this same file, so both sides sign alike.
/// </summary>
/// <remarks>
/// This is a weak check, kept because the backends speak it: the secret ships inside every client, and the signed
/// text holds only a few chosen values (a timestamp, an address, counts). The mail answers, which grant currency,
/// add a digest of their whole mail list. It rejects garbage, stale tooling and a body edited on the way, not a forger.
/// </remarks>
#if KORVANE_SERVER
internal
#else
public
#endif
static class RestSignature
{
    /// <summary>Each part followed by "-", then the secret: the text whose MD5 signs a response or a request.</summary>
    public static string ValidationString(string secret, params string?[] parts)
    {
        var text = new StringBuilder();
        foreach (var p in parts) text.Append(p).Append('-');
        return text.Append(secret).ToString();
    }

    /// <summary>Base64 of the UTF-8 bytes of the hex MD5 of a validation string (always 44 characters).</summary>
    public static string Sign(string validationString) =>
        Convert.ToBase64String(Encoding.UTF8.GetBytes(MD5Tool.CalculateMD5Hash(validationString)));

    /// <summary>The request hash over the parameters in their order; null for no parameters.</summary>
    public static string? HeaderHash(string? secret, IReadOnlyList<string?>? parameters)
    {
        if (parameters is null || parameters.Count == 0) return null;
        var text = new StringBuilder();
        foreach (var p in parameters) text.Append(p).Append('-');
        return Sign(text.Append(secret).ToString());
    }

    /// <summary>
    /// SHA-256 (lower-case hex) of a JSON value in its compact form, re-written from its parse so that both ends
    /// digest the same text whatever spacing or escaping travelled; null for a value that is not JSON.
    /// </summary>
    public static string? JsonDigest(string? json)
    {
        if (string.IsNullOrEmpty(json)) return null;
        System.Text.Json.Nodes.JsonNode? node;
        try { node = System.Text.Json.Nodes.JsonNode.Parse(json); }
        catch (System.Text.Json.JsonException) { return null; }
        var compact = node?.ToJsonString() ?? "null";
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(compact)));
    }

    /// <summary>Whether a signature matches a validation string (ordinal, case-sensitive).</summary>
    public static bool Matches(string? header, string? validationString) =>
        !string.IsNullOrEmpty(header) && !string.IsNullOrEmpty(validationString) && string.Equals(Sign(validationString), header, StringComparison.Ordinal);
}
