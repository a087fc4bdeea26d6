namespace Zarvo.Korvane;

// Stand-in: the settings-context values the object definitions read, with the values used when the context
// holds none. The remote configuration replaces them when it lands.
public static partial class KorvaneAppConfig
{
    /// <summary>Multiplier on the gem cost of egg chests and nest vaults.</summary>
    public static float CHEST_PRICE_MULTIPLIER = 1f;

    /// <summary>The nest-drop experiment's variant (0 = off).</summary>
    public static int NEST_DROP_TEST_VARIANT;

    /// <summary>Creature homes are woken and put to sleep by hand.</summary>
    public static bool MANUAL_WAKE_SLEEP_ENABLED;
}

/// <summary>
/// Stand-in for the locked-chest egg experiments: whether a kind may spawn a bonus egg, the tap operation that then
/// replaces its own, and a gem price increase. Inactive until the experiment service lands.
/// </summary>
public sealed class LockedChestEggExperiment
{
    public static readonly LockedChestEggExperiment SpawnPremiumEggLockedChestsABTest = new();
    public static readonly LockedChestEggExperiment SpawnPremiumEggLockedChestsABTest2 = new();

    public Func<string, bool>? CanSpawnBonusEggFor;
    public string CustomCallOverride = "";
    public Func<string, int>? GemPriceIncreaseFor;

    public bool CanSpawnBonusEgg(string blueprintName) => CanSpawnBonusEggFor?.Invoke(blueprintName) ?? false;
    public bool HasGemPriceIncrease(string blueprintName) => GetGemPriceIncrease(blueprintName) != 0;
    public int GetGemPriceIncrease(string blueprintName) => GemPriceIncreaseFor?.Invoke(blueprintName) ?? 0;

    internal void Reset()
    {
        CanSpawnBonusEggFor = null;
        CustomCallOverride = "";
        GemPriceIncreaseFor = null;
    }
}

/// <summary>
/// Stand-in for the AB-test service as far as duplicate pricing asks it: the registered test's slug and its
/// variant data entries (JSON texts by key), when the player is in a test.
/// </summary>
public static partial class ABTestService
{
    public static bool IsInTest;
    public static string TestSlug = "";
    public static readonly Dictionary<string, string> VariantData = new(StringComparer.Ordinal);

    internal static void ResetForTests()
    {
        IsInTest = false;
        TestSlug = "";
        VariantData.Clear();
    }
}
