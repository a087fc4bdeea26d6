namespace Zarvo.Korvane;

/// <summary>
/// A bought coin chest: its pack's items go to the board in one orb (or home, when bought away), and the reward
/// popup lists them. A pack without items gives nothing and stays open at the store.
/// </summary>
public static class ScratchCardChestGrant
{
    public const string Container = "Loot_Orb_1_Root";

    /// <summary>Hands one item over (a test gives its own).</summary>
    public static Action<string, int> Drop = DefaultDrop;
    /// <summary>Shows the reward popup with the lists (a test gives its own).</summary>
    public static Action<List<string>, List<int>> ShowRewards = DefaultShow;

    public static void Award(PremiumCurrencyPackDefinition pack)
    {
        var names = new List<string>();
        var counts = new List<int>();
        foreach (var item in pack.BundleItems)
            if (item.BundleItemID.Length > 0 && item.Amount > 0) { names.Add(item.BundleItemID); counts.Add(item.Amount); }
        if (names.Count == 0) throw new PurchaseNotAvailableException("the items of " + pack.GamixID);
        for (int i = 0; i < names.Count; i++) Drop(names[i], counts[i]);
        ScratchCradCheckManager.Log.Record("Chest:" + pack.GamixID);
        ShowRewards(names, counts);
    }

    private static void DefaultDrop(string name, int count)
    {
        if (GeneralRewardPopup.AddFakeMonetaryResources(name, count)) return;
        if (Game.InAHomeArea) DrawnObject.CreateAwardDistribution(name, count, Container, false, true, null);
        else for (int i = 0; i < count; i++) SaveLoad.AddItemToSavedBringHomeRewards(name, BackHomeRewardType.NONE);
    }

    private static void DefaultShow(List<string> names, List<int> counts)
    {
        if (Zarvo.Korvane.UI.PopupManager.Exists && Zarvo.Korvane.UI.PopupManager.Instance is { } popups)
            popups.ShowPopup(new GeneralRewardPopupDefiniton(GeneralPopupMethod.SetCommonRewardsInit, 1, names, counts), Zarvo.Korvane.UI.PopupAdditionMode.STACK);
    }

    internal static void ResetForTests() { Drop = DefaultDrop; ShowRewards = DefaultShow; }
}
