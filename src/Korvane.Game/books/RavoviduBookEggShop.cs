using System.Globalization;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>What a tap on one of the shop cell's buy buttons came to.</summary>
public enum RavoviduEggBuyResult { Bought, Confirming, Busy, NoPrice, Locked, LimitReached, CannotAfford }

/// <summary>The shop cell's block as it shows now: the catalogue row's state and price, and the breed's gem price.</summary>
public readonly record struct RavoviduEggShopLook(
    bool HasRow, bool Locked, bool LimitReached, CurrencyID Currency, int Cost, bool CostAffordable, string LockText,
    bool HasPremium, bool PremiumLocked, int PremiumCost, bool PremiumAffordable)
{
    /// <summary>The shop-price button: an unlocked row below its daily limit.</summary>
    public bool ShowsBuy => HasRow && !Locked && !LimitReached;

    /// <summary>The gem button: the breed has a gem price (bought in advance while the row is locked).</summary>
    public bool ShowsPremium => HasPremium;

    /// <summary>
    /// Which of the cell's gem buttons stands: beside an open coin row, in advance of a coin row still locked by level,
    /// or the breed's own gem price (no row, or a row priced in gems). Each has its own lock mask.
    /// </summary>
    public RavoviduGemButton Gem =>
        !HasPremium ? RavoviduGemButton.None
        : HasRow && Currency != CurrencyID.Premium ? Locked ? RavoviduGemButton.InAdvance : RavoviduGemButton.PremiumBuy
        : RavoviduGemButton.Other;
}

/// <summary>The shop cell's gem buttons (see <see cref="RavoviduEggShopLook.Gem"/>).</summary>
public enum RavoviduGemButton { None, PremiumBuy, InAdvance, Other }

/// <summary>What the promotion-day badge of a shop cell shows: nothing, coins back, or a store discount.</summary>
public enum RavoviduBadgeKind { None, Coin, StoreDiscount }

/// <summary>Where the badge sits: the picture's corner, or beside the price it takes a share off.</summary>
public enum RavoviduBadgeSpot { Corner, BesideBuy, BesideGem }

/// <summary>
/// The promotion-day badge of a shop cell. <see cref="GemTag"/>: the gem button carries the day's share of its own
/// while the badge stands beside the coin price.
/// </summary>
public readonly record struct RavoviduEggBadge(RavoviduBadgeKind Kind, float Discount, RavoviduBadgeSpot Spot, bool GemTag);

/// <summary>
/// The creature book's egg purchases: the breed's egg at the shop's price (coins or gems, after the store
/// discount), or with gems at the book's own rising price, also while the shop row is still locked by level. Coins
/// are spent on the tap; every gem spend is confirmed first. Each purchase charges once, creates one egg, counts
/// against the row's limits, raises the gem price's tag and saves; a purse that cannot pay gets the currency's offer
/// and nothing is charged.
/// </summary>
public static class RavoviduBookEggShop
{
    /// <summary>The highest creature level of a breed below which an egg never made keeps its gem price hidden.</summary>
    public const int k_KnownEggLevel = 3;

    public const string LockLevelColor = "[c][ff4302]", LockLevelColorReached = "[c][ffffff]", ColorEnd = "[-][/c]";

    /// <summary>Shows the gem confirmation (a popup on the stack).</summary>
    public static Action<PopupDefinition> ShowPopup = DefaultShowPopup;

    /// <summary>Puts the bought egg into the camp: the free cell nearest the screen centre.</summary>
    public static Func<string, DrawnObject?> Deliver = DefaultDeliver;

    /// <summary>Where the coin rebate's icons start their flight (the tapped cell).</summary>
    public static SceneNode? RebateFrom;

    /// <summary>Runs just before a bought egg goes onto the land (the tapped cell's floating label reads the land then).</summary>
    public static Action? BeforeDeliver;

    /// <summary>A gem purchase waits for its confirmation; the cell's other buy taps are refused meanwhile.</summary>
    public static bool IsConfirming { get; private set; }

    /// <summary>Whether a purchase confirmation still stands (one taken off the queue unanswered no longer blocks buying).</summary>
    public static Func<bool> ConfirmationOpen = DefaultConfirmationOpen;

    // ------------------------------------------------------------------ prices and the block's look

    /// <summary>The row's price now, after the store discount of the egg tab.</summary>
    public static int ShopCost(ShopItemDefinition row) =>
        CrazyKapowManager.StoreDiscountCost(ShopTab.EggShop, row.CurrencyType, row.GetCurrentCost());

    /// <summary>The breed's gem price now, after the store discount; 0 when the breed has none.</summary>
    public static int PremiumCost(string blueprint) =>
        RavovidusCenterPremiumManager.HasPrice(blueprint)
            ? CrazyKapowManager.StoreDiscountCost(ShopTab.EggShop, CurrencyID.Premium, RavovidusCenterPremiumManager.GetCurrentCost(blueprint))
            : 0;

    /// <summary>The daily limit is reached (a row without one never reaches it).</summary>
    public static bool LimitReached(ShopItemDefinition row) => row.HasTodayLimit && ShopSaveManager.IsShowBuuton(row);

    /// <summary>The level text of a locked row: the player's level (red while short of it), "/", the level the row needs.</summary>
    public static string LockText(int current, int required) =>
        (current < required ? LockLevelColor : LockLevelColorReached) + current.ToString(CultureInfo.InvariantCulture) + ColorEnd + "/" +
        required.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The block of a breed: <paramref name="row"/> is the catalogue row selling it (or none), <paramref name="highestLevel"/>
    /// the highest level of its creatures, <paramref name="eggKnown"/> whether its egg was ever made or found.
    /// </summary>
    public static RavoviduEggShopLook Describe(ShopItemDefinition? row, string breedBlueprint, int highestLevel, bool eggKnown)
    {
        bool hasPremium = RavovidusCenterPremiumManager.HasPrice(breedBlueprint);
        bool premiumLocked = hasPremium && highestLevel < k_KnownEggLevel && !eggKnown;
        int premium = hasPremium ? PremiumCost(breedBlueprint) : 0;
        bool premiumAffordable = hasPremium && Currencies.CanAfford(CurrencyID.Premium, premium);
        if (row is null)
            return new RavoviduEggShopLook(false, false, false, CurrencyID.Emblems, 0, false, "", hasPremium, premiumLocked, premium, premiumAffordable);
        bool locked = row.Locked;
        string lockText = locked
            ? LockText(PlayerLevelManager.GetCurrentLevel(LevelDataManager.TotalStarsEarned), PlayerLevelManager.GetCurrentLevel(row.StarsToUnlock))
            : "";
        int cost = ShopCost(row);
        return new RavoviduEggShopLook(true, locked, !locked && LimitReached(row), row.CurrencyType, cost, Currencies.CanAfford(row.CurrencyType, cost),
            lockText, hasPremium, premiumLocked, premium, premiumAffordable);
    }

    /// <summary>
    /// The badge of a block as it shows: a store-discount day covering the egg page beside the price it lowers (the
    /// shop price first, then an open gem price), else coins back in the picture's corner on an egg-shop rebate day;
    /// nothing while the clock is untrusted or away from home.
    /// </summary>
    public static RavoviduEggBadge Badge(in RavoviduEggShopLook look)
    {
        if (!CrazyKapowManager.IsKPOnlineAndHome()) return default;
        bool gemOpen = look.Gem != RavoviduGemButton.None && !look.PremiumLocked;
        if (CrazyKapowManager.HasNeedKP(RebateType.StoreDiscount) is { m_StoreDiscount: { } d } discount)
        {
            bool coversRow = look.ShowsBuy && CrazyKapowManager.IsSatisfyStoreDiscount(discount, ShopTab.EggShop, look.Currency);
            bool coversGem = gemOpen && CrazyKapowManager.IsSatisfyStoreDiscount(discount, ShopTab.EggShop, CurrencyID.Premium);
            if (coversRow) return new RavoviduEggBadge(RavoviduBadgeKind.StoreDiscount, d.m_Value, RavoviduBadgeSpot.BesideBuy, coversGem && look.Currency != CurrencyID.Premium);
            if (coversGem) return new RavoviduEggBadge(RavoviduBadgeKind.StoreDiscount, d.m_Value, RavoviduBadgeSpot.BesideGem, false);
        }
        return CrazyKapowManager.HasNeedKP(RebateType.EggShop) is not null
            ? new RavoviduEggBadge(RavoviduBadgeKind.Coin, 0, RavoviduBadgeSpot.Corner, false)
            : default;
    }

    // ------------------------------------------------------------------ the purchases

    /// <summary>
    /// A tap on the shop-price button. Coins are spent at once; gems after the confirmation, which asks the price
    /// again. A short purse opens the currency's offer (coins, stone or gems) and charges nothing.
    /// </summary>
    public static RavoviduEggBuyResult BuyEggClick(ShopItemDefinition row, Action? bought = null)
    {
        if (Waiting()) return RavoviduEggBuyResult.Busy;
        if (row.Locked) return RavoviduEggBuyResult.Locked;
        if (LimitReached(row) || Component_Vitr_ShopMenu.LimitLeft(row) == 0) return RavoviduEggBuyResult.LimitReached;
        int cost = ShopCost(row);
        if (!Currencies.CanAfford(row.CurrencyType, cost))
        {
            Refuse(row.CurrencyType);
            return RavoviduEggBuyResult.CannotAfford;
        }
        if (row.CurrencyType != CurrencyID.Premium) return CompleteShopPurchase(row, bought);
        Confirm(row.ObjectDef, row.BlueprintName ?? "", cost, () => CompleteShopPurchase(row, bought));
        return RavoviduEggBuyResult.Confirming;
    }

    /// <summary>
    /// A tap on a gem-price button: nothing when the breed has no gem price; a short purse opens the gem offer;
    /// otherwise the confirmation, whose answer buys at the price of that moment.
    /// </summary>
    public static RavoviduEggBuyResult PremiumBuyEggClick(MatchObjectDefinition? def, string blueprint, Action? bought = null)
    {
        if (Waiting()) return RavoviduEggBuyResult.Busy;
        if (!RavovidusCenterPremiumManager.HasPrice(blueprint)) return RavoviduEggBuyResult.NoPrice;
        int cost = PremiumCost(blueprint);
        if (!Currencies.CanAfford(CurrencyID.Premium, cost))
        {
            Refuse(CurrencyID.Premium);
            return RavoviduEggBuyResult.CannotAfford;
        }
        Confirm(def, blueprint, cost, () => CompletePremiumPurchase(def, blueprint, bought));
        return RavoviduEggBuyResult.Confirming;
    }

    /// <summary>The shop-price purchase: the price and the purse asked again, then charge, egg, counts, rebate, save.</summary>
    public static RavoviduEggBuyResult CompleteShopPurchase(ShopItemDefinition row, Action? bought = null)
    {
        if (row.Locked) return RavoviduEggBuyResult.Locked;
        if (LimitReached(row) || Component_Vitr_ShopMenu.LimitLeft(row) == 0) return RavoviduEggBuyResult.LimitReached;
        int cost = ShopCost(row);
        if (!Currencies.TryCharge(row.CurrencyType, cost, EnumEconSpendType.BUY_ITEM, row.ObjectDef))
        {
            Refuse(row.CurrencyType);
            return RavoviduEggBuyResult.CannotAfford;
        }
        string blueprint = row.BlueprintName ?? "";
        Delivered(blueprint);
        CrazyKapowManager.PayShopRebate(ShopTab.EggShop, row.CurrencyType, cost, RebateFrom);
        ThinkingAnalyticsCustom.BuyStoreItem(Component_Vitr_ShopMenu.s_mostRecentShopButton.ToString(), row.ObjectDef?.itemType.ToString() ?? "",
            row.SaveID, blueprint, 1, row.CurrencyType.ToString(), cost);
        Track.PurchasedStoreOrBuildItem(blueprint, cost, row.CurrencyType);
        if (row.HasPermaCostIncrement) PermaCostIncManager.ItemPurchasedWithIncrementTag(row.PermaIncrementTag, row.PermaCostIncrement);
        Counted(row.ObjectDef, blueprint);
        bought?.Invoke();
        return RavoviduEggBuyResult.Bought;
    }

    /// <summary>The gem-price purchase: the gems charged, the egg made, the breed's gem price raised, the purchase counted and saved.</summary>
    public static RavoviduEggBuyResult CompletePremiumPurchase(MatchObjectDefinition? def, string blueprint, Action? bought = null)
    {
        if (!RavovidusCenterPremiumManager.HasPrice(blueprint)) return RavoviduEggBuyResult.NoPrice;
        int cost = PremiumCost(blueprint);
        if (!Currencies.TryCharge(CurrencyID.Premium, cost, EnumEconSpendType.BUY_ITEM, def))
        {
            Refuse(CurrencyID.Premium);
            return RavoviduEggBuyResult.CannotAfford;
        }
        Delivered(blueprint);
        CrazyKapowManager.PayShopRebate(ShopTab.EggShop, CurrencyID.Premium, cost, RebateFrom);
        Track.PurchasedStoreOrBuildItem(blueprint, cost, CurrencyID.Premium);
        RavovidusCenterPremiumManager.ItemPurchasedWithIncrementTag(blueprint);
        Counted(def, blueprint);
        bought?.Invoke();
        return RavoviduEggBuyResult.Bought;
    }

    private static bool Waiting()
    {
        if (IsConfirming && !ConfirmationOpen())
        {
            EngineLogInfo("The egg's confirmation went away unanswered; buying is open again.");
            IsConfirming = false;
        }
        return IsConfirming;
    }

    private static bool DefaultConfirmationOpen() =>
        PopupManager.Instance is not { } popups || popups.IsPopupQueued(ModalConfirmPurchaseDefinition.Template);

    /// <summary>The offer of the currency the purse is short of: coins, stone and gems have one; any other has none.</summary>
    private static void Refuse(CurrencyID currency)
    {
        EngineLogInfo("Not enough " + currency + " for the book's egg; nothing was charged.");
        if ((int)currency is >= 1 and <= 3) Component_Vitr_ShopMenu.ConvenientToBuy(currency);
    }

    private static void Confirm(MatchObjectDefinition? def, string blueprint, int cost, Action buy)
    {
        string name = def?.Name is { Length: > 0 } n ? n : blueprint;
        string body = ScriptLocalization.GetOrTerm("Dialogs/Shop_ConfirmPurchase_Body").Replace("{0}", name, StringComparison.Ordinal);
        IsConfirming = true;
        bool answered = false;
        var dialog = PopupDefinition.Presets.PurchaseConfirmation(name, body, CurrencyID.Premium, cost, true, def, true,
            () =>
            {
                if (answered) return;
                answered = true;
                IsConfirming = false;
                buy();
            },
            0, () => { answered = true; IsConfirming = false; });
        // Without the confirmation (gems off) the notice stands in and nothing waits.
        if (dialog is not ModalConfirmPurchaseDefinition) IsConfirming = false;
        ShowPopup(dialog);
    }

    private static void Delivered(string blueprint)
    {
        if (blueprint.Length == 0) return;
        var before = BeforeDeliver;
        BeforeDeliver = null;
        before?.Invoke();
        var egg = Deliver(blueprint);
        if (egg is not null)
            FloatingText.CreateInfoText("+" + (egg.Definition?.Name ?? blueprint) + "!", InfoTextColour.Green, egg.Node);
        AudioManager.Play(SoundClipId.SFX_BuyFromShop);
    }

    private static void Counted(MatchObjectDefinition? def, string blueprint)
    {
        PurchaseHistoryManager.AddPurchase(def?.Name is { Length: > 0 } n ? n : blueprint);
        Component_Vitr_ShopMenu.IsTryingToCompletePurchase = false;
        // Records the purchase against the row's daily and total limits and saves the shop with the raised increments.
        ShopSaveManager.SetSurplusItem(blueprint);
    }

    private static void EngineLogInfo(string message) => EngineLog.Info("[Book] " + message);

    private static void DefaultShowPopup(PopupDefinition d) => PopupManager.Instance?.ShowPopup(d, PopupAdditionMode.STACK);

    /// <summary>The egg lands with the shop's impact burst and a short shake of the view.</summary>
    private static DrawnObject? DefaultDeliver(string blueprint)
    {
        var egg = DrawnObject.CreateInFreeCell(blueprint, allowLootOrb: true);
        if (egg is null) return null;
        EffectTemplates.EnsureRegistered();
        ObjectAnim.AttachParticles(egg, BlueprintDB.GetBlueprint(DrawnObject.k_celebrationImpactParticle), 0.5f);
        Tween.ShakeCamera();
        return egg;
    }

    internal static void ResetForTests()
    {
        IsConfirming = false;
        ConfirmationOpen = DefaultConfirmationOpen;
        ShowPopup = DefaultShowPopup;
        Deliver = DefaultDeliver;
        BeforeDeliver = null;
    }
}
