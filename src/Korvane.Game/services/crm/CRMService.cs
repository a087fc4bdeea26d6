/*
 * Talks to the CRM backend for the game and turns its answers into grants, mails, attributes and
 * configuration. CRMService checks its caller's arguments, builds a request and hands it to an
 * adapter made in Awake; the HTTP adapter posts it, checks the answer's signature where there is
 * one and calls either the success or the error delegate. The service then validates the answer
 * and runs the handler registered in the context. Redeeming a code has the strictest order,
 * because RedeemGrants must record the code before it is sent, mark it before its goods are given
 * and save before the backend is told.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Zarvo.Framework.Context;
using Zarvo.Framework.Core;
using Zarvo.Framework.Core.App;
using Zarvo.Framework.Core.VxREST;
using Zarvo.Framework.Http;
using Zarvo.Framework.Services.User;
using Zarvo.Korvane;
using Keys = Zarvo.Framework.Services.CRM.CRMServiceConsts.Context;

namespace Zarvo.Framework.Services.CRM
{
    /// <summary>
    /// Describes what the service needs from the context. Init supplies the SDK version that
    /// Validate looks for, so Init has to run first; the shared text and the code handlers must be
    /// put there by others.
    /// </summary>
    public sealed class CRMServiceContextDef : ISubContextDef
    {
        public void Init() => Zarvo.Framework.Context.Context.GetInstance().PutData(Keys.NAME, Keys.KEY__SDK_VERSION, CRMServiceConsts.SDK_VERSION, false);

        public bool Validate(out string i_reason)
        {
            var store = Zarvo.Framework.Context.Context.GetInstance();
            // Without the context the message names just that and the single keys are not looked
            // at.
            if (!store.HasContext(Keys.NAME))
            {
                i_reason = "Context " + Keys.NAME + "is missing.";
                return false;
            }
            var reason = new StringBuilder("Problem on context parameters : [").Append(Keys.NAME).Append("]: ");
            // Collects all missing entries instead of stopping at the first. With the shared text
            // and the handlers both absent, the reason ends in
            // "[Missing:shared_s],[Missing:redeemcodeimpl],".
            bool ok = true;
            if (string.IsNullOrEmpty(store.GetText(Keys.NAME, Keys.KEY__SDK_VERSION))) { reason.Append("[Missing:").Append(Keys.KEY__SDK_VERSION).Append("],"); ok = false; }
            if (string.IsNullOrEmpty(store.GetText(Keys.COMMON, Keys.KEY__SHARED_S))) { reason.Append("[Missing:").Append(Keys.KEY__SHARED_S).Append("],"); ok = false; }
            // Only an absent map is a problem here. An empty one passes, and RedeemPromoCode later
            // answers each code with an error because no handler fits its product.
            if (CRMService.CodeHandlers() is null) { reason.Append("[Missing:").Append(Keys.KEY__REDEEM_CODE_IMPLS).Append("],"); ok = false; }
            i_reason = ok ? "" : reason.ToString();
            return ok;
        }
    }

    /// <summary>The seven calls of the CRM backend; each calls exactly one of its delegates.</summary>
    public interface ICRMServiceAPIAdapter
    {
        /// <summary>
        /// Arguments are the request, the success delegate and the error delegate, and the answer
        /// may come during the call or after it. Callers therefore finish their own preparations,
        /// such as listing a code, before they call.
        /// </summary>
        void RedeemCode(RedeemCodeRESTRequest i_request, CRMServiceConsts.InternalRedeemCodeAPISuccessHandler i_success, VxRESTConsts.InternalAPIErrorHandler i_error);

        /// <summary>Tells the backend a code's grant is saved, so it answers the code as used from now on; a backend without the call ignores it.</summary>
        void CodeReceived(RedeemCodeRESTRequest i_request, CRMServiceConsts.InternalRedeemCodeAPISuccessHandler i_success, VxRESTConsts.InternalAPIErrorHandler i_error) =>
            i_success(new RedeemCodeRESTResponse(), "");
        void RedeemGift(RedeemGiftRESTRequest i_request, CRMServiceConsts.InternalRedeemGiftAPISuccessHandler i_success, VxRESTConsts.InternalAPIErrorHandler i_error);
        void ValidateRedeemGift(RedeemGiftValidationRESTRequest i_request, CRMServiceConsts.InternalRedeemGiftAPISuccessHandler i_success, VxRESTConsts.InternalAPIErrorHandler i_error);
        void FetchUserSegments(FetchUserSegmentsRESTRequest i_request, CRMServiceConsts.FetchUserSegmentsAPISuccessHandler i_success, VxRESTConsts.InternalAPIErrorHandler i_error);
        void GetUserAttributes(GetUserAttributesRESTRequest i_request, CRMServiceConsts.GetUserAttributesSuccessHandler i_success, VxRESTConsts.InternalAPIErrorHandler i_error);
        void FetchCustomConfig(FetchCustomConfigRESTRequest i_request, CRMServiceConsts.FetchCustomConfigSuccessHandler i_success, VxRESTConsts.InternalAPIErrorHandler i_error);
        void OnlineCheck(OnlineCheckRESTRequest i_request, CRMServiceConsts.OnlineCheckSuccessHandler i_success, VxRESTConsts.InternalAPIErrorHandler i_error);
    }

    /// <summary>
    /// The CRM backend over HTTP: JSON POSTs to the CRM base, every answer but the online check's checked against
    /// its MD5 signature. The signature is weak (the secret ships with the app and covers only a few values, not
    /// the body), but it is the backend's format and it rejects garbage. Nothing reaches a caller as an exception.
    /// </summary>
    public sealed class ZarvoCRMServiceAPIAdapter : ICRMServiceAPIAdapter
    {
        private readonly LogWriter logger = VxLogger.GetLogWriter(typeof(ZarvoCRMServiceAPIAdapter));
        private readonly IHttpAdapter httpAdapter;
        /// <summary>
        /// Read once, in the constructor. A text put into the context after that is not seen by
        /// this adapter.
        /// </summary>
        private readonly string? sharedS;
        /// <summary>
        /// Set when the missing session has been logged and cleared by the next signed-in call that
        /// finds a token, so each signed-out stretch is logged once.
        /// </summary>
        private bool warnedSignedOut;

        /// <summary>
        /// The game-server session token that the calls changing the player's CRM data carry (a code used up, mails
        /// marked): the backend acts only for the player signed in with it. Null while signed out.
        /// </summary>
        public Func<string?> SessionToken { get; set; } = static () => GameServerSession.Current?.AuthToken is { Length: > 0 } t ? t : null;

        public ZarvoCRMServiceAPIAdapter(IHttpAdapter? i_httpAdapter = null)
        {
            // Used when no HTTP adapter is passed in; a test can hand over its own and avoid the
            // network.
            httpAdapter = i_httpAdapter ?? new HttpAdapterGamixImpl(new TaskletContollerImpl(), CRMServiceConsts.API.HTTP_TIMEOUT);
            sharedS = Zarvo.Framework.Context.Context.GetInstance().GetText(Keys.COMMON, Keys.KEY__SHARED_S);
        }

        /// <summary>
        /// Joins the base address and the endpoint. When the app's environment is unknown or cannot
        /// be read yet, or when no server is set, the result is the bare endpoint, such as
        /// "/redeem/code", which names no host.
        /// </summary>
        public static string Url(string endpoint)
        {
            VxEnvironment environment;
            try { environment = VxApp.Environment; }
            catch (VxException) { environment = VxEnvironment.UNKNWON; }
            return (environment == VxEnvironment.UNKNWON ? "" : CRMServiceConsts.API.API_URL) + endpoint;
        }

        /// <summary>
        /// The lambda only adapts the named delegate to the Action that Call expects. The closing
        /// true asks Send for the session token, so while signed out this call ends in an error
        /// without a request.
        /// </summary>
        public void RedeemCode(RedeemCodeRESTRequest r, CRMServiceConsts.InternalRedeemCodeAPISuccessHandler s, VxRESTConsts.InternalAPIErrorHandler e) =>
            Call<RedeemCodeRESTResponse>(r, CRMServiceConsts.API.ENDPOINT__REDEEM_CODE, (x, raw) => s(x, raw), e, true);
        public void CodeReceived(RedeemCodeRESTRequest r, CRMServiceConsts.InternalRedeemCodeAPISuccessHandler s, VxRESTConsts.InternalAPIErrorHandler e) =>
            Call<RedeemCodeRESTResponse>(r, CRMServiceConsts.API.ENDPOINT__REDEEM_CODE_RECEIVED, (x, raw) => s(x, raw), e, true);
        /// <summary>
        /// The answer type brings its own signature rule: RedeemGiftRESTResponse signs the "mails"
        /// array, so an answer without that array is refused even if the rest is in order.
        /// </summary>
        public void RedeemGift(RedeemGiftRESTRequest r, CRMServiceConsts.InternalRedeemGiftAPISuccessHandler s, VxRESTConsts.InternalAPIErrorHandler e) =>
            Call<RedeemGiftRESTResponse>(r, CRMServiceConsts.API.ENDPOINT__REDEEM_GIFT, (x, raw) => s(x, raw), e, true);
        /// <summary>
        /// Shares the answer type of RedeemGift, so the backend has to send a "mails" array here as
        /// well for the signature to pass, although CRMService does not read the mails of this
        /// answer.
        /// </summary>
        public void ValidateRedeemGift(RedeemGiftValidationRESTRequest r, CRMServiceConsts.InternalRedeemGiftAPISuccessHandler s, VxRESTConsts.InternalAPIErrorHandler e) =>
            Call<RedeemGiftRESTResponse>(r, CRMServiceConsts.API.ENDPOINT__REDEEM_GIFT_VALIDATION, (x, raw) => s(x, raw), e, true);
        public void FetchUserSegments(FetchUserSegmentsRESTRequest r, CRMServiceConsts.FetchUserSegmentsAPISuccessHandler s, VxRESTConsts.InternalAPIErrorHandler e) =>
            Call<FetchUserSegmentsRESTResponse>(r, CRMServiceConsts.API.ENDPOINT__FETCH_USER_SEGMENTS, (x, raw) => s(x, raw), e, true);
        public void GetUserAttributes(GetUserAttributesRESTRequest r, CRMServiceConsts.GetUserAttributesSuccessHandler s, VxRESTConsts.InternalAPIErrorHandler e) =>
            Call<GetUserAttributesRESTResponse>(r, CRMServiceConsts.API.ENDPOINT__GET_SERVER_USER_ATTRIBUTES, (x, raw) => s(x, raw), e, true);
        /// <summary>
        /// Leaves signedIn at false, unlike the calls above, so the configuration can be fetched
        /// before the player has a game-server session.
        /// </summary>
        public void FetchCustomConfig(FetchCustomConfigRESTRequest r, CRMServiceConsts.FetchCustomConfigSuccessHandler s, VxRESTConsts.InternalAPIErrorHandler e) =>
            Call<FetchCustomConfigRESTResponse>(r, CRMServiceConsts.API.ENDPOINT__FETCH_CUSTOM_CONFIG, (x, raw) => s(x, raw), e);

        /// <summary>
        /// Goes straight to Send, past the signature check, and passes on whatever Parse made of
        /// the text, null included. It also needs no session token.
        /// </summary>
        public void OnlineCheck(OnlineCheckRESTRequest r, CRMServiceConsts.OnlineCheckSuccessHandler s, VxRESTConsts.InternalAPIErrorHandler e) =>
            Send(r, CRMServiceConsts.API.ENDPOINT__ONLINE_CHECK, text => s(VxObj.Parse<OnlineCheckRESTResponse>(text), text), e);

        /// <summary>
        /// Puts parsing and the signature check between Send and the caller. T decides both how the
        /// text is read and which of its values are signed.
        /// </summary>
        private void Call<T>(VxObj request, string endpoint, Action<T, string> success, VxRESTConsts.InternalAPIErrorHandler error, bool signedIn = false) where T : VxRESTBaseResponse =>
            Send(request, endpoint, text =>
            {
                var response = VxObj.Parse<T>(text);
                // Must come before the check: the mail answer builds its signed string from this
                // raw text, and without it no mail answer would pass.
                if (response is not null) response.RawResponse = text;
                // An unparsable text arrives here as a null response, and the success call below
                // relies on the check refusing it.
                if (!RestResponses.Validate(response, sharedS))
                {
                    logger.Warning("[CRM] The answer of " + endpoint + " failed its signature check.");
                    // A refused answer looks to the caller like one that could not be parsed, with
                    // the received text passed along for its log.
                    error(VxRESTUtils.CreateGenericResponseParseError(text), text);
                    return;
                }
                success(response!, text);
            }, error, signedIn);

        /// <summary>
        /// Sends one POST and routes the result: a transport error, a missing session or an
        /// exception goes to the error delegate, and a received text goes to onText. Judging the
        /// text is left to onText.
        /// </summary>
        private void Send(VxObj request, string endpoint, Action<string> onText, VxRESTConsts.InternalAPIErrorHandler error, bool signedIn = false)
        {
            var url = Url(endpoint);
            try
            {
                Dictionary<string, string>? headers = null;
                if (signedIn)
                {
                    // The token is asked for on each call, so a sign-in or a renewed session takes
                    // effect with the next request. Without one the error is raised during the
                    // call itself and its raw text is null.
                    if (SessionToken() is not { } token)
                    {
                        // Once while signed out: the mail report asks again every few seconds.
                        if (!warnedSignedOut) logger.Warning("[CRM] " + endpoint + " needs the game-server session, and none is signed in.");
                        warnedSignedOut = true;
                        error(new VxRESTErrorResponse(10008, "not signed in to the game server", null, null, null), null);
                        return;
                    }
                    // Clears the flag once a token is there again, so a later sign-out is logged
                    // anew.
                    warnedSignedOut = false;
                    // The header is sent only by calls that asked for the session; for the others
                    // headers stays null.
                    headers = new Dictionary<string, string>(StringComparer.Ordinal) { ["Authorization"] = "Bearer " + token };
                }
                var json = request.ToString();
                logger.Info(VxRESTUtils.CreateCallLogString(CRMServiceConsts.SERVICE_MODULE_NAME, "POST", endpoint, url, json, CRMServiceConsts.SDK_VERSION));
                // An empty request text becomes an empty body rather than a null one.
                var body = string.IsNullOrEmpty(json) ? Array.Empty<byte>() : Encoding.UTF8.GetBytes(json);
                httpAdapter.Post(url, body, (text, httpError, _, payload, _) =>
                {
                    logger.Info(VxRESTUtils.CreateResponseLogString(CRMServiceConsts.SERVICE_MODULE_NAME, endpoint, url, text, httpError, payload));
                    // On a transport error the text is not parsed as an answer. ParseFailure
                    // builds the error record from what came, and callers read its ErrorCode, as
                    // FetchCustomConfig does to spot a needed update.
                    if (httpError != HttpError.None)
                    {
                        error(RestResponses.ParseFailure(httpAdapter, "POST", text, httpError, payload), text);
                        return;
                    }
                    onText(text);
                }, false, headers);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Covers what fails while the request is prepared or handed over, for example a
                // token getter or a serialization that throws. The message serves both as the
                // error and as the raw text, so the caller's error log shows it.
                var text = "Exception: " + e.Message;
                error(VxRESTUtils.CreateGenericResponseParseError(text), text);
            }
        }
    }

    /// <summary>Answers every call at once with an empty answer of its type.</summary>
    public sealed class MockCRMServiceAPIAdapter : ICRMServiceAPIAdapter
    {
        /// <summary>
        /// The answer holds no code, so it fails its own Validate and RedeemPromoCode ends in its
        /// error callback without a grant. CodeReceived is not defined in this class; the
        /// interface's default body answers it.
        /// </summary>
        public void RedeemCode(RedeemCodeRESTRequest r, CRMServiceConsts.InternalRedeemCodeAPISuccessHandler s, VxRESTConsts.InternalAPIErrorHandler e) => s(new RedeemCodeRESTResponse(), "");
        public void RedeemGift(RedeemGiftRESTRequest r, CRMServiceConsts.InternalRedeemGiftAPISuccessHandler s, VxRESTConsts.InternalAPIErrorHandler e) => s(new RedeemGiftRESTResponse(), "");
        public void ValidateRedeemGift(RedeemGiftValidationRESTRequest r, CRMServiceConsts.InternalRedeemGiftAPISuccessHandler s, VxRESTConsts.InternalAPIErrorHandler e) => s(new RedeemGiftRESTResponse(), "");
        public void FetchUserSegments(FetchUserSegmentsRESTRequest r, CRMServiceConsts.FetchUserSegmentsAPISuccessHandler s, VxRESTConsts.InternalAPIErrorHandler e) => s(new FetchUserSegmentsRESTResponse(), "");
        public void GetUserAttributes(GetUserAttributesRESTRequest r, CRMServiceConsts.GetUserAttributesSuccessHandler s, VxRESTConsts.InternalAPIErrorHandler e) => s(new GetUserAttributesRESTResponse(), "");
        /// <summary>
        /// Data is null here, so a caller that gets this answer must cope with a missing
        /// configuration.
        /// </summary>
        public void FetchCustomConfig(FetchCustomConfigRESTRequest r, CRMServiceConsts.FetchCustomConfigSuccessHandler s, VxRESTConsts.InternalAPIErrorHandler e) => s(new FetchCustomConfigRESTResponse(), "");
        /// <summary>
        /// Without a status the answer fails Validate, so CRMService.OnlineCheck reports an error
        /// rather than "not online".
        /// </summary>
        public void OnlineCheck(OnlineCheckRESTRequest r, CRMServiceConsts.OnlineCheckSuccessHandler s, VxRESTConsts.InternalAPIErrorHandler e) => s(new OnlineCheckRESTResponse(), "");
    }

    /// <summary>
    /// The client of the CRM backend: redeem codes, gift mails, server user attributes, the hot-update configuration
    /// and the online check, plus the switch that allows server user attributes.
    /// </summary>
    public class CRMService : AbstractService, ICRMService, IHasServiceDependencies
    {
        /// <summary>
        /// Filled in through the slot that DeclareDependencies registers. Until then UserId is null
        /// and requests go out without a user.
        /// </summary>
        [ServiceDependency(typeof(IUserService))] protected IUserService? userService;

        /// <summary>
        /// Null until Awake has run; the Adapter property turns an earlier use into an
        /// InvalidOperationException.
        /// </summary>
        private ICRMServiceAPIAdapter? adapter;
        private readonly Func<ICRMServiceAPIAdapter>? makeAdapter;
        /// <summary>
        /// Starts as false, so server user attributes count as off until someone switches them on.
        /// </summary>
        private bool isServerAttributesEnabled;

        public CRMService(Func<ICRMServiceAPIAdapter>? i_makeAdapter = null) : base(new CRMServiceContextDef(), null) => makeAdapter = i_makeAdapter;

        public void DeclareDependencies(ServiceDependencySlots slots) => slots.Add<IUserService>(s => userService = s);

        /// <summary>
        /// The adapter is made here and not in the constructor. The HTTP one reads its shared text
        /// from the context while it is built, so the context must be filled before Awake. A
        /// factory that returns null also leads to the HTTP adapter.
        /// </summary>
        public virtual void Awake() => adapter = makeAdapter?.Invoke() ?? new ZarvoCRMServiceAPIAdapter();

        /// <summary>
        /// Static, so the line is logged once per process, even with several service instances.
        /// Only the first skipped call is named in it.
        /// </summary>
        private static bool s_loggedOffline;

        /// <summary>With no server set a call cannot be made; that is how an offline run works, said once at info level.</summary>
        private void LogOfflineOnce(string what)
        {
            if (s_loggedOffline) return;
            s_loggedOffline = true;
            logger.Info("[CRM] No server is set: " + what + " and the other server calls are skipped.");
        }
        public virtual void Start() { }
        public virtual void Destroy() { }

        private ICRMServiceAPIAdapter Adapter => adapter ?? throw new InvalidOperationException("the CRM service is not awake");
        private string? UserId => userService?.GetUserID();

        /// <summary>
        /// Looked up at each use, so a map registered after the service was built is found.
        /// CRMServiceContextDef.Validate uses the same lookup.
        /// </summary>
        internal static IReadOnlyDictionary<string, ICRMServiceRedeemCodeImpl>? CodeHandlers() =>
            Zarvo.Framework.Context.Context.GetInstance().GetObject<IReadOnlyDictionary<string, ICRMServiceRedeemCodeImpl>>(Keys.NAME, Keys.KEY__REDEEM_CODE_IMPLS);

        /// <summary>
        /// Only builds the exception; the caller throws it. A missing error callback is a
        /// programming error, since no other way to report a failure is left.
        /// </summary>
        internal static VxException MissingErrorCallback(string operation) =>
            VxExceptionHelper.CreateException(VxCoreErrors.GENERIC_EXCEPTION,
                "CRMService." + operation + " method cannot be executed! errorCallback cannot be found! [source:" + nameof(CRMService) + "]");

        /// <summary>
        /// Sends one code and grants its goods when the answer allows it. Apart from the missing
        /// error callback, refusals end in i_error: an empty code, no success callback, a failed
        /// request, an invalid answer, an unknown product, a code granted before or a handler that
        /// gives nothing.
        /// </summary>
        public void RedeemPromoCode(string? i_codeToRedeem, Action<RedeemedCodeData>? i_success, Action? i_error)
        {
            if (i_error is null) throw MissingErrorCallback(nameof(RedeemPromoCode));
            if (string.IsNullOrEmpty(i_codeToRedeem) || i_success is null) { i_error(); return; }
            // Listed before it goes: a game killed before the answer is handled asks it again at the next arrival.
            string asked = i_codeToRedeem;
            RedeemGrants.Asking(asked);
            Adapter.RedeemCode(new RedeemCodeRESTRequest(UserId, i_codeToRedeem), (response, _) =>
            {
                // The code leaves the list only once its answer is handled to the end: its grant saved, or nothing
                // to give. A grant not written yet keeps it listed, so a kill before the next save asks it again.
                bool unsaved = false;
                // The refusals inside Handle return false and so take the code off the list too.
                // If Handle throws, unsaved is still false and the code is also taken off.
                try { unsaved = Handle(response); }
                finally { if (!unsaved) RedeemGrants.Answered(asked); }
            }, (_, _) => { RedeemGrants.Answered(asked); i_error(); });

            // True when the code's grant was given and its save could not be written yet.
            bool Handle(RedeemCodeRESTResponse response)
            {
                // A response that fails its own check still answers the caller: the redeem popup must not wait for ever.
                if (!response.Validate()) { i_error(); return false; }
                var handlers = CodeHandlers();
                // Product and Code can be read without a null check because Validate has just
                // passed. The map's key is the product named in the answer, and without a handler
                // the backend is not told that the code was received.
                if (handlers is not { Count: > 0 } || !handlers.TryGetValue(response.RedeemedCode!.Product!, out var handler) || handler is null)
                {
                    logger.Warning("[CRM] No redeem handler for the product " + response.RedeemedCode!.Product + ".");
                    i_error();
                    return false;
                }
                // A code answered again whose grant was saved before (the game was killed before the backend heard
                // of it) gives nothing twice; the backend hears of it now.
                string code = response.RedeemedCode.Code!;
                // Has to be asked before MarkCode, or the fresh mark would look like an earlier
                // grant and no code would ever give anything. The mark uses the code from the
                // answer, while the list of asked codes uses the text the caller sent.
                if (RedeemGrants.CodeGranted(code))
                {
                    logger.Info("[CRM] The code " + code + " was granted before; it gives nothing again.");
                    TellCodeReceived(code);
                    // The caller gets an error although the backend is informed, because this
                    // attempt adds no goods.
                    i_error();
                    return false;
                }
                // The code's mark goes into the one save of its goods: a kill before that save leaves neither (the
                // backend answers the code again), a kill after it leaves both.
                RedeemGrants.MarkCode(code);
                bool granted;
                // An exception in the handler counts as a refusal, so the mark is removed and the
                // caller still gets an answer.
                try { granted = handler.CompleteRedeem(response.RedeemedCode); }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    logger.Critical("[CRM] The redeem handler of " + response.RedeemedCode.Product + " failed: " + e.Message);
                    granted = false;
                }
                // Removing the mark keeps the code redeemable: left in place, a later try would be
                // taken for a grant already made.
                if (!granted) { RedeemGrants.UnmarkCode(code); i_error(); return false; }
                // Only a written grant is reported: one the store could not write yet is saved with the next save,
                // and the backend answers the code again until it hears.
                bool saved = RedeemGrants.SaveCodeGrant();
                if (saved) TellCodeReceived(code);
                else logger.Warning("[CRM] The grant of " + code + " is given but not saved yet.");
                // Called whether or not the save worked, because the player already has the goods.
                // A save that failed shows only in the return value, which keeps the code listed.
                i_success(response.RedeemedCode);
                return !saved;
            }
        }

        /// <summary>
        /// The codes sent before a kill whose answers were never handled, asked again (at the arrival home, once the
        /// backend can be reached): one the backend had answered is granted now, once; one granted before the kill
        /// gives nothing twice.
        /// </summary>
        public void RedeemAskedCodes()
        {
            // Each pass goes through the full redeem path, which lists the code again and may take
            // it off before the next pass, so AskedCodes has to return a sequence those calls do
            // not disturb. The callbacks only log, as no popup is waiting for these codes.
            foreach (var code in RedeemGrants.AskedCodes())
                RedeemPromoCode(code,
                    data => logger.Info("[CRM] The code " + code + ", sent before the game stopped, is granted now (" + data.Amount + " " + data.Product + ")."),
                    () => logger.Info("[CRM] The code " + code + ", sent before the game stopped, gives nothing now."));
        }

        /// <summary>
        /// Nobody waits for this call and it is not repeated from here. If it fails, the next
        /// answer for the same code meets the saved mark in RedeemPromoCode and sends the report
        /// again.
        /// </summary>
        private void TellCodeReceived(string code) =>
            Adapter.CodeReceived(new RedeemCodeRESTRequest(UserId, code),
                (_, _) => logger.Info("[CRM] The backend heard that the grant of " + code + " is saved."),
                (_, _) => logger.Warning("[CRM] The backend did not hear that the grant of " + code + " is saved; it answers the code again and nothing is given twice."));

        /// <summary>
        /// Asks for the player's gift mails and lets the registered handler take them in. Success
        /// means that the handler accepted them, not merely that the backend answered.
        /// </summary>
        public void RedeemGift(Action<List<RedeemGiftData>>? i_success, Action? i_error)
        {
            if (i_error is null) throw MissingErrorCallback(nameof(RedeemGift));
            if (i_success is null) { i_error(); return; }
            Dictionary<string, object?> attributes;
            // Attributes that are null or cannot be built become an empty set, so the mails are
            // still asked for.
            try { attributes = RedeemHandlerRegistry.PlayerAttributes() ?? new(); }
            catch (Exception e) when (e is not OutOfMemoryException) { logger.Critical("[CRM] The player attributes failed: " + e.Message); attributes = new(); }
            Adapter.RedeemGift(new RedeemGiftRESTRequest(UserId, attributes), (response, _) =>
            {
                if (!response.Validate()) { i_error(); return; }
                // Looked up when the answer is there, not when the request is sent, so a handler
                // registered in between is used.
                var handler = Zarvo.Framework.Context.Context.GetInstance().GetObject<ICRMServiceRedeemGiftImpl>(Keys.NAME, Keys.KEY__REDEEM_GIFT_IMPLS);
                bool taken = false;
                try { taken = handler is not null && handler.CompleteRedeem(response.Mails); }
                catch (Exception e) when (e is not OutOfMemoryException) { logger.Critical("[CRM] The gift handler failed: " + e.Message); }
                // No handler, a handler that returned false and one that threw all end in the
                // error callback. The callbacks run outside the try, so an exception in the
                // caller's code is not logged as a failure of the gift handler.
                if (taken) i_success(response.Mails!); else i_error();
            }, (_, raw) =>
            {
                // The raw text is null when the call failed for lack of a session, and the line
                // then ends after the colon.
                logger.Warning(string.Format(CultureInfo.InvariantCulture, "RedeemGift response: {0}", raw));
                i_error();
            });
        }

        /// <summary>
        /// Reports which mails were viewed and which were received. The callback may be null, and
        /// the outcome is then only logged.
        /// </summary>
        public void ValidateRedeemGift(string[]? viewedIds, string[]? receivedIds, Action<bool>? i_callback)
        {
            // One non-empty list is enough. Viewed ids of "a" with received ids null send ["a"]
            // and []; with both lists empty or null no request is made and the callback gets
            // false.
            if (viewedIds is not { Length: > 0 } && receivedIds is not { Length: > 0 })
            {
                logger.Critical("There is no items to be validated!!");
                i_callback?.Invoke(false);
                return;
            }
            // The content of the answer is not looked at: reaching the success delegate, which
            // over HTTP includes the signature check, already counts as confirmation.
            Adapter.ValidateRedeemGift(new RedeemGiftValidationRESTRequest(UserId, viewedIds ?? [], receivedIds ?? []), (_, _) =>
            {
                logger.Info("Redeemed items are validated");
                i_callback?.Invoke(true);
            }, (_, _) =>
            {
                logger.Critical("Redeemed items are not validated!!");
                i_callback?.Invoke(false);
            });
        }

        /// <summary>
        /// Sends the payload providers' values and returns the attributes the backend keeps for the
        /// user. It does not look at the enabled switch below.
        /// </summary>
        public void GetServerUserAttributes(Action<Dictionary<string, JsonElement>>? i_success, Action? i_error)
        {
            if (i_error is null) throw MissingErrorCallback(nameof(GetServerUserAttributes));
            if (i_success is null) { i_error(); return; }
            Dictionary<string, object?> payload;
            // One failing provider empties the whole payload, including values already read from
            // the others; the request still goes out.
            try { payload = CRMServiceConsts.Config.PAYLOAD; }
            catch (Exception e) when (e is not OutOfMemoryException) { logger.Critical("[CRM] A payload provider failed: " + e.Message); payload = new(); }
            Adapter.GetUserAttributes(new GetUserAttributesRESTRequest(UserId, payload), (response, _) =>
            {
                if (!response.Validate()) { i_error(); return; }
                // A valid answer without "data" counts as success with no attributes, so the
                // caller receives an empty dictionary and never null.
                if (response.Data is null)
                {
                    logger.Critical("Could not parse response data. Error details: no \"data\" in the answer");
                    i_success(new Dictionary<string, JsonElement>(StringComparer.Ordinal));
                    return;
                }
                // The caller gets a dictionary of its own, with keys compared by exact case, and
                // can change it without touching the answer record.
                i_success(new Dictionary<string, JsonElement>(response.Data, StringComparer.Ordinal));
            }, (_, raw) =>
            {
                logger.Critical("Could not get the data from server. Error response: " + raw);
                i_error();
            });
        }

        /// <summary>
        /// Only stores the switch. A caller that must respect it has to ask IsUserAttributesEnabled
        /// before it fetches.
        /// </summary>
        public void SetUserAttributesEnabled(bool i_enabled) => isServerAttributesEnabled = i_enabled;
        public bool IsUserAttributesEnabled() => isServerAttributesEnabled;

        /// <summary>
        /// Fetches the hot-update configuration. The error callback's flag tells whether the
        /// backend demands an update of the game; refused arguments and invalid answers pass false.
        /// </summary>
        public void FetchCustomConfig(Action<CustomConfigData?>? i_success, Action<bool>? i_error)
        {
            if (i_error is null) throw MissingErrorCallback(nameof(FetchCustomConfig));
            if (i_success is null) { i_error(false); return; }
            Adapter.FetchCustomConfig(new FetchCustomConfigRESTRequest(UserId), (response, _) =>
            {
                // Data is passed on as it is, so a valid answer without "data" reaches the success
                // callback as null.
                if (response.Validate()) i_success(response.Data); else i_error(false);
            }, (error, raw) =>
            {
                // Without a server the failure is expected and noted once at info level; with one
                // it is logged as critical each time.
                if (!BackendEndpoints.IsOnline) LogOfflineOnce("the hot-update configuration");
                else logger.Critical("Could not get the data from server. Error response: " + raw);
                // True only for the NEED_UPDATE code. A missing connection or a failed signature
                // carries another code and gives false.
                i_error(error.ErrorCode == (int)VxRESTConsts.RemoteCoreErrorCodes.NEED_UPDATE);
            });
        }

        /// <summary>
        /// Has three outcomes: true or false through the success callback when the backend gave a
        /// status, and the error callback when there was no usable answer.
        /// </summary>
        public void OnlineCheck(Action<bool>? i_success, Action? i_error)
        {
            if (i_error is null) throw MissingErrorCallback(nameof(OnlineCheck));
            var session = GameServerSession.Current;
            // Without a game-server session there is nothing to ask about, so no request is sent.
            if (session is null || i_success is null) { i_error(); return; }
            // The expiry time is written culture-independently, so the backend receives the same
            // text from devices in any language.
            var request = new OnlineCheckRESTRequest
            {
                NakamaId = session.UserId,
                SessionTime = session.ExpireTime.ToString(CultureInfo.InvariantCulture),
            };
            logger.Info("[OnlineCheck] NakamaId:" + request.NakamaId + ", SessionTime:" + request.SessionTime);
            Adapter.OnlineCheck(request, (response, _) =>
            {
                // The null test is needed because this answer comes from the parser without the
                // check that stops null in the other calls.
                if (response is null || !response.Validate()) { i_error(); return; }
                // A status of "0" gives true; another non-empty status, such as "1", is still an
                // answer and gives false.
                i_success(response.Status == "0");
            }, (_, _) => i_error());
        }
    }
}
