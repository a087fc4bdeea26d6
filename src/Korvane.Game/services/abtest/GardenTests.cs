using System.Numerics;
using System.Text.Json.Serialization;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Korvane;

namespace Zarvo.Framework.Services.ABTest;

/// <summary>
/// The alternate home camp: another camp level, shop tag and start position. <see cref="GardenName"/> is the home
/// camp's level id for the whole game. The record is kept in the player's save too, so it holds across starts.
/// </summary>
public sealed class AlternateGardenABTest : AbstractTestImpl
{
    public const string AB_TEST_KEY = KZConsts.AB_TEST_KEY__ALTERNATE_GARDEN;
    public const string HomeLevel = Globals.k_homeLevelID;
    public const string AlternateHomeLevel = Globals.k_alternateHomeLevelID;
    public const string HomeShopTag = Globals.k_homeTag;
    public const string AlternateShopTag = Globals.k_alternateHomeTag;

    public sealed class ABTestData
    {
        [JsonPropertyName("start_in_map")] public bool StartInWorldMap { get; set; }
        [JsonPropertyName("use_alternate_garden")] public bool UseAlternateGarden { get; set; }
        [JsonPropertyName("use_kz_shop_layout")] public bool UseKZShopLayout { get; set; }
    }

    private static ABTestData? data;
    private static bool InitForSavedData;
    private readonly LogWriter logger;

    public AlternateGardenABTest() : base(AB_TEST_KEY)
    {
        logger = VxLogger.GetLogWriter(typeof(AlternateGardenABTest));
        logger.Debug("ctor: " + AB_TEST_KEY);
        InitForSavedData = true;
    }

    public static bool InABTest
    {
        get
        {
            if (InitForSavedData)
            {
                InitForSavedData = false;
                if (data is null && RegisteredTestWithSlug(AB_TEST_KEY) is { } test)
                {
                    EngineLog.Info("Found saved a/b test data " + test.VariandDataAsStr);
                    data = ParseVariant<ABTestData>(test.VariandDataAsStr);
                    PremiumLandMPThresholdABTest.OverrideABTestData();
                }
            }
            return data is not null;
        }
    }

    public static string GardenName() => ShouldUseAlternateGarden() ? AlternateHomeLevel : HomeLevel;

    /// <summary>Whether a level id names the home camp, in either layout.</summary>
    public static bool IsGardenLevel(string? levelId) => levelId is HomeLevel or AlternateHomeLevel;

    public static string HomeTag() => UseKZShopLayout() ? AlternateShopTag : HomeShopTag;

    public static bool ShouldUseAlternateGarden() => InABTest && data!.UseAlternateGarden;

    public static bool ShouldStartInWorldMap() => InABTest && data!.StartInWorldMap;

    public static bool UseKZShopLayout() => InABTest && data!.UseKZShopLayout;

    public static Vector3 LunaPosition() => ShouldUseAlternateGarden() ? new Vector3(5.3f, 6.7f, 0f) : new Vector3(-6.97f, 15.28f, 0f);

    public static ABTestData? GetABTestData() => data;

    /// <summary>Puts back the record of the player's save (null included).</summary>
    public static void OverrideABTestData(ABTestData? record) => data = record;

    public override void RegisterSuccessHandler(ABTestInstanceData i_testInstanceData)
    {
        LogEntered(logger, i_testInstanceData, "[GARDEN] ");
        if (i_testInstanceData.TestSlug != AB_TEST_KEY) return;
        if (data is null)
        {
            data = ParseVariant<ABTestData>(i_testInstanceData.VariandDataAsStr);
            PremiumLandMPThresholdABTest.OverrideABTestData();
        }
        logger.Debug("[GARDEN] Assigned AB Test Data to player settings");
    }

    public override void ExitTestHandler(string? i_testKey, string? i_testSlug)
    {
        if (i_testSlug == AB_TEST_KEY) data = null;
    }

    internal static void ResetForTests()
    {
        data = null;
        InitForSavedData = false;
    }
}

/// <summary>
/// Fog-goal overrides of the home camp and premium-land fog groups held back until other premium lands are bought.
/// With the alternate camp in use its own fixed record applies, whether or not the player is in this test.
/// </summary>
public sealed class PremiumLandMPThresholdABTest : AbstractTestImpl
{
    public const string AB_TEST_KEY = KZConsts.AB_TEST_KEY__PREMIUM_LAND_MP_THRESHOLD;

    public sealed class ABTestFogData
    {
        [JsonPropertyName("count")] public int Count { get; set; }
    }

    public sealed class ABTestData
    {
        [JsonPropertyName("level_home")] public Dictionary<string, ABTestFogData>? FogData { get; set; }
        [JsonPropertyName("hide_fog_group")] public Dictionary<string, List<string>>? FogHideData { get; set; }
    }

    public const string AlternateCampRecordJson =
        "{\"level_home\": {\"FOG_N3.0\":{\"count\": 4},\"FOG_M3.0\":{\"count\": 26},\"FOG_O3.0\":{\"count\": 4}},\"hide_fog_group\":{\"O3\": [ \"M3\" ]}}";

    private static readonly LogWriter logger = VxLogger.GetLogWriter(typeof(PremiumLandMPThresholdABTest));
    private static ABTestData? data;
    private static bool InitForSavedData;
    private static ABTestData? kz_land_order_data;

    /// <summary>Whether a premium land is bought: the first ("M3"), the second ("N3"), the third ("O3").</summary>
    private static bool IsPremiumLandBought(string id) => id switch
    {
        "M3" => ShopSaveManager.DidPurchasePremiumLand,
        "N3" => ShopSaveManager.DidPurchasePremiumLand2,
        "O3" => ShopSaveManager.DidPurchasePremiumLand3,
        _ => true,
    };

    public PremiumLandMPThresholdABTest() : base(AB_TEST_KEY)
    {
        logger.Debug("ctor: " + AB_TEST_KEY);
        InitForSavedData = true;
        kz_land_order_data = VxObj.Parse<ABTestData>(AlternateCampRecordJson);
    }

    public static bool InABTest
    {
        get
        {
            if (InitForSavedData)
            {
                InitForSavedData = false;
                if (RegisteredTestWithSlug(AB_TEST_KEY) is { } test)
                {
                    logger.Debug("Found saved a/b test data " + test.VariandDataAsStr);
                    data = ParseVariant<ABTestData>(test.VariandDataAsStr);
                }
            }
            return data?.FogData is not null;
        }
    }

    public static ABTestData? GetABTestData() => data;

    /// <summary>The goal count of a fog on the home camp, or <paramref name="currentCount"/>.</summary>
    public static int OverrideFogGoal(string? levelName, string? fogId, int currentCount)
    {
        if (!InABTest || fogId is null || levelName != AlternateGardenABTest.GardenName() || !data!.FogData!.TryGetValue(fogId, out var fog) || fog is null)
            return currentCount;
        logger.Debug(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Found Goal Data For {0} With Fog {1} with value {2}", levelName, fogId, fog.Count));
        return fog.Count;
    }

    /// <summary>Whether the fog of group <paramref name="id"/> stays uncreated: true while a land it waits for is not bought.</summary>
    public static bool ShouldHidePremiumLand(string? id)
    {
        if (!InABTest || id is null || data!.FogHideData is not { } hide || !hide.TryGetValue(id, out var needed) || needed is null) return false;
        foreach (var land in needed)
            if (land is "M3" or "N3" or "O3" && !IsPremiumLandBought(land)) return true;
        return false;
    }

    /// <summary>With the alternate camp in use, its fixed record replaces the test's.</summary>
    public static void OverrideABTestData()
    {
        if (AlternateGardenABTest.ShouldUseAlternateGarden())
            data = kz_land_order_data ??= VxObj.Parse<ABTestData>(AlternateCampRecordJson);
    }

    public override void RegisterSuccessHandler(ABTestInstanceData i_testInstanceData)
    {
        LogEntered(logger, i_testInstanceData);
        if (i_testInstanceData.TestSlug == AB_TEST_KEY) data = ParseVariant<ABTestData>(i_testInstanceData.VariandDataAsStr);
    }

    public override void ExitTestHandler(string? i_testKey, string? i_testSlug)
    {
        if (i_testSlug == AB_TEST_KEY) data = null;
    }

    internal static void ResetForTests()
    {
        data = null;
        InitForSavedData = false;
    }
}
