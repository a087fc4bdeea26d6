/*
 * Drives VxAds and AdManager with a fake provider whose loading, outcomes and time the tests
 * control. A test usually starts from VxAds.ReadyForTests, shows a video with Answer as callback,
 * and then compares the recorded answers, notices and completed-ad count with the provider's own
 * counters. Time passes only through the host's clock, and a Step is needed for a panel or a timer
 * to notice it. The second class checks the same success flag from the side of a popup that gives
 * an item.
 */
using Zarvo.Framework.Core;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Offers;

/// <summary>
/// Rewarded videos on the local fake provider: the pool's start, refill and age-out, the three results of a show, one
/// show at a time, the video panel's count-down and close, and the paid report's own thread.
/// </summary>
public sealed class RewardedAdsTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();
    /// <summary>
    /// One entry for each callback, with the tag and data as the caller passed them, so a test can
    /// tell which show was answered.
    /// </summary>
    private readonly List<(string Tag, object? Data, bool Ok)> answers = new();
    private readonly List<string> notices = new();
    private int completedAds;

    /// <summary>
    /// The reset comes first so each test creates its own manager. The notices go into a list
    /// instead of onto the screen.
    /// </summary>
    public RewardedAdsTests()
    {
        VxAds.ResetForTests();
        VideoAdNotice.Show = notices.Add;
        GameActionHandler.OnComplete += CountAd;
    }

    public void Dispose()
    {
        // The event is static: without this, a finished test's instance would stay referenced and
        // go on counting.
        GameActionHandler.OnComplete -= CountAd;
        // A manager exists only if the test made one, hence the pattern. Its node is destroyed
        // while the engine still runs, before the host is disposed.
        if (AdManager.WeakInstance is { } m) global::Korvane.Engine.SceneNode.DestroyImmediate(m.Node);
        VxAds.ResetForTests();
        host.Dispose();
    }

    private void CountAd(GameActionTypeID id, CategoryID category, int count)
    {
        // Adds the reported count rather than one, so an action reported with a count of 2 would
        // show up as 2.
        if (id == GameActionTypeID.CompleteIt && category == CategoryID.CompleteAd) completedAds += count;
    }

    private void Answer(string tag, object? data, bool ok) => answers.Add((tag, data, ok));

    [Fact]
    public void Before_the_provider_has_started_nothing_can_be_shown_and_a_show_is_answered_false_at_once()
    {
        var sdk = FakeRewardedAdsSdk.Instant();
        // The factory must be set before Init, so that the manager uses this instance, whose start
        // the test triggers with Tick.
        AdManager.CreateSdk = () => sdk;
        VxAds.Init(null);
        Assert.False(VxAds.CanShowRewardedVideo());
        // The refusal is told twice, by the return value and by the callback, and the callback has
        // already run when the call returns.
        Assert.False(VxAds.ShowRewardedVideo(VxAds.TagVictoryChest, 7, Answer));
        Assert.Equal(new[] { (VxAds.TagVictoryChest, (object?)7, false) }, answers);

        sdk.Tick();                                       // started: the pool of three loads
        Assert.Equal(3, sdk.LoadsAsked);
        Assert.True(VxAds.CanShowRewardedVideo());
    }

    /// <summary>
    /// Traced from the first call: 3 and 5 are set, 2 and 3 are both lower and change nothing, 4
    /// and 8 are both higher and replace them.
    /// </summary>
    [Fact]
    public void Init_never_lowers_the_pool_size_or_the_check_interval()
    {
        VxAds.ReadyForTests();
        var m = AdManager.WeakInstance!;
        m.Init(3, 5);
        m.Init(2, 3);
        Assert.Equal((3, 5), (m.MinRewardedAdCount, m.CheckIntervalMinutes));
        m.Init(4, 8);
        Assert.Equal((4, 8), (m.MinRewardedAdCount, m.CheckIntervalMinutes));
    }

    /// <summary>
    /// The three outcomes lead to three results, but only Finished gives the caller true, counts a
    /// completed ad and sends a paid report.
    /// </summary>
    [Theory]
    [InlineData(FakeAdOutcome.Watched, ShowResult.Finished)]
    [InlineData(FakeAdOutcome.Skipped, ShowResult.Closed)]
    [InlineData(FakeAdOutcome.Error, ShowResult.Failed)]
    public void A_show_ends_in_one_result_only_a_watched_one_pays_and_the_pool_loads_a_replacement_at_once(FakeAdOutcome outcome, ShowResult result)
    {
        var sdk = VxAds.ReadyForTests(outcome);
        // Taken after the pool has filled, so the check below sees just the load caused by this
        // show.
        int loads = sdk.LoadsAsked;
        Assert.True(VxAds.ShowRewardedVideo(VxAds.TagSnowFlake, "gift", Answer));
        bool ok = result == ShowResult.Finished;
        Assert.Equal(new[] { (VxAds.TagSnowFlake, (object?)"gift", ok) }, answers);
        Assert.Equal(ok ? 1 : 0, completedAds);
        Assert.Equal(ok ? 1 : 0, sdk.PaidReports);
        // A watched video shows no notice. The other two each show one, and the text tells closing
        // early from failing.
        Assert.Equal(ok ? Array.Empty<string>() : new[] { result == ShowResult.Closed ? VideoAdNotice.ClosedEarlyText : VideoAdNotice.FailedText }, notices);
        Assert.Equal(loads + 1, sdk.LoadsAsked);           // the shown ad is replaced
        // Two loaded ads plus the replacement that is still loading.
        Assert.Equal(3, AdManager.WeakInstance!.PoolCount);
        Assert.True(VxAds.CanShowRewardedVideo());          // two loaded ads are left
    }

    [Fact]
    public void The_paid_report_comes_from_the_providers_own_thread()
    {
        var sdk = VxAds.ReadyForTests(FakeAdOutcome.Watched);
        VxAds.ShowRewardedVideo(VxAds.TagGems, null, Answer);
        // Code that handles the paid report must therefore not count on being on the main thread.
        Assert.Equal(1, sdk.PaidReportsOffMainThread);
    }

    [Fact]
    public void With_no_fill_no_video_is_ready_and_a_show_grants_nothing()
    {
        // One outcome for each of the three ads in the pool; with fewer, not every load would be
        // told to fail.
        var sdk = VxAds.ReadyForTests(FakeAdOutcome.NoFill, FakeAdOutcome.NoFill, FakeAdOutcome.NoFill);
        Assert.False(VxAds.CanShowRewardedVideo());
        Assert.Equal(0, AdManager.WeakInstance!.PoolCount);  // failed loads are dropped until the next check
        Assert.False(VxAds.ShowRewardedVideo(VxAds.TagVictoryChest, null, Answer));
        Assert.Equal(new[] { (VxAds.TagVictoryChest, (object?)null, false) }, answers);
        Assert.Equal(new[] { VideoAdNotice.NoneReadyText }, notices);  // the player is told
        Assert.Equal(0, completedAds);
        _ = sdk;
    }

    /// <summary>
    /// Both the age of an ad and the time since the last check matter: an aged ad stays until a
    /// check is due or forced.
    /// </summary>
    [Fact]
    public void A_loaded_ad_not_shown_for_50_minutes_is_dropped_at_the_next_check_and_replaced()
    {
        var sdk = VxAds.ReadyForTests();
        var m = AdManager.WeakInstance!;
        host.Clock.Advance(TimeSpan.FromMinutes(49));
        // The true forces a check, which also starts the five-minute interval anew from minute 49.
        m.CheckRewardedAds(true);
        Assert.Equal(3, sdk.LoadsAsked);                     // 49 minutes old: kept
        // Minute 53: the ads are past 50 minutes, but only four have gone by since the last check.
        host.Clock.Advance(TimeSpan.FromMinutes(4));
        m.CheckRewardedAds(false);                           // not yet time for the periodic check
        Assert.Equal(3, sdk.LoadsAsked);
        // Minute 54: five minutes since the check, so all three ads go and three new loads bring
        // the count to 6.
        host.Clock.Advance(TimeSpan.FromMinutes(1));
        m.CheckRewardedAds(false);                           // the five-minute check is due: all three aged out
        Assert.Equal(6, sdk.LoadsAsked);
        Assert.False(VxAds.CanShowRewardedVideo());          // the new ones are still loading
        // The provider finishes its loads in Tick; until then the pool is full but nothing can be
        // shown.
        sdk.Tick();
        Assert.True(VxAds.CanShowRewardedVideo());
    }

    [Fact]
    public void A_second_show_while_one_runs_is_refused_and_the_first_caller_alone_hears_its_result()
    {
        // The Player outcome opens a panel and leaves the show running, which is what makes a
        // second show possible here.
        var sdk = VxAds.ReadyForTests(FakeAdOutcome.Player);
        sdk.CountdownSeconds = 5;
        Assert.True(VxAds.ShowRewardedVideo("first", null, Answer));
        Assert.NotNull(sdk.OpenPanel);
        Assert.False(VxAds.ShowRewardedVideo("second", null, Answer));
        // Only the second caller has been answered so far; the refusal must not end or answer the
        // first show.
        Assert.Equal(new[] { ("second", (object?)null, false) }, answers);
        Assert.True(AdManager.WeakInstance!.AdShowing);

        // Moving the clock alone changes nothing on the panel; the step lets it see that the five
        // seconds are over.
        host.Clock.Advance(TimeSpan.FromSeconds(5));
        host.Step();
        Assert.True(sdk.OpenPanel!.Completed);
        // The end of the count-down leaves the panel open; the click closes it, and the first
        // caller then has its true.
        sdk.OpenPanel.CloseButton.OnClick.Invoke();
        Assert.Equal(("first", (object?)null, true), answers[^1]);
        Assert.Equal(1, completedAds);
        host.Clock.Advance(TimeSpan.FromSeconds(2));
        host.Step();
        Assert.False(AdManager.WeakInstance!.AdShowing);    // two seconds after the close
    }

    [Fact]
    public void Closing_the_video_panel_before_its_count_down_ends_skips_the_reward()
    {
        var sdk = VxAds.ReadyForTests(FakeAdOutcome.Player);
        sdk.CountdownSeconds = 5;
        VxAds.ShowRewardedVideo(VxAds.TagVictoryChest, null, Answer);
        var panel = sdk.OpenPanel!;
        host.Clock.Advance(TimeSpan.FromSeconds(2));
        host.Step();
        // Five seconds less the two that passed. While time remains the close button carries the
        // skip caption, since closing now gives up the reward.
        Assert.Equal("Reward in 3 s", panel.Countdown.Text);
        Assert.Equal(VideoAdPanel.SkipCaption, panel.CloseLabel.Text);
        panel.CloseButton.OnClick.Invoke();
        Assert.False(panel.IsOpen);
        Assert.Equal(new[] { (VxAds.TagVictoryChest, (object?)null, false) }, answers);
        Assert.Equal(0, completedAds);
        // A skipped video must not be reported as paid either.
        Assert.Equal(0, sdk.PaidReports);
    }

    [Fact]
    public void Unknown_outcome_text_and_absurd_delays_in_the_settings_fall_back_and_are_reported()
    {
        // An unknown word, a negative delay and a far too long count-down. Each falls back to its
        // own default, the outcome to Player, instead of stopping the provider.
        var settings = new KorvaneSettings(new Dictionary<string, string>
        {
            [FakeRewardedAdsSdk.OutcomeSetting] = "always", [FakeRewardedAdsSdk.LoadDelaySetting] = "-4",
            [FakeRewardedAdsSdk.CountdownSetting] = "9999",
        }, static _ => null);
        var sdk = new FakeRewardedAdsSdk(settings);
        Assert.Equal(FakeAdOutcome.Player, sdk.SettingOutcome());
        Assert.Equal((FakeRewardedAdsSdk.DefaultLoadDelaySeconds, FakeRewardedAdsSdk.DefaultCountdownSeconds), (sdk.LoadDelaySeconds, sdk.CountdownSeconds));
        // The counterpart: a known word, spelled with an underscore in the settings, is taken as
        // it is.
        var noFill = new FakeRewardedAdsSdk(new KorvaneSettings(new Dictionary<string, string> { [FakeRewardedAdsSdk.OutcomeSetting] = "no_fill" }, static _ => null));
        Assert.Equal(FakeAdOutcome.NoFill, noFill.SettingOutcome());
    }
}

/// <summary>The free level item popup: the item is given only for a "level_reward" video watched to its end.</summary>
public sealed class LevelRewardVideoTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();

    /// <summary>
    /// Skipped and failed videos raise a notice; it is swallowed here because only the item
    /// matters.
    /// </summary>
    public LevelRewardVideoTests() => VideoAdNotice.Show = static _ => { };

    public void Dispose()
    {
        VxAds.ResetForTests();
        host.Dispose();
    }

    [Theory]
    [InlineData(FakeAdOutcome.Watched, 1)]
    [InlineData(FakeAdOutcome.Skipped, 0)]
    [InlineData(FakeAdOutcome.Error, 0)]
    public void The_level_item_is_given_only_when_the_video_reports_success(FakeAdOutcome outcome, int given)
    {
        // Must come before the click, so that an ad with the chosen outcome is loaded when the
        // popup asks for one.
        VxAds.ReadyForTests(outcome);
        int free = 0;
        // Registers the popup's template, which Instantiate needs on the next line.
        Modal_WatchRVForLevelReward.Register();
        var popup = global::Korvane.Engine.Templates.Instantiate(ModalWatchRVForLevelRewardDefinition.Template)!.GetComponent<Modal_WatchRVForLevelReward>()!;
        // The callback stands for handing out the item, so free counts how often it was given, and
        // a second grant would show as 2.
        popup.Init(new ModalWatchRVForLevelRewardDefinition(new MatchObjectDefinition { BlueprintName = "Probe" }, () => free++));
        // These outcomes settle within the call, so the count can be read at once without stepping
        // the host.
        popup.OnClickOk();
        Assert.Equal(given, free);
    }
}
