/*
 * Checks the illustrations book from its static rules up to the popup a player sees. The first
 * class calls static functions alone; the second runs on HomeTest's camp, where Start makes the
 * kinds undiscovered and Meet places an object to make a new entry. A new entry lives in several
 * static places at once, the kind's DiscoveryState, RedDefInfo, the per-page _redRipInfo,
 * NewDiscoveryList and the pip count, and the tests check that they agree as entries are met,
 * opened, saved and loaded. Popup tests call Show, step the host, take the book from PopupManager
 * and drive its public methods.
 */
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.Tests.Creatures;

namespace Zarvo.Korvane.Tests.Books;

/// <summary>The illustrations book's pages, its new entries, opening an entry with its reward, and the saved states.</summary>
public sealed class IllustrationsBookPageTests
{
    /// <summary>
    /// Types 1 and 3 share page 1, 4 and 6 page 2, 7 and 9 page 3, yet 10 and 20 go to page 0 and
    /// 21 back to page 2, so the page does not simply rise with the number. type0 also yields 0,
    /// although kinds of that type are kept out of the book, so page 0 alone does not prove that a
    /// kind belongs to it.
    /// </summary>
    [Theory]
    [InlineData(ItemType.type0, 0)]
    [InlineData(ItemType.type1, 1)]
    [InlineData(ItemType.type3, 1)]
    [InlineData(ItemType.type4, 2)]
    [InlineData(ItemType.type6, 2)]
    [InlineData(ItemType.type7, 3)]
    [InlineData(ItemType.type9, 3)]
    [InlineData(ItemType.type10, 0)]
    [InlineData(ItemType.type20, 0)]
    [InlineData(ItemType.type21, 2)]
    public void Each_item_type_is_filed_on_its_page(ItemType type, int page) => Assert.Equal(page, IllustrationsBookView.GetItemPage(type));

    /// <summary>
    /// A new entry's icon is hidden until it is opened. An undiscovered object shows faintly at a
    /// quarter, but an undiscovered creature gives nothing away.
    /// </summary>
    [Theory]
    [InlineData(DiscoveryItemStateID.Discovered, false, 1f)]
    [InlineData(DiscoveryItemStateID.JustDiscoveredAndUnlockable, false, 0f)]
    [InlineData(DiscoveryItemStateID.Undiscovered, false, 0.25f)]
    [InlineData(DiscoveryItemStateID.Undiscovered, true, 0f)]
    [InlineData(DiscoveryItemStateID.NONE, true, 0f)]
    public void A_cells_icon_shows_by_state_and_an_undiscovered_creature_not_at_all(DiscoveryItemStateID state, bool creature, float alpha) =>
        Assert.Equal(alpha, IllustrationsBookView.CellIconAlpha(state, creature));

    /// <summary>
    /// On types 1 to 3 the rows fit four members to a line: 4 take one line, 5 take two and 12 take
    /// three, with heights 384, 618 and 852, a step of 234. Type5 still fits 5 on one line and
    /// needs a second for 6. For type12 the height stays at 1190 while the lines go from 4 to 5, so
    /// height cannot be derived from the line count alone.
    /// </summary>
    [Theory]
    [InlineData(ItemType.type2, 12, 852, 3)]
    [InlineData(ItemType.type1, 4, 384, 1)]
    [InlineData(ItemType.type3, 5, 618, 2)]
    [InlineData(ItemType.type10, 12, 926, 3)]
    [InlineData(ItemType.type5, 5, 388, 1)]
    [InlineData(ItemType.type5, 6, 656, 2)]
    [InlineData(ItemType.type8, 10, 656, 2)]
    [InlineData(ItemType.type12, 16, 1190, 4)]
    [InlineData(ItemType.type12, 40, 1190, 5)]
    public void A_rows_height_and_lines_follow_its_tabs_type_and_chain_length(ItemType tab, int members, int height, int lines)
    {
        Assert.Equal(height, IllustrationsBookView.GetSizeHeight(tab, members));
        Assert.Equal(lines, IllustrationsBookView.LinesOfRow(tab, members));
    }
}

public sealed class IllustrationsBookTests : HomeTest
{
    /// <summary>
    /// The lists are static, so what another test left in them is dropped before this one starts.
    /// </summary>
    public IllustrationsBookTests() => Reset();

    public override void Dispose()
    {
        Reset();
        // Start set this static level; later tests must not inherit it.
        Game.CurrentLevel = null;
        base.Dispose();
    }

    private static void Reset()
    {
        // Clears the lists and the count but not the DiscoveryState of the definitions, which
        // Start sets back itself.
        IllustrationsBookView.ResetForTests();
        Menu_ItemsDiscovered.NewDiscoveryList.Clear();
        InLevel_UIEventHandler.IllustrationBookPips = 0;
    }

    private static MatchObjectDefinition D(string name) => MatchObjectDefinition.Definitions[name];

    /// <summary>The camp with every book kind undiscovered, as for a new player.</summary>
    private void Start()
    {
        StartHomes();
        Game.CurrentLevel = new Level("Level_Home") { LevelState = LevelStateID.Playing };
        // A known cap well above the rewards paid here, so that a purse starting at 0 takes them
        // whole.
        Currencies.ForceSetCurrencyCap(CurrencyID.Emblems, 1500);
        foreach (var d in MatchObjectDefinition.Definitions.Values) d.DiscoveryState = DiscoveryItemStateID.Undiscovered;
        // Comes last, so that whatever the steps above put into the lists is gone when the test
        // begins.
        Reset();
    }

    /// <summary>An object made on the board (as a merge's result is); whether its kind became a new entry by it.</summary>
    private bool Meet(string kind)
    {
        // Read before placing, because placing changes it. For a kind already met this is no
        // longer Undiscovered, and the method returns false.
        var before = D(kind).DiscoveryState;
        Place(kind, 2, 2);
        return before == DiscoveryItemStateID.Undiscovered && D(kind).DiscoveryState == DiscoveryItemStateID.JustDiscoveredAndUnlockable;
    }

    [Fact]
    public void A_kind_met_first_becomes_a_new_entry_on_its_page_and_a_second_one_adds_nothing()
    {
        Start();
        Assert.True(Meet("Bramble_2"));
        var bramble = D("Bramble_2");
        Assert.Equal(DiscoveryItemStateID.JustDiscoveredAndUnlockable, bramble.DiscoveryState);
        // The sequences are compared by element and order, so this also proves that the page holds
        // nothing else.
        Assert.Equal(new[] { bramble }, IllustrationsBookView._redRipInfo[IllustrationsBookView.GetItemPage(bramble)]);
        Assert.Equal(new[] { bramble }, IllustrationsBookView.RedDefInfo);
        Assert.Equal(new[] { bramble }, Menu_ItemsDiscovered.NewDiscoveryList);
        Assert.Equal(1, InLevel_UIEventHandler.IllustrationBookPips);

        // The same kind again: the state is already past Undiscovered, and lists and pips must
        // stay as they were.
        Assert.False(Meet("Bramble_2"));
        Assert.Single(IllustrationsBookView.RedDefInfo);
        Assert.Single(Menu_ItemsDiscovered.NewDiscoveryList);
        Assert.Equal(1, InLevel_UIEventHandler.IllustrationBookPips);
    }

    [Fact]
    public void Room_made_for_discoveries_lists_nothing_and_the_first_new_entries_fill_it_as_fresh_lists()
    {
        Start();
        var (a, b, c) = (D("Dreamflower_2"), D("Bramble_3"), D("Dreamflower_4"));
        // b is an entry before room is made for it, so the call below has to cope with a page that
        // already holds a list.
        IllustrationsBookView.SetItemTypeRedInfo(b, true);
        Menu_ItemsDiscovered.MakeRoomForDiscoveries([a, b, c]);
        // Making room must not look like a discovery: b stays the one entry, and its page the one
        // key in the map.
        Assert.Equal(new[] { b }, IllustrationsBookView.RedDefInfo);
        Assert.Equal(new[] { IllustrationsBookView.GetItemPage(b) }, IllustrationsBookView._redRipInfo.Keys);
        Assert.Empty(Menu_ItemsDiscovered.NewDiscoveryList);

        IllustrationsBookView.SetItemTypeRedInfo(a, true);
        IllustrationsBookView.SetItemTypeRedInfo(c, true);
        Assert.Equal(new[] { b, a, c }, IllustrationsBookView.RedDefInfo);
        // The expected list is worked out from GetItemPage, so it holds whether or not the three
        // kinds share a page. b sorts first because it was entered first, and OrderBy is stable,
        // so a stays ahead of c.
        foreach (var d in new[] { a, b, c })
            Assert.Equal(new[] { a, b, c }.Where(x => IllustrationsBookView.GetItemPage(x) == IllustrationsBookView.GetItemPage(d)).OrderBy(x => x == b ? 0 : 1),
                IllustrationsBookView._redRipInfo[IllustrationsBookView.GetItemPage(d)]);
        // Equal totals mean that no entry is missing from the pages or filed on two of them.
        Assert.Equal(IllustrationsBookView.RedDefInfo.Count, IllustrationsBookView._redRipInfo.Values.Sum(l => l.Count));
        VxAnalyticsHelper.MakeDiscoverEventsAhead([]);
    }

    [Fact]
    public void The_new_entry_lists_keep_their_order_and_ignore_kinds_outside_the_book()
    {
        Start();
        var (a, b, c) = (D("Dreamflower_2"), D("Bramble_3"), D("Dreamflower_4"));
        foreach (var d in new[] { a, b, c }) IllustrationsBookView.SetItemTypeRedInfo(d, true);
        // Taken from the middle, so the order of the two that remain can be seen.
        IllustrationsBookView.SetItemTypeRedInfo(b, false);
        Assert.Equal(new[] { a, c }, IllustrationsBookView.RedDefInfo);
        Assert.Equal(new[] { a, c }, IllustrationsBookView._redRipInfo[IllustrationsBookView.GetItemPage(a)]);

        // Taking out a kind whose page holds no list leaves the map without that page.
        var other = MatchObjectDefinition.Definitions.Values.First(d => d.itemType != ItemType.type0 && IllustrationsBookView.GetItemPage(d) == 3);
        IllustrationsBookView.SetItemTypeRedInfo(other, false);
        Assert.False(IllustrationsBookView._redRipInfo.ContainsKey(3));

        var outside = new MatchObjectDefinition { BlueprintName = "Not_In_Book", itemType = ItemType.type0 };
        IllustrationsBookView.SetItemTypeRedInfo(outside, true);
        // A kind of type0 is refused even when asked for, so a and c are still the two entries.
        Assert.Equal(2, IllustrationsBookView.RedDefInfo.Count);
    }

    [Fact]
    public void Every_chain_whose_first_kind_has_a_type_is_one_row_and_its_members_are_counted()
    {
        Start();
        var rows = IllustrationsBookView.RowsOfPage(IllustrationsBookView.GetItemPage(D("Bramble_1")));
        // Chain positions count from 1, so position 1 is the kind that decides whether the chain
        // is in the book.
        Assert.Contains(rows, r => r.GetAtPosition(1) == D("Bramble_1"));
        var (discovered, total) = IllustrationsBookView.Counts();
        // Start left the kinds undiscovered, which makes any later count the work of this test.
        Assert.Equal(0, discovered);
        Assert.True(total > 0);

        // Two more chains: one whose first kind has no type stays out of the book, the other counts all three of its
        // kinds, whatever their own types, one of them discovered.
        MatchObjectDefinition Kind(string chain, int position, ItemType type) =>
            new() { BlueprintName = chain + "_" + position, EnglishChainName = chain, ChainPosition = position, itemType = type };
        // Its second kind has a type and is marked discovered below, and still adds to neither
        // count, because the first kind decides for the chain.
        var untyped = new[] { Kind("Test Untyped", 1, ItemType.type0), Kind("Test Untyped", 2, ItemType.type1) };
        var typed = new[] { Kind("Test Typed", 1, ItemType.type2), Kind("Test Typed", 2, ItemType.type0), Kind("Test Typed", 3, ItemType.type2) };
        try
        {
            foreach (var d in untyped.Concat(typed)) DiscoveryChain.AddToChain(d);
            // The discovered member is the one of type0, so it counts through its chain and not
            // through its own type.
            typed[1].DiscoveryState = DiscoveryItemStateID.Discovered;
            untyped[1].DiscoveryState = DiscoveryItemStateID.Discovered;
            // With 0 discovered at the start, the typed chain gives 1 discovered and 3 more in
            // total.
            Assert.Equal((discovered + 1, total + 3), IllustrationsBookView.Counts());
        }
        finally
        {
            // Chains is static, so the made-up chains are removed even when an assertion fails;
            // other tests would count them otherwise.
            DiscoveryChain.Chains.Remove("Test Untyped");
            DiscoveryChain.Chains.Remove("Test Typed");
        }
    }

    [Theory]
    [InlineData("Dreamflower_1", 1f, 2)]        // Common: 2 units
    [InlineData("Dreamflower_1", 7.9f, 14)]     // the unit's strength truncated: 2 x 7
    [InlineData("Dreamflower_4", 1f, 3)]        // Uncommon
    [InlineData("Dreamflower_8", 1f, 5)]        // Epic
    public void Opening_a_new_entry_pays_by_its_rarity_once(string kind, float unitStrength, int coins)
    {
        Start();
        var unit = D("Coin_1");
        // The strength of Coin_1 is the unit that multiplies a reward. The definition is shared
        // between tests, so the finally puts it back.
        float was = unit.Strength;
        try
        {
            unit.Strength = unitStrength;
            Currencies.Emblems = 0;
            Assert.True(Meet(kind));
            var r = IllustrationsBookView.OpenEntry(D(kind));
            // Amount is what the entry is worth and Credited what the purse took; from 0 under the
            // cap the two are equal and nothing remains. With 7.9 the row expects 14, where
            // multiplying before cutting would give 15.
            Assert.Equal((true, CurrencyID.Emblems, coins, coins, 0), (r.Opened, r.Currency, r.Amount, r.Credited, r.Remainder));
            Assert.Equal(coins, Currencies.Emblems);
            Assert.Equal(DiscoveryItemStateID.Discovered, D(kind).DiscoveryState);
            // Opening removes the entry from both lists and the pip count together with the change
            // of state.
            Assert.Empty(IllustrationsBookView.RedDefInfo);
            Assert.Empty(Menu_ItemsDiscovered.NewDiscoveryList);
            Assert.Equal(0, InLevel_UIEventHandler.IllustrationBookPips);

            // An opened (or undiscovered) entry only shows itself.
            Assert.False(IllustrationsBookView.OpenEntry(D(kind)).Opened);
            Assert.False(IllustrationsBookView.OpenEntry(D("Bramble_7")).Opened);
            // Asking again for an opened entry, or for one not met, leaves the purse alone.
            Assert.Equal(coins, Currencies.Emblems);
            // The refused call must not discover the kind either.
            Assert.Equal(DiscoveryItemStateID.Undiscovered, D("Bramble_7").DiscoveryState);
        }
        finally { unit.Strength = was; }
    }

    [Fact]
    public void A_rarity_without_a_reward_row_opens_the_entry_and_pays_nothing()
    {
        Start();
        var d = D("Bramble_2");
        // Kept for the finally, since the shared definition goes without a rarity during this
        // test.
        var rarity = d.Rarity;
        try
        {
            d.Rarity = null;
            Currencies.Emblems = 0;
            Meet("Bramble_2");
            var r = IllustrationsBookView.OpenEntry(d);
            // Opened without pay: the missing reward must not leave the entry waiting as new.
            Assert.True(r.Opened);
            Assert.Equal(0, r.Credited);
            Assert.Equal(0, Currencies.Emblems);
            Assert.Equal(DiscoveryItemStateID.Discovered, d.DiscoveryState);
            Assert.Empty(IllustrationsBookView.RedDefInfo);
        }
        finally { d.Rarity = rarity; }
    }

    /// <summary>
    /// The pattern passes over null values and destroyed objects, so piles already gone are not
    /// counted.
    /// </summary>
    private static int CoinPiles() => DrawnObject.GuidMap.Values.Count(o => o is { IsDestroyed: false } && o.KindName == Currencies.CoinOverflowBlueprint);

    /// <summary>A text's printed box (centred on its label) or a sprite's box, in its tab's units.</summary>
    private static (System.Numerics.Vector2 Min, System.Numerics.Vector2 Max) BoxIn(global::Korvane.Engine.SceneNode tab, global::Korvane.Engine.SceneNode node, float w, float h)
    {
        // The node is the centre of the rectangle: a width of 40 and a height of 10 give corners
        // (-20, -5) and (20, 5) before the move into the tab's units.
        var m = node.LocalToWorld * tab.WorldToLocal;
        var a = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(-w / 2, -h / 2, 0), m);
        var b = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(w / 2, h / 2, 0), m);
        // Min and Max per axis put the corners in order even where a transform flips one.
        return (System.Numerics.Vector2.Min(new(a.X, a.Y), new(b.X, b.Y)), System.Numerics.Vector2.Max(new(a.X, a.Y), new(b.X, b.Y)));
    }

    [Fact]
    public void The_tabs_red_dots_cover_none_of_their_names_in_any_language()
    {
        Start();
        InstallPointerCamera();
        InLevel_UIEventHandler.Create().StopAllRoutines();
        Host.Step();
        // Naming a kind opens its page instead of the cover, so the page's type tabs are there to
        // be measured as well as the main tabs.
        IllustrationsBookView.Show(D("Dreamflower_2"));
        Host.StepSeconds(0.5);
        var book = Assert.IsType<IllustrationsBookView>(PopupManager.Instance!.GetPopup()!.Popup);
        var tabs = new List<(global::Korvane.Engine.SceneNode Tab, global::Korvane.Engine.SceneNode Pip)>();
        // Tabs and dots are matched by index, so both lists must keep the same order.
        for (int i = 0; i < book.TabButtons.Count; i++) tabs.Add((book.TabButtons[i].Node, book.RedRipList[i]));
        for (int i = 0; i < book.TypeTabButtons.Count; i++) tabs.Add((book.TypeTabButtons[i].Node, book.TypeTabPips[i]));
        string was = LanguageManager.CurrentLangaugeCode;
        try
        {
            foreach (var code in LanguageManager.LanguageCodesThatSupportGlyphora)
            {
                LanguageManager.CurrentLangaugeCode = code;
                // The captions are measured after two steps, once they have had time to take the
                // new language.
                Host.Step(2);
                foreach (var (tab, pip) in tabs)
                {
                    // A hidden tab has nothing on screen to cover and is passed over.
                    if (!tab.ActiveInHierarchy) continue;
                    var labels = new List<global::Korvane.Engine.UiLabel>();
                    tab.GetComponentsInChildren(labels, false);
                    // A dot may carry a label of its own, so labels under it are not taken for the
                    // tab's name.
                    var caption = labels.First(l => !IsUnder(l.Node, pip));
                    if (string.IsNullOrEmpty(caption.Text)) continue;
                    // The printed letters are measured, not the label's box, which may reach under
                    // the dot where no letter stands.
                    var printed = caption.Layout.PrintedSize;
                    var dot = pip.GetComponent<global::Korvane.Engine.UiSprite>()!;
                    var (a, b) = (BoxIn(tab, caption.Node, printed.X, printed.Y), BoxIn(tab, pip, dot.Width, dot.Height));
                    // Touching edges do not count; an overlap needs both axes to cross.
                    bool overlaps = a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
                    Assert.False(overlaps, $"{code}: the red dot of {tab.Name} covers \"{caption.Text}\"");
                }
            }
        }
        finally { LanguageManager.CurrentLangaugeCode = was; }
    }

    private static bool IsUnder(global::Korvane.Engine.SceneNode n, global::Korvane.Engine.SceneNode parent)
    {
        // Starts at the node itself, so a label sitting directly on the dot's node counts as under
        // it.
        for (var p = n; p is not null; p = p.Parent) if (p == parent) return true;
        return false;
    }

    [Fact]
    public void Coins_above_the_cap_are_kept_and_land_on_the_board_when_the_book_is_hidden_by_a_hide_all()
    {
        Start();
        InstallPointerCamera();
        InLevel_UIEventHandler.Create().StopAllRoutines();
        Host.Step();
        int cap = Currencies.GetCurrencyCap(CurrencyID.Emblems, true);
        // One short of the cap. The entry pays 2, so 1 fits and 1 is left over.
        Currencies.Emblems = cap - 1;
        Meet("Dreamflower_2");
        IllustrationsBookView.Show(D("Dreamflower_2"));
        Host.StepSeconds(0.5);
        var book = Assert.IsType<IllustrationsBookView>(PopupManager.Instance!.GetPopup()!.Popup);
        var cell = book.Lines.SelectMany(l => l).First(c => c.Def == D("Dreamflower_2"));
        // Both dots are lit before the click, so their going out afterwards can be put down to it.
        Assert.True(cell.Pip.ActiveSelf);
        Assert.True(book.RedRipList[book.Page].ActiveSelf);

        // Counted beforehand, because the camp may already hold piles of this kind.
        int piles = CoinPiles();
        book.OnClickItem(cell);
        Assert.Equal(cap, Currencies.Emblems);
        // The second coin is neither lost nor credited above the cap; it waits here until the book
        // goes away.
        Assert.Equal(1, IllustrationsBookView.BookRewardRemainder[CurrencyID.Emblems]);
        Assert.False(cell.Pip.ActiveSelf);
        Assert.False(book.RedRipList[book.Page].ActiveSelf);

        // This path hides the book without its own close button and must hand out the remainder
        // all the same.
        PopupManager.Instance.HideAllPopups();
        Host.StepSeconds(0.5);
        Assert.Equal(0, IllustrationsBookView.BookRewardRemainder[CurrencyID.Emblems]);
        // The remainder leaves as exactly one pile, and the zero above shows that it cannot be
        // paid again.
        Assert.Equal(piles + 1, CoinPiles());
    }

    [Fact]
    public void The_hud_button_opens_the_cover_a_jump_opens_the_kinds_page_and_the_levels_flags_come_back()
    {
        Start();
        var hud = InLevel_UIEventHandler.Create();
        hud.StopAllRoutines();
        Host.Step();
        Assert.True(hud.Obj_IllustratedButton!.ActiveSelf);
        // The pause flag starts as true so that both changes can be seen: the book sets it to
        // false while open and gives true back when hidden.
        Level.isThisPopupPause = true;
        Game.IsOpenBackButton = false;
        hud.IllustrationsBookButton_Pressed();
        Host.StepSeconds(0.5);
        var book = Assert.IsType<IllustrationsBookView>(PopupManager.Instance!.GetPopup()!.Popup);
        // Opened from the HUD no kind is named, so the book starts on its cover.
        Assert.True(book.OnCover);
        Assert.False(Level.isThisPopupPause);
        Assert.False(Game.IsOpenBackButton);          // Escape still closes the book
        book.SelectContent(2);
        Assert.False(book.OnCover);
        Assert.Equal(2, book.Page);
        PopupManager.Instance.HideAllPopups();
        Host.StepSeconds(0.5);
        // a hide-all gives the level's pause and the back key back as they were before the book
        Assert.True(Level.isThisPopupPause);
        Assert.False(Game.IsOpenBackButton);
        // The flag is static, so it is cleared before the jump and for later tests.
        Level.isThisPopupPause = false;

        BookJumps.JumpToIllustrationsBook("Pebble_3");
        Host.StepSeconds(0.5);
        book = Assert.IsType<IllustrationsBookView>(PopupManager.Instance.GetPopup()!.Popup);
        Assert.False(book.OnCover);
        // The jump passes a blueprint name alone; page and selection must follow from its
        // definition.
        Assert.Equal(IllustrationsBookView.GetItemPage(D("Pebble_3")), book.Page);
        Assert.Same(D("Pebble_3"), book.Selected);
        Assert.Contains(book.PageLines, l => l.Chain.EnglishChainName == D("Pebble_3").EnglishChainName);

        // a kind outside the book leaves the book where it was
        var outside = MatchObjectDefinition.Definitions.Values.First(d => d.itemType == ItemType.type0);
        // ShowObjectInfo answers false for a kind of type0 and keeps the former selection.
        Assert.False(book.ShowObjectInfo(outside));
        Assert.Same(D("Pebble_3"), book.Selected);
        book.CloseClicked();
    }

    [Fact]
    public void A_page_has_a_tab_per_item_type_a_jump_picks_the_kinds_tab_and_new_entries_pick_theirs()
    {
        Start();
        var types = IllustrationsBookView.TypesOfPage(1);
        // The test needs a second tab to switch to and a last tab that differs from the first.
        Assert.True(types.Count >= 2);
        Assert.All(types, t => Assert.Equal(1, IllustrationsBookView.GetItemPage(t)));
        IllustrationsBookView.Show(null);
        Host.StepSeconds(0.5);
        var book = Assert.IsType<IllustrationsBookView>(PopupManager.Instance!.GetPopup()!.Popup);
        book.SelectContent(1);
        Assert.Equal(types, book.TabTypes);
        Assert.Equal(types[0], book.TabType);
        // There may be more buttons than types; the surplus must be inactive.
        Assert.Equal(types.Count, book.TypeTabButtons.Count(t => t.Node.ActiveSelf));
        // only the tab's chains are listed, each chain's lines hold all its members once
        Assert.All(book.PageLines, l => Assert.Equal(types[0], l.Chain.GetAtPosition(1)!.itemType));
        // Count is the number of members in one line. A type3 chain of 5 takes two lines, whose
        // counts must add up to 5.
        foreach (var chain in book.PageLines.Select(l => l.Chain).Distinct())
            Assert.Equal(chain.ChainSize, book.PageLines.Where(l => l.Chain == chain).Sum(l => l.Count));

        // a tab chosen is kept when the page opens again without new entries
        book.SelectTab(1);
        Assert.Equal(types[1], book.TabType);
        // Back to the cover, so that SelectContent has to open the page anew.
        book.CloseContent();
        book.SelectContent(1);
        Assert.Equal(types[1], book.TabType);

        // a new entry on the last tab: its tab shows a red dot, and opening the page goes there
        var fresh = IllustrationsBookView.DiscoveryChainsType()[types[^1]][0].Members.First();
        // No object is placed here, so the state and the list entry are both set by hand.
        fresh.DiscoveryState = DiscoveryItemStateID.JustDiscoveredAndUnlockable;
        IllustrationsBookView.SetItemTypeRedInfo(fresh, true);
        book.CloseContent();
        book.SelectContent(1);
        Assert.Equal(types[^1], book.TabType);
        Assert.True(book.TypeTabPips[types.Count - 1].ActiveSelf);
        // The dot belongs to the entry's own tab; the first tab has none waiting.
        Assert.False(book.TypeTabPips[0].ActiveSelf);

        // a jump lands on the kind's own tab
        var other = IllustrationsBookView.DiscoveryChainsType()[types[0]][0].Members.Last();
        book.ShowObjectInfo(other);
        Assert.Equal(types[0], book.TabType);
        Assert.Same(other, book.Selected);
        // Lines holds what is drawn, starting at FirstLine, so the page must have scrolled until
        // the kind's chain is within that window.
        Assert.Contains(book.PageLines.Skip(book.FirstLine).Take(book.Lines.Count), l => l.Chain.EnglishChainName == other.EnglishChainName);
        book.CloseClicked();
    }

    [Fact]
    public void The_books_fixed_texts_follow_a_language_chosen_after_the_book_was_built()
    {
        Start();
        IllustrationsBookView.Show(null);
        Host.StepSeconds(0.5);
        var book = Assert.IsType<IllustrationsBookView>(PopupManager.Instance!.GetPopup()!.Popup);
        var note = book.entryHeadmanNoteBtn!.Find("Caption")!.GetComponent<global::Korvane.Engine.UiLabel>()!;
        // The second heading stands over what an object gives, the first over what it comes from.
        var gives = book.DescriptionPanel!.SectionTitles[1];
        // The English texts first, to show that the labels were built before the language changes.
        Assert.Equal(("Headman's notebook", "Gives"), (note.Text, gives.Text));
        try
        {
            LanguageManager.CurrentLangaugeCode = "de";
            book.entryHeadmanNoteBtn.SetActive(true);
            Host.Step(25);
            Assert.Equal("Notizbuch des Häuptlings", note.Text);
            // the details panel, opened on a kind that gives something
            foreach (var d in MatchObjectDefinition.Definitions.Values)
            {
                // Leaves kinds with a chain and a type that are neither eggs, creatures nor lock
                // versions; the book must accept each one tried.
                if (!d.HasChain || d.itemType == ItemType.type0 || d.IsEgg || d.IsAMonsterDef || d.IsLockVersion) continue;
                Assert.True(book.ShowObjectInfo(d));
                book.ShowDescription();
                // The heading is active just for a kind that gives something, and stopping here
                // leaves the panel open for the check.
                if (gives.Node.ActiveSelf) break;
                book.DescriptionPanel.Close();
            }
            Host.Step(25);
            Assert.Equal("Ergibt", gives.Text);
        }
        finally { LanguageManager.CurrentLangaugeCode = "en"; }
        book.CloseClicked();
    }

    [Fact]
    public void The_details_headings_start_where_their_rows_of_cells_start_and_stand_above_them()
    {
        Start();
        IllustrationsBookView.Show(null);
        Host.StepSeconds(0.5);
        var book = Assert.IsType<IllustrationsBookView>(PopupManager.Instance!.GetPopup()!.Popup);
        var panel = book.DescriptionPanel!;
        // an object that both comes from something and gives something
        bool found = false;
        foreach (var d in MatchObjectDefinition.Definitions.Values)
        {
            if (!d.HasChain || d.itemType == ItemType.type0 || d.IsEgg || d.IsAMonsterDef || d.IsLockVersion) continue;
            Assert.True(book.ShowObjectInfo(d));
            book.ShowDescription();
            // Both headings are needed, since the first one's cells are found by the gap between
            // the two. The panel stays open at this kind.
            if (panel.SectionTitles[0].Node.ActiveSelf && panel.SectionTitles[1].Node.ActiveSelf) { found = true; break; }
            panel.Close();
        }
        // Keeps the checks below from running on a closed panel when no kind qualified.
        Assert.True(found);
        // Cells not in use for this kind are inactive and would distort the rows.
        var cells = panel.Cells.Where(c => c.Node.ActiveSelf).ToList();
        for (int s = 0; s < 2; s++)
        {
            var title = panel.SectionTitles[s];
            float top = title.Node.LocalPosition.Y;
            // Y grows upwards, so a heading's cells lie below it and above the next one. The last
            // heading has no next, hence the lowest float as its limit.
            float next = s == 0 ? panel.SectionTitles[1].Node.LocalPosition.Y : float.MinValue;
            var row = cells.Where(c => c.Node.LocalPosition.Y < top && c.Node.LocalPosition.Y > next).ToList();
            Assert.NotEmpty(row);
            // Needed for the edge check below: the letters begin at the box's left edge only with
            // this alignment.
            Assert.Equal(global::Korvane.Engine.TextAlignment.MiddleLeft, title.Alignment);
            // Positions are centres, so half a cell is taken off the leftmost one to get the row's
            // edge.
            float left = row.Min(c => c.Node.LocalPosition.X) - IllustrationsBookDetailsInterface.CellSize / 2f;
            Assert.Equal(IllustrationsBookDetailsInterface.RowLeft, left, 0.01f);
            // The heading is centred on its position too, so half its width leads to its left
            // edge.
            Assert.Equal(left, title.Node.LocalPosition.X - title.Width / 2f, 0.01f);
        }
        panel.Close();
        book.CloseClicked();
    }

    [Fact]
    public void Closing_the_simple_card_over_the_details_panel_brings_the_book_back_on_its_page_with_its_panel()
    {
        Start();
        IllustrationsBookView.Show(null);
        Host.StepSeconds(0.5);
        var book = Assert.IsType<IllustrationsBookView>(PopupManager.Instance!.GetPopup()!.Popup);
        var panel = book.DescriptionPanel!;
        // a chained object whose details list a kind outside every chain
        MatchObjectDefinition? shown = null;
        IllustrationsBookDetailsInterface.DetailsCell? loose = null;
        foreach (var d in MatchObjectDefinition.Definitions.Values)
        {
            if (!d.HasChain || d.itemType == ItemType.type0 || d.IsEgg || d.IsAMonsterDef || d.IsLockVersion) continue;
            Assert.True(book.ShowObjectInfo(d));
            book.ShowDescription();
            // An active cell, not a shop one, whose key names a definition without a chain. The
            // book has no row for such a kind, so a jump from the cell opens the simple card
            // instead.
            loose = panel.Cells.FirstOrDefault(c => c.Node.ActiveSelf && !c.IsShop && c.Key is { } k
                && MatchObjectDefinition.Definitions.TryGetValue(k, out var o) && !o.HasChain);
            if (loose is not null) { shown = d; break; }
            panel.Close();
        }
        Assert.NotNull(shown);
        // Page, tab and scroll position are noted before the jump, to be compared when the book
        // returns.
        int page = book.Page;
        var tab = book.TabType;
        int firstLine = book.FirstLine;

        panel.JumpToInterface(loose!);
        Host.StepSeconds(0.5);
        var card = Assert.IsType<SimpleObjectDetailsPopup>(PopupManager.Instance.GetPopup()!.Popup);
        // The panel is closed while the card is up, so finding it open later proves that it was
        // brought back.
        Assert.False(panel.IsOpen);
        Assert.False(Game.IsOpenBackButton);               // Escape closes the card
        card.HideAsClosed();
        Host.StepSeconds(0.5);

        // The same instance, not a new book that happens to show the same page.
        Assert.Same(book, PopupManager.Instance.GetPopup()!.Popup);
        Assert.True(book.IsVisible && book.Node.ActiveSelf);
        Assert.False(book.OnCover);
        Assert.Equal((page, tab, firstLine), (book.Page, book.TabType, book.FirstLine));
        Assert.Same(shown, book.Selected);
        Assert.True(panel.IsOpen);
        // The panel is not just open again; it shows the kind from which the card was reached.
        Assert.Same(shown, panel.Navigator.Shown);
        panel.Cancel();
        Assert.False(panel.IsOpen);
        book.CloseClicked();
        Host.StepSeconds(0.5);
        // a fresh open starts on the cover again
        IllustrationsBookView.Show(null);
        Host.StepSeconds(0.5);
        // The return to a page belongs to the card's closing and must not carry over to the next
        // Show.
        Assert.True(book.OnCover);
        book.CloseClicked();
    }

    [Theory]
    [InlineData("Level_Event_Waterisland_v4", true)]
    [InlineData("Level_Event_Easter_2020", false)]
    [InlineData("Level_Event_Fire_v4", false)]
    public void Every_event_levels_mystery_book_lists_the_role_creatures_and_the_satchels_and_the_camp_still_shows_their_loot(string level, bool ownShells)
    {
        Start();
        // Which kinds the mystery book lists depends on the set the level's data names, so the
        // rows are asked for with that set.
        var set = MysteryIllustrationView.CurrentEventTpye(new Level(level).Data.SecretEventTpye);
        Assert.NotEqual(SecretItemType.None, set);
        var creatures = MysteryIllustrationView.RowsOfPage(MysteryIllustrationView.CreaturePage, set).Select(c => c.EnglishChainName).ToList();
        Assert.Contains(D("Emberhorn_Egg").EnglishChainName, creatures);
        Assert.Contains(D("Starmane_Egg").EnglishChainName, creatures);
        // Common lets the three levels share these creatures, in contrast to the shells below,
        // which are marked Wilderness.
        foreach (var m in DiscoveryChain.Chains[D("Emberhorn_Egg").EnglishChainName].Members) Assert.Equal(SecretItemType.Common, m.SecretItemType);
        Assert.Contains(MysteryIllustrationView.RowsOfPage(MysteryIllustrationView.ObjectPage, set), c => c.EnglishChainName == D("Satchel_1").EnglishChainName);
        // common kinds are home kinds too: loot displays keep them
        Assert.DoesNotContain("Emberhorn_Egg", MatchObjectDefinition.NeedHideLootMap);
        Assert.DoesNotContain("Starmane_Egg", MatchObjectDefinition.NeedHideLootMap);
        // Water Island's own chain: only its book lists it, never the camp's book, and loot displays hide every tier
        var shells = D("Tideshell_1").EnglishChainName;
        // Compared with the row's flag, so the chain must be present for the first level and
        // absent for the other two.
        Assert.Equal(ownShells, MysteryIllustrationView.RowsOfPage(MysteryIllustrationView.ObjectPage, set).Any(c => c.EnglishChainName == shells));
        Assert.DoesNotContain(MysteryIllustrationView.RowsOfPage(MysteryIllustrationView.CreaturePage, set), c => c.EnglishChainName == shells);
        // Goes through the camp book's pages from 0 to ObjectPages - 1.
        Assert.DoesNotContain(Enumerable.Range(0, IllustrationsBookView.ObjectPages).SelectMany(IllustrationsBookView.RowsOfPage), c => c.EnglishChainName == shells);
        foreach (var m in DiscoveryChain.Chains[shells].Members)
        {
            Assert.Equal(SecretItemType.Wilderness, m.SecretItemType);
            Assert.Contains(m.BlueprintName, MatchObjectDefinition.NeedHideLootMap);
        }
    }

    [Fact]
    public void A_tap_on_the_background_closes_the_book_on_its_cover_and_not_on_a_page()
    {
        Start();
        IllustrationsBookView.Show(D("Pebble_2"));
        Host.StepSeconds(0.5);
        var book = Assert.IsType<IllustrationsBookView>(PopupManager.Instance!.GetPopup()!.Popup);
        book.bgButton!.OnClick.Invoke();
        // The tap is ignored while a page is open, so a stray touch does not lose the reader's
        // place.
        Assert.True(book.IsVisible);                       // a page is open
        book.CloseContent();
        book.bgButton.OnClick.Invoke();
        Assert.False(book.IsVisible);
        Host.StepSeconds(0.5);

        IllustrationsBookView.Show(null);
        Host.StepSeconds(0.5);
        book = Assert.IsType<IllustrationsBookView>(PopupManager.Instance!.GetPopup()!.Popup);
        // The second half reaches a page from the cover, not by a Show that names a kind; the tap
        // must be ignored here too.
        book.SelectContent(1);
        book.bgButton!.OnClick.Invoke();
        Assert.True(book.IsVisible);
        book.CloseClicked();
    }

    [Fact]
    public void Finding_the_next_new_entry_rotates_through_them_in_the_order_they_were_met()
    {
        Start();
        // Members of type0 are left out, because the new-entry list would refuse them and three
        // entries are needed.
        var news = IllustrationsBookView.RowsOfPage(1).SelectMany(c => c.Members).Where(d => d.itemType != ItemType.type0).Take(3).ToList();
        foreach (var d in news) { d.DiscoveryState = DiscoveryItemStateID.JustDiscoveredAndUnlockable; IllustrationsBookView.SetItemTypeRedInfo(d, true); }
        IllustrationsBookView.Show(null);
        Host.StepSeconds(0.5);
        var book = Assert.IsType<IllustrationsBookView>(PopupManager.Instance!.GetPopup()!.Popup);
        // Four calls for three entries, so the last one must wrap round to the first.
        var seen = Enumerable.Range(0, 4).Select(_ => book.ClickFindNextRed()).ToList();
        Assert.Equal([news[0], news[1], news[2], news[0]], seen);
        Assert.Same(news[0], book.Selected);
        // Finding an entry selects it but does not open it, so the three are still new.
        Assert.Equal(3, IllustrationsBookView.RedDefInfo.Count);
        book.CloseClicked();
    }

    [Fact]
    public void The_discovery_popup_opens_a_waiting_member_once_pays_nothing_and_the_reveal_sound_waits_five_seconds()
    {
        Start();
        // The timer is static; null means that no wait from an earlier test holds the sound back.
        Level.TimeUntilCanReplayDiscoverySound = null;
        Assert.True(Meet("Pebble_2"));
        Assert.True(Meet("Pebble_3"));
        Assert.False(Meet("Pebble_3"));                     // a second one of a known kind adds nothing
        Assert.Equal([D("Pebble_2"), D("Pebble_3")], Menu_ItemsDiscovered.NewDiscoveryList);
        // Taken after the kinds were met, so a difference later could come from the popup alone.
        int coins = Currencies.GetCurrencyAmount(CurrencyID.Emblems);

        var manager = PopupLayer.Ensure().Manager;
        // The definition names one waiting kind, yet the popup lists others of its chain too, as
        // the row for Pebble_3 shows.
        manager.ShowPopup(new DiscoveryMenuDefinition(Menu_ItemsDiscovered.NewDiscoveryList[0], DiscoveryMenuTypeID.Discovery), PopupAdditionMode.STACK);
        Host.StepSeconds(0.5);
        var popup = Assert.IsType<Menu_ItemsDiscovered>(manager.GetPopup()!.Popup);
        Assert.True(popup.m_headerDiscovery!.ActiveSelf);
        var row2 = popup.GridChildren.Single(r => r.m_def == D("Pebble_2"));
        var row3 = popup.GridChildren.Single(r => r.m_def == D("Pebble_3"));
        Assert.True(row2.m_tapToUnlock!.ActiveSelf);
        row2.Event_Clicked();
        // Opening the first member took the sound and started the wait.
        Assert.True(Level.TimeUntilCanReplayDiscoverySound!.Going);
        Assert.False(ScrollItem_ItemDiscovered.TryTakeRevealSound());   // a second opening within five seconds plays no reveal
        // Opened while the sound is still barred: the wait holds back the sound, not the opening.
        row3.Event_Clicked();
        row3.Event_Clicked();                                              // an opened member opens nothing more
        Assert.Equal(DiscoveryItemStateID.Discovered, D("Pebble_2").DiscoveryState);
        Assert.True(row2.m_unlockedStateContainer!.ActiveSelf);
        Assert.Empty(Menu_ItemsDiscovered.NewDiscoveryList);
        // Opening here credits nothing, unlike OpenEntry in the book.
        Assert.Equal(coins, Currencies.GetCurrencyAmount(CurrencyID.Emblems));
        // the popup takes nothing out of the book's new entries
        Assert.Contains(D("Pebble_2"), IllustrationsBookView.RedDefInfo);
        // Moves the timer past its five seconds directly instead of stepping the host that long.
        Level.TimeUntilCanReplayDiscoverySound.Update(5.1f);
        Assert.True(ScrollItem_ItemDiscovered.TryTakeRevealSound());
        popup.CloseAndClear();
        Host.StepSeconds(0.5);
        Assert.Empty(popup.GridChildren);
    }

    [Fact]
    public void A_members_description_shows_early_in_the_chain_or_after_an_opened_member_one_or_two_before_it()
    {
        Start();
        // Six members are needed because index 5 is used below; an index is one less than the
        // chain position.
        var chain = DiscoveryChain.Chains.Values.First(c => c.ChainSize >= 6 && c.Members.All(m => !m.IsWonder && m is not MonsterDefinition));
        var m = chain.Members.ToList();
        foreach (var d in m) d.DiscoveryState = DiscoveryItemStateID.Undiscovered;
        Assert.True(ScrollItem_ItemDiscovered.DescriptionAllowed(m[2], DiscoveryItemStateID.Undiscovered));     // position 3
        Assert.False(ScrollItem_ItemDiscovered.DescriptionAllowed(m[4], DiscoveryItemStateID.Undiscovered));    // position 5, 3 and 4 unknown
        // Same member as above with another state: the state is taken from the argument, while the
        // earlier members' states come from their definitions.
        Assert.True(ScrollItem_ItemDiscovered.DescriptionAllowed(m[4], DiscoveryItemStateID.Discovered));
        m[2].DiscoveryState = DiscoveryItemStateID.Discovered;
        Assert.True(ScrollItem_ItemDiscovered.DescriptionAllowed(m[4], DiscoveryItemStateID.Undiscovered));     // two before is opened
        // The member is at position 6 and the opened one at 3; positions 4 and 5, the two that
        // could help, are still unmet.
        Assert.False(ScrollItem_ItemDiscovered.DescriptionAllowed(m[5], DiscoveryItemStateID.Undiscovered));    // three before is too far
    }

    [Fact]
    public void The_discovery_button_shows_while_a_kind_waits_and_pressed_with_an_empty_list_reports_and_hides()
    {
        Start();
        var hud = InLevel_UIEventHandler.Create();
        hud.StopAllRoutines();
        Host.Step();
        PopupLayer.Ensure();
        var button = HUD_Button_Discovery.Instance!;
        // Hidden at first, so its appearance below is due to the kind that was met.
        Assert.False(button.IsShowing);
        Assert.True(Meet("Pebble_2"));
        Assert.True(button.IsShowing);
        button.Pressed();
        Host.StepSeconds(0.5);
        var d = Assert.IsType<DiscoveryMenuDefinition>(PopupManager.Instance!.GetPopup()!.PopupDefinition);
        // The button opens the popup on the waiting kind itself.
        Assert.Same(D("Pebble_2"), d.Definition);
        PopupManager.Instance.HideAllPopups();
        Host.StepSeconds(0.5);
        Menu_ItemsDiscovered.NewDiscoveryList.Clear();
        // The list was emptied behind the button's back and the button is shown by hand, which
        // gives the case of a visible button with nothing waiting.
        button.Node.SetActive(true);
        button.Pressed();
        Assert.False(button.IsShowing);
        Assert.False(PopupManager.Instance.AreAnyPopupsShowing);
    }

    [Fact]
    public void The_detail_line_hides_unmet_creatures_and_unreleased_kinds_but_names_other_objects_before_they_are_met()
    {
        Start();
        var pebble = D("Pebble_3");
        // Chained and typed, so the creature belongs to the book and its locked name is due to its
        // state alone.
        var creature = MatchObjectDefinition.Definitions.Values.OfType<MonsterDefinition>().First(m => m.HasChain && m.itemType != ItemType.type0);
        Assert.Equal(pebble.Name, IllustrationsBookView.DetailTexts(pebble).Name);               // undiscovered object: named
        Assert.Equal(IllustrationsBookView.LockedName, IllustrationsBookView.DetailTexts(creature).Name);
        creature.DiscoveryState = DiscoveryItemStateID.Discovered;
        var (name, text) = IllustrationsBookView.DetailTexts(creature);
        Assert.Equal(creature.Name, name);
        // Once discovered, the text also gives its work capacity; the invariant culture keeps the
        // expected digits free of the machine's settings.
        Assert.Contains(creature.WorkCapacity.ToString(System.Globalization.CultureInfo.InvariantCulture), text);
        // The lock outranks the rule that objects are named before they are met. The finally
        // clears it on the shared definition.
        pebble.IsLockVersion = true;
        try { Assert.Equal(IllustrationsBookView.LockedName, IllustrationsBookView.DetailTexts(pebble).Name); }
        finally { pebble.IsLockVersion = false; }
    }

    [Fact]
    public void The_saved_states_rebuild_the_new_entries_in_order_and_a_broken_record_pays_no_entry_twice()
    {
        Start();
        Meet("Bramble_2");
        Meet("Dreamflower_3");
        // Set directly, so this kind is saved as opened without having been a new entry.
        D("Pebble_2").DiscoveryState = DiscoveryItemStateID.Discovered;
        var saved = SaveData_ObjectDefState.GetSaveDataObject();
        Assert.Contains("Pebble_2", saved.m_discoveredItems!);

        // States and lists are wiped first, so that what is found after loading can come from the
        // record alone.
        foreach (var d in MatchObjectDefinition.Definitions.Values) d.DiscoveryState = DiscoveryItemStateID.Undiscovered;
        Reset();
        SaveData_ObjectDefState.InitObjectDefStateFromSaveData(saved);
        // The expected order is the record's own, turned from names into definitions.
        var expected = saved.m_justDiscoveredItems!.Select(D).ToArray();
        Assert.Equal(expected, IllustrationsBookView.RedDefInfo);
        Assert.Equal(expected, Menu_ItemsDiscovered.NewDiscoveryList);
        Assert.Equal(2, InLevel_UIEventHandler.IllustrationBookPips);
        Assert.Equal(DiscoveryItemStateID.Discovered, D("Pebble_2").DiscoveryState);

        // A broken record: an unknown name, a missing one, a kind listed twice as new, and one saved both opened and new.
        var broken = new SaveData_ObjectDefState
        {
            m_discoveredItems = ["Pebble_2"],
            m_justDiscoveredItems = ["No_Such_Kind", null!, "Bramble_2", "Bramble_2", "Pebble_2"],
        };
        foreach (var d in MatchObjectDefinition.Definitions.Values) d.DiscoveryState = DiscoveryItemStateID.Undiscovered;
        // The lists are not reset before this load and still hold the two entries of the first
        // one. Just Bramble_2 being left shows that loading replaces them instead of adding to
        // them.
        SaveData_ObjectDefState.InitObjectDefStateFromSaveData(broken);
        Assert.Equal(new[] { D("Bramble_2") }, IllustrationsBookView.RedDefInfo);
        Assert.Equal(new[] { D("Bramble_2") }, Menu_ItemsDiscovered.NewDiscoveryList);
        // The kind listed twice counts as one pip, and the unknown and missing names as none.
        Assert.Equal(1, InLevel_UIEventHandler.IllustrationBookPips);
        // Opened wins over new for a kind saved as both, so the refusal below keeps its reward
        // from being paid again.
        Assert.Equal(DiscoveryItemStateID.Discovered, D("Pebble_2").DiscoveryState);
        Assert.False(IllustrationsBookView.OpenEntry(D("Pebble_2")).Opened);
    }
}
