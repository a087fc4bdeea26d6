using Korvane.Engine;
using Zarvo.Korvane.Tests.Levels;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Objects;

/// <summary>
/// The pieces an away level makes ahead for its harvests: held hidden and unstarted, handed out as the new object a
/// making asks for, topped up when a piece of the kind leaves the board, and a dry reserve making pieces as before.
/// </summary>
public sealed class ObjectReserveTests : BootTest
{
    private void EnterLevel()
    {
        BootIntoLevel("Level_Start_3");
    }

    private static MatchObjectDefinition ReservedKind()
    {
        Assert.NotEmpty(ObjectReserve.Kinds);
        return ObjectReserve.Kinds.First(k => k.RequiresCellPlacement && ObjectReserve.Count(k) > 0);
    }

    // Takes the kind's reserve down to nothing, each piece let go unstarted (it never was on the board).
    private static void Drain(MatchObjectDefinition kind)
    {
        while (ObjectReserve.Count(kind) > 0)
            DrawnObject.Create(kind.BlueprintName)!.DestroyDrawnObject_Immediate(DeathReasonID.Error);
    }

    // The record text with what differs between any two new pieces (their ids and spots) set aside.
    private static string RecordText(DrawnObject o)
    {
        var r = o.BuildSaveRecord();
        r.m_guid = 0;
        r.m_position = default;
        return r.Export().WriteToJson();
    }

    private static string RecordText(SaveData_DrawnObject r)
    {
        r.m_guid = 0;
        r.m_position = default;
        return r.Export().WriteToJson();
    }

    private static int Count<T>(DrawnObject o) where T : Component
    {
        var found = new List<T>();
        o.m_root!.GetComponentsInChildren(found);
        return found.Count(c => c.Enabled);
    }

    private static void AssertPlaysAsNew(DrawnObject fresh, DrawnObject taken)
    {
        Assert.NotSame(fresh, taken);
        Assert.Same(fresh.Definition, taken.Definition);
        Assert.True(taken.m_initialized);
        Assert.True(taken.m_root!.ActiveInHierarchy);
        Assert.Equal(fresh.MatchState, taken.MatchState);
        Assert.False(taken.m_selected);
        Assert.Empty(taken.m_matchPartners);
        Assert.NotEqual(fresh.m_guid, taken.m_guid);
        Assert.Equal(taken.m_guid.ToString(System.Globalization.CultureInfo.InvariantCulture), taken.m_guidString);
        Assert.Equal(taken.Definition!.BlueprintName + " [" + taken.m_guidString + "]", taken.m_root!.Name);
        Assert.Same(taken, DrawnObject.FindInGuidMap(taken.m_guid));
        Assert.Contains(DrawnObject.DrawnObjectLists[taken.Definition!], o => ReferenceEquals(o, taken));
        Assert.Equal(fresh.m_metaCell is { HasCell: true }, taken.m_metaCell is { HasCell: true });
        Assert.Equal(Count<Collider2D>(fresh), Count<Collider2D>(taken));
        Assert.Equal(Count<Renderer>(fresh), Count<Renderer>(taken));
        Assert.Equal(RecordText(fresh), RecordText(taken));
    }

    [Fact]
    public void The_levels_reserve_is_hidden_unstarted_and_out_of_every_registry_and_save()
    {
        EnterLevel();
        var kind = ReservedKind();
        Assert.InRange(ObjectReserve.Total, 1, ObjectReserve.MaxObjects);
        var everyObject = new List<DrawnObject>();
        Scenes.FindAll(everyObject, includeInactive: true);
        var held = everyObject.Where(o => !o.m_initialized && o.m_root is { ActiveSelf: false } && !o.IsDestroyed).ToList();
        Assert.Equal(ObjectReserve.Total, held.Count);
        var saved = DrawnObject.GetSaveList();
        foreach (var o in held)
        {
            // By reference: the objects compare by their place in the draw order.
            Assert.DoesNotContain(saved, s => ReferenceEquals(s, o));
            Assert.DoesNotContain(DrawnObject.GetAllDrawnObjects(), s => ReferenceEquals(s, o));
            Assert.Null(o.m_metaCell);
        }
        // Nothing of them shows in play: a found creature or object is one that was asked for.
        var shown = new List<DrawnObject>();
        Scenes.FindAll(shown);
        Assert.DoesNotContain(shown, o => held.Any(h => ReferenceEquals(h, o)));
        Assert.True(ObjectReserve.Count(kind) > 0);

        // A switch takes them down with the place, and the map's own load keeps none.
        new LevelDriver(Host).ReturnToMap();
        Assert.Equal(0, ObjectReserve.Total);
        Assert.All(held, o => Assert.True(o.IsDestroyed || o.Node.IsDestroyed));
    }

    // A piece from the load's reserve, and one from a reserve topped up after a piece of the kind was merged away,
    // each play and save as a piece made new with no reserve at all.
    [Fact]
    public void A_piece_from_the_reserve_before_and_after_one_was_merged_away_plays_and_saves_as_a_new_one()
    {
        EnterLevel();
        var kind = ReservedKind();
        int taken0 = ObjectReserve.Taken;
        var fromLoad = DrawnObject.CreateInFreeCell(kind.BlueprintName)!;
        Assert.Equal(taken0 + 1, ObjectReserve.Taken);
        Drain(kind);

        int takenDry = ObjectReserve.Taken;
        var fresh = DrawnObject.CreateInFreeCell(kind.BlueprintName)!;
        var mergedAway = DrawnObject.CreateInFreeCell(kind.BlueprintName)!;
        Assert.Equal(takenDry, ObjectReserve.Taken);   // a dry reserve: both made as before
        Host.Step(2);

        mergedAway.DestroyDrawnObject(DeathReasonID.SlaveMatched);
        Host.Step();
        Assert.Equal(1, ObjectReserve.Count(kind));
        Assert.Equal(1, ObjectReserve.MadeInPlay);
        var afterMerge = DrawnObject.CreateInFreeCell(kind.BlueprintName)!;
        Assert.Equal(takenDry + 1, ObjectReserve.Taken);
        Host.Step(2);

        AssertPlaysAsNew(fresh, fromLoad);
        AssertPlaysAsNew(fresh, afterMerge);

        Assert.True(CampSession.Current!.SaveNow("test"));
        var rows = VxSaveLoad.LoadLevelData("Level_Start_3")!.m_drawnObjectsData!;
        string freshRow = RecordText(rows.Single(r => r.m_guid == fresh.m_guid));
        Assert.Equal(freshRow, RecordText(rows.Single(r => r.m_guid == fromLoad.m_guid)));
        Assert.Equal(freshRow, RecordText(rows.Single(r => r.m_guid == afterMerge.m_guid)));
        Assert.DoesNotContain(rows, r => r.m_guid == mergedAway.m_guid);
    }

    // A seeded run deals the same whether a place's load made its reserve or not: the making draws nothing from the
    // shared random.
    [Fact]
    public void The_reserves_making_leaves_the_shared_random_where_it_was()
    {
        EnterLevel();
        Globals.Seed(123);
        int expected = Globals.RandomInt(0, 1_000_000);
        Globals.Seed(123);
        var making = ObjectReserve.Make(DrawnObject.GetAllDrawnObjects(), () => false);
        while (making.MoveNext()) { }
        Assert.True(ObjectReserve.Total > 0);
        Assert.Equal(expected, Globals.RandomInt(0, 1_000_000));
    }

    [Fact]
    public void A_started_pieces_name_keeps_the_id_it_started_with_and_its_id_text_follows_its_id()
    {
        EnterLevel();
        var kind = ReservedKind();
        var piece = DrawnObject.CreateInFreeCell(kind.BlueprintName)!;
        Host.Step(2);
        ulong started = piece.m_guid;
        // The id changes before anything read the name (a clash in the id map gives a new one).
        piece.ResetToNewGuid();
        Assert.NotEqual(started, piece.m_guid);
        Assert.Equal(piece.m_guid.ToString(System.Globalization.CultureInfo.InvariantCulture), piece.m_guidString);
        Assert.Equal(kind.BlueprintName + " [" + started + "]", piece.m_root!.Name);
    }

    private Monster HatchACreature()
    {
        var play = new MergePlanner.Session(CampSession.Current!.Board);
        var creatures = new List<Monster>();
        while (play.Steps < 60 && creatures.Count == 0)
        {
            var step = play.Next();
            if (step.Kind is not (MergePlanner.StepKind.Close or MergePlanner.StepKind.Drag)) break;
            PlannedPointer.Play(Host, step, dragSettleFrames: 120);
            play.Done();
            Scenes.FindAll(creatures);
        }
        return Assert.Single(creatures);
    }

    // A creature's harvest lands a piece the load made; with every kind's reserve spent, the next harvest lands one
    // made as before, and both start on the board as pieces of a harvested kind.
    [Fact]
    public void A_creatures_harvest_lands_a_reserved_piece_and_a_dry_reserve_lands_a_new_one()
    {
        EnterLevel();
        HatchACreature();
        var started = new List<DrawnObject>();
        void Heard(DrawnObject o) { if (ObjectReserve.Kinds.Contains(o.Definition!)) started.Add(o); }
        DrawnObject.CreateObjectEvent += Heard;
        try
        {
            int taken = ObjectReserve.Taken;
            Assert.True(StepUntil(() => started.Count > 0, 3000), "a first harvest landed");
            Assert.Equal(taken + 1, ObjectReserve.Taken);
            Assert.True(StepUntil(() => started[0].MatchState == MatchStateID.Idle, 1200), "the first harvest's piece set down");
            Assert.Contains(DrawnObject.GetSaveList(), o => ReferenceEquals(o, started[0]));
            // It lies on the footprint it brought, its own alone.
            var spot = started[0].m_metaCell;
            Assert.True(spot is { HasCell: true } && spot.IsFullyOccupiedBy(started[0], false));
            Assert.Null(started[0].SpareFootprint);
            Assert.DoesNotContain(DrawnObject.GetAllDrawnObjects(), o => !ReferenceEquals(o, started[0]) && ReferenceEquals(o.m_metaCell, spot));

            foreach (var kind in ObjectReserve.Kinds.ToList()) Drain(kind);
            taken = ObjectReserve.Taken;
            started.Clear();
            Assert.True(StepUntil(() => started.Count > 0, 3000), "a second harvest landed");
            Assert.Equal(taken, ObjectReserve.Taken);
            Assert.True(StepUntil(() => started[0].MatchState == MatchStateID.Idle, 1200), "the second harvest's piece set down");
            Assert.Contains(DrawnObject.GetSaveList(), o => ReferenceEquals(o, started[0]));
            Assert.True(started[0].m_root!.ActiveInHierarchy);
        }
        finally { DrawnObject.CreateObjectEvent -= Heard; }
    }

    private bool StepUntil(Func<bool> done, int frames)
    {
        for (int f = 0; f < frames; f++)
        {
            if (done()) return true;
            Host.Step();
        }
        return done();
    }
}
