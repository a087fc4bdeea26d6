using Korvane.Engine;

namespace Zarvo.Woolstack;

/// <summary>
/// The popup gallery's page of the tile mini-game's own popups: the options popup (its lobby button comes with the
/// lobby), a stack of a question and a notice with a toast, and the full-bar message.
/// </summary>
public static class TilePopupsPage
{
    public static readonly (string Name, string Caption, Action Open)[] Entries =
    [
        ("tile-options", "Tile options", () => Manager().Open(E_Popup.PopupLobbyOption)),
        ("tile-stack", "Tile stack", OpenStack),
        ("tile-full-bar", "Tile full bar", () => Manager().Open(E_Popup.PopupFullBlockMsg)),
    ];

    /// <summary>The manager, with the mini-game's texts read (the gallery does not pass through its scenes).</summary>
    private static PopupManager Manager()
    {
        if (LocalizingStringManager.dicStringByKey.Count == 0) TileDataLoad.Run(AppPaths.ContentRoot);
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
