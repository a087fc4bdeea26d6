/*
 * Checks how creatures of one chain share a pool of work actions under a leader. Loaded rebuilds a
 * saved creature with a given role and actions, and initialising it joins it to its chain's group.
 * A creature's own actions are in m_workCapacityLeft, while the leader's m_fitWorkCapacityLeft
 * holds the pool: its own actions plus those of the fitted members. Tests spend from the pool,
 * refill it or change the leader, then compare both numbers, which have to move together.
 */
namespace Zarvo.Korvane.Tests.Creatures;

/// <summary>Fitted groups: the pooled capacity of a chain, the members that pay for the leader, and leadership changes.</summary>
public sealed class FittedGroupTests : HomeTest
{
    /// <summary>A creature as a load brings it back: its role and actions left as saved.</summary>
    private Monster Loaded(string kind, MonsterFitStateID role, int left, int dx = 0)
    {
        var m = (Monster)DrawnObject.Create(kind)!;
        m.SetRootPosition(At(dx, 0).LeftCenterPoint);
        m.LoadedFromSave = true;
        m.MonsterFitState = role;
        m.m_workCapacityLeft = m.m_fitWorkCapacityLeft = left;
        m.m_fitWorkCapacityTotal = m.MonsterDef!.WorkCapacity;
        // The role and the counts must be set before this call, since initialising is what adds
        // the creature to its group's pool. Set later, they would be missing from the leader's
        // total.
        m.MainInitialization();
        Hold(m);
        return m;
    }

    /// <summary>
    /// Members that load before their leader have no pool to join yet, so the leader must collect
    /// them on arrival. Both orders have to give the same numbers.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_loaded_group_pools_the_same_whether_the_leader_or_the_members_come_first(bool leaderFirst)
    {
        StartHomes();
        Monster leader;
        if (leaderFirst)
        {
            leader = Loaded("Mossback_3", MonsterFitStateID.Highest, 4);
            Loaded("Mossback_2", MonsterFitStateID.Fitted, 3, 1);
            Loaded("Mossback_1", MonsterFitStateID.Fitted, 0, 2);
        }
        else
        {
            Loaded("Mossback_2", MonsterFitStateID.Fitted, 3, 1);
            Loaded("Mossback_1", MonsterFitStateID.Fitted, 0, 2);
            leader = Loaded("Mossback_3", MonsterFitStateID.Highest, 4);
        }

        // The pool is 4 + 3 + 0 = 7 actions left. The total of 19 is the sum of the three kinds'
        // full capacities, whatever each has spent.
        Assert.Equal(7, leader.m_fitWorkCapacityLeft);
        Assert.Equal(9 + 6 + 4, leader.m_fitWorkCapacityTotal);
        // The chain's list is kept sorted, so the leader is at the front even when it was loaded
        // last.
        Assert.Same(leader, Monster.SortMonsters[leader.EnglishChainName][0]);
    }

    [Fact]
    public void A_member_without_actions_goes_to_sleep_in_the_home_with_the_shortest_queue_at_its_next_step()
    {
        StartHomes();
        var busy = Home(0, 2, minutes: 60);
        // One sleeper makes this home's queue the longer one, so the tired member should choose
        // the other.
        Sleeper(busy);
        var free = Home(3, 2, minutes: 60);
        var leader = Loaded("Mossback_3", MonsterFitStateID.Highest, 4);
        var paying = Loaded("Mossback_2", MonsterFitStateID.Fitted, 3, 1);
        var spent = Loaded("Mossback_1", MonsterFitStateID.Fitted, 0, 2);
        paying.TrySendToFitted(false);
        spent.TrySendToFitted(false);

        // Sleep is decided in the creature's own update and not in TrySendToFitted, so frames have
        // to pass first.
        Host.Step(2);

        Assert.Equal(MonsterStateID.Sleep, spent.MonsterState);
        Assert.True(Has(free.Sleepers, spent));
        // Going to sleep must also take the member off the shared fitted list, while the one that
        // still has actions stays fitted.
        Assert.DoesNotContain(Component_MonsterHome.FittedList, f => ReferenceEquals(f, spent));
        Assert.Equal(MonsterStateID.Fitted, paying.MonsterState);
        Assert.Equal(MonsterStateID.Idle, leader.MonsterState);
    }

    // Units spent, the actions left of the two members (front one first) and the leader: what each has left after.
    [Theory]
    [InlineData(1, 2, 2, 5, 2, 1, 5)]                                     // one unit: the member at the back pays
    [InlineData(3, 2, 1, 5, 0, 0, 5)]                                     // three: the back pays 1, the front the other 2
    [InlineData(3, 0, 1, 5, 0, 0, 3)]                                     // the leader pays what the members could not
    public void Spending_walks_the_group_from_its_back_and_the_leader_pays_last(int units, int front, int back, int own, int frontAfter, int backAfter, int ownAfter)
    {
        StartHomes();
        var leader = Loaded("Mossback_3", MonsterFitStateID.Highest, own);
        var f = Loaded("Mossback_2", MonsterFitStateID.Fitted, front, 1);
        var b = Loaded("Mossback_1", MonsterFitStateID.Fitted, back, 2);
        int pool = leader.m_fitWorkCapacityLeft;
        Assert.Equal(own + front + back, pool);

        // The first call spends one action and the second spends three. In the last row the back
        // pays 1, the front has nothing, and the leader covers the other 2, going from 5 to 3.
        if (units == 1) leader.TryUseAWorkCapacity(); else leader.TrySettlementWorkCapacity();

        Assert.Equal((frontAfter, backAfter, ownAfter), (f.m_workCapacityLeft, b.m_workCapacityLeft, leader.m_workCapacityLeft));
        // The pool falls by the full amount no matter who paid.
        Assert.Equal(pool - units, leader.m_fitWorkCapacityLeft);
    }

    [Fact]
    public void A_creature_outside_a_group_or_with_no_chain_list_pays_from_its_own_actions()
    {
        StartHomes();
        var alone = Creature(0, 0);
        // With no group the two counters describe the same actions, so both go from 5 to 2 when
        // three are spent.
        alone.m_workCapacityLeft = alone.m_fitWorkCapacityLeft = 5;
        alone.TrySettlementWorkCapacity();
        Assert.Equal((2, 2), (alone.m_workCapacityLeft, alone.m_fitWorkCapacityLeft));

        var lost = Loaded("Mossback_3", MonsterFitStateID.Highest, 4, 1);
        // Removing the chain's list leaves a leader with no members to walk through. It must pay
        // for itself, 4 to 3, instead of failing on the missing entry.
        Monster.SortMonsters.Remove(lost.EnglishChainName);
        lost.TryUseAWorkCapacity();
        Assert.Equal(3, lost.m_fitWorkCapacityLeft);
    }

    [Fact]
    public void A_sleeping_leader_comes_out_as_soon_as_a_members_refill_makes_its_pool_positive()
    {
        StartHomes();
        var home = Home(3, 2);
        var leader = Loaded("Mossback_3", MonsterFitStateID.Highest, 0);
        // Leader and member both have 0 left, so the pool starts empty and the leader has a reason
        // to sleep.
        Loaded("Mossback_1", MonsterFitStateID.Fitted, 0, 1);
        Assert.True(leader.SendToSleepIn(home));
        // Entering the home makes the creature inactive, so it cannot wake through its own
        // updates. The refill below has to bring it out within the call.
        home.EnterHome(leader, HomeEnterReasonID.Sleep, false, true);
        Assert.False(leader.IsActive);

        Monster.RefreshFittedWorkCapacity(4, leader.EnglishChainName);

        Assert.True(leader.IsActive);
        Assert.Equal(4, leader.m_fitWorkCapacityLeft);
        Assert.False(Has(home.Sleepers, leader));
    }

    [Fact]
    public void A_newborn_leader_takes_the_whole_pool_and_the_old_leader_keeps_only_its_own()
    {
        StartHomes();
        var old = Loaded("Mossback_2", MonsterFitStateID.Highest, 5);
        Loaded("Mossback_1", MonsterFitStateID.Fitted, 2, 1);
        Assert.Equal(7, old.m_fitWorkCapacityLeft);
        var born = Creature(2, 0, "Mossback_3");
        // The newborn's own actions are read before the change, because afterwards the same field
        // holds the whole pool.
        int bornOwn = born.m_fitWorkCapacityLeft;

        Monster.ReplaceFitHighestMonster(born, out int oldIndex);

        // An index of -1 means that the newborn was refused, as the smaller one is at the end of
        // this test.
        Assert.NotEqual(-1, oldIndex);
        Assert.Equal(MonsterFitStateID.Highest, born.MonsterFitState);
        Assert.Equal(bornOwn + 5 + 2, born.m_fitWorkCapacityLeft);
        Assert.Equal(MonsterFitStateID.Fitted, old.MonsterFitState);
        // The old leader's field drops from 7 to its own 5. Left at 7, the same actions would be
        // counted twice.
        Assert.Equal(5, old.m_fitWorkCapacityLeft);

        // A newborn that is not at the front of its chain is refused.
        var small = Creature(3, 0, "Mossback_1");
        Monster.ReplaceFitHighestMonster(small, out int refused);
        Assert.Equal(-1, refused);
        Assert.Equal(MonsterFitStateID.None, small.MonsterFitState);
    }

    [Fact]
    public void A_leader_stepping_down_keeps_its_own_actions_and_the_first_creature_can_lead_again()
    {
        StartHomes();
        var leader = Loaded("Mossback_3", MonsterFitStateID.Highest, 4);
        Loaded("Mossback_1", MonsterFitStateID.Fitted, 3, 1);
        // Stepping down takes the member's 3 out of the leader's 7, and leading again adds them
        // back.
        Monster.ResetFitHighestMonsterWorkCapacity(leader.EnglishChainName);
        Assert.Equal((MonsterFitStateID.Fitted, 4), (leader.MonsterFitState, leader.m_fitWorkCapacityLeft));

        Monster.AddFitHighestMonsterWorkCapacity(leader.EnglishChainName);

        Assert.Equal((MonsterFitStateID.Highest, 7), (leader.MonsterFitState, leader.m_fitWorkCapacityLeft));
        Assert.True(leader.IsActive);
    }
    [Theory]
    [InlineData("Mossback_Egg")]
    [InlineData("Mossback_Nest")]
    public void The_last_reborn_egg_or_nest_of_a_chain_leaving_the_board_gives_the_lead_back_to_its_first_creature(string kind)
    {
        StartHomes();
        var leader = Loaded("Mossback_3", MonsterFitStateID.Highest, 4);
        Loaded("Mossback_1", MonsterFitStateID.Fitted, 3, 1);
        Monster.ResetFitHighestMonsterWorkCapacity(leader.EnglishChainName);
        // The level is raised before placing, because an egg or nest is put on the tracked list as
        // it is created.
        Def(kind).ItemLevel = 6;                                           // a reborn one: they are the ones kept track of
        var first = Place(kind, 3, 0);
        var second = Place(kind, 4, 0);
        Assert.Equal(2, DrawnObject.RebirthEggNestList.Count);

        first.DestroyDrawnObject();
        // One of the two is still on the board, so the chain must stay without a leader until the
        // second one goes.
        Assert.Equal(MonsterFitStateID.Fitted, leader.MonsterFitState);  // another of the kind is still there

        second.DestroyDrawnObject();
        Assert.Equal((MonsterFitStateID.Highest, 7), (leader.MonsterFitState, leader.m_fitWorkCapacityLeft));
        Assert.DoesNotContain(kind, DrawnObject.OnceDiscoveryEggNestList);
    }
}
