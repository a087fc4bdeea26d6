using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Framework.Http;

namespace Zarvo.Korvane;

/// <summary>What the server said of a receipt: grant it, never grant it, or nothing usable came back (try again later).</summary>
public enum ReceiptCheckAnswer { Valid = 0, Refused = 1, NoAnswer = 2 }

/// <summary>One receipt check's outcome: the answer, the server's result text ("valid", "bad_signature", …), and whether the server had seen this transaction from this player before.</summary>
public sealed record ReceiptCheckResult(ReceiptCheckAnswer Answer, string Result, bool Repeat);

/// <summary>
/// Asks the server whether a store receipt may be granted ("POST /store/receipts/verify"). Only a signed answer
/// counts: a reply whose signature does not match the response secret, that is not for the receipt's transaction,
/// or that does not come at all is "no answer", so the purchase waits and is asked about again later; it is never
/// read as a refusal or as a pass. Nothing is logged but the result and the transaction id.
/// </summary>
public sealed class StoreReceiptCheck
{
    public const string VerifyPath = "/receipts/verify";
    public const float TimeoutSeconds = 10f;

    private readonly string url;
    private readonly IHttpAdapter http;
    private readonly string responseSecret;

    /// <param name="storeBaseUrl">The server's store address (<see cref="BackendEndpoints.Store"/>).</param>
    public StoreReceiptCheck(string storeBaseUrl, IHttpAdapter? http = null, KorvaneSettings? settings = null)
    {
        url = storeBaseUrl + VerifyPath;
        this.http = http ?? new HttpAdapterGamixWebRequestImpl(new TaskletContollerImpl(), TimeoutSeconds);
        responseSecret = (settings ?? KorvaneSettings.Current).Get(KorvaneSettings.ResponseSharedSecret, "");
    }

    /// <summary>The check of this run's server, or null when the game runs offline.</summary>
    public static StoreReceiptCheck? ForThisRun() => BackendEndpoints.IsOnline ? new StoreReceiptCheck(BackendEndpoints.Store) : null;

    /// <summary>Checks a receipt shown by a player for a product; the callback runs once, on the main thread.</summary>
    public void Verify(string playerId, string productId, string receipt, Action<ReceiptCheckResult> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        var transaction = StoreReceipts.Parse(receipt, out _)?.TransactionID;
        var body = new JsonObject { ["player_id"] = playerId, ["product_id"] = productId, ["receipt"] = receipt }.ToJsonString();
        var headers = new Dictionary<string, string> { ["Content-Type"] = "application/json" };
        http.Post(url, body, (text, error, _, _, _) =>
        {
            var result = Read(error == HttpError.None ? text : null, transaction);
            EngineLog.Info("[BILLING] receipt check of " + (StoreReceipts.IsPlainTransactionId(transaction) ? transaction : "an unreadable receipt")
                + ": " + result.Answer + " (" + result.Result + ")");
            done(result);
        }, false, headers);
    }

    private ReceiptCheckResult Read(string? text, string? transaction)
    {
        if (string.IsNullOrEmpty(text)) return new(ReceiptCheckAnswer.NoAnswer, "no_answer", false);
        try
        {
            if (JsonNode.Parse(text) is not JsonObject o
                || o["result"] is not JsonValue rv || !rv.TryGetValue(out string? result) || string.IsNullOrEmpty(result)
                || o["responseTimestamp"] is not JsonValue tv || !tv.TryGetValue(out long ts)
                || o["header"] is not JsonValue hv || !hv.TryGetValue(out string? header))
                return new(ReceiptCheckAnswer.NoAnswer, "malformed_answer", false);
            string? answeredFor = o["transaction_id"] is JsonValue xv && xv.TryGetValue(out string? x) ? x : null;
            var signed = RestSignature.ValidationString(responseSecret, ts.ToString(CultureInfo.InvariantCulture), answeredFor ?? "", result);
            if (!RestSignature.Matches(header, signed)) return new(ReceiptCheckAnswer.NoAnswer, "unsigned_answer", false);
            bool repeat = o["repeat"] is JsonValue pv && pv.TryGetValue(out bool p) && p;
            bool valid = o["valid"] is JsonValue vv && vv.TryGetValue(out bool v) && v;
            if (valid && result == StoreReceipts.Name(ReceiptVerdict.Valid))
                return answeredFor is not null && answeredFor == transaction
                    ? new(ReceiptCheckAnswer.Valid, result, repeat)
                    : new(ReceiptCheckAnswer.NoAnswer, "answer_for_another_transaction", false);
            return new(ReceiptCheckAnswer.Refused, result, repeat);
        }
        catch (JsonException)
        {
            return new(ReceiptCheckAnswer.NoAnswer, "malformed_answer", false);
        }
    }
}
