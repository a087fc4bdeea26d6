/*
 * Drives the chapter menu over small hand-made level tables, from its static rules to a full entry
 * into a level. LevelTableScope sets the real level tables aside, Row and Chapters fill them with
 * fixtures, and Open builds the menu and taps the card it marked. Hooks record the levels entered
 * and the energy refusals, so no level loads. Rows must be registered before Open, because the
 * menu makes its cards in Init. Dispose clears the fixtures before the real tables come back.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane.Tests.Camp;

/// <summary>The chapter menu over fixture level rows: its rules, opening, selection, entering with and without energy, and the daily return count.</summary>
public sealed class WorldMapMenuTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();
    /// <summary>
    /// Sets the level tables aside as soon as it is created, before the constructor body runs.
    /// </summary>
    private readonly LevelTableScope table = new();
    private readonly List<string> entered = new();
    private readonly List<int> notEnough = new();
    private readonly Func<bool> storeUsable = Game.SaveStoreUsable;
    /// <summary>
    /// Read by an initialiser, so it holds the step from before the constructor body changes it.
    /// </summary>
    private readonly GuideStep guideStep = GuideManager.Instance.CurrentGuideStep;

    public WorldMapMenuTests()
    {
        // Comes before the hooks are set, since it also resets the classes that hold them.
        Reset();
        WorldMapMenuTemplate.RegisterTemplate();
        // Accepts every entry that gets this far. A test where nothing was entered was therefore
        // stopped by an earlier check.
        WorldMapManager.EnterLevel = (id, _) => { entered.Add(id); return true; };
        Component_Vitr_LevelInfoPanel.ShowNotEnoughEnergy = notEnough.Add;
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        Currencies.SetCurrencyAmount(CurrencyID.Energy, 20, true);
    }

    /// <summary>
    /// Reset empties the level tables, so it has to run before table.Dispose refills them; the
    /// other way round, later tests would find no levels.
    /// </summary>
    public void Dispose()
    {
        Reset();
        table.Dispose();
        GuideManager.Instance.CurrentGuideStep = guideStep;
        Game.SaveStoreUsable = storeUsable;
        host.Dispose();
    }

    private static void Reset()
    {
        LevelTableScope.Empty();
        WorldMapMenuView.ResetForTests();
        WorldMapManager.ResetForTests();
        Component_Vitr_LevelInfoPanel.ResetForTests();
        // The remembered level is static and decides which card a new menu selects, so it must not
        // pass from one test to the next.
        WorldMapLocation.K_SelectLevelData = "";
    }

    /// <summary>
    /// Puts the row in both tables, by ID and in its chapter's list, which is made on first use. A
    /// parent is what keeps the level locked until that parent is won. Zone 1 of 3 means no zone is
    /// done yet.
    /// </summary>
    private static LevelData Row(string id, int chapter, LevelData? parent = null, bool visible = false, int won = 0)
    {
        var row = new LevelData { ID = id, ChapterID = chapter, StartsVisible = visible, TimesWon = won, CurrentZone = 1, MaxZoneID = 3 };
        if (parent is not null) row.Parents.Add(parent);
        LevelDataManager.LevelData[id] = row;
        if (!LevelDataManager.ChapterLevelData.TryGetValue(chapter, out var list)) LevelDataManager.ChapterLevelData[chapter] = list = new List<LevelData>();
        list.Add(row);
        return row;
    }

    /// <summary>Chapter 1: A (won, complete), B after A (open), C after B (locked); chapter 2: D; chapter 4: E (not open yet).</summary>
    private (LevelData A, LevelData B, LevelData C) Chapters()
    {
        var a = Row("L_A", 1, visible: true, won: 1);
        a.IsLevelComplete = true;
        var b = Row("L_B", 1, a);
        // CurrentZone is 1, so the first of these rows gives the entry cost, 7; the 9 would show
        // up if the wrong zone were read.
        b.ChapterChildren.Add(new LevelData { energyCost = 7 });
        b.ChapterChildren.Add(new LevelData { energyCost = 9 });
        var c = Row("L_C", 1, b);
        Row("L_D", 2, c);
        Row("L_E", 4, c);
        return (a, b, c);
    }

    /// <summary>
    /// Init marks a card and the tap then selects it as a player would. A locked card is not
    /// tapped, and tapMarked false leaves the menu as Init made it, for tests of the opening state.
    /// </summary>
    private static WorldMapMenuView Open(bool tapMarked = true)
    {
        var menu = Templates.Instantiate(WorldMapMenuDefinition.Template, null)!.GetComponent<WorldMapMenuView>()!;
        menu.Init(new WorldMapMenuDefinition());
        // The card the menu marked, as the player taps it.
        if (tapMarked)
            foreach (var item in menu.items) if (ReferenceEquals(item.Data, menu.CurrentData) && item.isUnLock) { item.OnClick(); break; }
        return menu;
    }

    // ------------------------------------------------------------------ rules

    [Theory]
    // cards -> pages
    [InlineData(13, new[] { 6, 6, 1 })]
    [InlineData(6, new[] { 6 })]
    [InlineData(5, new[] { 5 })]
    [InlineData(12, new[] { 6, 6 })]
    [InlineData(0, new int[0])]
    public void Cards_fall_into_pages_of_six(int cards, int[] pages) => Assert.Equal(pages, WorldMapMenuView.PageSizes(cards));

    /// <summary>
    /// The zones done are CurrentZone - 1, held between 0 and the zone count: zone 3 of 5 shows 2,
    /// zone 6 of 5 shows 5 and zone 0 shows 0. The colour changes when all are done, and a
    /// back-track level shows no progress.
    /// </summary>
    [Theory]
    // current zone, zones, back-track -> progress text
    [InlineData(3, 5, false, ": [FF7373]2[-]/5")]
    [InlineData(6, 5, false, ": [7FFF1E]5[-]/5")]
    [InlineData(0, 2, false, ": [FF7373]0[-]/2")]
    [InlineData(3, 5, true, "")]
    public void The_zone_progress_counts_the_zones_done_in_its_colour(int zone, int zones, bool backTrack, string text) =>
        Assert.Equal(text, WorldMapLevelItem.ZoneProgressText(new LevelData { CurrentZone = zone, MaxZoneID = zones, IsNewBackTrack = backTrack }));

    [Fact]
    public void Cards_take_their_chapters_sprites_chapter_four_those_of_three_and_the_first_card_is_mirrored()
    {
        // Chapters count from 1, so chapter 0 has no sprite and gives null instead of failing.
        Assert.Equal("World_Map_Frame_1", WorldMapLevelItem.ChapterSprite(WorldMapLevelItem.bgSpriteList, 1));
        Assert.Equal("World_Map_Frame", WorldMapLevelItem.ChapterSprite(WorldMapLevelItem.bgSpriteList, 2));
        Assert.Equal("World_Map_Schedule_2", WorldMapLevelItem.ChapterSprite(WorldMapLevelItem.progressBgSpriteList, 4));
        Assert.Equal("World_Map_Storage_2", WorldMapLevelItem.ChapterSprite(WorldMapLevelItem.arrawSpriteList, 3));
        Assert.Null(WorldMapLevelItem.ChapterSprite(WorldMapLevelItem.bgSpriteList, 0));
        // The first card is mirrored even with a negative second value; for card 4 the sign of
        // that value decides.
        Assert.True(WorldMapLevelItem.MirrorsBaseBoard(0, -3));
        Assert.True(WorldMapLevelItem.MirrorsBaseBoard(4, 2));
        Assert.False(WorldMapLevelItem.MirrorsBaseBoard(4, -2));
    }

    /// <summary>
    /// A card is unlocked when it starts visible, was won, or has a won parent and is no trailer.
    /// Entering needs the same and also that the level is not yet won, so the fourth and sixth
    /// cases are unlocked but not enterable.
    /// </summary>
    [Theory]
    // starts visible, won, parent won, trailer -> card unlocked, menu enterable (chapter 1 of an unopened 4; a trailer is chapter 4)
    [InlineData(false, false, true, false, true, true)]
    [InlineData(false, false, true, true, false, false)]
    [InlineData(true, false, false, true, true, true)]
    [InlineData(false, true, false, true, true, false)]
    [InlineData(false, false, false, false, false, false)]
    [InlineData(false, true, true, false, true, false)]
    public void Lock_and_trailer_rules(bool visible, bool won, bool parentWon, bool trailer, bool unlocked, bool enterable)
    {
        var row = new LevelData { StartsVisible = visible, TimesWon = won ? 1 : 0, ChapterID = trailer ? 4 : 1 };
        row.Parents.Add(new LevelData { TimesWon = parentWon ? 1 : 0 });
        Assert.Equal(unlocked, WorldMapLevelItem.IsUnLock(row, trailer));
        // The 4 is the chapter not yet open, so a row in chapter 4 is judged as a trailer here
        // too.
        Assert.Equal(enterable, WorldMapMenuView.IsEnterable(row, 4));
    }

    /// <summary>
    /// Five days and 10 seconds from a count of 1 would give 6, held to 3. The time moves on by the
    /// five whole days, so the 10 seconds left over count towards the next return. One second short
    /// of a day changes nothing, and a count of 4 comes down to 3.
    /// </summary>
    [Theory]
    // count, seconds since the return time -> count after, whole days moved on
    [InlineData(0, 86400, 1, 1)]
    [InlineData(2, 86399, 2, 0)]
    [InlineData(1, 5 * 86400 + 10, 3, 5)]
    [InlineData(3, 86400, 3, 1)]
    [InlineData(4, 86400, 3, 1)]
    public void The_return_count_rises_by_a_return_each_whole_day_up_to_three(int count, long since, int after, int days)
    {
        const long then = 1_800_000_000;
        var row = new LevelData { TimesWon = 1, IsLevelComplete = true, ToBackTime = then, LevelToBackNumber = count };
        WorldMapMenuView.AdvanceToBack(row, then + since);
        Assert.Equal((after, then + days * 86400L), (row.LevelToBackNumber, row.ToBackTime));
        // It never swings back: a second call the same day changes nothing.
        WorldMapMenuView.AdvanceToBack(row, then + since);
        Assert.Equal(after, row.LevelToBackNumber);
    }

    // ------------------------------------------------------------------ the menu

    [Fact]
    public void The_menu_opens_on_the_first_chapter_with_a_card_per_level_and_selects_the_open_one()
    {
        var (_, b, _) = Chapters();
        // The marked card is left untapped, so the checks up to the first tap see what Init alone
        // sets up.
        var menu = Open(tapMarked: false);
        Assert.Equal(1, menu._currentChapterID);
        // Cards follow chapter order across all chapters, including the one not open yet.
        Assert.Equal(["L_A", "L_B", "L_C", "L_D", "L_E"], menu.items.Select(i => i.Data!.LevelID));
        // B is the one level that can be entered: A is already won, C waits for B, D waits for C,
        // and E is a trailer.
        Assert.Same(b, menu.CurrentData);
        Assert.True(menu.items[1]._CurrentPositonObj!.ActiveSelf);
        Assert.Equal([5], menu.pageItemCount);
        // Away from the camp the camp item is selected too, with its way home.
        Assert.True(menu.isHomeClick && menu._levelHomeButton!.ActiveSelf && menu._levelInfoPanel!.ActiveSelf);
        var trailer = menu.items[4];
        Assert.True(trailer.isTrailerItem && trailer._trailerLabel!.Node.ActiveSelf);
        Assert.False(menu.items[2].isUnLock);
        Assert.True(menu.items[2]._mask!.ActiveSelf);
        Assert.Equal(1, menu.items[2]._lockIcon!.Node.LocalScale.X);

        // An open card fills the panel; a trailer card ignores a tap.
        menu.items[1].OnClick();
        // Tapping a level's card takes the selection away from the camp item, so the way home goes
        // with it.
        Assert.False(menu.isHomeClick || menu._levelHomeButton.ActiveSelf);
        Assert.True(menu._levelEnterButton!.ActiveSelf);
        Assert.Equal(WorldMapMenuView.DisplayName(b), menu._levelNameLabel!.Text);
        // The expected text is 16 characters long; comparing just the end leaves out the words in
        // front of it.
        Assert.Equal(": [FF7373]0[-]/3", menu.items[1]._levelProgressLabel!.Text[^16..]);
        trailer.OnClick();
        Assert.Same(b, menu.CurrentData);
        menu.items[0].OnClick();
        Assert.Equal("L_A", menu.CurrentData!.LevelID);
        // A is complete, so the panel offers a return in place of a first entry.
        Assert.False(menu._levelEnterButton.ActiveSelf);
        Assert.True(menu._levelToBackButton!.ActiveSelf);
        Assert.True(menu.items[0].DetailShown);
        Assert.False(menu.items[1].DetailShown);
    }

    /// <summary>
    /// Goes through real taps instead of calling the handlers, so the button's wiring and the
    /// card's hit area are tested too.
    /// </summary>
    [Fact]
    public void The_world_maps_Chapters_button_opens_the_menu_and_a_tapped_card_fills_the_panel()
    {
        var (_, b, _) = Chapters();
        PopupLayer.Ensure();
        var map = new SceneNode("WorldMapManager").AddComponent<WorldMapManager>();
        new SceneNode("Cam").AddComponent<Camera>();
        // The map is built by hand without its scene, so its screen is attached here.
        map.Screen = WorldMapScreen.Build(map);
        host.Step(2);
        host.TapOn(map.Screen.BottomLeft!.Find("ChaptersButton")!);
        host.StepUntil(() => WorldMapMenuView.Current is { IsVisible: true }, 120, "the chapter menu");
        var menu = WorldMapMenuView.Current!;
        Assert.Equal(5, menu.items.Count);
        // Visible does not mean settled, so the menu gets half a second before a card is tapped.
        host.StepSeconds(0.5);
        host.TapOn(menu.items[1].Node);
        Assert.Same(b, menu.CurrentData);
        Assert.False(menu.isHomeClick);
        Assert.True(menu._levelEnterButton!.ActiveSelf && menu.items[1].DetailShown);
    }

    /// <summary>
    /// L_A is not visible from the start and its parent is unwon, which locks L_B as well, so
    /// nothing can be entered and the first card is the fallback. The row with an empty ID is
    /// logged and gets no card, leaving two cards for three rows.
    /// </summary>
    [Fact]
    public void With_nothing_remembered_and_no_level_to_enter_the_first_card_is_selected_and_a_broken_row_is_left_out()
    {
        var a = Row("L_A", 1, visible: false);
        a.Parents.Add(new LevelData());
        Row("L_B", 1, a);
        LevelDataManager.ChapterLevelData[1].Add(new LevelData { ID = "" });
        var menu = Open();
        Assert.Equal(2, menu.items.Count);
        Assert.Same(a, menu.CurrentData);
        Assert.Contains(host.Log, l => l.Message.Contains(WorldMapMenuView.BrokenRowMessage, StringComparison.Ordinal));
    }

    /// <summary>
    /// B could be entered and would be chosen otherwise, but the remembered level comes first while
    /// it is not complete. L_A has been won once, so the menu treats it as a return.
    /// </summary>
    [Fact]
    public void The_remembered_level_while_not_complete_is_the_one_selected()
    {
        var (a, _, _) = Chapters();
        a.IsLevelComplete = false;
        WorldMapLocation.K_SelectLevelData = "L_A";
        var menu = Open();
        Assert.True(menu.isToBack);
        Assert.Same(a, menu.CurrentData);
        Assert.True(menu.items[0]._CurrentPositonObj!.ActiveSelf);
        Assert.False(menu.items[1]._CurrentPositonObj!.ActiveSelf);
    }

    /// <summary>
    /// Entering takes two steps. The button shows the price and changes nothing; the popup's
    /// confirm takes the 7 from 20, leaving 13, enters the level and remembers it.
    /// </summary>
    [Fact]
    public void Entering_a_level_that_costs_energy_shows_the_cost_confirms_charges_once_and_enters()
    {
        Chapters();
        var menu = Open();
        menu.EnterButtonEvent();
        Assert.True(menu.costEnergyPopup!.ActiveSelf);
        Assert.Equal("7", menu.costEnergyCountLabel!.Text);
        Assert.Contains(WorldMapMenuView.DisplayName(menu.CurrentData!), menu.costEnergyContentLabel!.Text, StringComparison.Ordinal);
        Assert.Empty(entered);
        Assert.Equal(20, Currencies.GetCurrencyAmount(CurrencyID.Energy));

        menu.CostEnergyPopupOnEnter();
        Assert.Equal(["L_B"], entered);
        Assert.Equal(13, Currencies.GetCurrencyAmount(CurrencyID.Energy));
        Assert.False(menu.costEnergyPopup.ActiveSelf);
        Assert.Equal("L_B", WorldMapLocation.K_SelectLevelData);
        // A successful entry also clears the menu's current chapter.
        Assert.Equal(0, menu._currentChapterID);
    }

    /// <summary>
    /// Either condition alone makes the entry free, and then the cost popup is skipped and the
    /// button enters at once.
    /// </summary>
    [Theory]
    [InlineData(true, GuideStep.StepNone)]
    [InlineData(false, GuideStep.Step5)]
    public void A_complete_zone_or_an_unfinished_guide_enters_with_no_charge(bool zoneComplete, GuideStep step)
    {
        var (_, b, _) = Chapters();
        b.IsCurrentZoneComplete = zoneComplete;
        var menu = Open();
        // Set after the menu is open, so the guide is looked at when the button is pressed.
        GuideManager.Instance.CurrentGuideStep = step;
        menu.EnterButtonEvent();
        Assert.False(menu.costEnergyPopup!.ActiveSelf);
        Assert.Equal(["L_B"], entered);
        Assert.Equal(20, Currencies.GetCurrencyAmount(CurrencyID.Energy));
    }

    /// <summary>
    /// The two refusals are tested one after the other on the same menu, and the balance must be
    /// unchanged after each.
    /// </summary>
    [Fact]
    public void A_refused_entry_or_too_little_energy_charges_nothing()
    {
        var (_, b, _) = Chapters();
        b.CurrentZone = 9; // past the zone rows: the level's own cost
        b.energyCost = 4;
        var menu = Open();
        menu.EnterButtonEvent();
        Assert.Equal("4", menu.costEnergyCountLabel!.Text);

        // The store is down: the entry's checks refuse before any energy is taken.
        Game.SaveStoreUsable = () => false;
        menu.CostEnergyPopupOnEnter();
        Assert.Equal((20, 0), (Currencies.GetCurrencyAmount(CurrencyID.Energy), entered.Count));

        // The store works again, so the second refusal comes from energy alone: 3 against a cost
        // of 4.
        Game.SaveStoreUsable = storeUsable;
        Currencies.SetCurrencyAmount(CurrencyID.Energy, 3, true);
        menu.EnterButtonEvent();
        menu.CostEnergyPopupOnEnter();
        // The notice receives the price, not the amount missing.
        Assert.Equal([4], notEnough);
        Assert.Equal((3, 0), (Currencies.GetCurrencyAmount(CurrencyID.Energy), entered.Count));
    }

    /// <summary>
    /// A level not yet won shows its first reward, back-track or not. Once won, it shows the repeat
    /// reward, or for a back-track level the progress reward of its first zone.
    /// </summary>
    [Theory]
    // times won, back-track level, reward shown, its rarity frame
    [InlineData(0, false, "Menu_First", "Item_Level_A")]
    [InlineData(0, true, "Menu_First", "Item_Level_A")]
    [InlineData(1, false, "Menu_Repeat", "Item_Level_E")]      // no rarity: the common frame
    [InlineData(1, true, "Menu_Zone", "Item_Level_C")]         // a back-track level: its first zone's progress reward
    public void The_detail_panel_shows_the_levels_reward_in_its_rarity_frame(int won, bool backTrack, string shown, string frame)
    {
        // Three rewards with different rarities, so the frame alone tells which was picked. The
        // null one checks that a reward without a rarity still gets a frame.
        var defs = new[] { ("Menu_First", (RarityID?)RarityID.Legendary), ("Menu_Repeat", null), ("Menu_Zone", RarityID.Rare) };
        foreach (var (name, rarity) in defs)
            MatchObjectDefinition.Definitions[name] = new MatchObjectDefinition
            {
                BlueprintName = name,
                Rarity = rarity is { } r ? new Rarity(r, "", Color.White, Color.Black) : null,
            };
        try
        {
            var (a, b, _) = Chapters();
            b.TimesWon = won;
            b.IsNewBackTrack = backTrack;
            b.LocationReward1 = "Menu_First";
            b.LocationReward3 = "Menu_Repeat";
            b.ChapterChildren[0].LevelProgressReward1 = "Menu_Zone";
            var menu = Open();
            // Selected directly, because once B is won the menu may open on another card.
            menu.ClickLevelItem(b);
            var icon = menu._levelRewardIcons[0]!;
            Assert.True(icon.Node.ActiveSelf);
            Assert.Equal(shown, WorldMapMenuView.RewardFor(b));
            Assert.Equal(frame, icon.Node.FindDeep("Frame")!.GetComponent<UiSprite>()!.SpriteName);
        }
        finally { foreach (var (name, _) in defs) MatchObjectDefinition.Definitions.Remove(name); }
    }

    /// <summary>
    /// With no return left, the panel shows the refresh button instead of the return button. After
    /// 23 hours nothing changes; the 24th adds one return, moves the time on by 86400 seconds and
    /// swaps the buttons while the menu stays open.
    /// </summary>
    [Fact]
    public void A_complete_level_shows_its_returns_which_come_back_each_whole_day_on_the_servers_clock()
    {
        var (a, _, _) = Chapters();
        long now = VxDate.ServiceUtcStamp;
        a.ToBackTime = now;
        a.LevelToBackNumber = 0;
        var menu = Open();
        menu.ClickLevelItem(a);
        Assert.Equal((false, true), (menu._levelToBackButton!.ActiveSelf, menu._levelToBackRefreshButton!.ActiveSelf));

        host.Clock.Advance(TimeSpan.FromHours(23));
        // The count is brought up to date by the running menu, so frames have to pass after the
        // clock moves.
        host.Step(2);
        Assert.Equal(0, a.LevelToBackNumber);
        host.Clock.Advance(TimeSpan.FromHours(1));
        host.Step(2);
        Assert.Equal((1, now + 86400), (a.LevelToBackNumber, a.ToBackTime));
        Assert.Equal((true, false), (menu._levelToBackButton.ActiveSelf, menu._levelToBackRefreshButton.ActiveSelf));

        // A complete level's return asks first; the confirm enters it free.
        menu.ClickToBackButton();
        Assert.True(menu._toBackPopup!.ActiveSelf);
        menu.ToBackConfirm();
        Assert.Equal(["L_A"], entered);
        // The confirm enters the level with the balance still at 20, so the return costs no
        // energy.
        Assert.Equal(20, Currencies.GetCurrencyAmount(CurrencyID.Energy));
    }

    /// <summary>
    /// Stands in for the tip window: it records the tips opened and counts as showing until it is
    /// told otherwise.
    /// </summary>
    private sealed class TipDialog : ITomeTipDialog
    {
        public readonly List<string> Opened = new();
        public bool IsShowing { get; set; }
        public void Open(TomeTip tip) { Opened.Add(tip.ID); IsShowing = true; }
        public void HideDialog() => IsShowing = false;
    }

    [Fact]
    public void The_first_return_of_a_complete_level_shows_its_tip_and_the_return_popup_once_the_tip_is_read()
    {
        var (a, _, _) = Chapters();
        // The return time lies a day ahead, so no whole day has passed and the count stays at the
        // 1 set below.
        a.ToBackTime = VxDate.ServiceUtcStamp + 86400;
        a.LevelToBackNumber = 1;
        var dialog = new TipDialog();
        // The dialog lookup is static, so it is kept here and put back in the finally block.
        var hereBefore = TomeTip.DialogHere;
        TomeTip.DialogHere = () => dialog;
        // Loads a table of one tip, with its ID, a mark under Once, a header and a body; the other
        // columns stay empty.
        TomeTip.LoadTips(Zarvo.Korvane.Data.ExcelTextDataObject.FromTsv("_Data_Dialogs",
            "A\tID\tOnce\tN\tSpeaker\tW\tL\tF\tD\tO\tArrow\tHeader\tBody\tC\tP\n\tGuide_New_Arrival_25\tx\t\t\t\t\t\t\t\t\th\tb\t\t\n"));
        try
        {
            var menu = Open();
            menu.ClickLevelItem(a);
            menu.ClickToBackButton();
            Assert.Equal(["Guide_New_Arrival_25"], dialog.Opened);
            Assert.False(menu._toBackPopup!.ActiveSelf);                        // the popup waits for the tip
            Assert.True(TomeTip.isWorldMapClick);
            TomeTip.WorldMapClickCallBack!();                                   // what closing the tip runs
            Assert.True(menu._toBackPopup.ActiveSelf);
            // Closing the popup also drops the flag that marks the tip as opened from the world
            // map.
            menu.ToBackOnClose();
            Assert.False(TomeTip.isWorldMapClick);

            TomeTip.Tips["Guide_New_Arrival_25"].Advance();                     // read: the next return asks at once
            dialog.IsShowing = false;
            menu.ClickToBackButton();
            Assert.True(menu._toBackPopup.ActiveSelf);
            // Still the one tip from the first click, so the second went straight to the popup.
            Assert.Single(dialog.Opened);
        }
        finally { TomeTip.DialogHere = hereBefore; TomeTip.ResetForTests(); }
    }

    [Fact]
    public void The_camp_item_shows_the_camps_best_creatures_in_order_stopping_at_the_first_gap()
    {
        Chapters();
        var egg = new MatchObjectDefinition { BlueprintName = "Pup" };
        MatchObjectDefinition.Definitions["Pup"] = egg;
        try
        {
            // The second place is empty, so the third creature is not shown although it is set;
            // one icon is lit out of three.
            LevelDataManager.LevelData["Level_Home"] = new LevelData { ID = "Level_Home", IsAHomeArea = true, HomeStats = new SaveData_HomeStats { m_bestRavovidu1 = "Pup", m_bestRavovidu2 = "", m_bestRavovidu3 = "Pup" } };
            var menu = Open();
            menu.ClickHomeItem();
            Assert.True(menu.isHomeClick && menu._levelHomeButton!.ActiveSelf);
            Assert.Equal([true, false, false], menu._levelRewardIcons.Select(i => i!.Node.ActiveSelf));
            Assert.False(menu._levelEnterButton!.ActiveSelf || menu._ChestRewardIcon!.ActiveSelf);
            // Choosing the camp takes the selection mark off every level card.
            Assert.All(menu.items, i => Assert.False(i.Flag));
        }
        finally { MatchObjectDefinition.Definitions.Remove("Pup"); }
    }

    [Fact]
    public void Pages_scroll_by_their_toggles_and_the_line_lights_between_won_levels()
    {
        var prev = Row("L_0", 1, visible: true, won: 1);
        // Chains 13 levels, each the parent of the next, with the first three won. They fill pages
        // of 6, 6 and 1, so three of the six page toggles are shown.
        for (int i = 1; i < 13; i++) prev = Row("L_" + i, 1, prev, won: i < 3 ? 1 : 0);
        var menu = Open();
        Assert.Equal([6, 6, 1], menu.pageItemCount);
        Assert.Equal([true, true, true, false, false, false], menu.levelPageGroup.Select(t => t.Node.ActiveSelf));
        menu.OnClickPage(1);
        host.StepSeconds(1);
        // One page is two rows of cards, so page 1 sits two cell heights down; the last argument
        // compares to one decimal place.
        Assert.Equal(2 * WorldMapMenuTemplate.CellH, menu.ScrollOffset, 1);
        Assert.Equal(1, menu.MarkedPage);
        var line = menu.levelLines[0];
        // Five segments join the six cards of the first page. The wins on cards 0, 1 and 2 light
        // the two segments between them, and the rest stay at half strength.
        Assert.Equal([1f, 1f, 0.5f, 0.5f, 0.5f], line.lines.Select(s => s.Alpha));
        // An index far past the last segment must be ignored without throwing.
        line.SetLineState(99, true);
    }
}

/// <summary>Puts the level table aside for a fixture and brings it back afterwards, so later tests find it as it was.</summary>
internal sealed class LevelTableScope : IDisposable
{
    /// <summary>
    /// These initialisers run before the constructor empties the tables. The dictionaries' entries
    /// are copied but the chapter lists inside are the same objects, which is enough because Empty
    /// clears the tables and not those lists.
    /// </summary>
    private readonly List<KeyValuePair<string, LevelData>> levels = LevelDataManager.LevelData.ToList();
    private readonly List<KeyValuePair<int, List<LevelData>>> chapters = LevelDataManager.ChapterLevelData.ToList();
    private readonly List<LevelData> towers = LevelDataManager.LevelsThatDestroyZivirizTowers.ToList();

    public LevelTableScope() => Empty();

    /// <summary>
    /// Static, so that a test's reset can clear the fixtures without making another scope, which
    /// would take the fixtures for the real rows.
    /// </summary>
    public static void Empty()
    {
        LevelDataManager.LevelData.Clear();
        LevelDataManager.ChapterLevelData.Clear();
        LevelDataManager.LevelsThatDestroyZivirizTowers.Clear();
    }

    /// <summary>
    /// Empties first, so that no fixture row stays among the real ones and the tower list is not
    /// added on top of what it holds.
    /// </summary>
    public void Dispose()
    {
        Empty();
        foreach (var (k, v) in levels) LevelDataManager.LevelData[k] = v;
        foreach (var (k, v) in chapters) LevelDataManager.ChapterLevelData[k] = v;
        LevelDataManager.LevelsThatDestroyZivirizTowers.AddRange(towers);
    }
}
