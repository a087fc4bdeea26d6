using System.Globalization;
using System.Reflection;
using Zarvo.Framework.Context;
using Zarvo.Korvane;

namespace Zarvo.Framework.Core
{
    public enum VxPlatform { UNKNOWN = 0, GAMIX_EDITOR = 1, IOS = 2, ANDROID = 3, AMAZON = 4 }

    // The first name keeps the spelling the backends know.
    public enum VxEnvironment { UNKNWON = 0, DEVELOPMENT = 1, TEST = 2, STAGING = 3, PRODUCTION = 4 }

    public enum VxMode { DEBUG = 0, PRODUCTION = 1, PRODUCTION_DEBUG = 2 }

    /// <summary>The package information and the locale of the running app.</summary>
    public static class AppSettings
    {
        private static readonly Assembly GameAssembly = typeof(AppSettings).Assembly;

        /// <summary>The version name from the build ("0.2.0").</summary>
        public static string version
        {
            get
            {
                var informational = GameAssembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
                if (!string.IsNullOrEmpty(informational))
                {
                    int plus = informational.IndexOf('+');
                    return plus >= 0 ? informational[..plus] : informational;
                }
                return GameAssembly.GetName().Version?.ToString(3) ?? "0.0.0";
            }
        }

        /// <summary>The version as the player reads it, in the settings, on the loading screen and in the tile game's options: "v0.2.0 (2)".</summary>
        public static string VersionLabel => VersionLabelOf(version, buildNumber);

        public static string VersionLabelOf(string version, int build) => string.Create(CultureInfo.InvariantCulture, $"v{version} ({build})");

        /// <summary>The build number from the build; 0 when the build gave none.</summary>
        public static int buildNumber
        {
            get
            {
                foreach (var meta in GameAssembly.GetCustomAttributes<AssemblyMetadataAttribute>())
                    if (meta.Key == "KorvaneBuildNumber" && int.TryParse(meta.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                        return n;
                return 0;
            }
        }

        /// <summary>The package id, a deployment setting.</summary>
        public static string bundleIdentifier => KorvaneSettings.Current.Get(KorvaneSettings.PackageId, "com.zarvo.korvane");

        /// <summary>No badge on the desktop: reads 0, writing does nothing.</summary>
        public static int applicationIconBadgeNumber { get => 0; set { _ = value; } }

        /// <summary>The locale as language + "_" + country ("de_AT"; "de_" without a country; "en_US" when unknown).</summary>
        public static string CurrentLocale => LocaleOf(CultureInfo.CurrentCulture);

        public static string LocaleOf(CultureInfo? culture)
        {
            try
            {
                if (culture is null || string.IsNullOrEmpty(culture.Name) || culture.Equals(CultureInfo.InvariantCulture)) return "en_US";
                var name = culture.Name;
                int dash = name.IndexOf('-');
                if (dash < 0) return name + "_";
                var language = name[..dash];
                // "sr-Latn-RS": the country is the last part of two letters or three digits.
                var parts = name.Split('-');
                string country = "";
                for (int i = parts.Length - 1; i > 0; i--)
                    if (parts[i].Length == 2 || (parts[i].Length == 3 && char.IsDigit(parts[i][0]))) { country = parts[i].ToUpperInvariant(); break; }
                return language + "_" + country;
            }
            catch (Exception)
            {
                return "en_US";
            }
        }
    }
}

namespace Zarvo.Framework.Core.App
{
    using Zarvo.Framework.Core;

    public static class CoreAppConsts
    {
        public const string SDK_VERSION = "0.26.5";

        public static class Context
        {
            public const string NAME = "ctx/coreapp";
            public const string KEY__VX_APP_ID = "vxappid";
            public const string KEY__ENVIRONMENT = "environment";
            public const string KEY__ENVIRONMENT_STR = "environmentstr";
            public const string KEY__PLATFORM = "platform";
            public const string KEY__PLATFORM_STR = "platformstr";
            public const string KEY__BUNDLE_ID = "bundleid";
            public const string KEY__BUNDLE_VERSION = "bundleversion";
            public const string KEY__BUNDLE_BUILD_NUMBER = "bundlebuildnumber";
            public const string KEY__APP_RUN_MODE = "apprunmode";
            public const string KEY__USER_ID = "userid";
            public const string KEY__VERSION_TRACKING_ENABLED = "versiontrackingenabled";
            public const string KEY__VERSION_CHANGE_MIGRATOR_MAP = "versionchangemigratormap";
            public const string KEY__SKIP_USING_DATABASE_FUTURE_ADAPTERS = "skipusingdatabasefutureadapters";
        }

        public static class VxEvent
        {
            public const string VXAPP_INIT_COMPLETE = "vxapp-init-complete";
        }
    }

    /// <summary>What the game hands the core app when it starts it.</summary>
    public sealed class VxAppConfig
    {
        public string? VxAppID { get; set; }
        public VxMode? Mode { get; set; }
        public Action<object>? OnABTestRegisterSuccessCallback { get; set; }
        public Action<int, string>? OnABTestRegisterFailCallback { get; set; }
        public Action<string, string>? OnABTestExitTestCallback { get; set; }
        public Action? OnABTestBootFlowCompletedCallback { get; set; }
        public Action? OnDeleteDataFromDeviceCallback { get; set; }
        public bool SkipUsingFutureDatabaseAdapters { get; set; }
        public string? ForceCultureThreadInfo { get; set; }

        public VxAppConfig() { }

        public VxAppConfig(string? appId, Action<object>? onRegisterSuccess, Action<int, string>? onRegisterFail,
            Action<string, string>? onExitTest, Action? onBootFlowCompleted, Action? onDeleteData,
            VxMode? mode = null, bool skipUsingFutureDatabaseAdapters = false, string? forceCulture = null)
        {
            VxAppID = appId;
            OnABTestRegisterSuccessCallback = onRegisterSuccess;
            OnABTestRegisterFailCallback = onRegisterFail;
            OnABTestExitTestCallback = onExitTest;
            OnABTestBootFlowCompletedCallback = onBootFlowCompleted;
            OnDeleteDataFromDeviceCallback = onDeleteData;
            Mode = mode;
            SkipUsingFutureDatabaseAdapters = skipUsingFutureDatabaseAdapters;
            ForceCultureThreadInfo = string.IsNullOrEmpty(forceCulture) ? null : forceCulture;
        }

        public bool Validate() => !string.IsNullOrEmpty(VxAppID);
    }

    /// <summary>
    /// The app's identity as the framework knows it, answered from "ctx/coreapp". Every property raises 60400002
    /// until the core app has checked its contexts.
    /// </summary>
    public static partial class VxApp
    {
        private static bool ctxInitialized;

        /// <summary>Whether the core contexts were found; the gate of every identity property.</summary>
        public static bool IsContextInitialized => ctxInitialized;

        /// <summary>Opens the properties when the store holds both "ctx/coreapp" and "AnalyticsService"; the answer is the gate.</summary>
        public static bool CheckContexts()
        {
            var store = global::Zarvo.Framework.Context.Context.GetInstance();
            ctxInitialized = store.HasContext(CoreAppConsts.Context.NAME) && store.HasContext("AnalyticsService");
            return ctxInitialized;
        }

        /// <summary>Closes the gate and forgets the start-up (a new run in tests).</summary>
        internal static void ResetForTests()
        {
            ctxInitialized = false;
            ResetBootstrapForTests();
        }

        static partial void ResetBootstrapForTests();

        private static ContextValue Read(string key, string constantName)
        {
            if (!ctxInitialized)
                throw VxExceptionHelper.CreateException(VxCoreErrors.SERVICE_PARAMETERS_ARE_NOT_SET_IN_CONTEXT, typeof(VxApp),
                    "CoreAppConsts.Context." + constantName);
            return global::Zarvo.Framework.Context.Context.GetInstance().GetData(CoreAppConsts.Context.NAME, key);
        }

        public static string? AppID => Read(CoreAppConsts.Context.KEY__VX_APP_ID, nameof(CoreAppConsts.Context.KEY__VX_APP_ID)).AsText();

        public static VxPlatform Platform =>
            Read(CoreAppConsts.Context.KEY__PLATFORM, nameof(CoreAppConsts.Context.KEY__PLATFORM)).TryGetEnum<VxPlatform>(out var p) ? p : VxPlatform.UNKNOWN;

        public static string? PlatformStr => Read(CoreAppConsts.Context.KEY__PLATFORM_STR, nameof(CoreAppConsts.Context.KEY__PLATFORM_STR)).AsText();

        public static VxEnvironment Environment =>
            Read(CoreAppConsts.Context.KEY__ENVIRONMENT, nameof(CoreAppConsts.Context.KEY__ENVIRONMENT)).TryGetEnum<VxEnvironment>(out var e) ? e : VxEnvironment.UNKNWON;

        public static string? EnvironmentStr => Read(CoreAppConsts.Context.KEY__ENVIRONMENT_STR, nameof(CoreAppConsts.Context.KEY__ENVIRONMENT_STR)).AsText();

        public static VxMode RunMode =>
            Read(CoreAppConsts.Context.KEY__APP_RUN_MODE, nameof(CoreAppConsts.Context.KEY__APP_RUN_MODE)).TryGetEnum<VxMode>(out var m) ? m : VxMode.DEBUG;

        public static string? BundleID => Read(CoreAppConsts.Context.KEY__BUNDLE_ID, nameof(CoreAppConsts.Context.KEY__BUNDLE_ID)).AsText();

        public static string? AppVersion => Read(CoreAppConsts.Context.KEY__BUNDLE_VERSION, nameof(CoreAppConsts.Context.KEY__BUNDLE_VERSION)).AsText();

        public static int AppBuildNumber =>
            Read(CoreAppConsts.Context.KEY__BUNDLE_BUILD_NUMBER, nameof(CoreAppConsts.Context.KEY__BUNDLE_BUILD_NUMBER)).TryGetInt32(out var n) ? n : -1;
    }

    /// <summary>Writes "ctx/coreapp" from the game's configuration and the package information.</summary>
    public static class CoreAppContextInitializer
    {
        public static void Run(VxAppConfig config)
        {
            ArgumentNullException.ThrowIfNull(config);
            // Platform and environment are the wire values the backends expect of this game, whatever machine it runs on.
            ContextBuilder.Create().BeginContext(CoreAppConsts.Context.NAME)
                .PutData("SDKVersion", CoreAppConsts.SDK_VERSION)
                .PutData(CoreAppConsts.Context.KEY__VX_APP_ID, config.VxAppID)
                .PutData(CoreAppConsts.Context.KEY__PLATFORM, ContextValue.Enum(VxPlatform.ANDROID))
                .PutData(CoreAppConsts.Context.KEY__PLATFORM_STR, "android")
                .PutData(CoreAppConsts.Context.KEY__ENVIRONMENT, ContextValue.Enum(VxEnvironment.PRODUCTION))
                .PutData(CoreAppConsts.Context.KEY__ENVIRONMENT_STR, "production")
                .PutData(CoreAppConsts.Context.KEY__APP_RUN_MODE, ContextValue.Enum(config.Mode ?? VxMode.PRODUCTION))
                .PutData(CoreAppConsts.Context.KEY__BUNDLE_ID, AppSettings.bundleIdentifier)
                .PutData(CoreAppConsts.Context.KEY__BUNDLE_VERSION, AppSettings.version)
                .PutData(CoreAppConsts.Context.KEY__BUNDLE_BUILD_NUMBER, AppSettings.buildNumber)
                .PutData(CoreAppConsts.Context.KEY__SKIP_USING_DATABASE_FUTURE_ADAPTERS, config.SkipUsingFutureDatabaseAdapters);
        }
    }

    /// <summary>Hands the app's environment to the analytics context.</summary>
    public static class CoreSDKContextUpdater
    {
        public static void Run() =>
            ContextBuilder.Create().BeginContext("AnalyticsService").PutData("Environment", ContextValue.Enum(VxApp.Environment));
    }

    /// <summary>
    /// The core app's identity read by name, for modules that must not depend on <see cref="VxApp"/> itself (REST
    /// clients, compliance). Names resolve through a registry bound once.
    /// </summary>
    public static class CoreAppHelper
    {
        private static Dictionary<string, Func<object?>>? _vxappClass;
        private static Dictionary<string, string>? _coreappConstsContextClass;

        /// <summary>Binds the property and constant registries once.</summary>
        public static void PreloadClasses()
        {
            _vxappClass ??= new Dictionary<string, Func<object?>>(StringComparer.Ordinal)
            {
                [nameof(App.VxApp.AppID)] = () => App.VxApp.AppID,
                [nameof(App.VxApp.Platform)] = () => App.VxApp.Platform,
                [nameof(App.VxApp.PlatformStr)] = () => App.VxApp.PlatformStr,
                [nameof(App.VxApp.Environment)] = () => App.VxApp.Environment,
                [nameof(App.VxApp.EnvironmentStr)] = () => App.VxApp.EnvironmentStr,
                [nameof(App.VxApp.RunMode)] = () => App.VxApp.RunMode,
                [nameof(App.VxApp.BundleID)] = () => App.VxApp.BundleID,
                [nameof(App.VxApp.AppVersion)] = () => App.VxApp.AppVersion,
                [nameof(App.VxApp.AppBuildNumber)] = () => App.VxApp.AppBuildNumber,
            };
            if (_coreappConstsContextClass is null)
            {
                var map = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (var field in typeof(App.CoreAppConsts.Context).GetFields(BindingFlags.Public | BindingFlags.Static))
                    if (field.IsLiteral && field.GetRawConstantValue() is string value) map[field.Name] = value;
                _coreappConstsContextClass = map;
            }
        }

        /// <summary>The core app's property of that name; a name it does not have fails, naming it.</summary>
        public static object? GetProperty(string name)
        {
            PreloadClasses();
            if (!_vxappClass!.TryGetValue(name, out var read)) throw new InvalidOperationException("VxApp has no property " + name);
            return read();
        }

        public static class VxApp
        {
            public static string? AppID => (string?)GetProperty(nameof(AppID));
            public static string? AppVersion => (string?)GetProperty(nameof(AppVersion));
            public static VxPlatform Platform => (VxPlatform)GetProperty(nameof(Platform))!;
            public static string? PlatformStr => (string?)GetProperty(nameof(PlatformStr));
            public static int AppBuildNumber => (int)GetProperty(nameof(AppBuildNumber))!;
            public static VxEnvironment Environment => (VxEnvironment)GetProperty(nameof(Environment))!;
        }

        public static class CoreAppConsts
        {
            public static class Context
            {
                /// <summary>The key of the core-context constant of that name ("KEY__PLATFORM" gives "platform").</summary>
                public static string GetValue(string constantName)
                {
                    PreloadClasses();
                    if (!_coreappConstsContextClass!.TryGetValue(constantName, out var value))
                        throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Unable to get CoreAppConsts.Context.{0} property", constantName));
                    return value;
                }
            }
        }
    }
}
