namespace Korvane.Server.Tests;

/// <summary>The stand-in server's codes: single use per player, end times, largest amounts, and gifts for every player.</summary>
public sealed class RedeemServerTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("korvane-redeem-").FullName;
    private readonly CrmBackend crm;

    public RedeemServerTests()
    {
        crm = new CrmBackend(Path.Combine(dir, "crm.db"));
        crm.RedeemClock = () => DateTimeOffset.FromUnixTimeSeconds(2_000_000_000);
    }

    public void Dispose() => crm.Dispose();

    [Fact]
    public void ACodeAnswersEachPlayerOnceWithinItsLimits()
    {
        crm.AddCode("GEMS2026", "melvar_gem", 50);
        crm.AddCode("OLDCODE1", "melvar_gem", 50);
        crm.SetCodeLimits("OLDCODE1", 1_999_999_999, null);
        crm.AddCode("TOOMANY1", "melvar_gem", 900_000);
        crm.AddCode("COINMAX1", "melvar_coin", int.MaxValue);
        crm.AddCode("CAPPED01", "melvar_coin", 600);
        crm.SetCodeLimits("CAPPED01", null, 500);

        Assert.Equal((CodeClaim.Granted, "melvar_gem", 50), crm.ClaimCode("GEMS2026", "u1"));
        Assert.Equal(CodeClaim.AlreadyUsed, crm.ClaimCode("GEMS2026", "u1").Result);
        Assert.Equal(CodeClaim.Granted, crm.ClaimCode("GEMS2026", "u2").Result);
        Assert.Equal(2, crm.CodeUses("GEMS2026"));
        Assert.Equal(CodeClaim.Expired, crm.ClaimCode("OLDCODE1", "u1").Result);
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
        crm.DeliverMailsForEveryone("u1");
        crm.DeliverMailsForEveryone("u2");
        Assert.NotNull(crm.MailState("welcome-u1"));
        Assert.NotNull(crm.MailState("welcome-u2"));
        crm.MarkMails("u1", [], ["welcome-u1"]);
        crm.DeliverMailsForEveryone("u1");
        Assert.Equal((true, true), crm.MailState("welcome-u1"));
    }
}
