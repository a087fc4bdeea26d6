/*
 * Checks the records that OwnedMonsterManager keeps of camp creatures, apart from the level files.
 * Init installs the record set, UpdateMonsterData brings it in line with a live creature, and
 * UnSummon or a wiped level takes copies out of it. The later tests go the other way and rebuild
 * live creatures from records with DrawnObject.LoadFromSaveRecord, including what they carry and
 * where they sleep. Where a test needs owned records, Init runs after the world is started and
 * before creatures are placed or summoned.
 */
using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Creatures;

/// <summary>Camp creatures kept in their own file across levels, summoning, and restoring creatures from records.</summary>
public sealed class OwnedCreatureTests : HomeTest
{
    /// <summary>
    /// Builds the smallest record the tests need. A creature is at home when home and current are
    /// the same level. The exists flag and the carried object are set together, and the carried
    /// object's id is the creature's plus 1000, so record 3 carries 1003.
    /// </summary>
    private static SaveData_DrawnObject Record(ulong id, string kind, string home, string current, bool carrying = false) => new()
    {
        m_guid = id,
        m_blueprintName = kind,
        m_exists_monsterData = true,
        m_monsterData = new SaveData_Monster
        {
            m_homeLevelID = home,
            m_currentLevelID = current,
            m_exists_carryObject = carrying,
            m_carryObject = carrying ? new SaveData_DrawnObject { m_guid = id + 1000, m_blueprintName = "Dreamflower_1" } : null,
        },
    };

    /// <summary>
    /// Records are keyed by their own m_guid, so the ids in one call must differ. The order of the
    /// arguments is the order the summon search walks through.
    /// </summary>
    private static SaveData_OwnedMonsters Owned(params SaveData_DrawnObject[] records)
    {
        var data = new SaveData_OwnedMonsters();
        foreach (var r in records) data.OwnedMonsters.Add(r.m_guid, r);
        return data;
    }

    /// <summary>
    /// Counting before Init gives 0 instead of failing, and the essential entry is null, so there
    /// is nothing to write. After Init(null) the same registration yields an object: the entry is
    /// looked up at each request, not fixed when RegisterEssential runs.
    /// </summary>
    [Fact]
    public void Nothing_is_counted_or_written_before_the_record_is_installed_and_a_new_player_starts_empty()
    {
        Assert.Equal(0, OwnedMonsterManager.GetOwnedMonstersCount());
        OwnedMonsterManager.RegisterEssential();
        Assert.Null(VxSaveLoad.GetEssentialSaveObjects()[VxSaveLoad.MONSTERS]);
        OwnedMonsterManager.Init(null);
        Assert.Equal(0, OwnedMonsterManager.GetOwnedMonstersCount());
        Assert.NotNull(VxSaveLoad.GetEssentialSaveObjects()[VxSaveLoad.MONSTERS]);
    }

    /// <summary>
    /// A creature must be in one of the two stores. In both, it would be loaded twice; in neither,
    /// it would be lost. The test therefore checks each creature against the owned records and
    /// against the level's save list.
    /// </summary>
    [Fact]
    public void A_camp_creature_is_kept_with_the_owned_creatures_and_one_hatched_away_in_its_level_file()
    {
        StartHomes();
        OwnedMonsterManager.Init(null);
        var camp = Creature(0, 1);
        Assert.Single(OwnedMonsterManager.GetMonstersWithCurrentLevel(Monster.CurrentLevelID), r => r.m_guid == camp.m_guid);
        Assert.DoesNotContain(DrawnObject.GetSaveList(), o => ReferenceEquals(o, camp));

        var wild = Creature(1, 1);
        wild.m_homeLevelID = "";
        OwnedMonsterManager.UpdateMonsterData(wild);
        Assert.DoesNotContain(OwnedMonsterManager.GetSaveData()!.OwnedMonsters.Keys, id => id == wild.m_guid);
        Assert.Contains(DrawnObject.GetSaveList(), o => ReferenceEquals(o, wild));
    }

    [Fact]
    public void A_summon_takes_an_at_home_creature_of_the_type_searching_on_from_a_random_place_then_from_the_start()
    {
        StartHomes();
        // Only the record at place 0 is a harvester at home; the others are away, carrying or of no known kind.
        OwnedMonsterManager.Init(Owned(
            Record(1, "Mossback_1", "Level_Home", "Level_Home"),
            Record(2, "Mossback_1", "Level_Home", "Level_Away"),
            Record(3, "Mossback_1", "Level_Home", "Level_Home", carrying: true),
            Record(4, "No_Such_Creature", "Level_Home", "Level_Home"),
            Record(5, "Mossback_2", "Level_Home", "Level_Away")));
        // The seed moves the starting place, and record 1 has to be found from any of them.
        // Starting at place 2, the search passes record 3 (carrying), 4 (unknown kind) and 5
        // (away), then wraps round to place 0.
        for (int seed = 0; seed < 12; seed++)
        {
            Globals.Seed(seed);
            Assert.Equal(1ul, OwnedMonsterManager.GetMonsterOfTypeFromHomeArea(MonsterTypeID.Harvester, false)!.m_guid);
            Assert.Equal(1ul, OwnedMonsterManager.GetMonsterOfTypeFromHomeArea(MonsterTypeID.RANDOM, false)!.m_guid);
        }
        // No record is a defender, so the search goes round once and returns null.
        Assert.Null(OwnedMonsterManager.GetMonsterOfTypeFromHomeArea(MonsterTypeID.Defender, false));
        // Passing true also admits creatures that carry something, so record 3 joins record 1.
        // Forty seeds give both a chance to come up; 2 and 5 stay out for being away, 4 for its
        // kind.
        var found = Enumerable.Range(0, 40).Select(s => { Globals.Seed(s); return OwnedMonsterManager.GetMonsterOfTypeFromHomeArea(MonsterTypeID.RANDOM, true)!.m_guid; }).ToHashSet();
        Assert.Equal(new HashSet<ulong> { 1, 3 }, found);
    }

    /// <summary>
    /// A copy is a creature whose home is not the level it is in. Three records plus the live copy
    /// make 4, and sending it back returns the count to 3. Wiping Level_Away then drops record 2, a
    /// copy there, but keeps record 3, whose home is that level.
    /// </summary>
    [Fact]
    public void A_summoned_copy_leaves_the_owned_records_when_sent_back_and_copies_of_a_wiped_level_are_dropped()
    {
        StartHomes();
        OwnedMonsterManager.Init(Owned(Record(1, "Mossback_1", "Level_Home", "Level_Home"), Record(2, "Mossback_1", "Level_Home", "Level_Away"),
            Record(3, "Mossback_1", "Level_Away", "Level_Away")));
        var copy = Creature(0, 1);
        copy.m_homeLevelID = "Level_Other";
        OwnedMonsterManager.UpdateMonsterData(copy);
        Assert.Equal(4, OwnedMonsterManager.GetOwnedMonstersCount());
        // Read before UnSummon, because the puff must appear where the copy stood and the copy may
        // no longer be usable afterwards.
        var at = copy.Node.Position;
        OwnedMonsterManager.UnSummon(copy);
        var puff = global::Korvane.Engine.Scenes.FindRoot(CreatureEffects.UnSummon);
        Assert.NotNull(puff);                                              // the going-home puff where the copy stood
        Assert.Equal(at, puff!.Position);
        // Sending a copy back takes time, so the count is read after sixty steps and not straight
        // after the call.
        Host.Step(60);
        Assert.Equal(3, OwnedMonsterManager.GetOwnedMonstersCount());

        VxSaveLoad.ClearLevelData("Level_Away", false);
        Assert.Equal(new ulong[] { 1, 3 }, OwnedMonsterManager.GetSaveData()!.OwnedMonsters.Keys.Order());
        // A copy still standing in the wiped level is not written back before the scene changes.
        var standing = Creature(1, 1);
        standing.m_currentLevelID = "Level_Away";
        OwnedMonsterManager.UpdateMonsterData(standing);
        Assert.Equal(2, OwnedMonsterManager.GetOwnedMonstersCount());
    }

    /// <summary>
    /// Summoning makes a second creature and leaves the camp's own record alone: the copy gets a
    /// new id, keeps Level_Home as its home and has Level_Away as its current level. That gives two
    /// records during the visit and just 41 once it is over.
    /// </summary>
    [Fact]
    public void A_camp_creature_summoned_into_a_level_and_sent_back_stays_owned_at_home()
    {
        Host = StartWithRepoContent();
        BuildCamp(home: false);
        // This test builds an away level itself instead of calling StartHomes, so definitions and
        // templates are loaded here. They must be in place before the summon turns a record into a
        // creature.
        ProjectileDefinition.LoadProjectileDefinitions();
        MonsterDefinition.LoadAllMonsterDefinitions();
        ObjectTemplates.EnsureRegistered();
        Host.Step();
        var original = Record(41, "Mossback_1", "Level_Home", "Level_Home");
        original.m_position = new System.Numerics.Vector3(1, 1, 0);
        OwnedMonsterManager.Init(Owned(original));
        Globals.Seed(3);
        var found = OwnedMonsterManager.GetMonsterOfTypeFromHomeArea(MonsterTypeID.RANDOM, false)!;
        var portal = Place("Dreamflower_1", 0, 0);
        CustomCalls.CreateSummonedCreature(portal, found, isBackupSummon: false);
        var copy = Monster.Monsters.Single();
        Assert.NotEqual(41ul, copy.m_guid);
        Assert.Equal(("Level_Home", "Level_Away", true), (copy.m_homeLevelID, copy.m_currentLevelID, copy.Summoned));
        Assert.Equal(2, OwnedMonsterManager.GetOwnedMonstersCount());
        Assert.DoesNotContain(OwnedMonsterManager.GetMonstersWithCurrentLevel("Level_Home"), r => r.m_guid == copy.m_guid);

        OwnedMonsterManager.UnSummon(copy);
        Host.Step(60);
        Assert.Equal(new ulong[] { 41 }, OwnedMonsterManager.GetMonstersWithCurrentLevel("Level_Home").Select(r => r.m_guid));
        Assert.Equal(1, OwnedMonsterManager.GetOwnedMonstersCount());
    }

    /// <summary>
    /// Restoring a sleeper relies on order. The home loads first and notes which ids sleep in it;
    /// each creature then looks itself up as it loads. The three ids cover a creature with full
    /// hands, an ordinary sleeper and one whose home cannot be found.
    /// </summary>
    [Fact]
    public void A_creature_restored_carrying_something_keeps_it_and_no_sleep_and_one_whose_home_is_gone_stays_out_kept()
    {
        StartHomes();
        var home = Home(0);
        home.InitFromSaveData(new SaveData_MonsterHome { m_sleeperGuids = new List<ulong> { 501, 502, 503 } });
        var carrying = Record(501, "Mossback_1", "Level_Home", "Level_Home", carrying: true);
        carrying.m_position = new System.Numerics.Vector3(At(1, 1).LeftCenterPoint, 0);
        var m = (Monster)DrawnObject.LoadFromSaveRecord(carrying, false, false, false)!;
        // Carrying wins over sleeping: the creature goes to put its load down, is not added to the
        // home's sleepers, and its pending entry is removed so that nothing puts it to bed later.
        Assert.Equal(MonsterStateID.DropItem, m.MonsterState);
        Assert.NotNull(m.m_carryObject);
        Assert.False(Has(home.Sleepers, m));
        Assert.False(Monster.LoadingSleeperToHomeGuidMap.ContainsKey(501));

        var sleeper = (Monster)DrawnObject.LoadFromSaveRecord(Record(502, "Mossback_1", "Level_Home", "Level_Home"), false, false, false)!;
        Assert.True(sleeper.InHomeSleep);
        Assert.Same(home, sleeper.HomeCurrentlyInside);

        // Overwrites the entry the home made for 503 with an id no object has. The creature must
        // then stay in the world, idle and active, with the loss reported.
        Monster.LoadingSleeperToHomeGuidMap[503] = 987654;   // a home that did not come back
        var homeless = (Monster)DrawnObject.LoadFromSaveRecord(Record(503, "Mossback_1", "Level_Home", "Level_Home"), false, false, false)!;
        Assert.False(homeless.IsDestroyed);
        Assert.Equal(MonsterStateID.Idle, homeless.MonsterState);
        Assert.True(Has(Monster.ActiveMonsters, homeless));
        Assert.Contains(Reported(), r => r.StartsWith("A saved creature's home is gone: Mossback_1"));
    }

    /// <summary>
    /// Takes the carried list through both save formats, JSON text and then binary, before a
    /// creature is rebuilt from the JSON copy. The kinds are compared in order, including the
    /// repeated one, so a format that merged equal items would fail.
    /// </summary>
    [Fact]
    public void A_triple_harvest_carried_at_saving_comes_back_in_the_creatures_hands()
    {
        StartHomes();
        var m = Creature(0, 1);
        m.CarryAndDropList(new List<DrawnObject> { Loose("Dreamflower_1"), Loose("Dreamflower_1"), Loose("Dreamflower_2") });
        var record = m.BuildSaveRecord();
        var text = record.Export().WriteToJson();
        Assert.True(VxSyncObject.TryParse(text, out var tree));
        var read = new SaveData_DrawnObject(tree);
        Assert.Equal(new[] { "Dreamflower_1", "Dreamflower_1", "Dreamflower_2" }, read.m_monsterData!.m_carryObjectList!.Select(o => o.m_blueprintName));
        var stream = new MemoryStream();
        using (var w = new VxBinaryWriter(stream)) read.m_monsterData.Write(w);
        var again = new SaveData_Monster(new VxBinaryReader(stream.ToArray()));
        Assert.Equal(3, again.m_carryObjectList!.Count);

        // The first creature is removed, and the record gets a new id and another tile, so the
        // restored one cannot clash with it. Its three objects must therefore come from the
        // record.
        m.DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
        read.m_guid = 7777;
        read.m_position = new System.Numerics.Vector3(At(2, 1).LeftCenterPoint, 0);
        var back = (Monster)DrawnObject.LoadFromSaveRecord(read, false, false, false)!;
        Assert.Equal(3, back.m_carryObjectList.Count);
        Assert.Equal(MonsterStateID.DropItem, back.MonsterState);
    }
}
