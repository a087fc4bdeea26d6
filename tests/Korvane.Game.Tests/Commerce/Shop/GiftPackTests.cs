/*
 * Checks the gift pack table, the sign-in bag of the day, the three-and-one purchase rules and the
 * clone bag's stamp and countdown without opening a view. Sheets are built as tab-separated text
 * and loaded into the static GiftPackManager, which the tests then query by pack name, enum value
 * or day. The purchase test replaces the manager's queue, popup and cart hooks with recorders or a
 * throwing delegate, so the branch taken shows in what they received. Since the manager and the
 * views keep static state, both classes reset it before and after each test, and countdown tests
 * set the clock through the views' Now delegates.
 */
using P = Zarvo.Korvane.PremiumCurrencyPackDefinition;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane.Tests.Commerce.ShopCatalogues;

/// <summary>The gift packs' table (gaps between rewards, broken rows), the check-in bag of the day and the value line.</summary>
public sealed class GiftPackTests : ShopTest
{
    public GiftPackTests() => GiftPackManager.ResetForTests();

    public override void Dispose()
    {
        GiftPackManager.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Builds a line as wide as the table: the type goes in column 0 and the cells follow from
    /// column 1, the rest staying empty. For example Row("5", "", "Coin_1", "1") puts Coin_1 in
    /// column 2 and its count in column 3. More cells than columns would run past the array and
    /// throw.
    /// </summary>
    private static string Row(string type, params string[] cells)
    {
        var r = new string[GiftPackManager.ColumnNames.Count];
        Array.Fill(r, "");
        r[0] = type;
        for (int i = 0; i < cells.Length; i++) r[i + 1] = cells[i];
        return string.Join('\t', r);
    }

    private static ExcelTextDataObject Packs(params string[] rows) =>
        Table(GiftPackManager.k_TableName, rows.Prepend(string.Join('\t', GiftPackManager.ColumnNames)).ToArray());

    [Fact]
    public void ARowListsItsFilledRewardsInOrderAndBrokenRowsAreSkipped()
    {
        // The first row leaves its second reward pair empty and gives "x" as the count of Gem_2,
        // so the gap closes up and the unreadable count becomes 0 without costing the row. The
        // later row of the same type does not replace it, as the reward list below shows.
        GiftPackManager.LoadSheet(Packs(
            Row("threeAndOnePack1", "", "Coin_4", "2", "", "", "Gem_2", "x", "", "", "", "", "", "", "4.99", "19.99"),
            Row("threeAndOnePack1", "", "Coin_1", "1"),   // a second row of the type
            Row("threeAndOnePack9", "", "Coin_1", "1"),   // no such pack
            Row("5", "", "Coin_1", "1"),                  // a number is no pack name
            Row("", "", "Coin_1", "1"),                   // no type: skipped quietly
            Row("sevenDaySignInPack2", "30", "Satchel_2", "1")));

        var pack = GiftPackManager.GetGiftPackRewards("threeAndOnePack1")!;
        Assert.Equal(new[] { "Coin_4", "Gem_2" }, pack.Rewards);
        Assert.Equal(new[] { 2, 0 }, pack.RewardsNum);
        // 19.99 / 4.99 is about 4.006, or 400.6 percent, which is shown as 401%.
        Assert.Equal("401%", pack.ValuePercent);
        // The 30 stands in the column right after the type, apart from the reward pairs. The
        // lookup takes the enum value here and the pack's name above.
        Assert.Equal(30, GiftPackManager.GetGiftPackRewards(GiftPackType.sevenDaySignInPack2)!.GemsCount);
        Assert.Equal(2, GiftPackManager.GiftPackDatas.Count);
        // Enum parsing in .NET accepts digits as a value, so a numeric name has to be turned away
        // separately, both at load and at lookup.
        Assert.Null(GiftPackManager.GetGiftPackRewards("5"));
    }

    /// <summary>
    /// Before the claim the day's bag has index day - 1, after it index day, and yesterday's is one
    /// lower. Day 3 unclaimed gives 2 and 1; day 3 claimed gives 3 and 2.
    /// </summary>
    [Theory]
    [InlineData(3, false, GiftPackType.sevenDaySignInPack2, GiftPackType.sevenDaySignInPack1)]
    [InlineData(3, true, GiftPackType.sevenDaySignInPack3, GiftPackType.sevenDaySignInPack2)]
    [InlineData(1, true, GiftPackType.sevenDaySignInPack1, GiftPackType.sevenDaySignInPack0)]
    public void TodaysBagFollowsTheSignInDayAndItsClaim(int day, bool claimed, GiftPackType today, GiftPackType yesterday)
    {
        // Loads packs 0 to 7, so that a wrong index would find a wrong bag rather than none.
        GiftPackManager.LoadSheet(Packs(Enumerable.Range(0, 8).Select(i => Row("sevenDaySignInPack" + i, "", "Coin_1", "1")).ToArray()));

        GiftPackManager.GetGiftData(day, claimed);

        Assert.Equal(today, GiftPackManager.dataToday!.GiftPackType);
        Assert.Equal(yesterday, GiftPackManager.dataYesterday!.GiftPackType);
    }

    [Fact]
    public void TheFirstDayBeforeItsClaimChangesNothingAndIndexesOutsideTheWeekHaveNoBag()
    {
        // Following the pattern of the other cases, day 1 unclaimed would put yesterday at index
        // -1, which has no bag.
        GiftPackManager.GetGiftData(1, false);
        Assert.Null(GiftPackManager.dataToday);
        Assert.Equal(GiftPackType.None, GiftPackManager.GetRewardTypeByIndex(8));
        Assert.Equal(GiftPackType.None, GiftPackManager.GetRewardTypeByIndex(-1));
        Assert.Equal(GiftPackType.sevenDaySignInPack7, GiftPackManager.GetRewardTypeByIndex(7));
    }
}

/// <summary>
/// The three-and-one gift without a camp: a pack bought away from home (gems credited, objects queued for home), the
/// free pack's rule, the saved claims with their faults dropped, and the clone gift bag's value stamp and countdown.
/// </summary>
public sealed class ThreeAndOneRuleTests : ShopTest
{
    public ThreeAndOneRuleTests() => GiftPackManager.ResetForTests();

    public override void Dispose()
    {
        GiftPackManager.ResetForTests();
        CloneGiftBagManager.ResetForTests();
        // The countdown test replaces this static clock, so the service time is put back for
        // whatever runs next.
        CloneGiftBagView.Now = static () => Zarvo.Framework.Core.VxDate.ServiceUtcStamp;
        base.Dispose();
    }

    [Fact]
    public void APackBoughtAwayFromHomeCreditsItsGemsAndQueuesItsObjectsForHome()
    {
        Kinds("Coin_4", "Gem_2");
        // The gems come from a reward pair naming ResourceIcon_Premium, with the gems column left
        // empty, so this covers a currency icon being credited instead of queued as an object.
        GiftPackManager.LoadSheet(Table(GiftPackManager.k_TableName, string.Join('\t', GiftPackManager.ColumnNames),
            "threeAndOnePack1\t\tResourceIcon_Premium\t7\tCoin_4\t2\tGem_2\t1\t\t\t\t\t\t\t0.99\t4.99"));
        var queued = new List<string>();
        var followUps = new List<PopupDefinition>();
        GiftPackManager.QueueForHome = queued.Add;
        GiftPackManager.StackFollowUp = followUps.Add;
        // Throws when called, so a grant that took the home branch would fail the test at once.
        GiftPackManager.DropIntoShopCart = (_, _) => throw new InvalidOperationException("away from home nothing goes into the cart");
        int before = Currencies.Premium;

        // States the precondition on which the choice between queue and cart depends.
        Assert.False(Game.InAHomeArea);
        GiftPackManager.GrantThreeAndOne(new P { GamixID = "threeAndOnePack1", SaveID = "threeAndOnePack1" });

        Assert.Equal(before + 7, Currencies.Premium);
        // The queue takes one entry per object, not a name with a count: two Coin_4 become two
        // entries.
        Assert.Equal(new[] { "Coin_4", "Coin_4", "Gem_2" }, queued);
        Assert.Equal(new[] { 1 }, ThreeAndOneView.ClaimIndexs);
        Assert.IsType<GeneralRewardPopupDefiniton>(Assert.Single(followUps));
        // Not asked back (the purchase came from elsewhere): the gem menu follows.
        DrawnObject.InvokeAwardCompleteAction();
        Assert.IsType<NewPremiumCurrencyDefinition>(followUps[^1]);
        // Pack 1 is already claimed and pack 4 has no row in this sheet; both grants throw before
        // crediting anything, as the unchanged gem count confirms.
        Assert.Throws<PurchaseNotAvailableException>(() => GiftPackManager.GrantThreeAndOne(new P { GamixID = "threeAndOnePack1", SaveID = "threeAndOnePack1" }));
        Assert.Throws<PurchaseNotAvailableException>(() => GiftPackManager.GrantThreeAndOne(new P { GamixID = "threeAndOnePack4", SaveID = "threeAndOnePack4" }));
        Assert.Equal(before + 7, Currencies.Premium);
    }

    /// <summary>
    /// The order of the claims does not matter. Index 4 is the free pack itself, so its presence
    /// closes the offer again.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, true)]
    [InlineData(new[] { 3, 1, 2 }, true)]
    [InlineData(new[] { 1, 2 }, false)]
    [InlineData(new[] { 1, 2, 3, 4 }, false)]
    [InlineData(new int[0], false)]
    public void TheFreePackOpensOnlyWithTheThreeOthersClaimedAndItselfNot(int[] claimed, bool free)
    {
        ThreeAndOneView.ClaimIndexs.AddRange(claimed);
        Assert.Equal(free, ThreeAndOneView.CanClaimFree);
        // The claim method checks the rule itself and does not rely on a caller having asked
        // CanClaimFree.
        if (!free) Assert.False(GiftPackManager.ClaimFreeThreeAndOne());
    }

    [Fact]
    public void SavedClaimsNamingNoPackOrAPackTwiceAreDroppedAndTheRestKept()
    {
        // Of 2, 0, 2, 7, 1 the values 0 and 7 name no pack and the second 2 repeats, which leaves
        // 2, 1 in their saved order.
        var saved = new SaveData_PlayerData { m_threeAndOneClaimIndexs = new List<int> { 2, 0, 2, 7, 1 }, m_threeAndOneCountDownTime = 5000, m_threeAndOneHasShow = true };
        ThreeAndOneView.OnLoad(saved);
        Assert.Equal(new[] { 2, 1 }, ThreeAndOneView.ClaimIndexs);
        Assert.Equal(5000, ThreeAndOneView.CountDownEnd);
        ThreeAndOneView.Now = static () => 4000;
        Assert.Equal(1000, ThreeAndOneView.GetCountDownTime);
        Assert.False(ThreeAndOneView.HasCountDownOver);
        // The end second itself already counts as over: 5000 - 5000 leaves nothing.
        ThreeAndOneView.Now = static () => 5000;
        Assert.True(ThreeAndOneView.HasCountDownOver);

        var back = new SaveData_PlayerData();
        ThreeAndOneView.OnSave(back);
        Assert.Equal(new[] { 2, 1 }, back.m_threeAndOneClaimIndexs);
        Assert.Equal(5000, back.m_threeAndOneCountDownTime);
        Assert.True(back.m_threeAndOneHasShow);
        // Only the four packs are recorded; anything else records nothing.
        ThreeAndOneView.SaveNow = static () => { };
        // Neither call changes the list: the first names a sign-in pack, the second a pack whose
        // index 2 was already loaded from the save.
        ThreeAndOneView.SetClaimIndex(GiftPackType.sevenDaySignInPack0);
        ThreeAndOneView.SetClaimIndex(GiftPackType.threeAndOnePack2);
        Assert.Equal(new[] { 2, 1 }, ThreeAndOneView.ClaimIndexs);
    }

    /// <summary>
    /// A leading dollar sign is skipped before dividing: 3.99 / 1.99 is about 2.005, shown as 201%.
    /// An empty or zero price gives no stamp, as there is nothing to divide by.
    /// </summary>
    [Theory]
    [InlineData("$1.99", "$3.99", "201%")]
    [InlineData("4.99", "19.99", "401%")]
    [InlineData("", "$3.99", "")]
    [InlineData("$0", "$3.99", "")]
    public void TheCloneBagsValueStampIsTheCrossedOutPriceOverThePrice(string price, string original, string stamp) =>
        Assert.Equal(stamp, CloneGiftBagView.ValuePercent(new ClonePackData("b", "t", 0.3f, "Egg", 3, price, original)));

    [Fact]
    public void TheCloneBagCountsDownToItsFlyersEndAndShowsNoTimeOnceTheBookTookIt()
    {
        CloneGiftBagManager.cloneCountDown = 1300;
        CloneGiftBagView.Now = static () => 1000;
        Assert.Equal(300, CloneGiftBagView.SecondsLeft);
        // 1300 - 1400 would be -100; the remaining time stops at 0.
        CloneGiftBagView.Now = static () => 1400;
        Assert.Equal(0, CloneGiftBagView.SecondsLeft);
        CloneGiftBagView.Now = static () => 1000;
        // The flag overrides the clock: by time alone 300 seconds would still be left here.
        CloneGiftBagManager.IsRavoviduBookItemView = true;
        Assert.Equal(0, CloneGiftBagView.SecondsLeft);
    }
}
