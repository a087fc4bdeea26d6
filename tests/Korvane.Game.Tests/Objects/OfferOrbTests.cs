using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Objects;

/// <summary>
/// A bought offer's objects on the camp board: after a store purchase they gather in one orb on the board, held
/// once; the objects of a gem offer are seen flying from the screen into the HUD's store orb, which holds nothing.
/// </summary>
public sealed class OfferOrbTests : TapTest
{
    public OfferOrbTests()
    {
        CRMOfferManager.ResetForTests();
        CRMOfferManager.InHomeArea = () => true;
    }

    public override void Dispose()
    {
        CRMOfferManager.ResetForTests();
        base.Dispose();
    }

    private static KZCRMOffer Offer(params OfferItem[] items) => new() { Id = "o", Currency = "diamond", OfferedItems = items.ToList() };

    private static List<string> OrbsHold(HashSet<DrawnObject> before) =>
        New(before).OfType<LootOrb>().SelectMany(o => o.CustomLootBundle.BlueprintLoot).OrderBy(n => n, StringComparer.Ordinal).ToList();

    [Fact]
    public void A_store_purchase_gathers_its_objects_in_one_orb_on_the_board_shown_once_granted()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        host.Step();
        var before = Snapshot();
        var manager = CRMOfferManager.Instance;
        int refreshed = 0;
        manager.OnSetOfferCashSceneNodeState(true, () => refreshed++);
        manager.OnPurchaseCRMOffer(Offer(new OfferItem("Pebble_1", OfferItemType.IN_GAME_ITEM, 2), new OfferItem("Pebble_2", OfferItemType.IN_GAME_ITEM, 1)));
        manager.CompleteReward();
        host.StepSeconds(2);

        var orb = Assert.Single(New(before).OfType<LootOrb>());
        Assert.Same(orb, manager.CashOrb);
        Assert.Equal(["Pebble_1", "Pebble_1", "Pebble_2"], OrbsHold(before));
        Assert.True(orb.m_metaCell is { HasCell: true }); // it rests on a cell of the board, so the camp's save keeps it
        Assert.Equal(1f, orb.m_root!.LocalScale.X, 2);
        Assert.Equal(1, refreshed);
        Assert.False(manager.IsOfferCash);
        Assert.True(OperationalActivityPopupManager.ShouldShow);

        // The next grant is no store purchase: its objects come in an orb of their own, the first orb unchanged.
        manager.OnPurchaseCRMOffer(Offer(new OfferItem("Pebble_2", OfferItemType.IN_GAME_ITEM, 1)));
        host.Step(3);
        Assert.Equal(2, New(before).OfType<LootOrb>().Count());
        Assert.Equal(3, orb.CustomLootBundle.BlueprintLoot.Count);
    }

    [Fact]
    public void Objects_bought_from_a_screen_fly_into_the_store_orb_and_land_there_while_the_board_orb_holds_them_once()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        host.Step();
        var storeOrb = StoreOrbTemplate.Build(new SceneNode("HudCorner"), System.Numerics.Vector3.Zero);
        CRMOfferManager.FlyToStoreOrb = (b, n, from) => storeOrb.ShowFlights(b, n, from);
        // The camp's orb near the camera (the test has no camera of its own).
        CRMOfferManager.DropAtHome = (b, n) => { var o = DrawnObject.CreateOrbNearCameraForOffer(out _); o?.AddTreasure(b, n, true); return o is not null; };
        var screen = new SceneNode("OfferGrid") { Position = new System.Numerics.Vector3(3, 2, 0) };
        var before = Snapshot();

        CRMOfferManager.Instance.OnPurchaseCRMOffer(Offer(new OfferItem("Pebble_1", OfferItemType.IN_GAME_ITEM, 3)), screen);
        Assert.Equal(3, storeOrb.ShownFlightsInAir);
        host.Step();
        Assert.Equal(["Pebble_1", "Pebble_1", "Pebble_1"], OrbsHold(before)); // granted as they took off
        Assert.Equal(3, storeOrb.flyingObj.Count);
        Assert.All(storeOrb.flyingObj, icon => Assert.NotEqual(storeOrb.Node.Position, icon.Node.Position));
        Assert.Equal(1f, storeOrb.Node.LocalScale.X); // the orb opened for them

        host.Step((int)(StoreOrb.IconFlyTime * 60) + 10);
        Assert.Empty(storeOrb.flyingObj);
        Assert.Equal("Pebble_1", storeOrb.ShownName); // landed: the orb shows what came
        Assert.Null(storeOrb.CurrentContainer);        // and holds nothing itself
        host.StepSeconds(StoreOrb.ShownHoldTime + 0.5f);
        Assert.Equal(0f, storeOrb.Node.LocalScale.X); // it shuts once they have landed
        Assert.Equal(["Pebble_1", "Pebble_1", "Pebble_1"], OrbsHold(before));
    }
}
