/*
 * Buys a consumable from the fake store and has its receipt judged by a StoreReceiptCheck. The
 * constructor loads an empty scene, Buy yields the product and receipt, and Check turns the
 * callback's answer into a return value by stepping the host. The first test uses the check
 * configured for this run; the second puts a scripted HTTP adapter under its own check, so that
 * reply text, signing key and transport error can be varied one at a time.
 */
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Framework.Http;
using Zarvo.Korvane.Tests.Services.Http;

namespace Zarvo.Korvane.Tests.Commerce;

/// <summary>
/// A receipt from the test store checked at the in-process stand-in server: valid for its buyer (again on a retry),
/// refused when replayed by another player or changed; an answer that is unsigned, for another transaction or
/// missing is no answer at all.
/// </summary>
public sealed class StoreReceiptCheckTests : ServerTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test has a store folder of
    /// its own.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("korvane-receiptcheck-").FullName;

    public StoreReceiptCheckTests()
    {
        Scenes.Register("ReceiptProbe", _ => { });
        Scenes.LoadScene("ReceiptProbe");
        Host.Step();
    }

    /// <summary>A purchase paid at the test store: its product and receipt.</summary>
    private (string Product, string Receipt) Buy()
    {
        var store = new FakeStore(folder) { Outcome = FakeStoreOutcome.Buy };
        var listener = new RecordingStoreListener();
        store.Initialize(listener, new StoreConfiguration().AddProduct("gems_pack_1", StoreProductType.Consumable, null, 4.99m));
        Host.Step();
        store.InitiatePurchase(store.products.WithID("gems_pack_1")!);
        Host.Step();
        // The purchase must have reached the listener by the end of the second step; Single fails
        // on none as well as on two.
        var p = Assert.Single(listener.Purchases);
        return (p.Product, p.Receipt);
    }

    private ReceiptCheckResult Check(StoreReceiptCheck check, string player, string product, string receipt)
    {
        ReceiptCheckResult? got = null;
        check.Verify(player, product, receipt, r => got = r);
        // A null result doubles as the "not answered yet" flag. The limit is ten real seconds,
        // because the answer does not depend on the game clock.
        Host.StepUntilReal(() => got is not null, TimeSpan.FromSeconds(10), "the receipt check");
        return got!;
    }

    [Fact]
    public void A_bought_receipt_is_valid_for_its_buyer_and_refused_when_replayed_or_changed()
    {
        var check = StoreReceiptCheck.ForThisRun()!;
        var (product, receipt) = Buy();
        // The order of these three checks counts: the last member is false on player-a's first
        // check and true on the repeat, and player-b comes after both, when the receipt is already
        // taken.
        Assert.Equal(new ReceiptCheckResult(ReceiptCheckAnswer.Valid, "valid", false), Check(check, "player-a", product, receipt));
        Assert.Equal(new ReceiptCheckResult(ReceiptCheckAnswer.Valid, "valid", true), Check(check, "player-a", product, receipt));
        Assert.Equal(ReceiptCheckAnswer.Refused, Check(check, "player-b", product, receipt).Answer);

        var r = StoreReceipts.Parse(receipt, out _)!;
        // Only the signed JSON is changed, while the old signature is kept. The check then asks
        // for gems_pack_9, so the product agrees with the text and the signature is what fails.
        // The next line does the reverse: an intact receipt, but another product asked for.
        var tampered = StoreReceipts.Wrap(r.Store, r.TransactionID, r.androidReceipt!.Json!.Replace("gems_pack_1", "gems_pack_9", StringComparison.Ordinal), r.androidReceipt.Signature);
        Assert.Equal(new ReceiptCheckResult(ReceiptCheckAnswer.Refused, "bad_signature", false), Check(check, "player-a", "gems_pack_9", tampered));
        Assert.Equal(new ReceiptCheckResult(ReceiptCheckAnswer.Refused, "product_mismatch", false), Check(check, "player-a", "gems_pack_2", receipt));

        var token = r.androidReceipt.jsonObject!.purchaseToken!;
        // Neither the purchase token nor the signature may show up in a log message, whichever of
        // the five checks above wrote it.
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains(token) || e.Message.Contains(r.androidReceipt.Signature!));
    }

    [Fact]
    public void An_unsigned_misdirected_or_missing_answer_is_no_answer()
    {
        var (product, receipt) = Buy();
        var transaction = StoreReceipts.Parse(receipt, out _)!.TransactionID!;
        var secret = KorvaneSettings.Current.Get(KorvaneSettings.ResponseSharedSecret)!;
        // The "100" in the signed string has to equal responseTimestamp in the body, and the
        // transaction and result must match too.
        string Answer(string forTransaction, string result, bool valid, string key) =>
            "{\"responseTimestamp\":100,\"status\":\"ok\",\"result\":\"" + result + "\",\"valid\":" + (valid ? "true" : "false")
            + ",\"repeat\":false,\"transaction_id\":\"" + forTransaction + "\",\"header\":\""
            + RestSignature.Sign(RestSignature.ValidationString(key, "100", forTransaction, result)) + "\"}";
        // The "server error" row carries the same text as "signed pass", so the transport error
        // alone turns it into no answer.
        var cases = new (string Name, string Text, HttpError Error, ReceiptCheckAnswer Expected)[]
        {
            ("signed pass", Answer(transaction, "valid", true, secret), HttpError.None, ReceiptCheckAnswer.Valid),
            ("signed refusal", Answer(transaction, "bad_signature", false, secret), HttpError.None, ReceiptCheckAnswer.Refused),
            ("pass signed with another secret", Answer(transaction, "valid", true, "forger"), HttpError.None, ReceiptCheckAnswer.NoAnswer),
            ("pass for another transaction", Answer("GPA.0000-0000-0000-00000", "valid", true, secret), HttpError.None, ReceiptCheckAnswer.NoAnswer),
            ("not JSON", "<html>", HttpError.None, ReceiptCheckAnswer.NoAnswer),
            ("network error", "", HttpError.Network, ReceiptCheckAnswer.NoAnswer),
            ("server error", Answer(transaction, "valid", true, secret), HttpError.Client, ReceiptCheckAnswer.NoAnswer),
        };
        foreach (var (name, text, error, expected) in cases)
        {
            var http = new ScriptedHttpAdapter();
            http.Answer("POST", "http://x/store/receipts/verify", text, error);
            ReceiptCheckResult? got = null;
            // The scripted adapter has answered by the time Verify returns, so the result is read
            // without a host step.
            new StoreReceiptCheck("http://x/store", http).Verify("player-a", product, receipt, r => got = r);
            Assert.True(expected == got!.Answer, name + ": " + got);
        }
    }
}
