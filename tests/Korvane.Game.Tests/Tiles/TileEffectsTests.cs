/*
 * Checks the animated parts of the game's interface against a simulated clock: the star gauge, the
 * coin bar with its star counter and level bank, the phase gauge, flying icons, the reel and the
 * scene input lock. xUnit builds a new instance for each test case, so the constructor starts a
 * fresh headless host, an empty scene and new player data, and Dispose takes them down again. The
 * tests act on the real objects, advance frames with Step or StepSeconds, then read state back.
 * The singletons and the player data are static, so a test that leaves them set would change the
 * next one.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane;
using static Zarvo.Woolstack.Tests.TileTestKit;

namespace Zarvo.Woolstack.Tests;

/// <summary>The star gauge, the coin bar and the level bank, and the flights between them.</summary>
public sealed class TileEffectsTests : IDisposable
{
    /// <summary>
    /// Owns the simulated frame loop. Animations advance only while a test steps it, so checks made
    /// without a step in between see the same moment.
    /// </summary>
    private readonly HeadlessHost host;

    public TileEffectsTests()
    {
        // Clears the singletons before the host starts, so that nothing made during start-up can
        // pick up an object belonging to an earlier host.
        Forget();
        host = HeadlessHost.Start();
        TileScreens.Register();
        // The scene builder does nothing, which leaves the tests a bare scene to put their own
        // roots in.
        Scenes.Register("TileEffects", _ => { });
        Scenes.LoadScene("TileEffects");
        host.Step();
        // Blank user data gives each test its own balance and star total. Tests still compare with
        // the balance they read, not with a fixed starting amount.
        PlayerDataManager.SetInstance(new PlayerDataManager(new UserData()));
    }

    /// <summary>
    /// The host goes first, while the singletons are still set, and the static references are
    /// dropped after it. The map selection is static too and is set by the level test, so it is
    /// cleared here as well.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        Forget();
        PlayerDataManager.SetInstance(null);
        GameManager.ForgetSelection();
    }

    /// <summary>
    /// Empties the static backing fields, which outlive a host. A test that begins to use another
    /// MonoSingleton needs it added here, or the instance will carry over into the next test.
    /// </summary>
    private static void Forget()
    {
        MonoSingleton<PopupManager>._instance = null;
        MonoSingleton<ObjectGenerator>._instance = null;
        MonoSingleton<SoundManager>._instance = null;
        MonoSingleton<StaticTasklet>._instance = null;
        MonoSingleton<TaskletHelper>._instance = null;
        MonoSingleton<SceneControlManager>._instance = null;
        MonoSingleton<CoinMainUI>._instance = null;
    }

    // ---- star gauge

    [Theory]
    [InlineData(1, new[] { 0, 1, 2 })]
    [InlineData(3, new[] { 0, 1, 2 })]
    [InlineData(10, new[] { 0, 4, 8 })]
    [InlineData(11, new[] { 0, 5, 9 })]
    public void The_gauge_marks_stand_at_the_grade_thresholds(int max, int[] marks) =>
        Assert.Equal(marks, GameStarGageList.Thresholds(max));

    /// <summary>
    /// Marks are placed in proportion to their threshold until two come too close. With width 500
    /// and mark size 80, threshold 49 of 50 would stand at 490, only 10 from the last mark, so it
    /// is pushed back to 500 - 40 = 460. The first and last marks keep their places.
    /// </summary>
    [Fact]
    public void Marks_never_overlap_by_more_than_half_a_mark()
    {
        var x = GameStarGageList.MarkX([0, 1, 2], 520, 80);
        Assert.Equal([0f, 260f, 520f], x);
        var close = GameStarGageList.MarkX([0, 49, 50], 500, 80);
        Assert.Equal(500f, close[2]);
        Assert.Equal(460f, close[1]);
        Assert.Equal(0f, close[0]);
    }

    /// <summary>
    /// With a maximum of 10 the thresholds are 0, 4 and 8. One star reaches grade 0, and four more
    /// make 5, which passes 4 but not 8, so grade 1 is lit and the third mark stays dark. Count,
    /// text and grade change at once, while the slider waits for the flight.
    /// </summary>
    [Fact]
    public void A_level_without_star_points_has_no_gauge_and_every_gain_adds_its_points()
    {
        var root = UiRoot.Create("Gauge");
        var fx = new SceneNode("Fx", root.Node);
        var gauge = GameStarGageList.Build(root.Node, Vector3.Zero, fx);
        gauge.SetStar(0);
        Assert.False(gauge.Node.ActiveSelf);
        gauge.SetStar(10);
        Assert.True(gauge.Node.ActiveSelf);
        // Before any gain the grade is -1, not 0, because grade 0 is already a lit mark.
        Assert.Equal(-1, gauge.nowGrade);
        Assert.False(gauge.expTxt.Node.ActiveSelf);
        // Two quick gains, each counted (wherever their flight starts), light the marks they reach.
        gauge.OnStar(Vector3.Zero, 1, 1);
        Assert.Equal(0, gauge.nowGrade);
        gauge.OnStar(new Vector3(5, 5, 0), 4, 1);
        Assert.Equal(5, gauge.nowStarCnt);
        Assert.Equal("5", gauge.expTxt.Text);
        Assert.True(gauge.expTxt.Node.ActiveSelf);
        Assert.Equal(1, gauge.nowGrade);
        Assert.True(gauge.starOns[1].Node.ActiveSelf && !gauge.starOns[2].Node.ActiveSelf);
        host.StepSeconds(0.5);
        // The count is already 5 here, yet the bar has not begun to fill: the slider lags behind
        // the number.
        Assert.Equal(0f, gauge.slider);
        // the stars landed: the sparkle of the mark they flew to has played and gone
        Assert.False(gauge.starEffs[1].Node.ActiveSelf);
        gauge.PlayEff(1);
        Assert.True(gauge.starEffs[1].Node.ActiveSelf);
        host.StepSeconds(1);
        Assert.False(gauge.starEffs[1].Node.ActiveSelf);
        // The slider is full at the last threshold, 8, not at the maximum of 10, so five stars
        // fill 5/8 = 0.625 of it.
        Assert.Equal(5f / 8f, gauge.slider, 0.01f);
        // A new game starts the gauge again.
        gauge.SetStar(10);
        Assert.Equal(0, gauge.nowStarCnt);
        Assert.False(gauge.expTxt.Node.ActiveSelf);
        Assert.All(gauge.starOns, s => Assert.False(s.Node.ActiveSelf));
    }

    // ---- coin bar

    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1234, "1,234")]
    [InlineData(1234567, "1,234,567")]
    public void Money_is_written_with_comma_thousands(int value, string text)
    {
        Assert.Equal(text, CoinFormat.Money(value));
        // Reading undoes writing, which matters because the counters get their current number back
        // from the text they show.
        Assert.Equal(value, CoinFormat.Read(text));
    }

    /// <summary>
    /// Text without a number gives 0 and throws nothing, so a label that has not been filled yet
    /// can still be read.
    /// </summary>
    [Fact]
    public void A_counter_that_holds_no_number_reads_as_zero() => Assert.Equal(0, CoinFormat.Read("X?"));

    /// <summary>
    /// Read is given no culture, so it has to accept the comma, the dot and the narrow no-break
    /// space (U+202F) alike as group separators.
    /// </summary>
    [Theory]
    [InlineData("en", 1234567, "1,234,567")]
    [InlineData("de", 1234567, "1.234.567")]
    [InlineData("tr", 1234, "1.234")]
    [InlineData("fr", 1234567, "1\u202F234\u202F567")]
    [InlineData("pt-BR", 999, "999")]
    public void Money_is_grouped_the_way_the_language_writes_numbers_and_reads_back(string language, int value, string text)
    {
        // With predefinedOnly the lookup throws for a culture the platform does not know, so
        // missing language data fails here and not as a puzzling text mismatch.
        var culture = System.Globalization.CultureInfo.GetCultureInfo(language, predefinedOnly: true);
        Assert.Equal(text, CoinFormat.Money(value, culture));
        Assert.Equal(value, CoinFormat.Read(text));
    }

    [Fact]
    public void The_bar_slides_over_the_top_edge_and_back_to_where_it_stood()
    {
        var bar = CoinMainUI.Instance;
        host.Step();
        // The resting height is read after one frame and before any move; the later checks compare
        // with it.
        float home = bar.bar.Position.Y;
        bar.CoinUIMoveOut();
        host.StepSeconds(0.8);
        var cam = bar.root.UiCamera!;
        Assert.True(bar.bar.Position.Y > home);
        // Viewport height runs from 0 at the bottom to 1 at the top, so a value above 1 lies
        // beyond the upper edge.
        Assert.True(cam.WorldToViewportPoint(bar.coinEffectTarget.Position).Y > 1f, "the coin counter is off the screen");
        bar.CoinUIMoveIn(0.5f);
        host.StepSeconds(0.25);
        // Half way through the 0.5 second return the bar is still above its place; at 0.55 seconds
        // it has arrived.
        Assert.True(bar.bar.Position.Y > home);
        host.StepSeconds(0.3);
        Assert.Equal(home, bar.bar.Position.Y, 0.001f);
        bar.CoinUIMoveOut();
        host.StepSeconds(0.8);
        // A duration of 0 puts the bar back within the call, so no frame is stepped before the
        // check.
        bar.CoinUIMoveIn(0f);
        Assert.Equal(home, bar.bar.Position.Y, 0.001f);
    }

    /// <summary>
    /// Only the displayed number moves: 25 is added to the text at once, while the stored balance
    /// stays the same. The burst starts with the call and is over within half a second.
    /// </summary>
    [Fact]
    public void A_farm_share_grows_the_shown_number_with_its_burst_and_leaves_the_balance_alone()
    {
        var bar = CoinMainUI.Instance;
        var pd = PlayerDataManager.Instance;
        int balance = pd.GetCoinAmount();
        bar.AddCoinOnlyUpdateDisplay(25);
        Assert.Equal(balance + 25, bar.ShownCoins);
        Assert.Equal(balance, pd.GetCoinAmount());
        Assert.True(bar.coinEffect!.IsPlaying);
        host.StepSeconds(0.5);
        Assert.False(bar.coinEffect.IsPlaying);
    }

    [Fact]
    public void A_coin_text_follows_the_coins_only_when_it_is_told_to_and_lets_go_when_destroyed()
    {
        var root = UiRoot.Create("CoinTexts");
        CoinText Make(bool auto) => CoinText.On(TileScreens.Label(root.Node, "T", "", Vector3.Zero, 100, 40, 20, Color.White), auto);
        var follows = Make(true);
        var fixedOne = Make(false);
        host.Step();
        var pd = PlayerDataManager.Instance;
        pd.GainCoin(1500, false, GainSource.GameClear, 0, 0, 0);
        Assert.Equal(pd.GetCoinAmount(), follows.GetCurrentTextInt());
        // Both texts took the balance in the first frame. The one built without auto still shows
        // that older amount, 1500 lower, until the data change event below refreshes it.
        Assert.Equal(pd.GetCoinAmount() - 1500, fixedOne.GetCurrentTextInt());
        pd.PlayEvent(PlayerDataManager.EventType.Change_Game_Data);
        Assert.Equal(pd.GetCoinAmount(), fixedOne.GetCurrentTextInt());
        SceneNode.Destroy(follows.Node);
        // One frame lets the destruction take effect before the next gain. The text object can
        // still be read afterwards, and its unchanged number shows that it no longer listens.
        host.Step();
        int shown = follows.GetCurrentTextInt();
        pd.GainCoin(10, false, GainSource.GameClear, 0, 0, 0);
        Assert.Equal(shown, follows.GetCurrentTextInt());
    }

    [Fact]
    public void The_phase_gauge_lights_each_reached_phase_and_marks_the_one_in_play()
    {
        var root = UiRoot.Create("Phases");
        var gauge = GamePhaseGage.Build(root.Node, Vector3.Zero);
        gauge.SetPhaseCount(3);
        // Each phase has a point, and lines run only between neighbours, so three phases need two
        // lines.
        Assert.Equal((3, 3, 3, 2, 2), (gauge.bgPointList.Count, gauge.onPointList.Count, gauge.onCntPointList.Count, gauge.bgLineList.Count, gauge.onLineList.Count));
        gauge.OnPhase(0);
        // Each step of 0.6 seconds lets the fade finish, so the alphas can be compared exactly
        // with 0 and 1.
        host.StepSeconds(0.6);
        gauge.OnPhase(1);
        host.StepSeconds(0.6);
        float[] Alphas(List<UiSprite> l) => l.Select(x => x.Alpha).ToArray();
        // Reached points stay lit, but the marker for the phase in play moves on: after phases 0
        // and 1 it is on index 1 only, and the one line between them is lit.
        Assert.Equal(new[] { 1f, 1f, 0f }, Alphas(gauge.onPointList));
        Assert.Equal(new[] { 0f, 1f, 0f }, Alphas(gauge.onCntPointList));
        Assert.Equal(new[] { 1f, 0f }, Alphas(gauge.onLineList));
        // A phase past the last changes nothing; a new count starts over.
        gauge.OnPhase(3);
        host.StepSeconds(0.6);
        Assert.Equal(new[] { 0f, 1f, 0f }, Alphas(gauge.onCntPointList));
        gauge.SetPhaseCount(2);
        host.Step();
        Assert.Equal(2, gauge.onPointList.Count);
        Assert.Single(gauge.bgLineList);
        Assert.All(gauge.onPointList, x => Assert.Equal(0f, x.Alpha));
    }

    [Fact]
    public void The_star_counter_follows_the_star_total_and_reads_it_back()
    {
        var bar = CoinMainUI.Instance;
        var pd = PlayerDataManager.Instance;
        pd.userData.commonData.star = 1233;
        // The total is written straight into the user data, which tells nobody, so the event has
        // to be raised by hand for the counter to follow.
        pd.PlayEvent(PlayerDataManager.EventType.Star_Change);
        Assert.Equal("1,233", bar.starText.Text);
        Assert.Equal(1233, bar.starCounterText.GetCurrentTextInt());
        // SetText changes only what is shown; the stored total is still 1233.
        bar.starCounterText.SetText(12345);
        Assert.Equal(12345, bar.starCounterText.GetCurrentTextInt());
        // Hidden and shown again, it shows the total once more.
        bar.SetStarActiveUI(false);
        // No event follows this change, so the 0 seen below can only come from the counter reading
        // the total again when it is shown.
        pd.userData.commonData.star = 0;
        bar.SetStarActiveUI(true);
        Assert.Equal("0", bar.starText.Text);
    }

    [Fact]
    public void The_three_icon_moves_end_hidden_on_their_target_and_call_back_once()
    {
        var root = UiRoot.Create("Moves");
        CurrencyObject Icon()
        {
            var n = CurrencyObject.Build(TileArt.Gold, 40);
            n.SetParent(root.Node, false);
            var c = n.GetComponent<CurrencyObject>()!;
            // A fixed seed makes the random hop and spin the same on every run.
            c.UseRandom(new System.Random(7));
            return c;
        }
        var to = new Vector2(300, 200);
        // One counter serves all three moves, so the expected values 1, 2 and 3 also reveal a
        // callback that fires twice or arrives late.
        int ends = 0;
        var plain = Icon();
        plain.OnMove(Vector2.Zero, to, new Vector2(0, -100), 5f, () => ends++);
        host.StepSeconds(0.5);
        Assert.True(plain.Node.ActiveSelf);
        Assert.NotEqual(to.X, plain.Node.LocalPosition.X);
        host.StepSeconds(0.6);
        Assert.False(plain.Node.ActiveSelf);
        Assert.Equal(to, new Vector2(plain.Node.LocalPosition.X, plain.Node.LocalPosition.Y));
        Assert.Equal(1, ends);

        var scatter = Icon();
        scatter.corMove(0.2f, Vector2.Zero, to, () => ends++);
        host.StepSeconds(0.35);
        // After the hop it rests near the start, within the radius on each axis.
        var rest = scatter.Node.LocalPosition;
        Assert.InRange(rest.X, -scatter.radius, scatter.radius);
        Assert.InRange(rest.Y, -scatter.radius, scatter.radius);
        host.StepSeconds(0.2);
        // The icon pauses between the hop and the flight: 0.2 seconds later it has not moved at
        // all.
        Assert.Equal(rest, scatter.Node.LocalPosition);
        host.StepSeconds(1.0);
        Assert.False(scatter.Node.ActiveSelf);
        Assert.Equal(to, new Vector2(scatter.Node.LocalPosition.X, scatter.Node.LocalPosition.Y));
        Assert.Equal(0.4f, scatter.Node.LocalScale.X, 0.01f);
        Assert.Equal(2, ends);

        var spread = Icon();
        spread.corSpreadMove(Vector2.Zero, to, () => ends++);
        host.Step();
        Assert.InRange(spread.SpinSpeed, -720f, 719f);
        var turned = spread.Node.LocalRotation;
        host.Step();
        // The spin is drawn from a range that includes 0, and at 0 the icon rightly keeps its
        // rotation, so the check is skipped then.
        if (spread.SpinSpeed != 0) Assert.NotEqual(turned, spread.Node.LocalRotation);
        host.StepSeconds(1.3);
        Assert.False(spread.Node.ActiveSelf);
        Assert.Equal(to, new Vector2(spread.Node.LocalPosition.X, spread.Node.LocalPosition.Y));
        Assert.Equal(3, ends);
    }

    /// <summary>
    /// The 1234 coins are carried by 20 icons, and 1234 / 20 = 61.7 is not whole, so adding equal
    /// whole shares would miss the total. The display must still end on the exact balance. It
    /// starts at the old balance, although the stored one has already grown.
    /// </summary>
    [Fact]
    public void A_gain_flies_at_most_twenty_coins_counts_up_to_the_exact_balance_and_draws_over_the_popups_meanwhile()
    {
        var bar = CoinMainUI.Instance;
        var pd = PlayerDataManager.Instance;
        // The screen under the bar wants it under the popups; the bar goes back there a second after the last coin.
        PopupManager.Instance.SceneSetUILayer = () => bar.SetLayer(false);
        bar.SetLayer(false);
        pd.GainCoin(1234, true, GainSource.GameClear, 0.5f, 0.5f, 0f);
        Assert.Equal(20, bar.remainCoinEffectCount);
        Assert.True(bar.isPlayingAnimation);
        Assert.Equal(1, bar.LayerState);
        Assert.Equal(pd.GetCoinAmount() - 1234, bar.ShownCoins);
        // The scene asks for its layer while coins fly: the bar stays over the popups.
        bar.SetLayer(false);
        bar.HideLayer();
        Assert.Equal(1, bar.LayerState);
        Assert.True(bar.root.Node.ActiveSelf);
        host.StepSeconds(0.9);
        // At 0.9 seconds the count is still under way; by 2.1 it is complete, but the layer is
        // given back only later, so the last checks wait until 3.6.
        Assert.True(bar.ShownCoins < pd.GetCoinAmount());
        host.StepSeconds(1.2);
        Assert.Equal(pd.GetCoinAmount(), bar.ShownCoins);
        Assert.Equal(CoinFormat.Money(pd.GetCoinAmount()), bar.coinText.Text);
        host.StepSeconds(1.5);
        Assert.False(bar.isPlayingAnimation);
        Assert.Equal(0, bar.remainCoinEffectCount);
        Assert.Equal(0, bar.LayerState);
    }

    /// <summary>
    /// A zero amount ends with no icons and no running animation, so the bar is not left waiting
    /// for a coin that will never land.
    /// </summary>
    [Fact]
    public void A_gain_of_nothing_flies_nothing()
    {
        var bar = CoinMainUI.Instance;
        bar.PlayEffect(0, new Vector2(0.5f, 0.5f), 0);
        Assert.Equal(0, bar.remainCoinEffectCount);
        Assert.False(bar.isPlayingAnimation);
        Assert.Equal(PlayerDataManager.Instance.GetCoinAmount(), bar.ShownCoins);
    }

    [Fact]
    public void A_coin_path_bends_sideways_by_its_strength_and_ends_on_the_target()
    {
        var p = CoinMainUI.Path(new Vector2(0.5f, 0.2f), new Vector2(0.5f, 0.8f), 0.1f);
        Assert.Equal(new Vector2(0.5f, 0.2f), p[0]);
        Assert.Equal(new Vector2(0.5f, 0.8f), p[2]);
        // Straight up: θ is 0, so the bend is along x.
        Assert.Equal(0.4f, p[1].X, 0.001f);
        Assert.Equal(0.5f, p[1].Y, 0.001f);
        // Start and target coincide, so there is no direction to bend across. The angle counts as
        // 0 and the middle point shifts from 1 to 0.9 in x, with no invalid number.
        var same = CoinMainUI.Path(Vector2.One, Vector2.One, 0.1f);
        Assert.Equal(new Vector2(0.9f, 1f), same[1]);
        // The curve runs through its middle point at t = 0.5. A quadratic Bézier curve with the
        // same points would only be drawn towards it and give (1, 1, 0).
        Assert.Equal(new Vector3(1, 2, 0), CurrencyObject.CatmullRom(Vector3.Zero, new Vector3(1, 2, 0), new Vector3(2, 0, 0), 0.5f));
    }

    [Fact]
    public void The_bank_counts_up_after_a_second_and_a_new_game_resets_it()
    {
        var bank = CoinMainUI.Instance.bank;
        CoinMainUI.Instance.SetBankActiveUI(true);
        bank.Init();
        bank.AddCoin(3);
        bank.AddCoin(4);
        // The two gains are summed at once, while the shown number waits about a second and then
        // counts up to the same 7.
        Assert.Equal(7, bank.nowCoinCnt);
        host.StepSeconds(0.9);
        Assert.Equal(0, bank.Shown);
        host.StepSeconds(0.6);
        Assert.Equal(7, bank.Shown);
        bank.Init();
        Assert.Equal(0, bank.Shown);
    }

    /// <summary>
    /// Plays a real level from selection to a cleared group, so the coins and the star have to
    /// travel from the game core to the bar and the gauge.
    /// </summary>
    [Fact]
    public void A_triple_in_a_level_adds_its_coins_to_the_bank_and_its_star_to_the_gauge_though_the_tile_is_gone()
    {
        GameManager.SelectMap(new MapPacketData { gid = 4, rewardCoin = 10, maps = Phase("1,1,1", Row(9)) }, 1);
        Scenes.LoadScene("Dravik_Game");
        // The level is ready for clicks only once its manager exists and its raycaster is set.
        host.StepUntil(() => GameManager.Instance is { raycaster: true }, 120, "the level");
        var gm = GameManager.Instance!;
        var group = gm.core.map.GroupBy(kv => kv.Value.group).First().Select(kv => kv.Key).ToList();
        foreach (var p in group) gm.ClickTile(p);
        host.StepSeconds(2);
        Assert.True(gm.core.achiveCoin > 0);
        // Comparing with the core's own tally catches coins that are lost or counted twice on the
        // way to the bank.
        Assert.Equal(gm.core.achiveCoin, CoinMainUI.Instance.bank.nowCoinCnt);
        Assert.Equal(1, gm.starGage!.nowStarCnt);
        // During a level the bank takes the place of the balance counter in the bar.
        Assert.True(CoinMainUI.Instance.bankUIObj.ActiveSelf);
        Assert.False(CoinMainUI.Instance.coinUIObj.ActiveSelf);
    }

    [Fact]
    public void A_reel_rolls_a_second_stops_in_a_second_more_and_ends_on_the_following_frame()
    {
        var root = UiRoot.Create("Reel");
        var node = GameRandomScroll.Build();
        node.SetParent(root.Node, false);
        var reel = node.GetComponent<GameRandomScroll>()!;
        // No frame count is negative, so -1 means that the end action has not run yet.
        long endFrame = -1;
        host.Step();
        long start = Time.FrameCount;
        reel.StartScroll(TileArt.ArtName(3), () => endFrame = Time.FrameCount);
        host.StepSeconds(1.95);
        Assert.True(reel.IsRolling);
        Assert.Equal(-1, endFrame);
        host.StepSeconds(0.2);
        Assert.False(reel.IsRolling);
        // Two seconds of frames, then one more for the end action.
        Assert.InRange(endFrame - start, 121, 123);
        Assert.Equal(TileArt.ArtName(3), reel.childs[0].SpriteName);
        // The requested picture must end on the first child, exactly at the centre of its parent.
        Assert.Equal(Vector3.Zero, reel.childs[0].Node.LocalPosition);
    }

    // ---- scene input lock

    [Fact]
    public void A_locked_scene_takes_no_pointer_until_every_lock_is_undone()
    {
        var root = UiRoot.Create("LockedScene");
        var inner = UiRoot.Create("Inner");
        inner.Node.SetParent(root.Node, false);
        var scene = root.Node.AddComponent<SceneClass>();
        host.Step();
        Assert.Equal(2, scene.raycasterArray.Length);
        scene.LockInput();
        scene.LockInput();
        Assert.All(scene.raycasterArray, r => Assert.False(r.InputEnabled));
        scene.UnlockInput();
        Assert.False(inner.InputEnabled);
        scene.UnlockInput();
        // This third unlock has no lock to match. The count stops at 0; at -1 the next lock would
        // only bring it back to 0.
        scene.UnlockInput();
        Assert.Equal(0, scene.inputLockCount);
        Assert.All(scene.raycasterArray, r => Assert.True(r.InputEnabled));
    }
}
