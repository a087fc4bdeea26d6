using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// How bingo's rewards reach the player: a line reward goes into the HUD's reward orb from its cell (dropped on the
/// board when the screen closes); the big award is queued for home, shown with the reward popup.
/// </summary>
public static class BingoRewards
{
    /// <summary>Hands a line reward over (tests give their own).</summary>
    public static Action<string, SceneNode?> GiveLineReward = DefaultLine;
    /// <summary>Hands a big award over (tests give their own).</summary>
    public static Action<string> GiveBigAward = DefaultBigAward;

    private static void DefaultLine(string name, SceneNode? from)
    {
        if (StoreOrb.Instance is { } orb) { orb.AddThings(name, from, false, Modal_Bingo.LineBubble, true); return; }
        // Without the HUD's orb (a level without a HUD), the reward waits at home.
        SaveLoad.AddItemToSavedBringHomeRewards(name, BackHomeRewardType.NONE);
    }

    private static void DefaultBigAward(string name)
    {
        SaveLoad.AddItemToSavedBringHomeRewards(name, BackHomeRewardType.NONE);
        DrawnObject.CreateAwardDistributionHome([name], [1], Modal_Bingo.BigAwardContainer, false);
        if (PopupManager.Exists && PopupManager.Instance is { } popups)
            popups.ShowPopup(GeneralRewardPopup.Filled(2, [name], [1], static (popup, _, bp, n, _) => popup.SetBingoInit(GeneralRewardPopup.DisplayName(bp), bp, n)), PopupAdditionMode.STACK);
    }

    internal static void ResetForTests() { GiveLineReward = DefaultLine; GiveBigAward = DefaultBigAward; }
}
