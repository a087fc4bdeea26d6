/*
 * Drives CrmBackend directly, without HTTP, through the life of a redeem code and of a mail sent
 * to all players. A claim opens a use for one user and may be repeated with the same answer until
 * CodeReceived closes it; from then on that user gets AlreadyUsed. The tests also cover what a
 * seed file may bring in and how a database with an older table of uses is read. Each test works
 * on its own directory and database, with the redeem clock held at a fixed time.
 */
namespace Korvane.Server.Tests;

/// <summary>The stand-in server's codes: single use per player, end times, largest amounts, and gifts for every player.</summary>
public sealed class RedeemServerTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("korvane-redeem-").FullName;
    private readonly CrmBackend crm;

    public RedeemServerTests()
    {
        crm = new CrmBackend(Path.Combine(dir, "crm.db"));
        // A fixed time makes the end times exact: 1_999_999_999 is one second past, while the seed
        // file's 2_100_000_000 is still to come.
        crm.RedeemClock = () => DateTimeOffset.FromUnixTimeSeconds(2_000_000_000);
    }

    public void Dispose() => crm.Dispose();

    [Fact]
    public void ACodeAnswersEachPlayerOnceWithinItsLimits()
    {
        crm.AddCode("GEMS2026", "melvar_gem", 50);
        crm.AddCode("OLDCODE1", "melvar_gem", 50);
        // SetCodeLimits takes the end time and then the largest amount, and null leaves that limit
        // out. This code can thus fail only on its time, and CAPPED01 below only on its amount.
        crm.SetCodeLimits("OLDCODE1", 1_999_999_999, null);
        crm.AddCode("TOOMANY1", "melvar_gem", 900_000);
        crm.AddCode("COINMAX1", "melvar_coin", int.MaxValue);
        crm.AddCode("CAPPED01", "melvar_coin", 600);
        crm.SetCodeLimits("CAPPED01", null, 500);

        Assert.Equal((CodeClaim.Granted, "melvar_gem", 50), crm.ClaimCode("GEMS2026", "u1"));
        // Needed for the next line: without it the use would still be open and u1 would be granted
        // the same 50 again.
        crm.CodeReceived("GEMS2026", "u1");
        Assert.Equal(CodeClaim.AlreadyUsed, crm.ClaimCode("GEMS2026", "u1").Result);
        Assert.Equal(CodeClaim.Granted, crm.ClaimCode("GEMS2026", "u2").Result);
        // One use each for u1 and u2; u1's refused second claim is not counted.
        Assert.Equal(2, crm.CodeUses("GEMS2026"));
        Assert.Equal(CodeClaim.Expired, crm.ClaimCode("OLDCODE1", "u1").Result);
        // TOOMANY1 and COINMAX1 have no limit of their own and are stopped by the backend's
        // general bounds. CAPPED01 is stopped by its own: 600 is over the 500 set for it.
        Assert.Equal(CodeClaim.AmountTooLarge, crm.ClaimCode("TOOMANY1", "u1").Result);
        Assert.Equal(CodeClaim.AmountTooLarge, crm.ClaimCode("COINMAX1", "u1").Result);
        Assert.Equal(CodeClaim.AmountTooLarge, crm.ClaimCode("CAPPED01", "u1").Result);
        Assert.Equal(CodeClaim.NoSuchCode, crm.ClaimCode("NOSUCH00", "u1").Result);
        // Refusals are not uses.
        Assert.Equal(0, crm.CodeUses("OLDCODE1"));
    }

    [Fact]
    public void AGiftForEveryPlayerReachesEachPlayerOnceAndStaysReceived()
    {
        crm.AddMailForEveryone("{\"id\":\"welcome\",\"product\":\"melvar_gem\",\"amount\":5}");
        crm.DeliverMailsForEveryone("u1");
        // The repeated call is the point: delivery may run again for the same user without harm.
        crm.DeliverMailsForEveryone("u1");
        crm.DeliverMailsForEveryone("u2");
        // Each player's copy gets its own id, the mail's id followed by a hyphen and the user id,
        // so marking u1's copy leaves u2's alone.
        Assert.NotNull(crm.MailState("welcome-u1"));
        Assert.NotNull(crm.MailState("welcome-u2"));
        // The id is given only in the second list, the received one, yet both flags end up true.
        // The delivery after it must not put the copy back to unreceived.
        crm.MarkMails("u1", [], ["welcome-u1"]);
        crm.DeliverMailsForEveryone("u1");
        Assert.Equal((true, true), crm.MailState("welcome-u1"));
    }

    /// <summary>
    /// A seed file's records are held to the game's bounds: each bad code or mail is refused with its id and reason,
    /// and the others are seeded.
    /// </summary>
    [Fact]
    public void ASeedFilesBadCodesAndMailsAreRefusedOutLoudAndTheRestSeeded()
    {
        var refused = new List<string>();
        // Set before SeedFromFile, since the refusals are reported through it while the file is
        // being read.
        crm.SeedRefused = refused.Add;
        // Ten thousand rows make one mail too large; the refusal is expected to state that count.
        var payloads = string.Join(",", Enumerable.Range(0, 10_000).Select(_ => "{\"id\":\"Coin_1\",\"amount\":1}"));
        var seed = Path.Combine(dir, "seed.json");
        // GEMS9999 has an ordinary amount of 50 and is refused for its maxAmount alone. The two
        // mails called "twice" belong to different users, so ids must be unique across the whole
        // file and not just per user.
        File.WriteAllText(seed, "{\"codes\":["
            + "{\"code\":\"GOODCODE\",\"product\":\"melvar_coin\",\"amount\":500,\"expiresAt\":2100000000},"
            + "{\"code\":\"YEAR9999\",\"product\":\"melvar_coin\",\"amount\":5,\"expiresAt\":253402300799},"
            + "{\"code\":\"INTMAX01\",\"product\":\"melvar_coin\",\"amount\":2147483647,\"maxAmount\":2147483647},"
            + "{\"code\":\"GEMS9999\",\"product\":\"melvar_gem\",\"amount\":50,\"maxAmount\":2000000}],"
            + "\"mails\":["
            + "{\"userId\":\"u1\",\"mail\":{\"id\":\"twice\",\"product\":\"melvar_gem\",\"amount\":5}},"
            + "{\"userId\":\"u1\",\"mail\":{\"id\":\"many\",\"product\":\"melvar_item\",\"payload\":[" + payloads + "]}},"
            + "{\"userId\":\"u1\",\"mail\":{\"id\":\"fine\",\"product\":\"melvar_gem\",\"amount\":5}},"
            + "{\"userId\":\"u2\",\"mail\":{\"id\":\"twice\",\"product\":\"melvar_gem\",\"amount\":500}}]}");

        crm.SeedFromFile(seed);

        Assert.Equal((CodeClaim.Granted, "melvar_coin", 500), crm.ClaimCode("GOODCODE", "u1"));
        // NoSuchCode, rather than Expired or AmountTooLarge, shows that refused codes were not
        // stored at all.
        foreach (var code in new[] { "YEAR9999", "INTMAX01", "GEMS9999" }) Assert.Equal(CodeClaim.NoSuchCode, crm.ClaimCode(code, "u1").Result);
        Assert.NotNull(crm.MailState("fine"));
        // Neither of the two mails sharing an id is kept; the first one listed does not win.
        Assert.Null(crm.MailState("twice"));
        Assert.Null(crm.MailState("many"));
        // Three codes, the oversized mail and both mails named "twice" make six: a shared id is
        // reported once for each record that has it.
        Assert.Equal(6, refused.Count);
        Assert.Contains(refused, l => l.Contains("'YEAR9999'") && l.Contains("2100-01-01"));
        Assert.Contains(refused, l => l.Contains("'INTMAX01'") && l.Contains("2147483647"));
        Assert.Contains(refused, l => l.Contains("'GEMS9999'") && l.Contains("largest amount"));
        Assert.Equal(2, refused.Count(l => l.Contains("'twice' is listed more than once")));
        Assert.Contains(refused, l => l.Contains("'many'") && l.Contains("10000 payload rows"));
    }

    /// <summary>
    /// A game killed between the code's answer and the save of its grant asks again: until it says the grant is saved
    /// the same user gets the same use's answer (one use, counted once); once it has, the code is used for that user.
    /// Another user's own use is untouched.
    /// </summary>
    [Fact]
    public void ACodesUseAnswersAgainUntilTheGameSaysItsGrantIsSaved()
    {
        crm.AddCode("KILLED01", "melvar_gem", 40);
        Assert.Equal((CodeClaim.Granted, "melvar_gem", 40), crm.ClaimCode("KILLED01", "u1"));
        Assert.Equal((CodeClaim.Granted, "melvar_gem", 40), crm.ClaimCode("KILLED01", "u1"));
        Assert.Equal(CodeClaim.Granted, crm.ClaimCode("KILLED01", "u2").Result);
        // Three claims but two uses, because u1's second claim returned the use already open.
        Assert.Equal(2, crm.CodeUses("KILLED01"));

        Assert.Equal(("melvar_gem", 40), crm.CodeReceived("KILLED01", "u1"));
        // Confirming twice gives the same product and amount, so a game that missed the first
        // reply can simply send it again.
        Assert.Equal(("melvar_gem", 40), crm.CodeReceived("KILLED01", "u1"));
        Assert.Equal(CodeClaim.AlreadyUsed, crm.ClaimCode("KILLED01", "u1").Result);
        Assert.True(crm.CodeUseOpen("KILLED01", "u2"));
        // Null means there is no use to confirm: u3 did not claim this code, and the code on the
        // next line does not exist.
        Assert.Null(crm.CodeReceived("KILLED01", "u3"));
        Assert.Null(crm.CodeReceived("NOSUCH00", "u1"));
    }

    /// <summary>A server data file from before uses waited for the game's word: its uses stay used.</summary>
    [Fact]
    public void UsesStoredBeforeTheyCouldWaitStayUsed()
    {
        var path = Path.Combine(dir, "old.db");
        // The backend creates the file and the code, and is disposed before the table is swapped
        // underneath it. This is a separate database from the one the field crm has open.
        using (var old = new CrmBackend(path)) old.AddCode("OLDUSE01", "melvar_gem", 40);
        using (var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + path))
        {
            db.Open();
            using var c = db.CreateCommand();
            // This form of the table records only code, user and time, with nothing to say whether
            // a use is open or confirmed.
            c.CommandText = "DROP TABLE IF EXISTS crm_code_uses; CREATE TABLE crm_code_uses (code TEXT NOT NULL, user_id TEXT NOT NULL, used_at INTEGER NOT NULL, PRIMARY KEY (code, user_id));"
                + "INSERT INTO crm_code_uses VALUES ('OLDUSE01', 'u1', 1);";
            c.ExecuteNonQuery();
        }
        // Microsoft.Data.Sqlite keeps closed connections in a pool, and those can still hold the
        // file open; clearing it lets the backend start on the file afresh.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        using var reopened = new CrmBackend(path);
        // A stored use without a confirmed mark counts as confirmed, so u1 is not granted the code
        // again. The u2 claim shows that new uses can still be written to the same database.
        Assert.Equal(CodeClaim.AlreadyUsed, reopened.ClaimCode("OLDUSE01", "u1").Result);
        Assert.Equal(CodeClaim.Granted, reopened.ClaimCode("OLDUSE01", "u2").Result);
    }
}
