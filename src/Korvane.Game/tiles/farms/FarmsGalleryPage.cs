using Korvane.Engine;

namespace Zarvo.Woolstack;

/// <summary>The popup gallery's pages of the farms, star boxes and pick game, on the shipped tables.</summary>
public static class FarmsGalleryPage
{
    public static readonly (string Name, string Caption, Action Open)[] Entries =
    [
        ("tile-farm-screen", "Tile farm screen", () => { Ready(12); UIFarmAreaMain.Show(); }),
        ("tile-sheep", "Tile harvest", () => { Ready(4); FarmLobby.OpenHarvest(null); }),
        ("tile-new-crop", "Tile new crop", () => Ready(4).Open<PopupNewCrop>(E_Popup.PopupNewCrop)?.SetCrop(CropsType.Carrot)),
        ("tile-box-complete", "Tile star box complete", () =>
        {
            var m = Ready(10);
            if (StarBoxDataManager.Instance.GetSpecData(1) is { } row) m.Open<PopupStarBoxCropComplete>(E_Popup.PopupStarBoxCropComplete)?.SetData(row);
        }),
        ("tile-pick-game", "Tile pick game", () =>
        {
            var m = Ready(10);
            // A gallery game pays into no box's history.
            if (StarBoxDataManager.Instance.GetPickGame(1) is { } pick) m.Open<PopupPickGame>(E_Popup.PopupPickGame)?.SetData(pick, CropsType.Carrot, StarBoxRun.PickCount, 1, 0);
        }),
    ];

    /// <summary>Texts, tables and art read, the farms set up, the player at the given cleared level.</summary>
    private static PopupManager Ready(int maxStage)
    {
        if (LocalizingStringManager.dicStringByKey.Count == 0) TileDataLoad.Run(AppPaths.ContentRoot);
        global::Zarvo.Korvane.TileArt.Ensure();
        PlayerDataManager.Instance.SetMaxStage(maxStage);
        FarmLobby.Ready();
        return PopupManager.Instance;
    }
}
