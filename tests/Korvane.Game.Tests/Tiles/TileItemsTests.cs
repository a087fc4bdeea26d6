/*
 * Checks the tile levels' items and first lessons, from plain rules up to whole levels played on a
 * headless host. Rule tests work on a bare game core or on static functions and start no host.
 * Level tests call a StartLevel helper, which sets the player data and the selected map before it
 * loads the game scene, then waits until the level takes touches. From there they tap tiles, press
 * item buttons or follow the guide, step time, and read the core, the coins and the popup stack.
 * Both test classes clear the static singletons and the map selection afterwards.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using static Zarvo.Woolstack.Tests.TileTestKit;

namespace Zarvo.Woolstack.Tests;

/// <summary>The in-level items: prices, the hint's target, paying only for an item that acted, unlocks and their popup.</summary>
public sealed class TileItemsTests : IDisposable
{
    /// <summary>
    /// Stays null in the price and hint target tests, which need no engine; Dispose allows for
    /// that.
    /// </summary>
    private HeadlessHost? host;

    /// <summary>
    /// Besides the singletons, these tests write to static option values and add a localised text,
    /// so both are cleared here. A rate left behind would change the prices in later tests.
    /// </summary>
    public void Dispose()
    {
        host?.Dispose();
        MonoSingleton<PopupManager>._instance = null;
        MonoSingleton<ObjectGenerator>._instance = null;
        MonoSingleton<SoundManager>._instance = null;
        MonoSingleton<StaticTasklet>._instance = null;
        MonoSingleton<TaskletHelper>._instance = null;
        MonoSingleton<SceneControlManager>._instance = null;
        MonoSingleton<CoinMainUI>._instance = null;
        PlayerDataManager.SetInstance(null);
        GameManager.ForgetSelection();
        OptionDataManager.Values.Clear();
        LocalizingStringManager.dicStringByKey.Remove(GameItemButton.LockedKey);
    }

    // ---- prices

    [Theory]
    [InlineData(50, 2, "COST_ITEM_HINT_BET", "150", GameItemType.HINT, 150)]
    [InlineData(50, 1, "COST_ITEM_UNDO_BET", "30", GameItemType.UNDO, 15)] // whole coins: single precision would charge 14
    [InlineData(100, 3, "COST_ITEM_SHUFFLE_BET", "100", GameItemType.SHUFFLE, 300)]
    [InlineData(100, 1, "COST_ITEM_STOCK_OVER_BET", "100", GameItemType.STOCK_OVER, 100)]
    public void An_item_costs_its_rate_of_the_bet_in_whole_coins(int reward, int bet, string key, string rate, GameItemType type, int price)
    {
        // The rate is a percentage of the stake, which is the map's reward times the bet: 50 * 2 *
        // 150 / 100 = 150, and 50 * 1 * 30 / 100 = 15.
        OptionDataManager.Values[key] = rate;
        GameManager.SelectMap(new MapPacketData { gid = 5, rewardCoin = reward }, bet);
        Assert.Equal(price, GameManager.GetItemCost(type));
    }

    // ---- the hint's target

    private static Dictionary<int, List<TilePos>> ByGroup(GameCore core) =>
        core.map.GroupBy(kv => kv.Value.group).ToDictionary(g => g.Key, g => g.Select(kv => kv.Key).ToList());

    /// <summary>
    /// Five groups of three tiles. The taps put two tiles of the first group and one of each other
    /// group in the bar, 2 + 4 = 6, with no set complete. The hint must choose the first group,
    /// which lacks one tile, over the others, which lack two.
    /// </summary>
    [Fact]
    public void With_six_in_the_bar_the_hint_completes_the_pair_with_one_tile()
    {
        var core = Started(Phase("1,1,1,1,1", Row(15)));
        var g = ByGroup(core);
        var groups = g.Keys.ToList();
        foreach (var p in new[] { g[groups[0]][0], g[groups[0]][1], g[groups[1]][0], g[groups[2]][0], g[groups[3]][0], g[groups[4]][0] })
        {
            Touch(core, p);
            Settle(core);
        }
        Assert.Equal(6, core.stockedTiles.Count);
        Assert.Equal(groups[0], GameItem_Hint.FindTargetGroup(core));
        Assert.Single(GameItem_Hint.Takes(core, groups[0]));
    }

    [Fact]
    public void Six_singles_in_the_bar_leave_the_hint_without_a_target()
    {
        var core = Started(Phase("1,1,1,1,1,1", Row(18)));
        var g = ByGroup(core);
        foreach (var key in g.Keys)
        {
            Touch(core, g[key][0]);
            Settle(core);
        }
        // Asked twenty times, so that a choice that varied from call to call would be caught.
        for (int i = 0; i < 20; i++) Assert.Equal(-1, GameItem_Hint.FindTargetGroup(core));
    }

    [Fact]
    public void The_hint_takes_the_top_of_a_pile_before_its_base()
    {
        // A pile of three of one group on (0,0), and a free tile of another group beside it.
        var core = Started(Phase(1, -1, "1,1", "1:0:0:0:0:0", "1:0:0:0:1:0", "1:0:0:0:2:0", "1:2:0:0", "1:4:0:0", "1:6:0:0"));
        var pile = new[] { new TilePos(1, 0, 0, 0), new TilePos(1, 0, 0, 1), new TilePos(1, 0, 0, 2) };
        // Sets the groups by hand so that the whole pile is one set; dealt groups could split it
        // up.
        SetGroups(core, new Dictionary<TilePos, int> { [pile[0]] = 1, [pile[1]] = 1, [pile[2]] = 1, [new TilePos(1, 2, 0)] = 2, [new TilePos(1, 4, 0)] = 2, [new TilePos(1, 6, 0)] = 2 });
        var takes = GameItem_Hint.Takes(core, 1);
        // The order of the list matters: the tiles must leave from layer 2 down to layer 0,
        // because the upper ones cover those below.
        Assert.Equal([pile[2], pile[1], pile[0]], takes);
    }

    // ---- the buttons on the headless host

    private GameManager StartLevel(int maxStage, int coins, bool seenUnlocks = true)
    {
        host = HeadlessHost.Start();
        global::Zarvo.Korvane.TileScreens.Register();
        // The unlock flags are stored preferences, so they are written or deleted on each start.
        // Otherwise a flag left by an earlier test would decide whether the unlock popup opens
        // over the level.
        foreach (var t in new[] { GameItemType.UNDO, GameItemType.HINT, GameItemType.SHUFFLE, GameItemType.STOCK_OVER })
        {
            if (seenUnlocks) Preferences.SetInt(GameItemButton.GetItemUnlockKey(t), 1);
            else Preferences.DeleteKey(GameItemButton.GetItemUnlockKey(t));
        }
        var data = new UserData();
        data.stageData.maxStage = maxStage;
        data.commonData.coin = coins;
        // With no items in stock, using one has to be paid for in coins unless the test adds some.
        data.commonData.itemCount_undo = data.commonData.itemCount_hint = data.commonData.itemCount_shuffle = data.commonData.itemCount_stockover = 0;
        PlayerDataManager.SetInstance(new PlayerDataManager(data));
        // Selects the level after the highest one reached. A reward of 100 at bet 1 gives a stake
        // of 100, the base of the item prices in these tests.
        GameManager.SelectMap(new MapPacketData { gid = maxStage + 1, difficulty = 1, size = 13, rewardCoin = 100, maps = Phase("1,1,1,1", Row(12)) }, 1);
        Scenes.LoadScene("Dravik_Game");
        // A GameManager may exist before its level is playable, so the wait is for the raycaster
        // to be on as well.
        host.StepUntil(() => GameManager.Instance is { raycaster: true }, 300, "the level takes touches");
        host.Step(2);
        return GameManager.Instance!;
    }

    private static GameItemButton Button(GameManager gm, GameItemType t) => gm.itemButtons.First(b => b.itemType == t);

    /// <summary>
    /// The flight is for show: it moves an icon to the button and bumps the panel, but leaves the
    /// item count at 0, so whoever grants the reward has to credit it separately.
    /// </summary>
    [Fact]
    public void An_item_won_in_play_flies_to_its_button_and_bumps_it_without_crediting()
    {
        var gm = StartLevel(maxStage: 20, coins: 0);
        var hint = Button(gm, GameItemType.HINT);
        var start = hint.Node.Position + new System.Numerics.Vector3(0, 3, 0);
        Assert.True(gm.OnItemReward(start, gm.Node.Position, GameItemType.HINT));
        Assert.Equal(1, gm.ItemFlights);
        // Caught in mid-flight, when the icon hangs beside the button under the same parent and
        // has grown to almost twice its size. At 2 seconds in total the flight is over and the
        // panel is back at its resting place.
        host!.StepSeconds(0.6);
        var icon = hint.Node.Parent!.Find("ItemReward");
        Assert.NotNull(icon);
        Assert.True(icon!.LocalScale.X > 1.9f);
        host.StepSeconds(1.4);
        Assert.Equal(0, gm.ItemFlights);
        Assert.Equal(0, PlayerDataManager.Instance.GetItemCount(GameItemType.HINT));
        Assert.Equal(System.Numerics.Vector3.Zero, hint.panelItemInfo.LocalPosition);
        // A free ticket is not one of the in-level items, so the flight is refused with false.
        Assert.False(gm.OnItemReward(start, start, GameItemType.FREE_TICKET));
    }

    [Fact]
    public void Undo_bought_with_coins_takes_back_the_touch_and_costs_once_without_passing_through_the_stock()
    {
        var gm = StartLevel(maxStage: 20, coins: 1000);
        var pd = PlayerDataManager.Instance;
        int countEvents = 0;
        // Counts changes to the item stock. A purchase that first added the item and then used it
        // up would raise this event; the expected 0 shows that coins pay for the action directly.
        pd.AddEvent(PlayerDataManager.EventType.Item_Count_Change, () => countEvents++);
        var first = gm.core.map.Keys.First(p => gm.core.IsRemoveAbleTile(p));
        gm.ClickTile(first);
        host!.StepSeconds(1);
        Assert.Single(gm.core.stockedTiles);
        Button(gm, GameItemType.UNDO).UseItem();
        host.StepSeconds(1);
        Assert.Empty(gm.core.stockedTiles);
        Assert.True(gm.core.IsMapExistTile(first));
        Assert.Equal(900, pd.GetCoinAmount());
        Assert.Equal(0, countEvents);
        // One use is counted twice over, by the level and by the player data.
        Assert.Equal(1, gm.GetUsedItemCount(GameItemType.UNDO));
        Assert.Equal(1, pd.GetItemUseCount(GameItemType.UNDO));
        // Nothing left to take back: no charge.
        Button(gm, GameItemType.UNDO).UseItem();
        Assert.Equal(900, pd.GetCoinAmount());
    }

    [Fact]
    public void A_bought_hint_sends_the_missing_pair_and_an_owned_item_is_used_before_coins()
    {
        var gm = StartLevel(maxStage: 20, coins: 1000);
        var pd = PlayerDataManager.Instance;
        var first = gm.core.map.Keys.First(p => gm.core.IsRemoveAbleTile(p));
        // Read before the tap, because the tile leaves the map and its group could not be looked
        // up there afterwards.
        int group = gm.core.map[first].group;
        gm.ClickTile(first);
        host!.StepSeconds(1);
        Button(gm, GameItemType.HINT).UseItem();
        // Had this second press been accepted, it would have cost another 100 and left 800 coins.
        Button(gm, GameItemType.HINT).UseItem(); // refused while the first plays out
        host.StepSeconds(2);
        // The tapped tile and the two that the hint sends make a set of three, so the group is
        // gone from both the map and the bar.
        Assert.DoesNotContain(gm.core.map.Values, d => d.group == group);
        Assert.Empty(gm.core.stockedTiles);
        Assert.Equal(900, pd.GetCoinAmount());

        // With one shuffle in stock, using it takes the count to 0 and leaves the coins at 900:
        // stock is spent before money.
        pd.AddItem(GameItemType.SHUFFLE, 1);
        Button(gm, GameItemType.SHUFFLE).UseItem();
        Assert.Equal(0, pd.GetItemCount(GameItemType.SHUFFLE));
        Assert.Equal(900, pd.GetCoinAmount());

        // A free tile is looked up again here, since the hint has removed tiles since the first
        // search.
        var next = gm.core.map.Keys.First(p => gm.core.IsRemoveAbleTile(p));
        gm.ClickTile(next);
        host.StepSeconds(1);
        Button(gm, GameItemType.STOCK_OVER).UseItem();
        host.StepSeconds(1);
        // The tile moves out of the bar onto the table, and this purchase brings the coins from
        // 900 to 800.
        Assert.Single(gm.tableOverTiles);
        Assert.Equal(800, pd.GetCoinAmount());
    }

    [Fact]
    public void Too_few_coins_and_no_item_take_nothing_and_open_the_coin_sources()
    {
        // 40 coins do not cover the undo. The item must not act, the coins must stay, and the
        // player is shown where to get more.
        var gm = StartLevel(maxStage: 20, coins: 40);
        var first = gm.core.map.Keys.First(p => gm.core.IsRemoveAbleTile(p));
        gm.ClickTile(first);
        host!.StepSeconds(1);
        PlayerDataManager.Instance.Popups = new TileEconomyPopups();
        Button(gm, GameItemType.UNDO).UseItem();
        Assert.Single(gm.core.stockedTiles);
        Assert.Equal(40, PlayerDataManager.Instance.GetCoinAmount());
        Assert.IsType<PopupCoinSource>(PopupManager.Instance.GetCurrentPopup());
    }

    /// <summary>
    /// The button and the reward popup must read the same table entry, for example Reward_ItemUndo.
    /// The names are put in by the test, so a fixed text in either place would not match.
    /// </summary>
    [Theory]
    [InlineData(GameItemType.UNDO, RewardType.ItemUndo, "Zurück")]
    [InlineData(GameItemType.HINT, RewardType.ItemHint, "Tipp")]
    [InlineData(GameItemType.SHUFFLE, RewardType.ItemShuffle, "Mischen")]
    [InlineData(GameItemType.STOCK_OVER, RewardType.ItemStockOver, "Extrafach")]
    public void An_item_has_one_translated_name_on_its_button_and_in_the_reward_popup(GameItemType type, RewardType reward, string name)
    {
        string key = "Reward_" + reward;
        LocalizingStringManager.dicStringByKey[key] = new SpecLocalize { key = key, en = name };
        // The text table is static and shared, so the entry is removed even when a check fails.
        try
        {
            Assert.Equal(name, GameItemButton.ItemName(type));
            Assert.Equal(new RewardData { type = reward }.GetRewardName(), GameItemButton.ItemName(type));
        }
        finally { LocalizingStringManager.dicStringByKey.Remove(key); }
    }

    [Fact]
    public void A_locked_button_names_the_release_level_of_its_option()
    {
        // The release level is set to 6 while the player has reached stage 2, so undo is locked.
        // The unlock flags are already set by StartLevel's default, which shows that the stage
        // decides the lock and not the flag.
        OptionDataManager.Values["REALEASE_ITEM_UNDO"] = "6";
        LocalizingStringManager.dicStringByKey[GameItemButton.LockedKey] = new SpecLocalize { key = GameItemButton.LockedKey, en = "Opens at level {0}" };
        var gm = StartLevel(maxStage: 2, coins: 1000);
        var undo = Button(gm, GameItemType.UNDO);
        Assert.False(undo.isUnlocked);
        undo.UseItem();
        // Pressing a locked button shows a toast with the level filled into the text, and takes no
        // coins.
        var toast = undo.Node.GetComponentInChildren<UIToastMessage>();
        Assert.NotNull(toast);
        Assert.Equal("Opens at level 6", toast!.text.Text);
        Assert.Equal(1000, PlayerDataManager.Instance.GetCoinAmount());
    }

    [Fact]
    public void The_unlock_popup_shows_once_and_the_button_opens_after_it_closes()
    {
        // Without stored flags, reaching stage 4 opens the undo lesson as soon as the level
        // starts.
        var gm = StartLevel(maxStage: 4, coins: 1000, seenUnlocks: false);
        var undo = Button(gm, GameItemType.UNDO);
        var popup = Assert.IsType<PopupTutorial_Item>(PopupManager.Instance.GetCurrentPopup());
        Assert.Equal(GameItemType.UNDO, popup.ItemType);
        // The button still looks locked while the lesson is open. Closing the popup opens the
        // button and stores the flag, for undo alone, so the hint's lesson can still come later.
        Assert.False(undo.ShowsUnlocked);
        Assert.False(Button(gm, GameItemType.HINT).ShowsUnlocked);
        popup.OnPopupClose();
        host!.StepSeconds(1);
        Assert.True(undo.ShowsUnlocked);
        Assert.Equal(1, Preferences.GetInt(GameItemButton.GetItemUnlockKey(GameItemType.UNDO)));
        Assert.Equal(0, Preferences.GetInt(GameItemButton.GetItemUnlockKey(GameItemType.HINT)));

        Scenes.LoadScene("Dravik_Game");
        // The old GameManager may still be there with its raycaster on, so the wait also demands a
        // different instance.
        host.StepUntil(() => GameManager.Instance is { raycaster: true } g && !ReferenceEquals(g, gm), 300, "the level again");
        host.Step(2);
        Assert.Null(PopupManager.Instance.GetCurrentPopup());
        Assert.True(Button(GameManager.Instance!, GameItemType.UNDO).ShowsUnlocked);
    }
}

/// <summary>The first levels' teaching: the start triggers, the guided taps over the shipped tiles, and the fallback for a missing tile.</summary>
public sealed class TileTutorialTests : IDisposable
{
    private HeadlessHost? host;

    /// <summary>
    /// Clears the shared singletons and selection. Option values and texts are left alone, since no
    /// test in this class writes them.
    /// </summary>
    public void Dispose()
    {
        host?.Dispose();
        MonoSingleton<PopupManager>._instance = null;
        MonoSingleton<ObjectGenerator>._instance = null;
        MonoSingleton<SoundManager>._instance = null;
        MonoSingleton<StaticTasklet>._instance = null;
        MonoSingleton<TaskletHelper>._instance = null;
        MonoSingleton<SceneControlManager>._instance = null;
        MonoSingleton<CoinMainUI>._instance = null;
        PlayerDataManager.SetInstance(null);
        GameManager.ForgetSelection();
    }

    /// <summary>
    /// Level 1 gives its lesson whatever the number of plays. The game over lesson needs level 2
    /// with no earlier plays, and the gold tile lesson needs the gold stage with none. When the
    /// gold stage is itself 2, the game over lesson wins.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 12, TileTutorialTriggers.Start.FirstGame)]
    [InlineData(1, 5, 12, TileTutorialTriggers.Start.FirstGame)] // every start of level 1
    [InlineData(2, 0, 12, TileTutorialTriggers.Start.GameOver)]
    [InlineData(2, 1, 12, TileTutorialTriggers.Start.None)]
    [InlineData(12, 0, 12, TileTutorialTriggers.Start.GoldTile)]
    [InlineData(12, 1, 12, TileTutorialTriggers.Start.None)]
    [InlineData(2, 0, 2, TileTutorialTriggers.Start.GameOver)] // level 2's own lesson comes first
    [InlineData(3, 0, 2, TileTutorialTriggers.Start.None)]
    public void A_level_start_opens_its_lesson(int gid, int plays, int goldStage, TileTutorialTriggers.Start start) =>
        Assert.Equal(start, TileTutorialTriggers.At(gid, plays, goldStage));

    /// <summary>
    /// Walks each chain of lesson steps through NextTutorial until it returns null, and collects
    /// the tile each step points at. Comparing the lists checks number, order and position, so
    /// moving a tile in the level content without changing the lesson fails here.
    /// </summary>
    [Fact]
    public void The_scripted_taps_are_the_shipped_levels_fixed_tiles()
    {
        ITutorial? s = new Tutorial_FirstGame_1();
        var first = new List<TilePos>();
        for (; s is not null; s = s.NextTutorial()) first.Add(((TileTutorialStep)s).tilePos);
        Assert.Equal(global::Korvane.ContentGen.Tiles.TileLevelContent.FirstGameTaps, first);
        s = new Tutorial_GoldTile_1();
        var gold = new List<TilePos>();
        for (; s is not null; s = s.NextTutorial()) gold.Add(((TileTutorialStep)s).tilePos);
        Assert.Equal(global::Korvane.ContentGen.Tiles.TileLevelContent.GoldTaps, gold);
    }

    private GameManager StartLevel(MapPacketData level)
    {
        host = HeadlessHost.Start();
        global::Zarvo.Korvane.TileScreens.Register();
        // A fresh UserData has no earlier plays, so the level opens with its first lesson.
        PlayerDataManager.SetInstance(new PlayerDataManager(new UserData()));
        GameManager.SelectMap(level, 1);
        Scenes.LoadScene("Dravik_Game");
        host.StepUntil(() => GameManager.Instance is { raycaster: true }, 300, "the level takes touches");
        host.Step(2);
        return GameManager.Instance!;
    }

    private static MapPacketData FirstLevel()
    {
        // Level 1's layout: nine free tiles, the middle row one set.
        var tiles = new List<string>();
        int[] xs = [9, 13, 17];
        int[] ys = [3, 7, 11];
        // Builds nine tiles from three columns and three rows. The last number is 1 in the row at
        // y 7 and 0 elsewhere, as in 1:9:7:1 and 1:9:3:0.
        foreach (var y in ys) foreach (var x in xs) tiles.Add($"1:{x}:{y}:{(y == 7 ? 1 : 0)}");
        return new MapPacketData { gid = 1, difficulty = 1, size = 13, rewardCoin = 100, maps = Phase(1, -1, "1,1,1", tiles.ToArray()) };
    }

    [Fact]
    public void Level_one_guides_three_taps_over_its_tiles_then_explains_the_match()
    {
        var gm = StartLevel(FirstLevel());
        var guide = Assert.IsType<PopupResponsiveTutorial>(PopupManager.Instance.GetCurrentPopup());
        // The tiles sit where the script expects them, so the guide insists on a tap inside its
        // window.
        Assert.False(guide.TakesAnyTouch);
        foreach (var pos in global::Korvane.ContentGen.Tiles.TileLevelContent.FirstGameTaps)
        {
            Assert.True(guide.WindowSize.X > 10);
            // A real tap in the window's middle, through the popup's camera.
            var cam = guide.Node.GetComponentInParent<UiRoot>()!.UiCamera!;
            // The window's centre is local to the guide, so it is turned into a world point and
            // then into the screen point where the pointer taps.
            var s = cam.WorldToScreenPoint(guide.Node.TransformPoint(new System.Numerics.Vector3(guide.WindowCentre, 0)));
            host!.Pointer.Tap(new System.Numerics.Vector2(s.X, s.Y));
            host.Step(4);
            // A few frames after the tap the tile must have left the map, so the tap went through
            // the window to the right tile.
            Assert.False(gm.core.IsMapExistTile(pos));
        }
        // The lesson waits for the third tap to play out: its tile reaches the bar and the three leave it in view,
        // not frozen half way under the lesson's window.
        host!.StepUntil(() => PopupManager.Instance.GetCurrentPopup() is PopupTutorialMatch, 300, "the match explained");
        Assert.Empty(gm.stockedTile);
        Assert.Empty(gm.core.stockedTiles);
        // Nine tiles less the matched three leaves six, and the bar is empty once the lesson on
        // matching is up.
        Assert.Equal(6, gm.core.map.Count);
    }

    [Fact]
    public void A_step_whose_tile_is_missing_takes_a_touch_anywhere()
    {
        // A plain row of nine has no tile at the scripted place, so the guide cannot cut a window
        // around one. It accepts a touch anywhere instead, so the player is not stuck.
        var gm = StartLevel(new MapPacketData { gid = 1, difficulty = 1, size = 13, rewardCoin = 100, maps = Phase("1,1,1", Row(9)) });
        var guide = Assert.IsType<PopupResponsiveTutorial>(PopupManager.Instance.GetCurrentPopup());
        Assert.True(guide.TakesAnyTouch);
        // One touch for each of the three steps. They move the lesson on without taking a tile, so
        // the map still holds nine at the end.
        for (int i = 0; i < 3; i++) guide.OnClickBlocker();
        host!.StepSeconds(1);
        Assert.IsType<PopupTutorialMatch>(PopupManager.Instance.GetCurrentPopup());
        Assert.Equal(9, gm.core.map.Count);
    }
}
