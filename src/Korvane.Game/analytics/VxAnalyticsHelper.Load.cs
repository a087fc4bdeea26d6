using System.Globalization;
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

    /// <summary>The legacy load milestone ("load"): a type and a step number.</summary>
    public static void SendLoadEvent(string type, int step) =>
        Track("load", new Dictionary<string, string> { ["type"] = type, ["step"] = step.ToString(CultureInfo.InvariantCulture) });

    /// <summary>The version-3 load milestone ("load_v3").</summary>
    public static void SendLoadEventV3(LoadEventTypeV3 type) =>
        Track("load_v3", new Dictionary<string, string> { ["type"] = type.ToString(), ["step"] = ((int)type).ToString(CultureInfo.InvariantCulture) });

    /// <summary>The crash reporter did not answer its start in time.</summary>
    public static void SendCrashlyticsTimeoutEvent() => Track("crashlytics_timeout", new Dictionary<string, string>());

    public static void SendNoPurchaseModeEvent(bool on) =>
        Track("no_purchase_mode", new Dictionary<string, string> { ["state"] = on ? "on" : "off" });

    public static void SendDeviceInfoEvent() =>
        Track("device_info", new Dictionary<string, string>
        {
            ["model"] = Application.DeviceModel,
            ["memory_mb"] = Application.SystemMemoryMB.ToString(CultureInfo.InvariantCulture),
            ["os"] = Environment.OSVersion.VersionString,
        });

    private static void Track(string name, Dictionary<string, string> data)
    {
        try { VxServices.TryGetAnalytics()?.TrackEvent(name, data); }
        catch (Exception e) { EngineLog.Exception(e, "VxAnalyticsHelper"); }
    }
}
