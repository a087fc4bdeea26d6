/*
 * Runs effects against occupants of a real camp board: a looped particle effect, the removal of
 * creation particles from restored objects, and a toggler tied to an object's death state. Each
 * test starts its own host, builds the camp, steps two frames and then picks its objects from the
 * board's cells. From there it changes the object and checks the effect nodes, mostly after
 * further steps because the components act during a frame. Scene-switch cleanup brackets each
 * test, as xUnit makes a new instance per test.
 */
using Korvane.Engine;
using Zarvo.Korvane.Tests.Objects;

namespace Zarvo.Korvane.Tests.Shell.Effects;

/// <summary>Effects on real camp objects.</summary>
public sealed class ObjectEffectTests : CampTest
{
    public ObjectEffectTests() => SceneSwitchCleanup.Run();

    public override void Dispose()
    {
        SceneSwitchCleanup.Run();
        base.Dispose();
    }

    /// <summary>
    /// First throws when no cell holds a living occupant, so an empty board ends the test here and
    /// not as a null reference later.
    /// </summary>
    private static DrawnObject AnObject(global::Zarvo.Korvane.Board board) =>
        board.AllCells.Select(c => c.Occupant).First(o => o is { IsDestroyed: false } && !o.IsDead)!;

    [Fact]
    public void A_looped_effect_on_a_board_object_sits_beside_its_animation_child_and_stops_when_the_object_dies()
    {
        using var host = StartWithRepoContent();
        var board = BuildCamp();
        host.Step(2);
        var obj = AnObject(board);

        var fx = ParticleManager.AddLoopedParticlesTo(EffectTemplates.LoopedSparkle, obj)!;
        Assert.Same(obj.m_root, fx.Parent);
        Assert.Same(obj.m_root, obj.LocalPositionAnimTarget!.Parent);
        Assert.Equal(obj.DrawnObjectPosition, fx.Position);
        // The registry key is the object's GUID string followed directly by the template name.
        Assert.Same(fx, ParticleManager.Find(obj.GUID_String + EffectTemplates.LoopedSparkle));
        host.Step(3);
        var stop = fx.GetComponent<Component_ParticleStopDeath>()!;
        Assert.Same(obj, stop.owner);
        Assert.False(stop.Stopped);

        ParticleManager.RemoveLoopedParticlesFrom(EffectTemplates.LoopedSparkle, obj);
        host.Step();
        Assert.True(fx.IsDestroyed);

        // An effect that outlives its owner (it does not hang under the owner's root) stops emitting when it dies.
        var loose = Templates.Instantiate(EffectTemplates.LoopedSparkle)!;
        // This copy has no parent, so it is not tied to the object's root, and its owner has to be
        // assigned by hand.
        var looseStop = loose.GetComponent<Component_ParticleStopDeath>()!;
        looseStop.owner = obj;
        host.Step(3);
        Assert.False(looseStop.Stopped);
        obj.SetMatchState(MatchStateID.Dying);
        host.Step(2);
        Assert.True(looseStop.Stopped);
        Assert.False(loose.GetComponent<ParticleSystem>()!.IsEmitting);
        Assert.Empty(Reported());
    }

    [Fact]
    public void Creation_particles_of_a_restored_object_are_dropped_and_kept_for_a_new_one()
    {
        using var host = StartWithRepoContent();
        var board = BuildCamp();
        host.Step(2);
        // Distinct matters: if two cells returned the same occupant, the second pass below would
        // overwrite its LoadedFromSave flag.
        var objects = board.AllCells.Select(c => c.Occupant).Where(o => o is { IsDestroyed: false }).Distinct().Take(2).ToList();
        var sparks = new List<SceneNode>();
        foreach (var (o, restored) in new[] { (objects[0]!, true), (objects[1]!, false) })
        {
            o.LoadedFromSave = restored;
            var spark = new SceneNode("Spark", o.m_root);
            var remover = o.m_root!.AddComponent<RemoveParticlesOnLoadFromSave>();
            remover.ParticlesToRemove = spark;
            remover.Owner = o;
            sparks.Add(spark);
        }
        host.Step(2);
        Assert.True(sparks[0].IsDestroyed);
        Assert.False(sparks[1].IsDestroyed);
        Assert.All(objects, o => Assert.Null(o!.m_root!.GetComponent<RemoveParticlesOnLoadFromSave>()));
    }

    [Fact]
    public void The_quality_toggler_hides_its_effect_while_the_object_is_dead_and_shows_it_when_healed()
    {
        using var host = StartWithRepoContent();
        var board = BuildCamp();
        host.Step(2);
        var obj = AnObject(board);
        var target = new SceneNode("Glow", obj.m_root);
        // The builder callback hands the component out through this local, and sets its references
        // while the template is being built.
        Component_VfxToggler? toggler = null;
        Templates.Register("Test_ObjectToggler", b => toggler = b.Add<Component_VfxToggler>(v => { v.drawnObject = obj; v.target = target; }));
        Templates.Instantiate("Test_ObjectToggler", obj.m_root);
        Assert.True(target.ActiveSelf);

        var cell = board.GetCell(obj.Position2D)!;
        cell.MakeDead(1);
        // No frame is stepped before the checks, so the toggler has to react within this call.
        obj.TryAddDeathComponents();
        Assert.True(obj.IsDead);
        Assert.False(target.ActiveSelf);
        Assert.True(toggler!.isDead);

        // The cell below is still dead, so the removal is told to disregard it.
        obj.TryRemoveDeathComponents(ignoreDeathCell: true);
        Assert.True(target.ActiveSelf);
    }
}
