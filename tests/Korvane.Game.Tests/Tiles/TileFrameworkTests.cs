/*
 * Checks the tile mini-game's shared services against a headless engine: singletons, timed
 * routines, node pools, the popup stack, sound, and the options popup. The constructor clears the
 * static singleton slots, starts a host, loads an empty scene and installs fresh user data;
 * Dispose tears this down again. The services live in static slots shared across tests, so no
 * popup, pooled node or sound state may leak from one test to the next. Time moves when a test
 * steps the host, so a test calls a service, steps the frames it needs, and then reads the state.
 */
using System.Numerics;
using System.Text.Json;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane;

namespace Zarvo.Woolstack.Tests;

/// <summary>The mini-game's framework on the headless host: singletons, routines, pools, the popup stack and sound.</summary>
public sealed class TileFrameworkTests : IDisposable
{
    private readonly HeadlessHost host;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this runs before each one.
    /// Forget comes first because a singleton slot may still point at a node of an earlier host.
    /// The scene is registered with an empty builder, so tests begin with no scene content of their
    /// own, and the user data comes from a new UserData.
    /// </summary>
    public TileFrameworkTests()
    {
        Forget();
        host = HeadlessHost.Start();
        Scenes.Register("TileFramework", _ => { });
        Scenes.LoadScene("TileFramework");
        host.Step();
        PlayerDataManager.SetInstance(new PlayerDataManager(new UserData()));
    }

    /// <summary>
    /// The host goes down before the slots are cleared. The clip source is put back too, because
    /// the sound tests replace it with their own lookup and it is static.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        Forget();
        PlayerDataManager.SetInstance(null);
        SoundManager.ClipSource = SoundManager.GeneratedClip;
        PopupLobbyOption.UserIdSource = DefaultUserId;
    }

    private static readonly Func<string?> DefaultUserId = PopupLobbyOption.UserIdSource;

    /// <summary>
    /// Each closed generic type has its own static slot, so each singleton needs a line of its own
    /// here. A new singleton used by these tests must be added, or a later test would be handed a
    /// component of a disposed host. QuitProbe also needs its reset, since its quit state otherwise
    /// persists and its Instance would stay null, and its log is put back after the test that
    /// captures it.
    /// </summary>
    private static void Forget()
    {
        MonoSingleton<PopupManager>._instance = null;
        MonoSingleton<ObjectGenerator>._instance = null;
        MonoSingleton<SoundManager>._instance = null;
        MonoSingleton<StaticTasklet>._instance = null;
        MonoSingleton<TaskletHelper>._instance = null;
        MonoSingleton<Probe>._instance = null;
        Singleton<QuitProbe>.ResetForNewRun();
        Singleton<QuitProbe>.Log = m => EngineLog.Warning(m);
    }

    public sealed class Probe : MonoSingleton<Probe> { }
    /// <summary>
    /// Quit passes on to the inherited OnApplicationQuit, so a test can raise the quit notice for
    /// this one type without ending the host.
    /// </summary>
    public sealed class QuitProbe : Singleton<QuitProbe> { public void Quit() => OnApplicationQuit(); }

    // ---- singletons and routines

    [Fact]
    public void A_mono_singleton_is_made_once_and_the_first_awake_stays()
    {
        // With the slot empty and no Probe in the scene, reading Instance makes a node and a
        // component by itself.
        var made = Probe.Instance;
        Assert.Same(made, Probe.Instance);
        Assert.True(made.Node.HideFlags.HasFlag(HideFlags.DontSave));
        // A later Probe must neither take over the slot nor be destroyed for being a duplicate.
        var second = new SceneNode("Second").AddComponent<Probe>();
        Assert.Same(made, Probe.Instance);
        Assert.False(second.IsDestroyed);

        // Emptying the slot tests the other way in: the first component to awake claims it before
        // Instance is read, and the one on B does not displace it.
        MonoSingleton<Probe>._instance = null;
        var first = new SceneNode("A").AddComponent<Probe>();
        new SceneNode("B").AddComponent<Probe>();
        Assert.Same(first, Probe.Instance);
    }

    [Fact]
    public void A_singleton_after_the_quit_notice_gives_none_and_logs_every_call()
    {
        var lines = new List<string>();
        // The log is swapped before the first use, so the quit line and both refusals land in the
        // list.
        Singleton<QuitProbe>.Log = lines.Add;
        var probe = QuitProbe.Instance!;
        Assert.True(QuitProbe.HasInstance);
        probe.Quit();
        Assert.False(QuitProbe.HasInstance);
        Assert.Null(QuitProbe.Instance);
        Assert.Null(QuitProbe.Instance);
        var expected = typeof(QuitProbe).FullName + " [Singleton] is already destroyed. Returning null. Please check HasInstance first before accessing instance in destructor.";
        // Two reads after the quit must give two equal lines, so the warning is not held back
        // after its first use.
        Assert.Equal(2, lines.Count(l => l == expected));
        Assert.Contains(typeof(QuitProbe).FullName + " [Singleton] instance destroyed with the OnApplicationQuit event", lines);
    }

    [Fact]
    public void Waits_are_shared_per_exact_duration_and_a_zero_delay_runs_on_a_later_frame()
    {
        // Waits are cached by the float itself, with no rounding: 0.5 twice gives one object,
        // while 0.50001 is a different key and gets another.
        Assert.Same(TaskletHelper.WaitForSeconds(0.5f), TaskletHelper.WaitForSeconds(0.5f));
        Assert.NotSame(TaskletHelper.WaitForSeconds(0.5f), TaskletHelper.WaitForSeconds(0.50001f));

        int calls = 0;
        // A delay of zero must not run inside the call. The count is still 0 on return and reaches
        // 1 within the next two frames.
        Run.RunDelay(0, () => calls++);
        Assert.Equal(0, calls);
        host.Step(2);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Number_update_reports_in_its_first_frame_ends_on_the_target_and_then_calls_the_end()
    {
        var values = new List<int>();
        int endedAt = -1;
        TaskletHelper.NumberUpdate(0, 100, 1f, values.Add, () => endedAt = values.Count);
        // The first value is reported inside the call itself, before the host has stepped at all.
        Assert.Single(values);
        // Frames needed for one second, rounded up, plus three spare. With a step of 0.25 s this
        // gives 4 + 3 = 7. The spare frames would expose a routine that keeps reporting after it
        // has reached its target.
        int frames = (int)Math.Ceiling(1f / host.FixedDeltaTime) + 3;
        host.Step(frames);
        Assert.Equal(100, values[^1]);
        Assert.True(values.SequenceEqual(values.Order()), "values rise");
        // The end callback stored how many values had been reported when it ran. Equality with the
        // final count proves that it came after the last report and that nothing was reported
        // later.
        Assert.Equal(values.Count, endedAt);
        Assert.Equal(1, values.Count(v => v == 100));
    }

    [Fact]
    public void A_two_list_dictionary_keeps_its_order_and_refuses_lists_of_different_lengths()
    {
        // Key 3 goes in before key 1, so the JSON tells insertion order apart from sorted order.
        var d = new DictionaryOfIntAndint { [3] = 7, [1] = 2 };
        var json = JsonSerializer.Serialize(d);
        Assert.Equal("{\"keys\":[3,1],\"values\":[7,2]}", json);
        var back = JsonSerializer.Deserialize<DictionaryOfIntAndint>(json)!;
        Assert.Equal(new[] { 3, 1 }, back.Keys);
        Assert.Equal(7, back[3]);

        // Two keys against one value must fail with the dictionary's own message, rather than drop
        // the key that has no partner.
        var bad = Assert.Throws<InvalidDataException>(() => JsonSerializer.Deserialize<DictionaryOfIntAndint>("{\"keys\":[1,2],\"values\":[5]}"));
        Assert.Equal(SerializableDictionary<int, int>.LengthMismatch, bad.Message);
        // Lists of equal length still fail when a key repeats. ThrowsAny also accepts types
        // derived from ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => JsonSerializer.Deserialize<DictionaryOfIntAndint>("{\"keys\":[1,1],\"values\":[5,6]}"));
    }

    /// <summary>
    /// Hours are counted in total and do not wrap into days, so 25 * 3600 seconds reads 25:00:00
    /// and not 01:00:00. 3723 is 3600 + 2 * 60 + 3, hence 01:02:03. A negative span is shown as
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(-5, "00:00:00")]
    [InlineData(3723, "01:02:03")]
    [InlineData(25 * 3600, "25:00:00")]
    [InlineData(24 * 3600, "24:00:00")]
    public void Timer_texts_show_total_hours(int seconds, string text) =>
        Assert.Equal(text, TimeUtil.ToTimeString(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void Reference_checks_count_destroyed_nodes_as_missing()
    {
        // A destroyed node is still a non-null C# reference, so the checks have to look at its
        // engine state. The list holds three entries but two live nodes: it fails for a count of
        // 3, and its first two entries pass for a count of 2.
        var gone = new SceneNode("Gone");
        SceneNode.DestroyImmediate(gone);
        var list = new List<SceneNode> { new("A"), new("B"), gone };
        Assert.False(ProjectValid.ValidCount(list, 3));
        Assert.True(ProjectValid.ValidCount(list.Take(2).ToList(), 2));
        Assert.False(ProjectValid.ValidCountNotZeroAndNull(new List<SceneNode>()));
        Assert.False(ProjectValid.Valid(new Dictionary<int, SceneNode> { [1] = gone }));
    }

    // ---- pools

    private static NodeBlueprint Blueprint(string name = "Tile") => new(name, () => new SceneNode("x"));

    /// <summary>
    /// Follows one copy through the generator: made under one parent, parked, then handed out again
    /// under another. Afterwards it covers filling in advance, a node the generator did not make,
    /// and a null blueprint, which gives null.
    /// </summary>
    [Fact]
    public void The_generator_hands_back_the_parked_copy_and_fills_in_advance_only_up_to_the_count()
    {
        var gen = ObjectGenerator.Instance;
        var b = Blueprint();
        var first = new SceneNode("First");
        var second = new SceneNode("Second");
        var obj = gen.GenerateObject(b, first)!;
        // The blueprint's factory names its node x, so the name Tile shows that the generator
        // renames a copy after its blueprint.
        Assert.Equal("Tile", obj.Name);
        // Moves the copy away from the origin, so that the later check for zero proves the
        // position is reset on reuse.
        obj.LocalPosition = new Vector3(5, 5, 0);
        gen.UnActiveObject(obj);
        Assert.False(obj.ActiveSelf);
        var again = gen.GenerateObject(b, second)!;
        Assert.Same(obj, again);
        Assert.True(again.ActiveSelf);
        Assert.Same(second, again.Parent);
        Assert.Equal(Vector3.Zero, again.LocalPosition);
        Assert.Same(b, gen.GetOriginObject(again));

        var c = Blueprint("Board");
        gen.GenerateInAdvance(c, 3);
        // The second call finds three parked copies and makes none. If the count were added
        // instead of topped up, six would be made.
        gen.GenerateInAdvance(c, 3);
        Assert.Equal(3, gen.unActiveObjectList[c].Count);
        Assert.Equal(3, c.Made);

        var stranger = new SceneNode("Stranger");
        // A node with no blueprint behind it cannot be parked for reuse, so it is destroyed. The
        // destruction is complete after the next step.
        gen.UnActiveObject(stranger);
        host.Step();
        Assert.True(stranger.IsDestroyed);
        Assert.Null(gen.GenerateObject(null, first));
    }

    [Fact]
    public void Returning_every_copy_keeps_those_moved_to_the_persistent_scene()
    {
        var gen = ObjectGenerator.Instance;
        var b = Blueprint();
        var stays = gen.GenerateObject(b, null)!;
        var kept = gen.GenerateObject(b, null)!;
        // Moving a copy to the persistent scene exempts it from the bulk return: it stays active
        // and stays in the list of activated copies, while the other one is parked.
        SceneNode.DontDestroyOnLoad(kept);
        gen.ReturnActivatingObjects();
        Assert.False(stays.ActiveSelf);
        Assert.True(kept.ActiveSelf);
        Assert.Equal(new[] { kept }, gen.currentActivatedObjects);
    }

    [Fact]
    public void Returning_every_copy_parks_a_board_and_its_tiles_apart_so_the_next_board_comes_back_empty()
    {
        var gen = ObjectGenerator.Instance;
        var boards = Blueprint("Board");
        var tiles = Blueprint();
        var screen = new SceneNode("Screen");
        var board = gen.GenerateObject(boards, screen)!;
        var left = gen.GenerateObject(tiles, board)!;
        var gone = gen.GenerateObject(tiles, board)!;
        // This tile is destroyed behind the generator's back while it still counts as activated.
        // The bulk return must cope with the dead entry and drop it from the list as well.
        SceneNode.Destroy(gone);
        host.Step();
        gen.ReturnActivatingObjects();
        Assert.Empty(gen.currentActivatedObjects);
        Assert.False(left.ActiveSelf);
        // The tile has to leave the board when it is parked. Were it still a child, the reused
        // board would bring it along into the next level.
        Assert.NotSame(board, left.Parent);
        // The next level's board is the parked one, without the tiles the last level left on it.
        var next = gen.GenerateObject(boards, screen)!;
        Assert.Same(board, next);
        Assert.Empty(next.Children);
    }

    public sealed class Coin : Component { }

    /// <summary>
    /// A member goes back to this pool by being deactivated; there is no return call. Members are
    /// numbered as they are made, so a pool that starts with one and is asked twice hands out Coin1
    /// and then makes Coin2.
    /// </summary>
    [Fact]
    public void A_small_pool_grows_with_running_numbers_and_takes_a_member_back_once()
    {
        var b = new NodeBlueprint("Coin", () => { var n = new SceneNode("Coin"); n.AddComponent<Coin>(); return n; });
        var pool = new PoolObjectList<Coin>(b, 1, null);
        var one = pool.GetPool();
        var two = pool.GetPool();
        Assert.Equal("Coin1", one.Node.Name);
        Assert.Equal("Coin2", two.Node.Name);
        Assert.Empty(pool.objectPools);
        two.Node.SetActive(false);
        // Switching off a node that is already off must not list it a second time, or two callers
        // could later receive the same coin.
        two.Node.SetActive(false);
        Assert.Single(pool.objectPools);
        // Here the coin is woken directly and not through GetPool, so it is still listed when it
        // goes off again. The pool must notice that and keep a single entry.
        two.Node.SetActive(true);
        two.Node.SetActive(false);
        Assert.Single(pool.objectPools);
        Assert.Same(two, pool.GetPool());
        Assert.Same(two, two.GetComponent<ObjectPool>()!.GetObj<Coin>());
        // The pool component hands out the member as the component type it was pooled with, and
        // asking for another type throws instead of giving null.
        Assert.Throws<InvalidCastException>(() => two.GetComponent<ObjectPool>()!.GetObj<UiSprite>());
    }

    // ---- popup stack

    public sealed class TestPopup : Popup
    {
        public int Shows, Opens;
        public override void OnPopupOpen() => Opens++;
        /// <summary>
        /// Counts before the base call, so a test can compare the number around a back key and see
        /// that a covered popup was shown again.
        /// </summary>
        public override void OnPopupShow() { Shows++; base.OnPopupShow(); }
    }

    /// <summary>
    /// Registers two popup factories and opens neither. The flag goes to the Shop popup, the one
    /// opened second in these tests: with false, opening it hides the popup below; with true, both
    /// stay up.
    /// </summary>
    private static PopupManager Stack(bool overlapSecond = false)
    {
        var m = PopupManager.Instance;
        m.popupList.Add(E_Popup.PopupLevelList, () => PopupParts.Root<TestPopup>("LevelList", 800, 600));
        m.popupList.Add(E_Popup.PopupShop, () =>
        {
            var n = PopupParts.Root<TestPopup>("Shop", 600, 400);
            n.GetComponent<TestPopup>()!.canOverlapPopup = overlapSecond;
            return n;
        });
        return m;
    }

    /// <summary>
    /// Gives the index of the first draw item that belongs to the node or to a descendant, or -1
    /// when nothing of it is drawn. A higher index is drawn later and so lies on top: for items of
    /// block, popup, popup label, the popup's answer is 1. Items without a source are skipped.
    /// </summary>
    private static int FirstDrawn(DrawList frame, SceneNode n)
    {
        for (int i = 0; i < frame.Items.Count; i++)
            if (frame.Items[i].Source is { } s && (s == n || s.IsChildOf(n))) return i;
        return -1;
    }

    [Fact]
    public void Two_popups_draw_over_the_back_block_under_a_toast_and_the_back_key_shows_the_first_again()
    {
        var m = Stack();
        var first = m.Open<TestPopup>(E_Popup.PopupLevelList)!;
        host.StepSeconds(0.5);
        var second = m.Open<TestPopup>(E_Popup.PopupShop)!;
        var toast = m.ShowToastMessage(second.Node, "Saved");
        Assert.False(first.Node.ActiveSelf);
        Assert.Single(m.backBlockingList);
        // The back block sits at depth 0 and the popups at 1 and 3, which leaves a free order
        // between them.
        Assert.Equal((1, 3), (first.GetSortingOrder(), second.GetSortingOrder()));
        Assert.Equal(0, m.backBlockingList.Peek().canvas.Depth);

        host.StepSeconds(0.5);
        var frame = host.Frame;
        int block = FirstDrawn(frame, m.backBlockingList.Peek().Node), top = FirstDrawn(frame, second.Node), text = FirstDrawn(frame, toast.Node);
        Assert.True(block >= 0 && top > block && text > top, $"draw order block {block}, popup {top}, toast {text}");
        Assert.Equal(-1, FirstDrawn(frame, first.Node));

        int playedBefore = first.OpenAnimationsPlayed, showsBefore = first.Shows;
        // The scene's callback throws, so the test fails if the key reaches the scene while a
        // popup is still open.
        m.OnBackKey(() => throw new InvalidOperationException("the scene's back ran"));
        Assert.Same(first, m.GetCurrentPopup());
        Assert.True(first.Node.ActiveSelf);
        // The first popup was hidden by the second, so its return plays the open animation and
        // runs the show hook once more. The single back block is kept for it.
        Assert.Equal(playedBefore + 1, first.OpenAnimationsPlayed);
        Assert.Equal(showsBefore + 1, first.Shows);
        Assert.Single(m.backBlockingList);

        host.StepSeconds(0.5);
        // The closed popup leaves the stack at once, but its node is checked as inactive only
        // after time has passed.
        Assert.False(second.Node.ActiveSelf);
        Assert.True(FirstDrawn(host.Frame, first.Node) > FirstDrawn(host.Frame, m.backBlockingList.Peek().Node));
    }

    [Fact]
    public void An_overlapping_popup_leaves_the_one_below_and_the_back_block_fades_only_after_the_last()
    {
        var m = Stack(overlapSecond: true);
        var first = m.Open<TestPopup>(E_Popup.PopupLevelList)!;
        var second = m.Open<TestPopup>(E_Popup.PopupShop)!;
        Assert.True(first.Node.ActiveSelf);
        var block = m.backBlockingList.Peek();
        // Both popups draw, the second over the first, and both over the one back block; a toast over them all.
        var toast = m.ShowToastMessage(second.Node, "Saved");
        host.StepSeconds(0.5);
        int b = FirstDrawn(host.Frame, block.Node), p1 = FirstDrawn(host.Frame, first.Node), p2 = FirstDrawn(host.Frame, second.Node), t = FirstDrawn(host.Frame, toast.Node);
        Assert.True(b >= 0 && p1 > b && p2 > p1 && t > p2, $"draw order block {b}, first {p1}, second {p2}, toast {t}");
        int played = first.OpenAnimationsPlayed;
        m.Close(false, true);
        // The first popup stayed visible under the overlapping one, so uncovering it must not
        // replay its opening.
        Assert.Equal(played, first.OpenAnimationsPlayed);
        Assert.Same(block, m.backBlockingList.Peek());
        m.Close(false, true);
        // The block leaves the list as soon as the last popup closes, while its node lives on for
        // the fade. The list therefore tells whether a block is in use, not whether one can still
        // be seen.
        Assert.Empty(m.backBlockingList);
        Assert.True(block.Node.ActiveSelf, "the block fades out before it is parked");
        host.StepSeconds(0.5);
        Assert.False(block.Node.ActiveSelf);
        Assert.False(second.Node.ActiveSelf);
    }

    /// <summary>
    /// Tries each way of closing against the flags. A close hook on a covered popup does nothing,
    /// and a refused block tap or back key leaves the count at 2. Once back is allowed again, the
    /// key closes the second popup and the block tap closes the first, which still has its default
    /// flags, so its callback runs once.
    /// </summary>
    [Fact]
    public void Close_hooks_act_only_for_the_top_popup_and_follow_each_popups_flags()
    {
        var m = Stack();
        int closed = 0;
        var first = m.Open<TestPopup>(E_Popup.PopupLevelList, () => closed++)!;
        var second = m.Open<TestPopup>(E_Popup.PopupShop)!;
        first.OnPopupClose();
        Assert.Equal(2, m.GetOpendPopupCount());
        Assert.Equal(0, closed);

        second.useBackBlockClose = false;
        m.CloseByBackBlock();
        Assert.Equal(2, m.GetOpendPopupCount());
        second.canBackButtonClose = false;
        m.OnBackKey(null);
        Assert.Equal(2, m.GetOpendPopupCount());
        m.OnBackKey(null, loading: true);
        second.canBackButtonClose = true;
        m.OnBackKey(null);
        m.CloseByBackBlock();
        Assert.Equal(0, m.GetOpendPopupCount());
        Assert.Equal(1, closed);

        int sceneBack = 0;
        // With the stack empty the key falls through to the scene's callback, and further closes
        // do nothing.
        m.OnBackKey(() => sceneBack++);
        Assert.Equal(1, sceneBack);
        m.Close(false, true);
        m.CloseByBackBlock();
        Assert.Null(m.Open(E_Popup.PopupPickGame));
    }

    [Fact]
    public void The_full_bar_message_ignores_back_and_block_and_closes_on_time_even_under_another_popup()
    {
        var m = Stack();
        int closed = 0;
        var msg = m.Open<PopupFullBlockMsg>(E_Popup.PopupFullBlockMsg, () => closed++)!;
        m.OnBackKey(null);
        m.CloseByBackBlock();
        Assert.Same(msg, m.GetCurrentPopup());
        // Covers the message before its time is up, so that it has to remove itself from below the
        // top of the stack.
        var over = m.Open<TestPopup>(E_Popup.PopupShop)!;
        host.StepSeconds(PopupFullBlockMsg.ShowSeconds + 0.2);
        Assert.Equal(1, closed);
        Assert.Equal(new Popup[] { over }, m.openedPopupList);
        // The remaining popup moves down to order 1, the place of a lone popup, once the message
        // beneath it is gone.
        Assert.Equal(1, over.GetSortingOrder());
        Assert.False(msg.Node.ActiveSelf);
    }

    [Fact]
    public void The_ask_popup_runs_its_actions_and_a_reopened_popup_is_the_same_copy()
    {
        var m = PopupManager.Instance;
        string log = "";
        var ask = m.Open<PopupAsk>(E_Popup.PopupAsk)!;
        // With the cancel button switched off the No button is hidden, which leaves Yes as the
        // answer to press. Pressing it runs the action and closes the popup.
        ask.SetAskSetting("Popup_Ask_Quit_Application", true, false, () => log += "y", () => log += "n", useCancelButton: false);
        Assert.False(ask.buttonNo.Node.ActiveSelf);
        ask.buttonYes.OnClick.Invoke();
        Assert.Equal("y", log);
        Assert.Equal(0, m.GetOpendPopupCount());
        host.StepSeconds(0.5);
        // Popups are pooled, so opening the same kind again after it has closed returns the very
        // same object and not a fresh one.
        Assert.Same(ask, m.Open<PopupAsk>(E_Popup.PopupAsk));
    }

    // ---- sound

    private static AudioClip Clip(string name) => AudioClip.FromPcm(name, new float[441], 1, 44100);

    [Fact]
    public void An_effect_plays_once_per_frame_and_the_switch_follows_the_main_game()
    {
        var clips = new Dictionary<string, AudioClip>();
        // Caches a silent clip per name, so later checks can compare clip objects by name.
        SoundManager.ClipSource = n => clips.TryGetValue(n, out var c) ? c : clips[n] = Clip(n);
        var audio = new SceneNode("Audio").AddComponent<AudioManager>();
        var s = SoundManager.Instance;
        // Ten requests for one effect within a frame count as one, and the click is a second
        // effect, so two one-shots are played. The record is kept per frame, which is why the same
        // effect plays again after a step.
        for (int i = 0; i < 10; i++) s.PlaySFX(E_SFX.kv_zrn_common_pick);
        s.PlaySFX(E_SFX.zm_ui_click);
        Assert.Equal(2, s.AS_SFX.OneShotCount);
        host.Step();
        s.PlaySFX(E_SFX.kv_zrn_common_pick);
        Assert.Equal(new[] { clips["kv_zrn_common_pick"] }, s.currentFramePlayedSound);

        host.Step();
        // The main game's switch and the mini-game's setting must agree in both directions:
        // turning it off here changes the saved setting and silences effects, and SetSFXOn below
        // turns the main switch back on.
        audio.IsSoundOn = false;
        Assert.False(TileSoundSettings.IsSFXOn());
        Assert.False(PlayerDataManager.Instance.userData.settingData.SFXOn);
        s.PlaySFX(E_SFX.zm_ui_click);
        Assert.Empty(s.currentFramePlayedSound);
        TileSoundSettings.SetSFXOn(true);
        Assert.True(audio.IsSoundOn);
    }

    [Fact]
    public void A_tapped_popup_button_clicks_once_and_a_disabled_or_gated_one_stays_silent()
    {
        var clips = new Dictionary<string, AudioClip>();
        SoundManager.ClipSource = n => clips.TryGetValue(n, out var c) ? c : clips[n] = Clip(n);
        var s = SoundManager.Instance;
        var root = new SceneNode("Window");
        root.AddComponent<UiSprite>().Width = 400;
        var buttons = new[] { PopupParts.Button(root, "Yes", (TileText)"Yes", Vector3.Zero, PopupParts.Yes), PopupParts.Close(root) };
        foreach (var b in buttons)
        {
            // The handler is called directly, without a pointer, so the checks for a disabled
            // button and a closed gate have to be made inside it.
            IUiClickHandler click = b.Node.GetComponent<ButtonSFXPlay>()!;
            click.OnClick();
            Assert.Equal([clips["zm_ui_click"]], s.currentFramePlayedSound);
            // The step empties the frame's record; without it the click just played would still be
            // listed in the silent checks below.
            host.Step();
            b.IsEnabled = false;
            click.OnClick();
            Assert.Empty(s.currentFramePlayedSound);
            b.IsEnabled = true;
            // The gate is static, so it is restored in a finally block; otherwise a failure here
            // would block clicks in later tests.
            var gate = UiButton.ClickGate;
            UiButton.ClickGate = _ => false;
            try { click.OnClick(); }
            finally { UiButton.ClickGate = gate; }
            Assert.Empty(s.currentFramePlayedSound);
        }
    }

    [Fact]
    public void Music_already_playing_is_kept_and_a_muted_start_unmutes_where_it_is()
    {
        // This source makes a new clip on every request, so finding the same clip after the second
        // PlayBGM proves that the track was not replaced.
        SoundManager.ClipSource = Clip;
        var s = SoundManager.Instance;
        new SceneNode("Music").AddComponent<MusicManager>();
        MusicManager.ToggleMusic(false);
        s.PlayBGM(E_BGM.zm_bgm);
        Assert.True(s.AS_BGM.IsPlaying);
        // Music switched off is muted and not stopped, so it keeps its place and can be unmuted
        // there.
        Assert.True(s.AS_BGM.Mute);
        Assert.False(PlayerDataManager.Instance.userData.settingData.BGMOn);
        Assert.True(s.AS_BGM.Loop);
        // Lets the track move on, so that a restart would show as a different time.
        host.Step(5);
        var clip = s.AS_BGM.Clip;
        float at = s.AS_BGM.Time;
        s.PlayBGM(E_BGM.zm_bgm);
        Assert.Same(clip, s.AS_BGM.Clip);
        Assert.Equal(at, s.AS_BGM.Time);
        TileSoundSettings.SetBGMOn(true);
        Assert.False(s.AS_BGM.Mute);
        Assert.True(MusicManager.MusicSwitchOn);
        Assert.Equal(at, s.AS_BGM.Time);
        s.RemoveBGM();
        Assert.Null(s.AS_BGM.Clip);
        // Once the track is removed, asking for the same one must start it, so the check for music
        // already playing cannot rest on the last requested name alone.
        s.PlayBGM(E_BGM.zm_bgm);
        Assert.True(s.AS_BGM.IsPlaying);
    }

    [Fact]
    public void The_options_popup_shows_the_id_copies_it_and_its_toggles_follow_the_main_switch()
    {
        var audio = new SceneNode("Audio").AddComponent<AudioManager>();
        // An empty user id makes the popup fall back to the device's unique identifier.
        PopupLobbyOption.UserIdSource = () => "";
        var options = PopupManager.Instance.Open<PopupLobbyOption>(E_Popup.PopupLobbyOption)!;
        Assert.Equal(Zarvo.Framework.Core.VxUtils.GetUniqueIdentifier(), options._uid);
        Assert.EndsWith(options._uid, options.txtUserID.Text);
        Assert.EndsWith(" " + Zarvo.Framework.Core.AppSettings.VersionLabel, options.txtVersion.Text);   // the same version the settings show
        options.CopyUID();
        Assert.Equal(options._uid, Clipboard.Text);
        Assert.False(options.CopyButton.IsEnabled);
        // The copy button is disabled while the copied label shows, and both are back to normal
        // within 1.2 seconds.
        host.StepSeconds(1.2);
        Assert.True(options.CopyButton.IsEnabled);
        Assert.False(options.CopyLabel.Node.ActiveSelf);

        Assert.True(options.toggleSFX.IsOn);
        options.toggleSFX.button.OnClick.Invoke();
        Assert.False(audio.IsSoundOn);
        Assert.False(options.toggleSFX.IsOn);
        audio.IsSoundOn = true;
        // The switch was changed from outside, so the toggle is told to read it again.
        options.toggleSFX.Refresh();
        Assert.True(options.toggleSFX.IsOn);
    }

    /// <summary>
    /// No AudioManager or MusicManager exists here, so the saved settings are the one place left to
    /// hold the choice. Refresh would turn the toggles back on if it assumed a default in the
    /// managers' absence.
    /// </summary>
    [Fact]
    public void Without_the_main_games_sound_managers_the_options_toggles_still_turn_off_and_stay_off()
    {
        PopupLobbyOption.UserIdSource = () => "";
        var options = PopupManager.Instance.Open<PopupLobbyOption>(E_Popup.PopupLobbyOption)!;
        Assert.True(options.toggleBGM.IsOn);
        Assert.True(options.toggleSFX.IsOn);
        options.toggleBGM.button.OnClick.Invoke();
        options.toggleSFX.button.OnClick.Invoke();
        Assert.False(options.toggleBGM.IsOn);
        Assert.False(options.toggleSFX.IsOn);
        options.toggleBGM.Refresh();
        options.toggleSFX.Refresh();
        Assert.False(options.toggleBGM.IsOn);
        Assert.False(options.toggleSFX.IsOn);
        Assert.False(PlayerDataManager.Instance.userData.settingData.BGMOn);
        Assert.False(PlayerDataManager.Instance.userData.settingData.SFXOn);
    }

    /// <summary>
    /// A term with a placeholder is filled in, and a term without one gets the version appended
    /// after a space, so both give the same line.
    /// </summary>
    [Theory]
    [InlineData("Version {0}", "Version v1.4.2 (57)")]
    [InlineData("Version", "Version v1.4.2 (57)")]
    public void The_version_line_carries_version_and_build(string term, string line) =>
        Assert.Equal(line, PopupLobbyOption.VersionLine(term, "1.4.2", 57));

    [Fact]
    public void The_escape_key_closes_the_top_popup_and_with_none_open_runs_the_scenes_back()
    {
        var m = Stack();
        int back = 0;
        m.SceneBack = () => back++;
        var first = m.Open<TestPopup>(E_Popup.PopupLevelList)!;
        m.Open<TestPopup>(E_Popup.PopupShop);
        // Pressing and releasing each get a step, so the next call is seen as a new key press and
        // not as a key still held.
        void Escape() { host.Press(Key.Escape); host.Step(); host.Release(Key.Escape); host.Step(); }
        Escape();
        Assert.Same(first, m.GetCurrentPopup());
        m.IsLoading = () => true;
        Escape();
        Assert.Same(first, m.GetCurrentPopup());
        m.IsLoading = () => false;
        Escape();
        // The key that closes the last popup must not also reach the scene; it takes one more
        // press to run the scene's back.
        Assert.Equal(0, m.GetOpendPopupCount());
        Assert.Equal(0, back);
        Escape();
        Assert.Equal(1, back);
    }

    [Fact]
    public void The_popup_button_does_not_open_its_popup_twice()
    {
        var m = PopupManager.Instance;
        var button = new SceneNode("OptionsButton").AddComponent<ButtonPopupOpen>();
        button.popupType = E_Popup.PopupLobbyOption;
        button.OnClick();
        var first = m.GetCurrentPopup();
        button.OnClick();
        Assert.Equal(1, m.GetOpendPopupCount());
        Assert.Same(first, m.GetCurrentPopup());
        // With another popup on top, the button opens its own again, giving 1 + 1 + 1 = 3. The
        // guard compares with the top popup and does not search the stack.
        m.Open(E_Popup.PopupNotice);
        button.OnClick();
        Assert.Equal(3, m.GetOpendPopupCount());
    }
}
