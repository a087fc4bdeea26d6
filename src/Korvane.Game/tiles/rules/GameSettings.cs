namespace Zarvo.Woolstack;

/// <summary>The mini-game's fixed balancing values, set once when first used.</summary>
public static class GameSettings
{
    public static readonly int artCountInSet = 20;
    public static readonly float artStockDelay = 0.8f;
    public static readonly float StockUpDurtaion = 0.65f;
    public static readonly float StockDownDurtaion = 0.8f;
    /// <summary>The bar's capacity: it counts as full at this many tiles.</summary>
    public static readonly int gameOverStockCount = 7;
    /// <summary>Sets whose three tiles the deal places on free positions, so a match is there at once.</summary>
    public static readonly int firstMatchingSetCount = 1;
    /// <summary>The gold count a new gold tile starts with.</summary>
    public static readonly int goldTileCount = 5;
    public static readonly int comboCount = 3;
    public static readonly int maxComboCount = 6;
    public static readonly int maxAchiveStar = 50;
    /// <summary>Per cent of a level's star points needed for 1, 2 and 3 stars; taken again whenever the options are filled.</summary>
    public static readonly int[] starRates = new int[3];

    static GameSettings() => RefreshFromOptions();

    /// <summary>Copies the option values the settings hold; the option table calls it each time it is filled.</summary>
    public static void RefreshFromOptions()
    {
        for (int i = 0; i < starRates.Length; i++) starRates[i] = OptionDataManager.GetStarGradeRate(i + 1);
    }
}

/// <summary>A tile in the bar or in the stock-over row: its bar id, what it shows and the board place it came from.</summary>
public readonly struct StockedTileData : IEquatable<StockedTileData>
{
    public readonly int id;
    public readonly TileData tileData;
    public readonly TilePos originPos;

    public StockedTileData(int id, TileData tileData, TilePos originPos)
    {
        this.id = id;
        this.tileData = tileData;
        this.originPos = originPos;
    }

    public int group => tileData.group;

    public static StockedTileData Empty => new(-1, TileData.EmptyData, new TilePos(-1, -1, -1, 0));

    public bool Equals(StockedTileData o) => id == o.id && tileData.group == o.tileData.group && originPos == o.originPos;
    public override bool Equals(object? obj) => obj is StockedTileData s && Equals(s);
    public override int GetHashCode() => HashCode.Combine(id, tileData.group, originPos);
    public static bool operator ==(StockedTileData a, StockedTileData b) => a.Equals(b);
    public static bool operator !=(StockedTileData a, StockedTileData b) => !a.Equals(b);
    public override string ToString() => $"#{id} g{group} from {originPos}";
}

/// <summary>What a coin or star-point gain is for; also where its flight starts.</summary>
public enum AchiveCoinType { StockMatch = 0, Combo = 1, GoldBonus = 2 }
