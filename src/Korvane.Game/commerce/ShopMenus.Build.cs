using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The build menu: the buildings of the build catalogue, each bought for its price and placed on the camp's board as
/// its build site (the building itself when it has none). The egg storage is sold once: buying it marks the storage
/// owned, and while it is owned its row shows sold out.
/// </summary>
public sealed partial class Component_Vitr_BuildMenu : Component
{
    /// <summary>The build rows the menu lists (filled by the build catalogue loader).</summary>
    public static List<BuildMenu_ItemDefinition> MenuItemDefinitions => BuildMenu_ItemDefinition.MenuItemDefinitions;

    /// <summary>Places a bought site on the board near the middle of the view; null when there is no room or no board.</summary>
    public static Func<string, DrawnObject?> PlaceOnBoard = DefaultPlace;

    /// <summary>The first build row whose build-site blueprint is the name, or none.</summary>
    public static BuildMenu_ItemDefinition? GetBuildDefByBlueprintName(string name) => BuildMenu_ItemDefinition.ForBuildSite(name);

    /// <summary>The rows the menu shows where the player is (the home menu's at home, the level menu's away), in their order.</summary>
    public static List<BuildMenu_ItemDefinition> GetAllBuildItems()
    {
        bool home = InLevel_UIEventHandler.InHome;
        var list = new List<BuildMenu_ItemDefinition>();
        foreach (var row in MenuItemDefinitions)
            if (home ? row.ShowInHomeMenu : row.ShowInLevelMenu) list.Add(row);
        list.Sort(static (a, b) => a.order.CompareTo(b.order));
        Component_Vitr_ShopMenu.buildDefinitions.Clear();
        foreach (var row in list) Component_Vitr_ShopMenu.buildDefinitions.Add(new ShopItemDefinition(row.BlueprintName ?? "") { ObjectDef = row.ObjectDef, StarsToUnlock = row.StarsToUnlock });
        return list;
    }

    /// <summary>
    /// Whether a build row is sold out: the egg storage once owned, a limited row bought up to its limit in the
    /// current refresh period (the shop's 6-hour clock gives the period's purchases back).
    /// </summary>
    public static bool IsSoldOut(BuildMenu_ItemDefinition row)
    {
        if (IsStorage(row)) return GachaStorageManager.HasGachaStroage;
        return row.HasLimit && ShopSaveManager.IsShowsoldOut(row);
    }

    public static bool IsStorage(BuildMenu_ItemDefinition row) => row.BlueprintName == EggTaps.StorageBlueprint;

    /// <summary>The look of a build row's card.</summary>
    public static ShopCardLook LookOf(BuildMenu_ItemDefinition row)
    {
        int price = CrazyKapowManager.StoreDiscountCost(ShopTab.BuildShop, row.CurrencyType, row.GetCurrentCost());
        int left = IsStorage(row) ? (GachaStorageManager.HasGachaStroage ? 0 : 1)
            : row.HasLimit ? Math.Max(0, row.Limit - (ShopSaveManager.LimitedItemOf(row.BlueprintName)?.m_todayPurchased ?? 0)) : -1;
        bool unviewed = row.StarsToUnlock > 0 && row.Unlocked && !ShopSaveManager.IsShopViewedID(row.SaveID);
        var state = row.Locked ? ShopCardState.Locked
            : row.ReadyToUnlock ? ShopCardState.ReadyToUnlock
            : left == 0 ? ShopCardState.SoldOut
            : Currencies.CanAfford(row.CurrencyType, price) ? ShopCardState.Ready
            : ShopCardState.Unaffordable;
        return new ShopCardLook(state, price, row.UnlockIn, left, unviewed);
    }

    public static void RefreshBuildCountButtonAndPips()
    {
        int n = 0;
        foreach (var row in GetAllBuildItems()) if (row.ReadyToUnlock) n++;
        ShopMenus.BuildShopUnlockCount = n;
    }

    public static bool ActivateUnlock(BuildMenu_ItemDefinition row)
    {
        if (!row.ReadyToUnlock) return false;
        ShopSaveManager.NewUnlockActivated(row.SaveID);
        ShopSaveManager.SavePlayerData();
        ShopMenus.RefreshAllCounts();
        return true;
    }

    /// <summary>A tap on a build card's buy button: the confirmation, and the purchase on Confirm.</summary>
    public static bool BuyItemPressed(BuildMenu_ItemDefinition row, Action? bought = null)
    {
        var look = LookOf(row);
        if (look.State is ShopCardState.Locked or ShopCardState.ReadyToUnlock or ShopCardState.SoldOut) return false;
        var def = row.ObjectDef ?? row.Blueprint;
        string name = def?.Name is { Length: > 0 } n ? n : row.BlueprintName ?? "";
        string body = ScriptLocalization.GetOrTerm("Dialogs/Shop_ConfirmBuild_Body").Replace("{0}", name, StringComparison.Ordinal);
        Component_Vitr_ShopMenu.IsTryingToCompletePurchase = true;
        var dialog = PopupDefinition.Presets.PurchaseConfirmation(name, body, row.CurrencyType, look.Price, true, def, true,
            () => { Component_Vitr_ShopMenu.IsTryingToCompletePurchase = false; if (CompletePurchase(row) == ShopBuyResult.Bought) bought?.Invoke(); },
            0, () => Component_Vitr_ShopMenu.IsTryingToCompletePurchase = false);
        Component_Vitr_ShopMenu.ShowPopup(dialog);
        return true;
    }

    /// <summary>
    /// The build purchase once confirmed: unlocked and not sold out, the price charged, the build site placed (at
    /// home on the board, away into the bring-home rewards), the storage marked owned, the counts raised and saved.
    /// A site that finds no room on the board is not charged.
    /// </summary>
    public static ShopBuyResult CompletePurchase(BuildMenu_ItemDefinition row)
    {
        if (!row.Unlocked) return ShopBuyResult.Locked;
        if (IsSoldOut(row)) return ShopBuyResult.SoldOut;
        int cost = CrazyKapowManager.StoreDiscountCost(ShopTab.BuildShop, row.CurrencyType, row.GetCurrentCost());
        if (!Currencies.CanAfford(row.CurrencyType, cost))
        {
            if (row.CurrencyType == CurrencyID.Premium) Currencies.ShowNotEnoughPremiumCurrency(true);
            else Component_Vitr_ShopMenu.ConvenientToBuy(row.CurrencyType);
            return ShopBuyResult.CannotAfford;
        }
        string site = row.BuildSiteBlueprintName is { Length: > 0 } s ? s : row.BlueprintName ?? "";
        if (site.Length == 0) return ShopBuyResult.NotShown;
        DrawnObject? placed = null;
        if (InLevel_UIEventHandler.InHome)
        {
            placed = PlaceOnBoard(site);
            if (placed is null)
            {
                EngineLog.Warning("[Shop] No room on the board for " + site + "; nothing was charged.");
                return ShopBuyResult.NotShown;
            }
        }
        if (!Currencies.TryCharge(row.CurrencyType, cost, EnumEconSpendType.BUY_ITEM, row.ObjectDef))
        {
            if (placed is not null) placed.DestroyDrawnObject_Immediate();
            return ShopBuyResult.CannotAfford;
        }
        CrazyKapowManager.PayShopRebate(ShopTab.BuildShop, row.CurrencyType, cost, null);
        if (placed is null) SaveLoad.AddItemToSavedBringHomeRewards(site, BackHomeRewardType.NONE);
        if (IsStorage(row))
        {
            GachaStorageManager.HasGachaStroage = true;
            if (placed is not null) GachaStorageManager.Instance.GachaStroageOnWorld = placed;
        }
        if ((row.HasLimit || IsStorage(row)) && row.BlueprintName is { Length: > 0 } bp) ShopSaveManager.CountLimitedPurchase(bp);
        PurchaseHistoryManager.AddPurchase(row.ObjectDef?.Name is { Length: > 0 } n ? n : row.BlueprintName ?? row.SaveID);
        ShopSaveManager.SavePlayerData();
        GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, CategoryID.BuyInShop, 1);
        return ShopBuyResult.Bought;
    }

    /// <summary>At home: a storage building standing on the board is the storage's (a camp saved with it owns it).</summary>
    public static DrawnObject? AdoptStandingStorage()
    {
        if (!InLevel_UIEventHandler.InHome) return null;
        foreach (var o in DrawnObject.GetAllDrawnObjects())
            if (!o.IsDestroyed && o.Definition?.BlueprintName == EggTaps.StorageBlueprint)
            {
                GachaStorageManager.Instance.GachaStroageOnWorld = o;
                GachaStorageManager.HasGachaStroage = true;
                return o;
            }
        return null;
    }

    private static DrawnObject? DefaultPlace(string blueprint)
    {
        if (DrawnObject.CurrentBoard is null || !MatchObjectDefinition.Definitions.ContainsKey(blueprint)) return null;
        var at = EggScreens.ViewCentre();
        return DrawnObject.CreateAtPointAndSwoopToFreeCell(blueprint, new Vector2(at.X, at.Y));
    }

    internal static void ResetForTests() => PlaceOnBoard = DefaultPlace;
}
