namespace Zarvo.Woolstack;

/// <summary>A combo reward on offer: its combo count, points, reward type and item count.</summary>
public sealed class ComboReward
{
    public const int MAX_COMBO = 7;

    public int comboCount;
    public int exp;
    public RewardType rewardType;
    public int itemCount;

    public ComboReward(RewardType rewardType, int itemCount)
    {
        comboCount = 1;
        exp = 0;
        this.rewardType = rewardType;
        this.itemCount = itemCount;
    }

    public bool IsItemReward => rewardType is RewardType.ItemUndo or RewardType.ItemHint or RewardType.ItemShuffle or RewardType.ItemStockOver;

    public GameItemType GetItemType() => rewardType switch
    {
        RewardType.ItemUndo => GameItemType.UNDO,
        RewardType.ItemHint => GameItemType.HINT,
        RewardType.ItemShuffle => GameItemType.SHUFFLE,
        RewardType.ItemStockOver => GameItemType.STOCK_OVER,
        _ => GameItemType.NULL,
    };
}

/// <summary>Draws combo rewards. The level's own scoring rule only ever offers one coin.</summary>
public sealed class ComboRewardManager
{
    private readonly List<(RewardType type, int sum)> bonus = new();
    private int total;

    /// <summary>The target-bonus rows with their running weights (rows with an unknown type are left out).</summary>
    public void Init(Difficulty difficult) => Init(SpecDataManager.specData.specTargetBonus);

    public void Init(IReadOnlyList<SpecTargetBonus> rows)
    {
        bonus.Clear();
        total = 0;
        foreach (var row in rows)
        {
            if (row is null || !Enum.TryParse<RewardType>(row.rewardType, out var type) || row.rewardRate < 0) continue;
            total += row.rewardRate;
            bonus.Add((type, total));
        }
    }

    public ComboReward MakeComboReward() => new(RewardType.Coin, 1);

    /// <summary>Points for three filled targets.</summary>
    public static ComboReward MakeNormalReward() => new(RewardType.Null, OptionDataManager.GetMatchBonusCompleteExp());

    /// <summary>The level's bet coins in percent of the gold option (in integers).</summary>
    public Func<int> BetCoins { get; set; } = static () => GameManager.GetBattingCoin();

    /// <summary>
    /// A gold reward drawn by weight: a in [0, total), the first row whose running weight passes a, so a row of
    /// weight 0 is never drawn. Coins are the bet's share; anything else is one item.
    /// </summary>
    public ComboReward MakeGoldReward(ITileRandom random)
    {
        var type = RewardType.Coin;
        if (total > 0)
        {
            int a = random.Next(total);
            foreach (var (t, sum) in bonus)
                if (sum > a) { type = t; break; }
        }
        int count = type == RewardType.Coin ? (int)((long)BetCoins() * OptionDataManager.GetMatchBonusGoldCompleteCoin() / 100) : 1;
        return new ComboReward(type, count);
    }
}
