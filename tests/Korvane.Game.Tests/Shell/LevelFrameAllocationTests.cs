using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Tests.Levels;

namespace Zarvo.Korvane.Tests.Shell;

/// <summary>
/// A steady headless frame of a running level makes no garbage: the third start level, booted as the App boots it,
/// its eggs merged by pointer drags until a creature hatches and walks and works on the board.
/// </summary>
public sealed class LevelFrameAllocationTests : BootTest
{
    private static int Creatures()
    {
        var list = new List<Monster>();
        Scenes.FindAll(list);
        return list.Count;
    }

    [Fact]
    public void A_steady_frame_of_a_level_with_a_creature_at_work_allocates_nothing()
    {
        // The season button's countdown makes its new text every second (the text, not the frame's work: the label
        // lays it out again without garbage); this frame is the level's own.
        HudFeatures.Set(HudFeature.SeasonPass, false);
        var driver = BootIntoLevel("Level_Start_3");
        var board = CampSession.Current!.Board;
        // The planner's drags (three of a kind), the pieces it was turned down on skipped, until an egg hatches.
        var play = new MergePlanner.Session(board);
        while (play.Steps < 60 && Creatures() == 0)
        {
            var step = play.Next();
            if (step.Kind is not (MergePlanner.StepKind.Close or MergePlanner.StepKind.Drag)) break;
            PlannedPointer.Play(Host, step, dragSettleFrames: 120);
            play.Done();
        }
        Assert.True(Creatures() > 0, $"a creature hatched in {Game.CurrentLevel?.ID}: " + string.Join(",", DrawnObject.GetAllDrawnObjects().Select(o => o.KindName)));
        Host.StepSeconds(20);

        // What work finished on other threads allocates when it arrives is not the frame's own, and is left out.
        long allocated = CampFrameAllocationTests.SteadyFrameAllocation(Host);
        HudFeatures.Set(HudFeature.SeasonPass, true);

        Assert.Equal("Level_Start_3", Game.CurrentLevel!.ID);
        Assert.Equal(0, allocated);
    }

    // A creature's first harvest in a level drops a piece whose picture was never drawn in this run: the level's load
    // draws what its objects' harvests can give, so the frame the piece first shows draws nothing.
    [Fact]
    public void A_levels_load_draws_the_pictures_of_what_its_harvests_give_before_its_first_frame()
    {
        BootToCamp();
        Host.Step(2);
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        var driver = new LevelDriver(Host);
        driver.ReturnToMap();
        ArtPrefetch.Record(true);
        driver.Enter("Level_Start_3");
        var drawnInLoad = ArtPrefetch.ParseList(ArtPrefetch.RecordedList().Split('\n'), "load").Select(d => d.Name).ToHashSet();
        ArtPrefetch.Record(false);

        var given = new HashSet<string>(StringComparer.Ordinal);
        foreach (var o in DrawnObject.GetAllDrawnObjects())
            if (o.Definition?.HarvestLoot is { } loot && LootTable.AllLootTableMap.TryGetValue(loot.m_name, out var kinds))
                foreach (var kind in kinds)
                    if (MatchObjectDefinition.Definitions.TryGetValue(kind, out var def)) given.Add(ObjectTemplates.SpriteNameFor(def));
        Assert.Contains("Berry_1", given);
        // Each was drawn (in the load, or already earlier in the run), and asking for it again in play draws nothing.
        ArtPrefetch.Record(true);
        foreach (var name in given) Assert.NotNull(Sprites.Get(name));
        var drawnInPlay = ArtPrefetch.RecordedList().Split('\n').Where(l => l.Length > 0 && l[0] != '#').ToList();
        ArtPrefetch.Record(false);
        Assert.Empty(drawnInPlay);
        Assert.Contains("Berry_1", drawnInLoad);
    }
    // The level's load lays a harvest meter out over one of its objects and gives it to the board's pool: the
    // creature's first harvest rents that one, so the frame its work starts builds and lays out nothing.
    [Fact]
    public void A_creatures_first_harvest_in_a_level_shows_the_meter_its_load_laid_out()
    {
        var driver = BootIntoLevel("Level_Start_3");
        var board = CampSession.Current!.Board;
        Assert.Equal(1, board.InWorldFreeCount(Monster.k_HarvestMeterTemplate));
        Assert.DoesNotContain(DrawnObject.GetAllDrawnObjects(), o => o.HasProgressMeter);

        var play = new MergePlanner.Session(board);
        var creatures = new List<Monster>();
        while (play.Steps < 60 && creatures.Count == 0)
        {
            var step = play.Next();
            if (step.Kind is not (MergePlanner.StepKind.Close or MergePlanner.StepKind.Drag)) break;
            PlannedPointer.Play(Host, step, dragSettleFrames: 120);
            play.Done();
            Scenes.FindAll(creatures);
        }
        var creature = Assert.Single(creatures);
        long workStartBytes = -1;
        for (int f = 0; f < 3000 && workStartBytes < 0; f++)
        {
            bool arrived = creature.MonsterState == MonsterStateID.Harvest && creature.BeingSubState_UseObjectState == BeingSubState_UseObjectStateID.JustArrivedAtObject;
            long start = GC.GetAllocatedBytesForCurrentThread();
            Host.Step();
            if (arrived) workStartBytes = GC.GetAllocatedBytesForCurrentThread() - start;
        }
        Assert.True(workStartBytes >= 0, "the creature started a harvest");
        var meter = creature.GetProgressBar();
        Assert.NotNull(meter);
        Assert.Equal(0, board.InWorldFreeCount(Monster.k_HarvestMeterTemplate));   // the one laid out in the load
        Assert.Matches("^[0-9]+s$", meter!.OptionalLabel!.Text);
        // Its first building and layout were 96 KB of this frame; what is left is the label's new text.
        Assert.InRange(workStartBytes, 0, 2048);
    }
    // A creature's work puffs every other second: a puff that played out is hidden and plays again at the next beat,
    // where it is wanted, with no garbage; more at once than are kept are made and go as before.
    [Fact]
    public void A_work_puff_that_played_out_plays_again_at_the_next_beat_with_no_garbage()
    {
        BootToCamp();
        Host.Step(2);
        const string puff = DrawnObject.k_buildActivityParticle;
        var first = WorkPuffs.Play(puff, new Vector3(1, 1, 0))!;
        Host.Step(2);
        Assert.True(first.GetComponent<ParticleSystem>()!.ParticleCount > 0);
        Host.StepSeconds(3);
        Assert.False(first.ActiveSelf);                       // played out: hidden, not destroyed
        Assert.True(first.IsAlive());

        long start = GC.GetAllocatedBytesForCurrentThread();
        var again = WorkPuffs.Play(puff, new Vector3(2, 3, 0));
        long bytes = GC.GetAllocatedBytesForCurrentThread() - start;
        Assert.Same(first, again);
        Assert.Equal(0, bytes);
        Assert.Equal(new Vector3(2, 3, 0), again!.Position);
        Host.Step(2);
        Assert.True(again.GetComponent<ParticleSystem>()!.ParticleCount > 0);
        Host.StepSeconds(3);
        Assert.False(again.ActiveSelf);                       // and it plays out again, its time to live counted anew

        var many = Enumerable.Range(0, WorkPuffs.KeptPerKind + 2).Select(i => WorkPuffs.Play(puff, new Vector3(i, 0, 0))!).ToList();
        Assert.Equal(many.Count, many.Distinct().Count());    // all at once: each its own
        Assert.Equal(WorkPuffs.KeptPerKind, WorkPuffs.KeptCount(puff));
        Host.StepSeconds(3);
        Assert.Equal(2, many.Count(p => !p.IsAlive()));       // the ones beyond those kept went
    }

    // A yield set down gets its yellow ring of sparks: a ring that played out leaves its object, hidden, and plays
    // again on the next object set down, on that one's moving part at its depth, with no garbage and its full burst
    // in the room made when it was made; more at once than are kept are made and go as before.
    [Fact]
    public void A_landing_ring_that_played_out_plays_again_on_the_next_object_set_down_with_no_garbage()
    {
        BootToCamp();
        Host.Step(2);
        // No creature chooses work meanwhile, so no drop of theirs takes a ring this test counts on.
        Monster.Cheat_AllAutonomyOn = false;
        var objects = DrawnObject.GetAllDrawnObjects().Where(o => !o.IsDestroyed && o.m_root is { ActiveInHierarchy: true } && !o.IsAMonster).Take(LandingSparks.KeptRings + 3).ToList();
        Assert.True(objects.Count == LandingSparks.KeptRings + 3, "the camp has objects to set rings on");
        // Whatever the camp's load kept is played out first.
        Host.StepSeconds(3);

        var first = LandingSparks.Attach(objects[0], 1.5f)!;
        Assert.Same(objects[0].m_root, first.Parent);
        Host.Step(2);
        var sparks = first.GetComponent<ParticleSystem>()!;
        Assert.InRange(sparks.ParticleCount, 16, 24);
        Host.StepSeconds(3);
        Assert.True(first.IsAlive());
        Assert.False(first.ActiveSelf);                       // played out: hidden and off its object, not destroyed
        Assert.Null(first.Parent);

        var next = objects[1];
        var expected = new Vector3(next.Node.Position.X, next.Node.Position.Y, next.GetProperZDepth() + 1.5f);
        long start = GC.GetAllocatedBytesForCurrentThread();
        var again = LandingSparks.Attach(next, 1.5f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - start;
        Assert.Same(first, again);
        Assert.Equal(0, bytes);
        Assert.Same(next.m_root, again!.Parent);
        Assert.True(Vector3.Distance(expected, again.Position) < 1e-4f, $"at {again.Position}, wanted {expected}");
        Host.Step(2);
        Assert.InRange(sparks.ParticleCount, 16, 24);
        Host.StepSeconds(3);
        Assert.False(again.ActiveSelf);
        Assert.Null(again.Parent);

        // Many at once: each its own; those beyond the kept ones go when they end, as a new ring always did.
        var many = objects.Skip(2).Select(o => LandingSparks.Attach(o, 1.5f)!).ToList();
        Assert.Equal(many.Count, many.Distinct().Count());
        Assert.Equal(LandingSparks.KeptRings, LandingSparks.KeptCount);
        Host.StepSeconds(3);
        Assert.Equal(many.Count - LandingSparks.KeptRings, many.Count(r => !r.IsAlive()));
        Assert.All(many.Where(r => r.IsAlive()), r => Assert.Null(r.Parent));
        Monster.Cheat_AllAutonomyOn = true;
    }
}
