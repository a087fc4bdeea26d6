using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Commerce;

/// <summary>
/// Energy coming back on the booted game's manual clock: one unit an interval while the camp plays, with the time
/// to the next one under the HUD's energy bar, nothing past the cap, and the intervals that passed while the game
/// was closed credited at the next start.
/// </summary>
public sealed class EnergyComesBackTests : BootTest
{
    private static int Energy => Currencies.GetCurrencyAmount(CurrencyID.Energy);
    private static int Cap => Currencies.GetCurrencyCap(CurrencyID.Energy, true);
    private static int Interval => Currencies.k_energyEveryNSeconds;

    private static string? Countdown => InLevel_UIEventHandler.Current?.Obj_Bar_Physical?.GetComponent<Component_EnergyCountdown>()?.Shown;

    private static int Seconds(string mmss)
    {
        var parts = mmss.Split(':');
        return int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture) * 60 + int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
    }

    private void BootCampAt(DateTimeOffset utc)
    {
        Host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = RepoContent, DataDir = dataDir, StartUtc = utc });
        BootScenes.RegisterAll();
        Scenes.LoadScene(AppLoader.SceneName);
        Host.StepUntil(() => Game.Instance is not null, 10, "the loader scene");
        Host.StepUntilReal(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null && InLevel_UIEventHandler.Current is not null,
            TimeSpan.FromSeconds(60), "the camp");
        Host.Step(2);
    }

    [Fact]
    public void While_the_camp_plays_energy_comes_back_one_an_interval_with_the_countdown_under_its_bar_and_stops_at_the_cap()
    {
        BootToCamp();
        Host.StepUntil(() => InLevel_UIEventHandler.Current is not null, 600, "the HUD");
        Assert.True(Interval > 0, "energy has an interval");
        Host.Step(2);
        Assert.Equal(Cap, Energy);
        Assert.Null(Countdown);                                   // full: no countdown

        Currencies.Charge(CurrencyID.Energy, 2);
        // The next energy is due half an interval from now.
        Currencies.s_nextEnergyTime = new TimeStamp(Interval / 2, true);
        Host.Step(2);
        Assert.Equal(Cap - 2, Energy);
        Assert.InRange(Seconds(Countdown!), Interval / 2 - 1, Interval / 2);

        Host.StepSeconds(Interval / 2 + 1);
        Assert.Equal(Cap - 1, Energy);
        Assert.InRange(Seconds(Countdown!), Interval - 2, Interval);   // the next interval runs

        Host.StepSeconds(Interval);
        Assert.Equal(Cap, Energy);
        Assert.Null(Countdown);

        // Intervals that find the energy full are lost: nothing is stored up beyond the cap.
        Host.StepSeconds(Interval * 2);
        Assert.Equal(Cap, Energy);
        Currencies.Charge(CurrencyID.Energy, 1);
        Host.Step(2);
        Assert.Equal(Cap - 1, Energy);
        Assert.InRange(Seconds(Countdown!), 0, Interval);
        Assert.DoesNotContain(Host.Log, l => l.Level >= global::Korvane.Engine.LogLevel.Error);
    }

    [Fact]
    public void Energy_comes_back_while_the_hud_and_its_energy_bar_are_hidden_and_the_bar_shows_the_count_when_it_returns()
    {
        BootToCamp();
        Host.StepUntil(() => InLevel_UIEventHandler.Current is not null, 600, "the HUD");
        var hud = InLevel_UIEventHandler.Current!;
        var bar = hud.Obj_Bar_Physical!;
        Currencies.Charge(CurrencyID.Energy, 3);
        Currencies.s_nextEnergyTime = new TimeStamp(Interval / 2, true);
        Host.Step(2);

        // A full-screen window or the tile game hides the bar, and the whole HUD with it: the intervals still pay.
        bar.Node.SetActive(false);
        hud.Node.SetActive(false);
        Host.StepSeconds(Interval / 2 + 1);
        Assert.Equal(Cap - 2, Energy);
        Host.StepSeconds(Interval);
        Assert.Equal(Cap - 1, Energy);

        // Shown again, the bar reads the energy and the time to the next one at once.
        hud.Node.SetActive(true);
        bar.Node.SetActive(true);
        Host.Step(2);
        Assert.Equal(Cap - 1, Energy);
        Assert.InRange(Seconds(Countdown!), 1, Interval);
        Host.StepSeconds(Interval);
        Assert.Equal(Cap, Energy);
        Assert.Null(Countdown);
    }

    [Fact]
    public void The_intervals_that_passed_while_the_game_was_closed_come_back_at_the_next_start_within_the_cap()
    {
        var start = new DateTimeOffset(2026, 1, 5, 10, 0, 0, TimeSpan.Zero);
        BootCampAt(start);
        Currencies.Charge(CurrencyID.Energy, 10);
        Currencies.s_nextEnergyTime = new TimeStamp(60, true);
        int before = Energy, interval = Interval;
        Assert.Equal(Cap - 10, before);
        var quitAt = Clock.UtcNow;
        Host.Dispose();
        ResetBoot();

        // Back 60 s + four intervals + half of the fifth later: the appointment and four whole intervals after it.
        BootCampAt(quitAt.AddSeconds(60 + 4 * interval + interval / 2));
        Assert.Equal(before + 5, Energy);
        Assert.InRange(Seconds(Countdown!), 1, interval / 2);

        // Closed again for far longer than the cap takes: the energy stops at its cap.
        quitAt = Clock.UtcNow;
        Host.Dispose();
        ResetBoot();
        BootCampAt(quitAt.AddSeconds(50 * interval));
        Assert.Equal(Cap, Energy);
        Assert.Null(Countdown);
    }
    [Fact]
    public void An_interval_passing_at_full_energy_is_still_reported_as_a_time_pass_earn_and_its_turns_leave_no_garbage()
    {
        BootToCamp();
        Host.StepUntil(() => InLevel_UIEventHandler.Current is not null, 600, "the HUD");
        Host.Step(2);
        Assert.Equal(Cap, Energy);
        List<string> Sent(int skip) => Analytics.LocalSink.Read(dataDir).Skip(skip)
            .Where(l => l.Name is "econ_earn" or "item_change")
            .Select(l => l.Name + " " + l["currency"] + " " + l["type"] + " " + l["level"] + " " + l["amount"] + " " + l["item_id"] + " " + l["item_iid"]).ToList();

        var turns = new List<(long bytes, List<string> sent, int left)>();
        for (int turn = 0; turn < 3; turn++)
        {
            int before = Analytics.LocalSink.Read(dataDir).Count;
            Currencies.s_nextEnergyTime = new TimeStamp(0, true);     // due now
            long start = GC.GetAllocatedBytesForCurrentThread();
            EnergyAppointment.Tick();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - start;
            turns.Add((bytes, Sent(before), Currencies.s_nextEnergyTime.Appointment_SecondsUntil(true)));
        }
        foreach (var (_, sent, left) in turns)
        {
            // The lost interval still goes out as one earn of one energy (no item), and nothing changed hands.
            Assert.Equal(["econ_earn energy time_pass Level_Home 1  -1"], sent);
            Assert.InRange(left, 1, Interval);
        }
        Assert.Equal(Cap, Energy);
        // The camp's arrival made the earn's map: not even the first turn in the place makes garbage. (The analytics
        // buffers' queues grow by a block of slots now and then, shared by every event sent: at most one turn may
        // meet that, and never more than such a block.)
        var made = turns.Select(t => t.bytes).ToList();
        Assert.True(made.Count(b => b == 0) >= 2 && made.All(b => b <= 1024), "bytes a turn: " + string.Join(", ", made));
    }
}
