namespace Zarvo.Korvane;

/// <summary>The kinds of currency, numbered from 0 in this order (saves and tables store the numbers and names).</summary>
public enum CurrencyID
{
    NONE = 0,
    Emblems,
    Stone,
    Premium,
    Energy,
    Life,
    Booster_Shovel,
    Booster_Bomb,
    Booster_Swapper,
    Rewarded,
    Physical,
    Ticket,
    Banknote,
    Scratchcard,
}
