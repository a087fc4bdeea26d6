namespace Zarvo.Korvane;

/// <summary>The shop buttons (pages) an item-shop row can be offered under.</summary>
public enum ShopButtonID { ChestShop = 0, EggShop = 1, CurrencyShop = 2, MaterialShop = 3 }

/// <summary>What the shop menus report to the HUD's shop button, and the main shop's template.</summary>
public static class ShopMenus
{
    public static int TimedShopNewItemCount, BuildShopUnlockCount, CurrencyShopReadyToUnlockCount, MaterialShopReadyToUnlockCount,
        EggShopReadyToUnlockCount, TimedShopFree, ChestShopReadyToUnlockCount;

    /// <summary>The timed shop refreshed its offer since the player last looked.</summary>
    public static bool isTimeRefresh;

    public const string MainShopTemplate = "UIPanel_UberShop";

    /// <summary>The shop's tabs as callers index them.</summary>
    public const int TimedTab = 0, EggTab = 1, ChestTab = 2, BuildTab = 3, CurrencyTab = 6, MaterialTab = 7;

    /// <summary>Every tab in strip order.</summary>
    public static readonly int[] Tabs = { TimedTab, EggTab, ChestTab, BuildTab, CurrencyTab, MaterialTab };

    /// <summary>The page of the item shop a tab lists, or none for the timed shop and the build menu.</summary>
    public static ShopButtonID? ButtonOf(int tab) => tab switch
    {
        EggTab => ShopButtonID.EggShop,
        ChestTab => ShopButtonID.ChestShop,
        CurrencyTab => ShopButtonID.CurrencyShop,
        MaterialTab => ShopButtonID.MaterialShop,
        _ => null,
    };

    /// <summary>The promotion days' page of a tab, for the store-discount price.</summary>
    public static ShopTab PageOf(int tab) => tab switch
    {
        TimedTab => ShopTab.TimedShop,
        EggTab => ShopTab.EggShop,
        ChestTab => ShopTab.ChestShop,
        BuildTab => ShopTab.BuildShop,
        CurrencyTab => ShopTab.CurrencyShop,
        _ => ShopTab.MaterialShop,
    };

    /// <summary>Recounts the ready-to-unlock rows of every page and the build menu, then the HUD button's pips.</summary>
    public static void RefreshAllCounts()
    {
        Component_Vitr_ShopMenu.RefreshShopCountButtonAndPips();
        Component_Vitr_BuildMenu.RefreshBuildCountButtonAndPips();
        Component_Vitr_TimedShopMenu.RefreshCountButtonAndPips();
        InLevel_UIEventHandler.Current?.RefreshUberShop();
    }

    internal static void ResetForTests()
    {
        TimedShopNewItemCount = BuildShopUnlockCount = CurrencyShopReadyToUnlockCount = MaterialShopReadyToUnlockCount = 0;
        EggShopReadyToUnlockCount = TimedShopFree = ChestShopReadyToUnlockCount = 0;
        isTimeRefresh = false;
    }
}
