/*
 * Exercises a creature home through its sleep queue: who is asleep, how long a turn lasts, what
 * waking gives and costs, and what is saved. Each test calls StartHomes first, since Home steps
 * the host it sets up, then builds homes and fills their queues, mostly without the walk. Two
 * kinds of time are at work: Advance moves the device clock that the sleep appointment follows,
 * and Host.Step runs the frames in which the home acts on it. The season, purse and creature
 * statics are shared between tests and go back in the base class's Dispose.
 */
using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Creatures;

/// <summary>Creature homes: the sleep queue on the device clock, time away, wake-ups and their bonuses, costs, saving.</summary>
public sealed class HomeTests : HomeTest
{
    /// <summary>
    /// The two reductions multiply rather than add: 3600 s x 0.80 x 0.75 = 2160 s, where a plain
    /// sum of 45% would give 1980 s. With no season boost only the alarm clocks count: 3600 x 0.75
    /// = 2700 s.
    /// </summary>
    [Theory]
    [InlineData(0, 25, 2700f)]
    [InlineData(20, 25, 2160f)]
    [InlineData(0, 0, 3600f)]
    public void Sleep_time_is_shortened_by_the_season_boost_and_the_alarm_clocks(int seasonPercent, int alarmPercent, float seconds)
    {
        StartHomes();
        var home = Home(0);
        SeasonManager.BoostsRunning = () => seasonPercent > 0;
        // SpeedBoost alone answers with the percentage and other boost types give 0, so a home
        // that asked for the wrong type would sleep too long here.
        SeasonManager.BoostPercent = t => t == SeasonBoostType.SpeedBoost ? seasonPercent : 0;
        Component_MonsterHome.AlarmSleepReductionPercent = () => alarmPercent;
        Assert.Equal(seconds, home.SleepSeconds, 0.01f);
    }

    /// <summary>
    /// Only the front creature's turn runs down; those behind it still have a full period to come.
    /// Fifty minutes in, that is 600 s for the first and 3600 s for each of the other two, 7800 s
    /// in all.
    /// </summary>
    [Fact]
    public void Three_sleepers_wake_one_after_another_each_after_a_full_sleep()
    {
        StartHomes();
        var home = Home(0, minutes: 60);
        var queue = new[] { Sleeper(home), Sleeper(home), Sleeper(home) };
        Host.Step(2);
        Assert.Same(queue[0], home.currentSleeper);
        Advance(50 * 60);
        Assert.Equal(600 + 2 * 3600, home.GetSleepSecondsLeftForAllOccupants(), 0.01f);
        Assert.True(home.m_progressMeter.IsAlive());
        Assert.Equal("(3) Sleeping", home.HeaderText[..12]);
        for (int i = 0; i < 3; i++)
        {
            // The first turn has ten minutes left, but a later one begins only when the sleeper
            // before it wakes, so it needs a whole hour. The steps let the home wake one creature
            // and start the next.
            Advance(i == 0 ? 600 : 3600);
            Host.Step(3);
            // Counting the creatures awake catches a home that lets out more than one for a single
            // turn.
            Assert.Equal(i + 1, queue.Count(m => !m.InHomeSleep));
            Assert.True(queue[i].m_workCapacityLeft >= queue[i].MonsterDef!.WorkCapacity, "woken without a refill");
            if (i < 2) Assert.Same(queue[i + 1], home.currentSleeper);
        }
        Host.Step();
        Assert.False(home.m_progressMeter.IsAlive());
    }

    /// <summary>
    /// A home with nothing to do leaves the update pass, so whatever gives it work has to bring it
    /// back. The lists are filled directly here, not through EnterHome, to show that adding a
    /// sleeper is enough by itself: UpdateResting turns false before any frame has run.
    /// </summary>
    [Fact]
    public void An_empty_home_rests_out_of_the_update_pass_and_a_guest_listed_any_way_brings_it_back()
    {
        StartHomes();
        var home = Home(0, minutes: 1);
        Host.Step(2);
        Assert.True(home.UpdateResting);
        // Listed straight into the queue, as a save or the sleep room does: the home starts the queue's appointment.
        var sleeper = Creature(1, 1);
        sleeper.m_workCapacityLeft = sleeper.m_fitWorkCapacityLeft = 0;
        home.Sleepers.Add(sleeper);
        Assert.False(home.UpdateResting);
        Host.Step(2);
        Assert.Same(sleeper, home.currentSleeper);
        Assert.True(home.m_progressMeter.IsAlive());
        Assert.True(home.m_zzzParticles is { IsPlaying: true });
        home.Sleepers.Clear();
        // Clearing the list by hand goes round the home's own wake-up methods, so the meter is
        // told to look again before the frames that stop the particles and let the home rest.
        home.UpdateProgressMeterPresence();
        Host.Step(2);
        Assert.True(home.m_zzzParticles is { IsPlaying: false });
        Assert.True(home.UpdateResting);
        // A relaxer wakes it too: the chimney smokes.
        home.Relaxers.Add(sleeper);
        Host.Step(2);
        Assert.True(home.m_chimneySmoke is { IsPlaying: true });
        Assert.False(home.UpdateResting);
        // A door sound played while it rests is cleared by the next frame's update, as before.
        home.Relaxers.Clear();
        Host.Step(2);
        home.m_playedEnterExitSoundThisFrame = true;
        Host.Step();
        Assert.False(home.m_playedEnterExitSoundThisFrame);
    }

    /// <summary>
    /// The clock jumps 12600 s at once. The first turn takes 3600 s, and the other 9000 s hold two
    /// whole periods, so three creatures wake. The 1800 s left over count towards the fourth, which
    /// has 3600 - 1800 = 1800 s to go.
    /// </summary>
    [Fact]
    public void Time_away_wakes_the_sleepers_whose_turns_passed_from_the_front_and_the_next_sleeps_out_the_period()
    {
        StartHomes();
        var home = Home(0, minutes: 60);
        var queue = Enumerable.Range(0, 5).Select(_ => Sleeper(home)).ToArray();
        Host.Step();
        Advance(3600 + 2.5 * 3600);   // due, then two and a half periods more
        home.CheckForAppointmentProgress();
        Assert.Equal(new[] { false, false, false, true, true }, queue.Select(m => m.InHomeSleep));
        Assert.All(queue.Take(3), m => Assert.Equal(m.MonsterDef!.WorkCapacity, m.m_workCapacityLeft));   // no bonus
        Assert.Same(queue[3], home.currentSleeper);
        Assert.Equal(1800, home.sleepAppointmentFinishTime!.SecondsLeft);
        // One second short of the end the fourth still sleeps, and the last second wakes it, so
        // the time carried over was neither lost nor rounded.
        Advance(1799);
        Host.Step(2);
        Assert.True(queue[3].InHomeSleep);
        Advance(1);
        Host.Step(2);
        Assert.False(queue[3].InHomeSleep);
    }

    /// <summary>
    /// The creatures walk to the door here instead of being put in the queue, because the shrinking
    /// belongs to the StartUsingObject stage, between arriving and being asleep inside. The full
    /// size must return whichever way that ends: woken from inside, or called back halfway.
    /// </summary>
    [Fact]
    public void A_creature_shrinks_into_the_door_and_comes_out_at_its_own_size_and_one_turned_back_does_too()
    {
        StartHomes();
        var home = Home(0, minutes: 60);
        var m = Creature(2, 2);
        var size = m.Node.LocalScale;
        m.m_workCapacityLeft = m.m_fitWorkCapacityLeft = 0;
        Assert.True(m.SendToSleepIn(home));
        Host.StepUntil(() => m.BeingSubState_UseObjectState == BeingSubState_UseObjectStateID.StartUsingObject, what: "at the door", maxFrames: 1500);
        Host.Step(20);
        Assert.True(m.Node.LocalScale.X < size.X * 0.5f, "it does not shrink into the door");
        Assert.Equal(size.Y * 0.5f, m.Node.LocalScale.Y, 0.15f);
        var heard = new List<SoundClipId>();
        DrawnObject.CurrentLevel!.LoadComplete = true;                     // a door is heard once the level is up
        // ClipRequested is static, so the handler is taken off in the finally even when a step
        // fails; left on, it would go on collecting sounds from later tests.
        AudioManager.ClipRequested += heard.Add;
        try
        {
            Host.StepUntil(() => m.InHomeSleep, what: "inside", maxFrames: 120);
            Host.Step(2);                                                  // one door sound a frame: the way out is a frame later
            home.WakeAllSleepers();
        }
        finally { AudioManager.ClipRequested -= heard.Add; }
        Assert.Equal(size, m.Node.LocalScale);
        Assert.Equal(new[] { SoundClipId.SFX_MonsterEnterHome, SoundClipId.SFX_MonsterExitHome }, heard);   // the door's sounds
        Assert.True(Tween.ObjectHasScaleAnimPlaying(home.m_drawnObject!));  // the home's punch as it lets the creature out

        // Called back while still shrinking: it stands at its size again.
        var other = Creature(3, 2);
        other.m_workCapacityLeft = other.m_fitWorkCapacityLeft = 0;
        Assert.True(other.SendToSleepIn(home));
        Host.StepUntil(() => other.BeingSubState_UseObjectState == BeingSubState_UseObjectStateID.StartUsingObject, what: "at the door", maxFrames: 1500);
        Host.Step(10);
        other.SetToIdle();
        // The size was read from the first creature and serves for this one because both are made
        // as Creature's default kind.
        Assert.Equal(size, other.Node.LocalScale);

        // With no home there is no door to shrink into: the error is reported and the creature
        // keeps its size.
        MonsterAnim.PlayGoInside(other, null);
        Assert.Contains(MonsterAnim.k_NullHomeError, Reported());
        Assert.Equal(size, other.Node.LocalScale);
    }

    /// <summary>
    /// The first and third rows differ only in power, 14 against 10, so with ten creatures the
    /// new-player bonus is worth 4 and is gone at power 10. In a crowd of 150 the shared part thins
    /// out and the whole comes to 2.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 14)]
    [InlineData(150, 0, 2)]
    [InlineData(10, 10, 10)]   // no new-player bonus from power 10
    public void A_paid_wake_up_gives_each_sleeper_the_shared_bonus_and_the_new_player_bonus_capped_at_fifteen(int creatures, int power, int bonus)
    {
        StartHomes();
        var home = Home(0);
        var m = Sleeper(home);
        // The crowd is one creature listed many times over. The length of the list is what varies
        // the bonus, and the single sleeper is where it is measured.
        Monster.Monsters.Clear();
        for (int i = 0; i < creatures; i++) Monster.Monsters.Add(m);
        DrawnObject.TotalRavoviduPower = power;
        home.SpedUp_WakeAllRavovidus();
        Assert.Equal(m.MonsterDef!.WorkCapacity + bonus, m.m_workCapacityLeft);
        Assert.False(m.InHomeSleep);
    }

    [Fact]
    public void Speed_up_costs_a_minimum_of_one_a_discount_halves_it_and_nothing_happens_without_the_currency()
    {
        StartHomes();
        var single = Home(0, minutes: 60);
        Sleeper(single);
        Host.Step(2);
        // Leaves 59 s, less than one whole minute, so the price comes from the minimum of 1.
        Advance(3600 - 59);
        Assert.Equal(1, single.GetSpeedUpCost());

        var home = Home(3, minutes: 60);
        var first = Sleeper(home);
        Sleeper(home);
        Sleeper(home);
        Host.Step(2);
        Advance(30 * 60 - 1);   // 30 whole minutes and a little left
        Assert.Equal(540, home.GetSpeedUpCost());               // 4 x (half a gem for each of the 30 minutes + 60 for each of the two queued)
        // Two chosen of a 60-minute home: 4 x (30 for the sleep + 60 for the second - 1).
        Assert.Equal(356, home.GetSpeedUpPartCost(new List<Monster> { first, first }));

        Currencies.SetCurrencyAmount(CurrencyID.Premium, 10, true);
        int notEnough = 0;
        Component_MonsterHome.ShowNotEnoughPremium = () => notEnough++;
        // The full price of 540 is more than the 10 held, so confirming only calls the hook:
        // nobody wakes and nothing is taken. Further down, true asks for the discount, and 540 / 2
        // = 270 leaves 730 of the 1000.
        home.Event_SpeedUpConfirmed(false);
        Assert.Equal((1, 3, 10), (notEnough, home.Sleepers.Count, Currencies.GetCurrencyAmount(CurrencyID.Premium)));

        Currencies.SetCurrencyAmount(CurrencyID.Premium, 1000, true);
        home.Event_SpeedUpConfirmed(true);
        Assert.Empty(home.Sleepers);
        Assert.Equal(1000 - 4 * (15 + 120) / 2, Currencies.GetCurrencyAmount(CurrencyID.Premium));
    }

    /// <summary>
    /// A creature with 2 actions left is not spent, so the home lets it go within a few frames,
    /// still with 2 and not refilled. The next one takes over the turn without waiting out the
    /// hour.
    /// </summary>
    [Fact]
    public void A_sleeper_with_actions_left_gives_up_its_place_unrefreshed_and_a_tap_with_only_relaxers_does_nothing()
    {
        StartHomes();
        var home = Home(0);
        var m = Sleeper(home);
        var next = Sleeper(home);
        m.m_workCapacityLeft = m.m_fitWorkCapacityLeft = 2;
        Host.Step(3);
        Assert.False(m.InHomeSleep);
        Assert.Equal(2, m.m_workCapacityLeft);
        Assert.Same(next, home.currentSleeper);

        var lounging = Home(3);
        var relaxer = Creature(2, 2);
        relaxer.MonsterState = MonsterStateID.Relax;
        lounging.EnterHome(relaxer, HomeEnterReasonID.Relax, false, false);
        lounging.Tapped();
        Assert.Empty(SleepRoom.Log.Calls);
        Assert.Single(lounging.Relaxers);
    }

    [Fact]
    public void A_home_saves_its_queue_and_appointment_only_while_someone_sleeps_and_two_homes_do_not_share_a_creature()
    {
        StartHomes();
        var home = Home(0);
        var m = Sleeper(home);
        Host.Step();
        var saved = home.GetSaveDataObject();
        Assert.Equal(new[] { m.m_guid }, saved.m_sleeperGuids);
        Assert.True(saved.m_existsSleepAppt);
        home.WakeAllSleepers();
        // Waking everyone leaves the finish time set, so an appointment that is not null does not
        // prove that someone sleeps. The save goes by the queue instead and then writes neither
        // the flag nor the guids.
        Assert.NotNull(home.sleepAppointmentFinishTime);
        saved = home.GetSaveDataObject();
        Assert.False(saved.m_existsSleepAppt);
        Assert.Null(saved.m_sleeperGuids);

        // Both homes load the same two guids. The first to load claims them in the static map; the
        // second leaves those entries as they are and logs a warning for each, hence 2.
        var fitted = new SaveData_MonsterHome { m_fittedGuids = new List<ulong> { 901, 902 } };
        var other = Home(3);
        home.InitFromSaveData(fitted);
        other.InitFromSaveData(fitted);
        Assert.Equal(home.m_drawnObject!.m_guid, Monster.LoadingFittedToHomeGuidMap[901]);
        Assert.Equal(home.m_drawnObject!.m_guid, Monster.LoadingFittedToHomeGuidMap[902]);
        Assert.Equal(2, Host.Log.Count(e => e.Level == global::Korvane.Engine.LogLevel.Warning && e.Message.StartsWith("Tried to add duplicate monster to Monster.LoadingFittedToHomeGuidMap: ")));
    }

    /// <summary>
    /// Both sleepers are made on the same cell, so their starting place cannot tell the homes
    /// apart; only the queue can. A creature in no queue gives null.
    /// </summary>
    [Fact]
    public void The_home_of_a_sleeper_is_the_one_whose_queue_holds_it()
    {
        StartHomes();
        var first = Home(0);
        var second = Home(3);
        Sleeper(first);
        var m = Sleeper(second);
        Assert.Same(second, Component_MonsterHome.FindNeedMonsterHome(m));
        Assert.Null(Component_MonsterHome.FindNeedMonsterHome(Creature(2, 2)));
    }

    [Fact]
    public void Two_creatures_asleep_at_quitting_wake_as_the_time_away_says_when_the_camp_starts_again()
    {
        StartHomes();
        OwnedMonsterManager.Init(null);
        var home = Home(0, minutes: 60);
        var a = Sleeper(home);
        var b = Sleeper(home);
        Host.Step();
        var saved = Restore.CampRestoreTests.SaveText();
        // The guids are what ties the creatures loaded after the restart to the two that were
        // saved.
        ulong ida = a.m_guid, idb = b.m_guid;

        // 9000 s pass in all. The first sleeper is due at 3600 s and the second at 7200 s, so both
        // are awake once the camp has loaded, and the home comes back with an empty queue.
        Advance(3600 + 1.5 * 3600);   // the first is due, then one and a half periods pass
        Restore.CampRestoreTests.Restart(Host, saved);
        Host.Step(2);
        var back = Monster.Monsters.ToDictionary(m => m.m_guid);
        Assert.False(back[ida].InHomeSleep);
        Assert.False(back[idb].InHomeSleep);
        Assert.All(new[] { back[ida], back[idb] }, m => Assert.True(Has(Monster.ActiveMonsters, m)));
        Assert.Empty(Component_MonsterHome.GetAllMonsterHomes().Single().Sleepers);
    }
}
