using Zarvo.Framework.Services.Database;

namespace Zarvo.Korvane;

/// <summary>
/// How the starter pack's chests reach the camp, the way bought objects do (the shop cart at home, the rewards
/// brought home when away): the free gold chest comes once, at home after the opening guide's forced steps, and
/// holds the starter pack chest. A pack bought before the gold chest came brings the gold chest with it; one bought
/// after its chest gave out the consolation gifts brings a new chest. Either way a bought pack has a chest to open.
/// </summary>
public static class StarterPackChests
{
    public const string GoldChestGivenKey = "starter_pack_goldchest_given", ChestSpentKey = "starter_pack_chest_spent";

    /// <summary>Hands a chest over (a test records it).</summary>
    public static Action<string> Deliver = DefaultDeliver;

    public static Func<bool> ForcedStepsDone = static () => GuideNovicePack.ForcedStepsDone();
    public static Func<bool> AtHome = static () => InLevel_UIEventHandler.InHome;
    public static Func<IPersistencyService?> Store = static () => VxServices.TryGetDB();

    public static bool GoldChestGiven => (Store()?.GetInt(GoldChestGivenKey, 0) ?? 0) != 0;

    /// <summary>The camp is ready: a player past the forced guide steps who never had the gold chest gets it now.</summary>
    public static void OnCampReady()
    {
        if (!AtHome() || GoldChestGiven || !ForcedStepsDone()) return;
        // A camp that already has one of the chests (an older save) has been given its start.
        if (OnBoard(BuiltInBundles.GoldChestBlueprint) || OnBoard(BuiltInBundles.StarterPackChestBlueprint)) { MarkGoldChestGiven(); return; }
        GiveGoldChest();
    }

    /// <summary>The starter pack was bought: the chest that hands it out is on its way unless the camp has one coming.</summary>
    public static void OnPackBought()
    {
        if (!GoldChestGiven) { GiveGoldChest(); return; }
        if (Store() is not { } db || db.GetInt(ChestSpentKey, 0) == 0) return;
        db.SetInt(ChestSpentKey, 0, true);
        Deliver(BuiltInBundles.StarterPackChestBlueprint);
    }

    /// <summary>The chest gave out the consolation gifts and is gone: a later purchase needs a new one.</summary>
    public static void OnChestSpent() => Store()?.SetInt(ChestSpentKey, 1, true);

    private static void GiveGoldChest()
    {
        MarkGoldChestGiven();
        Deliver(BuiltInBundles.GoldChestBlueprint);
    }

    private static void MarkGoldChestGiven() => Store()?.SetInt(GoldChestGivenKey, 1, true);

    private static bool OnBoard(string blueprint) =>
        MatchObjectDefinition.Definitions.TryGetValue(blueprint, out var def) && DrawnObject.GetObjectCountOfType(def) > 0;

    private static void DefaultDeliver(string blueprint) => Component_Vitr_ShopMenu.DeliverObject(blueprint);

    internal static void ResetForTests()
    {
        Deliver = DefaultDeliver;
        ForcedStepsDone = static () => GuideNovicePack.ForcedStepsDone();
        AtHome = static () => InLevel_UIEventHandler.InHome;
        Store = static () => VxServices.TryGetDB();
    }
}
