using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Zarvo.Framework.Core;
using Zarvo.Korvane;

namespace Korvane.Server;

/// <summary>
/// The receipt check, "POST /store/receipts/verify" with {"player_id", "product_id", "receipt"}: the receipt must be
/// signed with the store key, be for the product it is shown for, and carry the same transaction id outside as
/// order id inside. A transaction belongs to the first player who shows it: that player gets the same answer every
/// time (a retry after a lost answer is normal), every other player is refused. The answer is signed like the other
/// backend answers, over its timestamp, transaction id and result.
/// </summary>
/// <remarks>Receipts, tokens and signatures are neither logged nor stored: the store keeps a fingerprint of the receipt.</remarks>
internal static class ReceiptRoutes
{
    public const string Path = "/store/receipts/verify";
    public const int MaxIdLength = 128;

    /// <summary>The results besides the receipt verdicts: the transaction is another player's, or this player showed another receipt for it.</summary>
    public const string OwnedByAnotherPlayer = "owned_by_another_player";
    public const string ReceiptMismatch = "receipt_mismatch";

    public static void Map(WebApplication app, ServerStore store, string receiptKey, string responseSecret, Func<DateTimeOffset> clock)
    {
        app.MapPost(Path, async (HttpContext c) =>
        {
            var body = await Routes.ReadObject(c);
            if (body is null) return;
            string? player = Text(body, "player_id"), product = Text(body, "product_id"), receipt = Text(body, "receipt");
            if (player is not { Length: > 0 and <= MaxIdLength } || product is not { Length: > 0 and <= MaxIdLength }
                || receipt is not { Length: > 0 and <= StoreReceipts.MaxReceiptChars })
            {
                await KorvaneServer.Error(c, 400, 10006, "expected {\"player_id\", \"product_id\": 1 to " + MaxIdLength
                    + " characters, \"receipt\": 1 to " + StoreReceipts.MaxReceiptChars + " characters}");
                return;
            }

            var verdict = StoreReceipts.Check(receipt, product, receiptKey, out var facts);
            string? transaction = StoreReceipts.IsPlainTransactionId(facts?.orderId) ? facts!.orderId : null;
            string result;
            bool repeat = false;
            if (verdict != ReceiptVerdict.Valid) result = StoreReceipts.Name(verdict);
            else if (transaction is null) result = StoreReceipts.Name(ReceiptVerdict.Unreadable);
            else
            {
                var claim = store.ClaimTransaction(transaction, player, product, StoreReceipts.Fingerprint(receipt));
                repeat = !claim.First;
                result = claim.Player != player ? OwnedByAnotherPlayer
                    : claim.ReceiptFingerprint != StoreReceipts.Fingerprint(receipt) || claim.Product != product ? ReceiptMismatch
                    : StoreReceipts.Name(ReceiptVerdict.Valid);
            }
            bool valid = result == StoreReceipts.Name(ReceiptVerdict.Valid);
            // Only the result and the transaction id (checked to be plain): never the receipt, its token or its signature.
            if (!valid) app.Logger.LogInformation("receipt refused ({Result}), transaction {Transaction}", result, transaction ?? "unknown");

            long ts = clock().ToUnixTimeSeconds();
            var ts10 = ts.ToString(CultureInfo.InvariantCulture);
            await Routes.Json(c, new JsonObject
            {
                ["responseTimestamp"] = ts, ["status"] = "ok", ["result"] = result, ["valid"] = valid, ["repeat"] = repeat,
                ["transaction_id"] = transaction,
                ["header"] = RestSignature.Sign(RestSignature.ValidationString(responseSecret, ts10, transaction ?? "", result)),
            });
        });
    }

    private static string? Text(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue(out string? s) ? s : null;
}

internal sealed partial class ServerStore
{
    private bool receiptTableMade;

    /// <summary>A transaction's owner as first recorded, and whether this call recorded it.</summary>
    public readonly record struct TransactionClaim(string Player, string Product, string ReceiptFingerprint, bool First);

    private void EnsureReceiptTable()
    {
        if (receiptTableMade) return;
        Execute("CREATE TABLE IF NOT EXISTS store_transactions (transaction_id TEXT PRIMARY KEY, player_id TEXT NOT NULL, product_id TEXT NOT NULL, receipt_fingerprint TEXT NOT NULL, first_seen TEXT NOT NULL);");
        receiptTableMade = true;
    }

    /// <summary>Records a verified transaction for the player unless it is recorded already; either way its first owner.</summary>
    public TransactionClaim ClaimTransaction(string transaction, string player, string product, string receiptFingerprint)
    {
        lock (gate)
        {
            EnsureReceiptTable();
            using (var find = connection.CreateCommand())
            {
                find.CommandText = "SELECT player_id, product_id, receipt_fingerprint FROM store_transactions WHERE transaction_id = @t";
                find.Parameters.AddWithValue("@t", transaction);
                using var r = find.ExecuteReader();
                if (r.Read()) return new TransactionClaim(r.GetString(0), r.GetString(1), r.GetString(2), false);
            }
            using var insert = connection.CreateCommand();
            insert.CommandText = "INSERT INTO store_transactions (transaction_id, player_id, product_id, receipt_fingerprint, first_seen) VALUES (@t, @p, @r, @f, @s)";
            insert.Parameters.AddWithValue("@t", transaction);
            insert.Parameters.AddWithValue("@p", player);
            insert.Parameters.AddWithValue("@r", product);
            insert.Parameters.AddWithValue("@f", receiptFingerprint);
            insert.Parameters.AddWithValue("@s", DateTimeOffset.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            insert.ExecuteNonQuery();
            return new TransactionClaim(player, product, receiptFingerprint, true);
        }
    }

    /// <summary>Every stored transaction row as text, column by column (tests read what is kept).</summary>
    public IReadOnlyList<string[]> TransactionRows()
    {
        lock (gate)
        {
            EnsureReceiptTable();
            using var c = connection.CreateCommand();
            c.CommandText = "SELECT transaction_id, player_id, product_id, receipt_fingerprint, first_seen FROM store_transactions ORDER BY transaction_id";
            using var r = c.ExecuteReader();
            var rows = new List<string[]>();
            while (r.Read()) rows.Add([r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4)]);
            return rows;
        }
    }
}
