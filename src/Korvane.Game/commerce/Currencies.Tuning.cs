namespace Zarvo.Korvane;

// Prices, refill times and booster starting counts, written by the global values loader. Times are in seconds.
// The life and booster prices and bundle sizes are kept for the shops; nothing here reads them.
public static partial class Currencies
{
    public static int k_energyCostInPremium;
    public static int _k_energyEveryNSeconds;
    public static int k_lifeCostPerEachInPremium;
    public static int k_lifeCostToRefill;
    public static int k_lifeEveryNSeconds;
    public static int k_Booster_Initial_Value_Shovel;
    public static int k_Booster_Initial_Value_Bomb;
    public static int k_Booster_Initial_Value_Swapper;
    public static int k_PremiumCostShovel;
    public static int k_PremiumCostBomb;
    public static int k_PremiumCostSwapper;
    public static int k_PremiumCostBundleShovel;
    public static int k_PremiumCostBundleBomb;
    public static int k_PremiumCostBundleSwapper;
    public static int k_ShovelBundleSize;
    public static int k_BombBundleSize;
    public static int k_SwapperBundleSize;
}
