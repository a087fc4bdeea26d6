/*
 * Checks which goal GoalManager.SetLevelGoals attaches a rewarded video to. The constructor resets
 * the static managers, registers a persistency service over a temporary directory, and supplies
 * the test data and the current level through delegates. A test then changes those inputs or
 * stores a completion time, builds goals of a chosen age, calls SetLevelGoals and reads
 * IsRVAttached or the calls recorded by GoalHud. The host's clock starts at the same fixed time
 * the goal ages are counted from.
 */
using Korvane.Engine;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Database;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>The rewarded video on the camp's oldest skippable goal, with a fake test and the stored completion time.</summary>
public sealed class GoalVideoTests : FrameworkTest
{
    private static readonly DateTime Now = new(2026, 5, 4, 15, 0, 0, DateTimeKind.Utc);
    // The game's clock, which goal ages and the video's completion time read.
    private readonly global::Korvane.Engine.Headless.HeadlessHost host = global::Korvane.Engine.Headless.HeadlessHost.Start(
        new global::Korvane.Engine.Headless.HeadlessOptions { StartUtc = new DateTimeOffset(Now) });
    private readonly string dir = Directory.CreateTempSubdirectory("korvane-goalrv-").FullName;
    /// <summary>
    /// The constructor's delegates read this field and the next when they are called, so a test can
    /// assign new values after construction, as long as it does so before SetLevelGoals. A minimum
    /// age of 2 is the default for tests that don't set their own.
    /// </summary>
    private string? variant = "{\"min_quest_age\": 2}";
    private Level? where = new("Level_Home");

    public GoalVideoTests()
    {
        GoalManager.ResetForTests();
        GoalHud.ResetForTests();
        ServiceLocator.ResetForTests();
        // The store goes through Awake and Start before it is registered, because the stored
        // completion time is written and read through the service locator.
        var store = new PersistencyService(new PlayerPrefsAdapter(false, "", new PreferenceStore(dir)));
        store.Awake();
        store.Start();
        ServiceLocator.Instance.LoadServices([new KeyValuePair<Type, IService>(typeof(IPersistencyService), store)], null);
        GoalManager.RVPlacementVariantData = () => variant;
        GoalManager.PowerLevel = () => where;
    }

    public override void Dispose()
    {
        GoalManager.ResetForTests();
        GoalHud.ResetForTests();
        ServiceLocator.ResetForTests();
        host.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
        base.Dispose();
    }

    /// <summary>
    /// The assigned time is counted back from Now: 3 days gives an assignment on 1 May at 15:00.
    /// The default skip cost of 30 makes the goal skippable; passing 0 rules it out.
    /// </summary>
    private static Goal Aged(string id, double days, int skipCost = 30) =>
        new() { LocalID = id, SkipCostGems = skipCost, TimesToComplete = 10, AssignedUtc = Now.AddDays(-days) };

    [Fact]
    public void The_oldest_skippable_goal_gets_the_video_and_on_equal_ages_the_later_one()
    {
        var now = Now.AddDays(-3);
        var a = Aged("A", 0);
        a.AssignedUtc = now;
        var b = Aged("B", 0);
        b.AssignedUtc = now;
        // At 9 days this is by far the oldest, so it would win if skip cost were ignored. A and B
        // then tie at 3 days, and B wins by coming later in the list.
        var old = Aged("Old", 9, skipCost: 0);                 // not skippable
        GoalManager.RewardedVideoReady = () => true;
        GoalManager.SetLevelGoals([a, old, b]);
        Assert.Equal((false, true), (a.IsRVAttached, b.IsRVAttached));
        // Slot 2 is B's zero-based place in the list passed in, counting the unskippable goal at
        // 1.
        Assert.Contains(GoalHud.Calls, c => c.What == "WatchVideo" && c.Slot == 2);
    }

    [Theory]
    [InlineData("{\"min_quest_age\": 2}", 3.0, true)]
    [InlineData("{\"min_quest_age\": \"2\"}", 3.0, true)]
    [InlineData("{\"min_quest_age\": 5}", 3.0, false)]      // too young
    [InlineData("{\"other\": 1}", 3.0, false)]              // no minimum age: no offer
    [InlineData("{not json", 3.0, false)]                   // reported, no offer
    [InlineData(null, 3.0, false)]                          // not in the test
    public void The_video_needs_the_test_and_a_goal_at_least_its_minimum_age(string? data, double ageDays, bool attached)
    {
        variant = data;
        var g = Aged("G", ageDays);
        GoalManager.SetLevelGoals([g]);
        Assert.Equal(attached, g.IsRVAttached);
        // RewardedVideoReady is not set in this test, so even an attached goal must not make the
        // HUD show the watch button.
        Assert.DoesNotContain(GoalHud.Calls, c => c.What == "WatchVideo");   // no video ready
    }

    [Fact]
    public void A_video_goal_completed_today_holds_the_next_offer_and_only_one_goal_carries_a_video()
    {
        var done = Aged("Done", 4);
        done.AttachRV();
        // Ten is the goal's whole TimesToComplete, so this one call completes it. AttachRV has to
        // come first, since it is the completion of a video goal that stores the time.
        done.SatisfyTimes(10);                                 // completing it keeps the time
        Assert.Equal((long)(Now - Goal.TimeZero).TotalSeconds, GoalManager.LastRVQuestCompletedSeconds());
        // Four days exceeds the minimum of 2, so the completion stored a moment ago is what holds
        // the offer back.
        var next = Aged("Next", 4);
        GoalManager.SetLevelGoals([next]);
        Assert.False(next.IsRVAttached);

        // Moving the stored completion two days back lifts that hold, leaving the carrier as the
        // reason for the second refusal. At one day old the carrier is below the minimum age, yet
        // its existing video still counts.
        GoalManager.StoreRVQuestCompleted(Now.AddDays(-2));
        var carrier = Aged("Carrier", 1, skipCost: 30);
        carrier.AttachRV();
        GoalManager.SetLevelGoals([next, carrier]);
        Assert.False(next.IsRVAttached);
    }

    [Fact]
    public void The_stored_time_survives_2038_and_away_from_the_camp_nothing_is_offered()
    {
        // A signed 32-bit count of seconds from 1970 runs out in January 2038, so a 2040 date
        // shows that the stored value is kept wider than that.
        GoalManager.StoreRVQuestCompleted(new DateTime(2040, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        Assert.Equal((long)(new DateTime(2040, 1, 1, 0, 0, 0, DateTimeKind.Utc) - Goal.TimeZero).TotalSeconds, GoalManager.LastRVQuestCompletedSeconds());

        // The 2040 time is replaced by one two days past, so that the refusal below comes from the
        // level and not from a recent completion.
        GoalManager.StoreRVQuestCompleted(Now.AddDays(-2));
        where = new Level("Level_Grasslands_3");
        var g = Aged("G", 5);
        GoalManager.SetLevelGoals([g]);
        Assert.False(g.IsRVAttached);
    }
}
