/*
 * Checks when DailyTaskPopup moves its day cycle on, pays its goals and saves its state. The popup
 * is static, so the constructor points its delegates at fields of the test: the clock, the trust
 * flag, the goal list, reward delivery and a save counter. A test then moves the clock or edits a
 * goal, calls RefreshTaskTime or Claim, and reads the static state back. ResetForTests must run
 * before the delegates are set and again in Dispose, or one test's state reaches the next.
 */
using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Events.Daily;

/// <summary>The daily tasks' day rule on a manual server clock: same day, next day, missed days, an untrusted clock, claims and the record.</summary>
public sealed class DailyTaskDayTests : FrameworkTest
{
    /// <summary>
    /// Exactly midnight UTC, so adding whole days lands on the boundary where the day rule
    /// switches.
    /// </summary>
    private static readonly DateTime Day0 = new(2026, 3, 10, 0, 0, 0, DateTimeKind.Utc);
    private DateTime now = Day0.AddHours(9);
    private bool trusted = true;
    private readonly List<Goal> goals = new();
    private readonly List<int> setUpDays = new();
    private readonly List<string> delivered = new();
    private bool deliveryFails;
    private int saves;
    private PreferenceStore Prefs => prefs;

    /// <summary>
    /// Puts the test's own store behind DailyTaskPrefs. The Prefs delegate builds a new adapter on
    /// each call, but values persist because each one forwards to the same store.
    /// </summary>
    private sealed class Over(PreferenceStore s) : DailyTaskPrefs
    {
        public override bool HasKey(string key) => s.HasKey(key);
        public override int GetInt(string key, int def = 0) => s.GetInt(key, def);
        public override string GetString(string key, string def = "") => s.GetString(key, def);
        public override void SetInt(string key, int v) => s.SetInt(key, v);
        public override void DeleteKey(string key) => s.DeleteKey(key);
        public override void Save() => s.Save();
    }

    public DailyTaskDayTests()
    {
        prefs = new PreferenceStore(dir);
        DailyTaskPopup.ResetForTests();
        DailyTaskPopup.Prefs = () => new Over(prefs);
        DailyTaskPopup.ServerNow = () => now;
        ClockTrust.IsTrusted = () => trusted;
        DailyTaskPopup.Goals = () => goals;
        DailyTaskPopup.SpecialGoals = () => Array.Empty<Goal>();
        // Refills the list in place, because the Goals delegate hands out this same instance. The
        // day number is recorded so a test can tell which days were set up.
        DailyTaskPopup.SetUpDay = d => { setUpDays.Add(d); goals.Clear(); goals.AddRange(new[] { NewGoal(), NewGoal() }); };
        // A refused delivery adds nothing to the list, so delivered counts only rewards that were
        // really made.
        DailyTaskPopup.DeliverReward = id => { if (deliveryFails) return false; delivered.Add(id); return true; };
        DailyTaskPopup.SaveNow = () => saves++;
        // The first day's goals are added directly, not through SetUpDay, so setUpDays stays empty
        // until a reset happens.
        goals.AddRange(new[] { NewGoal(), NewGoal() });
    }

    /// <summary>
    /// Declared below the constructor but set before its body runs, since field initializers come
    /// first; the store can therefore open this folder.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("daily-prefs").FullName;
    private readonly PreferenceStore prefs;

    public override void Dispose()
    {
        DailyTaskPopup.ResetForTests();
        ClockTrust.ResetForTests();
        // A file still held open must not fail a test that has already passed, so an IOException
        // here is dropped.
        try { Directory.Delete(dir, true); } catch (IOException) { }
        base.Dispose();
    }

    private static Goal NewGoal() => new() { IsComplete = true, DailyTaskRewardID = "Berry_2", DailyTaskRewardCount = 2 };

    /// <summary>
    /// Claim must leave the list itself alone: a change to it during this loop would make the
    /// enumerator throw.
    /// </summary>
    private void ClaimAll() { foreach (var g in goals) Assert.True(DailyTaskPopup.Claim(g)); }

    [Fact]
    public void The_day_moves_on_at_utc_midnight_only_when_it_was_finished()
    {
        // With no refresh date stored, the first call only stamps today's midnight and reports no
        // reset.
        Assert.False(DailyTaskPopup.RefreshTaskTime());
        Assert.Equal("2026-03-10T00:00:00Z", DailyTaskPopup.RefreshTime);

        // same day: nothing; a day claimed in full moves the cycle at the next midnight
        ClaimAll();
        Assert.True(DailyTaskPopup.IsGetTodayReward);
        now = Day0.AddDays(1).AddSeconds(-1);
        Assert.False(DailyTaskPopup.RefreshTaskTime());
        Assert.Equal("00:00:01", DailyTaskPopup.CountdownText());
        now = Day0.AddDays(1);
        // The clock stands exactly on midnight, which already counts as the new day. Both goals
        // were claimed, so day 0 becomes day 1 and the claimed flag is cleared.
        Assert.True(DailyTaskPopup.RefreshTaskTime());
        Assert.Equal((1, false), (DailyTaskPopup.DayNumber, DailyTaskPopup.IsGetTodayReward));
        Assert.Equal(new[] { 1 }, setUpDays);
        Assert.Equal(1, Prefs.GetInt(DailyTaskPopup.KeyIsFirstDailyTask));

        // goals done but not all claimed at midnight, then days missed: the day number stays, new goals come
        goals[0].IsComplete = true;
        Assert.True(DailyTaskPopup.Claim(goals[0]));
        // One of two goals is claimed, so the day is unfinished: the date jumps from 11 to 14
        // March in a single reset while the number stays 1.
        now = Day0.AddDays(4).AddHours(3);
        Assert.True(DailyTaskPopup.RefreshTaskTime());
        Assert.Equal(1, DailyTaskPopup.DayNumber);
        Assert.Equal("2026-03-14T00:00:00Z", DailyTaskPopup.RefreshTime);
        Assert.All(goals, g => Assert.False(g.IsRewardClaimed));
    }

    [Fact]
    public void Day_fourteen_finished_comes_back_to_day_zero_and_an_untrusted_clock_resets_nothing()
    {
        // 14 is the last day of the cycle, which runs from 0 to 14.
        DailyTaskPopup.DayNumber = 14;
        DailyTaskPopup.RefreshTaskTime();
        ClaimAll();
        now = Day0.AddDays(1).AddHours(1);
        trusted = false;
        // The finished day is kept while the clock is untrusted, so the same call succeeds once
        // trust returns.
        Assert.False(DailyTaskPopup.RefreshTaskTime());
        Assert.Equal(14, DailyTaskPopup.DayNumber);
        trusted = true;
        Assert.True(DailyTaskPopup.RefreshTaskTime());
        Assert.Equal(0, DailyTaskPopup.DayNumber);
    }

    /// <summary>
    /// The pair is the first day of the group and today's place in it: day 7 gives 5 and 2, since 7
    /// - 7 % 5 = 5.
    /// </summary>
    [Theory]
    [InlineData(7, 5, 2)]
    [InlineData(0, 0, 0)]
    [InlineData(14, 10, 4)]
    public void The_strip_shows_the_group_of_five_around_today(int day, int first, int today)
    {
        DailyTaskPopup.DayNumber = day;
        Assert.Equal((first, today), DailyTaskPopup.Strip);
    }

    [Fact]
    public void A_claim_whose_reward_is_not_made_stays_claimable_and_the_last_claim_finishes_the_day()
    {
        var game = RecordingAnalyticsClients.Install();
        // Only this goal gets a kind and an id; the other keeps its defaults, which the analytics
        // record shows as "None:".
        goals[0].GoalType = GameActionTypeID.Match;
        goals[0].LocalID = "D1";
        deliveryFails = true;
        // A failed delivery has to leave the goal unclaimed and unsaved, or the player would lose
        // the reward.
        Assert.False(DailyTaskPopup.Claim(goals[0]));
        Assert.False(goals[0].IsRewardClaimed);
        Assert.Equal(0, saves);
        Assert.Contains(Log.Lines(global::Korvane.Engine.LogLevel.Error), l => l.Contains(DailyTaskPopup.ClaimErrorText + "Berry_2"));

        deliveryFails = false;
        Assert.True(DailyTaskPopup.Claim(goals[0]));
        Assert.False(DailyTaskPopup.Claim(goals[0]));
        Assert.False(DailyTaskPopup.IsGetTodayReward);
        goals[1].IsComplete = false;
        Assert.False(DailyTaskPopup.Claim(goals[1]));
        goals[1].IsComplete = true;
        Assert.True(DailyTaskPopup.Claim(goals[1]));
        Assert.True(DailyTaskPopup.IsGetTodayReward);
        // Two goals claimed at a count of 2 each make four deliveries, one call per item.
        Assert.Equal(4, delivered.Count);
        // One save per successful claim; the three refused claims add none.
        Assert.Equal(2, saves);
        // Each goal claimed is reported once, with its kind and id; the refused claim is not.
        Assert.Equal(["Match:D1", "None:"], game.Named(ThinkingAnalyticsCustom.EVENT_DAILYTASK_COMPLETE).Select(e => e["day_num"] + ":" + e["task_ID"]));
    }

    /// <summary>
    /// The saved day is 3 and finished. Yesterday's date moves it to 4; today's date or unreadable
    /// text leaves it at 3. The refresh date ends as today in each case.
    /// </summary>
    [Theory]
    [InlineData("2026-03-09T00:00:00Z", true)]
    [InlineData("2026-03-10T00:00:00Z", false)]
    [InlineData("10/03/2026 00:00:00", false)] // culture text of an older build: unset, the day starts today
    [InlineData("garbage", false)]
    [InlineData("", false)]
    public void The_saved_refresh_date_is_invariant_and_a_bad_one_counts_as_unset(string saved, bool resets)
    {
        DailyTaskPopup.OnLoad(new SaveData_DailyTask { m_dailyTaskRefreshTime = saved, m_dailyTaskDayNumber = 3, m_dailyTaskIsGetTodayReward = true });
        Assert.Equal(resets, DailyTaskPopup.RefreshTaskTime());
        Assert.Equal("2026-03-10T00:00:00Z", DailyTaskPopup.RefreshTime);
        Assert.Equal(resets ? 4 : 3, DailyTaskPopup.DayNumber);
    }

    [Fact]
    public void The_record_round_trips_and_a_day_outside_the_cycle_starts_it_again()
    {
        DailyTaskPopup.DayNumber = 6;
        DailyTaskPopup.IsGetTodayReward = true;
        DailyTaskPopup.RefreshTime = DailyTaskPopup.FormatDay(Day0);
        DailyTaskPopup.LevelCompleteActions["g1"] = 4;
        var r = new SaveData_DailyTask();
        DailyTaskPopup.OnSave(r);
        var back = new SaveData_DailyTask(r.Export());
        // Clears the static state, so the values checked below can only have come from the
        // exported record.
        DailyTaskPopup.ResetForTests();
        DailyTaskPopup.OnLoad(back);
        Assert.Equal((6, true, "2026-03-10T00:00:00Z", 4), (DailyTaskPopup.DayNumber, DailyTaskPopup.IsGetTodayReward, DailyTaskPopup.RefreshTime, DailyTaskPopup.LevelCompleteActions["g1"]));

        back.m_dailyTaskDayNumber = 99;
        DailyTaskPopup.OnLoad(back);
        Assert.Equal(0, DailyTaskPopup.DayNumber);
    }

    [Fact]
    public void The_old_preference_keys_win_once_and_are_gone()
    {
        DailyTaskPopup.DayNumber = 2;
        // These keys take precedence over the day number 2 set above: 9, finished yesterday,
        // becomes 10. They are deleted once read, so they cannot override a later state.
        Prefs.SetInt(DailyTaskPopup.KeyDayNum, 9);
        Prefs.SetInt(DailyTaskPopup.KeyIsGetTodayReward, 1);
        Prefs.SetString(DailyTaskPopup.KeyRefreshTime, "2026-03-09T00:00:00Z");
        Assert.True(DailyTaskPopup.RefreshTaskTime()); // a finished day of yesterday: the cycle moves on
        Assert.Equal(10, DailyTaskPopup.DayNumber);
        Assert.False(Prefs.HasKey(DailyTaskPopup.KeyDayNum) || Prefs.HasKey(DailyTaskPopup.KeyIsGetTodayReward) || Prefs.HasKey(DailyTaskPopup.KeyRefreshTime));
    }
}
