using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The check-in gift bag bought at the store: its currencies credited, its objects dropped in one loot orb at home
/// (queued for home when away), the bag marked bought, and the reward popup shown. A bag that has no row, was bought
/// already or finds no place on the board is refused before anything is given, so the purchase stays open.
/// </summary>
public static partial class GiftPackManager
{
    public const string CheckInOrb = "Loot_Orb_1_Root", ShopCart = "Loot_ShopCart_1_Root";

    /// <summary>Drops a bag's objects into one loot orb in the camp; false when no orb could be placed (a test may catch it).</summary>
    public static Func<List<string>, List<int>, bool> DropIntoOrb = DefaultDrop;

    /// <summary>Hides every popup before the reward popup (a test may catch it).</summary>
    public static Action HideAllPopups = static () => PopupManager.Instance?.HideAllPopups();

    /// <summary>Shows the reward popup of a bought bag (a test may catch it).</summary>
    public static Action<PopupDefinition> ShowRewardPopup = static d => PopupManager.Instance?.ShowPopup(d, PopupAdditionMode.STACK);

    private static bool DefaultDrop(List<string> names, List<int> counts)
    {
        if (DrawnObject.CurrentBoard is null) return false;
        if (LootOrb.CreateDarwnObject(names, counts, CheckInOrb) is not { } orb) return false;
        // The orb joins the board's objects now rather than on its first frame, so the grant's save holds it.
        orb.MainInitialization();
        return true;
    }

    /// <summary>The grant of a bought check-in bag (product id = its pack type's name).</summary>
    public static void GrantCheckInGiftBag(PremiumCurrencyPackDefinition pack)
    {
        var id = pack.GamixID;
        if (GetGiftPackRewards(id) is not { } data || data.GiftPackType < GiftPackType.sevenDaySignInPack0)
            throw new PurchaseNotAvailableException("the check-in gift bag " + id);
        if (CheckInGiftGagView.IsPurchased) throw new PurchaseNotAvailableException("a second check-in gift bag " + id + " (it sells once)");
        HideAllPopups();
        if (!CliamCheckInGiftGagReward(id, null)) throw new PurchaseNotAvailableException("a place on the board for the check-in gift bag " + id);
        CheckInGiftGagView.IsPurchased = true;
        ShowRewardPopup(GeneralRewardPopup.Filled(1, data.Rewards, data.RewardsNum, static (popup, i, bp, n, total) => popup.SetCheckInGiftGagInit(i, bp, n, total)));
        CheckInGiftGagView.Current?.Refresh();
    }

    /// <summary>
    /// Pays out a bought check-in bag: currency icons credited, the other rewards into one loot orb at home or queued
    /// for home away from it (gems never go to the bring-home list; they are credited). False, with nothing given, when
    /// the orb finds no place.
    /// </summary>
    public static bool CliamCheckInGiftGagReward(string typeName, Action? callback)
    {
        if (GetGiftPackRewards(typeName) is not { } data) return false;
        var names = new List<string>();
        var counts = new List<int>();
        for (int i = 0; i < data.Rewards.Count; i++)
            if (!IsCurrencyIcon(data.Rewards[i]) && data.RewardsNum[i] > 0) { names.Add(data.Rewards[i]); counts.Add(data.RewardsNum[i]); }
        bool home = Game.InAHomeArea;
        if (names.Count > 0 && home && !DropIntoOrb(names, counts)) return false;
        if (!home)
            for (int i = 0; i < names.Count; i++)
                for (int n = 0; n < counts[i]; n++) SaveLoad.AddItemToSavedBringHomeRewards(names[i], BackHomeRewardType.NONE);
        for (int i = data.Rewards.Count - 1; i >= 0; i--)
            if (IsCurrencyIcon(data.Rewards[i])) GeneralRewardPopup.AddFakeMonetaryResources(data.Rewards[i], data.RewardsNum[i]);
        DrawnObject.AwardDistributionCompleteAction(() => callback?.Invoke());
        return true;
    }

    private static bool IsCurrencyIcon(string name) =>
        name is GeneralRewardPopup.CoinIcon or GeneralRewardPopup.PremiumIcon or GeneralRewardPopup.StoneIcon or GeneralRewardPopup.TicketIcon or GeneralRewardPopup.BanknoteIcon;

    private static void ResetCheckInForTests()
    {
        DropIntoOrb = DefaultDrop;
        HideAllPopups = static () => PopupManager.Instance?.HideAllPopups();
        ShowRewardPopup = static d => PopupManager.Instance?.ShowPopup(d, PopupAdditionMode.STACK);
        CheckInGiftGagView.IsPurchased = false;
    }
}
