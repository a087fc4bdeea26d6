using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane;

namespace Zarvo.Woolstack;


/// <summary>
/// The controller of one tile level: it owns the rules engine, turns each of its events into view work (board, bar
/// and stock-over row), sounds and popups, pays the level's coins and leaves for the lobby at the end. The level and
/// bet chosen in the lobby reach it through two statics that outlive the scene.
/// </summary>
public class GameManager : Component
{
    public static MapPacketData? selectedMap;
    private static int _currentBettingLevel = -1;
    public const float matchMoveDelay = 0.2f;

    /// <summary>The controller of the level on screen, none outside a level.</summary>
    public static GameManager? Instance { get; private set; }

    public static int CurrentBettingLevel => _currentBettingLevel;

    public static void SelectMap(MapPacketData data, int bettingLevel)
    {
        selectedMap = data;
        _currentBettingLevel = bettingLevel;
    }

    internal static void ForgetSelection()
    {
        selectedMap = null;
        _currentBettingLevel = -1;
    }

    public GameCore core { get; private set; } = null!;
    public float tileSize = 60;
    public readonly List<GameStockedTile> stockedTile = new();
    public readonly List<GameTableOverTile> tableOverTiles = new();
    public readonly Dictionary<TilePos, GameTile> gameTiles = new();
    public int reviveCount;
    public readonly Dictionary<GameItemType, int> usedItemCount = new();
    public readonly List<GameItemButton> itemButtons = new();
    public MapData? map;
    public float createTileMoveDelay;
    public float playTime;
    public readonly List<SceneNode> boardList = new();

    // Scene parts, set by the level scene's builder.
    public SceneNode boardUI = null!, stockTileParent = null!, tableOverParent = null!;
    public Vector2 boardRect = new(1500, 860);
    public float stockTileSize = 150;
    public UiLabel? textStageNum;
    public GameStarGageList? starGage;
    public GamePhaseGage? phaseGage;
    public SceneNode? effects;

    // The combo displays. Normal play runs no combo rule, so they stay out of sight; the 3-match panel's two
    // points are still where combo and gold-bonus gains start their flights.
    public GameComboList? comboList;
    public GameSerialStock? serialStock;
    public UIGame3MatchCombo? match3Combo;

    /// <summary>The board takes touches only while this is on: off until the start reveal is over.</summary>
    public bool raycaster;

    /// <summary>Where the level's random draws come from; a test fixes it before the first frame.</summary>
    public ITileRandom? Random { get; set; }

    /// <summary>Whether a level could not be played and the lobby was asked for instead.</summary>
    public bool LeftUnplayable { get; private set; }

    public static readonly NodeBlueprint tileBlueprint = new("GameTile", GameTile.Build);
    public static readonly NodeBlueprint goldTileBlueprint = new("GameGoldTile", GameGoldTile.Build);
    public static readonly NodeBlueprint stockBlueprint = new("GameStockedTile", GameStockedTile.Build);
    public static readonly NodeBlueprint tableOverBlueprint = new("GameTableOverTile", GameTableOverTile.Build);
    public static readonly NodeBlueprint reelBlueprint = new("GameRandomScroll", GameRandomScroll.Build);
    public static readonly NodeBlueprint boardBlueprint = new("Board", static () => new SceneNode("Board"));

    private bool started;

    protected override void Awake()
    {
        Instance = this;
        core = new GameCore(Random);
        core.boardInitializeEvent.AddListener(OnBoardInitialize);
        core.tileDisappearEvent.AddListener(OnTileDisappear);
        core.tileRemoveAbleEvent.AddListener(OnSetRemovealbeTile);
        core.stockTileEvent.AddListener(OnStockTile);
        core.matchStockTileEvent.AddListener(OnMatchStockTile);
        core.moveStockToMapEvent.AddListener(OnMoveStockToMap);
        core.removeAbleTileEvent.AddListener(OnRemoveAbleTileEvent);
        core.onStockOverTileEvent.AddListener(OnStockOverTile);
        core.removeStockOverTileEvent.AddListener(RemoveStockOverTile);
        core.achiveCoinEvent.AddListener(AddCoinEffect);
        core.achiveExpEvent.AddListener(AddExpEffect);
        core.gamePhaseClearEvent.AddListener(SetNextPhase);
        core.gameClearEvent.AddListener(OnGameClear);
        core.gameOverEvent.AddListener(OnGameOver);
        core.tileMoveEvent.AddListener(OnTileMove);
        raycaster = false;
    }

    protected override void Start()
    {
        match3Combo?.Node.SetActive(false);
        if (Random is not null) core.Random = Random;
        StartGame();
        OnFirstFrame();
        started = true;
    }

    protected virtual void OnFirstFrame() { }

    protected override void Update()
    {
        if (!started) return;
        playTime += Time.DeltaTime;
        core.Tick(Time.DeltaTime);
        // Each whole second of a running, unpaused level counts for the daily missions.
        if (core.isGameStart && !core.isGameEnd && !core.IsPause())
        {
            missionSeconds += Time.DeltaTime;
            while (missionSeconds >= 1f)
            {
                missionSeconds -= 1f;
                PlayerDataManager.Instance.MissionEvent(TileMissionEvent.Play_Time, 1);
            }
        }
    }

    private float missionSeconds;

    protected override void OnDestroy()
    {
        // Nothing of this level may run on once its screen is gone: the clock and every pending check stop here.
        core.ExitLevel();
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    // ---- the statics' values

    public static int GetBattingCoin() => (selectedMap?.rewardCoin ?? 0) * Math.Max(1, _currentBettingLevel);

    /// <summary>The coins the level pays now: the stake times the star bonus (per cent, whole coins) plus the coins gathered.</summary>
    public int GetAchiveCoin() => LevelPayout(GetBattingCoin(), OptionDataManager.GetIntOption("STAR_BONUS_RATE_" + core.GetGoldExpStar().ToString(System.Globalization.CultureInfo.InvariantCulture), 100), core.achiveCoin);

    /// <summary>stake × rate / 100 in whole coins, plus the coins gathered.</summary>
    public static int LevelPayout(int stake, int ratePercent, int gathered) => (int)((long)stake * ratePercent / 100) + gathered;

    public int GetNowStageId() => core.gid;
    public int GetNowPhase() => core.GetNowPhase();

    // ---- items: price and payment

    public static int GetItemCost(GameItemType type) => (int)((long)OptionDataManager.GetItemCostRate(type) * GetBattingCoin() / 100);

    /// <summary>Takes one owned item, or buys one at its price; with too few coins the coin source popup opens and the answer is false.</summary>
    public bool IsUseItem(GameItemType type, Action? callback)
    {
        if (!CanPayItem(type, callback)) return false;
        PayItem(type);
        return true;
    }

    /// <summary>Whether one item can be had: owned, or the coins cover its price; when they do not, the coin source popup opens.</summary>
    public bool CanPayItem(GameItemType type, Action? callback)
    {
        var pd = PlayerDataManager.Instance;
        if (pd.GetItemCount(type) >= 1 || pd.GetCoinAmount() >= GetItemCost(type)) return true;
        pd.Popups.Open(TilePopupType.PopupCoinSource, null, callback);
        return false;
    }

    /// <summary>Takes the item that acted: an owned one, or its price in coins (a bought item never enters the stock).</summary>
    public void PayItem(GameItemType type)
    {
        var pd = PlayerDataManager.Instance;
        if (pd.GetItemCount(type) >= 1) pd.UseItem(type);
        else pd.UseBoughtItem(type, GetItemCost(type));
        AddUsedItemCount(type);
    }

    public void AddUsedItemCount(GameItemType type) => usedItemCount[type] = GetUsedItemCount(type) + 1;
    public int GetUsedItemCount(GameItemType type) => usedItemCount.TryGetValue(type, out var n) ? n : 0;

    // ---- start

    public void StartGame()
    {
        LeftUnplayable = false;
        selectedMap ??= MapDataManager.GetMapData(1);
        reviveCount = 0;
        usedItemCount.Clear();
        for (int i = 0; i < stockedTile.Count; i++) ObjectGenerator.Instance.UnActiveObject(stockedTile[i].Node);
        stockedTile.Clear();
        for (int i = 0; i < tableOverTiles.Count; i++) tableOverTiles[i].DestroyTile();
        tableOverTiles.Clear();
        PlayerDataManager.Instance.ClearDataWhenGameStart();
        SetStockTileDir();
        if (selectedMap is null)
        {
            LeaveUnplayable("no level");
            return;
        }
        map = new MapData(selectedMap);
        foreach (var b in boardList) ObjectGenerator.Instance.UnActiveObject(b);
        boardList.Clear();
        float x = 0;
        foreach (var phase in map.mapList.maps)
        {
            if (phase.map.Count == 0) continue;
            var board = ObjectGenerator.Instance.GenerateObject(boardBlueprint, boardUI)!;
            board.SetAsFirstSibling();
            board.LocalPosition = new Vector3(x, 0, 0);
            board.LocalScale = Vector3.One;
            board.SetActive(true);
            boardList.Add(board);
            x += boardRect.X + 1000;
        }
        if (!core.InitGame(map))
        {
            LeaveUnplayable("the level cannot be played");
            return;
        }
        var bar = CoinMainUI.Instance;
        bar.SetActiveUI(false);
        bar.SetStarActiveUI(false);
        bar.SetBankActiveUI(true);
        bar.SetBankInit();
        starGage?.SetStar(core.maxGoldCount);
        serialStock?.SerialStockReset();
        phaseGage?.SetPhaseCount(boardList.Count);
        phaseGage?.OnPhase(map.nowPhase);
        SetNextPhase(map.nowPhase);
        OnGameStart();
        ReadyRandomScroll();
    }

    /// <summary>A level that cannot be played: a notice, then back to the lobby.</summary>
    private void LeaveUnplayable(string why)
    {
        LeftUnplayable = true;
        EngineLog.Warning($"[Woolstack] The level cannot be played ({why}); back to the lobby.");
        var notice = PopupManager.Instance.Open<PopupNotice>(E_Popup.PopupNotice, () => GameExit(false));
        notice?.SetNoticeDesc(PopupParts.Text("Popup_Level_Broken", "This level cannot be played right now."));
        if (notice is null) GameExit(false);
    }

    public virtual void RestartGame() => StartGame();

    /// <summary>
    /// The bar lies under the board: the player's bar direction goes to down at every level start, so the tiles'
    /// flights take the down timings and arcs that match where the bar is drawn.
    /// </summary>
    public void SetStockTileDir() => PlayerDataManager.Instance.SetTileStockDir(false);

    protected virtual void OnGameStart() { }
    protected virtual void OnClickTile() { }
    protected virtual void OnRevive() { }

    // ---- touches and pause

    public virtual void ClickTile(TilePos pos)
    {
        if (!raycaster) return;
        if (!core.IsRemoveAbleTile(pos)) return;
        if (core.TouchTile(pos)) SoundManager.Instance.PlaySFX(E_SFX.kv_zrn_common_block_touch);
        OnClickTile();
    }

    public void PauseGame(bool isPause)
    {
        if (!core.IsGameStart()) return;
        core.SetGamePause(isPause);
        for (int i = 0; i < stockedTile.Count; i++) stockedTile[i].paused = isPause;
        foreach (var t in gameTiles.Values) t.paused = isPause;
    }

    public void ReviveGame(ReviveType reviveType)
    {
        _ = reviveType;
        if (IsDestroyed) return;
        core.ReviveGame();
        reviveCount++;
        OnRevive();
    }

    /// <summary>Leaves the level for the lobby; nothing of the level runs on after this.</summary>
    public void GameExit(bool isFullBlock)
    {
        _ = isFullBlock;
        core.ExitLevel();
        var bar = CoinMainUI.Instance;
        bar.SetActiveUI(true);
        bar.SetStarActiveUI(true);
        bar.SetBankActiveUI(false);
        SceneControlManager.Instance.LoadSceneAsync(E_SCENE.Dravik_Lobby, LoadingType.Dissolve, 0, 0);
    }

    // ---- art

    public string GetTileArt(int group)
    {
        var set = SkinDataManager.CurrentArtSet(PlayerDataManager.Instance);
        if (map?.NowMap is { } now && group == now.goldIndex) return set.gold;
        int art = core.GetTileArtNum(group);
        return set.ArtName(art < 0 ? group : art);
    }

    public bool IsRemoveAbleTile(TilePos pos) => core.IsRemoveAbleTile(pos);
    public GameTile? GetGameTile(TilePos pos) => gameTiles.TryGetValue(pos, out var t) ? t : null;

    private SceneNode? NowBoard => core.GetNowPhase() is var p && p >= 0 && p < boardList.Count ? boardList[p] : boardList.Count > 0 ? boardList[^1] : null;

    public Vector2 TilePosToLocalPos(TilePos pos) =>
        BoardLayout.LocalPos(pos, core.GetTileData(pos).direction, tileSize, core.minPos, core.maxPos);

    public Vector3 TilePosToWorldPos(TilePos pos)
    {
        if (core.IsMapExistTile(pos) && NowBoard is { } b)
        {
            var l = TilePosToLocalPos(pos);
            return b.TransformPoint(new Vector3(l.X, l.Y, 0));
        }
        if (GetStockOverTile(pos) is { } row) return row.Node.Position;
        return Vector3.Zero;
    }

    public GameTableOverTile? GetStockOverTile(TilePos pos)
    {
        for (int i = 0; i < tableOverTiles.Count; i++)
            if (tableOverTiles[i].tileData.originPos == pos) return tableOverTiles[i];
        return null;
    }

    public float GetStockedTileSize() => stockTileSize;

    // ---- board

    private void OnBoardInitialize(Dictionary<TilePos, TileData> tiles, bool isMove)
    {
        InitBoard(tiles, isMove);
        int gid = core.gid;
        if (textStageNum is not null)
            LocalizingText.Show(textStageNum, TileText.Of(() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1}", PopupParts.Text("UI_Game_Level_Title", "Level"), gid)));
    }

    private readonly List<TilePos> order = new();

    public void InitBoard(Dictionary<TilePos, TileData> tiles, bool isMove)
    {
        foreach (var v in gameTiles.Values) ObjectGenerator.Instance.UnActiveObject(v.Node);
        gameTiles.Clear();
        tileSize = BoardLayout.TileSize(core.minPos, core.maxPos, boardRect.X, boardRect.Y);
        createTileMoveDelay = 0;
        foreach (var (pos, data) in tiles)
        {
            float delay = BoardLayout.FlyInDelay(pos.floor);
            createTileMoveDelay = Math.Max(createTileMoveDelay, delay);
            var off = BoardLayout.FlyInOffset(pos.floor);
            CreateTile(pos, data, off, isMove, true, 0.5f, delay, reorder: false);
        }
        Reorder();
    }

    private void Reorder()
    {
        order.Clear();
        foreach (var p in gameTiles.Keys) order.Add(p);
        order.Sort(static (a, b) => a.CompareShowOrder(b));
        for (int i = 0; i < order.Count; i++) gameTiles[order[i]].SetDepth(i);
    }

    /// <summary>A board view at pos, starting from an offset (board units) or a world point, sliding into place when asked.</summary>
    private GameTile CreateTile(TilePos pos, TileData data, Vector2 startOffset, bool isMove, bool checkGold, float duration, float delay, bool reorder = true, Vector3? startWorld = null)
    {
        bool gold = checkGold && map?.NowMap is { } now && data.group == now.goldIndex;
        var board = NowBoard ?? boardUI;
        var node = ObjectGenerator.Instance.GenerateObject(gold ? goldTileBlueprint : tileBlueprint, board)!;
        node.Layer = board.Layer;
        var view = node.GetComponent<GameTile>()!;
        view.paused = false;
        view.hiddenForReveal = false;
        node.LocalScale = Vector3.One * (tileSize / view.GetTileSize() * 1.1f);
        gameTiles[pos] = view;
        view.SetTileData(pos, data);
        var l = TilePosToLocalPos(pos);
        var goal = new Vector3(l.X, l.Y, 0);
        if (isMove)
        {
            view.StopMove();
            if (startWorld is { } w) node.Position = w;
            else node.LocalPosition = goal + new Vector3(startOffset.X * 10, startOffset.Y * 10, 0);
            view.MoveTo(goal, duration, delay);
        }
        else { view.StopMove(); node.LocalPosition = goal; }
        if (reorder) Reorder();
        return view;
    }

    private void RemoveTile(TilePos pos)
    {
        if (!gameTiles.Remove(pos, out var v)) return;
        v.StopMove();
        ObjectGenerator.Instance.UnActiveObject(v.Node);
    }

    private void OnTileDisappear(TilePos pos)
    {
        if (gameTiles.TryGetValue(pos, out var v) && v is GameGoldTile gold)
        {
            SoundManager.Instance.PlaySFX(E_SFX.sfx_gold_tile_touch);
            core.TouchGoldTile(pos, gold.goldCnt);
        }
        RemoveTile(pos);
    }

    private void OnSetRemovealbeTile(TilePos pos)
    {
        if (gameTiles.TryGetValue(pos, out var v)) v.SetTileRemoveAble(true);
    }

    private void OnRemoveAbleTileEvent(List<TilePos> list)
    {
        for (int i = 0; i < list.Count; i++)
            if (gameTiles.TryGetValue(list[i], out var v)) v.StockAnotherTile();
    }

    /// <summary>A board tile moved (a pile dropped under a hint's take): the view goes with it and keeps its gold.</summary>
    private void OnTileMove(TilePos from, TilePos to)
    {
        if (!gameTiles.Remove(from, out var v)) return;
        if (gameTiles.Remove(to, out var old)) ObjectGenerator.Instance.UnActiveObject(old.Node);
        gameTiles[to] = v;
        v.pos = to;
        var l = TilePosToLocalPos(to);
        v.MoveTo(new Vector3(l.X, l.Y, 0), 0.2f, 0);
        v.SetTileRemoveAble(true);
        Reorder();
    }

    public void SetNextPhase(int phase)
    {
        phaseGage?.OnPhase(phase);
        if (boardList.Count == 0) return;
        var now = NowBoard!;
        if (phase == 0) { now.LocalPosition = Vector3.Zero; return; }
        if (phase - 1 < boardList.Count) boardList[phase - 1].SetActive(false);
        now.LocalPosition = Vector3.Zero;
    }

    // ---- the start reveal: piled free tiles hide their picture, then show it again

    private readonly List<TilePos> revealed = new();

    private void ReadyRandomScroll()
    {
        revealed.Clear();
        var free = core.GetRemoveAblePosList();
        for (int i = 0; i < free.Count; i++)
        {
            if (!gameTiles.TryGetValue(free[i], out var v) || free[i].stack < 1 || v is GameGoldTile) continue;
            v.hiddenForReveal = true;
            v.SetActiveGroupArt(false);
            revealed.Add(free[i]);
        }
        if (revealed.Count == 0) { raycaster = true; return; }
        int run = core.RunNumber;
        Run.RunDelay(createTileMoveDelay + 0.5f, () =>
        {
            if (IsDestroyed || core.RunNumber != run) return;
            SoundManager.Instance.PlaySFX(E_SFX.kv_zrn_in_block_spin);
            for (int i = 0; i < revealed.Count; i++)
            {
                if (!gameTiles.TryGetValue(revealed[i], out var v)) continue;
                var reelNode = ObjectGenerator.Instance.GenerateObject(reelBlueprint, v.Node)!;
                reelNode.LocalPosition = v.root.LocalPosition;
                reelNode.LocalScale = Vector3.One;
                var reel = reelNode.GetComponent<GameRandomScroll>()!;
                var tile = v;
                reel.StartScroll(GetTileArt(tile.tileData.group), () =>
                {
                    tile.hiddenForReveal = false;
                    if (gameTiles.TryGetValue(tile.pos, out var still) && ReferenceEquals(still, tile)) tile.SetTileRemoveAble(false);
                    ObjectGenerator.Instance.UnActiveObject(reelNode);
                });
            }
            Run.RunDelay(1.5f, () => { if (!IsDestroyed && core.RunNumber == run) raycaster = true; });
        });
    }

    // ---- bar

    private void OnStockTile(int index, StockedTileData data)
    {
        var start = TilePosToWorldPos(data.originPos);
        var node = ObjectGenerator.Instance.GenerateObject(stockBlueprint, stockTileParent)!;
        node.Layer = stockTileParent.Layer;
        var view = node.GetComponent<GameStockedTile>()!;
        view.GameTime = core.GetGameTime;
        view.DirUp = static () => PlayerDataManager.Instance.IsTileStockDirUp();
        view.InitData(data);
        node.LocalScale = Vector3.One * (tileSize / view.GetTileSize() * 1.1f);
        node.Position = start;
        node.LocalPosition = new Vector3(node.LocalPosition.X, node.LocalPosition.Y, 0);
        index = Math.Clamp(index, 0, stockedTile.Count);
        stockedTile.Insert(index, view);
        float t = AnimationStockedTile(index, 0);
        SortStockedTileOrder();
        core.StockRemove(t, data.id);
    }

    /// <summary>
    /// Whether the bar has come to rest: no tile still flying to it and no three of a group in it waiting to leave.
    /// A lesson that opens after a tap waits for this, so the player sees where the tap went.
    /// </summary>
    public bool BarSettled()
    {
        for (int i = 0; i < stockedTile.Count; i++)
        {
            var v = stockedTile[i];
            if (v.isMoving) return false;
            int alike = 0;
            for (int j = 0; j < stockedTile.Count; j++)
                if (stockedTile[j].stockData.tileData.group == v.stockData.tileData.group) alike++;
            if (alike >= 3) return false;
        }
        return true;
    }

    /// <summary>Sends every bar view to its slot; the answer is the added view's flight time.</summary>
    public float AnimationStockedTile(int addIndex, float delay)
    {
        float result = 0;
        for (int i = 0; i < stockedTile.Count; i++)
        {
            var v = stockedTile[i];
            int slot = core.GetStockedTileIndexByID(v.GetID());
            if (slot < 0) continue;
            var goal = BoardLayout.StockPos(slot);
            float t = v.PlayMoveAnimation(i == addIndex, new Vector3(goal.X, goal.Y, 0), GetStockedTileSize() / v.GetTileSize(), delay);
            if (i == addIndex) result = t;
        }
        return result;
    }

    /// <summary>Bar views in the order of their goal x (ties by stock number), drawn in that order.</summary>
    public void SortStockedTileOrder()
    {
        stockedTile.Sort(static (a, b) =>
        {
            int c = a.goalPos.X.CompareTo(b.goalPos.X);
            return c != 0 ? c : a.GetID().CompareTo(b.GetID());
        });
        for (int i = 0; i < stockedTile.Count; i++) stockedTile[i].SetDepth(i);
    }

    private void OnMatchStockTile(List<StockedTileData> list)
    {
        // Gains of this triple fly from where it formed.
        lastMatchWorld = null;
        for (int i = 0; i < stockedTile.Count && lastMatchWorld is null; i++)
            if (Contains(list, stockedTile[i].GetID())) lastMatchWorld = stockedTile[i].Node.Position;
        RemoveStockTile(list, true, matchMoveDelay);
        PlayerDataManager.Instance.MissionEvent(TileMissionEvent.Woolstack, 1);
    }

    private Vector3? lastMatchWorld;

    public void RemoveStockTile(List<StockedTileData> list, bool playAnimation, float delay)
    {
        SoundManager.Instance.PlaySFX(E_SFX.kv_zrn_common_destroy);
        for (int i = stockedTile.Count - 1; i >= 0; i--)
        {
            var v = stockedTile[i];
            if (!Contains(list, v.GetID())) continue;
            v.DestoryTile(playAnimation);
            stockedTile.RemoveAt(i);
        }
        AnimationStockedTile(-1, delay);
    }

    private static bool Contains(List<StockedTileData> list, int id)
    {
        for (int i = 0; i < list.Count; i++) if (list[i].id == id) return true;
        return false;
    }

    private readonly List<StockedTileData> one = new(1);

    private GameStockedTile? FindStocked(int id)
    {
        for (int i = 0; i < stockedTile.Count; i++) if (stockedTile[i].GetID() == id) return stockedTile[i];
        return null;
    }

    private void OnMoveStockToMap(StockedTileData data, TilePos pos, TileData tileData)
    {
        var bar = FindStocked(data.id);
        var start = bar?.Node.Position;
        CreateTile(pos, tileData, Vector2.Zero, start is not null, false, 0.5f, 0, startWorld: start);
        one.Clear();
        one.Add(data);
        RemoveStockTile(one, false, 0);
    }

    private void OnStockOverTile(int index, StockedTileData data)
    {
        var bar = FindStocked(data.id);
        var node = ObjectGenerator.Instance.GenerateObject(tableOverBlueprint, tableOverParent)!;
        node.Layer = tableOverParent.Layer;
        var view = node.GetComponent<GameTableOverTile>()!;
        view.SetTileData(data);
        node.LocalScale = Vector3.One * (tileSize / view.GetTileSize() * 1.1f);
        if (bar is not null) node.Position = bar.Node.Position;
        node.LocalPosition = new Vector3(node.LocalPosition.X, node.LocalPosition.Y, 0);
        if (index < 0 || index >= tableOverTiles.Count)
        {
            float x = BoardLayout.RowAppendX(tileSize, tableOverTiles.Count);
            tableOverTiles.Add(view);
            view.SlideTo(new Vector3(x, 0, 0), 0.3f);
        }
        else
        {
            tableOverTiles.Insert(index, view);
            RefreshSockOverTiles();
        }
        one.Clear();
        one.Add(data);
        RemoveStockTile(one, false, 0);
    }

    public void RefreshSockOverTiles()
    {
        for (int i = 0; i < tableOverTiles.Count; i++) tableOverTiles[i].SlideTo(new Vector3(BoardLayout.RowLayoutX(tileSize, i), 0, 0), 0.3f);
    }

    private void RemoveStockOverTile(StockedTileData data)
    {
        for (int i = 0; i < tableOverTiles.Count; i++)
        {
            if (tableOverTiles[i].tileData.originPos != data.originPos) continue;
            var v = tableOverTiles[i];
            tableOverTiles.RemoveAt(i);
            v.DestroyTile();
            break;
        }
        RefreshSockOverTiles();
    }

    // ---- gains: coins to the bank, stars to the gauge

    /// <summary>Where a gain's icons start: a combo's at the 3-match panel's reward point, a gold bonus's at its centre, the rest as a board gain.</summary>
    public Vector3 GainStartWorld(AchiveCoinType type)
    {
        if (match3Combo is not null && !match3Combo.IsDestroyed)
        {
            if (type == AchiveCoinType.Combo) return match3Combo.GetRewardScreenPos();
            if (type == AchiveCoinType.GoldBonus) return match3Combo.GetCenterScreenPos();
        }
        return GainStartWorld();
    }

    /// <summary>Where a board gain's icons start: the last touched tile while its view is there, else where the triple formed, else the bar.</summary>
    public Vector3 GainStartWorld()
    {
        if (GetGameTile(core.lastTouchPos.pos) is { } t) return t.Node.Position;
        if (lastMatchWorld is { } m) return m;
        return stockTileParent.TransformPoint(new Vector3(3 * BoardLayout.StockSlotSpacing, 0, 0));
    }

    protected virtual void AddCoinEffect(AchiveCoinType type, int amount, int showCount)
    {
        var bar = CoinMainUI.Instance;
        bar.bank.AddCoin(amount);
        if (showCount <= 0) return;
        var from = bar.FromLevelWorld(GainStartWorld(type), Node.GetComponentInParent<UiRoot>() ?? Node.GetComponent<UiRoot>());
        var to = bar.bank.coinTarget.Position;
        for (int i = 0; i < Math.Min(showCount, CoinMainUI.coinEffectMaxCount); i++)
        {
            var node = ObjectGenerator.Instance.GenerateObject(CoinMainUI.coinEffectBlueprint, bar.effects);
            if (node is null) continue;
            node.Layer = bar.effects.Layer;
            // Several coins of one gain spread a little around their start.
            var spread = new Vector3((i % 3 - 1) * 0.04f, (i / 3 % 3 - 1) * 0.04f, 0);
            bool wide = Math.Abs(to.X - from.X) > Math.Abs(to.Y - from.Y);
            var bend = from + (wide ? new Vector3(0, -0.4f, 0) : new Vector3(0.4f, 0, 0));
            node.GetComponent<CurrencyObject>()!.Fly(from + spread, (from + to) * 0.5f + (bend - from) * 0.5f, to, 0.8f, i / 60f, null);
            if (showCount > 3) SoundManager.Instance.PlaySFX(E_SFX.zm_coin_count_loop);
        }
    }

    // ---- an item won in play flies to its button

    public const float ItemGrowTime = 0.5f, ItemPause = 0.3f, ItemGoalTime = 1f, ItemBend = 300f;

    /// <summary>
    /// The icon of an item won in play grows on its way to the centre, then shrinks on its way to its button, whose
    /// info panel bumps as it lands. It credits nothing: the rule that won it pays. False when no button shows it.
    /// </summary>
    public bool OnItemReward(Vector3 fromWorld, Vector3 centerWorld, GameItemType itemType)
    {
        GameItemButton? button = null;
        foreach (var b in itemButtons)
            if (b.itemType == itemType && !b.IsDestroyed) { button = b; break; }
        if (button?.Node.Parent is not { } parent) return false;
        StartRoutine(ItemFlight(parent, fromWorld, centerWorld, button));
        return true;
    }

    /// <summary>Item flights under way (tests and the level's end wait on them).</summary>
    public int ItemFlights { get; private set; }

    private System.Collections.IEnumerator ItemFlight(SceneNode parent, Vector3 from, Vector3 center, GameItemButton button)
    {
        ItemFlights++;
        var n = new SceneNode("ItemReward", parent) { Layer = parent.Layer };
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = GameItemButton.Icon(button.itemType);
        s.Width = s.Height = 120;
        s.Depth = 19990;
        n.Position = from;
        var down = parent.TransformPoint(new Vector3(0, -ItemBend, 0)) - parent.TransformPoint(Vector3.Zero);
        var right = parent.TransformPoint(new Vector3(ItemBend, 0, 0)) - parent.TransformPoint(Vector3.Zero);
        for (float t = 0; t < ItemGrowTime;)
        {
            t += Time.DeltaTime;
            float k = Math.Clamp(t / ItemGrowTime, 0f, 1f);
            n.Position = Vector3.Lerp(Vector3.Lerp(from, from + down, k), center, k);
            n.LocalScale = Vector3.One * (1f + k);
            yield return null;
        }
        for (float t = 0; t < ItemPause;) { t += Time.DeltaTime; yield return null; }
        for (float t = 0; t < ItemGoalTime;)
        {
            t += Time.DeltaTime;
            float k = Math.Clamp(t / ItemGoalTime, 0f, 1f);
            var to = button.IsDestroyed ? center : button.Node.Position;
            n.Position = Vector3.Lerp(Vector3.Lerp(center, center + right, k), to, k);
            n.LocalScale = Vector3.One * (2f - k);
            yield return null;
        }
        SceneNode.Destroy(n);
        ItemFlights--;
        if (button.IsDestroyed) yield break;
        var info = button.panelItemInfo;
        info.LocalPosition = Vector3.Zero;
        for (float t = 0; t < 0.2f;)
        {
            t += Time.DeltaTime;
            float k = Math.Clamp(t / 0.1f, 0f, 2f);
            info.LocalPosition = new Vector3(0, -30f * (k <= 1f ? k : 2f - k), 0);
            yield return null;
        }
        info.LocalPosition = Vector3.Zero;
    }

    // ---- a gold tile's gold flies to the 3-match panel

    public const float GoldFlightTime = 0.5f, GoldCurvePower = 600f;

    /// <summary>
    /// A gold tile's gold flies from the tile to the given point, bending out sideways by the curve's power, and
    /// calls landed when it arrives. False when the tile has no view (nothing flies then).
    /// </summary>
    public bool OnGoldEffect(TilePos pos, Vector3 toWorld, Action landed)
    {
        if (GetGameTile(pos) is not { } tile || effects is null) return false;
        StartRoutine(GoldFlight(tile.Node.Position, toWorld, landed));
        return true;
    }

    private System.Collections.IEnumerator GoldFlight(Vector3 from, Vector3 to, Action landed)
    {
        var parent = effects!;
        var n = new SceneNode("GoldFlight", parent) { Layer = parent.Layer };
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = TileArt.Gold;
        s.Width = s.Height = 90;
        s.Depth = 19980;
        n.Position = from;
        var side = parent.TransformPoint(new Vector3(GoldCurvePower, 0, 0)) - parent.TransformPoint(Vector3.Zero);
        var bend = (from + to) * 0.5f + side;
        for (float t = 0; t < GoldFlightTime;)
        {
            t += Time.DeltaTime;
            float k = Math.Clamp(t / GoldFlightTime, 0f, 1f);
            n.Position = Vector3.Lerp(Vector3.Lerp(from, bend, k), Vector3.Lerp(bend, to, k), k);
            yield return null;
        }
        SceneNode.Destroy(n);
        landed();
    }

    protected virtual void AddExpEffect(AchiveCoinType type, int amount, int showCount) =>
        starGage?.OnStar(type == AchiveCoinType.Combo ? GainStartWorld(type) : GainStartWorld(), amount, showCount);

    protected virtual void OnGameClear(int starCount) { }
    protected virtual void OnGameOver() { }
}

/// <summary>Normal play: the level start's counting and save, the clear with its reward, the full bar and the revive.</summary>
public sealed class GameManager_Normal : GameManager
{
    protected override void OnFirstFrame()
    {
        SoundManager.Instance.PlayBGM(E_BGM.zm_in_amb);
    }

    protected override void OnGameStart()
    {
        var pd = PlayerDataManager.Instance;
        TileTutorialTriggers.Open(GetNowStageId(), pd.GetStagePlayCount(GetNowStageId()));
        pd.AddPlayCount(GetNowStageId());
        SessionPlays++;
        pd.SaveData();
    }

    /// <summary>Level starts in this app run.</summary>
    public static int SessionPlays { get; private set; }

    protected override void OnGameClear(int starCount)
    {
        int gid = GetNowStageId();
        EngineLog.Info("GameClear");
        ThinkingAnalyticsCustom.TrackTovaneLevel(gid, starCount);
        int reward = GetAchiveCoin();
        var pd = PlayerDataManager.Instance;
        var popup = PopupManager.Instance.Open<PopupInGameClear>(E_Popup.PopupInGameClear);
        popup?.SetReward(gid, starCount, reward, false);
        // The clear and its coins are kept at once; the popup's count-up and its flying coins only show them.
        if (reward > 0)
        {
            pd.GainCoin(reward, false, GainSource.GameClear);
            if (popup is not null) popup.FlyWonCoins(reward);
            else pd.PlayEvent(PlayerDataManager.EventType.Coin_Change);
        }
        pd.SetMaxStage(gid);
        pd.SetClearStar(gid, starCount);
        pd.stageClearCount++;
        pd.SaveData();
    }

    protected override void OnGameOver()
    {
        int gid = GetNowStageId();
        EngineLog.Info("GameOver");
        ThinkingAnalyticsCustom.TrackTovaneLevelFail(gid);
        SoundManager.Instance.PlaySFX(E_SFX.zm_block_full_alert);
        int coins = GetAchiveCoin();
        int run = core.RunNumber;
        PopupManager.Instance.Open(E_Popup.PopupFullBlockMsg, () =>
        {
            if (IsDestroyed || core.RunNumber != run) return;
            PopupManager.Instance.Open<PopupInGameClear>(E_Popup.PopupInGameClear)?.SetReward(gid, 0, coins, true);
        });
    }

    /// <summary>The revive's stock-over: up to three tiles leave the bar for the table.</summary>
    protected override void OnRevive() => core.AddStockOverTile();
}
