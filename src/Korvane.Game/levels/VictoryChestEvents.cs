using System.Globalization;
using Korvane.Engine;

namespace Zarvo.Korvane;

public static partial class VxAnalyticsHelper
{
    /// <summary>Raised with (type, step, chest id) for every reward-chest event (tests listen).</summary>
    public static event Action<string, string, string>? RewardChestSent;

    /// <summary>The reward-chest event: a chest received, started, collected, skipped or sped up.</summary>
    public static void SendRewardChestEvent(string type, string step, string chestId, int chestSlot, int cooldown, int setId, int orderId)
    {
        EngineLog.Info($"[Analytics] reward chest: {type} {step} {chestId}");
        try { RewardChestSent?.Invoke(type, step, chestId); } catch (Exception e) { EngineLog.Exception(e, "VxAnalyticsHelper"); }
        try
        {
            VxServices.TryGetAnalytics()?.TrackEvent("reward_chest", new Dictionary<string, string>
            {
                ["chest_type"] = type, ["step"] = step, ["chest_id"] = chestId ?? "",
                ["chest_slot"] = chestSlot.ToString(CultureInfo.InvariantCulture), ["cooldown"] = cooldown.ToString(CultureInfo.InvariantCulture),
                ["set_id"] = setId.ToString(CultureInfo.InvariantCulture), ["order_id"] = orderId.ToString(CultureInfo.InvariantCulture),
            });
        }
        catch (Exception e) { EngineLog.Exception(e, "VxAnalyticsHelper"); }
    }
}
