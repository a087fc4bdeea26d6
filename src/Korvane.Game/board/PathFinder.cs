namespace Zarvo.Korvane;

/// <summary>
/// Finds a walking path between two cells with a best-first search over the four-neighbour grid of walkable
/// cells. Each search keeps its costs and back-links in its own scratch table, so nothing of one search is left in
/// the cells or read by the next.
/// </summary>
public sealed class Pathfinder
{
    private readonly Cell _startCell;
    private readonly Cell _endCell;

    private sealed class Entry
    {
        public float Arrived, ToTarget, ToTargetX;
        public Cell? Parent;
        public float Total => Arrived + ToTarget;
    }

    private readonly Dictionary<Cell, Entry> _scratch = new();

    public Pathfinder(Cell startCell, Cell targetCell)
    {
        _startCell = startCell;
        _endCell = targetCell;
        PathKey = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0},{1}->{2},{3}",
            startCell.XIndex, startCell.YIndex, targetCell.XIndex, targetCell.YIndex);
    }

    /// <summary>The name of the search between these two cells.</summary>
    public string PathKey { get; }

    private Entry Of(Cell c)
    {
        if (!_scratch.TryGetValue(c, out var e)) _scratch[c] = e = new Entry();
        return e;
    }

    /// <summary>The path from the start to the target, each cell once; empty when the target cannot be reached.</summary>
    public List<Cell> FindPathActual()
    {
        _scratch.Clear();
        try
        {
            var open = new List<Cell> { _startCell };
            var closed = new HashSet<Cell>();
            while (open.Count > 0)
            {
                var current = open[^1];
                for (int i = 0; i < open.Count; i++)
                {
                    var c = open[i];
                    if (c == current) continue;
                    Entry a = Of(c), b = Of(current);
                    if (a.Total < b.Total || (a.Total == b.Total && a.ToTarget < b.ToTarget) || (a.Total == b.Total && a.ToTargetX < b.ToTargetX))
                        current = c;
                }
                open.Remove(current);
                closed.Add(current);
                if (current == _endCell) return RetracePath(_startCell, current);
                foreach (var n in current.GetNeighbour())
                {
                    if (!n.IsWalkable || closed.Contains(n)) continue;
                    float cost = Of(current).Arrived + GetDistance(current, n);
                    bool inOpen = open.Contains(n);
                    var e = Of(n);
                    if (cost < e.Arrived || !inOpen)
                    {
                        e.Arrived = cost;
                        e.ToTarget = GetDistance(n, _endCell);
                        e.ToTargetX = Math.Abs(n.XIndex - _endCell.XIndex);
                        e.Parent = current;
                        if (!inOpen) open.Add(n);
                    }
                }
            }
            return new List<Cell>();
        }
        finally
        {
            _scratch.Clear();
        }
    }

    /// <summary>The cells from the start to the end along the back-links, each once.</summary>
    public List<Cell> RetracePath(Cell startCell, Cell endCell)
    {
        var path = new List<Cell>();
        var cell = endCell;
        int guard = _scratch.Count + 1;
        while (cell != startCell)
        {
            path.Add(cell);
            var parent = _scratch.TryGetValue(cell, out var e) ? e.Parent : null;
            if (parent is null || guard-- <= 0)
            {
                GuiManager.ErrorMessage("The path from " + startCell + " to " + endCell + " breaks off at " + cell + ".");
                return new List<Cell>();
            }
            cell = parent;
        }
        path.Add(startCell);
        path.Reverse();
        return path;
    }

    /// <summary>The Manhattan distance of two cells' indices.</summary>
    public static int GetDistance(Cell posA, Cell posB) => Math.Abs(posA.XIndex - posB.XIndex) + Math.Abs(posA.YIndex - posB.YIndex);
}
