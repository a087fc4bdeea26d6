namespace Zarvo.Korvane;

/// <summary>
/// The HUD's shop flags and the lists of the shop's five item tabs: the open shop points the scroller of the tab it
/// shows (the others are none), so the find arrow reaches the cards on screen.
/// </summary>
public partial class InLevel_UIEventHandler
{
    /// <summary>A gem purchase screen is showing: list scrollers skip their rebuilds while it is set.</summary>
    public static bool GemBuyOnShow;

    /// <summary>The shop asked for a refresh: lets a list reset its position even while a gem purchase shows.</summary>
    public static bool IsRefreshShop;

    public static InfiniteScroller? OptimizedEggMenu_Scroller, OptimizedChestMenu_Scroller, OptimizedCurrencyMenu_Scroller,
        OptimizedMaterialMenu_Scroller, OptimizedBuildMenu_Scroller;
}
