using System.Net.Http;
using System.Net.NetworkInformation;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;

namespace Korvane.Engine;

/// <summary>Network state and the settings every web request shares.</summary>
public static class Network
{
    private static readonly object gate = new();
    private static HttpClient? systemClient;
    private static HttpClient? overrideClient;
    private static HttpMessageHandler? overrideFor;
    private static volatile HttpMessageHandler? handlerOverride;

    /// <summary>
    /// What the device can reach: the simulated value when one is set, else whether any interface is up. The game asks
    /// every frame, and listing the interfaces is a system call that allocates, so a reading holds for
    /// <see cref="ReachabilityHold"/> of wall time.
    /// </summary>
    public static NetworkReachability Reachability
    {
        get
        {
            if (SimulatedReachability is { } s) return s;
            long now = System.Diagnostics.Stopwatch.GetTimestamp();
            int up = Volatile.Read(ref deviceUp);
            if (up < 0 || System.Diagnostics.Stopwatch.GetElapsedTime(Volatile.Read(ref deviceReadAt), now) >= ReachabilityHold)
            {
                try { up = ReadDevice() ? 1 : 0; }
                catch (NetworkInformationException) { up = 1; }
                Volatile.Write(ref deviceReadAt, now);
                Volatile.Write(ref deviceUp, up);
            }
            return up == 1 ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        }
    }

    /// <summary>How long one reading of the device's interfaces is used.</summary>
    public static TimeSpan ReachabilityHold { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>Reads whether any interface is up (tests count the reads).</summary>
    internal static Func<bool> ReadDevice = static () => NetworkInterface.GetIsNetworkAvailable();

    private static int deviceUp = -1;
    private static long deviceReadAt;

    /// <summary>Forgets the held reading: the next question reads the device.</summary>
    internal static void ForgetReachability() => Volatile.Write(ref deviceUp, -1);

    /// <summary>Overrides <see cref="Reachability"/> (tests and an offline mode); null reads the device.</summary>
    public static NetworkReachability? SimulatedReachability { get; set; }

    /// <summary>
    /// Sends every request through this handler instead of the network (canned replies, a stand-in backend). The
    /// engine never disposes it.
    /// </summary>
    public static HttpMessageHandler? HandlerOverride
    {
        get => handlerOverride;
        set => handlerOverride = value;
    }

    /// <summary>
    /// Decides on server certificates. Null (the default) is the system's validation: the certificate must be valid
    /// for the host with no chain errors. The request passed names the host being connected to.
    /// </summary>
    public static Func<HttpRequestMessage, X509Certificate2?, X509Chain?, SslPolicyErrors, bool>? CertificateValidation { get; set; }

    /// <summary>The shared client: over the override handler when there is one, else over the system sockets.</summary>
    internal static HttpClient Client
    {
        get
        {
            var h = handlerOverride;
            lock (gate)
            {
                if (h is null) return systemClient ??= new HttpClient(CreateSystemHandler(), disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
                if (overrideClient is null || overrideFor != h)
                {
                    // The previous client is left to the collector, not disposed: that would cancel its requests in flight.
                    overrideClient = new HttpClient(h, disposeHandler: false) { Timeout = Timeout.InfiniteTimeSpan };
                    overrideFor = h;
                }
                return overrideClient;
            }
        }
    }

    private static SocketsHttpHandler CreateSystemHandler() => new()
    {
        AutomaticDecompression = System.Net.DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        MaxAutomaticRedirections = 10,
        UseCookies = false,
        SslOptions = new SslClientAuthenticationOptions { RemoteCertificateValidationCallback = ValidateCertificate },
    };

    private static bool ValidateCertificate(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors)
    {
        var hook = CertificateValidation;
        if (hook is null) return errors == SslPolicyErrors.None;
        var host = (sender as SslStream)?.TargetHostName;
        using var request = new HttpRequestMessage(HttpMethod.Get, Uri.TryCreate($"https://{host}/", UriKind.Absolute, out var u) ? u : null);
        var cert2 = certificate as X509Certificate2 ?? (certificate is null ? null : X509CertificateLoader.LoadCertificate(certificate.GetRawCertData()));
        try { return hook(request, cert2, chain, errors); }
        catch (Exception e)
        {
            EngineLog.Exception(e, "certificate validation");
            return false;
        }
    }
}
