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

    /// <summary>The stored camp's objects, one text per record, in their stored order.</summary>
    private static List<string> StoredObjects()
    {
        var stored = VxSaveLoad.LoadLevelData(Garden);
        Assert.NotNull(stored);
        return stored!.m_drawnObjectsData!.Select(Text).ToList();
    }

    /// <summary>The camp's objects as new records of them now give them, one text per record, in the save's order.</summary>
    private static List<string> BuiltObjects() => DrawnObject.GetSaveDataForAllDrawnObjects().Select(Text).ToList();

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
        // Values kept outside the object's own counted values, each written alone.
        "definition not saved", "made temporary", "recharge time left written", "recharge original time set",
        "recharge range written", "death component dropped", "footprint realigned", "into the overlapping slot",
        "loot put in its empty bundle",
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
        if (change.StartsWith("recharge ", StringComparison.Ordinal) && change != "recharge timer ran") o.m_tapRechargeTimer ??= new Timer(60f);
        // A temporary object writes back the record it was made from: one that differs from the object now.
        if (change == "made temporary")
        {
            var record = o.BuildSaveRecord();
            record.m_hp = o.HP + 40;
            o.m_originalSaveRecord = record;
        }
        if (change == "death component dropped") o.DeathComponent = o.Node.AddComponent<Component_FilledWithDeath>();
        if (change == "loot put in its empty bundle") o.m_customLootBundle = new LootBundle();
    }

    /// <summary>
    /// An object whose saved text shows the change (a value a kind does not use is not written for it); the first
    /// one for a move into the overlapping slot, whose record then goes after the other objects on the cells.
    /// </summary>
    private static DrawnObject Target(string change)
    {
        var suited = DrawnObject.GetSaveList().Where(o => Suits(change, o));
        return change == "into the overlapping slot" ? suited.First() : suited.Last();
    }

    private static bool Suits(string change, DrawnObject o) =>
        o is not Monster && !o.IsTemporary && o.Definition is { } def && change switch
        {
            "taps" => def.NumTaps.Max > 0 && o.m_tapsLeft > 0,
            "recharge timer ran" or "recharge time left written" or "recharge original time set" or "recharge range written"
                => def.NumTaps.Max > 0 && def.TapBehavior is { RechargesTaps: true },
            "footprint realigned" or "into the overlapping slot" => o.RequiresCellPlacement && o.m_metaCell is { HasCell: true } && !o.m_metaCell.IsOverlapObject(o),
            "harvest charges" => def.HarvestIsExhaustible,
            _ => true,
        };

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
            // Each of these writes one value and nothing else: only the object's own mark of it reaches the save.
            case "definition not saved": o.Definition = MatchObjectDefinition.Definitions.Values.First(d => !d.Saves); break;
            case "made temporary": o.IsTemporary = true; break;
            case "recharge time left written": o.m_tapRechargeTimer!.m_timeLeft = 1.25f; break;
            case "recharge original time set": o.m_tapRechargeTimer!.SetOriginalTime(7.5f); break;
            case "recharge range written": o.m_tapRechargeTimer!.m_timeRange = new RangeF(3, 9); break;
            case "death component dropped": o.DeathComponent = null; break;
            case "loot put in its empty bundle": o.m_customLootBundle!.AddLoot(otherKind); break;
            case "footprint realigned":
            {
                var meta = o.m_metaCell!;
                var other = Globals.FindFreeMetaCellNear(DrawnObject.CurrentBoard!, meta.Center + new System.Numerics.Vector2(3, 3), o.WidthInTiles, o.HeightInTiles, true)!;
                meta.AlignToCells(other.m_xCellIndexLowerLeft, other.m_yCellIndexLowerLeft, meta.m_widthInCells, meta.m_heightInCells);
                break;
            }
            case "into the overlapping slot":
                // The object stays on its cells, now in their overlapping slot: its record moves in the save's order.
                o.m_metaCell!.Vacate(o);
                o.m_metaCell.SetOverlapOccupant(o);
                break;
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

    public static TheoryData<string> CreatureChanges => new() { "renamed", "work spent", "fit state", "moved", "current level", "carries a set", "sets a set down" };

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
        if (change == "sets a set down")
        {
            // Saved while it carries: the next record, refilled, must hold no load.
            creature.CarryAndDropList([DrawnObject.GetSaveList().First(o => o is not Monster)]);
            Assert.True(CampSave.Save(board));
            SaveLogged(board);
        }
        // Read no more until something marks it (one that carries is read at every save).
        if (!creature.HasAnythingCarried) Assert.NotNull(creature.StandingSaveRecord);
        var before = Text(VxSaveLoad.LoadMonsters()!.OwnedMonsters[creature.m_guid]);
        switch (change)
        {
            case "renamed": creature.FirstName = "Renamed"; break;
            case "work spent": creature.m_workCapacityLeft -= 1; break;
            case "fit state": creature.MonsterFitState = creature.MonsterFitState == MonsterFitStateID.Fitted ? MonsterFitStateID.None : MonsterFitStateID.Fitted; break;
            case "moved": creature.SetRootPosition(creature.X + 0.75f, creature.Y, creature.Z); break;
            case "current level": creature.m_currentLevelID += "_away"; break;
            // Only the creature's list of what it carries is written on the creature.
            case "carries a set": creature.CarryAndDropList([DrawnObject.GetSaveList().First(o => o is not Monster)]); break;
            case "sets a set down": Assert.True(creature.TryForceDropCarriedItem(true, false, null, true)); break;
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
