using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>Premium-land offer product ids, by the lands they sell.</summary>
public static class CRMPremiumLandOffers
{
    public static readonly string[] Land1 = ["crm_premium_land_offer_1_one", "crm_premium_land_offer_1_two", "crm_premium_land_offer_1_three", "crm_premium_land_offer_1_four"];
    public static readonly string[] Land2 = ["crm_premium_land_offer_2_one", "crm_premium_land_offer_2_two", "crm_premium_land_offer_2_three"];
    public static readonly string[] Land3 = ["crm_premium_land_offer_3_one", "crm_premium_land_offer_3_two", "crm_premium_land_offer_3_three", "crm_premium_land_offer_3_four"];
    public static readonly string[] Lands1And2 = ["crm_premium_land_offer_1and2_one", "crm_premium_land_offer_1and2_two", "crm_premium_land_offer_1and2_three", "crm_premium_land_offer_1and2_four", "crm_premium_land_offer_1and2_five"];
    public static readonly string[] Lands2And3 = ["crm_premium_land_offer_2and3_one", "crm_premium_land_offer_2and3_two", "crm_premium_land_offer_2and3_three", "crm_premium_land_offer_2and3_four", "crm_premium_land_offer_2and3_five"];
    public static readonly string[][] PREMIUM_LAND_OFFERS = [Land1, Land2, Land3, Lands1And2, Lands2And3];

    public static bool IsPremiumLand(string? id) => id is not null && Array.Exists(PREMIUM_LAND_OFFERS, l => Array.IndexOf(l, id) >= 0);
}

/// <summary>
/// The game's side of the server offers: whether an offer is valid for this player and may be shown here, and the
/// one routine that grants a bought offer's contents.
/// </summary>
public sealed class CRMOfferManager
{
    /// <summary>The most of one item an offer may hand out: currencies, and objects (each one made on the board).</summary>
    public const int MaxCurrencyAmount = 100_000, MaxObjectAmount = 50, MaxGemPrice = 100_000;

    private static CRMOfferManager? instance;
    public static CRMOfferManager Instance => instance ??= new CRMOfferManager();

    private readonly LogWriter logger = VxLogger.GetLogWriter(typeof(CRMOfferManager));

    /// <summary>What the rules read, replaceable for tests.</summary>
    public static Func<string, bool> IsKnownObject = static id => MatchObjectDefinition.Definitions.ContainsKey(id);
    public static Func<string, PremiumCurrencyPackDefinition?> FindPack = static id => PremiumCurrencyPackDefinition.GetCRMOffer(id);
    public static Func<bool> InHomeArea = static () => Game.InAHomeArea;
    public static Func<bool> HasHud = static () => InLevel_UIEventHandler.Current is not null;
    public static Func<bool> InWorld = static () => Game.InWorld;
    public static Func<bool> HasWorldHud = static () => WorldMap_UIEventHandler.Instance is not null;
    public static Func<bool> StoreReady = static () => Billing.Ready;
    /// <summary>An object reward at home: one orb at the camera's centre holding them all.</summary>
    public static Func<string, int, bool> DropAtHome = static (blueprint, count) => DrawnObject.CreateRewardInCameraCenter(blueprint, count) is not null;
    public static Func<string, bool> QueueForHome = static blueprint => SaveLoad.AddItemToSavedBringHomeRewards(blueprint, BackHomeRewardType.NONE) is not null;
    /// <summary>A store purchase's orb: an empty loot orb on the free cell nearest the camera, and where it rests.</summary>
    public static Func<(LootOrb? Orb, System.Numerics.Vector3 Home)> MakeCashOrb = DefaultCashOrb;
    /// <summary>
    /// The flight of granted objects from the screen that sold them into the HUD's store orb. It only shows what
    /// was granted (and saved with the grant): it adds nothing to any orb.
    /// </summary>
    public static Action<string, int, SceneNode> FlyToStoreOrb = DefaultFly;

    private static (LootOrb?, System.Numerics.Vector3) DefaultCashOrb() => (DrawnObject.CreateOrbNearCameraForOffer(out var home), home);

    private static void DefaultFly(string blueprint, int count, SceneNode source) => StoreOrb.Instance?.ShowFlights(blueprint, count, source);

    // ---- cash mode: the next grant follows a store purchase made on an offer screen
    private bool isOfferCash;
    private Action? onRefreshOffer;
    private Action? _awardDistributionCallBack;
    private LootOrb? orb;

    /// <summary>Whether the next grant follows a store purchase (its objects gather in one orb shown after the grant).</summary>
    public bool IsOfferCash => isOfferCash;
    /// <summary>The orb of the last cash-mode grant with objects, or null.</summary>
    public LootOrb? CashOrb => orb;

    /// <summary>
    /// A land bought through an offer opens at once: its goal is met and its fog goes, as a land bought in the shop
    /// (with the HUD there; otherwise the camp's set-up opens it). Tests give their own.
    /// </summary>
    public static Action<int> OpenLand = DefaultOpenLand;

    private static void DefaultOpenLand(int land)
    {
        if (InLevel_UIEventHandler.Current is not { } hud) return;
        switch (land)
        {
            case 1: hud.UnfogRedeemedPremiumLand1(); hud.CompletePremiumLandPurchase(); break;
            case 2: hud.UnfogRedeemedPremiumLand2(); hud.CompletePremiumLandPurchase2(); break;
            default: hud.UnfogRedeemedPremiumLand3(); hud.CompletePremiumLandPurchase3(); break;
        }
    }

    private readonly List<KZCRMOffer> popupOffers = new();

    /// <summary>The reason the last check refused an offer, for the report.</summary>
    public string LastRefusal { get; private set; } = "";

    /// <summary>
    /// Whether the offer is valid for this player: its items name known objects in sane amounts, a gem offer has a
    /// real price, and a premium-land offer still sells a land the player lacks.
    /// </summary>
    public bool IsValidOffer(KZCRMOffer? offer)
    {
        LastRefusal = "";
        if (offer is null) return Refuse("no offer");
        var pack = string.IsNullOrEmpty(offer.BundleId) ? null : FindPack(offer.BundleId);
        if (offer.IsGemPurchase || pack is { IsCRMOffer: true })
        {
            if (offer.IsGemPurchase && (offer.Price <= 0 || offer.Price > MaxGemPrice)) return Refuse("gem price " + offer.Price + " is not a real price");
            if (offer.OfferedItems is not { Count: > 0 }) return Refuse("it holds no items");
            foreach (var item in offer.OfferedItems)
                if (ItemProblem(item) is { } why) return Refuse(why);
            return true;
        }
        if (pack is { IsCRMPremiumLandOffer: true })
        {
            bool l1 = ShopSaveManager.DidPurchasePremiumLand, l2 = ShopSaveManager.DidPurchasePremiumLand2, l3 = ShopSaveManager.DidPurchasePremiumLand3;
            var id = offer.BundleId;
            bool ok = In(CRMPremiumLandOffers.Land1, id) ? !l1
                : In(CRMPremiumLandOffers.Land2, id) ? !l2
                : In(CRMPremiumLandOffers.Land3, id) ? !l3 && l1
                : In(CRMPremiumLandOffers.Lands1And2, id) ? !l1 && !l2
                : In(CRMPremiumLandOffers.Lands2And3, id) && !l2 && !l3 && l1;
            return ok || Refuse("its premium land is owned or not yet open");
        }
        return Refuse("its pack '" + offer.BundleId + "' is no offer pack");
    }

    /// <summary>Why an offer item cannot be handed out, or null: it names an object of the game, of a known kind, in an amount that kind allows.</summary>
    public static string? ItemProblem(OfferItem? item)
    {
        if (item is null) return "an item is empty";
        if (LiveOpsRecordCheck.KnownId("the item", item.ItemId, IsKnownObject) is { } unknown) return unknown;
        return ItemAmountProblem(item);
    }

    /// <summary>Why an offer item's kind or amount cannot be handed out, or null: objects come 1 to 50 at a time, currencies 1 to 100,000.</summary>
    public static string? ItemAmountProblem(OfferItem item)
    {
        if (!Enum.IsDefined(item.Type)) return "item '" + item.ItemId + "' has an unknown type";
        int max = item.Type is OfferItemType.IN_GAME_ITEM or OfferItemType.MONSTER ? MaxObjectAmount : MaxCurrencyAmount;
        return LiveOpsRecordCheck.Amount("the amount of item '" + item.ItemId + "'", item.Amount, max);
    }

    private static bool In(string[] list, string id) => Array.IndexOf(list, id) >= 0;
    private bool Refuse(string why) { LastRefusal = why; return false; }

    /// <summary>Whether an offer of this type may be shown here and now.</summary>
    public bool CanShowPopup(string? offerType)
    {
        bool home = InHomeArea() && HasHud();
        switch (offerType)
        {
            case CRMOfferConstants.RAVOVIDU_POWER_OFFER or CRMOfferConstants.LEVEL_OFFER or CRMOfferConstants.LOYALTY_OFFER or CRMOfferConstants.WELCOME_BACK_OFFER:
                return (home || (InWorld() && HasWorldHud())) && StoreReady();
            case CRMOfferConstants.CAMP_ENTRY_OFFER_TYPE:
                return home && StoreReady();
            default:
                return false;
        }
    }

    public bool IsReadyToShowPopup(string? offerType) => CanShowPopup(offerType);

    public bool HasObjReward(KZCRMOffer offer)
    {
        foreach (var item in offer.OfferedItems) if (item.Type is OfferItemType.IN_GAME_ITEM or OfferItemType.MONSTER) return true;
        return false;
    }

    /// <summary>
    /// An offer screen is about to hand an offer to the store (true, with the screen's refresh), or that purchase
    /// did not start or failed (false).
    /// </summary>
    public void OnSetOfferCashSceneNodeState(bool isOfferItemCash, Action? refreshOffer)
    {
        isOfferCash = isOfferItemCash;
        onRefreshOffer = isOfferItemCash ? refreshOffer : null;
    }

    /// <summary>The purchase controller (or the premium menu's cell) granted a bought offer: cash mode ends and the screen refreshes.</summary>
    public void CompleteReward()
    {
        isOfferCash = false;
        RunOnce(ref onRefreshOffer, "the offer screen's refresh");
    }

    public void AwardDistributionCallBack(Action? action) => _awardDistributionCallBack = action;

    /// <summary>
    /// Grants a bought offer: currencies are credited (coin and stone beyond the cap become overflow objects at home
    /// and are queued for home elsewhere), tickets go to the roulette, objects drop in an orb at home or are queued for
    /// home. After a store purchase (cash mode) the objects gather in one orb that is shown once all is granted.
    /// With the screen that sold the offer, the objects are also seen flying from it into the HUD's store orb; that
    /// flight starts only after the grant and grants nothing itself. Every screen and the purchase controller grant
    /// through here.
    /// </summary>
    public void OnPurchaseCRMOffer(KZCRMOffer offer, SceneNode? sourceNode = null)
    {
        bool home = InHomeArea();
        bool cash = isOfferCash;
        if (cash) CreateRewardBubble(offer);
        bool objects = false;
        List<OfferItem>? flights = null;
        foreach (var item in offer.OfferedItems)
        {
            switch (item.Type)
            {
                case OfferItemType.COIN: CreditWithOverflow(CurrencyID.Emblems, item.Amount, home); break;
                case OfferItemType.STONE: CreditWithOverflow(CurrencyID.Stone, item.Amount, home); break;
                case OfferItemType.GEM: Currencies.Credit(CurrencyID.Premium, item.Amount, EnumEconEarnType.CRM_OFFER); break;
                case OfferItemType.TICKET: SurpriseRouletteManager.TicketsCount += item.Amount; break;
                case OfferItemType.IN_GAME_ITEM or OfferItemType.MONSTER:
                    if (home)
                    {
                        objects = true;
                        bool granted;
                        if (cash && sourceNode is null && orb is not null)
                        {
                            if (item.ItemId.Contains("Premium", StringComparison.Ordinal))
                            {
                                Currencies.Credit(CurrencyID.Premium, item.Amount, EnumEconEarnType.CRM_OFFER);
                                granted = true;
                            }
                            else granted = SafeGrant(() => { CreateReward(item.ItemId, item.Amount); return true; });
                        }
                        else granted = SafeGrant(() => DropAtHome(item.ItemId, item.Amount));
                        if (!granted) GuiManager.ErrorMessage("[动态礼包] 创建奖励失败 ItemId:" + item.ItemId);
                        else if (sourceNode.IsAlive()) (flights ??= new List<OfferItem>()).Add(item);
                    }
                    else
                        for (int i = 0; i < item.Amount; i++)
                            if (!SafeGrant(() => QueueForHome(item.ItemId))) { GuiManager.ErrorMessage("[动态礼包] 创建奖励失败 ItemId:" + item.ItemId); break; }
                    break;
            }
        }
        if (objects) VxAnalyticsHelper.SendCRMOfferEvent("claim", offer, null);
        if (cash)
        {
            RunOnce(ref onRefreshOffer, "the offer screen's refresh");
            RunOnce(ref _awardDistributionCallBack, "the offer's orb");
            isOfferCash = false;
        }
        // Only now, with everything granted, does the player see the objects fly; a flight that fails changes nothing.
        if (flights is not null) foreach (var item in flights) Fly(item, sourceNode!);
    }

    /// <summary>
    /// Shows a granted offer's objects flying from the screen that sold it into the HUD's store orb (at home; away
    /// they wait for home and nothing flies). For a grant already made and saved: it grants nothing.
    /// </summary>
    public void ShowObjectsFlying(KZCRMOffer offer, SceneNode? sourceNode)
    {
        if (!sourceNode.IsAlive() || !InHomeArea()) return;
        foreach (var item in offer.OfferedItems)
            if (item.Type is OfferItemType.IN_GAME_ITEM or OfferItemType.MONSTER) Fly(item, sourceNode!);
    }

    private void Fly(OfferItem item, SceneNode source)
    {
        try { FlyToStoreOrb(item.ItemId, item.Amount, source); }
        catch (Exception e) when (e is not OutOfMemoryException) { logger.Warning("The flight of an offer's " + item.ItemId + " failed: " + e.Message); }
    }

    /// <summary>
    /// Cash mode's orb for an offer with objects: an empty loot orb on the free cell nearest the camera, which the
    /// grant fills and then shows (the camera follows it home, after which the auto-popups may come again). Without
    /// objects, or away from home, there is no orb and nothing to show.
    /// </summary>
    public void CreateRewardBubble(KZCRMOffer offer)
    {
        orb = null;
        _awardDistributionCallBack = null;
        if (!HasObjReward(offer) || !InHomeArea()) return;
        (LootOrb? made, System.Numerics.Vector3 home) = (null, default);
        try { (made, home) = MakeCashOrb(); }
        catch (Exception e) when (e is not OutOfMemoryException) { logger.Warning("The offer's orb could not be made: " + e.Message); }
        if (made is null) return; // the objects then drop as they do without cash mode
        orb = made;
        _awardDistributionCallBack = () => ShowCashOrb(made, home);
    }

    /// <summary>One treasure of the blueprint per unit into cash mode's orb.</summary>
    public void CreateReward(string blueprintName, int count)
    {
        if (orb is null) throw new InvalidOperationException("no offer orb to fill");
        for (int i = 0; i < count; i++) orb.AddTreasure(blueprintName, true);
    }

    /// <summary>Overflow of a currency's bar: kept as collectable objects at the bar (home) or for home (away).</summary>
    public void SendRemainderCurrency(int remainder, CurrencyID currency)
    {
        if (remainder > 0 && currency is CurrencyID.Emblems or CurrencyID.Stone) Currencies.CreateCurrencyInCamp(currency, remainder);
    }

    private static void ShowCashOrb(LootOrb orb, System.Numerics.Vector3 home)
    {
        if (orb.IsDestroyed || orb.m_root is not { } root) { OperationalActivityPopupManager.ShouldShow = true; return; }
        OperationalActivityPopupManager.ShouldShow = false;
        CameraManager.Instance?.SetFollowTarget(root, true, true);
        Tweens.MoveTo(root, home, 1f, Space.World).OnComplete(() =>
        {
            CameraManager.Instance?.ClearFollowTarget();
            OperationalActivityPopupManager.ShouldShow = true;
        });
        Tweens.ScaleTo(root, System.Numerics.Vector3.One, 1.2f);
    }

    private void RunOnce(ref Action? action, string what)
    {
        var a = action;
        action = null;
        try { a?.Invoke(); }
        catch (Exception e) when (e is not OutOfMemoryException) { logger.Warning(what + " failed: " + e.Message); }
    }

    private bool SafeGrant(Func<bool> grant)
    {
        try { return grant(); }
        catch (Exception e) when (e is not OutOfMemoryException) { logger.Warning("An offer reward failed: " + e.Message); return false; }
    }

    private static void CreditWithOverflow(CurrencyID currency, int amount, bool home)
    {
        int rest = home ? Currencies.CreditAndPlaceOverflow(currency, amount, EnumEconEarnType.CRM_OFFER) : Currencies.Credit(currency, amount, EnumEconEarnType.CRM_OFFER);
        // What the bar cannot hold is kept as collectable objects (queued for home when away) rather than lost.
        Instance.SendRemainderCurrency(rest, currency);
    }

    /// <summary>Grants the premium lands a bought (or restored) premium-land offer sells; an owned land is not granted twice.</summary>
    public void OnPurchasePremiumLandOffer(string productId)
    {
        int[] lands = In(CRMPremiumLandOffers.Land1, productId) ? [1] : In(CRMPremiumLandOffers.Land2, productId) ? [2] : In(CRMPremiumLandOffers.Land3, productId) ? [3]
            : In(CRMPremiumLandOffers.Lands1And2, productId) ? [1, 2] : In(CRMPremiumLandOffers.Lands2And3, productId) ? [2, 3] : [];
        logger.Info(string.Format("Purchased Premium Land Offer '{0}'.", productId));
        if (lands.Length == 0) throw new PurchaseNotAvailableException("the premium-land offer " + productId);
        foreach (int n in lands)
        {
            if (PremiumLandIslands.Bought(n)) { logger.Info("User already has premium land " + n); continue; }
            PremiumLandIslands.MarkBought(n switch { 1 => "premium_land", 2 => "premium_land_2", _ => "premium_land_3" });
            OpenLand(n);
            logger.Info("Purchased Premium Land " + n + " via CRM Offer.");
        }
        VxServices.TryGetCRMOfferService()?.OnPremiumLandOfferBought(productId);
    }

    /// <summary>
    /// The featured timed offer for the auto-popup, each shown featured offer handed out once; the list is rebuilt
    /// from the service's current featured offers minus those already handed out.
    /// </summary>
    public KZCRMOffer? LimitTimeOffer(bool isRemove, IReadOnlyList<KZCRMOffer> shown, HashSet<string> handedOut)
    {
        popupOffers.Clear();
        foreach (var o in shown) if (!o.IsOneTime && o.GodChoose && !handedOut.Contains(o.Id)) popupOffers.Add(o);
        if (popupOffers.Count == 0) return null;
        var first = popupOffers[0];
        if (isRemove) handedOut.Add(first.Id);
        return first;
    }

    internal static void ResetForTests()
    {
        instance = null;
        IsKnownObject = static id => MatchObjectDefinition.Definitions.ContainsKey(id);
        FindPack = static id => PremiumCurrencyPackDefinition.GetCRMOffer(id);
        InHomeArea = static () => Game.InAHomeArea;
        HasHud = static () => InLevel_UIEventHandler.Current is not null;
        InWorld = static () => Game.InWorld;
        HasWorldHud = static () => WorldMap_UIEventHandler.Instance is not null;
        StoreReady = static () => Billing.Ready;
        DropAtHome = static (blueprint, count) => DrawnObject.CreateRewardInCameraCenter(blueprint, count) is not null;
        QueueForHome = static blueprint => SaveLoad.AddItemToSavedBringHomeRewards(blueprint, BackHomeRewardType.NONE) is not null;
        OpenLand = DefaultOpenLand;
        MakeCashOrb = DefaultCashOrb;
        FlyToStoreOrb = DefaultFly;
    }
}
