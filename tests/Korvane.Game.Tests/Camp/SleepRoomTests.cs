/*
 * Checks the sleep room popup over homes that the tests build themselves: what it charges, which
 * wake-up buttons it offers, and what each one does to the sleepers. HomeWith makes a home with
 * sleepers and Open shows the room for it; the tests then call the room's handlers directly and
 * compare sleepers, premium and preferences. The free wake-ups and the guide arrow depend on
 * stored preferences, the waiting time on the host's clock. Ads, player counters and creature
 * power are static, so Dispose sets them back.
 */
using Korvane.Engine;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Tests.Creatures;

namespace Zarvo.Korvane.Tests.Camp;

/// <summary>The sleep room over a camp with homes of its own: prices, the sleep length, the free wake-ups on the device clock, videos, the first openings.</summary>
public sealed class SleepRoomTests : HomeTest
{
    /// <summary>
    /// A fixed start with zero offset, so the eight-hour wait does not depend on the machine's
    /// clock or time zone.
    /// </summary>
    private static readonly DateTimeOffset TenOClock = new(2026, 3, 1, 10, 0, 0, TimeSpan.Zero);

    public override void Dispose()
    {
        VxAds.ResetForTests();
        VxPlayer.ResetForTests();
        // Popups are closed one after another, at most 8, so one that stays open cannot hang the
        // run.
        for (int i = 0; i < 8 && PopupManager.Exists && PopupManager.Instance?.GetPopup()?.Popup is { IsDestroyed: false } p; i++) p.HideAsClosed();
        DrawnObject.TotalRavoviduPower = 0;
        base.Dispose();
    }

    /// <summary>
    /// Opens the room the way the game does and gives it two steps to appear. The type check fails
    /// here if another popup is on top.
    /// </summary>
    private Component_Vitr_SleepRoom Open(Component_MonsterHome home)
    {
        Game.IsChangingScenes = false;   // an earlier test may have left a switch of place open
        SleepRoom.Open(home);
        Host.Step(2);
        return Assert.IsType<Component_Vitr_SleepRoom>(PopupManager.Instance!.GetPopup()!.Popup);
    }

    /// <summary>
    /// Creates the sleepers one after another in the same home, then steps twice so that the sleep
    /// is under way before a test reads it.
    /// </summary>
    private (Component_MonsterHome Home, Monster[] Sleepers) HomeWith(int sleepers, float minutes)
    {
        var home = Home(0, minutes: minutes);
        var list = Enumerable.Range(0, sleepers).Select(_ => Sleeper(home)).ToArray();
        Host.Step(2);
        return (home, list);
    }

    /// <summary>
    /// A missing node counts as hidden. It looks at the node's own switch, not at its parents.
    /// </summary>
    private static bool Shown(SceneNode? n) => n is { ActiveSelf: true };

    /// <summary>
    /// Collects what a player could read under a node: labels switched off by themselves or by a
    /// parent, and empty ones, are left out.
    /// </summary>
    private static string[] Texts(SceneNode n)
    {
        var labels = new List<UiLabel>();
        n.GetComponentsInChildren(labels);
        return labels.Where(l => l.Node.ActiveInHierarchy && l.Text.Length > 0).Select(l => l.Text).ToArray();
    }

    /// <summary>
    /// The same for images; a sprite without a name gives an empty string, so the result holds no
    /// null.
    /// </summary>
    private static string[] Sprites(SceneNode n)
    {
        var sprites = new List<UiSprite>();
        n.GetComponentsInChildren(sprites);
        return sprites.Where(s => s.Node.ActiveInHierarchy).Select(s => s.SpriteName ?? "").ToArray();
    }

    // Every button the room shows is drawn clear of the others: a "?" tip button never sits over a wake card.
    [Fact]
    public void The_rooms_buttons_and_tip_buttons_do_not_overlap()
    {
        StartHomes();
        var (home, _) = HomeWith(3, 50);
        var room = Open(home);
        Host.Step(2);
        var buttons = new List<UiButton>();
        room.Node.GetComponentsInChildren(buttons);
        // The rectangles come from the frame as it was drawn. A button with no drawn item gets a
        // default rectangle of width 0 and drops out.
        var shown = buttons.Where(b => b.Node.ActiveInHierarchy)
            .Select(b => (b.Node.Name, Rect: Host.Frame.Items.FirstOrDefault(it => it.Source == b.Node).ScreenRect))
            .Where(b => b.Rect.Width > 0).ToList();
        // Makes sure that the tip buttons are among those compared, or the loops could pass
        // without testing them.
        Assert.Contains(shown, b => b.Name == "AllTipButton");
        // The name "Frame" alone may occur elsewhere, so the parent's name and the room itself
        // narrow it down.
        var frame = Host.Frame.Items.First(it => it.Source?.Name == "Frame" && it.Source.Parent?.Name == "Window" && it.Source.IsChildOf(room.Node)).ScreenRect;
        foreach (var (name, rect) in shown.Where(b => b.Name != "CloseButton"))   // the close box sits on the frame's corner
            Assert.True(rect.XMin >= frame.XMin && rect.XMax <= frame.XMax && rect.YMin >= frame.YMin && rect.YMax <= frame.YMax, $"{name} {rect} leaves the room's frame {frame}");
        // Starting the inner loop at i + 1 compares each pair once and no button with itself.
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
                Assert.False(shown[i].Rect.Overlaps(shown[j].Rect), $"{shown[i].Name} {shown[i].Rect} overlaps {shown[j].Name} {shown[j].Rect}");
    }

    [Fact]
    public void Three_sleepers_with_twenty_minutes_left_cost_440_and_220_at_half_price_and_the_room_shows_the_sleep_length()
    {
        StartHomes();
        var (home, _) = HomeWith(3, 50);
        // 30 of the 50 minutes pass, so the first sleeper has 20 left and the other two still have
        // their full 50. The price is 4 x (20 / 2 + 50 + 50) = 440, and half of it is 220. The
        // current sleeper's share, 96 x 20 / 50 = 38.4, is shown rounded up.
        Advance(30 * 60);
        var room = Open(home);
        Assert.Equal("440", room.costLabel_All!.Text);
        Assert.Equal("440", room.costLabel_AllDiscountOld!.Text);
        Assert.Equal("220", room.costLabel_AllDiscountNew!.Text);
        Assert.Equal("3", room.restNumber!.Text);
        Assert.Equal("50", room.recoverAllTime!.Text);
        Assert.Equal("00:20:00", room.recoverCountDown!.Text);
        // The current sleeper's share of the group price: 20 of 50 minutes of 96.
        Assert.Equal("39", room.costLabel_Current!.Text);
    }

    /// <summary>
    /// For 50 minutes: half a gem a minute is 25, less one is 24, times four is 96.
    /// </summary>
    [Theory]
    [InlineData(50f, 96)]
    [InlineData(1f, 1)]   // 4 × int(0.5 − 1) is 0, shown as 1
    public void A_group_of_one_costs_four_times_its_minutes_less_one(float minutes, int cost)
    {
        StartHomes();
        var (home, _) = HomeWith(2, minutes);
        var room = Open(home);
        Assert.Equal(cost.ToString(), room.costLabel_Part!.Text);
        Assert.True(Shown(room.costButton_Part));
        Assert.False(Shown(room.freeButton_Part));   // nothing grants free group wake-ups
    }

    /// <summary>
    /// 754 seconds are 12.57 minutes and 59 seconds are 0.98. Ordinary rounding would show 12.6 and
    /// 1, more than the sleep really has.
    /// </summary>
    [Theory]
    [InlineData(3000f, "50")]
    [InlineData(754f, "12.5")]
    [InlineData(59f, "0.9")]
    public void The_sleep_length_reads_in_minutes_with_one_decimal_rounded_down(float seconds, string text) =>
        Assert.Equal(text, SleepRoom.SleepMinutesText(seconds));

    /// <summary>
    /// The limit belongs to the paid side: a power of 1000 gets the full price, 999 the half price.
    /// </summary>
    [Theory]
    [InlineData(1000, true)]
    [InlineData(999, false)]
    public void After_the_only_free_wake_up_of_all_the_paid_or_the_half_price_button_shows_by_creature_power(int power, bool paid)
    {
        StartHomes();
        DrawnObject.TotalRavoviduPower = power;
        var (home, sleepers) = HomeWith(2, 50);
        var room = Open(home);
        Assert.True(Shown(room.waiteButton_all));
        // While the free wake-up is unused, neither priced button shows, whatever the power.
        Assert.False(Shown(room.allButton) || Shown(room.allDiscountButton));
        // The free card reads its caption alone: no gem, no price.
        Assert.Equal(new[] { "Wake all, free" }, Texts(room.waiteButton_all!));
        Assert.DoesNotContain("Icon_Gem", Sprites(room.waiteButton_all!));
        int premium = Currencies.Premium;

        room.Event_SpeedUpAllConfirmedFree();
        Assert.All(sleepers, m => Assert.False(m.InHomeSleep));
        Assert.Equal(premium, Currencies.Premium);
        // The use is stored as a preference, and this is what makes the next opening offer a
        // priced button.
        Assert.Equal(1, Preferences.GetInt(SleepRoom.k_wakeUpAllUsed));

        // Everyone in the first home is awake now, so a new sleeper is needed to press for.
        var again = HomeWith(1, 50);
        DrawnObject.TotalRavoviduPower = power;   // new creatures count the camp's power again
        room = Open(again.Home);
        Assert.Equal(paid, Shown(room.allButton));
        Assert.Equal(!paid, Shown(room.allDiscountButton));
        Assert.Equal(!paid, Shown(room.discountIcon));
        Assert.False(Shown(room.waiteButton_all));
        // The free handler checks its own condition: a second press is no second free wake-up.
        room.Event_SpeedUpAllConfirmedFree();
        Assert.True(again.Sleepers[0].InHomeSleep);
        Assert.Equal(1, Preferences.GetInt(SleepRoom.k_wakeUpAllUsed));
    }

    [Fact]
    public void The_free_single_wake_up_waits_eight_hours_on_the_device_clock_and_a_second_press_meanwhile_wakes_nobody()
    {
        StartHomes();
        // Set before the home is made, so the sleep and the wait run on the same clock.
        Host.Clock.Set(TenOClock);
        var (home, sleepers) = HomeWith(3, 600);   // nobody wakes on their own within the 8 hours
        var room = Open(home);
        Assert.True(Shown(room.freeButton));
        room.Event_SpeedUpFreeConfirmed();
        Assert.Equal(1, sleepers.Count(m => !m.InHomeSleep));
        Assert.Equal("08:00:00", room.countDown_Free!.Text);
        // The stored moment may lie up to a second after ten, because the clock moves on with the
        // host's steps.
        Assert.InRange((SleepRoom.ReadTime(SleepRoom.k_freeTime)!.Value - TenOClock.UtcDateTime).TotalSeconds, 0, 1);

        room = Open(home);
        Assert.False(Shown(room.freeButton));
        Assert.True(Shown(room.waiteButton_Free));
        // Calls the handler although its button is hidden: the handler has to check the wait
        // itself.
        room.Event_SpeedUpFreeConfirmed();
        Assert.Equal(1, sleepers.Count(m => !m.InHomeSleep));

        // The limit is measured from the stored time, not from ten o'clock. The constructor takes
        // a DateTime of unspecified kind as local time, so ReadTime has to return UTC for this to
        // hold in other time zones.
        var usedAt = new DateTimeOffset(SleepRoom.ReadTime(SleepRoom.k_freeTime)!.Value);
        // One second short of the limit the button is still hidden; at exactly eight hours, below,
        // it is back.
        Host.Clock.Set(usedAt.AddHours(8).AddSeconds(-1));
        Host.Step(2);
        Assert.Equal("00:00:01", room.countDown_Free!.Text);
        Assert.False(Shown(room.freeButton));
        Host.Clock.Set(usedAt.AddHours(8));
        Host.Step(2);
        Assert.True(Shown(room.freeButton));
        // The room clears the flag itself once the wait is over, before anyone presses.
        Assert.Equal(0, Preferences.GetInt(SleepRoom.k_freeWakeUp));
        room.Event_SpeedUpFreeConfirmed();
        Assert.Equal(2, sleepers.Count(m => !m.InHomeSleep));
    }

    [Fact]
    public void A_stored_time_that_does_not_parse_is_reported_and_counts_as_no_wait()
    {
        StartHomes();
        // Marks the free wake-up as used, so the room has to read the stored time and meets the
        // unreadable text.
        Preferences.SetInt(SleepRoom.k_freeWakeUp, 1);
        Preferences.SetString(SleepRoom.k_freeTime, "half past ten");
        var (home, _) = HomeWith(1, 50);
        var room = Open(home);
        Host.Step();
        Assert.True(Shown(room.freeButton));
        // The error must quote the stored text, so that the bad value can be found from the log.
        Assert.Contains(Host.Log, e => e.Level == global::Korvane.Engine.LogLevel.Error && e.Message.Contains("half past ten"));
    }

    [Fact]
    public void The_guide_arrow_shows_for_three_seconds_on_the_first_three_openings_only()
    {
        StartHomes();
        var (home, _) = HomeWith(1, 50);
        // The fourth round is the one that must show no arrow.
        for (int i = 1; i <= 4; i++)
        {
            var room = Open(home);
            Assert.Equal(i <= 3, Shown(room.guideArrow));
            // Slightly more than the three seconds, so the arrow is gone even if the steps do not
            // land exactly on the end.
            Host.StepSeconds(3.1);
            Assert.False(Shown(room.guideArrow));
            room.CloseClick();
            Host.Step(2);
        }
        // The counter stops at 3 and does not count the fourth opening.
        Assert.Equal(3, Preferences.GetInt(SleepRoom.FirstShowKey));
    }

    /// <summary>
    /// Level 9 has a style of its own mix: the title sprite of level 7 with the outline colours and
    /// the badge of level 1.
    /// </summary>
    [Theory]
    [InlineData(1, "Title_streamer_green", 26, 111, 9, 7, 97, 34, "shop_Store_Item_Level_D")]
    [InlineData(4, "Title_streamer_blue", 9, 81, 142, 6, 67, 128, "shop_Store_Item_Level_C")]
    [InlineData(7, "Small_Pass_title_tag", 117, 19, 26, 181, 17, 36, "shop_Store_Item_Level_A")]
    [InlineData(8, "Title_streamer_purple", 93, 19, 117, 127, 40, 152, "shop_Store_Item_Level_S")]
    [InlineData(9, "Small_Pass_title_tag", 26, 111, 9, 7, 97, 34, "shop_Store_Item_Level_D")]
    public void The_title_streamer_follows_the_home_level(int level, string title, int tr, int tg, int tb, int lr, int lg, int lb, string badge)
    {
        var (t, titleOutline, levelOutline, levelSprite) = SleepRoom.TitleStyle(level);
        Assert.Equal(title, t);
        Assert.Equal(SleepRoom.Rgb(tr, tg, tb), titleOutline);
        Assert.Equal(SleepRoom.Rgb(lr, lg, lb), levelOutline);
        Assert.Equal(badge, levelSprite);
    }

    [Fact]
    public void Paying_to_wake_all_charges_the_full_price_and_too_little_premium_wakes_nobody()
    {
        StartHomes();
        var (home, sleepers) = HomeWith(3, 50);
        Preferences.SetInt(SleepRoom.k_wakeUpAllUsed, 1);   // the free one is used up
        // Well over the 1000 from which the full price applies, so the half price button is out of
        // play.
        DrawnObject.TotalRavoviduPower = 2000;
        Currencies.Premium = 100;
        var room = Open(home);
        Assert.True(Shown(room.allButton));
        // Three sleepers of a 50-minute home, the first just started: 4 x (half a gem for each of its 50 minutes + 50 for each of the two after it).
        const int cost = 500;
        Assert.Equal(cost, home.GetCost());
        // Records the sounds asked for, to show that a refused payment is silent and a successful
        // one is heard once.
        var clips = new List<SoundClipId>();
        void OnClip(SoundClipId c) => clips.Add(c);
        AudioManager.ClipRequested += OnClip;
        try
        {
            // 100 is less than the 500 asked, so the sleepers, the premium and the sound all have
            // to stay as they were.
            room.Event_SpeedUpAllConfirmed();
            Assert.All(sleepers, m => Assert.True(m.InHomeSleep));
            Assert.Equal(100, Currencies.Premium);
            Assert.DoesNotContain(SoundClipId.SFX_WakeRavovidus, clips);

            Currencies.Premium = 5000;
            room.Event_SpeedUpAllConfirmed();
            Assert.All(sleepers, m => Assert.False(m.InHomeSleep));
            Assert.Equal(5000 - cost, Currencies.Premium);
            Assert.False(room.IsVisible);
            // The wake is heard once and seen at the home.
            Assert.Single(clips, SoundClipId.SFX_WakeRavovidus);
            // The effect is looked up as a root of the scene, so it does not depend on the room,
            // which has closed by now.
            Assert.NotNull(Scenes.FindRoot(Component_MonsterHome.k_SpeedUpTemplate));
        }
        finally { AudioManager.ClipRequested -= OnClip; }
    }

    [Fact]
    public void A_watched_video_wakes_the_best_sleeper_and_counts_and_a_video_of_another_tag_or_unfinished_changes_nothing()
    {
        StartHomes();
        var (home, sleepers) = HomeWith(2, 50);
        var room = Open(home);
        Assert.False(Shown(room.RVButton));   // no video ready
        // The outcomes are used in this order: the first video is skipped, the second watched to
        // its end.
        var ads = VxAds.ReadyForTests(FakeAdOutcome.Skipped, FakeAdOutcome.Watched);
        Host.Step();
        Assert.True(Shown(room.RVButton));

        // Reported as watched, but under a tag that is not the room's, so it must not wake anyone
        // in this home.
        Component_Vitr_SleepRoom.OnVideoResult("other_tag", true, home);
        room.WatchRewardedVideoConfirmed();                              // closed before its end
        Assert.All(sleepers, m => Assert.True(m.InHomeSleep));
        Assert.Equal(0, VxPlayer.rvRavoviduSleepWatchCount);

        ads.Tick();
        room = Open(home);
        Host.Step();
        room.WatchRewardedVideoConfirmed();
        Assert.Equal(1, sleepers.Count(m => !m.InHomeSleep));
        // Of the three results so far just the watched one counts.
        Assert.Equal(1, VxPlayer.rvRavoviduSleepWatchCount);
        VxPlayer.rvRavoviduSleepWatchCount = 0;
        VxPlayer.rvRavoviduSleepRefrshTime = 0;
    }

    [Fact]
    public void One_sleeping_bar_among_all_homes_shows_the_video_button_while_everyone_sleeps_and_it_opens_that_home()
    {
        StartHomes();
        var first = Home(0, minutes: 50);
        var second = Home(2, kind: "MonsterHouse_2", minutes: 50);
        Sleeper(first); Sleeper(second);
        // The video button waits until no creature is active, so the list is emptied to reach that
        // state.
        Monster.ActiveMonsters.Clear();
        VxAds.ReadyForTests();
        Host.Step(3);
        var bars = new[] { first, second }.Select(h => h.m_progressMeter!.ProgressBar!.GetComponent<Component_SleepingBar>()!).ToArray();
        // Both homes qualify, yet one bar takes the button. Which one is left open, so the rest of
        // the test works with whichever it was.
        var active = Assert.Single(bars, b => b.rewardedVideoButton!.ActiveSelf);
        // The static field names the bar that holds the button; it is what keeps a second one from
        // showing it.
        Assert.Same(Component_SleepingBar.activeRewardedVideoButton, active);
        var other = bars.Single(b => !ReferenceEquals(b, active));
        other.ShowRewardedVideoButton(other.Home!);   // a second candidate changes nothing
        Assert.False(other.rewardedVideoButton!.ActiveSelf);

        // Cleared so that the list below holds just the call made by this click.
        SleepRoom.Log.Clear();
        active.OnRewardedButtonClicked();
        Assert.Equal(new[] { "SleepRoom:" + active.Home!.m_drawnObject!.KindName }, SleepRoom.Log.Calls);

        // One active creature is enough to withdraw the button, and the static field is released
        // so that a bar can claim it again.
        Monster.ActiveMonsters.Add(Creature(3, 3));
        Host.Step(2);
        Assert.All(bars, b => Assert.False(b.rewardedVideoButton!.ActiveSelf));
        Assert.Null(Component_SleepingBar.activeRewardedVideoButton);
    }
}
