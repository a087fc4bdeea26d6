namespace Zarvo.Korvane;

/// <summary>
/// Stand-in for the HUD's currency widgets until the HUD lands: the shop pips, the storage-full tips and the spend
/// banners. Each call is kept by name, in order, so what a balance change asked of the HUD can be read back.
/// </summary>
public partial class InLevel_UIEventHandler
{
    public const string CoinsTips = "CoinsTips", StoneTips = "StoneTips";

    /// <summary>The in-level HUD is on screen.</summary>
    public static new bool Exists;

    public static bool IsShopUnlocked = true;

    public static readonly List<string> CurrencyHudCalls = new();

    public static void RefreshShopPips() => CurrencyHudCalls.Add(nameof(RefreshShopPips));

    public static void ShowFullStonesORConinsTips(string tipsObject, string key) => CurrencyHudCalls.Add("Tips:" + tipsObject + ":" + key);

    public static void ShowBuildButtonSpendBanner() => CurrencyHudCalls.Add(nameof(ShowBuildButtonSpendBanner));

    public static void ShowEggButtonSpendBanner() => CurrencyHudCalls.Add(nameof(ShowEggButtonSpendBanner));

    public static void HideBuildButtonSpendBanner() => CurrencyHudCalls.Add(nameof(HideBuildButtonSpendBanner));

    public static void HideEggButtonSpendBanner() => CurrencyHudCalls.Add(nameof(HideEggButtonSpendBanner));

    internal static void ResetCurrencyHudForTests()
    {
        Exists = false;
        IsShopUnlocked = true;
        CurrencyHudCalls.Clear();
    }
}
