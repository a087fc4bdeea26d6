using System.Globalization;
using Korvane.Engine;

namespace Zarvo.Korvane;

public static partial class Currencies
{
    /// <summary>Writes the base caps, the four balances, the energy appointment and the two counters into the player data.</summary>
    public static void OnSave(SaveData_PlayerData record)
    {
        record.m_cap_emblems = GetCurrencyCap(CurrencyID.Emblems, false);
        record.m_cap_stone = GetCurrencyCap(CurrencyID.Stone, false);
        record.m_cap_premium = GetCurrencyCap(CurrencyID.Premium, false);
        record.m_cap_energy = GetCurrencyCap(CurrencyID.Energy, false);
        record.m_emblems = GetCurrencyAmount(CurrencyID.Emblems);
        record.m_stone = GetCurrencyAmount(CurrencyID.Stone);
        record.m_premium = GetCurrencyAmount(CurrencyID.Premium);
        record.m_energy = GetCurrencyAmount(CurrencyID.Energy);
        if (s_nextEnergyTime is null) record.m_saveDataNextEnergyTimestamp = null;
        else (record.m_saveDataNextEnergyTimestamp ??= new SaveData_TimeStamp()).m_timestamp = s_nextEnergyTime.m_timestamp;
        record.m_banknote = Banknote;
        record.m_Scratchcard = Scratchcard;
    }

    /// <summary>
    /// Applies saved balances, which are untrusted like every save. A cap of 0 or less rebuilds all four caps; a cap
    /// below its table base is raised to it; a negative balance or counter becomes 0; an energy appointment further
    /// ahead than one interval is brought back to one interval from now. Each correction is reported; the other
    /// values are applied as saved (a balance may stand above its cap).
    /// </summary>
    public static void OnLoad(SaveData_PlayerData record)
    {
        var fixes = new List<string>();
        int capEmblems = record.m_cap_emblems, capStone = record.m_cap_stone, capPremium = record.m_cap_premium, capEnergy = record.m_cap_energy;
        if (capEmblems <= 0 || capStone <= 0 || capPremium <= 0 || capEnergy <= 0)
        {
            fixes.Add(string.Format(CultureInfo.InvariantCulture, "the caps ({0}, {1}, {2}, {3}) were rebuilt", capEmblems, capStone, capPremium, capEnergy));
            capEmblems = TableBase(CurrencyID.Emblems);
            capStone = TableBase(CurrencyID.Stone);
            capPremium = Math.Max(record.m_premium, TableBase(CurrencyID.Premium));
            capEnergy = ChaliceTestManager.GetChaliceCap();
        }
        ForceSetCurrencyCap(CurrencyID.Emblems, AtLeastBase(CurrencyID.Emblems, capEmblems, fixes));
        ForceSetCurrencyCap(CurrencyID.Stone, AtLeastBase(CurrencyID.Stone, capStone, fixes));
        ForceSetCurrencyCap(CurrencyID.Premium, AtLeastBase(CurrencyID.Premium, capPremium, fixes));
        ForceSetCurrencyCap(CurrencyID.Energy, capEnergy);

        // The properties allow a balance above its cap; a negative one is reported and stored as 0.
        Emblems = record.m_emblems;
        Stone = record.m_stone;
        Premium = record.m_premium;
        Energy = record.m_energy;
        Banknote = NotNegative("Banknote", record.m_banknote, fixes);
        Scratchcard = NotNegative("ScratchCard", record.m_Scratchcard, fixes);

        int interval = Math.Max(1, k_energyEveryNSeconds);
        if (record.m_saveDataNextEnergyTimestamp is { } saved)
        {
            var stamp = new TimeStamp(saved);
            // An appointment is made one interval ahead, and the season's boost may have shortened the interval since:
            // only one further than the unboosted interval is broken. Whole seconds on a clock the server may have
            // nudged since the save: a second over is no corruption.
            int longest = Math.Max(interval, _k_energyEveryNSeconds);
            int ahead = stamp.Appointment_SecondsUntil(true);
            if (ahead > longest + 1)
            {
                fixes.Add("the energy appointment lay " + ahead.ToString(CultureInfo.InvariantCulture)
                          + " s ahead, more than one interval of " + longest.ToString(CultureInfo.InvariantCulture) + " s");
                stamp = new TimeStamp(interval, true);
            }
            else if (ahead > interval + 1) stamp = new TimeStamp(interval, true);   // made before the boost: it counts at once
            s_nextEnergyTime = stamp;
        }
        else
        {
            s_nextEnergyTime ??= new TimeStamp(interval, true);
            record.m_saveDataNextEnergyTimestamp = new SaveData_TimeStamp { m_timestamp = s_nextEnergyTime.m_timestamp };
        }
        if (fixes.Count > 0) Report("The saved balances were corrected: " + string.Join("; ", fixes) + ".");
    }

    private static int AtLeastBase(CurrencyID id, int cap, List<string> fixes)
    {
        int tableBase = TableBase(id);
        if (cap >= tableBase) return cap;
        fixes.Add(id + " cap " + cap.ToString(CultureInfo.InvariantCulture) + " is below its base " + tableBase.ToString(CultureInfo.InvariantCulture));
        return tableBase;
    }

    private static int NotNegative(string name, int value, List<string> fixes)
    {
        if (value >= 0) return value;
        fixes.Add(name + " was " + value.ToString(CultureInfo.InvariantCulture));
        return 0;
    }

    internal static void ResetForTests()
    {
        _currencyCaps.Clear();
        CurrencyAmounts.Clear();
        CurrencyNewGameAmounts.Clear();
        CurrencyIconBlueprints.Clear();
        s_nextEnergyTime = s_nextLifeTime = null;
        Banknote = Scratchcard = 0;
        _k_energyEveryNSeconds = 0;
        k_energyCostInPremium = 0;
        ResetPromptsForTests();
    }
}
