/*
 * Checks that the player's balances, caps, energy appointment, followed links and metrics pass
 * through the save store and come back after a restart. A test opens the store, loads the record
 * into static game state, changes that state or writes a raw row, then calls Restart and reads the
 * statics again. Because the state is static, the constructor and Dispose both reset it, and
 * Restart must clear it before loading, or old values would pass for saved ones. Damaged rows are
 * judged by the corrected values and by the error lines in the log.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Save;

namespace Zarvo.Korvane.Tests.Commerce;

/// <summary>Balances, the energy appointment, followed links and inner metrics through the save store and a restart.</summary>
public sealed class PlayerRecordTests : SaveTest
{
    private readonly HeadlessHost host = HeadlessHost.Start();

    /// <summary>
    /// Resets before loading the tuning, so that a test starts from the tuned bases and not from
    /// balances another test left in the statics.
    /// </summary>
    public PlayerRecordTests()
    {
        CurrencyState.Reset();
        CurrencyState.LoadTuning();
    }

    public override void Dispose()
    {
        // The currency state and base amounts are static and outlive this instance, so they are
        // emptied before the host and the base fixture are taken down.
        CurrencyState.Reset();
        Globals.CurrencyBaseStorageAmounts.Clear();
        host.Dispose();
        base.Dispose();
    }

    /// <summary>Closes the store and starts the statics over, as a new run of the game would.</summary>
    private void Restart(Action? tuned = null)
    {
        (VxSyncManager.Instance as IDisposable)?.Dispose();
        // Drops the old store instance, so OpenStore has to read what was written and cannot
        // answer from memory.
        VxSyncManager.ResetForTests();
        CurrencyState.Reset();
        CurrencyState.LoadTuning();
        // Runs after LoadTuning, which could otherwise overwrite the test's values, and before the
        // record is loaded, so that loading already sees them.
        tuned?.Invoke();
        OpenStore();
        PlayerRecords.Load();
    }

    [Fact]
    public void Balances_caps_the_appointment_links_and_metrics_survive_a_save_and_a_restart()
    {
        OpenStore();
        PlayerRecords.Load();                       // a fresh store: a new game
        Assert.Equal(95, Currencies.Emblems);
        Currencies.Emblems = 1234;                  // above its cap, as a boost left it
        Currencies.Stone = 321;
        Currencies.Credit(CurrencyID.Premium, 900, true);
        Currencies.Energy = 7;
        // Adds 300 to the cap and does not replace it: the base of 1000 becomes the 1300 expected
        // after the restart.
        Currencies.UpdateCurrencyCap(CurrencyID.Emblems, 300, false);
        Currencies.Banknote = 12;
        // Makes the next energy due 300 seconds from now. The raw timestamp is kept because the
        // restart must bring back the same moment, not a fresh interval.
        Currencies.s_nextEnergyTime = new TimeStamp(300, true);
        ulong appointment = Currencies.s_nextEnergyTime.m_timestamp;
        BrannockManager.ShownBrannockUrls.Add("https://example.org/app");
        InnerMetrics.GemsPurchased = 60;
        InnerMetrics.PaymentRecords.Add(5);
        Assert.True(VxSaveLoad.SaveEssentials(false));

        Restart();
        Assert.Equal(1234, Currencies.Emblems);
        Assert.Equal(321, Currencies.Stone);
        Assert.Equal(1300, Currencies.Premium);    // 400 to start, 900 credited: the gem cap followed
        Assert.Equal(1300, Currencies.GetCurrencyCap(CurrencyID.Premium, false));
        Assert.Equal(7, Currencies.Energy);
        Assert.Equal(1300, Currencies.GetCurrencyCap(CurrencyID.Emblems, false));
        Assert.Equal(12, Currencies.Banknote);
        Assert.Equal(appointment, Currencies.s_nextEnergyTime!.m_timestamp);
        Assert.Equal(["https://example.org/app"], BrannockManager.ShownBrannockUrls);
        Assert.Equal(60, InnerMetrics.GemsPurchased);
        Assert.Equal([5], InnerMetrics.PaymentRecords);

        // Hours later the appointment pays what the time away earned.
        host.Clock.Advance(TimeSpan.FromSeconds(300 + 600 * 4));
        // The 2700 seconds away cover the 300 left on the appointment plus four full intervals of
        // 600, so five energy are paid: 7 + 5 = 12, well under the cap of 30.
        Currencies.UpdateEnergyFromAppointment();
        Assert.Equal(12, Currencies.Energy);
        Assert.Equal("", string.Join(" | ", Reported()));
    }

    [Fact]
    public void Keys_of_the_player_file_that_this_record_does_not_know_are_carried_into_every_save()
    {
        OpenStore();
        PlayerRecords.Load();
        Assert.True(VxSaveLoad.SaveEssentials(false));
        Assert.True(VxSaveLoad.Load<SaveData_PlayerData>(VxSaveLoad.PLAYER) is not null);
        // Looks at the raw row and not the typed record, since a key the record does not know
        // would not show there. Spaces are stripped so that the JSON layout does not matter.
        Assert.Contains("\"16\":false", RawRows()[VxSaveLoad.PLAYER].Replace(" ", ""));   // written by the store for a new player
    }

    [Fact]
    public void Untrusted_saved_balances_are_reported_and_corrected_one_by_one()
    {
        // Opens the store without loading, so that a hand-made player row can be put in before
        // anything reads it.
        OpenStore(load: false);
        var player = Tree(
            ((int)SyncData_Player.Keys.CapEmblems, 1500), ((int)SyncData_Player.Keys.CapStone, 200),
            ((int)SyncData_Player.Keys.CapPremium, 100), ((int)SyncData_Player.Keys.CapEnergy, 30),
            ((int)SyncData_Player.Keys.Emblems, 700), ((int)SyncData_Player.Keys.Stone, -40),
            ((int)SyncData_Player.Keys.Premium, "lots"), ((int)SyncData_Player.Keys.Energy, 9),
            ((int)SyncData_Player.Keys.Banknote, 99999999999L), ((int)SyncData_Player.Keys.EventCurrencyValue, 4));
        var stamp = new VxSyncObject();
        stamp.SetValue(0, (ulong.MaxValue / 2).ToString(System.Globalization.CultureInfo.InvariantCulture));   // far in the future
        player.SetValue((int)SyncData_Player.Keys.SaveDataNextEnergyTimestamp, stamp);
        PutRaw(VxSaveLoad.PLAYER, player.WriteToJson());
        Restart();

        Assert.Equal(700, Currencies.Emblems);
        Assert.Equal(1500, Currencies.GetCurrencyCap(CurrencyID.Emblems, false));
        // The saved cap of 200 lies under the base of 500 and is lifted to it, while the Emblems
        // cap of 1500 lies above its base of 1000 and is kept.
        Assert.Equal(500, Currencies.GetCurrencyCap(CurrencyID.Stone, false));    // raised to its base
        Assert.Equal(0, Currencies.Stone);
        // A balance that cannot be read as a whole number becomes 0, and the neighbouring keys
        // still load: Energy keeps its 9.
        Assert.Equal(0, Currencies.Premium);
        Assert.Equal(9, Currencies.Energy);
        // 99999999999 is a whole number but exceeds the int maximum of 2147483647, so it is
        // refused like text and not cut down to some other value.
        Assert.Equal(0, Currencies.Banknote);
        Assert.Equal(4, VxCurrencyManager.GetCurrencyValue(VxCurrencyId.EventCurrency));
        // The far-off appointment is pulled back to at most one interval of 600 seconds. Left
        // alone, it would hold back energy practically forever.
        Assert.InRange(Currencies.s_nextEnergyTime!.Appointment_SecondsUntil(true), 1, 600);
        var errors = string.Join(" | ", Log.Lines(global::Korvane.Engine.LogLevel.Error));
        Assert.Contains("key 10 holds the text \"lots\", not a whole number", errors);
        Assert.Contains("key 120 holds a Int64 99999999999, not a whole number", errors);
        Assert.Contains("Stone cap 200 is below its base 500", errors);
        Assert.Contains("Can't have a negative amount of currency: Stone", errors);
        Assert.Contains("energy appointment lay", errors);

        // An appointment made one unboosted interval ahead, loaded while the season's compass boost halves the
        // interval, is no corruption: it is brought to one boosted interval, with no report.
        int reportedBefore = Log.Lines(global::Korvane.Engine.LogLevel.Error).Count(l => l.Contains("energy appointment", StringComparison.Ordinal));
        const int plain = 600;
        var made = new VxSyncObject();
        made.SetValue(0, new TimeStamp(plain, true).m_timestamp.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var boostedPlayer = Tree(((int)SyncData_Player.Keys.CapEnergy, 30), ((int)SyncData_Player.Keys.Energy, 9));
        boostedPlayer.SetValue((int)SyncData_Player.Keys.SaveDataNextEnergyTimestamp, made);
        PutRaw(VxSaveLoad.PLAYER, boostedPlayer.WriteToJson());
        try
        {
            Restart(tuned: () =>
            {
                Currencies.k_energyEveryNSeconds = plain;
                // The boost hooks are static. The finally block resets them even when an assertion
                // fails, so the boost cannot leak into later tests.
                SeasonManager.BoostsRunning = () => true;
                SeasonManager.BoostPercent = t => t == SeasonBoostType.CompassBoost ? 50 : 0;
            });
            int boosted = Currencies.k_energyEveryNSeconds;
            Assert.Equal(plain / 2, boosted);
            // The stamp was made 600 seconds ahead, but the 50 percent boost makes the interval
            // 300, so 298 to 300 must remain. The two seconds allow for time passing during the
            // load.
            Assert.InRange(Currencies.s_nextEnergyTime!.Appointment_SecondsUntil(true), boosted - 2, boosted);
            Assert.Equal(reportedBefore, Log.Lines(global::Korvane.Engine.LogLevel.Error).Count(l => l.Contains("energy appointment", StringComparison.Ordinal)));
        }
        finally { SeasonManager.ResetForTests(); }

        // A record whose caps are missing rebuilds all four.
        var bare = Tree(((int)SyncData_Player.Keys.Emblems, 50), ((int)SyncData_Player.Keys.Premium, 300));
        PutRaw(VxSaveLoad.PLAYER, bare.WriteToJson());
        Restart();
        Assert.Equal(1000, Currencies.GetCurrencyCap(CurrencyID.Emblems, false));
        // With no saved cap, the Premium cap follows the saved balance of 300, whereas Emblems
        // falls back to its base of 1000 although the balance is 50.
        Assert.Equal(300, Currencies.GetCurrencyCap(CurrencyID.Premium, false));
        Assert.Equal(30, Currencies.GetCurrencyCap(CurrencyID.Energy, false));
        Assert.Equal(50, Currencies.Emblems);
    }
}
