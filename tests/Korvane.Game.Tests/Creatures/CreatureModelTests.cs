/*
 * Pins down what a creature is given at birth, how the static lists on Monster file it, and how it
 * leaves them by removal or sleep. Born sets up the conditions that MainInitialization reads and
 * then runs it, so the tests can compare the resulting work capacity with the creature's
 * definition. The list tests work on Monster's shared lists directly, sometimes editing them by
 * hand to reach a state. The last test lets the creature's own loop run through a whole sleep,
 * from an empty capacity to the refill.
 */
using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Creatures;

/// <summary>The creature's work capacity at birth, the registries, and removal.</summary>
public sealed class CreatureModelTests : HomeTest
{
    /// <summary>A creature made now, with the camp's creature power set just before (its own power comes on top at birth).</summary>
    private Monster Born(string kind, int campPowerBefore, bool fromBook = false)
    {
        DrawnObject.TotalRavoviduPower = campPowerBefore;
        var m = (Monster)DrawnObject.Create(kind)!;
        m.SetRootPosition(At(1, 1).LeftCenterPoint);
        // Must be set before MainInitialization, because the book's refill is part of the capacity
        // handed out there.
        m.IsMatchingOnRavoviduBook = fromBook;
        m.MainInitialization();
        Hold(m);
        return m;
    }

    /// <summary>
    /// The bonus comes on top of the definition's capacity. For Mossback_1, whose capacity is 4,
    /// the first row expects 4 + 8 = 12 in all three counters, and the fourth expects 4 + 5 = 9.
    /// </summary>
    [Theory]
    [InlineData("Mossback_1", 0, 8)]     // the camp's power at birth is 1: its own
    [InlineData("Mossback_1", 1, 7)]     // 2
    [InlineData("Mossback_1", 8, 6)]     // 9
    [InlineData("Mossback_1", 9, 5)]     // 10
    [InlineData("Mossback_1", 40, 5)]
    [InlineData("Mossback_2", 0, 0)]     // only the first tier gets extra actions
    public void A_hatched_creature_starts_with_extra_actions_by_camp_power_only_at_the_first_tier(string kind, int power, int bonus)
    {
        StartHomes();
        var m = Born(kind, power);
        int capacity = m.MonsterDef!.WorkCapacity;
        Assert.Equal((capacity + bonus, capacity + bonus, capacity + bonus), (m.m_workCapacityLeft, m.m_fitWorkCapacityLeft, m.m_workCapacityInitial));
        Assert.True(Has(Monster.ActiveMonsters, m));
        Assert.Equal(Monster.CurrentLevelID, m.m_homeLevelID);
    }

    [Theory]
    [InlineData("Mossback_2", 3)]
    [InlineData("Mossback_3", 2)]
    public void A_creature_merged_from_the_creature_book_gets_its_refill(string kind, int extra)
    {
        StartHomes();
        var m = Born(kind, 0, fromBook: true);
        Assert.Equal(m.MonsterDef!.WorkCapacity + extra, m.m_workCapacityLeft);
    }

    [Fact]
    public void The_board_is_too_full_at_sixteen_active_creatures()
    {
        StartHomes();
        var m = Creature(0, 1);
        Monster.ActiveMonsters.Clear();
        // The same creature is listed fifteen times, since only the length of the list counts. One
        // more would make 16 and reach the limit; zero more stays below it.
        for (int i = 0; i < 15; i++) Monster.ActiveMonsters.Add(m);
        Assert.False(Monster.IsBoardTooFullOfActiveMonsters);
        Assert.True(Monster.WouldBoardBeTooFullOfActiveMonstersWithNMore(1));
        Assert.False(Monster.WouldBoardBeTooFullOfActiveMonstersWithNMore(0));
        Monster.ActiveMonsters.Add(m);
        Assert.True(Monster.IsBoardTooFullOfActiveMonsters);
    }

    [Fact]
    public void Chain_lists_put_higher_positions_first_and_the_group_leader_first_among_equals_and_builders_go_before_their_equals()
    {
        StartHomes();
        var low = Creature(0, 1, "Mossback_1");
        var plain = Creature(0, 1, "Mossback_2");
        // Built by hand rather than through Creature, because the fit state has to be in place
        // before MainInitialization files the creature in the sorted lists.
        var leader = (Monster)DrawnObject.Create("Mossback_2")!;
        leader.MonsterFitState = MonsterFitStateID.Highest;
        leader.MainInitialization();
        Assert.Equal(Ids(leader, plain, low), Ids(Monster.SortMonsters[plain.EnglishChainName].ToArray()));
        // Mossback_2 builds faster than Mossback_1; a newcomer goes before those of its own speed.
        Assert.Equal(Ids(leader, plain, low), Ids(Monster.BestBuilders.ToArray()));
    }

    [Fact]
    public void Removing_a_creature_that_is_not_listed_is_reported_unless_it_goes_at_once()
    {
        StartHomes();
        var a = Creature(0, 1);
        var b = Creature(1, 1);
        // Taking both out of the list beforehand makes their destruction find them missing. The
        // immediate removal goes first, so the log can be checked for silence before the ordinary
        // one reports.
        Monster.Monsters.Remove(a);
        Monster.Monsters.Remove(b);
        b.DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
        Assert.DoesNotContain(Reported(), m => m.Contains("Trying to remove Monster from Monsters List"));
        a.DestroyDrawnObject(DeathReasonID.Sold);
        Assert.Single(Reported(), m => m.StartsWith("Trying to remove Monster from Monsters List, but it isn't there: Mossback_1 " + a.m_guidString));
        // The missing entry must not cut the removal short: the creature still has to leave the
        // other lists.
        Assert.False(Has(Monster.BestBuilders, a));
    }

    [Fact]
    public void A_spent_creature_in_the_camp_walks_to_the_home_with_the_shortest_queue_sleeps_its_time_and_comes_out_refilled()
    {
        StartHomes();
        Monster.SpendsWorkCapacity = () => true;
        var busy = Home(0, 0, minutes: 1);
        var free = Home(3, 0, minutes: 1);
        // One sleeper gives this home the longer queue, so the spent creature should choose the
        // empty one.
        Sleeper(busy);
        var m = Creature(1, 2);
        m.m_workCapacityLeft = m.m_fitWorkCapacityLeft = 0;
        // Replaces the million-second hold, so the creature's own loop soon makes its choice and
        // finds no capacity left.
        m.m_idleTimer = new Timer(0.01f);
        Host.StepUntil(() => m.MonsterState == MonsterStateID.Sleep, what: "going to sleep", maxFrames: 30);
        Assert.Same(free.m_drawnObject, m.m_actionTarget);
        Assert.True(Has(free.Sleepers, m));   // listed before it walks there
        Host.StepUntil(() => m.InHomeSleep, what: "going in", maxFrames: 1200);
        Assert.False(Has(Monster.ActiveMonsters, m));
        Assert.False(m.Node.ActiveSelf);
        Assert.Same(m, free.currentSleeper);   // its sleep started when it was listed
        // Two creatures of power 1 on the board: a small camp's wake-up adds trunc((10 - 2) / 10 x 35 / 2) + 1 = 15 actions
        // (the most it may) to a mossback's 4.
        Assert.Equal((2, 2, 4), (Monster.NumMonsters, DrawnObject.TotalRavoviduPower, m.MonsterDef!.WorkCapacity));
        // Sixty seconds cover the one-minute sleep, which has been running since the creature was
        // listed and not only since it went in.
        Advance(60);
        Host.StepUntil(() => !m.InHomeSleep, what: "waking", maxFrames: 5);
        Assert.Equal(19, m.m_workCapacityLeft);
        Assert.True(Has(Monster.ActiveMonsters, m));
        Assert.True(m.Node.ActiveSelf);
        Assert.Empty(free.Sleepers);
    }
}
