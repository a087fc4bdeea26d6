namespace Zarvo.Korvane;

/// <summary>
/// The arithmetic shared by the shop prices: the weight of a board object by its item level (3 to the power of the
/// level less one), summed and multiplied in wide integers, and the final price clamped into 0 … int.MaxValue, so a
/// high level or a big step never turns a price negative.
/// </summary>
public static class ShopPrices
{
    /// <summary>Level 0 weighs 1, a negative level 0, level L weighs 3^(L-1) (saturating at the largest 64-bit value).</summary>
    public static long Weight(int itemLevel)
    {
        if (itemLevel < 0) return 0;
        if (itemLevel == 0) return 1;
        double w = Math.Pow(3, itemLevel - 1);
        return w >= long.MaxValue ? long.MaxValue : (long)w;
    }

    public static long Weight(MatchObjectDefinition? def) => def is null ? 0 : Weight(def.ItemLevel);

    /// <summary>The sum of the weights of the board objects registered under a category (0 when it has none).</summary>
    public static Int128 CategoryWeight(CategoryID category)
    {
        Int128 n = 0;
        if (category == CategoryID.NONE || !DrawnObject.CategoryObjects.TryGetValue(category, out var list) || list is null) return 0;
        foreach (var o in list)
            if (o is { IsDestroyed: false }) n += Weight(o.Definition);
        return n;
    }

    /// <summary>A price computed in wide integers as the 32-bit price the game charges: never below 0, never above int.MaxValue.</summary>
    public static int Clamp(Int128 price) => price <= 0 ? 0 : price >= int.MaxValue ? int.MaxValue : (int)price;
}
