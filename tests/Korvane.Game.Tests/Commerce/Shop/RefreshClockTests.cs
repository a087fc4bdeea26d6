namespace Zarvo.Korvane.Tests.Commerce.ShopCatalogues;

/// <summary>The shop's refresh clock on the server-corrected clock, and the permanent increments' record.</summary>
public sealed class RefreshClockTests : ShopTest
{
    public RefreshClockTests()
    {
        ShopSaveManager.ShopLimitedItems.Add(new SaveData_ShopLimitedItem { m_blueprintId = "Egg_A", m_totalPurchased = 3, m_todayPurchased = 3 });
        foreach (var exempt in ShopSaveManager.k_RefreshExempt)
            ShopSaveManager.ShopLimitedItems.Add(new SaveData_ShopLimitedItem { m_blueprintId = exempt, m_totalPurchased = 1, m_todayPurchased = 1 });
        PermaCostIncManager.lastEggShopRefreshTime = Noon;
    }

    private string Today() => string.Join(",", ShopSaveManager.ShopLimitedItems.Select(i => i.m_todayPurchased));

    [Theory]
    // minutes from the 12:00 moment to now, the tab → hours left, the new moment (minutes from 12:00), counts zeroed
    [InlineData(-60, 1, 1.0, 0, false)]                // 11:00: nothing happens, one hour left
    [InlineData(150, 3, 3.5, 360, true)]               // 14:30 the same day: zeroed, next at 18:00
    [InlineData(1500, 6, 5.0, 1800, true)]             // 13:00 the next day: zeroed once, the moment stays on the grid
    [InlineData(360, 7, 0.0, 360, true)]               // exactly one period late: the moment becomes now
    [InlineData(0, 1, 6.0, 360, true)]                 // at the moment itself
    public void The_clock_steps_in_whole_periods_on_one_grid(int minutes, int tab, double hoursLeft, int nextMinutes, bool zeroed)
    {
        now = Noon.AddMinutes(minutes);
        var left = PermaCostIncManager.GetRefresgTime(tab);
        Assert.Equal(TimeSpan.FromHours(hoursLeft), left);
        Assert.Equal(Noon.AddMinutes(nextMinutes), PermaCostIncManager.lastEggShopRefreshTime);
        Assert.Equal(zeroed ? "0,1,1" : "3,1,1", Today());         // the egg storage and the temple keep their counts
    }

    [Fact]
    public void A_tab_without_the_countdown_changes_nothing()
    {
        now = Noon.AddHours(30);
        Assert.Equal(TimeSpan.MinValue, PermaCostIncManager.GetRefresgTime(2));
        Assert.Equal(Noon, PermaCostIncManager.lastEggShopRefreshTime);
        Assert.Equal("3,1,1", Today());
    }

    [Fact]
    public void A_paid_refresh_zeroes_now_and_starts_a_new_grid()
    {
        now = Noon.AddMinutes(150);
        PermaCostIncManager.BuyTimer();
        Assert.Equal(Noon.AddMinutes(510), PermaCostIncManager.lastEggShopRefreshTime);   // 20:30
        Assert.Equal("0,1,1", Today());
        ShopSaveManager.ShopLimitedItems[0].m_todayPurchased = 2;
        now = Noon.AddHours(15);                                                           // 03:00 the next day
        Assert.Equal(TimeSpan.FromHours(5.5), PermaCostIncManager.GetRefresgTime(1));      // 08:30, on the 20:30 grid
        Assert.Equal("0,1,1", Today());
    }

    [Fact]
    public void A_new_player_anchors_the_grid_one_period_from_now()
    {
        PermaCostIncManager.lastEggShopRefreshTime = PermaCostIncManager.Unanchored;
        PermaCostIncManager.AnchorIfNeeded();
        Assert.Equal(Noon.AddHours(6), PermaCostIncManager.lastEggShopRefreshTime);
    }

    [Theory]
    // saved file time (as hours from noon, or a raw value), increments → moment (hours from noon), increments, faults
    [InlineData(2.0, 0L, 3, 2.0, 3, 0)]
    [InlineData(500.0, 0L, 3, 6.0, 3, 1)]              // a moment far ahead is re-anchored, the increments kept
    [InlineData(double.NaN, -1L, -4, double.NaN, 0, 1)] // no moment: unanchored; a negative increment raised to 0
    [InlineData(double.NaN, long.MaxValue, 1, 6.0, 1, 1)] // no time at all
    public void The_saved_increments_and_moment_are_checked_field_by_field(double hours, long raw, int increment, double expectHours, int expectIncrement, int faults)
    {
        var record = new SaveData_PermaCostIncs
        {
            PermaIncrements = new Dictionary<string, int> { ["eggs"] = increment },
            LastEggShopRefreshTimer = double.IsNaN(hours) ? raw : Noon.AddHours(hours).ToFileTimeUtc(),
        };
        PermaCostIncManager.InitFromSaveData(record);
        Assert.Equal(double.IsNaN(expectHours) ? PermaCostIncManager.Unanchored : Noon.AddHours(expectHours), PermaCostIncManager.lastEggShopRefreshTime);
        Assert.Equal(expectIncrement, PermaCostIncManager.GetIncrementValue("eggs"));
        Assert.Equal(faults, Reported().Count);
    }

    [Fact]
    public void The_record_holds_the_map_and_the_moment_as_a_utc_file_time()
    {
        PermaCostIncManager.ItemPurchasedWithIncrementTag("eggs", 5);
        var record = PermaCostIncManager.GetSaveDataObject();
        Assert.Same(PermaCostIncManager.PermaIncrements, record.PermaIncrements);
        Assert.Equal(Noon.ToFileTimeUtc(), record.LastEggShopRefreshTimer);
        PermaCostIncManager.ItemPurchasedWithIncrementTag("eggs", int.MaxValue);
        Assert.Equal(int.MaxValue, PermaCostIncManager.GetIncrementValue("eggs"));   // saturates, never wraps
    }
}
