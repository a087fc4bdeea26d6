/*
 * Gives listed locked chests a chance to drop a bonus egg when tapped, and in the second test a
 * higher gem price. Each test class is a thin static front over its own LockedChestEggRules, which
 * holds the parsed variant and does the work. The variant arrives through the register handler, or
 * from the saved assignment at the first InABTest read after a test object was constructed.
 * CheckSpawnBonusEgg is the main path: it counts the eggs the player has, tries the chest's
 * chance, draws from a weighted pool, creates the egg and then reports it.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Zarvo.Framework.Core;
using Zarvo.Korvane;

namespace Zarvo.Framework.Services.ABTest;

/// <summary>The variant of a locked-chest egg test: which chests may spawn a bonus egg, how likely, and from which eggs.</summary>
public sealed class LockedChestEggVariant
{
    [JsonPropertyName("custom_call_override")] public string? CustomCallOverride { get; set; }
    /// <summary>
    /// The index is the number of that egg the player has. With [5, 3, 1] an egg gets 5 pool
    /// entries at none, 3 at one and 1 from two upwards.
    /// </summary>
    [JsonPropertyName("pool_weight_for_egg_count")] public List<int>? PoolWeights { get; set; }
    /// <summary>
    /// Keyed by the chest's blueprint name, with the chance as a fraction: 0.25 is about one tap in
    /// four. A chest without an entry spawns nothing.
    /// </summary>
    [JsonPropertyName("chest_spawn_rate")] public Dictionary<string, float>? ChestSpawnRate { get; set; }
    /// <summary>
    /// Extra gems by chest blueprint name. It has an effect only for rules built with
    /// withPriceIncrease set.
    /// </summary>
    [JsonPropertyName("chest_price_increase")] public Dictionary<string, int>? ChestPriceIncrease { get; set; }
    /// <summary>
    /// Blueprint names of the eggs in the draw. A name listed twice is put into the pool twice
    /// over, so it doubles its share.
    /// </summary>
    [JsonPropertyName("spawn_egg")] public List<string>? SpawnEgg { get; set; }
}

/// <summary>
/// The shared rules of the two locked-chest egg tests: a finished tap of a listed chest may spawn one bonus egg,
/// drawn from a pool in which an egg weighs less the more of it the player already has.
/// </summary>
public sealed class LockedChestEggRules
{
    private readonly string slug;
    /// <summary>
    /// When false, both price methods answer "no increase" even if the variant carries a price map.
    /// </summary>
    private readonly bool withPriceIncrease;
    private readonly LogWriter logger;

    /// <summary>
    /// Null means the player is outside this test. A record may also be present and still not count
    /// as being in the test, see InABTest.
    /// </summary>
    internal LockedChestEggVariant? data;
    /// <summary>
    /// Raised by the test class's constructor and dropped by the next InABTest read, so the saved
    /// assignment is looked up once per construction.
    /// </summary>
    internal bool RequireInit;

    /// <summary>A uniform number in [0, 1] for the chest's chance, and an index in [0, n) for the pool draw.</summary>
    public static Func<float> Chance01 = () => Globals.RandomFloat();
    /// <summary>
    /// Both delegates are static, so replacing one changes the outcome for both tests at once.
    /// TrySpawnBonusEgg clamps the index it gets from here.
    /// </summary>
    public static Func<int, int> PickIndex = n => Globals.RandomInt(0, n - 1);

    internal LockedChestEggRules(string slug, bool withPriceIncrease, Type owner)
    {
        this.slug = slug;
        this.withPriceIncrease = withPriceIncrease;
        logger = VxLogger.GetLogWriter(owner);
    }

    internal LogWriter Logger => logger;

    /// <summary>
    /// Reading this may load the saved variant, so it comes first in methods that then use data
    /// with a null-forgiving mark. A variant lacking either the egg list or the spawn rates counts
    /// as outside the test; an empty list still counts as inside.
    /// </summary>
    public bool InABTest
    {
        get
        {
            if (RequireInit)
            {
                // Dropped before the lookup, so finding no saved test is not retried on every
                // later read.
                RequireInit = false;
                InitFromSavedData();
            }
            return data is { SpawnEgg: not null, ChestSpawnRate: not null };
        }
    }

    /// <summary>
    /// Without a registered test the current data stays as it is. With one, its variant replaces
    /// the data, even if Entered has already set it.
    /// </summary>
    public void InitFromSavedData()
    {
        var test = AbstractTestImpl.RegisteredTestWithSlug(slug);
        if (test is null) return;
        logger.Debug("Found saved a/b test data " + test.VariandDataAsStr);
        data = AbstractTestImpl.ParseVariant<LockedChestEggVariant>(test.VariandDataAsStr);
    }

    /// <summary>
    /// Handlers may be told about other tests, so the slug decides whether the instance belongs to
    /// these rules.
    /// </summary>
    public void Entered(ABTestInstanceData instance)
    {
        if (instance.TestSlug == slug) data = AbstractTestImpl.ParseVariant<LockedChestEggVariant>(instance.VariandDataAsStr);
    }

    public void Left(string? testSlug)
    {
        if (testSlug == slug) data = null;
    }

    /// <summary>
    /// InABTest guarantees that ChestSpawnRate is not null, so it has to stay ahead of the lookup.
    /// </summary>
    public bool CanSpawnBonusEgg(string? ownerId) => InABTest && ownerId is not null && data!.ChestSpawnRate!.ContainsKey(ownerId);

    /// <summary>
    /// Every call for a listed chest draws a new number, so two calls can disagree. The bound is
    /// inclusive: a rate of 0.25 spawns on a draw of 0.2 or 0.25 but not 0.3, and a rate of 1
    /// spawns on every draw in [0, 1].
    /// </summary>
    public bool ShouldSpawnBonusEgg(string? ownerId) => CanSpawnBonusEgg(ownerId) && data!.ChestSpawnRate![ownerId!] >= Chance01();

    /// <summary>
    /// Reads only what is already loaded and does not trigger the saved-data lookup; InABTest does
    /// that.
    /// </summary>
    public List<string>? GetSpawnEggs() => data?.SpawnEgg;

    public string? GetCustomCallOverride() => data?.CustomCallOverride;

    /// <summary>The weight of an egg by how many of it the player has; the last weight serves larger counts, no weights mean 1.</summary>
    public int GetPoolWeight(string egg, IReadOnlyDictionary<string, int>? playerEggCount)
    {
        var weights = data?.PoolWeights;
        if (weights is null || weights.Count == 0) return 1;
        // An egg missing from the counts is treated as none owned, and a negative count is raised
        // to 0 so that it cannot index before the list.
        int c = playerEggCount is not null && playerEggCount.TryGetValue(egg, out var n) ? Math.Max(0, n) : 0;
        return c < weights.Count ? weights[c] : weights[^1];
    }

    /// <summary>
    /// Repeats each egg by its weight, so that a uniform index gives a weighted draw. With weights
    /// [3, 1], egg A not owned and egg B owned twice, the pool is A, A, A, B and A comes up three
    /// times in four.
    /// </summary>
    public List<string> GetSpawnPool(IReadOnlyDictionary<string, int>? playerEggCount)
    {
        var pool = new List<string>();
        var eggs = data?.SpawnEgg ?? new List<string>();
        foreach (var egg in eggs)
        {
            int w = GetPoolWeight(egg, playerEggCount);
            logger.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Populating Pool: {0} with {1} - User Has {2}", egg, w, Count(playerEggCount, egg)));
            // A weight of zero or less adds no entry, which takes the egg out of the draw.
            for (int i = 0; i < w; i++) pool.Add(egg);
        }
        // If no weight put anything in, all listed eggs get one equal entry, so a player with many
        // eggs can still receive one. After this the pool is empty only when no eggs are listed.
        if (pool.Count == 0)
        {
            logger.Info("Pool Is Empty. Adding 1 weight for all Eggs");
            foreach (var egg in eggs)
            {
                logger.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Populating Pool: {0} with fallback of 1. User Has {1}", egg, Count(playerEggCount, egg)));
                pool.Add(egg);
            }
        }
        return pool;
    }

    /// <summary>
    /// Serves the log lines only. It gives the raw count, while GetPoolWeight works with the count
    /// raised to at least 0.
    /// </summary>
    private static int Count(IReadOnlyDictionary<string, int>? counts, string egg) => counts is not null && counts.TryGetValue(egg, out var n) ? n : 0;

    /// <summary>
    /// On false the egg is null. Only the decision is made here; creating the egg is left to
    /// CheckSpawnBonusEgg.
    /// </summary>
    public bool TrySpawnBonusEgg(string? ownerId, IReadOnlyDictionary<string, int>? playerEggCount, out string? spawnEgg)
    {
        spawnEgg = null;
        if (!CanSpawnBonusEgg(ownerId) || !ShouldSpawnBonusEgg(ownerId)) return false;
        var pool = GetSpawnPool(playerEggCount);
        // Also protects the clamp below, since Math.Clamp throws when its upper bound, here -1,
        // lies under the lower one.
        if (pool.Count == 0) return false;
        spawnEgg = pool[Math.Clamp(PickIndex(pool.Count), 0, pool.Count - 1)];
        return true;
    }

    /// <summary>
    /// Being listed is enough: a chest with an increase of 0 still answers true.
    /// </summary>
    public bool HasGemPriceIncrease(string? ownerId) =>
        withPriceIncrease && InABTest && ownerId is not null && data!.ChestPriceIncrease is { } map && map.ContainsKey(ownerId);

    /// <summary>
    /// The increase is an amount to add, and 0 stands for every case without one. It uses the data
    /// already loaded and does not look up a saved test itself.
    /// </summary>
    public int GetGemPriceIncrease(string? ownerId) =>
        withPriceIncrease && ownerId is not null && data?.ChestPriceIncrease is { } map && map.TryGetValue(ownerId, out var v) ? v : 0;

    /// <summary>The bonus step of a finished tap of <paramref name="owner"/>: maybe one egg, dropped near it.</summary>
    public void CheckSpawnBonusEgg(DrawnObject? owner)
    {
        // The InABTest check also guarantees that SpawnEgg is not null for the filter below.
        if (!InABTest || owner?.Definition is null) return;
        var filter = new HashSet<string>(data!.SpawnEgg!, StringComparer.Ordinal);
        // The counts are taken before the new egg exists, so it does not lower its own weight.
        var counts = PlayerEggCounts(filter);
        if (!TrySpawnBonusEgg(owner.Definition.BlueprintName, counts, out var egg) || egg is null) return;
        logger.Info("Spawning bonus egg " + egg);
        var created = DrawnObject.CreateAtPointAndSwoopToFreeCell(egg, owner.Position2D);
        // The event is sent only for an egg that was really created, so a failed placement is not
        // reported as a bonus.
        if (created is null) return;
        VxAnalyticsHelper.SendLockedChestTapBonusEggEvent([egg]);
    }

    /// <summary>The player's eggs of the filter: those held in loot orbs off the grid, plus those standing on the board's cells.</summary>
    public static Dictionary<string, int> PlayerEggCounts(IReadOnlySet<string> filter)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var obj in DrawnObject.OffGridObjects)
        {
            // Objects on their way out are skipped, as their loot should not lower an egg's
            // weight.
            if (obj is not LootOrb orb || obj.IsDyingOrDeadState) continue;
            foreach (var name in orb.CustomLootBundle.BlueprintLoot) Add(counts, filter, name);
            foreach (var record in orb.CustomLootBundle.InstanceLoot) Add(counts, filter, record?.m_blueprintName);
        }
        if (Board.Exists && Board.Instance is { } board)
        {
            // The same object can be met on more than one cell; the set makes it count once.
            var seen = new HashSet<DrawnObject>();
            foreach (var cell in board.AllCells)
                if (cell.Occupant is { } o && !o.IsDyingOrDeadState && seen.Add(o)) Add(counts, filter, (o.OriginalDefinition ?? o.Definition)?.BlueprintName);
        }
        return counts;
    }

    /// <summary>
    /// Only names in the filter get an entry, so a missing key means the player has none of that
    /// egg.
    /// </summary>
    private static void Add(Dictionary<string, int> counts, IReadOnlySet<string> filter, string? name)
    {
        if (string.IsNullOrEmpty(name) || !filter.Contains(name)) return;
        counts[name] = counts.TryGetValue(name, out var n) ? n + 1 : 1;
    }
}

/// <summary>Bonus premium eggs from listed locked chests.</summary>
public sealed class SpawnPremiumEggLockedChestsABTest : AbstractTestImpl
{
    public const string AB_TEST_KEY = KZConsts.AB_TEST_KEY__SPAWN_PREMIUM_EGG_LOCKED_CHEST;
    /// <summary>
    /// One static rule set serves all instances of this test class. The false switches the gem
    /// price increase off.
    /// </summary>
    public static readonly LockedChestEggRules Rules = new(AB_TEST_KEY, false, typeof(SpawnPremiumEggLockedChestsABTest));

    public SpawnPremiumEggLockedChestsABTest() : base(AB_TEST_KEY)
    {
        Rules.Logger.Debug("ctor: " + AB_TEST_KEY);
        // The saved variant is not read here but at the next InABTest read.
        Rules.RequireInit = true;
    }

    public static bool InABTest => Rules.InABTest;
    public static bool CanSpawnBonusEgg(string? ownerId) => Rules.CanSpawnBonusEgg(ownerId);
    public static string? GetCustomCallOverride() => Rules.GetCustomCallOverride();
    public static void CheckSpawnBonusEgg(DrawnObject? owner) => Rules.CheckSpawnBonusEgg(owner);

    public override void RegisterSuccessHandler(ABTestInstanceData i_testInstanceData)
    {
        LogEntered(Rules.Logger, i_testInstanceData);
        Rules.Entered(i_testInstanceData);
    }

    public override void ExitTestHandler(string? i_testKey, string? i_testSlug) => Rules.Left(i_testSlug);

    /// <summary>
    /// Clearing RequireInit as well keeps the next InABTest read from loading a saved variant.
    /// </summary>
    internal static void ResetForTests() { Rules.data = null; Rules.RequireInit = false; }
}

/// <summary>As the first locked-chest test, and listed chests may also cost more gems per paid tap.</summary>
public sealed class SpawnPremiumEggLockedChestsABTest2 : AbstractTestImpl
{
    public const string AB_TEST_KEY = KZConsts.AB_TEST_KEY__SPAWN_PREMIUM_EGG_LOCKED_CHEST_2;
    /// <summary>
    /// The true lets this test's price map take effect, the one difference in rules from the first
    /// test.
    /// </summary>
    public static readonly LockedChestEggRules Rules = new(AB_TEST_KEY, true, typeof(SpawnPremiumEggLockedChestsABTest2));

    public SpawnPremiumEggLockedChestsABTest2() : base(AB_TEST_KEY)
    {
        Rules.Logger.Debug("ctor: " + AB_TEST_KEY);
        Rules.RequireInit = true;
    }

    public static bool InABTest => Rules.InABTest;
    public static bool CanSpawnBonusEgg(string? ownerId) => Rules.CanSpawnBonusEgg(ownerId);
    public static string? GetCustomCallOverride() => Rules.GetCustomCallOverride();
    public static bool HasGemPriceIncrease(string? ownerId) => Rules.HasGemPriceIncrease(ownerId);
    public static int GetGemPriceIncrease(string? ownerId) => Rules.GetGemPriceIncrease(ownerId);
    public static void CheckSpawnBonusEgg(DrawnObject? owner) => Rules.CheckSpawnBonusEgg(owner);

    public override void RegisterSuccessHandler(ABTestInstanceData i_testInstanceData)
    {
        LogEntered(Rules.Logger, i_testInstanceData);
        Rules.Entered(i_testInstanceData);
    }

    public override void ExitTestHandler(string? i_testKey, string? i_testSlug) => Rules.Left(i_testSlug);

    internal static void ResetForTests() { Rules.data = null; Rules.RequireInit = false; }
}
