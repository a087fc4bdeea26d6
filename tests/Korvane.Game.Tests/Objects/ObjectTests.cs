/*
 * Builds the generated camp on a headless host and checks that creating, replacing, destroying and
 * saving board objects keeps several records in agreement: cell occupancy, the GUID map, the
 * per-definition lists, the create and destroy events, and the scene nodes. A test starts the host
 * first, then builds the camp, then steps two frames before it reads the board. Board and registry
 * checks run against static state on DrawnObject, so counts are compared with a baseline taken in
 * the same test. Problems the game reports are read back through Reported(), which serves both to
 * demand a message and to prove there was none.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Board;

namespace Zarvo.Korvane.Tests.Objects;

/// <summary>Objects on the generated home camp, built through the board's real build with the object hooks.</summary>
public sealed class ObjectTests : CampTest
{
    private static MatchObjectDefinition Def(string name) => MatchObjectDefinition.Definitions[name];

    [Fact]
    public void The_camp_map_objects_stand_on_their_cells_in_draw_order_and_are_registered()
    {
        using var host = StartWithRepoContent();
        // The log has to be listening before the camp is built; installed afterwards, the check
        // for Create actions below would pass without having watched the build.
        ActionLog.Install();
        var board = BuildCamp();
        host.Step(2);

        // An object wider than one tile is the occupant of several cells, so Distinct is needed to
        // count and check it once.
        var placed = board.AllCells.Select(c => c.Occupant).Where(o => o is not null).Distinct().Cast<DrawnObject>().ToList();
        Assert.True(placed.Count >= 10);
        Assert.True(placed.Select(o => o.Definition!.EnglishChainName).Distinct().Count() >= 4);
        foreach (var o in placed)
        {
            Assert.True(o.IsInitialized);
            // Both registries must hand back this very instance: the map by GUID, the lists by
            // definition.
            Assert.Same(o, DrawnObject.TryGetFromGuidMap(o.GUID));
            Assert.Contains(o, DrawnObject.DrawnObjectLists[o.Definition!]);
            Assert.Equal(o.m_metaCell!.Center, o.Position2D);
            Assert.Equal(DrawnObject.SortingOrderFor(o.X, o.Y), o.Renderer!.SortingOrder);
            // The node chain is m_root, then PosAnimTarget, then the object's own node, so the
            // object's node sits two levels below its root.
            Assert.Equal("PosAnimTarget", o.Node.Parent!.Name);
            Assert.Same(o.m_root, o.Node.Parent.Parent);
        }
        Assert.DoesNotContain(ActionLog.Of("action"), e => e.Kind == GameActionTypeID.Create);   // a fresh map build reports no creations
        // Joining the reports makes a failure print the messages themselves.
        Assert.Equal("", string.Join(" | ", Reported()));
    }

    [Fact]
    public void Each_starter_kind_is_created_swooped_replaced_and_destroyed_with_registries_and_events_in_step()
    {
        using var host = StartWithRepoContent();
        var board = BuildCamp();
        host.Step(2);
        var created = new List<string>();
        var destroyed = new List<string>();
        // The events carry the blueprint name, so the last entry of each list is the latest
        // creation or destruction.
        DrawnObject.CreateObjectWithBlueprintNameEvent += created.Add;
        DrawnObject.DestroyObjectWithBlueprintNameEvent += destroyed.Add;

        foreach (var chain in DiscoveryChain.Chains.Values)
        {
            var members = chain.Members.ToList();
            var first = members[0];
            // The camp already holds objects, so the count is taken anew for each chain and later
            // checks are relative to it.
            int before = DrawnObject.GetObjectCountOfType(first);
            var obj = DrawnObject.CreateAtPointAndSwoopToFreeCell(first.BlueprintName, new Vector2(board.CenterX, board.CenterY));
            Assert.NotNull(obj);
            Assert.Equal(MatchStateID.SwoopingToCell, obj!.MatchState);
            host.StepUntil(() => obj.MatchState == MatchStateID.Idle, 600);
            Assert.Equal(obj.m_metaCell!.Center, obj.Position2D);
            Assert.True(obj.m_metaCell.IsFullyOccupiedBy(obj, true));
            Assert.Equal(before + 1, DrawnObject.GetObjectCountOfType(first));
            Assert.Equal(first.BlueprintName, created[^1]);

            // The second member of the chain is used only if it covers the same tiles, so the
            // replacement fits the cells being freed; otherwise the object is replaced by its own
            // kind.
            var next = members.Count > 1 && members[1].IsSameSize(first) ? members[1] : first;
            // Kept in a local so the checks after the replacement do not depend on what the dead
            // object still refers to.
            var cells = obj.m_metaCell;
            var replaced = obj.DestroyAndReplaceWith(next, false, true);
            Assert.NotNull(replaced);
            // The old object is dead and its destroy event raised by the time the call returns,
            // before any further step.
            Assert.Equal(MatchStateID.Death, obj.MatchState);
            Assert.Equal(DeathReasonID.Replaced, obj.m_deathReason);
            Assert.Equal(first.BlueprintName, destroyed[^1]);
            host.Step();
            Assert.Equal(cells, replaced!.m_metaCell);
            Assert.Same(replaced, cells.Anchor.Occupant);
            Assert.Same(replaced, DrawnObject.TryGetFromGuidMap(replaced.GUID));

            Assert.True(replaced.IsInitialized, replaced.KindName);
            replaced.DestroyDrawnObject(DeathReasonID.CheatUsed);
            Assert.False(cells.Occupied);
            // The message gathers the destroy flag, the list count and whether the definition
            // matches, to tell a missed removal from a removal under the wrong kind.
            Assert.True(!DrawnObject.DrawnObjectLists[next].Contains(replaced), replaced.KindName + " " + replaced.m_destroyedProperly + " " + DrawnObject.DrawnObjectLists[next].Count(o => o == replaced) + " " + (replaced.Definition == next));
            Assert.False(DrawnObject.GuidMap.ContainsKey(replaced.GUID));
            // Holds for either replacement. With 2 to start, creation makes 3; another kind brings
            // it back to 2 at the swap, the same kind keeps 3 until this destruction.
            Assert.Equal(before, DrawnObject.GetObjectCountOfType(first));
            // Cells and registries are checked straight after the call, the scene node only once a
            // frame has passed.
            host.Step();
            Assert.False(replaced.m_root.IsAlive());
        }
        Assert.Equal("", string.Join(" | ", Reported()));
    }

    [Fact]
    public void Failed_creations_are_reported_and_leave_the_board_as_it_was()
    {
        using var host = StartWithRepoContent();
        var board = BuildCamp();
        host.Step(2);
        int occupied = board.AllCells.Count(c => c.Occupied);
        int registered = DrawnObject.GuidMap.Count;

        Assert.Null(DrawnObject.Create(""));
        Assert.Contains("Tried to create drawnObject with null blueprint!", Reported());
        Assert.Null(DrawnObject.Create("No_Such_Kind"));

        // A larger kind that does not fit where a 1x1 stands: the old object stays, nothing else changes.
        var small = board.AllCells.Select(c => c.Occupant).First(o => o is { WidthInTiles: 1 } && o.Definition!.RequiresCellPlacement)!;
        var cells = small.m_metaCell!;
        Assert.Null(small.DestroyAndReplaceWith(Def("Bramble_7"), false, false));
        Assert.Contains(Reported(), m => m.Contains("does not fit"));
        // A frame passes so that a destruction queued by the refused replacement would show up in
        // the checks below.
        host.Step();
        Assert.True(small.m_root.IsAlive());
        Assert.Equal(MatchStateID.Idle, small.MatchState);
        Assert.Same(small, cells.Anchor.Occupant);
        // The baselines predate all three failed calls, so a cell or GUID leaked by any one of
        // them shows here.
        Assert.Equal(occupied, board.AllCells.Count(c => c.Occupied));
        Assert.Equal(registered, DrawnObject.GuidMap.Count);
    }

    [Fact]
    public void Loot_bundles_hand_out_their_contents_and_survive_a_save_whole()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        host.Step(2);
        var bundle = new LootBundle();
        bundle.AddLoot("");                 // an empty entry must not block the rest forever
        bundle.AddLoot("Coin_1", 2);
        bundle.AddLoot(new SaveData_DrawnObject { m_blueprintName = "Pebble_2" });
        // One empty entry, two coins and one saved instance make 4.
        Assert.Equal(4, bundle.Count);

        // The loop ends at the first null, so the empty entry has to be skipped inside the call:
        // four entries give three objects.
        var handedOut = new List<string>();
        while (bundle.TryDrop_CheckFreeCells() is { } o) handedOut.Add(o.KindName);
        Assert.Equal(new[] { "Coin_1", "Coin_1", "Pebble_2" }, handedOut);
        Assert.Equal(0, bundle.Count);
        Assert.Contains(Reported(), m => m.Contains("empty blueprint name"));

        // A nested bundle with only instance loot and a zero strength come back after a save and load.
        var outer = new LootBundle();
        var nested = new LootBundle();
        nested.AddLoot(new SaveData_DrawnObject { m_blueprintName = "Gem_1" });
        var attrs = new LootBundleAttributes();
        attrs.SetStrength(0);
        attrs.SetLootBundle(nested);
        outer.SetAttributes(attrs);
        outer.AddLoot("Berry_1");
        var back = LootBundle.FromSaveData(outer.GetSaveDataObject());
        Assert.Equal(new[] { "Berry_1" }, back.BlueprintLoot);
        // A strength of 0 must still be listed as set, and the order in which the attributes were
        // set is kept.
        Assert.Equal(new[] { LootBundleAttributesType.Strength, LootBundleAttributesType.LootBundle }, back.attributes.attributesList);
        Assert.Equal("Gem_1", Assert.Single(back.attributes.MyLootBundle!.InstanceLoot).m_blueprintName);
    }

    [Fact]
    public void Floating_is_idempotent_a_targetless_swoop_ends_and_full_taps_let_an_object_sleep()
    {
        using var host = StartWithRepoContent();
        var board = BuildCamp();
        host.Step(2);
        var obj = board.AllCells.Select(c => c.Occupant).First(o => o is not null)!;
        float y = obj.Y;
        obj.SetFloatingState(true);
        obj.SetFloatingState(true);
        // The second call adds nothing: the lift is 0.5, not 1.0.
        Assert.Equal(y + 0.5f, obj.Y, 4);
        obj.SetFloatingState(false);
        obj.SetFloatingState(false);
        Assert.Equal(y, obj.Y, 4);

        // A swoop with no target is reported once and the object goes back to its own cells.
        obj.m_targetMetaCell = null;
        obj.SetMatchState(MatchStateID.SwoopingToCell);
        // Thirty frames give a repeated report time to appear, which Assert.Single below would
        // reject.
        host.Step(30);
        Assert.Equal(MatchStateID.Idle, obj.MatchState);
        Assert.Single(Reported(), m => m.Contains("null m_targetMetaCell"));

        // Full taps: the recharge timer is paused and does not keep the object awake.
        obj.m_startingTaps = obj.m_tapsLeft = 3;
        obj.m_tapRechargeTimer = new Timer(10f);
        // No frame runs between these checks, so the answer follows the tap count at once: 3 of 3
        // is inactive, 2 of 3 is active.
        Assert.False(obj.HasActiveTimers());
        obj.m_tapsLeft = 2;
        Assert.True(obj.HasActiveTimers());

        // Fixed numbers pin the sorting formula itself, including a negative x; the camp map test
        // compares against the same function and would not notice a change in it.
        Assert.Equal(-193, DrawnObject.SortingOrderFor(1.5f, 2.0f));
        Assert.Equal(-51, DrawnObject.SortingOrderFor(-0.3f, 0.5f));
    }
}
