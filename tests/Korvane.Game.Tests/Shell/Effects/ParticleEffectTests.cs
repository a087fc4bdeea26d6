/*
 * Covers the life of particle effects: the registry of looped effects, the cap on crowded effects,
 * automatic ending, culling by zoom, sorting around a sprite, and components that lack their
 * references. Tests create nodes or template instances, step the host by a known frame length and
 * look at which nodes are still active or alive. The registry and the critical-mass counters are
 * static and shared between effects, so two tests load scenes to show when that state is emptied.
 * Reports accumulate in a list over a test, which is why checks look at its last entry or its
 * whole content.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Shell.Effects;

public sealed class ParticleEffectTests : EffectTest
{
    [Fact]
    public void The_registry_keeps_the_first_of_a_duplicate_places_effects_beside_the_target_and_removes_by_key()
    {
        Start();
        var parent = new SceneNode("Holder");
        var target = new SceneNode("Target", parent) { Position = new Vector3(2, 3, 0) };

        var first = ParticleManager.AddLoopedParticlesTo(EffectTemplates.LoopedSparkle, target, "obj7");
        Assert.NotNull(first);
        Assert.Same(parent, first!.Parent);                          // a sibling of the target, not its child
        Assert.Equal(new Vector3(2, 3, 0), first.Position);
        Assert.Same(first, ParticleManager.Find("obj7" + EffectTemplates.LoopedSparkle));

        // Asking again under a used key reports the duplicate and returns the effect already
        // there, so a caller still gets a usable node.
        var again = ParticleManager.AddLoopedParticlesTo(EffectTemplates.LoopedSparkle, target, "obj7");
        Assert.Same(first, again);
        Assert.Equal("Trying to add duplicate particle system ParticleRoot_LoopedSparkle to Holder/Target", Assert.Single(Reported()));

        // The last argument decides whether a missing effect is reported. Here one exists, so
        // nothing is added to the reports.
        ParticleManager.RemoveLoopedParticlesFrom(EffectTemplates.LoopedSparkle, target, "obj7", true);
        Host.Step();
        Assert.True(first.IsDestroyed);
        Assert.Null(ParticleManager.Find("obj7" + EffectTemplates.LoopedSparkle));

        // A second removal: silent when asked to be, reported otherwise.
        ParticleManager.RemoveLoopedParticlesFrom(EffectTemplates.LoopedSparkle, target, "obj7", false);
        // The one entry is still the duplicate report from above, which shows that the silent
        // removal added none.
        Assert.Single(Reported());
        ParticleManager.RemoveLoopedParticlesFrom(EffectTemplates.LoopedSparkle, "k", true);
        Assert.Equal("Trying to remove particle system ParticleRoot_LoopedSparkle with key: k, but none was found.", Reported()[^1]);

        // Keyed effects at a position keep no parent; a duplicate key is reported with the key.
        var at = ParticleManager.AddLoopedParticlesAt(EffectTemplates.LevelIsDying, 1, 1, -5, "dying3");
        Assert.Null(at!.Parent);
        // The second request's position is ignored, because the first effect is returned.
        Assert.Same(at, ParticleManager.AddLoopedParticlesAt(EffectTemplates.LevelIsDying, 0, 0, 0, "dying3"));
        Assert.Equal("Trying to add duplicate particle system ParticleRoot_LevelIsDying with key dying3", Reported()[^1]);
    }

    private static SceneNode Capped(string template) => Templates.Instantiate(template)!;

    /// <summary>
    /// Misc particles and chests are counted separately, and both react at sixteen. Misc particles
    /// all go off, including the sixteenth and later ones, while the first sixteen chests stay and
    /// only later chests go off.
    /// </summary>
    [Fact]
    public void Critical_mass_switches_misc_particles_off_at_sixteen_keeps_sixteen_chests_and_counts_again_after_a_scene_change()
    {
        Start();
        Scenes.Register("EffectsA", _ => { });
        Scenes.Register("EffectsB", _ => { });
        Scenes.LoadScene("EffectsA");
        Host.Step();

        var misc = new List<SceneNode>();
        for (int i = 0; i < 15; i++) misc.Add(Capped(EffectTemplates.MiscParticle));
        // Fifteen is the largest count below the limit, so all of them must still be active after
        // a frame.
        Host.Step();
        Assert.All(misc, m => Assert.True(m.ActiveSelf));
        misc.Add(Capped(EffectTemplates.MiscParticle));
        Host.Step();
        Assert.All(misc, m => Assert.False(m.ActiveSelf));          // the 16th switches off all 16
        var late = Capped(EffectTemplates.MiscParticle);
        Host.Step();
        Assert.False(late.ActiveSelf);

        var chests = new List<SceneNode>();
        for (int i = 0; i < 16; i++) chests.Add(Capped(EffectTemplates.ChestParticle));
        Host.Step();
        Assert.All(chests, c => Assert.True(c.ActiveSelf));         // the 16th chest only sets the limit
        var lateChest = Capped(EffectTemplates.ChestParticle);
        Host.Step();
        Assert.False(lateChest.ActiveSelf);
        Assert.True(CriticalMassRemoval.MiscParticleLimitHit && CriticalMassRemoval.ChestParticleLimitHit);

        // The change of scene must clear both flags and the list; otherwise the fresh particle
        // would be switched off, or be counted with the old ones.
        Scenes.LoadScene("EffectsB");
        Host.Step();
        Assert.False(CriticalMassRemoval.MiscParticleLimitHit || CriticalMassRemoval.ChestParticleLimitHit);
        var fresh = Capped(EffectTemplates.MiscParticle);
        Host.Step();
        Assert.True(fresh.ActiveSelf);
        Assert.Single(CriticalMassRemoval.MiscParticles);
    }

    /// <summary>
    /// Each scene registers its effect while it is being built, so emptying the registry must drop
    /// the old scene's entry without touching the one just added.
    /// </summary>
    [Fact]
    public void A_scene_change_empties_the_registry_without_losing_what_the_new_scene_registers()
    {
        Start();
        Scenes.Register("EffectsA", _ => ParticleManager.AddLoopedParticlesAt(EffectTemplates.LoopedSparkle, 0, 0, 0, "a"));
        Scenes.Register("EffectsB", _ => ParticleManager.AddLoopedParticlesAt(EffectTemplates.LoopedSparkle, 0, 0, 0, "b"));
        Scenes.LoadScene("EffectsA");
        Host.Step();
        // Effects placed at a position are found by the bare key, without the template name that
        // is appended for effects on a target.
        Assert.NotNull(ParticleManager.Find("a"));
        Scenes.LoadScene("EffectsB");
        Host.Step();
        Assert.Null(ParticleManager.Find("a"));
        Assert.NotNull(ParticleManager.Find("b"));
        Assert.Empty(Reported());
    }

    /// <summary>
    /// Looping with a steady emission rate keeps the system from finishing by itself, so only the
    /// time to live or an explicit stop can end it.
    /// </summary>
    private static (SceneNode Node, Component_ParticleAutoKill Kill) EndlessEffect(float timeToLive, bool destroy = true)
    {
        var node = new SceneNode("Endless");
        var ps = node.AddComponent<ParticleSystem>();
        ps.Main.Looping = true;
        ps.Emission.RateOverTime = 30f;
        var kill = node.AddComponent<Component_ParticleAutoKill>();
        kill.m_timeToLive = timeToLive;
        kill.isDestroyParticle = destroy;
        return (node, kill);
    }

    [Theory]
    [InlineData(0.3f)]   // 0.3 − 0.25 − 0.25 < 0
    [InlineData(0.5f)]   // 0.5 − 0.25 − 0.25 lands exactly on 0
    public void An_endlessly_emitting_effect_ends_on_the_frame_after_its_time_to_live_runs_out(float timeToLive)
    {
        Start(fixedDelta: 0.25f);
        var (node, kill) = EndlessEffect(timeToLive);
        // With 0.5 s the countdown goes 0.25, then 0. Reaching exactly 0 already counts as run
        // out; if it did not, this case would need one more frame than the 0.3 s one.
        Host.Step(2);                 // the second frame's countdown runs out and turns the timeout on
        Assert.True(kill.m_useTimeout);
        Assert.False(node.IsDestroyed);
        Host.Step();
        Assert.True(node.IsDestroyed);
    }

    [Fact]
    public void Auto_kill_ends_dead_systems_at_once_and_can_only_deactivate_and_the_kill_timer_destroys_on_time()
    {
        Start(fixedDelta: 0.25f);
        // Ten seconds is far beyond the frames stepped here, so the timeout cannot be what ends
        // the effect.
        var (node, _) = EndlessEffect(10f, destroy: false);
        Host.Step();
        // Clearing removes the living particles too, so the system is dead on the next frame. With
        // isDestroyParticle false the node is only deactivated.
        node.GetComponent<ParticleSystem>()!.Stop(clear: true);
        Host.Step();
        Assert.False(node.IsDestroyed);
        Assert.False(node.ActiveSelf);

        var timed = new SceneNode("Timed").AddComponent<Component_AutoKillTimer>();
        // Half a second at 0.25 s a frame is two steps: alive after the first, destroyed after the
        // second.
        timed.Init(0.5f);
        Host.Step(1);
        Assert.False(timed.Node.IsDestroyed);
        Host.Step(1);
        Assert.True(timed.Node.IsDestroyed);
    }

    [Fact]
    public void Culling_follows_the_inverted_zoom_every_eleventh_frame_and_the_fixed_world_map_zoom_is_no_division_by_zero()
    {
        Start();
        MainCamera(out var cam, withManager: true);
        var node = new SceneNode("Culled");
        var ps = node.AddComponent<ParticleSystem>();
        ps.Emission.RateOverTimeMultiplier = 2f;
        ps.Emission.RateOverDistanceMultiplier = 4f;
        var cull = node.AddComponent<Component_ParticleCustomCulling>();
        cam!.zoomMin = 1f; cam.zoomMax = 9f;
        cam.Zoom = 7f;                                                 // normalised 0.75, inverted 0.25
        var runs = new List<long>();
        // The number of the first frame to be stepped, which turns absolute frame numbers into
        // counts starting at 1.
        long first = Time.FrameCount + 1;
        for (int i = 0; i < 34; i++)
        {
            int before = cull.WorkRuns;
            Host.Step();
            if (cull.WorkRuns > before) runs.Add(Time.FrameCount - first + 1);
        }
        Assert.Equal(new long[] { 11, 22, 33 }, runs);
        // The inverted zoom scales the original multipliers, 2 × 0.25 and 4 × 0.25. Three runs
        // have passed, so scaling the current values instead would have shrunk them further each
        // time.
        Assert.Equal((0.5f, 1f), (ps.Emission.RateOverTimeMultiplier, ps.Emission.RateOverDistanceMultiplier));

        // Equal limits make the zoom range zero, and the culling must then restore the full
        // multipliers.
        cam.zoomMin = cam.zoomMax = CameraManager.k_zoomNarrowest_WorldMap;   // 4.5 / 4.5
        cam.Zoom = 4.5f;
        // Of the 34 frames stepped so far the last run was on the 33rd, so eleven more are enough
        // to include the 44th.
        Host.Step(11);
        Assert.Equal((2f, 4f), (ps.Emission.RateOverTimeMultiplier, ps.Emission.RateOverDistanceMultiplier));
    }

    [Fact]
    public void Sorting_helpers_put_systems_in_their_layer_and_around_a_moving_root_sprite()
    {
        Start();
        var root = Sprite("Object");
        var sorting = root.AddComponent<Component_ParticleSortingLayer>();
        sorting.m_sortingLayerName = "Objects";
        sorting.m_orderInLayer = 7;
        var inactive = new SceneNode("Off", root);
        var offSystem = inactive.AddComponent<ParticleSystem>();
        // The system is switched off before the first step, to show that inactive children get
        // their layer and order too.
        inactive.SetActive(false);
        var behind = new SceneNode("Behind", root).AddComponent<ParticleSystem>();
        var front = new SceneNode("Front", root).AddComponent<ParticleSystem>();
        var order = root.AddComponent<UpdateParticleSystemSortOrder>();
        order.particlesBehind = [behind, offSystem];
        order.particlesInFront = [front];
        root.GetComponent<SpriteRenderer>()!.SortingOrder = 100;
        Host.Step();
        Assert.Equal("Objects", offSystem.GetComponent<ParticleRenderer>()!.SortingLayerName);
        // The place in the list, counted from 1, and a further 2 are taken from the root's order,
        // or added for systems in front. The order of 7 set on the sorting component does not
        // remain on these listed systems.
        Assert.Equal(100 - 1 - 2, behind.GetComponent<ParticleRenderer>()!.SortingOrder);
        Assert.Equal(100 - 2 - 2, offSystem.GetComponent<ParticleRenderer>()!.SortingOrder);
        Assert.Equal(100 + 1 + 2, front.GetComponent<ParticleRenderer>()!.SortingOrder);

        // Once every listed system is gone the helper removes itself.
        SceneNode.Destroy(behind.Node); SceneNode.Destroy(inactive); SceneNode.Destroy(front.Node);
        Host.Step();
        Assert.False(order.IsDestroyed);                              // it looks only when the root's order moves
        // Changing the root's order makes the helper look through its lists again, and only then
        // does it find them empty.
        root.GetComponent<SpriteRenderer>()!.SortingOrder = 120;
        Host.Step(2);
        Assert.True(order.IsDestroyed);
    }

    [Fact]
    public void Components_missing_their_references_report_and_remove_themselves()
    {
        Start();
        var n = new SceneNode("Bare");
        // The components are added in the order in which their reports are expected, since the
        // whole list is compared.
        n.AddComponent<RemoveParticlesOnLoadFromSave>();
        n.AddComponent<UpdateParticleSystemSortOrder>();
        var blink = n.AddComponent<Component_Blinker>();
        var parallax = n.AddComponent<ParallaxLayer>();
        var mass = n.AddComponent<CriticalMassRemoval>();
        Host.Step(2);
        Assert.Equal(new[]
        {
            "RemoveParticlesOnLoadFromSave component did not have ParticlesToRemove reference set in editor.",
            "UpdateParticleSystemSortOrder /Bare has no Root Object",
            "Blinker Component needs to be attached to a game object with a sprite renderer or Vitr sprite.",
            "Parallax Layer's Origin Point is not set. (Bare)",
            "Found a CriticalMassRemoval component on Bare without having a removal type set on it.",
        }, Reported());
        Assert.True(blink.IsDestroyed && parallax.IsDestroyed);
        Assert.Null(n.GetComponent<RemoveParticlesOnLoadFromSave>());
        // The critical-mass component is the exception: it reports the missing type but stays on
        // the node.
        Assert.False(mass.IsDestroyed);
    }
}
