/*
 * Reports store purchases and currency movements as named events, each with a property map handed
 * to the shared Track step. A purchase is reported as begun, then as completed or failed;
 * completion also updates the player's profile and passes its map on to the attribution purchase.
 * ItemChange compares the balance before and after a change to decide whether to send an item
 * event, a no-consume event, both or neither. The methods keep no state between calls, so callers
 * must report each stage themselves.
 */
using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

// Purchases (recharges) and currency changes.
public sealed partial class ThinkingAnalyticsCustom
{
    /// <summary>Whether the cumulative-recharge event runs now.</summary>
    public static Func<bool> CumulativeRechargeActive = () =>
        CumulativeRechargeManager.IsEventActive;

    /// <summary>A store purchase began (past the sanctions check).</summary>
    public static void ReadyToRecharge(string pay_type, float pay_amount, string pay_reason, bool is_first_pay, string gamix_id)
    {
        Track(EVENT_RECHARGE, new AnalyticsProperties
        {
            ["pay_type"] = pay_type, ["pay_amount"] = pay_amount, ["pay_reason"] = pay_reason, ["is_first_pay"] = is_first_pay, ["gamix_id"] = gamix_id,
        });
        FirebaseTrack_RequestPurchase();
    }

    /// <summary>A store purchase completed: the event, the pay times and revenue in the profile, then the attribution purchase.</summary>
    public static void RechargeSuccess(string order_id, string pay_type, float pay_amount, string pay_reason, bool is_first_pay, string gamix_id)
    {
        var p = new AnalyticsProperties
        {
            ["order_id"] = order_id, ["pay_type"] = pay_type, ["pay_amount"] = pay_amount, ["pay_reason"] = pay_reason,
            ["is_first_pay"] = is_first_pay, ["gamix_id"] = gamix_id,
        };
        // The key is added only while the event runs and is left out otherwise, so readers must
        // take a missing key as "not active". It is set before Track because the same map goes to
        // KochavaTrack_Purchase below.
        if (CumulativeRechargeActive()) p["is_cumulative_recharge"] = true;
        Track(EVENT_RECHARGE_SUCCESS, p);
        // This runs on every completed purchase, not just the first; the set-once call is what
        // keeps the first pay time from moving, while the plain set below overwrites the last one.
        UserSetOnce(new AnalyticsProperties { [USER_FIRST_PAY_TIME] = ServerNow() });
        UserSet(new AnalyticsProperties { [USER_LAST_PAY_TIME] = ServerNow() });
        UserAdd(USER_TOTAL_REVENUE, pay_amount);
        KochavaTrack_Purchase(p);
    }

    public static void RechargeFail(string pay_type, float pay_amount, string pay_reason, bool is_first_pay, string fail_reason, string gamix_id) =>
        Track(EVENT_RECHARGE_FAIL, new AnalyticsProperties
        {
            ["pay_type"] = pay_type, ["pay_amount"] = pay_amount, ["pay_reason"] = pay_reason, ["is_first_pay"] = is_first_pay,
            ["fail_reason"] = fail_reason, ["gamix_id"] = gamix_id,
        });

    /// <summary>A ticket pack was granted.</summary>
    public static void RechargeSuccess_Tickets(string order_id, string pay_type, float pay_amount, string pay_reason, bool is_first_pay, string gamix_id) =>
        Track(EVENT_BUY_TICKETS, new AnalyticsProperties
        {
            ["order_id"] = order_id, ["pay_type"] = pay_type, ["pay_amount"] = pay_amount, ["pay_reason"] = pay_reason,
            ["is_first_pay"] = is_first_pay, ["gamix_id"] = gamix_id, [USER_CURRENT_LEVEL] = PlayerLevel(), [USER_CURRENT_PROSPERITY] = CreaturePower(),
        });

    public static void Track_LastPayContent(int payPrice, string payContent, int payTime) =>
        UserSet(new AnalyticsProperties { [USER_LAST_PAY_PRICE] = payPrice, [USER_LAST_PAY_CONTENT] = payContent, [USER_TOTAL_PURCHASE_TIME] = payTime });

    /// <summary>
    /// A currency credit or charge. Nothing is sent for a change of 0 that left the balance alone; a change the balance
    /// did not take (a full cap) is also reported as "no_consume".
    /// </summary>
    public static void ItemChange(string? item_id, string? item_name, string change_type, int change_num, int change_before, int change_after, string change_reason)
    {
        // A credit of 10 taking 50 to 60 sends one "obtain" event. A credit of 10 at a full cap,
        // 100 to 100, sends "obtain" and then no_consume. A change of 0 sends nothing at 100 to
        // 100, but "consume" at 100 to 90, since the direction comes from the balances and not
        // from change_num.
        bool moved = change_after != change_before;
        if (change_num != 0 || moved)
            Track(EVENT_ITEM_CHANGE, new AnalyticsProperties
            {
                ["item_id"] = item_id ?? "", ["item_name"] = item_name ?? "", ["change_type"] = change_type, ["change_num"] = change_num,
                ["change_before"] = change_before, ["change_after"] = change_after, ["change_reason"] = change_reason,
                ["obtainOrconsume"] = change_after < change_before ? "consume" : "obtain",
            });
        if (!moved && change_num != 0) TrackNoConsume(change_type, change_num, change_reason);
    }

    public static void TrackNoConsume(string change_type, int change_num, string change_reason) =>
        Track(EVENT_NO_CONSUME, new AnalyticsProperties { ["change_type"] = change_type, ["change_num"] = change_num, ["change_reason"] = change_reason });
}
