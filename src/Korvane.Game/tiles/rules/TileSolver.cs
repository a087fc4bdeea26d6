namespace Zarvo.Woolstack;

public enum SolveStatus
{
    /// <summary>A touch order that clears every tile was found.</summary>
    Solvable,
    /// <summary>Every touch order was tried: none clears the tiles.</summary>
    Unsolvable,
    /// <summary>The node budget ran out before either was shown.</summary>
    Unknown,
}

/// <summary>One touch of a solution: a board tile at its place, or the stock-over tile that came from that place.</summary>
public readonly record struct TileTouch(TilePos Pos, bool FromRow);

/// <summary>The solver's answer: its status, the touches in order, and for open tiles the group each was given.</summary>
public sealed class SolveResult
{
    public SolveStatus Status { get; init; }
    public List<TileTouch> Touches { get; init; } = new();
    public Dictionary<TilePos, int> Assigned { get; init; } = new();
    public int Nodes { get; init; }
    public bool Proven => Status == SolveStatus.Solvable;
}

/// <summary>
/// What the solver plays on: the tiles left (board tiles with the tiles that cover them, and stock-over tiles, which are
/// always free), the groups already in the bar, and, for the constructive deal, tiles whose group is still open with the
/// share each group has left for them.
/// </summary>
public sealed class TileSolverBoard
{
    internal readonly List<TilePos> positions = new();
    internal readonly List<bool> fromRow = new();
    internal readonly List<int> group = new();
    internal int[][] blocks = Array.Empty<int[]>();
    internal int[] blockerCount = Array.Empty<int>();
    internal int[] bar = Array.Empty<int>();
    internal int[] share = Array.Empty<int>();
    internal int groupCount;

    public int TileCount => positions.Count;

    /// <summary>
    /// A board as the engine holds it. <paramref name="open"/> names board places whose group the search chooses;
    /// <paramref name="shares"/> then gives, per group (index g − 1), how many open tiles may still take it.
    /// </summary>
    public static TileSolverBoard From(IReadOnlyDictionary<TilePos, TileData> map, int maxFloor, int groupCount,
        IReadOnlyList<StockedTileData>? row = null, IReadOnlyList<StockedTileData>? bar = null,
        ISet<TilePos>? open = null, IReadOnlyList<int>? shares = null)
    {
        var b = new TileSolverBoard();
        int maxGroup = groupCount;
        var index = new Dictionary<TilePos, int>(map.Count);
        foreach (var (p, d) in map)
        {
            index[p] = b.positions.Count;
            b.positions.Add(p);
            b.fromRow.Add(false);
            int g = open is not null && open.Contains(p) ? 0 : d.group;
            b.group.Add(g);
            if (g > maxGroup) maxGroup = g;
        }
        if (row is not null)
            foreach (var r in row)
            {
                b.positions.Add(r.originPos);
                b.fromRow.Add(true);
                b.group.Add(r.group);
                if (r.group > maxGroup) maxGroup = r.group;
            }
        if (bar is not null) foreach (var s in bar) if (s.group > maxGroup) maxGroup = s.group;
        b.groupCount = maxGroup;
        b.bar = new int[maxGroup + 1];
        if (bar is not null)
            foreach (var s in bar)
                if (s.group > 0) b.bar[s.group]++;
        for (int g = 1; g <= maxGroup; g++) b.bar[g] %= 3;
        b.share = new int[maxGroup + 1];
        if (shares is not null)
            for (int g = 1; g <= maxGroup && g - 1 < shares.Count; g++) b.share[g] = Math.Max(0, shares[g - 1]);

        int n = b.positions.Count;
        var blockList = new List<int>[n];
        b.blockerCount = new int[n];
        var scratch = new List<TilePos>(16);
        for (int i = 0; i < n; i++)
        {
            if (b.fromRow[i]) continue;
            scratch.Clear();
            TileRules.AddBlockers(map, b.positions[i], maxFloor, scratch);
            foreach (var q in scratch)
            {
                int j = index[q];
                (blockList[j] ??= new List<int>()).Add(i);
                b.blockerCount[i]++;
            }
        }
        b.blocks = new int[n][];
        for (int j = 0; j < n; j++) b.blocks[j] = blockList[j]?.ToArray() ?? Array.Empty<int>();
        return b;
    }
}

/// <summary>
/// Depth-first search for a touch order that clears the tiles: a touch takes a free tile into the bar, three of a group
/// leave it at once, and a bar of seven without a triple is dead. Visited states are remembered, and a fixed node budget
/// bounds the work, so the answer is solvable (with its touches), unsolvable, or unknown.
/// </summary>
public static class TileSolver
{
    public const int DefaultNodeBudget = 12000;

    private const int BarCapacity = 7;

    public static SolveResult Solve(TileSolverBoard board, int nodeBudget = DefaultNodeBudget) => new Search(board, nodeBudget).Run();

    private sealed class Search
    {
        private readonly TileSolverBoard b;
        private readonly int budget;
        private readonly bool[] present;
        private readonly int[] blocked;
        private readonly int[] bar;
        private readonly int[] share;
        private readonly int[] assigned;
        private readonly HashSet<ulong> visited = new();
        private readonly List<(int tile, int group)> path = new();
        private int left, barTotal, nodes;
        private bool outOfBudget;
        private ulong hash;

        public Search(TileSolverBoard board, int nodeBudget)
        {
            b = board;
            budget = Math.Max(1, nodeBudget);
            int n = b.positions.Count;
            present = new bool[n];
            Array.Fill(present, true);
            blocked = (int[])b.blockerCount.Clone();
            bar = (int[])b.bar.Clone();
            share = (int[])b.share.Clone();
            assigned = new int[n];
            left = n;
            for (int g = 1; g < bar.Length; g++) barTotal += bar[g];
        }

        public SolveResult Run()
        {
            bool ok = barTotal < BarCapacity && Dfs();
            var result = new SolveResult
            {
                Status = ok ? SolveStatus.Solvable : outOfBudget ? SolveStatus.Unknown : SolveStatus.Unsolvable,
                Nodes = nodes,
            };
            if (!ok) return result;
            foreach (var (tile, g) in path)
            {
                result.Touches.Add(new TileTouch(b.positions[tile], b.fromRow[tile]));
                if (b.group[tile] == 0) result.Assigned[b.positions[tile]] = g;
            }
            return result;
        }

        private static ulong Key(int tile, int group)
        {
            ulong z = ((ulong)(uint)tile << 20) ^ (uint)group ^ 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }

        private bool Dfs()
        {
            if (left == 0) return barTotal == 0;
            if (nodes >= budget) { outOfBudget = true; return false; }
            nodes++;
            if (!visited.Add(hash)) return false;

            int depth = path.Count;
            while (movePool.Count <= depth) movePool.Add(new List<(int tile, int group, int score)>());
            var moves = movePool[depth];
            CollectMoves(moves);
            for (int m = 0; m < moves.Count; m++)
            {
                var (tile, g, _) = moves[m];
                Apply(tile, g);
                if (Dfs()) return true;
                Undo(tile, g);
                if (outOfBudget) return false;
            }
            return false;
        }

        private readonly List<List<(int tile, int group, int score)>> movePool = new();
        private int[]? freeOfGroup;

        /// <summary>The touches worth trying, best first: ones that finish a triple, then ones that join a group in the bar, then the rest.</summary>
        private void CollectMoves(List<(int tile, int group, int score)> moves)
        {
            moves.Clear();
            int n = present.Length;
            freeOfGroup ??= new int[b.groupCount + 1];
            Array.Clear(freeOfGroup);
            for (int i = 0; i < n; i++)
                if (present[i] && blocked[i] == 0 && b.group[i] > 0) freeOfGroup[b.group[i]]++;
            for (int i = 0; i < n; i++)
            {
                if (!present[i] || blocked[i] > 0) continue;
                int fixedGroup = b.group[i];
                if (fixedGroup > 0) { AddMove(moves, i, fixedGroup, freeOfGroup[fixedGroup] - 1); continue; }
                int newGroups = 0;
                for (int g = 1; g <= b.groupCount; g++)
                {
                    if (share[g] <= 0) continue;
                    if (bar[g] == 0)
                    {
                        if (newGroups >= 2) continue;
                        newGroups++;
                    }
                    AddMove(moves, i, g, freeOfGroup[g]);
                }
            }
            moves.Sort(static (x, y) => y.score != x.score ? y.score.CompareTo(x.score) : x.tile != y.tile ? x.tile.CompareTo(y.tile) : x.group.CompareTo(y.group));
        }

        private void AddMove(List<(int tile, int group, int score)> moves, int tile, int g, int sameGroupFree)
        {
            bool completes = bar[g] == 2;
            if (!completes && barTotal + 1 >= BarCapacity) return;
            int score = bar[g] * 1000 + Math.Min(sameGroupFree, 2) * 100 + Math.Min(b.blocks[tile].Length, 50);
            moves.Add((tile, g, score));
        }

        private void Apply(int tile, int g)
        {
            present[tile] = false;
            left--;
            foreach (var j in b.blocks[tile]) blocked[j]--;
            if (b.group[tile] == 0) { share[g]--; assigned[tile] = g; }
            bar[g]++;
            barTotal++;
            if (bar[g] == 3) { bar[g] = 0; barTotal -= 3; }
            hash ^= Key(tile, g);
            path.Add((tile, g));
        }

        private void Undo(int tile, int g)
        {
            path.RemoveAt(path.Count - 1);
            hash ^= Key(tile, g);
            if (bar[g] == 0) { bar[g] = 3; barTotal += 3; }
            bar[g]--;
            barTotal--;
            if (b.group[tile] == 0) { share[g]++; assigned[tile] = 0; }
            foreach (var j in b.blocks[tile]) blocked[j]++;
            present[tile] = true;
            left++;
        }
    }
}
