/*
 * Checks the context store, the settings that fill it, the app identity read from it and the
 * service getters. ContextTest resets the static state behind them before and after each test, so
 * each one builds its own starting point. Tests write through ContextBuilder or the initializers
 * and read back through Store or VxApp. Identity reads depend on order: the contexts must exist
 * and CheckContexts must have run before VxApp properties answer.
 */
using System.Globalization;
using Zarvo.Framework.Context;
using Zarvo.Framework.Core;
using Zarvo.Framework.Core.App;
using Zarvo.Framework.Services;

namespace Zarvo.Korvane.Tests.Services;

/// <summary>Starts each test with an empty context store and a closed identity gate.</summary>
public abstract class ContextTest : FrameworkTest
{
    /// <summary>
    /// Resetting here as well as in Dispose protects a test from state left by tests that do not
    /// derive from this class.
    /// </summary>
    protected ContextTest() => Reset();

    public override void Dispose()
    {
        Reset();
        base.Dispose();
    }

    private static void Reset()
    {
        Context.Destroy();
        VxApp.ResetForTests();
        ServiceLocator.ResetForTests();
        GameServerSession.Current = null;
        // The environment lookup answers null for every variable, so settings on the machine
        // running the tests cannot change a result.
        KorvaneSettings.Current = new KorvaneSettings(environment: _ => null);
    }

    /// <summary>
    /// Fetched on each use rather than kept in a field, because Reset destroys the context
    /// instance.
    /// </summary>
    protected static Context Store => Context.GetInstance();
}

public sealed class ContextStoreTests : ContextTest
{
    [Fact]
    public void MissingContextsReadNothingAndDropWrites()
    {
        Assert.True(Store.GetData("nowhere", "k").IsNone);
        Assert.False(Store.ContainsData("nowhere", "k"));
        // The last argument asks to overwrite, yet even a forced put does not create the missing
        // context.
        Store.PutData("nowhere", "k", "v", true);
        Assert.True(Store.GetData("nowhere", "k").IsNone);
        Assert.False(Store.HasContext("nowhere"));
    }

    [Fact]
    public void PutsKeepTheFirstValueUnlessAskedAndForcedCreationEmpties()
    {
        // The second put of "k" is ignored because it does not ask to overwrite; the later put of
        // "third" passes true and replaces the value.
        ContextBuilder.Create().BeginContext("c").PutData("k", "first").PutData("k", "second");
        Assert.Equal("first", Store.GetText("c", "k"));
        ContextBuilder.Create().BeginContext("c").PutData("k", "third", true);
        Assert.Equal("third", Store.GetText("c", "k"));

        // Creating a context that already exists leaves its data alone. Only the forced call below
        // empties it, and the context itself remains.
        Store.CreateContext("c");
        Assert.Equal("third", Store.GetText("c", "k"));
        Store.CreateContext("c", true);
        Assert.True(Store.HasContext("c"));
        Assert.False(Store.ContainsData("c", "k"));

        ContextBuilder.Create().BeginContext("c").PutData("gone", 1).RemoveData("gone");
        Assert.False(Store.ContainsData("c", "gone"));
    }

    /// <summary>
    /// The string beside each value tells the theory which typed read should succeed. 1L &lt;&lt;
    /// 40 is 1,099,511,627,776, too large for an Int32, so a narrowing read could not return it
    /// intact.
    /// </summary>
    public static TheoryData<ContextValue, string> Kinds => new()
    {
        { ContextValue.Text("t"), "text" },
        { ContextValue.Bool(true), "bool" },
        { ContextValue.Int32(7), "int32" },
        { ContextValue.Int64(1L << 40), "int64" },
        { ContextValue.Float(2.5), "float" },
        { ContextValue.Enum(VxPlatform.ANDROID), "enum" },
        { ContextValue.Object(new List<string>()), "object" },
    };

    /// <summary>Each kind reads as itself and as the default for every other typed read.</summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void TypedReadsTellKindsApart(ContextValue value, string kind)
    {
        ContextBuilder.Create().BeginContext("c").PutData("k", value);
        Assert.Equal(kind == "text" ? "t" : null, Store.GetText("c", "k"));
        // The default is false, so only the bool case, which stores true, can read as true.
        Assert.Equal(kind == "bool", Store.GetBool("c", "k"));
        Assert.Equal(kind == "int32" ? 7 : -1, Store.GetInt32("c", "k", -1));
        // The one read that accepts two kinds: an Int32 widens, so 7 reads as 7 here. The reverse
        // does not hold, since an Int64 value gives the default of -1 from GetInt32.
        Assert.Equal(kind switch { "int32" => 7, "int64" => 1L << 40, _ => -1 }, Store.GetInt64("c", "k", -1));
        Assert.Equal(kind == "float" ? 2.5 : -1, Store.GetFloat("c", "k", -1));
        Assert.Equal(kind == "enum" ? VxPlatform.ANDROID : VxPlatform.UNKNOWN, Store.GetEnum("c", "k", VxPlatform.UNKNOWN));
        Assert.Equal(VxEnvironment.UNKNWON, Store.GetEnum("c", "k", VxEnvironment.UNKNWON)); // another enumeration type
        Assert.Equal(kind == "object", Store.GetObject<List<string>>("c", "k") is not null);
    }

    [Fact]
    public void InitializerFillsTheGameContextsFromTheSettings()
    {
        Assert.False(Store.HasContext("AnalyticsService"));
        // One secret comes from the dictionary and the other from the environment delegate, which
        // answers only for the variable name that VariableOf derives from the setting. The asserts
        // below show both sources reaching their contexts.
        var settings = new KorvaneSettings(new Dictionary<string, string> { [KorvaneSettings.RequestTokenSecret] = "from-file" },
            v => v == KorvaneSettings.VariableOf(KorvaneSettings.ResponseSharedSecret) ? "from-environment" : null);
        ContextInitializer.Initialize(settings);

        Assert.True(Store.HasContext("AnalyticsService"));
        Assert.Equal("from-environment", Store.GetText("ctx/common", "shared_s"));
        Assert.Equal("from-file", Store.GetText("ctx/sorvindqelservice", "shared_secret"));
        // The messaging backend's secret and seed are settings of their own, with no development default.
        Assert.Equal("", Store.GetText("ctx/sorvindmessagingservice", "sharedsecret") ?? "");
        Assert.Equal("", Store.GetText("ctx/sorvindmessagingservice", "seed") ?? "");
        Assert.Equal("11111111", Store.GetText("ctx/crmservice", "sorvindappid"));
        // 86,400 seconds is one day, and the value has to be stored in a form that GetInt64 can
        // read.
        Assert.Equal(86_400L, Store.GetInt64("ctx/vaultrixservice", "userreporttimelimits_seconds"));
        // No attribution service runs in this game: none of its tokens is handed to the client.
        foreach (var key in new[] { "AdjustAppToken", "AdjustAttributionEventToken", "AdjustRevenueEventToken", "AdjustCustomEventTokenMap" })
            Assert.False(Store.ContainsData("AnalyticsService", key), key);
    }

    [Fact]
    public void DevelopmentSecretsAreNeverEmptyAndHaveTheirShapes()
    {
        // With no file values and an environment that answers null, Get can only return the
        // development defaults.
        var settings = new KorvaneSettings(environment: _ => null);
        Assert.Matches("^[A-Za-z0-9]{61}$", settings.Get(KorvaneSettings.ResponseSharedSecret));
        Assert.Matches("^[A-Za-z0-9]{32}$", settings.Get(KorvaneSettings.ComplianceHashSecret));
        Assert.Matches("^[0-9a-f]{32}$", settings.Get(KorvaneSettings.RequestTokenSecret));
        Assert.Matches("^[0-9a-f]{32}$", settings.Get(KorvaneSettings.RequestTokenSeed));
    }

    [Fact]
    public void BrokenSettingsFileFallsBackAndNamesNoValue()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("korvane-settings-").FullName, "korvane.settings.json");
        // The JSON stops after a comma, so parsing fails with the secret already in the text. The
        // reported problem must not quote it.
        File.WriteAllText(path, "{\"shared_s\": \"leaked-secret-value\", ");
        var settings = KorvaneSettings.Load(path);
        Assert.NotNull(settings.LoadProblem);
        Assert.DoesNotContain("leaked-secret-value", settings.LoadProblem);
        // 61 characters is the length of the development default, which shows that loading fell
        // back instead of keeping the half-read value.
        Assert.Equal(61, settings.Get(KorvaneSettings.ResponseSharedSecret)!.Length);

        // A numeric entry next to the wanted one does not spoil the load; the string setting is
        // still read.
        File.WriteAllText(path, "{\"shared_s\": \"from-the-file\", \"ignored\": 3}");
        Assert.Equal("from-the-file", KorvaneSettings.Load(path).Get(KorvaneSettings.ResponseSharedSecret));
    }

    /// <summary>
    /// Context values can hold shared secrets, so their string form must leave the text out.
    /// </summary>
    [Fact]
    public void ContextValuesNeverShowTextInLogs() =>
        Assert.DoesNotContain("secret", ContextValue.Text("secret").ToString());
}

public sealed class CoreAppIdentityTests : ContextTest
{
    [Fact]
    public void PropertiesRaiseBeforeTheContextsAreChecked()
    {
        var e = Assert.Throws<VxException>(() => VxApp.AppVersion);
        Assert.Equal(VxCoreErrors.SERVICE_PARAMETERS_ARE_NOT_SET_IN_CONTEXT, e.ErrorCode);
        // The whole message is compared: error code, name of the missing constant and source type.
        // Any rewording fails here.
        Assert.Equal("[60400002] Context parameters are not configured properly for service \"CoreAppConsts.Context.KEY__BUNDLE_VERSION\". [source:Zarvo.Framework.Core.App.VxApp]", e.Message);
        Assert.Throws<VxException>(() => VxApp.Platform);
    }

    /// <summary>
    /// The order matters. Both initializers create and fill the contexts, CheckContexts then opens
    /// the VxApp properties, and the updater runs last. The environment read from
    /// "AnalyticsService" below is checked after that final step.
    /// </summary>
    [Fact]
    public void IdentityFromTheGameConfiguration()
    {
        ContextInitializer.Initialize();
        CoreAppContextInitializer.Run(new VxAppConfig { VxAppID = "korvane" });
        Assert.True(VxApp.CheckContexts());
        CoreSDKContextUpdater.Run();

        Assert.Equal("korvane", VxApp.AppID);
        Assert.Equal(VxPlatform.ANDROID, VxApp.Platform);
        Assert.Equal("android", VxApp.PlatformStr);
        Assert.Equal(VxEnvironment.PRODUCTION, VxApp.Environment);
        Assert.Equal("production", VxApp.EnvironmentStr);
        Assert.Equal(VxMode.PRODUCTION, VxApp.RunMode);
        Assert.Equal("com.zarvo.korvane", VxApp.BundleID);
        Assert.Matches(@"^\d+\.\d+\.\d+$", VxApp.AppVersion);
        Assert.True(VxApp.AppBuildNumber > 0);
        Assert.Equal(VxEnvironment.PRODUCTION, Store.GetEnum("AnalyticsService", "Environment", VxEnvironment.UNKNWON));

        // The helper must give the same answers as VxApp itself. Its lookups take member names as
        // strings: "KEY__PLATFORM" yields "platform", and an unknown name throws an exception that
        // repeats the name.
        Assert.Equal("korvane", CoreAppHelper.VxApp.AppID);
        Assert.Equal(VxPlatform.ANDROID, CoreAppHelper.VxApp.Platform);
        Assert.Equal(VxApp.AppBuildNumber, CoreAppHelper.VxApp.AppBuildNumber);
        Assert.Equal("platform", CoreAppHelper.CoreAppConsts.Context.GetValue("KEY__PLATFORM"));
        Assert.Contains("KEY__NOPE", Assert.Throws<InvalidOperationException>(() => CoreAppHelper.CoreAppConsts.Context.GetValue("KEY__NOPE")).Message);
        Assert.Contains("Nope", Assert.Throws<InvalidOperationException>(() => CoreAppHelper.GetProperty("Nope")).Message);
    }

    [Fact]
    public void MissingBuildNumberReadsMinusOne()
    {
        // Both contexts exist but hold no data. CheckContexts still passes, so it tests for the
        // contexts and not their contents, and the reads fall back to -1 and null.
        ContextBuilder.Create().BeginContext(CoreAppConsts.Context.NAME).EndContext().BeginContext("AnalyticsService");
        Assert.True(VxApp.CheckContexts());
        Assert.Equal(-1, VxApp.AppBuildNumber);
        Assert.Null(VxApp.AppID);
    }

    /// <summary>
    /// Only language and region survive, so "sr-Latn-RS" loses its script and becomes "sr_RS". A
    /// culture without a region keeps the trailing underscore, numeric regions pass through, and
    /// the empty case stands for the invariant culture, which maps to "en_US".
    /// </summary>
    [Theory]
    [InlineData("de-AT", "de_AT")]
    [InlineData("de", "de_")]
    [InlineData("en-US", "en_US")]
    [InlineData("pt-BR", "pt_BR")]
    [InlineData("sr-Latn-RS", "sr_RS")]
    [InlineData("es-419", "es_419")]
    [InlineData("", "en_US")]
    public void LocaleIsLanguageUnderscoreCountry(string culture, string expected) =>
        Assert.Equal(expected, AppSettings.LocaleOf(culture.Length == 0 ? CultureInfo.InvariantCulture : new CultureInfo(culture)));
}

public sealed class ServiceGetterTests : ContextTest
{
    [Fact]
    public void GettersAnswerTheContainer()
    {
        // No services are loaded after the reset. Passing true makes a missing service come back
        // as null, while false turns the same lookup into an exception.
        Assert.Null(VxServices.GetPerformanceService(true));
        Assert.Equal(VxCoreErrors.SERVICE_NOT_INITIALIZED_OR_NOT_FOUND, Assert.Throws<VxException>(() => VxServices.GetPerformanceService(false)).ErrorCode);
        Assert.Equal(VxCoreErrors.SERVICE_NOT_INITIALIZED_OR_NOT_FOUND, Assert.Throws<VxException>(() => VxServices.GetGameStatsService()).ErrorCode);
        Assert.Null(VxServices.TryGetAnalytics());

        var stats = new GameStatsService();
        // The service is registered under its interface type, and the getter must return that very
        // instance on each call.
        ServiceLocator.Instance.LoadServices([new KeyValuePair<Type, IService>(typeof(IGameStatsService), stats)], null);
        Assert.Same(stats, VxServices.GetGameStatsService());
        Assert.Same(VxServices.GetGameStatsService(), VxServices.GetGameStatsService());
    }
}
