using System.Text.Json;
using Korvane.Server;
using Zarvo.Framework.Core;
using Zarvo.Korvane.EventData;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Events.Passes;

/// <summary>
/// The big pass in the running game without a server: the built-in schedule is handed out at the first start and
/// the new-player pass starts; points reach stages, both tracks are claimed (the coupon bought in the desktop test
/// store), a restart keeps it all, the settlement pays the banknotes once, and the next scheduled pass follows.
/// The same flow runs with the configuration served by the stand-in server, which answers the same schedule.
/// </summary>
public sealed class BigPassBootTests : BootTest
{
    /// <summary>The server's time, the game's clock for the pass: a fixed moment, moved only by the test.</summary>
    private DateTimeOffset now = new(2026, 3, 4, 12, 30, 0, TimeSpan.Zero);
    private readonly Func<DateTimeOffset>? keptSource = ServerTime.Source;
    private FakeStore? store;

    public BigPassBootTests()
    {
        ServerTime.Source = () => now;
        PurchaseStores.Factory = () => store = new FakeStore(Path.Combine(dataDir, "store"));
    }

    public override void Dispose()
    {
        PurchaseStores.Factory = () => new FakeStore();
        Billing.CanGrantNow = static () => Game.InLevelOrHome;
        ServerTime.Source = keptSource;
        BigPassCheckManager.ResetForTests();
        BigPassCheckManager.ResetSeamsForTests();
        base.Dispose();
    }

    private void WaitForPass(string id) =>
        Host.StepUntilReal(() => VxEventManager.eventDefinition?.GetID() == id, TimeSpan.FromSeconds(20), "the pass " + id);

    [Fact]
    public void A_new_player_runs_the_built_in_pass_claims_both_tracks_keeps_them_across_a_restart_and_settles_once() => RunThePass();

    [Fact]
    public async Task The_same_pass_runs_with_the_configuration_the_stand_in_server_serves()
    {
        var server = await KorvaneServer.StartAsync(new ServerOptions { Port = 0, DataDir = Directory.CreateTempSubdirectory("korvane-server-").FullName });
        int asked = 0;
        // The server fills its configuration from the game's schedule on its own clock: here the test's.
        server.Crm.BuiltInScheduleClock = () => { Interlocked.Increment(ref asked); return now.UtcDateTime; };
        try
        {
            Assert.True(BackendEndpoints.Configure(server.Url, out var error), error);
            RunThePass();
            Assert.True(Volatile.Read(ref asked) >= 3, "each of the three starts took the configuration from the server");
        }
        finally
        {
            BackendEndpoints.Configure(null, out _);
            await server.DisposeAsync();
        }
    }

    private void RunThePass()
    {
        BootToCamp();
        WaitForPass(VxEventDefinition.NewPersonBigPassId);
        long start = BigPassCheckManager.StartDateTimestamp;
        // The pass starts when its configuration comes, on the server's time.
        Assert.Equal(ServerTime.UtcNow.ToUnixTimeSeconds(), start);
        Assert.Equal(start + 4320 * 60, BigPassCheckManager.EndDateTimestamp);
        Assert.Equal(2, Game.ConfigData!.BigPass!.Value.GetArrayLength());
        Assert.True(BigPassCheckManager.CanShowBigPassCheckButton);

        // Points reach the first three stages; the free rewards of stages 1 and 3 are claimed.
        VxEventManager.RecieveEventCurrency(300);
        Assert.Equal(4, BigPassCheckManager.CurrentStage);
        Assert.True(BigPassCheckManager.ClaimStage(1, false));
        Assert.True(DrawnObject.awardDistributionDrawnObj is LootOrb { IsDestroyed: false }); // the coins wait in the camp's reward container
        Assert.True(BigPassCheckManager.ClaimStage(3, false));

        // The gold coupon is paid in the store, and the game stops before it is granted.
        var coupon = PremiumCurrencyPackDefinition.GetBigPassCheckGoldCoupon(EventCreationData.GoldCouponProduct)!;
        Billing.CanGrantNow = () => false;
        store!.Outcomes.Enqueue(FakeStoreOutcome.Buy);
        Billing.Instance!.TryMakePurchase(coupon);
        // With a server the purchase first asks its sanctions screen, over the network.
        Host.StepUntilReal(() => store.Ledger.Entries.Count > 0, TimeSpan.FromSeconds(15), "the purchase to reach the store");
        Host.Step(5);
        Assert.Single(store.Ledger.Entries);
        Assert.False(BigPassCheckManager.IsBuyGoldCoupon);

        // The next start grants it once, with claims and stamps kept, and the same pass comes back.
        Billing.CanGrantNow = static () => Game.InLevelOrHome;
        RestartGame();
        StepUntilLanded(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null, "the camp");
        WaitForPass(VxEventDefinition.NewPersonBigPassId);
        Host.StepUntilReal(() => BigPassCheckManager.IsBuyGoldCoupon, TimeSpan.FromSeconds(20), "the coupon");
        Host.Step(5);
        Assert.Empty(store.Ledger.Entries);
        Assert.True(BigPassCheckManager.ClaimStage(2, true));

        // And a restart after that keeps the coupon and the paid claim.
        RestartGame();
        StepUntilLanded(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null, "the camp");
        WaitForPass(VxEventDefinition.NewPersonBigPassId);
        Assert.Empty(store.Ledger.Entries);
        Assert.Equal([1, 3], BigPassCheckManager.NormalClaimedList);
        Assert.Equal([2], BigPassCheckManager.HighLevelClaimedList);
        Assert.Equal((true, start, 300), (BigPassCheckManager.IsBuyGoldCoupon, BigPassCheckManager.StartDateTimestamp, VxEventManager.GetCurrentEventCurrency()));

        // The settlement claim pays the banknotes of the claimed stages once; the pass settles.
        int banknotes = Currencies.Banknote;
        BigPassCheckManager.CliamBigPassCheckPackRewards(BigPassCheckManager.GetRemainAllReward(), null, true);
        Assert.Equal(banknotes + 1 + 2 + 2, Currencies.Banknote);
        BigPassCheckManager.Settlement();
        BigPassCheckManager.CliamBigPassCheckPackRewards([], null, true);
        Assert.Equal(banknotes + 5, Currencies.Banknote);
        Assert.False(BigPassCheckManager.CanShowBigPassCheckButton);

        // This week's pass was running when the new-player pass settled: it is skipped, and next week's is taken.
        Game.CheckBigPassConfig();
        long week = BigPassSchedule.PeriodAt(now.UtcDateTime);
        Assert.Equal(BigPassSchedule.IdPrefix + week, BigPassCheckManager.SkipEventID);
        now = now.AddDays(BigPassSchedule.PeriodDays);
        Game.CheckBigPassConfig();
        Assert.Equal(BigPassSchedule.IdPrefix + (week + 1), VxEventManager.eventDefinition!.GetID());
        Assert.Empty(BigPassCheckManager.NormalClaimedList);
        Assert.False(BigPassCheckManager.IsBuyGoldCoupon);
        // The settled new-player pass is refused from then on.
        Assert.False(BigPassCheckManager.IsTriggerNewPerson(EventCreationData.BigPassCheckData_Sheep()));
    }
}
