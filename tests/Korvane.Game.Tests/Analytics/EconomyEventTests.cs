/*
 * Pins the exact properties, order included, of the discover and economy events that
 * VxAnalyticsHelper sends. The constructor installs a recorder, a test calls a static sender, and
 * Line flattens the recorded event into one string, so a renamed, moved, missing or extra property
 * fails the comparison. The economy cases run from a table whose first text picks the call in a
 * switch and whose second is the expected line. xUnit builds a new instance per test case, but the
 * helper is static, so what a test leaves in it outlives that instance.
 */
using Zarvo.Framework.Services.Analytics;
using Zarvo.Korvane.Tests.Services;

namespace Zarvo.Korvane.Tests.Analytics;

public sealed class EconomyEventTests : ContextTest
{
    private readonly RecordingAnalyticsAdapter recorder;

    public EconomyEventTests() => recorder = RecordingAnalyticsAdapter.Install();

    /// <summary>
    /// Writes a null value as &lt;null&gt;, so that a property without value (level=&lt;null&gt;)
    /// can be told from one with empty text (item=).
    /// </summary>
    private static string Line(RecordedAnalyticsEvent e) => string.Join(",", e.Properties.Select(p => p.Key + "=" + (p.Value ?? "<null>")));

    /// <summary>
    /// The spaces in both names matter: the expected lines read TallOakTree and OakTreeFamily. Item
    /// level 3 and chain position 4 differ, so swapping item_level and item_co would show.
    /// </summary>
    private static MatchObjectDefinition Oak() => new()
    {
        EnglishName = "Tall Oak Tree", EnglishChainName = "Oak Tree Family", BlueprintName = "oak_3", ItemLevel = 3, ChainPosition = 4,
    };

    [Fact]
    public void A_discover_report_made_ahead_is_sent_once_as_one_made_at_the_discovery()
    {
        var oak = Oak();
        var pine = new MatchObjectDefinition { EnglishName = "Pine", EnglishChainName = "Pines", BlueprintName = "pine_1", ItemLevel = 1, ChainPosition = 1 };
        // Sent before anything is prepared, this event is the pattern that the prepared one must
        // match in all but its level.
        VxAnalyticsHelper.SendDiscoverEvent("Level_A", oak, 1234567);
        VxAnalyticsHelper.MakeDiscoverEventsAhead([oak, pine]);
        // Skips the event already sent: preparing two reports must not send either of them.
        Assert.Empty(recorder.Events.Skip(1));
        // The prepared oak report still takes its level from this call, so Level_B appears in it
        // and not a value fixed in advance.
        VxAnalyticsHelper.SendDiscoverEvent("Level_B", oak, 1234567);
        VxAnalyticsHelper.SendDiscoverEvent("Level_C", oak, 7);          // made ahead once: this one is made now
        VxAnalyticsHelper.SendDiscoverEvent(null, pine, 8);
        var lines = recorder.Named("discover").Select(Line).ToList();
        Assert.Equal(new[]
        {
            "level=Level_A,item=TallOakTree,item_level=3,item_fid=OakTreeFamily,item_iid=1234567,item_id=oak_3,item_co=4",
            "level=Level_B,item=TallOakTree,item_level=3,item_fid=OakTreeFamily,item_iid=1234567,item_id=oak_3,item_co=4",
            "level=Level_C,item=TallOakTree,item_level=3,item_fid=OakTreeFamily,item_iid=7,item_id=oak_3,item_co=4",
            "level=<null>,item=Pine,item_level=1,item_fid=Pines,item_iid=8,item_id=pine_1,item_co=1",
        }, lines);
        // Cleanup through an empty list, since reports kept by the static helper could otherwise
        // reach the next test.
        VxAnalyticsHelper.MakeDiscoverEventsAhead([]);
    }

    /// <summary>
    /// Types without a text of their own give an empty string, never an exception, and that holds
    /// for the bare number 31 too. BUY_BUNDLE shows the effect in the event table below: type= with
    /// nothing after it.
    /// </summary>
    [Theory]
    [InlineData(EnumEconSpendType.BUY_STONE, "buy_stone")]
    [InlineData(EnumEconSpendType.EVENT_FINAL_ITEM, "final_item")]
    [InlineData(EnumEconSpendType.BOOSTER_PURCHASE, "booster")]
    [InlineData(EnumEconSpendType.SPEEDUP_CHEST, "")]
    [InlineData(EnumEconSpendType.BUY_BUNDLE, "")]
    [InlineData(EnumEconSpendType.EGG_BANK, "")]
    [InlineData(EnumEconSpendType.CODE_RETURN, "")]
    [InlineData(EnumEconSpendType.MONTH_SIGN_PATCH, "")]
    [InlineData(EnumEconSpendType.WOOLSTACK, "")]
    [InlineData((EnumEconSpendType)31, "")]
    public void Spend_type_texts(EnumEconSpendType type, string text) => Assert.Equal(text, VxAnalyticsHelper.SpendTypeText(type));

    [Theory]
    [InlineData(EnumEconEarnType.BUY_STONE, "stone")]
    [InlineData(EnumEconEarnType.CRM_GIFT_REDEEM, "redeemed_code")]
    [InlineData(EnumEconEarnType.STARTER_PACK, "starter_pack")]
    [InlineData(EnumEconEarnType.DUPLICATE, "duplicate")]
    [InlineData(EnumEconEarnType.GROWTH_REWARD, "")]
    [InlineData(EnumEconEarnType.REBATE, "")]
    public void Earn_type_texts(EnumEconEarnType type, string text) => Assert.Equal(text, VxAnalyticsHelper.EarnTypeText(type));

    /// <summary>
    /// A name that matches no case in the switch sends nothing, so Assert.Single fails instead of
    /// the row passing unnoticed.
    /// </summary>
    public static TheoryData<string, string> Events => new()
    {
        {
            "earn with a definition",
            "currency=gem,type=timed_bundle,level=Level_Home,amount=40,item=TallOakTree,item_level=3,item_fid=OakTreeFamily,item_iid=77,item_id=oak_3,item_co=4"
        },
        { "earn redeemed", "currency=coin,type=redeemed_code,redeemed_code=ABC-1,amount=500" },
        {
            "earn from an offer without definition",
            "currency=stone,type=crm_offer,level=<null>,amount=3,item=,item_level=-1,item_fid=,item_iid=-1,item_id=offer-9,item_co=-1"
        },
        {
            "spend with fallback and shop",
            "currency=rewarded,type=wake_up,level=Level_Home,amount=1,shop_type=gacha,item=Chest,item_level=-1,item_fid=,item_iid=-1,item_id=,item_co=-1"
        },
        {
            "spend with fallback family",
            "currency=gem,type=,level=World_Map,amount=25,item=Chest,item_level=-1,item_fid=chests,item_iid=-1,item_id=,item_co=-1"
        },
        { "gift redeem", "currency=gem,type=redeemed_code,redeemed_gift_id=<null>,amount=10" },
        { "code return", "currency=,type=redeemed_code,redeemed_code=R-2,amount=5" },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Economy_events_carry_their_properties_in_order(string name, string expected)
    {
        switch (name)
        {
            case "earn with a definition":
                VxAnalyticsHelper.SendEconEarnEvent(CurrencyID.Premium, EnumEconEarnType.TIMED_BUNDLE, "Level_Home", Oak(), 77, 40); break;
            case "earn redeemed":
                // Level and definition are passed but absent from the expected line: for this type
                // the code takes the place of level and item fields.
                VxAnalyticsHelper.SendEconEarnEvent(CurrencyID.Emblems, EnumEconEarnType.CRM_GIFT_REDEEM, "Level_Home", Oak(), 77, 500, "ABC-1"); break;
            case "earn from an offer without definition":
                // Without a definition the offer's Id becomes item_id, and the instance number 12
                // is reported as -1.
                VxAnalyticsHelper.SendEconEarnEvent(CurrencyID.Stone, EnumEconEarnType.CRM_OFFER, null, null, 12, 3, offer: new KZCRMOffer { Id = "offer-9" }); break;
            case "spend with fallback and shop":
                // The fallback name fills item, the empty family stays empty, and shop_type comes
                // between amount and the item fields. The next case passes no shop, and there the
                // key is missing altogether.
                VxAnalyticsHelper.SendEconSpendEvent(CurrencyID.Rewarded, EnumEconSpendType.WAKE_UP, "Level_Home", null, 5, 1, "Chest", "", "gacha"); break;
            case "spend with fallback family":
                VxAnalyticsHelper.SendEconSpendEvent(CurrencyID.Premium, EnumEconSpendType.BUY_BUNDLE, "World_Map", null, 5, 25, "Chest", "chests"); break;
            case "gift redeem":
                VxAnalyticsHelper.SendCRMGiftRedeemEconEarnEvent(CurrencyID.Premium, 10, null); break;
            case "code return":
                // This currency has no text, so currency is sent empty while the event still goes
                // out.
                VxAnalyticsHelper.SendCRMCodeReturnEconSpendEvent(CurrencyID.Booster_Bomb, 5, "R-2"); break;
        }
        Assert.Equal(expected, Line(Assert.Single(recorder.Events)));
    }

    [Fact]
    public void A_definition_without_names_gives_empty_texts_and_no_map_is_harmless()
    {
        var data = new Dictionary<string, string>();
        // Null and empty names both end as empty text, while the instance number 3 is still
        // written.
        VxAnalyticsHelper.addItemFields(data, new MatchObjectDefinition { EnglishName = null, EnglishChainName = "", BlueprintName = "" }, 3);
        Assert.Equal(("", "", "", "3"), (data["item"], data["item_fid"], data["item_id"], data["item_iid"]));
        // No assertion is needed: an exception on the null map would fail the test.
        VxAnalyticsHelper.addItemFields(null, Oak(), 1);
    }
}
