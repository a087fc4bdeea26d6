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
        Assert.Equal("401%", pack.ValuePercent);
        Assert.Equal(30, GiftPackManager.GetGiftPackRewards(GiftPackType.sevenDaySignInPack2)!.GemsCount);
        Assert.Equal(2, GiftPackManager.GiftPackDatas.Count);
        Assert.Null(GiftPackManager.GetGiftPackRewards("5"));
    }

    [Theory]
    [InlineData(3, false, GiftPackType.sevenDaySignInPack2, GiftPackType.sevenDaySignInPack1)]
    [InlineData(3, true, GiftPackType.sevenDaySignInPack3, GiftPackType.sevenDaySignInPack2)]
    [InlineData(1, true, GiftPackType.sevenDaySignInPack1, GiftPackType.sevenDaySignInPack0)]
    public void TodaysBagFollowsTheSignInDayAndItsClaim(int day, bool claimed, GiftPackType today, GiftPackType yesterday)
    {
        GiftPackManager.LoadSheet(Packs(Enumerable.Range(0, 8).Select(i => Row("sevenDaySignInPack" + i, "", "Coin_1", "1")).ToArray()));

        GiftPackManager.GetGiftData(day, claimed);

        Assert.Equal(today, GiftPackManager.dataToday!.GiftPackType);
        Assert.Equal(yesterday, GiftPackManager.dataYesterday!.GiftPackType);
    }

    [Fact]
    public void TheFirstDayBeforeItsClaimChangesNothingAndIndexesOutsideTheWeekHaveNoBag()
    {
        GiftPackManager.GetGiftData(1, false);
        Assert.Null(GiftPackManager.dataToday);
        Assert.Equal(GiftPackType.None, GiftPackManager.GetRewardTypeByIndex(8));
        Assert.Equal(GiftPackType.None, GiftPackManager.GetRewardTypeByIndex(-1));
        Assert.Equal(GiftPackType.sevenDaySignInPack7, GiftPackManager.GetRewardTypeByIndex(7));
    }
}
