using System.Globalization;
using System.Numerics;
using Zarvo.Woolstack;

namespace Korvane.ContentGen.Tiles;

/// <summary>
/// The lobby's areas as object maps for the map editor (content/tiles/areas/area_NN.tmx), one per sixty levels: the
/// balls along the meadow's trail, each star box beside the ball of its last level, each farm field above or below
/// the ball it opens at, and the coming-soon flag after the last ball. The lobby reads them; the check wants one ball
/// per level of an area, no level twice and everything inside its map.
/// </summary>
public static class TileAreaMaps
{
    public const string Folder = "content/" + WorldMapAreaFile.Folder;
    /// <summary>Room left of the first ball and right of the flag.</summary>
    private const float Margin = 400f;

    public static int AreaCount(int maxLevel) => (Math.Max(1, maxLevel) + WorldMapRules.WorldAreaLevelCount - 1) / WorldMapRules.WorldAreaLevelCount;

    public static WorldMapAreaAssetData Build(int area, IReadOnlyList<SpecFarm> farms, IReadOnlyList<SpecStarBox> boxes)
    {
        int first = WorldMapRules.FirstLevelOfArea(area), last = first + WorldMapRules.WorldAreaLevelCount - 1;
        var a = new WorldMapAreaAssetData { wid = area, startLevel = first, endLevel = last, topBGName = "Lobby_Sky", originY = WorldMapAreas.MapHeight / 2f, height = WorldMapAreas.MapHeight };
        a.bgNames.Add("Lobby_Meadow");
        a.bgNames.Add("Lobby_Hills");
        a.originX = Margin - WorldMapAreas.FirstBallX;
        for (int level = first; level <= last; level++) a.levelBallPos[level] = WorldMapAreas.TrailPos(level - first);
        foreach (var box in boxes)
            if (box.endLevel >= first && box.endLevel <= last)
                a.starBoxAssetDatas.Add(new StarBoxAssetData { id = box.id, pos = a.levelBallPos[box.endLevel] + new Vector2(170, 150) });
        foreach (var farm in farms)
        {
            var ids = farm.fieldIds.Split(',', StringSplitOptions.RemoveEmptyEntries);
            var levels = farm.fieldUnlockLevel.Split(',', StringSplitOptions.RemoveEmptyEntries);
            for (int i = 0; i < Math.Min(ids.Length, levels.Length); i++)
            {
                int id = int.Parse(ids[i], CultureInfo.InvariantCulture), unlock = int.Parse(levels[i], CultureInfo.InvariantCulture);
                if (unlock < first || unlock > last) continue;
                var f = WorldMapAreas.DefaultField(id, unlock, farm.cropsType);
                f.fieldName = farm.farmName + " " + (i + 1).ToString(CultureInfo.InvariantCulture);
                f.fieldPos = new Vector2(a.levelBallPos[unlock].X, a.levelBallPos[unlock].Y + (a.levelBallPos[unlock].Y > -40 ? -250 : 250));
                a.farmFieldDatas.Add(f);
            }
        }
        a.comingoonFlagPos = a.levelBallPos[last] + new Vector2(300, 0);
        a.width = MathF.Ceiling((a.originX + a.comingoonFlagPos.X + Margin) / WorldMapAreaFile.TileSize) * WorldMapAreaFile.TileSize;
        return a;
    }

    public static void AddTo(IDictionary<string, string> files, SpecData data)
    {
        int areas = AreaCount(TileLevelContent.LevelCount);
        for (int area = 1; area <= areas; area++)
            files["content/" + WorldMapAreaFile.PathOf(area)] = WorldMapAreaFile.Write(Build(area, data.specFarms, data.SpecStarBoxes));
    }

    /// <summary>Every area has its readable map with a ball for each of its levels, and no map is left over.</summary>
    public static void Check(IReadOnlyDictionary<string, string> files, SpecData data, List<string> errors)
    {
        int areas = AreaCount(TileLevelContent.LevelCount);
        var expected = new HashSet<string>(StringComparer.Ordinal);
        var fieldIds = new HashSet<int>();
        foreach (var farm in data.specFarms)
            foreach (var id in farm.fieldIds.Split(',', StringSplitOptions.RemoveEmptyEntries)) fieldIds.Add(int.Parse(id, CultureInfo.InvariantCulture));
        var boxIds = new HashSet<int>(data.SpecStarBoxes.Select(b => b.id));
        for (int area = 1; area <= areas; area++)
        {
            var path = "content/" + WorldMapAreaFile.PathOf(area);
            expected.Add(path);
            if (!files.TryGetValue(path, out var text)) { errors.Add($"{path}: area {area} has no map."); continue; }
            var problems = new List<string>();
            WorldMapAreaAssetData a;
            try { a = WorldMapAreaFile.Read(text, problems); }
            catch (FormatException e) { errors.Add($"{path}: the map of area {area} cannot be read: {e.Message}."); continue; }
            int first = WorldMapRules.FirstLevelOfArea(area);
            problems.AddRange(WorldMapAreaFile.Problems(a, area, first, first + WorldMapRules.WorldAreaLevelCount - 1));
            foreach (var f in a.farmFieldDatas) if (!fieldIds.Contains(f.fieldID)) problems.Add($"farm field {f.fieldID} is in no farm");
            foreach (var b in a.starBoxAssetDatas) if (!boxIds.Contains(b.id)) problems.Add($"star box {b.id} is in no star-box row");
            foreach (var p in problems) errors.Add($"{path}: {p}.");
        }
        foreach (var path in files.Keys)
            if (path.StartsWith(Folder + "/", StringComparison.Ordinal) && !expected.Contains(path))
                errors.Add($"{path}: a map without an area.");
    }
}
