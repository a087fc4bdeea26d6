using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Framework.Core.VxREST;
using Zarvo.Framework.Http;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.InstrumentsSDK;

namespace Zarvo.Korvane;

/// <summary>The risk service's reply to an address check.</summary>
public sealed class SorvindOFACResponse : VxRESTBaseResponse
{
    [JsonPropertyName("success")] public bool Success { get; set; }
    [JsonPropertyName("prob_cb")] public string? ProbCB { get; set; }
    [JsonPropertyName("action")] public string? Action { get; set; }
    [JsonPropertyName("reason")] public string? Reason { get; set; }
    [JsonPropertyName("error")] public string? Error { get; set; }

    public override string? CreateValidationString(string i_sharedS) => null;
}

/// <summary>
/// Whether this device's public address may make real-money purchases: the address is screened by the payments risk
/// service, and its answer is kept for ten minutes. Every failure of the check's own lookups answers "enabled" (and
/// is recorded); only the risk service's explicit rejection blocks.
/// </summary>
public sealed class OFACSanctionsService : StandInService, IOFACIntegrationService
{
    public const string Enabled = "enabled", Blocked = "blocked", Error = "error";
    public const double RefreshSeconds = 600.0;
    public const string RiskPath = "/riskservice/riskservice";

    private string internalOFACStatus = "";
    private double remoteLastCalledTime;
    private bool forceRemoteCheck;

    /// <summary>Seconds of real time since the start; tests drive it.</summary>
    public Func<double> RealtimeSinceStartup { get; set; } = static () => Time.RealtimeSinceStartup;

    /// <summary>The public-address lookup (address or failure); null when there is no instruments service.</summary>
    public Func<Action<string>, Action, bool> LookUpAddress { get; set; } = DefaultLookUp;

    /// <summary>The risk query: the signed path to GET, and the reply (or null on an HTTP failure).</summary>
    public Action<string, Action<SorvindOFACResponse?>> QueryRisk { get; set; } = DefaultQuery;

    /// <summary>What the check last stored: "enabled", "blocked", "error", or empty before the first answer.</summary>
    public string StoredStatus => internalOFACStatus;

    /// <summary>Errors of the check's own lookups (each answered "enabled").</summary>
    public int LookupErrors { get; private set; }

    /// <summary>One check as the service starts, so the first purchase usually finds a fresh answer.</summary>
    public override void Start() =>
        CheckStatusForClient(status => EngineLog.Debug("OFAC Sorvind initial check result status: " + status),
            _ => EngineLog.Debug("OFAC Sorvind initial check failed!!!"));

    public void CheckStatusForClient(Action<string?> onStatus, Action<string> onError)
    {
        _ = onError;                                   // nothing of the check fails to its caller
        double now = RealtimeSinceStartup();
        if (!forceRemoteCheck && internalOFACStatus.Length > 0 && internalOFACStatus != Error
            && (remoteLastCalledTime <= 0 || now - remoteLastCalledTime <= RefreshSeconds))
        {
            forceRemoteCheck = false;
            onStatus(internalOFACStatus);
            return;
        }
        remoteLastCalledTime = now;
        forceRemoteCheck = false;
        RemoteCheck(onStatus);
    }

    private void RemoteCheck(Action<string?> onStatus)
    {
        void Report(string status)
        {
            onStatus(status);
            try { VxServices.TryGetAnalytics()?.TrackEvent("ofac_iap_status", new Dictionary<string, string> { ["type"] = status }); }
            catch (Exception e) when (e is not OutOfMemoryException) { EngineLog.Debug("An exception thrown during analyticsService.TrackEvent(\"ofac_iap_status\") -- exception: " + e.Message); }
        }
        void Failed(string what)
        {
            internalOFACStatus = Error;
            LookupErrors++;
            EngineLog.Warning("[Sanctions] " + what + "; purchases stay enabled.");
            Report(Enabled);
        }
        bool started = LookUpAddress(address =>
        {
            if (string.IsNullOrEmpty(address)) { Failed("No public address"); return; }
            CheckIP(address, status =>
            {
                internalOFACStatus = status;
                if (status == Error) { LookupErrors++; EngineLog.Warning("[Sanctions] The risk check failed; purchases stay enabled."); }
                Report(status is Enabled or Blocked ? status : Enabled);
            }, () => Failed("The risk query could not start"));
        }, () => Failed("The public-address lookup failed"));
        if (!started) Failed("No instruments service");
    }

    /// <summary>Screens one address: "enabled", "blocked" or "error".</summary>
    public void CheckIP(string address, Action<string> onStatus, Action onError)
    {
        string path;
        try { path = SignedPath(address, RiskSettings.ClientKey, RiskSettings.HmacKey); }
        catch (Exception e) when (e is not OutOfMemoryException) { EngineLog.Warning("[Sanctions] " + e.Message); onError(); return; }
        try { QueryRisk(path, reply => onStatus(StatusOf(reply))); }
        catch (Exception e) when (e is not OutOfMemoryException) { EngineLog.Warning("[Sanctions] " + e.Message); onError(); }
    }

    /// <summary>The status a reply means: a missing or failed reply is an error; "reject" blocks; none or "screen" enables.</summary>
    public static string StatusOf(SorvindOFACResponse? reply)
    {
        if (reply is null || !reply.Success) return Error;
        return reply.Action switch
        {
            null or "" or "screen" => Enabled,
            "reject" => Blocked,
            _ => Error,
        };
    }

    /// <summary>The query's JSON: the address as a JSON string, so no address can break out of it.</summary>
    public static string QueryJson(string address) => "{\"ip_address\": " + JsonSerializer.Serialize(address, Zarvo.Framework.Services.Compliance.ComplianceJsonContext.Default.String) + "}";

    public static string UrlSafe(string base64) => base64.Replace('+', '-').Replace('/', '_').Replace("=", "", StringComparison.Ordinal);

    public static (string Msg, string Sig) Sign(string address, string hmacKey)
    {
        string msg = UrlSafe(Convert.ToBase64String(Encoding.UTF8.GetBytes(QueryJson(address))));
        string sig = UrlSafe(Convert.ToBase64String(HMACSHA1.HashData(Encoding.UTF8.GetBytes(hmacKey), Encoding.UTF8.GetBytes(msg))));
        return (msg, sig);
    }

    public static string SignedPath(string address, string clientKey, string hmacKey)
    {
        var (msg, sig) = Sign(address, hmacKey);
        return RiskPath + "?client=" + Uri.EscapeDataString(clientKey) + "&msg=" + msg + "&sig=" + sig;
    }

    private static bool DefaultLookUp(Action<string> found, Action failed)
    {
        if (ServiceLocator.Instance.TryGetService<IInstrumentsSDKService>() is not { } instruments) return false;
        instruments.GetPublicIP(found, failed);
        return true;
    }

    private static void DefaultQuery(string path, Action<SorvindOFACResponse?> done) => new RiskServiceAdapter().CheckIP(path, done);
}

/// <summary>The risk service's keys: deployment settings, never logged.</summary>
public static class RiskSettings
{
    public static string HmacKey => KorvaneSettings.Current.Get(KorvaneSettings.RiskHmacKey, "");
    public static string ClientKey => KorvaneSettings.Current.Get(KorvaneSettings.RiskClientKey, "");
}

/// <summary>The GET of the risk query, 5 s at most; its answer carries no signature of ours to check.</summary>
public sealed class RiskServiceAdapter : AbstractVxRESTAdapter
{
    public static IReadOnlyDictionary<VxEnvironment, string> ENVIRONMENT_URL_MAP => new Dictionary<VxEnvironment, string>
    {
        [VxEnvironment.UNKNWON] = BackendEndpoints.Risk,
        [VxEnvironment.STAGING] = BackendEndpoints.Risk,
        [VxEnvironment.PRODUCTION] = BackendEndpoints.Risk,
    };

    public RiskServiceAdapter(IHttpAdapter? adapter = null) : base(ENVIRONMENT_URL_MAP, "", true)
    {
        httpAdapter = adapter ?? new HttpAdapterGamixWebRequestImpl(new TaskletContollerImpl(), 5.0f);
        serviceModuleName = "OFAC-API";
        sdkVersion = "0.5.1";
    }

    public void CheckIP(string path, Action<SorvindOFACResponse?> done)
    {
        try { DoHttpAdapterGET<SorvindOFACResponse>(path, (r, _) => done(r), (_, _) => done(null), true); }
        catch (Exception e) when (e is not OutOfMemoryException) { EngineLog.Warning("[Sanctions] The risk query failed: " + e.Message); done(null); }
    }
}
