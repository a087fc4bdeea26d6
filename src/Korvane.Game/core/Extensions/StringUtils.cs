using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using System.Text.RegularExpressions;
using Korvane.Engine;

namespace Zarvo.Framework.Core;

public static partial class StringUtils
{
    /// <summary>The largest text a compressed payload may claim to hold.</summary>
    public const int MaxDecompressedBytes = 64 * 1024 * 1024;

    public static bool IsAlpha(this string text) => Alpha().IsMatch(text);
    public static bool IsAlphaNumeric(this string text) => AlphaNumeric().IsMatch(text);
    public static bool IsAlphaNumericWithUnderscore(this string text) => AlphaNumericUnderscore().IsMatch(text);

    // "\z", not "$": a text with a line feed at its end is not made of letters and digits alone.
    [GeneratedRegex(@"^[a-zA-Z]+\z")] private static partial Regex Alpha();
    [GeneratedRegex(@"^[a-zA-Z0-9]+\z")] private static partial Regex AlphaNumeric();
    [GeneratedRegex(@"^[a-zA-Z0-9_]+\z")] private static partial Regex AlphaNumericUnderscore();

    /// <summary>
    /// A complete gzip member holding no data: header (no name, no time), one empty final fixed-Huffman deflate
    /// block, then CRC-32 0 and size 0. The runtime's compressor writes nothing at all for empty input, which
    /// standard gzip readers refuse as a truncated stream.
    /// </summary>
    private static readonly byte[] EmptyGzipMember =
    {
        0x1F, 0x8B, 0x08, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0xFF,
        0x03, 0x00,
        0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00,
    };

    /// <summary>Base64 of: the UTF-8 length as a 4-byte little-endian integer, then the gzip stream of the text.</summary>
    public static string CompressGZIP(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        using var ms = new MemoryStream();
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(len, bytes.Length);
        ms.Write(len);
        if (bytes.Length == 0) ms.Write(EmptyGzipMember);
        else using (var gz = new GZipStream(ms, CompressionLevel.Optimal, leaveOpen: true)) gz.Write(bytes);
        return Convert.ToBase64String(ms.GetBuffer(), 0, (int)ms.Length);
    }

    /// <summary>
    /// The text back from <see cref="CompressGZIP"/>; null, with a logged error, when the payload is not valid Base64,
    /// not valid gzip, claims a negative or oversized length, or decompresses to a different length than it claims.
    /// </summary>
    public static string? DecompressGZIP(string? compressed)
    {
        if (compressed is null) { EngineLog.Error("[StringUtils][DecompressGZIP] No payload."); return null; }
        byte[] raw;
        try { raw = Convert.FromBase64String(compressed); }
        catch (FormatException) { EngineLog.Error("[StringUtils][DecompressGZIP] The payload is not Base64."); return null; }
        if (raw.Length < 4) { EngineLog.Error("[StringUtils][DecompressGZIP] The payload has no length prefix."); return null; }
        int length = BinaryPrimitives.ReadInt32LittleEndian(raw);
        if (length < 0 || length > MaxDecompressedBytes)
        {
            EngineLog.Error($"[StringUtils][DecompressGZIP] The payload claims {length} bytes; refused.");
            return null;
        }
        try
        {
            using var gz = new GZipStream(new MemoryStream(raw, 4, raw.Length - 4), CompressionMode.Decompress);
            var buffer = new byte[length];
            int read = 0;
            while (read < length)
            {
                int n = gz.Read(buffer, read, length - read);
                if (n == 0) break;
                read += n;
            }
            bool longer = read == length && gz.Read(new byte[1], 0, 1) > 0;
            if (read != length || longer)
            {
                EngineLog.Error($"[StringUtils][DecompressGZIP] The payload claims {length} bytes but holds {(longer ? "more" : read.ToString())}.");
                return null;
            }
            return Encoding.UTF8.GetString(buffer);
        }
        catch (InvalidDataException e)
        {
            EngineLog.Error($"[StringUtils][DecompressGZIP] The payload is not valid gzip: {e.Message}");
            return null;
        }
    }
}

/// <summary>Cached decimal texts of 0 to 99.</summary>
public static class IntToString
{
    private static readonly List<string> _keys;

    static IntToString()
    {
        _keys = new List<string>(100);
        for (int i = 0; i < 100; i++) _keys.Add(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public static string Get(int n) =>
        n is >= 0 and < 100 ? _keys[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
