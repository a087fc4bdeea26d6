namespace Zarvo.Korvane;

/// <summary>
/// The currency code's calls to the HUD: the shop pips, the storage-full tips and the spend banners. Each call is
/// kept by name, in order, so what a balance change asked of the HUD can be read back, and passed on to the live HUD.
/// </summary>
public partial class InLevel_UIEventHandler
{
    public const string CoinsTips = "CoinsTips", StoneTips = "StoneTips";

    /// <summary>The in-level HUD is on screen.</summary>
    public static new bool Exists;

    public static readonly List<string> CurrencyHudCalls = new();

    public static void RefreshShopPips() => CurrencyHudCalls.Add(nameof(RefreshShopPips));

    public static void ShowFullStonesORConinsTips(string tipsObject, string key)
    {
        CurrencyHudCalls.Add("Tips:" + tipsObject + ":" + key);
        if (Current is { } hud) hud.ShowFullTip(tipsObject == CoinsTips ? hud.CoinsTipsObj : hud.StoneTipsObj, key);
    }

    public static void ShowBuildButtonSpendBanner() { CurrencyHudCalls.Add(nameof(ShowBuildButtonSpendBanner)); Current?.ShowBuildSpendBanner(); }

    public static void ShowEggButtonSpendBanner() { CurrencyHudCalls.Add(nameof(ShowEggButtonSpendBanner)); Current?.ShowEggSpendBanner(); }

    public static void HideBuildButtonSpendBanner() { CurrencyHudCalls.Add(nameof(HideBuildButtonSpendBanner)); Current?.HideSpendBanner(false); }

    public static void HideEggButtonSpendBanner() { CurrencyHudCalls.Add(nameof(HideEggButtonSpendBanner)); Current?.HideSpendBanner(true); }

    internal static void ResetCurrencyHudForTests()
    {
        Exists = false;
        CurrencyHudCalls.Clear();
    }
}
