namespace Zarvo.Woolstack;

/// <summary>How the last deal or shuffle was accepted.</summary>
public sealed class TileDealReport
{
    /// <summary>Random draws made again after the first one was not proven solvable.</summary>
    public int Redraws { get; init; }
    /// <summary>The groups of the open tiles were chosen by the search.</summary>
    public bool Constructed { get; init; }
    /// <summary>Solvable when the accepted deal was proven so; otherwise the level's own deal stands unproven.</summary>
    public SolveStatus Status { get; init; }
    /// <summary>A touch order that clears the deal (empty when not proven).</summary>
    public List<TileTouch> Touches { get; init; } = new();
    public int Nodes { get; init; }
}

/// <summary>Dealing a phase board, and the shuffle item, each proven solvable before it is shown.</summary>
public sealed partial class GameCore
{
    /// <summary>How often the random draws of a deal or a shuffle are made again before the next step.</summary>
    public const int MaxRedraws = 16;

    /// <summary>
    /// The solver's nodes for a whole deal or shuffle, so even a level that defeats every try costs a bounded moment: a
    /// quarter for the first draw, a quarter shared by the redraws, the rest for the search-built deal.
    /// </summary>
    public int SolverNodeBudget { get; set; } = TileSolver.DefaultNodeBudget;

    private int TryBudget(int attempt) => attempt == 0 ? Math.Max(1, SolverNodeBudget / 4) : Math.Max(1, SolverNodeBudget / 4 / MaxRedraws);

    /// <summary>The last deal or shuffle: how it was accepted, with a touch order that clears it.</summary>
    public TileDealReport? LastDeal { get; private set; }

    /// <summary>Levels (and phases) this engine has reported, so each is reported once.</summary>
    private readonly HashSet<(int gid, int phase)> reported = new();
    private readonly List<TilePos> seededMatch = new();

    /// <summary>The tiles of the last deal that were given the first match.</summary>
    public IReadOnlyList<TilePos> SeededMatch => seededMatch;

    private void InitBoard(MapData level)
    {
        map = new Dictionary<TilePos, TileData>(level.map);
        tileArts = new List<int>(level.tileArts);
        Random.Shuffle(tileArts);
        stockedTiles.Clear();
        choosedGroupPosList = new List<TilePos>();
        InitBoardSize();
        InitRemoveAbleTilePos();
        InitRandomGroup(level.groupMaxSetCount);
        DealSolvable(level);
        boardInitializeEvent.Invoke(map, level.nowPhase == 0);
        onPhaseEvent.Invoke(level.nowPhase);
    }

    /// <summary>Fixed tiles use up their group's share first; the others are filled group by group in ascending order.</summary>
    private void InitRandomGroup(List<int> groupCounts)
    {
        var remaining = new int[groupCounts.Count];
        for (int g = 0; g < remaining.Length; g++) remaining[g] = groupCounts[g] * 3;
        int firstCount = GameSettings.firstMatchingSetCount * 3;
        var firstFree = new HashSet<TilePos>();
        for (int i = 0; i < removeAblePosList.Count && i < firstCount; i++) firstFree.Add(removeAblePosList[i]);
        var ordered = map.Keys.OrderBy(p => map[p].group > 0 ? 0 : 1).ThenBy(p => firstFree.Contains(p) ? 0 : 1).ToList();
        int g1 = 1;
        foreach (var p in ordered)
        {
            var d = map[p];
            if (d.group > 0)
            {
                choosedGroupPosList.Add(p);
                if (d.group <= remaining.Length) remaining[d.group - 1]--;
                continue;
            }
            while (g1 <= remaining.Length && remaining[g1 - 1] < 1) g1++;
            if (g1 > remaining.Length) break;
            map[p] = d.WithGroup(g1);
            remaining[g1 - 1]--;
        }
    }

    /// <summary>
    /// Redistributes the groups of the tiles not kept at random, then gives the three tiles of one random group to the
    /// first three tiles of the (newly ordered) touchable set, so a match can be made at once.
    /// </summary>
    private void ShuffleTileData(List<TilePos>? keep)
    {
        var kept = keep is null ? null : new HashSet<TilePos>(keep);
        var l = new List<TilePos>();
        foreach (var p in map.Keys) if (kept is null || !kept.Contains(p)) l.Add(p);
        for (int i = 0; i < l.Count; i++) SwapData(l[i], l[Random.Next(l.Count)]);

        var byGroup = new SortedDictionary<int, List<TilePos>>();
        foreach (var p in l)
        {
            int g = map[p].group;
            if (!byGroup.TryGetValue(g, out var list)) byGroup[g] = list = new List<TilePos>();
            list.Add(p);
        }
        var groups = new List<int>();
        foreach (var (g, list) in byGroup) if (list.Count >= 3) groups.Add(g);
        Random.Shuffle(groups);
        var chosen = new List<TilePos>();
        for (int k = 0; k < GameSettings.firstMatchingSetCount && k < groups.Count; k++)
        {
            var list = byGroup[groups[k]];
            Random.Shuffle(list);
            for (int i = 0; i < 3; i++) chosen.Add(list[i]);
        }
        Random.Shuffle(removeAblePosList);
        var r = new List<TilePos>();
        foreach (var p in removeAblePosList) if (kept is null || !kept.Contains(p)) r.Add(p);
        seededMatch.Clear();
        for (int i = 0; i < chosen.Count && i < r.Count; i++)
        {
            SwapData(chosen[i], r[i]);
            seededMatch.Add(r[i]);
        }
    }

    /// <summary>Exchanges the groups of two board tiles; each place keeps its direction.</summary>
    private void SwapData(TilePos a, TilePos b)
    {
        if (!map.TryGetValue(a, out var da) || !map.TryGetValue(b, out var db)) return;
        map[a] = da.WithGroup(db.group);
        map[b] = db.WithGroup(da.group);
    }

    /// <summary>
    /// The level's deal, made again (its random draws only) while the solver cannot prove it solvable; then the groups of
    /// the tiles not fixed are chosen by the search itself. Failing both, the last deal stands and is reported once.
    /// </summary>
    private void DealSolvable(MapData level)
    {
        var dealt = new List<KeyValuePair<TilePos, TileData>>(map);
        var removable = new List<TilePos>(removeAblePosList);
        int groupCount = level.groupMaxSetCount.Count;
        SolveResult result = new() { Status = SolveStatus.Unknown };
        int nodes = 0;
        for (int attempt = 0; attempt <= MaxRedraws; attempt++)
        {
            if (attempt > 0)
            {
                foreach (var (p, d) in dealt) map[p] = d;
                removeAblePosList.Clear();
                removeAblePosList.AddRange(removable);
            }
            ShuffleTileData(choosedGroupPosList);
            result = TileSolver.Solve(TileSolverBoard.From(map, maxFloor, groupCount), TryBudget(attempt));
            nodes += result.Nodes;
            if (result.Proven)
            {
                LastDeal = new TileDealReport { Redraws = attempt, Status = SolveStatus.Solvable, Touches = result.Touches, Nodes = nodes };
                return;
            }
        }

        var open = new HashSet<TilePos>(map.Keys);
        foreach (var p in choosedGroupPosList) open.Remove(p);
        foreach (var p in seededMatch) open.Remove(p);
        var shares = new int[groupCount];
        for (int g = 0; g < groupCount; g++) shares[g] = level.groupMaxSetCount[g] * 3;
        foreach (var (p, d) in map)
            if (!open.Contains(p) && d.group >= 1 && d.group <= groupCount) shares[d.group - 1]--;
        var built = TileSolver.Solve(TileSolverBoard.From(map, maxFloor, groupCount, open: open, shares: shares), Math.Max(1, SolverNodeBudget - nodes));
        nodes += built.Nodes;
        if (built.Proven)
        {
            foreach (var (p, g) in built.Assigned) map[p] = map[p].WithGroup(g);
            LastDeal = new TileDealReport { Redraws = MaxRedraws, Constructed = true, Status = SolveStatus.Solvable, Touches = built.Touches, Nodes = nodes };
            return;
        }
        LastDeal = new TileDealReport { Redraws = MaxRedraws, Status = built.Status == SolveStatus.Unsolvable && result.Status == SolveStatus.Unsolvable ? SolveStatus.Unsolvable : SolveStatus.Unknown, Nodes = nodes };
        if (reported.Add((level.gid, level.nowPhase)))
            Report($"Tile level {level.gid} phase {level.nowPhase + 1}: no deal could be proven solvable; the level's own deal is used.");
    }

    /// <summary>
    /// The shuffle item: the groups on the board are redistributed, fixed tiles included, and drawn again while the solver
    /// cannot prove the board solvable from the bar and the stock-over row as they are; the last draw stands.
    /// </summary>
    public void SuffleTiles()
    {
        var before = new List<KeyValuePair<TilePos, TileData>>(map);
        int groupCount = mapData?.NowMap?.groupMaxSetCount.Count ?? 0;
        SolveResult result = new() { Status = SolveStatus.Unknown };
        int nodes = 0, attempt = 0;
        for (; attempt <= MaxRedraws; attempt++)
        {
            if (attempt > 0) foreach (var (p, d) in before) map[p] = d;
            ShuffleTileData(null);
            result = TileSolver.Solve(TileSolverBoard.From(map, maxFloor, groupCount, tableOverTileDatas, stockedTiles), TryBudget(attempt) * 2);
            nodes += result.Nodes;
            if (result.Proven) break;
        }
        LastDeal = new TileDealReport { Redraws = Math.Min(attempt, MaxRedraws), Status = result.Status, Touches = result.Touches, Nodes = nodes };
        boardInitializeEvent.Invoke(map, true);
    }
}
