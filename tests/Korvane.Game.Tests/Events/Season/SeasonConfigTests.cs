/*
 * Hands made-up season lists to the season manager and checks which season becomes current and
 * when its teaser, start and end are announced. Times are hours from the fixture's T0, and the
 * clock moves only when a test moves it. Setting the clock directly changes what the config
 * service answers without running the periodic checks, while Pass moves it and then steps the host
 * long enough for them to run once. The fixture's subscriptions collect the announcements, in
 * order, in one list.
 */
using Zarvo.Framework.Services.Season;

namespace Zarvo.Korvane.Tests.Events.Season;

/// <summary>The choice of the current season and the three checks that announce its teaser, start and end.</summary>
public sealed class SeasonConfigTests : SeasonFixture
{
    /// <summary>
    /// In the first case the order by start is old, now, later; old ended 50 hours before T0, so
    /// now is chosen. A season need not have started to be chosen, as "next" shows, whose start is
    /// 50 hours ahead.
    /// </summary>
    public static TheoryData<string, string[], string?> Selections => new()
    {
        // (case, seasons as id:startHours:endHours[:inactive], chosen)
        { "out of order, the running one", ["later:100:200", "now:-10:50", "old:-100:-50"], "now" },
        { "equal starts keep the given order", ["a:-10:50", "b:-10:60"], "a" },
        { "two active, the first ended", ["first:-100:-1", "second:-50:100"], "second" },
        { "an inactive season covering today", ["off:-10:100:inactive", "next:50:200"], "next" },
        { "only inactive seasons", ["off:-10:100:inactive"], null },
    };

    [Theory, MemberData(nameof(Selections))]
    public void The_current_season_is_the_first_active_one_by_start_that_has_not_ended(string what, string[] seasons, string? chosen)
    {
        // A fourth part, whatever its text, makes the season inactive: "off:-10:100:inactive"
        // splits into four. The teaser is put ten hours before the start.
        var list = seasons.Select(s => s.Split(':')).Select(p => Season(p[0], start: double.Parse(p[1]), end: double.Parse(p[2]), teaser: double.Parse(p[1]) - 10, active: p.Length < 4)).ToList();
        SeasonManager.ImplantData(list);
        Assert.True(chosen == configService.GetSeasonId(), what + ": " + configService.GetSeasonId());
        // The kept list is sorted but not filtered: ended and inactive seasons stay in it. OrderBy
        // is stable, which matches the rule that equal starts keep the given order.
        Assert.Equal(list.OrderBy(s => s.Start).Select(s => s.Id), config.Datas.Select(d => d.Id));
    }

    [Fact]
    public void With_every_season_ended_the_last_is_closed_its_leftovers_delivered_and_no_season_stays_current()
    {
        bool failed = false;
        SeasonManager.ImplantData([Season("one", start: -100, end: -50), Season("two", start: -40, end: -1)]);
        Assert.Null(configService.GetSeasonId());
        // Only the last season, two, has its leftovers delivered; one, which ended earlier, leaves
        // no call in the log.
        Assert.Equal(["vault to camp two", "quest rewards to camp two"], SeasonManager.Log.Calls);
        Assert.Equal(FetchSeasonConfigStatus.NotReady, config.seasonConfigStatus);
        // Whoever asked hears back, and nothing is left fetching.
        SeasonManager.FetchSeasonConfig(_ => Assert.Fail("no season"), () => failed = true);
        Assert.True(failed);
        Assert.False(SeasonManager.IsFetching);
        Assert.False(config.EndCheckRunning || config.StartCheckRunning || config.TeaserCheckRunning);
    }

    [Fact]
    public void A_second_hand_in_keeps_the_current_season_until_it_ends_and_its_list_serves_the_next_choice()
    {
        SeasonManager.ImplantData([Season("first", end: 10), Season("second", start: 5, end: 300)]);
        Assert.Equal("first", configService.GetSeasonId());
        // The new list replaces the stored one at once, but first stays current until its end at
        // 10 hours. The choice made then sees only other, so second is never current although it
        // would have been running.
        SeasonManager.ImplantData([Season("other", start: -30, end: 300)]);
        Assert.Equal("first", configService.GetSeasonId());
        Assert.Equal(["other"], config.Datas.Select(d => d.Id));
        Pass(TimeSpan.FromHours(10) + TimeSpan.FromSeconds(1));
        Assert.Equal("other", configService.GetSeasonId());
        Assert.Contains("over first current first", announced);
    }

    [Fact]
    public void Teaser_start_and_end_are_strict_and_need_the_active_power()
    {
        SeasonManager.ImplantData([Season("s", teaser: 1, start: 2, end: 3, activePower: 50)]);
        // One second past the end, Active and Over are both true: IsSeasonActive does not turn
        // false at the end, so code that must know whether the season has ended has to ask
        // IsSeasonOver.
        var cases = new (DateTime At, int Power, bool Teaser, bool Active, bool Over)[]
        {
            (T0.AddHours(1), 100, false, false, false),                  // at the teaser's moment: not yet
            (T0.AddHours(1).AddSeconds(1), 100, true, false, false),
            (T0.AddHours(1).AddSeconds(1), 49, false, false, false),     // below the active power
            (T0.AddHours(2), 100, false, false, false),                  // at the start: neither
            (T0.AddHours(2).AddSeconds(1), 100, false, true, false),
            (T0.AddHours(3), 100, false, true, false),                   // at the end: not yet over
            (T0.AddHours(3).AddSeconds(1), 100, false, true, true),
        };
        foreach (var c in cases)
        {
            // The host is not stepped here, so no check runs and the season stays current through
            // all the rows, even those past its end.
            now = c.At; power = c.Power;
            Assert.True((c.Teaser, c.Active, c.Over) == (configService.IsSeasonTeaser(), configService.IsSeasonActive(), configService.IsSeasonOver()), c.ToString());
        }
    }

    [Fact]
    public void The_checks_announce_teaser_start_and_end_once_each_and_the_next_season_follows_at_once()
    {
        // The teaser of s2 begins at hour 3, exactly when s1 ends, so s2 is already in its teaser
        // when it is chosen one second later.
        var seasons = new List<SeasonConfigResponse> { Season("s1", teaser: 1, start: 2, end: 3, activePower: 50), Season("s2", teaser: 3, start: 4, end: 100) };
        SeasonManager.ImplantData(seasons);
        Assert.True(config.TeaserCheckRunning && config.StartCheckRunning && config.EndCheckRunning);
        // A zero step runs the checks without moving the clock; the teaser is still an hour ahead,
        // so they find nothing to announce.
        Pass(TimeSpan.Zero);
        Assert.Empty(announced);

        Pass(TimeSpan.FromHours(1) + TimeSpan.FromSeconds(1));
        Assert.Equal(["teaser s1"], announced);

        // The start waits for the power: the first run after it is reached announces it.
        power = 10;
        Pass(TimeSpan.FromHours(1));
        Assert.Equal(["teaser s1"], announced);
        power = 100;
        Pass(TimeSpan.Zero);
        Assert.Equal(["teaser s1", "start s1"], announced);
        Assert.True(progressService.HasAnyProgress());

        // A forced new choice of the same season starts its checks anew: nothing is announced twice.
        SeasonManager.ForceFetch = true;
        SeasonManager.FetchSeasonConfig(null, null);
        Pass(TimeSpan.Zero);
        Pass(TimeSpan.Zero);
        Assert.Equal(["teaser s1", "start s1"], announced);

        // The end: the subscribers still see the ending season, then the next one is chosen (in its teaser).
        Pass(TimeSpan.FromHours(1));
        Assert.Equal(["teaser s1", "start s1", "over s1 current s1"], announced);
        Assert.Equal("s2", configService.GetSeasonId());
        // The clock goes from 3:00:01 to 4:00:01 before the checks run again, so the teaser of s2
        // is over by then and only its start is announced. That start also puts s2 into the saved
        // record.
        Pass(TimeSpan.FromHours(1));
        Assert.Equal(["teaser s1", "start s1", "over s1 current s1", "start s2"], announced);
        Assert.Equal("s2", stored!.m_seasonId);
        Assert.False(config.TeaserCheckRunning || config.StartCheckRunning);
    }

    [Fact]
    public void While_the_clock_is_not_trusted_the_checks_only_log_and_retry()
    {
        SeasonManager.ImplantData([Season("s", teaser: 1, start: 2, end: 3)]);
        trusted = false;
        // One jump carries the clock past the teaser at 1, the start at 2 and the end at 3. When
        // trust returns only the end is announced; the missed teaser and start are not made up
        // for.
        Pass(TimeSpan.FromHours(5));
        Pass(TimeSpan.Zero);
        Assert.Empty(announced);
        Assert.True(config.EndCheckRunning);
        trusted = true;
        Pass(TimeSpan.Zero);
        Assert.Equal(["over s current s"], announced);
    }

    [Fact]
    public void Without_a_current_season_the_season_is_over_unless_saved_progress_still_runs()
    {
        Assert.True(configService.IsSeasonOver());   // no season, no progress
        // This season started 24 hours before T0, so handing it in loads its progress at once,
        // without a check having to run.
        SeasonManager.ImplantData([Season("s", end: 10)]);
        Assert.True(progressService.HasAnyProgress());
        // The bare adapter is given no seasons, only the clock and the progress service, so its
        // answer about the end has to come from the saved progress, which ends at hour 10.
        var bare = new LiveOpsSeasonConfigAdapter { Now = () => now, ClockTrusted = () => trusted, Progress = () => progressService };
        Assert.False(bare.IsSeasonOver());            // the saved end is still ahead
        now = T0.AddHours(10).AddSeconds(1);
        Assert.True(bare.IsSeasonOver());
        Assert.False(bare.IsSeasonActive() || bare.IsSeasonTeaser() || bare.IsConfigLoaded());
    }

    [Fact]
    public void The_developer_shift_moves_start_end_and_unlock_dates_but_not_the_teaser()
    {
        SeasonManager.ImplantData([Season("s", teaser: -48, start: -24, end: 24, quests: [Quest(1, unlock: At(0))])]);
        // The flag true adds the span: the start goes from -24 to -22 and the end from 24 to 26,
        // while the teaser stays at -48.
        config.Cheat_UpdateDates(TimeSpan.FromHours(2), true);
        Assert.Equal((T0.AddHours(-48), T0.AddHours(-22), T0.AddHours(26)), (config.GetSeasonTeaser(), configService.GetSeasonStart(), configService.GetSeasonEnd()));
        Assert.Equal(T0.AddHours(2), configService.GetQuest(1)!.GetUnlockDate());
        // The flag false subtracts the same two hours, which brings the unlock date back to T0.
        config.Cheat_UpdateDates(TimeSpan.FromHours(2), false);
        Assert.Equal(T0, configService.GetQuest(1)!.GetUnlockDate());
    }
}
