using System.Globalization;

namespace Zarvo.Korvane;

public static partial class Currencies
{
    /// <summary>
    /// Spends banknotes in one step: the balance is lowered and the spend reported, or, when the player cannot pay,
    /// nothing happens and the answer is false.
    /// </summary>
    public static bool TrySpendBanknotes(int amount, EnumEconSpendType reason)
    {
        if (amount < 0 || Banknote < amount)
        {
            if (amount < 0) Report("Can't spend a negative amount of banknotes: " + amount.ToString(CultureInfo.InvariantCulture));
            return false;
        }
        Banknote -= amount;
        Charge(CurrencyID.Banknote, amount, reason, null, 0, null, null, null, 2);
        return true;
    }
}
