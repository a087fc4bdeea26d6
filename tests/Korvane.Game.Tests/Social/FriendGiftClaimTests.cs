namespace Zarvo.Korvane.Tests.Social;

/// <summary>
/// A gift collected again before the server has taken it: while the server's answer is out, or when the server could
/// not be asked, the claim alone keeps the second collect from giving the energy again.
/// </summary>
public sealed class FriendGiftClaimTests : IDisposable
{
    public FriendGiftClaimTests()
    {
        FriendGiftClaims.ResetForTests();
        FriendGiftClaims.SaveNow = () => true;
    }

    public void Dispose() => FriendGiftClaims.ResetForTests();

    public enum Server { Slow, Away }

    [Theory]
    [InlineData(Server.Slow)]
    [InlineData(Server.Away)]
    public void A_gift_collected_twice_before_the_server_took_it_gives_its_energy_once(Server server)
    {
        var held = new List<Action<List<string>?>>();
        FriendGiftClaims.TellServer = (keys, answer) =>
        {
            if (server == Server.Slow) held.Add(answer);
            else answer(null);
        };
        int given = 0;

        Assert.True(FriendGiftClaims.Collect(["gift-1"], n => given += n));
        Assert.False(FriendGiftClaims.Collect(["gift-1"], n => given += n), "the second collect");
        Assert.False(FriendGiftClaims.Collect(["gift-1", "gift-1"], n => given += n), "a list naming it twice");
        Assert.Equal(1, given);
        Assert.Equal(["gift-1"], FriendGiftClaims.Claimed);

        // The server answers (or is reached) at last: it takes the gift, and a list read before that still shows it.
        foreach (var answer in held) answer(["gift-1"]);
        if (server == Server.Away)
        {
            FriendGiftClaims.TellServer = (keys, answer) => answer(keys);
            FriendGiftClaims.Tell();
        }
        Assert.Empty(FriendGiftClaims.Claimed);
        Assert.False(FriendGiftClaims.Collect(["gift-1"], n => given += n), "a collect from a list read before the server took it");
        Assert.Equal(1, given);
    }
}
