namespace Zarvo.Woolstack;

/// <summary>
/// The cover rule of the tile board, shared by the rules engine and the solver: a tile is free when nothing lies on it in
/// its pile and no base tile (stack 0) of a higher floor stands at one of its nine related places.
/// </summary>
public static class TileRules
{
    /// <summary>The tiles of the board that keep the tile at p from being free, added to <paramref name="into"/>.</summary>
    public static void AddBlockers(IReadOnlyDictionary<TilePos, TileData> map, TilePos p, int maxFloor, List<TilePos> into)
    {
        var above = p.WithStack(p.stack + 1);
        if (map.ContainsKey(above)) into.Add(above);
        for (int f = p.floor + 1; f <= maxFloor; f++)
            for (int i = 0; i < 9; i++)
            {
                var q = MapData.Related(p, f, i);
                if (map.ContainsKey(q)) into.Add(q);
            }
    }

    /// <summary>True when no tile of the board keeps the tile at p from being free (the tile itself need not be there).</summary>
    public static bool IsFree(IReadOnlyDictionary<TilePos, TileData> map, TilePos p, int maxFloor)
    {
        if (map.ContainsKey(p.WithStack(p.stack + 1))) return false;
        for (int f = p.floor + 1; f <= maxFloor; f++)
            for (int i = 0; i < 9; i++)
                if (map.ContainsKey(MapData.Related(p, f, i))) return false;
        return true;
    }
}
