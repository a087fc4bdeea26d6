using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Stand-in for the analytics helper's rewarded-video funnel until the analytics issue lands: the step is logged,
/// raised to listeners and tracked as a "rewarded_funnel" event.
/// </summary>
public static partial class VxAnalyticsHelper
{
    public static event Action<string, string>? RewardedFunnelSent;

    /// <summary>A tap on a HUD or screen button: the "ui" event.</summary>
    public static void SendUIEvent(string screen, string button) =>
        TrackSafely("ui", new Dictionary<string, string> { ["type"] = button ?? "", ["screen"] = screen ?? "" });

    /// <summary>The announcement shown or closed: the "vovid_hype" event.</summary>
    public static void SendHypeEvent(string name, string state) =>
        TrackSafely("vovid_hype", new Dictionary<string, string> { ["type"] = name ?? "", ["step"] = state ?? "" });

    private static void TrackSafely(string name, Dictionary<string, string> data)
    {
        try { VxServices.TryGetAnalytics()?.TrackEvent(name, data); }
        catch (Exception e) { EngineLog.Exception(e, "VxAnalyticsHelper"); }
    }

    public static void SendRewardedFunnelEvent(string type, string step, string level, string item, string quest, int amount)
    {
        EngineLog.Info($"[Analytics] rewarded funnel: {type} {step}");
        try { RewardedFunnelSent?.Invoke(type, step); } catch (Exception e) { EngineLog.Exception(e, "VxAnalyticsHelper"); }
        try
        {
            VxServices.TryGetAnalytics()?.TrackEvent("rewarded_funnel", new Dictionary<string, string>
            {
                ["type"] = type ?? "", ["step"] = step ?? "", ["level"] = level ?? "", ["item"] = item ?? "", ["quest"] = quest ?? "",
                ["amount"] = amount.ToString(System.Globalization.CultureInfo.InvariantCulture),
            });
        }
        catch (Exception e) { EngineLog.Exception(e, "VxAnalyticsHelper"); }
    }
}
