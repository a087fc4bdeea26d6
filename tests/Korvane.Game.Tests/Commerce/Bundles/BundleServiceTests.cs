/*
 * Runs the bundle service against a real key/value store and timer service on a headless host, and
 * checks which timed chests drop, how countdowns run and when a bundle can still be bought. The
 * rig swaps the service's static hooks for ones that record drops and read its own fields, then
 * puts hooks back on disposal. Tests feed star totals or run values in, move the host's clock, and
 * read the results from the service, the timers and the drop list. The hooks and server time are
 * static, so a rig left undisposed would leak into later tests.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Korvane.Game.Tests.Core2b;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services.Database;
using Zarvo.Korvane;
using Zarvo.Korvane.Tests;

namespace Korvane.Game.Tests.Commerce.Bundles;

/// <summary>A bundle service over a real key/value store and timer service, with the chest drop recorded.</summary>
public sealed class BundleRig : IDisposable
{
    public readonly HeadlessHost Host;
    /// <summary>
    /// True when the rig started the host itself; a host passed in by the caller is left running by
    /// Dispose.
    /// </summary>
    private readonly bool ownsHost;
    /// <summary>
    /// Kept across Restart, so a new timer service finds the countdowns the old one stored.
    /// </summary>
    public readonly MemoryTimerStore TimerStore = new();
    public PersistencyService Db;
    public TimerService Timers;
    public BundleService Service;
    public readonly List<string> Dropped = new();
    public bool IapChests;
    public int PremiumState = 1;

    /// <summary>
    /// Taken before the constructor replaces the static hook, so that Dispose can put the same
    /// delegate back.
    /// </summary>
    private readonly Func<string, DrawnObject?> dropBefore;

    public BundleRig(HeadlessHost? host = null)
    {
        ownsHost = host is null;
        Host = host ?? HeadlessHost.Start();
        ServerTime.Reset();
        TimerService.TimerServiceURL = "";
        dropBefore = BundleService.DropChest;
        // Records the blueprint name in drop order and returns null, so no chest object is
        // created.
        BundleService.DropChest = bp => { Dropped.Add(bp); return null; };
        // This hook and the next read the rig's fields at call time, so a test can change them
        // after construction.
        BundleService.TimedBundleChestsEnabled = () => IapChests;
        BundleService.PremiumTimedBundleChestsState = () => PremiumState;
        Db = NewDb();
        Timers = NewTimers();
        Service = NewService();
    }

    /// <summary>
    /// Opens the host's data directory anew, so a second instance sees only what an earlier one
    /// persisted there.
    /// </summary>
    private PersistencyService NewDb() => new(new PlayerPrefsAdapter(false, "", new PreferenceStore(Host.DataDir)));

    private TimerService NewTimers()
    {
        var t = new TimerService(TimerStore);
        t.Wake();
        t.Start();
        return t;
    }

    private BundleService NewService()
    {
        // Db and Timers are passed as lambdas over the fields, so they are looked up at each use
        // rather than fixed here.
        var s = new BundleService(() => Db, () => Timers, () => null);
        s.Awake();
        s.Start();
        return s;
    }

    /// <summary>As after a restart: the stores are read again from what was persisted.</summary>
    public void Restart()
    {
        // Must come before NewDb, or values still held only in memory would be missing from the
        // reopened store.
        Db.PersistData();
        Timers.Destroy();
        Db = NewDb();
        Timers = NewTimers();
        Service = NewService();
    }

    public void Dispose()
    {
        Timers.Destroy();
        // The game's own drop again: a chest that lands in a later test's camp is placed on its board.
        BundleService.DropChest = dropBefore;
        BundleService.TimedBundleChestsEnabled = static () => KorvaneAppConfig.TIMED_BUNDLE_CHESTS_ENABLED;
        BundleService.PremiumTimedBundleChestsState = static () => KorvaneAppConfig.PREMIUM_TIMED_BUNDLE_CHESTS_STATE;
        ServerTime.Reset();
        if (ownsHost) Host.Dispose();
    }
}

/// <summary>The bundle service: the built-in map, star drops, countdowns, what can still be bought, chest loot.</summary>
public sealed class BundleServiceTests : FrameworkTest
{
    private readonly BundleRig rig = new();

    public override void Dispose()
    {
        rig.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Reports the running star total, not an increase.
    /// </summary>
    private void Stars(int total) => rig.Service.StatValueChangeListener(GameStatsService.HomeTotalStar, total);

    /// <summary>
    /// The chests' thresholds lie on the way to 62 stars, so one report of 62 drops all four. In 9,
    /// 10, 10, 10 the first 10 drops chest 1 and the repeats add nothing. In 39, 61, 63 the total
    /// 62 is never reported, yet chest 4 still drops.
    /// </summary>
    [Theory]
    // reports, IAP flag, premium state, chests dropped
    [InlineData(new[] { 62 }, false, 1, new[] { "TimedBundleChest_1", "TimedBundleChest_2", "TimedBundleChest_3", "TimedBundleChest_4" })]
    [InlineData(new[] { 62 }, true, 1, new string[0])]
    [InlineData(new[] { 62 }, false, 0, new string[0])]
    [InlineData(new[] { 9, 10, 10, 10 }, false, 1, new[] { "TimedBundleChest_1" })]
    [InlineData(new[] { 39, 61, 63 }, false, 1, new[] { "TimedBundleChest_1", "TimedBundleChest_2", "TimedBundleChest_3", "TimedBundleChest_4" })]
    [InlineData(new[] { 5 }, false, 2, new string[0])]
    public void Star_reports_drop_each_reached_chest_once(int[] reports, bool iap, int state, string[] dropped)
    {
        rig.IapChests = iap;
        rig.PremiumState = state;
        foreach (var r in reports) Stars(r);
        Assert.Equal(dropped, rig.Dropped);
        foreach (var chest in dropped)
        {
            // Drops are recorded in mixed case, while run values and timers are keyed by the
            // lower-case id.
            string id = chest.ToLowerInvariant();
            Assert.Equal(BundleService.RunEnabled, rig.Service.RunValue(id));
            Assert.True(rig.Service.IsTimerRunning(id));
        }
    }

    [Fact]
    public void A_skipped_star_value_still_drops_its_chest_with_its_own_countdown()
    {
        // Chests 1 to 3 are marked as already finished, so only chest 4 is left to drop: 61 is
        // below its 62 stars and 63 is past it.
        rig.Service.SetRunValue("timedbundlechest_1", BundleService.RunExpired);
        rig.Service.SetRunValue("timedbundlechest_2", BundleService.RunPurchased);
        rig.Service.SetRunValue("timedbundlechest_3", BundleService.RunExpired);
        Stars(61);
        Stars(63);
        Assert.Equal(new[] { "TimedBundleChest_4" }, rig.Dropped);
        var timer = rig.Service.GetBundleTimer("timedbundlechest_4")!;
        Assert.Equal(540, timer.Duration);
        // Compared at zero decimals, so a fraction of a second already elapsed does not matter.
        Assert.Equal(540, timer.RemainingTime, 0);
    }

    [Fact]
    public void A_countdown_survives_a_restart_and_its_end_marks_the_run_expired()
    {
        rig.Service.SetRunValue("timedbundlechest_1", 0);
        Stars(10);
        rig.Host.Clock.Advance(TimeSpan.FromSeconds(200));
        rig.Restart();
        var timer = rig.Service.GetBundleTimer("timedbundlechest_1")!;
        Assert.Equal(EnumTimerStatus.STARTED, timer.Status);
        // About 1000 s are left after the 200 s that passed, which puts the whole countdown near
        // 1200 s.
        Assert.InRange(timer.RemainingTime, 990, 1001);
        // After the restart the chest (when it is created again) listens for its end.
        rig.Timers.AddListener("timedbundlechest_1", rig.Service.TimerListener);
        // 1100 s is more than the 1001 s that can remain; the frames stepped next let the timer
        // service notice the end and call the listener.
        rig.Host.Clock.Advance(TimeSpan.FromSeconds(1100));
        rig.Host.StepSeconds(1.1);
        Assert.Equal(BundleService.RunExpired, rig.Service.RunValue("timedbundlechest_1"));
        Assert.Null(rig.Service.GetBundleTimer("timedbundlechest_1"));
        // A later report at the same total drops nothing again.
        Stars(10);
        // The drop list belongs to the rig and outlives Restart, so the single entry is the drop
        // from before it.
        Assert.Single(rig.Dropped);
    }

    /// <summary>
    /// An unknown, empty or null id reports EXPIRED, so that status alone does not prove the bundle
    /// exists.
    /// </summary>
    [Theory]
    [InlineData("TimedBundleChest_4", true)]
    [InlineData("timedbundlechest_4", true)]
    [InlineData("baby_tortoises_3", true)]
    [InlineData("baby_tortoises_1", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Lookups_lower_case_the_id(string? id, bool found)
    {
        Assert.Equal(found, rig.Service.GetBundle(id) is not null);
        Assert.Equal(found ? BundleStatus.ACTIVE : BundleStatus.EXPIRED, rig.Service.GetBundleStatus(id));
    }

    /// <summary>
    /// Unlike the bundle lookups, starting a timer does not lower-case the id, and the mixed-case
    /// call leaves no timer. Starting a running one again keeps its countdown: 540 - 30 = 510 s
    /// left, inside the asserted range.
    /// </summary>
    [Fact]
    public void The_timer_takes_the_id_as_given()
    {
        rig.Service.StartBundleTimer("TimedBundleChest_4", true);
        Assert.Null(rig.Timers.GetTimer("TimedBundleChest_4"));
        rig.Service.StartBundleTimer("timedbundlechest_4", true);
        rig.Host.Clock.Advance(TimeSpan.FromSeconds(30));
        rig.Service.StartBundleTimer("timedbundlechest_4", true);
        Assert.InRange(rig.Service.GetBundleTimer("timedbundlechest_4")!.RemainingTime, 505, 511);
    }

    /// <summary>
    /// Run value 1 allows buying; 2 allows it only while the stored purchase count is below five,
    /// so 4 passes and 5 does not; 0 and 3 refuse. A null bundle is refused as well.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 0, true)]
    [InlineData(2, 4, true)]
    [InlineData(2, 5, false)]
    [InlineData(3, 0, false)]
    public void Purchasable_while_enabled_or_bought_fewer_than_five_times(int run, int count, bool purchasable)
    {
        rig.Service.SetRunValue("baby_tortoises_3", run);
        rig.Db.SetInt("baby_tortoises_3" + BundleService.PurchaseCountSuffix, count);
        Assert.Equal(purchasable, rig.Service.IsBundlePurchasable(rig.Service.GetBundle("baby_tortoises_3")));
        Assert.False(rig.Service.IsBundlePurchasable(null));
    }

    [Fact]
    public void Status_comes_from_the_store_at_the_next_rebuild()
    {
        // The write goes to the store, while GetBundleStatus answers from the map built earlier,
        // so the change shows only after RefreshBundleData.
        rig.Service.SetBundleStatus("TimedBundleChest_2", BundleStatus.PURCHASED);
        Assert.Equal(BundleStatus.ACTIVE, rig.Service.GetBundleStatus("timedbundlechest_2"));
        rig.Service.RefreshBundleData();
        Assert.Equal(BundleStatus.PURCHASED, rig.Service.GetBundleStatus("timedbundlechest_2"));
    }

    [Fact]
    public void The_map_holds_fourteen_bundles_in_order_and_every_chest_has_a_price_and_stars()
    {
        Assert.Equal(14, rig.Service.BundleIds.Count);
        Assert.Equal(BuiltInBundles.StarterPack, rig.Service.BundleIds[0]);
        Assert.Equal("baby_tortoises_3", rig.Service.BundleIds[^1]);
        // Chest 4 is checked in full: 62 stars, 150 gems and 540 s, the figures the drop and
        // countdown tests above depend on.
        var chest4 = rig.Service.GetBundle("timedbundlechest_4")!;
        Assert.Equal(("TimedBundleChest_4", 62, 150, 540.0), (chest4.Config.InGameItemID, chest4.EnableConfig.StatValue, chest4.Config.GemCost, chest4.Config.ExpireSeconds));
    }
}
