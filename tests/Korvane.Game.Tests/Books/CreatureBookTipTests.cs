/*
 * Checks which jump a tip's type leads to and when the tip panel takes its place. The constructor
 * puts lambdas over this class's fields into the static hooks of RavoviduBookTips; they read the
 * fields at call time, so a test changes a condition by setting a field before it calls Jump or
 * Decide. What was asked of the board and of the screens is recorded in finds and performed. The
 * hooks outlive the instance, so Dispose resets them.
 */
namespace Zarvo.Korvane.Tests.Books;

/// <summary>The creature book's breed tips: where each jump goes, and when it falls back to the tip's text.</summary>
public sealed class CreatureBookTipTests : IDisposable
{
    private readonly List<(RavoviduTipJump Jump, int Type, string Target)> performed = new();
    private readonly List<string> finds = new();
    /// <summary>
    /// The starting values let the jumps of types 1, 2, 4, 6 and 7 through, so a test needs to
    /// spoil just the condition it is about.
    /// </summary>
    private int power = 20;
    private bool camp = true, home = true, daily = true, rouletteShows = true, coupon = true, onBoard, screenOpens = true;

    public CreatureBookTipTests()
    {
        RavoviduBookTips.HighestPower = () => power;
        RavoviduBookTips.InHomeCamp = () => camp;
        RavoviduBookTips.InHomeArea = () => home;
        RavoviduBookTips.DailyTasksOpen = () => daily;
        RavoviduBookTips.RouletteCanShow = () => rouletteShows;
        RavoviduBookTips.HasCouponRoulette = () => coupon;
        RavoviduBookTips.FindOnBoard = bp => { finds.Add(bp); return onBoard; };
        // Records the request before answering, so a screen that fails to open still leaves an
        // entry.
        RavoviduBookTips.Perform = (j, t, target) => { performed.Add((j, t, target)); return screenOpens; };
    }

    public void Dispose() => RavoviduBookTips.ResetForTests();

    [Theory]
    [InlineData(1, RavoviduTipJump.WorldMap)]
    [InlineData(2, RavoviduTipJump.DailyTasks)]
    [InlineData(4, RavoviduTipJump.Shop)]
    [InlineData(6, RavoviduTipJump.Friends)]
    [InlineData(7, RavoviduTipJump.Roulette)]
    [InlineData(0, RavoviduTipJump.Nothing)]
    [InlineData(8, RavoviduTipJump.Nothing)]
    public void EachJumpGoesToItsScreenWhenItCan(int type, RavoviduTipJump expected)
    {
        Assert.Equal(expected, RavoviduBookTips.Jump(type, "Target"));
        if (expected == RavoviduTipJump.Nothing) Assert.Empty(performed);
        else Assert.Equal((expected, type, "Target"), Assert.Single(performed));
    }

    [Theory]
    [InlineData("power 15", 1)]
    [InlineData("away from the camp", 2)]
    [InlineData("daily tasks closed", 2)]
    [InlineData("away from home", 7)]
    [InlineData("roulette cannot show", 7)]
    public void AJumpThatCannotBeTakenShowsTheTip(string why, int type)
    {
        // Spoils one condition per row; a word without a case would change nothing, and the jump
        // would then succeed and fail the assertion.
        switch (why)
        {
            case "power 15": power = 15; break;
            case "away from the camp": camp = false; break;
            case "daily tasks closed": daily = false; break;
            case "away from home": home = false; break;
            case "roulette cannot show": rouletteShows = false; break;
        }
        Assert.Equal(RavoviduTipJump.TipPanel, RavoviduBookTips.Jump(type, "x"));
        Assert.Empty(performed);
    }

    [Fact]
    public void AScreenThatCannotOpenShowsTheTip()
    {
        screenOpens = false;
        Assert.Equal(RavoviduTipJump.TipPanel, RavoviduBookTips.Jump(4, "Tinkerpaw_Egg"));
        // The shop was asked for and refused, unlike the unmet conditions above, where Perform is
        // not reached.
        Assert.Equal((RavoviduTipJump.Shop, 4, "Tinkerpaw_Egg"), Assert.Single(performed));
    }

    [Fact]
    public void WorldMapOpensFromPowerSixteenAndTheRouletteNeedsACouponOne()
    {
        // Exactly the threshold is enough, while 15 falls back to the tip.
        power = RavoviduBookTips.k_WorldMapPower;
        Assert.Equal(RavoviduTipJump.WorldMap, RavoviduBookTips.Decide(1));
        coupon = false;
        // No coupon roulette gives Nothing, where a roulette that cannot show gives the tip panel.
        Assert.Equal(RavoviduTipJump.Nothing, RavoviduBookTips.Jump(7, ""));
        Assert.Empty(performed);
    }

    [Theory]
    [InlineData(3, true, RavoviduTipJump.Found, 0)]
    [InlineData(3, false, RavoviduTipJump.Shop, 3)]
    [InlineData(5, true, RavoviduTipJump.Found, 0)]
    [InlineData(5, false, RavoviduTipJump.Shop, 2)]
    public void AFindGoesToTheBoardOrElseTheShopPage(int type, bool found, RavoviduTipJump expected, int page)
    {
        onBoard = found;
        Assert.Equal(expected, RavoviduBookTips.Jump(type, "Mossback_Nest"));
        // The board is asked once whether or not it has the kind.
        Assert.Equal("Mossback_Nest", Assert.Single(finds));
        if (!found)
        {
            Assert.Equal((RavoviduTipJump.Shop, type, "Mossback_Nest"), Assert.Single(performed));
            // Type 3 opens page 3 and type 5 page 2; the page in the found rows is not read.
            Assert.Equal(page, RavoviduBookTips.ShopPage(type));
        }
        else Assert.Empty(performed);
        Assert.Equal(1, RavoviduBookTips.ShopPage(4));
    }
}
