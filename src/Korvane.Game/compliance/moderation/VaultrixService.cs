/*
 * Sends reports about players, groups and messages through an IVaultrixAdapter and keeps the
 * player's and the group's moderation state. Start needs its three services, injected or found by
 * the locator; it loads the stored data and resumes unsent acknowledgements. A successful report
 * stamps its target in a map that the CanReport methods read, but the Report methods do not check
 * it themselves. State requests answer from the held copy when there is one, and failed syncs and
 * acknowledgements reschedule themselves through Delay. Callbacks change the shared fields without
 * a lock, so they must not run in parallel.
 */
using System.Collections;
using System.Text.Json;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Framework.Core.VxREST;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Analytics;
using Zarvo.Framework.Services.Database;
using Zarvo.Framework.Services.User;
using static Zarvo.Korvane.VaultrixServiceConsts;

namespace Zarvo.Korvane;

public delegate void UserStateCallback(UserStateData state);
public delegate void GroupStateCallback(GroupStateData state);

/// <summary>Reports of players, groups and messages, and the player's own moderation state.</summary>
public interface IVaultrixService : IService
{
    ReportReason[] GetReportUserReasons();
    /// <summary>
    /// A failed report is not retried by the service: onError gets the error code and the caller
    /// decides.
    /// </summary>
    void ReportUser(string reportedUserId, ReportReason reason, string? language, Action? onSuccess, Action<int>? onError);
    bool CanReportUser(string reportedUserId);
    /// <summary>
    /// The callback gets only the held state, before the method returns. What the server answers
    /// later arrives through the UserStateChanged and UserStateSynced events.
    /// </summary>
    void GetUserState(UserStateCallback? callback, Dictionary<string, object?>? payload);
    void SetUserInformed();
    ReportReason[] GetReportGroupReasons();
    void ReportGroup(string groupId, ReportReason reason, string? language, Action? onSuccess, Action<int>? onError);
    bool CanReportGroup(string groupId);
    void GetGroupState(string groupId, GroupStateCallback? callback);
    void SetGroupInformed(string groupId);
    ReportReason[] GetReportMessageReasons();
    void ReportMessage(string messageId, ReportReason reason, string? groupId, string? language, Dictionary<string, object?>? payload, Action? onSuccess, Action<int>? onError);
    bool CanReportMessage(string messageId);
}

/// <summary>
/// The moderation service: sends reports to the moderation backend, keeps when each target was last reported (the
/// same target is reported at most once a limit, one day by default, on the device clock; the backend holds the
/// same limit per reporter), and keeps the player's moderation state with its "informed" acknowledgements, which are
/// retried (60 s, 300 s, then every 600 s of game time) until the backend takes them, across starts too.
/// </summary>
public sealed class VaultrixService : AbstractService, IVaultrixService
{
    private new readonly LogWriter logger = VxLogger.GetLogWriter(typeof(VaultrixService));
    private IPersistencyService? persistenceService;
    private IUserService? userService;
    private IAnalyticsService? analyticsService;
    private readonly IVaultrixAdapter adapter;

    /// <summary>
    /// Target id to the Unix second of its last report, one map per kind so equal ids of different
    /// kinds do not block each other. Ids are compared by exact case.
    /// </summary>
    private Dictionary<string, long> reportedUsers = new(StringComparer.Ordinal), reportedGroups = new(StringComparer.Ordinal), reportedMessages = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until Start has loaded it, which is why the methods below test it first.
    /// </summary>
    private UserStateData? userStateData;
    private GroupStateData? groupStateData;
    /// <summary>
    /// Tags the player has acknowledged but the backend has not yet confirmed. They are stored on
    /// each change, so a restart can send them again.
    /// </summary>
    private List<string> userIncidentTagsToInform = new(), groupIncidentTagsToInform = new();
    /// <summary>
    /// Number of failures in a row for each sync, used to pick the next delay and set back to 0 by
    /// a success.
    /// </summary>
    private int userStateDataSyncIndex, groupStateDataSyncIndex;
    /// <summary>
    /// isUserStateDataSynced is set by the first successful sync and not cleared again, so this
    /// object asks for the user state until one answer arrives and then stops.
    /// </summary>
    private bool isUserStateDataSyncInProgress, isGroupStateDataSyncInProgress, isUserStateDataSynced;
    /// <summary>
    /// Failed attempts per tag. They are not stored, so after a restart the delays begin again at
    /// the first step.
    /// </summary>
    private readonly Dictionary<string, int> userIncidentTagsInformIndexes = new(StringComparer.Ordinal), groupIncidentTagsInformIndexes = new(StringComparer.Ordinal);

    // Configuration; tests and the game's context set these.
    public long UserReportLimitSeconds { get; set; } = FriendReportManager.GetReportCooldown();
    public long GroupReportLimitSeconds { get; set; } = DefaultReportLimitSeconds;
    public long MessageReportLimitSeconds { get; set; } = DefaultReportLimitSeconds;
    public ReportReason[]? UserReasons { get; set; } = FriendReportManager.REPORT_REASONS;
    /// <summary>
    /// May be null, in which case the getter below returns an empty array.
    /// </summary>
    public ReportReason[]? GroupReasons { get; set; } = DefaultReasons;
    public ReportReason[]? MessageReasons { get; set; } = DefaultReasons;

    /// <summary>The device clock in Unix seconds (the report limits).</summary>
    public Func<long> UnixNow { get; set; } = static () => Clock.UtcNow.ToUnixTimeSeconds();

    /// <summary>Runs an action after a number of seconds of game time (it stands still while the game is paused).</summary>
    public Action<double, Action> Delay { get; set; } = static (seconds, action) => SceneAttachment.AttachTasklet(After(seconds, action));

    /// <summary>The system language's name, sent when a report names none.</summary>
    public Func<string> SystemLanguage { get; set; } = static () => Application.SystemLanguage;

    /// <summary>
    /// Builds a new array at each access, so group and message reasons do not share one instance.
    /// </summary>
    public static ReportReason[] DefaultReasons => [new("inappropriate_name", "Inappropriate or rude name", ""), new("other", "Other", "")];

    public VaultrixService() : this(null) { }

    /// <summary>
    /// Without an adapter the real one is created, and the default timeout applies to that one
    /// only.
    /// </summary>
    public VaultrixService(IVaultrixAdapter? adapter) => this.adapter = adapter ?? new VaultrixAdapter(null, (float)DefaultHttpTimeoutSeconds);

    public IVaultrixAdapter Adapter => adapter;
    public UserStateData? HeldUserState => userStateData;
    public IReadOnlyList<string> UserTagsToInform => userIncidentTagsToInform;
    /// <summary>
    /// Stays false when Start stops at a missing service, and Destroy relies on that.
    /// </summary>
    public bool IsStarted { get; private set; }

    public void Awake() { }

    public void Start()
    {
        // The codes are registered before the dependency checks, so their messages exist even when
        // Start stops early.
        Register(VAULTRIX__REPORT_IS_NOT_SUBMITTED, "Couldn't submit the report: \"{0}\"");
        Register(VAULTRIX__USER_STATE_IS_NOT_FETCHED, "User state couldn't be fetched, using state : \"{0}\"");
        Register(VAULTRIX__USER_IS_NOT_INFORMED, "Server is not set as informed about the incident : \"{0}\"");
        // Only fills what Inject left null, so injected services take precedence over the
        // locator's.
        persistenceService ??= ServiceLocator.Instance.TryGetService<IPersistencyService>();
        userService ??= ServiceLocator.Instance.TryGetService<IUserService>();
        analyticsService ??= ServiceLocator.Instance.TryGetService<IAnalyticsService>();
        // Stopping here leaves the held state null and IsStarted false: nothing is loaded and no
        // acknowledgement is sent.
        if (persistenceService is null) { logger.Critical("Service dependency did not work for IPersistencyService"); return; }
        if (userService is null || analyticsService is null) { logger.Critical("Service dependency did not work for IAnalyticsService"); return; }
        // Nothing stored, or text that does not read, starts as CLEAR. The first GetUserState
        // still asks the server, because no sync has succeeded yet.
        userStateData = Read<UserStateData>(Keys.UserState) ?? new UserStateData(State.CLEAR);
        reportedUsers = ReadMap(Keys.ReportedUsers);
        reportedGroups = ReadMap(Keys.ReportedGroups);
        reportedMessages = ReadMap(Keys.ReportedMessages);
        userIncidentTagsToInform = ReadTags(Keys.UserTags);
        groupIncidentTagsToInform = ReadTags(Keys.GroupTags);
        IsStarted = true;
        // Loops over a copy because an adapter may answer at once, and the success handler removes
        // the tag from the list; changing a list during foreach throws. The state is loaded before
        // this, since that handler reads its reason id.
        foreach (var tag in userIncidentTagsToInform.ToArray()) SetUserIncidentTagInformed(tag);
        foreach (var tag in groupIncidentTagsToInform.ToArray()) SetGroupIncidentTagInformed(tag);
    }

    /// <summary>Registers an error code once per run (a second service start finds it there).</summary>
    private static void Register(int code, string message)
    {
        // A non-null message means the code is already registered, so it is left alone.
        if (VxErrorRepository.GetErrorMessage(code) is null) VxErrorRepository.RegisterError(code, message);
    }

    public void Destroy()
    {
        // Without a completed Start the maps are still empty, and storing them would overwrite the
        // report times saved earlier.
        if (!IsStarted) return;
        Store(Keys.ReportedUsers, reportedUsers);
        Store(Keys.ReportedGroups, reportedGroups);
        Store(Keys.ReportedMessages, reportedMessages);
    }

    /// <summary>Hands the service its dependencies (the service container does this at boot).</summary>
    public void Inject(IPersistencyService? persistence, IUserService? users, IAnalyticsService? analytics)
    {
        // Assigns all three, null included, so call it before Start, which looks up whatever is
        // still missing.
        persistenceService = persistence; userService = users; analyticsService = analytics;
    }

    // ---- reports ----------------------------------------------------------------------------------------------

    public ReportReason[] GetReportUserReasons() => UserReasons ?? [];
    public ReportReason[] GetReportGroupReasons() => GroupReasons ?? [];
    public ReportReason[] GetReportMessageReasons() => MessageReasons ?? [];

    public bool CanReportUser(string reportedUserId) => CanReport(reportedUsers, reportedUserId, UserReportLimitSeconds);
    public bool CanReportGroup(string groupId) => CanReport(reportedGroups, groupId, GroupReportLimitSeconds);
    public bool CanReportMessage(string messageId) => CanReport(reportedMessages, messageId, MessageReportLimitSeconds);

    /// <summary>
    /// A target never reported passes; otherwise the full limit must have gone by. With a limit of
    /// 86400 and a report at 1000000, 1086399 gives false and 1086400 gives true. A null id is
    /// looked up as an empty one, because a dictionary lookup with null throws.
    /// </summary>
    private bool CanReport(Dictionary<string, long> map, string? id, long limit) =>
        !map.TryGetValue(id ?? "", out var at) || UnixNow() - at >= limit;

    public void ReportUser(string reportedUserId, ReportReason reason, string? language, Action? onSuccess, Action<int>? onError)
    {
        var r = Fill(new ReportUserRequest { ReportedUserID = reportedUserId, ReportingReasonID = reason.id, ReportingReason = Detail(reason.userText), Language = Language(language) });
        // The handlers read the map field when they run, not when the report is sent, so they
        // write to the map in use at that time.
        adapter.SubmitUserReport(r, (_, _) => Reported(reportedUsers, Keys.ReportedUsers, reportedUserId, onSuccess, "report_user_complaints", "reported_user_id", reason),
            (e, raw) => ReportFailed(reportedUsers, Keys.ReportedUsers, reportedUserId, e, raw, onError));
    }

    public void ReportGroup(string groupId, ReportReason reason, string? language, Action? onSuccess, Action<int>? onError)
    {
        var r = Fill(new ReportGroupRequest { ReportedGroupID = groupId, ReportingReasonID = reason.id, ReportingReason = Detail(reason.userText), Language = Language(language) });
        adapter.SubmitGroupReport(r, (_, _) => Reported(reportedGroups, Keys.ReportedGroups, groupId, onSuccess, "report_group_complaints", "reported_group_id", reason),
            (e, raw) => ReportFailed(reportedGroups, Keys.ReportedGroups, groupId, e, raw, onError));
    }

    public void ReportMessage(string messageId, ReportReason reason, string? groupId, string? language, Dictionary<string, object?>? payload, Action? onSuccess, Action<int>? onError)
    {
        // The payload is handed on as given; only the reason text is cleaned and the language
        // filled in.
        var r = Fill(new ReportMessageRequest
        {
            ReportedMessageID = messageId, ReportingReasonID = reason.id, ReportingReason = Detail(reason.userText), GroupID = groupId, Language = Language(language), Payload = payload,
        });
        adapter.SubmitMessageReport(r, (_, _) => Reported(reportedMessages, Keys.ReportedMessages, messageId, onSuccess, "report_message_complaints", "reported_message_id", reason),
            (e, raw) => ReportFailed(reportedMessages, Keys.ReportedMessages, messageId, e, raw, onError));
    }

    private void Reported(Dictionary<string, long> map, string key, string id, Action? onSuccess, string eventName, string idProperty, ReportReason reason)
    {
        // Stamped and stored before onSuccess, so a caller that asks CanReport from its callback
        // already gets the new limit. The time is that of the answer, not of the request.
        map[id] = UnixNow();
        Store(key, map);
        onSuccess?.Invoke();
        // Comes last and through Track, which swallows failures, so analytics cannot undo or block
        // a report that went through.
        Track(eventName, new Dictionary<string, string> { [idProperty] = id, ["reason_id"] = reason.id ?? "", ["other_details"] = Detail(reason.userText) });
    }

    private void ReportFailed(Dictionary<string, long> map, string key, string id, VxRESTErrorResponse e, string? raw, Action<int>? onError)
    {
        _ = raw;
        logger.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Couldn't submit the report: \"{0}\"", e.ErrorCode));
        // The backend already holds a report of this target from this player: the limit runs from now on here too.
        if (e.ErrorCode == TooManyReports && !map.ContainsKey(id)) { map[id] = UnixNow(); Store(key, map); }
        // Runs for every failure, the one handled above included. Other errors leave the map as it
        // was, so the player may report the same target again at once.
        onError?.Invoke(e.ErrorCode);
    }

    /// <summary>The player's words as plain text: control characters go, and the text is cut to its limit.</summary>
    public static string Detail(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var b = new System.Text.StringBuilder(Math.Min(text.Length, MaxReasonTextLength));
        foreach (var c in text)
        {
            // Counts the characters kept, not those read, so dropped control characters do not use
            // up the limit.
            if (b.Length >= MaxReasonTextLength) break;
            // Tested before the control-character check, which would drop both and join words:
            // "a\nb" becomes "a b", and "a\r\nb" too, as the \r is dropped. Surrogates are dropped
            // as well, so a character outside the basic plane, such as most emoji, disappears
            // whole and the cut can never split a pair.
            if (c is '\n' or '\t') b.Append(' ');
            else if (!char.IsControl(c) && !char.IsSurrogate(c)) b.Append(c);
        }
        // Trimming after the cut can make the result shorter than the limit, and text made only of
        // spaces and line breaks ends up empty.
        return b.ToString().Trim();
    }

    private string Language(string? given) => string.IsNullOrEmpty(given) ? SystemLanguage() : given;

    /// <summary>
    /// Sets the user id when the request is built, which has to happen before the adapter hashes
    /// it. The id is null when there is no user service.
    /// </summary>
    private T Fill<T>(T request) where T : VaultrixRequest
    {
        request.UserID = userService?.GetUserID();
        return request;
    }

    // ---- the player's state -----------------------------------------------------------------------------------

    public void GetUserState(UserStateCallback? callback, Dictionary<string, object?>? payload)
    {
        if (userStateData is { } held)
        {
            // The player has already acknowledged this incident and only the backend's
            // confirmation is outstanding. The held state becomes an informed CLEAR under the same
            // tag, so the warning is not handed out again.
            if (held.IsWarned() && held.IncidentTag is { } tag && userIncidentTagsToInform.Contains(tag))
                userStateData = held = new UserStateData(held.IncidentTag, true, held.ReasonId, State.CLEAR, held.ExpireTimestamp);
            callback?.Invoke(held);
        }
        // Asks the server even when a held state was just returned, because that copy may come
        // from an earlier start.
        if (!isUserStateDataSynced)
            SyncUserStateDataWithServer(Fill(new UserStateRequest { Language = SystemLanguage(), Payload = payload }));
    }

    private void SyncUserStateDataWithServer(UserStateRequest request)
    {
        // The flag stays set through the wait before a retry too, so calls made meanwhile do not
        // start a second chain of retries.
        if (isUserStateDataSyncInProgress) return;
        // Set before the call because the adapter may answer at once. Set afterwards, it would
        // overwrite the handler's reset and block later syncs.
        isUserStateDataSyncInProgress = true;
        adapter.GetUserState(request, (reply, _) =>
        {
            isUserStateDataSyncInProgress = false;
            userStateDataSyncIndex = 0;
            // A null reply or an empty state both mean CLEAR.
            var fresh = reply is null ? new UserStateData(State.CLEAR)
                : new UserStateData(reply.IncidentTag, reply.IsInformed, reply.ReasonId, string.IsNullOrEmpty(reply.State) ? State.CLEAR : reply.State, reply.ExpireTimeStamp);
            var before = userStateData;
            // Replaced before the events go out, so a listener that reads HeldUserState sees the
            // new value.
            userStateData = fresh;
            Store(Keys.UserState, fresh);
            isUserStateDataSynced = true;
            // Compares state, tag and expiry only: a reply that differs just in its reason id or
            // informed flag raises no change event.
            if (before is null || before.State != fresh.State || before.IncidentTag != fresh.IncidentTag || before.ExpireTimestamp != fresh.ExpireTimestamp)
                EventDispatcher.DispatchEvent(Events.UserStateChanged, new() { [Events.PayloadKey] = fresh });
            // Raised after every successful sync, changed or not, and after the change event when
            // there is one.
            EventDispatcher.DispatchEvent(Events.UserStateSynced, new() { [Events.PayloadKey] = fresh });
        }, (_, raw) =>
        {
            // Taken before the index goes up, so the first failure uses index 0 and the second
            // index 1.
            int delay = RetryDelay(userStateDataSyncIndex);
            logger.Critical("syncUserStateData failed. Will try again in: " + delay + "secs. Details: " + Plain(raw));
            userStateDataSyncIndex++;
            // The flag has to be cleared just before the retry, or the check at the top of the
            // method would return at once and the retries would end.
            Delay(delay, () => { isUserStateDataSyncInProgress = false; SyncUserStateDataWithServer(request); });
        });
    }

    public void SetUserInformed()
    {
        if (userStateData is not { } s) return;
        if (s.IsClear()) { logger.Info("No need to inform user about CLEAR state"); return; }
        if (s.IsInformed()) { logger.Info("User has already informed about state: " + s.IncidentTag); return; }
        // A tag already in the list has a request or a retry under way, and a second one would run
        // beside it.
        if (s.IncidentTag is not { Length: > 0 } tag || userIncidentTagsToInform.Contains(tag)) return;
        userIncidentTagsToInform.Add(tag);
        // Stored before sending, so the acknowledgement is not lost if the game ends before the
        // answer: the next Start finds the tag and sends it.
        Store(Keys.UserTags, userIncidentTagsToInform);
        SetUserIncidentTagInformed(tag);
    }

    private void SetUserIncidentTagInformed(string tag)
    {
        adapter.SetUserInformed(Fill(new UserInformedRequest { IncidentTag = tag }), (reply, _) =>
        {
            // Removing the tag keeps the next Start from sending it again. The list is written
            // only if the tag was in it.
            if (userIncidentTagsToInform.Remove(tag)) Store(Keys.UserTags, userIncidentTagsToInform);
            // Read before the state is replaced, because the reply carries no reason id.
            var reason = userStateData?.ReasonId;
            // Missing reply fields fall back to the sent tag and the held state. A null reply thus
            // keeps the state, marks it informed and leaves the expiry null.
            userStateData = new UserStateData(reply?.IncidentTag ?? tag, true, reason, reply?.NewState ?? userStateData?.State, reply?.ExpireTimeStamp);
            Track("report_user_state", new Dictionary<string, string>
            {
                ["action_type"] = "GET_INFORMED", ["prev_state"] = reply?.PreviousState ?? "", ["new_state"] = reply?.NewState ?? "", ["reason_id"] = reason ?? "",
            });
        }, (_, raw) =>
        {
            // A tag without an entry yields 0, so its first failure gets the first delay. Each tag
            // counts alone, and one failing tag does not lengthen the wait of another.
            userIncidentTagsInformIndexes.TryGetValue(tag, out int index);
            int delay = RetryDelay(index);
            logger.Critical("setUserIncidentTagInformed failed. Will try again in: " + delay + "secs. Details: " + Plain(raw));
            userIncidentTagsInformIndexes[tag] = index + 1;
            // Builds a new request at each attempt, so the user id is the one current at that
            // time. The tag stays in the stored list meanwhile.
            Delay(delay, () => SetUserIncidentTagInformed(tag));
        });
    }

    // ---- the group's state ------------------------------------------------------------------------------------

    public void GetGroupState(string groupId, GroupStateCallback? callback)
    {
        // A held state answers the call and ends it; the server is asked only while none is held.
        if (groupStateData is { } held)
        {
            // Same rule as for the player: an acknowledged warning that awaits confirmation is
            // handed out as an informed CLEAR. Group states carry no expiry.
            if (held.IsWarned() && held.IncidentTag is { } tag && groupIncidentTagsToInform.Contains(tag))
                groupStateData = held = new GroupStateData(held.IncidentTag, true, held.ReasonId, State.CLEAR);
            callback?.Invoke(held);
            return;
        }
        SyncGroupStateDataWithServer(Fill(new GroupStateRequest { Language = SystemLanguage(), GroupID = groupId }), callback);
    }

    private void SyncGroupStateDataWithServer(GroupStateRequest request, GroupStateCallback? callback)
    {
        if (isGroupStateDataSyncInProgress) return;
        // Set before the call, since the handler that clears it may run at once.
        isGroupStateDataSyncInProgress = true;
        adapter.GetGroupState(request, (reply, _) =>
        {
            isGroupStateDataSyncInProgress = false;
            groupStateDataSyncIndex = 0;
            // Kept in memory only: of the group's data just the unconfirmed tags are stored, so a
            // new start has to fetch the state again.
            groupStateData = reply is null ? new GroupStateData(State.CLEAR)
                : new GroupStateData(reply.IncidentTag, reply.IsInformed, reply.ReasonId, string.IsNullOrEmpty(reply.State) ? State.CLEAR : reply.State);
            // Unlike the player's sync, this one hands the server's answer to the callback and
            // raises no event.
            callback?.Invoke(groupStateData);
        }, (_, raw) =>
        {
            int delay = RetryDelay(groupStateDataSyncIndex);
            logger.Critical("syncGroupStateData failed. Will try again in: " + delay + "secs. Details: " + Plain(raw));
            groupStateDataSyncIndex++;
            // The callback travels with each retry, so it runs once, when an attempt finally
            // succeeds.
            Delay(delay, () => { isGroupStateDataSyncInProgress = false; SyncGroupStateDataWithServer(request, callback); });
        });
    }

    public void SetGroupInformed(string groupId)
    {
        _ = groupId;
        if (groupStateData is not { } s) return;
        if (s.IsClear()) { logger.Info("No need to inform group about CLEAR state"); return; }
        if (s.IsInformed()) { logger.Info("Group has already informed about state: " + s.IncidentTag); return; }
        if (s.IncidentTag is not { Length: > 0 } tag) return;
        if (!groupIncidentTagsToInform.Contains(tag))
        {
            groupIncidentTagsToInform.Add(tag);
            // Written before the request goes out, so Start can resend the tag if no answer
            // arrives.
            Store(Keys.GroupTags, groupIncidentTagsToInform);
        }
        SetGroupIncidentTagInformed(tag);
    }

    /// <summary>
    /// Works as the player's version does, with its own tag list and failure counts: success
    /// removes the tag and marks the state informed, failure schedules another attempt.
    /// </summary>
    private void SetGroupIncidentTagInformed(string tag)
    {
        adapter.SetGroupInformed(Fill(new GroupInformedRequest { IncidentTag = tag }), (reply, _) =>
        {
            if (groupIncidentTagsToInform.Remove(tag)) Store(Keys.GroupTags, groupIncidentTagsToInform);
            var reason = groupStateData?.ReasonId;
            // The reason id comes from the held state and the rest falls back as for the player;
            // for a null reply the sent tag and the held state remain.
            groupStateData = new GroupStateData(reply?.IncidentTag ?? tag, true, reason, reply?.NewState ?? groupStateData?.State);
            Track("report_group_state", new Dictionary<string, string>
            {
                ["action_type"] = "GET_INFORMED", ["prev_state"] = reply?.PreviousState ?? "", ["new_state"] = reply?.NewState ?? "", ["reason_id"] = reason ?? "",
            });
        }, (_, raw) =>
        {
            groupIncidentTagsInformIndexes.TryGetValue(tag, out int index);
            int delay = RetryDelay(index);
            logger.Critical("setGroupIncidentTagInformed failed. Will try again in: " + delay + "secs. Details: " + Plain(raw));
            groupIncidentTagsInformIndexes[tag] = index + 1;
            Delay(delay, () => SetGroupIncidentTagInformed(tag));
        });
    }

    // ---- storage ----------------------------------------------------------------------------------------------

    private static readonly JsonSerializerOptions Json = Zarvo.Framework.Services.Compliance.ComplianceJsonContext.Moderation;
    /// <summary>
    /// Keys whose unreadable text was already recorded, so each is recorded once by this object
    /// however often it is read.
    /// </summary>
    private readonly HashSet<string> reportedUnreadable = new(StringComparer.Ordinal);

    private void Store(string key, object value)
    {
        // The parameter is a plain object, so the runtime type is passed to make the serializer
        // write the map, list or state itself. A failure is only logged: the value in memory stays
        // valid and the calling step goes on. Without a persistence service nothing is written.
        try { persistenceService?.SetString(key, JsonSerializer.Serialize(value, value.GetType(), Json), true); }
        catch (Exception e) when (e is not OutOfMemoryException) { logger.Warning("[Moderation] " + key + " was not stored: " + e.Message); }
    }

    private T? Read<T>(string key) where T : class
    {
        var text = persistenceService?.GetString(key, "");
        // A missing key and an empty text both give null, and each caller puts its own default in
        // place.
        if (string.IsNullOrEmpty(text)) return null;
        try { return JsonSerializer.Deserialize<T>(text, Json); }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            // Add returns true only the first time for a key. The stored text is left as it is,
            // and the next Store of that key replaces it.
            if (reportedUnreadable.Add(key)) ErrorReporting.RecordException("[Moderation] stored " + key + " does not read", e.Message, null);
            return null;
        }
    }

    private Dictionary<string, long> ReadMap(string key)
    {
        var map = Read<Dictionary<string, long>>(key);
        // Copied into a map with the ordinal comparer, as the fields are declared, and never null.
        return map is null ? new(StringComparer.Ordinal) : new(map, StringComparer.Ordinal);
    }

    private List<string> ReadTags(string key)
    {
        var list = Read<List<string?>>(key);
        var tags = new List<string>();
        if (list is null) return tags;
        // Drops nulls, empty entries and repeats: ["a", "", null, "a", "b"] gives "a", "b".
        // Repeats matter because Start sends once per entry and Remove takes out only the first
        // match.
        foreach (var t in list) if (!string.IsNullOrEmpty(t) && !tags.Contains(t)) tags.Add(t);
        return tags;
    }

    private void Track(string name, Dictionary<string, string> properties)
    {
        // An exception from analytics ends here, since this runs inside reply handlers whose work
        // must not fail because of it.
        try { analyticsService?.TrackEvent(name, properties); }
        catch (Exception e) when (e is not OutOfMemoryException) { logger.Debug("An exception thrown during analyticsService.TrackEvent(\"" + name + "\") -- exception: " + e.Message); }
    }

    /// <summary>
    /// Limits what a failure adds to the log: a 301-character answer is cut to 300, and null
    /// becomes empty text.
    /// </summary>
    private static string Plain(string? raw) => raw is null ? "" : raw.Length > 300 ? raw[..300] : raw;

    /// <summary>
    /// An iterator runs nothing when merely called: the wait and the action happen only once a
    /// tasklet steps through it, which the default Delay arranges.
    /// </summary>
    private static IEnumerator After(double seconds, Action action)
    {
        yield return new WaitForSeconds((float)seconds);
        action();
    }
}
