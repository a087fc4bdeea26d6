namespace Zarvo.Korvane;

/// <summary>
/// Where the tidy-up sends every object, worked out on plain values before anything moves. Cells are walked in
/// filling order; categories follow each other in their order (order 0, the objects without a category, last and
/// from the first cell again, filling the gaps); inside a category the highest level comes first and the objects of
/// one chain stay together. An object that cannot move keeps its cells; an object wider or taller than one cell
/// needs its whole block free with the cell as lower-left corner.
/// </summary>
public static class HouseWorkPlanner
{
    /// <summary>One object the tidy-up may move: its category order, chain, level, size and lower-left cell.</summary>
    public sealed record Item(int Id, int CategoryOrder, string Chain, int Level, int Width, int Height, bool Movable, int X, int Y);

    /// <summary>
    /// One board cell: <paramref name="Free"/> when a moving object may stand on it (living, open ground, and no
    /// occupant but objects of the tidy-up that may move).
    /// </summary>
    public readonly record struct Spot(int X, int Y, bool Free);

    public sealed class Plan
    {
        /// <summary>Object id to the lower-left cell it goes to (only objects whose cell changes).</summary>
        public readonly Dictionary<int, (int X, int Y)> Moves = new();
        /// <summary>Objects that keep their cells: fixed ones, those already in place and those that found no room.</summary>
        public readonly HashSet<int> Stays = new();
    }

    /// <summary>Category orders present, non-zero ones rising and order 0 last.</summary>
    public static List<int> SortCategories(IEnumerable<int> orders)
    {
        var list = new List<int>(orders);
        list.Sort(static (a, b) => a == b ? 0 : a == 0 ? 1 : b == 0 ? -1 : a.CompareTo(b));
        return list;
    }

    /// <summary>A category's objects, highest level first (equal levels as they came), grouped by chain in order of each chain's first object.</summary>
    public static List<Item> GroupByChainName(IReadOnlyList<Item> items)
    {
        var sorted = new List<Item>(items);
        // A stable sort: equal levels keep their order, so the same board always tidies the same way.
        var indexed = new List<(Item Item, int Index)>(sorted.Count);
        for (int i = 0; i < sorted.Count; i++) indexed.Add((sorted[i], i));
        indexed.Sort(static (a, b) => a.Item.Level != b.Item.Level ? b.Item.Level.CompareTo(a.Item.Level) : a.Index.CompareTo(b.Index));
        var groups = new List<(string Chain, List<Item> Items)>();
        foreach (var (item, _) in indexed)
        {
            int g = groups.FindIndex(x => string.Equals(x.Chain, item.Chain, StringComparison.Ordinal));
            if (g < 0) groups.Add((item.Chain, new List<Item> { item }));
            else groups[g].Items.Add(item);
        }
        var result = new List<Item>(sorted.Count);
        foreach (var (_, list) in groups) result.AddRange(list);
        return result;
    }

    /// <summary>
    /// The cells in filling order: cells without an area first, then zone by zone as the area table lists them, then
    /// the cells of areas the table does not list; each group by column, then row.
    /// </summary>
    public static List<(int X, int Y)> FillingOrder(IEnumerable<(int X, int Y, FogGroupID Area)> cells, IReadOnlyDictionary<FogGroupID, int> zoneOfArea, int zoneCount)
    {
        var groups = new List<(int X, int Y)>[zoneCount + 2];
        for (int i = 0; i < groups.Length; i++) groups[i] = new List<(int X, int Y)>();
        foreach (var (x, y, area) in cells)
        {
            int g = area == FogGroupID.NONE ? 0 : zoneOfArea.TryGetValue(area, out int zone) && zone >= 0 && zone < zoneCount ? zone + 1 : zoneCount + 1;
            groups[g].Add((x, y));
        }
        var order = new List<(int X, int Y)>();
        foreach (var g in groups)
        {
            g.Sort(static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
            order.AddRange(g);
        }
        return order;
    }

    /// <summary>
    /// Plans the tidy-up. An object that finds no room stays where it is; should a mover have been given one of its
    /// cells, that object is fixed in place and the plan is made again, so no two objects ever share a cell.
    /// </summary>
    public static Plan Make(IReadOnlyList<(int X, int Y)> order, IReadOnlyDictionary<(int X, int Y), Spot> spots, IReadOnlyList<Item> items)
    {
        var pinned = new HashSet<int>();
        for (int pass = 0; ; pass++)
        {
            var plan = MakeOnce(order, spots, items, pinned, out var unplaced);
            var taken = new HashSet<(int, int)>();
            foreach (var (id, at) in plan.Moves)
            {
                var it = Find(items, id);
                for (int i = 0; i < it.Width; i++) for (int j = 0; j < it.Height; j++) taken.Add((at.X + i, at.Y + j));
            }
            bool clash = false;
            foreach (var it in unplaced)
            {
                if (!Overlaps(it, taken)) continue;
                clash |= pinned.Add(it.Id);
            }
            if (!clash || pass > items.Count) return plan;
        }
    }

    private static Item Find(IReadOnlyList<Item> items, int id)
    {
        foreach (var it in items) if (it.Id == id) return it;
        throw new KeyNotFoundException("no item " + id);
    }

    private static bool Overlaps(Item it, HashSet<(int, int)> cells)
    {
        for (int i = 0; i < it.Width; i++) for (int j = 0; j < it.Height; j++) if (cells.Contains((it.X + i, it.Y + j))) return true;
        return false;
    }

    private static Plan MakeOnce(IReadOnlyList<(int X, int Y)> order, IReadOnlyDictionary<(int X, int Y), Spot> spots, IReadOnlyList<Item> items,
        HashSet<int> pinned, out List<Item> unplaced)
    {
        var plan = new Plan();
        unplaced = new List<Item>();
        var claimed = new HashSet<(int, int)>();
        // Objects that do not move hold their cells before anyone is placed.
        foreach (var it in items)
            if (!it.Movable || pinned.Contains(it.Id))
            {
                plan.Stays.Add(it.Id);
                for (int i = 0; i < it.Width; i++) for (int j = 0; j < it.Height; j++) claimed.Add((it.X + i, it.Y + j));
            }
        var byCategory = new Dictionary<int, List<Item>>();
        foreach (var it in items)
        {
            if (plan.Stays.Contains(it.Id)) continue;
            if (!byCategory.TryGetValue(it.CategoryOrder, out var list)) byCategory[it.CategoryOrder] = list = new List<Item>();
            list.Add(it);
        }
        var categories = SortCategories(byCategory.Keys);
        int start = 0;
        for (int k = 0; k < categories.Count; k++)
        {
            var list = GroupByChainName(byCategory[categories[k]]);
            if (k == categories.Count - 1 && categories[k] == 0) start = 0;
            int i = 0;
            int c = start;
            for (; c < order.Count && i < list.Count; c++)
            {
                var z = order[c];
                if (claimed.Contains(z)) continue;
                if (!spots.TryGetValue(z, out var spot) || !spot.Free) { claimed.Add(z); continue; }
                var o = list[i];
                if (!BlockFree(z, o.Width, o.Height, spots, claimed)) continue;
                for (int a = 0; a < o.Width; a++) for (int b = 0; b < o.Height; b++) claimed.Add((z.X + a, z.Y + b));
                if (z.X == o.X && z.Y == o.Y) plan.Stays.Add(o.Id);
                else plan.Moves[o.Id] = z;
                i++;
            }
            // The next category starts where this one ended; objects left over stay where they are.
            start = c;
            for (; i < list.Count; i++)
            {
                plan.Stays.Add(list[i].Id);
                unplaced.Add(list[i]);
            }
        }
        return plan;
    }

    private static bool BlockFree((int X, int Y) corner, int w, int h, IReadOnlyDictionary<(int X, int Y), Spot> spots, HashSet<(int, int)> claimed)
    {
        for (int a = 0; a < w; a++)
            for (int b = 0; b < h; b++)
            {
                var at = (corner.X + a, corner.Y + b);
                if (claimed.Contains(at) || !spots.TryGetValue(at, out var s) || !s.Free) return false;
            }
        return true;
    }
}
