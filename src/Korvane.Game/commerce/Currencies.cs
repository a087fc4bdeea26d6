using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The player's currency balances and storage caps. Every credit and debit goes through here: a credit fills up to
/// the currency's cap and hands back what did not fit (gems raise their cap instead), a debit never goes below 0.
/// Sums are taken in 64 bits and saturate at the 32-bit range, so no credit can wrap a balance around.
/// </summary>
public static partial class Currencies
{
    public const int NewGameEmblems = 95, NewGameStone = 30, NewGamePremium = 400;
    public const string CoinOverflowBlueprint = "Magic_Coin_Overflow", StoneOverflowBlueprint = "Stone_Overflow";

    private static readonly UberDictionary<CurrencyID, int> _currencyCaps = new("_currencyCaps", "Currencies");
    public static readonly UberDictionary<CurrencyID, int> CurrencyAmounts = new("CurrencyAmounts", "Currencies");
    public static readonly UberDictionary<CurrencyID, int> CurrencyNewGameAmounts = new("CurrencyNewGameAmounts", "Currencies");
    public static readonly UberDictionary<CurrencyID, string> CurrencyIconBlueprints = new("CurrencyIconBlueprints", "Currencies");

    public static readonly Color Color_CurrencyText = new(253 / 255f, 249 / 255f, 222 / 255f, 1);
    public static readonly Color Color_CurrencyTextUnaffordable = new(1, 0, 0.318f, 1);

    /// <summary>The next energy appointment, on the server-corrected clock.</summary>
    public static TimeStamp? s_nextEnergyTime;
    /// <summary>The next life appointment, on the device clock (lives no longer regenerate).</summary>
    public static TimeStamp? s_nextLifeTime;

    /// <summary>Banknotes; their owners change the counter directly and report the change through <see cref="Charge(CurrencyID, int, EnumEconSpendType, MatchObjectDefinition?, long, string?, string?, string?, int)"/>.</summary>
    public static int Banknote;
    public static int Scratchcard;

    /// <summary>The currencies kept in the balance table, in table order.</summary>
    public static readonly CurrencyID[] TableCurrencies =
    [
        CurrencyID.Emblems, CurrencyID.Stone, CurrencyID.Premium, CurrencyID.Energy, CurrencyID.Life,
        CurrencyID.Booster_Shovel, CurrencyID.Booster_Bomb, CurrencyID.Booster_Swapper,
    ];

    public static bool IsInTable(CurrencyID id) => id >= CurrencyID.Emblems && id <= CurrencyID.Booster_Swapper;

    private static int Clamp32(long v) => v > int.MaxValue ? int.MaxValue : v < int.MinValue ? int.MinValue : (int)v;

    private static void Report(string message)
    {
        EngineLog.Error("[Currencies] " + message);
        GuiManager.ErrorMessage(message);
    }

    private static int TableBase(CurrencyID id) => Globals.CurrencyBaseStorageAmounts.TryGetValue(id, out var v) ? v : 0;

    // ------------------------------------------------------------------ set-up

    /// <summary>The data-load step after the global values: caps, zero balances, starting amounts and icons.</summary>
    public static void Init()
    {
        _currencyCaps.Clear();
        CurrencyAmounts.Clear();
        CurrencyNewGameAmounts.Clear();
        CurrencyIconBlueprints.Clear();
        foreach (var id in TableCurrencies)
        {
            _currencyCaps[id] = id == CurrencyID.Energy ? ChaliceTestManager.GetChaliceCap() : TableBase(id);
            CurrencyAmounts[id] = 0;
        }
        CurrencyNewGameAmounts[CurrencyID.Emblems] = NewGameEmblems;
        CurrencyNewGameAmounts[CurrencyID.Stone] = NewGameStone;
        CurrencyNewGameAmounts[CurrencyID.Premium] = InitialGemAmount ?? NewGamePremium;
        CurrencyNewGameAmounts[CurrencyID.Energy] = ChaliceTestManager.GetChaliceStartingCount();
        CurrencyNewGameAmounts[CurrencyID.Life] = TableBase(CurrencyID.Life);
        CurrencyNewGameAmounts[CurrencyID.Booster_Shovel] = k_Booster_Initial_Value_Shovel;
        CurrencyNewGameAmounts[CurrencyID.Booster_Bomb] = k_Booster_Initial_Value_Bomb;
        CurrencyNewGameAmounts[CurrencyID.Booster_Swapper] = k_Booster_Initial_Value_Swapper;
        CurrencyIconBlueprints[CurrencyID.Emblems] = "Treasure_Gem_2";
        CurrencyIconBlueprints[CurrencyID.Stone] = "Stone_1_Root";
        CurrencyIconBlueprints[CurrencyID.Premium] = "Premium_1_Root";
        CurrencyIconBlueprints[CurrencyID.Energy] = "Energy_1";
        CurrencyIconBlueprints[CurrencyID.Life] = "Icon_Currency_Life";
        s_nextEnergyTime = null;
        s_nextLifeTime = null;
        Banknote = Scratchcard = 0;
    }

    /// <summary>A new game: the coin, stone and gem caps back to their base, every starting amount, fresh appointments.</summary>
    public static void SetNewGameData()
    {
        foreach (var id in new[] { CurrencyID.Emblems, CurrencyID.Stone, CurrencyID.Premium }) _currencyCaps[id] = TableBase(id);
        foreach (var id in TableCurrencies) UpdateCurrencyAmount(id, NewGameAmount(id), true, true);
        s_nextEnergyTime = new TimeStamp(k_energyEveryNSeconds, true);
        s_nextLifeTime = new TimeStamp(k_lifeEveryNSeconds, false);
        Banknote = Scratchcard = 0;
    }

    public static void SetNewGameData_IndividualCurrency(CurrencyID id)
    {
        int amount = NewGameAmount(id);
        EngineLog.Debug("Setting New Game Data for: " + id + " --> " + amount.ToString(CultureInfo.InvariantCulture));
        UpdateCurrencyAmount(id, amount, true, true);
    }

    /// <summary>
    /// The starting gems the settings context sets ("sttg/initialgemamount"); none when it holds no whole number or a
    /// negative one (the feature settings put -1 for "not under test").
    /// </summary>
    private static int? InitialGemAmount
    {
        get
        {
            var store = Zarvo.Framework.Context.Context.GetInstance();
            if (!store.IsInitialized() || !store.HasContext(ContextInitializer.Settings)) return null;
            return store.GetData(ContextInitializer.Settings, KZConsts.SETTINGS__KEY__INITIAL_GEM_AMOUNT).TryGetInt32(out var n) && n >= 0 ? n : null;
        }
    }

    private static int NewGameAmount(CurrencyID id) => CurrencyNewGameAmounts.TryGetValue(id, out var v) ? v : 0;

    public static void ForceSetCurrencyCap(CurrencyID id, int amount) => _currencyCaps[id] = amount;

    // ------------------------------------------------------------------ reading

    public static int Emblems { get => GetCurrencyAmount(CurrencyID.Emblems); set => SetCurrencyAmount(CurrencyID.Emblems, value, true); }
    public static int Stone { get => GetCurrencyAmount(CurrencyID.Stone); set => SetCurrencyAmount(CurrencyID.Stone, value, true); }
    public static int Premium { get => GetCurrencyAmount(CurrencyID.Premium); set => SetCurrencyAmount(CurrencyID.Premium, value, true); }
    public static int Energy { get => GetCurrencyAmount(CurrencyID.Energy); set => SetCurrencyAmount(CurrencyID.Energy, value, true); }
    public static int Life { get => GetCurrencyAmount(CurrencyID.Life); set => SetCurrencyAmount(CurrencyID.Life, value, true); }
    public static int Booster_Shovel { get => GetCurrencyAmount(CurrencyID.Booster_Shovel); set => SetCurrencyAmount(CurrencyID.Booster_Shovel, value, true); }
    public static int Booster_Bomb { get => GetCurrencyAmount(CurrencyID.Booster_Bomb); set => SetCurrencyAmount(CurrencyID.Booster_Bomb, value, true); }
    public static int Booster_Swapper { get => GetCurrencyAmount(CurrencyID.Booster_Swapper); set => SetCurrencyAmount(CurrencyID.Booster_Swapper, value, true); }

    public static int GetCurrencyAmount(CurrencyID id)
    {
        if (IsInTable(id) && CurrencyAmounts.TryGetValue(id, out var v)) return v;
        if (!IsInTable(id)) Report("Unhandled Currency type in Currencies::GetCurrencyAmount() >> " + id);
        return 0;
    }

    /// <summary>The base cap, or with <paramref name="boosted"/> the cap under the season's storage boost (coins and stone).</summary>
    public static int GetCurrencyCap(CurrencyID id, bool boosted)
    {
        int cap = _currencyCaps.TryGetValue(id, out var v) ? v : 0;
        if (!boosted || id is not (CurrencyID.Emblems or CurrencyID.Stone) || !SeasonRunning) return cap;
        float boost = SeasonManager.GetBoost(SeasonBoostType.StorageBoost);
        if (MathF.Abs(boost - 1) < 0.01f) return cap;
        float boostedCap = boost * cap;
        return boostedCap >= int.MaxValue ? int.MaxValue : boostedCap <= 0 ? 0 : (int)boostedCap;
    }

    private static bool SeasonRunning => SeasonManager.BoostsRunning();

    public static bool CheckCurrencyCapContainsKey(CurrencyID id) => _currencyCaps.ContainsKey(id);

    public static bool IsFull(CurrencyID id) => GetCurrencyAmount(id) >= GetCurrencyCap(id, true);

    /// <summary>Balance covers the cost; gems never while the no-purchase mode is on.</summary>
    public static bool CanAfford(CurrencyID id, int cost)
    {
        if (id == CurrencyID.Premium && !Game.CanMakePurchase) return false;
        return GetCurrencyAmount(id) >= cost;
    }

    public static bool CanStore(CurrencyID id, int amount) => (long)GetCurrencyAmount(id) + amount <= GetCurrencyCap(id, true);

    public static int LifeDepleted => Clamp32((long)GetCurrencyCap(CurrencyID.Life, true) - GetCurrencyAmount(CurrencyID.Life));

    /// <summary>Gems for filling energy up to its cap; 0 while energy stands at or above the cap.</summary>
    public static int CostToRefillEnergy
    {
        get
        {
            long missing = (long)GetCurrencyCap(CurrencyID.Energy, true) - GetCurrencyAmount(CurrencyID.Energy);
            return missing <= 0 ? 0 : Clamp32(missing * k_energyCostInPremium);
        }
    }

    // ------------------------------------------------------------------ changing balances

    /// <summary>
    /// The one balance-change rule; returns the part of a credit that did not fit. A full currency refuses a capped
    /// credit outright; gems raise their cap; energy may stand above its cap when the credit is not energy-limited.
    /// </summary>
    public static int UpdateCurrencyAmount(CurrencyID currency, int delta, bool isNewGame, bool hasEnergyLimited)
    {
        if (!IsInTable(currency))
        {
            Report("Unhandled Currency type in Currencies::UpdateCurrencyAmount() >> " + currency);
            return delta > 0 ? delta : 0;
        }
        if (isNewGame) CurrencyAmounts[currency] = 0;
        int current = GetCurrencyAmount(currency);
        bool energyStart = currency == CurrencyID.Energy && isNewGame;
        if (!energyStart && currency != CurrencyID.Premium && delta > 0 && hasEnergyLimited && IsFull(currency)) return delta;

        long total = Math.Max(0, (long)current + delta);
        long overflow = 0;
        int cap = GetCurrencyCap(currency, true);
        if (delta > 0 && total > cap)
        {
            if (currency == CurrencyID.Premium) _currencyCaps[currency] = Clamp32(Math.Min(total, int.MaxValue));
            else if (currency == CurrencyID.Energy)
            {
                if (hasEnergyLimited && !isNewGame) { overflow = total - cap; total = cap; }
            }
            else { overflow = total - cap; total = cap; }
        }
        if (total > int.MaxValue)
        {
            overflow += total - int.MaxValue;
            total = int.MaxValue;
        }
        CurrencyAmounts[currency] = (int)total;
        try
        {
            UpdateShopPips();
            if (hasEnergyLimited && IsFull(currency)) UpdateShopBanners(currency);
        }
        catch (Exception e)
        {
            ErrorReporting.RecordException(e);
        }
        return Clamp32(overflow);
    }

    /// <summary>Sets a balance: a negative amount becomes 0, an amount above the cap is cut unless allowed (gems raise the cap).</summary>
    public static void SetCurrencyAmount(CurrencyID currency, int newAmount, bool allowOverflowOfCap)
    {
        if (!IsInTable(currency))
        {
            Report("Unhandled Currency type in Currencies::GetCurrencyAmount() >> " + currency);
            return;
        }
        if (newAmount < 0)
        {
            Report("Can't have a negative amount of currency: " + currency + " value requested: " + newAmount.ToString(CultureInfo.InvariantCulture));
            newAmount = 0;
        }
        int cap = GetCurrencyCap(currency, true);
        if (newAmount > cap)
        {
            if (currency == CurrencyID.Premium) _currencyCaps[currency] = newAmount;
            else if (!allowOverflowOfCap)
            {
                newAmount = cap;
                Report("Requesting a currency amount of : " + currency + " that exceeds the current cap: " + cap.ToString(CultureInfo.InvariantCulture));
            }
        }
        CurrencyAmounts[currency] = newAmount;
        UpdateShopPips();
        UpdateShopBanners(CurrencyID.NONE);
    }

    /// <summary>Credits and reports the game action; returns the overflow, which is the caller's to place or to give up.</summary>
    public static int Credit(CurrencyID currency, int delta, bool hasEnergyLimited)
    {
        GameActionHandler.RegisterCurrencyAction(GameActionTypeID.GetCurrency, currency, delta);
        return UpdateCurrencyAmount(currency, delta, false, hasEnergyLimited);
    }

    /// <summary>
    /// A credit with its reason: the visit's statistics count one credit (whatever the amount), and the change
    /// goes to the economy analytics. Returns the overflow.
    /// </summary>
    public static int Credit(CurrencyID currency, int delta, EnumEconEarnType creditType, DrawnObject? source = null)
    {
        int before = GetCurrencyAmount(currency);
        int overflow = Credit(currency, delta, true);
        int after = GetCurrencyAmount(currency);
        LevelUtils.Stats.OnCredit(currency);
        int changed = Clamp32((long)delta - overflow);
        // A credit that changed nothing (energy full when an interval passes) makes no item-change event: its names
        // are not written out for it.
        if (changed != 0 || after != before)
            ThinkingAnalyticsCustom.ItemChange(source?.Definition?.BlueprintName, source?.Definition?.EnglishName, currency.ToString(),
                changed, before, after, creditType.ToString());
        if (delta > 0) VxAnalyticsHelper.SendEconEarnEvent(currency, creditType, Game.CurrentLevel?.ID, source?.Definition, source is null ? -1 : unchecked((long)source.m_guid), delta);
        return overflow;
    }

    /// <summary>
    /// A credit whose coin or stone overflow is put on the home board as an overflow object, so none of it is lost
    /// where the board can take it. Returns what is still unplaced (0 when everything fitted or was placed).
    /// </summary>
    public static int CreditAndPlaceOverflow(CurrencyID currency, int delta, EnumEconEarnType creditType, DrawnObject? source = null)
    {
        int overflow = Credit(currency, delta, creditType, source);
        if (overflow > 0 && TrySendRemainderCurrency(overflow, currency)) return 0;
        return overflow;
    }

    /// <summary>
    /// Takes up to <paramref name="delta"/> from the balance. The game action, the gems-spent metric and the log see only
    /// what was actually taken; a shortfall is reported. Use <see cref="TryCharge(CurrencyID, int)"/> where the
    /// price must be paid in full.
    /// </summary>
    public static void Charge(CurrencyID currency, int delta)
    {
        if (delta < 0)
        {
            Report("Can't charge a negative amount of currency: " + currency + " value requested: " + delta.ToString(CultureInfo.InvariantCulture));
            return;
        }
        int before = GetCurrencyAmount(currency);
        UpdateCurrencyAmount(currency, -delta, false, true);
        int taken = before - GetCurrencyAmount(currency);
        if (taken < delta)
            EngineLog.Warning("[Currencies] Charged " + taken.ToString(CultureInfo.InvariantCulture) + " of " + delta.ToString(CultureInfo.InvariantCulture)
                              + " " + currency + ": the balance did not cover it.");
        GameActionHandler.RegisterCurrencyAction(GameActionTypeID.UseCurrency, currency, taken);
        if (currency == CurrencyID.Premium && taken > 0)
        {
            if (InnerMetrics.IsInstalled) InnerMetrics.GemsSpent = Clamp32((long)InnerMetrics.GemsSpent + taken);
            ThinkingAnalyticsCustom.FirebaseTrack_CostDiamond_D1_100();
        }
    }

    /// <summary>Charges the whole price, or nothing and false when the player cannot afford it (gems never in no-purchase mode).</summary>
    public static bool TryCharge(CurrencyID currency, int delta)
    {
        if (delta < 0 || !IsInTable(currency) || !CanAfford(currency, delta)) return false;
        Charge(currency, delta);
        return true;
    }

    /// <summary><see cref="TryCharge(CurrencyID, int)"/> with its reason for the economy analytics.</summary>
    public static bool TryCharge(CurrencyID currency, int delta, EnumEconSpendType spendType, MatchObjectDefinition? source = null)
    {
        if (delta < 0 || !IsInTable(currency) || !CanAfford(currency, delta)) return false;
        Charge(currency, delta, spendType, source, 0, null, null, null, 0);
        return true;
    }

    /// <summary>
    /// A charge with its reason. Banknotes are changed by their owners before this call; here they are only reported
    /// (<paramref name="banknoteType"/> 1: the counter was raised by the amount, 2: lowered).
    /// </summary>
    public static void Charge(CurrencyID currency, int delta, EnumEconSpendType spendType, MatchObjectDefinition? source, long itemIID,
        string? objectName, string? objectFID, string? shopType, int banknoteType)
    {
        int before, after;
        if (currency == CurrencyID.Banknote)
        {
            after = Banknote;
            before = Clamp32(banknoteType == 1 ? (long)after - delta : (long)after + delta);
        }
        else
        {
            before = GetCurrencyAmount(currency);
            Charge(currency, delta);
            after = GetCurrencyAmount(currency);
        }
        int num = currency == CurrencyID.Banknote ? delta : before - after;
        ThinkingAnalyticsCustom.ItemChange(source?.BlueprintName, source?.EnglishName, currency.ToString(), num, before, after, spendType.ToString());
        if (num > 0) VxAnalyticsHelper.SendEconSpendEvent(currency, spendType, Game.CurrentLevel?.ID, source, itemIID, num, objectName, objectFID, shopType);
    }

    public static void Fill(CurrencyID currency)
    {
        long missing = (long)GetCurrencyCap(currency, true) - GetCurrencyAmount(currency);
        if (missing > 0) Credit(currency, Clamp32(missing), true);
    }

    public static void Fill(CurrencyID currency, EnumEconEarnType earnType, DrawnObject? source)
    {
        long missing = (long)GetCurrencyCap(currency, true) - GetCurrencyAmount(currency);
        if (missing > 0) Credit(currency, Clamp32(missing), earnType, source);
    }

    // ------------------------------------------------------------------ caps and overflow

    /// <summary>
    /// Moves the base cap (storage objects made or destroyed). It never sinks below the table base; when it falls and
    /// <paramref name="decreaseCurrencyIfCapSinksBelowIt"/> holds, a balance above the new cap is cut to it (gems aside).
    /// </summary>
    public static void UpdateCurrencyCap(CurrencyID currency, int delta, bool decreaseCurrencyIfCapSinksBelowIt)
    {
        int old = GetCurrencyCap(currency, false);
        long wanted = (long)old + delta;
        int tableBase = TableBase(currency);
        if (wanted < tableBase)
        {
            Report("Trying to reduce currency cap below the base starting value: " + currency + ". Request cap: " + wanted.ToString(CultureInfo.InvariantCulture));
            wanted = tableBase;
        }
        _currencyCaps[currency] = Clamp32(wanted);
        if (delta < 0 && decreaseCurrencyIfCapSinksBelowIt && currency != CurrencyID.Premium)
        {
            int cap = GetCurrencyCap(currency, true);
            if (cap < GetCurrencyAmount(currency)) SetCurrencyAmount(currency, cap, false);
        }
        if (DEBUG.PrintCurrencyCapUpdates)
            Globals.LogGamixMessage(currency + " >> Old Cap: " + old.ToString(CultureInfo.InvariantCulture) + " New Cap: " + wanted.ToString(CultureInfo.InvariantCulture));
    }

    public static void MakeSureCapIsAtLeast(CurrencyID currency, int cap)
    {
        if (GetCurrencyCap(currency, false) < cap) _currencyCaps[currency] = cap;
    }

    public static void DEBUG_CheatCapTo(CurrencyID currency, int cap)
    {
        _currencyCaps[currency] = cap;
        if (currency != CurrencyID.Premium && GetCurrencyAmount(currency) > cap) SetCurrencyAmount(currency, cap, false);
    }

    /// <summary>
    /// Brings a balance that stands above its cap (a storage boost that ended) back to the cap; with
    /// <paramref name="returnOverflow"/> the excess becomes an overflow object at home. Where that object cannot be
    /// made now, the balance is left as it is and trimmed by a later call, so the excess is never simply lost.
    /// </summary>
    public static void ForceUpdateCurrency(CurrencyID currency, bool returnOverflow)
    {
        int cap = GetCurrencyCap(currency, true);
        int balance = GetCurrencyAmount(currency);
        if (balance <= cap) return;
        int excess = balance - cap;
        if (returnOverflow && !CanSendRemainder(currency))
        {
            EngineLog.Warning("[Currencies] " + currency + " stands " + excess.ToString(CultureInfo.InvariantCulture)
                              + " above its cap, but its overflow cannot be put at home now; the balance is kept until it can.");
            return;
        }
        SetCurrencyAmount(currency, cap, false);
        if (returnOverflow) TrySendRemainderCurrency(excess, currency);
    }

    /// <summary>Puts a coin or stone remainder at home as one overflow object; other currencies, or no home board, drop it.</summary>
    public static void SendRemainderCurrency(int remainder, CurrencyID currency)
    {
        if (!TrySendRemainderCurrency(remainder, currency) && remainder > 0)
            EngineLog.Warning("[Currencies] A remainder of " + remainder.ToString(CultureInfo.InvariantCulture) + " " + currency + " could not be put at home and is dropped.");
    }

    /// <summary>Whether an overflow object of the currency can be made now: coins or stone, the HUD up, in a level or at home, a board with a living cell.</summary>
    public static bool CanSendRemainder(CurrencyID currency) =>
        currency is CurrencyID.Emblems or CurrencyID.Stone && InLevel_UIEventHandler.Exists && Game.InLevelOrHome
        && DrawnObject.CurrentBoard?.GetNearCameraCell() is not null;

    public static bool TrySendRemainderCurrency(int remainder, CurrencyID currency)
    {
        if (remainder <= 0 || !CanSendRemainder(currency)) return false;
        var cell = DrawnObject.CurrentBoard!.GetNearCameraCell()!;
        string blueprint = currency == CurrencyID.Emblems ? CoinOverflowBlueprint : StoneOverflowBlueprint;
        return Globals.HandleCurrencyRemainderCreation(new Vector3(cell.Center, 0), blueprint, remainder) is not null;
    }

    // ------------------------------------------------------------------ energy

    /// <summary>Seconds per regenerated energy unit; shorter by the compass boost while a season with progress runs.</summary>
    public static int k_energyEveryNSeconds
    {
        get
        {
            int b = _k_energyEveryNSeconds;
            if (!SeasonRunning) return b;
            float boost = SeasonManager.GetBoost(SeasonBoostType.CompassBoost);
            return (int)MathF.Ceiling(MathF.Max(b - (boost - 1) * b, 0));
        }
        set => _k_energyEveryNSeconds = value;
    }

    /// <summary>
    /// Cashes in the energy appointment: one energy per whole interval since it (counting the appointment itself),
    /// within the cap; the appointment moves to the next interval boundary after now.
    /// </summary>
    public static void UpdateEnergyFromAppointment()
    {
        int interval = k_energyEveryNSeconds;
        if (s_nextEnergyTime is null)
        {
            Report("Trying to update energy based on time since last login, but s_nextEnergyTime is null. It should have been loaded.");
            s_nextEnergyTime = new TimeStamp(interval, true);
            return;
        }
        int n = s_nextEnergyTime.Appointment_GetElapsedCycles(interval, true, true);
        if (n > 0) Credit(CurrencyID.Energy, n, EnumEconEarnType.TIME_PASS);
        else if (n < 0) Report("Energy Appointment wants to credit the player with negative energy. Something is wrong!");
    }

    public static void UpdateLifeFromAppointment() => EngineLog.Warning("'Life' currency is deprecated!");

    // ------------------------------------------------------------------ HUD

    private static bool HudShowsShop => Game.InLevelOrHome && !Game.CurrentLevelComplete && !Game.InWorld;

    public static void UpdateShopPips()
    {
        if (HudShowsShop) InLevel_UIEventHandler.RefreshShopPips();
    }

    /// <summary>The storage-full tips and spend banners of coins and stone at home.</summary>
    public static void UpdateShopBanners(CurrencyID id)
    {
        if (!HudShowsShop) return;
        bool atHome = Game.InAHomeArea && InLevel_UIEventHandler.Exists;
        if (id == CurrencyID.Emblems && IsFull(CurrencyID.Emblems) && atHome)
        {
            ShowEmblemsBanner();
            InLevel_UIEventHandler.ShowFullStonesORConinsTips(InLevel_UIEventHandler.CoinsTips, "FullConinsTips");
        }
        else if (id == CurrencyID.Stone && IsFull(CurrencyID.Stone) && atHome)
        {
            ShowStoneBanner();
            InLevel_UIEventHandler.ShowFullStonesORConinsTips(InLevel_UIEventHandler.StoneTips, "FullStonesTips");
        }
    }

    public static void ShowStoneBanner()
    {
        InLevel_UIEventHandler.HideEggButtonSpendBanner();
        InLevel_UIEventHandler.ShowBuildButtonSpendBanner();
    }

    public static void ShowEmblemsBanner()
    {
        InLevel_UIEventHandler.HideBuildButtonSpendBanner();
        InLevel_UIEventHandler.ShowEggButtonSpendBanner();
    }

    public static void OnEventStarted() => UpdateShopBanners(CurrencyID.NONE);
}
