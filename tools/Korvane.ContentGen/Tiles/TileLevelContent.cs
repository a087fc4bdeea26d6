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
        for (int p = 0; p < phases; p++) level.mapList.maps.Add(p == 0 && Authored(n) is { } first ? first : Phase(n, p));
        level.size = 13;
        level.rewardCoin = 100 + 10 * n;
        level.needPower = n <= 20 ? 0 : (n - 20) * 50;
        level.expList = new[] { 0, 0, 0 };
        return new MapPacketData(level);
    }

    /// <summary>The tutorial taps of the first level: one fixed set on floor 1, touched left to right.</summary>
    public static readonly TilePos[] FirstGameTaps = { new(1, 9, 7, 0), new(1, 13, 7, 0), new(1, 17, 7, 0) };

    /// <summary>The gold tutorial's taps on its level: two tiles of the top floor, then the top of a pile on floor 1.</summary>
    public static readonly TilePos[] GoldTaps = { new(3, 11, 9, 0), new(3, 17, 9, 0), new(1, 13, 4, 1) };

    /// <summary>The level whose first play shows the gold tutorial, and the level that is there to be lost once.</summary>
    public const int GoldTutorialLevel = 12;
    public const int LosableLevel = 2;

    /// <summary>The first phase of the levels the tutorials play, laid out by hand; null for the others.</summary>
    private static MapTileData? Authored(int n)
    {
        switch (n)
        {
            case 1:
            {
                // Nine free tiles; the middle row is the fixed set the tutorial touches.
                var d = new MapTileData { maxFloor = 1, goldIndex = -1 };
                d.tileArtList.AddRange(new[] { 1, 2, 3 });
                d.groupMaxSetCount.AddRange(new[] { 1, 1, 1 });
                foreach (int y in new[] { 3, 7, 11 })
                    foreach (int x in new[] { 9, 13, 17 })
                        d.map[new TilePos(1, x, y, 0)] = new TileData(y == 7 ? 1 : 0, 0);
                return d;
            }
            case LosableLevel:
            {
                // Four groups of one set, all free: taking two of each fills the bar, so this level can be lost.
                var d = new MapTileData { maxFloor = 1, goldIndex = -1 };
                d.tileArtList.AddRange(new[] { 3, 4, 5, 6 });
                d.groupMaxSetCount.AddRange(new[] { 1, 1, 1, 1 });
                foreach (int y in new[] { 3, 7, 11 })
                    foreach (int x in new[] { 5, 9, 13, 17 })
                        d.map[new TilePos(1, x, y, 0)] = new TileData(0, 0);
                return d;
            }
            case GoldTutorialLevel:
            {
                // Three floors; the gold set lies on the tutorial's three taps, the rest is dealt.
                var d = new MapTileData { maxFloor = 3, goldIndex = 1 };
                d.tileArtList.AddRange(new[] { 13, 14, 15, 16, 17, 18 });
                d.groupMaxSetCount.AddRange(new[] { 1, 3, 2, 2, 2, 2 });
                foreach (int y in new[] { 0, 4, 8, 12 })
                    foreach (int x in new[] { 5, 9, 13, 17, 21 })
                        d.map[new TilePos(1, x, y, 0)] = new TileData(0, 1);
                d.map[new TilePos(1, 21, 12, 1)] = new TileData(0, 2);
                foreach (int y in new[] { 2, 6, 10 })
                    foreach (int x in new[] { 7, 11, 15, 19 })
                        d.map[new TilePos(2, x, y, 0)] = new TileData(0, 0);
                foreach (var p in GoldTaps) d.map[p] = new TileData(1, p.stack > 0 ? 1 : 0);
                return d;
            }
            default: return null;
        }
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
        int piles = n >= 25 ? 4 : n >= 6 ? 2 : 0;
        int pileHeight = 2 + n / 15;
        int pileTiles = Math.Min(piles * pileHeight, tiles / 3);
        // Then the floors: a grid of spots, each higher floor set half a tile in and one spot smaller.
        int width = 3, height = 3;
        while (Capacity(width, height, floors) < tiles - pileTiles) { if (width <= height) width++; else height++; }
        var places = new List<(TilePos pos, int dir)>();
        int left = tiles;
        int column = 0;
        // Piles stand left and right of the floors, and from level 25 also above and below; each fans out to its side.
        int sides = n >= 25 ? 4 : 2;
        while (left > 0 && places.Count < pileTiles)
        {
            int side = column % sides, k = column / sides;
            (int x, int y, int dir) = side switch
            {
                0 => (0, 4 + 2 * k + 2, 4),
                1 => (2 * width + 4, 4 + 2 * k + 2, 2),
                2 => (2 + 4 * k, 4 + 2 * height + 2, 1),
                _ => (2 + 4 * k, 0, 3),
            };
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
                    spots.Add(new TilePos(f, 2 + 2 * i + (f - 1), 4 + 2 * j + (f - 1)));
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
