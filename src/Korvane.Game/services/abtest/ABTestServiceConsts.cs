/*
 * Gathers the fixed strings, numbers and callback signatures for taking part in backend A/B tests,
 * with typed access to the settings that tune it. The nested static classes group constants by
 * where they are used: context keys, events, HTTP paths, statuses and error codes. Config is the
 * part with logic: its getters look up keys from the nested Context class in the framework's
 * context store and, for the rate limit, policy and time-out, supply a fallback. Nothing is cached
 * here, so a changed setting shows at the next read. The delegates pair a success and an error
 * signature for each of the three backend calls.
 */
using Zarvo.Framework.Context;
using Zarvo.Korvane;

namespace Zarvo.Framework.Services.ABTest;

/// <summary>Which assignments the service takes: any slug, or only slugs the game has an implementation for.</summary>
public enum EnumTestImplPolicy { WEAK = 0, STRICT = 1 }

/// <summary>
/// Public const values are copied into calling assemblies when those compile, so a changed value
/// reaches another assembly only after that assembly is rebuilt.
/// </summary>
public static class ABTestServiceConsts
{
    public const string SDK_VERSION = "2.6.0";
    /// <summary>
    /// 12 hours (12 × 3600 s), returned by Config when the context holds no Int64 for the limit.
    /// </summary>
    public const long DEFAULT_CALL_REGISTER_TIME_RATE_LIMIT_SECONDS = 43200;
    public const float DEFAULT_TIMEOUT_SECONDS = 15f;

    /// <summary>
    /// These three paths must stay distinct and stable: data stored under an old path is not found
    /// under a renamed one.
    /// </summary>
    public const string PERSISTENCY__CURRENT_AB_TEST_INSTANCE = "sttg/abservice/abconfig";
    public const string PERSISTENCY__AB_TEST_HISTORY = "sttg/abservice/abtest_history";
    public const string PERSISTENCY__AB_TEST_SERVICE_CONFIG = "sttg/abservice/config";

    public const string ANALYTICS_EVENT_PAYLOAD_KEY__AB_TEST_KEY = "test_key";
    public const string ANALYTICS_EVENT_PAYLOAD_KEY__AB_VARIANT_KEY = "variant_key";

    /// <summary>
    /// Inside the outer class the bare name Context means this class, not the framework type, which
    /// is why Config spells that type out with global::.
    /// </summary>
    public static class Context
    {
        public const string NAME = "ctx/abservice";
        public const string KEY__SDK_VERSION = "SDKVersion";
        public const string KEY__FORCE_DISABLE = "forcedisable";
        public const string KEY__CALL_REGISTER_TIME_RATE_LIMIT_SECONDS = "registertestcalltimelimit";
        public const string KEY__TEST_IMPLEMENTATION_POLICY = "testimplementationpolicy";
        public const string KEY__TEST_IMPLEMENTATIONS = "testimplementations";
        public const string KEY__TIMEOUT_VALUE = "abservicetimeoutvalue";
    }

    public static class VxEvent
    {
        public const string REGISTER_TEST_SUCCESS = "ab-register-test-success";
        public const string EXIT_TEST = "ab-exit-test";
        public const string BOOT_FLOW_COMPLETED = "ab-test-boot-flow-completed";

        public const string PAYLOAD__TEST_INSTANCE_DATA = "testInstanceData";
        public const string PAYLOAD__ERROR_CODE = "errorCode";
        public const string PAYLOAD__ERROR_MESSAGE = "errorMessage";
        public const string PAYLOAD__TEST_INSTANCE = "testInstance";
    }

    public static class API
    {
        /// <summary>The backend's base address: the AB base of the configured server; empty offline.</summary>
        public static string PRODUCTION_URL => BackendEndpoints.AbTest;

        /// <summary>
        /// The paths start with a slash, so plain joining needs a base address without a trailing
        /// one.
        /// </summary>
        public const string REGISTER_ENDPOINT = "/v2/register";
        public const string NOTIFY_STATUS_ENDPOINT = "/v2/test/{0}/notify-status";
        /// <summary>
        /// Composite format string: "abc" and "1.2" give "/v2/test/abc?appVersion=1.2". Formatting
        /// does not URL-escape, so arguments must be escaped beforehand.
        /// </summary>
        public const string GET_TEST_ENDPOINT = "/v2/test/{0}?appVersion={1}";
        public const string RESPONSE_STATUS = "status";
        public const string RESPONSE_STATUS__OK = "ok";
        public const string RESPONSE_STATUS__ERROR = "error";
    }

    public static class TestStatus
    {
        public const string DRAFT = "DRAFT";
        public const string PUBLISHED = "PUBLISHED";
        public const string STOPPED = "STOPPED";
        public const string COMPLETED = "COMPLETED";
        public const string LIMIT_REACHED = "LIMIT_REACHED";
        public const string EXPIRED = "EXPIRED";
        public const string ABORTED = "ABORTED";
        public const string USERS_RELEASED = "USERS_RELEASED";
    }

    public static class UserType
    {
        public const string NEW_USER = "NEW_USER";
        public const string EXISTING_USER = "EXISTING_USER";
    }

    public static class TestInstanceStatus
    {
        public const string ASSIGNED = "ASSIGNED";
        public const string ACCEPTED = "ACCEPTED";
        public const string REJECTED = "REJECTED";
    }

    public static class TestRejectReason
    {
        public const string UNKNOWN = "UNKNOWN";
        public const string TIMEOUT = "TIMEOUT";
        public const string ALREADY_IN_TEST = "ALREADY_IN_TEST";
        public const string HTTP_ERROR = "HTTP_ERROR";
        public const string INVALID_JSON = "INVALID_JSON";
        public const string INVALID_VARIANT = "INVALID_VARIANT";
        public const string NO_CLIENT_TEST_INSTANCE_IMPL = "NO_CLIENT_TEST_INSTANCE_IMPL";
        public const string CLIENT_FORCED_TO_REJECT = "CLIENT_FORCED_TO_REJECT";
    }

    /// <summary>
    /// Codes 900 to 906 carry the same names, in the same order, as the first seven
    /// TestRejectReason values; CLIENT_FORCED_TO_REJECT has no code. They lie above the standard
    /// HTTP status range (100 to 599), so the two cannot be confused.
    /// </summary>
    public static class ClientErrorCodes
    {
        public const int UNKNOWN = 900;
        public const int TIMEOUT = 901;
        public const int ALREADY_IN_TEST = 902;
        public const int HTTP_ERROR = 903;
        public const int INVALID_JSON = 904;
        public const int INVALID_VARIANT = 905;
        public const int NO_CLIENT_TEST_INSTANCE_IMPL = 906;
    }

    /// <summary>The settings of "ctx/abservice", read at every call.</summary>
    public static class Config
    {
        private static global::Zarvo.Framework.Context.Context Store => global::Zarvo.Framework.Context.Context.GetInstance();

        public static bool FORCE_DISABLE => Store.GetBool(Context.NAME, Context.KEY__FORCE_DISABLE);

        /// <summary>
        /// Only a value whose kind is exactly Int64 counts; another kind, even a numeric one, gives
        /// 43200. There is no range check: 3600 yields 3600, and zero or a negative number is
        /// returned as it is.
        /// </summary>
        public static long CALL_REGISTER_TIME_RATE_LIMIT_SECONDS =>
            Store.GetData(Context.NAME, Context.KEY__CALL_REGISTER_TIME_RATE_LIMIT_SECONDS) is { Kind: ContextValueKind.Int64 } v && v.TryGetInt64(out var n)
                ? n : DEFAULT_CALL_REGISTER_TIME_RATE_LIMIT_SECONDS;

        /// <summary>
        /// The fallback passed is STRICT, whereas the enum's own zero value is WEAK, so dropping
        /// the argument could loosen the policy.
        /// </summary>
        public static EnumTestImplPolicy TEST_IMPLEMENTATION_POLICY =>
            Store.GetEnum(Context.NAME, Context.KEY__TEST_IMPLEMENTATION_POLICY, EnumTestImplPolicy.STRICT);

        /// <summary>
        /// Can be null, so check before enumerating. The List built by
        /// ABTestRegistry.CreateRegisteredImplementations fits this interface type.
        /// </summary>
        public static IReadOnlyList<ITestImpl>? TEST_IMPLEMENTATIONS => Store.GetObject<IReadOnlyList<ITestImpl>>(Context.NAME, Context.KEY__TEST_IMPLEMENTATIONS);

        /// <summary>The HTTP time-out in seconds: the context's float, else 15.</summary>
        public static float TIMEOUT_VALUE =>
            Store.GetData(Context.NAME, Context.KEY__TIMEOUT_VALUE).TryGetFloat(out var t) ? (float)t : DEFAULT_TIMEOUT_SECONDS;
    }

    // Handler types of the REST client.
    public delegate void InternalRegisterSuccessHandler(RegisterResponse? i_response, string? i_rawResponse);
    /// <summary>
    /// The error handlers declare a non-null ErrorResponse, while the success handlers may get a
    /// null response and must check it; the raw text can be null in both.
    /// </summary>
    public delegate void InternalRegisterErrorHandler(ErrorResponse i_response, string? i_rawResponse);
    public delegate void InternalNotifyStatusSuccessHandler(NotifyStatusResponse? i_response, string? i_rawResponse);
    public delegate void InternalNotifyStatusErrorHandler(ErrorResponse i_response, string? i_rawResponse);
    public delegate void InternalGetTestStatusSuccessHandler(GetTestStatusResponse? i_response, string? i_rawResponse);
    public delegate void InternalGetTestStatusErrorHandler(ErrorResponse i_response, string? i_rawResponse);
}
