namespace Zarvo.Korvane;

/// <summary>
/// The shop's tabs and the check-in gift bag as the quests reach them: a jump selects its tab on the open shop
/// screen (and is kept, in order, for whoever asks what was selected). The gift bag is on sale while the player has
/// not bought it.
/// </summary>
public static class ShopJumps
{
    public const string CheckInGiftBagTemplate = "CheckInGiftGag";

    /// <summary>Tabs selected by jumps, with their refresh flag, in order.</summary>
    public static readonly List<(int Tab, bool Refresh)> TabRequests = new();

    /// <summary>The check-in gift bag can still be bought (read in a home area only).</summary>
    public static Func<bool> CheckInGiftBagOnSale = CheckInGiftGagView.OnSale;

    public static void OnTabClicked(int tab, bool isRefresh)
    {
        TabRequests.Add((tab, isRefresh));
        // a shop whose place was taken down is no longer the open one
        if (Component_Vitr_UberShop.Current is { IsDestroyed: false } shop) shop.OnTabClicked(tab, isRefresh);
    }

    /// <summary>Opens the main shop from the HUD and selects a tab (the sleep room's links).</summary>
    public static void OpenShopOnTab(int tab)
    {
        if (InLevel_UIEventHandler.Current is not { } hud) return;
        hud.ShowUberShop();
        OnTabClicked(tab, true);
    }

    /// <summary>Whether the gift bag shows: in a home area while it is on sale.</summary>
    public static bool GetCheckGiftShowState() => Game.InAHomeArea && CheckInGiftBagOnSale();

    internal static void ResetForTests() { TabRequests.Clear(); CheckInGiftBagOnSale = CheckInGiftGagView.OnSale; }
}
