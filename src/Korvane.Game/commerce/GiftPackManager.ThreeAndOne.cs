using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The three-and-one packs paid out: a bought pack's rewards into the shop-cart container at home, or, away from
/// home, its currencies credited and its objects queued for home; the free fourth pack once the three others are
/// claimed, into one loot orb. A pack is claimed once: a second grant or claim is refused before anything is given.
/// </summary>
public static partial class GiftPackManager
{
    /// <summary>Drops one reward with its count into the shop-cart container (a test may catch it).</summary>
    public static Action<string, int> DropIntoShopCart = static (name, count) =>
        DrawnObject.CreateAwardDistribution(name, count, ShopCart, false, true, "");

    /// <summary>Queues one object for home, away from home (a test may catch it).</summary>
    public static Action<string> QueueForHome = static name => SaveLoad.AddItemToSavedBringHomeRewards(name, BackHomeRewardType.NONE);

    /// <summary>Shows what follows a three-and-one purchase once its rewards are out (a test may catch it).</summary>
    public static Action<PopupDefinition> StackFollowUp = static d => PopupManager.Instance?.ShowPopup(d, PopupAdditionMode.STACK);

    /// <summary>The grant of a bought three-and-one pack (product id = its pack type's name); row 14 of the grants.</summary>
    public static void GrantThreeAndOne(PremiumCurrencyPackDefinition pack)
    {
        var id = pack.GamixID;
        if (GetGiftPackRewards(id) is not { } data || data.GiftPackType is < GiftPackType.threeAndOnePack1 or > GiftPackType.threeAndOnePack3)
            throw new PurchaseNotAvailableException("the three-and-one pack " + id);
        if (ThreeAndOneView.IsClaimed(data.GiftPackType))
            throw new PurchaseNotAvailableException("a second three-and-one pack " + id + " (it sells once)");
        if (!CliamThreeAndOneReward(id)) throw new PurchaseNotAvailableException("a place on the board for the three-and-one pack " + id);
        ThreeAndOneView.SetClaimIndex(data.GiftPackType);
    }

    /// <summary>
    /// Pays out a bought three-and-one pack. At home every reward (gems too) drops into the shop-cart container; away
    /// from home currencies are credited at once and the objects wait at home. Then the reward popup, and once the
    /// rewards are out, the offer again (or the gem menu after the last pack). False for a type without a row.
    /// </summary>
    public static bool CliamThreeAndOneReward(string typeName)
    {
        if (GetGiftPackRewards(typeName) is not { } data) return false;
        if (Game.InAHomeArea)
        {
            for (int i = 0; i < data.Rewards.Count; i++)
                if (data.RewardsNum[i] > 0) DropIntoShopCart(data.Rewards[i], data.RewardsNum[i]);
        }
        else
        {
            // Away from home the gems are credited rather than queued: the bring-home list has no place for them.
            for (int i = 0; i < data.Rewards.Count; i++)
            {
                if (data.RewardsNum[i] <= 0) continue;
                if (IsCurrencyIcon(data.Rewards[i])) GeneralRewardPopup.AddFakeMonetaryResources(data.Rewards[i], data.RewardsNum[i]);
                else for (int n = 0; n < data.RewardsNum[i]; n++) QueueForHome(data.Rewards[i]);
            }
        }
        var type = data.GiftPackType;
        DrawnObject.AwardDistributionCompleteAction(() => AfterThreeAndOne(type));
        StackFollowUp(new GeneralRewardPopupDefiniton(GeneralPopupMethod.SetCommonRewardsInit, 2, new List<string>(data.Rewards), new List<int>(data.RewardsNum)));
        return true;
    }

    private static void AfterThreeAndOne(GiftPackType type)
    {
        OperationalActivityPopupManager.ShouldShow = true;
        if (type != GiftPackType.threeAndOnePack4 && ThreeAndOneView.IsShowPopup)
        {
            ThreeAndOneView.IsShowPopup = false;
            StackFollowUp(new PopupDefinition(ThreeAndOneView.Template));
        }
        else StackFollowUp(new NewPremiumCurrencyDefinition(PremiumTab.None));
    }

    /// <summary>
    /// The free fourth pack: only while exactly the three bought packs are claimed and it is not. Its currencies are
    /// credited, its objects drop in one loot orb at home (queued for home away). False, with nothing given, otherwise.
    /// </summary>
    public static bool ClaimFreeThreeAndOne()
    {
        if (!ThreeAndOneView.CanClaimFree) return false;
        const string id = nameof(GiftPackType.threeAndOnePack4);
        if (GetGiftPackRewards(id) is not { } data) return false;
        if (!CliamCheckInGiftGagReward(id, static () => OperationalActivityPopupManager.ShouldShow = true)) return false;
        ThreeAndOneView.SetClaimIndex(GiftPackType.threeAndOnePack4);
        StackFollowUp(new GeneralRewardPopupDefiniton(GeneralPopupMethod.SetCommonRewardsInit, 1, new List<string>(data.Rewards), new List<int>(data.RewardsNum)));
        return true;
    }

    private static void ResetThreeAndOneForTests()
    {
        DropIntoShopCart = static (name, count) => DrawnObject.CreateAwardDistribution(name, count, ShopCart, false, true, "");
        StackFollowUp = static d => PopupManager.Instance?.ShowPopup(d, PopupAdditionMode.STACK);
        QueueForHome = static name => SaveLoad.AddItemToSavedBringHomeRewards(name, BackHomeRewardType.NONE);
        ThreeAndOneView.ResetForTests();
    }
}
