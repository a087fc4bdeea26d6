using System.Globalization;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Save;

/// <summary>
/// An object that comes in play after the camp's save ran dry under its loading screen (the gold chest landing in a
/// new player's camp) gets its save record where it comes, so the camp's next autosave makes none, and writes what a
/// new record of the camp writes: nothing of what was made ahead is taken for saved.
/// </summary>
public sealed class ComingInPlaySaveTests : BootTest
{
    // A new bramble on the free cell nearest the view's centre, moved along by dx.
    private static DrawnObject Place(CampSession session, float dx) => CampSessionTest.PlaceNear(session, "Bramble_1", new System.Numerics.Vector2(dx, 0));

    private static Dictionary<string, string> StoredRows() => SaveTest.RowsIn(CampSave.StorePath);

    [Fact]
    public void The_gold_chest_landing_after_the_camps_dry_run_gets_its_record_there_and_the_autosave_after_allocates_nothing_and_writes_it_changed()
    {
        Action? landing = null;
        StarterPackChests.Later = a => landing = a;
        BootToCamp();
        var session = CampSession.Current!;
        var camp = session.Board.m_ownerLevel ?? Game.CurrentLevel!;
        var gold = MatchObjectDefinition.Definitions[BuiltInBundles.GoldChestBlueprint];
        Assert.NotNull(landing);
        // The boot wrote the camp once; the session's saves from here on are the autosaves of a steady camp.
        Assert.True(session.SaveNow(CampSession.AutoSaveReason));

        landing!();
        Host.Step(2);
        var chest = Assert.Single(DrawnObject.DrawnObjectLists[gold]);
        Assert.True(chest.HasCustomLoot, "the chest holds the starter pack's chest");
        Assert.Equal(0, DrawnObject.ComingCount);

        // Moved after its record was made: the save must read it again, not hand on what was made at the landing.
        var to = Globals.FindFreeMetaCellNear(session.Board, new System.Numerics.Vector2(chest.X + 3, chest.Y), 1, 1, true)!;
        chest.OccupyMetaCell(to);
        chest.SetRootPosition(to.Center);
        Host.Step(1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(session.SaveNow(CampSession.AutoSaveReason));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(VxSaveLoad.LastSaveWrote);
        Assert.Equal(0, allocated);

        var writer = new SaveJsonWriter();
        Assert.Equal(writer.WriteToText(camp.BuildSaveRecord()), writer.WriteToText(VxSaveLoad.LoadLevelData(camp.ID)!));
        var saved = VxSaveLoad.LoadLevelData(camp.ID)!.m_drawnObjectsData!.Single(r => r.m_guid == chest.m_guid);
        Assert.Equal((to.X, to.Y), (saved.m_position.X, saved.m_position.Y));
        Assert.Contains(chest.m_guid.ToString(CultureInfo.InvariantCulture), StoredRows()[camp.ID]);
    }

    [Fact]
    public void A_plain_object_placed_in_play_gets_its_record_and_text_room_at_the_frames_end_and_saves_as_a_new_one_and_only_after_the_camps_dry_run()
    {
        BootToCamp();
        var session = CampSession.Current!;
        var camp = session.Board.m_ownerLevel ?? Game.CurrentLevel!;
        // The kind's first one in the camp was saved once (what its first making keeps beside the camp is written then).
        Place(session, -2);
        Host.Step(1);
        Assert.True(session.SaveNow(CampSession.AutoSaveReason));

        var placed = Place(session, 0);
        Assert.Equal(1, DrawnObject.ComingCount);
        Host.Step(1);
        Assert.Equal(0, DrawnObject.ComingCount);
        // Moved after its record and its text's room were made: the save writes where it stands now.
        var to = Globals.FindFreeMetaCellNear(session.Board, new System.Numerics.Vector2(placed.X - 3, placed.Y), 1, 1, true)!;
        placed.OccupyMetaCell(to);
        placed.SetRootPosition(to.Center);
        Host.Step(1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(session.SaveNow(CampSession.AutoSaveReason));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        var writer = new SaveJsonWriter();
        Assert.Equal(writer.WriteToText(camp.BuildSaveRecord()), writer.WriteToText(VxSaveLoad.LoadLevelData(camp.ID)!));
        var saved = VxSaveLoad.LoadLevelData(camp.ID)!.m_drawnObjectsData!.Single(r => r.m_guid == placed.m_guid);
        Assert.Equal((to.X, to.Y), (saved.m_position.X, saved.m_position.Y));

        // Once the scene is left nothing is noted (a place notes again from its own dry run on).
        DrawnObject.SceneChangeCleanup();
        Place(session, 4);
        Assert.Equal(0, DrawnObject.ComingCount);
    }
}
