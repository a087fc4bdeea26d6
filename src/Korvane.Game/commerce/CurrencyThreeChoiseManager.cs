using Korvane.Engine;
using Zarvo.Korvane.Data;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>One choice of the three-choice currency offer: what it gives, what it costs and how it is paid.</summary>
public sealed class BuyCurrencyThreeChoiseItemData
{
    public string title_Key = "", description_Key = "";
    public CurrencyID getCurrency_ID;
    public int getCurrency_Count;
    public string purchase_GamixID = "";
    public CurrencyThreeChoiseManager.PurchaseType purchaseType;
    public int sortPriority;
    public string BlueprintName = "";
    public float cost;
    public List<BundleItem> rewardItems = new();
    public int BaseNumber, ExtraNumber;
    public ShopItemDefinition? shopItemDefinition;
    public PremiumCurrencyPackDefinition? premiumCurrencyPackDef;

    public string Title => ScriptLocalization.GetOrTerm(title_Key);
    public string Description => ScriptLocalization.GetOrTerm(description_Key);

    public override string ToString() => getCurrency_ID + " " + purchase_GamixID + " (" + purchaseType + ")";
}

/// <summary>
/// The three-choice currency offer shown when the player lacks gems, coins or stone: its choices by currency from
/// the table, and the completion of a choice bought with gems (at once) or with money (when the store's purchase is
/// granted). A gem choice is charged before anything is handed out, and hands out its goods once.
/// </summary>
public static class CurrencyThreeChoiseManager
{
    public const string k_TableName = "_Data_CurrencyThreeChoise";
    public const string k_ShopCart = "Loot_ShopCart_1_Root";

    public enum PurchaseType { Emblems = 0, Stone = 1, Premium = 2, Dollar = 3 }

    public static readonly IReadOnlyList<string> ColumnNames = new[]
    {
        "CurrencyID", "GamixID", "Priority", "Count", "PurchaseType", "Icon_Blueprint", "Title", "Description",
    };

    public static readonly Dictionary<CurrencyID, List<BuyCurrencyThreeChoiseItemData>> datas = new();
    public static readonly Dictionary<string, BuyCurrencyThreeChoiseItemData> datasByGamixID = new(StringComparer.Ordinal);

    /// <summary>A purchase was started from the three-choice popup.</summary>
    public static bool lastIsOpenRewardPopup;

    /// <summary>Where a gem choice's object goes (a test may catch it).</summary>
    public static Action<string, int> DropIntoShopCart = static (blueprint, count) =>
        DrawnObject.CreateAwardDistribution(blueprint, count, k_ShopCart, !InLevel_UIEventHandler.InHome, true, "");

    /// <summary>Hides every popup after a gem choice was bought (a test may catch it).</summary>
    public static Action HideAllPopups = static () => PopupManager.Instance?.HideAllPopups();

    // ------------------------------------------------------------------ loading

    public static void LoadSheet() => LoadRows(BlueprintDB.GetAsset<ExcelTextDataObject>(k_TableName));

    /// <summary>Reads every row; a row with a cell that does not read, or a product id taken already, is reported and skipped.</summary>
    public static void LoadRows(ExcelTextDataObject? table)
    {
        Clear();
        if (table is null) return;
        foreach (var row in table.Rows) LoadRow(new ShopTableRow(table.Name, row, ColumnNames));
        foreach (var list in datas.Values) StableSortByPriority(list);
    }

    private static void LoadRow(ShopTableRow r)
    {
        for (int c = 0; c < ColumnNames.Count; c++)
            if (c != 3 && !r.HasValue(c)) r.Fault(c, "the cell is empty");
        if (r.Bad) return;
        var d = new BuyCurrencyThreeChoiseItemData
        {
            getCurrency_ID = r.Enum<CurrencyID>(0),
            purchase_GamixID = r.Text(1).Trim(),
            sortPriority = r.Int(2),
            getCurrency_Count = r.Int(3),
            purchaseType = r.Enum<PurchaseType>(4),
            BlueprintName = r.Text(5).Trim(),
            title_Key = r.Text(6).Trim(),
            description_Key = r.Text(7).Trim(),
        };
        if (r.Bad) return;
        if (d.getCurrency_ID is not (CurrencyID.Emblems or CurrencyID.Stone or CurrencyID.Premium))
            r.Fault(0, "the offer gives only coins, stone or gems, not " + d.getCurrency_ID);
        if (datasByGamixID.ContainsKey(d.purchase_GamixID)) r.Fault(1, "the product " + d.purchase_GamixID + " is on an earlier row");
        if (r.Bad) return;
        d.premiumCurrencyPackDef = PremiumCurrencyPackDefinition.GetPremiumCurrencyPackDefinition(d.purchase_GamixID);
        if (d.purchaseType == PurchaseType.Dollar && d.premiumCurrencyPackDef is null)
        {
            r.Fault(1, "the money choice " + d.purchase_GamixID + " is no product of the catalogue");
            return;
        }
        if (d.getCurrency_ID is CurrencyID.Emblems or CurrencyID.Stone)
        {
            if (Shop.BySaveID(d.purchase_GamixID) is { } item)
            {
                d.BlueprintName = item.BlueprintName ?? d.BlueprintName;
                d.getCurrency_Count = 1;
                d.shopItemDefinition = item;
                d.cost = item.BaseCost;
                if (item.ObjectDef is { } def) { d.title_Key = def.m_locKey_Name; d.description_Key = def.m_locKey_Description; }
            }
            else if (d.purchaseType == PurchaseType.Premium)
            {
                r.Fault(1, "the gem choice " + d.purchase_GamixID + " is no item of the shop");
                return;
            }
            else if (d.premiumCurrencyPackDef is { } money) d.cost = money.Cost;
        }
        else if (d.premiumCurrencyPackDef is { } pack)
        {
            d.BlueprintName = pack.IconBlueprint is { Length: > 0 } icon ? icon : d.BlueprintName;
            d.cost = pack.Cost;
            d.BaseNumber = pack.NumberOfGems;
            d.ExtraNumber = pack.ExtraGems;
            d.rewardItems = new List<BundleItem>(pack.BundleItems);
            if (pack.LocalizedProductName is { Length: > 0 } name && name != PremiumCurrencyPackDefinition.k_Unknown) d.title_Key = name;
            d.getCurrency_Count = pack.NumberOfGems + pack.ExtraGems;
        }
        if (d.getCurrency_Count <= 0)
        {
            r.Fault(3, "the choice gives nothing");
            return;
        }
        if (!datas.TryGetValue(d.getCurrency_ID, out var list)) datas[d.getCurrency_ID] = list = new List<BuyCurrencyThreeChoiseItemData>();
        list.Add(d);
        datasByGamixID[d.purchase_GamixID] = d;
    }

    private static void StableSortByPriority(List<BuyCurrencyThreeChoiseItemData> list)
    {
        // Insertion sort: rows of equal priority keep their table order.
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].sortPriority > x.sortPriority) { list[j + 1] = list[j]; j--; }
            list[j + 1] = x;
        }
    }

    // ------------------------------------------------------------------ lookups

    public static List<BuyCurrencyThreeChoiseItemData>? GetGift(CurrencyID id) => datas.TryGetValue(id, out var l) ? l : null;
    public static List<BuyCurrencyThreeChoiseItemData>? GetPremiumGift() => GetGift(CurrencyID.Premium);
    public static List<BuyCurrencyThreeChoiseItemData>? GetStoneGift() => GetGift(CurrencyID.Stone);
    public static List<BuyCurrencyThreeChoiseItemData>? GetEmblemsGift() => GetGift(CurrencyID.Emblems);

    public static BuyCurrencyThreeChoiseItemData? GetThreeChoiseItemData(string? id) =>
        id is not null && datasByGamixID.TryGetValue(id, out var d) ? d : null;

    /// <summary>Opens the offer of a currency; nothing when the currency has no choices.</summary>
    public static bool ShowOffer(CurrencyID currency)
    {
        if (GetGift(currency) is not { Count: > 0 } list) return false;
        Currencies.ShowPromptPopup(new BuyCurrencyThreeChoisecsPopupDefinition(BuyCurrencyThreeChoisecsPopupDefinition.Template, currency, list));
        return true;
    }

    // ------------------------------------------------------------------ buying

    /// <summary>
    /// The popup's item bought with gems (or the shop item's own currency): the price first, then the goods once.
    /// Without the means, the gem offer (gems) or nothing happens; false then.
    /// </summary>
    public static bool TryBuyWithCurrency(BuyCurrencyThreeChoiseItemData choice)
    {
        if (choice.shopItemDefinition is not { } item) return false;
        int cost = item.GetCurrentCost();
        if (!Currencies.CanAfford(item.CurrencyType, cost))
        {
            if (item.CurrencyType == CurrencyID.Premium) Currencies.ShowNotEnoughPremiumCurrency(false);
            return false;
        }
        AudioManager.Play(SoundClipId.SFX_BuyFromShop);
        return CompleteGemPurChase(choice);
    }

    /// <summary>Completes a gem-priced choice: charged first; only a paid choice hands out its object (or currency) once.</summary>
    public static bool CompleteGemPurChase(BuyCurrencyThreeChoiseItemData choice)
    {
        if (choice.shopItemDefinition is not { } item) return false;
        int cost = item.GetCurrentCost();
        if (!Currencies.TryCharge(item.CurrencyType, cost, EnumEconSpendType.BUY_ITEM, item.ObjectDef)) return false;
        int count = choice.getCurrency_Count;
        string bp = choice.BlueprintName;
        if (bp.Contains("ResourceIcon_Premium", StringComparison.Ordinal)) Currencies.Credit(CurrencyID.Premium, count, EnumEconEarnType.THREE_CHOISE);
        else if (bp.Contains("ResourceIcon_Coin", StringComparison.Ordinal)) GeneralRewardPopup.AddMonetaryResources(CurrencyID.Emblems, count);
        else if (bp.Contains("ResourceIcon_Stone", StringComparison.Ordinal)) GeneralRewardPopup.AddMonetaryResources(CurrencyID.Stone, count);
        else DropIntoShopCart(bp, count);
        HideAllPopups();
        DrawnObject.AwardDistributionCallBack?.Invoke();
        PurchaseHistoryManager.AddPurchase(item.ObjectDef?.BlueprintName ?? bp);
        VxAnalyticsHelper.SendUIEvent("GetGemPurchase", choice.getCurrency_ID.ToString());
        return true;
    }

    /// <summary>The money choice of a product, granted by the store purchase: credits the currency; what does not fit goes to the board.</summary>
    public static bool CompleteDollarPurchase(string? productId)
    {
        if (GetThreeChoiseItemData(productId) is not { } choice) return false;
        AudioManager.Play(SoundClipId.SFX_BuyFromShop);
        lastIsOpenRewardPopup = false;
        int before = Currencies.GetCurrencyAmount(choice.getCurrency_ID);
        GeneralRewardPopup.AddMonetaryResources(choice.getCurrency_ID, choice.getCurrency_Count);
        int credited = Currencies.GetCurrencyAmount(choice.getCurrency_ID) - before;
        int overflow = choice.getCurrency_Count - credited;
        // What did not fit the cap is on the board: the popup shows the purchase with the gem-rebate badge.
        if (overflow >= 1)
            Currencies.ShowPromptPopup(GeneralRewardPopup.Filled(1, [choice.BlueprintName], [choice.getCurrency_Count],
                (popup, i, bp, n, total) => popup.SetCurrencyThreeChoiseGiftInit(i, bp, n, total, overflow)));
        if (PopupManager.Instance?.CurrentlyShowingPopup is Component_Vitr_CurrencyThreeChoiseWnd wnd) wnd.RefreshItems();
        return true;
    }

    public static bool CompleteDollarPurchase(BuyCurrencyThreeChoiseItemData choice) => CompleteDollarPurchase(choice.purchase_GamixID);

    /// <summary>Completes the choice at a position (from 1) of a currency's list by its kind of payment.</summary>
    public static void CompletePurChase(CurrencyID currency, int position)
    {
        lastIsOpenRewardPopup = true;
        if (GetGift(currency) is not { } list || position < 1 || position > list.Count) return;
        var c = list[position - 1];
        if (c.purchaseType == PurchaseType.Dollar) CompleteDollarPurchase(c);
        else if (c.purchaseType == PurchaseType.Premium) CompleteGemPurChase(c);
    }

    public static void Clear()
    {
        datas.Clear();
        datasByGamixID.Clear();
    }

    internal static void ResetForTests()
    {
        Clear();
        lastIsOpenRewardPopup = false;
        DropIntoShopCart = static (blueprint, count) =>
            DrawnObject.CreateAwardDistribution(blueprint, count, k_ShopCart, !InLevel_UIEventHandler.InHome, true, "");
        HideAllPopups = static () => PopupManager.Instance?.HideAllPopups();
    }
}
