namespace Zarvo.Woolstack;

/// <summary>
/// The mini-game's data lookups by their usual names: missions, tile-art and background skins (the first row of an
/// id wins, rows of a later app version are left out) and the reward icons. The tables themselves live with the
/// missions and the skins; this hands them out.
/// </summary>
public static class GameDataManager
{
    public static MissionData? GetMissionData(int id) => MissionManager.GetMissionData(id);

    public static List<MissionData> GetRandomMission(int count, ICollection<int>? excludedID) =>
        MissionManager.GetRandomMission(count, excludedID ?? Array.Empty<int>());

    public static TileArtData? GetTileArtData(int id) => SkinDataManager.GetTileArt(id);

    public static IReadOnlyList<TileArtData> GetTileArtsList() => SkinDataManager.TileArts;

    public static BackgroundData? GetBackgroundData(int id) => SkinDataManager.GetBackground(id);

    public static IReadOnlyList<BackgroundData> GetBackgroundList() => SkinDataManager.Backgrounds;

    public static string GetRewardSprite(RewardType type) => RewardDisplay.SpriteOf(type);

    public static string GetItemSprite(GameItemType type) => GameItemButton.Icon(type);

    public static string GetStarSprite() => "Icon_Star";
}
