using System.Globalization;
using Korvane.Engine;
using Zarvo.Framework.Http;
using Zarvo.Korvane;

namespace Zarvo.Framework.VxAnalytics.SDK;

public enum Environment { Sandbox = 0, Production = 1 }

public enum EventType { INSTALL = 0, LOGIN = 1, EVENT = 2, REVENUE = 3, SERVER_REVENUE = 4 }

public enum BufferType { SYNC = 0, ASYNC = 1, ASYNC_THREAD_OPTIMIZED = 2 }

/// <summary>The client's configuration; the setters return the configuration so calls chain.</summary>
public sealed class GAConfig
{
    public const string SDK_VERSION = "2.0.1";
    public const string PAYLOAD_ONLINE_KEY = "o";
    public const string PAYLOAD_ONLINE = "1";
    public const string PAYLOAD_OFFLINE = "0";
    public const string PAYLOAD_CLIENT_TIME_KEY = "t";

    public Mode Mode = Mode.DEBUG;
    public string? UserUniqueId;
    public string? IDFA;
    public string? ApplicationId;
    public string? ApplicationVersion;
    public string Device;
    public string OS;
    public string Timezone;
    public Environment Env = Environment.Production;
    // Written on the main thread by the request callbacks and read when an event is made; a plain reference swap.
    public volatile string isSDKOnline = PAYLOAD_ONLINE;
    public BufferType bufferType = BufferType.SYNC;
    public readonly Dictionary<string, Func<string>> PayloadAdditions = new(StringComparer.Ordinal);

    public GAConfig(bool setEnvAutomatically = true)
    {
        Device = System.Environment.MachineName;
        OS = System.Runtime.InteropServices.RuntimeInformation.OSDescription;
        Timezone = FormatOffset(Clock.LocalZone.GetUtcOffset(Clock.UtcNow));
        if (setEnvAutomatically) SetEnvironmentAutomatically();
    }

    /// <summary>"hh:mm:ss", with a leading minus west of UTC.</summary>
    public static string FormatOffset(TimeSpan offset) =>
        (offset < TimeSpan.Zero ? "-" : "") + offset.Duration().ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);

    public GAConfig SetApplicationId(string? id) { ApplicationId = id; return this; }
    public GAConfig SetMode(Mode mode) { Mode = mode; return this; }
    public GAConfig SetUserId(string? id) { UserUniqueId = id; return this; }
    public GAConfig SetIDFA(string? idfa) { IDFA = idfa; return this; }
    public GAConfig SetApplicationVersion(string? version) { ApplicationVersion = version; return this; }
    public GAConfig SetEnvironment(Environment env) { Env = env; return this; }
    public GAConfig SetBuffertype(BufferType type) { bufferType = type; return this; }

    /// <summary>Adds an entry computed whenever an event with a payload is made; a key already added is an error.</summary>
    public GAConfig AddToPayload(string key, Func<string> valueMethod)
    {
        PayloadAdditions.Add(key, valueMethod);
        return this;
    }

    public GAConfig SetEnvironmentAutomatically() { Env = Environment.Production; return this; }
    public void SetSDKOnline() => isSDKOnline = PAYLOAD_ONLINE;
    public void SetSDKOffline() => isSDKOnline = PAYLOAD_OFFLINE;

    public string IsSDKOnline => isSDKOnline;
    public string SDKVersion => SDK_VERSION;

    /// <summary>The intake of the configured environment, on the game's server (empty while no server is set).</summary>
    public string AnalyticsEndpoint => Env == Environment.Production ? BackendEndpoints.InHouseAnalytics : BackendEndpoints.InHouseAnalyticsSandbox;

    public string AttributionEndPoint => AnalyticsEndpoint + "/id-mapping";
}
