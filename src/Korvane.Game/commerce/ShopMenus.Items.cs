using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using Zarvo.Framework.Services.ABTest;

namespace Zarvo.Korvane;

/// <summary>How one item-shop card looks now.</summary>
public enum ShopCardState
{
    /// <summary>More stars are needed; the card shows how many.</summary>
    Locked = 0,
    /// <summary>Enough stars: a tap activates the unlock.</summary>
    ReadyToUnlock = 1,
    /// <summary>On sale and affordable.</summary>
    Ready = 2,
    /// <summary>Bought up to its limit (in total or this period).</summary>
    SoldOut = 3,
    /// <summary>On sale, but the balance does not cover the price.</summary>
    Unaffordable = 4,
}

/// <summary>What a card shows: its state, its price, the stars to go, the purchases left and the unviewed mark.</summary>
public readonly record struct ShopCardLook(ShopCardState State, int Price, int StarsToGo, int LimitLeft, bool Unviewed)
{
    /// <summary>The row has a limit (in total or this period); <see cref="LimitLeft"/> counts what is left of the tighter one.</summary>
    public bool Limited => LimitLeft >= 0;
}

/// <summary>
/// The item shop's pages: which rows each page offers in the level being played, the catalogue other screens read
/// (the level-up unlocks, the books, the find arrow), the card states, and the buy order every card follows.
/// </summary>
public sealed partial class Component_Vitr_ShopMenu : Component
{
    public static readonly List<ShopItemDefinition> eggMenuCandidateDefs_All = new(), chestMenuCandidateDefs = new(),
        chestMenuCandidateDefs_Currency = new(), chestMenuCandidateDefs_Material = new(), buildDefinitions = new();

    /// <summary>The page whose shop button was pressed last.</summary>
    public static ShopButtonID s_mostRecentShopButton = ShopButtonID.EggShop;

    /// <summary>A confirmation of this shop is waiting for the player's answer.</summary>
    public static bool IsTryingToCompletePurchase;

    /// <summary>The lists <see cref="GetShopItemDefs"/> kept for <see cref="GetDefsName"/>; null until it first ran.</summary>
    private static List<ShopItemDefinition>? s_namedShopItems;
    private static List<BuildMenu_ItemDefinition>? s_namedBuildItems;

    /// <summary>The shop tags of the level being played (the camp's when none is loaded).</summary>
    public static Func<IReadOnlyList<string>?> LevelShopTags = () => Game.CurrentLevel?.Data.ShopTags;

    /// <summary>The challenge level's shop tutorial runs (its items are added while it does).</summary>
    public static Func<bool> ShopTutorialRunning = () =>
        VxChallengeLevelController.Current is { } c && c.ShopTutorialState != VxChallengeLevelController.TutorialState.Disabled;

    // ------------------------------------------------------------------ what a page offers

    /// <summary>
    /// The rows offered under a shop button: the rows of the level's shop tags (and of the tutorial tag while the
    /// challenge shop tutorial runs), each once, kept when the row's show flag for that button is set and its
    /// discovery allows it, in the rows' order.
    /// </summary>
    private const string HomeShopTag = "home";

    public static List<ShopItemDefinition> GetShopItems(ShopButtonID button)
    {
        var result = new List<ShopItemDefinition>();
        var tags = new List<string>();
        if (ShopTutorialRunning()) tags.Add(Shop.k_TutorialTag);
        // The home camp's rows come from the home tag of the garden the player plays (another layout under the garden test).
        if (LevelShopTags() is { Count: > 0 } levelTags)
            foreach (var tag in levelTags) tags.Add(tag.Trim() == HomeShopTag ? AlternateGardenABTest.HomeTag() : tag);
        else tags.Add(InLevel_UIEventHandler.InHome ? AlternateGardenABTest.HomeTag() : "level");
        foreach (var tag in tags)
            foreach (var row in Shop.RowsOf(tag.Trim()))
                if (ShowsUnder(row, button) && row.CanShowInShop && !result.Contains(row)) result.Add(row);
        result.Sort(static (a, b) => a.order.CompareTo(b.order));
        return result;
    }

    public static bool ShowsUnder(ShopItemDefinition row, ShopButtonID button) => button switch
    {
        ShopButtonID.EggShop => row.ShowInShopMenu_Eggs,
        ShopButtonID.ChestShop => row.ShowInShopMenu_Chest,
        ShopButtonID.CurrencyShop => row.ShowInShopMenu_Currency,
        ShopButtonID.MaterialShop => row.ShowInShopMenu_Material,
        _ => false,
    };

    /// <summary>The candidate list of a page, refilled from the catalogue (the find arrow reads the same lists).</summary>
    public static List<ShopItemDefinition> CandidatesOf(ShopButtonID button)
    {
        var list = button switch
        {
            ShopButtonID.EggShop => eggMenuCandidateDefs_All,
            ShopButtonID.ChestShop => chestMenuCandidateDefs,
            ShopButtonID.CurrencyShop => chestMenuCandidateDefs_Currency,
            _ => chestMenuCandidateDefs_Material,
        };
        list.Clear();
        list.AddRange(GetShopItems(button));
        var find = button switch
        {
            ShopButtonID.EggShop => ShopFindLists.Eggs,
            ShopButtonID.ChestShop => ShopFindLists.Chests,
            ShopButtonID.CurrencyShop => ShopFindLists.Currencies,
            _ => ShopFindLists.Materials,
        };
        find.Clear();
        find.AddRange(list);
        return list;
    }

    /// <summary>
    /// Every offered blueprint once with the stars that unlock it: the chest and egg pages' rows that can be shown,
    /// then the build menu's rows (the first entry of a blueprint wins). Keeps both lists for <see cref="GetDefsName"/>.
    /// </summary>
    public static Dictionary<string, int> GetShopItemDefs()
    {
        var shop = new List<ShopItemDefinition>();
        foreach (var row in GetShopItems(ShopButtonID.ChestShop)) if (!shop.Contains(row)) shop.Add(row);
        foreach (var row in GetShopItems(ShopButtonID.EggShop)) if (!shop.Contains(row)) shop.Add(row);
        var build = Component_Vitr_BuildMenu.GetAllBuildItems();
        s_namedShopItems = shop;
        s_namedBuildItems = build;
        var map = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var row in shop)
            if (row.BlueprintName is { Length: > 0 } bp) map.TryAdd(bp, row.StarsToUnlock);
        foreach (var row in build)
            if (row.BlueprintName is { Length: > 0 } bp) map.TryAdd(bp, row.StarsToUnlock);
        return map;
    }

    /// <summary>
    /// The name shown for a blueprint: the object name of the first shop row, else build row, of that blueprint in
    /// the lists of the last <see cref="GetShopItemDefs"/>; the blueprint itself when not found or never filled.
    /// </summary>
    public static string GetDefsName(string blueprint)
    {
        if (s_namedShopItems is null || s_namedBuildItems is null) return blueprint;
        foreach (var row in s_namedShopItems)
            if (row.BlueprintName == blueprint) return NameOf(row.ObjectDef, blueprint);
        foreach (var row in s_namedBuildItems)
            if (row.BlueprintName == blueprint) return NameOf(row.ObjectDef ?? row.Blueprint, blueprint);
        return blueprint;
    }

    private static string NameOf(MatchObjectDefinition? def, string fallback) => def?.Name is { Length: > 0 } name ? name : fallback;

    /// <summary>The tab that sells a blueprint: eggs 1, chests 2, build 3, currency 6, material 7; -1 when none does.</summary>
    public static int GetJumpToShopIndex(string key)
    {
        if (string.IsNullOrEmpty(key)) return -1;
        foreach (var (button, tab) in new[] { (ShopButtonID.EggShop, ShopMenus.EggTab), (ShopButtonID.ChestShop, ShopMenus.ChestTab),
                     (ShopButtonID.CurrencyShop, ShopMenus.CurrencyTab), (ShopButtonID.MaterialShop, ShopMenus.MaterialTab) })
            foreach (var row in GetShopItems(button))
                if (row.BlueprintName == key) return tab;
        foreach (var row in Component_Vitr_BuildMenu.GetAllBuildItems())
            if (row.BlueprintName == key) return ShopMenus.BuildTab;
        return -1;
    }

    // ------------------------------------------------------------------ card states

    /// <summary>The look of a row's card on a tab.</summary>
    public static ShopCardLook LookOf(ShopItemDefinition row, int tab)
    {
        int price = CrazyKapowManager.StoreDiscountCost(ShopMenus.PageOf(tab), row.CurrencyType, row.GetCurrentCost());
        int left = LimitLeft(row);
        bool unviewed = row.StarsToUnlock > 0 && row.Unlocked && !ShopSaveManager.IsShopViewedID(row.SaveID);
        ShopCardState state =
            row.Locked ? ShopCardState.Locked
            : row.ReadyToUnlock ? ShopCardState.ReadyToUnlock
            : left == 0 ? ShopCardState.SoldOut
            : Currencies.CanAfford(row.CurrencyType, price) ? ShopCardState.Ready
            : ShopCardState.Unaffordable;
        return new ShopCardLook(state, price, row.UnlockIn, left, unviewed);
    }

    /// <summary>Purchases left under the tighter of the row's limits; -1 for a row without limits.</summary>
    public static int LimitLeft(ShopItemDefinition row)
    {
        if (!row.HasLimit && !row.HasTodayLimit) return -1;
        var counts = ShopSaveManager.LimitedItemOf(row.BlueprintName);
        int total = counts?.m_totalPurchased ?? 0, today = counts?.m_todayPurchased ?? 0;
        int left = int.MaxValue;
        if (row.HasLimit) left = Math.Min(left, Math.Max(0, row.Limit - total));
        if (row.HasTodayLimit) left = Math.Min(left, Math.Max(0, row.TodayLimit - today));
        return left;
    }

    /// <summary>Recounts the ready-to-unlock rows of each page for the HUD's shop button.</summary>
    public static void RefreshShopCountButtonAndPips()
    {
        ShopMenus.EggShopReadyToUnlockCount = ReadyCount(ShopButtonID.EggShop);
        ShopMenus.ChestShopReadyToUnlockCount = ReadyCount(ShopButtonID.ChestShop);
        ShopMenus.CurrencyShopReadyToUnlockCount = ReadyCount(ShopButtonID.CurrencyShop);
        ShopMenus.MaterialShopReadyToUnlockCount = ReadyCount(ShopButtonID.MaterialShop);
    }

    private static int ReadyCount(ShopButtonID button)
    {
        int n = 0;
        foreach (var row in GetShopItems(button)) if (row.ReadyToUnlock) n++;
        return n;
    }

    /// <summary>Activates a ready row's unlock (a tap on its card); false when it is not ready.</summary>
    public static bool ActivateUnlock(ShopItemDefinition row)
    {
        if (!row.ReadyToUnlock) return false;
        ShopSaveManager.NewUnlockActivated(row.SaveID);
        ShopSaveManager.SavePlayerData();
        ShopMenus.RefreshAllCounts();
        return true;
    }

    // ------------------------------------------------------------------ the buy order

    /// <summary>Where a bought object goes: at home onto the board in the shop-cart container, away into the bring-home rewards.</summary>
    public static Action<string> DeliverObject = DefaultDeliver;

    /// <summary>Shows a popup (the confirmation, or the no-purchase notice in its place).</summary>
    public static Action<PopupDefinition> ShowPopup = d => PopupManager.Instance?.ShowPopup(d, PopupAdditionMode.STACK);

    /// <summary>
    /// A tap on a card's buy button: the price now (the store discount applied), then the confirmation; Confirm
    /// buys. False when the card cannot be bought now (locked, sold out).
    /// </summary>
    public static bool BuyItemPressed(ShopItemDefinition row, int tab, Action? bought = null)
    {
        var look = LookOf(row, tab);
        if (look.State is ShopCardState.Locked or ShopCardState.ReadyToUnlock or ShopCardState.SoldOut) return false;
        string name = NameOf(row.ObjectDef, row.BlueprintName ?? "");
        string body = ScriptLocalization.GetOrTerm("Dialogs/Shop_ConfirmPurchase_Body").Replace("{0}", name, StringComparison.Ordinal);
        IsTryingToCompletePurchase = true;
        var dialog = PopupDefinition.Presets.PurchaseConfirmation(name, body, row.CurrencyType, look.Price, true, row.ObjectDef, true,
            () => { IsTryingToCompletePurchase = false; if (CompletePurchase(row, tab) == ShopBuyResult.Bought) bought?.Invoke(); },
            0, () => IsTryingToCompletePurchase = false);
        ShowPopup(dialog);
        return true;
    }

    /// <summary>
    /// The purchase once confirmed: the price asked again (it may have moved), the balance checked (gems short open
    /// the gem offer, coins short the currency offer), charged for the item, the object delivered, the purchase
    /// counted, the tag's increment and the limited counts raised, the player data saved.
    /// </summary>
    public static ShopBuyResult CompletePurchase(ShopItemDefinition row, int tab)
    {
        if (!row.Unlocked) return ShopBuyResult.Locked;
        if (!row.CanShowInShop) return ShopBuyResult.NotShown;
        if (LimitLeft(row) == 0) return ShopBuyResult.SoldOut;
        int cost = CrazyKapowManager.StoreDiscountCost(ShopMenus.PageOf(tab), row.CurrencyType, row.GetCurrentCost());
        if (!Currencies.CanAfford(row.CurrencyType, cost))
        {
            if (row.CurrencyType == CurrencyID.Premium) Currencies.ShowNotEnoughPremiumCurrency(true);
            else ConvenientToBuy(row.CurrencyType);
            return ShopBuyResult.CannotAfford;
        }
        if (!Currencies.TryCharge(row.CurrencyType, cost, EnumEconSpendType.BUY_ITEM, row.ObjectDef)) return ShopBuyResult.CannotAfford;
        CrazyKapowManager.PayShopRebate(ShopMenus.PageOf(tab), row.CurrencyType, cost, null);
        if (row.BlueprintName is { Length: > 0 } bp) DeliverObject(bp);
        PurchaseHistoryManager.AddPurchase(NameOf(row.ObjectDef, row.BlueprintName ?? row.SaveID));
        if (row.HasPermaCostIncrement) PermaCostIncManager.ItemPurchasedWithIncrementTag(row.PermaIncrementTag, row.PermaCostIncrement);
        if ((row.HasLimit || row.HasTodayLimit) && row.BlueprintName is { Length: > 0 } limited) ShopSaveManager.CountLimitedPurchase(limited);
        ShopSaveManager.SavePlayerData();
        GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, CategoryID.BuyInShop, 1);
        return ShopBuyResult.Bought;
    }

    /// <summary>The currency offer for a soft currency the player is short of (the three-choice popup of that currency).</summary>
    public static Action<CurrencyID> ConvenientToBuyHandler = DefaultConvenientToBuy;

    /// <summary>The three-choice offer of the currency; gems go the gem shortfall way, a currency without choices logs only.</summary>
    private static void DefaultConvenientToBuy(CurrencyID currency)
    {
        if (currency == CurrencyID.Premium) { Currencies.ShowNotEnoughPremiumCurrency(true); return; }
        if (!CurrencyThreeChoiseManager.ShowOffer(currency)) EngineLog.Info("[Shop] Not enough " + currency + " for the item, and no offer of it.");
    }

    public static void ConvenientToBuy(CurrencyID currency) => ConvenientToBuyHandler(currency);

    private static void DefaultDeliver(string blueprint)
    {
        bool home = InLevel_UIEventHandler.InHome;
        DrawnObject.CreateAwardDistribution(blueprint, 1, CloneGiftBagManager.k_Container, !home, true, "");
        Component_Vitr_UberShop.RevealDelivery();
    }

    internal static void ResetForTests()
    {
        eggMenuCandidateDefs_All.Clear(); chestMenuCandidateDefs.Clear(); chestMenuCandidateDefs_Currency.Clear();
        chestMenuCandidateDefs_Material.Clear(); buildDefinitions.Clear();
        s_namedShopItems = null; s_namedBuildItems = null;
        s_mostRecentShopButton = ShopButtonID.EggShop;
        IsTryingToCompletePurchase = false;
        LevelShopTags = () => Game.CurrentLevel?.Data.ShopTags;
        ShopTutorialRunning = () => VxChallengeLevelController.Current is { } c && c.ShopTutorialState != VxChallengeLevelController.TutorialState.Disabled;
        DeliverObject = DefaultDeliver;
        ShowPopup = d => PopupManager.Instance?.ShowPopup(d, PopupAdditionMode.STACK);
        ConvenientToBuyHandler = DefaultConvenientToBuy;
    }
}
