namespace Zarvo.Woolstack;

/// <summary>Coins, star points and the star grade of a run.</summary>
public sealed partial class GameCore
{
    public void AddCoin(AchiveCoinType achiveCoinType, int cnt, int showCount)
    {
        _achiveCoin += cnt;
        achiveCoinEvent.Invoke(achiveCoinType, cnt, showCount);
    }

    public void AddExp(AchiveCoinType achiveCoinType, int cnt, int showCount)
    {
        achiveStar += cnt;
        achiveExpEvent.Invoke(achiveCoinType, cnt, showCount);
    }

    /// <summary>The star points of a perfect level: one per set, fifteen per set of a phase's gold group.</summary>
    public void SetMaxGold()
    {
        long sum = 0;
        if (mapData is not null)
            foreach (var phase in mapData.mapList.maps)
                for (int i = 0; i < phase.groupMaxSetCount.Count; i++)
                    sum += (long)phase.groupMaxSetCount[i] * (phase.goldIndex > 0 && i == phase.goldIndex - 1 ? 15 : 1);
        maxGoldCount = (int)Math.Clamp(sum, 0, int.MaxValue);
    }

    /// <summary>The controller reports a gold tile leaving the board with the count it still shows.</summary>
    public void TouchGoldTile(TilePos pos, int goldStateCnt) => goldTileEvent.Invoke(pos, goldStateCnt);

    /// <summary>
    /// The grade now: the per cent of the perfect score reached, rounded up exactly in whole numbers, against the three
    /// star thresholds; 3 when the level has no points to reach.
    /// </summary>
    public int GetGoldExpStar()
    {
        if (maxGoldCount < 1) return 3;
        long num = 100L * Math.Max(0, achiveStar);
        long pct = (num + maxGoldCount - 1) / maxGoldCount;
        int grade = 1;
        var rates = GameSettings.starRates;
        for (int i = 0; i < rates.Length; i++)
            if (pct >= rates[i]) grade = i + 1;
        return Math.Max(1, grade);
    }

    public int GetCurrentStar() => GetGoldExpStar();

    /// <summary>How many of the level's point thresholds the points reach, at least 1.</summary>
    public int GetExpStar()
    {
        int n = 0;
        if (mapData?.expList is { } list)
            foreach (var t in list) if (t <= achiveStar) n++;
        return Math.Max(1, n);
    }
}

/// <summary>The base of the scoring rules.</summary>
public class GameComboBase
{
    public GameCore? core;
    public int combo;
    public ComboRewardManager comboRewardManager = new();
    public GameRewardComboStartEvent setComboRewardEvent = new();
    public ComboReward? comboReward;

    public virtual void Init(GameCore gameCore)
    {
        core = gameCore;
        comboRewardManager.Init(gameCore.mapDifficulty);
        MakeReward();
    }

    public virtual void ClickTile(TilePos pos, int groupId) { }

    public virtual void OnPhase(int phase) { }

    public void MakeReward()
    {
        comboReward = comboRewardManager.MakeComboReward();
        setComboRewardEvent.Invoke(comboReward);
    }

    /// <summary>The count the group reaches in the bar when the tile now being touched joins it.</summary>
    public int GetStockCnt(int groupId) => 1 + (core?.GetStockedTileGroupCount(groupId) ?? 0);

    public int GetComboCoinCount(int comboCount) =>
        OptionDataManager.GetCoinMatchDefault() + OptionDataManager.GetCoinMatchBonus() * (comboCount - 1);

    public int GetComboExpCount(int comboCount) =>
        OptionDataManager.GetExpMatchDefault() + OptionDataManager.GetExpMatchBonus() * (comboCount - 1);
}

/// <summary>The level's scoring rule: the third tile of a group pays coins and a point when touched; a gold tile pays its remaining count.</summary>
public sealed class GameRuleGoldExp : GameComboBase
{
    private bool listening;

    public override void Init(GameCore gameCore)
    {
        base.Init(gameCore);
        if (listening) return;
        listening = true;
        gameCore.goldTileEvent.AddListener(ClickGoldTile);
    }

    public override void ClickTile(TilePos pos, int groupId)
    {
        if (core is null || GetStockCnt(groupId) != 3) return;
        core.AddCoin(AchiveCoinType.StockMatch, OptionDataManager.GetInt(OptionDataManager.COIN_MATCH_DEFAULT), 1);
        core.AddExp(AchiveCoinType.StockMatch, 1, 1);
    }

    public void ClickGoldTile(TilePos pos, int goldCnt) => core?.AddExp(AchiveCoinType.GoldBonus, goldCnt, goldCnt);
}

/// <summary>
/// The gold counts of a level's gold tiles, as the board shows them: each starts at the full count, loses one each time
/// it is reported free after a touch, keeps its count when its pile drops, and pays what is left when it leaves the board.
/// </summary>
public sealed class GoldTileCounts
{
    private readonly GameCore core;
    private readonly Dictionary<TilePos, int> counts = new();
    private readonly HashSet<int> goldInBar = new();

    public GoldTileCounts(GameCore core)
    {
        this.core = core;
        core.boardInitializeEvent.AddListener((map, _) => OnBoard(map));
        core.removeAbleTileEvent.AddListener(OnFreeTiles);
        core.tileDisappearEvent.AddListener(OnLeft);
        core.tileMoveEvent.AddListener(OnMoved);
        core.stockTileEvent.AddListener(OnStocked);
        core.moveStockToMapEvent.AddListener(OnReturned);
    }

    private int GoldGroup => core.mapData?.NowMap?.goldIndex ?? -1;

    public int GetCount(TilePos pos) => counts.TryGetValue(pos, out var c) ? c : -1;

    private void OnBoard(Dictionary<TilePos, TileData> map)
    {
        int gold = GoldGroup;
        var old = new Dictionary<TilePos, int>(counts);
        counts.Clear();
        if (gold <= 0) return;
        foreach (var (p, d) in map)
            if (d.group == gold) counts[p] = old.TryGetValue(p, out var c) ? c : GameSettings.goldTileCount;
    }

    private void OnFreeTiles(List<TilePos> free)
    {
        foreach (var p in free)
            if (counts.TryGetValue(p, out var c) && c > 0) counts[p] = c - 1;
    }

    private void OnLeft(TilePos pos)
    {
        if (counts.Remove(pos, out var c)) core.TouchGoldTile(pos, c);
    }

    private void OnStocked(int slot, StockedTileData record)
    {
        // The bar entry is made while the tile is still on the board.
        if (counts.ContainsKey(record.originPos)) goldInBar.Add(record.id);
    }

    private void OnMoved(TilePos from, TilePos to)
    {
        if (counts.Remove(from, out var c)) counts[to] = c;
    }

    /// <summary>A gold tile that undo puts back has already paid: it comes back with nothing left to pay.</summary>
    private void OnReturned(StockedTileData record, TilePos to, TileData data)
    {
        if (goldInBar.Remove(record.id)) counts[to] = 0;
    }
}
