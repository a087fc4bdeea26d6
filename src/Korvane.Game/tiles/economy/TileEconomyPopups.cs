using Korvane.Engine;

namespace Zarvo.Woolstack;

/// <summary>
/// The popups the player data asks for: the reward popup with its main-game rows, the coin sources (never the empty
/// shop) and the exchange. Registers the economy's popup templates with the mini-game's popup list.
/// </summary>
public sealed class TileEconomyPopups : ITilePopups
{
    public static void Register(PopupList list)
    {
        if (list.dicPopupList.ContainsKey(E_Popup.PopupRewardGet)) return;
        list.Add(E_Popup.PopupRewardGet, PopupRewardGet.Build);
        list.Add(E_Popup.PopupCoinSource, PopupCoinSource.Build);
        list.Add(E_Popup.PopupBuyCoin, PopupBuyCoin.Build);
        list.Add(E_Popup.PopupShop, PopupShop.Build);
        list.Add(E_Popup.PopupCoinPackage, PopupCoinPackage.Build);
        list.Add(E_Popup.PopupStartPackage, PopupStartPackage.Build);
    }

    public static void Install(PlayerDataManager pd)
    {
        Register(PopupManager.Instance.popupList);
        if (pd.Popups is not TileEconomyPopups) pd.Popups = new TileEconomyPopups();
    }

    public void Open(TilePopupType type, IReadOnlyList<RewardData>? rewards, Action? closeAction)
    {
        var m = PopupManager.Instance;
        Register(m.popupList);
        switch (type)
        {
            case TilePopupType.PopupRewardGet:
                OpenRewards(rewards ?? Array.Empty<RewardData>(), null, closeAction);
                return;
            case TilePopupType.PopupCoinSource:
            case TilePopupType.PopupShop:
                OpenCoinSource(closeAction);
                return;
            case TilePopupType.PopupBuyCoin:
                if (m.Open<PopupBuyCoin>(E_Popup.PopupBuyCoin, closeAction) is null) closeAction?.Invoke();
                return;
        }
        EngineLog.Info($"[Woolstack] The popup {type} is not built yet; it is skipped.");
        closeAction?.Invoke();
    }

    public void OpenRewards(IReadOnlyList<RewardData> rewards, IReadOnlyList<MelvarRewardData>? melvarRewards, Action? closeAction)
    {
        var m = PopupManager.Instance;
        Register(m.popupList);
        var p = m.Open<PopupRewardGet>(E_Popup.PopupRewardGet, closeAction);
        if (p is null) { closeAction?.Invoke(); return; }
        p.SetPopup(rewards, melvarRewards);
    }

    /// <summary>Too few coins: the coin sources open (one at a time).</summary>
    public static void OpenCoinSource(Action? closeAction)
    {
        var m = PopupManager.Instance;
        Register(m.popupList);
        if (m.IsSamePopUpWithCurrentPopUp(E_Popup.PopupCoinSource)) return;
        if (m.Open<PopupCoinSource>(E_Popup.PopupCoinSource, closeAction) is null) closeAction?.Invoke();
    }
}

/// <summary>The popup gallery's pages of the mini-game's rewards, coin sources, exchange, shop and packages.</summary>
public static class TileEconomyPage
{
    public static readonly (string Name, string Caption, Action Open)[] Entries =
    [
        ("tile-rewards", "Tile rewards", OpenRewards),
        ("tile-coin-source", "Tile coin sources", () => { Ready(); TileEconomyPopups.OpenCoinSource(null); }),
        ("tile-buy-coin", "Tile gem exchange", () => Ready().Open<PopupBuyCoin>(E_Popup.PopupBuyCoin)),
        ("tile-shop", "Tile shop", () => Ready().Open<PopupShop>(E_Popup.PopupShop)),
        ("tile-coin-package", "Tile coin package", () => Ready().Open<PopupCoinPackage>(E_Popup.PopupCoinPackage)),
        ("tile-start-package", "Tile start package", () => Ready().Open<PopupStartPackage>(E_Popup.PopupStartPackage)),
    ];

    private static PopupManager Ready()
    {
        if (LocalizingStringManager.dicStringByKey.Count == 0) TileDataLoad.Run(AppPaths.ContentRoot);
        global::Zarvo.Korvane.TileArt.Ensure();
        var m = PopupManager.Instance;
        TileEconomyPopups.Register(m.popupList);
        return m;
    }

    /// <summary>A sample of every reward kind: two coin rows shown as one, items, the no-ads flag and a camp object.</summary>
    private static void OpenRewards()
    {
        var p = Ready().Open<PopupRewardGet>(E_Popup.PopupRewardGet);
        p?.SetPopup(new[]
        {
            new RewardData(RewardType.Coin, 100), new RewardData(RewardType.ItemHint, 1), new RewardData(RewardType.Coin, 50),
            new RewardData(RewardType.ItemUndo, 2), new RewardData(RewardType.NoAds, 1),
        }, new[] { new MelvarRewardData("Dreamflower_1", 1) });
    }
}
