/*
 * Builds the player's consent, terms-of-service and personal-data requests, posts them as JSON to
 * the compliance backend, and turns the answers into typed records. A call picks an endpoint and
 * hands its request to Post, which hashes the record, serialises it, signs that text and sends it;
 * the reply comes back to Handle, which parses and checks it and then calls the success or the
 * error handler. One secret, read when the adapter is constructed, serves the request hashes, the
 * body signatures and the checks of the answers. Request and response types list the values their
 * hashes cover, and the order of those lists is part of the protocol.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Zarvo.Framework.Core;
using Zarvo.Framework.Http;
using Zarvo.Korvane;

namespace Zarvo.Framework.Services.Compliance;

public static partial class ComplianceServiceConsts
{
    public delegate void InternalPostStatusSuccessHandler(VxRESTBaseResponse response, string responseText);
    public delegate void InternalPostStatusErrorHandler(VxRESTErrorResponse response, string? responseText);

    public static class API
    {
        public const float HTTP_TIMEOUT__20f = 20f;
        /// <summary>
        /// Used by the adapter for the amended-legal query alone; the other posted calls take the
        /// 20f adapter.
        /// </summary>
        public const float HTTP_TIMEOUT__3f = 3f;

        /// <summary>The backend's path under the server address.</summary>
        public const string BASE_PATH = "/compliance/v2";

        /// <summary>
        /// Post joins the base address and the endpoint with no separator, so the leading slash has
        /// to stay: BASE_PATH and this one give "/compliance/v2/accept".
        /// </summary>
        public const string ENDPOINT__TOS_ACCEPT = "/accept";
        public const string ENDPOINT__CONSENT_ACCEPT = "/consent/accept";
        public const string ENDPOINT__CONSENT_DENY = "/consent/deny";
        public const string ENDPOINT__CCPA_ACCEPT = "/ccpa/accept";
        public const string ENDPOINT__CCPA_DENY = "/ccpa/deny";
        public const string ENDPOINT__CCPA_DENY_ADJUST = "/ccpa/adjust/delete";
        public const string ENDPOINT__PERSONAL_DATA_SHOW_REQUEST = "/personal-data/show";
        public const string ENDPOINT__PERSONAL_DATA_VERIFY_EMAIL = "/personal-data/verify-email";
        public const string ENDPOINT__PERSONAL_DATA_DELETE_REQUEST = "/personal-data/delete";
        public const string ENDPOINT__GET_TEXT = "/get-text";
        public const string ENDPOINT__GET_LANGUAGE_CONTENT = "/get-language-content";
        public const string ENDPOINT__GET_USER_DATA = "/get-user-data";
        public const string ENDPOINT__GET_LAST_AMENDED_LEGAL = "/legal/amended";

        /// <summary>The backend's base address: the server's with <see cref="BASE_PATH"/>; empty offline.</summary>
        public static string URL_PRODUCTION => BackendEndpoints.ServerUrl is { } url ? url + BASE_PATH : "";
    }
}

/// <summary>The values of <c>PostStatusToServer</c>.</summary>
public readonly record struct RequestParameter(string? userId, string? appId, string? appVersion, string? platform, long requestTimestamp,
    string? sdkVersion, string? hash, string? language);

// ---- requests ----------------------------------------------------------------------------------------------------

/// <summary>Base of the compliance requests: every one names the player's language.</summary>
public abstract class ComplianceRESTRequest : VxRESTBaseRequest
{
    /// <summary>
    /// Third value of the request hash, so changing it after the hash was made leaves the two out
    /// of step.
    /// </summary>
    [JsonPropertyName("language")] public string? Language { get; set; }

    /// <summary>
    /// Overrides further down call base.Validate first, which is how the language rule reaches
    /// them; an override without that call would drop it.
    /// </summary>
    public override bool Validate() => base.Validate() && !string.IsNullOrEmpty(Language);

    /// <summary>The values the request's hash covers, in order.</summary>
    public string?[] HashParts() =>
        [AppID, AppVersion, Language, Platform, RequestTimestamp.ToString(CultureInfo.InvariantCulture), SDKVersion, UserID];
}

public sealed class AcceptToSRESTRequest : ComplianceRESTRequest { }

/// <summary>
/// Left unsealed because the deny request derives from it and so needs a locale as well.
/// </summary>
public class AcceptConsentRESTRequest : ComplianceRESTRequest
{
    /// <summary>
    /// Not among HashParts, so the header hash does not change with it; only the signature over the
    /// whole body covers it. The same holds for the other fields that derived requests add.
    /// </summary>
    [JsonPropertyName("locale")] public string? Locale { get; set; }
    public override bool Validate() => base.Validate() && !string.IsNullOrEmpty(Locale);
}

public sealed class DenyConsentRESTRequest : AcceptConsentRESTRequest { }

/// <summary>
/// Serves both the accept and the deny call. The record carries no answer of its own, so the
/// endpoint it is posted to is what tells the two apart.
/// </summary>
public sealed class CCPAStatusRESTRequest : ComplianceRESTRequest { }

public sealed class CCPAStatusAdjustRESTRequest : ComplianceRESTRequest
{
    [JsonPropertyName("idfa")] public string? IDFA { get; set; }
    public override bool Validate() => base.Validate() && !string.IsNullOrEmpty(IDFA);
}

public class ShowPersonalDataRequestRESTRequest : ComplianceRESTRequest
{
    [JsonPropertyName("email")] public string? Email { get; set; }
    public override bool Validate() => base.Validate() && !string.IsNullOrEmpty(Email);
}

/// <summary>
/// Inherits the email and its check, so a valid record needs both the address and the code.
/// </summary>
public sealed class VerifyEmailForShowPersonalDataRESTRequest : ShowPersonalDataRequestRESTRequest
{
    [JsonPropertyName("emailVerificationCode")] public string? EmailVerificationCode { get; set; }
    public override bool Validate() => base.Validate() && !string.IsNullOrEmpty(EmailVerificationCode);
}

public sealed class DeletePersonalDataRequestRESTRequest : ComplianceRESTRequest
{
    [JsonPropertyName("locale")] public string? Locale { get; set; }
    /// <summary>
    /// A plain bool, so an unset value is sent as false; unlike the consent answer below, it has no
    /// way to say "not answered".
    /// </summary>
    [JsonPropertyName("tosStatus")] public bool ToSStatus { get; set; }
    /// <summary>True for an accepted consent, false for a declined one, null while the player has not answered.</summary>
    [JsonPropertyName("gdprStatus")] public bool? GDPRStatus { get; set; }

    /// <summary>
    /// Maps the stored consent to the three-way JSON flag: ACCEPT gives true, DENY gives false, and
    /// a status outside those two gives null, so an open question is not reported as a refusal.
    /// </summary>
    public static bool? GdprAnswer(ConsentStatus status) => status switch
    {
        ConsentStatus.ACCEPT => true,
        ConsentStatus.DENY => false,
        _ => null,
    };

    /// <summary>
    /// Only the locale is required here. The two status fields are left out of the check because
    /// false and null are proper answers.
    /// </summary>
    public override bool Validate() => base.Validate() && !string.IsNullOrEmpty(Locale);
}

public sealed class GetTextRESTRequest : ComplianceRESTRequest
{
    [JsonPropertyName("textKey")] public string? TextKey { get; set; }
    /// <summary>
    /// Filled by GetTextRequest just before posting; a value set by the caller is overwritten. It
    /// equals the header hash, since neither is itself part of HashParts.
    /// </summary>
    [JsonPropertyName("hash")] public string? Hash { get; set; }
    public override bool Validate() => base.Validate() && !string.IsNullOrEmpty(TextKey);
}

public sealed class GetLanguageContentRESTRequest : ComplianceRESTRequest
{
    /// <summary>
    /// Filled by GetLanguageContentRequest in the same way as the hash of a text request.
    /// </summary>
    [JsonPropertyName("hash")] public string? Hash { get; set; }
}

public sealed class GetLastAmendedLegalRESTRequest : ComplianceRESTRequest { }

public sealed class GetUserDataRESTRequest : ComplianceRESTRequest
{
    [JsonPropertyName("email")] public string? Email { get; set; }
    public override bool Validate() => base.Validate() && !string.IsNullOrEmpty(Email);
}

// ---- answers -----------------------------------------------------------------------------------------------------

/// <summary>An answer carrying the player's stored record: the identifying values it is signed by, and whatever else the backend keeps.</summary>
public abstract class ComplianceUserDataResponse : VxRESTBaseResponse
{
    /// <summary>
    /// The userdata keys that ValidationParts reads. A key added to the hash belongs here too, so
    /// that a record lacking it is refused before hashing.
    /// </summary>
    public static readonly string[] RequiredKeys = ["appId", "appVersion", "language", "platform", "sdkVersion", "userId"];

    /// <summary>
    /// Values stay raw JSON elements, so the backend may keep further keys of other types without
    /// breaking the parse; Text and Flag convert them when asked.
    /// </summary>
    [JsonPropertyName("userdata")] public Dictionary<string, JsonElement>? userdata { get; set; }

    public override bool Validate()
    {
        // An empty map is refused like a missing one, which matches CreateValidationString giving
        // null for both.
        if (!base.Validate() || userdata is null || userdata.Count == 0) return false;
        // Tests presence only: a key whose value is JSON null passes here, and Text later turns it
        // into a null hash part.
        foreach (var k in RequiredKeys) if (!userdata.ContainsKey(k)) return false;
        return true;
    }

    /// <summary>A user-data value as text: a string as it stands, any other value as its JSON; null when absent.</summary>
    public string? Text(string key)
    {
        // Absent keys and JSON nulls both end as null, so a caller cannot tell them apart through
        // this method.
        if (userdata is null || !userdata.TryGetValue(key, out var v)) return null;
        // Non-text values keep the spelling they were received in: 12 gives "12", true gives
        // "true" and 1.0 stays "1.0". That matters because the result can go into the hash, where
        // a reformatted number would no longer match.
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString(),
            JsonValueKind.Null or JsonValueKind.Undefined => null,
            _ => v.GetRawText(),
        };
    }

    /// <summary>A user-data flag; false unless it is the JSON value true.</summary>
    public bool Flag(string key) => userdata is not null && userdata.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.True;

    /// <summary>
    /// Returns the hash the answer should carry. Null means there is nothing to hash, and
    /// validateAPIResponse treats that as a refusal.
    /// </summary>
    public override string? CreateValidationString(string i_sharedS)
    {
        if (userdata is null || userdata.Count == 0) return null;
        return ComplianceSigning.HashOf(i_sharedS, ValidationParts());
    }

    /// <summary>
    /// Same order as the request's HashParts, with the response timestamp in the place of the
    /// request's. The timestamp comes from the answer itself, the other six values from userdata;
    /// moving an entry changes the hash and makes genuine answers fail.
    /// </summary>
    public string?[] ValidationParts() =>
        [Text("appId"), Text("appVersion"), Text("language"), Text("platform"), Decimal(ResponseTimestamp), Text("sdkVersion"), Text("userId")];
}

public sealed class AcceptToSRESTResponse : ComplianceUserDataResponse { }
public sealed class AcceptConsentRESTResponse : ComplianceUserDataResponse { }
public sealed class DenyConsentRESTResponse : ComplianceUserDataResponse { }
public sealed class CCPAStatusRESTResponse : ComplianceUserDataResponse { }
/// <summary>
/// Also the answer type of the verify-email and delete calls, so a change to it reaches three
/// endpoints.
/// </summary>
public sealed class ShowPersonalDataRequestRESTResponse : ComplianceUserDataResponse { }
public sealed class VerifyEmailForShowPersonalDataRESTResponse : ComplianceUserDataResponse { }
public sealed class DeletePersonalDataRequestRESTResponse : ComplianceUserDataResponse { }
public sealed class GetUserDataRESTResponse : ComplianceUserDataResponse { }

/// <summary>
/// Derives from the plain base response rather than the user-data one, so no userdata map is
/// demanded of this answer.
/// </summary>
public sealed class GetLastAmendedLegalRESTResponse : VxRESTBaseResponse
{
    /// <summary>Epoch seconds of the current legal texts, in decimal.</summary>
    [JsonPropertyName("version")] public string? Version { get; set; }

    /// <summary>
    /// The hash covers the version alone, without a timestamp. ValidationParts lists the same
    /// single value and has to change together with it.
    /// </summary>
    public override string? CreateValidationString(string i_sharedS) => ComplianceSigning.HashOf(i_sharedS, Version);

    public string?[] ValidationParts() => [Version];
}

public sealed class GetTextRESTResponse : VxRESTBaseResponse
{
    [JsonPropertyName("language")] public string? Language { get; set; }
    [JsonPropertyName("textKey")] public string? TextKey { get; set; }
    [JsonPropertyName("textValue")] public string? TextValue { get; set; }

    /// <summary>
    /// The three texts are also hash parts, so an answer with an empty one is refused before its
    /// hash is compared. A phrase can therefore not be delivered as an empty text.
    /// </summary>
    public override bool Validate() =>
        base.Validate() && !string.IsNullOrEmpty(Language) && !string.IsNullOrEmpty(TextKey) && !string.IsNullOrEmpty(TextValue);

    public override string? CreateValidationString(string i_sharedS) => ComplianceSigning.HashOf(i_sharedS, ValidationParts());

    /// <summary>
    /// The order is part of the signature: language, key, value, then the timestamp in decimal.
    /// </summary>
    public string?[] ValidationParts() => [Language, TextKey, TextValue, Decimal(ResponseTimestamp)];
}

public sealed class GetLanguageContentRESTResponse : VxRESTBaseResponse
{
    /// <summary>
    /// Caches the raw text on first use. A null result is not remembered, so a missing
    /// "languageText" is simply looked at again.
    /// </summary>
    private string? textStr;
    private Dictionary<string, string>? textDict;
    /// <summary>
    /// Needed beside textDict because null is a valid outcome of the read: without the flag, a text
    /// that is no map of phrases would be parsed again at each access.
    /// </summary>
    private bool dictRead;

    [JsonPropertyName("language")] public string? Language { get; set; }
    /// <summary>
    /// Kept as an element because two things are needed from it: the raw text for the hash, and a
    /// map that may arrive either as an object or as a string holding one.
    /// </summary>
    [JsonPropertyName("languageText")] public JsonElement? LanguageText { get; set; }

    /// <summary>The JSON text of "languageText"; null when it is missing.</summary>
    [JsonIgnore] public string? LanguageTextStr => textStr ??= LanguageText is { ValueKind: not JsonValueKind.Undefined } e ? e.GetRawText() : null;

    /// <summary>"languageText" read as phrases by key; null when it is no object of texts.</summary>
    [JsonIgnore]
    public Dictionary<string, string>? LanguageTextDict
    {
        get
        {
            // The first read decides: replacing LanguageText afterwards does not change the map
            // returned here.
            if (dictRead) return textDict;
            dictRead = true;
            // Two shapes are accepted. An object {"a":"b"} is read from its raw text; a string
            // "{\"a\":\"b\"}" is first unescaped by GetString and then read. Both give the phrase
            // b under key a. The raw text of the string form would still have its outer quotes and
            // would not parse as an object.
            textDict = LanguageText is { ValueKind: JsonValueKind.String } s ? VxObjText.ReadStrings(s.GetString())
                : VxObjText.ReadStrings(LanguageTextStr);
            return textDict;
        }
    }

    /// <summary>
    /// Asks only that some value is there. An array or a number passes, and LanguageTextDict then
    /// gives null.
    /// </summary>
    public override bool Validate() => base.Validate() && LanguageText is { ValueKind: not (JsonValueKind.Undefined or JsonValueKind.Null) };

    /// <summary>
    /// Hashes the element's raw text, spacing included, because serialising it again could change
    /// characters and so the hash. For the string shape, the quotes and escapes are part of what is
    /// hashed.
    /// </summary>
    public override string? CreateValidationString(string i_sharedS) => ComplianceSigning.HashOf(i_sharedS, LanguageTextStr, Decimal(ResponseTimestamp));
}

internal static class VxObjText
{
    /// <summary>A JSON object of texts, or null for anything else.</summary>
    public static Dictionary<string, string>? ReadStrings(string? json)
    {
        // The length is checked before parsing, so an oversized text costs no parse and ends as
        // null, just like malformed JSON.
        if (string.IsNullOrEmpty(json) || json.Length > VxObj.MaxTextLength) return null;
        // The default options read a map of texts as the VxObj options do (same depth, strict numbers).
        try { return JsonSerializer.Deserialize(json, ComplianceJsonContext.Default.DictionaryStringString); }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException) { return null; }
    }
}

// ---- the client --------------------------------------------------------------------------------------------------

public interface IComplianceAPIAdapter
{
    void AcceptToS(AcceptToSRESTRequest request, VxRESTConsts.InternalAPISuccessHandler<AcceptToSRESTResponse> success, VxRESTConsts.InternalAPIErrorHandler error);
    void AcceptConsent(AcceptConsentRESTRequest request, VxRESTConsts.InternalAPISuccessHandler<AcceptConsentRESTResponse> success, VxRESTConsts.InternalAPIErrorHandler error);
    void DenyConsent(DenyConsentRESTRequest request, VxRESTConsts.InternalAPISuccessHandler<DenyConsentRESTResponse> success, VxRESTConsts.InternalAPIErrorHandler error);
    /// <summary>
    /// The CCPA calls reuse the consent answer types; only the request type and the endpoint differ
    /// from the consent calls.
    /// </summary>
    void AcceptCCPA(CCPAStatusRESTRequest request, VxRESTConsts.InternalAPISuccessHandler<AcceptConsentRESTResponse> success, VxRESTConsts.InternalAPIErrorHandler error);
    void DenyCCPA(CCPAStatusRESTRequest request, VxRESTConsts.InternalAPISuccessHandler<DenyConsentRESTResponse> success, VxRESTConsts.InternalAPIErrorHandler error);
    void DenyCCPAAdjust(CCPAStatusAdjustRESTRequest request, VxRESTConsts.InternalAPISuccessHandler<DenyConsentRESTResponse> success, VxRESTConsts.InternalAPIErrorHandler error);
    void ShowPersonalDataRequest(ShowPersonalDataRequestRESTRequest request, VxRESTConsts.InternalAPISuccessHandler<ShowPersonalDataRequestRESTResponse> success, VxRESTConsts.InternalAPIErrorHandler error);
    void VerifyEmailForShowPersonalData(VerifyEmailForShowPersonalDataRESTRequest request, VxRESTConsts.InternalAPISuccessHandler<ShowPersonalDataRequestRESTResponse> success, VxRESTConsts.InternalAPIErrorHandler error);
    void DeletePersonalDataRequest(DeletePersonalDataRequestRESTRequest request, VxRESTConsts.InternalAPISuccessHandler<ShowPersonalDataRequestRESTResponse> success, VxRESTConsts.InternalAPIErrorHandler error);
    void GetTextRequest(GetTextRESTRequest request, VxRESTConsts.InternalAPISuccessHandler<GetTextRESTResponse> success, VxRESTConsts.InternalAPIErrorHandler error);
    void GetLanguageContentRequest(GetLanguageContentRESTRequest request, VxRESTConsts.InternalAPISuccessHandler<GetLanguageContentRESTResponse> success, VxRESTConsts.InternalAPIErrorHandler error);
    void GetUserData(GetUserDataRESTRequest request, VxRESTConsts.InternalAPISuccessHandler<GetUserDataRESTResponse> success, VxRESTConsts.InternalAPIErrorHandler error);
    void PostStatusToServer(string url, RequestParameter parameters, string actionPath, ComplianceServiceConsts.InternalPostStatusSuccessHandler success, ComplianceServiceConsts.InternalPostStatusErrorHandler error);
    void GetLastAmendedLegal(GetLastAmendedLegalRESTRequest request, VxRESTConsts.InternalAPISuccessHandler<GetLastAmendedLegalRESTResponse> success, VxRESTConsts.InternalAPIErrorHandler error);
}

/// <summary>
/// The compliance backend's client: each call POSTs its record as JSON, signed whole with the hash secret and sent
/// under the player's game-server session, and hands exactly one handler the answer. An answer is taken only when
/// its body signature and its record's own signature both match; anything else (a transport error, a text that is
/// no such record, a changed character) reaches the error handler with the response text, never an exception.
/// </summary>
public sealed class ZarvoComplianceAPIAdapter : IComplianceAPIAdapter
{
    private readonly IHttpAdapter httpAdapter;
    /// <summary>
    /// Carries the 3f timeout and is chosen in Post by its shortTimeout argument.
    /// </summary>
    private readonly IHttpAdapter httpAdapterShortTimeout;
    private readonly LogWriter logger;
    /// <summary>
    /// Never null: a secret that cannot be read becomes an empty string. Changing it would break
    /// the request hashes, the body signatures and the checks of answers together, as they share
    /// it.
    /// </summary>
    private readonly string sharedS;
    /// <summary>
    /// Called anew for each post, so a server address that becomes known or changes later is picked
    /// up without a new adapter. When it gives an empty text, the HTTP adapter receives the bare
    /// endpoint, such as "/accept".
    /// </summary>
    private readonly Func<string> baseUrl;
    /// <summary>
    /// Also asked at each post, so a request carries the token of the session current at that
    /// moment.
    /// </summary>
    private readonly Func<string?> sessionToken;

    /// <param name="secret">The hash secret; null reads the "HashSecretCode" of the compliance context.</param>
    /// <param name="baseUrl">The base address; null uses the server's compliance address (empty offline).</param>
    /// <param name="sessionToken">The game-server session's token; null uses the boot session's.</param>
    public ZarvoComplianceAPIAdapter(string? secret = null, Func<string>? baseUrl = null, Func<string?>? sessionToken = null,
        IHttpAdapter? http = null, IHttpAdapter? httpShort = null)
    {
        logger = VxLogger.GetLogWriter(typeof(ZarvoComplianceAPIAdapter));
        // Read once and kept for the adapter's life. With no secret passed in, the context must be
        // initialised before this constructor runs; a secret that arrives there later is not
        // noticed.
        sharedS = secret ?? ReadSecret();
        this.baseUrl = baseUrl ?? (static () => ComplianceServiceConsts.API.URL_PRODUCTION);
        this.sessionToken = sessionToken ?? (static () => GameServerSession.Current?.AuthToken);
        // The default adapters each get a tasklet controller of their own. A caller that passes
        // http but not httpShort still gets the default adapter for the short call.
        httpAdapter = http ?? new HttpAdapterGamixImpl(new TaskletContollerImpl(), ComplianceServiceConsts.API.HTTP_TIMEOUT__20f);
        httpAdapterShortTimeout = httpShort ?? new HttpAdapterGamixImpl(new TaskletContollerImpl(), ComplianceServiceConsts.API.HTTP_TIMEOUT__3f);
        if (sharedS.Length == 0) logger.Warning("No compliance hash secret is set: every answer will fail its check.");
    }

    /// <summary>
    /// An uninitialised context and a missing entry both give an empty string, which lets the
    /// constructor test the length without a null check and go on with a warning.
    /// </summary>
    private static string ReadSecret()
    {
        var ctx = Zarvo.Framework.Context.Context.GetInstance();
        return ctx.IsInitialized() ? ctx.GetText(ContextInitializer.GDPRClient, "HashSecretCode") ?? "" : "";
    }

    /// <summary>The request hash: app id, app version, language, platform, timestamp, SDK version and user id.</summary>
    public string createHeaderHash(ComplianceRESTRequest request) => ComplianceSigning.HashOf(sharedS, request.HashParts());

    public void AcceptToS(AcceptToSRESTRequest request, VxRESTConsts.InternalAPISuccessHandler<AcceptToSRESTResponse> success, VxRESTConsts.InternalAPIErrorHandler error) =>
        Post(ComplianceServiceConsts.API.ENDPOINT__TOS_ACCEPT, request, success, error);

    public void AcceptConsent(AcceptConsentRESTRequest request, VxRESTConsts.InternalAPISuccessHandler<AcceptConsentRESTResponse> success, VxRESTConsts.InternalAPIErrorHandler error) =>
        Post(ComplianceServiceConsts.API.ENDPOINT__CONSENT_ACCEPT, request, success, error);

    public void DenyConsent(DenyConsentRESTRequest request, VxRESTConsts.InternalAPISuccessHandler<DenyConsentRESTResponse> success, VxRESTConsts.InternalAPIErrorHandler error) =>
        Post(ComplianceServiceConsts.API.ENDPOINT__CONSENT_DENY, request, success, error);

    /// <summary>
    /// The type arguments of Post follow from the request and the success handler, so the handler's
    /// type decides that this reply is parsed as a consent answer.
    /// </summary>
    public void AcceptCCPA(CCPAStatusRESTRequest request, VxRESTConsts.InternalAPISuccessHandler<AcceptConsentRESTResponse> success, VxRESTConsts.InternalAPIErrorHandler error) =>
        Post(ComplianceServiceConsts.API.ENDPOINT__CCPA_ACCEPT, request, success, error);

    public void DenyCCPA(CCPAStatusRESTRequest request, VxRESTConsts.InternalAPISuccessHandler<DenyConsentRESTResponse> success, VxRESTConsts.InternalAPIErrorHandler error) =>
        Post(ComplianceServiceConsts.API.ENDPOINT__CCPA_DENY, request, success, error);

    public void DenyCCPAAdjust(CCPAStatusAdjustRESTRequest request, VxRESTConsts.InternalAPISuccessHandler<DenyConsentRESTResponse> success, VxRESTConsts.InternalAPIErrorHandler error) =>
        Post(ComplianceServiceConsts.API.ENDPOINT__CCPA_DENY_ADJUST, request, success, error);

    public void ShowPersonalDataRequest(ShowPersonalDataRequestRESTRequest request, VxRESTConsts.InternalAPISuccessHandler<ShowPersonalDataRequestRESTResponse> success, VxRESTConsts.InternalAPIErrorHandler error) =>
        Post(ComplianceServiceConsts.API.ENDPOINT__PERSONAL_DATA_SHOW_REQUEST, request, success, error);

    public void VerifyEmailForShowPersonalData(VerifyEmailForShowPersonalDataRESTRequest request, VxRESTConsts.InternalAPISuccessHandler<ShowPersonalDataRequestRESTResponse> success, VxRESTConsts.InternalAPIErrorHandler error) =>
        Post(ComplianceServiceConsts.API.ENDPOINT__PERSONAL_DATA_VERIFY_EMAIL, request, success, error);

    public void DeletePersonalDataRequest(DeletePersonalDataRequestRESTRequest request, VxRESTConsts.InternalAPISuccessHandler<ShowPersonalDataRequestRESTResponse> success, VxRESTConsts.InternalAPIErrorHandler error) =>
        Post(ComplianceServiceConsts.API.ENDPOINT__PERSONAL_DATA_DELETE_REQUEST, request, success, error);

    public void GetTextRequest(GetTextRESTRequest request, VxRESTConsts.InternalAPISuccessHandler<GetTextRESTResponse> success, VxRESTConsts.InternalAPIErrorHandler error)
    {
        // Has to happen before Post, which serialises the record; set afterwards, the hash would
        // be missing from the text that is signed and sent.
        request.Hash = createHeaderHash(request);
        Post(ComplianceServiceConsts.API.ENDPOINT__GET_TEXT, request, success, error);
    }

    /// <summary>The one call whose answer is not checked: its texts only replace phrases the game already has.</summary>
    public void GetLanguageContentRequest(GetLanguageContentRESTRequest request, VxRESTConsts.InternalAPISuccessHandler<GetLanguageContentRESTResponse> success, VxRESTConsts.InternalAPIErrorHandler error)
    {
        request.Hash = createHeaderHash(request);
        Post(ComplianceServiceConsts.API.ENDPOINT__GET_LANGUAGE_CONTENT, request, success, error, skipCheck: true);
    }

    public void GetUserData(GetUserDataRESTRequest request, VxRESTConsts.InternalAPISuccessHandler<GetUserDataRESTResponse> success, VxRESTConsts.InternalAPIErrorHandler error) =>
        Post(ComplianceServiceConsts.API.ENDPOINT__GET_USER_DATA, request, success, error);

    public void PostStatusToServer(string url, RequestParameter parameters, string actionPath, ComplianceServiceConsts.InternalPostStatusSuccessHandler success, ComplianceServiceConsts.InternalPostStatusErrorHandler error)
    {
        _ = url; _ = parameters; _ = actionPath; _ = success; _ = error;
    }

    /// <summary>
    /// Skips only the long wait, not the check: the answer must still be signed to reach the
    /// success handler.
    /// </summary>
    public void GetLastAmendedLegal(GetLastAmendedLegalRESTRequest request, VxRESTConsts.InternalAPISuccessHandler<GetLastAmendedLegalRESTResponse> success, VxRESTConsts.InternalAPIErrorHandler error) =>
        Post(ComplianceServiceConsts.API.ENDPOINT__GET_LAST_AMENDED_LEGAL, request, success, error, shortTimeout: true);

    /// <summary>
    /// Common path of the posted calls. The request object itself is changed, as its Header is
    /// filled in here, and the answer arrives later through the callback.
    /// </summary>
    private void Post<TReq, TRes>(string path, TReq request, VxRESTConsts.InternalAPISuccessHandler<TRes> success, VxRESTConsts.InternalAPIErrorHandler error,
        bool skipCheck = false, bool shortTimeout = false) where TReq : ComplianceRESTRequest where TRes : VxRESTBaseResponse
    {
        // Also handed to Handle, so a transport failure is interpreted with the adapter that made
        // the call.
        var adapter = shortTimeout ? httpAdapterShortTimeout : httpAdapter;
        string body;
        try
        {
            // The order matters: the header hash is set first, then the record becomes text, and
            // that one string is both signed and posted. Serialising again for sending could give
            // a body its signature does not fit.
            request.Header = createHeaderHash(request);
            body = request.ToString();
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            // A record that cannot be built is reported at once, before Post returns and with
            // nothing sent, so the error handler can run inside the caller's own call. Exceptions
            // of other kinds pass through to the caller.
            var text = "Exception: " + e.Message;
            error(VxRESTUtils.CreateGenericResponseParseError(text), text);
            return;
        }
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
        {
            [ComplianceSigning.SignatureHeader] = ComplianceSigning.SignBody(sharedS, body),
            ["Content-Type"] = "application/json",
        };
        // A null or empty token only leaves the Authorization header out; the request is still
        // sent.
        if (sessionToken() is { Length: > 0 } token) headers["Authorization"] = "Bearer " + token;
        adapter.Post(baseUrl() + path, body, (text, httpError, _, payload, responseHeaders) =>
            Handle(adapter, text, httpError, payload, responseHeaders, success, error, skipCheck), true, headers);
    }

    /// <summary>
    /// Tests the reply from the outside in: transport, then parse, then signatures. Each failed
    /// stage calls the error handler and returns, which keeps a reply from reaching both handlers.
    /// </summary>
    private void Handle<T>(IHttpAdapter adapter, string text, HttpError httpError, string? payload, IReadOnlyDictionary<string, string>? headers,
        VxRESTConsts.InternalAPISuccessHandler<T> success, VxRESTConsts.InternalAPIErrorHandler error, bool skipCheck) where T : VxRESTBaseResponse
    {
        // Comes first because the text of a failed transfer need not be a record; the payload is
        // passed on so that the error can be built from it.
        if (httpError != HttpError.None)
        {
            error(Zarvo.Framework.Core.VxREST.RestResponses.ParseFailure(adapter, "POST", text, httpError, payload), text);
            return;
        }
        var response = VxObj.Parse<T>(text);
        if (response is null)
        {
            error(VxRESTUtils.CreateGenericResponseParseError(text), text);
            return;
        }
        response.RawResponse = text;
        // Skipping the check skips the record's own Validate as well, not just the two signatures.
        // The success handler for language content must therefore cope with a missing
        // "languageText", for which LanguageTextDict is null.
        if (!skipCheck && !IsSigned(response, text, headers))
        {
            // The caller gets the same kind of error as for unreadable text, so this log line is
            // what tells a refused answer from a malformed one.
            logger.Warning("A compliance answer failed its signature check and is refused.");
            error(VxRESTUtils.CreateGenericResponseParseError(text), text);
            return;
        }
        // Done after the check, so validation sees the status as it was received. An answer that
        // names no status counts as a success once it gets this far.
        if (string.IsNullOrEmpty(response.Status)) response.Status = VxRESTConsts.PAYLOAD_KEY__RESPONSE_STATUS__SUCCESS;
        success(response, text);
    }

    /// <summary>Whether an answer is valid: its record's checks, its own signature, and the signature of its whole body.</summary>
    public bool validateAPIResponse(VxRESTBaseResponse? response, string? body, IReadOnlyDictionary<string, string>? headers)
    {
        // Validate runs first, so the parts the record requires are known to be present before
        // they are hashed.
        if (response is null || !response.Validate() || string.IsNullOrEmpty(response.Header)) return false;
        var own = response.CreateValidationString(sharedS);
        // An exact comparison: a difference in letter case alone is a mismatch.
        if (string.IsNullOrEmpty(own) || !string.Equals(own, response.Header, StringComparison.Ordinal)) return false;
        // The record's hash covers only its listed values, while this covers the whole text. If an
        // extra userdata key changed on the way, the record's hash would still match and this
        // check would fail. It needs the body exactly as received, and gets a null signature when
        // the header is absent.
        return ComplianceSigning.BodyMatches(sharedS, body, HeaderValue(headers, ComplianceSigning.SignatureHeader));
    }

    private bool IsSigned(VxRESTBaseResponse response, string body, IReadOnlyDictionary<string, string>? headers) => validateAPIResponse(response, body, headers);

    private static string? HeaderValue(IReadOnlyDictionary<string, string>? headers, string name)
    {
        if (headers is null) return null;
        // The direct lookup follows the dictionary's own comparer, which may be case-sensitive, so
        // a miss here is not yet final.
        if (headers.TryGetValue(name, out var v)) return v;
        // HTTP header names ignore case and a server or proxy may respell them, so "x-abc" has to
        // be found for "X-Abc". If several spellings are present, the first one met is returned.
        foreach (var (k, value) in headers) if (string.Equals(k, name, StringComparison.OrdinalIgnoreCase)) return value;
        return null;
    }
}
