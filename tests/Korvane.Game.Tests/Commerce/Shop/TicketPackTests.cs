/*
 * Follows egg-coupon packs from catalogue rows to granted coupons on a headless host. The
 * constructor clears the static game state, registers the popup templates and loads a small
 * catalogue. The first test then puts a FakeStore behind Billing, opens the gem menu on its coupon
 * tab, presses a buy button and steps the host until the coupons and the popup arrive. The second
 * calls PurchaseGrants directly with an empty pack. Store factory and Billing hooks are static, so
 * they are set before Billing.Initialize and put back in Dispose.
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

/// <summary>The egg-coupon packs: the gem menu's coupon tab, and a pack bought there bringing its coupons once.</summary>
public sealed class TicketPackTests : ShopTest
{
    /// <summary>
    /// Field initialisers run before the base constructor, so the host is already started when
    /// ShopTest does its reset.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly string folder = Directory.CreateTempSubdirectory("korvane-tickets-").FullName;
    private readonly PopupLayer layer;

    public TicketPackTests()
    {
        Scenes.Register("TicketProbe", _ => { });
        Scenes.LoadScene("TicketProbe");
        host.Step();
        Game.ResetPopupStateForTests();
        CurrencyState.Reset();
        CurrencyState.LoadTuning();
        PurchaseHistoryManager.Clear();
        PremiumMenuCells.ResetForTests();
        SurpriseRouletteManager.ResetForTests();
        layer = PopupLayer.Ensure();
        DialogTemplates.RegisterAll();
        PremiumHudLinks.RegisterTemplates();
        Modal_SurpriseRoulette.RegisterTemplate();
        host.Step();
        // The dearer ticket_2 is listed before ticket_1, so the cheapest-first order seen later
        // can't come from the row order.
        P.LoadDefinitions(Rows(P.k_TableName, P.ColumnNames,
            Row("gems_1", 100, 0, "0.99", false), Row("ticket_2", 12, 1, "4.99", true), Row("ticket_1", 5, 0, "1.99", true)));
    }

    /// <summary>
    /// The base reset comes last, after the host is disposed and this class's own static state is
    /// cleared.
    /// </summary>
    public override void Dispose()
    {
        PurchaseStores.Factory = () => new FakeStore();
        Billing.ResetForTests();
        PremiumMenuCells.ResetForTests();
        SurpriseRouletteManager.ResetForTests();
        Game.ResetPopupStateForTests();
        host.Dispose();
        CurrencyState.Reset();
        PurchaseHistoryManager.Clear();
        base.Dispose();
    }

    /// <summary>
    /// Names only the cells it needs; Rows fills the other columns with empty text. An "x" in one
    /// of the last two columns makes the row either a gem pack or a coupon pack.
    /// </summary>
    private static (int, string)[] Row(string id, int amount, int extra, string cost, bool ticket) => new (int, string)[]
    {
        ((int)G.Save_ID, id), ((int)G.Gamix_ID, id), ((int)G.Amount, amount.ToString()), ((int)G.Extra_Amount, extra.ToString()),
        ((int)G.GooglePlayID, "g." + id), ((int)G.AppleID, "a." + id), ((int)G.Cost, cost),
        ((int)G.Currency_Pack_, ticket ? "" : "x"), ((int)G.Ticket, ticket ? "x" : ""),
    };

    [Fact]
    public void The_coupon_tab_sells_each_coupon_pack_cheapest_first_and_a_pack_bought_there_brings_its_coupons_once()
    {
        var store = new FakeStore(folder);
        Billing.ResetForTests();
        // The factory hands out this one instance, so the test can queue outcomes on, and read
        // products from, the very store Billing uses.
        PurchaseStores.Factory = () => store;
        Billing.CanGrantNow = () => true;
        Billing.SanctionsService = () => new OFACIntegrationService();
        Billing.ShowPopup = (_, _) => { };
        Billing.SaveEssentials = () => true;
        Billing.ReceiptCheck = () => null;
        Billing.Initialize();
        host.Step();

        Assert.Contains(PremiumTab.Ticket, PremiumMenuCells.VisibleTabs());
        Component_Vitr_PremiumCurrencyMenuNew.Show(PremiumTab.Ticket);
        host.Step(2);
        var menu = Assert.IsType<Component_Vitr_PremiumCurrencyMenuNew>(layer.Manager.CurrentlyShowingPopup);
        Assert.Equal(PremiumTab.Ticket, menu.CurrentTab);
        var cells = new List<SurpriseRouletteTickets.TicketPackCell>();
        Scenes.FindAll(cells);
        Assert.Equal(["ticket_1", "ticket_2"], cells.Select(c => c.Pack!.GamixID));

        var cell = cells.Find(c => c.Pack!.GamixID == "ticket_2")!;
        // The outcome is queued before the press, so it is waiting when the purchase reaches the
        // store.
        store.Outcomes.Enqueue(FakeStoreOutcome.Buy);
        cell.Node.FindDeep("BuyButton")!.GetComponent<UiButton>()!.OnClick.Invoke();
        host.Step(4);
        // ticket_2 holds 12 coupons and 1 extra, so 13 are granted, while the popup shows the two
        // parts separately.
        Assert.Equal(13, SurpriseRouletteManager.TicketsCount);
        var popup = Assert.IsType<Component_Vitr_ModalBoughtTicket>(layer.Manager.CurrentlyShowingPopup);
        Assert.Equal("+12 +1", popup.AmountLabel!.Text);

        // The same purchase delivered again completes without a second grant.
        var product = store.products.WithID("ticket_2")!;
        // Calls the handler directly with the same product. The result must be Complete although
        // nothing is added, and the count stays at 13.
        Assert.Equal(StorePurchaseResult.Complete, Billing.Instance!.ProcessPurchase(new StorePurchaseEventArgs(product)));
        host.Step(2);
        Assert.Equal(13, SurpriseRouletteManager.TicketsCount);

        // Without coupon packs in the catalogue the tab is left out.
        P.ResetForTests();
        P.LoadDefinitions(Rows(P.k_TableName, P.ColumnNames, Row("gems_1", 100, 0, "0.99", false)));
        Assert.DoesNotContain(PremiumTab.Ticket, PremiumMenuCells.VisibleTabs());
    }

    [Fact]
    public void A_coupon_pack_without_coupons_is_refused_so_the_purchase_stays_open()
    {
        P.ResetForTests();
        P.LoadDefinitions(Rows(P.k_TableName, P.ColumnNames, Row("ticket_9", 0, 0, "1.99", true)));
        // Amount and extra are both 0, so there is nothing to grant. Award must throw rather than
        // return normally, since a normal return would pass for a delivered pack.
        Assert.Throws<PurchaseNotAvailableException>(() => PurchaseGrants.Award(P.DefinitionMap["ticket_9"]));
        Assert.Equal(0, SurpriseRouletteManager.TicketsCount);
    }
}
