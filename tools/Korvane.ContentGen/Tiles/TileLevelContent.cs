using Korvane.Engine;
using Zarvo.Woolstack;

namespace Korvane.ContentGen.Tiles;

/// <summary>
/// The tile mini-game's shipped levels, built from a few rules: more sets, groups, floors and piles as the level number
/// grows, a second phase from level 10 and a third on every tenth, a gold group from level 5, and a fixed set on every
/// fourth level. Each layout is drawn from a seed of its own, so the table is the same on every run.
/// </summary>
public static class TileLevelContent
{
    public const int LevelCount = 60;

    public static List<MapPacketData> Rows()
    {
        var rows = new List<MapPacketData>(LevelCount);
        for (int n = 1; n <= LevelCount; n++) rows.Add(Level(n));
        return rows;
    }

    public static MapPacketData Level(int n)
    {
        var level = new MapData { gid = n, difficulty = n < 20 ? Difficulty.EASY : n < 40 ? Difficulty.NORMAL : Difficulty.HARD };
        level.mapList.maps.Clear();
        int phases = n < 10 ? 1 : n % 10 == 0 ? 3 : 2;
        for (int p = 0; p < phases; p++) level.mapList.maps.Add(Phase(n, p));
        level.size = 13;
        level.rewardCoin = 100 + 10 * n;
        level.needPower = 0;
        level.expList = new[] { 0, 0, 0 };
        return new MapPacketData(level);
    }

    private static MapTileData Phase(int n, int phase)
    {
        var random = new EngineRandom(7919 * n + 104729 * phase + 17);
        int sets = Math.Min(30, 3 + n / 2 - phase * 2);
        if (sets < 3) sets = 3;
        int groups = Math.Min(Math.Min(sets, 3 + n / 5), 12);
        var counts = new int[groups];
        for (int s = 0; s < sets; s++) counts[s % groups]++;
        int tiles = sets * 3;
        int floors = 1 + Math.Min(3, n / 8);

        var data = new MapTileData { maxFloor = floors };
        for (int g = 0; g < groups; g++) data.tileArtList.Add(1 + (g + n) % 20);
        data.groupMaxSetCount.AddRange(counts);
        data.goldIndex = n >= 5 ? 1 + (n + phase) % groups : -1;

        // Piles first: columns on floor 1 along the left and right edges.
        int piles = n >= 6 ? 2 : 0;
        int pileHeight = 2 + n / 15;
        int pileTiles = Math.Min(piles * pileHeight, tiles / 3);
        // Then the floors: a grid of spots, each higher floor set half a tile in and one spot smaller.
        int width = 3, height = 3;
        while (Capacity(width, height, floors) < tiles - pileTiles) { if (width <= height) width++; else height++; }
        var places = new List<(TilePos pos, int dir)>();
        int left = tiles;
        int column = 0;
        while (left > 0 && places.Count < pileTiles)
        {
            int x = column % 2 == 0 ? 0 : 2 * width + 4;
            int y = 2 * (column / 2) + 2;
            int dir = column % 2 == 0 ? 4 : 2;
            for (int s = 0; s < pileHeight && places.Count < pileTiles; s++) { places.Add((new TilePos(1, x, y, s), dir)); left--; }
            column++;
        }
        for (int f = 1; f <= floors && left > 0; f++)
        {
            int w = width - (f - 1), h = height - (f - 1);
            if (w < 1 || h < 1) break;
            var spots = new List<TilePos>();
            for (int j = 0; j < h; j++)
                for (int i = 0; i < w; i++)
                    spots.Add(new TilePos(f, 2 + 2 * i + (f - 1), 2 * j + (f - 1)));
            if (f > 1)
                for (int i = spots.Count - 1; i > 0; i--) { int k = random.Range(0, i + 1); (spots[i], spots[k]) = (spots[k], spots[i]); }
            foreach (var s in spots)
            {
                if (left == 0) break;
                places.Add((s, 0));
                left--;
            }
        }
        bool fixSet = n % 4 == 0;
        int fixedLeft = fixSet ? 3 : 0;
        // The fixed set lies on the top floor, where it is reached last.
        var order = places.Select((p, i) => (p, i)).OrderByDescending(t => t.p.pos.floor).ThenBy(t => t.i).Select(t => t.i).ToList();
        var fixedAt = new HashSet<int>(order.Take(fixedLeft));
        for (int i = 0; i < places.Count; i++)
            data.map[places[i].pos] = new TileData(fixedAt.Contains(i) ? 1 : 0, places[i].dir);
        return data;
    }

    private static int Capacity(int width, int height, int floors)
    {
        int sum = 0;
        for (int f = 0; f < floors; f++) sum += Math.Max(0, width - f) * Math.Max(0, height - f);
        return sum;
    }
}
