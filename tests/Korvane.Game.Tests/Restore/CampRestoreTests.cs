using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Objects;

namespace Zarvo.Korvane.Tests.Restore;

/// <summary>The camp saved to its record and brought back, again and again, without a window.</summary>
public sealed class CampRestoreTests : CampTest
{
    private static int restartNumber;

    /// <summary>The camp as its record, written to text and read back the way the store hands it over.</summary>
    internal static string SaveText() => CampRecord.Capture(global::Zarvo.Korvane.Board.Instance!).Export().WriteToJson();

    /// <summary>Tears the scene down and builds the camp again from the saved text.</summary>
    internal static global::Zarvo.Korvane.Board Restart(HeadlessHost host, string saved)
    {
        string name = "Blank" + ++restartNumber;
        Scenes.Register(name, _ => { });
        Scenes.LoadScene(name);
        host.Step();
        DrawnObject.SceneChangeCleanup();
        Assert.True(VxSyncObject.TryParse(saved, out var tree));
        var record = new CampRecord();
        record.Import(tree);
        var board = CampStartup.BuildBoard(record);
        host.Step();
        return board;
    }

    /// <summary>Each object to save: its kind, where it stands, the cells it holds (or none) and its slot, and what an orb holds.</summary>
    private static List<string> Picture() =>
        DrawnObject.GetSaveList().Select(o =>
            o.KindName + "@" + o.X.ToString("F3") + "," + o.Y.ToString("F3")
            + (o.m_metaCell is { HasCell: true } m ? " cell " + m.m_xCellIndexLowerLeft + "," + m.m_yCellIndexLowerLeft + (m.IsOverlapObject(o) ? " over" : "") : " off")
            + (o is LootOrb orb ? " holds " + string.Join("+", orb.CustomLootBundle.PeekAllBlueprintIds()) : "")).Order().ToList();

    /// <summary>A loot orb set down on a cell its owner holds, the way the load leaves one when an object cannot have its cells.</summary>
    private static LootOrb OrbOnTakenCell(string holds)
    {
        var owner = DrawnObject.GetSaveList().First(o => o.m_metaCell is { HasCell: true } && o is not LootOrb && !o.IsDestroyed);
        var orb = LootOrb.Create(holds)!;
        orb.SetRootPosition(owner.m_metaCell!.Center);
        return orb;
    }

    [Fact]
    public void A_camp_with_loot_orbs_keeps_its_save_size_over_many_restarts()
    {
        using var host = StartWithRepoContent();
        LoadCampContent();
        CampStartup.BuildBoard(null);
        host.Step(2);
        var kind = DiscoveryChain.Chains.Values.First().Members.First().BlueprintName;
        for (int i = 0; i < 2; i++) Assert.NotNull(DrawnObject.CreateInFreeCell(kind, forceLootOrb: true));
        OrbOnTakenCell(kind);
        host.StepSeconds(2);
        var first = SaveText();
        var picture = Picture();
        Assert.Equal(3, DrawnObject.GetSaveList().OfType<LootOrb>().Count());
        var saved = first;
        for (int i = 0; i < 200; i++)
        {
            Restart(host, saved);
            saved = SaveText();
            Assert.True(saved.Length == first.Length, "restart " + (i + 1) + ": " + first.Length + " -> " + saved.Length);
        }
        Assert.Equal(picture, Picture());
    }

    [Fact]
    public void A_loot_orb_saved_where_no_land_lies_comes_back_on_a_free_cell_without_an_error_and_stays_there()
    {
        using var host = StartWithRepoContent();
        LoadCampContent();
        var board = CampStartup.BuildBoard(null);
        host.Step(2);
        var kind = DiscoveryChain.Chains.Values.First().Members.First().BlueprintName;
        // Past the camp's right edge, in the sky over the fog, as an older build left a flake's orb.
        var sky = global::Zarvo.Korvane.Board.MapWorldToGrid(new Vector2(10.3f, 14.6f));
        Assert.Null(DrawnObject.GetMetaCellCenteredOn(board, new Vector2(10.3f, 14.6f), 1, 1, report: false));
        var orb = LootOrb.Create(kind)!;
        orb.SetRootPosition(new Vector2(10.3f, 14.6f));
        orb.MainInitialization();
        host.Step();
        var before = Picture();
        Assert.True(sky.X > board.Width);

        Restart(host, SaveText());
        var back = Assert.Single(DrawnObject.GetSaveList().OfType<LootOrb>());
        Assert.True(back.m_metaCell is { HasCell: true }, "the orb stands at " + back.Position2D + " without cells");
        Assert.Equal(kind, Assert.Single(back.CustomLootBundle.PeekAllBlueprintIds()));
        Assert.Equal(before.Count, Picture().Count);
        var picture = Picture();
        Restart(host, SaveText());
        Assert.Equal(picture, Picture());
        Assert.DoesNotContain(Reported(), r => r.Contains("missing cell", StringComparison.Ordinal));
    }

    [Fact]
    public void A_camp_of_two_thousand_objects_comes_back_with_every_object_where_it_stood()
    {
        using var host = StartWithRepoContent();
        LoadCampContent();
        var board = CampStartup.BuildBoard(null);
        host.Step(2);
        var cells = board.AllCells.Where(c => !c.Dead).ToList();
        var kinds = DiscoveryChain.Chains.Values.SelectMany(c => c.Members.Skip(1).Take(2)).Select(m => m.BlueprintName).ToList();
        // One of its kind on top of each free cell's holder, in the overlapping slot, as a merge drop leaves it.
        foreach (var cell in board.EmptyLivingCells.Take(5).ToList())
        {
            var under = DrawnObject.Create(kinds[0])!;
            under.SetRootPosition(cell.Center);
            under.OccupyMetaCell(new MetaCell(cell));
            under.MainInitialization();
            var over = DrawnObject.Create(kinds[0])!;
            over.SetRootPosition(cell.Center);
            over.OccupyMetaCell(new MetaCell(cell), true);
            over.MainInitialization();
        }
        OrbOnTakenCell(kinds[1]);
        // The rest off the cells, many over cells others hold, some exactly on a cell's centre.
        for (int i = DrawnObject.GetSaveList().Count; i < 2000; i++)
        {
            var o = DrawnObject.Create(kinds[i % kinds.Count])!;
            var c = cells[i % cells.Count].Center;
            o.SetRootPosition(c.X + (i % 7) * 0.01f, c.Y);
            o.MainInitialization();
        }
        host.Step(2);
        var before = Places();
        Assert.True(before.Count >= 2000);
        Assert.True(before.Values.Count(p => p.EndsWith(" off", StringComparison.Ordinal)) > 1900);

        Restart(host, SaveText());

        var after = Places();
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (id, was) in before)
        {
            // One saved beside the cells exactly over a free cell's centre may take that cell; nothing moves.
            string now = after[id];
            if (was.EndsWith(" off", StringComparison.Ordinal)) Assert.StartsWith(was[..^4], now);
            else Assert.Equal(was, now);
        }
    }

    /// <summary>Each saved object by its id: kind, position and the cells it holds.</summary>
    private static Dictionary<ulong, string> Places() =>
        DrawnObject.GetSaveList().ToDictionary(o => o.GUID, o =>
            o.KindName + "@" + o.X.ToString("F3") + "," + o.Y.ToString("F3")
            + (o.m_metaCell is { HasCell: true } m ? " cell " + m.m_xCellIndexLowerLeft + "," + m.m_yCellIndexLowerLeft + (m.IsOverlapObject(o) ? " over" : "") : " off"));
}


/// <summary>Merges in the camp with only the data the camp's own load steps read.</summary>
public sealed class CampDataMergeTests : CampTest
{
    [Fact]
    public void An_egg_merge_at_home_hatches_its_creature_which_is_saved_and_brought_back()
    {
        using var host = StartWithRepoContent();
        CampStartup.LoadDataNow();
        OwnedMonsterManager.Init(null);   // a new player's owned creatures, as the player records install them
        var board = CampStartup.BuildBoard(null);
        Game.CampMergeRequiresOverlapToInitiate = false;
        host.Step(2);
        var egg = MatchObjectDefinition.Definitions.Values.First(d => d.IsEgg && d.Matchable && MatchRecipe.Recipes.ContainsKey(d.BlueprintName));
        string output = MatchRecipe.Recipes[egg.BlueprintName].DefaultOutput;
        Assert.True(MatchObjectDefinition.Definitions[output].IsAMonsterDef, output + " is not a creature kind");
        var row = board.AllCells.Where(c => !c.Occupied && !c.Dead && !c.IsKeyhole && !c.Fogged)
            .Select(c => Enumerable.Range(0, 5).Select(i => board.GetCell(c.XIndex + i, c.YIndex)).ToList())
            .First(r => r.All(c => c is { Occupied: false, Dead: false, IsKeyhole: false, Fogged: false, IsCanOccupied: true }));
        DrawnObject master = null!;
        foreach (var cell in row)
        {
            master = DrawnObject.Create(egg.BlueprintName)!;
            master.SetRootPosition(cell!.Center);
            master.OccupyMetaCell(new MetaCell(cell));
            master.MainInitialization();
        }
        host.Step();
        Assert.True(master.TryFindAndTriggerAnyMerges());
        host.StepUntil(() => master.MatchState == MatchStateID.Death, 300, "the merge");
        host.StepUntil(() => !CampSession.IsBusy, 600, "the creature to settle");
        host.Step(30);

        // A camp creature is saved with the owned creatures, not in the camp's own object list.
        var creatures = Monster.Monsters.Where(o => o.KindName == output).ToList<DrawnObject>();
        Assert.DoesNotContain(DrawnObject.GetSaveList(), o => o.KindName == output);
        Assert.NotEmpty(creatures);
        Assert.All(creatures, c => Assert.True(c.IsAMonster));
        var hatched = creatures[0];
        Assert.DoesNotContain(DrawnObject.GetSaveList().OfType<LootOrb>(), orb => orb.CustomLootBundle.PeekAllBlueprintIds().Contains(egg.BlueprintName));
        Assert.DoesNotContain(Reported(), m => m.Contains("could not be created", StringComparison.Ordinal) || m.Contains("called off", StringComparison.Ordinal));
        // It stands on the board drawn with its own art and its shadow, and its sprite bobs while it waits.
        var sprite = hatched.Node.Find("Body")!;
        Assert.Equal(output + "_Front", sprite.Find("Front")!.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Equal(ObjectTemplates.ShadowSprite, hatched.Node.Find("Shadow")!.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        // (on the move it poses its body's node; standing, its picture carries the breath for the pipeline to draw)
        var front = sprite.Find("Front")!.GetComponent<SpriteRenderer>()!;
        float low = float.MaxValue, high = float.MinValue, swing = 0;
        for (int i = 0; i < 90; i++)
        {
            host.Step();
            low = MathF.Min(low, sprite.LocalPosition.Y);
            high = MathF.Max(high, sprite.LocalPosition.Y);
            if (front.Bob is { } bob)
            {
                var centre = new Vector2(front.Node.Position.X, front.Node.Position.Y);
                swing = MathF.Max(swing, (bob.Place(centre, 1) - bob.Place(centre, 0)).Length());
            }
        }
        Assert.True(high - low > 0.03f || swing > 0.03f, "the creature does not bob: " + low + ".." + high + ", swing " + swing);

        var where = creatures.Select(c => (c.GUID, c.X, c.Y)).Order().ToList();
        CampRestoreTests.Restart(host, CampRestoreTests.SaveText());
        var back = Monster.Monsters.Where(o => o.KindName == output).ToList();
        Assert.All(back, c => Assert.True(c.IsAMonster && c.LoadedFromSave, c + " is not a restored creature"));
        Assert.Equal(where, back.Select(c => (c.GUID, c.X, c.Y)).Order().ToList());
    }
}

/// <summary>Map objects of kinds no definition knows.</summary>
public sealed class MapObjectKindTests : CampTest
{
    [Fact]
    public void Map_objects_of_an_unknown_kind_are_reported_once_per_kind_and_the_rest_are_placed()
    {
        using var host = StartWithRepoContent();
        LoadCampContent();
        var board = BuildCampBoard();
        host.Step(2);
        var hooks = ObjectBoardHooks.Install();
        int before = DrawnObject.GetSaveList().Count;
        var cells = board.EmptyLivingCells.Take(4).ToList();
        var unknown = new TiledTile();
        unknown.StorePropertyFromXML("blueprint", "No_Such_Kind");
        var other = new TiledTile();
        other.StorePropertyFromXML("blueprint", "Also_Unknown");
        var known = new TiledTile();
        known.StorePropertyFromXML("blueprint", DiscoveryChain.Chains.Values.First().Members.First().BlueprintName);
        hooks.PlaceMapObject(board, unknown, cells[0].XIndex, cells[0].YIndex, false);
        hooks.PlaceMapObject(board, unknown, cells[1].XIndex, cells[1].YIndex, false);
        hooks.PlaceMapObject(board, other, cells[2].XIndex, cells[2].YIndex, false);
        hooks.PlaceMapObject(board, known, cells[3].XIndex, cells[3].YIndex, false);

        Assert.Equal(before + 1, DrawnObject.GetSaveList().Count);
        var reports = Reported().Where(m => m.Contains("unknown kind", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, reports.Count);
        Assert.Single(reports, m => m.Contains("No_Such_Kind", StringComparison.Ordinal));
        Assert.Single(reports, m => m.Contains("Also_Unknown", StringComparison.Ordinal));
    }
}
