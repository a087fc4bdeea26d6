using Zarvo.Framework.Core;
using System.Globalization;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The timed shop: four slots (price tiers 1, 2, 3 and the mystery slot), each filled by a weighted pick among its
/// tier's rows with a sale limit drawn from the row's range; the very first fill takes a tier's first-fill row when
/// it has one. The picks are saved as entries and restored on the next start; they are drawn again whenever the
/// shop's refresh grid steps on, or for gems. Beside them the daily treasure can be taken once a day for free.
/// </summary>
public sealed partial class Component_Vitr_TimedShopMenu : Component
{
    public const string FirstFillKey = "TimedShopFirstFillDone", GridKey = "TimedShopGridMoment";
    public const string DailyTreasureKey = "DailyTreasureReceive", DailyTreasureDayKey = "DailyTreasureDay";
    public const string DailyTreasureBlueprint = "DailyTreasureChest_1";

    /// <summary>Gems a refresh of the four slots costs.</summary>
    public const int k_PaidRefreshGems = 10;

    public static List<TimedShopMenu_ItemDefinition> Slot1MenuItemDefinitions => TimedShopMenu_ItemDefinition.Slot1MenuItemDefinitions;
    public static List<TimedShopMenu_ItemDefinition> Slot2MenuItemDefinitions => TimedShopMenu_ItemDefinition.Slot2MenuItemDefinitions;
    public static List<TimedShopMenu_ItemDefinition> Slot3MenuItemDefinitions => TimedShopMenu_ItemDefinition.Slot3MenuItemDefinitions;
    public static List<TimedShopMenu_ItemDefinition> SlotMysteryMenuItemDefinitions => TimedShopMenu_ItemDefinition.SlotMysteryMenuItemDefinitions;

    /// <summary>The timed shop ids of the slots on sale, in slot order.</summary>
    public static List<string> smartTimedShopIds = new();

    /// <summary>The rows on sale, in slot order.</summary>
    public static readonly List<TimedShopMenu_ItemDefinition> CurrentItems = new();

    /// <summary>A number in [0, 1) for the weighted picks and the sale limits.</summary>
    public static Func<double> Roll = Random.Shared.NextDouble;

    /// <summary>The daily-quest feature is on (it owns the timed shop's tab). Until its manager lands a camp without its state counts as on.</summary>
    public static Func<bool> DailyQuestsEnabled = () => DailyQuestManager.Current is not { } m || m.IsEnabled;

    /// <summary>Where the daily treasure goes when taken (the HUD's reward orb in the shop-cart container).</summary>
    public static Action<string> DeliverTreasure = blueprint =>
    {
        DrawnObject.CreateAwardDistribution(blueprint, 1, CloneGiftBagManager.k_Container, false, true, "");
        Component_Vitr_UberShop.RevealDelivery();
    };

    private static DateTime Now => VxDate.ServiceUtcTime;

    // ------------------------------------------------------------------ filling the slots

    /// <summary>New entries for the four slots, replacing the saved ones.</summary>
    public static void GenerateItemsForSmartTimedShop()
    {
        bool first = Preferences.GetInt(FirstFillKey, 0) == 0;
        ShopSaveManager.SmartTimedShopEntries.Clear();
        smartTimedShopIds.Clear();
        CurrentItems.Clear();
        foreach (var tier in TimedShopMenu_ItemDefinition.k_Slots)
            if (PickForSlot(TimedShopMenu_ItemDefinition.SlotList(tier)!, first) is { } row) AddEntryForSlot(row);
        Preferences.SetInt(FirstFillKey, 1);
        RememberGrid();
        ShopMenus.isTimeRefresh = true;
        ShopSaveManager.SavePlayerData();
        RefreshCountButtonAndPips();
    }

    /// <summary>One slot's row: on the first fill its first-fill row, else a pick weighted by the rows' weights; none when no row may be offered.</summary>
    public static TimedShopMenu_ItemDefinition? PickForSlot(IReadOnlyList<TimedShopMenu_ItemDefinition> rows, bool firstFill)
    {
        double total = 0;
        foreach (var r in rows)
        {
            if (!Offerable(r)) continue;
            if (firstFill && r.firstReward == 1) return r;
            total += r.Weight;
        }
        if (total <= 0) return null;
        double at = Math.Clamp(Roll(), 0, 0.999999999) * total;
        TimedShopMenu_ItemDefinition? last = null;
        foreach (var r in rows)
        {
            if (!Offerable(r) || r.Weight <= 0) continue;
            last = r;
            at -= r.Weight;
            if (at < 0) return r;
        }
        return last;
    }

    private static bool Offerable(TimedShopMenu_ItemDefinition r) =>
        r.Weight > 0 && r.CanShowInShop && (r.Tags is not { Count: > 0 } tags || tags.Contains("home"));

    /// <summary>Puts a chosen row on sale: a new entry with its id, blueprint, a sale limit from its range and no purchases.</summary>
    public static SaveData_TimedShopEntry AddEntryForSlot(TimedShopMenu_ItemDefinition row)
    {
        int lo = Math.Min(row.SaleLimitRange.Min, row.SaleLimitRange.Max), hi = Math.Max(row.SaleLimitRange.Min, row.SaleLimitRange.Max);
        int limit = lo + (int)Math.Min(hi - lo, Math.Floor(Math.Clamp(Roll(), 0, 0.999999999) * (hi - lo + 1)));
        row.SaleLimit = limit;
        var entry = new SaveData_TimedShopEntry { m_timedShopId = row.TimedShopId, m_blueprintId = row.LootOrBlueprintId, m_saleLimit = limit, m_timesPurchased = 0 };
        ShopSaveManager.SmartTimedShopEntries.Add(entry);
        smartTimedShopIds.Add(row.TimedShopId);
        CurrentItems.Add(row);
        return entry;
    }

    /// <summary>
    /// Restores the slots from the saved entries. An entry naming a row the catalogue no longer has is dropped and
    /// reported; when no entry is left (or none was saved) new ones are drawn.
    /// </summary>
    public static void LoadItemsForSmartTimedShopFromSave()
    {
        smartTimedShopIds.Clear();
        CurrentItems.Clear();
        var entries = ShopSaveManager.SmartTimedShopEntries;
        bool dropped = false;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var row = ById(e.m_timedShopId);
            if (row is null || smartTimedShopIds.Contains(row.TimedShopId))
            {
                EngineLog.Warning("[TimedShop] The saved entry " + (e.m_timedShopId ?? "(none)") + " names no timed shop row; it is dropped.");
                entries.RemoveAt(i--);
                dropped = true;
                continue;
            }
            row.SaleLimit = e.m_saleLimit;
            smartTimedShopIds.Add(row.TimedShopId);
            CurrentItems.Add(row);
        }
        if (CurrentItems.Count == 0) { GenerateItemsForSmartTimedShop(); return; }
        if (dropped) ShopSaveManager.SavePlayerData();
        RefreshCountButtonAndPips();
    }

    public static TimedShopMenu_ItemDefinition? ById(string? id)
    {
        if (id is null) return null;
        foreach (var r in TimedShopMenu_ItemDefinition.All) if (r.TimedShopId == id) return r;
        return null;
    }

    // ------------------------------------------------------------------ the clock

    /// <summary>Time left until the slots are drawn again: the shop's refresh grid.</summary>
    public static TimeSpan TimeLeft()
    {
        var left = PermaCostIncManager.GetRefresgTime(ShopMenus.EggTab);
        return left < TimeSpan.Zero ? TimeSpan.Zero : left;
    }

    /// <summary>Draws the slots again when the grid stepped on since they were drawn; restores them otherwise.</summary>
    public static void RefreshIfDue()
    {
        PermaCostIncManager.AnchorIfNeeded();
        TimeLeft();
        string grid = PermaCostIncManager.lastEggShopRefreshTime.Ticks.ToString(CultureInfo.InvariantCulture);
        if (Preferences.GetString(GridKey, "") != grid || ShopSaveManager.SmartTimedShopEntries.Count == 0) GenerateItemsForSmartTimedShop();
        else if (CurrentItems.Count == 0) LoadItemsForSmartTimedShopFromSave();
    }

    private static void RememberGrid() =>
        Preferences.SetString(GridKey, PermaCostIncManager.lastEggShopRefreshTime.Ticks.ToString(CultureInfo.InvariantCulture));

    /// <summary>A refresh for gems: false (nothing charged, nothing drawn) when the player cannot pay.</summary>
    public static bool PaidRefresh()
    {
        if (!Currencies.TryCharge(CurrencyID.Premium, k_PaidRefreshGems, EnumEconSpendType.BUY_ITEM)) return false;
        GenerateItemsForSmartTimedShop();
        return true;
    }

    // ------------------------------------------------------------------ buying

    public static SaveData_TimedShopEntry? EntryOf(TimedShopMenu_ItemDefinition row) => ShopSaveManager.GetSaveDataForTimedShopDefinition(row);

    public static bool IsSoldOut(TimedShopMenu_ItemDefinition row) => EntryOf(row) is not { } e || e.m_timesPurchased >= e.m_saleLimit;

    public static ShopCardLook LookOf(TimedShopMenu_ItemDefinition row)
    {
        int price = CrazyKapowManager.StoreDiscountCost(ShopTab.TimedShop, row.CurrencyType, row.GetCurrentCost());
        int left = EntryOf(row) is { } e ? Math.Max(0, e.m_saleLimit - e.m_timesPurchased) : 0;
        var state = left == 0 ? ShopCardState.SoldOut : Currencies.CanAfford(row.CurrencyType, price) ? ShopCardState.Ready : ShopCardState.Unaffordable;
        return new ShopCardLook(state, price, 0, left, false);
    }

    /// <summary>Buys one of a slot's row: within its sale limit, charged at its price now (which then rises by its step).</summary>
    public static ShopBuyResult CompletePurchase(TimedShopMenu_ItemDefinition row)
    {
        if (IsSoldOut(row)) return ShopBuyResult.SoldOut;
        int cost = CrazyKapowManager.StoreDiscountCost(ShopTab.TimedShop, row.CurrencyType, row.GetCurrentCost());
        if (!Currencies.CanAfford(row.CurrencyType, cost))
        {
            if (row.CurrencyType == CurrencyID.Premium) Currencies.ShowNotEnoughPremiumCurrency(true);
            else Component_Vitr_ShopMenu.ConvenientToBuy(row.CurrencyType);
            return ShopBuyResult.CannotAfford;
        }
        if (!Currencies.TryCharge(row.CurrencyType, cost, EnumEconSpendType.BUY_ITEM, row.ObjectDef)) return ShopBuyResult.CannotAfford;
        Component_Vitr_ShopMenu.DeliverObject(row.LootOrBlueprintId);
        PurchaseHistoryManager.AddPurchase(row.ObjectDef?.Name is { Length: > 0 } n ? n : row.LootOrBlueprintId);
        ShopSaveManager.PurchaseSmartTimedShopItem(row);
        RefreshCountButtonAndPips();
        GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, CategoryID.BuyInShop, 1);
        return ShopBuyResult.Bought;
    }

    public static bool BuyItemPressed(TimedShopMenu_ItemDefinition row, Action? bought = null)
    {
        var look = LookOf(row);
        if (look.State == ShopCardState.SoldOut) return false;
        string name = row.ObjectDef?.Name is { Length: > 0 } n ? n : ScriptLocalization.GetOrTerm("Dialogs/Shop_Mystery_Name");
        string body = ScriptLocalization.GetOrTerm("Dialogs/Shop_ConfirmPurchase_Body").Replace("{0}", name, StringComparison.Ordinal);
        var dialog = PopupDefinition.Presets.PurchaseConfirmation(name, body, row.CurrencyType, look.Price, true, row.ObjectDef, true,
            () => { if (CompletePurchase(row) == ShopBuyResult.Bought) bought?.Invoke(); }, 0, null);
        Component_Vitr_ShopMenu.ShowPopup(dialog);
        return true;
    }

    /// <summary>Entries bought up to their sale limit.</summary>
    public static int GetPurchaseCompleteCount()
    {
        int n = 0;
        foreach (var e in ShopSaveManager.SmartTimedShopEntries) if (e.m_timesPurchased >= e.m_saleLimit) n++;
        return n;
    }

    // ------------------------------------------------------------------ the daily treasure

    /// <summary>The daily treasure can be taken (a new UTC day gives it back).</summary>
    public static bool DailyTreasureFree
    {
        get
        {
            string today = Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            if (Preferences.GetString(DailyTreasureDayKey, "") != today)
            {
                Preferences.SetString(DailyTreasureDayKey, today);
                Preferences.SetInt(DailyTreasureKey, 0);
            }
            return Preferences.GetInt(DailyTreasureKey, 0) == 0;
        }
    }

    /// <summary>
    /// Takes the daily treasure: at the guide's shop step the mask goes and the guide moves on; the treasure goes to
    /// the reward orb; the growth points rise; it is marked taken until the next day. False when already taken.
    /// </summary>
    public static bool OnClickDailyTreasure()
    {
        if (!DailyTreasureFree) return false;
        if (GuideManager.Instance.currentStep == GuideStep.Step14)
        {
            GuideMask.HideUIMask();
            GuideManager.Instance.currentStep = GuideStep.Step14A;
            // Once the shop has closed and the cart stands on the board, the guide points at it.
            DrawnObject.AwardDistributionComplete = static () => GuideManager.Instance.CompleteGuideStep((string?)null, GuideStep.Step14A);
        }
        DeliverTreasure(DailyTreasureBlueprint);
        Preferences.SetInt(DailyTreasureKey, 1);
        GrowthRewardManager.AddGrowthScore(false);
        RefreshCountButtonAndPips();
        InLevel_UIEventHandler.Current?.RefreshUberShop();
        return true;
    }

    /// <summary>The HUD's counts: the free treasure, and the slots drawn since the player last looked.</summary>
    public static void RefreshCountButtonAndPips()
    {
        ShopMenus.TimedShopFree = InLevel_UIEventHandler.InHome && DailyTreasureFree ? 1 : 0;
        ShopMenus.TimedShopNewItemCount = ShopMenus.isTimeRefresh ? CurrentItems.Count : 0;
        InLevel_UIEventHandler.TimedShopEntriesSoldOut = GetPurchaseCompleteCount();
    }

    internal static void ResetForTests()
    {
        smartTimedShopIds.Clear();
        CurrentItems.Clear();
        Roll = Random.Shared.NextDouble;
        DailyQuestsEnabled = () => DailyQuestManager.Current is not { } m || m.IsEnabled;
        DeliverTreasure = blueprint =>
        {
            DrawnObject.CreateAwardDistribution(blueprint, 1, CloneGiftBagManager.k_Container, false, true, "");
            Component_Vitr_UberShop.RevealDelivery();
        };
    }
}
