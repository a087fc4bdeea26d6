/*
 * Plays the premium menu in a headless engine against a FakeStore and checks tabs, buy buttons,
 * prices, grants and the related popups. The constructor builds scene, popup layer, templates and
 * a small catalogue in that order; a test then starts the store, opens the menu and steps frames,
 * because shown popups, store answers and button states settle during frames. A purchase runs from
 * a queued store outcome through the cell's button and Billing to the gem balance, which Gems
 * measures against the value taken at the start. Nearly all of this is static state, so Dispose
 * resets billing, cells, popups and currency around closing the host.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Framework.Core;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Tests.Commerce.ShopCatalogues;
using P = Zarvo.Korvane.PremiumCurrencyPackDefinition;
using G = Zarvo.Korvane.PremiumCurrencyPackDefinition.Column;

namespace Zarvo.Korvane.Tests.Commerce.Premium;

/// <summary>
/// The premium menu over the desktop test store: which tabs it shows and opens on, its buy buttons following the
/// store and the purchase mode, a gem pack bought from its cell once with the bought-gems popup, the premium land
/// panel's pack, and the gem-cost confirmation.
/// </summary>
public sealed class PremiumMenuTests : ShopTest
{
    /// <summary>
    /// Field initialisers run before any constructor body, the base class's included, so the engine
    /// is already up when the set-up begins.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Start();
    /// <summary>
    /// A folder of its own for each test instance keeps what one test store writes away from the
    /// next.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("korvane-premium-").FullName;
    private FakeStore store = null!;
    private readonly PopupLayer layer;
    /// <summary>
    /// The balance before the test acts; tests compare gains through Gems, so the tuned starting
    /// amount does not matter.
    /// </summary>
    private int start;

    public PremiumMenuTests()
    {
        Scenes.Register("PremiumProbe", _ => { });
        Scenes.LoadScene("PremiumProbe");
        // A frame lets the empty scene come up before popups and nodes are put into it.
        host.Step();
        Game.ResetPopupStateForTests();
        CurrencyState.Reset();
        CurrencyState.LoadTuning();
        PurchaseHistoryManager.Clear();
        PremiumMenuCells.ResetForTests();
        ProsperityGiftBagManager.Clear();
        layer = PopupLayer.Ensure();
        DialogTemplates.RegisterAll();
        PremiumHudLinks.RegisterTemplates();
        host.Step();
        // Read after the currency reset and tuning; taken earlier, the difference would include
        // the starting gems.
        start = Currencies.Premium;
        // The packs are out of price order to test the sorting, and the two lands carry no pack
        // mark, so they are sold by their panel and get no gem cell.
        P.LoadDefinitions(Rows(P.k_TableName, P.ColumnNames,
            Row("gems_2", 500, 50, "4.99", "x1.1"), Row("gems_1", 100, 0, "0.99", ""), Row("gems_3", 1200, 150, "9.99", "x1.2"),
            Row("premium_land_2", 0, 0, "4.99", "", pack: false), Row("premium_land_3", 0, 0, "9.99", "", pack: false)));
    }

    public override void Dispose()
    {
        // Replaces the factory that returned this test's store, so later billing code cannot pick
        // up the old instance.
        PurchaseStores.Factory = () => new FakeStore();
        Billing.ResetForTests();
        PremiumMenuCells.ResetForTests();
        Game.ResetPopupStateForTests();
        host.Dispose();
        CurrencyState.Reset();
        PurchaseHistoryManager.Clear();
        VxPlayer.UnifiedRefresh = new List<bool>();
        base.Dispose();
    }

    /// <summary>
    /// The pack flag decides whether the row counts as a gem pack for the diamonds tab; without it
    /// the product can still be bought by other means, as the lands and the sale product are. An
    /// empty stamp means no value sticker.
    /// </summary>
    private static (int, string)[] Row(string id, int gems, int extra, string cost, string stamp, bool pack = true) => new (int, string)[]
    {
        ((int)G.Save_ID, id), ((int)G.Gamix_ID, id), ((int)G.Amount, gems.ToString()), ((int)G.Extra_Amount, extra.ToString()),
        ((int)G.GooglePlayID, "g." + id), ((int)G.AppleID, "a." + id), ((int)G.Cost, cost),
        ((int)G.Currency_Pack_, pack ? "x" : ""), ((int)G.Value_Sticker_Multiple, stamp),
    };

    private int Gems => Currencies.Premium - start;

    /// <summary>The purchase controller over a fresh test store; the store answers its start on the next frame unless told not to.</summary>
    private void StartStore(bool answer = true)
    {
        // Everything left from an earlier controller goes first, and the factory and hooks are in
        // place before Initialize, which uses them.
        Billing.ResetForTests();
        store = new FakeStore(folder);
        PurchaseStores.Factory = () => store;
        // Grants are allowed at once, saving succeeds and billing's own popups are swallowed, so a
        // test sees the effect of the purchase and not of these surroundings.
        Billing.CanGrantNow = () => true;
        Billing.SanctionsService = () => new OFACIntegrationService();
        Billing.ShowPopup = (_, _) => { };
        Billing.SaveEssentials = () => true;
        Billing.ReceiptCheck = () => null;
        Billing.Initialize();
        // The store's answer arrives on a frame, so without this step the buy buttons would still
        // be off.
        if (answer) host.Step();
    }

    /// <summary>
    /// Gives the menu two frames to come up; the type check also fails the test when another popup
    /// lies on top or the menu refused to open.
    /// </summary>
    private Component_Vitr_PremiumCurrencyMenuNew OpenMenu(PremiumTab tab)
    {
        Component_Vitr_PremiumCurrencyMenuNew.Show(tab);
        host.Step(2);
        return Assert.IsType<Component_Vitr_PremiumCurrencyMenuNew>(layer.Manager.CurrentlyShowingPopup);
    }

    /// <summary>
    /// Collects the cells from the live scene in no promised order, so tests look them up by
    /// product id or sort them by their place in the grid.
    /// </summary>
    private static List<PremiumCells.GemPackCell> Cells()
    {
        var cells = new List<PremiumCells.GemPackCell>();
        Scenes.FindAll(cells);
        return cells;
    }

    [Fact]
    public void Tabs_without_a_shown_cell_hide_and_the_menu_opens_on_the_asked_tab_only_while_it_shows_something()
    {
        bool weekShown = false;
        var built = new List<string>();
        // The number is the place within a tab and the function is asked anew on each query, so
        // flipping weekShown later is enough to make the tab appear.
        PremiumMenuCells.Register(PremiumTab.DailyDeal, 0, () => false, _ => built.Add("deal"), "deal");
        PremiumMenuCells.Register(PremiumTab.WeekBag, 5, () => weekShown, s => { s.NewCell("week"); built.Add("week"); }, "week");
        PremiumMenuCells.Register(PremiumTab.WeekBag, 1, () => weekShown, s => { s.NewCell("early"); built.Add("early"); }, "early");
        // A cell whose visibility test throws counts as not shown and must not take the rest of
        // the menu down with it.
        PremiumMenuCells.Register(PremiumTab.Ticket, 0, () => throw new InvalidOperationException("broken"), _ => built.Add("ticket"), "ticket");

        // The diamonds tab shows the catalogue's gem packs; the deal tab has nothing; a broken cell is left out.
        Assert.Equal(new[] { PremiumTab.Diamonds }, PremiumMenuCells.VisibleTabs());
        // An asked tab that has nothing to show, or None, falls back to a tab that has.
        Assert.Equal(PremiumTab.Diamonds, PremiumMenuCells.OpeningTab(PremiumTab.DailyDeal));
        Assert.Equal(PremiumTab.Diamonds, PremiumMenuCells.OpeningTab(PremiumTab.None));
        weekShown = true;
        Assert.Equal(new[] { PremiumTab.Diamonds, PremiumTab.WeekBag }, PremiumMenuCells.VisibleTabs());
        Assert.Equal(PremiumTab.WeekBag, PremiumMenuCells.OpeningTab(PremiumTab.WeekBag));

        StartStore();
        var menu = OpenMenu(PremiumTab.DailyDeal);
        Assert.Equal(PremiumTab.Diamonds, menu.CurrentTab);
        Assert.Equal(new[] { PremiumTab.Diamonds, PremiumTab.WeekBag }, menu.TabButtons.ConvertAll(t => t.Tab));
        // Gem packs cheapest first, whatever the table order.
        Assert.Equal(new[] { "gems_1", "gems_2", "gems_3" }, Cells().ConvertAll(c => c.Pack!.GamixID).OrderBy(id => menu.Grid!.Children.ToList().FindIndex(n => n.Name == "GemPack_" + id)));
        // An extra of 0 is left out of the text, and thousands are grouped: 1200 with 150 reads
        // "1,200 +150".
        Assert.Equal(new[] { "100", "500 +50", "1,200 +150" }, PremiumPacks.GemPacks().ConvertAll(PremiumCells.GemsText));
        Assert.Equal("x1.1", Cells().Find(c => c.Pack!.GamixID == "gems_2")!.StampLabel!.Text);
        // An empty stamp cell builds no label at all, so code reading StampLabel has to expect
        // null.
        Assert.Null(Cells().Find(c => c.Pack!.GamixID == "gems_1")!.StampLabel);

        menu.TabButtons[1].Button.OnClick.Invoke();
        host.Step();
        Assert.Equal(PremiumTab.WeekBag, menu.CurrentTab);
        // Holding each name once shows that the week cells were built on entering their tab and
        // not while the diamonds were showing. "early" comes first through its number 1, though it
        // was registered after "week" with 5.
        Assert.Equal(new[] { "early", "week" }, built);
        Assert.Empty(Cells());
        Assert.DoesNotContain("deal", built);
        Assert.DoesNotContain("ticket", built);
    }

    [Fact]
    public void Close_hooks_run_once_per_closing_in_their_order_and_a_failing_hook_stops_none_after_it()
    {
        // By number the failing hook runs first, at 5, so both recorded hooks come after the
        // failure: 10 and then 20.
        var ran = new List<string>();
        PremiumMenuCells.RegisterCloseHook(20, () => ran.Add("late"), "late");
        PremiumMenuCells.RegisterCloseHook(5, () => throw new InvalidOperationException("broken"), "broken");
        PremiumMenuCells.RegisterCloseHook(10, () => ran.Add("early"), "early");
        StartStore();

        var menu = OpenMenu(PremiumTab.Diamonds);
        menu.CloseClicked();
        host.Step(2);
        Assert.Equal(new[] { "early", "late" }, ran);
        // A player who never paid closing the menu is remembered once.
        Assert.Equal(1, Preferences.GetInt(Component_Vitr_PremiumCurrencyMenuNew.IfBuyPremiumKey, 0));

        // The second closing goes through the Escape key and must run the hooks again, once, as
        // the close button did.
        OpenMenu(PremiumTab.Diamonds);
        PressEscape();
        Assert.Equal(new[] { "early", "late", "early", "late" }, ran);
        Assert.Null(Component_Vitr_PremiumCurrencyMenuNew.Open);
    }

    private void PressEscape()
    {
        // Press and release lie in separate frames so the engine sees a full key stroke; the
        // further frames let the popup finish closing.
        host.Press(Key.Escape);
        host.Step();
        host.Release(Key.Escape);
        host.Step(3);
    }

    [Fact]
    public void Buy_buttons_are_off_until_the_store_is_ready_and_while_purchases_are_off()
    {
        // Billing is reset and not initialised, which leaves the menu open over a store that does
        // not exist yet.
        Billing.ResetForTests();                       // the store has not started yet
        var menu = OpenMenu(PremiumTab.Diamonds);
        Assert.False(PremiumPacks.CanBuy);
        Assert.NotEmpty(menu.BuyButtons);
        Assert.All(menu.BuyButtons, b => Assert.False(b.IsEnabled));
        // Buy refuses by itself, so a disabled button is not the sole thing standing between a
        // click and the store.
        Assert.False(PremiumPacks.Buy(PremiumPacks.GemPacks()[0]));

        StartStore();                                  // the store answers its start
        // The open menu's buttons follow the store within a frame without a redraw, whereas the
        // price texts below need Refresh.
        host.Step();
        Assert.True(Billing.Ready);
        Assert.All(menu.BuyButtons, b => Assert.True(b.IsEnabled));
        // The store's price text replaces the catalogue's once the menu redraws.
        menu.Refresh();
        Assert.Equal(store.products.WithID("gems_2")!.Metadata.LocalizedPriceString, Cells().Find(c => c.Pack!.GamixID == "gems_2")!.PriceLabel!.Text);

        // Switching purchases off turns the buttons off with the store still ready, and switching
        // them on again restores them, so both conditions are checked continually.
        Game.CanMakePurchase = false;
        host.Step();
        Assert.All(menu.BuyButtons, b => Assert.False(b.IsEnabled));
        Assert.False(PremiumPacks.Buy(PremiumPacks.GemPacks()[0]));
        Game.CanMakePurchase = true;
        host.Step();
        Assert.All(menu.BuyButtons, b => Assert.True(b.IsEnabled));
    }

    [Fact]
    public void With_purchases_off_the_menu_does_not_open_and_says_why()
    {
        StartStore();
        Game.CanMakePurchase = false;
        Component_Vitr_PremiumCurrencyMenuNew.Show(PremiumTab.Diamonds);
        host.Step(2);
        Assert.Null(Component_Vitr_PremiumCurrencyMenuNew.Open);
        // The menu is replaced by a one-button notice, so the player is not left without an
        // answer.
        Assert.IsType<ModalGeneric1ButtonDefinition>(layer.Manager.GetPopup()!.PopupDefinition);
    }

    [Fact]
    public void The_gem_bar_plus_waits_for_the_guides_shop_step_then_opens_the_menu_with_its_reports()
    {
        StartStore();
        // Installed before the first press, so the empty list after it proves that a blocked press
        // sends no report.
        var sent = Zarvo.Framework.Services.Analytics.RecordingAnalyticsAdapter.Install();
        var kept = GuideManager.Instance.CurrentGuideStep;
        try
        {
            GuideManager.Instance.CurrentGuideStep = GuideStep.Step14A;
            PremiumHudLinks.PlusPressed();
            host.Step(2);
            Assert.Null(Component_Vitr_PremiumCurrencyMenuNew.Open);
            Assert.Empty(sent.Events);

            GuideManager.Instance.CurrentGuideStep = GuideStep.Step15;
            PremiumHudLinks.PlusPressed();
            host.Step(2);
            Assert.NotNull(Component_Vitr_PremiumCurrencyMenuNew.Open);
            // One opening sends two events in this order, the general UI event and then the store
            // funnel.
            Assert.Equal([("ui", "Purchase", "PremiumCurrencyMenu"), ("store_funnel", "storeOpen", "in_game")],
                sent.Events.Select(e => (e.Name, e["type"], e["screen"])));
            Assert.Equal("iap", sent.Named("store_funnel").Single()["store_type"]);
        }
        finally { GuideManager.Instance.CurrentGuideStep = kept; }
    }

    [Fact]
    public void On_a_gem_page_discount_day_the_cell_sells_the_discounted_product_at_its_own_price_until_the_day_ends()
    {
        // The saved rebates are emptied after the clock is pinned as trusted, so the entry added
        // below is the one rebate in force.
        ClockTrust.IsTrusted = () => true;
        CrazyKapowManager.ResetSavedForTests();
        try
        {
            // Drops the catalogue the constructor loaded; its three gem packs would otherwise
            // stand beside the rows of this test.
            P.ResetForTests();
            P.LoadDefinitions(Rows(P.k_TableName, P.ColumnNames,
                Row("tiny", 100, 0, "0.99", ""), Row("small", 500, 50, "4.99", ""), Row("small_sale", 500, 50, "2.49", "", pack: false)));
            // The list's third entry names small_sale and the first two are empty, so the day has
            // a product for "small" and none for "tiny".
            CrazyKapowManager.SaveDatas.Add(new SaveData_CrazyKapowItem
            {
                m_ID = "page", m_rebateType = RebateType.DiamondShopPage, m_time = long.MaxValue / 2, m_diamondShopPageType = DiamondShopPageType.Discount,
                m_rebatePercentage = 0.5f, m_DiamondShopPageCommodityIDList = new() { "", "", "small_sale" },
            });
            StartStore();
            var menu = OpenMenu(PremiumTab.Diamonds);
            var small = Cells().Find(c => c.Pack!.GamixID == "small")!;
            var tiny = Cells().Find(c => c.Pack!.GamixID == "tiny")!;
            Assert.Equal(new[] { "tiny", "small" }, PremiumPacks.GemPacks().ConvertAll(p => p.GamixID));   // the sale product is no cell of its own
            Assert.Equal(store.products.WithID("small_sale")!.Metadata.LocalizedPriceString, small.PriceLabel!.Text);
            // The crossed-out price is the normal product's own store price, not a figure worked
            // back from the percentage.
            Assert.Equal(store.products.WithID("small")!.Metadata.LocalizedPriceString, small.WasPriceLabel!.Text);
            Assert.True(small.WasPriceLabel.Node.ActiveInHierarchy);
            Assert.Equal("-50%", small.BadgeLabel!.Text);
            Assert.True(small.RebateBadge!.ActiveSelf);
            // A normal pack the day names no product for keeps its price; the badge still tells of the day.
            Assert.Null(tiny.WasPriceLabel);
            Assert.Equal(store.products.WithID("tiny")!.Metadata.LocalizedPriceString, tiny.PriceLabel!.Text);

            // The outcome is queued before the click, because the store takes it when the purchase
            // starts.
            store.Outcomes.Enqueue(FakeStoreOutcome.Buy);
            small.BuyButton!.OnClick.Invoke();
            host.Step(3);
            // 500 gems plus 50 extra come from the sale row. The purchase is counted under the
            // sale id, so a limit or statistic on "small" does not see it.
            Assert.Equal(550, Gems);
            Assert.Equal(1, PurchaseHistoryManager.GetPurchaseCount("small_sale"));
            Assert.Equal(0, PurchaseHistoryManager.GetPurchaseCount("small"));

            CrazyKapowManager.SaveDatas.Clear();               // the day is over
            // The refresh reuses the same cell objects: the old-price label is hidden and not
            // removed, and Selling points back to the cell's own pack.
            menu.Refresh();
            Assert.Equal(store.products.WithID("small")!.Metadata.LocalizedPriceString, small.PriceLabel!.Text);
            Assert.False(small.WasPriceLabel.Node.ActiveSelf);
            Assert.False(small.RebateBadge.ActiveSelf);
            Assert.Same(small.Pack, small.Selling);
        }
        finally
        {
            CrazyKapowManager.ResetSavedForTests();
            ClockTrust.ResetForTests();
        }
    }

    [Fact]
    public void A_gem_pack_bought_from_its_cell_brings_its_gems_once_with_the_bought_gems_popup()
    {
        StartStore();
        OpenMenu(PremiumTab.Diamonds);
        var cell = Cells().Find(c => c.Pack!.GamixID == "gems_2")!;
        // This outcome opens the store's sheet and leaves the purchase pending, which allows the
        // check that a click alone credits nothing.
        store.Outcomes.Enqueue(FakeStoreOutcome.Dialog);
        cell.BuyButton!.OnClick.Invoke();
        host.Step(2);
        Assert.NotNull(store.OpenDialog);
        Assert.Equal(0, Gems);

        store.OpenDialog!.BuyButton.OnClick.Invoke();  // the store sheet's Buy
        host.Step(3);
        // The amount and the extra of gems_2 are credited together, 500 + 50, while the popup
        // still names them apart.
        Assert.Equal(550, Gems);
        var popup = Assert.IsType<Component_Vitr_ModalBoughtGems>(layer.Manager.CurrentlyShowingPopup);
        Assert.Equal("+500 +50", popup.AmountLabel!.Text);
        Assert.Equal(PopupDefinition.BackdropMode.Special, popup.Definition!.BackdropColourMode);

        // The store delivers the same purchase again: completed, nothing granted, no second popup.
        var product = store.products.WithID("gems_2")!;
        // Complete tells the store that the purchase is settled; the repeat is recognised, so the
        // balance stays at 550.
        Assert.Equal(StorePurchaseResult.Complete, Billing.Instance!.ProcessPurchase(new StorePurchaseEventArgs(product)));
        host.Step(2);
        Assert.Equal(550, Gems);
        // Inactive popups are collected too and then sorted out by IsVisible, so a second one
        // would be counted wherever it hangs in the scene.
        int shown = 0;
        var all = new List<Component_Vitr_ModalBoughtGems>();
        Scenes.FindAll(all, includeInactive: true);
        foreach (var p in all) if (p.IsVisible) shown++;
        Assert.Equal(1, shown);

        popup.OkPressed();
        host.Step(3);
        // The menu the purchase came from is back.
        Assert.NotNull(Component_Vitr_PremiumCurrencyMenuNew.Open);
    }

    [Fact]
    public void The_free_pack_is_collected_once_a_day_without_the_store_and_then_says_to_come_back_tomorrow()
    {
        // A free pack is an ordinary pack row with the Free_Collect mark added and a cost of 0.
        var free = Row("freemedium_1", 10, 0, "0", "").Append(((int)G.Free_Collect, "x")).ToArray();
        P.LoadDefinitions(Rows(P.k_TableName, P.ColumnNames, Row("gems_1", 100, 0, "0.99", ""), free));
        // Emptied and filled again so that the daily flags start unused, whatever an earlier test
        // collected.
        VxPlayer.UnifiedRefresh = new List<bool>();
        VxPlayer.InitializeUnifiedRefresh();
        // No store started: collecting needs none.
        OpenMenu(PremiumTab.Diamonds);
        var cell = Cells().Find(c => c.Pack!.GamixID == "freemedium_1")!;
        Assert.Equal(ScriptLocalization.GetOrTerm("Script/FreeExclamation"), cell.PriceLabel!.Text);
        Assert.True(cell.BuyButton!.IsEnabled);

        // Taps through the host's input instead of invoking OnClick, so the button must be
        // reachable on the screen as well.
        host.TapOn(cell.BuyButton.Node);
        host.Step(3);
        Assert.Equal(10, Gems);
        // Collecting uses up the daily flag, and this flag is what the cell reads to choose its
        // text and state.
        Assert.False(VxPlayer.IsMorningDay(MorningRefreshType.DailyFreeDiamond));
        var popup = Assert.IsType<Component_Vitr_ModalBoughtGems>(layer.Manager.CurrentlyShowingPopup);
        Assert.Equal("+10", popup.AmountLabel!.Text);
        popup.OkPressed();
        host.Step(3);

        // The menu under the popup is still the one it was, and the cell now says the gems were taken.
        var menu = Component_Vitr_PremiumCurrencyMenuNew.Open;
        Assert.NotNull(menu);
        // Looked up again, since the menu may have rebuilt its cells while the popup lay on top.
        cell = Cells().Find(c => c.Pack!.GamixID == "freemedium_1")!;
        Assert.Equal(ScriptLocalization.GetOrTerm(PremiumPacks.FreeTakenTerm), cell.PriceLabel!.Text);
        Assert.NotEqual(ScriptLocalization.GetOrTerm("Script/FreeExclamation"), cell.PriceLabel.Text);
        Assert.False(cell.BuyButton!.IsEnabled);
        // The method checks the flag itself: a second call returns false and leaves the 10 gems as
        // they are.
        Assert.False(PremiumPacks.CollectFree(cell.Pack!));
        Assert.Equal(10, Gems);

        // A new day gives them back.
        VxPlayer.ResetUnifiedRefresh(MorningRefreshType.DailyFreeDiamond, true);
        // The flag alone does not redraw the cell; after the refresh its button is on and its text
        // is free again.
        menu!.Refresh();
        Assert.True(cell.BuyButton.IsEnabled);
        Assert.Equal(ScriptLocalization.GetOrTerm("Script/FreeExclamation"), cell.PriceLabel.Text);
    }

    [Theory]
    [InlineData("premium_land_2", true, "premium_land_2", true)]
    [InlineData("premium_land_2", false, "premium_land_2", false)]
    [InlineData("premium_land_3", true, "premium_land_3", true)]
    [InlineData("premium_land", true, null, false)]          // no row sells the first island here
    public void The_premium_land_panel_sells_the_lands_pack_once_its_goal_is_met(string land, bool goalMet, string? pack, bool buyOn)
    {
        StartStore();
        layer.Manager.ShowPopup(new PremiumLandPanelDefinition(land, goalMet), PopupAdditionMode.STACK);
        host.Step(2);
        var panel = Assert.IsType<Component_PremiumLandInfoPanel>(layer.Manager.CurrentlyShowingPopup);
        Assert.Equal(pack, panel.Pack?.GamixID);
        Assert.Equal(buyOn, panel.BuyButton!.IsEnabled);
        // Without a row for the land the panel still opens, with an empty price and its button
        // off, and there is nothing further to buy.
        if (pack is null) { Assert.Equal("", panel.PriceLabel!.Text); return; }
        Assert.Equal(store.products.WithID(pack)!.Metadata.LocalizedPriceString, panel.PriceLabel!.Text);
        if (!buyOn)
        {
            // Called directly past the disabled button: no purchase may start while the goal is
            // not met.
            panel.BuyClicked();
            Assert.Null(store.PurchaseInFlight);
            return;
        }
        store.Outcomes.Enqueue(FakeStoreOutcome.Buy);
        panel.BuyClicked();
        host.Step(3);
        // A land purchase marks its island as bought and credits no gems, which the next check
        // confirms.
        Assert.True(PremiumLandIslands.Bought(PremiumLandIslands.Island(pack)));
        Assert.Equal(0, Gems);
        host.Step(2);
        Assert.False(panel.IsVisible);                   // granted: the panel has gone
    }

    [Fact]
    public void The_gem_cost_popup_runs_its_callback_once_on_confirm_and_never_on_close()
    {
        int confirmed = 0;
        var view = CostGemPopupView.ShowGemCostPopup("Dialogs/Daily_Quest _Giver_UI_Reset", "Dialogs/Sign_Building_Tips_8", 37)!;
        host.Step(2);
        Assert.Equal("37", view.CostLabel!.Text);
        // The callback is attached after the popup is up, so the popup has to read it at the click
        // and not when it is shown.
        view.confirmedCallBack = () => confirmed++;
        view.ConfirmButton!.OnClick.Invoke();
        // A second click before the popup has closed must not run the callback again, as that
        // could charge the cost twice.
        view.ConfirmButton.OnClick.Invoke();
        host.Step(2);
        Assert.Equal(1, confirmed);
        Assert.False(view.IsVisible);

        var again = CostGemPopupView.ShowGemCostPopup("t", "x", 5)!;
        host.Step(2);
        again.confirmedCallBack = () => confirmed++;
        // Closing leaves the count at the 1 from the first popup, though a callback was attached
        // here too.
        again.CloseClicked();
        host.Step(2);
        Assert.Equal(1, confirmed);
    }

    [Fact]
    public void The_prosperity_ladder_pays_each_reached_step_once_in_order_and_the_gem_bar_pip_follows_it()
    {
        // Captured by the delegate below, so changing this variable later raises the power the
        // ladder sees.
        int prosperity = 15;
        var (highest, current) = (GuideRavoviduPower.HighestPower, GuideRavoviduPower.CurrentPower);
        // Prosperity is the higher of the best and the current power: both are pinned, whatever camp a test before left.
        GuideRavoviduPower.HighestPower = () => prosperity;
        GuideRavoviduPower.CurrentPower = () => 0;
        try
        {
            // Two steps: 10 prosperity pays 20 gems and 30 pays 30. The starting 15 therefore
            // reaches the first step and not the second.
            ProsperityGiftBagManager.LoadSheet(Rows(ProsperityGiftBagManager.k_TableName, ProsperityGiftBagManager.ColumnNames,
                new (int, string)[] { (0, "prosperity_1"), (1, "10"), (2, "ResourceIcon_Premium"), (3, "20") },
                new (int, string)[] { (0, "prosperity_2"), (1, "30"), (2, "ResourceIcon_Premium"), (3, "30") }));
            var barNode = new SceneNode("Bar");
            var bar = barNode.AddComponent<Component_CurrencyBar>();
            bar.Currency = CurrencyID.Premium;
            bar.GreenPip = new SceneNode("Pip", barNode);
            // The pip polls this condition, so it needs no notice from the ladder when a step is
            // claimed.
            bar.GreenPipWhen = () => ProsperityLadder.HasReachableStep;
            host.Step(2);
            Assert.True(bar.GreenPip.ActiveSelf);

            Assert.True(ProsperityLadder.ClaimNext());
            Assert.False(ProsperityLadder.ClaimNext());      // the next step needs 30
            Assert.Equal(20, Gems);
            Assert.Equal("prosperity_2", ProsperityLadder.NextUnclaimed()!.ID);
            // Many frames are allowed here, so the pip need not react on the very next one.
            host.Step(40);
            Assert.False(bar.GreenPip.ActiveSelf);

            prosperity = 30;
            // At exactly 30 the step counts as reached. Its 30 gems bring the total to 50, and
            // with no step left NextUnclaimed gives null and a further claim fails.
            Assert.True(ProsperityLadder.ClaimNext());
            Assert.Null(ProsperityLadder.NextUnclaimed());
            Assert.False(ProsperityLadder.ClaimNext());
            Assert.Equal(50, Gems);
        }
        finally { (GuideRavoviduPower.HighestPower, GuideRavoviduPower.CurrentPower) = (highest, current); }
    }
}
