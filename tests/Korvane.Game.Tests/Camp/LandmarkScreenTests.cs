/*
 * Drives the landmark screens in a running camp the way a player would: open a screen through
 * LandMarkManager, read its labels and nodes, press its buttons, step the host and look at what
 * changed. Start opens the camp with the guides marked as done, Become swaps the build site for
 * another stage, and Table replaces the landmark data with rows made for the test. Tests of kept
 * rewards run two hosts in turn over the same data directory, clearing static state in between, so
 * that only what reached the disk carries over. Tables, handlers and currencies are static, so
 * Reset runs before and after each test.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Data;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Tests.Shell;
using L = Zarvo.Korvane._Data_LandMark;
using P = Zarvo.Korvane.PremiumCurrencyPackDefinition;

namespace Zarvo.Korvane.Tests.Camp;

/// <summary>The landmark screens in the generated camp: repair, repair items, gift bags, completion and upgrade.</summary>
public sealed class LandmarkScreenTests : CampSessionTest
{
    /// <summary>
    /// The three kinds follow one another in the camp's data: the first site becomes the second,
    /// and the second becomes the hall. Only the hall has levels and stars in these tests.
    /// </summary>
    private const string Site1 = "SignBuilding0_Build1", Site2 = "SignBuilding0_Build2", Hall = "SignBuilding0";

    public LandmarkScreenTests() => Reset();

    public override void Dispose()
    {
        Reset();
        base.Dispose();
    }

    private static void Reset()
    {
        LandMarkManager.ResetForTests();
        LandMarkManager.ResetTableForTests();
        LandMarkNotifications.Scheduled.Clear();
        Save.Player.PlayerDataGameTests.ResetPlayer();
        // These static handlers may still hold lambdas from an earlier test. Empty ones keep a
        // price question or a shortage of gems from reaching that test's captured variables.
        LandMarkUpgradeView.ShowGemCostPopup = (_, _, _, _) => { };
        Currencies.ShowNotEnoughPremiumCurrencyHandler = _ => { };
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it. Marking both guides as done keeps
    /// tips and masks out of the screens under test; the guide test undoes one of them.
    /// </summary>
    private HeadlessHost Start(out CampSession session)
    {
        var host = StartCamp(out session);
        Game.IsChangingScenes = false;
        // The first-landmark guide is behind this player.
        LandMarkManager.SetUnLockLandMarkGuide();
        LandMarkManager.SetRepairLandMarkGuide();
        return host;
    }

    /// <summary>
    /// Destroyed objects are filtered out first, since a replaced site may still be listed. Single
    /// then fails loudly if the camp holds no such landmark or more than one.
    /// </summary>
    private static DrawnObject Landmark(string kind) => DrawnObject.LandMarkBuilding.Single(o => !o.IsDestroyed && o.KindName == kind);

    /// <summary>The camp's build site replaced by another stage or the hall.</summary>
    private static DrawnObject Become(HeadlessHost host, string kind, int level = 0)
    {
        // Looks for the first site, so it can be called just once per camp; after that the site is
        // gone.
        var site = Landmark(Site1);
        var now = site.DestroyAndReplaceWith(MatchObjectDefinition.Definitions[kind], true, false)!;
        host.Step(3);
        // The level and experience are set after the steps, so the object's start has already run
        // and can't raise the level. Tests that want experience set it on the returned object.
        now.LandMarkLevel = level;
        now.m_upgradeExperience = 0;
        return now;
    }

    /// <summary>
    /// IsType demands the exact class, not a subclass. The popup comes from the cache, so finding
    /// one doesn't show that it is on screen; tests that care check IsVisible.
    /// </summary>
    private static T Popup<T>(string template) where T : Components.Popup =>
        Assert.IsType<T>(PopupManager.Instance!.GetCachedPopup(template));

    /// <summary>
    /// Counts orbs still alive that carry at least one repair chest, so other loot lying in the
    /// camp doesn't disturb the asserts.
    /// </summary>
    private static List<LootOrb> Orbs()
    {
        var list = new List<LootOrb>();
        Scenes.FindAll(list);
        return list.Where(o => !o.IsDestroyed && o.CustomLootBundle.BlueprintLoot.Contains(LandMarkManager.k_RepairChest)).ToList();
    }

    /// <summary>
    /// Each item brought home is a record of its own, so two coins count as 2. A missing list
    /// counts as 0.
    /// </summary>
    private static int BroughtHome(string kind) =>
        VxSaveLoad.LoadBringHomeData()?.m_drawnObjectsData?.Count(r => r.m_blueprintName == kind) ?? 0;

    /// <summary>Replaces the landmark table by rows given as column → text.</summary>
    private static void Table(params Dictionary<L, string>[] rows)
    {
        LandMarkManager.ResetTableForTests();
        // Names and values of an enum both come back in value order, so each cell falls under its
        // own column. A column the row leaves out becomes an empty cell.
        var header = string.Join("\t", Enum.GetNames<L>());
        var lines = rows.Select(r => string.Join("\t", Enum.GetValues<L>().Select(c => r.TryGetValue(c, out var v) ? v : "")));
        var table = ExcelTextDataObject.FromTsv(LandMarkManager.k_DataResourceFileName, header + "\n" + string.Join("\n", lines) + "\n");
        foreach (var row in table.Rows) LandMarkManager.LoadRowData(row);
    }

    /// <summary>
    /// A row with the least a site needs. At 100 experience for each Pebble_3, the 500 asked for is
    /// five pieces.
    /// </summary>
    private static Dictionary<L, string> Site(string blueprint, string category, int order) => new()
    {
        [L.LandMarkCategory] = category, [L.Order] = order.ToString(), [L.LandMarkBlueprintName] = blueprint, [L.LandMarkLevel] = "0",
        [L.UpgradeProps] = "Pebble_3", [L.UpgradeExperience] = "500", [L.reward1] = "Coin_2", [L.num1] = "2",
    };

    /// <summary>
    /// Changes the given row in place and returns it for chaining. Site builds a new dictionary on
    /// each call, so no other row is affected.
    /// </summary>
    private static Dictionary<L, string> With(Dictionary<L, string> row, params (L, string)[] cells)
    {
        foreach (var (c, v) in cells) row[c] = v;
        return row;
    }

    /// <summary>The camp's footing as the third of five sites, with four repair items, three operations and three gift bags.</summary>
    private static void TowerTable() => Table(
        Site("Tower_Build1", "Tower", 1), Site("Tower_Build2", "Tower", 2),
        With(Site(Site1, "Tower", 3),
            (L.RepairItem1, "Pebble_3"), (L.RepairItem2, "Pebble_4"), (L.RepairItem3, "Rockpile"), (L.RepairItem4, "Coin_2"),
            (L.OperationType1, "Merge"), (L.OperationType2, "Collection"), (L.OperationType3, "Destroy"),
            (L.LandmarkGiftBag1, "landmark_bagA"), (L.BagRewardName1, "Pebble_3,Coin_2"), (L.BagRewardCount1, "2,3"),
            (L.LandmarkGiftBag2, "landmark_bagB"), (L.BagRewardName2, "Pebble_3,Nowhere_Thing"), (L.BagRewardCount2, "1,1"),
            (L.LandmarkGiftBag3, "landmark_bagC"), (L.BagRewardName3, "Gem_1"), (L.BagRewardCount3, "1")),
        Site("Tower_Build4", "Tower", 4), Site("Tower_Build5", "Tower", 5));

    [Fact]
    public void The_repair_screen_shows_the_material_gathered_and_the_sites_place_and_its_item_list_hides_the_unmatched_description_until_closed()
    {
        using var host = Start(out _);
        TowerTable();
        var site = Landmark(Site1);
        // The site is third of five in its category, so two are finished before it and the overall
        // label reads 2/5. The material label also shows 2 and 5, but from 200 of 500 experience.
        site.m_upgradeExperience = 200;                          // two cobbles of five
        var view = LandMarkManager.OpenRepairScreen(site)!;
        Assert.Equal("2 / 5", view._progressLabel!.Text);
        Assert.Equal(": 2/5", view._allProgressLabel!.Text);
        Assert.Contains("3", view._tipLabel!.Text);
        Assert.Same(site, LandMarkManager.CurrentLandMarkBuild);
        Assert.Equal(LandMarkScreenArt.IceBalls[1], view._iceBallTexture!.SpriteName);
        Assert.True(view.giftBagObj!.ActiveSelf);
        // This kind has no row in the tower table, and the answer is 3 rather than the tower's
        // five.
        Assert.Equal(3, LandMarkRepairView.TotalOf("SignBuilding0_Extra"));

        view.DetailButtonClick();
        host.Step(2);
        var items = Popup<LandMarkRepairItem>(LandMarkManager.k_RepairItemPopup);
        // Four items against three operation types: the fourth cell is shown, but its description
        // and icon have nothing to say and are hidden.
        Assert.Equal(("Four", 4, 3), (items.PlayedAnimation, items.itemCount, items.typeCount));
        Assert.Equal(4, items.Cell.Count(c => c.ActiveSelf));
        Assert.False(items.Describe[3].Node.ActiveSelf);
        Assert.False(items.AttributesIcon[3].Node.ActiveSelf);
        Assert.Equal(LandMarkScreenArt.Destroy, items.AttributesIcon[2].SpriteName);
        Assert.Equal(LandMarkRepairItem.DestroyColor, items.Describe[2].Color);
        Assert.Equal(LandMarkRepairItem.OtherColor, items.Describe[0].Color);
        items.CloseButton();
        // Closing turns the hidden description and icon back on and the cells off, so the cached
        // popup starts from a known state when it is opened with another number of items.
        Assert.True(items.Describe[3].Node.ActiveSelf);
        Assert.True(items.AttributesIcon[3].Node.ActiveSelf);
        Assert.All(items.Cell, c => Assert.False(c.ActiveSelf));
    }

    /// <summary>
    /// Follows two bags through the store: one bought directly and then refused, the other
    /// cancelled and then bought from the popup. The granted list is the measure throughout, as it
    /// gains an entry only when a reward is really handed out.
    /// </summary>
    [Fact]
    public void A_bag_sold_once_and_bought_shows_its_check_and_stray_or_repeated_purchase_answers_grant_nothing()
    {
        using var host = Start(out _);
        TowerTable();
        LandMarkScreens.EnsureRegistered();
        var granted = new List<string?>();
        // The grant is replaced by a recorder, so the test reads which bags were awarded, and in
        // what order, without looking for loot in the camp.
        LandMarkGiftStore.Grant = bag => granted.Add(bag.ID);
        // A price can follow the product name after a colon; bagB's 1.99 comes back as $1.99 on
        // its button.
        using var purchases = Commerce.Purchases.TestPurchases.Start(host, FakeStoreOutcome.Buy, () => true, "landmark_bagA", "landmark_bagB:1.99", "landmark_bagC");
        var bags = LandMarkManager.GetLandMarkRepairItemInfo(Site1, 0).landMarkGiftBags!;
        Assert.True(LandMarkGiftStore.TryMakePurchase(bags[0]));
        host.Step(2);
        Assert.False(LandMarkGiftStore.TryMakePurchase(bags[0]));              // sold once
        Assert.Equal(new[] { "landmark_bagA" }, granted);
        // The grant reads the product, not the bag being bought: a bagA delivered again (its record lost) gives nothing more.
        Assert.Throws<PurchaseNotAvailableException>(() => PurchaseGrants.Award(P.GetPremiumCurrencyPackDefinition("landmark_bagA")!));

        var site = Landmark(Site1);
        LandMarkManager.CurrentLandMarkBuild = site;
        PopupLayer.Ensure().Manager.ShowPopup(new LandMarkGiftBagDefintion(site, false), PopupAdditionMode.STACK);
        host.Step(2);
        var popup = Popup<LandMarkGiftBagPopup>(LandMarkManager.k_GiftBagPopup);
        var (a, b) = (popup.items[0], popup.items[1]);
        // The popup is opened after bagA was bought, so its first item must show the check in
        // place of the price button, while bagB can still be bought.
        Assert.True(a.check!.ActiveSelf && a.claimedLabel!.ActiveSelf);
        Assert.False(a.costButton!.ActiveSelf);
        Assert.True(b.costButton!.ActiveSelf);
        Assert.False(b.check!.ActiveSelf);
        Assert.Equal(LandMarkGiftStore.LocalizedPrice("landmark_bagB"), b.cost!.Text);
        // The unknown reward of bag B is reported and its cell left empty; the screen still shows the rest.
        Assert.True(b.icons[0].Node.ActiveSelf);
        Assert.False(b.icons[1].Node.ActiveSelf);

        Assert.Equal("$1.99", b.cost!.Text);
        purchases.Store.Outcome = FakeStoreOutcome.Cancel;
        // Despite its name, this click starts the purchase. With the store set to cancel, it ends
        // in one message, no grant, and the popup still open for another try.
        b.Event_HideClick();
        host.Step(2);
        Assert.Equal(new[] { "Script/Transaction_Cancel_Title" }, purchases.Popups);
        Assert.Equal(new[] { "landmark_bagA" }, granted);
        Assert.True(popup.IsVisible);

        purchases.Store.Outcome = FakeStoreOutcome.Buy;
        b.Event_HideClick();
        host.Step(2);
        Assert.Equal(new[] { "landmark_bagA", "landmark_bagB" }, granted);
        Assert.Equal(1, LandMarkGiftStore.Count("landmark_bagB"));
        // The bag screen shown next has both bought bags checked.
        var next = Popup<LandMarkGiftBagPopup>(LandMarkManager.k_GiftBagPopup);
        Assert.True(next.IsVisible);
        // The popup is fetched again because a purchase shows the bag screen anew; the marks are
        // read from that screen, not from the item that was clicked.
        Assert.True(next.items[0].Bought && next.items[1].Bought && !next.items[2].Bought);
        // An empty ledger shows that no purchase is left waiting to be finished, whether it was
        // bought or cancelled.
        Assert.Empty(purchases.Store.Ledger.Entries);
    }

    [Fact]
    public void The_complete_screen_of_a_new_site_shows_its_chests_and_closing_drops_them_in_one_orb_but_none_for_a_building()
    {
        using var host = Start(out _);
        Become(host, Site2);
        // The rewards belong to the stage just finished, while the kind passed is the one now
        // standing. That new kind decides between the repair view with a chest and the upgrade
        // view.
        var view = LandMarkManager.ShowRepairCompletePopup(LandMarkManager.GetRepairRewards(Site1, 0), Site2, 0)!;
        Assert.True(view._chestObject!.ActiveSelf);
        Assert.True(view._repair!.ActiveSelf);
        // The chest is counted as pending while the screen is still open. Closing turns the count
        // into an orb and brings it to zero.
        Assert.Equal(1, LandMarkManager.PendingChests);
        view.OnClose();
        host.Step(3);
        var orb = Assert.Single(Orbs());
        Assert.Equal(1, orb.CustomLootBundle.BlueprintLoot.Count(n => n == LandMarkManager.k_RepairChest));
        Assert.Equal(0, LandMarkManager.PendingChests);
        Assert.False(LandMarkManager.IsShowLandMarkComplete);

        // The first orb is removed so that the empty list at the end can only mean that the hall
        // dropped none.
        SceneNode.Destroy(orb.Node);
        host.Step(2);
        var hall = Landmark(Site2).DestroyAndReplaceWith(MatchObjectDefinition.Definitions[Hall], true, false)!;
        host.Step(3);
        hall.LandMarkLevel = 1;
        view = LandMarkManager.ShowRepairCompletePopup(LandMarkManager.GetRepairRewards(Site2, 0), Hall, 1)!;
        Assert.False(view._chestObject!.ActiveSelf);
        Assert.True(view._upgrade!.ActiveSelf);
        Assert.Equal(1, view.LitStars);
        view.OnClose();
        host.Step(3);
        Assert.Empty(Orbs());
    }

    /// <summary>
    /// The screen is never closed in the first run. The chest has to survive through the pending
    /// count kept on disk, which the second run pays out as it starts.
    /// </summary>
    [Fact]
    public void Chests_of_a_complete_screen_the_game_closed_under_are_dropped_at_the_next_start()
    {
        using (var host = Start(out _))
        {
            Become(host, Site2);
            LandMarkManager.ShowRepairCompletePopup(LandMarkManager.GetRepairRewards(Site1, 0), Site2, 0);
            // Quitting through the host and stepping lets the game's own shutdown run before the
            // host is disposed.
            host.RequestQuit();
            host.Step(2);
        }
        // Both resets are needed between runs: they clear what is held in memory, so the chest can
        // return only through saved data.
        ResetGame();
        Reset();
        using (var host = Start(out _))
        {
            host.StepUntil(() => Orbs().Count == 1, 120, "the kept chests to drop");
            Assert.Equal(0, LandMarkManager.PendingChests);
            // A few more steps give a second, unwanted drop time to appear before the orbs are
            // counted again.
            host.Step(5);
            Assert.Single(Orbs());
        }
    }

    [Fact]
    public void A_building_that_can_rise_again_shows_the_complete_screen_once_more_with_one_more_star()
    {
        using var host = Start(out _);
        var hall = Become(host, Hall, 3);
        // Level 3 needs 1600, so this is enough for one more level with 5 left over. Closing the
        // first screen raises the hall to level 4 and opens the screen again; the 5 that remain
        // start no third round.
        hall.m_upgradeExperience = 1600 + 5;
        var view = LandMarkManager.ShowRepairCompletePopup(LandMarkManager.GetRepairRewards(hall), Hall, 3)!;
        Assert.Equal(3, view.LitStars);
        view.OnClose();
        host.StepUntil(() => LandMarkManager.Log.Calls.Contains(LandMarkManager.k_RepairCompletePopup + ":" + Hall + ":4"), 60, "the second screen");
        host.Step(2);
        Assert.Equal(4, Popup<LandMarkRepairCompleteView>(LandMarkManager.k_RepairCompletePopup).LitStars);
        Assert.Equal((4, 5), (hall.LandMarkLevel, hall.m_upgradeExperience));
    }

    [Fact]
    public void The_first_landmark_at_level_one_shows_its_tip_then_the_mask_and_an_arrow_over_it_until_it_is_tapped()
    {
        using var host = Start(out _);
        // Start marked this guide as done, so its key is removed to put the player back in front
        // of it.
        Preferences.DeleteKey(LandMarkManager.RepairLandMarkGuide);           // the repair guide is still ahead
        var hall = Become(host, Hall, 1);
        Assert.True(LandMarkManager.HasRepairLandMarkGuide());
        TomeTip.LoadTips();
        // A tip already in the shown list would not appear again, so it is taken out after the
        // tips have been loaded.
        TomeTip.TipsShownBefore.Remove(LandmarkRepairGuide.TipId);
        LandMarkManager.ShowRepairCompletePopup(LandMarkManager.GetRepairRewards(hall), Hall, 1)!.OnClose();
        host.Step(2);
        var dialog = Vitr_TomeTipDialog.Hud!;
        Assert.True(dialog.IsShowing);
        Assert.Equal(LandmarkRepairGuide.TipId, dialog.m_currentTomeTip?.ID);
        Assert.True(LockStates.ScrollLockActive);
        // The guide runs in a fixed order: tip with scrolling locked, then mask with one hole and
        // an arrow over the hall, then release on the tap. A mask at this point would cover a tip
        // that is still unread.
        Assert.False(GuideMask.HasMaskNow);                                 // the mask waits for the tip to be read
        // The condition also does the work, tapping the dialog on each step while it shows,
        // because a tip may take several taps to go through.
        host.StepUntil(() => { if (dialog.IsShowing) dialog.Tapped(); return !dialog.IsShowing; }, 120, "the tip read");
        host.Step(2);
        Assert.True(GuideMask.HasMaskNow);
        Assert.Single(GuideMask.HoleImages);
        Assert.True(hall.HasTapArrow);
        Assert.True(hall.CanOperationInLock);
        Assert.False(LandMarkManager.HasRepairLandMarkGuide());             // once
        // Removing the arrow stands in for the player's tap, and the mask, the hall's permission
        // to act and the scroll lock must all end with it.
        hall.TryRemoveTapArrow();                                           // the tap it waited for
        Assert.False(GuideMask.HasMaskNow);
        Assert.False(hall.CanOperationInLock);
        Assert.False(LockStates.ScrollLockActive);
    }

    /// <summary>
    /// Three items of two kinds: screens show one holder per kind, while stores and orbs hold each
    /// item separately.
    /// </summary>
    private static Dictionary<MatchObjectDefinition, int> SecretRewards() =>
        new() { [MatchObjectDefinition.Definitions["Coin_2"]] = 2, [MatchObjectDefinition.Definitions["Gem_1"]] = 1 };

    private static List<LootOrb> OrbsWith(string kind)
    {
        var list = new List<LootOrb>();
        Scenes.FindAll(list);
        return list.Where(o => !o.IsDestroyed && o.CustomLootBundle.BlueprintLoot.Contains(kind)).ToList();
    }

    [Fact]
    public void Away_from_home_a_secret_landmarks_rewards_go_to_the_bring_home_list_at_once_and_are_in_the_store_after_the_game_is_killed()
    {
        using (var host = Start(out _))
        {
            Table(With(Site(Site1, "Secret", 1), (L.isSecret, "x")));
            // Away from home (the secret land is no home area), and the game is killed with the screen up.
            Game.CurrentLevel = null;
            var view = LandMarkManager.ShowRepairCompletePopup(SecretRewards(), Site1, 0)!;
            Assert.Equal(2, view._rewardHolderList.Count(h => h.ActiveSelf));
            Assert.True(view._rewardsObject!.Node.ActiveSelf);
            // Checked before any close: the rewards are already in the list while the screen is
            // still up, so a kill at this moment can't lose them.
            Assert.Equal((2, 1), (BroughtHome("Coin_2"), BroughtHome("Gem_1")));
            // Dropping the store without saving imitates a killed process, so only what had
            // already been written to disk can be found later.
            VxSyncManager.ResetForTests();                         // killed: the store is dropped unsaved
        }
        ResetGame();
        Reset();
        // A new run opens the store from disk and finds the rewards waiting.
        using var again = HeadlessHost.Start(new HeadlessOptions { ContentRoot = RepoContent, DataDir = dataDir });
        var store = new VxSyncManagerSQLite(new Zarvo.Framework.Services.SQLite.SqliteDatabaseInfo(Path.Combine(dataDir, "qj_db.db"), "qj_db"));
        VxSyncManager.SetEnabled(true);
        VxSyncManager.CreateInstance(store, null);
        bool ok = false;
        store.LoadGameState(r => ok = r);
        // The flag is set by the load callback. Checking it first separates a failed load from a
        // list that is merely empty.
        Assert.True(ok);
        Assert.Equal((2, 1), (BroughtHome("Coin_2"), BroughtHome("Gem_1")));
    }

    /// <summary>
    /// Covers both ends of the home path: closing the screen drops one orb at once, and quitting
    /// with it open leaves the rewards pending for the next start.
    /// </summary>
    [Fact]
    public void In_the_home_camp_a_secret_landmarks_rewards_wait_on_disk_and_drop_once_at_the_close_or_the_next_start()
    {
        using (var host = Start(out _))
        {
            Table(With(Site(Site1, "Secret", 1), (L.isSecret, "x")));
            LandMarkManager.ShowRepairCompletePopup(SecretRewards(), Site1, 0)!.OnClose();
            host.Step(3);
            var orb = Assert.Single(OrbsWith("Coin_2"));
            // One orb carries the lot, with a count of 2 written out as two entries. Sorting makes
            // the order in the bundle irrelevant.
            Assert.Equal(new[] { "Coin_2", "Coin_2", "Gem_1" }, orb.CustomLootBundle.BlueprintLoot.OrderBy(n => n));
            Assert.Empty(LandMarkManager.Pending());
            SceneNode.Destroy(orb.Node);

            // The same rewards are shown again but not closed, so they are still pending when the
            // game quits.
            LandMarkManager.ShowRepairCompletePopup(SecretRewards(), Site1, 0);
            Assert.Equal(2, LandMarkManager.Pending()["Coin_2"]);
            host.RequestQuit();
            host.Step(2);
        }
        ResetGame();
        // This also drops the table that made the site secret. The second run pays out from the
        // kept rewards alone and no longer needs that row.
        Reset();
        using (var host = Start(out _))
        {
            host.StepUntil(() => OrbsWith("Coin_2").Count == 1, 120, "the kept rewards to drop");
            host.Step(5);
            Assert.Single(OrbsWith("Coin_2"));
            Assert.Empty(LandMarkManager.Pending());
        }
    }

    /// <summary>
    /// Level 2 asks for 800. The label is empty both at exactly 800 and above it, so reaching the
    /// goal counts as done. The stars stay at 2, since opening the screen doesn't raise the level.
    /// </summary>
    [Fact]
    public void The_upgrade_screen_shows_the_experience_toward_the_next_level_and_an_empty_label_once_it_is_reached()
    {
        using var host = Start(out _);
        var hall = Become(host, Hall, 2);
        foreach (var (exp, text) in new[] { (700, "700 / 800"), (800, ""), (950, "") })
        {
            hall.m_upgradeExperience = exp;
            var view = LandMarkManager.OpenUpgradeScreen(hall)!;
            Assert.Equal(text, view._progressLabel!.Text);
            Assert.Equal(2, view.LitStars);
            view.OnClose();
        }
    }

    [Fact]
    public void The_cool_down_refresh_costs_the_share_of_time_left_and_the_landmark_collects_at_once()
    {
        using var host = Start(out _);
        var hall = Become(host, Hall, 5);                         // a full collect of level 5 costs 20
        var def = hall.Definition!;
        // Definitions are shared between tests, so the old timeout is kept and put back in the
        // finally block even when an assert fails.
        float before = def.HarvestTimeoutSeconds;
        try
        {
            def.HarvestTimeoutSeconds = 7200;
            // Half of the 7200 s remain, so the refresh costs half of the full price: 20 × 3600 /
            // 7200 = 10. The same 3600 s read as 01:00:00 on the label.
            hall.m_harvestTimeoutTimer = new Timer(7200) { m_timeLeft = 3600 };
            hall.m_lastCliamRewardTime = 1000;
            int asked = -1;
            // The handler notes the price and confirms at once, playing a player who accepts. What
            // follows then depends only on the purse.
            LandMarkUpgradeView.ShowGemCostPopup = (_, _, price, confirm) => { asked = price; confirm(); };

            Currencies.Premium = 5;
            bool short_ = false;
            Currencies.ShowNotEnoughPremiumCurrencyHandler = _ => short_ = true;
            LandMarkManager.Tapped(hall);
            var view = Popup<LandMarkUpgradeView>(LandMarkManager.k_UpgradePopup);
            Assert.Equal("01:00:00", view._timeLabel!.Text);
            view.RefreshClick();
            // With 5 gems against a price of 10, the price is still asked, the shortage is
            // reported, the purse keeps its 5 and the timer isn't touched.
            Assert.Equal((10, true, 5), (asked, short_, Currencies.Premium));
            Assert.Equal(3600, hall.m_harvestTimeoutTimer.m_timeLeft);

            Currencies.Premium = 30;
            view.RefreshClick();
            // The second click pays 10 out of 30, sets the timer to 0, puts the last reward time
            // back to -1 and closes the screen.
            Assert.Equal(20, Currencies.Premium);
            Assert.Equal(0, hall.m_harvestTimeoutTimer.m_timeLeft);
            Assert.Equal(-1, hall.m_lastCliamRewardTime);
            Assert.False(view.IsVisible);
            Assert.Contains("RefreshRewardCooling:" + Hall, LandMarkManager.Log.Calls);
        }
        finally { def.HarvestTimeoutSeconds = before; }
    }

    [Fact]
    public void The_collect_cells_wear_their_objects_rarity_and_an_object_without_one_looks_common()
    {
        using var host = Start(out _);
        var hall = Become(host, Hall, 5);
        var view = LandMarkManager.OpenUpgradeScreen(hall)!;
        foreach (var cell in new[] { view.CollectRewardsItem1!, view.CollectRewardsItem2! })
        {
            // Works out the expected look from the object's own rarity, falling back to common
            // when it has none or when the sprite table doesn't know it. Checking the table first
            // also keeps the lookups below from throwing.
            var r = cell.def!.Rarity is { } ra && Rarity.ExchangeBgSpriteRarity.ContainsKey(ra.Rareness) ? ra.Rareness : RarityID.Common;
            Assert.Equal(Rarity.ExchangeBgSpriteRarity[r], cell.Bg!.SpriteName);
            Assert.Equal(Rarity.TabTextureRarityColor[r].ToColor(), cell.bg_Texture!.Color);
            Assert.Equal(Rarity.TabLightRarityColor[r].ToColor(), cell.bg_Light!.Color);
        }
        var one = view.CollectRewardsItem1!;
        one.ShowRarity(RarityID.Legendary);
        Assert.Equal(Rarity.ExchangeBgSpriteRarity[RarityID.Legendary], one.Bg!.SpriteName);
        // Legendary is shown just before, so the common look here has to be written afresh and
        // can't be left over from the start.
        one.ShowRarity(RarityID.NONE);
        Assert.Equal((Rarity.ExchangeBgSpriteRarity[RarityID.Common], Rarity.TabLightRarityColor[RarityID.Common].ToColor()), (one.Bg.SpriteName, one.bg_Light!.Color));
    }

    /// <summary>
    /// A null growth means that the growth label must be hidden, as at level 5, where no next level
    /// follows. A null second kind means that the second cell gives way to its placeholder.
    /// </summary>
    [Theory]
    [InlineData(1, "Coin_2", "20%", null, "", null)]
    [InlineData(3, "Stone_Chunk_2", "25%", "25%", "15%", "Gem_1")]
    [InlineData(5, "Stone_Chunk_3", "50%", null, "20%", "Gem_2")]
    public void The_collect_cells_show_each_levels_loot_and_how_a_chance_grows_at_the_next_level(int level, string first, string chance, string? growth, string secondChance, string? second)
    {
        using var host = Start(out _);
        var hall = Become(host, Hall, level);
        var view = LandMarkManager.OpenUpgradeScreen(hall)!;
        var (one, two) = (view.CollectRewardsItem1!, view.CollectRewardsItem2!);
        Assert.Equal((first, chance), (one.def!.BlueprintName, one.chanceLabel!.Text));
        Assert.Equal(growth is not null, one.valueObj!.ActiveSelf);
        if (growth is not null) Assert.Equal(growth, one.value!.Text);
        Assert.Equal(second is not null, two.Node.ActiveSelf);
        // The second cell and its placeholder are opposites: exactly one of the two may be active.
        Assert.Equal(second is null, view.CollectRewardsFalseItem!.ActiveSelf);
        if (second is not null) Assert.Equal((second, secondChance), (two.def!.BlueprintName, two.chanceLabel!.Text));

        view.ShowLandMarkLevelView();
        host.Step(2);
        var tip = Popup<LandMarkLevelView>(LandMarkManager.k_RewardTip);
        // The tip shows one box for each of the five levels whatever level the hall has, and the
        // first box holds level 1's loot.
        Assert.Equal(5, tip.LandMarkCollectRewards.Count(b => b.Node.ActiveSelf));
        Assert.Equal("Coin_2", tip.LandMarkCollectRewards[0].collectItem!.def!.BlueprintName);
    }

    [Fact]
    public void The_experience_tip_lists_the_material_chain_but_never_the_two_look_alike_kinds()
    {
        using var host = Start(out _);
        var hall = Become(host, Hall, 2);
        var stone = MatchObjectDefinition.Definitions["Stone_Chunk_1"];
        // The two kinds are added under the stone's own chain name at positions 6 and 7, right
        // after its five members. They would be listed if the tip showed the chain unfiltered.
        foreach (var (name, position) in new[] { ("Hero_Ruins", 6), ("MagicMushroom_10", 7) })
            DiscoveryChain.AddToChain(new MatchObjectDefinition { BlueprintName = name, EnglishChainName = stone.EnglishChainName, ChainPosition = position });
        var view = LandMarkManager.OpenUpgradeScreen(hall)!;
        view.ShowExpreienceTip();
        host.Step(2);
        var tip = Popup<LandMarkExperienceTip>(LandMarkManager.k_ExperienceTip);
        Assert.Equal(new[] { "Stone_Chunk_1", "Stone_Chunk_2", "Stone_Chunk_3", "Stone_Chunk_4", "Stone_Chunk_5" }, tip.ListedNames);
        // The icon count is checked as well as the names, so a cell left lit for a skipped kind
        // would be noticed.
        Assert.Equal(5, tip._rewadIcons.Count(c => c.ActiveSelf));
    }
}
