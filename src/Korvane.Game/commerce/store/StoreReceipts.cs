using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Zarvo.Korvane;

// The store's receipt: its three records, how it is written and signed, and the checks every reader makes of it.
// This file depends on nothing but the base library: the loopback server compiles the same file, so the store that
// signs a receipt and the server that checks it read one shape and one key.

/// <summary>The receipt as the store hands it over: which store, the transaction, and the store's payload (JSON text).</summary>
#if KORVANE_SERVER
internal
#else
public
#endif
sealed class GamixReceiptObject
{
    public string? Store;
    public string? TransactionID;
    public string? Payload;
    /// <summary>The parsed <see cref="Payload"/>, filled by the parse.</summary>
    public GamixAndroidReceiptPayloadObject? androidReceipt;
}

/// <summary>The store's payload: the purchase data as JSON text and the store's signature over exactly that text.</summary>
#if KORVANE_SERVER
internal
#else
public
#endif
sealed class GamixAndroidReceiptPayloadObject
{
    public string? Json;
    public string? Signature;
    /// <summary>The parsed <see cref="Json"/>, filled by the parse.</summary>
    public GamixAndroidReceiptJsonObject? jsonObject;
}

/// <summary>The purchase data: order, package, product, time, state ("0" is purchased) and the purchase token.</summary>
#if KORVANE_SERVER
internal
#else
public
#endif
sealed class GamixAndroidReceiptJsonObject
{
    public string? orderId;
    public string? packageName;
    public string? productId;
    public string? purchaseTime;
    public string? purchaseState;
    public string? purchaseToken;
}

/// <summary>What a receipt check found. Only <see cref="Valid"/> may be granted.</summary>
#if KORVANE_SERVER
internal
#else
public
#endif
enum ReceiptVerdict
{
    Valid = 0,
    /// <summary>Not a receipt: no JSON, a missing part, a member that is not text, or larger than a receipt can be.</summary>
    Unreadable,
    /// <summary>The signature does not match the purchase data: changed after the store signed it, or never signed by it.</summary>
    BadSignature,
    /// <summary>A signed receipt for another product than the one it is shown for.</summary>
    ProductMismatch,
    /// <summary>The transaction id outside does not match the signed order id inside.</summary>
    TransactionMismatch,
    /// <summary>Signed, but the purchase state is not "purchased".</summary>
    NotPurchased,
}

/// <summary>Reads, writes, signs and checks store receipts.</summary>
#if KORVANE_SERVER
internal
#else
public
#endif
static class StoreReceipts
{
    /// <summary>The longest receipt text read at all; a store receipt is well under a kilobyte.</summary>
    public const int MaxReceiptChars = 16 * 1024;

    /// <summary>The purchase state of a paid purchase.</summary>
    public const string Purchased = "0";

    private static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = 4, AllowTrailingCommas = false };

    /// <summary>
    /// Reads a receipt's three levels. The payload and its purchase data are read only when the level above was; a
    /// receipt without a payload, or with empty purchase data, gives the levels that are there. Null (with the
    /// reason) when the text is not a receipt: not JSON, not an object, a member that is not text, or too large.
    /// </summary>
    public static GamixReceiptObject? Parse(string? text, out string? problem)
    {
        problem = null;
        try
        {
            if (string.IsNullOrEmpty(text)) { problem = "empty receipt"; return null; }
            if (text.Length > MaxReceiptChars) { problem = "receipt larger than " + MaxReceiptChars + " characters"; return null; }
            var receipt = new GamixReceiptObject();
            using (var doc = JsonDocument.Parse(text, ReadOptions))
            {
                var o = Object(doc.RootElement, "receipt");
                receipt.Store = Member(o, "Store");
                receipt.TransactionID = Member(o, "TransactionID");
                receipt.Payload = Member(o, "Payload");
            }
            if (string.IsNullOrEmpty(receipt.Payload)) return receipt;
            var payload = new GamixAndroidReceiptPayloadObject();
            using (var doc = JsonDocument.Parse(receipt.Payload, ReadOptions))
            {
                var o = Object(doc.RootElement, "payload");
                payload.Json = Member(o, "Json");
                payload.Signature = Member(o, "Signature");
            }
            receipt.androidReceipt = payload;
            if (string.IsNullOrEmpty(payload.Json)) return receipt;
            var data = new GamixAndroidReceiptJsonObject();
            using (var doc = JsonDocument.Parse(payload.Json, ReadOptions))
            {
                var o = Object(doc.RootElement, "purchase data");
                data.orderId = Member(o, "orderId");
                data.packageName = Member(o, "packageName");
                data.productId = Member(o, "productId");
                data.purchaseTime = Member(o, "purchaseTime");
                data.purchaseState = Member(o, "purchaseState");
                data.purchaseToken = Member(o, "purchaseToken");
            }
            payload.jsonObject = data;
            return receipt;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            // The message of a JSON error may quote the text, and so the token: name the kind of error only.
            problem ??= "not a receipt (" + e.GetType().Name + ")";
            return null;
        }
    }

    /// <summary>
    /// Writes the receipt of one paid purchase: the purchase data as JSON text, signed with the key, wrapped in the
    /// payload, wrapped in the receipt. The order id is the receipt's transaction id.
    /// </summary>
    public static string Create(string store, string productId, string orderId, string packageName, string purchaseTime, string purchaseToken, string key)
    {
        var json = Write(w =>
        {
            w.WriteString("orderId", orderId);
            w.WriteString("packageName", packageName);
            w.WriteString("productId", productId);
            w.WriteString("purchaseTime", purchaseTime);
            w.WriteString("purchaseState", Purchased);
            w.WriteString("purchaseToken", purchaseToken);
        });
        return Wrap(store, orderId, json, Sign(json, key));
    }

    /// <summary>A receipt around given purchase data and signature, as they stand (for re-wrapping and for tests).</summary>
    public static string Wrap(string? store, string? transactionId, string? json, string? signature)
    {
        var payload = Write(w =>
        {
            w.WriteString("Json", json);
            w.WriteString("Signature", signature);
        });
        return Write(w =>
        {
            w.WriteString("Store", store);
            w.WriteString("TransactionID", transactionId);
            w.WriteString("Payload", payload);
        });
    }

    /// <summary>Base64 of the HMAC-SHA256 of the purchase data's UTF-8 bytes under the key.</summary>
    public static string Sign(string json, string key) =>
        Convert.ToBase64String(HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(json)));

    /// <summary>Whether a signature is the key's over exactly this purchase data (compared in fixed time).</summary>
    public static bool SignatureMatches(string? json, string? signature, string key)
    {
        if (string.IsNullOrEmpty(json) || string.IsNullOrEmpty(signature) || signature.Length > 128) return false;
        var given = new byte[96];
        if (!Convert.TryFromBase64String(signature, given, out int n) || n != 32) return false;
        var wanted = HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(json));
        return CryptographicOperations.FixedTimeEquals(wanted, given.AsSpan(0, n));
    }

    /// <summary>
    /// Checks a receipt shown for a product: readable to its purchase data, signed with the key, for that product,
    /// with the same transaction id outside as order id inside, and paid. The facts are filled whenever the purchase
    /// data could be read (also for a failed check, so the caller can report the transaction id).
    /// </summary>
    public static ReceiptVerdict Check(string? receiptText, string? productId, string key, out GamixAndroidReceiptJsonObject? facts)
    {
        facts = null;
        var receipt = Parse(receiptText, out _);
        if (receipt?.androidReceipt?.jsonObject is not { } data) return ReceiptVerdict.Unreadable;
        facts = data;
        if (!SignatureMatches(receipt.androidReceipt.Json, receipt.androidReceipt.Signature, key)) return ReceiptVerdict.BadSignature;
        if (string.IsNullOrEmpty(productId) || !string.Equals(data.productId, productId, StringComparison.Ordinal)) return ReceiptVerdict.ProductMismatch;
        if (string.IsNullOrEmpty(data.orderId) || !string.Equals(receipt.TransactionID, data.orderId, StringComparison.Ordinal)) return ReceiptVerdict.TransactionMismatch;
        if (data.purchaseState != Purchased) return ReceiptVerdict.NotPurchased;
        return ReceiptVerdict.Valid;
    }

    /// <summary>The text a verdict is reported and answered with ("valid", "bad_signature", …).</summary>
    public static string Name(ReceiptVerdict verdict) => verdict switch
    {
        ReceiptVerdict.Valid => "valid",
        ReceiptVerdict.Unreadable => "unreadable",
        ReceiptVerdict.BadSignature => "bad_signature",
        ReceiptVerdict.ProductMismatch => "product_mismatch",
        ReceiptVerdict.TransactionMismatch => "transaction_mismatch",
        ReceiptVerdict.NotPurchased => "not_purchased",
        _ => "unknown",
    };

    /// <summary>A one-way fingerprint of a secret (a token, a receipt): what may be kept or compared instead of the secret itself.</summary>
    public static string Fingerprint(string? secret) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret ?? "")));

    /// <summary>Whether a transaction id is safe to log and store as it stands: 1 to 64 letters, digits, '.', '-' or '_'.</summary>
    public static bool IsPlainTransactionId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > 64) return false;
        foreach (char c in id)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_')) return false;
        return true;
    }

    private static JsonElement Object(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.Object ? e : throw new FormatException(what + " is not a JSON object");

    /// <summary>A text member, found without regard to case; null when absent or null; anything else than text is refused.</summary>
    private static string? Member(JsonElement o, string name)
    {
        foreach (var m in o.EnumerateObject())
        {
            if (!string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase)) continue;
            return m.Value.ValueKind switch
            {
                JsonValueKind.String => m.Value.GetString(),
                JsonValueKind.Null => null,
                _ => throw new FormatException("the member " + name + " is not text"),
            };
        }
        return null;
    }

    // Nested JSON stays readable: quotes are escaped as \" rather than as \u0022.
    private static readonly JsonWriterOptions WriteOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static string Write(Action<Utf8JsonWriter> body)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriteOptions))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
