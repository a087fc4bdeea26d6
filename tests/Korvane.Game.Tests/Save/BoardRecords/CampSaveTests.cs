/*
 * These tests save a built camp and restore it, going through JSON text or through single object
 * records, with no save store involved. The round trip exports the board and its objects to text,
 * tears the scene down, parses the text into a level held in a static field, and lets the camp
 * builder read it from there. The other tests hand one record straight to an object, to check
 * which loot wins and which component data is kept. Each test loads the content and builds the
 * board before it makes objects.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Board;
using Zarvo.Korvane.Tests.Objects;

namespace Zarvo.Korvane.Tests.Save.BoardRecords;

/// <summary>The home camp saved to key trees and built again from them.</summary>
public sealed class CampSaveTests : CampTest
{
    /// <summary>
    /// Gives one line per object in the save list: kind, position to two decimals, taps left and a
    /// loot mark. The lines are sorted, so two boards compare equal whatever order their objects
    /// were made in. GUIDs are not in it and need a check of their own.
    /// </summary>
    private static List<string> Picture() =>
        DrawnObject.GetSaveList().Select(o => o.KindName + "@" + o.X.ToString("F2") + "," + o.Y.ToString("F2") + ":" + o.m_tapsLeft + (o.HasCustomLoot ? "+loot" : "")).Order().ToList();

    [Fact]
    public void A_camp_with_every_starter_kind_saves_to_key_trees_and_restores_to_an_equal_board()
    {
        using var host = StartWithRepoContent();
        LoadCampContent();
        var board = BuildCampBoard();
        host.Step(2);
        foreach (var chain in DiscoveryChain.Chains.Values)
        {
            var obj = DrawnObject.CreateInFreeCell(chain.Members.First().BlueprintName);
            Assert.NotNull(obj);
            obj!.MainInitialization();
        }
        // A second object of the first chain's kind gets loot of its own, so one object differs
        // from its kind's plain form and the loot has to travel through the save.
        var chest = DrawnObject.CreateInFreeCell(DiscoveryChain.Chains.Values.First().Members.First().BlueprintName)!;
        chest.MainInitialization();
        chest.CustomLootBundle.AddLoot(DiscoveryChain.Chains.Values.Last().Members.First().BlueprintName);
        host.Step(2);

        // Everything to compare with is taken as text or plain values here, because the objects
        // are destroyed below.
        var before = Picture();
        var boardTree = board.GetSaveDataObject().Export().WriteToJson();
        var objectTrees = DrawnObject.GetSaveDataForAllDrawnObjects().Select(r => r.Export().WriteToJson()).ToList();
        var ids = DrawnObject.GetSaveList().Select(o => o.GUID).Order().ToList();
        Assert.True(objectTrees.Count > DiscoveryChain.Chains.Count);

        // The old board and objects go before the rebuild, so whatever stands on the second board
        // can only have come from the parsed text or the builder.
        SceneNode.DestroyImmediate(board.Node);
        DrawnObject.ResetForTests();
        host.Step(1);
        LoadCampContent();
        var level = new SaveData_Level { m_drawnObjectsData = new() };
        Assert.True(VxSyncObject.TryParse(boardTree, out var bt));
        level.m_boardData = new SaveData_Board(bt);
        foreach (var json in objectTrees)
        {
            Assert.True(VxSyncObject.TryParse(json, out var t));
            level.m_drawnObjectsData!.Add(new SaveData_DrawnObject(t));
        }
        // BuildCampBoard takes no argument for the level: the saved data reaches it through this
        // static field. It is cleared straight after, so that no later build restores from it.
        SaveData_Level.CurrentLoadedData = level;
        var again = BuildCampBoard();
        SaveData_Level.CurrentLoadedData = null;
        host.Step(2);

        // Guards the comparison below: without a loot object in the first picture, equal pictures
        // would say nothing about loot.
        Assert.Contains(before, p => p.Contains("+loot"));
        Assert.All(DrawnObject.GetSaveList(), o => Assert.True(o.LoadedFromSave, o + " was not restored from the save"));
        Assert.Equal(before, Picture());
        Assert.Equal(ids, DrawnObject.GetSaveList().Select(o => o.GUID).Order().ToList());
        Assert.Equal(boardTree, again.GetSaveDataObject().Export().WriteToJson());
        foreach (var o in DrawnObject.GetSaveList().Where(o => o.RequiresCellPlacement))
            Assert.True(o.m_metaCell is { } m && m.IsFullyOccupiedBy(o, true), o + " is not on its cells");
    }

    [Fact]
    public void A_saved_loot_bundle_wins_over_the_one_an_object_was_created_with()
    {
        using var host = StartWithRepoContent();
        LoadCampContent();
        BuildCampBoard();
        host.Step(2);
        var kinds = DiscoveryChain.Chains.Values.Select(c => c.Members.First().BlueprintName).ToList();
        var obj = DrawnObject.Create(kinds[0])!;
        obj.CustomLootBundle.AddLoot(kinds[1]);
        // Three different kinds keep the outcomes apart: the object holds kinds[1] and the record
        // kinds[2]. Only kinds[2] may remain, so a merge of the two would fail as well.
        var record = new SaveData_DrawnObject { m_blueprintName = kinds[0], m_guid = 77, m_customLootBundle = new SaveData_LootBundle { m_blueprintLoot = new() { kinds[2] } } };

        obj.InitFromSaveData(record);

        Assert.Equal(new[] { kinds[2] }, obj.CustomLootBundle.GetSaveDataObject().m_blueprintLoot);
    }

    [Fact]
    public void Component_records_the_object_does_not_model_yet_are_kept_and_written_back_and_missing_ones_destroy_nothing()
    {
        using var host = StartWithRepoContent();
        LoadCampContent();
        var board = BuildCampBoard();
        host.Step(2);
        // The two records below take the first and the last free cell, so that they don't compete
        // for one place.
        var free = board.EmptyLivingCells.Select(c => new Vector3(c.Center, 0)).ToList();
        var kind = DiscoveryChain.Chains.Values.First().Members.First().BlueprintName;
        var record = new SaveData_DrawnObject
        {
            m_blueprintName = kind, m_guid = 9_000_000_001UL, m_position = free[0], m_onTapCostPaid = true, m_zone = 3, m_VendingMachineLevel = 2,
            m_exists_monsterData = true, m_monsterData = new SaveData_Monster { m_name = "Pim" },
            m_exists_enemyNexus = true, m_enemyNexus = new SaveData_EnemyNexus { m_enemyBlueprintName = "Grub" },
            m_exists_constructible = true, m_constructibleData = new SaveData_Constructible { m_targetBlueprintName = "Hut" },
        };
        var obj = DrawnObject.LoadFromSave_Entity(record, false, false, false)!;
        var saved = obj.GetSaveDataObject();
        Assert.Equal(("Pim", "Grub", "Hut"), (saved.m_monsterData!.m_name, saved.m_enemyNexus!.m_enemyBlueprintName, saved.m_constructibleData!.m_targetBlueprintName));
        Assert.Equal((true, 3, 2, 9_000_000_001UL), (saved.m_onTapCostPaid, saved.m_zone, saved.m_VendingMachineLevel, saved.m_guid));

        // This record sets no component flag at all. Loading it must still give a live object that
        // can be found by its GUID.
        var bare = DrawnObject.LoadFromSave_Entity(new SaveData_DrawnObject { m_blueprintName = kind, m_guid = 9_000_000_002UL, m_position = free[^1] }, false, false, false);
        Assert.NotNull(bare);
        Assert.False(bare!.IsDestroyed);
        Assert.Same(bare, DrawnObject.TryGetFromGuidMap(9_000_000_002UL));
    }
}
