/*
 * Runs the client side of the AB-test flow. Awake must come before Start: it maps the test
 * implementations by slug, makes the adapter and reads the stored state; Start then finishes at
 * once, asks for the held test's status or registers. The adapter's answers drive the rest through
 * the On... methods, which update and store currentInstance and lead to one of the Finish...
 * methods. An assignment goes from ASSIGNED to ACCEPTED when the backend confirms it, and into the
 * history when the test ends or the client leaves by force. Forced exits stay in a stored list
 * until the backend confirms them.
 */
using System.Text;
using Zarvo.Framework.Context;
using Zarvo.Framework.Core;
using Zarvo.Framework.Core.App;
using Zarvo.Framework.Services.Analytics;
using Zarvo.Framework.Services.Database;
using Zarvo.Framework.Services.User;
using Zarvo.Korvane;
using static Zarvo.Framework.Services.ABTest.ABTestServiceConsts;
using Keys = Zarvo.Framework.Services.ABTest.ABTestServiceConsts.Context;

namespace Zarvo.Framework.Services.ABTest;

public interface IABTestService : IService
{
    /// <summary>
    /// The assignment may still be ASSIGNED, that is, not yet confirmed by the backend; a caller
    /// that needs a confirmed one must look at its TestInstanceStatus.
    /// </summary>
    ABTestInstanceData? GetRegisteredTest();
    bool IsInABTest();
    bool IsABTestLoading();
    bool IsABTestLoaded();
    /// <summary>
    /// Gives true on each of its paths, also when the player is in no test, so the result does not
    /// tell whether a test was left.
    /// </summary>
    bool ForceToExitCurrentTest();
}

/// <summary>The service's part of the context store: the SDK version, and whether the values it reads have their types.</summary>
public sealed class ABTestServiceContextDef : ISubContextDef
{
    public void Init() =>
        ContextBuilder.Create().BeginContext(Keys.NAME).PutData(Keys.KEY__SDK_VERSION, SDK_VERSION);

    /// <summary>
    /// Gathers all findings before it answers, so one run names each bad value. A missing version
    /// and a wrong disable flag give "Missing:" and "Invalid:" entries, each followed by a comma.
    /// The reason stays null when the result is true.
    /// </summary>
    public bool Validate(out string i_reason)
    {
        i_reason = null!;
        var store = global::Zarvo.Framework.Context.Context.GetInstance();
        if (!store.HasContext(Keys.NAME))
        {
            i_reason = "Context " + Keys.NAME + "is missing.";
            return false;
        }
        var text = new StringBuilder("Problem on context parameters : [" + Keys.NAME + "]: ");
        bool found = false;
        void Finding(string s) { text.Append(s).Append(','); found = true; }

        if (string.IsNullOrEmpty(store.GetText(Keys.NAME, Keys.KEY__SDK_VERSION))) Finding("Missing:" + Keys.KEY__SDK_VERSION);
        // The rate limit, the disable flag and the implementations are optional: absent passes,
        // present with the wrong type is a finding. Only the SDK version, which Init puts in, must
        // be there.
        if (store.ContainsData(Keys.NAME, Keys.KEY__CALL_REGISTER_TIME_RATE_LIMIT_SECONDS)
            && store.GetData(Keys.NAME, Keys.KEY__CALL_REGISTER_TIME_RATE_LIMIT_SECONDS).Kind != ContextValueKind.Int64)
            Finding("Invalid:" + Keys.KEY__CALL_REGISTER_TIME_RATE_LIMIT_SECONDS);
        if (store.ContainsData(Keys.NAME, Keys.KEY__FORCE_DISABLE) && !store.GetData(Keys.NAME, Keys.KEY__FORCE_DISABLE).TryGetBool(out _))
            Finding("Invalid:" + Keys.KEY__FORCE_DISABLE);
        if (store.ContainsData(Keys.NAME, Keys.KEY__TEST_IMPLEMENTATIONS) && store.GetObject<IReadOnlyList<ITestImpl>>(Keys.NAME, Keys.KEY__TEST_IMPLEMENTATIONS) is null)
            Finding("Invalid:" + Keys.KEY__TEST_IMPLEMENTATIONS);
        if (!found) return true;
        i_reason = text.ToString();
        return false;
    }
}

/// <summary>
/// The client of the AB-test backend. Once per start it settles whether the player is in a test: outside one, it
/// registers (at most once per throttle period) and takes an assignment only when the game implements its slug;
/// inside one, it asks for the test's status and releases the player when the test was aborted or its users
/// released. The flow ends exactly once per start (success, error, exit or silently); <see cref="IsABTestLoaded"/>
/// then holds. Persisted state and server bodies are untrusted: anything unreadable is logged and dropped.
/// </summary>
public class ABTestService : AbstractService, IABTestService, IHasServiceDependencies
{
    public delegate void RegisterSuccessCallback(ABTestInstanceData? i_testInstanceData);
    public delegate void RegisterErrorCallback(int i_errorCode, string? i_errorMessage);
    public delegate void ExitTestCallback(string? i_testKey, string? i_extraPayload);
    public delegate void ABTestBootFlowCompletedCallback();

    /// <summary>
    /// The three services are null until the slots in DeclareDependencies are filled and again
    /// after Destroy, which is why each use goes through a null check.
    /// </summary>
    [ServiceDependency(typeof(IPersistencyService))] protected IPersistencyService? persistenceService;
    [ServiceDependency(typeof(IUserService))] protected IUserService? userService;
    [ServiceDependency(typeof(IAnalyticsService))] protected IAnalyticsService? analyticsService;

    /// <summary>
    /// Holds the assignment in force; currentInstance is null outside a test. Each change to it is
    /// followed by PersistInstance, so that the next start sees the same state.
    /// </summary>
    protected ABTestUserData? abTestUserData;
    /// <summary>
    /// Holds the time of the last register call and the keys of forced exits that the backend has
    /// not confirmed. PersistConfig must follow each change.
    /// </summary>
    protected ABTestConfigData? abTestServiceConfigData;

    private RegisterSuccessCallback? onRegisterSuccessExternalHandler;
    private RegisterErrorCallback? onRegisterErrorExternalHandler;
    private ExitTestCallback? onExitTestExternalHandler;
    private ABTestBootFlowCompletedCallback? onABTestBootFlowCompletedExternalHandler;

    protected IABTestAPIAdapter? adapter;
    /// <summary>
    /// Called in Awake and not in the constructor, so the time-out is read from the configuration
    /// at that point.
    /// </summary>
    private readonly Func<float, IABTestAPIAdapter> adapterFactory;

    /// <summary>
    /// True while the test and variant keys are attached to the analytics events; it keeps
    /// SetAnalyticsPayload from adding them twice.
    /// </summary>
    private bool analyticsPayloadSetFlag;
    /// <summary>
    /// Both flags are false between Awake and Start. Start sets loading, and EndLoading swaps the
    /// two when the flow ends.
    /// </summary>
    private bool isABTestLoading;
    private bool isABTestLoaded;
    /// <summary>
    /// Implementations by slug. Lookups first require a non-empty slug, so an implementation
    /// without one is not found.
    /// </summary>
    private readonly Dictionary<string, ITestImpl> testImplMap = new(StringComparer.Ordinal);

    public ABTestService(RegisterSuccessCallback? i_onRegisterSuccessCallback, RegisterErrorCallback? i_onRegisterErrorCallback,
        ExitTestCallback? i_onExitTestCallback, ABTestBootFlowCompletedCallback? i_onABTestBootFlowCompletedCallback)
        : this(i_onRegisterSuccessCallback, i_onRegisterErrorCallback, i_onExitTestCallback, i_onABTestBootFlowCompletedCallback, null) { }

    /// <param name="i_adapterFactory">Makes the REST adapter from the time-out (tests); the backend's adapter by default.</param>
    public ABTestService(RegisterSuccessCallback? i_onRegisterSuccessCallback, RegisterErrorCallback? i_onRegisterErrorCallback,
        ExitTestCallback? i_onExitTestCallback, ABTestBootFlowCompletedCallback? i_onABTestBootFlowCompletedCallback,
        Func<float, IABTestAPIAdapter>? i_adapterFactory) : base(new ABTestServiceContextDef(), null)
    {
        // The parameters are nullable, yet all four callbacks are required. The fields are
        // nullable because Destroy clears them.
        if (i_onRegisterSuccessCallback is null || i_onRegisterErrorCallback is null || i_onExitTestCallback is null || i_onABTestBootFlowCompletedCallback is null)
            throw VxExceptionHelper.CreateException(VxCoreErrors.SDK_NOT_CONFIGURED_PROPERLY_TO_RUN, typeof(VxApp), typeof(ABTestService).FullName);
        onRegisterSuccessExternalHandler = i_onRegisterSuccessCallback;
        onRegisterErrorExternalHandler = i_onRegisterErrorCallback;
        onExitTestExternalHandler = i_onExitTestCallback;
        onABTestBootFlowCompletedExternalHandler = i_onABTestBootFlowCompletedCallback;
        adapterFactory = i_adapterFactory ?? (t => new ZarvoABTestAPIAdapter(t));
    }

    public void DeclareDependencies(ServiceDependencySlots slots) =>
        slots.Add<IPersistencyService>(s => persistenceService = s).Add<IUserService>(s => userService = s).Add<IAnalyticsService>(s => analyticsService = s);

    // ---------------------------------------------------------------- queries

    public ABTestInstanceData? GetRegisteredTest() => abTestUserData?.currentInstance;

    /// <summary>
    /// Judged by the test key alone, so an assignment that is still ASSIGNED counts as being in a
    /// test.
    /// </summary>
    public bool IsInABTest() => !string.IsNullOrEmpty(abTestUserData?.currentInstance?.TestKey);

    public bool IsABTestLoading() => isABTestLoading;

    public bool IsABTestLoaded() => isABTestLoaded;

    // ---------------------------------------------------------------- lifecycle

    public virtual void Awake()
    {
        if (Config.TEST_IMPLEMENTATIONS is { } list)
        {
            // A later implementation with the same slug replaces the earlier one. The empty text
            // stands in for a missing slug because a dictionary refuses a null key.
            foreach (var impl in list)
                if (impl is not null) testImplMap[impl.TestSlug ?? ""] = impl;
            logger.Info("Read KEY__TEST_IMPLEMENTATIONS from context with " + list.Count + " implementations.");
        }
        isABTestLoading = false;
        isABTestLoaded = false;
        adapter = adapterFactory(Config.TIMEOUT_VALUE);

        // Defaults go in first, so an absent or unreadable text leaves a usable record; -1 means
        // that no register call has been made.
        abTestServiceConfigData ??= new ABTestConfigData { LastRegisterCalledTimestamp = -1 };
        var configText = persistenceService?.GetString(PERSISTENCY__AB_TEST_SERVICE_CONFIG, null);
        if (!string.IsNullOrEmpty(configText))
        {
            var config = VxJsonText.Read<ABTestConfigData>(configText, out _);
            if (config is null) DropUnreadable(PERSISTENCY__AB_TEST_SERVICE_CONFIG, configText);
            else
            {
                abTestServiceConfigData = config;
                logger.Info("Local persisted ab test service configuration data read [" + configText + "]");
            }
        }

        abTestUserData ??= new ABTestUserData();
        var instanceText = persistenceService?.GetString(PERSISTENCY__CURRENT_AB_TEST_INSTANCE, null);
        if (!string.IsNullOrEmpty(instanceText))
        {
            // PersistInstance writes the text "null" when there is no assignment. That is a valid
            // stored state, so literalNull keeps it from being reported and dropped as unreadable.
            var instance = VxJsonText.Read<ABTestInstanceData>(instanceText, out bool literalNull);
            if (instance is null && !literalNull) DropUnreadable(PERSISTENCY__CURRENT_AB_TEST_INSTANCE, instanceText);
            else
            {
                abTestUserData.currentInstance = instance;
                logger.Info("Local persisted test instance data read [" + instanceText + "]");
            }
        }
        else abTestUserData = new ABTestUserData();
    }

    /// <summary>A stored text that does not read is logged and removed; the service goes on from its defaults.</summary>
    private void DropUnreadable(string key, string text)
    {
        // The message carries the length of the text and not the text itself.
        var message = "The stored AB-test state \"" + key + "\" does not read and is dropped (" + text.Length + " characters).";
        logger.Critical(message);
        ErrorReporting.RecordException("AB_TEST_STATE_UNREADABLE", message);
        // Removing the key and persisting that at once keeps the next start from meeting the same
        // unreadable text and reporting it again.
        persistenceService?.Remove(key);
        persistenceService?.PersistData();
    }

    /// <summary>
    /// Picks one of four ways: disabled by configuration, status query for a held assignment,
    /// register call, or throttled. The first and last end the flow before returning; the other two
    /// leave that to the adapter's answer and so need the adapter made in Awake.
    /// </summary>
    public virtual void Start()
    {
        isABTestLoading = true;
        if (Config.FORCE_DISABLE)
        {
            isABTestLoaded = true;
            logger.Info("AB test service forced to disable by the application...");
            FinishSilently();
            return;
        }
        isABTestLoaded = false;

        var current = abTestUserData?.currentInstance;
        if (current is not null)
        {
            logger.Info("User is already in an AB test, skipping AB Test service \"register\" API call. [TestKey:" + current.TestKey + " | VariantKey:" + current.VariantKey + "]");
            // An accepted test marks the analytics events from here on, without waiting for the
            // status answer. An ASSIGNED one is not marked until the backend has confirmed it.
            if (current.TestInstanceStatus == TestInstanceStatus.ACCEPTED) SetAnalyticsPayload();
            CallGetTestStatus(current.TestKey);
            return;
        }

        long now = TimeUtils.GetEpochTimestamp();
        long limit = Config.CALL_REGISTER_TIME_RATE_LIMIT_SECONDS;
        long last = abTestServiceConfigData?.LastRegisterCalledTimestamp ?? -1;
        // The throttle opens at exactly the limit. With a last call at 1000 and a limit of 600
        // seconds, a start at 1500 is held back for another 100 seconds, and one at 1600
        // registers.
        if (last == -1 || now - last >= limit)
        {
            logger.Info("User is not in an AB test, calling AB Test service \"register\" API call with test implementation policy " + Config.TEST_IMPLEMENTATION_POLICY);
            CallRegister(now);
            return;
        }
        logger.Info("AB test register call is throttled (for another " + (last + limit - now) + " seconds)...");
        FinishSilently();
    }

    /// <summary>
    /// Clearing the references keeps an answer that arrives later from writing state or calling the
    /// owner's callbacks, since all of them are reached through null checks.
    /// </summary>
    public virtual void Destroy()
    {
        persistenceService = null;
        userService = null;
        analyticsService = null;
        onRegisterSuccessExternalHandler = null;
        onRegisterErrorExternalHandler = null;
        onExitTestExternalHandler = null;
        onABTestBootFlowCompletedExternalHandler = null;
        adapter = null;
        analyticsPayloadSetFlag = false;
        isABTestLoading = false;
        isABTestLoaded = false;
    }

    // ---------------------------------------------------------------- calls

    private string? UserId => userService?.GetUserID();

    /// <summary>
    /// The time passed in is the one that Start compared with the limit. It is stored whatever the
    /// answer is, so a failed register call counts towards the throttle as well.
    /// </summary>
    private void CallRegister(long now)
    {
        var type = userService?.IsFirstInstall() == true ? UserType.NEW_USER : UserType.EXISTING_USER;
        var request = new RegisterRequest(VxApp.AppID, VxApp.AppVersion, VxApp.PlatformStr, UserId, type);
        adapter?.Register(request, OnRegisterSuccess, OnRegisterError);
        abTestServiceConfigData ??= new ABTestConfigData();
        abTestServiceConfigData.LastRegisterCalledTimestamp = now;
        PersistConfig();
    }

    private void CallNotify(string? key, string status, string? reason) =>
        adapter?.NotifyStatus(new NotifyStatusRequest(VxApp.AppID, VxApp.AppVersion, VxApp.PlatformStr, UserId, key, status, reason), OnNotifySuccess, OnNotifyError);

    private void CallGetTestStatus(string? key) =>
        adapter?.GetTestStatus(new GetTestStatusRequest(VxApp.AppID, VxApp.AppVersion, VxApp.PlatformStr, UserId, key), OnStatusSuccess, OnStatusError);

    // ---------------------------------------------------------------- answers

    private void OnRegisterSuccess(RegisterResponse? response, string? raw)
    {
        logger.Info("Register API call returned SUCCESS. [" + raw + "]");
        var data = response?.TestData;
        var current = abTestUserData?.currentInstance;
        if (current is not null)
        {
            // A test that the client left by force is refused under that reason, even while
            // another assignment is held.
            if (data is not null && FindForcedExit(data.TestKey, out _))
            {
                RejectForcedExit(data.TestKey);
                return;
            }
            // The held assignment wins and the new one is refused. If the held one is ACCEPTED,
            // the flow ends right here; otherwise the answer to this notification ends it, through
            // the isABTestLoaded checks in OnNotifySuccess and OnNotifyError.
            CallNotify(data?.TestKey, TestInstanceStatus.REJECTED, TestRejectReason.ALREADY_IN_TEST);
            if (current.TestInstanceStatus == TestInstanceStatus.ACCEPTED)
            {
                SetAnalyticsPayload();
                FinishSilently();
            }
            return;
        }

        if (response is null || response.ResponseStatus != API.RESPONSE_STATUS__OK || data is null || string.IsNullOrEmpty(data.TestKey))
        {
            // The backend can be told of the refusal only when the answer names a test; the flow
            // ends with an error either way.
            if (!string.IsNullOrEmpty(data?.TestKey)) CallNotify(data.TestKey, TestInstanceStatus.REJECTED, TestRejectReason.INVALID_JSON);
            FinishWithError(ClientErrorCodes.INVALID_JSON, TestRejectReason.INVALID_JSON);
            return;
        }
        // The key is still in the list when an earlier forced exit was not confirmed. Taking the
        // assignment would put the player back into the test that the client left.
        if (FindForcedExit(data.TestKey, out _))
        {
            RejectForcedExit(data.TestKey);
            return;
        }
        // Under the WEAK policy any slug will do. Otherwise the slug must be among the
        // implementations read in Awake, since no handler could apply the variant without one.
        bool implemented = Config.TEST_IMPLEMENTATION_POLICY == EnumTestImplPolicy.WEAK
            || (!string.IsNullOrEmpty(data.TestSlug) && testImplMap.ContainsKey(data.TestSlug));
        if (!implemented)
        {
            CallNotify(data.TestKey, TestInstanceStatus.REJECTED, TestRejectReason.NO_CLIENT_TEST_INSTANCE_IMPL);
            FinishWithError(ClientErrorCodes.NO_CLIENT_TEST_INSTANCE_IMPL, TestRejectReason.NO_CLIENT_TEST_INSTANCE_IMPL);
            return;
        }
        // Only absent data is refused here; an empty JSON object passes, and its members are left
        // to the test's own reads.
        if (data.VariantData is null)
        {
            CallNotify(data.TestKey, TestInstanceStatus.REJECTED, TestRejectReason.INVALID_VARIANT);
            FinishWithError(ClientErrorCodes.INVALID_VARIANT, TestRejectReason.INVALID_VARIANT);
            return;
        }

        // The copy takes this device's time, app version and build number in place of what the
        // backend sent; MoveToHistory later copies them into the history entry.
        var accepted = data.Clone();
        accepted.RegisterTimestamp = VxJsonText.Decimal(TimeUtils.GetEpochTimestamp());
        accepted.RegisterAppVersion = VxApp.AppVersion;
        accepted.RegisterBuildNumber = VxJsonText.Decimal(VxApp.AppBuildNumber);
        abTestUserData ??= new ABTestUserData();
        abTestUserData.currentInstance = accepted;
        if (data.TestInstanceStatus == TestInstanceStatus.ACCEPTED)
        {
            // Accepted by the backend already: the implementation's register handler is not run here; the tests
            // that hold data read the assignment on their first query.
            accepted.TestInstanceStatus = TestInstanceStatus.ACCEPTED;
            PersistInstance();
            SetAnalyticsPayload();
            FinishWithSuccess();
            return;
        }
        // Stored before the backend is asked to confirm. If the app ends before the answer, the
        // next Start finds the assignment as ASSIGNED, asks for the test's status and sends
        // ACCEPTED again while the test is published.
        accepted.TestInstanceStatus = TestInstanceStatus.ASSIGNED;
        PersistInstance();
        CallNotify(accepted.TestKey, TestInstanceStatus.ACCEPTED, null);
    }

    /// <summary>
    /// The notification is sent before the flow ends with an error. Its confirmation reaches
    /// OnNotifySuccess, which then takes the key off the list.
    /// </summary>
    private void RejectForcedExit(string? key)
    {
        logger.Info("Client forced to exit registered test before, so sending REJECTED status");
        CallNotify(key, TestInstanceStatus.REJECTED, TestRejectReason.CLIENT_FORCED_TO_REJECT);
        FinishWithError(ClientErrorCodes.NO_CLIENT_TEST_INSTANCE_IMPL, TestRejectReason.CLIENT_FORCED_TO_REJECT);
    }

    private void OnRegisterError(ErrorResponse error, string? raw)
    {
        logger.Info("Register API call returned ERROR. [" + raw + "]");
        FinishWithError(error.ErrorCode, error.ErrorMessage);
    }

    /// <summary>
    /// Serves both kinds of notification. A confirmed ACCEPTED for the held test completes the
    /// assignment; a confirmed REJECTED for a forced exit clears its key. The keys are compared so
    /// that an answer about another test cannot confirm the held one.
    /// </summary>
    private void OnNotifySuccess(NotifyStatusResponse? response, string? raw)
    {
        logger.Info("NotifyStatus API call returned SUCCESS. [" + raw + "]");
        var current = abTestUserData?.currentInstance;
        if (response is not null && current is not null && response.ResponseStatus == API.RESPONSE_STATUS__OK
            && string.Equals(response.TestKey, current.TestKey, StringComparison.Ordinal) && response.TestInstanceStatus == TestInstanceStatus.ACCEPTED)
        {
            // The new status is stored before the test's handler and the owner's callback run, so
            // both see an assignment that is already final.
            current.TestInstanceStatus = TestInstanceStatus.ACCEPTED;
            PersistInstance();
            RunRegisterHandler(current);
            SetAnalyticsPayload();
            FinishWithSuccess();
            return;
        }
        if (response is not null && response.TestInstanceStatus == TestInstanceStatus.REJECTED && FindForcedExit(response.TestKey, out int index))
        {
            logger.Info("Force to exit successfully notified successfully, removing from ForcedExitButNotNotifiedTestKeyList.(" + index + ")");
            abTestServiceConfigData!.ForcedExitButNotNotifiedTestKeyList!.RemoveAt(index);
            PersistConfig();
        }
        // Refusals are often followed by FinishWithError at the sending place, and their answer
        // then arrives after the flow has ended. The check keeps such an answer from completing
        // the flow a second time.
        if (!isABTestLoaded) FinishSilently();
    }

    /// <summary>
    /// The assignment keeps its state: an ASSIGNED one stays stored, and the confirmation is tried
    /// again at the next start.
    /// </summary>
    private void OnNotifyError(ErrorResponse error, string? raw)
    {
        logger.Info("NotifyStatus API call returned ERROR. [" + raw + "]");
        if (!isABTestLoaded) FinishSilently();
    }

    private void OnStatusSuccess(GetTestStatusResponse? response, string? raw)
    {
        logger.Info("GetTestStatus API call returned SUCCESS. [" + raw + "]");
        var current = abTestUserData?.currentInstance;
        var status = response?.TestStatus;
        if (current is not null && status == TestStatus.PUBLISHED)
        {
            // ASSIGNED here means that an earlier confirmation did not come through, so it is sent
            // again and its answer ends the flow. For an accepted test Start has already set the
            // analytics keys, and nothing is left to do.
            if (current.TestInstanceStatus == TestInstanceStatus.ASSIGNED) CallNotify(current.TestKey, TestInstanceStatus.ACCEPTED, null);
            else FinishSilently();
            return;
        }
        if (current is not null && status is TestStatus.ABORTED or TestStatus.USERS_RELEASED)
        {
            logger.Info("Test this user currently in changed status to " + status + ". So releasing user \"" + UserId + "\" from test \"" + current.TestKey + "\"");
            // The analytics keys go first, so events sent by the exit handlers no longer count
            // towards the test. By the time those handlers run, currentInstance is null and
            // IsInABTest gives false; they work on the copy.
            ClearAnalyticsPayload();
            var left = current.Clone();
            MoveToHistory();
            FinishWithExit(left);
            return;
        }
        // Any other status, or an answer without one, leaves the assignment as it is; losing a
        // test takes an explicit ABORTED or USERS_RELEASED.
        SetAnalyticsPayload();
        FinishSilently();
    }

    private void OnStatusError(ErrorResponse error, string? raw)
    {
        logger.Info("GetTestStatus API call returned ERROR. [" + raw + "]");
        // A failed query does not take the player out of the test. Start has normally set the keys
        // by now, and the flag then makes this call do nothing.
        if (abTestUserData?.currentInstance?.TestInstanceStatus == TestInstanceStatus.ACCEPTED) SetAnalyticsPayload();
        FinishSilently();
    }

    // ---------------------------------------------------------------- forced exit

    public bool ForceToExitCurrentTest()
    {
        logger.Info("Trying to force client to exit current test...");
        var current = abTestUserData?.currentInstance;
        if (current is null) return true;
        var key = current.TestKey ?? "";
        logger.Info("User found on test \"" + key + "\"");
        var request = new NotifyStatusRequest(VxApp.AppID, VxApp.AppVersion, VxApp.PlatformStr, UserId, key, TestInstanceStatus.REJECTED, TestRejectReason.CLIENT_FORCED_TO_REJECT);
        abTestServiceConfigData ??= new ABTestConfigData();
        var list = abTestServiceConfigData.ForcedExitButNotNotifiedTestKeyList ??= new List<string>();
        if (list.Contains(key)) return true;
        // Listed and stored before the call goes out. Without a confirmation the key survives a
        // restart, and a later assignment to the same test is refused by OnRegisterSuccess.
        list.Add(key);
        PersistConfig();
        // Has its own handlers instead of OnNotifySuccess and OnNotifyError, so this answer cannot
        // end a start flow that is still loading. The index is looked up again on arrival because
        // the list may have changed since the call.
        adapter?.NotifyStatus(request, (_, _) =>
        {
            logger.Info("Server call for force exit current test test  \"" + key + "\" completed with success...");
            if (FindForcedExit(key, out int i))
            {
                abTestServiceConfigData.ForcedExitButNotNotifiedTestKeyList!.RemoveAt(i);
                PersistConfig();
            }
        }, (_, raw) => logger.Info("Server call for force exit current test test  \"" + key + "\" completed with error... [" + raw + "]"));
        analyticsService?.TrackEvent("abtest_forced_exit", new Dictionary<string, string> { ["tellimor_id"] = UserId ?? "", ["test_key"] = key });
        // Runs without waiting for the backend: the player is out of the test at once, even if the
        // notification fails.
        ClearAnalyticsPayload();
        MoveToHistory();
        // The test's own data (the alternate camp, say) must not stay in force for the rest of the run.
        RunExitHandler(current);
        return true;
    }

    /// <summary>
    /// Gives the position for RemoveAt, or -1 with false when the list is missing or empty, the key
    /// is null or the key is not in it.
    /// </summary>
    private bool FindForcedExit(string? key, out int index)
    {
        index = -1;
        var list = abTestServiceConfigData?.ForcedExitButNotNotifiedTestKeyList;
        if (list is null || list.Count == 0 || key is null) return false;
        index = list.IndexOf(key);
        return index >= 0;
    }

    // ---------------------------------------------------------------- state

    private void MoveToHistory()
    {
        var current = abTestUserData?.currentInstance;
        if (current is null) return;
        var historyText = persistenceService?.GetString(PERSISTENCY__AB_TEST_HISTORY, null);
        if (!string.IsNullOrEmpty(historyText))
        {
            var read = VxJsonText.Read<List<ABTestInstanceHistoryData>>(historyText, out _);
            if (read is null) DropUnreadable(PERSISTENCY__AB_TEST_HISTORY, historyText);
            else
            {
                // The stored list replaces the one in memory before the new entry is added, so
                // entries from earlier runs are kept. With two stored entries the list written
                // back has three.
                abTestUserData!.historyData = read;
                logger.Info("Local persisted test instance history data read [" + historyText + "]");
            }
        }
        abTestUserData!.historyData ??= new List<ABTestInstanceHistoryData>();
        abTestUserData.historyData.Add(new ABTestInstanceHistoryData(current.Clone(), VxJsonText.Decimal(TimeUtils.GetEpochTimestamp()),
            VxApp.AppVersion, VxJsonText.Decimal(VxApp.AppBuildNumber)));
        // Cleared and stored before the history is written, so an interruption between the two
        // writes can lose the history entry but does not bring the ended test back.
        abTestUserData.currentInstance = null;
        PersistInstance();
        var history = VxJsonText.Write(abTestUserData.historyData);
        persistenceService?.SetString(PERSISTENCY__AB_TEST_HISTORY, history, true);
        logger.Info("Local persisted test instance history data updated [" + history + "]");
    }

    private void PersistInstance()
    {
        // Writes the text "null" for no assignment, which Awake accepts as a valid state.
        var text = abTestUserData?.currentInstance is { } i ? VxJsonText.Write(i) : "null";
        persistenceService?.SetString(PERSISTENCY__CURRENT_AB_TEST_INSTANCE, text, true);
        logger.Info("Local persisted test instance data updated [" + text + "]");
    }

    private void PersistConfig()
    {
        var text = VxJsonText.Write(abTestServiceConfigData ?? new ABTestConfigData());
        persistenceService?.SetString(PERSISTENCY__AB_TEST_SERVICE_CONFIG, text, true);
        logger.Info("Local persisted ab test service configuration data updated [" + text + "]");
    }

    private void SetAnalyticsPayload()
    {
        if (abTestUserData?.currentInstance is null || analyticsPayloadSetFlag) return;
        if (analyticsService is AnalyticsService analytics)
        {
            // A function is registered and not a value, so the key is read from the current
            // assignment when it is asked for.
            analytics.AddConfigFromContext(ANALYTICS_EVENT_PAYLOAD_KEY__AB_TEST_KEY, () => abTestUserData?.currentInstance?.TestKey ?? "");
            analytics.AddConfigFromContext(ANALYTICS_EVENT_PAYLOAD_KEY__AB_VARIANT_KEY, () => abTestUserData?.currentInstance?.VariantKey ?? "");
        }
        // Set even when the service is of another type and nothing was added, so later calls
        // return early until ClearAnalyticsPayload resets it.
        analyticsPayloadSetFlag = true;
    }

    private void ClearAnalyticsPayload()
    {
        if (analyticsService is AnalyticsService analytics)
        {
            analytics.RemoveConfigFromContext(ANALYTICS_EVENT_PAYLOAD_KEY__AB_TEST_KEY);
            analytics.RemoveConfigFromContext(ANALYTICS_EVENT_PAYLOAD_KEY__AB_VARIANT_KEY);
        }
        analyticsPayloadSetFlag = false;
    }

    /// <summary>
    /// Called when a notification has just confirmed the assignment. Later starts with an ACCEPTED
    /// test do not come through here, so an implementation cannot count on this call in every run.
    /// </summary>
    private void RunRegisterHandler(ABTestInstanceData instance)
    {
        if (!string.IsNullOrEmpty(instance.TestSlug) && testImplMap.TryGetValue(instance.TestSlug, out var impl)) Guard(() => impl.RegisterSuccessHandler(instance), impl);
    }

    /// <summary>
    /// Shared by the forced exit and by the exit that the backend's status brings about. A test
    /// without an implementation, possible under the WEAK policy, is passed over.
    /// </summary>
    private void RunExitHandler(ABTestInstanceData instance)
    {
        if (!string.IsNullOrEmpty(instance.TestSlug) && testImplMap.TryGetValue(instance.TestSlug, out var impl)) Guard(() => impl.ExitTestHandler(instance.TestKey, instance.TestSlug), impl);
    }

    // A test's handler must not leave the flow half finished.
    private void Guard(Action call, ITestImpl impl)
    {
        // If a register handler throws, for example, OnNotifySuccess still sets the analytics keys
        // and reports success; the assignment was stored as ACCEPTED before that and stays so.
        try { call(); }
        catch (Exception e)
        {
            logger.Critical("The AB test " + impl.TestSlug + " failed in its handler: " + e.Message);
            ErrorReporting.RecordException(e);
        }
    }

    // ---------------------------------------------------------------- finishing

    private void EndLoading(string line)
    {
        logger.Info(line);
        // The flags change before any callback or event, so a listener that asks IsABTestLoaded
        // gets true.
        isABTestLoading = false;
        isABTestLoaded = true;
    }

    private void FinishWithSuccess()
    {
        // The order is the same in the Finish... methods: flags, then the owner's callback, then
        // the event, then the completion of the start flow. The silent one has no callback or
        // event of its own in between.
        EndLoading("Finishing AB Test flow with success");
        var current = abTestUserData?.currentInstance;
        onRegisterSuccessExternalHandler?.Invoke(current);
        EventDispatcher.DispatchEvent(VxEvent.REGISTER_TEST_SUCCESS, new Dictionary<string, object?> { [VxEvent.PAYLOAD__TEST_INSTANCE_DATA] = current });
        CompleteBootFlow();
    }

    /// <summary>
    /// The failure goes out under the success event's name; listeners tell the two apart by the payload's
    /// "errorCode" key.
    /// </summary>
    private void FinishWithError(int code, string? message)
    {
        EndLoading("Finishing AB Test flow with error");
        onRegisterErrorExternalHandler?.Invoke(code, message);
        EventDispatcher.DispatchEvent(VxEvent.REGISTER_TEST_SUCCESS, new Dictionary<string, object?> { [VxEvent.PAYLOAD__ERROR_CODE] = code, [VxEvent.PAYLOAD__ERROR_MESSAGE] = message });
        CompleteBootFlow();
    }

    private void FinishWithExit(ABTestInstanceData instance)
    {
        EndLoading("Finishing AB Test flow with exit test");
        // The test's own handler runs before the owner's callback and the event, so listeners find
        // the test's data already handled. It runs under Guard, and a failure in it does not stop
        // the rest.
        RunExitHandler(instance);
        onExitTestExternalHandler?.Invoke(instance.TestKey, null);
        EventDispatcher.DispatchEvent(VxEvent.EXIT_TEST, new Dictionary<string, object?> { [VxEvent.PAYLOAD__TEST_INSTANCE] = instance });
        CompleteBootFlow();
    }

    /// <summary>
    /// For endings without news for the owner, such as disabled, throttled or unchanged; listeners
    /// that wait for the start flow are still told that it is over.
    /// </summary>
    private void FinishSilently()
    {
        EndLoading("Finishing AB Test flow with silently");
        CompleteBootFlow();
    }

    /// <summary>
    /// Last step of each Finish... method, which makes it the one signal to wait for when the
    /// outcome does not matter.
    /// </summary>
    private void CompleteBootFlow()
    {
        onABTestBootFlowCompletedExternalHandler?.Invoke();
        EventDispatcher.DispatchEvent(VxEvent.BOOT_FLOW_COMPLETED, null);
    }
}
