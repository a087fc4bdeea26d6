/*
 * Answers other services' questions about privacy regimes and consents through one interface, with
 * an implementation that returns constants. The constants class holds the event names and payload
 * keys through which compliance results travel. The mock's Start sends the boot-complete event
 * with an accepted status and the SDK version, which is the only thing it reports by itself. Its
 * getters read no state, so they give the same answers before and after Start.
 */
using Zarvo.Framework.Services;
using Zarvo.Korvane;

namespace Zarvo.Framework.Services.Compliance;

/// <summary>
/// The numbers matter, because the boot event carries the status as an int: ACCEPT travels as 1.
/// </summary>
public enum ConsentStatus { NO_RESPONSE = 0, ACCEPT = 1, DENY = 2 }

/// <summary>The player's privacy regime and consents, as other services ask for them.</summary>
public interface IComplianceService : IService
{
    void ShowPrivacyPolicySettings();
    void OverrideRollbackTimeScaleValue(float i_rollbackValue);
    ConsentStatus GetCCPAConsentStatus();
    ConsentStatus GetGDPRConsentStatus();
    bool IsGDPRApplies();
    bool IsCCPADenied();
    bool IsAnyComplianceApplies();
    ConsentStatus GetCurrentComplianceConsentStatus();
}

public static partial class ComplianceServiceConsts
{
    public const string SDK_VERSION = "1.1.1";
    public const string SERVICE_MODULE_NAME = "ComplianceService";

    /// <summary>Deletes the player's data from the device (handed to the full service only).</summary>
    public delegate void DeleteDataFromDevice();

    public static class VxEvent
    {
        public const string COMPLIANCE_BOOT_CHECKS_COMPLETE = "compliance-boot-complete";
        public const string COMPLIANCE_BOOT_CHECKS_COMPLETE__PAYLOAD__CONCENT_STATUS = "compliance-boot-complete-payload-consent-status";
        public const string GDPR_CONSENT_CHANGED = "gdpr-consent-change";
        public const string GDPR_CONSENT_CHANGED__PAYLOAD__CONCENT_STATUS = "gdpr-consent-change-payload-consent-status";
        public const string CCPA_CONSENT_CHANGED = "ccpa-consent-change";
        /// <summary>
        /// This key lacks the "consent" found in its event name "ccpa-consent-change", so it can't
        /// be built by adding the payload suffix to the name, as would work for the GDPR pair.
        /// </summary>
        public const string CCPA_CHANGED__PAYLOAD__CONCENT_STATUS = "ccpa-change-payload-consent-status";
        public const string SDK_VERSION_KEY = "sdk_version";
    }
}

/// <summary>
/// Asks the player nothing: every consent is accepted, no privacy regime applies, and its start completes the
/// compliance step of the boot at once.
/// </summary>
public sealed class MockComplianceService : AbstractService, IComplianceService
{
    public MockComplianceService() : base(null, null) { }

    public void Awake() { }

    public void Start()
    {
        var payload = new Dictionary<string, object?>
        {
            [ComplianceServiceConsts.VxEvent.COMPLIANCE_BOOT_CHECKS_COMPLETE__PAYLOAD__CONCENT_STATUS] = (int)ConsentStatus.ACCEPT,
            [ComplianceServiceConsts.VxEvent.SDK_VERSION_KEY] = ComplianceServiceConsts.SDK_VERSION,
        };
        // Nothing guards against a repeat, so each call to Start dispatches the event again.
        EventDispatcher.DispatchEvent(ComplianceServiceConsts.VxEvent.COMPLIANCE_BOOT_CHECKS_COMPLETE, payload);
    }

    public void Destroy() { }
    public void ShowPrivacyPolicySettings() { }
    public void OverrideRollbackTimeScaleValue(float i_rollbackValue) { _ = i_rollbackValue; }
    public ConsentStatus GetCCPAConsentStatus() => ConsentStatus.ACCEPT;
    public ConsentStatus GetGDPRConsentStatus() => ConsentStatus.ACCEPT;
    public bool IsGDPRApplies() => false;
    public bool IsCCPADenied() => false;
    public bool IsAnyComplianceApplies() => false;
    /// <summary>
    /// ACCEPT rather than NO_RESPONSE, though no regime applies, so a caller that looks only at the
    /// status still reads a given consent.
    /// </summary>
    public ConsentStatus GetCurrentComplianceConsentStatus() => ConsentStatus.ACCEPT;
}
