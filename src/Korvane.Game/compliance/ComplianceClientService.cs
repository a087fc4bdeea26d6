/*
 * Decides at start-up whether the player must see the legal notice or the GDPR consent, and
 * reports stored answers to the backend. Start loads those answers and the locale, may fetch the
 * latest legal version, and hands over to buildDialogQueue, which weighs the terms flag, Util's
 * country check and AdNetworkList's comparison. Then either the dialog queue runs or
 * completeProcess follows at once, sending what is unsynced and dispatching the boot event a frame
 * later. Backend calls go through Send, which signs in first. Start must have run before
 * buildDialogQueue, which needs the persistence service and a non-empty locale.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Framework.Core.VxREST;
using Zarvo.Framework.Services.Analytics;
using Zarvo.Framework.Services.Compliance.Localization;
using Zarvo.Framework.Services.Compliance.UI;
using Zarvo.Framework.Services.Database;
using Zarvo.Framework.Services.InstrumentsSDK;
using Zarvo.Framework.Services.User;
using Zarvo.Framework.Services.Compliance.Plugin;
using Zarvo.Korvane;
using static Zarvo.Framework.Services.Compliance.UI.ComplianceDialogController;

namespace Zarvo.Framework.Services.Compliance
{

public static partial class ComplianceServiceConsts
{
    /// <summary>
    /// These strings are the keys that players' saved answers are stored under, so changing one
    /// leaves the old value behind and the player counts as not having answered.
    /// </summary>
    public const string PERSISTENCY__DATA_POLICY_TERMS_OF_SERVICES_STATUS = "data_policy_terms_of_services_status";
    /// <summary>
    /// While this is false, completeProcess sends the terms acceptance whenever the backend is
    /// reachable. It turns true after a successful reply, and buildDialogQueue clears it for an
    /// existing player so that the acceptance is sent again.
    /// </summary>
    public const string PERSISTENCY__TERMS_OF_SERVICES_STATUS_SYNCED = "terms_of_services_status_synced";
    public const string PERSISTENCY__DATA_POLICY_CONSENT_STATUS = "data_policy_consent_status";
    public const string PERSISTENCY__CONSENT_STATUS_SYNCED = "consent_status_synced";
    public const string PERSISTENCY__CONSENT_SHOWED_ONCE = "data_policy_consent_showed_once";
    public const string PERSISTENCY__CCPA_STATUS = "ccpa_status";
    public const string PERSISTENCY__CCPA_STATUS_SYNCED = "ccpa_status_synced";
    public const string PERSISTENCY__CCPA_STATUS_ADJUST_SYNCED = "ccpa_status_adjust_synced";
    /// <summary>
    /// An absent or empty value is itself a signal: buildDialogQueue then shows the notice even to
    /// a player who has accepted the terms.
    /// </summary>
    public const string PERSISTENCY__ORIGINAL_LOCALE = "data_policy_original_locale";
    public const string PERSISTENCY__LAST_LOCALE = "data_policy_last_locale";
    public const string PERSISTENCY__ACCEPTED_LEGAL_VERSIONS = "accepted_legal_versions";
    /// <summary>
    /// Chooses the route in Start: once true, and with the backend reachable, the latest legal
    /// version is fetched before the dialogs are chosen. Until then completeProcess fetches it
    /// afterwards.
    /// </summary>
    public const string PERSISTENCY__LEGAL_VERSION_SYNCED_WITH_SERVER_ONCE = "legal_version_synced_with_server_once";
    public const string PERSISTENCY__CONSENT_LAST_READ_AD_NETWORK_LIST = "consent_last_read_ad_network_list";
    /// <summary>
    /// The constant says CHECKED and the stored key says controlled; the stored text is what must
    /// stay the same.
    /// </summary>
    public const string PERSISTENCY__CONSENT_LAST_CHECKED_APP_VERSION_NETWORK_LIST = "consent_last_controlled_app_version_network_list";

    public const float WAIT_TIME_BEFORE_CLOSE = 10f;
    public const string PROVIDER_NAME = "Sorvind";

    public static class Context
    {
        public const string NAME = "GDPRClientService";
        public const string KEY__SKIP_GDPR_CONSENT_APPROVAL = "GDPRSkipConsentApproval";
        public const string KEY__SKIP_CCPA_CONSENT_APPROVAL = "CCPASkipConsentApproval";
        public const string KEY__ROLLBACK_TIME_SCALE_VALUE = "RollbackTimeScaleValue";
    }

    public static class Paths
    {
        public const string NETWORK_LIST_FILE = "NetworkList";
        /// <summary>The game's embedded copy of content/compliance/networklist.json.</summary>
        public const string NETWORK_LIST_RESOURCE = "Korvane.compliance.networklist.json";
    }

    public static class Analytics
    {
        public const string EVENT = "gdpr_funnel";
    }

    public static class CCPA
    {
        public const string COUNTRY_US = "US";
        public const string LOCATION_CA = "CA";
    }

    /// <summary>The four legal pages: settings of the installation, with the game's own pages as defaults.</summary>
    public static class Urls
    {
        public const string SettingTermsOfService = "terms_of_service_url", SettingPrivacyPolicy = "privacy_policy_url";
        public const string SettingZarvoPrivacyPolicy = "zarvo_privacy_policy_url", SettingLegalAds = "legal_ads_url";
        private const string DefaultTerms = "https://korvane.example/terms", DefaultPrivacy = "https://korvane.example/privacy";

        /// <summary>
        /// Properties rather than constants, so KorvaneSettings.Current is asked again at each
        /// access and a changed setting counts from the next use.
        /// </summary>
        public static string TERMS_OF_SERVICE => KorvaneSettings.Current.Get(SettingTermsOfService, DefaultTerms);
        public static string PRIVACY_POLICY => KorvaneSettings.Current.Get(SettingPrivacyPolicy, DefaultPrivacy);
        /// <summary>
        /// Without a setting of its own this falls back to the same default page as PRIVACY_POLICY,
        /// and so does LEGAL_ADS.
        /// </summary>
        public static string ZARVO_PRIVACY_POLICY => KorvaneSettings.Current.Get(SettingZarvoPrivacyPolicy, DefaultPrivacy);
        public static string LEGAL_ADS => KorvaneSettings.Current.Get(SettingLegalAds, DefaultPrivacy);
    }
}

/// <summary>The ad networks this game shows ads from, and the partner lists that come with them.</summary>
public sealed class AdNetworkList
{
    public static readonly string[] DefaultPartners = ["adcolony", "admob", "aerserv", "applovin", "baidu", "chartboost", "conversant", "doubleclick", "fyber",
        "inmobi", "ironsource", "mopub", "oath", "salesforce", "smaato", "tapjoy", "gamix", "vungle", "yeahmobi"];
    public static readonly string[] DefaultMopubPartners = ["adcolony", "applovin", "chartboost", "conversant", "facebook", "flurry", "ironsource",
        "lifestreet", "mobfox", "mobilecore", "onemobile", "tapjoy", "gamix", "vungle"];

    /// <summary>
    /// The lists start as empty arrays, so JSON that leaves a property out still yields an array
    /// whose length can be read.
    /// </summary>
    public string[] localNetworkList { get; set; } = [];
    public string[] partnerNetworkList { get; set; } = [];
    public string[] mopubPartnerNetworkList { get; set; } = [];

    public AdNetworkList() { }

    public AdNetworkList(string[] local)
    {
        localNetworkList = local;
        // Cloned because the defaults are shared static arrays: an edit to one instance's list
        // would otherwise change them for later instances too.
        partnerNetworkList = (string[])DefaultPartners.Clone();
        mopubPartnerNetworkList = (string[])DefaultMopubPartners.Clone();
    }

    /// <summary>The list in a JSON text, or null when the text is no such object.</summary>
    public static AdNetworkList? Parse(string? json)
    {
        // Text over 65,536 characters is refused before parsing, which bounds the work spent on a
        // damaged stored value. Callers get the same null for empty, oversized and malformed text.
        if (string.IsNullOrEmpty(json) || json.Length > 65536) return null;
        try { return JsonSerializer.Deserialize(json, ComplianceJsonContext.Default.AdNetworkList); }
        catch (JsonException) { return null; }
    }

    /// <summary>Same local networks (in any order); the partner lists do not count.</summary>
    public bool SameNetworks(AdNetworkList? other)
    {
        // A null list, which is what Parse gives for unreadable text, counts as different, so
        // isAdNetworksChanged then reports a change.
        if (other is null || other.localNetworkList.Length != localNetworkList.Length) return false;
        // Names are matched exactly, case included, while position is ignored: admob, vungle
        // equals vungle, admob, but Admob differs from admob.
        foreach (var n in localNetworkList) if (Array.IndexOf(other.localNetworkList, n) < 0) return false;
        return true;
    }

    /// <summary>The built-in list's JSON text, or null when the game was built without it.</summary>
    public static string? BuiltInText()
    {
        using var stream = typeof(AdNetworkList).Assembly.GetManifestResourceStream(ComplianceServiceConsts.Paths.NETWORK_LIST_RESOURCE);
        // A null result reaches isAdNetworksChanged as "nothing to compare", which it treats as
        // unchanged, so a build without the list does not ask for consent on that ground.
        if (stream is null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}

}

namespace Zarvo.Framework.Services.Compliance.Plugin
{
/// <summary>Where the player is, for the privacy rules: the EEA countries and the device's locale.</summary>
public static partial class Util
{
    /// <summary>
    /// Codes are upper case because IsEEAUser upper-cases the locale's country before an exact
    /// search. GB and CH are listed as well, so their players fall under the same consent rule.
    /// </summary>
    public static readonly string[] EEACountries = ["BE", "BG", "CZ", "DK", "DE", "EE", "IE", "GR", "ES", "FR", "HR", "IT", "CY", "LV", "LT", "LU", "HU",
        "MT", "NL", "AT", "PL", "PT", "RO", "SI", "SK", "FI", "SE", "GB", "IS", "LI", "NO", "CH"];

    /// <summary>The setting that overrides the device's country ("DE", "US"…).</summary>
    public const string CountrySetting = "compliance_country";

    /// <summary>
    /// Takes the second underscore-separated part as the country: de_AT gives AT and true, en_US
    /// gives US and false, and plain de has no country and gives false.
    /// </summary>
    public static bool IsEEAUser(string? locale)
    {
        // Null means "use the device's locale", whereas an empty string is a caller's mistake and
        // throws. IsGDPRApplies therefore turns its own empty locale into null first.
        locale ??= DeviceLocale();
        if (locale.Length == 0) throw new ArgumentException("Locale is not a valid string.", "currentLocale");
        var parts = locale.Split('_');
        if (parts.Length < 2) return false;
        return Array.IndexOf(EEACountries, parts[1].ToUpperInvariant()) >= 0;
    }

    /// <summary>
    /// The device locale as language_COUNTRY ("de_AT"), read from the system's locale variables, since the game runs
    /// in the invariant culture; the country setting replaces the country. "en_US" when the system names none.
    /// </summary>
    public static string DeviceLocale()
    {
        // A non-empty LC_ALL wins over LANG, matching the usual precedence of these variables on
        // POSIX systems.
        var raw = Environment.GetEnvironmentVariable("LC_ALL") is { Length: > 0 } all ? all : Environment.GetEnvironmentVariable("LANG");
        string language = "en", country = "US";
        // C and POSIX name no real language or place, so they, and forms such as C.UTF-8, keep the
        // en_US default.
        if (!string.IsNullOrEmpty(raw) && raw is not ("C" or "POSIX") && !raw.StartsWith("C.", StringComparison.Ordinal))
        {
            // Cuts the encoding and modifier off first, so de_AT.UTF-8 becomes de_AT and then de
            // and AT. Splitting on the hyphen as well accepts de-AT.
            var code = raw.Split('.', '@')[0];
            var parts = code.Split('_', '-');
            if (parts[0].Length is >= 2 and <= 3) language = parts[0].ToLowerInvariant();
            // A named language without a two-letter country leaves the country empty instead of
            // falling back to US: de becomes de_, which IsEEAUser answers with false.
            country = parts.Length > 1 && parts[1].Length == 2 ? parts[1].ToUpperInvariant() : "";
        }
        // Applied last so that it overrides whatever the system named. Anything but two ASCII
        // letters is ignored; at turns en_US into en_AT.
        if (KorvaneSettings.Current.Get(CountrySetting) is { Length: 2 } forced && char.IsAsciiLetter(forced[0]) && char.IsAsciiLetter(forced[1]))
            country = forced.ToUpperInvariant();
        return language + "_" + country;
    }
}
}

namespace Zarvo.Framework.Services.Compliance
{

/// <summary>
/// The full privacy-consent service: keeps the player's answers in the key/value store, shows the notice and the
/// GDPR consent at start-up when they are due, reports the answers to the compliance backend, runs the privacy
/// settings with their personal-data requests, and ends its start-up by dispatching "compliance-boot-complete".
/// The game's boot registers the stand-by service instead; this one runs where it is registered in its place.
/// </summary>
public sealed partial class ComplianceService : AbstractService, IComplianceService
{
    public const string APPLICATION_PAUSE_NOTIFIER_NAME = "ApplicationPauseNotifier";
    public const int MaxEmailLength = 254, MaxCodeLength = 16;

    private IPersistencyService? persistenceService;
    private IUserService? userService;
    private IAnalyticsService? analyticsService;
    private IComplianceAPIAdapter? adapter;
    private bool landscape;
    /// <summary>
    /// The context's value or 1 replaces this during Start, so an override made earlier does not
    /// survive it.
    /// </summary>
    private float rollbackTimeScale = 1f;
    private ComplianceDialogController? dialogController;
    private readonly ComplianceServiceConsts.DeleteDataFromDevice? onDeleteDataFromDevice;
    /// <summary>
    /// Empty means that no locale was stored before this start, which makes the notice due. After a
    /// locale change on resume it holds the previous locale.
    /// </summary>
    private string originalLocale = "";
    /// <summary>
    /// Stays empty until Start fills it; IsGDPRApplies then asks the device instead.
    /// </summary>
    private string currentLocale = "";
    /// <summary>
    /// Legal versions that no longer count as new. A version from the backend that is missing here
    /// is treated as amended and brings the notice up again.
    /// </summary>
    private List<string> amendedLegalVersions = new();
    /// <summary>
    /// Guards the pause subscription, so that repeated calls attach the handler once and a stop
    /// without a start does nothing.
    /// </summary>
    private bool watchingLocale;

    // What the service reaches outside itself; the defaults are the running game's, tests and the gallery set their own.
    public IPersistencyService? Persistency { get => persistenceService; set => persistenceService = value; }
    public IUserService? Users { get => userService; set => userService = value; }
    public IAnalyticsService? Analytics { get => analyticsService; set => analyticsService = value; }
    public IInstrumentsSDKService? Instruments { get; set; }
    public IComplianceAPIAdapter? Adapter { get => adapter; set => adapter = value; }
    /// <summary>Whether the backend can be reached now.</summary>
    public Func<bool> IsReachable { get; set; } = static () => Network.Reachability != NetworkReachability.NotReachable && BackendEndpoints.IsOnline;
    /// <summary>
    /// Must not return an empty string, because buildDialogQueue passes the result to
    /// Util.IsEEAUser, which throws on one.
    /// </summary>
    public Func<string> Locale { get; set; } = static () => Util.DeviceLocale();
    public Func<string> SystemLanguage { get; set; } = static () => Application.SystemLanguage;
    public Func<string> AppVersion { get; set; } = static () => AppSettings.version;
    /// <summary>Builds the dialog screen; null when it cannot be built.</summary>
    public Func<ComplianceDialogController?> BuildScreen { get; set; } = static () => ComplianceDialogs.BuildScreen();
    /// <summary>Ends the run (the game's own shutdown closes the window).</summary>
    public Action Quit { get; set; } = static () => Application.Quit();
    /// <summary>Opens a legal page.</summary>
    public Action<string> OpenUrl { get; set; } = static url => Application.OpenUrl(url);
    /// <summary>The signed-in player the backend knows (its user id and session token), or null offline.</summary>
    public Func<Task<(string UserId, string Token)?>>? SignIn { get; set; }

    /// <summary>
    /// Written by SendAsync before each call and read by the adapter through a delegate, so an
    /// adapter built before the sign-in still gets the token.
    /// </summary>
    private string? signedInToken;

    public ComplianceService() : base(null, null) { }

    public ComplianceService(ComplianceServiceConsts.DeleteDataFromDevice? onDeleteDataFromDevice) : base(null, null) =>
        this.onDeleteDataFromDevice = onDeleteDataFromDevice;

    public ComplianceDialogController? DialogController => dialogController;
    public string CurrentLocale => currentLocale;
    public IReadOnlyList<string> AmendedLegalVersions => amendedLegalVersions;

    /// <summary>
    /// Keeps an adapter that was set through the property. Start repeats the step, so it does not
    /// depend on Awake having run.
    /// </summary>
    public void Awake() => adapter ??= NewAdapter();

    /// <summary>The backend's client; before the boot's context exists (a developer page) the secret comes from the settings.</summary>
    private ZarvoComplianceAPIAdapter NewAdapter()
    {
        var ctx = Zarvo.Framework.Context.Context.GetInstance();
        // An uninitialised context or an empty value there both lead to the setting, and a missing
        // setting gives an empty string rather than null.
        var fromContext = ctx.IsInitialized() ? ctx.GetText(ComplianceServiceConsts.Context.NAME, "HashSecretCode") : null;
        var secret = string.IsNullOrEmpty(fromContext) ? KorvaneSettings.Current.Get(KorvaneSettings.ComplianceHashSecret, "") : fromContext;
        return new ZarvoComplianceAPIAdapter(secret, sessionToken: () => signedInToken);
    }

    public void Destroy() { }

    // ---- the service's answers -------------------------------------------------------------------------------------

    public ConsentStatus GetGDPRConsentStatus() => (ConsentStatus)(persistenceService?.GetInt(ComplianceServiceConsts.PERSISTENCY__DATA_POLICY_CONSENT_STATUS) ?? 0);
    public ConsentStatus GetCCPAConsentStatus() => (ConsentStatus)(persistenceService?.GetInt(ComplianceServiceConsts.PERSISTENCY__CCPA_STATUS) ?? 0);
    public bool IsGDPRApplies() => Util.IsEEAUser(currentLocale.Length > 0 ? currentLocale : null);
    public bool IsCCPADenied() => GetCCPAConsentStatus() == ConsentStatus.DENY;
    public bool IsAnyComplianceApplies() => IsGDPRApplies() || IsCCPADenied();

    /// <summary>
    /// A CCPA denial wins wherever the player is; otherwise the GDPR answer counts inside the
    /// listed countries, and elsewhere the result is NO_RESPONSE. A player in DE who allowed GDPR
    /// but denied CCPA gets DENY.
    /// </summary>
    public ConsentStatus GetCurrentComplianceConsentStatus() =>
        IsCCPADenied() ? GetCCPAConsentStatus() : IsGDPRApplies() ? GetGDPRConsentStatus() : ConsentStatus.NO_RESPONSE;

    public void OverrideRollbackTimeScaleValue(float i_rollbackValue) => rollbackTimeScale = i_rollbackValue;
    public float RollbackTimeScale => rollbackTimeScale;

    // ---- start-up --------------------------------------------------------------------------------------------------

    public void Start()
    {
        // Services already set through the properties are kept, and the locator fills the gaps.
        // The store and the user service are required: without either, Start ends before any
        // dialog, backend call or boot event. Analytics may stay null.
        persistenceService ??= ServiceLocator.Instance.TryGetService<IPersistencyService>();
        userService ??= ServiceLocator.Instance.TryGetService<IUserService>();
        analyticsService ??= ServiceLocator.Instance.TryGetService<IAnalyticsService>();
        if (persistenceService is null || userService is null)
        {
            logger.Critical("Service dependency did not work");
            return;
        }
        adapter ??= NewAdapter();
        landscape = Screen.Width > Screen.Height;
        var db = persistenceService;
        bool tosAccepted = db.GetBool(ComplianceServiceConsts.PERSISTENCY__DATA_POLICY_TERMS_OF_SERVICES_STATUS);
        var gdpr = GetGDPRConsentStatus();
        // Read into the field before the end of Start stores the current locale. Reading it later
        // would make a first start look like a repeated one and hide the notice.
        originalLocale = db.GetString(ComplianceServiceConsts.PERSISTENCY__ORIGINAL_LOCALE, null) ?? "";
        currentLocale = Locale();
        Translator.SwitchTranslationViaSystemLanguageString(SystemLanguage());
        // Must be loaded before the legal-version request below, whose reply is checked against
        // this list.
        amendedLegalVersions = ReadVersions(db.GetString(ComplianceServiceConsts.PERSISTENCY__ACCEPTED_LEGAL_VERSIONS, ""));

        var ctx = Zarvo.Framework.Context.Context.GetInstance();
        var rollback = ctx.IsInitialized() ? ctx.GetData(ComplianceServiceConsts.Context.NAME, ComplianceServiceConsts.Context.KEY__ROLLBACK_TIME_SCALE_VALUE) : default;
        if (rollback.TryGetFloat(out var r)) rollbackTimeScale = (float)r;
        else
        {
            logger.Warning("Context has not been initialised with rollback time scale value. It will be set to 1f.");
            rollbackTimeScale = 1f;
        }

        // Three routes: no screen means nothing can be asked, so start-up completes; a reachable
        // backend with the version synced once is asked for the latest version first; otherwise
        // the choice rests on stored answers alone.
        if (!createDialog()) completeProcess();
        else if (IsReachable() && db.GetBool(ComplianceServiceConsts.PERSISTENCY__LEGAL_VERSION_SYNCED_WITH_SERVER_ONCE))
            showDialogueOrCompleteProcessAccordingToLegalVersion(tosAccepted, gdpr);
        else showDialogueOrCompleteProcess(tosAccepted, gdpr, false);

        // Stored after the dialogs are chosen. The next start then finds a locale, so the notice
        // depends on the terms flag and on amendments, no longer on a missing locale.
        var recorded = db.GetString(ComplianceServiceConsts.PERSISTENCY__ORIGINAL_LOCALE, null);
        if (string.IsNullOrEmpty(recorded) || recorded != currentLocale) db.SetString(ComplianceServiceConsts.PERSISTENCY__ORIGINAL_LOCALE, currentLocale);
        db.SetString(ComplianceServiceConsts.PERSISTENCY__LAST_LOCALE, currentLocale);
    }

    internal static List<string> ReadVersions(string? text)
    {
        // Empty, oversized or malformed text, and a list with a null entry, all give a new empty
        // list, never null. Callers can therefore use Contains and Add without a check.
        if (string.IsNullOrEmpty(text) || text.Length > 65536) return new();
        try { return JsonSerializer.Deserialize(text, ComplianceJsonContext.Default.ListString) is { } l && !l.Contains(null!) ? l : new(); }
        catch (JsonException) { return new(); }
    }

    private static bool SkipFlag(string key)
    {
        var ctx = Zarvo.Framework.Context.Context.GetInstance();
        // Before the context is initialised the flag counts as not set, so dialogs are shown
        // rather than skipped.
        return ctx.IsInitialized() && ctx.GetBool(ComplianceServiceConsts.Context.NAME, key);
    }

    /// <summary>
    /// Returns false when the screen cannot be built, which sends Start straight to
    /// completeProcess.
    /// </summary>
    private bool createDialog()
    {
        // Reusing the existing controller also avoids subscribing to its events twice.
        if (dialogController is not null) return true;
        ComplianceDialogController? c;
        // Just these two exception kinds and their subclasses mean "no screen"; others pass
        // through to the caller.
        try { c = BuildScreen(); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            logger.Debug("Cannot instantiate ComplianceCanvas object. " + e.Message);
            c = null;
        }
        if (c is null)
        {
            logger.Debug("No Resources found as ComplianceCanvas");
            return false;
        }
        dialogController = c;
        subscribeToDialogEvents(c);
        return true;
    }

    /// <summary>
    /// The choice of dialogs waits for the backend's reply. Success, failure and a missing sign-in
    /// each go on to showDialogueOrCompleteProcess, because start-up would otherwise stop here.
    /// </summary>
    private void showDialogueOrCompleteProcessAccordingToLegalVersion(bool tosAccepted, ConsentStatus gdpr)
    {
        Send((u, done) => adapter!.GetLastAmendedLegal(Fill(new GetLastAmendedLegalRESTRequest(), u), (reply, _) =>
        {
            bool amended = false;
            if (!string.IsNullOrEmpty(reply.Version) && !amendedLegalVersions.Contains(reply.Version))
            {
                // Added in memory, not stored here, so the same version is not reported as amended
                // again during this run.
                amendedLegalVersions.Add(reply.Version);
                amended = true;
            }
            done();
            showDialogueOrCompleteProcess(tosAccepted, gdpr, amended);
        }, (e, text) =>
        {
            logger.Info("Couldn't fetch last amended legal version from server. Error response: " + (text ?? e?.ToString()));
            done();
            showDialogueOrCompleteProcess(tosAccepted, gdpr, false);
        }), () => showDialogueOrCompleteProcess(tosAccepted, gdpr, false));
    }

    private void showDialogueOrCompleteProcess(bool tosAccepted, ConsentStatus gdpr, bool legalAmended)
    {
        // A true result guarantees that the controller exists and its queue has entries, which is
        // why Dequeue can be called without a null check.
        if (buildDialogQueue(tosAccepted, gdpr, legalAmended)) dialogController!.Dequeue();
        else completeProcess();
    }

    /// <summary>
    /// Fills the queue with the dialogs that are due and returns false when there are none or no
    /// controller exists. It also changes stored flags, so it is not a mere query.
    /// </summary>
    internal bool buildDialogQueue(bool tosAccepted, ConsentStatus gdpr, bool legalAmended)
    {
        var db = persistenceService!;
        bool noticeDue = !tosAccepted || originalLocale.Length == 0;
        // Someone who accepted the terms while no locale was ever stored: the notice is due, with
        // a flag that tells the dialog of the earlier acceptance.
        bool existingPlayer = tosAccepted && originalLocale.Length == 0;
        bool consentDue = false;
        if (Util.IsEEAUser(currentLocale))
        {
            bool firstTime = gdpr == ConsentStatus.NO_RESPONSE;
            bool shownOnce = db.GetBool(ComplianceServiceConsts.PERSISTENCY__CONSENT_SHOWED_ONCE);
            bool changed = isAdNetworksChanged();
            // An unanswered consent is due if it was never shown or the networks changed; an
            // answered one comes back only on a network change. With NO_RESPONSE, shown once and
            // unchanged networks, the result is false.
            consentDue = firstTime ? changed || !shownOnce : changed;
            logger.Debug("GDPRConsent Visibility Status Detection for EEA User: " + B(consentDue) + " (First Time = " + B(firstTime) + ", Showed Once = "
                + B(shownOnce) + "), Is Ad Network List Changed : " + B(changed));
            // Clears the consent alone; a due notice is still queued.
            if (SkipFlag(ComplianceServiceConsts.Context.KEY__SKIP_GDPR_CONSENT_APPROVAL)) consentDue = false;
        }
        if (!legalAmended && !noticeDue && !consentDue) return false;
        if (dialogController is null) return false;
        var queue = dialogController.BuildQueue();
        // The notice is added ahead of the consent, so a player who owes both has it first in the
        // queue.
        if (legalAmended || noticeDue)
        {
            queue.Add(DialogType.Notice, new Dictionary<DialogOptions, object?>
            {
                [DialogOptions.EXISTING_PLAYER_FIRST_TIME_AFTER_SORVIND] = existingPlayer,
                [DialogOptions.IS_LEGAL_AMENDED_SINCE_CLIENT_ACCEPTS] = legalAmended,
            }, null);
            if (existingPlayer) db.SetBool(ComplianceServiceConsts.PERSISTENCY__TERMS_OF_SERVICES_STATUS_SYNCED, false, true);
            // Withdraws the stored acceptance before the player answers. If the game ends with the
            // notice still open, the next start reads false and makes it due again.
            if (legalAmended) db.SetBool(ComplianceServiceConsts.PERSISTENCY__DATA_POLICY_TERMS_OF_SERVICES_STATUS, false, true);
        }
        if (consentDue) queue.Add(DialogType.GDPRConsent, new Dictionary<DialogOptions, object?> { [DialogOptions.SHOW_WITH_ALLOW_DENY] = true }, null);
        return true;
    }

    private static string B(bool b) => b ? "True" : "False";

    internal bool isAdNetworksChanged()
    {
        var db = persistenceService!;
        var lastVersion = db.GetString(ComplianceServiceConsts.PERSISTENCY__CONSENT_LAST_CHECKED_APP_VERSION_NETWORK_LIST, null);
        // Once a list has been checked for this app version the answer is no, without reading
        // either list. The built-in list can change only with a new build, so one check per
        // version is enough.
        if (!string.IsNullOrEmpty(lastVersion) && lastVersion == AppVersion()) return false;
        if (NetworkListText() is not { } current)
        {
            logger.Debug("[GDPR] Generated network list is null");
            return false;
        }
        var stored = db.GetString(ComplianceServiceConsts.PERSISTENCY__CONSENT_LAST_READ_AD_NETWORK_LIST, "");
        // Nothing was recorded for this player yet, so any built-in list counts as a change.
        if (string.IsNullOrEmpty(stored))
        {
            logger.Debug("[GDPR] Last read network list is empty");
            return true;
        }
        // Equal lists record the app version, which lets the next call stop at the version check.
        // A differing or unreadable list records nothing, so the change keeps being reported until
        // setLastReadAdNetworks runs.
        if (AdNetworkList.Parse(current) is { } now && now.SameNetworks(AdNetworkList.Parse(stored)))
        {
            db.SetString(ComplianceServiceConsts.PERSISTENCY__CONSENT_LAST_CHECKED_APP_VERSION_NETWORK_LIST, AppVersion());
            return false;
        }
        return true;
    }

    /// <summary>The built-in ad-network list's text (tests replace it).</summary>
    public Func<string?> NetworkListText { get; set; } = static () => AdNetworkList.BuiltInText();

    /// <summary>
    /// Stores the raw list and the app version together: the first is the basis for later
    /// comparisons, the second makes isAdNetworksChanged return false until the version changes.
    /// </summary>
    private void setLastReadAdNetworks()
    {
        if (NetworkListText() is not { } text)
        {
            logger.Debug("[GDPR] Network list is null");
            return;
        }
        persistenceService!.SetString(ComplianceServiceConsts.PERSISTENCY__CONSENT_LAST_READ_AD_NETWORK_LIST, text);
        persistenceService.SetString(ComplianceServiceConsts.PERSISTENCY__CONSENT_LAST_CHECKED_APP_VERSION_NETWORK_LIST, AppVersion());
        logger.Debug("[GDPR] Last read ad network list saved");
    }

    private void completeProcess()
    {
        // Detached first, so that a later queue, such as one opened by a locale change, does not
        // run the end of start-up again through this event.
        if (dialogController is not null) dialogController.OnQueueCompleted -= completeProcess;
        var db = persistenceService!;
        // When the backend is out of reach nothing is sent and the sync flags stay as they are, so
        // a later start can try again.
        if (IsReachable())
        {
            if (db.GetBool(ComplianceServiceConsts.PERSISTENCY__TERMS_OF_SERVICES_STATUS_SYNCED))
            {
                syncGDPRStatusIfNecessary();
                if (!db.GetBool(ComplianceServiceConsts.PERSISTENCY__LEGAL_VERSION_SYNCED_WITH_SERVER_ONCE)) syncLegalVersionOnce();
            }
            else
            {
                // The consent and legal-version syncs wait for the accepted terms to be confirmed.
                // On failure the flag stays false and neither runs.
                Send((u, done) => adapter!.AcceptToS(Fill(new AcceptToSRESTRequest(), u), (_, _) =>
                {
                    done();
                    db.SetBool(ComplianceServiceConsts.PERSISTENCY__TERMS_OF_SERVICES_STATUS_SYNCED, true, true);
                    syncGDPRStatusIfNecessary();
                    if (!db.GetBool(ComplianceServiceConsts.PERSISTENCY__LEGAL_VERSION_SYNCED_WITH_SERVER_ONCE)) syncLegalVersionOnce();
                }, (_, _) => { done(); logger.Warning("AcceptToSRESTRequest sync wasn't successful."); }),
                    () => logger.Warning("AcceptToSRESTRequest sync wasn't successful."));
            }
        }
        // The locale is watched as long as the consent was never shown or has no answer, since a
        // move to a listed country could still make it due.
        if (!db.GetBool(ComplianceServiceConsts.PERSISTENCY__CONSENT_SHOWED_ONCE) || GetGDPRConsentStatus() == ConsentStatus.NO_RESPONSE)
            subscribeApplicationPauseNotifier();
        // Waits one frame but not for the backend replies, so a slow server does not hold up the
        // boot. The status is read when the event goes out.
        NextFrame(() =>
        {
            var payload = new Dictionary<string, object?>
            {
                [ComplianceServiceConsts.VxEvent.COMPLIANCE_BOOT_CHECKS_COMPLETE__PAYLOAD__CONCENT_STATUS] = (int)GetGDPRConsentStatus(),
                [ComplianceServiceConsts.VxEvent.SDK_VERSION_KEY] = ComplianceServiceConsts.SDK_VERSION,
            };
            EventDispatcher.DispatchEvent(ComplianceServiceConsts.VxEvent.COMPLIANCE_BOOT_CHECKS_COMPLETE, payload);
        });
    }

    private void syncLegalVersionOnce()
    {
        Send((u, done) => adapter!.GetLastAmendedLegal(Fill(new GetLastAmendedLegalRESTRequest(), u), (reply, _) =>
        {
            done();
            // Set on any successful reply, even one without a version. From then on Start asks for
            // the version before choosing dialogs.
            persistenceService!.SetBool(ComplianceServiceConsts.PERSISTENCY__LEGAL_VERSION_SYNCED_WITH_SERVER_ONCE, true, true);
            if (!string.IsNullOrEmpty(reply.Version) && !amendedLegalVersions.Contains(reply.Version)) handleLegalVersionSyncAction(reply.Version);
        }, (_, _) => { done(); logger.Warning("GetLastAmendedLegal sync wasn't successful."); }), null);
    }

    /// <summary>
    /// Works out whether the player accepted the terms after this version appeared. If so the
    /// version is stored as accepted; if not it stays unknown, and the next start that fetches it
    /// shows the notice.
    /// </summary>
    private void handleLegalVersionSyncAction(string? version)
    {
        if (string.IsNullOrEmpty(version))
        {
            logger.Warning("handleLegalVersionSyncAction returning since version is null or empty");
            return;
        }
        Send((u, done) => adapter!.GetUserData(Fill(new GetUserDataRESTRequest(), u), (reply, _) =>
        {
            done();
            // A missing or unreadable time ends the check without recording the version. A time
            // without a zone is read as UTC, so the result does not depend on the device's time
            // zone.
            if (reply.Text("policyAcceptedTime") is not { } accepted
                || !DateTime.TryParse(accepted, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var when)) return;
            long acceptedAt = (long)Math.Floor((when - DateTime.UnixEpoch).TotalSeconds);
            // The version must be plain digits, since it is compared as Unix seconds. An
            // acceptance at 1970-01-02 00:00 UTC is 86400: version 86399 is recorded, while 86400
            // is not, because equal counts as not older.
            if (!long.TryParse(version, NumberStyles.None, CultureInfo.InvariantCulture, out var v) || v >= acceptedAt) return;
            amendedLegalVersions.Add(version);
            persistenceService!.SetString(ComplianceServiceConsts.PERSISTENCY__ACCEPTED_LEGAL_VERSIONS, JsonSerializer.Serialize(amendedLegalVersions, ComplianceJsonContext.Default.ListString), true);
            logger.Debug("Accept Time for TOS is later than version, it will be updated. Accept Time:" + accepted);
        }, (_, _) => { done(); logger.Warning("GetUserData couldn't fetch.'"); }), null);
    }

    // ---- watching the locale ---------------------------------------------------------------------------------------

    private void subscribeApplicationPauseNotifier()
    {
        if (watchingLocale) return;
        watchingLocale = true;
        // The handler stays attached until StopWatchingLocale removes it.
        Application.PauseChanged += OnApplicationPauseStatus;
    }

    /// <summary>Stops watching the locale (the service's screen goes away).</summary>
    public void StopWatchingLocale()
    {
        if (!watchingLocale) return;
        watchingLocale = false;
        Application.PauseChanged -= OnApplicationPauseStatus;
    }

    /// <summary>On resume a changed device locale may make the consent due (a player who moved into the EEA).</summary>
    public void OnApplicationPauseStatus(bool paused)
    {
        // Acts on resume, not on pause, and does nothing before the persistence service exists.
        if (paused || persistenceService is null) return;
        var now = Locale();
        if (now == currentLocale) return;
        // The old locale must be saved before the new one replaces it. Going from en_US to de_AT
        // leaves en_US as the original and de_AT as the current locale, and both are stored.
        originalLocale = currentLocale;
        currentLocale = now;
        persistenceService.SetString(ComplianceServiceConsts.PERSISTENCY__LAST_LOCALE, currentLocale);
        persistenceService.SetString(ComplianceServiceConsts.PERSISTENCY__ORIGINAL_LOCALE, originalLocale);
        // Passing true for the terms, with an original locale now present, keeps the notice out,
        // so this path can open just the consent.
        if (buildDialogQueue(true, GetGDPRConsentStatus(), false)) dialogController!.Dequeue();
    }

    // ---- deferred work ----------------------------------------------------------------------------------------------

    private static void NextFrame(Action action) => delayedActionWithRegularWait(0f, action);

    private static void delayedActionWithRegularWait(float delay, Action action) => SceneAttachment.AttachTasklet(Wait(delay, action));

    private static IEnumerator Wait(float delay, Action action)
    {
        // A delay of zero or less still waits one frame, so the action never runs inside the call
        // that scheduled it.
        if (delay <= 0f) yield return null;
        else yield return new WaitForSeconds(delay);
        action();
    }

    // ---- backend calls ---------------------------------------------------------------------------------------------

    /// <summary>
    /// Signs in when needed, then makes one backend call; <paramref name="offline"/> runs instead when no player
    /// could be signed in. The call's handlers run <c>done</c> first.
    /// </summary>
    private void Send(Action<string, Action> call, Action? offline)
    {
        SendAsync(call, offline).DoNotAwait();
    }

    private async Task SendAsync(Action<string, Action> call, Action? offline)
    {
        (string UserId, string Token)? who;
        // A sign-in that throws is treated like being offline: it is logged and the offline action
        // runs, so callers have a single path for "no player".
        try { who = await (SignIn ?? DefaultSignIn)().OnMainThread(); }
        catch (Exception e) when (e is not OutOfMemoryException) { logger.Warning("The compliance sign-in failed: " + e.Message); who = null; }
        if (who is not { } w) { offline?.Invoke(); return; }
        // Must be set before the call, because the adapter reads the token through its delegate.
        signedInToken = w.Token;
        // Never inside the answer that asked: the controller hides the answered dialog after its event, so the
        // reply's dialog must come later.
        NextFrame(() => call(w.UserId, static () => { }));
    }

    private VxNakamaSessionApi? ownSession;

    /// <summary>The boot's game-server session when it is signed in, else a session of the service's own for its player.</summary>
    private async Task<(string UserId, string Token)?> DefaultSignIn()
    {
        long now = Clock.UtcNow.ToUnixTimeSeconds();
        // The running session is used when it has a token and has not expired; otherwise the steps
        // below try the service's own session.
        if (GameServerSession.Current is { } live && live.AuthToken.Length > 0 && !live.IsExpired(now)) return (live.UserId, live.AuthToken);
        if (!GameServerClient.IsOnline || userService is null) return null;
        // A session opened by an earlier call is reused until it expires, which saves a new
        // connection for each request.
        if (ownSession?.session is { } held && !held.IsExpired(now)) return (held.UserId, held.AuthToken);
        // The local copy keeps the delegate bound to the service checked above, even if Users is
        // changed during the connection.
        var users = userService;
        ownSession = new VxNakamaSessionApi(VxServices.Environment, userService: () => users) { PublishesCurrent = false };
        var signed = await GameServerClient.ConnectAsync(ownSession, users.GetUserID()).OnMainThread();
        return signed is null ? null : (signed.UserId, signed.AuthToken);
    }

    /// <summary>
    /// Sets the fields every request carries and returns the same object in its own type, so it can
    /// be passed straight to the adapter.
    /// </summary>
    private T Fill<T>(T request, string userId) where T : ComplianceRESTRequest
    {
        request.AppID = AppSettings.bundleIdentifier;
        request.AppVersion = AppVersion();
        request.Platform = "Desktop";
        request.UserID = userId;
        request.SDKVersion = ComplianceServiceConsts.SDK_VERSION;
        request.Header = "";
        request.Language = SystemLanguage();
        return request;
    }
}
}
