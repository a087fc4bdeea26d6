/*
 * Checks the tile lobby in two layers: the pure rules for areas, balls, prices, bets and list
 * layout with plain numbers, then the lobby scene played on a headless host. The scene tests build
 * small tables of identical levels and a player through OpenLobby or OpenLobbyWithMax, load the
 * scene last, then click, step time and read the popups and map. Options, tables, specs, the
 * player and the power hook are static, so Forget clears them before a lobby opens and Dispose
 * clears them again after each test.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Woolstack.Tests;

/// <summary>The tile lobby: areas, ball states, the scroller, quick play, start prices and bets, the recycling list, and the lobby played on the headless host.</summary>
public sealed class TileLobbyTests : IDisposable
{
    private HeadlessHost? host;

    /// <summary>
    /// Runs after every test case, including the pure rule tests, where host is still null. The
    /// automatic popup flag is reset here because Forget leaves it alone, and one test raises it
    /// before opening the lobby.
    /// </summary>
    public void Dispose()
    {
        host?.Dispose();
        Forget();
        PlayerDataManager.SetInstance(null);
        PlayerDataManager.NeedNextLevelAutoPopUp = false;
        GameManager.ForgetSelection();
        OptionDataManager.Values.Clear();
        MapDataManager.Clear();
    }

    private static void Forget()
    {
        // A class that loaded the real tile tables leaves their levels, options and star boxes behind; these tests
        // bring their own.
        SpecDataManager.LoadSpecData(new SpecData(), null);
        MapDataManager.Clear();
        OptionDataManager.Values.Clear();
        FarmDataManager.SetInstance(null);
        StarBoxDataManager.SetInstance(null);
        // With the highest possible power no level is held back, so a test about power has to set
        // its own value after this call.
        WorldMap.HighestPower = static () => int.MaxValue;
        TileTestKit.ForgetSingletons();
    }

    // ---- areas

    [Theory]
    [InlineData(0, 1, null, false)]   // a new player stands at the start of the first area
    [InlineData(59, 1, null, false)]
    [InlineData(60, 1, null, true)]   // the area's end with no star box over it
    [InlineData(60, 1, false, false)] // the end, its box not paid out: the cursor waits on the box
    [InlineData(60, 1, true, true)]
    [InlineData(61, 1, false, true)]  // past the end counts whatever the box
    [InlineData(120, 2, false, false)]
    [InlineData(200, 2, false, true)]
    public void An_area_is_cleared_past_its_end_or_at_its_end_with_the_box_paid(int maxStage, int area, bool? boxPaid, bool cleared) =>
        Assert.Equal(cleared, WorldMapRules.IsAreaCleared(maxStage, area, _ => boxPaid));

    /// <summary>
    /// Areas hold 60 levels and a started area counts in full: 180 / 60 is exactly 3, while 181
    /// already needs a fourth.
    /// </summary>
    [Theory]
    [InlineData("200", 4)]  // 181 to 200 get an area of their own
    [InlineData("180", 3)]
    [InlineData("181", 4)]
    [InlineData("60", 1)]
    public void The_area_count_rounds_up_so_no_level_is_left_without_a_ball(string maxLevel, int areas)
    {
        OptionDataManager.Values["MAX_LEVEL"] = maxLevel;
        Assert.Equal(areas, PlayerDataManager.GetMaxWorldAreaID());
    }

    /// <summary>
    /// Both values come from the level less one. For 185 that is 184 = 3 × 60 + 4, so area 4 at
    /// place 4; for 60 it is 59, which is still area 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(60, 1, 59)]
    [InlineData(61, 2, 0)]
    [InlineData(185, 4, 4)]
    [InlineData(200, 4, 19)]
    public void A_level_sits_in_its_area_at_its_place_from_the_area_start(int level, int area, int index)
    {
        Assert.Equal(area, WorldMapRules.AreaOfLevel(level));
        Assert.Equal(index, WorldMapRules.IndexInArea(level));
    }

    [Fact]
    public void The_next_area_button_follows_the_area_count()
    {
        // The button depends on whether an area follows the shown one: from 3 of 4 there is one,
        // from 4 of 4 there is none.
        Assert.True(WorldMapRules.ShowNextAreaButton(3, 4));  // the fourth area, levels 181 to 200, is reachable
        Assert.False(WorldMapRules.ShowNextAreaButton(4, 4));
        Assert.True(WorldMapRules.ShowNextAreaButton(1, 2));
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(5, 0f)]
    [InlineData(55, 1f)]
    [InlineData(60, 1f)]
    [InlineData(61, 0f)]
    [InlineData(120, 1f)]
    [InlineData(181, 0f)] // the fourth area is placed like the others
    public void The_scroller_pins_the_first_and_last_five_balls_of_every_area(int level, float p) =>
        Assert.Equal(p, WorldMapRules.GetHorizontalNormalizedPos(level, 1280, 14000));

    [Fact]
    public void Between_the_ends_the_scroller_steps_by_the_place_within_the_area()
    {
        // Levels 6, 66 and 186 all have place 5 in their area, so they must give the same position
        // although their numbers lie far apart.
        float six = WorldMapRules.GetHorizontalNormalizedPos(6, 1280, 14000);
        // The sum is 912.35, and divided by 14000 it gives about 0.06517. The 640 is half of the
        // 1280 passed in.
        Assert.Equal((270f + (float)2.35 + 640f) / 14000f, six, 5);
        Assert.Equal(six, WorldMapRules.GetHorizontalNormalizedPos(66, 1280, 14000));
        Assert.Equal(six, WorldMapRules.GetHorizontalNormalizedPos(186, 1280, 14000));
        Assert.True(WorldMapRules.GetHorizontalNormalizedPos(30, 1280, 14000) > six);
    }

    // ---- balls, cursor, quick play, sounds

    [Theory]
    [InlineData(3, true, true, LevelBallState.LevelClearedWith3Star)]
    [InlineData(3, false, false, LevelBallState.LevelClearedWith3Star)]
    [InlineData(2, true, false, LevelBallState.Active)]
    [InlineData(0, true, true, LevelBallState.Current)]
    [InlineData(0, false, true, LevelBallState.Lock)]
    public void A_ball_looks_by_its_stars_and_whether_it_can_be_played(int stars, bool playable, bool next, LevelBallState state) =>
        Assert.Equal(state, WorldMapRules.StateOf(stars, playable, next));

    /// <summary>
    /// With 10 levels cleared and a need of 30, a power of 50 moves the cursor to 11, while 20
    /// leaves it on 10.
    /// </summary>
    [Theory]
    [InlineData(10, 50, 30, 11)]  // power enough: the next level
    [InlineData(10, 20, 30, 10)]  // short of power: the cursor stays on the highest cleared level
    public void The_cursor_is_held_back_while_the_power_is_short(int maxStage, int power, int need, int at) =>
        Assert.Equal(at, WorldMapRules.CursorLevel(maxStage, power, need));

    [Fact]
    public void Quick_play_offers_the_next_level_or_the_first_unfinished_level_within_sixty()
    {
        // The pairs are deliberately out of level order, because the search follows the stored
        // order. Levels 5 and 70 have all three stars and are passed over wherever it starts.
        var stars = new List<KeyValuePair<int, int>> { new(5, 3), new(70, 3), new(3, 2), new(72, 1) };
        Assert.Equal(100, WorldMapRules.QuickPlayLevel(100, true, stars));
        // Stored order counts, and level 3 is more than sixty behind 100.
        Assert.Equal(72, WorldMapRules.QuickPlayLevel(100, false, stars));
        // From level 40, level 3 is 37 behind and has two stars, so it is taken before 72 is
        // looked at.
        Assert.Equal(3, WorldMapRules.QuickPlayLevel(40, false, stars));
        // Level 70 is finished and level 5 is 95 behind, so nothing qualifies; 0 stands for no
        // level to offer.
        Assert.Equal(0, WorldMapRules.QuickPlayLevel(100, false, [new(70, 3), new(5, 1)]));
    }

    /// <summary>
    /// With 60 as the second argument the delays are 39, 44 and 49 sixtieths of a second, so each
    /// further star adds five.
    /// </summary>
    [Theory]
    [InlineData(1, 0.65f)]
    [InlineData(2, 0.7333f)]
    [InlineData(3, 0.8167f)]
    public void The_star_sound_waits_for_the_animations_beat(int stars, float seconds)
    {
        Assert.Equal(seconds, WorldMapRules.StarSoundDelay(stars, 60), 3);
        // The key is plain text, so a name missing from the sound enum would not be noticed by the
        // compiler; parsing it here catches that.
        Assert.True(Enum.TryParse<E_SFX>(WorldMapRules.StarSoundKey(stars), out _));
    }

    [Fact]
    public void Keys_and_level_texts_read_as_written()
    {
        Assert.Equal("PopupNewCrop_12", WorldMapRules.NewCropKey(12));
        Assert.Equal("007", WorldMapRules.LevelText(7));
        Assert.Equal("120", WorldMapRules.LevelText(120));
        Assert.Equal("12/30", WorldMapRules.PowerText(12, 30));
    }

    // ---- prices and bets

    [Theory]
    [InlineData(100, 1, 0, 100)]
    [InlineData(100, 3, 0, 300)]
    [InlineData(100, 1, 2, 0)]   // a ticket makes bet 1 free
    [InlineData(100, 3, 1, 200)] // and takes one step off the others
    public void The_start_price_is_the_levels_coins_times_the_bet_less_a_ticket(int reward, int bet, int tickets, int price) =>
        Assert.Equal(price, BetRules.Price(reward, bet, tickets));

    /// <summary>
    /// The limits are inclusive: level 10 already allows bet 2 and level 20 bet 3, while 9 and 19
    /// still have the lower maximum.
    /// </summary>
    [Theory]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    [InlineData(19, 2)]
    [InlineData(20, 3)]
    public void Higher_bets_open_at_their_levels(int gid, int max) => Assert.Equal(max, BetRules.MaxBetLevel(gid));

    /// <summary>
    /// A bet of b costs 100 × b here. With 200 coins the last bet of 3 would cost 300, so it drops
    /// to 2. With no coins it stops at 1, although that cannot be paid either.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 200, 2)] // last at 3, coins for 2 × reward only
    [InlineData(3, 3, 0, 1)]
    [InlineData(3, 2, 1000, 2)] // capped by the level
    [InlineData(1, 3, 1000, 1)] // the last bet is kept, never raised
    public void The_popup_starts_at_the_last_bet_lowered_to_what_the_coins_cover(int current, int max, int coins, int start) =>
        Assert.Equal(start, BetRules.StartingBet(current, max, coins, b => 100 * b));

    // ---- the recycling list

    [Fact]
    public void A_hundred_items_three_to_a_line_with_room_for_four_lines_make_eighteen_cells()
    {
        var l = new DynamicScrollLayout { viewport = new Vector2(900, 800), itemCountInLine = 3 };
        l.itemSize = new Vector2(300, 200);
        l.Compute(100);
        Assert.Equal(34, l.lineCount);
        Assert.Equal(18, l.itemCountInContentRect);
    }

    /// <summary>
    /// 1000 / 250 is exactly 4 and yet gives 3, because an exact fit leaves no room to spare; 1100
    /// leaves some and gives 4. The result never drops below 1, even for a width of 0.
    /// </summary>
    [Theory]
    [InlineData(1000, 250, 3)]
    [InlineData(1100, 250, 4)]
    [InlineData(400, 250, 1)]
    [InlineData(0, 250, 1)]
    public void The_auto_count_keeps_room_to_spare(float across, float cell, int count) =>
        Assert.Equal(count, DynamicScrollLayout.AutoCount(across, cell));

    [Fact]
    public void Padding_and_spacing_by_viewport_and_the_horizontal_alignments()
    {
        var l = new DynamicScrollLayout
        {
            scrollType = ScrollType.Horizontal, viewport = new Vector2(1000, 300), itemSize = new Vector2(200, 300),
            paddingByViewportSize = true, padding_left_ratio = 0.5f, padding_right_ratio = 0.5f,
            spacingByViewportSize_X = true, spacingRatio_X = 0.25f,
        };
        // The padding of 400 is half of what the viewport leaves beside one cell, (1000 - 200) ×
        // 0.5, which lets the first cell stand in the middle. The spacing of 50 is a quarter of
        // the cell's 200.
        l.Compute(10);
        Assert.Equal(400, l.resultPadding_Left);
        Assert.Equal(50, l.resultSpacing_X);
        // First: the cell's left edge at the padding; Last on the last index: never past the content's end.
        var first = l.ScrollTarget(0, MoveScrollIndexType.First, Vector2.Zero);
        Assert.Equal(0, first.X);
        var last = l.ScrollTarget(9, MoveScrollIndexType.Last, Vector2.Zero);
        // The target is the content's offset: 0 at the start and viewport less content, a negative
        // number, at the far end. The right padding would carry the last cell further, so the
        // result is held at that end.
        Assert.Equal(1000 - l.contentSize.X, last.X, 3);
        // Rectangles that share an edge count as overlapping, while a gap of 0.1 does not. A cell
        // exactly on the border is therefore kept.
        Assert.True(DynamicScrollLayout.Overlaps(new Vector2(0, 0), new Vector2(10, 10), new Vector2(10, 0), new Vector2(10, 10)));
        Assert.False(DynamicScrollLayout.Overlaps(new Vector2(0, 0), new Vector2(10, 10), new Vector2(10.1f, 0), new Vector2(10, 10)));
    }

    [Fact]
    public void A_list_snaps_only_below_its_speed()
    {
        // The limit itself is excluded: 399 snaps and 400 does not. With the first argument false
        // no speed is slow enough.
        Assert.True(DynamicScroll<int>.CanSnap(true, 399));
        Assert.False(DynamicScroll<int>.CanSnap(true, 400));
        Assert.False(DynamicScroll<int>.CanSnap(false, 10));
    }

    // ---- the lobby on the headless host

    private static string Level(int n) => TileTestKit.Phase("1,1,1", TileTestKit.Row(9));

    /// <summary>
    /// Opens the lobby over 60 identical levels. Levels up to maxStage are cleared; lastPlayed with
    /// a lastGain above 0 makes the entry a return from a win, and with 0 a return from a loss. A
    /// purse of -1 leaves the star box out, while 0 sets up the box with an empty purse.
    /// </summary>
    private PlayerDataManager OpenLobby(int maxStage, int coins, int lastPlayed = 0, int lastGain = 0, int purse = -1, SpecStarPass[]? starPass = null, int stars = 0)
    {
        Forget();
        // The star pass goes in after Forget, which loads empty specs and would wipe it.
        if (starPass is not null) SpecDataManager.LoadSpecData(new SpecData { specStarPass = starPass.ToList() }, null);
        host = HeadlessHost.Start();
        global::Zarvo.Korvane.TileScreens.Register();
        var rows = Enumerable.Range(1, 60).Select(i => (MapPacketData?)new MapPacketData { gid = i, difficulty = 1, size = 13, rewardCoin = 100, maps = Level(i) }).ToList();
        // The maximum is set before the rows are loaded, because the table drops levels above it
        // while loading.
        OptionDataManager.Values["MAX_LEVEL"] = "60";
        MapDataManager.InitMapDataList(rows);
        var data = new UserData();
        data.stageData.maxStage = maxStage;
        for (int i = 1; i <= maxStage; i++)
        {
            // Level 1 gets three stars and the others two, so a finished ball and one that can
            // still be improved are both on the map.
            data.stageData.clearStarInfo[i] = i == 1 ? 3 : 2;
            data.stageData.clearedLevelPlayCount[i] = 1;
        }
        data.commonData.coin = coins;
        data.commonData.star = stars;
        if (purse >= 0)
        {
            // One star box over levels 1 to 10, its needs 0, 3, 6.
            data.commonData.starBoxStar = purse;
            var boxes = new StarBoxDataManager { Report = _ => { } };
            boxes.Init(new[] { new SpecStarBox { id = 1, farmID = 1, startLevel = 1, endLevel = 10, upgradNeedStarAmount = "0,3,6", rewadableAmount = "4", opened = 1 } }, Array.Empty<SpecPickGame>());
            StarBoxDataManager.SetInstance(boxes);
        }
        var pd = new PlayerDataManager(data) { MainGamePower = () => 0 };
        pd._lastPlayedLevel = lastPlayed;
        pd._lastGainStar = lastGain;
        // The player has to be in place before the scene loads, since the lobby takes its
        // progress, coins and last result from it.
        PlayerDataManager.SetInstance(pd);
        WorldMap.HighestPower = static () => int.MaxValue;
        Scenes.LoadScene("Dravik_Lobby");
        host.Step(3);
        return pd;
    }

    [Fact]
    public void The_lobby_shows_an_areas_balls_ignores_a_three_star_ball_and_starts_a_level_once()
    {
        var pd = OpenLobby(maxStage: 1, coins: 250);
        var map = WorldMap.Instance;
        Assert.Equal(Enumerable.Range(1, 60), map.dicLevelBalls.Keys.OrderBy(k => k));
        var one = map.GetLevelBall(1)!;
        Assert.Equal(LevelBallState.LevelClearedWith3Star, one.State);
        Assert.Equal(3, one.StarsShown);
        Assert.Equal(LevelBallState.Current, map.GetLevelBall(2)!.State);
        Assert.Equal(LevelBallState.Lock, map.GetLevelBall(3)!.State);
        Assert.Same(map.GetLevelBall(2)!.Node, map.cursor.Target);
        // A ball with all three stars has nothing left to win, and level 3 is locked; neither
        // click may open a popup.
        one.OnClick();
        Assert.Null(PopupManager.Instance.GetCurrentPopup());
        map.GetLevelBall(3)!.OnClick();
        Assert.Null(PopupManager.Instance.GetCurrentPopup());

        map.GetLevelBall(2)!.OnClick();
        var popup = Assert.IsType<PopupLevelNormalStart>(PopupManager.Instance.GetCurrentPopup());
        Assert.Equal(100, popup.ShownPrice);
        Assert.Equal(LevelStartPopupBase.PriceOk, popup.PriceColor);
        popup.OnClickStart();
        // The second press comes before any frame has passed, as a double tap could. One start is
        // accepted and the price of 100 is taken once, leaving 150 of the 250 coins.
        popup.OnClickStart();
        Assert.Equal(1, popup.StartsAccepted);
        Assert.Equal(150, pd.GetCoinAmount());
    }

    [Fact]
    public void The_star_pass_tooltip_is_built_when_a_tap_opens_it_and_shows_the_steps_rewards()
    {
        OpenLobby(maxStage: 1, coins: 0, starPass: [new SpecStarPass { id = 1, goalAmount = 10, rewardType1 = "Coin", rewardAmount1 = 100, rewardType2 = "Coin", rewardAmount2 = 50 }]);
        var gauge = WorldMap.Instance.starPassGage!;
        Assert.True(gauge.Node.ActiveSelf);
        Assert.Equal("0 / 10", gauge.txtStarAmount.Text);
        // Nothing of the tooltip is made while it is closed: the lobby's first frame does not pay for it.
        Assert.False(gauge.toolTip.ActiveSelf);
        Assert.Equal(0, gauge.tooltipAwardsContainer.ChildCount);

        gauge.btnMain.OnClick.Invoke();
        Assert.True(gauge.toolTip.ActiveSelf);
        Assert.Equal(2, gauge.tooltipAwardsContainer.ChildCount);

        host!.Step(6);
        gauge.btnMain.OnClick.Invoke();
        Assert.False(gauge.toolTip.ActiveSelf);
        host.Step(6);
        gauge.btnMain.OnClick.Invoke();
        Assert.True(gauge.toolTip.ActiveSelf);
        // Opening again must reuse the two reward entries; building them anew on each opening
        // would give four.
        Assert.Equal(2, gauge.tooltipAwardsContainer.ChildCount);
    }

    [Fact]
    public void A_star_pass_step_reached_reads_full_while_it_pays_and_never_past_its_need()
    {
        // Six stars against a first step of 4, two of them just won: the stars fly in, the step pays, and the bar
        // moves on to the next step.
        OpenLobby(maxStage: 3, coins: 0, lastPlayed: 3, lastGain: 2, stars: 6, starPass:
        [
            new SpecStarPass { id = 1, goalAmount = 4, rewardType1 = "Coin", rewardAmount1 = 100 },
            new SpecStarPass { id = 2, goalAmount = 20, rewardType1 = "Coin", rewardAmount1 = 100 },
        ]);
        var gauge = WorldMap.Instance.starPassGage!;
        var shown = new List<string>();
        // The text is read in every one of 300 frames, since a wrong value could show for a single
        // frame between the star flight and the next step. Texts are stored when they differ from
        // the last one.
        for (int f = 0; f < 300; f++)
        {
            if (gauge.Node.ActiveSelf && (shown.Count == 0 || shown[^1] != gauge.txtStarAmount.Text)) shown.Add(gauge.txtStarAmount.Text);
            host!.Step();
        }
        // Without this, a gauge that never appeared would leave the loop below with nothing to
        // check, and the test would pass.
        Assert.NotEmpty(shown);
        foreach (var text in shown)
        {
            var parts = text.Split(" / ");
            Assert.True(int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture) <= int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), "the bar read " + string.Join(", ", shown));
        }
    }

    [Fact]
    public void A_short_price_shows_red_and_the_start_is_refused_with_the_coin_sources()
    {
        var pd = OpenLobby(maxStage: 1, coins: 40);
        WorldMap.Instance.GetLevelBall(2)!.OnClick();
        var popup = Assert.IsType<PopupLevelNormalStart>(PopupManager.Instance.GetCurrentPopup());
        Assert.Equal(LevelStartPopupBase.PriceShort, popup.PriceColor);
        popup.OnClickStart();
        // The refusal leaves everything as it was: no start is counted and the 40 coins stay,
        // before the coin sources open on top.
        Assert.Equal(0, popup.StartsAccepted);
        Assert.Equal(40, pd.GetCoinAmount());
        Assert.IsType<PopupCoinSource>(PopupManager.Instance.GetCurrentPopup());
    }

    [Fact]
    public void The_bet_popup_gates_its_bets_by_level_and_coins()
    {
        OpenLobby(maxStage: 25, coins: 250);
        var bet = PopupManager.Instance.Open<PopupLevelBetStart>(E_Popup.PopupLevelBetStart)!;
        // Level 5 is below 10, so bet 1 is the only one and the betting bar is hidden. Level 22
        // further down has passed both limits and allows all three.
        bet.SetLevel(5, false);
        Assert.Equal(1, bet.CurrentMaxBetLevel);
        Assert.False(bet.goBottomBtnBetting.ActiveSelf);
        bet.SetLevel(22, false);
        Assert.Equal(3, bet.CurrentMaxBetLevel);
        bet.OnUIBetSelect(2);
        Assert.Equal(2, bet.CurrentBetLevel);
        Assert.Equal(200, bet.ShownPrice);
        bet.OnUIBetSelect(3); // 300 is more than the coins
        // The refused choice keeps the earlier bet of 2, so the shown price and the price to be
        // paid do not drift apart.
        Assert.Equal(2, bet.CurrentBetLevel);
        Assert.IsType<PopupCoinSource>(PopupManager.Instance.GetCurrentPopup());
        PopupManager.Instance.GetCurrentPopup()!.OnPopupClose();
        host!.Step(30);
        // The chosen bet keeps its look after the pointer has been over it and pressed it.
        host.TapOn(bet.betButtons[0].Node);
        // The pointer leaves the button so that a hover or pressed tint does not mix with the
        // chosen look compared below.
        host.Pointer.MoveTo(Vector2.Zero, 1, false);
        host.Step(30);
        Assert.Equal(1, bet.CurrentBetLevel);
        // Turns a colour into whole values from 0 to 255, so tiny float differences do not count,
        // and leaves the alpha out of the comparison.
        static (int, int, int) Rgb(Color c) => ((int)MathF.Round(c.R * 255), (int)MathF.Round(c.G * 255), (int)MathF.Round(c.B * 255));
        Assert.Equal(new[] { PopupLevelBetStart.BetChosen, PopupLevelBetStart.BetOpen, PopupLevelBetStart.BetOpen }.Select(Rgb), bet.betLooks.Select(l => Rgb(l.Color)));
    }

    [Fact]
    public void The_bet_popup_sells_single_items_for_the_levels_coins_or_a_video_that_comes_back_after_two_minutes()
    {
        var pd = OpenLobby(maxStage: 25, coins: 250);
        var now = new DateTime(2030, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        // The player's clock reads the captured variable, so assigning now moves time for the
        // waiting period while the host's own time runs separately.
        pd.UtcNow = () => now;
        var bet = PopupManager.Instance.Open<PopupLevelBetStart>(E_Popup.PopupLevelBetStart)!;
        bet.SetLevel(5, false);
        host!.Step(2);
        var hint = bet.itemBuys[1];
        Assert.Equal(GameItemType.HINT, hint.itemType);
        // At bet 1 the level's 100 base coins make the hint's price 100 (its rate is 100 %).
        Assert.Equal(100, hint.Price);
        Assert.Equal("100", hint.textItemPrice.Text);
        int hints = pd.GetItemCount(GameItemType.HINT), undos = pd.GetItemCount(GameItemType.UNDO);
        host.TapOn(hint.buttonBuy_Coin.Node);
        host.Step();
        // 250 coins less the price of 100 leave 150, and the hint arrives in the same purchase.
        Assert.Equal((150, hints + 1), (pd.GetCoinAmount(), pd.GetItemCount(GameItemType.HINT)));
        var got = Assert.IsType<PopupRewardGet>(PopupManager.Instance.GetCurrentPopup());
        Assert.Equal(RewardType.ItemHint, Assert.Single(got.rewards).type);
        got.OnPopupClose();
        host.Step(30);
        // Short of coins: the notice, nothing taken, nothing given.
        pd.UseCoin(100, UseSource.Cheat);
        // After another 100 coins are used the purse holds 50 against a price of 100. Both the
        // coins and the hints must be unchanged afterwards.
        hint.BuyItem_Coin();
        Assert.IsType<PopupNotice>(PopupManager.Instance.GetCurrentPopup());
        Assert.Equal((50, hints + 1), (pd.GetCoinAmount(), pd.GetItemCount(GameItemType.HINT)));
        PopupManager.Instance.GetCurrentPopup()!.OnPopupClose();
        host.Step(30);

        // A video given up brings nothing; one watched to its end brings the item and a two-minute wait.
        var undo = bet.itemBuys[0];
        bool watched = false;
        ButtonItemBuy.ShowVideo = (_, done) => { done(watched); return true; };
        try
        {
            Assert.True(undo.iconAlarm.Node.ActiveSelf);
            undo.BuyItem_Ads();
            Assert.Equal(undos, pd.GetItemCount(GameItemType.UNDO));
            // Giving up starts no wait, so the player can try again straight away.
            Assert.True(undo.CanWatchRewardAD());
            watched = true;
            undo.BuyItem_Ads();
            Assert.Equal(undos + 1, pd.GetItemCount(GameItemType.UNDO));
            Assert.IsType<PopupRewardGet>(PopupManager.Instance.GetCurrentPopup()).OnPopupClose();
            // The wait is measured on the player's clock, while the host is stepped for just over
            // a second so the button refreshes its text. Of 120 seconds 55 have passed, which
            // leaves 65, shown as 01:05.
            now = now.AddSeconds(55);
            host.StepSeconds(1.1);
            Assert.False(undo.CanWatchRewardAD());
            Assert.False(undo.iconAlarm.Node.ActiveSelf);
            Assert.Equal("01:05", undo.textTimer.Text);
            undo.BuyItem_Ads();
            Assert.Equal(undos + 1, pd.GetItemCount(GameItemType.UNDO));
            // 55 and 65 make exactly 120 seconds, so the video is already available at the limit
            // itself.
            now = now.AddSeconds(65);
            host.StepSeconds(1.1);
            Assert.True(undo.iconAlarm.Node.ActiveSelf);
            Assert.True(undo.CanWatchRewardAD());
        }
        finally { ButtonItemBuy.ShowVideo = AdCoinRules.ShowVideo; }
    }

    [Fact]
    public void The_bars_slide_off_the_screen_and_back_and_the_harvest_takes_the_bottom_bar_away_for_a_moment()
    {
        OpenLobby(maxStage: 3, coins: 250);
        host!.Step(2);
        var map = WorldMap.Instance;
        var top = map.uiTopMoveToInOutOfScreen!;
        var bottom = map.uiBottomMoveToInOutOfScreen!;
        var coins = CoinMainUI.Instance.thisCoinUIMoveToInOutOfScreen;
        var cam = map.contents.GetComponentInParent<UiRoot>()!.UiCamera!;
        // Viewport height runs from 0 at the bottom to 1 at the top, so a value above 1 or below 0
        // is off the screen at any resolution.
        float ViewY(SceneNode n) => cam.WorldToViewportPoint(n.Position).Y;
        var home = top.Node.FindDeep(LobbyScreen.ReturnButtonName)!;
        var play = bottom.Node.FindDeep("QuickPlay")!;
        map.UIMoveOut();
        host.StepSeconds(0.8);
        Assert.True(ViewY(home) > 1f, "the way home is above the screen");
        Assert.True(ViewY(play) < 0f, "quick play is below the screen");
        Assert.False(coins.IsIn);
        Assert.False(top.IsIn);
        map.UIMoveIn();
        host.StepSeconds(0.6);
        Assert.True(top.IsIn && bottom.IsIn && coins.IsIn);

        // The harvest message moves just the bottom bar: the top bar must still be in while quick
        // play is below the screen. The bar returns by itself once the crop tween's duration has
        // passed.
        TileMessageBroker.Publish(new SheepStartMessage());
        host.StepSeconds(0.6);
        Assert.True(ViewY(play) < 0f);
        Assert.True(top.IsIn);
        host.StepSeconds(GameDefine.SHEEP_CROP_TWEEN_DURATION + 0.1f);
        Assert.True(bottom.IsIn);
    }

    /// <summary>
    /// Null marks an item this button does not sell. A new item type needs a reward mapping here
    /// before it can be offered.
    /// </summary>
    [Theory]
    [InlineData(GameItemType.UNDO, RewardType.ItemUndo)]
    [InlineData(GameItemType.HINT, RewardType.ItemHint)]
    [InlineData(GameItemType.SHUFFLE, RewardType.ItemShuffle)]
    [InlineData(GameItemType.STOCK_OVER, RewardType.Null)]
    [InlineData(GameItemType.FREE_TICKET, RewardType.Null)]
    public void An_item_buy_button_sells_only_the_three_board_items(GameItemType item, RewardType reward) =>
        Assert.Equal(reward, ButtonItemBuy.GetRewardType(item));

    [Fact]
    public void An_automatic_start_popup_ignores_the_back_block_for_its_first_second()
    {
        OpenLobby(maxStage: 1, coins: 250);
        var popup = PopupManager.Instance.Open<PopupLevelNormalStart>(E_Popup.PopupLevelnormalStart)!;
        // The second argument marks the popup as opened by the lobby rather than by a tap, which
        // is what brings the short protection against closing.
        popup.SetLevel(2, true);
        PopupManager.Instance.CloseByBackBlock();
        Assert.Same(popup, PopupManager.Instance.GetCurrentPopup());
        // A little more than the protected second passes, after which a press on the block may
        // close the popup again.
        host!.StepSeconds(1.2);
        Assert.True(popup.useBackBlockClose);
    }

    [Fact]
    public void After_a_first_clear_the_stars_show_and_the_cursor_jumps_on_with_the_next_start_popup()
    {
        // The flag is set before the lobby opens, because the lobby reads it after the win
        // sequence. It is used up by one popup, as the last check shows.
        PlayerDataManager.NeedNextLevelAutoPopUp = true;
        OpenLobby(maxStage: 2, coins: 500, lastPlayed: 2, lastGain: 2);
        var map = WorldMap.Instance;
        Assert.Equal(2, map.GetLevelBall(2)!.StarsShown);
        // The new stars fly into the star-pass gauge first.
        host!.StepSeconds(4);
        Assert.Same(map.GetLevelBall(3)!.Node, map.cursor.Target);
        Assert.False(map.BarsOut);
        // The count shows that the sequence ran to its end once, and BarsOut that it brought the
        // bars back with it.
        Assert.Equal(1, map.SequencesDone);
        var auto = Assert.IsType<PopupLevelNormalStart>(PopupManager.Instance.GetCurrentPopup());
        Assert.Equal(3, auto._level);
        Assert.False(PlayerDataManager.NeedNextLevelAutoPopUp);
    }

    [Fact]
    public void Stars_won_inside_a_star_box_show_its_gauge_and_jump_into_the_basket_beside_the_ball()
    {
        // The purse already includes the two stars just won, so it stood at 3 before the win. The
        // box covers levels 1 to 10 with needs of 0, 3 and 6.
        OpenLobby(maxStage: 3, coins: 500, lastPlayed: 3, lastGain: 2, purse: 5);
        var ball = WorldMap.Instance.GetLevelBall(3)!;
        var gauge = Assert.IsType<UILevelBallStarBoxGage>(ball.StarBoxGage);
        var basket = Assert.IsType<UIStarRecieveBasket>(ball.StarBoxBasket);
        // The purse of 5 has reached the needs 0 and 3: box 2 is lit, counting against 6.
        Assert.Equal((2, 6, 5), (gauge.BoxLevel, gauge.Need, gauge.Target));
        // The gauge's text starts at 0 and counts up to its target of 5, so the two differ until
        // the count is done.
        Assert.Equal("0/6", gauge.txtAmount.Text);
        // The basket starts from the purse before the win, against the need of the box the purse has reached
        // (nothing saved a box level, so the saved level 1 alone would count against 3 and read "5/3").
        Assert.Equal((3, 6, 2), (basket.amount, basket.target, basket.boxLevel));
        host!.StepSeconds(0.7);
        Assert.Equal("5/6", gauge.txtAmount.Text);
        // By now 1.9 seconds have passed and both stars have landed, which takes the basket from 3
        // to 5.
        host.StepSeconds(1.2);
        Assert.Equal(5, basket.amount);
        Assert.Equal("5/6", basket.txtAmount.Text);
        // At 4.4 seconds in all both effects are over and must have removed their nodes from
        // beside the ball.
        host.StepSeconds(2.5);
        Assert.True(gauge.Node.IsDestroyed);
        Assert.True(basket.Node.IsDestroyed);

        // A level no box covers shows neither.
        var outside = WorldMap.Instance.GetLevelBall(20)!;
        // Level 20 lies outside the box's range of 1 to 10, so the same call that would show a
        // gain has nothing to build.
        outside.ShowStarBoxGain(2);
        Assert.Null(outside.StarBoxGage);
        Assert.Null(outside.StarBoxBasket);
    }

    /// <summary>
    /// Box levels 2 and 3 share one jump; the height and the raise change between 1 and 2 and again
    /// between 3 and 4.
    /// </summary>
    [Theory]
    [InlineData(1, 70f, 0f)]
    [InlineData(2, 100f, 20f)]
    [InlineData(3, 100f, 20f)]
    [InlineData(4, 120f, 25f)]
    public void A_fuller_basket_throws_its_stars_higher(int boxLevel, float height, float raise) =>
        Assert.Equal((height, raise), UIStarRecieveBasket.JumpFor(boxLevel));

    [Fact]
    public void A_clear_whose_ball_is_not_shown_still_finishes_the_sequence()
    {
        // Level 60 cleared with no star box over it: the lobby opens on the next area, where ball 60 is not.
        var pd = OpenLobbyWithMax(120, maxStage: 60, lastPlayed: 60);
        // Area 2 shows levels 61 to 120, so the star animation for ball 60 has no ball to play on.
        // The sequence must still count as done, or the bars would stay away.
        var map = WorldMap.Instance;
        Assert.Equal(2, map.CurrentAreaId);
        Assert.Null(map.GetLevelBall(60));
        host!.StepSeconds(1);
        Assert.Equal(1, map.SequencesDone);
        Assert.False(map.BarsOut);
        Assert.Same(map.GetLevelBall(61)!.Node, map.cursor.Target);
        Assert.Equal(2, pd.GetCurrentWorldAreaId());
    }

    [Fact]
    public void A_lost_level_refocuses_without_moving_the_bars_or_the_stars()
    {
        // Level 3 was played with no stars gained and is not among the two cleared levels, which
        // makes this a loss.
        OpenLobby(maxStage: 2, coins: 500, lastPlayed: 3, lastGain: 0);
        var map = WorldMap.Instance;
        // The sequence is already done right after the opening frames, as there is no animation to
        // wait for.
        Assert.Equal(1, map.SequencesDone);
        Assert.False(map.BarsOut);
        Assert.Same(map.GetLevelBall(3)!.Node, map.cursor.Target);
        Assert.Equal(0, map.GetLevelBall(3)!.StarsShown);
    }

    [Fact]
    public void Quick_play_in_a_cleared_area_switches_area_then_offers_the_next_level()
    {
        var pd = OpenLobbyWithMax(120, maxStage: 60, lastPlayed: 60);
        var map = WorldMap.Instance;
        // The entry sequence is given time to finish before the area is changed by hand.
        host!.StepSeconds(1);
        map.OnClickPrevWorld();
        host.StepSeconds(1);
        Assert.Equal(1, map.CurrentAreaId);
        // The first area is cleared and the next level has no ball in it, so the cursor rests on
        // the flag instead.
        Assert.Same(map.comingSoonFlag, map.cursor.Target);
        Assert.True(map.btnNextWorld.Node.ActiveSelf);
        host.Step(6);
        // Level 61 belongs to area 2, so quick play first has to switch the area and then open the
        // popup; the second of stepping covers both.
        map.OnClickQuickPlay(map.Node);
        host.StepSeconds(1);
        Assert.Equal(2, map.CurrentAreaId);
        var popup = Assert.IsType<PopupLevelNormalStart>(PopupManager.Instance.GetCurrentPopup());
        Assert.Equal(61, popup._level);
        Assert.Equal(2, pd.GetCurrentWorldAreaId());
    }

    /// <summary>
    /// Like OpenLobby, but with a free number of levels, so there can be a second area. The entry
    /// is always a win of two stars on lastPlayed, and that is the one level with a stored result.
    /// Without a star box, reaching an area's end is enough to clear it.
    /// </summary>
    private PlayerDataManager OpenLobbyWithMax(int levels, int maxStage, int lastPlayed)
    {
        Forget();
        host = HeadlessHost.Start();
        global::Zarvo.Korvane.TileScreens.Register();
        OptionDataManager.Values["MAX_LEVEL"] = levels.ToString(System.Globalization.CultureInfo.InvariantCulture);
        MapDataManager.InitMapDataList(Enumerable.Range(1, levels).Select(i => (MapPacketData?)new MapPacketData { gid = i, difficulty = 1, size = 13, rewardCoin = 100, maps = Level(i) }).ToList());
        var data = new UserData();
        data.stageData.maxStage = maxStage;
        data.stageData.clearStarInfo[lastPlayed] = 2;
        data.stageData.clearedLevelPlayCount[lastPlayed] = 1;
        var pd = new PlayerDataManager(data) { MainGamePower = () => 0 };
        pd._lastPlayedLevel = lastPlayed;
        pd._lastGainStar = 2;
        PlayerDataManager.SetInstance(pd);
        Scenes.LoadScene("Dravik_Lobby");
        host.Step(3);
        return pd;
    }

    [Fact]
    public void A_power_requirement_shows_on_the_first_short_ball_and_its_tap_explains_it()
    {
        Forget();
        host = HeadlessHost.Start();
        global::Zarvo.Korvane.TileScreens.Register();
        OptionDataManager.Values["MAX_LEVEL"] = "60";
        // Levels from 4 on need a power of 50, and the player has 20. With three levels cleared,
        // level 4 would be next, so it is the power alone that locks it.
        MapDataManager.InitMapDataList(Enumerable.Range(1, 60).Select(i => (MapPacketData?)new MapPacketData { gid = i, difficulty = 1, size = 13, rewardCoin = 100, needPower = i >= 4 ? 50 : 0, maps = Level(i) }).ToList());
        var data = new UserData();
        data.stageData.maxStage = 3;
        PlayerDataManager.SetInstance(new PlayerDataManager(data) { MainGamePower = () => 20 });
        // This has to follow Forget, which sets the highest power to the maximum, and come before
        // the scene load, so the map sees 20 from its first frame.
        WorldMap.HighestPower = static () => 20;
        Scenes.LoadScene("Dravik_Lobby");
        host.Step(3);
        var map = WorldMap.Instance;
        var four = map.GetLevelBall(4)!;
        Assert.Equal(LevelBallState.Lock, four.State);
        Assert.True(four.cloud.Node.ActiveSelf);
        Assert.True(four.prosperity.Node.ActiveSelf);
        Assert.Equal("20/50", four.prosperityText.Text);
        // Level 5 is short of power too, but the requirement is shown just on the first ball that
        // lacks it.
        Assert.False(map.GetLevelBall(5)!.prosperity.Node.ActiveSelf);
        Assert.False(map.GetLevelBall(3)!.cloud.Node.ActiveSelf);
        four.ClickProsperity();
        Assert.IsType<PopupNotice>(PopupManager.Instance.GetCurrentPopup());
    }

    [Fact]
    public void The_level_list_scrolls_to_its_last_rows_by_wheel_and_by_drag()
    {
        OpenLobby(maxStage: 11, coins: 250);
        var list = PopupManager.Instance.Open<PopupLevelList>(E_Popup.PopupLevelList)!;
        host!.Step(30);
        var centre = host.ScreenPointOf(list.list.view.Node);
        // The pointer is placed over the list first, without a press, because the wheel goes to
        // whatever lies under it.
        host.Pointer.MoveTo(centre, 1, false);
        // Past the first screenful the list's own catcher has moved up with the content; the rows carry on.
        for (int i = 0; i < 200 && !list.list.items.Any(c => c.index == 59); i++) { host.Wheel(-1); host.Step(3); }
        // The loop above gives up after 200 turns, so this check decides whether the last row,
        // index 59 for level 60, was really reached.
        Assert.Contains(list.list.items, c => c.index == 59);
        float bottom = list.list.Offset;
        host.Pointer.Drag(centre, centre + new Vector2(0, -400), 20);
        host.Step(60);
        // The offset grows towards the end of the list, so dragging the content down has to lower
        // it. A margin of 200 for a drag of 400 leaves room for how the drag is taken up.
        Assert.True(list.list.Offset < bottom - 200, $"a drag down moves the list back up (offset {list.list.Offset}, from {bottom})");
    }

    [Fact]
    public void The_level_list_recycles_its_rows_and_marks_what_cannot_be_played()
    {
        OpenLobby(maxStage: 1, coins: 250);
        var list = PopupManager.Instance.Open<PopupLevelList>(E_Popup.PopupLevelList)!;
        host!.Step(2);
        var rows = list.list.items.Cast<LevelBallScrollItem>().ToList();
        // There are fewer cells than levels, which shows that the list does not build a row for
        // each of the 60.
        Assert.True(rows.Count < 60);
        Assert.Equal("001", rows[0].textLevel.Text);
        Assert.False(rows[0].panelLock.ActiveSelf);
        // With level 1 cleared, level 2 is next and playable, so index 2, which is level 3, is the
        // first locked row.
        Assert.True(rows[2].panelLock.ActiveSelf);
        list.list.MoveScrollByIndex(59, MoveScrollIndexType.Center);
        host.Step(2);
        // A jump to the far end reuses the existing cells with new indexes; a higher count would
        // mean that new ones were built.
        Assert.Equal(rows.Count, list.list.items.Count);
        Assert.Contains(list.list.items, c => c.index == 59);
        Assert.Equal("060", ((LevelBallScrollItem)list.list.items.First(c => c.index == 59)).textLevel.Text);
        // An eased move gets there over its duration, recycling on the way; the list answers for its cells.
        float far = list.list.Offset;
        list.list.MoveScrollByIndex(0, true, 0.5f, MoveScrollIndexType.Center);
        // The selected index is the target as soon as the move is asked for, while the offset is
        // still at the far end.
        Assert.Equal(0, list.list.GetSelectedItem());
        host.Step(5);
        // After five frames the list must be strictly between start and target, so neither an
        // instant jump nor a move that never starts would pass.
        Assert.InRange(list.list.Offset, 0.01f, far - 0.01f);
        host.StepSeconds(0.6);
        Assert.Equal(0f, list.list.Offset, 1);
        Assert.Equal(0, list.list.GetScrollItemByIndex(0)!.index);
        // Back at the top, the cells carry the indexes from 0 to one less than their count, so the
        // count itself is the first index without a cell.
        Assert.Null(list.list.GetScrollItemByIndex(list.list.items.Count));
        // The cell's button is given level 2 directly, a level that can be played, so the result
        // does not depend on which row the recycled cell shows now. From the list a level opens in
        // the bet popup.
        rows[0].buttonPlayGame.SetGID(2);
        rows[0].buttonPlayGame.OnClickPlay();
        Assert.IsType<PopupLevelBetStart>(PopupManager.Instance.GetCurrentPopup());
    }
}
