/*
 * Drives the scratch-card window, its coin chests, the rule screen and a store cell in a headless
 * scene. The constructor loads two cards and hands out one running Halloween event, so that a
 * window built afterwards has something to show. Tests then call the click methods directly and
 * read the scene nodes, or the lists that stand in for the reward popup and the details screen.
 * Coins, manager hooks and object definitions are static; the definitions added here are taken out
 * again in Dispose.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Framework.Core;
using Zarvo.Korvane.ScratchCardCheck;

namespace Zarvo.Korvane.Tests.Events.Scratch;

/// <summary>
/// The scratch-card window's holiday looks, the reward popup after a card, the coin-chest arrow of a scratch without
/// coins, a prize's details, and the rule screen's roads.
/// </summary>
public sealed class ScratchCardScreensTests : FrameworkTest
{
    private static readonly DateTime Now = new(2026, 10, 20, 12, 0, 0, DateTimeKind.Utc);
    private static long At(double hours) => (long)(Now.AddHours(hours) - DateTime.UnixEpoch).TotalSeconds;

    /// <summary>
    /// A field initializer runs before any constructor body, so the engine is up before the first
    /// scene node is built.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Start();
    /// <summary>
    /// One entry per opened reward popup, with copies of the lists so that the window may clear its
    /// own.
    /// </summary>
    private readonly List<(List<string> Names, List<int> Counts)> shown = new();
    private readonly List<string> details = new();
    /// <summary>
    /// The definitions this test put into the shared dictionary. Names that were there before are
    /// not listed, and Dispose leaves them alone.
    /// </summary>
    private readonly List<string> added = new();

    public ScratchCardScreensTests()
    {
        ScratchCradCheckManager.ResetForTests();
        ServerTime.Source = () => Now;
        ScratchCradCheckManager.TimeIsStale = () => false;
        ScratchCradCheckManager.Power = () => ScratchCradCheckManager.UnlockPower;
        ScratchCradCheckManager.Deliver = (_, _, _) => { };
        ScratchCradCheckManager.SaveNow = () => { };
        Component_Vitr_ScratchCardCheck.ShowRewards = (n, c) => shown.Add((new(n), new(c)));
        ScratchCardDetails.Open = details.Add;
        var problems = new List<string>();
        // With two cards and a total of 1, the draws are fixed without replacing Random: the first
        // has Halloween_1 as its sole candidate, the second the big card.
        ScratchCardTables.ReadCards([
            ["Halloween_R50", "10", "Lantern_4", "1", "", "", "", "", "Halloween"],
            ["Halloween_1", "10", "Lantern_1", "2", "Coin_2", "1", "", "", "Halloween"],
        ], ScratchCradCheckManager.allData, problems);
        // Details open for known objects, so the prizes need definitions. TryAdd keeps an existing
        // one, and a name is noted for removal just when it was really added.
        foreach (var name in new[] { "Lantern_4", "Lantern_1", "Coin_2" })
            if (MatchObjectDefinition.Definitions.TryAdd(name, new MatchObjectDefinition { BlueprintName = name })) added.Add(name);
        ScratchCradCheckManager.SaveDataFormRemote([new ScratchCardCheckCustom
        {
            ID = "h1", PreviewTime = At(-2), StartTime = At(-1), EndTime = At(24), OneCost = 10, ActivityType = ScratchCardType.Halloween, TotalNumber = 1, ActivityTitle = "Title",
        }]);
        // Stops here if the event is not running, before a window test could fail for a less
        // obvious reason.
        Assert.True(ScratchCradCheckManager.IsRunning);
    }

    public override void Dispose()
    {
        // Takes out the added names while the dictionary is otherwise left as it was found.
        foreach (var name in added) MatchObjectDefinition.Definitions.Remove(name);
        ScratchCradCheckManager.ResetForTests();
        Currencies.Scratchcard = 0;
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Builds a fresh window the way the popup system would: the template must be registered before
    /// it can be instantiated, and Init then chooses the tab. Tab 1 shows the cards and tab 3 the
    /// coin chests; arrow asks for the pointer at the scratch button.
    /// </summary>
    private static Component_Vitr_ScratchCardCheck Window(int tab = 1, bool arrow = false)
    {
        Component_Vitr_ScratchCardCheck.RegisterTemplate();
        var window = Templates.Instantiate(Component_Vitr_ScratchCardCheck.Template, null)!.GetComponent<Component_Vitr_ScratchCardCheck>()!;
        window.Init(new ScratchCardPopupDefiniton(tab, arrow));
        return window;
    }

    [Theory]
    [InlineData("Halloween", "Scratch_coin", true, false)]
    [InlineData("Christmas", "Scratch_coin_Christmas", false, true)]
    [InlineData("Thanksgiving", "ResourceIcon_ScratchCoin", false, false)]
    public void Each_holiday_dresses_the_window_in_its_own_look(string type, string coin, bool halloween, bool christmas)
    {
        var window = Window();
        window.SetLook(type);
        // One sprite serves the three coin pictures. Thanksgiving has no look of its own here and
        // falls back to the general coin.
        Assert.Equal(coin, window.ActivityCoin!.SpriteName);
        Assert.Equal(coin, window.ActivityButtonCoin!.SpriteName);
        Assert.Equal(coin, window.SettlemCoin!.SpriteName);
        Assert.Equal(halloween, window.HalloweenBG!.ActiveSelf);
        Assert.Equal(halloween, window.HalloweenSet1!.ActiveSelf && window.PreHoliday!.ActiveSelf);
        Assert.Equal(christmas, window.ChristmasBG!.ActiveSelf);
        Assert.Equal(christmas, window.ChristmasSet2!.ActiveSelf && window.PreChristmas!.ActiveSelf);
        // The expected icon comes from the look table itself, so this checks that the window
        // follows the table and not which picture the table names.
        Assert.Equal(ScratchCardLook.For(type).PreIcon, window.PreIcon!.SpriteName);
        // A cached window meeting a plain holiday after a dressed one sheds the dress.
        window.SetLook("Thanksgiving");
        Assert.False(window.HalloweenBG.ActiveSelf || window.ChristmasBG.ActiveSelf);
    }

    [Fact]
    public void Two_cards_collected_show_their_prizes_once_in_the_reward_popup_and_a_scratch_without_coins_points_at_the_coin_chests()
    {
        var window = Window();
        // Enough for two cards at 10 each.
        Currencies.Scratchcard = 20;
        window.LuckDrawClick();
        Assert.True(window.LuckDrawPanel!.ActiveSelf);
        window.CloseLuckDrawPanel();                         // the cells are still covered: nothing handed over
        Assert.Empty(shown);
        // Opening the cells uncovers the prizes, and from then on closing the panel may hand them
        // over.
        foreach (var c in window.LuckDrawItems) c.Open();
        // Draws the second card without closing the panel, so the prizes of both cards gather for
        // a single popup.
        window.LuckDrawAgainClick();
        foreach (var c in window.LuckDrawItems) c.Open();
        // Copied before the close, so the comparison does not depend on what closing does to the
        // window's list.
        var waiting = window.RewardItemNames.ToList();
        window.CloseLuckDrawPanel();
        var (names, counts) = Assert.Single(shown);
        Assert.Equal(waiting, names);
        Assert.Equal(names.Count, counts.Count);
        Assert.Equal(["Lantern_1", "Coin_2", "Lantern_4"], names);    // the big prize waits for one won card
        // Nothing is waiting any more, so a repeated close opens no second popup.
        window.CloseLuckDrawPanel();
        Assert.Single(shown);

        Assert.Equal(0, Currencies.Scratchcard);
        window.LuckDrawClick();
        // With 0 coins left the same click draws nothing: it turns to the chest tab, shows the
        // arrow there and keeps the draw panel shut.
        Assert.Equal(3, window.ShownTab);
        Assert.True(window.ArrowShown(window.KryArrow));
        Assert.False(window.LuckDrawPanel.ActiveSelf);
    }

    [Fact]
    public void The_arrow_points_at_the_first_covered_cell_for_three_seconds()
    {
        var window = Window();
        Currencies.Scratchcard = 20;
        window.LuckDrawClick();
        // Lets the scene run two frames before the arrow is read.
        host.Step(2);
        var cells = window.LuckDrawItems;
        Assert.True(cells[0].Arrow!.Node.ActiveSelf);
        Assert.False(cells[1].Arrow!.Node.ActiveSelf);
        // Uncovering a cell hands the arrow on to the next covered one.
        cells[0].Open();
        Assert.False(cells[0].Arrow!.Node.ActiveSelf);
        Assert.True(cells[1].Arrow!.Node.ActiveSelf);
        host.StepSeconds(2.5);
        Assert.True(cells[1].Arrow!.Node.ActiveSelf);
        // 2.5 and 0.7 make 3.2 seconds, just past the limit, while the check before stood safely
        // under it. The margins absorb the frame steps.
        host.StepSeconds(0.7);
        Assert.False(cells[1].Arrow!.Node.ActiveSelf);
    }

    [Fact]
    public void A_prize_cell_opens_its_objects_details_and_the_arrow_of_a_road_points_at_the_scratch_button()
    {
        Currencies.Scratchcard = 10;
        var window = Window(1, arrow: true);
        Assert.True(window.ArrowShown(window.LuckArrow));
        var cell = window.scratchCardCells[0];
        // The big card stands first in the table, so its prize fills the first cell.
        Assert.Equal("Lantern_4", cell.Blueprint);
        cell.ShowDetail();
        Assert.Equal(["Lantern_4"], details);
        // A name without a definition opens nothing, and the list keeps its one entry.
        ScratchCardDetails.Show("NoSuchThing");
        Assert.Single(details);
    }

    [Fact]
    public void A_coin_chest_shows_a_cell_per_content_with_its_count_range_and_a_tap_opens_that_contents_details()
    {
        ScratchCradCheckManager.KryPotnGoldItems.Add(new ScratchCardKryPotnGoldItem("Coin_2", "p1"));
        // A row holds the chest, then pairs of content and count range, then the type. The empty
        // third pair makes no cell, which leaves two.
        ScratchCardTables.ReadChestContents([["Coin_2", "Lantern_1", "2,2", "Lantern_4", "1,3", "", "", "Halloween"]], ScratchCradCheckManager.KryPotnBoxItems, new List<string>());
        var window = Window(1);
        window.TabKryptonGoldClick();
        var chest = Assert.Single(window.KryptonGoldCells);
        Assert.Equal(2, chest.BoxItems.Count);
        // A range with equal ends is shown as a single number: "2,2" reads 2, and "1,3" reads 1-3.
        Assert.Equal(["2", "1-3"], chest.BoxItems.Select(b => b.NumberLabel!.Text));
        // The cells must stand side by side in the order of the row, the first furthest left.
        Assert.True(chest.BoxItems[0].Node.LocalPosition.X < chest.BoxItems[1].Node.LocalPosition.X);
        chest.BoxItems[1].InfoClick();
        chest.TipsClick();
        // InfoClick opens the content that was tapped, TipsClick the chest itself.
        Assert.Equal(["Lantern_4", "Coin_2"], details);
    }

    [Fact]
    public void The_rule_screens_buttons_go_to_the_shop_the_factory_or_its_store_and_the_cards()
    {
        var opened = new List<(int Tab, bool Arrow)>();
        int shop = 0;
        Component_Vitr_ScratchCardRule.OpenWindow = d => opened.Add((d.Type, d.ShowArrow));
        Component_Vitr_ScratchCardRule.OpenShopChest = () => shop++;
        // An empty board, which sends the second button to the store instead of to a factory.
        Component_Vitr_ScratchCardRule.FirstFactory = () => null;
        Component_Vitr_ScratchCardRule.RegisterTemplate();
        var rule = Templates.Instantiate(Component_Vitr_ScratchCardRule.Template, null)!.GetComponent<Component_Vitr_ScratchCardRule>()!;
        rule.Init(new PopupDefinition(Component_Vitr_ScratchCardRule.Template));
        // The running event is a Halloween one, so Init shows that holiday's nodes and hides the
        // Christmas ones.
        Assert.All(rule.Hallowenn, n => Assert.True(n.ActiveSelf));
        Assert.All(rule.Christmas, n => Assert.False(n.ActiveSelf));

        rule.ButtonClick1();
        rule.ButtonClick2();                                 // no factory on the board: the store that sells it
        rule.ButtonClick3();
        rule.CloseClick();
        Assert.Equal(1, shop);
        // Four clicks give one shop opening and three window openings: tab 2 with the arrow for
        // the factory's store, tab 1 with the arrow for the third button, and tab 1 without it for
        // the close.
        Assert.Equal([(2, true), (1, true), (1, false)], opened);
    }

    [Fact]
    public void A_free_store_cell_turns_from_free_to_watch_to_the_wait_and_its_buy_button_puts_the_guide_arrow_away()
    {
        // These counters belong to the static player state, so they are cleared before the test
        // and again in the finally block.
        VxPlayer.ScratchCardFreeCount = VxPlayer.rvRavoviduScratachCardBoxWatchCount = 0;
        VxPlayer.rvRavoviduScratachCardBoxRefrshTime = 0;
        try
        {
            var cell = Component_Vitr_StoreShopItem.Build(new SceneNode("grid"), 0);
            int arrowClosed = 0;
            // A cost of 0 makes this the free item. The callback is the one that puts the guide
            // arrow away, and setting the item must not call it.
            cell.SetItemInfo(new ShopItemDefinition("Coin_2") { BaseCost = 0, CurrencyType = CurrencyID.Emblems }, () => arrowClosed++);
            Assert.Equal((true, false), (cell.FreeButton!.ActiveSelf, cell.RVButton!.ActiveSelf));

            // The free item counts as taken for the day, so the video button replaces the free
            // one.
            VxPlayer.ScratchCardFreeCount = 1;
            cell.SetRVWatch(); cell.SetWatchLabel();
            Assert.Equal((false, true), (cell.FreeButton.ActiveSelf, cell.RVButton.ActiveSelf));
            Assert.Equal((true, false), (cell.RVLabel!.Node.ActiveSelf, cell.WatchLabel!.Node.ActiveSelf));

            // The fifth video was just watched: the next one waits an hour, and the button counts it down.
            VxPlayer.rvRavoviduScratachCardBoxWatchCount = ScratchCardStore.MinLimit;
            // The wait is measured from this stamp. The clock stands still, so the full 3600
            // seconds are left when the label is written.
            VxPlayer.rvRavoviduScratachCardBoxRefrshTime = VxPlayer.NowFileTime;
            cell.SetWatchLabel();
            Assert.Equal((false, true), (cell.RVLabel.Node.ActiveSelf, cell.WatchLabel.Node.ActiveSelf));
            Assert.Equal(Timer.GetDisplayString(3600, false, 3), cell.WatchLabel.Text);

            // A priced item's buy puts the arrow away even when the coins are short.
            cell.SetItemInfo(new ShopItemDefinition("Coin_2") { BaseCost = 999999, CurrencyType = CurrencyID.Premium }, () => arrowClosed++);
            Assert.Equal((true, false, false), (cell.BuyButton!.ActiveSelf, cell.FreeButton.ActiveSelf, cell.RVButton.ActiveSelf));
            cell.BuyClick();
            // One call in total, from BuyClick: neither setting the items nor refreshing the
            // labels closed the arrow.
            Assert.Equal(1, arrowClosed);
        }
        finally
        {
            VxPlayer.ScratchCardFreeCount = VxPlayer.rvRavoviduScratachCardBoxWatchCount = 0;
            VxPlayer.rvRavoviduScratachCardBoxRefrshTime = 0;
        }
    }

    [Fact]
    public void The_chests_stand_larger_by_place_and_a_later_opening_refreshes_their_texts_only()
    {
        // LookAt gives width, scale and badge sprite by place; the first chest has no sprite.
        Assert.Equal((250, 0.6f, (string?)null), Component_Vitr_KryptonGoldItem.LookAt(0));
        Assert.Equal((280, 0.7f, Component_Vitr_KryptonGoldItem.iconName), Component_Vitr_KryptonGoldItem.LookAt(1));
        Assert.Equal((300, 1f, Component_Vitr_KryptonGoldItem.iconName1), Component_Vitr_KryptonGoldItem.LookAt(2));
        ScratchCradCheckManager.KryPotnGoldItems.Add(new ScratchCardKryPotnGoldItem("Coin_2", "p1"));
        ScratchCradCheckManager.KryPotnGoldItems.Add(new ScratchCardKryPotnGoldItem("Lantern_4", "p2"));
        var window = Window(1);
        window.TabKryptonGoldClick();
        var second = window.KryptonGoldCells[1];
        Assert.Equal(Component_Vitr_KryptonGoldItem.iconName, second.Purple!.SpriteName);
        Assert.Equal((280, 0.7f), (second.Icon!.Width, second.Icon.Node.LocalScale.X));
        // A marker text: if the tab did not write its texts again on the next opening, this word
        // would remain.
        second.PurpleLabel!.Text = "stale";
        window.TabCardClick();
        window.TabKryptonGoldClick();
        // Still two cells, so reopening the tab reuses them instead of adding another pair.
        Assert.Equal(2, window.KryptonGoldCells.Count);
        Assert.Equal(ScriptLocalization.GetOrTerm("Dialogs/Scratch_Card_Ver50_Tips_10"), second.PurpleLabel.Text);
    }
}
