using Korvane.Engine;

namespace Zarvo.Woolstack;

/// <summary>
/// The popup gallery's page of the tile mini-game's own popups: the options popup (its lobby button comes with the
/// lobby), a stack of a question and a notice with a toast, the full-bar message, the bet start popup and an item's
/// unlock popup.
/// </summary>
public static class TilePopupsPage
{
    public static readonly (string Name, string Caption, Action Open)[] Entries =
    [
        ("tile-options", "Tile options", () => Manager().Open(E_Popup.PopupLobbyOption)),
        ("tile-stack", "Tile stack", OpenStack),
        ("tile-full-bar", "Tile full bar", () => Manager().Open(E_Popup.PopupFullBlockMsg)),
        ("tile-bet-start", "Tile bet start", OpenBetStart),
        ("tile-combos", "Tile combos", () => { Manager(); ComboPanelsShowcase.Show(); }),
        ("tile-item-unlock", "Tile item unlock", () => Manager().Open<PopupTutorial_Item>(E_Popup.PopupResponsiveTutorial_item)?.SetItem(GameItemType.HINT)),
    ];

    /// <summary>The bet start popup of a level that allows every bet, for a player with coins for two of them.</summary>
    private static void OpenBetStart()
    {
        var m = Manager();
        var pd = PlayerDataManager.Instance;
        int gid = Math.Max(1, Math.Min(MapDataManager.GetLastGID(), OptionDataManager.GetLevelBettingLevel3() + 2));
        int reward = MapDataManager.GetMapData(gid)?.rewardCoin ?? 100;
        if (pd.GetCoinAmount() < 2 * reward) pd.GainCoin(2 * reward - pd.GetCoinAmount(), true, GainSource.Cheat);
        pd.SetMaxStage(gid - 1);
        var popup = m.Open<PopupLevelBetStart>(E_Popup.PopupLevelBetStart);
        popup?.SetLevel(gid, false);
        popup?.OnUIBetSelect(2);
    }

    /// <summary>The manager, with the mini-game's texts read (the gallery does not pass through its scenes).</summary>
    private static PopupManager Manager()
    {
        if (LocalizingStringManager.dicStringByKey.Count == 0) TileDataLoad.Run(AppPaths.ContentRoot);
        global::Zarvo.Korvane.TileArt.Ensure();
        return PopupManager.Instance;
    }

    private static void OpenStack()
    {
        var m = Manager();
        var ask = m.Open<PopupAsk>(E_Popup.PopupAsk);
        ask?.SetAskSetting(PopupAsk.QuitKey, true, true, null, null, true);
        var notice = m.Open<PopupNotice>(E_Popup.PopupNotice);
        notice?.SetNoticeDesc("Close me and the question comes back.");
        if (notice is not null) m.ShowToastMessage(notice.Node, "A toast over the stack");
    }
}
