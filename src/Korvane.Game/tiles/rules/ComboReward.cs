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
    public void Init(Difficulty difficult) => _ = difficult;

    public ComboReward MakeComboReward() => new(RewardType.Coin, 1);
}
