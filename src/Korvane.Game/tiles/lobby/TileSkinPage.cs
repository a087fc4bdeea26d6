using Korvane.Engine;

namespace Zarvo.Woolstack;

/// <summary>
/// The popup gallery's pages of the tile lobby's skins, nickname, missions and ranking. The two skin lists bring the
/// player's stars up to the first star skin's price and the coins to exactly the first coin skin's price, so both
/// unlocks can be tried at once.
/// </summary>
public static class TileSkinPage
{
    public static readonly (string Name, string Caption, Action Open)[] Entries =
    [
        ("tile-skin-arts", "Tile sets", () => { Stake(); Ready().Open(LobbyExtras.SelectTileArt); }),
        ("tile-skin-backgrounds", "Tile backgrounds", () => { Stake(); Ready().Open(LobbyExtras.SelectBackground); }),
        ("tile-skin-unlock-art", "Tile set unlocked", OpenUnlockArt),
        ("tile-skin-unlock-background", "Tile background unlocked", OpenUnlockBackground),
        ("tile-nickname", "Tile nickname", () => Ready().Open(LobbyExtras.Nickname)),
        ("tile-missions", "Tile missions", OpenMissions),
        ("tile-need-level", "Tile need level", () => Ready().Open(E_Popup.PopupNeedLevelAlert)),
        ("tile-ranking", "Tile ranking", () => Ready().Open(E_Popup.PopupRankingList)),
    ];

    /// <summary>The developer lobby panel's ways to the skin lists and the nickname, on the player's own record.</summary>
    public static void OpenTileArts() => OpenOnce(LobbyExtras.SelectTileArt);

    public static void OpenBackgrounds() => OpenOnce(LobbyExtras.SelectBackground);

    public static void OpenNickname() => OpenOnce(LobbyExtras.Nickname);

    private static void OpenOnce(E_Popup type)
    {
        var m = Ready();
        if (m.GetCurrentPopup() is null) m.Open(type);
    }

    private static PopupManager Ready()
    {
        if (LocalizingStringManager.dicStringByKey.Count == 0) TileDataLoad.Run(AppPaths.ContentRoot);
        global::Zarvo.Korvane.TileArt.Ensure();
        var m = PopupManager.Instance;
        TileEconomyPopups.Register(m.popupList);
        LobbyExtras.Register(m.popupList);
        return m;
    }

    /// <summary>Stars up to the cheapest star skin, coins to exactly the cheapest coin skin.</summary>
    private static void Stake()
    {
        Ready();
        var pd = PlayerDataManager.Instance;
        int stars = int.MaxValue, coins = int.MaxValue;
        foreach (var a in SkinDataManager.TileArts)
        {
            if (pd.IsUnlockedTileArt(a.spec.id)) continue;
            if (a.spec.unlockType == UnlockType.Star) stars = Math.Min(stars, a.spec.price);
            if (a.spec.unlockType == UnlockType.CoinBuy) coins = Math.Min(coins, a.spec.price);
        }
        if (stars != int.MaxValue && pd.GetStarAmount() < stars) pd.userData.commonData.star = stars;
        if (coins != int.MaxValue && pd.GetCoinAmount() != coins)
        {
            if (pd.GetCoinAmount() < coins) pd.GainCoin(coins - pd.GetCoinAmount(), true, GainSource.Cheat);
            else pd.UseCoin(pd.GetCoinAmount() - coins, UseSource.Cheat);
        }
        pd.PlayEvent(PlayerDataManager.EventType.Star_Change);
        pd.SaveData();
    }

    private static void OpenUnlockArt()
    {
        var m = Ready();
        var list = SkinDataManager.TileArts;
        var data = list.Count > 1 ? list[1] : list.Count > 0 ? list[0] : null;
        if (data is not null) m.Open<PopupUnlockTileArt>(LobbyExtras.UnlockTileArt)?.SetUnlockedTileData(data);
    }

    private static void OpenUnlockBackground()
    {
        var m = Ready();
        var list = SkinDataManager.Backgrounds;
        var data = list.Count > 2 ? list[2] : list.Count > 0 ? list[0] : null;
        if (data is not null) m.Open<PopupUnlockBackground>(LobbyExtras.UnlockBackground)?.SetUnlockedBackgroundData(data);
    }

    /// <summary>The mission popup over a sample day: the popup's own refresh draws three missions.</summary>
    private static void OpenMissions()
    {
        var m = Ready();
        m.Open<PopupMission>(LobbyExtras.Mission)?.RefreshMissionCallback();
    }
}
