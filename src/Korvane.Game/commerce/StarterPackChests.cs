using Korvane.Engine;
using Zarvo.Framework.Services.Database;

namespace Zarvo.Korvane;

/// <summary>
/// How the starter pack's chests reach the camp (landing on the board at home, among the rewards brought home when
/// away): the free gold chest comes once, at home after the opening guide's forced steps, and
/// holds the starter pack chest. A pack bought before the gold chest came brings the gold chest with it; one bought
/// after its chest gave out the consolation gifts brings a new chest. Either way a bought pack has a chest to open.
/// </summary>
public static class StarterPackChests
{
    public const string GoldChestGivenKey = "starter_pack_goldchest_given", ChestSpentKey = "starter_pack_chest_spent";

    /// <summary>Hands a chest over (a test records it); false when it could not be placed, so it is handed over later.</summary>
    public static Func<string, bool> Deliver = DefaultDeliver;

    public static Func<bool> ForcedStepsDone = static () => GuideNovicePack.ForcedStepsDone();
    /// <summary>The home camp is up and playing (not left for the map or the tile game while the chest waited).</summary>
    public static Func<bool> AtHome = DefaultAtHome;

    private static bool DefaultAtHome() =>
        InLevel_UIEventHandler.InHome && DrawnObject.CurrentBoard is not null;
    public static Func<IPersistencyService?> Store = static () => VxServices.TryGetDB();

    public static bool GoldChestGiven => (Store()?.GetInt(GoldChestGivenKey, 0) ?? 0) != 0;

    /// <summary>The camp is ready: a player past the forced guide steps who never had the gold chest gets it now.</summary>
    public static void OnCampReady()
    {
        if (!AtHome() || GoldChestGiven || !ForcedStepsDone()) return;
        // A camp that already has one of the chests (an older save) has been given its start.
        if (OnBoard(BuiltInBundles.GoldChestBlueprint) || OnBoard(BuiltInBundles.StarterPackChestBlueprint)) { MarkGoldChestGiven(); return; }
        // What the chest shows as it lands is drawn now, under the loading screen, not in the camp's play.
        DrawGoldChestAhead();
        // The camp's own arrival (its popups, its reveal) comes first; the chest follows once the camp has settled.
        Later(static () => { if (AtHome() && !GoldChestGiven) GiveGoldChest(); });
    }

    /// <summary>
    /// The pictures the gold chest shows as it lands: its own, the starter pack chest it holds as loot, and that
    /// chest's padlock while the pack is not bought. Each is drawn once and kept, so the hand-over a moment later only
    /// places them. The number drawn or found.
    /// </summary>
    public static int DrawGoldChestAhead()
    {
        int made = 0;
        // Only a head start: a picture that cannot be drawn now is drawn as the chest lands, which comes all the same.
        try
        {
            foreach (var blueprint in (ReadOnlySpan<string>)[BuiltInBundles.GoldChestBlueprint, BuiltInBundles.StarterPackChestBlueprint])
                if (MatchObjectDefinition.Definitions.TryGetValue(blueprint, out var def) && def.BlueprintName is not null
                    && Sprites.Find(ObjectTemplates.SpriteNameFor(def)) is not null)
                    made++;
            if (!ShopSaveManager.DidPurchaseStarterPack)
            {
                ObjectMarkArt.Ensure();
                if (Sprites.Find(ObjectMarkArt.Padlock) is not null) made++;
            }
        }
        catch (Exception e) { EngineLog.Exception(e, "[Camp] Drawing the gold chest's pictures ahead failed"); }
        return made;
    }

    /// <summary>Runs a hand-over a moment after the camp is ready (a test runs it at once).</summary>
    public static Action<Action> Later = static a => global::Korvane.Engine.Tweens.DelayedCall(SettleSeconds, a);

    public const float SettleSeconds = 1.5f;

    /// <summary>The starter pack was bought: the chest that hands it out is on its way unless the camp has one coming.</summary>
    public static void OnPackBought()
    {
        if (!GoldChestGiven) { GiveGoldChest(); return; }
        if (Store() is not { } db || db.GetInt(ChestSpentKey, 0) == 0) return;
        if (Deliver(BuiltInBundles.StarterPackChestBlueprint)) db.SetInt(ChestSpentKey, 0, true);
    }

    /// <summary>The chest gave out the consolation gifts and is gone: a later purchase needs a new one.</summary>
    public static void OnChestSpent() => Store()?.SetInt(ChestSpentKey, 1, true);

    /// <summary>The gold chest is given once it is placed: one that found no camp to land in comes at the next arrival.</summary>
    private static void GiveGoldChest()
    {
        if (Deliver(BuiltInBundles.GoldChestBlueprint)) MarkGoldChestGiven();
    }

    private static void MarkGoldChestGiven() => Store()?.SetInt(GoldChestGivenKey, 1, true);

    private static bool OnBoard(string blueprint) =>
        MatchObjectDefinition.Definitions.TryGetValue(blueprint, out var def) && DrawnObject.GetObjectCountOfType(def) > 0;

    /// <summary>At home the chest lands in the free cell nearest the middle (in a loot orb when the camp is full); away it waits among the rewards brought home.</summary>
    private static bool DefaultDeliver(string blueprint)
    {
        if (DefaultAtHome()) return BundleService.DropChest(blueprint) is not null;
        SaveLoad.AddItemToSavedBringHomeRewards(blueprint, BackHomeRewardType.NONE);
        return true;
    }

    internal static void ResetForTests()
    {
        Deliver = DefaultDeliver;
        ForcedStepsDone = static () => GuideNovicePack.ForcedStepsDone();
        AtHome = DefaultAtHome;
        Later = static a => global::Korvane.Engine.Tweens.DelayedCall(SettleSeconds, a);
        Store = static () => VxServices.TryGetDB();
    }
}
