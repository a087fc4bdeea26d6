namespace Zarvo.Korvane;

/// <summary>What the shop menus report to the HUD's shop button: nothing ready until the shop screens fill them.</summary>
public static class ShopMenus
{
    public static int TimedShopNewItemCount, BuildShopUnlockCount, CurrencyShopReadyToUnlockCount, MaterialShopReadyToUnlockCount,
        EggShopReadyToUnlockCount, TimedShopFree, ChestShopReadyToUnlockCount;

    /// <summary>The timed shop refreshed its offer since the player last looked.</summary>
    public static bool isTimeRefresh;

    public const string MainShopTemplate = "UIPanel_UberShop";

    internal static void ResetForTests()
    {
        TimedShopNewItemCount = BuildShopUnlockCount = CurrencyShopReadyToUnlockCount = MaterialShopReadyToUnlockCount = 0;
        EggShopReadyToUnlockCount = TimedShopFree = ChestShopReadyToUnlockCount = 0;
        isTimeRefresh = false;
    }
}
