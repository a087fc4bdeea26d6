/*
 * Turns what the user does in the compliance dialogs into stored answers, backend requests and
 * analytics events. subscribeToDialogEvents connects a dialog controller to the handlers, which do
 * their work through persistenceService, adapter and dialogController, so those must be set before
 * the dialogs raise events. A consent answer is stored together with a cleared "synced" flag; the
 * sync methods send the stored status and set the flag once the backend has accepted it. The
 * personal-data handlers check the connection, show the loading state, send a request through Send
 * and let the reply choose the next dialog.
 */
using System.Text.Json;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services.Compliance.UI;
using Zarvo.Framework.Services.InstrumentsSDK;
using Zarvo.Korvane;
using static Zarvo.Framework.Services.Compliance.UI.ComplianceDialogController;
using K = Zarvo.Framework.Services.Compliance.ComplianceServiceConsts;

namespace Zarvo.Framework.Services.Compliance;

/// <summary>The service's answers to the dialogs: consents, the privacy settings and the personal-data requests.</summary>
public sealed partial class ComplianceService
{
    /// <summary>
    /// Call this once for each controller: the handlers are added with +=, so a second call on the
    /// same controller would run each of them twice and double the requests and analytics events.
    /// </summary>
    private void subscribeToDialogEvents(ComplianceDialogController c)
    {
        c.OnQueueCompleted += completeProcess;
        c.OnTermOfServiceResult += OnTermOfServiceResult;
        c.OnConsentResult += OnConsentResult;
        c.OnShowMyData += OnShowMyData;
        c.OnConfirmation += OnConfirmation;
        c.OnRequestCode += OnRequestCode;
        c.OnRequestNewCode += OnRequestNewCode;
        c.OnShowMyDataRequest += OnShowMyDataRequest;
        c.OnDeleteDataRequest += OnDeleteDataRequest;
        c.OnDeleteDataConfirmedRequest += OnDeleteDataConfirmedRequest;
        c.OnCCPAResultWithImmediateSync += OnCCPAResultWithImmediateSync;
        c.OnConsentResultWithImmediateSync += OnConsentResultWithImmediateSync;
        c.OnShow += OnDialogShow;
        c.OnHide += OnDialogHide;
        c.OnPrivacyPolicyOpenRequest += OnPrivacyPolicyOpenRequest;
        c.OnTermsOfServiceOpenRequest += OnTermsOfServiceOpenRequest;
        c.OnDeletedDataResult += OnDeletedDataRequest;
        c.OnZarvoPrivacyPolicyOpenRequest += OnZarvoPrivacyPolicyOpenRequest;
        c.OnLegalAdsOpenRequest += OnLegalAdsOpenRequest;
    }

    private static Dictionary<DialogOptions, object?> Options(DialogOptions key, object? value) => new() { [key] = value };

    /// <summary>Offline: the connection error shows (a pending start-up dialog goes back to the queue's front). True when offline.</summary>
    public bool ConnectionErrorOccured()
    {
        if (IsReachable()) return false;
        // The controller is read again inside the deferred action because it may have gone by
        // then. PromoteCurrentIntoQueue must come before ShowDialog, while CurrentDialogType still
        // refers to the dialog that the error replaces.
        NextFrame(() =>
        {
            if (dialogController is not { } c) return;
            if (c.CurrentDialogType is DialogType.Notice or DialogType.CCPAConsent or DialogType.GDPRConsent) c.PromoteCurrentIntoQueue();
            c.ShowDialog(DialogType.Error, Options(DialogOptions.CONNECTION_ERROR, true), null);
        });
        return true;
    }

    private void OnTermOfServiceResult(bool accepted)
    {
        _ = accepted;
        persistenceService!.SetBool(K.PERSISTENCY__DATA_POLICY_TERMS_OF_SERVICES_STATUS, true, true);
        string? version = null;
        // The whole list is stored as JSON, but only its last entry goes into the event. With the
        // entries "a" and "b", both are stored and "b" is reported; with an empty list nothing is
        // stored and the event carries no version.
        if (amendedLegalVersions.Count > 0)
        {
            persistenceService.SetString(K.PERSISTENCY__ACCEPTED_LEGAL_VERSIONS, JsonSerializer.Serialize(amendedLegalVersions, ComplianceJsonContext.Default.ListString), true);
            version = amendedLegalVersions[^1];
        }
        sendGDPRClientAnalyticsEvent("tos_notice", "accept", version);
    }

    /// <summary>
    /// Records the first answer without sending it: clearing the synced flag leaves the request to
    /// a later syncGDPRStatusIfNecessary. CONSENT_SHOWED_ONCE is what later lets the privacy
    /// settings offer the GDPR choice even while the status is NO_RESPONSE.
    /// </summary>
    private void OnConsentResult(bool allowed)
    {
        var status = allowed ? ConsentStatus.ACCEPT : ConsentStatus.DENY;
        var db = persistenceService!;
        db.SetInt(K.PERSISTENCY__DATA_POLICY_CONSENT_STATUS, (int)status, true);
        db.SetBool(K.PERSISTENCY__CONSENT_STATUS_SYNCED, false, true);
        db.SetBool(K.PERSISTENCY__CONSENT_SHOWED_ONCE, true);
        setLastReadAdNetworks();
        DispatchConsent(K.VxEvent.GDPR_CONSENT_CHANGED, K.VxEvent.GDPR_CONSENT_CHANGED__PAYLOAD__CONCENT_STATUS, status);
        sendGDPRClientAnalyticsEvent("consent_notice", allowed ? "accept" : "deny", null);
        db.PersistData();
    }

    /// <summary>
    /// The status travels as an int, so listeners must cast it back to ConsentStatus. The key is a
    /// parameter because the GDPR and CCPA events name their status field with different constants.
    /// </summary>
    private static void DispatchConsent(string name, string key, ConsentStatus status) =>
        EventDispatcher.DispatchEvent(name, new Dictionary<string, object?> { [key] = (int)status, [K.VxEvent.SDK_VERSION_KEY] = K.SDK_VERSION });

    /// <summary>
    /// Handles an answer changed in the settings. The flag is cleared and the new status stored
    /// before the sync call, which reads both back from storage; in another order it would return
    /// early or send the old status. The closing "ok" event is sent whether or not anything
    /// changed.
    /// </summary>
    private void OnConsentResultWithImmediateSync(bool changed, ConsentStatus status)
    {
        if (changed)
        {
            persistenceService!.SetBool(K.PERSISTENCY__CONSENT_STATUS_SYNCED, false, true);
            persistenceService.SetInt(K.PERSISTENCY__DATA_POLICY_CONSENT_STATUS, (int)status, true);
            DispatchConsent(K.VxEvent.GDPR_CONSENT_CHANGED, K.VxEvent.GDPR_CONSENT_CHANGED__PAYLOAD__CONCENT_STATUS, status);
            syncGDPRStatusIfNecessary();
            sendGDPRClientAnalyticsEvent("change_consent_status", status == ConsentStatus.ACCEPT ? "consent_on" : "consent_off", null);
        }
        sendGDPRClientAnalyticsEvent("change_consent_status", "ok", null);
    }

    private void OnCCPAResultWithImmediateSync(bool changed, ConsentStatus status)
    {
        if (changed)
        {
            // Two flags are cleared because the same answer is sent by two separate requests, and
            // each can succeed or fail without the other.
            persistenceService!.SetBool(K.PERSISTENCY__CCPA_STATUS_SYNCED, false, true);
            persistenceService.SetBool(K.PERSISTENCY__CCPA_STATUS_ADJUST_SYNCED, false, true);
            persistenceService.SetInt(K.PERSISTENCY__CCPA_STATUS, (int)status, true);
            DispatchConsent(K.VxEvent.CCPA_CONSENT_CHANGED, K.VxEvent.CCPA_CHANGED__PAYLOAD__CONCENT_STATUS, status);
            syncCCPAStatusIfNecessary();
            syncCCPAStatusWithAdjustIfNecessary();
            sendGDPRClientAnalyticsEvent("change_ccpa_consent_status", status == ConsentStatus.ACCEPT ? "consent_on" : "consent_off", null);
        }
        sendGDPRClientAnalyticsEvent("ccpa_consent_notice", "close", null);
    }

    /// <summary>
    /// Sends the stored GDPR status unless it is already marked as synced. NO_RESPONSE matches
    /// neither branch, so nothing is sent and the flag stays false. A failed request only logs a
    /// warning and also leaves the flag false, so the next call tries again.
    /// </summary>
    private void syncGDPRStatusIfNecessary()
    {
        var db = persistenceService!;
        if (db.GetBool(K.PERSISTENCY__CONSENT_STATUS_SYNCED)) return;
        var status = GetGDPRConsentStatus();
        logger.Debug("[GDPR] Syncing GDPRConsent Status : " + status);
        var locale = db.GetString(K.PERSISTENCY__LAST_LOCALE, "") ?? "";
        void Ok(string which) { logger.Debug("[GDPR] " + which + " GDPRConsent Sync Succeed"); db.SetBool(K.PERSISTENCY__CONSENT_STATUS_SYNCED, true, true); }
        // Both callbacks call done() before anything else, as the other request callbacks here do;
        // keep that on each path when adding a request. The last argument of Send is a separate
        // failure handler, so a failure there needs its own log line.
        if (status == ConsentStatus.DENY)
            Send((u, done) => adapter!.DenyConsent(WithLocale(Fill(new DenyConsentRESTRequest(), u), locale), (_, _) => { done(); Ok("Deny"); },
                (_, _) => { done(); logger.Warning("DenyConsent sync failed."); }), () => logger.Warning("DenyConsent sync failed."));
        else if (status == ConsentStatus.ACCEPT)
            Send((u, done) => adapter!.AcceptConsent(WithLocale(Fill(new AcceptConsentRESTRequest(), u), locale), (_, _) => { done(); Ok("Accept"); },
                (_, _) => { done(); logger.Warning("AcceptConsent sync failed."); }), () => logger.Warning("AcceptConsent sync failed."));
    }

    /// <summary>
    /// Returns the concrete request type so that the call can be nested in the adapter call. It
    /// also serves the deny request, which therefore has to derive from AcceptConsentRESTRequest.
    /// </summary>
    private static T WithLocale<T>(T request, string locale) where T : AcceptConsentRESTRequest { request.Locale = locale; return request; }

    /// <summary>
    /// Works like the GDPR sync but on the CCPA status and flag, and its requests carry no locale.
    /// Only the success callback sets the flag, so a failed attempt is repeated on the next call.
    /// </summary>
    private void syncCCPAStatusIfNecessary()
    {
        var db = persistenceService!;
        if (db.GetBool(K.PERSISTENCY__CCPA_STATUS_SYNCED)) return;
        var status = GetCCPAConsentStatus();
        logger.Info("Syncing CCPA Status : " + status);
        void Ok(string which) { logger.Debug("[GDPR] " + which + " CCPA Sync Succeed"); db.SetBool(K.PERSISTENCY__CCPA_STATUS_SYNCED, true, true); }
        if (status == ConsentStatus.DENY)
            Send((u, done) => adapter!.DenyCCPA(Fill(new CCPAStatusRESTRequest(), u), (_, _) => { done(); Ok("Deny"); },
                (_, _) => { done(); logger.Warning("Deny CCPA sync failed."); }), () => logger.Warning("Deny CCPA sync failed."));
        else if (status == ConsentStatus.ACCEPT)
            Send((u, done) => adapter!.AcceptCCPA(Fill(new CCPAStatusRESTRequest(), u), (_, _) => { done(); Ok("Accept"); },
                (_, _) => { done(); logger.Warning("Accept CCPA sync failed."); }), () => logger.Warning("Accept CCPA sync failed."));
    }

    private void syncCCPAStatusWithAdjustIfNecessary()
    {
        var db = persistenceService!;
        if (db.GetBool(K.PERSISTENCY__CCPA_STATUS_ADJUST_SYNCED)) return;
        var status = GetCCPAConsentStatus();
        logger.Info("Syncing Deny CCPA Adjust: " + status);
        // Only a denial is sent here. For ACCEPT or NO_RESPONSE the method returns with the flag
        // still false, so later calls come back to this check and again send nothing.
        if (status != ConsentStatus.DENY) return;
        Send((u, done) =>
        {
            var request = Fill(new CCPAStatusAdjustRESTRequest(), u);
            request.IDFA = userService?.GetIDFA();
            adapter!.DenyCCPAAdjust(request, (_, _) =>
            {
                done();
                logger.Debug("[GDPR] Deny CCPA Adjust Sync Succeed");
                db.SetBool(K.PERSISTENCY__CCPA_STATUS_ADJUST_SYNCED, true, true);
            }, (_, _) => { done(); logger.Warning("Deny CCPA Adjust sync failed."); });
        }, () => logger.Warning("Deny CCPA Adjust sync failed."));
    }

    // ---- privacy settings ------------------------------------------------------------------------------------------

    public void ShowPrivacyPolicySettings()
    {
        // createDialog may leave the field null, so the result is checked again below before it is
        // used.
        if (dialogController is null) createDialog();
        var c = dialogController;
        // The error is shown directly rather than through ConnectionErrorOccured, so it appears
        // without waiting a frame and no pending dialog is put back into the queue.
        if (!IsReachable())
        {
            if (c is null) logger.Critical("Internet is not reachable and DialogController is not instantiating.");
            else c.ShowDialog(DialogType.Error, Options(DialogOptions.CONNECTION_ERROR, true), null);
            return;
        }
        if (c is null) return;
        // From here on each way out has to call HideLoading, as the missing service, the failed
        // lookup and the successful lookup all do.
        c.ShowLoading();
        var instruments = Instruments ?? ServiceLocator.Instance.TryGetService<IInstrumentsSDKService>();
        if (instruments is null)
        {
            logger.Debug("Couldn't get ip and location.");
            c.ShowDialog(DialogType.Error, null, null);
            c.HideLoading();
            return;
        }
        instruments.GetPublicIPAndLocation((_, country, location) =>
        {
            var db = persistenceService!;
            var gdpr = GetGDPRConsentStatus();
            var ccpa = GetCCPAConsentStatus();
            // && binds before ||, so the GDPR choice is hidden either when the user has no answer
            // and was never asked, or when the skip flag is set. A stored DENY without the skip
            // flag gives false, and the choice is shown.
            bool skipGdpr = gdpr == ConsentStatus.NO_RESPONSE && !db.GetBool(K.PERSISTENCY__CONSENT_SHOWED_ONCE)
                || SkipFlag(K.Context.KEY__SKIP_GDPR_CONSENT_APPROVAL);
            // For the country and location named by the two constants the CCPA choice is shown
            // regardless of status or skip flag. Elsewhere it is shown only if an answer exists
            // and the flag is off: a user who once accepted and then moved away still sees it,
            // while one who never answered does not.
            bool skipCcpa = !(country == K.CCPA.COUNTRY_US && location == K.CCPA.LOCATION_CA)
                && (ccpa == ConsentStatus.NO_RESPONSE || SkipFlag(K.Context.KEY__SKIP_CCPA_CONSENT_APPROVAL));
            c.ShowDialog(DialogType.PrivacySettings, new Dictionary<DialogOptions, object?>
            {
                [DialogOptions.SKIP_CCPA_CONSENT] = skipCcpa,
                [DialogOptions.CCPA_CONSENT_STATUS] = ccpa,
                [DialogOptions.SKIP_GDPR_CONSENT] = skipGdpr,
                [DialogOptions.GDPR_CONSENT_STATUS] = gdpr,
            }, null);
            c.HideLoading();
        }, () =>
        {
            logger.Debug("Couldn't get ip and location.");
            c.ShowDialog(DialogType.Error, null, null);
            c.HideLoading();
        });
    }

    /// <summary>
    /// The check does more than test: when offline it also schedules the connection error dialog,
    /// so callers need no message of their own.
    /// </summary>
    private void Open(string url)
    {
        if (ConnectionErrorOccured()) return;
        OpenUrl(url);
    }

    private void OnPrivacyPolicyOpenRequest(DialogType _) => Open(K.Urls.PRIVACY_POLICY);
    private void OnZarvoPrivacyPolicyOpenRequest(DialogType _) => Open(K.Urls.ZARVO_PRIVACY_POLICY);
    private void OnLegalAdsOpenRequest(DialogType _) => Open(K.Urls.LEGAL_ADS);

    private void OnTermsOfServiceOpenRequest(DialogType _)
    {
        if (ConnectionErrorOccured()) return;
        // This handler does not use Open because the event belongs between the check and the
        // opening: a click made offline is not counted.
        sendGDPRClientAnalyticsEvent("tos_notice", "terms_of_services", null);
        OpenUrl(K.Urls.TERMS_OF_SERVICE);
    }

    // ---- show my data ----------------------------------------------------------------------------------------------

    /// <summary>A typed text as the backend may see it: trimmed, capped, without control characters; null when nothing is left.</summary>
    internal static string? Typed(string? text, int max)
    {
        if (text is null) return null;
        var t = text.Trim();
        // Length is measured after trimming, and a text that is too long is refused, not cut. With
        // max 5, "  abcde " gives "abcde" and "abcdef" gives null.
        if (t.Length == 0 || t.Length > max) return null;
        // Trimming has already removed line breaks and tabs at the ends, so only one inside the
        // text causes a refusal: "ab" plus a newline passes as "ab", but "a", tab, "b" gives null.
        foreach (var ch in t) if (char.IsControl(ch)) return null;
        return t;
    }

    private void OnShowMyDataRequest()
    {
        if (ConnectionErrorOccured()) return;
        NextFrame(() => dialogController?.ShowDialog(DialogType.ShowMyData, null, null));
    }

    private void OnShowMyData(string email)
    {
        if (ConnectionErrorOccured()) return;
        var c = dialogController!;
        c.ShowLoading();
        // An unusable address ends in the general error dialog without a request. From here on the
        // trimmed address is used, both in the request and in the confirmation dialog.
        if (Typed(email, MaxEmailLength) is not { } address) { Failed(c); return; }
        Send((u, done) =>
        {
            var request = Fill(new ShowPersonalDataRequestRESTRequest(), u);
            request.Email = address;
            adapter!.ShowPersonalDataRequest(request, (_, _) =>
            {
                done();
                c.ShowDialog(DialogType.Confirmation, Options(DialogOptions.CONFIRMATION_EMAIL, address), null);
                c.HideLoading();
            }, (_, _) => { done(); Failed(c); });
            // Sent inside the Send action, after the adapter call, so a refused address or a Send
            // that fails beforehand is not counted as a submitted email.
            sendGDPRClientAnalyticsEvent("show_my_data", "submit_email", null);
        }, () => Failed(c));
    }

    /// <summary>
    /// Common failure exit for handlers that have already called ShowLoading; it replaces the
    /// loading state with the general error dialog.
    /// </summary>
    private static void Failed(ComplianceDialogController c)
    {
        c.ShowDialog(DialogType.Error, null, null);
        c.HideLoading();
    }

    private void OnRequestCode(string? email)
    {
        sendGDPRClientAnalyticsEvent("show_my_data", "enter_code", null);
        handleRequestCodeAction(email);
    }

    /// <summary>
    /// With a known email the code dialog opens on the next frame and the backend is not asked.
    /// With null, GetUserData decides: a verified address leads to Success, an unverified one to
    /// Confirmation, and no address to ShowMyData with the enter-email error.
    /// </summary>
    private void handleRequestCodeAction(string? email)
    {
        var c = dialogController!;
        if (email is not null)
        {
            NextFrame(() => c.ShowDialog(DialogType.Confirmation, Options(DialogOptions.CONFIRMATION_EMAIL, email), null));
            return;
        }
        c.ShowLoading();
        Send((u, done) => adapter!.GetUserData(Fill(new GetUserDataRESTRequest(), u), (reply, _) =>
        {
            done();
            if (reply.Text("email") is { } stored)
            {
                if (reply.Flag("emailIsVerified")) c.ShowDialog(DialogType.Success, null, null);
                else c.ShowDialog(DialogType.Confirmation, Options(DialogOptions.CONFIRMATION_EMAIL, stored), null);
            }
            else c.ShowDialog(DialogType.ShowMyData, Options(DialogOptions.SHOW_ENTER_EMAIL_ERROR, true), null);
            c.HideLoading();
        }, (_, _) => { done(); Failed(c); }), () => Failed(c));
    }

    /// <summary>
    /// The address passed in is not reused: the user returns to the ShowMyData dialog, and
    /// submitting an address there starts a new request.
    /// </summary>
    private void OnRequestNewCode(string email)
    {
        _ = email;
        sendGDPRClientAnalyticsEvent("show_my_data", "request_new_code", null);
        NextFrame(() => dialogController?.ShowDialog(DialogType.ShowMyData, null, null));
    }

    private void OnConfirmation(string email, string code)
    {
        if (ConnectionErrorOccured()) return;
        var c = dialogController!;
        c.ShowLoading();
        // Both texts must pass before anything is sent; a bad email or a bad code gives the same
        // error dialog.
        if (Typed(email, MaxEmailLength) is not { } address || Typed(code, MaxCodeLength) is not { } typed) { Failed(c); return; }
        Send((u, done) =>
        {
            var request = Fill(new VerifyEmailForShowPersonalDataRESTRequest(), u);
            request.Email = address;
            request.EmailVerificationCode = typed;
            adapter!.VerifyEmailForShowPersonalData(request, (reply, _) =>
            {
                done();
                // The stand-in answers a wrong code with an error status in a signed record.
                if (reply.Status is { } s && s != VxRESTConsts.PAYLOAD_KEY__RESPONSE_STATUS__SUCCESS) { Failed(c); return; }
                // Reached when the reply has the success status or no status at all, so a missing
                // status counts as success.
                c.ShowDialog(DialogType.Success, null, null);
                c.HideLoading();
            }, (_, _) => { done(); Failed(c); });
            sendGDPRClientAnalyticsEvent("show_my_data", "submit_code", null);
        }, () => Failed(c));
    }

    // ---- delete my data --------------------------------------------------------------------------------------------

    private void OnDeleteDataRequest(bool confirmed)
    {
        // The order matters: a refusal returns before the connection is checked, so declining
        // while offline does not bring up the connection error.
        if (!confirmed || ConnectionErrorOccured()) return;
        sendGDPRClientAnalyticsEvent("delete_my_data", "confirm_first", null);
        NextFrame(() => dialogController?.ShowDialog(DialogType.DeleteMyDataConfirmation, null, null));
    }

    private void OnDeleteDataConfirmedRequest(bool confirmed)
    {
        if (!confirmed || ConnectionErrorOccured()) return;
        var c = dialogController!;
        c.ShowLoading();
        var db = persistenceService!;
        Send((u, done) =>
        {
            // The request is filled with the terms and consent answers as stored now, because the
            // success callback resets them.
            var request = Fill(new DeletePersonalDataRequestRESTRequest(), u);
            request.Locale = db.GetString(K.PERSISTENCY__LAST_LOCALE, "") ?? "";
            request.ToSStatus = db.GetBool(K.PERSISTENCY__DATA_POLICY_TERMS_OF_SERVICES_STATUS);
            request.GDPRStatus = DeletePersonalDataRequestRESTRequest.GdprAnswer(GetGDPRConsentStatus());
            adapter!.DeletePersonalDataRequest(request, (_, _) =>
            {
                done();
                // Local answers are reset only after the backend has accepted the deletion; on
                // failure they stay as they were and the user can try again.
                db.SetBool(K.PERSISTENCY__DATA_POLICY_TERMS_OF_SERVICES_STATUS, false, true);
                db.SetInt(K.PERSISTENCY__DATA_POLICY_CONSENT_STATUS, (int)ConsentStatus.NO_RESPONSE, true);
                sendGDPRClientAnalyticsEvent("delete_my_data", "confirm_second", null);
                onDeleteDataFromDevice?.Invoke();
                // The quit is scheduled independently of the dialog shown next. The user can end
                // the game sooner through OnDeletedDataRequest, which quits at once when online.
                delayedActionWithRegularWait(K.WAIT_TIME_BEFORE_CLOSE, Quit);
                NextFrame(() => c.ShowDialog(DialogType.DeletedData, null, null));
            }, (_, _) => { done(); Failed(c); });
        }, () => Failed(c));
    }

    private void OnDeletedDataRequest()
    {
        if (ConnectionErrorOccured()) return;
        sendGDPRClientAnalyticsEvent("delete_my_data", "ok", null);
        Quit();
    }

    // ---- analytics ---------------------------------------------------------------------------------------------------

    private void OnDialogShow(DialogType type)
    {
        // The names match the types used by the answer events, so that "visible" and, for example,
        // "accept" for "tos_notice" can be read together. Types without a name here, such as Error
        // or Success, send nothing when shown.
        var name = type switch
        {
            DialogType.Notice => "tos_notice",
            DialogType.CCPAConsent => "ccpa_consent_notice",
            DialogType.CCPAConsentConfirmation => "ccpa_consent_confirmation",
            DialogType.GDPRConsent => "consent_notice",
            DialogType.PrivacySettings => "privacy_settings",
            DialogType.ShowMyData => "show_my_data",
            DialogType.DeleteMyData => "delete_my_data",
            _ => null,
        };
        if (name is not null) sendGDPRClientAnalyticsEvent(name, "visible", null);
    }

    private void OnDialogHide(DialogType type, bool closeAction)
    {
        // Hiding a dialog for another reason, with closeAction false, is not reported as a close.
        if (!closeAction) return;
        if (type == DialogType.PrivacySettings) sendGDPRClientAnalyticsEvent("privacy_settings", "close", null);
        else if (type == DialogType.Error) sendGDPRClientAnalyticsEvent("error", "close", null);
    }

    /// <summary>
    /// Without an analytics service the event is logged and dropped, so callers need no check and
    /// carry on with their work.
    /// </summary>
    private void sendGDPRClientAnalyticsEvent(string type, string step, string? legalVersion)
    {
        if (analyticsService is null)
        {
            logger.Critical("Service dependency did not work");
            return;
        }
        var data = new Dictionary<string, string> { ["type"] = type, ["step"] = step, ["sdk_version"] = K.SDK_VERSION };
        // The key is left out entirely when there is no version; it is never sent with an empty
        // value.
        if (!string.IsNullOrEmpty(legalVersion)) data["legal_version"] = legalVersion;
        analyticsService.TrackEvent(K.Analytics.EVENT, data);
    }
}
