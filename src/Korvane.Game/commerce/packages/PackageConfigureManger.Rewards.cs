using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// Handing out a package, taken with gems in its popup or bought at the store. The store's grant finds the row by
/// the product alone, so a purchase delivered after the package closed, after a restart or after its flier flew off
/// still hands out what was bought; a product with no row is refused and stays open at the store.
/// </summary>
public static partial class PackageConfigureManger
{
    public const string RewardContainer = "Loot_Orb_1_Root";

    /// <summary>Where the rewards go: each currency credited, each object dropped in a reward orb; then the reward popup.</summary>
    public static Action<IReadOnlyList<MultiRewards>> HandOut = DefaultHandOut;

    private static void DefaultHandOut(IReadOnlyList<MultiRewards> rewards)
    {
        var names = new List<string>();
        var counts = new List<int>();
        foreach (var r in rewards)
        {
            if (!GeneralRewardPopup.AddFakeMonetaryResources(r.MainReward, r.MainNumber))
                DrawnObject.CreateAwardDistribution(r.MainReward, r.MainNumber, RewardContainer, false, true, null);
            names.Add(r.MainReward);
            counts.Add(r.MainNumber);
        }
        if (names.Count > 0 && PopupManager.Exists && PopupManager.Instance is { } popups)
            popups.ShowPopup(new GeneralRewardPopupDefiniton(GeneralPopupMethod.SetCommonRewardsInit, 1, names, counts), PopupAdditionMode.STACK);
    }

    /// <summary>The popup's gem button: the rewards now, and the package used up.</summary>
    public static void TakenWithGems(PackageType type, PackageInfo package)
    {
        HandOut(package.MultiRewardsList);
        UsedUp(type, package);
        ThinkingAnalyticsCustom.TrackEventTroubleOffer("gems", package.GemSaveID);
    }

    /// <summary>The grant of a bought package, found by its product id; false (nothing handed out) when no row sells it.</summary>
    public static bool AssignCardPointPackageRewards(PackageType type, PremiumCurrencyPackDefinition pack)
    {
        var row = type == PackageType.Novice && CurrentNovicePack?.GemSaveID == pack.GamixID ? CurrentNovicePack : FindByProduct(type, pack.GamixID);
        if (row is null)
        {
            GuiManager.ErrorMessage("No " + type + " package sells " + pack.GamixID + "; nothing was handed out and the purchase stays open.");
            return false;
        }
        HandOut(row.MultiRewardsList);
        UsedUp(type, row);
        ThinkingAnalyticsCustom.TrackEventTroubleOffer("buy", pack.SaveID);
        return true;
    }

    /// <summary>A package that was taken: the open one of its kind closes for good, a flier carrying it goes.</summary>
    private static void UsedUp(PackageType type, PackageInfo row)
    {
        switch (type)
        {
            case PackageType.Task:
                if (CurrentTaskPackageInfo?.GemSaveID == row.GemSaveID) ResetPackageInfo(PackageType.Task);
                else AddOnce(GoneTaskPackages, row.TriggerCondition_1);
                break;
            case PackageType.Object:
                if (CurrentObjectPackageInfo?.GemSaveID == row.GemSaveID) ResetPackageInfo(PackageType.Object);
                else AddOnce(GoneObjectPackages, row.TriggerCondition_1);
                break;
            case PackageType.Prosperity:
                if (CurrentProsperityPackageInfo?.GemSaveID == row.GemSaveID)
                {
                    IsBuyProsperityGift = true;
                    ResetPackageInfo(PackageType.Prosperity);
                }
                else
                {
                    AddOnce(GoneProsperityPackages, row.TriggerCondition_1);
                    AddOnce(GoneProsperityPackages1, row.TriggerCondition_1);
                }
                break;
            case PackageType.Novice:
            case PackageType.EnergeBooster:
                if (PremiumCurrencyPackDefinition.DefinitionMap.TryGetValue(row.GemSaveID, out var def)) ShopSaveManager.HardCoinPurchaseMade(def);
                if (type == PackageType.EnergeBooster && CurrentEBFlyDics.TryGetValue(row.GemSaveID, out var flier))
                {
                    CurrentEBFlyDics.Remove(row.GemSaveID);
                    if (ReferenceEquals(CurrentEBFly, flier)) CurrentEBFly = null;
                    if (!flier.IsDestroyed) flier.DestroyDrawnObject_Immediate();
                }
                break;
        }
    }
}
