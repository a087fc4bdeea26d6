/*
 * Checks how the player's orders put creatures to work. A test builds a camp or level, places
 * creatures and targets, then gives one order: a drop on a single creature, or a static call on
 * Monster that picks the creature itself. It then reads the creature's state, the messages in
 * TapFeedback.Recent and the drop actions gathered from GameActionHandler. The action event and
 * the guide step are static, so the constructor subscribes and Dispose undoes both.
 */
namespace Zarvo.Korvane.Tests.Creatures;

/// <summary>The player's orders: drops on objects, double taps, triples, the monument's send-all and the drag hint.</summary>
public sealed class OrderTests : HomeTest
{
    private readonly List<GameActionTypeID> actions = new();

    /// <summary>
    /// Keeps drop orders and ignores other action kinds, so actions.Count is the number of drops
    /// the game reported as carried out.
    /// </summary>
    private void CountActions(GameActionTypeID id, DrawnObject? target, int count, List<DrawnObject>? optional)
    {
        if (id == GameActionTypeID.DropRavoviduOn) actions.Add(id);
    }

    /// <summary>
    /// xUnit builds a new instance for every test case, so the list starts empty; the event is
    /// static and outlives the instance, which is why Dispose must unsubscribe.
    /// </summary>
    public OrderTests() => GameActionHandler.OnAction += CountActions;

    public override void Dispose()
    {
        GameActionHandler.OnAction -= CountActions;
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        base.Dispose();
    }

    /// <summary>
    /// Clearing the harvest timer makes the placed object harvestable at once, with no waiting for
    /// it to ripen.
    /// </summary>
    private DrawnObject Ready(string kind, int dx, int dy)
    {
        var o = Place(kind, dx, dy);
        o.m_harvestTimeoutTimer = null;
        return o;
    }

    /// <summary>
    /// Puts a very long timer on whatever is harvestable so far, so that creatures find no other
    /// work. Call it before Ready: run afterwards, it would put the timer back on the test's own
    /// bush.
    /// </summary>
    private static void NoOtherHarvests()
    {
        foreach (var h in DrawnObject.Harvestables.ToList()) h.m_harvestTimeoutTimer = new Timer(1e6f);
    }

    public enum Target { Bramble, Breakable }

    // Camp or level, actions left, the target, the guide's step: the task started, whether the target stays reserved,
    // and the text shown.
    [Theory]
    [InlineData(true, 5, Target.Bramble, GuideStep.StepNone, MonsterStateID.Harvest, true, null)]
    [InlineData(true, 0, Target.Bramble, GuideStep.StepNone, MonsterStateID.Idle, false, "Script/Info_TooTired")]
    [InlineData(false, 0, Target.Bramble, GuideStep.StepNone, MonsterStateID.Harvest, true, null)]
    [InlineData(true, 0, Target.Breakable, GuideStep.StepNone, MonsterStateID.Attack, false, null)]
    [InlineData(true, 5, Target.Bramble, GuideStep.Step8, MonsterStateID.Idle, false, null)]     // the guide holds harvests
    [InlineData(true, 5, Target.Bramble, GuideStep.Step10, MonsterStateID.Idle, false, null)]
    [InlineData(true, 5, Target.Bramble, GuideStep.Step19, MonsterStateID.Idle, false, null)]
    [InlineData(true, 5, Target.Bramble, GuideStep.Step9, MonsterStateID.Harvest, true, null)]
    public void A_drop_starts_the_task_that_fits_and_gives_back_what_it_does_not_use(
        bool home, int left, Target kind, GuideStep step, MonsterStateID started, bool reserved, string? text)
    {
        Host = StartCamp(home);
        NoOtherHarvests();
        // The flag sits on the kind's definition, so it is set before the pebble is placed.
        // Without it the row would not be testing a breakable target.
        if (kind == Target.Breakable) Def("Pebble_1").RavoviduBreakable = true;
        var target = kind == Target.Bramble ? Ready("Bramble_3", 2, 0) : Place("Pebble_1", 2, 0);
        var m = Creature(0, 0);
        // Both counters get the same value, so the result does not hang on which one the order
        // reads. With 0 left, a bramble is refused in the camp but harvested in a level, and a
        // breakable is still attacked in the camp.
        m.m_workCapacityLeft = m.m_fitWorkCapacityLeft = left;
        GuideManager.Instance.CurrentGuideStep = step;
        TapFeedback.Recent.Clear();

        m.DroppedOnPotentialActionObject(target, true);

        Assert.Equal(started, m.MonsterState);
        // A refused harvest must not leave the creature among the target's harvesters, or the bush
        // would stay held for somebody who is not coming. An attack takes no reservation either.
        Assert.Equal(reserved, target.m_harvesters.Any(h => ReferenceEquals(h, m)));
        // A drop that starts a task reports exactly one action; a refused one, which leaves the
        // creature idle, reports none.
        Assert.Equal(started == MonsterStateID.Idle ? 0 : 1, actions.Count);
        if (started == MonsterStateID.Harvest) Assert.Equal(AutonomyLevelID.UserDirected, m.AutonomyLevel);
        if (text is null) Assert.DoesNotContain(TapFeedback.Recent, r => r.StartsWith("info:Script/Info_TooTired"));
        else Assert.Contains("info:" + text + ":Red", TapFeedback.Recent);
    }

    /// <summary>
    /// Both creatures get the same ten steps, so the distances covered compare directly as speeds.
    /// The check asks for more than three times the distance, not exactly five.
    /// </summary>
    [Fact]
    public void A_player_directed_harvest_walks_five_times_as_fast()
    {
        StartHomes();
        NoOtherHarvests();
        var bush = Ready("Bramble_3", 3, 2);
        var walker = Creature(0, 0);
        var runner = Creature(0, 1);
        // The autonomous walk needs its reservation made first, since
        // InitiateHarvestOnReservedObject expects one. The drop further down does both in a single
        // call.
        Assert.True(bush.TryReserveForHarvest(walker, AutonomyLevelID.Autonomous));
        walker.InitiateHarvestOnReservedObject(bush, AutonomyLevelID.Autonomous);
        float start = walker.X;
        Host.Step(10);
        float slow = MathF.Abs(walker.X - start);
        walker.SetToIdle();
        var other = Ready("Bramble_3", 3, 0);
        runner.DroppedOnPotentialActionObject(other, true);
        start = runner.X;
        Host.Step(10);
        float fast = MathF.Abs(runner.X - start);
        Assert.True(fast > slow * 3, $"fast {fast} slow {slow}");
    }

    /// <summary>
    /// The order counter is read before the tap and compared as a difference, so orders counted
    /// earlier do not matter. The one creature is busy after the first tap, which makes the later
    /// taps run with nobody free.
    /// </summary>
    [Fact]
    public void A_double_tap_sends_a_free_creature_and_with_nobody_free_says_so_unless_someone_works_there()
    {
        StartHomes();
        NoOtherHarvests();
        var bush = Ready("Bramble_3", 3, 2);
        var m = Creature(0, 0);
        int orders = LevelUtils.Stats.orderCount;

        Monster.TrySendRavoviduToInteractWithTarget_FromDoubleTap(bush);

        Assert.Equal((MonsterStateID.Harvest, AutonomyLevelID.UserDirected), (m.MonsterState, m.AutonomyLevel));
        Assert.Equal(orders + 1, LevelUtils.Stats.orderCount);

        // Nobody else is free: the bush is worked already, so no text; an untouched bush gets the text.
        TapFeedback.Recent.Clear();
        Monster.TrySendRavoviduToInteractWithTarget_FromDoubleTap(bush);
        Assert.DoesNotContain(TapFeedback.Recent, r => r.Contains(Monster.k_NoRavovidusText));
        var other = Ready("Bramble_3", 5, 2);
        Monster.TrySendRavoviduToInteractWithTarget_FromDoubleTap(other);
        Assert.Contains("info:" + Monster.k_NoRavovidusText + ":Red", TapFeedback.Recent);
    }

    /// <summary>
    /// A triple harvest costs three actions, so 2 left is refused with a text and 3 is accepted.
    /// Creature and bush stay the same for both tries; the capacity is what changes.
    /// </summary>
    [Fact]
    public void A_triple_order_with_only_two_actions_left_anywhere_says_nobody_is_available()
    {
        StartHomes();
        NoOtherHarvests();
        var bush = Ready("Bramble_3", 3, 2);
        var m = Creature(0, 0);
        m.m_workCapacityLeft = m.m_fitWorkCapacityLeft = 2;
        TapFeedback.Recent.Clear();

        Monster.TrySendRavoviduToInteractWithTarget_HarvestTriple(bush, true);

        Assert.Equal(MonsterStateID.Idle, m.MonsterState);
        Assert.Contains("info:" + Monster.k_NoRavovidusText + ":Red", TapFeedback.Recent);

        m.m_workCapacityLeft = m.m_fitWorkCapacityLeft = 3;
        Monster.TrySendRavoviduToInteractWithTarget_HarvestTriple(bush, true);
        Assert.Equal(MonsterStateID.Harvest, m.MonsterState);
        Assert.True(m.Triple);
    }

    /// <summary>
    /// One send-all counts as one order: four creatures start working, yet the feedback event fires
    /// once and not four times. The return value is the number of creatures sent.
    /// </summary>
    [Fact]
    public void The_monuments_send_all_plays_one_order_sound_for_four_creatures()
    {
        StartHomes();
        var monument = Place("MonumentStone_1", 0, 0);
        Host.Step();
        var crew = new[] { Creature(1, 1), Creature(2, 1), Creature(3, 1), Creature(1, 2) };
        int sounds = 0;
        Monster.UserDirectedFeedbackPlayed += _ => sounds++;

        int sent = Monster.SendAllAvailableToWorkOn(monument);

        Assert.Equal(4, sent);
        Assert.All(crew, m => Assert.Equal(MonsterStateID.WorkOn, m.MonsterState));
        Assert.Equal(1, sounds);
    }

    /// <summary>
    /// The landmark is a ready bramble too, so its flag, not its kind, is what refuses the hint.
    /// The bush comes first so that the hint is already showing, and the second call must then hide
    /// it as well as return false.
    /// </summary>
    [Fact]
    public void Dragging_a_creature_over_a_landmark_shows_no_hint_over_a_bush_the_harvest_hint()
    {
        StartHomes();
        NoOtherHarvests();
        var bush = Ready("Bramble_3", 3, 2);
        var landmark = Ready("Bramble_3", 5, 2);
        landmark.IsLandmarkBuilding = true;
        var m = Creature(0, 0);

        Assert.True(m.UpdateDragTargetFeedback(bush));
        Assert.Equal(ScriptLocalization.GetOrTerm("Script/ActionText_Harvest"), DrawnObject.DropTargetInfoText);
        Assert.False(m.UpdateDragTargetFeedback(landmark));
        Assert.False(DrawnObject.DropTargetInfo!.ActiveSelf);
    }
}
