namespace Zarvo.Korvane;

/// <summary>Why a play of a level or of the camp ended.</summary>
public enum EnumLevelEndStatus { SUCCESS = 1, LOSE = 2, LEAVE = 3, CAMP = 4, RESTART = 5, EVENT_OVER = 6 }

/// <summary>
/// What the player did during one visit to a level or the camp. The counters count events, not amounts: a credit of
/// 500 coins adds one to <see cref="coinsEarned"/>. The scene-change clean-up resets them.
/// </summary>
public sealed class LevelStats
{
    public int mergeCount;
    public int movesCount;
    public int orderCount;
    public int comboCount;
    public int coinsEarned;
    public int gemsEarned;
    public int stonesEarned;
    public int lifeEarned;
    public int noOfTilesHealed;
    public int noOfTilesHealedByHearts;
    public int noOfTilesHealedByAutomaticallyAtEnd;
    public bool allTilesHealed;
    public int totalDeadLandLeft;
    public int totalSuperDeadLandLeft;
    public int totalHealAmountNeededForDeadTilesAtEnd;
    public int totalHarvest;
    public int totalBlessedHarvest;
    public int eggCreatureMerge;
    public int totalBlessedMerge;
    public int totalActivations;
    public readonly Dictionary<string, int> harvestOrderUser = new(StringComparer.Ordinal);
    public readonly Dictionary<string, int> harvestOrderAuto = new(StringComparer.Ordinal);

    public LevelStats() => Reset();

    public void Reset()
    {
        mergeCount = movesCount = orderCount = comboCount = 0;
        coinsEarned = gemsEarned = stonesEarned = lifeEarned = 0;
        noOfTilesHealed = noOfTilesHealedByHearts = noOfTilesHealedByAutomaticallyAtEnd = 0;
        allTilesHealed = false;
        totalDeadLandLeft = totalSuperDeadLandLeft = totalHealAmountNeededForDeadTilesAtEnd = 0;
        totalHarvest = totalBlessedHarvest = eggCreatureMerge = totalBlessedMerge = totalActivations = 0;
        harvestOrderUser.Clear();
        harvestOrderAuto.Clear();
    }

    /// <summary>A creature the player sent starts harvesting the item.</summary>
    public void OnHarvestUser(string? itemId) => Count(harvestOrderUser, itemId);

    /// <summary>A creature that chose on its own starts harvesting the item.</summary>
    public void OnHarvestAuto(string? itemId) => Count(harvestOrderAuto, itemId);

    private static void Count(Dictionary<string, int> map, string? itemId)
    {
        if (string.IsNullOrEmpty(itemId))
        {
            ErrorReporting.RecordException("ArgumentNullException", "itemId");
            return;
        }
        map[itemId] = map.GetValueOrDefault(itemId) + 1;
    }

    // ------------------------------------------------------------------ the events that bump the counters

    /// <summary>A merge was activated: once per merge, whatever the number of partners.</summary>
    public void OnMerge(MatchObjectDefinition? kind, int chainReactionDepth)
    {
        mergeCount++;
        if (kind is not null && kind.HasCategory(CategoryID.LifeFlowers)) totalBlessedMerge++;
        if (kind is not null && (kind.HasCategory(CategoryID.Eggs) || kind.HasCategory(CategoryID.Ravovidus))) eggCreatureMerge++;
        if (chainReactionDepth > 0) comboCount++;
    }

    /// <summary>An object was harvested: once per harvest call, a triple harvest too.</summary>
    public void OnHarvest(MatchObjectDefinition? kind)
    {
        totalHarvest++;
        if (kind is not null && kind.HasCategory(CategoryID.LifeFlowers)) totalBlessedHarvest++;
    }

    /// <summary>One credit of a currency, whatever its amount.</summary>
    public void OnCredit(CurrencyID currency)
    {
        switch (currency)
        {
            case CurrencyID.Emblems: coinsEarned++; break;
            case CurrencyID.Premium: gemsEarned++; break;
            case CurrencyID.Stone: stonesEarned++; break;
            case CurrencyID.Life: lifeEarned++; break;
        }
    }

    /// <summary>The dead land left when a visit ends or the win sequence starts healing it.</summary>
    public void SetDeadLandLeft(Board? board, bool alsoHealedAtEnd)
    {
        if (board is null || board.DeadCells.Count == 0) return;
        int dead = 0, immune = 0, heal = 0;
        foreach (var c in board.DeadCells)
        {
            if (c.DeathComponent is not { } d) continue;
            dead++;
            if (d.DeadLevelValue >= Component_FilledWithDeath.k_immuneDeadLevel) immune++;
            else heal += (int)MathF.Ceiling(d.m_HP);
        }
        totalDeadLandLeft = dead;
        if (alsoHealedAtEnd) noOfTilesHealedByAutomaticallyAtEnd = dead;
        totalSuperDeadLandLeft = immune;
        totalHealAmountNeededForDeadTilesAtEnd = heal;
    }
}
