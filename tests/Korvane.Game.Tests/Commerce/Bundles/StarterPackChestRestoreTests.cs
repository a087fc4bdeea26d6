using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Commerce.Bundles;

/// <summary>
/// The starter pack's gold chest across a restart: it comes back holding its gifts once, with the starter pack chest
/// inside, and no second starter pack chest turns up in a loot orb beside it.
/// </summary>
public sealed class StarterPackChestRestoreTests : CampSessionTest
{
    private readonly Func<IBundleService?> bundles = Component_OnTapBehavior.Bundles;

    public StarterPackChestRestoreTests()
    {
        // The camp's own bundle service, on the camp's store.
        var service = new BundleService();
        Component_OnTapBehavior.Bundles = () => service;
        service.RefreshBundleData();
    }

    public override void Dispose()
    {
        Component_OnTapBehavior.Bundles = bundles;
        base.Dispose();
    }

    private static int HeldStarterChests(DrawnObject o) =>
        o.HasCustomLoot ? o.CustomLootBundle.InstanceLoot.Count(r => r?.m_blueprintName == BuiltInBundles.StarterPackChestBlueprint) : 0;

    private static List<DrawnObject> Live(Func<DrawnObject, bool> which) =>
        DrawnObject.GetAllDrawnObjects().Where(o => !o.IsDestroyed && which(o)).ToList();

    [Fact]
    public void A_restored_gold_chest_keeps_its_gifts_and_no_second_starter_pack_chest_appears()
    {
        List<string> gifts;
        int orbs;
        using (var host = StartCamp(out var session))
        {
            var gold = PlaceNear(session, BuiltInBundles.GoldChestBlueprint);
            Assert.True(HeldStarterChests(gold) == 1, "holds " + string.Join(",", gold.CustomLootBundle.PeekAllBlueprintIds()) + "; service " + (Component_OnTapBehavior.Bundles() is not null));
            gifts = gold.CustomLootBundle.BlueprintLoot.ToList();
            orbs = Live(o => o is LootOrb).Count;
            Assert.True(session.SaveNow("test"));
        }
        ResetGame();
        using (var again = StartCamp(out var session))
        {
            Assert.True(session.RestoredFromSave);
            var chests = Live(o => o.BlueprintName == BuiltInBundles.GoldChestBlueprint);
            var gold = Assert.Single(chests);
            Assert.Equal(1, HeldStarterChests(gold));
            Assert.Equal(gifts, gold.CustomLootBundle.BlueprintLoot);
            Assert.Equal(orbs, Live(o => o is LootOrb).Count);
            Assert.Empty(Live(o => o is LootOrb && HeldStarterChests(o) > 0));
            Assert.Empty(Live(o => o.BlueprintName == BuiltInBundles.StarterPackChestBlueprint));
        }
    }
}
