/*
 * Checks what offer requests say about the player: the keys AddPayload writes into a request map,
 * the figures computed from InnerMetrics, and the social id CrmHelper finds through
 * ServiceLocator. All of these are read from static state, so a test first sets that state and
 * then calls the helper directly. The constructor gives each test fresh metrics, and Dispose
 * undoes the replaced statics before the host goes.
 */
using Korvane.Engine.Headless;
using Zarvo.Framework.Services;

namespace Zarvo.Korvane.Tests.Offers;

/// <summary>The player attributes that go with every offer request.</summary>
public sealed class OfferAttributeTests : FrameworkTest
{
    private readonly HeadlessHost host = HeadlessHost.Start();

    public OfferAttributeTests()
    {
        InnerMetrics.ResetForTests();
        InnerMetrics.Init(null);
    }

    public override void Dispose()
    {
        // The camp test swaps this static delegate for a fixed answer; without putting the live
        // check back, later tests would inherit that answer.
        VxCRMOfferHelper.InHomeCamp = static () => Game.InHomeCampArea;
        InnerMetrics.ResetForTests();
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Kept without the "request.custom." prefix, which the assertion adds before comparing.
    /// </summary>
    private static readonly string[] CampOnly =
        ["healland", "superlative_resident", "under_highest_resident", "top_marvel_item", "under_highest_marvel_item"];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheCampKeysComeOnlyFromTheHomeCampAndAKeyAlreadyThereIsOverwritten(bool atHome)
    {
        VxCRMOfferHelper.InHomeCamp = () => atHome;
        // Seeded with another value, so the final "android" proves an overwrite and not just an
        // insert.
        var map = new Dictionary<string, object?> { ["request.custom.platform"] = "ios" };
        VxCRMOfferHelper.AddPayload(map);

        Assert.Equal("android", map["request.custom.platform"]);
        foreach (var key in new[] { "ravovidu_power", "is_payer_user", "dollars_spent", "most_recent_spend", "tellimor-id", "gem_count", "user_age",
                     "player_level", "crmoffer_maxprice", "purchased_maxprice", "purchased_avgprice", "purchased_medianprice", "reg_appversion" })
            Assert.True(map.ContainsKey("request.custom." + key), key);
        Assert.True(map.ContainsKey("request.client.appversion"));
        // No board and no creature in this test: the camp keys stay out even at home.
        Assert.DoesNotContain(map.Keys, k => CampOnly.Any(c => k == "request.custom." + c));
    }

    [Theory]
    [InlineData(null, -1)]
    [InlineData(36, 1)]
    [InlineData(47, 1)]
    [InlineData(49, 2)]
    [InlineData(10, 0)]
    public void TheSpendAndAgeDayCountsAreWholeDaysSinceTheirStamps(int? hoursAgo, int days)
    {
        if (hoursAgo is { } h)
        {
            // The stamp lies h hours back, in seconds: 36 gives -129600, a day and a half, which
            // counts as 1. 47 hours is still 1 and 49 is 2, so part days are cut off, not rounded.
            InnerMetrics.MostRecentSpend = new TimeStamp(-h * 3600L, false);
            InnerMetrics.FirstSession = new TimeStamp(-h * 3600L, false);
        }
        // In the null row no stamp is set, and -1 stands for no spend at all.
        Assert.Equal(days, VxCRMOfferHelper.getMostRecentSpend());
        if (hoursAgo is not null) Assert.Equal(days, VxCRMOfferHelper.getDaysPassed());
    }

    [Fact]
    public void APayerIsOneWhoBoughtGemsOrMadeAPurchase()
    {
        Assert.Equal(0, VxCRMOfferHelper.isPayerUser());
        InnerMetrics.GemsPurchased = 10;
        Assert.Equal(1, VxCRMOfferHelper.isPayerUser());
    }

    /// <summary>A Facebook service that only answers whether it is signed in and who it is.</summary>
    public class SignedInFacebook : System.Reflection.DispatchProxy
    {
        public bool LoggedIn;
        public FBUser? Me;

        /// <summary>
        /// Members other than the two named return the default of a value type, or null. Void is
        /// itself a value type but cannot be instantiated, hence its exclusion.
        /// </summary>
        protected override object? Invoke(System.Reflection.MethodInfo? method, object?[]? args) => method?.Name switch
        {
            nameof(IFacebook.IsLoggedIn) => LoggedIn,
            nameof(IFacebook.GetMe) => Me,
            _ => method?.ReturnType is { IsValueType: true } t && t != typeof(void) ? Activator.CreateInstance(t) : null,
        };
    }

    [Theory]
    //          service, signed in, its id → the offer's social id
    [InlineData(false, false, null, null)]
    [InlineData(true, false, "fb-7", null)]          // signed out: its last profile is not sent
    [InlineData(true, true, "fb-7", "fb-7")]
    [InlineData(true, true, " ", null)]              // signed in without an id
    public void OnlyASignedInSocialAccountGivesItsId(bool service, bool loggedIn, string? id, string? expected)
    {
        ServiceLocator.ResetForTests();
        try
        {
            if (service)
            {
                // The generated object implements IFacebook and derives from SignedInFacebook, so
                // the same instance can be cast to set its answers and registered as the service.
                var fb = System.Reflection.DispatchProxy.Create<IFacebook, SignedInFacebook>();
                var fake = (SignedInFacebook)(object)fb;
                fake.LoggedIn = loggedIn;
                fake.Me = new FBUser("Robin", null, "Robin Hill", id, null, null);
                ServiceLocator.Instance.LoadServices([new KeyValuePair<Type, IService>(typeof(IFacebook), fb)], null);
            }
            Assert.Equal(expected, CrmHelper.GetFacebookId());
        }
        finally { ServiceLocator.ResetForTests(); }
    }
}
