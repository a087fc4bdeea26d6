/*
 * Defines the game's hard-coded bundles and looks them up by id. All is the one source: it builds
 * the bundles in a fixed order, and both Find and ObjectNames walk it. Timed and ManuallyTriggered
 * turn a row of contents, a duration and a price into a bundle, and Items expands the item counts.
 * No built bundle is kept, so each walk makes new BundleData objects, and a change to one does not
 * show in the next.
 */
namespace Zarvo.Korvane;

/// <summary>
/// The bundles built into the game, in map order: the starter pack with its two companions, the nine timed bundle
/// chests that fall at home star totals (bought with gems), and the two bundles started by hand.
/// </summary>
public static class BuiltInBundles
{
    public const string StarterPack = KZConsts.BUNDLE__STARTER_PACK__ID, StarterPackExpired = KZConsts.BUNDLE__STARTER_PACK_EXPIRED__ID, StarterPackGoldChest = KZConsts.BUNDLE__STARTER_PACK_GOLDCHEST__ID;
    public const string ChestPrefix = DrawnObject.k_timedBundleChestPrefix;

    /// <summary>The free gold chest that starts the starter pack, and the starter pack's own chest that it drops.</summary>
    public const string GoldChestBlueprint = "StarterPack_GoldChest", StarterPackChestBlueprint = "StarterPack_Chest";

    /// <summary>The nine chests: home stars, countdown seconds, gem cost and contents.</summary>
    public static readonly (int Stars, double Seconds, int Gems, (string Item, int Count)[] Items)[] Chests =
    {
        (10, 1200, 100, new[] { ("Dreamflower_5", 1), ("Mossback_Nest", 4), ("Mossback_Egg", 1), ("MonsterHouse_1", 1) }),
        (25, 3600, 250, new[] { ("Bramble_4", 1), ("Tinkerpaw_Nest", 6), ("Glimmerwing_Egg", 1), ("Stone_Chunk_3", 1) }),
        (40, 900, 150, new[] { ("Coin_4", 1), ("Glimmerwing_Nest", 4), ("Tinkerpaw_Egg", 1), ("Satchel_3", 1) }),
        (62, 540, 150, new[] { ("Berry_4", 3), ("Mossback_Nest", 4), ("Emberhorn_Egg", 1), ("Stone_Chunk_4", 1) }),
        (95, 2700, 250, new[] { ("Pebble_4", 3), ("Tinkerpaw_Nest", 4), ("Starmane_Egg", 1), ("MonsterHouse_2", 1) }),
        (130, 7200, 150, new[] { ("Dreamflower_4", 3), ("Glimmerwing_Nest", 4), ("Emberhorn_Egg", 1), ("Gem_2", 4) }),
        (148, 660, 300, new[] { ("Bramble_3", 5), ("Mossback_Nest", 4), ("Starmane_Egg", 1), ("Coin_4", 4) }),
        (176, 1500, 250, new[] { ("Berry_5", 3), ("Tinkerpaw_Nest", 5), ("Starmane_Egg", 1), ("Glimmerwing_Egg", 3) }),
        (201, 12000, 400, new[] { ("Pebble_5", 3), ("Glimmerwing_Nest", 1), ("Starmane_Egg", 1), ("Dreamflower_6", 1) }),
    };

    /// <summary>The nine timed bundle chests' ids, in star order.</summary>
    public static readonly string[] ChestIds =
    {
        KZConsts.BUNDLE__TIMED_BUNDLE_1__ID, KZConsts.BUNDLE__TIMED_BUNDLE_2__ID, KZConsts.BUNDLE__TIMED_BUNDLE_3__ID,
        KZConsts.BUNDLE__TIMED_BUNDLE_4__ID, KZConsts.BUNDLE__TIMED_BUNDLE_5__ID, KZConsts.BUNDLE__TIMED_BUNDLE_6__ID,
        KZConsts.BUNDLE__TIMED_BUNDLE_7__ID, KZConsts.BUNDLE__TIMED_BUNDLE_8__ID, KZConsts.BUNDLE__TIMED_BUNDLE_9__ID,
    };

    /// <summary>
    /// Takes a chest number counted from 1, so 1 gives ChestIds[0] and 9 gives ChestIds[8]. A
    /// number outside that range does not throw: 10 gives the prefix followed by "10".
    /// </summary>
    public static string ChestBlueprint(int n) =>
        n >= 1 && n <= ChestIds.Length ? ChestIds[n - 1] : ChestPrefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static readonly (string Item, int Count)[] s_babyCreatures =
    {
        ("Mossback_Egg", 1), ("Tinkerpaw_Egg", 1), ("Glimmerwing_Egg", 1), ("Emberhorn_Egg", 1), ("Starmane_Egg", 1),
        ("Mossback_Nest", 1), ("Tinkerpaw_Nest", 1), ("Glimmerwing_Nest", 1),
    };

    /// <summary>Every object blueprint the bundles name (the content check makes sure each exists).</summary>
    public static IEnumerable<string> ObjectNames()
    {
        // A name comes back once per copy, so callers see duplicates: the starter pack alone
        // yields "Tinkerpaw_Nest" three times. Its GEM item is left out, because it adds currency
        // and "Premium_2_Root" is not reported as an object to check.
        foreach (var b in All())
            foreach (var item in b.BundleItems ?? new List<BundleItem>())
                if (item.Type is BundleItemType.IN_GAME_ITEM or BundleItemType.MONSTER) yield return item.BundleItemID;
    }

    /// <summary>The built-in bundle of an id (lower-cased), or none.</summary>
    public static BundleData? Find(string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        // Only the requested id is lowered here, so a bundle can be found only if its own ID is
        // already lower case; Timed and ManuallyTriggered lower theirs when building.
        string key = id.ToLowerInvariant();
        foreach (var b in All())
            if (b.ID == key) return b;
        return null;
    }

    /// <summary>
    /// Runs lazily: Find stops at the first match and the bundles after it are not built. If two
    /// shared an id, the earlier would win.
    /// </summary>
    public static IEnumerable<BundleData> All()
    {
        var starter = new BundleData(StarterPack, "", null, BundleType.STARTER_BUNDLE,
            new BundleConfig(BundlePurchaseType.IAP, 0, KZConsts.BUNDLE__STARTER_PACK__PREMIUM_PACK_ID, null, 600, StarterPackExpired), Manual());
        Items(starter, ("Mossback_Nest", 2), ("Coin_4", 1), ("Tinkerpaw_Nest", 3));
        // Gems go in as a single item carrying the amount 250, unlike objects, which take one item
        // per copy. With the 2 + 1 + 3 objects above, the starter pack holds seven items.
        starter.AddBundleItem(new BundleItem("Premium_2_Root", BundleItemType.GEM, 250));
        yield return starter;

        var expired = new BundleData(StarterPackExpired, "", null, BundleType.STARTER_BUNDLE, new BundleConfig(BundlePurchaseType.FREE, 0, null, null, -1, null), Manual());
        Items(expired, ("Pebble_1", 4), ("Deadwood_1", 1), ("Deadwood_2", 1));
        yield return expired;

        var gold = new BundleData(StarterPackGoldChest, "", null, BundleType.STARTER_BUNDLE, new BundleConfig(BundlePurchaseType.FREE, 0, null, null, -1, null), Manual());
        Items(gold, ("Coin_4", 1), ("Mossback_Egg", 1), ("TreasureChest_1", 1));
        // The last one belongs to the starter pack, which is always on.
        Items(gold, (StarterPackChestBlueprint, 1));
        yield return gold;

        // Chests and ChestIds are paired by position, so both must keep the same order. At i = 0
        // the first id gets 1200 seconds, 10 stars and 100 gems.
        for (int i = 0; i < Chests.Length; i++)
            yield return Timed(ChestBlueprint(i + 1), Chests[i].Seconds, Chests[i].Stars, Chests[i].Items, BundlePurchaseType.GEM, Chests[i].Gems);

        // Reuses the contents of the last chest row, so editing or appending a row changes this
        // bundle too; its duration and its price of 150 gems are its own.
        yield return ManuallyTriggered(KZConsts.BUNDLE__TIMED_REMOTE_TEST_ID, 120000, Chests[^1].Items, BundlePurchaseType.GEM, 150);
        // Bought through IAP, so the gem price is 0. The 259200 seconds come to three days.
        yield return ManuallyTriggered(KZConsts.BUNDLE__BABY_RAVOVIDU_PACK_3, 259200, s_babyCreatures, BundlePurchaseType.IAP, 0);
    }

    /// <summary>
    /// Makes a new rule for each bundle, with no statistic and a threshold of 0, since no star
    /// total starts these.
    /// </summary>
    private static BundleEnableConfig Manual() => new(BundleEnableAction.STATIC_ON_MAP, BundleEnableRuleType.MANUALLY_TRIGGERED, null, 0);

    private static void Items(BundleData b, params (string Item, int Count)[] items)
    {
        // A count becomes that many separate items: ("Coin_4", 4) adds four, and a count of 0 adds
        // none.
        foreach (var (item, count) in items)
            for (int n = 0; n < count; n++) b.AddBundleItem(new BundleItem(item, BundleItemType.IN_GAME_ITEM, 0));
    }

    /// <summary>
    /// Ties the bundle to the home star total, with stars as the threshold. The bundle's ID is
    /// lowered for Find, while the config also receives the id in its given spelling.
    /// </summary>
    private static BundleData Timed(string id, double seconds, int stars, (string, int)[] items, BundlePurchaseType purchase, int gems)
    {
        var b = new BundleData(id.ToLowerInvariant(), "", null, BundleType.ENABLE_BY_RULE,
            new BundleConfig(purchase, gems, id.ToLowerInvariant(), id, seconds, null),
            new BundleEnableConfig(BundleEnableAction.FALL_FROM_SKY, BundleEnableRuleType.CAMP_STARS, GameStatsService.HomeTotalStar, stars));
        Items(b, items);
        return b;
    }

    /// <summary>
    /// Same shape as Timed, but the rule names no statistic and its threshold is 0, so reaching a
    /// star total does not start it.
    /// </summary>
    private static BundleData ManuallyTriggered(string id, double seconds, (string, int)[] items, BundlePurchaseType purchase, int gems)
    {
        var b = new BundleData(id.ToLowerInvariant(), "", null, BundleType.ENABLE_BY_RULE,
            new BundleConfig(purchase, gems, id.ToLowerInvariant(), id, seconds, null),
            new BundleEnableConfig(BundleEnableAction.STATIC_ON_MAP, BundleEnableRuleType.MANUALLY_TRIGGERED, "", 0));
        Items(b, items);
        return b;
    }
}
