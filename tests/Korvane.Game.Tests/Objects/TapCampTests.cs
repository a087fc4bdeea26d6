/*
 * Plays tap scenarios through a full camp session: the pointer taps at screen points, the headless
 * host steps frames, and the tests read the objects and counters that result. Helpers place an
 * object near the camera, tap it, and compare the drawn objects with an earlier snapshot to find
 * what the tap made. One test also ends the session and starts a second one to check what the save
 * brought back. The other fills the camp, shows that a nest refuses to lay, then merges fruit by
 * dragging until it can. A target has to be in view before it is tapped, so the camera is placed
 * and frames are stepped first.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Objects;

/// <summary>Taps on the real camp, driven by pointer taps through the camp's own input, saved and started again.</summary>
public sealed class TapCampTests : CampSessionTest
{
    /// <summary>
    /// Searches outward from the camera position, so the object lands where a pointer tap can reach
    /// it. The position and the cell are set before MainInitialization, which then runs on an
    /// object that already has its place. With no free cell the search gives null and the next use
    /// of it throws.
    /// </summary>
    private static DrawnObject PlaceNear(CampSession session, string kind)
    {
        var board = session.Board;
        var centre = new Vector2(session.Camera.Position.X, session.Camera.Position.Y);
        var meta = Globals.FindFreeMetaCellNear(board, centre, 1, 1, true)!;
        var o = DrawnObject.Create(kind)!;
        o.SetRootPosition(meta.Center);
        o.OccupyMetaCell(meta);
        o.MainInitialization();
        return o;
    }

    /// <summary>
    /// Aims 0.3 units above the object's root position rather than at the root itself. The three
    /// frames afterwards let the queued pointer tap reach the object before the caller looks at it.
    /// </summary>
    private static void TapOn(HeadlessHost host, DrawnObject o)
    {
        host.Pointer.Tap(Screen(o.Position2D + new Vector2(0, 0.3f)));
        host.Step(3);
    }

    private static HashSet<DrawnObject> Snapshot() => DrawnObject.GetAllDrawnObjects().ToHashSet();

    /// <summary>
    /// Objects already dying out are left out, so a tapped coin or a merged piece does not count as
    /// something made.
    /// </summary>
    private static List<DrawnObject> New(HashSet<DrawnObject> before) =>
        DrawnObject.GetAllDrawnObjects().Where(o => !o.IsDestroyed && o.MatchState != MatchStateID.Death && !before.Contains(o)).ToList();

    [Fact]
    public void A_tapped_satchel_pays_out_onto_cells_a_tapped_coin_is_credited_and_both_outlast_a_restart_with_an_orb()
    {
        int coinsAfter;
        ulong coinGuid;
        List<string> orbContents;
        // The block closes the first session before the game is reset and started again; the three
        // locals above carry the expected values across.
        using (var host = StartCamp(out var session))
        {
            var satchel = PlaceNear(session, "Satchel_2");
            host.Step(2);
            session.Camera.CenterAt(satchel.X, satchel.Y);
            host.Step(2);
            var before = Snapshot();
            int taps = satchel.m_tapsLeft;

            TapOn(host, satchel);
            host.StepSeconds(1.5);
            // The orb is made only after this check, so the satchel's drop has to be the single
            // new object.
            var dropped = Assert.Single(New(before));
            Assert.NotNull(dropped.m_metaCell);
            Assert.Equal(taps - 1, satchel.m_tapsLeft);

            var orb = LootOrb.Create("Coin_2", DrawnObject.k_LootOrbBlueprint)!;
            orb.AddTreasure("Pebble_3", true);
            Globals.SwoopDropToFreeMetaCell(orb);
            host.StepSeconds(2);
            // The blueprint ids are kept in order, because the restored orb is recognised by an
            // equal sequence and not by its identity.
            orbContents = orb.CustomLootBundle.PeekAllBlueprintIds();
            // This save comes before the coin is placed and tapped, so the higher total expected
            // after the restart must be written by a later one.
            Assert.True(session.SaveNow("test"));

            var coin = PlaceNear(session, "Coin_3");                   // worth 12
            host.Step(2);
            coinGuid = coin.GUID;
            int coins = Currencies.Emblems;
            TapOn(host, coin);
            Assert.Equal(coins + 12, Currencies.Emblems);            // credited before the icons fly, and saved with the coin gone
            Assert.Equal(MatchStateID.Death, coin.MatchState);
            host.StepSeconds(3);
            Assert.Equal(Currencies.Emblems, InLevel_UIEventHandler.Current!.Obj_Bar_Coins!.Shown);   // the bar has counted up
            coinsAfter = Currencies.Emblems;
        }
        ResetGame();
        using var again = StartCamp(out var restarted);
        Assert.True(restarted.RestoredFromSave);
        Assert.Equal(coinsAfter, Currencies.Emblems);
        var orbs = DrawnObject.GetAllDrawnObjects().OfType<LootOrb>().Where(o => !o.IsDestroyed).ToList();
        Assert.Contains(orbs, o => o.CustomLootBundle.PeekAllBlueprintIds().SequenceEqual(orbContents));
        // The GUID is used because other coins of the same kind may stand on the camp.
        Assert.DoesNotContain(DrawnObject.GetAllDrawnObjects(), o => o.GUID == coinGuid && !o.IsDestroyed);
    }

    /// <summary>Two touching pieces of a kind and the nearest third, dragged onto them by pointer.</summary>
    private static void MergeThreeByPointer(HeadlessHost host, CampSession session, string kind)
    {
        // Lists the pieces afresh on each call, so those destroyed by an earlier merge are no
        // longer candidates.
        var pieces = DrawnObject.GetAllDrawnObjects().Where(o => !o.IsDestroyed && o.KindName == kind && o.m_metaCell is { HasCell: true }).ToList();
        // Counts steps along both axes between anchors: cells (4,5) and (4,6) are 1 apart and
        // share an edge, while (4,5) and (5,6) are 2 apart and only meet at a corner.
        static int Apart(DrawnObject p, DrawnObject q) =>
            Math.Abs(p.m_metaCell!.Anchor.XIndex - q.m_metaCell!.Anchor.XIndex) + Math.Abs(p.m_metaCell.Anchor.YIndex - q.m_metaCell.Anchor.YIndex);
        var a = pieces.First(p => pieces.Any(q => q != p && Apart(p, q) == 1));
        var b = pieces.First(q => q != a && Apart(a, q) == 1);
        // The nearest third piece keeps the drag short, and centring on the midpoint brings both
        // of its ends into view.
        var third = pieces.Where(f => f != a && f != b).OrderBy(f => Vector2.Distance(f.Position2D, a.Position2D)).First();
        session.Camera.CenterAt((a.X + third.X) / 2, (a.Y + third.Y) / 2);
        host.Step(2);
        host.Pointer.Drag(Screen(third.Position2D + new Vector2(0, 0.3f)), Screen(a.Position2D + new Vector2(0, 0.3f)), 14);
        host.StepUntil(() => host.Pointer.Pending == 0, 100, "the drag to play out");
        host.StepSeconds(3);
        Assert.True(a.IsDestroyed && b.IsDestroyed && third.IsDestroyed, "the three did not merge");
    }

    [Fact]
    public void A_nest_on_a_full_camp_keeps_its_egg_says_the_land_is_full_and_what_frees_it_and_lays_again_once_fruit_is_merged()
    {
        using var host = StartCamp(out var session);
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        // The switch is static and would carry over into later tests, so its old value is put back
        // even when an assertion throws.
        bool autonomy = Game.CampAutonomyOn;
        Game.CampAutonomyOn = false;                                        // no creature harvests into the cells the merges free
        try { NestOnAFullCamp(host, session); }
        finally { Game.CampAutonomyOn = autonomy; }
    }

    private static void NestOnAFullCamp(HeadlessHost host, CampSession session)
    {
        var board = session.Board;
        var nest = DrawnObject.GetAllDrawnObjects().First(o => !o.IsDestroyed && o.KindName == "Mossback_Nest");
        nest.m_tapsLeft = 2;
        nest.TapsLeftChanged();
        // The harvests' fruit has filled every free cell.
        foreach (var c in board.EmptyLivingCells.ToList())
        {
            // The loop walks a copy of the empty cells, since each fruit placed here changes which
            // cells are empty.
            var fruit = DrawnObject.Create("Berry_1")!;
            fruit.SetRootPosition(c.Center);
            fruit.OccupyMetaCell(new MetaCell(c));
            fruit.MainInitialization();
        }
        host.Step(2);
        Assert.Equal(0, board.EmptyLivingCellsCount());
        session.Camera.CenterAt(nest.X, nest.Y);
        host.Step(2);
        // Old messages are cleared so that the two checked below can only come from this tap.
        TapFeedback.Recent.Clear();
        var before = Snapshot();

        TapOn(host, nest);
        host.StepSeconds(1);
        Assert.DoesNotContain(New(before), o => o.KindName == "Mossback_Egg");
        Assert.Equal(2, nest.m_tapsLeft);                                   // the tap comes back
        Assert.Contains("info:Info_NotEnoughSpace:Red", TapFeedback.Recent);  // why, over the nest
        Assert.Contains("tip:Tip_LandFull", TapFeedback.Recent);            // and what frees it
        Assert.Contains("Merge", ScriptLocalization.Get("Dialogs/Tip_LandFull_1"), StringComparison.Ordinal);

        // Each merge of three frees two cells; the camp keeps two free, so the nest lays once two merges are made.
        MergeThreeByPointer(host, session, "Berry_1");
        MergeThreeByPointer(host, session, "Berry_1");
        // By the count above, two merges give 2 + 2 = 4 free cells; 3 is enough for the two kept
        // free and one for the egg.
        Assert.True(board.EmptyLivingCellsCount() >= 3, $"the merges left {board.EmptyLivingCellsCount()} free cells");
        session.Camera.CenterAt(nest.X, nest.Y);
        host.Step(2);
        // A fresh snapshot keeps the fruit made by the merges out of the next comparison.
        before = Snapshot();
        TapOn(host, nest);
        host.StepSeconds(1.5);
        Assert.Contains(New(before), o => o.KindName == "Mossback_Egg");
        // One tap is spent from 2, which also shows that the refused tap cost nothing.
        Assert.Equal(1, nest.m_tapsLeft);
    }
}
