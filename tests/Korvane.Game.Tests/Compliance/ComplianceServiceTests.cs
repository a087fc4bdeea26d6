/*
 * Runs the whole privacy service against a store in a temporary folder, a backend that records
 * calls, fixed user and location services and the real dialogs. A test first writes stored answers
 * if it needs a returning player, then calls Start, presses buttons on the current dialog and
 * advances the test host by frames or seconds so that deferred work can run. Results are read from
 * the dispatched events, the backend's calls, the analytics steps and the stored values.
 * Reachability and locale are read through delegates, so changing the fields affects a service
 * that is already running.
 */
using System.Text.Json;
using Zarvo.Framework.Core;
using Zarvo.Framework.Core.VxREST;
using Zarvo.Framework.Services.Analytics;
using Zarvo.Framework.Services.Compliance;
using Zarvo.Framework.Services.Compliance.Localization;
using Zarvo.Framework.Services.Compliance.Plugin;
using Zarvo.Framework.Services.Compliance.UI;
using Zarvo.Framework.Services.InstrumentsSDK;
using Zarvo.Framework.Services.User;
using Zarvo.Korvane.Tests.Popups;
using static Zarvo.Framework.Services.Compliance.UI.ComplianceDialogController;
using K = Zarvo.Framework.Services.Compliance.ComplianceServiceConsts;

namespace Zarvo.Korvane.Tests.Compliance;

/// <summary>Records what the service asks the backend and answers each call as told.</summary>
internal sealed class RecordingComplianceBackend : IComplianceAPIAdapter
{
    /// <summary>
    /// Holds call names in order. Requests grows in step with it except for GetLastAmendedLegal,
    /// which adds a name but no request, so an index is good for both lists only before that call.
    /// </summary>
    public readonly List<string> Calls = new();
    public readonly List<ComplianceRESTRequest> Requests = new();
    /// <summary>
    /// Read at the moment of each call, so a test can let the start-up succeed and make later calls
    /// fail.
    /// </summary>
    public bool Fail;
    public string? LegalVersion;
    /// <summary>
    /// Raw JSON placed unquoted into the reply to GetUserData, so it must be a valid JSON object.
    /// </summary>
    public string UserData = "{}";

    /// <summary>
    /// Builds replies as JSON text and parses them, so that the response types are filled in by the
    /// parser instead of by hand.
    /// </summary>
    private static T Reply<T>(string userdata) where T : VxRESTBaseResponse =>
        VxObj.Parse<T>("{\"status\":\"ok\",\"userdata\":" + userdata + "}")!;

    /// <summary>
    /// Records the call first, then invokes exactly one of the two handlers before returning. A
    /// refused call therefore still appears in Calls, and the service gets its answer within its
    /// own call.
    /// </summary>
    private void Answer<T>(string name, ComplianceRESTRequest r, VxRESTConsts.InternalAPISuccessHandler<T> ok, VxRESTConsts.InternalAPIErrorHandler error, string userdata = "{}")
        where T : VxRESTBaseResponse
    {
        Calls.Add(name);
        Requests.Add(r);
        if (Fail) error(VxRESTUtils.CreateGenericResponseParseError("refused"), "refused");
        else ok(Reply<T>(userdata), "");
    }

    public void AcceptToS(AcceptToSRESTRequest r, VxRESTConsts.InternalAPISuccessHandler<AcceptToSRESTResponse> ok, VxRESTConsts.InternalAPIErrorHandler e) => Answer("AcceptToS", r, ok, e);
    public void AcceptConsent(AcceptConsentRESTRequest r, VxRESTConsts.InternalAPISuccessHandler<AcceptConsentRESTResponse> ok, VxRESTConsts.InternalAPIErrorHandler e) => Answer("AcceptConsent", r, ok, e);
    public void DenyConsent(DenyConsentRESTRequest r, VxRESTConsts.InternalAPISuccessHandler<DenyConsentRESTResponse> ok, VxRESTConsts.InternalAPIErrorHandler e) => Answer("DenyConsent", r, ok, e);
    public void AcceptCCPA(CCPAStatusRESTRequest r, VxRESTConsts.InternalAPISuccessHandler<AcceptConsentRESTResponse> ok, VxRESTConsts.InternalAPIErrorHandler e) => Answer("AcceptCCPA", r, ok, e);
    public void DenyCCPA(CCPAStatusRESTRequest r, VxRESTConsts.InternalAPISuccessHandler<DenyConsentRESTResponse> ok, VxRESTConsts.InternalAPIErrorHandler e) => Answer("DenyCCPA", r, ok, e);
    public void DenyCCPAAdjust(CCPAStatusAdjustRESTRequest r, VxRESTConsts.InternalAPISuccessHandler<DenyConsentRESTResponse> ok, VxRESTConsts.InternalAPIErrorHandler e) => Answer("DenyCCPAAdjust", r, ok, e);
    public void ShowPersonalDataRequest(ShowPersonalDataRequestRESTRequest r, VxRESTConsts.InternalAPISuccessHandler<ShowPersonalDataRequestRESTResponse> ok, VxRESTConsts.InternalAPIErrorHandler e) => Answer("ShowPersonalData", r, ok, e);
    public void VerifyEmailForShowPersonalData(VerifyEmailForShowPersonalDataRESTRequest r, VxRESTConsts.InternalAPISuccessHandler<ShowPersonalDataRequestRESTResponse> ok, VxRESTConsts.InternalAPIErrorHandler e) => Answer("VerifyEmail", r, ok, e);
    public void DeletePersonalDataRequest(DeletePersonalDataRequestRESTRequest r, VxRESTConsts.InternalAPISuccessHandler<ShowPersonalDataRequestRESTResponse> ok, VxRESTConsts.InternalAPIErrorHandler e) => Answer("DeletePersonalData", r, ok, e);
    /// <summary>
    /// Fetching texts is not expected in these tests, so an attempt fails loudly instead of being
    /// recorded.
    /// </summary>
    public void GetTextRequest(GetTextRESTRequest r, VxRESTConsts.InternalAPISuccessHandler<GetTextRESTResponse> ok, VxRESTConsts.InternalAPIErrorHandler e) => throw new NotSupportedException();
    public void GetLanguageContentRequest(GetLanguageContentRESTRequest r, VxRESTConsts.InternalAPISuccessHandler<GetLanguageContentRESTResponse> ok, VxRESTConsts.InternalAPIErrorHandler e) => throw new NotSupportedException();
    public void GetUserData(GetUserDataRESTRequest r, VxRESTConsts.InternalAPISuccessHandler<GetUserDataRESTResponse> ok, VxRESTConsts.InternalAPIErrorHandler e) => Answer("GetUserData", r, ok, e, UserData);
    /// <summary>
    /// Neither records the call nor answers it: a caller that waits for one of its handlers would
    /// wait forever.
    /// </summary>
    public void PostStatusToServer(string url, RequestParameter parameters, string actionPath, K.InternalPostStatusSuccessHandler success, K.InternalPostStatusErrorHandler error) { }

    public void GetLastAmendedLegal(GetLastAmendedLegalRESTRequest r, VxRESTConsts.InternalAPISuccessHandler<GetLastAmendedLegalRESTResponse> ok, VxRESTConsts.InternalAPIErrorHandler e)
    {
        // An unset legal version is sent as an empty string. JsonSerializer adds the quotes and
        // any escaping.
        Calls.Add("GetLastAmendedLegal");
        if (Fail) e(VxRESTUtils.CreateGenericResponseParseError("refused"), "refused");
        else ok(VxObj.Parse<GetLastAmendedLegalRESTResponse>("{\"status\":\"ok\",\"version\":" + JsonSerializer.Serialize(LegalVersion ?? "") + "}")!, "");
    }
}

/// <summary>
/// A user with constant identities. The advertising id returns in the attribution deletion request,
/// where a test compares it.
/// </summary>
internal sealed class FixedUser : IUserService
{
    public void Awake() { }
    public void Start() { }
    public void Destroy() { }
    public string GetUserID() => "player-1";
    public void SetUserID(string newUserID) { }
    public string GetIDFA() => "idfa-42";
    public bool IsFirstInstall() => false;
    public string GetDeviceID() => "device-1";
}

/// <summary>
/// Answers at once with the given place and never calls the error handler, so opening the settings
/// needs no waiting for a location.
/// </summary>
internal sealed class FixedPlace(string country, string location) : IInstrumentsSDKService
{
    public void Awake() { }
    public void Start() { }
    public void Destroy() { }
    public void GetPublicIP(Action<string> ok, Action error) => ok("127.0.0.1");
    public void GetPublicIPAndLocation(Action<string, string?, string?> ok, Action error) => ok("127.0.0.1", country, location);
}

/// <summary>The full privacy service over a folder store, a recording backend and the real dialogs.</summary>
public sealed class ComplianceServiceTests : PopupTest
{
    private readonly string folder = Directory.CreateTempSubdirectory("korvane-comply-svc-").FullName;
    /// <summary>
    /// Not readonly, because one test replaces it with a second store over the same folder to
    /// imitate the next start of the app.
    /// </summary>
    private ComplianceFolderStore store;
    private readonly RecordingComplianceBackend backend = new();
    private readonly List<string> events = new();
    /// <summary>
    /// Holds the data of the compliance analytics events only; FunnelAnalytics drops events with
    /// other names.
    /// </summary>
    private readonly List<Dictionary<string, string>> funnel = new();
    private bool online = true;
    private string locale = "de_DE";
    /// <summary>
    /// Quitting and wiping are counted, and quitting does nothing else here, so a test can go on
    /// after it and see a second quit.
    /// </summary>
    private int quits, wipes;
    /// <summary>
    /// Stays null in tests that never start a service, which is why Dispose reaches it with a null
    /// check.
    /// </summary>
    private ComplianceService service = null!;

    public ComplianceServiceTests()
    {
        Translator.ResetForTests();
        store = new ComplianceFolderStore(folder);
        // The payloads carry the consent status as a number: in these tests 0 stands for no
        // answer, 1 for ACCEPT and 2 for DENY, so "boot 2" is a finished start-up with consent
        // denied.
        EventDispatcher.AddEventListener(K.VxEvent.COMPLIANCE_BOOT_CHECKS_COMPLETE, (_, p) => events.Add("boot " + p![K.VxEvent.COMPLIANCE_BOOT_CHECKS_COMPLETE__PAYLOAD__CONCENT_STATUS]));
        EventDispatcher.AddEventListener(K.VxEvent.GDPR_CONSENT_CHANGED, (_, p) => events.Add("gdpr " + p![K.VxEvent.GDPR_CONSENT_CHANGED__PAYLOAD__CONCENT_STATUS]));
        EventDispatcher.AddEventListener(K.VxEvent.CCPA_CONSENT_CHANGED, (_, p) => events.Add("ccpa " + p![K.VxEvent.CCPA_CHANGED__PAYLOAD__CONCENT_STATUS]));
    }

    public override void Dispose()
    {
        // Locale watching is stopped first, before the translator and the test host are taken
        // down.
        service?.StopWatchingLocale();
        Translator.ResetForTests();
        base.Dispose();
        // A folder that is still in use must not turn a passed test into a failed one, so an
        // IOException is ignored; other exceptions still surface.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private sealed class FunnelAnalytics(List<Dictionary<string, string>> sink) : IAnalyticsService
    {
        public void Awake() { }
        public void Start() { }
        public void Destroy() { }
        public void AddImplementationEventListener(Action<AnalyticsImplementationEvent> listener) { }
        public void RemoveImplementationEventListener(Action<AnalyticsImplementationEvent> listener) { }
        public VxEnvironment Environment => VxEnvironment.PRODUCTION;
        public object? CreateServerRevenueEvent(string? implementationId, int amount, Dictionary<string, string>? parameters) => null;
        public void TrackRevenue(int amount, Dictionary<string, string>? parameters) { }
        public void TrackEvent(string eventName, Dictionary<string, string> eventData) { if (eventName == K.Analytics.EVENT) sink.Add(eventData); }
        public void PublishEvent(AnalyticsImplementationEvent implementationEvent) { }
        public void DestroyAnalyticsData() { }
        public IAnalyticsAdapter? GetImplementationById(string? id) => null;
    }

    /// <summary>
    /// Creates the service and runs its start-up. Stored answers, the locale and the backend's
    /// replies must be set before this call, since the start-up reads them. By default the player
    /// is in Germany and the app lists the ad networks a and b.
    /// </summary>
    private ComplianceService Start(IInstrumentsSDKService? place = null, string? networkList = "{\"localNetworkList\":[\"a\",\"b\"]}")
    {
        // The wipe callback really empties the store, so the deletion test can check the file on
        // disk as well as the counter.
        service = new ComplianceService(() => { wipes++; store.DeleteAll(); })
        {
            Persistency = store, Users = new FixedUser(), Analytics = new FunnelAnalytics(funnel), Adapter = backend,
            Instruments = place ?? new FixedPlace("DE", "Berlin"),
            IsReachable = () => online, Locale = () => locale, SystemLanguage = () => "English", AppVersion = () => "1.0.0",
            Quit = () => quits++, OpenUrl = url => events.Add("open " + url), NetworkListText = () => networkList,
            SignIn = () => Task.FromResult<(string, string)?>(("player-1", "token")),
        };
        // Awake comes before Start, as in the platform's life cycle.
        service.Awake();
        service.Start();
        return service;
    }

    /// <summary>
    /// Usable only after a service has been started with a dialog screen.
    /// </summary>
    private ComplianceDialogController C => service.DialogController!;
    /// <summary>
    /// Takes whichever dialog is current and casts it, so asking for the wrong type throws. Calling
    /// it therefore also checks which dialog is showing.
    /// </summary>
    private T Dialog<T>() where T : ComplianceDialogBase => (T)C.GetSceneNode(C.CurrentDialogType)!.GetComponent<ComplianceDialogBase>()!;
    /// <summary>
    /// Joins type and step as in "tos_notice/accept". An event lacking either key throws here.
    /// </summary>
    private List<string> Steps => funnel.Select(f => f["type"] + "/" + f["step"]).ToList();

    /// <summary>A player who has been through the start-up before (terms and consent answered here).</summary>
    private void Returning(ConsentStatus gdpr = ConsentStatus.ACCEPT, ConsentStatus ccpa = ConsentStatus.NO_RESPONSE)
    {
        // Call this before Start, and after changing the locale field, because the original locale
        // is stored from that field below.
        store.SetBool(K.PERSISTENCY__DATA_POLICY_TERMS_OF_SERVICES_STATUS, true);
        store.SetBool(K.PERSISTENCY__TERMS_OF_SERVICES_STATUS_SYNCED, true);
        store.SetString(K.PERSISTENCY__ORIGINAL_LOCALE, locale);
        store.SetInt(K.PERSISTENCY__DATA_POLICY_CONSENT_STATUS, (int)gdpr);
        store.SetBool(K.PERSISTENCY__CONSENT_STATUS_SYNCED, true);
        // A player without a GDPR answer is stored as never having seen the consent dialog.
        store.SetBool(K.PERSISTENCY__CONSENT_SHOWED_ONCE, gdpr != ConsentStatus.NO_RESPONSE);
        store.SetInt(K.PERSISTENCY__CCPA_STATUS, (int)ccpa);
        store.SetBool(K.PERSISTENCY__LEGAL_VERSION_SYNCED_WITH_SERVER_ONCE, true);
        // The order is the reverse of the default list in Start. The two count as unchanged only
        // as long as networks are compared without regard to order.
        store.SetString(K.PERSISTENCY__CONSENT_LAST_READ_AD_NETWORK_LIST, "{\"localNetworkList\":[\"b\",\"a\"]}");
    }

    /// <summary>
    /// The country after the underscore decides, not the language: "de_AT" counts but "de" and
    /// "de_" name no country and do not. The set is wider than the EEA itself, as CH and GB count
    /// too.
    /// </summary>
    [Theory]
    [InlineData("de_AT", true)]
    [InlineData("fr_ch", true)]
    [InlineData("en_GB", true)]
    [InlineData("en_US", false)]
    [InlineData("de", false)]
    [InlineData("de_", false)]
    public void The_eea_is_told_by_the_locales_country_in_any_case(string locale, bool eea) => Assert.Equal(eea, Util.IsEEAUser(locale));

    /// <summary>
    /// An empty locale throws, unlike "de", which simply gives false.
    /// </summary>
    [Fact]
    public void An_empty_locale_is_refused() =>
        Assert.Equal("currentLocale", Assert.Throws<ArgumentException>(() => Util.IsEEAUser("")).ParamName);

    [Fact]
    public void A_new_player_in_germany_sees_the_notice_then_the_consent_and_the_boot_completes_once_a_frame_later()
    {
        Start();
        Assert.Equal(DialogType.Notice, C.CurrentDialogType);
        var notice = Dialog<NoticeDialog>();
        // Both flags are false for a player with nothing stored, which selects the new-player
        // text.
        Assert.False(notice.isExistingZarvoUserAfterSorvind || notice.isLegalAmendedSinceClientAccepts);
        notice.OnAccept();
        Assert.Equal(DialogType.GDPRConsent, C.CurrentDialogType);
        Assert.True(Dialog<ConsentDialog>().footerAllowDeny.ActiveSelf);
        // Accepting the terms alone announces nothing; the boot event waits for the consent
        // answer.
        Assert.Empty(events);
        Dialog<ConsentDialog>().OnDeny();
        // The consent change is dispatched inside the button press, while the completed boot needs
        // further frames.
        Assert.Equal(["gdpr 2"], events);
        host.Step(3);
        Assert.Equal(["gdpr 2", "boot 2"], events);
        // For a new player the legal version is requested last, after both answers have been sent.
        Assert.Equal(["AcceptToS", "DenyConsent", "GetLastAmendedLegal"], backend.Calls);
        // Index 1 is the consent request because only AcceptToS was recorded before it.
        Assert.Equal("de_DE", ((DenyConsentRESTRequest)backend.Requests[1]).Locale);
        Assert.True(store.GetBool(K.PERSISTENCY__CONSENT_STATUS_SYNCED) && store.GetBool(K.PERSISTENCY__TERMS_OF_SERVICES_STATUS_SYNCED));
        Assert.Equal(["tos_notice/visible", "tos_notice/accept", "consent_notice/visible", "consent_notice/deny"], Steps);
        Assert.False(funnel[1].ContainsKey("legal_version"));
        // More frames must not raise the boot event a second time.
        host.Step(5);
        Assert.Single(events, e => e.StartsWith("boot", StringComparison.Ordinal));

        // The next start asks nothing and completes at once.
        events.Clear();
        // A new store object has to read the folder again, so the silent second start proves that
        // the answers reached the disk.
        store = new ComplianceFolderStore(folder);
        Start();
        Assert.Equal(DialogType.None, C.CurrentDialogType);
        host.Step(2);
        Assert.Equal(["boot 2"], events);
    }

    /// <summary>
    /// The last column lists the dialogs in the order shown, joined by commas, and an empty string
    /// means that none appears. The first column is the key that the switch in the test uses to
    /// prepare the store.
    /// </summary>
    public static TheoryData<string, string, string> Queues => new()
    {
        // who, locale, the dialogs queued (with the notice's existing-player and amended options)
        { "new player outside the EEA", "en_US", "Notice(False,False)" },
        { "player from before the framework", "en_US", "Notice(True,False)" },
        { "legal amendment since acceptance", "en_US", "Notice(False,True)" },
        { "changed ad networks", "de_DE", "GDPRConsent" },
        { "settled app version", "de_DE", "" },
        { "unchanged ad networks", "de_DE", "" },
    };

    [Theory]
    [MemberData(nameof(Queues))]
    public void The_start_up_queue_follows_the_stored_answers(string who, string locale, string expected)
    {
        // The parameter hides the field of the same name, and the service reads the field.
        this.locale = locale;
        string networks = "{\"localNetworkList\":[\"a\",\"b\"]}";
        switch (who)
        {
            case "player from before the framework":
                // Only the accepted terms are stored, without the other keys that Returning
                // writes. The notice must then address an existing player, and AcceptToS is sent
                // again although the terms are marked as synced.
                store.SetBool(K.PERSISTENCY__DATA_POLICY_TERMS_OF_SERVICES_STATUS, true);
                store.SetBool(K.PERSISTENCY__TERMS_OF_SERVICES_STATUS_SYNCED, true);
                break;
            case "legal amendment since acceptance":
                Returning(ConsentStatus.NO_RESPONSE);
                // The backend reports a version that is not among the accepted ones in the store,
                // which calls for the amended notice.
                backend.LegalVersion = "1767225600";
                break;
            case "changed ad networks":
                Returning();
                // The stored list holds b and a, so c is new and b is gone, and the consent is
                // asked again.
                networks = "{\"localNetworkList\":[\"a\",\"c\"]}";
                break;
            case "settled app version":
                Returning();
                networks = "{\"localNetworkList\":[\"a\",\"c\"]}";
                // The same changed list as above, but the stored version equals the running one,
                // 1.0.0. The networks were already checked for this version, so no dialog appears.
                store.SetString(K.PERSISTENCY__CONSENT_LAST_CHECKED_APP_VERSION_NETWORK_LIST, "1.0.0");
                break;
            case "unchanged ad networks":
                Returning();
                break;
        }
        Start(networkList: networks);
        host.Step(2); // a returning player's start asks the backend for the last legal change first
        var shown = new List<string>();
        // The limit of three rounds keeps the test from hanging if a dialog comes back after being
        // accepted.
        for (int i = 0; i < 3 && C.CurrentDialogType != DialogType.None; i++)
        {
            if (C.CurrentDialogType == DialogType.Notice)
            {
                var n = Dialog<NoticeDialog>();
                shown.Add("Notice(" + n.isExistingZarvoUserAfterSorvind + "," + n.isLegalAmendedSinceClientAccepts + ")");
                n.OnAccept();
            }
            else { shown.Add(C.CurrentDialogType.ToString()); Dialog<ConsentDialog>().OnAccept(); }
        }
        Assert.Equal(expected, string.Join(",", shown));
        host.Step(3);
        Assert.Single(events, e => e.StartsWith("boot", StringComparison.Ordinal));
        if (who == "player from before the framework") Assert.Contains("AcceptToS", backend.Calls);
        // Accepting the amended notice stores the backend's version as a JSON list of strings, the
        // form that ReadVersions reads.
        if (who == "legal amendment since acceptance")
            Assert.Equal("[\"1767225600\"]", store.GetString(K.PERSISTENCY__ACCEPTED_LEGAL_VERSIONS));
    }

    [Fact]
    public void Without_a_dialog_screen_the_boot_still_completes_on_the_next_frame()
    {
        // Built by hand because Start offers no way to replace the screen. The builder returns
        // null, so there is no dialog that could wait for an answer.
        service = new ComplianceService
        {
            Persistency = store, Users = new FixedUser(), Adapter = backend, IsReachable = () => false, Locale = () => locale,
            BuildScreen = () => null,
        };
        service.Awake();
        service.Start();
        // The completion must not be raised inside Start; it arrives with the following frames,
        // with status 0 because nothing was answered.
        Assert.Empty(events);
        host.Step(2);
        Assert.Equal(["boot 0"], events);
    }

    [Fact]
    public void A_locale_change_on_resume_shows_the_consent_to_a_player_who_moved_into_the_eea()
    {
        // Outside the EEA the notice is the only dialog, so the player finishes the start-up
        // without a consent answer.
        locale = "en_US";
        Start();
        Dialog<NoticeDialog>().OnAccept();
        host.Step(3);
        Assert.Equal(DialogType.None, C.CurrentDialogType);
        locale = "fr_FR";
        // Going into the background must not trigger the check, although the locale has already
        // changed; only the return does.
        service.OnApplicationPauseStatus(true);
        Assert.Equal(DialogType.None, C.CurrentDialogType);
        service.OnApplicationPauseStatus(false);
        Assert.Equal(DialogType.GDPRConsent, C.CurrentDialogType);
        // The last locale follows the change, while the original one keeps the value from the
        // first start.
        Assert.Equal(("fr_FR", "en_US"), (store.GetString(K.PERSISTENCY__LAST_LOCALE), store.GetString(K.PERSISTENCY__ORIGINAL_LOCALE)));
    }

    /// <summary>
    /// Expects the settings at once, without a frame in between, so the player must be online:
    /// offline the same call shows the error dialog.
    /// </summary>
    private void OpenSettings()
    {
        service.ShowPrivacyPolicySettings();
        Assert.Equal(DialogType.PrivacySettings, C.CurrentDialogType);
    }

    [Fact]
    public void Consent_turned_off_and_on_in_the_settings_reaches_the_backend_each_time()
    {
        Returning();
        Start();
        host.Step(2);
        // Drops the calls of the start-up, so that only those caused by the settings remain.
        backend.Calls.Clear();
        // Starting from ACCEPT, the first round switches consent off and the second on again. The
        // second works only if the denial was stored, since the switch opens at the stored status.
        foreach (var expected in new[] { "DenyConsent", "AcceptConsent" })
        {
            OpenSettings();
            Dialog<PrivacySettingsDialog>().OnChangeGDPRConsentStatus();
            var consent = Dialog<ConsentDialog>();
            Assert.True(consent.footerOk.ActiveSelf);
            consent.consentChangeStatusButton.IsChecked = !consent.consentChangeStatusButton.IsChecked;
            consent.OnOk();
            host.Step(2);
            Assert.Equal(expected, backend.Calls[^1]);
            // The flag is already true from Returning, so this checks that it is true again once
            // the backend has answered.
            Assert.True(store.GetBool(K.PERSISTENCY__CONSENT_STATUS_SYNCED));
        }
        Assert.Equal(["gdpr 2", "gdpr 1"], events.Where(e => e.StartsWith("gdpr", StringComparison.Ordinal)));
        Assert.Contains("change_consent_status/consent_off", Steps);
        Assert.Equal(2, Steps.Count(s => s == "change_consent_status/ok"));
    }

    /// <summary>
    /// CCPA appears for California, or anywhere once it has been answered; GDPR appears only once
    /// answered. New York without a CCPA answer thus shows GDPR alone, and Germany with both
    /// answers shows both.
    /// </summary>
    public static TheoryData<string, string, ConsentStatus, ConsentStatus, bool, bool> Sections => new()
    {
        // country, region, GDPR, CCPA status -> CCPA section, GDPR section
        { "US", "CA", ConsentStatus.NO_RESPONSE, ConsentStatus.NO_RESPONSE, true, false },
        { "US", "NY", ConsentStatus.ACCEPT, ConsentStatus.NO_RESPONSE, false, true },
        { "DE", "", ConsentStatus.DENY, ConsentStatus.DENY, true, true },
    };

    [Theory]
    [MemberData(nameof(Sections))]
    public void The_privacy_settings_offer_ccpa_in_california_or_once_answered_and_gdpr_once_answered(string country, string region, ConsentStatus gdpr, ConsentStatus ccpa, bool ccpaShown, bool gdprShown)
    {
        locale = "en_US";
        Returning(gdpr, ccpa);
        Start(new FixedPlace(country, region));
        OpenSettings();
        var settings = Dialog<PrivacySettingsDialog>();
        Assert.Equal((ccpaShown, gdprShown), (settings.changeCCPAConsentButton.Node.ActiveSelf, settings.changeGDPRConsentStatusButton.Node.ActiveSelf));
        // Two sections give 760, one gives 660 and none would give 560.
        Assert.Equal(ccpaShown && gdprShown ? 760 : ccpaShown || gdprShown ? 660 : 560, settings.Height);
        // The loading indicator shown while the location is looked up must be gone once the
        // settings are open.
        Assert.False(C.IsLoadingShown);
    }

    [Fact]
    public void A_ccpa_denial_from_california_is_reported_as_status_and_to_the_attribution_deletion()
    {
        locale = "en_US";
        Returning(ConsentStatus.NO_RESPONSE);
        Start(new FixedPlace("US", "CA"));
        host.Step(2);
        backend.Calls.Clear();
        OpenSettings();
        Dialog<PrivacySettingsDialog>().OnChangeCCPAConsentStatus();
        var first = Dialog<CCPAConsentDialog>();
        // No stored answer counts as sharing being on, so the offer is to turn it off.
        Assert.Equal(Translator.Instance.GetPhrase(Phrase.CCPA_TurnOffRelevantAds), first.okCaption.Text);
        first.OnOk();
        Dialog<CCPAConsentConfirmationDialog>().OnConfirm();
        host.Step(2);
        // A denial makes two calls, the status first and then the deletion at the attribution
        // service, which needs the advertising id.
        Assert.Equal(["DenyCCPA", "DenyCCPAAdjust"], backend.Calls);
        Assert.Equal("idfa-42", ((CCPAStatusAdjustRESTRequest)backend.Requests[^1]).IDFA);
        Assert.Contains("ccpa 2", events);

        // Back again: shown with DENY it offers the opposite and sends only the acceptance.
        backend.Calls.Clear();
        OpenSettings();
        Assert.Equal(Translator.Instance.GetPhrase(Phrase.PrivacySettings_EnableLimitedDataSharing), Dialog<PrivacySettingsDialog>().changeCCPAConsentButton.Node.GetComponentInChildren<global::Korvane.Engine.UiLabel>()!.Text);
        Dialog<PrivacySettingsDialog>().OnChangeCCPAConsentStatus();
        Dialog<CCPAConsentDialog>().OnOk();
        Dialog<CCPAConsentConfirmationDialog>().OnConfirm();
        host.Step(2);
        // Accepting has no attribution counterpart, so one call is all that may be sent.
        Assert.Equal(["AcceptCCPA"], backend.Calls);
    }

    /// <summary>
    /// The stored address decides the next dialog: verified leads to success, unverified to the
    /// code entry for that address, and none back to the address entry with its error.
    /// </summary>
    [Theory]
    [InlineData("{\"email\":\"a@b.de\",\"emailIsVerified\":true}", DialogType.Success)]
    [InlineData("{\"email\":\"a@b.de\",\"emailIsVerified\":false}", DialogType.Confirmation)]
    [InlineData("{}", DialogType.ShowMyData)]
    public void Enter_code_without_an_address_asks_the_backend_for_the_stored_one(string userdata, DialogType next)
    {
        Returning();
        Start();
        host.Step(2);
        backend.UserData = userdata;
        OpenSettings();
        Dialog<PrivacySettingsDialog>().OnShowMyData();
        host.Step(2);
        var ask = Dialog<ShowMyDataDialog>();
        // Text that is no address is passed on as null, and that makes the service ask the backend
        // instead of using the field.
        ask.inputField.Value = "not an address";
        ask.OnEnterCode();
        host.Step(2);
        Assert.Equal(next, C.CurrentDialogType);
        if (next == DialogType.Confirmation) Assert.Equal("a@b.de", Dialog<ConfirmationDialog>().email);
        if (next == DialogType.ShowMyData) Assert.True(Dialog<ShowMyDataDialog>().errorMessage.Node.ActiveSelf);
        Assert.False(C.IsLoadingShown);
    }

    [Fact]
    public void Show_my_data_sends_the_address_then_the_code_and_ends_on_success()
    {
        Returning();
        Start();
        host.Step(2);
        OpenSettings();
        Dialog<PrivacySettingsDialog>().OnShowMyData();
        host.Step(2);
        var ask = Dialog<ShowMyDataDialog>();
        // The address lacks a top-level domain, so the dialog refuses it itself and no request or
        // analytics step follows.
        ask.inputField.Value = "mia.berg@example";
        ask.OnSubmit();
        Assert.True(ask.errorMessage.Node.ActiveSelf);
        ask.inputField.Value = "mia.berg@example.de";
        // The error is cleared during a frame after the text has changed, not by setting the
        // value.
        host.Step();
        Assert.False(ask.errorMessage.Node.ActiveSelf);
        ask.OnSubmit();
        host.Step(2);
        var code = Dialog<ConfirmationDialog>();
        Assert.Equal("mia.berg@example.de", code.email);
        code.OnRequestNewCode();
        host.Step(2);
        Assert.Equal(DialogType.ShowMyData, C.CurrentDialogType);
        // Asking for a new code only returns to the address entry. The last call is still the
        // first submission, so nothing was sent for it.
        Assert.Equal(["ShowPersonalData"], backend.Calls.Skip(backend.Calls.Count - 1));
        Dialog<ShowMyDataDialog>().inputField.Value = "mia.berg@example.de";
        // With a valid address in the field the code entry opens directly for that address.
        Dialog<ShowMyDataDialog>().OnEnterCode();
        host.Step(2);
        // An empty code is refused by the dialog and stays out of the analytics steps below.
        Dialog<ConfirmationDialog>().OnSubmit();
        Assert.True(Dialog<ConfirmationDialog>().errorMessage.Node.ActiveSelf);
        Dialog<ConfirmationDialog>().inputField.Value = "123456";
        Dialog<ConfirmationDialog>().OnSubmit();
        host.Step(2);
        Assert.Equal(DialogType.Success, C.CurrentDialogType);
        var verify = (VerifyEmailForShowPersonalDataRESTRequest)backend.Requests[^1];
        Assert.Equal(("mia.berg@example.de", "123456"), (verify.Email, verify.EmailVerificationCode));
        // The second "visible" belongs to the return after asking for a new code. The refused
        // address and the refused empty code leave no step.
        Assert.Equal(["show_my_data/visible", "show_my_data/submit_email", "show_my_data/request_new_code", "show_my_data/visible", "show_my_data/enter_code", "show_my_data/submit_code"],
            Steps.Where(s => s.StartsWith("show_my_data", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_backend_error_shows_the_error_dialog_and_hides_the_loading()
    {
        Returning();
        Start();
        host.Step(2);
        // Set only after the start-up, so that the failure hits the submission and not the boot
        // checks.
        backend.Fail = true;
        OpenSettings();
        Dialog<PrivacySettingsDialog>().OnShowMyData();
        host.Step(2);
        Dialog<ShowMyDataDialog>().inputField.Value = "a@b.de";
        Dialog<ShowMyDataDialog>().OnSubmit();
        host.Step(2);
        Assert.Equal(DialogType.Error, C.CurrentDialogType);
        // The player is online and the backend refused, so the general error is shown rather than
        // the connection one.
        Assert.False(Dialog<ErrorDialog>().connectionError);
        Assert.False(C.IsLoadingShown);
    }

    [Fact]
    public void Deleting_needs_two_yes_then_wipes_the_device_and_quits_ten_seconds_later()
    {
        Returning(ConsentStatus.NO_RESPONSE);
        Start();
        host.Step(2);
        OpenSettings();
        Dialog<PrivacySettingsDialog>().OnDeleteMyData();
        // Cancelling ends the flow without returning to the settings, which must be opened again
        // for the second attempt.
        Dialog<DeleteMyDataDialog>().OnCancel();
        host.Step(2);
        Assert.Equal(DialogType.None, C.CurrentDialogType);
        OpenSettings();
        Dialog<PrivacySettingsDialog>().OnDeleteMyData();
        Dialog<DeleteMyDataDialog>().OnYes();
        host.Step(2);
        // The first yes only opens the second question; nothing is sent before that is confirmed
        // too.
        Assert.DoesNotContain("DeletePersonalData", backend.Calls);
        Dialog<DeleteMyDataConfirmationDialog>().OnYes();
        host.Step(2);
        var request = (DeletePersonalDataRequestRESTRequest)backend.Requests[^1];
        // A player who never answered is reported with a null status instead of the number 0, and
        // the JSON must spell the null out rather than omit the field.
        Assert.Null(request.GDPRStatus);
        Assert.Contains("\"gdprStatus\":null", request.ToString());
        // The device is wiped once and the closing dialog is already showing, before the delay to
        // the quit has run out.
        Assert.Equal((1, DialogType.DeletedData), (wipes, C.CurrentDialogType));
        Assert.False(File.Exists(Path.Combine(folder, ComplianceFolderStore.FileName)));
        host.StepSeconds(9);
        Assert.Equal(0, quits);
        // 9 and 1.1 seconds make 10.1, just past the ten-second limit.
        host.StepSeconds(1.1);
        Assert.Equal(1, quits);
        // OK quits at once. The counter reaches 2 because the timed quit before it was only
        // counted.
        Dialog<DeletedDataDialog>().OnOk();
        Assert.Equal(2, quits);
    }

    [Fact]
    public void Offline_every_action_shows_the_connection_error_and_a_pending_notice_comes_back_after_it()
    {
        Start();
        // The service starts online, so the notice is waiting when the connection drops.
        online = false;
        C.HandleTermsOfServiceOpenRequest(DialogType.Notice);
        host.Step(2);
        Assert.Equal(DialogType.Error, C.CurrentDialogType);
        Assert.True(Dialog<ErrorDialog>().connectionError);
        Assert.Equal(Translator.Instance.GetPhrase(Phrase.Connection_Error_Title), Dialog<ErrorDialog>().Title.Text);
        Assert.DoesNotContain(events, e => e.StartsWith("open", StringComparison.Ordinal));
        // A link that could not be opened is not reported to analytics either.
        Assert.DoesNotContain("tos_notice/terms_of_services", Steps);
        // Confirming the error returns to the unanswered notice, so a lost connection cannot be
        // used up as an answer.
        Dialog<ErrorDialog>().OnOk();
        Assert.Equal(DialogType.Notice, C.CurrentDialogType);
        Dialog<NoticeDialog>().OnAccept();
        Dialog<ConsentDialog>().OnAccept();
        host.Step(2);
        // The answers are accepted offline, but nothing is sent, not even the request for the
        // legal version.
        Assert.Empty(backend.Calls);

        service.ShowPrivacyPolicySettings();
        Assert.Equal(DialogType.Error, C.CurrentDialogType);
        Dialog<ErrorDialog>().OnOk();
        online = true;
        OpenSettings();
        // Reachability is checked again for each action, not only when the settings open.
        online = false;
        Dialog<PrivacySettingsDialog>().OnShowMyData();
        host.Step(2);
        Assert.Equal(DialogType.Error, C.CurrentDialogType);
    }

    [Fact]
    public void Online_links_open_their_pages_and_the_terms_link_is_reported()
    {
        Start();
        // Calls the controller's handlers directly, with the dialog the link belongs to as the
        // argument.
        C.HandleTermsOfServiceOpenRequest(DialogType.Notice);
        C.HandleLegalAdsOpenRequest(DialogType.GDPRConsent);
        Assert.Equal(["open " + K.Urls.TERMS_OF_SERVICE, "open " + K.Urls.LEGAL_ADS], events);
        Assert.Contains("tos_notice/terms_of_services", Steps);
    }

    [Fact]
    public void Stored_values_that_do_not_read_give_safe_defaults()
    {
        // Both a JSON object and a list of numbers give an empty result; only a list of strings is
        // read.
        Assert.Empty(ComplianceService.ReadVersions("{\"not\":\"a list\"}"));
        Assert.Empty(ComplianceService.ReadVersions("[1,2]"));
        Assert.Equal(["7"], ComplianceService.ReadVersions("[\"7\"]"));
        // A file that does not parse behaves like an empty store instead of throwing from the
        // constructor.
        File.WriteAllText(Path.Combine(folder, ComplianceFolderStore.FileName), "{broken");
        Assert.False(new ComplianceFolderStore(folder).HasKey(K.PERSISTENCY__CCPA_STATUS));
        // An array at the top level gives null, not an empty list.
        Assert.Null(AdNetworkList.Parse("[]"));
        // The order is ignored, and so is the partner list: z is present on one side only and the
        // networks still count as the same.
        Assert.True(new AdNetworkList(["x", "y"]).SameNetworks(AdNetworkList.Parse("{\"localNetworkList\":[\"y\",\"x\"],\"partnerNetworkList\":[\"z\"]}")));
    }
}
