using System.Reflection;
using Korvane.Engine;
using Zarvo.Framework.Services.ABTest;
using Zarvo.Framework.Services.SQLite;
using Zarvo.Korvane.Tests.Objects;

namespace Zarvo.Korvane.Tests.Save.BoardRecords;

/// <summary>The camp's saves fill each object's record of the last save again: they must write what new records write.</summary>
public sealed class RefilledRecordTests : CampInOwnFolderTest
{
    public RefilledRecordTests() : base("korvane-refill-") { }



    // The record's values (the save's own notes beside them, marked not serialised, are no part of it).
    private static readonly FieldInfo[] Fields =
        typeof(SaveData_DrawnObject).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Where(f => !f.IsDefined(typeof(NonSerializedAttribute), false)).ToArray();

    /// <summary>A record with every field away from a new record's value.</summary>
    private static SaveData_DrawnObject Full(ulong id)
    {
        var r = RichRecords.Object(id, exact: true);
        r.m_Format = SaveData_DrawnObject.Format;
        r.m_upgradeExperience = 12;
        r.m_IsEggOnGachaStorage = true;
        r.m_requiresCellPlacement = false;
        r.m_alarmBonusId = "Bonus_1";
        r.m_strength = 1.5f;
        r.m_heightInTiles = 3;
        r.m_isBeingCarried = r.m_wasDeadWhenSaved = true;
        r.m_subRecords["creature"] = "kept in memory";
        r.Definition = new MatchObjectDefinition();
        return r;
    }

    private static string Text(SaveData_DrawnObject r) => r.Export().WriteToJson();

    /// <summary>Field by field: the same values, and nested records equal in content but not shared.</summary>
    private static void AssertSameFields(SaveData_DrawnObject expected, SaveData_DrawnObject actual, SaveData_DrawnObject source)
    {
        foreach (var f in Fields)
        {
            object? e = f.GetValue(expected), a = f.GetValue(actual), s = f.GetValue(source);
            switch (a)
            {
                case ISyncObject nested:
                    Assert.True(e is ISyncObject, f.Name);
                    Assert.False(ReferenceEquals(nested, s), f.Name + " is shared with the source");
                    Assert.Equal(((ISyncObject)e!).Export().WriteToJson(), nested.Export().WriteToJson());
                    break;
                case SaveData_LootBundle bundle:
                    Assert.True(e is SaveData_LootBundle, f.Name);
                    Assert.False(ReferenceEquals(bundle, s), f.Name + " is shared with the source");
                    Assert.Equal(LootBundleRecord.Export((SaveData_LootBundle)e!).WriteToJson(), LootBundleRecord.Export(bundle).WriteToJson());
                    break;
                case Dictionary<string, object?> map:
                    Assert.False(ReferenceEquals(map, s), f.Name + " is shared with the source");
                    Assert.Equal(((Dictionary<string, object?>?)e)?.ToList() ?? [], map.ToList());
                    break;
                default:
                    if (e is Dictionary<string, object?> { Count: 0 }) Assert.Null(a);   // a map made on first use
                    else Assert.True(Equals(e, a), $"{f.Name}: {e} against {a}");
                    break;
            }
        }
    }

    [Fact]
    public void A_refill_gives_what_a_clone_or_a_new_record_gives_in_every_field()
    {
        var fresh = new SaveData_DrawnObject();
        var full = Full(77);
        // The fixture is only as strong as its values: every field must differ from a new record's.
        var same = Fields.Where(f => Equals(f.GetValue(full), f.GetValue(fresh))).Select(f => f.Name).ToList();
        Assert.Empty(same);

        var target = Full(5);
        target.m_position = new System.Numerics.Vector3(9, 9, 9);
        AssertSameFields(full.Clone(), target.Refill(full), full);
        Assert.Equal(Text(full.Clone()), Text(target));
        AssertSameFields(fresh, target.Refill(), fresh);
        Assert.Equal(Text(fresh), Text(target));

        // A refill whose caller sets the loot itself leaves it out, and copies every other value all the same.
        var noLoot = full.Clone();
        noLoot.m_customLootData = null;
        target = Full(6);
        AssertSameFields(noLoot, target.Refill(full, leaveLoot: true), full);
        Assert.Null(target.m_customLootData);
    }

    [Fact]
    public void A_creature_record_refilled_again_and_again_shares_nothing_with_its_sources_or_a_clone()
    {
        static SaveData_DrawnObject Creature(ulong id, string name, int work)
        {
            var r = new SaveData_DrawnObject { m_guid = id, m_blueprintName = "Tinkerpaw_1", m_exists_monsterData = true };
            r.m_monsterData = new SaveData_Monster { m_name = name, m_workCapacityLeft = work, m_fitState = "Fitted", m_homeLevelID = "Level_Home", m_currentLevelID = "Level_Start_3" };
            return r;
        }
        var first = Creature(1, "Pip", 4);
        var second = Creature(2, "Moss", 9);
        var target = new SaveData_DrawnObject();
        // Creature, then no creature, then a creature again: each refill is what a clone of its source is.
        foreach (var source in new[] { first, new SaveData_DrawnObject(), second, first })
        {
            target.Refill(source);
            AssertSameFields(source.Clone(), target, source);
        }
        first.m_monsterData!.m_name = "Changed";
        Assert.Equal("Pip", target.m_monsterData!.m_name);

        // A clone of a record that holds no creature now keeps nothing of the record's: refilling one leaves the other.
        target.Refill(new SaveData_DrawnObject());
        var clone = target.Clone();
        target.Refill(second);
        clone.Refill(Creature(3, "Fern", 1));
        Assert.Equal("Moss", target.m_monsterData!.m_name);
        Assert.Equal(9, target.m_monsterData.m_workCapacityLeft);
        Assert.Equal("Fern", clone.m_monsterData!.m_name);
    }

    /// <summary>The objects' part of the stored camp, one text per record.</summary>
    private static List<string> StoredObjects()
    {
        var stored = VxSaveLoad.LoadLevelData(AlternateGardenABTest.GardenName());
        Assert.NotNull(stored);
        return stored!.m_drawnObjectsData!.Select(Text).ToList();
    }

    [Fact]
    public void Saves_that_refill_write_the_objects_as_new_records_do_across_changes_and_a_reload()
    {
        using var host = StartCampWithChainStarts(out var board, out var kinds);

        void SaveAndCompare()
        {
            var expected = CampRecord.Capture(board).Objects.Select(Text).ToList();
            Assert.True(CampSave.Save(board));
            Assert.Equal(expected, StoredObjects());
        }

        SaveAndCompare();
        // Objects come and go, move and change between saves.
        var objects = DrawnObject.GetSaveList();
        objects[0].DestroyDrawnObject();
        objects[1].m_tapsLeft += 3;
        objects[2].SetRootPosition(objects[2].X + 0.5f, objects[2].Y, objects[2].Z);
        var added = DrawnObject.CreateInFreeCell(kinds[^1])!;
        added.MainInitialization();
        added.CustomLootBundle.AddLoot(kinds[0]);
        host.Step(2);
        SaveAndCompare();
        // The kept loot record grows with its bundle.
        added.CustomLootBundle.AddLoot(kinds[0]);
        added.CustomLootBundle.AddLoot(kinds[^1]);
        host.Step(2);
        SaveAndCompare();

        // Built again from the store, every object refills from the record it was loaded from.
        var saved = CampSave.Load();
        Assert.NotNull(saved);
        SceneNode.DestroyImmediate(board.Node);
        DrawnObject.ResetForTests();
        host.Step(1);
        LoadCampContent();
        CampSave.ForgetCarriedRecord();
        board = CampStartup.BuildBoard(saved);
        host.Step(2);
        Assert.All(DrawnObject.GetSaveList(), o => Assert.True(o.LoadedFromSave));
        SaveAndCompare();
        // An object holding loot is built on every save, from the record it was loaded from: its refill copies none of
        // what it sets again itself, so gathering the records again makes no garbage.
        Assert.Contains(DrawnObject.GetSaveList(), o => o.HasCustomLoot);
        var records = new List<SaveData_DrawnObject>();
        DrawnObject.GetSaveDataForAllDrawnObjects(records);
        DrawnObject.GetSaveDataForAllDrawnObjects(records);
        long before = GC.GetAllocatedBytesForCurrentThread();
        DrawnObject.GetSaveDataForAllDrawnObjects(records);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        DrawnObject.GetSaveList()[0].m_tapsLeft += 1;
        SaveAndCompare();
    }
}
