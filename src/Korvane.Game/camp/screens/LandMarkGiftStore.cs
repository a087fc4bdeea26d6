using System.Globalization;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The store behind the landmark gift bags until the real store serves them: every bag of the landmark table is a
/// pack sold once, a purchase succeeds locally (unless a test makes it fail) and is counted on disk. The answer is
/// checked against the bag whose purchase was started, so a stray or repeated answer grants nothing.
/// </summary>
public static class LandMarkGiftStore
{
    public const string k_PurchasesKey = "LandMarkGiftBagPurchases";
    public static bool Fails;

    /// <summary>Hands a granted bag's rewards out (into the camp as one container).</summary>
    public static Action<LandMarkGiftBag> Grant = DefaultGrant;

    private static readonly Dictionary<string, decimal> s_prices = new(StringComparer.Ordinal)
    {
        ["landmark_bag1"] = 0.99m, ["landmark_bag2"] = 1.99m, ["landmark_bag3"] = 4.99m,
    };

    public static void Install() => LandMarkManager.FindGiftPack = Find;

    /// <summary>Every bag named by the landmark table is a pack; each sells once.</summary>
    public static (bool Exists, bool BoughtOnce, bool LimitToOne) Find(string id)
    {
        bool known = false;
        foreach (var row in LandMarkManager.Rows)
            if (LandMarkManager.TryGetRepairItemInfo(row.blueprintName ?? "", row.level, out var info) && info.landMarkGiftBags is { } bags)
                foreach (var b in bags) known |= b.ID == id;
        return (known, Count(id) > 0, true);
    }

    public static string LocalizedPrice(string? id) =>
        id is not null && s_prices.TryGetValue(id, out var p) ? "$" + p.ToString("0.00", CultureInfo.InvariantCulture) : "$0.99";

    public static int Count(string id)
    {
        foreach (var part in Preferences.GetString(k_PurchasesKey, "").Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            int at = part.LastIndexOf(':');
            if (at > 0 && part[..at] == id && int.TryParse(part[(at + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return Math.Max(0, n);
        }
        return 0;
    }

    private static void SetCount(string id, int n)
    {
        var parts = new List<string>();
        foreach (var part in Preferences.GetString(k_PurchasesKey, "").Split(';', StringSplitOptions.RemoveEmptyEntries))
            if (!part.StartsWith(id + ":", StringComparison.Ordinal)) parts.Add(part);
        parts.Add(id + ":" + n.ToString(CultureInfo.InvariantCulture));
        Preferences.SetString(k_PurchasesKey, string.Join(";", parts));
        Preferences.Save();
    }

    /// <summary>Starts the purchase of the bag; the answer comes back through <see cref="OnPurchaseAnswer"/>.</summary>
    public static bool TryMakePurchase(LandMarkGiftBag bag)
    {
        if (bag.ID is not { Length: > 0 } id) return false;
        LandMarkManager.CurrentBuyBag = bag;
        return OnPurchaseAnswer(id, !Fails);
    }

    /// <summary>
    /// The store's answer. Granted only for the bag whose purchase was started, and never twice for a bag sold
    /// once; anything else is reported and changes nothing.
    /// </summary>
    public static bool OnPurchaseAnswer(string productId, bool success)
    {
        var bag = LandMarkManager.CurrentBuyBag;
        if (!success) { EngineLog.Info("[LandMark] the purchase of " + productId + " did not go through."); return false; }
        if (bag.ID != productId)
        {
            GuiManager.ErrorMessage("A purchase answer for " + productId + " came while " + (bag.ID ?? "no bag") + " was being bought; nothing is granted.");
            return false;
        }
        var (_, bought, once) = Find(productId);
        if (bought && once)
        {
            GuiManager.ErrorMessage("The gift bag " + productId + " sells once and was bought already; nothing more is granted.");
            return false;
        }
        SetCount(productId, Count(productId) + 1);
        LandMarkManager.CurrentBuyBag = default;
        Grant(bag);
        return true;
    }

    private static void DefaultGrant(LandMarkGiftBag bag)
    {
        if (bag.RewardNames is not { } names || bag.RewardCount is not { } counts) return;
        var keep = new List<string>();
        var nums = new List<int>();
        for (int i = 0; i < names.Count && i < counts.Count; i++)
        {
            if (!MatchObjectDefinition.Definitions.ContainsKey(names[i]))
            {
                GuiManager.ErrorMessage("The gift bag " + bag.ID + " names the unknown object " + names[i] + "; it is left out.");
                continue;
            }
            keep.Add(names[i]);
            nums.Add(counts[i]);
        }
        if (keep.Count > 0 && DrawnObject.CurrentBoard is not null) LootOrb.CreateDarwnObject(keep, nums, DrawnObject.k_LootOrbBlueprint);
        LandMarkManager.Log.Record("GiftBagGranted:" + bag.ID);
        ThinkingAnalyticsCustom.GetLandMarkGift(bag.ID ?? "");
    }

    internal static void ResetForTests()
    {
        Fails = false;
        Grant = DefaultGrant;
    }
}
