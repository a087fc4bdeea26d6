using System.Text.Json.Nodes;

#if KORVANE_SERVER
namespace Korvane.Server.LiveOps;
#else
namespace Zarvo.Korvane;
#endif

/// <summary>
/// The spending campaign of the built-in live-ops schedule: a campaign every fourteen days from a fixed Monday
/// (00:00 UTC), for every player, whose tiers the gem packs of the store reach ($1, $5, $10, $20, $50 in total).
/// A campaign's ID carries its cycle number. The stand-in server answers the same.
/// </summary>
public static class CumulativeRechargeSchedule
{
    public static readonly DateTime Anchor = new(2026, 1, 5, 0, 0, 0, DateTimeKind.Utc);
    public const int PeriodDays = 14;
    public const string IdPrefix = "CumulativeRecharge_Cycle_";

    /// <summary>The creature power a camp needs before the built-in campaign is offered (as the promotion days ask).</summary>
    public const int MinCreaturePower = 15;

    private static readonly (string Id, float Price, int Type, (string Name, int Num)[] Rewards)[] Tiers =
    {
        ("gear_1", 1, 1, new[] { ("ResourceIcon_Premium", 20), ("ResourceIcon_Coin", 300) }),
        ("gear_2", 5, 2, new[] { ("Satchel_2", 1), ("ResourceIcon_Premium", 50) }),
        ("gear_3", 10, 3, new[] { ("Gem_2", 1), ("ResourceIcon_Stone", 150), ("ResourceIcon_Ticket", 1) }),
        ("gear_4", 20, 4, new[] { ("Dreamflower_3", 1), ("ResourceIcon_Premium", 120) }),
        ("gear_5", 50, 5, new[] { ("Satchel_3", 2), ("ResourceIcon_Premium", 300), ("ResourceIcon_Coin", 2000) }),
    };

    public static long PeriodAt(DateTime utcNow) => (long)Math.Floor((utcNow - Anchor).TotalDays / PeriodDays);

    private static long Unix(DateTime t) => (long)(t - DateTime.UnixEpoch).TotalSeconds;

    public static JsonObject Entry(long period)
    {
        var start = Anchor.AddDays(period * PeriodDays);
        var tiers = new JsonArray();
        foreach (var (id, price, type, rewards) in Tiers)
        {
            var list = new JsonArray();
            foreach (var (name, num) in rewards) list.Add(new JsonObject { ["RewardName"] = name, ["RewardNum"] = num });
            tiers.Add(new JsonObject { ["GearId"] = id, ["NeedPrice"] = price, ["type"] = type, ["RewardInfoList"] = list });
        }
        return new JsonObject
        {
            ["ID"] = IdPrefix + period.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["StartTime"] = Unix(start),
            ["EndTime"] = Unix(start.AddDays(PeriodDays)),
            ["IsOpen"] = true,
            ["BannerName"] = "",
            ["PlayerPayType"] = 0,
            // Not for a camp in its first minutes: the campaign waits until the camp has a few creatures at work.
            ["NeedPower"] = new JsonObject { ["Min"] = MinCreaturePower, ["Max"] = 1_000_000 },
            ["PurchasePremiumLandCount"] = 0,
            ["AllRewardInfoList"] = tiers,
        };
    }

    /// <summary>The running cycle's campaign and the next one, as the configuration's "cumulativerecharge" entries.</summary>
    public static JsonArray EntriesAt(DateTime utcNow)
    {
        long k = PeriodAt(utcNow);
        return new JsonArray { Entry(k), Entry(k + 1) };
    }
}
