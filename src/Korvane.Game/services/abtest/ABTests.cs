using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Korvane;

namespace Zarvo.Framework.Services.ABTest;

/// <summary>The game's side of one backend test: the slug it answers to, and what happens when the player enters or leaves it.</summary>
public interface ITestImpl
{
    string TestSlug { get; }
    void RegisterSuccessHandler(ABTestInstanceData i_testInstanceData);
    void ExitTestHandler(string? i_testKey, string? i_testSlug);
}

public abstract class AbstractTestImpl : ITestImpl
{
    public string TestSlug { get; set; } = "";

    protected AbstractTestImpl() { }

    protected AbstractTestImpl(string i_testSlug) => TestSlug = i_testSlug;

    public abstract void RegisterSuccessHandler(ABTestInstanceData i_testInstanceData);
    public abstract void ExitTestHandler(string? i_testKey, string? i_testSlug);

    /// <summary>The two debug lines every test writes when the player enters it.</summary>
    protected static void LogEntered(LogWriter logger, ABTestInstanceData instance, string prefix = "")
    {
        logger.Debug(prefix + "Successfully entered. Key: " + instance.TestKey + ", slug: " + instance.TestSlug + ", variant: " + instance.VariantKey);
        logger.Debug(prefix + "Data: " + instance.VariandDataAsStr);
    }

    /// <summary>The registered test when the player is in one with this slug (ordinal), else null.</summary>
    public static ABTestInstanceData? RegisteredTestWithSlug(string slug)
    {
        var service = ABTestRegistry.Service;
        if (service is null || !service.IsInABTest()) return null;
        var test = service.GetRegisteredTest();
        return test is not null && string.Equals(test.TestSlug, slug, StringComparison.Ordinal) ? test : null;
    }

    /// <summary>
    /// A test's variant record from the variant JSON; null (logged) when it does not read. Variant data come from
    /// a server, so a bad text only turns the test off.
    /// </summary>
    public static T? ParseVariant<T>(string? json) where T : class
    {
        if (string.IsNullOrEmpty(json)) return null;
        var record = VxObj.Parse<T>(json);
        if (record is null)
        {
            ErrorReporting.RecordException("AB_TEST_VARIANT_UNREADABLE", "The variant data do not read as " + typeof(T).Name + ": " + Shorten(json));
        }
        return record;
    }

    private static string Shorten(string s) => s.Length <= 200 ? s : s[..200] + "…";
}

/// <summary>A test the game only answers to: entering and leaving it change nothing here; features read its data through the service.</summary>
public abstract class PlainTestImpl : AbstractTestImpl
{
    private readonly LogWriter logger;

    protected PlainTestImpl(string slug) : base(slug)
    {
        logger = VxLogger.GetLogWriter(GetType());
        logger.Debug("ctor: " + slug);
    }

    public override void RegisterSuccessHandler(ABTestInstanceData i_testInstanceData) => LogEntered(logger, i_testInstanceData);

    public override void ExitTestHandler(string? i_testKey, string? i_testSlug) { }
}

public sealed class ProgressionDupePricingABTest() : PlainTestImpl(AB_TEST_KEY) { public const string AB_TEST_KEY = KZConsts.AB_TEST_KEY__DUPE_PROGRESS_PRICING; }
public sealed class ProgressionDupePricingABTest2() : PlainTestImpl(AB_TEST_KEY)
{
    public const string AB_TEST_KEY = KZConsts.AB_TEST_KEY__DUPE_PROGRESS_PRICING_2;
    public const string NoDupeVariant = KZConsts.AB_TEST_VARIANT_KEY__NO_DUPE;
}
public sealed class AdditionalRVPlacementsABTest() : PlainTestImpl(AB_TEST_KEY) { public const string AB_TEST_KEY = KZConsts.AB_TEST_KEY__ADDITIONAL_RV_PLACEMENTS; }
public sealed class CompassCostABTest() : PlainTestImpl(AB_TEST_KEY) { public const string AB_TEST_KEY = KZConsts.AB_TEST_KEY__COMPASS_COSTS; }
public sealed class MidNestABTest() : PlainTestImpl(AB_TEST_KEY) { public const string AB_TEST_KEY = KZConsts.AB_TEST_KEY__MID_NEST; }
public sealed class IAPPackagesNerfABTest() : PlainTestImpl(AB_TEST_KEY) { public const string AB_TEST_KEY = KZConsts.AB_TEST_KEY__IAP_NERF; }
public sealed class NewLevelsABTest() : PlainTestImpl(AB_TEST_KEY) { public const string AB_TEST_KEY = KZConsts.AB_TEST_KEY__NEW_LEVELS; }
public sealed class DailyChestRedesignABTest() : PlainTestImpl(AB_TEST_KEY) { public const string AB_TEST_KEY = KZConsts.AB_TEST_KEY__DAILY_CHEST_REDESIGN; }
public sealed class SeasonPassABTest() : PlainTestImpl(AB_TEST_KEY) { public const string AB_TEST_KEY = KZConsts.AB_TEST_KEY__SEASON_PASS; }
public sealed class RemoveScreenDragABTest() : PlainTestImpl(AB_TEST_KEY) { public const string AB_TEST_KEY = KZConsts.AB_TEST_KEY__REMOVE_SCREEN_DRAG; }

/// <summary>A test for trying the service by hand: it only writes to the engine log.</summary>
public sealed class MockTestImpl : AbstractTestImpl
{
    public const string AB_TEST_KEY = "mock_test_impl_key";

    public MockTestImpl() : base(AB_TEST_KEY) { }

    public override void RegisterSuccessHandler(ABTestInstanceData i_testInstanceData) =>
        EngineLog.Info("AB TEST REGISTERED [key" + i_testInstanceData.TestKey + ", slug:" + i_testInstanceData.TestSlug + "]");

    public override void ExitTestHandler(string? i_testKey, string? i_testSlug) =>
        EngineLog.Info("AB TEST EXITED [key" + i_testKey + ", slug:" + i_testSlug + "]");
}

/// <summary>The tests the game registers with the service, and the service the tests read from.</summary>
public static class ABTestRegistry
{
    /// <summary>One new instance of each registered test, in registration order.</summary>
    public static List<ITestImpl> CreateRegisteredImplementations() =>
    [
        new ProgressionDupePricingABTest(), new ProgressionDupePricingABTest2(), new AdditionalRVPlacementsABTest(), new CompassCostABTest(),
        new MidNestABTest(), new IAPPackagesNerfABTest(), new NewLevelsABTest(), new DailyChestRedesignABTest(),
        new PremiumLandMPThresholdABTest(), new SpawnPremiumEggLockedChestsABTest(), new SpawnPremiumEggLockedChestsABTest2(),
        new AlternateGardenABTest(), new iOS14TrackingPopupABTest(),
    ];

    /// <summary>The registered AB-test service, or null when there is none yet (the tests then answer "not in a test").</summary>
    public static IABTestService? Service => ServiceLocator.Instance.TryGetService<IABTestService>();
}
