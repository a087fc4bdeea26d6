using Korvane.Engine;
using Zarvo.Framework.Services.ABTest;
using Zarvo.Korvane.Tests.Objects;

namespace Zarvo.Korvane.Tests.Save.BoardRecords;

/// <summary>
/// The camp's saves build only what changed, so every way of changing the camp must reach the next save: made right
/// after a save, with no frame between, each change is in what the save writes (the same as a full build of the camp
/// now gives) and in the store opened again from its file, as after a kill. A save with nothing run since the last one
/// leaves the camp's row unbuilt and unwritten.
/// </summary>
public sealed class CampChangeTests : CampInOwnFolderTest
{
    public CampChangeTests() : base("korvane-camp-change-") { }

    private static string Text(SaveData_DrawnObject r) => r.Export().WriteToJson();

    private static string Garden => AlternateGardenABTest.GardenName();

    /// <summary>The stored camp's objects, one text per record, sorted.</summary>
    private static List<string> StoredObjects()
    {
        var stored = VxSaveLoad.LoadLevelData(Garden);
        Assert.NotNull(stored);
        return stored!.m_drawnObjectsData!.Select(Text).Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>The camp's objects as new records of them now give them, one text per record, sorted.</summary>
    private static List<string> BuiltObjects() =>
        DrawnObject.GetSaveList().Select(o => Text(o.BuildSaveRecord())).Order(StringComparer.Ordinal).ToList();

    /// <summary>The same texts; where they differ, the first pair that does, so the failure shows the value.</summary>
    private static void AssertSameTexts(List<string> expected, List<string> actual)
    {
        for (int i = 0; i < Math.Min(expected.Count, actual.Count); i++) Assert.Equal(expected[i], actual[i]);
        Assert.Equal(expected.Count, actual.Count);
    }

    private static (bool Saved, List<(string File, bool Written)> Log) SaveLogged(Zarvo.Korvane.Board board)
    {
        var store = (VxSyncManagerSQLite)VxSyncManager.Instance!;
        var log = store.SaveLog = new List<(string File, bool Written)>();
        bool saved = CampSave.Save(board);
        store.SaveLog = null;
        return (saved, log);
    }

    public static TheoryData<string> Changes => new()
    {
        "moved", "taps", "harvest charges", "level harvest charges", "strength",
        "label", "hit points", "vending level", "vending experience", "landmark level", "landmark flag",
        "claim time", "chest time", "upgrade experience", "goal loot", "original initialised", "high probability",
        "unlock area", "recharge timer ran", "given loot", "picked up", "destroyed",
        "created", "alarm bonus added", "alarm bonus taken off", "alarm bonus restarted",
    };

    // A timed alarm bonus put on an object, carrying a clock of its own.
    private static Component_AlarmBonus AddAlarmBonus(DrawnObject o)
    {
        var bonus = o.Node.AddComponent<Component_AlarmBonus>();
        bonus.Init(new VxAlarmClock { id = "alarm_bonus_1", timeout = 1800 });
        return bonus;
    }

    /// <summary>What a change needs on its object before the first save (a bonus to take off or restart).</summary>
    private static void Prepare(string change, DrawnObject o)
    {
        if (change is "alarm bonus taken off" or "alarm bonus restarted") AddAlarmBonus(o);
    }

    /// <summary>An object whose saved text shows the change (a value a kind does not use is not written for it).</summary>
    private static DrawnObject Target(string change) => DrawnObject.GetSaveList().Last(o =>
        o is not Monster && !o.IsTemporary && o.Definition is { } def && change switch
        {
            "taps" => def.NumTaps.Max > 0 && o.m_tapsLeft > 0,
            "recharge timer ran" => def.NumTaps.Max > 0 && def.TapBehavior is { RechargesTaps: true },
            "harvest charges" => def.HarvestIsExhaustible,
            _ => true,
        });

    private static void Change(string change, DrawnObject o, string otherKind)
    {
        switch (change)
        {
            case "moved" when o.m_metaCell is { HasCell: true } meta:
                // An object on the cells saves its cell: it moves to a free one.
                var free = Globals.FindFreeMetaCellNear(DrawnObject.CurrentBoard!, meta.Center + new System.Numerics.Vector2(3, 3), o.WidthInTiles, o.HeightInTiles, true)!;
                o.SetRootPosition(free.Center);
                o.OccupyMetaCell(free);
                break;
            case "moved": o.SetRootPosition(o.X + 0.5f, o.Y, o.Z); break;
            // A value the reader keeps in range (taps at most the starting taps) changes within it.
            case "taps": o.m_tapsLeft -= 1; break;
            case "harvest charges": o.m_harvestChargesLeft += 2; break;
            case "level harvest charges": o.m_LevelHarvestChargesLeft += 1; break;
            case "strength": o.m_strength = 7; break;
            case "label": o.LabelText = "Script/Changed"; break;
            case "hit points": o.HP += 5; break;
            case "vending level": o.m_VendingMachineLevel += 1; break;
            case "vending experience": o.m_VendingMachineExperience += 9; break;
            case "landmark level": o.m_landMarkLevel += 1; break;
            case "landmark flag": o.IsLandmarkBuilding = !o.IsLandmarkBuilding; o.m_lastCliamRewardTime = 1234; break;
            case "claim time": o.IsLandmarkBuilding = true; o.m_lastCliamRewardTime += 77; break;
            case "chest time": o.m_landMarkChestTime += 99; break;
            case "upgrade experience": o.m_upgradeExperience += 11; break;
            case "goal loot": o.IsGoalCustomLoot = !o.IsGoalCustomLoot; break;
            case "original initialised": o.isOriginalObjectInitialized = !o.isOriginalObjectInitialized; break;
            case "high probability": o.IsHighProbability = !o.IsHighProbability; break;
            case "unlock area": o.UnlockFormArea = FogGroupID.NONE + 1; break;
            case "recharge timer ran": (o.m_tapRechargeTimer ??= new Timer(60f)).Update(2.5f); break;
            case "given loot": o.CustomLootBundle.AddLoot(otherKind); break;
            case "picked up": o.SetMatchState(MatchStateID.BeingCarried); break;
            case "destroyed": o.DestroyDrawnObject(); break;
            case "created": DrawnObject.CreateInFreeCell(otherKind)!.MainInitialization(); break;
            // Components added to or taken off the object's node after the save, and one's saved value changed.
            case "alarm bonus added": AddAlarmBonus(o); break;
            case "alarm bonus taken off": SceneNode.DestroyImmediate(o.Node.GetComponent<Component_AlarmBonus>()); break;
            case "alarm bonus restarted": o.Node.GetComponent<Component_AlarmBonus>()!.startingTime += TimeSpan.TicksPerMinute; break;
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_right_after_a_save_is_in_the_next_save_and_in_the_store_reopened_from_its_file(string change)
    {
        using var host = StartCampWithChainStarts(out var board, out var kinds, chains: 6);
        Prepare(change, Target(change));
        Assert.True(CampSave.Save(board));

        // Nothing ran since: the camp's row is not even built.
        var (quietSaved, quietLog) = SaveLogged(board);
        Assert.True(quietSaved);
        Assert.DoesNotContain(quietLog, l => l.File == Garden);
        var before = StoredObjects();

        var target = Target(change);
        Change(change, target, kinds[^1]);
        var (saved, log) = SaveLogged(board);
        Assert.True(saved);
        var built = BuiltObjects();
        Assert.NotEqual(before, built);                   // the change shows in the camp's text
        Assert.Contains((Garden, true), log);
        AssertSameTexts(built, StoredObjects());

        // As after a kill: the store closed without its quit path and opened again from the file.
        CloseSaveStore();
        OpenSaveStore(dir);
        AssertSameTexts(built, StoredObjects());
    }

    public static TheoryData<string> CreatureChanges => new() { "renamed", "work spent", "fit state", "moved" };

    [Theory]
    [MemberData(nameof(CreatureChanges))]
    public void A_creature_changed_right_after_a_save_is_in_the_next_save_and_in_the_store_reopened_from_its_file(string change)
    {
        using var host = StartWithRepoContent();
        OpenSaveStore(dir);
        var (board, kind) = Restore.CreatureRestoreTests.HatchOne(host);
        OwnedMonsterManager.RegisterEssential();
        Assert.True(CampSave.Save(board));
        var (_, quietLog) = SaveLogged(board);
        Assert.DoesNotContain(quietLog, l => l.File == VxSaveLoad.MONSTERS);

        var creature = Monster.Monsters.First(m => m.KindName == kind);
        var before = Text(VxSaveLoad.LoadMonsters()!.OwnedMonsters[creature.m_guid]);
        switch (change)
        {
            case "renamed": creature.FirstName = "Renamed"; break;
            case "work spent": creature.m_workCapacityLeft -= 1; break;
            case "fit state": creature.MonsterFitState = creature.MonsterFitState == MonsterFitStateID.Fitted ? MonsterFitStateID.None : MonsterFitStateID.Fitted; break;
            case "moved": creature.SetRootPosition(creature.X + 0.75f, creature.Y, creature.Z); break;
        }
        var (saved, log) = SaveLogged(board);
        Assert.True(saved);
        Assert.Contains((VxSaveLoad.MONSTERS, true), log);
        var expected = Text(creature.BuildSaveRecord());
        Assert.NotEqual(before, expected);
        Assert.Equal(expected, Text(VxSaveLoad.LoadMonsters()!.OwnedMonsters[creature.m_guid]));

        CloseSaveStore();
        OpenSaveStore(dir);
        Assert.Equal(expected, Text(VxSaveLoad.LoadMonsters()!.OwnedMonsters[creature.m_guid]));
    }
}
