/*
 * Turns typed moderation requests into signed HTTP calls and their answers into typed replies.
 * Every request type here builds on a base that fills the app and SDK fields, and adds its own
 * JSON fields and, where it needs more, a stricter Validate. VaultrixAdapter routes its interface
 * methods through one generic Post, which checks the address and session, hashes, serializes,
 * signs and sends, then reports through ok or err. The order inside Post matters: the request hash
 * is part of the body, and the body signature covers the finished text. A second adapter answers
 * the same interface without a network.
 */
using System.Text.Json.Serialization;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Framework.Core.App;
using Zarvo.Framework.Core.VxREST;
using Zarvo.Framework.Http;

namespace Zarvo.Korvane;

// The moderation backend's requests and replies, with their JSON names.

public abstract class VaultrixRequest : VxRESTBaseRequest
{
    /// <summary>
    /// Goes into each request built here, and so into the text the request hash covers, as well as
    /// into the call's log line.
    /// </summary>
    public const string SdkVersionText = "1.2.0";

    /// <summary>
    /// Runs before a caller's object initializer, so values set there win over these. UserID is not
    /// known here and has to be assigned before the request is hashed.
    /// </summary>
    protected VaultrixRequest()
    {
        SDKVersion = SdkVersionText;
        // The three reads share one try: if AppID throws a VxException, AppVersion and Platform
        // are not assigned either. The request still gets built, and Validate returns false while
        // any of them is empty.
        try { AppID = VxApp.AppID; AppVersion = VxApp.AppVersion; Platform = VxApp.PlatformStr; }
        catch (VxException) { }
    }

    /// <summary>
    /// Holds the whole shared rule without calling the base class's own Validate. The subclasses
    /// add their conditions to it through base.Validate().
    /// </summary>
    public override bool Validate() => !string.IsNullOrEmpty(AppID) && !string.IsNullOrEmpty(AppVersion) && !string.IsNullOrEmpty(UserID)
        && !string.IsNullOrEmpty(Platform) && !string.IsNullOrEmpty(SDKVersion);
}

/// <summary>
/// The target id and the reason id are required on top of the shared fields. The reason text and
/// the language may be empty, since a player can pick a reason without writing anything.
/// </summary>
public sealed class ReportUserRequest : VaultrixRequest
{
    [JsonPropertyName("reportedUserId")] public string? ReportedUserID { get; set; }
    [JsonPropertyName("reportingReasonId")] public string? ReportingReasonID { get; set; }
    [JsonPropertyName("reportingReason")] public string? ReportingReason { get; set; }
    [JsonPropertyName("language")] public string? Language { get; set; }
    public override bool Validate() => base.Validate() && !string.IsNullOrEmpty(ReportedUserID) && !string.IsNullOrEmpty(ReportingReasonID);
}

public sealed class ReportGroupRequest : VaultrixRequest
{
    [JsonPropertyName("reportedGroupId")] public string? ReportedGroupID { get; set; }
    [JsonPropertyName("reportingReasonId")] public string? ReportingReasonID { get; set; }
    [JsonPropertyName("reportingReason")] public string? ReportingReason { get; set; }
    [JsonPropertyName("language")] public string? Language { get; set; }
    public override bool Validate() => base.Validate() && !string.IsNullOrEmpty(ReportedGroupID) && !string.IsNullOrEmpty(ReportingReasonID);
}

/// <summary>
/// GroupID and Payload are optional context for the reported message and do not affect Validate,
/// which looks at the message id and the reason id.
/// </summary>
public sealed class ReportMessageRequest : VaultrixRequest
{
    [JsonPropertyName("reportedMessageId")] public string? ReportedMessageID { get; set; }
    [JsonPropertyName("reportingReasonId")] public string? ReportingReasonID { get; set; }
    [JsonPropertyName("reportingReason")] public string? ReportingReason { get; set; }
    [JsonPropertyName("groupId")] public string? GroupID { get; set; }
    [JsonPropertyName("language")] public string? Language { get; set; }
    [JsonPropertyName("payload")] public Dictionary<string, object?>? Payload { get; set; }
    public override bool Validate() => base.Validate() && !string.IsNullOrEmpty(ReportedMessageID) && !string.IsNullOrEmpty(ReportingReasonID);
}

/// <summary>
/// Adds no Validate of its own: the user asked about is the shared UserID, which the base rule
/// already requires.
/// </summary>
public sealed class UserStateRequest : VaultrixRequest
{
    [JsonPropertyName("language")] public string? Language { get; set; }
    [JsonPropertyName("payload")] public Dictionary<string, object?>? Payload { get; set; }
}

public sealed class GroupStateRequest : VaultrixRequest
{
    [JsonPropertyName("language")] public string? Language { get; set; }
    [JsonPropertyName("groupId")] public string? GroupID { get; set; }
}

/// <summary>
/// Acknowledges one incident for the user in UserID. The tag comes from an earlier state reply, and
/// without it the acknowledgement would point at nothing, so Validate requires it.
/// </summary>
public sealed class UserInformedRequest : VaultrixRequest
{
    [JsonPropertyName("incidentTag")] public string? IncidentTag { get; set; }
    public override bool Validate() => base.Validate() && !string.IsNullOrEmpty(IncidentTag);
}

/// <summary>
/// Has no group id field, so the tag alone tells which incident is acknowledged.
/// </summary>
public sealed class GroupInformedRequest : VaultrixRequest
{
    [JsonPropertyName("incidentTag")] public string? IncidentTag { get; set; }
    public override bool Validate() => base.Validate() && !string.IsNullOrEmpty(IncidentTag);
}

public abstract class VaultrixResponse : VxRESTBaseResponse
{
    public override string? CreateValidationString(string i_sharedS) => "";
}

/// <summary>
/// The three report replies carry no fields of their own: which handler runs is the result, and the
/// service ignores the object.
/// </summary>
public sealed class ReportUserResponse : VaultrixResponse { }
public sealed class ReportGroupResponse : VaultrixResponse { }
public sealed class ReportMessageResponse : VaultrixResponse { }

public class StateResponse : VaultrixResponse
{
    [JsonPropertyName("state")] public string? State { get; set; }
    /// <summary>
    /// Nullable, so a state without an expiry stays distinct from an expiry of 0.
    /// </summary>
    [JsonPropertyName("expireTimestamp")] public long? ExpireTimeStamp { get; set; }
    [JsonPropertyName("reasonId")] public string? ReasonId { get; set; }
    [JsonPropertyName("incidentTag")] public string? IncidentTag { get; set; }
    /// <summary>
    /// Stays false when the reply leaves the field out, so an incident counts as not yet
    /// acknowledged unless the backend says otherwise.
    /// </summary>
    [JsonPropertyName("isInformed")] public bool IsInformed { get; set; }
    /// <summary>
    /// Demands a state, while the service's own handler reads a missing one as CLEAR.
    /// </summary>
    public override bool Validate() => base.Validate() && !string.IsNullOrEmpty(State);
}

/// <summary>
/// Empty subclasses give each call its own reply type, which Post uses as the type to parse.
/// </summary>
public sealed class UserStateResponse : StateResponse { }
public sealed class GroupStateResponse : StateResponse { }

public class InformedResponse : VaultrixResponse
{
    [JsonPropertyName("incidentTag")] public string? IncidentTag { get; set; }
    [JsonPropertyName("previousState")] public string? PreviousState { get; set; }
    [JsonPropertyName("newState")] public string? NewState { get; set; }
    [JsonPropertyName("expireTimestamp")] public long? ExpireTimeStamp { get; set; }
    /// <summary>
    /// Only the new state is required. The service falls back to the values it already holds when
    /// the tag or the state is missing.
    /// </summary>
    public override bool Validate() => base.Validate() && !string.IsNullOrEmpty(NewState);
}

public sealed class UserInformedResponse : InformedResponse { }
public sealed class GroupInformedResponse : InformedResponse { }

/// <summary>The moderation backend's seven calls.</summary>
public interface IVaultrixAdapter
{
    /// <summary>
    /// In all these calls ok can receive a null reply, meaning success without an object, so
    /// handlers must test for it. Either handler may run before the method returns, so callers must
    /// set their own flags before calling.
    /// </summary>
    void SubmitUserReport(ReportUserRequest r, VxRESTConsts.InternalAPISuccessHandler<ReportUserResponse?> ok, VxRESTConsts.InternalAPIErrorHandler err);
    void GetUserState(UserStateRequest r, VxRESTConsts.InternalAPISuccessHandler<UserStateResponse?> ok, VxRESTConsts.InternalAPIErrorHandler err);
    void SetUserInformed(UserInformedRequest r, VxRESTConsts.InternalAPISuccessHandler<UserInformedResponse?> ok, VxRESTConsts.InternalAPIErrorHandler err);
    void SubmitGroupReport(ReportGroupRequest r, VxRESTConsts.InternalAPISuccessHandler<ReportGroupResponse?> ok, VxRESTConsts.InternalAPIErrorHandler err);
    void GetGroupState(GroupStateRequest r, VxRESTConsts.InternalAPISuccessHandler<GroupStateResponse?> ok, VxRESTConsts.InternalAPIErrorHandler err);
    void SetGroupInformed(GroupInformedRequest r, VxRESTConsts.InternalAPISuccessHandler<GroupInformedResponse?> ok, VxRESTConsts.InternalAPIErrorHandler err);
    void SubmitMessageReport(ReportMessageRequest r, VxRESTConsts.InternalAPISuccessHandler<ReportMessageResponse?> ok, VxRESTConsts.InternalAPIErrorHandler err);
}

/// <summary>The moderation secret: a deployment setting, never logged.</summary>
public static class ModerationSettings
{
    /// <summary>
    /// Read at each access and not kept in a field. Post takes it once per call, so the request
    /// hash and the body signature use the same value.
    /// </summary>
    public static string Secret => KorvaneSettings.Current.Get(KorvaneSettings.ModerationSecret, "");
}

/// <summary>
/// Posts each call as signed JSON to the moderation backend ("/moderation" on the server): the request hash goes in
/// "header", the body's HMAC-SHA256 and the game-server session beside it, so the backend knows who reports. A
/// reply that is not a JSON object of the call's kind, or any transport failure, reaches the error handler.
/// </summary>
public sealed class VaultrixAdapter : IVaultrixAdapter
{
    /// <summary>
    /// Appended to the game server's address and followed by the call's own path, for example
    /// "/moderation" + "/user/report".
    /// </summary>
    public const string BasePath = "/moderation";
    public const string ModuleName = "VAULTRIX-API";

    private readonly IHttpAdapter httpAdapter;
    private readonly LogWriter logger = VxLogger.GetLogWriter(typeof(VaultrixAdapter));

    /// <summary>The game-server session token the calls carry; null signed out.</summary>
    public Func<string?> SessionToken { get; set; } = static () => GameServerSession.Current?.AuthToken is { Length: > 0 } t ? t : null;

    /// <summary>
    /// The timeout reaches only the transport created here; an adapter passed in keeps its own
    /// timing.
    /// </summary>
    public VaultrixAdapter(IHttpAdapter? adapter = null, float timeoutSeconds = 10f)
        => httpAdapter = adapter ?? new HttpAdapterGamixWebRequestImpl(new TaskletContollerImpl(), timeoutSeconds);

    /// <summary>The backend's address: beside the game server; none offline.</summary>
    public static string? BaseUrl => BackendEndpoints.ServerUrl is { } s ? s + BasePath : null;

    /// <summary>
    /// These methods choose only the path, the log label and the types, which are inferred from r
    /// and ok. The label "GET" on the state reads appears in the log only: Post sends each call
    /// with a body through httpAdapter.Post.
    /// </summary>
    public void SubmitUserReport(ReportUserRequest r, VxRESTConsts.InternalAPISuccessHandler<ReportUserResponse?> ok, VxRESTConsts.InternalAPIErrorHandler err) => Post("/user/report", "POST", r, ok, err);
    public void GetUserState(UserStateRequest r, VxRESTConsts.InternalAPISuccessHandler<UserStateResponse?> ok, VxRESTConsts.InternalAPIErrorHandler err) => Post("/user/get-state", "GET", r, ok, err);
    public void SetUserInformed(UserInformedRequest r, VxRESTConsts.InternalAPISuccessHandler<UserInformedResponse?> ok, VxRESTConsts.InternalAPIErrorHandler err) => Post("/user/informed", "POST", r, ok, err);
    public void SubmitGroupReport(ReportGroupRequest r, VxRESTConsts.InternalAPISuccessHandler<ReportGroupResponse?> ok, VxRESTConsts.InternalAPIErrorHandler err) => Post("/group/report", "POST", r, ok, err);
    public void GetGroupState(GroupStateRequest r, VxRESTConsts.InternalAPISuccessHandler<GroupStateResponse?> ok, VxRESTConsts.InternalAPIErrorHandler err) => Post("/group/get-state", "GET", r, ok, err);
    public void SetGroupInformed(GroupInformedRequest r, VxRESTConsts.InternalAPISuccessHandler<GroupInformedResponse?> ok, VxRESTConsts.InternalAPIErrorHandler err) => Post("/group/informed", "POST", r, ok, err);
    public void SubmitMessageReport(ReportMessageRequest r, VxRESTConsts.InternalAPISuccessHandler<ReportMessageResponse?> ok, VxRESTConsts.InternalAPIErrorHandler err) => Post("/message/report", "POST", r, ok, err);

    /// <summary>Fills the request hash of a request (the secret and the hashed text are never logged).</summary>
    public static string SignHeader(VxRESTBaseRequest r, string secret)
    {
        // The hash covers the fields as they stand now, so the user id and timestamp must be
        // final. A later change would leave a header that does not match the body.
        var (digest, header) = ModerationSigning.Header(ModerationSigning.HashedText(r.AppID, r.AppVersion, r.Platform, r.RequestTimestamp, r.SDKVersion, r.UserID, secret));
        // The digest has 32 hex characters, so its Base64 is 44 characters long (11 groups of 4).
        r.Header = header;
        return digest;
    }

    private void Post<TReq, TRes>(string path, string label, TReq request, VxRESTConsts.InternalAPISuccessHandler<TRes?> ok, VxRESTConsts.InternalAPIErrorHandler err)
        where TReq : VxRESTBaseRequest where TRes : VaultrixResponse
    {
        // Declared outside the try because the send and its callback below use them after the
        // block ends.
        string body, url;
        Dictionary<string, string> headers;
        try
        {
            // Checked before anything is hashed or sent. The error handler runs at once, inside
            // the caller's own call.
            if (BaseUrl is not { } baseUrl) { err(new VxRESTErrorResponse(10003, "offline: no moderation backend", null, null, null), null); return; }
            // The token is read once, so the session checked here is the one placed in the
            // Authorization header.
            if (SessionToken() is not { } token) { err(new VxRESTErrorResponse(10008, "not signed in to the game server", null, null, null), null); return; }
            var secret = ModerationSettings.Secret;
            // Must come before ToString, because it writes Header into the request and the body
            // has to contain it.
            var digest = SignHeader(request, secret);
            logger.Info("Created REQUEST header hash: " + digest + " " + request.Header);
            // This exact string is both signed and posted. Serializing a second time could give
            // different text, and the signature would no longer match.
            body = request.ToString();
            url = baseUrl + path;
            headers = new Dictionary<string, string>(StringComparer.Ordinal)
            {
                ["Authorization"] = "Bearer " + token,
                [ModerationSigning.SignatureHeader] = ModerationSigning.BodySignature(body, secret),
                ["Content-Type"] = "application/json",
            };
            // The headers are not passed to the log line, so the session token and the body
            // signature stay out of it.
            logger.Info(VxRESTUtils.CreateCallLogString(ModuleName, label, path, url, body, VaultrixRequest.SdkVersionText));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A failure while preparing the call ends as a parse error with null text. Nothing has
            // been sent at this point.
            err(VxRESTUtils.CreateGenericResponseParseError("Exception: " + e.Message), null);
            return;
        }
        // Sent outside the try, so an exception raised by ok or err cannot reach the catch above
        // and cause a second callback.
        httpAdapter.Post(url, body, (text, httpError, _, payload, _) =>
        {
            logger.Info(VxRESTUtils.CreateResponseLogString(ModuleName, path, url, text, httpError, payload));
            // The transport result is judged first, so the text of a failed call is never parsed
            // as a reply.
            if (httpError != HttpError.None)
            {
                err(RestResponses.ParseFailure(httpAdapter, "POST", text, httpError, payload), text);
                return;
            }
            var trimmed = (text ?? "").Trim();
            // An empty body counts as success without an object. For example " null " trims to
            // "null" and gives ok(null, " null "): the handler gets the untrimmed text.
            if (trimmed.Length == 0 || trimmed == "null") { ok(null, text ?? ""); return; }
            if (VxObj.Parse<TRes>(trimmed) is not { } reply)
            {
                err(VxRESTUtils.CreateGenericResponseParseError(text), text);
                return;
            }
            // Keeps the text as received, before trimming.
            reply.RawResponse = text;
            ok(reply, text ?? "");
        }, false, headers);
    }
}

/// <summary>The stand-by adapter: every call answers at once with an empty reply of its kind, and nothing is sent.</summary>
public sealed class MockVaultrixAdapter : IVaultrixAdapter
{
    /// <summary>
    /// In each of these methods ok runs before the method returns and err is never called. The new
    /// replies have null fields, so the service reads a null State as CLEAR and keeps its held
    /// state when NewState is null.
    /// </summary>
    public void SubmitUserReport(ReportUserRequest r, VxRESTConsts.InternalAPISuccessHandler<ReportUserResponse?> ok, VxRESTConsts.InternalAPIErrorHandler err) => ok(new(), "");
    public void GetUserState(UserStateRequest r, VxRESTConsts.InternalAPISuccessHandler<UserStateResponse?> ok, VxRESTConsts.InternalAPIErrorHandler err) => ok(new(), "");
    public void SetUserInformed(UserInformedRequest r, VxRESTConsts.InternalAPISuccessHandler<UserInformedResponse?> ok, VxRESTConsts.InternalAPIErrorHandler err) => ok(new(), "");
    public void SubmitGroupReport(ReportGroupRequest r, VxRESTConsts.InternalAPISuccessHandler<ReportGroupResponse?> ok, VxRESTConsts.InternalAPIErrorHandler err) => ok(new(), "");
    public void GetGroupState(GroupStateRequest r, VxRESTConsts.InternalAPISuccessHandler<GroupStateResponse?> ok, VxRESTConsts.InternalAPIErrorHandler err) => ok(new(), "");
    public void SetGroupInformed(GroupInformedRequest r, VxRESTConsts.InternalAPISuccessHandler<GroupInformedResponse?> ok, VxRESTConsts.InternalAPIErrorHandler err) => ok(new(), "");
    public void SubmitMessageReport(ReportMessageRequest r, VxRESTConsts.InternalAPISuccessHandler<ReportMessageResponse?> ok, VxRESTConsts.InternalAPIErrorHandler err) => ok(new(), "");
}
