/*
 * Checks when the camp prompts the player about sleep, through the static methods of `Monster` and
 * `Component_MonsterHome`. `Hook` replaces their static delegates with recorders, so rooms and
 * headlines end up in two lists instead of on screen; it runs after `StartHomes` and before the
 * first sleeper. How often the tip was shown lives in a stored preference, which `Hook` and
 * `Dispose` both delete so that no count passes from one test to the next. The later tests cover
 * the video offer: its daily limit and the home it is made for.
 */
using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Creatures;

/// <summary>What the camp says once its creatures are spent or asleep: tips, the sleep room, the headline and the video offer.</summary>
public sealed class SleepPromptTests : HomeTest
{
    private readonly List<string> rooms = new();
    private readonly List<string> headlines = new();

    private void Hook()
    {
        // A room is noted by the guid of its home's drawn object.
        Component_MonsterHome.OpenSleepRoom = h => rooms.Add(h.m_drawnObject!.m_guidString);
        // `hidden` is called right away, so whatever waits for the headline to go away runs within
        // the same call.
        Component_MonsterHome.ShowHeadline = (name, _, hidden) => { headlines.Add(name); hidden?.Invoke(); };
        Component_MonsterHome.HudButtonsVisible = () => true;
        Preferences.DeleteKey(Monster._monsterAllSleepKey);
        // Finishes the dialog at once, so what it leads to happens without a player.
        Monster.ShowTomeTipDialog = (_, done) => done();
    }

    public override void Dispose()
    {
        Preferences.DeleteKey(Monster._monsterAllSleepKey);
        Game.PlayerLoginDay = 0;
        ThreeAndOneView.ResetForTests();
        VxPlayer.ResetForTests();
        VxAds.ResetForTests();
        InnerMetrics.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void The_spent_tip_opens_the_room_once_then_points_at_the_home_three_more_times()
    {
        StartHomes();
        Hook();
        var home = Home(3, 2);
        Sleeper(home);
        int pointed = 0;
        Monster.PointAtHome = _ => pointed++;

        // Six calls, but only four have an effect: the key goes from 0 to 4 and stays there, so
        // the last two neither point nor count.
        for (int i = 0; i < 6; i++) Monster.ShowSleepGameTips();

        Assert.Single(rooms);                                              // the dialog leads into the room, once
        Assert.Equal(4, pointed);                                          // with it, then at counts 1, 2 and 3
        Assert.Equal(4, Preferences.GetInt(Monster._monsterAllSleepKey, 0));
    }

    [Fact]
    public void The_sleep_room_opens_only_once_nobody_has_actions_and_never_without_a_running_queue()
    {
        StartHomes();
        Hook();
        var home = Home(3, 2);
        var awake = Creature(0, 0);
        Sleeper(home);

        Monster.OpenSleepRoom();
        Assert.Empty(rooms);                                               // someone can still work

        // With its last action gone the creature no longer holds the room back, though it is still
        // awake.
        awake.m_fitWorkCapacityLeft = 0;
        // With the finish time and the current sleeper cleared, the number of `Sleepers` alone
        // decides: two open the room here, one does not further down.
        home.sleepAppointmentFinishTime = null;
        home.currentSleeper = null;
        home.Sleepers.Add(awake);                                          // two sleepers: the queue runs
        Monster.OpenSleepRoom();
        Assert.Single(rooms);

        // Sleepers listed but no wait anywhere: no home to open the room for.
        rooms.Clear();
        home.Sleepers.RemoveAt(1);
        Monster.OpenSleepRoom();
        Assert.Empty(rooms);
    }

    [Fact]
    public void The_all_asleep_headline_comes_only_when_nobody_is_awake_and_the_offer_only_on_login_day_two()
    {
        StartHomes();
        Hook();
        var home = Home(3, 2);
        var awake = Creature(0, 0);
        // The count is static and may already be above 0, so the test compares against this
        // starting value.
        int sleeps = PackageConfigureManger.TotalSleepCount;
        Game.PlayerLoginDay = 2;

        Sleeper(home);
        // One creature sleeps, but the other is still active, so there is neither a headline nor a
        // counted sleep.
        Assert.Empty(headlines);
        Assert.Equal(sleeps, PackageConfigureManger.TotalSleepCount);

        // An inactive creature does not count as awake, which leaves only the sleeper.
        awake.SetActiveState(false);
        Component_MonsterHome.ShowSleepGameTips();
        Assert.Contains(Component_MonsterHome.k_AllAsleepHeadline, headlines);
        Assert.Equal(sleeps + 1, PackageConfigureManger.TotalSleepCount);
        Assert.True(ThreeAndOneView._hasShow);

        // `_hasShow` is still true from day two; without the reset the check for day three could
        // not tell a new offer from the old one.
        ThreeAndOneView.ResetForTests();
        Game.PlayerLoginDay = 3;
        Component_MonsterHome.ShowSleepGameTips();
        Assert.False(ThreeAndOneView._hasShow);
    }

    [Fact]
    public void The_first_all_asleep_guide_never_starts_once_the_room_was_shown_three_times_or_the_key_is_set()
    {
        StartHomes();
        Hook();
        var home = Home(3, 2);
        // Three showings block the guide although the only creature sleeps. Setting the number to
        // 0 below changes nothing else, so the room that then opens is due to this limit.
        Component_MonsterHome.SleepRoomShownTimes = () => 3;
        Sleeper(home);
        Host.Step(3);
        Assert.Empty(rooms);

        Component_MonsterHome.SleepRoomShownTimes = () => 0;
        Host.Step(3);
        Assert.Single(rooms);
        Assert.Equal(1, Preferences.GetInt(Monster._monsterAllSleepKey, 0));
        Component_MonsterHome.SleepRoomClosed?.Invoke();

        // A second home falls asleep with the key now at 1, and that is enough to keep the guide
        // from starting again.
        var other = Home(0, 2);
        Sleeper(other);
        Host.Step(3);
        Assert.Single(rooms);
    }

    // Paying, videos watched today below the allowance (0 = all used), refresh time up: whether the offer shows.
    [Theory]
    [InlineData(false, 0, true, false)]
    [InlineData(false, 1, true, true)]
    [InlineData(true, 0, true, true)]                                     // one more for a paying player, once
    [InlineData(true, 0, false, false)]
    public void The_video_offer_lasts_the_daily_allowance(bool paying, int belowLimit, bool refreshUp, bool offered)
    {
        StartHomes();
        Hook();
        var home = Home(3, 2, minutes: 60);
        Sleeper(home);
        Host.Step(2);
        InnerMetrics.Init(null);
        VxPlayer.SetUnpaidForTests(!paying);
        int limit = paying ? KorvaneAppConfig.RV_RAVOVIDU_SLEEP_DAILY_THRESHOLD : KorvaneAppConfig.RV_RAVOVIDU_SLEEP_UNPAIDLIMIT;
        // `belowLimit` 0 puts the count right at the limit, 1 leaves one video to watch.
        VxPlayer.rvRavoviduSleepWatchCount = limit - belowLimit;
        // An hour back counts as refreshed, the present moment does not. `Ticks` are units of 100
        // nanoseconds, the same as file time.
        VxPlayer.rvRavoviduSleepRefrshTime = refreshUp ? VxPlayer.NowFileTime - TimeSpan.FromHours(1).Ticks : VxPlayer.NowFileTime;
        VxAds.ReadyForTests();
        Component_RavoviduSleepControl.Enabled = () => false;
        // Emptied so that only calls made by the update below can count as an offer.
        Component_MonsterHome.Log.Clear();

        Component_MonsterHome.UpdateMonsterHomeRewardedVideoOverlay();

        Assert.Equal(offered, Component_MonsterHome.Log.Calls.Any(c => c.StartsWith("VideoOffer")));
        if (paying && offered)
        {
            // Puts the count at the limit again, whatever the update did to it, so that 0 left
            // shows the extra video is not granted twice.
            VxPlayer.rvRavoviduSleepWatchCount = limit;
            Assert.Equal(0, Component_MonsterHome.VideosLeftToday());        // the extra one came only once
        }
    }

    [Fact]
    public void A_home_that_wakes_its_sleepers_within_a_minute_is_no_video_candidate()
    {
        StartHomes();
        var soon = Home(3, 2, minutes: 60);
        var late = Home(0, 2, minutes: 60);
        Sleeper(soon);
        Host.Step(2);
        // 30 seconds are under the minute, which rules this home out; `late` has no sleeper yet,
        // so no candidate remains.
        soon.sleepAppointmentFinishTime!.ResetTo(30);
        Assert.Null(Component_MonsterHome.GetRewardedVideoCandidateHome(new() { soon, late }));
        Sleeper(late);
        Host.Step(2);
        Assert.Same(late, Component_MonsterHome.GetRewardedVideoCandidateHome(new() { soon, late }));
        // A missing list gives no candidate and does not throw.
        Assert.Null(Component_MonsterHome.GetRewardedVideoCandidateHome(null));
    }
}
