namespace Zarvo.Korvane;

// Stand-in: the player's currency amounts as far as the definitions ask; the currency service replaces it.
public partial class Currencies
{
    public static readonly Dictionary<CurrencyID, int> Amounts = new();

    public static int GetCurrencyAmount(CurrencyID id) => Amounts.TryGetValue(id, out var v) ? v : 0;
}

/// <summary>Stand-in for the player record as far as duplicate chances ask it.</summary>
public static partial class VxPlayer
{
    public static bool IsUnpaidUser = true;
}
