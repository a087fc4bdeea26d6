/*
 * Checks the tile level from its pure arithmetic (tile size, board and bar positions, payout) up
 * to whole levels played by simulated taps, and then the lobby popups reached around a level. The
 * played tests share one path: a map string is built with the kit's Phase and Row, a start helper
 * puts a fresh player and the map into static state and loads the scene on a headless host, Tap
 * drives tiles, and stepping the host lets flights, checks and popups run. Since managers,
 * selection and sound source are static, they are dropped both before a level starts and after a
 * test ends. Assertions read the rules (core), the views on GameManager and the drawn frame, so a
 * change in timing can break a test as surely as a change in rules.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane;
using static Zarvo.Woolstack.Tests.TileTestKit;

namespace Zarvo.Woolstack.Tests;

/// <summary>The tile level screen: layout numbers, the payout, and a level played by taps on the headless host.</summary>
public sealed class TileLevelScreenTests : IDisposable
{
    /// <summary>
    /// Stays null in the tests that only do arithmetic, which is why Dispose calls it
    /// conditionally; a test that starts a level or the lobby sets it, and the helpers then rely on
    /// it being there.
    /// </summary>
    private HeadlessHost? host;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case and disposes it afterwards, so
    /// this is the place where static state is put back. A static that a test changes must be
    /// restored here or in that test's own finally block, or the next test inherits it.
    /// </summary>
    public void Dispose()
    {
        host?.Dispose();
        Forget();
        PlayerDataManager.SetInstance(null);
        GameManager.ForgetSelection();
        // Undoes RecordSounds, whose replacement source would otherwise keep feeding stub clips to
        // later tests and adding to a list nobody reads.
        SoundManager.ClipSource = SoundManager.GeneratedClip;
    }

    /// <summary>
    /// Drops the singletons so the next scene builds new ones instead of finding components that
    /// belonged to a disposed host. It runs at the start of a level as well as in Dispose, because
    /// other test classes may have left instances behind.
    /// </summary>
    private static void Forget()
    {
        // A static field of a generic class exists once per type argument, so clearing one manager
        // leaves the others untouched. A singleton that these tests come to depend on needs a line
        // of its own here.
        MonoSingleton<PopupManager>._instance = null;
        MonoSingleton<ObjectGenerator>._instance = null;
        MonoSingleton<SoundManager>._instance = null;
        MonoSingleton<StaticTasklet>._instance = null;
        MonoSingleton<TaskletHelper>._instance = null;
        MonoSingleton<SceneControlManager>._instance = null;
        MonoSingleton<CoinMainUI>._instance = null;
    }

    // ---- layout

    [Theory]
    [InlineData(0, 0, 19, 7, 900, 1200, 90)]    // wide board, width-limited: 900 / 10
    [InlineData(0, 0, 3, 3, 900, 1200, 144)]    // small board sized as 8 × 8 (225), clamped
    [InlineData(0, 0, 7, 40, 1500, 860, 41.95f)] // tall board, height-limited: 860 / 20.5
    [InlineData(0, 0, 60, 60, 300, 300, 35)]    // huge board clamped to the smallest tile
    public void Tile_size_follows_the_limiting_side_and_the_clamp(float minX, float minY, float maxX, float maxY, float w, float h, float size)
    {
        // The half-unit tolerance covers rounded expectations: 860 / 20.5 is 41.951…, written as
        // 41.95 in the data. Coordinates count half tiles with both ends included, so 0 to 19 is
        // 20 halves, or 10 tiles, and 900 / 10 gives 90. For 0 to 60 the width allows only 300 /
        // 30.5, about 9.8, and the lower clamp lifts it to 35.
        Assert.Equal(size, BoardLayout.TileSize(new Vector2(minX, minY), new Vector2(maxX, maxY), w, h), 0.5f);
    }

    /// <summary>
    /// Pins the placement numbers without a scene. The opposite corners of a 0 to 3 board must
    /// balance around the origin, and a pile's upper levels must shift by 15.5 a level in the
    /// direction given as the second argument.
    /// </summary>
    [Fact]
    public void A_small_board_is_centred_on_its_real_extent_and_piles_step_out_by_direction()
    {
        var min = new Vector2(0, 0);
        var max = new Vector2(3, 3);
        var a = BoardLayout.LocalPos(new TilePos(1, 0, 0), 0, 100, min, max);
        var b = BoardLayout.LocalPos(new TilePos(1, 3, 3), 0, 100, min, max);
        // The added 50 is half of the tile size 100, one coordinate step. With the far corner
        // extended by that step, the midpoint of the two corners has to fall on zero; without it
        // the board would be judged off centre by 25.
        Assert.Equal(Vector2.Zero, (a + b + new Vector2(50, 50)) / 2, new Vec2Eq());
        var baseSpot = BoardLayout.LocalPos(new TilePos(1, 2, 2, 0), 3, 100, min, max);
        // Level 2 moves by two steps of 15.5, hence 31, and direction 3 moves it down. The next
        // three lines use level 1 and expect a single step: direction 2 to the right, 4 to the
        // left, 9 up.
        Assert.Equal(baseSpot.Y - 31, BoardLayout.LocalPos(new TilePos(1, 2, 2, 2), 3, 100, min, max).Y, 0.001f);
        Assert.Equal(baseSpot.X + 15.5f, BoardLayout.LocalPos(new TilePos(1, 2, 2, 1), 2, 100, min, max).X, 0.001f);
        Assert.Equal(baseSpot.X - 15.5f, BoardLayout.LocalPos(new TilePos(1, 2, 2, 1), 4, 100, min, max).X, 0.001f);
        Assert.Equal(baseSpot.Y + 15.5f, BoardLayout.LocalPos(new TilePos(1, 2, 2, 1), 9, 100, min, max).Y, 0.001f);
        // Bar slots are laid out along x only; slot 3 at 495 fits a spacing of 165 from slot 0 at
        // zero, the position the re-aiming test further down expects for the last tile left.
        Assert.Equal(new Vector2(495, 0), BoardLayout.StockPos(3));
        // Three appended 0.8 tile apart; after a removal the two left are laid out 0.9 apart.
        Assert.Equal([0f, 80f, 160f], [BoardLayout.RowAppendX(100, 0), BoardLayout.RowAppendX(100, 1), BoardLayout.RowAppendX(100, 2)]);
        Assert.Equal([0f, 90f], [BoardLayout.RowLayoutX(100, 0), BoardLayout.RowLayoutX(100, 1)]);
    }

    /// <summary>
    /// Lets Assert.Equal compare vectors within a hundredth of a unit, so float rounding in the
    /// layout sums does not fail the test.
    /// </summary>
    private sealed class Vec2Eq : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.01f;
        /// <summary>
        /// Vectors that count as equal must share a hash, and with a distance tolerance no hash
        /// built from the components could promise that. A constant keeps the contract.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    // ---- payout in whole coins

    [Theory]
    [InlineData(300, 150, 37, 487)]   // bet 3 on 100 coins, 2 stars at 150 %, 37 gathered
    [InlineData(50, 120, 0, 60)]      // 120 % of 50 is 60 whole coins (single precision would pay 59)
    [InlineData(50, 30, 0, 15)]
    [InlineData(0, 100, 12, 12)]
    public void The_level_pays_the_stake_times_the_bonus_in_whole_coins(int stake, int rate, int gathered, int pays) =>
        Assert.Equal(pays, GameManager.LevelPayout(stake, rate, gathered));

    /// <summary>
    /// Covers both ways a map gets selected. Setting selectedMap directly leaves no bet, and the
    /// stake is then 40 × 1; SelectMap with a bet of 3 gives 40 × 3 = 120.
    /// </summary>
    [Fact]
    public void Without_a_bet_the_stake_counts_the_bet_as_one()
    {
        // A bet left in static state by an earlier test would multiply the first result, so the
        // selection is emptied first.
        GameManager.ForgetSelection();
        GameManager.selectedMap = new MapPacketData { gid = 5, rewardCoin = 40 };
        Assert.Equal(40, GameManager.GetBattingCoin());
        GameManager.SelectMap(new MapPacketData { gid = 5, rewardCoin = 40 }, 3);
        Assert.Equal(120, GameManager.GetBattingCoin());
    }

    // ---- a level on the headless host

    private static readonly string NineTiles = Phase("1,1,1", Row(9));

    /// <summary>
    /// Starts a level for a brand-new player at bet 1 with a reward of 100 and returns once the
    /// board accepts touches. Loading the scene passes only its name, so the player and the map
    /// must be in static state before that call. The gid matters to callers: tests that use the
    /// default later look up stage 7.
    /// </summary>
    private GameManager StartLevel(string maps, int gid = 7)
    {
        Forget();
        host = HeadlessHost.Start();
        TileScreens.Register();
        PlayerDataManager.SetInstance(new PlayerDataManager(new UserData()));
        GameManager.SelectMap(new MapPacketData { gid = gid, difficulty = 1, size = 13, rewardCoin = 100, maps = maps }, 1);
        Scenes.LoadScene("Dravik_Game");
        // Waiting for the raycaster rather than a fixed number of frames means a caller can tap at
        // once; taps sent before the board takes touches would be lost. The limit turns a level
        // that never opens into a failure with a message instead of a hang.
        host.StepUntil(() => GameManager.Instance is { raycaster: true }, 300, "the level takes touches");
        return GameManager.Instance!;
    }

    /// <summary>A real tap at the tile's screen point, through the camera of the level's screen.</summary>
    private void Tap(GameManager gm, TilePos pos)
    {
        // The tile must still be on the board, since the view is looked up by position at the
        // moment of the tap and a missing one throws. The four steps afterwards let the tap be
        // handled and the flight begin, but do not wait for it to land; a test that needs the tile
        // settled steps further itself.
        var node = gm.GetGameTile(pos)!.Node;
        var cam = node.GetComponentInParent<UiRoot>()!.UiCamera!;
        var s = cam.WorldToScreenPoint(node.Position);
        host!.Pointer.Tap(new Vector2(s.X, s.Y));
        host.Step(4);
    }

    /// <summary>
    /// Plays a full win. Nine tiles in three groups: A, B, A fill three slots and leave six on the
    /// board, the third A completes a triple and leaves the lone B, and the remaining two Bs and
    /// three Cs empty the board.
    /// </summary>
    [Fact]
    public void Tapped_tiles_fly_to_the_bar_a_triple_pops_and_a_cleared_board_opens_the_won_view()
    {
        var gm = StartLevel(NineTiles);
        var core = gm.core;
        // A new record keeps the bar "up"; the level lays it under the board and flies to it with the down timings.
        Assert.False(PlayerDataManager.Instance.IsTileStockDirUp());
        int coinsBefore = PlayerDataManager.Instance.GetCoinAmount();
        Assert.Equal(9, gm.gameTiles.Count);
        Assert.All(gm.gameTiles.Values, t => Assert.False(t.IsCoveredLook));
        // The positions are copied into lists before the first tap because the core's map loses
        // entries as tiles are taken. The groups are read from the map instead of assumed, so the
        // test does not depend on how the kinds were dealt to the places.
        var byGroup = core.map.GroupBy(kv => kv.Value.group).Select(g => g.Select(kv => kv.Key).ToList()).ToList();
        // Two of a kind wait in the bar, views in slot order.
        Tap(gm, byGroup[0][0]);
        Tap(gm, byGroup[1][0]);
        Tap(gm, byGroup[0][1]);
        Assert.Equal(3, gm.stockedTile.Count);
        Assert.Equal(core.stockedTiles.Select(s => s.id), gm.stockedTile.Select(v => v.GetID()));
        Assert.Equal(6, gm.gameTiles.Count);
        Tap(gm, byGroup[0][2]);
        host!.StepSeconds(2);
        Assert.Single(gm.stockedTile);
        foreach (var pos in byGroup[1].Skip(1).Concat(byGroup[2])) Tap(gm, pos);
        host.StepSeconds(2);
        var popup = PopupManager.Instance.GetCurrentPopup() as PopupInGameClear;
        Assert.NotNull(popup);
        Assert.False(popup!.isFail);
        AssertButtonsApart(popup);
        var pd = PlayerDataManager.Instance;
        Assert.Equal(7, pd.GetMaxStage());
        // The clear's coins are kept when the popup opens; the count-up only shows them.
        int gained = pd.GetCoinAmount() - coinsBefore;
        // Only a lower bound: the stake of 100 is certain, while gathered coins and the star bonus
        // can add to it. The exact gain is measured from the player's record and then compared
        // with the text the popup ends on.
        Assert.True(gained >= 100);
        host.StepSeconds(2);
        Assert.Equal("x" + gained.ToString(System.Globalization.CultureInfo.InvariantCulture), popup.CoinText);
    }

    /// <summary>
    /// Inspects drawn rectangles frame by frame, because the fault it guards against, a coin
    /// passing over the number, shows only during the flight and leaves no trace in the final
    /// state.
    /// </summary>
    [Fact]
    public void The_won_coins_fly_from_the_tables_coin_to_the_counter_clear_of_the_count()
    {
        var gm = StartLevel(Phase("1", Row(3)));
        // The keys are copied first since a tap removes its tile from the map, and changing a
        // dictionary's contents while walking it can throw.
        foreach (var pos in gm.core.map.Keys.ToList()) Tap(gm, pos);
        host!.StepUntil(() => PopupManager.Instance.GetCurrentPopup() is PopupInGameClear, 300, "the won view");
        // The last triple's coins may still be on their way to the level's bank; the win's own coins start later.
        var earlier = new HashSet<SceneNode>();
        // Nodes of coins already visible when the popup opens are remembered and left out later. A
        // node in this set stays excluded for the entire watch, even if it is drawn again.
        foreach (var it in host.Frame.Items)
            if (it.Source?.GetComponent<CurrencyObject>() is { icon.Alpha: > 0 }) earlier.Add(it.Source);
        int framesWithCoins = 0;
        for (int f = 0; f < 200; f++)
        {
            host.Step(1);
            RectF? count = null;
            var coins = new List<RectF>();
            foreach (var it in host.Frame.Items)
            {
                if (it.Source is not { } node) continue;
                // The count is found by node name and parent name, Coins under RewardTable, so
                // renaming either leaves it null. No frame would then be compared, and the check
                // after the loop would fail.
                if (node.Name == "Coins" && it.Kind == DrawKind.Text && node.Parent?.Name == "RewardTable") count = it.ScreenRect;
                else if (node.GetComponent<CurrencyObject>() is { icon.Alpha: > 0 } && !earlier.Contains(node) && it.Kind != DrawKind.Text) coins.Add(it.ScreenRect);
            }
            // A frame counts only when the number and at least one new coin are both drawn. The
            // total is asserted after the loop, so the test cannot pass merely because there was
            // nothing to compare.
            if (count is not { } c || coins.Count == 0) continue;
            framesWithCoins++;
            foreach (var coin in coins) Assert.False(coin.Overlaps(c), $"a flying coin {coin} crosses the count {c} in frame {f}");
        }
        Assert.True(framesWithCoins > 5, "the won coins were seen flying");
    }

    /// <summary>The result's shown buttons stand apart in its bottom row; one left alone stands in the middle.</summary>
    private static void AssertButtonsApart(PopupInGameClear popup)
    {
        // Visibility is taken from the whole hierarchy, so a button under a hidden parent does not
        // count as shown. The lobby button must be among those left, whatever the result was.
        var shown = new[] { popup.nextStageBtn, popup.reviveBtn, popup.lobbyBtn }.Where(b => b.Node.ActiveInHierarchy).ToList();
        Assert.Contains(popup.lobbyBtn, shown);
        var xs = shown.Select(b => b.Node.LocalPosition.X).ToList();
        Assert.Equal(xs.Count, xs.Distinct().Count());
        if (shown.Count == 1) Assert.Equal(0f, xs[0]);
        // The row is measured from the window's centre: half the height down to the bottom edge,
        // then 115 up.
        Assert.All(shown, b => Assert.Equal(-PopupInGameClear.Height / 2f + 115, b.Node.LocalPosition.Y));
    }

    [Fact]
    public void A_second_win_of_a_level_offers_only_the_lobby_in_the_middle()
    {
        var gm = StartLevel(Phase("1", Row(3)));
        // Writing one earlier clear into the player's record before the win makes this the second
        // one. It has to happen before the last tap, as the result popup is built from the record
        // when the level ends.
        PlayerDataManager.Instance.userData.stageData.clearedLevelPlayCount[gm.core.gid] = 1;
        foreach (var pos in gm.core.map.Keys.ToList()) Tap(gm, pos);
        host!.StepSeconds(2);
        var won = Assert.IsType<PopupInGameClear>(PopupManager.Instance.GetCurrentPopup());
        Assert.False(won.ButtonNext.ActiveSelf);
        Assert.Equal(0f, won.lobbyBtn.Node.LocalPosition.X);
        AssertButtonsApart(won);
    }

    /// <summary>Records the effects the mini-game asks for, in order (each key is asked once per sound manager).</summary>
    private static List<string> RecordSounds()
    {
        // Call this before StartLevel. The source is static and a new level gets a new sound
        // manager, so clips requested while the scene loads are caught as well. The clip handed
        // back is 441 silent samples at 44100 Hz, which is 10 ms, enough to be a valid clip.
        var asked = new List<string>();
        SoundManager.ClipSource = n => { asked.Add(n); return AudioClip.FromPcm(n, new float[441], 1, 44100); };
        return asked;
    }

    [Fact]
    public void A_won_levels_stars_light_one_after_another_and_the_grades_sound_follows_the_last()
    {
        var asked = RecordSounds();
        var gm = StartLevel(Phase("1", Row(3)));
        foreach (var pos in gm.core.map.Keys.ToList()) Tap(gm, pos);
        // Stops on the step in which the popup first appears, so the first star can be seen lit
        // while the third is still off. A fixed wait could overshoot, as 0.3 seconds later the
        // whole row is on.
        host!.StepUntil(() => PopupManager.Instance.GetCurrentPopup() is PopupInGameClear, 300, "the won view");
        var won = (PopupInGameClear)PopupManager.Instance.GetCurrentPopup()!;
        // A level without star points is graded three stars.
        Assert.Equal(3, won.clearStar);
        Assert.Equal(StarRow.On, won.stars[0].Color);
        Assert.Equal(StarRow.Off, won.stars[2].Color);
        Assert.DoesNotContain("zm_clear_get_3_star", asked);
        host.StepSeconds(0.3);
        Assert.All(won.stars, st => Assert.Equal(StarRow.On, st.Color));
        Assert.Contains("zm_clear_get_3_star", asked);
        Assert.DoesNotContain("zm_clear_get_1_star", asked);
        // Each star sounded its own note as it lit, in order.
        var notes = new[] { "kv_zrn_result_popup_star_01", "kv_zrn_result_popup_star_02", "kv_zrn_result_popup_star_03" };
        // Filtering keeps the order of the requests, so this one comparison proves that the three
        // notes were asked for, once each and in sequence, whatever other sounds came between
        // them.
        Assert.Equal(notes, asked.Where(notes.Contains));
    }

    /// <summary>
    /// Grades outside 1 to 3 have no sound: 0 stands for no star and 4 lies past the top, and both
    /// must give null rather than the nearest grade's sound.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(1, E_SFX.zm_clear_get_1_star)]
    [InlineData(2, E_SFX.zm_clear_get_2_star)]
    [InlineData(3, E_SFX.zm_clear_get_3_star)]
    [InlineData(4, null)]
    public void Each_grade_has_its_own_star_sound(int stars, E_SFX? sound) => Assert.Equal(sound, PopupInGameClear.StarSound(stars));

    /// <summary>
    /// Follows a loss from the full bar to the revive. The waits are tied to the popups: 1.2
    /// seconds after the seventh tap the message is up, and two seconds later the lost view has
    /// taken its place.
    /// </summary>
    [Fact]
    public void A_full_bar_shows_its_message_then_the_lost_view_and_a_revive_lifts_three_tiles_to_the_table()
    {
        var asked = RecordSounds();
        // Twelve tiles side by side in one row, x from 0 to 22 in steps of 2, the width of a tile,
        // so none covers another and they can be tapped in whatever order the test likes.
        var tiles = Enumerable.Range(0, 12).Select(i => $"1:{2 * i}:0:0").ToArray();
        var gm = StartLevel(Phase("1,1,1,1", tiles));
        var core = gm.core;
        var byGroup = core.map.GroupBy(kv => kv.Value.group).Select(g => g.Select(kv => kv.Key).ToList()).ToList();
        // Two tiles from each of three groups and one from the fourth: 2 + 2 + 2 + 1 fills seven
        // slots without completing a triple. A third tile of one kind would clear space and the
        // bar would not fill.
        var seven = new[] { byGroup[0][0], byGroup[0][1], byGroup[1][0], byGroup[1][1], byGroup[2][0], byGroup[2][1], byGroup[3][0] };
        foreach (var p in seven) Tap(gm, p);
        host!.StepSeconds(1.2);
        Assert.IsType<PopupFullBlockMsg>(PopupManager.Instance.GetCurrentPopup());
        // The level's alert and the message's own sound both go off as the bar fills.
        Assert.Contains("zm_block_full_alert", asked);
        Assert.Contains("kv_zrn_block_full_alert", asked);
        // Neither the back key nor the back block closes the message.
        PopupManager.Instance.OnBackKey(null);
        PopupManager.Instance.CloseByBackBlock();
        Assert.IsType<PopupFullBlockMsg>(PopupManager.Instance.GetCurrentPopup());
        host.StepSeconds(2);
        var lost = Assert.IsType<PopupInGameClear>(PopupManager.Instance.GetCurrentPopup());
        Assert.True(lost.isFail);
        AssertButtonsApart(lost);
        int coins = PlayerDataManager.Instance.GetCoinAmount();
        // A loss credits no coins, so its view shows no coin count to look like a reward.
        host.StepSeconds(2);
        Assert.False(lost.rewardTable.ActiveInHierarchy);
        Assert.Equal(coins, PlayerDataManager.Instance.GetCoinAmount());
        PlayerDataManager.Instance.AddItem(GameItemType.STOCK_OVER, 1);
        // Read after the gift, so items a new player may already own do not upset the count; one
        // less afterwards means exactly one was spent by the two calls.
        int owned = PlayerDataManager.Instance.GetItemCount(GameItemType.STOCK_OVER);
        // A second tap while the popup closes uses nothing more.
        lost.Revive();
        lost.Revive();
        host.StepSeconds(1);
        Assert.Equal(owned - 1, PlayerDataManager.Instance.GetItemCount(GameItemType.STOCK_OVER));
        Assert.Equal(coins, PlayerDataManager.Instance.GetCoinAmount());
        Assert.Equal(1, gm.reviveCount);
        // Three of the seven bar tiles are lifted to the table and four stay. With the coin amount
        // unchanged too, this shows that the owned item paid for the revive.
        Assert.Equal(3, gm.tableOverTiles.Count);
        Assert.Equal(4, gm.stockedTile.Count);
        Assert.Null(PopupManager.Instance.GetCurrentPopup());
    }

    /// <summary>
    /// Time and pending triple checks have to stand still during a pause and carry on afterwards.
    /// The opening tap is needed on both counts: a level not yet started by a touch ignores the
    /// pause, and the tap gives the core something to check.
    /// </summary>
    [Fact]
    public void Escape_opens_the_pause_which_stops_the_clock_and_a_second_escape_resumes()
    {
        var gm = StartLevel(NineTiles);
        var first = gm.core.map.Keys.First(p => gm.core.IsRemoveAbleTile(p));
        Tap(gm, first);
        host!.Press(Key.Escape);
        host.Step();
        // The key is released and a step is run so that the second press later reads as a new
        // press and not as the first one still held.
        host.Release(Key.Escape);
        host.Step();
        Assert.IsType<PopupGamePause>(PopupManager.Instance.GetCurrentPopup());
        Assert.True(gm.core.IsPause());
        float t = gm.core.GetGameTime();
        int pending = gm.core.PendingCheckCount;
        host.StepSeconds(2);
        Assert.Equal(t, gm.core.GetGameTime());
        // Two seconds is longer than a check normally waits, so an unchanged count means the
        // checks are frozen and not just slow. After the resume the same length of time brings the
        // count to zero.
        Assert.Equal(pending, gm.core.PendingCheckCount);
        host.Press(Key.Escape);
        host.Step();
        host.Release(Key.Escape);
        host.StepSeconds(2);
        Assert.Null(PopupManager.Instance.GetCurrentPopup());
        Assert.False(gm.core.IsPause());
        Assert.Equal(0, gm.core.PendingCheckCount);
    }

    [Fact]
    public void Two_quick_exits_load_the_lobby_once_and_leave_nothing_running()
    {
        var gm = StartLevel(NineTiles);
        var first = gm.core.map.Keys.First(p => gm.core.IsRemoveAbleTile(p));
        Tap(gm, first);
        int loads = 0;
        var load = SceneControlManager.LoadEngineScene;
        // Counts scene loads and still performs them. It is installed after the level has started,
        // so the level's own load is not counted, and the finally block puts the static delegate
        // back even when an assertion fails.
        SceneControlManager.LoadEngineScene = name => { loads++; return load(name); };
        try
        {
            var core = gm.core;
            gm.GameExit(false);
            gm.GameExit(false);
            // Checked straight after the exits, before a step is run: the pending triple checks
            // must be cancelled by the exit itself, not later when the scene is torn down. The
            // core is kept in a local because the GameManager is gone by the end.
            Assert.Equal(0, core.PendingCheckCount);
            host!.StepUntil(() => !SceneControlManager.Instance.IsLoading, 300, "the lobby");
            Assert.Equal(1, loads);
            Assert.Null(GameManager.Instance);
            Assert.IsType<SceneLobby>(SceneControlManager.Instance.currentScene);
        }
        finally { SceneControlManager.LoadEngineScene = load; }
    }

    [Fact]
    public void A_level_that_cannot_be_played_shows_a_notice_and_goes_back_to_the_lobby()
    {
        var gm = StartLevelUnchecked("broken");
        Assert.True(gm.LeftUnplayable);
        var notice = Assert.IsType<PopupNotice>(PopupManager.Instance.GetCurrentPopup());
        // Closing the notice is what sends the player back, so the lobby is awaited only after
        // this call.
        notice.OnPopupClose();
        host!.StepUntil(() => SceneControlManager.Instance.currentScene is SceneLobby, 300, "the lobby");
    }

    /// <summary>
    /// Does what StartLevel does for a map that cannot be read, but waits for the refusal instead
    /// of for touches, which a refused level does not open. It returns the manager while the notice
    /// is still up.
    /// </summary>
    private GameManager StartLevelUnchecked(string maps)
    {
        Forget();
        host = HeadlessHost.Start();
        TileScreens.Register();
        PlayerDataManager.SetInstance(new PlayerDataManager(new UserData()));
        GameManager.SelectMap(new MapPacketData { gid = 3, rewardCoin = 10, maps = maps }, 1);
        Scenes.LoadScene("Dravik_Game");
        host.StepUntil(() => GameManager.Instance is { LeftUnplayable: true }, 120, "the level refused");
        return GameManager.Instance!;
    }

    /// <summary>
    /// Fires the core's events directly with a position and an id that the nine-tile board does not
    /// have. The handlers must ignore a missing view; the few steps afterwards give delayed work a
    /// chance to fail before the counts are compared.
    /// </summary>
    [Fact]
    public void Events_for_places_without_a_view_change_nothing()
    {
        var gm = StartLevel(NineTiles);
        var core = gm.core;
        var nowhere = new TilePos(3, 40, 40);
        int tiles = gm.gameTiles.Count;
        core.tileRemoveAbleEvent.Invoke(nowhere);
        core.tileDisappearEvent.Invoke(nowhere);
        core.removeAbleTileEvent.Invoke([nowhere]);
        core.tileMoveEvent.Invoke(nowhere, new TilePos(3, 42, 40));
        core.removeStockOverTileEvent.Invoke(new StockedTileData(999, new TileData(1, 0), nowhere));
        core.matchStockTileEvent.Invoke([new StockedTileData(999, new TileData(1, 0), nowhere)]);
        host!.Step(3);
        Assert.Equal(tiles, gm.gameTiles.Count);
        Assert.Empty(gm.stockedTile);
        Assert.Empty(gm.tableOverTiles);
    }

    /// <summary>
    /// The bar goes from A B to A A B to A A A B, so the B view is pushed from slot 1 to slot 2 and
    /// further while it is still in the air. Once the triple has gone it is the only view left and
    /// must end at slot 0, where x is zero.
    /// </summary>
    [Fact]
    public void A_bar_tile_still_flying_in_is_re_aimed_and_the_triple_waits_for_the_flight()
    {
        var gm = StartLevel(NineTiles);
        var core = gm.core;
        var byGroup = core.map.GroupBy(kv => kv.Value.group).Select(g => g.Select(kv => kv.Key).ToList()).ToList();
        Tap(gm, byGroup[0][0]);
        Tap(gm, byGroup[1][0]);
        var second = gm.stockedTile[1];
        Assert.Equal(BoardLayout.StockPos(1).X, second.goalPos.X);
        float started = second.moveStartTime;
        // A tile of the first group slips in before it: the flying tile turns to the next slot, its start kept.
        Tap(gm, byGroup[0][1]);
        Assert.Equal(BoardLayout.StockPos(2).X, second.goalPos.X);
        Assert.True(second.isMoving && !second.isStockComplete);
        // An unchanged start time means the flight was bent towards a new goal, not begun again; a
        // restart with each new tile would delay its arrival, and the check that waits for it,
        // again and again.
        Assert.Equal(started, second.moveStartTime);
        Tap(gm, byGroup[0][2]);
        // The triple is checked once the last tile's flight (at least 0.8 s) is over, not before.
        host!.StepSeconds(0.5);
        Assert.Equal(4, gm.stockedTile.Count);
        host.StepSeconds(1.5);
        Assert.Single(gm.stockedTile);
        Assert.Same(second, gm.stockedTile[0]);
        Assert.Equal(0, second.goalPos.X);
    }

    [Fact]
    public void Covered_tiles_are_grey_a_covered_pile_shows_its_back_and_piled_free_tiles_are_revealed_before_touches()
    {
        // A pile of two at (0,0) fanned downwards, a loose tile under a second-floor tile, and free tiles beside.
        var maps = Phase(2, -1, "1,1", "1:0:0:0:0:3", "1:0:0:0:1:3", "1:6:0:0", "2:6:0:0", "1:10:0:0", "1:14:0:0");
        Forget();
        host = HeadlessHost.Start();
        TileScreens.Register();
        PlayerDataManager.SetInstance(new PlayerDataManager(new UserData()));
        GameManager.SelectMap(new MapPacketData { gid = 9, rewardCoin = 10, maps = maps }, 1);
        Scenes.LoadScene("Dravik_Game");
        // StartLevel cannot be used here because it returns only when touches are allowed, and the
        // state to be examined is the one before the reveal. Waiting for six views stops as soon
        // as the board is dealt.
        host.StepUntil(() => GameManager.Instance is { gameTiles.Count: 6 }, 60, "the board");
        var gm = GameManager.Instance!;
        var pileTop = gm.GetGameTile(new TilePos(1, 0, 0, 1))!;
        var pileBase = gm.GetGameTile(new TilePos(1, 0, 0, 0))!;
        var underFloor = gm.GetGameTile(new TilePos(1, 6, 0))!;
        // The two kinds of covering look different: a tile beneath its own pile shows the back
        // with its picture switched off, while one under a higher floor keeps its picture and is
        // only greyed.
        Assert.Equal(TileArt.Back, pileBase.imageBack.SpriteName);
        Assert.False(pileBase.root.ActiveSelf);
        Assert.True(underFloor.IsCoveredLook);
        Assert.True(underFloor.root.ActiveSelf);
        Assert.Equal(BoardLayout.LocalPos(new TilePos(1, 0, 0), 3, gm.tileSize, gm.core.minPos, gm.core.maxPos).Y - 15.5f,
            BoardLayout.LocalPos(new TilePos(1, 0, 0, 1), 3, gm.tileSize, gm.core.minPos, gm.core.maxPos).Y, 0.01f);
        // The free top of the pile hides its picture and the board takes no touch until the reveal is over.
        Assert.False(pileTop.root.ActiveSelf);
        Assert.False(gm.raycaster);
        host.StepSeconds(1);
        var reel = pileTop.Node.Children.Select(c => c.GetComponent<GameRandomScroll>()).Single(r => r is not null)!;
        Assert.True(reel.IsRolling);
        Assert.False(gm.raycaster);
        // The rolling pictures reach the window: drawn over the pile, clipped to the tile, in most frames of the roll.
        int drawnFrames = 0;
        // Looks for the reel in twelve successive frames. In the draw list a later item lies on
        // top, so a reel picture must come after the tile's own item, and its clip must be
        // non-empty with its centre on the tile. The break counts a frame once however many
        // pictures it holds.
        for (int k = 0; k < 12; k++)
        {
            host.Step(1);
            var frame = host.Frame;
            int tileAt = -1;
            for (int i = 0; i < frame.Items.Count; i++)
            {
                var it = frame.Items[i];
                if (it.Source == pileTop.Node) tileAt = i;
                if (it.Source is not { } src || !src.IsChildOf(reel.Node)) continue;
                Assert.True(tileAt >= 0 && i > tileAt, $"reel picture {i} drawn before its tile {tileAt}");
                Assert.Contains(it.SpriteName, reel.childs.Select(c => c.SpriteName));
                var clip = Assert.NotNull(it.Clip);
                Assert.True(clip.Width > 0 && clip.Height > 0 && frame.Items[tileAt].ScreenRect.Contains(clip.Center), $"clip {clip}");
                drawnFrames++;
                break;
            }
        }
        // Eight of twelve leaves room for frames in which no rolling picture falls inside the
        // clip, yet still fails if the reel is rolling without being drawn.
        Assert.True(drawnFrames >= 8, $"the reel was drawn in {drawnFrames} of 12 frames");
        host.StepSeconds(1.5);
        Assert.True(gm.raycaster);
        host.StepSeconds(0.5);
        Assert.True(pileTop.root.ActiveSelf);
        Assert.False(reel.Node.ActiveSelf);
    }

    /// <summary>
    /// A restart must clear what belongs to the run (bar, revives, used items) and keep what
    /// belongs to the player (coins, bet), while the play count of stage 7 goes from 1 to 2. The
    /// revive and item counts are set by hand first, so that the zeros afterwards mean something.
    /// </summary>
    [Fact]
    public void A_restart_replays_the_level_for_free_with_a_fresh_bar_and_counts_one_more_play()
    {
        var gm = StartLevel(NineTiles);
        var pd = PlayerDataManager.Instance;
        int coins = pd.GetCoinAmount();
        Tap(gm, gm.core.map.Keys.First(p => gm.core.IsRemoveAbleTile(p)));
        gm.AddUsedItemCount(GameItemType.UNDO);
        gm.reviveCount = 2;
        Assert.Equal(1, pd.GetStagePlayCount(7));
        gm.RestartGame();
        host!.Step(2);
        Assert.Empty(gm.stockedTile);
        Assert.Equal(9, gm.gameTiles.Count);
        Assert.Equal(0, gm.reviveCount);
        Assert.Equal(0, gm.GetUsedItemCount(GameItemType.UNDO));
        Assert.Equal(2, pd.GetStagePlayCount(7));
        Assert.Equal(coins, pd.GetCoinAmount());
        Assert.Equal(1, GameManager.CurrentBettingLevel);
    }

    [Fact]
    public void The_level_holds_the_combo_displays_hidden_resets_the_serial_strip_each_start_and_starts_combo_gains_at_the_panel()
    {
        var gm = StartLevel(NineTiles);
        Assert.NotNull(gm.comboList);
        Assert.NotNull(gm.serialStock);
        var panel = gm.match3Combo!;
        Assert.False(panel.Node.ActiveSelf);
        // A combo's gains leave from the panel's reward point, a gold bonus's from its centre, a match's from the board.
        Assert.Equal(panel.GetRewardScreenPos(), gm.GainStartWorld(AchiveCoinType.Combo));
        Assert.Equal(panel.GetCenterScreenPos(), gm.GainStartWorld(AchiveCoinType.GoldBonus));
        // Without this, the two comparisons above could both hold while the panel returned a
        // single point for everything.
        Assert.NotEqual(panel.GetRewardScreenPos(), panel.GetCenterScreenPos());
        Assert.Equal(gm.GainStartWorld(), gm.GainStartWorld(AchiveCoinType.StockMatch));
        int bank = CoinMainUI.Instance.bank.nowCoinCnt;
        gm.core.AddCoin(AchiveCoinType.Combo, 15, 3);
        Assert.Equal(bank + 15, CoinMainUI.Instance.bank.nowCoinCnt);
        // A series left over from the last run is gone when the level starts again.
        gm.serialStock!.SerialStock(5, 2);
        // Confirms that a series really was running before the restart; otherwise the -1 and 0
        // expected afterwards could simply be the values the strip began with.
        Assert.Equal(5, gm.serialStock.nowStockGroupNo);
        gm.RestartGame();
        host!.Step(2);
        Assert.Equal(-1, gm.serialStock.nowStockGroupNo);
        Assert.Equal(0, gm.serialStock.serialStockCount);
        Assert.False(panel.Node.ActiveSelf);
    }

    /// <summary>
    /// Single fails on two draws as well as on none, so it catches a bar that is built or
    /// registered twice, where the copies would lie exactly on top of each other and look right on
    /// screen.
    /// </summary>
    [Fact]
    public void The_coin_bar_draws_each_of_its_widgets_once()
    {
        Forget();
        host = HeadlessHost.Start();
        TileScreens.Register();
        PlayerDataManager.SetInstance(new PlayerDataManager(new UserData()));
        Scenes.LoadScene("Dravik_Lobby");
        host.Step(3);
        var bar = CoinMainUI.Instance;
        Assert.True(bar.coinUIObj.ActiveInHierarchy);
        Assert.Single(host.Frame.For(bar.coinUIObj));          // the counter's frame
        Assert.Single(host.Frame.For(bar.coinText.Node));      // its number
        Assert.Single(host.Frame.For(bar.coinEffectTarget));   // its coin
    }

    /// <summary>
    /// Goes in through real taps on the option popup's buttons, then checks the way back: after a
    /// list is closed, the very same options instance must be on top again, not a newly opened one.
    /// </summary>
    [Fact]
    public void The_lobby_options_open_each_skin_list_over_themselves()
    {
        Forget();
        host = HeadlessHost.Start();
        TileScreens.Register();
        PlayerDataManager.SetInstance(new PlayerDataManager(new UserData()));
        Scenes.LoadScene("Dravik_Lobby");
        host.Step(3);
        var options = PopupManager.Instance.Open<PopupLobbyOption>(E_Popup.PopupLobbyOption)!;
        host.Step(2);

        host.TapOn(options.TileArtsButton!.Node);
        host.Step(2);
        Assert.IsType<PopupSelectTileArt>(PopupManager.Instance.GetCurrentPopup());
        PopupManager.Instance.GetCurrentPopup()!.OnPopupClose();
        host.StepSeconds(0.5);
        Assert.Same(options, PopupManager.Instance.GetCurrentPopup());

        host.TapOn(options.BackgroundsButton!.Node);
        host.Step(2);
        Assert.IsType<PopupSelectBackground>(PopupManager.Instance.GetCurrentPopup());
        // Over another popup the options' way in opens nothing more.
        PopupLobbyOption.OpenSkinList(LobbyExtras.SelectTileArt);
        // The call is made while the background list is on top. The popup in front must still be
        // that list, which shows that the entry works only from the options popup itself.
        Assert.IsType<PopupSelectBackground>(PopupManager.Instance.GetCurrentPopup());
    }

    [Fact]
    public void Escape_in_the_lobby_closes_its_top_popup_else_leads_home_as_the_way_home_does()
    {
        Forget();
        host = HeadlessHost.Start();
        TileScreens.Register();
        PlayerDataManager.SetInstance(new PlayerDataManager(new UserData()));
        Scenes.LoadScene("Dravik_Lobby");
        host.Step(3);
        // One complete key stroke: pressed for a step, released, then half a second for a popup to
        // finish closing. The release lets the next call count as a new press.
        void Escape() { host.Press(Key.Escape); host.Step(); host.Release(Key.Escape); host.StepSeconds(0.5); }
        // The flag is static and shared with the main game, so its value is kept and restored in
        // the finally block.
        bool held = Game.IsOpenBackButton;
        try
        {
            Game.IsOpenBackButton = true;                   // as entered from the main game
            // With a popup of the lobby's open, the back key closes it and the lobby stays.
            PopupManager.Instance.Open(E_Popup.PopupLobbyOption);
            host.Step(2);
            Assert.NotNull(PopupManager.Instance.GetCurrentPopup());
            Escape();
            Assert.Null(PopupManager.Instance.GetCurrentPopup());
            Assert.True(Game.IsOpenBackButton);
            // With none, it takes the way home, which hands the back key back to the camp; nothing quits.
            Escape();
            Assert.False(Game.IsOpenBackButton);
            Assert.Null(PopupManager.Instance.GetCurrentPopup());
            Assert.False(host.Engine.HasQuit);
        }
        finally { Game.IsOpenBackButton = held; }
    }

    /// <summary>
    /// Follows a gold tile's count through its life. The map deals three gold tiles and three plain
    /// ones; tapping a plain one takes one from each gold count and sets off the sparkle, and the
    /// remaining count is handed over when the gold tile is tapped itself.
    /// </summary>
    [Fact]
    public void A_free_gold_tile_counts_down_as_other_tiles_go_to_the_bar_and_pausing_before_the_first_touch_does_nothing()
    {
        var gm = StartLevel(Phase(1, 1, "1,1", Row(6)));
        var core = gm.core;
        Assert.False(core.IsGameStart());
        gm.PauseGame(true);
        Assert.False(core.IsPause());
        var golds = gm.gameTiles.Values.OfType<GameGoldTile>().ToList();
        Assert.Equal(3, golds.Count);
        Assert.All(golds, g => Assert.Equal(GameSettings.goldTileCount, g.goldCnt));
        Assert.Equal(TileArt.Gold, golds[0].imageArt.SpriteName);
        // A full gold tile is dealt without a sparkle; each drop from four down gives one, which then fades away.
        Assert.All(golds, g => Assert.False(g.piece.IsSparkling));
        var plain = gm.gameTiles.Values.First(v => v is not GameGoldTile).pos;
        Tap(gm, plain);
        Assert.All(golds, g => Assert.Equal(GameSettings.goldTileCount - 1, g.goldCnt));
        Assert.All(golds, g => Assert.True(g.piece.IsSparkling && g.piece.eff.Node.ActiveInHierarchy));
        host!.StepSeconds(GameTilePiece.SparkleSeconds + 0.1);
        Assert.All(golds, g => Assert.False(g.piece.IsSparkling || g.piece.eff.Node.ActiveSelf));
        // A free tile with gold sparkles; one whose gold ran out does not.
        Assert.All(golds, g => Assert.True(g.goldEff.Node.ActiveSelf));
        golds[2].SetGold(0);
        Assert.False(golds[2].goldEff.Node.ActiveSelf);
        // A touched gold tile hands its count to the rules: its gold goes to the star points.
        Tap(gm, golds[0].pos);
        // The tapped gold tile pays the count it held at that moment, one below full after the
        // single plain tap; its own move to the bar does not reduce it first.
        Assert.Equal(GameSettings.goldTileCount - 1, gm.starGage!.nowStarCnt);
    }

    /// <summary>
    /// Stands in for the mini-game's popup opener and notes only which type was asked for. The
    /// close action is not invoked, so code that waits for it does not go on.
    /// </summary>
    private sealed class PopupLog : ITilePopups
    {
        public readonly List<TilePopupType> Opened = new();
        public void Open(TilePopupType type, IReadOnlyList<RewardData>? rewards, Action? closeAction) => Opened.Add(type);
    }

    [Fact]
    public void A_revive_without_the_item_or_the_coins_asks_for_coins_and_leaves_the_lost_view_up()
    {
        var tiles = Enumerable.Range(0, 12).Select(i => $"1:{2 * i}:0:0").ToArray();
        var gm = StartLevel(Phase("1,1,1,1", tiles));
        var pd = PlayerDataManager.Instance;
        var log = new PopupLog();
        // Set on the player created by StartLevel, so it has to come after that call; it goes away
        // with that player, and Dispose needs no extra step for it.
        pd.Popups = log;
        while (pd.GetItemCount(GameItemType.STOCK_OVER) > 0) pd.UseItem(GameItemType.STOCK_OVER);
        // With the revive items used up and the coins spent, neither way of paying is open, which
        // is the case under test. The guard avoids asking to spend zero.
        if (pd.GetCoinAmount() > 0) pd.UseCoin(pd.GetCoinAmount(), UseSource.None);
        var byGroup = gm.core.map.GroupBy(kv => kv.Value.group).Select(g => g.Select(kv => kv.Key).ToList()).ToList();
        foreach (var p in new[] { byGroup[0][0], byGroup[0][1], byGroup[1][0], byGroup[1][1], byGroup[2][0], byGroup[2][1], byGroup[3][0] }) Tap(gm, p);
        // Long enough to cover the full-bar message and the lost view that follows it, which the
        // revive test above waits for in two stages.
        host!.StepSeconds(3.5);
        var lost = Assert.IsType<PopupInGameClear>(PopupManager.Instance.GetCurrentPopup());
        lost.Revive();
        host.StepSeconds(1);
        Assert.Equal([TilePopupType.PopupCoinSource], log.Opened);
        Assert.Same(lost, PopupManager.Instance.GetCurrentPopup());
        Assert.Equal(0, gm.reviveCount);
        Assert.Equal(7, gm.stockedTile.Count);
        // The lobby button still works: the first tap leaves.
        Assert.True(lost.lobbyBtn.IsEnabled);
    }

    [Theory]
    [InlineData(3, 0, 1, new[] { 0f, 300f, 600f })]
    [InlineData(10, 5, 2, new[] { 0f, 300f, 600f })]
    [InlineData(20, 0, 0, new[] { 0f, 300f, 600f })]
    public void The_give_up_popup_places_its_stars_at_the_thresholds_and_lights_only_gathered_grades(int max, int gathered, int grade, float[] xs)
    {
        var gm = StartLevel(NineTiles);
        var giveUp = PopupManager.Instance.Open<PopupInGameGiveUp>(E_Popup.PopupInGameGiveUp)!;
        // The arguments are grade, price, gathered and maximum. For 2, 40, 5 and 10 the bar stands
        // at 5 / 10 = 0.5 and two stars are lit; for grade 1 with nothing gathered no star is lit,
        // since a grade counts only once points exist.
        giveUp.SetReward(grade, 40, gathered, max);
        Assert.Equal(xs, giveUp.stars.Select(s => s.Node.LocalPosition.X));
        Assert.Equal(max > 0 ? (float)gathered / max : 0f, giveUp.Progress, 0.001f);
        Assert.Equal("x40", giveUp.priceTxt.Text);
        // A star is taken as lit when its red channel is nearly full, so a change to the row's
        // colours can upset this count without a change in the logic.
        int lit = giveUp.stars.Count(s => s.Color.R > 0.9f);
        Assert.Equal(gathered > 0 ? grade : 0, lit);
        // Leaving from here credits nothing.
        int coins = PlayerDataManager.Instance.GetCoinAmount();
        giveUp.Exit();
        // Both conditions are needed: the exit runs through a scene load, and the player's record
        // is compared only once the lobby is current and loading has finished, so that a late
        // credit would be noticed.
        host!.StepUntil(() => SceneControlManager.Instance.currentScene is SceneLobby && !SceneControlManager.Instance.IsLoading, 300, "the lobby");
        Assert.Equal(coins, PlayerDataManager.Instance.GetCoinAmount());
        Assert.Equal(0, PlayerDataManager.Instance.GetMaxStage());
        _ = gm;
    }
}
