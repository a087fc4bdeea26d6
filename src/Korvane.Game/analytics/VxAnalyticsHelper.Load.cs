using System.Globalization;
using System.Text.Json;
using Korvane.Engine;

namespace Zarvo.Korvane;

public static partial class VxAnalyticsHelper
{
    /// <summary>The version-3 load milestones, by their step number.</summary>
    public enum LoadEventTypeV3
    {
        core_services_init = 10,
        additional_services_init = 20,
        game_services_init = 30,
        indicator_init = 40,
        asset_map_loaded = 50,
        asset_bundles_loaded = 60,
        ab_test_loaded = 70,
        data_globals = 80,
        data_definitions = 90,
        core_data_loaded = 100,
        save_migration = 110,
        save_essentials = 120,
        all_data_loaded = 130,
        game_data_load_finish = 140,
        load_into_game = 150,
        finish = 160,
    }

    /// <summary>One "load_v3" step already sent this run, as it appears in the "history" property.</summary>
    public sealed record LoadFunnelHistoryItem(string stepName, string stepId, string dTime);

    private static List<LoadFunnelHistoryItem>? _funnelHistory;
    private static uint _funnelHistoryV3Bits;
    private static string _funnelHistoryV3BitsString = "";
    private static string? _instanceId;
    private static Dictionary<LoadEventTypeV3, uint>? _loadEventFlagV3Values;
    private static int _firstLoadEventTimestamp;

    /// <summary>Seconds since the app started; the load events' time deltas are read from it.</summary>
    internal static Func<double> StartupClock = () => Time.RealtimeSinceStartup;

    /// <summary>How often the app went to the background this run.</summary>
    internal static Func<int> BackgroundCount = () => Game._appToBackgroundCount;

    public static string? SessionInstance => _instanceId;

    /// <summary>Sets the session instance (user id, "_", a hash of the local time); once per run, before the first load event.</summary>
    public static void CreateSessionId(string? userId)
    {
        try
        {
            long ticks = DateTime.Now.Ticks;
            int hash = unchecked((int)ticks ^ (int)(ticks >> 32));
            _instanceId = (userId ?? "") + "_" + Int(hash);
        }
        catch (Exception e) { EngineLog.Exception(e, "VxAnalyticsHelper"); }
    }

    private static int MillisSinceStart()
    {
        double ms = StartupClock() * 1000.0;
        return double.IsFinite(ms) ? (int)Math.Clamp(ms, int.MinValue, int.MaxValue) : 0;
    }

    private static Dictionary<LoadEventTypeV3, uint> FlagV3Cache()
    {
        if (_loadEventFlagV3Values is { } cached) return cached;
        var map = new Dictionary<LoadEventTypeV3, uint>();
        var values = Enum.GetValues<LoadEventTypeV3>();
        Array.Sort(values);
        for (int i = 0; i < values.Length; i++) map[values[i]] = 1u << i;
        return _loadEventFlagV3Values = map;
    }

    private static void SetLoadEventV3Flag(uint bit)
    {
        _funnelHistoryV3Bits |= bit;
        _funnelHistoryV3BitsString = (_funnelHistoryV3Bits == 0 ? "" : Convert.ToString(_funnelHistoryV3Bits, 2)).PadLeft(16, '0');
    }

    private static bool SetLoadEventV3FlagFrom(LoadEventTypeV3 type)
    {
        if (!FlagV3Cache().TryGetValue(type, out var bit)) return false;
        SetLoadEventV3Flag(bit);
        return true;
    }

    /// <summary>The version-3 load milestone ("load_v3") with the run's step bits and the steps sent before it.</summary>
    public static void SendLoadEventV3(LoadEventTypeV3 type)
    {
        try
        {
            if (!SetLoadEventV3FlagFrom(type))
            {
                EngineLog.Warning("[Analytics] Unknown load step " + (int)type + " ignored.");
                return;
            }
            _funnelHistory ??= new List<LoadFunnelHistoryItem>();
            string history = JsonSerializer.Serialize(_funnelHistory, Zarvo.Framework.Core.VxJsonContext.Default.ListLoadFunnelHistoryItem);
            string delta = Int(MillisSinceStart());
            string name = type.ToString();
            string code = Int((int)type);
            var data = new Dictionary<string, string>
            {
                ["type"] = name,
                ["step"] = code,
                ["timeDelta"] = delta,
                ["bg"] = Int(BackgroundCount()),
                ["session_instance"] = _instanceId!,
                ["breadcrumbs"] = _funnelHistoryV3BitsString,
                ["history"] = history,
                ["os"] = System.Runtime.InteropServices.RuntimeInformation.OSDescription,
            };
            // A run sends each step once; a process that boots again and again (the tests, a restart loop) must not
            // grow every later milestone's history without bound, so only the latest steps are kept.
            if (_funnelHistory.Count >= MaxFunnelHistory) _funnelHistory.RemoveAt(0);
            _funnelHistory.Add(new LoadFunnelHistoryItem(name, code, delta));
            Track("load_v3", data);
            ErrorReporting.LeaveBreadcrumb(name);
        }
        catch (Exception e) { EngineLog.Exception(e, "VxAnalyticsHelper"); }
    }

    /// <summary>The older load milestone ("load"): the time since the run's first one.</summary>
    public static void SendLoadEvent(string type, int step) => Send("load", d =>
    {
        int now = MillisSinceStart();
        if (_firstLoadEventTimestamp == 0) _firstLoadEventTimestamp = now;
        d["type"] = type;
        d["step"] = Int(step);
        d["timeDelta"] = Int(now - _firstLoadEventTimestamp);
    });

    /// <summary>A level scene finished loading without a level.</summary>
    public static void SendLoadFailedEvent(string? levelId) => Send("load_failed", d => d["level"] = levelId!);

    /// <summary>The crash reporter did not answer its start in time.</summary>
    public static void SendCrashlyticsTimeoutEvent() => Track("crashlytics_timeout", new Dictionary<string, string>());

    public static void SendNoPurchaseModeEvent(bool on) =>
        Track("no_purchase_mode", new Dictionary<string, string> { ["state"] = on ? "on" : "off" });

    /// <summary>What the desktop says about itself; fixed texts where it has no such figure.</summary>
    public sealed record DeviceFigures(string GraphicsDeviceName, string GraphicsDeviceType, string GraphicsDeviceVendor, string GraphicsDeviceVersion,
        int GraphicsMemorySizeMB, bool GraphicsMultiThreaded, int GraphicsShaderLevel, int ProcessorCount, string ProcessorType,
        long SystemMemorySizeMB, int ScreenWidth, int ScreenHeight, float ScreenDpi);

    internal static Func<DeviceFigures> DeviceFiguresSource = ReadDeviceFigures;

    private static DeviceFigures ReadDeviceFigures() => new(
        "OpenGL renderer", "OpenGLCore", "unknown", "OpenGL", 0, false, 0,
        Environment.ProcessorCount, System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture.ToString(),
        Application.SystemMemoryMB, Screen.Width, Screen.Height, Screen.Dpi);

    /// <summary>The machine's figures, once per installation (the caller keeps the flag).</summary>
    public static void SendDeviceInfoEvent() => Send("device_info", d =>
    {
        var f = DeviceFiguresSource();
        d["graphicsDeviceName"] = f.GraphicsDeviceName;
        d["graphicsDeviceType"] = f.GraphicsDeviceType;
        d["graphicsDeviceVendor"] = f.GraphicsDeviceVendor;
        d["graphicsDeviceVersion"] = f.GraphicsDeviceVersion;
        d["graphicsMemorySize"] = Int(f.GraphicsMemorySizeMB);
        d["graphicsMultiThreaded"] = Bool(f.GraphicsMultiThreaded);
        d["graphicsShaderLevel"] = Int(f.GraphicsShaderLevel);
        d["processorCount"] = Int(f.ProcessorCount);
        d["processorType"] = f.ProcessorType;
        d["systemMemorySize"] = Int(f.SystemMemorySizeMB);
        d["screen_res"] = string.Format(CultureInfo.InvariantCulture, "{0}x{1}", f.ScreenWidth, f.ScreenHeight);
        d["screen_dpi"] = Real(f.ScreenDpi);
    });

    /// <summary>A bundle request ended: loaded, or given up after its tries.</summary>
    public static void SendAssetBundleEvent(string? bundle, bool fromFile, bool success, int tries) => Send("asset_bundle_download", d =>
    {
        d["bundle_id"] = bundle!;
        d["source"] = fromFile ? "file" : "remote";
        d["success"] = success ? "true" : "false";
        d["num_tries"] = Int(tries);
    });

    /// <summary>The most steps a "load_v3" history carries.</summary>
    public const int MaxFunnelHistory = 64;

    internal static void ResetLoadFunnelForTests()
    {
        _funnelHistory = null;
        _funnelHistoryV3Bits = 0;
        _funnelHistoryV3BitsString = "";
        _instanceId = null;
        _firstLoadEventTimestamp = 0;
        StartupClock = () => Time.RealtimeSinceStartup;
        BackgroundCount = () => Game._appToBackgroundCount;
        DeviceFiguresSource = ReadDeviceFigures;
    }
}
