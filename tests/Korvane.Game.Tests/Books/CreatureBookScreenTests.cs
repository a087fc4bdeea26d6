/*
 * Runs the creature book's screen in a headless camp and checks what a player would see and touch:
 * bar depths, tab looks, list scrolling, taps, and the merge popup. Most tests call Start with a
 * number of Mossback eggs, then OpenBook, and use MergeCell to reach a cell that offers a merge,
 * for which they place three eggs. Popups, flights and pointer input run over frames, so the host
 * is stepped between an action and the assertions that depend on it. Tests that change shared
 * tables put them back in a finally block.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Books;

/// <summary>The creature book's screen in a real camp: its bars, its tabs' looks and the merge popup's flight and clone bag.</summary>
public sealed class CreatureBookScreenTests : CampSessionTest
{
    /// <summary>
    /// Only Mossback eggs are cleared from the camp, so the argument is their exact number
    /// afterwards; everything else the camp starts with stays.
    /// </summary>
    private HeadlessHost Start(out CampSession session, int eggs)
    {
        var host = StartCamp(out session);
        // The breed table is static and another test may have left it empty.
        if (RavoviduBreedData.breeds.Length == 0) RavoviduBreedLoader.LoadBreeds();
        foreach (var o in DrawnObject.GetAllDrawnObjects())
            if (!o.IsDestroyed && o.BlueprintName == "Mossback_Egg") o.DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
        for (int i = 0; i < eggs; i++) PlaceNear(session, "Mossback_Egg", new Vector2(i * 2, 0));
        host.Step(2);
        return host;
    }

    /// <summary>
    /// Adds a panel when the bar has none, so its depth can be read before the book opens and the
    /// same component compared after it closes.
    /// </summary>
    private static UiPanel Panel(Component_CurrencyBar bar) => bar.Node.GetComponent<UiPanel>() ?? bar.Node.AddComponent<UiPanel>();

    /// <summary>
    /// A second of frames lets the popup open. The type check fails if some other popup has come
    /// out on top.
    /// </summary>
    private static RavoviduBookView OpenBook(HeadlessHost host)
    {
        RavoviduBookView.Show();
        host.StepSeconds(1);
        return Assert.IsType<RavoviduBookView>(PopupManager.Instance!.GetPopup()!.Popup);
    }

    private static RavoviduBookItemView MergeCell(RavoviduBookView book)
    {
        var cells = new List<RavoviduBookItemView>();
        book.contentScroller!.Node.GetComponentsInChildren(cells, false);
        // A cell without a merge may have a button that is hidden, so the button must be showing,
        // not just present. First throws when no cell offers one, so the caller needs enough eggs
        // for a merge.
        return cells.First(c => c.mergeButton is { } b && b.Node.ActiveInHierarchy);
    }

    /// <summary>
    /// Destroyed objects can still be in the list, so they are left out of the count.
    /// </summary>
    private static int Count(string kind) => DrawnObject.GetAllDrawnObjects().Count(o => !o.IsDestroyed && o.BlueprintName == kind);

    [Fact]
    public void The_book_raises_the_coin_gem_and_power_bars_over_itself_and_puts_them_back_as_it_closes()
    {
        using var host = Start(out _, 0);
        var hud = InLevel_UIEventHandler.Current!;
        var (stone, coins, gems, power) = (Panel(hud.Obj_Bar_Stone!), Panel(hud.Obj_Bar_Coins!), Panel(hud.Obj_Bar_Premium!), Panel(hud.Obj_Bar_Magic!));
        var book = OpenBook(host);
        // The stone bar is the control: it stays at 2 while the other three rise to 5, so the book
        // lifts only the bars it uses.
        Assert.Equal((2, 5, 5, 5), (stone.Depth, coins.Depth, gems.Depth, power.Depth));
        book.OnClose();
        host.StepSeconds(1);
        Assert.False(book.IsVisible);
        Assert.Equal((2, 2, 2, 2), (stone.Depth, coins.Depth, gems.Depth, power.Depth));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_energy_bar_hidden_under_the_book_shows_again_as_it_closes_and_energy_keeps_coming_back(bool merge)
    {
        // The merge case needs three eggs for a cell to offer a merge; the plain case opens an
        // empty-handed book.
        using var host = Start(out _, merge ? 3 : 0);
        var energyBar = InLevel_UIEventHandler.Current!.Obj_Bar_Physical!.Node;
        Assert.True(energyBar.ActiveSelf);
        var book = OpenBook(host);
        Assert.False(energyBar.ActiveSelf);
        if (merge)
        {
            MergeCell(book).OnMergeClick();
            host.Step(2);
            var popup = Assert.IsType<RavoviduBookMergeSucessView>(PopupManager.Instance!.GetPopup()!.Popup);
            popup.HidePopup();
            host.StepUntil(() => !popup.IsVisible, 600, "the merge popup to close");
            Assert.Same(book, PopupManager.Instance.GetPopup()!.Popup);
            // The merge popup closes back onto the book, not onto the camp, so its closing must
            // not bring the energy bar back early.
            Assert.False(energyBar.ActiveSelf);
        }
        book.OnClose();
        host.StepSeconds(1);
        Assert.False(book.IsVisible);
        Assert.True(energyBar.ActiveSelf);

        // The energy appointment rides on that bar: with it back, the next energy comes when it is due.
        int cap = Currencies.GetCurrencyCap(CurrencyID.Energy, true);
        // Two under the cap leaves room for a gain that doesn't touch the cap. The next energy is
        // due at 5 and six seconds are run, so exactly one point arrives: cap - 1.
        Currencies.SetCurrencyAmount(CurrencyID.Energy, cap - 2, true);
        Currencies.s_nextEnergyTime = new TimeStamp(5, true);
        host.StepSeconds(6);
        Assert.Equal(cap - 1, Currencies.GetCurrencyAmount(CurrencyID.Energy));
    }

    [Fact]
    public void A_merge_from_the_book_flies_six_copies_of_the_creature_with_the_power_bar_raised_then_merges_and_gives_the_book_its_depths_back()
    {
        using var host = Start(out _, 3);
        var power = Panel(InLevel_UIEventHandler.Current!.Obj_Bar_Magic!);
        var book = OpenBook(host);
        MergeCell(book).OnMergeClick();
        host.Step(2);
        var popup = Assert.IsType<RavoviduBookMergeSucessView>(PopupManager.Instance!.GetPopup()!.Popup);
        Assert.True(popup.textContainers!.ActiveSelf);

        // With a merge waiting, HidePopup starts the flight and doesn't close the window: the
        // texts go, the power bar rises to 10, above the book's 5, and the popup stays visible
        // until the flight is over.
        popup.HidePopup();
        Assert.Equal(10, power.Depth);
        Assert.False(popup.textContainers.ActiveSelf);
        // Held in a list of its own, so the copies can be checked again after the popup has
        // destroyed them.
        var copies = popup.flyContent!.Children.Where(c => c.Name.StartsWith("Fly", StringComparison.Ordinal)).ToList();
        Assert.Equal(6, copies.Count);
        // each copy is the creature the merge makes, not a stand-in picture
        Assert.All(copies, c => Assert.Equal("Mossback_1", c.GetComponentInChildren<DrawnObject>(true)!.BlueprintName));

        host.StepUntil(() => !popup.IsVisible, 600, "the merge popup to close");
        Assert.All(copies, c => Assert.False(c.IsAlive()));
        // The eggs are gone by the time the popup closes, but the merged creature may come some
        // frames later, which is why it is waited for and the eggs are not.
        Assert.Equal(0, Count("Mossback_Egg"));
        host.StepUntil(() => Count("Mossback_1") == 1, 600, "the merged creature");
        // back under the book, which keeps its own bar depths while it shows
        Assert.Same(book, PopupManager.Instance.GetPopup()!.Popup);
        Assert.Equal(5, power.Depth);
    }

    [Fact]
    public void A_copy_scatters_then_leaves_for_the_bar_at_its_own_delay_and_lands_when_its_flight_ends()
    {
        // Copy j leaves after j tenths of a second. The values are rounded because float products
        // such as 3 * 0.1 are not exact.
        Assert.Equal(new[] { 0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f }, Enumerable.Range(0, 6).Select(j => MathF.Round(RavoviduBookMergeSucessView.CopyDelay(j), 3)));
        var scatter = new Vector3(-200, -400, 0);
        var bar = new Vector3(-600, 500, 0);
        Assert.Equal(RavoviduBookMergeSucessView.k_CopyStart, RavoviduBookMergeSucessView.CopyPosition(3, 0, scatter, bar, out _));
        // the last copy stands at its scatter point until it leaves at 0.5 s
        Assert.Equal(scatter, RavoviduBookMergeSucessView.CopyPosition(5, 0.4f, scatter, bar, out bool early));
        Assert.False(early);
        // Copy 5 leaves at 0.5 s and has landed at 1.1 s, while copy 0, leaving at once, has not
        // landed at 0.59 s. That puts the trip to the bar between 0.59 and 0.6 s.
        Assert.Equal(bar, RavoviduBookMergeSucessView.CopyPosition(5, 1.1f, scatter, bar, out bool landed));
        Assert.True(landed);
        RavoviduBookMergeSucessView.CopyPosition(0, 0.59f, scatter, bar, out bool notYet);
        Assert.False(notYet);
        // The whole flight lasts until the last copy lands. Changing the number of copies, their
        // delay or the trip time means changing this constant with them, or the flight would end
        // too early or too late.
        Assert.Equal(RavoviduBookMergeSucessView.k_FlightSeconds, RavoviduBookMergeSucessView.CopyDelay(5) + RavoviduBookMergeSucessView.k_ToBarSeconds);
    }

    [Fact]
    public void A_first_creature_with_a_clone_pack_shows_the_bag_and_the_bag_merges_at_once_and_opens_the_offer()
    {
        using var host = Start(out _, 3);
        var pack = CloneGiftBagManager.ClonePackDatas["Mossback_1"];
        // A CloneBagChane of 1 makes the bag appear here on every run. The record is replaced by a
        // changed copy, so the entry held in pack is untouched and can go back in the finally
        // block.
        CloneGiftBagManager.ClonePackDatas["Mossback_1"] = pack with { CloneBagChane = 1 };
        try
        {
            // The bag belongs to a first creature. If the camp already knew Mossback_1, this line
            // would say so before the bag's own assertions fail.
            Assert.Equal(DiscoveryItemStateID.Undiscovered, MatchObjectDefinition.Definitions["Mossback_1"].DiscoveryState);
            var book = OpenBook(host);
            MergeCell(book).OnMergeClick();
            host.Step(2);
            var popup = Assert.IsType<RavoviduBookMergeSucessView>(PopupManager.Instance!.GetPopup()!.Popup);
            Assert.True(popup.cloneBagContent!.ActiveSelf);
            Assert.NotNull(popup.flyObj);
            Assert.Equal("Mossback_1", popup.flyObj!.GetComponent<Component_CloneMonster_Fly>()!.rewardObject!.BlueprintName);

            popup.ShowCloneBag();
            host.Step(2);
            // Two frames are enough: this way out skips the flight that HidePopup would run.
            Assert.False(popup.IsVisible);
            // The flag tells the offer that it was opened from the book.
            Assert.True(CloneGiftBagManager.isRavoviduBook);
            Assert.Equal(CloneGiftBagPopupDefinition.Template, PopupManager.Instance.GetPopup()!.PopupDefinition.BlueprintName);
            // The merge still has to finish behind the offer, with the three eggs used up and one
            // creature made.
            host.StepUntil(() => Count("Mossback_1") == 1, 600, "the merged creature");
            Assert.Equal(0, Count("Mossback_Egg"));
        }
        finally { CloneGiftBagManager.ClonePackDatas["Mossback_1"] = pack; }
    }

    [Fact]
    public void A_breed_tab_takes_its_raritys_frame_ground_light_and_level_frame_and_an_undiscovered_one_shows_only_its_mark()
    {
        using var host = Start(out _, 0);
        // The tab's template has to be registered before it can be instantiated by name.
        RavoviduBookTemplate.EnsureRegistered();
        var node = Templates.Instantiate(RavoviduBookTemplate.TabTemplate, null)!;
        var tab = node.GetComponent<RavoviduBookTabView>()!;
        var breed = new RavoviduBookTab(new RavoviduBreed("Obj/Chain/Mossbacks", RarityID.Rare, 1, "", "")) { isDiscovered = true };
        tab.Fill(new RavoviduBookTabCell(breed, RarityID.Rare, 2, 4, false, RavoviduBookTabState.Unfocused, false), static _ => { });
        Assert.Equal("QVUI-CreatureBook-Tab-Blue", tab.border!.SpriteName);
        Assert.Equal("QVUI-CreatureBook-Quantity-Blue", tab.itemCountFrame!.SpriteName);
        Assert.Equal(Rarity.TabTextureRarityColor[RarityID.Rare].ToColor(), tab.borderTextureColor!.Color);
        Assert.Equal(Rarity.RaritySpriteLevelFontColor[RarityID.Rare].ToColor(), tab.breedName!.Color);
        Assert.True(tab.border.Node.ActiveSelf);
        Assert.False(tab.undiscoveredContainer!.ActiveSelf);

        // The same tab is filled again, so this also checks that Fill switches off what the
        // earlier fill had switched on, not just that a new tab starts hidden.
        breed.isDiscovered = false;
        tab.Fill(new RavoviduBookTabCell(breed, RarityID.Rare, 1, 0, false, RavoviduBookTabState.Undiscovered, false), static _ => { });
        Assert.True(tab.undiscoveredContainer.ActiveSelf);
        Assert.False(tab.border.Node.ActiveSelf);
        // The count and its frame are checked through the hierarchy, since a hidden parent is
        // enough to hide them.
        Assert.False(tab.itemCount!.Node.ActiveInHierarchy);
        Assert.False(tab.itemCountFrame.Node.ActiveInHierarchy);
        Assert.False(tab.breedName.Node.ActiveSelf);
        Assert.False(tab.icon!.Node.ActiveSelf);

        // discovered later: the refilled tab makes its egg's icon
        breed.isDiscovered = true;
        // The icon is built from the breed's blueprint during Fill, so the blueprint has to be set
        // before the tab is filled again.
        breed.blueprint = "Mossback_Egg";
        tab.Fill(new RavoviduBookTabCell(breed, RarityID.Rare, 0, 0, true, RavoviduBookTabState.Focused, true), static _ => { });
        Assert.True(tab.icon.Node.ActiveSelf);
        Assert.Equal("Mossback_Egg", tab.icon.Node.GetComponentInChildren<DrawnObject>(true)!.BlueprintName);
        Assert.True(tab.mergeIndicator!.ActiveSelf && tab.hasMerge);
        Assert.True(tab.activeContainer!.Node.ActiveSelf);
        // The tab was made without a parent, so no popup or scene above it would remove it; the
        // test has to.
        SceneNode.Destroy(node);
    }

    [Fact]
    public void The_chosen_kinds_caption_stands_higher_and_larger_without_an_outline_and_the_others_keep_theirs()
    {
        using var host = Start(out _, 0);
        var book = OpenBook(host);
        // The book opens with this kind chosen, so the two captions show both looks before
        // anything is tapped.
        var all = book.tabComponentList.First(k => k._type == ItemType.type20);
        var other = book.tabComponentList.First(k => k._type == ItemType.type13);
        Assert.Equal((RavoviduBookTabComponent.k_OnFontSize, LabelEffect.None), (all.NameLabel!.FontSize, all.NameLabel.Effect));
        Assert.Equal((RavoviduBookTabComponent.k_OffFontSize, LabelEffect.Outline), (other.NameLabel!.FontSize, other.NameLabel.Effect));
        Assert.True(all.NameLabel.Node.LocalPosition.Y > other.NameLabel.Node.LocalPosition.Y);

        // One tap has to restyle both tabs: the new choice takes the chosen look and the old one
        // gives it up. No frame is stepped, so the change happens within the call.
        other.OnTabClick();
        Assert.Equal((RavoviduBookTabComponent.k_OnFontSize, LabelEffect.None), (other.NameLabel.FontSize, other.NameLabel.Effect));
        Assert.Equal((RavoviduBookTabComponent.k_OffFontSize, LabelEffect.Outline), (all.NameLabel.FontSize, all.NameLabel.Effect));
        Assert.Equal(RavoviduBookTabComponent.k_OnTipPosition, other.GreenTip!.LocalPosition);
        Assert.Equal(RavoviduBookTabComponent.k_OffTipPosition, all.GreenTip!.LocalPosition);
    }

    [Fact]
    public void A_jump_opens_the_book_at_the_eggs_breed_once_and_a_later_plain_opening_keeps_that_breed()
    {
        using var host = Start(out var session, 1);
        // An egg on the map discovers this breed, and an undiscovered breed could not be selected
        // by the jump.
        PlaceNear(session, "Glimmerwing_Egg", new Vector2(4, 0));
        host.Step(2);
        RavoviduBookView.Show("Glimmerwing_Egg", true);
        host.StepSeconds(1);
        var book = Assert.IsType<RavoviduBookView>(PopupManager.Instance!.GetPopup()!.Popup);
        var def = Assert.IsType<RavoviduBookViewDef>(PopupManager.Instance.GetPopup()!.PopupDefinition);
        // The request lives on the popup's definition and is cleared once it has been followed. If
        // it stayed set, a later plain opening would jump again.
        Assert.False(def.IsFindAssignObj);
        Assert.Equal("Obj/Chain/Glimmerwings", book.activeBreed!.breedId);
        book.OnClose();
        host.StepSeconds(1);

        var reopened = OpenBook(host);
        // Closing keeps the view object, and the selected breed with it, so the second opening
        // shows the breed the jump had chosen.
        Assert.Same(book, reopened);
        Assert.Equal("Obj/Chain/Glimmerwings", reopened.activeBreed!.breedId);
    }

    [Theory]
    [InlineData(0, "0", false)]
    [InlineData(2, "2", true)]
    public void The_direct_merge_counter_is_green_and_live_with_merges_and_grey_and_off_without(int count, string shown, bool live)
    {
        using var host = Start(out _, 0);
        var book = OpenBook(host);
        // The count is set directly, so the look of the counter is tested without any merges
        // standing in the camp.
        book.ChangeDicretCount(count);
        Assert.Equal(shown, book.DirectMergeCount!.Text);
        Assert.Equal(live, book.MergeButtonButton!.IsEnabled);
        Assert.Equal(live ? new Color(0, 153 / 255f, 0, 1) : new Color(0.55f, 0.55f, 0.55f, 1), book.MergeButton!.Color);
    }

    [Fact]
    public void A_breeds_row_runs_its_clone_packs_then_its_clone_boxes_then_its_shop_then_its_groups()
    {
        using var host = Start(out _, 1);
        const string breed = "Obj/Chain/Mossbacks";
        var globals = Globals.Instance!;
        var clone = Globals.CreateDrawnObject(Globals.k_cloneFlyingBlueprint, null, -0.5f)!;
        // One clone pack and one clone box are entered for the breed by hand, which together with
        // the shop and the egg gives one cell of each kind and so shows their order.
        globals.ClonePackDics[breed] = [clone];
        var hud = InLevel_UIEventHandler.Current!;
        hud.CloneGachaboxMaps[breed] = [new ObjectReward(clone, "Mossback_Egg")];
        try
        {
            var view = new RecordingBookView();
            var controller = new RavoviduBookController(view);
            controller.Show();
            controller.OnSwitchTab(controller.book.GetBreed(breed));
            Assert.Equal(breed, view.activeBreed!.breedId);
            Assert.Equal(2 + 1 + 1, view.ContentCount);   // two clone offers, the shop, one egg group
            // DescribeContent maps a cell's index to what it shows: the clone pack at 0, the clone
            // box at 1, the shop at 2, and the groups from 3 on.
            var kinds = Enumerable.Range(0, 4).Select(i => controller.DescribeContent(i)).ToList();
            Assert.Equal(new[] { RavoviduBookCellKind.CloneGift, RavoviduBookCellKind.CloneBox, RavoviduBookCellKind.Shop, RavoviduBookCellKind.Item }, kinds.Select(k => k.Kind));
            // The cell must hand on the very object from the pack table, not another one of the
            // same blueprint.
            Assert.Same(clone, kinds[0].CloneObject);
            Assert.Equal("Mossback_Egg", kinds[3].Item!.blueprint);
            controller.Destroy();
        }
        finally
        {
            // Both tables outlive the test, and an entry left behind would add cells to this
            // breed's row in others.
            globals.ClonePackDics.Remove(breed);
            hud.CloneGachaboxMaps.Remove(breed);
        }
    }

    // The content list's cells against its clip and the listed creature's card, in the list panel's units.
    private static (float firstLeft, float lastRight, int last, float cardRight, RectF clip) ListSpan(RavoviduBookView book)
    {
        var list = book.contentScroller!;
        var view = list.Node;
        // The items are not taken to be in screen order, so the active ones are sorted by index to
        // find the two ends.
        var shown = list.Items.Where(i => i.Node.ActiveSelf).OrderBy(i => i.Index).ToList();
        // A cell's position is its centre, and its drawn width is taken as CellW less 20.
        float half = (RavoviduBookTemplate.CellW - 20) / 2f;
        var card = book.ListedContent!;
        // Taking the list's position away from the card's puts both in the list's own units, so
        // the edges can be compared.
        float cardRight = card.LocalPosition.X - view.LocalPosition.X + RavoviduBookTemplate.ListedCardW / 2f;
        // When cell 0 is scrolled out, its left edge is NaN. Each comparison with NaN is false, so
        // a check on the first cell fails instead of passing on a neighbour's position.
        var first = shown[0].Index == 0 ? shown[0].Node.LocalPosition.X - half : float.NaN;
        return (first, shown[^1].Node.LocalPosition.X + half, shown[^1].Index, cardRight, list.Panel.LocalClipRect);
    }

    [Fact]
    public void With_a_listed_creature_its_card_heads_the_content_list_and_drags_and_the_wheel_still_reach_the_first_and_last_cells()
    {
        using var host = Start(out var session, 9);
        var leader = Assert.IsType<Monster>(PlaceNear(session, "Mossback_2", new Vector2(0, 3)));
        host.Step(2);
        // This makes the placed creature its breed's leader, the one the book lists. Only then is
        // there a card for the content list to make room for.
        InLevel_UIEventHandler.Current!.SetFitMonsterAnimation(leader, false);
        host.Step(2);
        Assert.Same(leader, RavoviduBook.GetListedIndex("Mossbacks"));
        var book = OpenBook(host);
        var list = book.contentScroller!;
        Assert.True(book.ListedContent!.ActiveSelf);
        Assert.Equal(RavoviduBookTemplate.ListedRoom, list.LeadingSpace);
        int total = list.GetTotalSize();
        // A shorter row would fit without scrolling, and the drags and the wheel below would prove
        // nothing.
        Assert.True(total > 6, $"a row longer than the list shows ({total})");

        var start = ListSpan(book);
        Assert.True(start.firstLeft >= start.cardRight, $"the first cell starts right of the card ({start.firstLeft} < {start.cardRight})");

        var at = host.ScreenPointOf(list.Node) + new Vector2(300, 0);
        // Drags left at most eight times, and stops once the last shown cell ends inside the clip,
        // with one unit of tolerance. The bound keeps a list that won't scroll from looping for
        // ever; the assertions afterwards then fail.
        for (int i = 0; i < 8 && ListSpan(book) is var span && span.lastRight > span.clip.XMax + 1; i++)
        {
            host.Pointer.Drag(at, at - new Vector2(500, 0), 12);
            // A drag is spread over several frames, so the queued input has to run out before the
            // cells are measured again.
            host.StepUntil(() => host.Pointer.Pending == 0);
        }
        // Gives the list time to come to rest, so the end position is measured and not a moment of
        // the movement.
        host.StepSeconds(2);
        var end = ListSpan(book);
        Assert.Equal(total - 1, end.last);
        Assert.InRange(end.lastRight, end.clip.XMax - 1, end.clip.XMax + 1);

        // The pointer is placed over the list first, so that the wheel has the list beneath it.
        host.Pointer.Hover(at); host.Step();
        for (int i = 0; i < 12; i++) { host.Wheel(3); host.Step(); }
        host.StepSeconds(2);
        var back = ListSpan(book);
        Assert.True(back.firstLeft >= back.cardRight - 1, $"the wheel brings the first cell back right of the card ({back.firstLeft} < {back.cardRight})");

        // A breed without a leader has no card and its cells start at the list's edge.
        leader.MonsterFitState = MonsterFitStateID.Fitted;
        // Showing through the controller refreshes the open book after the leader has changed,
        // without closing the popup.
        book._controller!.Show();
        host.Step(2);
        Assert.False(book.ListedContent.ActiveSelf);
        Assert.Equal(0, list.LeadingSpace);
        var plain = ListSpan(book);
        Assert.InRange(plain.firstLeft, plain.clip.X - 1, plain.clip.X + 1);
    }

    [Fact]
    public void The_merge_popup_sets_the_level_just_left_of_the_name_moves_the_new_power_on_and_bounces_in_past_its_size()
    {
        using var host = Start(out _, 3);
        var book = OpenBook(host);
        MergeCell(book).OnMergeClick();
        // No frame is stepped after the click, so the sampling below starts with the opening
        // animation and can't miss its peak.
        var popup = Assert.IsType<RavoviduBookMergeSucessView>(PopupManager.Instance!.GetPopup()!.Popup);
        var window = popup.OpenAnimation!.Node;
        float peak = 0;
        for (int i = 0; i < 40; i++) { host.Step(); peak = MathF.Max(peak, window.LocalScale.X); }
        // The window has to grow to at least 1.1 times its size, stay within the set peak, and be
        // back at 1 when the forty frames are over.
        Assert.InRange(peak, 1.1f, RavoviduBookMergeSucessView.k_OpenPeak + 0.01f);
        Assert.Equal(1f, window.LocalScale.X, 3);

        var (name, level) = (popup.RavoviduNameLabel!, popup.ravoviduLevelLabel!);
        Assert.Equal("LV.1", level.Text);
        // Positions are label centres, so half the printed width gives the edge of the text as it
        // is drawn.
        float levelRight = level.Node.LocalPosition.X + level.PrintedSize.X / 2;
        float nameLeft = name.Node.LocalPosition.X - name.PrintedSize.X / 2;
        // The level ends half the name's width left of the anchor. With a name 100 units wide that
        // is 50 left of it, so a longer name pushes the level further out and the two don't
        // overlap.
        Assert.Equal(RavoviduBookMergeSucessView.k_LevelAnchorX - name.PrintedSize.X / 2, levelRight, 2);
        Assert.InRange(nameLeft - levelRight, 0, 20);
        Assert.Equal(RavoviduBookMergeSucessView.k_PowerWithLevel, popup.RavoviduPowerLabel!.Node.LocalPosition);
    }

    [Fact]
    public void A_tap_on_a_discovered_breeds_tab_anywhere_on_it_selects_it()
    {
        using var host = Start(out _, 3);
        var book = OpenBook(host);
        var tabs = book.tabScroller!.Items.Select(i => i.Node.GetComponent<RavoviduBookTabView>()!).Where(t => t.Node.ActiveSelf && t.breed is { isDiscovered: true }).ToList();
        // A second discovered breed must be in the camp, since tapping the active tab would prove
        // nothing. First throws if there is none.
        var other = tabs.First(t => !ReferenceEquals(t.breed, book.activeBreed));
        // The tap lands 30 off the tab's centre, so a touch area that covers only the middle would
        // fail.
        host.Pointer.Tap(host.ScreenPointOf(other.Node) + new Vector2(0, -30));
        host.StepUntil(() => host.Pointer.Pending == 0);
        host.Step(2);
        Assert.Same(other.breed, book.activeBreed);
    }
}
