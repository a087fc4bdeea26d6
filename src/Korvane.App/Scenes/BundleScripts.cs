using Korvane.Engine;
using Zarvo.Korvane;

namespace Korvane.App;

/// <summary>
/// Testers' scripts for the bundles: "bundle-chests" turns the gem-bought timed bundle chests on (the settings switch
/// "premium_timed_bundle_chests_state" 1) and reports a home star total of 10, so the first chest falls with its
/// countdown for the player to tap and buy.
/// </summary>
public static class BundleScripts
{
    public const string BundleChests = "bundle-chests";
    public static readonly string[] Names = [BundleChests];

    public static bool Play(string name, Component host)
    {
        if (Array.IndexOf(Names, name) < 0) return false;
        host.StartRoutine(Chests());
        return true;
    }

    private static System.Collections.IEnumerator Chests()
    {
        for (int i = 0; i < 60; i++) yield return null;
        BundleService.PremiumTimedBundleChestsState = static () => 1;
        Zarvo.Framework.Services.ServiceLocator.Instance.TryGetService<IGameStatsService>()?.Update(GameStatsService.HomeTotalStar, 10);
        Console.WriteLine($"Korvane: playing '{BundleChests}': a home star total of 10 was reported; the first bundle chest falls.");
    }
}
