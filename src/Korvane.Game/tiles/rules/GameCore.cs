using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Woolstack;

/// <summary>
/// The rules engine of one tile level: the board of the current phase, which tiles may be touched, the bar, the
/// stock-over row, the deal, the game clock and the delayed match checks, scoring, and clear and failure. It has no views;
/// it raises an event for every change. The level controller makes one and reuses it for every start and restart, and
/// advances its clock with <see cref="Tick"/> once a frame.
/// </summary>
public sealed partial class GameCore
{
    public int gid;
    public int maxFloor = -1, minFloor = -1;
    public Vector2 maxPos = new(-1, -1), minPos = new(-1, -1);
    private Difficulty difficulty;
    public float remainTime;
    public float gameTime;
    public bool isGameStart, isGameEnd, isPauseGame, isGameTimeLooping;
    public List<int> tileArts = new();
    public List<TilePos> removeAblePosList = new();
    public List<TilePos> choosedGroupPosList = new();
    public Dictionary<TilePos, TileData> map = new();
    public int achiveStar;
    public int stockingCount;
    public int nextStockID;
    public readonly GameRuleGoldExp gameRuleGoldExp = new();
    private int _achiveCoin;
    public List<StockedTileData> stockedTiles = new();
    public List<StockedTileData> tableOverTileDatas = new();

    public readonly GameBoardInitializeEvent boardInitializeEvent = new();
    public readonly GameTileDisappearEvent tileDisappearEvent = new();
    public readonly GameTileRemoveAbleEvent tileRemoveAbleEvent = new();
    public readonly GameStockTileEvent stockTileEvent = new();
    public readonly GamematchStockTileEvent matchStockTileEvent = new();
    public readonly GameMoveStockToMapEvent moveStockToMapEvent = new();
    public readonly GameRemoveAbleTileEvent removeAbleTileEvent = new();
    public readonly GameStockOverTileEvent onStockOverTileEvent = new();
    public readonly GameStockOverRemoveEvent removeStockOverTileEvent = new();
    public readonly GameAchiveCurrencyEvent achiveCoinEvent = new();
    public readonly GameAchiveCurrencyEvent achiveExpEvent = new();
    public readonly GameOverEvent gameOverEvent = new();
    public readonly GameClearEvent gameClearEvent = new();
    public readonly GamePhaseClearEvent gamePhaseClearEvent = new();
    public readonly GameGoldTileEvent goldTileEvent = new();
    public readonly GameOnPhaseEvent onPhaseEvent = new();
    /// <summary>A board tile moved to another place: the pile over a tile the hint took drops by one.</summary>
    public readonly GameTileMoveEvent tileMoveEvent = new();

    public MapData? mapData;
    public int maxGoldCount;
    public TouchPos lastTouchPos;
    public int highStack;

    /// <summary>The one source of chance: art order, the deal's draws, the shuffle item.</summary>
    public ITileRandom Random { get; set; }

    /// <summary>Where the engine reports a level it cannot play or deal; the engine log's warnings unless set.</summary>
    public Action<string> Report { get; set; } = m => EngineLog.Warning(m);

    public GameCore(ITileRandom? random = null) => Random = random ?? EngineTileRandom.Instance;

    public int achiveCoin { get => _achiveCoin; set => _achiveCoin = value; }

    public Difficulty mapDifficulty => difficulty;

    /// <summary>
    /// Starts or restarts a level. A level that cannot be played (no phases, a phase the deal cannot fill) is reported
    /// once and not started: the answer is false, the board, bar and row are empty and nothing is dealt.
    /// </summary>
    public bool InitGame(MapData level)
    {
        CancelJobs();
        var problem = TileLevelCheck.Problem(level);
        if (problem is not null)
        {
            if (reported.Add((level?.gid ?? 0, -1))) Report($"Tile level {level?.gid ?? 0} cannot be played: {problem}.");
            mapData = null;
            map.Clear();
            removeAblePosList.Clear();
            stockedTiles.Clear();
            tableOverTileDatas.Clear();
            stockingCount = 0;
            isGameEnd = true;
            return false;
        }
        mapData = level;
        gid = level.gid;
        difficulty = level.difficulty;
        _achiveCoin = 0;
        stockingCount = 0;
        nextStockID = 0;
        achiveStar = 0;
        gameTime = 0;
        maxFloor = minFloor = -1;
        maxPos = minPos = new Vector2(-1, -1);
        isPauseGame = isGameStart = isGameEnd = false;
        tableOverTileDatas.Clear();
        SetMaxGold();
        gameRuleGoldExp.Init(this);
        InitBoard(level);
        StartGameTimeLoop();
        return true;
    }

    private void InitBoardSize()
    {
        highStack = 0;
        foreach (var p in map.Keys)
        {
            maxPos.X = maxPos.X == -1 ? p.x : Math.Max(maxPos.X, p.x);
            maxPos.Y = maxPos.Y == -1 ? p.y : Math.Max(maxPos.Y, p.y);
            minPos.X = minPos.X == -1 ? p.x : Math.Min(minPos.X, p.x);
            minPos.Y = minPos.Y == -1 ? p.y : Math.Min(minPos.Y, p.y);
            maxFloor = maxFloor == -1 ? p.floor : Math.Max(maxFloor, p.floor);
            minFloor = minFloor == -1 ? p.floor : Math.Min(minFloor, p.floor);
            highStack = Math.Max(highStack, p.stack);
        }
    }

    // ---- Removability ----

    /// <summary>Nothing lies on the tile in its pile, and no base tile of a higher floor covers it.</summary>
    public bool CheckRemoveAbleTile(TilePos p) => TileRules.IsFree(map, p, maxFloor);

    private void InitRemoveAbleTilePos()
    {
        removeAblePosList.Clear();
        foreach (var p in map.Keys)
            if (CheckRemoveAbleTile(p)) removeAblePosList.Add(p);
    }

    private void AddRemoveAble(TilePos p)
    {
        if (removeAblePosList.Contains(p)) return;
        removeAblePosList.Add(p);
        tileRemoveAbleEvent.Invoke(p);
    }

    private void DeleteRemoveAble(TilePos p)
    {
        if (!removeAblePosList.Remove(p)) return;
        tileRemoveAbleEvent.Invoke(p);
    }

    /// <summary>
    /// After a change at p: re-tests every tile of each pile standing at p's related places, on p's floor and below, so a
    /// pile that p uncovered becomes touchable at its top, and one that p covers stops being touchable.
    /// </summary>
    private void SetRemoveAbleTile(TilePos p)
    {
        for (int f = p.floor; f >= 1; f--)
            for (int i = 0; i < 9; i++)
            {
                var q = MapData.Related(p, f, i);
                for (int s = highStack; s >= 0; s--)
                {
                    var t = q.WithStack(s);
                    if (!map.ContainsKey(t)) continue;
                    if (CheckRemoveAbleTile(t)) AddRemoveAble(t);
                    else DeleteRemoveAble(t);
                }
            }
    }

    /// <summary>The next tile down the pile under a touched tile becomes touchable; its event is raised even when it already was.</summary>
    private void ActiveDownStackTile(TilePos p)
    {
        if (p.stack < 1) return;
        for (int s = p.stack - 1; s >= 0; s--)
        {
            var t = p.WithStack(s);
            if (!map.ContainsKey(t)) continue;
            if (!removeAblePosList.Contains(t)) removeAblePosList.Add(t);
            tileRemoveAbleEvent.Invoke(t);
            return;
        }
    }

    /// <summary>The top of the pile at p's spot is touchable when nothing covers it; every tile under it is not.</summary>
    private void CheckTopStack(TilePos p)
    {
        bool top = true;
        for (int s = highStack; s >= 0; s--)
        {
            var t = p.WithStack(s);
            if (!map.ContainsKey(t)) continue;
            if (top && CheckRemoveAbleTile(t)) AddRemoveAble(t);
            else DeleteRemoveAble(t);
            top = false;
        }
    }

    // ---- Touches ----

    /// <summary>Not paused, the bar not full (tiles still flying in counted), and a tile at pos.</summary>
    public bool IsRemoveAble(TilePos pos) => !isPauseGame && !IsBoardFilledFull() && map.ContainsKey(pos);

    public bool IsRemoveAbleTile(TilePos pos) => removeAblePosList.Contains(pos);

    public bool IsMapExistTile(TilePos pos) => map.ContainsKey(pos);

    public TileData GetTileData(TilePos pos) => map.TryGetValue(pos, out var d) ? d : TileData.EmptyData;

    /// <summary>A touch on a board tile; false, changing nothing, unless the tile is touchable now.</summary>
    public bool TouchTile(TilePos pos)
    {
        if (!removeAblePosList.Contains(pos) || !IsRemoveAble(pos)) return false;
        lastTouchPos = new TouchPos(pos, -1);
        AddStockTile(pos, map[pos]);
        RemoveTile(pos);
        removeAbleTileEvent.Invoke(removeAblePosList);
        ActiveDownStackTile(pos);
        SetRemoveAbleTile(pos);
        isGameStart = true;
        return true;
    }

    private void RemoveTile(TilePos pos)
    {
        map.Remove(pos);
        removeAblePosList.Remove(pos);
        tileDisappearEvent.Invoke(pos);
    }

    /// <summary>
    /// The hint's take: the tile goes to the bar whether it is free or not. Tiles piled on it drop one place each, so no
    /// pile loses its base; a place without a tile sends its stock-over tile back instead.
    /// </summary>
    public void MagicMatch(TilePos pos)
    {
        if (IsRemoveAble(pos))
        {
            lastTouchPos = new TouchPos(pos, -1);
            AddStockTile(pos, map[pos]);
            RemoveTile(pos);
            DropPileOnto(pos);
            CheckTopStack(pos);
            SetRemoveAbleTile(pos);
            isGameStart = true;
        }
        else if (!map.ContainsKey(pos))
        {
            for (int i = 0; i < tableOverTileDatas.Count; i++)
                if (tableOverTileDatas[i].originPos == pos) { ClickStockOverTile(tableOverTileDatas[i]); return; }
        }
    }

    private void DropPileOnto(TilePos gap)
    {
        for (int s = gap.stack + 1; s <= highStack; s++)
        {
            var from = gap.WithStack(s);
            if (!map.TryGetValue(from, out var data)) continue;
            var to = gap.WithStack(s - 1);
            if (map.ContainsKey(to)) continue;
            DeleteRemoveAble(from);
            map.Remove(from);
            map[to] = data;
            tileMoveEvent.Invoke(from, to);
        }
    }

    /// <summary>Puts a tile back on the board (undo); false when the place holds a tile.</summary>
    public bool CreateTile(TilePos pos, TileData tileData)
    {
        if (map.ContainsKey(pos)) return false;
        map[pos] = tileData;
        if (pos.stack > highStack) highStack = pos.stack;
        CheckTopStack(pos);
        SetRemoveAbleTile(pos);
        return true;
    }

    // ---- Queries ----

    public int GetTileArtNum(int groupNum) => groupNum >= 1 && groupNum <= tileArts.Count ? tileArts[groupNum - 1] : -1;

    public List<TilePos> GetSameGroupPosList(int group)
    {
        var list = new List<TilePos>();
        foreach (var (p, d) in map) if (d.group == group) list.Add(p);
        for (int i = 0; i < tableOverTileDatas.Count && list.Count < 3; i++)
            if (tableOverTileDatas[i].group == group) list.Add(tableOverTileDatas[i].originPos);
        return list;
    }

    public int GetRandomTileGoup()
    {
        if (map.Count == 0) return -1;
        int k = Random.Next(map.Count);
        foreach (var d in map.Values) if (k-- == 0) return d.group;
        return -1;
    }

    public Vector2 GetMapSize() => maxPos - minPos + Vector2.One;
    public Vector2 GetMinPos() => minPos;
    public int GetMinFloor() => minFloor;
    public int GetZoomSize() => mapData?.size ?? 13;
    public int GetMapGID() => gid;
    public int GetNowPhase() => mapData?.nowPhase ?? 0;
    public List<TilePos> GetRemoveAblePosList() => removeAblePosList;

    // ---- Phases and the end ----

    /// <summary>The next phase with tiles is dealt; after the last one the level is cleared with its star grade.</summary>
    public void GameClear()
    {
        if (mapData is not null && mapData.IsRemainPhase(mapData.nowPhase + 1))
        {
            SetPhase(mapData.nowPhase + 1);
            return;
        }
        isGameEnd = true;
        gameClearEvent.Invoke(GetGoldExpStar());
    }

    public void SetPhase(int nextPhase)
    {
        if (mapData is null) return;
        mapData.SetPhaseCount(nextPhase);
        InitBoard(mapData);
        gamePhaseClearEvent.Invoke(nextPhase);
    }

    public void GameOver()
    {
        isGameEnd = true;
        gameOverEvent.Invoke();
    }

    public void GameOver_Force() => GameOver();

    public void GameClear_Force()
    {
        isGameEnd = true;
        gameClearEvent.Invoke(3);
    }
}
