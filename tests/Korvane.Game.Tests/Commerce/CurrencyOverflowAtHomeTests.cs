/*
 * Follows currency above its cap out of the balance and into overflow objects on a camp board.
 * Home builds the board, camera, level and HUD state that placement needs; a test then changes a
 * balance or a cap, steps the host, and looks for the objects through Overflow. The currency state
 * is static and this class does not derive from CurrencyTest, so it resets that state itself
 * before and after a test.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Tests.Objects;

namespace Zarvo.Korvane.Tests.Commerce;

/// <summary>Coin and stone overflow put on the generated home camp as overflow objects.</summary>
public sealed class CurrencyOverflowAtHomeTests : CampTest
{
    public CurrencyOverflowAtHomeTests() => CurrencyState.Reset();

    public override void Dispose()
    {
        CurrencyState.Reset();
        CameraManager.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// The host must already be running with its content loaded before this is called. The two
    /// steps at the end let the new nodes run before a test touches a balance.
    /// </summary>
    private static global::Zarvo.Korvane.Board Home(global::Korvane.Engine.Headless.HeadlessHost host)
    {
        var board = BuildCamp();
        var cam = new SceneNode("Main Camera") { Tag = "MainCamera", Position = new Vector3(board.CenterX, board.CenterY, -10) };
        cam.AddComponent<Camera>().OrthographicSize = 5;
        cam.AddComponent<CameraManager>();
        Game.CurrentLevel = new Level("Level_Home");
        InLevel_UIEventHandler.Exists = true;
        Currencies.Init();
        host.Step(2);
        return board;
    }

    /// <summary>
    /// Destroyed objects are filtered out, so the counts cover only piles still on the board.
    /// </summary>
    private static List<DrawnObject> Overflow(string kind) =>
        DrawnObject.GetAllDrawnObjects().Where(o => !o.IsDestroyed && o.KindName == kind).ToList();

    [Fact]
    public void The_season_end_returns_boosted_coins_to_the_cap_as_one_overflow_object_at_home()
    {
        using var host = StartWithRepoContent();
        Home(host);
        SeasonManager.BoostsRunning = () => true;
        SeasonManager.BoostPercent = t => t == SeasonBoostType.StorageBoost ? 50 : 0;
        Assert.Equal(1500, Currencies.GetCurrencyCap(CurrencyID.Emblems, true));
        // 1,400 lies between the plain cap of 1,000 and the boosted 1,500, so it becomes too much
        // only when the season stops.
        Currencies.Emblems = 1400;

        SeasonManager.BoostsRunning = () => false;
        Currencies.ForceUpdateCurrency(CurrencyID.Stone, true);
        Currencies.ForceUpdateCurrency(CurrencyID.Emblems, true);
        host.Step(2);

        Assert.Equal(1000, Currencies.Emblems);
        var pile = Assert.Single(Overflow(Currencies.CoinOverflowBlueprint));
        Assert.Equal(400, pile.Strength);
        Assert.Equal("x400", pile.LabelText);
        Assert.Empty(Overflow(Currencies.StoneOverflowBlueprint));
    }

    [Fact]
    public void Overflow_is_placed_at_home_and_kept_in_the_balance_where_it_cannot_be_placed()
    {
        using var host = StartWithRepoContent();
        Home(host);
        Currencies.Stone = 480;
        // 20 of the 50 stone fit under 500 and the other 30 become a pile. The result 0 means
        // nothing is left for the caller to handle.
        Assert.Equal(0, Currencies.CreditAndPlaceOverflow(CurrencyID.Stone, 50, EnumEconEarnType.COLLECT));
        host.Step(2);
        Assert.Equal(500, Currencies.Stone);
        Assert.Equal(30, Assert.Single(Overflow(Currencies.StoneOverflowBlueprint)).Strength);

        // Away from the HUD nothing can be placed: a credit hands its overflow back, a season end keeps the balance.
        InLevel_UIEventHandler.Exists = false;
        Assert.Equal(50, Currencies.CreditAndPlaceOverflow(CurrencyID.Stone, 50, EnumEconEarnType.COLLECT));
        SeasonManager.BoostsRunning = () => true;
        SeasonManager.BoostsRunning = () => false;
        // 300 coins are above the cap with nowhere to go, so the balance keeps all 1,300 rather
        // than losing them.
        Currencies.Emblems = 1300;
        Currencies.ForceUpdateCurrency(CurrencyID.Emblems, true);
        Assert.Equal(1300, Currencies.Emblems);
        Assert.Empty(Overflow(Currencies.CoinOverflowBlueprint));
    }
}
