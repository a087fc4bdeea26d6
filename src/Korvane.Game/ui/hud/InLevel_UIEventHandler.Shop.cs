namespace Zarvo.Korvane;

/// <summary>
/// Stand-in for the HUD's shop flags and its five shop-tab lists, until the HUD controller lands. The lists stay empty
/// until the shop screens fill them.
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
