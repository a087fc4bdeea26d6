/*
 * Checks how balances, caps, named counters and energy regeneration answer to credits, charges,
 * cap changes and the clock. The tests take a start state from CurrencyTest, whose constructor
 * resets the shared static state and loads the tuning (coins 1,000, stone 500, gems 100, energy
 * 30), so the expected numbers follow from those caps. A test writes a balance straight into the
 * store with Set, calls the currency code, then reads back the balance, the returned overflow or
 * the recorded reports. Since that state is static, whatever CurrencyTest does not restore must be
 * put back by the test itself, as the finally blocks do.
 */
namespace Zarvo.Korvane.Tests.Commerce;

public sealed class CurrencyBalanceTests : CurrencyTest
{
    // Caps: coins 1,000, stone 500, gems 100, energy 30.
    [Theory]
    [InlineData(CurrencyID.Emblems, 980, 50, true, 1000, 30, 1000)]           // below the cap: fills it, hands back the rest
    [InlineData(CurrencyID.Emblems, 1000, 50, true, 1000, 50, 1000)]          // at the cap: refused whole
    [InlineData(CurrencyID.Emblems, 1000, 50, false, 1000, 50, 1000)]         // not energy-limited: still capped
    [InlineData(CurrencyID.Emblems, 980, -50, true, 930, 0, 1000)]
    [InlineData(CurrencyID.Stone, 50, -70, true, 0, 0, 500)]                  // a debit stops at 0
    [InlineData(CurrencyID.Stone, 500, -70, false, 430, 0, 500)]              // a debit at the cap goes through
    [InlineData(CurrencyID.Premium, 90, 500, true, 590, 0, 590)]              // gems raise their cap
    [InlineData(CurrencyID.Premium, 100, 10, true, 110, 0, 110)]              // …also when already at it
    [InlineData(CurrencyID.Energy, 29, 5, true, 30, 4, 30)]
    [InlineData(CurrencyID.Energy, 29, 5, false, 34, 0, 30)]                  // an energy gift may pass the cap
    [InlineData(CurrencyID.Energy, 30, 5, true, 30, 5, 30)]
    [InlineData(CurrencyID.Energy, 30, 5, false, 35, 0, 30)]
    [InlineData(CurrencyID.Premium, int.MaxValue - 5, 100, true, int.MaxValue, 95, int.MaxValue)]   // saturates, never wraps
    [InlineData(CurrencyID.Energy, int.MaxValue - 5, 100, false, int.MaxValue, 95, 30)]
    public void Update_currency_amount(CurrencyID id, int start, int delta, bool energyLimited, int balance, int overflow, int cap)
    {
        // Set writes the stored amount without applying the cap, which lets a case start at any
        // balance, even energy near int.MaxValue.
        Set(id, start);
        // The return value is the part of the credit that did not fit: 980 coins plus 50 against a
        // cap of 1,000 leaves 30. A debit returns 0, even when it is cut short at zero.
        Assert.Equal(overflow, Currencies.UpdateCurrencyAmount(id, delta, false, energyLimited));
        Assert.Equal(balance, Balance(id));
        // The cap is read after the update because a gem credit moves it: 90 + 500 gives a balance
        // and a cap of 590. Energy let past its cap leaves that cap at 30.
        Assert.Equal(cap, Currencies.GetCurrencyCap(id, false));
    }

    [Fact]
    public void A_refused_credit_to_a_full_currency_refreshes_nothing_while_a_fitting_one_refreshes_pips_and_banners()
    {
        Game.CurrentLevel = new Level("Level_Home");
        InLevel_UIEventHandler.Exists = true;
        Set(CurrencyID.Emblems, 1000);
        // All 50 come back, so the balance did not move and there is nothing for the HUD to
        // refresh. The second half uses the same level and HUD setup and does record calls, which
        // gives the empty list here its meaning.
        Assert.Equal(50, Currencies.UpdateCurrencyAmount(CurrencyID.Emblems, 50, false, true));
        Assert.Empty(InLevel_UIEventHandler.CurrencyHudCalls);

        Set(CurrencyID.Emblems, 980);
        Assert.Equal(30, Currencies.UpdateCurrencyAmount(CurrencyID.Emblems, 50, false, true));
        // A partly fitting credit still counts as a change: 20 of the 50 coins went in. The list
        // is compared whole, so the calls, their order and the exact tip key all matter.
        Assert.Equal(["RefreshShopPips", "HideBuildButtonSpendBanner", "ShowEggButtonSpendBanner", "Tips:CoinsTips:FullConinsTips"],
            InLevel_UIEventHandler.CurrencyHudCalls);
    }

    [Fact]
    public void Charging_more_than_the_balance_counts_only_what_was_taken_and_try_charge_takes_all_or_nothing()
    {
        // Charge takes what is there: 70 asked from 50 empties the balance, and the action log
        // holds 50, the amount really taken.
        Set(CurrencyID.Stone, 50);
        Currencies.Charge(CurrencyID.Stone, 70);
        Assert.Equal(0, Balance(CurrencyID.Stone));
        Assert.Equal(new ActionLog.Entry("currency", GameActionTypeID.UseCurrency, null, 50, Currency: CurrencyID.Stone), ActionLog.Entries[^1]);

        Set(CurrencyID.Stone, 50);
        // TryCharge refuses the same request outright and leaves all 50, so callers can rely on
        // its result before handing anything over.
        Assert.False(Currencies.TryCharge(CurrencyID.Stone, 70));
        Assert.Equal(50, Balance(CurrencyID.Stone));
        Assert.True(Currencies.TryCharge(CurrencyID.Stone, 30, EnumEconSpendType.BUY_ITEM));
        Assert.Equal(20, Balance(CurrencyID.Stone));
        // Fields run item id, name, type, amount, before, after, reason: 30 stone taken from 50
        // leaves 20.
        Assert.Equal(((object?)"", (object?)"", (object?)"Stone", (object?)30, (object?)50, (object?)20, (object?)"BUY_ITEM"), CurrencyState.ItemChanges[^1]);

        InnerMetrics.Init(null);
        Set(CurrencyID.Premium, 40);
        Currencies.Charge(CurrencyID.Premium, 100);
        Assert.Equal(40, InnerMetrics.GemsSpent);
        // A negative charge would otherwise act as a credit. Both calls leave the stone at the 20
        // that remained from the successful TryCharge above.
        Assert.False(Currencies.TryCharge(CurrencyID.Stone, -5));
        Currencies.Charge(CurrencyID.Stone, -5);
        Assert.Equal(20, Balance(CurrencyID.Stone));
    }

    [Fact]
    public void No_purchase_mode_blocks_gems_only()
    {
        Set(CurrencyID.Premium, 500);
        Set(CurrencyID.Emblems, 500);
        // The gem balance of 500 easily covers 10, so only this flag can explain the refusals.
        // Coins with the same balance stay affordable, and turning the flag back on makes gems
        // affordable again.
        Game.CanMakePurchase = false;
        Assert.False(Currencies.CanAfford(CurrencyID.Premium, 10));
        Assert.False(Currencies.TryCharge(CurrencyID.Premium, 10));
        Assert.Equal(500, Balance(CurrencyID.Premium));
        Assert.True(Currencies.CanAfford(CurrencyID.Emblems, 10));
        Game.CanMakePurchase = true;
        Assert.True(Currencies.CanAfford(CurrencyID.Premium, 10));
    }

    [Fact]
    public void Setting_a_negative_or_capped_amount_and_unknown_currencies_are_reported_with_a_safe_result()
    {
        // SetCurrencyAmount clamps at both ends: -5 is stored as 0 and reported, 800 stone is
        // stored as the cap of 500. The Stone property skips the clamp, and reading the balance
        // does not trim it either.
        Set(CurrencyID.Stone, 40);
        Currencies.SetCurrencyAmount(CurrencyID.Stone, -5, false);
        Assert.Equal(0, Balance(CurrencyID.Stone));
        Assert.Contains(Reported(), m => m.Contains("Can't have a negative amount of currency: Stone value requested: -5"));

        Currencies.SetCurrencyAmount(CurrencyID.Stone, 800, false);
        Assert.Equal(500, Balance(CurrencyID.Stone));
        Currencies.Stone = 800;   // a loaded balance may stand above its cap
        Assert.Equal(800, Balance(CurrencyID.Stone));

        // Ticket has no entry in the tuning. It reads as 0, and a credit of 7 is returned whole as
        // overflow, so the caller learns that nothing was stored.
        Assert.Equal(0, Balance(CurrencyID.Ticket));
        Assert.Equal(7, Currencies.UpdateCurrencyAmount(CurrencyID.Ticket, 7, false, true));
        Assert.Contains(Reported(), m => m.Contains("Unhandled Currency type") && m.Contains("Ticket"));
    }

    [Fact]
    public void Storage_boost_raises_coin_and_stone_caps_while_a_season_runs_and_small_boosts_are_ignored()
    {
        // The second argument of GetCurrencyCap asks for the boost to be included. At 50 percent
        // coins go from 1,000 to 1,500 and stone from 500 to 750, while gems stay at 100 and the
        // unboosted coin cap stays 1,000.
        SeasonManager.BoostsRunning = () => true;
        SeasonManager.BoostPercent = t => t == SeasonBoostType.StorageBoost ? 50 : 0;
        Assert.Equal(1500, Currencies.GetCurrencyCap(CurrencyID.Emblems, true));
        Assert.Equal(750, Currencies.GetCurrencyCap(CurrencyID.Stone, true));
        Assert.Equal(100, Currencies.GetCurrencyCap(CurrencyID.Premium, true));
        Assert.Equal(1000, Currencies.GetCurrencyCap(CurrencyID.Emblems, false));
        // A boost of 0.5 percent would give 1,005 coins if it were applied; the cap stays at
        // 1,000.
        SeasonManager.BoostPercent = t => t == SeasonBoostType.StorageBoost ? 0.5f : 0;
        Assert.Equal(1000, Currencies.GetCurrencyCap(CurrencyID.Emblems, true));
        // The percentage is set back to 50 first, so the 1,000 that follows can only come from the
        // season no longer running.
        SeasonManager.BoostPercent = t => t == SeasonBoostType.StorageBoost ? 50 : 0;
        SeasonManager.BoostsRunning = () => false;
        Assert.Equal(1000, Currencies.GetCurrencyCap(CurrencyID.Emblems, true));
    }

    [Fact]
    public void A_cap_update_is_logged_only_while_the_developer_flag_is_on()
    {
        // The build flag is static and shared with other tests, so its old value is kept and
        // restored in the finally block even if an update throws.
        bool wasDevelopment = global::Korvane.Engine.Application.IsDevelopmentBuild;
        using var log = new LogCapture();
        try
        {
            global::Korvane.Engine.Application.IsDevelopmentBuild = true;
            // This first update moves the cap from 1,000 to 1,500 with the print flag still off
            // and must leave no line. The next one, from 1,500 to 1,600, is the only one expected
            // in the log.
            Currencies.UpdateCurrencyCap(CurrencyID.Emblems, 500, false);
            DEBUG.PrintCurrencyCapUpdates = true;
            Currencies.UpdateCurrencyCap(CurrencyID.Emblems, 100, false);
        }
        finally
        {
            DEBUG.PrintCurrencyCapUpdates = false;
            global::Korvane.Engine.Application.IsDevelopmentBuild = wasDevelopment;
        }

        Assert.Equal(["Emblems >> Old Cap: 1500 New Cap: 1600"], log.Lines(global::Korvane.Engine.LogLevel.Info).Where(l => l.Contains(">> Old Cap", StringComparison.Ordinal)));
    }

    [Fact]
    public void Storage_caps_fall_with_a_sold_storage_but_not_with_a_merged_one_and_never_below_the_base()
    {
        Currencies.UpdateCurrencyCap(CurrencyID.Emblems, 500, false);
        Set(CurrencyID.Emblems, 1400);
        // The cap falls from 1,500 to 1,300, but with false as the last argument the 1,400 coins
        // are left standing above it. A merge takes capacity away for a moment before the larger
        // storage adds its own, and trimming here would lose coins.
        Currencies.UpdateCurrencyCap(CurrencyID.Emblems, -200, false);   // merged into a larger storage
        Assert.Equal(1400, Balance(CurrencyID.Emblems));
        Currencies.UpdateCurrencyCap(CurrencyID.Emblems, 200, false);
        // With true the balance is trimmed too: the cap goes from 1,500 back to 1,000 and 400 of
        // the 1,400 coins go with it.
        Currencies.UpdateCurrencyCap(CurrencyID.Emblems, -500, true);    // sold
        Assert.Equal(1000, Currencies.GetCurrencyCap(CurrencyID.Emblems, false));
        Assert.Equal(1000, Balance(CurrencyID.Emblems));

        // 500 - 100 would put the cap at 400, under the base amount. It is held at 500 and the
        // refused value is reported.
        Currencies.UpdateCurrencyCap(CurrencyID.Stone, -100, true);
        Assert.Equal(500, Currencies.GetCurrencyCap(CurrencyID.Stone, false));
        Assert.Contains(Reported(), m => m.Contains("below the base starting value: Stone. Request cap: 400"));
    }

    [Fact]
    public void Energy_above_its_cap_costs_nothing_to_refill_and_gets_nothing_from_regeneration()
    {
        // Five units are missing from the cap of 30, at 2 gems each, which makes 10. At 35 the
        // same sum would give -10, so the price has to stop at 0.
        Set(CurrencyID.Energy, 25);
        Assert.Equal(10, Currencies.CostToRefillEnergy);
        Currencies.Credit(CurrencyID.Energy, 10, false);
        Assert.Equal(35, Balance(CurrencyID.Energy));
        Assert.Equal(0, Currencies.CostToRefillEnergy);

        // The appointment is already a second past and another hour goes by, so several 600-second
        // cycles are due. Regeneration must neither add to the 35 nor cut it back to 30.
        Currencies.s_nextEnergyTime = new TimeStamp(-1, true);
        Host.Clock.Advance(TimeSpan.FromHours(1));
        Currencies.UpdateEnergyFromAppointment();
        Assert.Equal(35, Balance(CurrencyID.Energy));
    }

    [Fact]
    public void Banknote_charges_only_report_the_counter_their_owner_already_changed()
    {
        // Charge leaves the counter at 120 and works out the "before" value from it. The last
        // argument gives the direction: with 1 the 20 were already added, so before is 100; with 2
        // they were already taken, so before is 140.
        Currencies.Banknote = 120;
        Currencies.Charge(CurrencyID.Banknote, 20, EnumEconSpendType.BIGPASS_SETTLEMENTS, null, 0, null, null, null, 1);
        Assert.Equal(120, Currencies.Banknote);
        Assert.Equal(((object?)"", (object?)"", (object?)"Banknote", (object?)20, (object?)100, (object?)120, (object?)"BIGPASS_SETTLEMENTS"), CurrencyState.ItemChanges[^1]);
        Currencies.Charge(CurrencyID.Banknote, 20, EnumEconSpendType.TRADE_ORDER_SETTLEMENTS, null, 0, null, null, null, 2);
        Assert.Equal(140, CurrencyState.ItemChanges[^1].Item5);
        Assert.Empty(ActionLog.Entries);
    }

    [Fact]
    public void A_credit_in_a_level_counts_once_in_the_level_counters_whatever_its_amount()
    {
        // The level counters count credits, not coins: 1 coin and then 1,000 coins give 2.
        Set(CurrencyID.Emblems, 0);
        Currencies.Credit(CurrencyID.Emblems, 1, EnumEconEarnType.COLLECT);
        Assert.Equal(1, LevelUtils.levelStats.coinsEarned);
        Currencies.Credit(CurrencyID.Emblems, 1000, EnumEconEarnType.COLLECT);   // 999 fit under the cap of 1,000
        Assert.Equal(2, LevelUtils.levelStats.coinsEarned);
        Currencies.Credit(CurrencyID.Premium, 25, EnumEconEarnType.IAP);
        Assert.Equal(1, LevelUtils.levelStats.gemsEarned);
        Currencies.Credit(CurrencyID.Emblems, 5, true);                           // the short credit does not count
        Assert.Equal(2, LevelUtils.levelStats.coinsEarned);
        // The two records differ on purpose: the item change carries the 999 coins that fitted,
        // from 1 to 1,000, while the action log carries the 1,000 requested.
        Assert.Equal(((object?)"", (object?)"", (object?)"Emblems", (object?)999, (object?)1, (object?)1000, (object?)"COLLECT"), CurrencyState.ItemChanges[1]);
        Assert.Equal(new ActionLog.Entry("currency", GameActionTypeID.GetCurrency, null, 1000, Currency: CurrencyID.Emblems), ActionLog.Entries[1]);
    }

    [Fact]
    public void A_new_game_starts_every_currency_from_its_starting_amount_and_the_settings_can_set_the_gems()
    {
        // The 400 starting gems exceed the base cap of 100, so the cap rises with them. The first
        // energy appointment lies one full cycle of 600 seconds ahead.
        Currencies.Init();
        Currencies.SetNewGameData();
        Assert.Equal(95, Balance(CurrencyID.Emblems));
        Assert.Equal(30, Balance(CurrencyID.Stone));
        Assert.Equal(400, Balance(CurrencyID.Premium));
        Assert.Equal(400, Currencies.GetCurrencyCap(CurrencyID.Premium, false));
        Assert.Equal(30, Balance(CurrencyID.Energy));
        Assert.Equal(600, Currencies.s_nextEnergyTime!.Appointment_SecondsUntil(true));

        // The settings value has to be in the context before SetNewGameData runs. With 50 gems the
        // balance fits under the base, so the cap is back at 100 and does not keep the 400 of the
        // first run.
        var store = global::Zarvo.Framework.Context.Context.GetInstance();
        store.Init();
        store.CreateContext(ContextInitializer.Settings);
        store.PutData(ContextInitializer.Settings, KZConsts.SETTINGS__KEY__INITIAL_GEM_AMOUNT, 50, true);
        try
        {
            Currencies.Init();
            Currencies.SetNewGameData();
            Assert.Equal(50, Balance(CurrencyID.Premium));
            Assert.Equal(100, Currencies.GetCurrencyCap(CurrencyID.Premium, false));
        }
        finally { global::Zarvo.Framework.Context.Context.Destroy(); }
    }
}

public sealed class NamedCounterTests : CurrencyTest
{
    [Fact]
    public void Try_adjust_keeps_a_counter_within_zero_and_its_maximum_and_an_unset_counter_is_an_error()
    {
        // This read has to come before SetCurrency: an unset counter throws instead of passing for
        // zero.
        Assert.Throws<InvalidOperationException>(() => VxCurrencyManager.GetCurrencyValue(VxCurrencyId.EventCurrency));
        VxCurrencyManager.SetCurrency(VxCurrencyId.EventCurrency, 5);
        // 5 - 6 would be below zero, so the call returns false and leaves the 5 in place, which is
        // why taking exactly 5 still works next.
        Assert.False(VxCurrencyManager.TryAdjustCurrency(VxCurrencyId.EventCurrency, -6));
        Assert.True(VxCurrencyManager.TryAdjustCurrency(VxCurrencyId.EventCurrency, -5));
        Assert.True(VxCurrencyManager.TryAdjustCurrency(VxCurrencyId.EventCurrency, int.MaxValue));
        Assert.False(VxCurrencyManager.TryAdjustCurrency(VxCurrencyId.EventCurrency, 1));   // no wrap past the 32-bit range
        Assert.Equal(int.MaxValue, VxCurrencyManager.GetCurrencyValue(VxCurrencyId.EventCurrency));
    }
}

public sealed class EnergyRegenerationTests : CurrencyTest
{
    /// <summary>
    /// The appointment is 600 seconds ahead. Reaching it gives one unit and each further 600
    /// seconds another: 1,799 seconds make two cycles, 1,800 make three, and three hours make 18,
    /// of which only 10 fit above 20.
    /// </summary>
    [Theory]
    [InlineData(20, 0, 20)]          // the appointment is still ahead
    [InlineData(20, 600, 21)]        // the appointment itself
    [InlineData(20, 1799, 22)]
    [InlineData(20, 3 * 3600, 30)]   // hours later: capped
    [InlineData(29, 1800, 30)]       // three cycles one below the cap: one fits, two are lost
    [InlineData(30, 86400, 30)]      // a day at the cap
    public void Cycles_since_the_appointment_are_credited_within_the_cap(int start, int secondsLater, int expected)
    {
        Set(CurrencyID.Energy, start);
        Currencies.s_nextEnergyTime = new TimeStamp(600, true);
        Host.Clock.Advance(TimeSpan.FromSeconds(secondsLater));
        Currencies.UpdateEnergyFromAppointment();
        Assert.Equal(expected, Balance(CurrencyID.Energy));
        var left = Currencies.s_nextEnergyTime.Appointment_SecondsUntil(true);
        // Afterwards the next appointment must lie ahead by at most one cycle, or the same time
        // would be credited again. After 1,799 seconds it stands at 1,800, one second away.
        Assert.InRange(left, 1, 600);
    }

    [Fact]
    public void Regeneration_runs_on_the_server_corrected_clock_and_the_compass_boost_shortens_it()
    {
        Set(CurrencyID.Energy, 0);
        // The appointment is made before the offset is set, so the jump of 3,600 seconds makes it
        // overdue without the device clock moving. Cycles fall at 600, 1,200 and so on up to
        // 3,600, which gives 6 energy.
        Currencies.s_nextEnergyTime = new TimeStamp(600, true);
        Zarvo.Framework.Core.ServerTime.OffsetSeconds = 3600;   // the server is an hour ahead of the device
        Currencies.UpdateEnergyFromAppointment();
        Assert.Equal(6, Balance(CurrencyID.Energy));

        SeasonManager.BoostsRunning = () => true;
        SeasonManager.BoostPercent = t => t == SeasonBoostType.CompassBoost ? 25 : 0;
        // 25 percent off the 600-second cycle leaves 450.
        Assert.Equal(450, Currencies.k_energyEveryNSeconds);
    }

    [Fact]
    public void A_missing_appointment_is_reported_and_made_without_a_credit()
    {
        Set(CurrencyID.Energy, 3);
        // With no appointment there is no way to tell how much time has passed, so the energy
        // stays at 3. The update makes an appointment for the next call to count from.
        Currencies.UpdateEnergyFromAppointment();
        Assert.Equal(3, Balance(CurrencyID.Energy));
        Assert.NotNull(Currencies.s_nextEnergyTime);
        Assert.Contains(Reported(), m => m.Contains("s_nextEnergyTime is null"));
    }
}
