/*
 * Posts store receipts to the verify endpoint of a running server and checks both the answer and
 * what the server keeps. Receipt builds a correctly signed receipt, Tampered alters one while
 * keeping its signature, and Verify sends it and checks that the answer itself is signed before
 * handing it back. A refused receipt is still an HTTP 200 with the reason in "result"; only a
 * request lacking its texts gets a 400. Each test has its own server and data directory, so the
 * transaction rows it counts are its own.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Zarvo.Framework.Core;
using Zarvo.Korvane;

namespace Korvane.Server.Tests;

/// <summary>
/// The receipt check: a store-signed receipt for the product shown passes; a changed, foreign, mislabelled or broken
/// receipt is refused; a transaction is its first player's, who gets the same answer again, and nobody else's.
/// </summary>
public sealed class ReceiptRouteTests : IAsyncLifetime
{
    /// <summary>
    /// Distinctive on purpose, as the tests search the stored rows and the raw database files for
    /// this text.
    /// </summary>
    private const string Token = "tok_SECRET_purchase_token_0123456789abcdef";
    private RunningServer server = null!;
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private static readonly KorvaneSettings Settings = KorvaneSettings.Current;
    private static string Key => Settings.Get(KorvaneSettings.StoreReceiptKey)!;

    private readonly string dir = Directory.CreateTempSubdirectory("korvane-receipts-").FullName;

    public async Task InitializeAsync() =>
        server = await KorvaneServer.StartAsync(new ServerOptions { Port = 0, DataDir = dir });

    public async Task DisposeAsync()
    {
        http.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>
    /// The defaults describe one purchase, so two calls without arguments stand for the same
    /// transaction. Passing another key gives a receipt that is well formed but whose signature
    /// does not fit the store key.
    /// </summary>
    private static string Receipt(string product = "gems_pack_1", string order = "GPA.1111-2222-3333-44444", string? key = null) =>
        StoreReceipts.Create("GooglePlay", product, order, "com.zarvo.korvane", "1767000000000", Token, key ?? Key);

    /// <summary>
    /// Fails on anything but a 200 or on a wrongly signed answer, so the tests using it cover the
    /// answer's signature for refusals as well as for valid receipts. An answer without a
    /// transaction id, as an unreadable receipt may give, is signed with an empty text in its
    /// place.
    /// </summary>
    private async Task<JsonObject> Verify(string player, string product, string receipt)
    {
        var body = new JsonObject { ["player_id"] = player, ["product_id"] = product, ["receipt"] = receipt }.ToJsonString();
        using var response = await http.PostAsync(server.Url + "/store/receipts/verify", new StringContent(body, Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var answer = (JsonObject)JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        // Every answer is signed over its timestamp, transaction and result with the backend's response secret.
        var signed = RestSignature.ValidationString(Settings.Get(KorvaneSettings.ResponseSharedSecret)!,
            answer["responseTimestamp"]!.GetValue<long>().ToString(System.Globalization.CultureInfo.InvariantCulture),
            answer["transaction_id"]?.GetValue<string>() ?? "", answer["result"]!.GetValue<string>());
        Assert.True(RestSignature.Matches(answer["header"]!.GetValue<string>(), signed));
        return answer;
    }

    /// <summary>The receipt with its purchase data changed after signing (signature kept).</summary>
    private static string Tampered(string receipt, string from, string to)
    {
        // Only the inner JSON is replaced; store, transaction id and signature are carried over,
        // so the signature is the part that no longer fits.
        var r = StoreReceipts.Parse(receipt, out _)!;
        return StoreReceipts.Wrap(r.Store, r.TransactionID, r.androidReceipt!.Json!.Replace(from, to, StringComparison.Ordinal), r.androidReceipt.Signature);
    }

    [Fact]
    public async Task A_valid_receipt_is_its_first_players_and_the_same_answer_comes_again()
    {
        var receipt = Receipt();
        var first = await Verify("player-a", "gems_pack_1", receipt);
        Assert.Equal("valid", first["result"]!.GetValue<string>());
        Assert.True(first["valid"]!.GetValue<bool>());
        Assert.False(first["repeat"]!.GetValue<bool>());
        Assert.Equal("GPA.1111-2222-3333-44444", first["transaction_id"]!.GetValue<string>());

        // The repeat flag is what tells a second showing from the first: the result stays "valid",
        // and only "repeat" turns from false to true.
        var again = await Verify("player-a", "gems_pack_1", receipt);
        Assert.Equal("valid", again["result"]!.GetValue<string>());
        Assert.True(again["repeat"]!.GetValue<bool>());

        // Replayed by someone else: refused, and the transaction stays the first player's.
        var replay = await Verify("player-b", "gems_pack_1", receipt);
        Assert.Equal(ReceiptRoutes.OwnedByAnotherPlayer, replay["result"]!.GetValue<string>());
        Assert.False(replay["valid"]!.GetValue<bool>());
        Assert.Equal("valid", (await Verify("player-a", "gems_pack_1", receipt))["result"]!.GetValue<string>());

        // Kept: the transaction, its player and product and a fingerprint; never the receipt, its token or signature.
        var row = Assert.Single(server.Store.TransactionRows());
        Assert.Equal(["GPA.1111-2222-3333-44444", "player-a", "gems_pack_1"], row[..3]);
        var signature = StoreReceipts.Parse(receipt, out _)!.androidReceipt!.Signature!;
        foreach (var cell in row)
        {
            Assert.DoesNotContain(Token, cell);
            Assert.DoesNotContain(signature, cell);
        }
        // The pattern also takes in the side files SQLite may keep next to the database, such as a
        // journal or write-ahead log, where written data can sit before it reaches the main file.
        foreach (var file in Directory.GetFiles(dir, "korvane-server.db*"))
            Assert.DoesNotContain(Token, await ReadShared(file));
    }

    [Fact]
    public async Task Changed_foreign_mislabelled_and_broken_receipts_are_refused_and_recorded_for_nobody()
    {
        var good = Receipt();
        var r = StoreReceipts.Parse(good, out _)!;
        // Each case breaks one thing so that the expected reason is the one reached. In the first,
        // the request asks for gems_pack_9 just as the altered receipt says, which leaves the
        // signature as the only mismatch. In "shown for another product" the receipt is untouched
        // and only the request differs. In the changed transaction id, the signed JSON still holds
        // the order ending in 44444 while the wrapper says 99999.
        var cases = new (string Name, string Product, string Receipt, string Result)[]
        {
            ("product changed after signing", "gems_pack_9", Tampered(good, "gems_pack_1", "gems_pack_9"), "bad_signature"),
            ("token changed after signing", "gems_pack_1", Tampered(good, Token, Token + "x"), "bad_signature"),
            ("signed with another key", "gems_pack_1", Receipt(key: "not-the-store-key"), "bad_signature"),
            ("no signature", "gems_pack_1", StoreReceipts.Wrap(r.Store, r.TransactionID, r.androidReceipt!.Json, null), "bad_signature"),
            ("shown for another product", "gems_pack_2", good, "product_mismatch"),
            ("transaction id outside changed", "gems_pack_1", StoreReceipts.Wrap(r.Store, "GPA.9999-9999-9999-99999", r.androidReceipt.Json, r.androidReceipt.Signature), "transaction_mismatch"),
            ("not JSON", "gems_pack_1", "{not json", "unreadable"),
            ("no payload", "gems_pack_1", "{\"Store\":\"GooglePlay\",\"TransactionID\":\"GPA.1\"}", "unreadable"),
            ("payload not JSON", "gems_pack_1", "{\"Store\":\"GooglePlay\",\"TransactionID\":\"GPA.1\",\"Payload\":\"oops\"}", "unreadable"),
        };
        foreach (var (name, product, receipt, result) in cases)
        {
            var answer = await Verify("player-a", product, receipt);
            // Assert.True is used for its message: it names the failing case and the result that
            // came, which a plain comparison inside the loop would not show.
            Assert.True(result == answer["result"]!.GetValue<string>(), name + ": " + answer["result"]);
            Assert.False(answer["valid"]!.GetValue<bool>(), name);
        }
        // No refusal may claim the transaction. Several cases carry the genuine order id, so a row
        // left by one of them could spoil the valid check that follows.
        Assert.Empty(server.Store.TransactionRows());
        // The genuine receipt still goes through afterwards.
        Assert.Equal("valid", (await Verify("player-a", "gems_pack_1", good))["result"]!.GetValue<string>());
    }

    /// <summary>
    /// The bodies are, in turn, a missing player_id, an empty one, a receipt that is a number, and
    /// an array instead of an object. They are posted directly because Verify insists on a 200 and
    /// a signed answer.
    /// </summary>
    [Theory]
    [InlineData("{\"product_id\":\"p\",\"receipt\":\"r\"}")]
    [InlineData("{\"player_id\":\"\",\"product_id\":\"p\",\"receipt\":\"r\"}")]
    [InlineData("{\"player_id\":\"a\",\"product_id\":\"p\",\"receipt\":5}")]
    [InlineData("[1]")]
    public async Task A_request_without_its_three_texts_gets_a_400(string body)
    {
        using var response = await http.PostAsync(server.Url + "/store/receipts/verify", new StringContent(body, Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains("\"status\":\"error\"", await response.Content.ReadAsStringAsync());
    }

    private static async Task<string> ReadShared(string path)
    {
        // The server still has the database open, so the file must be opened with sharing for
        // writing and deletion, or the read could fail on a sharing conflict.
        await using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        // Latin-1 turns each byte into exactly one character, so ASCII text stays findable among
        // the binary pages and no byte is rejected.
        using var reader = new StreamReader(f, Encoding.Latin1);
        return await reader.ReadToEndAsync();
    }
}
