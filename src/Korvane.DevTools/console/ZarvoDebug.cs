using Melvar.JSON;
using System.Text;
using System.Text.Json;

namespace Zarvo.Korvane.DevTools;

/// <summary>
/// The inspector's decoders for a saved payload: Base64 text of a gzip-compressed save, and the server's Base64
/// revenue text. Bad input is recorded with the crash reporter and leaves the outputs as they were; nothing throws.
/// Also the board's isometric coefficients, spread by a factor.
/// </summary>
public sealed class ZarvoDebug
{
    public float k_spreadFactor = 1;
    public float _A_Iso = 1.1f, _B_Iso = -1.1f, _C_Iso = 0.66f, _D_Iso = 0.66f;
    public string GzipEncodeString = "", GzipDecodeString = "";
    public string RevenueEncodeString = "", RevenueDecodeString = "";

    /// <summary>Writes the spread coefficients to the board.</summary>
    public void UpdateBoardVar()
    {
        Board._A_Iso = _A_Iso * k_spreadFactor;
        Board._B_Iso = _B_Iso * k_spreadFactor;
        Board._C_Iso = _C_Iso * k_spreadFactor;
        Board._D_Iso = _D_Iso * k_spreadFactor;
    }

    /// <summary>The revenue text's Base64 decoded as UTF-8; bad Base64 leaves the output unchanged.</summary>
    public void DecodeServerRevenue()
    {
        if (TryConvertFromBase64(RevenueEncodeString) is { } bytes) RevenueDecodeString = Encoding.UTF8.GetString(bytes);
    }

    /// <summary>The save text's Base64, gunzipped; data without the gzip signature leaves the output unchanged.</summary>
    public void DecodeGzipString()
    {
        if (TryConvertFromBase64(GzipEncodeString) is { } bytes && VxSaveLoad.IsGZipped(bytes) && VxSaveLoad.Decompress(bytes) is { } text)
            GzipDecodeString = text;
    }

    /// <summary>A key tree of JSON text holding an object; none for anything else (an unreadable text is recorded).</summary>
    public static VxSyncObject? TryConvertFromJson(string? text)
    {
        if (!Json.TryDeserialize(text, out var value, out var error))
        {
            ErrorReporting.RecordException("ZarvoDebugJson", error.Length > 0 ? error : "No JSON text.");
            return null;
        }
        return value is Dictionary<string, object?> map ? new VxSyncObject(map) : null;
    }

    /// <summary>The bytes of Base64 text, or none (recorded) when it is not Base64.</summary>
    public static byte[]? TryConvertFromBase64(string? text)
    {
        try { return Convert.FromBase64String(text ?? ""); }
        catch (FormatException e)
        {
            ErrorReporting.RecordException(e);
            return null;
        }
    }

    /// <summary>JSON text laid out with indents; text that is not JSON comes back as it is.</summary>
    public static string Indented(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            return JsonSerializer.Serialize(doc.RootElement, IndentedOptions);
        }
        catch (JsonException) { return text; }
    }

    private static readonly JsonSerializerOptions IndentedOptions = new()
    {
        WriteIndented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };
}
