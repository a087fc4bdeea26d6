/*
 * Checks the moderation client without a server. The first half drives `VaultrixService` over an
 * adapter that records calls and answers by script, with a clock and a delay queue moved by hand.
 * Services built in one test share the adapter, store, clock and queue, so building a second one
 * acts as a restart of the game. Answers come back inside the call unless they are held, and a
 * delayed retry runs only when the test invokes it. The second half checks the signing functions
 * and the two adapters directly.
 */
using System.Text;
using System.Text.Json;
using Zarvo.Framework.Core;
using Zarvo.Framework.Core.VxREST;
using Zarvo.Framework.Services.Database;
using Zarvo.Framework.Services.User;
using Zarvo.Korvane.Tests.Persistency.KeyValue;

namespace Zarvo.Korvane.Tests.Compliance.Moderation;

/// <summary>An adapter that records every call and answers as the test says (or holds the answer back).</summary>
internal sealed class ScriptedVaultrixAdapter : IVaultrixAdapter
{
    /// <summary>
    /// A call is recorded before it is answered, so held and failed calls are counted too.
    /// </summary>
    public readonly List<(string Call, VxRESTBaseRequest Request)> Calls = new();
    /// <summary>
    /// Read when the answer runs, not when the call comes in, so changing it before a held answer
    /// is released changes that answer.
    /// </summary>
    public int? FailWith;
    public bool Hold;
    public UserStateResponse? State = new() { State = "CLEAR" };
    /// <summary>
    /// Answers kept back while `Hold` is set, in call order. The test releases one by invoking it.
    /// </summary>
    public readonly List<Action> Held = new();

    /// <summary>
    /// Shared path of the adapter's calls. The reply object is fixed when the call is made, while
    /// the choice between success and failure is left to `Run`. Without `Hold` the handler has
    /// already run when the adapter method returns, which lets tests assert on the next line.
    /// </summary>
    private void Answer<T>(string call, VxRESTBaseRequest r, T reply, VxRESTConsts.InternalAPISuccessHandler<T> ok, VxRESTConsts.InternalAPIErrorHandler err)
    {
        Calls.Add((call, r));
        void Run()
        {
            if (FailWith is { } code) err(new VxRESTErrorResponse(code, "refused", null, null, "{}"), "{\"status\":\"error\"}");
            else ok(reply, "{}");
        }
        if (Hold) Held.Add(Run); else Run();
    }

    public void SubmitUserReport(ReportUserRequest r, VxRESTConsts.InternalAPISuccessHandler<ReportUserResponse?> ok, VxRESTConsts.InternalAPIErrorHandler err) => Answer("report", r, new ReportUserResponse(), ok, err);
    public void GetUserState(UserStateRequest r, VxRESTConsts.InternalAPISuccessHandler<UserStateResponse?> ok, VxRESTConsts.InternalAPIErrorHandler err) => Answer("state", r, State, ok, err);
    /// <summary>
    /// Echoes the request's tag. The previous state reads "WARNED" whatever state the test stored,
    /// so it should not be relied on in a ban test.
    /// </summary>
    public void SetUserInformed(UserInformedRequest r, VxRESTConsts.InternalAPISuccessHandler<UserInformedResponse?> ok, VxRESTConsts.InternalAPIErrorHandler err) =>
        Answer("informed", r, new UserInformedResponse { IncidentTag = r.IncidentTag, PreviousState = "WARNED", NewState = "CLEAR" }, ok, err);
    public void SubmitGroupReport(ReportGroupRequest r, VxRESTConsts.InternalAPISuccessHandler<ReportGroupResponse?> ok, VxRESTConsts.InternalAPIErrorHandler err) => Answer("group-report", r, new ReportGroupResponse(), ok, err);
    /// <summary>
    /// The group state is a fixed warning with a tag, so a fetched group has something to
    /// acknowledge.
    /// </summary>
    public void GetGroupState(GroupStateRequest r, VxRESTConsts.InternalAPISuccessHandler<GroupStateResponse?> ok, VxRESTConsts.InternalAPIErrorHandler err) =>
        Answer("group-state", r, new GroupStateResponse { State = "WARNED", IncidentTag = "g1" }, ok, err);
    public void SetGroupInformed(GroupInformedRequest r, VxRESTConsts.InternalAPISuccessHandler<GroupInformedResponse?> ok, VxRESTConsts.InternalAPIErrorHandler err) =>
        Answer("group-informed", r, new GroupInformedResponse { IncidentTag = r.IncidentTag, NewState = "CLEAR" }, ok, err);
    public void SubmitMessageReport(ReportMessageRequest r, VxRESTConsts.InternalAPISuccessHandler<ReportMessageResponse?> ok, VxRESTConsts.InternalAPIErrorHandler err) => Answer("message-report", r, new ReportMessageResponse(), ok, err);
}

/// <summary>
/// Gives the id from its constructor and ignores `SetUserID`, so requests can be checked against a
/// known player.
/// </summary>
internal sealed class FixedUser(string id) : IUserService
{
    public string GetUserID() => id;
    public void SetUserID(string newUserID) { }
    public string GetIDFA() => "";
    public bool IsFirstInstall() => false;
    public string GetDeviceID() => "";
    public void Awake() { }
    public void Start() { }
    public void Destroy() { }
}

/// <summary>The moderation service: report limits on the device clock, failures, the player's state, acknowledgements and their retries.</summary>
public sealed class ModerationServiceTests
{
    /// <summary>
    /// Unix time in seconds. The services read it through a closure, so raising it moves time for
    /// those already built as well.
    /// </summary>
    private long now = 1_800_000_000;
    private readonly ScriptedVaultrixAdapter adapter = new();
    private readonly PersistencyService store = new();
    private readonly RecordingAnalytics analytics = new();
    /// <summary>
    /// Retries the services asked for, with their waits in seconds. Entries are not removed when
    /// run, so `delays[^1]` is the newest one and the list doubles as a record of the waits.
    /// </summary>
    private readonly List<(double Seconds, Action Run)> delays = new();

    /// <summary>
    /// Dependencies are injected before `Start`, which needs them. The store is the shared one, so
    /// a new service finds what an earlier one saved.
    /// </summary>
    private VaultrixService Service(bool start = true)
    {
        var s = new VaultrixService(adapter) { UnixNow = () => now, Delay = (sec, a) => delays.Add((sec, a)), SystemLanguage = () => "English" };
        s.Inject(store, new FixedUser("player-1"), analytics);
        if (start) s.Start();
        return s;
    }

    private static readonly ReportReason Reason = new("offensive_camp", "offensive_camp", "They built a rude word");

    /// <summary>
    /// The limit is 86400 seconds and its end is inclusive: after 86399 seconds "b" is still
    /// refused, after 86400 it is open. Player "c" stays open throughout, as the limit is kept per
    /// player.
    /// </summary>
    [Theory]
    [InlineData(86399, false)]
    [InlineData(86400, true)]
    [InlineData(200000, true)]
    public void A_reported_player_can_be_reported_again_a_whole_day_later_and_not_a_second_sooner(long later, bool again)
    {
        var s = Service();
        Assert.True(s.CanReportUser("b"));
        int ok = 0;
        s.ReportUser("b", Reason, "", () => ok++, _ => Assert.Fail("no error"));
        Assert.Equal(1, ok);
        now += later;
        Assert.Equal(again, s.CanReportUser("b"));
        Assert.True(s.CanReportUser("c"));

        // The limit survives a restart through the store.
        Assert.Equal(again, Service().CanReportUser("b"));

        // The first call can only be the report, because starting on an empty store sends nothing.
        // The report was given no language, so the request carries the one from `SystemLanguage`.
        var sent = (ReportUserRequest)adapter.Calls[0].Request;
        Assert.Equal(("b", "offensive_camp", "They built a rude word", "English", "player-1"), (sent.ReportedUserID, sent.ReportingReasonID, sent.ReportingReason, sent.Language, sent.UserID));
        Assert.Contains(analytics.Events, e => e.Name == "report_user_complaints" && e.Data["reported_user_id"] == "b" && e.Data["reason_id"] == "offensive_camp");
    }

    /// <summary>
    /// The same id "x" is reported as a user, a group and a message, so a limit shared between
    /// kinds would show. Only the user limit is cut to 3600 seconds: after 3600 the user alone is
    /// open, and the further 82800 complete the day for the other two.
    /// </summary>
    [Fact]
    public void Each_kind_has_its_own_limit()
    {
        var s = Service();
        s.UserReportLimitSeconds = 3600;
        s.ReportUser("x", Reason, "de", null, null);
        s.ReportGroup("x", Reason, "de", null, null);
        s.ReportMessage("x", Reason, "g", "de", null, null, null);
        now += 3600;
        Assert.Equal((true, false, false), (s.CanReportUser("x"), s.CanReportGroup("x"), s.CanReportMessage("x")));
        now += 86400 - 3600;
        Assert.Equal((true, true), (s.CanReportGroup("x"), s.CanReportMessage("x")));
    }

    [Theory]
    [InlineData(500, true)]        // a failure: nothing stored, the player may try again
    [InlineData(429, false)]       // the backend already has a report from this player: the limit holds here too
    public void A_failed_report_reaches_the_caller_with_its_code(int code, bool canReportAfter)
    {
        var s = Service();
        adapter.FailWith = code;
        int? got = null;
        s.ReportUser("b", Reason, null, () => Assert.Fail("not a success"), c => got = c);
        Assert.Equal(code, got);
        Assert.Equal(canReportAfter, s.CanReportUser("b"));
        // The event belongs to an accepted report. A 429 starts the limit but still logs nothing.
        Assert.DoesNotContain(analytics.Events, e => e.Name == "report_user_complaints");
    }

    [Fact]
    public void The_report_detail_goes_as_plain_text_within_its_limit()
    {
        // The line break turns into a space, and the bell and tab between "b" and "c" together
        // leave one space, not two.
        Assert.Equal("a b c", VaultrixService.Detail("a\nb\u0007\tc"));
        Assert.Equal(VaultrixServiceConsts.MaxReasonTextLength, VaultrixService.Detail(new string('x', 5000)).Length);
        Assert.Equal("", VaultrixService.Detail(null));
    }

    /// <summary>
    /// The first fetch fails and queues a retry after 60 seconds. Each retry run in the loop fails
    /// again and queues the next, which gives 60, 300, 600 and 600, so the wait stops growing at
    /// 600. A fifth entry is then still queued, and it is the one that succeeds.
    /// </summary>
    [Fact]
    public void Failed_state_fetches_wait_60_then_300_then_600_seconds_and_a_success_resets_the_wait()
    {
        var s = Service();
        adapter.FailWith = 500;
        int callbacks = 0;
        s.GetUserState(_ => callbacks++, null);
        Assert.Equal(1, callbacks);                                   // the held state at once
        s.GetUserState(null, null);                                   // a fetch waiting to retry is not doubled
        Assert.Single(adapter.Calls, c => c.Call == "state");
        var waits = new List<double>();
        for (int i = 0; i < 4; i++)
        {
            // The newest entry is read before it is run, because running it adds the next one.
            var (sec, run) = delays[^1];
            waits.Add(sec);
            run();
        }
        Assert.Equal([60, 300, 600, 600], waits);
        adapter.FailWith = null;
        adapter.State = new UserStateResponse { State = "BANNED", IncidentTag = "t1", ReasonId = "other", ExpireTimeStamp = now + 100 };
        delays[^1].Run();
        Assert.Equal("BANNED", s.HeldUserState!.State);
        Assert.Equal(1, callbacks);                                   // the fetch's answer calls nobody back
        // Stored: the next start holds the ban.
        Assert.Equal(("BANNED", now + 100), (Service().HeldUserState!.State, Service().HeldUserState!.ExpireTimestamp));
    }

    [Fact]
    public void A_warning_once_acknowledged_reads_clear_before_the_backend_answers_and_one_acknowledgement_is_sent_for_two_calls()
    {
        // The warning is put in the store before the service is built, since the service takes up
        // its held state from there.
        store.SetString(VaultrixServiceConsts.Keys.UserState, JsonSerializer.Serialize(new UserStateData("w1", false, "offensive_camp", "WARNED")), true);
        var s = Service();
        // Holding the answer keeps the first acknowledgement under way when the second call comes,
        // which is the case where a duplicate could be sent.
        adapter.Hold = true;
        s.SetUserInformed();
        s.SetUserInformed();
        Assert.Single(adapter.Calls, c => c.Call == "informed");
        UserStateData? seen = null;
        s.GetUserState(st => seen = st, null);
        Assert.Equal(("CLEAR", true, "w1"), (seen!.State, seen.Informed, seen.IncidentTag));

        // Unanswered, the tag waits in the store and its acknowledgement is sent again at the next start.
        adapter.Calls.Clear();
        adapter.Hold = false;
        Service();
        Assert.Single(adapter.Calls, c => c.Call == "informed");
        Assert.Empty(Service(start: false).UserTagsToInform);
    }

    /// <summary>
    /// Three sends in all: the first fails and queues 60 seconds, the retry fails and queues 300,
    /// and the last one is taken. The tag stays in `UserTagsToInform` until then.
    /// </summary>
    [Fact]
    public void A_failed_acknowledgement_is_retried_with_growing_waits_until_the_backend_takes_it()
    {
        store.SetString(VaultrixServiceConsts.Keys.UserState, JsonSerializer.Serialize(new UserStateData("b1", false, "other", "BANNED", now + 50)), true);
        var s = Service();
        adapter.FailWith = 503;
        s.SetUserInformed();
        delays[^1].Run();
        Assert.Equal([60.0, 300.0], delays.Select(d => d.Seconds));
        adapter.FailWith = null;
        delays[^1].Run();
        Assert.Empty(s.UserTagsToInform);
        Assert.Contains(analytics.Events, e => e.Name == "report_user_state" && e.Data["action_type"] == "GET_INFORMED");
        s.SetUserInformed();                                          // informed now: nothing more is sent
        Assert.Equal(3, adapter.Calls.Count(c => c.Call == "informed"));
    }

    /// <summary>
    /// Unlike the player's own acknowledgement, a group's is not merged with one still under way:
    /// two calls send two requests.
    /// </summary>
    [Fact]
    public void Group_acknowledgements_are_sent_for_each_call()
    {
        var s = Service();
        adapter.Hold = true;
        s.GetGroupState("g", null);
        // Releases the held state answer, so the service knows the group's warning before it is
        // acknowledged.
        adapter.Held[0]();
        s.SetGroupInformed("g");
        s.SetGroupInformed("g");
        Assert.Equal(2, adapter.Calls.Count(c => c.Call == "group-informed"));
    }

    /// <summary>
    /// The texts fail in different ways: broken JSON, an array, and an object with a word as its
    /// value. The last uses the key "b", the same id that is then asked about, so a bad entry for
    /// that player must not count as a report.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"b\":\"soon\"}")]
    public void Stored_moderation_data_that_does_not_read_starts_empty(string text)
    {
        store.SetString(VaultrixServiceConsts.Keys.UserState, text, true);
        store.SetString(VaultrixServiceConsts.Keys.ReportedUsers, text, true);
        store.SetString(VaultrixServiceConsts.Keys.UserTags, text, true);
        var s = Service();
        Assert.True(s.IsStarted);
        Assert.True(s.CanReportUser("b"));
        Assert.Empty(s.UserTagsToInform);
    }

    /// <summary>
    /// Missing dependencies make `Start` leave the service unstarted instead of throwing.
    /// </summary>
    [Fact]
    public void Without_its_dependencies_the_service_holds_nothing()
    {
        var s = new VaultrixService(adapter);
        s.Inject(null, null, null);
        s.Start();
        Assert.False(s.IsStarted);
        Assert.Null(s.HeldUserState);
    }
}

/// <summary>The moderation calls on the wire: the request hash, the body and its signature, and the stand-by adapter.</summary>
public sealed class ModerationApiTests
{
    [Fact]
    public void The_request_hash_joins_the_fields_with_a_trailing_hyphen_and_is_base64_of_the_hex_md5()
    {
        var text = ModerationSigning.HashedText("A", "V", "P", 1234567890, "1.2.0", "U", "");
        Assert.Equal("A-V-P-1234567890-1.2.0-U-", text);
        var (digest, header) = ModerationSigning.Header(text);
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(text))), digest);
        // An MD5 digest is 16 bytes, so 32 hex characters, and base64 turns those 32 bytes into 44
        // characters. Encoding the raw 16 bytes would give 24, so the length tells the two apart.
        Assert.Equal(44, header.Length);
        Assert.Equal(digest, Encoding.UTF8.GetString(Convert.FromBase64String(header)));
    }

    [Fact]
    public void The_body_carries_the_header_and_the_common_fields_and_its_signature_covers_every_byte()
    {
        var r = new ReportUserRequest { AppID = "A", AppVersion = "V", Platform = "P", UserID = "U", ReportedUserID = "b", ReportingReasonID = "other" };
        // The header has to be signed before the request is turned into text, because the body
        // contains it.
        VaultrixAdapter.SignHeader(r, "s3cret");
        var json = JsonDocument.Parse(r.ToString()).RootElement;
        Assert.Equal(r.Header, json.GetProperty("header").GetString());
        Assert.Equal("1.2.0", json.GetProperty("sdkVersion").GetString());
        // An unset field is written as an explicit null and not left out, so `GetProperty` finds
        // it.
        Assert.True(json.GetProperty("segments").ValueKind is JsonValueKind.Null);
        var body = r.ToString();
        var sig = ModerationSigning.BodySignature(body, "s3cret");
        Assert.True(ModerationSigning.Verify(body, sig, "s3cret"));
        // Changing the reported id by one letter must break the signature, and so must checking
        // with another secret.
        Assert.False(ModerationSigning.Verify(body.Replace("\"b\"", "\"c\"", StringComparison.Ordinal), sig, "s3cret"));
        Assert.False(ModerationSigning.Verify(body, sig, "other"));
        Assert.False(ModerationSigning.Verify(body, ModerationSigning.BodySignature(body, ""), ""));   // no secret, no trust
    }

    /// <summary>
    /// The count is read straight after the calls, so the adapter has to answer before each call
    /// returns.
    /// </summary>
    [Fact]
    public void The_stand_by_adapter_answers_every_call_at_once_with_an_empty_reply()
    {
        var mock = new MockVaultrixAdapter();
        int answers = 0;
        mock.SubmitUserReport(new(), (r, raw) => { Assert.NotNull(r); Assert.Equal("", raw); answers++; }, (_, _) => Assert.Fail("no error"));
        mock.GetUserState(new(), (r, _) => { Assert.Null(r!.State); answers++; }, (_, _) => Assert.Fail("no error"));
        mock.SetUserInformed(new(), (_, _) => answers++, (_, _) => Assert.Fail("no error"));
        mock.SubmitMessageReport(new(), (_, _) => answers++, (_, _) => Assert.Fail("no error"));
        Assert.Equal(4, answers);
    }

    /// <summary>
    /// With no backend configured the error handler must run before `SubmitUserReport` returns, as
    /// the code is read on the next line. The test fixes no particular code, only that there is
    /// one.
    /// </summary>
    [Fact]
    public void Offline_a_call_fails_at_once_without_a_request()
    {
        BackendEndpoints.Configure(null, out _);
        int? code = null;
        new VaultrixAdapter().SubmitUserReport(new ReportUserRequest(), (_, _) => Assert.Fail("offline"), (e, _) => code = e.ErrorCode);
        Assert.NotNull(code);
    }
}
