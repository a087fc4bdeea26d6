using System.Globalization;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The landmark gift bags as packs of the premium catalogue: every bag of the landmark table is sold once, bought
/// through the purchase controller, and granted by its product id alone. Which bags were bought is kept in the shop
/// save; counts an older game kept in its preferences still read as bought.
/// </summary>
public static class LandMarkGiftStore
{
    /// <summary>The preference an older game counted its bought bags in ("id:count;…"); read, never written.</summary>
    public const string k_PurchasesKey = "LandMarkGiftBagPurchases";

    /// <summary>Hands a granted bag's rewards out (into the camp as one container).</summary>
    public static Action<LandMarkGiftBag> Grant = DefaultGrant;

    /// <summary>Told after a bag was granted (the bag screen shows its check then).</summary>
    public static event Action<string>? Granted;

    public static void Install() => LandMarkManager.FindGiftPack = Find;

    /// <summary>Every bag named by the landmark table is a pack; each sells once.</summary>
    public static (bool Exists, bool BoughtOnce, bool LimitToOne) Find(string id)
    {
        bool known = TryGetBag(id, out _);
        return (known, Count(id) > 0, true);
    }

    /// <summary>The bag of the landmark table with this id, whichever landmark names it.</summary>
    public static bool TryGetBag(string? id, out LandMarkGiftBag bag)
    {
        bag = default;
        if (string.IsNullOrEmpty(id)) return false;
        foreach (var row in LandMarkManager.Rows)
            if (LandMarkManager.TryGetRepairItemInfo(row.blueprintName ?? "", row.level, out var info) && info.landMarkGiftBags is { } bags)
                foreach (var b in bags)
                    if (b.ID == id) { bag = b; return true; }
        return false;
    }

    /// <summary>The landmark that sells this bag sells three or more, and its first and third have both been bought.</summary>
    public static bool FirstAndThirdBought(string id)
    {
        foreach (var row in LandMarkManager.Rows)
            if (LandMarkManager.TryGetRepairItemInfo(row.blueprintName ?? "", row.level, out var info) && info.landMarkGiftBags is { Count: >= 3 } bags
                && bags.Exists(b => b.ID == id))
                return Count(bags[0].ID ?? "") > 0 && Count(bags[2].ID ?? "") > 0;
        return false;
    }

    public static string LocalizedPrice(string? id) => Billing.LocalizedPrice(id);

    /// <summary>How often the bag was bought: once when the shop save or an older game's count says so.</summary>
    public static int Count(string id)
    {
        var pack = PremiumCurrencyPackDefinition.GetPremiumCurrencyPackDefinition(id);
        if (ShopSaveManager.HardCoinIDsPurchased.Contains(pack?.SaveID ?? id)) return 1;
        return OlderCount(id) > 0 ? 1 : 0;
    }

    private static int OlderCount(string id)
    {
        foreach (var part in Preferences.GetString(k_PurchasesKey, "").Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            int at = part.LastIndexOf(':');
            if (at > 0 && part[..at] == id && int.TryParse(part[(at + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return Math.Max(0, n);
        }
        return 0;
    }

    /// <summary>
    /// Starts the purchase of the bag through the purchase controller; true when it is under way. A bag sold once
    /// and bought already, or one the catalogue does not sell, is refused.
    /// </summary>
    public static bool TryMakePurchase(LandMarkGiftBag bag)
    {
        if (bag.ID is not { Length: > 0 } id) return false;
        if (Count(id) > 0)
        {
            EngineLog.Info("[LandMark] the gift bag " + id + " sells once and was bought already.");
            return false;
        }
        LandMarkManager.CurrentBuyBag = bag;
        return Billing.TryBuy(id);
    }

    /// <summary>
    /// The grant of a bought bag, by its product id: the bag's contents come from the landmark table. A bag the table
    /// does not name, one bought before, or no camp to put it in, gives nothing and keeps the purchase open.
    /// </summary>
    public static void GrantPurchased(PremiumCurrencyPackDefinition pack)
    {
        var id = pack.GamixID;
        if (!TryGetBag(id, out var bag)) throw new PurchaseNotAvailableException("the gift bag " + id + " of the landmark table");
        if (Grant == DefaultGrant && DrawnObject.CurrentBoard is null) throw new PurchaseNotAvailableException("a camp to put the gift bag " + id + " in");
        if (Count(id) > 0) throw new PurchaseNotAvailableException("a second gift bag " + id + " (it sells once)");
        Grant(bag);
        // Counted as bought before the screens hear of it, so the bag screen shown next has its check.
        ShopSaveManager.HardCoinPurchaseMade(pack);
        if (FirstAndThirdBought(id)) ThinkingAnalyticsCustom.GetLandMarkFirstAndThirdGift(true);
        if (LandMarkManager.CurrentBuyBag.ID == id) LandMarkManager.CurrentBuyBag = default;
        Granted?.Invoke(id);
        LandMarkGiftBagPopup.OnBagGranted(id);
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
        if (keep.Count > 0 && DrawnObject.CurrentBoard is not null)
        {
            // The orb joins the board's objects now rather than on its first frame, so the grant's save holds it.
            if (LootOrb.CreateDarwnObject(keep, nums, DrawnObject.k_LootOrbBlueprint) is not { } orb) throw new PurchaseNotAvailableException("a place on the board for the gift bag " + bag.ID);
            orb.MainInitialization();
        }
        LandMarkManager.Log.Record("GiftBagGranted:" + bag.ID);
        ThinkingAnalyticsCustom.GetLandMarkGift(bag.ID ?? "");
    }

    internal static void ResetForTests()
    {
        Grant = DefaultGrant;
        Granted = null;
    }
}
