/*
 * Drives the egg bank popup, its HUD button, the jeweled eggs on the board and the storage screen
 * through a headless host, and checks what the player would see or pay. Each test calls StartEggs
 * first, seeds the bank or the storage with fixtures, calls the handler behind a button, then
 * steps the host so that popups and flights can advance. The screens and the managers share static
 * state such as the bank's egg list, the storage list and the currency balances, so a test often
 * acts on a view and reads the result from a manager. Fixture tables have to be loaded after
 * StartEggs, because it loads the content tables itself.
 */
using Zarvo.Korvane.Tests.Analytics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Creatures;

/// <summary>The bank popup, its places and the HUD button; the storage screen; a jeweled egg from tap to bank.</summary>
public sealed class EggScreenTests : EggTest
{
    /// <summary>
    /// Needs StartEggs and a seeded bank first. Shown gives null when the current popup is of
    /// another type too, so the exception also covers something else having opened in front of the
    /// bank.
    /// </summary>
    private Modal_EggBank OpenBank(HeadlessHost host)
    {
        Assert.True(Modal_EggBank.ShowEggBank());
        host.Step(2);
        return Shown<Modal_EggBank>() ?? throw new Xunit.Sdk.XunitException("the bank popup did not open");
    }

    [Fact]
    public void An_unopened_egg_greys_the_button_and_is_pointed_at_then_opening_it_floats_its_reveal_once()
    {
        using var host = StartEggs();
        // The single content row has chance 1, so opening the unopened egg can only reveal a
        // Glimmerwing_Egg. The two empty tables leave no drop rates and no mystery loot.
        Tables(Array.Empty<string>(), new[] { "Unopened\tGlimmerwing_Egg\t\t1" }, Array.Empty<string>());
        // The order of names is the order of places: the opened Mossback is place 0, the unopened
        // egg is place 1, and places 2 to 5 stay empty, which gives 2/6.
        Bank("Mossback_Egg", VxEggBankItemDefinition.InitialEgg);
        var bank = OpenBank(host);
        Assert.False(bank.CanBuy);
        Assert.Equal(Modal_EggBank.Grey, bank.openBankButton!.Normal);
        Assert.Equal(ScriptLocalization.Get("Dialogs/Miracle_GachaBox_Ver41_Tips_5"), bank.buttonEggLabel!.Text);
        Assert.Equal(Component_EggBankItem.PitOwn, bank.EggItemList[1].BGIcon!.SpriteName);
        Assert.Equal(Component_EggBankItem.Pit, bank.EggItemList[2].BGIcon!.SpriteName);
        Assert.Equal("2/6", bank.m_SliderLabel!.Text);

        // The egg still to open shakes on its own icon; the opened egg beside it does not.
        var shake = bank.EggItemList[1].ItemIcon!.DrawnObj!.GetComponent<Component_BaseAnimTween>()!;
        Assert.Equal((Component_EggBankItem.ShakeJitter, Component_EggBankItem.ShakeJitterDelay, true), (shake.m_jitterAmount, shake.m_jitterDelayRange, shake.m_enabled));
        // The null-conditional matters here: an opened egg may have no tween at all, and null also
        // differs from the shake's jitter.
        Assert.NotEqual(Component_EggBankItem.ShakeJitter, bank.EggItemList[0].ItemIcon!.DrawnObj!.GetComponent<Component_BaseAnimTween>()?.m_jitterAmount);
        // Stepping past the largest start delay makes the next check hold whichever delay the egg
        // was given.
        host.StepSeconds(Component_EggBankItem.ShakeStartDelayMax + 0.2);
        Assert.True(shake.m_jitterReady);

        // With an egg still unopened the button does not buy; it points at the place that needs a
        // tap, here only index 1.
        bank.OnOpenBank();
        Assert.Equal(new[] { false, true, false, false, false, false }, Enumerable.Range(0, 6).Select(bank.IsPointing));
        Assert.Equal(0, Gems(() => { }));

        // The reveal replaces the unopened egg at the same index, so the bank still holds two eggs
        // and the Mossback keeps its place.
        bank.EggItemList[1].OnClick();
        host.Step();
        Assert.Equal(new[] { "Mossback_Egg", "Glimmerwing_Egg" }, BankNames());
        var place = bank.EggItemList[1];
        Assert.Equal(1, place.RevealsShown);
        Assert.Contains(MatchObjectDefinition.Definitions["Glimmerwing_Egg"].Name, place.floatlabel!.Text);
        Assert.NotEqual(Component_EggBankItem.ShakeJitter, place.ItemIcon!.DrawnObj!.GetComponent<Component_BaseAnimTween>()?.m_jitterAmount);
        // Both ways of refreshing the popup run again on the opened egg. The count must stay at 1,
        // or each bank update would float the reveal anew.
        bank.OnEggBankUpdated();
        VxEggBankManager.ConfirmUpdate();
        Assert.Equal(1, place.RevealsShown);
        Assert.True(bank.CanBuy);
        Assert.Equal(Color.White, bank.openBankButton.Normal);
        // Two seconds outlast the floating label, which must then hide its node.
        host.StepSeconds(2);
        Assert.False(place.floatlabel.Node.ActiveSelf);
    }

    /// <summary>
    /// Runs the action and returns the gems it spent: 1000 before and 400 after gives 600, and a
    /// gain would come out negative. Only changes made before the action returns are counted.
    /// </summary>
    private static int Gems(Action a)
    {
        int before = Currencies.Premium;
        a();
        return before - Currencies.Premium;
    }

    [Fact]
    public void Buying_a_full_bank_charges_once_and_delivers_six_eggs_and_the_mystery_egg()
    {
        using var host = StartEggs();
        // The cap goes up before the balance is set, so that 1000 gems fit under it.
        Currencies.ForceSetCurrencyCap(CurrencyID.Premium, 5000);
        Currencies.Premium = 1000;
        string[] six = { "Mossback_Egg", "Tinkerpaw_Egg", "Glimmerwing_Egg", "Emberhorn_Egg", "Starmane_Egg", "Mossback_Egg" };
        Bank(six);
        var bank = OpenBank(host);
        Assert.True(bank.MysteryEggFx!.ActiveSelf);
        Assert.Equal(ScriptLocalization.Get("Dialogs/Miracle_GachaBox_Ver41_Tips_6"), bank.mysteryEggLabel!.Text);

        // The full bank costs 600 of the 1000 gems here, with no egg_bank setting put in place by
        // the test. The charge falls inside the call itself, before the host steps.
        Assert.Equal(600, Gems(bank.OnOpenBank));
        // The delivery keeps the bank's order, including the second Mossback, and the mystery egg
        // comes after the six.
        Assert.Equal(six.Append(VxEggBankManager.MysteryEgg), Modal_EggBank.LastDelivered);
        Assert.Equal(new TrackedEvents.EggBank("buy", 6, true), TrackedEvents.EggBanks[^1]);
        Assert.Equal(0, VxEggBankManager.GetCollectedEggsCount());
        host.Step(3);
        // More frames run while the reward is being shown, and none of them may charge again.
        Assert.Equal(0, Gems(() => host.Step(3)));
        Assert.False(bank.IsVisible);
        Assert.NotNull(Shown<GeneralRewardPopup>());
    }

    [Fact]
    public void Buying_without_enough_gems_closes_the_bank_keeps_it_and_offers_gems()
    {
        using var host = StartEggs();
        Currencies.Premium = 10;
        Bank("Mossback_Egg", "Tinkerpaw_Egg");
        var bank = OpenBank(host);
        // Ten gems do not cover two eggs, so nothing is charged, and the bank must keep both eggs
        // for a later try.
        Assert.Equal(0, Gems(bank.OnOpenBank));
        host.Step(2);
        Assert.Equal(new[] { "Mossback_Egg", "Tinkerpaw_Egg" }, BankNames());
        // The counter is raised by the handler that EggTest installs for the missing-gems offer,
        // so 1 means the offer was made exactly once.
        Assert.Equal(1, NotEnoughGems);
        Assert.False(bank.IsVisible);
    }

    [Fact]
    public void The_HUD_button_shows_the_count_only_at_home_with_eggs_in_the_bank()
    {
        using var host = StartEggs();
        var hudNode = new SceneNode("Hud");
        // The corner needs a parent node, because MakeButton puts the HUD handler on that parent.
        var corner = new SceneNode("BottomLeft", hudNode);
        var button = MakeButton(corner);
        button.OnLevelReady();
        Assert.False(button.Node.ActiveSelf);                 // empty bank
        // No host step follows: adding an egg must refresh the button at once, from hidden to 1/6.
        Assert.True(VxEggBankManager.AddEgg(true));
        Assert.True(button.Node.ActiveSelf);
        Assert.Equal("1/6", button.CountLabel!.Text);
        Assert.True(button.TapToOpenTip!.ActiveSelf);
        Bank(Enumerable.Repeat("Mossback_Egg", 6).ToArray());
        // UnopenedEggsIndicator comes on for a full bank although none of the six is InitialEgg,
        // so do not read it as a sign of unopened eggs alone.
        Assert.True(button.TxUpgraded!.ActiveSelf);
        Assert.True(button.UnopenedEggsIndicator!.ActiveSelf);
        VxEggBankManager.OpenBank();
        Assert.False(button.Node.ActiveSelf);

        // Without a Mythical breed the feature is off. An egg in the bank is then not enough: the
        // button stays hidden and ShowEggBank returns false.
        VxEggBankManager.HaveMythicalBreed = () => false;
        Bank("Mossback_Egg");
        Assert.False(button.Node.ActiveSelf);                 // feature off
        Assert.False(Modal_EggBank.ShowEggBank());
    }

    [Fact]
    public void Away_from_home_the_HUD_button_stays_hidden()
    {
        using var host = StartEggs(home: false);
        Game.CurrentLevel = Board.m_ownerLevel;
        var button = MakeButton(new SceneNode("BottomLeft", new SceneNode("Hud")));
        // The egg is banked before the button is first evaluated, so an empty bank cannot be the
        // reason it stays hidden.
        Bank("Mossback_Egg");
        button.OnLevelReady();
        Assert.False(button.Node.ActiveSelf);
        // A bank update is the second way the button could appear, so it is tried as well as
        // OnLevelReady.
        VxEggBankManager.ConfirmUpdate();
        Assert.False(button.Node.ActiveSelf);
    }

    /// <summary>
    /// Builds the button the way the HUD does, through Attach. Attach receives only the handler, so
    /// BottomLeft has to be set before the call; the button is then found by node name under that
    /// corner.
    /// </summary>
    private static Component_Vitr_EggBankButton MakeButton(SceneNode corner)
    {
        var hud = corner.Parent!.AddComponent<InLevel_UIEventHandler>();
        hud.BottomLeft = corner;
        Component_Vitr_EggBankButton.Attach(hud);
        return corner.Find("EggBankButton")!.GetComponent<Component_Vitr_EggBankButton>()!;
    }

    [Fact]
    public void A_tapped_jeweled_egg_flies_into_the_bank_and_the_egg_that_fills_it_opens_the_bank()
    {
        using var host = StartEggs();
        // Four eggs leave two free places: the first tapped egg makes five, and the second fills
        // the bank at six.
        Bank(Enumerable.Repeat("Mossback_Egg", 4).ToArray());
        var heard = new List<SoundClipId>();
        // The event is static, so the handler is removed in the finally block even when an
        // assertion fails. Removal works with a second heard.Add because delegates with the same
        // target and method are equal.
        AudioManager.ClipRequested += heard.Add;
        try
        {
            var fifth = Place(VxEggBankItemDefinition.InitialEgg, 1, 1);
            fifth.Tapped();
            host.StepUntil(() => fifth.IsDestroyed, what: "the fifth egg reached the bank");
            host.Step(2);
            Assert.Contains(SoundClipId.JeweledEggCollected, heard);
            Assert.Null(Shown<Modal_EggBank>());                 // the bank is not full yet
            // Clearing the list keeps the fifth egg's sound out of the exact check on the sixth
            // egg below.
            heard.Clear();

            int raised = 0;
            VxEggBankManager.Updated.Add(() => raised++);
            var egg = Place(VxEggBankItemDefinition.InitialEgg, 1, 1);
            egg.Tapped();
            // The tap counts the egg at once, while the Updated event waits for the landing. A
            // reader of the count during the flight therefore sees six before the bank's views
            // have refreshed.
            Assert.Equal(6, VxEggBankManager.GetCollectedEggsCount());
            Assert.Equal(0, raised);                              // the bank shows it when it lands
            host.StepUntil(() => egg.IsDestroyed, what: "the egg reached the bank");
            Assert.True(raised >= 1);
            // Other clips may play meanwhile, so the filter keeps just the two collecting sounds.
            // The egg that fills the bank must play the final one, once, and not the ordinary one
            // as well.
            Assert.Equal(new[] { SoundClipId.JeweledEggCollectedFinal }, heard.Where(c => c is SoundClipId.JeweledEggCollected or SoundClipId.JeweledEggCollectedFinal));
            host.Step(2);
            Assert.NotNull(Shown<Modal_EggBank>());
        }
        finally { AudioManager.ClipRequested -= heard.Add; }

        // The bank is full now, so a further tapped egg has to stay on the board and the count has
        // to stay at six.
        var another = Place(VxEggBankItemDefinition.InitialEgg, 2, 1);
        another.Tapped();
        host.Step(2);
        Assert.False(another.IsDestroyed);
        Assert.Equal(6, VxEggBankManager.GetCollectedEggsCount());
    }

    [Fact]
    public void A_mystery_egg_breaks_into_its_loot()
    {
        using var host = StartEggs();
        // One entry with weight 1 and equal minimum and maximum drops makes the loot certain:
        // exactly three Coin_2.
        Tables(Array.Empty<string>(), Array.Empty<string>(), new[] { "a\tCoin_2\t1\t3\t3" });
        var before = Snapshot();
        var egg = Place(VxEggBankManager.MysteryEgg, 1, 1);
        egg.Tapped();
        host.Step(3);
        Assert.Equal(3, New(before).Count(o => o.KindName == "Coin_2"));
        // After three steps the egg may be gone or still in its death state; either shows that it
        // broke.
        Assert.True(egg.IsDestroyed || egg.MatchState == MatchStateID.Death);
    }

    // ------------------------------------------------------------ the storage screen

    private GachaStorageView OpenStorage(HeadlessHost host)
    {
        GachaStorageView.Show();
        host.Step(2);
        return Shown<GachaStorageView>() ?? throw new Xunit.Sdk.XunitException("the storage screen did not open");
    }

    [Fact]
    public void Six_slots_with_four_eggs_show_four_egg_cells_two_empty_ones_and_locks_while_grants_remain()
    {
        using var host = StartEggs();
        // One level grant of 2 slots and one paid grant of 4 on top of the starting six: 6 + 2 + 4
        // = 12 once both are taken.
        StorageTable("Emblems\tlv5\t5\t2\t500", "NONE\tgachastorage_1\t\t4\t0");
        // The two Mossbacks are added apart, with guids 1 and 3, so finding them side by side in
        // the first two cells proves the sort by number.
        foreach (var (bp, g) in new[] { ("Mossback_Egg", 1UL), ("Tinkerpaw_Egg", 2UL), ("Mossback_Egg", 3UL), ("Starmane_Egg", 4UL) })
            GachaStorageManager.AddRecord(Record(bp, g));
        var view = OpenStorage(host);
        var shown = view.cells.Where(c => c.Node.ActiveSelf).ToList();
        Assert.Equal(6, shown.Count);
        // IsLocking is true for the two empty slots too, so the cells where it is false are the
        // ones holding eggs.
        Assert.Equal(4, shown.Count(c => !c.IsLocking));
        Assert.Equal(new[] { "Mossback_Egg", "Mossback_Egg" }, shown.Take(2).Select(c => c.BlueprintName));   // by number
        Assert.All(view.lockCells, l => Assert.True(l.ActiveSelf));
        Assert.Equal("4/6", view.sliderLabel!.Text);

        // Taking both grants uses up the table, and the open view must follow after one step:
        // twelve cells and no lock cells.
        GachaStorageManager.ReceiveLevelReward(5);
        GachaStorageManager.ReceivePayReward();
        host.Step();
        Assert.Equal(12, view.cells.Count(c => c.Node.ActiveSelf));
        Assert.All(view.lockCells, l => Assert.False(l.ActiveSelf));
    }

    [Fact]
    public void Help_opens_by_itself_only_the_first_time_and_sort_toggles_and_resorts()
    {
        using var host = StartEggs();
        StorageTable("Emblems\tlv5\t5\t2\t500", "NONE\tgachastorage_1\t\t4\t0");
        bool seen = false;
        // Both hooks share one local flag, so the second opening sees what the first one recorded
        // without touching stored preferences.
        GachaStorageView.CheckFirstGachaStroagePopup = () => seen;
        GachaStorageView.SetFirstGachaStroagePopup = () => seen = true;
        var view = OpenStorage(host);
        Assert.True(view.HelpShown);
        view.Click_ClosePlayDirection();
        view.HideAsClosed();
        host.Step(2);
        view = OpenStorage(host);
        Assert.False(view.HelpShown);

        GachaStorageManager.AddRecord(Record("Starmane_Egg", 1));
        GachaStorageManager.AddRecord(Record("Mossback_Egg", 2));
        GachaStorageManager.AddRecord(Record("Mossback_Egg", 3));
        // The first press goes to rarity and puts the lone Starmane, guid 1, in front. The second
        // goes back to number, where two Mossbacks outrank one Starmane and guid 2 leads.
        view.Click_Sort();
        Assert.Equal(ScriptLocalization.Get(GachaStorageManager.SortByRarity), view.sortLabel!.Text);
        Assert.Equal(1UL, GachaStorageManager.GachaStorageList[0].m_guid);
        view.Click_Sort();
        Assert.Equal(2UL, GachaStorageManager.GachaStorageList[0].m_guid);
        Assert.Equal(GachaStorageManager.SortByNumber, view.defaultSortName);
    }

    [Fact]
    public void Cancelling_a_take_out_gives_the_ticks_back_and_closing_takes_the_ticked_eggs_out()
    {
        using var host = StartEggs();
        foreach (var (bp, g) in new[] { ("Mossback_Egg", 1UL), ("Mossback_Egg", 2UL), ("Tinkerpaw_Egg", 3UL) }) GachaStorageManager.AddRecord(Record(bp, g));
        // Help counts as already seen, so it does not open by itself over the take-out.
        GachaStorageView.CheckFirstGachaStroagePopup = () => true;
        var view = OpenStorage(host);
        view.Click_TakeOutEgg();
        Assert.True(view.InTakeOut);
        // The cells are collected once and used again after the cancel, so the later checks look
        // at the same cell objects.
        var eggs = view.cells.Where(c => !c.IsLocking && c.Node.ActiveSelf).ToList();
        Assert.All(eggs, c => Assert.True(c.CheckBoxShown));
        eggs[0].SetTicked(true, notify: true);
        eggs[1].SetTicked(true, notify: true);
        Assert.Equal(2, GachaStorageManager.Instance.GetTotalCheckNumber());
        // Cancelling has to clear both the manager's counts and the boxes on the cells; a leftover
        // count would take out an extra egg later.
        view.Click_CancleCheckbox();
        Assert.Equal(0, GachaStorageManager.Instance.GetTotalCheckNumber());
        Assert.False(view.InTakeOut);
        Assert.All(eggs, c => Assert.False(c.CheckBoxShown || c.CheckBoxValue));

        view.Click_TakeOutEgg();
        // The ticks go on a Mossback and the Tinkerpaw. Guids 2 and 3 leave and guid 1 stays,
        // since the manager counts ticks by kind and not by cell.
        eggs[0].SetTicked(true, notify: true);
        eggs[2].SetTicked(true, notify: true);
        var before = Snapshot();
        // Closing the popup is what carries out the take-out; no other confirmation is needed.
        view.Click_ClosePopup();
        host.Step(3);
        // A tick takes one egg of its kind: the last of that kind in the current order leaves.
        Assert.Equal(new ulong[] { 1 }, GachaStorageManager.GachaStorageList.Select(r => r.m_guid));
        Assert.Equal(new[] { "Mossback_Egg", "Tinkerpaw_Egg" }, New(before).Select(o => o.KindName).Order());
        Assert.False(view.IsVisible);
    }

    [Fact]
    public void The_get_more_panel_shows_the_level_ahead_in_red_and_a_grant_without_coins_opens_the_coin_offer()
    {
        using var host = StartEggs();
        // Level 4 is below the first trigger of 7 and above the trigger of 3 loaded later, so one
        // player level covers both states of the panel.
        GachaStorageManager.PlayerLevel = () => 4;
        StorageTable("Emblems\tlv7\t7\t2\t500", "NONE\tgachastorage_1\t\t4\t0");
        GachaStorageView.CheckFirstGachaStroagePopup = () => true;
        var view = OpenStorage(host);
        view.Click_OpenGetMoreSecondPopup();
        Assert.True(view.GetMoreShown);
        Assert.True(view.levelNotReceive!.ActiveSelf);
        Assert.Equal("Lv.[ff0000]4[-]/7", view.levelNotReceiveSliderLabel!.Text);
        Assert.Equal("Lv:7", view.levelNotReceiveLevel!.Text);
        Assert.True(view.payCanReceive!.ActiveSelf);

        StorageTable("Emblems\tlv3\t3\t2\t500", "NONE\tgachastorage_1\t\t4\t0");
        Currencies.Emblems = 100;
        // The table and the balance changed while the panel was open, so it has to be built again.
        // The price of 500 turns red because only 100 Emblems are held.
        view.InitGetMore();
        Assert.True(view.levelCanReceive!.ActiveSelf);
        Assert.Equal("[ff0000]500[-]", view.levelCanReceivePriceLabel!.Text);
        // A claim that cannot be paid must leave no trace: the balance stays 100 and the level is
        // not recorded, so it can be claimed later. Only the coin offer opens.
        view.Click_ReceiveGetMoreLevel();
        Assert.Equal(100, Currencies.Emblems);
        Assert.Empty(GachaStorageManager.alreadyReceiveLevelList);
        Assert.Contains("CurrencyThreeChoiseWnd:1", GachaStorageStore.Log.Calls);

        Currencies.ForceSetCurrencyCap(CurrencyID.Emblems, 5000);
        Currencies.Emblems = 800;
        // Now the claim goes through: 800 - 500 = 300 Emblems, and 6 + 2 = 8 slots.
        view.Click_ReceiveGetMoreLevel();
        Assert.Equal(300, Currencies.Emblems);
        Assert.Equal(8, GachaStorageManager.totalGridNumber);
        // The fake store cancels the first purchase and completes the second, so the slots stay at
        // 8 and then reach 8 + 4 = 12.
        using var purchases = Commerce.Purchases.TestPurchases.Start(host, FakeStoreOutcome.Cancel, () => true, "gachastorage_1");
        view.Click_ReceiveGetMorePay();
        host.Step(2);
        Assert.Equal(8, GachaStorageManager.totalGridNumber);                 // cancelled: the cancel popup, nothing given
        Assert.Equal(new[] { "Script/Transaction_Cancel_Title" }, purchases.Popups);
        purchases.Store.Outcome = FakeStoreOutcome.Buy;
        view.Click_OpenGetMoreSecondPopup();
        view.Click_ReceiveGetMorePay();
        host.Step(2);
        Assert.Equal(12, GachaStorageManager.totalGridNumber);
        Assert.Empty(purchases.Store.Ledger.Entries);
    }
}
