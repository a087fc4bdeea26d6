/*
 * Follows land from death to healing: hit points, heal meters, overheal paid out as particles,
 * land immune to particles, and the flight of a particle to its target. A test kills a cell with
 * MakeDead or adds the death component itself, acts on that component and steps the host, since
 * healing and flight take frames. Much of the state is static, such as the particle factory, the
 * guide, the audio and the dead level table. Dispose therefore resets the guide and audio managers
 * after a test, and the dying-level test puts its threshold back itself.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Board2;

public sealed class DeadLandTests : Board2Test
{
    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so this runs
    /// between cases. Both managers are reset before the base class does its own clean-up.
    /// </summary>
    public override void Dispose()
    {
        GuideManager.ResetForTests();
        AudioManager.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Naming the interface again sends calls made through ILifeParticleFactory to the explicit
    /// methods below, while the rest is inherited. Nothing is built: the request is noted as name
    /// and strength, and null is returned, so the code under test has to cope with getting no
    /// particle.
    /// </summary>
    private sealed class RecordingFactory : DefaultLifeParticleFactory, ILifeParticleFactory
    {
        /// <summary>
        /// Reported as the number of particles in flight, so a test can reach the crowded case
        /// without creating any.
        /// </summary>
        public int Live;
        public readonly List<string> Made = new();
        int ILifeParticleFactory.LiveLifeParticleCount => Live;
        Component_LifeParticle? ILifeParticleFactory.Create(LifeParticleKind kind, Vector3 at) { Made.Add(kind.BlueprintName + ":" + kind.Strength); return null; }
        Component_LifeParticle? ILifeParticleFactory.CreateDynamic(float strength, Vector3 at, float scale) { Made.Add("dynamic:" + strength); return null; }
    }

    /// <summary>
    /// Gives the five kinds strengths 1, 5, 10, 25 and 50 with item levels 1 to 5, so
    /// Life_Particle_3_Root is worth 10. The expected strings in the overheal tests rest on this
    /// table.
    /// </summary>
    private static void DefineParticleKinds()
    {
        float[] strengths = { 1, 5, 10, 25, 50 };
        for (int i = 0; i < 5; i++) Define(BlueprintDB.kBlueprintNames_LifeParticles[i], strengths[i], itemLevel: i + 1);
    }

    [Fact]
    public void A_board_down_to_its_last_living_cells_shows_it_is_dying_until_a_cell_revives()
    {
        using var host = HeadlessHost.Start();
        var board = Square(2, 2);
        // The threshold is static, so the old value is kept and put back in the finally block even
        // when an assertion fails.
        int threshold = global::Zarvo.Korvane.Board.k_tilesLeftAtWhichToAddLevelDyingVFX;
        global::Zarvo.Korvane.Board.k_tilesLeftAtWhichToAddLevelDyingVFX = 2;
        // Attached particles are held statically too; leftovers would upset the key checks below.
        ParticleManager.SceneChangeCleanup();
        try
        {
            board.GetCell(0, 0)!.MakeDead(1);
            Assert.DoesNotContain(ParticleManager.AttachedParticles.Keys, k => k.StartsWith("levelDyingParticles"));   // three cells live: above the threshold

            // The second death leaves two of four cells alive, which meets the threshold of 2: the
            // effect starts at the threshold, not below it.
            board.GetCell(0, 1)!.MakeDead(1);
            var key = board.LevelDyingParticleKey;
            Assert.NotNull(ParticleManager.Find(key));

            board.GetCell(0, 1)!.TryInstantHeal();
            // The wait ends as soon as the cell lives and gives up after 120 frames; the assertion
            // after it then tells the two apart.
            for (int i = 0; i < 120 && board.GetCell(0, 1)!.Dead; i++) host.Step();
            Assert.False(board.GetCell(0, 1)!.Dead);
            Assert.DoesNotContain(ParticleManager.AttachedParticles.Keys, k => k.StartsWith("levelDyingParticles"));
        }
        finally
        {
            global::Zarvo.Korvane.Board.k_tilesLeftAtWhichToAddLevelDyingVFX = threshold;
            ParticleManager.SceneChangeCleanup();
        }
    }

    [Fact]
    public void Two_hits_heal_over_three_quarters_of_a_second_each_and_the_rest_comes_back_as_particles()
    {
        using var host = HeadlessHost.Start();
        var board = Square(3, 3);
        DefineParticleKinds();
        var factory = new RecordingFactory();
        LifeParticles.Factory = factory;
        var hits = new List<float>();
        LifeParticleEffects.Spawned += (name, system) => { if (name == LifeParticleEffects.HitParticles) hits.Add(system.Emission.RateOverTimeMultiplier); };
        var cell = board.GetCell(1, 1)!;
        cell.MakeDead(1);
        var death = cell.DeathComponent!;
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;   // revival points count after the opening guide, at home
        Game.CurrentLevel!.Data.IsAHomeArea = true;

        // The hit lowers the target at once, 50 − 30 = 20, while HP stays at 50 and slides down
        // over the next 0.75 seconds.
        death.HitByLifeParticle(30, 2);
        Assert.Equal((50f, 20f), (death.HP, death.m_HP_Target));
        host.StepSeconds(0.75);
        Assert.Equal(20f, death.HP);
        Assert.Equal(0, LevelUtils.levelStats.noOfTilesHealedByHearts);
        // The label counts points healed, 50 − 20 = 30, not points left.
        Assert.Equal(" 30/50", death.Meter!.Label);

        // Only 20 points are left, so the target stops at 0 and the other 10 are kept as overheal.
        // The healed tile is counted now, while the cell is still dead.
        death.HitByLifeParticle(30, 1);
        Assert.Equal((0f, 10f), (death.m_HP_Target, death.m_HPOverheal));
        Assert.Equal(1, LevelUtils.levelStats.noOfTilesHealedByHearts);
        Assert.Equal(new[] { 3f, 1f }, hits);                         // emission × (2 × item level − 1)
        host.StepSeconds(0.75 + 0.75 + 0.1);                          // slide, then the meter times out, then it lives
        Assert.False(cell.Dead);
        // The 10 points of overheal come back as one particle of the third kind when the cell
        // revives.
        Assert.Equal(new[] { "Life_Particle_3_Root:10" }, factory.Made);
        Assert.Equal(5, Game.CurrentLevel!.Points);                   // revival points, once
        host.Step(10);
        Assert.Equal(5, Game.CurrentLevel.Points);
    }

    /// <summary>
    /// The largest kind that fits is taken first: 37 is too little for 50, 25 leaves 12, 10 leaves
    /// 2, and two particles of 1 use up the rest. With 39 particles already live nothing is split,
    /// and the whole 500 goes into a single dynamic one.
    /// </summary>
    [Theory]
    [InlineData(0, 37f, "Life_Particle_4_Root:25 Life_Particle_3_Root:10 Life_Particle_1_Root:1 Life_Particle_1_Root:1")]
    [InlineData(0, 0.5f, "dynamic:0.5")]          // less than the weakest kind is carried, not dropped
    [InlineData(0, 10.25f, "Life_Particle_3_Root:10 dynamic:0.25")]
    [InlineData(39, 500f, "dynamic:500")]         // too many particles fly already
    public void Overheal_turns_into_the_largest_particles_it_covers(int live, float overheal, string expected)
    {
        using var host = HeadlessHost.Start();
        var board = Square(2, 2);
        DefineParticleKinds();
        var factory = new RecordingFactory { Live = live };
        LifeParticles.Factory = factory;
        var cell = board.GetCell(0, 0)!;
        cell.MakeDead(1);
        // Setting the overheal directly leaves out the hits and the slide, so only the split is
        // tested.
        cell.DeathComponent!.m_HPOverheal = overheal;
        cell.DeathComponent.CreateLifeParticlesIfOverhealed();
        Assert.Equal(expected, string.Join(" ", factory.Made));
    }

    [Fact]
    public void Immune_land_ignores_life_particles_and_heals_only_fully()
    {
        using var host = HeadlessHost.Start();
        var board = Square(2, 2);
        var cell = board.GetCell(0, 0)!;
        // Level 10 land has 100 hit points here and is immune: a hit of 500 neither moves the
        // target nor leaves overheal.
        cell.MakeDead(10);
        var death = cell.DeathComponent!;
        death.HitByLifeParticle(500, 1);
        Assert.Equal((100f, 0f), (death.m_HP_Target, death.m_HPOverheal));
        Assert.Equal(0, LevelUtils.levelStats.noOfTilesHealedByHearts);
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        // Marks the tip as not yet shown, so that the touch below can bring it up.
        GuidePrefs.SetInt("AppearSoilGuideTip", 0);
        death.TryShowMeterFromPlayerTouch();
        Assert.Null(death.Meter);
        Assert.True(GuideForTip.IsAppearSoilGuideTip);                               // the scorched-soil tip, once
        var note = death.ImmunePopup!;
        Assert.Equal(ScriptLocalization.GetOrTerm(ImmuneLandNotes.BodyTerm), note.GetComponentInChildren<UiLabel>()!.Text);
        Assert.True(note.Position.Y > cell.Node.Position.Y);
        host.StepSeconds(2.2);
        Assert.True(note.IsDestroyed);                                               // it goes by itself
        death.TryShowMeter();                                                        // where a meter would be: the land names itself
        Assert.Null(death.Meter);
        Assert.Equal(ScriptLocalization.GetOrTerm(ImmuneLandNotes.TitleTerm), death.ImmuneText!.GetComponentInChildren<UiLabel>()!.Text);
        // Kept in a local so that its destruction can still be checked after the heal, whatever
        // the component does with its own reference.
        var text = death.ImmuneText;
        death.HitByInfiniteHeal();
        host.StepSeconds(2);
        Assert.False(cell.Dead);
        Assert.True(text.IsDestroyed);
    }

    [Fact]
    public void Heal_meters_are_sized_from_the_template_every_time()
    {
        using var host = HeadlessHost.Start();
        var board = Square(2, 2);
        for (int level = 3; level <= 9; level++) Component_FilledWithDeath.AddDeadLevel(level, 10 * level, 0.5f, 0.5f, 0);
        // Level 10 is taken out and the highest level set to 9, which fixes the width step at 324
        // div 9 = 36 and makes the meter at level 1 276 + 36 = 312 wide.
        Component_FilledWithDeath.DeadLevels.Remove(10);
        DeadLevel.s_MaxDeadLevel = 9;
        var death = board.GetCell(0, 0)!.Node.AddComponent<Component_FilledWithDeath>();
        death.InitDeadLevel(1, death.Node, true);
        // If the step were added to the meter's last width instead of the template's, the second
        // round would show 348.
        for (int shown = 0; shown < 3; shown++)
        {
            death.TryShowMeter();
            Assert.Equal(312, death.Meter!.Width);                    // 276 + (324 div 9) × 1, on every reuse
            death.TryDestroyMeter();
        }
    }

    [Fact]
    public void Life_particles_fly_to_dead_land_heal_it_and_finish()
    {
        using var host = HeadlessHost.Start();
        var board = Square(4, 4);
        Tests.Shell.Audio.TestClips.Register();
        new SceneNode("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        // Ties the hit sound to one known clip, so the voices playing it can be counted after the
        // impact.
        GameAudio.Install([], [new SoundClipBundle(nameof(SoundBundleId.SFX_Bundle_LifeParticleHit), "Test/sparkle_30")], []);
        var target = board.GetCell(3, 3)!;
        target.MakeDead(1);
        var particle = new DefaultLifeParticleFactory().Create(new LifeParticleKind("Life_Particle_2_Root", 20, 2), new Vector3(board.GetCell(0, 0)!.Center, 0))!;
        // The burst swings out with its random first push and curves in under a steady pull: a few seconds of flight.
        host.StepUntil(() => !particle.IsAlive() || particle.m_die, 1200, "the particle to arrive");
        // Level 1 land has 50 points and the particle carries 20, which leaves 30.
        Assert.Equal(30f, target.DeathComponent!.m_HP_Target);
        Assert.Equal(1, AudioManager.Instance!.Voices.Count(v => v.Clip?.Name == "sparkle_30"));      // the hit is heard

        // A particle whose target is fogged on the way finishes without healing it.
        var second = new DefaultLifeParticleFactory().Create(new LifeParticleKind("Life_Particle_2_Root", 20, 2), new Vector3(board.GetCell(0, 0)!.Center, 0))!;
        // The particle gets two frames to pick its target before the fog falls on it.
        host.Step(2);
        target.FogCell(true);
        host.Step(2);
        Assert.True(second.m_die);
        Assert.Equal(30f, target.DeathComponent!.m_HP_Target);

        // With nothing left to heal a new particle finishes at once.
        var third = new DefaultLifeParticleFactory().Create(new LifeParticleKind("Life_Particle_1_Root", 1, 1), Vector3.Zero)!;
        // The cell at (3, 3) is still dead, but fogged land is no target, so this particle has
        // nowhere to go.
        host.Step(2);
        Assert.True(third.m_die);
    }

    [Fact]
    public void A_particle_object_with_nothing_to_heal_dies_without_its_flight_ever_running()
    {
        using var host = HeadlessHost.Start();
        // The particle needs a board to search, and with no cell dead the search finds nothing.
        Square(2, 2);
        DefineParticleKinds();
        var particle = new DefaultLifeParticleFactory().Create(new LifeParticleKind(BlueprintDB.kBlueprintNames_LifeParticles[0], 1, 1), Vector3.Zero)!;
        var drawn = particle.GetComponent<DrawnObject>()!;
        host.StepSeconds(1.5);
        Assert.True(particle.m_die);
        // How far the object's own death has got after 1.5 seconds does not matter, so both dying
        // and already destroyed are accepted.
        Assert.True(drawn.IsDestroyed || drawn.MatchState is MatchStateID.Dying or MatchStateID.Death);
        Assert.DoesNotContain(Log.Lines(global::Korvane.Engine.LogLevel.Error), l => l.Contains("never initialized", StringComparison.Ordinal));
    }

    [Fact]
    public void Nearer_and_less_deeply_dead_land_weighs_more()
    {
        using var host = HeadlessHost.Start();
        var board = Square(3, 1);
        board.GetCell(0, 0)!.MakeDead(1);
        board.GetCell(2, 0)!.MakeDead(2);
        var from = board.GetCell(1, 0)!.Center;
        var weights = Component_LifeParticle.TileWeights(new[] { board.GetCell(0, 0)!, board.GetCell(2, 0)! }, from);
        // Both cells lie one column from the middle, so distance cancels out and the factor of 4
        // comes from death level 1 against level 2 alone.
        Assert.Equal(4f, weights[0].Value / weights[1].Value, 3);
    }
}
