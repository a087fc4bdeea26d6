/*
 * Runs CloneGiftBagManager and ProsperityGiftBagManager over small in-memory tables and checks
 * what they grant, show and report. The constructor replaces the manager's outward calls (object
 * drop, popup stacking, book reopening) with recorders and then loads a three-row sheet of which
 * one row is usable. A claim is followed in two stages: ClaimCloneGiftBagReward drops and stacks
 * at once, and DrawnObject.InvokeAwardCompleteAction then runs what waits for the end of the
 * award. The managers are static, so Dispose clears the saved rebates and the back-button flag
 * before the base class cleans up.
 */
using Zarvo.Korvane.Tests.Analytics;
namespace Zarvo.Korvane.Tests.Commerce.ShopCatalogues;

/// <summary>The clone gift bags (table and grant) and the prosperity ladder.</summary>
public sealed class GiftBagTests : ShopTest
{
    /// <summary>
    /// Written by the hooks the constructor installs; xUnit builds a new instance for each test
    /// case, so the recorders start empty.
    /// </summary>
    private readonly List<(string, int)> drops = new();
    private readonly List<PopupDefinition> popups = new();
    private int bookOpened;

    public GiftBagTests()
    {
        CloneGiftBagManager.DropObjects = (bp, n) => drops.Add((bp, n));
        CloneGiftBagManager.StackPopup = popups.Add;
        CloneGiftBagManager.ReopenRavoviduBook = () => bookOpened++;
        TrackedEvents.Start();
        CrazyKapowManager.ResetSavedForTests();
        // The kinds are declared before the sheets load, because loading checks reward names
        // against the known kinds, as the "Nothing" row of the prosperity test shows.
        Kinds("Mossback_2", "Mossback_3", "Mossback_Egg");
        // The second row has no target and the third has "many" for its amount, so
        // clonebag_mossback_2 is the one bag the tests can claim.
        CloneGiftBagManager.LoadSheet(Table(CloneGiftBagManager.k_TableName, string.Join('\t', CloneGiftBagManager.ColumnNames),
            "clonebag_mossback_2\tMossback_2\t0.3\tMossback_Egg\t3\t\t\t$1.99\t$3.99\t",
            "clonebag_nobody\t\t0.3\tMossback_Egg\t3\t\t\t$1.99\t$3.99\t",
            "clonebag_mossback_3\tMossback_3\t0.5\tMossback_Egg\tmany\t\t\t$1.99\t$3.99\t"));
    }

    public override void Dispose()
    {
        CrazyKapowManager.ResetSavedForTests();
        Game.IsOpenBackButton = false;
        base.Dispose();
    }

    [Fact]
    public void A_row_without_target_is_not_loaded_and_a_bad_row_is_reported()
    {
        Assert.Equal(new[] { "clonebag_mossback_2" }, CloneGiftBagManager.datas.Select(d => d.GiftBagID));
        Assert.Null(CloneGiftBagManager.GetGiftPackData("clonebag_nobody"));
        Assert.Contains(Reported(), m => m.StartsWith("_Data_CloneGiftBag_Monster line 4 column 4 (ABagAmount): [many] is no whole number"));
    }

    [Theory]
    [InlineData(false, false, 0, 0)]
    [InlineData(true, false, 1, 0)]        // from the tortoise book: it opens again at once
    [InlineData(true, true, 0, 1)]         // a diamond-shop rebate runs: its popup first, the book when it closes
    public void A_bought_bag_drops_its_objects_shows_one_slot_and_then_settles(bool fromBook, bool rebate, int bookAtOnce, int rebatePopups)
    {
        CloneGiftBagManager.isRavoviduBook = fromBook;
        if (rebate) CrazyKapowManager.SaveDatas.Add(new SaveData_CrazyKapowItem { m_rebateType = RebateType.DiamondShop });
        Assert.True(CloneGiftBagManager.ClaimCloneGiftBagReward("clonebag_mossback_2"));
        Assert.Equal(new[] { ("Mossback_Egg", 3) }, drops);
        var slot = Assert.IsType<GeneralRewardPopupDefiniton>(popups.Single());
        Assert.Equal(new[] { "Mossback_Egg" }, slot.Names);
        Assert.Equal(new[] { 3 }, slot.Counts);
        // The popup fills its one slot when it comes up (the single-reward fill, not the lists' method).
        Assert.Equal(GeneralPopupMethod.None, slot.GeneralMethod);
        Assert.NotNull(slot.FillSlots);
        Assert.True(Game.IsOpenBackButton);

        // Ends the award by hand; until then the back button stays flagged and neither the book
        // nor a rebate popup has come up.
        DrawnObject.InvokeAwardCompleteAction();
        Assert.False(Game.IsOpenBackButton);
        Assert.Equal(bookAtOnce, bookOpened);
        // One is taken off for the reward popup that every case stacks first.
        Assert.Equal(rebatePopups, popups.Count - 1);
        // With both conditions set, the book waits for the rebate popup to close, so its count
        // goes from 0 to 1 here.
        if (rebate && fromBook)
        {
            popups[^1].OnCloseOrCancel!();
            Assert.Equal(1, bookOpened);
        }
        Assert.Equal(("buy", "clonebag_mossback_2", "Mossback_2", "Mossback_Egg", "A"),
            TrackedEvents.CloneGifts.Select(e => (e.EventName, e.GiftBagId, e.TargetBlueprint, e.Extra1, e.Extra2)).Single());
    }

    [Fact]
    public void An_unknown_bag_or_a_clone_gone_after_a_restart_never_throws()
    {
        Assert.False(CloneGiftBagManager.ClaimCloneGiftBagReward("clonebag_gone"));
        Assert.False(CloneGiftBagManager.ClaimCloneGiftBagReward(null!));
        Assert.Empty(drops);
        Assert.False(Game.IsOpenBackButton);
        // The null id is reported like the unknown one, hence two messages for two refused claims.
        Assert.Equal(2, Reported().Count(m => m.Contains("is not in _Data_CloneGiftBag_Monster; nothing was granted.")));
        Assert.True(CloneGiftBagManager.ClaimCloneGiftBagReward("clonebag_mossback_2"));   // no flying clone is left: still granted once
        Assert.Single(drops);
    }

    [Theory]
    [InlineData(0, "Mossback_2")]
    [InlineData(1, null)]          // the table holds one row
    [InlineData(-1, null)]
    public void The_developer_clone_offer_stacks_the_offer_of_a_table_row_and_takes_its_object_away(int row, string? kind)
    {
        using var host = global::Korvane.Engine.Headless.HeadlessHost.Start();
        var made = new List<DrawnObject>();
        // The factory is a static delegate, so it is kept here and put back in the finally block
        // even when an assertion fails.
        var create = Globals.CreateDrawnObject;
        Globals.CreateDrawnObject = (bp, _, _) =>
        {
            var o = new global::Korvane.Engine.SceneNode(bp).AddComponent<DrawnObject>();
            o.BlueprintName = bp;
            made.Add(o);
            return o;
        };
        try
        {
            Assert.Equal(kind is not null, CloneGiftBagManager.Debug_CloneGift(row));
            if (kind is null) { Assert.Empty(popups); Assert.Contains(Reported(), m => m.StartsWith("There is no clone gift bag row")); return; }
            var offer = Assert.IsType<CloneGiftBagPopupDefinition>(popups.Single());
            Assert.Equal(kind, offer.DrawnObject!.BlueprintName);
            // The offered object leads back to its bag through its blueprint name, which is the
            // row's target.
            Assert.Equal("clonebag_mossback_2", CloneGiftBagManager.GetClonePackData(offer.DrawnObject.BlueprintName)!.GiftBagID);
            Assert.True(made.Single().m_destroyedProperly);               // taken off the board as a cheat, not left behind
        }
        finally { Globals.CreateDrawnObject = create; }
    }

    [Fact]
    public void Prosperity_rows_keep_one_or_two_rewards_in_column_order()
    {
        Kinds("Coin_3");
        ProsperityGiftBagManager.LoadSheet(Table(ProsperityGiftBagManager.k_TableName, string.Join('\t', ProsperityGiftBagManager.ColumnNames),
            "p1\t10\tResourceIcon_Premium\t20\t\t", "p2\t30\tCoin_3\t2\tResourceIcon_Premium\t30", "\t40\tCoin_3\t1\t\t", "p3\t50\tNothing\t1\t\t"));
        Assert.Equal(new[] { "p1:ResourceIcon_Premium×20", "p2:Coin_3×2,ResourceIcon_Premium×30" },
            ProsperityGiftBagManager.Datas.Select(d => d.ID + ":" + string.Join(",", d.Rewards.Zip(d.Counts, (r, c) => r + "×" + c))));
        Assert.Single(Reported(), m => m.StartsWith("_Data_ProsperityGiftBag line 5 column 2 (Reward1): [Nothing] is no known object kind"));
        ShopSaveManager.NewProsperityPacksID("p1");
        // NextStep passes over claimed ids in table order; when none is left it gives the last row
        // instead of null.
        Assert.Equal("p2", ProsperityGiftBagManager.NextStep()!.ID);
        ShopSaveManager.NewProsperityPacksID("p2");
        Assert.Equal("p2", ProsperityGiftBagManager.NextStep()!.ID);    // all claimed: the last one, shown as claimed
    }
}
