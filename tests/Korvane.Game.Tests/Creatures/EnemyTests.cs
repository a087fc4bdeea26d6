/*
 * Puts enemies on the camp map and checks what they decide, how they carry a decision out and how
 * they die. Most tests load the tables through StartEnemies, edit the loaded definition, place
 * targets, and then either call a choice method directly or step the host until a state is
 * reached. MakeEnemy gives an enemy an idle timer of a million seconds, so it does nothing by
 * itself until a test makes it choose or shortens that timer. Definitions have to be edited after
 * StartEnemies, which fills the table EnemyDef reads, and before the choice under test.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Creatures;

/// <summary>An enemy's choices: benign and evil, what it breaks, where it kills land, and its list.</summary>
public sealed class EnemyChoiceTests : EnemyTest
{
    /// <summary>
    /// Both rows must end in Wander with no launcher target. In the second row stealing is the one
    /// action in the draw, so the choice has to survive drawing an entry that cannot start.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]   // no evil action at all
    [InlineData(false, false, true)]    // stealing only: drawn, never starts
    public void An_evil_roll_without_an_action_that_can_start_falls_back_to_the_benign_wander(bool breaks, bool kills, bool steals)
    {
        using var host = StartEnemies();
        var def = EnemyDef();
        (def.Breaks, def.KillsTiles, def.Steals) = (breaks, kills, steals);
        def.Weight_Steal = 1;
        // A breakable stands next to the enemy, so Wander comes from the cleared flags and not
        // from a lack of targets.
        Breakable(1, 1);
        var e = MakeEnemy(0, 0);

        e.ChooseEvilAction();

        Assert.Equal(EnemyStateID.Wander, e.EnemyState);
        Assert.False(e.Launcher!.HasTargets);
    }

    /// <summary>
    /// The first row meets both conditions and each of the others misses one: 30 cells is not past
    /// the limit, and 31 cells with no creature out is not enough either. Both misses fall back to
    /// Wander.
    /// </summary>
    [Theory]
    [InlineData(31, true, true)]
    [InlineData(30, true, false)]
    [InlineData(31, false, false)]
    public void In_an_event_level_a_killer_offers_to_kill_land_only_past_30_living_cells_with_a_creature_out(int living, bool creatureOut, bool kills)
    {
        using var host = StartEnemies();
        var def = EnemyDef(2);
        // With breaking and stealing off, killing land is the action left to offer, so the
        // resulting state shows directly whether it was allowed.
        def.Breaks = def.Steals = false;
        Game.InAnEventArea = true;
        while (Board.LivingCells.Count > living) Board.LivingCells.RemoveAt(Board.LivingCells.Count - 1);
        if (creatureOut) Monster.ActiveMonsters.Add(Creature(3, 2));
        var e = MakeEnemy(0, 0, 2);

        e.ChooseEvilAction();

        Assert.Equal(kills ? EnemyStateID.KillTile : EnemyStateID.Wander, e.EnemyState);
    }

    [Fact]
    public void A_break_never_picks_objects_on_frozen_or_fogged_cells_or_above_its_level_and_may_pick_one_off_the_cells()
    {
        using var host = StartEnemies();
        var def = EnemyDef();
        def.Break_UpToLevel = 2;
        // The map's own breakables go first, leaving the five placed below as the candidates. The
        // loop runs over a copy because destroying an object can change the list being read.
        foreach (var o in DrawnObject.EnemyBreakables.ToList()) o.DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
        var frozen = Breakable(0, 0);
        frozen.m_metaCell!.Anchor.isFrozen = true;
        var fogged = Breakable(1, 0);
        fogged.m_metaCell!.Anchor.isFog = true;
        var tooHigh = Breakable(2, 0, "Pebble_3");
        var open = Breakable(3, 0);
        var offCells = Breakable(3, 2);
        // Without a cell this object has no frozen or fogged flag to test, and it must still count
        // as a legal target.
        offCells.VacateMetaCell();
        var picked = new HashSet<DrawnObject>();
        // The pick is random, so it is repeated under forty seeds. Comparing the whole set then
        // proves two things: no barred object was ever picked, and both legal ones were.
        for (int seed = 0; seed < 40; seed++)
        {
            Globals.Seed(seed);
            var e = MakeEnemy(1, 1);
            Assert.True(e.TrySetToBreakSomething());
            picked.Add(e.m_actionTarget!);
            // The enemy drops its action and is removed before the next seed, so the rounds do not
            // pile up enemies on the board.
            e.SetToIdleIfInterruptible(true, false);
            e.DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
        }
        Assert.Equal(new HashSet<DrawnObject> { open, offCells }, picked);
        _ = (frozen, fogged, tooHigh);
    }

    [Fact]
    public void With_every_breakable_above_its_level_or_a_full_board_the_break_fails_and_the_next_entry_is_drawn()
    {
        using var host = StartEnemies();
        var def = EnemyDef(2);
        // A limit of 0 puts even the first-level pebble out of reach, so the direct attempt fails
        // and the weighted draw below has to move on to killing land.
        def.Break_UpToLevel = 0;
        def.Weight_Break = 1000;   // drawn first nearly always; then killing land is tried
        Breakable(1, 1);
        var e = MakeEnemy(0, 0, 2);
        Assert.False(e.TrySetToBreakSomething());

        e.ChooseEvilAction();
        Assert.Equal(EnemyStateID.KillTile, e.EnemyState);

        // The limit now admits the pebble, so the second failure can come only from the board
        // having no free cell.
        def.Break_UpToLevel = 5;
        LeaveFree(0);
        Assert.False(e.TrySetToBreakSomething());
    }

    [Fact]
    public void A_target_grabbed_before_the_enemy_arrives_is_given_up_and_left_as_the_player_holds_it()
    {
        using var host = StartEnemies();
        var target = Breakable(2, 1);
        var e = MakeEnemy(0, 1);
        // Starting a break gives the launcher its target at once, while the claim on the object
        // waits until the enemy has arrived. The test grabs the object in that gap.
        e.InitiateBreak(target);
        Assert.True(e.Launcher!.HasTargets);
        target.SetMatchState(MatchStateID.BeingCarried);
        // Placing the enemy at its chosen offset skips the walk, so the first update finds it in
        // position and the second tries the claim.
        e.SetRootPosition(target.Position2D + e.m_attackPositionOffsetFromTarget);

        e.UpdateEnemyState(1 / 60f);   // in position
        e.UpdateEnemyState(1 / 60f);   // the claim fails

        Assert.Equal(EnemyStateID.Idle, e.EnemyState);
        Assert.False(e.Launcher.HasTargets);
        // Giving up must not reset the object's state: an Idle here would take it out of the
        // player's hand.
        Assert.Equal(MatchStateID.BeingCarried, target.MatchState);
        Assert.Null(e.m_actionTarget);
    }

    [Fact]
    public void A_break_shoots_the_target_until_it_dies_then_the_enemy_idles_with_its_launcher_off()
    {
        using var host = StartEnemies();
        var target = Breakable(2, 1);
        var e = MakeEnemy(0, 1);
        e.m_idleTimer = new Timer(1e6f);
        var hits = new List<DrawnObject>();
        void OnHit(Component_Projectile p, DrawnObject t) => hits.Add(t);
        // The event is static and outlives this test, so the handler is removed in the finally
        // block even when an assertion fails.
        Component_Projectile.Hit += OnHit;
        try
        {
            e.InitiateBreak(target);
            Until(host, () => e.EnemyState == EnemyStateID.BreakSomething && e.BeingSubstate_InBattleState == BeingSubstate_InBattleID.Attacking, "in position");
            Assert.Equal(MatchStateID.ReservedByEnemy, target.MatchState);
            // A very long usage timer keeps the attack from ending on time, which leaves the
            // target's death as the way out.
            e.m_usageTimer = new Timer(1e6f);
            Until(host, () => target.Killed, "the target broken");
            Until(host, () => e.EnemyState == EnemyStateID.Idle, "idle again", 10);
        }
        finally { Component_Projectile.Hit -= OnHit; }

        Assert.All(hits, h => Assert.Same(target, h));
        // Shots are whole, so the count rounds up: a target of 5 HP hit for 2 each time takes 3
        // shots. An extra hit would mean the enemy fired on after the kill.
        Assert.Equal((int)Math.Ceiling(target.Definition!.StartingHP / EnemyDef().ProjectileDef_BasicAttack!.DamagePerHit), hits.Count);
        Assert.Equal(ProjectileLauncherStateID.Off, e.Launcher!.m_state);
    }

    [Fact]
    public void A_shooter_that_dies_stops_at_once_and_takes_its_ready_round_with_it()
    {
        using var host = StartEnemies();
        var target = Breakable(2, 1);
        var e = MakeEnemy(0, 1);
        e.m_idleTimer = new Timer(1e6f);
        e.InitiateBreak(target);
        e.m_usageTimer = new Timer(1e6f);
        Until(host, () => e.Launcher?.m_chamberedShot is not null, "a round ready");
        // The round is kept in a local because the launcher forgets it on death, and its own state
        // is checked afterwards.
        var round = e.Launcher!.m_chamberedShot!;
        Assert.Same(e.Launcher, e.m_projectileLauncher);

        e.DestroyDrawnObject(DeathReasonID.CheatUsed);
        // No frame is stepped after the destroy call, so the launcher must have stopped inside
        // that call.
        Assert.False(e.Launcher.HasTargets);
        Assert.Null(e.Launcher.m_chamberedShot);
        Assert.Equal(MatchStateID.Death, round.MatchState);
    }

    [Fact]
    public void A_channelled_spell_kills_the_cell_then_its_effect_and_loop_are_gone()
    {
        using var host = StartEnemies();
        var e = MakeEnemy(0, 1, 2);
        var cell = At(1, 1);
        e.InitiateKillTile(cell);

        Until(host, () => e.BeingSubState_InteractingWithCellState == BeingSubState_InteractWithCellID.Interacting, "channelling");
        Assert.NotNull(ParticleManager.Find(ParticleManager.GetKey(EnemyKinds.ChannelEffect, e.GUID_String)));
        // The frame limit is the channel time at 60 frames a second plus 30 spare: 5 seconds would
        // allow 330 frames.
        Until(host, () => cell.Dead, "the cell dead", (int)(EnemyDef(2).KillTile_Seconds * 60) + 30);
        host.Step();

        Assert.Equal(EnemyStateID.Idle, e.EnemyState);
        Assert.InRange(cell.DeathComponent!.DeadLevelValue, 1, EnemyDef(2).KillTile_UpToLevel);
        Assert.Null(ParticleManager.Find(ParticleManager.GetKey(EnemyKinds.ChannelEffect, e.GUID_String)));
        Assert.Equal(-1, e.m_darkMagicAudioLoopID);
    }

    [Fact]
    public void At_home_every_choice_is_benign_and_a_wanderer_with_a_home_object_stays_near_it_three_times_in_four()
    {
        using var host = StartEnemies(home: true);
        // A certain evil roll and a breakable nearby would make an enemy turn evil elsewhere, so
        // twenty wanders in a row show that being home overrides the chance.
        EnemyDef().Chance_EvilAction = 1;
        Breakable(1, 1);
        var e = MakeEnemy(0, 0);
        for (int i = 0; i < 20; i++)
        {
            e.ChooseAnAction();
            Assert.Equal(EnemyStateID.Wander, e.EnemyState);
        }

        var home = Place("Satchel_1", 3, 2);
        e.m_beingHomeObject = home;
        // A fixed seed makes the share repeatable. With 2000 picks at three in four the spread is
        // about 0.01, so 0.72 lies three spreads below.
        Globals.Seed(5);
        int near = 0;
        const int n = 2000;
        for (int i = 0; i < n; i++)
        {
            e.PickWanderDestination();
            var d = e.m_travelDestination - home.Position2D;
            // Near means within 3 units on both axes, which is a square around the home object,
            // not a circle.
            if (MathF.Abs(d.X) <= 3 && MathF.Abs(d.Y) <= 3) near++;
        }
        // Three in four go near home; the random grid joints add the few that land near it by chance.
        Assert.InRange(near / (double)n, 0.72, 0.85);
    }

    [Theory]
    [InlineData(MatchStateID.BeingCarried)]
    [InlineData(MatchStateID.FlyingToUI)]
    [InlineData(MatchStateID.Dying)]
    public void An_enemy_not_at_rest_does_not_advance_its_own_state(MatchStateID state)
    {
        using var host = StartEnemies();
        var e = MakeEnemy(0, 0);
        // The timer would run out ten times over in the half second stepped below. Finding it
        // exactly unchanged shows that it was not ticked at all.
        e.m_idleTimer = new Timer(0.05f);
        e.SetMatchState(state);

        host.StepSeconds(0.5);

        Assert.Equal(EnemyStateID.Idle, e.EnemyState);
        Assert.Equal(0.05f, e.m_idleTimer.TimeLeft);
    }

    [Fact]
    public void The_weakest_enemy_is_the_earlier_one_on_equal_points_and_none_when_none_can_be_killed()
    {
        using var host = StartEnemies();
        Assert.Null(Enemy.GetEnemyWithLeastLife());
        var a = MakeEnemy(0, 0);
        var b = MakeEnemy(1, 0);
        var c = MakeEnemy(2, 0);
        (a.HP, b.HP, c.HP) = (9, 5, 5);

        // b and c tie at 5 points and b was made first. As b, c and a drop out below, the answer
        // moves to c and then to null.
        Assert.Same(b, Enemy.GetEnemyWithLeastLife());
        Assert.Same(b.Node, LifeParticles.Enemies!.GetEnemyWithLeastLife());
        b.Killed = true;
        Assert.Same(c, Enemy.GetEnemyWithLeastLife());
        c.SetMatchState(MatchStateID.BeingCarried);
        a.SetMatchState(MatchStateID.Death);
        Assert.Null(Enemy.GetEnemyWithLeastLife());
    }

    [Fact]
    public void A_kill_by_damage_counts_for_bingo_once_drops_the_defeat_loot_and_leaves_the_list()
    {
        using var host = StartEnemies();
        var e = MakeEnemy(1, 1);
        var before = Snapshot();

        e.DoDamage(e.HP + 5);
        // The second hit lands on an enemy that is already killed and must not raise the kill
        // count to 2.
        e.DoDamage(5);
        Until(host, () => !Enemy.Enemies.Contains(e), "the enemy gone");

        Assert.Equal(1, BingoManager.ZivirizKillCount);
        Assert.DoesNotContain(e, Enemy.Enemies);
        // The "or" parts belong to the name pattern, so the exclusion of enemies applies to all
        // four names.
        Assert.Contains(New(before), o => o is not Enemy && o.BlueprintName is "Coin_1" or "Coin_2" or "Dreamflower_2" or "Loot_Orb_1_Root");
        Assert.Empty(Reported());
    }

    [Fact]
    public void A_tap_sends_a_creature_to_attack_and_its_shots_hurt_the_enemy()
    {
        using var host = StartEnemies();
        var defender = Creature(0, 1, "Emberhorn_1");
        var e = MakeEnemy(3, 1);
        int hp = (int)e.HP;

        e.Tapped();
        Assert.Equal(MonsterStateID.Attack, defender.MonsterState);
        Until(host, () => e.HP < hp, "the enemy hit");
    }

    [Fact]
    public void A_creature_that_shoots_nothing_sent_at_an_enemy_only_keeps_its_launcher_off()
    {
        using var host = StartEnemies();
        var harvester = Creature(0, 1);
        var e = MakeEnemy(3, 1);

        e.Tapped();
        // A second of frames gives the launcher time to switch on if the attack were going to
        // start it.
        host.StepSeconds(1);

        Assert.Equal(MonsterStateID.Attack, harvester.MonsterState);
        Assert.Equal(ProjectileLauncherStateID.Off, Component_ProjectileLauncher.For(harvester).m_state);
        Assert.DoesNotContain(Reported(), m => m.Contains("Projectile", StringComparison.Ordinal));
    }
}
