/*
 * Checks what creatures and levels do with placed objects: working a monument up its chain, taking
 * on constructions, the order in which things go home, harvest limits, and room made ahead in the
 * object registry. The tests place objects in the camp that StartHomes prepares and often edit an
 * object's Definition, which belongs to the kind, so a change made through one object holds for
 * others of that kind. Work, timers and replacements take effect in the frames that Host.Step
 * runs, sixty to the second. Work begins only after the creature has walked up and reached
 * UsingObject, so those tests wait for that state before they measure.
 */
using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Creatures;

/// <summary>Work monuments, handing out constructions, and what a level sends home.</summary>
public sealed class MonumentAndBuildTests : HomeTest
{
    /// <summary>
    /// Joined with an underscore and a chain position to name a kind: the one ending in _3 stands
    /// at position 3 and needs 200 of work.
    /// </summary>
    private static readonly string Stem = "MonumentStone";

    /// <summary>
    /// Position 13 is the last inside the table and 14 the first past it: the amount stays at 50000
    /// and only the flag changes. The tuple relies on C# evaluating from left to right, so the call
    /// has filled past before it is read as the second element.
    /// </summary>
    [Theory]
    [InlineData(3, 200f, false)]
    [InlineData(13, 50000f, false)]
    [InlineData(14, 50000f, true)]
    [InlineData(40, 50000f, true)]
    public void A_monument_needs_the_work_of_its_chain_position_and_past_the_table_the_last_amount(int position, float work, bool reported)
    {
        Assert.Equal((work, reported), (RizuradidaMonument.WorkNeededAt(position, out bool past), past));
    }

    [Fact]
    public void Creatures_work_on_a_monument_by_their_level_until_it_becomes_the_next_and_the_last_one_stays()
    {
        StartHomes();
        var monument = Place(Stem + "_3", 0, 0);
        Host.Step();
        var work = monument.Node.GetComponent<WorkableOn>()!;
        Assert.Equal(200f, work.TotalWorkNeededToFinish);
        Assert.DoesNotContain(Reported(), r => r.StartsWith("Hit the end of the Work Required"));

        // A visible-level 2 creature adds (frame time / 0.5) x 2 a frame: 20 in 5 s.
        var worker = Creature(1, 1, "Mossback_2");
        // A large capacity keeps the worker from running out of actions while its progress is
        // measured.
        worker.m_workCapacityLeft = worker.m_fitWorkCapacityLeft = 100;
        worker.InitiateWorkOnObject(monument, AutonomyLevelID.UserDirected);
        Host.StepUntil(() => worker.BeingSubState_UseObjectState == BeingSubState_UseObjectStateID.UsingObject, what: "arriving", maxFrames: 600);
        // Read only after the arrival, so the frames spent walking do not count. The 300 frames
        // that follow are 5 s, and 5 / 0.5 x 2 = 20.
        float before = work.WorkProgress;
        Host.Step(300);
        Assert.Equal(20f, work.WorkProgress - before, 0.5f);

        // Far more than the 200 needed, so the monument is finished whatever the worker has added.
        // The swap comes in the next frames, and the new monument must stand as the occupant of
        // the same cell.
        work.AddWorkProgress(1000);
        Host.Step(2);
        Assert.True(monument.IsDestroyed);
        var next = Living(Stem + "_4").Single();
        Assert.Same(next, At(0, 0).Occupant);

        // The top of the chain has no next monument: it stays when done.
        Host.Step();
        var topWork = next.Node.GetComponent<WorkableOn>()!;
        topWork.AddWorkProgress(topWork.TotalWorkNeededToFinish);
        Host.Step(3);
        Assert.False(next.IsDestroyed);
    }

    /// <summary>
    /// The bob moves LocalPositionAnimTarget, and OriginalPosition is the point it has to come back
    /// to. The flip controller is off during the work, which keeps the facing, and must be on again
    /// afterwards.
    /// </summary>
    [Fact]
    public void A_worker_bobs_keeping_its_facing_while_it_works_and_settles_when_it_stops()
    {
        StartHomes();
        var monument = Place(Stem + "_3", 0, 0);
        var worker = Creature(1, 1);
        worker.m_workCapacityLeft = worker.m_fitWorkCapacityLeft = 100;
        worker.InitiateWorkOnObject(monument, AutonomyLevelID.UserDirected);
        Host.StepUntil(() => worker.BeingSubState_UseObjectState == BeingSubState_UseObjectStateID.UsingObject, what: "arriving", maxFrames: 600);
        var bob = worker.LocalPositionAnimTarget!;
        var rest = ((ITweenedObject)worker).OriginalPosition;
        Host.Step(8);
        Assert.False(worker.FlipController!.Enabled);
        Assert.True(Vector2Distance(bob.LocalPosition, rest) > 0.05f, "the worker does not bob");

        worker.SetToIdle();
        Host.Step(30);
        Assert.True(worker.FlipController.Enabled);
        Assert.True(Vector2Distance(bob.LocalPosition, rest) < 1e-3f, "the worker stays off its resting place");
    }

    /// <summary>
    /// Leaves out the depth, so only movement in X and Y counts as bobbing.
    /// </summary>
    private static float Vector2Distance(System.Numerics.Vector3 a, System.Numerics.Vector3 b) =>
        System.Numerics.Vector2.Distance(new(a.X, a.Y), new(b.X, b.Y));

    /// <summary>
    /// The third creature differs from the others in having no fit capacity left, which is enough
    /// for the order to pass it over and leave it idle.
    /// </summary>
    [Fact]
    public void The_send_all_confirmation_sends_every_free_creature_to_work_on_the_monument()
    {
        StartHomes();
        var monument = Place(Stem + "_1", 0, 0);
        Host.Step();
        var a = Creature(1, 1);
        var b = Creature(2, 1);
        var spent = Creature(3, 1);
        spent.m_fitWorkCapacityLeft = 0;
        monument.Node.GetComponent<RizuradidaMonument>()!.Event_SendConfirmed();
        Assert.Equal((MonsterStateID.WorkOn, MonsterStateID.WorkOn, MonsterStateID.Idle), (a.MonsterState, b.MonsterState, spent.MonsterState));
    }

    /// <summary>
    /// Always ready to be built and never in processing, so a refusal in the test below cannot come
    /// from the state of the construction.
    /// </summary>
    private sealed class Site : Component, IConstructible
    {
        public bool CanBuildNow => true;
        public bool InProcessing => false;
    }

    /// <summary>
    /// Landmark and site are the same kind with the same component; what sets them apart is
    /// IsLandmarkBuilding. BuildingAvailableForWork already answers true with the landmark listed,
    /// so a true answer there does not promise that TryReserveABuildTarget will find a target.
    /// </summary>
    [Fact]
    public void A_creature_is_handed_a_construction_but_never_a_landmark()
    {
        StartHomes();
        var landmark = Place("Dreamflower_1", 0, 0);
        landmark.Node.AddComponent<Site>();
        landmark.IsLandmarkBuilding = true;
        DrawnObject.Buildables.Add(landmark);
        var m = Creature(1, 1);
        Assert.True(Buildings.BuildingAvailableForWork());
        Assert.False(Buildings.TryReserveABuildTarget(m, AutonomyLevelID.Autonomous));

        var site = Place("Dreamflower_1", 2, 0);
        site.Node.AddComponent<Site>();
        DrawnObject.Buildables.Add(site);
        Assert.True(Buildings.TryReserveABuildTarget(m, AutonomyLevelID.Autonomous));
        Assert.Equal(MonsterStateID.Build, m.MonsterState);
        Assert.Same(site, m.m_actionTarget);
    }

    [Fact]
    public void A_level_sends_home_creatures_first_then_higher_creation_scores()
    {
        StartHomes();
        // Switches off the kinds already standing in the camp, so that they do not crowd the list
        // beside the ones switched on below.
        foreach (var o in DrawnObject.GetAllDrawnObjects()) if (o.Definition is { } d) d.CanTakeHome = false;
        var creature = Creature(0, 1);
        creature.Definition!.CreationScore = 5;
        creature.Definition.CanTakeHome = true;
        var low = Place("Dreamflower_2", 0, 0);
        var high = Place("Dreamflower_3", 1, 0);
        foreach (var (o, score) in new[] { (low, 10), (high, 20) }) { o.Definition!.CreationScore = score; o.Definition.CanTakeHome = true; }
        // The same kind as high, so its definition lets it go home with a score of 20; dying is
        // what keeps it out.
        var dying = Place("Dreamflower_3", 2, 0);
        dying.TrySetToSetToDying(DeathReasonID.CheatUsed);
        // Other objects of these kinds may stand in the camp, so the list is cut down to the ones
        // made here. The creature leads although its score of 5 is the lowest, and then 20 comes
        // before 10.
        var mine = new HashSet<ulong> { creature.m_guid, low.m_guid, high.m_guid, dying.m_guid };
        var order = DrawnObject.GetCanBringHomeList().Where(o => mine.Contains(o.m_guid));
        Assert.Equal(new[] { creature.m_guid, high.m_guid, low.m_guid }, order.Select(o => o.m_guid));
    }
}

/// <summary>The level-output limit of challenge areas and landmark timeouts.</summary>
public sealed class HarvestLimitTests : HomeTest
{
    /// <summary>
    /// A bramble is dressed up as a fruit tree through its name and category. With zero charges and
    /// zero timeout it has no limit of its own, so only the challenge area can refuse the sixth
    /// harvest: the name ending in _4 is refused, the one ending in _3 is not.
    /// </summary>
    [Theory]
    [InlineData("Green_Tree_4", true)]
    [InlineData("Green_Tree_3", false)]
    public void In_a_challenge_area_a_tall_fruit_tree_gives_five_harvests_and_a_small_one_is_not_limited(string name, bool limited)
    {
        StartHomes();
        var tree = Place("Bramble_3", 3, 2);
        tree.m_harvestTimeoutTimer = null;
        tree.BlueprintName = name;
        tree.Definition!.Categories = new List<CategoryID> { CategoryID.FruitTrees };
        tree.Definition.HarvestCharges = 0;
        tree.Definition.HarvestTimeoutSeconds = 0;
        tree.Definition.MaxConcurrentHarvesters = 1;
        var level = new Level("Level_Challenge");
        level.Data.IsChallenge = true;
        // CurrentLevel is static, so the level in force is kept and put back in the finally, even
        // when an assertion fails.
        var before = Game.CurrentLevel;
        Game.CurrentLevel = level;
        try
        {
            for (int i = 0; i < 5; i++)
            {
                Assert.True(tree.Harvest_IsAvailable(AutonomyLevelID.Autonomous), "harvest " + (i + 1));
                Assert.NotNull(tree.Harvest());
            }
            Assert.Equal(!limited, tree.Harvest_IsAvailable(AutonomyLevelID.Autonomous));
        }
        finally { Game.CurrentLevel = before; }
    }

    /// <summary>
    /// Two bushes go through the same course, one with its timers made ahead. Comparing them shows
    /// that the early timers behave like new ones, and the fixed values of 30 s guard against both
    /// being wrong in the same way.
    /// </summary>
    [Fact]
    public void Timers_made_ahead_for_a_harvested_object_show_nothing_until_taken_and_run_as_new_ones()
    {
        StartHomes();
        (float Left, float Original, RangeF? Range)? Read(Timer? t) => t is null ? null : (t.m_timeLeft, t.m_originalTime, t.m_timeRange);
        // Both timers are cleared and the 2 charges set by hand, so the two bushes start alike
        // whatever placing them has set.
        DrawnObject Bush(int x, bool ahead)
        {
            var o = Place("Bramble_3", x, 2);
            o.Definition!.HarvestTimeoutSeconds = 30;
            o.Definition.HarvestCharges = 2;
            o.Definition.MaxConcurrentHarvesters = 1;
            o.m_harvestTimeoutTimer = null;
            o.m_deathTimer = null;
            o.m_harvestChargesLeft = 2;
            if (ahead) o.MakeWorkRoomAhead();
            return o;
        }
        var (made, plain) = (Bush(3, true), Bush(6, false));
        // Made ahead, the timers are nobody's yet: nothing runs, nothing is saved.
        Assert.Null(made.m_harvestTimeoutTimer);
        Assert.Null(made.m_deathTimer);
        Assert.False(made.HasActiveTimers());

        foreach (var o in new[] { made, plain }) Assert.NotNull(o.Harvest());
        Assert.Equal(Read(plain.m_harvestTimeoutTimer), Read(made.m_harvestTimeoutTimer));
        Assert.Equal((30f, 30f, (RangeF?)null), Read(made.m_harvestTimeoutTimer));
        // Setting the time left to 0 ends the 30 s wait without running its frames, so the second
        // harvest takes the last of the 2 charges at once.
        foreach (var o in new[] { made, plain }) { o.m_harvestTimeoutTimer!.m_timeLeft = 0; Assert.NotNull(o.Harvest()); }
        // The last charge taken, each shrinks away on a death timer of its own, as fresh as one made then.
        Assert.Equal(Read(plain.m_deathTimer), Read(made.m_deathTimer));
        // The timeout and the death timer are on the bush at the same time, so they must be two
        // objects; with a shared one, starting the second would overwrite the first.
        Assert.NotSame(made.m_harvestTimeoutTimer, made.m_deathTimer);
        Assert.Same(made, made.m_deathTimer!.Owner);
        Host.Step(60);
        Assert.True(made.IsDestroyed && plain.IsDestroyed, "both used-up bushes are gone");
    }

    /// <summary>
    /// The timeout holds back only the player, since creatures acting by themselves are refused
    /// before, during and after it. The wait is 31 x 60 frames, or 31 s, one second more than the
    /// timeout.
    /// </summary>
    [Fact]
    public void A_landmark_waits_out_its_timeout_and_then_only_the_player_may_harvest_it()
    {
        StartHomes();
        var landmark = Place("Bramble_3", 3, 2);
        landmark.IsLandmarkBuilding = true;
        landmark.Definition!.HarvestTimeoutSeconds = 30;
        landmark.m_harvestTimeoutTimer = null;
        Assert.False(landmark.Harvest_IsAvailable(AutonomyLevelID.Autonomous));
        Assert.True(landmark.Harvest_IsAvailable(AutonomyLevelID.UserDirected));
        Assert.Null(landmark.Harvest());   // a landmark's yield is its reward, not an object
        Assert.True(landmark.m_lastCliamRewardTime > 0);
        Assert.False(landmark.Harvest_IsAvailable(AutonomyLevelID.UserDirected));
        Host.Step(31 * 60);
        Assert.True(landmark.Harvest_IsAvailable(AutonomyLevelID.UserDirected));
        Assert.False(landmark.Harvest_IsAvailable(AutonomyLevelID.Autonomous));
    }
}

/// <summary>
/// Checks that room made ahead in the registry is spare capacity and nothing else: no kind or
/// category appears to have a new list or a new entry until a piece is really placed.
/// </summary>
public sealed class RegistryRoomTests : HomeTest
{
    [Theory]
    [InlineData("Bramble_1")]     // a kind the place already lists
    [InlineData("Berry_2")]
    public void Registry_room_made_ahead_lists_nothing_and_the_pieces_that_come_file_in_it_without_growing(string kind)
    {
        StartHomes();
        var def = MatchObjectDefinition.Definitions[kind];
        bool listed = DrawnObject.DrawnObjectLists.ContainsKey(def);
        int before = listed ? DrawnObject.DrawnObjectLists[def].Count : 0;
        var categories = def.Categories ?? new List<CategoryID>();
        // A category with no list counts as -1, so an empty list made too early would show up as
        // 0. Distinct is needed because ToDictionary throws on a repeated key.
        var categoryCounts = categories.Distinct().ToDictionary(c => c, c => DrawnObject.CategoryObjects.TryGetValue(c, out var l) ? l.Count : -1);
        DrawnObject.MakeRegistryRoomAhead(def, 3);
        Assert.Equal(listed, DrawnObject.DrawnObjectLists.ContainsKey(def));
        Assert.All(categoryCounts, p => Assert.Equal(p.Value, DrawnObject.CategoryObjects.TryGetValue(p.Key, out var l) ? l.Count : -1));

        var first = Place(kind, 3, 2);
        var kindList = DrawnObject.DrawnObjectLists[def];
        // Read after the first piece is in. Room was asked for three, so the other two must fit as
        // well; a list that had to grow would show a larger Capacity.
        int capacity = kindList.Capacity;
        var categoryCapacity = categories.Distinct().ToDictionary(c => c, c => DrawnObject.CategoryObjects[c].Capacity);
        var rest = new[] { Place(kind, 5, 2), Place(kind, 7, 2) };
        // New pieces go in behind those already there, in the order they come. With 2 listed
        // before, for example, Skip(2) leaves just the three placed here.
        Assert.Equal(new[] { first }.Concat(rest), kindList.Skip(before));
        Assert.Equal(capacity, kindList.Capacity);
        foreach (var c in categories.Distinct())
        {
            Assert.Equal(categoryCapacity[c], DrawnObject.CategoryObjects[c].Capacity);
            Assert.Equal(new[] { first }.Concat(rest), DrawnObject.CategoryObjects[c].Where(o => o.Definition == def).Skip(before));
        }
    }
}
