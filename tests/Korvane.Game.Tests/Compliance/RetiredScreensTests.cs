/*
 * Checks the retired competition screens on components built in code, with their nodes and labels
 * wired by hand instead of loaded from a scene. The shop tests work on the static `Currencies`, so
 * the constructor sets known caps and prices and swaps in a counting handler for the gem offer,
 * and `Dispose` undoes this. xUnit makes a new instance for each test case, so every case starts
 * from the same amounts. The remaining tests cover reward rows, result rows and components that
 * report themselves as deprecated.
 */
using Korvane.Engine;
using Zarvo.Korvane.Tests.Popups;

namespace Zarvo.Korvane.Tests.Compliance;

/// <summary>The retired competition screens: the booster shop, the reward rows' tier windows and labels, and the components that only report.</summary>
public sealed class RetiredScreensTests : PopupTest
{
    /// <summary>
    /// A field initializer runs before the constructor body, so this keeps the real handler before
    /// it is replaced.
    /// </summary>
    private readonly Action<bool> keptOffer = Currencies.ShowNotEnoughPremiumCurrencyHandler;
    private int gemOffers;

    /// <summary>
    /// The reset comes first, as it would otherwise undo the caps set after it. The six prices all
    /// differ, so a label or a charge shows which booster and which size was used.
    /// </summary>
    public RetiredScreensTests()
    {
        Currencies.ResetForTests();
        Currencies.ShowNotEnoughPremiumCurrencyHandler = _ => gemOffers++;
        foreach (var id in new[] { CurrencyID.Booster_Shovel, CurrencyID.Booster_Bomb, CurrencyID.Booster_Swapper }) Currencies.ForceSetCurrencyCap(id, 99);
        Currencies.ForceSetCurrencyCap(CurrencyID.Premium, 10_000);
        (Currencies.k_PremiumCostShovel, Currencies.k_PremiumCostBomb, Currencies.k_PremiumCostSwapper) = (10, 12, 15);
        (Currencies.k_PremiumCostBundleShovel, Currencies.k_PremiumCostBundleBomb, Currencies.k_PremiumCostBundleSwapper) = (40, 50, 60);
    }

    /// <summary>
    /// Puts back the kept handler and clears the amounts, since both are static and would reach the
    /// next test.
    /// </summary>
    public override void Dispose()
    {
        Currencies.ShowNotEnoughPremiumCurrencyHandler = keptOffer;
        Currencies.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Builds a shop with a header, a single offer and a bundle node for each booster. The two
    /// price labels are shared by the three boosters, so `Show` has to rewrite them. The nodes hang
    /// under the root, the node that a purchase hides.
    /// </summary>
    private static Component_Vitr_Modal_BoosterShop Shop()
    {
        var root = new SceneNode("Shop");
        var shop = root.AddComponent<Component_Vitr_Modal_BoosterShop>();
        SceneNode N(string name) => new(name, root);
        (shop.headerShovel, shop.headerBomb, shop.headerSwapper) = (N("hs"), N("hb"), N("hw"));
        (shop.shovelOne, shop.shovelBundle, shop.bombOne, shop.bombBundle, shop.swapperOne, shop.swapperBundle) = (N("s1"), N("s5"), N("b1"), N("b5"), N("w1"), N("w5"));
        shop.labelCostOfOne = N("one").AddComponent<UiLabel>();
        shop.labelCostOfBundle = N("bundle").AddComponent<UiLabel>();
        return shop;
    }

    [Theory]
    [InlineData(VxBoosterType.ShovelSelected, "10", "40")]
    [InlineData(VxBoosterType.BombSelected, "12", "50")]
    [InlineData(VxBoosterType.SwapperSelected, "15", "60")]
    public void The_shop_shows_only_the_selected_boosters_nodes_and_prices(VxBoosterType type, string one, string bundle)
    {
        var shop = Shop();
        shop.Show(type);
        // Comparing with `type == ...` checks both directions: the nodes are active for their own
        // booster and not for the others.
        Assert.Equal(type == VxBoosterType.BombSelected, shop.headerBomb!.ActiveSelf && shop.bombOne!.ActiveSelf && shop.bombBundle!.ActiveSelf);
        Assert.Equal(type == VxBoosterType.ShovelSelected, shop.headerShovel!.ActiveSelf);
        Assert.Equal(type == VxBoosterType.SwapperSelected, shop.swapperBundle!.ActiveSelf);
        Assert.Equal((one, bundle), (shop.labelCostOfOne!.Text, shop.labelCostOfBundle!.Text));
    }

    /// <summary>
    /// The bundle costs 50 gems and holds five bombs, and the cap is 99. With 100 gems and no
    /// bombs, 50 gems and 5 bombs remain; 49 gems are one short; 97 bombs would become 102.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 50, 5, 0, "bought")]          // enough gems: five bombs for the bundle price
    [InlineData(49, 0, 49, 0, 1, "not enough gems")]  // nothing charged, the gem offer instead
    [InlineData(100, 97, 100, 97, 0, "no room")]       // five more would pass the cap: nothing charged
    public void A_bundle_is_paid_only_when_affordable_and_it_fits(int gems, int bombs, int gemsAfter, int bombsAfter, int offers, string outcome)
    {
        Currencies.SetCurrencyAmount(CurrencyID.Premium, gems, true);
        Currencies.SetCurrencyAmount(CurrencyID.Booster_Bomb, bombs, true);
        var shop = Shop();
        shop.Show(VxBoosterType.BombSelected);
        shop.OnPurchaseBundleClicked();
        Assert.Equal((gemsAfter, bombsAfter, offers, outcome),
            (Currencies.GetCurrencyAmount(CurrencyID.Premium), Currencies.GetCurrencyAmount(CurrencyID.Booster_Bomb), gemOffers, shop.LastOutcome));
        // The shop closes after the click whatever the outcome was.
        Assert.False(shop.Node.ActiveSelf);
    }

    /// <summary>
    /// `Show` is not called, so no booster is selected. The purchase then gives one shovel for 5
    /// gems, 20 down to 15, and not for the 10 set as the shovel's price.
    /// </summary>
    [Fact]
    public void With_no_booster_selected_an_offer_costs_five_gems_of_shovels()
    {
        Currencies.SetCurrencyAmount(CurrencyID.Premium, 20, true);
        var shop = Shop();
        shop.OnPurchaseSingleClicked();
        Assert.Equal((15, 1), (Currencies.GetCurrencyAmount(CurrencyID.Premium), Currencies.GetCurrencyAmount(CurrencyID.Booster_Shovel)));
    }

    /// <summary>
    /// For tier 2 the lower edge is inclusive: -540 shows the icon and -541 hides it. The edges
    /// differ by tier, as -176 is already outside for tier 4. Tier 9 is shown even at -5000, so a
    /// tier beyond the known ones is not hidden by its offset.
    /// </summary>
    [Theory]
    [InlineData(2, -541f, false)]
    [InlineData(2, -540f, true)]
    [InlineData(2, 505f, true)]
    [InlineData(4, -176f, false)]
    [InlineData(0, 920f, true)]
    [InlineData(9, -5000f, true)]
    public void A_reward_rows_icon_shows_within_its_tier_window(int tier, float offset, bool shown)
    {
        var row = new SceneNode("Row").AddComponent<VxCompetitionLeaderboardRewardItem_View>();
        row.icon = new SceneNode("Icon", row.Node).AddComponent<Component_Vitr_DrawnObjectIcon>();
        row.tier = tier;
        row.Refresh(offset);
        Assert.Equal(shown, row.icon.Node.ActiveSelf);
    }

    /// <summary>
    /// Levels outside the range take the nearest end: -2 reads as the first tier, Diamond, and 7 as
    /// the last, Bronze. Sprite and text term are checked separately, as they are built from
    /// different names.
    /// </summary>
    [Theory]
    [InlineData(0, "Diamond", "Script/Competition_Dec_2017_Tier_Diamond")]
    [InlineData(3, "Silver", "Script/Competition_Dec_2017_Tier_Silver")]
    [InlineData(7, "Bronze", "Script/Competition_Dec_2017_Tier_Bronze")]
    [InlineData(-2, "Diamond", "Script/Competition_Dec_2017_Tier_Diamond")]
    public void The_result_rows_tier_is_clamped_to_the_five_tiers(int level, string sprite, string term)
    {
        var item = new SceneNode("Item").AddComponent<Component_Vitr_CompetitionWelcomeRewardItem>();
        item.HeaderSprite = new SceneNode("Header", item.Node).AddComponent<UiSprite>();
        item.HeaderLabel = new SceneNode("Label", item.Node).AddComponent<UiLabel>();
        item.itemCountText = new SceneNode("Count", item.Node).AddComponent<UiLabel>();
        // The object name matches nothing on purpose: the tier and the count must be filled in all
        // the same. The count 3 becomes "X3".
        item.InitForEventOver("NoSuchObject", 3, 1, level);
        Assert.Equal("LeaderboardTierLabel" + sprite, item.HeaderSprite.SpriteName);
        Assert.Equal(term, Component_Vitr_CompetitionWelcomeRewardItem.TierTerm(level));
        Assert.Equal("X3", item.itemCountText.Text);
    }

    [Fact]
    public void Retired_components_report_once_when_created_and_the_wheel_disc_hides_its_highlight()
    {
        new SceneNode("Wheel").AddComponent<Component_Vitr_ModalStickyRewards>();
        new SceneNode("Board").AddComponent<VxLeaderboardController>();
        // No step is run in between, so the report has to come from creating the component. Two
        // components and two equal lines mean one report from each.
        Assert.Equal(2, Log.Lines(global::Korvane.Engine.LogLevel.Error).Count(l => l == RetiredCompetition.DeprecatedLine));
        var disc = new SceneNode("Disc").AddComponent<Component_Vitr_StickyRewards_Item>();
        disc.highlight = new SceneNode("Glow", disc.Node);
        disc.SetHighlight(false);
        Assert.False(disc.highlight.ActiveSelf);
    }

    [Fact]
    public void The_leaderboard_frame_closes_through_its_last_instance()
    {
        var frame = new SceneNode("Frame").AddComponent<VxCompetitionLeaderboardModal>();
        host.Step();
        // `CloseWindow` is static and takes no frame, so it can reach this one only through
        // `Instance`. That link is checked first, so that the final assertion really tests the
        // close.
        Assert.Same(frame, VxCompetitionLeaderboardModal.Instance);
        frame.Show("any");
        VxCompetitionLeaderboardModal.CloseWindow();
        Assert.False(frame.Node.ActiveSelf);
    }
}
