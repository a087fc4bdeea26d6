using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Stand-in for the analytics helper's rewarded-video funnel until the analytics issue lands: the step is logged,
/// raised to listeners and tracked as a "rewarded_funnel" event.
/// </summary>
public static partial class VxAnalyticsHelper
{
    public static event Action<string, string>? RewardedFunnelSent;

    /// <summary>UI events sent this run, as "screen/button", for the local sink (the server adapter has no UI events yet).</summary>
    public static readonly List<string> UiEventsSent = new();

    /// <summary>A tap on a HUD or screen button.</summary>
    public static void SendUIEvent(string screen, string button) => UiEventsSent.Add(screen + "/" + button);

    /// <summary>The announcement's events, recorded like the UI events (as "hype:name/state").</summary>
    public static void SendHypeEvent(string name, string state) => UiEventsSent.Add("hype:" + name + "/" + state);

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
