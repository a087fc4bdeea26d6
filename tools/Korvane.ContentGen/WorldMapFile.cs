using System.Globalization;
using Korvane.ContentGen.Catalog;
using Zarvo.Korvane;

namespace Korvane.ContentGen;

/// <summary>
/// The world map file (content/worldmap/WorldMap.json): the camp, then every level row with a place on the map, in
/// the stage order of the level table, at the place its row gives; and the checks the game relies on.
/// </summary>
public static class WorldMapFile
{
    public const string Path = "content/" + WorldMapContent.RelativePath;

    /// <summary>Where the camp stands on the map (its row has no place of its own).</summary>
    public const float CampX = -0.3f, CampY = 18.3f;

    public static void AddTo(IDictionary<string, string> files) => files[Path] = Build(Tables.LevelRows()).ToJson();

    public static WorldMapContent Build(IEnumerable<string[]> levelRows)
    {
        var map = new WorldMapContent { Bounds = WorldMapContent.DefaultBounds };
        map.Locations.Add(new WorldMapNode("Level_Home", "", CampX, CampY, "MapIcon_Camp", true));
        foreach (var row in levelRows)
        {
            var x = Cell(row, _Data_Levels.locatonPos_X);
            var y = Cell(row, _Data_Levels.locatonPos_Y);
            if (x.Length == 0 || y.Length == 0) continue;
            map.Locations.Add(new WorldMapNode(Cell(row, _Data_Levels.Level_ID), "",
                float.Parse(x, CultureInfo.InvariantCulture), float.Parse(y, CultureInfo.InvariantCulture), Cell(row, _Data_Levels.WorldMapIcon), false));
        }
        return map;
    }

    private static string Cell(string[] row, _Data_Levels column) => (int)column < row.Length ? row[(int)column] : "";

    /// <summary>The written file read back as the game reads it: a level row per location, no id twice, every place inside the bounds, an icon each.</summary>
    public static void Check(IReadOnlyDictionary<string, string> files, List<string> errors)
    {
        if (!files.TryGetValue(Path, out var text)) { errors.Add(Path + ": the world map file is missing."); return; }
        var map = WorldMapContent.Parse(text, m => errors.Add(Path + ": " + m));
        var levelIds = new HashSet<string>(Tables.LevelRows().Select(r => Cell(r, _Data_Levels.Level_ID)), StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var b = map.Bounds;
        foreach (var n in map.Locations)
        {
            if (!levelIds.Contains(n.LevelId)) errors.Add(Path + ": location [" + n.LevelId + "] has no level row.");
            if (n.ChallengeLevelId.Length > 0 && !levelIds.Contains(n.ChallengeLevelId)) errors.Add(Path + ": location [" + n.LevelId + "] names the challenge [" + n.ChallengeLevelId + "], which has no level row.");
            if (!seen.Add(n.LevelId)) errors.Add(Path + ": location [" + n.LevelId + "] is listed twice.");
            if (n.X < b.X || n.X > b.X + b.Width || n.Y < b.Y || n.Y > b.Y + b.Height)
                errors.Add(Path + ": location [" + n.LevelId + "] at (" + n.X.ToString(CultureInfo.InvariantCulture) + ", " + n.Y.ToString(CultureInfo.InvariantCulture) + ") lies outside the map's bounds.");
            if (n.Icon.Length == 0 || !WorldMapArt.Draws(n.Icon)) errors.Add(Path + ": location [" + n.LevelId + "] has no icon the world-map art draws (" + n.Icon + ").");
        }
        WorldMapTowerLayout.Check(map.Towers, Tables.LevelRows().Select(r => Cell(r, _Data_Levels.Ziviriz_Tower_ID)), m => errors.Add(Path + ": " + m));
    }
}
