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

// Stand-in: the currency caps as far as the dialogs ask.
public partial class Currencies
{
    public static readonly Dictionary<CurrencyID, int> Caps = new();
    /// <summary>Extra cap from boosts, per currency.</summary>
    public static readonly Dictionary<CurrencyID, int> CapBoosts = new();

    public static int GetCurrencyCap(CurrencyID id, bool boosted) =>
        (Caps.TryGetValue(id, out var cap) ? cap : 0) + (boosted && CapBoosts.TryGetValue(id, out var b) ? b : 0);

    /// <summary>The amount has reached the (boosted) cap; a currency without a cap is never full.</summary>
    public static bool IsFull(CurrencyID id) => Caps.ContainsKey(id) && GetCurrencyAmount(id) >= GetCurrencyCap(id, true);
}
