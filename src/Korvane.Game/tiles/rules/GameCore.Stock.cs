namespace Zarvo.Woolstack;

/// <summary>The bar of seven slots, its delayed match checks, the stock-over row and undo.</summary>
public sealed partial class GameCore
{
    /// <summary>A match check waiting on the game clock; it belongs to the level start that made it.</summary>
    private readonly struct PendingCheck(int run, int stockId, float start, float delay)
    {
        public readonly int run = run;
        public readonly int stockId = stockId;
        public readonly float due = start + delay;
    }

    private readonly List<PendingCheck> pendingChecks = new();
    private int runNumber;

    /// <summary>Which level start the engine is on; every start, restart and exit moves it on.</summary>
    public int RunNumber => runNumber;

    /// <summary>Match checks still waiting on the clock.</summary>
    public int PendingCheckCount => pendingChecks.Count;

    /// <summary>A tile enters the bar: the scoring rule sees it first, then it takes its slot.</summary>
    public void AddStockTile(TilePos pos, TileData tileData)
    {
        gameRuleGoldExp.ClickTile(pos, tileData.group);
        var record = new StockedTileData(nextStockID, tileData, pos);
        nextStockID++;
        int slot = InsertStockedList(record);
        stockTileEvent.Invoke(slot, record);
        stockingCount++;
    }

    /// <summary>Right after the first run of the record's group, or at the end when the group is not in the bar.</summary>
    public int InsertStockedList(StockedTileData insertData)
    {
        bool metGroup = false;
        for (int i = 0; i < stockedTiles.Count; i++)
        {
            if (stockedTiles[i].group == insertData.group) metGroup = true;
            else if (metGroup)
            {
                stockedTiles.Insert(i, insertData);
                return i;
            }
        }
        stockedTiles.Add(insertData);
        return stockedTiles.Count - 1;
    }

    /// <summary>Registers the match check of a bar entry, run once the game clock has advanced by delay.</summary>
    public void StockRemove(float delay, int stockId) => pendingChecks.Add(new PendingCheck(runNumber, stockId, gameTime, delay));

    /// <summary>The check itself: three of a group at the entry's slot and the two before it leave the bar; a full bar with nothing pending fails the level.</summary>
    public void CheckStockedTileAndRemove(int id)
    {
        stockingCount--;
        int k = GetStockedTileIndexByID(id);
        if (k < 0) return;
        int group = stockedTiles[k].group;
        var matched = new List<StockedTileData>(3);
        for (int i = k; i >= 0 && i >= k - 2; i--)
            if (stockedTiles[i].group == group) matched.Add(stockedTiles[i]);
        if (matched.Count == 3)
        {
            foreach (var m in matched) stockedTiles.Remove(m);
            if (!lastTouchPos.IsEmpty && IsExistLastTouch()) lastTouchPos = TouchPos.Empty;
            matchStockTileEvent.Invoke(matched);
            if (IsClear()) GameClear();
            return;
        }
        if (stockedTiles.Count >= GameSettings.gameOverStockCount && stockingCount < 1)
        {
            isGameEnd = true;
            gameOverEvent.Invoke();
        }
    }

    /// <summary>The bar holds 7 tiles, those still flying in counted.</summary>
    public bool IsBoardFilledFull() => stockedTiles.Count >= GameSettings.gameOverStockCount;

    public bool IsClear() => map.Count == 0 && stockedTiles.Count == 0 && tableOverTileDatas.Count == 0;

    public bool IsExistLastTouch()
    {
        for (int i = 0; i < stockedTiles.Count; i++)
            if (stockedTiles[i].originPos == lastTouchPos.pos) return true;
        return false;
    }

    /// <summary>Returns the last touched tile to where it came from; false when there is nothing to undo.</summary>
    public bool UndoLastTouch()
    {
        if (lastTouchPos.IsEmpty) return false;
        int k = -1;
        for (int i = 0; i < stockedTiles.Count; i++)
            if (stockedTiles[i].originPos == lastTouchPos.pos) { k = i; break; }
        if (k < 0) return false;
        var touch = lastTouchPos;
        var record = stockedTiles[k];
        lastTouchPos = TouchPos.Empty;
        if (touch.stockOverIndex == -1) return ReturnStockedTileToMap(record.id, touch.pos);
        return ReturnStockOverTile(touch.stockOverIndex, record);
    }

    /// <summary>Puts a bar tile back on the board; a tile from a pile goes to the lowest empty place of its pile, so no pile gets a gap.</summary>
    public bool ReturnStockedTileToMap(int stockID, TilePos pos)
    {
        var record = GetStockTileDataByID(stockID);
        if (record.id == -1) return false;
        var target = pos;
        if (pos.stack >= 1)
        {
            int s = 0;
            while (map.ContainsKey(pos.WithStack(s))) s++;
            target = pos.WithStack(s);
        }
        if (!CreateTile(target, record.tileData)) return false;
        stockedTiles.Remove(record);
        moveStockToMapEvent.Invoke(record, target, record.tileData);
        return true;
    }

    /// <summary>The stock-over item and the revive: up to three tiles from the bar's right end go to the row.</summary>
    public void AddStockOverTile()
    {
        if (stockedTiles.Count == 0) return;
        lastTouchPos = TouchPos.Empty;
        for (int n = 0; n < 3 && stockedTiles.Count > 0; n++)
        {
            var record = stockedTiles[^1];
            CreateStockOverTile(record, -1);
            stockedTiles.RemoveAt(stockedTiles.Count - 1);
        }
    }

    public void CreateStockOverTile(StockedTileData stockData, int addindex)
    {
        if (addindex == -1)
        {
            tableOverTileDatas.Add(stockData);
            addindex = tableOverTileDatas.Count - 1;
        }
        else tableOverTileDatas.Insert(Math.Clamp(addindex, 0, tableOverTileDatas.Count), stockData);
        onStockOverTileEvent.Invoke(addindex, stockData);
    }

    /// <summary>A touch on a stock-over tile sends it back into the bar, unless the bar is full.</summary>
    public void ClickStockOverTile(StockedTileData stockData)
    {
        if (IsBoardFilledFull()) return;
        int index = tableOverTileDatas.IndexOf(stockData);
        if (index < 0) return;
        tableOverTileDatas.RemoveAt(index);
        lastTouchPos = new TouchPos(stockData.originPos, index);
        isGameStart = true;
        AddStockTile(stockData.originPos, stockData.tileData);
        removeStockOverTileEvent.Invoke(stockData);
    }

    public bool ReturnStockOverTile(int index, StockedTileData stockedTileData)
    {
        CreateStockOverTile(stockedTileData, index);
        stockedTiles.Remove(stockedTileData);
        return true;
    }

    /// <summary>Reorders the bar by how many of each tile's group it holds (at most two counted), more first, keeping the order among equals.</summary>
    public void SortStockTileBySameGroupCount()
    {
        var sorted = stockedTiles.OrderByDescending(t => Math.Min(2, GetStockedTileGroupCount(t.group))).ToList();
        stockedTiles.Clear();
        stockedTiles.AddRange(sorted);
    }

    public int GetStockedTileIndexByID(int id)
    {
        for (int i = 0; i < stockedTiles.Count; i++) if (stockedTiles[i].id == id) return i;
        return -1;
    }

    public StockedTileData GetStockTileDataByID(int stockID)
    {
        int i = GetStockedTileIndexByID(stockID);
        return i < 0 ? StockedTileData.Empty : stockedTiles[i];
    }

    public StockedTileData GetStockedTileDataByIndex(int index) =>
        index >= 0 && index < stockedTiles.Count ? stockedTiles[index] : StockedTileData.Empty;

    public int GetStockedTileGroupCount(int group)
    {
        int n = 0;
        for (int i = 0; i < stockedTiles.Count; i++) if (stockedTiles[i].group == group) n++;
        return n;
    }

    public int GetStockedTileCount() => stockedTiles.Count;
    public int GetStockingTileCount() => stockingCount;

    // ---- The game clock ----

    /// <summary>Advances the game clock by one frame (while started, not paused and not ended) and runs the match checks that are due, earliest first.</summary>
    public void Tick(float dt)
    {
        if (isGameTimeLooping)
        {
            if (isGameEnd) isGameTimeLooping = false;
            else if (!isPauseGame && isGameStart) gameTime += dt;
        }
        int run = runNumber;
        while (true)
        {
            int next = -1;
            for (int i = pendingChecks.Count - 1; i >= 0; i--)
            {
                if (pendingChecks[i].run != run) { pendingChecks.RemoveAt(i); if (next > i) next--; continue; }
                if (gameTime >= pendingChecks[i].due && (next < 0 || pendingChecks[i].due <= pendingChecks[next].due)) next = i;
            }
            if (next < 0) return;
            int id = pendingChecks[next].stockId;
            pendingChecks.RemoveAt(next);
            CheckStockedTileAndRemove(id);
            if (runNumber != run) return;
        }
    }

    public void StartGameTimeLoop()
    {
        if (isGameTimeLooping) return;
        isGameTimeLooping = true;
    }

    public float GetGameTime() => gameTime;
    public void SetGamePause(bool isPause) => isPauseGame = isPause;
    public bool IsPause() => isPauseGame;
    public bool IsGameStart() => isGameStart;

    /// <summary>Back to not started with board, bar, scores and clock kept; the clock waits for the next touch.</summary>
    public void ReviveGame()
    {
        isGameStart = isGameEnd = isGameTimeLooping = false;
        StartGameTimeLoop();
    }

    /// <summary>Drops every pending match check and stops the clock: the level was left, or a new start follows.</summary>
    public void CancelJobs()
    {
        runNumber++;
        pendingChecks.Clear();
        isGameTimeLooping = false;
    }

    /// <summary>The player left the level (give-up, exit, or the controller going away): nothing of this run raises an event later.</summary>
    public void ExitLevel()
    {
        CancelJobs();
        isGameEnd = true;
    }
}
