/*
 * Checks the player metrics record behind the static InnerMetrics class: how it is created or
 * completed on load, how it is saved and upgraded, and what its accessors do with bad input.
 * InnerMetrics.Init puts a record in place, with null meaning a first launch, while the import
 * tests work on SaveData_InnerMetrics directly. The record and the TotalRavoviduPower hook are
 * static, so the constructor and Dispose clear them to keep tests apart.
 */
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Analytics;

public sealed class InnerMetricsTests : FrameworkTest
{
    /// <summary>
    /// A field initializer runs before the base constructor, so the host is already up when
    /// FrameworkTest sets itself up.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Start();

    public InnerMetricsTests() => InnerMetrics.ResetForTests();

    public override void Dispose()
    {
        InnerMetrics.ResetForTests();
        // One test replaces this static hook with a fixed number; without this line that number
        // would leak into later tests.
        SaveData_InnerMetrics.TotalRavoviduPower = () => DrawnObject.TotalRavoviduPower;
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Goes through JSON text instead of handing the tree over directly, so values meet the same
    /// parsing as a saved record.
    /// </summary>
    private static SaveData_InnerMetrics RoundTrip(SaveData_InnerMetrics r)
    {
        var back = new SaveData_InnerMetrics();
        back.Import(new VxSyncObject(r.Export().WriteToJson()));
        return back;
    }

    /// <summary>
    /// Builds a raw record keyed by the enum's numbers. It holds just the entries given, so leaving
    /// out the format key makes it look like an old record.
    /// </summary>
    private static VxSyncObject Tree(params (SyncData_InnerMetrics.Keys Key, object? Value)[] entries)
    {
        var t = new VxSyncObject();
        foreach (var (k, v) in entries) t.SetValue((int)k, v);
        return t;
    }

    [Fact]
    public void A_first_launch_makes_a_record_at_now_with_tracking_on_and_four_unpaid_half_way_entries()
    {
        InnerMetrics.Init(null);
        Assert.True(InnerMetrics.MetricsOn);
        Assert.Equal((ulong)host.Clock.GetUtcNow().ToUnixTimeSeconds(), InnerMetrics.FirstSession.m_timestamp);
        Assert.Null(InnerMetrics.MostRecentSpend);
        Assert.Equal([false, false, false, false], InnerMetrics.HalfWayPay);
        Assert.Equal([0, 0, 0, 0], InnerMetrics.HalfWayPay_Charge);
        // Saving must reach the live record itself; a copy here would miss later changes.
        Assert.Same(InnerMetrics.GetSaveDataObject(), VxSaveLoad.saveAccessors[VxSaveLoad.METRICS]());
    }

    [Fact]
    public void A_loaded_record_short_of_half_way_entries_gains_them_from_the_paying_test_and_keeps_its_own()
    {
        // Two flags and one charge are stored where four of each are needed. As the record shows
        // purchases, the missing flags become true, giving false, false, true, true, while missing
        // charges become 0.
        var saved = new SaveData_InnerMetrics { GemsPurchased = 5, halfWayPay = [false, false], halfWayPay_Charge = [1], format = 16 };
        saved.TimeStamp_MostRecentSpend = new TimeStamp(-60, false);
        InnerMetrics.Init(RoundTrip(saved));
        Assert.Equal([false, false, true, true], InnerMetrics.HalfWayPay);
        Assert.Equal([1, 0, 0, 0], InnerMetrics.HalfWayPay_Charge);
        Assert.Equal(saved.TimeStamp_MostRecentSpend.m_timestamp, InnerMetrics.MostRecentSpend!.m_timestamp);
    }

    /// <summary>
    /// An even count averages the middle pair and drops the fraction: 1 and 4 give 2.5, so 2. The
    /// last row guards against overflow, since adding the two values as int would wrap to -2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5, 1, 3 }, 3, new[] { 1, 3, 5 })]
    [InlineData(new[] { 4, 1 }, 2, new[] { 1, 4 })]
    [InlineData(new[] { 3, 4 }, 3, new[] { 3, 4 })]
    [InlineData(new int[0], 0, new int[0])]
    [InlineData(new[] { int.MaxValue, int.MaxValue }, int.MaxValue, new[] { int.MaxValue, int.MaxValue })]
    public void Median_price_sorts_the_stored_list(int[] prices, int median, int[] after)
    {
        InnerMetrics.Init(new SaveData_InnerMetrics { PaymentRecords = prices.ToList() });
        Assert.Equal(median, InnerMetrics.PurchasedMedianPrice);
        Assert.Equal(after, InnerMetrics.PaymentRecords);
    }

    [Fact]
    public void Types_outside_the_half_way_lists_are_reported_reads_and_ignored_writes()
    {
        InnerMetrics.Init(null);
        // The lists have four entries, so 7 lies past their end.
        var outside = (NeedHalfWayType)7;
        InnerMetrics.ResetUnifiedRefresh(outside, true);
        InnerMetrics.ResetUnifiedRefresh(outside, 1);
        Assert.Equal([false, false, false, false], InnerMetrics.HalfWayPay);
        Assert.False(InnerMetrics.IsHalfWayPay(outside));
        Assert.Equal(0, InnerMetrics.IsHalfWayPayCharge(outside));
        // Four calls went out of range but two lines are expected, because the writes are ignored
        // silently and the reads are reported.
        Assert.Equal(2, Log.Lines(global::Korvane.Engine.LogLevel.Error).Count(l => l.Contains("outside the 4 half-way entries")));

        InnerMetrics.ResetUnifiedRefresh(NeedHalfWayType.SleepRoom, true);
        Assert.True(InnerMetrics.IsHalfWayPay(NeedHalfWayType.SleepRoom));
        InnerMetrics.OnRavoviduPowerChanged(30);
        // A lower power must not pull the recorded maximum of 30 down.
        InnerMetrics.OnRavoviduPowerChanged(12);
        Assert.Equal(30, InnerMetrics.HighestRavoviduPower);
    }

    [Fact]
    public void Records_from_before_the_format_field_are_upgraded_and_bad_values_keep_their_defaults()
    {
        // Fixes the power that the upgrade can read, so the charges expected below do not depend
        // on drawn objects.
        SaveData_InnerMetrics.TotalRavoviduPower = () => 31;
        var old = new SaveData_InnerMetrics();
        // Without a format entry the amount is taken to be in hundredths, so 4500 becomes 45. The
        // text under GemsSpent cannot be read as a number and leaves the default 0.
        old.Import(Tree((SyncData_InnerMetrics.Keys.DollarsSpentVerified, 4500), (SyncData_InnerMetrics.Keys.HighestRavoviduPower, 31),
            (SyncData_InnerMetrics.Keys.PurchasedCRMOfferMaxPrice, 20), (SyncData_InnerMetrics.Keys.GemsSpent, "a lot"),
            (SyncData_InnerMetrics.Keys.MetricsOn, false)));
        Assert.Equal(45, old.DollarsSpentVerified);
        Assert.Equal([1, 1, 1, 1], old.halfWayPay_Charge);   // unpaid, camp power above 29
        Assert.Equal(20, old.PurchasedMaxPrice);
        Assert.Equal(0, old.GemsSpent);
        Assert.False(old.MetricsOn);
        Assert.Contains(Log.Lines(global::Korvane.Engine.LogLevel.Error), l => l.Contains("key 0 holds the text \"a lot\""));

        // With a format present the amount is not divided again: 45 stays 45, and over 3 purchases
        // the average is 15.
        var current = RoundTrip(new SaveData_InnerMetrics { DollarsSpentVerified = 45, NumPurchasesMade = 3, format = 16 });
        Assert.Equal(45, current.DollarsSpentVerified);
        Assert.Equal(15, current.PurchasedAvgPrice);
        Assert.Equal(SaveData_InnerMetrics.FormatNumber, current.format);
    }

    [Fact]
    public void Use_before_the_record_is_loaded_is_logged_and_kept_nowhere()
    {
        // No Init comes first, so there is no record to hold the value; the write is dropped and
        // the read falls back to 0.
        InnerMetrics.GemsSpent = 5;
        Assert.Equal(0, InnerMetrics.GemsSpent);
        Assert.Contains(Log.Lines(global::Korvane.Engine.LogLevel.Error), l => l.Contains("before the metrics were loaded"));
    }
}
