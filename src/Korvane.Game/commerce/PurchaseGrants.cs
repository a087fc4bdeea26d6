namespace Zarvo.Korvane;

/// <summary>A bought pack whose goods cannot be given yet: the purchase stays open at the store.</summary>
public sealed class PurchaseNotAvailableException(string what) : InvalidOperationException(what + " is not available");

/// <summary>
/// The grant of a bought pack, chosen by its product id in first-match order (<see cref="PremiumCurrencyPackDefinition.GrantKind"/>).
/// The contents come from the product alone. A branch checks what it needs before it changes anything and throws
/// when it cannot give its goods, so the purchase stays pending and is offered again; the shop's bookkeeping
/// follows a branch that ran to its end.
/// </summary>
public static class PurchaseGrants
{
    /// <summary>
    /// Why a pack must not be sold at all, or null: a baby-creature pack hands out its bundle, and one without a
    /// bundle would take the money and never give anything.
    /// </summary>
    public static string? NotForSale(PremiumCurrencyPackDefinition pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        if (pack.GrantKind == PremiumGrantKind.BabyRavoviduPack && CreaturePackBundle(pack) is null) return pack.GamixID + " names no bundle to hand out";
        return null;
    }

    /// <summary>
    /// A purchase's grant is on disk (saved now, or in an earlier run for a purchase the store delivers again): a
    /// server offer it bought ends then, so a game killed between the grant and its save still finds the offer.
    /// </summary>
    public static void Saved(string productId)
    {
        if (!PremiumCurrencyPackDefinition.DefinitionMap.TryGetValue(productId, out var pack) || pack.GrantKind != PremiumGrantKind.CRMOffer) return;
        VxServices.TryGetCRMOfferService()?.CompleteStoreOffer(productId);
    }

    /// <summary>The bundle service of this run (a test gives its own).</summary>
    public static Func<IBundleService?> Bundles = static () => Component_OnTapBehavior.Bundles();

    public static void Award(PremiumCurrencyPackDefinition pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        var kind = pack.GrantKind;
        switch (kind)
        {
            case PremiumGrantKind.DailyPass:
                DailyPass.NewDailyPassPurchased(pack);
                break;
            case PremiumGrantKind.PremiumLand:
            case PremiumGrantKind.PremiumLand2:
            case PremiumGrantKind.PremiumLand3:
                if (!PremiumLandIslands.MarkBought(pack.GamixID)) throw new PurchaseNotAvailableException("the island of " + pack.GamixID);
                break;
            case PremiumGrantKind.StarterPack:
                AwardStarterPack();
                break;
            case PremiumGrantKind.BabyRavoviduPack:
                AwardBabyRavoviduPack(pack);
                break;
            case PremiumGrantKind.TimedBundle:
                AwardTimedBundle(pack);
                break;
            case PremiumGrantKind.TaskCardPointPackage:
                CardPointPackage(PackageType.Task, pack);
                break;
            case PremiumGrantKind.ObjectCardPointPackage:
                CardPointPackage(PackageType.Object, pack);
                break;
            case PremiumGrantKind.ProsperityCardPointPackage:
                CardPointPackage(PackageType.Prosperity, pack);
                break;
            case PremiumGrantKind.EnergeBooster:
                CardPointPackage(PackageType.EnergeBooster, pack);
                break;
            case PremiumGrantKind.NovicePack:
                CardPointPackage(PackageType.Novice, pack);
                break;
            case PremiumGrantKind.DailyRandomPack:
                AwardDailyRandomPack(pack);
                break;
            case PremiumGrantKind.EventOffer:
                // The running event's offer (its senior one by the product); none running keeps the purchase open.
                if (!VxTimedEventOfferManager.OnPurchaseEventOffer(VxEventManager.eventDefinition, pack.IsEventSeniorOffer))
                    throw new PurchaseNotAvailableException("the event offer " + pack.GamixID);
                ThinkingAnalyticsCustom.Track_BuyRealmOffer(pack.GamixID);
                break;
            case PremiumGrantKind.AlarmBonus:
                if (VxAlarmClockManager.GetAlarmClockWithStoreId(pack.GamixID) is null) throw new PurchaseNotAvailableException("the alarm clock of " + pack.GamixID);
                VxAlarmClockManager.OnPurchaseAlarm(pack.GamixID);
                break;
            case PremiumGrantKind.LandMarkGiftBag:
                LandMarkGiftStore.GrantPurchased(pack);
                break;
            case PremiumGrantKind.GachaStorage:
                GachaStorageManager.ReceivePayReward();
                break;
            case PremiumGrantKind.CloneGiftBag:
                if (CloneGiftBagManager.GetGiftPackData(pack.SaveID) is null) throw new PurchaseNotAvailableException("the clone bag " + pack.SaveID);
                if (!CloneGiftBagManager.ClaimCloneGiftBagReward(pack.SaveID)) throw new PurchaseNotAvailableException("the delivery of the clone bag " + pack.SaveID);
                break;
            case PremiumGrantKind.BigPassCheckGoldCoupon:
                BigPassCheckManager.OnGoldCouponBought(pack.GamixID);
                break;
            case PremiumGrantKind.BigPassCheckRemainderRewards:
                BigPassCheckManager.OnRemainderRewardsBought(pack.GamixID);
                break;
            case PremiumGrantKind.SmallPassCheckGoldCoupon:
                SmallPassCheckManager.OnGoldCouponBought(pack.GamixID);
                break;
            case PremiumGrantKind.SmallPassCheckRemainderRewards:
                SmallPassCheckManager.OnRemainderRewardsBought(pack.GamixID);
                break;
            case PremiumGrantKind.SmallPassCheckGift:
                SmallPassCheckManager.OnGiftPackBought(pack.GamixID);
                break;
            case PremiumGrantKind.ThreeAndOne:
                GiftPackManager.GrantThreeAndOne(pack);
                break;
            case PremiumGrantKind.SevenDaySignIn:
                GiftPackManager.GrantCheckInGiftBag(pack);
                break;
            case PremiumGrantKind.CurrencyThreeChoise:
                if (!CurrencyThreeChoiseManager.CompleteDollarPurchase(pack.GamixID)) throw new PurchaseNotAvailableException("the currency choice " + pack.GamixID);
                break;
            case PremiumGrantKind.GrowthReward:
                GrowthRewardManager.OnGrowthPackBought(pack);
                break;
            case PremiumGrantKind.FirstCharge:
                FirstChargeManager.OnFirstChargePackBought(pack);
                break;
            case PremiumGrantKind.SeasonPass:
                SeasonManager.GoldPassPurchaseSuccess();
                break;
            case PremiumGrantKind.TicketOffer:
                SurpriseRouletteTickets.GrantPurchased(pack);
                break;
            case PremiumGrantKind.ScratchCoinChest:
                ScratchCardChestGrant.Award(pack);
                break;
            case PremiumGrantKind.GemPack:
                int amount = pack.NumberOfGems + pack.ExtraGems + CrazyKapowManager.GemPageRebate(pack);
                Currencies.Credit(CurrencyID.Premium, amount, EnumEconEarnType.IAP);
                if (InnerMetrics.IsInstalled) InnerMetrics.GemsPurchased += amount;
                BoughtGemsPopupDefinition.Show(pack);
                break;
            case PremiumGrantKind.CRMOffer:
                if (VxServices.TryGetCRMOfferService() is not { } offers) throw new PurchaseNotAvailableException("the offer service");
                offers.GrantStoreOffer(pack.GamixID);
                CRMOfferManager.Instance.CompleteReward();
                break;
            case PremiumGrantKind.CRMPremiumLandOffer:
                CRMOfferManager.Instance.OnPurchasePremiumLandOffer(pack.GamixID);
                break;
            default:
                // Every other branch belongs to a feature that is not in the game yet.
                throw new PurchaseNotAvailableException("the grant of " + kind + " packs");
        }
        // The money rebate of a running day is paid once the goods are given, so a purchase that stays open is
        // never paid back twice.
        CrazyKapowManager.PayMoneyRebate(pack);
        if (kind is PremiumGrantKind.TimedBundle) ShopSaveManager.PurchasedTimedBundleChest(pack.SaveID);
        else if (kind is not (PremiumGrantKind.PremiumLand or PremiumGrantKind.PremiumLand2 or PremiumGrantKind.PremiumLand3 or PremiumGrantKind.StarterPack))
            ShopSaveManager.HardCoinPurchaseMade(pack);
    }

    /// <summary>
    /// The starter pack: marked bought, its countdown stopped, its chests on the board unlocked; a camp without a
    /// chest to hand it out gets one the way bought objects come.
    /// </summary>
    private static void AwardStarterPack()
    {
        ShopSaveManager.DidPurchaseStarterPack = true;
        double remaining = VxServices.TryGetTimerService()?.GetTimer(BuiltInBundles.StarterPack)?.RemainingTime ?? -1;
        VxAnalyticsHelper.SendTimedBundleEvent("starter_pack", "purchase_success", "starter_pack", remaining);
        Bundles()?.StopBundleTimer(BuiltInBundles.StarterPack);
        if (DrawnObject.CategoryObjects.TryGetValue(CategoryID.StarterBundle_1, out var chests))
            foreach (var chest in chests.ToArray()) { chest.TryRemoveLock(true); chest.DetachProgressBar(); }
        StarterPackChests.OnPackBought();
    }

    /// <summary>
    /// The bundle a creature pack hands out: the bundle of its id when the bundles have one, else one made of the
    /// bundle items of its catalogue row; none when neither names anything.
    /// </summary>
    public static BundleData? CreaturePackBundle(PremiumCurrencyPackDefinition pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        if ((Bundles()?.GetBundle(pack.GamixID) ?? BuiltInBundles.Find(pack.GamixID)) is { BundleItems.Count: > 0 } known) return known;
        if (pack.BundleItems.Count == 0) return null;
        string id = pack.GamixID.ToLowerInvariant();
        var bundle = new BundleData(id, "", null, BundleType.ENABLE_BY_RULE, new BundleConfig(BundlePurchaseType.IAP, 0, id, null, -1, null),
            new BundleEnableConfig(BundleEnableAction.STATIC_ON_MAP, BundleEnableRuleType.MANUALLY_TRIGGERED, null, 0));
        // A bundle holds one entry per object handed out.
        foreach (var item in pack.BundleItems)
            for (int n = 0; n < item.Amount; n++) bundle.AddBundleItem(new BundleItem(item.BundleItemID, item.Type, 0));
        return bundle.BundleItems is { Count: > 0 } ? bundle : null;
    }

    /// <summary>A creature pack hands out its bundle now; its purchase count rises only once the goods are given.</summary>
    private static void AwardBabyRavoviduPack(PremiumCurrencyPackDefinition pack)
    {
        if (CreaturePackBundle(pack) is not { } bundle) throw new PurchaseNotAvailableException("the bundle of " + pack.GamixID);
        if (!Modal_TimedBundle.AwardPremiumBundleContents(bundle)) throw new PurchaseNotAvailableException("the contents of " + pack.GamixID);
        string key = pack.GamixID.ToLowerInvariant() + BundleService.PurchaseCountSuffix;
        var db = VxServices.TryGetDB();
        int count = Bundles() is BundleService service ? service.PurchaseCount(pack.GamixID) : db is not null && db.HasKey(key) ? db.GetInt(key, 0) : 0;
        db?.SetInt(key, count + 1, true);
    }

    /// <summary>A timed bundle bought at the store: recorded as bought, its countdown stopped, its chests unlocked.</summary>
    private static void AwardTimedBundle(PremiumCurrencyPackDefinition pack)
    {
        string id = pack.GamixID.ToLowerInvariant();
        var service = Bundles();
        if (service is BundleService s) s.SetRunValue(id, BundleService.RunPurchased);
        double remaining = VxServices.TryGetTimerService()?.GetTimer(id)?.RemainingTime ?? -1;
        VxAnalyticsHelper.SendTimedBundleEvent("timed_bundle", "purchase_success", pack.GamixID, remaining);
        service?.StopBundleTimer(pack.SaveID);
        foreach (var (def, list) in DrawnObject.DrawnObjectLists)
            if (string.Equals(def.BlueprintName, pack.SaveID, StringComparison.OrdinalIgnoreCase))
                foreach (var chest in list.ToArray()) { chest.TryRemoveLock(true); chest.DetachProgressBar(); }
    }

    private static void CardPointPackage(PackageType type, PremiumCurrencyPackDefinition pack)
    {
        if (!PackageConfigureManger.AssignCardPointPackageRewards(type, pack)) throw new PurchaseNotAvailableException("the " + type + " package " + pack.GamixID);
    }

    /// <summary>
    /// The daily random pack: pays the pack that was being bought (kept in the save), or the day's pack of that
    /// product, and marks the day's pack sold out when it was that one. A delivery that no pack explains is refused.
    /// </summary>
    private static void AwardDailyRandomPack(PremiumCurrencyPackDefinition pack)
    {
        if (DailyRandomPackManager.RewardFor(pack.GamixID) is not { } reward || reward.RewardNum < 1)
            throw new PurchaseNotAvailableException("the daily pack of " + pack.GamixID);
        if (!GeneralRewardPopup.AddFakeMonetaryResources(reward.RewardName, reward.RewardNum))
        {
            if (Game.InAHomeArea) DrawnObject.CreateAwardDistribution(reward.RewardName, reward.RewardNum, PackageConfigureManger.RewardContainer, false, true, null);
            else
                for (int i = 0; i < reward.RewardNum; i++)
                    SaveLoad.AddItemToSavedBringHomeRewards(reward.RewardName, Game.CurrentLevel?.Data.IsEventLevel == true ? BackHomeRewardType.Secret : BackHomeRewardType.NONE);
        }
        ThinkingAnalyticsCustom.RechargeDailyRandomPack(reward.RewardName, reward.RewardNum);
        DailyRandomPackManager.UpdatePackPurchasedStateIfNeed(pack.GamixID);
        if (Zarvo.Korvane.UI.PopupManager.Exists && Zarvo.Korvane.UI.PopupManager.Instance is { } popups)
            popups.ShowPopup(new GeneralRewardPopupDefiniton(GeneralPopupMethod.SetCommonRewardsInit, 1, new List<string> { reward.RewardName }, new List<int> { reward.RewardNum }), Zarvo.Korvane.UI.PopupAdditionMode.STACK);
    }
}
