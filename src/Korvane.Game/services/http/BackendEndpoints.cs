using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>
/// Where the backends are: every base address derives from one server address with a fixed path per backend.
/// With no server (the default) every base is empty and every call ends at once, without a request or a wait.
/// </summary>
public static class BackendEndpoints
{
    public const string TimePath = "/time";
    public const string InstrumentsPath = "/instruments";
    public const string RiskPath = "/risk";
    public const string IdentityPath = "/identity";
    public const string AnalyticsPath = "/analytics";
    /// <summary>The in-house analytics client's intake (production and sandbox); attributions go to its "/id-mapping".</summary>
    public const string InHouseAnalyticsPath = "/ga/production";
    public const string InHouseAnalyticsSandboxPath = "/ga/sandbox";
    public const string CrmPath = "/crm";
    public const string AbTestPath = "/abtest";
    public const string ContentPath = "/content";
    public const string ConfigurationPath = "/config";
    public const string GameServerPath = "/gs";
    public const string StorePath = "/store";

    /// <summary>The server's address without a trailing slash, or null when the game runs offline.</summary>
    public static string? ServerUrl { get; private set; }

    public static bool IsOnline => ServerUrl is not null;

    /// <summary>
    /// Sets the server. Plain http is accepted only for a loopback host (the stand-in server); anything else must
    /// be https, checked with the platform's certificate validation. Null or empty goes offline.
    /// </summary>
    public static bool Configure(string? url, out string error)
    {
        if (!TryNormalize(url, out var normalized, out error)) return false;
        Apply(normalized);
        return true;
    }

    /// <summary>Checks a server address without using it: the normalised address (null for offline), or the reason it is refused.</summary>
    public static bool TryNormalize(string? url, out string? normalized, out string error)
    {
        error = "";
        normalized = null;
        if (string.IsNullOrWhiteSpace(url)) return true;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri) || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment))
        {
            error = "the server address must be an absolute http or https address without a query: " + url;
            return false;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            error = "the server address must use http or https: " + url;
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
        {
            error = "plain http is only allowed to this machine (127.0.0.1, localhost or ::1); use https: " + url;
            return false;
        }
        normalized = uri.GetLeftPart(UriPartial.Path).TrimEnd('/');
        return true;
    }

    private static void Apply(string? url)
    {
        ServerUrl = url;
        TimerService.TimerServiceURL = url is null ? TimerService.TimerServiceURLProd : url + TimePath;
        TimerService.AllowLoopbackHttp = url is not null && Uri.TryCreate(url, UriKind.Absolute, out var u) && u.IsLoopback;
    }

    private static string Base(string path) => ServerUrl is null ? "" : ServerUrl + path;

    public static string Time => Base(TimePath);
    public static string Instruments => Base(InstrumentsPath);
    public static string Risk => Base(RiskPath);
    public static string Identity => Base(IdentityPath);
    public static string Analytics => Base(AnalyticsPath);
    public static string InHouseAnalytics => Base(InHouseAnalyticsPath);
    public static string InHouseAnalyticsSandbox => Base(InHouseAnalyticsSandboxPath);
    public static string Crm => Base(CrmPath);
    public static string AbTest => Base(AbTestPath);
    public static string Content => Base(ContentPath);
    public static string Configuration => Base(ConfigurationPath);
    public static string GameServer => Base(GameServerPath);
    public static string Store => Base(StorePath);
}
