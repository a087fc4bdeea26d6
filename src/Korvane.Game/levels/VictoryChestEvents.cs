namespace Zarvo.Korvane;

public static partial class VxAnalyticsHelper
{
    /// <summary>
    /// A reward chest's step: a victory chest received, started, collected, skipped or sped up, or a loyalty chest
    /// collected. The set and the order are reported only when they apply (not -1).
    /// </summary>
    public static void SendRewardChestEvent(string? type, string? step, string? chestId, int chestSlot, int cooldown, int setId, int orderId) =>
        Send("reward_chests", d =>
        {
            d["chest_type"] = type!;
            d["step"] = step!;
            d["chest_id"] = chestId!;
            d["chest_slot"] = Int(chestSlot);
            d["chest_cooldown"] = Int(cooldown);
            if (setId != -1) d["set_id"] = Int(setId);
            if (orderId != -1) d["order_id"] = Int(orderId);
        });
}
