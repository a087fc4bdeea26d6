/*
 * Covers the small display helpers and widgets of the mini-game, from parsing and formatting
 * numbers to alarm banners, and the one-second ticker. Pure calculations are called directly with
 * plain numbers; tests that need live objects call Boot, which clears leftovers, starts a headless
 * host and loads an empty scene. Time passes only as far as a test steps the host or advances the
 * ticker, so the expected moments can be worked out by hand. Both classes touch static state and
 * reset it around each test.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Woolstack.Tests;

/// <summary>The mini-game's small UI pieces: number lists and money texts, corner visibility, the notch, orientation, alarm banners and the level digits.</summary>
public sealed class TileSmallUiTests : IDisposable
{
    private HeadlessHost? host;

    public void Dispose()
    {
        host?.Dispose();
        Forget();
    }

    /// <summary>
    /// Runs before a host starts as well as after a test, because other test classes may have left
    /// the same static instances set. Clearing the developer key matters too: a delegate left bound
    /// could raise a banner in a later test.
    /// </summary>
    private static void Forget()
    {
        MonoSingleton<PopupManager>._instance = null;
        MonoSingleton<SoundManager>._instance = null;
        MonoSingleton<AlarmUI>._instance = null;
        MonoSingleton<UIManager>._instance = null;
        AlarmUI.DeveloperKey = null;
        GameDefine.ResetForTests();
    }

    private void Boot()
    {
        Forget();
        host = HeadlessHost.Start();
        Scenes.Register("TileSmallUi", _ => { });
        Scenes.LoadScene("TileSmallUi");
        host.Step();
    }

    /// <summary>
    /// Two separate parsers must agree on the same text. From "1,,x,3" the empty piece and the x
    /// are left out rather than read as 0, which gives 1 and 3; spaces are ignored and a minus sign
    /// is kept.
    /// </summary>
    [Theory]
    [InlineData("1,,x,3", "1|3")]
    [InlineData("", "")]
    [InlineData(" 4, -2 ,7", "4|-2|7")]
    public void Number_lists_skip_empty_and_unreadable_pieces(string text, string expected)
    {
        Assert.Equal(expected, string.Join("|", StringUtil.ToIntList(text)));
        Assert.Equal(expected, string.Join("|", SpecLists.ToIntList(text)));
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(-5, "-5")]
    [InlineData(1000, "1,000")]
    [InlineData(1234567, "1,234,567")]
    public void Money_always_groups_its_thousands_with_commas(int value, string text)
    {
        // The culture is remembered and put back in the finally block, so a failing assertion
        // cannot leave German formatting behind for code that runs later.
        var before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // A player whose own language groups with dots still sees commas.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal(text, StringUtil.ToMoneyString(value));
            Assert.Equal(text, GameDefine.GetCommaCount(value));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void Prices_of_whole_numbers_are_plain_digits_and_the_sheep_time_only_grows()
    {
        Assert.Equal("120", GameDefine.GetPriceString(120));
        Assert.Equal("1234567", GameDefine.GetPriceString(1234567));
        // The setter keeps the larger value: 2.5 is stored, and the later 0.5 does not lower it.
        // The value is static, so Dispose resets it through Forget.
        GameDefine.SetSheepAnimationMaxDuration(2.5f);
        GameDefine.SetSheepAnimationMaxDuration(0.5f);
        Assert.Equal(2.5f, GameDefine.SheepAnimationMaxDuration);
        Assert.True(StringUtil.IsNumeric(12.5f, out var n) && n == 12.5);
        Assert.False(StringUtil.IsNumeric(null, out _));
        Assert.False(StringUtil.IsNumeric("twelve", out _));
    }

    /// <summary>
    /// The point is the centre of the rectangle: around (0, 0) only the upper right corner lies on
    /// the screen, which gives 1. The last factor raises the top edge only, from 720 to 1080 at
    /// 1.5, so the rectangle around y 900 has four corners inside there and none at factor 1.
    /// </summary>
    [Theory]
    [InlineData(640, 900, 1.5f, 4)]  // above the top, inside the extra half screen
    [InlineData(640, 900, 1f, 0)]
    [InlineData(640, 360, 1f, 4)]
    [InlineData(1280, 360, 1f, 2)]   // the right edge counts as outside
    [InlineData(0, 0, 1f, 1)]        // the left and bottom edges count as inside
    public void Corners_count_inside_the_screen_stretched_upward(float x, float y, float extra, int corners)
    {
        Assert.Equal(corners, RendererExtensions.CountCornersVisible(new Vector2(x, y), new Vector2(100, 100), 1280, 720, extra));
        // Full visibility knows no stretch, so the first case must give false although four
        // corners were counted with factor 1.5.
        Assert.Equal(corners == 4 && extra == 1f, RendererExtensions.IsFullyVisible(new Vector2(x, y), new Vector2(100, 100), 1280, 720));
    }

    /// <summary>
    /// The gap above the safe area is scaled from screen pixels to reference height: (1000 - 950 -
    /// 0) * 1440 / 1000 = 72. A screen height of 0 must give 0 instead of dividing by it.
    /// </summary>
    [Theory]
    [InlineData(720, 720, 0, 1440, 0)]   // a window: no notch
    [InlineData(1000, 950, 0, 1440, 72)] // 50 pixels above the safe area
    [InlineData(0, 0, 0, 1440, 0)]
    public void The_notch_is_the_screen_above_the_safe_area_in_reference_units(float screen, float safe, float safeY, float reference, float notch) =>
        Assert.Equal(notch, UIManager.NotchHeight(screen, safe, safeY, reference), 3);

    [Fact]
    public void Turning_the_screen_tells_the_listeners_once_and_the_window_has_no_notch()
    {
        Boot();
        var ui = UIManager.Instance;
        var told = new List<int>();
        ui.eventOrientation += told.Add;
        // The first size announces portrait and the second landscape; the third repeats the second
        // and must stay silent, so two entries are expected from three calls.
        ui.CheckOrientation(720, 1280);
        ui.CheckOrientation(1280, 720);
        ui.CheckOrientation(1280, 720);
        Assert.Equal(new[] { UIManager.Portrait, UIManager.LandscapeLeft }, told);
        Assert.Equal(0f, ui.GetNotchHeight());
        var res = Vector2.Zero;
        ui.eventChangeResolution += r => res = r;
        ui.SetResolution(new Vector2(1920, 1080));
        Assert.Equal(new Vector2(1920, 1080), res);
    }

    [Fact]
    public void Two_alarms_play_one_after_the_other_three_seconds_each()
    {
        Boot();
        var alarm = AlarmUI.Instance;
        alarm.Localize = static k => "text of " + k;
        alarm.RegisterAlarm("first");
        alarm.RegisterAlarm("second");
        Assert.Equal("first", alarm.Showing);
        Assert.Equal("text of first", alarm.textAlarm!.Text);
        // The second alarm waits in line while the first shows. The clock stands at 1.5 s, then at
        // 3.2 s, just past the first alarm's three seconds, and at last at 6.4 s, past the end of
        // both.
        host!.StepSeconds(1.5);
        Assert.Equal("first", alarm.Showing);
        host.StepSeconds(1.7);
        Assert.Equal("second", alarm.Showing);
        host.StepSeconds(3.2);
        Assert.Null(alarm.Showing);
        Assert.False(alarm.panelAlarm!.ActiveSelf);
        Assert.Equal(2, alarm.Played);
        // The visibility curve over one alarm's time in seconds: it starts at 0, is full at 0.5
        // and still full at 2.5, and is back to 0 at 3.
        Assert.Equal((0f, 1f, 1f, 0f), (AlarmUI.Shown(0), AlarmUI.Shown(0.5f), AlarmUI.Shown(2.5f), AlarmUI.Shown(3f)));
    }

    [Fact]
    public void The_test_banner_key_exists_only_when_the_developer_tools_bind_it()
    {
        Boot();
        var alarm = AlarmUI.Instance;
        alarm.Localize = static k => k;
        host!.Step(3);
        Assert.Equal(0, alarm.Played);
        bool pressed = true;
        // Answers true once and false from then on, like a single key press, so the second of the
        // two frames does not ask for another banner.
        AlarmUI.DeveloperKey = () => { var p = pressed; pressed = false; return p; };
        host.Step(2);
        Assert.Equal("success", alarm.Showing);
    }

    [Fact]
    public void A_level_number_is_a_row_of_digits_that_shrinks_to_its_room()
    {
        Boot();
        var text = new SceneNode("Level").AddComponent<LevelText>();
        text._maxWidth = 120;
        text.SetLevel(120);
        Assert.Equal("120", string.Concat(text._digits.Select(d => d.Text)));
        // The scale is the room divided by the width of the whole row, here three digits. The
        // single digit afterwards fits, so the scale goes back to exactly 1 and the two surplus
        // digits are gone from the list.
        Assert.Equal(120f / (3 * LevelText.DigitWidth), text.Node.LocalScale.X, 4);
        text.SetLevel(7);
        Assert.Single(text._digits);
        Assert.Equal(1f, text.Node.LocalScale.X);
    }
}

/// <summary>The one-second ticker: each subscriber counts from its own subscription.</summary>
public sealed class TileTickerTests : IDisposable
{
    /// <summary>
    /// Resets before starting, so subscribers or time left from elsewhere do not count. The timer
    /// has to be started before a test subscribes to it.
    /// </summary>
    public TileTickerTests()
    {
        GameTimeTicker.ResetForTests();
        GameTimeTicker.StartTimer();
    }

    public void Dispose() => GameTimeTicker.ResetForTests();

    [Fact]
    public void A_subscriber_ticks_a_second_after_it_joined_and_a_long_frame_gives_every_second()
    {
        var first = new List<long>();
        var second = new List<long>();
        using var a = R3.ObservableSubscribeExtensions.Subscribe(GameTimeTicker.GameTimer!, first.Add);
        // The first subscriber joins at 0 s and the second at 0.6 s. At 1.1 s only the first has a
        // full second behind it. The step of 2.6 s leads to 3.7 s, where the first has passed
        // three seconds and the second 3.1, so both hold 0, 1 and 2.
        GameTimeTicker.Advance(0.6f);
        var b = R3.ObservableSubscribeExtensions.Subscribe(GameTimeTicker.GameTimer!, second.Add);
        GameTimeTicker.Advance(0.5f);
        Assert.Equal(new long[] { 0 }, first);
        Assert.Empty(second);
        GameTimeTicker.Advance(2.6f);
        Assert.Equal(new long[] { 0, 1, 2 }, first);
        Assert.Equal(new long[] { 0, 1, 2 }, second);
        // After leaving, the second list must stay at three entries while the first gets its
        // fourth, and the subscriber count must fall to one.
        b.Dispose();
        GameTimeTicker.Advance(1f);
        Assert.Equal(3, second.Count);
        Assert.Equal(4, first.Count);
        Assert.Equal(1, GameTimeTicker.SubscriberCount);
    }
}
