/*
 * Checks how a board comes back from save data and how zones are cleared, covered with fog and
 * uncovered. RestoreTests feeds the board through the static SaveData_Level.CurrentLoadedData or a
 * friend camp, then reads its cells, the records handed to the restore hooks and the reports. The
 * static must be set before the board loads, and the tests clear it straight afterwards. ZoneTests
 * steps the host, because clearing and uncovering are spread over frames, and looks at the hooks,
 * the input lock and the fog.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Board;

namespace Zarvo.Korvane.Tests.Board2;

public sealed class RestoreTests : Board2Test
{
    /// <summary>
    /// Notes the name, taps and landmark level of a record at the moment object creation gets it,
    /// so repairs made before that show up. Null means that no object is made.
    /// </summary>
    private sealed class RecordingRestore : NoBoardObjectRestoreHooks
    {
        public readonly List<string> Created = new();
        public override DrawnObject? LoadFromSave_Entity(SaveData_DrawnObject record, bool isFriendCamp)
        {
            Created.Add(record.m_blueprintName + ":" + record.m_tapsLeft + ":" + record.m_landMarkLevel);
            return null;
        }
    }

    [Fact]
    public void A_saved_board_restores_to_the_same_cells_and_fog()
    {
        using var host = HeadlessHost.Start();
        var board = Square(4, 3);
        board.GetCell(1, 1)!.MakeDead(2);
        board.GetCell(1, 1)!.DeathComponent!.HitByLifeParticle(30, 1);
        board.GetCell(3, 2)!.MakeDead(1);
        board.GetCell(2, 0)!.Zone = 3;
        board.GetCell(0, 2)!.FrozenCell(true);
        var saved = new SaveData_Level { m_boardData = board.GetSaveDataObject() };
        // The fog map is indexed by column first: four arrays of three match the 4 × 3 board.
        saved.m_boardData.m_fogMapData = new SaveData_FogMap { m_fogGroupIDMap = Enumerable.Range(0, 4).Select(_ => new FogGroupID[3]).ToArray() };
        // The old board is destroyed and a frame passes before the next one is built, so the two
        // do not exist side by side.
        SceneNode.Destroy(board.Node);
        host.Step();

        SaveData_Level.CurrentLoadedData = saved;
        var again = NewBoard();
        again.LoadNewBoard(new Level("Fixture"), GridMappingTests.SquareMap(4, 3));
        SaveData_Level.CurrentLoadedData = null;

        // Sorted before comparing, because only which cells are dead matters, not their order in
        // the list.
        Assert.Equal(new[] { (1, 1), (3, 2) }, again.DeadCells.Select(c => (c.XIndex, c.YIndex)).Order());
        var healing = again.GetCell(1, 1)!.DeathComponent!;
        // Level 2 land has 80 points and the hit took 30, so a target of 50 shows that a heal
        // under way survives the save.
        Assert.Equal((2, 50f, 80f), (healing.DeadLevelValue, healing.m_HP_Target, healing.m_maxHP));
        Assert.Equal(3, again.GetCell(2, 0)!.Zone);
        Assert.True(again.GetCell(0, 2)!.isFrozen);
        Assert.True(again.FogMap!.GetFogMapData().All(col => col.All(g => g == FogGroupID.NONE)));
        AssertListsHold(again, "restored");
        Assert.Empty(Reported());
    }

    [Fact]
    public void Saved_objects_are_checked_repaired_and_handed_to_object_creation()
    {
        using var host = HeadlessHost.Start();
        var hooks = new RecordingRestore();
        global::Zarvo.Korvane.Board.RestoreHooks = hooks;
        // Nothing_Known is left undefined on purpose; the other names in the records below are
        // known kinds, so they are not refused for being unknown.
        foreach (var n in new[] { "Loot_Orb_1_Root", "DailyChestPlinth_Root", "SignBuilding3", "SignBuilding3_Build", "Tree" }) Define(n);
        var inside = new Vector3(global::Zarvo.Korvane.Board.MapGridToWorld(1.5f, 1.5f), 0);
        // The records cover one case each. An orb with no taps left gets 1, and SignBuilding3 is
        // raised to landmark level 1 while SignBuilding3_Build stays at 0. The plinth never
        // reaches object creation. The two trees with a bad position are handed over last, after
        // the good tree that follows them in the list.
        SaveData_Level.CurrentLoadedData = new SaveData_Level
        {
            m_drawnObjectsData = new()
            {
                new() { m_blueprintName = "Loot_Orb_1_Root", m_position = inside },
                new() { m_blueprintName = "DailyChestPlinth_Root", m_position = inside },
                new() { m_blueprintName = "SignBuilding3", m_position = inside },
                new() { m_blueprintName = "SignBuilding3_Build", m_position = inside },
                new() { m_blueprintName = "Nothing_Known", m_position = inside },
                new() { m_blueprintName = "Tree", m_position = new Vector3(900, -900, 0) },
                new() { m_blueprintName = "Tree", m_position = new Vector3(float.NaN, 0, 0) },
                null!,
                new() { m_blueprintName = "Tree", m_position = inside, m_tapsLeft = 4 },
            },
        };
        // Square loads the board, and that is when the records are read.
        var board = Square(3, 3);
        SaveData_Level.CurrentLoadedData = null;

        // Known kinds saved off the board come back on it rather than being lost; unknown kinds cannot be made.
        Assert.Equal(new[] { "Loot_Orb_1_Root:1:0", "SignBuilding3:0:1", "SignBuilding3_Build:0:0", "Tree:4:0", "Tree:0:0", "Tree:0:0" }, hooks.Created);
        Assert.All(board.RestoredObjectRecords, r => Assert.True(board.InWideBounds_WorldSpace(new Vector3(r.m_position.X, r.m_position.Y, 0))));
        // The plinth is left out of this count although it was not created either.
        Assert.Equal(2, board.SkippedSavedRecords);   // the unknown kind and the empty record
        var reports = Reported();
        Assert.Contains(reports, r => r.Contains("\"Nothing_Known\"") && r.Contains("no known kind"));
        // A position far outside and one that is not a number are handled alike: moved back and
        // reported.
        Assert.Equal(2, reports.Count(r => r.Contains("\"Tree\"") && r.Contains("moved back")));
        Assert.Contains(reports, r => r.Contains("empty object record"));
        Assert.True(board.LandMarkSaveHash.SetEquals(new[] { "SignBuilding3", "SignBuilding3_Build" }));
    }

    [Fact]
    public void A_friends_camp_brings_at_most_its_cap_of_objects()
    {
        using var host = HeadlessHost.Start();
        var hooks = new RecordingRestore();
        global::Zarvo.Korvane.Board.RestoreHooks = hooks;
        Define("Tree");
        var inside = new Vector3(global::Zarvo.Korvane.Board.MapGridToWorld(0.5f, 0.5f), 0);
        var level = new SaveData_Level { m_drawnObjectsData = new() };
        // Fifty more than the cap, so the list has to be cut.
        for (int i = 0; i < global::Zarvo.Korvane.Board.k_maxFriendCampObjects + 50; i++) level.m_drawnObjectsData!.Add(new() { m_blueprintName = "Tree", m_position = inside });
        level.m_drawnObjectsData!.Insert(0, new() { m_blueprintName = "Hostile_Kind", m_position = inside });
        var board = NewBoard();
        Assert.True(board.LoadFriendBoard(new VxFriendCamp { map = GridMappingTests.SquareMap(2, 2), level = level }));
        // The unknown kind at the front uses up one place under the cap and creates nothing, so
        // one object fewer than the cap is made.
        Assert.Equal(global::Zarvo.Korvane.Board.k_maxFriendCampObjects - 1, hooks.Created.Count);
        Assert.Contains(Reported(), r => r.Contains("only the first " + global::Zarvo.Korvane.Board.k_maxFriendCampObjects));
    }
}

public sealed class ZoneTests : Board2Test
{
    /// <summary>
    /// Counts the requests to sell but leaves the object in place, so a clear that waits for cells
    /// to empty can only end through its limit on restarts.
    /// </summary>
    private sealed class StubbornSeller : NoBoardZoneHooks
    {
        public int Sold, ThemeChecks;
        public override void TrySell(DrawnObject occupant) => Sold++;   // the object never leaves
        public override void CheckAndKeepThemeMonsterExist(global::Zarvo.Korvane.Board board) => ThemeChecks++;
    }

    [Fact]
    public void A_clear_whose_objects_never_leave_gives_up_after_a_few_tries_and_still_finishes()
    {
        using var host = HeadlessHost.Start();
        var board = Square(3, 3);
        foreach (var c in board.AllCells) c.Zone = c.XIndex < 2 ? 1 : 2;
        var hooks = new StubbornSeller();
        global::Zarvo.Korvane.Board.ZoneHooks = hooks;
        // The object stands in zone 1 although zone 2 is the one named in the call, so it also
        // shows how far the clear reaches.
        var stuck = Thing();
        stuck.m_metaCell = new MetaCell(0, 0, 1, 1);
        board.GetCell(0, 0)!.SetOccupant(stuck);
        board.GetCell(2, 2)!.MakeDead(1);
        bool done = false;
        board.ClearZoneCellForZoneId(2, () => done = true);
        host.StepUntil(() => done, 400, "the clear to finish");

        // With one object in the way there is one request to sell per try, so the count equals the
        // limit.
        Assert.Equal(global::Zarvo.Korvane.Board.k_maxZoneClearRestarts, hooks.Sold);   // zone 1 is in range off backtrack levels
        // After giving up, the clear empties the cell anyway, although the object was never sold.
        Assert.False(board.GetCell(0, 0)!.Occupied);
        Assert.Equal(1, hooks.ThemeChecks);
        Assert.Contains(Reported(), r => r.Contains("gave up waiting"));
        // The callback may come before the dead cell is healed, so two more frames pass first.
        host.Step(2);
        Assert.False(board.GetCell(2, 2)!.Dead);
        AssertListsHold(board, "cleared");
    }

    [Fact]
    public void Uncovering_a_zone_takes_a_step_per_cell_and_never_leaves_input_locked()
    {
        using var host = HeadlessHost.Start();
        var board = Square(5, 4);
        foreach (var c in board.AllCells) c.Zone = 1;
        var row = new LevelData { ZoneId = 1 };
        board.FirstZone_CoverFog(1, true, row);
        Assert.All(board.AllCells, c => Assert.True(c.isFog));
        board.FirstZone_CoverFog(1, true, row);                         // covering twice makes no second cover
        Assert.Single(board.CoverFogsCreated);

        board.FirstZone_CoverFog(1, false, row);
        // Input is locked within the call itself, before any frame has run.
        Assert.True(LockStates.AllObjLocked);
        // The 20 cells lose their fog one after another: some are still covered after 0.5 seconds
        // and none after 1.1, when the lock is gone too.
        host.StepSeconds(0.5);
        Assert.Contains(board.AllCells, c => c.isFog);
        host.StepSeconds(0.6);
        Assert.All(board.AllCells, c => Assert.False(c.isFog));
        Assert.False(LockStates.AllObjLocked);
        Assert.Equal(CompleteZoneStateID.UnlockNext, Game.CurrentLevel!.m_completeZoneStateID);

        // A scene switch in the middle of an uncovering releases the lock.
        foreach (var c in board.AllCells) c.FogCell(true);
        board.FirstZone_CoverFog(1, false, row);
        // Three frames are far too few to finish, so the board is destroyed while the lock is
        // still held.
        host.Step(3);
        SceneNode.Destroy(board.Node);
        host.Step();
        Assert.False(LockStates.AllObjLocked);
    }

    [Fact]
    public void The_squares_of_a_large_map_object_are_listed_without_its_anchor()
    {
        using var host = HeadlessHost.Start();
        var board = Square(6, 6);
        Define("Big", w: 2, h: 2);
        var big = new TiledTile();
        big.StorePropertyFromXML("blueprint", "Big");
        // The same tile is put at two anchors, one where its 2 × 2 fits and one at the right edge.
        board.MapData!.Entities[3][4] = big;
        board.MapData.Entities[5][0] = big;
        // The four squares are listed column by column with the anchor (3, 4) left out, since the
        // caller already has it.
        Assert.Equal(new[] { new IntCoordinate2D(3, 5), new IntCoordinate2D(4, 4), new IntCoordinate2D(4, 5) }, board.Fog_PreLoadCellEntity_GetDependentCellCoords(3, 4));
        // From column 5 a width of 2 would need column 6, which a 6-wide board lacks. The result
        // is then null with a report, not a shortened list.
        Assert.Null(board.Fog_PreLoadCellEntity_GetDependentCellCoords(5, 0));
        Assert.Contains(Reported(), r => r.Contains("extending beyond the board. Obj: Big, at (5, 0)"));
    }
}
