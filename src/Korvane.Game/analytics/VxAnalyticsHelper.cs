namespace Zarvo.Korvane;

/// <summary>Button presses, the hype popup and the rewarded-video funnel.</summary>
public static partial class VxAnalyticsHelper
{
    /// <summary>A listed button was pressed or a listed screen shown: "type" is the button, "screen" the screen.</summary>
    public static void SendUIEvent(string screen, string button)
    {
        Send("ui", d =>
        {
            d["type"] = button!;
            d["screen"] = screen!;
        });
    }

    /// <summary>The hype popup was shown ("visible") or hidden ("close").</summary>
    public static void SendHypeEvent(string name, string state)
    {
        Send("vovid_hype", d =>
        {
            d["type"] = name!;
            d["step"] = state!;
        });
    }

    /// <summary>A rewarded-video offer's step; the level, item and quest only when given, the amount only when not 0.</summary>
    public static void SendRewardedFunnelEvent(string type, string step, string? level, string? item, string? quest, int amount) => Send("rewarded_funnel", d =>
    {
        d["rewarded_type"] = type!;
        d["step"] = step!;
        if (!string.IsNullOrEmpty(level)) d["level_id"] = level;
        if (!string.IsNullOrEmpty(item)) d["item_id"] = item;
        if (!string.IsNullOrEmpty(quest)) d["quest_id"] = quest;
        if (amount != 0) d["amount"] = Int(amount);
    });
}
