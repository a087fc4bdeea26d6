/*
 * Three alternative combo rules built on GameComboBase, each fed by tile touches through
 * ClickTile, where a group's stock count of 3 is a match. Game3MatchCombo holds three target
 * slots: OnPhase draws their groups, ClickTile fills them through SetStock, and CheckCompleteCombo
 * pays and lets a new draw follow. GameCombo_TargetMatch follows one random group and draws
 * another after its match, while GameCombo_SerialStock takes its group from the player's own
 * touches. The rules report progress through events and callbacks. They draw their random choices
 * from the core's map and random source, so the board must be dealt before a draw.
 */
namespace Zarvo.Woolstack;

/// <summary>One target group of the three-match combo: its group, how far it has filled, and its gold mark.</summary>
public sealed class ComboStockCount
{
    public int groupId;
    public int stockCnt;
    public bool isGold;

    /// <summary>
    /// Starts the slot on a new target at 0 stocked tiles. The gold mark is left alone, since it
    /// belongs to the slot and not the group: marks gather over several combos until all three
    /// slots have one.
    /// </summary>
    public void SetGroup(int group)
    {
        groupId = group;
        stockCnt = 0;
    }
}

/// <summary>
/// Carries the touched tile's position and the combo count reached.
/// </summary>
public sealed class GameRewardComboEvent : TileEvent<TilePos, int>;
/// <summary>
/// Carries the target group and its stock count; a count of 0 announces a freshly drawn target.
/// </summary>
public sealed class GameRewardComboStockEvent : TileEvent<int, int>;
public sealed class GameRewardComboCompletevent : TileEvent<TilePos, ComboReward>;
public sealed class GameRewardComboFailEvent : TileEvent;
public sealed class GameComboCountEvent : TileEvent<int>;
public sealed class GameComboCompleteEvent : TileEvent<int, int, int>;
public sealed class GameSerialStockComboEvent : TileEvent<int, int>;
public sealed class GameSerialStockComboFailEvent : TileEvent;

/// <summary>
/// Three target groups to fill: each third tile of a target pays bonus points, all three pay the combo reward, and
/// three gold-marked targets draw a gold reward that pays once its show has ended. Kept for later levels; nothing in
/// play makes it yet.
/// </summary>
public sealed class Game3MatchCombo : GameComboBase
{
    /// <summary>
    /// Filled by Init and null before that. The array itself is handed to onGroupEvent, so a
    /// listener holds the live slots, which later draws change in place.
    /// </summary>
    public readonly ComboStockCount[] comboStocks = new ComboStockCount[3];
    public Action<ComboStockCount[]>? onGroupEvent;
    public Action<ComboStockCount>? onStockEvent;
    public Action? offComboEvent;
    public Action<ComboReward>? comboCompleteEvent;
    /// <summary>
    /// Gets the drawn gold reward and the action that pays it. The listener has to run that action
    /// once, when its show ends, because nothing else here pays the reward.
    /// </summary>
    public Action<ComboReward, Action>? goldComboCompleteEvent;
    public Action<TilePos, int>? goldEvent;
    public Action? onPhaseEvent;
    public bool isNotCombo, isLockBonus;
    /// <summary>
    /// Targets filled since the last draw, 0 to 3; it picks the bonus points for each filled
    /// target.
    /// </summary>
    public int stockCompleteCnt;

    /// <summary>The level's gold group, left out of the targets.</summary>
    public Func<int> GoldGroup { get; set; } = static () => -1;

    /// <summary>Whether the player's level is below the bonus level.</summary>
    public Func<bool> BonusLocked { get; set; } = static () => PlayerDataManager.Instance.IsLockBonusSystem();

    /// <summary>
    /// The lock is read once here and kept, so a level gained later counts from the next Init. The
    /// slots are made before the listeners are added, because a phase event writes to them through
    /// SetGroup.
    /// </summary>
    public override void Init(GameCore gameCore)
    {
        isLockBonus = BonusLocked();
        base.Init(gameCore);
        for (int i = 0; i < comboStocks.Length; i++) comboStocks[i] = new ComboStockCount();
        gameCore.goldTileEvent.AddListener(TouchGoldTile);
        gameCore.onPhaseEvent.AddListener(OnPhase);
    }

    public override void OnPhase(int phase)
    {
        if (isLockBonus) return;
        onPhaseEvent?.Invoke();
        SetRandomComboGroup(TilePos.EmptyPos);
    }

    /// <summary>
    /// Draws three different groups from those on the board. The tile at pos is passed over, so its
    /// group is a candidate only if another tile carries it; EmptyPos is passed when no tile was
    /// touched.
    /// </summary>
    public void SetRandomComboGroup(TilePos pos)
    {
        if (core is null) return;
        int gold = GoldGroup();
        var candidates = new List<int>();
        foreach (var (p, d) in core.map)
            if (!p.Equals(pos) && d.group != gold && !candidates.Contains(d.group)) candidates.Add(d.group);
        // With fewer than three groups there is nothing to fill the slots with. ClickTile then
        // returns before it can ask for a new draw, so combos stay off until a later phase brings
        // enough groups.
        if (candidates.Count < 3)
        {
            offComboEvent?.Invoke();
            isNotCombo = true;
            return;
        }
        for (int i = 0; i < 3; i++)
        {
            int k = core.Random.Next(candidates.Count);
            comboStocks[i].SetGroup(candidates[k]);
            // Taking the drawn group out keeps the three targets distinct, which SlotOf relies on
            // when it returns the first slot that matches.
            candidates.RemoveAt(k);
        }
        onGroupEvent?.Invoke(comboStocks);
        stockCompleteCnt = 0;
        isNotCombo = false;
        // This reward has type Null and keeps its points in itemCount, so CheckCompleteCombo pays
        // it as points and not coins.
        comboReward = ComboRewardManager.MakeNormalReward();
        setComboRewardEvent.Invoke(comboReward);
    }

    public override void ClickTile(TilePos pos, int groupId)
    {
        if (core is null) return;
        int n = GetStockCnt(groupId);
        // Every match pays the default coins and points, whether or not the group is a target and
        // even while combos are off or locked.
        if (n == 3)
        {
            core.AddCoin(AchiveCoinType.StockMatch, OptionDataManager.GetCoinMatchDefault(), 1);
            core.AddExp(AchiveCoinType.StockMatch, OptionDataManager.GetExpMatchDefault(), 1);
        }
        // A target already at 3 is passed over, so a second match of its group in the same draw
        // neither raises stockCompleteCnt nor pays the combo again.
        if (isNotCombo || isLockBonus || SlotOf(groupId) is not { } slot || slot.stockCnt >= 3) return;
        SetStock(groupId, n);
        if (n == 3 && CheckCompleteCombo()) SetRandomComboGroup(pos);
    }

    private ComboStockCount? SlotOf(int groupId)
    {
        foreach (var s in comboStocks)
            if (s is not null && s.groupId == groupId) return s;
        return null;
    }

    public void SetStock(int groupId, int n)
    {
        if (n > 3 || SlotOf(groupId) is not { } slot) return;
        slot.stockCnt = n;
        onStockEvent?.Invoke(slot);
        if (n != 3) return;
        stockCompleteCnt++;
        // The count is raised first, so the three targets of one draw ask for the bonus of 1, 2
        // and 3 in the order they fill.
        core?.AddExp(AchiveCoinType.StockMatch, OptionDataManager.GetMatchBonusExp(stockCompleteCnt), 1);
    }

    /// <summary>
    /// Pays as well as checks: a second call on full slots would pay again, so ClickTile draws new
    /// groups as soon as it returns true.
    /// </summary>
    public bool CheckCompleteCombo()
    {
        foreach (var s in comboStocks)
            if (s.stockCnt < 3) return false;
        bool allGold = true;
        foreach (var s in comboStocks) allGold &= s.isGold;
        if (!allGold)
        {
            if (comboReward is { } r)
            {
                if (r.rewardType == RewardType.Coin) core?.AddCoin(AchiveCoinType.Combo, r.itemCount, 15);
                else core?.AddExp(AchiveCoinType.Combo, r.itemCount, 15);
                comboCompleteEvent?.Invoke(r);
            }
            return true;
        }
        // Three gold marks replace the normal reward and are used up here. The gold reward is
        // drawn now but paid later, so the show and PayGold use the same one.
        foreach (var s in comboStocks) s.isGold = false;
        var gold = comboRewardManager.MakeGoldReward(core?.Random ?? EngineTileRandom.Instance);
        goldComboCompleteEvent?.Invoke(gold, () => PayGold(gold));
        return true;
    }

    /// <summary>The gold reward, paid when its show has ended.</summary>
    public Action<GameItemType, int> AchiveItem { get; set; } = static (type, count) => PlayerDataManager.Instance.AddItem(type, count);

    private void PayGold(ComboReward gold)
    {
        // Coins go to the core and items to AchiveItem; a type that is neither pays nothing.
        if (gold.rewardType == RewardType.Coin) core?.AddCoin(AchiveCoinType.GoldBonus, gold.itemCount, 30);
        else if (gold.GetItemType() is var t && t != GameItemType.NULL) AchiveItem(t, 1);
    }

    /// <summary>
    /// Each touch pays its points first, even with combos off, then marks at most one slot whatever
    /// goldCnt is. Of four touches in one combo, three mark the slots in order and the fourth only
    /// pays points.
    /// </summary>
    public void TouchGoldTile(TilePos pos, int goldCnt)
    {
        core?.AddExp(AchiveCoinType.StockMatch, OptionDataManager.GetCoinGoldTile(), 1);
        if (goldCnt < 1 || isNotCombo || isLockBonus) return;
        foreach (var s in comboStocks)
            if (s is not null && !s.isGold)
            {
                s.isGold = true;
                goldEvent?.Invoke(pos, s.groupId);
                return;
            }
    }
}

/// <summary>One random target group at a time; its matches count up to the reward. Kept for later levels.</summary>
public sealed class GameCombo_TargetMatch : GameComboBase
{
    public int lastStockGroupNo = -1;
    public readonly GameRewardComboEvent onComboEvent = new();
    public readonly GameRewardComboStockEvent rewardComboStockEvent = new();
    public readonly GameRewardComboCompletevent rewardComboComplteEvent = new();

    public override void OnPhase(int phase) => SetRandomComboGroup();

    public void SetRandomComboGroup()
    {
        if (core is null || core.map.Count == 0) { lastStockGroupNo = -1; return; }
        // A tile is drawn, not a group, so a group with 6 of 12 tiles left is chosen half the
        // time. The map has no index, hence the walk to the k-th entry.
        int k = core.Random.Next(core.map.Count), i = 0;
        foreach (var d in core.map.Values)
            if (i++ == k) { lastStockGroupNo = d.group; break; }
        rewardComboStockEvent.Invoke(lastStockGroupNo, 0);
    }

    public override void ClickTile(TilePos pos, int group)
    {
        // The second test keeps a touch from counting while no target is set, even if its group is
        // also -1.
        if (group != lastStockGroupNo || lastStockGroupNo < 0) return;
        int n = GetStockCnt(group);
        rewardComboStockEvent.Invoke(lastStockGroupNo, n);
        if (n != 3) return;
        combo++;
        onComboEvent.Invoke(pos, combo);
        // A reward with a comboCount of 1 pays at every match. Without a reward the count just
        // goes on rising.
        if (comboReward is { } r && combo >= r.comboCount)
        {
            combo = 0;
            rewardComboComplteEvent.Invoke(pos, r);
            MakeReward();
        }
        SetRandomComboGroup();
    }
}

/// <summary>Matches made in an unbroken series of one group each; another group breaks the series. Kept for later levels.</summary>
public sealed class GameCombo_SerialStock : GameComboBase
{
    public int lastStockGroupNo = -1;
    public readonly GameRewardComboEvent onComboEvent = new();
    public readonly GameRewardComboStockEvent rewardComboStockEvent = new();
    public readonly GameRewardComboCompletevent rewardComboComplteEvent = new();
    public readonly GameRewardComboFailEvent rewardComboFailEvent = new();

    public override void ClickTile(TilePos pos, int group)
    {
        // After a match the group is -1, so any group may start the next one without breaking the
        // series. Touching A, A, A, B, B, B gives a combo of 2 if no reward falls due, while A, A,
        // B drops it to 0 and goes on with B.
        if (lastStockGroupNo < 0) lastStockGroupNo = group;
        else if (group != lastStockGroupNo)
        {
            lastStockGroupNo = group;
            combo = 0;
            rewardComboFailEvent.Invoke();
        }
        int n = GetStockCnt(group);
        if (n != 3)
        {
            rewardComboStockEvent.Invoke(lastStockGroupNo, n);
            return;
        }
        combo++;
        // A match raises either the combo event or the reward event, not both; TargetMatch raises
        // its combo event for a paying match too.
        if (comboReward is not { } r || combo < r.comboCount) onComboEvent.Invoke(pos, combo);
        else
        {
            combo = 0;
            rewardComboComplteEvent.Invoke(pos, r);
            MakeReward();
        }
        lastStockGroupNo = -1;
    }
}
