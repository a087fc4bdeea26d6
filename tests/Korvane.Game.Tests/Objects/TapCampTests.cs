using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Objects;

/// <summary>Taps on the real camp, driven by pointer taps through the camp's own input, saved and started again.</summary>
public sealed class TapCampTests : CampSessionTest
{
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

    private static void TapOn(HeadlessHost host, DrawnObject o)
    {
        host.Pointer.Tap(Screen(o.Position2D + new Vector2(0, 0.3f)));
        host.Step(3);
    }

    private static HashSet<DrawnObject> Snapshot() => DrawnObject.GetAllDrawnObjects().ToHashSet();

    private static List<DrawnObject> New(HashSet<DrawnObject> before) =>
        DrawnObject.GetAllDrawnObjects().Where(o => !o.IsDestroyed && o.MatchState != MatchStateID.Death && !before.Contains(o)).ToList();

    [Fact]
    public void A_tapped_satchel_pays_out_onto_cells_a_tapped_coin_is_credited_and_both_outlast_a_restart_with_an_orb()
    {
        int coinsAfter;
        ulong coinGuid;
        List<string> orbContents;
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
            var dropped = Assert.Single(New(before));
            Assert.NotNull(dropped.m_metaCell);
            Assert.Equal(taps - 1, satchel.m_tapsLeft);

            var orb = LootOrb.Create("Coin_2", DrawnObject.k_LootOrbBlueprint)!;
            orb.AddTreasure("Pebble_3", true);
            Globals.SwoopDropToFreeMetaCell(orb);
            host.StepSeconds(2);
            orbContents = orb.CustomLootBundle.PeekAllBlueprintIds();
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
        Assert.DoesNotContain(DrawnObject.GetAllDrawnObjects(), o => o.GUID == coinGuid && !o.IsDestroyed);
    }
}
